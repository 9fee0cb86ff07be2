using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Providers;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads;

// The banner: at most one on screen, chosen from the networks. The game requests none, so every
// request ends hidden and both heights are 0; the view is still brought up to date on every change.
public sealed partial class AdManager
{
    static BannerPosition? bannerPosition;
    static bool bannerRequested;

    static void ResetBannerStatics()
    {
        bannerPosition = null;
        bannerRequested = false;
    }

    /// <summary>Top when the remote "BannerPosition" is "top" in any letter case, else Bottom; read once per run.</summary>
    public static BannerPosition GetBannerPosition() =>
        bannerPosition ??= string.Equals(FirebaseHelper.GetString("BannerPosition", "bottom")?.ToLowerInvariant(), "top", StringComparison.Ordinal)
            ? BannerPosition.Top
            : BannerPosition.Bottom;

    /// <summary>The banner's height on screen in pixels; 0 while no banner is shown.</summary>
    public static int BannerHeight
    {
        get
        {
            var m = Instance;
            if (m is null || !m.IsInitialized || m._activeBannerNet is null) return 0;
            return Math.Max(0, m._activeBannerNet.BannerHeight());
        }
    }

    public static int BannerHeightTop => GetBannerPosition() == BannerPosition.Top ? BannerHeight : 0;
    public static int BannerHeightBottom => GetBannerPosition() == BannerPosition.Bottom ? BannerHeight : 0;

    public static bool IsBannerRequested => bannerRequested;

    /// <summary>A banner request of a Banner flow; false when refused (then the banner is hidden).</summary>
    public bool TryShowBannerAd(AdFlow flow)
    {
        if (!DEBUG_ADS_FORCE_SHOW && (Time.UtcNow - Helper.FirstRunTime()).TotalHours < AdBannerMinHours)
        {
            Hide();
            return false;
        }
        var reason = GetAdNotAllowedReason(flow, false);
        if (reason.Length > 0 && reason != "no_internet")
        {
            Hide();
            return false;
        }
        bannerRequested = true;
        _bannerFlow = flow;
        UpdateBannerView(true);
        return true;
    }

    /// <summary>The banner is no longer requested.</summary>
    public void Hide()
    {
        if (!IsInitialized) return;
        bannerRequested = false;
        UpdateBannerView(true);
    }

    /// <summary>A popup opened or closed: an open popup keeps the banner down.</summary>
    public void OnModalPanelShowing(bool isPanelActive)
    {
        if (!IsInitialized) return;
        _bannerBlockedByPopup = isPanelActive;
        UpdateBannerView(true);
    }

    /// <summary>The next frame's periodic pass brings the banner view up to date.</summary>
    public void ForceUpdateBannerView() => _lastBannerUpdateTime = -100f;

    public void UpdateBannerView(bool sendFailureEvents)
    {
        if (!IsInitialized) return;
        if (bannerRequested && !_bannerBlockedByPopup)
        {
            if (_activeBannerNet is not null && _activeBannerNet == _networkCross && GetBannerNet() is not null) HideBanner();
            if (_activeBannerNet is not null)
            {
                if (!_activeBannerNet.IsReady(AdType.Banner)) HideBanner();
            }
            else TryActivateBannerNetwork(sendFailureEvents);
        }
        else
        {
            HideBanner();
            foreach (var n in _networks) n?.Hide(false);
        }
    }

    void TryActivateBannerNetwork(bool sendFailureEvents)
    {
        var network = GetNetworkIfAvailable(_bannerFlow, false, sendFailureEvents);
        if (network is null) return;
        Helper.SendToCrashAnalyticsLog("[CLT/AdManager]: about to show banner.");
        _activeBannerNet = network;
        var flow = _bannerFlow;
        network.Show(AdType.Banner, result =>
        {
            if (result == AdResult.Failed && _activeBannerNet == network) _activeBannerNet = null;
        }, () => HandleAdClick(network, AdType.Banner, flow));
        Helper.OnBannerViewUpdate();
    }

    void HideBanner()
    {
        if (_activeBannerNet is { } net)
        {
            Helper.SendToCrashAnalyticsLog("[CLT/AdManager]: about to hide banner.");
            AdDoneEvent(_bannerFlow, net, AdResult.Finished);
            net.Hide(true);
            _activeBannerNet = null;
        }
        Helper.OnBannerViewUpdate();
    }
}
