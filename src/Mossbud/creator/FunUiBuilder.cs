/*
 * Lays out the panels of the two fun modes and their shared result screen in code, then wires
 * their buttons to components on the slime. Build drives it: each mode's panel comes first, then
 * the component that receives references into it, and only then the listeners, because they point
 * at that component's methods. The helpers that bind afterwards find buttons by object name, so
 * the name strings act as a contract within the class and with FunDonePanel.Init. The result panel
 * and its watermark are prepared hidden and wait for FunDonePanel.RenderAndShow. PicturePickerUi
 * makes single rows for a list of picture files.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// Builds the fun modes: on the live slime the colorize and green-screen components, on the common
/// canvas "ColorizePanel", "GreenscreenPanel" (with the picture picker) and the result panel
/// "FunDonePanel", under the main camera the watermark in layer "FunWatermark", and binds the
/// gallery's Fun tab buttons to the modes.
/// </summary>
public static class FunUiBuilder
{
    /// <summary>The layer of the fun pictures' watermark.</summary>
    public const int WatermarkLayer = 12;

    /// <summary>
    /// Anchors in fractions of the parent, with y growing upwards. Offsets from Top, TopLeft and
    /// TopRight are therefore negative to move into the parent, and those from Bottom positive.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// The colorize palette, the default first (the rainbow comes last): hue, saturation offset and
    /// value offset, the shifts the brush adds to each texel's own colour.
    /// </summary>
    public static readonly (float h, float s, float v)[] Paints =
    {
        (0.94f, 0.75f, 0f), (0.06f, 0.85f, 0f), (0.14f, 0.8f, -0.02f), (0.36f, 0.65f, -0.18f),
        (0.57f, 0.8f, -0.08f), (0.74f, 0.65f, -0.12f), (0.8f, 0.35f, -0.62f),
    };

    /// <summary>What a paint looks like on the light colorize slime (saturation near 0, value near 0.95).</summary>
    public static Color PaintLook(float h, float s, float v) => Slimer.HsvToRgb(h, Math.Clamp(0.05f + s, 0f, 1f), Math.Clamp(0.95f + v, 0f, 1f));

    /// <summary>
    /// Adds components to the given slime and children to the common canvas, and looks up existing
    /// buttons under the gallery canvas. With a startup list the result panel is queued there for
    /// its Init; when startup is null it is initialised on the spot.
    /// </summary>
    public static void Build(GameObject slime, Transform commonCanvas, Transform galleryCanvas, MustInit? startup)
    {
        // Must run before WatermarkObject, which looks the layer up by name. If the name is
        // already registered under another number, that number is kept and used, since the
        // watermark does not read the constant directly.
        if (LayerMask.NameToLayer("FunWatermark") < 0) LayerMask.SetLayerName(WatermarkLayer, "FunWatermark");
        var root = UiKit.Rect(commonCanvas, "FunModes").Stretch();
        // Under the popups of the common canvas, above the pet screen.
        root.SetAsFirstSibling();

        // The panel and the component need each other, so this takes three steps: build the panel,
        // hand it and its selector to the component, then bind the buttons to the component's
        // methods.
        var colorizePanel = ColorizePanel(root, out var selector);
        colorizePanel.gameObject.AddComponent<BorrowsSlimeClean>();
        var colorize = slime.AddComponent<ColorizeSlime>(c => { c.MainPanel = colorizePanel.gameObject; c.ColorSelector = selector; });
        BindColorize(colorizePanel, colorize);

        var greenscreen = GreenscreenPanel(root, slime);

        // Parented to the canvas itself and not to "FunModes". That root was moved to the first
        // place among its siblings, so the result panel is drawn over both modes.
        var done = DonePanel(commonCanvas);
        done.Watermark = WatermarkObject();
        // Init claims the panel's single instance and finds its image and two of its buttons by
        // name, so the children must exist by now. It does not look for the watermark, which is
        // why that is assigned here.
        if (startup is not null) startup.items.Add(done);
        else done.Init();
        // Stays hidden until RenderAndShow activates it; OnClose hides it again.
        done.gameObject.SetActive(false);

        BindGalleryButtons(galleryCanvas, colorize, greenscreen);
    }

    /// <summary>
    /// Shares its name with the delegate type System.Action, which Close and Bind take as a
    /// parameter. The compiler tells them apart by position: a type in a declaration, this method
    /// in a call.
    /// </summary>
    static Button Action(Transform parent, string name, string label, Color color, string? icon = null) => CreatorButton.Make(parent, name, label, color, icon);

    /// <summary>
    /// The callers pass what closing means: colorize opens a question first, green screen closes
    /// directly. Both leave backKey on, so each close button also carries an AndroidBackHandler.
    /// </summary>
    static Button Close(Transform parent, string name, Action onClick, bool backKey = true)
    {
        var close = UiKit.RoundButton(parent, name, "close", Palette.PinkDark, 120);
        // Below the top bar's second row (the missions button, the energy), which would cover it.
        close.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(70, -280), new Vector2(116, 116));
        close.onClick.AddListener(onClick);
        close.gameObject.AddComponent<ButtonSound>();
        if (backKey) close.gameObject.AddComponent<AndroidBackHandler>();
        return close;
    }

    /// <summary>A white card with a title and a text, at the top of the screen.</summary>
    /// <summary>A white card with a title and a text, its top edge <paramref name="top"/> below the screen's; <paramref name="buttonRow"/> keeps room at its bottom.</summary>
    static RectTransform Card(Transform parent, string name, string title, string text, float top, float height = 300, float buttonRow = 0)
    {
        var card = UiKit.Panel(parent, name, Color.White).rectTransform;
        card.Place(Top, new Vector2(0, -top), new Vector2(900, height));
        var t = UiKit.Label(card, "Title", title, TextStyle.Heading);
        t.rectTransform.Place(Top, new Vector2(0, -70), new Vector2(820, 80));
        // The fixed 140 is for the title area and 30 for the bottom margin. The cancel dialog, 440
        // high with a 150 button row, gets 440 - 140 - 150 - 30 = 120 for its text. The height
        // must exceed buttonRow + 170, or nothing is left for the body.
        float bodyHeight = height - 140 - buttonRow - 30;
        var body = UiKit.Label(card, "Text", text, TextStyle.Body);
        // Half the body height goes into the offset, so it follows the card's size: a body of 120
        // is placed at -125 - 60 = -185.
        body.rectTransform.Place(Top, new Vector2(0, -125 - bodyHeight / 2), new Vector2(820, bodyHeight));
        return card;
    }

    // ---------------------------------------------------------------- colorize

    static RectTransform ColorizePanel(RectTransform root, out Transform selector)
    {
        var panel = UiKit.Rect(root, "ColorizePanel").Stretch();
        var start = Card(panel, "StartPanel", T("fun.colorize.title", "Colorize"), T("fun.colorize.start", "Paint your slime with a finger. Pick a colour below!"), 430);
        // Lets touches pass through the card, so that the finger can paint the slime behind it
        // while the instructions are showing.
        start.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);

        var tray = UiKit.Panel(panel, "ColorTray", Palette.Cream).rectTransform;
        tray.Place(Bottom, new Vector2(0, 260), new Vector2(1000, 200));
        var row = UiKit.Rect(tray, "Colors").Stretch(20);
        // The group sets the widths, while heights stay at the 112 given to each button below.
        // Eight buttons have seven gaps of 6, so 42 units of the row go to spacing; adding a paint
        // narrows all of them.
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 6; g.childControlWidth = true; g.childForceExpandWidth = true; g.childControlHeight = false; g.childAlignment = TextAnchor.MiddleCenter; });
        // Runs one step past the palette on purpose: the seven paints take indices 0 to 6 and the
        // rainbow takes 7. The names become "ColorBtnDefault", "ColorBtn1" to "ColorBtn6" and
        // "ColorRainbow", which BindColorize relies on. Paints must not be read at the rainbow's
        // index.
        for (int i = 0; i <= Paints.Length; i++)
        {
            bool rainbow = i == Paints.Length;
            var name = i == 0 ? "ColorBtnDefault" : rainbow ? "ColorRainbow" : "ColorBtn" + i;
            // The button's own colour is the paint in the brush's signed form; the swatch on it shows
            // the paint as it looks on the slime. The rainbow starts at a bright red.
            var (h, sat, val) = rainbow ? (0f, 0.85f, 0f) : Paints[i];
            var img = UiKit.Image(row, name, UiArt.Get(UiArt.Circle), Slimer.ConvertSlimeTextureHSVToColor(h, sat, val));
            // The button gets its taps through this graphic, so it has to take part in raycasts.
            img.raycastTarget = true;
            img.rectTransform.SizeDelta = new Vector2(112, 112);
            img.gameObject.AddComponent<LayoutElement>(l => { l.preferredWidth = 112; l.preferredHeight = 112; });
            img.gameObject.AddComponent<Button>(b => b.targetGraphic = img);
            img.gameObject.AddComponent<ButtonSound>();
            // Laid over the button's own circle, whose colour is data for the brush and not meant
            // for the eye. The last paint, (0.8, 0.35, -0.62), appears with saturation 0.05 + 0.35
            // = 0.4 and value 0.95 - 0.62 = 0.33.
            var swatch = rainbow
                ? UiKit.Image(img.rectTransform, "Rainbow", CreatorArt.Get("rainbow"), Color.White)
                : UiKit.Image(img.rectTransform, "Swatch", UiArt.Get(UiArt.Circle), PaintLook(h, sat, val));
            swatch.rectTransform.Stretch();
        }
        // A child of the panel and not of the row, because the row's layout group would otherwise
        // give it a slot like a button. Coming after the tray, it is drawn over it, and 140
        // against 112 leaves a rim of 14 around a button.
        var ring = UiKit.Image(panel, "ColorSelector", CreatorArt.Get("selector"), Color.White);
        ring.rectTransform.Place(Centre, Vector2.Zero, new Vector2(140, 140));
        selector = ring.rectTransform;

        var done = Action(panel, "DoneButton", T("fun.done", "Done"), Palette.Mint, "brush");
        done.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 85), new Vector2(420, 130));

        var cancel = UiKit.Rect(panel, "CancelPanel").Stretch();
        // Added before the dialog so that it is drawn behind it.
        UiKit.Blocker(cancel, "Veil", Palette.Veil).rectTransform.Stretch();
        // The row of 150 plus the margin of 30 that Card always keeps make 180, which is the
        // buttons' offset of 60 plus their height of 120.
        var dialog = Card(cancel, "Dialog", T("fun.colorize.cancel.title", "Stop painting?"), T("fun.colorize.cancel.text", "Your painting stays on the slime."), 560, 440, 150);
        var yes = Action(dialog, "CancelYes", T("fun.colorize.cancel.yes", "Stop"), Palette.PinkDark, "brush");
        yes.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(-200, 60), new Vector2(340, 120));
        var no = UiKit.Button(dialog, "CancelNo", T("fun.colorize.cancel.no", "Keep painting"), Palette.Mint);
        no.gameObject.AddComponent<ButtonSound>();
        no.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(200, 60), new Vector2(340, 120));
        // Hidden until the close button is tapped. BindColorize searches it in this state, so the
        // lookups there must also reach inactive objects.
        cancel.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Looks the buttons up by the names ColorizePanel gave them. Renaming a colour button there
    /// silently leaves it without a listener, while renaming one of the others makes the lookup
    /// null and fails here during building.
    /// </summary>
    static void BindColorize(RectTransform panel, ColorizeSlime colorize)
    {
        // Visits every button under the panel, including Done and the dialog's two; the name test
        // lets only the palette through.
        foreach (var b in GameUtils.FindDeepChildren<Button>(panel))
        {
            // The image on the button's own object, which holds the paint in the brush's form, not
            // the swatch beneath it in the hierarchy. It is declared inside the loop, so each
            // listener captures its own image.
            var img = b.GetComponent<UiImage>();
            if (img is not null && (b.gameObject.Name.StartsWith("ColorBtn", StringComparison.Ordinal) || b.gameObject.Name == "ColorRainbow"))
                b.onClick.AddListener(() => colorize.OnChangeColor(img));
        }
        var cancel = GameUtils.FindDeepChild(panel, "CancelPanel")!.gameObject;
        // Closing only opens the question; painting ends through "CancelYes" or "DoneButton".
        Close(panel, "CloseButton", () => cancel.SetActive(true));
        GameUtils.DeepChild<Button>(panel, "DoneButton")!.onClick.AddListener(colorize.OnDone);
        GameUtils.DeepChild<Button>(panel, "CancelNo")!.onClick.AddListener(() => cancel.SetActive(false));
        GameUtils.DeepChild<Button>(panel, "CancelYes")!.onClick.AddListener(() =>
        {
            // The dialog is hidden before the mode is left, so it is not still open when the mode
            // is next entered.
            cancel.SetActive(false);
            colorize.OnCancel();
        });
    }

    // ---------------------------------------------------------------- green screen

    static Greenscreen GreenscreenPanel(RectTransform root, GameObject slime)
    {
        var panel = UiKit.Rect(root, "GreenscreenPanel").Stretch();
        var ui = UiKit.Rect(panel, "GreenScreenUI").Stretch();
        // A CanvasGroup acts on everything below it, so whatever Greenscreen sets on it also
        // covers the close, "SelectAgainButton" and "DoneButton" buttons added under this parent
        // further down.
        var group = ui.gameObject.AddComponent<CanvasGroup>();

        var working = UiKit.Rect(panel, "WorkingPanel").Stretch();
        // The with expression makes a changed copy, so other headings keep their colour.
        var loading = UiKit.Label(working, "LoadingText", T("fun.greenscreen.loading", "Loading your picture..."), TextStyle.Heading with { Color = Color.White }, TextAnchor.MiddleCenter);
        loading.rectTransform.Place(Centre, new Vector2(0, 200), new Vector2(900, 100));
        loading.gameObject.SetActive(false);
        // Leaves 480 - 140 - 160 - 30 = 150 for the text above the select button.
        var instructions = Card(working, "InstructionsPanel", T("fun.greenscreen.title", "Green screen"),
            T("fun.greenscreen.text", "Pick one of your pictures and it becomes your slime's skin."), 430, 480, 160);
        var select = Action(instructions, "SelectButton", T("fun.greenscreen.select", "Pick a picture"), Palette.Sky, "picture");
        select.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 50), new Vector2(480, 120));
        var workingClose = UiKit.Button(working, "WorkingCloseBtn", T("fun.greenscreen.stop", "Stop loading"), Palette.PinkDark);
        workingClose.GetComponent<RectTransform>()!.Place(Centre, new Vector2(0, 40), new Vector2(420, 120));

        var noPermission = UiKit.Rect(panel, "NoPermissionPanel").Stretch();
        UiKit.Blocker(noPermission, "Veil", Palette.Veil).rectTransform.Stretch();
        var card = UiKit.Panel(noPermission, "Card", Color.White).rectTransform;
        card.Place(Centre, new Vector2(0, 100), new Vector2(900, 520));
        UiKit.Label(card, "Title", T("fun.greenscreen.denied.title", "Your pictures are locked"), TextStyle.Heading).rectTransform.Place(Top, new Vector2(0, -70), new Vector2(820, 80));
        // This text and the next occupy the same rectangle, so they are alternatives: shown
        // together, one would print over the other. "DesciOS" carries the desktop wording despite
        // its name.
        UiKit.Label(card, "DescAndroid", T("fun.greenscreen.denied.android", "Allow Mossbud to read your photos in the app's settings."), TextStyle.Body).rectTransform.Place(Top, new Vector2(0, -210), new Vector2(820, 180));
        UiKit.Label(card, "DesciOS", T("fun.greenscreen.denied.desktop", "Mossbud could not read your pictures folder. Check that it exists and that you may read it."), TextStyle.Body).rectTransform.Place(Top, new Vector2(0, -210), new Vector2(820, 180));
        var settings = UiKit.Button(card, "SettingsButton", T("fun.greenscreen.settings", "Where are my pictures?"), Palette.Sky);
        settings.gameObject.AddComponent<ButtonSound>();
        settings.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 60), new Vector2(560, 120));
        noPermission.gameObject.SetActive(false);

        // Built after the other panels, so it is drawn over them, and before the component, which
        // needs it in its initializer.
        var picker = PickerPanel(panel);

        panel.gameObject.AddComponent<BorrowsSlimeClean>();
        // The component lives on the slime, so hiding the panel does not disable it. It knows the
        // interface only through these references; a new panel that it should switch has to be
        // handed over here.
        var g = slime.AddComponent<Greenscreen>(c =>
        {
            c.MainPanel = panel.gameObject;
            c.InstructionsPanel = instructions.gameObject;
            c.WorkingPanel = working.gameObject;
            c.NoPermissionPanel = noPermission.gameObject;
            c.WorkingCloseBtn = workingClose.gameObject;
            c.GreenScreenUI = group;
            c.LoadingText = loading.gameObject;
            c.Picker = picker;
        });
        // Listeners can be added only now, as they are bound to the component just made.
        // "WorkingCloseBtn", the close button and Done all lead to the same OnClose.
        select.onClick.AddListener(g.OnSelectClick);
        settings.onClick.AddListener(g.OnOpenSettings);
        workingClose.onClick.AddListener(g.OnClose);
        Close(ui, "CloseButton", g.OnClose);
        // A second select once the picture is on the slime.
        var again = Action(ui, "SelectAgainButton", T("fun.greenscreen.another", "Another picture"), Palette.Sky, "picture");
        // Offsets of 230 either side with widths of 420 leave a gap of 40 between this button and
        // Done.
        again.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(-230, 85), new Vector2(420, 130));
        again.onClick.AddListener(g.OnSelectClick);
        var done = Action(ui, "DoneButton", T("fun.done", "Done"), Palette.Mint, "check");
        done.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(230, 85), new Vector2(420, 130));
        done.onClick.AddListener(g.OnClose);
        // Assigned after the fact because both buttons needed the component for their listeners
        // first. The initializer above therefore runs without this array.
        g.PictureButtons = new[] { again.gameObject, done.gameObject };
        return g;
    }

    /// <summary>
    /// Returns the picker component with its panel hidden; the rows' parent and the label for an
    /// empty list are handed to it, and filling them is its job.
    /// </summary>
    static PicturePicker PickerPanel(RectTransform panel)
    {
        var rt = UiKit.Rect(panel, "PicturePickerPanel").Stretch();
        UiKit.Blocker(rt, "Veil", Palette.Veil).rectTransform.Stretch();
        var card = UiKit.Panel(rt, "Card", Palette.Cream).rectTransform;
        card.Place(Centre, new Vector2(0, 40), new Vector2(960, 1400));
        UiKit.Label(card, "Title", T("fun.picker.title", "Your pictures"), TextStyle.Heading).rectTransform.Place(Top, new Vector2(0, -70), new Vector2(860, 80));
        var scroll = UiKit.ScrollView(card, "PictureList", true, 14f, out var content);
        var srt = scroll.GetComponent<RectTransform>()!;
        srt.Stretch();
        // Set after Stretch, so that these margins are the ones that remain. In the card of 960 by
        // 1400 the list gets 960 - 60 = 900 by 1400 - 190 - 130 = 1080. The 190 at the bottom
        // clears the cancel button, whose offset and height add up to 170.
        srt.OffsetMin = new Vector2(30, 190);
        srt.OffsetMax = new Vector2(-30, -130);
        var empty = UiKit.Label(card, "EmptyText", "", TextStyle.Body);
        empty.rectTransform.Place(Centre, new Vector2(0, 60), new Vector2(820, 400));
        var cancel = UiKit.Button(card, "CancelButton", T("fun.picker.cancel", "Cancel"), Palette.PinkDark);
        cancel.gameObject.AddComponent<ButtonSound>();
        cancel.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 50), new Vector2(400, 120));
        var picker = rt.gameObject.AddComponent<PicturePicker>(p => { p.List = content; p.EmptyText = empty; });
        cancel.onClick.AddListener(picker.Cancel);
        rt.gameObject.SetActive(false);
        return picker;
    }

    // ---------------------------------------------------------------- result

    static FunDonePanel DonePanel(Transform commonCanvas)
    {
        // FunDonePanel.Init finds "PaintingImage", "ShareWallpaper" and "ShareSave" by name below
        // this object, so these names must stay in step with it. The other buttons are reached
        // only through the listeners added here.
        var rt = UiKit.Rect(commonCanvas, "FunDonePanel").Stretch();
        rt.gameObject.AddComponent<ModalPanel>();
        UiKit.Blocker(rt, "Veil", Palette.Veil).rectTransform.Stretch();
        var card = UiKit.Panel(rt, "Card", Color.White).rectTransform;
        card.Place(Centre, new Vector2(0, 120), new Vector2(760, 1300));
        var frame = UiKit.Panel(card, "Frame", Palette.Ink, shadow: false, cornerScale: 0.5f).rectTransform;
        // 600 by 1067 is a 9:16 portrait shape, whereas the picture shown in it is rendered at the
        // screen's own size.
        frame.Place(Top, new Vector2(0, -40), new Vector2(600, 1067));
        // Has no sprite yet; RenderAndShow puts the render without the watermark here.
        var picture = UiKit.Image(frame, "PaintingImage", null, Color.White);
        picture.rectTransform.Stretch(14);
        var caption = UiKit.Label(card, "Caption", T("fun.result.caption", "Look at that!"), TextStyle.Title);
        caption.rectTransform.Place(Bottom, new Vector2(0, 70), new Vector2(700, 110));
        caption.bestFit = true;

        // The three buttons of 300 at -320, 0 and 320 leave gaps of 20 between them and 30 at
        // either end of the 1000 wide row.
        var row = UiKit.Panel(rt, "ShareButtons", Palette.Cream).rectTransform;
        row.Place(Bottom, new Vector2(0, 80), new Vector2(1000, 200));
        var share = Action(row, "ShareBtn", T("photo.share", "Share"), Palette.Sky, "share");
        share.GetComponent<RectTransform>()!.Place(Centre, new Vector2(-320, 0), new Vector2(300, 130));
        var save = Action(row, "ShareSave", T("photo.save", "Save"), Palette.Mint, "save");
        save.GetComponent<RectTransform>()!.Place(Centre, new Vector2(0, 0), new Vector2(300, 130));
        var wallpaper = Action(row, "ShareWallpaper", T("photo.wallpaper", "Wallpaper"), Palette.Lilac, "wallpaper");
        wallpaper.GetComponent<RectTransform>()!.Place(Centre, new Vector2(320, 0), new Vector2(300, 130));

        // Added here so the listeners below have a target; its image and button fields stay empty
        // until Init runs.
        var panel = rt.gameObject.AddComponent<FunDonePanel>();
        var close = UiKit.RoundButton(rt, "CloseButton", "close", Palette.PinkDark, 120);
        close.GetComponent<RectTransform>()!.Place(TopRight, new Vector2(-90, -200), new Vector2(120, 120));
        close.gameObject.AddComponent<ButtonSound>();
        close.gameObject.AddComponent<AndroidBackHandler>();
        close.onClick.AddListener(panel.OnClose);
        // The argument only labels the analytics event; it does not choose where the picture is
        // shared to.
        share.onClick.AddListener(() => panel.OnShare("Share"));
        save.onClick.AddListener(panel.OnSave);
        wallpaper.onClick.AddListener(panel.OnSetWallpaper);
        return panel;
    }

    /// <summary>The watermark: a sprite in layer "FunWatermark", off until the second render places it in the camera's view.</summary>
    static GameObject WatermarkObject()
    {
        // Created without a parent: FunDonePanel.PlaceWatermark attaches it to the rendering
        // camera and scales it to the view. The layer lookup gives a usable number only once Build
        // has registered the name.
        var go = new GameObject("FunWatermark") { Layer = LayerMask.NameToLayer("FunWatermark") };
        // The high sorting order draws it over sprites with a lower one in the same sorting layer.
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = CreatorArt.Get("watermark"); r.SortingOrder = 100; });
        // Must be off outside the second render, since the first one has to come out without it.
        // RenderAndShow switches it on and, in a finally block, off again.
        go.SetActive(false);
        return go;
    }

    // ---------------------------------------------------------------- gallery

    /// <summary>The gallery's Fun tab: its two mode buttons close the gallery and open their mode.</summary>
    static void BindGalleryButtons(Transform galleryCanvas, ColorizeSlime colorize, Greenscreen greenscreen)
    {
        void Bind(string name, Action open)
        {
            // A gallery without this button is accepted, and the mode then simply gets no entry
            // from there.
            if (GameUtils.DeepChild<Button>(galleryCanvas, name) is not { } b) return;
            b.onClick.AddListener(() =>
            {
                // Looked up at the tap and not while building, so the gallery may be created
                // later. It is hidden before the mode opens.
                Gallery.SlimeGallery.Instance?.Hide();
                open();
            });
        }
        // These Init methods are the modes' entry points and run at every tap, unlike
        // FunDonePanel.Init, which prepares the panel at startup.
        Bind("FunButton_Colorize", colorize.Init);
        Bind("FunButton_Greenscreen", greenscreen.Init);
    }

    /// <summary>
    /// Texts are fetched while the panels are built, so each label receives the string that is
    /// current at that moment.
    /// </summary>
    static string T(string key, string fallback) => GameText.T(key, fallback);
}

/// <summary>A row of the picture picker: the picture's icon, its name and its date.</summary>
public static class PicturePickerUi
{
    /// <summary>
    /// Shows the file's name without its folder. The row does not keep the path, so onPick must
    /// already know which file it stands for.
    /// </summary>
    public static Button Row(RectTransform list, string file, Action onPick)
    {
        var b = UiKit.Button(list, "Picture", "", Color.White);
        // The width of 0 is only a start: the flexible width in the layout element lets the list's
        // layout stretch the row, while the height stays 130.
        b.GetComponent<RectTransform>()!.SizeDelta = new Vector2(0, 130);
        b.gameObject.AddComponent<LayoutElement>(l => { l.preferredHeight = 130; l.flexibleWidth = 1; });
        CreatorArt.Get("picture");
        var icon = UiKit.Icon(b.transform, "Icon", "Creator/picture", 80, Palette.Sky);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70, 4), new Vector2(80, 80));
        var name = UiKit.Label(b.transform, "Name", Path.GetFileName(file), TextStyle.Body, TextAnchor.MiddleLeft);
        // Name and date are stacked around the row's middle: the name spans -6 to 54 and the date
        // -48 to -4, both within the 65 units above and below it.
        name.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(180, 24), new Vector2(660, 60));
        name.bestFit = true;
        // Local time on the 24-hour clock, with English month names whatever the device's
        // language. For a file that has vanished since it was listed, .NET returns a date around
        // the year 1601 and does not throw, so the row still appears.
        var when = File.GetLastWriteTime(file).ToString("d MMM yyyy, HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        var date = UiKit.Label(b.transform, "Date", when, TextStyle.Caption, TextAnchor.MiddleLeft);
        date.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(180, -26), new Vector2(660, 44));
        b.onClick.AddListener(onPick);
        b.gameObject.AddComponent<ButtonSound>();
        return b;
    }
}
