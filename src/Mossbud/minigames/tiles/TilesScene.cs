/*
 * Builds the Tiles scene entirely in code. Build fetches the game's content, registers its layouts
 * as templates, lays out the canvas from back to front, and finally adds the controlling
 * components to the root with the templates and settings they need. Object names and animator
 * paths are part of the contract: animations, and code such as the HUD's bonus label, find their
 * targets by name. Tile bursts are started by activating their objects, and the overlay's
 * animation reports back to LevelsLoader.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames.Tiles;

/// <summary>
/// The scene "DS_SortingGame": the manager object with the board, the overlay and the flying
/// images, and its canvas with the background, the layered board "LevelHirearchy", the magazine
/// "Magazines" on its tray, the HUD "SortingProgressPanel", "HiderTop", the overlay
/// "LevelsLoaderUI" and the templates of a tile and of a flying image.
/// </summary>
public static class TilesScene
{
    public const string Name = FlowManager.SCENE_TILES_GAME;
    /// <summary>Under the pet screen's canvas, so the top bar's counters stay in sight over the game.</summary>
    public const int CanvasSortingOrder = Profile.ProfileUiBuilder.CanvasSortingOrder - 5;
    /// <summary>
    /// Build makes this many containers, named "Layer1" to "Layer5", in rising order so that a
    /// higher layer draws over a lower one.
    /// </summary>
    public const int LayerContainers = 5;
    /// <summary>
    /// Equal to the pixel size of the "TileFace", "TileOutline" and "Slot" pictures and to the
    /// default tile size in TileLayout; change them together or tiles stretch and stop fitting
    /// their places.
    /// </summary>
    public static readonly Vector2 TileSize = new(120, 132);
    /// <summary>Where the board's centre sits on the canvas, below the HUD.</summary>
    public static readonly Vector2 BoardCentre = new(0, 150);
    /// <summary>
    /// Measured from the canvas centre. On the 1920-high reference canvas this puts the magazine's
    /// centre 370 units above the bottom edge (960 - 590).
    /// </summary>
    public const float MagazineY = -590f;
    public const float MagazineGap = 8f;

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// Siblings created later draw above earlier ones, so the order of the calls decides what
    /// covers what: background, tray and slots, board, HUD, top hider, then the overlay over them
    /// all.
    /// </summary>
    public static void Build(Scene scene)
    {
        // This takes the files read ahead, waiting if that read is still running, or reads them
        // here. The layouts must then be registered so that "LevelsArrangements/{design}" resolves
        // when a round asks for its board.
        var content = TilesContent.For(World.Current.Resources);
        TileLayout.Register(World.Current.Resources, content.Layouts);
        var root = new GameObject("SortingGameManager");
        var canvas = Canvas.Create("TilesCanvas", new Vector2(1080, 1920), 0.5f, CanvasSortingOrder, root.transform);
        var c = canvas.transform;
        UiKit.Image(c, "GameBackground", TilesArt.Get("Background1")).rectTransform.Stretch();

        // The magazine's tray first, so the tiles that fly into it draw above it.
        BuildMagazine(c);
        // The holder has no size, so anything centred in it sits on BoardCentre, and the
        // coordinates in a layout file count from that point.
        var board = UiKit.Rect(c, "Board", Centre, BoardCentre, Vector2.Zero);
        var levels = UiKit.Rect(board, "LevelHirearchy", Centre, Vector2.Zero, Vector2.Zero);
        for (int i = 1; i <= LayerContainers; i++) UiKit.Rect(levels, "Layer" + i, Centre, Vector2.Zero, Vector2.Zero);

        var templates = UiKit.Rect(c, "Templates", Centre, Vector2.Zero, Vector2.Zero);
        var tile = BuildTile(templates);
        var flying = BuildFlyingImage(templates);
        // Switching off the holder hides both templates while their own active flags stay on.
        templates.gameObject.SetActive(false);

        BuildHud(c);
        GameSceneKit.HiderTop(c);
        BuildOverlay(c);

        // The callbacks hand each component its template as it is added, so both templates have to
        // be built before this point.
        root.AddComponent<SortingGameFlow>(b => b.itemPref = tile);
        root.AddComponent<LevelsLoader>();
        root.AddComponent<FlyingImageEngine>(f => f.imgPref = flying);
        var manager = root.AddComponent<SortingGameManager>();
        // Settings() gives this game its own copy of the levels but leaves the two picture arrays
        // empty, since they are not part of the JSON; the next two lines fill them.
        manager._gameSettings = content.Settings();
        manager._gameSettings.ItemsSprites = TilesArt.TilePictures();
        manager._gameSettings.levelBackgrounds = TilesArt.BackgroundSprites();
        // Runs after ItemsSprites is filled, because it looks for duplicates there. Its answer is
        // not used: duplicates are logged and the scene is built all the same.
        manager._gameSettings.OnValidate();
    }

    /// <summary>The magazine: a tray and seven places side by side, left to right.</summary>
    static void BuildMagazine(Transform canvas)
    {
        // Seven tiles and the six gaps between them: 7 × 120 + 6 × 8 = 888. The tray adds 70 to
        // that, 958 in all, which fits the 1080-wide canvas.
        float width = 7 * TileSize.X + 6 * MagazineGap;
        var tray = UiKit.Image(canvas, "MagazineTray", TilesArt.Get("Tray"));
        // Sliced drawing stretches the small 180 × 100 picture to the tray's size without
        // distorting its rounded corners.
        tray.type = UiImage.Type.Sliced;
        tray.rectTransform.Place(Centre, new Vector2(0, MagazineY), new Vector2(width + 70, TileSize.Y + 60));
        var mags = UiKit.Rect(canvas, "Magazines", Centre, new Vector2(0, MagazineY), Vector2.Zero);
        for (int i = 0; i < 7; i++)
        {
            var slot = UiKit.Image(mags, "Magazine" + (i + 1), TilesArt.Get("Slot"));
            // Positions are lower-left corners, as the pivot below is zero. The first slot starts
            // at x -444, the next at -316, and the last at 324, ending at 444, so the row is
            // centred. The extra 6 sets the slots slightly below the tray's middle.
            slot.rectTransform.Place(Centre, new Vector2(-width / 2 + i * (TileSize.X + MagazineGap), -TileSize.Y / 2 - 6), TileSize);
            slot.rectTransform.Pivot = Vector2.Zero;
            slot.gameObject.AddComponent<MagazineTile>();
        }
    }

    /// <summary>The tile template: "Tile" with "imgVal", "coinImg", "clockImg" and its outline; the two bursts; its animator.</summary>
    public static GameObject BuildTile(Transform parent)
    {
        var rt = UiKit.Rect(parent, "TileTemplate", Centre, Vector2.Zero, TileSize);
        // The same lower-left pivot as the magazine slots and the layout places, so a tile put at
        // a slot's or place's position covers it exactly.
        rt.Pivot = Vector2.Zero;
        // The animator scales, tints and fades this child, so the root keeps its own scale
        // whatever state is playing. The pictures below hang from it and shrink and fade along
        // with it.
        var face = UiKit.Image(rt, "Tile", TilesArt.Get("TileFace"));
        // The face is the part of the tile that takes the player's taps.
        face.raycastTarget = true;
        face.rectTransform.Stretch();
        var outline = UiKit.Image(face.rectTransform, "Outline", TilesArt.Get("TileOutline"));
        outline.rectTransform.Stretch();
        var pic = UiKit.Image(face.rectTransform, "imgVal", null);
        pic.preserveAspect = true;
        // Raised by 5 to sit in the middle of the painted face, not of the whole tile: the face
        // spans y 12 to 130, so its middle is 71, against 66 for the tile.
        pic.rectTransform.Place(Centre, new Vector2(0, 5), new Vector2(92, 92));
        var coin = UiKit.Image(face.rectTransform, "coinImg", GameArt.Get("coin"));
        coin.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-4, -4), new Vector2(44, 44));
        // The coin and the clock share the top right corner and both start hidden; a tile should
        // show at most one, according to its bonus type.
        coin.gameObject.SetActive(false);
        var clock = UiKit.Image(face.rectTransform, "clockImg", GameArt.Get("clock"));
        clock.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-4, -4), new Vector2(46, 46));
        clock.gameObject.SetActive(false);
        UiKit.Rect(rt, "FingerPos", Centre, new Vector2(0, -10), Vector2.Zero);
        Sparkles(rt, "Land_VFX", 5, new Color(1f, 0.9f, 0.95f));
        Sparkles(rt, "Done_VFX", 9, new Color(1f, 0.95f, 0.6f));
        rt.gameObject.AddComponent<PickableItem>();
        // The animation's paths, such as "Tile/imgVal" and "Tile/Outline", start from this object,
        // so renaming a child above means changing them too. Its events name methods of
        // PickableItem, which is why both components sit on the same object.
        rt.gameObject.AddComponent<Animator>(a => a.controller = TileAnimation());
        return rt.gameObject;
    }

    static void Sparkles(Transform parent, string name, int count, Color color)
    {
        // The burst area is a fifth larger than the tile, 144 by 158.4, so sparkles show around
        // its edges.
        var s = UiParticles.Sparkles(parent, name, TileSize * 1.2f, color, p => { p.burstCount = count; p.startSpeed = 320f; p.startSize = 34f; });
        s.gameObject.AddComponent<PlayWhenShown>();
        // Left inactive so that activating the object is what plays the burst. To play it again,
        // the object must first be switched off.
        s.gameObject.SetActive(false);
    }

    static AnimationCurve Curve(params (float, float)[] points) => AnimationCurve.Smooth(points);

    /// <summary>
    /// The tint at the end of "Greyed" and at the start of "Default", so the two states are mirror
    /// images over the same 0.15 seconds.
    /// </summary>
    static readonly Color Grey = new(0.6f, 0.58f, 0.66f, 1f);

    /// <summary>"Default", "Greyed", "Pressed", "Land" (ends in FinishMovingToBuffer), "Disappear" (ends in Deactivate), and the "Outline" flag.</summary>
    public static AnimatorController TileAnimation() => new AnimatorController()
        .Trigger("Default").Trigger("Greyed").Trigger("Pressed").Trigger("Land").Trigger("Disappear").Bool("Outline", true)
        .State("Default", 0.15f, s => s.Tint("Tile", Grey, Color.White).Tint("Tile/imgVal", Grey, Color.White).Scale("Tile", 1f, 1f).Alpha("Tile", 1f, 1f))
        .State("Greyed", 0.15f, s => s.Tint("Tile", Color.White, Grey).Tint("Tile/imgVal", Color.White, Grey).Scale("Tile", 1f, 1f).Alpha("Tile", 1f, 1f))
        .State("Pressed", 0.2f, s => s.Tint("Tile", Color.White, Color.White).Tint("Tile/imgVal", Color.White, Color.White).Scale("Tile", Curve((0f, 1f), (0.1f, 1.16f), (0.2f, 1.1f))))
        .State("Land", 0.22f, s => s
            .Scale("Tile", Curve((0f, 1.1f), (0.08f, 0.88f), (0.16f, 1.05f), (0.22f, 1f)))
            .Event(0.22f, nameof(PickableItem.FinishMovingToBuffer)))
        .State("InMagazine", 1f, s => s.Scale("Tile", 1f, 1f), loop: true)
        .State("Disappear", 0.34f, s => s
            .Scale("Tile", Curve((0f, 1f), (0.12f, 1.22f), (0.34f, 0f)))
            .Alpha("Tile", Curve((0f, 1f), (0.2f, 1f), (0.34f, 0f)))
            .Event(0.34f, nameof(PickableItem.Deactivate)))
        .State("Gone", 1f, s => s.Scale("Tile", 0f, 0f), loop: true)
        .Transition(AnimatorController.AnyState, "Default", t => t.When("Default"))
        .Transition(AnimatorController.AnyState, "Greyed", t => t.When("Greyed"))
        .Transition(AnimatorController.AnyState, "Pressed", t => t.When("Pressed"))
        .Transition(AnimatorController.AnyState, "Land", t => t.When("Land"))
        .Transition("Land", "InMagazine", exitTime: 1f)
        .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear"))
        .Transition("Disappear", "Gone", exitTime: 1f)
        .Default("Default")
        .Layer("Outline")
        .State("On", 1f, s => s.Active("Tile/Outline", true), loop: true, layer: 1)
        .State("Off", 1f, s => s.Active("Tile/Outline", false), loop: true, layer: 1)
        .Transition("On", "Off", t => t.WhenNot("Outline"), layer: 1)
        .Transition("Off", "On", t => t.When("Outline"), layer: 1)
        .Default("On", 1);

    /// <summary>A flying bonus icon ("Image") with its rising "+value" label ("CoinsTextAnim"/"CoinsText").</summary>
    static GameObject BuildFlyingImage(Transform parent)
    {
        var rt = UiKit.Rect(parent, "FlyingImageTemplate", Centre, Vector2.Zero, new Vector2(10, 10));
        // It has no picture of its own; each flight supplies the clock or the coin.
        var img = UiKit.Image(rt, "Image", null);
        img.rectTransform.Place(Centre, Vector2.Zero, new Vector2(80, 80));
        img.preserveAspect = true;
        // SortingProgressPanel looks up "CoinsTextAnim" and "CoinsText" by these names and returns
        // without a label if the holder is not found. It also moves the holder to the tile, so the
        // value rises there while the icon flies on.
        var holder = UiKit.Rect(rt, "CoinsTextAnim", Centre, Vector2.Zero, new Vector2(200, 80));
        var label = UiKit.Label(holder, "CoinsText", "+0", TextStyle.Counter with { Size = 56 });
        label.rectTransform.Place(Centre, Vector2.Zero, new Vector2(200, 80));
        // The group lets the whole label fade through the empty animation path, which means this
        // object itself, and keeps it from catching taps meant for the board.
        holder.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        // The label fades in by 0.15 seconds, stays until 0.8 and is gone at 1.1; "Done" then
        // holds it invisible. The HUD restarts "Rise" by name for each bonus, so that state name
        // must stay.
        holder.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Rise", 1.1f, s => s.Move("CoinsText", new Vector2(0, 0), new Vector2(0, 110), Ease.OutCubic)
                .Alpha("", Curve((0f, 0f), (0.15f, 1f), (0.8f, 1f), (1.1f, 0f))))
            .State("Done", 1f, s => s.Alpha("", 0f, 0f), loop: true)
            .Transition("Rise", "Done", exitTime: 1f)
            .Default("Rise"));
        return rt.gameObject;
    }

    /// <summary>"SortingProgressPanel": pause, score, coins and exit on top; the round and the clock bar below them.</summary>
    static void BuildHud(Transform canvas)
    {
        var panel = UiKit.Rect(canvas, "SortingProgressPanel").Stretch();
        // Added before the bars are built because the pause button needs its handler. The clock
        // bar has to be under this panel, as the HUD searches its own children for it.
        var hud = panel.gameObject.AddComponent<SortingProgressPanel>();
        GameSceneKit.HudTop(panel, hud.OnPressPause);
        GameHudKit.ClockBar(panel, GameHudKit.TopLeft, new Vector2(270, -250), 770);
        GameHudKit.RoundCoinsPanel(panel, Centre, BoardCentre);
    }

    /// <summary>"LevelsLoaderUI": the round's background over the board with a bubbly card; in and out end in OnBackToIdle.</summary>
    static void BuildOverlay(Transform canvas)
    {
        var rt = UiKit.Rect(canvas, "LevelsLoaderUI").Stretch();
        var bg = UiKit.Image(rt, "OverlayBackground", TilesArt.Get("Background1"));
        bg.rectTransform.Stretch();
        var card = UiKit.Panel(rt, "Card", Color.White.WithAlpha(0.92f), true, 2f);
        card.rectTransform.Place(Centre, BoardCentre, new Vector2(560, 220));
        UiKit.Label(card.rectTransform, "Text", GameText.T("tiles.next", "Next level!"), TextStyle.Title with { Color = Palette.Ink }).rectTransform.Stretch();
        // Starts transparent and lets taps through, so the overlay neither shows nor blocks the
        // game until it is asked for.
        rt.gameObject.AddComponent<CanvasGroup>(g => { g.blocksRaycasts = false; g.alpha = 0f; });
        // "Show" drives the cycle Hidden, In, Shown, Out. In can only leave by finishing, so
        // clearing the flag early still completes the entrance before the exit begins. Both In (at
        // 0.45 seconds) and Out (at 0.4) end in the same OnBackToIdle call, so the receiver has to
        // know which of the two it was waiting for.
        rt.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Bool("Show")
            .State("Hidden", 1f, s => s.Alpha("", 0f, 0f).Active("Card", false), loop: true)
            .State("In", 0.45f, s => s.Alpha("", 0f, 1f).Active("Card", true).Scale("Card", Curve((0f, 0.6f), (0.3f, 1.08f), (0.45f, 1f)))
                .Event(0.45f, () => LevelsLoader.Instance?.OnBackToIdle()))
            .State("Shown", 1f, s => s.Alpha("", 1f, 1f), loop: true)
            .State("Out", 0.4f, s => s.Alpha("", 1f, 0f).Scale("Card", 1f, 0.7f)
                .Event(0.4f, () => LevelsLoader.Instance?.OnBackToIdle()))
            .Transition("Hidden", "In", t => t.When("Show"))
            .Transition("In", "Shown", exitTime: 1f)
            .Transition("Shown", "Out", t => t.WhenNot("Show"))
            .Transition("Out", "Hidden", exitTime: 1f)
            .Default("Hidden"));
    }
}

/// <summary>Plays its burst whenever its object is shown.</summary>
public sealed class PlayWhenShown : Component
{
    /// <summary>
    /// Runs on each change from inactive to active, so setting an already active object active does
    /// not replay the burst. Without particles on the same object nothing happens.
    /// </summary>
    protected override void OnEnable() => GetComponent<UiParticles>()?.Play();
}
