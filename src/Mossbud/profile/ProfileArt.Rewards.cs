/*
 * Draws the daily reward's pictures from plain shapes, painted back to front on a canvas whose y
 * axis points up. PaintReward is reached from Paint when a name isn't one of that method's own,
 * and picks the canvas size and the drawing: Pile for the coin heaps, Bag for the sacks, an inline
 * glow for the tile. Pile and the big Bag share StandingCoin, which scales one coin layout to the
 * radius asked for. Make, also shared, turns the finished canvas into a sprite.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The daily reward's art: three piles of pet coins, the small and the big bag, the tile's glow.</summary>
public static partial class ProfileArt
{
    public const string PileTiny = "pile_tiny";
    public const string PileSmall = "pile_small";
    public const string PileMedium = "pile_medium";
    public const string BagSmall = "bag_small";
    public const string BagBig = "bag_big";
    public const string TileGlow = "tile_glow";

    /// <summary>
    /// The rim, face and paw colours repeat values written out in PetCoin, so a reward coin matches
    /// the counter's coin; change them in both places.
    /// </summary>
    static readonly Color MintRim = Palette.Hex("#2F9C72");
    static readonly Color MintEdge = Palette.Hex("#3FB486");
    static readonly Color MintFace = Palette.Hex("#C8F7DF");
    static readonly Color PawInk = Palette.Hex("#2F8C66");

    /// <summary>
    /// An unknown name gives null and not an exception, because Paint then goes on to the next
    /// painter in its chain.
    /// </summary>
    static Sprite? PaintReward(string name) => name switch
    {
        // Coins lying in stacks (centre of the bottom coin, count) and coins standing in front (centre, radius).
        PileTiny => Make(name, 192, 192, p => Pile(p, new[] { (new Vector2(112, 52), 2) }, new[] { (new Vector2(78, 78), 40f) })),
        PileSmall => Make(name, 192, 192, p => Pile(p,
            new[] { (new Vector2(62, 46), 2), (new Vector2(128, 50), 4) },
            new[] { (new Vector2(96, 74), 42f) })),
        PileMedium => Make(name, 192, 192, p => Pile(p,
            new[] { (new Vector2(46, 44), 3), (new Vector2(96, 54), 6), (new Vector2(148, 44), 4) },
            new[] { (new Vector2(66, 66), 36f), (new Vector2(128, 70), 40f) })),
        BagSmall => Make(name, 192, 192, p => Bag(p, Palette.Hex("#F2B27A"), Palette.Hex("#C9824A"), Palette.Hex("#E46F8F"), false)),
        BagBig => Make(name, 256, 256, p => Bag(p, Palette.Lilac, Palette.LilacDark, Palette.Lemon, true)),
        TileGlow => Make(name, 128, 128, p =>
        {
            var c = new Vector2(64, 64);
            p.Fill(Shape.Circle(c, 62), Platform.Paint.Radial(c, 62, new Color(1f, 0.96f, 0.7f, 0.95f), new Color(1f, 0.85f, 0.4f, 0f)));
        }),
        _ => null,
    };

    // An ellipse, its distance to the first order (the level set over the gradient's length), so soft shadows stay inside its bounds.
    static Shape Ellipse(Vector2 c, float rx, float ry) => new(q =>
    {
        float x = q.X - c.X, y = q.Y - c.Y;
        // l is 1 on the rim and g / l is the length of its gradient, so l * (l - 1) / g is a
        // distance. With rx 34, a point 44 to the right has l = 44/34 and l / g = 34, which gives
        // 34 * 10/34 = 10, the true gap.
        float l = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        float g = MathF.Sqrt(x * x / (rx * rx * rx * rx) + y * y / (ry * ry * ry * ry));
        // At the centre l and g are both 0 and the division would give NaN, so the smaller radius
        // serves as the depth: -13 for a 34 by 13 coin.
        return g > 1e-6f ? l * (l - 1f) / g : -MathF.Min(rx, ry);
    }, new Rect(c.X - rx, c.Y - ry, 2 * rx, 2 * ry));

    static void Pile(Painter p, (Vector2 bottom, int count)[] stacks, (Vector2 c, float r)[] standing)
    {
        const float rx = 34, ry = 13, step = 11;
        foreach (var (bottom, count) in stacks)
        {
            var all = Ellipse(bottom, rx, ry);
            // The stack is joined into one outline to cast a single shadow; separate ones would
            // darken where they overlap.
            for (int i = 1; i < count; i++) all = all.Or(Ellipse(bottom + new Vector2(0, i * step), rx, ry));
            p.Shadow(all, 5, new Vector2(0, -5), Soft);
            // Coins are 11 apart but taller than that, so the loop must run from the bottom up:
            // each coin hides most of the face below it and leaves that coin's edge showing.
            for (int i = 0; i < count; i++)
            {
                var at = bottom + new Vector2(i % 2 == 0 ? 0 : 3, i * step);
                p.Fill(Ellipse(at - new Vector2(0, 5), rx, ry), MintRim);
                p.Fill(Ellipse(at, rx, ry).Or(Shape.RoundedRect(new Rect(at.X - rx, at.Y - 5, 2 * rx, 5), 0)), MintEdge);
                p.Fill(Ellipse(at + new Vector2(0, 1), rx - 4, ry - 3), Platform.Paint.Vertical(new Rect(at.X - rx, at.Y - ry, 2 * rx, 2 * ry), MintFace, Palette.Mint));
            }
        }
        foreach (var (c, r) in standing) StandingCoin(p, c, r);
    }

    // A pet coin facing the viewer, the paw on its face.
    static void StandingCoin(Painter p, Vector2 c, float r)
    {
        // The offsets below belong to a coin of radius 58, and s shrinks them: radius 40 gives
        // about 0.69, so a toe of 7 becomes 4.8. The shadow's blur and drop stay unscaled.
        float s = r / 58f;
        p.Shadow(Shape.Circle(c, r), 4, new Vector2(0, -4), Soft);
        p.Fill(Shape.Circle(c, r), MintRim);
        p.Fill(Shape.Circle(c + new Vector2(0, 2 * s), r - 5 * s), Platform.Paint.Vertical(new Rect(c.X - r, c.Y - r, 2 * r, 2 * r), MintFace, Palette.Mint));
        p.Stroke(Shape.Circle(c + new Vector2(0, 2 * s), r - 17 * s), 4 * s, new Color(0.18f, 0.6f, 0.43f, 0.6f));
        p.Fill(Shape.Circle(c + new Vector2(0, -8) * s, 16 * s).Or(Shape.Circle(c + new Vector2(-9, -14) * s, 12 * s)).Or(Shape.Circle(c + new Vector2(9, -14) * s, 12 * s)), PawInk);
        foreach (var (x, y) in new[] { (-20f, 10f), (-7f, 20f), (7f, 20f), (20f, 10f) })
            p.Fill(Shape.Circle(c + new Vector2(x, y) * s, 7 * s), PawInk);
        p.Fill(Shape.Circle(c + new Vector2(-24, 28) * s, 7 * s), new Color(1, 1, 1, 0.8f));
    }

    // A round sack tied at the neck with a ribbon; the big one is fuller, starred and spills coins.
    static void Bag(Painter p, Color cloth, Color shade, Color ribbon, bool big)
    {
        float w = p.Width;
        // The layout is written for a 192 canvas; k is 4/3 on the big bag's 256. Both axes scale
        // by the width, so the canvas has to be square.
        var k = w / 192f;
        Vector2 V(float x, float y) => new(x * k, y * k);
        var body = Shape.Circle(V(96, 74), 62 * k).Or(Shape.Polygon(new[] { V(56, 110), V(136, 110), V(116, 140), V(76, 140) }));
        var frill = Shape.Circle(V(76, 156), 17 * k).Or(Shape.Circle(V(96, 164), 20 * k)).Or(Shape.Circle(V(116, 156), 17 * k))
            .Or(Shape.Polygon(new[] { V(64, 146), V(128, 146), V(112, 138), V(80, 138) }));
        var sack = body.Or(frill);
        p.Shadow(sack, 6 * k, V(0, -5), Soft);
        p.Fill(sack.Inflate(4 * k), shade);
        p.Fill(body, Platform.Paint.Radial(V(80, 96), 90 * k, Color.Lerp(cloth, Color.White, 0.35f), cloth));
        p.Fill(frill, Platform.Paint.Vertical(new Rect(0, 138 * k, w, 44 * k), Color.Lerp(cloth, Color.White, 0.25f), cloth));
        // The ribbon hides the seam where the frill, starting at y 138, meets the body, ending at
        // 140.
        p.Fill(Shape.Capsule(V(70, 140), V(122, 140), 8 * k), ribbon);
        p.Fill(Shape.Circle(V(96, 140), 11 * k), Color.Lerp(ribbon, Color.White, 0.25f));
        // A shade low on the side and a highlight make it round.
        p.Fill(Shape.Circle(V(96, 74), 62 * k).Minus(Shape.Circle(V(86, 84), 60 * k)), shade.WithAlpha(0.35f));
        p.Fill(Shape.Circle(V(66, 96), 10 * k), new Color(1, 1, 1, 0.55f));
        if (big)
        {
            p.Fill(Shape.Star(V(96, 70), 30 * k, 13 * k).Inflate(3 * k), shade);
            p.Fill(Shape.Star(V(96, 70), 30 * k, 13 * k), ribbon);
            StandingCoin(p, V(40, 34), 24 * k);
            StandingCoin(p, V(156, 30), 22 * k);
            foreach (var (x, y, r) in new[] { (30f, 150f, 12f), (164f, 130f, 9f), (150f, 176f, 7f) })
                p.Fill(Shape.Star(V(x, y), r * k, r * 0.35f * k, 4, 90f), new Color(1f, 0.97f, 0.75f));
        }
        else
        {
            var paw = Shape.Circle(V(96, 62), 13 * k).Or(Shape.Circle(V(88, 57), 10 * k)).Or(Shape.Circle(V(104, 57), 10 * k));
            // Here x is measured from the bag's middle but y from the canvas's bottom, so the
            // first toe is centred at (79, 80).
            foreach (var (x, y) in new[] { (-17f, 80f), (-6f, 89f), (6f, 89f), (17f, 80f) }) paw = paw.Or(Shape.Circle(V(96 + x, y), 6 * k));
            p.Fill(paw, shade.WithAlpha(0.8f));
        }
    }
}
