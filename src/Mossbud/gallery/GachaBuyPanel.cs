/*
 * Sells one card pack for credits and handles the case where the balance is too low. Show checks
 * that cards are left, then the connection, then the balance, and leads to a purchase, the
 * no-money dialog or this panel. Buy takes the credits, adds the pack and starts Purchase, which
 * blocks input for a moment and hands over to GachaOpenPanel. The waitingForOpenPanel flag keeps
 * Update from acting while that handover runs. Icons and the countdown follow the remote
 * configuration, which is read again on each Show.
 */
using Mossbud.Common;
using System.Collections;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// Buying one card pack with credits: the purchase hands the new pack to the open panel; too few
/// credits open the no-money dialog (or the store, or this panel with the price, by configuration).
/// </summary>
public sealed class GachaBuyPanel : MustInit.Item
{
    public static GachaBuyPanel? Instance => Sole<GachaBuyPanel>.Instance;

    public GameObject? Counter, DebugReset, BuyButton, GachaIcon, GachaIconV2;
    public Text? GachaCountdown, GachaPrice;
    /// <summary>The no-money dialog (set by the scene) and its parts.</summary>
    public GameObject? NoMoneyForGacha, NoMoneyGachaIcon, NoMoneyGachaIconV2;
    public Text? ProgressText;
    public UiImage? ProgressAmount;
    /// <summary>
    /// Starts at -1 so that the first countdown of zero seconds or more differs from it and writes
    /// its text.
    /// </summary>
    public long lastCountdownTotalSecond = -1;
    public bool ShowCountdownAllowed;
    public bool waitingForOpenPanel;
    public Sprite? noWifiIcon;
    public bool DEBUG_RESET_COINS;
    Routine? fill;

    public bool WaitingForOpenPanel => waitingForOpenPanel;

    public override void Init()
    {
        Sole<GachaBuyPanel>.Claim(this);
        Counter = Child("Counter");
        GachaCountdown = Child("GachaCountdown")?.GetComponent<Text>();
        GachaPrice = Child("GachaPrice")?.GetComponent<Text>();
        DebugReset = Child("DebugReset");
        BuyButton = Child("BuyButton");
        GachaIcon = Child("GachaIcon");
        GachaIconV2 = Child("GachaIconV2");
        // The dialog lies outside this object's children, so the scene must assign it before Init;
        // without it the progress bar parts stay null and the code using them skips them.
        if (NoMoneyForGacha is null) Log.Error("GachaBuyPanel: NoMoneyForGacha is missing");
        else
        {
            NoMoneyGachaIcon = GameUtils.FindDeepChild(NoMoneyForGacha, "GachaIcon");
            NoMoneyGachaIconV2 = GameUtils.FindDeepChild(NoMoneyForGacha, "GachaIconV2");
            if (GameUtils.FindDeepChild(NoMoneyForGacha, "ProgressPanel") is { } progress)
            {
                ProgressText = GameUtils.FindDeepChild(progress, "ProgressText")?.GetComponent<Text>();
                ProgressAmount = GameUtils.FindDeepChild(progress, "ProgressAmount")?.GetComponent<UiImage>();
            }
        }
        if (DEBUG_RESET_COINS)
        {
            DebugReset?.SetActive(true);
            DebugPanel.ShowDevAlert("GachaBuyPanel.DEBUG_RESET_COINS");
        }
        else DebugReset?.SetActive(false);
        // Removing the handler first keeps a repeated Init from subscribing it twice.
        FirebaseHelper.RemoteConfigUpdateAction -= RemoteConfigUpdated;
        FirebaseHelper.RemoteConfigUpdateAction += RemoteConfigUpdated;
    }

    GameObject? Child(string name) => GameUtils.FindDeepChild(gameObject, name);

    /// <summary>
    /// The event is static and would otherwise keep calling into the destroyed panel.
    /// </summary>
    protected override void OnDestroy() => FirebaseHelper.RemoteConfigUpdateAction -= RemoteConfigUpdated;

    public void RemoteConfigUpdated()
    {
        ShowCountdownAllowed = AppManager.DailyRewardMode != 0 && FirebaseHelper.GetBool("ShowGachaCountdownInBuyPanel", true);
        // Design 1 shows the first icon and any other value the V2 icon, both here and in the
        // dialog, so exactly one of each pair is switched on.
        bool first = GachaManager.GachaDesign == 1;
        GachaIcon?.SetActive(first);
        NoMoneyGachaIcon?.SetActive(first);
        GachaIconV2?.SetActive(!first);
        NoMoneyGachaIconV2?.SetActive(!first);
    }

    static Economics? Eco => Economics.Instance;

    /// <summary>The purchase and the bar's fill run on the live slime, so they outlive this panel.</summary>
    Component Runner => Slimer.Instance.IsAlive() ? Slimer.Instance! : this;

    /// <summary>The offer blocks' button: buys at once when affordable, else the no-money path.</summary>
    public void Show()
    {
        AppManager.CrashlyticsLog("Showing gacha buy panel");
        RemoteConfigUpdated();
        // Missing element data counts as nothing left, so no credits are taken for a pack in that
        // case either.
        if (!(CreateData.Instance?.AnythingLeftInAlbum() ?? false))
        {
            AppManager.ShowNotificationRichText("<size=30>" + Localization.Table.Translate("You've unlocked all the cards!") + "</size><br><size=24>\n"
                + Localization.Table.Translate("More cards coming soon.") + "</size>");
            return;
        }
        // The connection is demanded only when the configuration asks for it and something has
        // been opened before, so the first opening also works offline.
        if (GachaManager.OpenedGachas > 0 && FirebaseHelper.GetInt("NoInternetNoGachaMode", 0) == 1 && !Application.InternetReachable)
        {
            AppManager.ShowNotification(Localization.Table.Translate("No internet connection. Please connect."), false, noWifiIcon);
            return;
        }
        int credits = Eco?.Credits ?? 0;
        int price = Eco?.GetGachaPrice() ?? 0;
        if (credits >= price)
        {
            Buy(price);
            return;
        }
        // Type 1 shows the dialog; any other value falls through to this panel with the price on
        // it.
        if (FirebaseHelper.GetInt("NoMoneyForGachaType", 1) == 1)
        {
            ShowNoMoneyDialog();
            return;
        }
        // A flag left set would make Update skip its checks while the panel is open.
        waitingForOpenPanel = false;
        gameObject.SetActive(true);
        if (GachaPrice is not null) GachaPrice.text = Economics.FormatCredit(price);
        AppManager.AnalyticsEvent("GachaOffer", new Dictionary<string, object> { ["affordable"] = credits >= price });
    }

    /// <summary>The buy button: at the current price.</summary>
    public void Buy()
    {
        FingerPanel.Instance?.Hide();
        Buy(Eco?.GetGachaPrice() ?? 0);
    }

    public void Buy(int price)
    {
        var eco = Eco;
        // The balance is tested again here because the panel's buy button also comes this way,
        // possibly long after Show compared the two.
        if ((eco?.Credits ?? 0) >= price)
        {
            Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("BuyDIYElement");
            eco?.AddCredits(-price, "gachaBuy", true);
            GachaManager.instance?.BuyGacha();
            // The credits are gone and the pack has been added before the coroutine starts, so the
            // coroutine only handles the presentation.
            Runner.StartCoroutine(Purchase());
            return;
        }
        Hide();
        // With too few credits the first way out that applies is taken: the store tab if the
        // gallery is open, else the store panel, and the no-money dialog only if that panel did
        // not show.
        if (SlimeGallery.IsGalleryActive)
        {
            SlimeGallery.Instance!.ChangeGroup(SlimeGallery.Group.Store);
            return;
        }
        if (StorePanel.Instance?.Show("GachaBuyPanel", null, null) ?? false) return;
        eco?.InfoPanelShow(true, false, true, true, false);
        NoMoneyForGacha?.SetActive(true);
    }

    IEnumerator Purchase()
    {
        waitingForOpenPanel = true;
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow(false);
        // The finally block takes the busy cover away and clears the flag even if showing the open
        // panel throws; otherwise the player would stay blocked.
        try
        {
            yield return new WaitForSeconds(0.7f);
            GachaOpenPanel.Instance?.Show(GachaSource.Buy, GachaSource.None, null);
        }
        finally
        {
            Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
            waitingForOpenPanel = false;
            Hide();
        }
        // In fast mode the pack opens without a tap, 0.7 s after the open panel was shown and
        // about 1.4 s after the purchase.
        if (FirebaseHelper.GetInt("FastGachaMode", 0) == 1)
        {
            yield return new WaitForSeconds(0.7f);
            GachaOpenPanel.Instance?.Open();
        }
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>Too few credits: the bar shows how far the balance is from the price.</summary>
    public void ShowNoMoneyDialog()
    {
        var eco = Eco;
        eco?.InfoPanelShow(true, false, true, true, false);
        int credits = eco?.Credits ?? 0;
        int price = eco?.GetGachaPrice() ?? 0;
        // The bar never looks quite empty or full: 50 of 200 credits gives 0.25, 5 of 200 gives
        // 0.025 and is raised to 0.1, 195 of 200 gives 0.975 and is cut to 0.9. A price of 0
        // avoids the division and ends at 0.9.
        float target = Math.Clamp(price > 0 ? credits / (float)price : 1f, 0.1f, 0.9f);
        if (ProgressText is not null) ProgressText.text = Economics.FormatCredit(credits) + " / " + Economics.FormatCredit(price);
        NoMoneyForGacha?.SetActive(true);
        if (fill is not null) StopCoroutine(fill);
        if (ProgressAmount is not null) ProgressAmount.fillAmount = 0f;
        fill = Runner.StartCoroutine(Fill(target));
    }

    IEnumerator Fill(float target)
    {
        for (float t = 0f; t < 1.5f; t += Time.DeltaTime)
        {
            // With a target of 0.25, the bar stands at 0.125 after 0.75 s, half of the time, as
            // the sine ease is at 0.5 there.
            if (ProgressAmount is not null) ProgressAmount.fillAmount = target * Easings.SineEaseInOut(t / 1.5f);
            yield return null;
        }
        // The loop's last frame falls short of 1.5 s, so the exact target is set once more at the
        // end.
        if (ProgressAmount is not null) ProgressAmount.fillAmount = target;
    }

    /// <summary>Back from the no-money dialog: the info bar with its about and missions buttons.</summary>
    public void RestoreInfoPanel()
    {
        Eco?.InfoPanelShow(true, false, true, true, true);
        NoMoneyForGacha?.SetActive(false);
    }

    /// <summary>The no-money dialog's store button: the gallery's store tab, or the store panel.</summary>
    public void OpenStoreFromNoMoney()
    {
        // Closes the dialog and resets the info bar first, so that neither stays over the store
        // that opens next.
        RestoreInfoPanel();
        if (SlimeGallery.IsGalleryActive) SlimeGallery.Instance!.ChangeGroup(SlimeGallery.Group.Store);
        else StorePanel.Instance?.Show("GachaBuyPanel", null, null);
    }

    public void ShowCountdown(TimeSpan span)
    {
        if (!ShowCountdownAllowed)
        {
            Counter?.SetActive(false);
            return;
        }
        // Fractions are dropped, so 61.9 s and 61.2 s both give 61 and the text is rebuilt only
        // when the whole second changes.
        long seconds = (long)span.TotalSeconds;
        if (seconds != lastCountdownTotalSecond)
        {
            if (GachaCountdown is not null) GachaCountdown.text = GachaInfoPanel.CountdownText(span);
            lastCountdownTotalSecond = seconds;
        }
        Counter?.SetActive(true);
    }

    public void HideCountdown() => Counter?.SetActive(false);

    /// <summary>Developer button: spends every credit.</summary>
    public void OnDebugReset()
    {
        if (!DEBUG_RESET_COINS || Eco is not { } eco) return;
        eco.AddCredits(-eco.Credits, "other", true);
    }

    protected override void Update()
    {
        // While a purchase is being handed over, the check below must not hide the panel; Purchase
        // hides it itself.
        if (waitingForOpenPanel) return;
        // A pack already in hand leaves nothing to buy here, so the panel closes by itself.
        if (GachaManager.GachaCount > 0)
        {
            Hide();
            return;
        }
        // An editor shortcut: a price of 0 passes the balance test even with no credits, so the
        // pack costs nothing.
        if (GameUtils.isEditorLeftShiftDown) Buy(0);
    }
}
