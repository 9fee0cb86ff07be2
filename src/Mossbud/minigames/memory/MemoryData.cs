using System.Text.Json;
using System.Text.Json.Serialization;
using Mossbud.Platform;

namespace Mossbud.Minigames.Memory;

/// <summary>The boards: each member's value is its number of cards, its name "Board_" + cards + "_" + columns + "x" + rows.</summary>
public enum MemoryBoardType
{
    Board_4_2x2 = 4, Board_6_2x3 = 6, Board_8_2x4 = 8, Board_12_3x4 = 12, Board_16_4x4 = 16, Board_20_4x5 = 20,
    Board_24_4x6 = 24, Board_28_4x7 = 28, Board_30_5x6 = 30, Board_32_4x8 = 32, Board_36_6x6 = 36, Board_42_6x7 = 42,
    Board_48_6x8 = 48, Board_56_7x8 = 56,
}

/// <summary>One round of Memory: its board and moves (level-set values) and the running round's counts.</summary>
public sealed class MemoryRoundData
{
    [JsonConverter(typeof(JsonStringEnumConverter<MemoryBoardType>))]
    public MemoryBoardType board = MemoryBoardType.Board_16_4x4;
    public int moves = 10;
    [JsonIgnore] public int movesLeft;
    [JsonIgnore] public int w, h;
    [JsonIgnore] public bool ready;
    [JsonIgnore] public int showIndex;
    [JsonIgnore] public float startTime, timePlayed;

    /// <summary>Parses the board's size from its name once; an odd board doubles its shorter side, an unreadable name gives 4 × 4.</summary>
    public void Init() => Init(board.ToString());

    public void Init(string boardName)
    {
        startTime = Time.RealtimeSinceStartup;
        if (ready) return;
        try
        {
            var size = boardName.Split('_')[2].Split('x');
            w = int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture);
            h = int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture);
            if (w <= 0 || h <= 0) throw new FormatException("empty board");
            if (w * h % 2 != 0)
            {
                if (w < h) w *= 2; else h *= 2;
                Log.Error(string.Format("Odd number of cards on board {0}. Changing to {1}x{2}", boardName, w, h));
            }
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or FormatException or OverflowException)
        {
            Log.Error("Cannot parse board " + boardName);
            w = h = 4;
        }
        ready = true;
    }

    public int GetWidth() { Init(); return w; }
    public int GetHeight() { Init(); return h; }
    public void Moved() => movesLeft = Math.Max(0, movesLeft - 1);
    public void BonusMove() => movesLeft++;
    public void Reset() => movesLeft = moves;
    public void Ended() => timePlayed = Time.RealtimeSinceStartup - startTime;
    public int MovesLeft { get => movesLeft; set => movesLeft = value; }
    public int ShowIndex { get => showIndex; set => showIndex = value; }
    public float TimePlayed => timePlayed;

    /// <summary>The coins of a won round: "MemoryBaseCoinsL1" + (round number − 1) × "MemoryBaseCoinsAdd".</summary>
    public int CalcCoins() => Kestovar.SDK.FirebaseHelper.GetInt("MemoryBaseCoinsL1", 10) + (showIndex - 1) * Kestovar.SDK.FirebaseHelper.GetInt("MemoryBaseCoinsAdd", 5);
}

/// <summary>The rounds of Memory in play order, read from "Minigames/MemoryLevels.json".</summary>
public sealed class MemoryLevelSet
{
    public List<MemoryRoundData> rounds = new();

    public const string FileName = "MemoryLevels.json";
    public static string DefaultPath => Path.Combine(GameContent.Folder, FileName);

    public static MemoryLevelSet Parse(string json)
    {
        var set = JsonSerializer.Deserialize<MemoryLevelSet>(json, GameContent.Json) ?? throw new JsonException("The level set is empty");
        set.rounds ??= new List<MemoryRoundData>();
        set.rounds.RemoveAll(r => r is null);
        return set;
    }

    /// <summary>The built-in rounds; a missing or broken file is logged and two small boards are played.</summary>
    public static MemoryLevelSet LoadDefault(string? path = null)
    {
        return GameContent.Load(path ?? DefaultPath, "The Memory level set", Parse, set => set.rounds.Count > 0, Fallback, "two small boards are played");
    }

    static MemoryLevelSet Fallback() => new()
    {
        rounds = { new MemoryRoundData { board = MemoryBoardType.Board_4_2x2, moves = 4 }, new MemoryRoundData { board = MemoryBoardType.Board_12_3x4, moves = 10 } },
    };
}
