using System.Text;

namespace Mossbud.Platform;

/// <summary>
/// A text file that lines are appended to and that never grows past a size: once it would, it moves
/// aside as "NAME.1" (replacing the older one) and a new file starts. Only a missing or regular file
/// is opened: a FIFO or a device under that name would block or swallow the writes, and a link would
/// carry them into a file elsewhere, so either is left alone and nothing is written. The file is created with the first line, not before. Thread-safe;
/// <see cref="Append"/> answers false instead of throwing.
/// </summary>
public sealed class RotatingFile : IDisposable
{
    readonly object gate = new();
    FileStream? stream;
    long length;
    bool refused;

    readonly bool keepOpen;

    /// <param name="keepOpen">Keep the file open between lines (a busy log); else it is opened for each line.</param>
    public RotatingFile(string path, long maxBytes, bool keepOpen = true)
    {
        FilePath = path;
        MaxBytes = maxBytes;
        this.keepOpen = keepOpen;
    }

    public string FilePath { get; }
    public long MaxBytes { get; }
    public string OlderPath => FilePath + ".1";

    /// <summary>Why the last write failed, for the caller's one log line; null while writes work.</summary>
    public string? Problem { get; private set; }

    /// <summary>Appends the text (UTF-8); false when it could not be written.</summary>
    public bool Append(string text) => Append(Encoding.UTF8.GetBytes(text));

    /// <summary>Appends the text and a line end (UTF-8) through a buffer kept for it; false when it could not be written.</summary>
    public bool AppendLine(ReadOnlySpan<char> text)
    {
        lock (gate)
        {
            var newLine = Environment.NewLine.AsSpan();
            int need = Encoding.UTF8.GetMaxByteCount(text.Length + newLine.Length);
            if (lineBytes.Length < need) lineBytes = new byte[Math.Max(need, 2 * lineBytes.Length)];
            int n = Encoding.UTF8.GetBytes(text, lineBytes);
            n += Encoding.UTF8.GetBytes(newLine, lineBytes.AsSpan(n));
            return Append(lineBytes.AsSpan(0, n));
        }
    }

    byte[] lineBytes = new byte[256];

    bool Append(ReadOnlySpan<byte> bytes)
    {
        lock (gate)
        {
            if (refused) return false;
            try
            {
                if (stream is null && !Open()) return false;
                if (length > 0 && length + bytes.Length > MaxBytes)
                {
                    Close();
                    File.Move(FilePath, OlderPath, overwrite: true);
                    if (!Open()) return false;
                }
                stream!.Write(bytes);
                stream.Flush();
                length += bytes.Length;
                Problem = null;
                if (!keepOpen) Close();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Problem = e.Message;
                Close();
                return false;
            }
        }
    }

    bool Open()
    {
        if (!DataFile.IsWritablePlace(FilePath))
        {
            // not a file we may write into: stay quiet rather than block on it
            refused = true;
            Problem = Path.GetFileName(FilePath) + (DataFile.IsLink(FilePath) ? " is a link" : " is not a regular file");
            return false;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (dir is not null) Directory.CreateDirectory(dir);
        stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = stream.Length;
        return true;
    }

    void Close()
    {
        try { stream?.Dispose(); } catch (IOException) { }
        stream = null;
    }

    /// <summary>True when the name is taken by something that is not a regular file, so nothing is written.</summary>
    public bool IsRefused { get { lock (gate) return refused; } }

    public void Flush() { lock (gate) { try { stream?.Flush(); } catch (IOException) { } } }

    public void Dispose() { lock (gate) Close(); }
}
