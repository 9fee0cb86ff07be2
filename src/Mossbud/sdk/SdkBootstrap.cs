using Kestovar.SDK.Tracking;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Kestovar.SDK;

/// <summary>
/// Starts the service client and the tracker when the main scene starts, in the app root's place
/// while no app root does it: a frame after the scene starts, and only while the SDK still talks to
/// the default host, whatever is still not started is.
/// </summary>
public sealed class SdkBootstrap : Component
{
    protected override void Start() => StartCoroutine(Run());

    System.Collections.IEnumerator Run()
    {
        yield return null;
        // An app root that installed its own host starts these itself.
        if (SdkHost.Current is not DefaultSdkHost) yield break;
        if (!FirebaseHelper.InitializeCalled) FirebaseHelper.Instance.Initialize();
        if (TrackingManager.Instance is { IsInitialized: false } tracker)
            tracker.Init(GatePanel.ReadyForAnalytics, new[] { "LevelUp5" });
    }
}
