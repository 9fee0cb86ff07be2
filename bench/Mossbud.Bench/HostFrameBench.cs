using Mossbud.Platform;
using Mossbud.Platform.Raylib;

namespace Mossbud.Bench;

/// <summary>
/// The bytes of the window host's steady frame: the game run by <see cref="RaylibHost"/> itself (its
/// input, drawing and present, not a device the bench drives), with nobody at the mouse: the main
/// scene's frame with a finger is <see cref="MainSceneRig"/>'s (a press made by the X server's test
/// extension never reached the window under Xvfb). A world system reads the main thread's allocated bytes at the same
/// point of every frame: the difference is one whole turn of the host's loop. Run under xvfb-run -a.
/// </summary>
public static class HostFrameRig
{
    public static void Report(int frames = 3000, int warmup = 1000)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("host-frame needs a display: run it under xvfb-run -a");
            return;
        }
        Console.WriteLine($"The window host's frame (RaylibHost), {frames} frames after {warmup} of warm-up, fixed step");
        Console.WriteLine("                 alloc, all frames / frames that log no line");
        Print("at rest", Measure(frames, warmup));
    }

    static void Print(string what, Counter c) =>
        Console.WriteLine($"  {what,-14} {c.Bytes / (double)c.Frames,6:0.0} B/frame ({c.Allocating} of {c.Frames} frames allocated)"
            + $" / {c.QuietBytes / (double)Math.Max(1, c.Quiet):0.0} B/frame ({c.QuietAllocating} of {c.Quiet} frames allocated)");

    static Counter Measure(int frames, int warmup)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), MainSceneRig.PastIntro);
        try
        {
            var options = HostOptions.Parse(new[] { "--fixed-step", "--seed", "1", "--data-dir", dir, "--frames", (warmup + frames + 1).ToString() });
            var lines = new LineCount();
            var loop = GameBoot.CreateLoop(options, new[] { lines });
            var counter = new Counter(warmup, frames, lines);
            loop.World.AddSystem(counter);
            new RaylibHost(loop).Run();
            return counter;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    sealed class LineCount : ILogSink
    {
        int count;
        public int Count => Volatile.Read(ref count);
        public void Write(LogLevel level, string message) => Interlocked.Increment(ref count);
    }

    sealed class Counter(int warmup, int frames, LineCount lines) : IWorldSystem
    {
        public FramePhase Phase => FramePhase.EarlyUpdate;
        public int Order => int.MinValue;
        public long Bytes, QuietBytes;
        public int Frames, Allocating, Quiet, QuietAllocating;
        int frame, lastLines;
        long last;

        public void Run(World world)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            int logged = lines.Count;
            if (frame > warmup && Frames < frames)
            {
                long b = now - last;
                Frames++;
                Bytes += b;
                if (b > 0) Allocating++;
                if (logged == lastLines)
                {
                    Quiet++;
                    QuietBytes += b;
                    if (b > 0) QuietAllocating++;
                }
            }
            frame++;
            lastLines = lines.Count;
            last = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
