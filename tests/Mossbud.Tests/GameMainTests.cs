/*
 * Runs GameMain.Run inside the test process with captured writers, and checks exit codes, error
 * lines and the files left in the data folder. A bad option must give 2, a bad script line or a
 * failed window 1, and a normal run 0. The window host is passed in as a delegate, so the tests
 * can make it throw or note that it ran. Every test works in its own folder, but FatalErrors and
 * Console.Error are shared by the process, so whatever a test changes there must be put back.
 */
using Mossbud.Platform;

namespace Mossbud.Tests;

/// <summary>The command line and scripts as a player types them: every bad value ends in one line and an exit code.</summary>
public class GameMainTests : IDisposable
{
    /// <summary>
    /// Makes a named pipe through libc and returns 0 on success; the rows that use {fifo} therefore
    /// need a system with that library.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// xUnit builds a new instance for every test case, so each theory row gets its own folder and
    /// cannot see the files of another row.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));

    public GameMainTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // One test points this shared writer at its own StringWriter. It is put back before the
        // deletion, so a failure there cannot leave it changed for later tests.
        FatalErrors.Notice = Console.Error;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    (int code, string[] errLines, string output) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Were a bad option to get as far as the window, this host would throw and the run would
        // end with 1 instead of the expected 2.
        int code = GameMain.Run(args, _ => throw new InvalidOperationException("no window in tests"), stdout, stderr);
        // Empty entries are removed so that the line break at the end of the message does not
        // count as a second line.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (code, lines, stdout.ToString());
    }

    /// <summary>{dir} stands for a fresh folder; {file} for a file in it.</summary>
    [Theory]
    [InlineData("--scene nosuch", "--scene", "DS_Loader")]
    [InlineData("--clock 9999-12-31T23:59:59Z", "--clock", "2100-12-31")]
    [InlineData("--clock 1900-01-01", "--clock", "2000-01-01")]
    [InlineData("--clock soon", "--clock", "ISO date")]
    [InlineData("--data-dir ", "--data-dir", "empty")]
    [InlineData("--data-dir {file}", "--data-dir", "is a file")]
    [InlineData("--data-dir --headless", "--data-dir", "needs a folder")]
    [InlineData("--frames 0", "--frames", "from 1")]
    [InlineData("--frames -1", "--frames", "from 1")]
    [InlineData("--frames 99999999999", "--frames", "2147483647")]
    [InlineData("--seed x", "--seed", "whole number")]
    [InlineData("--seed", "--seed", "needs")]
    [InlineData("--screen 10x10", "--screen", "64x64 to 8192x8192")]
    [InlineData("--screen 1080x", "--screen", "WIDTHxHEIGHT")]
    [InlineData("--window 100x100", "--window", "180x240")]
    [InlineData("--screenshot 60", "--screenshot", "FRAME:FILE.png")]
    [InlineData("--screenshot 60:{dir}/shot.jpg", "--screenshot", ".png")]
    [InlineData("--screenshot 0:{dir}/shot.png", "--screenshot", "from 1")]
    [InlineData("--frames 10 --screenshot 50:{dir}/shot.png", "--screenshot", "past --frames 10")]
    [InlineData("--screenshot 5:{dir}/missing/shot.png", "--screenshot", "does not exist")]
    [InlineData("--screenshot 5:/proc/shot.png", "--screenshot", "not writable")]
    [InlineData("--headless --screenshot 5:{dir}/shot.png", "--screenshot", "needs the window")]
    [InlineData("--remote-config {dir}/none.json", "--remote-config", "does not exist")]
    [InlineData("--script {dir}/none.txt", "--script", "does not exist")]
    [InlineData("--script {fifo}", "--script", "not a regular file")]
    [InlineData("--remote-config {fifo}", "--remote-config", "not a regular file")]
    [InlineData("--script {big}", "--script", "larger than")]
    [InlineData("--remote-config {big}", "--remote-config", "larger than")]
    [InlineData("--bogus", "--bogus", "--help")]
    public void A_bad_option_is_one_line_naming_it_and_exit_2(string args, string option, string accepted)
    {
        File.WriteAllText(Path.Combine(dir, "file"), "");
        // a FIFO nobody writes would block a reader for ever; the refusal comes at once
        if (args.Contains("{fifo}")) Assert.Equal(0, mkfifo(Path.Combine(dir, "fifo"), 0x1B6));
        // One ASCII character more than the limit makes the file one byte too large. The
        // --remote-config row uses the same file, so the limit of that option must not lie above
        // InputScript.MaxBytes if the row is to pass.
        if (args.Contains("{big}")) File.WriteAllText(Path.Combine(dir, "big"), new string('#', InputScript.MaxBytes + 1));
        var argv = Expand(args).ToList();
        // Rows that do not test --data-dir get a folder inside the test's own, which keeps the run
        // out of the player's data and makes the log check below look in the right place.
        if (!argv.Contains("--data-dir")) argv.AddRange(new[] { "--data-dir", Path.Combine(dir, "data") });
        var (code, err, output) = Run(argv.ToArray());
        Assert.Equal(2, code);
        var line = Assert.Single(err);
        Assert.Contains(option, line);
        Assert.Contains(accepted, line);
        // A stack trace on lines of its own would already break the single-line check; this one
        // catches a trace folded into the message.
        Assert.DoesNotContain("   at ", line);
        Assert.Equal("", output);
        // Nothing was started: no log in the data folder.
        Assert.False(File.Exists(Path.Combine(dir, "data", "mossbud.log")));
    }

    [Theory]
    [InlineData("60 shift 1e300", 1, "shift")]
    [InlineData("10 shift 500000\n20 shift 500000", 2, "add up")]
    [InlineData("x down 1 2", 1, "frame")]
    [InlineData("0 up", 1, "frame")]
    [InlineData("10 down 5", 1, "X Y")]
    [InlineData("10 down NaN 5", 1, "X and Y")]
    [InlineData("10 move 1e40 5", 1, "X and Y")]
    [InlineData("# fine\n10 key 5", 2, "unknown key")]
    [InlineData("10 key a,b", 1, "unknown key")]
    [InlineData("10 hold", 1, "key name")]
    [InlineData("10 up now", 1, "no values")]
    [InlineData("10 jump", 1, "unknown command")]
    public void A_bad_script_line_is_one_line_with_its_number_and_exit_1(string script, int lineNumber, string what)
    {
        var file = Path.Combine(dir, "input.txt");
        // The rows already hold real line breaks. A row written with a backslash and an n would be
        // turned into one as well.
        File.WriteAllText(file, script.Replace("\\n", "\n"));
        // The script file exists, so the option itself is accepted; what fails is its content, and
        // that ends with 1 where a bad option ends with 2.
        var (code, err, _) = Run("--headless", "--fixed-step", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--script", file);
        Assert.Equal(1, code);
        var line = Assert.Single(err);
        Assert.Contains($"--script {file} line {lineNumber}:", line);
        Assert.Contains(what, line);
        Assert.DoesNotContain("   at ", line);
    }

    [Fact]
    public void Help_and_version_go_to_standard_output_and_exit_0()
    {
        var (code, err, output) = Run("--help");
        Assert.Equal((0, 0), (code, err.Length));
        Assert.Contains("--screenshot FRAME:FILE.png", output);
        Assert.Contains("Exit codes", output);
        (code, _, output) = Run("--version");
        Assert.Equal(0, code);
        Assert.StartsWith("Mossbud ", output);
    }

    [Fact]
    public void An_unhandled_exception_in_the_host_reaches_both_logs_and_exits_1_with_one_line()
    {
        var data = Path.Combine(dir, "data");
        var console = new StringWriter();
        var before = Console.Error;
        // The console's error stream and the stderr argument become one writer, so a message told
        // by either route, or by both, is counted below. The finally block restores the console
        // even if the run throws.
        Console.SetError(console);
        int code;
        try
        {
            // The host runs one real frame before it throws, so the failure comes after start-up,
            // with a running game behind it.
            code = GameMain.Run(new[] { "--fixed-step", "--frames", "3", "--data-dir", data, "--scene", "world-demo" },
                loop => { loop.RunFrame(0, null); throw new InvalidOperationException("the window went away"); },
                new StringWriter(), console);
        }
        finally { Console.SetError(before); }
        Assert.Equal(1, code);
        var log = File.ReadAllText(Path.Combine(data, "mossbud.log"));
        var crash = File.ReadAllText(Path.Combine(data, CrashReporter.FileName));
        Assert.Contains("Unhandled System.InvalidOperationException in the window host: the window went away", log);
        Assert.Contains("FATAL", crash);
        Assert.Contains("the window went away", crash);
        Assert.Contains("GameMainTests", crash); // the stack trace is kept for the maintainer
        // Other output on the stream is tolerated; just the lines with the message are counted,
        // and there must be exactly one.
        var told = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("window went away")).ToList();
        Assert.Single(told);
        Assert.DoesNotContain("   at ", console.ToString());
    }

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData("", " ", true, true)]
    [InlineData(":0", null, true, false)]
    [InlineData(null, "wayland-0", true, false)]
    [InlineData(null, null, false, false)]
    public void A_window_needs_a_display_where_the_system_names_one(string? display, string? wayland, bool needsVariable, bool refused)
    {
        // The lookup reads this dictionary and not the real environment, so the result does not
        // depend on the machine that runs the test.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // A non-null reason means refusal. Empty or blank values count as unset, one usable
        // variable of the two is enough, and where the system needs no variable nothing is refused
        // even with both missing.
        Assert.Equal(refused, WindowUnavailableException.WhyNoWindow(k => env.GetValueOrDefault(k), needsVariable) is not null);
    }

    [Fact]
    public void Without_a_display_the_window_run_is_one_line_and_exit_1_before_anything_starts()
    {
        var data = Path.Combine(dir, "data");
        var stderr = new StringWriter();
        bool hostRan = false;
        // The last argument replaces the display check: the text it returns refuses the window and
        // becomes the one error line.
        int code = GameMain.Run(new[] { "--frames", "5", "--data-dir", data }, _ => { hostRan = true; return 0; },
            new StringWriter(), stderr, () => WindowUnavailableException.NoDisplay);
        Assert.Equal(1, code);
        Assert.False(hostRan);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run -a", line);
        Assert.False(File.Exists(Path.Combine(data, "mossbud.log")));

        // A host that finds no display itself says so the same way; headless runs never ask.
        stderr = new StringWriter();
        code = GameMain.Run(new[] { "--frames", "5", "--data-dir", data }, _ => throw new WindowUnavailableException("no window here"),
            new StringWriter(), stderr);
        Assert.Equal((1, "no window here"), (code, stderr.ToString().Trim()));
        code = GameMain.Run(new[] { "--headless", "--fixed-step", "--frames", "2", "--data-dir", data }, _ => 0,
            new StringWriter(), new StringWriter(), () => "refused");
        Assert.Equal(0, code);
    }

    [Fact]
    public void Without_a_world_the_fatal_record_goes_straight_to_the_data_folder()
    {
        var data = Path.Combine(dir, "early");
        var notice = new StringWriter();
        FatalErrors.Notice = notice;
        FatalErrors.DataDir = data;
        // The reset comes after Notice and DataDir are set and must leave both alone, since the
        // checks below rely on them.
        FatalErrors.ResetForTests();
        // The message contains a line break on purpose: the notice has to join it to "broken
        // setting" to stay on one line. The test never creates the "early" folder, so it must come
        // into being on the way.
        FatalErrors.Record(new FormatException("broken\nsetting"), "start-up", world: null);
        Assert.Contains("Unhandled System.FormatException in start-up: broken", File.ReadAllText(Path.Combine(data, "mossbud.log")));
        Assert.Contains("FATAL", File.ReadAllText(Path.Combine(data, CrashReporter.FileName)));
        var line = Assert.Single(notice.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("broken setting", line);
        Assert.Contains(CrashReporter.FileName, line);
    }

    /// <summary>
    /// Splits at single blanks before the placeholders are filled in, so a temporary path that
    /// contains a blank remains one argument.
    /// </summary>
    IEnumerable<string> Expand(string args)
    {
        // "--data-dir " keeps its empty value.
        var parts = args.Split(' ');
        foreach (var p in parts)
            yield return p.Replace("{dir}", dir).Replace("{file}", Path.Combine(dir, "file"))
                .Replace("{fifo}", Path.Combine(dir, "fifo")).Replace("{big}", Path.Combine(dir, "big"));
    }
}
