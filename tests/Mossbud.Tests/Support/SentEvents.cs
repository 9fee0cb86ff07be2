/*
 * Turns captured log lines back into event names with their key/value data, so that tests can
 * check what was sent. Events come back in log order, repeated ones included, and lines without
 * the marker are skipped.
 */
using Mossbud.Platform;

namespace Mossbud.Tests.Support;

/// <summary>The analytics events the app's entry point sent, read back from its log lines ("Sent an Analytics Event: NAME - key: value, ...").</summary>
static class SentEvents
{
    const string Marker = "Sent an Analytics Event: ";

    public static List<(string name, Dictionary<string, string> data)> Of(MemoryLogSink log)
    {
        var list = new List<(string, Dictionary<string, string>)>();
        foreach (var (_, line) in log.Lines)
        {
            var at = line.IndexOf(Marker, StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = line[(at + Marker.Length)..];
            var dash = rest.IndexOf(" - ", StringComparison.Ordinal);
            // Without " - " the event has no data: "app_open" alone gives that name and an empty
            // dictionary.
            var name = dash < 0 ? rest.Trim() : rest[..dash];
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            if (dash >= 0)
                foreach (var pair in rest[(dash + 3)..].Split(", "))
                {
                    // Cuts at the first ": ", so a value may contain another one; a repeated key
                    // keeps its last value.
                    var colon = pair.IndexOf(": ", StringComparison.Ordinal);
                    if (colon > 0) data[pair[..colon]] = pair[(colon + 2)..];
                }
            list.Add((name, data));
        }
        return list;
    }

    public static List<(string name, Dictionary<string, string> data)> Sent(this GameHarness h) => Of(h.LogSink);
}
