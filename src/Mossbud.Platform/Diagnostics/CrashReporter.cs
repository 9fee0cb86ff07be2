using System.Globalization;
using System.Text;

namespace Mossbud.Platform;

/// <summary>
/// Desktop stand-in for crash reporting: non-fatal exceptions and reports appended to "crash.log"
/// in the data folder. Breadcrumbs are kept in memory, as a crash reporter keeps them to send with
/// the next report: the last <see cref="BreadcrumbCount"/> go into the file just before the report
/// they lead to, so the file exists only once something was recorded. Lines are escaped and
/// bounded, and the file moves aside as "crash.log.1" past <see cref="MaxBytes"/>. Thread-safe;
/// never throws.
/// </summary>
public sealed class CrashReporter : IDisposable
{
    public const string FileName = "crash.log";
    public const long MaxBytes = 1024 * 1024;
    public const int BreadcrumbCount = 32;
    const int MaxLineLength = 1000;

    readonly RotatingFile file;
    readonly object gate = new();
    readonly Queue<string> breadcrumbs = new();
    readonly Func<DateTime> utcNow;

    public CrashReporter(string dataDir, Func<DateTime>? utcNow = null)
    {
        file = new RotatingFile(Path.Combine(dataDir, FileName), MaxBytes, keepOpen: false);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath => file.FilePath;

    /// <summary>Remembers a breadcrumb for the next report.</summary>
    public void Breadcrumb(string message)
    {
        var line = Line("LOG", message);
        lock (gate)
        {
            breadcrumbs.Enqueue(line);
            while (breadcrumbs.Count > BreadcrumbCount) breadcrumbs.Dequeue();
        }
    }

    /// <summary>The breadcrumbs waiting for the next report, oldest first.</summary>
    public IReadOnlyList<string> PendingBreadcrumbs { get { lock (gate) return breadcrumbs.ToArray(); } }

    public void RecordException(Exception ex, string? message = null) =>
        Report("NONFATAL", (message is null ? "" : message + " | ") + ex.GetType().FullName + ": " + ex.Message);

    /// <summary>Writes the breadcrumbs gathered since the last report, then the report.</summary>
    public void Report(string kind, string message)
    {
        try
        {
            var text = new StringBuilder();
            lock (gate)
            {
                while (breadcrumbs.Count > 0) text.Append(breadcrumbs.Dequeue());
                text.Append(Line(kind, message));
                file.Append(text.ToString());
            }
        }
        catch
        {
            // a crash log that cannot be written is silently skipped
        }
    }

    string Line(string kind, string message) =>
        string.Create(CultureInfo.InvariantCulture, $"{utcNow():O} {LogText.Escape(kind, 40)} {LogText.Escape(message, MaxLineLength)}\n");

    public void Dispose() => file.Dispose();
}
