using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>The chest panel. Only its switch is here so far.</summary>
public sealed class ChestPanel : Component
{
    public bool IsActive { get => gameObject.ActiveSelf; set => gameObject.SetActive(value); }
}

/// <summary>The album level panel. Only its mode is here so far.</summary>
public static class LevelPanel
{
    /// <summary>The album level mode; 0 (off) until the album lands.</summary>
    public static int GetLevelMode() => 0;

    /// <summary>The player's album level (0-based; -1 while the level mode is off).</summary>
    public static int UserLevel => Prefs.GetInt("UserLevel", -1);
}
