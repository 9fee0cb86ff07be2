using Kestovar.SDK;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>The SDK's view of the app root: its ready flag, breadcrumbs, exceptions and analytics.</summary>
public sealed class AppSdkHost : ISdkHost
{
    public bool IsAppReady => AppManager.Ready;
    public void CrashlyticsLog(string message) => AppManager.CrashlyticsLog(message);
    public void LogException(string message, Exception exception, object? context) => AppManager.LogException(message, exception, context);

    public void AnalyticsEvent(string name, Dictionary<string, object>? data) => AnalyticsEvent(name, data, false);

    public void AnalyticsEvent(string name, Dictionary<string, object>? data, bool sendCountEvent)
    {
        try { AppManager.AnalyticsEvent(name, data, sendCountEvent); }
        catch (FormatException ex) { AppManager.LogException("Bad analytics value from the SDK", ex, null); }
    }

    public Component? RoutineHost => (Component?)Kestovar.SDK.Ads.AdManager.Instance ?? AppManager.Instance;
    public bool IsPlayingAd => Kestovar.SDK.Ads.AdManager.Instance?.IsPlayingAd ?? false;
}

/// <summary>
/// Links that open the app: the launch link of the command line and any link handed over later
/// (a second instance's). Handlers run on the main thread.
/// </summary>
public static class DynamicLinks
{
    static Action<object?, string>? received;
    static readonly List<string> pending = new();

    static DynamicLinks() => World.Created += _ => { received = null; pending.Clear(); };

    /// <summary>Adds a handler; links that arrived before any handler are handed to it now.</summary>
    public static void Subscribe(Action<object?, string> handler)
    {
        received += handler;
        var waiting = pending.ToList();
        pending.Clear();
        foreach (var l in waiting) handler(null, l);
    }

    public static void Unsubscribe(Action<object?, string> handler) => received -= handler;

    public static void Deliver(string link)
    {
        if (received is null) pending.Add(link);
        else received(null, link);
    }
}
