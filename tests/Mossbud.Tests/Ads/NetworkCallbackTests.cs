/*
 * Drives the ad manager from the network's side: load notices, paid impressions, and a banner that
 * popups interrupt. Open builds a world with a permissive policy and one fake network, then starts
 * the manager. The tests call the manager as a network or a panel would, step the harness to let
 * queued work run, and read the outcome from the recorded events and from the fake's list of shown
 * ads. Nothing posted from another thread has an effect until a frame is stepped.
 */
using System.Globalization;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Data;
using Kestovar.SDK.Ads.Enums;

namespace Mossbud.Tests.Ads;

/// <summary>What networks call on the manager, and the banner on a network that has one.</summary>
public class NetworkCallbackTests
{
    /// <summary>
    /// Connectivity, policy and network are all in place before Init runs, so the manager starts
    /// with them. The helper's fields are static, which is why they are set here for every test.
    /// </summary>
    static AdWorld Open()
    {
        var w = new AdWorld(open: true);
        w.H.World.App.InternetReachable = true;
        OpenAdsHelper.AllowAll = true;
        OpenAdsHelper.Standard = new FakeAdNetwork { Name = "Standard" };
        w.Manager.Init(true);
        return w;
    }

    [Fact]
    public void A_load_notice_from_another_thread_is_reported_one_frame_after_the_main_thread_takes_it()
    {
        using var w = Open();
        var data = new AdData(AdType.AppOpen) { segment = AdSegment.First };
        w.H.StepSeconds(3f);
        var worker = new Thread(() => w.Manager.NotifyAdLoaded(data, "Standard", null));
        worker.Start();
        // Joining first means the notice has been handed over by the time the log is read, so the
        // empty list proves it is queued and not merely late.
        worker.Join();
        Assert.Empty(w.Events("AdLoaded"));
        w.H.Step();   // the dispatcher runs the notice
        Assert.Empty(w.Events("AdLoaded"));
        w.H.Step();
        var loaded = Assert.Single(w.Events("AdLoaded"));
        Assert.Equal("AppOpen", loaded!["type"]);
        Assert.Equal("", loaded["mediated"]);
        Assert.Equal("First", loaded["segment"]);
        // The value is sent as text, so it is parsed with the invariant culture. The 3 seconds
        // stepped before the notice, plus a few frames, must land between 3.0 and 3.1.
        var seconds = double.Parse((string)loaded["loadTimeSeconds"], CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 3.0, 3.1);
    }

    [Fact]
    public void A_paid_banner_impression_counts_as_a_banner_show_first()
    {
        using var w = Open();
        OpenAdsHelper.Standard!.Ready.Add(AdType.Banner);
        w.Manager.TryShowAd(AdFlow.BannerFun);
        w.Manager.RegisterImpressionRevenue("AdMob", "source", "unit", AdType.Banner, "USD", 0.002, OpenAdsHelper.Standard!);
        // Keeping just these three names, in the order sent, makes the comparison check both the
        // order and that none is sent twice.
        var names = w.Host.Events.Select(e => e.name).Where(n => n is "AdShowBanner" or "ad_impression" or "custom_ad_impression").ToList();
        Assert.Equal(new[] { "AdShowBanner", "ad_impression", "custom_ad_impression" }, names);
        var impression = Assert.Single(w.Events("ad_impression"));
        Assert.Equal("Banner", impression!["ad_format"]);
        Assert.Equal(1, impression["mtr"]);
        Assert.Equal("Primary", impression["class"]);
    }

    [Fact]
    public void A_popup_takes_a_shown_banner_down_and_the_next_pass_brings_it_back()
    {
        using var w = Open();
        var net = OpenAdsHelper.Standard!;
        net.Ready.Add(AdType.Banner);
        var shown = false;
        w.Manager.TryShowAd(AdFlow.BannerGallery, () => shown = true);
        Assert.True(shown);
        Assert.True(AdManager.IsBannerRequested);
        Assert.Equal(new[] { AdType.Banner }, net.Shown);

        w.Manager.OnModalPanelShowing(true);
        var done = Assert.Single(w.Events("AdDone"));
        Assert.Equal("Finished", done!["result"]);
        Assert.Equal("BannerGallery", done["flow"]);

        // Closing the popup shows the banner again with no new TryShowAd, because the request
        // outlived the popup: the shown count goes from 1 to 2.
        w.Manager.OnModalPanelShowing(false);
        Assert.Equal(2, net.Shown.Count);
        // Hide ends the second showing, giving a second AdDone, and also withdraws the request.
        // That is why six more seconds bring no third show.
        w.Manager.Hide();
        Assert.Equal(2, w.Events("AdDone").Count);
        Assert.False(AdManager.IsBannerRequested);
        w.H.StepSeconds(6f);
        Assert.Equal(2, net.Shown.Count);
        Assert.True(net.Refreshes >= 1);
    }
}
