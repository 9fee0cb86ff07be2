/*
 * Assembles object trees in code, mostly to one pattern: an outer object holds the place, and an
 * inner child holds the sprite that the animation curves scale, turn or fade, so the outer
 * transform stays free. Dirt, WashRoom and Snail are the entry points, and each hangs its objects
 * under the parent it is given. The curves find their targets by child path, with "" for the
 * animator's own object, so a child's name and the paths that use it have to change together.
 * Spots, poop, sign, tools and snail are all left inactive, so building shows none of them until
 * other code turns them on.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// The world objects of hygiene: the dirt spots, the poop and the sickness sign under
/// "PetDirtChildren", the wash room's sponge, toilet paper and pill, and the snail. Points are on
/// the pet's plane (the eyes sit at ±0.82, 1.05, the mouth at 0, 0.3; the screen spans about ±2 units
/// across and −3.6 to 3.7 up, the bar's top at −2.75).
/// </summary>
public static class HygieneBuilder
{
    /// <summary>The spots in the order the first wash shows them: cheeks and chin first, then the brow, then the crown.</summary>
    public static readonly Vector2[] SpotPositions =
    {
        new(-1.25f, -0.35f), new(1.2f, -0.55f), new(0.05f, -0.7f), new(-1.55f, 1.75f),
        new(1.6f, 1.6f), new(-0.6f, -1.2f), new(0.75f, -1.25f), new(-0.15f, 2.2f),
        new(1.35f, 2.7f), new(-1.35f, 2.75f),
    };

    /// <summary>The poop beside the pet, in the order the levels bring them.</summary>
    public static readonly Vector2[] PoopPositions = { new(0.15f, -2.15f), new(0.9f, -2.3f), new(-0.55f, -2.3f) };

    /// <summary>
    /// The depths run from the spots at −0.2 to the tools at −1.2, in nearly the same order as the
    /// sorting orders below (1 for spots, 6 to 8 for poop, sign and snail, 10 and up for tools);
    /// only poop and sign swap places. Check one scale when changing the other.
    /// </summary>
    const float SpotZ = -0.2f, PoopZ = -0.6f, SignZ = -0.55f, ToolZ = -1.2f, SnailZ = -0.8f;

    // ------------------------------------------------------------------ dirt, poop, sickness

    public static void Dirt(GameObject children)
    {
        // The array's length sets the number of spots: ten points give Dirt0 to Dirt9, so a spot's
        // index is also its name.
        for (int i = 0; i < SpotPositions.Length; i++)
        {
            var spot = children.AddChild("Dirt" + i);
            // Position is the world point, unlike the LocalPosition used for inner parts, so the
            // spot lands on the pet's plane wherever its parent stands.
            spot.transform.Position = new Vector3(SpotPositions[i], SpotZ);
            var image = spot.AddChild("DirtImage");
            // The remainder keeps the index inside the set of splat pictures and repeats them in
            // turn: with a SplatCount of 4, spot 5 would show "splat1".
            image.AddComponent<SpriteRenderer>(r => { r.Sprite = HygieneArt.Get("splat" + i % HygieneArt.SplatCount); r.SortingOrder = 1; });
            spot.AddComponent<CircleCollider2D>(c => { c.Radius = 0.27f; c.IsTrigger = true; });
            spot.AddComponent<DirtItem>();
            spot.SetActive(false);
        }
        for (int i = 0; i < PoopPositions.Length; i++) Poop(children, i);

        var sickness = children.AddChild("Sickness");
        sickness.transform.Position = new Vector3(1.35f, 2.35f, SignZ);
        var sign = sickness.AddChild("Sign");
        sign.AddComponent<SpriteRenderer>(r => { r.Sprite = HygieneArt.Get("sick"); r.SortingOrder = 7; });
        // The sign swings from −8 to 8 degrees and back once in 2.4 s while its size pulses twice,
        // peaking at 0.6 and 1.8 s. First and last keys are equal in both curves, so the loop
        // closes without a jump.
        sign.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Woozy", 2.4f, s => s
                .Rotate("", AnimationCurve.Smooth((0, -8f), (1.2f, 8f), (2.4f, -8f)))
                .Scale("", AnimationCurve.Smooth((0, 1f), (0.6f, 1.08f), (1.2f, 1f), (1.8f, 1.08f), (2.4f, 1f))), loop: true)
            .Default("Woozy"));
        sickness.AddComponent<Sickness>();
        sickness.SetActive(false);
    }

    /// <summary>
    /// Builds one poop with two animators: the inner body's plays the idle moves, the outer
    /// object's plays the wipe. Both write the body's scale, so weigh a change in one against the
    /// other. The wipe has the body faded out by 0.45 s and holds it so until 0.6 s; NoSelf keeps a
    /// second trigger in that time from starting it over. The index must lie within PoopPositions.
    /// </summary>
    static void Poop(GameObject children, int i)
    {
        var poop = children.AddChild("Poop" + i);
        poop.transform.Position = new Vector3(PoopPositions[i], PoopZ);
        // The wipe's curves below reach this child by the path "Poop"; under another name they
        // would have no target.
        var body = poop.AddChild("Poop");
        // The moves below return to Rest by themselves, but "Action" is a number and not a
        // trigger: while it stays at 1, Rest leads straight into another jiggle, until it is set
        // back to 0.
        body.AddComponent<SpriteRenderer>(r => { r.Sprite = HygieneArt.Get("poop"); r.SortingOrder = 6; });
        // "Action" 1 jiggles, 2 hops, 3 leans; 0 rests.
        body.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Int("Action")
            .State("Rest", 1f, s => s.Scale("", 1f, 1f).Rotate("", 0f, 0f).Move("", Vector2.Zero, Vector2.Zero))
            .State("Jiggle", 0.5f, s => s.Scale("", AnimationCurve.Smooth((0, 1f), (0.12f, 1.12f), (0.25f, 0.92f), (0.37f, 1.05f), (0.5f, 1f)), AnimationCurve.Smooth((0, 1f), (0.12f, 0.9f), (0.25f, 1.1f), (0.37f, 0.96f), (0.5f, 1f))))
            .State("Hop", 0.5f, s => s.Move("", null, AnimationCurve.Smooth((0, 0f), (0.2f, 0.18f), (0.4f, 0f), (0.5f, 0f))))
            .State("Lean", 0.8f, s => s.Rotate("", AnimationCurve.Smooth((0, 0f), (0.2f, 10f), (0.5f, -8f), (0.8f, 0f))))
            .Transition("Rest", "Jiggle", t => t.WhenEquals("Action", 1))
            .Transition("Rest", "Hop", t => t.WhenEquals("Action", 2))
            .Transition("Rest", "Lean", t => t.WhenEquals("Action", 3))
            .Transition("Jiggle", "Rest", exitTime: 1f)
            .Transition("Hop", "Rest", exitTime: 1f)
            .Transition("Lean", "Rest", exitTime: 1f)
            .Default("Rest"));
        // The circle's centre is 0.25 above the object's point, so it reaches from 0.05 below that
        // point to 0.55 above it.
        poop.AddComponent<CircleCollider2D>(c => { c.Radius = 0.3f; c.Offset = new Vector2(0f, 0.25f); c.IsTrigger = true; });
        // The wipe plays out before the item puts itself away (PoopItem.WipeSeconds), then rests shown for the next time.
        poop.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Wipe")
            .State("Shown", 1f, s => s.Scale("Poop", 1f, 1f).Alpha("Poop", 1f, 1f))
            .State("Wipe", 0.6f, s => s
                .Scale("Poop", AnimationCurve.Smooth((0, 1f), (0.15f, 1.15f), (0.45f, 0.2f), (0.6f, 0.2f)))
                .Alpha("Poop", AnimationCurve.Smooth((0, 1f), (0.2f, 1f), (0.45f, 0f), (0.6f, 0f))))
            .Transition(AnimatorController.AnyState, "Wipe", t => t.When("Wipe").NoSelf())
            .Transition("Wipe", "Shown", exitTime: 1f)
            .Default("Shown"));
        poop.AddComponent<PoopItem>();
        poop.SetActive(false);
    }

    // ------------------------------------------------------------------ wash room

    public static void WashRoom(GameObject room)
    {
        Sponge(room);
        ToiletPaper(room);
        Pill(room);
    }

    static void Sponge(GameObject room)
    {
        var sponge = room.AddChild("Sponge");
        // With its 0.38 circle the sponge reaches down to −2.58, which keeps it just clear of the
        // bar's top at −2.75.
        sponge.transform.Position = new Vector3(-1.4f, -2.2f, ToolZ);
        var art = sponge.AddChild("Art");
        art.AddComponent<SpriteRenderer>(r => { r.Sprite = HygieneArt.Get("sponge"); r.SortingOrder = 10; });
        var bubbles = sponge.AddChild("SoapBubbles");
        // Set slightly in front of the sponge, in step with the sorting order of 11 against the
        // art's 10, so the foam is drawn over it.
        bubbles.transform.LocalPosition = new Vector3(0f, 0.1f, -0.1f);
        // Looping without playing on awake means no bubble appears until something starts the
        // system, and then they keep coming until it is stopped. At 28 a second, each living about
        // 0.9 s, some 25 are in the air at once.
        bubbles.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = true;
            p.PlayOnAwake = false;
            p.RateOverTime = 28f;
            p.StartColor = new Color(0.85f, 0.95f, 1f, 0.9f);
            p.StartColor2 = Color.White;
            p.StartSpeed = 0.9f;
            p.SpeedVariation = 0.5f;
            p.StartSize = 0.16f;
            p.SizeVariation = 0.1f;
            p.StartLifetime = 0.9f;
            p.LifetimeVariation = 0.3f;
            // The upward pull makes the bubbles rise instead of fall.
            p.Gravity = new Vector3(0f, 0.6f, 0f);
            p.ConeAngle = 180f;
            p.ShapeRadius = 0.3f;
            // Size ends at 0 and, on the next line, so does the alpha, so a bubble shrinks and
            // fades away instead of vanishing at full size.
            p.SizeOverLifetime = new[] { 0.5f, 1f, 1.1f, 0f };
            p.ColorOverLifetime = new[] { Color.White, Color.White, new Color(1, 1, 1, 0) };
            p.SortingOrder = 11;
        });
        sponge.AddComponent<CircleCollider2D>(c => { c.Radius = 0.38f; c.IsTrigger = true; });
        // "Drag" is a flag, so scrubbing loops for as long as it is set. Scrub holds the art at
        // 1.15 from its first moment; the growing and shrinking come from the 0.1 s and 0.15 s
        // blends between the states.
        sponge.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Bool("Drag")
            .State("Rest", 1f, s => s.Scale("Art", 1f, 1f).Rotate("Art", 0f, 0f))
            .State("Scrub", 0.4f, s => s.Scale("Art", 1.15f, 1.15f).Rotate("Art", AnimationCurve.Smooth((0, -6f), (0.2f, 6f), (0.4f, -6f))), loop: true)
            .Transition("Rest", "Scrub", t => t.When("Drag"), 0.1f)
            .Transition("Scrub", "Rest", t => t.WhenNot("Drag"), 0.15f)
            .Default("Rest"));
        sponge.AddComponent<Sponge>();
        sponge.SetActive(false);
    }

    static void ToiletPaper(GameObject room)
    {
        var paper = room.AddChild("ToiletPaper");
        paper.transform.Position = new Vector3(-1.4f, -1.0f, ToolZ);
        var roll = paper.AddChild("Roll");
        roll.AddComponent<SpriteRenderer>(r => { r.Sprite = HygieneArt.Get("roll"); r.SortingOrder = 10; });
        roll.AddComponent<CircleCollider2D>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
        // The curves below write only to the sheet inside, never to this holder, so its position
        // stays free for code to move.
        var tissue = paper.AddChild("Tissue");
        tissue.transform.LocalPosition = new Vector3(0.05f, 0.25f, -0.1f);
        var sheet = tissue.AddChild("Sheet");
        // Starts fully clear, as the Idle state has it, so the sheet does not show before the
        // animator first runs.
        sheet.AddComponent<SpriteRenderer>(r => { r.Sprite = HygieneArt.Get("tissue"); r.SortingOrder = 12; r.Color = Color.White.WithAlpha(0f); });
        tissue.AddComponent<CircleCollider2D>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        // Press brings the sheet in and Held has no timed exit, so it stays until Release fades it
        // out over 0.6 s and leads back to Idle. The "CTA" shake starts only from Idle and so
        // cannot cut into a held sheet.
        paper.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Press").Trigger("Release").Trigger("CTA")
            .State("Idle", 1f, s => s.Scale("Roll", 1f, 1f).Rotate("Roll", 0f, 0f).Alpha("Tissue/Sheet", 0f, 0f))
            .State("Held", 0.25f, s => s.Scale("Roll", 1f, 1f).Rotate("Roll", 0f, 0f).Alpha("Tissue/Sheet", 0f, 1f).Scale("Tissue/Sheet", 0.4f, 1f, Ease.OutBack))
            .State("Let go", 0.6f, s => s.Alpha("Tissue/Sheet", 1f, 0f).Scale("Tissue/Sheet", 1f, 0.3f).Rotate("Tissue/Sheet", 0f, 40f))
            .State("Shake", 0.6f, s => s
                .Rotate("Roll", AnimationCurve.Smooth((0, 0), (0.1f, -12f), (0.2f, 12f), (0.3f, -8f), (0.45f, 4f), (0.6f, 0)))
                .Scale("Roll", AnimationCurve.Smooth((0, 1f), (0.2f, 1.15f), (0.6f, 1f))).Alpha("Tissue/Sheet", 0f, 0f))
            .Transition(AnimatorController.AnyState, "Held", t => t.When("Press"))
            .Transition(AnimatorController.AnyState, "Let go", t => t.When("Release"))
            .Transition("Idle", "Shake", t => t.When("CTA"))
            .Transition("Shake", "Idle", exitTime: 1f)
            .Transition("Let go", "Idle", exitTime: 1f)
            .Default("Idle"));
        paper.AddComponent<ToiletPaper>();
        paper.SetActive(false);
    }

    static void Pill(GameObject room)
    {
        var pill = room.AddChild("Pill");
        // The same point and sorting order as the toilet paper, so the two would cover each other
        // if both were active.
        pill.transform.Position = new Vector3(-1.4f, -1.0f, ToolZ);
        var art = pill.AddChild("Art");
        art.AddComponent<SpriteRenderer>(r => { r.Sprite = HygieneArt.Get("pill"); r.SortingOrder = 10; });
        pill.AddComponent<CircleCollider2D>(c => { c.Radius = 0.36f; c.IsTrigger = true; });
        // "Drag" stays set while the pill is held, so without NoSelf the any-state rule would keep
        // restarting Held. It has to be off when "Disappear" is set, or the same rule would pull
        // Gulp back into Held. Gulp starts at the 1.2 that Held ends on, so the size does not
        // jump, and it has no exit of its own: the art stays clear at its end.
        pill.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("CTA").Trigger("Disappear").Bool("Drag")
            .State("Rest", 1f, s => s.Scale("Art", 1f, 1f).Rotate("Art", 0f, 0f).Alpha("Art", 1f, 1f))
            .State("Call", 0.7f, s => s
                .Rotate("Art", AnimationCurve.Smooth((0, 0), (0.12f, -14f), (0.24f, 14f), (0.36f, -10f), (0.5f, 0), (0.7f, 0)))
                .Scale("Art", AnimationCurve.Smooth((0, 1f), (0.2f, 1.2f), (0.7f, 1f))).Alpha("Art", 1f, 1f))
            .State("Held", 0.2f, s => s.Scale("Art", 1f, 1.2f, Ease.OutCubic).Rotate("Art", 0f, -20f).Alpha("Art", 1f, 1f))
            .State("Gulp", 0.5f, s => s.Scale("Art", 1.2f, 0.2f, Ease.InCubic).Alpha("Art", AnimationCurve.Smooth((0, 1f), (0.3f, 1f), (0.5f, 0f))))
            .Transition("Rest", "Call", t => t.When("CTA"))
            .Transition("Call", "Rest", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Held", t => t.When("Drag").NoSelf())
            .Transition("Held", "Rest", t => t.WhenNot("Drag"), 0.15f)
            .Transition(AnimatorController.AnyState, "Gulp", t => t.When("Disappear"))
            .Default("Rest"));
        pill.AddComponent<Pill>();
        pill.SetActive(false);
    }

    // ------------------------------------------------------------------ snail

    public static void Snail(GameObject fly)
    {
        var snail = fly.AddChild("Snail");
        // The screen ends at about 2 units across, so at 2.7 even the left edge of the snail's
        // circle, at 2.25, is out of view.
        snail.transform.Position = new Vector3(2.7f, -1.9f, SnailZ);
        var body = snail.AddChild("Body");
        body.AddComponent<SpriteRenderer>(r => { r.Sprite = HygieneArt.Get("snail"); r.SortingOrder = 8; });
        // All three triggers work from any state. Squash has no timed exit and leaves the body
        // wide and flat (1.4 by 0.25), so "Idle" or "Walk" is needed to restore its shape before
        // the snail is used again.
        body.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Walk").Trigger("Idle").Trigger("Die")
            .State("Still", 1f, s => s.Scale("", 1f, 1f).Alpha("", 1f, 1f))
            .State("Crawl", 0.8f, s => s.Scale("", AnimationCurve.Smooth((0, 1f), (0.4f, 1.06f), (0.8f, 1f)), AnimationCurve.Smooth((0, 1f), (0.4f, 0.95f), (0.8f, 1f))).Alpha("", 1f, 1f), loop: true)
            .State("Squash", 0.6f, s => s
                .Scale("", AnimationCurve.Smooth((0, 1f), (0.1f, 1.35f), (0.6f, 1.4f)), AnimationCurve.Smooth((0, 1f), (0.1f, 0.3f), (0.6f, 0.25f)))
                .Alpha("", AnimationCurve.Smooth((0, 1f), (0.4f, 1f), (0.6f, 0.6f))))
            .Transition(AnimatorController.AnyState, "Crawl", t => t.When("Walk"))
            .Transition(AnimatorController.AnyState, "Still", t => t.When("Idle"))
            .Transition(AnimatorController.AnyState, "Squash", t => t.When("Die"))
            .Default("Still"));
        snail.AddComponent<CircleCollider2D>(c => { c.Radius = 0.45f; c.Offset = new Vector2(0f, 0.35f); c.IsTrigger = true; });
        // An empty marker under the snail, so it travels along; at 0.9 it sits just above the
        // circle, whose top is at 0.8.
        var coins = snail.AddChild("CoinsSrc");
        coins.transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        // This marker and the "Dests" hang under the parent and not the snail, so they stay put
        // while it moves and remain active while it is hidden. Only the x matches the snail's
        // starting point.
        var src = fly.AddChild("SrcX");
        src.transform.Position = new Vector3(2.7f, 0f, SnailZ);
        var dests = fly.AddChild("Dests");
        // The three points share the name "Dest", so they can be told apart only by their order or
        // height.
        foreach (float y in new[] { -1.95f, -0.95f, 2.45f })
            dests.AddChild("Dest").transform.Position = new Vector3(0f, y, SnailZ);
        snail.SetActive(false);
    }
}
