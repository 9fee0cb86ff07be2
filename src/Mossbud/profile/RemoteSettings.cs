using System.Globalization;
using System.Text.Json;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The engine-side remote settings, a key/value source apart from remote configuration. The
/// desktop has no such service: the values are read once a run from "remote-settings.json" in the
/// data folder, a flat JSON object of key to number. A missing file means no settings; an
/// unreadable one is logged and means no settings too.
/// </summary>
public static class RemoteSettings
{
    public const string FileName = "remote-settings.json";
    const int MaxFileBytes = 64 * 1024;

    static Dictionary<string, int>? values;

    static RemoteSettings() => World.Created += _ => values = null;

    public static int GetInt(string key, int defaultValue) =>
        (values ??= Read()).TryGetValue(key, out var v) ? v : defaultValue;

    static Dictionary<string, int> Read()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        if (DataFile.KindOf(path) == FileKind.Missing) return result;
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
            Log.Error($"Remote settings {FileName} are unreadable ({ex.Message}); using none");
            result.Clear();
        }
        return result;
    }
}
