/*
 * Starts the app from its loader scene inside a GameHarness and checks the marks the start leaves:
 * journal entries, preferences, log lines and loaded scenes. Boot is the shared entry; a test
 * hands it a callback that prepares preferences, fake services or launch data before the loader
 * scene can read them. The test then steps frames until AppManager.Ready or the loader's DONE
 * state and inspects the result. The slime option test skips Boot and calls the option parser
 * directly. Much of the inspected state is static, so the harness has to be created first and
 * disposed at the end of the test.
 */
using System.Text.Json;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Tests.Sdk;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class AppStartupTests
{
    /// <summary>
    /// Fixed UTC start for the harness clock. Stored dates are written as offsets from it, so a
    /// first run "30 hours ago" is exactly 30 hours old when the app starts.
    /// </summary>
    static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The order matters: scenes must be registered before one can be loaded by name, and the
    /// callback runs last before the load because loading the loader scene begins the start-up.
    /// Preferences or fakes set after Boot returns could come too late to be read.
    /// </summary>
    static void Boot(GameHarness h, Action? before = null)
    {
        GameScenes.RegisterAll();
        MainThreadDispatcher.Initialize();
        before?.Invoke();
        h.World.Scenes.LoadScene(GameScenes.Loader);
    }

    /// <summary>
    /// Reads the journal afresh on each call, one JSON object per line, and keeps the names from
    /// the "analytics" channel in file order. A missing file gives an empty list, so a
    /// DoesNotContain check on its own does not prove that a journal was written.
    /// </summary>
    static List<string> JournalNames(GameHarness h)
    {
        var path = Path.Combine(h.DataDir, AnalyticsJournal.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("channel").GetString() == "analytics")
            .Select(e => e.GetProperty("name").GetString()!).ToList();
    }

    [Fact]
    public void A_first_run_sends_the_start_up_events_becomes_ready_and_the_loader_fades_for_0_8_s()
    {
        // At 50 frames a second one frame is 0.02 s, so the frame counts that StepUntil returns
        // are divided by 50 to get seconds.
        using var h = new GameHarness(fps: 50);
        Boot(h);
        var readyFrame = h.StepUntil(() => AppManager.Ready, 50 * 10);
        Assert.True(AppManager.Instance!.IsFirstRun);
        var fadeFrames = h.StepUntil(() => Loader.LastState == Loader.State.DONE, 200);
        // The count begins at the frame where the app became ready. The range runs from 0.8 s to
        // 0.85 s, so 40, 41 or 42 frames pass; the extra room covers frame rounding and not a
        // longer fade.
        Assert.InRange(fadeFrames / 50f, 0.8f, 0.8f + 2.5f / 50f);

        var names = JournalNames(h);
        // Contains asks for presence only: extra events and the order of these five do not matter
        // here.
        foreach (var n in new[] { "FirstInit", "FirstUsage", "OtherAppsInstalled", "AppInit", "AppInit1" }) Assert.Contains(n, names);
        Assert.DoesNotContain("RetentionD1", names);
        Assert.DoesNotContain("InitTimeout", names);
        Assert.True(Directory.Exists(Path.Combine(h.DataDir, "Slimes")));
        Assert.True(Prefs.HasKey("FirstRunTime") && Prefs.HasKey("lastInitTime"));
        Assert.Empty(h.Errors);
        // Remote configuration answered, so the start did not sit out its 10 s first-run wait.
        Assert.InRange(readyFrame / 50f, 0f, 2f);
    }

    /// <summary>
    /// 23 hours lies before the window and 48 hours after it, so only the 30-hour row expects the
    /// event and its stored flag.
    /// </summary>
    [Theory]
    [InlineData(23, false)]
    [InlineData(30, true)]
    [InlineData(48, false)]
    public void Day_one_retention_is_sent_once_between_24_and_47_hours_after_the_first_run(int hours, bool sent)
    {
        using var h = new GameHarness(startUtc: Start);
        Boot(h, () =>
        {
            // A stored first-run date makes this a later start, which is also why FirstInit must
            // be missing from the journal below.
            GameUtils.SetPrefsDate("FirstRunTime", Start.AddHours(-hours));
            Prefs.SetString("lastInitTime", "not a date"); // a corrupt date never stops start-up
        });
        h.StepUntil(() => AppManager.Ready, 400);
        Assert.Equal(sent ? 1 : 0, JournalNames(h).Count(n => n == "RetentionD1"));
        // The flag must stay absent when nothing was sent. Were it set at 23 hours, a start at 30
        // hours would find it and skip the event.
        Assert.Equal(sent, Prefs.HasKey("RetentionD1Reported"));
        Assert.DoesNotContain("FirstInit", JournalNames(h));
    }

    [Fact]
    public void Retention_is_not_sent_again_on_a_later_start_inside_the_window()
    {
        using var h = new GameHarness(startUtc: Start);
        Boot(h, () =>
        {
            // The same 30 hours that send the event in the theory above, so the flag alone
            // accounts for the silence.
            GameUtils.SetPrefsDate("FirstRunTime", Start.AddHours(-30));
            Prefs.SetInt("RetentionD1Reported", 1);
        });
        h.StepUntil(() => AppManager.Ready, 400);
        Assert.DoesNotContain("RetentionD1", JournalNames(h));
    }

    /// <summary>
    /// The wait depends on whether a first-run date is stored: 6 s with one, 10 s without.
    /// </summary>
    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, 10f)]
    public void Remote_configuration_that_never_arrives_times_out_then_the_app_is_ready(bool firstRun, float timeout)
    {
        using var h = new GameHarness();
        Boot(h, () =>
        {
            // Replaces the harness's remote configuration with one that gives no answer in this
            // test. It has to happen inside the callback, after the harness has set up its
            // services and before the loader asks for them.
            PlatformServices.RemoteConfig = new FakeRemoteConfig();
            if (!firstRun) GameUtils.SetPrefsDate("FirstRunTime", Start.AddDays(-3));
        });
        // Looks half a second before the limit and then one second after it: at 5.5 s and 7 s for
        // a later start, at 9.5 s and 11 s for a first one.
        h.StepSeconds(timeout - 0.5f);
        Assert.False(AppManager.Ready);
        Assert.DoesNotContain(h.LogSink.Lines, l => l.message.Contains("Analytics Event: InitTimeout"));
        h.StepSeconds(1.5f);
        // The text lists what had answered when the wait ended. Only the two remote configuration
        // entries are False, so they are what held the start back.
        Assert.Contains(h.LogSink.Lines, l => l.message.Contains("Analytics Event: InitTimeout - firebase: True, unityremotesettings: False, firebaseremoteconfig: False, adready: True"));
        h.StepUntil(() => AppManager.Ready, 20);
    }

    /// <summary>
    /// The second link contains the text "t=gift" but under the key "at"; the third yields "t=gift"
    /// only when the value of "d" is decoded. Both would get through a plain text search, so the
    /// query has to be split into keys before it is decoded.
    /// </summary>
    [Theory]
    [InlineData("https://x/slime?t=gift&d=abc", true)]
    [InlineData("https://x/slime?at=gift&d=abc", false)]
    [InlineData("https://x/slime?d=t%3Dgift", false)]
    public void Only_a_link_whose_t_parameter_is_gift_reaches_the_gift_receiver(string link, bool gift)
    {
        using var h = new GameHarness();
        Boot(h, () => h.World.App.LaunchLink = link);
        h.StepUntil(() => AppManager.Ready, 400);
        h.Step(5);
        var receiver = AppManager.Instance!.GetComponent<GiftReceiver>()!;
        Assert.Equal(gift ? 1 : 0, receiver.receivedGifts.Count);
        // Checked for the refused links too: they did arrive, so a gift count of 0 comes from the
        // choice made and not from a lost link.
        Assert.Contains(h.LogSink.Lines, l => l.message.Contains("Received dynamic link " + link));
    }

    [Fact]
    public void A_first_run_loads_the_intro_and_it_starts_even_when_the_gate_closed_before_it_arrived()
    {
        using var h = new GameHarness();
        Boot(h);
        h.StepUntil(() => AppManager.Ready, 400);
        // The intro scene arrives some frames after the app is ready, so its instance is awaited
        // separately before the gate and the onboarding state are checked.
        h.StepUntil(() => IntroManager.Instance is not null, 30);
        h.Step(2);
        Assert.True(AppManager.Instance!.IsGateClosed);
        Assert.Equal((int)Mossbud.Profile.PetOnboardingState.IntroStart, Mossbud.Profile.UserData.OnboardingState);
    }

    [Fact]
    public void Onboarding_past_the_intro_does_not_load_the_intro()
    {
        using var h = new GameHarness();
        // A stored state of 9999 counts as past the intro. Later tests use the same value to keep
        // the intro out of the way.
        Boot(h, () => Prefs.SetInt("onboarding.state", 9999));
        h.StepUntil(() => AppManager.Ready, 400);
        // Absence needs time to show: the intro may load a few frames after Ready, so checking at
        // once would prove nothing.
        h.Step(10);
        Assert.False(h.World.Scenes.IsLoaded(GameScenes.Intro));
    }

    [Fact]
    public void The_about_button_of_the_top_bar_opens_the_about_popup_of_the_main_scene_while_the_loader_stays_active()
    {
        using var h = new GameHarness();
        Boot(h, () => Prefs.SetInt("onboarding.state", 9999));
        h.StepUntil(() => Loader.LastState == Loader.State.DONE, 600);
        // The main scene's objects are loaded while the loader is still the active scene. Lookups
        // limited to the active scene would therefore miss CommonUI, which the next check guards
        // against.
        Assert.Equal(GameScenes.Loader, h.World.Scenes.ActiveScene.Name);
        Assert.Equal("CommonUI", Mossbud.Common.GameUtils.FindRootObject("CommonUI")?.Name);
        // Probes every root object of the loaded scenes and takes the first hit. The probe gives
        // null where the child is absent, and First throws if no root has the button.
        var button = h.World.Scenes.LoadedScenes.SelectMany(s => s.GetRootGameObjects())
            .Select(o => Mossbud.Common.GameUtils.ProbeDeepChild<Button>(o.transform, "AboutShowBtn")).First(b => b is not null)!;
        var info = Mossbud.Common.GameUtils.DeepChild(Mossbud.Common.GameUtils.FindRootObject("CommonUI")!, "Info")!;
        // Closed before the press, so the check at the end shows that the button opened it.
        Assert.False(info.ActiveSelf);
        button.onClick.Invoke();
        h.Step(30);
        Assert.True(info.ActiveInHierarchy);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_start_slime_from_the_command_line_shows_on_the_pet_screen_and_n_steps_through_the_built_in_ones()
    {
        using var h = new GameHarness();
        Boot(h, () =>
        {
            Prefs.SetInt("onboarding.state", 9999);
            // Set before the loader runs, standing in for a parsed command line.
            Mossbud.Slime.SlimeStartup.RequestedSlime = "galaxy_night";
        });
        h.StepUntil(() => Loader.LastState == Loader.State.DONE, 600);
        var slimer = Mossbud.Slime.Slimer.Instance!;
        // Slime changes take several frames, so the name is compared only once no change is in
        // progress.
        h.StepUntil(() => !slimer.isChangeInProgress, 300);
        Assert.Equal("galaxy_night", slimer.slimeName);

        h.Tap(KeyCode.N);
        // One frame lets the key press start the change. Without it the wait below could end at
        // once, because no change would be in progress yet.
        h.Step();
        h.StepUntil(() => !slimer.isChangeInProgress, 300);
        var next = slimer.slimeName;
        Assert.NotEqual("galaxy_night", next);
        // The pet screen keeps the slime stepped to when it shows the pet again.
        Mossbud.Pet.MossbudManager.Instance!.LoadSavedSlime("");
        h.StepUntil(() => !slimer.isChangeInProgress, 300);
        Assert.Equal(next, slimer.slimeName);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// The padded name is accepted after trimming. The refused rows cover an unknown name, a name
    /// starting with "__" and a path that climbs out of the folder.
    /// </summary>
    [Theory]
    [InlineData("galaxy_night", null)]
    [InlineData(" glossy ", null)]
    [InlineData("nosuch", "is not a built-in slime")]
    [InlineData("__deco_candy", "is not a built-in slime")]
    [InlineData("../prefs", "is not a built-in slime")]
    public void Only_a_built_in_slime_is_taken_from_the_command_line(string name, string? refusal)
    {
        using var h = new GameHarness();
        // The option has to be registered before parsing, so that the parser knows "--slime" takes
        // a value.
        Mossbud.Slime.SlimeStartup.RegisterOption();
        var options = HostOptions.Parse(new[] { "--slime", name });
        var assets = h.World.App.StreamingAssetsPath;
        if (refusal is null)
        {
            Mossbud.Slime.SlimeStartup.ReadOption(options, assets);
            Assert.Equal(name.Trim(), Mossbud.Slime.SlimeStartup.RunSlime);
        }
        else
        {
            var ex = Assert.Throws<OptionException>(() => Mossbud.Slime.SlimeStartup.ReadOption(options, assets));
            Assert.Contains(refusal, ex.Message);
            Assert.Contains("galaxy_night", ex.Message);
            // Only the list after "they are" is searched, since the refused name may itself
            // contain "__" earlier in the message. If those words were missing, the slice would
            // throw and the test would fail.
            Assert.DoesNotContain("__", ex.Message[ex.Message.IndexOf("they are", StringComparison.Ordinal)..]);
        }
    }

    /// <summary>
    /// The two rows sit one minute either side of the limit: 3540 s keeps the open time and 3660 s
    /// renews it.
    /// </summary>
    [Theory]
    [InlineData(59 * 60, false)]   // back within the hour: the same session
    [InlineData(61 * 60, true)]    // more than an hour away: a new open
    public void Pause_writes_the_session_time_and_only_a_resume_after_more_than_an_hour_renews_the_open_time(int awaySeconds, bool renewed)
    {
        using var h = new GameHarness(startUtc: Start);
        Boot(h, () => Prefs.SetInt("onboarding.state", 9999));
        h.StepUntil(() => AppManager.Ready, 400);
        var pausedAt = h.Wall.UtcNow;
        h.World.SetPaused(true);
        h.Step();
        var stored = GameUtils.GetPrefsDate(AppManager.LAST_SESSION_TIME_KEY, default);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        // The default returned for a missing key is Unspecified and would fail here.
        Assert.Equal(DateTimeKind.Utc, stored.Kind);
        Assert.Equal(pausedAt, stored);
        var opened = AppManager.Instance!.appOpenTime;
        // Moves the wall clock without stepping any frames, as when the app is suspended.
        h.Wall.Advance(awaySeconds);
        var resumedAt = h.Wall.UtcNow;
        h.World.SetPaused(false);
        h.Step();
        if (renewed) Assert.Equal(resumedAt, AppManager.Instance.appOpenTime);
        else Assert.Equal(opened, AppManager.Instance.appOpenTime);
    }
}
