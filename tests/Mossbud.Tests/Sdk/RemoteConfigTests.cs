/*
 * Covers how remote configuration values are parsed, range-checked and defaulted, and how the
 * client moves through start, fetch and activation. The first class drives the static
 * FirebaseHelper through a fake whose fetches finish on request, so it can look at the state
 * before, during and after a fetch. The second class leaves the real file-based service in place
 * and feeds it JSON files. Values become readable after activation, either from an earlier run or
 * from a finished fetch, and every read names the default to use otherwise.
 */
using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Sdk;

public class RemoteConfigTests
{
    /// <summary>
    /// Text is parsed as a 64-bit number and its low 32 bits are kept: 4294967297 is 2^32 + 1 and
    /// gives 1, while 2147483648 is 2^31 and wraps to int.MinValue. Outer blanks are accepted; a
    /// fraction or an empty text gives the default.
    /// </summary>
    [Theory]
    [InlineData("2.5", 7, 7)]
    [InlineData("4294967297", 7, 1)]
    [InlineData("2147483648", 7, int.MinValue)]
    [InlineData(" -12 ", 7, -12)]
    [InlineData("", 7, 7)]
    public void Ints_are_64_bit_numbers_cut_to_32_bits_or_the_default(string text, int def, int expected)
    {
        using var h = new GameHarness();
        SdkTestSetup.StartWithValues(h, new() { ["k"] = text });
        Assert.Equal(expected, FirebaseHelper.GetInt("k", def));
    }

    /// <summary>
    /// An empty text counts as false even when the default is true. An unlisted word such as "2"
    /// gives the default, which is why it appears with both defaults.
    /// </summary>
    [Theory]
    [InlineData("TRUE", false, true)]
    [InlineData("yes", false, true)]
    [InlineData("Off", true, false)]
    [InlineData("", true, false)]
    [InlineData("2", true, true)]
    [InlineData("2", false, false)]
    public void Flags_read_the_listed_words_in_any_case_and_nothing_else(string text, bool def, bool expected)
    {
        using var h = new GameHarness();
        SdkTestSetup.StartWithValues(h, new() { ["k"] = text });
        Assert.Equal(expected, FirebaseHelper.GetBool("k", def));
    }

    /// <summary>
    /// The comma is rejected, so the result does not depend on the machine's culture. 1e400 exceeds
    /// even a double, and -1e39 fits a double but not a float (about 3.4e38); both fall back to the
    /// default, as do NaN and the infinities.
    /// </summary>
    [Theory]
    [InlineData("1e-3", 5f, 0.001f)]
    [InlineData("17.1", 5f, 17.1f)]
    [InlineData("1,5", 5f, 5f)]
    [InlineData("abc", 5f, 5f)]
    [InlineData("NaN", 5f, 5f)]
    [InlineData("Infinity", 5f, 5f)]
    [InlineData("-Infinity", 5f, 5f)]
    [InlineData("1e400", 5f, 5f)]
    [InlineData("-1e39", 5f, 5f)]
    public void Floats_use_the_point_and_allow_exponents_but_only_finite_ones(string text, float def, float expected)
    {
        using var h = new GameHarness();
        SdkTestSetup.StartWithValues(h, new() { ["k"] = text });
        Assert.Equal(expected, FirebaseHelper.GetFloat("k", def));
    }

    /// <summary>
    /// Non-finite texts are rejected by the parser before the range check, hence no warning. Both
    /// ends of the range belong to it: 86400 and 0 are accepted. Since these rows use the value
    /// itself as the expected result, the absence of a warning is what shows acceptance for 0.
    /// </summary>
    [Theory]
    [InlineData("Infinity", 30f, 0)]
    [InlineData("NaN", 30f, 0)]
    [InlineData("1e30", 30f, 1)]
    [InlineData("-1e30", 30f, 1)]
    [InlineData("-0.5", 30f, 1)]
    [InlineData("86400", 86400f, 0)]
    [InlineData("0", 0f, 0)]
    public void A_checked_number_outside_its_range_reads_as_the_default_with_one_warning(string text, float expected, int warnings)
    {
        using var h = new GameHarness();
        SdkTestSetup.StartWithValues(h, new() { ["AdDelaySeconds"] = text, ["Hour"] = "24" });
        Assert.Equal(expected, FirebaseHelper.GetFloat("AdDelaySeconds", 30f, RemoteRange.Seconds));
        // The repeated read must give the same default without a second warning, so a value polled
        // every frame cannot flood the log.
        Assert.Equal(expected, FirebaseHelper.GetFloat("AdDelaySeconds", 30f, RemoteRange.Seconds));
        Assert.Equal(warnings, h.LogSink.Lines.Count(l => l.message.Contains("Remote value AdDelaySeconds")));
        // 24 lies outside the hours of a day for the float range as well as for the explicit 0 to
        // 23.
        Assert.Equal(17.1f, FirebaseHelper.GetFloat("Hour", 17.1f, RemoteRange.HourOfDay));
        Assert.Equal(6, FirebaseHelper.GetInt("Hour", 6, 0, 23));
        // The default is returned unchecked: 9 comes back although the range ends at 5.
        Assert.Equal(9, FirebaseHelper.GetInt("absent", 9, 0, 5));
    }

    [Fact]
    public void Texts_come_as_they_stand_and_unknown_keys_or_a_missing_default_give_the_default()
    {
        using var h = new GameHarness();
        SdkTestSetup.StartWithValues(h, new() { ["s"] = "", ["n"] = "hello" });
        // For texts an empty value is a real value and wins over the default, unlike for ints.
        Assert.Equal("", FirebaseHelper.GetString("s", "x"));
        Assert.Equal("x", FirebaseHelper.GetString("absent", "x"));
        // A null default gives null even though the key holds "hello".
        Assert.Null(FirebaseHelper.GetString("n", null!));
        Assert.Equal(3, FirebaseHelper.GetInt("absent", 3));
    }

    [Fact]
    public void Before_the_first_fetch_of_a_first_run_every_key_reads_its_default_then_the_remote_value()
    {
        using var h = new GameHarness();
        // The client is initialised here but its fetch is still open, so the remote value exists
        // and must not yet be visible.
        var fake = SdkTestSetup.StartClient(h, new() { ["ANRDetectionThreshold"] = "5" });
        Assert.Null(FirebaseHelper.GetFetchTime());
        Assert.Equal(0f, FirebaseHelper.GetFloat("ANRDetectionThreshold", 0f));
        fake.CompleteFetch();
        // Completing the fetch is not enough by itself; frames have to run before the client
        // activates the values and reports ready.
        h.StepUntil(() => FirebaseHelper.IsRemoteConfigReady, 10);
        Assert.Equal(5f, FirebaseHelper.GetFloat("ANRDetectionThreshold", 0f));
        Assert.True(FirebaseHelper.WasFetchedOnce());
        Assert.NotNull(FirebaseHelper.GetFetchTime());
    }

    /// <summary>
    /// No frame is stepped and no fetch finishes between Initialize and the read, so the 9 can only
    /// come from the configuration that was already active.
    /// </summary>
    [Fact]
    public void A_configuration_activated_in_an_earlier_run_serves_from_the_start()
    {
        using var h = new GameHarness();
        PlatformServices.RemoteConfig = new FakeRemoteConfig(new() { ["k"] = "9" });
        FirebaseHelper.Instance.Initialize();
        Assert.Equal(9, FirebaseHelper.GetInt("k", 1));
    }

    /// <summary>
    /// Ready means that the first attempt is over, not that it worked. Code waiting for it
    /// therefore continues without a network, on defaults.
    /// </summary>
    [Fact]
    public void A_failed_fetch_still_sets_ready_and_raises_the_update_once_and_a_second_fetch_meanwhile_is_refused()
    {
        using var h = new GameHarness();
        var updates = 0;
        FirebaseHelper.RemoteConfigUpdateAction += () => updates++;
        var fake = SdkTestSetup.StartClient(h, new() { ["k"] = "1" });
        Assert.True(FirebaseHelper.IsRemoteConfigUpdateInProgress);
        // Refusal is shown by the return value and by the fetch count staying at 1.
        Assert.False(FirebaseHelper.StartRemoteConfigFetch());
        Assert.Equal(1, fake.Fetches);

        fake.FailNextFetch = true;
        fake.CompleteFetch();
        h.Step(3);
        Assert.True(FirebaseHelper.IsRemoteConfigReady);
        Assert.False(FirebaseHelper.IsRemoteConfigUpdateInProgress);
        Assert.Equal(1, updates);
        // A failed fetch activates nothing, so the remote "1" stays hidden and the default 5 is
        // read.
        Assert.Equal(5, FirebaseHelper.GetInt("k", 5));
        // The two differ on purpose of meaning: WasFetchedOnce records success, while the fetch
        // time is also set by a failed attempt.
        Assert.False(FirebaseHelper.WasFetchedOnce());
        Assert.NotNull(FirebaseHelper.GetFetchTime());
        Assert.Contains(h.LogSink.Lines, l => l.level == LogLevel.Warning && l.message.Contains("RemoteConfig:  Fetch encountered an error: no network"));
        Assert.Contains(h.LogSink.Lines, l => l.message.Contains("RemoteConfig:  Fetch failed for unknown reason"));

        // The in-progress state must be released after a failure, or no later fetch could start.
        Assert.True(FirebaseHelper.StartRemoteConfigFetch());
    }

    /// <summary>
    /// A plain multicast call stops at the first exception, which would leave out subscriber 3. The
    /// expected order 1, 3 requires that subscribers are called separately, in the order they were
    /// added.
    /// </summary>
    [Fact]
    public void A_subscriber_that_fails_neither_silences_the_others_nor_blocks_later_fetches()
    {
        using var h = new GameHarness();
        var order = new List<int>();
        FirebaseHelper.RemoteConfigUpdateAction += () => order.Add(1);
        FirebaseHelper.RemoteConfigUpdateAction += () => throw new InvalidOperationException("bad subscriber");
        FirebaseHelper.RemoteConfigUpdateAction += () => order.Add(3);
        var fake = SdkTestSetup.StartClient(h);
        fake.CompleteFetch();
        h.Step(3);
        Assert.Equal(new[] { 1, 3 }, order);
        Assert.False(FirebaseHelper.IsRemoteConfigUpdateInProgress);
        Assert.True(FirebaseHelper.StartRemoteConfigFetch());
    }

    [Fact]
    public void A_failed_dependency_check_leaves_the_client_uninitialised_with_an_error()
    {
        using var h = new GameHarness();
        PlatformServices.RemoteConfig = new FakeRemoteConfig { Dependency = RemoteDependencyStatus.UnavailableMissing };
        // Initialize is called directly because StartClient waits for IsInitialized, which stays
        // false here.
        FirebaseHelper.Instance.Initialize();
        h.Step(5);
        Assert.False(FirebaseHelper.IsInitialized);
        Assert.False(FirebaseHelper.StartRemoteConfigFetch());
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", h.Errors.Single());
    }
}

public class RemoteConfigFileTests
{
    /// <summary>
    /// Allows up to 100 steps where the fake needs 10, because the file service answers after a
    /// delay of its own.
    /// </summary>
    static void RunUntilReady(GameHarness h)
    {
        FirebaseHelper.Instance.Initialize();
        h.StepUntil(() => FirebaseHelper.IsRemoteConfigReady, 100);
    }

    /// <summary>
    /// JSON numbers and booleans are readable through the same getters as texts. The first run
    /// stores what it activated, and the second one starts from that store.
    /// </summary>
    [Fact]
    public void The_data_folders_file_is_read_after_a_short_delay_and_kept_for_the_next_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = new GameHarness(dataDir: dir))
            {
                File.WriteAllText(Path.Combine(dir, "remote-config.json"), """{ "DailyRewardMode": 0, "Hour": "9.5", "On": true, "Days": "5" }""");
                FirebaseHelper.Instance.Initialize();
                h.Step(3);
                // Three steps are too few for the file service's delay, so callers still see the
                // state before the fetch.
                Assert.False(FirebaseHelper.IsRemoteConfigReady);
                h.StepUntil(() => FirebaseHelper.IsRemoteConfigReady, 100);
                Assert.Equal(0, FirebaseHelper.GetInt("DailyRewardMode", 1));
                Assert.Equal(9.5f, FirebaseHelper.GetFloat("Hour", 0f));
                Assert.True(FirebaseHelper.GetBool("On", false));
            }
            using (var h = new GameHarness(dataDir: dir))
            {
                // With the file gone, "5" can only come from the stored configuration. The next
                // fetch then reads the missing file as empty, replaces the store, and the key
                // falls back to its default.
                File.Delete(Path.Combine(dir, "remote-config.json"));
                FirebaseHelper.Instance.Initialize();
                Assert.Equal("5", FirebaseHelper.GetString("Days", ""));
                h.StepUntil(() => FirebaseHelper.IsRemoteConfigReady, 100);
                Assert.Equal("", FirebaseHelper.GetString("Days", ""));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_file_given_on_the_command_line_takes_the_place_of_the_data_folders()
    {
        var file = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "k": 42 }""");
        var data = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The command line reaches the world's services through the frame loop.
            using (var loop = new GameLoop(HostOptions.Parse(new[] { "--remote-config", file, "--data-dir", data, "--fixed-step" }), "3.7.0"))
                Assert.Equal(file, PlatformServices.RemoteConfigFile);
            // The harness is disposed at the end of the try block, so the world is closed before
            // the finally block deletes the file.
            using var h = new GameHarness();
            Assert.Null(PlatformServices.RemoteConfigFile);   // a new world starts without
            PlatformServices.RemoteConfigFile = file;
            RunUntilReady(h);
            Assert.Equal(42, FirebaseHelper.GetInt("k", 0));
        }
        finally
        {
            // The path is static and would otherwise leak into later tests if this one fails
            // halfway.
            PlatformServices.RemoteConfigFile = null;
            File.Delete(file);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The second row is valid JSON but not an object, so it holds no keys and is refused like a
    /// syntax error. The client still becomes ready, yet the attempt does not count as fetched.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_broken_file_is_a_clear_error_and_every_key_keeps_its_default(string content)
    {
        using var h = new GameHarness();
        File.WriteAllText(Path.Combine(h.DataDir, "remote-config.json"), content);
        RunUntilReady(h);
        Assert.Contains(h.Errors, e => e.Contains("remote-config.json could not be read"));
        Assert.Equal(3, FirebaseHelper.GetInt("k", 3));
        Assert.False(FirebaseHelper.WasFetchedOnce());
    }
}
