using System.Runtime.InteropServices;
using SkiaSharp;

namespace Mossbud.Platform;

/// <summary>
/// Draws a short text (a letter) into a square texture on the CPU, for text on world objects: the
/// glyphs white on clear, centred, with a clear margin so that the texture's border stays clear. The
/// machine's DejaVu Sans Bold is used when it is installed, else the drawing library's own face.
/// </summary>
public static class GlyphPainter
{
    static readonly string[] FontPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    [ProcessWide("the installed font does not change while the game runs")]
    static SKTypeface? face;
    static readonly object gate = new();

    static SKTypeface Face
    {
        get
        {
            lock (gate)
            {
                if (face is not null) return face;
                foreach (var p in FontPaths)
                    if (File.Exists(p) && SKTypeface.FromFile(p) is { } f) return face = f;
                return face = SKTypeface.Default;
            }
        }
    }

    /// <summary>A <paramref name="size"/>-pixel square texture with the text centred in white; its outer eighth stays clear.</summary>
    public static Texture2D Paint(string text, int size, string name = "glyph")
    {
        size = Math.Clamp(size, 8, 1024);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var buffer = new byte[size * size * 4];
        var handle = GCHandle.Alloc(buffer, GCHandleType.Pinned);
        try
        {
            using (var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), size * 4))
            {
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                float inner = size * 0.75f;
                using var font = new SKFont(Face, inner);
                using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
                if (!string.IsNullOrEmpty(text))
                {
                    float width = font.MeasureText(text, out var bounds);
                    float scale = Math.Min(1f, inner / Math.Max(1f, Math.Max(bounds.Width, bounds.Height)));
                    font.Size = inner * scale;
                    font.MeasureText(text, out bounds);
                    float x = (size - bounds.Width) / 2f - bounds.Left;
                    float y = (size - bounds.Height) / 2f - bounds.Top;
                    canvas.DrawText(text, x, y, SKTextAlign.Left, font, paint);
                }
                canvas.Flush();
            }
        }
        finally
        {
            handle.Free();
        }
        var tex = new Texture2D(size, size) { Name = name };
        var px = tex.RawPixels;
        // The library's rows run from the top; the texture's from the bottom.
        for (int y = 0; y < size; y++)
        {
            int src = (size - 1 - y) * size * 4, dst = y * size;
            for (int x = 0; x < size; x++, src += 4)
                px[dst + x] = new Color32(buffer[src], buffer[src + 1], buffer[src + 2], buffer[src + 3]);
        }
        tex.Apply();
        return tex;
    }
}
