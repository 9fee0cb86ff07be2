/*
 * Checks the Puffers progress panel: its goal signs, move counter, exit button and coin panels.
 * The tests either call a sign or the panel directly, or play chains through the fixture and read
 * what is shown. Several results depend on time, so frames are stepped by hand, at a high frame
 * rate where short intervals are measured. `Reset` comes before the goal and counter checks
 * because it starts the round the panel displays.
 */
using Mossbud.Minigames;
using Mossbud.Minigames.Puffers;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Minigames;

public class PuffersHudTests
{
    [Fact]
    public void A_burst_of_pops_counts_down_one_value_at_a_time_each_step_shorter_and_the_last_slower()
    {
        // At 2000 frames a second one frame lasts 0.5 ms, fine enough to tell a 0.0405 s step from
        // a 0.03645 s one.
        using var f = new PuffersFixture(fps: 2000f);
        f.Rounds(PuffersFixture.Round(9, "6"), PuffersFixture.Round(9, "6"));
        f.Manager.Reset();
        var sign = f.Manager.PuffersProgressPanel!.signs[0];
        sign.SetGoal(0, 6, 0f);
        var shown = new List<(int goal, float at)>();
        float t = 0f;
        int last = sign.Goal;
        // The five values arrive within one frame, and the sign has to play them out one after
        // another.
        foreach (var g in new[] { 5, 4, 3, 2, 1 }) sign.RefreshGoal(g);
        for (int i = 0; i < 1000; i++)
        {
            // The value is sampled before the frame is stepped, so a change made at once is
            // recorded at time 0.
            if (sign.Goal != last) { shown.Add((sign.Goal, t)); last = sign.Goal; }
            // Frame 400 is 0.2 s in. The burst has finished by then, as its gaps add up to about
            // 0.172 s, so the step to zero starts from a settled sign.
            if (i == 400) sign.RefreshGoal(0);
            f.H.Step();
            t += 1f / 2000f;
        }
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }, shown.Select(s => s.goal));
        // 5 shows at once; then steps of 0.05, 0.045, 0.0405, 0.03645 s.
        float[] gaps = { 0f, 0.05f, 0.045f, 0.0405f, 0.03645f };
        float expected = 0f;
        for (int i = 0; i < 5; i++)
        {
            // Each gap after the first is 0.9 times the one before, and the expected time is their
            // running sum: the value 3 is due at 0.095 s.
            expected += gaps[i];
            Assert.InRange(shown[i].at, expected - 0.001f, expected + 0.0015f);
        }
        Assert.Equal(0, sign.aggCtr);
        Assert.True(sign.CompletedIconShown());
        // The step to 0 lasts 0.2 s: the sign stays busy that long.
        Assert.False(sign.IsBusy());
    }

    [Fact]
    public void The_step_to_zero_keeps_the_board_waiting_a_fifth_of_a_second_and_a_higher_count_is_ignored()
    {
        using var f = new PuffersFixture(fps: 1000f);
        f.Rounds(PuffersFixture.Round(9, "2"), PuffersFixture.Round(9, "2"));
        f.Manager.Reset();
        var panel = f.Manager.PuffersProgressPanel!;
        var sign = panel.signs[0];
        sign.SetGoal(0, 2, 0f);
        // A goal count can only fall during a round, so 3 after 2 is dropped.
        sign.RefreshGoal(3);
        Assert.Equal(2, sign.Goal);
        sign.RefreshGoal(0);
        Assert.True(sign.IsBusy());
        // The checks at 0.19 s and 0.21 s bracket the hold of 0.2 s; the panel reports busy while
        // one of its signs does.
        f.H.StepSeconds(0.19f);
        Assert.True(panel.IsBusy());
        f.H.StepSeconds(0.02f);
        Assert.False(sign.IsBusy());
    }

    [Fact]
    public void The_panel_shows_the_round_and_warns_when_three_moves_or_fewer_are_left_while_playing()
    {
        using var f = new PuffersFixture();
        // A goal of 30 is far beyond the three chains drawn here, so the moves decide how the
        // round ends.
        f.Rounds(PuffersFixture.Round(5, "30"), PuffersFixture.Round(5, "30"));
        f.Manager.Reset();
        var panel = f.Manager.PuffersProgressPanel!;
        var types = f.Manager.currentRound!.Types;
        Assert.Equal("1", panel.RoundNumber!.text);
        Assert.Equal("5", panel.MovesNumber!.text);
        // Not onboarded yet: no way out from the HUD.
        Assert.False(panel.ExitButton!.ActiveSelf);
        Assert.False(panel.GameCoinsPanel!.gameObject.ActiveSelf);

        var animator = panel.MovesNumberAnimator!;
        // Two chains take the moves from 5 to 3, the highest count that raises the warning.
        for (int move = 0; move < 2; move++)
        {
            var row = f.Row(types[0], types[0], types[0]);
            f.Draw(row[0], row[1], row[2]);
            // The first chain shows the coin counter even during the tutorial round.
            Assert.True(panel.GameCoinsPanel.gameObject.ActiveSelf);
        }
        Assert.Equal("3", panel.MovesNumber.text);
        Assert.True(animator.GetBool("Low"));

        // The round decided: the refresh after it drops the warning.
        f.Manager.currentRound!.Moved();
        f.Manager.currentRound.Moved();
        var last = f.Row(types[0], types[0], types[0]);
        f.Draw(last[0], last[1], last[2]);
        Assert.Equal(PuffersGame.State.PLAY_DONE, f.Board.state);
        Assert.False(animator.GetBool("Low"));

        UserData.OnboardingState = 9999;
        // The exit button is decided when the panel is shown, so `Show` has to run again after the
        // onboarding state changes.
        panel.Show(f.Manager.currentRound);
        Assert.True(panel.ExitButton.ActiveSelf);
    }

    [Fact]
    public void A_round_with_more_goals_than_signs_shows_those_it_can_and_logs_an_error()
    {
        using var f = new PuffersFixture();
        f.Rounds(PuffersFixture.Round(5, "3,3,3,3,3", 5), PuffersFixture.Round(5, "3,3,3,3,3", 5));
        var panel = f.Manager.PuffersProgressPanel!;
        // Taking away the fifth sign before `Reset` leaves four signs for five goals when the
        // round is set up.
        panel.signs.RemoveAt(4);
        f.Manager.Reset();
        Assert.Contains(f.H.Errors, e => e.Contains("has 4 goal signs for the 5 goals", StringComparison.Ordinal));
        Assert.All(panel.signs, s => Assert.True(s.gameObject.ActiveSelf));
        f.H.Step(5);
        // The missing sign must not block play: the board still reaches its idle state.
        Assert.Equal(PuffersGame.State.PLAY_IDLE, f.Board.state);
    }

    [Fact]
    public void The_goal_signs_enter_staggered_after_the_first_round_and_the_round_coins_panel_hides_after_its_coin()
    {
        using var f = new PuffersFixture();
        f.Rounds(PuffersFixture.Round(5, "3,3,3", 4), PuffersFixture.Round(5, "3,3,3", 4));
        var panel = f.Manager.PuffersProgressPanel!;
        // Called before `Reset`, this lets the first set of signs stand ready without an entrance.
        panel.SkipGoalsDelay();
        f.Manager.Reset();
        Assert.All(panel.signs.Take(3), s => Assert.False(s.IsBusy()));

        f.Manager.SetNextRound();
        Assert.All(panel.signs.Take(3), s => Assert.True(s.isFading));
        // The delays start at 0.05 s and grow by 0.15 s per sign; rounding removes float noise
        // before the exact comparison.
        Assert.Equal(new[] { 0.05f, 0.2f, 0.35f }, panel.signs.Take(3).Select(s => MathF.Round(s.appearDelay, 3)));
        // Each sign's entrance animation ends in StopFade.
        f.H.StepSeconds(0.9f);
        Assert.All(panel.signs.Take(3), s => Assert.False(s.isFading));

        panel.ShowRoundCoins(15);
        // The panel counts as busy while the round's coins are on show, and is free again once
        // their panel hides.
        Assert.True(panel.IsBusy());
        f.H.StepSeconds(1.5f);
        Assert.False(panel.RoundCoinsPanel!.gameObject.ActiveSelf);
        Assert.False(panel.IsBusy());
    }
}
