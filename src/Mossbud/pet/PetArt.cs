/*
 * Sprites are drawn in code and served through the current world's resources. Get registers a
 * factory for a name the first time it is asked for, then loads it; the factory runs Paint, whose
 * switch picks the canvas size and the drawing method. Make and Sliced own the painter: they
 * create it, hand it to the drawing and turn the result into a sprite. The drawings use fixed
 * pixel coordinates with y growing upwards, so a canvas size can't be changed without redrawing
 * its shapes.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// Painted sprites of the pet screen: the tab icons (ball, apple, bubbles, moon, shirt), the
/// gauge's bubble, the tab tile and its glow. Painted on first use and kept under "Pet/".
/// </summary>
public static class PetArt
{
    /// <summary>
    /// Shadow colour at a quarter opacity, shared by the five tab icons; the bubble, tile and burst
    /// are drawn without a shadow.
    /// </summary>
    static readonly Color Soft = new(0.25f, 0.12f, 0.3f, 0.25f);

    public static Sprite Get(string name)
    {
        // The cache belongs to the current world, so it is looked up on each call instead of being
        // held in a static field.
        var res = World.Current.Resources;
        var path = "Pet/" + name;
        // Registering under a path that is already present is avoided. An unknown name passes this
        // point and throws only when the factory runs Paint.
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    static Sprite Paint(string name) => name switch
    {
        "ball" => Make(name, 128, Ball),
        "apple" => Make(name, 128, Apple),
        "bubbles" => Make(name, 128, Bubbles),
        "moon" => Make(name, 128, Moon),
        "shirt" => Make(name, 128, Shirt),
        "bubble" => Make(name, 32, p =>
        {
            p.Stroke(Shape.Circle(new(16, 16), 12), 3f, new Color(1, 1, 1, 0.95f));
            p.Fill(Shape.Circle(new(16, 16), 11), new Color(1, 1, 1, 0.25f));
            p.Fill(Shape.Circle(new(12, 20), 3), Color.White);
        }),
        "tile" => Sliced(name, 128, 44, p =>
            p.Fill(Shape.RoundedRect(new Rect(2, 2, 124, 124), 44), Color.White)),
        "burst" => Make(name, 128, p =>
        {
            var c = new Vector2(64, 64);
            // Platform.Paint is written in full because the plain name Paint means this class's
            // own method here.
            p.Fill(Shape.Circle(c, 60), Platform.Paint.Radial(c, 60, new Color(1, 1, 1, 0.95f), new Color(1, 1, 1, 0)));
            p.Fill(Shape.Star(c, 62, 14, 8, 90f), new Color(1, 1, 1, 0.8f));
        }),
        _ => throw new ArgumentException("No pet sprite " + name),
    };

    static Sprite Make(string name, int size, Action<Painter> draw)
    {
        var p = new Painter(size, size);
        draw(p);
        return p.ToSprite("pet-" + name);
    }

    static Sprite Sliced(string name, int size, float border, Action<Painter> draw)
    {
        var p = new Painter(size, size);
        draw(p);
        // The same border on all four sides: for the tile, 128 - 2 * 44 leaves a middle of 40
        // pixels to stretch while the corners keep their shape.
        return p.ToSprite("pet-" + name, border: new Vector4(border, border, border, border));
    }

    static void Ball(Painter p)
    {
        var c = new Vector2(64, 62);
        var ball = Shape.Circle(c, 52);
        p.Shadow(ball, 5, new Vector2(0, -4), Soft);
        p.Fill(ball, Color.White);
        // Three coloured segments of a beach ball, each a wedge clipped by the ball.
        var colors = new[] { Palette.Hex("#FF6F91"), Palette.Hex("#FFC93C"), Palette.Hex("#4FB8F2") };
        for (int i = 0; i < 3; i++)
        {
            // Each wedge spans 60 degrees and starts 120 after the last: 90 to 150, 210 to 270,
            // 330 to 390. The white ball shows in the gaps between them.
            float a0 = MathF.PI / 2 + i * MathF.Tau / 3, a1 = a0 + MathF.Tau / 6;
            // The outer points lie 80 from the centre, so even the straight edges between them
            // stay about 77 away, outside the ball's radius of 52, and the clip gives a round rim.
            var wedge = Shape.Polygon(new[] { c, c + Dir(a0) * 80, c + Dir((a0 + a1) / 2) * 80, c + Dir(a1) * 80 });
            p.Fill(wedge.And(ball), colors[i]);
        }
        // Drawn after the wedges, to cover the point where their tips meet.
        p.Fill(Shape.Circle(c, 11), Color.White);
        p.Fill(Shape.Circle(c + new Vector2(-22, 24), 10), new Color(1, 1, 1, 0.55f));
        p.Stroke(ball, 3f, new Color(0.36f, 0.27f, 0.42f, 0.35f));
    }

    static void Apple(Painter p)
    {
        var body = Shape.Circle(new(46, 56), 38).Or(Shape.Circle(new(82, 56), 38)).Or(Shape.Circle(new(64, 38), 30));
        body = body.Minus(Shape.Circle(new(64, 100), 10));
        p.Shadow(body, 5, new Vector2(0, -4), Soft);
        p.Fill(body, Platform.Paint.Vertical(new Rect(0, 10, 128, 90), Palette.Hex("#FF6B6B"), Palette.Hex("#D93A4A")));
        p.Fill(Shape.Capsule(new(64, 86), new(70, 112), 5), Palette.Hex("#8B5A3C"));
        // The leaf is the lens where two discs of radius 16 overlap; their centres are about 17
        // apart, which leaves it about 15 wide.
        var leaf = Shape.Circle(new(86, 104), 16).And(Shape.Circle(new(74, 92), 16));
        p.Fill(leaf, Palette.Hex("#6FCF5A"));
        p.Fill(Shape.Capsule(new(38, 70), new(44, 82), 7), new Color(1, 1, 1, 0.55f));
    }

    static void Bubbles(Painter p)
    {
        void Bubble(Vector2 c, float r)
        {
            var b = Shape.Circle(c, r);
            p.Shadow(b, 4, new Vector2(0, -3), Soft);
            // Offsets and radii scale with r, so bubbles of any size are lit from the upper left.
            p.Fill(b, Platform.Paint.Radial(c + new Vector2(-r * 0.3f, r * 0.3f), r * 1.3f, Palette.Hex("#E8F8FF"), Palette.Hex("#7CC8F8")));
            p.Stroke(b, 3f, Palette.Hex("#4BA3DE"));
            p.Fill(Shape.Circle(c + new Vector2(-r * 0.38f, r * 0.38f), r * 0.2f), Color.White);
        }
        Bubble(new(48, 48), 34);
        // Overlaps the first bubble, as the centres are about 50 apart and the radii add up to 60,
        // so the order of these calls decides which one lies in front.
        Bubble(new(90, 76), 26);
        Bubble(new(58, 100), 16);
    }

    static void Moon(Painter p)
    {
        // The cutting disc sits up and to the right, leaving a crescent that is thickest at the
        // lower left.
        var moon = Shape.Circle(new(60, 62), 48).Minus(Shape.Circle(new(84, 80), 40));
        p.Shadow(moon, 5, new Vector2(0, -4), Soft);
        p.Fill(moon, Platform.Paint.Vertical(new Rect(0, 10, 128, 100), Palette.Hex("#FFE98A"), Palette.Hex("#F5B52A")));
        p.Fill(Shape.Star(new(96, 40), 14, 6), Palette.Hex("#FFF3B0"));
        p.Fill(Shape.Star(new(106, 100), 9, 4), Palette.Hex("#FFF3B0"));
        p.Fill(Shape.Circle(new(32, 60), 6), new Color(1, 1, 1, 0.45f));
    }

    static void Shirt(Painter p)
    {
        var shirt = Shape.Polygon(new Vector2[]
        {
            new(40, 14), new(88, 14), new(88, 74), new(104, 64), new(122, 88), new(92, 112),
            new(76, 112), new(64, 100), new(52, 112), new(36, 112), new(6, 88), new(24, 64), new(40, 74),
        }).Inflate(3);
        p.Shadow(shirt, 5, new Vector2(0, -4), Soft);
        p.Fill(shirt, Platform.Paint.Vertical(new Rect(0, 14, 128, 100), Palette.Hex("#FFA8C8"), Palette.Hex("#FF6F9E")));
        p.Fill(Shape.Star(new(64, 56), 16, 7), Color.White);
        // The rectangle ends at y 112, the circle's centre, so only the lower half of the circle
        // is left as the collar.
        p.Stroke(Shape.Circle(new(64, 112), 13).And(Shape.RoundedRect(new Rect(40, 80, 48, 32), 0)), 4f, new Color(1, 1, 1, 0.8f));
    }

    /// <summary>
    /// Unit vector for an angle in radians: 0 points right, a quarter turn points up.
    /// </summary>
    static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));
}
