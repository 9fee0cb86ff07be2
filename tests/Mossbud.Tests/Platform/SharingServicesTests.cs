/*
 * Saves, shares and sets images through SharingServices and compares the files that result, along
 * with the clipboard and the permission answers. Tests that write pictures first point
 * PicturesFolderOverride at a folder inside the harness's data directory, so nothing lands in the
 * user's own pictures. The last test checks how the default folder is chosen from the user's
 * configuration.
 */
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

/// <summary>The desktop's share sheet, picture gallery and wallpaper write under the pictures folder and never overwrite.</summary>
public class SharingServicesTests
{
    /// <summary>
    /// Paths are relative and in ordinal order, so a comparison does not depend on the temporary
    /// folder or on the order in which the file system lists its entries.
    /// </summary>
    static string[] Files(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Two_saves_with_one_title_make_two_files_and_the_album_and_title_become_safe_names()
    {
        using var h = new GameHarness();
        var pictures = Path.Combine(h.DataDir, "pictures");
        SharingServices.PicturesFolderOverride = pictures;
        var first = SharingServices.Gallery.SaveImage(new byte[] { 1 }, "Mossbud", "MSB-P-20250302-030405");
        var second = SharingServices.Gallery.SaveImage(new byte[] { 2 }, "Mossbud", "MSB-P-20250302-030405");
        SharingServices.Gallery.SaveImage(new byte[] { 3 }, "../Up", "a/../../b");
        // Slashes in a title become underscores, so "a/../../b" stays a single file name, and the
        // album "../Up" loses its leading dots and becomes "_Up". The "-2" file comes first
        // because '-' sorts before '.'.
        Assert.Equal(new[] { "Mossbud/MSB-P-20250302-030405-2.png", "Mossbud/MSB-P-20250302-030405.png", "_Up/a_.._.._b.png" },
            Files(pictures).Select(f => f.Replace('\\', '/')).ToArray());
        Assert.Equal((byte)1, File.ReadAllBytes(first)[0]);
        Assert.Equal((byte)2, File.ReadAllBytes(second)[0]);
    }

    [Fact]
    public void The_share_sheet_copies_the_file_into_the_pictures_folder_and_puts_the_text_on_the_clipboard()
    {
        using var h = new GameHarness();
        var pictures = Path.Combine(h.DataDir, "pictures");
        SharingServices.PicturesFolderOverride = pictures;
        var source = Path.Combine(h.DataDir, "share.png");
        File.WriteAllBytes(source, new byte[] { 7, 8 });

        var copied = SharingServices.ShareSheet.Share("Look!", source);
        var again = SharingServices.ShareSheet.Share("", source);
        Assert.Equal(Path.Combine(pictures, "Mossbud"), Path.GetDirectoryName(copied));
        Assert.NotEqual(copied, again);
        Assert.Equal(new byte[] { 7, 8 }, File.ReadAllBytes(again!));
        // The second share had an empty text, which leaves the clipboard as the first one set it.
        Assert.Equal("Look!", h.World.App.Clipboard.GetText());
        // Sharing copies and does not move: the caller's file must still be there.
        Assert.True(File.Exists(source));

        // Text alone copies no file.
        Assert.Null(SharingServices.ShareSheet.Share("Only words", null));
        Assert.Equal("Only words", h.World.App.Clipboard.GetText());
        Assert.Equal(2, Files(pictures).Length);
        Assert.Empty(Directory.GetFiles(Path.Combine(pictures, "Mossbud"), "*.tmp"));
    }

    [Fact]
    public void The_wallpaper_is_kept_in_the_wallpapers_folder_and_the_desktop_grants_every_permission()
    {
        using var h = new GameHarness();
        var pictures = Path.Combine(h.DataDir, "pictures");
        SharingServices.PicturesFolderOverride = pictures;
        var file = SharingServices.Wallpaper.SetWallpaper(new byte[] { 1 }, "Wallpaper-20250302-150405");
        Assert.Equal(Path.Combine(pictures, "Mossbud", "Wallpapers", "Wallpaper-20250302-150405.png"), file);

        var p = SharingServices.Permissions;
        Assert.Equal(0, p.ApiLevel);
        Assert.True(p.IsGranted("android.permission.SET_WALLPAPER"));
        IReadOnlyDictionary<string, bool>? answer = null;
        // The callback runs before Request returns, which is why answer can be read on the next
        // line without a step.
        p.Request(new[] { "a", "b" }, a => answer = a);
        Assert.Equal(new[] { true, true }, answer!.Values);
    }

    /// <summary>
    /// "$HOME" is expanded and the folder accepted only if it stays under home. "/etc" lies
    /// outside, "$HOME/../../etc" climbs out, and the last case has no entry; all three fall back
    /// to Pictures.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"/etc\"", "Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/../../etc\"", "Pictures")]
    [InlineData("# nothing set", "Pictures")]
    public void The_pictures_folder_is_the_users_pictures_directory_under_home_else_Pictures(string line, string expected)
    {
        var config = Directory.CreateTempSubdirectory("mossbud-xdg-");
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block, even when the assertion fails. A null here means it was not set, and
        // restoring null removes it again.
        var before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            File.WriteAllText(Path.Combine(config.FullName, "user-dirs.dirs"), "# user dirs\n" + line + "\n");
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config.FullName);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, expected), SharingServices.DefaultPicturesFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
            config.Delete(true);
        }
    }
}
