/*
 * Builds the interface for getting and opening card packs and ties its buttons to the panel
 * components that do the work. Build makes the album strip first, then the popups, and puts the
 * panel components on the caller's MustInit list. On the strip, the available block calls
 * GachaInfoPanel.OpenGacha, and the other two blocks show the buy panel, which holds the no-money
 * dialog. The strip and the popups start inactive, so each appears only when other code activates
 * it. Both pack designs, envelope and chest, are built side by side under matching child names,
 * with the chest variant of icons and texts switched on at first.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>
/// The card packs' part of the screens: the pack strip at the foot of the album tab, and on the
/// shared canvas the buy panel, the no-money dialog, the two open panels (envelope and chest) and
/// the special-offer dialogs.
/// </summary>
public static class GalleryGachaBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent: x 0 is the left edge and y 0 the lower edge. Offsets
    /// from Top therefore go down with negative y, and offsets from Right go inwards with negative
    /// x.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f);
    static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>
    /// The album list has to end above the strip: 100 for StripBottom, 200 for this height and a
    /// gap of 12 put its lower edge at 312. A change here moves both the strip's size and the end
    /// of the list.
    /// </summary>
    public const float InfoPanelHeight = 200f;
    const float StripBottom = 100f;

    static string T(string key, string fallback) => Localization.Table.Translate(key, fallback);

    /// <summary>Adds the strip to the album tab and the popups to the shared canvas (the UI canvas when there is none).</summary>
    public static void Build(RectTransform albumTab, Transform canvas, Transform? commonCanvas, GameObject cardTemplate, List<MustInit.Item> items)
    {
        // The strip is made before the buy panel exists, which is why its blocks look up
        // GachaBuyPanel.Instance when pressed and do not hold a reference.
        items.Add(BuildInfoPanel(albumTab));
        var popups = commonCanvas ?? canvas;
        // A sibling index counts only among children of one parent, so a "ChestPanel" nested
        // deeper, or none, gives -1 and the popups stay where they were created. With the chest at
        // index 3, at starts at 4 and the six popups take 4 to 9 in the order of the built list:
        // no-money, buy, the two open panels, offer, thanks. That order also decides which of them
        // covers another.
        int at = GameUtils.ProbeDeepChild(popups, "ChestPanel") is { } chest && chest.Parent == popups ? chest.GetSiblingIndex() + 1 : -1;
        var built = new List<RectTransform>();
        // The no-money dialog comes first because the buy panel takes a reference to it. It is a
        // plain object without a panel component of its own, so it joins the ordering list but not
        // the MustInit items.
        var noMoney = BuildNoMoney(popups);
        built.Add(Rt(noMoney));
        var buy = BuildBuyPanel(popups, noMoney);
        built.Add((RectTransform)buy.transform);
        var open1 = BuildOpenPanel(popups, "GachaOpenPanel", false, cardTemplate);
        var open2 = BuildOpenPanel(popups, "GachaOpenPanelV2", true, cardTemplate);
        built.Add((RectTransform)open1.transform);
        built.Add((RectTransform)open2.transform);
        var offer = BuildOfferDialog(popups, cardTemplate);
        var thanks = BuildThanksDialog(popups, cardTemplate);
        built.Add((RectTransform)offer.transform);
        built.Add((RectTransform)thanks.transform);
        // Above the chest panel, below the finger, the busy veil and the rest that must stay on top.
        if (at >= 0)
            foreach (var rt in built) rt.SetSiblingIndex(at++);
        items.AddRange(new MustInit.Item[] { buy, open1, open2, offer, thanks });
    }

    static RectTransform Rt(GameObject go) => (RectTransform)go.transform;

    /// <summary>
    /// The bool works in both directions: above 0.5 it starts the 1.1 s loop, which swells the
    /// object by 3.5 percent and back, and when cleared it returns to Still, which sets the scale
    /// to 1 again. The animator starts in Still, so a block does not pulse until someone sets
    /// "Pulse".
    /// </summary>
    static Animator Pulse(GameObject go) => go.AddComponent<Animator>(a => a.controller = new AnimatorController().Bool("Pulse")
        .State("Still", 0.2f, s => s.Scale("", 1f, 1f))
        .State("Pulse", 1.1f, s => s.Scale("", new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.55f, 1.035f), new Keyframe(1.1f, 1f))), loop: true)
        .Default("Still")
        .Transition("Still", "Pulse", t => t.WhenGreater("Pulse", 0.5f))
        .Transition("Pulse", "Still", t => t.WhenNot("Pulse")));

    /// <summary>Both pack icons in one place; the panels show the one of the current design.</summary>
    static void PackIcons(RectTransform parent, Vector2 anchor, Vector2 pos, float size)
    {
        // The flag names the design, so the chest icon "GachaIconV2" starts active and the
        // envelope icon "GachaIcon" inactive. Both have the same place and size, so switching
        // designs only means swapping which one is active.
        foreach (var chest in new[] { false, true })
        {
            var icon = UiKit.Image(parent, chest ? "GachaIconV2" : "GachaIcon", GalleryArt.PackIcon(chest), Color.White);
            icon.preserveAspect = true;
            icon.rectTransform.Place(anchor, pos, new Vector2(size, size));
            icon.gameObject.SetActive(chest);
        }
    }

    /// <summary>
    /// The amount is returned, and also carries the caller's textName, because the strip and the
    /// buy panel use different names for it.
    /// </summary>
    static Text Price(RectTransform parent, string textName, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var bg = UiKit.Image(parent, "GetNowPriceBG", UiArt.Get(UiArt.Pill), color);
        bg.type = UiImage.Type.Sliced;
        bg.rectTransform.Place(anchor, pos, size);
        var coin = UiKit.Image(bg.rectTransform, "Coin", Profile.ProfileArt.Get("credit"), Color.White);
        // The coin keeps a margin of 8 on each side. In a pill 76 high it is 60 wide and covers x
        // 8 to 68, and the text area starts at 76, so the amount is centred in the space beside
        // the coin and not in the whole pill.
        coin.rectTransform.Place(Left, new Vector2(8, 0), new Vector2(size.Y - 16, size.Y - 16));
        var text = UiKit.Label(bg.rectTransform, textName, "0", TextStyle.Heading with { Color = Color.White, Shadow = new Color(0.3f, 0.15f, 0.3f, 0.35f), ShadowDepth = 3f });
        text.rectTransform.Stretch();
        text.rectTransform.OffsetMin = new Vector2(size.Y, 0);
        text.rectTransform.OffsetMax = new Vector2(-16, 0);
        return text;
    }

    // ---------------------------------------------------------------- the strip in the album tab

    static GachaInfoPanel BuildInfoPanel(RectTransform albumTab)
    {
        // The strip sits above the gallery's back button; the album's list ends above the strip.
        if (GameUtils.FindDeepChild(albumTab, "AlbumScroller") is RectTransform scroller)
            scroller.OffsetMin = new Vector2(scroller.OffsetMin.X, StripBottom + InfoPanelHeight + 12f);
        // The three blocks below are stretched over this same root and lie on top of each other,
        // so only one of them should be active at a time.
        var root = UiKit.Rect(albumTab, "GachaInfoPanel");
        root.Place(Bottom, new Vector2(0, StripBottom), new Vector2(1040, InfoPanelHeight));

        UnavailableBlock(root, "GachaUnavailablePanel", Color.White, Palette.Mint,
            T("gacha.getchest", "Get a chest now!"), T("gacha.getpack", "Get a card pack now!"));
        UnavailableBlock(root, "GachaMissingCoinsPanel", Palette.Hex("#F4EBF7"), Palette.Muted,
            T("gacha.savechest", "Save credits for a chest"), T("gacha.savepack", "Save credits for a card pack"));

        var available = UiKit.Panel(root, "GachaAvailablePanel", Palette.Lemon);
        available.rectTransform.Stretch();
        available.raycastTarget = true;
        var glow = UiKit.Image(available.rectTransform, "Glow", UiArt.Get(UiArt.Glow), Color.White.WithAlpha(0.8f));
        glow.rectTransform.Place(Left, new Vector2(-25, 4), new Vector2(300, 300));
        PackIcons(available.rectTransform, Left, new Vector2(40, 4), 170);
        var badge = UiKit.Image(available.rectTransform, "CountBadge", UiArt.Get(UiArt.Circle), Palette.PinkDark);
        badge.rectTransform.Place(Left, new Vector2(168, 58), new Vector2(76, 76));
        UiKit.Label(badge.rectTransform, "GachaCount", "1", TextStyle.Heading with { Color = Color.White }).rectTransform.Stretch();
        UiKit.Label(available.rectTransform, "Title", T("gacha.ready", "A chest is waiting for you!"), TextStyle.Heading, TextAnchor.MiddleLeft)
            .rectTransform.Place(Left, new Vector2(270, 38), new Vector2(740, 70));
        // This is only a picture of a button. The Button component sits on the whole block, so a
        // press anywhere on it opens the pack.
        var open = UiKit.Image(available.rectTransform, "OpenButton", UiArt.Get(UiArt.Button), Palette.Pink);
        open.type = UiImage.Type.Sliced;
        open.rectTransform.Place(Left, new Vector2(270, -42), new Vector2(340, 86));
        UiKit.Label(open.rectTransform, "Label", T("gacha.open", "Open it!"), TextStyle.Button).rectTransform.Stretch();
        var availableButton = available.gameObject.AddComponent<Button>(b => b.targetGraphic = available);
        available.gameObject.AddComponent<ButtonSound>();
        // Being ready to open is the reason to pulse, so this block has the bool set from the
        // start; the unavailable blocks get the same animator at rest.
        Pulse(available.gameObject).SetBool("Pulse", true);

        var hint = UiKit.Image(root, "GachaOnboardHide", UiArt.Get(UiArt.Pill), Palette.PinkDark);
        hint.type = UiImage.Type.Sliced;
        // The positive offset from Top lifts the hint over the strip's upper edge, so it overlaps
        // what lies above the strip.
        hint.rectTransform.Place(Top, new Vector2(190, 62), new Vector2(600, 72));
        var hintText = UiKit.Label(hint.rectTransform, "Text", T("gacha.first", "Your first chest is one tap away!"), TextStyle.Body with { Bold = true, Color = Color.White });
        hintText.rectTransform.Stretch(8);
        hintText.bestFit = true;
        // The group keeps the hint from catching touches, so whatever lies under it can still be
        // pressed.
        hint.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        hint.gameObject.SetActive(false);

        var panel = root.gameObject.AddComponent<GachaInfoPanel>();
        // The listener is added only now because the handler belongs to the component created just
        // above, after all the blocks it sits over.
        availableButton.onClick.AddListener(panel.OpenGacha);
        root.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes one block with two alternative contents, "CenterIcon" for a complete album and
    /// "GetNowContainer" for the next pack. Both start active and cover the same area, so one has
    /// to be switched off before the block is shown. The two callers differ only in name, colours
    /// and texts.
    /// </summary>
    static void UnavailableBlock(RectTransform root, string name, Color color, Color priceColor, string chestText, string packText)
    {
        var block = UiKit.Panel(root, name, color);
        block.rectTransform.Stretch();
        block.raycastTarget = true;
        var side = UiKit.Rect(block.rectTransform, "SideIcon");
        side.Place(Left, new Vector2(40, 4), new Vector2(170, 170));
        PackIcons(side, Centre, Vector2.Zero, 160);
        var centre = UiKit.Rect(block.rectTransform, "CenterIcon").Stretch();
        var trophy = UiKit.Icon(centre, "Trophy", "trophy", 120);
        trophy.rectTransform.Place(Left, new Vector2(70, 0), new Vector2(120, 120));
        UiKit.Label(centre, "Text", T("gacha.complete", "Your album is complete!"), TextStyle.Heading, TextAnchor.MiddleLeft)
            .rectTransform.Place(Left, new Vector2(270, 0), new Vector2(740, 90));
        var getNow = UiKit.Rect(block.rectTransform, "GetNowContainer").Stretch();
        var chest = UiKit.Label(getNow, "GetChestText", chestText, TextStyle.Heading, TextAnchor.MiddleLeft);
        chest.rectTransform.Place(Left, new Vector2(270, 40), new Vector2(740, 70));
        chest.bestFit = true;
        // The pack text shares its place with the chest text and starts inactive, in step with
        // PackIcons, which starts with the chest design. A change of design has to swap the icons
        // and these texts together.
        var pack = UiKit.Label(getNow, "GetNowText", packText, TextStyle.Heading, TextAnchor.MiddleLeft);
        pack.rectTransform.Place(Left, new Vector2(270, 40), new Vector2(740, 70));
        pack.bestFit = true;
        pack.gameObject.SetActive(false);
        Price(getNow, "PriceText", Left, new Vector2(270, -42), new Vector2(260, 76), priceColor);
        var counter = UiKit.Image(block.rectTransform, "Counter", UiArt.Get(UiArt.Pill), Palette.Sky);
        counter.type = UiImage.Type.Sliced;
        counter.rectTransform.Place(Right, new Vector2(-40, -42), new Vector2(220, 64));
        UiKit.Label(counter.rectTransform, "GachaCountdown", "00:00:00", TextStyle.Body with { Bold = true, Color = Color.White }).rectTransform.Stretch();
        var b = block.gameObject.AddComponent<Button>(x => x.targetGraphic = block);
        block.gameObject.AddComponent<ButtonSound>();
        // The instance is looked up on each press; while there is none, the press does nothing.
        b.onClick.AddListener(() => GachaBuyPanel.Instance?.Show());
        Pulse(block.gameObject);
    }

    // ---------------------------------------------------------------- buying

    static (RectTransform root, RectTransform card, Button close) Popup(Transform parent, string name, string title, Vector2 size, Color ribbon)
    {
        // The popup is deactivated last, after it has been marked and given its pop-in, so callers
        // get a finished but hidden window and go on adding content to its card. The returned root
        // is what gets activated, the card is the parent for content, and the close button still
        // needs the caller's own handler.
        var popup = ShellUiKit.Popup(parent, name, "Window", title, size, ribbon);
        ShellUiKit.MarkPopup(popup.root.gameObject, popup.close);
        ShellUiKit.PopIn(popup.card.gameObject, "Show");
        popup.root.gameObject.SetActive(false);
        return popup;
    }

    static GameObject BuildNoMoney(Transform parent)
    {
        var (root, card, close) = Popup(parent, "NoMoneyForGacha", T("gacha.nomoney.title", "Not enough credits"), new Vector2(860, 900), Palette.Lilac);
        PackIcons(card, Top, new Vector2(0, -270), 230);
        var progress = UiKit.Rect(card, "ProgressPanel");
        progress.Place(Top, new Vector2(0, -470), new Vector2(680, 84));
        var track = UiKit.Image(progress, "Track", UiArt.Get(UiArt.Pill), Palette.Line);
        track.type = UiImage.Type.Sliced;
        track.rectTransform.Stretch();
        // Drawn over the track and inset by 6 so the track shows as a rim. As a Filled image it
        // shows the fraction in fillAmount, from 0 to 1: 30 credits of 120 would be 0.25. The coin
        // and the text are created after it and so stay on top of the bar.
        var fill = UiKit.Image(progress, "ProgressAmount", UiArt.Get(UiArt.Pill), Palette.Lemon);
        fill.type = UiImage.Type.Filled;
        fill.fillAmount = 0f;
        fill.rectTransform.Stretch(6);
        // Card packs are paid in credits: the credits' own icon, as on the counter.
        var coin = UiKit.Image(progress, "Coin", Profile.ProfileArt.Get("credit"), Color.White);
        coin.rectTransform.Place(Left, new Vector2(0, 0), new Vector2(100, 100));
        UiKit.Label(progress, "ProgressText", "0 / 0", TextStyle.Heading with { Color = Palette.Ink }).rectTransform.Stretch();
        UiKit.Label(card, "Text", T("gacha.nomoney.text", "Create slimes, finish quests and play games to earn credits for your next chest."), TextStyle.Body)
            .rectTransform.Place(Top, new Vector2(0, -610), new Vector2(720, 150));
        var store = UiKit.Button(card, "GetCoinsButton", T("gacha.nomoney.store", "Get credits"), Palette.Mint, "plus");
        store.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 90), new Vector2(420, 130));
        store.gameObject.AddComponent<ButtonSound>();
        // Both handlers go through the buy panel, since this dialog has no component of its own:
        // closing it brings back the info panel, and the store button leads on to the credits.
        close.onClick.AddListener(() => GachaBuyPanel.Instance?.RestoreInfoPanel());
        store.onClick.AddListener(() => GachaBuyPanel.Instance?.OpenStoreFromNoMoney());
        return root.gameObject;
    }

    static GachaBuyPanel BuildBuyPanel(Transform parent, GameObject noMoney)
    {
        var (root, card, close) = Popup(parent, "GachaBuyPanel", T("gacha.buy.title", "Get a chest"), new Vector2(820, 860), Palette.Pink);
        PackIcons(card, Top, new Vector2(0, -280), 250);
        var priceRow = UiKit.Rect(card, "PriceRow");
        priceRow.Place(Top, new Vector2(0, -480), new Vector2(320, 90));
        var price = Price(priceRow, "GachaPrice", Centre, Vector2.Zero, new Vector2(320, 90), Palette.Lemon);
        _ = price;
        var counter = UiKit.Rect(card, "Counter");
        counter.Place(Top, new Vector2(0, -580), new Vector2(600, 70));
        UiKit.Label(counter, "Caption", T("gacha.buy.free", "Free chest in"), TextStyle.Body, TextAnchor.MiddleRight).rectTransform.Place(Left, new Vector2(0, 0), new Vector2(320, 70));
        UiKit.Label(counter, "GachaCountdown", "00:00:00", TextStyle.Heading, TextAnchor.MiddleLeft).rectTransform.Place(Left, new Vector2(340, 0), new Vector2(260, 70));
        // The row with the countdown starts hidden and must be activated as a whole, so that the
        // caption never stands without its time.
        counter.gameObject.SetActive(false);
        var buy = UiKit.Button(card, "BuyButton", T("gacha.buy", "Buy"), Palette.Mint);
        buy.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 90), new Vector2(380, 130));
        buy.gameObject.AddComponent<ButtonSound>();
        var reset = UiKit.Button(card, "DebugReset", "Reset", Palette.Muted);
        reset.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(110, 60), new Vector2(180, 80));
        reset.gameObject.SetActive(false);
        // The dialog and the icon are assigned in the callback of AddComponent, so they come with
        // the component's creation, and the buttons are bound once it exists.
        var panel = root.gameObject.AddComponent<GachaBuyPanel>(p => { p.NoMoneyForGacha = noMoney; p.noWifiIcon = UiArt.Get("close"); });
        buy.onClick.AddListener(panel.Buy);
        reset.onClick.AddListener(panel.OnDebugReset);
        close.onClick.AddListener(panel.Hide);
        return panel;
    }

    // ---------------------------------------------------------------- opening

    static GachaOpenPanel BuildOpenPanel(Transform parent, string name, bool chestDesign, GameObject cardTemplate)
    {
        // Called once per design. The two panels differ only in the title and in the art under
        // "Chest"; the other children have the same names, which lets one GachaOpenPanel class
        // serve both.
        var root = UiKit.Rect(parent, name).Stretch();
        root.gameObject.AddComponent<ModalPanel>();
        var veil = UiKit.Image(root, "Veil", null, new Color(0.16f, 0.08f, 0.22f, 0.84f));
        // The veil covers the whole screen and takes touches, so nothing behind the panel can be
        // pressed while it is open.
        veil.raycastTarget = true;
        veil.rectTransform.Stretch();
        veil.gameObject.AddComponent<UiBlocker>(b => b.color = Color.Clear);

        var rays = UiKit.Image(root, "Rays", UiArt.Get(UiArt.Glow), new Color(1f, 0.9f, 0.6f, 0.35f));
        rays.rectTransform.Place(Centre, new Vector2(0, 60), new Vector2(1300, 1300));

        var title = UiKit.Label(root, "Title", chestDesign ? T("gacha.open.chest", "Your chest") : T("gacha.open.pack", "Your card pack"), TextStyle.Title with { Color = Color.White, Shadow = new Color(0.25f, 0.1f, 0.3f, 0.5f) });
        title.rectTransform.Place(Top, new Vector2(0, -250), new Vector2(960, 120));
        // The two ribbons lie in the same place and both start inactive, so at most one should be
        // shown at a time.
        Ribbon(root, "QuestOverlayStart", T("gacha.quest.start", "A quest reward for you!"), Palette.Lilac, new Vector2(0, -440));
        Ribbon(root, "QuestOverlayOpen", T("gacha.quest.open", "Well done! Collect them and go on with the quest."), Palette.Mint, new Vector2(0, -440));

        var chest = UiKit.Rect(root, "Chest");
        chest.Place(Centre, new Vector2(0, -90), new Vector2(560, 480));
        // Both art methods put an animator on "Chest" with the same trigger, "ChestOpen", and the
        // same states, Closed, ChestOpen and Open, so the opening is started the same way for
        // either design.
        if (chestDesign) ChestArt(chest);
        else EnvelopeArt(chest);

        var cards = UiKit.Rect(root, "CardTransform");
        cards.Place(Centre, new Vector2(0, 260), new Vector2(900, 560));
        // The group lets one alpha fade both cards with their contents; Hidden keeps it at 0 until
        // CardReveal.
        cards.gameObject.AddComponent<CanvasGroup>();
        // The offsets of 195 to each side and the scale of 1.08 are also the last keyframes of the
        // CardReveal clip, and the names are its paths. Change them together, or the cards land
        // somewhere other than where they were built.
        foreach (var (cardName, x) in new[] { ("PrizeCard1", -195f), ("PrizeCard2", 195f) })
        {
            // Each prize card is a clone of the shared template, activated explicitly so that it
            // shows even when the template itself is kept inactive. Anchors and pivot are set to
            // the centre because the clip moves the cards around the middle of their parent.
            var c = (GameObject)EngineObject.Instantiate(cardTemplate, cards);
            c.Name = cardName;
            c.SetActive(true);
            var rt = (RectTransform)c.transform;
            rt.AnchorMin = rt.AnchorMax = Centre;
            rt.Pivot = Centre;
            rt.AnchoredPosition = new Vector2(x, 0);
            rt.LocalScale = new Vector3(1.08f, 1.08f, 1f);
        }
        // The cards leave the pack one after the other; each landing plays its card sound.
        cards.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Trigger("CardReveal")
            .State("Hidden", 1f, s => s.Alpha("", 0f, 0f).Scale("PrizeCard1", 0.2f, 0.2f).Scale("PrizeCard2", 0.2f, 0.2f))
            .State("CardReveal", 0.9f, s => s
                .Alpha("", new AnimationCurve(new Keyframe(0, 0f), new Keyframe(0.12f, 1f)))
                .Move("PrizeCard1", new AnimationCurve(new Keyframe(0, 0f), new Keyframe(0.2f, 0f), new Keyframe(0.55f, -195f)),
                    new AnimationCurve(new Keyframe(0, -470f), new Keyframe(0.2f, -420f), new Keyframe(0.55f, 0f)))
                .Scale("PrizeCard1", new AnimationCurve(new Keyframe(0, 0.2f), new Keyframe(0.2f, 0.3f), new Keyframe(0.5f, 1.2f), new Keyframe(0.62f, 1.08f)))
                .Move("PrizeCard2", new AnimationCurve(new Keyframe(0, 0f), new Keyframe(0.35f, 0f), new Keyframe(0.7f, 195f)),
                    new AnimationCurve(new Keyframe(0, -470f), new Keyframe(0.35f, -420f), new Keyframe(0.7f, 0f)))
                .Scale("PrizeCard2", new AnimationCurve(new Keyframe(0, 0.2f), new Keyframe(0.35f, 0.3f), new Keyframe(0.65f, 1.2f), new Keyframe(0.78f, 1.08f)))
                .Event(0.5f, nameof(GachaCardAudio.PlayCardAudio), 1)
                .Event(0.65f, nameof(GachaCardAudio.PlayCardAudio), 2))
            .State("Shown", 1f, s => s.Alpha("", 1f, 1f))
            .Default("Hidden")
            .Transition(AnimatorController.AnyState, "CardReveal", t => t.When("CardReveal"))
            .Transition("CardReveal", "Shown", exitTime: 1f));
        // Animation events call PlayCardAudio by name on this object, so the component has to sit
        // beside the animator. Card 1 leaves at 0.2 s and lands at 0.55 s, card 2 leaves at 0.35 s
        // and lands at 0.7 s. Each event comes when its card is at its largest, 1.2, just before
        // landing: at 0.5 s with argument 1 and at 0.65 s with argument 2. Moving a keyframe means
        // moving its event too.
        cards.gameObject.AddComponent<GachaCardAudio>();

        var delay = UiKit.Rect(root, "OpenDelayPanel");
        delay.Place(Bottom, new Vector2(0, 250), new Vector2(700, 160));
        UiKit.Label(delay, "Text", T("gacha.loading", "Opening..."), TextStyle.Heading with { Color = Color.White }).rectTransform.Place(Top, new Vector2(0, -30), new Vector2(700, 60));
        var slider = UiKit.Slider(delay, "LoadSlider", 0.05f, Palette.Lemon);
        // The slider serves as a progress bar: it takes no input, and its handle is hidden so that
        // it does not invite dragging.
        slider.interactable = false;
        slider.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 40), new Vector2(640, 70));
        if (GameUtils.FindDeepChild(slider.gameObject, "Handle") is { } handle) handle.SetActive(false);
        delay.gameObject.SetActive(false);

        var open = UiKit.Button(root, "OpenButton", T("chest.open", "Open"), Palette.Mint);
        open.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 260), new Vector2(440, 150));
        open.gameObject.AddComponent<ButtonSound>();
        Bob(open.gameObject);
        // It has the same place and size as the open button and is created after it, so it covers
        // that button whenever both are active.
        var claim = UiKit.Button(root, "ClaimButton", T("chest.claim", "Collect"), Palette.Pink);
        claim.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 260), new Vector2(440, 150));
        claim.gameObject.AddComponent<ButtonSound>();

        // The panel sits lower than the claim button, so both can be seen together. Its button
        // runs the same Claim handler as the claim button.
        var dbl = UiKit.Rect(root, "DoublePanel");
        dbl.Place(Bottom, new Vector2(0, 110), new Vector2(600, 120));
        var noThanks = UiKit.Button(dbl, "NoThanksButton", T("chest.nothanks", "No, thanks"), Palette.Muted);
        noThanks.GetComponent<RectTransform>()!.Stretch();
        dbl.gameObject.SetActive(false);

        // The component is added once the children it works on exist, and the root is hidden last.
        var panel = root.gameObject.AddComponent<GachaOpenPanel>();
        open.onClick.AddListener(panel.Open);
        claim.onClick.AddListener(panel.Claim);
        noThanks.onClick.AddListener(panel.Claim);
        root.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The text area is inset by 12 and uses best fit, so a longer translation shrinks to stay
    /// within the 900 x 100 pill.
    /// </summary>
    static void Ribbon(RectTransform root, string name, string text, Color color, Vector2 pos)
    {
        var r = UiKit.Image(root, name, UiArt.Get(UiArt.Pill), color);
        r.type = UiImage.Type.Sliced;
        r.rectTransform.Place(Top, pos, new Vector2(900, 100));
        var l = UiKit.Label(r.rectTransform, "Text", text, TextStyle.Body with { Bold = true, Color = Color.White });
        l.rectTransform.Stretch(12);
        l.bestFit = true;
        r.gameObject.SetActive(false);
    }

    /// <summary>
    /// A single looping state with no parameters: the button swells by 6 percent and back every 1.2
    /// s for as long as it is active.
    /// </summary>
    static void Bob(GameObject go) => go.AddComponent<Animator>(a => a.controller = new AnimatorController()
        .State("Bob", 1.2f, s => s.Scale("", new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.6f, 1.06f), new Keyframe(1.2f, 1f))), loop: true)
        .Default("Bob"));

    static void ChestArt(RectTransform chest)
    {
        // Children are drawn in the order of creation, so the glow stays behind the body and the
        // lid in front of it.
        var glow = UiKit.Image(chest, "Glow", UiArt.Get(UiArt.Glow), new Color(1f, 0.93f, 0.55f));
        glow.rectTransform.Place(Centre, new Vector2(0, 100), new Vector2(820, 820));
        var body = UiKit.Image(chest, "Body", GalleryArt.ChestPart("body"), Color.White);
        body.rectTransform.Place(Bottom, Vector2.Zero, new Vector2(520, 300));
        var lid = UiKit.Image(chest, "Lid", GalleryArt.ChestPart("lid"), Color.White);
        lid.rectTransform.Place(Centre, new Vector2(0, 60), new Vector2(540, 210));
        // Closed also writes the lid's position and angle, so coming back to it shuts a chest that
        // was opened before. ChestOpen sets the scale to 1 because the trigger can arrive in the
        // middle of the swell, up to 1.04. The lid's 60 is its placed height, and 200 with -14
        // degrees is both the end of ChestOpen and what Open holds, so these values have to change
        // together.
        chest.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Trigger("ChestOpen")
            .State("Closed", 1.2f, s => s.Alpha("Glow", 0f, 0f).Move("Lid", new Vector2(0, 60), new Vector2(0, 60)).Rotate("Lid", 0f, 0f)
                .Scale("", new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.6f, 1.04f), new Keyframe(1.2f, 1f))), loop: true)
            .State("ChestOpen", 0.5f, s => s.Move("Lid", new Vector2(0, 60), new Vector2(0, 200), Ease.OutBack).Rotate("Lid", 0f, -14f).Alpha("Glow", 0f, 1f).Scale("", 1f, 1f))
            .State("Open", 1f, s => s.Move("Lid", new Vector2(0, 200), new Vector2(0, 200)).Rotate("Lid", -14f, -14f).Alpha("Glow", 1f, 1f))
            .Default("Closed")
            .Transition(AnimatorController.AnyState, "ChestOpen", t => t.When("ChestOpen"))
            .Transition("ChestOpen", "Open", exitTime: 1f));
    }

    static void EnvelopeArt(RectTransform chest)
    {
        var glow = UiKit.Image(chest, "Glow", UiArt.Get(UiArt.Glow), new Color(0.9f, 0.8f, 1f));
        glow.rectTransform.Place(Centre, new Vector2(0, 60), new Vector2(820, 820));
        // The order of creation makes the envelope: back, raised flap, front, closed flap. The
        // raised flap has to come before the front so that its lower edge is hidden behind it, and
        // the closed flap comes last so that it lies over the front.
        var back = UiKit.Image(chest, "Back", GalleryArt.EnvelopePart("back"), Color.White);
        back.rectTransform.Place(Bottom, new Vector2(0, 20), new Vector2(540, 371));
        var up = UiKit.Image(chest, "FlapOpen", GalleryArt.EnvelopePart("flapopen"), Color.White);
        up.rectTransform.Pivot = new Vector2(0.5f, 0f);
        // The envelope's back starts at y 20 and is 371 high, so its upper edge is at 391. The
        // raised flap is hinged 14 below that, at 377, and its pivot at the lower edge lets it
        // grow upwards from there.
        up.rectTransform.Place(Bottom, new Vector2(0, 20 + 371 - 14), new Vector2(540, 236));
        var front = UiKit.Image(chest, "Front", GalleryArt.EnvelopePart("front"), Color.White);
        front.rectTransform.Place(Bottom, new Vector2(0, 20), new Vector2(540, 371));
        var flap = UiKit.Image(chest, "Flap", GalleryArt.EnvelopePart("flap"), Color.White);
        // With the pivot at the upper edge, the closed flap folds up towards its hinge at 387,
        // which is 4 below the envelope's edge.
        flap.rectTransform.Pivot = new Vector2(0.5f, 1f);
        flap.rectTransform.Place(Bottom, new Vector2(0, 20 + 371 - 4), new Vector2(540, 236));
        // During ChestOpen the two flaps take turns to look like one turning over: the closed
        // flap's height shrinks to 0 by 0.22 s, and only then does the raised flap grow, reaching
        // full height at 0.45 s, inside the state's 0.5 s. The width curves stay at 1. While
        // closed, the envelope rocks between -2 and 2 degrees, and ChestOpen sets the angle to 0.
        chest.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Trigger("ChestOpen")
            .State("Closed", 1.2f, s => s.Alpha("Glow", 0f, 0f).Scale("Flap", 1f, 1f).Scale("FlapOpen", 1f, 0f).Rotate("", new AnimationCurve(new Keyframe(0, -2f), new Keyframe(0.6f, 2f), new Keyframe(1.2f, -2f))), loop: true)
            .State("ChestOpen", 0.5f, s => s.Scale("Flap", new AnimationCurve(new Keyframe(0, 1f)), new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.22f, 0f)))
                .Scale("FlapOpen", new AnimationCurve(new Keyframe(0, 1f)), new AnimationCurve(new Keyframe(0, 0f), new Keyframe(0.22f, 0f), new Keyframe(0.45f, 1f)))
                .Alpha("Glow", 0f, 1f).Rotate("", 0f, 0f))
            .State("Open", 1f, s => s.Scale("Flap", 1f, 0f).Scale("FlapOpen", 1f, 1f).Alpha("Glow", 1f, 1f))
            .Default("Closed")
            .Transition(AnimatorController.AnyState, "ChestOpen", t => t.When("ChestOpen"))
            .Transition("ChestOpen", "Open", exitTime: 1f));
    }

    // ---------------------------------------------------------------- special offers

    static GameObject CardCopy(GameObject template, RectTransform parent, Vector2 pos, float scale)
    {
        // The clone gets the fixed name "Card", so it can be found the same way in either dialog,
        // and it is activated whatever the template's state. Centre anchors make pos an offset
        // from the middle of the window.
        var c = (GameObject)EngineObject.Instantiate(template, parent);
        c.Name = "Card";
        c.SetActive(true);
        var rt = (RectTransform)c.transform;
        rt.AnchorMin = rt.AnchorMax = Centre;
        rt.Pivot = Centre;
        rt.AnchoredPosition = pos;
        rt.LocalScale = new Vector3(scale, scale, 1f);
        return c;
    }

    /// <summary>The offer dialog of an ad-paid offer: never shown here (offers are granted at once), kept for its card.</summary>
    static AlbumCardSpecialOffer BuildOfferDialog(Transform parent, GameObject cardTemplate)
    {
        var (root, card, _) = Popup(parent, "AlbumCardSpecialOffer", T("offer.title", "Special offer"), new Vector2(820, 1100), Palette.Lemon);
        CardCopy(cardTemplate, card, new Vector2(0, 60), 1.5f);
        var loading = UiKit.Label(card, "Loading", T("offer.loading", "Loading..."), TextStyle.Body);
        loading.rectTransform.Place(Bottom, new Vector2(0, 220), new Vector2(600, 60));
        var get = UiKit.Button(card, "GetButton", T("offer.get", "Get it!"), Palette.Mint);
        get.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 90), new Vector2(380, 130));
        return root.gameObject.AddComponent<AlbumCardSpecialOffer>();
    }

    static AlbumCardSpecialOfferThanks BuildThanksDialog(Transform parent, GameObject cardTemplate)
    {
        var (root, card, close) = Popup(parent, "AlbumCardSpecialOfferThanks", T("offer.thanks.title", "It's yours!"), new Vector2(820, 1100), Palette.Mint);
        // The glow is created before the card and centred on the same point, (0, 60), so it shines
        // out from behind it.
        var glow = UiKit.Image(card, "Glow", UiArt.Get(UiArt.Glow), new Color(1f, 0.95f, 0.6f));
        glow.rectTransform.Place(Centre, new Vector2(0, 60), new Vector2(800, 800));
        CardCopy(cardTemplate, card, new Vector2(0, 60), 1.5f);
        var ok = UiKit.Button(card, "OkButton", T("offer.thanks.ok", "Great!"), Palette.Pink);
        ok.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 90), new Vector2(380, 130));
        ok.gameObject.AddComponent<ButtonSound>();
        var dialog = root.gameObject.AddComponent<AlbumCardSpecialOfferThanks>();
        // The close button and the OK button both end in Hide, so the dialog is left the same way
        // whichever is pressed.
        close.onClick.AddListener(dialog.Hide);
        ok.onClick.AddListener(dialog.Hide);
        return dialog;
    }
}
