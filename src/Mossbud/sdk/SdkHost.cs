using Mossbud.Platform;

namespace Kestovar.SDK;

/// <summary>
/// What the SDK layer asks of the app around it: the app root's readiness, crash breadcrumbs,
/// caught exceptions and the analytics entry point, and the ad manager's component that hosts the
/// start-up routine. The app root installs its own host when it starts; until then the default
/// host writes straight to the crash sink, the log and the analytics service.
/// </summary>
public interface ISdkHost
{
    /// <summary>The app has finished starting (the app root's ready flag).</summary>
    bool IsAppReady { get; }

    /// <summary>A crash-report breadcrumb; never throws.</summary>
    void CrashlyticsLog(string message);

    /// <summary>A caught exception for crash reporting; never throws.</summary>
    void LogException(string message, Exception exception, object? context);

    /// <summary>An analytics event through the app's one entry point.</summary>
    void AnalyticsEvent(string name, Dictionary<string, object>? data);

    /// <summary>An analytics event that may ask for count events; hosts without count events send it plainly.</summary>
    void AnalyticsEvent(string name, Dictionary<string, object>? data, bool sendCountEvent) => AnalyticsEvent(name, data);

    /// <summary>The scene component that runs the service client's start-up routine (the ad manager's).</summary>
    Component? RoutineHost { get; }

    /// <summary>An ad is on screen.</summary>
    bool IsPlayingAd { get; }
}

/// <summary>The host the SDK talks to; reset to the default host with every new world.</summary>
public static class SdkHost
{
    static ISdkHost? current;

    static SdkHost() => World.Created += _ => current = null;

    public static ISdkHost Current
    {
        get => current ??= new DefaultSdkHost();
        set => current = value;
    }
}

/// <summary>The host used before the app root installs its own.</summary>
public sealed class DefaultSdkHost : ISdkHost
{
    public bool IsAppReady { get; set; } = true;

    public void CrashlyticsLog(string message)
    {
        try { if (World.HasCurrent) World.Current.Crash.Breadcrumb(message); }
        catch (Exception) { /* breadcrumbs never fail their caller */ }
    }

    public void LogException(string message, Exception exception, object? context)
    {
        try { Log.Exception(exception, context ?? message); }
        catch (Exception) { /* reporting never fails its caller */ }
    }

    public void AnalyticsEvent(string name, Dictionary<string, object>? data)
    {
        var values = data?.ToDictionary(p => p.Key, p => (object?)p.Value);
        PlatformServices.Analytics.LogEvent(name, values);
        Tracking.TrackingManager.TrackEvent(name);
    }

    public Component? RoutineHost => (Component?)Ads.AdManager.Instance ?? MainThreadDispatcher.Instance;

    public bool IsPlayingAd => Ads.AdManager.Instance?.IsPlayingAd ?? false;
}
