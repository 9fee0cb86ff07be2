namespace Mossbud.Platform;

public partial class Texture2D
{
    /// <summary>
    /// Gives every fully transparent pixel next to covered ones the average colour of those
    /// neighbours (its alpha stays 0), over a few rings, and the rest the average colour of the
    /// picture. Filtering then blends a cut-out's edge towards its own colour, not towards whatever
    /// colour transparent pixels happened to hold (black, for most image files), which shows as a
    /// dark fringe. Returns false (and changes nothing) when no pixel is fully transparent.
    /// </summary>
    public static bool BleedTransparentEdges(Span<Color32> px, int width, int height, int rings = 3)
    {
        if (px.Length < width * height) throw new ArgumentException("Fewer pixels than width × height", nameof(px));
        int n = width * height;
        bool any = false;
        long sr = 0, sg = 0, sb = 0, count = 0;
        for (int i = 0; i < n; i++)
        {
            var c = px[i];
            if (c.A == 0) { any = true; continue; }
            sr += c.R; sg += c.G; sb += c.B; count++;
        }
        if (!any || count == 0) return false;
        // 0: transparent, not yet filled; 1: has a colour (covered, or filled in an earlier ring).
        var done = new bool[n];
        for (int i = 0; i < n; i++) done[i] = px[i].A != 0;
        var ring = new List<(int index, Color32 color)>();
        for (int r = 0; r < rings; r++)
        {
            ring.Clear();
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (done[i]) continue;
                    int ar = 0, ag = 0, ab = 0, k = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= height) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if (xx < 0 || xx >= width || (dx == 0 && dy == 0)) continue;
                            int j = yy * width + xx;
                            if (!done[j]) continue;
                            var c = px[j];
                            ar += c.R; ag += c.G; ab += c.B; k++;
                        }
                    }
                    if (k > 0) ring.Add((i, new Color32((byte)(ar / k), (byte)(ag / k), (byte)(ab / k), 0)));
                }
            if (ring.Count == 0) break;
            foreach (var (i, c) in ring) { px[i] = c; done[i] = true; }
        }
        var mean = new Color32((byte)(sr / count), (byte)(sg / count), (byte)(sb / count), 0);
        for (int i = 0; i < n; i++) if (!done[i]) px[i] = mean;
        return true;
    }

    /// <summary>The colour at texture coordinates (0 to 1 from the bottom-left), blended between the four nearest pixels.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * width - 0.5f, y = v * height - 0.5f;
        if (WrapMode == TextureWrapMode.Repeat) { x = Wrap(x, width); y = Wrap(y, height); }
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color Px(int px, int py)
        {
            if (WrapMode == TextureWrapMode.Repeat) { px = ((px % width) + width) % width; py = ((py % height) + height) % height; }
            return GetPixel(px, py);
        }
        var a = Color.LerpUnclamped(Px(x0, y0), Px(x0 + 1, y0), fx);
        var b = Color.LerpUnclamped(Px(x0, y0 + 1), Px(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(a, b, fy);

        static float Wrap(float f, int n) => f - MathF.Floor(f / n) * n;
    }

    /// <summary>The colour of the pixel nearest to texture coordinates (0 to 1 from the bottom-left).</summary>
    public Color32 GetPixelPoint(float u, float v) =>
        GetPixel((int)MathF.Floor(u * width), (int)MathF.Floor(v * height));

    /// <summary>A new texture of another size, sampled with the point or bilinear filter.</summary>
    public Texture2D Resized(int newWidth, int newHeight, FilterMode filter)
    {
        var result = new Texture2D(newWidth, newHeight) { Name = Name, FilterMode = FilterMode, WrapMode = WrapMode };
        var dst = result.RawPixels;
        for (int y = 0; y < newHeight; y++)
        {
            float v = (y + 0.5f) / newHeight;
            for (int x = 0; x < newWidth; x++)
            {
                float u = (x + 0.5f) / newWidth;
                dst[y * newWidth + x] = filter == FilterMode.Point ? GetPixelPoint(u, v) : (Color32)GetPixelBilinear(u, v);
            }
        }
        result.Apply();
        return result;
    }

    /// <summary>Resizes this texture in place, keeping the picture (point or bilinear filter).</summary>
    public void Resize(int newWidth, int newHeight, FilterMode filter)
    {
        var r = Resized(newWidth, newHeight, filter);
        Reinitialize(newWidth, newHeight);
        Array.Copy(r.RawPixels, Pixels, Pixels.Length);
        Apply();
    }

    public Color32[] GetPixels32(int x, int y, int blockWidth, int blockHeight)
    {
        if (x < 0 || y < 0 || blockWidth <= 0 || blockHeight <= 0 || x + blockWidth > width || y + blockHeight > height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}, {blockWidth}, {blockHeight}) is outside the {width} by {height} texture");
        var result = new Color32[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            Array.Copy(Pixels, (y + row) * width + x, result, row * blockWidth, blockWidth);
        return result;
    }

    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, Color32[] block)
    {
        if (block.Length != blockWidth * blockHeight) throw new ArgumentException("The block has the wrong number of pixels");
        if (x < 0 || y < 0 || x + blockWidth > width || y + blockHeight > height)
            throw new ArgumentOutOfRangeException(nameof(x), "The block is outside the texture");
        for (int row = 0; row < blockHeight; row++)
            Array.Copy(block, row * blockWidth, Pixels, (y + row) * width + x, blockWidth);
    }

    /// <summary>
    /// Copies an area of <see cref="RenderTexture.Active"/> (or of the screen when none is active)
    /// into this texture at (<paramref name="destX"/>, <paramref name="destY"/>). Call <see cref="Apply"/> after.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var rt = RenderTexture.Active;
        int sx = (int)source.X, sy = (int)source.Y, sw = (int)source.Width, sh = (int)source.Height;
        if (sw <= 0 || sh <= 0 || destX < 0 || destY < 0 || destX + sw > width || destY + sh > height)
            throw new ArgumentOutOfRangeException(nameof(source), $"Reading {source} at ({destX}, {destY}) does not fit the {width} by {height} texture");
        if (rt is null)
        {
            var screen = new Texture2D(World.Current.Screen.Width, World.Current.Screen.Height);
            if (!ScreenCapture.ReadScreen(screen)) return;
            CopyBlock(screen.RawPixels, screen.Width, screen.Height, sx, sy, sw, sh, destX, destY);
            DropAlphaIfOpaqueFormat();
            return;
        }
        if (sx < 0 || sy < 0 || sx + sw > rt.Width || sy + sh > rt.Height)
            throw new ArgumentOutOfRangeException(nameof(source), $"Reading {source} is outside the {rt.Width} by {rt.Height} render texture");
        if (WorldGraphics.Device is not { } d || !d.ReadPixels(rt, source, this, destX, destY))
            CopyBlock(rt.CpuPixels, rt.Width, rt.Height, sx, sy, sw, sh, destX, destY);
        DropAlphaIfOpaqueFormat();
    }

    void CopyBlock(Color32[] src, int srcW, int srcH, int sx, int sy, int sw, int sh, int dx, int dy)
    {
        for (int row = 0; row < sh; row++)
        {
            int y = sy + row;
            if (y < 0 || y >= srcH) continue;
            for (int col = 0; col < sw; col++)
            {
                int x = sx + col;
                if (x < 0 || x >= srcW) continue;
                Pixels[(dy + row) * width + dx + col] = src[y * srcW + x];
            }
        }
    }

    /// <summary>Replaces the size and pixels with a PNG or JPG picture; false (and the texture unchanged) when it cannot be read.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            var img = ImageCodec.Decode(data);
            Reinitialize(img.Width, img.Height);
            Array.Copy(img.RawPixels, Pixels, Pixels.Length);
            Apply();
            return true;
        }
        catch (InvalidDataException ex)
        {
            if (World.HasCurrent) World.Current.Log.Error($"Could not read image for texture '{Name}': {ex.Message}");
            return false;
        }
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(this);

    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpg(this, quality);
}

/// <summary>Pictures of the frame.</summary>
public static class ScreenCapture
{
    /// <summary>Copies the frame drawn so far; the headless host gives the renderer's clear colour.</summary>
    internal static bool ReadScreen(Texture2D dest)
    {
        if (WorldGraphics.Device is { } d && d.ReadScreen(dest)) return true;
        Color32 c = World.Current.Renderer.ClearColor;
        Array.Fill(dest.RawPixels, c);
        return true;
    }

    /// <summary>A new screen-sized texture of the frame drawn so far (owned by the caller).</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var t = new Texture2D(World.Current.Screen.Width, World.Current.Screen.Height) { Name = "Screenshot" };
        ReadScreen(t);
        t.Apply();
        return t;
    }
}

/// <summary>How a texture's pixels are meant to be stored: with alpha (RGBA32, ARGB32) or without (RGB24, alpha reads as opaque).</summary>
public enum TextureFormat { RGBA32 = 4, ARGB32 = 5, RGB24 = 3 }

public partial class Texture2D
{
    /// <summary>A texture of a format, with or without a mipmap chain.</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height)
    {
        Format = format;
        MipChain = mipChain;
    }

    public TextureFormat Format { get; private set; } = TextureFormat.RGBA32;

    /// <summary>Whether the GPU copy is meant to carry mipmaps (a hint; the CPU pixels are one level).</summary>
    public bool MipChain { get; private set; }

    /// <summary>Changes the size and format, clearing the pixels.</summary>
    public void Reinitialize(int newWidth, int newHeight, TextureFormat format, bool mipChain)
    {
        Reinitialize(newWidth, newHeight);
        Format = format;
        MipChain = mipChain;
    }

    /// <summary>For a format without alpha, makes every pixel opaque (after a read or a copy).</summary>
    internal void DropAlphaIfOpaqueFormat()
    {
        if (Format != TextureFormat.RGB24) return;
        for (int i = 0; i < Pixels.Length; i++) Pixels[i].A = 255;
    }
}
