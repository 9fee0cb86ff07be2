namespace Kestovar.SDK;

/// <summary>
/// A per-level list from a remote text ("0.1, 0.2, ..."), read at every use and parsed again only
/// when the text changes, so a screen may read it every frame without allocating. Entries past
/// either end are clamped to the end; an empty list gives the type's default.
/// </summary>
public class RemoteList<T> where T : struct
{
    readonly string key, fallback;
    readonly Func<string, List<T>> parse;
    string? text;
    List<T> values = new();

    protected RemoteList(string key, string fallback, Func<string, List<T>> parse)
    {
        this.key = key;
        this.fallback = fallback;
        this.parse = parse;
    }

    /// <summary>The entry for a 0-based index, clamped to the list.</summary>
    public T Get(int index)
    {
        var t = FirebaseHelper.GetString(key, fallback);
        if (!ReferenceEquals(t, text) && !string.Equals(t, text, StringComparison.Ordinal))
        {
            text = t;
            values = parse(t);
        }
        return values.Count == 0 ? default : values[Math.Clamp(index, 0, values.Count - 1)];
    }
}

public sealed class RemoteFloatList : RemoteList<float>
{
    public RemoteFloatList(string key, string fallback) : base(key, fallback, static t => GameUtils.SplitToFloats(t)) { }
}

public sealed class RemoteIntList : RemoteList<int>
{
    public RemoteIntList(string key, string fallback) : base(key, fallback, static t => GameUtils.SplitToInts(t)) { }
}
