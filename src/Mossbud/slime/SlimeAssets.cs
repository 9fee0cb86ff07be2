using System.Numerics;
using System.Runtime.CompilerServices;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The resources that slime files name: jelly and decoration materials under "MaterialsURP/",
/// 512 by 512 painted textures under "Textures/" (half size under "Textures-Low/"), decoration
/// meshes under "Meshes/" and sounds under "Audio/". Textures are painted on first use.
/// </summary>
public static class SlimeAssets
{
    public const int TextureSize = 512;

    public static readonly string[] TextureNames =
        { "marble", "glitter", "stripes", "fruit", "dots", "galaxy", "swirl", "milk", "hearts", "butter", "fluff", "clay" };

    public static readonly string[] MeshNames =
        { "Bead", "Disc", "Star", "Heart", "Flower", "Sprinkle", "Gem", "Leaf", "Snowflake", "Butterfly", SlimeLetters.LetterMesh };

    public static readonly string[] MaterialNames = { "SlimeJelly", "SlimeClear", "DecoGloss", "DecoMatte", "DecoGlow" };

    public static readonly string[] AudioNames =
        { "slime_move", "squelch_start", "squelch_stop", "bubble", "squelch_soft", "squelch_crunch", "bubble_deep", "slime_pour" };

    public static void Register(ResourceRegistry r)
    {
        if (r.Contains(SlimeStorage.MATERIAL_URP + "SlimeJelly")) return;
        foreach (var name in MaterialNames) r.Register(SlimeStorage.MATERIAL_URP + name, CreateMaterial(name));
        var painted = new Dictionary<string, Lazy<Texture2D>>(StringComparer.Ordinal);
        foreach (var name in TextureNames)
        {
            var n = name;
            // Painted once, by whichever thread asks first (PaintAhead's worker or a load); a second asker waits for it.
            var full = painted[n] = new Lazy<Texture2D>(() => PaintTexture(n, TextureSize), LazyThreadSafetyMode.ExecutionAndPublication);
            r.RegisterFactory(SlimeStorage.TEXTURE_PATH + n, () => full.Value);
            r.RegisterFactory(SlimeStorage.TEXTURE_LOW_PATH + n, () => { var t = full.Value.Resized(TextureSize / 2, TextureSize / 2, FilterMode.Bilinear); t.Name = n; return t; });
        }
        painters.AddOrUpdate(r, painted);
        foreach (var name in MeshNames)
        {
            var n = name;
            r.RegisterFactory(SlimeStorage.MESH_PATH + n, () => CreateMesh(n));
        }
        foreach (var name in AudioNames)
        {
            var n = name;
            r.RegisterFactory(SlimeStorage.AUDIO_PATH + n, () => { var c = CreateClip(n); c.Name = n; return c; });
        }
    }

    static readonly ConditionalWeakTable<ResourceRegistry, Dictionary<string, Lazy<Texture2D>>> painters = new();

    /// <summary>
    /// Paints the named textures that are not painted yet on a pool thread, so a screen about to
    /// load them (a slime it will switch to) finds them ready instead of painting them in its
    /// opening frame. Names that are no painted texture are skipped. A load that comes first paints
    /// the texture itself, or waits for the worker that is painting it.
    /// </summary>
    public static Task PaintAhead(ResourceRegistry r, IEnumerable<string?> names)
    {
        if (!painters.TryGetValue(r, out var painted)) return Task.CompletedTask;
        var todo = new List<Lazy<Texture2D>>();
        foreach (var n in names)
            if (n is not null && painted.TryGetValue(n, out var t) && !t.IsValueCreated && !todo.Contains(t)) todo.Add(t);
        if (todo.Count == 0) return Task.CompletedTask;
        return Task.Run(() =>
        {
            // A texture that fails to paint fails again, with its error, where it is loaded.
            foreach (var t in todo)
                try { _ = t.Value; }
                catch (Exception) { }
        });
    }

    /// <summary>Whether the named texture has been painted in this registry.</summary>
    public static bool IsPainted(ResourceRegistry r, string name) =>
        painters.TryGetValue(r, out var painted) && painted.TryGetValue(name, out var t) && t.IsValueCreated;

    // ---------------------------------------------------------------- materials

    static Material CreateMaterial(string name)
    {
        Material m;
        switch (name)
        {
            case "SlimeJelly":
            case "SlimeClear":
                m = new Material(SlimeShader.Shader);
                m.SetColor(SlimeShader.TintColor, new Color(1f, 1f, 1f, 0f));
                m.SetColor(ShaderProperties.SpecColor, new Color(0.24f, 0.22f, 0.23f));
                m.SetFloat(SlimeShader.Fresnel, name == "SlimeClear" ? 1.1f : 0.6f);
                m.SetFloat(SlimeShader.Refraction, 0f);
                if (name == "SlimeClear") m.SetFloat(SlimeShader.Clarity, 1f);
                break;
            case "DecoGlow":
                m = new Material(Shader.Lit);
                m.SetColor(ShaderProperties.SpecColor, new Color(0.5f, 0.5f, 0.5f));
                m.EnableKeyword("_EMISSION");
                break;
            case "DecoMatte":
                m = new Material(Shader.Lit);
                m.SetColor(ShaderProperties.SpecColor, new Color(0.08f, 0.08f, 0.08f));
                break;
            default:
                m = new Material(Shader.Lit);
                m.SetColor(ShaderProperties.SpecColor, new Color(0.6f, 0.6f, 0.6f));
                break;
        }
        m.Name = name;
        m.SetFloat(ShaderProperties.Glossiness, 60f);
        return m;
    }

    // ---------------------------------------------------------------- sounds

    static AudioClip CreateClip(string name) => name switch
    {
        "slime_move" => SlimeSounds.MoveLoop(),
        "squelch_start" => SoundSynth.Squelch(1f, 3),
        "squelch_stop" => SoundSynth.Squelch(1.3f, 5),
        "bubble" => SoundSynth.Bubble(),
        "squelch_soft" => SoundSynth.Squelch(0.7f, 17),
        "squelch_crunch" => SoundSynth.Squelch(1.7f, 23),
        "bubble_deep" => SoundSynth.Bubble(0.6f),
        _ => SoundSynth.Squelch(0.8f, 11),
    };

    // ---------------------------------------------------------------- meshes

    /// <summary>A decoration mesh about one unit across, lying in the xy plane, front toward -z.</summary>
    public static Mesh CreateMesh(string name)
    {
        Mesh m = name switch
        {
            "Bead" => Mesh.CreateSphere(0.5f, 8, 12, name),
            "Disc" => Extrude(name, Outline(24, _ => 0.5f), 0.12f),
            "Star" => Extrude(name, Outline(10, i => i % 2 == 0 ? 0.5f : 0.22f), 0.12f),
            "Heart" => Extrude(name, HeartOutline(), 0.12f),
            "Flower" => Extrude(name, Outline(30, i => 0.3f + 0.2f * MathF.Abs(MathF.Cos(i * MathF.PI * 5f / 30f))), 0.1f),
            "Sprinkle" => Extrude(name, CapsuleOutline(0.5f, 0.11f), 0.1f),
            "Gem" => Extrude(name, Outline(6, _ => 0.5f), 0.25f),
            "Leaf" => Extrude(name, LeafOutline(), 0.06f),
            "Snowflake" => Extrude(name, Outline(24, i => i % 4 == 0 ? 0.5f : i % 2 == 0 ? 0.2f : 0.12f), 0.06f),
            // A rounded tile whose face carries a letter: the face maps the whole texture, the walls its clear border.
            SlimeLetters.LetterMesh => Extrude(name, Outline(32, i =>
            {
                float a = MathF.PI / 2f + i * MathF.PI * 2f / 32f;
                return 0.47f / MathF.Pow(MathF.Pow(MathF.Abs(MathF.Cos(a)), 5f) + MathF.Pow(MathF.Abs(MathF.Sin(a)), 5f), 0.2f);
            }), 0.16f),
            _ => Extrude(name, Outline(32, i => { float a = i * MathF.PI * 2f / 32f; return 0.18f + 0.32f * MathF.Pow(MathF.Abs(MathF.Cos(a)), 0.6f); }), 0.06f),
        };
        m.RecalculateBounds();
        return m;
    }

    static List<Vector2> Outline(int n, Func<int, float> radius)
    {
        var pts = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI * 2f / n;
            float r = radius(i);
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return pts;
    }

    static List<Vector2> HeartOutline()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 32; i++)
        {
            float t = i * MathF.PI * 2f / 32f;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts.Add(new Vector2(x, y + 2f) / 34f);
        }
        return pts;
    }

    static List<Vector2> CapsuleOutline(float half, float r)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 8; i++) { float a = -MathF.PI / 2f + i * MathF.PI / 8f; pts.Add(new Vector2(half - r + MathF.Cos(a) * r, MathF.Sin(a) * r)); }
        for (int i = 0; i <= 8; i++) { float a = MathF.PI / 2f + i * MathF.PI / 8f; pts.Add(new Vector2(-half + r + MathF.Cos(a) * r, MathF.Sin(a) * r)); }
        return pts;
    }

    static List<Vector2> LeafOutline()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 24; i++)
        {
            float t = i * MathF.PI * 2f / 24f;
            pts.Add(new Vector2(MathF.Sin(t) * 0.22f * (1f + 0.3f * MathF.Cos(t)), MathF.Cos(t) * 0.5f));
        }
        return pts;
    }

    /// <summary>
    /// A flat prism of a star-shaped outline: a front fan from the centre and the side walls, each
    /// face with its own vertices. A decoration lies on the slime facing the camera and is drawn from
    /// both sides, so the front fan also closes the back: a back fan would add a third of the
    /// triangles that no one sees.
    /// </summary>
    static Mesh Extrude(string name, List<Vector2> outline, float thickness)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        float h = thickness / 2f;
        int n = outline.Count;
        v.Add(new Vector3(0, 0, -h));
        foreach (var p in outline) v.Add(new Vector3(p.X, p.Y, -h));
        for (int i = 0; i < n; i++)
        {
            int a = 1 + i, b = 1 + (i + 1) % n;
            tris.Add(0); tris.Add(b); tris.Add(a);
        }
        int wallStart = v.Count;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            int s = v.Count;
            v.Add(new Vector3(p.X, p.Y, -h)); v.Add(new Vector3(q.X, q.Y, -h));
            v.Add(new Vector3(q.X, q.Y, h)); v.Add(new Vector3(p.X, p.Y, h));
            tris.Add(s); tris.Add(s + 1); tris.Add(s + 2);
            tris.Add(s); tris.Add(s + 2); tris.Add(s + 3);
        }
        var m = new Mesh(name);
        m.Vertices = v.ToArray();
        var uv = new Vector2[v.Count];
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(v[i].X + 0.5f, v[i].Y + 0.5f);
        m.UV = uv;
        m.Triangles = tris.ToArray();
        m.RecalculateNormals();
        // The side walls lean their normals toward the front face, like a rounded edge: a wall seen
        // edge-on on a tilted copy then shades like the face, not as a dark dotted rim.
        var normals = m.Normals;
        for (int i = wallStart; i < v.Count; i++)
            normals[i] = Vector3.Normalize(normals[i] * 0.35f + new Vector3(0, 0, -1f));
        m.Normals = normals;
        return m;
    }

    // ---------------------------------------------------------------- textures

    /// <summary>Paints one of the slime textures, opaque, <paramref name="size"/> pixels square and seamless where it matters.</summary>
    public static Texture2D PaintTexture(string name, int size)
    {
        Texture2D tex;
        switch (name)
        {
            case "fruit": tex = PaintFruit(size); break;
            case "dots": tex = PaintDots(size); break;
            case "hearts": tex = PaintHearts(size); break;
            default:
                tex = new Texture2D(size, size);
                var px = tex.RawPixels;
                // Each pixel is a function of its place alone, so rows go to whichever thread is free
                // (the saved slime's texture is painted while the loader waits for it).
                const int rows = 16;
                SharedLoop.For((size + rows - 1) / rows, band =>
                {
                    for (int y = band * rows; y < Math.Min(size, band * rows + rows); y++)
                        for (int x = 0; x < size; x++)
                            px[y * size + x] = Procedural(name, x / (float)size, y / (float)size, x, y);
                });
                break;
        }
        tex.Name = name;
        tex.Apply();
        return tex;
    }

    // The plain textures keep red >= green = blue, so every texel has the same hue (or none) and a
    // recolouring turns them all alike, with no stray hues from rounding.
    static Color Procedural(string name, float u, float v, int x, int y)
    {
        switch (name)
        {
            case "marble":
            {
                float n = Fbm(u * 4f, v * 4f, 5);
                float vein = MathF.Abs(MathF.Sin((u * 3f + v * 2f + n * 2.6f) * MathF.PI));
                float k = MathF.Pow(vein, 0.25f);
                return Color.Lerp(new Color(0.55f, 0.45f, 0.75f), new Color(0.97f, 0.95f, 1f), k);
            }
            case "glitter":
            {
                float h = Hash(x, y);
                var bas = Color.Lerp(new Color(0.75f, 0.62f, 0.9f), new Color(0.9f, 0.8f, 1f), Fbm(u * 6f, v * 6f, 3));
                if (h > 0.965f) return Color.Lerp(bas, Color.White, 0.9f);
                if (h > 0.93f) return Color.Lerp(bas, new Color(1f, 0.85f, 0.95f), 0.6f);
                return bas;
            }
            case "stripes":
            {
                float s = (u + v) * 6f + Fbm(u * 3f, v * 3f, 3) * 0.4f;
                int band = (int)MathF.Floor(s) % 4;
                if (band < 0) band += 4;
                float edge = MathF.Min(s - MathF.Floor(s), 1f - (s - MathF.Floor(s)));
                var c = band switch
                {
                    0 => new Color(1f, 0.55f, 0.62f),
                    1 => new Color(1f, 0.95f, 0.88f),
                    2 => new Color(0.55f, 0.82f, 0.98f),
                    _ => new Color(1f, 0.95f, 0.88f),
                };
                return Color.Lerp(c * 0.85f, c, Math.Clamp(edge * 12f, 0f, 1f)).WithAlpha(1f);
            }
            case "galaxy":
            {
                float n = Fbm(u * 3f + 7f, v * 3f, 6);
                var c = Color.Lerp(new Color(0.1f, 0.06f, 0.3f), new Color(0.55f, 0.2f, 0.7f), Math.Clamp(n * 1.4f - 0.2f, 0f, 1f));
                c = Color.Lerp(c, new Color(0.2f, 0.6f, 0.9f), Math.Clamp(Fbm(u * 5f, v * 5f + 3f, 4) - 0.45f, 0f, 1f) * 1.5f);
                if (Hash(x, y) > 0.992f) c = Color.White;
                return c.WithAlpha(1f);
            }
            case "swirl":
            {
                float dx = u - 0.5f, dy = v - 0.5f;
                float a = MathF.Atan2(dy, dx), r = MathF.Sqrt(dx * dx + dy * dy);
                float s = MathF.Sin(a * 3f + r * 18f + Fbm(u * 4f, v * 4f, 3) * 2f);
                return Color.Lerp(new Color(0.4f, 0.85f, 0.75f), new Color(0.98f, 1f, 0.85f), (s + 1f) / 2f);
            }
            case "butter":
            {
                // Whipped and smooth: broad creamy folds, hardly any grain.
                float fold = MathF.Sin((u * 2f + Fbm(u * 2f, v * 2f, 3) * 1.8f) * MathF.PI * 2f) * 0.5f + 0.5f;
                return Color.Lerp(new Color(0.88f, 0.86f, 0.86f), Color.White, 0.55f + 0.45f * fold);
            }
            case "fluff":
            {
                // Cotton: soft clumps with shaded hollows between them.
                float n = Fbm(u * 9f, v * 9f, 5);
                float clump = Math.Clamp((n - 0.32f) * 2.4f, 0f, 1f);
                return Color.Lerp(new Color(0.86f, 0.83f, 0.83f), Color.White, clump * clump * (3f - 2f * clump));
            }
            case "clay":
            {
                // Kneaded: fine grain and the faint streaks of being worked by hand.
                float grain = Hash(x, y) * 0.08f;
                float streak = MathF.Sin((v * 7f + Fbm(u * 3f, v * 3f, 4) * 2.2f) * MathF.PI) * 0.5f + 0.5f;
                float k = 0.78f + 0.14f * streak + grain;
                return new Color(k, k * 0.97f, k * 0.97f);
            }
            default:
            {
                float n = Fbm(u * 5f, v * 5f, 4);
                return Color.Lerp(new Color(0.86f, 0.84f, 0.84f), Color.White, n);
            }
        }
    }

    static Texture2D PaintFruit(int size)
    {
        var p = new Painter(size, size);
        var all = Shape.RoundedRect(new Rect(0, 0, size, size), 0);
        p.Fill(all, new Color(1f, 0.93f, 0.7f));
        var rng = new Random(7);
        var colors = new[] { new Color(1f, 0.62f, 0.1f), new Color(0.98f, 0.85f, 0.15f), new Color(0.55f, 0.82f, 0.2f), new Color(1f, 0.35f, 0.35f) };
        for (int k = 0; k < 22; k++)
        {
            var c = new Vector2(rng.Next(size), rng.Next(size));
            float r = size * (0.05f + 0.04f * (float)rng.NextDouble());
            var col = colors[k % colors.Length];
            p.Fill(Shape.Circle(c, r), (col * 0.8f).WithAlpha(1f));
            p.Fill(Shape.Circle(c, r * 0.86f), Color.Lerp(col, Color.White, 0.55f));
            for (int s = 0; s < 8; s++)
            {
                float a0 = s * MathF.PI / 4f + 0.12f, a1 = a0 + MathF.PI / 4f - 0.24f;
                var pts = new List<Vector2> { c + Dir(a0) * r * 0.12f, c + Dir(a0) * r * 0.78f, c + Dir((a0 + a1) / 2f) * r * 0.8f, c + Dir(a1) * r * 0.78f, c + Dir(a1) * r * 0.12f };
                p.Fill(Shape.Polygon(pts), col);
            }
        }
        return p.ToTexture("fruit");
    }

    static Texture2D PaintDots(int size)
    {
        var p = new Painter(size, size);
        p.Fill(Shape.RoundedRect(new Rect(0, 0, size, size), 0), new Color(0.62f, 0.86f, 1f));
        var colors = new[] { Color.White, new Color(1f, 0.72f, 0.85f), new Color(1f, 0.95f, 0.6f) };
        int step = size / 8;
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                var c = new Vector2(x * step + step * (0.5f + (y % 2) * 0.5f), y * step + step * 0.5f);
                p.Fill(Shape.Circle(c, step * 0.26f), colors[(x + y * 3) % 3]);
            }
        return p.ToTexture("dots");
    }

    static Texture2D PaintHearts(int size)
    {
        var p = new Painter(size, size);
        p.Fill(Shape.RoundedRect(new Rect(0, 0, size, size), 0), new Color(1f, 0.78f, 0.86f));
        int step = size / 6;
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++)
            {
                var c = new Vector2(x * step + step * (0.5f + (y % 2) * 0.5f), y * step + step * 0.5f);
                p.Fill(Shape.Heart(c, step * 0.5f), (x + y) % 2 == 0 ? new Color(1f, 0.4f, 0.6f) : Color.White);
            }
        return p.ToTexture("hearts");
    }

    static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Value noise, repeating every <paramref name="period"/> cells.</summary>
    static float Noise(float x, float y, int period)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float ux = fx * fx * (3 - 2 * fx), uy = fy * fy * (3 - 2 * fy);
        int Wrap(int a) => ((a % period) + period) % period;
        float a00 = Hash(Wrap(xi), Wrap(yi)), a10 = Hash(Wrap(xi + 1), Wrap(yi));
        float a01 = Hash(Wrap(xi), Wrap(yi + 1)), a11 = Hash(Wrap(xi + 1), Wrap(yi + 1));
        return a00 + (a10 - a00) * ux + (a01 - a00) * uy + (a00 - a10 - a01 + a11) * ux * uy;
    }

    static float Fbm(float x, float y, int octaves)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            float f = 1 << o;
            sum += amp * Noise(x * f, y * f, 256);
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
