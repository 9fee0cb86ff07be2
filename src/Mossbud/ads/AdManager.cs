/*
 * Decides whether an ad flow may show now and which network serves it. Both request paths,
 * immediate and waiting, ask GetAdNotAllowedReason for a refusal text, look for a loaded network
 * with GetReadyNetworkByFlow, and pass both answers to ValidateReadyNet, which counts the request,
 * may redirect to another flow and sends failure analytics; FinalizeAdShow then shows the result.
 * The performChanges flag travels the whole way and separates a real request from a mere question.
 * Awake must have set Helper before anything else is called, and until Init has run requests are
 * answered as unavailable.
 */
using Mossbud.Common;
using System.Collections;
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Providers;
using Kestovar.SDK.Ads.Utilities;
using Kestovar.SDK.Components;
using Kestovar.SDK.Utilities;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads;

/// <summary>
/// The single entry point through which every screen offers an ad placement. The app's policy
/// (<see cref="ApplicationAdsHelper"/> on the same object) gives each flow its type and may refuse
/// it; the manager adds connectivity and pacing, picks a network, shows the ad, reports on it and
/// keeps the banner. Main thread only.
/// </summary>
public sealed partial class AdManager : Component
{
    /// <summary>No refusal of any kind.</summary>
    public static bool DEBUG_ADS_FORCE_SHOW = false;
    /// <summary>Networks built with the ads SDK's test configuration.</summary>
    public static bool DEBUG_ADS_USE_TEST_ADS = false;
    /// <summary>The device counts as offline.</summary>
    public static bool DEBUG_ADS_NO_INTERNET = false;


    /// <summary>
    /// Subscribed once, when the type is first used. Without the reset, a Helper or debug flag from
    /// the previous world would carry over into the next one.
    /// </summary>
    static AdManager() => World.Created += _ => ResetStatics();

    static void ResetStatics()
    {
        Helper = null!;
        DEBUG_ADS_FORCE_SHOW = DEBUG_ADS_USE_TEST_ADS = DEBUG_ADS_NO_INTERNET = false;
        ResetBannerStatics();
    }

    /// <summary>The live manager, or null when none exists.</summary>
    public static AdManager? Instance => Sole<AdManager>.Instance;

    public static bool Exists => Instance is not null;

    /// <summary>The app's ad policy on the manager's object.</summary>
    public static ApplicationAdsHelper Helper { get; private set; } = null!;

    // ------------------------------------------------------------------ state

    float _lastBannerUpdateTime;
    float _nextAllowedRewardedTime;
    float _lastResumeTime;

    DateTime _lastAdTime;
    DateTime _lastAdEndTime;
    DateTime _lastAdAppOpenEndTime;

    AdFlow _bannerFlow = AdFlow.Create;
    bool _bannerBlockedByPopup;

    /// <summary>
    /// Empty until Init fills it, so the loops in Update and OnApplicationPause have nothing to
    /// visit before then. A null entry means the policy supplied no network for that role.
    /// </summary>
    readonly List<IAdNetwork?> _networks = new();
    IAdNetwork? _networkStandard;
    IAdNetwork? _networkSecondary;
    IAdNetwork? _networkCross;
    IAdNetwork? _networkRequestCross;
    IAdNetwork? _activeBannerNet;

    float _adDelayMinutes;
    float _adDelayFromEndMinutes;
    float _adDelayAppOpenFromEndMinutes;

    // Settings; remote configuration may override most of them (see the pacing set-up).
    public int AdBannerMinHours = 0;
    public int NewUserHoursThreshold = 8;
    public int AdRewardedPerPeriod = 20;
    /// <summary>
    /// A third of a minute, that is 20 seconds; Init uses it to place _lastAdTime.
    /// </summary>
    public float AdInitialDelayMinutes = 0.3333333f;
    public float AdRewardedPeriodMinutes = 20f;
    public float AdDelaySeconds = 50f;
    public float AdDelayFromEndSeconds = 25f;
    public float AdDelayFromEndByRewarded = 0f;
    public float AdDelayByRewarded = 20f;
    public float AdDelayBySecondary = 5f;

    public AdManagerDebugUI DebugUI { get; private set; } = null!;
    public bool IsInitialized { get; private set; }
    public bool IsPlayingAd { get; private set; }
    bool _isMature;

    /// <summary>The networks in creation order (standard, secondary, cross-promotion, request); entries may be null.</summary>
    public IReadOnlyList<IAdNetwork?> Networks => _networks;

    // ------------------------------------------------------------------ lifecycle

    protected override void Awake()
    {
        // Runs before the claim, so a second manager fails here and the first one stays the
        // registered instance.
        if (Instance is not null && Instance != this)
            throw new InvalidOperationException("Multiple AdManager objects found in: " + gameObject.Name);
        Sole<AdManager>.Claim(this);
        // The policy component must already be on this object when the manager wakes, or this
        // throws. AdObjects.Build therefore adds it before the manager.
        Helper = ObjectUtils.ThrowIfNull(GetComponent<ApplicationAdsHelper>());
        Helper.Initialize();
        DebugUI = this.InitializeDebugUI(Helper);
        InitEUStatus();
        // Only mediation settings are passed on here. The AdMob provider itself is constructed
        // later and needs Instance, which was claimed above; its constructor throws without a
        // manager.
        AdmobAds.PrepareMediationAdapters();
    }

    protected override void Start()
    {
        if (DEBUG_ADS_FORCE_SHOW) Helper.ShowDevAlert(nameof(DEBUG_ADS_FORCE_SHOW));
        if (DEBUG_ADS_USE_TEST_ADS) Helper.ShowDevAlert(nameof(DEBUG_ADS_USE_TEST_ADS));
        // The flag already holds true; the call is made for the alert it shows.
        if (DEBUG_ADS_NO_INTERNET) SetDebugAdsNoInternet(true);
    }

    protected override void OnDestroy()
    {
        Sole<AdManager>.Release(this);
    }

    public void SetDebugAdsNoInternet(bool value)
    {
        DEBUG_ADS_NO_INTERNET = value;
        Helper.ShowDevAlert("DEBUG_ADS_NO_INTERNET: " + (value ? "True" : "False"));
    }

    protected override void Update()
    {
        // Banner and networks are serviced at most about every 5 seconds, not each frame. Network
        // expiry checks, such as the one in AdmobAds.Refresh, run at this pace.
        if (!IsInitialized || Time.TimeSinceStart - _lastBannerUpdateTime < 5f) return;
        UpdateBannerView(false);
        _lastBannerUpdateTime = Time.TimeSinceStart;
        foreach (var n in _networks)
        {
            if (n is null) continue;
            // Caught per network, so one that throws does not keep the ones after it from
            // refreshing; it is tried again on the next round.
            try { n.Refresh(); }
            catch (Exception ex) { Helper.LogException("AdManager.Refresh", ex, this); }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            _lastResumeTime = Time.RealtimeSinceStartup;
            // The ad set-up is run again on return to the foreground, but not before Init, which
            // makes the first call itself.
            if (IsInitialized) InitAds();
        }
        foreach (var n in _networks) n?.OnAppPause(paused);
    }

    /// <summary>
    /// Records the mature flag; the first call builds the networks and the pacing. Safe to call again,
    /// and never throws: a network that cannot be built is logged and the manager runs without it.
    /// </summary>
    public void Init(bool isMature)
    {
        // A later call updates only this field. The networks were handed the flag by the first
        // call and are not rebuilt.
        _isMature = isMature;
        if (IsInitialized) return;
        // Set before the networks are built, so a nested Init call returns at once and a failed
        // build is not attempted a second time.
        IsInitialized = true;
        MetaAdsSettings.Init();
        // Holds the first failure until the end, so the remote subscription, pacing and timestamps
        // below are still set up when a network cannot be created.
        Exception? failure = null;
        try
        {
            _networkStandard = Helper.GetStandardAdNetwork(isMature);
            _networkSecondary = Helper.GetSecondaryAdNetwork(isMature);
            _networkCross = Helper.GetCrossPromotionNetwork(isMature);
            _networkRequestCross = Helper.GetRequestCrossPromotionNetwork();
            _networks.Add(_networkStandard);
            _networks.Add(_networkSecondary);
            _networks.Add(_networkCross);
            _networks.Add(_networkRequestCross);
        }
        catch (Exception ex) { failure = ex; }

        try { Helper.InitAppStateChangeEvents(); }
        catch (Exception ex) { failure ??= ex; }
        // The early return above keeps this to one subscription per manager; a second would send
        // the AdSettings event twice per update.
        FirebaseHelper.RemoteConfigUpdateAction += RemoteSettingsUpdated;
        InitAds();
        var now = Time.UtcNow;
        // Back-dates the last ad so that a delay of _adDelayMinutes counted from it ends
        // AdInitialDelayMinutes after now. With a delay of 50 seconds and the initial 20 seconds,
        // the stamp lies 30 seconds in the past and the delay is over in 20.
        _lastAdTime = now.AddMinutes(AdInitialDelayMinutes - _adDelayMinutes);
        // Far enough back that any delay shorter than 100 minutes, counted from the end of an ad,
        // has already passed at start-up.
        _lastAdEndTime = now.AddMinutes(-100);
        _lastAdAppOpenEndTime = now.AddMinutes(-100);

        if (failure is not null)
        {
            Log.Error("AdManager.Init: an ad network could not be created: " + failure.Message);
            Helper.LogException("AdManager.Init", failure, this);
        }
    }

    void RemoteSettingsUpdated()
    {
        // The update action is static and can outlive this component, so a call that arrives after
        // destruction is ignored.
        if (!this.IsAlive()) return;
        InitAds();
        Helper.SendAnalyticsEvent("AdSettings", new Dictionary<string, object>
        {
            ["AD_BANNER_MIN_HOURS"] = AdBannerMinHours.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["AD_REWARDED_PER_PERIOD"] = AdRewardedPerPeriod.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["AD_REWARDED_PERIOD_MINUTES"] = AdRewardedPeriodMinutes.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
    }

    // ------------------------------------------------------------------ requests

    /// <summary>
    /// Asks for an ad and reports the outcome through exactly one action. A refused placement has run
    /// <paramref name="onUnavailable"/> (or <paramref name="onComplete"/> when none is given) by the time this returns.
    /// </summary>
    public void TryShowAd(AdFlow flow, Action? onComplete = null, Action? onError = null, Action? onSkip = null,
        Action? onUnavailable = null, bool wait = false)
    {
        onUnavailable ??= onComplete;
        if (!IsInitialized) { onUnavailable?.Invoke(); return; }
        var type = Helper.GetAdType(flow);
        // Banners are answered synchronously and are the one type for which onComplete may be
        // null; onError and onSkip are not used for them.
        if (type == AdType.Banner)
        {
            if (TryShowBannerAd(flow)) onComplete?.Invoke();
            else onUnavailable?.Invoke();
            return;
        }
        if (onComplete is null)
            throw new ArgumentNullException(nameof(onComplete), $"onComplete must be defined for non-banner ad flows ({flow})");

        // Tells a request answered inside StartCoroutine from one that never ran. Both can end
        // with a null routine, and without the flag the first would be answered twice.
        var answered = false;
        var routine = StartCoroutine(GetNetworkIfAvailableAsync(flow, true, network =>
        {
            answered = true;
            if (network is not null) FinalizeAdShow(flow, network, onComplete, onError, onSkip);
            else onUnavailable?.Invoke();
        }, true, wait));
        // An inactive manager cannot run routines: the request still ends, as unavailable.
        if (routine is null && !answered) onUnavailable?.Invoke();
    }

    /// <summary>Shows an ad at once when one may be shown; false, with no action run, when not.</summary>
    public bool ShowIfAvailable(AdFlow flow, Action? onComplete = null, Action? onError = null, Action? onSkip = null)
    {
        if (!IsInitialized) return false;
        // For a banner the return value is the whole answer: none of the three actions is run.
        if (Helper.GetAdType(flow) == AdType.Banner) return TryShowBannerAd(flow);
        var network = GetNetworkIfAvailable(flow, true, true);
        if (network is null) return false;
        FinalizeAdShow(flow, network, onComplete, onError, onSkip);
        return true;
    }

    /// <summary>Whether an ad could be shown now; writes no counter.</summary>
    public bool IsAvailable(AdFlow flow, bool sendFailureAnalytics = false) =>
        IsInitialized && GetNetworkIfAvailable(flow, false, sendFailureAnalytics) is not null;

    /// <summary>
    /// Asks the standard network alone, without policy, pacing or connectivity. With AdMob the
    /// question is not passive for banners: IsReady starts a load when there is neither a record
    /// nor a view.
    /// </summary>
    public bool IsStandardAdLoaded(AdType type) => IsInitialized && _networkStandard is not null && _networkStandard.IsReady(type);

    public void Cancel(AdFlow flow) => Helper.Cancel(flow);

    public bool IsGDPRPersonalizationApproved() => Helper.IsGDPRPersonalizationApproved();

    public void OnAdBackupClose() => Helper.SendAnalyticsEvent("AdBackupClose");

    /// <summary>
    /// A missing remote value counts as 0, so the experiment is off by default. AdmobAds.LoadAd
    /// reads this to choose the experiment interstitial unit.
    /// </summary>
    public bool IsExperiment(AdType type) => FirebaseHelper.GetInt(ExperimentKey(type), 0) > 0;

    /// <summary>The remote key of a type's experiment ("AdExperiment" and the type's name), written out so a load makes no text.</summary>
    static string ExperimentKey(AdType type) => type switch
    {
        AdType.Rewarded => "AdExperimentRewarded",
        AdType.Interstitial => "AdExperimentInterstitial",
        AdType.Banner => "AdExperimentBanner",
        AdType.AppOpen => "AdExperimentAppOpen",
        _ => "AdExperiment" + type,
    };

    // ------------------------------------------------------------------ lookup

    bool IsInternetReachable => Application.InternetReachable && !DEBUG_ADS_NO_INTERNET;

    /// <summary>The network that may show the flow now, or null; sends the failure events when asked.</summary>
    public IAdNetwork? GetNetworkIfAvailable(AdFlow flow, bool performChanges, bool sendFailureEvents)
    {
        var reason = GetAdNotAllowedReason(flow, performChanges);
        var network = reason.Length == 0 ? GetReadyNetworkByFlow(flow) : null;
        // Called for refusals too, since a refused flow may still be served through its backup
        // flow.
        return ValidateReadyNet(flow, network, reason, performChanges, sendFailureEvents);
    }

    /// <summary>Why the flow may not show now; empty when it may.</summary>
    public string GetAdNotAllowedReason(AdFlow flow, bool performChanges)
    {
        if (DEBUG_ADS_FORCE_SHOW) return "";
        var policy = Helper.GetAdNotAllowedReason(flow, performChanges);
        // The app's own refusal comes first and hides any offline or pacing reason; null and empty
        // both mean allowed.
        if (!string.IsNullOrEmpty(policy)) return policy;

        var type = Helper.GetAdType(flow);
        // The type's cross-promotion alternative flow counts as online even without a connection,
        // which lets it stand in for an ordinary ad while offline.
        var offline = Helper.GetCrossPromoAlternativeFlow(type) == flow || IsInternetReachable ? "" : "no_internet";
        if (type == AdType.AppOpen && IsPlayingAd) return "playing_ad";
        // These types skip pacing; rewarded ads are limited later, in RequestCheck.
        if (type is AdType.Rewarded or AdType.Banner) return offline;
        var isCross = Helper.IsFlowCrossPromo(flow);
        if (isCross && type == AdType.Interstitial) return GetCrossPromoReason(type);
        if (type is not (AdType.Interstitial or AdType.AppOpen)) throw new ArgumentException("Unexpected type: " + type);
        if (isCross) return offline;
        var pacing = GetPacingReason(type);
        // Pacing outranks the missing connection. This matters in ValidateReadyNet, where only the
        // exact text "no_internet" opens the offline backup: an interstitial that is both too
        // early and offline gets no cross-promotion.
        return pacing.Length > 0 ? pacing : offline;
    }

    /// <summary>The network that has an ad of the flow's type ready, by the flow's class.</summary>
    public IAdNetwork? GetReadyNetworkByFlow(AdFlow flow)
    {
        var type = Helper.GetAdType(flow);
        if (type == AdType.Banner) return GetBannerNet();
        if (Helper.IsFlowSecondary(flow)) return _networkSecondary is not null && _networkSecondary.IsReady(type) ? _networkSecondary : null;
        // Returned without asking IsReady, unlike the other networks, so the caller may receive
        // one that has not reported an ad.
        if (Helper.IsFlowRequestCrossPromo(flow)) return _networkRequestCross;
        if (Helper.IsFlowCrossPromo(flow)) return _networkCross is not null && _networkCross.IsReady(type) ? _networkCross : null;
        return _networkStandard is not null && _networkStandard.IsReady(type) ? _networkStandard : null;
    }

    IAdNetwork? GetBannerNet() => Helper.SelectBannerNetwork(_networkStandard, _networkSecondary, true);

    IAdNetwork? ValidateReadyNet(AdFlow flow, IAdNetwork? network, string reason, bool performChanges, bool sendFailureEvents)
    {
        var type = Helper.GetAdType(flow);
        if (network is null && reason.Length == 0 && sendFailureEvents)
            Helper.SendAnalyticsEvent("AdNotReady", new Dictionary<string, object>
            {
                ["placement"] = type.AnalyticsName(),
                ["flow"] = flow.ToString(),
            });

        // Runs even when the flow is already refused or no network was found, and receives the
        // network so that it can tell these cases apart. With performChanges false it must only
        // answer, not count.
        var requestReason = RequestCheck(flow, type, performChanges, network);

        var alt = Helper.GetCrossPromoAlternativeFlow(type);
        if (alt is { } altFlow && requestReason.Length == 0 && network is null && !Helper.IsFlowCrossPromo(flow)
            && ((type == AdType.Interstitial && !Helper.IsFlowSecondary(flow)) || type == AdType.Banner))
        {
            var mode = FirebaseHelper.GetInt(type == AdType.Banner ? "CrossPromoBannerBackupMode" : "CrossPromoBackupMode", 1);
            // Mode 0 gives no backup, mode 1 (the default) only when offline, and mode 2 also when
            // the flow was allowed but nothing was loaded. So an online interstitial with no fill
            // is replaced at 2 but not at 1.
            if ((mode >= 1 && reason == "no_internet") || (mode >= 2 && reason.Length == 0))
            {
                if (type == AdType.Banner)
                    return _networkCross is not null && _networkCross.IsReady(AdType.Banner) ? _networkCross : null;
                // The alternative flow goes through the full check again, including its own
                // request check. It must be a cross-promotion flow, because that is what stops
                // this branch from being entered again.
                return GetNetworkIfAvailable(altFlow, performChanges, sendFailureEvents);
            }
        }

        var finalReason = reason.Length > 0 ? reason : requestReason;
        if (finalReason.Length > 0)
        {
            var backup = Helper.GetBackupFlow(flow, finalReason);
            // Getting the same flow back means there is no backup. A chain of backups has to end
            // in such a flow, or this recursion would not stop. The caller still finalises the
            // show under the flow it first asked for.
            if (backup != flow) return GetNetworkIfAvailable(backup, performChanges, sendFailureEvents);
            // A loaded network can arrive here when only the request check refused, so it is
            // dropped to make the refusal hold.
            network = null;
            if (sendFailureEvents)
                Helper.SendAnalyticsEvent("AdNotAllowed", new Dictionary<string, object>
                {
                    ["placement"] = type.AnalyticsName(),
                    ["flow"] = flow.ToString(),
                    ["reason"] = finalReason,
                });
        }
        return network;
    }

    /// <summary>The request check: the interstitial counter or the rewarded limiter; empty otherwise.</summary>
    string RequestCheck(AdFlow flow, AdType type, bool performChanges, IAdNetwork? network) => type switch
    {
        AdType.Rewarded => RequestAdRewarded(performChanges, network),
        _ => Helper.RequestAdByFlow(flow, performChanges, network) ?? "",
    };

    /// <summary>The waiting lookup: waits up to the remote "AdLoadWait{type}" seconds for a network to load.</summary>
    IEnumerator GetNetworkIfAvailableAsync(AdFlow flow, bool performChanges, Action<IAdNetwork?> callback, bool sendFailureEvents, bool wait)
    {
        var type = Helper.GetAdType(flow);
        var reason = GetAdNotAllowedReason(flow, performChanges);
        // Asked without changes, only to decide whether waiting is worthwhile. The counting call
        // is made once the outcome is known, in ValidateReadyNet.
        var requestReason = RequestCheck(flow, type, false, null);
        if (reason.Length > 0)
        {
            // No yield comes before this, so a refusal is answered in the routine's first step.
            callback(ValidateReadyNet(flow, null, reason, performChanges, sendFailureEvents));
            yield break;
        }
        var waitTime = wait ? FirebaseHelper.GetFloat("AdLoadWait" + type, 0f, RemoteRange.Seconds) : 0f;
        // An excessive value turns waiting off instead of being cut to the limit: 12 is kept, 15
        // becomes 0.
        if (waitTime > 12f)
        {
            Log.Error($"Invalid remote config delay value: {waitTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}. Setting to 0.");
            waitTime = 0f;
        }
        var start = Time.RealtimeSinceStartup;
        var frames = 0;
        while (true)
        {
            var network = GetReadyNetworkByFlow(flow);
            if (network is not null)
            {
                var waited = Time.RealtimeSinceStartup - start;
                if (frames > 0)
                    Helper.SendAnalyticsEvent("AdLoadedAfterWait" + type.AnalyticsName(), new Dictionary<string, object>
                    {
                        ["placement"] = type.AnalyticsName(),
                        ["flow"] = flow.ToString(),
                        ["delay"] = waited,
                    });
                // The empty reason stands for the permission obtained before the wait; policy and
                // pacing are not asked again, but the request check is.
                callback(ValidateReadyNet(flow, network, "", performChanges, sendFailureEvents));
                yield break;
            }
            var elapsed = Time.RealtimeSinceStartup - start;
            // Waits only for a standard or request flow that would pass its request check. With
            // waitTime 0 the test fails at once, so there is a single attempt, and a clock that
            // steps backwards ends the wait instead of prolonging it.
            if (requestReason.Length == 0 && !Helper.IsFlowSecondary(flow) && !Helper.IsFlowCrossPromo(flow)
                && elapsed >= 0f && elapsed < waitTime)
            {
                frames++;
                yield return null;
                continue;
            }
            // Null with an empty reason means allowed but not loaded: ValidateReadyNet reports
            // AdNotReady and, in backup mode 2, may still turn to cross-promotion.
            callback(ValidateReadyNet(flow, null, "", performChanges, sendFailureEvents));
            yield break;
        }
    }
}
