using System.Globalization;
using System.Text.Json;

namespace Mossbud.Platform;

/// <summary>Whether the remote-configuration client can run on this device.</summary>
public enum RemoteDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

public enum RemoteFetchStatus { Success = 0, Failure = 1, Pending = 2 }

public enum RemoteFetchFailureReason { Invalid = 0, Throttled = 1, Error = 2 }

/// <summary>What the client knows of its last fetch.</summary>
public interface IRemoteFetchInfo
{
    RemoteFetchStatus LastFetchStatus { get; }
    RemoteFetchFailureReason LastFetchFailureReason { get; }

    /// <summary>When a throttled client may fetch again; may throw when the client cannot tell.</summary>
    DateTime ThrottledEndTime { get; }
}

/// <summary>
/// The remote-configuration service client: an asynchronous dependency check, fetch and activation,
/// and reads of the active configuration. Reads may come from any thread; the active configuration
/// is replaced as a whole, never changed in place.
/// </summary>
public interface IRemoteConfigService
{
    Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Fetches the configuration; one fetched less than <paramref name="cacheExpiration"/> ago is served from the cache.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched configuration the active one; answers whether anything changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The keys of the active configuration.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>The active value of a key as text; throws <see cref="KeyNotFoundException"/> for an unknown key.</summary>
    string GetValue(string key);

    IRemoteFetchInfo Info { get; }
}

/// <summary>
/// Desktop stand-in for the remote-configuration service: the configuration is a flat JSON object
/// of key to value in a file (a missing file is an empty configuration), laid key by key over the
/// values the game ships with (the served file, when one is given). A fetch reads both after a short
/// simulated delay, counted in real frame time; the activated configuration is kept in the data
/// folder so the next run starts from it, as a phone keeps its last activated configuration.
/// Since both files are local, <see cref="ActivateNow"/> can also make them active at once, before
/// anything reads them.
/// </summary>
public sealed class FileRemoteConfigService : IRemoteConfigService, IRemoteFetchInfo, IWorldSystem
{
    public const string FileName = "remote-config.json";
    public const string ActiveFileName = "remote-config.active.json";

    /// <summary>Largest configuration file that is read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    readonly string sourcePath;
    readonly string? activePath;
    readonly string? servedPath;
    readonly Logger log;
    readonly List<(double due, Action complete)> pending = new();
    double now;
    Dictionary<string, string> active = new(StringComparer.Ordinal);
    Dictionary<string, string>? fetched;
    double lastSuccessfulFetch = double.NegativeInfinity;

    public FileRemoteConfigService(string sourcePath, string? activePath, Logger log, double fetchDelaySeconds = 0.05, string? servedPath = null)
    {
        this.sourcePath = sourcePath;
        this.activePath = activePath;
        this.servedPath = servedPath;
        this.log = log;
        FetchDelaySeconds = fetchDelaySeconds;
        if (activePath is not null && DataFile.KindOf(activePath) != FileKind.Missing)
        {
            try { active = Parse(DataFile.ReadAllText(activePath, MaxFileBytes)); }
            catch (Exception ex) when (ex is IOException or JsonException or FormatException or UnauthorizedAccessException)
            {
                log.Error($"Stored remote configuration {Path.GetFileName(activePath)} is unreadable ({ex.Message}); starting without it");
            }
        }
    }

    public double FetchDelaySeconds { get; set; }

    public string SourcePath => sourcePath;

    /// <summary>The values the game ships with, below the player's file; null when none.</summary>
    public string? ServedPath => servedPath;

    // ---- IWorldSystem: completes the simulated requests ----

    public FramePhase Phase => FramePhase.EarlyUpdate;
    public int Order => -100;

    public void Run(World world) => Tick(world.Clock.RealtimeSinceStartup);

    /// <summary>Completes every request whose simulated delay has passed.</summary>
    public void Tick(double realtime)
    {
        now = realtime;
        if (pending.Count == 0) return;
        var due = pending.Where(p => p.due <= now).ToList();
        pending.RemoveAll(p => p.due <= now);
        foreach (var (_, complete) in due) complete();
    }

    // ---- IRemoteConfigService ----

    public Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(RemoteDependencyStatus.Available);

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var tcs = new TaskCompletionSource();
        LastFetchStatus = RemoteFetchStatus.Pending;
        pending.Add((now + FetchDelaySeconds, () =>
        {
            if (fetched is not null && now - lastSuccessfulFetch < cacheExpiration.TotalSeconds)
            {
                LastFetchStatus = RemoteFetchStatus.Success;
                tcs.SetResult();
                return;
            }
            try
            {
                fetched = ReadSources();
                lastSuccessfulFetch = now;
                LastFetchStatus = RemoteFetchStatus.Success;
                tcs.SetResult();
            }
            catch (Exception ex)
            {
                // Whatever goes wrong, the request finishes, so the client never waits for it forever.
                log.Error($"Remote configuration {Path.GetFileName(sourcePath)} could not be read: {ex.Message}; keeping the defaults");
                LastFetchStatus = RemoteFetchStatus.Failure;
                LastFetchFailureReason = RemoteFetchFailureReason.Error;
                tcs.SetException(new InvalidDataException($"{Path.GetFileName(sourcePath)}: {ex.Message}", ex));
            }
        }));
        return tcs.Task;
    }

    /// <summary>
    /// Reads the served and the player's file now and makes them the active configuration, as a
    /// finished fetch and activation would; the scheduled fetches still run. An unreadable player
    /// file is logged and leaves the stored configuration active.
    /// </summary>
    public void ActivateNow()
    {
        Dictionary<string, string> read;
        try { read = ReadSources(); }
        catch (Exception ex) when (ex is IOException or JsonException or FormatException or UnauthorizedAccessException)
        {
            log.Error($"Remote configuration {Path.GetFileName(sourcePath)} could not be read: {ex.Message}; keeping the stored configuration");
            return;
        }
        fetched = read;
        lastSuccessfulFetch = now;
        ActivateAsync();
    }

    /// <summary>The served values with the player's file laid over them key by key.</summary>
    Dictionary<string, string> ReadSources()
    {
        var result = ReadServed();
        if (DataFile.KindOf(sourcePath) != FileKind.Missing)
            foreach (var (k, v) in Parse(DataFile.ReadAllText(sourcePath, MaxFileBytes))) result[k] = v;
        return result;
    }

    /// <summary>The served values; a missing or broken served file is logged and serves nothing.</summary>
    Dictionary<string, string> ReadServed()
    {
        if (servedPath is null) return new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (DataFile.KindOf(servedPath) == FileKind.Missing)
                throw new FileNotFoundException("the file is missing");
            return Parse(DataFile.ReadAllText(servedPath, MaxFileBytes));
        }
        catch (Exception ex) when (ex is IOException or JsonException or FormatException or UnauthorizedAccessException)
        {
            log.Error($"Served configuration {Path.GetFileName(servedPath)} could not be read: {ex.Message}; serving the built-in defaults");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    public Task<bool> ActivateAsync()
    {
        if (fetched is null || SameAs(fetched, active)) return Task.FromResult(false);
        Volatile.Write(ref active, fetched);
        if (activePath is not null)
        {
            try { AtomicFile.WriteAllText(activePath, JsonSerializer.Serialize(fetched)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not keep the activated remote configuration: {ex.Message}");
            }
        }
        return Task.FromResult(true);
    }

    public IReadOnlyCollection<string> Keys => Volatile.Read(ref active).Keys;

    public string GetValue(string key) =>
        Volatile.Read(ref active).TryGetValue(key, out var v) ? v : throw new KeyNotFoundException(key);

    public IRemoteFetchInfo Info => this;

    public RemoteFetchStatus LastFetchStatus { get; private set; } = RemoteFetchStatus.Success;
    public RemoteFetchFailureReason LastFetchFailureReason { get; private set; } = RemoteFetchFailureReason.Invalid;
    public DateTime ThrottledEndTime => DateTime.MinValue;

    static bool SameAs(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    /// <summary>
    /// Reads a flat JSON object into texts: strings as they stand, numbers in their written form,
    /// booleans as "true"/"false", null as the empty text, nested values as their JSON text.
    /// </summary>
    public static Dictionary<string, string> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the configuration must be a JSON object of key to value");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            result[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString() ?? "",
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                _ => p.Value.GetRawText(),
            };
        }
        return result;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"remote config from {sourcePath} ({active.Count} active keys)");
}
