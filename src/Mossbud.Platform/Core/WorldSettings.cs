namespace Mossbud.Platform;

/// <summary>How a world is set up: folders, screen, clock, seed and log sinks.</summary>
public sealed class WorldSettings
{
    /// <summary>The persistent data folder (preferences, saved files, logs).</summary>
    public required string DataDir { get; init; }

    /// <summary>The read-only built-in data folder.</summary>
    public string StreamingAssetsDir { get; init; } = DefaultStreamingAssetsDir;

    /// <summary>The built-in content beside the executable.</summary>
    public static string DefaultStreamingAssetsDir => Path.Combine(AppContext.BaseDirectory, "Content", "StreamingAssets");

    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public int? Seed { get; init; }
    public ITimeSource? TimeSource { get; init; }
    public TimeZoneInfo? LocalZone { get; init; }
    /// <summary>The running program's version, as the host passes it.</summary>
    public string Version { get; init; } = "0.0.0";
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>The default data folder: $XDG_DATA_HOME/Mossbud, else ~/.local/share/Mossbud.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "Mossbud");
    }
}
