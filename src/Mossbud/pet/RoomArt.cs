/*
 * Draws the rooms' pictures in code and hands them out by name. Get registers a factory for the
 * name with the current world's resources and loads the sprite from there; the factory leads to
 * Paint, whose switch picks the canvas size and the drawing steps. Make and Sliced run those steps
 * on a new Painter and turn the result into a sprite. Within a drawing the order of calls is the
 * stacking order, so shadows come first, then outlines, fills and highlights.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>Painted sprites of the rooms: the table and plate, the lamp lit and unlit, the energy drink, the sheep, the dance note, the night sky. Kept under "Pet/Rooms/".</summary>
public static class RoomArt
{
    /// <summary>
    /// The name must be one of Paint's cases. An unknown one still gets a factory here, and the
    /// ArgumentException comes from Paint when that factory runs.
    /// </summary>
    public static Sprite Get(string name)
    {
        var res = World.Current.Resources;
        var path = "Pet/Rooms/" + name;
        // The Contains check keeps a name from being registered twice in the same resources;
        // painting is left to the factory.
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    /// <summary>
    /// Ink is the outline: a shape inflated by a few pixels is filled with it, then the shape
    /// itself is filled on top, leaving a rim of that width.
    /// </summary>
    static readonly Color Ink = new(0.3f, 0.17f, 0.25f, 0.9f);
    static readonly Color Soft = new(0.25f, 0.12f, 0.3f, 0.25f);

    /// <summary>
    /// Coordinates count up from the canvas's bottom edge: the lamp's foot lies at y 14 to 48 and
    /// its shade above 142.
    /// </summary>
    static Sprite Paint(string name) => name switch
    {
        "table" => Sliced(name, 256, 128, new Vector4(60, 40, 60, 60), p =>
        {
            // The corners end 40 pixels in from the canvas side (4 + 36), within the border's 60,
            // so they lie outside the part that stretches.
            var top = Shape.RoundedRect(new Rect(4, 40, 248, 84), 36);
            p.Shadow(top, 8, new Vector2(0, -6), Soft);
            // Platform.Paint is written out because plain Paint means this class's own method
            // here.
            p.Fill(top, Platform.Paint.Vertical(new Rect(0, 40, 256, 84), Palette.Hex("#F7D9B0"), Palette.Hex("#E2B07A")));
            p.Fill(Shape.RoundedRect(new Rect(4, 40, 248, 22), 11), Palette.Hex("#C98A52"));
            // Four streaks start at x 30, 90, 150 and 210, each 40 long with gaps of 20.
            for (int i = 0; i < 4; i++) p.Fill(Shape.Capsule(new Vector2(30 + i * 60, 96), new Vector2(70 + i * 60, 100), 2f), new Color(1, 1, 1, 0.35f));
        }),
        "plate" => Make(name, 256, 128, p =>
        {
            var plate = Shape.RoundedRect(new Rect(8, 18, 240, 92), 46);
            p.Shadow(plate, 6, new Vector2(0, -5), Soft);
            p.Fill(plate, Color.White);
            // The ring lies 26 pixels in from the plate's sides and 12 from its top and bottom.
            p.Stroke(Shape.RoundedRect(new Rect(34, 30, 188, 68), 34), 4, Palette.Hex("#E6E0F0"));
        }),
        "lamp_on" => Make(name, 192, 256, p => Lamp(p, true)),
        "lamp_off" => Make(name, 192, 256, p => Lamp(p, false)),
        "drink" => Make(name, 160, 256, p =>
        {
            // Body (y 12 to 182) and neck (170 to 220) overlap and are joined with Or, so the
            // outline runs round one silhouette instead of crossing between them.
            var bottle = Shape.RoundedRect(new Rect(34, 12, 92, 170), 30).Or(Shape.RoundedRect(new Rect(58, 170, 44, 50), 12));
            p.Shadow(bottle, 6, new Vector2(0, -5), Soft);
            p.Fill(bottle.Inflate(5), Ink);
            p.Fill(bottle, Platform.Paint.Vertical(new Rect(0, 12, 160, 210), Palette.Hex("#B8F5FF"), Palette.Hex("#4BD3C8")));
            // The cap starts at y 212 and is filled after the bottle, so it covers the neck's top
            // edge.
            p.Fill(Shape.RoundedRect(new Rect(50, 212, 60, 26), 10), Palette.Hex("#FF8FB1"));
            var bolt = Shape.Polygon(new Vector2[] { new(88, 150), new(56, 92), new(80, 92), new(70, 40), new(106, 104), new(82, 104) });
            p.Fill(bolt.Inflate(2), Palette.Lemon);
            p.Fill(Shape.Capsule(new Vector2(50, 60), new Vector2(50, 150), 6), new Color(1, 1, 1, 0.45f));
        }),
        "sheep" => Make(name, 192, 192, p =>
        {
            var wool = Shape.Circle(new Vector2(96, 100), 50).Or(Shape.Circle(new Vector2(56, 104), 34)).Or(Shape.Circle(new Vector2(136, 104), 34))
                .Or(Shape.Circle(new Vector2(76, 136), 30)).Or(Shape.Circle(new Vector2(118, 136), 30));
            // The legs go down before the wool, which then hides their upper ends.
            p.Fill(Shape.Capsule(new Vector2(70, 60), new Vector2(70, 28), 9).Or(Shape.Capsule(new Vector2(122, 60), new Vector2(122, 28), 9)), Palette.Hex("#5B4569"));
            p.Shadow(wool, 5, new Vector2(0, -4), Soft);
            p.Fill(wool.Inflate(4), Ink);
            p.Fill(wool, Color.White);
            var head = Shape.Circle(new Vector2(150, 96), 26);
            p.Fill(head.Inflate(4), Ink);
            p.Fill(head, Palette.Hex("#5B4569"));
            p.Fill(Shape.Circle(new Vector2(158, 100), 5), Color.White);
        }),
        "note" => Make(name, 192, 192, p =>
        {
            var note = Shape.Circle(new Vector2(64, 50), 30).Or(Shape.Circle(new Vector2(136, 70), 30))
                .Or(Shape.Capsule(new Vector2(90, 54), new Vector2(90, 160), 8)).Or(Shape.Capsule(new Vector2(162, 74), new Vector2(162, 178), 8))
                .Or(Shape.Polygon(new Vector2[] { new(84, 150), new(168, 172), new(168, 188), new(84, 168) }));
            p.Shadow(note, 5, new Vector2(0, -4), Soft);
            p.Fill(note, Platform.Paint.Vertical(new Rect(0, 20, 192, 170), Palette.Hex("#C7A8FF"), Palette.Hex("#8F72D6")));
        }),
        "games" => Make(name, 192, 192, p =>
        {
            var pad = Shape.RoundedRect(new Rect(18, 56, 156, 84), 40);
            p.Shadow(pad, 5, new Vector2(0, -4), Soft);
            p.Fill(pad.Inflate(5), Ink);
            p.Fill(pad, Platform.Paint.Vertical(new Rect(0, 56, 192, 84), Palette.Hex("#8FE0C0"), Palette.Hex("#3FAF83")));
            p.Fill(Shape.Capsule(new Vector2(42, 98), new Vector2(80, 98), 8).Or(Shape.Capsule(new Vector2(61, 80), new Vector2(61, 116), 8)), Color.White);
            p.Fill(Shape.Circle(new Vector2(128, 108), 11), Palette.Pink);
            p.Fill(Shape.Circle(new Vector2(150, 88), 11), Palette.Lemon);
        }),
        "star" => Make(name, 64, 64, p => p.Fill(Shape.Star(new Vector2(32, 32), 28, 8, 4, 90f), new Color(1f, 0.97f, 0.8f))),
        _ => throw new ArgumentException("No room sprite " + name),
    };

    /// <summary>
    /// Both states share canvas and shapes, so swapping lamp_on for lamp_off changes only the light
    /// and never shifts the lamp.
    /// </summary>
    static void Lamp(Painter p, bool on)
    {
        // The glow is filled first to stay behind the lamp, and its alpha falls to 0 at radius 90,
        // so it has no hard edge.
        if (on) p.Fill(Shape.Circle(new Vector2(96, 170), 90), Platform.Paint.Radial(new Vector2(96, 170), 90, new Color(1f, 0.95f, 0.6f, 0.75f), new Color(1f, 0.95f, 0.6f, 0f)));
        // Inflating by 8 rounds the polygon and widens its y range from 150–230 to 142–238, which
        // is the span of the 96 high gradient below.
        var shade = Shape.Polygon(new Vector2[] { new(50, 150), new(142, 150), new(120, 230), new(72, 230) }).Inflate(8);
        p.Fill(Shape.Capsule(new Vector2(96, 150), new Vector2(96, 40), 8), Palette.Hex("#A08FAA"));
        p.Fill(Shape.RoundedRect(new Rect(46, 14, 100, 34), 16), Palette.Hex("#8F72D6"));
        p.Shadow(shade, 6, new Vector2(0, -5), Soft);
        p.Fill(shade.Inflate(4), Ink);
        p.Fill(shade, on ? Platform.Paint.Vertical(new Rect(0, 142, 192, 96), Palette.Hex("#FFF3B0"), Palette.Hex("#FFD66B")) : Platform.Paint.Vertical(new Rect(0, 142, 192, 96), Palette.Hex("#B6A8D0"), Palette.Hex("#7C6A9C")));
    }

    static Sprite Make(string name, int w, int h, Action<Painter> draw)
    {
        var p = new Painter(w, h);
        draw(p);
        return p.ToSprite("room-" + name);
    }

    /// <summary>
    /// Like Make, but passes a border on, so the sprite can be drawn as UiImage.Type.Sliced and
    /// stretch without distorting its corners.
    /// </summary>
    static Sprite Sliced(string name, int w, int h, Vector4 border, Action<Painter> draw)
    {
        var p = new Painter(w, h);
        draw(p);
        return p.ToSprite("room-" + name, border: border);
    }
}
