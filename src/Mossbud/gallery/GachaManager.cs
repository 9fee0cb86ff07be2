using Mossbud.Common;
using System.Collections;
using System.Globalization;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>Why a card pack is opened (stored on the open panel, sent in analytics).</summary>
public enum GachaSource { None = 0, Gallery = 1, Buy = 2, Notification = 3, Quest = 4, Double = 5 }

/// <summary>One row of the credit-prize table: a base amount in credits and its weight.</summary>
public readonly record struct CoinPrize(int p, int w) : IWeighted
{
    public int Weight => w;
}

/// <summary>
/// The card packs: the packs in hand and opened, the free-pack schedule, the two-card draw with its
/// pity counters and the weighted credit prizes. Idle until <see cref="OnAppInit"/> has run.
/// </summary>
public sealed class GachaManager : Component
{
    public const string GACHA_COUNT_KEY = "gachaCount";
    public const string OPENED_GACHAS_KEY = "openedGachas";
    public const string BOUGHT_GACHAS_KEY = "boughtGachas";
    public const string FREE_GACHAS_GIVEN_KEY = "freeGachasGiven";
    public const string PENDING_GACHA_KEY = "pendingGacha";
    public const string LAST_PROTO_INDEX_KEY = "lastProtoIndex";
    public const string LAST_DECO_INDEX_KEY = "lastDecoIndex";
    /// <summary>The preference date of the next free card pack.</summary>
    public const string NEXT_GACHA_TIME_KEY = "nextGachaTime";

    public static GachaManager? Instance => Sole<GachaManager>.Instance;
    public static GachaManager? instance => Instance;

    /// <summary>Local date-time at which the scheduled free pack becomes due.</summary>
    public DateTime nextGachaTime;
    public bool ready;
    public List<CoinPrize> coinPrizes = new();

    public bool Ready => ready;

    static readonly CreateElement.ElemType[] ProtoOnly = { CreateElement.ElemType.proto };
    static readonly CreateElement.ElemType[] DecoOnly = { CreateElement.ElemType.deco };
    static readonly CreateElement.ElemType[] ColorOnly = { CreateElement.ElemType.color };
    static readonly CreateElement.ElemType[] ProtoDeco = { CreateElement.ElemType.proto, CreateElement.ElemType.deco };
    static readonly CreateElement.ElemType[] AllThree = { CreateElement.ElemType.proto, CreateElement.ElemType.deco, CreateElement.ElemType.color };

    protected override void Awake() => Sole<GachaManager>.Claim(this);

    // ---------------------------------------------------------------- counters

    /// <summary>Packs in hand. A value below 0 is reported and stored as 0.</summary>
    public static int GachaCount
    {
        get => Prefs.GetInt(GACHA_COUNT_KEY, 0);
        set
        {
            if (value < 0)
            {
                AppManager.LogException("Gacha number Too Low:" + value.ToString(CultureInfo.InvariantCulture), null, Instance);
                value = 0;
            }
            Prefs.SetInt(GACHA_COUNT_KEY, value);
        }
    }

    /// <summary>Card packs and chests opened so far (preference "openedGachas"): one counter for both.</summary>
    public static int OpenedGachas
    {
        get => Prefs.GetInt(OPENED_GACHAS_KEY, 0);
        set => Prefs.SetInt(OPENED_GACHAS_KEY, value);
    }

    /// <summary>Packs added by purchase or quest award; before the first write, the count of "GachaBuy" events.</summary>
    public static int boughtGachas
    {
        get => Prefs.GetInt(BOUGHT_GACHAS_KEY, AppManager.GetEventCount("GachaBuy"));
        set => Prefs.SetInt(BOUGHT_GACHAS_KEY, value);
    }

    public static int freeGachasGiven
    {
        get => Prefs.GetInt(FREE_GACHAS_GIVEN_KEY, 0);
        set => Prefs.SetInt(FREE_GACHAS_GIVEN_KEY, value);
    }

    /// <summary>A free pack is scheduled and not yet due (the stored value 1).</summary>
    public static bool pendingGacha
    {
        get => Prefs.GetInt(PENDING_GACHA_KEY, 0) == 1;
        set => Prefs.SetInt(PENDING_GACHA_KEY, value ? 1 : 0);
    }

    public static int lastProtoIndex
    {
        get => Prefs.GetInt(LAST_PROTO_INDEX_KEY, 0);
        set => Prefs.SetInt(LAST_PROTO_INDEX_KEY, value);
    }

    public static int lastDecoIndex
    {
        get => Prefs.GetInt(LAST_DECO_INDEX_KEY, 0);
        set => Prefs.SetInt(LAST_DECO_INDEX_KEY, value);
    }

    /// <summary>The packs' look: 1 the envelope design, any other value the chest design (remote "GachaDesign", default 2).</summary>
    public static int GachaDesign => FirebaseHelper.GetInt("GachaDesign", 2);

    /// <summary>Reads the due time back after the developer clock shift moved the stored date.</summary>
    public void ReloadNextGachaTime()
    {
        if (Prefs.HasKey(NEXT_GACHA_TIME_KEY)) nextGachaTime = LocalTime(GameUtils.TryGetPrefsDate(NEXT_GACHA_TIME_KEY, Time.Now));
    }

    static DateTime LocalTime(DateTime d) => ProfileDates.ToLocal(d);

    static int Price => Economics.Instance?.GetGachaPrice() ?? 0;

    // ---------------------------------------------------------------- start-up

    /// <summary>Once, after remote configuration is ready: the prize table at today's price, then the free-pack schedule.</summary>
    public void OnAppInit()
    {
        if (ready || Economics.economicsMode != Economics.Mode.Gacha) return;
        int price = Price;
        coinPrizes = BuildCoinPrizes(price, FirebaseHelper.GetInt("GachaCoinMode", 0) == 0);
        AppManager.AnalyticsEvent("GachaSettings", new Dictionary<string, object> { ["price"] = price });
        ScheduleFreeGacha();
        ready = true;
    }

    /// <summary>The prize table at a price, each amount rounded up to a whole credit; the three small prizes with <paramref name="small"/>.</summary>
    public static List<CoinPrize> BuildCoinPrizes(int price, bool small)
    {
        static int Up(double v) => (int)Math.Ceiling(v - 1e-9);
        var list = new List<CoinPrize>
        {
            new(Up(0.1 * price), 22), new(Up(0.2 * price), 21), new(Up(0.5 * price), 5), new(price, 4),
            new(Up(1.5 * price), 3), new(2 * price, 2), new(3 * price, 1),
        };
        if (small) list.AddRange(new CoinPrize[] { new(Up(0.01 * price), 25), new(Up(0.02 * price), 24), new(Up(0.05 * price), 23) });
        return list;
    }

    // ---------------------------------------------------------------- the draw

    /// <summary>A credit prize: a weighted row, then the factor, rounded up to tens below 100 and to hundreds above.</summary>
    public int RandomCoinsPrize()
    {
        if (coinPrizes.Count == 0) return 0;
        int p = WeightedRandomization.Choose(coinPrizes).p;
        return RoundPrize(p, FirebaseHelper.GetFloat("GachaPrizeFactor", 1f, 0f, 100f));
    }

    public static int RoundPrize(int p, float factor)
    {
        int step = p < 100 ? 10 : 100;
        return (int)Math.Ceiling(factor * p / step - 1e-6) * step;
    }

    /// <summary>The proto pity rule for the count of opened packs.</summary>
    public bool ForceProto() => ForceProto(OpenedGachas);

    static bool ForceProto(int n) => ForceProto(n, lastProtoIndex, FirebaseHelper.GetInt("GachaProtoProbabiltyMode", 0));

    /// <summary>Mode 0: six packs without a slime; mode 1: a gap that grows by one every seven packs; others: never.</summary>
    internal static bool ForceProto(int n, int lastProto, int mode) => mode switch
    {
        0 => n >= lastProto + 6,
        1 => n >= lastProto + n / 7 + 1,
        _ => false,
    };

    /// <summary>
    /// The draw of one pack: fills both cards, pays their credits once as a sum and uses up the pack.
    /// The opened count and the packs in hand move together, after the cards are filled.
    /// </summary>
    public void GachaOpened(AlbumCard card1, AlbumCard card2, GachaSource source)
    {
        int n = Balance.Add(OpenedGachas, 1, OPENED_GACHAS_KEY);
        var data = CreateData.Instance;
        if (LevelPanel.GetLevelMode() > 0)
        {
            FirebaseHelper.GetInt("MinLevelForGachaCoins", 0);
            card1.SetCoins(RandomCoinsPrize());
            card2.SetCoins(RandomCoinsPrize());
        }
        else
        {
            CreateElement? first;
            if (n <= 1) first = Draw(data, ProtoOnly) ?? Draw(data, DecoOnly) ?? Draw(data, AllThree);
            else if (ForceProto(n)) first = Draw(data, ProtoOnly) ?? Draw(data, AllThree);
            else if ((n >= lastProtoIndex + 3 && n >= lastDecoIndex + 3) || (source == GachaSource.Buy && boughtGachas == 1))
                first = Draw(data, ProtoDeco) ?? Draw(data, AllThree);
            else first = Draw(data, AllThree);
            if (first is null) card1.SetCoins(RandomCoinsPrize());
            else
            {
                card1.Set(first);
                if (first.type == CreateElement.ElemType.deco) lastDecoIndex = n;
                if (first.type == CreateElement.ElemType.proto) lastProtoIndex = n;
            }

            var second = GameRandom.Value > 0.5f ? Draw(data, ColorOnly) : null;
            if (second is null) card2.SetCoins(RandomCoinsPrize());
            else card2.Set(second);
        }

        int total = card1.Coins + card2.Coins;
        if (total > 0) Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(total, "gachaPrize", false);
        OpenedGachas = n;
        GachaCount -= 1;
        if (SlimeGallery.Instance.IsAlive()) SlimeGallery.Instance!.UpdateHeaders();

        AppManager.AnalyticsEvent("GachaOpen", new Dictionary<string, object>
        {
            ["source"] = source.ToString().ToLowerInvariant(),
            ["card1type"] = CardType(card1),
            ["card1data"] = CardData(card1),
            ["card2type"] = CardType(card2),
            ["card2data"] = CardData(card2),
            ["credits"] = total,
        }, true, total);
    }

    static CreateElement? Draw(CreateData? data, CreateElement.ElemType[] types) => data?.RandomAlbumUnlock(types);

    static string CardType(AlbumCard c) => c.Element is { } e ? e.type.ToString() : "credits";
    static string CardData(AlbumCard c) => c.Element is { } e ? e.name : c.Coins.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- adding packs

    public void AddGacha()
    {
        GachaCount = Balance.Add(GachaCount, 1, GACHA_COUNT_KEY);
        boughtGachas = Balance.Add(boughtGachas, 1, "boughtGachas");
    }

    /// <summary>After the buy panel has taken the credits: one more pack.</summary>
    public void BuyGacha()
    {
        AddGacha();
        AppManager.AnalyticsEvent("GachaBuy", new Dictionary<string, object> { ["price"] = Price }, true);
    }

    /// <summary>A quest level's pack: one more in hand.</summary>
    public void QuestAwardGacha(int level)
    {
        AddGacha();
        AppManager.AnalyticsEvent("GachaQuest", new Dictionary<string, object> { ["level"] = level });
    }

    /// <summary>The first-purchase hint: affordable, nothing in hand, never bought, and something left to win.</summary>
    public bool IsFirstGachaBuyAvailable(bool requireOnboardingDone)
    {
        int credits = Economics.Instance?.Credits ?? 0;
        if (credits < Price || GachaCount > 0 || boughtGachas != 0) return false;
        if (!(CreateData.Instance?.AnythingLeftInAlbum() ?? false)) return false;
        return !requireOnboardingDone || AppManager.IsOnboardComplete();
    }

    // ---------------------------------------------------------------- free packs

    /// <summary>Schedules the next free pack (only while free packs are on, "DailyRewardMode" 0).</summary>
    public void ScheduleFreeGacha()
    {
        if (AppManager.DailyRewardMode != 0) return;
        var now = Time.Now;
        nextGachaTime = Prefs.HasKey(NEXT_GACHA_TIME_KEY) ? LocalTime(GameUtils.TryGetPrefsDate(NEXT_GACHA_TIME_KEY, now)) : now;
        if (pendingGacha || GachaCount > 0 || now < nextGachaTime) return;
        int given = freeGachasGiven;
        if (given == 1) nextGachaTime = now.AddMinutes(FirebaseHelper.GetInt("SecondGachaMinutes", 60));
        else if (given >= 2) nextGachaTime = DateTime.SpecifyKind(now.Date.AddDays(1), DateTimeKind.Local).AddHours(FirebaseHelper.GetInt("GachaUnlockHour", 6, 0, 23));
        pendingGacha = true;
        Log.Info("Next Gacha:" + nextGachaTime.ToString(CultureInfo.InvariantCulture));
        GameUtils.SetPrefsDate(NEXT_GACHA_TIME_KEY, nextGachaTime);
        freeGachasGiven = given + 1;
        AppManager.AnalyticsEvent("GachaSchedule", new Dictionary<string, object>
        {
            ["unlockTime"] = nextGachaTime.ToString("hh:mm:ss", CultureInfo.InvariantCulture),
            ["intervalSeconds"] = ((long)(nextGachaTime - now).TotalSeconds).ToString(CultureInfo.InvariantCulture),
            ["freeGachasGiven"] = freeGachasGiven.ToString(CultureInfo.InvariantCulture),
        });
    }

    protected override void Update()
    {
        if (!ready) return;
        var span = nextGachaTime - Time.Now;
        bool pending = pendingGacha;
        int count = GachaCount;
        if (pending)
        {
            if (span <= TimeSpan.Zero)
            {
                GachaCount = ++count;
                pendingGacha = pending = false;
                AppManager.AnalyticsEvent("GachaReady", new Dictionary<string, object> { ["freeGachasGiven"] = freeGachasGiven.ToString(CultureInfo.InvariantCulture) });
            }
        }
        else if (count <= 0)
        {
            ScheduleFreeGacha();
            pending = pendingGacha;
            span = nextGachaTime - Time.Now;
        }

        var info = GachaInfoPanel.Instance;
        var buy = GachaBuyPanel.Instance;
        if (info is not null) info.GachaCount = count;
        // A countdown needs a due time: only a scheduled free pack has one.
        if (count > 0 || !pending)
        {
            info?.HideCountdown();
            buy?.HideCountdown();
        }
        else
        {
            info?.ShowCountdown(span);
            buy?.ShowCountdown(span);
        }
    }

    // ---------------------------------------------------------------- notifications and tools

    /// <summary>A tapped card-pack (true) or coins (false) notification: the album, and the pack panel when a pack is in hand.</summary>
    public void FromNotification(bool isGacha)
    {
        if (!AppManager.IsOnboardComplete()) return;
        StartCoroutine(FromNotificationCR(isGacha));
    }

    IEnumerator FromNotificationCR(bool isGacha)
    {
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow(false);
        try
        {
            if (SlimeGallery.Instance.IsAlive())
            {
                var gallery = SlimeGallery.Instance!;
                if (!SlimeGallery.IsGalleryActive) gallery.Show(false);
                gallery.ChangeGroup(SlimeGallery.Group.Album);
            }
            yield return null;
            yield return null;
            if (isGacha && GachaCount > 0) GachaOpenPanel.Instance?.Show(GachaSource.Notification, GachaSource.None, null);
        }
        finally
        {
            Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
        }
    }

    /// <summary>Developer tool: the next free pack is due 5 s from now.</summary>
    public void DebugSkipTimer()
    {
        nextGachaTime = Time.Now.AddSeconds(5);
        GameUtils.SetPrefsDate(NEXT_GACHA_TIME_KEY, nextGachaTime);
    }
}
