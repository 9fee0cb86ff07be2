using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mossbud.Platform;

/// <summary>
/// Typed key/value preferences kept in one JSON file. <see cref="Save"/> is coalesced: the file is
/// written at most once a second (and always by <see cref="Flush"/>, on pause and quit). Writes are
/// atomic and keep the previous good file as ".bak"; a file that does not parse is kept aside as
/// ".bad" and the backup (or nothing) is read instead.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    const double MinSaveInterval = 1.0;

    enum Kind { Int, Float, String }

    readonly record struct Entry(Kind Kind, long I, float F, string? S);

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly Logger log;
    bool dirty;
    bool saveRequested;
    double lastWrite = double.NegativeInfinity;
    double now;

    public PreferenceStore(string path, Logger log)
    {
        FilePath = path;
        this.log = log;
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    public string BadPath => FilePath + ".bad";

    /// <summary>Number of times the file was written (for checks of the coalescing).</summary>
    public int WriteCount { get; private set; }

    public IEnumerable<string> Keys => values.Keys;

    // ---- typed access ----

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }

    public void DeleteAll() { if (values.Count > 0) dirty = true; values.Clear(); }

    void Put(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == e) return;
        values[key] = e;
        dirty = true;
    }

    // ---- persistence ----

    /// <summary>Asks for the changes to reach the disk; the write happens within a second.</summary>
    public void Save() => saveRequested = true;

    /// <summary>Writes now when anything changed.</summary>
    public void Flush()
    {
        saveRequested = false;
        if (!dirty) return;
        Write();
    }

    internal void Tick(double realtime)
    {
        now = realtime;
        if (!saveRequested || !dirty) return;
        if (now - lastWrite < MinSaveInterval) return;
        saveRequested = false;
        Write();
    }

    void Write()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize(), BackupPath,
                e => log.Warning($"Could not keep the preferences backup {Path.GetFileName(BackupPath)}: {e.Message}"));
            dirty = false;
            lastWrite = now;
            WriteCount++;
        }
        catch (Exception ex)
        {
            log.Error($"Could not write preferences to {Path.GetFileName(FilePath)}: {ex.Message}");
        }
    }

    string Serialize()
    {
        var root = new JsonObject();
        foreach (var (k, e) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[k] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["i"] = e.I },
                Kind.Float => new JsonObject { ["f"] = float.IsFinite(e.F) ? JsonValue.Create(e.F) : JsonValue.Create(e.F.ToString(CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["s"] = e.S },
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Reads the file; a corrupt one is moved aside and the backup (or nothing) is used.</summary>
    public void Load()
    {
        values.Clear();
        dirty = false;
        if (DataFile.KindOf(FilePath) == FileKind.Missing)
        {
            if (DataFile.KindOf(BackupPath) != FileKind.Missing && TryRead(BackupPath, out var fromBak, out _))
            {
                log.Warning("Preferences file missing; restored from its backup");
                Replace(fromBak);
                dirty = true;
            }
            return;
        }
        if (TryRead(FilePath, out var read, out var problem)) { Replace(read); return; }

        log.Error($"Preferences file {Path.GetFileName(FilePath)} is corrupt ({problem}); kept aside as {Path.GetFileName(BadPath)}");
        try { File.Move(FilePath, BadPath, overwrite: true); }
        catch (Exception ex) { log.Error($"Could not keep the corrupt preferences aside: {ex.Message}"); }
        if (DataFile.KindOf(BackupPath) != FileKind.Missing && TryRead(BackupPath, out var bak, out _))
        {
            log.Warning("Preferences restored from the backup file");
            Replace(bak);
            dirty = true;
        }
    }

    void Replace(Dictionary<string, Entry> read)
    {
        foreach (var (k, v) in read) values[k] = v;
    }

    /// <summary>Largest preferences file that is read.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    static bool TryRead(string path, out Dictionary<string, Entry> result, out string problem)
    {
        result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        problem = "not a JSON object of typed values";
        try
        {
            var node = JsonNode.Parse(DataFile.ReadAllText(path, MaxFileBytes));
            if (node is not JsonObject obj) return false;
            foreach (var (key, value) in obj)
            {
                if (value is not JsonObject v || v.Count != 1) return false;
                var (tag, inner) = v.First();
                switch (tag)
                {
                    case "i": result[key] = new Entry(Kind.Int, inner!.GetValue<long>(), 0, null); break;
                    case "f":
                        var f = inner!.GetValueKind() == JsonValueKind.String
                            ? float.Parse(inner.GetValue<string>(), CultureInfo.InvariantCulture)
                            : inner.GetValue<float>();
                        result[key] = new Entry(Kind.Float, 0, f, null);
                        break;
                    case "s": result[key] = new Entry(Kind.String, 0, 0, inner?.GetValue<string>() ?? ""); break;
                    default: return false;
                }
            }
            return true;
        }
        catch (Exception e)
        {
            if (e is IOException or UnauthorizedAccessException) problem = e.Message;
            return false;
        }
    }
}

/// <summary>Static access to the current world's preferences.</summary>
public static class Prefs
{
    static PreferenceStore P => World.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
