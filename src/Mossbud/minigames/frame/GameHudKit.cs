/*
 * Assembles the shared HUD pieces of the games as trees of named objects, each finished with the
 * component that drives it. A HUD calls the builders it needs with a parent, an anchor and an
 * offset, and keeps the returned component or text to update later. The object names, animator
 * parameters and event names form the contract between this code and those components, which look
 * their parts up by name, so a rename has to be made on both sides. Children are built before the
 * driving component is added, because such a component may search for them only once.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames;

/// <summary>
/// Builds the pieces every game HUD is made of, with the names the pieces find their parts by: the
/// top bar with the pause and exit buttons, the score panel, the coin counter with its flying coin,
/// the "+coins" of a won round, the round number, the clock bar, and the reward number.
/// </summary>
public static class GameHudKit
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upward, so a piece at a top anchor needs
    /// a negative y offset to move down into the screen, and one at the right edge a negative x.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// The with expression makes a changed copy, so the shared Counter style keeps its own size.
    /// </summary>
    public static readonly TextStyle Number = TextStyle.Counter with { Size = 52 };
    public static readonly TextStyle SmallNumber = TextStyle.Counter with { Size = 38 };
    public static readonly TextStyle Caption = TextStyle.Caption with { Size = 26, Color = Palette.Ink.WithAlpha(0.7f), Bold = true };

    /// <summary>A soft pill behind a HUD group.</summary>
    public static UiImage Pill(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null)
    {
        // Without a given colour the pill is white at 88 % opacity, which lets a little of the
        // game show through.
        var pill = UiKit.Panel(parent, name, color ?? Color.White.WithAlpha(0.88f), true, 2f);
        // The pill is only a backdrop; as a raycast target it would swallow presses meant for the
        // game behind it.
        pill.raycastTarget = false;
        pill.rectTransform.Place(anchor, pos, size);
        return pill;
    }

    /// <summary>The round pause button at the top left; the caller binds it to its panel's <c>OnPressPause</c>.</summary>
    public static Button PauseButton(Transform parent, Action onPress)
    {
        var b = UiKit.RoundButton(parent, "PauseButton", "gear", Palette.LilacDark, 120);
        // The kit's button is made with the gear icon and its picture is then swapped for the
        // painted pause mark. This relies on RoundButton naming that child "Icon"; under another
        // name the lookup would fail here, while the HUD is being built.
        var icon = b.transform.Find("Icon")!.gameObject.GetComponent<UiImage>()!;
        icon.sprite = GameArt.Get("pause");
        // Clear of the corner, where the developer overlay keeps its button.
        b.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(150, -40), new Vector2(120, 120));
        b.onClick.AddListener(onPress);
        b.gameObject.AddComponent<ButtonSound>();
        return b;
    }

    /// <summary>The exit button at the top right: leaving through the running game's cancel.</summary>
    public static Button ExitButton(Transform parent)
    {
        var b = UiKit.RoundButton(parent, "ExitButton", "home", Palette.PinkDark, 120);
        b.GetComponent<RectTransform>()!.Place(TopRight, new Vector2(-30, -40), new Vector2(120, 120));
        // The current game is read at the press, not when the button is built, so the button
        // follows whichever game is running then and does nothing when there is none.
        b.onClick.AddListener(() => AppManager.CurrentGame?.OnCancel());
        b.gameObject.AddComponent<ButtonSound>();
        return b;
    }

    /// <summary>"GameScorePanel": the score and, below it, the trophy and the high score with the new-record badge.</summary>
    public static GameScorePanel ScorePanel(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var panel = Pill(parent, "GameScorePanel", anchor, pos, new Vector2(300, 150)).rectTransform;
        // The default outline removes the one of the counter style, since the number is dark ink
        // on a pale pill.
        var score = UiKit.Label(panel, "ScoreNumber", "0", Number with { Color = Palette.Ink, Outline = default });
        score.rectTransform.Place(Top, new Vector2(0, -48), new Vector2(280, 70));
        // The sound is switched off on both numbers of this panel, unlike the coin counter, which
        // keeps the component's own setting.
        score.gameObject.AddComponent<CreditTextView>(c => c.sfx = false);
        var trophy = UiKit.Image(panel, "Trophy", GameArt.Get("trophy"));
        trophy.rectTransform.Place(new Vector2(0f, 0f), new Vector2(44, 14), new Vector2(48, 48));
        var best = UiKit.Label(panel, "HighScoreNumber", "0", TextStyle.Caption with { Size = 32, Bold = true, Color = Palette.Muted }, TextAnchor.MiddleLeft);
        best.rectTransform.Place(new Vector2(0f, 0f), new Vector2(100, 12), new Vector2(180, 50));
        best.gameObject.AddComponent<CreditTextView>(c => c.sfx = false);

        var badge = UiKit.Rect(panel, "NewHighScore", new Vector2(1f, 1f), new Vector2(-10, -8), new Vector2(120, 56));
        var badgeBody = UiKit.Panel(badge, "Badge", Palette.PinkDark, false, 2f);
        badgeBody.rectTransform.Stretch();
        UiKit.Label(badgeBody.rectTransform, "Text", GameText.T("games.best", "NEW!"), TextStyle.Caption with { Size = 26, Bold = true, Color = Color.White }).rectTransform.Stretch();
        // The group gives the animator one alpha for the whole badge and keeps the badge from
        // catching presses.
        badge.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        // The badge starts hidden. "AppearNew" pops it in, growing from 0.3 to 1.3 and settling at
        // 1 after 0.45 s, and then passes to Shown by itself; "IdleNew" goes to Shown without the
        // pop, and "Idle" hides it again. Each trigger works from any state, so the caller need
        // not know which one is playing.
        badge.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Idle").Trigger("IdleNew").Trigger("AppearNew")
            .State("Hidden", 0.1f, s => s.Alpha("", 0f, 0f), loop: true)
            .State("Shown", 1f, s => s.Alpha("", 1f, 1f).Scale("", 1f, 1f), loop: true)
            .State("Appear", 0.45f, s => s.Alpha("", 0f, 1f).Scale("", AnimationCurve.Smooth((0f, 0.3f), (0.25f, 1.3f), (0.45f, 1f))))
            .Transition(AnimatorController.AnyState, "Hidden", t => t.When("Idle"))
            .Transition(AnimatorController.AnyState, "Shown", t => t.When("IdleNew"))
            .Transition(AnimatorController.AnyState, "Appear", t => t.When("AppearNew"))
            .Transition("Appear", "Shown", exitTime: 1f)
            .Default("Hidden"));
        return panel.gameObject.AddComponent<GameScorePanel>();
    }

    /// <summary>"GameCoinsPanel": the coin, its count, the burst and the flying coin.</summary>
    public static GameCoinsPanel CoinsPanel(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var panel = Pill(parent, "GameCoinsPanel", anchor, pos, new Vector2(270, 96)).rectTransform;
        var icon = UiKit.Image(panel, "CoinIcon", GameArt.Get("coin"));
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-24, 0), new Vector2(110, 110));
        var text = UiKit.Label(panel, "CoinsText", "0", Number with { Color = Palette.Ink, Outline = default });
        text.rectTransform.Stretch();
        // The left inset of 80 keeps the number clear of the coin, which overlaps the pill's left
        // end.
        text.rectTransform.OffsetMin = new Vector2(80, 0);
        text.rectTransform.OffsetMax = new Vector2(-18, 0);
        text.gameObject.AddComponent<CreditTextView>();
        // The burst hangs on the coin icon, so it plays where the flying coin lands;
        // GameCoinsPanel still finds it, as it searches by name below the whole panel.
        Burst(icon.rectTransform, "CoinsEffect", 140);
        var coin = UiKit.Image(panel, "FlyingCoin", GameArt.Get("coin"));
        coin.rectTransform.Place(Centre, Vector2.Zero, new Vector2(96, 96));
        // The flying coin stays off until GameCoinsPanel.Fly moves it to its start and switches it
        // on, and it is switched off again on landing.
        coin.gameObject.SetActive(false);
        // Added after its children: its Init looks them up once and then sets a ready flag, so a
        // part created later would never be found.
        return panel.gameObject.AddComponent<GameCoinsPanel>();
    }

    /// <summary>A burst of sparkles (coin landings, the reward number).</summary>
    public static UiParticles Burst(Transform parent, string name, float size) =>
        UiParticles.Sparkles(parent, name, new Vector2(size, size), UiParticles.WarmWhite);

    /// <summary>
    /// "RoundCoinsPanel": "+coins" with a coin that rises and, at 0.6 s, leaves for the counter
    /// (<c>CoinRemove</c>); the panel hides itself when its animation ends.
    /// </summary>
    public static RoundCoinsPanel RoundCoinsPanel(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var rt = UiKit.Rect(parent, "RoundCoinsPanel", anchor, pos, new Vector2(320, 130));
        var content = UiKit.Rect(rt, "Content").Stretch();
        var text = UiKit.Label(content, "CoinsText", "+0", TextStyle.Counter with { Size = 76 });
        text.rectTransform.Place(Centre, new Vector2(-50, 0), new Vector2(220, 120));
        var icon = UiKit.Image(content, "CoinIcon", GameArt.Get("coin"));
        icon.rectTransform.Place(Centre, new Vector2(100, 0), new Vector2(104, 104));
        rt.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        // No transition leads into "Show", so it has to be played by state name. The panel fades
        // in by 0.12 s, is still fully opaque when the coin leaves at 0.6 s, and fades from 1.1 s
        // to 1.35 s, when the Hide event fires. The clip also switches the coin icon on, so a
        // replay begins with the coin whatever the last run left. The event names are qualified
        // with the namespace because, inside this class, RoundCoinsPanel alone means the method.
        rt.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Idle", 1f, loop: true)
            .State("Show", 1.35f, s => s
                .Scale("Content", AnimationCurve.Smooth((0f, 0.2f), (0.2f, 1.2f), (0.35f, 1f), (1.35f, 1f)))
                .Move("Content", new Vector2(0, -20), new Vector2(0, 40), Ease.OutCubic)
                .Alpha("", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.12f, 1), new Keyframe(1.1f, 1), new Keyframe(1.35f, 0)))
                .Active("Content/CoinIcon", true)
                .Event(0.6f, nameof(Minigames.RoundCoinsPanel.CoinRemove))
                .Event(1.35f, nameof(Minigames.RoundCoinsPanel.Hide)))
            .Transition("Show", "Idle", exitTime: 1f)
            .Default("Idle"));
        var panel = rt.gameObject.AddComponent<RoundCoinsPanel>();
        // Built switched off, as the panel is seen only after a won round.
        rt.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>The round number: a caption and the number, named "RoundNumber".</summary>
    public static Text RoundNumber(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var pill = Pill(parent, "RoundPanel", anchor, pos, size).rectTransform;
        var caption = UiKit.Label(pill, "RoundCaption", GameText.T("games.round", "ROUND"), Caption);
        caption.rectTransform.Place(Top, new Vector2(0, -26), new Vector2(size.X, 36));
        var number = UiKit.Label(pill, "RoundNumber", "1", Number with { Color = Palette.Ink, Outline = default });
        number.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(size.X, 70));
        // The number is returned rather than the pill, so the caller can write each new round into
        // it; the caption stays fixed.
        return number;
    }

    /// <summary>"TimerSlider": the clock bar with its "TimerIcon" and the animator "Timer" (flag "TimeLow").</summary>
    public static GameClockBar ClockBar(Transform parent, Vector2 anchor, Vector2 pos, float width)
    {
        var holder = UiKit.Rect(parent, "ClockBar", anchor, pos, new Vector2(width, 110));
        var slider = UiKit.Rect(holder, "TimerSlider").Stretch();
        var back = UiKit.Panel(slider, "Background", Palette.Ink.WithAlpha(0.18f), false, 2f);
        back.rectTransform.Stretch();
        // The left inset of 60 leaves room for the clock picture, and 26 above and below turn the
        // 110 high holder into a track 58 high.
        back.rectTransform.OffsetMin = new Vector2(60, 26);
        back.rectTransform.OffsetMax = new Vector2(-10, -26);
        var area = UiKit.Rect(slider, "Fill Area").Stretch();
        // Each inset is 6 more than the track's (66 against 60, 16 against 10, 32 against 26),
        // which leaves an even rim around the fill.
        area.OffsetMin = new Vector2(66, 32);
        area.OffsetMax = new Vector2(-16, -32);
        var fill = UiKit.Rect(area, "Fill").Stretch();
        // The image must sit on the fill object itself, because GameClockBar reaches it through
        // the slider's fillRect and recolours it as time runs down.
        fill.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Pill); i.type = UiImage.Type.Sliced; i.color = Palette.Mint; i.raycastTarget = false; });
        // The slider only displays the time, so it is not interactable and the player cannot drag
        // it.
        var s = slider.gameObject.AddComponent<Slider>(x => { x.fillRect = fill; x.interactable = false; });
        s.SetValueWithoutNotify(1f);

        var timer = UiKit.Rect(slider, "Timer", new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(120, 120));
        var icon = UiKit.Image(timer, "TimerIcon", GameArt.Get("clock"));
        icon.rectTransform.Stretch();
        // A flag rather than a trigger: the clock keeps pulsing and tilting 12 degrees to either
        // side for as long as GameClockBar holds "TimeLow", which it sets below a quarter of the
        // time, and calms down once it is cleared. Both loops end on the values they start with,
        // so they repeat without a jump.
        timer.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Bool("TimeLow")
            .State("Calm", 1f, st => st.Scale("", 1f, 1f).Rotate("", 0f, 0f), loop: true)
            .State("Low", 0.5f, st => st
                .Scale("", AnimationCurve.Smooth((0f, 1f), (0.25f, 1.18f), (0.5f, 1f)))
                .Rotate("", AnimationCurve.Smooth((0f, 0f), (0.12f, 12f), (0.25f, 0f), (0.37f, -12f), (0.5f, 0f))), loop: true)
            .Transition("Calm", "Low", t => t.When("TimeLow"))
            .Transition("Low", "Calm", t => t.WhenNot("TimeLow"))
            .Default("Calm"));
        return holder.gameObject.AddComponent<GameClockBar>();
    }

    /// <summary>A reward number: its count ("CreditTextView"), a burst ("StarsAndBursts") and the "Highlight" animation.</summary>
    public static ScoreElement ScoreElement(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = UiKit.Rect(parent, name, anchor, pos, size);
        var text = UiKit.Label(rt, "CreditTextView", "0", TextStyle.Counter with { Size = 96 });
        text.rectTransform.Stretch();
        text.gameObject.AddComponent<CreditTextView>();
        // The burst scales with the element: a height of 100 gives one 160 across.
        Burst(rt, "StarsAndBursts", size.Y * 1.6f);
        // Only the number's child is scaled, to 1.3 and back within 0.35 s, so the burst beside it
        // keeps its size.
        rt.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Highlight")
            .State("Idle", 1f, s => s.Scale("CreditTextView", 1f, 1f), loop: true)
            .State("Highlight", 0.35f, s => s.Scale("CreditTextView", AnimationCurve.Smooth((0f, 1f), (0.15f, 1.3f), (0.35f, 1f))))
            .Transition(AnimatorController.AnyState, "Highlight", t => t.When("Highlight"))
            .Transition("Highlight", "Idle", exitTime: 1f)
            .Default("Idle"));
        return rt.gameObject.AddComponent<ScoreElement>();
    }
}
