using Mossbud.Common;
using System.Collections;
using System.Globalization;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// Opens a gift link another player made: checks its versions and parts, paints the box in the
/// sender's colours and shows a dialog; opening it decodes the slime (through the slime layer's
/// bounded reader) into the live slime, saves it as a gift and shows it in its jar. The jar's
/// opening pays the receive credits once per gift. A gift saved but not yet paid is noted on disk
/// before its file is written, so a gift whose jar never opened (the game closed or killed in
/// between) is paid at the next start or the next opening of its link. Everything in a link is another player's data:
/// a part that fails a check ends on the unable path, logged, with nothing written.
/// </summary>
public sealed class GiftReceiver : Component
{
    public const string PAID_GIFTS_KEY = "GiftsPaid";
    public const int MaxPaidGifts = 500;
    /// <summary>Gifts saved whose jar has not opened yet: paid at the next start or the next opening of their link.</summary>
    public const string UNPAID_GIFTS_KEY = "GiftsUnpaid";
    public const int MaxUnpaidGifts = 50;

    public Slimer? slimer;
    public SlimeGallery? slimeGallery;
    /// <summary>"GiftRecievePanel" of the common canvas, handed over by the scene builder.</summary>
    public GameObject? MainPanel;
    public Color boxColor, ribbonColor;
    public bool isActive;
    public string label = "";
    public Dictionary<string, string> query = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> receivedGifts = new(StringComparer.Ordinal);
    /// <summary>The uuid of the gift on show (paid for at most once).</summary>
    public string giftUuid = "";

    public static GiftReceiver? Instance => Sole<GiftReceiver>.Instance;

    public bool IsActive => isActive;

    protected override void Awake()
    {
        Sole<GiftReceiver>.Claim(this);
        MainPanel?.SetActive(false);
    }

    protected override void Start()
    {
        slimeGallery = SlimeGallery.Instance;
        slimer = Slimer.Instance;
    }

    GameObject? Child(string name) => MainPanel is null ? null : GameUtils.FindDeepChild(MainPanel.transform, name)?.gameObject;

    public void Init(string link)
    {
        AppManager.CrashlyticsLog("Init gift receiver: " + LogText.Shorten(link ?? ""));
        if (string.IsNullOrEmpty(link)) return;
        var key = GameUtils.Hash(link);
        if (receivedGifts.TryGetValue(key, out var count))
        {
            receivedGifts[key] = count + 1;
            if (count + 1 == 2)
            {
                Notify(GameText.T("gift.unable", "Unable to open gift"));
                AppManager.AnalyticsEvent("GiftRecieveAgain");
            }
            return;
        }
        receivedGifts[key] = 1;
        label = "";
        try
        {
            if (link.Length > GiftLink.MaxLinkLength)
                throw new ArgumentException("The link is " + link.Length + " characters long; at most " + GiftLink.MaxLinkLength + " are read");
            query = GameUtils.GetUriQueryParams(link);

            var v = SlimeStorage.StrToVer(query["v"], '.');
            long num = SlimeStorage.VerToNum(v);
            if (num < SlimeStorage.VerToNum(2, 1, 0)) throw new ArgumentException("Invalid version: " + SlimeStorage.VerToStr(v, '.'));
            if (num > SlimeStorage.VerToNum(SlimeStorage.currentVersion))
            {
                ShowUpdateRequired();
                return;
            }
            if (query.TryGetValue("imv", out var imv) && GiftLink.NeedsNewerApp(imv, VersionManager.CURRENT_VERSION))
            {
                ShowUpdateRequired();
                return;
            }

            label = Kestovar.SDK.FirebaseHelper.GetBool("ShareLabelEnabled", true)
                ? SlimeCreator.NormalizeLabel(query["l"], SlimeCreator.DefaultLabelCharLimit)
                : "";
            boxColor = ParseColor(query["cb"], "cb");
            ribbonColor = ParseColor(query["cr"], "cr");
            PaintBox(boxColor, ribbonColor);

            Child("LoadingPanel")?.SetActive(false);
            Child("OpenBoxPanel")?.SetActive(false);
            Child("DialogPanel")?.SetActive(true);
            Child("DialogBG")?.SetActive(true);
            if (MainPanel is not null && GameUtils.DeepChild<Text>(MainPanel.transform, "FromLabel") is { } from)
                from.text = label.Length > 0 ? BidiText.ToVisual(label) : GameText.T("gift.from.nolabel", "A slime, just for you!");
            isActive = true;
            MainPanel?.SetActive(true);
            PetScreenMenus.Hide();
            AppManager.SetAnalyticsScreen("GiftReceive", "GiftReceive");
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or FormatException or UriFormatException or OverflowException)
        {
            Log.Warning("Error opening gift: " + e.Message);
            BackToSavedSlime();
            ShowUnableMessage();
            AppManager.LogException("Caught Exception in GiftReceiver.Init", e);
        }
    }

    static Color ParseColor(string value, string key)
    {
        if (!GiftLink.IsHexColor(value) || !Color.TryParseHex("#" + value, out var c))
            throw new ArgumentException("Unable to parse " + key + ": " + LogText.Shorten(value));
        return c;
    }

    void PaintBox(Color box, Color ribbon)
    {
        if (MainPanel is null) return;
        foreach (var img in MainPanel.GetComponentsInChildren<UiImage>(true))
        {
            var n = img.gameObject.Name;
            if (n is "BoxImageTop" or "BoxImageBottom") img.color = box;
            else if (n is "RibbonImageTop" or "RibbonImageBottom") img.color = ribbon;
        }
    }

    public void OnOpenGiftClick() => StartCoroutine(LoadGiftCR());

    /// <summary>Decodes the gift into the live slime, saves it as a gift and shows its jar.</summary>
    IEnumerator LoadGiftCR()
    {
        AppManager.CrashlyticsLog("Loading gift");
        Child("DialogPanel")?.SetActive(false);
        Child("DialogBG")?.SetActive(false);
        Child("LoadingPanel")?.SetActive(true);
        yield return null;
        yield return null;
        var s = slimer ??= Slimer.Instance;
        if (s is null)
        {
            Log.Error("Error in LoadGiftCR: no live slime");
            OnFinalize();
            yield break;
        }
        yield return s.WaitForChangeSlime(10);

        string error = "General Error";
        bool decoded = false;
        try
        {
            bool missing = false;
            try
            {
                if (!query.TryGetValue("d", out var d)) throw new ArgumentException("The gift carries no slime");
                SlimeStorage.CreateSlimeFromBase64Compressed(d, data => data.Apply(s, default, false));
                s.displayLabel = label;
            }
            catch (MissingSlimeElementException e)
            {
                Log.Warning("Missing elements while creating gift slime: " + e.Message);
                missing = true;
            }
            if (missing)
            {
                error = "";
                BackToSavedSlime();
                ShowUpdateRequired();
                OnFinalize();
                yield break;
            }
            if (string.IsNullOrEmpty(s.slimeUUID))
            {
                error = "Missing slime UUID";
                throw new ArgumentException("Missing slime UUID");
            }
            // The uuid and jar name the gift's file: plain tokens only.
            if (!GiftLink.IsPlainToken(s.slimeUUID)) throw new ArgumentException("The gift's uuid is not a plain token");
            if (!GiftLink.IsPlainToken(s.canisterID, allowEmpty: true)) throw new ArgumentException("The gift's jar name is not a plain token");
            giftUuid = s.slimeUUID;
            var gallery = SlimeGalleryBasic.Instance ?? throw new InvalidOperationException("No slime list to look the gift up in");
            if (gallery.SlimeUuidExists(s.slimeUUID))
            {
                error = "";
                // saved before, its jar never opened: paid now, once
                if (IsUnpaid(giftUuid)) PayGift(giftUuid);
                var entry = gallery.GetSlimeUIFromUuid(s.slimeUUID);
                s.InitPlayMode();
                s.OnChangeSlime(entry.name, "gift");
                Notify(GameText.T("gift.opening", "Opening Gift") + LabelSuffix());
                AppManager.AnalyticsEvent("GiftRecieveAgain");
                OnFinalize();
                PetScreenMenus.Show();
                yield break;
            }
            decoded = true;
        }
        finally
        {
            // Left by an error (or stopped) while the guard stands: the unable path.
            if (!decoded && error.Length > 0) Fail(error);
        }
        yield return null;

        bool ok = false;
        try
        {
            s.EnableSlimeGraphics();
            s.InitPlayMode();
            // On disk before the gift's file: a gift saved is never a gift lost unpaid.
            SetUnpaid(giftUuid, true);
            World.Current.Prefs.Flush();
            s.InitSlimeAndSave(false, false, false, "");
            s.OnChangeSlime(s.slimeName, "gift");
            Child("LabelBackground")?.SetActive(label.Length > 0);
            if (MainPanel is not null && GameUtils.DeepChild<Text>(MainPanel.transform, "GiftLabel") is { } t) t.text = BidiText.ToVisual(label);
            ok = true;
        }
        finally
        {
            if (!ok) Fail(error);
        }
        MainPanel?.SetActive(true);
        isActive = true;
        yield return s.WaitForChangeSlime(10);
        yield return null;
        Child("LoadingPanel")?.SetActive(false);
        Child("OpenBoxPanel")?.SetActive(true);
        // The jar wakes with its panel: it takes the picture once it is there.
        if (MainPanel is not null && GameUtils.DeepChild<CanisterHolder>(MainPanel.transform, "CanisterHolder") is { } holder)
        {
            holder.Set(SlimeGalleryBasic.Instance?.GetSlimeImage(s.slimeName) ?? s.GetSlimeIconTexture(), label, s.canisterID);
            holder.Play(Canister.AnimType.Fall);
        }
        AppManager.AnalyticsEvent("GiftRecieve", null, true);
        var economics = Economics.Instance;
        infoPanelBefore = economics?.CurrentInfoPanel;
        economics?.InfoPanelShow(true, false, false, true, false);
    }

    Economics.InfoPanelState? infoPanelBefore;

    void BackToSavedSlime()
    {
        if (slimer is { isChangeInProgress: false } s) s.ChangeToSavedSlime();
    }

    void Fail(string error)
    {
        BackToSavedSlime();
        ShowUnableMessage();
        AppManager.LogException("Error in LoadGiftCR: " + error);
        OnFinalize();
        PetScreenMenus.Show();
    }

    /// <summary>The jar opens: the receive credits, once for each gift ever received.</summary>
    public void OnOpenCan()
    {
        if (giftUuid.Length == 0 || !PayGift(giftUuid)) return;
        if (Economics.Instance is { } economics) CoinCollector.Instance?.Fly(Child("Gift"), economics.CreditsGiftReceive);
    }

    /// <summary>
    /// Pays a gift's receive credits unless it was paid before, and clears its unpaid note. The
    /// credits, the paid list and the note are preferences, so they reach the disk together.
    /// </summary>
    static bool PayGift(string uuid)
    {
        var economics = Economics.Instance;
        if (economics is null) return false;
        SetUnpaid(uuid, false);
        if (!MarkPaid(uuid)) return false;
        economics.GiftReceiveCreditAward();
        return true;
    }

    /// <summary>
    /// The start's look at gifts saved whose jar never opened: each one the gallery holds is paid
    /// (once); a note whose gift never reached the gallery is dropped (its link saves and notes it again).
    /// </summary>
    public static void PayUnpaidGifts()
    {
        var unpaid = UnpaidGifts();
        if (unpaid.Count == 0 || Economics.Instance is null || SlimeGalleryBasic.Instance is not { } gallery) return;
        foreach (var uuid in unpaid)
        {
            if (gallery.SlimeUuidExists(uuid))
            {
                if (PayGift(uuid)) Log.Info("A gift saved before its jar opened is paid now");
            }
            else SetUnpaid(uuid, false);
        }
    }

    static List<string> UnpaidGifts() => Prefs.GetString(UNPAID_GIFTS_KEY, "").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    static bool IsUnpaid(string uuid) => UnpaidGifts().Contains(uuid);

    static void SetUnpaid(string uuid, bool unpaid)
    {
        var list = UnpaidGifts();
        if (unpaid == list.Contains(uuid)) return;
        if (unpaid)
        {
            list.Add(uuid);
            if (list.Count > MaxUnpaidGifts) list.RemoveRange(0, list.Count - MaxUnpaidGifts);
        }
        else list.Remove(uuid);
        if (list.Count == 0) Prefs.DeleteKey(UNPAID_GIFTS_KEY);
        else Prefs.SetString(UNPAID_GIFTS_KEY, string.Join(' ', list));
    }

    /// <summary>Remembers a paid gift (the newest 500); false when it was paid before.</summary>
    public static bool MarkPaid(string uuid)
    {
        var paid = Prefs.GetString(PAID_GIFTS_KEY, "").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (paid.Contains(uuid)) return false;
        paid.Add(uuid);
        if (paid.Count > MaxPaidGifts) paid.RemoveRange(0, paid.Count - MaxPaidGifts);
        Prefs.SetString(PAID_GIFTS_KEY, string.Join(' ', paid));
        return true;
    }

    public void OnCancel() => OnFinalize();

    /// <summary>Closes the panel and reloads the live slime's slime.</summary>
    public void OnClose()
    {
        OnFinalize();
        if (infoPanelBefore is { } before) Economics.Instance?.InfoPanelShow(before);
        infoPanelBefore = null;
        PetScreenMenus.Show();
        if (slimer is { } s && !s.isChangeInProgress) s.OnChangeSlime(s.slimeName, "gift-close");
    }

    public bool OnFinalize()
    {
        AppManager.CrashlyticsLog("Finalizing gift receiver");
        MainPanel?.SetActive(false);
        if (!isActive) return false;
        isActive = false;
        return true;
    }

    /// <summary>The gift needs a newer game.</summary>
    public void ShowUpdateRequired()
    {
        var text = GameText.T("gift.update", "This gift requires a newer version of Mossbud.");
        AppManager.ShowUpdateDialog(text);
        InAppMessage.Show(text);
    }

    public void ShowUnableMessage() => Notify(GameText.T("gift.unable", "Unable to open gift") + LabelSuffix());

    string LabelSuffix() => label.Length == 0 ? "" : ":\n" + BidiText.ToVisual(label);

    static void Notify(string text)
    {
        AppManager.ShowNotification(text);
        InAppMessage.Show(text);
    }
}
