using System.Globalization;
using Kestovar.SDK.Ads.Data;
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Utilities;
using Kestovar.SDK.Utilities;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads.Providers;

/// <summary>
/// The network over the mobile-ads SDK (<see cref="IMobileAdsService"/>): one ad of each type it has
/// a unit for, loaded after a start-up delay, kept until shown or stale, reloaded after every show,
/// failure or expiry, with the user's age and consent passed to the SDK and the mediated networks.
/// The game's policy refuses every placement, so loaded ads are never shown; loading, expiry and
/// reloading still run (on the desktop every load gets no fill and is retried a minute later).
///
/// The SDK reports on its own threads. There the provider only touches its per-type records, under
/// <see cref="gate"/>; finalisation, paid impressions, the start-up completion and the manager's load
/// notice go through <see cref="MainThreadDispatcher"/>.
/// </summary>
public sealed class AdmobAds : IAdNetwork
{
    const string Name = "AdMob";
    const double AppOpenMaxAgeHours = 4;
    const double FirstSegmentHours = 2;
    const float EuWaitSeconds = 10f;

    bool _useAdaptiveAnchorBanner;
    readonly string _appId, _interstitialId, _bannerId, _rewardedId, _appOpenId, _interstitialIdExperiment;
    IMobileAd? _bannerView, _interstitial, _rewardedAd, _appOpenAd;

    /// <summary>The records by type; touched from the SDK's threads too, always under <see cref="gate"/>.</summary>
    public readonly Dictionary<AdType, AdData> AdData = new();
    readonly Dictionary<AdType, DateTime> _showTimes = new();
    readonly object gate = new();
    public readonly AdManager AdManager;
    readonly DateTime _loadTime;
    readonly bool isMature;

    // The SDK starts once; providers made before it is ready wait for it.
    static readonly List<Action> _onInitAdmob = new();
    static bool _admobInitCalled, _admobReady, _isFinalConsentStatusSent;

    static AdmobAds() => World.Created += _ =>
    {
        lock (_onInitAdmob) _onInitAdmob.Clear();
        _admobInitCalled = _admobReady = _isFinalConsentStatusSent = false;
    };

    /// <summary>The remote flag that forces the age setting of the metadata-consent network.</summary>
    public const string ForceMetaAgeKey = "AdmobMetaAgeFlag";

    static IMobileAdsService Sdk => PlatformServices.MobileAds;

    /// <summary>When the ad manager's object is made: the AppLovin creative debugger off and its adapter started.</summary>
    public static void PrepareMediationAdapters()
    {
        AppLovinUtils.SetCreativeDebuggerEnabled(false);
        Sdk.SetMediationSetting("AppLovin", "initialize", "true");
    }

    /// <summary>A provider with the SDK's test units (interstitial, experiment interstitial, rewarded, banner and app-open).</summary>
    public AdmobAds(bool isMature, float loadDelay, string appId)
        : this(isMature, loadDelay, appId, DesktopMobileAds.TestUnits.Interstitial, DesktopMobileAds.TestUnits.InterstitialExperiment,
            DesktopMobileAds.TestUnits.Rewarded, DesktopMobileAds.TestUnits.Banner, DesktopMobileAds.TestUnits.AppOpen)
    {
    }

    /// <summary>A provider with its own units; an empty unit turns that type off.</summary>
    public AdmobAds(bool isMature, float loadDelay, string appId, string interstitialId, string interstitialIdExperiment,
        string rewardedId, string bannerId, string appOpenId)
    {
        _appId = appId ?? "";
        _interstitialId = interstitialId ?? "";
        _interstitialIdExperiment = interstitialIdExperiment ?? "";
        _rewardedId = rewardedId ?? "";
        _bannerId = bannerId ?? "";
        _appOpenId = appOpenId ?? "";
        this.isMature = isMature;
        _loadTime = Time.UtcNow;
        AdManager = AdManager.Instance ?? throw new InvalidOperationException("A mobile-ads provider needs the ad manager");
        var start = Time.RealtimeSinceStartup;
        StartSdk(isMature, () =>
        {
            LoadAd(AdType.AppOpen);
            var remaining = loadDelay - (Time.RealtimeSinceStartup - start);
            EntityUtils.DelayedActionInvoke(AdManager, () => LoadAd(AdType.Interstitial), remaining + 0.2f);
            EntityUtils.DelayedActionInvoke(AdManager, () => LoadAd(AdType.Rewarded), remaining);
        });
    }

    public string AppId => _appId;
    public DateTime LoadTime => _loadTime;

    static void Trace(string line)
    {
        if (Tracing) Log.Info(line);
    }

    /// <summary>Whether the trace lines are written: the main thread's steady paths (a retry) make a line's text only then.</summary>
    static bool Tracing => AdManager.DEBUG_ADS_FORCE_SHOW;

    // ------------------------------------------------------------------ start-up

    void StartSdk(bool mature, Action onReady)
    {
        if (_admobReady) { onReady(); return; }
        lock (_onInitAdmob) _onInitAdmob.Add(onReady);
        if (_admobInitCalled) return;
        _admobInitCalled = true;
        var configuration = AudienceSettings(mature);
        Sdk.SetMediationSetting("AppLovin", "ageRestrictedUser", Bool(!mature));
        VungleUtils.SetCoppaStatus(!mature);
        if (FirebaseHelper.GetBool(ForceMetaAgeKey, false)) Sdk.SetMediationSetting("Meta", "user.nonbehavioral", Bool(!mature));
        SetMediationConsent();
        Sdk.Initialize(configuration, () => MainThreadDispatcher.RunOnMainThread(() =>
        {
            _admobReady = true;
            Action[] waiting;
            lock (_onInitAdmob)
            {
                waiting = _onInitAdmob.ToArray();
                _onInitAdmob.Clear();
            }
            foreach (var a in waiting) a();
        }));
    }

    static string Bool(bool b) => b ? "true" : "false";

    /// <summary>The highest content rating from remote "AdmobMtrContentRating" for a mature user, G for anyone else; child-directed for a child.</summary>
    public static MobileAdsConfiguration AudienceSettings(bool mature)
    {
        var text = FirebaseHelper.GetString("AdmobMtrContentRating", "G");
        MaxAdContentRating rating;
        switch (text)
        {
            case "G": rating = MaxAdContentRating.G; break;
            case "PG": rating = MaxAdContentRating.PG; break;
            case "T": rating = MaxAdContentRating.T; break;
            case "MA": rating = MaxAdContentRating.MA; break;
            default:
                Log.Error("Error in remote config for MaxAdContentRating, value should be G/PG/T/MA, is " + text);
                rating = MaxAdContentRating.G;
                break;
        }
        if (!mature) rating = MaxAdContentRating.G;
        return new MobileAdsConfiguration(rating, !mature);
    }

    /// <summary>
    /// Passes the user's consent to personalised ads to the mediated networks: before every request
    /// while the EU status is still unknown, once more when it is known, then never again.
    /// </summary>
    void SetMediationConsent()
    {
        if (_isFinalConsentStatusSent) return;
        try
        {
            var consent = AdManager.IsGDPRPersonalizationApproved();
            var c = Bool(consent);
            Sdk.SetMediationSetting("Meta", "gdpr.consent", c);
            Sdk.SetMediationSetting("AppLovin", "userConsent", c);
            Sdk.SetMediationSetting("Vungle", "consentStatus", consent ? "opted_in" : "opted_out");
            Sdk.SetMediationSetting("Vungle", "consentMessageVersion", "1");
            Sdk.SetMediationSetting("Chartboost", "dataUseConsent", c);
            Sdk.SetMediationSetting("IronSource", "consent", c);
            Sdk.SetMediationSetting("DTExchange", "gdprConsent", c);
            if (AdManager.GetUserEUStatus() != AdManager.EUStat.Waiting) _isFinalConsentStatusSent = true;
        }
        catch (Exception ex)
        {
            Log.Error("Unable to set GDPR consent:" + ex.Message);
        }
    }

    // ------------------------------------------------------------------ the network

    public string GetName() => Name;

    public AdSegment GetSegment(AdType type)
    {
        lock (gate) return AdData.TryGetValue(type, out var d) ? d.segment : AdSegment.General;
    }

    public string? GetMediatedNetwork(AdType type)
    {
        var ad = AdOf(type);
        return FirebaseHelper.GetBool("SendAdmobMediationInfo", false) && ad is not null ? ad.MediationAdapterClassName : "Unknown";
    }

    IMobileAd? AdOf(AdType type)
    {
        lock (gate)
            return type switch
            {
                AdType.Rewarded => _rewardedAd,
                AdType.Interstitial => _interstitial,
                AdType.AppOpen => _appOpenAd,
                AdType.Banner => _bannerView,
                _ => null,
            };
    }

    public bool IsReady(AdType type)
    {
        bool ready;
        switch (type)
        {
            case AdType.Rewarded:
            case AdType.Interstitial:
                ready = AdOf(type) is { } ad && ad.CanShowAd();
                break;
            case AdType.AppOpen:
                lock (gate)
                    ready = _appOpenAd is { } open && open.CanShowAd() && AdData.TryGetValue(type, out var d)
                        && (Time.UtcNow - d.initTime).TotalHours < AppOpenMaxAgeHours;
                break;
            case AdType.Banner:
                bool hasRecord;
                lock (gate)
                {
                    hasRecord = AdData.TryGetValue(type, out var b);
                    ready = hasRecord && b!.isReady;
                }
                if (!hasRecord && _bannerView is null) LoadAd(AdType.Banner);
                break;
            default:
                ready = false;
                break;
        }
        if (ready && type != AdType.Banner)
            Trace((type switch
            {
                AdType.Rewarded => ">>>>> AM: Rewarded ready with mediation class: ",
                AdType.Interstitial => ">>>>> AM: Interstitial ready with mediation class: ",
                _ => ">>>>> AM: App Open Ad ready with mediation class: ",
            }) + GetMediatedNetwork(type));
        Trace(">>>>> AM:IsReady (" + type + "): " + (ready ? "True" : "False"));
        return ready;
    }

    public void Show(AdType type, Action<AdResult> onComplete, Action? onClick)
    {
        if (!IsReady(type))
        {
            Log.Error("Ad not ready: " + type);
            onComplete?.Invoke(AdResult.Failed);
            return;
        }
        if (type == AdType.Banner)
        {
            _bannerView?.Show();
            lock (gate) if (AdData.TryGetValue(type, out var b)) b.SetVisible();
            return;
        }
        lock (gate)
        {
            var d = AdData[type];
            d.resultCallback = onComplete;
            d.SetVisible();
        }
        Trace(">>>>> AM: About to Show Ad type: " + type);
        var ad = AdOf(type)!;
        if (type == AdType.Rewarded) ad.Show(OnRewardEarned);
        else ad.Show();
        lock (gate) _showTimes[type] = Time.UtcNow;
        Trace(">>>>> AM: Called show for type: " + type);
    }

    /// <summary>Every 5 seconds: a loaded ad that waited longer than remote "AdExpirationMinutes" (8) is thrown away and reloaded.</summary>
    public void Refresh()
    {
        var maxMinutes = FirebaseHelper.GetFloat("AdExpirationMinutes", 8f, RemoteRange.Minutes);
        var now = Time.UtcNow;
        List<(AdType type, double age)>? stale = null;
        lock (gate)
            foreach (var (type, d) in AdData)
            {
                var age = (now - d.initTime).TotalMinutes;
                if (d.isReady && !d.isVisible && age > maxMinutes) (stale ??= new()).Add((type, age));
            }
        if (stale is null) return;
        foreach (var (type, age) in stale)
        {
            Log.Info("AM: Reloading ad of type: " + type + ", ad Age: " + age.ToString(CultureInfo.InvariantCulture));
            lock (gate) AdData.Remove(type);
            FinalizeAndReload(type, 0f);
        }
    }

    public void Hide(bool logError)
    {
        _bannerView?.Hide();
        lock (gate)
        {
            if (AdData.TryGetValue(AdType.Banner, out var b)) b.isVisible = false;
            else if (logError) Log.Error("Missing Banner type in adData");
        }
    }

    public void OnAppPause(bool paused) { }

    public int BannerHeight() => _bannerView is null ? 0 : (int)MathF.Round(_bannerView.HeightInPixels);

    public void LoadBanner() => LoadAd(AdType.Banner);

    public void ForceAdFinish(AdType type)
    {
        lock (gate) if (AdData.TryGetValue(type, out var d)) d.result = AdResult.Finished;
        FinalizeAndReload(type, 0f);
    }

    // ------------------------------------------------------------------ loading

    string UnitOf(AdType type) => type switch
    {
        AdType.Rewarded => _rewardedId,
        AdType.Interstitial => _interstitialId,
        AdType.AppOpen => _appOpenId,
        AdType.Banner => _bannerId,
        _ => "",
    };

    void LoadAd(AdType type)
    {
        if (UnitOf(type).Length == 0) return;
        // Loads wait for the EU status, up to 10 seconds after the provider was made.
        if (AdManager.GetUserEUStatus() == AdManager.EUStat.Waiting && (Time.UtcNow - _loadTime).TotalSeconds < EuWaitSeconds)
        {
            lock (gate) if (AdData.TryGetValue(type, out var waiting)) waiting.result = AdResult.Failed;
            if (type != AdType.Banner) FinalizeAndReload(type, EuWaitSeconds);
            return;
        }
        var slot = TakeSlot(type);
        AdData data;
        lock (gate)
        {
            data = slot.Renewable ? slot.Data.Renew() : new AdData(type);
            AdData[type] = data;
        }

        var unit = UnitOf(type);
        bool portrait = false, adaptive = false, atTop = false;
        switch (type)
        {
            case AdType.Interstitial:
                if (_interstitialIdExperiment.Length > 0 && AdManager.IsExperiment(AdType.Interstitial)) unit = _interstitialIdExperiment;
                if (_interstitial is not null) Log.Info("Previous interstitial was not destroyed!");
                if (Tracing) Trace(">>> AM:Loading interstitial... ID: " + unit);
                break;
            case AdType.AppOpen:
                portrait = true;
                break;
            case AdType.Banner:
                _useAdaptiveAnchorBanner = FirebaseHelper.GetBool("UseAdaptiveAnchorBanner", true);
                adaptive = _useAdaptiveAnchorBanner;
                atTop = AdManager.GetBannerPosition() == BannerPosition.Top;
                break;
        }
        var extras = RequestExtras();
        // The same request as the type's last one is that one again: a retry makes no new request.
        if (slot.Request is not { } request || request.UnitId != unit || request.Extras != extras
            || request.Portrait != portrait || request.AdaptiveBanner != adaptive || request.BannerAtTop != atTop)
            slot.Request = request = new MobileAdRequest(ToFormat(type), unit, extras) { Portrait = portrait, AdaptiveBanner = adaptive, BannerAtTop = atTop };
        slot.Data = data;
        slot.Unit = unit;
        Sdk.Load(request, slot.OnLoaded);
    }

    static readonly IReadOnlyDictionary<string, string> PersonalisedExtras =
        new System.Collections.ObjectModel.ReadOnlyDictionary<string, string>(new Dictionary<string, string>(StringComparer.Ordinal));
    static readonly IReadOnlyDictionary<string, string> NonPersonalisedExtras =
        new System.Collections.ObjectModel.ReadOnlyDictionary<string, string>(new Dictionary<string, string>(StringComparer.Ordinal) { ["npa"] = "1" });

    /// <summary>The request's extras after the consent has been passed on: "npa" = "1" without consent to personalised ads.</summary>
    IReadOnlyDictionary<string, string> RequestExtras()
    {
        SetMediationConsent();
        return AdManager.IsGDPRPersonalizationApproved() ? PersonalisedExtras : NonPersonalisedExtras;
    }

    /// <summary>
    /// One type's load: the record and unit its answer is for, the request and the answer's handler.
    /// The main thread reuses a type's slot once its answer has come (a load's retry), and its record
    /// when that load failed (nobody else was ever handed a record that never loaded), so a retry
    /// allocates nothing; a load asked for while another of its type is still out gets a slot of its own.
    /// </summary>
    sealed class LoadSlot
    {
        public readonly AdType Type;
        public AdData Data = null!;
        public string Unit = "";
        public MobileAdRequest? Request;
        public readonly Action<IMobileAd?, string?> OnLoaded;
        int loading;
        volatile bool failed;

        public LoadSlot(AdmobAds owner, AdType type)
        {
            Type = type;
            OnLoaded = (ad, error) =>
            {
                // Runs on the SDK's thread: read what the answer is for before the slot may be reused.
                var (data, unit) = (Data, Unit);
                failed = ad is null;
                Volatile.Write(ref loading, 0);
                owner.OnLoaded(type, data, unit, ad, error);
            };
        }

        /// <summary>Whether the record of the slot's last load may be made fresh for the next: that load failed.</summary>
        public bool Renewable => failed && Data is not null;

        /// <summary>Takes the slot for a load, unless one is still out.</summary>
        public bool TryTake() => Interlocked.CompareExchange(ref loading, 1, 0) == 0;
    }

    readonly Dictionary<AdType, LoadSlot> slots = new();

    LoadSlot TakeSlot(AdType type)
    {
        if (!slots.TryGetValue(type, out var slot) || !slot.TryTake())
        {
            slots[type] = slot = new LoadSlot(this, type);
            slot.TryTake();
        }
        return slot;
    }

    static MobileAdFormat ToFormat(AdType type) => type switch
    {
        AdType.Rewarded => MobileAdFormat.Rewarded,
        AdType.AppOpen => MobileAdFormat.AppOpen,
        AdType.Banner => MobileAdFormat.Banner,
        _ => MobileAdFormat.Interstitial,
    };

    // Runs on the SDK's thread.
    void OnLoaded(AdType type, AdData data, string unit, IMobileAd? ad, string? error)
    {
        if (ad is null)
        {
            HandleFailed(type, error ?? "The returned ad has null value. This should not happen");
            return;
        }
        Trace(type == AdType.AppOpen ? ">>>>> AM:HandleAdLoaded event received for AppOpen"
            : type == AdType.Banner ? ">>>>> AM Banner:HandleAdLoaded event received"
            : string.Format(CultureInfo.InvariantCulture, ">>>>> AM:HandleAdLoaded {0} event received", type));
        if (type == AdType.Banner)
        {
            lock (gate) _bannerView = ad;
            ad.FullScreenContentFailed += m => HandleFailed(AdType.Banner, m);
            ad.Paid += (v, c) => OnPaid(AdType.Banner, v, c);
            lock (gate) data.isReady = true;
            MainThreadDispatcher.RunOnMainThread(() => { if (AdManager.IsAlive()) AdManager.ForceUpdateBannerView(); });
            return;
        }
        lock (gate)
            switch (type)
            {
                case AdType.Rewarded: _rewardedAd = ad; break;
                case AdType.Interstitial: _interstitial = ad; break;
                case AdType.AppOpen: _appOpenAd = ad; break;
            }
        if (type == AdType.Rewarded) Trace(">>> AM:Loading rewarded... ID: " + unit);
        ad.FullScreenContentFailed += m => HandleFailed(type, m);
        ad.FullScreenContentOpened += () => Trace(">>>>> AM:HandleAdOpened event received");
        ad.FullScreenContentClosed += () => HandleClosed(type);
        ad.ImpressionRecorded += () => Trace(">>>>> AM:HandleOnAdDidRecordImpression event received");
        ad.Paid += (v, c) => OnPaid(type, v, c);
        lock (gate)
        {
            if (type == AdType.Rewarded) data.result = AdResult.Skipped;
            data.segment = _showTimes.TryGetValue(type, out var shown) && (Time.UtcNow - shown).TotalHours < FirstSegmentHours
                ? AdSegment.General : AdSegment.First;
            data.isReady = true;
        }
        AdManager.NotifyAdLoaded(data, Name, ad.MediationAdapterClassName);
    }

    // Runs on the SDK's thread.
    void HandleFailed(AdType type, string message)
    {
        Trace(">>>>> AM:HandleFailed (" + type + ") with message: " + message);
        bool wasOnScreen;
        lock (gate)
        {
            AdData.TryGetValue(type, out var d);
            if (type == AdType.Banner && d is not null) d.isReady = false;
            if (d is not null) d.result = AdResult.Failed;
            wasOnScreen = d?.isVisible ?? false;
        }
        MainThreadDispatcher.RunOnMainThread(() =>
        {
            if (!AdManager.IsAlive()) return;
            var delay = wasOnScreen ? 0f
                : Application.InternetReachable ? FirebaseHelper.GetFloat("AdFailDelay", 60f, RemoteRange.Seconds)
                : FirebaseHelper.GetFloat("AdFailDelayNoInternet", 60f, RemoteRange.Seconds);
            FinalizeAndReload(type, delay);
        });
    }

    // Runs on the SDK's thread.
    void HandleClosed(AdType type)
    {
        Trace(type == AdType.Rewarded ? ">>>>> AM:HandleRewardedAdClosed event received" : ">>>>> AM:HandleAdClosed event received");
        if (type != AdType.Rewarded)
            lock (gate) if (AdData.TryGetValue(type, out var d)) d.result = AdResult.Finished;
        MainThreadDispatcher.RunOnMainThread(() => { if (AdManager.IsAlive()) FinalizeAndReload(type, 0f); });
    }

    // Runs on the SDK's thread.
    void OnRewardEarned(string rewardType, double amount)
    {
        Trace(">>>>> AM:HandleRewardedEarnedReward reward: " + rewardType + "(" + amount.ToString(CultureInfo.InvariantCulture) + ")");
        lock (gate) if (AdData.TryGetValue(AdType.Rewarded, out var d)) d.result = AdResult.Finished;
    }

    // Runs on the SDK's thread.
    void OnPaid(AdType type, long valueMicros, string currency) =>
        MainThreadDispatcher.RunOnMainThread(() =>
        {
            if (!AdManager.IsAlive()) return;
            AdManager.RegisterImpressionRevenue(Name, GetMediatedNetwork(type) ?? "", "unknown", type, currency, valueMicros / 1000000.0, this);
        });

    // ------------------------------------------------------------------ finalisation

    /// <summary>Reports the result of the show in progress and loads the next ad of the type; after a delay as a routine of the manager.</summary>
    void FinalizeAndReload(AdType type, float delay)
    {
        if (delay > 0.1f)
        {
            if (Tracing) Trace(">>>>> AM:DelayedFinalizeAndReload: " + delay.ToString(CultureInfo.InvariantCulture));
            // The wait counts from the next frame, as a routine that yields a frame first would.
            AdManager.StartDelayed(DelayedFinalizeOf(type), delay + Time.DeltaTime);
            return;
        }
        Action<AdResult>? callback = null;
        var result = AdResult.Failed;
        lock (gate)
            if (AdData.TryGetValue(type, out var d) && d.resultCallback is not null)
            {
                callback = d.resultCallback;
                result = d.result;
                d.resultCallback = null;
            }
        if (callback is not null)
        {
            if (Tracing) Trace(">>> AM:running callback with result: " + result);
            callback(result);
        }
        IMobileAd? old;
        lock (gate)
        {
            old = AdOf(type);
            switch (type)
            {
                case AdType.Rewarded: _rewardedAd = null; break;
                case AdType.Interstitial: _interstitial = null; break;
                case AdType.AppOpen: _appOpenAd = null; break;
                case AdType.Banner:
                    _bannerView = null;
                    AdData.Remove(AdType.Banner);
                    break;
            }
        }
        // A rewarded ad is dropped; the others are destroyed first.
        if (type != AdType.Rewarded) old?.Destroy();
        if (type == AdType.Banner) Trace(">>>>> AM Banner:HandleBannerAdClosed event received");
        else LoadAd(type);
    }

    /// <summary>The delayed reload of each type, made once: a retry a minute after a "no fill" allocates nothing.</summary>
    readonly Dictionary<AdType, Action> delayedFinalize = new();

    Action DelayedFinalizeOf(AdType type)
    {
        if (!delayedFinalize.TryGetValue(type, out var later)) delayedFinalize[type] = later = MakeDelayedFinalize(type);
        return later;
    }

    // A method of its own: a method whose lambda captures a parameter makes the closure on every call,
    // whether the lambda is made or not.
    Action MakeDelayedFinalize(AdType type) => () => FinalizeAndReload(type, 0f);
}
