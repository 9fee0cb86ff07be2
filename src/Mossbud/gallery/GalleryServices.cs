using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>The chest panel. Only its switch is here so far.</summary>
public sealed class ChestPanel : Component
{
    public bool IsActive { get => gameObject.ActiveSelf; set => gameObject.SetActive(value); }
}

/// <summary>The gallery. Only what the economy and the store ask of it is here so far.</summary>
public sealed class SlimeGallery : Component
{
    public static SlimeGallery? Instance;
    static SlimeGallery() => World.Created += _ => Instance = null;
    protected override void Awake() => Instance = this;

    /// <summary>The sum of the gallery's slime prices (none are sold yet).</summary>
    public static int GetTotalGalleryCost() => 0;

    /// <summary>The gallery screen is shown.</summary>
    public static bool IsGalleryActive => Instance.IsAlive() && Instance!.gameObject.ActiveInHierarchy;

    /// <summary>The store tab.</summary>
    public const int StoreGroup = 5;

    /// <summary>Switches the gallery to a tab (the tabs come with the gallery).</summary>
    public void ChangeGroup(int group) { }
}

/// <summary>The album level panel. Only its mode is here so far.</summary>
public static class LevelPanel
{
    /// <summary>The album level mode; 0 (off) until the album lands.</summary>
    public static int GetLevelMode() => 0;
}
