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

    public static InputScript Load(string path) => Parse(File.ReadAllLines(path));

    public static InputScript Parse(IEnumerable<string> lines)
    {
        var list = new List<Command>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (p.Length < 2 || !int.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame))
                throw new FormatException($"Script line {n}: expected 'FRAME COMMAND ...'");
            var verb = p[1].ToLowerInvariant();
            float F(int i) => i < p.Length && float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
                ? v : throw new FormatException($"Script line {n}: '{verb}' needs numbers");
            switch (verb)
            {
                case "down" or "move" or "pinch-down":
                    list.Add(new Command(frame, verb, new Vector2(F(2), F(3)), "", 0)); break;
                case "up" or "pinch-up" or "shake" or "quit":
                    list.Add(new Command(frame, verb, default, "", 0)); break;
                case "key" or "hold" or "release":
                    if (p.Length < 3 || !Enum.TryParse<KeyCode>(p[2], true, out _))
                        throw new FormatException($"Script line {n}: unknown key");
                    list.Add(new Command(frame, verb, default, p[2], 0)); break;
                case "shift":
                    list.Add(new Command(frame, verb, default, "", F(2))); break;
                default:
                    throw new FormatException($"Script line {n}: unknown command '{verb}'");
            }
        }
        list.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return new InputScript(list);
    }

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
                    var key = Enum.Parse<KeyCode>(c.Argument, true);
                    raw.KeysHeld.Add(key);
                    pressedOnce.Add(key);
                    break;
                case "hold": raw.KeysHeld.Add(Enum.Parse<KeyCode>(c.Argument, true)); break;
                case "release": raw.KeysHeld.Remove(Enum.Parse<KeyCode>(c.Argument, true)); break;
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
