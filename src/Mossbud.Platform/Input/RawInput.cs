using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// What a host reports for one frame: pointer position and buttons in logical screen coordinates
/// (origin bottom-left), the keys held, text typed and the wheel.
/// </summary>
public sealed class RawInput
{
    public Vector2 PointerPosition;
    public bool PrimaryDown;
    /// <summary>Right button, or Ctrl with the left button: adds a second finger mirrored about the screen centre.</summary>
    public bool SecondaryDown;
    public Vector2 Wheel;
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly List<char> Typed = new();
}
