using System.Globalization;

namespace Mossbud.Platform;

/// <summary>
/// The last stop for an exception nobody caught, on any thread: it is written to "mossbud.log" and
/// "crash.log" of the data folder (through the running world when there is one, else straight to the
/// files), and the player gets one line on standard error, not a stack trace.
/// </summary>
public static class FatalErrors
{
    // Process-wide on purpose: the handlers outlive any one world.
    [ProcessWide("the unhandled-exception handlers outlive any one world")]
    static int installed;
    [ProcessWide("the unhandled-exception handlers outlive any one world")]
    static int recorded;

    /// <summary>The data folder to write to while no world runs (set as soon as the command line is read).</summary>
    [ProcessWide("set from the command line before any world exists")]
    public static string? DataDir { get; set; }

    /// <summary>Where the one-line notice goes (standard error unless a test says otherwise).</summary>
    [ProcessWide("the process's standard error")]
    public static TextWriter Notice { get; set; } = Console.Error;

    /// <summary>The exit code of a run that ended on an unhandled exception.</summary>
    public const int ExitCode = 1;

    /// <summary>Hooks the process-wide handlers: an exception on another thread is recorded, then the process exits.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception ex) return;
            Record(ex, "thread " + (Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)));
            // Leave before the runtime prints the stack trace and aborts.
            Environment.Exit(ExitCode);
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            // A task nobody awaited: recorded, and the game goes on (the runtime would ignore it too).
            var world = World.HasCurrent ? World.Current : null;
            if (world is not null) world.Log.Exception(e.Exception.GetBaseException(), null, "a background task");
            e.SetObserved();
        };
    }

    /// <summary>Records an exception that ends the game; never throws.</summary>
    public static void Record(Exception ex, string where) => Record(ex, where, World.HasCurrent ? World.Current : null);

    /// <summary>Records an exception that ends the game through <paramref name="world"/>, or straight to <see cref="DataDir"/> without one.</summary>
    internal static void Record(Exception ex, string where, World? world)
    {
        var first = Interlocked.Increment(ref recorded) == 1;
        var summary = $"Unhandled {ex.GetType().FullName} in {where}: {ex.Message}";
        string? crashPath = null;
        bool told = false;
        try
        {
            if (world is not null)
            {
                crashPath = world.Crash.FilePath;
                world.Crash.Report("FATAL", summary + " | " + ex);
                // The log's console sink shows this line to the player.
                world.Log.Error($"{summary} (the game stops; details in {crashPath})");
                world.Log.Flush();
                told = true;
            }
            else if (DataDir is { } dir)
            {
                var full = Path.GetFullPath(dir);
                Directory.CreateDirectory(full);
                var reporter = new CrashReporter(full);
                crashPath = reporter.FilePath;
                reporter.Report("FATAL", summary + " | " + ex);
                var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} ERROR {summary} (the game stops; details in crash.log)\n");
                var log = Path.Combine(full, "mossbud.log");
                if (DataFile.IsWritablePlace(log)) File.AppendAllText(log, line);
            }
        }
        catch
        {
            // Nothing more can be done; the notice below still goes out.
        }
        if (!first || told) return;
        try
        {
            Notice.WriteLine(crashPath is null
                ? $"Mossbud stopped: {ex.GetType().Name}: {OneLine(ex.Message)}"
                : $"Mossbud stopped: {ex.GetType().Name}: {OneLine(ex.Message)} (details in {crashPath})");
            Notice.Flush();
        }
        catch
        {
            // standard error is gone
        }
    }

    /// <summary>Forgets earlier records (tests).</summary>
    public static void ResetForTests() => recorded = 0;

    static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');
}
