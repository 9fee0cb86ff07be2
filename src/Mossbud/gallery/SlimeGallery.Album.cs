using Mossbud.Platform;

namespace Mossbud.Gallery;

// The album tab of the gallery.
public sealed partial class SlimeGallery
{
    /// <summary>Finds the album tab's objects.</summary>
    void AwakeAlbum() { }

    /// <summary>The album part of <see cref="Show"/>, before the panel is shown.</summary>
    void PrepareAlbum() { }

    /// <summary>Rebuilds the album when the special offers changed.</summary>
    public void UpdateAlbumIfChanged() { }

    /// <summary>Recounts the collected cards.</summary>
    public void UpdateHeaders() { }

    /// <summary>Shows the album tab at a header.</summary>
    public void ScrollToAlbumHeader(int id, bool immediate) => ChangeGroup(Group.Album, true);

    void HideAlbumPanels() { }
}
