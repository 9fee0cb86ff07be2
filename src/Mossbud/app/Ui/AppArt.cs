/*
 * Builds the app shell's sprites from vector shapes and hands them out by name. Get registers a
 * painting factory with the current world's resources the first time a name is asked for there,
 * then loads the sprite through them. The factory runs Paint, which picks the recipe for the name,
 * and Make gives that recipe a canvas and turns the result into a sprite. Sizes and coordinates
 * are canvas pixels with y upward, while pivots are fractions of the canvas.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>Painted sprites of the app shell: the tutorial hand and the intro's door, parcel and slime.</summary>
public static class AppArt
{
    static readonly Color Outline = new(0.36f, 0.27f, 0.41f);

    public static Sprite Get(string name)
    {
        // Resources belong to the current world, so a new world needs its own registration; the
        // Contains test keeps one world from registering a path twice.
        var res = World.Current.Resources;
        var path = "App/" + name;
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    /// <summary>
    /// A name is valid only if it has a case here; any other name makes the factory throw.
    /// </summary>
    static Sprite Paint(string name) => name switch
    {
        "hand" => Make(name, 180, 240, new Vector2(0.39f, 0.98f), p =>
        {
            // A pointing hand: the index finger up, the tip at the pivot.
            var finger = Shape.Capsule(new(70, 205), new(70, 120), 24);
            // The finger, fist and thumb overlap and are joined into one shape, so the shadow and
            // outline follow the whole hand and no seams show inside it.
            var fist = Shape.RoundedRect(new Rect(30, 24, 116, 116), 44);
            var thumb = Shape.Capsule(new(126, 108), new(146, 82), 18);
            var hand = finger.Or(fist).Or(thumb);
            p.Shadow(hand, 8, new Vector2(6, -8), new Color(0, 0, 0, 0.28f));
            // The outline is the hand grown by 5 and painted first; the skin then covers all but a
            // rim of that width.
            p.Fill(hand.Inflate(5), Outline);
            // Paint is written with its namespace because the plain name would mean this class's
            // own Paint method.
            p.Fill(hand, Platform.Paint.Vertical(new Rect(0, 0, 180, 240), new Color(1f, 0.93f, 0.88f), new Color(1f, 0.82f, 0.76f)));
            p.Fill(Shape.RoundedRect(new Rect(56, 188, 28, 18), 9), new Color(1, 1, 1, 0.55f));
            p.Stroke(Shape.Capsule(new(86, 70), new(120, 70), 1), 3, new Color(0.85f, 0.6f, 0.55f));
            p.Stroke(Shape.Capsule(new(86, 44), new(120, 44), 1), 3, new Color(0.85f, 0.6f, 0.55f));
        }),
        "door" => Make(name, 320, 560, new Vector2(0, 0.5f), p =>
        {
            // The pivot is halfway up the left edge, so turning or narrowing the sprite keeps that
            // edge in place.
            var body = Shape.RoundedRect(new Rect(6, 6, 308, 548), 28);
            p.Fill(body, Platform.Paint.Vertical(new Rect(0, 0, 320, 560), Palette.Hex("#C98B5E"), Palette.Hex("#9C6440")));
            p.Stroke(body, 8, Palette.Hex("#6E4126"));
            foreach (var r in new[] { new Rect(40, 330, 240, 180), new Rect(40, 60, 240, 220) })
            {
                p.Fill(Shape.RoundedRect(r, 18), Palette.Hex("#B97A50"));
                p.Stroke(Shape.RoundedRect(r, 18), 6, Palette.Hex("#7E4B2C"));
            }
        }),
        "frame" => Make(name, 380, 600, new Vector2(0.5f, 0.5f), p =>
        {
            var outer = Shape.RoundedRect(new Rect(4, 4, 372, 592), 34);
            // The opening starts at the same y as the outer shape, 4, so the border is 26 wide at
            // the left, right and top and there is none at the bottom.
            var inner = Shape.RoundedRect(new Rect(30, 4, 320, 566), 24);
            p.Fill(outer.Minus(inner), Palette.Hex("#F3E3D3"));
            p.Stroke(outer, 6, Palette.Hex("#CDB49E"));
            p.Fill(inner, Platform.Paint.Vertical(new Rect(0, 0, 380, 600), Palette.Hex("#3C2F4A"), Palette.Hex("#251C30")));
        }),
        "knob" => Make(name, 80, 80, new Vector2(0.5f, 0.5f), p =>
        {
            p.Shadow(Shape.Circle(new(40, 38), 26), 4, new Vector2(2, -3), new Color(0, 0, 0, 0.35f));
            p.Fill(Shape.Circle(new(40, 40), 28), Platform.Paint.Radial(new(32, 48), 34, Palette.Hex("#FFF1A8"), Palette.Hex("#D9A21B")));
            p.Stroke(Shape.Circle(new(40, 40), 28), 4, Palette.Hex("#9A6C0C"));
        }),
        "parcel" => Make(name, 300, 240, new Vector2(0.5f, 0f), p =>
        {
            var box = Shape.RoundedRect(new Rect(10, 10, 280, 180), 18);
            p.Shadow(box, 10, new Vector2(0, -6), new Color(0, 0, 0, 0.3f));
            p.Fill(box, Platform.Paint.Vertical(new Rect(0, 0, 300, 200), Palette.Hex("#E9B57A"), Palette.Hex("#C98A4E")));
            p.Stroke(box, 6, Palette.Hex("#8C5A2B"));
            // The ribbon is centred on the box, x 130 to 170 around 150. The lid's ribbon is
            // centred on its own canvas too, so the two line up when both bottom-centre pivots
            // share an x.
            p.Fill(Shape.RoundedRect(new Rect(130, 10, 40, 180), 4), Palette.Pink);
            p.Fill(Shape.Heart(new(150, 210), 46), Palette.PinkDark);
        }),
        "lid" => Make(name, 320, 70, new Vector2(0.5f, 0f), p =>
        {
            var lid = Shape.RoundedRect(new Rect(6, 6, 308, 58), 16);
            p.Fill(lid, Platform.Paint.Vertical(new Rect(0, 0, 320, 70), Palette.Hex("#F2C48C"), Palette.Hex("#D39A5C")));
            p.Stroke(lid, 6, Palette.Hex("#8C5A2B"));
            p.Fill(Shape.RoundedRect(new Rect(140, 6, 40, 58), 4), Palette.Pink);
        }),
        "slime" => Make(name, 320, 260, new Vector2(0.5f, 0f), p =>
        {
            var blob = Shape.Circle(new(160, 150), 100).Or(Shape.RoundedRect(new Rect(20, 10, 280, 120), 60));
            p.Shadow(blob, 10, new Vector2(0, -6), new Color(0, 0, 0, 0.25f));
            // White to grey: the intro tints it with the pet's colour.
            p.Fill(blob, Platform.Paint.Radial(new(130, 190), 200, Color.White, Palette.Hex("#B9B3C2")));
            p.Fill(Shape.Circle(new(118, 200), 22), new Color(1, 1, 1, 0.6f));
            // Order matters from here: the eyes go over the body and the small white glints go
            // over the eyes.
            p.Fill(Shape.Circle(new(120, 120), 16), Palette.Ink);
            p.Fill(Shape.Circle(new(200, 120), 16), Palette.Ink);
            p.Fill(Shape.Circle(new(125, 126), 5), Color.White);
            p.Fill(Shape.Circle(new(205, 126), 5), Color.White);
            p.Stroke(Shape.Capsule(new(145, 88), new(175, 88), 1), 6, Palette.Ink);
        }),
        "splat" => Make(name, 400, 200, new Vector2(0.5f, 0.5f), p =>
        {
            var s = Shape.Circle(new(200, 100), 70);
            for (int i = 0; i < 9; i++)
            {
                // Nine drops stand 40 degrees apart, turned by 0.3 radians, on an ellipse 144 wide
                // and 72 high from the centre. Their radii repeat 18, 26, 34. Drop 0, for example,
                // has its centre near (338, 121) and radius 18.
                var a = i * MathF.Tau / 9f + 0.3f;
                var d = new Vector2(MathF.Cos(a) * 1.6f, MathF.Sin(a) * 0.8f);
                s = s.Or(Shape.Circle(new Vector2(200, 100) + d * 90, 18 + (i % 3) * 8));
            }
            p.Fill(s, new Color(0.92f, 0.92f, 0.94f, 1f));
        }),
        _ => throw new ArgumentException("No app sprite named " + name),
    };

    static Sprite Make(string name, int w, int h, Vector2 pivot, Action<Painter> draw)
    {
        var p = new Painter(w, h);
        draw(p);
        return p.ToSprite("app-" + name, pivot, spriteName: name);
    }
}
