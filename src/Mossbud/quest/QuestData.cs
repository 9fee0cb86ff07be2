using Mossbud.Common;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Quest;

/// <summary>
/// The quest levels in play order, with the start-up check of their names, the level file's import
/// and the revealed hints. The last level of the list is never played: reaching it completes the quest.
/// </summary>
public sealed class QuestData : Component
{
    public const string FORMAT_VERSION = "1.0.0";
    /// <summary>The text resource the import reads.</summary>
    public const string READ_FILE_NAME = "Data/qd";
    /// <summary>Where the level file lives in the source tree (for the level editing tool).</summary>
    public const string WRITE_FILE_NAME = "src/Mossbud/Content/Data/qd.json";
    public const string HINT_KEY_PREFIX = "QuestHint.";



    public static QuestData? Instance => Sole<QuestData>.Instance;
    public static QuestData? instance => Instance;

    public List<ChallengeData> levels = new();


    protected override void Awake() => Sole<QuestData>.Claim(this);

    protected override void Start() => VerifyLevels();

    // ---------------------------------------------------------------- hints

    public static string HintKey(int level, string element) =>
        HINT_KEY_PREFIX + level.ToString(CultureInfo.InvariantCulture) + "." + element;

    /// <summary>The hint of that slot of that level has been revealed.</summary>
    public static bool ReadHint(int level, string element) => Prefs.GetInt(HintKey(level, element), 0) > 0;

    public static void WriteHint(int level, string element, bool used) => Prefs.SetInt(HintKey(level, element), used ? 1 : 0);

    // ---------------------------------------------------------------- checks

    /// <summary>Checks every level against the catalogue and logs the total; the levels stay as they are.</summary>
    public int VerifyLevels()
    {
        int errors = 0;
        foreach (var l in levels) errors += l.Verify();
        // Levels with faults are a warning; a clean check is information.
        var summary = string.Format(CultureInfo.InvariantCulture, "Levels verification ended with {0} errors.", errors);
        if (errors > 0) Log.Warning(summary);
        else Log.Info(summary);
        return errors;
    }

    /// <summary>Gives every level with an empty id, or with an id already met, a new one (22 URL-safe characters).</summary>
    public void VerifyUUIDs()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var l in levels)
        {
            if (string.IsNullOrEmpty(l.uuid) || seen.Contains(l.uuid))
            {
                var old = l.uuid;
                l.uuid = NewUuid();
                Log.Info("Quest level <" + l.levelName + "> gets the id " + l.uuid + (string.IsNullOrEmpty(old) ? "" : " in place of " + old));
            }
            seen.Add(l.uuid);
        }
    }

    /// <summary>A new random id: the 16 bytes of a GUID in URL-safe Base64 without padding.</summary>
    public static string NewUuid() => GameUtils.Base64UriSafeEncode(Guid.NewGuid().ToByteArray());

    // ---------------------------------------------------------------- the level file

    /// <summary>Reads the level file resource and imports it; a missing resource leaves the levels as they are.</summary>
    public void LoadLocal()
    {
        Log.Info("Loading quest levels from " + READ_FILE_NAME);
        string? text;
        try
        {
            text = Resources.Load<string>(READ_FILE_NAME);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppManager.LogException("Caught Exception in QuestManager.LoadData", e);
            return;
        }
        if (text is null)
        {
            Log.Error("Quest level file " + READ_FILE_NAME + " is missing");
            return;
        }
        LoadData(text);
    }

    /// <summary>Replaces the levels by those of a level file; a file that cannot be read is logged and changes nothing.</summary>
    public void LoadData(string json)
    {
        try
        {
            // A file without its list of levels is not a level file: it must not empty the levels.
            using (var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("challenges", out var c) || c.ValueKind != JsonValueKind.Array)
                    throw new JsonException("The level file has no list of challenges");
            var container = JsonSerializer.Deserialize(json, QuestJson.Default.QuestDataContainer) ?? throw new JsonException("The level file is empty");
            var version = Version.Parse(container.version ?? "");
            if (version != Version.Parse(FORMAT_VERSION)) Log.Warning("Quest level file version " + version + " differs from " + FORMAT_VERSION);
            var list = container.challenges ?? throw new JsonException("The level file has no challenges");
            if (list.Any(c => c is null)) throw new JsonException("The level file has an empty challenge");
            foreach (var c in list) Normalize(c);
            levels = list;
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or OverflowException or NotSupportedException)
        {
            AppManager.LogException("Caught Exception in QuestManager.LoadData", e);
        }
    }

    /// <summary>The level file as the editing tool writes it.</summary>
    public string SaveData() => JsonSerializer.Serialize(new QuestDataContainer(FORMAT_VERSION, levels), QuestJson.Default.QuestDataContainer);

    /// <summary>Fields a file leaves out or sets to null become empty, as a new level has them.</summary>
    static void Normalize(ChallengeData c)
    {
        c.levelName ??= "";
        c.uuid ??= "";
        c.canisterID ??= "";
        c.protoAnswer ??= "";
        c.protoColorAnswer ??= "";
        c.decoAnswer ??= "";
        c.decoColorAnswer ??= "";
        c.decoAnswer2 ??= "";
        c.decoColorAnswer2 ??= "";
        c.protoOptions = Clean(c.protoOptions);
        c.protoColorOptions = Clean(c.protoColorOptions);
        c.decoOptions = Clean(c.decoOptions);
        c.decoColorOptions = Clean(c.decoColorOptions);
        c.decoOptions2 = Clean(c.decoOptions2);
        c.decoColorOptions2 = Clean(c.decoColorOptions2);

        static List<string> Clean(List<string>? l) => l is null ? new List<string>() : l.Where(s => s is not null).ToList();
    }
}

/// <summary>The level file's serializer, made at compile time: the file is read while the main scene is built.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, WriteIndented = true)]
[JsonSerializable(typeof(QuestDataContainer))]
sealed partial class QuestJson : JsonSerializerContext;
