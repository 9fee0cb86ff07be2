namespace Mossbud.Platform;

/// <summary>
/// A texture with its pixels on the CPU. Pixel (0, 0) is the bottom-left corner and rows go upwards;
/// <see cref="Apply"/> marks the pixels for upload.
/// </summary>
public partial class Texture2D : Texture
{
    int width, height;
    Color32[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    /// <summary>A texture whose pixels are <paramref name="pixels"/> itself, not a copy (rows from the bottom).</summary>
    public Texture2D(int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}", nameof(pixels));
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public override int Width => width;
    public override int Height => height;

    /// <summary>The pixels, row by row from the bottom (the live array: call <see cref="Apply"/> after changing it).</summary>
    public Color32[] RawPixels => pixels;

    public Color32 GetPixel(int x, int y) =>
        pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        pixels[y * width + x] = c;
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {source.Length}");
        Array.Copy(source, pixels, pixels.Length);
    }

    /// <summary>Changes the size, clearing the pixels.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        width = newWidth;
        height = newHeight;
        pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Marks the pixels as changed so the host uploads them before the next draw.</summary>
    public void Apply() => Version++;
}
