using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>
/// A widget looked up by name that is not there: renaming an object in a builder would otherwise
/// turn its feature off without a word. Each miss is logged once a world for each name and parent,
/// and told to <see cref="Missed"/> (the tests fail on one they did not expect). A lookup that may
/// find nothing by design (an existence check, an optional part) asks through the probing forms,
/// which report nothing.
/// </summary>
public static class LookupMisses
{
    static readonly HashSet<(string name, string parent)> told = new();

    static LookupMisses() => World.Created += _ => { lock (told) told.Clear(); };

    /// <summary>Every miss as it happens: the name looked for and where it was looked for (a path of names).</summary>
    [field: ProcessWide("the tests' listener: each harness adds itself when it starts and takes itself off when it ends")]
    public static event Action<string, string>? Missed;

    /// <summary>Logs (once a world for each name and parent) and tells that <paramref name="name"/> was not found under <paramref name="parent"/>; <paramref name="wanted"/> names the component it had to carry.</summary>
    public static void Report(string name, Transform parent, string? wanted = null) =>
        Report(name, GameUtils.GetTransformPathName(parent), wanted);

    /// <summary>As <see cref="Report(string, Transform, string?)"/> for a search of a wider place (a scene's roots, the canvas), named by <paramref name="where"/>.</summary>
    public static void Report(string name, string where, string? wanted = null)
    {
        bool first;
        lock (told) first = told.Add((name, where));
        if (!first) return;
        var what = wanted is null ? "" : " with a " + wanted;
        Log.Warning($"No widget named {name}{what} in \"{where}\" (looked up by name)");
        Missed?.Invoke(name, where);
    }
}
