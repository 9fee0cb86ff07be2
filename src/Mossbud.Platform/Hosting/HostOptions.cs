/*
 * Turns the command line into the settings that GameLoop reads, and refuses bad input with a
 * one-line OptionException. The work goes in stages: the game registers its own options, Parse
 * reads the arguments without touching the disk, then CheckFiles tries the named files and
 * folders. The registered options are process-wide and guarded by a lock, while the parsed values
 * belong to one instance. Usage builds the help from a fixed text and the registered options, so a
 * change to a built-in option has to be made in the BuiltIn list, the switch in Parse and that
 * text.
 */
using System.Globalization;

namespace Mossbud.Platform;

/// <summary>A command line the game refuses: the message is one line naming the option and what it accepts.</summary>
public sealed class OptionException : ArgumentException
{
    /// <summary>
    /// Passes no parameter name to the base class, which would otherwise add it to Message and
    /// spoil the one-line text. Being an ArgumentException, this type is also caught by filters for
    /// that class unless they exclude it, as CheckFolder does.
    /// </summary>
    public OptionException(string message) : base(message) { }
}

/// <summary>The command line of the game.</summary>
public sealed class HostOptions
{
    /// <summary>The first and last UTC dates <c>--clock</c> takes: the game adds days and months to its date.</summary>
    public static readonly DateTime EarliestClock = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Both bounds are inclusive, so 2100-12-31T23:59:59Z is accepted and half a second later is
    /// refused.
    /// </summary>
    public static readonly DateTime LatestClock = new(2100, 12, 31, 23, 59, 59, DateTimeKind.Utc);
    /// <summary>
    /// The maximum limits the window as well as the logical screen, since ParseSize applies it to
    /// both; only the minimums differ.
    /// </summary>
    public const int MinScreenSide = 64, MaxScreenSide = 8192;
    public const int MinWindowWidth = 180, MinWindowHeight = 240;

    public bool Headless { get; set; }
    public string? DataDir { get; set; }
    /// <summary>
    /// Null means the option was not given, which differs from an explicit 0, a valid seed.
    /// </summary>
    public int? Seed { get; set; }
    public bool FixedStep { get; set; }
    /// <summary>
    /// Null sets no frame budget: GameLoop then stops only when a quit is requested.
    /// </summary>
    public int? Frames { get; set; }
    public string? Script { get; set; }
    /// <summary>
    /// Kept in command-line order, repeats included; several files may name the same frame, and
    /// GameLoop groups them by frame.
    /// </summary>
    public List<(int frame, string file)> Screenshots { get; } = new();
    public string? Link { get; set; }
    /// <summary>
    /// The default sizes are written out again in the Usage text, so change both together. The
    /// window default is half the screen in each direction, which keeps the 9:16 shape.
    /// </summary>
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>A scene to start in place of the loader (demo scenes).</summary>
    public string? Scene { get; set; }
    /// <summary>The UTC date the clock starts at (repeatable runs).</summary>
    public DateTime? ClockStart { get; set; }
    /// <summary>Log frame-time figures every N frames.</summary>
    public int? FrameReport { get; set; }
    /// <summary>A file to write every frame's time into when the run ends ("--frame-times FILE").</summary>
    public string? FrameTimes { get; set; }
    /// <summary>
    /// Parse only records these two flags and reads on, so a bad option after --help still throws.
    /// </summary>
    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }

    /// <summary>A remote-configuration file to read in place of the data folder's ("--remote-config FILE").</summary>
    public string? RemoteConfig { get; set; }

    /// <summary>A folder to write shared pictures, saved pictures and wallpapers into, in place of the player's pictures folder ("--pictures-dir DIR").</summary>
    public string? PicturesDir { get; set; }

    /// <summary>The values of the options the game registered (<see cref="RegisterOption"/>), by option name.</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    /// <summary>An option the game adds to the command line: a name such as "--level", its value's name and a line of help.</summary>
    public sealed record GameOption(string Name, string ValueName, string Help);

    /// <summary>
    /// Each access locks the list itself, and readers outside get a copy, so registering and
    /// reading may happen on different threads.
    /// </summary>
    [ProcessWide("the command line is the process's own; the game registers its options once, before parsing")]
    static readonly List<GameOption> gameOptions = new();

    /// <summary>
    /// Names that RegisterOption refuses. Parse tries its own cases before the registered options,
    /// so a built-in missing from this list could be registered but its value would never reach
    /// Extra.
    /// </summary>
    static readonly string[] BuiltIn =
    {
        "--headless", "--data-dir", "--seed", "--fixed-step", "--frames", "--script", "--screenshot", "--link",
        "--screen", "--window", "--scene", "--clock", "--frame-report", "--frame-times", "--remote-config", "--pictures-dir", "--version", "--help", "-h",
    };

    /// <summary>
    /// Adds an option that takes a value; <see cref="Parse"/> puts its value in <see cref="Extra"/>
    /// and <see cref="Usage"/> lists it. Registering a name again changes nothing; a built-in name is refused.
    /// </summary>
    public static void RegisterOption(string name, string valueName, string help)
    {
        // The length test refuses a bare "--", which passes the prefix test but names nothing.
        if (string.IsNullOrEmpty(name) || !name.StartsWith("--", StringComparison.Ordinal) || name.Length < 3)
            throw new ArgumentException($"An option's name starts with --, not '{name}'", nameof(name));
        if (BuiltIn.Contains(name)) throw new ArgumentException($"{name} is a built-in option", nameof(name));
        // The search and the add share one lock, so two threads registering the same name cannot
        // both add it. The first registration keeps its value name and help.
        lock (gameOptions)
            if (!gameOptions.Any(o => o.Name == name)) gameOptions.Add(new GameOption(name, valueName, help));
    }

    /// <summary>The options the game registered, in order.</summary>
    public static IReadOnlyList<GameOption> GameOptions { get { lock (gameOptions) return gameOptions.ToArray(); } }

    /// <summary>
    /// Matches the whole name with case, so "--Level" does not find "--level".
    /// </summary>
    static bool IsGameOption(string name) { lock (gameOptions) return gameOptions.Any(o => o.Name == name); }

    public static string Usage
    {
        get
        {
            // The blank line before the closing quotes leaves a line break at the end of the text,
            // so the first option appended below starts on its own line.
            var text = new System.Text.StringBuilder("""
                Usage: Mossbud [options]
                  --headless              run without a window
                  --data-dir DIR          persistent data folder (default $XDG_DATA_HOME/Mossbud)
                  --seed N                seed of the random generators (0 or more)
                  --fixed-step            every frame advances exactly 1/target fps, on a virtual clock
                  --frames N              quit after N frames (1 or more)
                  --script FILE           timed input (see docs/input-script.md)
                  --screenshot FRAME:FILE.png
                                          save the frame as an opaque PNG at the logical screen size,
                                          whatever the window's (repeatable; needs the window, an
                                          existing folder and a frame from 1 to --frames)
                  --link URL              a link that opens the app
                  --screen WxH            logical screen size (default 1080x1920; 1536x2048 for a tablet;
                                          64x64 to 8192x8192)
                  --window WxH            window size (default 540x960; 180x240 to 8192x8192)
                  --scene NAME            start in a named scene (ui-demo, world-demo...)
                  --clock ISO-DATE        start the clock at this UTC date (2000-01-01 to 2100-12-31)
                  --frame-report N        log frame-time figures (mean, p50, p99 of update, world,
                                          UI and present) every N frames; F9 switches it on and off
                  --frame-times FILE      when the run ends, write the time of each frame (ms, from the
                                          end of one frame to the end of the next) into FILE
                  --remote-config FILE    read remote configuration from FILE (it must exist)
                  --pictures-dir DIR      write shared and saved pictures and wallpapers into DIR in
                                          place of the player's pictures folder

                """);
            // Walks the copy that GameOptions returns, so an option registered meanwhile cannot
            // break the enumeration.
            foreach (var o in GameOptions)
            {
                var head = $"  {o.Name} {o.ValueName}";
                // Help starts at column 26, as in the fixed text. "  --level N" is 11 characters
                // and is padded with 15 spaces; a head of 26 or more stands alone, with its help
                // on the next line behind 26 spaces.
                text.Append(head.Length < 26 ? head.PadRight(26) : head + "\n" + new string(' ', 26)).Append(o.Help).Append('\n');
            }
            text.Append("  --version               print the version\n");
            text.Append("  --help                  this text\n");
            text.Append("Exit codes: 0 done, 1 failed while running (a script error, a screenshot not written, a crash),\n");
            text.Append("2 a bad command line.");
            return text.ToString();
        }
    }

    /// <summary>Parses the arguments; throws <see cref="OptionException"/> with a one-line message.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        // Starts from the defaults and overwrites them as options come, so the last of a repeated
        // option wins; only --screenshot adds up.
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the value after the current option and moves i onto it, so the loop's own step
            // then passes it. With "--seed 7", i goes from 0 to 1 here and to 2 in the loop.
            string Next(string form)
            {
                // A following "--" word counts as the next option, so "--data-dir --headless" is
                // refused instead of naming a folder "--headless". A single dash passes: "--seed
                // -5" gets as far as ParseInt, which refuses it by range.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{a} needs {form}");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--data-dir":
                    {
                        var v = Next("a folder");
                        if (string.IsNullOrWhiteSpace(v)) throw new OptionException("--data-dir needs a folder, not an empty name");
                        // Creating a folder with a NUL in its name would throw; testing here gives
                        // a plain message before the disk is touched.
                        if (v.IndexOf('\0') >= 0) throw new OptionException("--data-dir needs a folder name without a NUL character");
                        o.DataDir = v;
                        break;
                    }
                case "--seed": o.Seed = ParseInt(a, Next("a whole number"), 0); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--frames": o.Frames = ParseInt(a, Next("a whole number"), 1); break;
                case "--script": o.Script = NonEmpty(a, Next("a file"), "a file"); break;
                case "--screenshot":
                    {
                        var v = Next("FRAME:FILE.png");
                        // Splits at the first colon, so the file name may hold more of them:
                        // "12:C:\a.png" is frame 12 and file "C:\a.png".
                        var colon = v.IndexOf(':');
                        // Covers a missing colon (-1), an empty frame (0) and an empty file name
                        // (colon last).
                        if (colon <= 0 || colon == v.Length - 1) throw new OptionException($"--screenshot needs FRAME:FILE.png, not '{v}'");
                        var frame = ParseInt(a, v[..colon], 1, "a frame number");
                        var file = v[(colon + 1)..];
                        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                            throw new OptionException($"--screenshot writes PNG files: the name must end in .png, not '{file}'");
                        o.Screenshots.Add((frame, file));
                        break;
                    }
                case "--link": o.Link = Next("a URL"); break;
                case "--screen": (o.ScreenWidth, o.ScreenHeight) = ParseSize(a, Next("WIDTHxHEIGHT"), MinScreenSide, MinScreenSide); break;
                case "--window": (o.WindowWidth, o.WindowHeight) = ParseSize(a, Next("WIDTHxHEIGHT"), MinWindowWidth, MinWindowHeight); break;
                case "--scene": o.Scene = NonEmpty(a, Next("a scene name"), "a scene name"); break;
                case "--clock": o.ClockStart = ParseClock(Next("an ISO date such as 2024-05-01T09:00:00Z")); break;
                case "--frame-report": o.FrameReport = ParseInt(a, Next("a whole number"), 1); break;
                case "--frame-times": o.FrameTimes = NonEmpty(a, Next("a file"), "a file"); break;
                case "--remote-config": o.RemoteConfig = NonEmpty(a, Next("a file"), "a file"); break;
                case "--pictures-dir": o.PicturesDir = NonEmpty(a, Next("a folder"), "a folder"); break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                default:
                    // Reached only when no built-in case matched, so the game must register its
                    // options before Parse runs. The key keeps its dashes: "--level 3" is stored
                    // as Extra["--level"] = "3".
                    if (IsGameOption(a)) { o.Extra[a] = NonEmpty(a, Next("a value"), "a value"); break; }
                    throw new OptionException($"Unknown option '{a}' (--help lists the options)");
            }
        }
        // Checked after the loop because the options may come in any order. A frame equal to the
        // budget is fine, as that frame still runs: with --frames 10, frame 10 passes and 11 is
        // refused. Without --frames there is nothing to compare, and GameLoop.Finish reports the
        // frames never reached.
        foreach (var (frame, _) in o.Screenshots)
            if (o.Frames is int n && frame > n)
                throw new OptionException($"--screenshot frame {frame} is past --frames {n}: the run ends first");
        if (o.Headless && o.Screenshots.Count > 0)
            throw new OptionException("--screenshot needs the window: leave out --headless (xvfb-run gives a display)");
        return o;
    }

    /// <summary>
    /// Checks what the options name on disk before the game starts: the data and pictures folders can
    /// be made and written, the script and the remote configuration are readable files, every screenshot's
    /// folder exists and can be written. Throws <see cref="OptionException"/>.
    /// </summary>
    public void CheckFiles()
    {
        // Creates the folder if it is missing, so this check can change the disk even when a later
        // one refuses the command line.
        if (DataDir is not null) CheckFolder("--data-dir", DataDir);
        if (Script is not null) CheckReadable("--script", Script, InputScript.MaxBytes);
        if (RemoteConfig is { } rc) CheckReadable("--remote-config", rc, FileRemoteConfigService.MaxFileBytes);
        if (PicturesDir is not null) CheckFolder("--pictures-dir", PicturesDir);
        if (FrameTimes is { } times)
        {
            // The full path comes first because a bare name such as "times.txt" has an empty
            // directory part; made full, it yields the current directory. A root path yields null,
            // which the next test refuses.
            var folder = Path.GetDirectoryName(Path.GetFullPath(times));
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
                throw new OptionException($"--frame-times folder '{folder}' does not exist");
            if (Directory.Exists(times)) throw new OptionException($"--frame-times '{times}' is a folder");
        }
        foreach (var (_, file) in Screenshots)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
                throw new OptionException($"--screenshot folder '{folder}' does not exist");
            if (Directory.Exists(file)) throw new OptionException($"--screenshot '{file}' is a folder");
            // Tries the folder, not the picture itself, so an existing file of that name is left
            // untouched.
            if (!IsWritable(folder)) throw new OptionException($"--screenshot folder '{folder}' is not writable");
        }
    }

    /// <summary>The folder exists or can be made, and can be written.</summary>
    static void CheckFolder(string option, string folder)
    {
        try
        {
            // Tested first for a clearer message than the one from CreateDirectory, which fails on
            // a file but accepts an existing folder silently.
            if (File.Exists(folder)) throw new OptionException($"{option} '{folder}' is a file, not a folder");
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException && ex is not OptionException)
        {
            // The filter above leaves out OptionException, itself an ArgumentException; otherwise
            // the "is a file" message would be caught and wrapped in this one.
            throw new OptionException($"{option} '{folder}' cannot be made: {ex.Message}");
        }
        if (!IsWritable(folder)) throw new OptionException($"{option} '{folder}' is not writable");
    }

    /// <summary>
    /// The file is one <see cref="DataFile"/> would read: a regular file (a FIFO or a device would block
    /// the start for ever) of at most <paramref name="maxBytes"/>, that can be opened.
    /// </summary>
    static void CheckReadable(string option, string file, int maxBytes)
    {
        // The kind is settled before the file is opened, since opening a FIFO could already block.
        // A regular file matches no case and goes on to the open below.
        switch (DataFile.KindOf(file))
        {
            case FileKind.Directory: throw new OptionException($"{option} '{file}' is a folder, not a file");
            case FileKind.Missing: throw new OptionException($"{option} file '{file}' does not exist");
            case FileKind.Other: throw new OptionException($"{option} '{file}' is not a regular file");
        }
        try
        {
            // Sharing for read and write lets the check pass while another program has the file
            // open for writing, if that program allows readers.
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // A file of exactly maxBytes is accepted. This exception leaves the method as it is,
            // because the filter below takes only I/O and access errors.
            if (fs.Length > maxBytes) throw new OptionException($"{option} file '{file}' is larger than {maxBytes} bytes");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new OptionException($"{option} file '{file}' cannot be read: {ex.Message}");
        }
    }

    /// <summary>True when a file can be made in the folder (a probe file is made and removed).</summary>
    static bool IsWritable(string folder)
    {
        // The process id and a fresh GUID keep the name apart from existing files and from other
        // runs probing the same folder.
        var probe = Path.Combine(folder, $".mossbud-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            // Really creating a file also finds read-only mounts and access rules that attributes
            // would not show. CreateNew fails rather than overwrite, and DeleteOnClose removes the
            // probe as the empty using block ends.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Needed besides Next, which checks only that an argument is there: a quoted empty or blank
    /// one gets through it.
    /// </summary>
    static string NonEmpty(string option, string v, string form) =>
        string.IsNullOrWhiteSpace(v) ? throw new OptionException($"{option} needs {form}, not an empty value") : v;

    /// <summary>
    /// Text that is no number, a number below min and one that overflows, such as 3000000000, all
    /// end in the same message. A leading sign and surrounding spaces are accepted.
    /// </summary>
    static int ParseInt(string option, string v, int min, string what = "a whole number") =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n : throw new OptionException($"{option} needs {what} from {min} to {int.MaxValue}, not '{v}'");

    static (int, int) ParseSize(string option, string v, int minW, int minH)
    {
        // Lower-casing lets "1080X1920" pass as well. "1080" gives one part and "1x2x3" three, and
        // both are refused; NumberStyles.None also refuses signs and spaces, so "1080 x 1920"
        // fails.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= minW && h >= minH && w <= MaxScreenSide && h <= MaxScreenSide)
            return (w, h);
        throw new OptionException($"{option} needs WIDTHxHEIGHT from {minW}x{minH} to {MaxScreenSide}x{MaxScreenSide}, not '{v}'");
    }

    static DateTime ParseClock(string v)
    {
        // A date without an offset is read as UTC and one with an offset is converted, so the
        // machine's time zone has no effect: 2024-05-01T09:00:00+02:00 becomes 07:00 UTC. The
        // range is tested after that conversion.
        if (DateTime.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var d)
            && d >= EarliestClock && d <= LatestClock)
            return DateTime.SpecifyKind(d, DateTimeKind.Utc);
        throw new OptionException($"--clock needs an ISO date from {EarliestClock:yyyy-MM-dd} to {LatestClock:yyyy-MM-dd} such as 2024-05-01T09:00:00Z, not '{v}'");
    }
}
