using System.Text.Json;
using System.Text.Json.Serialization;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Cakeup;

/// <summary>
/// One round of Cakeup: the cake's speed (its sign the starting direction), the goal, the candles
/// already in the cake, the chance that the cake turns back after a candle, and which candle looks
/// the start candles and the thrown ones take in turn.
/// </summary>
public sealed class CakeupRoundData
{
    public float speed = 90f;
    public int goal = 6;
    public int startNeedles;
    public float changeDirectionProb;
    public string startNeedleTypes = "0";
    public string goalNeedleTypes = "0";
    [JsonIgnore] public List<CakeupNeedle> startTemplates = new();
    [JsonIgnore] public List<CakeupNeedle> goalTemplates = new();
    [JsonIgnore] public int showIndex;
    [JsonIgnore] public float startTime, timePlayed;

    /// <summary>
    /// Builds the two template lists from their index texts. An index past the template list is a
    /// content error: logged, and the first template stands in; so does it for a list left empty,
    /// so a round can always make its candles.
    /// </summary>
    public void Init(IReadOnlyList<CakeupNeedle> templates, int number = 0)
    {
        startTemplates = Pick(templates, startNeedleTypes, "start", startNeedles > 0, number);
        goalTemplates = Pick(templates, goalNeedleTypes, "thrown", goal > 0, number);
    }

    static List<CakeupNeedle> Pick(IReadOnlyList<CakeupNeedle> templates, string indices, string kind, bool needed, int number)
    {
        var list = new List<CakeupNeedle>();
        foreach (int k in GameUtils.SplitToInts(indices ?? ""))
        {
            if (k >= 0 && k < templates.Count) list.Add(templates[k]);
            else if (templates.Count > 0)
            {
                Log.Error("Cakeup round " + number + " names candle " + k + " of " + templates.Count + " for its " + kind + " candles; the first candle stands in");
                list.Add(templates[0]);
            }
        }
        if (list.Count == 0 && templates.Count > 0)
        {
            if (needed) Log.Error("Cakeup round " + number + " has no usable " + kind + " candle in \"" + indices + "\"; the first candle is used");
            list.Add(templates[0]);
        }
        return list;
    }

    /// <summary>The template of start candle <paramref name="k"/>: the list is used in turn.</summary>
    public CakeupNeedle? StartTemplate(int k) => startTemplates.Count == 0 ? null : startTemplates[k % startTemplates.Count];
    /// <summary>The template of thrown candle <paramref name="k"/>: the list is used in turn.</summary>
    public CakeupNeedle? GoalTemplate(int k) => goalTemplates.Count == 0 ? null : goalTemplates[k % goalTemplates.Count];

    public int ShowIndex { get => showIndex; set => showIndex = value; }
    public float TimePlayed => timePlayed;
    public void Started() => startTime = Time.RealtimeSinceStartup;
    public void Ended() => timePlayed = Time.RealtimeSinceStartup - startTime;

    /// <summary>The coins of a won round: "CakeupBaseCoinsL1" + (round number − 1) × "CakeupBaseCoinsAdd".</summary>
    public int CalcCoins() => Kestovar.SDK.FirebaseHelper.GetInt("CakeupBaseCoinsL1", 10) + (showIndex - 1) * Kestovar.SDK.FirebaseHelper.GetInt("CakeupBaseCoinsAdd", 5);
}

/// <summary>
/// The candle looks and the rounds of Cakeup, read from "Minigames/CakeupLevels.json". The scene
/// makes one candle template per look; <see cref="Init"/> numbers them and builds every round's lists.
/// </summary>
public sealed class CakeupLevelSet
{
    /// <summary>The candle looks by name, in template order.</summary>
    public List<string> needles = new();
    public List<CakeupRoundData> rounds = new();
    [JsonIgnore] public List<CakeupNeedle> needleTemplates = new();

    public const string FileName = "CakeupLevels.json";
    public static string DefaultPath => Path.Combine(GameContent.Folder, FileName);

    public void Init()
    {
        for (int k = 0; k < needleTemplates.Count; k++) needleTemplates[k].Reset(k);
        for (int i = 0; i < rounds.Count; i++) rounds[i].Init(needleTemplates, i + 1);
    }

    public static CakeupLevelSet Parse(string json)
    {
        var set = JsonSerializer.Deserialize<CakeupLevelSet>(json, GameContent.Json) ?? throw new JsonException("The level set is empty");
        set.rounds ??= new List<CakeupRoundData>();
        set.rounds.RemoveAll(r => r is null);
        set.needles ??= new List<string>();
        return set;
    }

    /// <summary>The built-in rounds; a missing or broken file is logged and two gentle rounds are played.</summary>
    public static CakeupLevelSet LoadDefault(string? path = null) =>
        GameContent.Load(path ?? DefaultPath, "The Cakeup level set", Parse, set => set.rounds.Count > 0, Fallback, "two gentle rounds are played");

    static CakeupLevelSet Fallback() => new()
    {
        needles = { "Pink" },
        rounds = { new CakeupRoundData { speed = 70f, goal = 5 }, new CakeupRoundData { speed = -90f, goal = 6, startNeedles = 1 } },
    };
}
