using Mossbud.Platform;

namespace Mossbud.Minigames.Tiles;

/// <summary>Which items are free: an item is free when nothing still in play covers it.</summary>
public interface IDependenciesStructure<T> where T : class
{
    void AddItem(T item);
    /// <summary>A random order in which every item can be taken, each free when taken.</summary>
    T[] GetPossibleSequence();
    void Recalculate();
    void RemoveItem(T item);
    /// <summary>The free items, in the order of the list.</summary>
    T[] GetPossibleItems();
}

/// <summary>
/// The covering graph of the tiles: for each covered item the set of items that cover it. Taking
/// an item out recomputes only the sets that held it.
/// </summary>
public sealed class DependenciesStructure<T> : IDependenciesStructure<T> where T : class
{
    Dictionary<T, HashSet<T>>? _dependencies = new();
    readonly List<T> tilesToCalc;
    readonly Func<T, T, bool> dependencieFunc;
    readonly List<T> scratch = new();

    /// <param name="dependencieFunc">(a, b) answers whether a covers b.</param>
    public DependenciesStructure(IEnumerable<T> tilesToCalc, Func<T, T, bool> dependencieFunc)
    {
        this.dependencieFunc = dependencieFunc;
        this.tilesToCalc = new List<T>(tilesToCalc);
        Recalculate();
    }

    public int Count => tilesToCalc.Count;

    /// <summary>The items that still cover <paramref name="item"/> (empty when it is free).</summary>
    public IReadOnlyCollection<T> CoveredBy(T item) =>
        _dependencies is not null && _dependencies.TryGetValue(item, out var set) ? set : Array.Empty<T>();

    public void AddItem(T item) { }

    public void Recalculate()
    {
        _dependencies ??= new Dictionary<T, HashSet<T>>();
        _dependencies.Clear();
        foreach (var t in tilesToCalc)
            if (Coverers(t) is { } set) _dependencies[t] = set;
    }

    HashSet<T>? Coverers(T t)
    {
        HashSet<T>? set = null;
        foreach (var a in tilesToCalc)
            if (!ReferenceEquals(a, t) && dependencieFunc(a, t)) (set ??= new HashSet<T>()).Add(a);
        return set;
    }

    public T[] GetPossibleItems()
    {
        scratch.Clear();
        foreach (var t in tilesToCalc)
            if (_dependencies is null || !_dependencies.ContainsKey(t)) scratch.Add(t);
        return scratch.ToArray();
    }

    public void RemoveItem(T item)
    {
        if (_dependencies is null) return;
        _dependencies.Remove(item);
        tilesToCalc.Remove(item);
        foreach (var t in tilesToCalc)
        {
            if (!_dependencies.TryGetValue(t, out var set) || !set.Contains(item)) continue;
            if (Coverers(t) is { } again) _dependencies[t] = again;
            else _dependencies.Remove(t);
        }
    }

    public T[] GetPossibleSequence() => GetPossibleSequence(GameRandom.Range);

    /// <summary>The same order drawn with <paramref name="range"/> (an integer in [min, max)).</summary>
    public T[] GetPossibleSequence(Func<int, int, int> range)
    {
        var copy = new DependenciesStructure<T>(tilesToCalc, dependencieFunc);
        var answer = new List<T>(tilesToCalc.Count);
        while (true)
        {
            var free = copy.GetPossibleItems();
            if (free.Length == 0) break;
            var pick = free[range(0, free.Length)];
            answer.Add(pick);
            copy.RemoveItem(pick);
        }
        return answer.ToArray();
    }

    /// <summary>Drops the graph; the structure answers every item as free afterwards.</summary>
    public void Release()
    {
        _dependencies?.Clear();
        _dependencies = null;
    }
}
