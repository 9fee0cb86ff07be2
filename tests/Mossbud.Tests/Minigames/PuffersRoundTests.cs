/*
 * Tests the round data apart from the board: reading goals, counting pops and moves, coin pay, and
 * handling of bad level data. `Prepared` sets a round up in the order the code needs, and the
 * level set tests load a whole list from file. Bad data is reported through the harness's error
 * list, so a test can assert both the message and that the round stays usable.
 */
using Mossbud.Minigames.Puffers;
using Mossbud.Tests.Sdk;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Minigames;

public class PuffersRoundTests
{
    /// <summary>
    /// The colour pool must be filled by `InitTypes` before `InitRound` draws from it, and `Reset`
    /// then sets the goals and moves to their starting counts.
    /// </summary>
    static PufferRoundData Prepared(string goals, int typeCount = 5, int moves = 10, int showIndex = 1)
    {
        PufferRoundData.InitTypes(5);
        var r = new PufferRoundData { goals = goals, typeCount = typeCount, moves = moves, ShowIndex = showIndex };
        r.InitRound();
        r.Reset();
        return r;
    }

    /// <summary>
    /// Empty and non-numeric entries are dropped without an error, so "4,,x,6" yields the two goals
    /// 4 and 6.
    /// </summary>
    [Theory]
    [InlineData("4,,x,6", new[] { 4, 6 })]
    [InlineData("8,6", new[] { 8, 6 })]
    [InlineData(" 3 ,5", new[] { 3, 5 })]
    public void Goals_read_the_whole_numbers_in_order_onto_the_first_colours(string goals, int[] expected)
    {
        using var h = new GameHarness();
        var r = Prepared(goals, typeCount: 3);
        Assert.Equal(3, r.Types.Count);
        Assert.Equal(3, r.Types.Distinct().Count());
        Assert.All(r.Types, t => Assert.InRange(t, 0, 4));
        // Enumerated in goal order: the i-th goal sits on the round's i-th colour.
        Assert.Equal(r.Types.Take(expected.Length), r.Goals.Keys);
        Assert.Equal(expected, r.Goals.Values);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Pops_and_moves_count_down_and_never_below_zero()
    {
        using var h = new GameHarness();
        var r = Prepared("2", typeCount: 3, moves: 1);
        int goal = r.Types[0], other = r.Types[1];
        // The third pop would take the goal of 2 to -1 if the count were not held at zero.
        r.Popped(goal); r.Popped(goal); r.Popped(goal);
        // Popping a colour that is no goal must not add an entry for it.
        r.Popped(other);
        Assert.Equal(0, r.Goals[goal]);
        Assert.False(r.IsGoal(goal));
        Assert.False(r.Goals.ContainsKey(other));
        r.Moved(); r.Moved();
        Assert.Equal(0, r.MovesLeft);
        r.AddMoves();
        Assert.Equal(5, r.MovesLeft);
        // `Reset` goes back to the authored values, which also discards the extra moves just
        // added.
        r.Reset();
        Assert.Equal(2, r.Goals[goal]);
        Assert.Equal(1, r.MovesLeft);
    }

    [Fact]
    public void Round_coins_follow_the_remote_base_and_step()
    {
        using var h = new GameHarness();
        Assert.Equal(20, Prepared("5", showIndex: 3).CalcCoins());
        SdkTestSetup.StartWithValues(h, new() { ["PuffersBaseCoinsL1"] = "12", ["PuffersBaseCoinsAdd"] = "3" });
        // The pay is the base plus one step for each round after the first: 12 + 3 * 3 = 21 in
        // round 4.
        Assert.Equal(21, Prepared("5", showIndex: 4).CalcCoins());
    }

    /// <summary>
    /// Surplus goals are cut to the number of colours. "x" is an error here because no valid number
    /// is left at all.
    /// </summary>
    [Theory]
    [InlineData("5,5,5,5", 3, "More goals than types in round 2", 3)]
    [InlineData("x", 3, "Invalid goals for puffer round 2", 0)]
    [InlineData("5", 1, "Invalid typeCount for puffer round 2", 1)]
    [InlineData("5", 9, "Invalid typeCount for puffer round 2", 1)]
    public void Wrong_level_data_is_logged_and_the_round_still_plays(string goals, int typeCount, string error, int goalCount)
    {
        using var h = new GameHarness();
        var r = Prepared(goals, typeCount, showIndex: 2);
        Assert.Contains(h.Errors, e => e.Contains(error));
        Assert.Equal(goalCount, r.Goals.Count);
        // Even after an error a colour can still be drawn from the pool of five.
        Assert.InRange(r.GetRandomType(), 0, 4);
    }

    [Fact]
    public void The_authored_level_set_validates_with_a_tutorial_round_first_and_rising_difficulty()
    {
        using var h = new GameHarness();
        var set = PuffersLevelSet.LoadDefault();
        Assert.True(set.rounds.Count >= 16, "a tutorial round and at least fifteen rounds");
        PufferRoundData.InitTypes(5);
        // `Validate` reports through the error log, so the empty list asserted next is the actual
        // verdict.
        for (int i = 0; i < set.rounds.Count; i++) set.rounds[i].Validate(i);
        Assert.Empty(h.Errors);

        var tutorial = set.rounds[0];
        Assert.Equal(0, tutorial.LockProb);
        Assert.True(set.rounds.Skip(1).Take(3).Any(r => r.countForAreaBomb >= 4), "bombs come early");
        int firstLock = set.rounds.FindIndex(r => r.LockProb > 0);
        // The index counts the tutorial as 0. A set without locks would give -1 and fail here too.
        Assert.InRange(firstLock, 4, 8);
        int Total(PufferRoundData r) => r.GoalsList.Sum();
        Assert.True(Total(set.rounds[^1]) > Total(set.rounds[1]) && set.rounds[^1].typeCount >= set.rounds[1].typeCount);
    }

    [Fact]
    public void A_broken_level_file_is_logged_and_replaced_by_the_fallback_set()
    {
        using var h = new GameHarness();
        var path = Path.Combine(h.DataDir, "levels.json");
        // The text stops in the middle of an object, so parsing fails and the fallback has to step
        // in.
        File.WriteAllText(path, "{ \"rounds\": [ { \"moves\": ");
        var set = PuffersLevelSet.LoadDefault(path);
        Assert.Contains(h.Errors, e => e.Contains("cannot be read"));
        Assert.Equal(2, set.rounds.Count);
    }
}
