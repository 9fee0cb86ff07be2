using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mossbud.Platform;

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
    GpuBenchWindow window = null!;
    SlimeStepRig rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        window = new GpuBenchWindow(new Vector3(0, 0, -12), new Mossbud.Platform.Color(0.98f, 0.86f, 0.9f), new Mossbud.Platform.Color(0.4f, 0.4f, 0.4f));
        rig = new SlimeStepRig(true, 1000).WarmUp();
        Draw();
    }

    void Draw()
    {
        var slime = rig.Slime;
        var batches = slime.SlimeChildren!.GetComponentsInChildren<InstancedMeshRenderer>();
        window.DrawFrame(() =>
        {
            window.Device.DrawMesh(slime.mesh!, slime.SlimeMaterial!, Matrix4x4.Identity, DrawParams.Default);
            foreach (var b in batches)
                window.Device.DrawMeshInstanced(b.Mesh!, b.SharedMaterial!, new ReadOnlySpan<Matrix4x4>(b.Instances, 0, b.Count),
                    b.Colors is { } colors ? new ReadOnlySpan<Mossbud.Platform.Color>(colors, 0, b.Count) : default, DrawParams.Default);
        });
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
        window.Dispose();
    }
}
