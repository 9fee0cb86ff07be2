using System.Net.NetworkInformation;

namespace Mossbud.Platform;

/// <summary>
/// Keeps <see cref="AppInfo.InternetReachable"/> at the system's answer to whether the machine has a
/// network: a usable interface other than loopback. Nothing is sent to find out. The system reports
/// changes on a thread of its own; the flag is a single word, so the frame reads it without a lock.
/// The window host watches; headless runs and tests stay offline unless they set the flag.
/// </summary>
public sealed class NetworkReachability : IDisposable
{
    readonly AppInfo app;

    public NetworkReachability(AppInfo app)
    {
        this.app = app;
        app.InternetReachable = Ask();
        NetworkChange.NetworkAvailabilityChanged += OnChanged;
    }

    void OnChanged(object? sender, NetworkAvailabilityEventArgs e) => app.InternetReachable = e.IsAvailable;

    static bool Ask()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    public void Dispose() => NetworkChange.NetworkAvailabilityChanged -= OnChanged;
}
