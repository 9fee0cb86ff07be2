namespace Mossbud.Common;

/// <summary>Strength of a haptic pulse. Stored by number in slime files.</summary>
public enum VibrationType
{
    None = 0,
    Light = 1,
    Medium = 2,
    Heavy = 3,
}
