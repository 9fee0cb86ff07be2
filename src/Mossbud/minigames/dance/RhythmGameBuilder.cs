/*
 * Builds the dance panel's children and ties them to the RhythmGame component that plays on them.
 * Build adds the audio source, the disco effects and the game with its track data, then the
 * slider, texts, arrow and level-done panel. Most links are by name: RhythmGame.Init looks
 * children up with DeepChild, and the triggers it sets must match those declared in the animator
 * controllers. The buttons call back into the game. Some animation lengths agree with waits in
 * RhythmGame, so change the two together.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Dance;

/// <summary>
/// Builds the dance game into the pet menu's "RhythmGamePanel": the home button, the progress slider
/// "StirSlider" with its stops, the get-ready text, the countdown digit, the arrow, the disco
/// effects, the finger's swipe point and the level-done panel with its stars, coins and buttons.
/// </summary>
public static class RhythmGameBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    public static readonly Color[] DanceColors =
    {
        Palette.Hex("#FF8FB1"), Palette.Hex("#7CC8F8"), Palette.Hex("#6FD3A8"), Palette.Hex("#FFD66B"), Palette.Hex("#B79CF2"),
    };

    public static RhythmGame Build(RectTransform panel)
    {
        // Held until Build returns, so callbacks that were put off find the whole panel.
        // DiscoVFX.Awake shows the need: its Init makes one pass over items to switch them off,
        // and BuildDisco fills items after adding the component.
        using var hold = World.Current.DeferCallbacks();
        panel.gameObject.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.Loop = false; });
        var disco = BuildDisco(panel);
        var game = panel.gameObject.AddComponent<RhythmGame>(g =>
        {
            g.DiscoVFX = disco;
            g.rhythmGameColors = DanceColors.ToList();
            // Tempos and delays go in the tracks' order, so index i matches DanceTracks.Clip(i).
            // clips stays empty, and StartGame asks clipSource for a clip when its turn comes.
            foreach (var t in DanceTracks.Tracks) { g.clipBPMs.Add(t.Track.Bpm); g.clipDelays.Add(t.FirstArrowDelay); }
            g.clipSource = DanceTracks.Clip;
        });

        var home = UiKit.RoundButton(panel, "HomeButton", "home", Palette.PinkDark, 120);
        ((RectTransform)home.transform).Place(new Vector2(0f, 1f), new Vector2(40, -170), new Vector2(120, 120));
        home.onClick.AddListener(game.OnHomeClicked);

        BuildSlider(panel);

        var ready = UiKit.Label(panel, "GetReadyText", GameText.T("dance.ready", "Get ready to dance!"), TextStyle.Title with { Color = Color.White, Outline = Palette.Ink.WithAlpha(0.85f) });
        ready.rectTransform.Place(Centre, new Vector2(0, 420), new Vector2(960, 140));
        // Idle and Gone hold the text at scale 0, so it is hidden before the first Show and after
        // Hide. Shown loops until Beats sends Hide, however long the track's lead-in is.
        ready.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Show").Trigger("Hide")
            .State("Idle", 1f, s => s.Scale("", 0f, 0f), loop: true)
            .State("Show", 0.5f, s => s.Scale("", AnimationCurve.Smooth((0f, 0.2f), (0.3f, 1.12f), (0.5f, 1f))))
            .State("Shown", 1.4f, s => s.Scale("", AnimationCurve.Smooth((0f, 1f), (0.7f, 1.05f), (1.4f, 1f))), loop: true)
            .State("Hide", 0.3f, s => s.Scale("", 1f, 0f))
            .State("Gone", 1f, s => s.Scale("", 0f, 0f), loop: true)
            .Transition(AnimatorController.AnyState, "Show", t => t.When("Show"))
            .Transition(AnimatorController.AnyState, "Hide", t => t.When("Hide"))
            .Transition("Show", "Shown", exitTime: 1f)
            .Transition("Hide", "Gone", exitTime: 1f)
            .Default("Idle"));

        var digit = UiKit.Label(panel, "DigitText", "", new TextStyle(230, true, Color.White, Palette.Ink.WithAlpha(0.85f), default, 6f));
        // Text, digit and arrow share the spot at (0, 420) and take turns: Beats hides the text as
        // it shows the digit, and the digit as it shows the arrow.
        digit.rectTransform.Place(Centre, new Vector2(0, 420), new Vector2(400, 300));
        digit.gameObject.AddComponent<CanvasGroup>(c => c.alpha = 0f);
        // AnyState lets each number restart the pop. Its 0.45 s fits between two digits, which are
        // half an interval apart: 0.94 s at 128 beats a minute, the fastest track.
        digit.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Show")
            .State("Idle", 1f, s => s.Scale("", 1f, 1f), loop: true)
            .State("Show", 0.45f, s => s.Scale("", AnimationCurve.Smooth((0f, 1.6f), (0.2f, 0.92f), (0.45f, 1f))))
            .Transition(AnimatorController.AnyState, "Show", t => t.When("Show"))
            .Transition("Show", "Idle", exitTime: 1f)
            .Default("Idle"));

        // RhythmGame turns this holder while the animator moves the arrow inside it, so the x
        // shifts of Move and Correct follow whichever way the arrow points.
        var arrowHolder = UiKit.Rect(panel, "ArrowHolder", Centre, new Vector2(0, 420), new Vector2(300, 300));
        var arrow = UiKit.Image(arrowHolder, "Arrow", DanceArt.Arrow());
        arrow.rectTransform.Stretch();
        arrow.raycastTarget = false;
        arrow.gameObject.AddComponent<CanvasGroup>(c => c.alpha = 0f);
        // Correct lasts 0.4 s, the same as the blockTimer OnSwipe sets, so the next Move doesn't
        // cut it off. Both states return to Idle at their end.
        arrow.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Move").Trigger("Correct")
            .State("Idle", 1.2f, s => s.Scale("", AnimationCurve.Smooth((0f, 1f), (0.6f, 1.04f), (1.2f, 1f))), loop: true)
            .State("Move", 0.3f, s => s.Scale("", AnimationCurve.Smooth((0f, 0.85f), (0.12f, 1.15f), (0.3f, 1f))).Move("", new Vector2(-30, 0), Vector2.Zero))
            .State("Correct", 0.4f, s => s.Scale("", AnimationCurve.Smooth((0f, 1f), (0.15f, 1.35f), (0.4f, 1f))).Move("", Vector2.Zero, new Vector2(60, 0)))
            .Transition(AnimatorController.AnyState, "Move", t => t.When("Move"))
            .Transition(AnimatorController.AnyState, "Correct", t => t.When("Correct"))
            .Transition("Move", "Idle", exitTime: 1f)
            .Transition("Correct", "Idle", exitTime: 1f)
            .Default("Idle"));

        UiKit.Rect(panel, "SwipeFingerPos", Centre, new Vector2(0, -150), new Vector2(10, 10));
        BuildLevelDone(panel, game);
        return game;
    }

    static void BuildSlider(RectTransform panel)
    {
        var slider = UiKit.Slider(panel, "StirSlider", 0f, Palette.Pink);
        var srt = (RectTransform)slider.transform;
        srt.Place(Top, new Vector2(40, -190), new Vector2(720, 80));
        // The bar only shows progress: the player can't drag it, its handle is hidden, and
        // RhythmGame sets it through the SliderEaser added at the end.
        slider.interactable = false;
        if (GameUtils.DeepChild(srt, "Handle") is { } handle) handle.gameObject.SetActive(false);
        UiKit.Rect(srt, "StartPosition").Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        UiKit.Rect(srt, "EndPosition").Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // The stop sits on the bar's right end. Its gold star and glow start switched off, which
        // leaves the pale star and the trophy to see.
        var stop = UiKit.Rect(srt, "EndMarker");
        stop.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        var back = UiKit.Image(stop, "Back", UiArt.Get(UiArt.Circle), Color.White);
        back.raycastTarget = false;
        back.rectTransform.Stretch();
        var empty = UiKit.Icon(stop, "EmptyStar", "star", 56, Palette.Line);
        empty.raycastTarget = false;
        var star = UiKit.Icon(stop, "Fill", "star", 60, Palette.Lemon);
        star.raycastTarget = false;
        star.gameObject.SetActive(false);
        var glow = UiKit.Image(stop, "VFX", UiArt.Get(UiArt.Glow), Palette.Lemon);
        glow.raycastTarget = false;
        glow.rectTransform.Stretch(-34);
        glow.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(0.8f, 1.25f));
        glow.gameObject.SetActive(false);
        var end = UiKit.Icon(stop, "End", "trophy", 40, Palette.Ink);
        end.raycastTarget = false;
        stop.gameObject.AddComponent<SlideMarker>();
        slider.gameObject.AddComponent<SliderEaser>();
    }

    static DiscoVFX BuildDisco(RectTransform panel)
    {
        var root = UiKit.Rect(panel, "DiscoVFX").Stretch();
        var disco = root.gameObject.AddComponent<DiscoVFX>();
        // Each look has its box (at, size) and its own pull. y points up, so Confetti's -500
        // falls, Hearts' 200 and Notes' 300 rise, and Sparkles have no pull.
        var looks = new (string name, string sprite, Color color, Vector2 at, Vector2 size, float gravity)[]
        {
            ("Confetti", "sparkle", Palette.Pink, new Vector2(0, 620), new Vector2(900, 300), -500f),
            ("Sparkles", "sparkle", Palette.Lemon, new Vector2(-300, 100), new Vector2(300, 500), 0f),
            ("Hearts", "heart", Palette.PinkDark, new Vector2(300, 100), new Vector2(300, 500), 200f),
            ("Notes", "sparkle", Palette.Sky, new Vector2(0, -300), new Vector2(700, 200), 300f),
        };
        foreach (var (name, sprite, color, at, size, gravity) in looks)
        {
            var bounds = UiKit.Rect(root, name + "Bounds", Centre, at, size);
            var fx = UiKit.Rect(root, name, Centre, at, new Vector2(120, 120));
            UiParticles.Sparkles(fx, color, p =>
            {
                if (sprite == "heart") p.sprite = UiArt.Get("heart");
                // The pieces live 0.9 s. DiscoVFX.Update then finds the burst ended and switches
                // its object off, and until that happens SpawnVFX starts no other.
                p.burstCount = 18;
                p.startSpeed = 520f;
                p.startSize = 54f;
                p.startLifetime = 0.9f;
                p.gravity = new Vector2(0, gravity);
            });
            // The effect and its box are separate rects, because SpawnVFX moves the effect to a
            // random point of the box, which must itself stay put.
            disco.items.Add(new DiscoVFX.DiscoVFXItem { vfx = fx.gameObject, bounds = bounds });
        }
        return disco;
    }

    static void BuildLevelDone(RectTransform panel, RhythmGame game)
    {
        var done = UiKit.Rect(panel, "LevelDonePanel").Stretch();
        UiKit.Blocker(done, "Veil", Palette.Veil);
        var window = UiKit.Panel(done, "Window", Palette.Cream, true, 2f).rectTransform;
        window.Place(Centre, new Vector2(0, 60), new Vector2(860, 900));
        UiKit.Label(window, "DoneTitle", GameText.T("dance.done", "What a dance!"), TextStyle.Title).rectTransform.Place(Top, new Vector2(0, -60), new Vector2(760, 120));

        var stars = UiKit.Rect(window, "Stars", Top, new Vector2(0, -210), new Vector2(600, 200));
        var controller = new AnimatorController().Trigger("star_0").Trigger("star_1").Trigger("star_2").Trigger("star_3");
        for (int i = 0; i < 3; i++)
        {
            var slot = UiKit.Rect(stars, "Star" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 190, i == 1 ? 20 : -10), new Vector2(170, 170));
            // An unearned star is a dim silhouette: a pale tint on the gold star art still read as gold.
            UiKit.Icon(slot, "Empty", "star", 160, Palette.Ink.WithAlpha(0.22f)).raycastTarget = false;
            var fill = UiKit.Icon(slot, "Fill", "star", 170, Palette.Lemon);
            fill.raycastTarget = false;
        }
        controller.State("Idle", 1f, s => { for (int i = 1; i <= 3; i++) s.Active($"Star{i}/Fill", false); }, loop: true);
        for (int n = 0; n <= 3; n++)
        {
            int count = n;
            // Zero stars still gets a state of 0.3 s rather than an empty one; one to three stars
            // take 0.3 s each.
            controller.State("Stars" + n, 0.3f * Math.Max(1, n), s =>
            {
                for (int i = 1; i <= 3; i++)
                {
                    bool on = i <= count;
                    s.Active($"Star{i}/Fill", on);
                    // Star i stays at scale 0 until 0.3 * (i - 1), overshoots 0.18 s later and
                    // settles at 0.3 * i. Star 2 waits until 0.3 s, peaks at 0.48 and rests at
                    // 0.6, so the stars pop one after another.
                    if (on) s.Scale($"Star{i}/Fill", AnimationCurve.Smooth((0f, 0f), (0.3f * (i - 1), 0f), (0.3f * (i - 1) + 0.18f, 1.25f), (0.3f * i, 1f)));
                }
            });
            // No transition leads back out, so the stars stay until StartGame plays Idle by name,
            // which switches the fills off.
            controller.Transition(AnimatorController.AnyState, "Stars" + n, t => t.When("star_" + n));
        }
        controller.Default("Idle");
        stars.gameObject.AddComponent<Animator>(a => a.controller = controller);

        var coins = UiKit.Panel(window, "CoinsBox", Color.White, true, 1.4f).rectTransform;
        coins.Place(Centre, new Vector2(0, -20), new Vector2(360, 120));
        // The dance pays pet coins: the chip shows the top bar's pet-coin icon.
        var coin = UiKit.Image(coins, "CoinImage", ProfileArt.Get("petcoin"), Color.White);
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(90, 90));
        var amount = UiKit.Label(coins, "CoinCountText", "0", TextStyle.Heading);
        amount.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(200, 100));

        // Both holders take the same place, and ShowStars switches on one of them by
        // RhythmFinishMode.
        var cont = UiKit.Rect(window, "ContinueButtonHolder", Bottom, new Vector2(0, 60), new Vector2(700, 150));
        var c = UiKit.Button(cont, "ContinueButton", GameText.T("dance.continue", "Collect"), Palette.Mint, "check");
        ((RectTransform)c.transform).Place(Centre, Vector2.Zero, new Vector2(440, 140));
        // false asks for another dance, yet Collect still leaves when RhythmFinishMode is 0.
        c.onClick.AddListener(() => game.OnNextClicked(false));

        var again = UiKit.Rect(window, "PlayAgainHolder", Bottom, new Vector2(0, 60), new Vector2(800, 150));
        var leave = UiKit.Button(again, "LeaveButton", GameText.T("dance.leave", "Home"), Palette.PinkDark, "home");
        ((RectTransform)leave.transform).Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(360, 140));
        // Leaving goes through OnNextClicked as well, so the coins are collected first.
        leave.onClick.AddListener(() => game.OnNextClicked(true));
        var play = UiKit.Button(again, "PlayAgainButton", GameText.T("dance.again", "Dance again"), Palette.Mint, "music");
        ((RectTransform)play.transform).Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(380, 140));
        play.onClick.AddListener(() => game.OnNextClicked(false));
        // These start hidden: Beats turns the panel on after the music's fade, and ShowStars turns
        // on a holder once the stars have landed.
        cont.gameObject.SetActive(false);
        again.gameObject.SetActive(false);
        done.gameObject.SetActive(false);
    }
}
