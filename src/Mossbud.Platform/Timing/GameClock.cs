namespace Mossbud.Platform;

/// <summary>
/// Frame time and dates. Game time (<see cref="Time"/>, <see cref="DeltaTime"/>) follows the time scale;
/// unscaled and real time do not. Dates come from the wall clock plus <see cref="Shift"/>, which the
/// developer clock shift and tests move.
/// </summary>
public sealed class GameClock
{
    readonly ITimeSource source;

    internal GameClock(ITimeSource source, TimeZoneInfo? zone)
    {
        this.source = source;
        LocalZone = zone ?? TimeZoneInfo.Local;
    }

    public ITimeSource Source => source;

    /// <summary>The time zone that local dates are shown in.</summary>
    public TimeZoneInfo LocalZone { get; set; }

    /// <summary>An offset added to the wall clock (developer clock shift).</summary>
    public TimeSpan Shift { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Longest frame the game time advances by, so a stall does not jump the simulation.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since start, in seconds.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }

    /// <summary>Real seconds since start; runs on while the time scale is 0.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>The number of the frame under way (1 for the first frame).</summary>
    public int FrameCount { get; private set; }

    public DateTime UtcNow => DateTime.SpecifyKind(source.UtcNow + Shift, DateTimeKind.Utc);

    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalZone), DateTimeKind.Local);

    internal void BeginFrame(float unscaledDelta, double realtime)
    {
        FrameCount++;
        var d = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = d;
        DeltaTime = d * TimeScale;
        Time += DeltaTime;
        UnscaledTime += d;
        RealtimeSinceStartup = Math.Max(RealtimeSinceStartup, realtime);
    }
}

/// <summary>Static access to the current world's clock.</summary>
public static class Time
{
    static GameClock C => World.Current.Clock;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeSinceStart => C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static int FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static DateTime UtcNow => C.UtcNow;
    public static DateTime Now => C.Now;
}
