using System.Diagnostics;

namespace Mossbud.Platform;

/// <summary>The wall clock behind the game's dates.</summary>
public interface ITimeSource
{
    DateTime UtcNow { get; }

    /// <summary>Seconds since the source was made, on a monotonic clock.</summary>
    double Elapsed { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemTimeSource : ITimeSource
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    public DateTime UtcNow => DateTime.UtcNow;
    public double Elapsed => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told: tests and repeatable fixed-step runs.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    public ManualTimeSource(DateTime startUtc) => UtcNow = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    public DateTime UtcNow { get; set; }
    public double Elapsed { get; private set; }

    public void Advance(double seconds)
    {
        Elapsed += seconds;
        UtcNow = UtcNow.AddSeconds(seconds);
    }
}
