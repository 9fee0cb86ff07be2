/*
 * Assembles the popup, the manager and the top bar icon in code. Build lays out the window, makes
 * two row templates, hands them with the task records to a new DailyMissionsManager, connects the
 * buttons and calls BuildIcon. The object names are a contract: the manager's Start finds the
 * timer, the list, the icon and the dot by name, and an object renamed only here would be left
 * null there.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// Builds the daily missions: the manager with its ten task records, the popup
/// "DailyMissionsPanel" on the profile's canvas with its two row templates, and the missions icon
/// with its notification dot in "InfoPanel".
/// </summary>
public static class DailyMissionsUiBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f);
    static readonly Vector2 Right = new(1f, 0.5f);
    /// <summary>
    /// Also sets the width of the list and the timer. Ten rows of 124 with nine gaps of 10 come to
    /// 1330, which fits the list's 1360 while the countdown is hidden.
    /// </summary>
    public static readonly Vector2 RowSize = new(880, 124);

    /// <summary>The task texts: localisation key and English text.</summary>
    public static readonly (MissionType type, string key, string text)[] Texts =
    {
        (MissionType.Login, "mission.login", "Visit your slime today"),
        (MissionType.Create, "mission.create", "Create a slime"),
        (MissionType.Play, "mission.play", "Play with a slime"),
        (MissionType.Quest, "mission.quest", "Pass a quest level"),
        (MissionType.Guess, "mission.guess", "Play a guessing game"),
        (MissionType.SpecialOffer, "mission.offer", "Get a special album card"),
        (MissionType.Share, "mission.share", "Share a slime"),
        (MissionType.Gift, "mission.gift", "Send a slime as a gift"),
        (MissionType.Create3, "mission.create3", "Create 3 slimes"),
        (MissionType.Quest3, "mission.quest3", "Pass 3 quest levels"),
    };

    public static DailyMissionsManager Build(Transform canvas, Transform infoPanel)
    {
        var panel = UiKit.Rect(canvas, "DailyMissionsPanel").Stretch();
        panel.gameObject.AddComponent<ModalPanel>();
        UiKit.Blocker(panel, "Veil", Palette.Veil).rectTransform.Stretch();
        var window = UiKit.Panel(panel, "Window", Palette.Cream).rectTransform;
        window.Place(Centre, new Vector2(0, -40), new Vector2(960, 1540));
        var ribbon = UiKit.Panel(window, "Ribbon", Palette.Lemon, false, 2f).rectTransform;
        ribbon.Place(Top, new Vector2(0, 46), new Vector2(700, 140));
        var title = UiKit.Label(ribbon, "Title", GameText.T("missions.title", "Daily Missions"), TextStyle.Title with { Color = Color.White, Outline = Palette.Hex("#C98A12") });
        title.rectTransform.Stretch();
        var close = UiKit.RoundButton(window, "CloseBtn", "close", Palette.Pink, 100);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(100, 100));

        // The manager reads this height as the list's default and adds the timer's 170 while the
        // countdown is hidden. With it shown, the 130 above the list, 1190, 170 and the 40 below
        // the timer make 1530 of the window's 1540.
        var list = UiKit.Rect(window, "MissionsPanel", Top, new Vector2(0, -130), new Vector2(RowSize.X, 1190));
        var holder = UiKit.Rect(list, "MissionsHolder").Stretch();
        holder.gameObject.AddComponent<VerticalLayoutGroup>(g => { g.spacing = 10; g.childAlignment = TextAnchor.UpperCenter; });

        var timer = UiKit.Rect(window, "TimerHolder", Bottom, new Vector2(0, 40), new Vector2(RowSize.X, 170));
        var band = UiKit.Image(timer, "Band", UiArt.Get(UiArt.Pill), Palette.Lilac.WithAlpha(0.25f));
        band.type = UiImage.Type.Sliced;
        band.rectTransform.Stretch();
        var wait = UiKit.Label(timer, "TimerLabel", GameText.T("missions.next", "All done! New missions in"), TextStyle.Body with { Bold = true });
        wait.rectTransform.Place(Top, new Vector2(0, -14), new Vector2(RowSize.X - 40, 60));
        UiKit.Label(timer, "TimerText", "00:00:00", TextStyle.Title with { Size = 60 }).rectTransform.Place(Bottom, new Vector2(0, 14), new Vector2(400, 80));
        timer.gameObject.SetActive(false);

        // The holder is switched off below, so the templates are not seen. Each template itself
        // stays active, and its copies appear once the manager places them in the list.
        var templates = UiKit.Rect(panel, "Templates");
        var plain = Row(templates, "MissionRow", false);
        var slider = Row(templates, "MissionRowSlider", true);
        templates.gameObject.SetActive(false);

        // A separate object, not a child of the panel: the panel is inactive while the popup is
        // closed, and the manager has to take reports and configuration updates during that time.
        var managerObject = new GameObject("DailyMissionsManager");
        var manager = managerObject.AddComponent<DailyMissionsManager>(m =>
        {
            m.missionPrefab = plain;
            m.missionWithSliderPrefab = slider;
            m.trophySprite = ProfileArt.Get(ProfileArt.Trophy);
            // The text field receives the localisation key. The English wording is left out here,
            // and the manager translates the key when it announces a completed task.
            foreach (var (type, key, _) in Texts)
                m.missions.Add(new MissionData { type = type, text = key, icon = ProfileArt.Get(ProfileArt.MissionIcon(type)) });
        });
        close.onClick.AddListener(manager.ClosePopup);
        panel.gameObject.SetActive(false);

        BuildIcon(infoPanel, manager);
        return manager;
    }

    /// <summary>
    /// Builds one row template. Across the 880 units the icon takes 16 to 116, the message 136 to
    /// 616 and the button 640 to 860, which leaves the message 24 units before the button.
    /// </summary>
    static GameObject Row(Transform parent, string name, bool withBar)
    {
        var rt = UiKit.Rect(parent, name);
        rt.SizeDelta = RowSize;
        var go = rt.gameObject;
        go.AddComponent<LayoutElement>(e => { e.preferredWidth = RowSize.X; e.preferredHeight = RowSize.Y; });
        go.AddComponent<CanvasGroup>();
        UiKit.Panel(rt, "Background", Color.White).rectTransform.Stretch();
        var icon = UiKit.Image(rt, "Icon", null, Color.White);
        icon.preserveAspect = true;
        icon.rectTransform.Place(Left, new Vector2(16, 0), new Vector2(100, 100));

        var message = UiKit.Label(rt, "Message", "", TextStyle.Body with { Bold = true }, TextAnchor.MiddleLeft);
        message.bestFit = true;
        // With a bar the message moves up and spans -8 to 52 about the row's middle, while the bar
        // spans -45 to -11, so the two do not overlap.
        message.rectTransform.Place(Left, new Vector2(136, withBar ? 22 : 0), new Vector2(480, withBar ? 60 : 100));
        if (withBar)
        {
            var back = UiKit.Image(rt, "ProgressBack", UiArt.Get(UiArt.Pill), Palette.Line);
            back.type = UiImage.Type.Sliced;
            back.rectTransform.Place(Left, new Vector2(136, -28), new Vector2(360, 34));
            var fill = UiKit.Image(back.rectTransform, "ProgressSlider", UiArt.Get(UiArt.Pill), Palette.Mint);
            // Filled makes fillAmount cut the image, from 0 for empty to 1 for full.
            fill.type = UiImage.Type.Filled;
            fill.fillMethod = UiImage.FillMethod.Horizontal;
            fill.fillAmount = 0;
            fill.rectTransform.Stretch();
            UiKit.Label(rt, "ProgressText", "0/3", TextStyle.Caption with { Color = Palette.Ink, Bold = true }, TextAnchor.MiddleLeft)
                .rectTransform.Place(Left, new Vector2(510, -28), new Vector2(100, 40));
        }

        // This button, the claim button and the claimed mark share one place at the right edge, so
        // only one can be usefully shown at a time. This method leaves that choice open.
        var go1 = UiKit.Button(rt, "GoBtn", GameText.T("missions.go", "Go!"), Palette.Sky);
        go1.GetComponent<RectTransform>()!.Place(Right, new Vector2(-20, 0), new Vector2(220, 96));
        var claim = UiKit.Button(rt, "ClaimBtn", GameText.T("missions.claim", "Claim"), Palette.Mint, "coin");
        claim.GetComponent<RectTransform>()!.Place(Right, new Vector2(-20, 0), new Vector2(220, 96));
        // The search starts at the button because the row has its own child named Icon. Without a
        // match the button keeps the picture it was made with.
        if (GameUtils.DeepChild<UiImage>(claim.gameObject, "Icon") is { } coin) coin.sprite = ProfileArt.Get("credit");
        claim.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.1f, 1.06f));
        var done = UiKit.Image(rt, "ClaimedBtn", UiArt.Get(UiArt.Pill), Palette.Line);
        done.type = UiImage.Type.Sliced;
        done.rectTransform.Place(Right, new Vector2(-20, 0), new Vector2(220, 96));
        UiKit.Icon(done.rectTransform, "Tick", "check", 56, Palette.MintDark).rectTransform.Place(Centre, Vector2.Zero, new Vector2(56, 56));

        go.AddComponent<DailyMission>();
        return go;
    }

    /// <summary>
    /// The parameters Pulse and Shown are set by DailyMissionsManager.RefreshNotification, so
    /// renaming one here needs the same change there.
    /// </summary>
    static void BuildIcon(Transform infoPanel, DailyMissionsManager manager)
    {
        var icon = UiKit.RoundButton(infoPanel, "MissionsIcon", "star", Palette.Lemon, 104);
        var rt = icon.GetComponent<RectTransform>()!;
        rt.Place(new Vector2(0f, 1f), new Vector2(36, -164), new Vector2(104, 104));
        if (GameUtils.DeepChild<UiImage>(icon.gameObject, "Icon") is { } glyph)
        {
            glyph.sprite = ProfileArt.Get(ProfileArt.Trophy);
            glyph.rectTransform.SizeDelta = new Vector2(76, 76);
        }
        icon.onClick.AddListener(manager.ShowPopup);
        // One beat in a cycle of 1.2 seconds: the scale reaches 1.12 at 0.3, is back to 1 at 0.6
        // and rests until 1.2, the length of the Pulse state.
        var wobble = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.3f, 1.12f), new Keyframe(0.6f, 1), new Keyframe(1.2f, 1));
        // Idle writes scale 1 itself, so leaving Pulse in the middle of a beat does not leave the
        // icon enlarged.
        icon.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Bool("Pulse")
            .State("Idle", 1f, s => s.Scale("", 1f, 1f), loop: true)
            .State("Pulse", 1.2f, s => s.Scale("", wobble), loop: true)
            .Transition("Idle", "Pulse", t => t.When("Pulse"))
            .Transition("Pulse", "Idle", t => t.WhenNot("Pulse"))
            .Default("Idle"));

        var dot = UiKit.Rect(icon.transform, "MissionsNotification", new Vector2(1f, 1f), new Vector2(6, 6), new Vector2(40, 40));
        var red = UiKit.Image(dot, "Dot", UiArt.Get(UiArt.Circle), Palette.PinkDark);
        red.rectTransform.Stretch();
        UiKit.Label(dot, "Mark", "!", TextStyle.Button with { Size = 28 }).rectTransform.Stretch();
        // Hidden switches off the two children and not this object, because the Animator sits here
        // and has to keep running to see Shown turn true. Shown does not loop: the dot grows from
        // 0.4 to full size once and stays.
        dot.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Bool("Shown")
            .State("Hidden", 0.1f, s => s.Active("Dot", false).Active("Mark", false), loop: true)
            .State("Shown", 0.25f, s => s.Active("Dot", true).Active("Mark", true).Scale("Dot", 0.4f, 1f, Ease.OutBack), loop: false)
            .Transition("Hidden", "Shown", t => t.When("Shown"))
            .Transition("Shown", "Hidden", t => t.WhenNot("Shown"))
            .Default("Hidden"));
    }
}
