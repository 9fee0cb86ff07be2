using System.Globalization;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// One entry of the element catalogue: its authored data, the level data assigned at start-up,
/// and its unlock state, which lives in the preference store under keys made of its type and name.
/// </summary>
public class CreateElement : IWeighted
{
    public enum ElemType
    {
        proto = 0,
        deco = 1,
        color = 2,
        decocolor = 3,
        canister = 4,
        food = 5,
        iriscolor = 6,
        eyelidcolor = 7,
        accessory = 8,
    }

    public enum ElemState
    {
        Open = 0,
        Pay = 1,
        LevelLock = 2,
    }

    public const string QUEST_UNLOCK_KEY = "QuestUnlock.";
    public const string ALBUM_UNLOCK_KEY = "AlbumUnlock";
    public const string LEVEL_ASSIGN_KEY = "LevelAssign";
    public const string TRIED_KEY = "tried";
    public const int CARD_UNUSED_VALUE = 100;
    public const int CARD_USED_VALUE = 1;
    public static int MAX_COST = 1;

    static CreateElement() => World.Created += _ => MAX_COST = 1;

    /// <summary>Game seconds during which a freshly unlocked album card counts as first seen.</summary>
    const float FirstVisibleSeconds = 10f;
    const float NotVisibleTime = -5000f;

    public string name = "";
    public int lockMinutes;
    public int cost;
    public bool isLongLock;
    public int questLevelUnlocking = -1;
    /// <summary>The album row showing the element; set by the album.</summary>
    public object? albumRow;
    public int dirtyCode;
    public float firstVisibleTime = NotVisibleTime;
    public bool firstAppear;
    public bool isSpecialOffer;
    public int level = -1;
    public bool isVIP;
    public int order = -1;
    public string buttonLabel = "";
    public Sprite? buttonImage;
    /// <summary>Resource path of the icon, resolved into <see cref="buttonImage"/> when registered.</summary>
    public string buttonImagePath = "";
    public ElemType type;
    public Action? ZoomAction;

    protected CreateElement(ElemType type) => this.type = type;

    // ---- keys ----

    string TypeName => type.ToString();
    public string AlbumUnlockKey => ALBUM_UNLOCK_KEY + "." + TypeName + "." + name;
    public string AlbumTriedKey => TRIED_KEY + "." + TypeName + "." + name;
    public string LevelAssignKey => LEVEL_ASSIGN_KEY + "." + TypeName + "." + name;
    public string QuestUnlockKey => QUEST_UNLOCK_KEY + name;

    int AlbumValue => Prefs.GetInt(AlbumUnlockKey, 0);

    // ---- album state ----

    public bool IsLockedInAlbum => AlbumValue == 0;
    public bool IsNew => AlbumValue == CARD_UNUSED_VALUE;

    /// <summary>Unlocks a locked element as new; false when it was unlocked already.</summary>
    public bool AlbumUnlock()
    {
        if (AlbumValue != 0) return false;
        Prefs.SetInt(AlbumUnlockKey, CARD_UNUSED_VALUE);
        SetDirty();
        return true;
    }

    public void SetNotNew()
    {
        if (AlbumValue == 0) return;
        Prefs.SetInt(AlbumUnlockKey, CARD_USED_VALUE);
        SetDirty();
    }

    public ElemState GetState()
    {
        if (AlbumValue != 0) return ElemState.Open;
        if (SlimeServices.Profile.CurrentLevel < level) return ElemState.LevelLock;
        return cost != 0 ? ElemState.Pay : ElemState.Open;
    }

    /// <summary>The "new" marker of dress-room and food-store buttons.</summary>
    public bool IsNewBadge
    {
        get
        {
            if (level <= 0) return false;
            int current = SlimeServices.Profile.CurrentLevel;
            if (level == current) return !WasTried;
            if (level < current) return false;
            return !IsLockedInAlbum && !WasTried;
        }
    }

    // ---- tried, level assignment, quest ----

    public bool WasTried => Prefs.GetInt(AlbumTriedKey, 0) == 1;
    public void SetTried(int value) => Prefs.SetInt(AlbumTriedKey, value);

    public int LevelAssigned => Prefs.GetInt(LevelAssignKey, -1);
    public bool IsLevelAssigned => LevelAssigned != -1;
    public void AssignToLevel(int value) => Prefs.SetInt(LevelAssignKey, value);

    public bool IsLockedByQuest =>
        !SlimeServices.Profile.IsGachaMode && questLevelUnlocking >= 0 && Prefs.GetInt(QuestUnlockKey, 0) == 0;

    public bool IsUnlockedByQuest => questLevelUnlocking >= 0 && Prefs.GetInt(QuestUnlockKey, 0) != 0;

    public bool QuestUnlock()
    {
        if (!IsLockedByQuest) return false;
        Prefs.SetInt(QuestUnlockKey, 1);
        World.Current.Prefs.Flush();
        return true;
    }

    // ---- plain accessors ----

    public int Level { get => level; set => level = value; }
    public int Order { get => order; set => order = value; }
    public bool IsVIP { get => isVIP; set => isVIP = value; }
    public ElemType Type => type;
    public bool IsConsumable => IsTypeConsumable(type);
    public static bool IsTypeConsumable(ElemType t) => t == ElemType.food;
    public bool IsNone => name == "None";
    public bool IsAlbumElement => (type is ElemType.proto or ElemType.deco or ElemType.color) && !IsNone;

    public void SetDirty() => dirtyCode++;
    public int GetDirtyCode() => dirtyCode;
    public bool IsDirty(int code) => code != dirtyCode;

    public void SetIsSpecialOffer(bool flag)
    {
        if (IsLockedInAlbum) isSpecialOffer = flag;
    }

    public bool IsSpecialOffer => isSpecialOffer && IsLockedInAlbum;

    // ---- first appear of new album cards ----

    public void SetFirstTimeVisible()
    {
        if (AlbumValue != CARD_UNUSED_VALUE) return;
        firstAppear = false;
        firstVisibleTime = Time.TimeSinceStart;
    }

    public bool IsFirstTimeVisible =>
        AlbumValue == CARD_UNUSED_VALUE && Time.TimeSinceStart - firstVisibleTime < FirstVisibleSeconds;

    public void TriggerFirstAppear()
    {
        if (!IsFirstTimeVisible) return;
        firstAppear = true;
        SetDirty();
    }

    public bool IsFirstAppear()
    {
        bool was = firstAppear;
        firstAppear = false;
        if (!was || !IsFirstTimeVisible) return false;
        firstVisibleTime = NotVisibleTime;
        return true;
    }

    public void Zoom() => ZoomAction?.Invoke();

    /// <summary>
    /// Weight in the random album unlock: the cheaper, the likelier. Positive costs weigh 1 (with the
    /// default top cost of 1), a cost of -1 weighs -1 and costs of -2 and below 0; draws leave out
    /// elements of weight 0 or below.
    /// </summary>
    public int Weight => cost == 0 ? MAX_COST : (int)MathF.Ceiling((float)MAX_COST / cost);

    /// <summary>The display word of a type.</summary>
    public static string GetElementName(ElemType t) => t switch
    {
        ElemType.proto => "Slime",
        ElemType.deco => "Decorations",
        ElemType.color => "Color",
        ElemType.food => "Food",
        ElemType.iriscolor => "Eyes Color",
        ElemType.accessory => "Accessory",
        _ => "Surprise",
    };

    /// <summary>
    /// The cost order of the catalogue lists: by level, then by order on equal costs, then by absolute
    /// cost within the same sign, and free or coin-priced before video-priced.
    /// </summary>
    public static int CreateElementCompareByCost(CreateElement a, CreateElement b)
    {
        if (a.level != b.level) return a.level.CompareTo(b.level);
        if (a.cost == b.cost) return a.order.CompareTo(b.order);
        bool aPos = a.cost >= 0, bPos = b.cost >= 0;
        if (aPos == bPos) return Math.Abs(a.cost).CompareTo(Math.Abs(b.cost));
        return b.cost.CompareTo(a.cost);
    }

    public override string ToString() => type + "/" + name;

    internal static string FormatHex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}{a:X2}");
    }
}
