/*
 * Plays the Cakeup minigame in a booted main scene, stepping frames and calling the game directly,
 * to check throws, hits, lives, pay and the cake itself. Open starts the game and waits for a
 * candle, Play swaps in a hand-made round, and Throw and ThrowAndCount launch candles into it.
 * Game, Manager and Hud read the running singletons, so they can be used just while a fixture is
 * open. The speed of a round steers the outcome: on a turning cake candles land side by side, on a
 * still one the next candle hits the last.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Minigames;
using Mossbud.Minigames.Cakeup;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Minigames;

public class CakeupTests
{
    /// <summary>
    /// The caller disposes the fixture. The result of the wait is not checked, so a game that fails
    /// to start within 300 frames shows up in the first step of the test that follows.
    /// </summary>
    static MainSceneFixture Open(bool onboarded = true, int seed = 7)
    {
        var f = new MainSceneFixture(seed);
        // Has to be set before the game is started, so that it is already in place for whatever
        // reads it on the way in.
        if (!onboarded) UserData.OnboardingState = 0;
        GameRegistry.Play(CakeupScene.Name);
        f.H.StepUntil(() => Game?.state == CakeupGame.State.PLAY && Game.waitingNeedle is not null, 300);
        return f;
    }

    /// <summary>
    /// Looked up anew on each use and assumed to exist. The wait in Open uses a null check because
    /// the instance may still be missing while the scene loads.
    /// </summary>
    static CakeupGame Game => CakeupGame.Instance!;
    static CakeupGameManager Manager => CakeupGameManager.Instance!;
    static CakeupProgressPanel Hud => Manager.CakeupProgressPanel!;

    /// <summary>
    /// Takes its candle templates from the running manager, so a fixture must be open first. By
    /// default the round has no start candles, never changes direction and uses candle 0
    /// throughout.
    /// </summary>
    static CakeupRoundData Round(int goal, int start = 0, float speed = 120f, float prob = 0f, string startTypes = "0", string goalTypes = "0")
    {
        var r = new CakeupRoundData { goal = goal, startNeedles = start, speed = speed, changeDirectionProb = prob, startNeedleTypes = startTypes, goalNeedleTypes = goalTypes };
        r.Init(Manager.levelSet.needleTemplates, 1);
        return r;
    }

    /// <summary>The running round is replaced by <paramref name="r"/> (shown as round 2, so no tutorial finger), and play waits for its first candle.</summary>
    static void Play(MainSceneFixture f, CakeupRoundData r, int showIndex = 2)
    {
        // Old candles go first. Then the manager, the bar and the game must all be given the same
        // round, or progress would be counted against one goal and shown against another.
        Game.Clear();
        r.showIndex = showIndex;
        Manager.currentRound = r;
        Hud.Show(r);
        Game.StartRound(r);
        f.H.StepUntil(() => Game.waitingNeedle is not null, 120);
    }

    /// <summary>Throws the waiting candle now, whatever the gap since the last throw.</summary>
    static CakeupNeedle Throw()
    {
        var n = Game.waitingNeedle!;
        // Measured from negative infinity any gap is long enough. A candle must still be waiting,
        // since TryShoot has to succeed.
        Game.shootTime = float.NegativeInfinity;
        Assert.True(Game.TryShoot());
        return n;
    }

    static void ThrowAndCount(MainSceneFixture f)
    {
        int before = Game.needlesCorrect;
        Throw();
        // Leaving PLAY also ends the wait, so a hit that finishes the game fails at once on the
        // count below. The candle that reaches the goal passes, because it is counted too.
        f.H.StepUntil(() => Game.needlesCorrect > before || Game.state != CakeupGame.State.PLAY, 60);
        Assert.Equal(before + 1, Game.needlesCorrect);
    }

    [Fact]
    public void Taps_too_soon_after_a_throw_wait_their_turn_up_to_four_and_a_tap_with_no_candle_is_dropped()
    {
        using var f = Open();
        Play(f, Round(goal: 30, speed: 150f));
        Game.OnTapOrSwipe();
        Assert.Single(Game.flyingNeedles);
        f.H.Step();
        Assert.NotNull(Game.waitingNeedle);
        for (int i = 0; i < 5; i++)
        {
            // The first tap above was thrown at once. These five come within the minimum gap, and
            // the fifth finds four already kept and is lost.
            Game.OnTapOrSwipe();
            if (i < 4) f.H.Step();
        }
        Assert.Equal(CakeupGame.MAX_CASHED_TAPS, Game.cashedTaps);

        // The list starts with the throw already made, so the 5 entries expected below are that
        // one and the four kept taps.
        var throws = new List<float> { Game.shootTime };
        for (int frame = 0; frame < 90; frame++)
        {
            f.H.Step();
            if (Game.shootTime != throws[^1]) throws.Add(Game.shootTime);
        }
        Assert.Equal(5, throws.Count);
        for (int i = 1; i < throws.Count; i++) Assert.True(throws[i] - throws[i - 1] >= CakeupGame.MIN_SHOOT_GAP - 1e-4f, $"throw {i} came {throws[i] - throws[i - 1]} s after the one before");
        Assert.Equal(0, Game.cashedTaps);
        // Five thrown candles and the next one made ready.
        Assert.Equal(6, Game.needlesCount);

        // While the cake pops up no candle waits: a tap then is dropped, not kept.
        Play(f, Round(goal: 5));
        // Play has already waited for a candle, so the round is started afresh and stepped by a
        // single frame to catch the cake while it still pops up.
        Game.Clear();
        Game.StartRound(Round(goal: 5));
        f.H.Step();
        Assert.Null(Game.waitingNeedle);
        Game.OnTapOrSwipe();
        Assert.Equal(0, Game.cashedTaps);
    }

    [Fact]
    public void No_more_candles_fly_than_the_round_still_needs_and_a_failed_one_makes_room()
    {
        using var f = Open();
        Play(f, Round(goal: 5, speed: 150f));
        for (int i = 0; i < 3; i++) ThrowAndCount(f);
        f.H.Step();
        var first = Throw();
        f.H.Step();
        Throw();
        f.H.Step(2);
        Assert.Equal(3, Game.needlesCorrect);
        Assert.Equal(2, Game.flyingNeedles.Count);
        // Three counted and two in the air make up the goal of 5, so no sixth candle is offered.
        Assert.Null(Game.waitingNeedle);

        // The bounce is called directly, without waiting for a real collision. It leaves 3 counted
        // and 1 flying, one short of the goal, so a new candle must appear on the next frame.
        first.Bounce(Game.targetNeedles[0]);
        Assert.Equal(CakeupNeedle.State.FAIL, first.state);
        Assert.Single(Game.flyingNeedles);
        Assert.Equal(3, Manager.lives);
        f.H.Step();
        Assert.NotNull(Game.waitingNeedle);
    }

    [Fact]
    public void Four_start_candles_stand_a_quarter_turn_apart_the_first_at_the_entry_point()
    {
        using var f = Open();
        Game.Clear();
        var cake = Game.cakeupCylinder!;
        // Read before the round starts, because placing the start candles moves this marker.
        var entry = cake.Mahog!.LocalPosition;
        Game.StartRound(Round(goal: 5, start: 4));
        var stuck = Game.targetNeedles;
        Assert.Equal(4, stuck.Count);
        Assert.All(stuck, n => Assert.Equal(CakeupNeedle.State.ON_TARGET_AUTO, n.state));
        Assert.All(stuck, n => Assert.Same(cake.transform, n.transform.Parent));
        Assert.Equal(entry.X, stuck[0].transform.LocalPosition.X, 3);
        Assert.Equal(entry.Y, stuck[0].transform.LocalPosition.Y, 3);
        float Angle(CakeupNeedle n) => MathF.Atan2(n.transform.LocalPosition.Y, n.transform.LocalPosition.X) * 180f / MathF.PI;
        for (int i = 1; i < 4; i++)
        {
            // Brings the difference into the range from 0 to 360 before comparing: from 170 to
            // -100 degrees it is -270, and adding 360 gives 90.
            float d = ((Angle(stuck[i]) - Angle(stuck[i - 1])) % 360f + 360f) % 360f;
            Assert.Equal(90f, d, 2);
            Assert.Equal(90f * i, ((stuck[i].transform.LocalEulerAngles.Z - stuck[0].transform.LocalEulerAngles.Z) % 360f + 360f) % 360f, 1);
        }
        // The marker is back where it started.
        Assert.Equal(entry.X, cake.Mahog.LocalPosition.X, 3);
        Assert.Equal(entry.Y, cake.Mahog.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_end_of_a_round_fades_the_waiting_and_flying_candles_and_a_late_landing_does_not_count()
    {
        using var f = Open();
        Play(f, Round(goal: 2, speed: 150f));
        ThrowAndCount(f);
        f.H.Step();
        ThrowAndCount(f);
        // ThrowAndCount stops stepping once the count rises, so the round must already have ended
        // in the very frame that counted its second candle.
        Assert.Equal(CakeupGame.State.END_DELAY, Game.state);
        Assert.True(Game.win);
        f.H.Step(3);
        Assert.Null(Game.waitingNeedle);

        // A late landing is not counted and scores nothing.
        int points = Manager.gamePoints;
        var late = Game.SpawnNeedle(Manager.levelSet.needleTemplates[0]);
        // The landing is forced by hand, since the finished round offers no candle to throw.
        late.SetState(CakeupNeedle.State.ON_TARGET_FINAL);
        Assert.Equal(2, Game.needlesCorrect);
        Assert.Equal(points, Manager.gamePoints);

        // A hit that ends the game while another candle flies and a third waits: both fade and never count.
        Play(f, Round(goal: 5, speed: 0f));
        // With one life left a single hit ends the game, and on the still cake the next throw is
        // sure to meet the counted candle.
        Manager.lives = 1;
        ThrowAndCount(f);
        f.H.Step();
        var hitter = Throw();
        // The head start of five frames leaves the second candle in the air at the moment the
        // first one hits.
        f.H.Step(5);
        var other = Throw();
        f.H.Step();
        var waiting = Game.waitingNeedle!;
        f.H.StepUntil(() => hitter.state == CakeupNeedle.State.FAIL, 30);
        Assert.Equal(CakeupGame.State.END_DELAY, Game.state);
        Assert.Equal(CakeupNeedle.State.FADE, other.state);
        Assert.Equal(CakeupNeedle.State.FADE, waiting.state);
        Assert.Empty(Game.flyingNeedles);
        // Gives the faded candles time to land, if they still could, before the count is checked
        // again.
        f.H.StepSeconds(0.5f);
        Assert.Equal(1, Game.needlesCorrect);
    }

    [Fact]
    public void A_won_round_pays_its_coins_after_the_cake_shrinks_and_the_next_round_follows()
    {
        using var f = Open();
        var first = Manager.currentRound!;
        Assert.Equal(1, first.showIndex);
        Assert.Equal("0/" + first.goal, Hud.CakeupProgressBar!.ProgressLabel!.text);
        for (int i = 0; i < first.goal - 1; i++)
        {
            ThrowAndCount(f);
            // The pause lets the cake turn on, so the next candle does not land on the one just
            // placed.
            f.H.StepSeconds(0.3f);
        }
        Throw();
        // StepUntil returns the number of frames it took, and reaching the limit means that the
        // condition never came. Comparing the result with the limit is what turns the wait into a
        // check.
        Assert.True(f.H.StepUntil(() => Game.state == CakeupGame.State.END_DELAY, 30) < 30);
        float counted = Time.TimeSinceStart;
        Assert.True(f.H.StepUntil(() => Manager.gameCoins > 0, 90) < 90);
        // Frames are whole steps, so the payment may come up to three thirtieths of a second late:
        // between 1.1 and 1.2 s after the last candle counted.
        Assert.InRange(Time.TimeSinceStart - counted, 1.1f, 1.1f + 3f / 30f);
        Assert.Equal(10, Manager.gameCoins);
        Assert.True(UserData.GetTutorialDone(CakeupGame.gameID));
        float paid = Time.TimeSinceStart;
        Assert.True(f.H.StepUntil(() => Manager.currentRoundIndex == 1, 120) < 120);
        Assert.InRange(Time.TimeSinceStart - paid, 1.7f, 1.7f + 3f / 30f);
        // The stuck candles went with the cake; the new round's bar is empty again.
        Assert.DoesNotContain(Game.needlesPool, n => n.state == CakeupNeedle.State.ON_TARGET_FINAL);
        Assert.Equal("0/" + Manager.currentRound!.goal, Hud.CakeupProgressBar.ProgressLabel.text);
        Assert.Contains("CakeupRoundEnded", f.EventNames());
    }

    [Fact]
    public void Hits_count_the_lives_down_from_four_and_the_fourth_ends_the_game_at_the_reward_screen()
    {
        using var f = Open();
        // The cake stands still, so after one candle has stuck every further throw runs into it
        // and costs a life.
        Play(f, Round(goal: 8, speed: 0f));
        Assert.Equal("4", Hud.LivesText!.text);
        ThrowAndCount(f);
        var shown = new List<string>();
        for (int hit = 0; hit < 4; hit++)
        {
            // The second condition matters after the last life: no candle comes any more, and
            // Throw would fail without one.
            f.H.StepUntil(() => Game.waitingNeedle is not null || Game.state != CakeupGame.State.PLAY, 30);
            if (Game.state != CakeupGame.State.PLAY) break;
            var n = Throw();
            f.H.StepUntil(() => n.state == CakeupNeedle.State.FAIL, 30);
            // It flies off to the side and down, spinning.
            Assert.True(n.posTo.Y < n.posFrom.Y - 0.9f);
            Assert.Equal(0.5f, MathF.Abs(n.posTo.X - n.posFrom.X), 3);
            shown.Add(Hud.LivesText.text);
        }
        Assert.Equal(new[] { "3", "2", "1", "0" }, shown);
        Assert.Equal(CakeupGame.State.END_DELAY, Game.state);
        Assert.False(Game.win);
        // A lost game ends in SHOW_WIN as well; what marks the loss is that win is false and no
        // coins were paid.
        Assert.True(f.H.StepUntil(() => Manager.state == GameManager<CakeupGameManager>.State.SHOW_WIN, 120) < 120);
        Assert.True(CommonUIManager.Get<GameSuccessPopup>()!.gameObject.ActiveSelf);
        Assert.Equal(0, Manager.gameCoins);
        Assert.Equal(CakeupCylinder.State.OFF, Game.cakeupCylinder!.state);
        Assert.Contains("CakeupGameEnded", f.EventNames());
    }

    [Fact]
    public void Before_the_pet_onboarding_a_hit_costs_no_life()
    {
        using var f = Open(onboarded: false);
        Play(f, Round(goal: 8, speed: 0f));
        ThrowAndCount(f);
        // Five hits are one more than the four lives, so the game would be over before the loop
        // ends if they cost anything.
        for (int hit = 0; hit < 5; hit++)
        {
            f.H.StepUntil(() => Game.waitingNeedle is not null, 30);
            var n = Throw();
            f.H.StepUntil(() => n.state == CakeupNeedle.State.FAIL, 30);
        }
        Assert.Equal(4, Manager.lives);
        Assert.Equal(CakeupGame.State.PLAY, Game.state);
    }

    [Fact]
    public void Two_won_rounds_and_a_lost_third_pay_25_coins_and_2_crowns()
    {
        using var f = Open();
        Game.Clear();
        var set = Manager.levelSet;
        // The list is replaced before Reset, which starts the game again from round 0 and so picks
        // up these three. The still cake of the third makes it impossible to win.
        set.rounds = new List<CakeupRoundData> { Round(goal: 1), Round(goal: 1), Round(goal: 3, speed: 0f) };
        Manager.Reset();
        for (int round = 0; round < 2; round++)
        {
            Assert.True(f.H.StepUntil(() => Game.waitingNeedle is not null, 60) < 60);
            ThrowAndCount(f);
            // By the timings checked above, pay and change of round take about 2.8 s, or 84 frames
            // at 30 a second, so 150 leaves room to spare.
            Assert.True(f.H.StepUntil(() => Manager.currentRoundIndex == round + 1, 150) < 150);
        }
        Assert.Equal(25, Manager.gameCoins);
        Assert.Equal(25, UserData.PendingGameCoins);
        f.H.StepUntil(() => Game.waitingNeedle is not null, 60);
        ThrowAndCount(f);
        while (Game.state == CakeupGame.State.PLAY)
        {
            f.H.StepUntil(() => Game.waitingNeedle is not null || Game.state != CakeupGame.State.PLAY, 30);
            if (Game.state != CakeupGame.State.PLAY) break;
            var n = Throw();
            f.H.StepUntil(() => n.state == CakeupNeedle.State.FAIL, 30);
        }
        Assert.True(f.H.StepUntil(() => Manager.state == GameManager<CakeupGameManager>.State.SHOW_WIN, 120) < 120);
        // The lost third round leaves the total of the two won rounds as it was.
        Assert.Equal(25, Manager.gameCoins);
        Assert.Equal(2, Manager.GetGameCrowns());
    }

    [Fact]
    public void The_bar_starts_empty_and_steps_once_per_counted_candle_and_the_award_falls_with_time()
    {
        using var f = Open();
        Play(f, Round(goal: 4, speed: 150f));
        var bar = Hud.CakeupProgressBar!;
        Assert.Equal(0, bar.lastPos);
        f.H.StepSeconds(12f);
        ThrowAndCount(f);
        Assert.Equal(1, bar.curPos);
        // About 13 s after the round's start (the cake's pop-up, the wait, the flight): 100 down a sine
        // ease-out over 30 s, in steps of 5.
        Assert.InRange(Manager.gamePoints, GameManager<CakeupGameManager>.TimedAward(13.6f), GameManager<CakeupGameManager>.TimedAward(12.4f));
        // A counted candle restarts the timer from which the next award is worked out; one decimal
        // place allows for the frame that has passed.
        Assert.Equal(0f, Game.needleTimer, 1);
        f.H.Step();
        ThrowAndCount(f);
        Assert.Equal(2, bar.curPos);
        Assert.Equal(Manager.gamePoints, UserData.GetHighScore(CakeupGame.gameID));
    }

    [Fact]
    public void Two_candles_that_both_just_landed_on_each_other_fail_only_the_later_one()
    {
        using var f = Open();
        Play(f, Round(goal: 10, speed: 0f));
        // The candle on offer is taken away so that the two made by hand are the only ones in
        // play.
        Game.waitingNeedle = null;
        var template = Manager.levelSet.needleTemplates[0];
        var earlier = Game.SpawnNeedle(template);
        var later = Game.SpawnNeedle(template);
        foreach (var (n, order) in new[] { (earlier, 1), (later, 2) })
        {
            n.transform.Position = Game.NeedleTarget!.Position;
            n.throwOrder = order;
            Game.flyingNeedles.Add(n);
            n.SetState(CakeupNeedle.State.ON_TARGET);
        }
        // Both candles sit at the same spot in the same state, so neither place nor state can tell
        // them apart. throwOrder decides: number 2 fails and number 1 stays.
        f.H.Step();
        Assert.Equal(CakeupNeedle.State.FAIL, later.state);
        Assert.Equal(CakeupNeedle.State.ON_TARGET, earlier.state);
    }

    [Fact]
    public void Pooled_candles_are_reused_by_type_and_the_round_lists_are_used_in_turn()
    {
        using var f = Open();
        Play(f, Round(goal: 6, speed: 150f, goalTypes: "1,2"));
        var types = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            types.Add(Game.waitingNeedle!.Type);
            ThrowAndCount(f);
            f.H.Step();
        }
        Assert.Equal(new[] { 1, 2, 1, 2 }, types);
        // The new round needs one candle of type 1 and one of type 2, and both types were used
        // above. After Clear they must come from the pool, so its size may not grow.
        int pool = Game.needlesPool.Count;
        Game.Clear();
        Game.StartRound(Round(goal: 2, start: 2, startTypes: "1,2"));
        Assert.Equal(pool, Game.needlesPool.Count);
    }

    [Fact]
    public void The_level_set_is_gentle_first_and_bad_candle_lists_fall_back_to_the_first_candle()
    {
        var set = CakeupLevelSet.LoadDefault();
        Assert.True(set.rounds.Count >= 15);
        Assert.True(set.needles.Count >= 3);
        Assert.All(set.needles, n => Assert.Contains(n, CakeupArt.CandleLooks));
        var first = set.rounds[0];
        Assert.Equal(0, first.startNeedles);
        Assert.Equal(0f, first.changeDirectionProb);
        Assert.True(first.goal <= 5 && MathF.Abs(first.speed) <= 70f);
        // Joins the two lists with a comma to check them in one pass; every number must be a valid
        // index into the set's candles.
        foreach (var r in set.rounds)
            foreach (var k in Mossbud.Common.GameUtils.SplitToInts(r.startNeedleTypes + "," + r.goalNeedleTypes))
                Assert.InRange(k, 0, set.needles.Count - 1);

        using var f = Open();
        var templates = Manager.levelSet.needleTemplates;
        // Nothing in either list is usable: x is no number, 9 is refused and the goal list is
        // empty. Both lists must then answer with the first template, whatever index is asked for.
        var bad = new CakeupRoundData { goal = 3, startNeedles = 1, startNeedleTypes = "x, 9", goalNeedleTypes = "" };
        // The 4 is the round number that the warnings below have to name.
        bad.Init(templates, 4);
        Assert.Same(templates[0], bad.StartTemplate(5));
        Assert.Same(templates[0], bad.GoalTemplate(2));
        Assert.Contains(f.H.LogSink.Lines, l => l.message.Contains("Cakeup round 4 names candle 9", StringComparison.Ordinal));
        Assert.Contains(f.H.LogSink.Lines, l => l.message.Contains("Cakeup round 4 has no usable thrown candle", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cake_pops_up_turns_without_a_reset_and_shows_the_looks_in_turn()
    {
        using var f = Open();
        var cake = Game.cakeupCylinder!;
        Assert.Equal(CakeupCylinder.State.PLAY, cake.state);
        float z0 = cake.transform.LocalEulerAngles.Z;
        f.H.StepSeconds(0.5f);
        Assert.NotEqual(z0, cake.transform.LocalEulerAngles.Z, 1);
        cake.StopRound();
        f.H.StepSeconds(0.5f);
        Assert.Equal(CakeupCylinder.State.OFF, cake.state);
        Assert.Equal(0f, cake.transform.LocalScale.X);
        float stopped = cake.transform.LocalEulerAngles.Z;
        // The cake goes on from the angle at which it stopped, while its scale has to grow back
        // from 0 to origScale. The 6 selects the look, and Look2 must then be the one shown.
        cake.StartRound(90f, 6);
        Assert.Equal(stopped, cake.transform.LocalEulerAngles.Z, 3);
        f.H.StepSeconds(0.7f);
        Assert.Equal(CakeupCylinder.State.PLAY, cake.state);
        Assert.Equal(cake.origScale.X, cake.transform.LocalScale.X, 4);
        Assert.True(GameUtils.DeepChild(cake.transform, "Look2")!.gameObject.ActiveSelf);
        Assert.False(GameUtils.DeepChild(cake.transform, "Look1")!.gameObject.ActiveSelf);
    }
}
