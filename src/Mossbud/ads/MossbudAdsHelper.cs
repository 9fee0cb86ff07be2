using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Providers;
using Kestovar.SDK.Ads.Utilities;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Ads;

/// <summary>
/// The game's ad policy. The game shows no ads: every placement is refused with
/// <see cref="REFUSAL_REASON"/>, so each offer that promises a reward for an ad completes at once and no
/// banner takes screen space. The interstitial counters still run as the pacing rules say.
/// </summary>
public class MossbudAdsHelper : ApplicationAdsHelper
{
    /// <summary>The refusal of every placement, reported as the "reason" of "AdNotAllowed".</summary>
    public const string REFUSAL_REASON = "ads_disabled";

    public const string PACKAGE_NAME = Mossbud.App.AppManager.APP_ID_ANDROID;
    /// <summary>The app root's first-run time, read by the ad policy.</summary>
    public const string FIRST_RUN_TIME_KEY = Mossbud.App.AppManager.FIRST_RUN_TIME_KEY;
    public const string LAST_SESSION_TIME_KEY = Mossbud.App.AppManager.LAST_SESSION_TIME_KEY;

    /// <summary>The ad provider's publisher id for the EU-status request; a setting, empty until set.</summary>
    public static string PublisherId { get; set; } = "";

    /// <summary>The shared canvas's reference width, the unit of the banner margin.</summary>
    public float canvasReferenceWidth = 1080f;

    /// <summary>Default maxima of the interstitial counters, in the order the reset walks them.</summary>
    public readonly List<KeyValuePair<AdFlow, int>> FlowToMaxDef = new()
    {
        new(AdFlow.GameDone, 3),
        new(AdFlow.GameRound, 2),
        new(AdFlow.TabChange, 6),
        new(AdFlow.CloseRoom, 3),
        new(AdFlow.DailyReward, 0),
        new(AdFlow.Rhythm, 1),
        new(AdFlow.ClosePhoto, 1),
        new(AdFlow.CrossPromoAltInterstitial, 2),
    };

    static MossbudAdsHelper() => World.Created += _ => PublisherId = "";

    // The ads SDK's application id and ad units. No vendor id ships with the game: the defaults are
    // the desktop stand-in's own names, so loading, failing and retrying run as on a phone that gets
    // no ad. A build for a phone sets its own.
    public string AdsAppId = DesktopMobileAds.AppId;
    public string InterstitialUnitId = DesktopMobileAds.Units.Interstitial;
    public string InterstitialMatureUnitId = DesktopMobileAds.Units.InterstitialMature;
    public string InterstitialExperimentUnitId = DesktopMobileAds.Units.InterstitialExperiment;
    public string RewardedUnitId = DesktopMobileAds.Units.Rewarded;
    public string RewardedMatureUnitId = DesktopMobileAds.Units.RewardedMature;
    public string BannerUnitId = DesktopMobileAds.Units.Banner;
    public string BannerMatureUnitId = DesktopMobileAds.Units.BannerMature;
    public string SecondaryInterstitialUnitId = DesktopMobileAds.Units.SecondaryInterstitial;
    public string SecondaryInterstitialMatureUnitId = DesktopMobileAds.Units.SecondaryInterstitialMature;

    bool? isFirstRun;
    int fingerUpdateFrame = -1;

    protected override void Awake() => isFirstRun ??= !Prefs.HasKey(FIRST_RUN_TIME_KEY);

    protected override void Update()
    {
        if (fingerUpdateFrame < 0 || Time.FrameCount < fingerUpdateFrame) return;
        fingerUpdateFrame = -1;
        FingerPanel.Instance?.BannerUpdated(UserData.OnBoardingDone);
    }

    // ------------------------------------------------------------------ flow table

    static readonly AdFlow[] Rewarded =
    {
        AdFlow.BuySlime, AdFlow.Guess, AdFlow.GetEnergy, AdFlow.BuyCoins, AdFlow.DoubleGacha, AdFlow.DoubleDailyCoins,
        AdFlow.QuestHint, AdFlow.QuestSolve, AdFlow.CardSpecialOffer, AdFlow.ContinueGame, AdFlow.EnergyDrink,
        AdFlow.AnotherChest, AdFlow.FlyingChest, AdFlow.BuyElement, AdFlow.BuyRhythm,
    };

    static readonly AdFlow[] Banners =
    {
        AdFlow.BannerPlay, AdFlow.BannerGallery, AdFlow.BannerQuest, AdFlow.BannerCreate, AdFlow.BannerFun,
        AdFlow.AppBanner, AdFlow.CrossPromoAltBanner,
    };

    public override Dictionary<AdFlow, AdType> GenerateFlowToAdMapping()
    {
        var map = new Dictionary<AdFlow, AdType>();
        foreach (var flow in Enum.GetValues<AdFlow>())
            map[flow] = Rewarded.Contains(flow) ? AdType.Rewarded : Banners.Contains(flow) ? AdType.Banner : AdType.Interstitial;
        return map;
    }

    public override bool IsFlowSecondary(AdFlow flow) =>
        flow is AdFlow.CreateMid or AdFlow.CreateEndBackup or AdFlow.QuestBackup;

    public override bool IsFlowCrossPromo(AdFlow flow) =>
        flow is AdFlow.CrossPromoAltBanner or AdFlow.CrossPromoAltInterstitial;

    public override bool IsFlowRequestCrossPromo(AdFlow flow) =>
        flow == AdFlow.CrossPromoIcon && GetAdType(flow) == AdType.Interstitial;

    public override AdFlow? GetCrossPromoAlternativeFlow(AdType type) => type switch
    {
        AdType.Banner => AdFlow.CrossPromoAltBanner,
        AdType.Interstitial => AdFlow.CrossPromoAltInterstitial,
        _ => null,
    };

    // ------------------------------------------------------------------ refusal and counters

    public override string GetAdNotAllowedReason(AdFlow flow, bool performChanges) => REFUSAL_REASON;

    public override string RequestAdByFlow(AdFlow flow, bool performChanges, IAdNetwork? readyNet) =>
        GetAdType(flow) == AdType.Interstitial ? RequestAdInterstitial(flow, performChanges, readyNet) : "";

    /// <summary>
    /// The interstitial counter: requests count it down to 1; the request that finds 1 with a ready
    /// network is allowed and sets it back to the maximum.
    /// </summary>
    public string RequestAdInterstitial(AdFlow flow, bool modifyCounters, IAdNetwork? readyNet)
    {
        if (AdManager.DEBUG_ADS_FORCE_SHOW) return "";
        var c = GetCounter(flow);
        if (modifyCounters && !(c == 1 && readyNet is null))
        {
            SetCounter(flow, c >= 2 ? c - 1 : GetMax(flow));
            SetPlayed(flow);
        }
        return c == 1 ? "" : "counter_" + flow;
    }

    /// <summary>The flow's counter maximum: remote "Ad{Flow}CounterMax", the table's value by default.</summary>
    public int GetMax(AdFlow flow)
    {
        var def = 0;
        foreach (var (f, max) in FlowToMaxDef) if (f == flow) { def = max; break; }
        return FirebaseHelper.GetInt(CounterKey(flow) + "Max", def);
    }

    /// <summary>The ad-before-ad reset: after a break, or for a flow never counted, the first request may show an ad.</summary>
    public override void InitializeAds(bool isNewUser)
    {
        var now = Time.UtcNow;
        var last = GameUtils.TryGetPrefsDate(LAST_SESSION_TIME_KEY, now);
        var hoursAway = (now - AdDates.AsUtc(last)).TotalHours;
        var resetHours = FirebaseHelper.GetFloat("AdBeforeAdResetHours", 1f, RemoteRange.Hours);
        foreach (var (flow, _) in FlowToMaxDef)
        {
            if (hoursAway > resetHours || !GetPlayed(flow)) SetCounter(flow, FirebaseHelper.GetInt("AdBeforeAd", 1));
            var max = GetMax(flow);
            if (max < GetCounter(flow)) SetCounter(flow, max);
        }
    }

    public static string CounterKey(AdFlow flow) => "Ad" + flow + "Counter";
    public static string PlayedKey(AdFlow flow) => CounterKey(flow) + "Played";

    public int GetCounter(AdFlow flow) => Prefs.GetInt(CounterKey(flow), 0);
    public void SetCounter(AdFlow flow, int value) => Prefs.SetInt(CounterKey(flow), value);
    public bool HasCounter(AdFlow flow) => Prefs.HasKey(CounterKey(flow));
    public bool GetPlayed(AdFlow flow) => Prefs.GetInt(PlayedKey(flow), 0) > 0;
    public void SetPlayed(AdFlow flow) => Prefs.SetInt(PlayedKey(flow), 1);
    public bool IsRewardedBehavior(AdFlow flow) => false;

    /// <summary>CreateEnd and Quest fall back to their secondary flows when their own counter refuses them.</summary>
    public override AdFlow GetBackupFlow(AdFlow flow, string reason)
    {
        if (flow == AdFlow.CreateEnd && reason == "counter_" + AdFlow.CreateEnd) return AdFlow.CreateEndBackup;
        if (flow == AdFlow.Quest && reason == "counter_" + AdFlow.Quest) return AdFlow.QuestBackup;
        return flow;
    }

    // ------------------------------------------------------------------ networks

    /// <summary>The start-up delay of the mobile-ads networks' first loads: 20 s on the first run, 0.2 s after.</summary>
    float LoadDelay => IsFirstRun() ? 20f : 0.2f;

    /// <summary>A mature user's unit when the remote mode says so, else the regular unit.</summary>
    static string Unit(bool isMature, string regular, string mature, string modeKey) =>
        isMature && FirebaseHelper.GetInt(modeKey, 0) == 1 ? mature : regular;

    /// <summary>The mobile-ads provider with the interstitial, experiment, rewarded and banner units (no app-open unit).</summary>
    public override IAdNetwork? GetStandardAdNetwork(bool isMature) =>
        AdManager.DEBUG_ADS_USE_TEST_ADS
            ? new AdmobAds(isMature, LoadDelay, AdsAppId)
            : new AdmobAds(isMature, LoadDelay, AdsAppId,
                Unit(isMature, InterstitialUnitId, InterstitialMatureUnitId, "MTRInterstitialAdUnitMode"), InterstitialExperimentUnitId,
                Unit(isMature, RewardedUnitId, RewardedMatureUnitId, "MTRRewardedAdUnitMode"),
                Unit(isMature, BannerUnitId, BannerMatureUnitId, "MTRBannerAdUnitMode"), "");

    /// <summary>A second mobile-ads provider with an interstitial unit only.</summary>
    public override IAdNetwork? GetSecondaryAdNetwork(bool isMature) =>
        AdManager.DEBUG_ADS_USE_TEST_ADS
            ? new AdmobAds(isMature, LoadDelay + 0.5f, AdsAppId)
            : new AdmobAds(isMature, LoadDelay, AdsAppId,
                Unit(isMature, SecondaryInterstitialUnitId, SecondaryInterstitialMatureUnitId, "MTRSecondaryAdUnitMode"), InterstitialExperimentUnitId,
                "", "", "");

    /// <summary>The maker's own apps as a network; it needs the carousel on the cross-promotion canvas.</summary>
    public override IAdNetwork? GetCrossPromotionNetwork(bool isMature) => new CrossPromoAds();
    public override IAdNetwork? GetRequestCrossPromotionNetwork() => null;

    public override IAdNetwork? SelectBannerNetwork(IAdNetwork? main, IAdNetwork? secondary, bool isAdReadyRequired)
    {
        if (isAdReadyRequired && main is not null) return main.IsReady(AdType.Banner) ? main : null;
        return main;
    }

    /// <summary>15 canvas units in screen pixels.</summary>
    public override int GetBannerHeightMargin() =>
        canvasReferenceWidth > 0 ? (int)(Screen.Width * 15f / canvasReferenceWidth) : 0;

    // ------------------------------------------------------------------ app facts

    public override bool IsFirstRun() => isFirstRun ??= !Prefs.HasKey(FIRST_RUN_TIME_KEY);

    public override DateTime FirstRunTime() => AdDates.AsUtc(GameUtils.TryGetPrefsDate(FIRST_RUN_TIME_KEY, Time.UtcNow));

    public override DateTime GetCrossPromoReleventStartTime() => FirstRunTime();

    public override string GDPRPublisherId() => PublisherId;
    public override bool IsCoppaChild() => GatePanel.IsCoppaChild;
    public override bool IsNotificationRegistered() => NotifHelper.IsNotificationRegistered();
    public override string CurrentMusicTrackId() => "";
    public override INotificationProvider? NotificationProvider() => NotifHelper.Instance;
    public override bool IsGDPRPersonalizationApproved() => GatePanel.IsGDPRPersonalizationApproved;
    public override string PackageName() => PACKAGE_NAME;

    public const string NO_INTERNET_MESSAGE = "No internet connection. Please connect and try again.";

    /// <summary>The app's message popup with the no-internet text.</summary>
    public override void ShowNotificationNoInternet() => InAppMessage.Show(NO_INTERNET_MESSAGE);

    public const string PHONES_ONLY_MESSAGE = "This game is for phones and tablets: find it in your phone's app store.";

    /// <summary>The app's message popup saying the promoted game is for phones.</summary>
    public override void ShowNotificationPhonesOnly() => InAppMessage.Show(GameText.T("crosspromo.phones", PHONES_ONLY_MESSAGE));

    // ------------------------------------------------------------------ hooks

    public override void EnableHeavyGraphics() { }
    public override void DisableHeavyGraphics() { }
    public override void PostAdHandler(AdType type, bool isSecondary, bool isCross, AdResult result) { }
    public override void InitAppStateChangeEvents() { }

    public override void OnAnalyticsEvent(string eventName, Dictionary<string, object> data, bool sendCountEvent, float? valueToSum) =>
        SdkHost.Current.AnalyticsEvent(eventName, data, sendCountEvent);

    public override void LogException(string message, Exception exception, object? context)
    {
        try { SdkHost.Current.LogException(message, exception, context); }
        catch (Exception) { /* reporting never fails its caller */ }
    }

    public override void SendToCrashAnalyticsLog(string message)
    {
        try { SdkHost.Current.CrashlyticsLog(message); }
        catch (Exception) { /* breadcrumbs never fail their caller */ }
    }

    /// <summary>
    /// The banner was shown or hidden: every layout fixer runs again, and a frame later the tutorial
    /// finger re-places itself, unless the level badge is playing its level-up animation. The finger's
    /// turn is counted here rather than started as a routine, so the manager's pass every 5 s allocates nothing.
    /// </summary>
    public override void OnBannerViewUpdate()
    {
        ResizerBase.FixAll();
        if (FingerPanel.Instance is not null && LevelBadge.instance is not { isLevelUpAnimation: true })
            fingerUpdateFrame = Time.FrameCount + 1;
    }

    /// <summary>The busy panel's button gets only this action (none clears it).</summary>
    public override void SetBusyPanelButtonAction(Action? action)
    {
        var button = AppManager.Instance?.GetBusyPanelButton();
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        if (action is not null) button.onClick.AddListener(action);
    }
}
