using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Components;
using Kestovar.SDK.Utilities;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads.Providers;

/// <summary>
/// The ad manager's cross-promotion network: shows the maker's own apps instead of paid ads. A
/// full-screen request opens the carousel of campaign pages; a banner request shows the rotating
/// cross-promotion banner. Both live on the cross-promotion canvas; the network finds them when it is
/// made and fails to be made without the carousel.
/// </summary>
public sealed class CrossPromoAds : IAdNetwork
{
    public const string panelName = "CrossPromoCarousel";
    public const string BannerObjectName = "CrossPromoBanner";
    public const string DAILY_COUNTER_KEY = "DailyCrossPromoCounter";

    readonly List<CrossCampaign> viewedCampaigns = new();
    readonly CrossPromoCarousel carousel;
    readonly CrossPromoBanner? crossPromoBanner;
    bool isBannerShowing;
    float bannerLastLoadTime = -99999f;
    float bannerRefreshIntervalSeconds;

    public CrossPromoAds()
    {
        Log.Info("GeneratingCrossPromoAdsInstance: panelName=" + panelName);
        carousel = ObjectUtils.ThrowIfNull(CanvasUtils.FindEntityInCanvas(panelName).GetComponent<CrossPromoCarousel>());
        carousel.OnCampaignPanelShowing.AddListener(HandleCampaignPanelImpression);
        crossPromoBanner = CanvasUtils.FindInCanvas(BannerObjectName)?.gameObject.GetComponent<CrossPromoBanner>();
        if (crossPromoBanner is null) Log.Error("Unable to locate CrossPromoBanner object in scene. Please add the prefab.");
    }

    /// <summary>The carousel's shows in progress reach it through here (tests and the show event).</summary>
    public CrossPromoCarousel Carousel => carousel;

    public CrossPromoBanner? Banner => crossPromoBanner;

    public bool IsBannerShowing => isBannerShowing;

    static CrossPromoCampaigns Catalogue => CrossPromoCampaigns.Instance;

    public string GetName() => "Cross promotion";

    public AdSegment GetSegment(AdType type) => AdSegment.General;

    public string? GetMediatedNetwork(AdType type) => "none";

    /// <summary>Banner: whether there is a banner. Interstitial: whether a draw gives any campaign (it sets the current one).</summary>
    public bool IsReady(AdType type) => type switch
    {
        AdType.Banner => crossPromoBanner is not null,
        AdType.Interstitial => Catalogue.ChooseMainCampaignAndSort().Count > 0,
        _ => false,
    };

    public void Show(AdType type, Action<AdResult> resultCallback, Action? clickCallback)
    {
        Log.Info("ShowingCrossPromoAds: type=" + type);
        viewedCampaigns.Clear();
        IReadOnlyList<CrossCampaign> campaigns = type == AdType.Banner ? Catalogue.GetAvailableCampaigns(true) : Catalogue.ChooseMainCampaignAndSort();
        if (campaigns.Count == 0)
        {
            resultCallback(AdResult.Failed);
            return;
        }
        if (type != AdType.Banner)
        {
            var pages = carousel.Show(campaigns);
            foreach (var page in pages)
            {
                var p = page;
                p.SelectButton.onClick.AddListener(() => HandleCampaignClicked(p));
                p.CloseButton.onClick.AddListener(() => HandleCarouselCloseRequested(p, resultCallback));
            }
            Prefs.SetInt(DAILY_COUNTER_KEY, Prefs.GetInt(DAILY_COUNTER_KEY, 0) + 1);
            var typed = AdManager.CrossPromoDailyCounterKey(type);
            Prefs.SetInt(typed, Prefs.GetInt(typed, 0) + 1);
            return;
        }
        if (crossPromoBanner is null) return;
        Log.Info("Activating cross promo banner");
        bannerRefreshIntervalSeconds = FirebaseHelper.GetFloat("CrossPromoBannerRefreshInterval", 60f, 1f, 24 * 60 * 60);
        crossPromoBanner.Show(campaigns);
        isBannerShowing = true;
        Refresh();
    }

    /// <summary>The banner's rotation: the next picture once the refresh interval has passed.</summary>
    public void Refresh()
    {
        if (!isBannerShowing || crossPromoBanner is null || !crossPromoBanner.IsActive) return;
        var now = Time.TimeSinceStart;
        if (now > bannerLastLoadTime + bannerRefreshIntervalSeconds)
        {
            crossPromoBanner.LoadNext();
            bannerLastLoadTime = now;
        }
    }

    public void Hide(bool logError)
    {
        if (crossPromoBanner is null || !crossPromoBanner.IsActive) return;
        crossPromoBanner.Hide();
        isBannerShowing = false;
    }

    public void OnAppPause(bool paused) { }

    /// <summary>No banner height of its own.</summary>
    public int BannerHeight() => -1;

    public void LoadBanner() { }

    public void ForceAdFinish(AdType type) { }

    /// <summary>A page's select button: remembered as pressed, and the campaign opened; the carousel stays.</summary>
    public void HandleCampaignClicked(CampaignPanel panel)
    {
        Log.Info("CrossPromoIAds: HandlingCampaignSelected: panel=" + panel.Name);
        Prefs.SetInt(CrossPromoCampaigns.ClickedKey(panel.Campaign), 1);
        Catalogue.OpenLink(panel.Campaign, panel.ImageID, panel.VideoID);
    }

    void HandleCarouselCloseRequested(CampaignPanel panel, Action<AdResult>? onClosed)
    {
        Log.Info("CrossPromoIAds: HandlingCarouselClosedByUser: panel=" + panel.Name);
        onClosed?.Invoke(AdResult.Finished);
        carousel.Close();
    }

    /// <summary>The first time a campaign's page comes into view in a show: one attribution impression.</summary>
    void HandleCampaignPanelImpression(CampaignPanel panel)
    {
        if (viewedCampaigns.Contains(panel.Campaign)) return;
        Log.Info("CrossPromoIAds: HandlingCampaignPanelFirstImpression: panel=" + panel.Name);
        viewedCampaigns.Add(panel.Campaign);
        var catalogue = Catalogue;
        catalogue.RegisterCrossAdAppsflyerAction(catalogue.GetLink(panel.Campaign), CrossAdAction.Impression, panel.ImageID, panel.VideoID, catalogue.InterstitialCampaignSuffix);
    }
}
