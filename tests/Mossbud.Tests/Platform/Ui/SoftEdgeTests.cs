/*
 * Checks that soft shadows survive the way from painting to drawing. A Painter's shapes become
 * either a texture, which keeps the canvas size, or a sprite, which grows by an overhang around
 * its rect. MaxBorderAlpha then measures how opaque the outermost pixels are, and RecordingDevice
 * catches the triangles of a stepped world so that image corners can be compared with worked-out
 * positions. The last test covers the colours held by transparent pixels, which show as soon as a
 * texture is filtered.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform.Ui;

/// <summary>Shadows and glows reach their full blur; cut-out edges carry their own colour.</summary>
public class SoftEdgeTests
{
    /// <summary>
    /// Keeps just the triangle vertices of a world step; the other draw calls do nothing. Text
    /// measures as a size by size square whatever its length, so layout gets an answer without a
    /// font.
    /// </summary>
    sealed class RecordingDevice : IGraphicsDevice, IUiDevice
    {
        public readonly List<UiVertex> Vertices = new();
        public int Width => 1080;
        public int Height => 1920;
        public void Clear(Color color) { }
        public void FillRect(Rect rect, Color color) { }
        public void DrawText(string text, Vector2 position, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => new(size, size);
        public void DrawTexture(Texture texture, Rect uv, Rect dest, Color tint, float rotation = 0f) { }
        /// <summary>
        /// The vertices are copied out because a span cannot be stored in a field; batches from
        /// several calls end up in one list.
        /// </summary>
        public void DrawTriangles(Texture texture, ReadOnlySpan<UiVertex> vertices) { foreach (var v in vertices) Vertices.Add(v); }
        public void DrawTextRun(string text, Vector2 position, float size, bool bold, Color color, float rotation = 0f) { }
        public Vector2 MeasureTextRun(string text, float size, bool bold) => new(size, size);
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    /// <summary>The most opaque pixel on the texture's outer edge: a few 255ths is the tail of a fade, more is a cut.</summary>
    const int Faded = 6;

    /// <summary>
    /// Walks the two outer rows, then the two outer columns, and returns the highest alpha. Corners
    /// are read twice, which cannot change a maximum.
    /// </summary>
    static byte MaxBorderAlpha(Texture2D t)
    {
        byte max = 0;
        for (int x = 0; x < t.Width; x++) max = Math.Max(max, Math.Max(t.GetPixel(x, 0).A, t.GetPixel(x, t.Height - 1).A));
        for (int y = 0; y < t.Height; y++) max = Math.Max(max, Math.Max(t.GetPixel(0, y).A, t.GetPixel(t.Width - 1, y).A));
        return max;
    }

    [Fact]
    public void A_shadow_past_the_canvas_is_kept_in_the_sprite_and_fades_out_smoothly()
    {
        var p = new Painter(100, 100);
        var disc = Shape.Circle(new Vector2(50, 50), 44);
        // The shadow is painted first so that the disc covers it. Moved down by 6, its circle has
        // centre y 44 and radius 44, so it touches y 0 before any blur and the blur has to spill
        // below the canvas.
        p.Shadow(disc, 8, new Vector2(0, -6), Color.Black);
        p.Fill(disc, Color.White);

        // A texture keeps exactly the canvas (tiling art) and cuts the shadow at its edge...
        var cut = p.ToTexture("cut");
        Assert.Equal((100, 100), (cut.Width, cut.Height));
        Assert.True(MaxBorderAlpha(cut) > 60);

        // ...a sprite keeps all of it around the same 100 by 100 rect.
        var sprite = p.ToSprite("kept");
        var tex = (Texture2D)sprite.Texture;
        Assert.Equal(new Vector2(100, 100), sprite.Rect.Size);
        // Overhang holds left, bottom, right and top in X, Y, Z and W. The painter's y runs up, so
        // the offset of -6 makes Y the larger.
        Assert.True(sprite.Overhang.Y > sprite.Overhang.W, "the shadow falls downwards");
        Assert.True(MaxBorderAlpha(tex) <= Faded, $"nothing is cut at the texture's edge ({MaxBorderAlpha(tex)})");
        Assert.Equal(255, tex.GetPixel((int)sprite.Rect.X + 50, (int)sprite.Rect.Y + 50).A);

        // Below the disc the shadow falls off without a ring or step.
        int x = (int)sprite.Rect.X + 50;
        // Takes the pixels below the canvas under the disc's middle, from texture row 0 up to the
        // rect, so the array runs from the faint end towards the shape.
        var column = Enumerable.Range(0, (int)sprite.Rect.Y).Select(y => (int)tex.GetPixel(x, y).A).ToArray();
        for (int i = 1; i < column.Length; i++) Assert.True(column[i] >= column[i - 1], "the shadow darkens towards the shape");
        for (int i = 2; i < column.Length; i++) Assert.True(column[i] - column[i - 1] <= 30, "no hard step in the fade");
    }

    [Fact]
    public void Every_painted_sprite_of_the_game_ends_in_transparent_pixels()
    {
        using var h = new GameHarness();
        var names = UiArt.Icons.Select(n => "UI/Icons/" + n)
            .Concat(new[] { UiArt.Panel, UiArt.PanelShadow, UiArt.Button, UiArt.Pill, UiArt.Circle, UiArt.Glow, UiArt.Outline });
        foreach (var name in names)
            Assert.True(MaxBorderAlpha((Texture2D)UiArt.Get(name)!.Texture) <= Faded, $"{name} is cut at its edge ({MaxBorderAlpha((Texture2D)UiArt.Get(name)!.Texture)})");
        var more = new[] { "hand", "door", "frame", "knob", "parcel", "lid", "slime", "splat" }.Select(n => ("App/" + n, AppArt.Get(n)))
            .Concat(new[] { "coin_0", "coin_3", "credit", "petcoin", "energy", "info", "sparkle", "loader" }.Select(n => ("Profile/" + n, Mossbud.Profile.ProfileArt.Get(n))))
            .Concat(Mossbud.Gallery.GalleryArt.CategoryIcons.Select(n => { Mossbud.Gallery.GalleryArt.Register(h.World.Resources); return ("UI/" + n, h.World.Resources.Load<Sprite>("UI/" + n)!); }))
            .Concat(new[] { "Ball0", "Eyes", "Lock", "Glow", "JarBack", "JarFront" }.Select(n => { Mossbud.Minigames.Puffers.PuffersArt.Register(h.World.Resources); return ("Puffers/" + n, h.World.Resources.Load<Sprite>("Puffers/" + n)!); }));
        // The Select chains are lazy: their Register calls run during this loop, just before the
        // Load of the same name, so the harness must still be alive here.
        foreach (var (name, sprite) in more)
            Assert.True(MaxBorderAlpha((Texture2D)sprite.Texture) <= Faded, $"{name} is cut at its edge ({MaxBorderAlpha((Texture2D)sprite.Texture)})");
    }

    [Fact]
    public void An_image_draws_the_overhang_around_its_rect_at_the_same_scale()
    {
        using var h = new GameHarness();
        var p = new Painter(100, 50);
        p.Shadow(Shape.RoundedRect(new Rect(10, 10, 80, 30), 8), 6, new Vector2(0, -4), Color.Black);
        var sprite = p.ToSprite("pill", border: new Vector4(20, 20, 20, 20));
        UiImage simple = null!, sliced = null!;
        h.Scene("soft", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            simple = UiKit.Image(canvas.transform, "Simple", sprite, Color.White);
            simple.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(200, 100));
            sliced = UiKit.Image(canvas.transform, "Sliced", sprite, Color.White);
            sliced.type = UiImage.Type.Sliced;
            sliced.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(400, 100));
        });
        var device = new RecordingDevice();
        h.World.Step(1f / 30f, 1.0, device);
        // Gives the bounding box. Min and Max throw on an empty sequence, so an image that drew
        // nothing fails here.
        static (float x0, float x1, float y0, float y1) Span(IEnumerable<UiVertex> vs) =>
            (vs.Min(v => v.Position.X), vs.Max(v => v.Position.X), vs.Min(v => v.Position.Y), vs.Max(v => v.Position.Y));
        // x 540, half the canvas, separates the two images. The simple one is centred at 540 - 300
        // = 240 and 200 wide, so it spans 140 to 340; the sliced one is centred at 840 and 400
        // wide, so it starts at 640. Both are 100 high around y 960.
        var left = Span(device.Vertices.Where(v => v.Position.X < 540));
        var right = Span(device.Vertices.Where(v => v.Position.X > 540));
        var o = sprite.Overhang;
        // Simple: 200 by 100 for a 100 by 50 rect, so the overhang doubles; device y runs down.
        Assert.Equal(140 - 2 * o.X, left.x0, 2);
        Assert.Equal(340 + 2 * o.Z, left.x1, 2);
        Assert.Equal(960 + 50 + 2 * o.Y, left.y1, 2);
        // Sliced: the overhang keeps its pixel size, like the borders.
        Assert.Equal(640 - o.X, right.x0, 2);
        Assert.Equal(960 + 50 + o.Y, right.y1, 2);
        Assert.Equal(0f, device.Vertices.Min(v => v.Uv.X), 3);
        Assert.Equal(1f, device.Vertices.Max(v => v.Uv.Y), 3);
    }

    [Fact]
    public void Transparent_pixels_take_the_colour_of_the_art_beside_them()
    {
        var px = new Color32[6 * 6];
        for (int y = 2; y < 4; y++) for (int x = 2; x < 4; x++) px[y * 6 + x] = new Color32(250, 240, 10, 255);
        // The 2 by 2 art sits in the middle of 6 by 6, so its colour must travel two pixels to
        // reach the corners. Alpha has to stay as it was, hence the count of 4 opaque pixels.
        Assert.True(Texture2D.BleedTransparentEdges(px, 6, 6));
        Assert.All(px, c => Assert.Equal((250, 240, 10), (c.R, c.G, c.B)));
        Assert.Equal(4, px.Count(c => c.A == 255));

        var tex = new Texture2D(6, 6);
        px.CopyTo(tex.RawPixels, 0);
        // Half-way between the art and the empty pixel next to it: the art's colour at half alpha, no grey.
        var edge = tex.GetPixelBilinear(1.5f / 6f + 0.5f / 6f, 2.5f / 6f);
        // The sample's x of 2/6 is pixel position 2.0, midway between the centres of empty pixel 1
        // (1.5) and art pixel 2 (2.5). With black beside the art, red would drop to about 0.49
        // instead of 250/255 = 0.98.
        Assert.True(edge.R > 0.95f && edge.G > 0.9f && edge.A is > 0.3f and < 0.7f, edge.ToString());
        // An opaque image has nothing to fill, so the result is false.
        Assert.False(Texture2D.BleedTransparentEdges(new Color32[] { new(1, 2, 3, 255) }, 1, 1));
    }
}
