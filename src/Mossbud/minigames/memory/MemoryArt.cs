/*
 * Paints the memory game's pictures in code instead of loading them. Get hands a name and the
 * Paint method to GameContent.Painted; Paint picks the size, scale and drawing steps for that
 * name, and Make wraps them in a sprite that is drawn later. Within a picture the steps run from
 * back to front, so their order decides what covers what.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames.Memory;

/// <summary>The pictures of the memory game: the card back and face, the board's frame and the table. Kept under "Memory/".</summary>
public static class MemoryArt
{
    /// <summary>
    /// Card pictures are 160 × 208 pixels, so a card measures 1 × 1.3 units, the same as the
    /// starting cardW and cardH of MemoryGame.
    /// </summary>
    public const float CardPixelsPerUnit = 160f;

    public static Sprite Get(string name) => GameContent.Painted("Memory/", name, Paint);

    /// <summary>The deck of card pictures: the shared foods.</summary>
    public static List<Sprite> Deck() => GamePictures.All(GamePictures.Foods);

    static readonly Color Shadow = new(0.25f, 0.1f, 0.3f, 0.35f);

    static Sprite Paint(string name) => name switch
    {
        "CardBack" => Make(name, 160, 208, CardPixelsPerUnit, p =>
        {
            // The 6 pixel margin around the card leaves room for the shadow, which is painted
            // first so that the card covers its inner part.
            var card = Shape.RoundedRect(new Rect(6, 6, 148, 196), 20);
            p.Shadow(card, 5f, new Vector2(0, -3), Shadow);
            // Inside this class the bare name Paint means the method above, so the gradient type
            // needs its Platform prefix.
            p.Fill(card, Platform.Paint.Vertical(new Rect(0, 6, 160, 196), Palette.Hex("#B58BE0"), Palette.Hex("#7E55C0")));
            p.Stroke(Shape.RoundedRect(new Rect(16, 16, 128, 176), 14), 4f, Palette.Hex("#E6D6FF").WithAlpha(0.8f));
            // Fifteen faint hearts: columns at x 44, 80 and 116, the middle one shifted by 10. The
            // disc and star painted next cover the centre of the pattern.
            for (int y = 0; y < 5; y++)
                for (int x = 0; x < 3; x++)
                    p.Fill(Shape.Heart(new Vector2(44 + x * 36, 44 + y * 30 + (x % 2) * 10), 16), Palette.Hex("#FFFFFF").WithAlpha(0.22f));
            p.Fill(Shape.Circle(new Vector2(80, 104), 24), Palette.Hex("#FFFFFF").WithAlpha(0.9f));
            p.Fill(Shape.Star(new Vector2(80, 104), 18, 8), Palette.Hex("#FFB3CF"));
        }),
        "CardFace" => Make(name, 160, 208, CardPixelsPerUnit, p =>
        {
            var card = Shape.RoundedRect(new Rect(6, 6, 148, 196), 20);
            p.Shadow(card, 5f, new Vector2(0, -3), Shadow);
            p.Fill(card, Platform.Paint.Vertical(new Rect(0, 6, 160, 196), Palette.Hex("#FFFFFF"), Palette.Hex("#FFF1F6")));
            p.Stroke(Shape.RoundedRect(new Rect(8, 8, 144, 192), 18), 4f, Palette.Hex("#F3C6DA"));
        }),
        "BoardFrame" => Make(name, 420, 560, 50f, p =>
        {
            var frame = Shape.RoundedRect(new Rect(6, 6, 408, 548), 36);
            p.Shadow(frame, 10f, new Vector2(0, -6), Shadow);
            p.Fill(frame, Palette.Hex("#F7D9E6"));
            p.Fill(Shape.RoundedRect(new Rect(20, 20, 380, 520), 26), Platform.Paint.Vertical(new Rect(0, 20, 420, 520), Palette.Hex("#FFF8FB"), Palette.Hex("#FDEBF2")));
            // The fixed seed puts the dots in the same places at each painting. Centres from 30 to
            // 390 across with radii up to 8 stay between the inner panel's sides at 20 and 400.
            var rng = new Random(3);
            for (int i = 0; i < 26; i++)
                p.Fill(Shape.Circle(new Vector2(30 + (float)rng.NextDouble() * 360, 30 + (float)rng.NextDouble() * 500), 3 + (float)rng.NextDouble() * 5), Palette.Hex("#F7D9E6").WithAlpha(0.7f));
        }),
        "Table" => Make(name, 270, 480, 30f, p =>
        {
            p.Fill(Shape.RoundedRect(new Rect(0, 0, 270, 480), 0), Platform.Paint.Vertical(new Rect(0, 0, 270, 480), Palette.Hex("#BDE7F2"), Palette.Hex("#9AD0E6")));
            // Rows are 40 apart and every other row starts at x 20 instead of 0, which staggers
            // the dots.
            for (int y = 0; y < 480; y += 40)
                for (int x = (y / 40) % 2 * 20; x < 270; x += 40)
                    p.Fill(Shape.Circle(new Vector2(x, y), 5), Palette.Hex("#FFFFFF").WithAlpha(0.25f));
        }),
        "Pixel" => Make(name, 100, 100, 100f, p => p.Fill(Shape.RoundedRect(new Rect(0, 0, 100, 100), 0), Color.White)),
        _ => throw new ArgumentException("No memory picture " + name),
    };

    /// <summary>A picture painted when first drawn (or ahead, on a worker).</summary>
    static Sprite Make(string name, int w, int h, float ppu, Action<Painter> draw) =>
        Sprite.WhenRead(() =>
        {
            // Runs only when the sprite's content is wanted; until then the outer sprite carries
            // the same name, pivot and scale as the one built here.
            var p = new Painter(w, h);
            draw(p);
            var tex = p.ToTexture("memory-" + name);
            return new Sprite(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), ppu, default, "memory-" + name);
        }, "memory-" + name, new Vector2(0.5f, 0.5f), default, ppu);
}
