using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>The gallery's part of the main scene and its wiring to the live slime.</summary>
public static class GalleryObjects
{
    /// <summary>The reduced list the live slime resolves names with.</summary>
    public static SlimeGalleryBasic Build()
    {
        GalleryArt.Register(World.Current.Resources);
        return new GameObject("SlimeGalleryBasic").AddComponent<SlimeGalleryBasic>();
    }

    /// <summary>Points the live slime's list services at the reduced list (and the rebuild after a save at both lists).</summary>
    public static void Connect()
    {
        SlimeLoadServices.SlimeNameToElement = static name =>
            SlimeGalleryBasic.Instance.IsAlive() ? SlimeGalleryBasic.Instance!.SlimeNameToElement(name) : new SlimeUIElement(name, 0, null, null);
        SlimeLoadServices.CreateSlimeList = static () =>
        {
            if (SlimeGalleryBasic.Instance.IsAlive()) SlimeGalleryBasic.Instance!.CreateSlimeList();
            if (SlimeGallery.Instance.IsAlive()) SlimeGallery.Instance!.CreateSlimeList();
        };
        SlimeLoadServices.GetAvailablePremadeSlimeCount = static () => SlimeGalleryBasic.Instance.IsAlive() ? SlimeGalleryBasic.Instance!.GetAvailablePremadeSlimeCount() : 0;
        SlimeLoadServices.GetUserSlimeCount = static () => SlimeGalleryBasic.Instance.IsAlive() ? SlimeGalleryBasic.Instance!.GetUserSlimeCount() : 0;
        SlimeLoadServices.PremadeNames = static () => SlimeGalleryBasic.Instance.IsAlive() ? SlimeGalleryBasic.Instance!.PremadeNames : Array.Empty<string>();
    }
}
