using System.Globalization;
using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// Timed input read from a text file, one command a line:
/// <c>FRAME down X Y</c>, <c>FRAME move X Y</c>, <c>FRAME up</c>, <c>FRAME pinch-down X Y</c>,
/// <c>FRAME pinch-up</c>, <c>FRAME key NAME</c> (press for one frame), <c>FRAME hold NAME</c>,
/// <c>FRAME release NAME</c>, <c>FRAME shake</c>, <c>FRAME shift HOURS</c> (move the clock) and
/// <c>FRAME quit</c>. Coordinates are logical screen pixels from the top-left corner, as in a
/// screenshot. Lines starting with '#' are comments.
/// </summary>
public sealed class InputScript
{
    public sealed record Command(int Frame, string Verb, Vector2 Position, string Argument, double Number);

    readonly List<Command> commands;
    int next;
    readonly HashSet<KeyCode> pressedOnce = new();
    bool primary, secondary;
    Vector2 pointer;

    InputScript(List<Command> commands) => this.commands = commands;

    public IReadOnlyList<Command> Commands => commands;

    /// <summary>The largest clock move a script may ask for, in total and per line: a hundred years.</summary>
    public const double MaxShiftHours = 24 * 365 * 100;

    /// <summary>Coordinates beyond this many pixels are refused (a typo, not a place on any screen).</summary>
    public const float MaxCoordinate = 1_000_000f;

    /// <summary>The largest script file read: far more than any run needs, far less than memory.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Reads a script file: a regular file of at most <see cref="MaxBytes"/> (<see cref="DataFile"/>).</summary>
    public static InputScript Load(string path)
    {
        string text;
        try { text = DataFile.ReadAllText(path, MaxBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new ScriptException($"{path}: {ex.Message}", 0); }
        try { return Parse(text.Split('\n')); }
        catch (ScriptException ex) { throw new ScriptException($"{path} {ex.Message}", ex.Line); }
    }

    public static InputScript Parse(IEnumerable<string> lines)
    {
        var list = new List<Command>();
        int n = 0;
        double shift = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            ScriptException Bad(string what) => new($"line {n}: {what}", n);
            if (p.Length < 2) throw Bad("expected 'FRAME COMMAND ...'");
            if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                throw Bad($"the frame must be a whole number from 1 to {int.MaxValue}, not '{p[0]}'");
            var verb = p[1].ToLowerInvariant();
            void Count(int values, string form)
            {
                if (p.Length != 2 + values) throw Bad($"'{verb}' takes {form}");
            }
            float Coordinate(int i)
            {
                if (float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate)
                    return v;
                throw Bad($"'{verb}' needs X and Y from {-MaxCoordinate:0} to {MaxCoordinate:0}, not '{p[i]}'");
            }
            switch (verb)
            {
                case "down" or "move" or "pinch-down":
                    Count(2, "X Y");
                    list.Add(new Command(frame, verb, new Vector2(Coordinate(2), Coordinate(3)), "", 0)); break;
                case "up" or "pinch-up" or "shake" or "quit":
                    Count(0, "no values");
                    list.Add(new Command(frame, verb, default, "", 0)); break;
                case "key" or "hold" or "release":
                    Count(1, "a key name (escape, n, f1...)");
                    if (!TryKey(p[2], out _)) throw Bad($"unknown key '{p[2]}' (escape, space, a to z, alpha0 to alpha9, f1 to f12...)");
                    list.Add(new Command(frame, verb, default, p[2], 0)); break;
                case "shift":
                    {
                        Count(1, "HOURS");
                        if (!double.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var hours) || !double.IsFinite(hours) || Math.Abs(hours) > MaxShiftHours)
                            throw Bad($"'shift' needs HOURS from {-MaxShiftHours:0} to {MaxShiftHours:0}, not '{p[2]}'");
                        shift += hours;
                        if (Math.Abs(shift) > MaxShiftHours)
                            throw Bad($"the shifts so far add up to {shift:0} hours, more than {MaxShiftHours:0}");
                        list.Add(new Command(frame, verb, default, "", hours)); break;
                    }
                default:
                    throw Bad($"unknown command '{verb}' (down, move, up, pinch-down, pinch-up, key, hold, release, shake, shift, quit)");
            }
        }
        list.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return new InputScript(list);
    }

    /// <summary>A key by its name (not its number).</summary>
    static bool TryKey(string name, out KeyCode key) =>
        Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && !char.IsAsciiDigit(name[0]) && name[0] != '-' && name[0] != '+' && !name.Contains(',');

    /// <summary>Applies the commands of a frame to the raw input (and the clock) before the frame runs.</summary>
    public void Apply(int frame, World world)
    {
        var raw = world.Input.Raw;
        foreach (var k in pressedOnce) raw.KeysHeld.Remove(k);
        pressedOnce.Clear();
        while (next < commands.Count && commands[next].Frame <= frame)
        {
            var c = commands[next++];
            var screen = new Vector2(c.Position.X, world.Screen.Height - c.Position.Y);
            switch (c.Verb)
            {
                case "down": primary = true; pointer = screen; break;
                case "move": pointer = screen; break;
                case "up": primary = false; break;
                case "pinch-down": secondary = true; pointer = screen; break;
                case "pinch-up": secondary = false; break;
                case "key":
                    TryKey(c.Argument, out var key);
                    raw.KeysHeld.Add(key);
                    pressedOnce.Add(key);
                    break;
                case "hold": TryKey(c.Argument, out var held); raw.KeysHeld.Add(held); break;
                case "release": TryKey(c.Argument, out var released); raw.KeysHeld.Remove(released); break;
                case "shake": world.Input.Shake(); break;
                case "shift": world.Clock.Shift += TimeSpan.FromHours(c.Number); break;
                case "quit": world.RequestQuit(); break;
            }
        }
        raw.PrimaryDown = primary;
        raw.SecondaryDown = secondary;
        raw.PointerPosition = pointer;
    }

    /// <summary>True when the script drives the pointer (the host then leaves the real mouse alone).</summary>
    public bool DrivesPointer => commands.Any(c => c.Verb is "down" or "move" or "pinch-down");
}

/// <summary>An input script the game refuses: the message names the line and what it accepts.</summary>
public sealed class ScriptException : FormatException
{
    public ScriptException(string message, int line) : base(message) => Line = line;

    /// <summary>The line of the script (1 is the first).</summary>
    public int Line { get; }
}
