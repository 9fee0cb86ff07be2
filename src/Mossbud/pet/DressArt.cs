/*
 * Draws small icons in code and hands them out as sprites by name. Get looks in the current
 * world's resources and, for a path not there yet, registers a factory that calls Paint. Paint
 * picks the drawing method for the name, and Make runs it on a new canvas and turns the result
 * into a sprite. The drawing methods share only the two colours, and their fills depend on order,
 * since a later one covers an earlier one.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// Painted pictures of the dress room: the tab icons (a slime, paint drops, sprinkles, an eye, a
/// bow), the photo camera and the video badge of the price spot. Kept under "Pet/Dress/".
/// </summary>
public static class DressArt
{
    static readonly Color Ink = new(0.27f, 0.16f, 0.22f, 1f);
    /// <summary>
    /// At alpha 0.7 a highlight lets some of the colour below show through, so it has to be filled
    /// after the body it lies on.
    /// </summary>
    static readonly Color Shine = new(1f, 1f, 1f, 0.7f);

    public static Sprite Get(string name)
    {
        var res = World.Current.Resources;
        var path = "Pet/Dress/" + name;
        // The check keeps a repeated request from registering the same path twice. It runs against
        // the current world's resources, so a new world registers its own factories.
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    /// <summary>
    /// The match is exact and case-sensitive. An unknown name does not throw: it gets a sprite with
    /// nothing drawn on it.
    /// </summary>
    static Sprite Paint(string name) => name switch
    {
        "slime" => Make(name, Slime),
        "color" => Make(name, Drops),
        "deco" => Make(name, Sprinkles),
        "eyes" => Make(name, Eye),
        "accessory" => Make(name, Bow),
        "photo" => Make(name, Camera),
        "video" => Make(name, Video),
        "none" => Make(name, None),
        _ => Make(name, _ => { }),
    };

    /// <summary>A round jelly with two dots of eyes.</summary>
    static void Slime(Painter p)
    {
        var body = Shape.RoundedRect(new Rect(18, 18, 124, 96), 46).Or(Shape.Circle(new Vector2(80, 84), 54));
        // The shapes are joined before inflating, so the ink follows the joint outline with no
        // line across the seam. Filled first, it stays visible only as a rim of 5.
        p.Fill(body.Inflate(5), Ink);
        // The Platform prefix is needed because plain Paint means this class's own method here.
        p.Fill(body, Platform.Paint.Vertical(new Rect(0, 18, 160, 124), Palette.Hex("#FF9EC4"), Palette.Hex("#E0588F")));
        p.Fill(Shape.Capsule(new Vector2(44, 112), new Vector2(66, 122), 8), Shine);
        p.Fill(Shape.Circle(new Vector2(62, 70), 10).Or(Shape.Circle(new Vector2(100, 70), 10)), Ink);
        p.Fill(Shape.Circle(new Vector2(65, 74), 3.5f).Or(Shape.Circle(new Vector2(103, 74), 3.5f)), Color.White);
    }

    /// <summary>Three paint drops in the slime colours.</summary>
    static void Drops(Painter p)
    {
        void Drop(Vector2 at, float r, string top, string bottom)
        {
            // The triangle's base corners lie about 0.995 r from the centre (0.86 and 0.5),
            // practically on the circle, so the sides run into it without a step.
            var d = Shape.Circle(at, r).Or(Shape.Polygon(new Vector2[] { at + new Vector2(-r * 0.86f, r * 0.5f), at + new Vector2(0, r * 2.1f), at + new Vector2(r * 0.86f, r * 0.5f) }));
            p.Fill(d.Inflate(4), Ink);
            // The height 3.1 r spans r below the centre to the tip 2.1 r above it: for r = 26 at y
            // = 50, from 24 to 104.6.
            p.Fill(d, Platform.Paint.Vertical(new Rect(at.X - r, at.Y - r, 2 * r, 3.1f * r), Palette.Hex(bottom), Palette.Hex(top)));
            p.Fill(Shape.Circle(at + new Vector2(-r * 0.35f, r * 0.3f), r * 0.22f), Shine);
        }
        Drop(new Vector2(46, 50), 26, "#8FD8FF", "#3F8FE0");
        Drop(new Vector2(114, 50), 26, "#FFE27A", "#F0A030");
        // Drawn last because it overlaps the other two: the centres are about 49.5 apart, less
        // than the radii's sum of 54.
        Drop(new Vector2(80, 86), 28, "#FF9EC4", "#E0588F");
    }

    /// <summary>A star among sprinkles.</summary>
    static void Sprinkles(Painter p)
    {
        var star = Shape.Star(new Vector2(80, 84), 46, 20, 5);
        p.Fill(star.Inflate(5), Ink);
        p.Fill(star, Platform.Paint.Vertical(new Rect(30, 38, 100, 92), Palette.Hex("#F6B940"), Palette.Hex("#FFE680")));
        p.Fill(Shape.Circle(new Vector2(70, 100), 7), Shine);
        (Vector2 a, Vector2 b, string c)[] bits =
        {
            (new(22, 30), new(36, 22), "#7ED3A5"), (new(124, 24), new(138, 34), "#FF7FAE"),
            (new(20, 120), new(30, 134), "#8FB8FF"), (new(132, 118), new(142, 106), "#B58CFF"),
        };
        foreach (var (a, b, c) in bits)
        {
            p.Fill(Shape.Capsule(a, b, 7), Ink);
            p.Fill(Shape.Capsule(a, b, 4.5f), Palette.Hex(c));
        }
    }

    /// <summary>An eye with a blue iris.</summary>
    static void Eye(Painter p)
    {
        var white = Shape.Circle(new Vector2(80, 80), 58);
        p.Fill(white.Inflate(5), Ink);
        p.Fill(white, Color.White);
        p.Fill(Shape.Circle(new Vector2(84, 76), 34), Platform.Paint.Radial(new Vector2(84, 76), 34, Palette.Hex("#6FC1FF"), Palette.Hex("#2454B0")));
        p.Fill(Shape.Circle(new Vector2(84, 76), 15), Ink);
        // Both glints straddle the pupil's edge (radius 15, their centres 20 and about 17 away),
        // so they must follow the pupil.
        p.Fill(Shape.Circle(new Vector2(96, 92), 8).Or(Shape.Circle(new Vector2(72, 64), 4)), Color.White);
    }

    /// <summary>A bow.</summary>
    static void Bow(Painter p)
    {
        var left = Shape.Polygon(new Vector2[] { new(80, 80), new(18, 124), new(10, 80), new(18, 36) }).Inflate(8);
        var right = Shape.Polygon(new Vector2[] { new(80, 80), new(142, 124), new(150, 80), new(142, 36) }).Inflate(8);
        var knot = Shape.RoundedRect(new Rect(62, 60, 36, 40), 12);
        var bow = left.Or(right);
        p.Fill(bow.Inflate(5), Ink);
        p.Fill(bow, Platform.Paint.Vertical(new Rect(0, 28, 160, 104), Palette.Hex("#E0588F"), Palette.Hex("#FF9EC4")));
        // The knot's own ink goes over the finished wings, which sets it off from them.
        p.Fill(knot.Inflate(5), Ink);
        p.Fill(knot, Palette.Hex("#FF7FAE"));
        p.Fill(Shape.Capsule(new Vector2(30, 104), new Vector2(52, 110), 5).Or(Shape.Capsule(new Vector2(108, 110), new Vector2(130, 104), 5)), Shine);
    }

    /// <summary>A little camera.</summary>
    static void Camera(Painter p)
    {
        var body = Shape.RoundedRect(new Rect(14, 28, 132, 94), 22).Or(Shape.RoundedRect(new Rect(50, 108, 60, 26), 8));
        p.Fill(body.Inflate(5), Ink);
        p.Fill(body, Platform.Paint.Vertical(new Rect(14, 28, 132, 106), Palette.Hex("#8E7CC3"), Palette.Hex("#B9A6F0")));
        p.Fill(Shape.Circle(new Vector2(80, 74), 34), Ink);
        p.Fill(Shape.Circle(new Vector2(80, 74), 27), Platform.Paint.Radial(new Vector2(80, 74), 27, Palette.Hex("#9FD8FF"), Palette.Hex("#2E5A9E")));
        p.Fill(Shape.Circle(new Vector2(90, 86), 8), Shine);
        p.Fill(Shape.Circle(new Vector2(126, 106), 7), Palette.Hex("#FFE27A"));
    }

    /// <summary>A play button on a screen: the price spot's video offer.</summary>
    static void Video(Painter p)
    {
        var screen = Shape.RoundedRect(new Rect(14, 30, 132, 100), 22);
        p.Fill(screen.Inflate(5), Ink);
        p.Fill(screen, Platform.Paint.Vertical(new Rect(14, 30, 132, 100), Palette.Hex("#4FC48A"), Palette.Hex("#8BE3B5")));
        var play = Shape.Polygon(new Vector2[] { new(64, 52), new(64, 108), new(110, 80) }).Inflate(4);
        p.Fill(play, Color.White);
    }

    /// <summary>A crossed-out ring: the empty choice (no decoration, no accessory).</summary>
    static void None(Painter p)
    {
        var c = new Vector2(80, 80);
        // Unclipped, the bar's ends would reach about 55 from the centre, past the ring's 52. Cut
        // at 46 they end inside the band, which starts at 38, so no gap opens. One joined shape
        // also keeps the translucent colour from doubling where bar and ring overlap.
        var ring = Shape.Circle(c, 52).Minus(Shape.Circle(c, 38)).Or(Shape.Capsule(new Vector2(46, 46), new Vector2(114, 114), 7).And(Shape.Circle(c, 46)));
        p.Fill(ring, new Color(0.65f, 0.56f, 0.7f, 0.9f));
    }

    static Sprite Make(string name, Action<Painter> draw)
    {
        var p = new Painter(160, 160);
        draw(p);
        // At 200 pixels per unit the 160-pixel canvas becomes 0.8 units wide; changing either
        // number resizes every icon.
        return p.ToSprite("pet-dress-" + name, pixelsPerUnit: 200f);
    }
}
