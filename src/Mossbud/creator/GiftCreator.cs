/*
 * Runs the gift wizard on MainPanel: Init opens it and resets its pages, the colour buttons tint
 * first the box and then the ribbon, and leaving the ribbon page builds a long link and requests a
 * short one. A coroutine polls that request while the busy panel is up, then passes the short link
 * to the social share flow, whose callback pays the credits. The isActive flag ties the steps
 * together: Init sets it, OnFinalize clears it, and the waiting coroutine gives up once it is
 * false. Init has to come first, because it also loads the credit settings the payout reads.
 */
using Mossbud.Common;
using System.Collections;
using System.Globalization;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// Wraps the player's own slime as a gift: a box colour, a ribbon colour, then the link (asked of
/// the link service, which answers a frame later on the desktop) shared through the share flow.
/// Sending pays the remote gift credits at most once per opening and after the remote pause.
/// </summary>
public sealed class GiftCreator : Component
{
    public const string GIFT_SEND_USED_KEY = "GiftSendUsed";
    /// <summary>
    /// Time of the last payout, kept in preferences so that the pause between payouts outlasts the
    /// panel and the session.
    /// </summary>
    public const string LAST_GIFT_CREDIT_TIME_KEY = "LastGiftCreditCoinsTime";
    public const float ColorTransition = 0.35f;
    /// <summary>
    /// Seconds of waiting for the link before the busy panel offers its own close button.
    /// </summary>
    public const float BusyCloseDelay = 5f;

    public Color defaultBoxColor = Palette.Hex("#F4EEF6");
    public Color defaultRibbonColor = Palette.Hex("#D9CCE0");
    public Slimer? slimer;
    public SlimeLegacySocial? social;
    /// <summary>"GiftCreatePanel" of the common canvas, handed over by the scene builder.</summary>
    public GameObject? MainPanel;
    public GameObject? GiftCreateBusyPanel;
    public GameObject? CoinOrigin;
    /// <summary>
    /// Set when a colour button is pressed. The default colours are only painted on the images and
    /// never copied here; the next button stays hidden until a colour is picked, so the link
    /// carries a chosen colour.
    /// </summary>
    public Color boxColor;
    public Color ribbonColor;
    public bool isActive;
    /// <summary>
    /// Shared by the box and ribbon pages, so the first ribbon pick also clears the mark on the box
    /// button.
    /// </summary>
    public GameObject? prevSelectedButton;
    /// <summary>
    /// Zero turns the send credits off; any other value is treated alike.
    /// </summary>
    public int giftCreditMode;
    public int giftCreditCoins;
    /// <summary>
    /// Pause between payouts, in minutes.
    /// </summary>
    public int giftCreditMinTimelapse;
    public bool giftCreditGiven;
    /// <summary>The long link of the last request (logged and shared).</summary>
    public string longLink = "";

    public static GiftCreator? Instance => Sole<GiftCreator>.Instance;

    protected override void Awake()
    {
        Sole<GiftCreator>.Claim(this);
        MainPanel?.SetActive(false);
        if (MainPanel is not null) GiftCreateBusyPanel ??= Child("GiftCreateBusyPanel");
        slimer = GetComponent<Slimer>();
    }

    /// <summary>
    /// Null when there is no panel or no child of that name; callers use null-conditional access,
    /// so a missing part is skipped rather than failing the whole step.
    /// </summary>
    GameObject? Child(string name) => MainPanel is null ? null : GameUtils.FindDeepChild(MainPanel.transform, name)?.gameObject;

    void Show(string name, bool shown) => Child(name)?.SetActive(shown);

    /// <summary>The live slime is the player's own saved slime and the remote settings are in.</summary>
    public bool IsGiftAvailable()
    {
        var s = slimer ?? Slimer.Instance;
        return Kestovar.SDK.FirebaseHelper.IsInitialized && s is not null && s.uiElement.isLocal && s.uiElement.isUser;
    }

    public bool Init()
    {
        // A new opening may pay again, subject to the pause stored in preferences.
        giftCreditGiven = false;
        giftCreditMode = Kestovar.SDK.FirebaseHelper.GetInt("CreditsGiftMode", 0);
        giftCreditMinTimelapse = Kestovar.SDK.FirebaseHelper.GetInt("CreditsGiftMinTimelapse", 0);
        giftCreditCoins = Kestovar.SDK.FirebaseHelper.GetInt("CreditsGift", 0);
        // Written before the checks below, so an opening that is refused or offline is recorded
        // too.
        Prefs.SetInt(GIFT_SEND_USED_KEY, 1);
        var s = slimer ?? Slimer.Instance;
        // Throws instead of returning false, so callers should ask IsGiftAvailable first. It also
        // fires when the remote settings are not in yet; a missing slime prints both flags as
        // False.
        if (!IsGiftAvailable())
            throw new ArgumentException("Slime is not gift compatible. isLocal=" + (s?.uiElement.isLocal ?? false ? "True" : "False")
                + ", isUser=" + (s?.uiElement.isUser ?? false ? "True" : "False"));
        // Returns before isActive is set or a panel is shown, so there is nothing to close
        // afterwards.
        if (!GiftLinkServices.Service.IsReachable)
        {
            AppManager.ShowNotification(GameText.T("gift.offline", "No internet connection. Please connect."));
            InAppMessage.Show(GameText.T("gift.offline", "No internet connection. Please connect."));
            return false;
        }
        isActive = true;
        MainPanel?.SetActive(true);
        GiftCreateBusyPanel?.SetActive(false);
        PetScreenMenus.Hide();
        // Added only when credits are on offer, as the credit info panel is shown then too. The
        // component stays on the panel, and the GetComponent test keeps a later opening from
        // adding a second one.
        if (giftCreditCoins > 0 && MainPanel is not null && MainPanel.GetComponent<LowerByTransformHeight>() is null)
            MainPanel.AddComponent<LowerByTransformHeight>();
        if (MainPanel is not null && s is not null && GameUtils.DeepChild<CanisterHolder>(MainPanel.transform, "CanisterHolder") is { } holder)
        {
            holder.Set(s);
            holder.Play(Canister.AnimType.Fall);
        }
        Show("BoxColorPanel", true);
        Show("RibbonColorPanel", false);
        Show("GiftSharePanel", false);
        Show("BoxColorNextButton", false);
        Show("RibbonColorNextButton", false);
        SetImages("BoxImage", defaultBoxColor);
        SetImages("RibbonImage", defaultRibbonColor);
        Show("CloseGiftCreateBtn", true);
        CoinOrigin = Child("GiftSharePanel1");
        AppManager.AnalyticsEvent("GiftCreateInit");
        AppManager.SetAnalyticsScreen("GiftCreate", "GiftCreate");
        GiftTipPanel.OnGiftInit();
        if (prevSelectedButton is not null) GameUtils.FindDeepChild(prevSelectedButton.transform, "Selected")?.gameObject.SetActive(false);
        if (giftCreditCoins > 0) Economics.Instance?.InfoPanelShow(true, false, false, true, false);
        return true;
    }

    void SetImages(string prefix, Color c)
    {
        foreach (var n in new[] { "Top", "Bottom" })
            if (MainPanel is not null && GameUtils.DeepChild<UiImage>(MainPanel.transform, prefix + n) is { } img) img.color = c;
    }

    public void OnChangeBoxColor(GameObject button) => ChangeColor(button, true);
    public void OnChangeRibbonColor(GameObject button) => ChangeColor(button, false);

    void ChangeColor(GameObject button, bool box)
    {
        // The old mark goes before the new one is set, so pressing the same button twice leaves it
        // marked.
        if (prevSelectedButton is not null) GameUtils.FindDeepChild(prevSelectedButton.transform, "Selected")?.gameObject.SetActive(false);
        GameUtils.FindDeepChild(button.transform, "Selected")?.gameObject.SetActive(true);
        var c = GameUtils.DeepChild<UiImage>(button.transform, "Color")?.color ?? Color.White;
        // The choice is stored at once; the coroutine below only animates the images, so moving on
        // during the blend does not affect the link.
        if (box) boxColor = c; else ribbonColor = c;
        StartCoroutine(ChangeColorCR(c, box ? "BoxImage" : "RibbonImage"));
        Show(box ? "BoxColorNextButton" : "RibbonColorNextButton", true);
        prevSelectedButton = button;
    }

    /// <summary>The box or ribbon images blend to the colour in 0.35 s; nothing when they are there already.</summary>
    public IEnumerator ChangeColorCR(Color target, string prefix)
    {
        if (MainPanel is null) yield break;
        var top = GameUtils.DeepChild<UiImage>(MainPanel.transform, prefix + "Top");
        var bottom = GameUtils.DeepChild<UiImage>(MainPanel.transform, prefix + "Bottom");
        if (top is null) yield break;
        // The top image's colour is the start for both halves, so the bottom one follows it even
        // if it differed.
        var start = top.color;
        if (start == target) yield break;
        float t0 = Time.TimeSinceStart;
        while (Time.TimeSinceStart < t0 + ColorTransition)
        {
            // The fraction is elapsed time over the transition: 0.07 s in, 0.07 / 0.35 gives 0.2,
            // a fifth of the way to the target.
            var c = Color.Lerp(start, target, Math.Clamp((Time.TimeSinceStart - t0) / ColorTransition, 0f, 1f));
            top.color = c;
            if (bottom is not null) bottom.color = c;
            yield return null;
        }
    }

    public void OnChangeBoxColorNext()
    {
        Show("BoxColorPanel", false);
        Show("RibbonColorPanel", true);
    }

    public void OnChangeRibbonColorNext()
    {
        Show("RibbonColorPanel", false);
        // Covers only reading the slime and starting the request. A request that fails later is
        // handled in WaitForLinkCreationTask.
        try { CreateGiftDynamicLink(); }
        catch (Exception e) when (e is IOException or SlimeFormatException or UnauthorizedAccessException)
        {
            // The slime's file cannot be read: no gift of it.
            Log.Error("The gift cannot be made: " + e.Message);
            InAppMessage.Show(GameText.T("gift.create.failed", "Unable to send gift. Please try again later."));
            OnFinalize();
        }
    }

    /// <summary>The long link of the live slime's file with the chosen colours and (when shared) its label.</summary>
    public string CreateLongGiftLink(bool doubleEscape = false)
    {
        var s = slimer ?? Slimer.Instance ?? throw new InvalidOperationException("No live slime to wrap");
        var shareString = SlimeStorage.GetBase64CompressedSlimeData(s.slimeName);
        // With the remote switch off the label is empty, but the link still carries its "l" part,
        // which the receiver looks up by key.
        var label = Kestovar.SDK.FirebaseHelper.GetBool("ShareLabelEnabled", true) ? s.displayLabel : "";
        Log.Info(">>>>>>>> escaping: " + label + " => " + GiftLink.Escape(label));
        return GiftLink.LongLink(label, boxColor, ribbonColor, shareString);
    }

    void CreateGiftDynamicLink()
    {
        AppManager.CrashlyticsLog("creating gift dynamic link");
        longLink = CreateLongGiftLink();
        Log.Info(">>>>>>>>>>> gift url raw (" + longLink.Length + "): " + LogText.Shorten(longLink));
        // The "link" entry is just the bare slime page; the full gift link goes to the service as
        // its own argument.
        var parameters = new Dictionary<string, string>
        {
            ["link"] = SlimeLinks.SlimePage,
            ["domainUriPrefix"] = GiftLink.LinkDomain,
            ["ibi"] = "com.kestovar.wobblecraft",
            ["imv"] = GiftLink.MIN_APP_VERSION,
            ["apn"] = "com.kestovar.wobblecraft",
            ["amv"] = GiftLink.MIN_ANDROID_VERSION.ToString(CultureInfo.InvariantCulture),
            ["st"] = "Wobblecraft",
            ["sd"] = GameText.T("Click here to see my slime gift!", "Click here to see my slime gift!"),
            ["si"] = SlimeLinks.WebHost + "/slime/slime-gift-400x300.png",
            ["path"] = "UNGUESSABLE",
        };
        Log.Info(">>>>>>>>>>>>> long dynamic link (" + longLink.Length + "): " + GiftLink.LinkDomain);
        var request = GiftLinkServices.Service.Request(longLink, parameters);
        StartCoroutine(WaitForLinkCreationTask(request));
    }

    IEnumerator WaitForLinkCreationTask(GiftLinkRequest request)
    {
        AppManager.CrashlyticsLog("Waiting for dynamic link");
        float start = Time.TimeSinceStart;
        // Closing is withheld at first; the busy panel's button appears only after BusyCloseDelay.
        Show("CloseGiftCreateBtn", false);
        var busyClose = GiftCreateBusyPanel is null ? null : GameUtils.FindDeepChild(GiftCreateBusyPanel.transform, "BusyCloseBtn")?.gameObject;
        busyClose?.SetActive(false);
        GiftCreateBusyPanel?.SetActive(true);
        while (true)
        {
            yield return null;
            if (Time.TimeSinceStart - start > BusyCloseDelay) busyClose?.SetActive(true);
            // Tested before completion, so a link that arrives after the panel was closed is
            // dropped and no share page opens.
            if (!isActive)
            {
                Log.Error("Aborting GetShortLinkAsync since creator is no longer active");
                yield break;
            }
            // Reading IsCompleted is what turns an answered request from Pending to Succeeded, so
            // this poll must keep running for the status to change.
            if (request.IsCompleted) break;
        }
        GiftCreateBusyPanel?.SetActive(false);
        Show("CloseGiftCreateBtn", true);
        switch (request.status)
        {
            case GiftLinkRequest.Status.Cancelled:
                Log.Error("GetShortLinkAsync was canceled.");
                OnFinalize();
                break;
            case GiftLinkRequest.Status.Failed:
            {
                var message = string.Join(", ", request.errors);
                Log.Error("GetShortLinkAsync encountered an aggregated error: " + message);
                AppManager.ShowNotification(GameText.T("gift.create.failed", "Unable to send gift. Please try again later."));
                InAppMessage.Show(GameText.T("gift.create.failed", "Unable to send gift. Please try again later."));
                AppManager.AnalyticsEvent("GiftCreateError", new Dictionary<string, object> { ["error"] = message });
                OnFinalize();
                break;
            }
            // Only Succeeded gets here, since the loop does not end normally while the request is
            // Pending.
            default:
                AppManager.AnalyticsEvent("GiftCreateReady");
                Log.Info("Generated short link " + LogText.Shorten(request.shortLink));
                social ??= SlimeLegacySocial.Instance;
                social?.InitShare("", "ShareGift", request.shortLink, request.shortLink);
                Show("GiftSharePanel", true);
                if (request.warnings.Count > 0) Log.Warning("Received warnings from GetShortLinkAsync: " + string.Join(", ", request.warnings));
                AppManager.CrashlyticsLog("Finished waiting for dynamic link, share is ready");
                break;
        }
    }

    public void OnShare(string shareType)
    {
        social ??= SlimeLegacySocial.Instance;
        social?.ShareRecording(shareType, gameObject, PostShareGiftHandler);
    }

    public void PostShareGiftHandler(string target, bool gift)
    {
        AppManager.CrashlyticsLog("After sharing gift");
        if (giftCreditCoins > 0 && EligibleForCoins())
        {
            // The flag and the date are set now, not in the delayed action, so a second share
            // callback within those two frames finds the gift already paid.
            giftCreditGiven = true;
            // A local copy, so an Init that reloads the settings before the delayed action runs
            // cannot change the amount paid.
            int coins = giftCreditCoins;
            GameUtils.DelayedFrameActionInvoke(this, () =>
            {
                Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(coins, "Gift", false);
                CoinCollector.Instance?.Fly(CoinOrigin, coins);
            }, 2);
            GameUtils.SetPrefsDate(LAST_GIFT_CREDIT_TIME_KEY, World.Current.Clock.UtcNow);
        }
        (social ?? SlimeLegacySocial.Instance)?.PostShareHandler(target, true);
    }

    /// <summary>
    /// The first payout ever needs only a nonzero mode. After that the pause must be exceeded, not
    /// just reached: with a setting of 60, exactly 60 minutes is refused and 60.5 is accepted. With
    /// 0 the flag still blocks a second payout in the same opening.
    /// </summary>
    public bool EligibleForCoins()
    {
        if (giftCreditMode == 0) return false;
        if (!Prefs.HasKey(LAST_GIFT_CREDIT_TIME_KEY)) return true;
        var last = GameUtils.TryGetPrefsDate(LAST_GIFT_CREDIT_TIME_KEY, DateTime.MinValue);
        return (World.Current.Clock.UtcNow - last).TotalMinutes > giftCreditMinTimelapse && !giftCreditGiven;
    }

    public void OnCancel() => OnFinalize();

    /// <summary>
    /// True only for the call that really closes the panel; a repeated call returns early and
    /// leaves the menus alone. Clearing isActive also stops a pending link wait.
    /// </summary>
    public bool OnFinalize()
    {
        if (!isActive) return false;
        isActive = false;
        MainPanel?.SetActive(false);
        PetScreenMenus.Show();
        return true;
    }
}
