/*
 * Turns drawing recipes into named sprites without any image files. Register gives the registry
 * one factory for each name, and no pixel is drawn at that point; when a factory runs, it makes a
 * Painter of the stated size, hands it to the picture's drawing method and wraps the result as a
 * sprite. Load then fetches a sprite by its short name, so Register has to come first. The drawing
 * methods keep no state between them and share just colours and sizes. They work in pixels with y
 * pointing up, and paint from back to front, so the order of their calls decides what covers what.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Petjump;

/// <summary>
/// The pictures of Petjump, painted on first use and kept under "Petjump/": the jelly pet and its
/// friend on a cloud, the bars of each kind, the fence, the bee, the cannon and its ball, the jump
/// puff, the sky pieces, the clouds and the hills. Pictures inside the playfield are made at
/// <see cref="PlayfieldPixelsPerUnit"/>, the camera's at <see cref="ScreenPixelsPerUnit"/>.
/// </summary>
public static class PetjumpArt
{
    /// <summary>
    /// Register and Load both put this prefix before the short name, so callers pass "Bee" and not
    /// the full path.
    /// </summary>
    public const string Root = "Petjump/";

    /// <summary>Pixels per unit of the playfield, which is scaled ten times up in the world: 100 pixels a world unit.</summary>
    public const float PlayfieldPixelsPerUnit = 1000f;
    /// <summary>
    /// At this scale the 256 pixel sky gradient is 2.56 units tall; at the playfield's scale it
    /// would be 0.256.
    /// </summary>
    public const float ScreenPixelsPerUnit = 100f;

    // Sizes in pixels (100 a world unit).
    public const int BarWidth = 240, BarHeight = 46;
    /// <summary>
    /// Sets the canvas and the pivot, but Jelly's coordinates are written out for 150 pixels, so a
    /// new value here does not resize the drawing.
    /// </summary>
    public const int PetSize = 150;

    public static readonly Color Ink = Palette.Hex("#4A3358");
    static readonly Color PetColor = Palette.Hex("#6FD3A8");
    static readonly Color FriendColor = Palette.Hex("#FF9DC0");

    /// <summary>
    /// A name that yields no sprite throws here with its full path, so a misspelt name shows up at
    /// the call and not later as a null.
    /// </summary>
    public static Sprite Load(string name) => Resources.Load<Sprite>(Root + name) ?? throw new InvalidOperationException("No sprite " + Root + name);

    public static void Register(ResourceRegistry r)
    {
        // "Pet" stands for the whole set: once it is known, a further call adds nothing, which
        // makes repeated calls harmless.
        if (r.Contains(Root + "Pet")) return;
        // The jelly's body starts 8 pixels above the canvas edge, so a pivot at 8/150 puts the
        // underside of the pet, not its shadow, on the origin.
        Add(r, "Pet", PetSize, PetSize, PlayfieldPixelsPerUnit, p => Jelly(p, PetColor, false), new Vector2(0.5f, 8f / PetSize));
        Add(r, "Friend", PetSize, PetSize, PlayfieldPixelsPerUnit, p => Jelly(p, FriendColor, true), new Vector2(0.5f, 8f / PetSize));
        // 0.72 of 110 is about 79 pixels, which lies inside the cloud and below its top, so
        // whatever stands at the origin sinks a little into it.
        Add(r, "FriendCloud", 260, 110, PlayfieldPixelsPerUnit, PaintPerch, new Vector2(0.5f, 0.72f));
        // The 20 extra pixels leave room around the body for the shadow below and the grass tips
        // above. The three kinds share one canvas and pivot, so they land the pet at the same
        // height.
        Add(r, "BarPlain", BarWidth, BarHeight + 20, PlayfieldPixelsPerUnit, p => Bar(p, Palette.Hex("#8FD46B"), Palette.Hex("#5FA648"), 0), Pivot);
        Add(r, "BarThin", BarWidth, BarHeight + 20, PlayfieldPixelsPerUnit, p => Bar(p, Palette.Hex("#CDEBFF"), Palette.Hex("#86B8E0"), 1), Pivot);
        Add(r, "BarShake", BarWidth, BarHeight + 20, PlayfieldPixelsPerUnit, p => Bar(p, Palette.Hex("#FFB3D0"), Palette.Hex("#E07AA3"), 2), Pivot);
        // The posts begin at y = 4, so this pivot stands them on the origin.
        Add(r, "Fence", 56, 96, PlayfieldPixelsPerUnit, PaintFence, new Vector2(0.5f, 4f / 96f));
        Add(r, "Bee", 84, 72, PlayfieldPixelsPerUnit, PaintBee);
        // Hangs down from its origin, since the pivot is at the top edge.
        Add(r, "String", 8, 100, PlayfieldPixelsPerUnit, p => p.Fill(Shape.RoundedRect(new Rect(2, 0, 4, 100), 2), new Color(0.35f, 0.25f, 0.4f, 0.7f)), new Vector2(0.5f, 1f));
        // 0.4 of 96 is about 38, the wheel's centre, and 4 is the wheel's lowest point; mirroring
        // the picture about its origin therefore turns it on its wheel.
        Add(r, "Canon", 96, 76, PlayfieldPixelsPerUnit, PaintCanon, new Vector2(0.4f, 4f / 76f));
        Add(r, "CanonBall", 40, 40, PlayfieldPixelsPerUnit, p =>
        {
            p.Shadow(Shape.Circle(new(20, 20), 15), 3f, new Vector2(0, -2), new Color(0.1f, 0.05f, 0.15f, 0.35f));
            p.Fill(Shape.Circle(new(20, 20), 15), Paint.Radial(new Vector2(14, 26), 22, Palette.Hex("#8A7A98"), Palette.Hex("#3A2F45")));
            p.Fill(Shape.Circle(new(15, 25), 4), new Color(1, 1, 1, 0.6f));
        });
        Add(r, "Puff", 120, 60, PlayfieldPixelsPerUnit, p =>
        {
            foreach (var (x, y, rr) in new[] { (30f, 24f, 18f), (60f, 30f, 24f), (90f, 24f, 18f) })
                p.Fill(Shape.Circle(new(x, y), rr), Paint.Radial(new(x, y + 6), rr, new Color(1, 1, 1, 0.95f), new Color(1, 1, 1, 0.55f)));
        });
        Add(r, "Heart", 64, 64, PlayfieldPixelsPerUnit, p =>
        {
            p.Shadow(Shape.Heart(new(32, 30), 26), 3f, new Vector2(0, -2), new Color(0.5f, 0.1f, 0.3f, 0.3f));
            p.Fill(Shape.Heart(new(32, 30), 26), Paint.Radial(new Vector2(24, 40), 34, Palette.Hex("#FF9DBF"), Palette.Hex("#F0487E")));
            p.Fill(Shape.Circle(new(22, 40), 5), new Color(1, 1, 1, 0.7f));
        });
        Add(r, "Star", 48, 48, PlayfieldPixelsPerUnit, p => p.Fill(Shape.Star(new(24, 24), 22, 9), Palette.Hex("#FFE27A")));
        // The origin is the canvas top at 180, while the painted grass ends at 154, so the green
        // begins 26 pixels, or 0.026 units, below it.
        Add(r, "Ground", 1000, 180, PlayfieldPixelsPerUnit, PaintGround, new Vector2(0.5f, 1f));
        // The far hills at half the playfield's resolution: soft shapes, and the biggest picture of the game.
        Add(r, "Hills", 500, 210, PlayfieldPixelsPerUnit / 2f, p => PaintHills(p, 0.5f), new Vector2(0.5f, 0f));
        for (int i = 1; i <= 4; i++)
        {
            // The factory runs after the loop has ended, and a for loop's lambdas share one
            // variable. Without this copy all four clouds would see 5 and get the last shape.
            int shape = i;
            Add(r, "Cloud" + i, 320, 140, PlayfieldPixelsPerUnit, p => PaintCloud(p, shape));
        }
        // The sky pieces are white and take the theme's colours as tints.
        Add(r, "SkyBox", 16, 16, ScreenPixelsPerUnit, p => p.Fill(Shape.RoundedRect(new Rect(0, 0, 16, 16), 0), Color.White));
        // Opaque at the top and clear at the bottom. Both ends are white and differ in alpha
        // alone, so a tint fades out without turning grey.
        Add(r, "SkyGradient", 16, 256, ScreenPixelsPerUnit, p =>
            p.Fill(Shape.RoundedRect(new Rect(0, 0, 16, 256), 0), Paint.Vertical(new Rect(0, 0, 16, 256), Color.White, new Color(1, 1, 1, 0))));
        // The same fade turned over: clear at the top, opaque at the bottom.
        Add(r, "SkyGradientDown", 16, 256, ScreenPixelsPerUnit, p =>
            p.Fill(Shape.RoundedRect(new Rect(0, 0, 16, 256), 0), Paint.Vertical(new Rect(0, 0, 16, 256), new Color(1, 1, 1, 0), Color.White)));
    }

    /// <summary>Bars stand with the top of their body at the origin, where the pet lands.</summary>
    static readonly Vector2 Pivot = new(0.5f, (BarHeight + 4f) / (BarHeight + 20f));

    /// <summary>
    /// The size, scale and pivot are captured here and used when the factory runs. A missing pivot
    /// is passed on as null, which leaves the choice to ToSprite.
    /// </summary>
    static void Add(ResourceRegistry r, string name, int w, int h, float ppu, Action<Painter> draw, Vector2? pivot = null) =>
        r.RegisterFactory(Root + name, () =>
        {
            var p = new Painter(w, h);
            draw(p);
            return p.ToSprite("petjump-" + name.ToLowerInvariant(), pivot, pixelsPerUnit: ppu);
        });

    /// <summary>
    /// At t = 0 the result is a, at t = 1 it is b.
    /// </summary>
    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    // ------------------------------------------------------------------ characters

    /// <summary>A jelly blob with a face; the friend has a bow and waves.</summary>
    static void Jelly(Painter p, Color color, bool friend)
    {
        // The rounded box reaches y = 112 and the circle y = 132, so their union is a wide base
        // with a dome. The 18 pixels above are needed for the friend's bow, which goes up to 140.
        var body = Shape.RoundedRect(new Rect(18, 8, 114, 104), 50).Or(Shape.Circle(new Vector2(75, 78), 54));
        p.Shadow(body, 6f, new Vector2(0, -4), new Color(0.2f, 0.1f, 0.25f, 0.3f));
        p.Fill(body, Paint.Radial(new Vector2(58, 110), 120, Mix(color, Color.White, 0.5f), Mix(color, new Color(0.2f, 0.1f, 0.3f), 0.25f)));
        p.Stroke(body, 4f, Mix(color, new Color(0.15f, 0.05f, 0.2f), 0.45f).WithAlpha(0.5f));
        p.Fill(Shape.Capsule(new Vector2(44, 104), new Vector2(60, 118), 10), new Color(1, 1, 1, 0.55f));
        p.Fill(Shape.Circle(new Vector2(102, 116), 6), new Color(1, 1, 1, 0.7f));
        // The eyes sit 19 pixels either side of the middle at 75, but both glints shift right, so
        // the light seems to come from one side.
        foreach (var x in new[] { 56f, 94f })
        {
            p.Fill(Shape.Capsule(new Vector2(x, 68), new Vector2(x, 82), 9), Ink);
            p.Fill(Shape.Circle(new Vector2(x + 3, 80), 3.6f), Color.White);
        }
        p.Fill(Shape.Circle(new Vector2(40, 56), 10), new Color(1f, 0.4f, 0.55f, 0.35f));
        p.Fill(Shape.Circle(new Vector2(110, 56), 10), new Color(1f, 0.4f, 0.55f, 0.35f));
        // A ring around (75, 62) cut by a box that ends at y = 60: just the lower arc is left,
        // which makes the mouth curve upwards.
        var smile = Shape.Circle(new Vector2(75, 62), 12).Outline(4.5f).And(Shape.RoundedRect(new Rect(55, 38, 40, 22), 0));
        p.Fill(smile, Ink);
        if (!friend) return;
        // Two triangles meet at (98, 124), and the knot painted after them hides the joint.
        var bow = Shape.Polygon(new[] { new Vector2(98, 124), new Vector2(124, 140), new Vector2(124, 110) })
            .Or(Shape.Polygon(new[] { new Vector2(98, 124), new Vector2(74, 140), new Vector2(74, 110) }));
        p.Fill(bow, Palette.Hex("#FF5C8F"));
        p.Fill(Shape.Circle(new Vector2(99, 124), 7), Palette.Hex("#FFD66B"));
    }

    /// <summary>The friend's perch: a soft cloud.</summary>
    static void PaintPerch(Painter p)
    {
        // The puffs are joined into one shape first, so the shadow and the gradient run across the
        // whole cloud and no puff shows its own edge.
        var cloud = Shape.Circle(new(70, 56), 40).Or(Shape.Circle(new(130, 66), 50)).Or(Shape.Circle(new(190, 56), 40))
            .Or(Shape.RoundedRect(new Rect(30, 20, 200, 50), 25));
        p.Shadow(cloud, 8f, new Vector2(0, -6), new Color(0.3f, 0.3f, 0.5f, 0.25f));
        p.Fill(cloud, Paint.Vertical(new Rect(0, 16, 260, 100), Color.White, Palette.Hex("#E4ECFF")));
    }

    // ------------------------------------------------------------------ bars and obstacles

    /// <summary>A rounded bar; style 0 grassy, 1 icy with cracks, 2 wobbly jelly.</summary>
    static void Bar(Painter p, Color top, Color bottom, int style)
    {
        // The body spans y = 8 to 50. That top, BarHeight + 4, is also the numerator of Pivot;
        // change both together or the pet will float above the bar or sink into it.
        var body = Shape.RoundedRect(new Rect(6, 8, BarWidth - 12, BarHeight - 4), 20);
        p.Shadow(body, 6f, new Vector2(0, -5), new Color(0.2f, 0.1f, 0.25f, 0.35f));
        p.Fill(body, Paint.Vertical(new Rect(0, 8, BarWidth, BarHeight), top, bottom));
        p.Stroke(body, 4f, Mix(bottom, Ink, 0.35f));
        p.Fill(Shape.Capsule(new Vector2(30, BarHeight - 2), new Vector2(BarWidth - 60, BarHeight - 2), 5), new Color(1, 1, 1, 0.55f));
        switch (style)
        {
            case 0:
                // Eight tufts, from x = 24 to x = 206. Their feet at y = 48 lie just inside the
                // body, so no gap shows, and their tips at 62 rise 12 pixels above the landing
                // line.
                for (int x = 24; x < BarWidth - 20; x += 26)
                    p.Fill(Shape.Polygon(new[] { new Vector2(x, BarHeight + 2), new Vector2(x + 6, BarHeight + 16), new Vector2(x + 12, BarHeight + 2) }), Palette.Hex("#6CC04F"));
                break;
            case 1:
                // The pieces of a crack share an end point, and all are filled as one shape, so
                // the half-clear colour does not darken where they meet.
                var crack = Shape.Capsule(new(70, 30), new(84, 20), 1.6f).Or(Shape.Capsule(new(84, 20), new(96, 34), 1.6f))
                    .Or(Shape.Capsule(new(150, 36), new(164, 22), 1.6f)).Or(Shape.Capsule(new(164, 22), new(176, 28), 1.6f));
                p.Fill(crack, new Color(0.4f, 0.55f, 0.75f, 0.8f));
                break;
            default:
                // Five ripples, at x = 40 to 200; the box keeps the upper half of each circle.
                for (int x = 40; x < BarWidth - 30; x += 40)
                    p.Stroke(Shape.Circle(new Vector2(x, 26), 9).And(Shape.RoundedRect(new Rect(x - 12, 26, 24, 14), 0)), 3f, new Color(1, 1, 1, 0.7f));
                break;
        }
    }

    static void PaintFence(Painter p)
    {
        var wood = Palette.Hex("#E9B27A");
        var dark = Palette.Hex("#A86B3C");
        // The pointed tips start at y = 78, 4 pixels below the top of the posts, and so overlap
        // them.
        var posts = Shape.RoundedRect(new Rect(8, 4, 16, 78), 5).Or(Shape.RoundedRect(new Rect(32, 4, 16, 78), 5))
            .Or(Shape.Polygon(new[] { new Vector2(8, 78), new Vector2(16, 92), new Vector2(24, 78) }))
            .Or(Shape.Polygon(new[] { new Vector2(32, 78), new Vector2(40, 92), new Vector2(48, 78) }));
        var rails = Shape.RoundedRect(new Rect(2, 22, 52, 10), 4).Or(Shape.RoundedRect(new Rect(2, 52, 52, 10), 4));
        var fence = posts.Or(rails);
        p.Shadow(fence, 3f, new Vector2(0, -2), new Color(0.2f, 0.1f, 0.05f, 0.35f));
        // The swollen dark shape goes first and the wood over it, leaving a rim of 2.5 pixels; in
        // the other order the wood would be hidden.
        p.Fill(fence.Inflate(2.5f), dark);
        p.Fill(fence, Paint.Vertical(new Rect(0, 4, 56, 90), Mix(wood, Color.White, 0.2f), wood));
    }

    static void PaintBee(Painter p)
    {
        var wing = new Color(1f, 1f, 1f, 0.8f);
        // Painted before the body, which then covers the wing roots. One joined shape keeps the
        // overlap of the two wings from looking more solid.
        p.Fill(Shape.Circle(new(34, 54), 14).Or(Shape.Circle(new(52, 56), 13)), wing);
        p.Stroke(Shape.Circle(new(34, 54), 14).Or(Shape.Circle(new(52, 56), 13)), 2f, new Color(0.5f, 0.6f, 0.8f, 0.7f));
        var body = Shape.RoundedRect(new Rect(12, 14, 62, 40), 20);
        p.Shadow(body, 3f, new Vector2(0, -2), new Color(0.2f, 0.1f, 0.05f, 0.3f));
        p.Fill(body, Palette.Hex("#FFD23F"));
        // The bands are taller than the body and are cut to it, so their ends follow its rounded
        // outline.
        var stripes = Shape.RoundedRect(new Rect(30, 10, 9, 48), 3).Or(Shape.RoundedRect(new Rect(48, 10, 9, 48), 3)).And(body);
        p.Fill(stripes, Ink);
        p.Stroke(body, 3f, Ink);
        // The sting is at the right end and the eye at the left: the bee faces left.
        p.Fill(Shape.Polygon(new[] { new Vector2(74, 34), new Vector2(84, 30), new Vector2(74, 26) }), Ink);
        p.Fill(Shape.Circle(new(22, 38), 4.5f), Ink);
        p.Fill(Shape.Circle(new(23, 39.5f), 1.6f), Color.White);
    }

    static void PaintCanon(Painter p)
    {
        var metal = Palette.Hex("#6C5C7E");
        // The barrel points right, so PetjumpBar's obstacleDirection of +1 leaves the picture as
        // drawn and −1 mirrors it.
        var barrel = Shape.RoundedRect(new Rect(30, 30, 62, 30), 12);
        p.Shadow(barrel, 3f, new Vector2(0, -2), new Color(0.1f, 0.05f, 0.15f, 0.3f));
        p.Fill(barrel, Paint.Vertical(new Rect(0, 30, 96, 30), Mix(metal, Color.White, 0.3f), metal));
        p.Fill(Shape.RoundedRect(new Rect(82, 27, 12, 36), 5), Palette.Hex("#4A3E58"));
        var wheel = Shape.Circle(new(38, 24), 20);
        p.Fill(wheel, Palette.Hex("#B9783E"));
        p.Stroke(wheel, 4f, Palette.Hex("#7A4A22"));
        p.Fill(Shape.Circle(new(38, 24), 5), Palette.Hex("#7A4A22"));
        p.Fill(Shape.Capsule(new(40, 52), new(66, 52), 3), new Color(1, 1, 1, 0.5f));
    }

    // ------------------------------------------------------------------ scenery

    static void PaintGround(Painter p)
    {
        // Wider than the canvas by 40 pixels on each side, so that most of the corner rounding
        // falls outside the picture.
        var hill = Shape.RoundedRect(new Rect(-40, 0, 1080, 150), 60);
        p.Fill(hill, Paint.Vertical(new Rect(0, 0, 1000, 150), Palette.Hex("#9BDB72"), Palette.Hex("#5FAE4A")));
        p.Fill(Shape.RoundedRect(new Rect(-40, 132, 1080, 22), 11), Palette.Hex("#B6EA8E"));
        // The fixed seed gives the same meadow each time it is painted. One more or one fewer Next
        // call would move the flowers that follow.
        var rnd = new Random(5);
        for (int i = 0; i < 14; i++)
        {
            // Next leaves out its upper bound, so x runs from 25 to 964 and y from 40 to 109. With
            // petals reaching 12 pixels out, the flowers stay on the canvas and below the light
            // strip at 132.
            float x = 40 + i * 70 + rnd.Next(-15, 15), y = 40 + rnd.Next(0, 70);
            var col = i % 3 == 0 ? Palette.Hex("#FFF3A8") : i % 3 == 1 ? Palette.Hex("#FFC1D9") : Color.White;
            for (int k = 0; k < 5; k++)
            {
                // Five petals, 72 degrees apart.
                float a = k * MathF.Tau / 5f;
                p.Fill(Shape.Circle(new Vector2(x + 7 * MathF.Cos(a), y + 7 * MathF.Sin(a)), 5), col);
            }
            // The petals start 2 pixels from the middle, so this dot of radius 4 closes the hole
            // between them.
            p.Fill(Shape.Circle(new Vector2(x, y), 4), Palette.Hex("#FFB347"));
        }
    }

    /// <summary>The hills, drawn on a canvas of 1000 by 420 times <paramref name="k"/>.</summary>
    static void PaintHills(Painter p, float k)
    {
        // Scales centre and radius alike: with k = 0.5, C(160, -40, 300) is a circle of radius 150
        // at (80, -20). The canvas size and pixels per unit in Register are halved to match, which
        // keeps the hills 1 unit wide; change the three together.
        Shape C(float x, float y, float r) => Shape.Circle(new Vector2(x * k, y * k), r * k);
        // The centres lie below the canvas, so only the caps show. These reach 200 to 280 before
        // scaling and the front row 120 to 140, which leaves the back row visible above it.
        var back = C(160, -40, 300).Or(C(620, -140, 420)).Or(C(980, -60, 260));
        p.Fill(back, Paint.Vertical(new Rect(0, 0, 1000 * k, 420 * k), new Color(0.72f, 0.86f, 0.78f, 0.75f), new Color(0.55f, 0.76f, 0.68f, 0.75f)));
        var front = C(-40, -180, 320).Or(C(420, -260, 380)).Or(C(900, -200, 330));
        p.Fill(front, Paint.Vertical(new Rect(0, 0, 1000 * k, 200 * k), new Color(0.62f, 0.82f, 0.62f, 0.85f), new Color(0.45f, 0.7f, 0.5f, 0.85f)));
    }

    static void PaintCloud(Painter p, int shape)
    {
        // Each entry is x, y and radius. Shape 4 comes from the default arm, as would any other
        // number.
        var puffs = shape switch
        {
            1 => new[] { (90f, 60f, 44f), (160f, 78f, 56f), (230f, 60f, 42f) },
            2 => new[] { (80f, 58f, 36f), (130f, 80f, 46f), (190f, 84f, 50f), (250f, 60f, 36f) },
            3 => new[] { (110f, 64f, 50f), (200f, 66f, 46f) },
            _ => new[] { (70f, 56f, 30f), (120f, 74f, 40f), (176f, 78f, 44f), (232f, 70f, 38f), (276f, 54f, 26f) },
        };
        // This flat bar ties the puffs together at the base; the loop then grows the one shape, so
        // the single translucent fill shows no overlaps.
        Shape cloud = Shape.RoundedRect(new Rect(50, 30, 220, 40), 20);
        foreach (var (x, y, r) in puffs) cloud = cloud.Or(Shape.Circle(new Vector2(x, y), r));
        p.Fill(cloud, Paint.Vertical(new Rect(0, 20, 320, 120), new Color(1, 1, 1, 0.95f), new Color(0.9f, 0.94f, 1f, 0.85f)));
    }
}
