using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mossbud.Platform;
using Mossbud.Platform.Raylib;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mossbud.Bench;

/// <summary>
/// The whole game past its loader: the main scene with the default slime and its flowers, a finger
/// circling on it, stepped on a fixed clock, headless or drawn by the game's device into a hidden
/// half-size window (run that one under <c>xvfb-run -a</c>).
/// </summary>
public sealed class MainSceneRig : IDisposable
{
    readonly GameLoop loop;
    readonly string dir;
    readonly RaylibDevice? device;
    readonly RenderTexture2D target;
    int frame;

    /// <summary>A player past the first-run intro, so the main scene shows the slime.</summary>
    public const string PastIntro = """{ "onboarding.state": { "i": 10000 } }""";

    /// <summary>A player who finished the first-care onboarding, at level index 5: the whole pet screen at work.</summary>
    public const string PetAtLevel5 = """{ "onboarding.state": { "i": 9999 }, "user.level.index": { "i": 5 }, "CustomizePressCount": { "i": 3 }, "GamesPressCount": { "i": 2 } }""";

    /// <summary>The same player with the pet as dirty as it gets: ten dirt spots and three poops (no sickness before 2030).</summary>
    public const string DirtyPetAtLevel5 = """{ "onboarding.state": { "i": 9999 }, "user.level.index": { "i": 5 }, "CustomizePressCount": { "i": 3 }, "GamesPressCount": { "i": 2 }, "status.cleanliness": { "f": 0.0 }, "NextSicknessTime": { "s": "5251976546427387904" } }""";

    readonly bool finger;

    /// <summary><paramref name="finger"/> false: nobody touches the screen (the scene at rest).</summary>
    public MainSceneRig(bool window, string prefs = PastIntro, bool finger = true)
    {
        this.finger = finger;
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        var options = HostOptions.Parse(new[] { "--fixed-step", "--seed", "1", "--data-dir", dir });
        options.Headless = !window;
        loop = GameBoot.CreateLoop(options);
        loop.World.Log.AddSink(lines);
        if (window)
        {
            R.SetTraceLogLevel(TraceLogLevel.Error);
            R.SetConfigFlags(ConfigFlags.HiddenWindow);
            R.InitWindow(540, 960, "bench");
            target = R.LoadRenderTexture(540, 960);
            device = new RaylibDevice(loop.World.Screen.Width, loop.World.Screen.Height);
            device.AttachScreen(target, 0.5f);
        }
        loop.World.Input.Raw.PointerPosition = Finger(0);
    }

    public World World => loop.World;

    /// <summary>Lines logged so far: a frame that logs makes its line's text, so the report counts the other frames apart.</summary>
    public int LogLines => lines.Count;

    readonly LineCounter lines = new();

    sealed class LineCounter : ILogSink
    {
        int count;
        public int Count => Volatile.Read(ref count);
        public void Write(LogLevel level, string message) => Interlocked.Increment(ref count);
    }

    static Vector2 Finger(int frame)
    {
        float a = frame * MathF.PI * 2f / 60f;
        return new Vector2(540f + 100f * MathF.Cos(a), 960f + 100f * MathF.Sin(a));
    }

    /// <summary>One frame: the finger (pressed from frame 60 on, unless the rig is at rest) moves a step round its circle, then the game runs and draws.</summary>
    public void Frame()
    {
        var raw = loop.World.Input.Raw;
        raw.PrimaryDown = finger && frame >= 60;
        raw.PointerPosition = Finger(finger ? frame : 0);
        frame++;
        if (device is null) { loop.RunFrame(0f, null); return; }
        device.BeginFrame();
        loop.RunFrame(0f, device);
        device.EndFrame();
        device.Finish();
    }

    public void Dispose()
    {
        loop.Dispose();
        if (device is not null)
        {
            device.Dispose();
            R.UnloadRenderTexture(target);
            R.CloseWindow();
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Prints the bytes a steady frame allocates (and its time), headless and, when a display is there, in the window.</summary>
    public static void Report(int frames = 600, int warmup = 3000)
    {
        Console.WriteLine($"Main scene, default slime with flowers, a finger circling (stroking pays coins), then at rest; {frames} frames after {warmup} of warm-up");
        Console.WriteLine("                 mean       median     p99        alloc, all frames / frames that log no line (the slime logs its frame rate every 10 s of play)");
        Print("headless", Measure(window: false, frames, warmup));
        Print("headless, rest", Measure(window: false, frames, warmup, finger: false));
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            Print("window", Measure(window: true, frames, Math.Min(warmup, 1000)));
            Print("window, rest", Measure(window: true, frames, Math.Min(warmup, 1000), finger: false));
        }
        else Console.WriteLine("  window         (no display: run under xvfb-run -a)");
    }

    /// <summary>The pet screen of a player at level index 5 after the onboarding, a finger dragging the pet, headless.</summary>
    public static void ReportPet(int frames = 600, int warmup = 3000)
    {
        Console.WriteLine($"Pet screen, onboarding done, level index 5, a finger dragging the pet (then the pet at its dirtiest); {frames} headless frames after {warmup} of warm-up");
        Console.WriteLine("                 mean       median     p99        alloc, all frames / frames that log no line");
        Print("pet screen", Measure(window: false, frames, warmup, PetAtLevel5));
        Print("dirty pet", Measure(window: false, frames, warmup, DirtyPetAtLevel5));
    }

    static void Print(string what, Result r) =>
        Console.WriteLine($"  {what,-14} {r.Mean,6:0.000} ms  {r.Median,6:0.000} ms  {r.P99,6:0.000} ms  {r.Bytes,6:0.0} B/frame ({r.Allocating} of {r.Frames} frames allocated)"
            + $" / {r.QuietBytes:0.0} B/frame ({r.QuietAllocating} of {r.Quiet} frames allocated)");

    readonly record struct Result(double Mean, double Median, double P99, double Bytes, int Allocating, int Frames, double QuietBytes, int QuietAllocating, int Quiet);

    static Result Measure(bool window, int frames, int warmup, string prefs = PastIntro, bool finger = true)
    {
        using var rig = new MainSceneRig(window, prefs, finger);
        for (int i = 0; i < warmup; i++) rig.Frame();
        var times = new double[frames];
        long total = 0, quietTotal = 0;
        int allocating = 0, quiet = 0, quietAllocating = 0;
        for (int i = 0; i < frames; i++)
        {
            int lines = rig.LogLines;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rig.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            total += b;
            if (b > 0) allocating++;
            if (rig.LogLines != lines) continue;
            quiet++;
            quietTotal += b;
            if (b > 0) quietAllocating++;
        }
        Array.Sort(times);
        return new Result(times.Average(), times[frames / 2], times[(int)Math.Ceiling(frames * 0.99) - 1], total / (double)frames, allocating, frames,
            quietTotal / (double)Math.Max(1, quiet), quietAllocating, quiet);
    }
}

/// <summary>The headless main-scene frame under BenchmarkDotNet: one operation is one frame.</summary>
[MemoryDiagnoser]
public class MainSceneFrameBench
{
    MainSceneRig rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new MainSceneRig(window: false);
        for (int i = 0; i < 3000; i++) rig.Frame();
    }

    [Benchmark(OperationsPerInvoke = 100)]
    public void Frames()
    {
        for (int i = 0; i < 100; i++) rig.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}
