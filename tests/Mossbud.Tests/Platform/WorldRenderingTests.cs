/*
 * Checks cameras, the world pass, meshes, materials, shaders, textures and particles by their
 * results, with no real graphics device. Tests that need a world create a GameHarness first,
 * because new game objects and cameras join the world it sets up. The draw-order tests then pass a
 * RecordingDevice to h.World.Renderer.Render, which turns each camera pass and draw into a line of
 * text, and compare those lines with the expected order. The mesh, texture and shader tests work
 * on plain data and call the types directly.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

/// <summary>Records what the world pass asks a device to do.</summary>
sealed class RecordingDevice : IGraphicsDevice, IWorldDevice
{
    /// <summary>
    /// Holds camera begins, draws and ends in call order. The 2D calls such as FillRect and
    /// DrawText add nothing, so a test can compare the whole list with the world pass alone.
    /// </summary>
    public readonly List<string> Log = new();
    public readonly List<(Mesh mesh, Material material, int instances)> Draws = new();
    /// <summary>The copies' colours of every instanced draw (empty when it had none).</summary>
    public readonly List<Color[]> InstanceColors = new();
    public int Width => 1080;
    public int Height => 1920;
    public void Clear(Color color) { }
    public void FillRect(Rect rect, Color color) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    public void DrawTexture(Texture texture, Rect uv, Rect dest, Color tint, float rotation = 0) { }
    /// <summary>
    /// A null target is logged as "screen" and a render texture as "rt", which is how the tests
    /// tell on-screen passes from off-screen ones. The clear mode prints by its enum name, as in
    /// "begin Depth screen".
    /// </summary>
    public void BeginCamera(in CameraPass pass) => Log.Add($"begin {pass.Clear} {(pass.Target is null ? "screen" : "rt")}");
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 model, in DrawParams p) { Draws.Add((mesh, material, 1)); Log.Add("draw " + material.Name); }
    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> models, ReadOnlySpan<Color> colors, in DrawParams p)
    {
        Draws.Add((mesh, material, models.Length));
        // A span cannot be kept in a field, so the colours are copied into an array. An array is
        // added even when there are no colours, so the list has one entry for each instanced draw.
        InstanceColors.Add(colors.ToArray());
        Log.Add($"instanced {material.Name} x{models.Length}");
    }
    public void EndCamera() => Log.Add("end");
    /// <summary>
    /// Answers false and leaves the destination alone: this device has no pixels to give back.
    /// </summary>
    public bool ReadPixels(RenderTexture source, Rect area, Texture2D dest, int destX, int destY) => false;
    public bool ReadScreen(Texture2D dest) => false;
}

public class WorldRenderingTests
{
    /// <summary>
    /// Needs a live harness, since the camera's game object joins its world. Size and field of view
    /// are both set whatever the projection, so one helper serves both kinds. The camera has no
    /// target texture and therefore draws to the screen until a test gives it one.
    /// </summary>
    static Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler)
    {
        var go = new GameObject("Cam");
        go.transform.Position = position;
        go.transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 5f;
        cam.FieldOfView = 50f;
        return cam;
    }

    /// <summary>
    /// Runs both projections straight and rotated, because an error in the rotation would not show
    /// with zero angles.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 20f, 35f, 10f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, -15f, 40f, 5f)]
    public void World_to_screen_and_back_round_trips(bool ortho, float ex, float ey, float ez)
    {
        using var h = new GameHarness();
        var cam = MakeCamera(ortho, new Vector3(1f, 2f, -10f), new Vector3(ex, ey, ez));
        // The points lie at different depths: with no rotation they are 10, 13 and 9 units in
        // front of the camera at z = -10. The screen point carries that depth in Z, and without it
        // the way back could not tell points on one ray apart.
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1.5f, -2f, 3f), new Vector3(-3f, 4f, -1f) })
        {
            var screen = cam.WorldToScreenPoint(p);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} -> {screen} -> {back}");
            var viewport = cam.WorldToViewportPoint(p);
            Assert.True(Vector3.Distance(p, cam.ViewportToWorldPoint(viewport)) < 1e-3f);
        }
    }

    [Fact]
    public void Orthographic_camera_maps_its_size_to_the_screen_edges()
    {
        using var h = new GameHarness();
        var cam = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        // 1080 x 1920: half height 5 units, half width 5 * 0.5625.
        var top = cam.WorldToScreenPoint(new Vector3(0, 5, 0));
        // Screen Y grows upwards: world y = 5 is the whole half height above the centre, so it
        // lands on 1920 and not on 0.
        Assert.Equal(1920f, top.Y, 2);
        Assert.Equal(540f, top.X, 2);
        // Z is the distance in front of the camera in world units: 0 - (-10) = 10.
        Assert.Equal(10f, top.Z, 3);
        // 5 * 1080 / 1920 = 2.8125 units is the half width, so this point sits on the right edge.
        var right = cam.WorldToScreenPoint(new Vector3(5f * 1080f / 1920f, 0, 0));
        Assert.Equal(1080f, right.X, 2);
        // A camera drawing into a texture measures its screen in that texture's pixels.
        cam.TargetTexture = new RenderTexture(200, 100);
        Assert.Equal(new Vector3(100, 50, 10), cam.WorldToScreenPoint(Vector3.Zero));
    }

    /// <summary>
    /// Objects are added in an order that differs from the expected one, so a pass that kept
    /// creation order would fail.
    /// </summary>
    [Fact]
    public void Pass_draws_opaque_by_queue_then_transparent_back_to_front_and_honours_the_mask()
    {
        using var h = new GameHarness();
        // Layer names are static state shared beyond this harness, which is why the test ends with
        // LayerMask.Reset.
        LayerMask.SetLayerName(8, "Hidden");
        var cam = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        // Sets every bit except bit 8, so objects on the default layer 0 pass and the one on layer
        // 8 is culled.
        cam.CullingMask = ~(1 << 8);
        var quad = Mesh.CreateQuad();
        void Add(string name, int queue, float z, int layer = 0)
        {
            var go = new GameObject(name) { Layer = layer };
            go.transform.Position = new Vector3(0, 0, z);
            go.AddComponent<MeshFilter>().SharedMesh = quad;
            var mat = new Material(Shader.Unlit) { Name = name, RenderQueue = queue };
            go.AddComponent<MeshRenderer>().SharedMaterial = mat;
        }
        // Both glass quads share queue 3000, so distance decides: glassFar is 18 units from the
        // camera and glassNear 11, and the farther one must go first to blend correctly. The
        // opaque pair goes by queue, 2000 before 2450.
        Add("glassNear", 3000, 1f);
        Add("opaqueLate", 2450, 5f);
        Add("glassFar", 3000, 8f);
        Add("opaque", 2000, 2f);
        Add("hidden", 2000, 0f, layer: 8);
        var dev = new RecordingDevice();
        h.World.Renderer.Render(dev);
        Assert.Equal(new[] { "begin SolidColor screen", "draw opaque", "draw opaqueLate", "draw glassFar", "draw glassNear", "end" }, dev.Log);
        LayerMask.Reset();
    }

    [Theory]
    [InlineData(1f, 1f, 0f, true)]     // opaque over the whole screen: only the off-screen camera draws
    [InlineData(0.99f, 1f, 0f, false)] // see-through colour
    [InlineData(1f, 0.5f, 0f, false)]  // a fading canvas group above it
    [InlineData(1f, 1f, 300f, false)]  // sliding in: part of the screen shows the world
    public void An_opaque_panel_over_the_whole_screen_skips_the_on_screen_cameras(float alpha, float groupAlpha, float slide, bool skipped)
    {
        using var h = new GameHarness();
        MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        // This camera has to draw in every case, since a panel covers the screen but not a texture
        // that something else may show.
        var offscreen = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        offscreen.TargetTexture = new RenderTexture(64, 64);
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            var screen = canvas.gameObject.AddChild("Screen", new RectTransform());
            // The group sits on the parent while the colour's alpha is on the backdrop, so the
            // renderer must look up the hierarchy: a solid colour under a group at 0.5 still lets
            // the world through.
            screen.AddComponent<CanvasGroup>().alpha = groupAlpha;
            var rt = (RectTransform)screen.transform;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            // With the anchors stretched to the parent, equal offsets move the panel without
            // resizing it. A slide of 300 leaves a strip 300 canvas units wide open at the left,
            // where the world is visible.
            rt.OffsetMin = new Vector2(slide, 0);
            rt.OffsetMax = new Vector2(slide, 0);
            var back = screen.AddChild("Backdrop", new RectTransform());
            var brt = (RectTransform)back.transform;
            brt.AnchorMin = Vector2.Zero;
            brt.AnchorMax = Vector2.One;
            brt.OffsetMin = brt.OffsetMax = Vector2.Zero;
            back.AddComponent<UiImage>().color = new Color(1f, 0.9f, 0.8f, alpha);
            back.AddComponent<CoversScreen>();
        });
        // The canvas gets two frames before the render, because the decision to skip depends on
        // the panel's laid-out rectangle.
        h.Step(2);
        var dev = new RecordingDevice();
        h.World.Renderer.Render(dev);
        // The off-screen pass comes first in both lists; only the screen pass drops out.
        var expected = skipped ? new[] { "begin SolidColor rt", "end" } : new[] { "begin SolidColor rt", "end", "begin SolidColor screen", "end" };
        Assert.Equal(expected, dev.Log);
    }

    /// <summary>
    /// Either alpha alone can hide a sprite: "hidden" has 0 on the renderer, "faded material" 0.001
    /// on the material. "faint" at 0.01 must still draw, so the cut lies between those two values.
    /// </summary>
    [Fact]
    public void A_sprite_drawn_without_alpha_is_left_out_unless_its_program_could_still_show_it()
    {
        using var h = new GameHarness();
        MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        var sprite = Sprite.Create(new Texture2D(4, 4), "dot");
        void Add(string name, float alpha, Material? material = null, float materialAlpha = 1f)
        {
            var mat = material ?? new Material(Shader.Sprite);
            mat.Name = name;
            mat.Color = new Color(1f, 1f, 1f, materialAlpha);
            // The material goes in through SharedMaterial, so the renderer uses this very object
            // and the log shows the name given to it above.
            new GameObject(name).AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SharedMaterial = mat; r.Color = new Color(1f, 1f, 1f, alpha); });
        }
        Add("hidden", 0f);
        Add("faded material", 1f, materialAlpha: 0.001f);
        Add("faint", 0.01f);
        Add("lit", 0f, new Material(Shader.Lit) { RenderQueue = RenderQueue.Transparent });   // its cut-off is the material's to set
        Add("depth", 0f, new Material(Shader.Unlit));                                          // opaque: it still writes depth
        var dev = new RecordingDevice();
        h.World.Renderer.Render(dev);
        // The names are sorted before comparing, so this checks which sprites are drawn and not
        // their order. The range l[5..] cuts off the five characters of "draw ".
        Assert.Equal(new[] { "depth", "faint", "lit" }, dev.Log.Where(l => l.StartsWith("draw ")).Select(l => l[5..]).Order());
    }

    [Fact]
    public void Overlays_of_a_stack_draw_after_their_base_clearing_only_depth()
    {
        using var h = new GameHarness();
        var baseCam = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        var overlay = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        // An overlay is drawn only as part of its base camera's stack. Three cameras therefore
        // give three passes, and the overlay has no pass of its own besides the stacked one.
        overlay.RenderType = CameraRenderType.Overlay;
        baseCam.Stack.Add(overlay);
        var offscreen = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        offscreen.TargetTexture = new RenderTexture(64, 64);
        // A high Depth would put this camera last among equals, yet it is expected first: cameras
        // with a target texture run before those on the screen.
        offscreen.Depth = 50;
        var dev = new RecordingDevice();
        h.World.Renderer.Render(dev);
        // The overlay's pass clears Depth alone, which keeps the colours the base camera drew
        // beneath it.
        Assert.Equal(new[] { "begin SolidColor rt", "end", "begin SolidColor screen", "end", "begin Depth screen", "end" }, dev.Log);
    }

    [Fact]
    public void Instanced_renderer_draws_all_copies_in_one_call_in_world_space()
    {
        using var h = new GameHarness();
        MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        var go = new GameObject("Field");
        // The instance matrices are relative to this transform, so each copy ends up 10 units
        // further along x than its own matrix says.
        go.transform.Position = new Vector3(10, 0, 0);
        var r = go.AddComponent<InstancedMeshRenderer>();
        r.Mesh = Mesh.CreateSphere();
        r.SharedMaterial = new Material(Shader.Lit) { Name = "pebble" };
        r.SetInstances(Enumerable.Range(0, 2000).Select(i => Matrix4x4.CreateTranslation(i, 0, 0)).ToArray());
        var dev = new RecordingDevice();
        h.World.Renderer.Render(dev);
        Assert.Contains("instanced pebble x2000", dev.Log);
        // Exactly one instanced draw was made, and it carried no colours because UseColors had not
        // been called yet.
        Assert.Empty(Assert.Single(dev.InstanceColors));
        // The last copy is at 10 + 1999, and the sphere's radius adds 0.5, giving 2009.5. Bounds
        // must take in the transform and all copies, not the mesh alone.
        Assert.Equal(10f + 1999f + 0.5f, r.Bounds.Max.X, 3);

        // Colours of their own, white until set, grow with the copies.
        r.UseColors();
        r.Colors![7] = new Color(1f, 0.5f, 0.25f);
        r.SetCapacity(2500);
        // Capacity is raised before Count, so there is room for 2100 copies. Only Count of them
        // are drawn: the device gets 2100 colours and not 2500.
        r.Count = 2100;
        h.World.Renderer.Render(dev);
        // The same device recorded both renders, so the newest colours are the last entry.
        var colors = dev.InstanceColors[^1];
        Assert.Equal(2100, colors.Length);
        Assert.Equal(new Color(1f, 0.5f, 0.25f), colors[7]);
        Assert.All(colors.Where((_, i) => i != 7), c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void Opaque_copies_sharing_mesh_and_material_are_instanced_together()
    {
        using var h = new GameHarness();
        MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        var pebble = Mesh.CreateSphere();
        var shared = new Material(Shader.Lit) { Name = "deco" };
        // Has the same shader as the shared material but is another object, so it must not join
        // that batch.
        var other = new Material(Shader.Lit) { Name = "other" };
        var root = new GameObject("Decorations");
        for (int i = 0; i < 12; i++)
        {
            var go = root.AddChild("Deco" + i);
            go.AddComponent<MeshFilter>().SharedMesh = pebble;
            // SharedMaterial matters here: reading Material would give a renderer a private copy,
            // and copies of a material cannot be grouped as one.
            go.AddComponent<MeshRenderer>().SharedMaterial = i == 5 ? other : shared;
        }
        var dev = new RecordingDevice();
        h.World.Renderer.Render(dev);
        Assert.Contains("instanced deco x11", dev.Log);
        Assert.Contains("draw other", dev.Log);
        // Eleven decorations go in one instanced call and the sixth, the only user of its
        // material, in a plain one: two calls for twelve objects.
        Assert.Equal(2, WorldRenderPass.LastDrawCalls);
    }

    [Fact]
    public void Mesh_tracks_changed_channels_and_recomputes_normals_and_bounds()
    {
        var grid = Mesh.CreateGrid(41, 41, 10f, 10f);
        // 41 x 41 vertices make 1681. They enclose 40 x 40 cells of two triangles, and three
        // indices each gives 9600.
        Assert.Equal(1681, grid.VertexCount);
        Assert.Equal(40 * 40 * 6, grid.Triangles.Length);
        // A flat sheet faces the viewer (-z).
        Assert.All(grid.Normals, n => Assert.True(Vector3.Distance(n, new Vector3(0, 0, -1)) < 1e-5f));
        Assert.Equal(new Vector3(10, 10, 0), grid.Bounds.Size);
        // Building the grid leaves changes pending; taking them here empties the set, so the next
        // check sees the vertex edit alone.
        grid.TakeChanges();
        var v = grid.Vertices;
        v[0].Z = -2f;
        // Assigning the array marks Positions and nothing else: normals are not recomputed until
        // RecalculateNormals is called.
        grid.Vertices = v;
        Assert.Equal(MeshChannels.Positions, grid.PendingChanges);
        grid.RecalculateNormals();
        // TakeChanges returns the pending channels and clears them, while PendingChanges only
        // looks. An uploader that took them twice would get None the second time.
        Assert.Equal(MeshChannels.Positions | MeshChannels.Normals, grid.TakeChanges());
        Assert.Equal(MeshChannels.None, grid.PendingChanges);
        // Indices must stay below the vertex count, here 1681, so 5000 is refused on assignment.
        Assert.Throws<ArgumentException>(() => grid.Triangles = new[] { 0, 1, 5000 });
        Assert.Throws<ArgumentException>(() => grid.Vertices = new Vector3[70000]);
    }

    [Fact]
    public void Reading_a_renderer_material_makes_a_private_copy()
    {
        using var h = new GameHarness();
        var shared = new Material(Shader.Lit) { Name = "Shared" };
        shared.SetColor("_Color", Color.Red);
        shared.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        shared.EnableKeyword("GLOW");
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        // Both slots hold the same material, which lets the test show that a private copy replaces
        // the first slot only.
        a.SharedMaterials = new Material?[] { shared, shared };
        b.SharedMaterial = shared;
        // Reading Material is what makes the copy and puts it in slot 0. Writes to it then leave
        // the shared material, slot 1 and the other renderer as they were.
        var own = a.Material!;
        own.Color = Color.Blue;
        Assert.NotSame(shared, own);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(new Vector2(0.5f, 0), own.MainTextureOffset);
        Assert.True(own.IsKeywordEnabled("GLOW"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Same(shared, a.SharedMaterials[1]);
        // A second read returns the copy already made; otherwise a change made through one read
        // would be lost at the next.
        Assert.Same(own, a.Material);
    }

    [Fact]
    public void Headless_render_texture_reads_back_the_camera_clear()
    {
        using var h = new GameHarness();
        var cam = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        cam.BackgroundColor = new Color(1f, 0f, 0.5f);
        var rt = new RenderTexture(8, 4);
        cam.TargetTexture = rt;
        cam.Render();
        // ReadPixels takes its source from this static property, so it must be set before the
        // read.
        RenderTexture.Active = rt;
        var tex = new Texture2D(8, 4);
        tex.ReadPixels(new Rect(0, 0, 8, 4), 0, 0);
        // 0.5 * 255 = 127.5, which rounds up to 128. Alpha was not given and comes out as 255.
        Assert.All(tex.RawPixels, p => Assert.Equal(new Color32(255, 0, 128, 255), p));
        // The area runs from x = 4 to 12 in a texture 8 wide. It is refused outright, not cut to
        // fit.
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.ReadPixels(new Rect(4, 0, 8, 4), 0, 0));
    }

    [Fact]
    public void Particle_bursts_repeat_their_cycles_and_particles_expire()
    {
        using var h = new GameHarness();
        var p = new GameObject("Fx").AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        // With no steady rate the burst is the only source, so counts move in steps of ten. Time
        // passes only through Simulate, as the harness is never stepped.
        p.RateOverTime = 0;
        p.Loop = false;
        p.Duration = 0.5f;
        p.StartLifetime = 0.5f;
        p.StartDelay = 0.2f;
        // Cycles fire at 0, 0.1 and 0.2 s of emitter time, which starts after the 0.2 s delay.
        p.Bursts.Add(new ParticleBurst(0f, 10, cycles: 3, interval: 0.1f));
        Assert.False(p.IsPlaying);
        p.Play();
        p.Simulate(0.1f);
        Assert.Equal(0, p.ParticleCount);          // still in the start delay
        // 0.25 s since Play less the 0.2 s delay is 0.05 s of emitter time, before the second
        // cycle.
        p.Simulate(0.15f);
        Assert.Equal(10, p.ParticleCount);         // the first cycle
        p.Simulate(0.2f);
        Assert.Equal(30, p.ParticleCount);         // all three cycles
        // Emitter time is now 0.6 s: past the 0.5 s duration, so emission is over, and the first
        // ten particles have outlived their 0.5 s.
        p.Simulate(0.35f);
        Assert.Equal(20, p.ParticleCount);
        Assert.True(p.IsPlaying);                  // the duration is over, particles still live
        Assert.False(p.IsEmitting);
        p.Simulate(0.3f);
        Assert.False(p.IsPlaying);                 // the last particle is gone
        p.Play();
        p.Simulate(0.45f);
        p.Simulate(0.6f);
        Assert.Equal(0, p.ParticleCount);          // everything outlived its lifetime
        p.Simulate(0.5f);
        Assert.False(p.IsPlaying);                 // a one-shot emitter ends after its duration
        p.Play();
        p.Emit(5);
        // Clearing removes live particles at once; without it the system would stay alive until
        // they expired, as seen above.
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void Texture_resize_point_and_bilinear()
    {
        var t = new Texture2D(2, 1);
        t.SetPixel(0, 0, new Color32(0, 0, 0, 255));
        t.SetPixel(1, 0, new Color32(255, 255, 255, 255));
        // Each target pixel takes the source pixel its centre falls in, so four pixels from two
        // repeat each one twice.
        var point = t.Resized(4, 1, FilterMode.Point);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, point.RawPixels.Select(p => p.R));
        // Pixel centres map to -0.25, 0.25, 0.75 and 1.25 in the source. The outer two clamp to
        // the edge pixels; the inner ones blend to 63.75 and 191.25, rounded to 64 and 191.
        var smooth = t.Resized(4, 1, FilterMode.Bilinear);
        Assert.Equal(new byte[] { 0, 64, 191, 255 }, smooth.RawPixels.Select(p => p.R));
    }

    [Fact]
    public void A_game_registers_its_own_shader_once_by_name_and_may_not_take_a_built_in_name()
    {
        var source = new ShaderSource("#version 330\n" + ShaderSource.LightingInclude + "\nvoid main() { }", ShaderUniform.ForFloat("glow", "_Glow", 0.5f));
        var first = Shader.Register("Test/Glow", RenderQueue.Transparent, source);
        // The name alone decides: the other queue and source are ignored, and the first
        // registration stays in force.
        Assert.Same(first, Shader.Register("Test/Glow", RenderQueue.Geometry, new ShaderSource("other")));
        Assert.Same(first, Shader.Find("Test/Glow"));
        Assert.Equal(RenderQueue.Transparent, first.RenderQueue);
        // A float uniform's default is stored in X of a vector, with the other components zero.
        Assert.Equal(new Vector4(0.5f, 0, 0, 0), Assert.Single(first.Source!.Uniforms).Default);
        Assert.Null(Shader.Lit.Source);
        Assert.Throws<ArgumentException>(() => Shader.Register(Shader.Lit.Name, RenderQueue.Geometry, source));
        // A material of the shader draws in the shader's queue.
        Assert.True(new Material(first).IsTransparent);
    }

    [Fact]
    public void A_shader_variant_holds_the_features_its_material_uses_defined_after_the_version_line()
    {
        var source = new ShaderSource("#version 330\nvoid main() { }",
            ShaderUniform.ForFloat("clarity", "_Clarity", 0f),
            ShaderUniform.ForColor("tintColor", "_Tint", new Color(1f, 1f, 1f, 0f)),
            ShaderUniform.ForFloat("glow", "_Glow", 0.5f))
        {
            // A feature's place in this list is its bit in the variant number. The optional third
            // argument picks the component that is tested: 3 is the tint's alpha, and without it
            // the first component is used.
            Features = [new ShaderFeature("CLEAR", "clarity"), new ShaderFeature("TINT", "tintColor", 3), new ShaderFeature("GLOW", "glow")],
        };
        var shader = Shader.Register("Test/Variants", RenderQueue.Geometry, source);
        var m = new Material(shader);
        // Unset properties take the uniforms' defaults: only the glow's is not zero.
        Assert.Equal(0b100, source.VariantOf(m));
        m.SetFloat("_Glow", 0f);
        m.SetFloat("_Clarity", 0.2f);
        m.SetColor("_Tint", new Color(1f, 0f, 0f, 0f));  // colour without alpha: no tint
        Assert.Equal(0b001, source.VariantOf(m));
        // Black still counts as a tint, because only alpha is looked at: bit 1 joins the clarity's
        // bit 0.
        m.SetColor("_Tint", new Color(0f, 0f, 0f, 0.3f));
        Assert.Equal(0b011, source.VariantOf(m));

        // With no bits set the very same string comes back, with no new text built.
        Assert.Same(source.Fragment, ShaderSource.Specialise(source.Fragment, 0, source.Features));
        // 0b101 selects the first and third features, and the point light define follows them.
        // GLSL wants #version before other code, so the defines go in after that line.
        Assert.Equal("#version 330\n#define CLEAR\n#define GLOW\n#define MOSSBUD_POINT_LIGHT\nvoid main() { }",
            ShaderSource.Specialise(source.Fragment, 0b101 | ShaderSource.PointLightVariant, source.Features));
        // Without a version line the defines open the text.
        Assert.Equal("#define TINT\nvoid main() { }", ShaderSource.Specialise("void main() { }", 0b010, source.Features));
        Assert.False(source.UsesLighting);
    }

    [Theory]
    [InlineData("CLEAR", "nothing", 0)]   // not a uniform of the program
    [InlineData("CLEAR", "clarity", 4)]   // a vec4 has four components
    [InlineData("TWO WORDS", "clarity", 0)]
    public void A_feature_that_cannot_be_compiled_is_refused(string define, string uniform, int component)
    {
        // The features are assigned inside the lambda, so an exception from setting them is caught
        // here. "TWO WORDS" is refused because a macro name ends at the space, which would define
        // TWO instead.
        Assert.Throws<ArgumentException>(() => new ShaderSource("void main() { }", ShaderUniform.ForFloat("clarity", "_Clarity", 0f))
        {
            Features = [new ShaderFeature(define, uniform, component)],
        });
    }
}
