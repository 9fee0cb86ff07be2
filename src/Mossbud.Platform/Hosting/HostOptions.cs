using System.Globalization;

namespace Mossbud.Platform;

/// <summary>The command line of the game.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public bool FixedStep { get; set; }
    public int? Frames { get; set; }
    public string? Script { get; set; }
    public List<(int frame, string file)> Screenshots { get; } = new();
    public string? Link { get; set; }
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
    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }

    /// <summary>A remote-configuration file to read in place of the data folder's ("--remote-config FILE").</summary>
    public string? RemoteConfig { get; set; }

    /// <summary>The values of the options the game registered (<see cref="RegisterOption"/>), by option name.</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    /// <summary>An option the game adds to the command line: a name such as "--level", its value's name and a line of help.</summary>
    public sealed record GameOption(string Name, string ValueName, string Help);

    [ProcessWide("the command line is the process's own; the game registers its options once, before parsing")]
    static readonly List<GameOption> gameOptions = new();

    static readonly string[] BuiltIn =
    {
        "--headless", "--data-dir", "--seed", "--fixed-step", "--frames", "--script", "--screenshot", "--link",
        "--screen", "--window", "--scene", "--clock", "--frame-report", "--remote-config", "--version", "--help", "-h",
    };

    /// <summary>
    /// Adds an option that takes a value; <see cref="Parse"/> puts its value in <see cref="Extra"/>
    /// and <see cref="Usage"/> lists it. Registering a name again changes nothing; a built-in name is refused.
    /// </summary>
    public static void RegisterOption(string name, string valueName, string help)
    {
        if (string.IsNullOrEmpty(name) || !name.StartsWith("--", StringComparison.Ordinal) || name.Length < 3)
            throw new ArgumentException($"An option's name starts with --, not '{name}'", nameof(name));
        if (BuiltIn.Contains(name)) throw new ArgumentException($"{name} is a built-in option", nameof(name));
        lock (gameOptions)
            if (!gameOptions.Any(o => o.Name == name)) gameOptions.Add(new GameOption(name, valueName, help));
    }

    /// <summary>The options the game registered, in order.</summary>
    public static IReadOnlyList<GameOption> GameOptions { get { lock (gameOptions) return gameOptions.ToArray(); } }

    static bool IsGameOption(string name) { lock (gameOptions) return gameOptions.Any(o => o.Name == name); }

    public static string Usage
    {
        get
        {
            var text = new System.Text.StringBuilder("""
                Usage: Mossbud [options]
                  --headless              run without a window
                  --data-dir DIR          persistent data folder (default $XDG_DATA_HOME/Mossbud)
                  --seed N                seed of the random generators
                  --fixed-step            every frame advances exactly 1/target fps, on a virtual clock
                  --frames N              quit after N frames
                  --script FILE           timed input (see docs/input-script.md)
                  --screenshot FRAME:FILE.png
                                          save the frame as a PNG at the logical screen size, whatever
                                          the window's (repeatable)
                  --link URL              a link that opens the app
                  --screen WxH            logical screen size (default 1080x1920; 1536x2048 for a tablet)
                  --window WxH            window size (default 540x960)
                  --scene NAME            start in a named scene (ui-demo, world-demo...)
                  --clock ISO-DATE        start the clock at this UTC date
                  --frame-report N        log frame-time figures (mean, p50, p99 of update, world,
                                          UI and present) every N frames; F9 switches it on and off
                  --remote-config FILE    read remote configuration from FILE

                """);
            foreach (var o in GameOptions)
            {
                var head = $"  {o.Name} {o.ValueName}";
                text.Append(head.Length < 26 ? head.PadRight(26) : head + "\n" + new string(' ', 26)).Append(o.Help).Append('\n');
            }
            text.Append("  --version               print the version\n");
            text.Append("  --help                  this text");
            return text.ToString();
        }
    }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--seed": o.Seed = ParseInt(a, Next()); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--frames": o.Frames = ParseInt(a, Next()); break;
                case "--script": o.Script = Next(); break;
                case "--screenshot":
                    {
                        var v = Next();
                        var colon = v.IndexOf(':');
                        if (colon <= 0 || colon == v.Length - 1) throw new ArgumentException("--screenshot needs FRAME:FILE.png");
                        o.Screenshots.Add((ParseInt(a, v[..colon]), v[(colon + 1)..]));
                        break;
                    }
                case "--link": o.Link = Next(); break;
                case "--screen": (o.ScreenWidth, o.ScreenHeight) = ParseSize(a, Next()); break;
                case "--window": (o.WindowWidth, o.WindowHeight) = ParseSize(a, Next()); break;
                case "--scene": o.Scene = Next(); break;
                case "--remote-config": o.RemoteConfig = Next(); break;
                case "--clock":
                    o.ClockStart = DateTime.Parse(Next(), CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                    break;
                case "--frame-report": o.FrameReport = ParseInt(a, Next()); break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                default:
                    if (IsGameOption(a)) { o.Extra[a] = Next(); break; }
                    throw new ArgumentException($"Unknown option {a}");
            }
        }
        return o;
    }

    static int ParseInt(string option, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? n : throw new ArgumentException($"{option} needs a whole number, not '{v}'");

    static (int, int) ParseSize(string option, string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 64 && h >= 64 && w <= 8192 && h <= 8192)
            return (w, h);
        throw new ArgumentException($"{option} needs WIDTHxHEIGHT, not '{v}'");
    }
}
