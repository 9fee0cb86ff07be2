using System.Globalization;
using System.Text.Json;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The engine-side remote settings, a key/value source apart from remote configuration. The
/// desktop has no such service: the values are read once a run from the settings the game ships
/// with (<see cref="ServedFile"/>), with "remote-settings.json" in the data folder laid over them
/// key by key; each is a flat JSON object of key to number. A missing player file adds nothing; an
/// unreadable file is logged and adds nothing.
/// </summary>
public static class RemoteSettings
{
    public const string FileName = "remote-settings.json";
    const int MaxFileBytes = 64 * 1024;

    static Dictionary<string, int>? values;

    static RemoteSettings() => World.Created += _ => { values = null; ServedFile = null; };

    /// <summary>The settings the game ships with, below the player's file; null serves none.</summary>
    public static string? ServedFile { get; set; }

    public static int GetInt(string key, int defaultValue) =>
        (values ??= Read()).TryGetValue(key, out var v) ? v : defaultValue;

    static Dictionary<string, int> Read()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        if (ServedFile is { } served)
        {
            if (DataFile.KindOf(served) == FileKind.Missing) Log.Error($"Served settings {Path.GetFileName(served)} are missing; serving none");
            else ReadInto(served, result);
        }
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        if (DataFile.KindOf(path) != FileKind.Missing) ReadInto(path, result);
        return result;
    }

    /// <summary>Lays one file's integers over <paramref name="into"/>; a broken file adds nothing.</summary>
    static void ReadInto(string path, Dictionary<string, int> into)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(DataFile.ReadAllText(path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n)) result[p.Name] = n;
                else if (p.Value.ValueKind == JsonValueKind.String && int.TryParse(p.Value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) result[p.Name] = n;
                else Log.Warning($"Remote setting '{LogText.Shorten(p.Name)}' is not an integer; ignored");
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or FormatException or UnauthorizedAccessException)
        {
            Log.Error($"Remote settings {Path.GetFileName(path)} are unreadable ({ex.Message}); using none of them");
            return;
        }
        foreach (var (k, v) in result) into[k] = v;
    }
}
