/*
 * Drives a GameLoop with no graphics device, passing it stopwatch time measured from one frame's
 * start to the next. The loop is spent after one Run, which disposes it on the way out, even when
 * a frame throws.
 */
using System.Diagnostics;

namespace Mossbud.Platform;

/// <summary>Runs the frames without a window: the same game, nothing drawn.</summary>
public sealed class HeadlessHost
{
    readonly GameLoop loop;

    public HeadlessHost(GameLoop loop) => this.loop = loop;

    public int Run()
    {
        var watch = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (!loop.ShouldStop)
            {
                var now = watch.Elapsed.TotalSeconds;
                var dt = (float)(now - last);
                last = now;
                loop.RunFrame(dt, device: null);
                loop.EndFrame();
                if (!loop.Options.FixedStep)
                {
                    // Pace to the target frame rate like a display would.
                    var target = 1.0 / Math.Max(1, loop.World.App.TargetFrameRate);
                    var spare = target - (watch.Elapsed.TotalSeconds - now);
                    // At 60 frames a second, a frame that took 5 ms leaves about 11.7 ms to sleep;
                    // an overrun gives a negative spare and no sleep.
                    if (spare > 0.001) Thread.Sleep(TimeSpan.FromSeconds(spare));
                }
            }
            loop.World.Log.Info($"Headless run ended after {loop.FramesRun} frames");
            return loop.Finish();
        }
        finally
        {
            loop.Dispose();
        }
    }
}
