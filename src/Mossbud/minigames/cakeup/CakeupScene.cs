/*
 * Builds the whole scene in code, animators included, so the child and trigger names given here
 * must match those the other classes look up. Build makes the scenery, cake, launch point, arrow
 * and effect first, then fills the level set with candle templates, then makes the canvas, and
 * adds CakeupGame and CakeupGameManager last. The order matters, because CakeupGame searches its
 * children once and keeps what it found. BuildArrow and BuildCandle write the controllers whose
 * triggers CakeupGame and CakeupNeedle set during play.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames.Cakeup;

/// <summary>
/// The scene "DS_CakeupGame": the manager object with the play, its camera "GameCamera" over the
/// party wall far from the pet's room, the cake stand, the cake (four looks, "Cake1" to "Cake4"),
/// "NeedleTarget" at the cake's lower rim, "NeedleSource" with its cup at the bottom, "FlightArrow",
/// "WinEffect", the candle templates (one per look of the level set, under the inactive
/// "NeedleTemplates"), and the canvas with the play area, "CakeupProgressPanel" and "HiderTop".
/// </summary>
public static class CakeupScene
{
    public const string Name = FlowManager.SCENE_CAKEUP;
    /// <summary>Under the pet screen's canvas, so the top bar's counters stay in sight over the game.</summary>
    public const int CanvasSortingOrder = Profile.ProfileUiBuilder.CanvasSortingOrder - 5;
    public static readonly Vector3 Origin = new(500f, 0f, 0f);
    public const float CakeY = 1.0f, SourceY = -4.4f;
    /// <summary>How far into the cake a candle goes.</summary>
    public const float Inset = 0.25f;

    public static void Build(Scene scene)
    {
        var root = new GameObject("CakeupGameManager");
        var cam = GameSceneKit.GameCamera(root, Origin, Palette.Hex("#FFE6EF"));

        GameSceneKit.Sprite(root, "Wall", CakeupArt.Get("Wall"), Origin + new Vector3(0, 0, 8f), -100).transform.LocalScale = new Vector3(1.05f, 1.05f, 1f);
        GameSceneKit.Sprite(root, "Table", CakeupArt.Get("Table"), Origin + new Vector3(0, -6.6f, 6f), -90);
        var cakeCentre = Origin + new Vector3(0, CakeY, 0);
        GameSceneKit.Sprite(root, "Stand", CakeupArt.Get("Stand"), cakeCentre + new Vector3(0, -0.08f, 2f), -20);

        BuildCake(root, cakeCentre);
        var target = root.AddChild("NeedleTarget");
        // A thrown candle's root stops here, Inset inside the rim, so its end sinks 0.25 into the
        // cake.
        target.transform.Position = cakeCentre + new Vector3(0, -(CakeupArt.CakeRadius - Inset), 0);

        var source = root.AddChild("NeedleSource");
        // Placed before the fixer is added, which takes the position in Awake as its base. With a
        // factor of 40 it then rises by 40 * 0.01 = 0.4 over a notch, 0.6 over a banner and 1.0
        // over both.
        source.transform.Position = Origin + new Vector3(0, SourceY, 0);
        source.AddComponent<CakeupNeedleSourceFixer>(f => f.factor = 40f);
        GameSceneKit.Sprite(root, "Cup", CakeupArt.Get("Cup"), Origin + new Vector3(0, SourceY - 1.75f, 1f), 2);
        source.AddChild("FingerPos").transform.LocalPosition = new Vector3(0, -0.9f, 0);

        BuildArrow(root);
        BuildWinEffect(root, cakeCentre);

        var levelSet = CakeupLevelSet.LoadDefault();
        var templates = root.AddChild("NeedleTemplates");
        // The templates hang under an inactive object, so they are neither drawn nor updated;
        // SpawnNeedle copies them to NeedleSource, out of this holder.
        templates.SetActive(false);
        var looks = levelSet.needles.Count > 0 ? levelSet.needles : new List<string> { CakeupArt.CandleLooks[0] };
        foreach (var look in looks)
        {
            // An unknown look is drawn as the first one, but still adds its own template under its
            // own name, so needleTemplates grows by one for each entry of needles, in order.
            var known = Array.IndexOf(CakeupArt.CandleLooks, look) >= 0 ? look : CakeupArt.CandleLooks[0];
            if (known != look) Log.Error("Cakeup has no candle look \"" + look + "\"; it is drawn as " + known);
            levelSet.needleTemplates.Add(BuildCandle(templates, "Needle" + look, known));
        }

        var canvas = Canvas.Create("CakeupCanvas", new Vector2(1080, 1920), 0.5f, CanvasSortingOrder, root.transform);
        var area = UiKit.Rect(canvas.transform, "PlayArea").Stretch();
        // Fully transparent, yet a raycast target: it catches taps over the whole play area
        // without being seen.
        area.gameObject.AddComponent<UiImage>(i => { i.color = new Color(1, 1, 1, 0); i.raycastTarget = true; });
        var input = area.gameObject.AddComponent<PlayAreaInput>();
        BuildHud(canvas.transform);
        GameSceneKit.HiderTop(canvas.transform);

        // Added once the cake, target, source, arrow and effect exist, since CakeupGame.Find runs
        // a single time and a part made later would stay null.
        var game = root.AddComponent<CakeupGame>(g => g.GameCamera = cam);
        input.OnTapOrSwipe.AddListener(game.OnTapOrSwipe);
        root.AddComponent<CakeupGameManager>(m => m.levelSet = levelSet);
    }

    /// <summary>
    /// Each pair is a time in seconds and a value; the last time matches the length of the state
    /// the curve is used in.
    /// </summary>
    static AnimationCurve Curve(params (float, float)[] points) => AnimationCurve.Smooth(points);

    /// <summary>The cake with its four looks; "Cake1" to "Cake4" show one each.</summary>
    static void BuildCake(GameObject root, Vector3 centre)
    {
        var cake = root.AddChild("Cake");
        cake.transform.Position = centre;
        var controller = new AnimatorController();
        for (int look = 1; look <= 4; look++)
        {
            var picture = cake.AddChild("Look" + look);
            picture.AddComponent<SpriteRenderer>(r => { r.Sprite = CakeupArt.Get("Cake" + look); r.SortingOrder = 6; });
            picture.SetActive(look == 1);
            controller.Trigger("Cake" + look);
        }
        for (int look = 1; look <= 4; look++)
        {
            // A for loop has one variable for all its turns, so a lambda run after the loop would
            // read 5; the copy keeps each state's own number.
            int shown = look;
            controller.State("Look" + look, 1f, s =>
            {
                // Each state sets all four pictures, so for look 3 "Look3" goes on and the other
                // three go off, whatever showed before.
                for (int k = 1; k <= 4; k++) s.Active("Look" + k, k == shown);
            }, loop: true);
            controller.Transition(AnimatorController.AnyState, "Look" + look, t => t.When("Cake" + look));
        }
        controller.Default("Look1");
        cake.AddComponent<Animator>(a => a.controller = controller);
        // The cake is a direct child of the root, where CakeupGame.Find looks for the
        // CakeupCylinder; deeper down it would not be found.
        cake.AddComponent<CakeupCylinder>();
    }

    /// <summary>"FlightArrow": bobs between the cup and the cake; "Appear" pops it in, "Disappear" fades it.</summary>
    static void BuildArrow(GameObject root)
    {
        var arrow = root.AddChild("FlightArrow");
        arrow.transform.Position = Origin + new Vector3(0, -2.55f, 0.5f);
        var pic = arrow.AddChild("Picture");
        pic.AddComponent<SpriteRenderer>(r => { r.Sprite = CakeupArt.Get("Arrow"); r.SortingOrder = 3; });
        // After "Disappear" the arrow rests in "Gone", active but invisible, until
        // CakeupGame.ShowArrow sets "Appear". "Appear" holds the picture at offset 0 and ends at
        // alpha 0.9 and scale 1, the values "Idle" starts from, so the change shows no jump.
        arrow.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Appear").Trigger("Disappear")
            .State("Idle", 1f, s => s.Move("Picture", null, Curve((0f, 0f), (0.5f, 0.18f), (1f, 0f))).Alpha("Picture", 0.9f, 0.9f).Scale("Picture", 1f, 1f), loop: true)
            .State("Appear", 0.3f, s => s.Move("Picture", null, AnimationCurve.Constant(0f, 0.3f, 0f)).Alpha("Picture", 0f, 0.9f).Scale("Picture", Curve((0f, 0.6f), (0.2f, 1.1f), (0.3f, 1f))))
            .State("Disappear", 0.3f, s => s.Alpha("Picture", 0.9f, 0f))
            .State("Gone", 1f, s => s.Alpha("Picture", 0f, 0f), loop: true)
            .Transition(AnimatorController.AnyState, "Appear", t => t.When("Appear"))
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear"))
            .Transition("Appear", "Idle", exitTime: 1f)
            .Transition("Disappear", "Gone", exitTime: 1f)
            .Default("Idle"));
    }

    /// <summary>"WinEffect": confetti bursting from the cake.</summary>
    static void BuildWinEffect(GameObject root, Vector3 centre)
    {
        var fx = root.AddChild("WinEffect");
        fx.transform.Position = centre + new Vector3(0, 0, -1f);
        VfxTemplates.Burst(fx, "Confetti", 46, Palette.Hex("#F2679A"), Palette.Hex("#F5C63C"), 7f, 0.26f, 1.3f, 6f);
        VfxTemplates.Burst(fx, "Confetti2", 36, Palette.Hex("#58A8EE"), Palette.Hex("#4FCB9A"), 6f, 0.22f, 1.3f, 6f, 180f, 0.12f);
        // One element covers both bursts; CakeupGame shows it when a won round's end delay is over
        // and hides it in Clear.
        fx.AddComponent<VFXElement>();
    }

    /// <summary>
    /// A candle template: the root is the end that goes into the cake; the wax "Body" and the "Flame"
    /// hang below it, the trigger circle sits just outside the rim, "PlaceVFX" and "HitVFX" are its
    /// bursts, and the animator plays "Idle", "Placed", "Explode" and "Fade".
    /// </summary>
    static CakeupNeedle BuildCandle(GameObject holder, string name, string look)
    {
        var candle = holder.AddChild(name);
        float l = CakeupArt.CandleLength;
        var body = candle.AddChild("Body");
        // Centred half a length down, so the wax runs from the root at 0 to -l; the flame sits 0.2
        // beyond that, turned to point away from the cake.
        body.transform.LocalPosition = new Vector3(0, -l / 2f, 0);
        body.AddComponent<SpriteRenderer>(r => { r.Sprite = CakeupArt.Get("Candle" + look); r.SortingOrder = 4; });
        var flame = candle.AddChild("Flame");
        flame.transform.LocalPosition = new Vector3(0, -l - 0.2f, 0);
        flame.transform.LocalEulerAngles = new Vector3(0, 0, 180f);
        flame.AddComponent<SpriteRenderer>(r => { r.Sprite = CakeupArt.Get("Flame"); r.SortingOrder = 4; });
        // The centre lies at -0.25 - 0.2 = -0.45 and the radius is 0.2, so the circle runs from
        // -0.25, where the rim is once the candle sticks, to -0.65. Two candles of scale 1 meet
        // when their circle centres are less than 0.4 apart.
        candle.AddComponent<CircleCollider2D>(c => { c.Radius = 0.2f; c.Offset = new Vector2(0, -Inset - 0.2f); c.IsTrigger = true; });

        var place = candle.AddChild("PlaceVFX");
        place.transform.LocalPosition = new Vector3(0, -Inset, -0.5f);
        VfxTemplates.Burst(place, "Crumbs", 12, Palette.Hex("#FFFFFF"), Palette.Hex("#FFE1EC"), 2.5f, 0.16f, 0.4f, 3f);
        place.AddComponent<VFXElement>();
        place.SetActive(false);
        var hit = candle.AddChild("HitVFX");
        hit.transform.LocalPosition = new Vector3(0, -Inset, -0.5f);
        VfxTemplates.Burst(hit, "Sparks", 18, Palette.Hex("#FFD66B"), Palette.Hex("#FF7A3C"), 4f, 0.2f, 0.45f, 2f);
        hit.AddComponent<VFXElement>();
        hit.SetActive(false);

        var needle = candle.AddComponent<CakeupNeedle>();
        // A pooled candle comes back through "Idle", which resets alpha, tint and scale and so
        // undoes a past "Explode" or "Fade"; without it the candle would stay in "Gone", active
        // but invisible. "Explode" lasts 0.6 s, the same as FAIL_FLY_DURATION, so the candle
        // vanishes as its fall ends.
        candle.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Idle").Trigger("Placed").Trigger("Explode").Trigger("Fade")
            .State("Idle", 0.6f, s => s.Alpha("Body", 1f, 1f).Alpha("Flame", 1f, 1f).Tint("Body", Color.White, Color.White)
                .Scale("Body", 1f, 1f)
                .Scale("Flame", Curve((0f, 1f), (0.2f, 1.12f), (0.4f, 0.92f), (0.6f, 1f)), Curve((0f, 1f), (0.3f, 0.9f), (0.6f, 1f))), loop: true)
            .State("Placed", 0.25f, s => s.Alpha("Body", 1f, 1f).Alpha("Flame", 1f, 1f)
                .Scale("Body", Curve((0f, 1f), (0.08f, 1.25f), (0.25f, 1f)), Curve((0f, 1f), (0.08f, 0.88f), (0.25f, 1f))))
            .State("Explode", 0.6f, s => s.Tint("Body", Color.White, Palette.Hex("#FF9A9A"))
                .Alpha("Body", Curve((0f, 1f), (0.35f, 1f), (0.6f, 0f))).Alpha("Flame", 1f, 0f).Scale("Flame", 1f, 0.2f))
            .State("Fade", 0.4f, s => s.Alpha("Body", 1f, 0f).Alpha("Flame", 1f, 0f))
            .State("Gone", 1f, s => s.Alpha("Body", 0f, 0f).Alpha("Flame", 0f, 0f), loop: true)
            .Transition(AnimatorController.AnyState, "Idle", t => t.When("Idle"))
            .Transition(AnimatorController.AnyState, "Placed", t => t.When("Placed"))
            .Transition(AnimatorController.AnyState, "Explode", t => t.When("Explode"))
            .Transition(AnimatorController.AnyState, "Fade", t => t.When("Fade"))
            .Transition("Placed", "Idle", exitTime: 1f)
            .Transition("Explode", "Gone", exitTime: 1f)
            .Transition("Fade", "Gone", exitTime: 1f)
            .Default("Idle"));
        return needle;
    }

    /// <summary>"CakeupProgressPanel": pause, score, coins and exit on top; the round, the candles' bar and the lives below.</summary>
    static void BuildHud(Transform canvas)
    {
        // CakeupGameManager finds the panel by this name, and the panel finds "CakeupProgressBar"
        // by its own; renaming either here alone breaks the lookup.
        var panel = UiKit.Rect(canvas, "CakeupProgressPanel").Stretch();
        var hud = panel.gameObject.AddComponent<CakeupProgressPanel>();
        GameSceneKit.HudTop(panel, hud.OnPressPause);
        LivesProgressPanel.BuildLivesView(panel, GameHudKit.TopRight, new Vector2(-40, -250));
        GameHudBars.ProgressBar(panel, "CakeupProgressBar", GameHudKit.Top, new Vector2(0, -250), new Vector2(440, 100), Palette.Hex("#F2679A"));
        GameHudKit.RoundCoinsPanel(panel, GameHudKit.Centre, new Vector2(0, 200));
    }
}
