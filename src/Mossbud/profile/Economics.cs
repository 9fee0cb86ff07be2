using Mossbud.Common;
using System.Globalization;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Profile;

/// <summary>
/// Credits, the second currency, and the quest energy; drives the top information panel that
/// shows them. Every change of the balance is reported to analytics, the frequent small "move"
/// gains summed up. One instance in the main scene. The energy half is in Economics.Energy.cs.
/// </summary>
public sealed partial class Economics : Component
{
    public enum Mode { Inactive = 0, Legacy = 10, Gacha = 15, Active = 20 }

    public const int MAX_ENERGY = 100;
    public const int ENERGY_REFILL_AMOUNT = 20;
    public const int ENERGY_ATTEMPT_COST = 20;
    public const int INITIAL_CREDITS_DEFAULT = 800;
    public const string ENERGY_LAST_REFILL_KEY = "energyLastRefill";

    public const string CREDITS_KEY = "credits";
    public const string ENERGY_KEY = "energy";
    public const string COIN_COUNT_INITED_KEY = "IsCoinCountInited";
    public const string TOTAL_COST_KEY = "totalCost";

    /// <summary>The economy this game runs: the currency is on, catalogue prices stay, the energy follows its remote switch.</summary>
    public static Mode economicsMode = Mode.Gacha;


    static Economics() => World.Created += _ => economicsMode = Mode.Gacha;

    public static Economics? Instance => Sole<Economics>.Instance;

    // ---- tunables, refreshed from remote configuration ----

    public bool StoreIsActive = true;
    public float CreditsMovementSeconds = 5f;
    public int CreditsMovement = 10;
    public int CreditsFingerUp = 5;
    public int CreditsQuest = 500;
    public int CreditsGuess = 1000;
    public int CreditsCreate = 500;
    public int CreditsGiftReceive = 400;
    public int gachaPrice = DefaultGachaPrice;

    public int GachaPriceMode;
    public float GachaMultiplyFactor;
    public int GachaUpdateCounter;
    public int GachaBasePrice;
    public int GachaMaxPrice;

    // ---- state ----

    int credits;
    /// <summary>Source types whose changes are summed before they are reported.</summary>
    static readonly string[] AggregatedTypes = { "move" };
    public Dictionary<string, (int count, int sum)> aggregatedCredits = new(StringComparer.Ordinal);
    public float subCredit;
    /// <summary>Seconds the slime was moved or touched while the movement reward ran.</summary>
    public float slimeMoveTime;
    public float lastFingerUpCreditTime;
    public bool IsGallerySlimePurchasable;

    // ---- the information panel ----

    public GameObject? InfoPanel;
    public CreditTextView? CreditText;
    public CreditTextView? EnergyText;
    public GameObject? EnergyTimerPanel;
    public Text? EnergyTimer;
    public Animator? InfoPanelAnim;
    public Slimer? slimer;

    // ------------------------------------------------------------------ start-up

    protected override void Awake()
    {
        Credits = Prefs.GetInt(CREDITS_KEY, 0);
        if (Sole<Economics>.HeldByOther(this)) throw new InvalidOperationException("Duplicate Economics Instances found");
        Sole<Economics>.Claim(this);

        if (GameUtils.GetCanvas() is null) GameUtils.FindInCanvasInit();
        InfoPanel = GameUtils.FindInCanvas("InfoPanel")?.gameObject;
        if (InfoPanel is not null)
        {
            CreditText = GameUtils.DeepChild<CreditTextView>(InfoPanel, "CreditText");
            EnergyText = GameUtils.DeepChild<CreditTextView>(InfoPanel, "EnergyText");
            EnergyTimerPanel = GameUtils.DeepChild(InfoPanel, "EnergyTimerPanel");
            EnergyTimer = GameUtils.DeepChild<Text>(InfoPanel, "EnergyTimer");
            InfoPanelAnim = InfoPanel.GetComponent<Animator>();
        }
        else Log.Error("Economics: no \"InfoPanel\" in the canvas");

        if (!Prefs.HasKey(ENERGY_LAST_REFILL_KEY)) LastRefillTime = Time.UtcNow;

        IsGallerySlimePurchasable = false;
        slimer = Slimer.Instance;
        aggregatedCredits = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        FirebaseHelper.RemoteConfigUpdateAction += RemoteConfigUpdated;
        if (FirebaseHelper.IsRemoteConfigReady) RemoteConfigUpdated();
    }

    protected override void OnDestroy()
    {
        FirebaseHelper.RemoteConfigUpdateAction -= RemoteConfigUpdated;
        Sole<Economics>.Release(this);
    }

    protected override void Start()
    {
        if (IsCurrencyActive) InfoPanelShow(true, true, true, false, true);
        var total = (CreateData.Instance?.GetTotalCost() ?? 0) + SlimeGallery.GetTotalGalleryCost();
        if (total != Prefs.GetInt(TOTAL_COST_KEY, 0))
        {
            Prefs.SetInt(TOTAL_COST_KEY, total);
        }
        Energy = Prefs.GetInt(ENERGY_KEY, MAX_ENERGY);
        CreditText?.Set(Credits, true);
        EnergyText?.Set(Energy, true);
    }

    void RemoteConfigUpdated()
    {
        StoreIsActive = FirebaseHelper.GetBool("StoreIsActive", StoreIsActive);
        CreditsMovementSeconds = FirebaseHelper.GetFloat("CreditsMovementSeconds", CreditsMovementSeconds, 0.01f, 24 * 60 * 60);
        CreditsMovement = FirebaseHelper.GetInt("CreditsMovement", CreditsMovement);
        CreditsFingerUp = FirebaseHelper.GetInt("CreditsFingerUp", CreditsFingerUp);
        CreditsQuest = FirebaseHelper.GetInt("CreditsQuest", CreditsQuest);
        CreditsGuess = FirebaseHelper.GetInt("CreditsGuess", CreditsGuess);
        CreditsCreate = FirebaseHelper.GetInt("CreditsCreate", CreditsCreate);
        CreditsGiftReceive = FirebaseHelper.GetInt("CreditsGiftReceive", CreditsGiftReceive);
        gachaPrice = FirebaseHelper.GetInt("GachaPrice", gachaPrice);
        GachaPriceMode = FirebaseHelper.GetInt("GachaPriceMode", 0);
        GachaMultiplyFactor = FirebaseHelper.GetFloat("GachaMultiplyFactor", 1.1f, RemoteRange.Factor);
        GachaUpdateCounter = FirebaseHelper.GetInt("GachaUpdateCounter", 2);
        GachaBasePrice = FirebaseHelper.GetInt("GachaBasePrice", 500);
        GachaMaxPrice = FirebaseHelper.GetInt("GachaMaxPrice", 3000);
    }

    // ------------------------------------------------------------------ modes

    public static Mode EconomicsMode => economicsMode;

    public static bool IsCurrencyActive => economicsMode != Mode.Inactive;

    /// <summary>Active while the currency is on and the remote settings switch "EnergyActive" is not 0.</summary>
    public static Mode EnergyMode => economicsMode != Mode.Inactive && RemoteSettings.GetInt("EnergyActive", 0) != 0 ? Mode.Active : Mode.Inactive;

    // ------------------------------------------------------------------ credits

    /// <summary>The balance. A negative value is stored and reported, never refused.</summary>
    public int Credits
    {
        get => credits;
        set
        {
            credits = value;
            Prefs.SetInt(CREDITS_KEY, value);
            if (value < 0) AppManager.LogException("NegativeCredits: " + value.ToString(CultureInfo.InvariantCulture), null, this);
        }
    }

    /// <summary>The one way the balance changes (a negative count spends); reported to analytics, the counter animated on request.</summary>
    public void AddCredits(int count, string type, bool showAnimation)
    {
        Credits = Balance.Add(Credits, count, "credits");
        if (count != 0) ReportCredits(count, type);
        if (!showAnimation) return;
        CreditText?.Set(Credits);
        if (count != 0 && InfoPanel is { ActiveInHierarchy: true }) InfoPanelAnim?.SetTrigger("Pop");
    }

    void ReportCredits(int count, string type)
    {
        if (Array.IndexOf(AggregatedTypes, type) < 0)
        {
            SendCredits(count, type);
            return;
        }
        aggregatedCredits.TryGetValue(type, out var pair);
        aggregatedCredits[type] = (pair.count + 1, pair.sum + count);
        FlushAggregated(false);
    }

    /// <summary>Sends the summed changes of every type past its threshold (every non-zero one when forced).</summary>
    public void FlushAggregated(bool force)
    {
        foreach (var type in AggregatedTypes)
        {
            if (!aggregatedCredits.TryGetValue(type, out var pair)) continue;
            bool due = force ? pair.sum != 0 : pair.count > 30 || Math.Abs(pair.sum) > Math.Abs(CreditsCreate);
            if (!due) continue;
            SendCredits(pair.sum, type);
            aggregatedCredits[type] = (0, 0);
        }
    }

    void SendCredits(int amount, string type)
    {
        if (amount == 0) return;
        AppManager.AnalyticsEvent("Credits", new Dictionary<string, object>
        {
            ["isCredit"] = amount > 0,
            ["amount"] = amount,
            ["total"] = Credits,
            ["type"] = type,
        });
    }

    /// <summary>The credits with digit grouping and no decimals.</summary>
    public static string FormatCredit(int n) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", n);

    public void SkipCreditAnimation() => CreditText?.Set(Credits, true);

    /// <summary>The initial credits, once, and only while the balance is not above the grant.</summary>
    public void InitUserCoins(bool force = false)
    {
        if (Prefs.GetInt(COIN_COUNT_INITED_KEY, 0) == 1) return;
        int grant = FirebaseHelper.GetInt("InitialCredits", INITIAL_CREDITS_DEFAULT);
        if (grant < Credits) return;
        Prefs.SetInt(COIN_COUNT_INITED_KEY, 1);
        AddCredits(grant, "init", false);
    }

    public void GuessCreditAward() => AddCredits(Balance.Amount(CreditsGuess, 1000, "CreditsGuess"), "guess", false);
    public void CreateCreditAward() => AddCredits(Balance.Amount(CreditsCreate, 500, "CreditsCreate"), "create", false);
    public void GiftReceiveCreditAward() => AddCredits(Balance.Amount(CreditsGiftReceive, 400, "CreditsGiftReceive"), "giftReceive", false);

    /// <summary>The card-pack price: fixed, or growing by a factor every few opened packs up to a cap, in hundreds.</summary>
    /// A negative price (a configuration typo) is refused for the default, so a purchase never adds credits.
    public int GetGachaPrice()
    {
        if (GachaPriceMode == 0) return Balance.Amount(gachaPrice, DefaultGachaPrice, "GachaPrice");
        int steps = GachaUpdateCounter <= 0 ? 0 : GachaManager.OpenedGachas / GachaUpdateCounter;
        var price = GrowingPrice(GachaBasePrice, GachaMultiplyFactor, steps, GachaMaxPrice);
        return price >= 0 ? price : Balance.Amount(price, GrowingPrice(500, 1.1f, steps, 3000), "GachaBasePrice, GachaMultiplyFactor or GachaMaxPrice");
    }

    /// <summary>The growing price in hundreds; -1 for settings that make no price (NaN, a negative, past the range of an int).</summary>
    static int GrowingPrice(int basePrice, float factor, int steps, int maxPrice)
    {
        float p = MathF.Min(basePrice * MathF.Pow(factor, steps), maxPrice);
        return float.IsNaN(p) || p < 0f || p >= int.MaxValue ? -1 : (int)p / 100 * 100;
    }

    /// <summary>The fixed card-pack price when the configuration sets none, or a negative one.</summary>
    public const int DefaultGachaPrice = 1000;

    /// <summary>Developer aid: a balance of five million unless it is already between five and ten.</summary>
    public void RewardCredits()
    {
        if (Credits is >= 5_000_000 and <= 10_000_000) return;
        Credits = 5_000_000;
        CreditText?.Set(Credits, true);
    }

    // ------------------------------------------------------------------ information panel

    /// <summary>How the information panel was last configured.</summary>
    public readonly record struct InfoPanelState(bool IsActive, bool ShowEnergy, bool ShowGetCoinsBtn, bool ShowBg, bool ShowAboutAndMissions);

    /// <summary>The information panel's last configuration; null before the first.</summary>
    public InfoPanelState? CurrentInfoPanel { get; private set; }

    public void InfoPanelShow(InfoPanelState s) => InfoPanelShow(s.IsActive, s.ShowEnergy, s.ShowGetCoinsBtn, s.ShowBg, s.ShowAboutAndMissions);

    /// <summary>
    /// For a screen whose own header stands where the top bar's second row is (energy, missions, the
    /// album badge): hides that row and the about button, keeps the counters, and answers the state to
    /// give back with <see cref="InfoPanelShow(InfoPanelState)"/> when the screen closes.
    /// </summary>
    public InfoPanelState? HideSecondRow()
    {
        var before = CurrentInfoPanel;
        if (before is { } now) InfoPanelShow(now with { ShowEnergy = false, ShowAboutAndMissions = false });
        return before;
    }

    /// <summary>Configures the top information panel and its parts.</summary>
    public void InfoPanelShow(bool isActive, bool showEnergy, bool showGetCoinsBtn, bool showBg, bool showAboutAndMissions)
    {
        CurrentInfoPanel = new InfoPanelState(isActive, showEnergy, showGetCoinsBtn, showBg, showAboutAndMissions);
        if (InfoPanel is null) return;
        InfoPanel.SetActive(isActive && IsCurrencyActive);
        GameUtils.DeepChild(InfoPanel, "CoinsPanel")?.SetActive(economicsMode != Mode.Inactive);
        GameUtils.FindChildByName(InfoPanel.transform, "InfoPanelBG")?.gameObject.SetActive(showBg);
        GameUtils.DeepChild(InfoPanel, "AboutShowBtn")?.SetActive(showAboutAndMissions);
        DailyMissionsManager.Instance?.UpdateDailyMissionStatus();
        GameUtils.DeepChild(InfoPanel, "MissionsIcon")?.SetActive(showAboutAndMissions && (DailyMissionsManager.Instance?.DailyMissionsActive ?? false));
        GameUtils.DeepChild(InfoPanel, "LevelPanel")?.SetActive(showAboutAndMissions && LevelPanel.GetLevelMode() > 0);
        GameUtils.DeepChild(InfoPanel, "Energy")?.SetActive(showEnergy && EnergyMode == Mode.Active);
        GameUtils.DeepChild(InfoPanel, "GetCoinsBtn")?.SetActive(showGetCoinsBtn);
    }

    // ------------------------------------------------------------------ movement rewards (for binding; nothing calls them)

    /// <summary>Pays credits for every few seconds of slime movement.</summary>
    public void CalculateSlimeMoveCredits(float totalSlimeVelocity)
    {
        bool moving = (slimer?.IsFingerTouching ?? false) || totalSlimeVelocity > 2.5f;
        if (moving)
        {
            slimeMoveTime += Time.DeltaTime;
            subCredit += Time.DeltaTime;
            // a period of 0 or less (a configuration typo) would pay for ever in one frame
            float period = CreditsMovementSeconds > 0f ? CreditsMovementSeconds : 5f;
            while (subCredit > period)
            {
                AddCredits(Balance.Amount(CreditsMovement, 10, "CreditsMovement"), "move", true);
                subCredit -= period;
            }
        }
        if (InfoPanel is { ActiveInHierarchy: true }) InfoPanelAnim?.SetBool("IsActive", moving);
    }

    public void OnPlayFingerUp()
    {
        if (IsFingerUpDelayPassed(2f)) AddCredits(Balance.Amount(CreditsFingerUp, 5, "CreditsFingerUp"), "move", true);
    }

    public bool IsFingerUpDelayPassed(float delay)
    {
        if (Time.TimeSinceStart - lastFingerUpCreditTime <= delay) return false;
        lastFingerUpCreditTime = Time.TimeSinceStart;
        return true;
    }

    public void ResetInfoPanelAnim() => InfoPanelAnim?.SetBool("IsActive", false);
}
