/*
 * Tests the daily missions, with their renewal, progress and claims, and the chest that gives
 * coins as a daily reward. Each class has a Build that starts a harness at a fixed noon, feeds in
 * remote values, builds the profile interface in a scene and steps a few frames so that startup
 * can finish. Stored keys have to be written before the scene is built, as the managers load them
 * on startup. The tests then drive the manager, its rows or the chest panel, and check credits,
 * stored keys, events and logged errors. The last test loads the real main scene instead.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Sdk;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Profile.ProfileFixture;

namespace Mossbud.Tests.Profile;

public class DailyMissionsTests
{
    /// <summary>
    /// A fixed UTC start keeps renewal times and countdowns the same on each run.
    /// </summary>
    static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The profile's objects with the shared canvas, missions on, a birth year and a first creation unless told otherwise.</summary>
    static GameHarness Build(Dictionary<string, string>? remote = null, bool birthYear = true, int creations = 1, DateTime? utc = null, Action? before = null)
    {
        var h = new GameHarness(startUtc: utc ?? Noon);
        ProfileNeighbours.Creator = new Mossbud.Creator.CreatorForProfile();
        var values = new Dictionary<string, string> { ["DailyMissionsMode"] = "1" };
        // Given values replace the default, so a test can pass DailyMissionsMode "0" to switch
        // missions off.
        if (remote is not null) foreach (var (k, v) in remote) values[k] = v;
        SdkTestSetup.StartWithValues(h, values);
        if (birthYear) Prefs.SetInt(GatePanel.BIRTH_YEAR_KEY, 1990);
        AppManager.SetEventCount("CreateDone", creations);
        // Runs after the other stored values and before the scene exists, so a test can override
        // them and the manager still sees the result when it loads.
        before?.Invoke();
        h.Scene("missions", _ =>
        {
            var common = Canvas.Create("CommonUI", new System.Numerics.Vector2(1080, 1920), 0.5f, 50);
            var list = new GameObject("Startup").AddComponent<MustInit>();
            ProfileUiBuilder.Build(list, common.transform);
        });
        h.Step(3);
        return h;
    }

    /// <summary>
    /// Looked up on each use, because a test may build a second harness and the instance then
    /// changes.
    /// </summary>
    static DailyMissionsManager M => DailyMissionsManager.Instance!;
    /// <summary>
    /// Throws when the mission has no row, so a test using it also proves the row exists.
    /// </summary>
    static DailyMission Row(MissionType t) => M.activeMissions[t];

    [Theory]
    [InlineData(5, 59, "2026-03-09 06:00", "2026-03-10 06:00")]
    [InlineData(6, 0, "2026-03-10 06:00", "2026-03-11 06:00")]
    public void With_hour_six_the_latest_renewal_and_the_countdown_target_follow_the_local_hour(int hour, int minute, string latest, string next)
    {
        // The renewal hour itself counts as renewed: at 06:00 the latest is today's, while at
        // 05:59 it is still yesterday's and the countdown ends a minute later.
        var (l, n) = DailyMissionsManager.RenewalTimes(new DateTime(2026, 3, 10, hour, minute, 0, DateTimeKind.Local), 6);
        // Parse gives a time of unspecified kind, but DateTime equality compares ticks only, so it
        // still matches a local one.
        Assert.Equal(DateTime.Parse(latest, System.Globalization.CultureInfo.InvariantCulture), l);
        Assert.Equal(DateTime.Parse(next, System.Globalization.CultureInfo.InvariantCulture), n);
    }

    [Fact]
    public void A_renewal_completes_login_and_resets_the_rest_and_a_later_start_loads_the_rows_from_their_keys()
    {
        // Stores Create as claimed but no time of a last renewal, so a renewal is due at startup
        // and must overwrite that status with 0.
        using (var h = Build(before: () => Prefs.SetInt(DailyMissionsManager.StatusKey(MissionType.Create), 2)))
        {
            Assert.Equal(MissionStatus.Completed, Row(MissionType.Login).Status);
            Assert.All(M.activeMissions.Where(r => r.Key != MissionType.Login), r => Assert.Equal(MissionStatus.Active, r.Value.Status));
            // The fallback of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, Prefs.GetInt(DailyMissionsManager.StatusKey(MissionType.Create), -1));
            Assert.False(Row(MissionType.Login).GoButton!.ActiveSelf);
            Assert.True(Row(MissionType.Login).ClaimButton!.ActiveSelf);
        }
        // Already renewed today at 06:00: the stored statuses and progress stand.
        using (var h = Build(before: () =>
               {
                   GameUtils.SetPrefsDate(DailyMissionsManager.LATEST_MISSION_REFRESH_KEY, new DateTime(2026, 3, 10, 6, 0, 0, DateTimeKind.Local));
                   Prefs.SetInt(DailyMissionsManager.StatusKey(MissionType.Create), 2);
                   Prefs.SetInt(DailyMissionsManager.ProgressKey(MissionType.Create3), 2);
               }))
        {
            Assert.Equal(MissionStatus.Claimed, Row(MissionType.Create).Status);
            Assert.Equal(2, Row(MissionType.Create3).TimesCompleted);
            Assert.Equal("2/3", Row(MissionType.Create3).progressText!.text);
        }
    }

    /// <summary>
    /// The Play row needs both the slider mode and its duration to be non-zero; the last two cases
    /// switch off one each.
    /// </summary>
    [Theory]
    [InlineData("2", "5", true)]
    [InlineData("0", "5", false)]
    [InlineData("2", "0", false)]
    public void Rows_skip_play_without_its_slider_and_the_quests_and_offer_with_nothing_to_do(string mode, string duration, bool play)
    {
        using var h = Build(new() { ["PlaySliderMode"] = mode, ["PlaySliderDuration"] = duration });
        Assert.Equal(play, M.activeMissions.ContainsKey(MissionType.Play));
        // No quest levels and no album yet: no quest rows and no special offer.
        Assert.DoesNotContain(MissionType.Quest, M.activeMissions.Keys);
        Assert.DoesNotContain(MissionType.Quest3, M.activeMissions.Keys);
        Assert.DoesNotContain(MissionType.SpecialOffer, M.activeMissions.Keys);
        // Shows that rows were built at all, so the absences above are not those of an empty list.
        Assert.Contains(MissionType.Create3, M.activeMissions.Keys);
    }

    [Fact]
    public void Three_creations_complete_create_at_once_and_create3_at_the_third()
    {
        using var h = Build();
        for (int i = 1; i <= 3; i++)
        {
            // One creation is reported under both types, since each row counts only its own
            // reports.
            M.MissionProgress(MissionType.Create);
            M.MissionProgress(MissionType.Create3);
            // Create is done at the first report and stays Completed through the next two.
            Assert.Equal(MissionStatus.Completed, Row(MissionType.Create).Status);
            Assert.Equal(i, Row(MissionType.Create3).TimesCompleted);
            Assert.Equal(i, Prefs.GetInt(DailyMissionsManager.ProgressKey(MissionType.Create3), 0));
        }
        Assert.Equal(MissionStatus.Completed, Row(MissionType.Create3).Status);
        Assert.Equal(1, Prefs.GetInt(DailyMissionsManager.StatusKey(MissionType.Create3), 0));
        // One event per finished row: the second and third reports to Create add none.
        Assert.Equal(2, Events(h).Count(e => e.name == "DailyMissionCompleted"));
        Assert.Contains(Events(h), e => e.name == "DailyMissionCompleted" && e.data.StartsWith("type: Create3", StringComparison.Ordinal));
        Assert.True(Row(MissionType.Create3).progressSlider!.fillAmount >= 1f);
    }

    [Theory]
    [InlineData(0, true, "1")]  // before a first creation
    [InlineData(1, false, "1")] // without a birth year: no rows
    [InlineData(1, true, "0")]  // missions off
    public void Reports_are_dropped_before_a_creation_without_a_birth_year_and_while_off(int creations, bool birthYear, string mode)
    {
        using var h = Build(new() { ["DailyMissionsMode"] = mode }, birthYear, creations);
        M.MissionProgress(MissionType.Create);
        Assert.DoesNotContain(Events(h), e => e.name == "DailyMissionCompleted");
        // Passes for a missing key as well as for a stored 0; only a stored 1, Completed, would
        // show that the report got through.
        Assert.NotEqual(1, Prefs.GetInt(DailyMissionsManager.StatusKey(MissionType.Create), 0));
    }

    [Fact]
    public void A_claim_pays_500_credits_moves_the_row_down_faded_and_the_timer_shows_once_all_are_claimed()
    {
        using var h = Build();
        M.ShowPopup();
        Assert.True(M.IsPopupOpen);
        int before = Economics.Instance!.Credits;
        var login = Row(MissionType.Login);
        login.ClaimMission();
        Assert.Equal(before + 500, Economics.Instance.Credits);
        Assert.Equal(MissionStatus.Claimed, login.Status);
        Assert.Equal(2, Prefs.GetInt(DailyMissionsManager.StatusKey(MissionType.Login), 0));
        // A claimed row becomes the last child, which places it below the ones still open.
        Assert.Same(login.transform, login.transform.Parent!.Children[^1]);
        Assert.Equal(DailyMission.ClaimedAlpha, login.GetComponent<CanvasGroup>()!.alpha);
        Assert.Contains(Events(h), e => e.name == "DailyMissionClaimed" && e.data.StartsWith("type: Login", StringComparison.Ordinal));
        Assert.True(CoinCollector.Instance!.gameObject.ActiveSelf);
        // Other rows are still unclaimed, so the countdown to the next renewal stays hidden.
        Assert.False(M.timerHolder!.ActiveSelf);

        // This row is still Active, so the claim ends in a logged error, not an exception.
        Row(MissionType.Create).ClaimMission();
        Assert.Contains(h.Errors, e => e.Contains("Claim should not be available", StringComparison.Ordinal));
        // The rows are copied to a list so that the loop does not depend on the dictionary staying
        // unchanged during claims. Login is set back to Completed with the others and claimed
        // again.
        foreach (var row in M.activeMissions.Values.ToList())
        {
            row.SetStatus(MissionStatus.Completed);
            row.ClaimMission();
        }
        Assert.True(M.timerHolder.ActiveSelf);
        h.Step(2);
        // From 12:00 to the next renewal at 06:00 is 18 hours when local time is UTC. A few frames
        // have passed, so the timer reads just under that.
        Assert.Matches(@"^17:59:5\d$", M.timerText!.text);

        Row(MissionType.Login).GoToMission();
        Assert.Contains(h.Errors, e => e.Contains("Login should be Completed, Go should not be available", StringComparison.Ordinal));
        Assert.False(M.IsPopupOpen);
    }
}

public class CoinsChestTests
{
    static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// With no remote values the code's own defaults hold, which is where the 1000 coins expected
    /// below come from.
    /// </summary>
    static GameHarness Build(Dictionary<string, string>? remote = null)
    {
        var h = new GameHarness(startUtc: Noon);
        SdkTestSetup.StartWithValues(h, remote ?? new());
        h.Scene("chest", _ =>
        {
            var common = Canvas.Create("CommonUI", new System.Numerics.Vector2(1080, 1920), 0.5f, 50);
            var list = new GameObject("Startup").AddComponent<MustInit>();
            ProfileUiBuilder.Build(list, common.transform);
        });
        h.Step(3);
        return h;
    }

    static CoinsRewardPanel P => CoinsRewardPanel.Instance!;

    [Fact]
    public void The_first_chest_tops_up_to_the_pack_price_then_one_opens_an_hour_later_and_from_the_third_a_day_later()
    {
        using var h = Build();
        var economics = Economics.Instance!;
        // Adding the difference brings the balance to exactly 120, whatever it was at the start.
        economics.AddCredits(120 - economics.Credits, "init", false);
        // The first reward is paid straight into the balance, up to the pack price. It returns
        // false because no panel opens, yet it still counts as a reward.
        Assert.False(P.ShowIfNeeded(false, null));
        Assert.Equal(economics.GetGachaPrice(), economics.Credits);
        Assert.Equal(1, CoinsRewardPanel.RewardTimes);

        h.Wall.UtcNow = Noon.AddMinutes(59);
        Assert.False(P.ShowIfNeeded(false, null));
        // The hour is counted from the first reward: 59 minutes are too few, and a second past 60
        // is enough.
        h.Wall.UtcNow = Noon.AddMinutes(60).AddSeconds(1);
        Assert.True(P.ShowIfNeeded(false, null));
        Assert.True(P.CaptionDailyReward!.ActiveSelf);
        Assert.False(P.CaptionWelcomeReward!.ActiveSelf);
        int before = economics.Credits;
        P.Open();
        // Open pays at once. Claim only closes the panel, as the unchanged balance further down
        // confirms.
        Assert.Equal(before + 1000, economics.Credits);
        Assert.Equal("1000", P.CoinsText!.text);
        // The event carries the number of rewards before this one, 1, and RewardTimes then moves
        // on to 2.
        Assert.Contains(ProfileFixture.Events(h), e => e.name == "DailyCoins" && e.data.StartsWith("coinsCount: 1000, rewardCount: 1", StringComparison.Ordinal));
        Assert.Equal(2, CoinsRewardPanel.RewardTimes);
        h.Step(3);
        // Either state is accepted, since the opening animation may have ended within these three
        // frames.
        Assert.True(P.Chest!.IsInState("ChestOpen") || P.Chest.IsInState("Opened"));
        bool closed = false;
        P.onClose = () => closed = true;
        P.Claim();
        Assert.True(closed);
        Assert.False(P.gameObject.ActiveSelf);
        Assert.Equal(before + 1000, economics.Credits);

        // The third needs a new calendar day as well as the hour.
        h.Wall.UtcNow = Noon.AddHours(3);
        Assert.False(P.ShowIfNeeded(false, null));
        // Only about eleven hours after the second chest but past midnight: the calendar date
        // decides, not a full 24 hours.
        h.Wall.UtcNow = new DateTime(2026, 3, 11, 0, 5, 0, DateTimeKind.Utc);
        Assert.True(P.ShowIfNeeded(false, null));
    }

    [Fact]
    public void A_full_balance_gets_no_top_up_and_a_chest_of_nothing_is_an_error()
    {
        using var h = Build(new() { ["DailyCoinsCount"] = "0" });
        var economics = Economics.Instance!;
        // The balance is already above the pack price, so the first reward has nothing to add and
        // must not lower it.
        economics.AddCredits(5000, "init", false);
        int credits = economics.Credits;
        Assert.False(P.ShowIfNeeded(false, null));
        Assert.Equal(credits, economics.Credits);
        h.Wall.UtcNow = Noon.AddDays(1);
        // A chest is due by now, but a configured count of 0 leaves the panel closed and logs an
        // error.
        Assert.False(P.ShowIfNeeded(false, null));
        Assert.Contains(h.Errors, e => e.Contains("Invalid DailyCoinsCount", StringComparison.Ordinal));
    }

    [Fact]
    public void Playing_with_the_slime_on_the_pet_screen_completes_the_play_task()
    {
        using var h = new GameHarness(startUtc: Noon);
        SdkTestSetup.StartWithValues(h, new Dictionary<string, string> { ["DailyMissionsMode"] = "1" });
        // A birth year, and the creation counted below, are conditions for missions to accept
        // reports. All of these keys are written before the main scene loads.
        Prefs.SetInt(GatePanel.BIRTH_YEAR_KEY, 1990);
        Prefs.SetInt(UserData.ONBOARDING_KEY, 9999);
        Prefs.SetString(GatePanel.GATE_APPROVED_KEY, "5250765650427387904");
        AppManager.SetEventCount("CreateDone", 1);
        // The scenes must be registered before LoadScene can find the main one.
        Mossbud.Scenes.GameScenes.RegisterAll();
        Kestovar.SDK.MainThreadDispatcher.Initialize();
        h.World.Scenes.LoadScene(Mossbud.Scenes.GameScenes.Main);
        // Startup spans many frames, so the test waits for Ready, for 900 steps at most, before
        // touching the instances.
        h.StepUntil(() => AppManager.Ready, 900);
        h.Step(3);
        var missions = DailyMissionsManager.Instance!;
        missions.ShowPopup();
        // Checked first so that the change to Completed can only come from the drag reward below.
        Assert.Equal(MissionStatus.Active, missions.activeMissions[MissionType.Play].Status);
        Mossbud.Pet.PetFace.Instance!.PlayDragReward();
        Assert.Equal(MissionStatus.Completed, missions.activeMissions[MissionType.Play].Status);
    }
}
