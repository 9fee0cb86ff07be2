using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>The gallery screen: six tabs paged sideways, each with its own scrolling list.</summary>
public sealed partial class SlimeGallery : Component
{
    static SlimeGallery() => World.Created += _ => Instance = null;

    protected override void Awake()
    {
        if (Instance.IsAlive()) Log.Error("Muliple SlimeGallery instances detected");
        Instance = this;
    }

    /// <summary>The screen is shown.</summary>
    public static bool IsGalleryActive => Instance.IsAlive() && Instance!.gameObject.ActiveInHierarchy;

    /// <summary>Switches to a tab.</summary>
    public void ChangeGroup(Group g) => activeGroup = g;

    public Group activeGroup = Group.User;

    protected override void Start()
    {
        var t0 = Time.RealtimeSinceStartup;
        CreateSlimeList();
        Log.Info($"SlimeGallery list built in {(Time.RealtimeSinceStartup - t0) * 1000f:0.0} ms");
    }
}
