/*
 * Draws the game's sprites in code from vector shapes and keeps them in the current world's
 * resource store. Look turns a look number into a name, Get registers a recipe for that name if
 * the store has none and loads it, and the recipe runs Paint, which picks the drawing routine that
 * Make hands a new Painter. Coordinates have y growing upwards, so legs and hills have the small
 * values. Later shapes lie over earlier ones, which makes the order of calls inside a routine part
 * of the picture.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Sheep;

/// <summary>
/// The pictures of the counting game: nine fluffy sheep (wool colours and little extras), the night
/// meadow behind them and the answer bubble. Painted on first use and kept under "Sheep/".
/// </summary>
public static class SheepArt
{
    /// <summary>
    /// SheepItem draws its looks from 1 to this number. A tenth look would also need a tenth Wool
    /// entry, or it wraps to the first colour, and a case in PaintSheep, or it gets no extra.
    /// </summary>
    public const int Looks = 9;

    static readonly Color[] Wool =
    {
        Palette.Hex("#FFFFFF"), Palette.Hex("#FFF3DA"), Palette.Hex("#FFD9E6"), Palette.Hex("#E6DBFF"), Palette.Hex("#D8F5E8"),
        Palette.Hex("#DDEFFF"), Palette.Hex("#FFF2A8"), Palette.Hex("#FFE0CC"), Palette.Hex("#E4E4EC"),
    };

    /// <summary>
    /// Also colours the legs and ears, and is mixed into the wool for the fleece's shaded side.
    /// </summary>
    static readonly Color Face = Palette.Hex("#5B4569");

    /// <summary>Look 1 to 9.</summary>
    public static Sprite Look(int look) => Get("Sheep" + Math.Clamp(look, 1, Looks));

    /// <summary>
    /// An unknown name gets a recipe like a known one; the ArgumentException comes from Paint when
    /// that recipe runs.
    /// </summary>
    public static Sprite Get(string name)
    {
        var res = World.Current.Resources;
        var path = "Sheep/" + name;
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    static Sprite Paint(string name)
    {
        // The text from index 5 on is the look: "Sheep7" gives 7. Get bypasses Look's clamp, so
        // "Sheep12" would take wool (12 - 1) % 9 = 2, the third colour, and no extra. The number
        // must be at least 1 because it becomes an array index.
        if (name.StartsWith("Sheep", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out var look))
            return Make(name, 180, 160, p => PaintSheep(p, look));
        return name switch
        {
            "Meadow" => Make(name, 270, 480, PaintMeadow),
            "Bubble" => Make(name, 200, 200, p =>
            {
                var c = new Vector2(100, 100);
                p.Shadow(Shape.Circle(c, 88), 6f, new Vector2(0, -5), new Color(0.1f, 0.05f, 0.2f, 0.35f));
                // Platform.Paint is spelled out because the bare name Paint means this class's own
                // method here.
                p.Fill(Shape.Circle(c, 90), Platform.Paint.Radial(new Vector2(80, 130), 130, Color.White, Palette.Hex("#E9E1FF")));
                p.Stroke(Shape.Circle(c, 86), 6f, Palette.Hex("#B79CF2"));
                p.Fill(Shape.Capsule(new Vector2(60, 140), new Vector2(80, 152), 9), new Color(1, 1, 1, 0.8f));
            }),
            _ => throw new ArgumentException("No sheep picture " + name),
        };
    }

    /// <summary>A picture painted when first read: a lookup only keeps its recipe, so the art made ahead paints it on a worker.</summary>
    static Sprite Make(string name, int w, int h, Action<Painter> draw)
    {
        var p = new Painter(w, h);
        draw(p);
        // This is the sprite's own name, such as "sheep-Meadow"; the store knows the same picture
        // as "Sheep/Meadow".
        return p.ToSprite("sheep-" + name);
    }

    /// <summary>A cloud of wool on four little legs, a dark face with sleepy eyes, and one extra per look.</summary>
    static void PaintSheep(Painter p, int look)
    {
        var wool = Wool[(look - 1) % Wool.Length];
        var shade = Color.Lerp(wool, Face, 0.18f);
        // Legs.
        foreach (var x in new[] { 58f, 78f, 108f, 128f })
            p.Fill(Shape.Capsule(new Vector2(x, 20), new Vector2(x, 44), 7), Face);
        // The fleece: overlapping puffs, shaded below.
        var fleece = Shape.Circle(new Vector2(92, 74), 40);
        // Or joins the puffs into one shape, so the shadow and the gradient run across the whole
        // fleece without a seam at each puff.
        foreach (var (x, y, r) in new[] { (56f, 70f, 26f), (128f, 70f, 26f), (70f, 100f, 26f), (106f, 104f, 27f), (92f, 56f, 28f), (140f, 92f, 20f), (46f, 90f, 20f) })
            fleece = fleece.Or(Shape.Circle(new Vector2(x, y), r));
        p.Shadow(fleece, 5f, new Vector2(0, -4), new Color(0.1f, 0.05f, 0.2f, 0.3f));
        // The gradient spans y 40 to 140, close to the fleece's own reach of 28 to 131; move both
        // together.
        p.Fill(fleece, Platform.Paint.Vertical(new Rect(0, 40, 180, 100), wool, shade));
        foreach (var (x, y) in new[] { (70f, 112f), (104f, 118f), (124f, 98f) })
            p.Fill(Shape.Circle(new Vector2(x, y), 9), new Color(1, 1, 1, 0.55f));
        // Head on the left, with ears and a tuft.
        var head = Shape.Circle(new Vector2(42, 88), 24);
        // The ears come before the head, which then covers their inner ends.
        p.Fill(Shape.Capsule(new Vector2(18, 100), new Vector2(8, 92), 7), Face);
        p.Fill(Shape.Capsule(new Vector2(64, 104), new Vector2(74, 98), 7), Face);
        p.Fill(head, Platform.Paint.Radial(new Vector2(36, 96), 30, Color.Lerp(Face, Color.White, 0.25f), Face));
        p.Fill(Shape.Circle(new Vector2(38, 112), 11).Or(Shape.Circle(new Vector2(50, 110), 10)), wool);
        // Sleepy eyes and a blush.
        p.Fill(Shape.Circle(new Vector2(34, 88), 7).Outline(3f).And(Shape.RoundedRect(new Rect(24, 76, 20, 12), 0)), Color.White);
        // Both eyes are a ring of radius 7 cut by a box that ends at the ring's centre, y 88. The
        // lower half that remains reads as a closed lid.
        p.Fill(Shape.Circle(new Vector2(52, 88), 7).Outline(3f).And(Shape.RoundedRect(new Rect(42, 76, 20, 12), 0)), Color.White);
        p.Fill(Shape.Circle(new Vector2(30, 76), 4), new Color(1f, 0.55f, 0.7f, 0.7f));
        p.Fill(Shape.Circle(new Vector2(56, 76), 4), new Color(1f, 0.55f, 0.7f, 0.7f));

        // The extras come last so that they lie on top of wool and head. Look 1 has no case and
        // stays plain.
        switch (look)
        {
            case 2: // a bow on the tuft
                p.Fill(Shape.Polygon(new[] { new Vector2(44, 122), new Vector2(28, 132), new Vector2(28, 114) }).Or(Shape.Polygon(new[] { new Vector2(44, 122), new Vector2(60, 132), new Vector2(60, 114) })), Palette.PinkDark);
                p.Fill(Shape.Circle(new Vector2(44, 122), 5), Palette.Pink);
                break;
            case 3: // a night cap
                p.Fill(Shape.Polygon(new[] { new Vector2(22, 112), new Vector2(66, 114), new Vector2(82, 146) }), Palette.SkyDark);
                p.Fill(Shape.Circle(new Vector2(82, 146), 7), Color.White);
                // The brim follows the cap because it hides the cap's lower edge at y 112 to 114.
                p.Fill(Shape.RoundedRect(new Rect(20, 106, 48, 10), 5), Color.White);
                break;
            case 4: // a flower
                for (int i = 0; i < 5; i++)
                {
                    // Five petals stand 72 degrees apart, 9 from the middle: petal 0 lies at (135,
                    // 112), petal 1 near (128.8, 120.6).
                    float a = i * MathF.Tau / 5;
                    p.Fill(Shape.Circle(new Vector2(126 + 9 * MathF.Cos(a), 112 + 9 * MathF.Sin(a)), 6), Palette.Lemon);
                }
                p.Fill(Shape.Circle(new Vector2(126, 112), 5), Palette.Peach);
                break;
            case 5: // a scarf
                p.Fill(Shape.Capsule(new Vector2(40, 66), new Vector2(68, 62), 7), Palette.Mint);
                p.Fill(Shape.Capsule(new Vector2(64, 62), new Vector2(70, 44), 6), Palette.MintDark);
                break;
            case 6: // a little bell
                p.Fill(Shape.Circle(new Vector2(50, 60), 8), Palette.Lemon);
                p.Fill(Shape.Circle(new Vector2(50, 57), 2.5f), Palette.Hex("#C9851A"));
                break;
            case 7: // a star
                p.Fill(Shape.Star(new Vector2(122, 114), 13, 6, 5, 90f), Palette.Hex("#FFC83D"));
                break;
            case 8: // a heart
                p.Fill(Shape.Heart(new Vector2(130, 108), 18), Palette.PinkDark);
                break;
            case 9: // round glasses
                // The lenses share the eyes' centres, (34, 88) and (52, 88), so they must move
                // with the eyes.
                p.Stroke(Shape.Circle(new Vector2(34, 88), 8), 3f, Palette.Ink);
                p.Stroke(Shape.Circle(new Vector2(52, 88), 8), 3f, Palette.Ink);
                break;
        }
    }

    /// <summary>A starry night over soft hills.</summary>
    static void PaintMeadow(Painter p)
    {
        p.Fill(Shape.RoundedRect(new Rect(0, 0, 270, 480), 0), Platform.Paint.Vertical(new Rect(0, 0, 270, 480), Palette.Hex("#2E2A5C"), Palette.Hex("#6A5AA8")));
        // The fixed seed repeats the same sky at each painting. Every star takes four draws in the
        // order x, y, size, opacity; one more draw would shift the stars after it.
        var rng = new Random(5);
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector2((float)rng.NextDouble() * 270, 150 + (float)rng.NextDouble() * 330);
            p.Fill(Shape.Circle(at, 0.6f + (float)rng.NextDouble() * 1.6f), new Color(1, 1, 0.9f, 0.5f + 0.5f * (float)rng.NextDouble()));
        }
        p.Fill(Shape.Circle(new Vector2(212, 420), 26), Palette.Hex("#FFF6C8"));
        // A disc close to the sky's colour at that height covers the moon's upper right and leaves
        // a crescent. A new sky gradient needs a new colour here.
        p.Fill(Shape.Circle(new Vector2(224, 428), 24), Palette.Hex("#3C3470"));
        // The hills are large circles with tops at y 180 and 170, so they cover some of the stars,
        // which start at 150.
        p.Fill(Shape.Circle(new Vector2(60, 10), 170), Palette.Hex("#4E8F7A"));
        p.Fill(Shape.Circle(new Vector2(230, -20), 190), Palette.Hex("#3F7A68"));
        p.Fill(Shape.RoundedRect(new Rect(0, 0, 270, 60), 0), Palette.Hex("#356A5A"));
    }
}
