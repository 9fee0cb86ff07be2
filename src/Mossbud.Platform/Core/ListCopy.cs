namespace Mossbud.Platform;

/// <summary>
/// A copy of a list to walk while the callbacks it runs change the list (activation, start
/// callbacks, destruction, stopping routines), made in an array kept for reuse: showing, hiding or
/// destroying objects every few frames then allocates nothing once the arrays are there. Each thread
/// (each world's frame runs on one) has its own spare arrays; an array is cleared when it comes back,
/// so it holds no object alive.
/// </summary>
internal ref struct ListCopy<T> where T : class
{
    [ThreadStatic, ProcessWide("spare arrays of the copies; each is empty between uses")]
    static Stack<T[]>[]? spare;

    const int Smallest = 16, Buckets = 20;

    readonly T[] array;
    readonly int bucket;

    public readonly int Count;

    public ListCopy(List<T> source)
    {
        Count = source.Count;
        bucket = BucketOf(Count);
        if (Count == 0) array = Array.Empty<T>();
        else if (bucket >= Buckets) array = new T[Count];
        else
        {
            var stacks = spare ??= NewStacks();
            array = stacks[bucket].TryPop(out var a) ? a : new T[Smallest << bucket];
        }
        source.CopyTo(array);
    }

    public readonly ReadOnlySpan<T> Items => array.AsSpan(0, Count);

    public readonly Span<T>.Enumerator GetEnumerator() => array.AsSpan(0, Count).GetEnumerator();

    public void Dispose()
    {
        if (Count == 0 || bucket >= Buckets) return;
        Array.Clear(array, 0, Count);
        (spare ??= NewStacks())[bucket].Push(array);
    }

    static int BucketOf(int count)
    {
        int b = 0;
        while ((Smallest << b) < count && b < Buckets) b++;
        return b;
    }

    static Stack<T[]>[] NewStacks()
    {
        var s = new Stack<T[]>[Buckets];
        for (int i = 0; i < s.Length; i++) s[i] = new Stack<T[]>();
        return s;
    }
}
