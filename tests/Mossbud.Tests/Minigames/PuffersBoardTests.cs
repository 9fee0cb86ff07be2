/*
 * Checks the Puffers jar: balls pouring in, chains drawn by touch, pops, refills, and how a round
 * is won or lost. PuffersFixture supplies the game; its Row sets out balls of chosen types, Drag
 * passes a finger over balls and leaves it down, and Draw also lifts it. The touch tests compare
 * the board's three lists: gamePuffers in the jar, connectedPuffers in the chain with the newest
 * first, and poppingPuffers on their way out. Time advances only through the harness, at 60 steps
 * to a second.
 */
using System.Numerics;
using Mossbud.Minigames.Puffers;
using Mossbud.Platform;

namespace Mossbud.Tests.Minigames;

public class PuffersBoardTests
{
    /// <summary>A game on a plain round (the tutorial entry is the same round), its goal colour and another.</summary>
    static (PuffersFixture f, int goal, int other) Game(int moves = 5, string goals = "3")
    {
        // The rounds must be set before Reset, which makes the first of them current. The goal
        // applies to types[0], so a chain of that type counts towards it and one of types[1] does
        // not. The caller owns the returned fixture and must dispose of it.
        var f = new PuffersFixture();
        f.Rounds(PuffersFixture.Round(moves, goals), PuffersFixture.Round(moves, goals));
        f.Manager.Reset();
        var types = f.Manager.currentRound!.Types;
        return (f, types[0], types[1]);
    }

    [Fact]
    public void Thirty_balls_pour_into_the_jar_and_come_to_rest_inside_it()
    {
        using var f = new PuffersFixture(seed: 3);
        f.Manager.Reset();
        // Five seconds let each ball enter play; the three further seconds below let the pile
        // settle before speeds and positions are checked.
        f.H.StepSeconds(5f);
        var balls = f.Board.gamePuffers;
        Assert.Equal(30, balls.Count);
        Assert.All(balls, b => Assert.Equal(PufferBall.State.PLAY, b.state));
        f.H.StepSeconds(3f);
        var o = PuffersScene.JarOrigin;
        foreach (var b in balls)
        {
            // Balls in a pile may still creep, so rest means slower than 0.4 rather than exactly
            // zero.
            Assert.False(b.IsMoving(0.4f), $"{b.Name} moves at {b.Body!.Velocity.Length()}");
            var p = b.transform.Position;
            Assert.InRange(p.X, o.X - PuffersArt.JarInnerHalfWidth, o.X + PuffersArt.JarInnerHalfWidth);
            Assert.InRange(p.Y, o.Y, o.Y + PuffersArt.JarInnerHeight);
        }
        // The pool holds as many balls as the jar, so pouring created no spares.
        Assert.Equal(30, f.Board.puffersPool.Count);
    }

    [Fact]
    public void A_ball_touching_an_older_chain_ball_joins_and_a_retouched_ball_only_becomes_the_head()
    {
        var (f, g, o) = Game();
        using var _ = f;
        var row = f.Row(g, g, g, o);
        // The finger stays down, so the chain is still open and can be inspected and extended.
        f.Drag(row[1], row[2], row[0]);
        // Ball 0 touches ball 1 (older), not ball 2 (the newest): it joins at the head.
        Assert.Equal(new[] { row[0], row[2], row[1] }, f.Board.connectedPuffers);
        // A ball already in the chain is moved to the front and not added twice. The others keep
        // their order and the length stays 3.
        f.Drag(row[2]);
        Assert.Equal(new[] { row[2], row[0], row[1] }, f.Board.connectedPuffers);
        // The fourth ball is of the other type, so passing over it neither adds it nor breaks the
        // chain.
        var q = f.ScreenOf(row[3]);
        f.H.MoveTo(q.X, q.Y);
        f.H.Step(2);
        Assert.Equal(3, f.Board.connectedPuffers.Count);
        Assert.All(row.Take(3), b => Assert.True(b.selected));
        f.H.Release();
        f.H.Step();
        // The move is charged on release, 5 to 4, when the three balls pass from the connected
        // list to the popping list.
        Assert.Equal(4, f.Manager.currentRound!.MovesLeft);
        Assert.Equal(3, f.Board.poppingPuffers.Count);
        Assert.Empty(f.Board.connectedPuffers);
    }

    [Fact]
    public void A_chain_of_two_only_deselects_and_spends_no_move()
    {
        var (f, g, o) = Game();
        using var _ = f;
        var row = f.Row(g, g, g, o);
        // Two balls are fewer than CONNECT_MIN, so lifting the finger returns them to play with no
        // pop and no cost.
        f.Draw(row[0], row[1]);
        Assert.Equal(PuffersGame.State.PLAY_IDLE, f.Board.state);
        Assert.Equal(5, f.Manager.currentRound!.MovesLeft);
        Assert.Empty(f.Board.poppingPuffers);
        Assert.All(row, b => Assert.False(b.selected));
        Assert.All(row, b => Assert.Equal(PufferBall.State.PLAY, b.state));
    }

    [Fact]
    public void A_second_finger_is_ignored_and_lifting_it_ends_the_chain()
    {
        var (f, g, o) = Game();
        using var _ = f;
        var row = f.Row(g, g, g, o);
        f.Drag(row[0], row[1]);
        var p = f.ScreenOf(row[2]);
        // The press lands on the third ball while the first finger holds a chain of two. The chain
        // must stay open, and the count of 3 shows that this ball has joined it.
        f.H.PressSecond(p.X, p.Y);
        f.H.Step(2);
        Assert.Equal(PuffersGame.State.PLAY_CONNECT, f.Board.state);
        Assert.Equal(3, f.Board.connectedPuffers.Count);
        // The second finger goes up while the first still touches the glass.
        f.H.World.Input.Raw.SecondaryDown = false;
        // The raw flags are set by hand so that the first finger stays down. The chain still ends
        // and pops, and a move is charged.
        f.H.World.Input.Raw.PrimaryDown = true;
        f.H.Step();
        Assert.Equal(3, f.Board.poppingPuffers.Count);
        Assert.Equal(4, f.Manager.currentRound!.MovesLeft);
        Assert.NotEqual(PuffersGame.State.PLAY_CONNECT, f.Board.state);
    }

    [Fact]
    public void A_move_meeting_the_last_goal_ends_the_round_with_moves_left_and_the_clearing_scores_nothing()
    {
        var (f, g, o) = Game(moves: 5, goals: "3");
        using var _ = f;
        // The three goal balls meet the goal of 3 exactly; the two others are left over to be
        // cleared at the end of the round.
        var row = f.Row(g, g, g, o, o);
        f.Draw(row[0], row[1], row[2]);
        Assert.Equal(PuffersGame.State.PLAY_DONE, f.Board.state);
        Assert.Equal(4, f.Manager.currentRound!.MovesLeft);
        // Touches are ignored until the next round.
        var q = f.ScreenOf(row[3]);
        f.H.Press(q.X, q.Y);
        f.H.Step();
        Assert.Empty(f.Board.connectedPuffers);
        f.H.Release();

        f.H.StepUntil(() => f.Manager.currentRoundIndex == 1, 600);
        Assert.Equal(PuffersManager.State.PLAY_ROUND, f.Manager.state);
        // The 60 points come from the three chained balls alone, so the two cleared afterwards
        // added nothing.
        Assert.Equal(60, f.Manager.gamePoints);
        Assert.Equal(10, f.Manager.gameCoins);
        Assert.Equal(PuffersGame.State.PLAY_IDLE, f.Board.state);
    }

    [Fact]
    public void With_no_move_left_the_round_is_lost_once_the_pops_in_flight_end()
    {
        // One move and a goal of 9 mean that a chain of three uses the last move without meeting
        // the goal.
        var (f, g, o) = Game(moves: 1, goals: "9");
        using var _ = f;
        var row = f.Row(g, g, g, o, o);
        f.Draw(row[0], row[1], row[2]);
        Assert.Equal(PuffersGame.State.PLAY_DONE, f.Board.state);
        // The round is decided on release, but PLAY_DONE must last while balls are still popping;
        // POP_ALL follows only after that.
        Assert.NotEmpty(f.Board.poppingPuffers);
        f.H.Step(3);
        Assert.Equal(PuffersGame.State.PLAY_DONE, f.Board.state);

        f.H.StepUntil(() => f.Board.state == PuffersGame.State.POP_ALL, 200);
        Assert.Empty(f.Board.gamePuffers);
        f.H.StepUntil(() => f.Manager.state == PuffersManager.State.SHOW_WIN, 400);
        Assert.Equal(PuffersGame.State.OFF, f.Board.state);
        // A lost round keeps the points from its chain but pays no coins and does not advance the
        // round index, unlike the won round, which pays 10.
        Assert.Equal(60, f.Manager.gamePoints);
        Assert.Equal(0, f.Manager.gameCoins);
        Assert.Equal(0, f.Manager.currentRoundIndex);
    }

    [Fact]
    public void The_refill_waits_for_every_pop_spawns_exactly_the_missing_balls_and_reuses_them()
    {
        var (f, g, o) = Game(moves: 9, goals: "20");
        using var _ = f;
        var row = f.Row(g, g, g, o, o);
        // ToList takes a copy now. A lazy query would read the pool again at the comparison below
        // and match itself, hiding any newly created ball.
        var names = f.Board.puffersPool.Select(b => b.Name).ToList();
        f.Draw(row[0], row[1], row[2]);
        while (f.Board.poppingPuffers.Count > 0)
        {
            // The two survivors stay alone in the jar until the last pop ends, so no replacement
            // arrives early.
            Assert.Equal(2, f.Board.gamePuffers.Count);
            f.H.Step();
        }
        f.H.Step();
        Assert.Equal(5, f.Board.gamePuffers.Count);
        Assert.Equal(names, f.Board.puffersPool.Select(b => b.Name));
        // Survivors keep the front of the list and replacements are appended, so index 2 onwards
        // are the new balls.
        Assert.All(f.Board.gamePuffers.Take(2), b => Assert.Equal(PufferBall.State.PLAY, b.state));
        Assert.All(f.Board.gamePuffers.Skip(2), b => Assert.True(b.state is PufferBall.State.WAIT or PufferBall.State.FALL));
        // A replacement may move while it falls, but one still waiting for its turn must be held
        // still.
        Assert.All(f.Board.gamePuffers.Skip(2), b => Assert.False(b.IsMoving(0.01f) && b.state == PufferBall.State.WAIT));
    }

    [Theory]
    [InlineData(0.5f, true)]   // lands at 3 units a second after 0.32 s: in play at the impact
    [InlineData(0.06f, false)] // settles slowly: in play 0.4 s after it started falling
    public void A_falling_ball_enters_play_on_a_hard_landing_or_once_slow_after_four_tenths(float height, bool impact)
    {
        var (f, g, _) = Game();
        using var __ = f;
        // With room for one ball, the spawned ball fills the board and no refill can drop others
        // onto it.
        f.Board.maxPuffers = 1;
        var ball = f.Board.SpawnOne(g, BombType.NONE);
        var o = PuffersScene.JarOrigin;
        float r = ball.Radius;
        // The height is measured from the ball's underside, so the radius is added to find its
        // centre.
        ball.AppearFall(o.X, o.Y + r + height, o.Z, 0f);
        float fell = 0f;
        for (int frames = 0; ball.state != PufferBall.State.PLAY; frames++)
        {
            Assert.True(frames < 300, "the ball never entered play: " + ball.state);
            f.H.Step();
            // Counts only the steps that end in FALL, at a sixtieth of a second each; the step
            // that brings the ball into play is left out.
            if (ball.state == PufferBall.State.FALL) fell += 1f / 60f;
        }
        float y = ball.transform.Position.Y - o.Y;
        if (impact)
        {
            // On the hard landing the centre is still about one radius above the floor. The drop
            // from 0.06 lands at only about 1 unit a second, so that ball waits out the 0.4
            // seconds instead.
            Assert.InRange(y, r - 0.05f, r + 0.15f);
            Assert.InRange(fell, 0.28f, 0.37f);
        }
        else Assert.InRange(fell, 0.4f, 0.45f);
    }

    /// <summary>The colour a ball shows: the sprite of its first colour sprite, and that all its colour sprites agree.</summary>
    static Sprite? Drawn(PufferBall b)
    {
        // Passing true includes inactive children, so a hidden part left with an old colour is
        // caught as well.
        var shown = b.GetComponentsInChildren<PufferColorSprite>(true).Select(c => c.GetComponent<SpriteRenderer>()?.Sprite).Distinct().ToList();
        Assert.True(shown.Count == 1, b.Name + " shows more than one colour");
        return shown[0];
    }

    [Fact]
    public void After_a_refill_every_ball_shows_its_own_colour_so_goals_are_on_the_board_and_touching_look_alikes_chain()
    {
        using var f = new PuffersFixture(seed: 5);
        // Goals of 30 cannot be met by the three short chains below, nor can they use up 20 moves,
        // so the round stays open throughout.
        f.Rounds(PuffersFixture.Round(20, "30,30,30", typeCount: 4), PuffersFixture.Round(20, "30,30,30", typeCount: 4));
        f.Manager.Reset();
        f.UntilIdle();
        var options = f.Board.basePuffer!.GetComponentsInChildren<PufferColorSprite>(true)[0].options;
        // Three chains popped: the refills reuse balls from the pool and recolour them.
        for (int i = 0; i < 3; i++)
        {
            // Each playing ball is tried as a start because FindChain may give up early from some
            // of them. No usable chain gives null, which fails the check below.
            var chain = f.Board.gamePuffers.Where(b => b.IsPlaying && !b.IsBomb)
                .Select(b => FindChain(f, b)).FirstOrDefault(c => c.Count >= PuffersGame.CONNECT_MIN);
            Assert.NotNull(chain);
            f.Draw(chain!.ToArray());
            f.UntilIdle();
        }
        Assert.True(f.Board.puffersPool.Count > 0);
        // The sprite must be the very object that options holds for the ball's type, so a reused
        // ball still wearing its previous colour fails.
        foreach (var b in f.Board.gamePuffers) Assert.Same(options[b.Type], Drawn(b));
        var drawn = f.Board.gamePuffers.Select(Drawn).ToHashSet();
        foreach (var goal in f.Manager.currentRound!.Goals.Keys) Assert.Contains(options[goal], drawn);

        // Two touching balls that look alike join one chain.
        var pair = f.Board.gamePuffers.SelectMany(a => f.Board.gamePuffers.Where(b => b != a && Drawn(a) == Drawn(b)
                && PufferBall.CheckConnect(a, b, f.Board.distanceThreshold)).Select(b => (a, b))).First();
        // The pair was picked by looks and contact, not by type, so the chain forms only if what
        // is drawn agrees with the type. The newest ball, b, comes first.
        f.Drag(pair.a, pair.b);
        Assert.Equal(new[] { pair.b, pair.a }, f.Board.connectedPuffers);
        f.H.Release();
    }

    static List<PufferBall> FindChain(PuffersFixture f, PufferBall start)
    {
        // Grows the chain from its last ball and stops at CONNECT_MIN. It takes the first touching
        // match and does not backtrack, so the result can be shorter than CONNECT_MIN and callers
        // must check its length.
        var chain = new List<PufferBall> { start };
        while (chain.Count < PuffersGame.CONNECT_MIN)
        {
            var next = f.Board.gamePuffers.FirstOrDefault(b => b.Type == start.Type && b.IsPlaying && !b.IsBomb && !chain.Contains(b)
                                                              && PufferBall.CheckConnect(b, chain[^1], f.Board.distanceThreshold));
            if (next is null) break;
            chain.Add(next);
        }
        return chain;
    }
}
