using System.Collections;
using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>
/// The gallery's decoded thumbnails, the most recently used first, at most <see cref="Capacity"/> of
/// them: with a thousand slimes the memory follows the cells on show and a small margin, not the
/// length of the list. A thumbnail that fell out is decoded again when its cell shows it. A name
/// whose picture could not be read is kept as none, so it is not read again while it stays.
/// </summary>
public sealed class ThumbnailCache : IEnumerable<KeyValuePair<string, Texture2D?>>
{
    readonly Dictionary<string, LinkedListNode<KeyValuePair<string, Texture2D?>>> nodes = new(StringComparer.Ordinal);
    readonly LinkedList<KeyValuePair<string, Texture2D?>> order = new();

    public ThumbnailCache(int capacity) => Capacity = capacity;

    /// <summary>Thumbnails kept: more than a screen of cells, so scrolling back and forth reads nothing.</summary>
    public int Capacity { get; }

    public int Count => nodes.Count;

    public bool ContainsKey(string name) => nodes.ContainsKey(name);

    /// <summary>The thumbnail of a name (none for an unreadable one), now the most recently used.</summary>
    public bool TryGetValue(string name, out Texture2D? texture)
    {
        if (!nodes.TryGetValue(name, out var node))
        {
            texture = null;
            return false;
        }
        order.Remove(node);
        order.AddFirst(node);
        texture = node.Value.Value;
        return true;
    }

    public Texture2D? this[string name]
    {
        set
        {
            Remove(name);
            nodes[name] = order.AddFirst(new KeyValuePair<string, Texture2D?>(name, value));
            while (nodes.Count > Capacity)
            {
                var last = order.Last!;
                order.RemoveLast();
                nodes.Remove(last.Value.Key);
            }
        }
    }

    public bool Remove(string name)
    {
        if (!nodes.Remove(name, out var node)) return false;
        order.Remove(node);
        return true;
    }

    public void Clear()
    {
        nodes.Clear();
        order.Clear();
    }

    public IEnumerator<KeyValuePair<string, Texture2D?>> GetEnumerator() => order.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
