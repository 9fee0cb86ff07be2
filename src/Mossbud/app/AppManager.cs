/*
 * Runs the life of the main scene's root, from the cold start through pause and resume. Awake
 * claims the single instance, hooks the events and starts the service client; Start launches the
 * InitApp coroutine, which waits a limited time for the services, sends the start-up events,
 * prepares the subsystems, shows the consent gate and sets ready. OnGateClosed starts what has to
 * wait for consent, and may run after ready is set. Start-up work goes through StartupStep, so a
 * failing part is logged and the rest continues. Times are kept as dates in Prefs, which the
 * resume logic and the developer clock shift both use.
 */
using Mossbud.Common;
using System.Collections;
using System.Diagnostics;
using Kestovar.SDK;
using Kestovar.SDK.Tracking;
using Mossbud.Creator;
using Mossbud.Gallery;
using Mossbud.Minigames;
using Mossbud.Pet;
using Kestovar.SDK.Configuration;
using Kestovar.SDK.Utilities;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;
using Kestovar.SDK.Ads;

namespace Mossbud.App;

/// <summary>
/// The single root of the main scene: brings the app from a cold start to <see cref="Ready"/>,
/// handles pause and resume, links that open the app, the banner policy and the developer clock
/// shift. Its scene and busy-panel API, its analytics entry point, its A/B test groups and its
/// share entry point live in the other partial files.
/// </summary>
public sealed partial class AppManager : Component
{
    /// <summary>
    /// These constants are storage keys in Prefs: changing a string abandons the values already
    /// saved under it on existing installs.
    /// </summary>
    public const string LAST_SESSION_TIME_KEY = "lastSessionTime";
    public const string FIRST_RUN_TIME_KEY = "FirstRunTime";
    public const string LAST_INIT_TIME_KEY = "lastInitTime";
    public const string DAILY_REWARD_MODE_KEY = "DailyRewardMode";
    public const string RETENTION_D1_REPORTED_KEY = "RetentionD1Reported";
    public const string FIRST_USAGE_KEY = "FirstUsage";
    public const string SHARE_COUNT_KEY = "ShareCount";
    public const string SHARE_EX_COUNT_KEY = "ShareExCount";
    public const string UNIQUE_NUMERIC_ID_KEY = "UniqueNumericId";
    public const string FIREBASE_FIRST_CONFIG_KEY = "FirebaseFirstConfig";
    public const string APP_ID_ANDROID = "com.kestovar.mossbud";
    public const string APP_ID_IOS = "1441207313";


    public DateTime firstRunTime;
    /// <summary>
    /// Start of the current session in UTC; a resume after more than an hour away moves it forward.
    /// </summary>
    public DateTime appOpenTime;
    /// <summary>
    /// Set in Awake when no first-run time was stored, and true for the rest of that session.
    /// </summary>
    bool isFirstRun;
    /// <summary>
    /// Set near the end of InitApp; the static Ready reads it, and queued Init callbacks run right
    /// after.
    /// </summary>
    bool ready;
    /// <summary>
    /// While set, UpdateBanner does nothing; the next resume after the start-up clears it.
    /// </summary>
    bool delayUpdateBanner;
    // The desktop has no engine-side remote settings service, so its update never arrives.
    readonly bool isRemoteSettingsUpdated = false;
    /// <summary>
    /// Separate from ready, because the start-up does not wait for the player to answer the gate.
    /// </summary>
    bool gateClosed;

    /// <summary>The mini-game currently running.</summary>
    public static GameManagerBase? CurrentGame;

    /// <summary>
    /// Statics outlive a World, so each new one starts by clearing them. A static field added to
    /// any part of this class that holds per-run state belongs in this list.
    /// </summary>
    static AppManager() => World.Created += _ =>
    {
        CurrentGame = null;
        pendingScene = null;
        sceneLoadCallback = null;
        sceneListenerOn = false;
        initCallback = null;
        SpecialEventsDict = null;
        lastAnalyticsScreen = "";
    };

    public static AppManager? Instance => Sole<AppManager>.Instance;

    /// <summary>An app root exists and its start-up routine has finished.</summary>
    public static bool Ready => Instance is { ready: true };

    public bool IsFirstRun => isFirstRun;

    /// <summary>The first-run time (UTC): the app root's, else the stored one, else now.</summary>
    public static DateTime FirstRunTimeUtc =>
        Instance is { } app ? app.firstRunTime : GameUtils.TryGetPrefsDate(FIRST_RUN_TIME_KEY, Time.UtcNow).ToUniversalTime();

    /// <summary>The consent gate has run its completion action.</summary>
    public bool IsGateClosed => gateClosed;

    public static int DailyRewardMode
    {
        get => Prefs.GetInt(DAILY_REWARD_MODE_KEY, 1);
        set => Prefs.SetInt(DAILY_REWARD_MODE_KEY, value);
    }

    // ------------------------------------------------------------------ creation

    protected override void Awake()
    {
        // The breadcrumbs between the steps show in a crash report how far the start-up got.
        CrashlyticsLog("AppManager.Awake: begin");
        // Screens prepare ahead only once the start-up is done (the catalogue sorted, the profile read).
        IdleWork.Of(World.Current).Gate = static () => Ready;
        CanvasUtils.SetCanvas("CommonUI");
        CrashlyticsLog("AppManager.Awake: canvas");
        // These events and the configuration action below are static, so OnDestroy has to undo
        // each subscription or a destroyed root would still be called.
        ModalPanel.OnEnableAction += PopupOpened;
        ModalPanel.OnDisableAction += PopupClosed;
        CrashlyticsLog("AppManager.Awake: modal actions");
        // A second root is only logged; the claim below goes ahead either way.
        if (Sole<AppManager>.HeldByOther(this)) Log.Error("Muliple AppManager instances detected");
        Sole<AppManager>.Claim(this);
        SdkHost.Current = new AppSdkHost();
        CrashlyticsLog("AppManager.Awake: instance");
        StartupStep("tracking config", () => TrackingManager.UpdateTrackingConfig(false));
        CrashlyticsLog("AppManager.Awake: tracking config");
        // The check avoids a second initialisation when the client was already started elsewhere;
        // in that case OnServiceReady is not registered from here.
        StartupStep("service client", () => { if (!FirebaseHelper.InitializeCalled) FirebaseHelper.Instance.Initialize(null, OnServiceReady); });
        CrashlyticsLog("AppManager.Awake: service client");
        FirebaseHelper.RemoteConfigUpdateAction += OnRemoteConfigUpdate;
        CrashlyticsLog("AppManager.Awake: remote config action");
        // Only file access errors are tolerated here; anything else leaves Awake as an exception.
        try { SlimeStorage.CreateFolders(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { LogException("Unable to create the slime folders", ex, this); }
        CrashlyticsLog("AppManager.Awake: folders");
        // The missing key is the sole sign of a first run, so it has to be tested before the time
        // is written.
        if (!Prefs.HasKey(FIRST_RUN_TIME_KEY))
        {
            isFirstRun = true;
            StartupStep("first run time", () => GameUtils.SetPrefsDate(FIRST_RUN_TIME_KEY, Time.UtcNow));
        }
        CrashlyticsLog("AppManager.Awake: first run");
        // Read back from Prefs even in the first run, so the value in memory is the one later
        // sessions will see.
        firstRunTime = ReadFirstRunTime();
        appOpenTime = Time.UtcNow;
        CrashlyticsLog("AppManager.Awake: end");
    }

    static DateTime ReadFirstRunTime()
    {
        var now = Time.UtcNow;
        // DateTime.MinValue serves as the mark for a missing or unreadable date. In that case the
        // player counts as having started now, but the stored value is left alone.
        var t = GameUtils.TryGetPrefsDate(FIRST_RUN_TIME_KEY, DateTime.MinValue);
        if (t == DateTime.MinValue)
        {
            Log.Error("Invalid firstRunTime");
            return now;
        }
        return t;
    }

    protected override void OnDestroy()
    {
        ModalPanel.OnEnableAction -= PopupOpened;
        ModalPanel.OnDisableAction -= PopupClosed;
        FirebaseHelper.RemoteConfigUpdateAction -= OnRemoteConfigUpdate;
        DynamicLinks.Unsubscribe(OnDynamicLinkReceived);
        // The default host returns only if the current one is an AppSdkHost and this root is still
        // the claimed instance, so a newer root keeps its own.
        if (SdkHost.Current is AppSdkHost && Instance == this) SdkHost.Current = new DefaultSdkHost();
    }

    /// <summary>
    /// Callback of the service client. Links are subscribed to here, after the first event has gone
    /// out, and an error is reported rather than thrown back into the client.
    /// </summary>
    void OnServiceReady()
    {
        try
        {
            AnalyticsEvent("FirebaseInited");
            PlatformServices.Analytics.SetUserProperty("app_version", VersionManager.CURRENT_VERSION);
            DynamicLinks.Subscribe(OnDynamicLinkReceived);
        }
        catch (Exception ex)
        {
            LogException("Caught Exception in _FirebaseHelper.Init", ex, this);
        }
    }

    // ------------------------------------------------------------------ scene start

    protected override void Start()
    {
        var sw = Stopwatch.StartNew();
        CrashlyticsLog("AppManager.Start: begin");
        BusyPanel = CommonUIManager.BusyPanel;
        StartupStep("tracking", () => TrackingManager.Instance?.Init(GatePanel.ReadyForAnalytics, new[] { "LevelUp5" }));
        // InitApp only leaves a breadcrumb before its first yield, so its real work begins after
        // this method has finished.
        StartCoroutine(InitApp());
        CrashlyticsLog("AppManager.Start: before RefreshNotificationData");
        StartupStep("notifications", NativeShare.RefreshNotificationData);
        CrashlyticsLog("AppManager.Start: after RefreshNotificationData");
        Log.Info($"AppManager.Start: {sw.Elapsed.TotalSeconds:0.000} s");
        if (!string.IsNullOrEmpty(World.Current.App.LaunchLink)) StartupStep("launch link", () => DynamicLinks.Deliver(World.Current.App.LaunchLink!));
    }

    /// <summary>
    /// One step of the start-up: a step that throws is logged in one line naming it and its cause,
    /// its fallback runs (itself guarded), and the start goes on, so nothing the data folder or the
    /// configuration holds can leave the loader waiting.
    /// </summary>
    internal static bool StartupStep(string name, Action step, Action? fallback = null)
    {
        // The result is true only when the step itself succeeded; a fallback that worked still
        // gives false.
        try
        {
            step();
            return true;
        }
        catch (Exception ex)
        {
            LogException($"Start-up step \"{name}\" failed ({ex.GetType().Name}: {ex.Message}); {(fallback is null ? "skipped" : "falling back")}", ex);
            if (fallback is not null)
            {
                try { fallback(); }
                catch (Exception ex2) { LogException($"Start-up step \"{name}\": the fallback failed too ({ex2.GetType().Name}: {ex2.Message})", ex2); }
            }
            return false;
        }
    }

    /// <summary>
    /// The order matters: services are awaited before the start-up events, subsystems are prepared
    /// before the intro and the gate appear, and ready comes last so that Init callbacks find
    /// everything in place.
    /// </summary>
    IEnumerator InitApp()
    {
        CrashlyticsLog("beginning of InitApp()");
        yield return null;

        // With no gate in the scene, or if the lookup throws, the defaults stand: ads start right
        // away and OnGateClosed is called directly further down.
        GatePanel? gate = null;
        bool loadAds = true;
        StartupStep("consent gate", () =>
        {
            gate = GatePanel.Instance;
            loadAds = gate is null || !gate.IsGateRequired;
        });
        // When consent is still required, ads are left to OnGateClosed.
        if (loadAds) StartupStep("ads", InitAds);
        CrashlyticsLog("InitApp() - after InitAds()");
        StartupStep("vibration", VibrationManager.Init);
        // Taken after the ads and vibration steps, so their duration does not eat into the time
        // limit.
        float start = Time.TimeSinceStart;
        yield return null;

        // HandleFirstConfig enrols an install in A/B tests only if the configuration arrives
        // before ready, so shortening the first-run limit would lose enrolments.
        float timeout = isFirstRun ? 10f : 6f;
        while (!ServicesReady())
        {
            if (Time.TimeSinceStart > start + timeout)
            {
                // Records which service was missing; the start then goes on without it, so an
                // offline player is not stuck on the loader.
                StartupStep("init timeout event", () => AnalyticsEvent("InitTimeout", new Dictionary<string, object>
                {
                    ["firebase"] = FirebaseHelper.IsInitialized,
                    ["unityremotesettings"] = isRemoteSettingsUpdated,
                    ["firebaseremoteconfig"] = FirebaseHelper.IsRemoteConfigReady,
                    ["adready"] = true,
                }));
                break;
            }
            yield return null;
        }
        CrashlyticsLog("InitApp() - after ads ready");
        yield return null;

        StartupStep("start-up events", SendStartupEvents);
        InitSubsystems();
        bool intro = false;
        StartupStep("intro", () =>
        {
            // Players past this onboarding state skip the intro scene.
            if (UserData.OnboardingState > (int)PetOnboardingState.IntroSlimeAppear) return;
            AddScene(AppScenes.Intro);
            // Set after AddScene, so a failed load does not count as an intro.
            intro = true;
        });
        // Gives the added scene a frame before the gate is shown.
        if (intro) yield return null;

        // Should showing the gate fail, the fallback runs its completion action directly;
        // otherwise analytics, ads and the intro would never start.
        if (gate is not null) StartupStep("consent gate", () => gate.ShowIfNeeded(OnGateClosed), OnGateClosed);
        else OnGateClosed();
        yield return null;

        // Reached even while the gate is still open; IsGateClosed tells whether it has been
        // answered.
        ready = true;
        CrashlyticsLog("end of InitApp()");
        // Taken out and cleared before the call, so the queued callbacks run once. As ready is
        // already set, an Init call made inside a callback runs at once instead of queuing.
        var cb = initCallback;
        initCallback = null;
        if (cb is not null) StartupStep("init callback", cb);
    }

    /// <summary>The service client and its remote configuration are ready; a client that cannot tell counts as ready.</summary>
    static bool ServicesReady()
    {
        try { return FirebaseHelper.IsInitialized && FirebaseHelper.IsRemoteConfigReady; }
        catch (Exception ex)
        {
            LogException($"Start-up step \"services\" failed ({ex.GetType().Name}: {ex.Message}); going on without them", ex);
            return true;
        }
    }

    /// <summary>
    /// Runs before ready is set, so these events go out without "Days". Everything is one step of
    /// InitApp: an exception skips the remaining events but not the start-up.
    /// </summary>
    void SendStartupEvents()
    {
        if (!FirebaseHelper.IsInitialized) LogException("Unable to init Firebase", null, this);

        var now = Time.UtcNow;
        // Days since the previous start as a fraction, so 36 hours give 1.5; zero when no earlier
        // start is stored.
        float daysFromLast = 0f;
        if (Prefs.HasKey(LAST_INIT_TIME_KEY))
        {
            var last = GameUtils.TryGetPrefsDate(LAST_INIT_TIME_KEY, now);
            daysFromLast = (float)(now - last).TotalDays;
        }
        var startData = new Dictionary<string, object>
        {
            ["shareCount"] = Prefs.GetInt(SHARE_COUNT_KEY, 0),
            ["daysFromLast"] = daysFromLast,
            ["version"] = VersionManager.CURRENT_VERSION,
            ["internet"] = World.Current.App.InternetReachable ? "ReachableViaLocalAreaNetwork" : "NotReachable",
            ["startupTime"] = Time.RealtimeSinceStartup,
        };
        // Overwritten only after the gap to the previous start has been measured.
        GameUtils.SetPrefsDate(LAST_INIT_TIME_KEY, now);

        var deviceData = new Dictionary<string, object>
        {
            ["shaderLevel"] = 50,
            ["devModel"] = "Desktop",
            ["graphicsDevName"] = "OpenGL",
            ["appVersion"] = VersionManager.CURRENT_VERSION,
            ["isDetailed"] = IsDetailedAnalyticsUser() ? 1 : 0,
        };

        CrashlyticsLog("InitApp() - calling UpdateTrackingConfig()");
        TrackingManager.UpdateTrackingConfig(true);

        if (isFirstRun) AnalyticsEvent("FirstInit", deviceData);
        else
        {
            // Whole hours, rounded down: the window runs from 24 hours up to just under 48 after
            // the first run, so 47 h 59 min still counts and 48 h does not. The stored flag limits
            // the event to one per install.
            var hours = (int)Math.Floor((now - firstRunTime).TotalHours);
            if (hours >= 24 && hours <= 47 && !Prefs.HasKey(RETENTION_D1_REPORTED_KEY))
            {
                AnalyticsEvent("RetentionD1");
                Prefs.SetInt(RETENTION_D1_REPORTED_KEY, 1);
            }
        }
        // Depends on its own flag rather than isFirstRun, so an existing install without the flag
        // sends it too.
        if (Prefs.GetInt(FIRST_USAGE_KEY, 0) == 0)
        {
            AnalyticsEvent("FirstUsage", deviceData);
            Prefs.SetInt(FIRST_USAGE_KEY, 1);
        }
        if (isFirstRun) AnalyticsEvent("OtherAppsInstalled");
        // The true argument also sends numbered events such as "AppInit1" and "AppInit10" at the
        // count steps.
        AnalyticsEvent("AppInit", startData, true);

        var prev = VersionManager.PREV_VERSION;
        // Sent only when the current version can be read and is higher than the previous one.
        if (VersionManager.TryParse(VersionManager.CURRENT_VERSION, out var cur) && cur > prev)
            AnalyticsEvent("AppUpdate", new Dictionary<string, object>
            {
                ["first"] = Prefs.GetString(VersionManager.FIRST_VER_KEY, ""),
                ["from"] = prev.ToString(),
                ["to"] = VersionManager.CURRENT_VERSION,
            });
    }

    /// <summary>
    /// Each subsystem has its own step, so one that fails does not hold back the next, and one
    /// absent from the scene is skipped by the null checks.
    /// </summary>
    void InitSubsystems()
    {
        StartupStep("bottom menu", () => BottomMenu.instance?.InitMode());
        StartupStep("user data", () => UserData.instance?.LateInit());
        StartupStep("create data", () => CreateData.Instance?.LateInit());
        StartupStep("gacha", () => GachaManager.instance?.OnAppInit());
        StartupStep("level badge", () => LevelBadge.InitBadgeAnimations()?.LateInit());
        var pet = MossbudManager.instance;
        // Goes ahead of the slime and the pet's look, so the first-run assets are set before
        // either is loaded.
        if (isFirstRun) StartupStep("first assets", () => pet?.SetFirstAssets());
        // If the saved slime cannot be loaded, the default one takes its place.
        StartupStep("pet slime", () => pet?.LoadSavedSlime(""), () => pet?.LoadDefaultSlime());
        StartupStep("pet face", () => PetFace.instance?.Init());
        StartupStep("pet look", () => pet?.LoadSavedPet());
        StartupStep("banner", UpdateBanner);
        StartupStep("badge count", () => BottomMenu.instance?.SetCountNewBadge());
        StartupStep("unpaid gifts", GiftReceiver.PayUnpaidGifts);
    }

    /// <summary>
    /// The gate's completion action, also called directly when there is no gate and as the fallback
    /// when showing it fails. Analytics, attribution and the ads held back for consent start from
    /// here.
    /// </summary>
    void OnGateClosed()
    {
        StartupStep("gate hide", () => GatePanel.Instance?.Hide());
        StartupStep("analytics", FirebaseAnalyticsHelper.StartAnalytics);
        StartupStep("attribution", () => TrackingManager.Instance?.StartMMP());
        // When the permission request returns true, this step does not start the ads itself.
        StartupStep("ads after the gate", () => { if (!NotifHelper.RequestAllPermissionsForStage(RequestStage.GateClose)) InitAds(); });
        gateClosed = true;
        StartupStep("intro start", () => IntroManager.Instance?.StartIntro());
        // The daily reward is kept away from players still in onboarding.
        StartupStep("daily reward", () => { if (UserData.OnBoardingDone) CommonUIManager.Get<DailyRewardPanel>()?.ShowIfNeeded(); });
    }

    // ------------------------------------------------------------------ ads and banner

    public void InitAds()
    {
        // The age answer is read at the time of the call, so a call after the gate closes uses the
        // player's latest answer.
        var mature = GatePanel.IsSenior;
        Log.Info($"Initializing ads, is mature: {(mature ? "True" : "False")}");
        // The ad networks find their views (the cross-promotion carousel and banner) on this canvas.
        CanvasUtils.SetCanvas("CrossProCanvas");
        AdManager.Instance?.Init(mature);
    }

    /// <summary>
    /// Despite its name it only hides banners, and does nothing during onboarding or while an
    /// update is delayed.
    /// </summary>
    public void UpdateBanner()
    {
        if (!UserData.OnBoardingDone || delayUpdateBanner) return;
        AdManager.Instance?.Hide();
    }

    public void DelayUpdateBanner() => delayUpdateBanner = true;

    /// <summary>
    /// Popups that open or close during the start-up are ignored; InitSubsystems makes its own
    /// banner call.
    /// </summary>
    void PopupOpened(string name) { if (Ready) UpdateBanner(); }
    void PopupClosed(string name) { if (Ready) UpdateBanner(); }

    public void OpenStoreLink() => NativeShare.OpenAppstorePage(APP_ID_IOS, APP_ID_ANDROID);

    // ------------------------------------------------------------------ pause and resume

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            // Saved on pause because the process may be ended in the background without any
            // further call.
            GameUtils.SetPrefsDate(LAST_SESSION_TIME_KEY, Time.UtcNow);
            ResetAnalyticsScreen();
            PetStatus.Save();
            return;
        }
        FirebaseHelper.StartRemoteConfigFetch();
        if (delayUpdateBanner && Ready)
        {
            delayUpdateBanner = false;
            // The flag is cleared first, otherwise UpdateBanner would return early when it runs a
            // frame later.
            GameUtils.DelayedFrameActionInvoke(this, UpdateBanner, 1);
        }
        try
        {
            var now = Time.UtcNow;
            var last = GameUtils.TryGetPrefsDate(LAST_SESSION_TIME_KEY, now);
            // More than an hour away counts as a new session: 61 minutes qualify, 60 exactly do
            // not. A missing time defaults to now, giving zero hours.
            if ((now - last).TotalHours > 1)
            {
                appOpenTime = now;
                // The daily reward is not shown over a running mini-game; without a pet manager
                // the comparison is true and it is offered.
                if (MossbudManager.instance?.state != MossbudManager.State.Game) CommonUIManager.Get<DailyRewardPanel>()?.ShowIfNeeded();
            }
        }
        catch (Exception) { /* measuring the absence never stops a resume */ }
    }

    // ------------------------------------------------------------------ links

    /// <summary>A link that opened the app: a gift when its query parameter "t" is "gift".</summary>
    public void OnDynamicLinkReceived(object? sender, string link)
    {
        Log.Info($"Received dynamic link {LogText.Shorten(link)}");
        Dictionary<string, string> query;
        // Links come from outside the app, so an unreadable one is logged and ignored.
        try { query = GameUtils.GetUriQueryParams(link); }
        catch (Exception ex) when (ex is UriFormatException or ArgumentException or FormatException)
        {
            Log.Warning("Unreadable link: " + ex.Message);
            return;
        }
        if (query.TryGetValue("t", out var t) && t == "gift")
        {
            // The receiver is looked up on this same object, so the two components have to be
            // placed together.
            var receiver = GetComponent<GiftReceiver>();
            if (receiver is null) Log.Error("No GiftReceiver beside the AppManager");
            else receiver.Init(link);
        }
    }

    // ------------------------------------------------------------------ developer clock shift

    static readonly string[] ShiftedKeys =
    {
        LAST_SESSION_TIME_KEY, AlbumCardSpecialOffer.CARD_SPECIAL_OFFER_TIME_KEY, "LatestMissionRefresh", "LastChallengeTime", "LastCoinsReward",
        "LastDailyReward", RatePopup.RATING_LAST_KEY, "LAST_DAILY_REWARD_KEY", "LastFlyingChestShowTime", "NextSicknessTime",
        "update.happiness", "update.fullness", "update.cleanliness", "update.wakefullness",
    };

    /// <summary>
    /// Makes the app behave as if the given hours had passed by moving stored times back. Both
    /// Prefs and the copies already in memory have to move, or the two would disagree until the
    /// next start.
    /// </summary>
    public static void PromoteUserTime(float hours = 24f)
    {
        var now = Time.UtcNow;
        var first = GameUtils.TryGetPrefsDate(FIRST_RUN_TIME_KEY, now).AddHours(-hours);
        if (Instance is { } app) app.appOpenTime = app.appOpenTime.AddHours(-hours);
        SubPrefsDateHours(Gallery.GachaManager.NEXT_GACHA_TIME_KEY, hours);
        // The running gacha manager holds its own next time and has to read the shifted one.
        GachaManager.instance?.ReloadNextGachaTime();
        GameUtils.SetPrefsDate(FIRST_RUN_TIME_KEY, first);
        foreach (var key in ShiftedKeys) SubPrefsDateHours(key, hours);
        // Loaded after the loop, so the pet status is read with the shifted times in place.
        PetStatus.Load();
        if (Instance is { } a)
        {
            a.firstRunTime = first;
            if (DirtManager.instance is { } dirt) dirt.lastPoopTime = -200f;
        }
    }

    /// <summary>
    /// Moves one stored date back, so 24 hours turn today 10:00 into yesterday 10:00. A missing key
    /// stays missing, which keeps "never happened" distinct from "happened a day ago"; an
    /// unreadable date is treated as now.
    /// </summary>
    public static void SubPrefsDateHours(string key, float hours)
    {
        if (!Prefs.HasKey(key)) return;
        var t = GameUtils.TryGetPrefsDate(key, Time.UtcNow);
        GameUtils.SetPrefsDate(key, t.AddHours(-hours));
    }

    // ------------------------------------------------------------------ inert app-wide operations

    public static void ShowNotification(string text) { }
    /// <summary>
    /// Accepts its arguments and shows nothing, like the other operations of this group.
    /// </summary>
    public static void ShowNotification(string text, bool richText, Sprite? image, float animSpeed = 1f) { }
    public static void ShowNotificationRichText(string text) { }
    public static void ShowUpdateDialog(string? message = null) { }
    public static void SetOnboardComplete() { }
    /// <summary>
    /// A constant answer, not the player's progress; the code above asks UserData.OnBoardingDone
    /// for that.
    /// </summary>
    public static bool IsOnboardComplete() => true;
    /// <summary>
    /// Answers false even while a popup is open, so it cannot be used to detect one.
    /// </summary>
    public static bool IsModalPanelActive() => false;
}
