namespace Mossbud.Platform;

/// <summary>
/// The frame loop shared by the window host, the headless host and the test harness: makes the world
/// from the options, feeds scripted input, steps frames and says when to stop.
/// </summary>
public sealed class GameLoop : IDisposable
{
    readonly InputScript? script;
    readonly ManualTimeSource? manual;
    readonly ITimeSource timeSource;
    readonly Dictionary<int, List<string>> screenshots = new();
    readonly List<string> screenshotFailures = new();
    int screenshotsWritten;
    int framesRun;
    readonly float[]? frameTimes;
    int frameTimesKept;
    long lastFrameEnd;

    /// <summary>The most frames <c>--frame-times</c> keeps (the first ones of a longer run).</summary>
    public const int MaxFrameTimes = 1_000_000;

    public GameLoop(HostOptions options, string version, IEnumerable<ILogSink>? extraSinks = null, ITimeSource? timeSource = null)
    {
        Options = options;
        // A bad script is refused before anything is made in the data folder.
        if (options.Script is not null) script = InputScript.Load(options.Script);
        var dataDir = options.DataDir ?? WorldSettings.DefaultDataDir();
        Directory.CreateDirectory(dataDir);
        if (timeSource is null && (options.FixedStep || options.ClockStart is not null))
            timeSource = manual = new ManualTimeSource(options.ClockStart ?? DateTime.UtcNow);
        else manual = timeSource as ManualTimeSource;
        this.timeSource = timeSource ?? new SystemTimeSource();

        var logPath = Path.Combine(dataDir, LogFileName);
        var sinks = new List<ILogSink> { new ConsoleLogSink(), new FileLogSink(logPath) };
        if (extraSinks is not null) sinks.AddRange(extraSinks);
        World = new World(new WorldSettings
        {
            DataDir = dataDir,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Seed = options.Seed,
            TimeSource = this.timeSource,
            Version = version,
            LogSinks = sinks,
        });
        if (!DataFile.IsWritablePlace(logPath))
            World.Log.Warning(LogFileName + (DataFile.IsLink(logPath) ? " is a link" : " is not a regular file") + "; logging to the console only");
        else World.Log.Notice($"Mossbud keeps its data and its log ({LogFileName}) in {dataDir}");
        if (DataFile.IsLink(World.Crash.FilePath)) World.Log.Warning(CrashReporter.FileName + " is a link; crash reports are not kept");
        World.App.LaunchLink = options.Link;
        PlatformServices.RemoteConfigFile = options.RemoteConfig;
        SharingServices.PicturesFolderOverride = options.PicturesDir;
        World.Input.SetScreenSize(options.ScreenWidth, options.ScreenHeight);
        if (options.FrameReport is int window) World.Timings = new FrameTimings(window, World.Log);
        if (options.FrameTimes is not null)
        {
            frameTimes = new float[Math.Clamp(options.Frames ?? 100_000, 1, MaxFrameTimes)];
            lastFrameEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        foreach (var (frame, file) in options.Screenshots)
        {
            if (!screenshots.TryGetValue(frame, out var list)) screenshots[frame] = list = new List<string>();
            list.Add(file);
        }
    }

    /// <summary>The log file in the data folder.</summary>
    public const string LogFileName = "mossbud.log";

    public HostOptions Options { get; }
    public World World { get; }
    public InputScript? Script => script;
    public int FramesRun => framesRun;

    /// <summary>True when the host should close: a quit was asked for or the frame budget is spent.</summary>
    public bool ShouldStop => World.QuitRequested || (Options.Frames is int n && framesRun >= n);

    /// <summary>The game time a frame advances in fixed-step mode.</summary>
    public float FixedDelta => 1f / Math.Max(1, World.App.TargetFrameRate);

    /// <summary>Runs one frame. In fixed-step mode <paramref name="measuredDelta"/> is ignored.</summary>
    public void RunFrame(float measuredDelta, IGraphicsDevice? device)
    {
        float dt = Options.FixedStep ? FixedDelta : measuredDelta;
        manual?.Advance(dt);
        script?.Apply(World.Clock.FrameCount + 1, World);
        World.Step(dt, manual?.Elapsed ?? timeSource.Elapsed, device);
        framesRun++;
        if (World.Input.GetKeyDown(KeyCode.F9)) ToggleFrameReport();
    }

    /// <summary>Closes the frame's timing once the host has shown it (<paramref name="presentMs"/> the time it took).</summary>
    public void EndFrame(double presentMs = 0)
    {
        if (frameTimes is not null)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (frameTimesKept < frameTimes.Length)
                frameTimes[frameTimesKept++] = (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameEnd, now).TotalMilliseconds;
            lastFrameEnd = now;
        }
        if (World.Timings is not { Enabled: true } t) return;
        t.Add(FrameSection.Present, presentMs);
        t.EndFrame();
    }

    void ToggleFrameReport()
    {
        if (World.Timings is null) World.Timings = new FrameTimings(Options.FrameReport ?? 300, World.Log);
        else World.Timings.Enabled = !World.Timings.Enabled;
        World.Log.Info(World.Timings.Enabled ? $"Frame report on, every {World.Timings.Window} frames" : "Frame report off");
    }

    /// <summary>The files to save a screenshot of the frame just run into.</summary>
    public IReadOnlyList<string> ScreenshotsDue() =>
        screenshots.TryGetValue(World.Clock.FrameCount, out var list) ? list : Array.Empty<string>();

    public bool HasScreenshots => screenshots.Count > 0;

    /// <summary>True when a screenshot is due after frame <paramref name="frame"/>.</summary>
    public bool HasScreenshotAt(int frame) => screenshots.ContainsKey(frame);

    /// <summary>The host wrote a requested screenshot.</summary>
    public void ScreenshotWritten(string file)
    {
        screenshotsWritten++;
        World.Log.Info($"Screenshot of frame {World.Clock.FrameCount} saved to {file}");
    }

    /// <summary>The host could not write a requested screenshot: the run will end in failure.</summary>
    public void ScreenshotFailed(string file, string reason)
    {
        var line = $"Screenshot of frame {World.Clock.FrameCount} not written to {file}: {reason}";
        screenshotFailures.Add(line);
        World.Log.Error(line);
    }

    /// <summary>
    /// Ends a run: every requested screenshot that was not written (a write failed, or the run stopped
    /// before its frame) is an error, and the exit code says so (0 done, 1 failed).
    /// </summary>
    public int Finish()
    {
        int failed = screenshotFailures.Count;
        if (frameTimes is not null && !WriteFrameTimes(Options.FrameTimes!)) failed++;
        foreach (var (frame, files) in screenshots)
            if (frame > World.Clock.FrameCount)
                foreach (var file in files)
                {
                    World.Log.Error($"Screenshot of frame {frame} not written to {file}: the run ended at frame {World.Clock.FrameCount}");
                    failed++;
                }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Writes one line a frame, "FRAME MS", the first frame timed from the loop's making.</summary>
    bool WriteFrameTimes(string file)
    {
        var text = new System.Text.StringBuilder(frameTimesKept * 12);
        for (int i = 0; i < frameTimesKept; i++)
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{i + 1} {frameTimes![i]:0.000}\n");
        try
        {
            File.WriteAllText(file, text.ToString());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"Frame times not written to {file}: {ex.Message}");
            return false;
        }
    }

    bool disposed;

    /// <summary>Runs the quit path and releases the world (once; later calls do nothing).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { World.Quit(); }
        finally { World.Dispose(); }
    }
}
