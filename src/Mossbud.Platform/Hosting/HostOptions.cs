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

    /// <summary>Options that later parts of the game read by name (for example "--slime NAME").</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    /// <summary>Options that take a value, beyond the ones above.</summary>
    public static readonly HashSet<string> ExtraValueOptions = new(StringComparer.Ordinal) { "--slime", "--remote-config" };

    public static string Usage =>
        """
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
          --slime NAME            start with a built-in slime
          --remote-config FILE    read remote configuration from FILE
          --version               print the version
          --help                  this text
        """;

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
                case "--clock":
                    o.ClockStart = DateTime.Parse(Next(), CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                    break;
                case "--frame-report": o.FrameReport = ParseInt(a, Next()); break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                default:
                    if (ExtraValueOptions.Contains(a)) { o.Extra[a] = Next(); break; }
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
