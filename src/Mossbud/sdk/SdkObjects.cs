using Kestovar.SDK;
using Kestovar.SDK.Tracking;
using Mossbud.Platform;

namespace Kestovar.SDK;

/// <summary>The maker SDK's objects of the main scene: notifications, tracking and the watchdog.</summary>
public static class SdkObjects
{
    public static GameObject Build()
    {
        var root = new GameObject("KestovarSDK");
        root.AddChild("NotifHelper").AddComponent<NotifHelper>();
        // Attribution ids and keys are settings, empty here: attribution stays off until they are set.
        root.AddChild("TrackingManager").AddComponent<TrackingManager>();
        root.AddChild("TrackingHelper").AddComponent<TrackingHelper>();
        root.AddChild("ANRDetector").AddComponent<ANRDetector>();
        // Starts the service client and the tracker while the app root does not.
        root.AddComponent<SdkBootstrap>();
        return root;
    }
}
