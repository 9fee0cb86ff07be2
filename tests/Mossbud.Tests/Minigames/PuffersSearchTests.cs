/*
 * Checks how the puffers board finds a playable move and what follows from the answer: the move is
 * kept, shown as a hint, presented as the tutorial's chain, or replaced by a reshuffle when there
 * is none. The first tests build a small game through Game, which empties the board so that f.Put
 * can place the balls that matter, and then call Search. The later ones open the game through
 * OpenFromPetScreen and wrap the same harness in a PuffersFixture, since they also look at the
 * finger and the HUD. Both ways write the tutorial flag before the game starts.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Minigames;
using Mossbud.Minigames.Puffers;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Minigames;

public class PuffersSearchTests
{
    /// <summary>
    /// Returns the fixture together with a copy of the round's ball types, so tests name colours by
    /// index instead of by fixed type numbers. The caller owns the fixture and disposes it.
    /// </summary>
    static (PuffersFixture f, int[] types) Game(bool tutorialDone = true, string goals = "3,3")
    {
        var f = new PuffersFixture();
        if (tutorialDone) UserData.SetTutorialDone(PuffersManager.gameID);
        var round = new PufferRoundData { moves = 9, goals = goals, typeCount = 4 };
        // The same round data is given twice, so the round after the first has identical settings.
        f.Rounds(round, round);
        f.Manager.Reset();
        Empty(f);
        return (f, f.Manager.currentRound!.Types.ToArray());
    }

    /// <summary>
    /// The current round is started again after the clearing, so the board is back in play but
    /// holds only what the test puts there. It needs a current round, so Reset must have run.
    /// </summary>
    static void Empty(PuffersFixture f)
    {
        f.Board.ClearAll();
        f.Board.StartRound(f.Manager.currentRound!);
    }

    /// <summary>A search now, whatever the time of the last one.</summary>
    static bool Search(PuffersFixture f)
    {
        // Minus infinity makes the time since the last check endless, which passes any waiting
        // period. Without it a second call in the same frame would return false for the wrong
        // reason.
        f.Board.lastSolutionCheckTime = float.NegativeInfinity;
        return f.Board.CheckSolutions();
    }

    /// <summary>
    /// The indexes count the balls from left to right, f.D apart. The order 0, 2, 1 would jump over
    /// the middle ball and come back, so it must become 0, 1, 2. The order 2, 1, 0 is already
    /// shortest and keeps its direction.
    /// </summary>
    [Theory]
    // Found left, right, middle: traced left, middle, right.
    [InlineData(new[] { 0, 2, 1 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 0, 1, 2 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 1, 0, 2 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 2, 1, 0 }, new[] { 2, 1, 0 })]
    public void Three_balls_in_a_row_are_traced_along_the_shortest_path(int[] found, int[] traced)
    {
        var (f, t) = Game();
        using var _ = f;
        var row = new[] { f.Put(t[0], BombType.NONE, 0, 1), f.Put(t[0], BombType.NONE, f.D, 1), f.Put(t[0], BombType.NONE, 2 * f.D, 1) };
        var chain = PuffersGame.OptimizePath(found.Select(i => row[i]).ToList());
        Assert.Equal(traced.Select(i => row[i]), chain);
    }

    /// <summary>
    /// Compares the search with a plain check of all triples on 150 boards. The fixed seed makes a
    /// failing board come back on each run.
    /// </summary>
    [Fact]
    public void On_seeded_random_boards_the_search_finds_a_move_exactly_when_three_touching_balls_of_a_colour_exist()
    {
        var (f, _) = Game();
        using var __ = f;
        var board = f.Board;
        var rng = new Random(17);
        int withMove = 0;
        for (int trial = 0; trial < 150; trial++)
        {
            Empty(f);
            // Cycles through 3, 4 and 5 colours, so that boards with and without a move both turn
            // up. The index below wraps at the number of types: with four types, colour 4 becomes
            // type 0 again.
            int colours = 3 + trial % 3;
            var types = f.Manager.currentRound!.Types;
            for (int i = 0; i < 30; i++)
                f.Put(types[rng.Next(colours) % types.Count], BombType.NONE, (float)(rng.NextDouble() * 14 - 7), (float)(rng.NextDouble() * 14));
            var balls = board.gamePuffers.ToList();
            // Worked out before the search runs, because a search that finds nothing moves the
            // board to RESHUFFLE.
            bool expected = BruteForce(balls, board.distanceThreshold);
            bool found = Search(f);
            Assert.Equal(expected, found);
            if (found)
            {
                withMove++;
                Assert.True(board.ValidateSolution(board.lastFoundSolution));
                Assert.Equal(3, board.lastFoundSolution!.Count);
            }
            else Assert.Equal(PuffersGame.State.RESHUFFLE, board.state);
        }
        // Guards the test itself: at least 20 boards must have a move and at least 10 of the 150
        // must have none, or one of the two branches would hardly be tried.
        Assert.InRange(withMove, 20, 140);
    }

    /// <summary>Any three balls of one colour where one touches both others, or one touches a second that touches the third.</summary>
    static bool BruteForce(List<PufferBall> balls, float gap)
    {
        bool T(PufferBall a, PufferBall b) => PufferBall.CheckConnect(a, b, gap);
        // The pairs are tried in both orders, so the middle ball of a chain may stand as a or as
        // b. For a chain x-y-z, a = x and b = y find z through the touch between b and c.
        foreach (var a in balls)
            foreach (var b in balls)
            {
                if (a == b || a.Type != b.Type || !T(a, b)) continue;
                foreach (var c in balls)
                    if (c != a && c != b && c.Type == a.Type && (T(a, c) || T(b, c))) return true;
            }
        return false;
    }

    /// <summary>
    /// The board holds a colour bomb, another bomb and two chains at once. Taking the best offer
    /// away step by step shows the order: the AREA bomb, the COLOR bomb, then a chain.
    /// </summary>
    [Fact]
    public void The_search_offers_a_bomb_other_than_the_colour_bomb_first_keeps_a_valid_move_and_searches_again_when_it_breaks()
    {
        var (f, t) = Game();
        using var _ = f;
        var board = f.Board;
        var triple = new[] { f.Put(t[0], BombType.NONE, 0, 1), f.Put(t[0], BombType.NONE, f.D, 1), f.Put(t[0], BombType.NONE, 2 * f.D, 1) };
        var other = new[] { f.Put(t[1], BombType.NONE, 0, 5), f.Put(t[1], BombType.NONE, f.D, 5), f.Put(t[1], BombType.NONE, 2 * f.D, 5) };
        var colour = f.Put(t[2], BombType.COLOR, -4, 9);
        var area = f.Put(-1, BombType.AREA, 4, 9);

        Assert.True(Search(f));
        Assert.Equal(new[] { area }, board.lastFoundSolution);

        // The bomb is both switched off and taken out of the list, so the stored move breaks and
        // the next search cannot offer it again.
        area.SetState(PufferBall.State.OFF);
        board.gamePuffers.Remove(area);
        Assert.True(Search(f));
        Assert.Equal(new[] { colour }, board.lastFoundSolution);

        colour.SetState(PufferBall.State.OFF);
        board.gamePuffers.Remove(colour);
        Assert.True(Search(f));
        // The list object itself is remembered, because Assert.Same below has to tell a kept move
        // from an equal one found anew. The false result there means that nothing new was found,
        // not that the board has no move.
        var found = board.lastFoundSolution!;
        // A still playable move is kept, not searched again.
        Assert.False(Search(f));
        Assert.Same(found, board.lastFoundSolution);

        // Pushed apart (beyond the touch gap): dropped, and the other chain is found.
        var group = found.Contains(triple[0]) ? triple : other;
        // Either chain may have been found, so the one in use is moved. Each ball ends one f.D
        // sideways and three f.D upwards from its neighbour, about 3.2 f.D away.
        group[1].transform.Position += new Vector3(0f, 3f * f.D, 0f);
        group[2].transform.Position += new Vector3(0f, 6f * f.D, 0f);
        Assert.True(Search(f));
        Assert.All(board.lastFoundSolution!, b => Assert.DoesNotContain(b, group));
    }

    [Fact]
    public void The_search_waits_a_second_of_real_time_and_for_every_ball_to_rest()
    {
        var (f, t) = Game();
        using var _ = f;
        var board = f.Board;
        var row = new[] { f.Put(t[0], BombType.NONE, 0, 1), f.Put(t[0], BombType.NONE, f.D, 1), f.Put(t[0], BombType.NONE, 2 * f.D, 1) };
        // A speed of 0.5 on a single ball holds the search back while 0.3 does not, so the limit
        // for resting lies between these two values.
        row[2].Body!.Velocity = new Vector2(0.5f, 0f);
        Assert.False(Search(f));
        Assert.Null(board.lastFoundSolution);
        row[2].Body!.Velocity = new Vector2(0.3f, 0f);
        Assert.True(Search(f));
        // A stored move would also make the next call return false. With it cleared, only the
        // waiting time can be the cause, which is why CheckSolutions is called directly and not
        // through Search.
        board.lastFoundSolution = null;
        Assert.False(board.CheckSolutions());
        Assert.Null(board.lastFoundSolution);
    }

    [Theory]
    [InlineData(30, 15)]
    [InlineData(31, 15)]
    public void A_reshuffle_swaps_the_balls_pair_by_pair_over_its_duration_and_an_odd_ball_stays(int count, int pairs)
    {
        var (f, t) = Game();
        using var _ = f;
        var board = f.Board;
        // The limit equals the number of balls placed, so the board counts as full.
        board.maxPuffers = count;
        // Fills rows of six from the bottom: ball 8 lands in column 2 of row 1.
        for (int i = 0; i < count; i++)
        {
            var b = f.Put(t[i % 4], BombType.NONE, (i % 6) * f.D - 3f, 1f + (i / 6) * f.D);
            b.SetOnboarding(true, false); // held still, so every place can be checked
        }
        var before = board.gamePuffers.ToDictionary(b => b, b => b.transform.Position);
        board.StartReshuffle();
        // The balls at 2p and 2p + 1 of this list change places. It is copied before the first
        // frame, so the pairs stay known whatever the board does with its own list later.
        var order = board.workPuffers.ToList();
        int frames = f.H.StepUntil(() => board.state == PuffersGame.State.PLAY_IDLE, 200);
        // A frame is a sixtieth of a second here. The swap may end up to a tenth early, or 0.1 s
        // late, which is six frames.
        Assert.InRange(frames / 60f, board.shuffleDuration * 0.9f, board.shuffleDuration + 0.1f);
        for (int p = 0; p < pairs; p++)
        {
            var (a, b) = (order[2 * p], order[2 * p + 1]);
            // One coordinate is compared for each ball: a must have the old X of b, and b the old
            // Y of a, to three decimals.
            Assert.Equal(before[b].X, a.transform.Position.X, 3);
            Assert.Equal(before[a].Y, b.transform.Position.Y, 3);
        }
        // With 31 balls the 15 pairs use indexes 0 to 29, so the one at index 30 has no partner.
        if (count % 2 == 1) Assert.Equal(before[order[^1]], order[^1].transform.Position);
    }

    [Fact]
    public void A_board_without_a_move_logs_it_and_reshuffles()
    {
        var (f, t) = Game();
        using var _ = f;
        // The three balls touch in a row, but only two share a colour, so the colour rule alone
        // rules out a move.
        f.Put(t[0], BombType.NONE, 0, 1);
        f.Put(t[0], BombType.NONE, f.D, 1);
        f.Put(t[1], BombType.NONE, 2 * f.D, 1);
        Assert.False(Search(f));
        Assert.Equal(PuffersGame.State.RESHUFFLE, f.Board.state);
        Assert.Contains(f.H.LogSink.Lines, l => l.message.Contains("NO SOLUTION FOUND => Reshuffle"));
    }

    // ------------------------------------------------------------------ with the pet screen: hints and the tutorial

    static MainSceneFixture OpenFromPetScreen(bool tutorialDone)
    {
        // The fixture comes first and the flag second, so that Play already finds the tutorial
        // done or still open. The null check matters while the scene loads and the manager does
        // not exist yet.
        var main = new MainSceneFixture();
        if (tutorialDone) UserData.SetTutorialDone(PuffersManager.gameID);
        GameRegistry.Play(PuffersScene.Name);
        main.H.StepUntil(() => PuffersManager.Instance?.state == GameManager<PuffersManager>.State.PLAY_ROUND, 120);
        return main;
    }

    [Fact]
    public void The_hint_taps_the_found_bomb_traces_a_chain_with_its_goal_lit_and_waits_while_the_finger_points_elsewhere()
    {
        using var main = OpenFromPetScreen(tutorialDone: true);
        var f = new PuffersFixture(main.H);
        var board = f.Board;
        var finger = FingerPanel.Instance!;
        // Waits for a full, idle board before clearing it, so no ball of the opening fill is left
        // to join the ones placed below.
        f.H.StepUntil(() => board.state == PuffersGame.State.PLAY_IDLE && board.gamePuffers.Count == board.maxPuffers, 600);
        Empty(f);
        var goal = f.Manager.currentRound!.Types[0];
        var row = new[] { f.Put(goal, BombType.NONE, 0, 1), f.Put(goal, BombType.NONE, f.D, 1), f.Put(goal, BombType.NONE, 2 * f.D, 1) };
        var bomb = f.Put(-1, BombType.TORPEDO, -2.5f, 1);
        Assert.True(Search(f));
        board.ShowTip();
        Assert.Equal(FingerPanel.State.CLICK_AND_GO, finger.nextState);
        Assert.Same(FingerPanel.GetFingerPos(bomb.gameObject), finger.pointTo);

        board.HideTip();
        Assert.False(finger.IsActive(true));
        bomb.SetState(PufferBall.State.OFF);
        board.gamePuffers.Remove(bomb);
        Assert.True(Search(f));
        board.ShowTip();
        Assert.True(finger.InPath);
        // Both sides are sorted by name, because only the balls on the path matter here and not
        // the direction in which the finger follows them.
        Assert.Equal(row.Select(b => b.gameObject).OrderBy(g => g.Name), finger.cachedPath!.OrderBy(g => g.Name));
        var hud = PuffersProgressPanel.Instance!;
        Assert.Contains(hud.signs, s => s.Type == goal && s.inHighlight);

        // The finger busy elsewhere: the hint does not take it.
        board.HideTip();
        var exit = hud.ExitButton!;
        // The finger now belongs to the exit button. ShowTip must leave it there, and must not
        // light the goal sign for a hint that is not shown.
        finger.Point(exit, 0f);
        board.ShowTip();
        Assert.Equal(FingerPanel.State.POINT_BUTTON, finger.nextState);
        Assert.DoesNotContain(hud.signs, s => s.inHighlight);
    }

    [Fact]
    public void No_hint_shows_before_the_apps_own_onboarding_is_done()
    {
        using var main = OpenFromPetScreen(tutorialDone: true);
        var f = new PuffersFixture(main.H);
        Empty(f);
        var goal = f.Manager.currentRound!.Types[0];
        // The search only looks while more than two balls are left to try.
        f.Put(-1, BombType.AREA, 0, 1);
        // Two goal balls, six units apart, cannot make a chain, so the bomb is the only move.
        f.Put(goal, BombType.NONE, 3, 1);
        f.Put(goal, BombType.NONE, -3, 1);
        Assert.True(Search(f));
        // Written after the search has succeeded, so a missing hint can only come from the
        // onboarding value and not from a missing move.
        Prefs.SetInt(UserData.ONBOARDING_KEY, 5);
        f.Board.ShowTip();
        Assert.False(FingerPanel.Instance!.IsActive(true));
    }

    [Fact]
    public void The_first_game_presents_one_chain_behind_the_faders_only_it_can_be_drawn_and_drawing_it_ends_the_tutorial()
    {
        using var main = OpenFromPetScreen(tutorialDone: false);
        var f = new PuffersFixture(main.H);
        var board = f.Board;
        f.H.StepUntil(() => board.JarHider!.IsShown, 900);
        Assert.True(board.ProgressPanelHider!.IsShown);
        var chain = board.lastFoundSolution!;
        Assert.Equal(3, chain.Count);
        Assert.All(chain, b => Assert.True(f.Manager.currentRound!.IsGoal(b.Type)));
        Assert.All(board.gamePuffers, b => Assert.True(b.inOnboarding));
        // Hidden is the exact opposite of belonging to the chain, while the freeze and the
        // onboarding flag apply to all balls alike.
        Assert.All(board.gamePuffers, b => Assert.Equal(!chain.Contains(b), b.Hidden));
        Assert.All(board.gamePuffers, b => Assert.Equal(RigidbodyConstraints2D.FreezeAll, b.Body!.Constraints));
        Assert.All(chain, b => Assert.Equal(b.appearZ - 8f, b.transform.Position.Z, 3));
        f.H.StepSeconds(1.5f);
        Assert.True(FingerPanel.Instance!.InPath);

        // The HUD's fader only dims it: the pause button still answers a tap.
        var pause = GameUtils.DeepChild(f.Manager.transform.Root, "PauseButton") as RectTransform;
        // Presses the screen at the button's centre instead of calling its handler, so a fader
        // that swallowed touches would make the test fail.
        var at = pause!.ScreenBounds.Center;
        f.H.Press(at.X, at.Y);
        f.H.Step();
        f.H.Release();
        f.H.Step(2);
        var pausePanel = CommonUIManager.Get<GamePausePanel>()!;
        Assert.True(pausePanel.gameObject.ActiveInHierarchy);
        // The panel is closed and given three frames, so that the drawing below happens in a
        // running game.
        pausePanel.Hide();
        f.H.Step(3);

        // A hidden ball cannot start a chain.
        var hidden = board.gamePuffers.First(b => b.Hidden);
        f.Draw(hidden);
        Assert.Empty(board.connectedPuffers);
        Assert.False(UserData.GetTutorialDone(PuffersManager.gameID));

        // Completing the chain has to undo the whole presentation at once: the flag is stored,
        // both faders go, and the balls are neither held nor hidden.
        f.Draw(chain.ToArray());
        Assert.True(UserData.GetTutorialDone(PuffersManager.gameID));
        Assert.False(board.JarHider!.IsShown);
        Assert.False(board.ProgressPanelHider.IsShown);
        Assert.All(board.gamePuffers, b => Assert.False(b.inOnboarding || b.Hidden));
    }
}
