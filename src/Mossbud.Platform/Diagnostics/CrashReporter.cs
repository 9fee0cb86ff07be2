using System.Globalization;

namespace Mossbud.Platform;

/// <summary>
/// Desktop stand-in for crash reporting: breadcrumbs and non-fatal exceptions appended to
/// "crash.log" in the data folder. Never throws.
/// </summary>
public sealed class CrashReporter
{
    public const string FileName = "crash.log";
    readonly string path;
    readonly object gate = new();

    public CrashReporter(string dataDir) => path = Path.Combine(dataDir, FileName);

    public string FilePath => path;

    public void Breadcrumb(string message) => Append("LOG", message);

    public void RecordException(Exception ex, string? message = null) =>
        Append("NONFATAL", (message is null ? "" : message + " | ") + ex.GetType().FullName + ": " + ex.Message);

    public void Report(string kind, string message) => Append(kind, message);

    void Append(string kind, string message)
    {
        try
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:O} {kind} {message.Replace('\n', ' ')}\n");
            lock (gate) File.AppendAllText(path, line);
        }
        catch
        {
            // a crash log that cannot be written is silently skipped
        }
    }
}
