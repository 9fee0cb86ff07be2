/*
 * Checks the app's analytics entry point and the features around it: event counts, test-group
 * tags, version records, the level codec and share reporting. Each test builds a fresh
 * GameHarness, plants its starting state in Prefs, makes the call, and reads back Prefs or the
 * log. Events are observed through the log line written for each one, which Sent reduces to the
 * event's name and data. State has to be planted before the call that reads it.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class AnalyticsEntryTests
{
    const string Prefix = "Sent an Analytics Event: ";

    /// <summary>
    /// Cuts away everything up to and including the prefix, leaving text such as "Other -
    /// EventTotal: 1". It rereads the whole log at each call, so callers that want new events
    /// compare counts or take the last entry.
    /// </summary>
    static List<string> Sent(GameHarness h) => h.LogSink.Lines
        .Select(l => l.message).Where(m => m.Contains(Prefix, StringComparison.Ordinal))
        .Select(m => m[(m.IndexOf(Prefix, StringComparison.Ordinal) + Prefix.Length)..]).ToList();

    [Fact]
    public void The_fifth_counted_event_also_sends_its_count_event_and_the_callers_dictionary_comes_back_unchanged()
    {
        using var h = new GameHarness();
        // Starting at 4 makes the next event the fifth. The count event AppInit5 goes out first
        // with a total of its own, 1, and then AppInit follows with 5. EventTotal must be added to
        // a copy, or the caller's dictionary would hold a third key.
        AppManager.SetEventCount("AppInit", 4);
        var data = new Dictionary<string, object> { ["a"] = 1, ["b"] = "x" };
        AppManager.AnalyticsEvent("AppInit", data, true);
        Assert.Equal(new[] { "AppInit5 - a: 1, b: x, EventTotal: 1", "AppInit - a: 1, b: x, EventTotal: 5" }, Sent(h));
        Assert.Equal(new Dictionary<string, object> { ["a"] = 1, ["b"] = "x" }, data);

        // The sixth event is no milestone, so it adds a single line, bringing the log to 3.
        AppManager.AnalyticsEvent("AppInit", data, true);
        Assert.Equal("AppInit - a: 1, b: x, EventTotal: 6", Sent(h).Last());
        Assert.Equal(3, Sent(h).Count);
        Assert.Equal(6, AppManager.GetEventCount("AppInit"));
    }

    /// <summary>
    /// Values are checked before the count is raised, so a rejected event leaves it at 0. The long
    /// 3L is refused by its type, although an int passes in the test above.
    /// </summary>
    [Theory]
    [InlineData(null, "null analytics value for key 'k'")]
    [InlineData(3L, "Unsupported analytics data type for key 'k': Int64")]
    public void A_bad_value_is_the_callers_fault_and_nothing_is_counted(object? value, string message)
    {
        using var h = new GameHarness();
        var data = new Dictionary<string, object> { ["k"] = value! };
        var ex = Assert.Throws<FormatException>(() => AppManager.AnalyticsEvent("E", data));
        Assert.Equal(message, ex.Message);
        Assert.Equal(0, AppManager.GetEventCount("E"));
    }

    /// <summary>
    /// LogEvent is the one member that throws, so a logged failure can come from nowhere else.
    /// </summary>
    sealed class BrokenAnalytics : IAnalyticsService
    {
        public bool CollectionEnabled => true;
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void SetUserProperty(string name, string? value) { }
        public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => throw new IOException("disk full");
    }

    [Fact]
    public void A_failing_analytics_service_never_reaches_the_caller()
    {
        using var h = new GameHarness();
        PlatformServices.Analytics = new BrokenAnalytics();
        // The flag is static and is set through reflection, so the finally block must put it back
        // to false or later tests would run with Firebase marked as initialised.
        typeof(Kestovar.SDK.FirebaseHelper).GetProperty("IsInitialized")!.SetValue(null, true);
        try
        {
            AppManager.AnalyticsEvent("Something");
            Assert.Contains(h.LogSink.Warnings, w => w.EndsWith("Unable to send Firebase analytics event for 'Something': disk full", StringComparison.Ordinal));
            // Unlike a bad value, a failed send still counts: the event was valid, and the trouble
            // lay with the service.
            Assert.Equal(1, AppManager.GetEventCount("Something"));
        }
        finally { typeof(Kestovar.SDK.FirebaseHelper).GetProperty("IsInitialized")!.SetValue(null, false); }
    }

    /// <summary>
    /// Group A is tagged on AppInit as it stands. The event named in TEST_2_CUSTOM_1 gets the group
    /// with _c1 added, after its number, and Other gets no tag. When the caller already uses the
    /// tag's key, the caller's value wins and the clash is logged as an error.
    /// </summary>
    [Fact]
    public void Test_groups_tag_test_events_and_custom_events_only()
    {
        using var h = new GameHarness();
        Prefs.SetString("TEST_2_GROUP", "A");
        Prefs.SetString("TEST_2_CUSTOM_1", "Custom");
        AppManager.AnalyticsEvent("AppInit");
        AppManager.AnalyticsEvent("Custom");
        AppManager.AnalyticsEvent("Other");
        var own = new Dictionary<string, object> { ["TEST_GROUP_2"] = "mine" };
        AppManager.AnalyticsEvent("AppInit", own);
        var sent = Sent(h);
        Assert.Equal("AppInit - EventTotal: 1, TEST_GROUP_2: A", sent[0]);
        Assert.Equal("Custom - EventTotal: 1, TEST_GROUP_2: A_c1", sent[1]);
        Assert.Equal("Other - EventTotal: 1", sent[2]);
        Assert.Equal("AppInit - TEST_GROUP_2: mine, EventTotal: 2", sent[3]);
        Assert.Contains(h.Errors, e => e.EndsWith("Test key already exists: TEST_GROUP_2", StringComparison.Ordinal));
        Assert.Equal("mine", own["TEST_GROUP_2"]);
    }

    /// <summary>
    /// In the first row the hyphen goes, the first underscore stays as the separator, and the later
    /// one is dropped, leaving VariantBlue, which is cut to its first 8 characters. Sixteen
    /// characters before the separator still fit.
    /// </summary>
    [Theory]
    [InlineData("Spring-Promo_Variant_Blue", "SpringPromo_VariantB")]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop")]
    [InlineData("a_b_c", "a_bc")]
    [InlineData("", "")]
    public void Group_names_are_normalised_to_a_bounded_form(string name, string expected)
    {
        Assert.Equal(expected, AppManager.NormalizeTestGroupName(name));
        // Normalising a normalised name must change nothing, so a name can safely pass through
        // twice.
        Assert.Equal(expected, AppManager.NormalizeTestGroupName(expected));
    }

    [Fact]
    public void A_seventeen_character_first_part_keeps_fourteen_characters_and_two_hash_digits()
    {
        var n = AppManager.NormalizeTestGroupName("abcdefghijklmnopq_rest");
        // Fourteen characters and two digits make 16, the longest first part kept whole above. The
        // hash covers all 17 characters, so names that share their first 14 can still come out
        // different.
        Assert.Equal("abcdefghijklmn" + GameUtils.KnuthHash("abcdefghijklmnopq").ToString()[..2] + "_rest", n);
    }

    [Fact]
    public void Versions_are_recorded_and_legacy_players_upgraded()
    {
        using (var h = new GameHarness())
        {
            // An old float version gives its whole part as the minor number: 12.7 becomes 0.12.0.
            // Text that cannot be parsed as a version answers false instead of throwing.
            Prefs.SetFloat("appVersion", 12.7f);
            VersionManager.Init();
            Assert.Equal("0.12.0", Prefs.GetString(VersionManager.FIRST_VER_KEY));
            Assert.Equal(new Version(0, 12, 0), VersionManager.PREV_VERSION);
            Assert.Equal(VersionManager.CURRENT_VERSION, Prefs.GetString(VersionManager.CUR_VER_KEY));
            Assert.True(VersionManager.IsFirstVersionBefore("1.15"));
            Assert.False(VersionManager.IsFirstVersionBefore("not a version"));
        }
        using (var h = new GameHarness())
        {
            // With no saved version at all, this older key is enough to mark a legacy player, who
            // is given 0.1.0 and a fixed first-run date.
            Prefs.SetString("slimeName", "x");
            VersionManager.Init();
            Assert.Equal("0.1.0", Prefs.GetString(VersionManager.FIRST_VER_KEY));
            Assert.Equal(new DateTime(2018, 5, 1), GameUtils.GetPrefsDate("FirstRunTime", default));
        }
    }

    [Theory]
    [InlineData(null, "3.7.0", "3.7.0")]      // a fresh install of this build
    [InlineData("3.6.1", "3.6.1", "3.6.1")]   // an upgrade keeps the first version
    public void This_build_is_3_7_0_and_a_fresh_install_counts_as_new(string? before, string prev, string first)
    {
        using var h = new GameHarness();
        // Nothing calls Init in this test, so reading VersionManager's members is what records the
        // version. The older values must therefore be stored before the first of those reads.
        if (before is not null) { Prefs.SetString(VersionManager.CUR_VER_KEY, before); Prefs.SetString(VersionManager.FIRST_VER_KEY, before); }
        Assert.Equal("3.7.0", VersionManager.CURRENT_VERSION);
        Assert.Equal(Version.Parse(prev), VersionManager.PREV_VERSION);
        Assert.Equal("3.7.0", Prefs.GetString(VersionManager.CUR_VER_KEY));
        Assert.Equal(first, Prefs.GetString(VersionManager.FIRST_VER_KEY));
        // The profile's "older player" gates stay closed for a new player.
        Assert.False(VersionManager.IsFirstVersionBefore("2.05"));
    }

    /// <summary>
    /// Names are grouped under their level and keep their order, so a and c share level 1. When
    /// parsing, a trailing space leaves an empty group, which is a format error, while wholly empty
    /// text gives an empty dictionary.
    /// </summary>
    [Fact]
    public void The_level_codec_groups_names_by_level()
    {
        var map = new List<KeyValuePair<string, int>> { new("a", 1), new("b", 2), new("c", 1) };
        Assert.Equal("1:a,c 2:b", RemoteStore.LevelDetailsDictToStr(map));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 3, ["b"] = 3, ["c"] = 5 }, RemoteStore.LevelDetailsStrToDict("3:a,b 5:c"));
        Assert.Throws<FormatException>(() => RemoteStore.LevelDetailsStrToDict("3:a,b "));
        Assert.Empty(RemoteStore.LevelDetailsStrToDict(""));
    }

    [Theory]
    [InlineData("AndroidGuess.Whatsapp", 1, 1, 3)] // the plain event, the "Ex" event and its first count event
    [InlineData("Cancel:whatever", 0, 0, 0)]
    [InlineData("AndroidGuess.SaveToDevice", 1, 0, 1)]
    public void Finished_shares_are_counted_and_reported(string result, int shares, int exShares, int events)
    {
        using var h = new GameHarness();
        var app = new GameObject("AppManager").AddComponent<AppManager>();
        // Counted after the component is added, so events sent while it starts up are left out of
        // the difference.
        var before = Sent(h).Count;
        app.InitShare("", "ShareImage", "hello");
        // A cancelled share changes nothing. Saving to the device counts as a share but not as an
        // "Ex" share, so it sends one event where Whatsapp sends three.
        app.RecordShareHandler(result);
        Assert.Equal(shares, Prefs.GetInt("ShareCount", 0));
        Assert.Equal(exShares, Prefs.GetInt("ShareExCount", 0));
        Assert.Equal(events, Sent(h).Count - before);
    }
}

