using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// One touch: screen positions in logical pixels (origin bottom-left, y up), whether it is pressed
/// now and was last frame, its age and whether it began over the user interface.
/// </summary>
public sealed class Finger
{
    public Finger(int index, Vector2 position)
    {
        Index = index;
        StartScreenPosition = LastScreenPosition = ScreenPosition = position;
    }

    /// <summary>The touch id: 0 for the mouse, 1 for the second simulated finger; the game numbers its synthetic fingers itself.</summary>
    public int Index { get; }

    public Vector2 StartScreenPosition { get; set; }
    public Vector2 LastScreenPosition { get; set; }
    public Vector2 ScreenPosition { get; set; }

    /// <summary>Pressed this frame.</summary>
    public bool Set { get; set; }

    /// <summary>Pressed last frame.</summary>
    public bool LastSet { get; set; }

    /// <summary>Went down this frame.</summary>
    public bool Down => Set && !LastSet;

    /// <summary>Lifted this frame.</summary>
    public bool Up => !Set && LastSet;

    /// <summary>Seconds of unscaled time since it went down.</summary>
    public float Age { get; set; }

    /// <summary>Began over a user-interface element (settable: screens switch fingers off this way).</summary>
    public bool StartedOverGui { get; set; }

    /// <summary>Screen distance moved since the finger went down.</summary>
    public float TotalMovement { get; set; }

    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>True for fingers made by code rather than by the player (the demo finger).</summary>
    public bool Synthetic { get; init; }

    public override string ToString() => $"Finger {Index} at {ScreenPosition} ({(Set ? "down" : "up")})";
}
