using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Mossbud.Platform;

namespace Mossbud.Tests.Platform;

/// <summary>
/// The painter's pictures, pinned by the hashes of their pixels: how the rasterising is split into
/// bands and threads, and how the trimming finds its edges, must never change a pixel.
/// </summary>
public class PainterPixelsTests
{
    /// <summary>
    /// A picture of that size with a soft shadow past the canvas, a gradient fill and a stroke; with
    /// <paramref name="squashed"/> also a shape whose distance understates (the margin has to grow).
    /// </summary>
    static Painter Picture(int w, int h, bool squashed)
    {
        var p = new Painter(w, h);
        var c = new Vector2(w * 0.5f, h * 0.5f);
        var body = Shape.RoundedRect(new Rect(w * 0.1f, h * 0.15f, w * 0.8f, h * 0.7f), Math.Min(w, h) * 0.2f)
            .Or(Shape.Circle(c + new Vector2(0, h * 0.2f), Math.Min(w, h) * 0.3f));
        p.Shadow(body, 6 + w % 7, new Vector2(2, -5), new Color(0, 0, 0, 0.45f));
        p.Fill(body, Paint.Radial(c, Math.Max(w, h) * 0.6f, Color.White, new Color(0.9f, 0.4f, 0.6f)));
        p.Stroke(Shape.Star(c, Math.Min(w, h) * 0.3f, Math.Min(w, h) * 0.12f), 3, Color.Black);
        if (squashed)
        {
            // Half the true distance: its soft edge reaches twice as far as its bounds and reach promise.
            float radius = Math.Max(w, h) * 0.55f;
            var halo = new Shape(q => (Vector2.Distance(q, c) - radius) * 0.5f, new Rect(c.X - radius, c.Y - radius, 2 * radius, 2 * radius));
            p.Shadow(halo, 12, Vector2.Zero, new Color(0.2f, 0, 0.3f, 0.5f));
        }
        return p;
    }

    static string Hash(Color32[] pixels) => Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(pixels.AsSpan())))[..16];

    static string Describe(Sprite s)
    {
        var t = (Texture2D)s.Texture;
        var o = s.Overhang;
        return FormattableString.Invariant($"{t.Width}x{t.Height} {s.Rect.X},{s.Rect.Y} <{o.X}, {o.Y}, {o.Z}, {o.W}> {Hash(t.RawPixels)}");
    }

    [Theory]
    [InlineData(60, 40, false, "106x92 21,28 <21, 28, 25, 24> 55C15AFF9D06B672")]
    [InlineData(200, 150, false, "218x186 7,12 <7, 12, 11, 24> 95F79E6ECE8E1040")]
    [InlineData(1080, 300, false, "1080x319 0,0 <0, 0, 0, 19> B2F9CF1A9C2D7305")]
    [InlineData(40, 900, false, "96x900 26,0 <26, 0, 30, 0> CA8C5A0EEFFED43B")]
    [InlineData(300, 220, true, "468x468 84,124 <84, 124, 84, 124> C96EF42A7840EC8F")]
    [InlineData(5000, 20, false, "5000x65 0,26 <0, 26, 0, 19> 1978500A83CD139E")]
    public void Sprites_keep_their_pixels(int w, int h, bool squashed, string expected)
    {
        var s = Picture(w, h, squashed).MakeSprite("p", new Vector2(0.5f, 0.5f), default, 100f, "p");
        Assert.Equal(expected, Describe(s));
    }

    [Fact]
    public void A_picture_with_nothing_past_its_canvas_keeps_its_pixels()
    {
        // Nothing to trim: the rendered region is the texture.
        var p = new Painter(300, 200).Fill(Shape.RoundedRect(new Rect(0, 0, 300, 200), 0), Paint.Vertical(new Rect(0, 0, 300, 200), Color.White, new Color(0.2f, 0.3f, 0.9f)));
        var s = p.MakeSprite("p", new Vector2(0.5f, 0.5f), default, 100f, "p");
        Assert.Equal("302x202 1,1 <1, 1, 1, 1> 98D120F6F882C6C3", Describe(s));
    }

    [Theory]
    [InlineData(1, 1, 0, 0, "21x21 10,10 <10, 10, 10, 10> 51753690B361D930")]
    [InlineData(1, 40, 3, 0, "21x60 7,10 <7, 10, 13, 10> 36A6D27E7117293D")]
    [InlineData(50, 1, 0, 4, "70x21 10,6 <10, 6, 10, 14> 3F645123F8ECBE4D")]
    [InlineData(80, 60, 5, 5, "100x80 5,5 <5, 5, 15, 15> B2F497CF15F9C34D")]
    public void Edges_of_thin_canvases_and_one_sided_overhangs_keep_their_pixels(int w, int h, int dx, int dy, string expected)
    {
        // A shadow pushed off one side only; a canvas one pixel wide or high.
        var body = Shape.RoundedRect(new Rect(0, 0, w, h), 0);
        var p = new Painter(w, h).Shadow(body, 3, new Vector2(dx, dy), new Color(0, 0, 0, 0.5f)).Fill(body, new Color(0.9f, 0.6f, 0.2f));
        Assert.Equal(expected, Describe(p.MakeSprite("p", new Vector2(0.5f, 0.5f), default, 100f, "p")));
    }

    [Theory]
    [InlineData(1, 1, "3x3 1,1 <1, 1, 1, 1> 5B2BF5C73E6736AD")]
    [InlineData(1, 30, "3x30 1,0 <1, 0, 1, 0> 6DE259AA150380F2")]
    [InlineData(30, 1, "30x3 0,1 <0, 1, 0, 1> AB3754042079A8B7")]
    [InlineData(40, 30, "40x30 0,0 <0, 0, 0, 0> 0A86297DA726C1CD")]
    public void Pictures_inside_their_canvas_keep_their_pixels(int w, int h, string expected)
    {
        // Nothing reaches past the canvas: the margins are the canvas's own edge rows and columns.
        var p = new Painter(w, h).Fill(Shape.Circle(new Vector2(w * 0.5f, h * 0.5f), Math.Min(w, h) * 0.3f), new Color(0.2f, 0.5f, 0.9f, 0.8f));
        Assert.Equal(expected, Describe(p.MakeSprite("p", new Vector2(0.5f, 0.5f), default, 100f, "p")));
    }

    [Theory]
    [InlineData(1080, 64, "400C90BC6C49A7FD 6C211DC888B17516")]
    [InlineData(33, 300, "2801C589EFB01E93 17213421F105FFB6")]
    public void Textures_and_copies_over_a_backdrop_keep_their_pixels(int w, int h, string expected)
    {
        var under = Picture(w, h, false).ToTexture("under").RawPixels;
        var p = new Painter(w, h).Backdrop(under).Fill(Shape.Circle(new Vector2(w * 0.3f, h * 0.6f), h * 0.4f), new Color(0.1f, 0.7f, 0.3f, 0.6f));
        var raw = new Color32[w * h];
        p.CopyTo(raw);
        Assert.Equal(expected, Hash(under) + " " + Hash(raw));
    }
}
