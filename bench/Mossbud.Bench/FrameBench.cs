/*
 * Times a world step over one root with many children, each nudged along x by its own Update.
 * Setup builds the scene once, and each Frame call carries on from the positions and clock the
 * last one left.
 */
using BenchmarkDotNet.Attributes;
using Mossbud.Platform;

namespace Mossbud.Bench;

/// <summary>The cost of one engine frame over a thousand objects with per-frame components.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    sealed class Spinner : Component
    {
        protected override void Update() => transform.LocalPosition += new System.Numerics.Vector3(Time.DeltaTime, 0, 0);
    }

    World world = null!;
    ManualTimeSource clock = null!;
    string dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        clock = new ManualTimeSource(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        world = new World(new WorldSettings { DataDir = dir, TimeSource = clock });
        var root = new GameObject("Root");
        for (int i = 0; i < 1000; i++) root.AddChild("S" + i).AddComponent<Spinner>();
    }

    [Benchmark]
    public void Frame()
    {
        // The clock moves before the step, because Step is handed the clock's elapsed time and
        // would otherwise get the previous frame's.
        clock.Advance(1 / 60.0);
        world.Step(1 / 60f, clock.Elapsed);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(dir, true);
    }
}
