using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Mossbud.Platform;
using Mossbud.Platform.Raylib;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mossbud.Bench;

/// <summary>
/// The per-frame GPU cost of the world: a 1,681-vertex dynamic mesh whose positions and normals
/// change every frame, the same mesh unchanged (the draw alone), and 2,000 instances of a small
/// mesh. Needs a display: run under <c>xvfb-run -a</c>. Each call waits for the GPU to finish.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class WorldDeviceBench
{
    const int W = 540, H = 960;
    RaylibDevice device = null!;
    RenderTexture2D target;
    Mossbud.Platform.Mesh slime = null!;
    Mossbud.Platform.Mesh pebble = null!;
    Mossbud.Platform.Material slimeMaterial = null!, pebbleMaterial = null!;
    Matrix4x4[] instances = null!;
    Vector3[] rest = null!, moved = null!;
    CameraPass pass;
    int frame;

    [DllImport("libGL.so.1")] static extern void glFinish();

    [GlobalSetup]
    public void Setup()
    {
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetConfigFlags(ConfigFlags.HiddenWindow);
        R.InitWindow(W, H, "bench");
        target = R.LoadRenderTexture(W, H);
        device = new RaylibDevice(W, H);
        device.AttachScreen(target);

        slime = Mossbud.Platform.Mesh.CreateGrid(41, 41, 10f, 10f);
        slime.MarkDynamic();
        rest = (Vector3[])slime.Vertices.Clone();
        moved = new Vector3[rest.Length];
        slimeMaterial = new Mossbud.Platform.Material(Mossbud.Platform.Shader.Slime);
        pebble = Mossbud.Platform.Mesh.CreateSphere(0.5f, 6, 9);
        pebbleMaterial = new Mossbud.Platform.Material(Mossbud.Platform.Shader.Lit);
        var rng = new Random(1);
        instances = Enumerable.Range(0, 2000)
            .Select(_ => Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation((float)rng.NextDouble() * 16 - 8, -4f, (float)rng.NextDouble() * 20 - 5))
            .ToArray();

        var camPos = new Vector3(0, 3, -19);
        var view = Matrix4x4.Invert(Matrix4x4.CreateTranslation(camPos), out var inv) ? inv : Matrix4x4.Identity;
        float t = MathF.Tan(21f * MathF.PI / 180f), n = 0.3f, f = 1000f, aspect = W / (float)H;
        var proj = new Matrix4x4(1f / (aspect * t), 0, 0, 0, 0, 1f / t, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2f * f * n / (f - n), 0);
        pass = new CameraPass
        {
            View = view, Projection = proj, Viewport = new Mossbud.Platform.Rect(0, 0, W, H), Clear = CameraClearFlags.SolidColor,
            ClearColor = new Mossbud.Platform.Color(0.1f, 0.1f, 0.15f), CameraPosition = camPos,
            Lights = new LightSetup { Ambient = new Mossbud.Platform.Color(0.2f, 0.2f, 0.2f), HasDirectional = true, Direction = Vector3.Normalize(new Vector3(0.3f, -0.7f, 0.6f)), DirectionalColor = Mossbud.Platform.Color.White },
        };
        // First uploads happen outside the measurement.
        DrawFrame(() => { device.DrawMesh(slime, slimeMaterial, Matrix4x4.Identity, DrawParams.Default); device.DrawMeshInstanced(pebble, pebbleMaterial, instances, DrawParams.Default); });
    }

    void DrawFrame(Action draw)
    {
        R.BeginTextureMode(target);
        device.BeginCamera(pass);
        draw();
        device.EndCamera();
        R.EndTextureMode();
        glFinish();
    }

    [Benchmark(Description = "dynamic 1,681-vertex mesh: move, normals, upload, draw")]
    public void DynamicMeshUpload()
    {
        float ph = ++frame * 0.05f;
        for (int i = 0; i < rest.Length; i++)
        {
            var p = rest[i];
            moved[i] = new Vector3(p.X, p.Y, -1.5f + 0.2f * MathF.Sin(p.X + ph) * MathF.Cos(p.Y - ph));
        }
        slime.Vertices = moved;
        slime.RecalculateNormals();
        DrawFrame(() => device.DrawMesh(slime, slimeMaterial, Matrix4x4.Identity, DrawParams.Default));
    }

    [Benchmark(Description = "same mesh unchanged: draw only")]
    public void StaticMeshDraw() => DrawFrame(() => device.DrawMesh(slime, slimeMaterial, Matrix4x4.Identity, DrawParams.Default));

    [Benchmark(Description = "2,000 instances of a small mesh")]
    public void Instanced2000() => DrawFrame(() => device.DrawMeshInstanced(pebble, pebbleMaterial, instances, DrawParams.Default));

    [GlobalCleanup]
    public void Cleanup()
    {
        device.Dispose();
        R.UnloadRenderTexture(target);
        R.CloseWindow();
    }
}
