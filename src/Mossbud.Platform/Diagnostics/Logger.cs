using System.Globalization;
using System.Text;

namespace Mossbud.Platform;

/// <summary>
/// How much a line matters. <see cref="Notice"/> is information a player needs to see (where the
/// data folder is, that there is no sound device): the console shows it with the warnings and
/// errors, while plain <see cref="Info"/> lines go to the log file only.
/// </summary>
public enum LogLevel { Info, Notice, Warning, Error }

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>A line in a buffer the log reuses: sinks that can write it as it is override this and allocate nothing.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> line) => Write(level, line.ToString());

    void Flush() { }
}

/// <summary>Writes to standard error (warnings and errors) or standard output (info and notices).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The least level shown; the game's console shows notices, warnings and errors.</summary>
    public LogLevel MinLevel { get; init; } = LogLevel.Notice;

    public void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        (level < LogLevel.Warning ? Console.Out : Console.Error).WriteLine(message);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        if (level < MinLevel) return;
        (level < LogLevel.Warning ? Console.Out : Console.Error).WriteLine(line);
    }
}

/// <summary>
/// Appends lines to a file that moves aside as "NAME.1" past <see cref="MaxBytes"/>. A name taken
/// by something other than a regular file (a FIFO, a device) is left alone and the lines go nowhere.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4L * 1024 * 1024;
    readonly RotatingFile file;

    public FileLogSink(string path, long maxBytes = MaxBytes) => file = new RotatingFile(path, maxBytes);

    public string FilePath => file.FilePath;

    /// <summary>True when the name is taken by something that is not a regular file.</summary>
    public bool IsRefused => file.IsRefused;

    public void Write(LogLevel level, string message) => file.Append(message + Environment.NewLine);

    public void Write(LogLevel level, ReadOnlySpan<char> line) => file.AppendLine(line);

    public void Flush() => file.Flush();
    public void Dispose() => file.Dispose();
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
///
/// Logged text often carries outside text (names from slime files, links, file contents), so the
/// log keeps itself readable and bounded whatever it is given: control characters are escaped (a
/// newline in a name cannot forge a line), one message is cut at <see cref="MaxMessageLength"/>
/// characters, and warnings and errors of one kind (the text before its first variable part) are
/// written at most <see cref="RepeatBudget"/> times a <see cref="RepeatWindow"/>; the rest are
/// counted and the count is written once the window has passed.
/// </summary>
public sealed class Logger : IDisposable
{
    public const int MaxMessageLength = 2000;
    public const int MaxStackTraceLength = 6000;
    public const int RepeatBudget = 20;
    public static readonly TimeSpan RepeatWindow = TimeSpan.FromMinutes(1);
    const int MaxKinds = 512;
    const int MaxInnerExceptions = 4;

    readonly List<ILogSink> sinks;
    /// <summary>The sinks as an array, replaced (never changed) when one is added, so a line reads it without a copy.</summary>
    volatile ILogSink[] sinkArray;
    readonly Func<DateTime> utcNow;
    readonly Dictionary<string, Repeats> repeats = new(StringComparer.Ordinal);

    sealed class Repeats
    {
        public DateTime WindowStart;
        public int Written;
        public int Dropped;
        public LogLevel Level;
    }

    public Logger(IEnumerable<ILogSink> sinks, Func<DateTime>? utcNow = null)
    {
        this.sinks = sinks.ToList();
        sinkArray = this.sinks.ToArray();
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public void AddSink(ILogSink sink)
    {
        lock (sinks)
        {
            sinks.Add(sink);
            sinkArray = sinks.ToArray();
        }
    }

    /// <summary>Called for every non-fatal exception that is written (the crash sink hooks in here).</summary>
    public event Action<Exception, string>? ExceptionLogged;

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context, null, null);

    /// <summary>Information the player needs to see: on the console as well as in the log file.</summary>
    public void Notice(string message, object? context = null) => Write(LogLevel.Notice, message, context, null, null);

    /// <summary>
    /// An info line from a caller's buffer, written without allocating when it needs no escaping and
    /// is not over <see cref="MaxMessageLength"/> (a line written every so often in a frame).
    /// </summary>
    public void Info(ReadOnlySpan<char> message)
    {
        if (message.Length > MaxMessageLength || LogText.NeedsEscape(message))
        {
            Info(message.ToString());
            return;
        }
        var now = utcNow();
        lock (lineGate)
        {
            int need = TimeLength + 1 + 5 + 1 + message.Length;
            if (lineBuffer.Length < need) lineBuffer = new char[Math.Max(need, 2 * lineBuffer.Length)];
            var line = lineBuffer.AsSpan();
            if (!now.TryFormat(line, out int n, "HH:mm:ss.fff", CultureInfo.InvariantCulture) || n != TimeLength)
            {
                Info(message.ToString());
                return;
            }
            line[n++] = ' ';
            Tag(LogLevel.Info).AsSpan().CopyTo(line[n..]);
            n += 5;
            line[n++] = ' ';
            message.CopyTo(line[n..]);
            n += message.Length;
            foreach (var s in sinkArray)
            {
                try { s.Write(LogLevel.Info, (ReadOnlySpan<char>)line[..n]); } catch { /* never throw from logging */ }
            }
        }
    }

    const int TimeLength = 12;
    readonly object lineGate = new();
    char[] lineBuffer = new char[128];

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context, null, null);
    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context, null, null);

    /// <summary>
    /// Logs an exception: its type and message and those of its inner exceptions on one line, then
    /// the stack traces. Lines of one kind (type and place) count against the repeat budget too.
    /// </summary>
    public void Exception(Exception ex, object? context = null, string? where = null)
    {
        var text = new StringBuilder();
        text.Append(ex.GetType().Name);
        if (where is not null) text.Append(" in ").Append(where);
        text.Append(": ").Append(ex.Message);
        var inner = ex.InnerException;
        for (var i = 0; inner is not null && i < MaxInnerExceptions; i++, inner = inner.InnerException)
            text.Append(" ---> ").Append(inner.GetType().Name).Append(": ").Append(inner.Message);
        var summary = text.ToString();
        var kind = "exception " + ex.GetType().Name + " " + (where ?? KindOf(ex.Message));
        if (!Write(LogLevel.Error, summary, context, StackTraces(ex), kind)) return;
        try { ExceptionLogged?.Invoke(ex, LogText.Escape(summary, MaxMessageLength)); } catch { /* a failing sink never reaches the caller */ }
    }

    /// <summary>The stack traces of the exception and its inner ones, innermost first as the runtime prints them.</summary>
    static string? StackTraces(Exception ex)
    {
        var sb = new StringBuilder();
        var chain = new List<Exception>();
        for (var e = ex; e is not null && chain.Count <= MaxInnerExceptions; e = e.InnerException) chain.Add(e);
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var trace = chain[i].StackTrace;
            if (string.IsNullOrEmpty(trace)) continue;
            if (sb.Length > 0) sb.Append(Environment.NewLine).Append("   --- ").Append(chain[i].GetType().Name).Append(" ---").Append(Environment.NewLine);
            sb.Append(trace);
        }
        if (sb.Length == 0) return null;
        if (sb.Length > MaxStackTraceLength)
        {
            var cut = sb.Length - MaxStackTraceLength;
            sb.Length = MaxStackTraceLength;
            sb.Append(Environment.NewLine).Append("   ... (").Append(cut).Append(" more characters)");
        }
        return sb.ToString();
    }

    /// <summary>Writes one entry; false when it was held back as a repeat.</summary>
    bool Write(LogLevel level, string message, object? context, string? trailer, string? kind)
    {
        var now = utcNow();
        var ctx = context switch
        {
            null => "",
            EngineObject eo => $" [{eo.Name}]",
            _ => $" [{context}]",
        };
        string? summary = null;
        if (level >= LogLevel.Warning)
        {
            kind ??= KindOf(message);
            lock (repeats)
            {
                if (!Admit(kind, level, now, out summary)) return false;
            }
        }
        if (summary is not null) Emit(level, Line(now, level, summary), null);
        var body = LogText.Escape(message, MaxMessageLength) + LogText.Escape(ctx, 200);
        Emit(level, Line(now, level, body), trailer);
        return true;
    }

    /// <summary>Whether a line of this kind may be written now; when a window has passed, the count it held back.</summary>
    bool Admit(string kind, LogLevel level, DateTime now, out string? summary)
    {
        summary = null;
        if (!repeats.TryGetValue(kind, out var r))
        {
            if (repeats.Count >= MaxKinds) DropStaleKinds(now);
            if (repeats.Count >= MaxKinds) kind = "(other)";
            if (!repeats.TryGetValue(kind, out r))
            {
                r = new Repeats { WindowStart = now, Level = level };
                repeats[kind] = r;
            }
        }
        if (now - r.WindowStart >= RepeatWindow)
        {
            if (r.Dropped > 0) summary = DroppedText(kind, r.Dropped);
            r.WindowStart = now;
            r.Written = 0;
            r.Dropped = 0;
        }
        if (r.Written >= RepeatBudget)
        {
            r.Dropped++;
            return false;
        }
        r.Written++;
        return true;
    }

    void DropStaleKinds(DateTime now)
    {
        foreach (var (k, r) in repeats.ToArray())
            if (now - r.WindowStart >= RepeatWindow && r.Dropped == 0) repeats.Remove(k);
    }

    static string DroppedText(string kind, int dropped) =>
        string.Create(CultureInfo.InvariantCulture, $"({dropped} more lines like \"{LogText.Escape(kind, 80)}\" were left out)");

    /// <summary>
    /// The kind of a message: its text up to the first part that usually varies (a digit, a quote, a
    /// colon, a bracket), so "Unable to load material: X" and "... : Y" are one kind.
    /// </summary>
    internal static string KindOf(string message)
    {
        var end = 0;
        while (end < message.Length && end < 60)
        {
            var c = message[end];
            if (char.IsDigit(c) || c is '\'' or '"' or ':' or '[' or '(' or '=' || char.IsControl(c)) break;
            end++;
        }
        var kind = message[..end].TrimEnd();
        return kind.Length >= 3 ? kind : message[..Math.Min(message.Length, 16)];
    }

    static string Line(DateTime now, LogLevel level, string body) =>
        string.Create(CultureInfo.InvariantCulture, $"{now:HH:mm:ss.fff} {Tag(level)} {body}");

    void Emit(LogLevel level, string line, string? trailer)
    {
        if (trailer is not null) line = line + Environment.NewLine + trailer;
        foreach (var s in sinkArray)
        {
            try { s.Write(level, line); } catch { /* never throw from logging */ }
        }
    }

    static string Tag(LogLevel l) => l switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };

    /// <summary>Writes the counts of lines still held back, then flushes every sink.</summary>
    public void Flush()
    {
        WriteHeldBackCounts();
        ILogSink[] copy;
        lock (sinks) copy = sinks.ToArray();
        foreach (var s in copy) { try { s.Flush(); } catch { } }
    }

    void WriteHeldBackCounts()
    {
        var now = utcNow();
        List<(LogLevel, string)> pending = new();
        lock (repeats)
        {
            foreach (var (k, r) in repeats)
            {
                if (r.Dropped == 0) continue;
                pending.Add((r.Level, DroppedText(k, r.Dropped)));
                r.Dropped = 0;
            }
        }
        foreach (var (level, text) in pending) Emit(level, Line(now, level, text), null);
    }

    public void Dispose()
    {
        WriteHeldBackCounts();
        ILogSink[] copy;
        lock (sinks) copy = sinks.ToArray();
        foreach (var s in copy) if (s is IDisposable d) { try { d.Dispose(); } catch { } }
    }
}

/// <summary>Outside text made safe for one log line.</summary>
public static class LogText
{
    /// <summary>
    /// Control characters (and the Unicode line and paragraph separators) as escapes such as "\n"
    /// or "\u001b", cut to <paramref name="maxLength"/> characters with a note of how many were left out.
    /// </summary>
    public static string Escape(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var clean = true;
        var limit = Math.Min(text.Length, maxLength);
        for (var i = 0; i < limit; i++) if (NeedsEscape(text[i])) { clean = false; break; }
        if (clean && text.Length <= maxLength) return text;

        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 32);
        var i2 = 0;
        for (; i2 < text.Length && sb.Length < maxLength; i2++)
        {
            var c = text[i2];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
        if (i2 < text.Length)
            sb.Append("... (").Append((text.Length - i2).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return sb.ToString();
    }

    /// <summary>A long text such as a link: its start, then how long it was.</summary>
    public static string Shorten(string? text, int maxLength = 200) => Escape(text, maxLength);

    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    /// <summary>Whether any character of the text would be escaped.</summary>
    public static bool NeedsEscape(ReadOnlySpan<char> text)
    {
        foreach (var c in text) if (NeedsEscape(c)) return true;
        return false;
    }
}

/// <summary>Static access to the current world's log (falls back to the console with no world).</summary>
public static class Log
{
    static readonly Logger fallback = new(new ILogSink[] { new ConsoleLogSink() });
    static Logger L => World.HasCurrent ? World.Current.Log : fallback;
    public static void Info(string message, object? context = null) => L.Info(message, context);
    /// <summary>An info line from a caller's buffer, without allocating (see <see cref="Logger.Info(ReadOnlySpan{char})"/>).</summary>
    public static void Info(ReadOnlySpan<char> message) => L.Info(message);
    public static void Notice(string message, object? context = null) => L.Notice(message, context);
    public static void Warning(string message, object? context = null) => L.Warning(message, context);
    public static void Error(string message, object? context = null) => L.Error(message, context);
    public static void Exception(Exception ex, object? context = null) => L.Exception(ex, context);
}
