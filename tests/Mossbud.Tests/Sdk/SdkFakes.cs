/*
 * Stands in for the remote service and the app host so that SDK tests control timing and can read
 * what was reported. A test fills the fake's remote values, starts the client through the setup
 * helpers and completes the fetch; the client then activates, which copies the remote values to
 * the active ones that reads see. The host fake simply collects events, breadcrumbs and exceptions
 * in lists. The service has to be installed before the client is initialised, an order the helpers
 * keep.
 */
using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Sdk;

/// <summary>A remote-configuration client whose fetches finish when the test says so.</summary>
sealed class FakeRemoteConfig : IRemoteConfigService, IRemoteFetchInfo
{
    /// <summary>
    /// What GetValue and Keys serve. Changes to Remote stay invisible until ActivateAsync replaces
    /// this dictionary.
    /// </summary>
    Dictionary<string, string> active;
    public Dictionary<string, string> Remote { get; } = new();
    /// <summary>
    /// Not null exactly while a fetch is waiting for CompleteFetch.
    /// </summary>
    public TaskCompletionSource? PendingFetch { get; private set; }
    public int Fetches { get; private set; }
    /// <summary>
    /// CompleteFetch does not reset this, so later fetches fail too until a test clears it.
    /// </summary>
    public bool FailNextFetch { get; set; }
    public RemoteDependencyStatus Dependency { get; set; } = RemoteDependencyStatus.Available;

    public FakeRemoteConfig(Dictionary<string, string>? activeFromEarlierRun = null) => active = activeFromEarlierRun ?? new();

    public Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Dependency);

    /// <summary>
    /// The cache time is ignored, so each call counts as a real fetch.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        LastFetchStatus = RemoteFetchStatus.Pending;
        PendingFetch = new TaskCompletionSource();
        return PendingFetch.Task;
    }

    /// <summary>Finishes the running fetch, successfully or with a network error.</summary>
    public void CompleteFetch()
    {
        // Needs a running fetch; without one the null reference fails below. The field is cleared
        // before the task ends because continuations may run inside SetResult or SetException and
        // could start a new fetch.
        var p = PendingFetch!;
        PendingFetch = null;
        if (FailNextFetch)
        {
            // Status and reason are set before the task fails, so a continuation that runs at once
            // already sees them.
            LastFetchStatus = RemoteFetchStatus.Failure;
            LastFetchFailureReason = RemoteFetchFailureReason.Error;
            p.SetException(new IOException("no network"));
        }
        else
        {
            LastFetchStatus = RemoteFetchStatus.Success;
            p.SetResult();
        }
    }

    public Task<bool> ActivateAsync()
    {
        // Copies, so that a test can edit Remote afterwards without altering the active values.
        active = new Dictionary<string, string>(Remote);
        return Task.FromResult(true);
    }

    public IReadOnlyCollection<string> Keys => active.Keys;
    /// <summary>
    /// Throws for an unknown key, so callers must check Keys or handle the exception before using a
    /// default.
    /// </summary>
    public string GetValue(string key) => active.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException(key);
    public IRemoteFetchInfo Info => this;
    public RemoteFetchStatus LastFetchStatus { get; set; } = RemoteFetchStatus.Success;
    public RemoteFetchFailureReason LastFetchFailureReason { get; set; }
    public DateTime ThrottledEndTime => DateTime.MinValue;
}

/// <summary>Records what the SDK hands the app.</summary>
sealed class FakeSdkHost : ISdkHost
{
    /// <summary>
    /// Ready by default; tests of early taps switch it off first.
    /// </summary>
    public bool IsAppReady { get; set; } = true;
    public List<string> Breadcrumbs { get; } = new();
    public List<(string name, Dictionary<string, object>? data)> Events { get; } = new();
    public List<string> Exceptions { get; } = new();
    public Component? RoutineHost => MainThreadDispatcher.Instance;
    public bool IsPlayingAd => false;
    public void CrashlyticsLog(string message) => Breadcrumbs.Add(message);
    public void LogException(string message, Exception exception, object? context) => Exceptions.Add(message);
    public void AnalyticsEvent(string name, Dictionary<string, object>? data) => Events.Add((name, data));
}

static class SdkTestSetup
{
    /// <summary>Starts the service client on a fake and runs frames until its start-up routine has finished.</summary>
    public static FakeRemoteConfig StartClient(GameHarness h, Dictionary<string, string>? remote = null, Dictionary<string, string>? activeFromEarlierRun = null)
    {
        var fake = new FakeRemoteConfig(activeFromEarlierRun);
        if (remote is not null) foreach (var (k, v) in remote) fake.Remote[k] = v;
        // Must come before Initialize, which works with the service installed at that time.
        PlatformServices.RemoteConfig = fake;
        FirebaseHelper.Instance.Initialize();
        // Waits for initialisation only. The first fetch is left pending, so tests can examine
        // that state or choose how it ends.
        h.StepUntil(() => FirebaseHelper.IsInitialized, 10);
        return fake;
    }

    /// <summary>Starts the client and finishes its first fetch, so the remote values are active.</summary>
    public static FakeRemoteConfig StartWithValues(GameHarness h, Dictionary<string, string> remote)
    {
        var fake = StartClient(h, remote);
        fake.CompleteFetch();
        h.StepUntil(() => FirebaseHelper.IsRemoteConfigReady, 10);
        return fake;
    }
}
