using System.Globalization;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Minigames.Tiles;

/// <summary>The deal: pictures by triples along an order in which the board can be cleared, and the bonus kinds.</summary>
public sealed partial class SortingGameFlow
{
    public const string BonusProbabilityKey = "TilesBonusProbability";

    /// <summary>Bonus probabilities by kind, read once per board object; null until first needed.</summary>
    public Dictionary<PickableItem.BonusT, float>? probs;

    /// <summary>
    /// Deals pictures by triples along a random clearing order, so the round can always be
    /// cleared; the first tile of each triple may carry a bonus. Answers that order.
    /// </summary>
    public PickableItem[] SetSpritesOnTiles(int numOfTriples)
    {
        if (_dependencies is null) return Array.Empty<PickableItem>();
        var sequence = _dependencies.GetPossibleSequence(Rng.Range);
        int to = Math.Clamp((int)MathF.Ceiling(numOfTriples * 1.7f), 0, spritesInGame.Count);
        var indices = ChooseNumbers(0, to, numOfTriples, !isTutorial);
        for (int i = 0; i < numOfTriples && 3 * i + 2 < sequence.Length; i++)
        {
            var picture = spritesInGame[indices[i]];
            for (int j = 0; j < 3; j++) sequence[3 * i + j].sprite = picture;
            sequence[3 * i].SetBonusType(ChooseBonusType());
        }
        return sequence;
    }

    /// <summary>
    /// <paramref name="numsToGenerate"/> numbers in [from, to): when the range is too small, all of
    /// it first; then draws, a number already taken c times accepted with chance 1 / (c + 3) when
    /// repeats are allowed. A range too small for distinct numbers logs an error and allows repeats,
    /// so the draw always ends.
    /// </summary>
    public static List<int> ChooseNumbers(int from, int to, int numsToGenerate, bool repeatPossible)
    {
        var list = new List<int>(Math.Max(0, numsToGenerate));
        if (to <= from)
        {
            if (numsToGenerate > 0) Log.Error("No pictures to choose from for " + numsToGenerate + " triples");
            for (int i = 0; i < numsToGenerate; i++) list.Add(from);
            return list;
        }
        if (to - from < numsToGenerate)
        {
            for (int i = 0; i < to; i++) list.Add(i);
            if (!repeatPossible)
            {
                Log.Error("A round of " + numsToGenerate + " triples has only " + (to - from) + " distinct pictures; some are dealt twice");
                repeatPossible = true;
            }
        }
        while (list.Count < numsToGenerate)
        {
            int r = Rng.Range(from, to);
            int c = 0;
            foreach (var x in list) if (x == r) c++;
            if (c == 0 || (repeatPossible && Rng.Value < 1f / (c + 3))) list.Add(r);
        }
        return list;
    }

    /// <summary>
    /// Reads "TIME, COIN" probabilities in the invariant culture (blanks allowed); any fault gives
    /// no bonuses and a breadcrumb.
    /// </summary>
    public static Dictionary<PickableItem.BonusT, float> ReadBonusProbabilities(string text)
    {
        try
        {
            var parts = text.Split(',');
            float time = float.Parse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
            float coin = float.Parse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
            return new() { [PickableItem.BonusT.NONE] = 1f - (time + coin), [PickableItem.BonusT.TIME] = time, [PickableItem.BonusT.COIN] = coin };
        }
        catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException or OverflowException)
        {
            AppManager.CrashlyticsLog("Problem with reading from param TilesBonusProbability. Had to use default settings: " + ex.Message);
            return new() { [PickableItem.BonusT.NONE] = 1f, [PickableItem.BonusT.TIME] = 0f, [PickableItem.BonusT.COIN] = 0f };
        }
    }

    public PickableItem.BonusT ChooseBonusType()
    {
        if (!hasBonusTiles) return PickableItem.BonusT.NONE;
        probs ??= ReadBonusProbabilities(FirebaseHelper.GetString(BonusProbabilityKey, "0.1, 0.1"));
        float r = Rng.Value;
        float none = probs[PickableItem.BonusT.NONE];
        if (r < none) return PickableItem.BonusT.NONE;
        return r < none + probs[PickableItem.BonusT.TIME] ? PickableItem.BonusT.TIME : PickableItem.BonusT.COIN;
    }
}
