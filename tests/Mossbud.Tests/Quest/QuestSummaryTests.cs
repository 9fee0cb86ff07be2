/*
 * Checks the quest's result panels in two stages: the list of line-up steps that ShowResults
 * builds at once, and what is visible and audible after those steps have played. A test starts a
 * quest with Start and Begin from QuestFixture, finds one panel by name and hands it answers made
 * by Results. It reads panel.lineup before any further frame runs, since buttons and sounds appear
 * only as the steps are reached. RunLineup then steps frames until the panel leaves its two
 * animating states. Button clicks and state changes are tried last, because they move the quest
 * on.
 */
using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Quest.QuestFixture;

namespace Mossbud.Tests.Quest;

/// <summary>The two result screens' line-ups: what appears, in which order, after which delay, with which sound.</summary>
public class QuestSummaryTests
{
    /// <summary>
    /// The verdict travels in levelName, and the slots fill ChallengeData.SlotNames in order; any
    /// left out become NOT_APPLICABLE. Five values, for example, set slots 0 to 4 and leave slot 5
    /// not applicable, so the panel shows no row for it.
    /// </summary>
    static ChallengeData Results(string verdict, params string[] slots)
    {
        var r = new ChallengeData { levelName = verdict };
        for (int i = 0; i < 6; i++) r.SetAnswer(ChallengeData.SlotNames[i], i < slots.Length ? slots[i] : QuestManager.NOT_APPLICABLE);
        return r;
    }

    static readonly string[] AllRight = Enumerable.Repeat(QuestManager.RIGHT, 6).ToArray();

    /// <summary>Runs the line-up to its end, noting for each step the seconds since the one before.</summary>
    static List<float> RunLineup(GameHarness h, QuestSummaryBase panel)
    {
        var gaps = new List<float>();
        float t = 0f;
        int index = 0;
        // This frame runs before the clock starts, so the first gap leaves it out.
        h.Step();
        while (panel.state is QuestSummaryBase.State.RENDER_ICON or QuestSummaryBase.State.LINEUP_ANIMATION)
        {
            h.Step();
            t += 1f / h.Fps;
            if (panel.currentLineupIndex > index)
            {
                // Several steps can pass in one frame, and each gets an entry: going from 2 to 4
                // at t = 0.8 adds 0.8 twice. The number of gaps thus equals the number of steps
                // passed.
                for (; index < panel.currentLineupIndex; index++) gaps.Add(t);
                t = 0f;
            }
            // Ends the test instead of looping forever if the panel stalls on a step for 10
            // seconds or keeps adding steps.
            Assert.True(gaps.Count < 20 && t < 10f);
        }
        return gaps;
    }

    [Fact]
    public void The_first_design_on_a_full_success_shows_six_rows_Va_Zo_and_continue_then_flies_the_quest_credits()
    {
        using var h = new GameHarness();
        var q = Start(h);
        Begin(h, q);
        var panel = q.Find("QuestSummaryPanel")!.GetComponent<QuestSummaryPanel>()!;
        panel.ShowResults(Results(QuestManager.RIGHT, AllRight), q.LevelIcon, 4, 3, 500, "Jelly", "ht", "");
        // Six rows, then Va-Zo, then the continue button. The sounds and delays below match these
        // by position, so entry 6 is Va-Zo, silent and with no delay of its own.
        Assert.Equal(8, panel.lineup.Count);
        Assert.Equal(new[] { "ItemOk", "ItemOk", "ItemOk", "ItemOk", "ItemOk", "ItemOk", "", "LevelWin" }, panel.lineup.Select(l => l.audioName));
        Assert.Equal(new[] { 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0f, 0.8f }, panel.lineup.Select(l => l.delay));
        Assert.Equal(panel.VazoSuccess!.gameObject, panel.lineup[6].obj);
        Assert.Equal(panel.ContinueButton!.gameObject, panel.lineup[7].obj);
        // Still hidden here, because only its step in the line-up reveals it.
        Assert.False(panel.ContinueButton.gameObject.ActiveSelf);
        Assert.Equal("ht", panel.LevelSlime!.CanisterID);
        RunLineup(h, panel);
        Assert.Equal(QuestSummaryBase.State.IDLE, panel.state);
        Assert.True(panel.ContinueButton.gameObject.ActiveSelf);
        Assert.True(Played("LevelWin"));
        Assert.Contains(Mossbud.Profile.CoinCollector.Instance!.transform.Children, c => c.gameObject.ActiveSelf && c.Name.Contains("Coin", StringComparison.Ordinal));

        // A touch on the finished slime beside the panel slides the panel away.
        h.Press(950, 470);
        // The first pass moves to the press point itself, and each later one goes 30 left and 20
        // down in y. The drag stops as soon as the panel reacts, after six moves at most.
        for (int i = 0; i < 6 && panel.state == QuestSummaryBase.State.IDLE; i++) { h.MoveTo(950 - 30 * i, 470 - 20 * i); h.Step(); }
        h.Release();
        Assert.Equal(QuestSummaryBase.State.SHRINK, panel.state);
        h.Step(20);
        Assert.True(panel.ShrinkingPanel!.IsInState("Small"));

        // The buttons call the quest with this level's numbers.
        panel.ContinueButton.onClick.Invoke();
        // ShowResults was given level 4, so continuing leads to 5.
        Assert.Equal(5, q.currentLevelIndex);
    }

    [Fact]
    public void The_first_design_on_a_failure_shows_the_retry_panel_with_its_hidden_solve_button()
    {
        using var h = new GameHarness();
        var q = Start(h);
        Begin(h, q);
        var panel = q.Find("QuestSummaryPanel")!.GetComponent<QuestSummaryPanel>()!;
        panel.ShowResults(Results(QuestManager.WRONG, QuestManager.RIGHT, QuestManager.WRONG, QuestManager.NOT_APPLICABLE, QuestManager.NOT_APPLICABLE, QuestManager.RIGHT), q.LevelIcon, 2, 0, 0, "Jelly", "", "");
        // Three of the six slots apply (right, wrong, right), which gives three rows; a silent
        // step and the one with the lose sound follow.
        Assert.Equal(5, panel.lineup.Count);
        Assert.Equal(new[] { "ItemOk", "ItemFail", "ItemOk", "", "LevelLose" }, panel.lineup.Select(l => l.audioName));
        Assert.False(GameUtils.FindDeepChild(panel.gameObject, "DecoResult")!.ActiveSelf);
        var wrongRow = GameUtils.FindDeepChild(panel.gameObject, "ProtoColorResult")!;
        Assert.True(GameUtils.FindChildByName(wrongRow.transform, "Wrong")!.gameObject.ActiveSelf);
        Assert.False(GameUtils.FindChildByName(wrongRow.transform, "Right")!.gameObject.ActiveSelf);
        RunLineup(h, panel);
        Assert.True(panel.FailPanel!.ActiveSelf);
        Assert.False(panel.ContinueButton!.gameObject.ActiveSelf);
        Assert.False(panel.SolveButton!.ActiveSelf);
        Assert.True(panel.RetryButton!.transform.IsChildOf(panel.FailPanel.transform));
        Assert.True(Played("LevelLose"));
        panel.RetryButton.onClick.Invoke();
        Assert.Equal(QuestStartSource.Retry, q.lastQuestStartSource);
        // A retry stays on level 2, the one passed to ShowResults.
        Assert.Equal(2, q.currentLevelIndex);
    }

    [Fact]
    public void The_second_design_with_no_star_and_Va_Zo_off_has_no_star_step_no_Va_Zo_and_plays_the_lose_sound()
    {
        using var h = new GameHarness();
        var q = Start(h, remote: new() { ["QuestSummaryVazoOnFail"] = 0 });
        Begin(h, q);
        var panel = q.Find("QuestSummaryPanelV2")!.GetComponent<QuestSummaryPanelV2>()!;
        panel.ShowResults(Results(QuestManager.WRONG, QuestManager.WRONG, QuestManager.WRONG), q.LevelIcon, 2, 0, 0, "Jelly", "", "");
        // Canisters, two rows, the buttons at once, the sound without a Va-Zo.
        Assert.Equal(5, panel.lineup.Count);
        Assert.Equal(new[] { "", "Wrong", "Wrong", "", "" }, panel.lineup.Select(l => l.animationTrigger));
        Assert.Equal(panel.ButtonsPanel, panel.lineup[3].obj);
        // With no stars to wait for, the buttons need no delay; the rated cases below wait half a
        // second per star.
        Assert.Equal(0f, panel.lineup[3].delay);
        // The last step shows no object and exists only to play its sound.
        Assert.Null(panel.lineup[^1].obj);
        Assert.Equal("LevelLose", panel.lineup[^1].audioName);
        Assert.True(panel.RetryButton!.gameObject.ActiveSelf);
        RunLineup(h, panel);
        Assert.True(Played("LevelLose"));
        Assert.False(panel.VazoFail!.gameObject.ActiveSelf);
        Assert.False(panel.VazoMild!.gameObject.ActiveSelf);
        Assert.False(panel.Stars!.ActiveSelf);
    }

    /// <summary>
    /// The buttons wait 0.5 s per star: 3 stars give 1.5 s, 2 give 1.0 s and 1 gives 0.5 s. One and
    /// two stars share the mild mood and sound.
    /// </summary>
    [Theory]
    [InlineData(3, "Va-ZoSuccess", "LevelWin", 1.5f)]
    [InlineData(2, "Va-ZoMild", "LevelMild", 1.0f)]
    [InlineData(1, "Va-ZoMild", "LevelMild", 0.5f)]
    public void The_second_design_shows_its_stars_then_Va_Zo_with_the_mood_of_the_rating(int stars, string vazo, string sound, float afterStars)
    {
        using var h = new GameHarness();
        var q = Start(h, remote: new() { ["QuestSummaryMode"] = 1 });
        Begin(h, q);
        var panel = q.Find("QuestSummaryPanelV2")!.GetComponent<QuestSummaryPanelV2>()!;
        // Only three stars come with a right verdict. All six slots are right in every case, so
        // the rows stay the same while the rating changes.
        panel.ShowResults(Results(stars == 3 ? QuestManager.RIGHT : QuestManager.WRONG, AllRight), q.LevelIcon, 2, stars, 350, "Jelly", "st", "");
        var starStep = panel.lineup.Single(l => l.obj == panel.Stars);
        Assert.Equal("star_" + stars, starStep.animationTrigger);
        Assert.Equal(0.8f, starStep.delay);
        Assert.Equal(afterStars, panel.lineup.Single(l => l.obj == panel.ButtonsPanel).delay);
        Assert.Equal(stars < 3, panel.RetryButton!.gameObject.ActiveSelf);
        var gaps = RunLineup(h, panel);
        // Holds only if the line-up index ran past the last step, so no step was skipped or left
        // waiting.
        Assert.Equal(panel.lineup.Count, gaps.Count);
        Assert.True(GameUtils.FindDeepChild(panel.gameObject, vazo)!.ActiveSelf);
        Assert.True(Played(sound));
        Assert.True(panel.Stars!.GetComponent<Animator>()!.IsInState("star_" + stars));
        // The row may still be playing its entrance or have settled by now, so both states pass.
        Assert.True(GameUtils.FindDeepChild(panel.gameObject, "ProtoResult")!.GetComponent<Animator>()!.IsInState("Right")
            || GameUtils.FindDeepChild(panel.gameObject, "ProtoResult")!.GetComponent<Animator>()!.IsInState("RightShown"));
    }

    [Fact]
    public void Leaving_the_summary_state_hides_every_result_screen()
    {
        using var h = new GameHarness();
        var q = Start(h);
        Begin(h, q);
        // The third panel runs on the same component class as the second.
        var panel = q.Find("QuestSummaryPanelV3")!.GetComponent<QuestSummaryPanelV2>()!;
        panel.ShowResults(Results(QuestManager.RIGHT, AllRight), q.LevelIcon, 2, 3, 500, "Jelly", "", "");
        Assert.True(panel.gameObject.ActiveSelf);
        // The line-up has not been played, so the change of state alone must hide the panel.
        q.SetState(QuestManager.State.Preview);
        Assert.False(panel.gameObject.ActiveSelf);
    }
}
