using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>One slime cell of a gallery row.</summary>
public sealed partial class GallerySlimeItem : Component
{
    /// <summary>The like button can be used (remote "GalleryLikeEnabled", read at each list build).</summary>
    public static bool IsLikeEnabled;

    static GallerySlimeItem() => World.Created += _ => IsLikeEnabled = false;
}
