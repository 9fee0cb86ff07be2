namespace Mossbud.Platform;

/// <summary>
/// The logical screen the game draws: a fixed pixel size (1080 by 1920 by default). Screen
/// coordinates have their origin at the bottom-left corner, x to the right and y up.
/// </summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int w, int h) { Width = w; Height = h; SafeArea = new Rect(0, 0, w, h); }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The area free of notches and system bars: the whole screen on the desktop.</summary>
    public Rect SafeArea { get; private set; }

    /// <summary>Dots per inch of the simulated device.</summary>
    public float Dpi { get; set; } = 420f;

    /// <summary>Size of the host window in real pixels (for layout fixers that follow the window).</summary>
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>Raised when the logical size, the safe area or the window size changes.</summary>
    public event Action? Changed;

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width; Height = height; SafeArea = new Rect(0, 0, width, height);
        Changed?.Invoke();
    }

    public void SetWindowSize(int width, int height)
    {
        if (width == WindowWidth && height == WindowHeight) return;
        WindowWidth = width; WindowHeight = height;
        Changed?.Invoke();
    }

    public void SetSafeArea(Rect area) { SafeArea = area; Changed?.Invoke(); }
}

/// <summary>Static access to the logical screen.</summary>
public static class Screen
{
    public static int Width => World.Current.Screen.Width;
    public static int Height => World.Current.Screen.Height;
    public static Rect SafeArea => World.Current.Screen.SafeArea;
    public static float Dpi => World.Current.Screen.Dpi;
}
