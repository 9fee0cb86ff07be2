using System.Text.Json;
using System.Text.Json.Serialization;
using Mossbud.Platform;

namespace Mossbud.Minigames.Tiles;

/// <summary>The layouts of the board; each names the template "LevelsArrangements/{name}".</summary>
public enum LevelDesign
{
    Design1 = 0, Design2 = 1, Design3 = 2, Design4 = 3, Design5 = 4, Design6 = 5, Design7 = 6, Design8 = 7,
    Design9 = 8, Design10 = 9, Design11 = 10, Design12 = 11, Design13 = 12, Design14 = 13, Design15 = 14,
    Design999 = 15,
}

/// <summary>One round of Tiles: its triples, its time and its layout.</summary>
public sealed class LevelData
{
    public int numOfTriples;
    /// <summary>Seconds of the round; 30 when the settings give none.</summary>
    public float timeforRound = 30f;
    [JsonConverter(typeof(JsonStringEnumConverter<LevelDesign>))]
    public LevelDesign design;

    public LevelData() { }
    public LevelData(LevelData other)
    {
        numOfTriples = other.numOfTriples;
        timeforRound = other.timeforRound;
        design = other.design;
    }
}

/// <summary>
/// The settings of the game: the tutorial level, the levels in play order (read from
/// "Minigames/Tiles/TilesSettings.json"), the tile pictures and the backgrounds (painted).
/// </summary>
public sealed class SortingGameSettingsSO
{
    public LevelData tutorialLevel = new() { numOfTriples = 3, timeforRound = 90f, design = LevelDesign.Design999 };
    public LevelData[] levels = Array.Empty<LevelData>();
    [JsonIgnore] public Sprite[] ItemsSprites = Array.Empty<Sprite>();
    [JsonIgnore] public Sprite[] levelBackgrounds = Array.Empty<Sprite>();

    public const string FileName = "TilesSettings.json";
    public static string Folder => Path.Combine(GameContent.Folder, "Tiles");

    public static SortingGameSettingsSO Parse(string json)
    {
        var s = JsonSerializer.Deserialize<SortingGameSettingsSO>(json, GameContent.Json) ?? throw new JsonException("The settings are empty");
        s.tutorialLevel ??= new LevelData { numOfTriples = 3, design = LevelDesign.Design999 };
        s.levels = (s.levels ?? Array.Empty<LevelData>()).Where(l => l is not null).ToArray();
        return s;
    }

    /// <summary>The built-in levels; a missing or broken file is logged and two plain levels are played.</summary>
    public static SortingGameSettingsSO LoadDefault(string? folder = null)
    {
        var path = Path.Combine(folder ?? Folder, FileName);
        return GameContent.Load(path, "The Tiles settings", Parse, s => s.levels.Length > 0, Fallback, "two plain levels are played");
    }

    static SortingGameSettingsSO Fallback() => new()
    {
        levels = new[]
        {
            new LevelData { numOfTriples = 4, timeforRound = 60f, design = LevelDesign.Design1 },
            new LevelData { numOfTriples = 5, timeforRound = 60f, design = LevelDesign.Design2 },
        },
    };

    /// <summary>Every picture occurs once; duplicates are logged as content errors.</summary>
    public bool OnValidate()
    {
        var groups = ItemsSprites.GroupBy(s => s).Where(g => g.Count() > 1).ToList();
        if (groups.Count == 0) return true;
        Log.Error("Make sure there are no duplicate sprites in the settings file");
        foreach (var g in groups) Log.Error(string.Format("Item {0} has {1} occurnces", g.Key.Name, g.Count()));
        return false;
    }
}
