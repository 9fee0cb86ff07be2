using Kestovar.SDK;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

/// <summary>
/// One round of Puffers: its level data (moves, colours, goals, locks and bomb thresholds) and, once
/// it is played, the round's colours, the pops each goal colour still needs and the moves left.
/// Records live in the level set and are prepared anew whenever they are played again.
/// </summary>
[Serializable]
public sealed class PufferRoundData
{
    // ---- level data
    public int moves;
    public int typeCount = 5;
    public string goals = "5,5";
    public float LockProb;
    public int countForAreaBomb;
    public int countForColorBomb;
    public int countForTorpedoBomb;
    public int countForNukeBomb;

    // ---- run time
    int showIndex;
    int movesLeft;
    List<int> goalsList = new();
    int[] types = Array.Empty<int>();
    // Enumerated in goal order: goal i is shown on the HUD's i-th sign.
    OrderedDictionary<int, int>? goalsByType;

    /// <summary>The game's colour types 0 to n - 1, reordered at every round start; shared by all rounds.</summary>
    static int[]? allTypes;

    static PufferRoundData() => World.Created += _ => allTypes = null;

    public int ShowIndex { get => showIndex; set => showIndex = value; }
    public int MovesLeft => movesLeft;
    public OrderedDictionary<int, int> Goals => goalsByType ??= new OrderedDictionary<int, int>();
    public IReadOnlyList<int> GoalsList => goalsList;
    public IReadOnlyList<int> Types => types;

    /// <summary>Makes the shared colour list 0 .. typeCount - 1 when it is missing or of another length.</summary>
    public static void InitTypes(int typeCount)
    {
        if (allTypes is null || allTypes.Length != typeCount)
        {
            allTypes = new int[Math.Max(0, typeCount)];
            for (int i = 0; i < allTypes.Length; i++) allTypes[i] = i;
        }
    }

    static int AllTypesCount => allTypes?.Length ?? 0;

    /// <summary>Reads the goals and reports wrong level data in the log (the round is still played).</summary>
    public void Validate(int index)
    {
        if (typeCount < 2 || typeCount > AllTypesCount) Log.Error("Invalid typeCount for puffer round " + index);
        goalsList = GameUtils.SplitToInts(goals ?? "");
        if (goalsList.Count == 0) Log.Error("Invalid goals for puffer round " + index);
        if (goalsList.Count > typeCount) Log.Error("More goals than types in round " + index);
    }

    /// <summary>Picks the round's colours at random from the game's colours.</summary>
    public void InitRound()
    {
        Validate(showIndex);
        if (allTypes is null) InitTypes(5);
        GameUtils.Shuffle(allTypes!);
        int n = Math.Clamp(typeCount, 0, allTypes!.Length);
        if (types.Length != n) types = new int[n];
        Array.Copy(allTypes, types, n);
    }

    /// <summary>Fills the moves and the goals: the round's first colours carry the goals, in goal order.</summary>
    public void Reset()
    {
        movesLeft = moves;
        var map = Goals;
        map.Clear();
        // A round with more goals than colours plays the goals its colours can hold (the error is logged by Validate).
        int n = Math.Min(goalsList.Count, types.Length);
        for (int i = 0; i < n; i++) map[types[i]] = goalsList[i];
    }

    /// <summary>A colour of the round, uniformly.</summary>
    public int GetRandomType() => types.Length == 0 ? 0 : types[PuffersGame.Rng.Range(0, types.Length)];

    /// <summary>True for a goal colour that still needs pops.</summary>
    public bool IsGoal(int type) => goalsByType is not null && goalsByType.TryGetValue(type, out var left) && left > 0;

    /// <summary>A pop of a goal colour counts down its goal, never below 0.</summary>
    public void Popped(int type)
    {
        if (goalsByType is not null && goalsByType.TryGetValue(type, out var left)) goalsByType[type] = Math.Max(0, left - 1);
    }

    public void Moved() => movesLeft = Math.Max(0, movesLeft - 1);

    public void AddMoves() => movesLeft += 5;

    /// <summary>Coins of the round when won: read from remote configuration at the moment of payment.</summary>
    public int CalcCoins() =>
        FirebaseHelper.GetInt("PuffersBaseCoinsL1", 10) + (showIndex - 1) * FirebaseHelper.GetInt("PuffersBaseCoinsAdd", 5);
}
