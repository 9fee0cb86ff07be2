using System.Text;
using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>The finished read of one file: its bytes, or an error for the caller to inspect.</summary>
public sealed class FileReadRequest
{
    internal FileReadRequest(string url, byte[]? bytes, string? error)
    {
        Url = url;
        data = bytes ?? Array.Empty<byte>();
        Error = error;
    }

    readonly byte[] data;

    /// <summary>The address that was read ("File://" and the path).</summary>
    public string Url { get; }

    /// <summary>Reads finish before they are handed out.</summary>
    public bool IsDone => true;

    /// <summary>Why the read failed; none when it succeeded.</summary>
    public string? Error { get; }

    public bool Succeeded => Error is null;

    /// <summary>The file's bytes (empty after a failure).</summary>
    public byte[] Bytes => data;

    /// <summary>The file's bytes as UTF-8 text (a byte-order mark is dropped).</summary>
    public string Text =>
        data.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.GetString(data, 3, data.Length - 3) : Encoding.UTF8.GetString(data);
}

public static partial class GameUtils
{
    const string FileScheme = "File://";

    /// <summary>The address <see cref="ReadFromFile(string)"/> reads: "File://" before a plain path; "File:" and "jar:" addresses stay.</summary>
    public static string FileAddress(string fileName) =>
        fileName.StartsWith("File:", StringComparison.OrdinalIgnoreCase) || fileName.StartsWith("jar:", StringComparison.Ordinal)
            ? fileName
            : FileScheme + fileName;

    /// <summary>Largest file <see cref="ReadFromFile(string)"/> reads (a slime file is at most 8 MiB).</summary>
    public const int MaxReadFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Reads a small file at once (built-in slimes, icons, saved slimes): only a regular file, at most
    /// <see cref="MaxReadFileBytes"/>. A path with a ".." step is refused. A failure comes back as a
    /// finished request with an error.
    /// </summary>
    public static FileReadRequest ReadFromFile(string fileName)
    {
        var url = FileAddress(fileName);
        if (url.StartsWith("jar:", StringComparison.Ordinal))
            return new FileReadRequest(url, null, "Files inside an app package cannot be read here: " + url);

        var path = url;
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) path = path["file://".Length..];
        else if (path.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) path = path["file:".Length..];

        if (HasParentStep(path))
        {
            var msg = "Refused to read a path that climbs out of its folder: " + path;
            Log.Error(msg);
            return new FileReadRequest(url, null, msg);
        }
        try
        {
            return new FileReadRequest(url, DataFile.ReadAllBytes(path, MaxReadFileBytes), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FileReadRequest(url, null, ex.Message);
        }
    }

    /// <summary>
    /// Reads <paramref name="name"/> inside <paramref name="folder"/>; a rooted name or one that would
    /// leave the folder is refused.
    /// </summary>
    public static FileReadRequest ReadFromFile(string folder, string name)
    {
        if (!TryResolveInside(folder, name, out var path))
        {
            var msg = $"Refused to read '{name}': it is not a file inside {folder}";
            Log.Error(msg);
            return new FileReadRequest(FileAddress(name), null, msg);
        }
        return ReadFromFile(path);
    }

    /// <summary>The full path of a relative <paramref name="name"/> when it stays inside <paramref name="folder"/>.</summary>
    public static bool TryResolveInside(string folder, string name, out string path)
    {
        path = "";
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || HasParentStep(name)) return false;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!IsInside(root, full)) return false;
        path = full;
        return true;
    }

    static bool HasParentStep(string path)
    {
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return true;
        return false;
    }

    static bool IsInside(string root, string fullPath)
    {
        var r = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(r, StringComparison.Ordinal);
    }

    /// <summary>Copies in blocks of 16384 bytes until a read returns nothing.</summary>
    public static void CopyTo(Stream input, Stream output)
    {
        var buffer = new byte[16384];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) != 0) output.Write(buffer, 0, n);
    }

    /// <summary>
    /// Full paths of the folder's files whose names end with one of the extensions (an empty one matches
    /// every file); none for a missing folder. <paramref name="sort"/> 1 orders by name without
    /// extension ascending, 0 descending, anything else keeps the folder's order.
    /// </summary>
    public static List<string> GetFileList(string path, string[] extensions, int sort = 1)
    {
        var result = new List<string>();
        if (!Directory.Exists(path)) return result;
        foreach (var f in Directory.GetFiles(path))
        {
            var fileName = Path.GetFileName(f);
            foreach (var ext in extensions)
                if (ext.Length == 0 || fileName.EndsWith(ext, StringComparison.Ordinal))
                {
                    result.Add(Path.GetFullPath(f));
                    break;
                }
        }
        if (sort == 1 || sort == 0)
        {
            result.Sort((a, b) => string.CompareOrdinal(Path.GetFileNameWithoutExtension(a), Path.GetFileNameWithoutExtension(b)));
            if (sort == 0) result.Reverse();
        }
        return result;
    }

    /// <summary>
    /// Wipes the player's data: every preference, then every sub-folder and file of the game's data
    /// folder. Nothing outside that folder is touched: links are removed, not followed. A failure is
    /// logged and the rest goes on.
    /// </summary>
    public static void ResetApp()
    {
        Prefs.DeleteAll();
        // A write the preferences' writer thread has in hand would put the old file back after the wipe.
        World.Current.Prefs.WaitForWrites();

        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.PersistentDataPath));
        if (!IsSafeDataRoot(root))
        {
            Log.Error($"Reset refused to delete files in {root}: it is not a folder of the game's own");
            return;
        }
        foreach (var dir in SafeList(() => Directory.GetDirectories(root)))
            DeleteEntry(root, dir);
        foreach (var file in SafeList(() => Directory.GetFiles(root)))
            DeleteEntry(root, file);
    }

    /// <summary>A data folder may be wiped unless it is a file-system root or the user's home.</summary>
    internal static bool IsSafeDataRoot(string root)
    {
        if (Path.GetPathRoot(root) is { } fsRoot && Path.TrimEndingDirectorySeparator(fsRoot) == root) return false;
        if (root.Length <= 1) return false;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home) && Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)) == root) return false;
        return true;
    }

    static string[] SafeList(Func<string[]> list)
    {
        try { return list(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Reset could not list a folder: " + ex.Message);
            return Array.Empty<string>();
        }
    }

    static void DeleteEntry(string root, string path)
    {
        var full = Path.GetFullPath(path);
        if (!IsInside(root, full))
        {
            Log.Error($"Reset refused to delete {full}: it lies outside {root}");
            return;
        }
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is not null || (info.Attributes & FileAttributes.ReparsePoint) != 0)
            {
                // Remove the link itself; whatever it points at is not ours.
                if ((info.Attributes & FileAttributes.Directory) != 0 && OperatingSystem.IsWindows()) Directory.Delete(full);
                else File.Delete(full);
                return;
            }
            if ((info.Attributes & FileAttributes.Directory) != 0)
            {
                foreach (var entry in SafeList(() => Directory.GetFileSystemEntries(full)))
                    DeleteEntry(root, entry);
                Directory.Delete(full);
            }
            else File.Delete(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Reset could not delete {full}: {ex.Message}");
        }
    }
}
