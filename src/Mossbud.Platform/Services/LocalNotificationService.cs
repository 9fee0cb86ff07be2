using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mossbud.Platform;

/// <summary>A notification channel as the app registers it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance = NotificationChannel.DefaultImportance)
{
    public const int DefaultImportance = 3;
}

/// <summary>One local notification to show at a local date-time.</summary>
public sealed record LocalNotification
{
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public string SmallIcon { get; init; } = "";
    public string? LargeIcon { get; init; }
    /// <summary>When it shows, in the game's local time.</summary>
    public DateTime FireTime { get; init; }
    public string IntentData { get; init; } = "";
}

/// <summary>A notification the system has shown (or will show) under its system id.</summary>
public sealed record DeliveredNotification(int SystemId, LocalNotification Notification);

public enum NotificationPermissionStatus { RequestPending = 0, Allowed = 1, Denied = 2 }

/// <summary>A running permission request.</summary>
public interface INotificationPermissionRequest
{
    NotificationPermissionStatus Status { get; }
}

/// <summary>The local-notification service of the device.</summary>
public interface ILocalNotificationService
{
    void Initialize();
    void RegisterChannel(NotificationChannel channel);
    bool IsChannelEnabled(string channelId);
    INotificationPermissionRequest RequestPermission();

    /// <summary>Schedules a notification; answers its system id.</summary>
    int SendNotification(LocalNotification notification, string channelId);

    /// <summary>Cancels every scheduled notification and clears the shown ones.</summary>
    void CancelAll();

    /// <summary>The notification whose tap opened or resumed the app, once; null when there is none.</summary>
    DeliveredNotification? GetLastNotificationIntent();

    /// <summary>The device level that decides whether notification texts carry emoji.</summary>
    int ApiLevel { get; }

    /// <summary>Raised on the main thread when the player taps a shown notification.</summary>
    event Action? Tapped;
}

/// <summary>
/// Desktop local notifications: the schedule is kept in "notifications.json" in the data folder.
/// While the game runs, a notification whose time has come shows as an in-game toast; the ones whose
/// time came while the game was closed are listed at the next start. Tapping a toast makes it the
/// opening notification and raises <see cref="Tapped"/>. Times follow the game clock.
/// </summary>
public sealed partial class DesktopNotificationService : ILocalNotificationService, IWorldSystem
{
    public const string FileName = "notifications.json";

    sealed class Stored
    {
        [JsonPropertyName("id")] public int Id { get; set; }
        [JsonPropertyName("channel")] public string Channel { get; set; } = "";
        [JsonPropertyName("title")] public string Title { get; set; } = "";
        [JsonPropertyName("text")] public string Text { get; set; } = "";
        [JsonPropertyName("smallIcon")] public string SmallIcon { get; set; } = "";
        [JsonPropertyName("largeIcon")] public string? LargeIcon { get; set; }
        [JsonPropertyName("fireUtc")] public DateTime FireUtc { get; set; }
        [JsonPropertyName("intent")] public string Intent { get; set; } = "";
    }

    sealed class StoredFile
    {
        [JsonPropertyName("nextId")] public int NextId { get; set; } = 1;
        [JsonPropertyName("scheduled")] public List<Stored> Scheduled { get; set; } = new();
    }

    readonly string path;
    readonly World world;
    readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    readonly List<Stored> scheduled = new();
    readonly List<DeliveredNotification> shown = new();
    readonly ToastBoard toasts;
    DeliveredNotification? opening;
    int nextId = 1;
    bool initialized;
    /// <summary>The file holds what is in memory (or is missing while nothing was ever scheduled): a cancel with nothing to cancel writes nothing.</summary>
    bool fileHoldsSchedule = true;

    public DesktopNotificationService(World world, string path)
    {
        this.world = world;
        this.path = path;
        toasts = ToastBoard.For(world);
        Load();
    }

    public event Action? Tapped;

    public int ApiLevel { get; set; } = 26;

    public IReadOnlyList<DeliveredNotification> Shown => shown;

    public IReadOnlyList<DeliveredNotification> Scheduled =>
        scheduled.Select(s => new DeliveredNotification(s.Id, ToNotification(s))).ToList();

    public FramePhase Phase => FramePhase.LateUpdate;
    public int Order => 900;

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        // What came while the game was closed is listed once, at start.
        var due = TakeDue();
        foreach (var d in due)
            world.Log.Info($"Notification while the game was closed: {d.Notification.Title} {d.Notification.Text} ({d.Notification.FireTime:yyyy-MM-dd HH:mm})");
        foreach (var d in due) Show(d);
    }

    public void RegisterChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    public bool IsChannelEnabled(string channelId) => channels.ContainsKey(channelId);

    public INotificationPermissionRequest RequestPermission() => new Granted();

    sealed class Granted : INotificationPermissionRequest
    {
        public NotificationPermissionStatus Status => NotificationPermissionStatus.Allowed;
    }

    public int SendNotification(LocalNotification n, string channelId)
    {
        if (!channels.ContainsKey(channelId)) throw new InvalidOperationException($"No notification channel '{channelId}'");
        var zone = world.Clock.LocalZone;
        var local = DateTime.SpecifyKind(n.FireTime, DateTimeKind.Unspecified);
        var s = new Stored
        {
            Id = nextId++,
            Channel = channelId,
            Title = n.Title,
            Text = n.Text,
            SmallIcon = n.SmallIcon,
            LargeIcon = n.LargeIcon,
            FireUtc = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeToUtc(local, zone), DateTimeKind.Utc),
            Intent = n.IntentData,
        };
        scheduled.Add(s);
        Save();
        return s.Id;
    }

    public void CancelAll()
    {
        bool had = scheduled.Count > 0;
        scheduled.Clear();
        shown.Clear();
        // The game cancels at every start and every resume, mostly with nothing scheduled.
        if (had || !fileHoldsSchedule) Save();
    }

    public DeliveredNotification? GetLastNotificationIntent()
    {
        var o = opening;
        opening = null;
        return o;
    }

    public void Run(World w)
    {
        if (!initialized || scheduled.Count == 0) return;
        foreach (var d in TakeDue()) Show(d);
    }

    List<DeliveredNotification> TakeDue()
    {
        var now = world.Clock.UtcNow;
        var due = scheduled.Where(s => s.FireUtc <= now).OrderBy(s => s.FireUtc).ToList();
        if (due.Count == 0) return new();
        scheduled.RemoveAll(s => s.FireUtc <= now);
        Save();
        return due.Select(s => new DeliveredNotification(s.Id, ToNotification(s))).ToList();
    }

    void Show(DeliveredNotification d)
    {
        shown.Add(d);
        toasts.Show(d.Notification.Title, d.Notification.Text, () =>
        {
            opening = d;
            world.Log.Info($"Notification tapped: {d.Notification.Title}");
            Tapped?.Invoke();
        });
    }

    LocalNotification ToNotification(Stored s) => new()
    {
        Title = s.Title,
        Text = s.Text,
        SmallIcon = s.SmallIcon,
        LargeIcon = s.LargeIcon,
        FireTime = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(s.FireUtc, world.Clock.LocalZone), DateTimeKind.Local),
        IntentData = s.Intent,
    };

    /// <summary>The schedule's file format, made at compile time: the file is read at every start and written by the start's cancel.</summary>
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(StoredFile))]
    sealed partial class FileJson : JsonSerializerContext;

    void Load()
    {
        if (DataFile.KindOf(path) == FileKind.Missing) return;
        try
        {
            var file = JsonSerializer.Deserialize(DataFile.ReadAllText(path, 4 * 1024 * 1024), FileJson.Default.StoredFile) ?? new StoredFile();
            foreach (var s in file.Scheduled)
                s.FireUtc = DateTime.SpecifyKind(s.FireUtc, DateTimeKind.Utc);
            scheduled.AddRange(file.Scheduled.Where(s => s is not null));
            nextId = Math.Max(1, file.NextId);
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            world.Log.Error($"Notification schedule {Path.GetFileName(path)} is unreadable ({ex.Message}); starting with none");
            fileHoldsSchedule = false;
        }
    }

    void Save()
    {
        try
        {
            var file = new StoredFile { NextId = nextId, Scheduled = scheduled };
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(file, FileJson.Default.StoredFile));
            fileHoldsSchedule = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            fileHoldsSchedule = false;
            world.Log.Error($"Could not write the notification schedule: {ex.Message}");
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{scheduled.Count} scheduled, {shown.Count} shown");
}
