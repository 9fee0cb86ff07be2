using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mossbud.Platform;

/// <summary>
/// Typed key/value preferences kept in one JSON file. Every change reaches the disk by itself through
/// the coalesced save: at the end of a frame, at most once a second, whether or not anyone asked
/// (<see cref="Save"/> only says so explicitly); <see cref="Flush"/> writes at once (pause and quit).
/// The writing itself happens on a thread of the store's own (see below).
/// Writes are atomic and keep the previous good file as ".bak", so a process killed at any moment
/// loses at most the last second and never leaves a torn file; a file that does not parse is kept
/// aside as ".bad" and the backup (or nothing) is read instead.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";
    const double MinSaveInterval = 1.0;

    // Digits: a text value that is the decimal digits of a number, made into text only when it is
    // read as text or written to the file, so a value changed every frame costs no allocation.
    enum Kind { Int, Float, String, Digits }

    readonly record struct Entry(Kind Kind, long I, float F, string? S);

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly Logger log;
    bool dirty;
    double lastWrite = double.NegativeInfinity;
    double now;

    // The file is made in reusable buffers, so the once-a-second save of a changing store costs
    // little more than the file system's own work.
    readonly ArrayBufferWriter<byte> buffer = new(16 * 1024);
    readonly List<string> sortedKeys = new();
    bool keysChanged = true;
    Utf8JsonWriter? writer;
    readonly Action<Exception> backupFailed;

    public PreferenceStore(string path, Logger log)
    {
        FilePath = path;
        this.log = log;
        backupFailed = e => log.Warning($"Could not keep the preferences backup {Path.GetFileName(BackupPath)}: {e.Message}");
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    public string BadPath => FilePath + ".bad";

    /// <summary>Number of writes made or handed to the writer thread (for checks of the coalescing).</summary>
    public int WriteCount { get; private set; }

    public IEnumerable<string> Keys => values.Keys;

    // ---- typed access ----

    /// <summary>The whole number under the key; the default when there is none, or when the file held one past the range of an int (never cut to its low bits).</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int && e.I is >= int.MinValue and <= int.MaxValue ? (int)e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        return e.Kind switch
        {
            Kind.String => e.S ?? defaultValue,
            Kind.Digits => e.I.ToString(CultureInfo.InvariantCulture),
            _ => defaultValue,
        };
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    /// <summary>
    /// Stores the decimal digits of <paramref name="value"/> as a text value (read back with
    /// <see cref="GetString"/>, written to the file as text), without making the text now.
    /// </summary>
    public void SetDigits(string key, long value) => Put(key, new Entry(Kind.Digits, value, 0, null));

    /// <summary>
    /// The number a text value under the key spells in decimal digits (one stored with
    /// <see cref="SetDigits"/>, or a text read from the file), without making any text: a value read
    /// every frame costs nothing. False when there is none, or it is not such a text.
    /// </summary>
    public bool TryGetDigits(string key, out long value)
    {
        value = 0;
        if (!values.TryGetValue(key, out var e)) return false;
        if (e.Kind == Kind.Digits) { value = e.I; return true; }
        return e.Kind == Kind.String && e.S is { } s && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) { if (values.Remove(key)) { dirty = true; keysChanged = true; } }

    public void DeleteAll() { if (values.Count > 0) dirty = true; values.Clear(); keysChanged = true; }

    void Put(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old))
        {
            if (old == e) return;
        }
        else keysChanged = true;
        values[key] = e;
        dirty = true;
    }

    // ---- persistence ----
    //
    // The file is written on a thread of its own. A write ends in an fsync, which takes milliseconds
    // on a busy disk, and while the pet's needs wear down the store changes every frame, so a write
    // on the main thread was a hitch once a second and left kilobytes of garbage (paths, the file
    // handle). The main thread still makes the file's bytes, in its reused buffers, and copies them
    // into the hand-over buffer under one fixed lock; the writer swaps that buffer with its own under
    // the lock and writes outside it, through the same atomic write. Bytes handed over before the
    // writer took the last ones replace them, so the file only moves forward and the coalescing
    // stays as it was. Flush (pause, quit, the world's end) hands over and waits until the writer is
    // idle, so what it returns from is on disk.

    readonly object handOver = new();
    byte[] handOverBytes = new byte[16 * 1024];
    int handOverLength;
    bool handOverFull, writing, stopping;
    byte[] writerBytes = new byte[16 * 1024];
    Thread? writerThread;
    volatile bool writeFailed;

    /// <summary>Writes now when anything changed, and returns once the file on disk holds every change.</summary>
    public void Flush()
    {
        if (writeFailed) { writeFailed = false; dirty = true; }
        if (dirty) Write();
        WaitForWrites();
    }

    /// <summary>Waits until the writer has written what it was given (the file is then the last one handed over).</summary>
    public void WaitForWrites()
    {
        lock (handOver)
            while (handOverFull || writing) Monitor.Wait(handOver);
    }

    /// <summary>The end of a frame: a change is handed to the writer once a second has passed since the last one.</summary>
    internal void Tick(double realtime)
    {
        now = realtime;
        if (writeFailed) { writeFailed = false; dirty = true; }
        if (!dirty || now - lastWrite < MinSaveInterval) return;
        Write();
    }

    void Write()
    {
        var bytes = Serialize();
        bool handed;
        lock (handOver)
        {
            handed = !stopping;
            if (handed)
            {
                if (handOverBytes.Length < bytes.Length) handOverBytes = new byte[Math.Max(bytes.Length, handOverBytes.Length * 2)];
                bytes.CopyTo(handOverBytes);
                handOverLength = bytes.Length;
                handOverFull = true;
                if (writerThread is null)
                {
                    writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "preferences writer" };
                    writerThread.Start();
                }
                Monitor.PulseAll(handOver);
            }
        }
        if (!handed)
        {
            // The writer has ended with its world: a change made after that is written here and now.
            try { AtomicFile.WriteAllBytes(FilePath, bytes, BackupPath, backupFailed); }
            catch (Exception ex)
            {
                log.Error($"Could not write preferences to {Path.GetFileName(FilePath)}: {ex.Message}");
                return;
            }
        }
        dirty = false;
        lastWrite = now;
        WriteCount++;
    }

    /// <summary>The writer thread: takes the newest bytes handed over and writes them, until the store is disposed.</summary>
    void WriteLoop()
    {
        while (true)
        {
            int length;
            lock (handOver)
            {
                while (!handOverFull && !stopping) Monitor.Wait(handOver);
                if (!handOverFull) return;
                (handOverBytes, writerBytes) = (writerBytes, handOverBytes);
                length = handOverLength;
                handOverFull = false;
                writing = true;
            }
            try { AtomicFile.WriteAllBytes(FilePath, writerBytes.AsSpan(0, length), BackupPath, backupFailed); }
            catch (Exception ex)
            {
                // The main thread marks the store changed again, so the next second's write retries.
                writeFailed = true;
                log.Error($"Could not write preferences to {Path.GetFileName(FilePath)}: {ex.Message}");
            }
            lock (handOver)
            {
                writing = false;
                Monitor.PulseAll(handOver);
            }
        }
    }

    /// <summary>Writes what changed, then ends the writer thread.</summary>
    public void Dispose()
    {
        Flush();
        Thread? t;
        lock (handOver)
        {
            stopping = true;
            t = writerThread;
            Monitor.PulseAll(handOver);
        }
        t?.Join();
    }

    /// <summary>The file's text: one object, keys in ordinal order, each value an object of one typed member, indented.</summary>
    ReadOnlySpan<byte> Serialize()
    {
        if (keysChanged)
        {
            sortedKeys.Clear();
            foreach (var k in values.Keys) sortedKeys.Add(k);
            sortedKeys.Sort(StringComparer.Ordinal);
            keysChanged = false;
        }
        buffer.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else writer.Reset(buffer);
        Span<char> digits = stackalloc char[24];
        writer.WriteStartObject();
        foreach (var k in sortedKeys)
        {
            var e = values[k];
            writer.WriteStartObject(k);
            switch (e.Kind)
            {
                case Kind.Int: writer.WriteNumber("i", e.I); break;
                case Kind.Float:
                    if (float.IsFinite(e.F)) writer.WriteNumber("f", e.F);
                    else writer.WriteString("f", e.F.ToString(CultureInfo.InvariantCulture));
                    break;
                case Kind.Digits:
                    e.I.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
                    writer.WriteString("s", digits[..n]);
                    break;
                default: writer.WriteString("s", e.S); break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>Reads the file; a corrupt one is moved aside and the backup (or nothing) is used.</summary>
    public void Load()
    {
        values.Clear();
        keysChanged = true;
        dirty = false;
        if (DataFile.KindOf(FilePath) == FileKind.Missing)
        {
            if (DataFile.KindOf(BackupPath) != FileKind.Missing && TryRead(BackupPath, out var fromBak, out _))
            {
                log.Warning("Preferences file missing; restored from its backup");
                Replace(fromBak);
                dirty = true;
            }
            return;
        }
        if (TryRead(FilePath, out var read, out var problem)) { Replace(read); return; }

        log.Error($"Preferences file {Path.GetFileName(FilePath)} is corrupt ({problem}); kept aside as {Path.GetFileName(BadPath)}");
        try { File.Move(FilePath, BadPath, overwrite: true); }
        catch (Exception ex) { log.Error($"Could not keep the corrupt preferences aside: {ex.Message}"); }
        if (DataFile.KindOf(BackupPath) != FileKind.Missing && TryRead(BackupPath, out var bak, out _))
        {
            log.Warning("Preferences restored from the backup file");
            Replace(bak);
            dirty = true;
        }
    }

    void Replace(Dictionary<string, Entry> read)
    {
        List<string>? outOfRange = null;
        foreach (var (k, v) in read)
        {
            values[k] = v;
            if (v.Kind == Kind.Int && v.I is < int.MinValue or > int.MaxValue) (outOfRange ??= new()).Add(k);
        }
        keysChanged = true;
        if (outOfRange is not null)
            log.Warning($"Preferences {string.Join(", ", outOfRange.Take(5))}{(outOfRange.Count > 5 ? " and more" : "")} hold numbers past 32 bits; their defaults are used");
    }

    /// <summary>Largest preferences file that is read.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    static bool TryRead(string path, out Dictionary<string, Entry> result, out string problem)
    {
        result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        problem = "not a JSON object of typed values";
        try
        {
            var node = JsonNode.Parse(DataFile.ReadAllText(path, MaxFileBytes));
            if (node is not JsonObject obj) return false;
            foreach (var (key, value) in obj)
            {
                if (value is not JsonObject v || v.Count != 1) return false;
                var (tag, inner) = v.First();
                switch (tag)
                {
                    case "i": result[key] = new Entry(Kind.Int, inner!.GetValue<long>(), 0, null); break;
                    case "f":
                        var f = inner!.GetValueKind() == JsonValueKind.String
                            ? float.Parse(inner.GetValue<string>(), CultureInfo.InvariantCulture)
                            : inner.GetValue<float>();
                        result[key] = new Entry(Kind.Float, 0, f, null);
                        break;
                    case "s": result[key] = new Entry(Kind.String, 0, 0, inner?.GetValue<string>() ?? ""); break;
                    default: return false;
                }
            }
            return true;
        }
        catch (Exception e)
        {
            if (e is IOException or UnauthorizedAccessException) problem = e.Message;
            return false;
        }
    }
}

/// <summary>Static access to the current world's preferences.</summary>
public static class Prefs
{
    static PreferenceStore P => World.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static void SetDigits(string key, long value) => P.SetDigits(key, value);
    public static bool TryGetDigits(string key, out long value) => P.TryGetDigits(key, out value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
}
