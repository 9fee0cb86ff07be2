using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Mossbud.Platform;
using Mossbud.Platform.Raylib;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mossbud.Bench;

/// <summary>
/// The live slime's whole frame on the GPU: the step of the swiped slime with 1,000 decorations,
/// the upload of its changed mesh channels, the slime draw and the instanced decoration draws.
/// Needs a display: run under <c>xvfb-run -a</c>. Each call waits for the GPU to finish.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class SlimeFrameDeviceBench
{
    const int W = 540, H = 960;
    RaylibDevice device = null!;
    RenderTexture2D target;
    SlimeStepRig rig = null!;
    CameraPass pass;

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
        rig = new SlimeStepRig(true, 1000);

        var camPos = new Vector3(0, 0, -12);
        var view = Matrix4x4.Invert(Matrix4x4.CreateTranslation(camPos), out var inv) ? inv : Matrix4x4.Identity;
        float t = MathF.Tan(21f * MathF.PI / 180f), n = 0.3f, f = 1000f, aspect = W / (float)H;
        var proj = new Matrix4x4(1f / (aspect * t), 0, 0, 0, 0, 1f / t, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2f * f * n / (f - n), 0);
        pass = new CameraPass
        {
            View = view, Projection = proj, Viewport = new Mossbud.Platform.Rect(0, 0, W, H), Clear = CameraClearFlags.SolidColor,
            ClearColor = new Mossbud.Platform.Color(0.98f, 0.86f, 0.9f), CameraPosition = camPos,
            Lights = new LightSetup { Ambient = new Mossbud.Platform.Color(0.4f, 0.4f, 0.4f), HasDirectional = true, Direction = Vector3.Normalize(new Vector3(0.3f, -0.7f, 0.6f)), DirectionalColor = Mossbud.Platform.Color.White },
        };
        Draw();
    }

    void Draw()
    {
        var slime = rig.Slime;
        var batches = slime.SlimeChildren!.GetComponentsInChildren<InstancedMeshRenderer>();
        R.BeginTextureMode(target);
        device.BeginCamera(pass);
        device.DrawMesh(slime.mesh!, slime.SlimeMaterial!, Matrix4x4.Identity, DrawParams.Default);
        foreach (var b in batches)
            device.DrawMeshInstanced(b.Mesh!, b.SharedMaterial!, new ReadOnlySpan<Matrix4x4>(b.Instances, 0, b.Count), DrawParams.Default);
        device.EndCamera();
        R.EndTextureMode();
        glFinish();
    }

    [Benchmark(Description = "slime step with 1,000 decorations, mesh upload, slime and decoration draws")]
    public void Frame()
    {
        rig.Frame();
        Draw();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        rig.Dispose();
        device.Dispose();
        R.UnloadRenderTexture(target);
        R.CloseWindow();
    }
}
