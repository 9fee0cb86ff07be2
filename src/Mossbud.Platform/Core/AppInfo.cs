namespace Mossbud.Platform;

/// <summary>Facts about the running application: folders, version, frame rate, focus.</summary>
public sealed class AppInfo
{
    internal AppInfo(WorldSettings s)
    {
        PersistentDataPath = Path.GetFullPath(s.DataDir);
        StreamingAssetsPath = Path.GetFullPath(s.StreamingAssetsDir);
        Version = s.Version;
        Directory.CreateDirectory(PersistentDataPath);
    }

    public string PersistentDataPath { get; }
    public string StreamingAssetsPath { get; }
    public string Version { get; }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool IsFocused { get; internal set; } = true;

    /// <summary>Desktop stand-in for the phone's platform name.</summary>
    public string Platform => "Desktop";

    /// <summary>
    /// Whether the machine has a network. The window host keeps it at the system's answer
    /// (<see cref="NetworkReachability"/>); headless runs and tests are offline unless they set it.
    /// </summary>
    public bool InternetReachable { get => internetReachable; set => internetReachable = value; }
    volatile bool internetReachable;

    public string SystemLanguage { get; set; } = "English";

    /// <summary>The link the app was opened with (gift links, notification taps), if any.</summary>
    public string? LaunchLink { get; set; }

    /// <summary>The host's clipboard (empty in the headless host).</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
}

/// <summary>The system clipboard as the host offers it.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}

/// <summary>Static access to the current world's application facts.</summary>
public static class Application
{
    public static string PersistentDataPath => World.Current.App.PersistentDataPath;
    public static string StreamingAssetsPath => World.Current.App.StreamingAssetsPath;
    public static string Version => World.Current.App.Version;
    public static int TargetFrameRate { get => World.Current.App.TargetFrameRate; set => World.Current.App.TargetFrameRate = value; }
    public static bool IsFocused => World.Current.App.IsFocused;
    public static string Platform => World.Current.App.Platform;
    public static bool InternetReachable => World.Current.App.InternetReachable;
    public static string SystemLanguage => World.Current.App.SystemLanguage;
    public static bool IsPlaying => World.HasCurrent;

    /// <summary>Asks the host to run the pause and quit path and close after this frame.</summary>
    public static void Quit() => World.Current.RequestQuit();
}
