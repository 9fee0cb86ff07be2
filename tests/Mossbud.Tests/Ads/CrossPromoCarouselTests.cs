/*
 * Exercises the carousel that shows one page per campaign, first by calling Show and Close on it,
 * then through the network that opens it as an ad. Pages are built from a prefab and from the
 * remote values handed to the CrossPromoWorld. Button states, events and results change inside the
 * call, while scrolling, video playback and the destruction of objects need simulated frames,
 * hence the steps between actions and assertions. Show counters and click marks live in Prefs and
 * are read back from there.
 */
using System.Numerics;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Components;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Tests.Ads;

/// <summary>The carousel of campaign pages, its video overlay and the cross-promotion network that opens it.</summary>
public class CrossPromoCarouselTests
{
    /// <summary>
    /// Turns the video overlay off, so that a test deals with picture pages alone.
    /// </summary>
    static readonly Dictionary<string, string> NoVideo = new() { ["CrossPromoVideoMode"] = "0" };

    static Dictionary<string, string> With(Dictionary<string, string> a, params (string k, string v)[] more)
    {
        // Works on a copy because NoVideo is static and shared by the tests; a key given again in
        // more replaces the copied value.
        var d = new Dictionary<string, string>(a);
        foreach (var (k, v) in more) d[k] = v;
        return d;
    }

    [Fact]
    public void One_page_has_no_navigation_no_scrolling_and_one_impression()
    {
        using var w = new CrossPromoWorld(NoVideo, canvas: true);
        var shown = new List<string>();
        // The listener has to be attached before Show, because the first page is announced during
        // that call.
        w.Carousel.OnCampaignPanelShowing.AddListener(p => shown.Add(p.Name));
        var pages = w.Carousel.Show(new[] { CrossCampaign.Zandry });
        var page = Assert.Single(pages);
        Assert.Equal("CrossPromotionCampaignPanel_Zandry", page.Name);
        Assert.Equal(new[] { page.Name }, shown);
        Assert.False(w.Carousel.MoveLeftButton!.gameObject.ActiveSelf);
        Assert.False(w.Carousel.MoveRightButton!.gameObject.ActiveSelf);
        Assert.False(w.Carousel.Snap!.gameObject.GetComponent<ScrollRect>()!.Enabled);
        // A second of frames gives the scroller time to settle; it must not announce the same page
        // again.
        w.H.StepSeconds(1f);
        Assert.Single(shown);
    }

    [Fact]
    public void Three_pages_show_the_navigation_each_page_needs()
    {
        using var w = new CrossPromoWorld(NoVideo, canvas: true);
        var pages = w.Carousel.Show(new[] { CrossCampaign.Tolvane, CrossCampaign.Fudgel, CrossCampaign.Zandry });
        Assert.Equal(new[] { CrossCampaign.Tolvane, CrossCampaign.Fudgel, CrossCampaign.Zandry }, pages.Select(p => p.Campaign));
        // The scroller gets two frames to set itself up before its navigation is read and pressed.
        w.H.Step(2);
        var left = w.Carousel.MoveLeftButton!.gameObject;
        var right = w.Carousel.MoveRightButton!.gameObject;
        Assert.Equal((false, true), (left.ActiveSelf, right.ActiveSelf));
        // The buttons follow the target page at the press, without waiting for the scroll: the
        // first page has only right, the middle one both, the last only left.
        CrossPromoWorld.Press(w.Carousel.MoveRightButton!);
        Assert.Equal((true, true), (left.ActiveSelf, right.ActiveSelf));
        CrossPromoWorld.Press(w.Carousel.MoveRightButton!);
        Assert.Equal((true, false), (left.ActiveSelf, right.ActiveSelf));
        w.H.StepSeconds(1.5f);
        // The pages sit side by side, one viewport apart, and the last one is in view.
        var snap = w.Carousel.Snap!;
        Assert.Equal(2, snap.CurrentScreen);
        var width = pages[0].Root.Size.X;
        // Moving to a later page shifts the shared parent to the left, so page 2 is in view when
        // that parent stands at minus two page widths.
        Assert.Equal(-2 * width, snap.Positions[2].X, 1);
        Assert.Equal(snap.Positions[2].X, ((RectTransform)pages[0].Root.Parent!).AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_button_background_follows_the_object_order_and_takes_the_campaign_text()
    {
        using var w = new CrossPromoWorld(With(NoVideo, ("CrossPromoFudgelButtonColor", "1"), ("CrossPromoFudgelButtonText", "PLAY FREE")), canvas: true);
        var select = GameUtils.DeepChild(w.Carousel.CrossPromoPrefab!, "SelectButton")!;
        // The prefab is reordered before Show because the pages are made from it. Colour value 1
        // then means the second child, RedBtn; a lookup in a fixed red, blue, purple list would
        // have picked BlueBtn instead.
        GameUtils.DeepChild(select, "BlueBtn")!.SetSiblingIndex(0);   // BlueBtn, RedBtn, PurpleBtn
        var page = w.Carousel.Show(new[] { CrossCampaign.Fudgel })[0];
        var shownBackgrounds = new[] { "RedBtn", "BlueBtn", "PurpleBtn" }.Where(n => GameUtils.DeepChild(page.Root, n)!.gameObject.ActiveSelf);
        Assert.Equal(new[] { "RedBtn" }, shownBackgrounds);
        var text = GameUtils.DeepChild(GameUtils.DeepChild(page.Root, "RedBtn")!, "Text")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("PLAY FREE", text.text);
        Assert.NotNull(GameUtils.DeepChild<UiImage>(page.Root, "CampaignImage")!.sprite);
        Assert.False(GameUtils.DeepChild(page.Root, "ByKestovarPanel")!.gameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("0", "0", 1f, true, false)]
    [InlineData("1", "1", 0.75f, false, true)]
    public void Native_mode_scales_the_content_and_turns_the_safe_area_fixers_off(string native, string footer, float scale, bool fixers, bool footerShown)
    {
        using var w = new CrossPromoWorld(With(NoVideo, ("CrossPromoNativeAdMode", native), ("CrossPromoFooter", footer)), canvas: true);
        var page = w.Carousel.Show(new[] { CrossCampaign.Wobblecraft })[0];
        Assert.Equal(new Vector3(scale, scale, scale), GameUtils.DeepChild(w.Carousel.transform, "Content")!.LocalScale);
        Assert.All(page.Root.gameObject.GetComponentsInChildren<ResizerBase>(true), f => Assert.Equal(fixers, f.Enabled));
        // Assert.All passes on an empty collection, so the count proves that there were fixers to
        // check. Passing true includes those on inactive objects.
        Assert.Equal(2, page.Root.gameObject.GetComponentsInChildren<ResizerBase>(true).Count);
        Assert.Equal(footerShown, GameUtils.DeepChild(page.Root, "ByKestovarPanel")!.gameObject.ActiveSelf);
    }

    [Fact]
    public void The_carousel_runs_at_60_fps_and_closing_restores_the_rate_and_removes_pages_and_scroller()
    {
        using var w = new CrossPromoWorld(NoVideo, canvas: true);
        // A starting rate other than 60 is needed to tell a restored rate from one that was left
        // alone.
        Application.TargetFrameRate = 30;
        var pages = w.Carousel.Show(new[] { CrossCampaign.Fudgel, CrossCampaign.Zandry });
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(w.Carousel.gameObject.ActiveSelf);
        w.H.Step();
        // The reference is taken now because the carousel's own Snap is null once the scroller has
        // been removed.
        var snap = w.Carousel.Snap!;
        w.Carousel.Close();
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.False(w.Carousel.gameObject.ActiveSelf);
        Assert.Empty(w.Carousel.Pages);
        // Close empties the page list and hides the carousel at once, but the page objects and the
        // scroller count as destroyed only after a frame.
        w.H.Step();
        Assert.All(pages, p => Assert.True(p.Root.gameObject.IsDestroyed));
        Assert.True(snap.IsDestroyed);
        Assert.Null(w.Carousel.Snap);
    }

    [Fact]
    public void A_video_turn_plays_over_the_first_page_fills_the_ring_and_a_press_opens_the_campaign()
    {
        // With a counter maximum of 1 the very first show already takes its turn as a video.
        using var w = new CrossPromoWorld(new() { ["CrossPromoVideoCounterMax"] = "1" }, canvas: true);
        var network = w.Network;
        w.Ads.Manager.FinalizeAdShow(AdFlow.CrossPromoAltInterstitial, network, () => { }, null, null);
        var pages = w.Carousel.Pages;
        Assert.True(CrossPromoCarousel.IsLastVideo);
        var video = w.Carousel.Video!;
        Assert.True(video.gameObject.ActiveInHierarchy);
        Assert.Equal("0", pages[0].VideoID);
        Assert.Equal("0", video.VideoID);
        // The overlay shares the image id of the page beneath it, so a picture and a clip are
        // reported together for one campaign.
        Assert.Equal(pages[0].ImageID, video.ImageID);
        Assert.Equal("Video", w.Events("CrossAdShowInterstitial").Single()!["AdFormat"]);
        // The first page's impression carries the clip's id.
        var impression = Assert.Single(w.Attribution.Impressions);
        Assert.Equal("0", impression.parameters["af_adset"]);

        var ring = video.CircleFilling!;
        Assert.Equal(0f, ring.fillAmount);
        w.H.StepSeconds(1.5f);
        // The ring tracks playback: roughly half full after 1.5 s, and full after 3.5 s, by when
        // the overlay has hidden itself. The wide range leaves room for frame timing.
        Assert.InRange(ring.fillAmount, 0.35f, 0.65f);
        w.H.StepSeconds(2f);
        Assert.Equal(1f, ring.fillAmount);
        Assert.False(video.gameObject.ActiveSelf);

        // Another show with a video; a press on it opens the campaign on screen as a video click.
        w.Carousel.Close();
        w.H.Step();
        w.Ads.Manager.FinalizeAdShow(AdFlow.CrossPromoAltInterstitial, network, () => { }, null, null);
        var current = CrossPromoCampaigns.Instance.CurrentCampaign;
        video.VideoClicked();
        Assert.False(video.gameObject.ActiveSelf);
        var clicked = w.Events("CrossAdClicked").Single()!;
        Assert.Equal((current.ToString(), "Video", "0"), ((string)clicked["App"], (string)clicked["AdFormat"], (string)clicked["VideoId"]));
        // A press on the video leaves no clicked mark for the campaign, unlike a press on a page's
        // select button, which does.
        Assert.False(Prefs.HasKey(CrossPromoCampaigns.ClickedKey(current)));
    }

    // ------------------------------------------------------------------ the network

    [Fact]
    public void Readiness_draws_and_the_show_draws_again_with_the_second_draw_leading()
    {
        using var w = new CrossPromoWorld(NoVideo, canvas: true);
        var network = w.Network;
        Assert.Equal(("Cross promotion", AdSegment.General, "none", -1), (network.GetName(), network.GetSegment(AdType.Interstitial), network.GetMediatedNetwork(AdType.Interstitial), network.BannerHeight()));
        // Both draws are random and may agree in any one round, so a single difference within 30
        // rounds is enough.
        var differed = false;
        for (int i = 0; i < 30; i++)
        {
            Assert.True(network.IsReady(AdType.Interstitial));
            var drawnForReadiness = CrossPromoCampaigns.Instance.CurrentCampaign;
            network.Show(AdType.Interstitial, _ => { }, null);
            var pages = w.Carousel.Pages;
            // Four pages are the sibling apps; Mossbud does not promote itself.
            Assert.Equal(4, pages.Count);
            Assert.Equal(CrossPromoCampaigns.Instance.CurrentCampaign, pages[0].Campaign);
            differed |= drawnForReadiness != pages[0].Campaign;
            w.Carousel.Close();
            w.H.Step();
        }
        Assert.True(differed);
        // Rewarded is never reported as ready in this set-up, although a direct Show of that type
        // does open the carousel.
        Assert.False(network.IsReady(AdType.Rewarded));
        Assert.True(network.IsReady(AdType.Banner) == (network.Banner is not null));
        // Each show adds one to the overall counter and one to the counter of its ad type. The 30
        // readiness checks add nothing.
        Assert.Equal(30, Prefs.GetInt("DailyCrossPromoCounter"));
        Assert.Equal(30, Prefs.GetInt(AdManager.CrossPromoDailyCounterKey(AdType.Interstitial)));
    }

    [Fact]
    public void Each_page_records_one_impression_per_show_and_selects_open_links_without_a_result()
    {
        using var w = new CrossPromoWorld(NoVideo, canvas: true);
        var results = new List<AdResult>();
        w.Network.Show(AdType.Interstitial, results.Add, null);
        var pages = w.Carousel.Pages;
        Assert.Single(w.Attribution.Impressions);
        w.H.Step(2);
        CrossPromoWorld.Press(w.Carousel.MoveRightButton!);
        CrossPromoWorld.Press(w.Carousel.MoveLeftButton!);
        CrossPromoWorld.Press(w.Carousel.MoveRightButton!);
        // The route visits pages 0, 1, 0 and 1 again, yet only the first visit to each counts. The
        // recorded app ids are package names, so they are mapped back to campaigns for the
        // comparison.
        Assert.Equal(new[] { pages[0].Campaign, pages[1].Campaign },
            w.Attribution.Impressions.Select(i => CrossPromoCampaigns.AllCampaigns.First(c => i.appId == CrossPromoCampaigns.CrossCampaignInfo[c].PackageId)));

        CrossPromoWorld.Press(pages[1].SelectButton);
        // Page 2 has not been scrolled to; its button works all the same, and neither press ends
        // the ad or closes the carousel.
        CrossPromoWorld.Press(pages[2].SelectButton);
        Assert.True(Prefs.HasKey(CrossPromoCampaigns.ClickedKey(pages[1].Campaign)));
        Assert.True(Prefs.HasKey(CrossPromoCampaigns.ClickedKey(pages[2].Campaign)));
        Assert.Equal(2, w.Attribution.Clicks.Count);
        Assert.Equal(2, w.Events("CrossAdClicked").Count);
        Assert.Empty(results);
        Assert.True(w.Carousel.gameObject.ActiveSelf);

        // A close button ends the show from whichever page it sits on, here one that was never in
        // view, and delivers the single result.
        CrossPromoWorld.Press(pages[3].CloseButton);
        Assert.Equal(new[] { AdResult.Finished }, results);
        Assert.False(w.Carousel.gameObject.ActiveSelf);
    }

    [Fact]
    public void Nothing_to_offer_fails_at_once_and_a_rewarded_show_opens_the_carousel()
    {
        // Blank links take all four siblings out of the offer, which leaves the network without a
        // campaign.
        using (var w = new CrossPromoWorld(With(NoVideo, ("CrossLinkFudgel", ""), ("CrossLinkZandry", ""), ("CrossLinkTolvane", ""), ("CrossLinkWobblecraft", "")), canvas: true))
        {
            var results = new List<AdResult>();
            Assert.False(w.Network.IsReady(AdType.Interstitial));
            w.Network.Show(AdType.Interstitial, results.Add, null);
            // The failure arrives during Show itself, before the carousel opens and before a daily
            // counter is written.
            Assert.Equal(new[] { AdResult.Failed }, results);
            Assert.False(w.Carousel.gameObject.ActiveSelf);
            Assert.False(Prefs.HasKey("DailyCrossPromoCounter"));
        }
        using (var w = new CrossPromoWorld(NoVideo, canvas: true))
        {
            w.Network.Show(AdType.Rewarded, _ => { }, null);
            Assert.Equal(4, w.Carousel.Pages.Count);
            Assert.Equal(1, Prefs.GetInt(AdManager.CrossPromoDailyCounterKey(AdType.Rewarded)));
        }
    }

    [Fact]
    public void Without_the_carousel_the_network_is_not_made_and_the_manager_still_initialises()
    {
        // Built without a canvas, so there is no carousel for the network to use. Init records the
        // exception with the host and still completes with an empty network list.
        using var w = new CrossPromoWorld();
        w.Ads.Manager.Init(false);
        Assert.True(w.Ads.Manager.IsInitialized);
        Assert.Empty(w.Ads.Manager.Networks);
        Assert.Contains("AdManager.Init", w.Ads.Host.Exceptions);
        var ran = false;
        // With no network to show anything, the continuation must run at once, or the game flow
        // waiting for the ad would stall.
        w.Ads.Manager.TryShowAd(AdFlow.Quest, () => ran = true);
        Assert.True(ran);
    }
}
