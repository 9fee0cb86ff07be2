using Kestovar.SDK.Ads;
using Mossbud.Ads;
using Mossbud.Platform;

namespace Mossbud.Ads;

/// <summary>
/// The ad manager's object of the main scene: the manager with the game's ad policy. It is built
/// before the SDK objects, since the service client's start-up routine runs on the manager.
/// </summary>
public static class AdObjects
{
    public const string ObjectName = "AdManager";

    public static GameObject Build()
    {
        // The creatives of the maker's other apps ship with the ads, painted when the catalogue first needs them.
        CrossPromoArt.Register(World.Current.Resources);
        var root = new GameObject(ObjectName);
        // The policy first: the manager looks it up on its own object when it wakes.
        root.AddComponent<MossbudAdsHelper>();
        root.AddComponent<AdManager>();
        root.AddComponent<AdsBootstrap>();
        return root;
    }
}
