/*
 * Keeps the album's pack strip in step with the player's packs and credits. Init must run first:
 * it looks up the child objects, builds both offer blocks and registers the panel for
 * GachaManager.Update to find. That method then assigns GachaCount each frame and calls
 * ShowCountdown or HideCountdown. The GachaCount setter alone picks the visible block and stores
 * it in activeUnavailablePanel, which PointGacha later reads to aim the finger. Show refreshes
 * prices, icons and the hint, but leaves the choice of block to the setter.
 */
using Mossbud.Common;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// The card-pack strip of the album tab: the packs in hand with their open button, or, with none in
/// hand, a block that offers one at the pack price (a missing-credits variant when the player cannot
/// afford it). Fed every frame by the pack model; redraws only when the count or affordability changes.
/// </summary>
public sealed class GachaInfoPanel : MustInit.Item
{
    /// <summary>One offer block: found under a root by its child's name.</summary>
    public sealed class UnavailablePanel
    {
        public readonly GameObject Panel;
        public readonly Animator? PanelAnim;
        /// <summary>
        /// Optional decorations, except that the constructor insists on GetNowPriceBG; the rest may
        /// be null, so each use is null-checked.
        /// </summary>
        public readonly GameObject? GetNowContainer, GetNowPriceBG, SideIcon, CenterIcon, GetNowText, GetChestText, Counter;
        public readonly Text PriceText, GachaCountdown;

        /// <summary>
        /// Throws ArgumentException when the block itself, GetNowPriceBG, PriceText or
        /// GachaCountdown is missing, so a broken layout fails during Init and not on a later
        /// frame. The block starts hidden.
        /// </summary>
        public UnavailablePanel(GameObject root, string name)
        {
            Panel = GameUtils.FindDeepChild(root, name) ?? throw new ArgumentException("Missing " + name + " under " + root.Name);
            PanelAnim = Panel.GetComponent<Animator>();
            GetNowContainer = Child("GetNowContainer");
            GetNowPriceBG = GetNowContainer is null ? null : GameUtils.FindDeepChild(GetNowContainer, "GetNowPriceBG");
            if (GetNowPriceBG is null) throw new ArgumentException("Missing GetNowPriceBG under " + name);
            SideIcon = Child("SideIcon");
            CenterIcon = Child("CenterIcon");
            GetNowText = Child("GetNowText");
            GetChestText = Child("GetChestText");
            Counter = Child("Counter");
            PriceText = Child("PriceText")?.GetComponent<Text>() ?? throw new ArgumentException("Missing PriceText under " + name);
            GachaCountdown = Child("GachaCountdown")?.GetComponent<Text>() ?? throw new ArgumentException("Missing GachaCountdown under " + name);
            Panel.SetActive(false);
        }

        GameObject? Child(string n) => GameUtils.FindDeepChild(Panel, n);

        public void SetActive(bool on) => Panel.SetActive(on);

        /// <summary>
        /// Redraws the block's contents without showing or hiding the block itself. With allowBuy
        /// false, the buy container and side icon give way to the centre icon.
        /// </summary>
        public void Update(bool allowBuy)
        {
            GetNowContainer?.SetActive(allowBuy);
            SideIcon?.SetActive(allowBuy);
            CenterIcon?.SetActive(!allowBuy);
            GetNowPriceBG?.SetActive(FirebaseHelper.GetInt("GachaPriceShow", 1) > 0);
            var economics = Economics.Instance;
            int price = economics?.GetGachaPrice() ?? 0;
            // The pulse needs both something left to win and enough credits: at price 100 it runs
            // with 100 credits and stops at 99. Without an Economics instance both sides are 0, so
            // allowBuy alone decides.
            PanelAnim?.SetBool("Pulse", allowBuy && (economics?.Credits ?? 0) >= price);
            PriceText.text = Economics.FormatCredit(price);
            bool chest = GachaManager.GachaDesign == 2;
            GetChestText?.SetActive(chest);
            GetNowText?.SetActive(!chest);
        }
    }

    public static GachaInfoPanel? Instance => Sole<GachaInfoPanel>.Instance;

    public GameObject? GachaAvailablePanel;
    public Text? GachaCountText;
    public CanvasGroup? GachaOnboardHide;
    public UnavailablePanel? GachaUnavailablePanel, GachaMissingCoinsPanel;
    /// <summary>
    /// Both offer blocks, so that texts and counters can be updated together whichever one is
    /// visible.
    /// </summary>
    public readonly List<UnavailablePanel> unavailablePanels = new();
    public UnavailablePanel? activeUnavailablePanel;
    public bool hasEnoughCoins = true;
    /// <summary>
    /// Lies outside the real counts, so the first value GachaManager pushes, even 0, differs from
    /// it and forces a first draw.
    /// </summary>
    public int gachaCount = -9999;
    /// <summary>
    /// The whole second last written to the countdown texts; -1 makes the first non-negative span
    /// write them.
    /// </summary>
    public long lastCountdownTotalSecond = -1;
    /// <summary>
    /// Cached by RemoteConfigUpdated, because ShowCountdown can run every frame.
    /// </summary>
    public bool ShowCountdownAllowed;
    readonly List<UiImage> icons = new();

    public bool HasEnoughCoins => hasEnoughCoins;

    public override void Init()
    {
        Sole<GachaInfoPanel>.Claim(this);
        GachaAvailablePanel = GameUtils.FindDeepChild(gameObject, "GachaAvailablePanel");
        GachaOnboardHide = GameUtils.FindDeepChild(gameObject, "GachaOnboardHide")?.GetComponent<CanvasGroup>();
        GachaCountText = GachaAvailablePanel is null ? null : GameUtils.FindDeepChild(GachaAvailablePanel, "GachaCount")?.GetComponent<Text>();
        GachaAvailablePanel?.SetActive(false);
        // Removing the handler before adding it keeps a single subscription if Init runs again;
        // removing one that is absent does nothing.
        FirebaseHelper.RemoteConfigUpdateAction -= RemoteConfigUpdated;
        FirebaseHelper.RemoteConfigUpdateAction += RemoteConfigUpdated;
        // Lists are emptied before filling so that a repeated Init does not keep blocks or icons
        // twice.
        unavailablePanels.Clear();
        GachaUnavailablePanel = new UnavailablePanel(gameObject, "GachaUnavailablePanel");
        GachaMissingCoinsPanel = new UnavailablePanel(gameObject, "GachaMissingCoinsPanel");
        unavailablePanels.Add(GachaUnavailablePanel);
        unavailablePanels.Add(GachaMissingCoinsPanel);
        icons.Clear();
        // Icons of both designs are collected here; Show then switches them by name.
        icons.AddRange(GetComponentsInChildren<UiImage>(true).Where(i => i.gameObject.Name is "GachaIcon" or "GachaIconV2"));
        hasEnoughCoins = true;
        activeUnavailablePanel = GachaUnavailablePanel;
        HideCountdown();
        Hide();
    }

    /// <summary>
    /// The event is static and would otherwise keep calling, and holding on to, a destroyed panel.
    /// </summary>
    protected override void OnDestroy() => FirebaseHelper.RemoteConfigUpdateAction -= RemoteConfigUpdated;

    public void RemoteConfigUpdated() =>
        ShowCountdownAllowed = AppManager.DailyRewardMode != 0 && FirebaseHelper.GetBool("ShowGachaCountdownInGachaInfo", false);

    /// <summary>Shows the strip (the album tab, and after every claim).</summary>
    public void Show()
    {
        // The setting is read again on each showing, so the countdown does not depend on an update
        // event having arrived.
        RemoteConfigUpdated();
        gameObject.SetActive(true);
        // Must follow the activation above, since PointGacha returns at once while the object is
        // inactive.
        PointGacha();
        UpdateUnavailablePanels();
        int design = GachaManager.GachaDesign;
        // Design 2 turns on the "GachaIconV2" images and turns off the "GachaIcon" ones; design 1
        // does the reverse.
        foreach (var i in icons) i.gameObject.SetActive(i.gameObject.Name == "GachaIcon" ? design != 2 : design == 2);
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>The packs in hand, pushed every frame; the blocks are redrawn only on a change.</summary>
    public int GachaCount
    {
        get => gachaCount;
        set
        {
            var economics = Economics.Instance;
            int credits = economics?.Credits ?? 0;
            int price = economics?.GetGachaPrice() ?? 0;
            // Having exactly the price counts as enough. With no Economics instance this is 0 >=
            // 0, so true.
            bool enough = credits >= price;
            // Affordability is compared as well as the count: with 0 packs and a price of 100,
            // going from 90 to 120 credits must still swap the block.
            if (value == gachaCount && enough == hasEnoughCoins) return;
            gachaCount = value;
            hasEnoughCoins = enough;
            // The missing-credits block is used only while "GachaInfoMode" is 2, its default; in
            // other modes the ordinary block also serves a player who cannot pay.
            activeUnavailablePanel = !enough && FirebaseHelper.GetInt("GachaInfoMode", 2) == 2 ? GachaMissingCoinsPanel : GachaUnavailablePanel;
            if (GachaCountText is not null) GachaCountText.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // While the buy panel waits for the open panel, the offer block stays up even though a
            // pack is already counted.
            if (value <= 0 || (GachaBuyPanel.Instance?.WaitingForOpenPanel ?? false))
            {
                foreach (var p in unavailablePanels) p.SetActive(p == activeUnavailablePanel);
                UpdateUnavailablePanels();
                GachaAvailablePanel?.SetActive(false);
            }
            else
            {
                foreach (var p in unavailablePanels) p.SetActive(false);
                GachaAvailablePanel?.SetActive(true);
            }
        }
    }

    /// <summary>
    /// Refreshes hidden blocks too, so a block is current when it is later switched on. Without
    /// CreateData nothing counts as left to win, and buying is not offered.
    /// </summary>
    public void UpdateUnavailablePanels()
    {
        bool allowBuy = CreateData.Instance?.AnythingLeftInAlbum() ?? false;
        foreach (var p in unavailablePanels) p.Update(allowBuy);
    }

    public void ShowCountdown(TimeSpan span)
    {
        if (!ShowCountdownAllowed)
        {
            // Hides the counters on each call, so one already visible disappears once the setting
            // is turned off.
            foreach (var p in unavailablePanels) p.Counter?.SetActive(false);
            return;
        }
        // Fractions are dropped, so the texts are rewritten only when the second changes: 3725.4 s
        // becomes 3725 and reads "01:02:05", and a call at 3725.1 s writes nothing.
        long seconds = (long)span.TotalSeconds;
        if (seconds != lastCountdownTotalSecond)
        {
            var text = CountdownText(span);
            foreach (var p in unavailablePanels) p.GachaCountdown.text = text;
            lastCountdownTotalSecond = seconds;
        }
        // Outside the second check, because HideCountdown may have hidden the counters while the
        // second stayed the same.
        foreach (var p in unavailablePanels) p.Counter?.SetActive(true);
    }

    /// <summary>Hours, minutes and seconds of a span (days are not shown).</summary>
    public static string CountdownText(TimeSpan span) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);

    /// <summary>
    /// Leaves lastCountdownTotalSecond alone: the texts keep their content, so showing the same
    /// second again needs no rewrite.
    /// </summary>
    public void HideCountdown()
    {
        foreach (var p in unavailablePanels) p.Counter?.SetActive(false);
    }

    /// <summary>The first-purchase hint.</summary>
    public void PointGacha()
    {
        if (!gameObject.ActiveInHierarchy) return;
        // Below the required number of finished creations, 3 by default, no hint is given and a
        // finger already on screen is removed.
        if (GalleryServices.Creator.GetCompletedCreationCount() < FirebaseHelper.GetInt("OnboardGachaMinDIY", 3))
        {
            FingerPanel.Instance?.Hide();
            return;
        }
        GachaOnboardHide?.gameObject.SetActive(false);
        var manager = GachaManager.instance;
        if (manager is null) return;
        if (AppManager.DailyRewardMode != 0)
        {
            // With a non-zero DailyRewardMode no finger is shown: GachaOnboardHide, switched off
            // above, comes back after one second. False means that finished onboarding is not
            // required here, whereas the finger branch below passes true.
            if (manager.IsFirstGachaBuyAvailable(false)) GameUtils.DelayedActionInvoke(this, PointGachaDelayed, 1f);
        }
        else if (manager.IsFirstGachaBuyAvailable(true) && activeUnavailablePanel is { } p)
            FingerPanel.Instance?.Point(p.Panel, 2f, FingerPanel.PointType.PointUp);
    }

    public void PointGachaDelayed() => GachaOnboardHide?.gameObject.SetActive(true);

    /// <summary>The available block's button.</summary>
    public void OpenGacha() => GachaOpenPanel.Instance?.Show(GachaSource.Gallery, GachaSource.None, null);

    /// <summary>The pack icon of the current design ("GachaIcon" for the first, "GachaIconV2" otherwise).</summary>
    public UiImage? GetEnvelopeIcon() =>
        GameUtils.FindDeepChild(gameObject, GachaManager.GachaDesign == 1 ? "GachaIcon" : "GachaIconV2")?.GetComponent<UiImage>();
}
