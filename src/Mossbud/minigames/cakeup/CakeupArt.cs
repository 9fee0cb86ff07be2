/*
 * Draws the Cakeup sprites in code, as layered vector shapes. Get hands Paint to
 * GameContent.Painted as the way to make a picture; Paint picks a recipe by name, and Make runs it
 * on a new Painter canvas and turns the result into a sprite. Recipes work in canvas pixels with y
 * pointing up, and later fills cover earlier ones, so the order of the calls is part of the
 * picture. Random details come from fixed seeds, so a picture looks the same whenever it is
 * painted.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames.Cakeup;

/// <summary>
/// The pictures of Cakeup, kept under "Cakeup/": the party wall, the cake stand, the four cakes seen
/// from above, the candles in their looks with the flame, the aiming arrow and the launch cup.
/// </summary>
public static class CakeupArt
{
    /// <summary>The candle looks a level set may name, in the order of their stripes' colours.</summary>
    public static readonly string[] CandleLooks = { "Pink", "Mint", "Lemon", "Sky", "Lilac" };

    /// <summary>
    /// In world units: at Ppu it gives a canvas of 2.3 × 2 × 100 = 460 pixels. The rim, icing and
    /// cream ring follow a change here, but the toppings use fixed pixel sizes and would not scale
    /// along.
    /// </summary>
    public const float CakeRadius = 2.3f;
    public const float CandleLength = 1.5f;
    const float Ppu = 100f;

    /// <summary>
    /// Names are "Wall", "Table", "Stand", "Arrow", "Cup", "Flame", "Cake" plus a number, or
    /// "Candle" plus a look, as in "CandleMint".
    /// </summary>
    public static Sprite Get(string name) => GameContent.Painted("Cakeup/", name, Paint);

    static readonly Color Ink = Palette.Hex("#4A3558");

    /// <summary>
    /// "Pink" has no case of its own and takes the default, as does a look that is not listed, so a
    /// misspelt look gives a pink candle and no error.
    /// </summary>
    static (Color body, Color stripe) CandleColours(string look) => look switch
    {
        "Mint" => (Palette.Hex("#E6FFF4"), Palette.Hex("#4FCB9A")),
        "Lemon" => (Palette.Hex("#FFFBE3"), Palette.Hex("#F5C63C")),
        "Sky" => (Palette.Hex("#EAF6FF"), Palette.Hex("#58A8EE")),
        "Lilac" => (Palette.Hex("#F6EEFF"), Palette.Hex("#A57BEA")),
        _ => (Palette.Hex("#FFF0F5"), Palette.Hex("#F2679A")),
    };

    /// <summary>The icing, the sponge's edge and the topping of cake look 1 to 4.</summary>
    static (Color icing, Color icingDark, Color edge, Color dots) CakeColours(int look) => look switch
    {
        2 => (Palette.Hex("#8A5A44"), Palette.Hex("#6B4232"), Palette.Hex("#F7E3C4"), Palette.Hex("#FFF4E0")),
        3 => (Palette.Hex("#FFE27A"), Palette.Hex("#F2BE3A"), Palette.Hex("#FFFDF2"), Palette.Hex("#FF9AB8")),
        4 => (Palette.Hex("#A6E8C9"), Palette.Hex("#5FC79C"), Palette.Hex("#FFFFFF"), Palette.Hex("#6B4232")),
        _ => (Palette.Hex("#FFB3CB"), Palette.Hex("#F27FA4"), Palette.Hex("#FFFFFF"), Palette.Hex("#E8464F")),
    };

    static Sprite Paint(string name)
    {
        // "Cake3" paints look 3. A number outside 2 to 4 gets the default cake, while "Cake"
        // without a number fails the parse and ends in the exception below.
        if (name.StartsWith("Cake", StringComparison.Ordinal) && int.TryParse(name.AsSpan(4), out int look)) return PaintCake(name, look);
        if (name.StartsWith("Candle", StringComparison.Ordinal)) return PaintCandle(name, name[6..]);
        return name switch
        {
            "Wall" => Make(name, 270, 480, 30f, p =>
            {
                // 270 × 480 pixels at 30 per unit make a wall of 9 × 16 units.
                var all = new Rect(0, 0, 270, 480);
                p.Fill(Shape.RoundedRect(all, 0), Platform.Paint.Vertical(all, Palette.Hex("#FFD9E6"), Palette.Hex("#FFF4E4")));
                for (int x = -20; x < 300; x += 36)
                    p.Fill(Shape.RoundedRect(new Rect(x, 0, 16, 480), 0), Color.White.WithAlpha(0.18f));
                // Two strings of bunting across the top.
                foreach (var (y, sag) in new[] { (440f, 26f), (385f, 20f) })
                {
                    var colours = new[] { Palette.Hex("#F2679A"), Palette.Hex("#F5C63C"), Palette.Hex("#58A8EE"), Palette.Hex("#4FCB9A"), Palette.Hex("#A57BEA") };
                    for (int i = 0; i < 9; i++)
                    {
                        // Nine spans of 30 pixels cover the full width of 270.
                        float x0 = i * 30f, x1 = x0 + 30f;
                        // Half a sine wave makes the string hang: at both walls it is at y, and in
                        // the middle, x = 135, it is lowest, 440 − 26 = 414 for the upper string.
                        float Y(float x) => y - sag * MathF.Sin(x / 270f * MathF.PI);
                        p.Stroke(Shape.Capsule(new Vector2(x0, Y(x0)), new Vector2(x1, Y(x1)), 0.8f), 1.5f, Ink.WithAlpha(0.5f));
                        float xm = (x0 + x1) / 2f;
                        // The pennant's upper corners use the same curve as the string, 3 pixels
                        // in from the span's ends, so the flags follow the sag. Five colours over
                        // nine flags start again at the sixth.
                        p.Fill(Shape.Polygon(new[] { new Vector2(x0 + 3, Y(x0 + 3)), new Vector2(x1 - 3, Y(x1 - 3)), new Vector2(xm, Y(xm) - 24) }), colours[i % colours.Length]);
                    }
                }
                // The fixed seed keeps the dots in place; adding or reordering draws from it moves
                // the dots that follow.
                var rng = new Random(5);
                for (int i = 0; i < 40; i++)
                {
                    // Centres stay below 340, just under the lowest pennant tip at 385 − 20 − 24 =
                    // 341.
                    var c = new Vector2((float)rng.NextDouble() * 270, (float)rng.NextDouble() * 340);
                    p.Fill(Shape.Circle(c, 1.5f + (float)rng.NextDouble() * 2f), Color.White.WithAlpha(0.6f));
                }
            }),
            "Table" => Make(name, 300, 120, 30f, p =>
            {
                var top = new Rect(0, 0, 300, 100);
                p.Fill(Shape.RoundedRect(top, 0), Platform.Paint.Vertical(top, Palette.Hex("#F2B98F"), Palette.Hex("#FFD8B4")));
                // Ten circles of 30 pixels sit side by side on the cloth's edge at y = 100, rising
                // to 115, which is why the canvas is higher than the cloth.
                for (int x = 0; x < 300; x += 30)
                    p.Fill(Shape.Circle(new Vector2(x + 15, 100), 15).And(Shape.RoundedRect(new Rect(x, 85, 30, 35), 0)), Color.White);
                p.Fill(Shape.RoundedRect(new Rect(0, 96, 300, 8), 0), Palette.Hex("#F2679A").WithAlpha(0.5f));
            }),
            "Stand" => Make(name, 560, 560, Ppu, p =>
            {
                var c = new Vector2(280, 280);
                p.Shadow(Shape.Circle(c, 262), 14f, new Vector2(0, -10), new Color(0.35f, 0.15f, 0.3f, 0.3f));
                // The gradient's centre is shifted up and to the left, so the light seems to come
                // from there.
                p.Fill(Shape.Circle(c, 262), Platform.Paint.Radial(c + new Vector2(-60, 60), 320, Color.White, Palette.Hex("#E3E8F2")));
                p.Stroke(Shape.Circle(c, 250), 3f, Palette.Hex("#C9D0E0"));
                for (int i = 0; i < 36; i++)
                {
                    // One bead every 10 degrees.
                    float a = i * MathF.Tau / 36f;
                    p.Fill(Shape.Circle(c + 256 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 7), Palette.Hex("#D6DCEA"));
                }
            }),
            "Arrow" => Make(name, 80, 150, Ppu, p =>
            {
                var arrow = Shape.Polygon(new[] { new Vector2(40, 148), new Vector2(76, 100), new Vector2(54, 100), new Vector2(54, 2), new Vector2(26, 2), new Vector2(26, 100), new Vector2(4, 100) });
                p.Shadow(arrow, 5f, new Vector2(0, -3), Ink.WithAlpha(0.25f));
                p.Fill(arrow, Platform.Paint.Vertical(new Rect(0, 0, 80, 150), Color.White.WithAlpha(0.2f), Color.White.WithAlpha(0.95f)));
                p.Stroke(arrow, 3f, Palette.Hex("#F2679A").WithAlpha(0.7f));
            }),
            "Cup" => Make(name, 160, 90, Ppu, p =>
            {
                // Body and rim are joined into one shape, so the shadow and the gradient run over
                // both without a seam.
                var cup = Shape.RoundedRect(new Rect(20, 6, 120, 70), 24).Or(Shape.RoundedRect(new Rect(6, 56, 148, 26), 13));
                p.Shadow(cup, 6f, new Vector2(0, -4), Ink.WithAlpha(0.3f));
                p.Fill(cup, Platform.Paint.Vertical(new Rect(0, 0, 160, 90), Palette.Hex("#A57BEA"), Palette.Hex("#D7C2FF")));
                p.Fill(Shape.RoundedRect(new Rect(30, 62, 60, 10), 5), Color.White.WithAlpha(0.6f));
            }),
            "Flame" => Make(name, 40, 64, Ppu, p =>
            {
                // A distance function, negative inside: two half ellipses that meet at y = 24,
                // both 14 wide to each side, the upper 36 high and the lower 20 deep, so the flame
                // runs from y = 4 to y = 60. Multiplying by 14 turns the ratio back into pixels,
                // exact sideways and only approximate up and down.
                var flame = new Shape(q => (new Vector2((q.X - 20) / 14f, (q.Y - 24) / (q.Y > 24 ? 36f : 20f)).Length() - 1f) * 14f, new Rect(4, 2, 32, 60));
                p.Fill(flame.Inflate(4), Palette.Hex("#FFD66B").WithAlpha(0.35f));
                p.Fill(flame, Platform.Paint.Vertical(new Rect(0, 0, 40, 64), Palette.Hex("#FF7A3C"), Palette.Hex("#FFE27A")));
                p.Fill(Shape.Circle(new Vector2(20, 20), 6), Color.White.WithAlpha(0.85f));
            }),
            _ => throw new ArgumentException("No Cakeup picture " + name),
        };
    }

    /// <summary>A cake seen from above: the sponge's rim, the icing with its drips, the topping, a ring of cream dollops.</summary>
    static Sprite PaintCake(string name, int look)
    {
        var (icing, icingDark, edge, dots) = CakeColours(look);
        int size = (int)(CakeRadius * 2 * Ppu);
        var c = new Vector2(size / 2f, size / 2f);
        float r = CakeRadius * Ppu;
        return Make(name, size, size, Ppu, p =>
        {
            p.Shadow(Shape.Circle(c, r - 4), 10f, new Vector2(0, -8), new Color(0.3f, 0.1f, 0.2f, 0.35f));
            p.Fill(Shape.Circle(c, r - 2), edge);
            // The icing with a wavy edge of drips.
            var wavy = new Shape(q =>
            {
                var d = q - c;
                float a = MathF.Atan2(d.Y, d.X);
                return d.Length() - (r - 26 + 9 * MathF.Sin(a * 14f));
            }, new Rect(c.X - r, c.Y - r, 2 * r, 2 * r));
            p.Fill(wavy.Inflate(3), icingDark);
            p.Fill(wavy, Platform.Paint.Radial(c + new Vector2(-70, 80), r * 1.3f, Color.Lerp(icing, Color.White, 0.35f), icing));
            // Seeded by the look, so its scatter is repeatable; only look 4 and the default draw
            // from it.
            var rng = new Random(look * 13);
            switch (look)
            {
                case 2:
                    for (int i = 0; i < 6; i++)
                    {
                        float a = i * MathF.Tau / 6f;
                        p.Stroke(Shape.Circle(c + 95 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 26), 9f, dots);
                    }
                    p.Fill(Shape.Circle(c, 46), dots);
                    p.Fill(Shape.Circle(c, 24), icingDark);
                    break;
                case 3:
                    for (int i = 0; i < 8; i++)
                    {
                        // The 0.2 radians turn the ring of eight slices a little off the axes.
                        float a = i * MathF.Tau / 8f + 0.2f;
                        var q = c + 100 * new Vector2(MathF.Cos(a), MathF.Sin(a));
                        p.Fill(Shape.Circle(q, 24), Palette.Hex("#FFF6C8"));
                        p.Stroke(Shape.Circle(q, 24), 4f, icingDark);
                        for (int k = 0; k < 6; k++)
                        {
                            float b = k * MathF.Tau / 6f;
                            p.Fill(Shape.Capsule(q, q + 20 * new Vector2(MathF.Cos(b), MathF.Sin(b)), 1.5f), icingDark.WithAlpha(0.7f));
                        }
                    }
                    p.Fill(Shape.Star(c, 48, 22, 5), dots);
                    break;
                case 4:
                    for (int i = 0; i < 60; i++)
                    {
                        // The distance is drawn evenly from 20 up to 170, not corrected for area,
                        // so the pieces lie denser near the centre, where the heart then covers
                        // some of them.
                        float a = (float)rng.NextDouble() * MathF.Tau, d = 20 + (float)rng.NextDouble() * (r - 80);
                        var q = c + d * new Vector2(MathF.Cos(a), MathF.Sin(a));
                        p.Fill(Shape.RoundedRect(new Rect(q.X - 6, q.Y - 4, 12, 8), 3), dots);
                    }
                    p.Fill(Shape.Heart(c, 70), Palette.Hex("#FF8FB1"));
                    break;
                default:
                    for (int i = 0; i < 90; i++)
                    {
                        // Sprinkles start between 30 and 180 from the centre. Three draws per
                        // sprinkle, angle, distance and direction, in this order fix the pattern.
                        float a = (float)rng.NextDouble() * MathF.Tau, d = 30 + (float)rng.NextDouble() * (r - 80);
                        var q = c + d * new Vector2(MathF.Cos(a), MathF.Sin(a));
                        float b = (float)rng.NextDouble() * MathF.Tau;
                        var colour = new[] { Palette.Hex("#58A8EE"), Palette.Hex("#F5C63C"), Color.White, Palette.Hex("#4FCB9A") }[i % 4];
                        p.Fill(Shape.Capsule(q, q + 12 * new Vector2(MathF.Cos(b), MathF.Sin(b)), 3), colour);
                    }
                    p.Fill(Shape.Circle(c, 40), dots);
                    p.Fill(Shape.Circle(c + new Vector2(-12, 14), 10), Color.White.WithAlpha(0.6f));
                    break;
            }
            // Painted after the topping, so the dollops cover sprinkles that reach the ring at 230
            // − 44 = 186. There is one every 15 degrees.
            for (int i = 0; i < 24; i++)
            {
                float a = i * MathF.Tau / 24f;
                var q = c + (r - 44) * new Vector2(MathF.Cos(a), MathF.Sin(a));
                p.Fill(Shape.Circle(q, 13), Color.White);
                p.Fill(Shape.Circle(q + new Vector2(-4, 4), 5), Palette.Hex("#FFF6FA"));
            }
        });
    }

    /// <summary>A candle lying along y, its top (where it goes into the cake) up: a striped wax body and a wick.</summary>
    static Sprite PaintCandle(string name, string look)
    {
        var (body, stripe) = CandleColours(look);
        // 40 × 150 pixels, which is 0.4 × 1.5 units.
        int w = 40, h = (int)(CandleLength * Ppu);
        return Make(name, w, h, Ppu, p =>
        {
            var wax = Shape.RoundedRect(new Rect(6, 8, 28, h - 8), 7);
            p.Shadow(wax, 3f, new Vector2(2, -2), Ink.WithAlpha(0.25f));
            p.Fill(wax, body);
            // Each band is 12 high and repeats every 26, leaving 14 of plain wax between. Bands
            // climb 22 on their way to the right, so the loop starts below the canvas to reach the
            // lower right too; And(wax) trims them to the body.
            for (float y = -20; y < h + 20; y += 26)
                p.Fill(Shape.Polygon(new[] { new Vector2(0, y), new Vector2(40, y + 22), new Vector2(40, y + 34), new Vector2(0, y + 12) }).And(wax), stripe);
            p.Fill(Shape.RoundedRect(new Rect(10, 12, 6, h - 20), 3).And(wax), Color.White.WithAlpha(0.45f));
            // The wick is at the low end, since the other end goes into the cake, and overlaps the
            // wax from 8 to 12 so that no gap shows.
            p.Fill(Shape.RoundedRect(new Rect(18, 0, 4, 12), 2), Ink);
        });
    }

    /// <summary>
    /// The pixels per unit set the sprite's size in the world, so a canvas and its ppu have to be
    /// changed together to keep that size.
    /// </summary>
    static Sprite Make(string name, int w, int h, float ppu, Action<Painter> draw)
    {
        var p = new Painter(w, h);
        draw(p);
        return p.ToSprite("cakeup-" + name, pixelsPerUnit: ppu);
    }
}
