using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;

namespace Mossbud.Bench;

/// <summary>
/// A headless world holding only the live slime, one finger swiping 2 slime units a frame (five
/// sub-steps) back and forth across the middle, bubbles on.
/// </summary>
public sealed class SlimeStepRig : IDisposable
{
    readonly World world;
    readonly ManualTimeSource clock;
    readonly string dir;
    readonly Vector2 left, right;
    int frame;

    public Slimer Slime { get; }

    /// <summary>Frames run before measuring: enough for tiered compilation to finish with the step's hot loops.</summary>
    public const int WarmupFrames = 3000;

    /// <summary>Runs the warm-up frames.</summary>
    public SlimeStepRig WarmUp()
    {
        for (int i = 0; i < WarmupFrames; i++) Frame();
        return this;
    }

    public SlimeStepRig(bool press = true, int decorations = 0)
    {
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        clock = new ManualTimeSource(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        world = new World(new WorldSettings { DataDir = dir, TimeSource = clock, Seed = 1 });
        Slimer? s = null;
        SceneManagerCore.Register("slime-bench", _ => s = SlimeObjects.Build());
        world.Scenes.LoadScene("slime-bench");
        Step();
        Slime = s!;
        Slime.bubbleFrequency = 0.9f;
        Slime.BuildSurface();
        if (decorations > 0) AddDecorations(Slime, decorations);
        var cam = Slime.MainCamera!;
        var a = cam.WorldToScreenPoint(new Vector3(-1f, 0.3f, 0f));
        var b = cam.WorldToScreenPoint(new Vector3(1f, 0.3f, 0f));
        left = new Vector2(a.X, a.Y);
        right = new Vector2(b.X, b.Y);
        world.Input.Raw.PointerPosition = left;
        world.Input.Raw.PrimaryDown = press;
        Step();
    }

    /// <summary>One decoration kind of <paramref name="count"/> beads in three colours, placed at once.</summary>
    public static void AddDecorations(Slimer slime, int count)
    {
        MaterialData Bead(float r, float g, float b) => new() { name = "DecoGloss", color = new SerializableColor(r, g, b, 1f), txScale = new SerializableVector3(1, 1, 0) };
        slime.decoData = new List<DecoElement>
        {
            new(new DecoElementData
            {
                childObject = "Bead", childCount = count, childScale = 0.2f, allowChild3dRotation = true, allowChildStretch = true,
                childMaterials = new[] { Bead(1f, 1f, 1f), Bead(1f, 0.6f, 0.8f), Bead(0.6f, 0.8f, 1f) },
            }),
        };
        slime.CreateAllChildObjects();
    }

    /// <summary>One frame: the finger jumps to the other side, then the world steps.</summary>
    public void Frame()
    {
        world.Input.Raw.PointerPosition = (frame++ & 1) == 0 ? right : left;
        Step();
    }

    void Step()
    {
        clock.Advance(1 / 30.0);
        world.Step(1 / 30f, clock.Elapsed);
    }

    public void Dispose()
    {
        world.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs <paramref name="frames"/> measured frames after a warm-up and prints the mean, median and
    /// 99th percentile time per frame and the bytes allocated per frame; then the same for the
    /// engine's frame with the slime switched off, and the slime's share (the difference).
    /// </summary>
    public static void Report(int frames = 5000, int warmup = WarmupFrames)
    {
        int subSteps = 0;
        var (mean, median, p99, bytes) = Measure(frames, warmup, slimeOn: true, s => s.SubStepObserved = _ => subSteps++);
        var (bMean, bMedian, bP99, bBytes) = Measure(frames, warmup, slimeOn: false, null);
        var (iMean, iMedian, iP99, iBytes) = Measure(frames, warmup, slimeOn: true, null, press: false);
        var (dMean, dMedian, dP99, dBytes) = Measure(frames, warmup, slimeOn: true, null, press: true, decorations: 1000);
        Console.WriteLine($"Slime step, {frames} frames, one finger swiping 2 units a frame ({subSteps / (double)(frames + warmup):0.0} sub-steps a frame), bubbles on");
        Console.WriteLine($"                 mean       median     p99        alloc");
        Console.WriteLine($"  frame          {mean,6:0.000} ms  {median,6:0.000} ms  {p99,6:0.000} ms  {bytes,6:0.0} B/frame");
        Console.WriteLine($"  engine alone   {bMean,6:0.000} ms  {bMedian,6:0.000} ms  {bP99,6:0.000} ms  {bBytes,6:0.0} B/frame");
        Console.WriteLine($"  slime step     {mean - bMean,6:0.000} ms  {median - bMedian,6:0.000} ms  {p99 - bP99,6:0.000} ms  {bytes - bBytes,6:0.0} B/frame");
        Console.WriteLine($"  no finger      {iMean,6:0.000} ms  {iMedian,6:0.000} ms  {iP99,6:0.000} ms  {iBytes,6:0.0} B/frame");
        Console.WriteLine($"  1,000 decos    {dMean,6:0.000} ms  {dMedian,6:0.000} ms  {dP99,6:0.000} ms  {dBytes,6:0.0} B/frame");
    }

    static (double mean, double median, double p99, double bytes) Measure(int frames, int warmup, bool slimeOn, Action<Slimer>? hook, bool press = true, int decorations = 0)
    {
        using var rig = new SlimeStepRig(press, decorations);
        rig.Slime.Enabled = slimeOn;
        hook?.Invoke(rig.Slime);
        for (int i = 0; i < warmup; i++) rig.Frame();
        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rig.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(times);
        return (times.Average(), times[frames / 2], times[(int)Math.Ceiling(frames * 0.99) - 1], bytes / (double)frames);
    }
}

/// <summary>The same rig under BenchmarkDotNet: one operation is one frame.</summary>
[MemoryDiagnoser]
public class SlimeStepBench
{
    SlimeStepRig rig = null!;

    [GlobalSetup]
    public void Setup() => rig = new SlimeStepRig().WarmUp();

    [Benchmark(OperationsPerInvoke = 100)]
    public void Frames()
    {
        for (int i = 0; i < 100; i++) rig.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}

/// <summary>The swiped slime carrying 1,000 decorations: the step now also moves every copy on its triangle.</summary>
[MemoryDiagnoser]
public class SlimeStepWithDecorationsBench
{
    SlimeStepRig rig = null!;

    [GlobalSetup]
    public void Setup() => rig = new SlimeStepRig(true, 1000).WarmUp();

    [Benchmark(OperationsPerInvoke = 100)]
    public void Frames()
    {
        for (int i = 0; i < 100; i++) rig.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}
