namespace Mossbud.Platform;

/// <summary>
/// Assets by path ("VFX/GalleryNewElement", "Textures/marble"): registered once by the code that makes
/// them (or by a factory that makes them on first use) and loaded by path.
/// </summary>
public sealed class ResourceRegistry
{
    readonly Dictionary<string, object> items = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);

    public void Register(string path, object asset) => items[Normalize(path)] = asset;

    public void RegisterFactory(string path, Func<object> factory) => factories[Normalize(path)] = factory;

    public bool Contains(string path) { var p = Normalize(path); return items.ContainsKey(p) || factories.ContainsKey(p); }

    /// <summary>Whether the asset at the path exists already: registered, or made by its factory.</summary>
    public bool IsMade(string path) => items.ContainsKey(Normalize(path));

    public T? Load<T>(string path) where T : class
    {
        var p = Normalize(path);
        if (items.TryGetValue(p, out var o)) return o as T;
        if (factories.TryGetValue(p, out var f))
        {
            var made = f();
            items[p] = made;
            return made as T;
        }
        return null;
    }

    /// <summary>Every asset of a type whose path lies in a folder, sorted by path.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0 && !prefix.EndsWith('/')) prefix += "/";
        var paths = items.Keys.Concat(factories.Keys).Where(k => k.StartsWith(prefix, StringComparison.Ordinal))
            .Distinct().OrderBy(k => k, StringComparer.Ordinal);
        var list = new List<T>();
        foreach (var p in paths) if (Load<T>(p) is T t) list.Add(t);
        return list;
    }

    public IEnumerable<string> Paths => items.Keys.Concat(factories.Keys).Distinct();

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>Static access to the current world's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : class => World.Current.Resources.LoadAll<T>(folder);

    /// <summary>Nothing to purge: assets live as long as the world.</summary>
    public static void UnloadUnusedAssets() { }
}
