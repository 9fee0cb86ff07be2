using Kestovar.SDK;
using Mossbud.Platform;

namespace Mossbud.Minigames.Petjump;

/// <summary>One round of Petjump as the level set gives it: the bars, their speed and reach, and their obstacles.</summary>
[Serializable]
public sealed class PetjumpRoundData
{
    /// <summary>Bars in the round, the bottom and top ones included (at least 2).</summary>
    public int barCount = 6;
    public float speed = 1f;
    public float speedVariance;
    /// <summary>Share of the half-width a bar travels.</summary>
    public float range = 1f;
    public float rangeVariance;
    /// <summary>Share of the bars that carry an obstacle.</summary>
    public float obstacleProb;
    public PetjumpObstacleType obstacleTypes = PetjumpObstacleType.None;

    int showIndex;

    /// <summary>The round number shown to the player, set by the manager.</summary>
    public int ShowIndex { get => showIndex; set => showIndex = value; }

    public const int MinBars = 2;

    /// <summary>The bars built: a count below two cannot make a climb and is played as two.</summary>
    public int BarsToBuild => Math.Max(MinBars, barCount);

    /// <summary>
    /// Reports what makes the round wrong. An obstacle share without kinds is built without obstacles;
    /// a bar count below two is played as two.
    /// </summary>
    public void Validate()
    {
        if (obstacleProb > 0f && obstacleTypes == PetjumpObstacleType.None)
            Log.Error("Petjumnp round contains obstacleprob without obstacle types.");
        if (barCount < MinBars)
            Log.Error("A Petjump round has " + barCount + " bars; it is played with " + MinBars);
    }

    /// <summary>The coins of a won round: the first round's coins plus the remote step per round number above 1.</summary>
    public int CalcCoins() =>
        FirebaseHelper.GetInt("PetjumpBaseCoinsL1", 10) + (showIndex - 1) * FirebaseHelper.GetInt("PetjumpBaseCoinsAdd", 0);
}
