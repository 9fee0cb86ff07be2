namespace Mossbud.Minigames.Petjump;

/// <summary>What a bar carries; a round names the kinds it may use as a set of these flags.</summary>
[Flags]
public enum PetjumpObstacleType
{
    /// <summary>A plain bar.</summary>
    None = 0,
    /// <summary>Thins away once the pet lands; the pet falls if it is still on it at the end.</summary>
    ThinningBar = 1,
    /// <summary>A fence on the bar: touching it during a jump is a hit.</summary>
    Fence = 2,
    /// <summary>A swinging bee: touching it during a jump is a hit.</summary>
    Swing = 4,
    /// <summary>A cannon firing every 1.6 s: touching its shot during a jump is a hit.</summary>
    Canon = 8,
    /// <summary>The pet's place on the bar jitters from side to side while it stands there.</summary>
    ShakingBar = 16,
}
