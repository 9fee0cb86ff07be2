using System.Diagnostics;

namespace Mossbud.Platform;

/// <summary>The haptic kinds a device can play.</summary>
public enum HapticKind
{
    Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact, None,
}

/// <summary>The device's haptics engine.</summary>
public interface IHapticsService
{
    bool IsSupported { get; }
    /// <summary>Prepares the haptic generators (a no-op where nothing needs preparing).</summary>
    void Prepare();
    void Play(HapticKind kind);
}

/// <summary>The desktop has no haptics: it says so, and keeps what was asked of it (tests read it).</summary>
public sealed class DesktopHaptics : IHapticsService
{
    public bool IsSupported { get; set; }
    public int Prepared { get; private set; }
    public List<HapticKind> Played { get; } = new();
    public void Prepare() => Prepared++;
    public void Play(HapticKind kind) => Played.Add(kind);
}

/// <summary>Hands a web address to the system (the browser or the service's own app).</summary>
public interface IUrlOpener
{
    void Open(Uri uri);
}

/// <summary>Opens addresses with the desktop's opener program, passing the address as its one argument, without a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri uri)
    {
        var start = StartInfoFor(uri);
        try { using var _ = Process.Start(start); }
        catch (Exception e) { Log.Warning($"Could not open {uri.Host}: {e.Message}"); }
    }

    /// <summary>The opener program with the address as its only argument, started without a shell.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        var start = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }
}

/// <summary>Keeps the addresses it was asked to open (tests and headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri uri) => Opened.Add(uri);
}

/// <summary>
/// Device facts and services of the current world: haptics, the address opener and the install's
/// own device id. A new world starts with fresh services; tests set fakes first.
/// </summary>
public static class DeviceServices
{
    public const string DeviceIdFileName = "device-id";

    static IHapticsService? haptics;
    static IUrlOpener? urlOpener;
    static string? deviceId;

    static DeviceServices() => World.Created += _ => { haptics = null; urlOpener = null; deviceId = null; };

    public static IHapticsService Haptics { get => haptics ??= new DesktopHaptics(); set => haptics = value; }

    /// <summary>The system opener in the window host; headless runs only record.</summary>
    public static IUrlOpener UrlOpener { get => urlOpener ??= new RecordingUrlOpener(); set => urlOpener = value; }

    /// <summary>
    /// A random id made at the first run of this install and kept in the data folder. It names
    /// nothing about the machine or the person.
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            if (deviceId is not null) return deviceId;
            var path = Path.Combine(World.Current.App.PersistentDataPath, DeviceIdFileName);
            try
            {
                if (DataFile.KindOf(path) != FileKind.Missing)
                {
                    var text = DataFile.ReadAllText(path, 256).Trim();
                    if (text.Length == 32 && text.All(Uri.IsHexDigit)) return deviceId = text;
                    Log.Error("The device id file is unreadable; making a new id");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Could not read the device id (" + e.Message + "); making a new id"); }
            var id = Guid.NewGuid().ToString("N");
            try { AtomicFile.WriteAllText(path, id); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Could not store the device id: " + e.Message); }
            return deviceId = id;
        }
    }

    /// <summary>
    /// Opens an address only when it is an absolute http or https address; anything else (files,
    /// scripts, other schemes, text that is no address) is refused with a warning. True when opened.
    /// </summary>
    public static bool OpenWebLink(string? link)
    {
        var text = link?.Trim() ?? "";
        if (text.Length == 0) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            Log.Warning("Refused to open a link that is not a web address");
            return false;
        }
        UrlOpener.Open(uri);
        return true;
    }
}
