/*
 * Builds a lit 3D scene entirely in code: Build sets the ambient light, camera and lamps, hands
 * each visible group to its own method, then adds the looping music. The pebbles and textures come
 * from formulas and fixed random seeds, so they are the same on each run. DemoOrbit moves the
 * point light, DemoSpin the star and DemoJelly the slime surface. These three compute their state
 * afresh from Time.TimeSinceStart, so a slow frame causes a jump but no drift.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Scenes.Demo;

/// <summary>
/// A showcase of the world renderer: a glossy jelly that wobbles every frame, a field of 2,000
/// instanced pebbles, sparkles, a sprite and soft music.
/// </summary>
static class WorldDemoScene
{
    public const string Name = "world-demo";

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.26f, 0.22f, 0.32f);

        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 42f;
        cam.BackgroundColor = new Color(0.16f, 0.12f, 0.22f);
        camObj.transform.Position = new Vector3(0f, 3.5f, -19f);
        camObj.transform.LookAt(new Vector3(0f, -0.5f, 0f));

        var sun = new GameObject("Directional Light");
        sun.transform.Rotation = Rotations.Euler(48f, -28f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(1f, 0.95f, 0.9f); l.Intensity = 0.95f; });

        var lamp = new GameObject("Point Light");
        lamp.transform.Position = new Vector3(3f, 3f, -4f);
        lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.55f, 0.75f); l.Intensity = 1.4f; l.Range = 14f; });
        lamp.AddComponent<DemoOrbit>(o => { o.radius = 4.5f; o.height = 3f; o.speed = 0.7f; });

        BuildGround();
        BuildPebbles();
        BuildSlime();
        BuildSparkles();
        BuildSprite();

        var music = new GameObject("Music");
        music.AddComponent<AudioSource>(s =>
        {
            s.Clip = App.MusicBank.Clip(App.MusicBank.MainTrack);
            s.Loop = true;
            s.Volume = 0.5f;
            s.PlayOnAwake = true;
        });
    }

    static void BuildGround()
    {
        var ground = new GameObject("Ground");
        // The quad is turned 90 degrees about X so that it lies flat. BuildPebbles repeats the
        // height of -4.6 as its own literal, so the two must change together or the pebbles float
        // or sink.
        ground.transform.Position = new Vector3(0f, -4.6f, 6f);
        ground.transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        ground.transform.LocalScale = new Vector3(40f, 40f, 1f);
        ground.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.CreateQuad("Ground"));
        var mat = new Material(Shader.Lit) { Name = "Ground" };
        mat.Color = new Color(0.3f, 0.42f, 0.36f);
        mat.SetColor(ShaderProperties.SpecColor, new Color(0.05f, 0.05f, 0.05f));
        ground.AddComponent<MeshRenderer>(r => r.SharedMaterial = mat);
    }

    static void BuildPebbles()
    {
        var pebble = Mesh.CreateSphere(0.5f, 6, 9, "Pebble");
        Color[] colours =
        {
            new(0.98f, 0.72f, 0.82f), new(0.7f, 0.86f, 1f), new(1f, 0.9f, 0.6f), new(0.72f, 0.95f, 0.78f),
        };
        // One seeded generator feeds all four colours, with four draws per pebble in the order x,
        // z, size, turn. Adding or reordering a draw moves the pebbles that follow.
        var rng = new Random(42);
        var field = new GameObject("Pebbles");
        for (int c = 0; c < colours.Length; c++)
        {
            var mat = new Material(Shader.Lit) { Name = "Pebble" + c };
            mat.Color = colours[c];
            mat.SetColor(ShaderProperties.SpecColor, new Color(0.5f, 0.5f, 0.5f));
            mat.SetFloat(ShaderProperties.Glossiness, 32f);
            var part = field.AddChild("Pebbles" + c);
            var r = part.AddComponent<InstancedMeshRenderer>();
            r.Mesh = pebble;
            r.SharedMaterial = mat;
            var m = new Matrix4x4[500];
            for (int i = 0; i < m.Length; i++)
            {
                float x = (float)(rng.NextDouble() * 2 - 1) * 11f;
                float z = (float)rng.NextDouble() * 22f - 5f;
                float s = 0.18f + (float)rng.NextDouble() * 0.3f;
                // System.Numerics transforms row vectors, so the product applies from left to
                // right: flatten, turn about Y, then move. The centre rises with the size, from
                // 0.054 above the ground at s = 0.18 to 0.144 at s = 0.48.
                m[i] = Matrix4x4.CreateScale(s, s * 0.7f, s) * Matrix4x4.CreateRotationY((float)rng.NextDouble() * 6.28f)
                     * Matrix4x4.CreateTranslation(x, -4.6f + s * 0.3f, z);
            }
            r.SetInstances(m);
        }
    }

    static void BuildSlime()
    {
        var slime = new GameObject("Slime");
        slime.transform.Position = new Vector3(0f, -0.6f, 0f);
        slime.transform.LocalScale = new Vector3(0.68f, 0.68f, 0.68f);
        var mesh = Mesh.CreateGrid(41, 41, 10f, 10f, "SlimeSurface");
        mesh.MarkDynamic();
        // A round jelly: vertex alpha falls through one half around the rim, cut out at 0.5.
        var colors = mesh.Colors;
        for (int i = 0; i < colors.Length; i++)
        {
            var p = mesh.Vertices[i];
            float r = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
            // Alpha is 1 up to radius 4.35, about 0.5 at 4.6 and 0 from 4.85 on; at 4.475 it is
            // 0.5 + 0.125 / 0.25 * 0.5 = 0.75. Its midpoint must match the Cutoff set below, or
            // the rim moves away from 4.6. DemoJelly leaves the colours alone, so the cut-out
            // travels with the vertices.
            colors[i] = new Color32(255, 255, 255, (byte)(Mathf.Clamp01(0.5f + (4.6f - r) / 0.25f * 0.5f) * 255));
        }
        mesh.Colors = colors;
        slime.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        var mat = new Material(SlimeShader.Shader) { Name = "Slime" };
        mat.MainTexture = MakeSlimeTexture();
        mat.Color = new Color(1f, 0.9f, 0.95f);
        mat.SetColor(SlimeShader.TintColor, new Color(1f, 0.55f, 0.75f, 0.45f));
        mat.SetColor(ShaderProperties.SpecColor, new Color(0.55f, 0.55f, 0.55f));
        mat.SetFloat(ShaderProperties.Glossiness, 40f);
        mat.SetFloat(ShaderProperties.Cutoff, 0.5f);
        mat.SetFloat(SlimeShader.Refraction, 0.05f);
        mat.SetFloat(SlimeShader.Fresnel, 0.9f);
        slime.AddComponent<MeshRenderer>(r => r.SharedMaterial = mat);
        slime.AddComponent<DemoJelly>();
    }

    /// <summary>A milky pink swirl with sprinkles.</summary>
    static Texture2D MakeSlimeTexture()
    {
        const int n = 256;
        var tex = new Texture2D(n, n) { Name = "SlimeTexture", WrapMode = TextureWrapMode.Repeat };
        var rng = new Random(7);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n;
                float swirl = 0.5f + 0.5f * MathF.Sin(u * 12f + MathF.Sin(v * 9f) * 2.2f) * MathF.Cos(v * 7f - u * 3f);
                var c = Color.Lerp(new Color(1f, 0.78f, 0.86f), new Color(1f, 0.93f, 0.95f), swirl);
                tex.SetPixel(x, y, c);
            }
        Color[] sprinkles = { new(0.4f, 0.75f, 1f), new(1f, 0.85f, 0.3f), new(0.55f, 0.9f, 0.6f), new(0.95f, 0.4f, 0.55f) };
        for (int i = 0; i < 140; i++)
        {
            int cx = rng.Next(n), cy = rng.Next(n);
            float ang = (float)rng.NextDouble() * MathF.PI;
            var col = sprinkles[rng.Next(sprinkles.Length)];
            // Stamps a bar 11 steps long (t) and 3 wide (w), turned by ang. Half a turn of range
            // is enough because the bar is symmetric about its centre.
            for (int t = -5; t <= 5; t++)
                for (int w = -1; w <= 1; w++)
                {
                    int px = cx + (int)MathF.Round(MathF.Cos(ang) * t - MathF.Sin(ang) * w);
                    int py = cy + (int)MathF.Round(MathF.Sin(ang) * t + MathF.Cos(ang) * w);
                    // The % operator keeps the sign of its left side, so n is added and the
                    // remainder taken again: -3 becomes 253 and 258 becomes 2. A sprinkle crossing
                    // one edge thus continues at the opposite one, which suits the Repeat wrap
                    // mode.
                    tex.SetPixel(((px % n) + n) % n, ((py % n) + n) % n, col);
                }
        }
        tex.Apply();
        return tex;
    }

    static void BuildSparkles()
    {
        var fx = new GameObject("Sparkles");
        fx.transform.Position = new Vector3(0f, 0.2f, -2.2f);
        fx.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = 28f;
            p.StartLifetime = 2.6f;
            p.LifetimeVariation = 0.4f;
            p.StartSpeed = 2.4f;
            p.SpeedVariation = 0.5f;
            p.StartSize = 0.42f;
            p.SizeVariation = 0.5f;
            p.ConeAngle = 38f;
            p.ShapeRadius = 2.2f;
            p.Gravity = new Vector3(0f, -0.6f, 0f);
            p.StartColor = new Color(1f, 0.92f, 0.55f);
            p.StartColor2 = new Color(1f, 0.6f, 0.85f);
            p.SizeOverLifetime = new[] { 0.3f, 1f, 0.8f, 0f };
            p.ColorOverLifetime = new[] { new Color(1, 1, 1, 0), Color.White, new Color(1, 1, 1, 0.8f), new Color(1, 1, 1, 0) };
            p.SpinSpeed = 90f;
            p.Duration = 2f;
            p.Bursts.Add(new ParticleBurst(0f, 30, 2, 0.25f));
            // Comes last so that the rates, curves and burst above are already set when the system
            // is warmed up.
            p.WarmUp(1.5f);
        });
    }

    static void BuildSprite()
    {
        const int n = 128;
        var tex = new Texture2D(n, n) { Name = "Star" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                // The quarter turn points one tip towards row 0. The edge below runs from 0.55 in
                // the notches to 0.87 at the tips; the base of its power stays in 0..1, so it
                // cannot yield NaN.
                float r = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx) + MathF.PI / 2;
                // A rounded five-pointed star.
                float edge = 0.55f + 0.32f * MathF.Pow(0.5f + 0.5f * MathF.Cos(a * 5f), 2.2f);
                // Alpha climbs from 0 on the outline to 1 at 0.025 inside it, about 1.6 pixels,
                // which smooths the border.
                float alpha = Mathf.Clamp01((edge - r) * 40f);
                var c = Color.Lerp(new Color(1f, 0.97f, 0.7f), new Color(1f, 0.75f, 0.3f), r / edge);
                tex.SetPixel(x, y, new Color(c.R, c.G, c.B, alpha));
            }
        tex.Apply();
        var star = new GameObject("Star");
        star.transform.Position = new Vector3(-2.4f, 5.6f, -1f);
        star.AddComponent<SpriteRenderer>(s => { s.Sprite = Sprite.Create(tex, "Star", pixelsPerUnit: 80f); s.SortingOrder = 5; });
        star.AddComponent<DemoSpin>();
    }
}

/// <summary>Wobbles the demo jelly: a dome with travelling ripples, normals recomputed every frame.</summary>
sealed class DemoJelly : Component
{
    Mesh? mesh;
    Vector3[] rest = Array.Empty<Vector3>();
    Vector3[] pos = Array.Empty<Vector3>();

    protected override void Start()
    {
        mesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null) return;
        // Cloned because Update assigns new vertices to this same mesh. Each frame must deform the
        // flat grid, not the previous result, or the distortion would add up.
        rest = (Vector3[])mesh.Vertices.Clone();
        pos = new Vector3[rest.Length];
    }

    protected override void Update()
    {
        if (mesh is null) return;
        float t = Time.TimeSinceStart;
        for (int i = 0; i < rest.Length; i++)
        {
            var p = rest[i];
            // Squared distance over 5 squared, 5 being half the grid's side: 0 at the centre, 1 at
            // the middle of a side, 2 in a corner.
            float r2 = (p.X * p.X + p.Y * p.Y) / 25f;
            // The test keeps the base positive, since a negative base with exponent 0.8 gives NaN
            // and the grid's corners would hit that. The dome bulges towards -Z, where the camera
            // stands, by 2.2 at the centre and about 0.49 at radius 4.6, before squash.
            float dome = r2 < 1f ? -2.2f * MathF.Pow(1f - r2, 0.8f) : 0f;
            float edge = MathF.Max(0f, 1f - r2);
            float ripple = 0.22f * MathF.Sin(p.X * 1.3f + t * 2.1f) * MathF.Cos(p.Y * 1.1f - t * 1.7f) * edge;
            float squash = 0.08f * MathF.Sin(t * 3f);
            // The edge factor fades the ripple and the sideways squash to nothing at radius 5. X
            // widens while Y narrows by the same share, at most 8 percent.
            pos[i] = new Vector3(p.X * (1f + squash * edge), p.Y * (1f - squash * edge), dome * (1f + squash) + ripple);
        }
        mesh.Vertices = pos;
        // Normals and bounds are derived from the vertices, so both steps follow the assignment.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        transform.LocalRotation = Rotations.Euler(-18f + 4f * MathF.Sin(t * 0.6f), 8f * MathF.Sin(t * 0.4f), 0f);
    }
}

/// <summary>
/// Moves its object round a flat ellipse centred on (0, height, -3), half as deep in Z as it is
/// wide in X, replacing any position set before. With the lamp's radius of 4.5 and speed of 0.7, z
/// runs from -5.25 to -0.75 and a lap takes about 9 seconds.
/// </summary>
sealed class DemoOrbit : Component
{
    public float radius = 4f, height = 3f, speed = 1f;

    protected override void Update()
    {
        float a = Time.TimeSinceStart * speed;
        transform.Position = new Vector3(MathF.Cos(a) * radius, height, -3f + MathF.Sin(a) * radius * 0.5f);
    }
}

/// <summary>
/// Turns its object 25 degrees a second, a full turn in 14.4 seconds, and pulses its X and Y scale
/// between 0.92 and 1.08. Both are assigned outright, so a rotation or scale set elsewhere is lost
/// at the next Update.
/// </summary>
sealed class DemoSpin : Component
{
    protected override void Update()
    {
        float t = Time.TimeSinceStart;
        transform.LocalRotation = Rotations.Euler(0f, 0f, t * 25f);
        float s = 1f + 0.08f * MathF.Sin(t * 4f);
        transform.LocalScale = new Vector3(s, s, 1f);
    }
}
