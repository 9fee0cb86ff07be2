using Kestovar.SDK.Ads.Enums;

namespace Kestovar.SDK.Ads.Providers;

/// <summary>One source of ads. The ad manager talks to every network through this interface only.</summary>
public interface IAdNetwork
{
    /// <summary>The network's name in analytics.</summary>
    string GetName();

    AdSegment GetSegment(AdType type);

    /// <summary>The mediated network that delivered the loaded ad; may be null.</summary>
    string? GetMediatedNetwork(AdType type);

    /// <summary>An ad of that type can be shown now; for banners, a loaded banner exists.</summary>
    bool IsReady(AdType type);

    /// <summary>
    /// Shows the ad and runs <paramref name="onComplete"/> once with the result when it ends, or at
    /// once with <see cref="AdResult.Failed"/> when it cannot show. A banner stays until <see cref="Hide"/>.
    /// </summary>
    void Show(AdType type, Action<AdResult> onComplete, Action? onClick);

    /// <summary>Called every 5 seconds while the manager is initialised.</summary>
    void Refresh();

    void Hide(bool logError);

    void OnAppPause(bool paused);

    /// <summary>Height of the banner on screen in pixels; 0 when none.</summary>
    int BannerHeight();

    void LoadBanner();

    /// <summary>Ends the show of that type as Finished and prepares the next ad of the type.</summary>
    void ForceAdFinish(AdType type);
}
