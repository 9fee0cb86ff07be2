using Mossbud.Platform;

namespace Kestovar.SDK.Ads.Utilities;

/// <summary>
/// The mediation helpers that talk to the adapters' Android wrapper classes through the phone's
/// bridge. The desktop has no bridge: each does nothing and says so once in the log.
/// </summary>
static class PhoneBridge
{
    static readonly HashSet<string> told = new(StringComparer.Ordinal);

    static PhoneBridge() => World.Created += _ => { lock (told) told.Clear(); };

    public static void Unavailable(string call)
    {
        lock (told)
            if (!told.Add(call)) return;
        Log.Info(call + ": the phone's bridge is not on the desktop; nothing to do");
    }
}

public static class AppLovinUtils
{
    /// <summary>"setCreativeDebuggerEnabled" on the AppLovin adapter's wrapper class.</summary>
    public static void SetCreativeDebuggerEnabled(bool enabled) => PhoneBridge.Unavailable("AppLovinUtils.SetCreativeDebuggerEnabled");
}

public static class VungleUtils
{
    /// <summary>"SetCoppa" on the Vungle adapter's wrapper class.</summary>
    public static void SetCoppaStatus(bool isChild) => PhoneBridge.Unavailable("VungleUtils.SetCoppaStatus");
}

public static class MetaAdsSettings
{
    public static void Init() { }
}
