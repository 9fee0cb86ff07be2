using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>Scaling with centred cropping and flips, crop-to-aspect, and quarter turns of textures.</summary>
public static class TextureScaler
{
    /// <summary>Scales <paramref name="tex"/> itself to <paramref name="width"/> × <paramref name="height"/>, cutting the overflowing sides equally.</summary>
    public static void scale(Texture2D tex, int width, int height, bool flipX = false, bool flipY = false, FilterMode mode = FilterMode.Trilinear)
    {
        var pixels = ScalePixels(tex, width, height, flipX, flipY, mode);
        tex.Reinitialize(width, height, tex.Format, true);
        Array.Copy(pixels, tex.RawPixels, pixels.Length);
        tex.Apply();
    }

    /// <summary>A new texture of <paramref name="width"/> × <paramref name="height"/> with the scaled picture of <paramref name="src"/>.</summary>
    public static Texture2D scaled(Texture2D src, int width, int height, bool flipX = false, bool flipY = false, FilterMode mode = FilterMode.Trilinear)
    {
        var result = new Texture2D(width, height, TextureFormat.ARGB32, true);
        Array.Copy(ScalePixels(src, width, height, flipX, flipY, mode), result.RawPixels, width * height);
        return result;
    }

    /// <summary>
    /// The shared scale: the source is drawn over the target with margins (m_x, m_y) cut off each
    /// side, as the aspect formula gives them, and sampled with the filter.
    /// </summary>
    static Color32[] ScalePixels(Texture2D src, int width, int height, bool flipX, bool flipY, FilterMode mode)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        src.FilterMode = mode;
        float aS = src.Width / (float)src.Height, aT = width / (float)height;
        float mx = 0f, my = 0f;
        if (aS > aT) mx = (aS - aT) / 2f * width;
        else my = (1f / aS - 1f / aT) / 2f * height;
        float drawW = width + 2f * mx, drawH = height + 2f * my;
        var result = new Color32[width * height];
        // Averaging over the source pixels a target pixel covers stands in for mipmaps when shrinking.
        float stepX = src.Width / drawW, stepY = src.Height / drawH;
        int taps = mode == FilterMode.Point ? 1 : Math.Clamp((int)MathF.Ceiling(MathF.Max(stepX, stepY)), 1, 8);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int ty = 0; ty < taps; ty++)
                    for (int tx = 0; tx < taps; tx++)
                    {
                        float px = x + (tx + 0.5f) / taps, py = y + (ty + 0.5f) / taps;
                        float u = (px + mx) / drawW, v = (py + my) / drawH;
                        if (flipX) u = 1f - u;
                        if (flipY) v = 1f - v;
                        Color c = mode == FilterMode.Point ? src.GetPixelPoint(u, v) : src.GetPixelBilinear(u, v);
                        r += c.R; g += c.G; b += c.B; a += c.A;
                    }
                float n = taps * taps;
                result[y * width + x] = new Color(r / n, g / n, b / n, a / n);
            }
        return result;
    }

    /// <summary>A new texture: the centre of <paramref name="tx"/> cut to the aspect of the size, then scaled to it.</summary>
    public static Texture2D CropAndScale(Texture2D tx, int width, int height)
    {
        float a = width / (float)height;
        float aS = tx.Width / (float)tx.Height;
        int cropW, cropH;
        if (aS < a)
        {
            cropW = tx.Width;
            cropH = Math.Clamp((int)Math.Round(tx.Width / a, MidpointRounding.ToEven), 1, tx.Height);
        }
        else
        {
            cropH = tx.Height;
            cropW = Math.Clamp((int)Math.Round(a * tx.Height, MidpointRounding.ToEven), 1, tx.Width);
        }
        int x0 = (tx.Width - cropW) / 2, y0 = (tx.Height - cropH) / 2;
        var crop = new Texture2D(cropW, cropH, TextureFormat.ARGB32, false);
        crop.SetPixels32(tx.GetPixels32(x0, y0, cropW, cropH));
        crop.Apply();
        scale(crop, width, height, false, false, FilterMode.Trilinear);
        return crop;
    }

    /// <summary>
    /// A new texture turned a quarter clockwise: with rows counted from the bottom, pixel (x, y) of
    /// the result is source pixel (source width - 1 - y, x).
    /// </summary>
    public static Texture2D rotateCW(Texture2D tex)
    {
        int w = tex.Width, h = tex.Height;
        var result = new Texture2D(h, w, tex.Format, false) { FilterMode = tex.FilterMode, WrapMode = tex.WrapMode };
        var src = tex.RawPixels;
        var dst = result.RawPixels;
        for (int y = 0; y < w; y++)
            for (int x = 0; x < h; x++)
                dst[y * h + x] = src[x * w + (w - 1 - y)];
        result.Apply();
        return result;
    }
}
