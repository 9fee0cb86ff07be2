/*
 * Assembles the Muncher scene as one tree of named objects: the playfield around an offset origin,
 * two floor markers, and a canvas with the gestures and the HUD. Build works from the scenery
 * through the basket and the item template to the HUD, then attaches the game and its manager to
 * the root. The names act as a contract: MuncherGame searches for its parts by name and the
 * animation clips reach children by path, so a rename has to be made on both sides. No state is
 * kept here apart from fixed values.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames.Muncher;

/// <summary>
/// The scene "DS_MuncherGame": the manager object with the playfield, its camera "GameCamera" over
/// "Arena" (the sky, the lanes, "GroundAnchor", "BasketSpots" with five columns, "Basket" and
/// "ItemsHolder" with the template item) far from the pet's room, the floor markers "FloorPos" and
/// "FloorPosBomb", and the canvas with the play area ("PlayArea", the gestures), "MuncherProgressPanel"
/// and "HiderTop".
/// </summary>
public static class MuncherScene
{
    public const string Name = FlowManager.SCENE_MUNCHER;
    /// <summary>Under the pet screen's canvas, so the top bar's counters stay in sight over the game.</summary>
    public const int CanvasSortingOrder = Profile.ProfileUiBuilder.CanvasSortingOrder - 5;
    /// <summary>
    /// Added to world positions throughout Build, so the playfield moves as a whole when this
    /// changes; LocalPosition offsets must leave it out.
    /// </summary>
    public static readonly Vector3 Origin = new(300f, 0f, 0f);
    /// <summary>
    /// The manager's ContentError rejects a playfield with fewer than two columns.
    /// </summary>
    public const int Columns = 5;
    public const float ColumnSpacing = 1.6f;
    public const float BasketY = -5.1f;
    /// <summary>
    /// A bomb's floor lies 1.3 below the food's; MuncherGame.GetFloorPos picks between the two
    /// markers placed at these heights.
    /// </summary>
    public const float FloorY = -6.3f, FloorBombY = -7.6f;
    public const float SpawnY = 9f;

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// MuncherGame.Find searches the tree once and remembers that it did, so the parts it looks up
    /// are built before that component is added.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = new GameObject("MuncherGameManager");
        var cam = GameSceneKit.GameCamera(root, Origin, Palette.Hex("#FFEAF1"));

        var arena = root.AddChild("Arena");
        arena.transform.Position = Origin;
        Sprite(arena, "Sky", MuncherArt.Get("Sky"), Origin + new Vector3(0, 0, 8f), -100).transform.LocalScale = new Vector3(1.05f, 1.05f, 1f);
        // Find takes each direct child as a column, in child order. Anything else put directly
        // under this object would become a column too.
        var spots = arena.AddChild("BasketSpots");
        for (int i = 0; i < Columns; i++)
        {
            // Centres the row on the origin: with five columns, i - 2 times 1.6 gives -3.2, -1.6,
            // 0, 1.6, 3.2. Dividing by 2f keeps the half step an even count needs. The last column
            // is the rightmost, and that is where the tutorial drops its food.
            float x = (i - (Columns - 1) / 2f) * ColumnSpacing;
            var spot = spots.AddChild("Spot" + (i + 1));
            spot.transform.Position = Origin + new Vector3(x, BasketY, 0f);
            // The lane hangs under its spot rather than beside it, which keeps it out of the
            // column list.
            var lane = Sprite(spot, "Lane", MuncherArt.Get("Lane"), Origin + new Vector3(x, 1.8f, 6f), -90);
            lane.transform.LocalScale = new Vector3(1.2f, 1.1f, 1f);
        }
        // MuncherGame.Fix moves this anchor to the height of FloorPos, and the ground picture
        // follows as its child.
        var ground = arena.AddChild("GroundAnchor");
        ground.transform.Position = Origin + new Vector3(0, FloorY, 0);
        Sprite(ground, "Ground", MuncherArt.Get("Ground"), Origin + new Vector3(0, FloorY - 1.0f, 4f), -60).transform.LocalScale = new Vector3(1f, 1f, 1f);

        BuildBasket(arena);
        var holder = arena.AddChild("ItemsHolder");
        holder.transform.Position = Origin + new Vector3(0, SpawnY, 0);
        BuildItem(holder);

        // Fix reads this marker and writes GroundAnchor, so the marker stays outside the anchor it
        // steers.
        root.AddChild("FloorPos").transform.Position = Origin + new Vector3(0, FloorY, 0);
        root.AddChild("FloorPosBomb").transform.Position = Origin + new Vector3(0, FloorBombY, 0);

        var canvas = Canvas.Create("MuncherCanvas", new Vector2(1080, 1920), 0.5f, CanvasSortingOrder, root.transform);
        var area = UiKit.Rect(canvas.transform, "PlayArea").Stretch();
        // Alpha 0 keeps the area invisible, while raycastTarget still lets it receive the presses
        // and drags that MuncherMover handles.
        area.gameObject.AddComponent<UiImage>(i => { i.color = new Color(1, 1, 1, 0); i.raycastTarget = true; });
        area.gameObject.AddComponent<MuncherMover>();
        BuildHud(canvas.transform);
        GameSceneKit.HiderTop(canvas.transform);

        // The order of both lists sets the difficulty's variety: step 0 draws from the first two
        // foods, step 1 from the first four. Bombs use the first germ until rnd is 3, when the
        // second joins. An empty list trips ContentError.
        root.AddComponent<MuncherGame>(g =>
        {
            g.GameCamera = cam;
            g.foodOptions = MuncherArt.Foods();
            g.bombOptions = MuncherArt.Germs();
        });
        // Shares the root with MuncherGame because FindParts fetches the game with GetComponent.
        root.AddComponent<MuncherGameManager>();
    }

    static GameObject Sprite(GameObject parent, string name, Sprite sprite, Vector3 position, int order) =>
        GameSceneKit.Sprite(parent, name, sprite, position, order);

    /// <summary>
    /// Each pair is a time in seconds, then the value at that time.
    /// </summary>
    static AnimationCurve Curve(params (float, float)[] points) => AnimationCurve.Smooth(points);

    /// <summary>The pet with its open mouth: the collider over the mouth, "ItemDest" in it and "MidwayPos" above it.</summary>
    static void BuildBasket(GameObject arena)
    {
        var basket = arena.AddChild("Basket");
        basket.transform.Position = Origin + new Vector3(0, BasketY, 0);
        // Half the width plus an item's radius is 0.6 + 0.42 = 1.02, less than the 1.6 between
        // columns, so a basket resting on its column doesn't touch food falling in the next one.
        basket.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.2f, 0.5f); b.Offset = new Vector2(0f, 0.15f); });
        // Mouth and eyes are children of the body, so its squash and tilt carry the face along,
        // while the collider on the basket itself keeps its shape.
        var body = basket.AddChild("Body");
        body.transform.LocalPosition = new Vector3(0, -0.55f, 0.2f);
        body.AddComponent<SpriteRenderer>(r => { r.Sprite = MuncherArt.Get("PetBody"); r.SortingOrder = 5; });
        var mouth = body.AddChild("Mouth");
        mouth.transform.LocalPosition = new Vector3(0, 0.62f, -0.05f);
        mouth.AddComponent<SpriteRenderer>(r => { r.Sprite = MuncherArt.Get("Mouth"); r.SortingOrder = 6; });
        var eyes = body.AddChild("Eyes");
        // The Look layer's clips repeat this 1.32 as the eyes' resting height; change them
        // together or the eyes jump.
        eyes.transform.LocalPosition = new Vector3(0, 1.32f, -0.05f);
        eyes.AddComponent<SpriteRenderer>(r => { r.Sprite = MuncherArt.Get("PetEyes"); r.SortingOrder = 7; });
        var dest = basket.AddChild("ItemDest");
        dest.transform.LocalPosition = new Vector3(0, 0.1f, 0);
        // Relative to ItemDest, so it ends up 1.0 above the basket's own position.
        dest.AddChild("MidwayPos").transform.LocalPosition = new Vector3(0, 0.9f, 0);
        basket.AddChild("FingerPos").transform.LocalPosition = new Vector3(0, -0.3f, 0);
        basket.AddComponent<MuncherBasket>();
        // Munch and Miss can start from any state and return to Idle after one pass. Idle also
        // holds the body's rotation at 0 and the mouth's scale at 1, which clears a tilt left by a
        // Miss that Munch cut short. The second layer drives just the eyes, so looking up carries
        // on during either: LookUp raises them by 0.1 over 0.2 seconds, and clearing it returns
        // them to Ahead.
        basket.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Munch").Trigger("Miss").Bool("LookUp")
            .State("Idle", 1.6f, s => s.Scale("Body", Curve((0f, 1f), (0.8f, 1.03f), (1.6f, 1f)), Curve((0f, 1f), (0.8f, 0.97f), (1.6f, 1f))).Rotate("Body", 0f, 0f)
                .Scale("Body/Mouth", 1f, 1f), loop: true)
            .State("Munch", 0.36f, s => s
                .Scale("Body/Mouth", Curve((0f, 1f), (0.12f, 0.9f), (0.36f, 1f)), Curve((0f, 1f), (0.12f, 0.25f), (0.24f, 1.15f), (0.36f, 1f)))
                .Scale("Body", Curve((0f, 1f), (0.12f, 1.08f), (0.36f, 1f)), Curve((0f, 1f), (0.12f, 0.92f), (0.36f, 1f))))
            .State("Miss", 0.5f, s => s
                .Rotate("Body", Curve((0f, 0f), (0.08f, 8f), (0.18f, -8f), (0.3f, 5f), (0.5f, 0f)))
                .Scale("Body/Mouth", Curve((0f, 1f), (0.15f, 0.7f), (0.5f, 1f))))
            .Transition(AnimatorController.AnyState, "Munch", t => t.When("Munch"))
            .Transition("Munch", "Idle", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Miss", t => t.When("Miss"))
            .Transition("Miss", "Idle", exitTime: 1f)
            .Default("Idle")
            .Layer("Look")
            .State("Ahead", 0.2f, s => s.Move("Body/Eyes", new Vector2(0, 1.32f), new Vector2(0, 1.32f)), loop: true, layer: 1)
            .State("Up", 0.2f, s => s.Move("Body/Eyes", new Vector2(0, 1.32f), new Vector2(0, 1.42f)), layer: 1)
            .State("LookingUp", 1f, s => s.Move("Body/Eyes", new Vector2(0, 1.42f), new Vector2(0, 1.42f)), loop: true, layer: 1)
            .Transition("Ahead", "Up", t => t.When("LookUp"), layer: 1)
            .Transition("Up", "LookingUp", exitTime: 1f, layer: 1)
            .Transition("Up", "Ahead", t => t.WhenNot("LookUp"), layer: 1)
            .Transition("LookingUp", "Ahead", t => t.WhenNot("LookUp"), layer: 1)
            .Default("Ahead", 1));
    }

    /// <summary>The template item: "Icon", "Bottom", a circle, the burst, and "Smash", "Explode", "Fade" with the flag "Bomb".</summary>
    static void BuildItem(GameObject holder)
    {
        // Find switches this item off and makes it the first of the pool; SpawnNow clones it when
        // no pooled item is asleep, so parts added here reach the clones as well.
        var item = holder.AddChild("Item");
        item.AddComponent<CircleCollider2D>(c => c.Radius = 0.42f);
        var icon = item.AddChild("Icon");
        // The clips animate the icon's scale from this same 0.8, so a new size must be entered
        // there too.
        icon.transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        icon.AddComponent<SpriteRenderer>(r => { r.Sprite = GamePictures.Get(GamePictures.Foods[0]); r.SortingOrder = 10; });
        item.AddChild("Bottom").transform.LocalPosition = new Vector3(0, -0.45f, 0);
        var boom = item.AddChild("Boom");
        boom.AddComponent<SpriteRenderer>(r => { r.Sprite = MuncherArt.Get("Boom"); r.SortingOrder = 11; });
        boom.SetActive(false);
        item.AddComponent<MuncherFallingItem>();
        // Fall starts Falling or Germ depending on Bomb, so the flag has to be right when the
        // trigger fires. Smash, Explode and Fade each play once and end in Done, which keeps the
        // icon transparent and the burst off. Because items are reused, Falling and Germ restore
        // the icon's alpha and scale and hide the burst again.
        item.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Bool("Bomb").Trigger("Fall").Trigger("Smash").Trigger("Explode").Trigger("Fade")
            .State("Falling", 1.2f, s => s.Rotate("Icon", Curve((0f, -6f), (0.6f, 6f), (1.2f, -6f))).Scale("Icon", 0.8f, 0.8f).Alpha("Icon", 1f, 1f).Active("Boom", false), loop: true)
            .State("Germ", 0.5f, s => s.Rotate("Icon", Curve((0f, -10f), (0.25f, 10f), (0.5f, -10f))).Scale("Icon", Curve((0f, 0.8f), (0.25f, 0.88f), (0.5f, 0.8f))).Alpha("Icon", 1f, 1f).Active("Boom", false), loop: true)
            .State("Smash", 0.8f, s => s.Rotate("Icon", 0f, 0f)
                .Scale("Icon", Curve((0f, 0.8f), (0.1f, 1.15f), (0.8f, 1.2f)), Curve((0f, 0.8f), (0.1f, 0.3f), (0.8f, 0.25f)))
                .Alpha("Icon", Curve((0f, 1f), (0.4f, 1f), (0.8f, 0f))))
            .State("Explode", 0.6f, s => s.Active("Boom", true)
                .Scale("Boom", Curve((0f, 0.3f), (0.25f, 1.6f), (0.6f, 2f))).Alpha("Boom", Curve((0f, 1f), (0.3f, 1f), (0.6f, 0f)))
                .Scale("Icon", Curve((0f, 0.8f), (0.12f, 1.1f), (0.25f, 0f))))
            .State("Fade", 0.5f, s => s.Alpha("Icon", 1f, 0f))
            .State("Done", 1f, s => s.Alpha("Icon", 0f, 0f).Active("Boom", false), loop: true)
            .Transition(AnimatorController.AnyState, "Falling", t => t.When("Fall").WhenNot("Bomb"))
            .Transition(AnimatorController.AnyState, "Germ", t => t.When("Fall").When("Bomb"))
            .Transition(AnimatorController.AnyState, "Smash", t => t.When("Smash"))
            .Transition(AnimatorController.AnyState, "Explode", t => t.When("Explode"))
            .Transition(AnimatorController.AnyState, "Fade", t => t.When("Fade"))
            .Transition("Smash", "Done", exitTime: 1f)
            .Transition("Explode", "Done", exitTime: 1f)
            .Transition("Fade", "Done", exitTime: 1f)
            .Default("Falling"));
    }

    /// <summary>"MuncherProgressPanel": pause, score, coins and exit on top; the step and the lives below.</summary>
    static void BuildHud(Transform canvas)
    {
        var panel = UiKit.Rect(canvas, "MuncherProgressPanel").Stretch();
        // Created ahead of the top bar, which takes this component's OnPressPause as its pause
        // action.
        var hud = panel.gameObject.AddComponent<MuncherProgressPanel>();
        GameSceneKit.HudTop(panel, hud.OnPressPause);
        LivesProgressPanel.BuildLivesView(panel, GameHudKit.TopRight, new Vector2(-40, -250));
        // Just a starting place: ShowRoundCoins moves the panel 120 above the basket's screen
        // point when basket and camera exist.
        GameHudKit.RoundCoinsPanel(panel, Centre, Vector2.Zero);
    }
}
