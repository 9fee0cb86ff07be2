/*
 * Assembles the gift screens in code and wires their buttons to the components that run them.
 * GiftUiBuilder.Build makes the wrapping panel together with its GiftCreator, then the receive
 * panel if there is a receiver, then the tip, and last the gallery button, which needs the creator
 * made earlier. After that, control runs through the button listeners into GiftCreator,
 * GiftReceiver and GiftTipPanel. The wrapped boxes take white sprites from GiftArt, which
 * registers a painter for a part on first request. GalleryGiftHooks then works with the gallery
 * screen, offering the tip on opening and keeping the gift button's visibility up to date.
 */
using Mossbud.Common;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Creator;

/// <summary>
/// Builds the gifts: on the live slime the gift creator, on the common canvas the wrapping panel
/// "GiftCreatePanel", the receive panel "GiftRecievePanel" (handed to the app root's receiver) and
/// the gift tip, and in the gallery the gift button beside the create button of the player's tab.
/// </summary>
public static class GiftUiBuilder
{
    /// <summary>
    /// Anchors as fractions of the parent, with y growing upwards. Offsets from Top and TopLeft
    /// therefore have a negative y to move down into the parent, and offsets from Bottom a positive
    /// one.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>The box and ribbon colours a player can choose from.</summary>
    public static readonly string[] GiftColors = { "#FF4F7B", "#FF9A3C", "#FFD23F", "#3FC57A", "#3AA8F0", "#8E6CF0", "#FFFFFF", "#5B4569" };

    /// <summary>
    /// The receiver must exist before this call, because its methods are bound to the buttons here;
    /// with a null receiver the receive panel is left out and the rest is still built.
    /// </summary>
    public static void Build(GameObject slime, Transform commonCanvas, Transform galleryCanvas, GiftReceiver? receiver)
    {
        var root = UiKit.Rect(commonCanvas, "Gifts").Stretch();
        // As first sibling the gift root is drawn beneath the other children of the common canvas.
        // Reordering a panel inside this root, as the tip does when it shows, cannot lift it above
        // them.
        root.SetAsFirstSibling();
        var creator = CreatePanel(root, slime);
        if (receiver is not null) receiver.MainPanel = ReceivePanel(root, receiver).gameObject;
        TipPanel(root);
        GalleryButton(galleryCanvas, creator);
    }

    static string T(string key, string fallback) => GameText.T(key, fallback);

    static Button Action(Transform parent, string name, string label, Color color, string? icon = null) => CreatorButton.Make(parent, name, label, color, icon);

    /// <summary>The wrapped box: body, ribbon band, lid and bow, each a white shape tinted by its image.</summary>
    static RectTransform Box(Transform parent, string name, Vector2 pos, float size, bool open = false)
    {
        // Parts are placed relative to this square, so one set of fractions serves all box sizes.
        // With size 330 the body is 0.78 * 330 = 257.4 wide and 0.6 * 330 = 198 high, and its
        // centre lies 0.17 * 330 = 56.1 below the middle.
        var box = UiKit.Rect(parent, name);
        box.Place(Centre, pos, new Vector2(size, size));
        void Part(string n, string art, Vector2 p, Vector2 s)
        {
            var img = UiKit.Image(box, n, GiftArt.Get(art), Color.White);
            img.rectTransform.Place(Centre, p * size, s * size);
        }
        // The order of these calls is the drawing order: the ribbon band must follow the body and
        // the bow must follow the lid, or they would be hidden behind them. The child index used
        // below depends on it too.
        Part("BoxImageBottom", "box_body", new Vector2(0, -0.17f), new Vector2(0.78f, 0.6f));
        Part("RibbonImageBottom", "ribbon_band", new Vector2(0, -0.17f), new Vector2(0.16f, 0.6f));
        // An open box has its lid moved left and up. At size 330 the lid's centre goes from (0,
        // 56.1) to (-99, 118.8), and the bow follows because its position is taken from the lid's.
        var lidAt = open ? new Vector2(-0.3f, 0.36f) : new Vector2(0, 0.17f);
        Part("BoxImageTop", "box_lid", lidAt, new Vector2(0.9f, 0.2f));
        Part("RibbonImageTop", "ribbon_bow", lidAt + new Vector2(0, 0.17f), new Vector2(0.48f, 0.26f));
        // Child 2 is the lid, the third part added. The bow is a sibling and not a child of the
        // lid, so it moves with the lid but does not tilt. A part inserted earlier would shift
        // this index.
        if (open) box.GetChild(2).LocalRotation = Rotations.Euler(0, 0, 18f);
        return box;
    }

    static CanisterHolder Holder(RectTransform parent, string name, Vector2 pos) => CreatorUiBuilder.Holder(parent, name, pos);

    // ---------------------------------------------------------------- wrapping

    static GiftCreator CreatePanel(RectTransform root, GameObject slime)
    {
        // The box colour, ribbon colour, share and busy steps all take the same 900 by 520 area at
        // the bottom of the card. This method hides none of them, so which one shows is decided
        // after the build.
        var panel = UiKit.Rect(root, "GiftCreatePanel").Stretch();
        panel.gameObject.AddComponent<ModalPanel>();
        UiKit.Blocker(panel, "Veil", Palette.Veil).rectTransform.Stretch();
        var card = UiKit.Panel(panel, "Card", Palette.Cream).rectTransform;
        card.Place(Centre, new Vector2(0, 40), new Vector2(980, 1500));
        UiKit.Label(card, "Title", T("gift.create.title", "Wrap a gift"), TextStyle.Title).rectTransform.Place(Top, new Vector2(0, -50), new Vector2(900, 110));
        Holder(card, "CanisterHolder", new Vector2(0, 370)).transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        Box(card, "Box", new Vector2(0, -20), 330);

        // The creator lives on the slime, not on the panel, and must be added before the steps
        // below because they take its methods as callbacks. It receives the panel through
        // MainPanel.
        var creator = slime.AddComponent<GiftCreator>(c => c.MainPanel = panel.gameObject);
        ColorStep(card, "BoxColorPanel", T("gift.create.box", "Pick a box colour"), "BoxColorNextButton", creator.OnChangeBoxColor, creator.OnChangeBoxColorNext);
        ColorStep(card, "RibbonColorPanel", T("gift.create.ribbon", "Pick a ribbon colour"), "RibbonColorNextButton", creator.OnChangeRibbonColor, creator.OnChangeRibbonColorNext);

        var share = UiKit.Rect(card, "GiftSharePanel");
        share.Place(Bottom, new Vector2(0, 40), new Vector2(900, 520));
        UiKit.Label(share, "Ready", T("gift.create.ready", "Your gift is ready! Send it to a friend."), TextStyle.Heading).rectTransform.Place(Top, new Vector2(0, -40), new Vector2(880, 120));
        var row = UiKit.Rect(share, "GiftSharePanel1");
        row.Place(Centre, new Vector2(0, -40), new Vector2(880, 150));
        var send = Action(row, "ShareBtn", T("gift.create.send", "Send the link"), Palette.Sky, "share");
        send.GetComponent<RectTransform>()!.Place(Centre, Vector2.Zero, new Vector2(520, 140));
        // The listener captures the creator made above, so the button keeps working with that
        // component and does not look up an instance on each click.
        send.onClick.AddListener(() => creator.OnShare("Share"));
        UiKit.Label(share, "Hint", T("gift.create.hint", "The link goes on your clipboard: paste it into a message."), TextStyle.Caption).rectTransform.Place(Bottom, new Vector2(0, 40), new Vector2(860, 80));

        var busy = UiKit.Rect(card, "GiftCreateBusyPanel");
        busy.Place(Bottom, new Vector2(0, 40), new Vector2(900, 520));
        UiKit.Label(busy, "Text", T("gift.create.busy", "Wrapping your gift..."), TextStyle.Heading).rectTransform.Place(Centre, new Vector2(0, 60), new Vector2(880, 120));
        var busyClose = Action(busy, "BusyCloseBtn", T("gift.create.stop", "Stop"), Palette.PinkDark);
        busyClose.GetComponent<RectTransform>()!.Place(Centre, new Vector2(0, -100), new Vector2(360, 120));
        // Stopping while the gift is being wrapped and closing the whole panel both go through
        // OnCancel, so a change there affects both buttons.
        busyClose.onClick.AddListener(creator.OnCancel);

        // The close button hangs on the panel rather than on the card or a step, so it stays
        // available whichever step is active. It is added after the card and is drawn over it.
        var close = UiKit.RoundButton(panel, "CloseGiftCreateBtn", "close", Palette.PinkDark, 120);
        close.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(40, -150), new Vector2(120, 120));
        close.onClick.AddListener(creator.OnCancel);
        close.gameObject.AddComponent<ButtonSound>();
        close.gameObject.AddComponent<AndroidBackHandler>();
        return creator;
    }

    /// <summary>
    /// Builds one colour choice; the box and the ribbon differ in names, title and callbacks. The
    /// name must end in a suffix of five characters such as "Panel", because the button names are
    /// cut from it.
    /// </summary>
    static void ColorStep(RectTransform card, string name, string title, string next, Action<GameObject> choose, Action onNext)
    {
        var step = UiKit.Rect(card, name);
        step.Place(Bottom, new Vector2(0, 40), new Vector2(900, 520));
        UiKit.Label(step, "Title", title, TextStyle.Heading).rectTransform.Place(Top, new Vector2(0, -30), new Vector2(880, 90));
        var grid = UiKit.Rect(step, "Colors");
        grid.Place(Top, new Vector2(0, -130), new Vector2(880, 230));
        // Four columns take 4 * 190 + 3 * 20 = 820 of the 880 width, and two rows take 2 * 105 +
        // 20 = 230, the full height. The eight colours fill this exactly; a ninth would start a
        // row that does not fit.
        grid.gameObject.AddComponent<GridLayoutGroup>(g => { g.cellSize = new Vector2(190, 105); g.gridSpacing = new Vector2(20, 20); g.constraint = GridLayoutGroup.Constraint.FixedColumnCount; g.constraintCount = 4; g.childAlignment = TextAnchor.MiddleCenter; });
        for (int i = 0; i < GiftColors.Length; i++)
        {
            // Dropping the last five characters turns "BoxColorPanel" into "BoxColor", so the
            // first button is "BoxColorBtn0". The number at the end is the index into GiftColors,
            // so reordering that array changes the colour behind a name.
            var b = UiKit.Rect(grid, name[..^5] + "Btn" + i);
            var bg = b.gameObject.AddComponent<UiImage>(x => { x.sprite = UiArt.Get(UiArt.Pill); x.color = Color.White; });
            var button = b.gameObject.AddComponent<Button>(x => x.targetGraphic = bg);
            b.gameObject.AddComponent<ButtonSound>();
            // The selection mark starts inactive and comes before the colour pill among the
            // children, so the colour is drawn over it and the mark shows as a rim.
            var selected = UiKit.Image(b, "Selected", UiArt.Get(UiArt.Pill), Palette.Ink);
            selected.rectTransform.Stretch(-8);
            selected.transform.SetAsFirstSibling();
            selected.gameObject.SetActive(false);
            var color = UiKit.Image(b, "Color", UiArt.Get(UiArt.Pill), Palette.Hex(GiftColors[i]));
            color.rectTransform.Stretch(10);
            // The local is declared inside the loop so that each listener captures its own button.
            // Capturing i instead would share one variable, which is 8 by the time a button is
            // clicked.
            var go = b.gameObject;
            button.onClick.AddListener(() => choose(go));
        }
        var nextButton = Action(step, next, T("gift.create.next", "Next"), Palette.Mint, "arrow_right");
        nextButton.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 20), new Vector2(400, 130));
        nextButton.onClick.AddListener(onNext);
    }

    // ---------------------------------------------------------------- receiving

    static RectTransform ReceivePanel(RectTransform root, GiftReceiver receiver)
    {
        var panel = UiKit.Rect(root, "GiftRecievePanel").Stretch();
        panel.gameObject.AddComponent<ModalPanel>();
        var bg = UiKit.Blocker(panel, "DialogBG", Palette.Veil);
        bg.rectTransform.Stretch();

        var dialog = UiKit.Panel(panel, "DialogPanel", Color.White).rectTransform;
        dialog.Place(Centre, new Vector2(0, 60), new Vector2(900, 1100));
        UiKit.Label(dialog, "Title", T("gift.receive.title", "A gift for you!"), TextStyle.Title).rectTransform.Place(Top, new Vector2(0, -60), new Vector2(840, 110));
        Box(dialog, "Box", new Vector2(0, 80), 480);
        // Empty until a gift is received; best fit lets the text shrink when a long one would not
        // fit the 820 by 90 area.
        var from = UiKit.Label(dialog, "FromLabel", "", TextStyle.Heading);
        from.rectTransform.Place(Bottom, new Vector2(0, 230), new Vector2(820, 90));
        from.bestFit = true;
        var open = Action(dialog, "OpenButton", T("gift.receive.open", "Open it"), Palette.Mint, "heart");
        open.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(-200, 60), new Vector2(380, 130));
        open.onClick.AddListener(receiver.OnOpenGiftClick);
        var later = Action(dialog, "LaterButton", T("gift.receive.later", "Not now"), Palette.Pink);
        later.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(200, 60), new Vector2(380, 130));
        // The cancel comes first and the pet screen's menus return after it. The "Keep it" button
        // further down calls receiver.OnClose alone and does not show the menus itself.
        later.onClick.AddListener(() => { receiver.OnCancel(); PetScreenMenus.Show(); });

        // The loading and opened panels fill the whole screen, each with its own veil, and are
        // added after the dialog. While active they cover it and keep taps from reaching its
        // buttons.
        var loading = UiKit.Rect(panel, "LoadingPanel").Stretch();
        UiKit.Blocker(loading, "Veil", Palette.Veil).rectTransform.Stretch();
        UiKit.Label(loading, "Text", T("gift.receive.loading", "Unwrapping..."), TextStyle.Title with { Color = Color.White }).rectTransform.Place(Centre, Vector2.Zero, new Vector2(900, 140));

        var opened = UiKit.Rect(panel, "OpenBoxPanel").Stretch();
        UiKit.Blocker(opened, "Veil", Palette.Veil).rectTransform.Stretch();
        var card = UiKit.Panel(opened, "Card", Palette.Cream).rectTransform;
        card.Place(Centre, new Vector2(0, 40), new Vector2(900, 1300));
        UiKit.Label(card, "Title", T("gift.receive.opened", "Tap the jar!"), TextStyle.Title).rectTransform.Place(Top, new Vector2(0, -60), new Vector2(840, 110));
        Box(card, "OpenBox", new Vector2(0, -130), 330, open: true);
        var holder = Holder(card, "CanisterHolder", new Vector2(0, 230));
        // An empty, tiny rectangle at the same position as the jar, so that whatever is placed
        // under it appears where the jar stands.
        var gift = UiKit.Rect(card, "Gift");
        gift.Place(Centre, new Vector2(0, 230), new Vector2(10, 10));
        // A button needs a graphic to receive taps. This one is fully transparent but still a
        // raycast target, so the jar can be tapped without anything being drawn over it.
        var jar = holder.gameObject.AddComponent<UiImage>(i => { i.color = Color.Clear; i.raycastTarget = true; });
        var jarButton = holder.gameObject.AddComponent<Button>(b => b.targetGraphic = jar);
        jarButton.onClick.AddListener(() =>
        {
            holder.Play(Canister.AnimType.LidFlyOff);
            // The sound is optional: with no audio manager the call is skipped and the gift is
            // still opened on the next line.
            Owner.Expect(AudioManager.Instance, "Play")?.Play("NewSlime");
            receiver.OnOpenCan();
        });
        var labelBg = UiKit.Panel(card, "LabelBackground", Color.White, shadow: false).rectTransform;
        labelBg.Place(Bottom, new Vector2(0, 200), new Vector2(700, 100));
        UiKit.Label(labelBg, "GiftLabel", "", TextStyle.Heading).rectTransform.Stretch(10);
        var done = Action(card, "CloseButton", T("gift.receive.done", "Keep it"), Palette.Mint, "check");
        done.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 50), new Vector2(420, 130));
        done.onClick.AddListener(receiver.OnClose);
        return panel;
    }

    // ---------------------------------------------------------------- tip and gallery

    static void TipPanel(RectTransform root)
    {
        var tip = UiKit.Panel(root, "GiftTipPanel", Color.White).rectTransform;
        tip.Place(Bottom, new Vector2(0, 300), new Vector2(900, 380));
        // The component sits on the tip's own object because it shows and hides that object. Its
        // Awake switches the object off, so the tip stays hidden until ShowIfNeeded finds it due.
        var panel = tip.gameObject.AddComponent<GiftTipPanel>();
        Box(tip, "Box", new Vector2(-330, 40), 200);
        UiKit.Label(tip, "Text", T("gift.tip", "Send one of your slimes to a friend as a gift!"), TextStyle.Body).rectTransform.Place(Centre, new Vector2(110, 60), new Vector2(620, 160));
        var gift = Action(tip, "Gift", T("gift.tip.gift", "Gift"), Palette.Mint, "heart");
        gift.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(230, 40), new Vector2(320, 110));
        // The argument means "later": false closes the tip and goes on to the gift creator if the
        // slime can be gifted, true just closes it.
        gift.onClick.AddListener(() => panel.GiftTipClosed(false));
        var later = Action(tip, "Later", T("gift.tip.later", "Later"), Palette.Pink);
        later.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(-110, 40), new Vector2(300, 110));
        later.onClick.AddListener(() => panel.GiftTipClosed(true));
    }

    /// <summary>The gallery's gift button, beside the create button while the player's tab shows and the live slime can be gifted.</summary>
    static void GalleryButton(Transform galleryCanvas, GiftCreator creator)
    {
        // Without the select panel neither the button nor the hooks are added, so opening the
        // gallery does not offer the tip either.
        if (GameUtils.FindDeepChild(galleryCanvas, "SlimeSelectPanel") is not { } gallery) return;
        var b = Action(gallery, "GiftButton", T("gift.button", "Gift"), Palette.Lilac, "heart");
        b.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(-350, 85), new Vector2(260, 120));
        b.onClick.AddListener(() =>
        {
            // The availability is checked again on the click, because the button's visibility
            // reflects the last Update and the slime may have changed since. The gallery is hidden
            // before the creator opens, the same order as in GiftTipClosed.
            if (!creator.IsGiftAvailable()) return;
            Gallery.SlimeGallery.Instance?.Hide();
            creator.Init();
        });
        // The hooks go on the gallery and not on the button: an inactive button would get no
        // Update and could not switch itself back on.
        gallery.gameObject.AddComponent<GalleryGiftHooks>(h => h.GiftButton = b.gameObject);
    }
}

/// <summary>On the gallery screen: the gift tip when the screen opens, the gift button while it applies.</summary>
public sealed class GalleryGiftHooks : Component
{
    public GameObject? GiftButton;

    /// <summary>
    /// Waits two frames after the screen is enabled before asking for the tip. The result is
    /// ignored, since ShowIfNeeded does its own checks of onboarding, earlier gifts and elapsed
    /// time.
    /// </summary>
    protected override void OnEnable() => GameUtils.DelayedFrameActionInvoke(this, () => GiftTipPanel.ShowIfNeeded(), 2);

    protected override void Update()
    {
        if (GiftButton is null) return;
        // A missing gallery or creator fails its pattern and counts as not shown. The group is
        // tested first, so IsGiftAvailable is not called while another tab is active.
        bool shown = Gallery.SlimeGallery.Instance is { activeGroup: Gallery.SlimeGallery.Group.User }
            && GiftCreator.Instance is { } c && c.IsGiftAvailable();
        // SetActive is called just when the state changes, not in every frame.
        if (GiftButton.ActiveSelf != shown) GiftButton.SetActive(shown);
    }
}

/// <summary>The gift box's painted parts: white shapes that the images tint.</summary>
public static class GiftArt
{
    public static Sprite Get(string name)
    {
        var res = World.Current.Resources;
        var path = "Gift/" + name;
        // The check keeps a repeated request from registering the factory again, and a resource
        // already present under the path is used instead of the painted one.
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    /// <summary>
    /// Draws on a 256 by 256 canvas. The base shapes are white so that an image's tint shows as the
    /// chosen colour, and the translucent black darkens whatever tint is used: at 0.12 opacity,
    /// white drops to 0.88.
    /// </summary>
    static Sprite Paint(string name)
    {
        var p = new Painter(256, 256);
        var shade = new Color(0, 0, 0, 0.12f);
        switch (name)
        {
            case "box_body":
                p.Fill(Shape.RoundedRect(new Rect(8, 8, 240, 240), 22), Color.White);
                p.Fill(Shape.RoundedRect(new Rect(8, 200, 240, 48), 10), shade);
                break;
            case "box_lid":
                p.Fill(Shape.RoundedRect(new Rect(4, 40, 248, 176), 40), Color.White);
                p.Fill(Shape.RoundedRect(new Rect(4, 40, 248, 50), 20), shade);
                break;
            case "ribbon_band":
                p.Fill(Shape.RoundedRect(new Rect(40, 0, 176, 256), 8), Color.White);
                p.Fill(Shape.RoundedRect(new Rect(40, 0, 40, 256), 8), new Color(1, 1, 1, 0.6f));
                break;
            // Serves "ribbon_bow", but any unknown name lands here as well, so a misspelled part
            // name gives a bow and no error. A new part needs its own case.
            default:
                // The bow: two loops and a knot.
                p.Fill(Shape.Circle(new Vector2(70, 128), 62).Minus(Shape.Circle(new Vector2(78, 128), 26)), Color.White);
                // The right loop mirrors the left one about x = 128: 256 - 70 = 186 for the ring
                // and 256 - 78 = 178 for its hole. Move both sides together to keep the bow even.
                p.Fill(Shape.Circle(new Vector2(186, 128), 62).Minus(Shape.Circle(new Vector2(178, 128), 26)), Color.White);
                // The knot is painted after the loops and spans x 94 to 162, which covers the
                // place where they overlap, x 124 to 132.
                p.Fill(Shape.Circle(new Vector2(128, 128), 34), Color.White);
                p.Fill(Shape.Circle(new Vector2(128, 118), 20), shade);
                break;
        }
        return p.ToSprite("gift-" + name, spriteName: name);
    }
}
