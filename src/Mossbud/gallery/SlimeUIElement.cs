using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// One gallery entry: a saved slime (its fields read out of its file name) or a built-in one (from
/// the list file). A value record, copied into rows, maps and closures.
/// </summary>
public struct SlimeUIElement : IEquatable<SlimeUIElement>
{
    public const string LIKE_KEY = "SlimeLike-";
    public const string USAGE_KEY = "SlimePurchase-";

    public string name;
    public int cost;
    public bool isUser;
    public byte[]? version;
    public string uuid;
    public bool isLocal;
    public bool isQuest;
    public string label;
    public string localizedLabel;
    public string canisterID;

    /// <summary>A blank cell: every field at its default.</summary>
    public static readonly SlimeUIElement EmptyElement = default;

    public SlimeUIElement(string name, int cost, string? extraLabel, string? cID)
    {
        this.name = name;
        this.cost = cost;
        isUser = name.StartsWith(SlimeStorage.USER_SLIME_PREFIX, StringComparison.Ordinal);
        SlimeNames.ParseName(name, out version, out uuid, out isLocal, out isQuest, out label, out canisterID);
        if (string.IsNullOrEmpty(canisterID) && !string.IsNullOrEmpty(cID)) canisterID = cID;
        var shown = string.IsNullOrEmpty(extraLabel) ? label : label + extraLabel;
        localizedLabel = BidiText.ToVisual(shown);
    }

    /// <summary>The effective price: the list price only while gallery slimes are sold, which they never are.</summary>
    public readonly int Cost => IsGallerySlimePurchasable ? cost : 0;

    /// <summary>The economy turns the sale of gallery slimes off at start and never on.</summary>
    static bool IsGallerySlimePurchasable => false;

    /// <summary>Every gallery slime is owned.</summary>
    public readonly bool IsPurchased => true;

    /// <summary>A user slime that is not one of the player's own quest slimes.</summary>
    public readonly bool IsDeleteable => isUser && (!isQuest || !isLocal);

    /// <summary>The thumbnail (cached after the first read; none when the icon cannot be read).</summary>
    public readonly Texture2D? texture => SlimeGallery.Images?.GetSlimeImage(name);

    public bool IsLiked
    {
        readonly get => Prefs.GetInt(LIKE_KEY + name, 0) == 1;
        set => Prefs.SetInt(LIKE_KEY + name, value ? 1 : 0);
    }

    /// <summary>How often the entry was switched to, −1 before the first time.</summary>
    public readonly int UsageValue => Prefs.GetInt(USAGE_KEY + name, -1);

    /// <summary>Counts a switch to this entry.</summary>
    public readonly void Use() => CountUse(name);

    /// <summary>Counts a switch to the slime of that name.</summary>
    public static void CountUse(string name) => Prefs.SetInt(USAGE_KEY + name, Prefs.GetInt(USAGE_KEY + name, -1) + 1);

    /// <summary>The entry as the live slime keeps it.</summary>
    public readonly SlimeEntry ToEntry() => new(name, label, localizedLabel, isUser, isLocal, isQuest);

    /// <summary>The player picked the entry: a quest slime replays its level when replays are on, anything else becomes the live slime.</summary>
    public readonly void OnSelect()
    {
        if (Kestovar.SDK.FirebaseHelper.GetBool("ReplayQuestLevelsEnabled", false) && isQuest)
        {
            var quest = GalleryServices.Quest;
            var levels = quest.LevelNames;
            for (int i = 0; i < levels.Count; i++)
                if (levels[i] == label)
                {
                    quest.StartLevel(QuestStartSource.Replay, false, false, i);
                    break;
                }
            return;
        }
        SlimeGallery.Instance?.OnBeforeChangeSlime(this);
    }

    public readonly void OnDelete() { }

    public readonly bool Equals(SlimeUIElement o) =>
        name == o.name && cost == o.cost && isUser == o.isUser && uuid == o.uuid && isLocal == o.isLocal && isQuest == o.isQuest
        && label == o.label && localizedLabel == o.localizedLabel && canisterID == o.canisterID
        && (version is null ? o.version is null : o.version is not null && version.AsSpan().SequenceEqual(o.version));

    public override readonly bool Equals(object? obj) => obj is SlimeUIElement o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(name, uuid, label, cost);
    public static bool operator ==(SlimeUIElement a, SlimeUIElement b) => a.Equals(b);
    public static bool operator !=(SlimeUIElement a, SlimeUIElement b) => !a.Equals(b);
    public override readonly string ToString() => name ?? "(empty)";
}
