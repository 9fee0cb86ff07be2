/*
 * Creates the objects, components and button wiring of the quest mode in code and hands back the
 * finished QuestManager. Build adds the parts on the slime and the manager first, because the
 * panel methods that follow bind their buttons straight to that instance. The order of those calls
 * is the drawing order, later panels lying above earlier ones. Object names form the contract with
 * the rest: animator clips and searches such as FindDeepChild go by them. Shared helpers give the
 * option rows, windows, canisters and sounds one form, and QuestPanel is left switched off at the
 * end.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Quest;

/// <summary>
/// Builds the quest mode's part of the main scene: on the live slime's object the quest itself with
/// its levels and the colour particles; on the UI canvas (under its top bar) "QuestPanel" with every
/// panel the quest finds by name: the preview, the splash, the option rows, the decoration colour
/// panel, the stir panel, the tip and tutorial layers, the three result screens, the complete,
/// reward, no-energy and cancel panels, and the music switch.
/// </summary>
public static class QuestUiBuilder
{
    /// <summary>
    /// Anchors as fractions of the parent, from (0, 0) at the bottom left to (1, 1) at the top
    /// right. An offset from TopRight therefore needs both parts negative to stay inside, one from
    /// TopLeft a positive x and a negative y.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An option button, and the canisters' size on the result screens.</summary>
    public static readonly Vector2 OptionSize = new(210, 210);
    const float CanisterScale = 0.55f;

    static readonly TextStyle Shout = TextStyle.Title with { Color = Color.White, Outline = Palette.Ink.WithAlpha(0.85f) };
    static readonly TextStyle CardTitle = TextStyle.Heading with { Color = Palette.Ink };

    public static QuestManager Build(GameObject slime, Transform canvas)
    {
        // Meant to run once per scene: BuildOnSlime looks for existing particles, but nothing else
        // here checks for an earlier copy, so a second call would add another panel and another
        // quest.
        BuildOnSlime(slime);
        var root = UiKit.Rect(canvas, "QuestPanel").Stretch();
        // Takes InfoPanel's place among the siblings, which moves InfoPanel and what follows it to
        // positions above the quest. Without an InfoPanel the quest stays last and so on top.
        if (GameUtils.ProbeDeepChild(canvas, "InfoPanel") is { } info) root.SetSiblingIndex(info.GetSiblingIndex());
        root.gameObject.AddComponent<CanvasGroup>();

        // The level data is added and loaded before QuestManager joins the same object, so it is
        // there when the manager starts.
        var data = slime.AddComponent<QuestData>();
        data.LoadLocal();
        // Has to exist before the panels: expressions such as quest.OnPreviewPlay below bind to
        // this object, and binding to a null one would throw.
        var quest = slime.AddComponent<QuestManager>(q =>
        {
            q.canvas = canvas.gameObject;
            q.MainPanel = root.gameObject;
            q.levelSlimeArt = QuestArt.LevelSlimeArt();
        });

        UiKit.Rect(root, "BannerHolder", Bottom, new Vector2(0, 0), new Vector2(1080, 0));
        // From here on a later call is drawn above an earlier one. The splash and the snapshot
        // thus cover the option rows and results, the cancel and music buttons stay reachable
        // above the splash, and the question about leaving lies on top of everything in the quest.
        Preview(root, quest);
        SelectPanel(root, quest, "QuestProtoPanel", Text("quest.proto.title", "Which slime is it?"), "ProtosScrollRect", "QuestProtoButtonBase", ElementOption);
        SelectPanel(root, quest, "QuestColorPanel", Text("quest.color.title", "Which colour is it?"), "ColorScrollRect", "QuestProtoColorButtonBase", ColorOption);
        SelectPanel(root, quest, "QuestChildrenPanel", Text("quest.deco.title", "Which decoration is it? {DECO_NUMBER}"), "ChildrenScrollRect", "QuestDecoButtonBase", ElementOption);
        ChildrenColorPanel(root, quest);
        StirPanel(root);
        TipButtonPanel(root, quest);
        HintButtonPanel(root, quest);
        OnboardPanels(root);
        TipPanel(root, quest);
        HintConfirm(root, quest);
        QuestSummaryUi.Build(root);
        CompletePanel(root, quest);
        RewardPanel(root, quest);
        NoEnergyPanel(root, quest);
        Splash(root, quest);
        Snapshot(root);
        TopButtons(root, quest);
        CancelPanel(root, quest);
        // Switched off at the root. Parts that were not switched off themselves, such as the
        // preview and the top buttons, appear as soon as QuestPanel is activated; the others wait
        // for their own turn.
        root.gameObject.SetActive(false);
        return quest;
    }

    static string Text(string key, string fallback) => GameText.T(key, fallback);

    /// <summary>A text that keeps its key's translation, with the global tokens in it.</summary>
    static Text Localized(Transform parent, string name, string key, string fallback, TextStyle style, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UiKit.Label(parent, name, fallback, style, alignment);
        t.gameObject.AddComponent<LocalizedText>(l => { l.key = key; l.fallback = fallback; });
        return t;
    }

    /// <summary>
    /// Gives a button its action and its click sound in one step. Listeners add up, so calling it
    /// twice on one button would run both actions and add a second sound component.
    /// </summary>
    static Button Wired(Button b, Action onClick, string sound = "BtnClick")
    {
        b.onClick.AddListener(() => onClick());
        b.gameObject.AddComponent<ButtonSound>(s => s.sfx = sound);
        return b;
    }

    // ---------------------------------------------------------------- on the slime

    static void BuildOnSlime(GameObject slime)
    {
        // The tray around the slime while a level is played: its opening matches the bowl's touch square.
        if (GameUtils.FindDeepChild(slime, "QuestBowl") is { } bowl)
        {
            var rim = bowl.AddChild("QuestBowlRim");
            rim.transform.LocalPosition = new Vector3(0, 0, -2.5f);
            rim.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = QuestArt.Get("tray");
                // A material of its own, because the render queue is set on the material: changing
                // a shared one would move the other sprites that use it. The high number draws the
                // rim late, over sprites with a lower queue.
                r.SharedMaterial = new Material(Shader.Sprite) { Name = "QuestBowlRim", RenderQueue = 3900 };
            });
        }
        // With particles already present the method ends here, so anything else the slime should
        // get has to be added above this line.
        if (GameUtils.ProbeDeepChild(slime, "ColorParticles") is not null) return;
        var go = slime.AddChild("ColorParticles");
        go.transform.LocalPosition = new Vector3(0, 0, -1.5f);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            // 40 particles a second that live 0.8 s make about 32 at a time. Nothing is emitted at
            // first, since the object is switched off and PlayOnAwake is false.
            p.RateOverTime = 40f;
            p.StartLifetime = 0.8f;
            p.StartSpeed = 1.2f;
            p.StartSize = 0.35f;
            p.SizeVariation = 0.15f;
            p.ShapeRadius = 0.4f;
            p.ConeAngle = 180f;
            p.SizeOverLifetime = new[] { 0.4f, 1f, 0f };
        });
        go.SetActive(false);
    }

    // ---------------------------------------------------------------- the preview

    static void Preview(RectTransform root, QuestManager quest)
    {
        var panel = UiKit.Rect(root, "ChallengePreviewPanel").Stretch();

        var title = UiKit.Rect(panel, "PreviewTitle", Top, new Vector2(0, -380), new Vector2(900, 300));
        // The outer rectangle holds the place on the screen and the clips move, scale or fade the
        // inner "Body". That keeps the layout and the animation from writing to the same values;
        // the play button and the options are built the same way.
        var body = UiKit.Rect(title, "Body").Stretch();
        var card = UiKit.Panel(body, "Card", Color.White.WithAlpha(0.94f));
        card.rectTransform.Place(Centre, new Vector2(0, -10), new Vector2(820, 230));
        var ribbon = UiKit.Image(body, "LevelRibbon", UiArt.Get(UiArt.Pill), Palette.LilacDark);
        ribbon.type = UiImage.Type.Sliced;
        ribbon.rectTransform.Place(Top, new Vector2(0, -30), new Vector2(360, 84));
        Localized(ribbon.rectTransform, "LevelNumber", "quest.level", "Level {CURRENT_LEVEL}", TextStyle.Heading with { Color = Color.White, Size = 40 }).rectTransform.Stretch();
        var name = UiKit.Label(body, "LevelPreviewName", "", TextStyle.Title with { Size = 62 });
        name.rectTransform.Place(Centre, new Vector2(0, -10), new Vector2(760, 90));
        name.bestFit = true;
        var hint = UiKit.Label(body, "PreviewHint", Text("quest.preview.hint", "Look closely, then make this slime!"), TextStyle.Body with { Color = Palette.Muted, Size = 32 });
        hint.rectTransform.Place(Bottom, new Vector2(0, 50), new Vector2(760, 56));
        var vazo = UiKit.Image(body, "Vazo", QuestArt.Get("vazo_happy"));
        vazo.preserveAspect = true;
        vazo.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 20), new Vector2(170, 190));
        // "Disappear" fades the title in 0.3 s and passes into "Gone", which keeps it invisible.
        // The trigger "Appear" has no fade of its own: it leads straight back to "Shown".
        title.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Disappear").Trigger("Appear")
            .State("Shown", 1f, s => s.Alpha("Body", 1f, 1f).Scale("Body", 1f, 1f))
            .State("Disappear", 0.3f, s => s.Alpha("Body", 1f, 0f, Ease.InCubic).Scale("Body", 1f, 0.85f, Ease.InCubic))
            .State("Gone", 1f, s => s.Alpha("Body", 0f, 0f))
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear"))
            .Transition("Disappear", "Gone", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Shown", t => t.When("Appear"))
            .Default("Shown"));
        // The first two numbers repeat the figure's position (10, 20) from its placement above, so
        // moving it means changing both.
        vazo.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Bob(10f, 20f, 10f, 2.2f));

        // The play button: out of the frame while the splash shows, in from below when it ends.
        var play = UiKit.Rect(panel, "PlayButtonPanel", Bottom, new Vector2(0, 260), new Vector2(520, 190));
        var playBody = UiKit.Rect(play, "Body").Stretch();
        var button = UiKit.Button(playBody, "PlayButton", "", Palette.Mint);
        ((RectTransform)button.transform).Stretch();
        // The button is made without a caption, and its own "Content" is filled with the word and
        // the energy cost. The search relies on UiKit.Button giving that child this name; without
        // it the next lines would have no parent to build on.
        var content = GameUtils.FindDeepChild(button.transform, "Content")!;
        var go = UiKit.Label(content, "GoText", Text("quest.play", "Play!"), TextStyle.Button with { Size = 64 }, TextAnchor.MiddleLeft);
        go.rectTransform.Stretch();
        go.rectTransform.OffsetMin = new Vector2(40, 0);
        go.rectTransform.OffsetMax = new Vector2(-40, 0);
        var cost = UiKit.Image(content, "EnergyCost", UiArt.Get(UiArt.Pill), new Color(0.2f, 0.45f, 0.35f, 0.35f));
        cost.type = UiImage.Type.Sliced;
        cost.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(190, 100));
        var bolt = UiKit.Image(cost.rectTransform, "EnergyIcon", QuestArt.Get("energy"));
        bolt.preserveAspect = true;
        bolt.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(80, 80));
        var costText = UiKit.Label(cost.rectTransform, "EnergyCostText", "10", TextStyle.Counter, TextAnchor.MiddleLeft);
        costText.rectTransform.Stretch();
        costText.rectTransform.OffsetMin = new Vector2(84, 0);
        cost.gameObject.SetActive(false);
        Wired(button, quest.OnPreviewPlay, "ElemSelect");
        // The button starts in "Out", 520 below its place. "Appear" lifts it in and leads to
        // "Idle", which swells it to 1.05 and back every 1.4 s; "Disappear" drops it and ends in
        // "Out" again, ready for the next "Appear". "OutOfFrame" jumps there without a movement.
        play.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("OutOfFrame").Trigger("Appear").Trigger("Disappear")
            .State("Out", 1f, s => s.Move("Body", new Vector2(0, -520), new Vector2(0, -520)))
            .State("Appear", 0.45f, s => s.Move("Body", new Vector2(0, -520), Vector2.Zero, Ease.OutBack).Alpha("Body", 1f, 1f))
            .State("Idle", 1.4f, s => s.Move("Body", Vector2.Zero, Vector2.Zero).Scale("Body", AnimationCurve.Smooth((0, 1f), (0.7f, 1.05f), (1.4f, 1f))), loop: true)
            .State("Disappear", 0.3f, s => s.Move("Body", Vector2.Zero, new Vector2(0, -520), Ease.InCubic))
            .Transition(AnimatorController.AnyState, "Out", t => t.When("OutOfFrame"))
            .Transition(AnimatorController.AnyState, "Appear", t => t.When("Appear"))
            .Transition("Appear", "Idle", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear"))
            .Transition("Disappear", "Out", exitTime: 1f)
            .Default("Out"));
    }

    // ---------------------------------------------------------------- the option rows

    /// <summary>A bottom sheet with its question and a centred row of option buttons holding the template.</summary>
    static void SelectPanel(RectTransform root, QuestManager quest, string name, string title, string scrollName, string templateName,
        Func<RectTransform, string, RectTransform> option)
    {
        var panel = UiKit.Rect(root, name);
        // Anchored along the whole bottom edge, so the width in SizeDelta is a difference from the
        // parent's and the height is a plain height. On a parent 1080 wide the sheet is 1080 - 40
        // = 1040 wide and 400 high, 24 above the edge.
        panel.AnchorMin = Vector2.Zero; panel.AnchorMax = new Vector2(1, 0); panel.Pivot = Bottom;
        panel.AnchoredPosition = new Vector2(0, 24);
        panel.SizeDelta = new Vector2(-40, 400);
        var sheet = UiKit.Panel(panel, "Sheet", Palette.Cream.WithAlpha(0.96f));
        sheet.rectTransform.Stretch();
        // The sheet takes taps itself, so one that misses an option does not reach what lies
        // behind the panel.
        sheet.raycastTarget = true;
        var label = UiKit.Label(panel, "Title", title, CardTitle);
        label.rectTransform.AnchorMin = new Vector2(0, 1); label.rectTransform.AnchorMax = new Vector2(1, 1); label.rectTransform.Pivot = Top;
        label.rectTransform.AnchoredPosition = new Vector2(0, -16);
        label.rectTransform.SizeDelta = new Vector2(-60, 80);
        // The component's key comes from the panel's name, such as "QuestProtoPanel.title", while
        // its fallback is the text the caller has already looked up under "quest.proto.title". A
        // token such as {DECO_NUMBER} is still in that fallback at this point.
        label.gameObject.AddComponent<LocalizedText>(l => { l.key = name + ".title"; l.fallback = title; });
        var row = OptionRow(panel, scrollName, new Vector2(0, -32), 1000f);
        // The row gets a single option here, the template, built by the method the caller passed:
        // ElementOption for slimes and decorations, ColorOption for colours.
        option(row, templateName);
        panel.gameObject.SetActive(false);
    }

    /// <summary>A horizontal scroll view whose row lays its buttons side by side and fits them.</summary>
    static RectTransform OptionRow(RectTransform parent, string name, Vector2 position, float maxWidth)
    {
        var view = UiKit.Rect(parent, name);
        // The view is 210 + 30 = 240 high, 15 to spare above and below an option. The holder in
        // the decoration colour panel has the same 240.
        view.Place(Centre, position, new Vector2(maxWidth, OptionSize.Y + 30));
        var viewport = UiKit.Rect(view, "Viewport").Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        var row = UiKit.Rect(viewport, "List");
        // The row hangs on the viewport's left edge and grows to the right from there, its pivot
        // being at the left. The 100 is a starting width; the ContentSizeFitter below sets the
        // real one.
        row.AnchorMin = new Vector2(0, 0); row.AnchorMax = new Vector2(0, 1); row.Pivot = new Vector2(0, 0.5f);
        row.SizeDelta = new Vector2(100, 0);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.spacing = 18f;
            g.childAlignment = TextAnchor.MiddleLeft;
            g.childControlWidth = false;
            g.childControlHeight = false;
            g.padding = new RectOffset(14, 14, 0, 0);
        });
        // The width follows the contents. With a spacing of 18, four options need 14 + 4 * 210 + 3
        // * 18 + 14 = 922 and fit into 1000; five need 14 + 1050 + 72 + 14 = 1150, so the row has
        // to be scrolled.
        row.gameObject.AddComponent<ContentSizeFitter>(f => { f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize; f.verticalFit = ContentSizeFitter.FitMode.Unconstrained; });
        // An invisible surface over the view, so that a drag can begin in a gap between two
        // options.
        view.gameObject.AddComponent<UiBlocker>(b => b.color = Color.Clear);
        view.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.content = row;
            s.viewport = viewport;
            s.horizontal = true;
            s.vertical = false;
            s.movementType = ScrollRect.MovementType.Elastic;
        });
        // The list component gets the same width limit as the view and the layout group whose
        // spacing it works with. spaceForMore repeats the 18 set on that group, so the two numbers
        // belong together.
        view.gameObject.AddComponent<QuestHorizontalList>(l =>
        {
            l.maxWidth = maxWidth;
            l.spaceForTwo = 60f;
            l.spaceForMore = 18f;
            l.hlgList = layout;
        });
        return row;
    }

    /// <summary>The frame of an option: a card, the tutorial glow behind it, the refusal shake.</summary>
    static RectTransform OptionFrame(RectTransform row, string name)
    {
        // The method returns the inner "Body", to which the callers add their pictures and text;
        // they give back the option itself as the body's parent.
        var rt = UiKit.Rect(row, name);
        rt.SizeDelta = OptionSize;
        var glow = UiKit.Image(rt, "TutorialBG", UiArt.Get(UiArt.Glow), Palette.Lemon);
        // A negative inset makes the glow larger than the option: 210 + 2 * 34 = 278 on a side. It
        // is made before the card and so lies behind it, showing as a rim.
        glow.rectTransform.Stretch(-34);
        glow.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.1f, 1.08f));
        glow.gameObject.SetActive(false);
        var body = UiKit.Rect(rt, "Body").Stretch();
        var card = UiKit.Image(body, "Overlay", UiArt.Get(UiArt.Button), Color.White);
        card.type = UiImage.Type.Sliced;
        card.raycastTarget = true;
        card.rectTransform.Stretch();
        rt.gameObject.AddComponent<Button>(b => { b.targetGraphic = card; b.pressedScale = 0.94f; });
        rt.gameObject.AddComponent<CanvasGroup>();
        rt.gameObject.AddComponent<CreateElementButton>();
        // The shake moves "Body" and not the option itself, whose position belongs to the row's
        // layout group.
        rt.gameObject.AddComponent<Animator>(a => a.controller = MistakeController());
        return body;
    }

    /// <summary>"Mistake": a quick shake of the option's body.</summary>
    static AnimatorController MistakeController() => new AnimatorController()
        .Trigger("Mistake")
        .State("Idle", 1f, s => s.Move("Body", Vector2.Zero, Vector2.Zero))
        .State("Mistake", 0.45f, s => s.Move("Body", AnimationCurve.Smooth((0, 0), (0.08f, -18f), (0.18f, 16f), (0.28f, -10f), (0.38f, 6f), (0.45f, 0)), AnimationCurve.Constant(0, 0.45f, 0)))
        .Transition(AnimatorController.AnyState, "Mistake", t => t.When("Mistake"))
        .Transition("Mistake", "Idle", exitTime: 1f)
        .Default("Idle");

    static RectTransform ElementOption(RectTransform row, string name)
    {
        var body = OptionFrame(row, name);
        // The template has no picture and no text yet; bestFit lets a long name shrink into the
        // 190 left by the side margins.
        var image = UiKit.Image(body, "Image", null);
        image.preserveAspect = true;
        image.rectTransform.Place(Top, new Vector2(0, -14), new Vector2(130, 130));
        var label = UiKit.Label(body, "Text", "", TextStyle.Caption with { Size = 28, Color = Palette.Ink, Bold = true });
        label.rectTransform.Place(Bottom, new Vector2(0, 14), new Vector2(OptionSize.X - 20, 48));
        label.bestFit = true;
        return (RectTransform)body.Parent!;
    }

    static RectTransform ColorOption(RectTransform row, string name)
    {
        var body = OptionFrame(row, name);
        // The two layers of the coloured bottle lie exactly over each other, "Color" on top, and
        // "ColorNone" shares their spot too. None is switched off here, so the code that fills an
        // option has to choose what shows.
        foreach (var part in new[] { "ColorBottle", "Color" })
        {
            var img = UiKit.Image(body, part, null);
            img.preserveAspect = true;
            img.rectTransform.Place(Top, new Vector2(0, -12), new Vector2(118, 136));
        }
        var none = UiKit.Image(body, "ColorNone", CreatorArt.Get("color_none"));
        none.preserveAspect = true;
        none.rectTransform.Place(Top, new Vector2(0, -12), new Vector2(118, 136));
        var label = UiKit.Label(body, "Text", "", TextStyle.Caption with { Size = 26, Color = Palette.Ink, Bold = true });
        label.rectTransform.Place(Bottom, new Vector2(0, 12), new Vector2(OptionSize.X - 20, 44));
        label.bestFit = true;
        return (RectTransform)body.Parent!;
    }

    // ---------------------------------------------------------------- the decoration colour panel

    static void ChildrenColorPanel(RectTransform root, QuestManager quest)
    {
        var panel = UiKit.Rect(root, "QuestChildrenColorPanel");
        panel.AnchorMin = Vector2.Zero; panel.AnchorMax = new Vector2(1, 0); panel.Pivot = Bottom;
        panel.AnchoredPosition = new Vector2(0, 24);
        panel.SizeDelta = new Vector2(-40, 780);
        panel.gameObject.AddComponent<CanvasGroup>();
        var sheet = UiKit.Panel(panel, "Sheet", Palette.Cream);
        sheet.rectTransform.Stretch();
        sheet.raycastTarget = true;

        // Both titles occupy the same place, and neither is hidden here: the one that fits the
        // decoration has to be picked when the panel opens.
        var choose = UiKit.Label(panel, "TitleChoose", Text("quest.decocolor.choose", "Which colours are they?"), CardTitle);
        choose.rectTransform.Place(Top, new Vector2(0, -36), new Vector2(760, 84));
        var noChoose = UiKit.Label(panel, "TitleNoChoose", Text("quest.decocolor.none", "These come in one colour only"), CardTitle);
        noChoose.rectTransform.Place(Top, new Vector2(0, -36), new Vector2(760, 84));
        noChoose.bestFit = true;

        // The preview: one picture per colourable part, each with a second layer "DC".
        var preview = UiKit.Rect(panel, "Preview", Top, new Vector2(0, -136), new Vector2(660, 200));
        var plate = UiKit.Image(preview, "Plate", UiArt.Get(UiArt.Pill), Color.White);
        plate.type = UiImage.Type.Sliced;
        plate.rectTransform.Stretch();
        var decos = UiKit.Rect(preview, "PreviewDecos").Stretch();
        for (int i = 0; i < 3; i++)
        {
            // Named "D0" to "D2". The invariant culture keeps the digits the same whatever the
            // device's language, so that a search by name finds them. The factor i - 1 below gives
            // -1, 0 and 1, which puts D1 in the middle.
            var part = UiKit.Image(decos, "D" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), null, Color.White);
            part.preserveAspect = true;
            // Drawn at 0.4 of this size for a decoration of ordinary size, its pieces' scale above that.
            part.rectTransform.Place(Centre, new Vector2((i - 1) * QuestManager.PREVIEW_PART_SPACING, 0), new Vector2(420, 420));
        }

        var holder = UiKit.Rect(panel, "ScrollRectHolder", Top, new Vector2(0, -356), new Vector2(1040, 240));
        var row = OptionRow(holder, "ChildColorScollRect", Vector2.Zero, 1000f);
        ColorSetOption(row, QuestManager.COLOR_SET_TEMPLATE);

        var close = UiKit.RoundButton(panel, "CloseBtn", "close", Palette.PinkDark, 96);
        close.GetComponent<RectTransform>()!.Place(TopRight, new Vector2(-24, -24), new Vector2(96, 96));
        Wired(close, quest.OnQuestChildrenColorClose);
        var ok = UiKit.Button(panel, "OkButton", Text("quest.ok", "OK"), Palette.Mint, "check");
        ok.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 36), new Vector2(360, 120));
        Wired(ok, quest.OnQuestChildColorDone, "ElemSelect");
        panel.gameObject.SetActive(false);
    }

    /// <summary>A colour set button: its three colours as dots, the selected ring.</summary>
    static void ColorSetOption(RectTransform row, string name)
    {
        var rt = UiKit.Rect(row, name);
        rt.SizeDelta = new Vector2(190, 190);
        var selector = UiKit.Image(rt, "Selector", UiArt.Get(UiArt.Outline), Palette.PinkDark);
        selector.type = UiImage.Type.Sliced;
        // The outline is 10 larger on each side than the 190 card: 210 in all, which still fits
        // the row's 240. It lies behind the card, so just its rim shows once it is switched on.
        selector.rectTransform.Stretch(-10);
        selector.gameObject.SetActive(false);
        var body = UiKit.Rect(rt, "Body").Stretch();
        var card = UiKit.Image(body, "Overlay", UiArt.Get(UiArt.Button), Color.White);
        card.type = UiImage.Type.Sliced;
        card.raycastTarget = true;
        card.rectTransform.Stretch();
        // Two dots side by side and the third centred below them. The index that picks the
        // position also forms the names "Color0" to "Color2".
        var positions = new[] { new Vector2(-40, 30), new Vector2(40, 30), new Vector2(0, -36) };
        for (int i = 0; i < 3; i++)
        {
            var dot = UiKit.Image(body, "Color" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), UiArt.Get(UiArt.Circle), Color.White);
            dot.rectTransform.Place(Centre, positions[i], new Vector2(78, 78));
        }
        rt.gameObject.AddComponent<Button>(b => { b.targetGraphic = card; b.pressedScale = 0.94f; });
        rt.gameObject.AddComponent<CanvasGroup>();
        rt.gameObject.AddComponent<CreateElementButton>();
        // Shares the options' shake, whose clips look for a child named "Body"; that is why the
        // card sits in one here as well.
        rt.gameObject.AddComponent<Animator>(a => a.controller = MistakeController());
    }

    // ---------------------------------------------------------------- the stir panel

    static void StirPanel(RectTransform root)
    {
        var rt = UiKit.Rect(root, "StirSlimePanel");
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = new Vector2(1, 0); rt.Pivot = Bottom;
        rt.AnchoredPosition = new Vector2(0, 60);
        rt.SizeDelta = new Vector2(-80, 260);
        var titles = UiKit.Rect(rt, "Titles");
        titles.AnchorMin = new Vector2(0, 1); titles.AnchorMax = new Vector2(1, 1); titles.Pivot = Top;
        titles.SizeDelta = new Vector2(0, 100);
        // The three instructions lie over one another in the same strip. The first item is the
        // object's name, by which one of them can be shown and the others hidden.
        foreach (var (n, key, text) in new[]
        {
            ("TextProto", "quest.stir.proto", "Stir the slime with your finger!"),
            ("TextColor", "quest.stir.color", "Stir the colour in!"),
            ("TextChildren", "quest.stir.children", "Touch the slime to drop them in!"),
        })
            Localized(titles, n, key, text, TextStyle.Heading with { Color = Color.White, Outline = Palette.Ink.WithAlpha(0.8f) }).rectTransform.Stretch();
        var slider = UiKit.Slider(rt, "StirSlider", 0f, Palette.Mint);
        var srt = (RectTransform)slider.transform;
        srt.Place(Bottom, new Vector2(0, 30), new Vector2(860, 90));
        // The slider shows progress and is not for dragging: it takes no input and its handle, if
        // there is one, is hidden.
        slider.interactable = false;
        if (GameUtils.DeepChild(srt, "Handle") is { } handle) handle.gameObject.SetActive(false);
        // Empty marks at the left and right end of the bar, at half its height, so that the two
        // ends can be looked up by name as positions.
        foreach (var (n, x) in new[] { ("StartPosition", 0f), ("EndPosition", 1f) })
            UiKit.Rect(srt, n).Place(new Vector2(x, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // The goal at the bar's right end: a trophy to begin with, while the star and the glow
        // start switched off. SlideMarker is added last, when the children below it exist.
        var end = UiKit.Rect(srt, "EndMarker");
        end.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        UiKit.Image(end, "Back", UiArt.Get(UiArt.Circle), Color.White).rectTransform.Stretch();
        var fill = UiKit.Icon(end, "Fill", "star", 58, Palette.Lemon);
        fill.rectTransform.Place(Centre, Vector2.Zero, new Vector2(58, 58));
        fill.gameObject.SetActive(false);
        var vfx = UiKit.Image(end, "VFX", UiArt.Get(UiArt.Glow), Palette.Lemon);
        vfx.rectTransform.Stretch(-30);
        vfx.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(0.8f, 1.2f));
        vfx.gameObject.SetActive(false);
        var flag = UiKit.Icon(end, "End", "trophy", 46, Palette.Ink);
        flag.rectTransform.Place(Centre, Vector2.Zero, new Vector2(46, 46));
        end.gameObject.AddComponent<SlideMarker>();
        slider.gameObject.AddComponent<SliderEaser>();
        rt.gameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- tips, tutorial and hints

    static CanisterHolder Holder(RectTransform parent, string name, Vector2 anchor, Vector2 pos, float scale)
    {
        // The canister keeps its template size and is scaled as a whole. The scale matters beyond
        // its looks: QuestTipSnapshot shrinks its picture from 1.3 to the thumbnail's 0.42 by
        // reading the two LocalScale values.
        var rt = UiKit.Rect(parent, name);
        rt.Place(anchor, pos, new Vector2(CanisterTemplates.Width, CanisterTemplates.Height));
        rt.LocalScale = new Vector3(scale, scale, 1f);
        return rt.gameObject.AddComponent<CanisterHolder>();
    }

    static void TipButtonPanel(RectTransform root, QuestManager quest)
    {
        var panel = UiKit.Rect(root, "QuestTipButtonPanel").Stretch();
        // QuestTipSnapshot finds this thumbnail by the name "TipButtonSlime" to know where its
        // zoom ends. Renamed here alone, the zoom would lose its target.
        var thumb = Holder(panel, "TipButtonSlime", TopRight, new Vector2(-130, -340), 0.42f);
        var hit = UiKit.Image(thumb.transform, "Hit", UiArt.Get(UiArt.Circle), Color.White.WithAlpha(0f));
        hit.raycastTarget = true;
        // The jar's lid stands above its box: the tap area takes it in.
        hit.rectTransform.Stretch(-60);
        // Sixty on the sides and below, 160 at the top, in the canister's own units. Scaled by
        // 0.42 that is about 25 and 67 on the panel.
        hit.rectTransform.OffsetMax = new Vector2(60, 160);
        thumb.gameObject.AddComponent<Button>(b => { b.targetGraphic = hit; b.pressedScale = 0.92f; });
        Wired(thumb.gameObject.GetComponent<Button>()!, quest.ShowTip);
        var tap = UiKit.Label(panel, "TipCaption", Text("quest.tip.caption", "Tap to look again"), TextStyle.Caption with { Color = Color.White, Outline = Palette.Ink.WithAlpha(0.8f), Bold = true });
        tap.rectTransform.Place(TopRight, new Vector2(-130, -460), new Vector2(240, 40));
        // A point without size that the arrow hangs from: moving it moves the arrow, whatever the
        // bobbing does.
        var anchor = UiKit.Rect(panel, "ArrowAnchor", TopLeft, Vector2.Zero, Vector2.Zero);
        Arrow(anchor, "Arrow");
        anchor.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
    }

    /// <summary>The tutorial arrow above its anchor, bobbing as it points down.</summary>
    static UiImage Arrow(RectTransform anchor, string name)
    {
        var bob = UiKit.Rect(anchor, "Bob", Centre, Vector2.Zero, Vector2.Zero);
        var arrow = UiKit.Image(bob, name, QuestArt.Get("arrow"));
        arrow.preserveAspect = true;
        // The arrow stands 150 above the anchor. The bobbing is written to the "Bob" object in
        // between, so neither this offset nor the anchor's position is overwritten.
        arrow.rectTransform.Place(Centre, new Vector2(0, 150), new Vector2(110, 140));
        bob.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Bob(0f, 0f, 22f, 0.9f));
        return arrow;
    }

    static void HintButtonPanel(RectTransform root, QuestManager quest)
    {
        var panel = UiKit.Rect(root, "QuestHintButtonPanel", BottomRight, new Vector2(-100, 520), new Vector2(150, 150));
        // The panel is active but unseen and out of reach of taps. All three values have to be
        // changed to bring it up; raising the alpha alone would show a button that does not react.
        panel.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.interactable = false; g.blocksRaycasts = false; });
        var b = UiKit.RoundButton(panel, "HintButton", "star", Palette.Lemon, 140);
        // Built with a stock icon, then given the quest's own "hint" picture. If there is no child
        // named "Icon", the star stays.
        if (GameUtils.DeepChild<UiImage>(b.transform, "Icon") is { } icon) icon.sprite = QuestArt.Get("hint");
        b.GetComponent<RectTransform>()!.Stretch();
        Wired(b, quest.HintButtonTap);
    }

    static void OnboardPanels(RectTransform root)
    {
        var onboard = UiKit.Rect(root, "QuestOnboardPanel").Stretch();
        var desc = Bubble(onboard, "DescPanel", TopRight, new Vector2(-420, -360), Text("quest.onboard.look", "Tap the jar to see Va-Zo's slime again!"));
        desc.gameObject.SetActive(false);
        onboard.gameObject.SetActive(false);

        var overlay = UiKit.Rect(root, "QuestOnboardPanelOverlay").Stretch();
        UiKit.Blocker(overlay, "Veil", Palette.Veil.WithAlpha(0.45f));
        // An empty layer above the veil and below the arrow and bubble: what is put in it stands
        // out bright against the dimmed screen.
        UiKit.Rect(overlay, "Clones").Stretch();
        var anchor = UiKit.Rect(overlay, "ArrowAnchor", Centre, Vector2.Zero, Vector2.Zero);
        Arrow(anchor, "Arrow");
        var panel = Bubble(overlay, "DescPanel", Centre, new Vector2(0, 200), "");
        var text = GameUtils.DeepChild<Text>(panel, "Text")!;
        text.gameObject.Name = "Description";
        overlay.gameObject.SetActive(false);
    }

    /// <summary>A speech bubble with Va-Zo beside it.</summary>
    static RectTransform Bubble(RectTransform parent, string name, Vector2 anchor, Vector2 pos, string text)
    {
        var rt = UiKit.Rect(parent, name, anchor, pos, new Vector2(560, 200));
        var card = UiKit.Panel(rt, "Card", Color.White);
        card.rectTransform.Stretch();
        var label = UiKit.Label(rt, "Text", text, TextStyle.Body with { Size = 34 });
        label.rectTransform.Stretch();
        // Keeps the left 170 free for Va-Zo and 24 on the right, leaving 560 - 170 - 24 = 366 for
        // the words; bestFit shrinks longer ones.
        label.rectTransform.OffsetMin = new Vector2(170, 16);
        label.rectTransform.OffsetMax = new Vector2(-24, -16);
        label.bestFit = true;
        var vazo = UiKit.Image(rt, "Vazo", QuestArt.Get("vazo_mild"));
        vazo.preserveAspect = true;
        vazo.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(140, 160));
        return rt;
    }

    static void TipPanel(RectTransform root, QuestManager quest)
    {
        var panel = UiKit.Rect(root, "QuestTipPanel").Stretch();
        panel.gameObject.AddComponent<CanvasGroup>();
        var veil = UiKit.Blocker(panel, "Veil", Palette.Veil.WithAlpha(0.6f));
        // The veil itself closes the tip: it covers the whole panel, and "TapToClose" is a plain
        // label. The listener is added directly and not through Wired, so no ButtonSound is added
        // here.
        veil.onClick.AddListener(quest.HideTip);
        var inner = UiKit.Rect(panel, "InnerPanel", Centre, new Vector2(0, 120), new Vector2(800, 900));
        var title = UiKit.Label(inner, "Title", Text("quest.tip.title", "Va-Zo's slime"), Shout);
        title.rectTransform.Place(Top, new Vector2(0, 0), new Vector2(800, 110));
        Holder(inner, "TipSlime", Centre, new Vector2(0, -40), 1.5f);
        var close = UiKit.Label(inner, "TapToClose", Text("quest.tip.close", "Tap to go back"), TextStyle.Body with { Color = Color.White });
        close.rectTransform.Place(Bottom, new Vector2(0, -30), new Vector2(800, 60));
        panel.gameObject.SetActive(false);
    }

    static void HintConfirm(RectTransform root, QuestManager quest)
    {
        var (panel, window) = Window(root, "QuestHintConfirm", new Vector2(820, 620), Text("quest.hint.title", "Need a hint?"),
            Text("quest.hint.body", "Watch a short video and Va-Zo shows you the answer."));
        var yes = UiKit.Button(window, "ConfirmButton", Text("quest.hint.yes", "Show me"), Palette.Mint);
        yes.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(-190, 70), new Vector2(330, 120));
        Wired(yes, quest.RewardedConfirmed);
        var no = UiKit.Button(window, "CancelButton", Text("quest.hint.no", "No thanks"), Palette.Lilac);
        no.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(190, 70), new Vector2(330, 120));
        // Declining just hides the window; unlike confirming, it does not call the quest.
        Wired(no, () => panel.gameObject.SetActive(false));
        panel.gameObject.SetActive(false);
    }

    /// <summary>A centred window on a veil with a title and a text.</summary>
    static (RectTransform panel, RectTransform window) Window(RectTransform root, string name, Vector2 size, string title, string body)
    {
        // The caller gets two objects: the panel, which is switched on and off as a whole with its
        // veil, and the window, to which its own buttons and pictures are added. Both are left
        // active, so it is the caller that hides the panel.
        var panel = UiKit.Rect(root, name).Stretch();
        UiKit.Blocker(panel, "Veil", Palette.Veil);
        var window = UiKit.Panel(panel, "Window", Palette.Cream).rectTransform;
        window.Place(Centre, Vector2.Zero, size);
        var t = UiKit.Label(window, "Title", title, TextStyle.Heading);
        t.rectTransform.Place(Top, new Vector2(0, -70), new Vector2(size.X - 80, 110));
        // An empty body adds no "Text" object at all, so code that looks for it has to expect null
        // in that case.
        if (body.Length > 0)
        {
            var b = UiKit.Label(window, "Text", body, TextStyle.Body);
            b.rectTransform.Place(Top, new Vector2(0, -200), new Vector2(size.X - 120, 140));
        }
        return (panel, window);
    }

    // ---------------------------------------------------------------- complete, reward, no energy

    static void CompletePanel(RectTransform root, QuestManager quest)
    {
        var (panel, window) = Window(root, "QuestCompletePanel", new Vector2(880, 900), Text("quest.complete.title", "You did it!"),
            Text("quest.complete.body", "You rebuilt every one of Va-Zo's slimes. New levels are on their way!"));
        var vazo = UiKit.Image(window, "Vazo", QuestArt.Get("vazo_happy"));
        vazo.preserveAspect = true;
        vazo.rectTransform.Place(Centre, new Vector2(0, -60), new Vector2(300, 330));
        vazo.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.2f, 1.06f, 4f));
        var ok = UiKit.Button(window, "CompleteButton", Text("quest.complete.ok", "Back to my slime"), Palette.Mint, "home");
        ok.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 70), new Vector2(520, 130));
        Wired(ok, quest.OnCompleteClose);
        ok.gameObject.AddComponent<AndroidBackHandler>();
        panel.gameObject.SetActive(false);
    }

    static void RewardPanel(RectTransform root, QuestManager quest)
    {
        var (panel, window) = Window(root, "QuestRewardPanel", new Vector2(820, 720), Text("quest.reward.title", "Level reward"),
            Text("quest.reward.body", "Va-Zo is proud of you!"));
        var star = UiKit.Image(window, "Star", QuestArt.Get("star_on"));
        star.preserveAspect = true;
        star.rectTransform.Place(Centre, new Vector2(0, -40), new Vector2(200, 200));
        var next = UiKit.Button(window, "NextButton", Text("Continue", "Continue"), Palette.Mint, "arrow_right");
        next.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 70), new Vector2(440, 130));
        Wired(next, () => quest.StartLevel(QuestStartSource.Success, false, false, -1));
        panel.gameObject.SetActive(false);
    }

    static void NoEnergyPanel(RectTransform root, QuestManager quest)
    {
        var (panel, window) = Window(root, "QuestNoEnergyPanel", new Vector2(820, 760), Text("quest.energy.title", "Out of energy"),
            Text("quest.energy.body", "Your energy fills up again in"));
        var bolt = UiKit.Image(window, "EnergyIcon", QuestArt.Get("energy"));
        bolt.preserveAspect = true;
        bolt.rectTransform.Place(Centre, new Vector2(-120, -40), new Vector2(130, 130));
        // The sentence above ends with "in", so this timer completes it, and a translation of the
        // body has to lead up to it.
        var timer = UiKit.Label(window, "EnergyTimer", "00:00", TextStyle.Title);
        timer.rectTransform.Place(Centre, new Vector2(60, -40), new Vector2(300, 110));
        var award = UiKit.Button(window, "AwardButton", Text("quest.energy.award", "Get energy"), Palette.Lemon, "plus");
        award.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(-190, 70), new Vector2(330, 120));
        Wired(award, quest.OnEnergyAwardClick);
        // With the award button off, the close button stands alone in the middle of the window.
        award.gameObject.SetActive(false);
        var close = UiKit.Button(window, "CloseButton", Text("quest.energy.close", "OK"), Palette.Mint);
        close.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 70), new Vector2(330, 120));
        Wired(close, quest.NoEnergyPanelClose);
        panel.gameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- splash and snapshot

    static void Splash(RectTransform root, QuestManager quest)
    {
        var splash = UiKit.Rect(root, "QuestSplash").Stretch();
        splash.gameObject.AddComponent<CanvasGroup>();
        var back = UiKit.Image(splash, "Back", UiArt.Get(UiArt.Gradient), Palette.LilacDark);
        back.rectTransform.Stretch();
        back.raycastTarget = true;
        var under = UiKit.Image(splash, "Under", null, Palette.Lilac);
        under.rectTransform.Stretch();
        // Made after the gradient but moved behind it, so the plain colour would show through any
        // transparent part. Without the move it would cover the gradient.
        under.transform.SetAsFirstSibling();
        var rays = UiKit.Image(splash, "Rays", QuestArt.Get("rays"), Color.White.WithAlpha(0.7f));
        rays.rectTransform.Place(Centre, new Vector2(0, 180), new Vector2(1500, 1500));
        // A full turn in 20 s, 18 degrees a second; ending on -360 where it began at 0 makes the
        // loop seamless.
        rays.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Spin", 20f, s => s.Rotate("", 0f, -360f), loop: true).Default("Spin"));
        var level = Localized(splash, "LevelTitle", "quest.splash.level", "Level", Shout with { Size = 96 });
        level.rectTransform.Place(Centre, new Vector2(0, 520), new Vector2(900, 140));
        var number = Localized(splash, "LevelNumber", "quest.splash.number", "{CURRENT_LEVEL}", Shout with { Size = 200 });
        number.rectTransform.Place(Centre, new Vector2(0, 260), new Vector2(900, 320));
        number.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.6f, 1.06f));
        var vazo = UiKit.Image(splash, "Vazo", QuestArt.Get("vazo_happy"));
        vazo.preserveAspect = true;
        vazo.rectTransform.Place(Centre, new Vector2(0, -220), new Vector2(420, 470));
        vazo.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Bob(0f, -220f, 26f, 1.6f));
        var caption = Localized(splash, "Caption", "quest.splash.caption", "Va-Zo's quest: rebuild the slime!", TextStyle.Heading with { Color = Color.White });
        caption.rectTransform.Place(Centre, new Vector2(0, -560), new Vector2(960, 90));
        // Made last, so this transparent layer lies over the whole splash and a tap anywhere on it
        // skips the splash.
        var tap = UiKit.Blocker(splash, "Tap", Color.Clear);
        tap.onClick.AddListener(quest.SkipSplash);
        splash.gameObject.SetActive(false);
    }

    static void Snapshot(RectTransform root)
    {
        var rt = UiKit.Rect(root, "QuestTipSnapshot").Stretch();
        rt.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = true);
        var back = UiKit.Image(rt, "WhiteBack", null, Color.White);
        back.rectTransform.Stretch();
        back.raycastTarget = true;
        // The picture lies between two white layers. That order is what the flash is built on:
        // fading the front one reveals the picture on plain white, and fading the back one then
        // uncovers the quest behind it.
        var holder = Holder(rt, "TipSnapshotSlime", Centre, new Vector2(0, 60), 1.3f);
        var front = UiKit.Image(rt, "WhiteFront", null, Color.White);
        front.rectTransform.Stretch();
        var snap = rt.gameObject.AddComponent<QuestTipSnapshot>(s =>
        {
            s.WhiteBack = back;
            s.WhiteFront = front;
            s.Snapshot = (RectTransform)holder.transform;
            s.fromPos = ((RectTransform)holder.transform).AnchoredPosition;
            s.fromScale = holder.transform.LocalScale;
        });
        _ = snap;
        rt.gameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- top buttons and cancelling

    static void TopButtons(RectTransform root, QuestManager quest)
    {
        var cancel = UiKit.RoundButton(root, "QuestCancelButton", "close", Palette.PinkDark, 110);
        cancel.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(88, -96), new Vector2(110, 110));
        Wired(cancel, quest.OnQuestCancel);
        cancel.gameObject.AddComponent<AndroidBackHandler>();

        var music = UiKit.Rect(root, "QuestMusicPanel", TopLeft, new Vector2(226, -96), new Vector2(110, 110));
        music.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        var on = UiKit.RoundButton(music, "MusicOnButton", "music", Palette.Sky, 110);
        on.GetComponent<RectTransform>()!.Stretch();
        // Both buttons fill the same square and each stands for the present state, so a tap asks
        // for the opposite: the "on" button passes false, the "off" button true.
        Wired(on, () => quest.ToggleMusic(false), "Toggle");
        var off = UiKit.RoundButton(music, "MusicOffButton", "music", Palette.Muted, 110);
        off.GetComponent<RectTransform>()!.Stretch();
        ShellUiKit.OffMark(off.transform, "MusicOff", 110);
        Wired(off, () => quest.ToggleMusic(true), "Toggle");
    }

    static void CancelPanel(RectTransform root, QuestManager quest)
    {
        var (panel, window) = Window(root, "QuestCancelPanel", new Vector2(820, 620), Text("quest.cancel.title", "Leave the quest?"),
            Text("quest.cancel.body", "This level will start over next time."));
        panel.gameObject.AddComponent<ModalPanel>();
        var yes = UiKit.Button(window, "QuestCancelConfirmButton", Text("quest.cancel.yes", "Leave"), Palette.PinkDark);
        yes.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(-190, 70), new Vector2(330, 120));
        Wired(yes, quest.OnQuestCancelConfirm);
        var no = UiKit.Button(window, "QuestCancelBackButton", Text("quest.cancel.no", "Keep going"), Palette.Mint);
        no.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(190, 70), new Vector2(330, 120));
        Wired(no, quest.OnQuestCancelDismiss);
        // The back handler sits on "Keep going" and not on "Leave", so it is tied to the answer
        // that costs the player nothing.
        no.gameObject.AddComponent<AndroidBackHandler>();
        panel.gameObject.SetActive(false);
    }
}
