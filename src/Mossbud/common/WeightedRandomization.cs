using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>Something drawn by <see cref="WeightedRandomization"/> with a chance proportional to its weight.</summary>
public interface IWeighted
{
    int Weight { get; }
}

/// <summary>
/// Draws an item with probability weight / total. Uses a generator of its own, made on first use in
/// each run and seeded from the clock, so weighted draws do not shift the global random sequence.
/// </summary>
public static class WeightedRandomization
{
    static GameRandom.Generator? generator;

    static WeightedRandomization() => World.Created += _ => generator = null;

    static GameRandom.Generator Generator =>
        generator ??= new GameRandom.Generator(ClockSeed());

    static int ClockSeed()
    {
        long ticks = World.HasCurrent ? World.Current.Clock.UtcNow.Ticks : DateTime.UtcNow.Ticks;
        return (int)(ticks ^ (ticks >> 32));
    }

    /// <summary>Reseeds the weighted generator (tests and repeatable runs).</summary>
    public static void InitState(int seed) => generator = new GameRandom.Generator(seed);

    /// <summary>The index of the drawn item.</summary>
    /// <exception cref="ArgumentException">An empty list, a zero total, or weights that let no item be picked.</exception>
    /// <exception cref="OverflowException">The weights add up past the 32-bit range.</exception>
    public static int ChooseIndex<T>(IReadOnlyList<T> list) where T : IWeighted
    {
        if (list.Count == 0) throw new ArgumentException("Input list is empty");
        int total = 0;
        for (int i = 0; i < list.Count; i++) total = checked(total + list[i].Weight);
        if (total == 0) throw new ArgumentException("Total weight is 0");
        if (total < 0) throw new ArgumentOutOfRangeException(nameof(list), total, "The total weight is negative");
        int roll = Generator.Range(0, total);
        int sum = 0;
        for (int i = 0; i < list.Count; i++)
        {
            sum += list[i].Weight;
            if (sum > roll) return i;
        }
        throw new ArgumentException("weight total out of range");
    }

    /// <summary>The drawn item; none for an empty list.</summary>
    public static T? Choose<T>(IReadOnlyList<T> list) where T : IWeighted =>
        list.Count == 0 ? default : list[ChooseIndex(list)];
}
