using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>Paints a slime's gallery icon from its record: a glossy jelly drop in its colour and texture, strewn with its decorations.</summary>
public static class SlimeIcon
{
    public const int Size = 256;

    public static Texture2D Paint(SlimeData data)
    {
        var mat = data.slimeMat1;
        Color tint = mat?.color ?? new Color(1f, 0.6f, 0.74f);
        tint = tint.WithAlpha(1f);
        var tex = string.IsNullOrEmpty(mat?.mainTx) ? null : SlimeAssets.PaintTexture(mat!.mainTx, 128);
        var icon = new Texture2D(Size, Size) { Name = "icon" };
        var px = icon.RawPixels;
        var centre = new Vector2(Size / 2f, Size / 2f - 6f);
        float r = Size * 0.42f;
        var bg = new Color(0.99f, 0.93f, 0.95f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = (p - centre) / r;
                float len = d.Length();
                Color c = Color.Lerp(bg, new Color(1f, 0.98f, 0.99f), y / (float)Size);
                if (len < 1.02f)
                {
                    float zz = MathF.Sqrt(MathF.Max(0f, 1f - len * len));
                    var uv = new Vector2(0.5f + d.X * 0.45f * (1.2f - 0.2f * zz), 0.5f + d.Y * 0.45f * (1.2f - 0.2f * zz));
                    Color baseCol = tex is null ? tint : tex.GetPixelBilinear(uv.X, uv.Y) * tint;
                    var n = Vector3.Normalize(new Vector3(d.X, d.Y, zz + 0.001f));
                    float diff = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(n, Vector3.Normalize(new Vector3(-0.4f, 0.6f, 0.7f))));
                    float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, Vector3.Normalize(new Vector3(-0.35f, 0.55f, 1f)))), 60f);
                    float rim = MathF.Pow(1f - zz, 3f) * 0.35f;
                    var jelly = (baseCol * diff).WithAlpha(1f);
                    jelly = Color.Lerp(jelly, Color.White, Math.Clamp(spec * 0.9f + rim, 0f, 1f));
                    float edge = Math.Clamp((1.02f - len) * r / 1.5f, 0f, 1f);
                    c = Color.Lerp(c, jelly, edge);
                }
                px[y * Size + x] = c;
            }

        // The decorations: small flat shapes of their colours.
        var rng = new Random(StableSeed(data.slimeUUID ?? ""));
        foreach (var deco in data.decoData ?? new List<DecoElementData?>())
        {
            if (deco?.childMaterials is not { Length: > 0 } mats) continue;
            int count = Math.Clamp(deco.childCount / 8, 6, 28);
            for (int k = 0; k < count; k++)
            {
                float a = (float)(rng.NextDouble() * Math.PI * 2), rr = (float)Math.Sqrt(rng.NextDouble()) * r * 0.8f;
                var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
                var m = mats[rng.Next(mats.Length)];
                var cc = (m is null ? Color.White : m.color.ToColor()).WithAlpha(1f);
                float s = 4f + 10f * Math.Clamp(deco.childScale, 0.1f, 1f);
                Blob(px, at, s, cc);
            }
        }
        icon.Apply();
        return icon;
    }

    /// <summary>A seed that is the same in every run (string hashes are not).</summary>
    static int StableSeed(string s)
    {
        int h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h;
    }

    static void Blob(Color32[] px, Vector2 c, float s, Color col)
    {
        for (int y = (int)(c.Y - s - 1); y <= c.Y + s + 1; y++)
            for (int x = (int)(c.X - s - 1); x <= c.X + s + 1; x++)
            {
                if ((uint)x >= Size || (uint)y >= Size) continue;
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                float k = Math.Clamp(s - d, 0f, 1f);
                if (k <= 0f) continue;
                float hl = Math.Clamp(1f - Vector2.Distance(new Vector2(x, y), c + new Vector2(-s * 0.3f, s * 0.3f)) / (s * 0.5f), 0f, 1f);
                var shaded = Color.Lerp(col * 0.85f, Color.White, hl * 0.7f).WithAlpha(1f);
                px[y * Size + x] = Color.Lerp(px[y * Size + x], shaded, k);
            }
    }
}
