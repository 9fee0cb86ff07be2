/*
 * Builds the Puffers scene in code, as one object tree under a root named "PuffersManager". Build
 * sets up the physics layer and the art, puts the board component on the root, and fills the
 * board's fields with the camera, jar markers, spawn area and ball templates made by the helpers.
 * The HUD canvas follows, and the manager comes last, because it looks up the board and the canvas
 * in this same tree. Much of the wiring goes by object name: animation paths, the manager and the
 * HUD panel find their parts by the strings given here, so a renamed object has to be renamed
 * there too. World positions are measured from JarOrigin, the centre of the jar's floor.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

/// <summary>
/// The scene "DS_PuffersGame": the manager object with the board, its camera over a glass jar far
/// from the pet's room, the jar's colliders, the spawn area, the ball templates, the faders and the
/// HUD canvas.
/// </summary>
public static class PuffersScene
{
    /// <summary>
    /// PuffersManager reports this constant as its SceneName and opens the game with it, so the
    /// scene and its manager cannot drift apart.
    /// </summary>
    public const string Name = App.FlowManager.SCENE_PUFFERS;

    /// <summary>The layer of the jar and its balls: they collide only with each other.</summary>
    public const int Layer = 8;
    public const string LayerName = "Puffers";

    /// <summary>Where the jar's floor centre stands in the world (away from the pet's room at the origin).</summary>
    public static readonly Vector3 JarOrigin = new(100f, -6.6f, 0f);

    /// <summary>
    /// Under the pet screen's canvas (<see cref="Profile.ProfileUiBuilder.CanvasSortingOrder"/>), whose
    /// pet-coin counter the reward screen and the pause popup show over the game and fly coins to.
    /// </summary>
    public const int CanvasSortingOrder = Profile.ProfileUiBuilder.CanvasSortingOrder - 5;

    /// <summary>
    /// The steps depend on one another: the art is registered before pictures are loaded, the board
    /// exists before the helpers fill its fields, and the canvas hangs under the root before the
    /// manager looks for it.
    /// </summary>
    public static void Build(Scene scene)
    {
        LayerMask.SetLayerName(Layer, LayerName);
        // Switches off collisions between layer 8 and the other 31 of the 32 layers. Skipping 8
        // itself leaves the balls free to hit one another and the jar, whose colliders share the
        // layer.
        for (int i = 0; i < 32; i++) if (i != Layer) Physics2D.IgnoreLayerCollision(Layer, i);
        // Comes before the rest because the room, jar, balls and HUD below take their pictures
        // from PuffersArt.
        PuffersArt.Register(World.Current.Resources);

        var root = new GameObject("PuffersManager");
        var board = root.AddComponent<PuffersGame>();
        // ToList makes a new list, so a change to the board's list does not reach the shared
        // colours in PuffersArt.
        board.ballColors = PuffersArt.BallColors.ToList();
        // A mask holds one bit per layer, so layer 8 becomes 1 << 8 = 256. Passing the plain
        // number 8 would select layer 3 instead.
        board.ballLayerMask = 1 << Layer;

        // The camera: 16 units tall, the jar in its lower part, the HUD above.
        var camObj = root.AddChild("GameCamera");
        camObj.transform.Position = new Vector3(JarOrigin.X, 0f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        // The orthographic size is half the height: with the camera at y = 0 the view runs from -8
        // to 8, which puts the jar's floor at -6.6, 1.4 above the lower edge.
        cam.OrthographicSize = 8f;
        cam.Depth = 10;
        // Seen from z = -10, these planes cover depths from -9.9 to 30. The tutorial fader at -4,
        // the front glass at -1.5, the balls at 0 and the room at 8 lie inside; a new layer of
        // scenery has to as well.
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 40f;
        cam.BackgroundColor = Palette.Hex("#FDE9F1");
        board.GameCamera = cam;

        // Depth 8 and sorting order -100 put the room behind the jar's shadow (-50) and the glass
        // (0).
        var room = Picture(root, "Room", PuffersArt.Load("Room"), new Vector3(JarOrigin.X, 0f, 8f), -100);
        room.transform.LocalScale = new Vector3(1.02f, 1.02f, 1f);

        BuildJar(root, board);
        BuildSpawnArea(root, board);

        // The holder stands on the floor's centre with no turn or scale of its own, so the local
        // position of a child is its offset from that point.
        var holder = root.AddChild("PuffersHolder");
        holder.transform.Position = JarOrigin;
        board.PuffersHolder = holder.transform;

        // The inactive parent keeps the templates out of play: they are neither drawn nor
        // simulated. BuildBall also switches off each template itself, so a ball made from one
        // needs its own activation, besides a parent that is active.
        var templates = root.AddChild("Templates");
        templates.SetActive(false);
        board.basePuffer = BuildBall(templates, "Puffer", BombType.NONE);
        board.bombArea = BuildBall(templates, "BombArea", BombType.AREA);
        board.bombColor = BuildBall(templates, "BombColor", BombType.COLOR);
        board.bombTorpedo = BuildBall(templates, "BombTorpedo", BombType.TORPEDO);
        board.bombNuke = BuildBall(templates, "BombNuke", BombType.NUKE);

        // The tutorial's fader over the jar: presented balls come in front of it.
        var jarHider = Picture(root, "JarHider", PuffersArt.Load("Pixel"), new Vector3(JarOrigin.X, 0f, -4f), 0);
        jarHider.transform.LocalScale = new Vector3(10f, 17f, 1f);
        jarHider.GetComponent<SpriteRenderer>()!.Color = new Color(0.22f, 0.14f, 0.27f, 0.62f);
        // The tint and both fade times are the same as those of "ProgressPanelHider" in BuildHud,
        // so that jar and HUD dim alike. Change them in both places.
        jarHider.AddComponent<Hider>(h => { h.FadeInDuration = 0.5f; h.FadeOutDuration = 0.35f; });

        // Parented to the root because PuffersManager.FindParts searches its own children for the
        // canvas, and then the canvas for "PuffersProgressPanel".
        var canvas = Canvas.Create("PuffersCanvas", new Vector2(1080, 1920), 0.5f, CanvasSortingOrder, root.transform);
        BuildHud(canvas.transform);

        // FindParts expects the PuffersGame on this same object, which is why the manager shares
        // the root with the board instead of having an object of its own.
        var manager = root.AddComponent<PuffersManager>();
        // LoadDefault answers a missing, broken or empty file with the two-round fallback set, so
        // the scene can be played without it. Until this assignment the manager holds an empty
        // set, which its ContentError reports as having no rounds.
        manager.levelSet = PuffersLevelSet.LoadDefault();
    }

    /// <summary>
    /// The position is a world position, even when the parent has been moved: it is set through
    /// Position after parenting. Callers under the jar therefore add JarOrigin themselves; the
    /// front glass, for example, ends up at (100, -6.6, -1.5).
    /// </summary>
    static GameObject Picture(GameObject parent, string name, Sprite sprite, Vector3 position, int sortingOrder)
    {
        var go = parent.AddChild(name);
        go.Layer = Layer;
        go.transform.Position = position;
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = sortingOrder; });
        return go;
    }

    // ------------------------------------------------------------------ the jar

    static void BuildJar(GameObject root, PuffersGame board)
    {
        var jar = root.AddChild("Jar");
        jar.Layer = Layer;
        jar.transform.Position = JarOrigin;
        // Half the inner width: the inner faces of the walls stand at x = -w and x = w from the
        // floor's centre.
        float w = PuffersArt.JarInnerHalfWidth;

        // Glass behind and in front of the balls (they sit at depth 0).
        var back = Picture(jar, "JarBack", PuffersArt.Load("JarBack"), JarOrigin + new Vector3(0, 0, 2f), 0);
        // Both panes have sorting order 0, so depth alone sets them apart: 2 is behind the balls
        // and -1.5 in front. Moving a ball's depth beyond these values would put it outside the
        // glass.
        var front = Picture(jar, "JarFront", PuffersArt.Load("JarFront"), JarOrigin + new Vector3(0, 0, -1.5f), 0);
        _ = back; _ = front;
        // Order -50 places the shadow between the room (-100) and the glass (0), and the offset of
        // -0.45 drops it just below the floor line.
        var shadow = Picture(jar, "JarShadow", PuffersArt.Load("Shadow"), JarOrigin + new Vector3(0, -0.45f, 3f), -50);
        shadow.transform.LocalScale = new Vector3(5.6f, 0.7f, 1f);
        shadow.GetComponent<SpriteRenderer>()!.Color = new Color(0.45f, 0.25f, 0.3f, 0.35f);

        // Colliders: the floor, two walls reaching far above the rim, and rounded corners.
        Collider(jar, PufferBall.JAR_BOTTOM, new Vector2(0, -0.5f), new Vector2(2 * w + 2f, 1f), 0f);
        // A wall is 1 thick and centred 0.5 outside w, so its inner face lies exactly on the
        // glass. Centred at 8 and 18 tall, it runs from 1 below the floor to 17 above it, world y
        // 10.4, past the view's top edge at 8. The floor box is 2 wider than the jar and so
        // reaches under both walls, leaving no gap at the corners.
        Collider(jar, "JarColliderLeft", new Vector2(-w - 0.5f, 8f), new Vector2(1f, 18f), 0f);
        Collider(jar, "JarColliderRight", new Vector2(w + 0.5f, 8f), new Vector2(1f, 18f), 0f);
        // Turned by 45 degrees, the box shows its short 1.2 side to the inside of the jar, 0.8
        // from its centre. Measured from wall and floor, that slope runs from about (1.04, 0.19)
        // to (0.19, 1.04), which keeps balls from settling in the square corner. The right corner
        // mirrors it, hence the negative angle and offset.
        Collider(jar, "JarColliderCornerLeft", new Vector2(-w + 0.05f, 0.05f), new Vector2(1.6f, 1.2f), 45f);
        Collider(jar, "JarColliderCornerRight", new Vector2(w - 0.05f, 0.05f), new Vector2(1.6f, 1.2f), -45f);

        // A bare marker without a picture or collider, 3.6 above the floor, which is world y -3.
        // The board receives just its transform.
        var mid = root.AddChild("JarMid");
        mid.transform.Position = JarOrigin + new Vector3(0, 3.6f, 0);
        board.JarMid = mid.transform;
    }

    /// <summary>
    /// Takes the centre relative to the middle of the jar's floor and turns the box about that
    /// centre, so the numbers in BuildJar hold wherever JarOrigin is moved.
    /// </summary>
    static void Collider(GameObject jar, string name, Vector2 center, Vector2 size, float degrees)
    {
        var go = jar.AddChild(name);
        go.Layer = Layer;
        go.transform.Position = JarOrigin + new Vector3(center, 0f);
        go.transform.EulerAngles = new Vector3(0, 0, degrees);
        go.AddComponent<BoxCollider2D>(b => { b.Size = size; b.Friction = 0.6f; });
    }

    /// <summary>
    /// The spawn area is described by a sprite that is not drawn: its place and scale are the area.
    /// It lies across the rim and stays 0.8 clear of both walls.
    /// </summary>
    static void BuildSpawnArea(GameObject root, PuffersGame board)
    {
        var spawn = root.AddChild("SpawnSource");
        spawn.transform.Position = JarOrigin + new Vector3(0f, PuffersArt.JarInnerHeight + 0.2f, 0f);
        // The sprite below is cut to 4 by 4 pixels at 4 pixels per unit, thus 1 by 1 unit, so this
        // scale is also the size in world units. At 1.2 tall and centred 0.2 above the rim, the
        // area reaches from 0.4 below it to 0.8 above. The jar's half width has to stay above 0.8,
        // or the width drops to zero or below.
        spawn.transform.LocalScale = new Vector3(2f * (PuffersArt.JarInnerHalfWidth - 0.8f), 1.2f, 1f);
        var r = spawn.AddComponent<SpriteRenderer>(s => s.Sprite = new Sprite(PuffersArt.Load("Pixel").Texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f));
        // Disabled so that nothing shows over the jar; the board still gets the renderer, which
        // carries the area.
        r.Enabled = false;
        board.SpawnSource = r;
    }

    // ------------------------------------------------------------------ balls

    /// <summary>A ball template: body, circle, animator; an upright face holder with the glow, the colour body, the eyes and the lock.</summary>
    public static GameObject BuildBall(GameObject parent, string name, BombType bombType)
    {
        var ball = parent.AddChild(name);
        // Switched off before the components go on, so a half-built ball does not come to life.
        ball.SetActive(false);
        ball.Layer = Layer;
        // The collider sits on the ball itself while BallAnimation scales the face holder below
        // it. Growing, pulsing and popping thus change the look and not the physical size, and
        // neighbours are not pushed about by a selection.
        ball.AddComponent<CircleCollider2D>(c => { c.Radius = PuffersArt.BallRadius; c.Friction = 0.6f; c.Bounciness = 0.05f; });
        ball.AddComponent<Rigidbody2D>(b => { b.Drag = 0.15f; b.AngularDrag = 1.5f; });

        // The name is part of the animation paths in BallAnimation, as is "Glow" below it.
        var face = ball.AddChild("FreezeRotation");
        face.Layer = Layer;
        var glow = face.AddChild("Glow");
        glow.Layer = Layer;
        // Small negative depths stack the parts towards the camera: body 0, eyes -0.01, glow
        // -0.02, lock -0.03, torpedo arrow -0.04. A new part needs a value that fits this order.
        glow.transform.LocalPosition = new Vector3(0, 0, -0.02f);
        glow.AddComponent<SpriteRenderer>(r => r.Sprite = PuffersArt.Load("Glow"));
        glow.SetActive(false);

        var body = face.AddChild("Body");
        body.Layer = Layer;
        // Plain balls and the colour bomb start with the picture of colour 0. The
        // PufferColorSprite added below gets one option per entry of BallColors, in that order, so
        // option 2 is the picture of colour 2. A new ball colour therefore also needs its own
        // "ColorBomb" picture with the matching number.
        body.AddComponent<SpriteRenderer>(r => r.Sprite = bombType switch
        {
            BombType.AREA => PuffersArt.Load("BombArea"),
            BombType.COLOR => PuffersArt.Load("ColorBomb0"),
            BombType.TORPEDO => PuffersArt.Load("BombTorpedo"),
            BombType.NUKE => PuffersArt.Load("BombNuke"),
            _ => PuffersArt.Ball(0),
        });
        // Plain balls and the colour bomb show their colour; the other bombs have none.
        if (bombType == BombType.NONE)
            body.AddComponent<PufferColorSprite>(c => { for (int i = 0; i < PuffersArt.BallColors.Length; i++) c.options.Add(PuffersArt.Ball(i)); });
        else if (bombType == BombType.COLOR)
            body.AddComponent<PufferColorSprite>(c => { for (int i = 0; i < PuffersArt.BallColors.Length; i++) c.options.Add(PuffersArt.Load("ColorBomb" + i)); });

        if (bombType == BombType.TORPEDO)
        {
            // The arrow turns in the world, not with the rolling face: it is the ball's own child.
            var arrow = ball.AddChild("TorpedoArrow");
            arrow.Layer = Layer;
            arrow.transform.LocalPosition = new Vector3(0, 0, -0.04f);
            arrow.AddComponent<SpriteRenderer>(r => { r.Sprite = PuffersArt.Load("TorpedoArrow"); r.SortingOrder = 1; });
        }
        // Colour bombs, torpedoes and nukes end here, without eyes or lock; plain balls and area
        // bombs go on to get both. Code that handles a ball of unknown type has to expect that
        // "Eyes" and "Lock" are absent.
        if (bombType is not (BombType.NONE or BombType.AREA))
        {
            ball.AddComponent<PufferBall>(p => p.bombType = bombType);
            ball.AddComponent<Animator>(a => a.controller = BallAnimation());
            return ball;
        }

        var eyes = face.AddChild("Eyes");
        eyes.Layer = Layer;
        // Raises the eyes by 12 pixels of the ball's picture, converted to world units, so they
        // keep their place on the face if the picture's scale changes.
        eyes.transform.LocalPosition = new Vector3(0, (100f - 88f) / PuffersArt.BallPixelsPerUnit, -0.01f);
        eyes.AddComponent<SpriteRenderer>(r => r.Sprite = PuffersArt.Load("Eyes"));
        // The eyes have an animator of their own, so a blink can run during whatever state the
        // ball's animator is in.
        eyes.AddComponent<Animator>(a => a.controller = EyesAnimation());

        var lockObj = face.AddChild("Lock");
        lockObj.Layer = Layer;
        lockObj.transform.LocalPosition = new Vector3(0, 0, -0.03f);
        lockObj.AddComponent<SpriteRenderer>(r => r.Sprite = PuffersArt.Load("Lock"));
        lockObj.AddComponent<Animator>(a => a.controller = LockAnimation());
        lockObj.AddComponent<PufferLock>();
        // A ball starts unlocked; the lock appears once this object is activated.
        lockObj.SetActive(false);

        // Comes after the children, as in the shorter branch above, so the ball and its animator
        // are added to a finished tree.
        ball.AddComponent<PufferBall>(p => p.bombType = bombType);
        ball.AddComponent<Animator>(a => a.controller = BallAnimation());
        return ball;
    }

    /// <summary>
    /// Points are pairs of time in seconds and value. In the states here the last time equals the
    /// state's length, so a changed length needs its curves and end events moved with it.
    /// </summary>
    static AnimationCurve Curve(params (float, float)[] points) => AnimationCurve.Smooth(points);

    /// <summary>"Grow", "Pop", "Breath", "SelectedPrev" and "Selected" on the upright face holder.</summary>
    public static AnimatorController BallAnimation()
    {
        // Paths start at the object that carries the animator, so they must match the child names
        // given in BuildBall.
        const string face = "FreezeRotation";
        const string glow = "FreezeRotation/Glow";
        // Selecting leads from Idle or Breath through SelectedIn to the Selected loop; the scale
        // is 1.16 at each joint, so there is no jump, and clearing the bool leads back to Idle.
        // Pop, Grow and Action can break in from any state. Pop has no way back to Idle: the face
        // stays at scale 0 until another of those triggers, such as Grow, which starts at 0.2.
        // Selecting can cut Breath short before its event at 1.3 seconds, so BreathEnded is not
        // sure to follow a breath.
        return new AnimatorController()
            .Trigger("Grow").Trigger("Pop").Trigger("Breath").Trigger("Action").Trigger("SelectedPrev").Bool("Selected")
            .State("Idle", 1f, s => s.Scale(face, 1f, 1f).Active(glow, false), loop: true)
            .State("Grow", 0.32f, s => s.Scale(face, Curve((0f, 0.2f), (0.2f, 1.12f), (0.32f, 1f))).Active(glow, false))
            .State("Breath", 1.3f, s => s
                .Scale(face, Curve((0f, 1f), (0.65f, 1.035f), (1.3f, 1f)), Curve((0f, 1f), (0.65f, 0.965f), (1.3f, 1f)))
                .Active(glow, false)
                .Event(1.3f, nameof(PufferBall.BreathEnded)))
            .State("SelectedIn", 0.14f, s => s.Scale(face, Curve((0f, 1f), (0.14f, 1.16f))).Active(glow, true)
                .Event(0f, nameof(PufferBall.PlaySelectSFX), "PufferSelect"))
            .State("Selected", 0.8f, s => s.Scale(face, Curve((0f, 1.16f), (0.4f, 1.12f), (0.8f, 1.16f))).Active(glow, true), loop: true)
            .State("SelectedPrev", 0.18f, s => s.Scale(face, Curve((0f, 1.16f), (0.08f, 1.24f), (0.18f, 1.16f))).Active(glow, true))
            .State("Action", 0.4f, s => s.Scale(face, Curve((0f, 1f), (0.15f, 1.3f), (0.4f, 1.1f))).Active(glow, true))
            .State("Pop", 0.26f, s => s
                .Scale(face, Curve((0f, 1.12f), (0.1f, 1.38f), (0.26f, 0f)))
                .Active(glow, false)
                .Event(0f, nameof(PufferBall.PlayPopSFX), "PufferPop")
                .Event(0.26f, nameof(PufferBall.PopEnded)))
            .Transition(AnimatorController.AnyState, "Pop", t => t.When("Pop"))
            .Transition(AnimatorController.AnyState, "Grow", t => t.When("Grow"))
            .Transition(AnimatorController.AnyState, "Action", t => t.When("Action"))
            .Transition("Grow", "Idle", exitTime: 1f)
            .Transition("Action", "Idle", exitTime: 1f)
            .Transition("Idle", "SelectedIn", t => t.When("Selected"))
            .Transition("Breath", "SelectedIn", t => t.When("Selected"))
            .Transition("Idle", "Breath", t => t.When("Breath"))
            .Transition("Breath", "Idle", exitTime: 1f)
            .Transition("SelectedIn", "Idle", t => t.WhenNot("Selected"))
            .Transition("SelectedIn", "Selected", exitTime: 1f)
            .Transition("Selected", "Idle", t => t.WhenNot("Selected"), duration: 0.08f)
            .Transition("Selected", "SelectedPrev", t => t.When("SelectedPrev"))
            .Transition("SelectedPrev", "Idle", t => t.WhenNot("Selected"))
            .Transition("SelectedPrev", "Selected", exitTime: 1f)
            .Default("Idle");
    }

    /// <summary>
    /// Blink is a bool, not a trigger: while it stays true, Open leads straight into the next
    /// blink, so a single blink needs it cleared in time. The empty path means the animated object
    /// itself; its width holds at 1 while the height dips to 0.08.
    /// </summary>
    static AnimatorController EyesAnimation() => new AnimatorController()
        .Bool("Blink")
        .State("Open", 1f, s => s.Scale("", 1f, 1f), loop: true)
        .State("Blink", 0.16f, s => s.Scale("", AnimationCurve.Constant(0, 0.16f, 1f), Curve((0f, 1f), (0.06f, 0.08f), (0.16f, 1f))))
        .Transition("Open", "Blink", t => t.When("Blink"))
        .Transition("Blink", "Open", exitTime: 1f)
        .Default("Open");

    /// <summary>
    /// The lock swells to 1.5 and fades out, and Removed is called at 0.3 seconds, when it can no
    /// longer be seen. No transition leads from Remove back to Idle.
    /// </summary>
    static AnimatorController LockAnimation() => new AnimatorController()
        .Trigger("Remove")
        .State("Idle", 1f, s => s.Scale("", 1f, 1f).Alpha("", 1f, 1f), loop: true)
        .State("Remove", 0.3f, s => s.Scale("", Curve((0f, 1f), (0.3f, 1.5f))).Alpha("", 1f, 0f).Event(0.3f, nameof(PufferLock.Removed)))
        .Transition(AnimatorController.AnyState, "Remove", t => t.When("Remove"))
        .Default("Idle");

    // ------------------------------------------------------------------ HUD

    /// <summary>
    /// "PuffersProgressPanel": pause and exit buttons, the score and the coins at the top; below them
    /// the round and the moves ("GoalsPanelBack") and the five goal signs ("GoalsPanelFront"); the
    /// coins of a won round above the jar; and the tutorial's fader over it all, "ProgressPanelHider".
    /// </summary>
    static void BuildHud(Transform canvas)
    {
        var panel = UiKit.Rect(canvas, "PuffersProgressPanel").Stretch();
        // Added before the buttons because the pause button is wired to its OnPressPause. The
        // panel's Init searches for the parts by name a single time, so it does not see parts
        // added after it has run; a part whose name does not match stays null and is quietly
        // skipped by the display.
        var hud = panel.gameObject.AddComponent<PuffersProgressPanel>();
        GameHudKit.PauseButton(panel, hud.OnPressPause);
        GameHudKit.ExitButton(panel);
        GameHudKit.ScorePanel(panel, GameHudKit.Top, new Vector2(-90, -40));
        GameHudKit.CoinsPanel(panel, GameHudKit.TopRight, new Vector2(-170, -64));

        var back = UiKit.Panel(panel, "GoalsPanelBack", Color.White.WithAlpha(0.92f), true, 2f).rectTransform;
        back.Place(GameHudKit.Top, new Vector2(0, -220), new Vector2(1000, 210));
        Counter(back, "RoundBox", GameText.T("games.round", "ROUND"), "RoundNumber", new Vector2(20, 0), Palette.Lilac, false);
        Counter(back, "MovesBox", GameText.T("puffers.moves", "MOVES"), "MovesNumber", new Vector2(180, 0), Palette.Sky, true);

        // Offsets and widths add up across the 1000 wide panel: the round box takes 20 to 170, the
        // moves box 180 to 330, and this strip 340 to 990.
        var front = UiKit.Rect(back, "GoalsPanelFront", new Vector2(0f, 0.5f), new Vector2(340, 0), new Vector2(650, 190));
        front.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            // The group does not control the children's sizes, so signs keep their 124 width: five
            // of them with four gaps of 6 take 644 of the strip's 650. A sixth sign or a wider gap
            // would overflow it.
            g.spacing = 6; g.childAlignment = TextAnchor.MiddleCenter; g.childControlWidth = false; g.childControlHeight = false;
        });
        // The panel collects these signs by component and fills them in order. With five signs, a
        // sixth goal in a round is logged as an error and not shown.
        for (int i = 0; i < 5; i++) GoalSign(front, "GoalSign" + (i + 1));

        // While this object is active, the panel's IsBusy holds the board back, so it has to be
        // hidden again for play to go on.
        GameHudKit.RoundCoinsPanel(panel, GameHudKit.Top, new Vector2(0, -600));

        // A child of the canvas and not of the panel, added after it, so it is drawn over the
        // panel and is not switched off by the panel's Hide.
        var hider = UiKit.Rect(canvas, "ProgressPanelHider", GameHudKit.Top, Vector2.Zero, new Vector2(1080, 450));
        hider.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Gradient); i.color = new Color(0.22f, 0.14f, 0.27f, 0.62f); i.raycastTarget = false; });
        // It dims the HUD during the tutorial; pause and exit stay within reach under it.
        hider.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        hider.gameObject.AddComponent<Hider>(h => { h.FadeInDuration = 0.5f; h.FadeOutDuration = 0.35f; });
    }

    /// <summary>A caption and a number in a coloured box; the moves number warns when few are left.</summary>
    static void Counter(Transform parent, string name, string caption, string numberName, Vector2 pos, Color color, bool moves)
    {
        var box = UiKit.Panel(parent, name, color, false, 2f).rectTransform;
        box.Place(new Vector2(0f, 0.5f), pos, new Vector2(150, 170));
        var c = UiKit.Label(box, "Caption", caption, TextStyle.Caption with { Size = 26, Bold = true, Color = Color.White });
        c.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(150, 40));
        // The name passed in is the one the panel's Init looks for; the "0" stands until Show
        // writes the round's value.
        var n = UiKit.Label(box, numberName, "0", TextStyle.Counter with { Size = 72 });
        n.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(150, 100));
        // The round number stays plain, since it does not change during a round. Init takes its
        // animator from the moves number.
        if (!moves) return;
        // A change while Low is set plays LowChange, which keeps the warning colour during the
        // bump. If the limit is 3 and the moves go from 4 to 3, RefreshMove sets Change and Low in
        // the same call, and the number ends in the Low loop. Reset returns to Idle from any state
        // when a round is shown.
        n.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Reset").Trigger("Change").Bool("Low")
            .State("Idle", 1f, s => s.Scale("", 1f, 1f).Tint("", Color.White, Color.White), loop: true)
            .State("Change", 0.25f, s => s.Scale("", Curve((0f, 1f), (0.1f, 1.3f), (0.25f, 1f))))
            .State("Low", 0.7f, s => s.Scale("", Curve((0f, 1f), (0.35f, 1.15f), (0.7f, 1f))).Tint("", Palette.Hex("#FFE3EA"), Palette.Hex("#FF6F91")), loop: true)
            .State("LowChange", 0.25f, s => s.Scale("", Curve((0f, 1f), (0.1f, 1.35f), (0.25f, 1f))).Tint("", Palette.Hex("#FF6F91"), Palette.Hex("#FF6F91")))
            .Transition(AnimatorController.AnyState, "Idle", t => t.When("Reset"))
            .Transition("Idle", "Change", t => t.When("Change"))
            .Transition("Change", "Idle", exitTime: 1f)
            .Transition("Idle", "Low", t => t.When("Low"))
            .Transition("Low", "Idle", t => t.WhenNot("Low"))
            .Transition("Low", "LowChange", t => t.When("Change"))
            .Transition("LowChange", "Low", exitTime: 1f)
            .Default("Idle"));
    }

    /// <summary>A goal sign: the ball of its colour, the count ("GoalText") or the check ("CompletedIcon"), its count burst at "LocVFX" and the hint's "Highlight".</summary>
    static void GoalSign(Transform parent, string name)
    {
        var rt = UiKit.Rect(parent, name);
        rt.SizeDelta = new Vector2(124, 180);
        // The animations scale this inner object and fade the outer one, so the sign's slot in the
        // row keeps its size while the picture pulses.
        var body = UiKit.Rect(rt, "Body").Stretch();
        var highlight = GameHudKit.Burst(body, "Highlight", 170);
        // A thousand bursts, 0.25 seconds apart, last about 250 seconds, long enough for a hint to
        // stay lit until it is cleared.
        highlight.burstCycles = 1000;
        highlight.burstInterval = 0.25f;
        highlight.burstCount = 3;
        highlight.startSpeed = 160f;
        highlight.gravity = new Vector2(0, 120f);
        var ball = UiKit.Image(body, "Ball", PuffersArt.Ball(0));
        ball.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(112, 112));
        // The options follow the same order as in BuildBall, so one colour index gives the same
        // picture on the sign and in the jar.
        ball.gameObject.AddComponent<PufferColorSprite>(c => { for (int i = 0; i < PuffersArt.BallColors.Length; i++) c.options.Add(PuffersArt.Ball(i)); });
        var text = UiKit.Label(body, "GoalText", "0", TextStyle.Counter with { Size = 58 });
        text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(124, 64));
        var done = UiKit.Image(body, "CompletedIcon", UiArt.Get(UiArt.Circle), Palette.MintDark);
        done.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 2), new Vector2(60, 60));
        var check = UiKit.Icon(done.rectTransform, "Check", "check", 44, Color.White);
        check.rectTransform.Place(GameHudKit.Centre, Vector2.Zero, new Vector2(44, 44));
        // The check shares the lower edge of the sign with the count, so it starts hidden and the
        // two are not shown on top of each other.
        done.gameObject.SetActive(false);
        // 55 down plus half its height of 10 makes 60, the same as the ball's 4 plus half of 112,
        // so the burst springs from the middle of the ball.
        var loc = UiKit.Rect(body, "LocVFX", new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(10, 10));
        var pop = GameHudKit.Burst(loc, "GoalCountPop", 160);
        pop.burstCount = 10;
        pop.startSpeed = 360f;
        rt.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        rt.gameObject.AddComponent<Animator>(a => a.controller = GoalSignAnimation());
        // Sits beside the animator because the end of "Appear" calls its StopFade.
        rt.gameObject.AddComponent<PufferGoalSign>();
    }

    /// <summary>"Reset", "Appear" (its end calls <c>StopFade</c>), "Disappear", "Change" and "ChangeLast" of a goal sign.</summary>
    static AnimatorController GoalSignAnimation() => new AnimatorController()
        .Trigger("Reset").Trigger("Appear").Trigger("Disappear").Trigger("Change").Trigger("ChangeLast")
        .State("Hidden", 0.1f, s => s.Alpha("", 0f, 0f).Scale("Body", 0.3f, 0.3f), loop: true)
        .State("Idle", 1f, s => s.Alpha("", 1f, 1f).Scale("Body", 1f, 1f), loop: true)
        .State("Appear", 0.4f, s => s
            .Alpha("", Curve((0f, 0f), (0.15f, 1f), (0.4f, 1f)))
            .Scale("Body", Curve((0f, 0.3f), (0.25f, 1.15f), (0.4f, 1f)))
            .Event(0.4f, nameof(PufferGoalSign.StopFade)))
        .State("Change", 0.2f, s => s.Alpha("", 1f, 1f).Scale("Body", Curve((0f, 1f), (0.08f, 1.18f), (0.2f, 1f))))
        .State("ChangeLast", 0.35f, s => s.Alpha("", 1f, 1f).Scale("Body", Curve((0f, 1f), (0.12f, 1.3f), (0.35f, 1f))))
        .State("Disappear", 0.35f, s => s.Alpha("", 1f, 0f).Scale("Body", Curve((0f, 1f), (0.12f, 1.15f), (0.35f, 0.2f))))
        .State("Gone", 0.1f, s => s.Alpha("", 0f, 0f), loop: true)
        .Transition(AnimatorController.AnyState, "Idle", t => t.When("Reset"))
        .Transition(AnimatorController.AnyState, "Appear", t => t.When("Appear"))
        .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear"))
        .Transition(AnimatorController.AnyState, "Change", t => t.When("Change"))
        .Transition(AnimatorController.AnyState, "ChangeLast", t => t.When("ChangeLast"))
        .Transition("Appear", "Idle", exitTime: 1f)
        .Transition("Change", "Idle", exitTime: 1f)
        .Transition("ChangeLast", "Idle", exitTime: 1f)
        .Transition("Disappear", "Gone", exitTime: 1f)
        .Default("Idle");
}
