using System.Numerics;
using System.Runtime.InteropServices;
using Mossbud.Platform;
using Mossbud.Platform.Raylib;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mossbud.Bench;

/// <summary>
/// A hidden Raylib window with a render target and the game's device, and a perspective camera
/// pass looking along +z, for benchmarks that measure GPU work. Each drawn frame waits for the GPU.
/// </summary>
sealed class GpuBenchWindow : IDisposable
{
    public const int W = 540, H = 960;
    readonly RenderTexture2D target;

    [DllImport("libGL.so.1")] static extern void glFinish();

    public GpuBenchWindow(Vector3 cameraPosition, Mossbud.Platform.Color clear, Mossbud.Platform.Color ambient)
    {
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetConfigFlags(ConfigFlags.HiddenWindow);
        R.InitWindow(W, H, "bench");
        target = R.LoadRenderTexture(W, H);
        Device = new RaylibDevice(W, H);
        Device.AttachScreen(target);

        var view = Matrix4x4.Invert(Matrix4x4.CreateTranslation(cameraPosition), out var inv) ? inv : Matrix4x4.Identity;
        float t = MathF.Tan(21f * MathF.PI / 180f), n = 0.3f, f = 1000f, aspect = W / (float)H;
        var proj = new Matrix4x4(1f / (aspect * t), 0, 0, 0, 0, 1f / t, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2f * f * n / (f - n), 0);
        Pass = new CameraPass
        {
            View = view, Projection = proj, Viewport = new Mossbud.Platform.Rect(0, 0, W, H), Clear = CameraClearFlags.SolidColor,
            ClearColor = clear, CameraPosition = cameraPosition,
            Lights = new LightSetup { Ambient = ambient, HasDirectional = true, Direction = Vector3.Normalize(new Vector3(0.3f, -0.7f, 0.6f)), DirectionalColor = Mossbud.Platform.Color.White },
        };
    }

    public RaylibDevice Device { get; }
    public CameraPass Pass { get; }

    /// <summary>Draws through the camera into the target and waits until the GPU is done.</summary>
    public void DrawFrame(Action draw)
    {
        R.BeginTextureMode(target);
        Device.BeginCamera(Pass);
        draw();
        Device.EndCamera();
        R.EndTextureMode();
        glFinish();
    }

    public void Dispose()
    {
        Device.Dispose();
        R.UnloadRenderTexture(target);
        R.CloseWindow();
    }
}
