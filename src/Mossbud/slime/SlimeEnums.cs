namespace Mossbud.Slime;

// The numeric values of these enumerations are stored in slime files.

/// <summary>How strongly the surface resists folding over under a finger.</summary>
public enum FlipProtectionLevel
{
    None = 0,
    Low = 50,
    Med = 75,
    High = 100,
}

/// <summary>Animated light effects of a slime.</summary>
public enum SpecialEffect
{
    None = 0,
    LightRotate = 1,
    LightPulse = 2,
    LightFastPulse = 4,
}
