/*
 * Plays the Petjump minigame in a stepped test harness and checks its bars, obstacles, coins,
 * landings, scoring, lives and end of game. A Run writes preferences and remote configuration into
 * its own temporary folder, builds the fixture on that folder, opens the scene and steps until a
 * round is in play. The tests then reach the live objects through the static Game, Manager and Pet
 * properties, so a fixture has to exist before those are read. Many tests replace the dealt round
 * with one made by Round, then use AlignNextBar and Jump to land without depending on where the
 * bars happen to be. Time passes only through the harness, at 30 steps to a second.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Minigames;
using Mossbud.Minigames.Petjump;
using Mossbud.Platform;
using Mossbud.Common;
using Mossbud.Profile;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Minigames;

public class PetjumpTests
{
    /// <summary>A returning player's data folder with the given remote configuration; the fixture opens Petjump.</summary>
    sealed class Run : IDisposable
    {
        /// <summary>
        /// Owned by Run and released in Dispose; tests reach it for clicks and recorded event
        /// names, and for the harness through H.
        /// </summary>
        public readonly MainSceneFixture F;
        readonly string dir;

        /// <summary>
        /// Both files must be on disk before the fixture is constructed with the folder, and the
        /// scene is opened only after that. The flags choose what the saved preferences hold:
        /// tutorialDone adds or omits the tutorial key, and onboardingDone switches
        /// onboarding.state between 9999 and 1000.
        /// </summary>
        public Run(string remote = "", bool tutorialDone = true, int seed = 7, bool onboardingDone = true)
        {
            // A new GUID for each Run keeps preferences saved by one test from being read by
            // another.
            dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                "{ \"onboarding.state\": { \"i\": " + (onboardingDone ? 9999 : 1000) + " }, \"InitUserCoins\": { \"i\": 1 }, \"GateApproved\": { \"s\": \"5250765650427387904\" }"
                + (tutorialDone ? ", \"Petjump.TutorialDone\": { \"i\": 1 }" : "") + " }");
            // The remote text is spliced in after a comma, so it must be bare JSON members without
            // braces, such as "PetjumpCoinProb": 1.0. An empty string adds no comma, which keeps
            // the JSON valid.
            File.WriteAllText(Path.Combine(dir, "remote-config.json"), "{ \"DailyRewardMode\": 0" + (remote.Length > 0 ? ", " + remote : "") + " }");
            F = new MainSceneFixture(seed, dir);
            GameRegistry.Play(PetjumpScene.Name);
            // Waiting for bars as well as PLAY lets a test index gameBars straight away. The step
            // count is dropped here, so a timeout shows up only in the test's later assertions.
            F.H.StepUntil(() => Game?.state == PetjumpGame.State.PLAY && Game.gameBars.Count > 0, 300);
        }

        public GameHarness H => F.H;

        public void Dispose()
        {
            // The fixture goes first so that it is finished with the folder before the folder is
            // deleted. An IOException from the delete is swallowed, so a file still held open
            // leaves a folder behind rather than failing the test.
            F.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_bar_count_shows_only_once_the_round_deals_its_bars()
    {
        // Uses the bare fixture because Run steps on into PLAY, which would skip the opening that
        // this test watches.
        using var f = new MainSceneFixture();
        GameRegistry.Play(PetjumpScene.Name);
        // StepUntil returns the number of steps taken, so a result below the limit shows that the
        // condition was met rather than timed out.
        Assert.True(f.H.StepUntil(() => Game?.PetjumpProgressBar is not null, 60) < 60);
        var group = Game!.PetjumpProgressBar!.GetComponent<CanvasGroup>()!;
        var label = GameUtils.FindDeepChild(Game.PetjumpProgressBar.transform, "ProgressLabel")!.gameObject.GetComponent<Text>()!;
        // The opening: the HUD fades in, the bar stays out of sight with its empty count.
        for (int i = 0; i < 3; i++)
        {
            f.H.Step();
            Assert.Equal(0f, group.alpha);
        }
        Assert.True(f.H.StepUntil(() => Game.state == PetjumpGame.State.PLAY, 300) < 300);
        // Twenty steps, two thirds of a second, give the bar time to reach full opacity after PLAY
        // begins.
        f.H.Step(20);
        Assert.Equal(1f, group.alpha);
        Assert.Equal("0/" + Game.gameBars.Count, label.text);
    }

    /// <summary>
    /// Nullable because waiting conditions poll it before the scene has created its game; Manager
    /// and Pet are read only once a round is running.
    /// </summary>
    static PetjumpGame? Game => PetjumpGame.Instance;
    static PetjumpGameManager Manager => PetjumpGameManager.Instance!;
    static PetjumpPlayer Pet => PetjumpPlayer.Instance!;

    /// <summary>
    /// showIndex is the round number as the player sees it. It defaults to 1, a round that deals no
    /// coins even at a coin probability of 1, so obstacle and landing tests are not disturbed by
    /// them.
    /// </summary>
    static PetjumpRoundData Round(int bars, float prob, PetjumpObstacleType kinds, int showIndex = 1) =>
        new() { barCount = bars, obstacleProb = prob, obstacleTypes = kinds, speed = 3f, ShowIndex = showIndex };

    /// <summary>Moves the bar under the pet (or the pet over the bar) so the next jump lands.</summary>
    static void AlignNextBar()
    {
        // currentBarIndex is the bar the next jump aims for. It is paused first, otherwise it
        // would slide away again before the jump. Only the bar is moved: the pet's world x is
        // converted into the space of the bar's parent, because LocalPosition is what gets
        // written, and the bar's height and depth are kept.
        var bar = Game!.gameBars[Game.currentBarIndex];
        bar.Pause();
        var pet = Pet.PlayerObject!.transform;
        var b = bar.BarObject!.transform;
        var local = b.Parent!.InverseTransformPoint(new Vector3(pet.Position.X, 0, 0));
        b.LocalPosition = new Vector3(local.X, b.LocalPosition.Y, b.LocalPosition.Z);
    }

    /// <summary>Jumps and steps to the end of the jump.</summary>
    static void Jump(Run r)
    {
        // A refused jump fails here at once. The wait ends on a landing (BAR) as well as on a miss
        // (HIT), so callers that care must check the pet's state themselves.
        Assert.True(Game!.TryJump());
        r.H.StepUntil(() => Pet.state != PetjumpPlayer.State.JUMP, 60);
    }

    [Fact]
    public void Obstacles_fill_the_middle_bars_by_their_share_and_kinds_take_turns()
    {
        using var r = new Run();
        var kinds = PetjumpObstacleType.Fence | PetjumpObstacleType.Canon;
        // Which middle bars get obstacles varies from deal to deal, so the round is dealt thirty
        // times. The counts must hold each time, while a fence on bar 3 need only turn up once.
        bool sawBar3Fence = false;
        for (int i = 0; i < 30; i++)
        {
            Game!.StartRound(Round(6, 0.5f, kinds));
            var k = Game.gameBars.Select(b => b.obstacleType).ToList();
            Assert.Equal(PetjumpObstacleType.None, k[0]);
            Assert.Equal(PetjumpObstacleType.None, k[5]);
            // Three obstacles are half of all six bars, not half of the four middle ones. With the
            // kinds taking turns from Fence they come out as two fences and one cannon.
            Assert.Equal(2, k.Count(x => x == PetjumpObstacleType.Fence));
            Assert.Equal(1, k.Count(x => x == PetjumpObstacleType.Canon));
            for (int b = 0; b < 6; b++) Assert.Equal("Bar" + b + "_" + k[b], Game.gameBars[b].Name);
            sawBar3Fence |= k[3] == PetjumpObstacleType.Fence;
        }
        Assert.True(sawBar3Fence);
        // A share of 1 would ask for six obstacles, but the first and last bars stay plain, so
        // only the four middle bars are checked.
        Game!.StartRound(Round(6, 1f, kinds));
        Assert.All(Game.gameBars.Skip(1).Take(4), b => Assert.NotEqual(PetjumpObstacleType.None, b.obstacleType));

        // Fences and cannons face in turn, in the order the bars are placed, and on into the next round.
        Game.StartRound(Round(6, 1f, PetjumpObstacleType.Fence));
        // The sign of the fence's x scale is the way it faces, so each neighbour must hold the
        // exact negative of the one before.
        var facing = Game.gameBars.Skip(1).Take(4).Select(b => b.Fence!.transform.LocalScale.X).ToList();
        for (int i = 1; i < facing.Count; i++) Assert.Equal(-facing[i - 1], facing[i]);
        // Three bars leave one middle bar, index 1. Its fence must oppose the last fence of the
        // previous round, which fails if StartRound resets the turn.
        Game.StartRound(Round(3, 1f, PetjumpObstacleType.Fence));
        Assert.Equal(-facing[^1], Game.gameBars[1].Fence!.transform.LocalScale.X);
    }

    [Fact]
    public void A_round_with_a_share_but_no_kinds_is_reported_and_built_plain_and_a_short_round_gets_two_bars()
    {
        using var r = new Run();
        var bad = Round(6, 0.5f, PetjumpObstacleType.None);
        bad.Validate();
        // Matched as a substring, so the text here must agree letter for letter with the logged
        // message.
        Assert.Contains(r.H.Errors, e => e.Contains("Petjumnp round contains obstacleprob without obstacle types."));
        Game!.StartRound(bad);
        Assert.All(Game.gameBars, b => Assert.Equal(PetjumpObstacleType.None, b.obstacleType));

        // One bar is asked for and two are dealt. The check covers Validate and StartRound
        // together and does not show which of them raises the count.
        var tiny = Round(1, 0f, PetjumpObstacleType.None);
        tiny.Validate();
        Game.StartRound(tiny);
        Assert.Equal(2, Game.gameBars.Count);

        // A level set without themes still parses: it reports an error and ends up with a single
        // theme, so code that indexes colorThemes has an entry to use.
        var noThemes = PetjumpLevelSet.Parse("""{ "rounds": [ { "barCount": 4 } ] }""");
        Assert.Single(noThemes.colorThemes);
        Assert.Contains(r.H.Errors, e => e.Contains("no colour themes"));
    }

    /// <summary>
    /// The duration is distance × 20 / speed. For the half unit travelled here that is 0.5 × 20 / 1
    /// = 10 seconds, and 0.5 × 20 / 2 = 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 5f)]
    public void A_leg_takes_twenty_seconds_a_unit_over_the_speed(float speed, float seconds)
    {
        using var r = new Run();
        var bar = Game!.gameBars[1];
        // These must be set before StartMove, which works out xFrom, xTo and duration from them.
        bar.range = 1f;
        bar.speed = speed;
        bar.direction = 1f;
        // The right end stops at the edge: the leg ends 0.28 to the right; start half a unit before it.
        var b = bar.BarObject!.transform;
        b.LocalPosition = new Vector3(PetjumpScene.RangeEdge - PetjumpScene.BarHalfWidth - 0.5f, b.LocalPosition.Y, b.LocalPosition.Z);
        bar.StartMove();
        Assert.Equal(0.5f, bar.xTo - bar.xFrom, 4);
        Assert.Equal(seconds, bar.duration, 3);
    }

    [Fact]
    public void A_cannon_fires_after_0_6_s_then_every_1_6_s_and_not_while_paused()
    {
        using var r = new Run();
        Game!.StartRound(Round(3, 1f, PetjumpObstacleType.Canon));
        var bar = Game.gameBars[1];
        r.H.StepUntil(() => bar.state == PetjumpBar.State.MOVE, 60);
        var shots = new List<float>();
        // A shot is not observed directly: the timer grows between shots and drops when one is
        // fired, so a value lower than the previous step's marks a shot.
        float t = 0f, last = bar.canonTimer;
        // 150 steps are five seconds, enough for shots near 0.6, 2.2 and 3.8 seconds and so for
        // two intervals. The ranges below allow a tenth of a second, three steps, for rounding to
        // whole frames.
        for (int i = 0; i < 150; i++)
        {
            r.H.Step();
            t += 1f / 30f;
            if (bar.canonTimer < last) shots.Add(t);
            last = bar.canonTimer;
        }
        Assert.InRange(shots[0], 0.6f, 0.7f);
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 1.6f, 1.7f);
        bar.Pause();
        float before = bar.canonTimer;
        // Three seconds is longer than a full 1.6 second interval, so a timer still running would
        // have had time to fire.
        r.H.StepSeconds(3f);
        Assert.Equal(before, bar.canonTimer);
    }

    [Fact]
    public void A_bar_paused_while_waiting_waits_its_delay_again_and_a_moving_one_turns_back()
    {
        using var r = new Run();
        Game!.StartRound(Round(4, 0f, PetjumpObstacleType.None));
        var top = Game.gameBars[3];
        Assert.Equal(PetjumpBar.State.WAIT, top.state);
        // The start delay is kept as a negative timer. Three steps move it off -0.8, and
        // Reset(false) must restore the whole delay rather than let the bar resume with what was
        // left.
        Assert.Equal(-0.8f, top.timer, 3);
        r.H.Step(3);
        Game.Pause();
        foreach (var each in Game.gameBars) each.Reset(false);
        Assert.Equal(PetjumpBar.State.WAIT, top.state);
        Assert.Equal(-0.8f, top.timer, 3);

        r.H.StepUntil(() => Game.gameBars[0].state == PetjumpBar.State.MOVE, 60);
        var bottom = Game.gameBars[0];
        float dir = bottom.direction;
        bottom.Pause();
        // For a bar that was already moving, the same call keeps it in MOVE and flips its
        // direction instead of sending it back to WAIT.
        bottom.Reset(false);
        Assert.Equal(PetjumpBar.State.MOVE, bottom.state);
        Assert.Equal(-dir, bottom.direction);
    }

    [Fact]
    public void Coins_ride_bars_from_round_two_and_pay_at_once_while_the_counter_waits_for_the_fly()
    {
        // A probability of 1 takes chance out of the coin deal, so the counts below are exact.
        using var r = new Run("\"PetjumpCoinProb\": 1.0");
        Game!.StartRound(Round(6, 0f, PetjumpObstacleType.None, showIndex: 1));
        Assert.Empty(Game.barCoins);
        // Six bars again give four coins, since the first and last carry none. The fences on those
        // bars do not push the coins off centre.
        Game.StartRound(Round(6, 1f, PetjumpObstacleType.Fence, showIndex: 2));
        Assert.Equal(4, Game.barCoins.Count);
        Assert.All(Game.gameBars.Skip(1).Take(4), b => Assert.Equal(0f, b.coinPos.X));

        var bar = Game.gameBars[1];
        r.H.StepUntil(() => bar.coin?.state == PetjumpBarCoin.State.ACTIVE, 60);
        var coin = bar.coin!;
        var hud = PetjumpProgressPanel.Instance!.GameCoinsPanel!;
        // Two amounts are compared from here on: the manager's and the pending user coins, which
        // rise by 5 on contact, and this displayed value, which must stay put until the coin has
        // finished flying.
        int shown = hud.val;
        // The pet jumps through the coin.
        Pet.SetState(PetjumpPlayer.State.JUMP);
        // Placing the pet's collider on the coin makes them meet in the next step without timing a
        // real jump. The coin has to be ACTIVE and the pet in JUMP beforehand.
        Pet.petCollider!.transform.Position = bar.coinCollider!.transform.Position;
        r.H.Step();
        Assert.Equal(PetjumpBarCoin.State.FLY, coin.state);
        Assert.Equal(5, Manager.gameCoins);
        Assert.Equal(5, UserData.PendingGameCoins);
        Assert.Equal(shown, hud.val);
        Pet.SetState(PetjumpPlayer.State.START);
        r.H.StepSeconds(0.35f);
        Assert.Equal(PetjumpBarCoin.State.OFF, coin.state);
        Assert.Equal(5, hud.val);
    }

    [Fact]
    public void Landing_needs_a_strict_overlap_and_a_fall_starts_again_from_the_bottom()
    {
        using var r = new Run();
        Game!.StartRound(Round(4, 0f, PetjumpObstacleType.None));
        // Upper bars begin in WAIT, so this holds off until their delays have run out and each bar
        // is moving.
        r.H.StepUntil(() => Game.gameBars.All(b => b.state == PetjumpBar.State.MOVE), 60);
        AlignNextBar();
        Jump(r);
        Assert.Equal(PetjumpPlayer.State.BAR, Pet.state);
        Assert.Equal(1, Game.PetjumpProgressBar!.curPos);

        // The next bar's left end just right of the pet's right side: a miss.
        var bar = Game.gameBars[1];
        bar.Pause();
        var b = bar.BarObject!.transform;
        // Puts the bar's left end 0.01 past the pet's right side. With the pet's side at 0.30 and
        // the bar's end at -0.50 the shift is 0.81, which moves that end to 0.31.
        float shift = Pet.EdgeR!.Position.X - bar.EdgeL.Position.X + 0.01f;
        b.Position += new Vector3(shift, 0, 0);
        // Read before the miss, because the fall itself adds one to the saved count.
        int played = Prefs.GetInt("PetjumpRoundsPlayed", 0);
        Jump(r);
        Assert.Equal(PetjumpPlayer.State.HIT, Pet.state);
        // A fall with lives left passes through FALL_PAUSE and returns to PLAY by itself. The
        // attempt then restarts at bar 0 with one life fewer, three out of four.
        r.H.StepUntil(() => Game.state == PetjumpGame.State.FALL_PAUSE, 200);
        r.H.StepUntil(() => Game.state == PetjumpGame.State.PLAY, 200);
        Assert.Equal(PetjumpPlayer.State.START, Pet.state);
        Assert.Equal(0, Game.currentBarIndex);
        Assert.Equal(3, Manager.lives);
        Assert.Equal(played + 1, Prefs.GetInt("PetjumpRoundsPlayed", 0));
        // The progress bar needs about a second to run back, so its last position is checked only
        // afterwards.
        r.H.StepSeconds(1.1f);
        Assert.Equal(0, Game.PetjumpProgressBar!.lastPos);
    }

    /// <summary>
    /// The pet lands when its right side is beyond the bar's left end and its left side is short of
    /// the bar's right end, both strictly. A pet at 0 to 1 only touches a bar at 1 to 2 and misses;
    /// at 0 to 1.001 it lands.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 2f, false)]
    [InlineData(2f, 3f, 1f, 2f, false)]
    [InlineData(0f, 1.001f, 1f, 2f, true)]
    [InlineData(1.999f, 3f, 1f, 2f, true)]
    [InlineData(1.2f, 1.4f, 1f, 2f, true)]
    public void Landing_needs_the_pet_and_the_bar_to_overlap_strictly(float petLeft, float petRight, float barLeft, float barRight, bool lands) =>
        Assert.Equal(lands, PetjumpPlayer.LandsOn(petLeft, petRight, barLeft, barRight));

    [Fact]
    public void A_bar_that_thins_away_under_the_pet_drops_it()
    {
        using var r = new Run();
        // Of three bars only index 1 can carry an obstacle, so the first jump lands on a plain bar
        // and the second on the thinning one.
        Game!.StartRound(Round(3, 1f, PetjumpObstacleType.ThinningBar));
        r.H.StepUntil(() => Game.gameBars.All(b => b.state == PetjumpBar.State.MOVE), 60);
        AlignNextBar();
        Jump(r);
        AlignNextBar();
        Jump(r);
        Assert.Equal(PetjumpPlayer.State.BAR, Pet.state);
        Assert.Equal(PetjumpObstacleType.ThinningBar, Pet.Bar!.obstacleType);
        r.H.StepUntil(() => Pet.state != PetjumpPlayer.State.BAR, 120);
        Assert.Equal(PetjumpPlayer.State.HIT, Pet.state);
    }

    /// <summary>
    /// Ten seconds cost 45 of the 100 points. The same slope would give -35 at thirty seconds, so
    /// the expected 5 shows that the score stops falling at a minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 100)]
    [InlineData(10f, 55)]
    [InlineData(30f, 5)]
    public void A_jump_scores_by_the_time_on_the_bar_it_left(float seconds, int points)
    {
        using var r = new Run();
        Manager.OnJumpSuccess(seconds);
        Assert.Equal(points, Manager.gamePoints);
    }

    [Fact]
    public void The_first_jump_of_an_attempt_scores_100_and_standing_ten_seconds_55()
    {
        using var r = new Run();
        Game!.StartRound(Round(4, 0f, PetjumpObstacleType.None));
        r.H.StepUntil(() => Game.gameBars.All(b => b.state == PetjumpBar.State.MOVE), 60);
        AlignNextBar();
        Jump(r);
        // The time spent waiting for the bars to start is not charged: the clock that matters is
        // the one for the bar being left, and the pet was not yet on one.
        Assert.Equal(100, Manager.gamePoints);
        r.H.StepSeconds(10f);
        AlignNextBar();
        Jump(r);
        // 100 for the first jump plus 55 for leaving a bar after ten seconds.
        Assert.Equal(155, Manager.gamePoints);
    }

    [Fact]
    public void Rounds_take_the_themes_in_turn_and_the_cover_takes_the_next_one_or_the_first()
    {
        using var r = new Run("\"PetjumpBaseCoinsAdd\": 5");
        var themes = Manager.levelSet.colorThemes;
        // With at least three themes, the first three rounds each read a different entry.
        Assert.True(themes.Count >= 3);
        var far = Manager.FarBG!.FarBox!;
        var cover = Manager.TransitionBG!.FarBox!;
        for (int round = 1; round <= 4; round++)
        {
            Assert.Equal(round, Manager.currentRound!.ShowIndex);
            // Round 4 with three themes gives index 3 % 3 = 0, the first theme again. Alpha is
            // zeroed on both sides so that fading does not affect the comparison.
            Assert.Equal(themes[(round - 1) % themes.Count].bgMidColor.WithAlpha(0), far.Color.WithAlpha(0));
            if (round == 3)
            {
                Assert.Equal(20, Manager.currentRound.CalcCoins());
                // The true argument colours the cover for the coming round, index 3 % count after
                // round 3. The false call below goes back to theme 0 whatever the round.
                Manager.LevelTransition(true, 0f);
                Assert.Equal(themes[3 % themes.Count].bgMidColor.WithAlpha(0), cover.Color.WithAlpha(0));
            }
            Manager.LevelTransition(false, 1.2f);
            Assert.Equal(themes[0].bgMidColor.WithAlpha(0), cover.Color.WithAlpha(0));
            // Counts as a win and moves the manager to the next round, which the ShowIndex check
            // at the top of the loop relies on.
            Manager.RoundEnded(true);
        }
    }

    [Fact]
    public void The_last_fall_opens_the_reward_screen_and_retry_starts_round_one_at_once()
    {
        using var r = new Run();
        // With a single life left, the next fall ends the game instead of restarting the round.
        Manager.lives = 1;
        Game!.StartRound(Round(4, 0f, PetjumpObstacleType.None));
        Pet.Hit(PetjumpObstacleType.None);
        Pet.SetState(PetjumpPlayer.State.JUMP);
        Pet.Hit(PetjumpObstacleType.None);
        r.H.StepUntil(() => Pet.state == PetjumpPlayer.State.FALL, 60);
        // Counting starts at the first step in FALL, so the fall must last 36 to 42 steps. The
        // next count carries on from its end, giving 30 to 36 steps until the reward.
        int frames = r.H.StepUntil(() => Pet.state != PetjumpPlayer.State.FALL, 120);
        Assert.InRange(frames / 30f, 1.2f, 1.4f);
        int toReward = r.H.StepUntil(() => Manager.state == PetjumpGameManager.State.SHOW_WIN, 120);
        Assert.InRange(toReward / 30f, 1f, 1.2f);
        Assert.True(CommonUIManager.Get<GameSuccessPopup>()!.gameObject.ActiveSelf);

        // The popup is active before its button is, so the click has to wait until ContinueButton
        // is active in the hierarchy.
        r.H.StepUntil(() => CommonUIManager.Get<GameSuccessPopup>().GetComponentsInChildren<Button>().Any(b => b.Name == "ContinueButton" && b.gameObject.ActiveInHierarchy), 300);
        r.F.Click("ContinueButton");
        r.H.StepUntil(() => Manager.state == PetjumpGameManager.State.SHOW_RETRY, 60);
        // No step runs between this call and the checks, so the new round, its number and the full
        // four lives must be set within OnRetry itself.
        Manager.OnRetry();
        Assert.Equal(PetjumpGameManager.State.PLAY_ROUND, Manager.state);
        Assert.Equal(PetjumpGame.State.PLAY, Game.state);
        Assert.Equal(1, Manager.currentRound!.ShowIndex);
        Assert.Equal(4, Manager.lives);
        // The end's cover lifts; no new one is shown first.
        r.H.StepSeconds(0.4f);
        Assert.False(Manager.TransitionBG!.gameObject.ActiveSelf);
    }

    [Fact]
    public void Before_the_onboarding_a_fall_costs_no_life()
    {
        using var r = new Run(onboardingDone: false);
        Pet.SetState(PetjumpPlayer.State.JUMP);
        Pet.Hit(PetjumpObstacleType.Fence);
        r.H.StepUntil(() => Game!.state == PetjumpGame.State.FALL_PAUSE, 120);
        // With onboarding finished, a fall takes the count from 4 to 3; here it must stay at 4.
        Assert.Equal(4, Manager.lives);
    }

    [Fact]
    public void A_seeded_game_played_by_taps_reaches_the_reward_screen()
    {
        // The fixed seed makes the deals repeatable, and leaving the tutorial key out of the
        // preferences lets the later check prove that play itself set it.
        using var r = new Run(seed: 11, tutorialDone: false);
        Assert.Equal(4, Manager.currentRound!.barCount);
        // Taps go through the play area's own event rather than TryJump, so the link from input to
        // jump is tested too.
        var input = GameUtils.DeepChild<PlayAreaInput>(Manager.transform, "PlayArea")!;
        // Tap whenever the next bar passes over the pet; the rounds get harder until the lives run out.
        int won = 0;
        // Stops at 12,000 steps, 400 seconds of play, so a game that never ends fails on the state
        // check below instead of hanging.
        for (int frame = 0; frame < 30 * 400 && Manager.state == PetjumpGameManager.State.PLAY_ROUND; frame++)
        {
            // The index is compared with the count first because it can move past the last bar
            // once that has been reached.
            if (Pet.CanJump() && Game!.currentBarIndex < Game.gameBars.Count)
            {
                var bar = Game.gameBars[Game.currentBarIndex];
                float dx = MathF.Abs(bar.LandingPos.Position.X - Pet.PlayerObject!.transform.Position.X);
                if (bar.state == PetjumpBar.State.MOVE && dx < 0.8f) input.OnTapOrSwipe.Invoke();
            }
            // Taken before the step, so a rise in the index across it counts one round won.
            int before = Manager.currentRoundIndex;
            r.H.Step();
            if (Manager.currentRoundIndex > before) won++;
        }
        Assert.Equal(PetjumpGameManager.State.SHOW_WIN, Manager.state);
        Assert.True(won >= 1);
        Assert.True(UserData.GetTutorialDone("Petjump"));
        Assert.Contains("PetjumpGameEnded", r.F.EventNames());
    }
}
