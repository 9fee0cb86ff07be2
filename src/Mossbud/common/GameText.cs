/*
 * Fills the shared localisation table, taking each file's name without extension as its language.
 * T only looks keys up and loads nothing, so EnsureLoaded has to run first in each world.
 */
using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>Loads the game's text tables (Content/Localization/&lt;language&gt;.json) into the localisation table once per world.</summary>
public static class GameText
{
    static World? loadedFor;

    static GameText() => World.Created += _ => loadedFor = null;

    public static void EnsureLoaded()
    {
        var world = World.Current;
        if (loadedFor == world) return;
        // Set before the loading, so a missing folder or an unreadable file is reported once and
        // not tried again in this world.
        loadedFor = world;
        var dir = Path.Combine(AppContext.BaseDirectory, "Content", "Localization");
        if (!Directory.Exists(dir)) { world.Log.Warning($"No text tables in {dir}; keys show as they are"); return; }
        foreach (var file in Directory.GetFiles(dir, "*.json"))
        {
            var lang = Path.GetFileNameWithoutExtension(file);
            try { Localization.Table.LoadJson(File.ReadAllText(file), lang, world.Log); }
            catch (IOException ex) { world.Log.Error($"Could not read text table {file}: {ex.Message}"); }
        }
    }

    public static string T(string key, string? fallback = null) => Localization.Get(key, fallback);
}
