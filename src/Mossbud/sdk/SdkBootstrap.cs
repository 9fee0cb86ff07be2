using Kestovar.SDK.Tracking;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Kestovar.SDK;

/// <summary>
/// Starts the service client and the tracker when the main scene starts, in the app root's place
/// while no app root does it: a frame after the scene starts, whatever is still not started is.
/// </summary>
public sealed class SdkBootstrap : Component
{
    protected override void Start() => StartCoroutine(Run());

    System.Collections.IEnumerator Run()
    {
        yield return null;
        if (!FirebaseHelper.InitializeCalled) FirebaseHelper.Instance.Initialize();
        if (TrackingManager.Instance is { IsInitialized: false } tracker)
            tracker.Init(GatePanel.ReadyForAnalytics, new[] { "LevelUp5" });
    }
}
