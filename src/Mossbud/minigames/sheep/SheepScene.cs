/*
 * Builds the counting game's object tree in code: the canvas and its parts first, then the play
 * and manager components on the root. The play code finds many of these parts by name, such as
 * "SheepGrid", "AnswerText" or "CoinsSrc", so a renamed object must be renamed in that lookup too.
 * The same holds for animator triggers: the controllers here define them, and SheepGame, SheepItem
 * and SheepAnswer fire them by string. Button presses go the other way, through listeners wired
 * here to SheepAnswer.OnPress and the HUD's OnPressPause.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames.Sheep;

/// <summary>
/// The scene "DS_SheepCount": the manager object with the counting play, and its canvas with the
/// night meadow, the HUD "SheepProgressPanel", the grid "SheepGrid" of 48 sheep, the three answer
/// buttons, "Feedback", "Instruction" and the tutorial overlay "HiderTop".
/// </summary>
public static class SheepScene
{
    public const string Name = "DS_SheepCount";
    /// <summary>
    /// The product, 48, must stay at or above SheepGame.MinSheep (35), or the manager reports a
    /// content error. It must also exceed 45 for later rounds to draw from the whole grid. With 6
    /// columns the middle block, indexes 14 to 34, runs from the third row to the sixth.
    /// </summary>
    public const int Columns = 6, Rows = 8;
    /// <summary>
    /// Under the pet screen's canvas (<see cref="Profile.ProfileUiBuilder.CanvasSortingOrder"/>), whose
    /// pet-coin counter the reward screen and the pause popup show over the game and fly coins to.
    /// </summary>
    public const int CanvasSortingOrder = Profile.ProfileUiBuilder.CanvasSortingOrder - 5;

    /// <summary>
    /// Anchors are fractions of the parent with y 1 at the top, so offsets from Top are negative to
    /// go down.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Build(Scene scene)
    {
        var root = new GameObject("SheepGameManager");
        var canvas = Canvas.Create("SheepCanvas", new Vector2(1080, 1920), 0.5f, CanvasSortingOrder, root.transform);
        var c = canvas.transform;
        // The meadow is 270 by 480, a quarter of the canvas's reference size, so at that size it
        // stretches without distortion.
        UiKit.Image(c, "Background", SheepArt.Get("Meadow")).rectTransform.Stretch();

        BuildGrid(c);
        BuildAnswers(c);
        BuildHud(c);

        // SheepGame.Awake switches this off by name; ShowAlarm switches it on when less than 0.35
        // s of the round is left, and a press that counts as a try switches it off again.
        var feedback = UiKit.Panel(c, "Feedback", Palette.PinkDark, false, 2f).rectTransform;
        feedback.Place(Top, new Vector2(0, -530), new Vector2(420, 90));
        UiKit.Label(feedback, "Text", GameText.T("sheep.hurry", "Hurry up!"), TextStyle.Heading with { Color = Color.White }).rectTransform.Stretch();
        feedback.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(0.5f, 1.12f));

        var instruction = UiKit.Panel(c, "Instruction", Color.White.WithAlpha(0.92f), true, 2f).rectTransform;
        instruction.Place(Top, new Vector2(0, -420), new Vector2(700, 100));
        UiKit.Label(instruction, "Text", GameText.T("sheep.instruction", "How many sheep?"), TextStyle.Heading).rectTransform.Stretch();
        instruction.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        // "Show" plays by default when the banner appears and passes into the looping "Shown".
        // SheepGame fires "Hide" once a round's result has been displayed.
        instruction.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Hide")
            .State("Show", 0.4f, s => s.Alpha("", 0f, 1f).Scale("", 0.8f, 1f, Ease.OutBack))
            .State("Shown", 1f, loop: true)
            .State("Hide", 0.3f, s => s.Alpha("", 1f, 0f).Active("", true))
            .Transition("Show", "Shown", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Hide", t => t.When("Hide"))
            .Default("Show"));
        instruction.gameObject.AddComponent<PopupEntrance>();

        // The first right count hides this overlay through SheepGameManager.CountRight. Neither
        // its image nor its group takes presses, so it does not get in the way of the controls.
        var hider = UiKit.Rect(c, "HiderTop", Top, Vector2.Zero, new Vector2(1080, 400));
        hider.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Gradient); i.color = new Color(0.1f, 0.06f, 0.2f, 0.6f); i.raycastTarget = false; });
        hider.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        hider.gameObject.AddComponent<Hider>(h => { h.FadeInDuration = 0.5f; h.FadeOutDuration = 0.4f; });

        // The components come after the canvas because SheepGame.Awake searches the root's
        // children for the grid, sheep, answers and banners, and the manager's FindParts looks for
        // SheepGame on the same object.
        root.AddComponent<SheepGame>();
        root.AddComponent<SheepGameManager>();
    }

    /// <summary>"SheepGrid": 48 sheep, 6 across and 8 down, each swaying around its cell.</summary>
    static void BuildGrid(Transform canvas)
    {
        var grid = UiKit.Rect(canvas, "SheepGrid", Top, new Vector2(0, -560), new Vector2(1000, 900));
        // SheepGame.Freeze sets this group's alpha to 0 to hide the sheep during a pause, so they
        // cannot be counted while the clock stands.
        grid.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        // A cell is about 166.7 wide and 112.5 high. Rows shift by 0.18 of a cell to either side,
        // so the first sheep of row 0 sits at x -446.7 and that of row 1 at -386.7.
        float cw = 1000f / Columns, ch = 900f / Rows;
        for (int r = 0; r < Rows; r++)
            for (int col = 0; col < Columns; col++)
            {
                // Every other row sits half a cell over, like a flock rather than a table.
                float x = (col + 0.5f) * cw - 500f + (r % 2 == 0 ? -cw * 0.18f : cw * 0.18f);
                // Measured from the grid's centre: row 0 lies at 393.75 and row 7 at -393.75.
                float y = 450f - (r + 0.5f) * ch;
                // Sheep are created row by row, the order SheepGame's middle block counts on.
                // Their boxes are a tenth higher than a cell, so neighbouring rows overlap a
                // little.
                BuildSheep(grid, "Sheep" + (r * Columns + col + 1), new Vector2(x, y), new Vector2(cw * 0.98f, ch * 1.1f));
            }
    }

    /// <summary>A sheep of the grid: its pop ("Show", "Disappear") on the item, its look on "SheepImage".</summary>
    public static SheepItem BuildSheep(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        // Two nested objects share the motion: the outer one pops by scale, while SheepItem drifts
        // and tilts the inner "SheepImage" around the cell's centre.
        var rt = UiKit.Rect(parent, name, Centre, pos, size);
        var image = UiKit.Image(rt, "SheepImage", SheepArt.Look(1));
        image.preserveAspect = true;
        image.rectTransform.Place(Centre, Vector2.Zero, size);
        // SheepLook reads "SheepIndex" from this inner animator, on its own object. SheepItem.Show
        // writes the same number to the outer one.
        image.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Int("SheepIndex", 1).Trigger("Show")
            .State("Idle", 1f, loop: true)
            .State("Show", 0.3f, s => s.Rotate("", Curve((0f, -12f), (0.15f, 8f), (0.3f, 0f))))
            .Transition(AnimatorController.AnyState, "Show", t => t.When("Show"))
            .Transition("Show", "Idle", exitTime: 1f)
            .Default("Idle"));
        image.gameObject.AddComponent<SheepLook>();
        // "Waiting" and "Gone" both hold scale 0, so a sheep used again next round stays unseen
        // until its delay has passed and SheepItem fires "Show". "Disappear" lasts 0.3 s, within
        // the 0.5 s SheepGame waits before the next round.
        rt.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Int("SheepIndex", 1).Trigger("Show").Trigger("Disappear")
            .State("Waiting", 0.1f, s => s.Scale("", 0f, 0f), loop: true)
            .State("Show", 0.35f, s => s.Scale("", Curve((0f, 0f), (0.2f, 1.2f), (0.35f, 1f))))
            .State("Shown", 1f, s => s.Scale("", 1f, 1f), loop: true)
            .State("Disappear", 0.3f, s => s.Scale("", Curve((0f, 1f), (0.1f, 1.1f), (0.3f, 0f))))
            .State("Gone", 0.1f, s => s.Scale("", 0f, 0f), loop: true)
            .Transition(AnimatorController.AnyState, "Show", t => t.When("Show"))
            .Transition("Show", "Shown", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear"))
            .Transition("Disappear", "Gone", exitTime: 1f)
            .Default("Waiting"));
        rt.gameObject.AddComponent<PopupEntrance>(p => p.state = "Waiting");
        var item = rt.gameObject.AddComponent<SheepItem>();
        // The sheep is returned switched off; SheepItem.Show switches it on. SheepGame still finds
        // it because its search includes inactive children.
        rt.gameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Pairs are time in seconds, then value.
    /// </summary>
    static AnimationCurve Curve(params (float, float)[] points) => AnimationCurve.Smooth(points);

    /// <summary>Three number bubbles; each answers through its <c>OnPress</c>.</summary>
    static void BuildAnswers(Transform canvas)
    {
        var answers = UiKit.Rect(canvas, "Answers", Bottom, new Vector2(0, 110), new Vector2(1000, 300));
        // Three buttons match the three values SheepGame deals out: the right number and two wrong
        // ones. They stand at x -320, 0 and 320, which leaves 70 between their 250 wide boxes.
        for (int i = 0; i < 3; i++)
        {
            var rt = UiKit.Rect(answers, "Answer" + (i + 1), Centre, new Vector2((i - 1) * 320, 0), new Vector2(250, 250));
            var bubble = UiKit.Image(rt, "Bubble", SheepArt.Get("Bubble"));
            bubble.raycastTarget = true;
            bubble.rectTransform.Stretch();
            // The label is a child of the bubble, so it scales and shakes along with it.
            // SheepAnswer.Set replaces the "0".
            var text = UiKit.Label(bubble.rectTransform, "AnswerText", "0", TextStyle.Counter with { Size = 110, Color = Palette.Ink, Outline = default });
            text.rectTransform.Stretch();
            // An empty marker that tells the HUD where the round's coins appear. It sits beside
            // the bubble in the tree, not under it, so the bubble's animation does not move it.
            UiKit.Rect(rt, "CoinsSrc", Top, new Vector2(0, 40), new Vector2(10, 10));
            var button = rt.gameObject.AddComponent<Button>(b => { b.targetGraphic = bubble; });
            var answer = rt.gameObject.AddComponent<SheepAnswer>();
            button.onClick.AddListener(answer.OnPress);
            rt.gameObject.AddComponent<Animator>(a => a.controller = AnswerAnimation());
        }
    }

    /// <summary>
    /// The tracks act on "Bubble", not on the button's root. "Wait" jumps to "Hidden" from whatever
    /// state the last round left, and "Hidden" and "Show" tint the bubble white again after a green
    /// or pink result. "Right", "Wrong" and "Reveal" have no timed exit, so the result stays until
    /// another trigger, normally "Hide", which shrinks the bubble in 0.25 s and rests in "Hidden".
    /// </summary>
    static AnimatorController AnswerAnimation() => new AnimatorController()
        .Trigger("Wait").Trigger("Show").Trigger("Hide").Trigger("Right").Trigger("Wrong").Trigger("Reveal")
        .State("Hidden", 0.1f, s => s.Scale("Bubble", 0f, 0f).Tint("Bubble", Color.White, Color.White), loop: true)
        .State("Show", 0.35f, s => s.Scale("Bubble", Curve((0f, 0f), (0.22f, 1.15f), (0.35f, 1f))).Tint("Bubble", Color.White, Color.White))
        .State("Shown", 1.6f, s => s.Scale("Bubble", Curve((0f, 1f), (0.8f, 1.04f), (1.6f, 1f))), loop: true)
        .State("Right", 0.5f, s => s.Scale("Bubble", Curve((0f, 1f), (0.18f, 1.3f), (0.5f, 1.12f))).Tint("Bubble", Color.White, Palette.Hex("#9FF0C8")))
        .State("Wrong", 0.5f, s => s.Rotate("Bubble", Curve((0f, 0f), (0.1f, 14f), (0.2f, -14f), (0.3f, 10f), (0.4f, -6f), (0.5f, 0f))).Tint("Bubble", Color.White, Palette.Hex("#FFB0C4")))
        .State("Reveal", 0.8f, s => s.Scale("Bubble", Curve((0f, 1f), (0.4f, 1.18f), (0.8f, 1.08f))).Tint("Bubble", Color.White, Palette.Hex("#9FF0C8")))
        .State("Hide", 0.25f, s => s.Scale("Bubble", Curve((0f, 1f), (0.25f, 0f))))
        .Transition(AnimatorController.AnyState, "Hidden", t => t.When("Wait"))
        .Transition(AnimatorController.AnyState, "Show", t => t.When("Show"))
        .Transition("Show", "Shown", exitTime: 1f)
        .Transition(AnimatorController.AnyState, "Right", t => t.When("Right"))
        .Transition(AnimatorController.AnyState, "Wrong", t => t.When("Wrong"))
        .Transition(AnimatorController.AnyState, "Reveal", t => t.When("Reveal"))
        .Transition(AnimatorController.AnyState, "Hide", t => t.When("Hide"))
        .Transition("Hide", "Hidden", exitTime: 1f)
        .Default("Hidden");

    /// <summary>"SheepProgressPanel": pause, score, coins and exit on top; the round and the clock bar below.</summary>
    static void BuildHud(Transform canvas)
    {
        var panel = UiKit.Rect(canvas, "SheepProgressPanel").Stretch();
        var hud = panel.gameObject.AddComponent<SheepProgressPanel>();
        // OnPressPause freezes SheepGame before it opens the pause panel; an app pause takes the
        // same path.
        GameHudKit.PauseButton(panel, hud.OnPressPause);
        GameHudKit.ExitButton(panel);
        GameHudKit.ScorePanel(panel, Top, new Vector2(-90, -40));
        GameHudKit.CoinsPanel(panel, GameHudKit.TopRight, new Vector2(-170, -64));
        GameHudKit.RoundNumber(panel, GameHudKit.TopLeft, new Vector2(40, -230), new Vector2(200, 150));
        // The HUD finds this bar by its GameClockBar type, not by name.
        GameHudKit.ClockBar(panel, GameHudKit.TopLeft, new Vector2(270, -250), 770);
        // The centre is just a starting place: ShowRoundCoins moves the panel to the pressed
        // answer's "CoinsSrc" before showing it.
        GameHudKit.RoundCoinsPanel(panel, Centre, Vector2.Zero);
    }
}
