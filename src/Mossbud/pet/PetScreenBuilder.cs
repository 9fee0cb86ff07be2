/*
 * Assembles the pet screen in two independent halves, both in code and with no state kept between
 * calls. BuildWorld creates the controller object, hangs the face, effects, hygiene parts and
 * light under it, and adds the manager component last. BuildMenu creates the canvas panel, where
 * the order of creation decides what covers what, and calls BuildBar, which makes one tab per
 * entry of the Tabs table. The two animator factories supply state machines that other code drives
 * through the parameters "InDress", "Selected" and "CTA". Child names double as animation paths,
 * so renaming an object means checking the controllers too.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// The pet screen's objects of the main scene: the controller "MossbudManager" with the world
/// parts around the live slime (face, dress-up effects, wash-room tools, snail, dirt, lights) and
/// the menu panel "MossbudMenu" on the UI canvas with the rooms and the bottom bar.
/// </summary>
public static class PetScreenBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>How far the camera moves down for the dress room, so the pet shows above the lists.</summary>
    public const float DressCameraDrop = 0.6f;

    /// <summary>Builds the world part; call before the app root, which makes a bare pet-screen manager only where none was built.</summary>
    public static MossbudManager BuildWorld(Scene scene)
    {
        // Art goes into the resources of the current world, so that world must exist before this
        // call. It is registered ahead of the builders below, so they can already ask for it.
        AccessoryArt.Register(World.Current.Resources);
        FoodArt.Register(World.Current.Resources);
        var root = new GameObject("MossbudManager");
        // Only root objects are searched, by exact name; a camera nested deeper is not found. With
        // no match the build still completes, but there is no dress-room camera move and the
        // manager's mainCamera is null.
        var camera = scene.GetRootGameObjects().FirstOrDefault(o => o.Name == "MainCamera")?.GetComponent<Camera>();
        if (camera is not null) camera.gameObject.AddComponent<Animator>(a => a.controller = CameraController());

        FaceBuilder.Build(root);

        Sparkles(root, "DressupChangeVFX", 26, Palette.Lemon, Color.White);
        var buy = Sparkles(root, "DressupBuyVFX", 44, Palette.Pink, Palette.Lemon);
        // The purchase burst also pops in size. The trigger enters "Play" from any state, the
        // scale runs from 0.6 to 1.25 at 0.2 s and settles at 1 by 0.6 s, and the exit time then
        // returns it to "Idle", ready for the next trigger.
        buy.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Play")
            .State("Idle", 1f)
            .State("Play", 0.6f, s => s.Scale("", AnimationCurve.Smooth((0, 0.6f), (0.2f, 1.25f), (0.6f, 1f))))
            .Transition(AnimatorController.AnyState, "Play", t => t.When("Play"))
            .Transition("Play", "Idle", exitTime: 1f));

        var wash = root.AddChild("WashRoom");
        HygieneBuilder.WashRoom(wash);
        wash.AddComponent<WashRoom>();
        // The wash tools start hidden, unlike the snail and the dirt below, which stay active.
        wash.SetActive(false);
        var fly = root.AddChild("FlyManager");
        HygieneBuilder.Snail(fly);
        fly.AddComponent<FlyManager>();
        var dirt = root.AddChild("DirtManager");
        HygieneBuilder.Dirt(dirt.AddChild("PetDirtChildren"));
        dirt.AddComponent<DirtManager>();

        var lights = root.AddChild("PetLights");
        var faceLight = lights.AddChild("FaceLight");
        // The slime's plane is z 0, so the light sits 6 units in front of it and about 6.5 from
        // the origin (the root of 0.25 + 6.25 + 36). That is well inside the range of 12; moving
        // the light back calls for checking the range again.
        faceLight.transform.Position = new Vector3(0.5f, 2.5f, -6f);
        faceLight.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.95f, 0.92f); l.Intensity = 0.6f; l.Range = 12f; });

        MonsterBuilder.BuildWorld(scene);

        // Added once the parts above are in place under the root. Lights receives the "PetLights"
        // group object rather than the Light itself, so a further lamp added under that group
        // needs no change here.
        return root.AddComponent<MossbudManager>(m =>
        {
            m.mainCamera = camera;
            m.Lights = new[] { lights };
        });
    }

    /// <summary>"InDress" moves the camera down (the pet rises above the dress lists) and back.</summary>
    static AnimatorController CameraController()
    {
        // The camera goes down to make the pet appear higher: with a drop of 0.6 the move ends at
        // (0, -0.6).
        var dress = new Vector2(0f, -DressCameraDrop);
        // One flag drives a cycle: the two 0.45 s moves hand over to the resting states by exit
        // time, while "Dress" repeats the end value of "EnterDress" to hold the camera there. The
        // direct transitions between "EnterDress" and "ExitDress" let the flag change during a
        // move without waiting for a resting state.
        return new AnimatorController()
            .Bool("InDress")
            .State("Normal", 1f)
            .State("EnterDress", 0.45f, s => s.Move("", Vector2.Zero, dress, Ease.OutCubic))
            .State("Dress", 1f, s => s.Move("", dress, dress))
            .State("ExitDress", 0.45f, s => s.Move("", dress, Vector2.Zero, Ease.InOutSine))
            .Transition("Normal", "EnterDress", t => t.When("InDress"))
            .Transition("EnterDress", "Dress", exitTime: 1f)
            .Transition("EnterDress", "ExitDress", t => t.WhenNot("InDress"))
            .Transition("Dress", "ExitDress", t => t.WhenNot("InDress"))
            .Transition("ExitDress", "EnterDress", t => t.When("InDress"))
            .Transition("ExitDress", "Normal", exitTime: 1f)
            .Default("Normal");
    }

    /// <summary>
    /// One-shot burst shared by the change and buy effects, which differ in count and colours. Its
    /// z of -1.5 lies between the slime's plane and the camera, so the sparkles appear in front of
    /// the pet.
    /// </summary>
    static ParticleSystem Sparkles(GameObject parent, string name, int count, Color a, Color b)
    {
        var p = VfxTemplates.Burst(parent, name, count, a, b, 3.2f, 0.22f, 0.8f, 3f);
        p.transform.Position = new Vector3(0f, 0.8f, -1.5f);
        p.Duration = 0.3f;
        p.SpeedVariation = 1.4f;
        p.SizeVariation = 0.08f;
        p.LifetimeVariation = 0.25f;
        return p;
    }

    // ------------------------------------------------------------------ the menu on the canvas

    /// <summary>The pet menu, drawn under the canvas's counters and panels.</summary>
    public static MossbudMenu BuildMenu(Transform canvas)
    {
        var menu = UiKit.Rect(canvas, "MossbudMenu").Stretch();
        // Siblings draw in order, so index 0 puts the menu behind whatever the canvas already
        // holds and whatever is added to it later.
        menu.SetSiblingIndex(0);

        // From here the order of creation is the drawing order. The bar comes after the four care
        // rooms and so lies over them; the dress room comes after the bar and covers it; the food
        // store is last and covers the rest of the menu. Moving a line changes what hides what.
        var play = Room<PlayRoomMenu>(menu, "PlayRoomMenu");
        RoomsBuilder.Play((RectTransform)play.transform, play);
        var eat = Room<EatRoomMenu>(menu, "EatRoomMenu");
        RoomsBuilder.Eat((RectTransform)eat.transform, eat);
        var wash = Room<WashRoomMenu>(menu, "WashRoomMenu");
        RoomsBuilder.Wash((RectTransform)wash.transform);
        var sleep = Room<SleepRoomMenu>(menu, "SleepRoomMenu");
        RoomsBuilder.Sleep((RectTransform)sleep.transform, sleep);
        BuildBar(menu);
        var dress = Room<DressRoomMenu>(menu, "DressRoomMenu");
        // The component exists before its parts do: Build needs it as an argument, and the field
        // is filled only when Build returns. Code in the room that runs while it is being added
        // cannot count on parts.
        dress.parts = DressRoomBuilder.Build((RectTransform)dress.transform, dress);
        Profile.LevelBadgeBuilder.Build(menu);
        // These three are bare full-size containers; no component or content is put on them here.
        Panel(menu, "FloatingOffersPanel");
        Panel(menu, "RhythmGamePanel");
        Panel(menu, "GamesMenu");
        var storeRt = UiKit.Rect(menu, "FoodStore").Stretch();
        RoomsBuilder.FoodStore(storeRt, storeRt.gameObject.AddComponent<FoodStore>());

        // The monster panel goes on the canvas, beside the menu and not inside it, so hiding the
        // menu object does not hide it.
        MonsterBuilder.BuildPanel(canvas);

        return menu.gameObject.AddComponent<MossbudMenu>();
    }

    /// <summary>
    /// Makes a full-size room object and returns its component. Callers cast the component's
    /// transform to RectTransform, which holds because UiKit.Rect created the object.
    /// </summary>
    static T Room<T>(RectTransform menu, string name) where T : Component, new()
    {
        var rt = UiKit.Rect(menu, name).Stretch();
        return rt.gameObject.AddComponent<T>();
    }

    static RectTransform Panel(RectTransform menu, string name) => UiKit.Rect(menu, name).Stretch();

    // ------------------------------------------------------------------ the bar

    /// <summary>The tab order along the bottom edge, with each tab's icon and gauge colour.</summary>
    static readonly (string name, string state, string icon, Color fill)[] Tabs =
    {
        ("MenuButtonPlay", "Play", "ball", Palette.Lemon),
        ("MenuButtonEat", "Eat", "apple", Palette.Peach),
        ("MenuButtonWash", "Wash", "bubbles", Palette.Sky),
        ("MenuButtonSleep", "Sleep", "moon", Palette.Lilac),
        ("MenuButtonDress", "Dress", "shirt", Palette.Pink),
    };

    public const float BarHeight = 250f;
    /// <summary>
    /// Tile sizes are fixed and do not follow the layout cells. FillInset is the margin between the
    /// tile's edge and its gauge, taken off on both sides.
    /// </summary>
    const float TileWidth = 236f, TileHeight = 214f, FillInset = 12f;

    static BottomMenu BuildBar(RectTransform menu)
    {
        var barRt = UiKit.Rect(menu, "BottomMenu").Stretch();
        var anchor = UiKit.Rect(barRt, "BottomMenuAnchor");
        anchor.AnchorMin = anchor.AnchorMax = Bottom;
        anchor.Pivot = Bottom;
        anchor.AnchoredPosition = new Vector2(0f, 18f);
        anchor.SizeDelta = new Vector2(1080f, BarHeight);
        anchor.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            // The group sizes the tabs itself and shares the width evenly: five tabs in 1080 less
            // 28 of padding get about 210 each. Adding an entry to Tabs narrows the cells, but not
            // the 236-wide tiles centred in them.
            g.childControlWidth = g.childControlHeight = true;
            g.childForceExpandWidth = g.childForceExpandHeight = true;
            g.childAlignment = TextAnchor.MiddleCenter;
            g.padding = new RectOffset(14, 14, 0, 0);
        });
        foreach (var (name, state, icon, fill) in Tabs) Tab(anchor, name, state, icon, fill);

        var changers = UiKit.Rect(barRt, "DebugChangers", Bottom, new Vector2(0f, BarHeight + 60f), new Vector2(360f, 110f));
        // The component is needed before the buttons, because their listeners capture it. The
        // row's height above the edge derives from BarHeight, so it moves with a taller bar.
        var bar = barRt.gameObject.AddComponent<BottomMenu>();
        var minus = UiKit.RoundButton(changers, "Minus", "close", Palette.Muted, 100);
        minus.GetComponent<RectTransform>()!.Place(new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        minus.onClick.AddListener(() => bar.OnDebugChanger(false));
        var plus = UiKit.RoundButton(changers, "Plus", "plus", Palette.Mint, 100);
        plus.GetComponent<RectTransform>()!.Place(new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        plus.onClick.AddListener(() => bar.OnDebugChanger(true));
        return bar;
    }

    static BottomMenuButton Tab(RectTransform anchor, string name, string state, string icon, Color fill)
    {
        var tab = UiKit.Rect(anchor, name);
        // The four care tabs match the four needs in PetStatus; dressing has no need behind it.
        // The dress tab therefore has no "StatusFill", "FillFrom" or "FillTo", and code that looks
        // them up must cope with that. The test is on the state text from the Tabs table.
        bool gauge = state != "Dress";

        var holder = UiKit.Rect(tab, "ButtonHolder", Centre, Vector2.Zero, new Vector2(TileWidth, TileHeight));
        // First child of the holder, so it draws behind the tile, and 1.45 times its size, so it
        // shows around the edges. Its alpha starts at 0 and is driven by the tab's animator.
        var glow = UiKit.Image(holder, "Glow", UiArt.Get(UiArt.Glow), Palette.Lemon.WithAlpha(0f));
        glow.rectTransform.Place(Centre, Vector2.Zero, new Vector2(TileWidth * 1.45f, TileHeight * 1.45f));
        var bg = UiKit.Image(holder, "StatusBG", PetArt.Get("tile"), Color.White);
        bg.type = UiImage.Type.Sliced;
        bg.shadowSprite = UiArt.Get(UiArt.PanelShadow);
        bg.rectTransform.Stretch();

        if (gauge)
        {
            // Empty markers for the ends of the gauge, measured from the tile's bottom: 12 and 214
            // - 12 = 202, a span of 190.
            var from = UiKit.Rect(holder, "FillFrom", Bottom, new Vector2(0f, FillInset), Vector2.Zero);
            from.Pivot = Bottom;
            var to = UiKit.Rect(holder, "FillTo", Bottom, new Vector2(0f, TileHeight - FillInset), Vector2.Zero);
            to.Pivot = Bottom;
            var statusFill = UiKit.Image(holder, "StatusFill", PetArt.Get("tile"), fill.WithAlpha(0.9f));
            statusFill.type = UiImage.Type.Sliced;
            statusFill.pixelsPerUnitMultiplier = 1.25f;
            var fr = statusFill.rectTransform;
            fr.AnchorMin = fr.AnchorMax = Bottom;
            fr.Pivot = Bottom;
            // The width is 236 - 24 = 212. The height starts at 0, so the gauge is empty until its
            // height is set; with the pivot at the bottom it grows upwards.
            fr.SizeDelta = new Vector2(TileWidth - 2 * FillInset, 0f);
            var bubbles = UiKit.Rect(fr, "FillParticles");
            // Anchored to the top edge of the fill, so the bubbles ride on the level as it rises.
            // The negative width delta makes the strip 20 narrower than the fill, 192 in all.
            bubbles.AnchorMin = new Vector2(0f, 1f);
            bubbles.AnchorMax = new Vector2(1f, 1f);
            bubbles.SizeDelta = new Vector2(-20f, 10f);
            bubbles.gameObject.AddComponent<GaugeBubbles>(b => { b.sprite = PetArt.Get("bubble"); b.color = Color.White.WithAlpha(0.9f); });
        }

        var ic = UiKit.Image(holder, "Icon", PetArt.Get(icon), Color.White);
        ic.preserveAspect = true;
        ic.rectTransform.Place(Centre, new Vector2(0f, 4f), new Vector2(142f, 142f));

        var ring = UiKit.Image(holder, "SelectedRing", UiArt.Get(UiArt.Outline), Color.White.WithAlpha(0f));
        ring.type = UiImage.Type.Sliced;
        ring.rectTransform.Stretch(-6f);

        var count = UiKit.Image(holder, "CountNew", UiArt.Get(UiArt.Circle), Palette.PinkDark);
        count.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(64f, 64f));
        var countText = UiKit.Label(count.rectTransform, "CountNewText", "1", TextStyle.Counter with { Size = 32 });
        countText.rectTransform.Stretch();
        count.gameObject.SetActive(false);

        // Empty position markers. As children of the holder they follow the tile when it lifts or
        // wobbles.
        UiKit.Rect(holder, "BonusPos", Top, new Vector2(0f, 10f), Vector2.Zero);
        UiKit.Rect(holder, "FingerPos", Top, new Vector2(0f, -30f), Vector2.Zero);

        var burst = UiKit.Image(holder, "ReachTopEffect", PetArt.Get("burst"), Palette.Lemon);
        burst.rectTransform.Place(Centre, Vector2.Zero, new Vector2(300f, 300f));
        // Plays once and switches itself off: the event at 0.69 s falls just inside the 0.7 s
        // clip, when the alpha has almost reached 0. Showing the effect again means activating the
        // object again.
        burst.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Burst", 0.7f, s => s
                .Scale("", AnimationCurve.Smooth((0, 0.3f), (0.25f, 1.25f), (0.7f, 1.5f)))
                .Alpha("", AnimationCurve.Smooth((0, 0.9f), (0.3f, 1f), (0.7f, 0f)))
                .Event(0.69f, () => burst.gameObject.SetActive(false))));
        burst.gameObject.SetActive(false);

        // Hangs on the tab and not on the holder, so this marker stays still while the tile
        // animates.
        if (state == "Sleep")
            UiKit.Rect(tab, "EnergyDrinkPos", Top, new Vector2(0f, 90f), Vector2.Zero);

        // The animator sits on the holder because the layout group owns the tab's own position.
        // The empty path in its clips means the holder, and "Glow" and "SelectedRing" are its
        // direct children.
        holder.gameObject.AddComponent<Animator>(a => a.controller = TabController());

        // Invisible touch area, outside the holder, so the target does not shift under the finger
        // while the tile lifts or wobbles.
        var hit = UiKit.Image(tab, "Hit", UiArt.Get(UiArt.Circle), Color.White.WithAlpha(0f));
        hit.raycastTarget = true;
        hit.rectTransform.Place(Centre, Vector2.Zero, new Vector2(TileWidth, TileHeight));
        var button = tab.gameObject.AddComponent<Button>(b => { b.targetGraphic = hit; b.pressedScale = 0.92f; });
        var tabButton = tab.gameObject.AddComponent<BottomMenuButton>(b =>
        {
            b.stateName = state;
            b.iconColorNormal = Color.White;
            b.iconColorAlert = Palette.Hex("#FF9AA8");
            b.bgColorNormal = Color.White.WithAlpha(0.94f);
            b.bgColorAlert = Palette.Hex("#FFD3DA");
        });
        button.onClick.AddListener(tabButton.OnPress);
        return tabButton;
    }

    /// <summary>"Selected" lifts and rings the tile, "CTA" wobbles it; layer 1 glows behind it during the first-care onboarding.</summary>
    static AnimatorController TabController()
    {
        // Both curves last 0.55 s, the length of the "CTA" state, and end at rest (rotation 0,
        // scale 1). Change the keys and the state length together.
        var wobble = AnimationCurve.Smooth((0, 0), (0.08f, -9f), (0.18f, 9f), (0.3f, -7f), (0.42f, 5f), (0.55f, 0));
        var swell = AnimationCurve.Smooth((0, 1f), (0.15f, 1.14f), (0.55f, 1f));
        // "Select" leaves only by exit time, so a tab deselected during the 0.18 s lift first
        // reaches "Selected" and then returns to "Idle". "CTA" can interrupt any state, and at its
        // end the "Selected" flag picks where it goes, without replaying the lift. The glow loop
        // begins and ends at alpha 0.15, so it repeats without a jump.
        return new AnimatorController()
            .Trigger("CTA").Bool("Selected")
            .State("Idle", 1f, s => s.Scale("", 1f, 1f).Move("", Vector2.Zero, Vector2.Zero).Alpha("SelectedRing", 0f, 0f).Alpha("Glow", 0f, 0f))
            .State("Select", 0.18f, s => s.Scale("", 1f, 1.08f, Ease.OutBack).Move("", Vector2.Zero, new Vector2(0, 14), Ease.OutCubic).Alpha("SelectedRing", 0f, 1f).Alpha("Glow", 0f, 0f))
            .State("Selected", 1f, s => s.Scale("", 1.08f, 1.08f).Move("", new Vector2(0, 14), new Vector2(0, 14)).Alpha("SelectedRing", 1f, 1f).Alpha("Glow", 0f, 0f))
            .State("CTA", 0.55f, s => s.Rotate("", wobble).Scale("", swell).Alpha("Glow", 0f, 0f))
            .Transition("Idle", "Select", t => t.When("Selected"))
            .Transition("Select", "Selected", exitTime: 1f)
            .Transition("Selected", "Idle", t => t.WhenNot("Selected"), duration: 0.12f)
            .Transition(AnimatorController.AnyState, "CTA", t => t.When("CTA"))
            .Transition("CTA", "Selected", t => t.When("Selected"), exitTime: 1f)
            .Transition("CTA", "Idle", t => t.WhenNot("Selected"), exitTime: 1f)
            .Layer("Onboarding", 1f)
            .State("Glow", 1.4f, s => s.Alpha("Glow", AnimationCurve.Smooth((0, 0.15f), (0.7f, 0.75f), (1.4f, 0.15f))), loop: true, layer: 1)
            .Default("Idle");
    }
}
