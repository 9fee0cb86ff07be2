using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;

namespace Mossbud.Platform;

/// <summary>
/// Samples made in code, kept in a folder so the next start reads them instead of making them again.
/// A file is named by a hash of its recipe (which includes the build of the code that makes it) and
/// carries its 16-bit samples, as a clip keeps them, with a hash of them: a file that is missing,
/// short or damaged is made again and rewritten atomically. The hashes guard against damage, not
/// against someone who can write the folder, so they are fast non-cryptographic ones. Safe to call
/// from worker threads (each with its own buffer); failures to write only cost the saving.
/// </summary>
public static class ClipCache
{
    static ReadOnlySpan<byte> Magic => "MBCLIP02"u8;

    /// <summary>Magic, sample rate, sample count, XXH128 of the samples' bytes; then the samples, 16-bit little-endian.</summary>
    const int HeaderBytes = 8 + 4 + 4 + 16;

    /// <summary>Makes a sound into <c>samples</c>, which hold zeros (floats from -1 to 1).</summary>
    public delegate void Maker(Span<float> samples);

    /// <summary>The cache folder inside a data folder.</summary>
    public static string FolderIn(string dataDir) => Path.Combine(dataDir, "cache", "audio");

    /// <summary>The file a recipe is kept in.</summary>
    public static string PathFor(string folder, string name, string recipe)
    {
        var hash = XxHash3.HashToUInt64(Encoding.UTF8.GetBytes(recipe)).ToString("x16");
        var safe = new string(name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());
        return Path.Combine(folder, $"{safe}-{hash}.clip");
    }

    /// <summary>
    /// The samples of <paramref name="recipe"/>: read from the folder when a sound copy is there, else
    /// made in <paramref name="buffer"/> and saved (see <see cref="MakeAndKeep"/>).
    /// </summary>
    public static short[] GetOrMake(string folder, string name, string recipe, int frequency, int count, SynthBuffer buffer, Maker make, Logger? log = null)
    {
        var path = PathFor(folder, name, recipe);
        var kept = TryRead(path, frequency, out var damaged);
        if (kept is not null) return kept;
        if (damaged) log?.Warning($"The kept sound {Path.GetFileName(path)} is damaged; making it again");
        return MakeAndKeep(path, frequency, count, buffer, make, log);
    }

    /// <summary>The samples of a kept file, or null (<paramref name="damaged"/> when a file was there but unusable).</summary>
    public static short[]? TryRead(string path, int frequency, out bool damaged)
    {
        damaged = false;
        var kind = DataFile.KindOf(path);
        if (kind == FileKind.Missing) return null;
        damaged = true;
        // only a regular file is opened: a FIFO in its place would block the reading thread for ever
        if (kind != FileKind.Regular) return null;
        try
        {
            // Read straight into the kept samples: a music track is megabytes, so no second copy.
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (fs.Length < HeaderBytes || fs.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes) return null;
            if (!header[..8].SequenceEqual(Magic)) return null;
            int rate = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            int count = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            if (rate != frequency || count < 0 || count > AudioClip.MaxSamples || (long)count * 2 != fs.Length - HeaderBytes) return null;
            var pcm = new short[count];
            var body = MemoryMarshal.AsBytes(pcm.AsSpan());
            if (fs.ReadAtLeast(body, body.Length, throwOnEndOfStream: false) != body.Length) return null;
            Span<byte> hash = stackalloc byte[16];
            XxHash128.Hash(body, hash);
            if (!hash.SequenceEqual(header.Slice(16, 16))) return null;
            if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(pcm, pcm);
            damaged = false;
            return pcm;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Makes <paramref name="count"/> samples in <paramref name="buffer"/>, rounds them to 16 bits as
    /// <see cref="AudioClip.ToPcm"/> does, and keeps them in the file <paramref name="path"/>. The
    /// buffer's memory, free once the samples are rounded, then holds the file's bytes.
    /// </summary>
    public static short[] MakeAndKeep(string path, int frequency, int count, SynthBuffer buffer, Maker make, Logger? log = null)
    {
        if (count > AudioClip.MaxSamples) throw new ArgumentOutOfRangeException(nameof(count));
        var samples = buffer.Silence(count);
        make(samples);
        var pcm = AudioClip.ToPcm(samples);

        var file = buffer.Bytes(HeaderBytes + count * 2);
        Magic.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file[8..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(file[12..], count);
        var body = file[HeaderBytes..];
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(body);
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(MemoryMarshal.Cast<byte, short>(body), MemoryMarshal.Cast<byte, short>(body));
        XxHash128.Hash(body, file.Slice(16, 16));
        try
        {
            AtomicFile.WriteAllBytes(path, file);
            DropOlder(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Could not keep the sound {Path.GetFileName(path)}: {ex.Message}");
        }
        return pcm;
    }

    /// <summary>
    /// Deletes the files of the same sound from other recipes: an earlier build's, or the sound as it
    /// was made before. Each build names its sounds anew, so without this every update would leave
    /// its music behind.
    /// </summary>
    static void DropOlder(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var kept = Path.GetFileName(path);
        var prefix = kept[..^(HashChars + ".clip".Length)];
        foreach (var other in Directory.EnumerateFiles(folder, prefix + "*.clip"))
        {
            var name = Path.GetFileName(other);
            if (name == kept || name.Length != kept.Length || !name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (!name.AsSpan(prefix.Length, HashChars).ContainsAnyExcept("0123456789abcdef")) File.Delete(other);
        }
    }

    /// <summary>The hexadecimal digits of a file name's recipe hash.</summary>
    const int HashChars = 16;
}
