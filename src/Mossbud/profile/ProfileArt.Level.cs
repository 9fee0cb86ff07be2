/*
 * Paints the level badge's sprites, chosen by name in PaintLevelArt. Track and ring share a
 * 256-pixel canvas, a centre and their base radii, so the gold lies on the track when the two are
 * stacked; the rays have a 512-pixel canvas of their own. Y points up, and each fill covers the
 * ones before it.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The level badge's art: the disc with the level number, the ring's track and its golden fill.</summary>
public static partial class ProfileArt
{
    public const string LevelDisc = "level_disc";
    public const string LevelTrack = "level_track";
    public const string LevelRing = "level_ring";
    public const string LevelRays = "level_rays";

    /// <summary>The ring's outer and inner radius on its 256-pixel canvas.</summary>
    const float RingOuter = 124f, RingInner = 98f;

    /// <summary>
    /// A name other than these four gives null, not an exception.
    /// </summary>
    static Sprite? PaintLevelArt(string name) => name switch
    {
        LevelDisc => Make(name, 256, 256, p =>
        {
            var c = new Vector2(128, 128);
            var disc = Shape.Circle(c, 100);
            p.Shadow(disc, 8, new Vector2(0, -6), Soft);
            p.Fill(disc, Platform.Paint.Vertical(new Rect(28, 28, 200, 200), Palette.Hex("#CDB8FF"), Palette.LilacDark));
            p.Stroke(Shape.Circle(c, 96), 5, new Color(1f, 1f, 1f, 0.55f));
            p.Fill(Ellipse(c + new Vector2(-30, 48), 42, 22), new Color(1f, 1f, 1f, 0.35f));
            p.Fill(Shape.Circle(c + new Vector2(-58, 42), 8), new Color(1f, 1f, 1f, 0.7f));
        }),
        LevelTrack => Make(name, 256, 256, p =>
        {
            var c = new Vector2(128, 128);
            var ring = Shape.Circle(c, RingOuter).Minus(Shape.Circle(c, RingInner));
            p.Fill(ring, new Color(1f, 1f, 1f, 0.85f));
            p.Stroke(Shape.Circle(c, RingInner + 1), 3, new Color(0.55f, 0.42f, 0.66f, 0.35f));
        }),
        LevelRing => Make(name, 256, 256, p =>
        {
            var c = new Vector2(128, 128);
            // Keeps 3 pixels inside the track at both edges, radii 101 to 121 against 98 to 124,
            // so a pale rim stays visible around the gold.
            var ring = Shape.Circle(c, RingOuter - 3).Minus(Shape.Circle(c, RingInner + 3));
            p.Fill(ring, Platform.Paint.Vertical(new Rect(4, 4, 248, 248), GoldLight, GoldDeep));
            p.Stroke(Shape.Circle(c, (RingOuter + RingInner) / 2f + 4f), 3, new Color(1f, 1f, 1f, 0.55f));
        }),
        LevelRays => Make(name, 512, 512, p =>
        {
            var c = new Vector2(256, 256);
            const int rays = 14;
            for (int i = 0; i < rays; i++)
            {
                // The 14 rays stand about 25.7 degrees apart; w is half a ray's width, about 7.1
                // degrees, which leaves gaps of about 11.6.
                float a = i * MathF.Tau / rays, w = MathF.PI / rays * 0.55f;
                var ray = Shape.Polygon(new[] { c, c + Dir(a - w) * 256f, c + Dir(a + w) * 256f });
                // Alpha reaches 0 at radius 250, short of the ray's straight outer edge (about 254
                // from the centre at its middle), so the cut end does not show.
                p.Fill(ray, Platform.Paint.Radial(c, 250, new Color(1f, 0.97f, 0.78f, 0.95f), new Color(1f, 0.9f, 0.55f, 0f)));
            }
            p.Fill(Shape.Circle(c, 150), Platform.Paint.Radial(c, 150, new Color(1f, 1f, 0.9f, 0.8f), new Color(1f, 0.95f, 0.7f, 0f)));
        }),
        _ => null,
    };

    static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));
}
