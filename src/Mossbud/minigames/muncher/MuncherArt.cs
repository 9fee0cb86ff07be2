/*
 * Paints the scenery and the pet of Muncher from shapes, and passes on the shared food and germ
 * pictures. Get asks GameContent for a name and supplies Paint as the painter; Paint picks the
 * recipe, and Make gives it a canvas and turns the result into a sprite. The scattered clouds and
 * flowers use fixed seeds, so a repainted picture comes out the same. The y axis points up, and
 * later fills cover earlier ones.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames.Muncher;

/// <summary>The pictures of Muncher: the sky, the lanes, the grass, the pet with its open mouth and eyes, and the burst of a germ. Kept under "Muncher/".</summary>
public static class MuncherArt
{
    /// <summary>
    /// The name must be one of the arms in Paint and is case sensitive; for another name Paint
    /// throws an ArgumentException.
    /// </summary>
    public static Sprite Get(string name) => GameContent.Painted("Muncher/", name, Paint);

    public static List<Sprite> Foods() => GamePictures.All(GamePictures.Foods);
    public static List<Sprite> Germs() => GamePictures.All(GamePictures.GermNames);

    static readonly Color Jelly = Palette.Hex("#7EE0B8");
    static readonly Color JellyDark = Palette.Hex("#3FB38A");
    static readonly Color Ink = Palette.Hex("#4A3558");

    /// <summary>
    /// Each recipe gives its canvas in pixels and then the pixels per unit, which together set the
    /// size in the world: the sky's 270 by 480 at 30 is 9 by 16 units, the body's 260 at 100 is 2.6
    /// wide.
    /// </summary>
    static Sprite Paint(string name) => name switch
    {
        "Sky" => Make(name, 270, 480, 30f, p =>
        {
            // The type is written as Platform.Paint because the method Paint of this class hides
            // the short name.
            p.Fill(Shape.RoundedRect(new Rect(0, 0, 270, 480), 0), Platform.Paint.Vertical(new Rect(0, 0, 270, 480), Palette.Hex("#FFE1EC"), Palette.Hex("#FFF6E6")));
            var rng = new Random(8);
            for (int i = 0; i < 7; i++)
            {
                var c = new Vector2((float)rng.NextDouble() * 270, 180 + (float)rng.NextDouble() * 280);
                // Three overlapping circles make the puffs, and a bar from 14 below to 2 above the
                // centre line gives the cloud a flat base.
                var cloud = Shape.Circle(c, 16).Or(Shape.Circle(c + new Vector2(18, 6), 20)).Or(Shape.Circle(c + new Vector2(38, 0), 14)).Or(Shape.RoundedRect(new Rect(c.X - 10, c.Y - 14, 58, 16), 8));
                p.Fill(cloud, Color.White.WithAlpha(0.75f));
            }
        }),
        "Lane" => Make(name, 40, 400, 25f, p =>
            p.Fill(Shape.RoundedRect(new Rect(8, 0, 24, 400), 12), Platform.Paint.Vertical(new Rect(0, 0, 40, 400), Color.White.WithAlpha(0f), Color.White.WithAlpha(0.35f)))),
        "Ground" => Make(name, 300, 90, 30f, p =>
        {
            p.Fill(Shape.RoundedRect(new Rect(0, 0, 300, 64), 0), Platform.Paint.Vertical(new Rect(0, 0, 300, 64), Palette.Hex("#7CCB72"), Palette.Hex("#4E9C52")));
            // The blades start at y = 60, inside the soil that ends at 64, so no gap shows. Their
            // tips vary without random numbers: x = 0, 12, 24, 36, 48 add 0, 4, 8, 2, 6 to 74, and
            // then the pattern repeats.
            for (int x = 0; x < 300; x += 12)
                p.Fill(Shape.Polygon(new[] { new Vector2(x, 60), new Vector2(x + 12, 60), new Vector2(x + 6, 74 + (x * 7 % 10)) }), Palette.Hex("#8AD67E"));
            var rng = new Random(2);
            for (int i = 0; i < 9; i++)
            {
                var c = new Vector2(10 + (float)rng.NextDouble() * 280, 70 + (float)rng.NextDouble() * 8);
                for (int k = 0; k < 5; k++)
                {
                    // Five petals stand 72 degrees apart around the centre, which is painted last
                    // to cover their inner ends.
                    float a = k * MathF.Tau / 5;
                    p.Fill(Shape.Circle(c + 4 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 3), Color.White);
                }
                p.Fill(Shape.Circle(c, 2.5f), Palette.Lemon);
            }
        }),
        "PetBody" => Make(name, 260, 210, 100f, p =>
        {
            // The circle is cut off below y = 20 and joined to a wide rounded foot, so the pet
            // sits flat instead of on a point.
            var body = Shape.Circle(new Vector2(130, 92), 92).And(Shape.RoundedRect(new Rect(0, 20, 260, 190), 0)).Or(Shape.RoundedRect(new Rect(40, 14, 180, 60), 30));
            p.Shadow(body, 8f, new Vector2(0, -5), new Color(0.1f, 0.3f, 0.2f, 0.35f));
            // The same outline, 3 pixels larger and painted first, is left visible as a dark rim.
            p.Fill(body.Inflate(3), JellyDark);
            p.Fill(body, Platform.Paint.Radial(new Vector2(100, 150), 170, Palette.Hex("#C8FBE6"), Jelly));
            p.Fill(Shape.Capsule(new Vector2(70, 150), new Vector2(92, 170), 10), Color.White.WithAlpha(0.7f));
            p.Fill(Shape.Circle(new Vector2(68, 84), 14), Palette.Hex("#FF9AB8").WithAlpha(0.55f));
            p.Fill(Shape.Circle(new Vector2(192, 84), 14), Palette.Hex("#FF9AB8").WithAlpha(0.55f));
        }),
        "PetEyes" => Make(name, 150, 60, 100f, p =>
        {
            foreach (var x in new[] { 32f, 118f })
            {
                p.Fill(Shape.Circle(new Vector2(x, 30), 22), Color.White);
                p.Fill(Shape.Circle(new Vector2(x, 34), 14), Ink);
                p.Fill(Shape.Circle(new Vector2(x - 5, 40), 5), Color.White);
            }
        }),
        "Mouth" => Make(name, 140, 100, 100f, p =>
        {
            // A distance function for an ellipse with radii 58 and 40: negative inside, zero on
            // the rim. The factor 40 turns the ratio into pixels, exact straight up and down: at
            // (70, 94) it gives (44 / 40 - 1) * 40 = 4. To the sides it is approximate, so the
            // inflated rim comes out a little wider there.
            var mouth = new Shape(q => (new Vector2((q.X - 70) / 58, (q.Y - 50) / 40).Length() - 1f) * 40, new Rect(12, 10, 116, 80));
            p.Fill(mouth.Inflate(3), JellyDark);
            p.Fill(mouth, Palette.Hex("#6B2E4A"));
            // Cutting the tongue with the mouth keeps it from spilling over the lip.
            p.Fill(Shape.Circle(new Vector2(70, 22), 28).And(mouth), Palette.Hex("#FF7FA2"));
            p.Fill(Shape.RoundedRect(new Rect(48, 74, 16, 14), 4).Or(Shape.RoundedRect(new Rect(76, 74, 16, 14), 4)), Color.White);
        }),
        "Boom" => Make(name, 160, 160, 100f, p =>
        {
            p.Fill(Shape.Star(new Vector2(80, 80), 76, 34, 9, 10f), Platform.Paint.Radial(new Vector2(80, 80), 76, Palette.Hex("#FFF6A0"), Palette.Hex("#FF8A4A")));
            p.Fill(Shape.Star(new Vector2(80, 80), 44, 20, 7, 30f), Color.White.WithAlpha(0.85f));
        }),
        _ => throw new ArgumentException("No Muncher picture " + name),
    };

    static Sprite Make(string name, int w, int h, float ppu, Action<Painter> draw)
    {
        var p = new Painter(w, h);
        draw(p);
        return p.ToSprite("muncher-" + name, pixelsPerUnit: ppu);
    }
}
