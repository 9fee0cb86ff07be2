using System.Text.RegularExpressions;

namespace Mossbud.Platform;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file in the
/// same folder, are flushed to disk, and the temporary file is renamed over the target. The old
/// target can be kept as a backup copy first; a backup that cannot be made never stops the write
/// itself. A write killed half-way leaves only its temporary file, which
/// <see cref="RemoveLeftovers"/> clears at the next start.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>
    /// Writes the file. <paramref name="backupFailed"/> hears why the old file could not be kept as
    /// <paramref name="backupPath"/>; the new file is written all the same.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null, Action<Exception>? backupFailed = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        RefuseLinkedFolder(dir);
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            // Unbuffered: the bytes are written in one call anyway, and the preferences are written
            // every second while they change, so a 4 KB buffer each time would be garbage.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (backupPath is not null) KeepBackup(path, tmp + ".bak", backupPath, backupFailed);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Refuses a write into the data folder through a folder that is a symbolic link: the file would
    /// land outside the folder the game owns. The file itself may be a link: the rename replaces the
    /// link, never what it points at.
    /// </summary>
    static void RefuseLinkedFolder(string dir)
    {
        string? root;
        try { root = World.HasCurrent ? World.Current.App.PersistentDataPath : null; }
        catch (InvalidOperationException) { root = null; }
        if (root is not null && DataFile.LinkBelow(root, dir) is { } link)
            throw new IOException($"'{link}' in the data folder is a link; nothing is written through it");
    }

    /// <summary>
    /// Deletes the file when it is there, refused (<see cref="IOException"/>) through a folder of the
    /// data folder that is a link, whose files are not the game's. A file that is a link loses the link only.
    /// </summary>
    public static void Delete(string path)
    {
        RefuseLinkedFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path) || DataFile.IsLink(path)) File.Delete(path);
    }

    public static void WriteAllText(string path, string text, string? backupPath = null, Action<Exception>? backupFailed = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), backupPath, backupFailed);

    /// <summary>Copies the current file (only a regular one: copying a FIFO would block) to the backup path.</summary>
    static void KeepBackup(string path, string bakTmp, string backupPath, Action<Exception>? backupFailed)
    {
        if (DataFile.KindOf(path) != FileKind.Regular) return;
        try
        {
            File.Copy(path, bakTmp, overwrite: true);
            File.Move(bakTmp, backupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(bakTmp);
            try { backupFailed?.Invoke(e); } catch { /* a failing listener never stops the write */ }
        }
    }

    /// <summary>Temporary files of this class: ".NAME.xxxxxxxx.tmp" and their ".bak" companions.</summary>
    [GeneratedRegex(@"^\..+\.[0-9a-f]{8}\.tmp(\.bak)?$", RegexOptions.CultureInvariant)]
    private static partial Regex LeftoverName();

    /// <summary>
    /// Deletes the temporary files that writes killed half-way left in the folder and in its direct
    /// subfolders (links are not followed). Call it at start, before anything writes. Returns how many went.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        var removed = 0;
        try
        {
            var root = new DirectoryInfo(folder);
            if (!root.Exists) return 0;
            removed += RemoveIn(root);
            foreach (var sub in root.EnumerateDirectories())
                if (sub.LinkTarget is null) removed += RemoveIn(sub);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* best effort */ }
        return removed;
    }

    static int RemoveIn(DirectoryInfo dir)
    {
        var removed = 0;
        foreach (var f in dir.EnumerateFiles(".*.tmp*"))
        {
            if (!LeftoverName().IsMatch(f.Name) || f.LinkTarget is not null) continue;
            if (TryDelete(f.FullName)) removed++;
        }
        return removed;
    }

    static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
