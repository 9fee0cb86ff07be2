namespace Mossbud.Platform;

/// <summary>
/// The window could not be opened (no display to open it on): the entry says so in one line and
/// exits with 1, instead of a native crash deep in the window library.
/// </summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }

    /// <summary>What a player reads when there is no display.</summary>
    public const string NoDisplay =
        "Mossbud needs a display for its window, and none is set (DISPLAY or WAYLAND_DISPLAY); "
        + "xvfb-run -a ./run.sh gives it a virtual one, or use --headless";

    /// <summary>
    /// Why no window can be opened here, or null when one can be tried: on Linux and the BSDs a
    /// window needs an X or Wayland display named in the environment.
    /// </summary>
    public static string? WhyNoWindow(Func<string, string?> environment, bool needsDisplayVariable)
    {
        if (!needsDisplayVariable) return null;
        return string.IsNullOrWhiteSpace(environment("DISPLAY")) && string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
            ? NoDisplay : null;
    }

    /// <summary><see cref="WhyNoWindow(Func{string, string?}, bool)"/> for this process.</summary>
    public static string? WhyNoWindow() =>
        WhyNoWindow(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
}
