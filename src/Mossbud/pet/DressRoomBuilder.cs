/*
 * Builds the dress room's widgets in code and hands them to the menu as one DressRoomParts. Build
 * runs the helpers for the shelf, tab row and price spot, adds the headers and the two corner
 * buttons itself, and wires presses to the DressRoomMenu it is given. Nothing here decides what is
 * shown: the lists, badges, photo button and price card start inactive, and the menu and the
 * widgets' own components switch them later. Object names matter as much as references, because
 * animator states, DressCategoryButton and DressRoomMenu look children up by name.
 */
using Mossbud.Common;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// The dress room's objects on the pet menu, from the bottom edge up: "Scrollers" (a shelf with the
/// five lists), "Categories" (the five tabs), "CategoryHeader", the price spot "PaySpot" over the
/// tabs, and "AssetHeader" between the back button and "PhotoMenu". The camera's "InDress"
/// framing lifts the pet above them.
/// </summary>
public static class DressRoomBuilder
{
    /// <summary>
    /// Anchors as fractions of the parent, with y counted upwards: (0.5, 0) is the middle of the
    /// bottom edge. Offsets given with them are measured from that point.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 BottomLeft = new(0f, 0f);
    static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>
    /// The shelf stands 24 above the bottom edge, so with a height of 300 it ends at 324. The tab
    /// row and the price spot have their own fixed offset of 340, so a taller shelf needs those two
    /// moved as well.
    /// </summary>
    public const float ShelfHeight = 300f, ButtonSize = 220f, TabSize = 156f;

    /// <summary>The tabs in their row's order: object name, category, icon.</summary>
    static readonly (string name, string category, string icon)[] Tabs =
    {
        ("SlimeTabButton", DressRoomMenu.SLIME, "slime"),
        ("ColorTabButton", DressRoomMenu.COLOR, "color"),
        ("DecoTabButton", DressRoomMenu.DECO, "deco"),
        ("EyesTabButton", DressRoomMenu.EYES, "eyes"),
        ("AccessoryTabButton", DressRoomMenu.ACCESSORY, "accessory"),
    };

    /// <summary>Builds the room's objects and returns the widgets the room works with.</summary>
    public static DressRoomParts Build(RectTransform room, DressRoomMenu menu)
    {
        var (shelf, lists) = Shelf(room);
        var (row, tabs) = TabRow(room, menu);
        // Dark type in a white outline reads on every pastel the slime may be.
        var header = UiKit.Label(room, "CategoryHeader", "", TextStyle.Heading with { Size = 50, Outline = new Color(1f, 1f, 1f, 0.95f) });
        header.rectTransform.Place(Bottom, new Vector2(0f, 540f), new Vector2(760f, 70f));
        var pay = PaySpot(room);

        var asset = UiKit.Label(room, "AssetHeader", "", TextStyle.Title with { Size = 60, Outline = new Color(1f, 1f, 1f, 0.95f) });
        asset.rectTransform.Place(Bottom, new Vector2(0f, 640f), new Vector2(700f, 90f));
        asset.bestFit = true;
        // Pop is the default state, so the name pops when the object first becomes active.
        // DressRoomMenu.ShowAssetName therefore sends "Reset" only if the header is already
        // active, to replay the pop for the next name. The scale runs 0.7, 1.1, 1 over 0.35
        // seconds and Idle then holds 1.
        asset.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Reset")
            .State("Pop", 0.35f, s => s.Scale("", AnimationCurve.Smooth((0, 0.7f), (0.2f, 1.1f), (0.35f, 1f))))
            .State("Idle", 1f, s => s.Scale("", 1f, 1f))
            .Transition("Pop", "Idle", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Pop", t => t.When("Reset"))
            .Default("Pop"));
        asset.gameObject.SetActive(false);

        var back = UiKit.RoundButton(room, "BackButton", "arrow_left", Palette.PinkDark, 130f);
        back.GetComponent<RectTransform>()!.Place(BottomLeft, new Vector2(40f, 630f), new Vector2(130f, 130f));
        // The same handler serves both cases: with the price spot open it undoes the preview and
        // stays in the room, otherwise it leaves.
        back.onClick.AddListener(menu.OnBack);

        // Two levels on purpose: the menu switches the outer "PhotoMenu" on and off, while the
        // inner "PhotoButtonAnim" carries the button and the animator that takes the "CTA" flag.
        var photo = UiKit.Rect(room, "PhotoMenu", BottomRight, new Vector2(-40f, 630f), new Vector2(130f, 130f));
        var photoButton = UiKit.Image(photo, "PhotoButtonAnim", UiArt.Get(UiArt.Circle), Palette.Lilac);
        photoButton.raycastTarget = true;
        photoButton.rectTransform.Stretch();
        var camera = UiKit.Image(photoButton.rectTransform, "Picture", DressArt.Get("photo"), Color.White);
        camera.preserveAspect = true;
        camera.rectTransform.Place(Centre, new Vector2(0f, 2f), new Vector2(92f, 92f));
        photoButton.gameObject.AddComponent<Button>(b => b.targetGraphic = photoButton).onClick.AddListener(menu.OnPhoto);
        // The menu sets "CTA" while no photo has been taken. One loop lasts 1.6 seconds, but the
        // curves are back at rest after 0.5, which leaves a pause of 1.1 seconds between wiggles.
        // Idle writes scale 1 and rotation 0, so clearing the flag in mid-swing does not leave the
        // button tilted.
        photoButton.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Bool("CTA")
            .State("Idle", 1f, s => s.Scale("", 1f, 1f).Rotate("", 0f, 0f))
            .State("Wiggle", 1.6f, s => s
                .Rotate("", AnimationCurve.Smooth((0, 0), (0.1f, -9f), (0.2f, 9f), (0.3f, -6f), (0.45f, 0), (1.6f, 0)))
                .Scale("", AnimationCurve.Smooth((0, 1f), (0.2f, 1.12f), (0.5f, 1f), (1.6f, 1f))), loop: true)
            .Transition("Idle", "Wiggle", t => t.When("CTA"))
            .Transition("Wiggle", "Idle", t => t.WhenNot("CTA"))
            .Default("Idle"));
        // Stays off until DressRoomMenu.SetCategory checks the photo mode, the number of
        // customizing presses and the player's level.
        photo.gameObject.SetActive(false);

        // The arguments are positional and the five lists share one type, as do the five tabs, so
        // the compiler would not notice a swap. Shelf's array and the Tabs table must both keep
        // the order slime, color, deco, eyes, accessory that the record declares.
        return new DressRoomParts(shelf.gameObject, lists[0], lists[1], lists[2], lists[3], lists[4],
            photo.gameObject, photoButton.gameObject.GetComponent<Animator>(),
            row.gameObject, tabs[0], tabs[1], tabs[2], tabs[3], tabs[4],
            header, asset, pay);
    }

    // ------------------------------------------------------------------ the lists

    /// <summary>The shelf and its five lists, in the order of the tabs.</summary>
    static (UiImage shelf, ScrollRect[] lists) Shelf(RectTransform room)
    {
        var shelf = UiKit.Panel(room, "Scrollers", Palette.Cream.WithAlpha(0.94f));
        var rt = shelf.rectTransform;
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = Bottom;
        // With the anchors at both side edges the width is relative to the room: -36 leaves a
        // margin of 18 on each side.
        rt.SizeDelta = new Vector2(-36f, ShelfHeight);
        rt.AnchoredPosition = new Vector2(0f, 24f);
        shelf.raycastTarget = true;

        var slimes = List("SlimeScroller", rt, "SlimeButton");
        var colors = List("ColorScroller", rt, "ColorButton");
        var decos = List("DecoScroller", rt, "DecoButton");
        var eyes = List("EyesScroller", rt, "IrisBaseButton");
        // The eyes list needs a second template, since it mixes iris and eyelid colours.
        // DressRoomMenu.FillEyes finds each by its name, gives the first colour of a kind to the
        // template itself and copies it for the rest.
        ElementButtonBuilder.Build(eyes.content!, "EyelidBaseButton", ButtonSize).gameObject.SetActive(false);
        var accessories = List("AccessoryScroller", rt, "AccessoryButton");
        return (shelf, new[] { slimes, colors, decos, eyes, accessories });
    }

    /// <summary>A horizontal list filling the shelf, holding one inactive template button.</summary>
    static ScrollRect List(string name, RectTransform shelf, string template)
    {
        var scroll = UiKit.ScrollView(shelf, name, vertical: false, spacing: 22f, out var content);
        var rt = scroll.GetComponent<RectTransform>()!.Stretch();
        rt.OffsetMin = new Vector2(10f, 0f);
        rt.OffsetMax = new Vector2(-10f, 0f);
        // Splits the height left over by a button evenly above and below: (300 - 220) * 0.5 = 40.
        // The cast below drops a fraction, so an odd difference would lose half a unit on each
        // side.
        float pad = (ShelfHeight - ButtonSize) * 0.5f;
        ((HorizontalLayoutGroup)content.gameObject.GetComponent<HorizontalLayoutGroup>()!).padding = new RectOffset(18, 18, (int)pad, (int)pad);
        // The template stays in the list inactive; the menu's Fill searches inactive children too,
        // and uses it for the first entry before making copies.
        ElementButtonBuilder.Build(content, template, ButtonSize).gameObject.SetActive(false);
        scroll.gameObject.SetActive(false);
        return scroll;
    }

    // ------------------------------------------------------------------ the tabs

    static (RectTransform row, DressCategoryButton[] tabs) TabRow(RectTransform room, DressRoomMenu menu)
    {
        var row = UiKit.Rect(room, "Categories", Bottom, new Vector2(0f, 340f), new Vector2(1040f, 190f));
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            // Five tabs take 5 * 156 + 4 * 28 = 892 of the row's 1040, and centring shares out the
            // rest. Control and expansion are off so that each tab keeps its own size instead of
            // being stretched to fill the row.
            g.spacing = 28f;
            g.childAlignment = TextAnchor.MiddleCenter;
            g.childControlHeight = false;
            g.childControlWidth = false;
            g.childForceExpandHeight = false;
            g.childForceExpandWidth = false;
        });
        // ToArray runs the lazy Select once, here. Handing on the bare query would build a new set
        // of tabs at each enumeration.
        return (row, Tabs.Select(t => Tab(row, t.name, t.category, t.icon, menu)).ToArray());
    }

    static DressCategoryButton Tab(RectTransform row, string name, string category, string icon, DressRoomMenu menu)
    {
        var rt = UiKit.Rect(row, name);
        rt.SizeDelta = new Vector2(TabSize, TabSize);
        rt.gameObject.AddComponent<LayoutElement>(l => { l.preferredWidth = TabSize; l.preferredHeight = TabSize; });
        // DressCategoryButton.Init finds "ButtonHolder", "CountNew" and "CountNewText" by these
        // names; after a rename the tab would no longer rise or show its count. The animator
        // scales this holder and not the outer rect, so the row's layout is not disturbed by a
        // raised tab.
        var holder = UiKit.Rect(rt, "ButtonHolder").Stretch();
        var bg = UiKit.Image(holder, "Bg", PetArt.Get("tile"), Color.White);
        bg.type = UiImage.Type.Sliced;
        bg.shadowSprite = UiArt.Get(UiArt.PanelShadow);
        bg.raycastTarget = true;
        bg.rectTransform.Stretch();
        var ring = UiKit.Image(holder, "SelectedRing", UiArt.Get(UiArt.Outline), Palette.Pink);
        ring.type = UiImage.Type.Sliced;
        ring.rectTransform.Stretch(-6f);
        var pic = UiKit.Image(holder, "Icon", DressArt.Get(icon), Color.White);
        pic.preserveAspect = true;
        pic.rectTransform.Place(Centre, Vector2.Zero, new Vector2(TabSize * 0.7f, TabSize * 0.7f));
        var count = UiKit.Image(holder, "CountNew", UiArt.Get(UiArt.Circle), Palette.PinkDark);
        count.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(58f, 58f));
        var text = UiKit.Label(count.rectTransform, "CountNewText", "0", TextStyle.Counter with { Size = 30 });
        text.rectTransform.Stretch();
        count.gameObject.SetActive(false);
        // Raised plays the 0.25 second lift once and ends at 1.08, the scale Up holds, so the
        // handover does not jump. Both have a way back to Lowered, so a tab deselected during its
        // lift need not finish it.
        holder.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Bool("Selected")
            .State("Lowered", 1f, s => s.Scale("", 0.9f, 0.9f).Active("SelectedRing", false).Alpha("Bg", 0.85f, 0.85f))
            .State("Raised", 0.25f, s => s.Scale("", 0.9f, 1.08f, Ease.OutBack).Active("SelectedRing", true).Alpha("Bg", 1f, 1f))
            .State("Up", 1f, s => s.Scale("", 1.08f, 1.08f).Active("SelectedRing", true).Alpha("Bg", 1f, 1f))
            .Transition("Lowered", "Raised", t => t.When("Selected"))
            .Transition("Raised", "Up", exitTime: 1f)
            .Transition("Raised", "Lowered", t => t.WhenNot("Selected"))
            .Transition("Up", "Lowered", t => t.WhenNot("Selected"))
            .Default("Lowered"));
        rt.gameObject.AddComponent<Button>(b => { b.targetGraphic = bg; b.pressedScale = 0.94f; }).onClick.AddListener(() =>
        {
            Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
            menu.SetCategory(category);
        });
        return rt.gameObject.AddComponent<DressCategoryButton>();
    }

    // ------------------------------------------------------------------ the price spot

    static PaySpot PaySpot(RectTransform room)
    {
        var spot = UiKit.Rect(room, "PaySpot", Bottom, new Vector2(0f, 340f), new Vector2(1000f, 280f));
        var card = UiKit.Panel(spot, "Card", Palette.Cream);
        card.raycastTarget = true;
        card.rectTransform.Stretch();
        var name = UiKit.Label(card.rectTransform, "AssetName", "", TextStyle.Heading);
        name.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(900f, 80f));
        name.bestFit = true;

        // Added before the price buttons because both register its OnPress. The menu calls its
        // Init later, from OnInit, when the whole card exists.
        var pay = spot.gameObject.AddComponent<PaySpot>();
        var coins = PriceButton(card.rectTransform, "CoinsButton", Palette.Lemon, Profile.ProfileArt.Get("petcoin"), "PriceLabel", "0");
        coins.onClick.AddListener(pay.OnPress);
        var ad = PriceButton(card.rectTransform, "AdButton", Palette.Mint, DressArt.Get("video"), "Label", GameText.T("pet.dress.watch", "Watch"));
        ad.onClick.AddListener(pay.OnPress);
        // Both price buttons are placed on the same spot of the card, so they would cover each
        // other if active together; the coin button is the one left on at the start.
        ad.gameObject.SetActive(false);

        // The animator sits on the outer object, which stays active, and switches only "Card"; on
        // the card itself it would be turned off along with it. "Pay" is taken from any state, so
        // a new offer can interrupt a closing card. Out fades to alpha 0 before Hidden deactivates
        // the card.
        spot.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Pay").Trigger("Hide")
            .State("Hidden", 1f, s => s.Active("Card", false))
            .State("In", 0.3f, s => s.Active("Card", true).Scale("Card", 0.6f, 1f, Ease.OutBack).Alpha("Card", 0f, 1f))
            .State("Shown", 1f, s => s.Active("Card", true).Scale("Card", 1f, 1f).Alpha("Card", 1f, 1f))
            .State("Out", 0.2f, s => s.Active("Card", true).Scale("Card", 1f, 0.7f, Ease.InCubic).Alpha("Card", 1f, 0f))
            .Transition(AnimatorController.AnyState, "In", t => t.When("Pay"))
            .Transition("In", "Shown", exitTime: 1f)
            .Transition("In", "Out", t => t.When("Hide"))
            .Transition("Shown", "Out", t => t.When("Hide"))
            .Transition("Out", "Hidden", exitTime: 1f)
            .Default("Hidden"));
        card.gameObject.SetActive(false);
        return pay;
    }

    /// <summary>
    /// The label's name is a parameter because the two buttons differ in it: "PriceLabel" for
    /// coins, "Label" for the video. The label fills the button except for 120 on the left, kept
    /// for the icon, and 30 on the right, which leaves 290 of 440 for text that shrinks to fit.
    /// </summary>
    static Button PriceButton(RectTransform card, string name, Color color, Sprite icon, string labelName, string text)
    {
        var rt = UiKit.Rect(card, name, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(440f, 124f));
        var img = UiKit.Image(rt, "Bg", UiArt.Get(UiArt.Button), color);
        img.type = UiImage.Type.Sliced;
        img.raycastTarget = true;
        img.rectTransform.Stretch();
        var pic = UiKit.Image(rt, "Icon", icon, Color.White);
        pic.preserveAspect = true;
        pic.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70f, 6f), new Vector2(84f, 84f));
        var label = UiKit.Label(rt, labelName, text, TextStyle.Button with { Size = 56 });
        label.rectTransform.Stretch();
        label.rectTransform.OffsetMin = new Vector2(120f, 10f);
        label.rectTransform.OffsetMax = new Vector2(-30f, 0f);
        label.bestFit = true;
        return rt.gameObject.AddComponent<Button>(b => { b.targetGraphic = img; b.pressedScale = 0.95f; });
    }
}
