/*
 * Builds the album's UI objects in code and hands them to SlimeGallery, whose fields keep the
 * templates, icons, colours and animated objects. Build drives it all: the card template comes
 * first, because the row template refers to it and the zoom copies it. The other templates follow,
 * then the fixed and the floating header on the album tab, and last the overlays on the canvas.
 * The zoom and the stage-locked dialog also go into the caller's item list. Object names matter,
 * since animator clips, deep searches and one name check in HeaderButton rely on them.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>
/// The album's part of the gallery screen: the card template, the album templates, the fixed header
/// with its four category buttons, the floating offer header of the level mode, the card zoom, the
/// stage-locked dialog, the level badge in the top bar and the level-up animation.
/// </summary>
public static class GalleryAlbumBuilder
{
    /// <summary>
    /// Anchors for Place. Y grows upward, so an offset from Top needs a negative y to move into the
    /// parent, and one from Bottom a positive y.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// The first three colours serve the header buttons, gallery.albumHeaderColors and the card
    /// itself, so a change here recolours all of them together.
    /// </summary>
    public static readonly Color ProtoColor = Palette.Pink, DecoColor = Palette.Sky, ColorColor = Palette.Lilac, CoinsColor = Palette.Lemon;
    /// <summary>
    /// The row is 40 higher than a card, which leaves 20 above and 20 below a card centred in its
    /// slot.
    /// </summary>
    public const float CardWidth = 300f, CardHeight = 400f, AlbumRowHeight = 440f;

    static string T(string key, string fallback) => Localization.Table.Translate(key, fallback);

    /// <summary>Adds the album's objects to the album tab and the gallery, and the zoom and dialogs on the canvas; answers the card template.</summary>
    public static GameObject Build(SlimeGallery gallery, RectTransform albumTab, Transform canvas, Transform templates, List<MustInit.Item> items)
    {
        var card = CardTemplate(templates);
        gallery.albumRowTemplate = RowTemplate(templates, card);
        gallery.albumCategoryHeader = CategoryHeader(templates);
        gallery.albumSpecialHeader = SpecialHeader(templates);
        gallery.albumTimerTemplate = Notice(templates, "AlbumOfferTimer", T("album.timer", "New offers in"), true);
        gallery.albumNoOfferTemplate = Notice(templates, "AlbumNoOffer", T("album.nooffer", "No special offers right now. Open chests to find new cards!"), false);
        gallery.albumTopStretchArea = UiKit.Rect(templates, "albumTopStretchArea").gameObject;
        ((RectTransform)gallery.albumTopStretchArea.transform).SizeDelta = new Vector2(0f, 200f);
        gallery.albumFooter = UiKit.Rect(templates, "AlbumFooter").gameObject;
        ((RectTransform)gallery.albumFooter.transform).SizeDelta = new Vector2(0f, 40f);
        // Icons and colours are parallel lists: index 0 is slimes, 1 decos, 2 colors, in step with
        // the last three header buttons below. Reorder or extend both together.
        gallery.albumIcons = new List<Sprite?> { UiArt.Get("heart"), UiArt.Get("star"), UiArt.Get("palette") };
        gallery.albumHeaderColors = new List<Color> { ProtoColor, DecoColor, ColorColor };

        // The fixed header with the four category buttons, the list under it.
        var header = UiKit.Image(albumTab, "CardAlbumMainHeader", UiArt.Get(UiArt.Panel), Color.White);
        header.type = UiImage.Type.Sliced;
        header.rectTransform.Place(Top, new Vector2(0, 0), new Vector2(1040, 190));
        var layout = UiKit.Rect(header.rectTransform, "Buttons").Stretch(12);
        // The group sizes the buttons, so HeaderButton sets no size itself. Of the header's 1040
        // the inset takes 24 and the three gaps 30, which leaves 986, or 246.5 for each of the
        // four buttons.
        layout.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 10; g.childControlWidth = true; g.childForceExpandWidth = true; g.childControlHeight = true; g.childForceExpandHeight = true; });
        // This is also the order from left to right. HeaderButton compares the name with
        // BtnSpecial to decide on the count overlay, so that name must match there.
        foreach (var (name, icon, color, label) in new[]
        {
            ("BtnSpecial", "gem", Palette.Lemon, T("album.special", "Offers")),
            ("BtnProto", "heart", ProtoColor, T("album.slimes", "Slimes")),
            ("BtnDeco", "star", DecoColor, T("album.decos", "Decos")),
            ("BtnColor", "palette", ColorColor, T("album.colors", "Colors")),
        })
            HeaderButton(layout, name, icon, color, label);

        // Takes the same top position as the fixed header, but is 150 high against 190. Its name
        // is repeated in the animator clips below and must change with them.
        var floating = UiKit.Image(albumTab, "CardAlbumSpecialOfferFloatingHeader", UiArt.Get(UiArt.Panel), Palette.Lemon);
        floating.type = UiImage.Type.Sliced;
        floating.rectTransform.Place(Top, Vector2.Zero, new Vector2(1040, 150));
        UiKit.Label(floating.rectTransform, "Title", T("album.special.title", "Special offers"), TextStyle.Heading).rectTransform.Stretch();
        CountOverlay(floating.rectTransform, "DetachedOverlayPanel", new Vector2(440, 0));
        TimerFrame(floating.rectTransform);
        floating.gameObject.SetActive(false);
        // The animator sits on the tab and reaches the floating header by child name. Detached
        // holds its scale at 1, Attached shrinks it from 1 to 0.96 in 0.2 seconds. The bool is
        // tested as a number, so true passes the 0.5 threshold.
        albumTab.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Bool("Attached")
            .State("Detached", 0.2f, s => s.Scale("CardAlbumSpecialOfferFloatingHeader", 1f, 1f))
            .State("Attached", 0.2f, s => s.Scale("CardAlbumSpecialOfferFloatingHeader", 1f, 0.96f))
            .Default("Detached")
            .Transition("Detached", "Attached", t => t.WhenGreater("Attached", 0.5f))
            .Transition("Attached", "Detached", t => t.WhenNot("Attached")));

        items.Add(BuildZoom(canvas, card));
        items.Add(BuildStageLocked(canvas));
        // Both fields receive game objects that start inactive, so they must be activated before
        // anything shows.
        gallery.levelProgressBarAnimator = BuildLevelBadge(canvas);
        gallery.levelUpAnimator = BuildLevelUp(canvas);
        return card;
    }

    // ---------------------------------------------------------------- the card

    public static GameObject CardTemplate(Transform parent)
    {
        // Three parallel lists with one sprite per tier, index 0 to 2. Tier 0 gives the first
        // picture below, and the whole lists go to AlbumCard, where an index must mean the same
        // tier in each.
        var (bg, on, off) = GalleryArt.TierSprites();
        var card = UiKit.Rect(parent, "AlbumCard");
        card.SizeDelta = new Vector2(CardWidth, CardHeight);
        card.gameObject.AddComponent<CanvasGroup>();

        // A sibling of CardTransform, not its child, so the animator's scaling and rotation leave
        // the shadow alone. Being created first puts it behind the card.
        var shadow = UiKit.Image(card, "CardShadow", UiArt.Get(UiArt.PanelShadow), new Color(0.35f, 0.2f, 0.4f, 0.45f));
        shadow.type = UiImage.Type.Sliced;
        shadow.raycastTarget = false;
        shadow.rectTransform.Stretch(-18);
        shadow.rectTransform.AnchoredPosition = new Vector2(0, -8);
        shadow.gameObject.AddComponent<CanvasGroup>();

        // The parts that move with the card hang under this rect, and the animator below acts on
        // it. The outer AlbumCard rect keeps its size, so a row's layout is not disturbed by the
        // animation.
        var tr = UiKit.Rect(card, "CardTransform").Stretch();
        var glow = UiKit.Image(tr, "GlowAfterGacha", UiArt.Get(UiArt.Glow), new Color(1f, 0.95f, 0.6f));
        glow.raycastTarget = false;
        // A negative inset grows the rect: the glow reaches 60 past each edge and so shows around
        // the frame that covers its middle.
        glow.rectTransform.Stretch(-60);
        glow.gameObject.AddComponent<CanvasGroup>();
        var frame = UiKit.Image(tr, "CardBG", UiArt.Get(UiArt.Panel), ProtoColor);
        frame.type = UiImage.Type.Sliced;
        // The card's tap surface: the Button below uses it as its target, and the images laid over
        // it turn raycasts off so that taps reach it.
        frame.raycastTarget = true;
        frame.rectTransform.Stretch();
        var inner = UiKit.Image(tr, "CardInner", UiArt.Get(UiArt.Panel), Color.White);
        inner.type = UiImage.Type.Sliced;
        inner.raycastTarget = false;
        inner.rectTransform.Stretch(14);
        // Replaces the even inset of 14 at top and bottom: 64 stays free for the type title and 70
        // for the name. On a 300 by 400 card the white field becomes 272 by 266.
        inner.rectTransform.OffsetMax = new Vector2(-14, -64);
        inner.rectTransform.OffsetMin = new Vector2(14, 70);
        var picture = UiKit.Image(tr, "AssetImage", null, Color.White);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        picture.rectTransform.Place(Centre, new Vector2(0, 8), new Vector2(220, 220));
        var bottle = UiKit.Image(tr, "ColorBottle", UiArt.Get(UiArt.Circle), Color.White);
        bottle.raycastTarget = false;
        bottle.rectTransform.Place(Centre, new Vector2(0, 8), new Vector2(150, 150));
        bottle.gameObject.AddComponent<CanvasGroup>();
        // At 200 wide and centred 30 left of the middle, the title ends 70 right of centre;
        // bestFit shrinks long words to stay inside.
        var title = UiKit.Label(tr, "AssetTypeTitle", "", TextStyle.Body with { Bold = true, Color = Color.White });
        // Clear of the tier badge in the top right corner.
        title.rectTransform.Place(Top, new Vector2(-30, -8), new Vector2(CardWidth - 100, 50));
        title.outlineWidth = 3f;
        title.bestFit = true;
        title.gameObject.AddComponent<LocalizedText>();
        var tierBg = UiKit.Image(tr, "TierImageBG", bg[0], ProtoColor);
        tierBg.raycastTarget = false;
        tierBg.rectTransform.Place(new Vector2(1f, 1f), new Vector2(10, 10), new Vector2(78, 78));
        var tier = UiKit.Image(tierBg.rectTransform, "TierImage", on[0], Color.White);
        tier.raycastTarget = false;
        tier.rectTransform.Stretch(4);
        var name = UiKit.Label(tr, "AssetName", "", TextStyle.Body with { Bold = true, Color = Color.Black });
        name.rectTransform.Place(Bottom, new Vector2(0, 14), new Vector2(CardWidth - 30, 54));
        name.bestFit = true;
        // Lies over the picture and texts made so far, and under the GetNow pill and the NEW badge
        // made after it. The lock is its child, so fading this group fades both.
        var overlay = UiKit.Image(tr, "CardOverlay", UiArt.Get(UiArt.Panel), new Color(0.36f, 0.27f, 0.42f, 0.55f));
        overlay.type = UiImage.Type.Sliced;
        overlay.raycastTarget = false;
        overlay.rectTransform.Stretch();
        overlay.gameObject.AddComponent<CanvasGroup>();
        var lockIcon = UiKit.Icon(overlay.rectTransform, "Lock", "lock", 110f);
        lockIcon.raycastTarget = false;
        lockIcon.rectTransform.Place(Centre, new Vector2(0, 10), new Vector2(110, 110));
        var getNow = UiKit.Image(tr, "GetNow", UiArt.Get(UiArt.Pill), Palette.Mint);
        getNow.type = UiImage.Type.Sliced;
        getNow.raycastTarget = false;
        getNow.rectTransform.Place(Centre, new Vector2(0, -70), new Vector2(220, 64));
        UiKit.Label(getNow.rectTransform, "Text", T("album.getnow", "Get it!"), TextStyle.Body with { Bold = true, Color = Color.White }).rectTransform.Stretch();
        getNow.gameObject.AddComponent<CanvasGroup>();
        var badge = UiKit.Image(tr, "NewBadge", UiArt.Get(UiArt.Pill), Palette.PinkDark);
        badge.type = UiImage.Type.Sliced;
        badge.raycastTarget = false;
        // On the picture's lower corner: clear of the type title, the name and the row above.
        badge.rectTransform.Place(new Vector2(0f, 0f), new Vector2(-10, 76), new Vector2(96, 46));
        UiKit.Label(badge.rectTransform, "Text", T("album.new", "NEW"), TextStyle.Caption with { Bold = true, Color = Color.White }).rectTransform.Stretch();
        badge.gameObject.AddComponent<CanvasGroup>();

        // The empty path means CardTransform itself. The four triggers cut in from any state: Init
        // goes straight to rest, Appear grows from 0.01 to 1.18 at 0.3 seconds and settles at 1,
        // and Click rocks between 6 and -6. Appear and Click fall back to Idle when their clip has
        // ended, but Hidden stays until another trigger comes. Down is entered only from Idle, so
        // a press during Appear has no effect until that clip is over.
        tr.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Init").Trigger("Appear").Trigger("Hide").Trigger("Click").Bool("Down")
            .State("Idle", 1f, s => s.Scale("", 1f, 1f))
            .State("Hidden", 1f, s => s.Scale("", 0.01f, 0.01f))
            .State("Appear", 0.45f, s => s.Scale("", new AnimationCurve(new Keyframe(0, 0.01f), new Keyframe(0.3f, 1.18f), new Keyframe(0.45f, 1f))))
            .State("Click", 0.35f, s => s.Rotate("", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.08f, 6), new Keyframe(0.17f, -6), new Keyframe(0.26f, 3), new Keyframe(0.35f, 0))))
            .State("Down", 0.1f, s => s.Scale("", 1f, 0.95f))
            .Default("Idle")
            .Transition(AnimatorController.AnyState, "Idle", t => t.When("Init"))
            .Transition(AnimatorController.AnyState, "Hidden", t => t.When("Hide"))
            .Transition(AnimatorController.AnyState, "Appear", t => t.When("Appear"))
            .Transition(AnimatorController.AnyState, "Click", t => t.When("Click"))
            .Transition("Idle", "Down", t => t.WhenGreater("Down", 0.5f))
            .Transition("Down", "Idle", t => t.WhenNot("Down"))
            .Transition("Appear", "Idle", exitTime: 1f).Transition("Click", "Idle", exitTime: 1f));

        // A pressed scale of 1 turns off the button's own shrinking; the animator's Down state
        // scales to 0.95, and the two would add up.
        var button = card.gameObject.AddComponent<Button>(b => { b.targetGraphic = frame; b.pressedScale = 1f; });
        // Added once the child objects exist. The card gets two sets of dimmed colours, one for a
        // locked card and one for a locked level. The second set is darker, and fades the bottle
        // to 0.2 instead of 0.35.
        var c = card.gameObject.AddComponent<AlbumCard>(x =>
        {
            x.protoHeaderColor = ProtoColor;
            x.decoHeaderColor = DecoColor;
            x.colorHeaderColor = ColorColor;
            x.coinsHeaderColor = CoinsColor;
            x.GoldenCardColor = new Color(1f, 0.86f, 0.3f);
            x.defualtLockedColor = Color.White;
            x.cardOverlayCardLockedColor = new Color(0.36f, 0.27f, 0.42f, 0.5f);
            x.TypeTitleOutlineCardLockedColor = Palette.Hex("#8E8494");
            x.AssetImageCardLockedColor = new Color(0.55f, 0.5f, 0.58f, 0.7f);
            x.AssetNameCardLockedColor = Palette.Hex("#6F6475");
            x.ColorBottleCardLockedColor = new Color(1, 1, 1, 0.35f);
            x.defualtLevelLockedColor = Palette.Hex("#9B93A0");
            x.cardBGLevelLockedColor = Palette.Hex("#757077");
            x.TypeTitleOutlineLevelLockedColor = Palette.Hex("#4F4A52");
            x.AssetImageLevelLockedColor = new Color(0.3f, 0.28f, 0.32f, 0.8f);
            x.AssetNameLevelLockedColor = Palette.Hex("#4F4A52");
            x.ColorBottleLevelLockedColor = new Color(1, 1, 1, 0.2f);
            x.tierBGIcons = bg;
            x.tierIcons = on;
            x.tierDisabledIcons = off;
            x.coinIcon = UiArt.Get("coin");
        });
        _ = button;
        _ = c;
        return card.gameObject;
    }

    static GameObject RowTemplate(Transform parent, GameObject card)
    {
        var row = UiKit.Image(parent, "AlbumRow", UiArt.Get(UiArt.Panel), CardRow.UnlockedRowColor);
        row.type = UiImage.Type.Sliced;
        row.raycastTarget = false;
        // Anchors come first, because SizeDelta is measured against them: with anchors stretched
        // across the list, an x of -40 means 40 narrower than the list.
        FastScroller.SetTransformAnchors(row.rectTransform);
        row.rectTransform.SizeDelta = new Vector2(-40f, AlbumRowHeight);
        row.gameObject.AddComponent<CanvasGroup>();
        for (int i = 0; i < 3; i++)
        {
            var slot = UiKit.Rect(row.rectTransform, "Slot" + i);
            // Puts the slots in the middle of three equal columns, at 1/6, 3/6 and 5/6 of the
            // width. Cards of 300 do not overlap as long as the row is at least 900 wide.
            slot.AnchorMin = slot.AnchorMax = new Vector2((i + 0.5f) / 3f, 0.5f);
            slot.SizeDelta = new Vector2(CardWidth, CardHeight);
        }
        row.gameObject.AddComponent<CardRow>(r => r.albumCardProto = card);
        return row.gameObject;
    }

    static GameObject CategoryHeader(Transform parent)
    {
        // Icon, text and count are left blank and ProtoColor is only the starting tint, so one
        // template can serve several categories.
        var h = UiKit.Rect(parent, "AlbumCategoryHeader");
        h.SizeDelta = new Vector2(0f, 150f);
        var bg = UiKit.Image(h, "ImageBG", UiArt.Get(UiArt.Pill), ProtoColor);
        bg.type = UiImage.Type.Sliced;
        bg.raycastTarget = false;
        bg.rectTransform.Place(Centre, new Vector2(0, -5), new Vector2(980, 116));
        var icon = UiKit.Image(h, "Icon", null, Color.White);
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70, -5), new Vector2(90, 90));
        var text = UiKit.Label(h, "HeaderText", "", TextStyle.Heading with { Color = Color.White }, TextAnchor.MiddleLeft);
        text.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(180, -5), new Vector2(520, 90));
        text.gameObject.AddComponent<LocalizedText>();
        var count = UiKit.Label(h, "CollectedText", "", TextStyle.Heading with { Color = Color.White }, TextAnchor.MiddleRight);
        count.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-70, -5), new Vector2(300, 90));
        return h.gameObject;
    }

    static GameObject SpecialHeader(Transform parent)
    {
        var h = UiKit.Rect(parent, "AlbumSpecialHeader");
        h.SizeDelta = new Vector2(0f, 150f);
        var bg = UiKit.Image(h, "ImageBG", UiArt.Get(UiArt.Pill), Palette.Lemon);
        bg.type = UiImage.Type.Sliced;
        bg.raycastTarget = false;
        bg.rectTransform.Place(Centre, new Vector2(0, -5), new Vector2(980, 116));
        var icon = UiKit.Icon(h, "Icon", "gem", 90f);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70, -5), new Vector2(90, 90));
        var text = UiKit.Label(h, "HeaderText", T("album.special.title", "Special offers"), TextStyle.Heading with { Color = Palette.Ink }, TextAnchor.MiddleLeft);
        text.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(180, -5), new Vector2(520, 90));
        // The count and the timer frame claim the same space at the right end; the frame starts
        // inactive, which leaves the count readable.
        UiKit.Label(h, "CollectedText", "", TextStyle.Body with { Color = Palette.Ink }, TextAnchor.MiddleRight).rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-70, -5), new Vector2(260, 90));
        TimerFrame(h);
        return h.gameObject;
    }

    /// <summary>The compact countdown of a header (hidden until offers with the new timer exist).</summary>
    static void TimerFrame(RectTransform header)
    {
        var frame = UiKit.Image(header, "TimerFrame", UiArt.Get(UiArt.Pill), Color.White.WithAlpha(0.9f));
        frame.type = UiImage.Type.Sliced;
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-60, -5), new Vector2(240, 70));
        UiKit.Label(frame.rectTransform, "TimerText", " 00:00:00", TextStyle.Body with { Bold = true }).rectTransform.Stretch();
        // The flag sets this timer apart from the one in Notice, which uses the same component
        // without it.
        frame.gameObject.AddComponent<SpecialOfferTimer>(t => t.isHeaderTimer = true);
        frame.gameObject.SetActive(false);
    }

    static GameObject Notice(Transform parent, string name, string text, bool timer)
    {
        var n = UiKit.Rect(parent, name);
        n.SizeDelta = new Vector2(0f, 220f);
        var bg = UiKit.Image(n, "Frame", UiArt.Get(UiArt.Panel), Color.White);
        bg.type = UiImage.Type.Sliced;
        bg.raycastTarget = false;
        bg.rectTransform.Place(Centre, Vector2.Zero, new Vector2(960, 190));
        var title = UiKit.Label(n, "TimerTitle", text, TextStyle.Body, TextAnchor.MiddleCenter);
        // With a countdown the title moves up by 30 and the digits sit 40 below the centre;
        // without one the title takes the exact middle of the frame.
        title.rectTransform.Place(Centre, new Vector2(0, timer ? 30 : 0), new Vector2(880, 120));
        // The key is picked from the flag, not passed in, and the caller's translated text becomes
        // the fallback. Text and flag must therefore belong together.
        title.gameObject.AddComponent<LocalizedText>(l => { l.key = timer ? "album.timer" : "album.nooffer"; l.fallback = text; });
        if (timer)
        {
            UiKit.Label(n, "TimerText", " 00:00:00", TextStyle.Heading).rectTransform.Place(Centre, new Vector2(0, -40), new Vector2(600, 80));
            n.gameObject.AddComponent<SpecialOfferTimer>();
        }
        return n.gameObject;
    }

    static void HeaderButton(RectTransform parent, string name, string icon, Color color, string label)
    {
        var b = UiKit.Image(parent, name, UiArt.Get(UiArt.Panel), color);
        b.type = UiImage.Type.Sliced;
        b.raycastTarget = true;
        var button = b.gameObject.AddComponent<Button>(x => x.targetGraphic = b);
        b.gameObject.AddComponent<ButtonSound>();
        var hl = UiKit.Image(b.rectTransform, "Highlight", UiArt.Get(UiArt.Outline), Color.White);
        hl.type = UiImage.Type.Sliced;
        hl.raycastTarget = false;
        hl.rectTransform.Stretch(-4);
        // Starts hidden, since Off is the default state. Setting Visible fades the outline in over
        // 0.15 seconds; clearing it leads to a clip that holds alpha at 0, not to a reversed fade.
        hl.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Bool("Visible")
            .State("Off", 0.15f, s => s.Alpha("", 0f, 0f)).State("On", 0.15f, s => s.Alpha("", 0f, 1f)).Default("Off")
            .Transition("Off", "On", t => t.WhenGreater("Visible", 0.5f)).Transition("On", "Off", t => t.WhenNot("Visible")));
        var ic = UiKit.Icon(b.rectTransform, "Icon", icon, 64f);
        ic.raycastTarget = false;
        ic.rectTransform.Place(Top, new Vector2(0, -14), new Vector2(64, 64));
        UiKit.Label(b.rectTransform, "Label", label, TextStyle.Caption with { Bold = true, Color = Color.White }).rectTransform.Place(Centre, new Vector2(0, -14), new Vector2(240, 40));
        UiKit.Label(b.rectTransform, "CollectedText", "", TextStyle.Caption with { Bold = true, Color = Color.White }).rectTransform.Place(Bottom, new Vector2(0, 8), new Vector2(240, 40));
        // With a button height of 166 (190 less the inset of 24), a circle of 70 centred 60 above
        // the middle rises 12 past the button's top edge.
        if (name == "BtnSpecial") CountOverlay(b.rectTransform, "SpecialOverlayPanel", new Vector2(80, 60));
        _ = button;
    }

    static void CountOverlay(RectTransform parent, string name, Vector2 at)
    {
        // Starts inactive, so the +0 is not seen; write the number before activating it.
        var o = UiKit.Image(parent, name, UiArt.Get(UiArt.Circle), Palette.PinkDark);
        o.raycastTarget = false;
        o.rectTransform.Place(Centre, at, new Vector2(70, 70));
        UiKit.Label(o.rectTransform, "AvailableText", "+0", TextStyle.Body with { Bold = true, Color = Color.White }).rectTransform.Stretch();
        o.gameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- zoom, dialogs, badge

    static AlbumCardZoom BuildZoom(Transform canvas, GameObject cardTemplate)
    {
        // Without a sprite this is a flat dark tint over the whole canvas. As a raycast target it
        // keeps taps from reaching the screen beneath.
        var zoom = UiKit.Image(canvas, "AlbumCardZoom", null, new Color(0.15f, 0.08f, 0.2f, 0.82f));
        zoom.raycastTarget = true;
        zoom.rectTransform.Stretch();
        // A copy, so the zoom can change its card without touching the template. It gets a fixed
        // name and is activated explicitly, which works even if the template is inactive.
        var card = (GameObject)EngineObject.Instantiate(cardTemplate, zoom.transform);
        card.Name = "Card";
        card.SetActive(true);
        var crt = (RectTransform)card.transform;
        crt.AnchorMin = crt.AnchorMax = Centre;
        crt.Pivot = Centre;
        crt.AnchoredPosition = new Vector2(0, 160);
        // Enlarges 300 by 400 to 570 by 760. Centred 160 above the middle, the card reaches from
        // 220 below the middle to 540 above it, which leaves room for the buttons.
        crt.LocalScale = new Vector3(1.9f, 1.9f, 1f);
        var more = UiKit.Rect(zoom.rectTransform, "MoreButtons");
        more.Place(Bottom, new Vector2(0, 260), new Vector2(900, 150));
        more.gameObject.AddComponent<CanvasGroup>();
        var create = UiKit.Button(more, "CreateButton", T("album.zoom.create", "Create with it"), Palette.Mint, "plus");
        create.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(520, 130));
        var close = UiKit.Button(more, "CloseButton", T("album.zoom.close", "Close"), Palette.Pink);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(0, 0), new Vector2(340, 130));
        close.gameObject.AddComponent<AndroidBackHandler>();
        var z = zoom.gameObject.AddComponent<AlbumCardZoom>();
        create.onClick.AddListener(z.CreateFromCard);
        close.onClick.AddListener(z.ZoomOut);
        // Makes the whole backdrop a second close button. The pressed scale of 1 keeps a tap from
        // shrinking the backdrop together with the card and buttons inside it.
        zoom.gameObject.AddComponent<Button>(b => { b.targetGraphic = zoom; b.pressedScale = 1f; b.onClick.AddListener(z.ZoomOut); });
        return z;
    }

    static StageLockedPanel BuildStageLocked(Transform canvas)
    {
        var (root, card, close) = ShellUiKit.Popup(canvas, "StageLockedPanel", "StageLockedInner", T("album.stage.title", "Locked card"), new Vector2(820, 760), Palette.Lilac);
        // Relies on the popup naming its title object Ribbon: without that child, the renaming on
        // the next line would fail.
        var title = GameUtils.FindDeepChild(card, "Ribbon")!;
        title.Name = "DialogTitle";
        root.gameObject.AddComponent<ModalPanel>();
        close.gameObject.AddComponent<AndroidBackHandler>();
        ShellUiKit.PopIn(card.gameObject, "Show");
        // Has the same name as the badge in the top bar, so a search for it should start inside
        // the dialog, not at the canvas.
        var lp = LevelBadge(card, "LevelPanel");
        lp.Place(Top, new Vector2(0, -200), new Vector2(420, 120));
        var pp = UiKit.Label(card, "PPText", "", TextStyle.Body);
        pp.rectTransform.Place(Top, new Vector2(0, -400), new Vector2(720, 160));
        // The fallback holds the raw {STAGE} token, because the number is not known while the
        // dialog is being built; keep the token in translations.
        pp.gameObject.AddComponent<LocalizedText>(l => { l.key = "album.stage.text"; l.fallback = "More cards open at stage {STAGE}. Collect cards to get there!"; });
        var ok = UiKit.Button(card, "OkButton", T("album.stage.ok", "OK"), Palette.Mint);
        ok.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 80), new Vector2(320, 120));
        // Added before the listeners, because both the close and the OK button are bound to its
        // ClosePanel.
        var panel = root.gameObject.AddComponent<StageLockedPanel>();
        close.onClick.AddListener(panel.ClosePanel);
        ok.onClick.AddListener(panel.ClosePanel);
        return panel;
    }

    /// <summary>A level badge: heart with the level number, a fill bar and the fraction.</summary>
    static RectTransform LevelBadge(Transform parent, string name)
    {
        // Sets no position or size for the badge itself, so callers must Place the returned rect.
        // They make it 420 and 400 wide; the bar ends at 380, so a much narrower badge would let
        // it stick out.
        var lp = UiKit.Image(parent, name, UiArt.Get(UiArt.Pill), new Color(0.36f, 0.24f, 0.42f, 0.55f));
        lp.type = UiImage.Type.Sliced;
        var rt = lp.rectTransform;
        var bar = UiKit.Image(rt, "Bar", UiArt.Get(UiArt.Pill), Color.White.WithAlpha(0.3f));
        bar.type = UiImage.Type.Sliced;
        bar.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(280, 36));
        var fill = UiKit.Image(bar.rectTransform, "Fill Mask", UiArt.Get(UiArt.Pill), Palette.Pink);
        // A filled image shows only the share given by fillAmount, from 0 to 1, so progress needs
        // no resizing of the rect.
        fill.type = UiImage.Type.Filled;
        fill.fillAmount = 0f;
        fill.rectTransform.Stretch();
        // Empty until a fraction is set: no screen counts a stage's cards yet, and "0/0" would read as a fault.
        UiKit.Label(bar.rectTransform, "Fraction Text", "", TextStyle.Caption with { Bold = true, Color = Color.White }).rectTransform.Stretch();
        var heart = UiKit.Icon(rt, "Heart Icon", "heart", 110f);
        heart.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-10, 0), new Vector2(110, 110));
        UiKit.Label(heart.rectTransform, "Level Text", "1", TextStyle.Body with { Bold = true, Color = Color.White }).rectTransform.Stretch();
        return rt;
    }

    static GameObject BuildLevelBadge(Transform canvas)
    {
        // Without an InfoPanel the badge is built on the canvas instead, and the offsets below
        // then count from the canvas top.
        var info = GameUtils.ProbeDeepChild(canvas, "InfoPanel");
        var parent = info ?? canvas;
        var lp = LevelBadge(parent, "LevelPanel");
        // The second row of the top bar, between the missions icon and the energy: the first row holds the counters and the level badge.
        lp.Place(new Vector2(0.5f, 1f), new Vector2(-150, -205), new Vector2(400, 100));
        var panel = lp.gameObject.AddComponent<LevelPanel>();
        // A tap on the badge tells what the next album stage holds.
        var badge = lp.gameObject.GetComponent<UiImage>()!;
        badge.raycastTarget = true;
        lp.gameObject.AddComponent<Button>(b => { b.targetGraphic = badge; b.onClick.AddListener(panel.ShowLevelLockedPanel); });
        lp.gameObject.SetActive(false);
        return lp.gameObject;
    }

    static GameObject BuildLevelUp(Transform canvas)
    {
        var up = UiKit.Rect(canvas, "LevelUpAnimator").Stretch();
        var burst = UiKit.Icon(up, "Burst", "star", 420f);
        burst.raycastTarget = false;
        burst.rectTransform.Place(Centre, Vector2.Zero, new Vector2(420, 420));
        UiKit.Label(up, "Text", T("album.levelup", "New stage!"), TextStyle.Title with { Color = Color.White }).rectTransform.Place(Centre, new Vector2(0, -300), new Vector2(900, 120));
        // No transition leads into LevelUp, so that state has to be played by name on the
        // activated object. The star grows to 1.2 at 0.4 seconds, is at 1 by 1.2 and shrinks to
        // 0.01 by 1.6, where the LevelUpDone event fires. Done then switches the object itself
        // off. The text belongs to no clip and keeps its size throughout.
        up.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Idle", 1f)
            .State("LevelUp", 1.6f, s => s.Scale("Burst", new AnimationCurve(new Keyframe(0, 0.01f), new Keyframe(0.4f, 1.2f), new Keyframe(1.2f, 1f), new Keyframe(1.6f, 0.01f))).Event(1.6f, "LevelUpDone"))
            .State("Done", 1f, s => s.Active("", false))
            .Default("Idle")
            .Transition("LevelUp", "Done", exitTime: 1f));
        up.gameObject.SetActive(false);
        return up.gameObject;
    }
}
