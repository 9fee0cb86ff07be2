/*
 * Checks the file helpers of GameUtils on real folders: turning paths into addresses, reading
 * files, refusing names that leave their folder, listing, copying streams and wiping the app's
 * data. Reads hand back a finished result object, so failures are checked through its Error and
 * Bytes and not through exceptions. Most tests work in the harness's data folder. The reset tests
 * make their own folder with TempDir, because they must also see what lies outside the data
 * folder, and they delete it in a finally block.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class FileUtilityTests
{
    /// <summary>
    /// Makes a new folder with a unique name, so parallel or repeated runs do not meet. The caller
    /// owns it and has to delete it.
    /// </summary>
    static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Theory]
    [InlineData("/data/Slimes/a.slm", "File:///data/Slimes/a.slm")]
    [InlineData("File:///data/a.slm", "File:///data/a.slm")]
    [InlineData("file:///data/a.slm", "file:///data/a.slm")]
    [InlineData("jar:file:///app.apk!/assets/a.slm", "jar:file:///app.apk!/assets/a.slm")]
    public void Plain_paths_become_file_addresses(string name, string address) =>
        Assert.Equal(address, GameUtils.FileAddress(name));

    [Fact]
    public void Files_are_read_at_once_and_failures_come_back_as_errors()
    {
        using var h = new GameHarness();
        var path = Path.Combine(h.DataDir, "list.txt");
        File.WriteAllText(path, "héllo");

        var ok = GameUtils.ReadFromFile(path);
        // Finished on return, with no frame stepped, so callers need not wait for the result.
        Assert.True(ok.IsDone && ok.Succeeded);
        Assert.Equal("File://" + path, ok.Url);
        Assert.Equal("héllo", ok.Text);
        Assert.Equal("héllo", GameUtils.ReadFromFile("File://" + path).Text);
        File.WriteAllText(path, "bom", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // The byte order mark at the start of the file must not show up in the text.
        Assert.Equal("bom", GameUtils.ReadFromFile(path).Text);

        // A missing file is an ordinary outcome: the result carries an error and an empty byte
        // array, and nothing is logged as an error, which the last check of the test confirms.
        var missing = GameUtils.ReadFromFile(Path.Combine(h.DataDir, "nope.txt"));
        Assert.True(missing.IsDone);
        Assert.NotNull(missing.Error);
        Assert.Empty(missing.Bytes);
        Assert.NotNull(GameUtils.ReadFromFile("jar:file:///app.apk!/a").Error);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Climbing directly, climbing through a subfolder, a backslash separator, an absolute path and
    /// an empty name are each refused.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Slimes/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Names_that_leave_their_folder_are_refused(string name)
    {
        using var h = new GameHarness();
        var inner = Path.Combine(h.DataDir, "inner");
        Directory.CreateDirectory(inner);
        // The file really exists one level above the folder, so the climbing names would find
        // something to read if they were let through.
        File.WriteAllText(Path.Combine(h.DataDir, "secret.txt"), "x");

        var r = GameUtils.ReadFromFile(inner, name);
        Assert.False(r.Succeeded);
        Assert.Empty(r.Bytes);
        // Unlike a missing file, a refused name is logged, exactly once.
        Assert.Single(h.Errors);
    }

    [Fact]
    public void Names_inside_their_folder_are_read_and_paths_that_climb_are_refused()
    {
        using var h = new GameHarness();
        Directory.CreateDirectory(Path.Combine(h.DataDir, "Slimes"));
        File.WriteAllText(Path.Combine(h.DataDir, "Slimes", "a.slm"), "slime");
        Assert.Equal("slime", GameUtils.ReadFromFile(h.DataDir, "Slimes/a.slm").Text);
        // This path leads back to the file just read, yet it is refused: the ".." itself is
        // enough, wherever it ends up.
        Assert.False(GameUtils.ReadFromFile(Path.Combine(h.DataDir, "Slimes", "..", "Slimes", "a.slm")).Succeeded);
    }

    [Fact]
    public void File_lists_filter_by_extension_and_sort_by_name()
    {
        using var h = new GameHarness();
        var dir = Path.Combine(h.DataDir, "Slimes");
        Directory.CreateDirectory(dir);
        // Written out of order, and "d.slm.bak" has the extension in the middle, so the filter has
        // to compare the end of the name.
        foreach (var n in new[] { "b.slm", "a.slm", "c.jpg", "d.slm.bak" }) File.WriteAllText(Path.Combine(dir, n), "");

        string[] Names(List<string> l) => l.Select(Path.GetFileName).ToArray()!;
        Assert.Equal(new[] { "a.slm", "b.slm" }, Names(GameUtils.GetFileList(dir, new[] { ".slm" })));
        // A sort of 0 gives descending names; leaving the argument out gives ascending ones.
        Assert.Equal(new[] { "b.slm", "a.slm" }, Names(GameUtils.GetFileList(dir, new[] { ".slm" }, sort: 0)));
        Assert.Equal(new[] { "a.slm", "b.slm", "c.jpg" }, Names(GameUtils.GetFileList(dir, new[] { ".slm", ".jpg" })));
        // An empty extension matches every file, here all four. Only the count is compared for
        // this sort value.
        Assert.Equal(4, GameUtils.GetFileList(dir, new[] { "" }, sort: 2).Count);
        Assert.All(GameUtils.GetFileList(dir, new[] { "" }), p => Assert.True(Path.IsPathFullyQualified(p)));
        // A missing folder gives an empty list and no exception.
        Assert.Empty(GameUtils.GetFileList(Path.Combine(dir, "missing"), new[] { "" }));
    }

    [Fact]
    public void Streams_copy_in_full()
    {
        // The bytes repeat 0 to 255, and 40,000 is not a multiple of 256, so a copy in blocks of
        // 256 or a larger power of two ends on a partly filled one.
        var data = Enumerable.Range(0, 40_000).Select(i => (byte)i).ToArray();
        var output = new MemoryStream();
        GameUtils.CopyTo(new MemoryStream(data), output);
        Assert.Equal(data, output.ToArray());
    }

    [Fact]
    public void Reset_wipes_preferences_and_the_data_folder_but_nothing_beside_or_behind_links()
    {
        var outer = TempDir();
        try
        {
            var data = Path.Combine(outer, "Mossbud");
            var sibling = Path.Combine(outer, "tmp");
            var elsewhere = Path.Combine(outer, "elsewhere");
            Directory.CreateDirectory(sibling);
            Directory.CreateDirectory(elsewhere);
            File.WriteAllText(Path.Combine(sibling, "other-program.txt"), "keep");
            File.WriteAllText(Path.Combine(elsewhere, "keep.txt"), "keep");

            // Declared inside the try, so the harness is disposed before the finally block deletes
            // the folders under it.
            using var h = new GameHarness(dataDir: data);
            Prefs.SetInt("coins", 5);
            // Puts the preferences on disk, so that the reset has a stored file to remove as well
            // as values in memory.
            h.World.Prefs.Flush();
            Directory.CreateDirectory(Path.Combine(data, "Slimes", "deep"));
            File.WriteAllText(Path.Combine(data, "Slimes", "deep", "a.slm"), "x");
            File.WriteAllText(Path.Combine(data, "note.txt"), "x");
            // A folder link at the top, one deeper down and a file link. The reset must remove the
            // links themselves; following one would delete keep.txt in the other folder.
            Directory.CreateSymbolicLink(Path.Combine(data, "linked"), elsewhere);
            Directory.CreateSymbolicLink(Path.Combine(data, "Slimes", "nested-link"), elsewhere);
            File.CreateSymbolicLink(Path.Combine(data, "file-link"), Path.Combine(elsewhere, "keep.txt"));

            GameUtils.ResetApp();

            Assert.False(Prefs.HasKey("coins"));
            // The data folder itself must survive, only empty: listing a missing folder would
            // throw.
            Assert.Empty(Directory.GetFileSystemEntries(data));
            Assert.Equal("keep", File.ReadAllText(Path.Combine(sibling, "other-program.txt")));
            Assert.Equal("keep", File.ReadAllText(Path.Combine(elsewhere, "keep.txt")));
            Assert.Empty(h.Errors);

            h.World.Prefs.Flush();   // the emptied store is written again
            Assert.True(File.Exists(Path.Combine(data, PreferenceStore.FileName)));
        }
        finally { Directory.Delete(outer, recursive: true); }
    }

    [Fact]
    public void Reset_refuses_a_data_folder_that_is_the_home_folder_or_a_root()
    {
        var home = TempDir();
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block for the tests that run later.
        var saved = Environment.GetEnvironmentVariable("HOME");
        try
        {
            // Set before the reset, so that the data folder and the home folder are the same place
            // when the check is made.
            Environment.SetEnvironmentVariable("HOME", home);
            File.WriteAllText(Path.Combine(home, "diary.txt"), "mine");
            using var h = new GameHarness(dataDir: home);
            Prefs.SetInt("coins", 5);

            GameUtils.ResetApp();

            Assert.False(Prefs.HasKey("coins"));   // the preferences are the game's own
            Assert.Equal("mine", File.ReadAllText(Path.Combine(home, "diary.txt")));
            // The refusal names the full path without a trailing slash and is logged as an error,
            // while the reset still goes through with the preferences.
            Assert.Contains(h.Errors, e => e.EndsWith($"Reset refused to delete files in {Path.GetFullPath(home).TrimEnd('/')}: it is not a folder of the game's own"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", saved);
            Directory.Delete(home, recursive: true);
        }
        // The file system root is refused and an ordinary subfolder of the temp folder is
        // accepted, so the check does not simply turn everything down.
        Assert.False(GameUtils.IsSafeDataRoot("/"));
        Assert.True(GameUtils.IsSafeDataRoot(Path.Combine(Path.GetTempPath(), "Mossbud")));
    }
}
