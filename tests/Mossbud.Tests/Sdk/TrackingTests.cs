/*
 * Checks how events travel from TrackingManager to the attribution service, and how a child's age
 * setting and permission answers change what is collected. Tests add a manager to a scene, call
 * Init with extra event names and then track events. Results are read back from the journal file
 * in the harness's data directory, where entries are told apart by channel, or from the captured
 * log. Remote values and replacement services are put in place before Init or the analytics start,
 * because those calls act on them.
 */
using System.Text.Json;
using Kestovar.SDK;
using Kestovar.SDK.Tracking;
using Kestovar.SDK.Tracking.Data;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Sdk;

public class TrackingTests
{
    /// <summary>
    /// With the default empty ids attribution stays off; tests that want events in the journal pass
    /// both values. They are set in the AddComponent callback, before Init is called.
    /// </summary>
    static TrackingManager AddTracker(GameHarness h, string appId = "", string devKey = "")
    {
        TrackingManager t = null!;
        h.Scene("tracking", _ => t = new GameObject("TrackingManager").AddComponent<TrackingManager>(m =>
        {
            m.IOSAppId = appId;
            m.AndroidDevKey = devKey;
        }));
        return t;
    }

    /// <summary>
    /// Each journal line is a JSON document of its own. A missing file counts as no entries, and
    /// Clone keeps an element usable independently of the document it was parsed from.
    /// </summary>
    static List<JsonElement> Journal(GameHarness h, string channel)
    {
        var path = Path.Combine(h.DataDir, AnalyticsJournal.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("channel").GetString() == channel).ToList();
    }

    [Fact]
    public void Without_ids_init_finishes_its_steps_and_says_attribution_is_off()
    {
        using var h = new GameHarness();
        var t = AddTracker(h);
        t.Init(true, new[] { "LevelUp5" });
        Assert.True(t.IsInitialized);
        // The desktop's usual offline state: said once as info, never a warning.
        Assert.Contains(h.LogSink.Lines, l => l.level == LogLevel.Info && l.message.Contains("Attribution is off"));
        Assert.Contains(h.LogSink.Lines, l => l.level == LogLevel.Info && l.message.Contains("DebugTrackingRequestPanel"));
        Assert.Empty(h.LogSink.Warnings);
        Assert.Contains("LevelUp5", TrackingManager.EventsAll);
        // The total includes the one name handed to Init, so the other seven come from the manager
        // itself.
        Assert.Equal(8, TrackingManager.EventsAll.Count);
        // With attribution off the event is still logged, but nothing may appear on the
        // attribution channel.
        TrackingManager.TrackEvent("LevelUp5");
        Assert.Contains(h.LogSink.Lines, l => l.message.Contains("Sending tracking event: LevelUp5"));
        Assert.Empty(Journal(h, "attribution"));
        Assert.NotNull(FirebaseHelper.RemoteConfigUpdateAction);
        // Init is allowed once per manager; a repeat throws instead of being ignored.
        Assert.Throws<InvalidOperationException>(() => t.Init(true));
    }

    [Fact]
    public void Listed_events_reach_attribution_with_their_revenue_and_the_key_is_never_written_out()
    {
        using var h = new GameHarness();
        const string key = "dev-key-that-must-stay-secret";
        var t = AddTracker(h, "app.id", key);
        // Tracked before Init and therefore not delivered: the journal below holds LevelUp5 once,
        // from the call after Init.
        TrackingManager.TrackEvent("LevelUp5");
        t.Init(true, new[] { "LevelUp5" });
        TrackingManager.TrackEvent("LevelUp5");
        TrackingManager.TrackEvent("ad_revenue", null, 0.5, "USD", new() { ["format"] = "rewarded" });
        // Carries an amount of 3 but an empty currency, and its entry is expected to have no
        // af_revenue.
        TrackingManager.TrackEvent("FirstInit", null, 3, "", new() { ["x"] = "1" });
        TrackingManager.TrackEvent("NotListed");

        var sent = Journal(h, "attribution");
        Assert.Equal(new[] { "LevelUp5", "ad_revenue", "FirstInit" }, sent.Select(e => e.GetProperty("name").GetString()));
        var revenue = sent[1].GetProperty("params");
        // Revenue is written as text with five decimals, so 0.5 becomes 0.50000.
        Assert.Equal("0.50000", revenue.GetProperty("af_revenue").GetString());
        Assert.Equal("1", revenue.GetProperty("af_quantity").GetString());
        Assert.Equal("rewarded", revenue.GetProperty("format").GetString());
        Assert.False(sent[2].GetProperty("params").TryGetProperty("af_revenue", out _));
        // The manager adds af_quantity itself on a revenue event, so a caller's parameter of the
        // same name is refused rather than overwritten.
        Assert.Throws<ArgumentException>(() => TrackingManager.TrackEvent("ad_revenue", null, 1, "USD", new() { ["af_quantity"] = "2" }));

        // Log lines still held in memory must reach the disk first, or the search through the
        // files could miss the key.
        h.World.Log.Flush();
        foreach (var f in Directory.GetFiles(h.DataDir)) Assert.DoesNotContain(key, File.ReadAllText(f));
        Assert.DoesNotContain(h.LogSink.Lines, l => l.message.Contains(key));
    }

    [Fact]
    public void A_child_gets_no_sharing_filter_when_none_is_set_but_no_advertising_ids_either()
    {
        using var h = new GameHarness();
        SdkTestSetup.StartWithValues(h, new() { ["CoppaChild"] = "1" });
        var attribution = new JournalAttributionService(PlatformServices.Journal);
        // Replaced before Init so that the manager configures this instance, whose settings the
        // test can then read.
        PlatformServices.Attribution = attribution;
        AddTracker(h, "app", "key").Init(true);
        Assert.Equal("", attribution.SharingFilter);
        Assert.False(attribution.CollectAdvertisingId);
        Assert.Contains(h.LogSink.Lines, l => l.message.Contains("Starting Appsflyer mtr: False"));
    }

    /// <summary>
    /// The journal holds the answer in lower case while the log prints a C# bool, so each row gives
    /// the same answer in both spellings.
    /// </summary>
    [Theory]
    [InlineData("1", "false", "False")]
    [InlineData("0", "true", "True")]
    public void Analytics_start_sets_the_personalisation_signal_by_the_users_age(string coppa, string property, string line)
    {
        using var h = new GameHarness();
        SdkTestSetup.StartWithValues(h, new() { ["CoppaChild"] = coppa });
        Kestovar.SDK.Configuration.FirebaseAnalyticsHelper.StartAnalytics();
        Assert.Contains(h.LogSink.Lines, l => l.message.EndsWith("Starting Firebase Analytics mtr: " + line));
        // Several properties may be set during the start; the last entry is the one in force.
        var set = Journal(h, "user_property").Last();
        Assert.Equal("allow_personalized_ads", set.GetProperty("name").GetString());
        Assert.Equal(property, set.GetProperty("params").GetProperty("value").GetString());
        Assert.True(PlatformServices.Analytics.CollectionEnabled);
    }

    [Fact]
    public void An_unknown_permission_answer_is_stored_and_reported_as_an_error()
    {
        using var h = new GameHarness();
        var host = new FakeSdkHost();
        SdkHost.Current = host;
        var t = AddTracker(h);
        TrackingAuthStatus? raised = null;
        t.TrackingStatusDetermined += s => raised = s;
        // 7 is not a known status, so it is stored as -1, raised as Error and sent to the host
        // under that name.
        t.ConfirmAuthenticationStatus(7);
        Assert.Equal(-1, h.World.Prefs.GetInt(TrackingManager.TRACKING_AUTH_KEY));
        Assert.Equal(TrackingAuthStatus.Error, raised);
        Assert.Equal("Error", Assert.Single(host.Events).data!["status"]);
        t.ConfirmAuthenticationStatus(3);
        Assert.Contains(host.Events, e => e.name == "TrackingAuthApproved");
        // No stage leads to a permission request here, whatever value of RequestStage is asked
        // for.
        foreach (var stage in Enum.GetValues<RequestStage>()) Assert.False(t.RequestTrackingForStage(stage));
    }

    [Fact]
    public void Click_links_join_the_present_items_and_escape_them()
    {
        using var h = new GameHarness();
        var t = AddTracker(h);
        // The empty third argument leaves no trace in the link, and the space in the last one
        // becomes %20. With no items at all the question mark remains, as the next check shows.
        Assert.Equal("https://app.adjust.com/abc?campaign=spring&creative=big%20banner", t.GetTrackerClickLink("abc", "spring", "", "big banner"));
        Assert.Equal("https://app.adjust.com/abc?", t.GetTrackerClickLink("abc", null, null, null));
    }
}
