using Mossbud.Common;
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kestovar.SDK.Configuration;
using Kestovar.SDK.Tracking;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Kestovar.SDK;

/// <summary>
/// Local notifications: one channel, the permission request at a configurable stage of the first
/// run, the reminder schedule made at every pause and cancelled at every resume, and the routing
/// of a tapped notification once the app is ready.
/// </summary>
public sealed class NotifHelper : Component, INotificationProvider
{
    public const string CHANNEL_ID = "QMRT";
    public const string NOTIFICATIONS_IDS_KEY = "NotificationIDs";
    public const string REGISTERED_KEY = "NotificationsRegistered";
    public const int GACHA_NOTIFICATION_START = 500000;
    public const int COINS_NOTIFICATION_START = 500000;
    public const int SCHEDULE_FIRST_ID = 500100;
    public const int FORCED_ID = 500099;

    /// <summary>Set by the debug menu: the next pause also schedules one notification 5 s later.</summary>
    public static bool forceNotificationNow;

    public static NotificationChannel? channel;

    public List<int> notificationIds = new();
    public string cachedID = "", cachedType = "", cachedParam = "";

    static readonly Dictionary<string, Action> routes = new();

    static NotifHelper() => World.Created += _ =>
    {
        forceNotificationNow = false;
        channel = null;
        Game = NoNotificationGame.Instance;
        routes.Clear();
    };

    /// <summary>What the reminders and the pause report read of the game; the pet screen installs it.</summary>
    public static INotificationGame Game { get; set; } = NoNotificationGame.Instance;

    /// <summary>
    /// Where a tapped notification of that type leads, once the app is ready; each subsystem adds the
    /// types it schedules. A type with no route goes nowhere.
    /// </summary>
    public static void Route(string type, Action open) => routes[type] = open;

    public static NotifHelper? Instance => Sole<NotifHelper>.Instance;

    static ILocalNotificationService Service => PlatformServices.Notifications;

    protected override void Awake()
    {
        Sole<NotifHelper>.Claim(this);
        Service.Initialize();
        SdkHost.Current.CrashlyticsLog("[CLT/NotificationsManager]:  InitNotificationChannel");
        channel = new NotificationChannel(CHANNEL_ID, "Zandry Notifications", "Zandry Notifications");
        Service.RegisterChannel(channel);
        Service.Tapped += OnTapped;
    }

    protected override void OnDestroy()
    {
        Service.Tapped -= OnTapped;
        Sole<NotifHelper>.Release(this);
    }

    protected override void Start()
    {
        RegisterNotifications(true);
        HandleNotifications();
        CancelNotifications();
    }

    protected override void Update()
    {
        if (cachedID.Length > 0 && SdkHost.Current.IsAppReady) ContinueHandlingClicks();
    }

    /// <summary>A tap while the game runs: read it as the opening notification, as a resume would.</summary>
    void OnTapped() => HandleNotifications();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            SdkHost.Current.CrashlyticsLog("NotifHelper.OnApplicationPause: resumed");
            LoadNotificationsIDs();
            HandleNotifications();
            CancelNotifications();
            return;
        }
        SdkHost.Current.CrashlyticsLog("NotifHelper.OnApplicationPause: paused");
        notificationIds.Clear();
        SetPetNotifications();
        try
        {
            // The report carries the pet screen's state: without a pet screen it is not sent.
            if (Game.PetScreenState is { } petState)
            {
                SdkHost.Current.AnalyticsEvent("Pause", new Dictionary<string, object>
                {
                    ["Notifications"] = notificationIds.Count,
                    ["appState"] = petState,
                    ["coins"] = Game.Coins,
                    ["notificationsEnabled"] = Service.IsChannelEnabled(CHANNEL_ID),
                    ["IsPlayingAd"] = SdkHost.Current.IsPlayingAd,
                });
            }
        }
        catch (Exception)
        {
            // the pause event is best effort; the schedule is saved either way
        }
        SaveNotificationsIDs();
    }

    // ------------------------------------------------------------------ stages

    public RequestStage GetRequestStage(string key, RequestStage defaultStage)
    {
        var text = FirebaseHelper.GetString(key, defaultStage.ToString());
        if (Enum.TryParse<RequestStage>(text, out var stage) &&
            (Enum.IsDefined(stage) || int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
            return stage;
        Log.Error("Unsupported NotificationRequestStage: " + text);
        return defaultStage;
    }

    public RequestStage GetDisabledStage() => RequestStage.Disabled;
    public RequestStage GetDefaultRequestStage() => RequestStage.GateClose;
    public RequestStage GetLastStageForTracking() => RequestStage.TabChange;

    /// <summary>Asks for the stage's permissions and registers its notifications; answers whether a request was shown.</summary>
    public static bool RequestAllPermissionsForStage(RequestStage stage)
    {
        var requested = false;
        if (!GatePanel.IsAgeDetermined || (GatePanel.IsSenior && GatePanel.IsGDPRPersonalizationApproved))
            requested = TrackingManager.Instance?.RequestTrackingForStage(stage) ?? false;
        var self = Instance;
        if (self is not null) GameUtils.DelayedFrameActionInvoke(self, () => self.RegisterNotificationsForStage(stage), requested ? 10 : 0);
        return requested;
    }

    public void RegisterNotificationsForStage(RequestStage stage)
    {
        var configured = GetRequestStage("NotificationRequestStage", RequestStage.GateClose);
        if (stage == configured || configured == RequestStage.GateClose) RegisterNotifications(false);
    }

    public void RegisterNotifications(bool isInit)
    {
        var registered = IsNotificationRegistered();
        if (registered != isInit) return;
        if (!isInit) FirebaseMessagingHelper.InitializeMessaging();
        if (!registered) StartCoroutine(RequestPermission());
        Prefs.SetInt(REGISTERED_KEY, 1);
    }

    IEnumerator RequestPermission()
    {
        var request = Service.RequestPermission();
        while (request.Status == NotificationPermissionStatus.RequestPending) yield return null;
    }

    public static bool IsNotificationRegistered() => World.HasCurrent && Prefs.GetInt(REGISTERED_KEY, 0) > 0;

    // ------------------------------------------------------------------ schedule

    /// <summary>The reminder schedule: one notification per entry of the day list, from tomorrow at the configured hour.</summary>
    public void SetPetNotifications()
    {
        var hour = FirebaseHelper.GetFloat("GachaNotificationHour", 17.1f, RemoteRange.HourOfDay);
        // Whole seconds: a float hour such as 17.1 would otherwise land a fraction of a second after 17:06.
        var start = Time.Now.Date.AddDays(1).AddSeconds(Math.Round(hour * 3600.0));
        var days = GameUtils.SplitToInts(FirebaseHelper.GetString("GachaNotificationsDays", "0,1,3,6,7,10,15,20,30,67,101"));
        if (forceNotificationNow)
        {
            Log.Info("Forcing coins notification now...");
            var (t, m, ty, ic) = RandomPetNotification();
            Schedule(FORCED_ID, Time.Now.AddSeconds(5), t, m, ty, "", ic);
            forceNotificationNow = false;
        }
        for (int i = 0; i < days.Count; i++)
        {
            var (title, text, type, icon) = RandomPetNotification();
            var when = start.AddDays(days[i]);
            if (i >= 2 && GameRandom.Value > 0.5f)
                when = when.Date.Add(TimeSpan.FromHours(GameRandom.Range(7.5f, 20.5f)));
            Schedule(SCHEDULE_FIRST_ID + i, when, title, text, type, "", icon);
        }
    }

    /// <summary>Draws the title, text, type and large icon of one reminder.</summary>
    public (string title, string text, string type, string icon) RandomPetNotification()
    {
        if (Game.DailyRewardOn && GameRandom.Value > 0.7f)
            return ("Something is waiting...", "Come collect your daily reward !!!" + Emoji(" 💰"), "daily", "large_icon_daily");
        var k = GameRandom.Range(0, 4);
        var (title, text, emoji) = k switch
        {
            0 => ("I'm so Hungry!!!", "Please come and feed me.", " 🍐"),
            1 => ("I'm getting dirty!!!", "Please come wash me.", " 🛀"),
            2 => ("It's so boring here!!!", "Come and play with me.", " 🎮"),
            _ => Game.PetSleeping
                ? ("I've been sleeping for so long!!!", "Somebody please turn on the light.", " 💡")
                : ("I haven't slept for ages!!!", "Somebody please turn off the light.", " 😴"),
        };
        return (title, text + Emoji(emoji), "pet", "large_icon_pet");
    }

    public void Schedule(int id, DateTime when, string title, string message, string type, string param, string largeIconID)
    {
        try
        {
            var intent = IntentData(id.ToString(CultureInfo.InvariantCulture), type, param);
            Service.SendNotification(new LocalNotification
            {
                Title = title,
                Text = message,
                SmallIcon = "small_icon",
                LargeIcon = string.IsNullOrEmpty(largeIconID) ? null : largeIconID,
                FireTime = when,
                IntentData = intent,
            }, CHANNEL_ID);
            notificationIds.Add(id);
        }
        catch (Exception ex)
        {
            Log.Error("Error while sending notification: " + ex.Message);
        }
    }

    /// <summary>The intent data of a notification: {"list":[id,type,param]}.</summary>
    public static string IntentData(string id, string type, string param) =>
        JsonSerializer.Serialize(new Dictionary<string, string[]> { ["list"] = new[] { id, type, param } });

    static List<string>? ReadIntentData(string data)
    {
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("list", out var list) ||
                list.ValueKind != JsonValueKind.Array) return null;
            var items = new List<string>();
            foreach (var e in list.EnumerateArray()) items.Add(e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText());
            return items.Count >= 3 ? items : null;
        }
        catch (JsonException) { return null; }
    }

    // ------------------------------------------------------------------ taps

    /// <summary>Reads the notification whose tap opened or resumed the app.</summary>
    public void HandleNotifications()
    {
        var n = Service.GetLastNotificationIntent();
        if (n is null) return;
        var items = ReadIntentData(n.Notification.IntentData);
        if (items is null)
        {
            SdkHost.Current.CrashlyticsLog("[CLT/NotificationsManager]: Can't read android notification intent data - " + n.SystemId.ToString(CultureInfo.InvariantCulture));
            Log.Info("Can't read android notification intent data.");
            return;
        }
        HandleClickedNotification(items[0], items[1], items[2]);
    }

    public void HandleClickedNotification(string id, string type, string param)
    {
        SdkHost.Current.CrashlyticsLog("NotifHelper - HandleClickedNotification()");
        if (notificationIds.Count == 0) LoadNotificationsIDs();
        if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) n = -1;
        if (n == -1 || !notificationIds.Contains(n))
            Log.Error("Received Notification with unknown id: " + n.ToString(CultureInfo.InvariantCulture));
        cachedID = id;
        cachedType = type;
        cachedParam = param;
    }

    public void ContinueHandlingClicks()
    {
        SdkHost.Current.CrashlyticsLog("NotifHelper - ContinueHandlingClicks()");
        Log.Info("(<: User CLICKED Notification:" + cachedID);
        var (id, type, param) = (cachedID, cachedType, cachedParam);
        // Cleared first, so that a failing route is not retried every frame.
        cachedID = cachedType = cachedParam = "";
        SdkHost.Current.AnalyticsEvent("LocalNotifClick", new Dictionary<string, object> { ["id"] = id, ["type"] = type, ["param"] = param });
        if (routes.TryGetValue(type, out var open)) open();
    }

    public bool IsPendingAction() => cachedType is "energy" or "gacha";

    public void CancelNotifications()
    {
        try { Service.CancelAll(); }
        catch (Exception ex) { Log.Error("CancelNotifications error: " + ex.Message); }
    }

    public void SaveNotificationsIDs()
    {
        Prefs.SetString(NOTIFICATIONS_IDS_KEY, string.Join(",", notificationIds.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        World.Current.Prefs.Flush();
    }

    public void LoadNotificationsIDs() => notificationIds = GameUtils.SplitToInts(Prefs.GetString(NOTIFICATIONS_IDS_KEY, ""));

    // ------------------------------------------------------------------ small helpers

    /// <summary>The text on devices that draw emoji in notifications, else the empty text.</summary>
    public static string Emoji(string text) => GetSDKLevel() >= 24 ? text : "";

    public static int GetSDKLevel() => PlatformServices.Notifications.ApiLevel;

    /// <summary>The Unix time of a local date-time, in milliseconds.</summary>
    public static long Timestamp(DateTime local)
    {
        var offset = Time.Now - Time.UtcNow;
        return (long)(DateTime.SpecifyKind(local, DateTimeKind.Unspecified) - offset - DateTime.UnixEpoch).TotalMilliseconds;
    }

    public static void SendEventsOnNotificationPermitted() { }
}

/// <summary>What the notifications read of the game above the SDK layer.</summary>
public interface INotificationGame
{
    /// <summary>The daily reward is on: a reminder may be about it.</summary>
    bool DailyRewardOn { get; }
    /// <summary>The pet is asleep (its reminder asks for the light on, else off).</summary>
    bool PetSleeping { get; }
    /// <summary>The pet screen's state for the pause report; none while there is no pet screen.</summary>
    string? PetScreenState { get; }
    /// <summary>The player's stored coins.</summary>
    int Coins { get; }
}

/// <summary>No game above the SDK: no daily reward, an awake pet, no pet screen, no coins.</summary>
public sealed class NoNotificationGame : INotificationGame
{
    public static readonly NoNotificationGame Instance = new();
    public bool DailyRewardOn => false;
    public bool PetSleeping => false;
    public string? PetScreenState => null;
    public int Coins => 0;
}
