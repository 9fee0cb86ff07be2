namespace Mossbud.Platform;

/// <summary>
/// A texture with its pixels on the CPU. Pixel (0, 0) is the bottom-left corner and rows go upwards;
/// <see cref="Apply()"/> marks the pixels for upload. A texture made no longer readable
/// (<see cref="Apply(bool, bool)"/>) lets its pixels go once the host has uploaded them, so its
/// only copy is then the GPU's: reading or changing them after that throws.
/// </summary>
public partial class Texture2D : Texture
{
    int width, height;
    /// <summary>Null once uploaded when the texture is not readable.</summary>
    Color32[]? pixels;

    Color32[] Pixels => pixels ?? throw new InvalidOperationException($"The texture '{Name}' is not readable: its pixels went with its upload");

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
    public Color32[] RawPixels => Pixels;

    public Color32 GetPixel(int x, int y) =>
        Pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Pixels[y * width + x] = c;
    }

    public Color32[] GetPixels32() => (Color32[])Pixels.Clone();

    public void SetPixels32(Color32[] source)
    {
        if (source.Length != Pixels.Length) throw new ArgumentException($"Expected {Pixels.Length} pixels, got {source.Length}");
        Array.Copy(source, Pixels, Pixels.Length);
    }

    /// <summary>Changes the size, clearing the pixels.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        _ = Pixels;
        width = newWidth;
        height = newHeight;
        pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Marks the pixels as changed so the host uploads them before the next draw.</summary>
    public void Apply()
    {
        _ = Pixels;
        Version++;
    }

    /// <summary>
    /// Marks the pixels for upload; with <paramref name="makeNoLongerReadable"/> the texture keeps
    /// them only until the host has uploaded them (art that nothing reads back: the painter's sprites).
    /// </summary>
    /// <param name="updateMipmaps">Kept for callers of the usual signature; the hosts make no mipmaps.</param>
    public void Apply(bool updateMipmaps, bool makeNoLongerReadable)
    {
        Apply();
        if (makeNoLongerReadable) IsReadable = false;
    }

    /// <summary>False once the texture keeps its pixels only until they are uploaded.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>The pixels to upload; a texture that is not readable lets them go now, the GPU copy being made from them.</summary>
    internal Color32[] TakePixelsForUpload()
    {
        var p = Pixels;
        if (!IsReadable) pixels = null;
        return p;
    }
}
