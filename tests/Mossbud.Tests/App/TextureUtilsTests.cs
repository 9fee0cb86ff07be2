/*
 * Checks the texture helpers of TextureScaler and GameUtils: turning, cropping, scaling, copying,
 * painting and rendering a camera to a texture. The pixel tests build a small source whose colours
 * tell where each pixel came from, call one helper, then read single pixels back to see where they
 * landed. Row 0 is the bottom row throughout. The layer and camera tests need a world, so they
 * make a GameHarness first and dispose of it at the end, while the pure pixel tests run without
 * one.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class TextureUtilsTests
{
    /// <summary>
    /// Four different colours, so that a pixel found in a result names the one source pixel it came
    /// from.
    /// </summary>
    static readonly Color32 A = new(255, 0, 0, 255), B = new(0, 255, 0, 255), C = new(0, 0, 255, 255), D = new(255, 255, 0, 255);

    [Fact]
    public void RotateCW_turns_clockwise_with_rows_from_the_bottom()
    {
        // Source as seen:   C D      clockwise:   A C
        //                   A B                   B D
        var t = new Texture2D(2, 2);
        t.SetPixel(0, 0, A); t.SetPixel(1, 0, B); t.SetPixel(0, 1, C); t.SetPixel(1, 1, D);
        var r = TextureScaler.rotateCW(t);
        // With a source w wide, pixel (x, y) lands on (y, w - 1 - x). For w = 2, B at (1, 0) goes
        // to (0, 0) and C at (0, 1) goes to (1, 1).
        Assert.Equal(B, r.GetPixel(0, 0));
        Assert.Equal(D, r.GetPixel(1, 0));
        Assert.Equal(A, r.GetPixel(0, 1));
        Assert.Equal(C, r.GetPixel(1, 1));

        // A source that is not square shows that width and height change places, which the 2 x 2
        // case cannot.
        var wide = new Texture2D(2, 1);
        wide.SetPixel(0, 0, A); wide.SetPixel(1, 0, B);
        var tall = TextureScaler.rotateCW(wide);
        Assert.Equal((1, 2), (tall.Width, tall.Height));
        Assert.Equal(A, tall.GetPixel(0, 1));   // the left end goes to the top
        Assert.Equal(B, tall.GetPixel(0, 0));
    }

    /// <summary>
    /// The channels are bytes and wrap at 256, so in a wider texture column 383 reads as 127.
    /// </summary>
    static Texture2D Columns(int w, int h)
    {
        // Each pixel's red channel is its column, green its row.
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, new Color32((byte)(x % 256), (byte)(y % 256), 0, 255));
        return t;
    }

    [Fact]
    public void CropAndScale_cuts_the_centred_block_to_the_aspect()
    {
        var src = new Texture2D(400, 300);
        for (int y = 0; y < 300; y++) for (int x = 0; x < 400; x++)
            src.SetPixel(x, y, x >= 50 && x < 350 ? new Color32(200, 100, 50, 255) : new Color32(0, 0, 0, 255));
        // A square target from 400 x 300 keeps the full height and drops (400 - 300) / 2 = 50
        // columns on either side. Those columns are black, so a wrong origin would darken an edge
        // pixel and fail the check on all pixels.
        var result = TextureScaler.CropAndScale(src, 100, 100);
        Assert.Equal((100, 100), (result.Width, result.Height));
        // Only the centred 300 x 300 block (origin 50, 0) is in the result.
        Assert.All(result.RawPixels, p => Assert.Equal(new Color32(200, 100, 50, 255), p));
    }

    [Fact]
    public void Scale_cuts_the_left_and_right_quarters_and_flips()
    {
        var tex = Columns(512, 256);
        // The result is read from tex itself: scale changes the texture it is given, while scaled
        // below returns the result. Here the kept columns are 128 to 383, which is 256 columns for
        // 256 pixels, so none are blended.
        TextureScaler.scale(tex, 256, 256);
        Assert.Equal((256, 256), (tex.Width, tex.Height));
        Assert.Equal(128, tex.GetPixel(0, 10).R);          // column 128 of the source
        Assert.Equal((383 % 256), tex.GetPixel(255, 10).R);
        Assert.Equal(10, tex.GetPixel(0, 10).G);           // upright

        // The aspect does not change, so nothing is cut and the flips stand alone: the result's
        // (0, 0) is the source's (63, 63).
        var flipped = TextureScaler.scaled(Columns(64, 64), 64, 64, flipX: true, flipY: true, mode: FilterMode.Point);
        Assert.Equal(63, flipped.GetPixel(0, 0).R);
        Assert.Equal(63, flipped.GetPixel(0, 0).G);
    }

    [Fact]
    public void Resize_uses_nearest_pixels_and_leaves_the_source_on_point()
    {
        var src = Columns(4, 4);
        // Starts on another mode, so that finding Point afterwards proves the call itself changed
        // the source.
        src.FilterMode = FilterMode.Bilinear;
        var big = GameUtils.ResizeTexture(src, 8, 8);
        Assert.Equal(FilterMode.Point, src.FilterMode);
        Assert.Equal((8, 8), (big.Width, big.Height));
        // At twice the size, result column x takes source column x / 2 rounded down. Blending
        // would give two neighbours mixed values.
        Assert.Equal(new byte[] { 0, 0, 1, 1, 2, 2, 3, 3 }, Enumerable.Range(0, 8).Select(x => big.GetPixel(x, 0).R));
    }

    [Fact]
    public void Readable_copy_and_pixel_area()
    {
        var src = Columns(5, 5);
        src.Name = "photo";
        var copy = GameUtils.TextureToReadable(src);
        Assert.Equal("photo", copy.Name);
        Assert.Equal(src.RawPixels, copy.RawPixels);
        Assert.NotSame(src.RawPixels, copy.RawPixels);
        // The pixels alone: the same copy, with no texture made around them.
        var pixels = GameUtils.ReadablePixels(src);
        Assert.Equal(GameUtils.TextureToReadable(src).GetPixels32(), pixels);
        Assert.NotSame(src.RawPixels, pixels);

        int version = copy.Version;
        // The centre is cut down to whole pixels, (1, 2), not rounded to (2, 3). A reach of 1 then
        // covers x 0 to 2 and y 1 to 3, nine pixels, and the version goes up once for the whole
        // block.
        GameUtils.SetPixelArea(copy, 1.9f, 2.7f, Color.White, 1);
        Assert.Equal(version + 1, copy.Version);
        int white = copy.RawPixels.Count(p => p == new Color32(255, 255, 255, 255));
        Assert.Equal(9, white);
        Assert.Equal(new Color32(255, 255, 255, 255), copy.GetPixel(0, 1));
        Assert.Equal(new Color32(255, 255, 255, 255), copy.GetPixel(2, 3));
        GameUtils.SetPixelArea(copy, 0f, 0f, Color.White, 1);   // off the edge is skipped
    }

    [Fact]
    public void Culling_mask_of_layer_names()
    {
        using var h = new GameHarness();
        // Default is layer 0 and UI is layer 5: 1 + 32 = 33.
        Assert.Equal(33, GameUtils.GetCullingMask(new[] { "Default", "UI" }));
        // The misspelt name is not left out of the mask but sets bit 31. That is also what 1 << -1
        // gives in C#, where an int shift uses the low five bits of its count.
        Assert.Equal(1 | (1 << 31), GameUtils.GetCullingMask(new[] { "Default", "Defualt" }));
    }

    [Fact]
    public void RenderToTexture_restores_the_camera_and_checks_the_size()
    {
        using var h = new GameHarness();
        LayerMask.SetLayerName(9, "Slime");
        var cam = new GameObject("IconCamera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0f, 1f, 0f, 1f);
        // Bit 9, the Slime layer, is not in this mask, so a mask left behind by the render would
        // differ from it.
        cam.CullingMask = 0b1111;
        var tex = GameUtils.RenderToTexture(cam, 32, 16, new[] { "Slime" });
        Assert.Equal((32, 16), (tex.Width, tex.Height));
        Assert.All(tex.RawPixels, p => Assert.Equal(new Color32(0, 255, 0, 255), p));
        Assert.Equal(0b1111, cam.CullingMask);
        Assert.Null(cam.TargetTexture);
        Assert.Null(RenderTexture.Active);

        var wrong = new Texture2D(8, 8);
        // The size is checked against the texture passed in, 8 x 8 against 32 x 16. A texture of
        // the right size is drawn into and handed back as the same object, as the next check
        // shows.
        var ex = Assert.Throws<InvalidOperationException>(() => GameUtils.RenderToTexture(cam, 32, 16, null, wrong));
        Assert.Equal("resTx dimensions differ from specified width / height", ex.Message);
        Assert.Same(tex, GameUtils.RenderToTexture(cam, 32, 16, null, tex));
        LayerMask.Reset();
    }

    [Fact]
    public void CaptureFrame_is_screen_sized_and_opaque()
    {
        using var h = new GameHarness();
        Assert.Null(GameUtils.CaptureFrame());
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        // White with zero alpha comes out as black with full alpha, so the frame is opaque even
        // when the background is clear.
        go.AddComponent<Camera>().BackgroundColor = new Color(1, 1, 1, 0);
        h.Step();
        var frame = GameUtils.CaptureFrame()!;
        Assert.Equal((1080, 1920), (frame.Width, frame.Height));
        Assert.All(frame.RawPixels.Take(100), p => Assert.Equal(new Color32(0, 0, 0, 255), p));
        h.Step();
        Assert.Single(Camera.AllCameras);   // the copy is gone
    }
}
