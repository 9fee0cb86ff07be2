/*
 * Checks when changed preferences reach the disk, which files a write leaves behind, and what a
 * run reads when those files are damaged or gone. Each test builds a GameHarness, sets values
 * through h.World.Prefs or the static Prefs, moves game time on with Step or StepSeconds, then
 * reads the files directly. After a timed save a test calls WaitForWrites before reading, because
 * the write is done on another thread; Flush and Quit are followed by a read at once. Tests about
 * reloading give two harnesses one data folder and dispose the first before the second opens it.
 */
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class PreferenceTests
{
    [Fact]
    public void Saves_are_coalesced_to_at_most_one_write_a_second_and_quit_writes()
    {
        using var h = new GameHarness(fps: 60);
        var prefs = h.World.Prefs;
        // Sixty steps at 60 frames a second make one second of game time, with a change in every
        // frame. A write per change would count 60; the range leaves room for one early write and
        // one more as the second runs out.
        for (int i = 0; i < 60; i++)
        {
            prefs.SetInt("counter", i);
            h.Step();
        }
        Assert.InRange(prefs.WriteCount, 1, 2);
        // Set after the last step, so only Quit can bring 1000 to the file. Nothing waits for the
        // writer before the read, so Quit has to return with the write finished.
        prefs.SetInt("counter", 1000);
        h.World.Quit();
        Assert.Contains("1000", File.ReadAllText(prefs.FilePath));
    }

    [Fact]
    public void The_writer_thread_leaves_the_newest_values_and_retries_a_write_that_failed()
    {
        using var h = new GameHarness(fps: 30);
        var prefs = h.World.Prefs;
        for (int i = 1; i <= 5; i++)
        {
            prefs.SetInt("v", i);
            // 1.1 seconds is longer than the one-second spacing, so each value becomes due for
            // writing before the next is set.
            h.StepSeconds(1.1f);
            // Makes sure 4 is on disk before 5 is set. Without this wait the writer could skip
            // from an older value straight to 5, and the backup would not hold 4.
            if (i == 4) prefs.WaitForWrites();
        }
        prefs.WaitForWrites();
        Assert.Contains("\"i\": 5", File.ReadAllText(prefs.FilePath));
        Assert.Contains("\"i\": 4", File.ReadAllText(prefs.BackupPath));

        // A folder where the file goes: the write fails, is logged, and is tried again a second later.
        File.Delete(prefs.FilePath);
        Directory.CreateDirectory(prefs.FilePath);
        prefs.SetInt("v", 6);
        h.StepSeconds(1.1f);
        prefs.WaitForWrites();
        Assert.Contains(h.Errors, e => e.Contains("Could not write preferences", StringComparison.Ordinal));
        Directory.Delete(prefs.FilePath);
        // No value is set here, so the file can only appear if the failed write left the value 6
        // marked as unsaved.
        h.StepSeconds(1.1f);
        prefs.WaitForWrites();
        Assert.Contains("\"i\": 6", File.ReadAllText(prefs.FilePath));
        // The failed attempt must clear up its temporary file just as the successful ones do.
        Assert.Empty(Directory.GetFiles(h.DataDir, "*.tmp"));
    }

    [Fact]
    public void A_digits_value_reads_and_saves_as_its_text_and_an_unchanged_one_marks_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = new GameHarness(dataDir: dir))
            {
                var prefs = h.World.Prefs;
                prefs.SetDigits("d", -5250082658427387904);
                Assert.Equal("-5250082658427387904", prefs.GetString("d"));
                // The digits count as text, not as an int, so GetInt falls back to its default of
                // 0 instead of cutting the number to 32 bits.
                Assert.Equal(0, prefs.GetInt("d"));
                prefs.Flush();
                // Counted after a first Flush has saved the value. The second Flush can then raise
                // the count only if setting the same digits again marked the store as changed.
                int writes = prefs.WriteCount;
                prefs.SetDigits("d", -5250082658427387904);
                prefs.Flush();
                Assert.Equal(writes, prefs.WriteCount);
            }
            // A new world over the same folder has only the file to read from, so this shows that
            // the digits were saved as text and not just held in memory.
            using (var h = new GameHarness(dataDir: dir))
                Assert.Equal("-5250082658427387904", Prefs.GetString("d"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Digits_read_back_as_a_number_from_a_stamp_or_a_text()
    {
        using var h = new GameHarness();
        var prefs = h.World.Prefs;
        prefs.SetDigits("stamp", -5250082658427387904);
        prefs.SetString("text", "638000000000000000");
        prefs.SetString("word", "soon");
        prefs.SetInt("int", 7);
        Assert.True(prefs.TryGetDigits("stamp", out var stamp) && stamp == -5250082658427387904);
        Assert.True(prefs.TryGetDigits("text", out var text) && text == 638000000000000000);
        // Three ways to get false: a text that is no number, an entry stored as an int (even
        // though 7 is all digits), and a key that does not exist.
        Assert.False(prefs.TryGetDigits("word", out _));
        Assert.False(prefs.TryGetDigits("int", out _));
        Assert.False(prefs.TryGetDigits("missing", out _));
    }

    [Fact]
    public void A_change_nobody_saves_reaches_the_disk_within_a_second()
    {
        using var h = new GameHarness(fps: 30);
        var prefs = h.World.Prefs;
        h.Step();
        prefs.SetString("slimeName", "galaxy");   // no Save: a switch of slime, say
        // One frame is enough to hand this change to the writer, and that write starts the second
        // which the next change has to wait out.
        h.Step();
        prefs.WaitForWrites();                    // the writer thread has it
        Assert.Contains("galaxy", File.ReadAllText(prefs.FilePath));
        int writes = prefs.WriteCount;
        prefs.SetString("slimeName", "candy");
        // 0.9 seconds stays inside the one-second spacing, and the 0.2 that follow carry the total
        // to 1.1, so the write must fall between the two checks.
        h.StepSeconds(0.9f);
        Assert.Equal(writes, prefs.WriteCount);       // coalesced: not yet
        h.StepSeconds(0.2f);
        // Checked before WaitForWrites, so the count has to rise when the write is handed over and
        // not only once it has finished.
        Assert.Equal(writes + 1, prefs.WriteCount);   // within the second
        prefs.WaitForWrites();
        Assert.Contains("candy", File.ReadAllText(prefs.FilePath));
        h.Step(30);
        Assert.Equal(writes + 1, prefs.WriteCount);   // nothing changed: nothing written
    }

    [Fact]
    public void Values_keep_their_type_and_survive_a_reload()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        // Nothing here calls Flush, so the values must be on disk by the time the harness is
        // disposed, or the second one would find none.
        using (var h = new GameHarness(dataDir: dir))
        {
            Prefs.SetInt("i", 7);
            Prefs.SetFloat("f", 0.1f);
            // The accented letter tests the file's encoding and the quotes test its escaping.
            Prefs.SetString("s", "héllo \"q\"");
            Prefs.SetInt("gone", 1);
            Prefs.DeleteKey("gone");
            Assert.Equal(0, Prefs.GetInt("f"));          // a float is not an int
            Assert.Equal(3, Prefs.GetInt("missing", 3));
        }
        using (var h = new GameHarness(dataDir: dir))
        {
            Assert.Equal(7, Prefs.GetInt("i"));
            Assert.Equal(0.1f, Prefs.GetFloat("f"));
            Assert.Equal("héllo \"q\"", Prefs.GetString("s"));
            Assert.False(Prefs.HasKey("gone"));
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The first two values lie one past either end of the int range. The third is 2^32 + 100,
    /// which a plain cast would turn into 100; getting the default 7 shows that it was refused and
    /// not wrapped.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("4294967396")]
    public void A_stored_whole_number_past_32_bits_reads_as_its_default_and_the_other_values_stay(string stored)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{\"UserCoins\": {\"i\": " + stored + "}, \"credits\": {\"i\": 42}}");
        using (var h = new GameHarness(dataDir: dir))
        {
            Assert.Equal(7, Prefs.GetInt("UserCoins", 7));
            Assert.Equal(42, Prefs.GetInt("credits"));
            // One number out of range costs only its own entry: it is reported as a warning that
            // names the key, and credits still reads 42.
            Assert.Contains(h.Warnings, w => w.Contains("UserCoins", StringComparison.Ordinal) && w.Contains("32 bits", StringComparison.Ordinal));
            Assert.Empty(h.Errors);
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, valid JSON whose entry has an
    /// unknown type mark, and valid JSON with an array where the object belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json", true)]
    [InlineData("{\"k\": {\"x\": 1}}", true)]
    [InlineData("[1,2,3]", false)]
    public void A_corrupt_file_is_kept_aside_and_the_backup_or_nothing_is_used(string content, bool withBackup)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        if (withBackup) File.WriteAllText(path + ".bak", "{\"k\": {\"i\": 5}}");
        using (var h = new GameHarness(dataDir: dir))
        {
            // The 5 exists only in the backup, so reading it shows that the backup took over. With
            // no backup the store starts empty and GetInt gives 0.
            Assert.Equal(withBackup ? 5 : 0, Prefs.GetInt("k"));
            Assert.Contains(h.Errors, e => e.Contains("corrupt"));
            Assert.Equal(content, File.ReadAllText(path + ".bad"));
            h.Step(3); // the game goes on
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_write_keeps_the_previous_good_file_as_backup()
    {
        using var h = new GameHarness();
        var prefs = h.World.Prefs;
        prefs.SetInt("v", 1);
        prefs.Flush();
        // It takes a second write to make the backup checked here: the file holding 1 is set aside
        // as the one holding 2 takes its place.
        prefs.SetInt("v", 2);
        prefs.Flush();
        Assert.Contains("\"i\": 1", File.ReadAllText(prefs.BackupPath));
        Assert.Contains("\"i\": 2", File.ReadAllText(prefs.FilePath));
        Assert.Empty(Directory.GetFiles(h.DataDir, "*.tmp"));
    }

    [Fact]
    public void A_missing_file_is_restored_from_its_backup_and_written_again()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PreferenceStore.FileName);
        File.WriteAllText(path + ".bak", "{\"UserCoins\": {\"i\": 40}, \"slimeName\": {\"s\": \"galaxy\"}}");
        using (var h = new GameHarness(dataDir: dir))
        {
            Assert.Equal(40, Prefs.GetInt("UserCoins"));
            Assert.Equal("galaxy", Prefs.GetString("slimeName"));
            // A missing file with a good backup is only a warning, while a corrupt file is logged
            // as an error.
            Assert.Contains(h.LogSink.Warnings, w => w.EndsWith("Preferences file missing; restored from its backup"));
            Assert.Empty(h.Errors);
            h.World.Prefs.Flush();   // the restored values count as changed and reach the file
            Assert.Contains("\"galaxy\"", File.ReadAllText(path));
        }
        Directory.Delete(dir, true);
    }
}
