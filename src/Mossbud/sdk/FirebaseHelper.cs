using Mossbud.Common;
using System.Collections;
using System.Globalization;
using Kestovar.SDK.Configuration;
using Kestovar.SDK.Extensions;
using Kestovar.SDK.Utilities;
using Mossbud.Platform;

namespace Kestovar.SDK;

/// <summary>
/// The one front for tunable values: typed reads by key with the caller's default, the service
/// client's start-up, the configuration fetch and its activation, and the update action raised after
/// every finished fetch attempt. Getters may be called from any thread: they read a key set that is
/// replaced as a whole, never changed in place.
/// </summary>
public sealed class FirebaseHelper
{
    public const string FETCH_TIME_KEY = "RemoteConfigFetchTime";
    public const string FETCH_SUCCESS_KEY = "RemoteConfigFetchSuccess";
    public const string EDITOR_VALIDATIONS_KEY = "EditorValidations";

    static volatile IReadOnlySet<string> remoteConfigKeys = new HashSet<string>();
    static volatile IRemoteConfigService? service;
    static object? defaultApp;

    static FirebaseHelper() => World.Created += _ => ResetStatics();

    static void ResetStatics()
    {
        lock (rangeWarned) rangeWarned.Clear();
        remoteConfigKeys = new HashSet<string>();
        service = null;
        defaultApp = null;
        IsInitialized = IsRemoteConfigReady = IsRemoteConfigUpdateInProgress = false;
        InitializeCalled = false;
        RemoteConfigUpdateAction = null;
    }

    /// <summary>The service's dependency status, set by the start-up check.</summary>
    public RemoteDependencyStatus dependencyStatus = RemoteDependencyStatus.UnavailableOther;

    FirebaseHelper()
    {
        service = PlatformServices.RemoteConfig;
        MainThreadDispatcher.Initialize();
    }

    public static FirebaseHelper Instance => PerWorld<FirebaseHelper>.Get(static () => new FirebaseHelper());

    public static FirebaseHelper GetInstance() => Instance;

    /// <summary>Whether <see cref="Initialize"/> has been called in this run.</summary>
    public static bool InitializeCalled { get; private set; }

    /// <summary>The dependency check passed; fetches are allowed.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>A fetch attempt has finished (failed ones included) and the key set was re-read.</summary>
    public static bool IsRemoteConfigReady { get; private set; }

    /// <summary>A fetch is running; another one is refused.</summary>
    public static bool IsRemoteConfigUpdateInProgress { get; private set; }

    /// <summary>Raised after every finished fetch attempt; subscribers run in the order they subscribed.</summary>
    public static Action? RemoteConfigUpdateAction;

    /// <summary>The keys of the active configuration; every other key reads as the default.</summary>
    public static IReadOnlySet<string> RemoteConfigKeys => remoteConfigKeys;

    internal static IRemoteConfigService? Service => service;

    // ------------------------------------------------------------------ start-up

    /// <summary>
    /// Makes the configuration readable before the first scene starts: a client that reads local
    /// files activates them at once, and the key set is read. Fetches and the update action still
    /// follow <see cref="Initialize"/> as before.
    /// </summary>
    public static void PrepareBeforeFirstScene()
    {
        _ = Instance;
        try { (service as FileRemoteConfigService)?.ActivateNow(); }
        catch (Exception ex) { SdkHost.Current.LogException("Caught Exception in FirebaseHelper.PrepareBeforeFirstScene", ex, null); }
        ReadKeys();
    }

    /// <summary>Starts analytics and the service client; the app root calls it once when the main scene starts.</summary>
    public void Initialize(Func<bool>? startAnalyticsVerification = null, Action? onInitialized = null)
    {
        InitializeCalled = true;
        ReadKeys();
        if (startAnalyticsVerification is null || startAnalyticsVerification()) FirebaseAnalyticsHelper.StartAnalytics();
        var host = SdkHost.Current.RoutineHost ?? MainThreadDispatcher.Instance;
        if (host is null)
        {
            Log.Error("FirebaseHelper: no component to run the start-up routine on");
            return;
        }
        host.StartCoroutine(InitializeRoutine(onInitialized));
    }

    IEnumerator InitializeRoutine(Action? onInitialized)
    {
        yield return null;
        var s = service!;
        Task<RemoteDependencyStatus> task;
        try { task = s.CheckAndFixDependenciesAsync(); }
        catch (Exception ex) { task = Task.FromException<RemoteDependencyStatus>(ex); }
        while (!task.IsCompleted) yield return null;
        if (task.IsFaulted || task.IsCanceled)
        {
            Log.Exception(task.Exception?.GetBaseException() ?? new TaskCanceledException(), "FirebaseHelper.Initialize");
            yield break;
        }
        dependencyStatus = task.Result;
        if (dependencyStatus != RemoteDependencyStatus.Available)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
            yield break;
        }
        IsInitialized = true;
        GetDefaultApp();
        if (NotifHelper.IsNotificationRegistered()) FirebaseMessagingHelper.InitializeMessaging();
        FirebaseAnalyticsHelper.LogEventLogin();
        StartRemoteConfigFetch();
        onInitialized?.Invoke();
        Log.Info("::: Firebase Initialized :::");
    }

    /// <summary>The service's default application handle, made on first use.</summary>
    public static object GetDefaultApp() => defaultApp ??= new DefaultAppHandle(service);

    sealed record DefaultAppHandle(IRemoteConfigService? Service)
    {
        public string Name => "[DEFAULT]";
    }

    // ------------------------------------------------------------------ fetch

    /// <summary>Starts a fetch; false when the client is not initialised or a fetch is running.</summary>
    public static bool StartRemoteConfigFetch()
    {
        if (!IsInitialized || IsRemoteConfigUpdateInProgress || service is null) return false;
        Log.Info("StartingRemoteConfigurationFetch");
        IsRemoteConfigUpdateInProgress = true;
        Task fetch;
        try { fetch = service.FetchAsync(TimeSpan.FromMinutes(1)); }
        catch (Exception ex) { fetch = Task.FromException(ex); }
        fetch.ContinueWith(t => MainThreadDispatcher.RunOnMainThread(() => OnFetchComplete(t)), TaskContinuationOptions.ExecuteSynchronously);
        return true;
    }

    static void OnFetchComplete(Task task)
    {
        var s = service;
        try
        {
            if (task.IsCanceled) Log.Info("RemoteConfig:  Fetch canceled.");
            else if (task.IsFaulted)
                Log.Warning("RemoteConfig:  Fetch encountered an error: " + (task.Exception?.GetBaseException().Message ?? "no message"));
            else Log.Info("RemoteConfig:  Fetch completed successfully!");
            SetFetchTime();

            var info = s?.Info;
            switch (info?.LastFetchStatus)
            {
                case RemoteFetchStatus.Pending:
                    Log.Info("RemoteConfig:  Latest Fetch call still pending.");
                    break;
                case RemoteFetchStatus.Failure:
                    switch (info.LastFetchFailureReason)
                    {
                        case RemoteFetchFailureReason.Throttled:
                            try { Log.Info("RemoteConfig:  Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture)); }
                            catch (Exception ex) { SdkHost.Current.LogException("Caught Exception in FirebaseHelper.FetchComplete", ex, null); }
                            break;
                        case RemoteFetchFailureReason.Error:
                            Log.Info("RemoteConfig:  Fetch failed for unknown reason");
                            break;
                    }
                    break;
                case RemoteFetchStatus.Success:
                    Log.Info("RemoteConfig:  Remote data loaded and ready");
                    Task<bool> activation;
                    try { activation = s!.ActivateAsync(); }
                    catch (Exception ex) { activation = Task.FromException<bool>(ex); }
                    activation.ContinueWith(_ => MainThreadDispatcher.RunOnMainThread(() =>
                    {
                        UpdateRemoteData();
                        Prefs.SetInt(FETCH_SUCCESS_KEY, 1);
                    }), TaskContinuationOptions.ExecuteSynchronously);
                    return;
            }
        }
        catch (Exception ex)
        {
            SdkHost.Current.LogException("Caught Exception in FirebaseHelper.FetchComplete", ex, null);
        }
        UpdateRemoteData();
    }

    static void SetFetchTime()
    {
        try { PrefsUtils.SetDateTime(FETCH_TIME_KEY, Time.Now); }
        catch (Exception ex) { Log.Info("cant save fetch time. " + ex.Message); }
    }

    /// <summary>Re-reads the key set, marks the configuration ready and tells every subscriber.</summary>
    static void UpdateRemoteData()
    {
        try
        {
            ReadKeys();
            IsRemoteConfigReady = true;
            // Each subscriber runs on its own: one that fails does not silence the others, nor
            // leave the fetch marked as running.
            if (RemoteConfigUpdateAction is { } action)
                foreach (var d in action.GetInvocationList())
                {
                    try { ((Action)d)(); }
                    catch (Exception ex) { Log.Exception(ex, "RemoteConfigUpdateAction"); }
                }
        }
        finally
        {
            IsRemoteConfigUpdateInProgress = false;
        }
    }

    static void ReadKeys()
    {
        var s = service;
        if (s is null) return;
        try { remoteConfigKeys = new HashSet<string>(s.Keys, StringComparer.Ordinal); }
        catch (Exception ex) { SdkHost.Current.LogException("Caught Exception in FirebaseHelper.Readkeys", ex, null); }
    }

    // ------------------------------------------------------------------ reads

    public static int GetInt(string key, int defaultValue) => remoteConfigKeys.GetValue(key, defaultValue);

    /// <summary>A number not finite (NaN, an infinity, or past the float range) reads as the default.</summary>
    public static float GetFloat(string key, float defaultValue) => remoteConfigKeys.GetValue(key, defaultValue);

    /// <summary>The value when it lies in <paramref name="min"/>..<paramref name="max"/>; anything else is logged once and reads as the default.</summary>
    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        if (!remoteConfigKeys.Contains(key)) return defaultValue;
        int v = GetInt(key, defaultValue);
        if (v >= min && v <= max) return v;
        WarnOutOfRange(key, v.ToString(CultureInfo.InvariantCulture), defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>The value when it lies in <paramref name="range"/>; anything else is logged once and reads as the default.</summary>
    public static float GetFloat(string key, float defaultValue, RemoteRange range) => GetFloat(key, defaultValue, range.Min, range.Max);

    /// <summary>The value when it is finite and lies in <paramref name="min"/>..<paramref name="max"/>; anything else is logged once and reads as the default.</summary>
    public static float GetFloat(string key, float defaultValue, float min, float max)
    {
        // A key the service does not hold answers the default without a check: screens read their tunables every frame.
        if (!remoteConfigKeys.Contains(key)) return defaultValue;
        float v = GetFloat(key, defaultValue);
        if (v >= min && v <= max) return v;
        WarnOutOfRange(key, v.ToString(CultureInfo.InvariantCulture), defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    static readonly HashSet<string> rangeWarned = new(StringComparer.Ordinal);

    static void WarnOutOfRange(string key, string value, string fallback)
    {
        lock (rangeWarned)
            if (!rangeWarned.Add(key)) return;
        Log.Warning($"Remote value {key} = {value} is out of its range; using {fallback}");
    }
    public static string GetString(string key, string defaultValue) => remoteConfigKeys.GetValue(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue) => remoteConfigKeys.GetValue(key, defaultValue);

    /// <summary>Remote configuration has been fetched and activated at least once on this device.</summary>
    public static bool WasFetchedOnce() => Prefs.GetInt(FETCH_SUCCESS_KEY, 0) > 0;

    /// <summary>The time of the last finished fetch attempt, when one is stored.</summary>
    public static DateTime? GetFetchTime()
    {
        if (!Prefs.HasKey(FETCH_TIME_KEY)) return null;
        try { return PrefsUtils.GetDateTime(FETCH_TIME_KEY); }
        catch (FormatException ex)
        {
            Log.Error("Stored remote configuration fetch time is unreadable: " + ex.Message);
            return null;
        }
    }

    public static bool EditorValidations
    {
        get => Prefs.GetInt(EDITOR_VALIDATIONS_KEY, 0) > 0;
        set => Prefs.SetInt(EDITOR_VALIDATIONS_KEY, value ? 1 : 0);
    }
}
