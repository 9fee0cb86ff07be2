using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// What the live slime knows of the slime it loads: its name, and what the name says (the label as
/// stored and as shown, the player's own, made on this device, a quest slime). The gallery hands one
/// over for each of its entries; a name alone reads as <see cref="Of"/>.
/// </summary>
public readonly record struct SlimeEntry(string name, string label, string localizedLabel, bool isUser, bool isLocal, bool isQuest)
{
    /// <summary>The entry a slime name reads as, with no gallery around it.</summary>
    public static SlimeEntry Of(string name)
    {
        SlimeNames.ParseName(name, out _, out _, out var isLocal, out var isQuest, out var label, out _);
        return new(name, label, BidiText.ToVisual(label), name.StartsWith(SlimeStorage.USER_SLIME_PREFIX, StringComparison.Ordinal), isLocal, isQuest);
    }
}
