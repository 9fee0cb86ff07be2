/*
 * Builds the booth's object tree in code and wires its buttons; the matching Controller method
 * supplies the animation that plays over the tree. Object names are the contract here:
 * PhotoBoothPanel and ShareImagePanel look their children up by name, and the animation states
 * address objects by paths such as "Card/Photo" from the panel's root. Build makes the card, close
 * button, share controls and flash, then attaches the animator. At run time StartNewPhoto fires
 * "Develop", after which "Developing" loops with a blank picture until ShowPhoto fires "Show".
 * Renaming or reparenting an object therefore means changing the lookups and state paths too.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Creator;

/// <summary>
/// Builds the photo booth "PhotoBoothPanel" on the common canvas: a flash, the printed photo on
/// its card ("Photo"), the close button and the share image panel with its wallpaper preview
/// ("ShareImage"), share row ("ShareButtons" with "ShareBtn"), "SaveButton" and "WallpaperButton".
/// </summary>
public static class PhotoBoothUiBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent's size, with y running from 0 at the bottom to 1 at the
    /// top.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The photo's size on its card.</summary>
    public const float PhotoSize = 760f;

    /// <summary>
    /// Returns the booth with its Photo and animator fields still unset: PhotoBoothPanel.Init fills
    /// them by looking through the finished tree, then hides the booth, so it has to run after this
    /// method.
    /// </summary>
    public static PhotoBoothPanel Build(Transform root)
    {
        var rt = UiKit.Rect(root, "PhotoBoothPanel").Stretch();
        var go = rt.gameObject;
        go.AddComponent<CanvasGroup>();
        go.AddComponent<ModalPanel>();
        var booth = go.AddComponent<PhotoBoothPanel>();
        UiKit.Blocker(rt, "Veil", Palette.Veil).rectTransform.Stretch();

        // The printed photo: a white card, slightly turned, the picture developing on it.
        var card = UiKit.Panel(rt, "Card", Color.White).rectTransform;
        // With PhotoSize 760 the card is 840 by 1000, which leaves 40 at each side of the picture
        // and the taller remainder below it for the caption.
        card.Place(Centre, new Vector2(0, 200), new Vector2(PhotoSize + 80, PhotoSize + 240));
        // Shares the photo's position and size, so it is what shows on the card while the photo's
        // alpha is 0.
        var ground = UiKit.Image(card, "PhotoGround", UiArt.Get(UiArt.Panel), Palette.Hex("#F3E6EE"));
        ground.type = UiImage.Type.Sliced;
        ground.pixelsPerUnitMultiplier = 4f;
        ground.rectTransform.Place(Top, new Vector2(0, -40), new Vector2(PhotoSize, PhotoSize));
        // Has no sprite until ShowPhoto assigns one.
        var photo = UiKit.Image(card, "Photo", null, Color.White);
        photo.preserveAspect = true;
        photo.rectTransform.Place(Top, new Vector2(0, -40), new Vector2(PhotoSize, PhotoSize));
        var caption = UiKit.Label(card, "Caption", GameText.T("photo.caption", "Say cheese!"), TextStyle.Title);
        caption.rectTransform.Place(Bottom, new Vector2(0, 70), new Vector2(PhotoSize, 120));
        caption.bestFit = true;

        var close = UiKit.RoundButton(rt, "CloseButton", "close", Palette.PinkDark, 120);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-60, -190), new Vector2(120, 120));
        close.onClick.AddListener(booth.UserHide);
        close.gameObject.AddComponent<ButtonSound>();
        close.gameObject.AddComponent<AndroidBackHandler>();

        var share = BuildSharePanel(rt);

        // Starts transparent; the "Develop" state plays its alpha from 1 down to 0.
        var flash = UiKit.Image(rt, "Flash", null, new Color(1, 1, 1, 0));
        flash.rectTransform.Stretch();

        go.AddComponent<Animator>(a => a.controller = Controller());
        // The "Show" state activates the controls again, which runs ShareImagePanel.OnEnable and
        // so re-enables buttons that were disabled after the previous photo was saved or set as
        // wallpaper.
        share.gameObject.SetActive(false);
        return booth;
    }

    static ShareImagePanel BuildSharePanel(RectTransform booth)
    {
        var rt = UiKit.Rect(booth, "ShareImagePanel");
        // The offset (0, 90) is also where the "Show" state's move ends, so the two must change
        // together.
        rt.Place(Bottom, new Vector2(0, 90), new Vector2(980, 330));

        var bg = UiKit.Panel(rt, "ShareImageBG", Palette.Cream).rectTransform;
        bg.Stretch();
        bg.gameObject.AddComponent<CanvasGroup>();

        // The wallpaper preview: the picture behind the pet on a small phone.
        var phone = UiKit.Panel(rt, "Phone", Palette.Ink, shadow: false, cornerScale: 0.5f).rectTransform;
        phone.Place(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(150, 266));
        var preview = UiKit.Image(phone, "ShareImage", null, Color.White);
        preview.rectTransform.Stretch(10);

        var row = UiKit.Rect(rt, "ShareButtons");
        row.Place(Centre, new Vector2(-60, 0), new Vector2(330, 140));
        var shareBtn = Action(row, "ShareBtn", GameText.T("photo.share", "Share"), Palette.Sky, "share");
        shareBtn.GetComponent<RectTransform>()!.Stretch();

        var save = Action(rt, "SaveButton", GameText.T("photo.save", "Save"), Palette.Mint, "save");
        // Takes the same place as the share row, because OnEnable shows either the share button or
        // this one, depending on whether sharing is enabled.
        save.GetComponent<RectTransform>()!.Place(Centre, new Vector2(-60, 0), new Vector2(330, 140));

        var wallpaper = Action(rt, "WallpaperButton", GameText.T("photo.wallpaper", "Wallpaper"), Palette.Lilac, "wallpaper");
        // Spans 135 to 465 from the centre, 30 clear of the share or save button, which ends at
        // 105, and inside the panel's half width of 490.
        wallpaper.GetComponent<RectTransform>()!.Place(Centre, new Vector2(300, 0), new Vector2(330, 140));

        // Added once the children exist, since the component's Awake finds them by name.
        var panel = rt.gameObject.AddComponent<ShareImagePanel>();
        shareBtn.onClick.AddListener(() => panel.OnShare("Share"));
        save.onClick.AddListener(panel.OnSave);
        wallpaper.onClick.AddListener(panel.OnSetWallpaper);
        return panel;
    }

    static Button Action(Transform parent, string name, string label, Color color, string? icon = null) => CreatorButton.Make(parent, name, label, color, icon);

    /// <summary>
    /// "Develop": the flash, the card dropping in with its picture blank; "Show": the photo fading
    /// in and the share controls rising below it.
    /// </summary>
    public static AnimatorController Controller() => new AnimatorController()
        .Trigger("Develop").Trigger("Show")
        .State("Idle", 0.01f, s => s.Alpha("Card/Photo", 1, 1).Active("ShareImagePanel", true))
        .State("Develop", 0.55f, s => s
            .Alpha("Flash", 1f, 0f, Ease.OutCubic)
            .Scale("Card", 0.8f, 1f, Ease.OutBack)
            .Rotate("Card", -8f, -2f, Ease.OutCubic)
            .Alpha("Card/Photo", 0, 0)
            .Active("ShareImagePanel", false))
        .State("Developing", 1f, s => s.Alpha("Card/Photo", 0, 0).Rotate("Card", -2f, -2f).Active("ShareImagePanel", false), loop: true)
        .State("Show", 0.6f, s => s
            .Alpha("Card/Photo", 0f, 1f, Ease.OutCubic)
            .Alpha("Flash", 0f, 0f)
            .Scale("Card", 0.94f, 1f, Ease.OutBack)
            .Rotate("Card", -2f, -2f)
            .Active("ShareImagePanel", true)
            .Move("ShareImagePanel", new Vector2(0, -260), new Vector2(0, 90), Ease.OutBack))
        .State("Shown", 1f, s => s.Alpha("Card/Photo", 1, 1).Scale("Card", 1f, 1f).Rotate("Card", -2f, -2f).Active("ShareImagePanel", true), loop: true)
        .Transition(AnimatorController.AnyState, "Develop", t => t.When("Develop"))
        .Transition("Develop", "Developing", exitTime: 1f)
        .Transition(AnimatorController.AnyState, "Show", t => t.When("Show"))
        .Transition("Show", "Shown", exitTime: 1f);
}
