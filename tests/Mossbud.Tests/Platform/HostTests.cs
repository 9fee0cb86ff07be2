/*
 * Covers the way from the command line to a finished run: parsing options, feeding scripted input,
 * running frames without a window, and the exit code that reports on screenshots. Tests of input
 * step a GameHarness, while tests of a run build a loop from parsed HostOptions and either drive
 * RunFrame themselves or leave it to HeadlessHost. Registered game options are static and outlive
 * the test that adds them. Runs that write files get a random data folder, deleted at the end.
 */
using System.Numerics;
using Mossbud;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class HostTests
{
    [Fact]
    public void The_command_line_reads_every_option()
    {
        // Must come before Parse: --slime is an option the game adds, and its value lands in Extra
        // under its full name instead of in a property.
        GameBoot.RegisterOptions();
        var o = HostOptions.Parse(new[]
        {
            "--data-dir", "d", "--seed", "3", "--fixed-step", "--frames", "90",
            "--screenshot", "60:a.png", "--screenshot", "61:b.png", "--link", "https://x/slime?t=gift",
            "--screen", "1536x2048", "--window", "400x600", "--scene", "ui-demo", "--slime", "pink", "--remote-config", "rc.json",
            "--pictures-dir", "pics",
        });
        Assert.True(!o.Headless && o.FixedStep);
        Assert.Equal(("d", 3, 90), (o.DataDir, o.Seed!.Value, o.Frames!.Value));
        // Each --screenshot adds an entry, split at the colon into frame and file, in the order
        // given.
        Assert.Equal(new[] { (60, "a.png"), (61, "b.png") }, o.Screenshots);
        Assert.Equal((1536, 2048, 400, 600), (o.ScreenWidth, o.ScreenHeight, o.WindowWidth, o.WindowHeight));
        Assert.Equal("pink", o.Extra["--slime"]);
        Assert.Equal("rc.json", o.RemoteConfig);
        Assert.Equal("pics", o.PicturesDir);
        Assert.Contains("  --slime NAME            start with a built-in slime\n", HostOptions.Usage);
    }

    [Fact]
    public void The_game_adds_options_that_take_a_value_and_may_not_take_a_built_in_name()
    {
        HostOptions.RegisterOption("--test-option", "VALUE", "an option of this test");
        // Repeating a registration leaves one entry, so start-up code may run more than once in a
        // process.
        HostOptions.RegisterOption("--test-option", "VALUE", "an option of this test");
        Assert.Single(HostOptions.GameOptions, g => g.Name == "--test-option");
        Assert.Equal("x", HostOptions.Parse(new[] { "--test-option", "x" }).Extra["--test-option"]);
        // A game option must be followed by its value. A bad command line gives OptionException,
        // whereas a bad registration, such as a built-in name or one without dashes, gives
        // ArgumentException.
        Assert.Throws<OptionException>(() => HostOptions.Parse(new[] { "--test-option" }));
        Assert.Throws<ArgumentException>(() => HostOptions.RegisterOption("--frames", "N", "clash"));
        Assert.Throws<ArgumentException>(() => HostOptions.RegisterOption("slime", "N", "no dashes"));
    }

    [Fact]
    public void A_script_drives_fingers_keys_and_the_clock_in_screenshot_coordinates()
    {
        using var h = new GameHarness();
        // Each line is a frame number, a command and its arguments. Several lines may name the
        // same frame, and lines starting with # are skipped.
        var script = InputScript.Parse(new[]
        {
            "# press, drag, release",
            "1 down 100 200",
            "2 move 150 200",
            "3 up",
            "3 key escape",
            "4 shift 30",
        });
        var downs = new List<Vector2>();
        h.World.Input.FingerDown += f => downs.Add(f.ScreenPosition);
        for (int frame = 1; frame <= 4; frame++)
        {
            // The script is applied before the step, so the frame of that number already sees the
            // input. In frame 2 the finger goes from x = 100 to 150, a delta of 50.
            script.Apply(frame, h.World);
            h.Step();
            if (frame == 2) Assert.Equal(new Vector2(50, 0), h.World.Input.GetFinger(0)!.ScreenDelta);
            if (frame == 3)
            {
                // A lifted finger can still be looked up during the frame in which it goes up.
                Assert.True(h.World.Input.GetFinger(0)!.Up);
                Assert.True(h.World.Input.BackPressed);
            }
        }
        // Scripts count y from the top, as screenshots do, and the input system from the bottom:
        // 200 on a screen 1920 high becomes 1720.
        Assert.Equal(new[] { new Vector2(100, 1920 - 200) }, downs);
        // The back key counts for one frame only: pressed in frame 3, gone after frame 4.
        Assert.False(h.World.Input.BackPressed);
        Assert.Equal(TimeSpan.FromHours(30), h.World.Clock.Shift);
        Assert.Equal(1, Assert.Throws<ScriptException>(() => InputScript.Parse(new[] { "# a comment", "1 jump" })).Line - 1);
    }

    [Fact]
    public void The_second_simulated_finger_mirrors_the_pointer_about_the_centre()
    {
        using var h = new GameHarness();
        h.PressSecond(440, 860);
        h.Step();
        // The fingers lie opposite each other about the centre (540, 960): 2 × 540 - 440 = 640 and
        // 2 × 960 - 860 = 1060.
        Assert.Equal(new Vector2(440, 860), h.World.Input.GetFinger(0)!.ScreenPosition);
        Assert.Equal(new Vector2(640, 1060), h.World.Input.GetFinger(1)!.ScreenPosition);
    }

    [Fact]
    public void The_game_runs_headless_from_its_first_scene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        var o = HostOptions.Parse(new[] { "--headless", "--fixed-step", "--frames", "60", "--data-dir", dir, "--seed", "1" });
        var loop = GameBoot.CreateLoop(o);
        var world = loop.World;
        // The host runs frames until the limit from --frames is reached and returns the exit code,
        // 0 for success.
        Assert.Equal(0, new HeadlessHost(loop).Run());
        Assert.Equal(60, loop.FramesRun);
        Assert.True(File.Exists(Path.Combine(dir, "mossbud.log")));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_run_that_ends_before_a_screenshot_or_fails_to_write_one_fails()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        var o = HostOptions.Parse(new[] { "--fixed-step", "--frames", "40", "--data-dir", dir, "--screenshot", "2:a.png", "--screenshot", "30:b.png" });
        var sink = new MemoryLogSink();
        using (var loop = new GameLoop(o, "test", new[] { sink }))
        {
            for (int i = 0; i < 2; i++) loop.RunFrame(0, null);
            // Only a.png is due after frame 2. Whoever drives the loop must report each due file
            // as written or failed, since Finish judges the run by those reports.
            Assert.Equal(new[] { "a.png" }, loop.ScreenshotsDue());
            loop.ScreenshotWritten("a.png");
            Assert.Equal(1, loop.Finish()); // b.png's frame never came
            Assert.Contains(sink.Errors, e => e.Contains("Screenshot of frame 30 not written to b.png: the run ended at frame 2"));
            // 2 + 28 = 30 frames, so b.png is now due. Its failed write makes the run fail just as
            // the missing frame did.
            for (int i = 0; i < 28; i++) loop.RunFrame(0, null);
            loop.ScreenshotFailed("b.png", "disk full");
            Assert.Equal(1, loop.Finish());
        }
        // Stopping at frame 1 of 3 is no failure in itself: the one screenshot asked for was
        // written, so the result is 0.
        using (var loop = new GameLoop(HostOptions.Parse(new[] { "--frames", "3", "--data-dir", dir, "--screenshot", "1:c.png" }), "test"))
        {
            loop.RunFrame(0, null);
            loop.ScreenshotWritten("c.png");
            Assert.Equal(0, loop.Finish());
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Frame_times_are_written_one_line_a_frame_when_the_run_ends()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "times.txt");
        var o = HostOptions.Parse(new[] { "--headless", "--fixed-step", "--frames", "5", "--data-dir", dir, "--frame-times", file });
        Assert.Equal(file, o.FrameTimes);
        // Passes although times.txt does not exist yet; a missing parent folder is what gets
        // refused, as the last case shows.
        o.CheckFiles();
        using (var loop = new GameLoop(o, "test"))
        {
            Assert.Equal(0, new HeadlessHost(loop).Run());
            // Read before the loop is disposed: the times must be on disk as soon as Run returns.
            var lines = File.ReadAllLines(file);
            Assert.Equal(new[] { "1", "2", "3", "4", "5" }, lines.Select(l => l.Split(' ')[0]));
            // The time follows the frame number after a space and has a decimal point whatever the
            // machine's culture.
            Assert.All(lines, l => Assert.True(double.Parse(l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) >= 0));
        }
        var missing = HostOptions.Parse(new[] { "--frame-times", Path.Combine(dir, "no-such-folder", "t.txt") });
        Assert.Contains("does not exist", Assert.Throws<OptionException>(missing.CheckFiles).Message);
        Directory.Delete(dir, true);
    }
}
