using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>A stopwatch on the real-time clock (runs on while the time scale is 0).</summary>
public sealed class UnityTimer
{
    public float start;
    public float now;
    public float lastDuration;

    static float Current => Time.RealtimeSinceStartup;

    public static UnityTimer Start()
    {
        var t = Current;
        return new UnityTimer { start = t, now = t, lastDuration = 0f };
    }

    public float Total() => Current - start;

    /// <summary>Measures the lap since the last call (or the start) and begins the next.</summary>
    public float Duration()
    {
        var t = Current;
        var d = t - now;
        now = t;
        lastDuration = d;
        return d;
    }

    public float Reset()
    {
        var t = Current;
        var total = t - start;
        start = now = t;
        lastDuration = 0f;
        return total;
    }

    public void InitDuration() => now = Current;

    public float Last() => lastDuration;
}
