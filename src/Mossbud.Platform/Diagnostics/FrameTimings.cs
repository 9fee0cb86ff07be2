using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Mossbud.Platform;

/// <summary>Where the time of a frame goes.</summary>
public enum FrameSection
{
    /// <summary>Everything but drawing: time, input, callbacks, routines, systems, the end of the frame.</summary>
    Update,
    /// <summary>The camera passes: meshes, decorations, world-space and camera canvases.</summary>
    World,
    /// <summary>The screen-space UI, toasts and overlays.</summary>
    Ui,
    /// <summary>The host putting the frame on the screen (the swap, not the wait for the next frame).</summary>
    Present,
}

/// <summary>
/// The frame-time report: the time of each section of the last <see cref="Window"/> frames, logged as
/// mean, median and 99th percentile once every <see cref="Window"/> frames. Off until asked for
/// (<c>--frame-report N</c> or the F9 key); recording a frame allocates nothing.
/// </summary>
public sealed class FrameTimings
{
    public const int Sections = 4;
    readonly double[][] samples;
    readonly double[] scratch;
    readonly double[] current = new double[Sections];
    readonly Logger log;
    long sectionStart;
    int filled;

    public FrameTimings(int window, Logger log)
    {
        Window = Math.Clamp(window, 10, 100_000);
        this.log = log;
        samples = new double[Sections + 1][];
        for (int i = 0; i < samples.Length; i++) samples[i] = new double[Window];
        scratch = new double[Window];
    }

    /// <summary>How many frames one report covers.</summary>
    public int Window { get; }

    /// <summary>
    /// True while sections are timed. The world then waits for the drawing device at the end of each
    /// pass, so a pass's time includes its rasterising rather than leaving it to the present.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            // A frame cut in two by the switch is dropped, and the next report starts afresh.
            if (value != enabled) { Array.Clear(current); filled = 0; }
            enabled = value;
        }
    }

    bool enabled = true;

    /// <summary>Reports logged so far.</summary>
    public int Reports { get; private set; }

    /// <summary>The last report's figures, in milliseconds: [section or frame][mean, p50, p99]; the frame is the last row.</summary>
    public double[,] Last { get; } = new double[Sections + 1, 3];

    /// <summary>Starts timing a section; the time since the previous mark goes to <paramref name="previous"/>.</summary>
    public void Mark(FrameSection? previous)
    {
        long now = Stopwatch.GetTimestamp();
        if (previous is { } p) current[(int)p] += Stopwatch.GetElapsedTime(sectionStart, now).TotalMilliseconds;
        sectionStart = now;
    }

    /// <summary>Adds time measured elsewhere to a section of the current frame.</summary>
    public void Add(FrameSection section, double milliseconds) => current[(int)section] += milliseconds;

    /// <summary>Closes the frame: stores its sections and logs a report when the window is full.</summary>
    public void EndFrame()
    {
        double total = 0;
        int slot = filled;
        for (int s = 0; s < Sections; s++)
        {
            samples[s][slot] = current[s];
            total += current[s];
            current[s] = 0;
        }
        samples[Sections][slot] = total;
        if (++filled < Window) return;
        filled = 0;
        Report();
    }

    void Report()
    {
        for (int s = 0; s <= Sections; s++)
        {
            var src = samples[s];
            double sum = 0;
            for (int i = 0; i < Window; i++) { scratch[i] = src[i]; sum += src[i]; }
            Array.Sort(scratch);
            Last[s, 0] = sum / Window;
            Last[s, 1] = scratch[Window / 2];
            Last[s, 2] = scratch[Math.Min(Window - 1, (int)Math.Ceiling(Window * 0.99) - 1)];
        }
        Reports++;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Frame time over {Window} frames (ms, mean/p50/p99): frame {Triple(Sections)}");
        string[] names = { "update", "world", "ui", "present" };
        for (int s = 0; s < Sections; s++) sb.Append(CultureInfo.InvariantCulture, $"; {names[s]} {Triple(s)}");
        log.Info(sb.ToString());
    }

    string Triple(int row) => string.Create(CultureInfo.InvariantCulture, $"{Last[row, 0]:0.00}/{Last[row, 1]:0.00}/{Last[row, 2]:0.00}");
}
