/*
 * Builds the game frame's popups in code, as hidden object trees whose components take over when
 * shown. Build calls one method per popup; five of them start from Popup, which makes the veil,
 * card, ribbon and entrance, while the pause side panel makes its own root and animation. Each
 * then adds its popup component and wires the buttons straight to that component's methods. The
 * child names are a contract: GameSuccessPopup looks its parts up by name and the animations
 * address their targets by name, so a child renamed here must be renamed there as well.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames;

/// <summary>
/// The six popups of the game frame under "GamesUI" on the common canvas: the continue offer, the
/// reward screen, the game-over popup, the pause side panel, the pause popup and the quit popup,
/// with the child names their components find.
/// </summary>
public static class GamesUiBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative to
    /// go down into a card and offsets from Bottom are positive to go up.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    static string T(string key, string fallback) => GameText.T(key, fallback);

    /// <summary>
    /// Builds in the same order as the entries of Popups. A popup added here needs an entry there
    /// too, since the common canvas wakes them from that list.
    /// </summary>
    public static void Build(Transform games)
    {
        BuildPausePanel(games);
        BuildQuitPopup(games);
        BuildPausePopup(games);
        BuildGameOver(games);
        BuildReward(games);
        BuildContinue(games);
    }

    /// <summary>The six popups as the common canvas wakes them, found under its child <paramref name="under"/>.</summary>
    public static IEnumerable<CommonUIManager.Entry> Popups(string under) => new[]
    {
        CommonUIManager.Popup<GamePausePanel>("GamePausePanel", under: under),
        CommonUIManager.Popup<GameQuitPopup>("GameQuitPopup", under: under),
        CommonUIManager.Popup<GamePausePopup>("GamePausePopup", under: under),
        CommonUIManager.Popup<GameOverPopup>("GameOverPopup", under: under),
        CommonUIManager.Popup<GameSuccessPopup>("GameSuccessPopup", under: under),
        CommonUIManager.Popup<GameContinuePopup>("GameContinuePopup", under: under),
    };

    // ------------------------------------------------------------------ shared pieces

    /// <summary>A modal popup root with a veil and a card with a ribbon title; it pops in when shown.</summary>
    static (RectTransform root, RectTransform card) Popup(Transform parent, string name, string cardName, string title, Vector2 size, Color ribbon)
    {
        var root = UiKit.Rect(parent, name).Stretch();
        root.gameObject.AddComponent<CanvasGroup>();
        root.gameObject.AddComponent<ModalPanel>();
        UiKit.Blocker(root, "Veil", Palette.Veil).rectTransform.Stretch();
        var card = UiKit.Panel(root, cardName, Palette.Cream).rectTransform;
        card.Place(Centre, new Vector2(0, 20), size);
        var rib = UiKit.Panel(card, "Ribbon", ribbon, false, 2f).rectTransform;
        // A positive y from the top lifts the ribbon 34 above the card's edge; its width follows
        // the card, about 590 for a card 820 wide.
        rib.Place(Top, new Vector2(0, 34), new Vector2(size.X * 0.72f, 136));
        UiKit.Label(rib, "Title", title, TextStyle.Title with { Color = Color.White }).rectTransform.Stretch();
        // The Animator sits on the root but scales the card, so it must be given the same name the
        // card was created with.
        root.gameObject.AddComponent<Animator>(a => a.controller = PopIn(cardName));
        root.gameObject.AddComponent<PopupEntrance>();
        root.gameObject.SetActive(false);
        return (root, card);
    }

    /// <summary>
    /// Plays once on entering: the card grows from 0.7 to full size in 0.35 seconds, OutBack
    /// carrying it a little past 1 before it settles, while the fade goes from 0 to 1. Shown moves
    /// nothing and only loops, so the pop does not repeat while the popup stays open.
    /// </summary>
    static AnimatorController PopIn(string card) => new AnimatorController()
        .State("Show", 0.35f, s => s.Scale(card, 0.7f, 1f, Ease.OutBack).Alpha("", 0f, 1f))
        .State("Shown", 1f, loop: true)
        .Transition("Show", "Shown", exitTime: 1f)
        .Default("Show");

    /// <summary>Ink on the light button colours, where white would not read.</summary>
    static readonly TextStyle DarkButtonText = TextStyle.Button with { Color = Palette.Ink, Shadow = new Color(1f, 1f, 1f, 0.45f) };

    /// <summary>
    /// Adds place, click and sound to a kit button and, with back, the Android back handler. Lemon
    /// is the one colour treated as light, so another pale colour must join that test to get dark
    /// text and a dark icon. No popup here passes back for more than one button, which keeps the
    /// back key to one meaning.
    /// </summary>
    static Button Button(Transform parent, string name, string label, Color color, string icon, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick, bool back = false)
    {
        bool light = color == Palette.Lemon;
        var b = UiKit.Button(parent, name, label, color, icon, light ? DarkButtonText : null);
        // The text style covers only the label; the icon is a separate child and has to be tinted
        // on its own.
        if (light && GameUtils.DeepChild<UiImage>(b.transform, "Icon") is { } ic) ic.color = Palette.Ink;
        b.GetComponent<RectTransform>()!.Place(anchor, pos, size);
        b.onClick.AddListener(onClick);
        b.gameObject.AddComponent<ButtonSound>();
        if (back) b.gameObject.AddComponent<AndroidBackHandler>();
        return b;
    }

    static Text Body(Transform parent, string name, string text, Vector2 pos, Vector2 size)
    {
        var t = UiKit.Label(parent, name, text, TextStyle.Body);
        t.rectTransform.Place(Top, pos, size);
        return t;
    }

    /// <summary>An icon and a count side by side (coins, crowns).</summary>
    static void CountRow(Transform parent, string iconName, Sprite icon, string textName, Vector2 pos)
    {
        var row = UiKit.Panel(parent, iconName + "Row", Color.White, false, 2f).rectTransform;
        row.Place(Top, pos, new Vector2(300, 120));
        var ic = UiKit.Image(row, iconName, icon);
        ic.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(110, 110));
        var t = UiKit.Label(row, textName, "0", TextStyle.Counter with { Size = 60, Color = Palette.Ink, Outline = default });
        t.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(160, 100));
    }

    // ------------------------------------------------------------------ the popups

    /// <summary>The side panel: resume, music, sound and quit; it slides in from the right (or the left with "Left") and its leaving ends in <c>Hide</c>.</summary>
    static void BuildPausePanel(Transform games)
    {
        var root = UiKit.Rect(games, "GamePausePanel").Stretch();
        var panel = UiKit.Panel(root, "Panel", Palette.Cream).rectTransform;
        panel.Place(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(300, 780));
        var title = UiKit.Label(panel, "Title", T("games.pause", "Paused"), TextStyle.Heading);
        title.rectTransform.Place(Top, new Vector2(0, -50), new Vector2(280, 80));
        // Added before the buttons because their click handlers are methods of this instance.
        var popup = root.gameObject.AddComponent<GamePausePanel>();
        // Wired to Disappear and not to Hide: the slide out has to play first, and the event at
        // its end is what calls Hide.
        Button(panel, "ResumeButton", "", Palette.Mint, "arrow_right", Top, new Vector2(0, -160), new Vector2(200, 150), popup.Disappear, back: true);

        var toggles = UiKit.Rect(panel, "AudioMusicToggles", Top, new Vector2(0, -360), new Vector2(260, 180));
        var music = UiKit.RoundButton(toggles, "MusicButton", "music", Palette.Sky, 120);
        music.GetComponent<RectTransform>()!.Place(Top, new Vector2(-65, -60), new Vector2(120, 120));
        var sound = UiKit.RoundButton(toggles, "SoundButton", "sound", Palette.Lemon, 120);
        sound.GetComponent<RectTransform>()!.Place(Top, new Vector2(65, -60), new Vector2(120, 120));
        OffMark(music.transform, "MusicOff");
        OffMark(sound.transform, "SFXOff");
        var am = toggles.gameObject.AddComponent<AudioMusicToggles>();
        music.onClick.AddListener(am.OnToggleMusic);
        sound.onClick.AddListener(am.OnToggleSFX);

        Button(panel, "QuitButton", "", Palette.Pink, "home", Bottom, new Vector2(0, 70), new Vector2(200, 150), popup.OnQuit);

        // Anchored at the right edge: shown 30 from the right (or, with "Left", 30 from the left), hidden beyond the edge.
        const float right = -30f, left = -(1080f - 300f - 30f), away = 480f;
        // The places assume a canvas 1080 wide. With the panel 300 wide and anchored to the right
        // edge, left is -750, which puts its left side 30 from the screen's left. Hidden places
        // lie 480 further out, where a shift of 330 would already clear the edge. Left is read
        // only on the way out of Enter, so it has to be set by then. Each side has its own leaving
        // state because the moves use fixed positions. The Hide event falls at 0.22, the state's
        // full length, so a changed duration must change both.
        root.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Bool("Left").Trigger("Disappear")
            .State("Enter", 0.01f)
            .State("ShowRight", 0.3f, s => s.Move("Panel", new Vector2(right + away, 0), new Vector2(right, 0), Ease.OutBack))
            .State("ShowLeft", 0.3f, s => s.Move("Panel", new Vector2(left - away, 0), new Vector2(left, 0), Ease.OutBack))
            .State("ShownRight", 1f, s => s.Move("Panel", new Vector2(right, 0), new Vector2(right, 0)), loop: true)
            .State("ShownLeft", 1f, s => s.Move("Panel", new Vector2(left, 0), new Vector2(left, 0)), loop: true)
            .State("DisappearRight", 0.22f, s => s.Move("Panel", new Vector2(right, 0), new Vector2(right + away, 0), Ease.InCubic).Event(0.22f, nameof(GamePausePanel.Hide)))
            .State("DisappearLeft", 0.22f, s => s.Move("Panel", new Vector2(left, 0), new Vector2(left - away, 0), Ease.InCubic).Event(0.22f, nameof(GamePausePanel.Hide)))
            .Transition("Enter", "ShowLeft", t => t.When("Left"))
            .Transition("Enter", "ShowRight", t => t.WhenNot("Left"))
            .Transition("ShowRight", "ShownRight", exitTime: 1f)
            .Transition("ShowLeft", "ShownLeft", exitTime: 1f)
            .Transition("ShowRight", "DisappearRight", t => t.When("Disappear"))
            .Transition("ShownRight", "DisappearRight", t => t.When("Disappear"))
            .Transition("ShowLeft", "DisappearLeft", t => t.When("Disappear"))
            .Transition("ShownLeft", "DisappearLeft", t => t.When("Disappear"))
            .Default("Enter"));
        root.gameObject.SetActive(false);
    }

    /// <summary>
    /// Lays a dim disc with a cross over the whole button. It starts switched off, so the button
    /// reads as on until the mark is activated.
    /// </summary>
    static void OffMark(Transform button, string name)
    {
        var mark = UiKit.Image(button, name, UiArt.Get(UiArt.Circle), Palette.Ink.WithAlpha(0.55f));
        mark.rectTransform.Stretch();
        var x = UiKit.Icon(mark.rectTransform, "Cross", "close", 66, Color.White);
        x.rectTransform.Place(Centre, Vector2.Zero, new Vector2(66, 66));
        mark.gameObject.SetActive(false);
    }

    static void BuildQuitPopup(Transform games)
    {
        var (root, card) = Popup(games, "GameQuitPopup", "Window", T("games.quit.title", "Leave the game?"), new Vector2(820, 640), Palette.PinkDark);
        var popup = root.gameObject.AddComponent<GameQuitPopup>();
        Body(card, "Text", T("games.quit.body", "Your game will end here."), new Vector2(0, -200), new Vector2(700, 140));
        // Staying is the back action: it only hides the popup, while leaving needs a press on the
        // other button. At 330 wide and 190 either side of the middle, the two leave a gap of 50.
        Button(card, "CancelButton", T("games.quit.stay", "Play on"), Palette.Mint, "paw", Bottom, new Vector2(-190, 90), new Vector2(330, 130), popup.Hide, back: true);
        Button(card, "ConfirmButton", T("games.quit.leave", "Leave"), Palette.Pink, "home", Bottom, new Vector2(190, 90), new Vector2(330, 130), popup.OnConfirm);
    }

    static void BuildPausePopup(Transform games)
    {
        var (root, card) = Popup(games, "GamePausePopup", "Window", T("games.keep.title", "Take your prize?"), new Vector2(840, 900), Palette.LilacDark);
        var popup = root.gameObject.AddComponent<GamePausePopup>();
        Body(card, "Text", T("games.keep.body", "Leave now and keep what you have won so far."), new Vector2(0, -190), new Vector2(720, 140));
        CountRow(card, "CoinIcon", GameArt.Get("coin"), "CoinsText", new Vector2(-170, -390));
        CountRow(card, "CrownIcon", GameArt.Get("crown"), "CrownsText", new Vector2(170, -390));
        Button(card, "CancelButton", T("games.keep.stay", "Play on"), Palette.Mint, "paw", Bottom, new Vector2(-195, 90), new Vector2(340, 130), popup.Hide, back: true);
        Button(card, "ConfirmButton", T("games.keep.take", "Take it"), Palette.Lemon, "check", Bottom, new Vector2(195, 90), new Vector2(340, 130), popup.OnConfirm);
    }

    static void BuildGameOver(Transform games)
    {
        var (root, card) = Popup(games, "GameOverPopup", "Window", T("games.over.title", "Game over"), new Vector2(840, 820), Palette.SkyDark);
        var popup = root.gameObject.AddComponent<GameOverPopup>();
        UiKit.Rect(card, "PopupCanBuy").Stretch().gameObject.SetActive(false);
        UiKit.Rect(card, "PopupCantAfford").Stretch().gameObject.SetActive(false);
        // The badge, text and two main buttons go in this child, and the Animator added to it
        // below starts its paths here, so the star is Badge/Star without this child's name.
        var content = UiKit.Rect(card, "PopupNoBoxes").Stretch();
        var badge = UiKit.Image(content, "Badge", UiArt.Get(UiArt.Circle), Palette.Blush);
        badge.rectTransform.Place(Top, new Vector2(0, -150), new Vector2(220, 220));
        var star = UiKit.Icon(badge.rectTransform, "Star", "star", 130, Palette.Lemon);
        star.rectTransform.Place(Centre, Vector2.Zero, new Vector2(130, 130));
        Body(content, "Text", T("games.over.body", "Well played! One more?"), new Vector2(0, -400), new Vector2(720, 110));
        Button(content, "QuitButton", T("games.over.quit", "Home"), Palette.Pink, "home", Bottom, new Vector2(-195, 90), new Vector2(340, 130), popup.OnQuit);
        Button(content, "RetryButton", T("games.over.retry", "Again"), Palette.Mint, "arrow_right", Bottom, new Vector2(195, 90), new Vector2(340, 130), popup.OnRetry);
        // Made with RoundButton and not through the Button helper, so the click, sound and back
        // handler are added by hand.
        var close = UiKit.RoundButton(card, "CloseButton", "close", Palette.Pink, 100);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(100, 100));
        close.onClick.AddListener(popup.OnCancel);
        close.gameObject.AddComponent<ButtonSound>();
        close.gameObject.AddComponent<AndroidBackHandler>();
        // A second Animator, apart from the root's pop-in. Enter swells the badge from 0.3 to 1.15
        // and back to 1 at 0.5 seconds, the state's length, and turns the star from -30 to 0. Idle
        // then swings the star 0, 8, 0 over 2 seconds, starting and ending at the same angle, so
        // neither the hand-over nor the loop jumps.
        content.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Enter", 0.5f, s => s.Scale("Badge", AnimationCurve.Smooth((0f, 0.3f), (0.3f, 1.15f), (0.5f, 1f))).Rotate("Badge/Star", -30f, 0f, Ease.OutBack))
            .State("Idle", 2f, s => s.Rotate("Badge/Star", AnimationCurve.Smooth((0f, 0f), (1f, 8f), (2f, 0f))), loop: true)
            .Transition("Enter", "Idle", exitTime: 1f)
            .Default("Enter"));
    }

    /// <summary>The reward screen: score, the coin count that doubles with its bonuses, and the claim.</summary>
    static void BuildReward(Transform games)
    {
        // The card is called PopupInner here and not Window, because GameSuccessPopup finds it by
        // that name and searches inside it for the score, reward and buttons.
        var (root, card) = Popup(games, "GameSuccessPopup", "PopupInner", T("games.reward.title", "Your prize!"), new Vector2(860, 1180), Palette.MintDark);
        var popup = root.gameObject.AddComponent<GameSuccessPopup>();

        // The blocks are stacked by fixed offsets with 30 between them: score 170 to 260 below the
        // top, reward 290 to 590, bonus 620 to 710, record 740 to 840. The buttons start 910 down
        // in the 1180 card, so a taller block means moving those under it.
        var score = UiKit.Rect(card, "ScoreContainer", Top, new Vector2(0, -170), new Vector2(600, 90));
        // The layout only positions its children and leaves their sizes alone, so each needs its
        // own SizeDelta: 200 and 240 with 20 between them take 460 of the 600.
        score.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 20; g.childAlignment = TextAnchor.MiddleCenter; g.childControlWidth = false; g.childControlHeight = false; });
        var caption = UiKit.Label(score, "ScoreCaption", T("games.reward.score", "Score"), TextStyle.Heading with { Color = Palette.Muted });
        caption.rectTransform.SizeDelta = new Vector2(200, 80);
        var number = UiKit.Label(score, "ScoreNumber", "0", TextStyle.Heading);
        number.rectTransform.SizeDelta = new Vector2(240, 80);

        var reward = UiKit.Rect(card, "Reward", Top, new Vector2(0, -290), new Vector2(600, 300));
        var glow = UiKit.Image(reward, "Glow", UiArt.Get(UiArt.Glow), new Color(1f, 0.92f, 0.55f, 0.8f));
        glow.rectTransform.Place(Centre, Vector2.Zero, new Vector2(520, 520));
        var coin = UiKit.Image(reward, "CoinIcon", GameArt.Get("coin"));
        coin.rectTransform.Place(Centre, new Vector2(-150, 0), new Vector2(190, 190));
        GameHudKit.ScoreElement(reward, "ScoreElementCoin", Centre, new Vector2(90, 0), new Vector2(300, 160));
        // Has to sit on Reward itself, where GameSuccessPopup looks for it. AnyState lets Pop
        // start whatever is playing; it ends at scale 1, which Idle then holds while the glow
        // turns. CountUp switches this Animator off, and the glow stops with it.
        reward.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Pop")
            .State("Idle", 2.4f, s => s.Rotate("Glow", 0f, 60f).Scale("", 1f, 1f), loop: true)
            .State("Pop", 0.5f, s => s.Scale("", AnimationCurve.Smooth((0f, 0.2f), (0.3f, 1.15f), (0.5f, 1f))))
            .Transition(AnimatorController.AnyState, "Pop", t => t.When("Pop"))
            .Transition("Pop", "Idle", exitTime: 1f)
            .Default("Idle"));

        var premium = UiKit.Panel(card, "PremiumBonusHolder", Palette.Lemon, false, 2f).rectTransform;
        premium.Place(Top, new Vector2(0, -620), new Vector2(460, 90));
        UiKit.Label(premium, "PremiumText", T("games.reward.bonus", "Bonus x2"), TextStyle.Heading with { Color = Palette.Ink }).rectTransform.Stretch();

        var record = UiKit.Rect(card, "NewHighScoreBonus", Top, new Vector2(0, -740), new Vector2(640, 100));
        var holder = UiKit.Rect(record, "NewHighScoreBonusHolder").Stretch();
        holder.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 16; g.childAlignment = TextAnchor.MiddleCenter; g.childControlWidth = false; g.childControlHeight = false; });
        var trophy = UiKit.Image(holder, "Trophy", GameArt.Get("trophy"));
        trophy.rectTransform.SizeDelta = new Vector2(90, 90);
        var recordText = UiKit.Label(holder, "RecordText", T("games.reward.record", "New record!"), TextStyle.Heading with { Color = Palette.PinkDark });
        recordText.rectTransform.SizeDelta = new Vector2(300, 80);
        var x2 = UiKit.Label(holder, "HighScoreX2Text", "x2", TextStyle.Counter with { Size = 60 });
        x2.rectTransform.SizeDelta = new Vector2(120, 80);

        var buttons = UiKit.Rect(card, "ButtonsHolder", Bottom, new Vector2(0, 110), new Vector2(700, 160));
        // Both buttons share one place and one handler. Present turns on Claim when coins were
        // earned and Continue otherwise, so only one is seen. Neither has the back handler.
        Button(buttons, "ClaimButton", T("games.reward.claim", "Claim"), Palette.Lemon, "check", Centre, Vector2.Zero, new Vector2(420, 140), popup.OnClaim);
        Button(buttons, "ContinueButton", T("games.reward.continue", "Continue"), Palette.Mint, "arrow_right", Centre, Vector2.Zero, new Vector2(420, 140), popup.OnClaim);
    }

    static void BuildContinue(Transform games)
    {
        var (root, card) = Popup(games, "GameContinuePopup", "Window", T("games.continue.title", "Keep going?"), new Vector2(820, 760), Palette.Peach);
        var popup = root.gameObject.AddComponent<GameContinuePopup>();
        // The number of moves is plain text here, so it has to change together with the code that
        // grants them.
        Body(card, "Text", T("games.continue.body", "Five more moves to finish the round."), new Vector2(0, -200), new Vector2(700, 140));
        var bar = UiKit.Panel(card, "TimeBar", Palette.Line, false, 2f).rectTransform;
        bar.Place(Top, new Vector2(0, -360), new Vector2(620, 44));
        // Inset by 4 on each side, it is 612 by 36 inside the 620 by 44 bar. As a horizontally
        // filled image it is cut by its fill amount while its rect stays as it is.
        var fill = UiKit.Image(bar, "ProgressFillMask", UiArt.Get(UiArt.Pill), Palette.Peach);
        fill.rectTransform.Stretch(4);
        fill.type = UiImage.Type.Filled;
        fill.fillMethod = UiImage.FillMethod.Horizontal;
        // Back does the same as declining: it calls StopGame, where the quit and pause popups only
        // hide.
        Button(card, "StopButton", T("games.continue.stop", "No, thanks"), Palette.Pink, "close", Bottom, new Vector2(-195, 90), new Vector2(340, 130), popup.StopGame, back: true);
        Button(card, "WatchAdButton", T("games.continue.watch", "Continue"), Palette.Mint, "arrow_right", Bottom, new Vector2(195, 90), new Vector2(340, 130), popup.WatchAd);
    }
}
