using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Mossbud.Platform;

/// <summary>The analytics service: events with parameters, user properties and the collection switch.</summary>
public interface IAnalyticsService
{
    bool CollectionEnabled { get; }
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string? value);

    /// <summary>Logs an event; parameter values are numbers, booleans or texts.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);
}

/// <summary>
/// Appends one JSON object a line to "analytics.jsonl" in the data folder: the time, the channel
/// ("analytics", "user_property" or "attribution"), the name and the parameters. Thread-safe; a
/// line that cannot be written is dropped with a log line, never an exception.
/// </summary>
public sealed class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";
    public const long MaxBytes = 8L * 1024 * 1024;
    readonly RotatingFile file;
    readonly Func<DateTime> utcNow;
    readonly Logger? log;
    bool failedOnce;

    public AnalyticsJournal(string path, Func<DateTime>? utcNow = null, Logger? log = null)
    {
        FilePath = path;
        file = new RotatingFile(path, MaxBytes, keepOpen: false);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.log = log;
    }

    public string FilePath { get; }

    public void Append(string channel, string name, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                w.WriteString("channel", channel);
                w.WriteString("name", name);
                w.WriteStartObject("params");
                if (parameters is not null)
                    foreach (var (k, v) in parameters) WriteValue(w, k, v);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            var line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
            // The journal is kept to a few megabytes: a full one moves aside as ".1".
            if (!file.Append(line) && !failedOnce)
            {
                failedOnce = true;
                log?.Error($"Could not write {Path.GetFileName(FilePath)}: {file.Problem}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            if (failedOnce) return;
            failedOnce = true;
            log?.Error($"Could not write {Path.GetFileName(FilePath)}: {ex.Message}");
        }
    }

    static void WriteValue(Utf8JsonWriter w, string key, object? v)
    {
        switch (v)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case IFormattable fm: w.WriteString(key, fm.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteString(key, v.ToString()); break;
        }
    }
}

/// <summary>Desktop analytics: user properties, and events while collection is on, go to the analytics journal.</summary>
public sealed class JournalAnalyticsService : IAnalyticsService
{
    readonly AnalyticsJournal journal;
    volatile bool enabled;

    public JournalAnalyticsService(AnalyticsJournal journal) => this.journal = journal;

    public bool CollectionEnabled => enabled;

    public void SetAnalyticsCollectionEnabled(bool value) => enabled = value;

    public void SetUserProperty(string name, string? value) =>
        journal.Append("user_property", name, new[] { new KeyValuePair<string, object?>("value", value) });

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (!enabled) return;
        journal.Append("analytics", name, parameters);
    }
}
