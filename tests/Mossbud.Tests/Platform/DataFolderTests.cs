/*
 * Starts the game, or calls its file helpers directly, on data folders holding FIFOs, endless
 * devices, links, oversized files and leftovers of broken writes. Each test makes its own folder
 * with NewDir, plants the odd entries before the harness or loop starts, since the start is what
 * meets them, and then checks both the log and what is left on disk. Code that could block runs on
 * another thread or task with a time limit, so that a hang becomes a failed test. Folders are
 * deleted as the last step, after the world that uses them is closed.
 */
using System.Runtime.InteropServices;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

/// <summary>The data folder belongs to the player: odd files in it never hang, stop or flood the game.</summary>
public class DataFolderTests
{
    /// <summary>
    /// Mode 0x1B6 in the call below is octal 666, read and write for all, which the process's umask
    /// then narrows. C# has no octal literals.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's folders. The
    /// caller deletes the folder; after a failed assertion it stays behind in the temp path.
    /// </summary>
    static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A FIFO, or a device (a link to /dev/zero: it never ends), in place of a file.</summary>
    internal static void MakeOdd(string path, string kind)
    {
        // The path must be free and its parent folder present: otherwise mkfifo returns -1 and
        // fails the assertion, and creating the link throws. Every kind other than "fifo" gives
        // the device link.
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
        // Opening a FIFO that has no writer blocks, so the refusal has to come from the file's
        // kind before any read. The message shows that the kind, not the limit of 100, was the
        // reason.
        var e = Assert.Throws<IOException>(() => DataFile.ReadAllText(odd, 100));
        Assert.Contains("not a regular file", e.Message);
        // The limit is inclusive: "text" is 4 bytes, so 4 lets it through and 3 throws.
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
        // The thread leaves its results in these captured locals. Nothing is asserted on it,
        // because an exception that escapes a thread ends the whole test process; it is kept in
        // failure and checked after the join.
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
                // Logged so that the crash log has something to write, which puts the crash.log
                // case to use. The device id is read for the same reason, while the loop is still
                // open.
                loop.World.Log.Exception(new InvalidOperationException("a recorded problem"));
                id = DeviceServices.UniqueIdentifier;
                frames = loop.FramesRun;
            }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        run.Start();
        // Join returns false when the minute is over. The thread is a background one, so if it
        // hangs it can't keep the test process from ending.
        Assert.True(run.Join(TimeSpan.FromSeconds(60)), "the start hung on " + name);
        Assert.Null(failure);
        Assert.Equal(300, frames);
        Assert.Matches("^[0-9a-f]{32}$", id);
        // These three files are read for their content, so an error naming the file or the device
        // id must be logged. For the log and analytics files only the completed run is checked.
        if (name is "prefs.json" or "remote-config.json" or "device-id")
            Assert.Contains(sink.Errors, e => e.Contains(name, StringComparison.Ordinal) || e.Contains("device id", StringComparison.Ordinal));
        // Saving the preferences must have replaced the odd entry with a real file.
        if (name == "prefs.json") Assert.Equal(FileKind.Regular, DataFile.KindOf(Path.Combine(dir, name)));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_folder_named_like_the_backup_does_not_stop_the_preference_write()
    {
        var dir = NewDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"k\": {\"i\": 1}}");
        // A folder holds the name that the backup copy needs, so the backup can't be made. The new
        // value must still reach prefs.json, with a warning and no error.
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json.bak"));
        using (var h = new GameHarness(dataDir: dir))
        {
            Prefs.SetInt("k", 2);
            h.World.Prefs.Flush();
            Assert.Contains("2", File.ReadAllText(Path.Combine(dir, "prefs.json")));
            Assert.Contains(h.Warnings, w => w.Contains("backup", StringComparison.Ordinal));
            Assert.Empty(h.Errors);
        }
        // Exactly these two entries may remain once the harness is closed: a third would be a
        // temporary file left by the write.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_at_the_next_start()
    {
        var dir = NewDir();
        Directory.CreateDirectory(Path.Combine(dir, "Slimes"));
        // Debris has a leading dot, the target's name, a hexadecimal part and .tmp, with or
        // without .bak, and is looked for in Slimes too. Each kept name misses a part: notes.tmp
        // the dot, .hidden the ending, and xyz is not hexadecimal.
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
        // 3L << 30 is 3 GiB. The L matters: as an int the shift would overflow to a negative
        // length.
        using (var f = File.Create(Path.Combine(dir, "device-id"))) f.SetLength(3L << 30); // sparse: no disk used
        var h = new GameHarness(dataDir: dir);
        // This thread's bytes: workers left running by earlier tests allocate on theirs meanwhile.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var id = DeviceServices.UniqueIdentifier;
        // The count starts after the harness is built, so it covers only the reading of the id. A
        // megabyte is far below the 3 GiB that loading the file would take.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(h.Errors, e => e.Contains("larger than", StringComparison.Ordinal));
        // The refused file has been replaced by the new id alone: 32 characters with no line
        // break.
        Assert.Equal(32, new FileInfo(Path.Combine(dir, "device-id")).Length);
        h.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void An_oversized_preferences_file_is_kept_aside_unread()
    {
        var dir = NewDir();
        // One byte over the limit is the smallest size that must be refused.
        using (var f = File.Create(Path.Combine(dir, "prefs.json"))) f.SetLength(PreferenceStore.MaxFileBytes + 1L);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        using (var h = new GameHarness(dataDir: dir))
        {
            // This counts the bytes of all threads and includes building the harness, hence a
            // wider allowance than for the device id.
            Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - before, 0, 4 << 20);
            Assert.Contains(h.Errors, e => e.Contains("larger than", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json.bad")));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Nothing_is_written_through_links_out_of_the_data_folder()
    {
        var dir = NewDir();
        var outside = NewDir();
        foreach (var name in new[] { "mossbud.log", "crash.log", "analytics.jsonl" })
        {
            File.WriteAllText(Path.Combine(outside, name), "outside\n");
            File.CreateSymbolicLink(Path.Combine(dir, name), Path.Combine(outside, name));
        }
        foreach (var name in new[] { "Slimes", "Icons", "cache" })
        {
            Directory.CreateDirectory(Path.Combine(outside, name));
            Directory.CreateSymbolicLink(Path.Combine(dir, name), Path.Combine(outside, name));
        }
        var sink = new MemoryLogSink();
        IOException? refused = null;
        var o = HostOptions.Parse(new[] { "--headless", "--fixed-step", "--frames", "120", "--data-dir", dir, "--seed", "1" });
        // The loop is closed before the outside files are compared, so that anything written on
        // closing is caught as well.
        using (var loop = GameBoot.CreateLoop(o, new[] { sink }))
        {
            while (!loop.ShouldStop) loop.RunFrame(0f, null);
            loop.World.Log.Exception(new InvalidOperationException("a recorded problem"));
            PlatformServices.Analytics.LogEvent("an event", null);
            refused = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(Path.Combine(dir, "Slimes", "a.slm"), "x"));
            // The link is two levels above the file here, so the check must look at every folder
            // on the way and not just the parent. No audio folder may appear outside either, as
            // the empty listing below proves.
            Assert.Throws<IOException>(() => AtomicFile.WriteAllText(Path.Combine(dir, "cache", "audio", "a.clip"), "x"));
            // Written by its real path to give the refused delete a target, then removed the same
            // way so that the outside folder is empty again for the last check.
            File.WriteAllText(Path.Combine(outside, "Icons", "kept.jpg"), "theirs");
            Assert.Throws<IOException>(() => AtomicFile.Delete(Path.Combine(dir, "Icons", "kept.jpg")));
            File.Delete(Path.Combine(outside, "Icons", "kept.jpg"));
        }
        Assert.Contains("'Slimes' in the data folder is a link", refused.Message);
        Assert.Contains(sink.Warnings, w => w.Contains("mossbud.log is a link", StringComparison.Ordinal));
        Assert.Contains(sink.Warnings, w => w.Contains("crash.log is a link", StringComparison.Ordinal));
        foreach (var name in new[] { "mossbud.log", "crash.log", "analytics.jsonl" })
            Assert.Equal("outside\n", File.ReadAllText(Path.Combine(outside, name)));
        foreach (var name in new[] { "Slimes", "Icons", "cache" })
            Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(outside, name)));
        // A recursive delete removes the links themselves and not what they point to, so the
        // outside folder needs its own delete.
        Directory.Delete(dir, true);
        Directory.Delete(outside, true);
    }

    [Fact]
    public async Task A_fifo_in_place_of_a_kept_sound_is_made_again_without_blocking()
    {
        var dir = NewDir();
        var path = ClipCache.PathFor(dir, "tone", "recipe 1");
        MakeOdd(path, "fifo");
        short[]? samples = null;
        // Run as a task because opening the FIFO could block this thread. Awaiting it also
        // rethrows whatever GetOrMake threw.
        var run = Task.Run(() => samples = ClipCache.GetOrMake(dir, "tone", "recipe 1", 22050, 100, new SynthBuffer(), s => s.Fill(0.5f)));
        await run.WaitAsync(TimeSpan.FromSeconds(20));   // a TimeoutException: reading the kept sound blocked
        Assert.Equal(100, samples!.Length);
        Assert.Equal(FileKind.Regular, DataFile.KindOf(path));
        // The remade sound must have been stored in place of the FIFO, and read back whole with
        // the same 22050.
        Assert.NotNull(ClipCache.TryRead(path, 22050, out var damaged));
        Assert.False(damaged);
        Directory.Delete(dir, true);
    }
}
