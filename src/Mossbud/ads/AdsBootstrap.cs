using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Ads;

/// <summary>
/// Initialises the ad manager in the app root's place while no app root does it: once the SDK still
/// talks to the default host a frame after the scene started, as soon as the consent gate has been
/// passed, with the gate's mature answer.
/// </summary>
public sealed class AdsBootstrap : Component
{
    protected override void Start() => StartCoroutine(Run());

    System.Collections.IEnumerator Run()
    {
        yield return null;
        // An app root that installed its own host initialises the ads itself.
        if (SdkHost.Current is not DefaultSdkHost) yield break;
        while (!GatePanel.IsApprovedByUser) yield return new WaitForSeconds(1f);
        if (AdManager.Instance is not { IsInitialized: false } manager) yield break;
        var mature = GatePanel.IsSenior;
        Log.Info("Initializing ads, is mature: " + (mature ? "True" : "False"));
        manager.Init(mature);
    }
}
