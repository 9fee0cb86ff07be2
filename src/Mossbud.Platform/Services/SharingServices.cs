using System.Text;

namespace Mossbud.Platform;

/// <summary>What a share handed to the system does: on the desktop the file lands in the pictures folder and the text on the clipboard.</summary>
public interface IShareSheet
{
    /// <summary>Shares a text and (when given) a file; answers where the file went, or null for none.</summary>
    string? Share(string text, string? file);
}

/// <summary>The device's picture gallery: albums of pictures.</summary>
public interface IDeviceGallery
{
    /// <summary>Puts a PNG picture into an album under a title; answers the file it became. Never overwrites.</summary>
    string SaveImage(byte[] png, string album, string title);
}

/// <summary>The device's wallpaper.</summary>
public interface IWallpaperService
{
    /// <summary>Sets a PNG picture as the wallpaper; answers where it went, or null when it could not be set.</summary>
    string? SetWallpaper(byte[] png, string name);
}

/// <summary>Run-time permissions, asked of the player.</summary>
public interface IPermissionService
{
    /// <summary>The platform's API level (0 on the desktop).</summary>
    int ApiLevel { get; }
    bool IsGranted(string permission);
    /// <summary>Asks for permissions; the answer gives each permission and whether it is granted.</summary>
    void Request(IReadOnlyList<string> permissions, Action<IReadOnlyDictionary<string, bool>> answer);
}

/// <summary>
/// The sharing services of the current world: share sheet, picture gallery, wallpaper, permissions
/// and the pictures folder they write into. On the desktop they write files under the player's
/// pictures folder (the XDG pictures directory, else ~/Pictures, or <see cref="PicturesFolderOverride"/>),
/// never overwriting one. Tests set fakes. A new world starts with fresh services.
/// </summary>
public static class SharingServices
{
    static IShareSheet? shareSheet;
    static IDeviceGallery? gallery;
    static IWallpaperService? wallpaper;
    static IPermissionService? permissions;

    static SharingServices() => World.Created += _ => Reset();

    /// <summary>A pictures folder given on the command line ("--pictures-dir DIR"), in place of the player's.</summary>
    public static string? PicturesFolderOverride { get; set; }

    static void Reset()
    {
        PicturesFolderOverride = null;
        shareSheet = null;
        gallery = null;
        wallpaper = null;
        permissions = null;
    }

    /// <summary>The folder the desktop's share sheet, gallery and wallpaper write into.</summary>
    public static string PicturesFolder => PicturesFolderOverride is { Length: > 0 } p ? Path.GetFullPath(p) : DefaultPicturesFolder();

    public static IShareSheet ShareSheet { get => shareSheet ??= new DesktopShareSheet(); set => shareSheet = value; }
    public static IDeviceGallery Gallery { get => gallery ??= new DesktopGallery(); set => gallery = value; }
    public static IWallpaperService Wallpaper { get => wallpaper ??= new DesktopWallpaper(); set => wallpaper = value; }
    public static IPermissionService Permissions { get => permissions ??= new DesktopPermissions(); set => permissions = value; }

    /// <summary>The XDG pictures directory from the user's "user-dirs.dirs" (only a path under the home folder), else ~/Pictures.</summary>
    public static string DefaultPicturesFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config)) config = Path.Combine(home, ".config");
        var dirs = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs) && new FileInfo(dirs).Length < 64 * 1024)
                foreach (var line in File.ReadLines(dirs))
                {
                    var t = line.Trim();
                    if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    var value = t["XDG_PICTURES_DIR=".Length..].Trim('"');
                    if (value.StartsWith("$HOME/", StringComparison.Ordinal)) value = Path.Combine(home, value[6..]);
                    var full = Path.GetFullPath(value);
                    if (full.StartsWith(Path.GetFullPath(home), StringComparison.Ordinal) && full.Length > home.Length) return full;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // An unreadable list of folders: the usual place.
        }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>A file name part made of letters, digits, spaces, "-", "_" and "." only (anything else becomes "_"), never empty.</summary>
    public static string SafeName(string? name)
    {
        var sb = new StringBuilder();
        foreach (var c in name ?? "")
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or ' ' or '.' ? c : '_');
        var s = sb.ToString().Trim().TrimStart('.');
        if (s.Length > 100) s = s[..100];
        return s.Length == 0 ? "picture" : s;
    }

    /// <summary>
    /// Writes the bytes as a new file "name.ext" in the folder, or "name-2.ext", "name-3.ext"... when
    /// that exists: written whole to a temporary file first, then moved in place without overwriting.
    /// </summary>
    public static string WriteNew(string folder, string name, string extension, byte[] data)
    {
        Directory.CreateDirectory(folder);
        var baseName = SafeName(name);
        var tmp = Path.Combine(folder, "." + baseName + "." + Guid.NewGuid().ToString("N") + ".tmp");
        using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
        {
            f.Write(data);
            f.Flush(true);
        }
        try
        {
            for (int n = 1; n < 10_000; n++)
            {
                var path = Path.Combine(folder, (n == 1 ? baseName : baseName + "-" + n) + extension);
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(tmp, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Taken meanwhile: the next number.
                }
            }
            throw new IOException("No free name for " + baseName + extension + " in " + folder);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}

/// <summary>The desktop's share sheet: the file copied into the pictures folder's "Mossbud", the text on the clipboard.</summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public string? Share(string text, string? file)
    {
        string? copied = null;
        if (!string.IsNullOrEmpty(file))
        {
            var bytes = File.ReadAllBytes(file);
            var name = Path.GetFileNameWithoutExtension(file) + "-" + World.Current.Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            copied = SharingServices.WriteNew(Path.Combine(SharingServices.PicturesFolder, "Mossbud"), name, Path.GetExtension(file), bytes);
        }
        if (!string.IsNullOrEmpty(text)) World.Current.App.Clipboard.SetText(text);
        return copied;
    }
}

/// <summary>The desktop's gallery: albums are folders of the pictures folder.</summary>
public sealed class DesktopGallery : IDeviceGallery
{
    public string SaveImage(byte[] png, string album, string title) =>
        SharingServices.WriteNew(Path.Combine(SharingServices.PicturesFolder, SharingServices.SafeName(album)), title, ".png", png);
}

/// <summary>
/// The desktop has no portable way to set the wallpaper: the picture is kept in the pictures
/// folder's "Mossbud/Wallpapers", for the player to pick in the system's settings.
/// </summary>
public sealed class DesktopWallpaper : IWallpaperService
{
    public string? SetWallpaper(byte[] png, string name) =>
        SharingServices.WriteNew(Path.Combine(SharingServices.PicturesFolder, "Mossbud", "Wallpapers"), name, ".png", png);
}

/// <summary>Desktop programs need no run-time permissions: every one is granted.</summary>
public sealed class DesktopPermissions : IPermissionService
{
    public int ApiLevel => 0;
    public bool IsGranted(string permission) => true;

    public void Request(IReadOnlyList<string> permissions, Action<IReadOnlyDictionary<string, bool>> answer) =>
        answer(permissions.ToDictionary(p => p, _ => true));
}
