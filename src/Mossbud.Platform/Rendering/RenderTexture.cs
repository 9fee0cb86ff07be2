namespace Mossbud.Platform;

/// <summary>
/// An image cameras draw into. The window host keeps a GPU copy; without one (the headless host)
/// the texture keeps CPU pixels that camera clears fill, so code that reads pixels back gets the
/// same sizes and a plain result.
/// </summary>
public sealed class RenderTexture : Texture
{
    static readonly List<RenderTexture> pool = new();

    static RenderTexture() => World.Created += _ => { pool.Clear(); Active = null; };

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size");
        if (width > 8192 || height > 8192) throw new ArgumentOutOfRangeException(nameof(width), "A render texture is at most 8192 pixels a side");
        Width = width;
        Height = height;
        Depth = depth;
        CpuPixels = new Color32[width * height];
    }

    public override int Width { get; }
    public override int Height { get; }
    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int Depth { get; }

    /// <summary>The pixels in the headless host (rows from the bottom).</summary>
    internal Color32[] CpuPixels { get; }

    internal void MarkDrawn() => Version++;

    /// <summary>The render texture pixel reads come from (null: the screen).</summary>
    public static RenderTexture? Active { get; set; }

    /// <summary>A render texture from the pool (return it with <see cref="ReleaseTemporary"/>).</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var t = pool[i];
            if (t.Width == width && t.Height == height && t.Depth == depth && !t.IsDestroyed)
            {
                pool.RemoveAt(i);
                return t;
            }
        }
        return new RenderTexture(width, height, depth) { Name = "TempBuffer" };
    }

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null || rt.IsDestroyed) return;
        if (Active == rt) Active = null;
        if (pool.Count >= 8) { pool[0].Release(); pool.RemoveAt(0); }
        pool.Add(rt);
    }

    internal static int PoolCount => pool.Count;
}
