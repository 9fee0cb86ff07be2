namespace Mossbud.Platform;

/// <summary>Kinds of light. The numeric values are stored in saved files and must not change.</summary>
public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
    Area = 3,
    Disc = 4,
}
