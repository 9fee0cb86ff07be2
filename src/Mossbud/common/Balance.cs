using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>
/// Balances and counts add with saturation: a sum past the top of an int stays at the top (told in
/// the log once a world for each balance), one past the bottom at the bottom, so a long-played or
/// edited balance never wraps round to a debt. Amounts the configuration sets (prices and rewards)
/// are taken only when they are not negative.
/// </summary>
public static class Balance
{
    static readonly HashSet<string> toldAtTop = new(StringComparer.Ordinal);
    static readonly HashSet<string> toldRefused = new(StringComparer.Ordinal);

    static Balance() => World.Created += _ => { toldAtTop.Clear(); toldRefused.Clear(); };

    /// <summary><paramref name="current"/> + <paramref name="delta"/>, held within the range of an int.</summary>
    public static int Add(int current, int delta, string what)
    {
        long sum = (long)current + delta;
        if (sum > int.MaxValue)
        {
            if (toldAtTop.Add(what)) Log.Warning($"{what} is at its top ({int.MaxValue}); the rest of {delta} is not added");
            return int.MaxValue;
        }
        return sum < int.MinValue ? int.MinValue : (int)sum;
    }

    /// <summary>A price or reward from the configuration: the value when it is 0 or more, else the default (told in the log once a world).</summary>
    public static int Amount(int value, int fallback, string what)
    {
        if (value >= 0) return value;
        if (toldRefused.Add(what)) Log.Warning($"{what} of {value} is refused; {fallback} is used");
        return fallback;
    }
}
