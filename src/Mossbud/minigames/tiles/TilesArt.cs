/*
 * Paints the Tiles sprites in code, by name. Get hands the name to GameContent.Painted with Paint
 * as the recipe; Paint picks the size and drawing steps, and Make wraps them in a sprite whose
 * texture is produced only when it is read. Numbered background names go on to PaintBackground,
 * which takes its colours from Skies and its scatter from a seeded generator.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames.Tiles;

/// <summary>
/// The pictures of Tiles: the tile face with its thickness, its outline ring, the magazine tray and
/// its slots, and the backgrounds of the rounds. Painted on first use and kept under "Tiles/".
/// </summary>
public static class TilesArt
{
    /// <summary>
    /// BackgroundSprites asks for numbers 1 to this count, and Skies holds one row for each. A
    /// higher count would still paint, reusing the rows with a different scatter.
    /// </summary>
    public const int Backgrounds = 4;

    public static Sprite Get(string name) => GameContent.Painted("Tiles/", name, Paint);

    /// <summary>The settings' tile pictures: the shared foods and the plain shapes.</summary>
    public static Sprite[] TilePictures() => GamePictures.All(GamePictures.Foods.Concat(GamePictures.Addins)).ToArray();

    public static Sprite[] BackgroundSprites() => Enumerable.Range(1, Backgrounds).Select(i => Get("Background" + i)).ToArray();

    /// <summary>
    /// "Background" is ten letters, so the text from index 10 is the number: "Background3" gives 3.
    /// A name that matches no case, or whose tail is not a number, throws.
    /// </summary>
    static Sprite Paint(string name) => name switch
    {
        "TileFace" => Make(name, 120, 132, p =>
        {
            // Order makes the thickness: shadow, then a rim from y 2 to 126, then the face from y
            // 12 to 130. The face leaves the rim's strip from 2 to 12 uncovered, which reads as
            // the tile's edge.
            p.Shadow(Shape.RoundedRect(new Rect(6, 2, 108, 124), 18), 5f, new Vector2(0, -3), new Color(0.3f, 0.15f, 0.25f, 0.4f));
            p.Fill(Shape.RoundedRect(new Rect(4, 2, 112, 124), 20), Palette.Hex("#D9A8C4"));
            p.Fill(Shape.RoundedRect(new Rect(4, 12, 112, 118), 20), Platform.Paint.Vertical(new Rect(0, 12, 120, 118), Palette.Hex("#FFFDF8"), Palette.Hex("#FBEAF0")));
            p.Stroke(Shape.RoundedRect(new Rect(4, 12, 112, 118), 20), 2.5f, Palette.Hex("#E9C3D6"));
        }),
        "TileOutline" => Make(name, 120, 132, p =>
            p.Stroke(Shape.RoundedRect(new Rect(12, 20, 96, 102), 16), 4f, Palette.Hex("#FFB3CF").WithAlpha(0.9f))),
        "Tray" => Make(name, 180, 100, p =>
        {
            // The 40-unit border given below must contain the rounded corners, because the tray is
            // drawn sliced. The inner panel needs the most: it starts at y 16 with radius 24,
            // reaching exactly 40.
            p.Shadow(Shape.RoundedRect(new Rect(6, 8, 168, 86), 30), 6f, new Vector2(0, -4), new Color(0.3f, 0.12f, 0.25f, 0.35f));
            p.Fill(Shape.RoundedRect(new Rect(6, 8, 168, 86), 30), Platform.Paint.Vertical(new Rect(0, 8, 180, 86), Palette.Hex("#B58BE0"), Palette.Hex("#8E63C4")));
            p.Fill(Shape.RoundedRect(new Rect(14, 16, 152, 70), 24), Palette.Hex("#7B52AE"));
        }, new Vector4(40, 40, 40, 40)),
        "Slot" => Make(name, 120, 132, p =>
            p.Fill(Shape.RoundedRect(new Rect(10, 12, 100, 108), 16), new Color(1f, 1f, 1f, 0.16f))),
        _ when name.StartsWith("Background", StringComparison.Ordinal) && int.TryParse(name.AsSpan(10), out var i) => Make(name, 270, 480, p => PaintBackground(p, i)),
        _ => throw new ArgumentException("No Tiles picture " + name),
    };

    /// <summary>A picture painted when first drawn (or ahead, on a worker).</summary>
    static Sprite Make(string name, int w, int h, Action<Painter> draw, Vector4 border = default) =>
        Sprite.WhenRead(() =>
        {
            var p = new Painter(w, h);
            draw(p);
            var tex = p.ToTexture("tiles-" + name);
            // Name, pivot, border and the 100 are passed again to WhenRead below, so change them
            // in both places.
            return new Sprite(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border, "tiles-" + name);
        }, "tiles-" + name, new Vector2(0.5f, 0.5f), border, 100f);

    static readonly (string top, string bottom, string blob)[] Skies =
    {
        ("#FFE3EE", "#FFC4D8", "#FFFFFF"), ("#E3F1FF", "#BFD9FF", "#FFFFFF"), ("#E6FFF1", "#B8EDD2", "#FFFFFF"), ("#FFF4D6", "#FFD9A8", "#FFFFFF"),
    };

    /// <summary>A soft gradient with drifting bubbles and a scatter of little stars.</summary>
    static void PaintBackground(Painter p, int i)
    {
        // Numbers count from 1, and the remainder wraps past the last row: 4 takes index 3, 5
        // takes index 0 again.
        var (top, bottom, blob) = Skies[(i - 1) % Skies.Length];
        p.Fill(Shape.RoundedRect(new Rect(0, 0, 270, 480), 0), Platform.Paint.Vertical(new Rect(0, 0, 270, 480), Palette.Hex(top), Palette.Hex(bottom)));
        // The seed depends only on the number, so a background gets the same scatter each time it
        // is painted.
        var rng = new Random(11 * i);
        for (int k = 0; k < 14; k++)
        {
            // Each bubble draws four numbers in order: x, y, radius (10 to 44) and opacity (0.18
            // to 0.30). The stars continue the same sequence, so changing the bubble count moves
            // them too.
            var at = new Vector2((float)rng.NextDouble() * 270, (float)rng.NextDouble() * 480);
            p.Fill(Shape.Circle(at, 10 + (float)rng.NextDouble() * 34), Palette.Hex(blob).WithAlpha(0.18f + 0.12f * (float)rng.NextDouble()));
        }
        for (int k = 0; k < 18; k++)
        {
            var at = new Vector2((float)rng.NextDouble() * 270, (float)rng.NextDouble() * 480);
            p.Fill(Shape.Star(at, 4 + (float)rng.NextDouble() * 4, 2, 4, 45f), Palette.Hex("#FFFFFF").WithAlpha(0.55f));
        }
    }
}
