/*
 * Builds the intro's canvas and the animation that plays on it. The animator drives the story and
 * calls ShowFinger and OnSplatComplete on IntroManager by name, while IntroManager answers touches
 * by setting the triggers Start, OpenDoor and OpenPackage. The object names serve both sides: they
 * are the paths of the animated tracks and the names IntroManager looks up, so a rename must be
 * made in all these places. Positions of the props are given relative to a floor line at 30 % of
 * the height.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// The first-run intro "DS_Intro": a cosy hallway with a door; a knock, a parcel on the doorstep,
/// and a slime that splats out of it. Drawn on a canvas below the common UI, so the tutorial finger
/// shows over it.
/// </summary>
public static class IntroScene
{
    /// <summary>
    /// Must stay below CommonUiBuilder.CommonSortingOrder (50), or the pointing finger would vanish
    /// behind the hallway.
    /// </summary>
    public const int SortingOrder = 40;
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(Scene scene)
    {
        var canvas = Canvas.Create("IntroRoot", new Vector2(1080, 1920), 0.5f, SortingOrder);
        var root = canvas.transform;

        // The backdrop also blocks every touch to the pet screen below while the intro plays.
        var block = UiKit.Rect(root, "BlockCanvas").Stretch();
        // The scenery hangs under this object, so IntroManager can drop the blocker and the
        // backdrop together by switching off one object when the slime has landed.
        block.gameObject.AddComponent<UiBlocker>(b => b.color = Palette.Hex("#FCEBDD"));
        var wall = UiKit.Image(block, "Wallpaper", UiArt.Get(UiArt.Gradient), Palette.Hex("#F9D9C9"));
        wall.rectTransform.Stretch();
        for (int i = 0; i < 7; i++)
        {
            var stripe = UiKit.Image(block, "Stripe" + i, UiArt.Get(UiArt.Pill), new Color(1, 1, 1, 0.25f));
            stripe.type = UiImage.Type.Sliced;
            // Dividing by 6 spreads the seven stripes from edge to edge: anchors 0, 1/6 and so on
            // up to 1, whatever the screen's width.
            stripe.rectTransform.Place(new Vector2(i / 6f, 0.5f), new Vector2(0, 200), new Vector2(50, 1900));
        }
        var floor = UiKit.Image(block, "Floor", null, Palette.Hex("#D9B48F"));
        floor.rectTransform.AnchorMin = Vector2.Zero;
        // The floor's upper edge at 0.3 is the line on which the rug, door, parcel and slime are
        // anchored. Move it and their anchors have to move too.
        floor.rectTransform.AnchorMax = new Vector2(1, 0.3f);
        floor.rectTransform.OffsetMin = floor.rectTransform.OffsetMax = Vector2.Zero;
        var rug = UiKit.Image(block, "Rug", UiArt.Get(UiArt.Pill), Palette.Lilac);
        rug.type = UiImage.Type.Sliced;
        rug.rectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(0, -70), new Vector2(700, 120));
        rug.rectTransform.Pivot = Centre;

        var frame = UiKit.Image(root, "DoorFrame", AppArt.Get("frame"), Color.White);
        frame.rectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(0, 405), new Vector2(570, 900));
        // Set after Place, so that the position given above is that of the frame's centre.
        frame.rectTransform.Pivot = Centre;
        var door = UiKit.Image(root, "Door", AppArt.Get("door"), Color.White);
        door.rectTransform.AnchorMin = door.rectTransform.AnchorMax = new Vector2(0.5f, 0.3f);
        // The pivot on the left edge acts as the hinge: narrowing the door's x scale pulls it
        // towards that side. With its width of 480, the position of -240 centres the closed door
        // in the frame.
        door.rectTransform.Pivot = new Vector2(0f, 0.5f);
        door.rectTransform.SizeDelta = new Vector2(480, 850);
        door.rectTransform.AnchoredPosition = new Vector2(-240, 405);
        var knob = UiKit.Image(door.rectTransform, "DoorKnob", AppArt.Get("knob"), Color.White);
        // A child of the door, so it narrows along with it and is animated under the path
        // "Door/DoorKnob".
        knob.rectTransform.Place(new Vector2(0.85f, 0.48f), Vector2.Zero, new Vector2(90, 90));
        var lamp = UiKit.Image(root, "Lamp", UiArt.Get(UiArt.Glow), new Color(1f, 0.93f, 0.6f, 0.7f));
        lamp.rectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(0, 930), new Vector2(420, 260));
        lamp.rectTransform.Pivot = Centre;

        // Placed by its lower edge, so the squash on landing keeps it on the ground. Its y of -40
        // equals the last key of the fall in DoorOpens, and the states after it add no move, so
        // the parcel stays where it fell.
        var package = UiKit.Image(root, "SlimePackage", AppArt.Get("parcel"), Color.White);
        package.rectTransform.AnchorMin = package.rectTransform.AnchorMax = new Vector2(0.5f, 0.3f);
        package.rectTransform.Pivot = new Vector2(0.5f, 0f);
        package.rectTransform.SizeDelta = new Vector2(360, 290);
        package.rectTransform.AnchoredPosition = new Vector2(0, -40);
        var lid = UiKit.Image(package.rectTransform, "Lid", AppArt.Get("lid"), Color.White);
        // The y of 210 is also the first key of the lid's flight in PackageOpens, which lets the
        // animation start without a jump.
        lid.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 210), new Vector2(384, 84));
        lid.rectTransform.Pivot = new Vector2(0.5f, 0f);

        // Created before the slime, so the slime is the later sibling and lies over its own splat.
        var splat = UiKit.Image(root, "Splat", AppArt.Get("splat"), Color.White);
        splat.rectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(0, 30), new Vector2(800, 400));
        splat.rectTransform.Pivot = Centre;
        var slime = UiKit.Image(root, "Slime", AppArt.Get("slime"), Color.White);
        slime.rectTransform.AnchorMin = slime.rectTransform.AnchorMax = new Vector2(0.5f, 0.3f);
        slime.rectTransform.Pivot = new Vector2(0.5f, 0f);
        slime.rectTransform.SizeDelta = new Vector2(420, 340);
        slime.rectTransform.AnchoredPosition = new Vector2(0, 40);

        canvas.gameObject.AddComponent<Animator>(a => a.controller = Controller());
        // Comes last because IntroManager's Awake searches the children by name and collects the
        // graphics; anything added later would be missing from its list and would not be hidden at
        // the end.
        canvas.gameObject.AddComponent<IntroManager>();
    }

    static AnimationCurve Smooth(params (float t, float v)[] keys) => AnimationCurve.Smooth(keys);

    /// <summary>The open door's width, of its closed width: swung into the room, edge on, at its full height.</summary>
    const float OpenDoor = 0.16f;

    /// <summary>
    /// Closed, WaitKnock, WaitBox and Landed loop, while the other states play once and move on.
    /// OpenDoor is accepted from Closed, Knock and WaitKnock, and OpenPackage already during
    /// DoorOpens, because IntroManager accepts an early touch and advances the profile's state at
    /// once. A tap 0.5 s into Knock thus opens the door before that state's ShowFinger event at 2.0
    /// s; the next event, 1.5 s into DoorOpens, then points at the parcel. Drop one of these
    /// transitions and the picture would lag behind the saved state.
    /// </summary>
    static AnimatorController Controller() => new AnimatorController()
        .Trigger("Start").Trigger("OpenDoor").Trigger("OpenPackage")
        .State("Closed", 1f, s => s
            .Active("SlimePackage", false).Active("Slime", false).Active("Splat", false)
            .Scale("Door", 1, 1), loop: true)
        .State("Knock", 2.2f, s => s
            .Active("SlimePackage", false).Active("Slime", false).Active("Splat", false)
            .Rotate("Door", Smooth((0, 0), (0.9f, 0), (1.0f, -1.2f), (1.1f, 0.8f), (1.2f, 0), (1.5f, 0), (1.6f, -1.2f), (1.7f, 0.8f), (1.8f, 0), (2.2f, 0)))
            .Scale("Door/DoorKnob", Smooth((0, 1), (1.0f, 1.15f), (1.2f, 1), (1.6f, 1.15f), (1.8f, 1), (2.2f, 1)))
            .Event(2.0f, "ShowFinger"))
        .State("WaitKnock", 1.6f, s => s
            .Active("SlimePackage", false).Active("Slime", false).Active("Splat", false)
            .Scale("Door/DoorKnob", Smooth((0, 1), (0.8f, 1.12f), (1.6f, 1))), loop: true)
        .State("DoorOpens", 1.6f, s => s
            .Active("SlimePackage", true).Active("Slime", false).Active("Splat", false)
            .Scale("Door", Smooth((0, 1), (0.7f, OpenDoor), (1.6f, OpenDoor)), Smooth((0, 1), (1.6f, 1)))
            .Move("SlimePackage", Smooth((0, 0), (1.6f, 0)), Smooth((0, 900), (0.8f, 900), (1.25f, -40), (1.4f, -10), (1.6f, -40)))
            .Scale("SlimePackage", Smooth((0, 1), (1.25f, 1), (1.35f, 1.12f), (1.6f, 1)), Smooth((0, 1), (1.25f, 1), (1.35f, 0.85f), (1.6f, 1)))
            .Event(1.5f, "ShowFinger"))
        .State("WaitBox", 1.8f, s => s
            .Active("SlimePackage", true).Active("Slime", false).Active("Splat", false).Scale("Door", Smooth((0, OpenDoor), (1f, OpenDoor)), Smooth((0, 1), (1f, 1)))
            .Rotate("SlimePackage", Smooth((0, 0), (0.2f, -4), (0.4f, 4), (0.6f, 0), (1.8f, 0))), loop: true)
        .State("PackageOpens", 2.0f, s => s
            .Active("SlimePackage", true).Scale("Door", Smooth((0, OpenDoor), (1f, OpenDoor)), Smooth((0, 1), (1f, 1)))
            .Move("SlimePackage/Lid", Smooth((0, 0), (0.35f, 0), (0.8f, -260), (2f, -520)), Smooth((0, 210), (0.35f, 260), (0.8f, 520), (2f, -300)))
            .Rotate("SlimePackage/Lid", Smooth((0, 0), (0.35f, 0), (2f, 70)))
            .Active("Slime", true)
            .Move("Slime", Smooth((0, 0), (2f, 0)), Smooth((0, 40), (0.4f, 60), (0.9f, 620), (1.3f, 40), (2f, 40)))
            .Scale("Slime", Smooth((0, 0.3f), (0.4f, 0.5f), (0.9f, 1f), (1.3f, 1f), (1.4f, 1.35f), (1.6f, 0.9f), (1.8f, 1.05f), (2f, 1f)),
                Smooth((0, 0.3f), (0.4f, 0.5f), (0.9f, 1.1f), (1.3f, 1.1f), (1.4f, 0.6f), (1.6f, 1.1f), (1.8f, 0.95f), (2f, 1f)))
            .Active("Splat", true)
            .Scale("Splat", Smooth((0, 0), (1.3f, 0), (1.5f, 1.1f), (2f, 1f)))
            .Event(1.9f, "OnSplatComplete"))
        .State("Landed", 1f, s => s.Active("Slime", true).Scale("Door", Smooth((0, OpenDoor), (1f, OpenDoor)), Smooth((0, 1), (1f, 1))), loop: true)
        .Transition("Closed", "Knock", t => t.When("Start"))
        .Transition("Knock", "WaitKnock", exitTime: 1f)
        .Transition("Closed", "DoorOpens", t => t.When("OpenDoor"))
        .Transition("Knock", "DoorOpens", t => t.When("OpenDoor"))
        .Transition("WaitKnock", "DoorOpens", t => t.When("OpenDoor"))
        .Transition("DoorOpens", "WaitBox", exitTime: 1f)
        .Transition("DoorOpens", "PackageOpens", t => t.When("OpenPackage"))
        .Transition("WaitBox", "PackageOpens", t => t.When("OpenPackage"))
        .Transition("PackageOpens", "Landed", exitTime: 1f)
        .Default("Closed");
}
