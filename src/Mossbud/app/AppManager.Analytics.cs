/*
 * Sends analytics events, with a persistent count per event name, and holds the crash-reporting
 * helpers. AnalyticsEvent validates the values, first sends any derived count and special events
 * by calling itself, then adds the reserved values and A/B tags to the caller's dictionary, sends
 * it and undoes the additions. Counts live in Prefs under keys made by GetEventCountKey, and the
 * group tags come from the keys the A/B test code stores. Screen events pass through the same
 * entry point but are limited by a sampling check and a memory of the last screen.
 */
using System.Globalization;
using System.Text;
using Kestovar.SDK;
using Kestovar.SDK.Tracking;
using Mossbud.Platform;

namespace Mossbud.App;

public sealed partial class AppManager
{
    /// <summary>An extra event sent when a counted event reaches a count while the player is young enough.</summary>
    public readonly record struct SpecialEventData(string srcEvent, int eventCount, int maxAgeDays, string eventName)
    {
        /// <summary>
        /// An age of -1 means unknown and matches nothing. maxAgeDays 0 covers the first 24 hours
        /// after the first run, 1 the first 48.
        /// </summary>
        public bool IsValid(string name, int count, int ageDays) =>
            ageDays >= 0 && name == srcEvent && count == eventCount && maxAgeDays >= ageDays;

        /// <summary>
        /// Several entries may share this key, which is why the lookup table holds lists.
        /// </summary>
        public (string, int) GetKey() => (srcEvent, eventCount);
    }

    /// <summary>
    /// The twentieth "AdShowInterstitial" on day 0 sends both the d0 and the d1 event; on day 1 it
    /// sends just the d1 one.
    /// </summary>
    public static readonly IReadOnlyList<SpecialEventData> SpecialEvents = new SpecialEventData[]
    {
        new("AdShowInterstitial", 1, 0, "AdShowInterstitial01d0"),
        new("AdShowInterstitial", 5, 0, "AdShowInterstitial05d0"),
        new("AdShowInterstitial", 20, 0, "AdShowInterstitial20d0"),
        new("AdShowInterstitial", 20, 1, "AdShowInterstitial20d1"),
        new("AdShowRewarded", 5, 0, "AdShowRewarded5d0"),
        new("AdShowRewarded", 10, 0, "AdShowRewarded10d0"),
    };

    /// <summary>
    /// Built from SpecialEvents on the first analytics event and cleared whenever a new World is
    /// created.
    /// </summary>
    static Dictionary<(string, int), List<SpecialEventData>>? SpecialEventsDict;

    /// <summary>
    /// These events carry the group tag of each stored test; other events are tagged only when a
    /// test names them as a custom event.
    /// </summary>
    public static readonly IReadOnlySet<string> TestEvents = new HashSet<string>(StringComparer.Ordinal)
    {
        "ABTestStart", "CreateDone", "QuestLevelDone", "AdShowInterstitial", "AdShowRewarded", "GachaBuy", "GachaOpen",
        "AppInit", "ShareGift", "custom_ad_impression",
    };

    /// <summary>
    /// The exact counts at which an event sent with sendCountEvent gets an extra, numbered event.
    /// </summary>
    static readonly int[] CountEventSteps = { 1, 5, 10, 20, 50, 100 };
    static string lastAnalyticsScreen = "";

    public enum AnalyticsResult { Success = 0 }

    /// <summary>
    /// The one entry point for analytics events: checks the values, counts the event, sends count and
    /// special events, tags the A/B test groups, sends, forwards to attribution and logs. The caller's
    /// dictionary comes back as it went in.
    /// </summary>
    public static AnalyticsResult AnalyticsEvent(string name, Dictionary<string, object>? data = null, bool sendCountEvent = false, float? valueToSum = null)
    {
        // Groups the special events by source name and count, so each send needs a single lookup
        // instead of a scan.
        if (SpecialEventsDict is null)
        {
            SpecialEventsDict = new();
            foreach (var e in SpecialEvents)
            {
                if (!SpecialEventsDict.TryGetValue(e.GetKey(), out var list)) SpecialEventsDict[e.GetKey()] = list = new();
                list.Add(e);
            }
        }
        data ??= new Dictionary<string, object>();
        foreach (var (key, value) in data)
        {
            // Checked before anything is counted or sent, so a bad value reaches the caller as an
            // exception and leaves the counters untouched.
            if (value is null) throw new FormatException("null analytics value for key '" + key + "'");
            if (value is not (int or float or bool or string or double))
                throw new FormatException("Unsupported analytics data type for key '" + key + "': " + value.GetType().Name);
        }

        int count = GetEventCount(name) + 1;
        // Stays -1 until the app is ready, which leaves out the "Days" value and blocks special
        // events during the start-up.
        int days = -1;
        if (Ready) days = (int)Math.Floor((Time.UtcNow - Instance!.firstRunTime).TotalDays);

        // The fifth "AppInit" also sends "AppInit5", ahead of the event itself. Passing false
        // keeps the numbered event from producing numbered events of its own; it still gets its
        // own counter.
        if (sendCountEvent && Array.IndexOf(CountEventSteps, count) >= 0)
            AnalyticsEvent(name + count.ToString(CultureInfo.InvariantCulture), data, false);
        // The recursion ends here because no special event name is itself a source event in the
        // table.
        if (SpecialEventsDict.TryGetValue((name, count), out var specials))
            foreach (var s in specials)
                if (s.IsValid(name, count, days)) AnalyticsEvent(s.eventName, data, false);

        // Stored before the send, so an event counts even if the service is not initialised or the
        // send fails.
        SetEventCount(name, count);
        // The two collections record how to undo the changes to the caller's dictionary: keys to
        // remove, and old values to put back.
        var added = new List<string>();
        var restore = new Dictionary<string, object>();
        try
        {
            AddReserved(data, "EventTotal", count, added, restore);
            if (days >= 0) AddReserved(data, "Days", days, added, restore);
            // Only a warning; the event still goes out with all its values. The A/B tags are not
            // yet included in this number.
            if (data.Count > 10) Log.Warning("Event with too many parameters: " + name + " (" + data.Count + ")");
            AddTestTags(name, data, added);
            if (FirebaseHelper.IsInitialized) SendToService(name, data);
            // Guarded separately, so a failure in attribution does not reach the caller or skip
            // the log line below.
            try { TrackingManager.TrackEvent(name, "", 0, "", null); }
            catch (Exception ex) { Log.Warning("Unable to forward analytics event '" + name + "': " + ex.Message); }
            Log.Info("Sent an Analytics Event: " + name + " - " + AnalyticsDictToStr(data));
        }
        finally
        {
            // Runs even when a step above throws. Callers such as CountShare rely on it to send
            // the same dictionary twice.
            foreach (var k in added) data.Remove(k);
            foreach (var (k, v) in restore) data[k] = v;
        }
        return AnalyticsResult.Success;
    }

    static void AddReserved(Dictionary<string, object> data, string key, object value, List<string> added, Dictionary<string, object> restore)
    {
        // The reserved keys belong to the entry point; a caller's own value comes back after the send.
        if (data.TryGetValue(key, out var old)) restore[key] = old;
        else added.Add(key);
        data[key] = value;
    }

    /// <summary>
    /// Adds one tag per stored test that concerns this event. If test 2 has group "blue" and its
    /// first custom event is "LevelUp", then "LevelUp" is sent with TEST_GROUP_2 = "blue_c1", while
    /// an event listed in TestEvents gets plain "blue".
    /// </summary>
    static void AddTestTags(string name, Dictionary<string, object> data, List<string> added)
    {
        foreach (var (g, groupKey) in TestGroupKeys())
        {
            var group = Prefs.GetString(groupKey, "");
            if (string.IsNullOrEmpty(group)) continue;
            var tagKey = "TEST_GROUP_" + g;
            // A caller's own value under the tag key is kept; the tag is logged as an error and
            // skipped.
            if (data.ContainsKey(tagKey))
            {
                Log.Error("Test key already exists: " + tagKey);
                continue;
            }
            if (name == "ABTestStart")
            {
                // The start event also lists the test's custom event names, joined by commas,
                // under a key of its own.
                var customs = TestGroupCustomKeys(g).Select(c => Prefs.GetString(c.key, "")).Where(v => v.Length > 0).ToList();
                if (customs.Count > 0 && data.TryAdd("CUSTOM_EVENTS_" + tagKey, string.Join(",", customs))) added.Add("CUSTOM_EVENTS_" + tagKey);
            }
            string? tag = null;
            if (TestEvents.Contains(name)) tag = group;
            else
                foreach (var (n, key) in TestGroupCustomKeys(g))
                    if (Prefs.GetString(key, "") == name) { tag = group + "_c" + n; break; }
            if (tag is null) continue;
            data[tagKey] = tag;
            added.Add(tagKey);
        }
    }

    /// <summary>
    /// Sends a converted copy, so the caller's values keep their types: int and bool become long
    /// (true is 1), float becomes double. Failures end here as a warning, letting attribution and
    /// the log go on.
    /// </summary>
    static void SendToService(string name, Dictionary<string, object> data)
    {
        try
        {
            var p = new Dictionary<string, object?>(data.Count);
            foreach (var (k, v) in data)
                p[k] = v switch
                {
                    string s => s,
                    float f => (double)f,
                    double d => d,
                    bool b => b ? 1L : 0L,
                    int i => (long)i,
                    _ => v.ToString(),
                };
            PlatformServices.Analytics.LogEvent(name, p);
        }
        catch (Exception ex)
        {
            Log.Warning("Unable to send Firebase analytics event for '" + name + "': " + ex.Message);
        }
    }

    public static string GetEventCountKey(string name) => "ACTR-" + name;
    public static int GetEventCount(string name) => Prefs.GetInt(GetEventCountKey(name), 0);
    public static void SetEventCount(string name, int count) => Prefs.SetInt(GetEventCountKey(name), count);

    public static string AnalyticsDictToStr(Dictionary<string, object>? data)
    {
        if (data is null) return "";
        var sb = new StringBuilder();
        foreach (var (k, v) in data)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(k).Append(": ").Append(v is null ? "null" : Convert.ToString(v, CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Sends a screen change only for detailed users, and only when the screen differs from the
    /// last one sent. While the service is not initialised the screen is not remembered, so a later
    /// call can still report it.
    /// </summary>
    public static void SetAnalyticsScreen(string screenName, string screenClass)
    {
        if (!IsDetailedAnalyticsUser()) return;
        var key = screenName + ":" + screenClass;
        if (!FirebaseHelper.IsInitialized || key == lastAnalyticsScreen) return;
        AnalyticsEvent("ScreenChange", new Dictionary<string, object> { ["dscreen"] = screenName });
        lastAnalyticsScreen = key;
    }

    /// <summary>
    /// Called on pause, so the same screen is reported again after a resume.
    /// </summary>
    public static void ResetAnalyticsScreen() => lastAnalyticsScreen = "";

    /// <summary>
    /// With "AnalyticsDetail" above 50, the default being 100, every user is detailed. Otherwise a
    /// random number, drawn once and kept in Prefs, selects about one user in twenty: 40 qualifies,
    /// 41 does not, and the answer stays the same between sessions.
    /// </summary>
    public static bool IsDetailedAnalyticsUser()
    {
        if (FirebaseHelper.GetInt("AnalyticsDetail", 100) > 50) return true;
        if (!Prefs.HasKey(UNIQUE_NUMERIC_ID_KEY))
        {
            Prefs.SetInt(UNIQUE_NUMERIC_ID_KEY, GameRandom.Range(0, 2147483599));
        }
        return Prefs.GetInt(UNIQUE_NUMERIC_ID_KEY, 0) % 20 == 0;
    }

    /// <summary>A crash-report breadcrumb; never throws.</summary>
    public static void CrashlyticsLog(string message)
    {
        try { World.Current.Crash.Breadcrumb(message); }
        catch (Exception ex)
        {
            try { Log.Error("Caught Exception in AppManager.CrashlyticsLog: " + ex.Message); } catch (Exception) { }
        }
    }

    /// <summary>Reports a caught problem to the log and to crash reporting; never throws.</summary>
    public static void LogException(string message, Exception? exception = null, object? context = null)
    {
        try
        {
            // The cause is kept as the inner exception, so the report shows both the message and
            // the original error.
            var wrapped = exception is null ? new Exception(message) : new Exception(message, exception);
            Log.Exception(wrapped, context);
        }
        catch (Exception ex)
        {
            try { Log.Error("Caught Exception in AppManager.LogException: " + ex.Message); } catch (Exception) { }
        }
    }
}
