/*
 * Checks how Puffers chains turn into bombs and what each bomb does to the balls around it. Some
 * tests call the pure rules `BombFor` and `TorpedoHits` directly; the others take a prepared board
 * from `Game`, lay out balls with the fixture's `Put` or `Row`, then draw a chain or call
 * `ApplyBomb`. Blast timing is read through `Delay`, which negates a ball's timer, so the order in
 * which targets go off shows up as growing delays. The fixture owns its world, so a test that
 * calls `Game` has to dispose the fixture it gets back.
 */
using Mossbud.Minigames.Puffers;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Minigames;

public class PuffersBombTests
{
    /// <summary>A game past its tutorial on a round of that kind, with the board emptied and waiting for a touch.</summary>
    static (PuffersFixture f, int[] types) Game(PufferRoundData round)
    {
        // The tutorial must be marked done before `Reset`, because the manager then skips the
        // first entry of the list. That is why the same round is passed twice: index 1 has to
        // exist.
        var f = new PuffersFixture();
        UserData.SetTutorialDone(PuffersManager.gameID);
        f.Rounds(round, round);
        f.Manager.Reset();
        // `StartRound` follows `ClearAll` to put the emptied board back into the round. The
        // returned array copies the round's colours in goal order, so with goals "3,3" `t[0]` and
        // `t[1]` are goal colours and `t[2]` and `t[3]` are plain ones.
        f.Board.ClearAll();
        f.Board.StartRound(f.Manager.currentRound!);
        return (f, f.Manager.currentRound!.Types.ToArray());
    }

    /// <summary>
    /// A threshold left at 0 switches that bomb off. Four colours are requested because some tests
    /// index up to `t[3]`.
    /// </summary>
    static PufferRoundData Round(int area = 0, int color = 0, int torpedo = 0, int nuke = 0, string goals = "3,3") => new()
    {
        moves = 9, goals = goals, typeCount = 4,
        countForAreaBomb = area, countForColorBomb = color, countForTorpedoBomb = torpedo, countForNukeBomb = nuke,
    };

    /// <summary>The delay the ball waits before it pops (or loses its lock).</summary>
    static float Delay(PufferBall b) => -b.timer;

    /// <summary>
    /// The columns are the area, colour, torpedo and nuke thresholds, then the unlocked balls in
    /// the chain. Thresholds of 0 and 3 give nothing even for 12 balls, while 4 works. With 5, 7,
    /// 6, 9 a chain of 6 reaches area and torpedo, and torpedo wins because 6 is the higher
    /// threshold.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 12, BombType.NONE)]
    [InlineData(3, 3, 3, 3, 12, BombType.NONE)]
    [InlineData(5, 0, 0, 8, 4, BombType.NONE)]
    [InlineData(5, 0, 0, 8, 5, BombType.AREA)]
    [InlineData(5, 0, 0, 8, 7, BombType.AREA)]
    [InlineData(5, 0, 0, 8, 8, BombType.NUKE)]
    [InlineData(5, 0, 0, 8, 20, BombType.NUKE)]
    [InlineData(5, 7, 6, 9, 6, BombType.TORPEDO)]
    [InlineData(5, 7, 6, 9, 7, BombType.COLOR)]
    [InlineData(4, 0, 0, 0, 4, BombType.AREA)]
    public void A_chain_makes_the_bomb_of_the_highest_threshold_it_reaches(int area, int color, int torpedo, int nuke, int unlocked, BombType bomb)
    {
        // No row ties two working thresholds at the top, so the seed has no say in the expected
        // kind.
        var rng = new GameRandom.Generator(3);
        Assert.Equal(bomb, PuffersGame.BombFor(Round(area, color, torpedo, nuke), unlocked, rng));
    }

    [Fact]
    public void Two_kinds_of_the_same_threshold_each_come_up_about_half_the_time()
    {
        var rng = new GameRandom.Generator(11);
        // Area and torpedo tie at 6, and the nuke's 9 stays out of reach of the chain of 7 used
        // below, so the generator has to choose between the two.
        var round = Round(area: 6, torpedo: 6, nuke: 9);
        int area = 0, torpedo = 0;
        for (int i = 0; i < 10_000; i++)
        {
            var kind = PuffersGame.BombFor(round, 7, rng);
            if (kind == BombType.AREA) area++;
            else if (kind == BombType.TORPEDO) torpedo++;
        }
        // The sum rules out a third outcome: a draw that gave no bomb or another kind would be
        // counted in neither variable.
        Assert.Equal(10_000, area + torpedo);
        // For 10,000 fair draws the standard deviation is 50, so the band allows four deviations
        // either way; the fixed seed makes the run repeatable.
        Assert.InRange(area, 4_800, 5_200);
    }

    /// <summary>
    /// Five balls are drawn in both cases. With none locked the count is 5 and reaches the nuke;
    /// with one locked it is 4 and reaches the area bomb.
    /// </summary>
    [Theory]
    [InlineData(0, BombType.NUKE)]
    [InlineData(1, BombType.AREA)]
    public void Locked_balls_of_a_chain_do_not_count_for_its_bomb_which_stands_at_its_first_unlocked_ball(int locked, BombType bomb)
    {
        // The goal of 30 keeps the round open after this chain, since a move that ends the round
        // leaves no bomb.
        var (f, t) = Game(Round(area: 4, nuke: 5, goals: "30"));
        using var _ = f;
        var row = f.Row(t[0], t[0], t[0], t[0], t[0]);
        // Locks go on from the end of the drawn path, where the chain's head is, so the bomb's
        // place has to move back by one ball for each lock.
        for (int i = 0; i < locked; i++) row[4 - i].SetLocked(true);
        f.Draw(row.ToArray());
        var made = f.Board.gamePuffers.Where(b => b.IsBomb).ToList();
        Assert.Single(made);
        Assert.Equal(bomb, made[0].BombType);
        Assert.Equal(-1, made[0].Type);
        // The chain's head is the last ball drawn: the first unlocked one in chain order is row[4 - locked].
        Assert.Equal(row[4 - locked].transform.Position.X, made[0].transform.Position.X, 2);
        Assert.Equal(PufferBall.State.WAIT, made[0].state);
        // The wait is one pop interval per unlocked ball: five with no lock, four with one. The
        // 0.05 s of slack covers the time that has already run in the frame stepped after the
        // release.
        Assert.InRange(Delay(made[0]), f.Board.popIntervalFactor * (5 - locked) - 0.05f, f.Board.popIntervalFactor * (5 - locked));
        // The locked balls lost their lock and stay.
        Assert.All(row.Skip(5 - locked), b => Assert.False(b.Locked));
        Assert.All(row.Skip(5 - locked), b => Assert.Contains(b, f.Board.gamePuffers));
    }

    [Fact]
    public void A_move_that_ends_the_round_leaves_no_bomb()
    {
        // Four pops meet the single goal of 4 and also reach the area threshold of 4, so the
        // missing bomb can be put down to the round's end.
        var (f, t) = Game(Round(area: 4, goals: "4"));
        using var _ = f;
        var row = f.Row(t[0], t[0], t[0], t[0], t[1]);
        f.Draw(row[0], row[1], row[2], row[3]);
        Assert.DoesNotContain(f.Board.gamePuffers, b => b.IsBomb);
    }

    [Fact]
    public void A_colour_bomb_takes_the_first_open_goal_colour_with_a_second_ball_then_the_most_frequent_colour()
    {
        var (f, t) = Game(Round(color: 5));
        using var _ = f;
        var board = f.Board;
        float x = 0;
        PufferBall Put(int type, BombType kind = BombType.NONE) => f.Put(type, kind, x += f.D, 1f);

        // Goals t0 and t1 open: t1 is the first goal colour seen twice.
        foreach (var ty in new[] { t[2], t[0], t[1], t[2], t[1], t[0] }) Put(ty);
        // Reading in the order placed, t2 repeats first but is no goal, and t1 gets its second
        // ball before t0 does.
        Assert.Equal(t[1], board.GetTypeForColorBomb());

        // A colour bomb of t1 already in play: t1 is out, t0 is next.
        Put(t[1], BombType.COLOR);
        Assert.Equal(t[0], board.GetTypeForColorBomb());

        // Every goal met: the most frequent colour on the board (t2 with three balls) wins.
        board.ClearAll();
        board.StartRound(f.Manager.currentRound!);
        // Three pops of each colour bring both goals of 3 to zero, which closes the goal rule and
        // leaves the frequency rule to decide.
        for (int i = 0; i < 3; i++) { f.Manager.currentRound!.Popped(t[0]); f.Manager.currentRound.Popped(t[1]); }
        x = 0;
        foreach (var ty in new[] { t[0], t[2], t[1], t[2], t[0], t[2], t[3] }) Put(ty);
        Assert.Equal(t[2], board.GetTypeForColorBomb());

        // An empty board answers the first goal colour.
        board.ClearAll();
        Assert.Equal(t[0], board.GetTypeForColorBomb());
    }

    [Fact]
    public void An_area_bomb_sets_off_a_torpedo_it_touches_whose_targets_start_one_first_interval_later()
    {
        var (f, t) = Game(Round());
        using var _ = f;
        var board = f.Board;
        var area = f.Put(-1, BombType.AREA, 0f, 1f);
        var torpedo = f.Put(-1, BombType.TORPEDO, f.D, 1f);
        // The angle is set by hand so that the torpedo's line surely passes through `above`.
        torpedo.torpedoAngle = 0f; // pointing up
        // The extra 0.02 puts this ball slightly farther away than the torpedo, which fixes the
        // order of the two targets.
        var beside = f.Put(t[0], BombType.NONE, -f.D - 0.02f, 1f);
        var above = f.Put(t[1], BombType.NONE, f.D, 5f);
        var far = f.Put(t[2], BombType.NONE, -3f, 6f);

        Assert.True(board.ApplyBomb(area));
        Assert.Equal(PufferBall.State.POP, area.state);
        // The torpedo is the nearest target: set off with the area bomb's first delay.
        Assert.Equal(PufferBall.State.POP_DELAY, torpedo.state);
        Assert.Equal(board.bombFirstInterval, Delay(torpedo), 4);
        Assert.Equal(board.bombFirstInterval + board.areaBombInterval, Delay(beside), 4);
        // One first interval passes before the torpedo goes off and another before its own target
        // pops, hence twice the interval.
        Assert.Equal(2f * board.bombFirstInterval, Delay(above), 4);
        Assert.Equal(PufferBall.State.PLAY, far.state);

        // A plain ball is no bomb: nothing happens.
        Assert.False(board.ApplyBomb(far));
        Assert.Equal(PufferBall.State.PLAY, far.state);
    }

    [Fact]
    public void A_nuke_pops_every_ball_and_bomb_without_setting_them_off_and_only_unlocks_a_locked_ball()
    {
        var (f, t) = Game(Round());
        using var _ = f;
        var board = f.Board;
        var nuke = f.Put(-1, BombType.NUKE, 0f, 1f);
        var colour = f.Put(t[0], BombType.COLOR, f.D, 1f);
        var area = f.Put(-1, BombType.AREA, 2 * f.D, 1f);
        var locked = f.Put(t[1], BombType.NONE, 3 * f.D, 1f, locked: true);
        var waiting = f.Put(t[0], BombType.NONE, -f.D, 1f);
        // A ball still falling is not in play, so the nuke passes over it. It uses up no place in
        // the stagger either: the area bomb and the locked ball still get steps one and two.
        waiting.SetState(PufferBall.State.FALL);

        board.ApplyBomb(nuke);
        // A colour bomb set off would wait for its own targets: popped by the nuke, it keeps the stagger.
        Assert.Equal(board.bombFirstInterval, Delay(colour), 4);
        Assert.Equal(board.bombFirstInterval + board.nukeBombInterval, Delay(area), 4);
        Assert.Equal(PufferBall.State.UNLOCK_DELAY, locked.state);
        Assert.Equal(board.bombFirstInterval + 2 * board.nukeBombInterval, Delay(locked), 4);
        Assert.Equal(PufferBall.State.FALL, waiting.state);
        Assert.False(colour.canPlayPopSFX);

        // Half a second outlasts the delays above, so the pops and the unlock have taken effect.
        f.H.StepSeconds(0.5f);
        Assert.False(locked.Locked);
        Assert.Contains(locked, board.gamePuffers);
        Assert.DoesNotContain(colour, board.gamePuffers);
        Assert.DoesNotContain(area, board.gamePuffers);
    }

    [Fact]
    public void A_colour_bomb_takes_its_colour_nearest_first_and_pops_after_its_last_target()
    {
        var (f, t) = Game(Round());
        using var _ = f;
        var board = f.Board;
        var bomb = f.Put(t[0], BombType.COLOR, 0f, 1f);
        var near = f.Put(t[0], BombType.NONE, f.D, 1f);
        var far = f.Put(t[0], BombType.NONE, 4 * f.D, 1f);
        // The ball of another colour stands between the two targets to show that it takes no slot:
        // `far` still gets the second delay.
        var other = f.Put(t[1], BombType.NONE, 2 * f.D, 1f);

        board.ApplyBomb(bomb);
        Assert.Equal(board.colorBombFirstInterval, Delay(near), 4);
        Assert.Equal(board.colorBombFirstInterval + board.colorBombInterval, Delay(far), 4);
        // The bomb takes the slot after its targets, here the third, so it is still on the board
        // while they pop.
        Assert.Equal(board.colorBombFirstInterval + 2 * board.colorBombInterval, Delay(bomb), 4);
        Assert.Equal(PufferBall.State.PLAY, other.state);
    }

    /// <summary>
    /// With half a unit of depth, a sideways offset of 0.4 lies about 0.64 from the line and 0.5
    /// about 0.71, so the threshold falls between those. The 6-unit row shows that distance along
    /// the line does not count.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 3f, true)]
    [InlineData(-0.4f, -3f, true)]
    [InlineData(0f, 6f, true)]
    // The band is measured in depth too: the bomb sits half a unit nearer.
    [InlineData(0.5f, 3f, false)]
    [InlineData(1.2f, 0f, false)]
    public void A_torpedo_pointing_up_hits_the_balls_above_and_below_it_within_its_band(float dx, float dy, bool hit)
    {
        var (f, t) = Game(Round());
        using var _ = f;
        var torpedo = f.Put(-1, BombType.TORPEDO, 0f, 4f);
        torpedo.torpedoAngle = 0f;
        var ball = f.Put(t[0], BombType.NONE, dx, 4f + dy);
        Assert.Equal(hit, PuffersGame.TorpedoHits(torpedo, ball, f.Board.torpedoDistanceThreshold));
        // Turned a quarter to the left, the line runs sideways.
        torpedo.torpedoAngle = 90f;
        // A quarter turn to the left maps (dx, dy) to (-dy, dx), so (0.4, 3) becomes (-3, 0.4) and
        // the same answer is expected.
        var side = f.Put(t[0], BombType.NONE, -dy, 4f + dx);
        Assert.Equal(hit, PuffersGame.TorpedoHits(torpedo, side, f.Board.torpedoDistanceThreshold));
    }

    [Fact]
    public void Refill_locks_only_open_goal_colours_and_never_a_bomb()
    {
        var round = Round(goals: "3");
        // A probability of 1 takes chance out, so a ball left unlocked was excluded by rule.
        round.LockProb = 1f;
        var (f, t) = Game(round);
        using var _ = f;
        var board = f.Board;
        var goal = f.Put(t[0], BombType.NONE, 0f, 1f);
        var plain = f.Put(t[1], BombType.NONE, f.D, 1f);
        var bomb = f.Put(t[0], BombType.COLOR, 2 * f.D, 1f);
        foreach (var b in new[] { goal, plain, bomb }) board.RandomizeLock(b);
        Assert.True(goal.Locked);
        Assert.False(plain.Locked);
        Assert.False(bomb.Locked);
        // Once the goal is met its colour is no longer lockable, and the repeated call also clears
        // the lock the ball already had.
        for (int i = 0; i < 3; i++) f.Manager.currentRound!.Popped(t[0]);
        board.RandomizeLock(goal);
        Assert.False(goal.Locked);
    }
}
