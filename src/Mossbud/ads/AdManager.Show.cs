/*
 * Takes one ad from hand-over to its reports. FinalizeAdShow sets the playing state and calls the
 * network, whose result callback reaches HandleAdResult; that restores the state, updates the
 * pacing times and only then runs the caller's action. While the ad plays, a tap on the busy panel
 * goes to HandleBusyTapEvent, which can ask the network to finish. The event methods also serve
 * banners, whose shows start elsewhere in the class, and they recognise the secondary and
 * cross-promotion networks by comparing references.
 */
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Providers;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads;

// The show path: hand the ad to the network, keep the screen quiet while it plays, turn the result
// into exactly one of the caller's actions, and report every step.
public sealed partial class AdManager
{
    /// <summary>Shows the flow's ad on the network.</summary>
    public void FinalizeAdShow(AdFlow flow, IAdNetwork network, Action? onComplete, Action? onError, Action? onSkip)
    {
        var type = Helper.GetAdType(flow);
        IsPlayingAd = true;
        Helper.SendToCrashAnalyticsLog("[CLT/AdManager]: About to show ad ~ " + flow);
        Helper.DisableHeavyGraphics();
        var showTime = Time.RealtimeSinceStartup;
        Helper.SetBusyPanelButtonAction(() => HandleBusyTapEvent(flow, network, showTime));
        // Read before the fade to "" below, so HandleAdResult can bring the same track back; no
        // current track becomes "".
        var trackId = Helper.CurrentMusicTrackId() ?? "";
        // Shared by every call of the result callback: the first result wins, so a Skipped
        // arriving after a Finished is dropped and the caller's action can't run twice.
        var done = false;
        network.Show(type, result =>
        {
            if (done) return;
            done = true;
            HandleAdResult(flow, network, type, result, trackId, onComplete, onError, onSkip);
        }, () => HandleAdClick(network, type, flow));
        AdShowEvent(flow, network);
        // Pacing counts from the hand-over, whatever the result. With a 60 s interstitial delay
        // and 30 s after rewarded ads, a rewarded show stores now minus 30 s, so the next
        // interstitial waits 30 s.
        UpdatePacingAtShow(flow, type);
        Helper.FadeMusicTrack("");
    }

    void HandleAdResult(AdFlow flow, IAdNetwork network, AdType type, AdResult result, string trackId,
        Action? onComplete, Action? onError, Action? onSkip)
    {
        // The state is restored before the caller's action runs: an action that starts another ad
        // sets it up anew, and restoring afterwards would undo that.
        IsPlayingAd = false;
        Helper.FadeMusicTrack(trackId);
        Helper.SetBusyPanelButtonAction(null);
        if (type != AdType.Banner) Helper.EnableHeavyGraphics();
        // Also ahead of the action, so an ad it requests meets the new limits; a Failed result
        // holds rewarded ads back for 10 seconds.
        UpdatePacingAtResult(flow, type, result);
        AdDoneEvent(flow, network, result);
        // The finally runs PostAdHandler even when the action throws or the result is unmapped;
        // the exception still reaches the network's callback.
        try { SelectResultEvent(result, onComplete, onError, onSkip)?.Invoke(); }
        finally
        {
            Helper.PostAdHandler(type, network == _networkSecondary, Helper.IsFlowCrossPromo(flow), result);
        }
    }

    /// <summary>The caller's action for a result: a missing error or skip action falls back to completion.</summary>
    public static Action? SelectResultEvent(AdResult result, Action? onComplete, Action? onError, Action? onSkip) => result switch
    {
        AdResult.Failed => onError ?? onComplete,
        AdResult.Skipped => onSkip ?? onComplete,
        AdResult.Finished => onComplete,
        _ => throw new ArgumentException("ad result not mapped to any event: result=" + result),
    };

    /// <summary>
    /// App-open is tested first, so such an ad from the secondary network is still "AppOpen"; a
    /// null or cross-promotion network gives "Primary".
    /// </summary>
    string ClassName(AdType type, IAdNetwork? network) =>
        type == AdType.AppOpen ? "AppOpen" : network is not null && network == _networkSecondary ? "Secondary" : "Primary";

    /// <summary>"AdShow{Type}" (or "CrossAdShow{Type}"), and for the secondary network once more with "Secondary".</summary>
    public void AdShowEvent(AdFlow flow, IAdNetwork network)
    {
        var type = Helper.GetAdType(flow);
        var secondary = network == _networkSecondary;
        var cross = network == _networkCross;
        var data = new Dictionary<string, object>
        {
            ["flow"] = flow.ToString(),
            ["network"] = network.GetName(),
            ["segment"] = network.GetSegment(type).ToString(),
            ["secondary"] = secondary ? 1 : 0,
            ["mediated"] = network.GetMediatedNetwork(type) ?? "",
            ["mtr"] = _isMature ? 1 : 0,
            ["class"] = ClassName(type, network),
        };
        if (cross)
        {
            data["App"] = CrossPromoCampaigns.Instance.CurrentCampaign.ToString();
            data["AdFormat"] = Components.CrossPromoCarousel.IsLastVideo ? "Video" : "Image";
        }
        // A rewarded ad on the secondary network sends "AdShowRewarded" and then
        // "AdShowRewardedSecondary"; an app-open ad sends "AdShowInterstitial", where only flow
        // and class tell it apart.
        var name = (cross ? "CrossAdShow" : "AdShow") + type.AnalyticsName();
        var count = type != AdType.Banner;
        Helper.SendAnalyticsEvent(name, data, count);
        if (secondary)
        {
            // A copy, so removing the key leaves the dictionary already handed over for the first
            // event unchanged.
            var again = new Dictionary<string, object>(data);
            again.Remove("secondary");
            Helper.SendAnalyticsEvent(name + "Secondary", again, count);
        }
    }

    /// <summary>"AdDone" (or "CrossAdDone") with the result.</summary>
    public void AdDoneEvent(AdFlow flow, IAdNetwork? network, AdResult result)
    {
        // The type comes from the flow, and without a network the event still goes out, with
        // "None" and empty strings. HideBanner reports a banner's end here as Finished.
        var type = Helper.GetAdType(flow);
        Helper.SendAnalyticsEvent(network is not null && network == _networkCross ? "CrossAdDone" : "AdDone", new Dictionary<string, object>
        {
            ["result"] = result.ToString(),
            ["placement"] = type.AnalyticsName(),
            ["flow"] = flow.ToString(),
            ["network"] = network?.GetName() ?? "None",
            ["segment"] = network?.GetSegment(type).ToString() ?? "",
            ["mediated"] = network?.GetMediatedNetwork(type) ?? "",
        });
    }

    /// <summary>
    /// The type is passed in, not derived from the flow. A banner's click carries the flow it was
    /// shown for, even if another has been requested since.
    /// </summary>
    public void HandleAdClick(IAdNetwork? network, AdType type, AdFlow flow) =>
        Helper.SendAnalyticsEvent("AdClick" + type.AnalyticsName(), new Dictionary<string, object>
        {
            ["flow"] = flow.ToString(),
            ["network"] = network?.GetName() ?? "None",
            ["segment"] = network?.GetSegment(type).ToString() ?? "",
            ["mediated"] = network?.GetMediatedNetwork(type) ?? "",
        });

    /// <summary>A tap on the busy panel while an ad plays: reported, and the stuck ad ended when allowed.</summary>
    public void HandleBusyTapEvent(AdFlow flow, IAdNetwork network, float showTime)
    {
        // A tap that comes after the result does nothing.
        if (!IsPlayingAd) return;
        // Removing the action first means one show reports at most one tap.
        Helper.SetBusyPanelButtonAction(null);
        var type = Helper.GetAdType(flow);
        var now = Time.RealtimeSinceStartup;
        Helper.SendAnalyticsEvent("AdBusyTap", new Dictionary<string, object>
        {
            ["placement"] = type.AnalyticsName(),
            ["flow"] = flow.ToString(),
            ["network"] = network.GetName(),
            ["segment"] = network.GetSegment(type).ToString(),
            ["mediated"] = network.GetMediatedNetwork(type) ?? "",
            ["secondsSinceAdPlay"] = (int)MathF.Round(now - showTime),
            ["secondsSinceResume"] = (int)MathF.Round(now - _lastResumeTime),
        });
        // With the remote flag off the tap is only reported, and the ad goes on until the network
        // gives its result.
        if (FirebaseHelper.GetBool("AdBusyRelease", true))
        {
            network.ForceAdFinish(type);
            // Sets normal speed whatever the scale was before, so a pause made through TimeScale
            // ends here too.
            Time.TimeScale = 1f;
        }
    }

    /// <summary>A paid impression: a banner impression counts as a banner show first.</summary>
    public void RegisterImpressionRevenue(string platform, string adSource, string adUnit, AdType adType, string currency, double revenue, IAdNetwork network)
    {
        // TryActivateBannerNetwork sends no show event, so banner shows are counted here, once per
        // paid impression and under the flow requested last.
        if (adType == AdType.Banner) AdShowEvent(_bannerFlow, network);
        var format = adType.AnalyticsName();
        var cls = ClassName(adType, network);
        // Both names carry equal values, but each event gets its own dictionary.
        foreach (var name in new[] { "ad_impression", "custom_ad_impression" })
            Helper.SendAnalyticsEvent(name, new Dictionary<string, object>
            {
                ["ad_platform"] = platform,
                ["ad_source"] = adSource,
                ["ad_unit_name"] = adUnit,
                ["ad_format"] = format,
                ["currency"] = currency,
                ["value"] = revenue,
                ["mtr"] = _isMature ? 1 : 0,
                ["class"] = cls,
            });
        Helper.SendTrackingEvent("ad_revenue", revenue, currency, new Dictionary<string, string> { ["ad_format"] = format });
    }

    /// <summary>A network's load notice, from any thread: "AdLoaded" one frame after the main thread picks it up.</summary>
    public void NotifyAdLoaded(Data.AdData data, string networkName, string? mediatedName)
    {
        // The record is read when the queued action runs, not at the call: a Renew in between
        // would change the time and segment reported.
        MainThreadDispatcher.RunOnMainThread(() =>
        {
            // The manager may have been destroyed while the action was queued, and the coroutine
            // below needs it alive.
            if (!this.IsAlive()) return;
            // Includes the wait in the queue: requested at 12:00:00 and run at 12:00:01.5 gives
            // "1.5", with a point in every locale.
            var seconds = (Time.UtcNow - data.initTime).TotalSeconds;
            var values = new Dictionary<string, object>
            {
                ["type"] = data.type.ToString(),
                ["network"] = networkName,
                ["mediated"] = mediatedName ?? "",
                ["segment"] = data.segment.ToString(),
                ["loadTimeSeconds"] = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            StartCoroutine(SendNextFrame("AdLoaded", values));
        });
    }

    /// <summary>
    /// The values are built before the wait, so changes to the ad's record during that frame don't
    /// reach the event.
    /// </summary>
    System.Collections.IEnumerator SendNextFrame(string name, Dictionary<string, object> values)
    {
        yield return null;
        Helper.SendAnalyticsEvent(name, values);
    }
}
