using System.Text.Json;
using System.Text.Json.Serialization;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Petjump;

/// <summary>The three colours of a background: top, middle and bottom.</summary>
[Serializable]
public sealed class PetjumpColorTheme
{
    [JsonConverter(typeof(HexColorConverter))] public Color bgTopColor = Color.White;
    [JsonConverter(typeof(HexColorConverter))] public Color bgMidColor = Color.White;
    [JsonConverter(typeof(HexColorConverter))] public Color bgBottomColor = Color.White;
}

/// <summary>
/// The colour themes and the rounds of Petjump, read from the built-in file
/// "Minigames/PetjumpLevels.json". The first round is the tutorial round, played only in the very
/// first game.
/// </summary>
public sealed class PetjumpLevelSet
{
    public List<PetjumpColorTheme> colorThemes = new();
    public List<PetjumpRoundData> rounds = new();

    public const string FileName = "PetjumpLevels.json";

    public static string DefaultPath => Path.Combine(GameContent.Folder, FileName);

    /// <summary>The games' reading, with the enums written by name.</summary>
    static readonly JsonSerializerOptions options = new(GameContent.Json)
    {
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Parses a level set; throws on a malformed file. A set without themes gets the default theme.</summary>
    public static PetjumpLevelSet Parse(string json)
    {
        var set = JsonSerializer.Deserialize<PetjumpLevelSet>(json, options) ?? throw new JsonException("The level set is empty");
        set.rounds ??= new List<PetjumpRoundData>();
        set.rounds.RemoveAll(r => r is null);
        set.colorThemes ??= new List<PetjumpColorTheme>();
        set.colorThemes.RemoveAll(t => t is null);
        if (set.colorThemes.Count == 0)
        {
            Log.Error("The Petjump level set has no colour themes; the default theme is used");
            set.colorThemes.Add(DefaultTheme());
        }
        return set;
    }

    /// <summary>The built-in level set; a missing or broken file is logged and a short fallback set is played.</summary>
    public static PetjumpLevelSet LoadDefault(string? path = null) =>
        GameContent.Load(path ?? DefaultPath, "The Petjump level set", Parse, set => set.rounds.Count > 0, Fallback, "the fallback set is played");

    /// <summary>A daytime sky.</summary>
    public static PetjumpColorTheme DefaultTheme() => new()
    {
        bgTopColor = Palette.Hex("#7EC8F5"),
        bgMidColor = Palette.Hex("#BDE6FB"),
        bgBottomColor = Palette.Hex("#FFF1D9"),
    };

    /// <summary>A tutorial round and one plain round, so the game stays playable without its file.</summary>
    public static PetjumpLevelSet Fallback() => new()
    {
        colorThemes = { DefaultTheme() },
        rounds =
        {
            new PetjumpRoundData { barCount = 4, speed = 2f },
            new PetjumpRoundData { barCount = 6, speed = 3f, speedVariance = 0.5f },
        },
    };
}

/// <summary>Reads and writes a colour as "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class HexColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions o)
    {
        var text = reader.GetString() ?? throw new JsonException("A colour needs a text");
        try { return GameUtils.HexToColor(text); }
        catch (Exception e) when (e is FormatException or OverflowException) { throw new JsonException("Not a colour: " + text); }
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions o) =>
        writer.WriteStringValue("#" + value.ToHexString());
}
