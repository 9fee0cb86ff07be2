/*
 * Builds the main scene's shared canvas in code: Build lays out the popups, most through the other
 * subsystems' builders and the rest through the private helpers here, then hands CommonUIManager
 * an ordered list of entries that ready them. The objects must exist before that list is put to
 * use, so the manager component is added last. BuildMessagePanel stands apart: it hangs the
 * message popup under whichever parent the caller passes, and leaves its initialising to that
 * side.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Gallery;
using Mossbud.Minigames;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.App;

/// <summary>The shared canvas "CommonUI" of the main scene, and the message popup that the cross-promotion canvas carries.</summary>
public static class CommonUiBuilder
{
    /// <summary>
    /// Higher than IntroScene.SortingOrder (40), which lets the tutorial finger of this canvas show
    /// over the intro.
    /// </summary>
    public const int CommonSortingOrder = 50;

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Each step adds children to the same root, so the order of the calls is also the sibling
    /// order. The names given here are repeated in the popup entries further down; keep the two in
    /// step when renaming.
    /// </summary>
    public static Canvas Build()
    {
        var canvas = Canvas.Create("CommonUI", new Vector2(1080, 1920), 0.5f, CommonSortingOrder);
        var root = canvas.transform;

        ProfileUiBuilder.BuildMessages(root);
        DebugUiBuilder.Build(root);
        DebugUiBuilder.BuildMenu(root);
        SettingsUiBuilder.Build(root);
        // Switched off as soon as it is built, while RatePopup, for instance, is switched off
        // later by the step in its own list entry.
        AboutUiBuilder.Build(root).gameObject.SetActive(false);
        RatingUiBuilder.Build(root);
        GateUiBuilder.Build(root);
        // The mini-games' panels get a full-size parent of their own, and the same name is passed
        // to both GamesRoot and GamesUiBuilder.Popups below.
        var games = UiKit.Rect(root, "GamesUI").Stretch();
        GamesUiBuilder.Build(games);
        DailyRewardUiBuilder.Build(root);
        Empty<ChestPanel>(root, "ChestPanel");
        Empty<SleepyPopup>(root, "SleepyPopup");
        PhotoBoothUiBuilder.Build(root);
        BuildQuitPopup(root);
        Empty<IPhoneXDebug>(root, "iPhoneXDebug");
        BuildFingerPanel(root);

        var busy = UiKit.Rect(root, "BusyPanel").Stretch();
        // The veil is a raycast target and carries a button without a listener, so it takes taps
        // and does nothing with them. A pressed scale of 1 keeps the full-screen image from
        // shrinking under the finger.
        var veil = busy.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Gradient); i.color = new Color(1, 1, 1, 0.36f); i.raycastTarget = true; });
        busy.gameObject.AddComponent<Button>(b => { b.targetGraphic = veil; b.pressedScale = 1f; });

        // The canvas wakes its popups in this order, each subsystem's popup readied as its own code says.
        var popups = new List<CommonUIManager.Entry>
        {
            CommonUIManager.Popup<NoMoneyMessage>("NoMoneyMessage", m => m.Init()),
            CommonUIManager.Popup<LockedInLevelMessage>("LockedInLevelMessage", m => m.Init()),
            CommonUIManager.Popup<DebugPanel>("DebugPanel", p => p.Init()),
            CommonUIManager.Popup<DebugMenuScreen>("DebugMenuScreen", p => p.Init()),
            CommonUIManager.Settings(),
            CommonUIManager.Popup<RatePopup>("RatePopup", p => p.gameObject.SetActive(false)),
            CommonUIManager.Popup<GatePanel>("GatePanel", p => p.Init()),
            CommonUIManager.Finger(),
            CommonUIManager.QuitPopup(),
            CommonUIManager.GamesRoot("GamesUI"),
        };
        // The games' entries come right after the entry of their root, and the remaining popups
        // after the games. The list is the wake order, so a new entry's place in it matters.
        popups.AddRange(GamesUiBuilder.Popups("GamesUI"));
        popups.Add(CommonUIManager.Popup<DailyRewardPanel>("DailyRewardPanel", p => p.Hide()));
        popups.Add(CommonUIManager.Popup<ChestPanel>("ChestPanel", p => p.IsActive = false));
        popups.Add(CommonUIManager.Popup<SleepyPopup>("SleepyPopup", p => p.Hide()));
        popups.Add(CommonUIManager.Popup<PhotoBoothPanel>("PhotoBoothPanel", p => p.Init()));
        // The list is assigned in the configuring callback of AddComponent, which keeps the
        // component and its entries together in one step.
        canvas.gameObject.AddComponent<CommonUIManager>(m => m.popups = popups);
        return canvas;
    }

    /// <summary>
    /// Makes a full-size object that holds just the component; nothing is drawn for it here, so
    /// whatever the panel shows has to come from the component itself.
    /// </summary>
    static T Empty<T>(Transform parent, string name) where T : Component, new()
    {
        var rt = UiKit.Rect(parent, name).Stretch();
        return rt.gameObject.AddComponent<T>();
    }

    static void BuildQuitPopup(Transform root)
    {
        var rt = UiKit.Rect(root, "AppQuitPopup").Stretch();
        var go = rt.gameObject;
        go.AddComponent<CanvasGroup>();
        go.AddComponent<ModalPanel>();
        // Created ahead of the window because the two buttons below bind to its Hide and OnConfirm
        // methods.
        var popup = go.AddComponent<AppQuitPopup>();
        var blocker = UiKit.Blocker(rt, "Veil", Palette.Veil);
        blocker.rectTransform.Stretch();

        var window = UiKit.Panel(rt, "Window", Palette.Cream).rectTransform;
        window.Place(Centre, new Vector2(0, 40), new Vector2(820, 760));
        var badge = UiKit.Image(window, "Badge", UiArt.Get(UiArt.Circle), Palette.Blush);
        badge.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 20), new Vector2(220, 220));
        var heart = UiKit.Icon(badge.rectTransform, "Heart", "heart", 120, Palette.Pink);
        heart.rectTransform.Place(Centre, new Vector2(0, 4), new Vector2(120, 120));
        heart.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.4f, 1.12f));

        var title = UiKit.Label(window, "Title", GameText.T("quit.title", "Leaving so soon?"), TextStyle.Title);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(740, 100));
        var body = UiKit.Label(window, "Text", GameText.T("quit.body", "Your slime will miss you! Do you really want to quit?"), TextStyle.Body);
        body.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -380), new Vector2(680, 150));

        var stay = UiKit.Button(window, "StayButton", GameText.T("quit.stay", "Stay"), Palette.Mint, "paw");
        // The two buttons mirror each other around the window's middle: 330 wide at -190 and +190,
        // they span -355 to -25 and 25 to 355, which leaves a gap of 50 and fits the 820 wide
        // window.
        stay.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-190, 70), new Vector2(330, 130));
        stay.onClick.AddListener(popup.Hide);
        // The back-key handler sits on Stay and not on Quit, which ties the back key to the
        // harmless choice.
        stay.gameObject.AddComponent<AndroidBackHandler>();
        var quit = UiKit.Button(window, "QuitButton", GameText.T("quit.quit", "Quit"), Palette.Pink, "close");
        quit.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(190, 70), new Vector2(330, 130));
        quit.onClick.AddListener(popup.OnConfirm);

        // Added after the window and the veil, because the animation addresses them by the names
        // "Window" and "Veil". Renaming either object means changing these strings as well.
        go.AddComponent<Animator>(a => a.controller = UiAnimations.Popup("Window", 0.35f, 0.2f, "Window", "Veil"));
    }

    /// <summary>
    /// Nests the finger as panel, target, animator, hand. The target is what gets positioned, while
    /// the animation plays on the child below it, so moving the finger and animating it do not
    /// overwrite each other.
    /// </summary>
    static void BuildFingerPanel(Transform root)
    {
        var panel = UiKit.Rect(root, "FingerPanel").Stretch();
        var target = UiKit.Rect(panel, "FingerTarget");
        target.Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        // Both anchors sit in the panel's lower left corner, so the target's anchored position is
        // counted from there and not from the centre.
        target.AnchorMin = target.AnchorMax = Vector2.Zero;
        var animRt = UiKit.Rect(target, "FingerAnimator");
        animRt.Place(Centre, Vector2.Zero, new Vector2(10, 10));
        var ring = UiKit.Image(animRt, "Ring", UiArt.Get(UiArt.Glow), new Color(1, 1, 1, 0f));
        ring.rectTransform.Place(Centre, Vector2.Zero, new Vector2(150, 150));
        var hand = UiKit.Image(animRt, "Hand", AppArt.Get("hand"), Color.White);
        hand.rectTransform.SizeDelta = new Vector2(180, 240);
        // The pivot lies at the tip of the hand's picture instead of its middle: for 180 by 240
        // that is about 70 from the left and 5 below the top. The hand therefore turns and scales
        // around the point it indicates.
        hand.rectTransform.Pivot = new Vector2(0.39f, 0.98f);
        hand.rectTransform.AnchorMin = hand.rectTransform.AnchorMax = Centre;
        hand.rectTransform.AnchoredPosition = Vector2.Zero;
        var pointer = UiKit.Rect(hand.rectTransform, "FingerPointer");
        // Uses the same fractions as the hand's pivot, so this marker and the path marker below
        // coincide with the fingertip and follow it through the animation. Change all three
        // together.
        pointer.Place(new Vector2(0.39f, 0.98f), Vector2.Zero, new Vector2(4, 4));
        var pathTip = UiKit.Rect(hand.rectTransform, "FingerPointerPath");
        pathTip.Place(new Vector2(0.39f, 0.98f), Vector2.Zero, new Vector2(4, 4));
        animRt.gameObject.AddComponent<Animator>(a => a.controller = FingerAnimations.Controller());

        var tips = UiKit.Rect(panel, "HelpTipPanel");
        tips.Place(new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(900, 160));
        // The tip starts invisible and lets touches through, so it never covers the controls
        // beneath it.
        tips.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        var tipBg = UiKit.Panel(tips, "TipBack", Color.White);
        tipBg.rectTransform.Stretch();
        var tipText = UiKit.Label(tips, "TipText", "", TextStyle.Body);
        tipText.rectTransform.Stretch(20);
        // The empty path addresses the tip panel itself. Hidden holds its alpha at 0 and Tip
        // raises it from 0 to 1 in 0.3 s. The only transition declared leads back to Hidden, from
        // any state, so Tip is not entered by a trigger of this controller.
        tips.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Hide")
            .State("Hidden", 0.2f, s => s.Alpha("", 0, 0))
            .State("Tip", 0.3f, s => s.Alpha("", 0, 1))
            .Transition(AnimatorController.AnyState, "Hidden", t => t.When("Hide")));

        // Added once the target, the hand and the tip exist, so the component starts out with a
        // complete tree beneath it.
        panel.gameObject.AddComponent<FingerPanel>();
    }

    /// <summary>
    /// The message popup "InAppMessage" under a canvas (the cross-promotion canvas of the main scene,
    /// which initialises it, so messages show above everything).
    /// </summary>
    public static GameObject BuildMessagePanel(Transform parent)
    {
        var rt = UiKit.Rect(parent, "InAppMessage").Stretch();
        var go = rt.gameObject;
        go.AddComponent<CanvasGroup>();
        // An alpha of 0.001 is invisible to the eye, yet the area spans the whole parent, so a tap
        // anywhere beside the window reaches OnPress as well.
        var tap = UiKit.Blocker(rt, "TapArea", new Color(0, 0, 0, 0.001f));
        tap.rectTransform.Stretch();
        var window = UiKit.Panel(rt, "Window", Color.White).rectTransform;
        window.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 380), new Vector2(860, 240));
        var stripe = UiKit.Image(window, "Stripe", UiArt.Get(UiArt.Pill), Palette.Mint);
        stripe.type = UiImage.Type.Sliced;
        stripe.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(200, 16));
        var image = UiKit.Image(window, "Image", UiArt.Get("star"), Color.White);
        image.preserveAspect = true;
        image.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(150, 150));
        var text = UiKit.Label(window, "Text", "", TextStyle.Heading);
        text.rectTransform.Stretch();
        // The insets leave room for the picture, which takes 40 to 190 from the left edge. Of the
        // 860 by 240 window the text keeps 620 by 190, and bestFit is there for messages too long
        // for that space.
        text.rectTransform.OffsetMin = new Vector2(200, 20);
        text.rectTransform.OffsetMax = new Vector2(-40, -30);
        text.bestFit = true;
        var msg = go.AddComponent<InAppMessage>();
        tap.onClick.AddListener(msg.OnPress);
        go.AddComponent<Animator>(a => a.controller = UiAnimations.Popup("Window"));
        return go;
    }
}
