using System.Globalization;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads.Utilities;

/// <summary>
/// Holds back repeats of the ad layer's failure events: the first "AdNotReady" and "AdNotAllowed" of
/// a flow pass, repeats are held until an event of another name carrying the same flow has passed.
/// While events are held, a log line is written at most once per 10 seconds per key.
/// </summary>
public static class HandleDuplicatedEvent
{
    public const string FLOW_PARAM = "flow";
    const float LogInterval = 10f;

    static readonly string[] FilteredNames = { "AdNotReady", "AdNotAllowed" };
    static readonly Dictionary<(string name, string flow), float> seen = new();

    static HandleDuplicatedEvent() => World.Created += _ => seen.Clear();

    /// <summary>True holds the event back.</summary>
    public static bool Perform(string eventName, Dictionary<string, object>? data)
    {
        if (data is null || !data.TryGetValue(FLOW_PARAM, out var flowValue)) return false;
        var flow = Convert.ToString(flowValue, CultureInfo.InvariantCulture) ?? "";
        var now = World.HasCurrent ? Time.TimeSinceStart : 0f;
        foreach (var name in FilteredNames)
        {
            var key = (name, flow);
            if (eventName == name)
            {
                if (seen.TryGetValue(key, out var stored))
                {
                    if (now - stored > LogInterval)
                    {
                        Log.Info("Skipped duplicate Analytics Event: " + eventName + " - " + data.ToStringLine());
                        seen[key] = now;
                    }
                    return true;
                }
                seen[key] = now;
            }
            else
            {
                seen.Remove(key);
            }
        }
        return false;
    }
}

public static class AdHelperExtensions
{
    /// <summary>The parameters as one line: "key: value" joined by ", ".</summary>
    public static string ToStringLine(this Dictionary<string, object>? data)
    {
        if (data is null) return "";
        return string.Join(", ", data.Select(p => p.Key + ": " + (p.Value is null ? "null" : Convert.ToString(p.Value, CultureInfo.InvariantCulture))));
    }
}

public static class AdDates
{
    /// <summary>A stored date as UTC: local dates are in the game's zone, dates of no kind were written as UTC.</summary>
    public static DateTime AsUtc(DateTime date) => date.Kind switch
    {
        DateTimeKind.Utc => date,
        DateTimeKind.Local => TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(date, DateTimeKind.Unspecified),
            World.HasCurrent ? World.Current.Clock.LocalZone : TimeZoneInfo.Local),
        _ => DateTime.SpecifyKind(date, DateTimeKind.Utc),
    };
}
