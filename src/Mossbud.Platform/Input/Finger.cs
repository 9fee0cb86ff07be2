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

    // A short history of where the finger was, for flicks: the last positions with their ages.
    const int HistoryLength = 32;
    readonly Vector2[] historyPositions = new Vector2[HistoryLength];
    readonly float[] historyAges = new float[HistoryLength];
    int historyCount, historyNext;

    /// <summary>Records the finger's position at its current age (the input system does, once a frame).</summary>
    public void RecordHistory()
    {
        historyPositions[historyNext] = ScreenPosition;
        historyAges[historyNext] = Age;
        historyNext = (historyNext + 1) % HistoryLength;
        if (historyCount < HistoryLength) historyCount++;
    }

    /// <summary>
    /// How far the finger moved over the last <paramref name="seconds"/> (its position now minus its
    /// position that long ago, or where it went down when that is later, or the oldest position kept):
    /// the size of a flick.
    /// </summary>
    public Vector2 GetSnapshotDelta(float seconds)
    {
        float since = Age - seconds;
        if (historyCount == 0 || since <= 0f) return ScreenPosition - StartScreenPosition;
        // Past the kept history: from the oldest kept sample.
        var from = historyPositions[(historyNext - historyCount + HistoryLength) % HistoryLength];
        for (int k = 0; k < historyCount; k++)
        {
            int i = (historyNext - 1 - k + HistoryLength) % HistoryLength;
            if (historyAges[i] > since) continue;
            from = historyPositions[i];
            // Between this sample and the next later one, the point at exactly "since".
            if (k > 0)
            {
                int j = (i + 1) % HistoryLength;
                float span = historyAges[j] - historyAges[i];
                if (span > 0f) from = Vector2.Lerp(historyPositions[i], historyPositions[j], (since - historyAges[i]) / span);
            }
            return ScreenPosition - from;
        }
        return ScreenPosition - from;
    }

    /// <summary>True for fingers made by code rather than by the player (the demo finger).</summary>
    public bool Synthetic { get; init; }

    public override string ToString() => $"Finger {Index} at {ScreenPosition} ({(Set ? "down" : "up")})";
}
