/*
 * Builds the Petjump object tree in code and holds the small components that move its camera, pass
 * on animation sounds and play its effects. Build is the entry: it adds the game component first,
 * because the camera, the bar templates and the tap listener are handed to it, and the manager
 * last, once the tree stands. Components such as PetjumpPlayer find their parts by child name, and
 * animators address them by path, so a renamed child has to be renamed there too. Positions below
 * the playfield are in its own units, one of which is ten world units across and up.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames.Petjump;

/// <summary>
/// The scene "DS_PetjumpGame": the manager object with the playfield, far from the pet's room. Its
/// camera follows the pet's climb and carries the sky ("FarBG") and the cover ("TransitionBG");
/// the playfield (ten times scaled up, so its units are those of the bars) holds the range markers,
/// the start point, the ground, the holders of bars and coins, the pet with its near background and
/// clouds, the friend at the top, and the bar templates of each kind; the canvases hold the play
/// area's input, the HUD, the progress bar, the tutorial overlay and the bar coins.
/// </summary>
public static class PetjumpScene
{
    public const string Name = "DS_PetjumpGame";

    /// <summary>Where the playfield stands in the world, away from the pet's room and the other games.</summary>
    public static readonly Vector3 Origin = new(200f, 0f, 0f);
    /// <summary>
    /// Applied to X and Y only, so a BarSpacing of 0.26 becomes 2.6 world units while depth offsets
    /// keep their size.
    /// </summary>
    public const float PlayfieldScale = 10f;
    /// <summary>
    /// Half the visible height: the view spans 16 world units, or 1.6 playfield units, which is
    /// about six bar spacings.
    /// </summary>
    public const float CameraSize = 8f;
    /// <summary>The camera keeps the pet this far below the screen's centre (world units).</summary>
    public const float CameraLead = 3.4f;
    /// <summary>Under the pet screen's canvas, so the top bar's counters stay in sight over the game.</summary>
    public const int CanvasSortingOrder = Profile.ProfileUiBuilder.CanvasSortingOrder - 5;

    // In playfield units.
    public const float RangeEdge = 0.4f;
    public const float BarSpacing = 0.26f;
    /// <summary>
    /// Together with PetHalfWidth this sets how forgiving a landing is: the extents overlap while
    /// the centres are less than 0.12 + 0.05 = 0.17 apart, and at exactly 0.17 the pet misses.
    /// </summary>
    public const float BarHalfWidth = 0.12f;
    public const float PetHalfWidth = 0.05f;

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The order matters here: the art comes before the sprites, the player before the camera's
    /// target, and the whole tree before the manager.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Comes ahead of the builders below, which fetch their sprites through PetjumpArt.Load.
        PetjumpArt.Register(World.Current.Resources);
        var root = new GameObject("PetjumpGameManager");
        root.transform.Position = Origin;
        var game = root.AddComponent<PetjumpGame>();

        var camera = BuildCamera(root, game);
        var playfield = root.AddChild("Playfield");
        // Z stays at 1 so that the small depth offsets of the children are not multiplied and
        // remain between the two skies.
        playfield.transform.LocalScale = new Vector3(PlayfieldScale, PlayfieldScale, 1f);
        BuildMarkers(playfield);
        var player = BuildPlayer(playfield);
        BuildTarget(playfield);
        playfield.AddChild("BarsHolder");
        var coinCollider = playfield.AddChild("CoinColliderBase");
        coinCollider.AddComponent<CircleCollider2D>(c => { c.Radius = 0.032f; c.IsTrigger = true; });

        var templates = playfield.AddChild("Templates");
        // Switched off before the templates go in, so they are not seen or played as live bars;
        // they only serve as patterns in barPrefabs.
        templates.SetActive(false);
        // One template for each single kind, the plain bar included. A new obstacle kind needs an
        // entry here as well as its case in BuildBar, or the game has no template for it.
        foreach (var kind in new[] { PetjumpObstacleType.None, PetjumpObstacleType.ThinningBar, PetjumpObstacleType.Fence, PetjumpObstacleType.Swing, PetjumpObstacleType.Canon, PetjumpObstacleType.ShakingBar })
            game.barPrefabs.Add(BuildBar(templates, kind));

        // Set only now because the player does not exist yet when the camera is built. The rig
        // follows the player's root and not "PlayerObject", so the hop and the fall leave the
        // camera steady.
        camera.GetComponent<PetjumpCameraRig>()!.target = player.transform;

        // One sorting step below the main canvas, so the coins are drawn under the HUD.
        var coinsCanvas = Canvas.Create("PetjumpCoinsCanvas", new Vector2(1080, 1920), 0.5f, CanvasSortingOrder - 1, root.transform);
        var holder = UiKit.Rect(coinsCanvas.transform, "CoinsHolder").Stretch();
        BuildCoin(holder);

        var canvas = Canvas.Create("PetjumpCanvas", new Vector2(1080, 1920), 0.5f, CanvasSortingOrder, root.transform);
        var area = UiKit.Rect(canvas.transform, "PlayArea").Stretch();
        // Fully transparent but still a raycast target: the image is there to receive taps over
        // the whole screen, not to be seen.
        area.gameObject.AddComponent<UiImage>(i => { i.color = new Color(1, 1, 1, 0); i.raycastTarget = true; });
        area.gameObject.AddComponent<PlayAreaInput>().OnTapOrSwipe.AddListener(game.OnTapOrSwipe);
        // Built after the play area so that the buttons lie above it and get their own taps.
        BuildHud(canvas.transform);

        var manager = root.AddComponent<PetjumpGameManager>();
        // Assigned after AddComponent has returned, so code that the manager runs while being
        // added cannot count on the level set. LoadDefault gives the two-round fallback when the
        // level file has no rounds.
        manager.levelSet = PetjumpLevelSet.LoadDefault();
    }

    /// <summary>
    /// The position is local to the parent, and the sorting order decides what covers what: sky
    /// -300, hills -150, clouds -140, ground -100, bars from 0, pet 20, cover 300.
    /// </summary>
    static GameObject Sprite(GameObject parent, string name, string sprite, Vector3 localPos, int order)
    {
        var go = parent.AddChild(name);
        go.transform.LocalPosition = localPos;
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = PetjumpArt.Load(sprite); r.SortingOrder = order; });
        return go;
    }

    /// <summary>
    /// Points are (time, value) pairs, the time counted from the start of the animation state. The
    /// curves of looping states end on their first value, so the loop repeats without a jump.
    /// </summary>
    static AnimationCurve Curve(params (float, float)[] points) => AnimationCurve.Smooth(points);

    // ------------------------------------------------------------------ camera and skies

    static GameObject BuildCamera(GameObject root, PetjumpGame game)
    {
        var camObj = root.AddChild("GameCamera");
        // The same height that the rig applies later, so the view does not jump on the first
        // frame. The playfield lies ten units in front of the camera.
        camObj.transform.LocalPosition = new Vector3(0f, CameraLead, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = CameraSize;
        cam.Depth = 10;
        cam.NearClipPlane = 0.1f;
        // Has to stay beyond the far sky, which hangs 40 units in front of the camera, or that sky
        // is clipped away.
        cam.FarClipPlane = 60f;
        cam.BackgroundColor = Palette.Hex("#BDE6FB");
        game.GameCamera = cam;
        camObj.AddComponent<PetjumpCameraRig>(r => r.offsetY = CameraLead);

        // Behind everything by depth and by sorting order; as a child of the camera it stays put
        // on screen during the climb.
        BuildSky(camObj, "FarBG", 40f, -300);
        // Two units from the camera and sorted above the pet, bars and hills, so it hides the
        // whole playfield when switched on. It starts switched off.
        var cover = BuildSky(camObj, "TransitionBG", 2f, 300);
        cover.SetActive(false);
        return camObj;
    }

    /// <summary>A sky of four white pieces that take a theme's colours: the middle box, the top box and the two gradients.</summary>
    static GameObject BuildSky(GameObject camera, string name, float depth, int order)
    {
        var sky = camera.AddChild(name);
        sky.transform.LocalPosition = new Vector3(0f, 0f, depth);
        // The view's height plus one unit to spare above and below: 8 * 2 + 2 = 18 high and 13.5
        // wide. A larger CameraSize enlarges the sky with it.
        float h = CameraSize * 2f + 2f, w = h * 0.75f;
        Piece(sky, "FarBox", "SkyBox", new Vector3(0, 0, 0), new Vector2(w, h), order);
        Piece(sky, "FarGradientBottom", "SkyGradientDown", new Vector3(0, -h * 0.25f, 0), new Vector2(w, h * 0.5f), order + 1);
        // With centred sprites and h = 18 this piece runs from -0.45 to 7.65, and the top box from
        // 7.2 to 9.36. The top box is sorted one step higher, so it covers the gradient's upper
        // end and no seam shows.
        Piece(sky, "FarGradientTop", "SkyGradient", new Vector3(0, h * 0.2f, 0), new Vector2(w, h * 0.45f), order + 1);
        Piece(sky, "FarBoxTop", "SkyBox", new Vector3(0, h * 0.5f - h * 0.04f, 0), new Vector2(w, h * 0.12f), order + 2);
        sky.AddComponent<PetjumpBackground>();
        return sky;
    }

    /// <summary>
    /// Gives a sprite an exact size whatever its resolution.
    /// </summary>
    static void Piece(GameObject sky, string name, string sprite, Vector3 pos, Vector2 size, int order)
    {
        var go = Sprite(sky, name, sprite, pos, order);
        var s = PetjumpArt.Load(sprite);
        // The wanted size divided by the sprite's natural size: a sprite of 200 pixels at 100
        // pixels per unit is 2 units wide, so a width of 13.5 needs a scale of 6.75. Width and
        // height are stretched separately.
        go.transform.LocalScale = new Vector3(size.X / (s.Rect.Width / s.PixelsPerUnit), size.Y / (s.Rect.Height / s.PixelsPerUnit), 1f);
    }

    // ------------------------------------------------------------------ playfield

    static void BuildMarkers(GameObject playfield)
    {
        // Marks the reach to either side of the centre: 0.4 playfield units, or 4 world units.
        var range = playfield.AddChild("BaseRange");
        range.AddChild("EdgeR").transform.LocalPosition = new Vector3(RangeEdge, 0f, 0f);
        range.AddChild("EdgeL").transform.LocalPosition = new Vector3(-RangeEdge, 0f, 0f);
        var start = playfield.AddChild("StartPos");
        // Stores the bar spacing as the height of a marker above the start point.
        start.AddChild("BarHeight").transform.LocalPosition = new Vector3(0f, BarSpacing, 0f);
        start.AddChild("CoinPos").transform.LocalPosition = new Vector3(0f, 0.075f, -0.01f);
        Sprite(playfield, "Ground", "Ground", new Vector3(0f, 0.004f, 0.05f), -100);
    }

    static GameObject BuildPlayer(GameObject playfield)
    {
        var player = playfield.AddChild("Player");
        player.transform.LocalPosition = new Vector3(0f, 0f, -0.1f);

        // A child of the player's root, so it climbs along, while PetjumpPlayer.LateUpdate lowers
        // it by a fifth of the height. After a climb of 1.0 it has risen by 0.8, and the hills
        // have sunk by 0.2 on screen.
        var near = player.AddChild("NearBG");
        Sprite(near, "Hills", "Hills", new Vector3(0f, -0.05f, 0.5f), -150);
        // Spread up to 2.6 because the slow background uses up little height: the view's top is
        // 1.14 above the root, so the cloud at 1.3 comes into sight after a climb of about 0.8, or
        // three bars.
        var clouds = new[] { (-0.3f, 0.45f), (0.28f, 0.7f), (-0.15f, 1.0f), (0.32f, 1.3f), (-0.32f, 1.6f), (0.1f, 1.9f), (-0.25f, 2.3f), (0.3f, 2.6f) };
        for (int i = 0; i < clouds.Length; i++) BuildCloud(near, "Cloud" + (i + 1), new Vector3(clouds[i].Item1, clouds[i].Item2, 0.4f));

        var pet = player.AddChild("PlayerObject");
        var body = Sprite(pet, "Body", "Pet", Vector3.Zero, 20);
        _ = body;
        // The two edges are what CheckLanding compares with the bar's ends. They hang on the pet
        // and not on "Body", so the squash of a landing does not change its width.
        pet.AddChild("EdgeR").transform.LocalPosition = new Vector3(PetHalfWidth, 0f, 0f);
        pet.AddChild("EdgeL").transform.LocalPosition = new Vector3(-PetHalfWidth, 0f, 0f);
        var col = pet.AddChild("Collider");
        col.transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        // Slightly narrower than the landing width, 0.045 against 0.05. PetjumpPlayer.GetCollider
        // hands it out only during a jump.
        col.AddComponent<CircleCollider2D>(c => { c.Radius = 0.045f; c.IsTrigger = true; });
        var puff = Sprite(pet, "JumpVFX", "Puff", new Vector3(0f, 0.005f, -0.01f), 19);
        // Restarted by PetjumpPlayer.JumpTo, which switches the object off and on again so that
        // OnEnable runs.
        puff.AddComponent<PetjumpEffect>(e => { e.duration = 0.35f; e.grow = 1.8f; });
        var hit = pet.AddChild("HitVFX");
        hit.transform.LocalPosition = new Vector3(0f, 0.07f, -0.02f);
        for (int i = 0; i < 5; i++)
        {
            // Spaces the five stars evenly, 72 degrees apart, on a circle of radius 0.05; the 0.3
            // radians turn the ring by about 17 degrees.
            float a = i * MathF.Tau / 5f + 0.3f;
            var star = Sprite(hit, "Star" + i, "Star", new Vector3(0.05f * MathF.Cos(a), 0.05f * MathF.Sin(a), 0f), 25);
            _ = star;
        }
        // Sits on the stars' parent, so they grow, turn and fade as one: 240 degrees a second for
        // 0.5 s is a third of a turn.
        hit.AddComponent<PetjumpEffect>(e => { e.duration = 0.5f; e.grow = 2.2f; e.spin = 240f; });
        hit.AddComponent<VFXElement>();
        pet.AddComponent<Animator>(a => a.controller = PetAnimation());

        player.AddChild("TargetPlace").transform.LocalPosition = new Vector3(0.11f, 0.02f, 0f);
        // Added after all the children: PetjumpPlayer.Init looks them up by name once and then
        // returns early, so a part added later would stay null.
        player.AddComponent<PetjumpPlayer>();
        return player;
    }

    /// <summary>"Land" squashes, "Hit" shakes, "StartFall" tumbles until "EndFall"; the pet breathes while idle.</summary>
    static AnimatorController PetAnimation() => new AnimatorController()
        .Trigger("Land").Trigger("Hit").Trigger("StartFall").Trigger("EndFall")
        .State("Idle", 1.4f, s => s.Scale("Body", Curve((0f, 1f), (0.7f, 1.04f), (1.4f, 1f)), Curve((0f, 1f), (0.7f, 0.96f), (1.4f, 1f))).Rotate("Body", 0f, 0f), loop: true)
        .State("Land", 0.3f, s => s.Scale("Body", Curve((0f, 1.25f), (0.1f, 0.9f), (0.3f, 1f)), Curve((0f, 0.7f), (0.1f, 1.12f), (0.3f, 1f))).Rotate("Body", 0f, 0f))
        .State("Hit", 0.4f, s => s.Rotate("Body", Curve((0f, 0f), (0.08f, 18f), (0.16f, -16f), (0.26f, 10f), (0.4f, 0f))).Tint("Body", Palette.Hex("#FFB0B0"), Color.White))
        .State("Fall", 0.6f, s => s.Rotate("Body", 0f, 360f).Scale("Body", 1f, 1f), loop: true)
        .Transition(AnimatorController.AnyState, "Land", t => t.When("Land"))
        .Transition(AnimatorController.AnyState, "Hit", t => t.When("Hit"))
        .Transition(AnimatorController.AnyState, "Fall", t => t.When("StartFall"))
        .Transition(AnimatorController.AnyState, "Idle", t => t.When("EndFall"))
        .Transition("Land", "Idle", exitTime: 1f)
        .Transition("Hit", "Idle", exitTime: 1f)
        .Default("Idle");

    /// <summary>
    /// A cloud has four shapes in one place, one of them active at a time. The first animation
    /// layer picks the shape by trigger, the second drifts all four alike, so a change of shape
    /// does not make the cloud jump.
    /// </summary>
    static void BuildCloud(GameObject parent, string name, Vector3 pos)
    {
        var cloud = parent.AddChild(name);
        cloud.transform.LocalPosition = pos;
        for (int i = 1; i <= 4; i++) Sprite(cloud, "Shape" + i, "Cloud" + i, Vector3.Zero, -140);
        var controller = new AnimatorController()
            .Trigger("Shape1").Trigger("Shape2").Trigger("Shape3").Trigger("Shape4")
            .Layer("Move");
        for (int i = 1; i <= 4; i++)
        {
            // A copy for each turn of the loop: a for loop has a single i, and a lambda run after
            // the loop would see it as 5.
            int n = i;
            controller.State("Shape" + n, 0.1f, s => { for (int k = 1; k <= 4; k++) s.Active("Shape" + k, k == n); }, loop: true);
            controller.Transition(AnimatorController.AnyState, "Shape" + n, t => t.When("Shape" + n));
        }
        controller.Default("Shape1");
        controller.State("PetjumpCloudMove", 24f, s => s
            .Move("Shape1", Curve((0f, -0.04f), (12f, 0.04f), (24f, -0.04f)), Curve((0f, 0f), (6f, 0.006f), (12f, 0f), (18f, -0.006f), (24f, 0f)))
            .Move("Shape2", Curve((0f, -0.04f), (12f, 0.04f), (24f, -0.04f)), Curve((0f, 0f), (6f, 0.006f), (12f, 0f), (18f, -0.006f), (24f, 0f)))
            .Move("Shape3", Curve((0f, -0.04f), (12f, 0.04f), (24f, -0.04f)), Curve((0f, 0f), (6f, 0.006f), (12f, 0f), (18f, -0.006f), (24f, 0f)))
            .Move("Shape4", Curve((0f, -0.04f), (12f, 0.04f), (24f, -0.04f)), Curve((0f, 0f), (6f, 0.006f), (12f, 0f), (18f, -0.006f), (24f, 0f))), loop: true, layer: 1);
        controller.Default("PetjumpCloudMove", 1);
        cloud.AddComponent<Animator>(a => a.controller = controller);
        cloud.AddComponent<PetjumpCloud>();
    }

    static void BuildTarget(GameObject playfield)
    {
        var target = playfield.AddChild("Target");
        target.transform.LocalPosition = new Vector3(0.3f, 0f, -0.05f);
        Sprite(target, "Perch", "FriendCloud", new Vector3(-0.03f, 0.1f, 0.01f), 8);
        var friend = target.AddChild("TargetObject");
        friend.transform.LocalPosition = new Vector3(0.03f, 0.1f, 0f);
        Sprite(friend, "Body", "Friend", Vector3.Zero, 10);
        friend.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Idle", 0.9f, s => s.Scale("Body", Curve((0f, 1f), (0.45f, 0.94f), (0.9f, 1f)), Curve((0f, 1f), (0.45f, 1.07f), (0.9f, 1f))), loop: true)
            .Default("Idle"));
        // Level with the friend and 0.12 to its left, so the two stand side by side.
        target.AddChild("PlayerPos").transform.LocalPosition = new Vector3(-0.09f, 0.1f, 0f);
        var hearts = target.AddChild("HeartsVFX");
        // Has to be set before the effect first runs, since PetjumpEffect takes this position as
        // the base it rises from.
        hearts.transform.LocalPosition = new Vector3(-0.03f, 0.2f, -0.02f);
        Sprite(hearts, "Heart1", "Heart", new Vector3(-0.05f, 0f, 0f), 30);
        Sprite(hearts, "Heart2", "Heart", new Vector3(0.02f, 0.03f, 0f), 30);
        Sprite(hearts, "Heart3", "Heart", new Vector3(0.07f, -0.01f, 0f), 30);
        hearts.AddComponent<PetjumpEffect>(e => { e.duration = 1f; e.grow = 1.3f; e.rise = 0.12f; });
        hearts.SetActive(false);
        target.AddComponent<PetjumpTarget>();
    }

    // ------------------------------------------------------------------ bars

    /// <summary>A bar template of one kind: the plank, its ends and landing point, and its obstacle.</summary>
    public static PetjumpBar BuildBar(GameObject parent, PetjumpObstacleType kind)
    {
        // Two animators share a bar without clashing: the one on "BarObject" pops "Body" in and
        // out, while a thinning bar's own animator scales the "Plank" inside it.
        var bar = parent.AddChild("Bar_" + kind);
        var barObject = bar.AddChild("BarObject");
        var body = barObject.AddChild("Body");
        // Fence, swing and cannon bars use the plain plank; their obstacle tells them apart.
        string look = kind switch { PetjumpObstacleType.ThinningBar => "BarThin", PetjumpObstacleType.ShakingBar => "BarShake", _ => "BarPlain" };
        Sprite(body, "Plank", look, Vector3.Zero, 0);
        // The ends hang on "BarObject" and not on the plank, so neither the pop nor the thinning
        // alters the width that counts for a landing.
        barObject.AddChild("EdgeR").transform.LocalPosition = new Vector3(BarHalfWidth, 0f, 0f);
        barObject.AddChild("EdgeL").transform.LocalPosition = new Vector3(-BarHalfWidth, 0f, 0f);
        // Starts at the bar's middle. On landing the player moves it under the pet and then copies
        // its position each frame, which carries the pet along with the bar.
        barObject.AddChild("LandingPos");
        barObject.AddComponent<Animator>(a => a.controller = AppearAnimation("Body"));

        switch (kind)
        {
            case PetjumpObstacleType.Fence: BuildFence(barObject); break;
            case PetjumpObstacleType.Swing: BuildSwing(barObject); break;
            case PetjumpObstacleType.Canon: BuildCanon(barObject); break;
            case PetjumpObstacleType.ThinningBar:
                // Sits on the bar's root because its event calls PetjumpBar.ThinningDone there.
                // The plank shrinks for 3 s, the event fires at the end, and "Gone" keeps it at
                // zero size until "Reset".
                bar.AddComponent<Animator>(a => a.controller = new AnimatorController()
                    .Trigger("Shrink").Trigger("Reset")
                    .State("Idle", 0.1f, s => s.Scale("BarObject/Body/Plank", 1f, 1f).Alpha("BarObject/Body/Plank", 1f, 1f), loop: true)
                    .State("Shrink", 3f, s => s
                        .Scale("BarObject/Body/Plank", Curve((0f, 1f), (0.3f, 0.95f), (2.4f, 0.45f), (3f, 0f)), Curve((0f, 1f), (0.2f, 0.85f), (0.4f, 1f), (3f, 0.5f)))
                        .Alpha("BarObject/Body/Plank", Curve((0f, 1f), (2.3f, 0.9f), (3f, 0.2f)))
                        .Event(3f, nameof(PetjumpBar.ThinningDone)))
                    .State("Gone", 0.1f, s => s.Scale("BarObject/Body/Plank", 0f, 0f), loop: true)
                    .Transition(AnimatorController.AnyState, "Shrink", t => t.When("Shrink"))
                    .Transition(AnimatorController.AnyState, "Idle", t => t.When("Reset"))
                    .Transition("Shrink", "Gone", exitTime: 1f)
                    .Default("Idle"));
                break;
        }
        // Added last, when the plank, ends, landing point and obstacle are in place.
        return bar.AddComponent<PetjumpBar>(b => b.obstacleType = kind);
    }

    /// <summary>"Hidden", "Appear" (a pop), "Shown" and "Disappear" of a part.</summary>
    static AnimatorController AppearAnimation(string path, AnimatorController? into = null) => (into ?? new AnimatorController())
        .Trigger("Appear").Trigger("Disappear")
        .State("Hidden", 0.1f, s => s.Scale(path, 0f, 0f), loop: true)
        .State("Appear", 0.35f, s => s.Scale(path, Curve((0f, 0f), (0.22f, 1.12f), (0.35f, 1f))))
        .State("Shown", 1f, s => s.Scale(path, 1f, 1f), loop: true)
        .State("Disappear", 0.3f, s => s.Scale(path, Curve((0f, 1f), (0.1f, 1.08f), (0.3f, 0f))))
        .Transition(AnimatorController.AnyState, "Appear", t => t.When("Appear"))
        .Transition("Appear", "Shown", exitTime: 1f)
        .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear"))
        .Transition("Disappear", "Hidden", exitTime: 1f)
        .Default("Hidden");

    static void BuildFence(GameObject barObject)
    {
        var fence = barObject.AddChild("Fence");
        var post = fence.AddChild("FenceBody");
        post.transform.LocalPosition = new Vector3(0.085f, 0f, -0.01f);
        var art = Sprite(post, "Art", "Fence", Vector3.Zero, 5);
        _ = art;
        // The box spans 0.0625 to 0.1075 from the bar's centre, within its right half. It sits on
        // "FenceBody" while the animation scales only "Art", so the pop does not resize it.
        post.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(0.045f, 0.085f); b.Offset = new Vector2(0f, 0.045f); b.IsTrigger = true; });
        fence.AddComponent<Animator>(a => a.controller = AppearAnimation("FenceBody/Art"));
    }

    static void BuildSwing(GameObject barObject)
    {
        var swing = barObject.AddChild("Swing");
        swing.transform.LocalPosition = new Vector3(0f, 0.16f, -0.01f);
        var pivot = swing.AddChild("Pivot");
        Sprite(pivot, "String", "String", Vector3.Zero, 4);
        // Hangs 0.1 below a pivot at 0.16, so it passes 0.06 above the bar in the middle; at 55
        // degrees it is about 0.08 to the side and 0.10 up.
        var bee = Sprite(pivot, "Bee", "Bee", new Vector3(0f, -0.1f, 0f), 6);
        bee.AddComponent<CircleCollider2D>(c => { c.Radius = 0.026f; c.IsTrigger = true; });
        // The first layer scales "Pivot" and the second rotates it, so the bee can pop in or out
        // while it swings.
        var controller = AppearAnimation("Pivot");
        controller.Trigger("Right").Trigger("Left").Layer("Swing");
        // A swing from one side to the other and back; its sound at each end, when it turns.
        controller.State("Still", 1f, loop: true, layer: 1);
        // The same swing as "SwingLeft" but begun from the opposite side; the trigger chosen
        // decides where the bee starts.
        controller.State("SwingRight", 1.8f, s => s
            .Rotate("Pivot", Curve((0f, -55f), (0.9f, 55f), (1.8f, -55f)))
            .Event(0f, nameof(PetjumpObstacleSounds.PlayAnimSFX))
            .Event(0.9f, nameof(PetjumpObstacleSounds.PlayAnimSFX)), loop: true, layer: 1);
        controller.State("SwingLeft", 1.8f, s => s
            .Rotate("Pivot", Curve((0f, 55f), (0.9f, -55f), (1.8f, 55f)))
            .Event(0f, nameof(PetjumpObstacleSounds.PlayAnimSFX))
            .Event(0.9f, nameof(PetjumpObstacleSounds.PlayAnimSFX)), loop: true, layer: 1);
        controller.Transition(AnimatorController.AnyState, "SwingRight", t => t.When("Right"), layer: 1);
        controller.Transition(AnimatorController.AnyState, "SwingLeft", t => t.When("Left"), layer: 1);
        controller.Default("Still", 1);
        swing.AddComponent<Animator>(a => a.controller = controller);
        // On the same object as the animator, whose events call PlayAnimSFX by name.
        swing.AddComponent<PetjumpObstacleSounds>();
    }

    static void BuildCanon(GameObject barObject)
    {
        var canon = barObject.AddChild("Canon");
        var body = canon.AddChild("CanonBody");
        body.transform.LocalPosition = new Vector3(-0.095f, 0f, -0.01f);
        Sprite(body, "Art", "Canon", Vector3.Zero, 6);
        // A sibling of "CanonBody" and not its child, so the cannon's recoil does not scale the
        // shot.
        var shot = Sprite(canon, "Shot", "CanonBall", new Vector3(-0.045f, 0.042f, -0.005f), 5);
        shot.AddComponent<CircleCollider2D>(c => { c.Radius = 0.018f; c.IsTrigger = true; });
        shot.SetActive(false);
        var controller = AppearAnimation("CanonBody");
        controller.Trigger("Shoot");
        // The shot flies from -0.045 to 0.36 in 0.6 s at a constant height, well past the bar's
        // end at 0.12.
        controller.State("Shoot", 0.6f, s => s
            .Active("Shot", true)
            .Move("Shot", Curve((0f, -0.045f), (0.6f, 0.36f)), AnimationCurve.Constant(0f, 0.6f, 0.042f))
            .Scale("CanonBody", Curve((0f, 1f), (0.05f, 1.15f), (0.2f, 0.95f), (0.35f, 1f)))
            .Event(0f, nameof(PetjumpObstacleSounds.PlayAnimSFX)));
        // Leaves from "Shown" only, so a cannon that is hidden or still popping in does not fire.
        controller.Transition("Shown", "Shoot", t => t.When("Shoot"));
        controller.Transition("Shoot", "Shown", exitTime: 1f);
        // Puts the shot away after its flight. "Hidden" does the same because "Disappear" can cut
        // in from any state, even with a shot in the air.
        controller.layers[0].states["Shown"].Active("Shot", false);
        controller.layers[0].states["Hidden"].Active("Shot", false);
        canon.AddComponent<Animator>(a => a.controller = controller);
        canon.AddComponent<PetjumpObstacleSounds>();
    }

    /// <summary>The coin of a bar on the coin canvas: the icon and its worth; "Appear", "Disappear", "Catch".</summary>
    static void BuildCoin(Transform holder)
    {
        var rt = UiKit.Rect(holder, "PetjumpBarCoin", Centre, Vector2.Zero, new Vector2(110, 110));
        var content = UiKit.Rect(rt, "Content").Stretch();
        var icon = UiKit.Image(content, "CoinIcon", GameArt.Get("coin"));
        icon.raycastTarget = false;
        icon.rectTransform.Place(Centre, Vector2.Zero, new Vector2(88, 88));
        var text = UiKit.Label(content, "CoinsText", "+5", TextStyle.Counter with { Size = 40 });
        text.rectTransform.Place(Centre, new Vector2(0, 62), new Vector2(120, 50));
        rt.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        // "Catch" fades the worth out and has no way on by itself, so "Appear" sets the text's
        // alpha back to 1 for the next use.
        rt.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Appear").Trigger("Disappear").Trigger("Catch")
            .State("Hidden", 0.1f, s => s.Scale("Content", 0f, 0f), loop: true)
            .State("Appear", 0.35f, s => s.Scale("Content", Curve((0f, 0f), (0.22f, 1.15f), (0.35f, 1f))).Alpha("Content/CoinsText", 1f, 1f))
            .State("Shown", 1.2f, s => s.Scale("Content", Curve((0f, 1f), (0.6f, 1.06f), (1.2f, 1f))), loop: true)
            .State("Disappear", 0.25f, s => s.Scale("Content", 1f, 0f))
            .State("Catch", 0.3f, s => s.Scale("Content", 1f, 1f).Alpha("Content/CoinsText", 1f, 0f))
            .Transition(AnimatorController.AnyState, "Appear", t => t.When("Appear"))
            .Transition("Appear", "Shown", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear"))
            .Transition("Disappear", "Hidden", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Catch", t => t.When("Catch"))
            .Default("Hidden"));
        rt.gameObject.AddComponent<PetjumpBarCoin>();
    }

    // ------------------------------------------------------------------ HUD

    /// <summary>
    /// "PetjumpProgressPanel" (pause, score, coins, exit, round, lives, the round's coins), the
    /// playfield's "PetjumpProgressBar" and the tutorial overlay "HiderTop".
    /// </summary>
    static void BuildHud(Transform canvas)
    {
        var panel = UiKit.Rect(canvas, "PetjumpProgressPanel").Stretch();
        // Created before the buttons because the pause button is given its OnPressPause.
        var hud = panel.gameObject.AddComponent<PetjumpProgressPanel>();
        GameHudKit.PauseButton(panel, hud.OnPressPause);
        GameHudKit.ExitButton(panel);
        GameHudKit.ScorePanel(panel, GameHudKit.Top, new Vector2(-90, -40));
        GameHudKit.CoinsPanel(panel, GameHudKit.TopRight, new Vector2(-170, -64));
        GameHudKit.RoundNumber(panel, GameHudKit.TopLeft, new Vector2(40, -230), new Vector2(200, 150));
        LivesProgressPanel.BuildLivesView(panel, GameHudKit.TopLeft, new Vector2(260, -250));
        GameHudKit.RoundCoinsPanel(panel, GameHudKit.Top, new Vector2(0, -560));

        var bar = GameHudBars.ProgressBar(canvas, "PetjumpProgressBar", GameHudKit.TopRight, new Vector2(-40, -262), new Vector2(540, 86), Palette.Mint, waitsForAppear: true);
        _ = bar;

        // Placed from the bottom edge, 330 units up, whatever its name suggests.
        var hider = UiKit.Rect(canvas, "HiderTop", new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(760, 150));
        var pill = UiKit.Panel(hider, "Hint", Color.White.WithAlpha(0.92f), true, 2f);
        pill.raycastTarget = false;
        pill.rectTransform.Stretch();
        var hint = UiKit.Label(pill.rectTransform, "Text", GameText.T("petjump.hint", "Tap to jump to the next bar!"), TextStyle.Heading);
        hint.rectTransform.Stretch();
        // Lets a tap on the hint through to the play area, where it counts as a jump.
        hider.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        hider.gameObject.AddComponent<Hider>(h => { h.FadeInDuration = 0.5f; h.FadeOutDuration = 0.4f; });
    }
}

/// <summary>Keeps the game's camera at a fixed height above the pet's root as it climbs.</summary>
public sealed class PetjumpCameraRig : Component
{
    public Transform? target;
    public float offsetY;

    /// <summary>
    /// Runs after the Update in which the player's root has moved, so the camera does not trail a
    /// frame behind. X and Z are kept; without a target the camera stays where it is.
    /// </summary>
    protected override void LateUpdate()
    {
        if (target is null) return;
        var p = transform.Position;
        transform.Position = new Vector3(p.X, target.Position.Y + offsetY, p.Z);
    }
}

/// <summary>On the swing's and the cannon's animators: their animations' sound events go to the bar.</summary>
public sealed class PetjumpObstacleSounds : Component
{
    /// <summary>
    /// Looked up at the first sound and then kept. It cannot be found while the template is built,
    /// since BuildBar adds the PetjumpBar after the obstacle.
    /// </summary>
    PetjumpBar? bar;

    public void PlayAnimSFX()
    {
        bar ??= GetComponentInParent<PetjumpBar>();
        bar?.PlayAnimSFX();
    }
}

/// <summary>A short effect that plays whenever its object is shown: it grows, spins, rises and fades, then hides.</summary>
public sealed class PetjumpEffect : Component
{
    /// <summary>
    /// In seconds; must be above zero, because Apply divides by it.
    /// </summary>
    public float duration = 0.4f;
    public float grow = 1.5f;
    /// <summary>
    /// Degrees per second, while rise is the whole way travelled over the duration, in the parent's
    /// units.
    /// </summary>
    public float spin;
    public float rise;
    float t;
    Vector3 basePos;
    bool placed;
    readonly List<SpriteRenderer> sprites = new();

    protected override void OnEnable()
    {
        // Taken once only: after a run the object rests at its risen place, and reading it again
        // would lift the effect a little more at each showing.
        if (!placed) { basePos = transform.LocalPosition; placed = true; }
        t = 0f;
        sprites.Clear();
        sprites.AddRange(GetComponentsInChildren<SpriteRenderer>(true));
        // Sets the starting look at once, so the faded end of the last run is not seen for a
        // frame.
        Apply();
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
        Apply();
        // Apply has already drawn the final state. Hiding the object is also what lets the next
        // SetActive(true) start the effect afresh.
        if (t >= duration) gameObject.SetActive(false);
    }

    void Apply()
    {
        float p = Math.Clamp(t / duration, 0f, 1f);
        // Grows from 0.6 to grow, fast at first and then slowing: with grow = 1.8, halfway through
        // gives 0.6 + 1.2 * 0.707 = 1.45. It replaces the object's own scale, so a size set at
        // building is lost.
        float s = 0.6f + (grow - 0.6f) * MathF.Sin(p * MathF.PI / 2f);
        transform.LocalScale = new Vector3(s, s, 1f);
        transform.LocalEulerAngles = new Vector3(0f, 0f, spin * t);
        transform.LocalPosition = basePos + new Vector3(0f, rise * p, 0f);
        // Opaque for the first 60 percent, then a straight fade to zero: at p = 0.8 the alpha is 1
        // - 0.2 / 0.4 = 0.5.
        float a = p < 0.6f ? 1f : 1f - (p - 0.6f) / 0.4f;
        foreach (var r in sprites) r.Color = r.Color.WithAlpha(a);
    }
}
