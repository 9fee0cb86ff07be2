/*
 * Paints the hygiene sprites in code the first time each is asked for. Get registers a factory
 * under the sprite's path and loads it through the current world's resources; the factory calls
 * Paint, which picks canvas size, scale, pivot and drawing method by name, and Make runs that
 * method and builds the sprite. The drawings are layered: shadow, a larger ink shape, the body,
 * then details, and that order has to hold. Positions are canvas pixels with y pointing up.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// Painted sprites of hygiene: three mud splats, the poop, the sickness sign (a thermometer and a
/// green swirl), the sponge, the toilet roll and its tissue, the pill, a soap bubble and the snail.
/// Kept under "Pet/Hygiene/".
/// </summary>
public static class HygieneArt
{
    /// <summary>
    /// Must equal the number of splat arms in Paint, whose names run from splat0 to splat2.
    /// </summary>
    public const int SplatCount = 3;

    /// <summary>
    /// The outline colour, opaque here, so the shadow beneath does not show through it.
    /// </summary>
    static readonly Color Ink = new(0.27f, 0.16f, 0.22f, 1f);
    static readonly Color Soft = new(0.25f, 0.12f, 0.2f, 0.28f);

    /// <summary>
    /// Needs a current world. The path is registered on the first request only, so later calls just
    /// load it. A misspelt name does not fail: it gets the empty sprite of Paint's last arm.
    /// </summary>
    public static Sprite Get(string name)
    {
        var res = World.Current.Resources;
        var path = "Pet/Hygiene/" + name;
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    /// <summary>
    /// The number after the canvas size is pixels per world unit, so it sets the size in the world:
    /// a splat is 160 / 260, about 0.62 units wide, and the snail 256 / 260, about 0.98. Poop and
    /// snail pass a pivot near their base, so they are placed by where they stand.
    /// </summary>
    static Sprite Paint(string name) => name switch
    {
        "splat0" => Make(name, 160, 160, 260f, p => Splat(p, 11, 0.0f)),
        "splat1" => Make(name, 160, 160, 260f, p => Splat(p, 23, 0.7f)),
        "splat2" => Make(name, 160, 160, 260f, p => Splat(p, 37, 1.9f)),
        "poop" => Make(name, 192, 192, 270f, Poop, new Vector2(0.5f, 0.12f)),
        "sick" => Make(name, 192, 192, 260f, Sick),
        "sponge" => Make(name, 224, 160, 230f, Sponge),
        "roll" => Make(name, 192, 192, 240f, Roll),
        "tissue" => Make(name, 160, 160, 240f, Tissue),
        "pill" => Make(name, 192, 128, 230f, Pill),
        "bubble" => Make(name, 64, 64, 200f, p =>
        {
            var c = new Vector2(32, 32);
            // Almost clear in the middle and denser at the rim, which makes the disc look hollow.
            p.Fill(Shape.Circle(c, 28), Platform.Paint.Radial(c, 28, new Color(1f, 1f, 1f, 0.1f), new Color(0.8f, 0.93f, 1f, 0.75f)));
            p.Stroke(Shape.Circle(c, 27), 2.5f, new Color(1f, 1f, 1f, 0.9f));
            p.Fill(Shape.Circle(new Vector2(22, 42), 6), new Color(1f, 1f, 1f, 0.9f));
        }),
        "snail" => Make(name, 256, 192, 260f, Snail, new Vector2(0.5f, 0.1f)),
        _ => Make(name, 16, 16, 100f, _ => { }),
    };

    /// <summary>A blot of mud with droplets around it; the seed places the lobes and drops.</summary>
    static void Splat(Painter p, int seed, float turn)
    {
        // The fixed seed gives the same blot on every run. The values are drawn in sequence, so
        // adding or moving a Range call changes all the shapes after it.
        var rng = new GameRandom.Generator(seed);
        var c = new Vector2(80, 80);
        var blot = Shape.Circle(c, 40);
        for (int i = 0; i < 7; i++)
        {
            // The lobes are about 0.9 radians apart and shift by at most 0.3 each, so two
            // neighbours cannot swap places.
            float a = turn + i * MathF.Tau / 7f + rng.Range(-0.3f, 0.3f);
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rng.Range(28f, 44f);
            // Even the farthest, smallest lobe starts at 44 - 12 = 32 from the centre, inside the
            // core's radius of 40, so the blot stays in one piece.
            blot = blot.Or(Shape.Circle(at, rng.Range(12f, 22f)));
        }
        var drops = Shape.Circle(c + new Vector2(66, 10), 7);
        for (int i = 0; i < 5; i++)
        {
            float a = turn + 0.5f + i * 1.3f;
            // A drop reaches at most 70 + 8 = 78 from the centre, just within the canvas's half
            // width of 80.
            drops = drops.Or(Shape.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rng.Range(58f, 70f), rng.Range(4f, 8f)));
        }
        var mud = Platform.Paint.Radial(c + new Vector2(-10, 12), 80, Palette.Hex("#A0704A"), Palette.Hex("#6E4A30"));
        p.Fill(blot, mud, 0.92f);
        p.Fill(drops, mud, 0.85f);
        p.Fill(Shape.Circle(c + new Vector2(-16, 18), 12).Or(Shape.Circle(c + new Vector2(10, -8), 6)), new Color(0.95f, 0.82f, 0.66f, 0.35f));
    }

    static void Poop(Painter p)
    {
        var brown = Platform.Paint.Vertical(new Rect(0, 20, 192, 160), Palette.Hex("#A3714B"), Palette.Hex("#70462A"));
        // Three flat capsules, each narrower than the one below, overlap in height (18 to 70, 64
        // to 112, 106 to 146), and a small polygon makes the tip. Joined into one shape, they get
        // a single outline.
        var body = Shape.Capsule(new Vector2(40, 44), new Vector2(152, 44), 26)
            .Or(Shape.Capsule(new Vector2(58, 88), new Vector2(134, 88), 24))
            .Or(Shape.Capsule(new Vector2(76, 126), new Vector2(114, 126), 20))
            .Or(Shape.Polygon(new Vector2[] { new(84, 140), new(110, 140), new(104, 176), new(96, 178) }).Inflate(5));
        p.Fill(Shape.Capsule(new Vector2(30, 18), new Vector2(162, 18), 10), Soft);
        p.Fill(body.Inflate(4), Ink);
        p.Fill(body, brown);
        p.Fill(Shape.Capsule(new Vector2(60, 52), new Vector2(96, 56), 7).Or(Shape.Capsule(new Vector2(74, 96), new Vector2(100, 98), 6)), new Color(1f, 0.9f, 0.75f, 0.45f));
        p.Fill(Shape.Circle(new Vector2(104, 134), 5), new Color(1f, 0.9f, 0.75f, 0.5f));
    }

    /// <summary>A thermometer in a green, woozy swirl: the pet is sick.</summary>
    static void Sick(Painter p)
    {
        var c = new Vector2(96, 96);
        var ring = Shape.Circle(c, 84).Minus(Shape.Circle(c, 70));
        p.Fill(Shape.Circle(c, 84), new Color(0.55f, 0.85f, 0.45f, 0.35f));
        p.Fill(ring, Palette.Hex("#6CC55A"), 0.9f);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f + 0.4f;
            // At 62 from the centre with radius 12, the three blobs reach 74 and so touch the
            // ring, whose inner edge is at 70.
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 62;
            p.Fill(Shape.Circle(at, 12), Palette.Hex("#9BE07F"));
            p.Fill(Shape.Circle(at + new Vector2(-3, 3), 4), new Color(1f, 1f, 1f, 0.7f));
        }
        // The stem's lower end lies inside the bulb, so the union below has no gap.
        var stem = Shape.Capsule(new Vector2(120, 150), new Vector2(74, 56), 13);
        var bulb = Shape.Circle(new Vector2(68, 46), 22);
        var glass = stem.Or(bulb);
        p.Shadow(glass, 6, new Vector2(0, -4), Soft);
        p.Fill(glass.Inflate(4), Ink);
        p.Fill(glass, Color.White);
        // The red follows the stem's axis but stops at (100, 110), well short of the top at (120,
        // 150), so the tube looks partly filled. It leaves 7 of white on each side of stem and
        // bulb.
        p.Fill(Shape.Capsule(new Vector2(100, 110), new Vector2(72, 54), 6).Or(Shape.Circle(new Vector2(68, 46), 15)), Palette.Hex("#F0506E"));
        for (int i = 0; i < 4; i++)
        {
            // The step rises 2 for each 1 across, close to the stem's own slope of about 2.04, so
            // the four marks climb along it.
            var t = new Vector2(98, 96) + new Vector2(0.45f, 0.9f) * (i * 14f);
            p.Fill(Shape.Capsule(t, t + new Vector2(8, -4), 2), Ink);
        }
    }

    static void Sponge(Painter p)
    {
        var r = new Rect(18, 24, 188, 112);
        var body = Shape.RoundedRect(r, 30);
        p.Shadow(body, 8, new Vector2(0, -6), Soft);
        p.Fill(body.Inflate(4), Ink);
        p.Fill(body, Platform.Paint.Vertical(r, Palette.Hex("#FFE27A"), Palette.Hex("#F6B940")));
        // The green layer covers the bottom 34, up to y 58. The pores below start at 72 with a
        // radius of at most 10, so they stay in the yellow part.
        p.Fill(Shape.RoundedRect(new Rect(18, 24, 188, 34), 16), Palette.Hex("#7ED3A5"));
        var rng = new GameRandom.Generator(5);
        for (int i = 0; i < 11; i++)
            p.Fill(Shape.Circle(new Vector2(rng.Range(38f, 186f), rng.Range(72f, 124f)), rng.Range(5f, 10f)), new Color(0.86f, 0.6f, 0.2f, 0.55f));
        p.Fill(Shape.Capsule(new Vector2(44, 124), new Vector2(120, 126), 5), new Color(1f, 1f, 1f, 0.6f));
    }

    static void Roll(Painter p)
    {
        var r = new Rect(28, 20, 136, 150);
        var body = Shape.RoundedRect(r, 26);
        p.Shadow(body, 8, new Vector2(0, -6), Soft);
        p.Fill(body.Inflate(4), Ink);
        p.Fill(body, Platform.Paint.Linear(new Vector2(28, 0), Palette.Hex("#E9E3F2"), new Vector2(164, 0), Color.White));
        // The disc would reach y 190, but the roll ends at 170; And cuts it to the roll's outline.
        p.Fill(Shape.Circle(new Vector2(96, 150), 40).And(body), Palette.Hex("#F4F0FA"));
        p.Fill(Shape.Circle(new Vector2(96, 150), 16), Palette.Hex("#C9B8A0"));
        p.Stroke(Shape.Circle(new Vector2(96, 150), 16), 3, Ink);
        for (int i = 0; i < 3; i++) p.Fill(Shape.Capsule(new Vector2(44, 44 + i * 26), new Vector2(148, 44 + i * 26), 2), new Color(0.7f, 0.65f, 0.8f, 0.5f));
    }

    static void Tissue(Painter p)
    {
        var sheet = Shape.Polygon(new Vector2[] { new(30, 26), new(134, 20), new(140, 128), new(26, 136) });
        p.Shadow(sheet, 6, new Vector2(0, -4), Soft);
        // A paler and thinner rim than Ink gives, 3 instead of 4, painted under the white sheet.
        p.Fill(sheet.Inflate(3), new Color(0.6f, 0.55f, 0.7f, 1f));
        p.Fill(sheet, Color.White);
        // A row of perforations: the dots sink by 0.6 each, from y 122 to 119, leaning the same
        // way as the sheet's upper edge.
        for (int i = 0; i < 6; i++) p.Fill(Shape.Circle(new Vector2(36 + i * 19, 122 - i * 0.6f), 2.2f), new Color(0.7f, 0.65f, 0.8f, 0.8f));
        p.Fill(Shape.Capsule(new Vector2(48, 60), new Vector2(110, 90), 3), new Color(0.88f, 0.85f, 0.95f, 1f));
    }

    static void Pill(Painter p)
    {
        var a = new Vector2(50, 64);
        var b = new Vector2(142, 64);
        var capsule = Shape.Capsule(a, b, 38);
        // The capsule's middle is (50 + 142) / 2 = 96, so a rect ending at x 96 cuts out exactly
        // its left half. It is painted over the white capsule, and the faint seam further down
        // lies on the same line.
        var left = capsule.And(Shape.RoundedRect(new Rect(0, 0, 96, 128), 1));
        p.Shadow(capsule, 8, new Vector2(0, -6), Soft);
        p.Fill(capsule.Inflate(4), Ink);
        p.Fill(capsule, Color.White);
        p.Fill(left, Palette.Hex("#FF6F8E"));
        p.Fill(Shape.Capsule(new Vector2(44, 84), new Vector2(132, 84), 7), new Color(1f, 1f, 1f, 0.65f));
        p.Fill(Shape.Capsule(new Vector2(96, 30), new Vector2(96, 98), 1.5f), new Color(0.3f, 0.2f, 0.3f, 0.25f));
    }

    static void Snail(Painter p)
    {
        // Body, neck and two eye stalks in one shape, with the head on the right. FlyManager
        // mirrors its snail on the assumption that the art faces that way.
        var foot = Shape.Capsule(new Vector2(40, 34), new Vector2(214, 34), 18)
            .Or(Shape.Capsule(new Vector2(200, 40), new Vector2(226, 96), 15))
            .Or(Shape.Capsule(new Vector2(214, 96), new Vector2(206, 150), 4))
            .Or(Shape.Capsule(new Vector2(230, 96), new Vector2(242, 146), 4));
        p.Fill(Shape.Capsule(new Vector2(30, 12), new Vector2(224, 12), 8), Soft);
        p.Fill(foot.Inflate(4), Ink);
        p.Fill(foot, Platform.Paint.Vertical(new Rect(0, 16, 256, 140), Palette.Hex("#C9E98A"), Palette.Hex("#92C65A")));
        p.Fill(Shape.Circle(new Vector2(206, 152), 9).Or(Shape.Circle(new Vector2(242, 148), 9)), Color.White);
        // The pupils sit 2 to the right of the eyeballs' centres, so the snail looks ahead.
        p.Fill(Shape.Circle(new Vector2(208, 152), 4.5f).Or(Shape.Circle(new Vector2(244, 148), 4.5f)), Ink);
        var c = new Vector2(112, 94);
        var shell = Shape.Circle(c, 62);
        // The shell follows the foot because it overlaps it: its lower edge is at y 32 and the
        // foot's back at 52.
        p.Shadow(shell, 6, new Vector2(0, -5), Soft);
        p.Fill(shell.Inflate(4), Ink);
        p.Fill(shell, Platform.Paint.Radial(c + new Vector2(-14, 16), 70, Palette.Hex("#FFB36B"), Palette.Hex("#E0743F")));
        for (int i = 0; i < 42; i++)
        {
            float t = i / 42f;
            float a = t * MathF.Tau * 2.2f;
            // A spiral of 2.2 turns made of dots, its radius growing from 8 to about 53. With the
            // dot's 4.2 it ends near 57, inside the shell's 62.
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (8f + 46f * t);
            p.Fill(Shape.Circle(at, 4.2f), new Color(0.55f, 0.25f, 0.12f, 0.7f));
        }
        p.Fill(Shape.Capsule(new Vector2(84, 134), new Vector2(116, 144), 6), new Color(1f, 1f, 1f, 0.5f));
    }

    /// <summary>
    /// Without a pivot, null is passed on and ToSprite decides. The draw callback must finish its
    /// work on the painter before it returns, as the sprite is made right after.
    /// </summary>
    static Sprite Make(string name, int w, int h, float ppu, Action<Painter> draw, Vector2? pivot = null)
    {
        var p = new Painter(w, h);
        draw(p);
        return p.ToSprite("pet-hygiene-" + name, pivot, pixelsPerUnit: ppu);
    }
}
