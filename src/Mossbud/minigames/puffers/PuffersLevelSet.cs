using System.Text.Json;
using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

/// <summary>
/// The rounds of Puffers in playing order, read from the built-in file "Minigames/PuffersLevels.json".
/// The first entry is the tutorial round, played only in the very first game.
/// </summary>
public sealed class PuffersLevelSet
{
    public List<PufferRoundData> rounds = new();

    public const string FileName = "PuffersLevels.json";

    public static string DefaultPath => Path.Combine(GameContent.Folder, FileName);

    /// <summary>Parses a level set; throws on a malformed file.</summary>
    public static PuffersLevelSet Parse(string json)
    {
        var set = JsonSerializer.Deserialize<PuffersLevelSet>(json, GameContent.Json) ?? throw new JsonException("The level set is empty");
        set.rounds ??= new List<PufferRoundData>();
        set.rounds.RemoveAll(r => r is null);
        return set;
    }

    /// <summary>The built-in level set; a missing or broken file is logged and replaced by a short fallback set.</summary>
    public static PuffersLevelSet LoadDefault(string? path = null) =>
        GameContent.Load(path ?? DefaultPath, "The Puffers level set", Parse, set => set.rounds.Count > 0, Fallback, "the fallback set is played");

    /// <summary>
    /// Reads and parses the built-in file once on a worker and drops the result, so the reader's
    /// first use (the serializer's look at these types) is not paid in the game's opening frame,
    /// which reads the file itself. A bad file is left for that read to report. What it warms is the
    /// process's, so it runs once a process however often the games menu comes near.
    /// </summary>
    public static Task WarmUp() => warmUp ??= Task.Run(() =>
    {
        try { Parse(File.ReadAllText(DefaultPath)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException) { }
    });

    [ProcessWide("the reader it warms is the process's, the same in every world")]
    static Task? warmUp;

    /// <summary>A tutorial round and one plain round, so the game stays playable without its file.</summary>
    public static PuffersLevelSet Fallback() => new()
    {
        rounds =
        {
            new PufferRoundData { moves = 10, typeCount = 3, goals = "6,6" },
            new PufferRoundData { moves = 15, typeCount = 4, goals = "12,12", countForAreaBomb = 6 },
        },
    };
}
