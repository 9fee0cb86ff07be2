using System.Runtime.InteropServices;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

/// <summary>The data folder belongs to the player: odd files in it never hang, stop or flood the game.</summary>
public class DataFolderTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A FIFO, or a device (a link to /dev/zero: it never ends), in place of a file.</summary>
    internal static void MakeOdd(string path, string kind)
    {
        if (kind == "fifo") Assert.Equal(0, mkfifo(path, 0x1B6));
        else File.CreateSymbolicLink(path, "/dev/zero");
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    public void Only_regular_files_are_read(string kind)
    {
        var dir = NewDir();
        var odd = Path.Combine(dir, "odd");
        MakeOdd(odd, kind);
        File.WriteAllText(Path.Combine(dir, "plain"), "text");
        Assert.Equal(FileKind.Other, DataFile.KindOf(odd));
        Assert.Equal(FileKind.Regular, DataFile.KindOf(Path.Combine(dir, "plain")));
        Assert.Equal(FileKind.Directory, DataFile.KindOf(dir));
        Assert.Equal(FileKind.Missing, DataFile.KindOf(Path.Combine(dir, "none", "x")));
        var e = Assert.Throws<IOException>(() => DataFile.ReadAllText(odd, 100));
        Assert.Contains("not a regular file", e.Message);
        Assert.Equal("text", DataFile.ReadAllText(Path.Combine(dir, "plain"), 4));
        Assert.Throws<IOException>(() => DataFile.ReadAllText(Path.Combine(dir, "plain"), 3));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("prefs.json", "fifo")]
    [InlineData("prefs.json", "device")]
    [InlineData("remote-config.json", "fifo")]
    [InlineData("remote-config.json", "device")]
    [InlineData("device-id", "fifo")]
    [InlineData("device-id", "device")]
    [InlineData("mossbud.log", "fifo")]
    [InlineData("mossbud.log", "device")]
    [InlineData("crash.log", "fifo")]
    [InlineData("analytics.jsonl", "fifo")]
    public void An_odd_file_in_place_of_a_data_file_neither_hangs_nor_stops_the_start(string name, string kind)
    {
        var dir = NewDir();
        MakeOdd(Path.Combine(dir, name), kind);
        var sink = new MemoryLogSink();
        string? id = null;
        int frames = 0;
        Exception? failure = null;
        // A hang would block this thread for good: run the start on its own and give it a minute.
        var run = new Thread(() =>
        {
            try
            {
                var o = HostOptions.Parse(new[] { "--headless", "--fixed-step", "--frames", "300", "--data-dir", dir, "--seed", "1" });
                using var loop = GameBoot.CreateLoop(o, new[] { sink });
                while (!loop.ShouldStop) loop.RunFrame(0f, null);
                loop.World.Log.Exception(new InvalidOperationException("a recorded problem"));
                id = DeviceServices.UniqueIdentifier;
                frames = loop.FramesRun;
            }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        run.Start();
        Assert.True(run.Join(TimeSpan.FromSeconds(60)), "the start hung on " + name);
        Assert.Null(failure);
        Assert.Equal(300, frames);
        Assert.Matches("^[0-9a-f]{32}$", id);
        if (name is "prefs.json" or "remote-config.json" or "device-id")
            Assert.Contains(sink.Errors, e => e.Contains(name, StringComparison.Ordinal) || e.Contains("device id", StringComparison.Ordinal));
        if (name == "prefs.json") Assert.Equal(FileKind.Regular, DataFile.KindOf(Path.Combine(dir, name)));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_folder_named_like_the_backup_does_not_stop_the_preference_write()
    {
        var dir = NewDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"k\": {\"i\": 1}}");
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json.bak"));
        using (var h = new GameHarness(dataDir: dir))
        {
            Prefs.SetInt("k", 2);
            h.World.Prefs.Flush();
            Assert.Contains("2", File.ReadAllText(Path.Combine(dir, "prefs.json")));
            Assert.Contains(h.Warnings, w => w.Contains("backup", StringComparison.Ordinal));
            Assert.Empty(h.Errors);
        }
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_at_the_next_start()
    {
        var dir = NewDir();
        Directory.CreateDirectory(Path.Combine(dir, "Slimes"));
        string[] debris = { ".prefs.json.0123abcd.tmp", ".prefs.json.0123abcd.tmp.bak", "Slimes/.__user_1$x.slm.89abcdef.tmp" };
        string[] kept = { "notes.tmp", ".hidden", ".prefs.json.xyz.tmp", "Slimes/a.slm" };
        foreach (var f in debris.Concat(kept)) File.WriteAllText(Path.Combine(dir, f), "x");
        using (var h = new GameHarness(dataDir: dir))
        {
            Assert.All(debris, f => Assert.False(File.Exists(Path.Combine(dir, f)), f));
            Assert.All(kept, f => Assert.True(File.Exists(Path.Combine(dir, f)), f));
            Assert.Contains(h.LogSink.Lines, l => l.message.Contains("Removed 3 temporary files", StringComparison.Ordinal));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void An_oversized_device_id_is_refused_without_reading_it()
    {
        var dir = NewDir();
        using (var f = File.Create(Path.Combine(dir, "device-id"))) f.SetLength(3L << 30); // sparse: no disk used
        var h = new GameHarness(dataDir: dir);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var id = DeviceServices.UniqueIdentifier;
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - before, 0, 1 << 20);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(h.Errors, e => e.Contains("larger than", StringComparison.Ordinal));
        Assert.Equal(32, new FileInfo(Path.Combine(dir, "device-id")).Length);
        h.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void An_oversized_preferences_file_is_kept_aside_unread()
    {
        var dir = NewDir();
        using (var f = File.Create(Path.Combine(dir, "prefs.json"))) f.SetLength(PreferenceStore.MaxFileBytes + 1L);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        using (var h = new GameHarness(dataDir: dir))
        {
            Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - before, 0, 4 << 20);
            Assert.Contains(h.Errors, e => e.Contains("larger than", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json.bad")));
        }
        Directory.Delete(dir, true);
    }
}
