/*
 * Sends messages through Logger into a MemoryLogSink and reads the formatted lines back;
 * FileLogSink and CrashReporter are checked on real files in temporary directories. NewLog ties
 * together a logger, its sink and a clock that moves only when a test assigns to it, so time
 * limits are tested without waiting. Many expected counts and lengths come from the constants of
 * Logger and CrashReporter and follow them when they change. File contents are read only after a
 * flush or after the sink has been closed.
 */
using Mossbud.Platform;

namespace Mossbud.Tests.Platform;

/// <summary>The log takes outside text: it stays one line per entry, bounded, and cannot be flooded.</summary>
public class LogTests
{
    sealed class Clock
    {
        public DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    static (Logger log, MemoryLogSink sink, Clock clock) NewLog()
    {
        var sink = new MemoryLogSink();
        var clock = new Clock();
        // The lambda reads the clock's field on each call, so a later change to Now reaches the
        // logger.
        return (new Logger(new ILogSink[] { sink }, () => clock.Now), sink, clock);
    }

    [Fact]
    public void Control_characters_are_escaped_so_no_line_can_be_forged()
    {
        var (log, sink, _) = NewLog();
        log.Info("Received dynamic link x\n12:00:00.000 ERROR forged\r\u001b[31m\u2028end");
        var line = Assert.Single(sink.Lines).message;
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.DoesNotContain('\u001b', line);
        Assert.DoesNotContain('\u2028', line);
        Assert.EndsWith("x\\n12:00:00.000 ERROR forged\\r\\u001b[31m\\u2028end", line);
    }

    /// <summary>A line from a buffer reads as the same line from a string, escaped and cut the same way, in a file too.</summary>
    [Fact]
    public void A_line_from_a_buffer_is_the_line_from_a_string()
    {
        var (log, sink, _) = NewLog();
        var dir = Directory.CreateTempSubdirectory("mossbud-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "game.log");
            // Declared inside the try, so the file is closed before the finally deletes its
            // directory.
            using var file = new FileLogSink(path);
            log.AddSink(file);
            foreach (var message in new[] { "--- FPS: 29.97", "name x\n12:00:00.000 ERROR forged", "tab\there", new string('n', 3000) })
            {
                // Each message goes in twice, as a string and as a span, so lines i and i + 1 form
                // a pair and four messages make eight lines. The clock stands still, so the time
                // stamps match too.
                log.Info(message);
                log.Info(message.AsSpan());
            }
            var lines = sink.Lines.Select(l => l.message).ToArray();
            Assert.Equal(8, lines.Length);
            for (int i = 0; i < lines.Length; i += 2) Assert.Equal(lines[i], lines[i + 1]);
            Assert.EndsWith(" INFO  --- FPS: 29.97", lines[0]);
            Assert.Contains("more characters)", lines[6]);
            // The sink still has the file open, so its buffered lines must be written out before
            // the file is read.
            file.Flush();
            Assert.Equal(lines, File.ReadAllLines(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_huge_message_is_cut_with_its_length_noted()
    {
        var (log, sink, _) = NewLog();
        log.Warning("Invalid slime name " + new string('n', 5_000_000));
        var line = Assert.Single(sink.Lines).message;
        // The extra 100 characters leave room for the time, the level and the note about the cut.
        Assert.InRange(line.Length, Logger.MaxMessageLength, Logger.MaxMessageLength + 100);
        Assert.Contains("more characters)", line);
    }

    [Fact]
    public void Repeated_warnings_of_one_kind_are_counted_not_repeated()
    {
        var (log, sink, clock) = NewLog();
        // Each text ends in a different number, yet all count as one kind, the one quoted below by
        // its text before the colon.
        for (int i = 0; i < 100_000; i++) log.Warning("Unable to load material: MaterialsURP/missing" + i);
        log.Warning("Another kind of warning");
        Assert.Equal(Logger.RepeatBudget + 1, sink.Lines.Count);
        // Moving past the window is not enough to write the summary; it comes out with the next
        // warning of that kind, just before it.
        clock.Now += Logger.RepeatWindow;
        log.Warning("Unable to load material: MaterialsURP/again");
        var last = sink.Lines.TakeLast(2).Select(l => l.message).ToArray();
        Assert.Contains("(" + (100_000 - Logger.RepeatBudget) + " more lines like \"Unable to load material\" were left out)", last[0]);
        Assert.EndsWith("MaterialsURP/again", last[1]);
        for (int i = 0; i < 50; i++) log.Info("Info lines are never held back");
        // The first budget of lines, the other kind, the summary and the new warning make
        // RepeatBudget + 3; the 50 info lines are added in full.
        Assert.Equal(Logger.RepeatBudget + 3 + 50, sink.Lines.Count);
    }

    [Fact]
    public void An_exception_line_names_its_inner_causes_and_keeps_its_stack_trace()
    {
        var (log, sink, _) = NewLog();
        Exception caught;
        // Thrown and caught because an exception gets its stack trace only when thrown. The outer
        // one below is never thrown, so the "at" lines must come from this inner cause.
        try { throw new ArgumentOutOfRangeException("capacity", "Non-negative number required."); }
        catch (Exception e) { caught = e; }
        log.Exception(new Exception("Unable to change slime: bad", caught));
        var entry = Assert.Single(sink.Lines).message.Split(Environment.NewLine);
        Assert.Contains("Exception: Unable to change slime: bad ---> ArgumentOutOfRangeException: Non-negative number required.", entry[0]);
        Assert.Contains(entry.Skip(1), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) && l.Contains(nameof(An_exception_line_names_its_inner_causes_and_keeps_its_stack_trace)));
    }

    [Fact]
    public void The_log_file_rotates_and_a_crash_log_appears_only_with_a_report()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "mossbud.log");
        // About 100 bytes a line for 1,000 lines is ten times the limit, so the file rotates
        // several times. The block closes the sink before the sizes are read.
        using (var sink = new FileLogSink(path, maxBytes: 10_000))
            for (int i = 0; i < 1_000; i++) sink.Write(LogLevel.Info, "line " + i + new string('.', 90));
        Assert.InRange(new FileInfo(path).Length, 1, 10_000);
        // The rotated file is nearly full, since rotation waits until the next line would not fit.
        Assert.InRange(new FileInfo(path + ".1").Length, 9_000, 10_000);
        Assert.EndsWith("line 999" + new string('.', 90), File.ReadAllLines(path)[^1]);

        var crash = new CrashReporter(dir);
        for (int i = 0; i < 100; i++) crash.Breadcrumb("Changing slime " + i);
        // Breadcrumbs are held in memory; it is a report that creates the file and writes the
        // latest of them ahead of itself.
        Assert.False(File.Exists(crash.FilePath));
        crash.RecordException(new InvalidOperationException("bad\nline"), "where");
        var lines = File.ReadAllLines(crash.FilePath);
        Assert.Equal(CrashReporter.BreadcrumbCount + 1, lines.Length);
        Assert.EndsWith("LOG Changing slime 99", lines[^2]);
        Assert.EndsWith("NONFATAL where | System.InvalidOperationException: bad\\nline", lines[^1]);
        // 4,500,000 characters of reports, to push the crash log past its limit too; reading the
        // length of the .1 file throws if it was never made.
        for (int i = 0; i < 5_000; i++) crash.Report("NONFATAL", new string('x', 900));
        Assert.InRange(new FileInfo(crash.FilePath).Length, 1, CrashReporter.MaxBytes);
        Assert.InRange(new FileInfo(crash.FilePath + ".1").Length, 1, CrashReporter.MaxBytes);
        Directory.Delete(dir, true);
    }
}
