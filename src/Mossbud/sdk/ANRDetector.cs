using System.Globalization;
using Kestovar.SDK;
using Mossbud.Platform;

namespace Kestovar.SDK;

/// <summary>
/// Watches for a frozen main thread. Every frame stamps the time; a thread of its own wakes once a
/// second and, while the remote float "ANRDetectionThreshold" is above 0.1, reports a main thread
/// that has not finished a frame for longer than that many seconds, once per run. The report goes to
/// the log and the crash sink; nothing is thrown on the watchdog thread, which would end the process.
/// </summary>
public sealed class ANRDetector : Component
{
    /// <summary>The error reported for a frozen main thread.</summary>
    public sealed class ANRException : Exception { }

    static readonly List<ANRDetector> running = new();

    static ANRDetector() => World.Created += _ =>
    {
        lock (running)
        {
            foreach (var d in running) d.isRunning = false;
            running.Clear();
        }
    };

    long mainTime;
    Thread? thread;
    volatile bool appPaused;
    volatile bool isRunning = true;
    Logger? log;

    /// <summary>The clock and the sleep of the watchdog (tests drive both).</summary>
    internal Func<DateTime> utcNow = static () => DateTime.UtcNow;
    internal Action<int> sleep = Thread.Sleep;

    /// <summary>Number of reports made (at most one).</summary>
    public int Reports { get; private set; }

    public bool IsWatching => thread is { IsAlive: true };

    protected override void Start()
    {
        Stamp();
        StartANRThread();
    }

    protected override void Update() => Stamp();

    protected override void OnApplicationPause(bool paused)
    {
        Stamp();
        appPaused = paused;
    }

    protected override void OnApplicationQuit() => isRunning = false;

    protected override void OnDestroy() => isRunning = false;

    void Stamp() => Interlocked.Exchange(ref mainTime, utcNow().Ticks);

    public void StartANRThread()
    {
        if (thread is not null) return;
        log = World.Current.Log;
        lock (running) running.Add(this);
        thread = new Thread(ANRThread) { IsBackground = true, Name = "ANR watchdog" };
        thread.Start();
    }

    public void ANRThread()
    {
        try
        {
            while (isRunning)
            {
                sleep(1000);
                if (!isRunning) break;
                var threshold = FirebaseHelper.GetFloat("ANRDetectionThreshold", 0f, RemoteRange.Seconds);
                if (threshold <= 0.1f) continue;
                var elapsed = (utcNow() - new DateTime(Interlocked.Read(ref mainTime), DateTimeKind.Utc)).TotalSeconds;
                if (elapsed > threshold && !appPaused)
                {
                    Report(elapsed, threshold);
                    return;
                }
            }
        }
        catch (Exception ex)
        {
            // The watchdog must never take the game down with it.
            try { log?.Exception(ex, null, "ANR watchdog"); } catch { }
        }
        finally
        {
            lock (running) running.Remove(this);
        }
    }

    void Report(double elapsed, float threshold)
    {
        Reports++;
        var where = string.Format(CultureInfo.InvariantCulture,
            "main thread without a finished frame for {0:0.0} s (threshold {1} s)", elapsed, threshold);
        // Logged as an exception: the crash sink records it with the log line.
        log?.Exception(new ANRException(), null, where);
    }

    /// <summary>Waits for the watchdog thread to end (tests).</summary>
    internal bool Join(int milliseconds) => thread?.Join(milliseconds) ?? true;
}
