using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// Paints a slime's picture from its record, the way the live slime looks: its texture recoloured
/// to its body colour as the live slime recolours it, the finish of its material (a wet gloss, a
/// matte butter or clay, a fluffy cloud, a see-through clear jelly tinted by its colour), and its
/// decorations in their shapes and colours. Every picture of a slime (gallery icons, the quest's
/// target, the creator's result, the base buttons) is painted here, so they agree.
/// </summary>
public static class SlimeIcon
{
    public const int Size = 256;

    /// <summary>The material of a see-through slime.</summary>
    public const string ClearMaterial = "SlimeClear";
    /// <summary>The texture of a fluffy slime: its outline is soft and bumpy.</summary>
    public const string FluffTexture = "fluff";

    static readonly Color DefaultTint = new(1f, 0.6f, 0.74f);

    /// <summary>The picture on the gallery's soft background.</summary>
    public static Texture2D Paint(SlimeData data) => Paint(data, Size, false);

    /// <summary>The picture, <paramref name="size"/> pixels square; with <paramref name="cutOut"/> only the slime, on transparent pixels.</summary>
    public static Texture2D Paint(SlimeData data, int size, bool cutOut)
    {
        var mat = data.slimeMat1;
        Color tint = (mat?.color.ToColor() ?? DefaultTint).WithAlpha(1f);
        bool clear = mat?.name == ClearMaterial;
        string tx = mat?.mainTx ?? "";
        float smooth = mat is null ? 0.8f : Math.Clamp(MathF.Max(mat.smoothness, mat.smoothnessMetallic), 0f, 1f);
        bool fluffy = tx == FluffTexture;

        const int patternSize = 128;
        Color32[]? pattern = null;
        if (tx.Length > 0) pattern = (Color32[])SlimeAssets.PaintTexture(tx, patternSize).RawPixels.Clone();
        if (data.overrideTextureHue)
        {
            var body = data.textureOverrideColor.ToColor();
            if (pattern is not null) Slimer.RecolourPixels(pattern, body);
            else tint = (Slimer.TextureTint(tint, body) * 1.6f).WithAlpha(1f) * tint;
        }
        tint = tint.WithAlpha(1f);

        var icon = new Texture2D(size, size) { Name = "icon" };
        var px = icon.RawPixels;
        float scale = size / (float)Size;
        var centre = new Vector2(size / 2f, size / 2f - 10f * scale);
        float r = size * 0.42f;
        var bg = new Color(0.99f, 0.93f, 0.95f);
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.6f, 0.7f));
        var half = Vector3.Normalize(new Vector3(-0.35f, 0.55f, 1f));
        // A smoother surface has a tighter, brighter highlight; a matte one a broad, faint sheen.
        float specPower = 6f + 150f * smooth * smooth;
        float specAmount = 0.12f + 0.88f * smooth * smooth;
        float rimAmount = 0.1f + 0.3f * smooth;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = (p - centre) / r;
                // A drop resting on its base: round on top, flatter below.
                if (d.Y < 0f) d.Y *= 1.22f;
                float len = d.Length();
                float outline = 1.0f;
                if (fluffy)
                {
                    float a = MathF.Atan2(d.Y, d.X);
                    outline = 0.96f + 0.035f * MathF.Sin(a * 11f) + 0.02f * MathF.Sin(a * 23f + 1.3f);
                }
                Color c = cutOut ? new Color(1f, 1f, 1f, 0f) : Color.Lerp(bg, new Color(1f, 0.98f, 0.99f), y / (float)size);
                if (len < outline + 0.02f)
                {
                    float zz = MathF.Sqrt(MathF.Max(0f, 1f - MathF.Min(1f, len / outline) * MathF.Min(1f, len / outline)));
                    var uv = new Vector2(0.5f + d.X * 0.45f * (1.2f - 0.2f * zz), 0.5f + d.Y * 0.45f * (1.2f - 0.2f * zz));
                    Color baseCol = pattern is null ? tint : Sample(pattern, patternSize, uv) * tint;
                    var n = Vector3.Normalize(new Vector3(d.X, d.Y, zz + 0.001f));
                    float diff = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(n, light));
                    float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), specPower) * specAmount;
                    float rim = MathF.Pow(1f - zz, 3f) * rimAmount;
                    Color jelly;
                    if (clear)
                    {
                        // Seen through: the cloth under the jelly, bent at the slopes and tinted more where it is thick.
                        var under = Cloth(p + new Vector2(d.X, d.Y) * r * 0.25f * (1f - zz), scale);
                        var through = Color.Lerp(Color.White, baseCol, 0.45f + 0.55f * (1f - zz));
                        jelly = (under * through * (0.9f + 0.1f * diff)).WithAlpha(1f);
                    }
                    else jelly = (baseCol * diff).WithAlpha(1f);
                    jelly = Color.Lerp(jelly, Color.White, Math.Clamp(spec + rim, 0f, 1f));
                    float edge = Math.Clamp((outline + 0.02f - len) * r / 1.5f, 0f, 1f);
                    c = cutOut ? jelly.WithAlpha(edge) : Color.Lerp(c, jelly, edge);
                }
                px[y * size + x] = c;
            }

        // The decorations, in their shapes and colours, strewn over the front of the body.
        var decos = data.decoData ?? new List<DecoElementData?>();
        if (decos.Count > 0)
        {
            var painter = new Painter(size, size).Backdrop(px);
            var rng = new Random(StableSeed(data.slimeUUID ?? ""));
            foreach (var deco in decos)
            {
                if (deco?.childMaterials is not { Length: > 0 } mats) continue;
                int count = Math.Clamp(deco.childCount / 8, 6, 22);
                float s = (7f + 9f * Math.Clamp(deco.childScale, 0.1f, 1f)) * scale;
                for (int k = 0; k < count; k++)
                {
                    float a = (float)(rng.NextDouble() * Math.PI * 2), rr = (float)Math.Sqrt(rng.NextDouble()) * r * 0.72f;
                    var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.85f) * rr;
                    var m = mats[rng.Next(mats.Length)];
                    var cc = (m is null ? Color.White : m.color.ToColor()).WithAlpha(1f);
                    Piece(painter, deco.childObject ?? "", at, s, (float)(rng.NextDouble() * 360.0), cc);
                }
            }
            painter.CopyTo(px);
        }
        icon.Apply();
        return icon;
    }

    static readonly Color PieceShadow = new(0.25f, 0.12f, 0.3f, 0.28f);

    /// <summary>One decoration piece seen from the front: the shape of its mesh, shaded, with a small highlight.</summary>
    public static void Piece(Painter p, string mesh, Vector2 c, float r, float turn, Color col)
    {
        Shape shape = mesh switch
        {
            "Flower" => Petals(c, r, 5, turn),
            "Star" => Shape.Star(c, r * 1.15f, r * 0.5f, 5, 90 + turn),
            "Heart" => Shape.Heart(c, r * 1.6f),
            "Sprinkle" => Shape.Capsule(c + Dir(turn) * r, c - Dir(turn) * r, r * 0.32f),
            "Gem" => Shape.Regular(c, r, 6, turn),
            "Leaf" => Shape.Circle(c + Dir(turn + 90) * r * 0.45f, r * 0.8f).And(Shape.Circle(c - Dir(turn + 90) * r * 0.45f, r * 0.8f)),
            "Snowflake" => Shape.Star(c, r * 1.2f, r * 0.3f, 6, turn),
            "Butterfly" => Shape.Circle(c + new Vector2(-r * 0.5f, r * 0.3f), r * 0.55f).Or(Shape.Circle(c + new Vector2(r * 0.5f, r * 0.3f), r * 0.55f))
                .Or(Shape.Circle(c + new Vector2(-r * 0.4f, -r * 0.4f), r * 0.4f)).Or(Shape.Circle(c + new Vector2(r * 0.4f, -r * 0.4f), r * 0.4f)),
            "Letter" => Shape.RoundedRect(new Rect(c.X - r, c.Y - r, 2 * r, 2 * r), r * 0.35f),
            _ => Shape.Circle(c, r * 0.85f),
        };
        p.Shadow(shape, 3, new Vector2(0, -3), PieceShadow);
        // A light piece on a light body still shows: its edge is drawn a shade darker.
        p.Fill(shape.Inflate(1.2f), (col * 0.62f).WithAlpha(0.55f));
        p.Fill(shape, Platform.Paint.Radial(c + new Vector2(-r * 0.3f, r * 0.35f), r * 1.6f, Color.Lerp(col, Color.White, 0.45f), col));
        if (mesh == "Disc") p.Stroke(Shape.Circle(c, r * 0.55f), 2.5f, Color.Lerp(col, Color.White, 0.6f));
        p.Fill(Shape.Circle(c + new Vector2(-r * 0.32f, r * 0.32f), r * 0.18f), new Color(1, 1, 1, 0.7f));
    }

    static Vector2 Dir(float deg) => new(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));

    static Shape Petals(Vector2 c, float r, int n, float turn)
    {
        var s = Shape.Circle(c, r * 0.4f);
        for (int i = 0; i < n; i++) s = s.Or(Shape.Circle(c + Dir(turn + i * 360f / n) * r * 0.55f, r * 0.45f));
        return s;
    }

    /// <summary>The texture at a point, bilinear and wrapping (the painted textures repeat).</summary>
    static Color Sample(Color32[] px, int n, Vector2 uv)
    {
        float fx = uv.X * n - 0.5f, fy = uv.Y * n - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color At(int x, int y) => px[(((y % n) + n) % n) * n + ((x % n) + n) % n];
        return Color.Lerp(Color.Lerp(At(x0, y0), At(x0 + 1, y0), tx), Color.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx), ty);
    }

    /// <summary>The lilac gingham a clear slime rests on.</summary>
    static Color Cloth(Vector2 p, float scale)
    {
        float cell = 16f * scale;
        float bx = MathF.Abs((p.X / cell) % 1f - 0.5f) < 0.25f ? 1f : 0f;
        float by = MathF.Abs((p.Y / cell) % 1f - 0.5f) < 0.25f ? 1f : 0f;
        return Color.Lerp(new Color(1f, 0.985f, 0.99f), new Color(0.93f, 0.89f, 0.97f), (bx + by) * 0.5f);
    }

    /// <summary>A seed that is the same in every run (string hashes are not).</summary>
    static int StableSeed(string s)
    {
        int h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h;
    }
}
