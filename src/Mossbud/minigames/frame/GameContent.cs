using System.Text.Json;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>The games' built-in data files and painted pictures.</summary>
public static class GameContent
{
    /// <summary>How the games' data files are read: fields included, comments and trailing commas allowed.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content", "Minigames");

    /// <summary>
    /// Reads a built-in file; one that is missing, broken or holds nothing usable is logged as
    /// <paramref name="what"/> and the fallback is played instead.
    /// </summary>
    public static T Load<T>(string path, string what, Func<string, T> parse, Func<T, bool> usable, Func<T> fallback, string fallbackText)
    {
        try
        {
            var value = parse(File.ReadAllText(path));
            if (usable(value)) return value;
            Log.Error(what + " " + path + " holds nothing to play; " + fallbackText);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error(what + " " + path + " cannot be read (" + ex.Message + "); " + fallbackText);
        }
        return fallback();
    }

    /// <summary>A picture painted on first use and kept in the resources under <paramref name="folder"/>.</summary>
    public static Sprite Painted(string folder, string name, Func<string, Sprite> paint)
    {
        var res = World.Current.Resources;
        var path = folder + name;
        if (!res.Contains(path)) res.RegisterFactory(path, () => paint(name));
        return res.Load<Sprite>(path)!;
    }
}
