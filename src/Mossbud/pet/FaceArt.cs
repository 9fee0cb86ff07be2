/*
 * Paints the small mood sprites in code and hands them out through the current world's resources.
 * Get turns a name into a path, registers Paint as that path's factory if the path is not yet
 * known, then loads it. Paint picks the canvas size, pixels per unit and drawing steps for the
 * name, and Make runs those steps on a new Painter. FaceBuilder asks for the sprites by the same
 * literal names.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The little painted sprites of the face's moods: blush, sleep letters, a sparkle, a tear and a drop of sweat. Kept under "Pet/Face/".</summary>
public static class FaceArt
{
    public static Sprite Get(string name)
    {
        var res = World.Current.Resources;
        var path = "Pet/Face/" + name;
        // The factory calls Paint only when it runs, so an unknown name registers here without
        // complaint and throws once its sprite is to be made.
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    static Sprite Paint(string name) => name switch
    {
        "blush" => Make(name, 128, 64, 230f, p =>
        {
            var c = new Vector2(64, 32);
            p.Fill(Shape.Circle(c, 30).Offset(new Vector2(-18, 0)).Or(Shape.Circle(c, 30).Offset(new Vector2(18, 0))),
                Platform.Paint.Radial(c, 52, new Color(1f, 0.45f, 0.55f, 0.75f), new Color(1f, 0.55f, 0.65f, 0f)));
            for (int i = 0; i < 3; i++)
                p.Fill(Shape.Capsule(new Vector2(40 + i * 22, 24), new Vector2(48 + i * 22, 40), 3), new Color(1f, 0.4f, 0.5f, 0.55f));
        }),
        "zzz" => Make(name, 128, 128, 200f, p =>
        {
            // Draws one letter from three capsules, s being half its width. Y grows upwards, so
            // the three calls climb to the right as they shrink from 18 to 10.
            void Z(Vector2 at, float s)
            {
                var z = Shape.Capsule(at + new Vector2(-s, s), at + new Vector2(s, s), s * 0.22f)
                    .Or(Shape.Capsule(at + new Vector2(s, s), at + new Vector2(-s, -s), s * 0.22f))
                    .Or(Shape.Capsule(at + new Vector2(-s, -s), at + new Vector2(s, -s), s * 0.22f));
                p.Shadow(z, 3, new Vector2(0, -2), new Color(0.3f, 0.2f, 0.45f, 0.3f));
                p.Fill(z, Palette.Lilac);
            }
            Z(new Vector2(34, 34), 18);
            Z(new Vector2(72, 66), 14);
            Z(new Vector2(100, 98), 10);
        }),
        "sparkle" => Make(name, 128, 128, 240f, p =>
        {
            p.Fill(Shape.Star(new Vector2(52, 62), 46, 10, 4, 90f), Platform.Paint.Radial(new Vector2(52, 62), 46, Color.White, Palette.Lemon));
            p.Fill(Shape.Star(new Vector2(100, 100), 20, 5, 4, 90f), Color.White);
            p.Fill(Shape.Star(new Vector2(98, 30), 14, 4, 4, 90f), Palette.Lemon);
        }),
        "tear" => Make(name, 64, 96, 300f, p => Drop(p, new Vector2(32, 36), 22, Palette.Sky)),
        "sweat" => Make(name, 64, 96, 280f, p => Drop(p, new Vector2(32, 36), 22, Palette.Hex("#BFE8FF"))),
        _ => throw new ArgumentException("No face sprite " + name),
    };

    static void Drop(Painter p, Vector2 c, float r, Color color)
    {
        // The triangle's base corners lie about 0.98 r from the centre, just inside the circle, so
        // the joint is hidden. With r = 22 the tip reaches 36 + 57.2 = 93.2 on a canvas 96 high.
        var drop = Shape.Circle(c, r).Or(Shape.Polygon(new[] { c + new Vector2(-r * 0.92f, r * 0.35f), c + new Vector2(0, r * 2.6f), c + new Vector2(r * 0.92f, r * 0.35f) }));
        p.Fill(drop, Platform.Paint.Vertical(new Rect(0, c.Y - r, 64, r * 3.6f), Color.White, color));
        p.Stroke(drop, 3f, color * 0.8f);
        p.Fill(Shape.Circle(c + new Vector2(-r * 0.35f, r * 0.2f), r * 0.22f), Color.White);
    }

    static Sprite Make(string name, int w, int h, float ppu, Action<Painter> draw)
    {
        var p = new Painter(w, h);
        draw(p);
        return p.ToSprite("pet-face-" + name, pixelsPerUnit: ppu);
    }
}
