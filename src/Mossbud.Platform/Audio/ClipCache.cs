using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Mossbud.Platform;

/// <summary>
/// Samples made in code, kept in a folder so the next start reads them instead of making them again.
/// A file is named by a hash of its recipe (which includes the build of the code that makes it) and
/// carries a hash of its samples: a file that is missing, short or damaged is made again and
/// rewritten atomically. Safe to call from worker threads; failures to write only cost the saving.
/// </summary>
public static class ClipCache
{
    static readonly byte[] Magic = "MBCLIP01"u8.ToArray();
    const int HeaderBytes = 8 + 4 + 4 + 32;

    /// <summary>The cache folder inside a data folder.</summary>
    public static string FolderIn(string dataDir) => Path.Combine(dataDir, "cache", "audio");

    /// <summary>The file a recipe is kept in.</summary>
    public static string PathFor(string folder, string name, string recipe)
    {
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(recipe)))[..16].ToLowerInvariant();
        var safe = new string(name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());
        return Path.Combine(folder, $"{safe}-{hash}.clip");
    }

    /// <summary>The samples of <paramref name="recipe"/>: read from the folder when a sound copy is there, else made and saved.</summary>
    public static float[] GetOrMake(string folder, string name, string recipe, int frequency, Func<float[]> make, Logger? log = null)
    {
        var path = PathFor(folder, name, recipe);
        var kept = TryRead(path, frequency, out var damaged);
        if (kept is not null) return kept;
        if (damaged) log?.Warning($"The kept sound {Path.GetFileName(path)} is damaged; making it again");
        var samples = make();
        try { AtomicFile.WriteAllBytes(path, Encode(samples, frequency)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Could not keep the sound {Path.GetFileName(path)}: {ex.Message}");
        }
        return samples;
    }

    /// <summary>The samples of a kept file, or null (<paramref name="damaged"/> when a file was there but unusable).</summary>
    public static float[]? TryRead(string path, int frequency, out bool damaged)
    {
        damaged = false;
        if (!File.Exists(path)) return null;
        damaged = true;
        try
        {
            // Read straight into the samples: a music track is megabytes, so no second copy.
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (fs.Length < HeaderBytes || fs.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes) return null;
            if (!header[..8].SequenceEqual(Magic)) return null;
            int rate = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            int count = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            if (rate != frequency || count < 0 || count > AudioClip.MaxSamples || (long)count * 4 != fs.Length - HeaderBytes) return null;
            var samples = new float[count];
            var body = MemoryMarshal.AsBytes(samples.AsSpan());
            if (fs.ReadAtLeast(body, body.Length, throwOnEndOfStream: false) != body.Length) return null;
            Span<byte> hash = stackalloc byte[32];
            SHA256.HashData(body, hash);
            if (!hash.SequenceEqual(header.Slice(16, 32))) return null;
            if (!BitConverter.IsLittleEndian)
                for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(body.Slice(i * 4, 4));
            damaged = false;
            return samples;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    static byte[] Encode(float[] samples, int frequency)
    {
        var bytes = new byte[HeaderBytes + samples.Length * 4];
        Magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), samples.Length);
        var body = bytes.AsSpan(HeaderBytes);
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(body);
        else for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(body[(i * 4)..], samples[i]);
        SHA256.HashData(body, bytes.AsSpan(16, 32));
        return bytes;
    }
}
