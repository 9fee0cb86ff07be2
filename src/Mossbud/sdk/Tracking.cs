/*
 * Passes allow-listed analytics events to the attribution service and records the answer to a
 * tracking-permission request. TrackingManager.Init, run by SdkBootstrap or an app root, builds
 * AppsflyerTracking and fills the event lists; until then TrackEvent drops what it is given. The
 * attribution service starts inside Init or later through StartMMP, and only with both ids set.
 * DefaultSdkHost sends its analytics events on to TrackEvent, which filters by name. A permission
 * answer enters as a number at ConfirmAuthenticationStatus and leaves as analytics, a stored
 * preference and an event. The lists, handlers and panel are static and are reset with every new
 * world.
 */
using Mossbud.Common;
using System.Collections;
using System.Globalization;
using Kestovar.SDK.Tracking.Data;
using Kestovar.SDK.Tracking.Utilities;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Kestovar.SDK.Tracking.Data
{
    /// <summary>
    /// The numbers are a stored format: SetTrackingAuthStatus writes them to the preferences, and
    /// ConfirmAuthenticationStatus receives them as plain integers. Renumbering a member would
    /// change the meaning of answers already saved.
    /// </summary>
    public enum TrackingAuthStatus
    {
        /// <summary>
        /// Also stands for any number that matches no member.
        /// </summary>
        Error = -1,
        NotDetermined = 0,
        Restricted = 1,
        Denied = 2,
        Authorized = 3,
        NotRequired = 999,
    }
}

namespace Kestovar.SDK.Tracking
{
    /// <summary>A required setting is empty.</summary>
    public sealed class MissingValueException(string message) : Exception(message);

    /// <summary>
    /// Forwards an allow-list of analytics events, with revenue where there is any, to the
    /// attribution service, and starts that service with the privacy settings a child user needs.
    /// The app id and developer key are settings, empty by default: attribution stays off then.
    /// </summary>
    public sealed class TrackingManager : Component
    {
        /// <summary>
        /// Preference key that holds the answer as the integer of a TrackingAuthStatus.
        /// </summary>
        public const string TRACKING_AUTH_KEY = "TrackingAuth";
        /// <summary>
        /// Remote configuration key whose text names the RequestStage at which to ask.
        /// </summary>
        public const string TRACKING_STAGE_KEY = "TrackingRequestStage";

        public static TrackingManager? Instance => Sole<TrackingManager>.Instance;

        /// <summary>The app id handed to the attribution service.</summary>
        public string IOSAppId = "";
        /// <summary>Developer key for the other mobile platform; not used here.</summary>
        public string IOSDevKey = "";
        /// <summary>Developer key of the attribution service.</summary>
        public string AndroidDevKey = "";

        /// <summary>Raised when a permission answer is stored.</summary>
        public event Action<TrackingAuthStatus>? TrackingStatusDetermined;

        /// <summary>
        /// Set as the last step of Init, so an Init that throws part way leaves it false and
        /// StartMMP still refuses to run.
        /// </summary>
        bool _isInitialized;
        AppsflyerTracking? _appsflyer;
        string _adIdString = "";

        /// <summary>The click endpoint of the second attribution service.</summary>
        public string clickEndpoint = "https://app.adjust.com/";

        /// <summary>
        /// The first gate of TrackEvent. It stays empty until Init copies the attribution names in,
        /// and names compare by exact case.
        /// </summary>
        public static readonly HashSet<string> EventsAll = new(StringComparer.Ordinal);
        /// <summary>
        /// The names that may reach the attribution service. It holds the defaults from the start,
        /// and Init adds the caller's extras.
        /// </summary>
        public static readonly HashSet<string> EventsAppsflyer = new(StringComparer.Ordinal);
        static readonly string[] DefaultAttributionEvents =
            { "GachaBuy5", "AdShowInterstitial", "AdShowRewarded", "AdShowBanner", "AdShowInterstitial20d1", "FirstInit", "ad_revenue" };

        /// <summary>Analytics wait for the tracking answer (off in this app).</summary>
        public static readonly bool DELAY_ANALYTICS_UNTIL_TRACKING = false;
        static bool _trackingConfigUpdated, _trackingConfigDetermined;

        /// <summary>
        /// The direct call fills the lists for the world that exists now; the subscription repeats
        /// it for each later one.
        /// </summary>
        static TrackingManager()
        {
            ResetStatics();
            World.Created += _ => ResetStatics();
        }

        /// <summary>
        /// Clearing before the union removes the extras that an Init in the previous world added,
        /// such as "LevelUp5". EventsAll is left empty on purpose of the gate: the new world's
        /// tracker has to run Init before events pass.
        /// </summary>
        static void ResetStatics()
        {
            EventsAll.Clear();
            EventsAppsflyer.Clear();
            EventsAppsflyer.UnionWith(DefaultAttributionEvents);
            _trackingConfigUpdated = _trackingConfigDetermined = false;
        }

        public bool IsInitialized => _isInitialized;
        public AppsflyerTracking? Appsflyer => _appsflyer;

        protected override void Awake()
        {
            // Checked before the claim, so a second instance fails without displacing the first.
            if (Sole<TrackingManager>.HeldByOther(this)) throw new InvalidOperationException("Duplicate TrackingManager instance found");
            Sole<TrackingManager>.Claim(this);
        }

        protected override void OnDestroy()
        {
            Sole<TrackingManager>.Release(this);
        }

        /// <summary>Sets the tracker up; the app root calls it once with the gate's analytics answer.</summary>
        public void Init(bool start, IEnumerable<string>? EventsAppsflyerExtra = null)
        {
            // A second run would add another remote configuration handler and replace the
            // attribution object together with its started flag.
            if (_isInitialized) throw new InvalidOperationException("Duplicate TrackingManager.Init() calls");
            SdkHost.Current.CrashlyticsLog("Init tracking manager");
            // The last argument holds back the start: the constructor only initialises the
            // service, so that starting can wait for the gate's answer.
            _appsflyer = new AppsflyerTracking(IOSAppId, AndroidDevKey, true, false);
            // With ids set but start false, nothing starts here and StartMMP does it later.
            if (!_appsflyer.HasIds) Log.Info("Attribution is off: no app id or developer key is set");
            else if (start) StartAttribution();
            // The extras must join this set before it is copied into EventsAll. With the seven
            // default names and the extra "LevelUp5", both sets end up with eight.
            if (EventsAppsflyerExtra is not null) EventsAppsflyer.UnionWith(EventsAppsflyerExtra);
            EventsAll.UnionWith(EventsAppsflyer);
            FirebaseHelper.RemoteConfigUpdateAction += () => UpdateTrackingConfig(false);
            DebugTrackingRequestPanel.Initialize(ConfirmAuthenticationStatus);
            _isInitialized = true;
        }

        /// <summary>Starts the attribution service; the app root calls it when the consent gate closes.</summary>
        public void StartMMP()
        {
            // Needs a finished Init; an earlier call is logged and dropped, not queued. A call
            // after attribution has started does not start it twice, because
            // AppsflyerTracking.Start checks its own flag.
            if (!_isInitialized || _appsflyer is null)
            {
                Log.Error("StartMMP called before initialization");
                return;
            }
            StartAttribution();
        }

        /// <summary>
        /// Both callers make sure _appsflyer is set first. Only missing ids are absorbed here;
        /// other exceptions reach the caller.
        /// </summary>
        void StartAttribution()
        {
            try { _appsflyer!.Start(); }
            catch (MissingValueException ex)
            {
                // Without ids the rest of the tracker still works; only attribution stays off (the desktop's usual state).
                Log.Info("Attribution is off: " + ex.Message);
            }
        }

        /// <summary>Passes an event on to the attribution service when its name is on the allow-list.</summary>
        public static void TrackEvent(string name, string? txId = null, double price = 0, string? currency = null,
            Dictionary<string, string>? eventExtraData = null)
        {
            // Names off the list leave without a breadcrumb or log line, which matters because the
            // default host sends every analytics event through here.
            if (!EventsAll.Contains(name)) return;
            SdkHost.Current.CrashlyticsLog("Tracking event " + name);
            Log.Info("Sending tracking event: " + name);
            var sdk = PlatformServices.Attribution;
            // A stopped service or a name only in EventsAll ends here, after the event has been
            // logged but before anything is sent.
            if (sdk.IsStopped || !EventsAppsflyer.Contains(name)) return;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            // Revenue is sent only with a currency; a price without one is left out. A price of
            // 1.99 becomes "1.99000", with a point in every locale because of the invariant
            // culture.
            if (!string.IsNullOrEmpty(currency))
            {
                sdk.SetCurrencyCode(currency);
                values.Add("af_revenue", string.Format(CultureInfo.InvariantCulture, "{0:0.00000}", price));
                values.Add("af_quantity", "1");
            }
            // Add raises an exception on a repeated key, so extra data sent along with a currency
            // must not contain af_revenue or af_quantity.
            if (eventExtraData is not null)
                foreach (var (k, v) in eventExtraData) values.Add(k, v);
            sdk.SendEvent(name, values);
        }

        /// <summary>A promotion of another app (by its package id) was shown.</summary>
        public static void RecordCrossPromoImpression(string appId, string campaign, IReadOnlyDictionary<string, string> parameters) =>
            PlatformServices.Attribution.RecordCrossPromoImpression(appId, campaign, parameters);

        /// <summary>A promotion of another app was pressed: the attribution service records it and opens the app's store page.</summary>
        public static void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters, Component? host) =>
            PlatformServices.Attribution.AttributeAndOpenStore(appId, campaign, parameters, host);

        /// <summary>
        /// The result is false whether or not a request was made, so it cannot tell a caller that
        /// the stage matched.
        /// </summary>
        public bool RequestTrackingForStage(RequestStage stage)
        {
            SdkHost.Current.CrashlyticsLog("Tracking request for stage: " + stage);
            INotificationProvider? provider = NotifHelper.Instance;
            if (provider is not null)
            {
                var configured = provider.GetRequestStage(TRACKING_STAGE_KEY, provider.GetDefaultRequestStage());
                // The disabled stage wins over everything. Otherwise a request is made at the
                // configured stage and also at the provider's last stage: if GateClose is
                // configured and TabChange is the last stage, both match.
                if (configured != provider.GetDisabledStage() && (stage == configured || stage == provider.GetLastStageForTracking()))
                    RequestTracking();
            }
            return false;
        }

        public bool RequestTracking()
        {
            IsTrackingStatusDetermined();
            return false;
        }

        public static bool IsTrackingStatusDetermined()
        {
            FirebaseHelper.GetString(TRACKING_STAGE_KEY, nameof(RequestStage.GateClose));
            return true;
        }

        /// <summary>
        /// Passes a marker as the default and checks whether it comes back. The marker only has to
        /// differ from every text the key could really hold.
        /// </summary>
        public static bool IsTrackingRemoteConfigLoaded()
        {
            const string marker = "6425622718";
            return FirebaseHelper.GetString(TRACKING_STAGE_KEY, marker) != marker;
        }

        /// <summary>
        /// A fixed answer; the preference written by SetTrackingAuthStatus is not read.
        /// </summary>
        public static TrackingAuthStatus GetTrackingAuthStatus() => TrackingAuthStatus.Authorized;

        public void ConfirmAuthenticationStatus(int status)
        {
            // 2 gives Denied, while 7 matches no member and gives Error, so an unknown number is
            // never stored as it came.
            var s = Enum.IsDefined(typeof(TrackingAuthStatus), status) ? (TrackingAuthStatus)status : TrackingAuthStatus.Error;
            SendAuthStatusAnalytics(s);
            UpdateTrackingConfig(false);
            SetTrackingAuthStatus(s);
        }

        /// <summary>
        /// Approval sends a second event besides the general one. Under the default host both also
        /// reach TrackEvent, which drops them unless their names were added to the allow-list.
        /// </summary>
        public static void SendAuthStatusAnalytics(TrackingAuthStatus status)
        {
            SdkHost.Current.CrashlyticsLog("Tracking auth handler, status: " + status);
            SdkHost.Current.AnalyticsEvent("TrackingAuth", new Dictionary<string, object> { ["status"] = status.ToString() });
            if (status == TrackingAuthStatus.Authorized) SdkHost.Current.AnalyticsEvent("TrackingAuthApproved", new Dictionary<string, object>());
        }

        public static void UpdateTrackingConfig(bool forceInitIfUnavailable)
        {
            SdkHost.Current.CrashlyticsLog("Update tracking config");
            // With the delay off, a call leaves only its breadcrumb and both flags stay false.
            if (!DELAY_ANALYTICS_UNTIL_TRACKING) return;
            _trackingConfigUpdated = true;
            _trackingConfigDetermined = IsTrackingStatusDetermined();
        }

        public void SetTrackingAuthStatus(TrackingAuthStatus status)
        {
            // Stored before the event is raised, so a listener that reads the preference sees the
            // new answer.
            Prefs.SetInt(TRACKING_AUTH_KEY, (int)status);
            TrackingStatusDetermined?.Invoke(status);
        }

        /// <summary>
        /// Empty parts are skipped and the rest keep this order. Tracker "abc" with campaign
        /// "spring sale" adds "abc?campaign=spring%20sale" to the endpoint; with no parts the link
        /// ends in "?".
        /// </summary>
        public string GetTrackerClickLink(string tracker, string? campaign, string? adGroup, string? creative)
        {
            var items = new List<string>();
            if (!string.IsNullOrEmpty(campaign)) items.Add("campaign=" + Uri.EscapeDataString(campaign));
            if (!string.IsNullOrEmpty(adGroup)) items.Add("adgroup=" + Uri.EscapeDataString(adGroup));
            if (!string.IsNullOrEmpty(creative)) items.Add("creative=" + Uri.EscapeDataString(creative));
            // Joined without escaping, so it must already be in name=value form.
            if (!string.IsNullOrEmpty(_adIdString)) items.Add(_adIdString);
            // The tracker follows the endpoint directly, so clickEndpoint has to end with a slash.
            return clickEndpoint + Uri.EscapeDataString(tracker) + "?" + string.Join("&", items);
        }

        /// <summary>Reports a click by a GET request to an http(s) address.</summary>
        public IEnumerator TrackAppsflyerClick(string url)
        {
            // The scheme check matters because other absolute addresses, such as file paths, also
            // parse.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            {
                Log.Warning("WebRequest Error: not a web address");
                yield break;
            }
            Log.Info("WebRequest sending, URL: " + url);
            if (!Application.InternetReachable)
            {
                Log.Warning("WebRequest Error: no network");
                yield break;
            }
            // Lives as long as the routine does. After 20 seconds the request ends as cancelled.
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            var request = client.GetAsync(uri);
            // Polls the task from the routine instead of blocking the main thread, and waits in
            // real time so that a paused game still sees the end.
            while (!request.IsCompleted)
            {
                yield return new WaitForSecondsRealtime(0.2f);
                Log.Info("WebRequest downloading, progress: " + (request.IsCompleted ? "1" : "0"));
            }
            // A cancelled task carries no exception, hence the fallback text. An HTTP error status
            // such as 404 does not fault the task and counts as complete.
            if (request.IsFaulted || request.IsCanceled)
                Log.Warning("WebRequest Error: " + (request.Exception?.GetBaseException().Message ?? "cancelled"));
            else Log.Info("WebRequest complete without errors");
        }

        public void DeferredDeeplinkCallback(string deeplinkURL) { }

        public void onInviteLinkGenerated(string link) => throw new NotImplementedException();
        public void onInviteLinkGeneratedFailure(string error) => throw new NotImplementedException();
        public void onOpenStoreLinkGenerated(string link) => Log.Info("Store link: " + link);
    }

    /// <summary>Initialises and starts the attribution service.</summary>
    public sealed class AppsflyerTracking
    {
        public string IOSAppId { get; }
        public string DevKey { get; }
        public bool IsStarted { get; private set; }

        /// <summary>
        /// Null ids become empty texts, which lets HasIds read their lengths. The service is
        /// initialised even with empty ids; only Start insists on them.
        /// </summary>
        public AppsflyerTracking(string appId, string devKey, bool isSKadNetworkEnabled, bool start)
        {
            IOSAppId = appId ?? "";
            DevKey = devKey ?? "";
            var sdk = PlatformServices.Attribution;
            sdk.SetDebugLogging(false);
            sdk.Initialize(DevKey, IOSAppId);
            if (start) Start();
        }

        public void Start()
        {
            // Throws before any service setting is touched; TrackingManager.StartAttribution turns
            // that into a log line.
            ValidateIds();
            var child = GatePanel.IsCoppaChild;
            var sdk = PlatformServices.Attribution;
            // The child's restrictions must be in place before the service starts. They also come
            // before the IsStarted check, so a repeated call still applies them if the gate's
            // answer has changed to a child since.
            if (child)
            {
                var filter = FirebaseHelper.GetString("AFShareFilter", "").Trim();
                // A blank remote value sets no filter, but collection of the advertising id is
                // still turned off.
                if (filter.Length > 0) sdk.SetSharingFilter(filter);
                sdk.SetCollectAdvertisingId(false);
            }
            if (IsStarted) return;
            Log.Info("Starting Appsflyer mtr: " + (!child ? "True" : "False"));
            sdk.Start();
            IsStarted = true;
        }

        /// <summary>Both the app id and the developer key are set.</summary>
        public bool HasIds => IOSAppId.Length > 0 && DevKey.Length > 0;

        /// <summary>
        /// Tests the same condition as HasIds but says which value is missing; with both empty, the
        /// app id is reported.
        /// </summary>
        public void ValidateIds()
        {
            if (string.IsNullOrEmpty(IOSAppId)) throw new MissingValueException("AppsflyerTracking: ios application id is missing!");
            if (string.IsNullOrEmpty(DevKey)) throw new MissingValueException("AppsflyerTracking: devkey field is missing!");
        }

        public void onConversionDataSuccess(string conversionData) { }
        public void onConversionDataFail(string error) { }
        public void onAppOpenAttribution(string attributionData) { }
        public void onAppOpenAttributionFailure(string error) { }
    }

    /// <summary>Receives a native permission answer under the object name "TrackingHelper".</summary>
    public sealed class TrackingHelper : Component
    {
        static List<Action<int>>? _handlers = new();

        /// <summary>
        /// Handlers left over from the previous world are dropped uncalled.
        /// </summary>
        static TrackingHelper() => World.Created += _ => _handlers = new();

        protected override void Awake() => gameObject.Name = "TrackingHelper";

        public static bool RequestIDFA(Action<int> handler)
        {
            Log.Info("RequestingTrackingPermission: platform=" + Application.Platform);
            return false;
        }

        public void SetAuthorizationStatus(string status)
        {
            if (Kestovar.SDK.Extensions.RemoteConfigValueExtensions.InsideEditor) return;
            if (_handlers is null)
            {
                Log.Info("Authorization status delegates were not set.");
                return;
            }
            // Read as a 16-bit number: "3" passes, while "40000" is refused like any text that is
            // not a number, and the handlers stay registered.
            if (!short.TryParse(status, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                Log.Error("Tracking authorization answer is not a number: " + status);
                return;
            }
            // Loops over a copy, so a handler may change the list while it runs. The clearing
            // afterwards means each handler hears one answer at most, and one added during the
            // loop is dropped unheard.
            foreach (var h in _handlers.ToArray()) h(value);
            _handlers.Clear();
        }
    }
}

namespace Kestovar.SDK.Tracking.Utilities
{
    /// <summary>A development stand-in for the tracking-permission dialog.</summary>
    public static class DebugTrackingRequestPanel
    {
        public const string PANEL_NAME = "DebugTrackingRequestPanel";
        /// <summary>
        /// Null until Initialize finds the object; Activate and Deactivate then only log.
        /// </summary>
        static GameObject? _panel;

        public static bool IsInitialized { get; private set; }

        static DebugTrackingRequestPanel() => World.Created += _ =>
        {
            _panel = null;
            IsInitialized = false;
        };

        public static void Initialize(Action<int> authHandler)
        {
            if (IsInitialized) return;
            Log.Info("Initializing: DebugTrackingRequestPanel");
            // The lookup reports a missing object by raising a null-reference error, so the try
            // covers this call alone.
            try { _panel = Kestovar.SDK.Utilities.CanvasUtils.FindEntityInCanvas(PANEL_NAME); }
            catch (NullReferenceException)
            {
                // A scene without the panel loses only the panel (release builds have none).
                Log.Info("DebugTrackingRequestPanel: no \"DebugTrackingRequestPanel\" object in the canvas; the panel is off");
                return;
            }
            // Hidden before the editor check, so a panel left in the scene is also hidden outside
            // the editor.
            _panel.SetActive(false);
            if (!Kestovar.SDK.Extensions.RemoteConfigValueExtensions.InsideEditor) return;
            // Reached only in the editor with a panel found; in other cases a later Initialize
            // searches again.
            IsInitialized = true;
        }

        /// <summary>
        /// Depends on the panel having been found, not on IsInitialized.
        /// </summary>
        public static void Activate()
        {
            Log.Info("Activating debug tracking request panel");
            _panel?.SetActive(true);
        }

        public static void Deactivate()
        {
            Log.Info("Deactivating debug tracking request panel");
            _panel?.SetActive(false);
        }
    }
}
