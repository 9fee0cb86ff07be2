using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Pet;

/// <summary>
/// The guessing game's pictures, painted on first use: the mystery pattern "Textures/GuessTheColor"
/// that hides the slime's colour (512 pixels square, dusky swirls under scattered question marks)
/// and the glossy paint drop of the colour swatches.
/// </summary>
public static class GuessArt
{
    public const string Drop = "Guess/Drop";

    public static readonly Color Ink = Palette.Hex("#4A3358");

    /// <summary>
    /// Registers the mystery pattern and the drop. The pattern (and its copy at the painting size)
    /// is painted on a worker from now on, so opening the first game finds it ready instead of
    /// painting it in its opening frame.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        if (r.Contains(GuessingGame.MYSTERY_TEXTURE)) return;
        var ahead = Task.Run(() =>
        {
            var mystery = PaintMystery(GuessingGame.TEXTURE_SIZE);
            return new PaintedMystery(mystery, ScaledCopy(mystery));
        });
        r.RegisterFactory(GuessingGame.MYSTERY_TEXTURE, () => ahead.Result.Mystery);
        r.RegisterFactory(PaintedAheadPath, () => ahead.Result);
        r.RegisterFactory(Drop, () => PaintDrop(160));
    }

    /// <summary>The pattern painted ahead and its copy at the painting size.</summary>
    sealed record PaintedMystery(Texture2D Mystery, Texture2D Small);

    const string PaintedAheadPath = GuessingGame.MYSTERY_TEXTURE + "-painted-ahead";

    /// <summary>A readable copy of the pattern at the painting size.</summary>
    public static Texture2D ScaledCopy(Texture2D mystery)
    {
        var copy = GameUtils.TextureToReadable(mystery);
        copy.Name = "__user";
        TextureScaler.scale(copy, GuessingGame.PAINT_SIZE, GuessingGame.PAINT_SIZE);
        return copy;
    }

    /// <summary>
    /// A fresh readable copy of the pattern at the painting size for one game (the stir paints on
    /// it): copied from the one painted ahead when <paramref name="mystery"/> is that pattern, else scaled now.
    /// </summary>
    public static Texture2D MysteryAtPaintSize(Texture2D mystery)
    {
        if (World.Current.Resources.Load<PaintedMystery>(PaintedAheadPath) is { } ahead && ReferenceEquals(ahead.Mystery, mystery))
        {
            var copy = GameUtils.TextureToReadable(ahead.Small);
            copy.Name = ahead.Small.Name;
            return copy;
        }
        return ScaledCopy(mystery);
    }

    /// <summary>The mystery pattern: soft lilac and grey swirls, with white and gold question marks tilted this way and that.</summary>
    public static Texture2D PaintMystery(int size)
    {
        var p = new Painter(size, size);
        var back = new Color32[size * size];
        var dark = Palette.Hex("#6E5C86");
        var mid = Palette.Hex("#9C8DB3");
        var light = Palette.Hex("#CFC5DC");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float a = MathF.Sin((u * 3f + v * 2f) * MathF.Tau + MathF.Sin(v * MathF.Tau * 2f) * 1.4f);
                float b = MathF.Sin((u * -2f + v * 3f) * MathF.Tau + MathF.Cos(u * MathF.Tau * 2f) * 1.2f);
                float k = (a * 0.6f + b * 0.4f + 1f) / 2f;
                var c = k < 0.5f ? Color.Lerp(dark, mid, k * 2f) : Color.Lerp(mid, light, (k - 0.5f) * 2f);
                back[y * size + x] = (Color32)c.WithAlpha(1f);
            }
        p.Backdrop(back);
        var rng = new Random(11);
        int cells = 5;
        float cell = size / (float)cells;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                var centre = new Vector2((i + 0.5f + ((j & 1) == 0 ? 0f : 0.5f)) * cell % size, (j + 0.5f) * cell);
                centre += new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * cell * 0.25f;
                float height = cell * (0.55f + 0.2f * (float)rng.NextDouble());
                float tilt = ((float)rng.NextDouble() - 0.5f) * 0.8f;
                var colour = (i + j) % 3 == 0 ? Palette.Hex("#FFE27A") : Color.White;
                var mark = QuestionMark(centre, height, tilt);
                p.Shadow(mark, 6f, new Vector2(0, -4), new Color(0.2f, 0.1f, 0.3f, 0.35f));
                p.Fill(mark, colour.WithAlpha(0.92f));
            }
        return p.ToTexture("GuessTheColor");
    }

    /// <summary>A question mark of the given height around its centre, tilted by an angle in radians.</summary>
    public static Shape QuestionMark(Vector2 centre, float height, float tilt)
    {
        float r = height * 0.24f, w = height * 0.11f;
        var hookCentre = new Vector2(0, height * 0.2f);
        var ring = Shape.Circle(hookCentre, r).Outline(w);
        // The hook keeps its top and right side: the lower left of the ring goes.
        var cut = Shape.Polygon(new[]
        {
            hookCentre, hookCentre + new Vector2(-3f * r, 0.2f * r), hookCentre + new Vector2(-3f * r, -3f * r), hookCentre + new Vector2(0f, -3f * r),
        });
        var hook = ring.Minus(cut);
        var stem = Shape.Capsule(hookCentre + new Vector2(0, -r), new Vector2(0, -height * 0.16f), w * 0.5f);
        var dot = Shape.Circle(new Vector2(0, -height * 0.36f), w * 0.65f);
        var mark = hook.Or(stem).Or(dot);
        float cos = MathF.Cos(tilt), sin = MathF.Sin(tilt);
        var d = mark.Distance;
        float reach = height * 0.6f;
        return new Shape(q =>
        {
            var l = q - centre;
            return d(new Vector2(cos * l.X + sin * l.Y, -sin * l.X + cos * l.Y));
        }, new Rect(centre.X - reach, centre.Y - reach, 2 * reach, 2 * reach));
    }

    /// <summary>A white paint drop with its shine, tinted by the swatch's colour.</summary>
    static Sprite PaintDrop(int size)
    {
        var p = new Painter(size, size);
        float s = size;
        var body = Shape.Circle(new Vector2(s / 2f, s * 0.42f), s * 0.36f)
            .Or(Shape.Polygon(new[] { new Vector2(s * 0.2f, s * 0.5f), new Vector2(s / 2f, s * 0.96f), new Vector2(s * 0.8f, s * 0.5f) }));
        p.Shadow(body, 6f, new Vector2(0, -4), new Color(0.2f, 0.1f, 0.3f, 0.3f));
        p.Fill(body, Paint.Radial(new Vector2(s * 0.4f, s * 0.55f), s * 0.5f, Color.White, new Color(0.82f, 0.82f, 0.82f)));
        return p.ToSprite("guess-drop");
    }
}
