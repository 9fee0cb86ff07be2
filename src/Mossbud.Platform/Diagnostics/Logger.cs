using System.Globalization;

namespace Mossbud.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
    void Flush() { }
}

/// <summary>Writes to standard error (warnings and errors) or standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(message);
    }
}

/// <summary>Appends lines to a file.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (writer) writer.WriteLine(message);
    }

    public void Flush() { lock (writer) writer.Flush(); }
    public void Dispose() { lock (writer) writer.Dispose(); }
}

/// <summary>Keeps lines in memory (tests read them).</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel level, string message)> lines = new();

    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }

    public IReadOnlyList<(LogLevel level, string message)> Lines { get { lock (lines) return lines.ToArray(); } }

    public IEnumerable<string> Errors => Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message);
}

/// <summary>
/// The engine log: info, warnings and errors with an optional context object, to every sink.
/// Thread-safe; it never throws.
/// </summary>
public sealed class Logger : IDisposable
{
    readonly List<ILogSink> sinks;

    public Logger(IEnumerable<ILogSink> sinks) => this.sinks = sinks.ToList();

    public void AddSink(ILogSink sink) { lock (sinks) sinks.Add(sink); }

    /// <summary>Called for every non-fatal exception (the crash sink hooks in here).</summary>
    public event Action<Exception, string>? ExceptionLogged;

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Exception(Exception ex, object? context = null, string? where = null)
    {
        var text = where is null ? $"{ex.GetType().Name}: {ex.Message}" : $"{ex.GetType().Name} in {where}: {ex.Message}";
        Write(LogLevel.Error, text + Environment.NewLine + ex.StackTrace, context);
        try { ExceptionLogged?.Invoke(ex, text); } catch { /* a failing sink never reaches the caller */ }
    }

    void Write(LogLevel level, string message, object? context)
    {
        var ctx = context switch
        {
            null => "",
            EngineObject eo => $" [{eo.Name}]",
            _ => $" [{context}]",
        };
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:HH:mm:ss.fff} {Tag(level)} {message}{ctx}");
        ILogSink[] copy;
        lock (sinks) copy = sinks.ToArray();
        foreach (var s in copy)
        {
            try { s.Write(level, line); } catch { /* never throw from logging */ }
        }
    }

    static string Tag(LogLevel l) => l switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };

    public void Flush()
    {
        ILogSink[] copy;
        lock (sinks) copy = sinks.ToArray();
        foreach (var s in copy) { try { s.Flush(); } catch { } }
    }

    public void Dispose()
    {
        ILogSink[] copy;
        lock (sinks) copy = sinks.ToArray();
        foreach (var s in copy) if (s is IDisposable d) { try { d.Dispose(); } catch { } }
    }
}

/// <summary>Static access to the current world's log (falls back to the console with no world).</summary>
public static class Log
{
    static readonly Logger fallback = new(new ILogSink[] { new ConsoleLogSink() });
    static Logger L => World.HasCurrent ? World.Current.Log : fallback;
    public static void Info(string message, object? context = null) => L.Info(message, context);
    public static void Warning(string message, object? context = null) => L.Warning(message, context);
    public static void Error(string message, object? context = null) => L.Error(message, context);
    public static void Exception(Exception ex, object? context = null) => L.Exception(ex, context);
}
