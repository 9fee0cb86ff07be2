/*
 * Draws the mini-games' pictures in code and hands them out as sprites by name. A request passes
 * the name and the paint method to the shared content store; the paint method makes a fresh
 * canvas, sends germ names to one routine and the rest to a long switch, and turns the result into
 * a sprite. Both routines build outlines by joining, clipping and cutting simple shapes, then fill
 * them through a few small helpers. Coordinates are canvas pixels with y growing upward, and later
 * fills cover earlier ones, so the order of the calls is part of each drawing.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames;

/// <summary>
/// The picture set the games share: foods from the simplest to the fanciest (the tiles, the memory
/// cards and the falling food), a few plain shapes whose names carry "Addin" (tiles that show no
/// outline), and the germs the pet must not eat. Painted on first use at 128 pixels and kept under
/// "Games/Pictures/"; each sprite is named after its picture, so two cards match by name.
/// </summary>
public static class GamePictures
{
    /// <summary>
    /// The drawing code holds its coordinates as plain numbers for a 128 square (the middle is 64),
    /// so changing this value alone resizes the canvas but not the drawings on it.
    /// </summary>
    public const int Size = 128;

    /// <summary>The foods, easiest first.</summary>
    public static readonly string[] Foods =
    {
        "Apple", "Banana", "Cherry", "Strawberry", "Orange", "Pear", "Grapes", "Watermelon", "Lemon", "Peach",
        "Carrot", "Tomato", "Broccoli", "Corn", "Mushroom", "Egg", "Cheese", "Bread", "Cookie", "Donut",
        "Cupcake", "IceCream", "Candy", "Lollipop", "Cake", "Pizza", "Burger", "Croissant", "Pretzel", "Pie",
        "Milk", "Sushi", "Eggplant", "Avocado", "Pepper",
    };

    /// <summary>Plain shapes drawn without the tile outline.</summary>
    public static readonly string[] Addins = { "StarAddin", "HeartAddin", "MoonAddin" };

    /// <summary>
    /// Matches the 13 colour pairs in GermColors, which gives each germ its own pair; a fourteenth
    /// germ would share the first one's colours.
    /// </summary>
    public const int GermCount = 13;

    /// <summary>
    /// Counts from 1, giving "Germ1" to "Germ13", because PaintGerm takes 1 as its lowest number.
    /// The sequence is lazy: the strings are built anew on each pass over it.
    /// </summary>
    public static IEnumerable<string> GermNames => Enumerable.Range(1, GermCount).Select(i => "Germ" + i);

    /// <summary>
    /// The name is both the key in the store and the instruction to Paint, so it must match a case
    /// of PaintFood exactly, capitals included, or be "Germ" and a number.
    /// </summary>
    public static Sprite Get(string name) => GameContent.Painted("Games/Pictures/", name, Paint);

    /// <summary>
    /// ToList fetches the sprites at once, in the order given. A name listed twice gives two
    /// entries, and one unknown name that has to be painted makes the whole call throw.
    /// </summary>
    public static List<Sprite> All(IEnumerable<string> names) => names.Select(Get).ToList();

    // ------------------------------------------------------------------ painting

    static readonly Color ShadowColor = new(0.25f, 0.1f, 0.2f, 0.32f);
    /// <summary>
    /// Partly transparent, so the body's gradient still shows through a highlight.
    /// </summary>
    static readonly Color Shine = new(1f, 1f, 1f, 0.65f);

    static Sprite Paint(string name)
    {
        // A new painter for each picture, so nothing drawn for one name carries over to the next.
        var p = new Painter(Size, Size);
        // Both tests must pass: "Germ7" parses to 7 and goes to PaintGerm, while "Germ" with no
        // number after it falls to PaintFood and ends in its exception.
        if (name.StartsWith("Germ", StringComparison.Ordinal) && int.TryParse(name.AsSpan(4), out var g)) PaintGerm(p, g);
        else PaintFood(p, name);
        // The sprite keeps the soft shadow that reaches past the picture's square.
        return p.ToSprite("pic-" + name, spriteName: name);
    }

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Both radii must be above zero, since the shape function divides by them.
    /// </summary>
    static Shape Ellipse(Vector2 c, float rx, float ry)
    {
        // Scaling by the smaller radius turns the unit-circle value back into roughly pixels:
        // negative inside, zero on the edge, positive outside. It is exact along the short axis
        // only. With radii 48 and 34, a point 60 out along the long axis gives (1.25 - 1) * 34 =
        // 8.5, though it lies 12 from the edge.
        float m = MathF.Min(rx, ry);
        // The rectangle is corner, width and height, and must enclose the ellipse tightly because
        // Body places its light from these bounds.
        return new Shape(q => (new Vector2((q.X - c.X) / rx, (q.Y - c.Y) / ry).Length() - 1f) * m, new Rect(c.X - rx, c.Y - ry, 2 * rx, 2 * ry));
    }

    /// <summary>
    /// Takes the corners as a flat run of x, y pairs, in order around the outline.
    /// </summary>
    static Shape Poly(params float[] xy)
    {
        // Whole-number division: 14 numbers make 7 corners, and an odd number left at the end is
        // ignored.
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = V(xy[2 * i], xy[2 * i + 1]);
        return Shape.Polygon(pts);
    }

    /// <summary>A body with its drop shadow, a lit gradient and a darker rim.</summary>
    static void Body(Painter p, Shape s, string light, string dark, Vector2? lightAt = null)
    {
        var l = Palette.Hex(light);
        var d = Palette.Hex(dark);
        // The shadow goes down first, 4 pixels lower than the shape, so the rim and the body cover
        // all but its lower fringe.
        p.Shadow(s, 5f, V(0, -4), ShadowColor);
        // The rim is the whole shape grown by 2.5 and filled with the dark colour mixed 35%
        // towards ink; the next fill covers its middle and leaves only the band at the edge.
        p.Fill(s.Inflate(2.5f), Color.Lerp(d, Palette.Ink, 0.35f));
        // Without a given point the light sits up and to the left, 38% across and 70% up the
        // bounds. The tomato's bounds start at (16, 16) and measure 96 by 80, so its light is at
        // about (52.5, 72) with a radius of 96. Platform is spelled out because plain Paint would
        // mean this class's own method.
        p.Fill(s, Platform.Paint.Radial(lightAt ?? V(s.Bounds.X + s.Bounds.Width * 0.38f, s.Bounds.Y + s.Bounds.Height * 0.7f), MathF.Max(s.Bounds.Width, s.Bounds.Height), l, d));
    }

    /// <summary>
    /// Gloss and Streak only add light on top, so they must come after the Body they belong to.
    /// </summary>
    static void Gloss(Painter p, float x, float y, float r) => p.Fill(Shape.Circle(V(x, y), r), Shine);
    static void Streak(Painter p, float x0, float y0, float x1, float y1, float r) => p.Fill(Shape.Capsule(V(x0, y0), V(x1, y1), r), Shine);
    /// <summary>
    /// A leaf is a full Body with its own shadow and rim, so it stands out from whatever it
    /// overlaps. Only its light colour can be changed.
    /// </summary>
    static void Leaf(Painter p, float x0, float y0, float x1, float y1, float r, string col = "#6CCB6A") => Body(p, Shape.Capsule(V(x0, y0), V(x1, y1), r), col, "#3E9A4A");
    /// <summary>
    /// A flat fill with neither shadow nor rim, unlike a leaf.
    /// </summary>
    static void Stem(Painter p, float x0, float y0, float x1, float y1, float r = 3.5f) => p.Fill(Shape.Capsule(V(x0, y0), V(x1, y1), r), Palette.Hex("#7A5034"));
    /// <summary>
    /// Takes the centres as x, y pairs; the loop test needs both numbers of a pair, so a lone last
    /// one is skipped.
    /// </summary>
    static void Dots(Painter p, string col, float r, params float[] xy)
    {
        for (int i = 0; i + 1 < xy.Length; i += 2) p.Fill(Shape.Circle(V(xy[i], xy[i + 1]), r), Palette.Hex(col));
    }

    /// <summary>
    /// Each name in Foods and Addins needs a case here, so add to the list and the switch together.
    /// Parts joined with Or before one Body call share a single rim and gradient; parts given
    /// separate Body calls each get their own.
    /// </summary>
    static void PaintFood(Painter p, string name)
    {
        switch (name)
        {
            case "Apple":
                // The two side circles are joined first, so the rim runs around the whole apple
                // and not through its middle.
                Body(p, Shape.Circle(V(48, 56), 36).Or(Shape.Circle(V(80, 56), 36)).Minus(Shape.Circle(V(64, 102), 10)), "#FF8A8A", "#D8283C");
                Stem(p, 64, 86, 68, 110); Leaf(p, 70, 100, 90, 108, 7); Streak(p, 34, 70, 40, 82, 6);
                break;
            case "Banana":
                // The crescent is a circle of radius 70 less a shifted one of radius 62; the
                // rectangle then keeps only the part between y 14 and 84.
                Body(p, Shape.Circle(V(64, 96), 70).Minus(Shape.Circle(V(74, 112), 62)).And(Shape.RoundedRect(new Rect(8, 14, 112, 70), 0)), "#FFF08A", "#F0B828");
                Stem(p, 108, 62, 116, 74, 4); Stem(p, 14, 64, 10, 70, 3);
                break;
            case "Cherry":
                p.Stroke(Shape.Circle(V(90, 60), 48).And(Shape.RoundedRect(new Rect(40, 70, 60, 50), 0)), 4f, Palette.Hex("#5E8A3A"));
                Body(p, Shape.Circle(V(42, 40), 24), "#FF7A8A", "#B8102C"); Body(p, Shape.Circle(V(86, 36), 24), "#FF7A8A", "#B8102C");
                Leaf(p, 82, 106, 104, 112, 7); Gloss(p, 34, 50, 6); Gloss(p, 78, 46, 6);
                break;
            case "Strawberry":
                Body(p, Poly(64, 10, 106, 66, 100, 90, 80, 100, 48, 100, 28, 90, 22, 66).Inflate(6), "#FF8A8A", "#E02040");
                Dots(p, "#FFE9A8", 2.6f, 46, 74, 64, 80, 82, 74, 54, 56, 74, 56, 64, 38, 40, 90, 88, 90);
                p.Fill(Shape.Star(V(64, 104), 26, 10, 5, 90f), Palette.Hex("#4FB04E"));
                break;
            case "Orange":
                Body(p, Shape.Circle(V(64, 58), 44), "#FFCB6A", "#F07A18");
                Dots(p, "#E8741A", 1.6f, 50, 40, 76, 46, 60, 70, 86, 66, 44, 64);
                Leaf(p, 64, 100, 86, 110, 7); Gloss(p, 46, 76, 8);
                break;
            // The two circles alone would pinch to a half-width of about 19.5 near y 72; the
            // capsule of radius 24 fills that waist.
            case "Pear":
                Body(p, Shape.Circle(V(64, 44), 34).Or(Shape.Circle(V(64, 82), 22)).Or(Shape.Capsule(V(64, 44), V(64, 82), 24)), "#E8F78A", "#9CC43A");
                Stem(p, 64, 100, 70, 118); Leaf(p, 72, 106, 92, 112, 6); Streak(p, 48, 52, 50, 66, 5);
                break;
            case "Grapes":
                // Listed from the top row down, so each lower row is painted over the one above
                // it.
                foreach (var (x, y) in new[] { (44f, 88f), (64f, 90f), (84f, 88f), (54f, 70f), (74f, 70f), (44f, 52f), (64f, 52f), (84f, 52f), (54f, 34f), (74f, 34f), (64f, 16f) })
                {
                    // One Body per grape gives each its own rim and shadow. The lift of 6 puts the
                    // lowest grape's centre at y 22, so its edge ends at 9, inside the canvas.
                    Body(p, Shape.Circle(V(x, y + 6), 13), "#C9A2FF", "#6B3FB8");
                    Gloss(p, x - 4, y + 10, 3.5f);
                }
                Stem(p, 64, 100, 60, 118); Leaf(p, 66, 108, 90, 114, 7);
                break;
            case "Watermelon":
                // Three half discs share the centre (64, 80) and are cut off at y 80. Radii of 56,
                // 48 and 43 leave 8 pixels of green rind and 5 of pale rind around the red flesh.
                Body(p, Shape.Circle(V(64, 80), 56).And(Shape.RoundedRect(new Rect(0, 0, 128, 80), 0)), "#7AD66A", "#2E8A3A");
                p.Fill(Shape.Circle(V(64, 80), 48).And(Shape.RoundedRect(new Rect(0, 0, 128, 80), 0)), Palette.Hex("#FFF4E0"));
                p.Fill(Shape.Circle(V(64, 80), 43).And(Shape.RoundedRect(new Rect(0, 0, 128, 80), 0)), Platform.Paint.Radial(V(64, 80), 50, Palette.Hex("#FF8A9A"), Palette.Hex("#F0405A")));
                Dots(p, "#3A2A30", 3f, 44, 60, 64, 52, 84, 60, 54, 44, 74, 44, 64, 66);
                break;
            case "Lemon":
                Body(p, Ellipse(V(64, 62), 48, 34).Or(Shape.Circle(V(16, 62), 7)).Or(Shape.Circle(V(112, 62), 7)), "#FFF6A0", "#F2CC2A");
                Streak(p, 40, 76, 62, 84, 5);
                break;
            case "Peach":
                Body(p, Shape.Circle(V(64, 58), 44), "#FFD0A8", "#FF7A6A");
                // The clipping circle is 4 smaller than the peach, which keeps the 3-wide crease
                // inside its edge.
                p.Stroke(Shape.Circle(V(96, 58), 34).And(Shape.Circle(V(64, 58), 40)), 3f, Palette.Hex("#E86A5A"));
                Leaf(p, 62, 100, 40, 110, 8); Gloss(p, 44, 74, 8);
                break;
            case "Carrot":
                Body(p, Poly(30, 14, 84, 96, 100, 80).Inflate(7), "#FFB060", "#F06A14");
                p.Stroke(Shape.Capsule(V(58, 60), V(68, 54), 1), 2f, Palette.Hex("#C85A10")); p.Stroke(Shape.Capsule(V(72, 78), V(80, 72), 1), 2f, Palette.Hex("#C85A10"));
                Leaf(p, 92, 90, 104, 118, 6); Leaf(p, 94, 90, 120, 106, 6); Leaf(p, 92, 90, 86, 118, 5);
                break;
            case "Tomato":
                Body(p, Ellipse(V(64, 56), 48, 40), "#FF8A70", "#E0282A");
                p.Fill(Shape.Star(V(64, 92), 22, 8, 6, 90f), Palette.Hex("#4FB04E")); Stem(p, 64, 92, 66, 106);
                Gloss(p, 42, 70, 8);
                break;
            case "Broccoli":
                // The stalk comes first, so the florets hide its top end.
                p.Fill(Shape.RoundedRect(new Rect(52, 10, 24, 56), 10), Palette.Hex("#8AD06A"));
                foreach (var (x, y, r) in new[] { (40f, 74f, 22f), (88f, 74f, 22f), (64f, 92f, 24f), (64f, 70f, 22f) })
                    Body(p, Shape.Circle(V(x, y), r), "#6CCB6A", "#2E8A3A");
                Dots(p, "#2E7A34", 2.5f, 40, 80, 84, 82, 60, 98, 70, 74, 96, 70);
                break;
            case "Corn":
                Body(p, Ellipse(V(64, 68), 26, 50), "#FFF08A", "#F0B020");
                // Six rows of three kernels, 13 apart: x is 51, 64 or 77 and y runs from 36 to
                // 101, within the cob.
                for (int r = 0; r < 6; r++) for (int c = -1; c <= 1; c++) p.Fill(Shape.Circle(V(64 + c * 13, 36 + r * 13), 4.5f), Palette.Hex("#FFE46A"));
                Leaf(p, 40, 14, 30, 70, 9, "#8AD06A"); Leaf(p, 88, 14, 98, 70, 9, "#8AD06A");
                break;
            case "Mushroom":
                p.Fill(Shape.RoundedRect(new Rect(48, 12, 32, 50), 12), Palette.Hex("#FFF4E0"));
                // The dome is cut flat at y 56, and the wide, low ellipse joined to it gives the
                // cap a curved lower edge that overlaps the stalk.
                Body(p, Shape.Circle(V(64, 60), 50).And(Shape.RoundedRect(new Rect(0, 56, 128, 72), 0)).Or(Ellipse(V(64, 60), 50, 10)), "#FF8A8A", "#D8283C");
                Dots(p, "#FFFFFF", 7f, 40, 82, 70, 96, 92, 76);
                break;
            case "Egg":
                Body(p, Ellipse(V(64, 60), 36, 48).Or(Ellipse(V(64, 46), 40, 34)), "#FFFFFF", "#F0E2CC");
                Gloss(p, 50, 82, 8);
                break;
            case "Cheese":
                Body(p, Poly(14, 24, 114, 24, 114, 74, 14, 96), "#FFE98A", "#F5B52A");
                Dots(p, "#E8A020", 8f, 40, 50, 78, 42, 92, 62); Dots(p, "#E8A020", 5f, 58, 74, 24, 40);
                break;
            case "Bread":
                Body(p, Shape.Circle(V(40, 80), 26).Or(Shape.Circle(V(88, 80), 26)).Or(Shape.RoundedRect(new Rect(18, 14, 92, 70), 10)), "#FFD898", "#D8903A");
                p.Fill(Shape.Circle(V(40, 78), 18).Or(Shape.Circle(V(88, 78), 18)).Or(Shape.RoundedRect(new Rect(26, 22, 76, 60), 8)), Palette.Hex("#FFF1D4"));
                break;
            case "Cookie":
                Body(p, Shape.Circle(V(64, 62), 48), "#F6C98A", "#C9853A");
                Dots(p, "#6A3A20", 6f, 44, 76, 76, 84, 84, 54, 54, 44, 66, 62, 90, 72);
                break;
            case "Donut":
                Body(p, Shape.Circle(V(64, 60), 48).Minus(Shape.Circle(V(64, 60), 15)), "#F6C98A", "#C9853A");
                // The glaze is smaller outside (42 against 48) and has a wider hole (19 against
                // 15), so dough shows along both edges. The dough's own hole is cut out of the
                // shape, not painted.
                p.Fill(Shape.Circle(V(64, 64), 42).Minus(Shape.Circle(V(64, 62), 19)), Platform.Paint.Radial(V(50, 80), 60, Palette.Hex("#FFB0D0"), Palette.Hex("#FF6AA0")));
                foreach (var (x, y, c) in new[] { (40f, 78f, "#FFF08A"), (60f, 92f, "#8AE0FF"), (86f, 84f, "#FFFFFF"), (90f, 58f, "#8AF0B0"), (44f, 50f, "#FFFFFF"), (70f, 36f, "#FFF08A") })
                    p.Fill(Shape.Capsule(V(x - 4, y), V(x + 4, y + 3), 2.5f), Palette.Hex(c));
                break;
            case "Cupcake":
                Body(p, Poly(28, 60, 100, 60, 88, 12, 40, 12), "#8AD0FF", "#3A8AD8");
                Body(p, Shape.Circle(V(44, 70), 20).Or(Shape.Circle(V(84, 70), 20)).Or(Shape.Circle(V(64, 86), 24)), "#FFE0EE", "#FF9AC0");
                Body(p, Shape.Circle(V(64, 112), 9), "#FF7A8A", "#C8102C");
                break;
            case "IceCream":
                Body(p, Poly(38, 64, 90, 64, 64, 6), "#FFD898", "#D8903A");
                Body(p, Shape.Circle(V(64, 82), 28), "#FFE0EE", "#FF8AB8"); Body(p, Shape.Circle(V(64, 104), 18), "#B8F0D0", "#3ABF80");
                Gloss(p, 52, 92, 5);
                break;
            case "Candy":
                // Both wrapper ends go down before the sweet, whose disc spans x 34 to 94 and so
                // covers their points at 36 and 92.
                Body(p, Poly(10, 86, 10, 42, 36, 64).Or(Poly(118, 86, 118, 42, 92, 64)), "#FFB0D0", "#FF4A8A");
                Body(p, Shape.Circle(V(64, 64), 30), "#FFE08A", "#FF9A2A");
                p.Stroke(Shape.Circle(V(64, 64), 18), 5f, Palette.Hex("#FFFFFF").WithAlpha(0.8f));
                break;
            case "Lollipop":
                p.Fill(Shape.Capsule(V(64, 8), V(64, 60), 5), Palette.Hex("#FFF4E0"));
                Body(p, Shape.Circle(V(64, 82), 38), "#FFFFFF", "#FF6AA0");
                p.Stroke(Shape.Circle(V(64, 82), 26), 6f, Palette.Hex("#FF4A8A")); p.Stroke(Shape.Circle(V(64, 82), 12), 6f, Palette.Hex("#8AC8FF"));
                break;
            case "Cake":
                Body(p, Poly(14, 22, 114, 22, 114, 66, 14, 86), "#FFF1D4", "#E8C08A");
                p.Fill(Poly(14, 56, 114, 46, 114, 66, 14, 86).Inflate(1), Palette.Hex("#FF8AB8"));
                p.Fill(Poly(14, 36, 114, 30, 114, 38, 14, 46), Palette.Hex("#FF8AB8"));
                Body(p, Shape.Circle(V(50, 92), 10), "#FF7A8A", "#C8102C");
                break;
            case "Pizza":
                Body(p, Poly(64, 10, 116, 100, 12, 100), "#FFE08A", "#F0A030");
                p.Fill(Shape.Capsule(V(12, 102), V(116, 102), 10), Palette.Hex("#D8903A"));
                Dots(p, "#E0282A", 9f, 64, 44, 48, 74, 80, 76); Dots(p, "#6CCB6A", 3f, 58, 62, 74, 56, 64, 86);
                break;
            case "Burger":
                // Painted from the top bun down, each layer overlapping the lower edge of the one
                // above, which hides the seams.
                Body(p, Shape.Circle(V(64, 58), 50).And(Shape.RoundedRect(new Rect(0, 64, 128, 60), 0)), "#FFD898", "#E0903A");
                p.Fill(Shape.Capsule(V(20, 62), V(108, 62), 8), Palette.Hex("#6CCB6A"));
                p.Fill(Shape.Capsule(V(22, 50), V(106, 50), 9), Palette.Hex("#8A4A2A"));
                p.Fill(Shape.Capsule(V(24, 40), V(104, 40), 5), Palette.Hex("#FFD03A"));
                Body(p, Shape.RoundedRect(new Rect(18, 14, 92, 22), 10), "#FFD898", "#E0903A");
                Dots(p, "#FFF6E0", 2.5f, 44, 90, 64, 100, 84, 90, 54, 80, 76, 80);
                break;
            case "Croissant":
                Body(p, Shape.Circle(V(64, 30), 60).Minus(Shape.Circle(V(64, 14), 44)).And(Shape.RoundedRect(new Rect(0, 20, 128, 90), 0)), "#FFD898", "#D8803A");
                p.Stroke(Shape.Capsule(V(44, 60), V(48, 86), 1), 3f, Palette.Hex("#B8602A")); p.Stroke(Shape.Capsule(V(84, 60), V(80, 86), 1), 3f, Palette.Hex("#B8602A"));
                break;
            case "Pretzel":
                // Two rings and two crossing strands become one shape, so no rim is drawn where
                // they cross. The sections of a switch share one scope, so this variable and the
                // moon's need different names.
                var ring = Shape.Circle(V(44, 70), 24).Outline(12).Or(Shape.Circle(V(84, 70), 24).Outline(12)).Or(Shape.Capsule(V(40, 30), V(80, 70), 6)).Or(Shape.Capsule(V(88, 30), V(48, 70), 6));
                Body(p, ring, "#E0A060", "#9A5A2A");
                Dots(p, "#FFFFFF", 2.5f, 30, 80, 58, 88, 98, 84, 70, 60, 44, 46);
                break;
            case "Pie":
                Body(p, Shape.RoundedRect(new Rect(14, 24, 100, 48), 14), "#FFD898", "#D8903A");
                p.Fill(Ellipse(V(64, 72), 46, 16), Palette.Hex("#C83A5A"));
                // Four strips start at x 28, 52, 76 and 100, each leaning 8 to the right, to make
                // the crust's lattice over the filling.
                for (int i = 0; i < 4; i++) p.Fill(Shape.Capsule(V(28 + i * 24, 62), V(36 + i * 24, 82), 4), Palette.Hex("#F6C98A"));
                break;
            case "Milk":
                Body(p, Shape.RoundedRect(new Rect(34, 12, 60, 80), 8).Or(Poly(34, 90, 94, 90, 78, 116, 50, 116)), "#FFFFFF", "#D8E8F6");
                p.Fill(Shape.RoundedRect(new Rect(34, 34, 60, 32), 2), Palette.Hex("#8AC8FF"));
                p.Fill(Shape.Heart(V(64, 50), 18), Palette.Hex("#FFFFFF"));
                break;
            case "Sushi":
                Body(p, Shape.RoundedRect(new Rect(14, 24, 100, 52), 24), "#FFFFFF", "#E8E0D8");
                Body(p, Shape.RoundedRect(new Rect(10, 60, 108, 34), 16), "#FFB08A", "#F06A3A");
                p.Stroke(Shape.Capsule(V(36, 66), V(44, 86), 1), 3f, Palette.Hex("#FFE0C8")); p.Stroke(Shape.Capsule(V(64, 66), V(72, 86), 1), 3f, Palette.Hex("#FFE0C8"));
                // The band is painted last because it wraps both the rice and the topping; it runs
                // from y 20 to 96, just past them at each end.
                p.Fill(Shape.RoundedRect(new Rect(52, 20, 24, 76), 4), Palette.Hex("#2A3A30"));
                break;
            case "Eggplant":
                Body(p, Ellipse(V(60, 52), 34, 44).Or(Shape.Capsule(V(60, 52), V(80, 88), 22)), "#C9A2FF", "#5A2A8A");
                p.Fill(Shape.Star(V(82, 94), 20, 8, 5, 60f), Palette.Hex("#4FB04E")); Stem(p, 84, 98, 96, 114, 4);
                Gloss(p, 46, 66, 7);
                break;
            case "Avocado":
                Body(p, Shape.Circle(V(64, 44), 36).Or(Shape.Circle(V(64, 80), 24)).Or(Shape.Capsule(V(64, 44), V(64, 80), 26)), "#8AD06A", "#2E7A34");
                // The same three parts as the skin with radii 7 or 8 smaller, which leaves an even
                // green border around the flesh.
                p.Fill(Shape.Circle(V(64, 44), 28).Or(Shape.Circle(V(64, 78), 17)).Or(Shape.Capsule(V(64, 44), V(64, 78), 19)), Palette.Hex("#E8F7A8"));
                Body(p, Shape.Circle(V(64, 44), 14), "#C98A5A", "#7A4A2A");
                break;
            case "Pepper":
                Body(p, Shape.Circle(V(44, 58), 28).Or(Shape.Circle(V(84, 58), 28)).Or(Shape.Circle(V(64, 38), 26)).Or(Shape.Circle(V(64, 66), 30)), "#FF8A70", "#D8202A");
                p.Fill(Shape.RoundedRect(new Rect(52, 88, 24, 10), 5), Palette.Hex("#4FB04E")); Stem(p, 64, 94, 70, 114, 5);
                Streak(p, 40, 56, 42, 72, 5);
                break;
            case "StarAddin":
                // The plain shapes skip Body and so get no rim; the shadow is called directly with
                // Body's blur and offset to match the foods.
                p.Shadow(Shape.Star(V(64, 62), 54, 24), 5f, V(0, -4), ShadowColor);
                p.Fill(Shape.Star(V(64, 62), 54, 24), Platform.Paint.Radial(V(54, 80), 70, Palette.Hex("#FFF6A0"), Palette.Hex("#FFB62A")));
                break;
            case "HeartAddin":
                p.Shadow(Shape.Heart(V(64, 60), 92), 5f, V(0, -4), ShadowColor);
                p.Fill(Shape.Heart(V(64, 60), 92), Platform.Paint.Radial(V(50, 80), 70, Palette.Hex("#FFB0D0"), Palette.Hex("#FF3A7A")));
                break;
            case "MoonAddin":
                var moon = Shape.Circle(V(60, 64), 48).Minus(Shape.Circle(V(88, 82), 40));
                p.Shadow(moon, 5f, V(0, -4), ShadowColor);
                p.Fill(moon, Platform.Paint.Radial(V(40, 70), 70, Palette.Hex("#E0E8FF"), Palette.Hex("#8A9AF0")));
                break;
            default:
                // Stops a mistyped name, or one listed without a case, instead of handing out an
                // empty picture.
                throw new ArgumentException("No picture " + name);
        }
    }

    /// <summary>
    /// Germ n takes the pair at n - 1; the light colour fills the body and the dark one its
    /// shading, rim and spots.
    /// </summary>
    static readonly (string light, string dark)[] GermColors =
    {
        ("#B8F07A", "#4A9A2A"), ("#C9A2FF", "#6B3FB8"), ("#8AE0C8", "#1E8A7A"), ("#FFB08A", "#D84A2A"), ("#F0E27A", "#A08A1A"),
        ("#8AC8FF", "#2A5AB8"), ("#FF9AD0", "#B82A7A"), ("#A8D88A", "#5A7A2A"), ("#D0A2F0", "#7A2A9A"), ("#7AF0E0", "#1A9A8A"),
        ("#FFC86A", "#C8601A"), ("#B0B8FF", "#4A4AB8"), ("#E0F08A", "#7A9A1A"),
    };

    /// <summary>A germ: a wobbly blob with bumps or spikes, grumpy eyes and a jagged mouth; the look grows meaner with the number.</summary>
    static void PaintGerm(Painter p, int n)
    {
        // The number must be at least 1, as 0 would give the index -1. Numbers past the end wrap
        // around: 14 takes the first pair again.
        var (light, dark) = GermColors[(n - 1) % GermColors.Length];
        var c = V(64, 60);
        // The look comes from remainders of the number, so traits repeat in cycles. Germ 7 has 6 +
        // 2 = 8 bumps and a radius of 31 + 3 = 34.
        int bumps = 6 + n % 5;
        float r = 31 + (n % 3) * 3;
        var blob = Shape.Circle(c, r);
        for (int i = 0; i < bumps; i++)
        {
            // Spaces the bumps evenly around the circle, then turns the whole ring by 0.3 radians
            // per germ number, so germs with equal counts are not aligned alike.
            float a = i * MathF.Tau / bumps + n * 0.3f;
            var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + 11);
            // Even numbers get spikes with a ball at the tip, odd ones round bumps centred on the
            // edge. A spike reaches r + 18, at most 55 for germs 2 and 8, which keeps the blob
            // inside the canvas around (64, 60).
            blob = n % 2 == 0 ? blob.Or(Shape.Capsule(c, tip, 5)).Or(Shape.Circle(tip, 7)) : blob.Or(Shape.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 11));
        }
        // The bumps were joined to the blob beforehand, so one rim follows the whole outline with
        // no seams.
        Body(p, blob, light, dark);
        Dots(p, dark, 4f, 44, 40, 84, 44, 50, 82);
        // Eyes: one, two or three, with cross brows.
        int eyes = 1 + n % 3;
        // The eye count uses the same remainder as the radius, so the three-eyed germs are also
        // the widest. Germ 3 has one eye, germ 1 two and germ 2 three.
        for (int e = 0; e < eyes; e++)
        {
            // Centres the row on x 64 whatever the count: 64 for one eye, 53 and 75 for two, 42,
            // 64 and 86 for three. The step of 22 leaves a gap of 4 between whites that are 18
            // wide.
            float x = 64 + (e - (eyes - 1) / 2f) * 22;
            p.Fill(Shape.Circle(V(x, 66), 9), Color.White);
            p.Fill(Shape.Circle(V(x + 1.5f, 64), 4.5f), Palette.Ink);
            p.Fill(Shape.Capsule(V(x - 9, 80), V(x + 7, 74), 2.5f), Palette.Ink);
        }
        // The first seven corners zigzag from left to right between y 46 and 40 as teeth, and the
        // last two return along y 36 to close the mouth; another order would make the outline
        // cross itself.
        p.Fill(Poly(46, 46, 54, 40, 60, 46, 66, 40, 72, 46, 78, 40, 84, 46, 82, 36, 48, 36), Palette.Ink);
    }
}
