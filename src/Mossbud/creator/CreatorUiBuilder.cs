/*
 * Lays out the creator's objects and screens once; what happens on them is left to SlimeCreator,
 * whose methods the buttons and input fields call. Build is the entry: it adds parts to the slime
 * object, creates SlimeCreator there, then fills the hidden "CreatePanel" with sub-panels that
 * start inactive, and last adds the share flow. SlimeCreator is handed only the root panel, the
 * icon art and the eye shadow audio, so object names are the remaining handle on the sub-panels
 * and should be changed with care. Sibling order decides what covers what, so the order of the
 * build calls matters. CreatorButton is a separate helper that makes single buttons for creator
 * screens.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Creator;

/// <summary>
/// Builds the creator's part of the main scene: on the live slime's object the creator itself, its
/// particles and the bowl's rim; on the UI canvas (under its top bar) the creator's panel
/// "CreatePanel" with the three element lists, the decoration colour panel, the stir panel and
/// action panels, the label and done steps, the close and undo buttons and the cancel dialog.
/// </summary>
public static class CreatorUiBuilder
{
    /// <summary>
    /// Anchor points as fractions of the parent, x from the left edge and y from the bottom.
    /// Offsets add to them with y pointing up, so something hung from a top anchor needs a negative
    /// y to move down into its parent.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A list cell, and the sheet the lists sit on.</summary>
    public static readonly Vector2 CellSize = new(236, 178);
    /// <summary>
    /// These feed the height sums in ListPanel together with CellSize. A change to one of them
    /// resizes the three list sheets, but not the decoration colour sheet, which has a fixed height
    /// of 760 and takes only its title height from SheetTitle.
    /// </summary>
    const float GridSpacing = 14f, GridPadding = 16f, SheetTitle = 96f;

    /// <summary>
    /// Expects a current World and a slime object that does not yet carry these parts: nothing here
    /// looks for earlier ones, so a second call would add a second set. The returned creator sits
    /// on the slime, while its screens sit on the canvas.
    /// </summary>
    public static SlimeCreator Build(GameObject slime, Transform canvas)
    {
        // Comes first because the rest of the build asks CreatorArt for sprites, starting with the
        // bowl's rim in BuildOnSlime.
        CreatorContent.Register(World.Current.Resources);
        // Runs before SlimeCreator is added, so that the audio source can be handed over in the
        // creator's setup and the particle objects are already under the slime.
        var eyeshadow = BuildOnSlime(slime);
        var root = UiKit.Rect(canvas, "Creator").Stretch();
        // Taking over InfoPanel's index puts the creator just before it among the canvas's
        // children, so InfoPanel and what follows it draw on top. Without an InfoPanel the creator
        // stays where it was added.
        if (GameUtils.FindDeepChild(canvas, "InfoPanel") is { } info) root.SetSiblingIndex(info.GetSiblingIndex());

        var panel = UiKit.Rect(root, "CreatePanel").Stretch();
        panel.gameObject.AddComponent<CanvasGroup>();
        panel.gameObject.AddComponent<Mossbud.Slime.BorrowsSlimeClean>();

        // Added between the root panel and the sub-panels: it needs the root panel as MainPanel,
        // and the panels built below bind their buttons to its methods. At this moment MainPanel
        // is still empty.
        var creator = slime.AddComponent<SlimeCreator>(c =>
        {
            c.MainPanel = panel.gameObject;
            c.slimeIconArt = CreatorArt.SlimeIconArt();
            c.EyeshadowAudio = eyeshadow;
        });

        // The three lists share one layout and differ in name, title and template button. Bases
        // and decorations use the picture card, colours the bottle card.
        ListPanel(panel, "CreateProtoPanel", Text("create.proto.title", "Choose your slime"), "CreateProtoButtonBase", ElementCard);
        ListPanel(panel, "CreateColorPanel", Text("create.color.title", "Pick a colour"), "CreateProtoColorButtonBase", ColorCard);
        // The {DECO_NUMBER} mark goes into the label as it stands; nothing in this builder
        // replaces it. Translations of this key have to keep the mark for the number to have a
        // place.
        ListPanel(panel, "CreateChildrenPanel", Text("create.deco.title", "Decoration {DECO_NUMBER}"), "CreateDecoButtonBase", ElementCard);
        ChildrenColorPanel(panel, creator);
        StirPanel(panel);
        ActionPanels(panel);
        LabelPanel(panel, creator);
        DonePanel(panel, creator);
        // An empty full-size container that starts switched off; nothing is put into it here.
        UiKit.Rect(panel, "CreateCanisterPanel").Stretch().gameObject.SetActive(false);

        // Close and undo are added after the step panels so that they lie above them. The label
        // and done steps have full-screen veils, which would otherwise cover both buttons.
        var close = UiKit.RoundButton(panel, "CreateCloseButton", "close", Palette.PinkDark, 120);
        // Below the top bar's second row (the missions button, the energy), which would cover them.
        close.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(40, -300), new Vector2(120, 120));
        close.onClick.AddListener(creator.OnCreateCancel);
        close.gameObject.AddComponent<ButtonSound>();
        close.gameObject.AddComponent<AndroidBackHandler>();
        // Built with the common left arrow, then given the creator's own "undo" sprite two lines
        // on. If the button has no "Icon" child, the arrow simply stays.
        var undo = UiKit.RoundButton(panel, "CreateUndoButton", "arrow_left", Palette.LilacDark, 120);
        undo.GetComponent<RectTransform>()!.Place(TopRight, new Vector2(-40, -300), new Vector2(120, 120));
        if (GameUtils.DeepChild<UiImage>(undo.transform, "Icon") is { } icon) icon.sprite = CreatorArt.Get("undo");
        undo.onClick.AddListener(creator.OnUndoClick);
        undo.gameObject.AddComponent<ButtonSound>();

        // Added last within the panel, so the dialog's veil covers the step panels as well as the
        // close and undo buttons.
        Dialogs(panel, creator);
        // Hides the whole creator until it is opened. The sub-panels are inactive in their own
        // right too, so switching on CreatePanel alone shows just the close and undo buttons; the
        // wanted step has to be switched on as well.
        panel.gameObject.SetActive(false);
        // Goes under the creator's root and not under CreatePanel, so the share backdrop can be
        // shown while CreatePanel is hidden, and covers it when both are visible. The returned
        // component is not kept here.
        BuildSocial(root);
        return creator;
    }

    /// <summary>
    /// The share flow "SlimeLegacySocial" with its two cameras on the slime (the icon's and the
    /// share picture's, both off until they render) and the backdrop "CreateRecordPanel".
    /// </summary>
    static SlimeLegacySocial BuildSocial(RectTransform creatorRoot)
    {
        // Made without a parent, so the share flow and its cameras do not move or switch off with
        // the slime or the canvas.
        var go = new GameObject("SlimeLegacySocial");
        Camera SlimeCamera(string name, float size)
        {
            var cam = go.AddChild(name);
            // Ten units in front of the origin. With clip planes at 0.3 and 100, the slime and the
            // parts placed slightly towards the camera, such as the particles at -1.5, stay well
            // inside the visible depth.
            cam.transform.Position = new Vector3(0f, 0f, -10f);
            var c = cam.AddComponent<Camera>(c =>
            {
                c.Orthographic = true;
                c.OrthographicSize = size;
                c.NearClipPlane = 0.3f;
                c.FarClipPlane = 100f;
                c.BackgroundColor = new Color(0.98f, 0.86f, 0.9f);
            });
            // The object is switched off, not just the camera component, so whoever renders with
            // it has to activate the object first.
            cam.SetActive(false);
            return c;
        }
        var backdrop = UiKit.Image(creatorRoot, "CreateRecordPanel", UiArt.Get(UiArt.Gradient), Palette.Blush);
        backdrop.rectTransform.Stretch();
        backdrop.gameObject.SetActive(false);
        // The record camera's size of 3 against 2.6 takes in about 15 % more in both directions,
        // which makes the slime smaller in its picture and leaves more margin around it.
        var tx = SlimeCamera("TxCamera", 2.6f);
        var rec = SlimeCamera("RecCamera", 3f);
        return go.AddComponent<SlimeLegacySocial>(s =>
        {
            s.TxCamera = tx;
            s.RecCamera = rec;
            s.CreateRecordPanel = backdrop.gameObject;
        });
    }

    /// <summary>
    /// Every fixed caption in this class goes through here. The text is fetched once at build time,
    /// so a later language change does not reach labels that already exist.
    /// </summary>
    static string Text(string key, string fallback) => GameText.T(key, fallback);

    // ------------------------------------------------------------------ on the slime

    static AudioSource BuildOnSlime(GameObject slime)
    {
        // A bare holder with no particle system of its own. It sits at the same depth as the two
        // systems made below, 1.5 units nearer the camera than the slime's origin.
        var particles = slime.AddChild("IngParticles");
        particles.transform.LocalPosition = new Vector3(0, 0, -1.5f);
        foreach (var name in new[] { "ColorParticles", "EyeShadowParticles" })
        {
            var go = slime.AddChild(name);
            go.transform.LocalPosition = new Vector3(0, 0, -1.5f);
            // Rate times lifetime gives the number of specks alive once the flow is steady: 40 ×
            // 0.8 = 32 for colour and 60 × 0.8 = 48 for eye shadow, whose specks are smaller. The
            // size curve ends at 0, so a speck shrinks away and does not vanish at full size.
            go.AddComponent<ParticleSystem>(p =>
            {
                p.PlayOnAwake = false;
                p.RateOverTime = name == "ColorParticles" ? 40f : 60f;
                p.StartLifetime = 0.8f;
                p.StartSpeed = 1.2f;
                p.StartSize = name == "ColorParticles" ? 0.35f : 0.22f;
                p.SizeVariation = 0.15f;
                p.ShapeRadius = 0.4f;
                p.ConeAngle = 180f;
                p.SizeOverLifetime = new[] { 0.4f, 1f, 0f };
            });
            // PlayOnAwake is off as well, so activating the object is not enough; the system also
            // has to be told to play.
            go.SetActive(false);
        }
        // The bowl's rim over the slime: its opening matches the bowl's touch circle.
        if (GameUtils.FindDeepChild(slime, "CircleBowl") is { } bowl)
        {
            // A child of the bowl, so it follows the bowl's position and scale. It lies nearer the
            // camera than the bowl and has a late render queue, so it draws over the slime's edge.
            // A slime without a "CircleBowl" gets no rim.
            var rim = bowl.AddChild("BowlRim");
            rim.transform.LocalPosition = new Vector3(0, 0, -2.5f);
            rim.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = CreatorArt.Get("bowl");
                r.SharedMaterial = new Material(Shader.Sprite) { Name = "BowlRim", RenderQueue = 3900 };
            });
        }
        var audio = slime.AddChild("EyeshadowAudio");
        // The volume starts at 0, so the loop stays inaudible until the volume is raised, even
        // while it plays. Build passes this source to the creator as EyeshadowAudio.
        return audio.AddComponent<AudioSource>(a => { a.Clip = CreatorSounds.EyeshadowLoop(); a.Loop = true; a.Volume = 0f; });
    }

    // ------------------------------------------------------------------ the lists

    /// <summary>A bottom sheet with a title and a horizontally scrolling grid that holds the list's template button.</summary>
    static RectTransform ListPanel(RectTransform panel, string name, string title, string templateName, Func<RectTransform, string, RectTransform> template)
    {
        var list = UiKit.Rect(panel, name);
        list.AnchorMin = new Vector2(0, 0); list.AnchorMax = new Vector2(1, 0); list.Pivot = new Vector2(0.5f, 0f);
        list.AnchoredPosition = new Vector2(0, 24);
        // The width is the parent's minus 40. The height is three rows of 178, two gaps of 14, two
        // paddings of 16, the 96 title band and 30 spare: 534 + 28 + 32 + 96 + 30 = 720.
        list.SizeDelta = new Vector2(-40, 3 * CellSize.Y + 2 * GridSpacing + 2 * GridPadding + SheetTitle + 30);
        var sheet = UiKit.Panel(list, "Sheet", Palette.Cream);
        sheet.rectTransform.Stretch();
        // The sheet takes touches itself, so a tap beside the cards does not fall through to the
        // slime behind it.
        sheet.raycastTarget = true;
        var label = UiKit.Label(list, "Title", title, TextStyle.Heading);
        label.rectTransform.AnchorMin = new Vector2(0, 1); label.rectTransform.AnchorMax = new Vector2(1, 1); label.rectTransform.Pivot = Top;
        label.rectTransform.AnchoredPosition = new Vector2(0, -14);
        label.rectTransform.SizeDelta = new Vector2(-60, SheetTitle - 20);

        var area = UiKit.Rect(list, "CreateSelectionArea");
        area.AnchorMin = new Vector2(0, 0); area.AnchorMax = new Vector2(1, 0); area.Pivot = Bottom;
        area.AnchoredPosition = new Vector2(0, 18);
        // Exactly the grid's own height, 534 + 28 + 32 = 594, so three rows fit without vertical
        // scrolling. Starting 18 above the sheet's bottom, it ends at 612 and leaves 108 of the
        // 720 for the title.
        area.SizeDelta = new Vector2(-20, 3 * CellSize.Y + 2 * GridSpacing + 2 * GridPadding);
        var scroll = area.gameObject.AddComponent<ScrollRect>(s => { s.horizontal = true; s.vertical = false; s.movementType = ScrollRect.MovementType.Elastic; });
        // An invisible touch surface, so that a drag starting in a gap between cards still has
        // something to hit within the scroll area.
        area.gameObject.AddComponent<UiBlocker>(b => b.color = Color.Clear);
        var viewport = UiKit.Rect(area, "Viewport").Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        var content = UiKit.Rect(viewport, "Content");
        // Pinned to the left edge and stretched to the viewport's height. The width of 100 is only
        // a start value: the size fitter below replaces it with the grid's preferred width, which
        // is what makes longer lists scroll.
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(100, 0);
        content.gameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = CellSize;
            g.gridSpacing = new Vector2(GridSpacing, GridSpacing);
            g.padding = new RectOffset(GridPadding);
            // With three fixed rows the grid grows sideways: 7 cards need 3 columns, 10 cards need
            // 4.
            g.constraint = GridLayoutGroup.Constraint.FixedRowCount;
            g.constraintCount = 3;
        });
        content.gameObject.AddComponent<ContentSizeFitter>(f => { f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize; f.verticalFit = ContentSizeFitter.FitMode.Unconstrained; });
        scroll.content = content;
        scroll.viewport = viewport;
        // Puts one unfilled button into the grid. It carries the name given by Build and is the
        // pattern for the list's real buttons, so an extra child that a copy should have belongs
        // in the card method.
        template(content, templateName);
        list.gameObject.SetActive(false);
        return list;
    }

    /// <summary>The common frame of a list button: the card ("Overlay"), the offer badge, the highlight, the lock.</summary>
    static RectTransform CardFrame(RectTransform content, string name)
    {
        // Holds what the list cards and the colour set button have in common. The offer badge and
        // the lock come from Badges, so a button made from this frame alone does not have them.
        var rt = UiKit.Rect(content, name);
        rt.SizeDelta = CellSize;
        var card = UiKit.Image(rt, "Overlay", CreatorArt.Get("card"));
        card.type = UiImage.Type.Sliced;
        // The card is the button's touch surface. The glow, pictures and badges laid around it
        // switch their raycast off, so a tap on them still reaches the card.
        card.raycastTarget = true;
        card.rectTransform.Stretch(4);
        var fx = UiKit.Image(rt, "PurchaseDoneFX", UiArt.Get(UiArt.Glow), Palette.Lemon);
        fx.raycastTarget = false;
        fx.rectTransform.Stretch(-10);
        // Added after the card but moved behind it, so the glow shows around the card's edges and
        // does not wash over its picture.
        fx.transform.SetAsFirstSibling();
        fx.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.2f, 1.06f));
        fx.gameObject.SetActive(false);
        rt.gameObject.AddComponent<Button>(b => { b.targetGraphic = card; b.pressedScale = 0.94f; });
        rt.gameObject.AddComponent<CreateElementButton>();
        return rt;
    }

    /// <summary>
    /// Called last by both list cards, so the badge and the lock lie above the picture and the
    /// label. Both start hidden and are switched on per element; the colour set button is built
    /// without them.
    /// </summary>
    static void Badges(RectTransform rt)
    {
        var badge = UiKit.Image(rt, "OfferBadge", UiArt.Get(UiArt.Pill), Palette.PinkDark);
        badge.type = UiImage.Type.Sliced;
        badge.raycastTarget = false;
        badge.rectTransform.Place(TopRight, new Vector2(-6, -6), new Vector2(110, 46));
        UiKit.Label(badge.rectTransform, "Text", Text("create.offer", "Offer"), TextStyle.Caption with { Size = 24, Color = Color.White, Bold = true }).rectTransform.Stretch();
        badge.gameObject.SetActive(false);
        var lockIcon = UiKit.Icon(rt, "LockIcon", "lock", 46, Palette.Ink);
        lockIcon.raycastTarget = false;
        lockIcon.rectTransform.Place(TopLeft, new Vector2(12, -10), new Vector2(46, 46));
        lockIcon.gameObject.SetActive(false);
    }

    /// <summary>A base or decoration button: the element's icon and its label.</summary>
    static RectTransform ElementCard(RectTransform content, string name)
    {
        var rt = CardFrame(content, name);
        // Has no sprite yet: the element's own is set when the button is filled. Keeping the
        // aspect lets sprites of different shapes fit the 124 square without distortion.
        var image = UiKit.Image(rt, "Image", null);
        image.raycastTarget = false;
        image.preserveAspect = true;
        image.rectTransform.Place(Top, new Vector2(0, -10), new Vector2(124, 124));
        var label = UiKit.Label(rt, "Text", "", TextStyle.Caption with { Size = 26, Color = Palette.Ink, Bold = true });
        label.rectTransform.Place(Bottom, new Vector2(0, 6), new Vector2(CellSize.X - 16, 46));
        // Shrinks long names to fit the one line of 236 - 16 = 220 units.
        label.bestFit = true;
        Badges(rt);
        return rt;
    }

    /// <summary>A colour button: the bottle with its colour (or the empty colour's mark) and the colour's name.</summary>
    static RectTransform ColorCard(RectTransform content, string name)
    {
        var rt = CardFrame(content, name);
        // The bottle, its colour and the empty mark share one rectangle and are stacked in this
        // order, the colour over the bottle. All three start active, so filling the button
        // includes switching off those that do not apply.
        foreach (var part in new[] { "ColorBottle", "Color" })
        {
            var img = UiKit.Image(rt, part, null);
            img.raycastTarget = false;
            img.preserveAspect = true;
            img.rectTransform.Place(Top, new Vector2(0, -6), new Vector2(104, 130));
        }
        var none = UiKit.Image(rt, "ColorNone", CreatorArt.Get("color_none"));
        none.raycastTarget = false;
        none.preserveAspect = true;
        none.rectTransform.Place(Top, new Vector2(0, -6), new Vector2(104, 130));
        var label = UiKit.Label(rt, "Text", "", TextStyle.Caption with { Size = 24, Color = Palette.Ink, Bold = true });
        label.rectTransform.Place(Bottom, new Vector2(0, 4), new Vector2(CellSize.X - 16, 40));
        label.bestFit = true;
        Badges(rt);
        return rt;
    }

    // ------------------------------------------------------------------ the decoration colour panel

    /// <summary>
    /// The sheet that colours a decoration before it is stirred in: the preview of its pieces (or of
    /// the three letter tiles with the letter input), the row of colour sets with the default set
    /// first, and the OK and cancel buttons.
    /// </summary>
    static void ChildrenColorPanel(RectTransform panel, SlimeCreator creator)
    {
        var rt = UiKit.Rect(panel, "CreateChildrenColorPanel");
        rt.AnchorMin = new Vector2(0, 0); rt.AnchorMax = new Vector2(1, 0); rt.Pivot = Bottom;
        rt.AnchoredPosition = new Vector2(0, 24);
        rt.SizeDelta = new Vector2(-40, 760);
        rt.gameObject.AddComponent<AudioSource>(a => { a.Clip = SoundSynth.Pop(1.4f); a.Volume = 0.6f; });
        var sheet = UiKit.Panel(rt, "Sheet", Palette.Cream);
        sheet.rectTransform.Stretch();
        sheet.raycastTarget = true;
        // The three titles lie on the same spot and all start active, so one is to be left on when
        // the sheet opens, according to whether colours, nothing or letters can be chosen.
        foreach (var (n, key, text) in new[] { ("TitleChoose", "create.decocolor.choose", "Choose the colours"), ("TitleNoChoose", "create.decocolor.nochoose", "They come in their own colours"), ("TitleLetterChoose", "create.decocolor.letters", "Pick three letters") })
        {
            var t = UiKit.Label(rt, n, Text(key, text), TextStyle.Heading);
            t.rectTransform.AnchorMin = new Vector2(0, 1); t.rectTransform.AnchorMax = new Vector2(1, 1); t.rectTransform.Pivot = Top;
            t.rectTransform.AnchoredPosition = new Vector2(0, -14);
            t.rectTransform.SizeDelta = new Vector2(-60, SheetTitle - 20);
        }

        // The pieces' preview: three pictures the colour fade tints.
        var preview = UiKit.Rect(rt, "Preview");
        preview.Place(TopLeft, new Vector2(40, -110), new Vector2(520, 330));
        var back = UiKit.Image(preview, "Back", CreatorArt.Get("card"));
        back.type = UiImage.Type.Sliced;
        back.rectTransform.Stretch();
        var decos = UiKit.Rect(preview, "PreviewDecos").Stretch();
        foreach (var (i, x, y) in new[] { (0, -130f, 30f), (1, 10f, -40f), (2, 140f, 40f) })
        {
            var img = UiKit.Image(decos, "D" + i, null);
            img.preserveAspect = true;
            // The 300-wide pictures stand only 130 to 140 apart, so they overlap on purpose of
            // layout: a later one lies over an earlier one, and the order D0, D1, D2 is also the
            // drawing order.
            img.rectTransform.Place(Centre, new Vector2(x, y), new Vector2(300, 300));
        }

        // The letters: three tiles, tapped to type.
        var letters = UiKit.Rect(rt, "LettersPreview");
        // The same rectangle as the pieces' preview, which starts active while this one starts
        // hidden. The two are alternatives, so showing the letters goes with hiding "Preview".
        letters.Place(TopLeft, new Vector2(40, -110), new Vector2(520, 330));
        // Used as a see-through button over the whole preview, so a tap between the tiles opens
        // the letter input too.
        var lettersButton = letters.gameObject.AddComponent<UiBlocker>(b => b.color = Color.Clear);
        lettersButton.onClick.AddListener(creator.ShowLetterInput);
        var icons = UiKit.Rect(letters, "LetterIcons");
        icons.Place(Top, new Vector2(0, -10), new Vector2(520, 170));
        // The "Idle" trigger plays one bounce, up to 1.08 and back within 0.4 s, then falls back
        // to Rest. The animator sits on the tiles' parent, so the three tiles bounce together.
        icons.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Trigger("Idle")
            .State("Rest", 1f, loop: true)
            .State("Idle", 0.4f, st => st.Scale("", AnimationCurve.Smooth((0f, 1f), (0.2f, 1.08f), (0.4f, 1f))))
            .Transition(AnimatorController.AnyState, "Idle", t => t.When("Idle"))
            .Transition("Idle", "Rest", exitTime: 1f));
        for (int i = 0; i < 3; i++)
        {
            var tile = UiKit.Image(icons, "LetterIcon" + i, CreatorArt.Get("card"), Color.White);
            tile.type = UiImage.Type.Sliced;
            // Tile centres come out at -170, 0 and 170. With 150-wide tiles that leaves gaps of 20
            // and a total of 490, within the 520 of the row.
            tile.rectTransform.Place(Centre, new Vector2((i - 1) * 170f, 0), new Vector2(150, 150));
            var letter = UiKit.Label(tile.rectTransform, "Letter" + i, "", TextStyle.Title with { Size = 90, Color = Color.White, Outline = Palette.Ink.WithAlpha(0.7f) });
            letter.rectTransform.Stretch();
        }
        var input = UiKit.InputField(letters, "LetterInput", Text("create.letters.hint", "Type letters"));
        ((RectTransform)input.transform).Place(Bottom, new Vector2(0, 60), new Vector2(420, 100));
        // Matches the three tiles above; a different count needs both changed.
        input.characterLimit = 3;
        // The flag tells the creator whether typing is finished: false on each change, true when
        // editing ends.
        input.onValueChanged.AddListener(_ => creator.OnLettersChange(false));
        input.onEndEdit.AddListener(_ => creator.OnLettersChange(true));
        var hint = UiKit.Label(letters, "LetterLabel", Text("create.letters.tap", "Tap the letters to change them"), TextStyle.Caption);
        hint.rectTransform.Place(Bottom, new Vector2(0, 8), new Vector2(500, 44));
        letters.gameObject.SetActive(false);

        var ok = UiKit.Button(rt, "CreateChildColorOkButton", Text("create.decocolor.ok", "OK"), Palette.Mint, "check");
        ((RectTransform)ok.transform).Place(TopRight, new Vector2(-40, -140), new Vector2(380, 130));
        // Hides the sheet before telling the creator, so that whatever the creator opens next does
        // not share the screen with it. The cancel button below leaves the hiding to the creator's
        // handler.
        ok.onClick.AddListener(() => { rt.gameObject.SetActive(false); creator.OnCreateChildColorDone(); });
        ok.gameObject.AddComponent<ButtonSound>();
        var cancel = UiKit.Button(rt, "CreateChildColorCancelButton", Text("create.decocolor.cancel", "Back"), Palette.Lilac, "arrow_left");
        ((RectTransform)cancel.transform).Place(TopRight, new Vector2(-40, -300), new Vector2(380, 130));
        cancel.onClick.AddListener(creator.OnCancelChildColorButton);
        cancel.gameObject.AddComponent<ButtonSound>();

        // The colour sets in a row: the default set's button is the template of the others.
        var scroll = UiKit.ScrollView(rt, "ChildColorScollRect", false, 14f, out var content);
        var srt = (RectTransform)scroll.transform;
        srt.AnchorMin = new Vector2(0, 0); srt.AnchorMax = new Vector2(1, 0); srt.Pivot = Bottom;
        srt.AnchoredPosition = new Vector2(0, 20);
        srt.SizeDelta = new Vector2(-30, 250);
        // Uses the shared frame but not its size: the width is cut to 200, and the layout element
        // repeats that figure because the row sizes its children by preferred width.
        var b = CardFrame(content, "CreateDecoColorButton-Default");
        b.SizeDelta = new Vector2(200, 0);
        b.gameObject.AddComponent<LayoutElement>(l => l.preferredWidth = 200);
        var selector = UiKit.Image(b, "Selector", UiArt.Get(UiArt.Outline), Palette.PinkDark);
        selector.type = UiImage.Type.Sliced;
        selector.rectTransform.Stretch(-2);
        // No set is marked as chosen here, not even the default one; the selector is switched on
        // from outside.
        selector.gameObject.SetActive(false);
        // The dots are 64 wide at a spacing of 52, so neighbours overlap by 12 and the later one
        // lies on top.
        foreach (var (i, x) in new[] { (0, -52f), (1, 0f), (2, 52f) })
        {
            var dot = UiKit.Image(b, "Color" + i, UiArt.Get(UiArt.Circle), Color.White);
            dot.rectTransform.Place(Centre, new Vector2(x, 28), new Vector2(64, 64));
        }
        var label = UiKit.Label(b, "Text", Text("create.decocolor.own", "Own"), TextStyle.Caption with { Size = 26, Color = Palette.Ink, Bold = true });
        label.rectTransform.Place(Bottom, new Vector2(0, 10), new Vector2(190, 50));
        label.bestFit = true;
        rt.gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ the stir panel and action panels

    static void StirPanel(RectTransform panel)
    {
        var rt = UiKit.Rect(panel, "StirSlimePanel");
        rt.AnchorMin = new Vector2(0, 0); rt.AnchorMax = new Vector2(1, 0); rt.Pivot = Bottom;
        rt.AnchoredPosition = new Vector2(0, 60);
        rt.SizeDelta = new Vector2(-80, 260);
        var titles = UiKit.Rect(rt, "Titles");
        titles.AnchorMin = new Vector2(0, 1); titles.AnchorMax = new Vector2(1, 1); titles.Pivot = Top;
        titles.SizeDelta = new Vector2(0, 100);
        // As on the colour sheet, the three titles fill the same space and start active, so one is
        // to be chosen for the current step: base, colour or decoration.
        foreach (var (n, key, text) in new[] { ("TextProto", "create.stir.proto", "Stir the slime with your finger!"), ("TextColor", "create.stir.color", "Stir the colour in!"), ("TextChildren", "create.stir.children", "Touch the slime to drop them in!") })
        {
            var t = UiKit.Label(titles, n, Text(key, text), TextStyle.Heading with { Color = Color.White, Outline = Palette.Ink.WithAlpha(0.8f) });
            t.rectTransform.Stretch();
        }
        var slider = UiKit.Slider(rt, "StirSlider", 0f, Palette.Mint);
        var srt = (RectTransform)slider.transform;
        srt.Place(Bottom, new Vector2(0, 30), new Vector2(860, 90));
        // The slider only displays progress: it takes no drags and its handle is hidden, so the
        // value has to be set from code.
        slider.interactable = false;
        if (GameUtils.DeepChild(srt, "Handle") is { } handle) handle.gameObject.SetActive(false);
        // Tiny unseen rectangles at the two ends of the track. They stretch nothing and draw
        // nothing; they only give positions to aim at.
        foreach (var (n, x) in new[] { ("StartPosition", 0f), ("EndPosition", 1f) })
        {
            var m = UiKit.Rect(srt, n);
            m.Place(new Vector2(x, 0.5f), Vector2.Zero, new Vector2(10, 10));
        }
        // Sits on the full end of the track. Its children stack as white disc, star, glow and
        // trophy; the star and the glow start hidden, so an unfinished slider shows the trophy on
        // a plain disc.
        var end = UiKit.Rect(srt, "EndMarker");
        end.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        var endBack = UiKit.Image(end, "Back", UiArt.Get(UiArt.Circle), Color.White);
        endBack.raycastTarget = false;
        endBack.rectTransform.Stretch();
        var fill = UiKit.Icon(end, "Fill", "star", 56, Palette.Lemon);
        fill.raycastTarget = false;
        fill.rectTransform.Place(Centre, Vector2.Zero, new Vector2(56, 56));
        fill.gameObject.SetActive(false);
        var vfx = UiKit.Image(end, "VFX", UiArt.Get(UiArt.Glow), Palette.Lemon);
        vfx.raycastTarget = false;
        vfx.rectTransform.Stretch(-30);
        vfx.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(0.8f, 1.2f));
        vfx.gameObject.SetActive(false);
        var flag = UiKit.Icon(end, "End", "trophy", 44, Palette.Ink);
        flag.raycastTarget = false;
        flag.rectTransform.Place(Centre, Vector2.Zero, new Vector2(44, 44));
        // Added once the marker's children are in place, as is the easer on the slider.
        end.gameObject.AddComponent<SlideMarker>();
        slider.gameObject.AddComponent<SliderEaser>();
        rt.gameObject.SetActive(false);
    }

    static void ActionPanels(RectTransform panel)
    {
        var rt = UiKit.Rect(panel, "ActionsPanels").Stretch();
        // Three variants of one card: V0 is 620 wide, the other two 760, and the "Top" one hangs
        // from the upper edge while the others sit 560 above the centre. Both the shared parent
        // and the variant start inactive, so showing a card takes activating both.
        foreach (var (name, top) in new[] { ("ActionsPanelV0", false), ("ActionsPanelV3", false), ("ActionsPanelV3Top", true) })
        {
            var v = UiKit.Rect(rt, name).Stretch();
            var card = UiKit.Rect(v, "ActionPanel1");
            card.Place(top ? Top : Centre, top ? new Vector2(0, -200) : new Vector2(0, 560), new Vector2(name == "ActionsPanelV0" ? 620 : 760, 150));
            var bg = UiKit.Panel(card, "Back", Color.White);
            bg.rectTransform.Stretch();
            bg.raycastTarget = false;
            var icon = UiKit.Image(card, "ActionIcon", null);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(120, 120));
            var text = UiKit.Label(card, "ActionText", "", TextStyle.Heading with { Size = 40 }, TextAnchor.MiddleLeft);
            text.rectTransform.Stretch();
            // The left inset of 160 keeps the text clear of the 120-wide icon.
            text.rectTransform.OffsetMin = new Vector2(160, 10);
            text.rectTransform.OffsetMax = new Vector2(-24, -10);
            text.bestFit = true;
            // Starts transparent and lets touches through, so the card can appear during stirring
            // without blocking the finger.
            card.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
            // "Enter" fades the card in over 0.35 s while it grows from 0.8 to full size, and it
            // then stays until "Exit" fades it out in 0.3 s while it shrinks to 0.9. Nothing times
            // it out, so a card that was entered needs its exit triggered.
            card.gameObject.AddComponent<Animator>(a => a.controller = ActionController());
            v.gameObject.SetActive(false);
        }
        rt.gameObject.SetActive(false);
    }

    /// <summary>An action panel slides in from the right and out to the left.</summary>
    static AnimatorController ActionController() => new AnimatorController()
        .Trigger("Enter").Trigger("Exit")
        .State("Hidden", 0.01f, s => s.Alpha("", 0, 0))
        .State("Enter", 0.35f, s => s.Alpha("", 0, 1).Scale("", 0.8f, 1f, Ease.OutBack))
        .State("Shown", 1f, s => s.Alpha("", 1, 1), loop: true)
        .State("Exit", 0.3f, s => s.Alpha("", 1, 0).Scale("", 1f, 0.9f))
        .Transition(AnimatorController.AnyState, "Enter", t => t.When("Enter"))
        .Transition("Enter", "Shown", exitTime: 1f)
        .Transition(AnimatorController.AnyState, "Exit", t => t.When("Exit"))
        .Transition("Exit", "Hidden", exitTime: 1f);

    // ------------------------------------------------------------------ label and done

    internal static CanisterHolder Holder(RectTransform parent, string name, Vector2 pos)
    {
        var rt = UiKit.Rect(parent, name);
        // Takes its size from the canister templates, so a canister drawn in the holder has the
        // proportions it was designed for. The label and done steps both use it.
        rt.Place(Centre, pos, new Vector2(CanisterTemplates.Width, CanisterTemplates.Height));
        return rt.gameObject.AddComponent<CanisterHolder>();
    }

    static void LabelPanel(RectTransform panel, SlimeCreator creator)
    {
        // The veil is added first and lies behind the canister, the input and the buttons, dimming
        // the scene and catching stray taps.
        var rt = UiKit.Rect(panel, "CreateLabelPanel").Stretch();
        UiKit.Blocker(rt, "Veil", Palette.Veil.WithAlpha(0.35f));
        Holder(rt, "CreateLabelCanisterHolder", new Vector2(0, 260));
        var title = UiKit.Label(rt, "Title", Text("create.label.title", "Name your slime"), TextStyle.Title with { Color = Color.White, Outline = Palette.Ink.WithAlpha(0.8f) });
        title.rectTransform.Place(Centre, new Vector2(0, -120), new Vector2(900, 110));
        var input = UiKit.InputField(rt, "LabelInput", Text("create.label.hint", "Type a name"));
        ((RectTransform)input.transform).Place(Centre, new Vector2(0, -260), new Vector2(760, 120));
        // Read once while building; changing the creator's limit later does not alter this field.
        input.characterLimit = creator.maxLabelInputCharLimit;
        input.onValueChanged.AddListener(creator.OnChangeLabelText);
        input.onEndEdit.AddListener(creator.OnChangeCreateLabel);
        var display = UiKit.Label(rt, "DisplayText", "", TextStyle.Heading with { Color = Color.White });
        display.rectTransform.Place(Centre, new Vector2(0, -380), new Vector2(760, 80));
        var ok = UiKit.Button(rt, "CreateLabelOkButton", Text("create.label.ok", "OK"), Palette.Mint, "check");
        ((RectTransform)ok.transform).Place(Centre, new Vector2(0, -520), new Vector2(420, 130));
        // Passes on the text before completing the step, so a name is not lost when OK is pressed
        // while the field is still being edited.
        ok.onClick.AddListener(() => { creator.OnChangeCreateLabel(input.text); creator.OnCreateLabelComplete(); });
        ok.gameObject.AddComponent<ButtonSound>();
        // Has the same place and size as OK and lies above it, so the two are alternatives and one
        // has to be hidden. It completes the step without passing on any text.
        var skip = UiKit.Button(rt, "CreateLabelSkipButton", Text("create.label.skip", "Skip"), Palette.Lilac);
        ((RectTransform)skip.transform).Place(Centre, new Vector2(0, -520), new Vector2(420, 130));
        skip.onClick.AddListener(creator.OnCreateLabelComplete);
        skip.gameObject.AddComponent<ButtonSound>();
        rt.gameObject.SetActive(false);
    }

    static void DonePanel(RectTransform panel, SlimeCreator creator)
    {
        var rt = UiKit.Rect(panel, "CreateDonePanel").Stretch();
        UiKit.Blocker(rt, "Veil", Palette.Veil.WithAlpha(0.3f));
        Holder(rt, "CreateDoneCanisterHolder", new Vector2(0, 160));
        // Groups the title, the coins and the button apart from the canister holder, so they can
        // be hidden together while the canister stays in view.
        var ui = UiKit.Rect(rt, "DoneInterface").Stretch();
        var title = UiKit.Label(ui, "Title", Text("create.done.title", "Your slime is ready!"), TextStyle.Title with { Color = Color.White, Outline = Palette.Ink.WithAlpha(0.8f) });
        title.rectTransform.Place(Centre, new Vector2(0, 560), new Vector2(960, 130));
        var coins = UiKit.Image(ui, "CoinDisplay", UiArt.Get(UiArt.Pill), new Color(0.36f, 0.24f, 0.42f, 0.7f));
        coins.type = UiImage.Type.Sliced;
        coins.raycastTarget = false;
        coins.rectTransform.Place(Centre, new Vector2(0, -200), new Vector2(360, 100));
        var coin = UiKit.Image(coins.rectTransform, "CoinIcon", Profile.ProfileArt.Get("credit"));
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(110, 110));
        var coinsText = UiKit.Label(coins.rectTransform, "CoinsText", "+0", TextStyle.Counter);
        coinsText.rectTransform.Stretch();
        coinsText.rectTransform.OffsetMin = new Vector2(110, 0);
        // Hidden with a "+0" text, so the amount should be set before it is switched on.
        coins.gameObject.SetActive(false);
        var done = UiKit.Button(ui, "CreateDoneButton", Text("create.done", "Done"), Palette.Mint, "check");
        ((RectTransform)done.transform).Place(Centre, new Vector2(0, -380), new Vector2(460, 140));
        done.onClick.AddListener(creator.OnCreateDone);
        done.gameObject.AddComponent<ButtonSound>(s => s.sfx = "Complete");
        done.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.4f, 1.05f));
        rt.gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ the cancel dialog

    static void Dialogs(RectTransform panel, SlimeCreator creator)
    {
        // The container stays active; only the dialog in it is switched off, so opening it means
        // activating "CreateCancelPanel".
        var dialogs = UiKit.Rect(panel, "Dialogs").Stretch();
        var rt = UiKit.Rect(dialogs, "CreateCancelPanel").Stretch();
        rt.gameObject.AddComponent<ModalPanel>();
        var veil = UiKit.Blocker(rt, "Veil", Palette.Veil);
        veil.rectTransform.Stretch();
        var window = UiKit.Panel(rt, "Window", Palette.Cream).rectTransform;
        window.Place(Centre, Vector2.Zero, new Vector2(820, 620));
        var title = UiKit.Label(window, "Title", Text("create.cancel.title", "Stop making this slime?"), TextStyle.Heading);
        title.rectTransform.Place(Top, new Vector2(0, -70), new Vector2(740, 110));
        var body = UiKit.Label(window, "Text", Text("create.cancel.body", "Your slime will be lost."), TextStyle.Body);
        body.rectTransform.Place(Top, new Vector2(0, -200), new Vector2(700, 120));
        var yes = UiKit.Button(window, "CreateCancelConfirmButton", Text("create.cancel.yes", "Stop"), Palette.PinkDark);
        ((RectTransform)yes.transform).Place(Bottom, new Vector2(-190, 70), new Vector2(330, 120));
        // The dialog does not close itself: both buttons only call the creator, and it is up to
        // those handlers to hide the panel.
        yes.onClick.AddListener(creator.OnCreateCancelConfirm);
        yes.gameObject.AddComponent<ButtonSound>();
        var no = UiKit.Button(window, "CreateCancelBackButton", Text("create.cancel.no", "Keep going"), Palette.Mint);
        ((RectTransform)no.transform).Place(Bottom, new Vector2(190, 70), new Vector2(330, 120));
        no.onClick.AddListener(creator.OnCreateCancelDismiss);
        no.gameObject.AddComponent<ButtonSound>();
        // The back handler is on "Keep going" and not on "Stop", so the back key leads to the
        // choice that does not lose the slime.
        no.gameObject.AddComponent<AndroidBackHandler>();
        rt.gameObject.SetActive(false);
    }
}

/// <summary>The creator screens' action button: a candy button with a label, an optional icon (the common icons or a creator sprite) and the button sound.</summary>
public static class CreatorButton
{
    /// <summary>
    /// The icon name can be one of the common icons, passed on as it is, or a creator sprite,
    /// passed on with a prefix: a name "bowl" that is not among the common icons becomes
    /// "Creator/bowl". With null the button has no icon. The caller adds its own click listener.
    /// </summary>
    public static Button Make(Transform parent, string name, string label, Color color, string? icon = null)
    {
        bool common = icon is not null && UiArt.Icons.Contains(icon);
        // The returned sprite is not used; the call is there for what it does before the button
        // below asks for the same sprite by its "Creator/" name, so it must stay ahead of that
        // line.
        if (icon is not null && !common) CreatorArt.Get(icon);
        var b = UiKit.Button(parent, name, label, color, icon is null ? null : common ? icon : "Creator/" + icon);
        b.gameObject.AddComponent<ButtonSound>();
        return b;
    }
}
