using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// The colorize mode's soft round brush on the 256 by 256 working copy of the slime's texture. A
/// stroke starts small and light and grows while the finger keeps moving; a resting finger paints
/// nothing after its first frame. Each texel takes the paint as a shift of its own base colour, so
/// the jelly's shading stays visible under the paint.
/// </summary>
public sealed class ColorizeBrush
{
    public const float StartRadius = 10f, MaxRadius = 22f, StartStrength = 0.15f, MaxStrength = 0.5f;
    public const float RainbowStep = 0.02f;

    public float radius = MaxRadius;
    public float strength = 0.4f;

    /// <summary>Paint hue 0..1, saturation and value offsets -1..1.</summary>
    public float paintH, paintS, paintV;
    public bool isRainbow;

    /// <summary>
    /// Moves the brush for one frame of a touching finger: a new finger starts the stroke small, a
    /// finger that moved less than a pixel paints nothing, a moving one grows the brush. Answers
    /// whether this frame paints.
    /// </summary>
    public bool Advance(bool fingerDown, float movedPixels)
    {
        if (fingerDown)
        {
            radius = StartRadius;
            strength = StartStrength;
            return true;
        }
        if (movedPixels < 1f) return false;
        radius = Math.Clamp(radius * 1.01f, StartRadius, MaxRadius);
        strength = Math.Clamp(strength * 1.05f, StartStrength, MaxStrength);
        return true;
    }

    /// <summary>
    /// One stamp centred on texel (x, y): texels inside the radius move towards their paint colour by
    /// strength · u / r², u = r² − d² (the rim unchanged, the centre by the full strength), clipped at
    /// the texture's border. The rainbow paint then moves its hue on.
    /// </summary>
    public void Stamp(Color32[] pixels, int width, int height, HSV[] baseHsv, float defaultTextureHue, int x, int y)
    {
        int r = (int)radius;
        int i0 = Math.Max(0, x - r), i1 = Math.Min(width, x + r + 1);
        int j0 = Math.Max(0, y - r), j1 = Math.Min(height, y + r + 1);
        float r2 = r * r;
        for (int j = j0; j < j1; j++)
        {
            int dy = j - y;
            for (int i = i0; i < i1; i++)
            {
                int dx = i - x;
                float u = r2 - dx * dx - dy * dy;
                if (u < 0f || r2 <= 0f) continue;
                float w = strength * u / r2;
                if (w <= 0f) continue;
                int k = j * width + i;
                var b = baseHsv[k];
                // The remainder keeps the sign; the conversion wraps the hue into 0..1.
                float h = (b.h - defaultTextureHue + paintH) % 1f;
                var paint = Slimer.HsvToRgb(h, Math.Clamp(b.s + paintS, 0f, 1f), Math.Clamp(b.v + paintV, 0f, 1f));
                var c = pixels[k];
                float keep = 1f - w;
                pixels[k] = new Color32(
                    ToByte(w * paint.R * 255f + keep * c.R),
                    ToByte(w * paint.G * 255f + keep * c.G),
                    ToByte(w * paint.B * 255f + keep * c.B),
                    ToByte(w * paint.A * 255f + keep * c.A));
            }
        }
        if (isRainbow) paintH = (paintH + RainbowStep) % 1f;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    /// <summary>
    /// The base colours of the working copy from the slime's 512 by 512 table: texel (column j, row i)
    /// takes entry 1024·i + 2·j. Any other table size is refused.
    /// </summary>
    public static HSV[] BaseTable(HSV[] defaultHSVs, int size = 256)
    {
        if (defaultHSVs.Length != 512 * 512)
            throw new ArgumentException("defaultHSVs array size is not 512x512: " + defaultHSVs.Length);
        var table = new HSV[size * size];
        for (int i = 0; i < size; i++)
            for (int j = 0; j < size; j++)
                table[i * size + j] = defaultHSVs[1024 * i + 2 * j];
        return table;
    }

    /// <summary>The texel under a slime-local point, through the slime mesh's bounds.</summary>
    public static (int x, int y) TexelAt(float px, float py, Bounds meshBounds, int width, int height)
    {
        var min = meshBounds.Min;
        var size = meshBounds.Size;
        int x = (int)MathF.Round((px - min.X) * (width - 1) / size.X, MidpointRounding.ToEven);
        int y = (int)MathF.Round((py - min.Y) * (height - 1) / size.Y, MidpointRounding.ToEven);
        return (x, y);
    }
}
