/*
 * Checks the weighted draws, shuffles and uniform picks by counting many results and comparing
 * them with the expected share. WeightedRandomization keeps its own generator, seeded by InitState
 * or else from the harness clock, while GameRandom is seeded by the harness. Both are reached
 * through static calls, so a test that compares two runs opens a harness for each. Fixed seeds
 * make the counts repeat exactly, so the ranges allow for chance without making a test fail now
 * and then.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class RandomDrawTests
{
    sealed record Prize(int Weight) : IWeighted;

    static List<Prize> Table(params int[] weights) => weights.Select(w => new Prize(w)).ToList();

    /// <summary>
    /// Counts how often each index is drawn; the result lines up with the table, so counts[^1]
    /// belongs to the last prize.
    /// </summary>
    static int[] Histogram(List<Prize> table, int draws)
    {
        var counts = new int[table.Count];
        for (int i = 0; i < draws; i++) counts[WeightedRandomization.ChooseIndex(table)]++;
        return counts;
    }

    [Fact]
    public void The_coin_table_pays_its_last_prize_about_once_in_58_draws()
    {
        using var h = new GameHarness();
        WeightedRandomization.InitState(1);
        // The weights add up to 58, so 58,000 draws give each unit of weight about 1000 hits.
        var counts = Histogram(Table(22, 21, 5, 4, 3, 2, 1), 58_000);
        Assert.InRange(counts[^1], 850, 1150);     // expected 1000, sd about 31
        Assert.InRange(counts[0], 21_400, 22_600); // expected 22000
    }

    /// <summary>
    /// The zero weights stand first and in the middle, so a roll that lands exactly on a boundary
    /// would show up as a hit on an item that must not be drawn.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1 })]
    [InlineData(new[] { 0, 5 })]
    [InlineData(new[] { 3 })]
    [InlineData(new[] { 2, 0, 2 })]
    public void Each_item_comes_out_in_proportion_to_its_weight(int[] weights)
    {
        using var h = new GameHarness();
        WeightedRandomization.InitState(7);
        const int draws = 30_000;
        var counts = Histogram(Table(weights), draws);
        int total = weights.Sum();
        for (int i = 0; i < weights.Length; i++)
        {
            double expected = draws * (double)weights[i] / total;
            if (weights[i] == 0) Assert.Equal(0, counts[i]);
            else Assert.InRange(counts[i], expected * 0.95, expected * 1.05);
        }
    }

    [Fact]
    public void Weighted_draws_fail_on_tables_that_cannot_be_drawn()
    {
        using var h = new GameHarness();
        Assert.Equal("Input list is empty", Assert.Throws<ArgumentException>(() => WeightedRandomization.ChooseIndex(Table())).Message);
        Assert.Equal("Total weight is 0", Assert.Throws<ArgumentException>(() => WeightedRandomization.ChooseIndex(Table(0, 0, 0))).Message);
        // The weights are summed with an overflow check, so int.MaxValue + 1 throws and does not
        // wrap. In the next case -3 + 1 gives a total of -2, which is no valid range to roll in.
        Assert.Throws<OverflowException>(() => WeightedRandomization.ChooseIndex(Table(int.MaxValue, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => WeightedRandomization.ChooseIndex(Table(-3, 1)));
        // Choose answers null for an empty table, where ChooseIndex throws.
        Assert.Null(WeightedRandomization.Choose(Table()));
    }

    [Fact]
    public void A_negative_weight_is_never_drawn_while_the_total_stays_positive()
    {
        using var h = new GameHarness();
        WeightedRandomization.InitState(3);
        // Rolls run from 0 to 3 and the running sums are -2 and 4: no roll is below the first, so
        // index 0 cannot come out.
        var counts = Histogram(Table(-2, 6), 2000);   // total 4: the roll is always below the second sum
        Assert.Equal(new[] { 0, 2000 }, counts);
    }

    [Fact]
    public void Weighted_draws_do_not_move_the_global_sequence()
    {
        var a = new GameHarness(seed: 5);
        var expected = GameRandom.Range(0, 1_000_000);
        // Closed before the second harness starts, because both seed the same static GameRandom.
        // If the weighted draw took a number from it, the second value would differ.
        a.Dispose();
        using var b = new GameHarness(seed: 5);
        WeightedRandomization.Choose(Table(1, 2, 3));
        Assert.Equal(expected, GameRandom.Range(0, 1_000_000));
    }

    [Fact]
    public void The_weighted_generator_is_seeded_from_the_clock_once_per_run()
    {
        // Plays a run without InitState, so the start time alone decides the sequence. ToList
        // makes the draws happen before the harness is disposed.
        List<int> Run(DateTime start)
        {
            using var h = new GameHarness(startUtc: start);
            var t = Table(1, 1, 1, 1, 1, 1, 1, 1);
            return Enumerable.Range(0, 40).Select(_ => WeightedRandomization.ChooseIndex(t)).ToList();
        }
        var day = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(Run(day), Run(day));
        // With eight equal weights and 40 draws, two unrelated sequences have practically no
        // chance of matching.
        Assert.NotEqual(Run(day), Run(day.AddSeconds(1)));
    }

    [Fact]
    public void Shuffles_give_every_order_about_equally_often()
    {
        using var h = new GameHarness(seed: 11);
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            // A fresh list each round, so every shuffle starts from the same order. Three items
            // have 6 orders, which gives about 1000 of each in 6000 rounds.
            var items = new List<int> { 1, 2, 3 };
            GameUtils.Shuffle(items);
            var key = string.Concat(items);
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, seen.Count);
        Assert.All(seen.Values, n => Assert.InRange(n, 850, 1150));

        var array = new[] { 4, 5, 6, 7 };
        GameUtils.Shuffle(array);
        // Sorted, the array must hold what it held before: nothing lost and nothing doubled.
        Assert.Equal(new[] { 4, 5, 6, 7 }, array.Order());
        GameUtils.Shuffle(new List<string>());
        var one = new[] { "x" };
        GameUtils.Shuffle(one);
        Assert.Equal("x", one[0]);
    }

    [Fact]
    public void Random_items_are_uniform_and_an_empty_list_draws_nothing()
    {
        var a = new GameHarness(seed: 9);
        Assert.Equal(0, GameUtils.RandomItem(new List<int>()));
        Assert.Null(GameUtils.RandomItem(Array.Empty<string>()));
        // The first number after the two empty picks has to equal the first number of a fresh
        // harness with the same seed, which shows that empty picks use up no random number.
        var afterEmpty = GameRandom.Range(0, 1_000_000);
        a.Dispose();
        using var b = new GameHarness(seed: 9);
        Assert.Equal(afterEmpty, GameRandom.Range(0, 1_000_000));

        var picks = Enumerable.Range(0, 3000).Select(_ => GameUtils.RandomItem(new[] { DayOfWeek.Monday, DayOfWeek.Friday, DayOfWeek.Sunday })).ToList();
        Assert.All(new[] { DayOfWeek.Monday, DayOfWeek.Friday, DayOfWeek.Sunday },
            d => Assert.InRange(picks.Count(p => p == d), 900, 1100));
    }

    /// <summary>
    /// Every entry is parsed, not just the one picked; otherwise "1,,3" would fail only on some
    /// draws. Spaces and minus signs are allowed, and an empty string has no integer to give.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", true)]
    [InlineData(" 4 , -5", true)]
    [InlineData("1,,3", false)]
    [InlineData("", false)]
    [InlineData("1,2.5", false)]
    public void Csv_picks_need_every_entry_to_be_an_integer(string csv, bool ok)
    {
        using var h = new GameHarness();
        if (!ok)
        {
            Assert.Throws<FormatException>(() => GameUtils.GetRandomIntFromCSV(csv));
            return;
        }
        var allowed = GameUtils.SplitToInts(csv);
        for (int i = 0; i < 50; i++) Assert.Contains(GameUtils.GetRandomIntFromCSV(csv), allowed);
    }
}
