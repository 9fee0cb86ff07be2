/*
 * Pairs the engine's key codes with Raylib's in one table, which Build fills when the class is
 * first used and FromRaylib searches through a dictionary made from it.
 */
using Raylib_cs;

namespace Mossbud.Platform.Raylib;

/// <summary>The engine's key codes and Raylib's.</summary>
static class KeyMap
{
    public static readonly (KeyCode key, KeyboardKey raylib)[] All = Build();
    /// <summary>
    /// Must stay below All: static fields initialise in textual order, so above it All would still
    /// be null. ToDictionary throws if a Raylib key is listed twice.
    /// </summary>
    static readonly Dictionary<KeyboardKey, KeyCode> byRaylib = All.ToDictionary(p => p.raylib, p => p.key);

    /// <summary>The engine's key for a Raylib key, or null for keys the game does not read.</summary>
    public static KeyCode? FromRaylib(KeyboardKey k) => byRaylib.TryGetValue(k, out var key) ? key : null;

    static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        // The three loops rely on both enums numbering these runs consecutively: i = 2 pairs
        // KeyCode.A + 2 with KeyboardKey.C.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
