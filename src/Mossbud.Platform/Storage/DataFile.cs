using System.Runtime.InteropServices;
using System.Text;

namespace Mossbud.Platform;

/// <summary>What a path names, links followed.</summary>
public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// Reads of the small files the game keeps in its data folder. The folder belongs to the player and
/// anything can sit there: only regular files are opened (a FIFO or a device in place of a file
/// would block the start or never end), and a file is read up to a size cap, never trusting the
/// size the file system reports.
/// </summary>
public static class DataFile
{
    /// <summary>
    /// What the path names. On Linux this asks the kernel for the file type (a FIFO or a device
    /// looks like an empty file to the portable file API); elsewhere only directories are told apart.
    /// </summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatxKind(path, out var kind)) return kind;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// The whole file, at most <paramref name="maxBytes"/> long. Throws <see cref="FileNotFoundException"/>
    /// when it is missing and <see cref="IOException"/> when it is not a regular file, is larger than
    /// the cap, or cannot be read.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing: throw new FileNotFoundException(Path.GetFileName(path) + " does not exist", path);
            case FileKind.Directory: throw new IOException(Path.GetFileName(path) + " is a folder, not a file");
            case FileKind.Other: throw new IOException(Path.GetFileName(path) + " is not a regular file");
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        if (fs.CanSeek && fs.Length > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, fs.CanSeek ? fs.Length + 1 : 64 * 1024)];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var n = fs.Read(buffer, filled, buffer.Length - filled);
            if (n <= 0) break;
            filled += n;
            if (filled > maxBytes) throw TooLarge(path, maxBytes);
        }
        return filled == buffer.Length ? buffer : buffer.AsSpan(0, filled).ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte order mark is skipped), with the rules of <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var skip = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>
    /// True when the path is missing or a regular file that is not a symbolic link: a place an append
    /// may write. An append through a link would write into a file elsewhere, which the game never made.
    /// </summary>
    public static bool IsWritablePlace(string path) => KindOf(path) is FileKind.Missing or FileKind.Regular && !IsLink(path);

    /// <summary>True when the path itself is a symbolic link (or another reparse point), whatever it points at or whether it dangles.</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>
    /// The first entry below <paramref name="root"/> on the way down to <paramref name="path"/> (itself
    /// included) that is a symbolic link, as a path relative to the root; null when there is none or
    /// the path is not inside the root. The root itself may be a link: the player chose it.
    /// </summary>
    public static string? LinkBelow(string root, string path)
    {
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(path);
        var relative = Path.GetRelativePath(fullRoot, full);
        if (relative == "." || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative))
            return null;
        var at = fullRoot;
        foreach (var part in relative.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            at = Path.Combine(at, part);
            if (IsLink(at)) return Path.GetRelativePath(fullRoot, at);
        }
        return null;
    }

    static ReadOnlySpan<byte> Utf8Bom => new byte[] { 0xEF, 0xBB, 0xBF };

    static IOException TooLarge(string path, int maxBytes) =>
        new(Path.GetFileName(path) + " is larger than " + maxBytes + " bytes");

    // ---- Linux: statx has one layout on every architecture, unlike stat

    const int AT_FDCWD = -100;
    const uint STATX_TYPE = 0x1;
    const int StatxSize = 256;
    const int ModeOffset = 28;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;
    const int ENOENT = 2, ENOTDIR = 20;

    [ProcessWide("what the operating system offers does not change")]
    static bool statxMissing;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern unsafe int Statx(int dirfd, byte* path, int flags, uint mask, byte* buffer);

    static unsafe bool TryStatxKind(string path, out FileKind kind)
    {
        kind = FileKind.Missing;
        if (statxMissing) return false;
        var full = Encoding.UTF8.GetBytes(Path.GetFullPath(path) + "\0");
        var buffer = stackalloc byte[StatxSize];
        int rc;
        try
        {
            fixed (byte* p = full) rc = Statx(AT_FDCWD, p, 0, STATX_TYPE, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            statxMissing = true;
            return false;
        }
        if (rc != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return true;
            return false;
        }
        var mode = *(ushort*)(buffer + ModeOffset) & S_IFMT;
        kind = mode switch { S_IFREG => FileKind.Regular, S_IFDIR => FileKind.Directory, _ => FileKind.Other };
        return true;
    }
}
