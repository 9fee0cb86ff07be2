namespace Mossbud.Platform;

/// <summary>
/// The device services of the current world: remote configuration, analytics, attribution, push
/// messages, mobile ads and local notifications. Each is made on first use from the world's data folder; tests
/// set fakes before the game asks for them. A new world starts with fresh services.
/// </summary>
public static class PlatformServices
{
    static IRemoteConfigService? remoteConfig;
    static IAnalyticsService? analytics;
    static IAttributionService? attribution;
    static IPushService? push;
    static IMobileAdsService? mobileAds;
    static ILocalNotificationService? notifications;
    static AnalyticsJournal? journal;

    static PlatformServices() => World.Created += _ => Reset();

    /// <summary>A remote-configuration file given on the command line, in place of the data folder's.</summary>
    public static string? RemoteConfigFile { get; set; }

    /// <summary>The remote-configuration values the game ships with, below the player's file; null serves none.</summary>
    public static string? ServedRemoteConfigFile { get; set; }

    static void Reset()
    {
        RemoteConfigFile = null;
        ServedRemoteConfigFile = null;
        remoteConfig = null;
        analytics = null;
        attribution = null;
        push = null;
        mobileAds = null;
        notifications = null;
        journal = null;
    }

    static string DataDir => World.Current.App.PersistentDataPath;

    public static AnalyticsJournal Journal =>
        journal ??= new AnalyticsJournal(Path.Combine(DataDir, AnalyticsJournal.FileName), () => World.HasCurrent ? World.Current.Clock.UtcNow : DateTime.UtcNow, World.Current.Log);

    public static IRemoteConfigService RemoteConfig
    {
        get
        {
            if (remoteConfig is not null) return remoteConfig;
            var w = World.Current;
            var file = RemoteConfigFile is { Length: > 0 } f ? Path.GetFullPath(f) : Path.Combine(DataDir, FileRemoteConfigService.FileName);
            var service = new FileRemoteConfigService(file, Path.Combine(DataDir, FileRemoteConfigService.ActiveFileName), w.Log,
                servedPath: ServedRemoteConfigFile);
            w.AddSystem(service);
            return remoteConfig = service;
        }
        set => remoteConfig = value;
    }

    public static IAnalyticsService Analytics
    {
        get => analytics ??= new JournalAnalyticsService(Journal);
        set => analytics = value;
    }

    public static IAttributionService Attribution
    {
        get => attribution ??= new JournalAttributionService(Journal);
        set => attribution = value;
    }

    /// <summary>The mobile-ads SDK; on the desktop a stand-in that never fills (<see cref="DesktopMobileAds"/>).</summary>
    public static IMobileAdsService MobileAds
    {
        get => mobileAds ??= new DesktopMobileAds();
        set => mobileAds = value;
    }

    public static IPushService Push
    {
        get => push ??= new SilentPushService();
        set => push = value;
    }

    public static ILocalNotificationService Notifications
    {
        get
        {
            if (notifications is not null) return notifications;
            var w = World.Current;
            var service = new DesktopNotificationService(w, Path.Combine(DataDir, DesktopNotificationService.FileName));
            w.AddSystem(service);
            return notifications = service;
        }
        set => notifications = value;
    }
}
