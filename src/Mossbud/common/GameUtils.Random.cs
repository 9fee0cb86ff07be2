using System.Globalization;
using Mossbud.Platform;

namespace Mossbud.Common;

public static partial class GameUtils
{
    /// <summary>A uniformly chosen entry of the global generator; the default (0 or none) for an empty list, without drawing.</summary>
    public static T? RandomItem<T>(IReadOnlyList<T> list)
    {
        if (list.Count == 0) return default;
        return list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>Reorders the items in place (Fisher-Yates over the global generator).</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        for (int i = 0; i < n - 1; i++)
        {
            int j = GameRandom.Range(i, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>One of the comma-separated integers, chosen uniformly. Every entry must be an integer.</summary>
    /// <exception cref="FormatException">An empty or non-numeric entry.</exception>
    public static int GetRandomIntFromCSV(string csvString)
    {
        var values = new List<int>();
        foreach (var piece in csvString.Split(','))
            values.Add(int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return values[GameRandom.Range(0, values.Count)];
    }
}
