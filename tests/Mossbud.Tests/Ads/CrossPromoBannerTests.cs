/*
 * Drives the cross-promotion banner inside a CrossPromoWorld that each test builds and disposes
 * for itself. The first four tests call the banner directly; the last goes through the ad manager
 * and lets simulated time do the rotating. Outcomes are read from the banner's own state, from its
 * UI objects and from the impressions and clicks that reach the world's attribution service.
 * Whatever is asserted without stepping w.H first has to happen inside the call itself.
 */
using System.Numerics;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.Ads;
using Mossbud.Platform;

namespace Mossbud.Tests.Ads;

/// <summary>The cross-promotion banner: rotation, impressions, placement and presses, alone and driven by its network.</summary>
public class CrossPromoBannerTests
{
    /// <summary>
    /// Network.Banner is nullable, so use this only on a world built with canvas: true, as the
    /// tests here do.
    /// </summary>
    static CrossPromoBanner BannerOf(CrossPromoWorld w) => w.Network.Banner!;

    [Fact]
    public void The_same_set_keeps_its_picture_and_order_and_a_new_set_is_reshuffled_with_the_index_going_on()
    {
        using var w = new CrossPromoWorld(canvas: true);
        var banner = BannerOf(w);
        Assert.False(banner.gameObject.ActiveSelf);
        banner.Show(new[] { CrossCampaign.Fudgel, CrossCampaign.Tolvane });
        Assert.True(banner.IsActive);
        var order = banner.CurrentCampaigns!.ToList();
        var picture = banner.gameObject.GetComponent<UiImage>()!.sprite;
        // The same two campaigns in another order still count as the same set, so order, picture
        // and impression count must all stay as they were.
        banner.Show(new[] { CrossCampaign.Tolvane, CrossCampaign.Fudgel });
        Assert.Equal(order, banner.CurrentCampaigns);
        Assert.Same(picture, banner.gameObject.GetComponent<UiImage>()!.sprite);
        Assert.Single(w.Attribution.Impressions);

        banner.LoadNext();
        Assert.Equal(1, banner.CampaignIndex);
        Assert.Equal(order[1], banner.CurrentCampaign);
        // A third campaign makes a different set, so the list is shuffled anew. The index stays at
        // 1 instead of returning to 0, and the campaign on screen becomes whichever now stands at
        // position 1.
        banner.Show(new[] { CrossCampaign.Fudgel, CrossCampaign.Tolvane, CrossCampaign.Zandry });
        Assert.Equal(3, banner.CurrentCampaigns!.Count);
        Assert.Equal(1, banner.CampaignIndex);
        Assert.Equal(banner.CurrentCampaigns[1], banner.CurrentCampaign);
        // One impression each comes from the first Show, LoadNext and the Show of the larger set;
        // the repeated Show added none.
        Assert.Equal(3, w.Attribution.Impressions.Count);
        Assert.All(w.Attribution.Impressions, i => Assert.EndsWith("-banner", i.campaign));

        // A press opens the app on screen with its picture's id.
        CrossPromoWorld.Press(banner.gameObject.GetComponent<Button>()!);
        var click = Assert.Single(w.Attribution.Clicks);
        Assert.Equal(CrossPromoCampaigns.CrossCampaignInfo[banner.CurrentCampaign].PackageId, click.appId);
        Assert.EndsWith("-banner", click.campaign);
        Assert.Equal(banner.CurrentCreativeImageId, click.parameters["af_ad"]);
        Assert.Equal("", click.parameters["af_adset"]);

        banner.Show(Array.Empty<CrossCampaign>());
        Assert.False(banner.gameObject.ActiveSelf);
    }

    [Fact]
    public void The_shuffle_puts_each_campaign_first_about_as_often()
    {
        using var w = new CrossPromoWorld(canvas: true);
        var banner = BannerOf(w);
        var all = new[] { CrossCampaign.Fudgel, CrossCampaign.Zandry, CrossCampaign.Tolvane, CrossCampaign.Wobblecraft };
        var firsts = all.ToDictionary(c => c, _ => 0);
        for (int i = 0; i < 800; i++)
        {
            // Repeating one set would keep its order, so the set of three goes in between to force
            // a new shuffle on each even round.
            banner.Show(i % 2 == 0 ? all : all.Take(3).ToArray());
            if (i % 2 == 0) firsts[banner.CurrentCampaigns![0]]++;
        }
        // Only the 400 even rounds are counted, so a fair shuffle puts each of the four campaigns
        // first about 100 times. The standard deviation is about 8.7, so a margin of 40 hardly
        // ever fails by chance.
        foreach (var c in all) Assert.InRange(firsts[c], 60, 140);
    }

    [Fact]
    public void A_missing_picture_keeps_the_old_one_and_records_nothing()
    {
        using var w = new CrossPromoWorld(canvas: true);
        var banner = BannerOf(w);
        banner.Show(new[] { CrossCampaign.Wobblecraft });
        var picture = banner.gameObject.GetComponent<UiImage>()!.sprite;
        // The catalogue holds no creatives for Mossbud, which makes it the campaign with a missing
        // picture.
        banner.Show(new[] { CrossCampaign.Mossbud });
        Assert.True(w.Logged("Trying to load banner for campaign: Mossbud but it is missing", LogLevel.Error));
        Assert.Same(picture, banner.gameObject.GetComponent<UiImage>()!.sprite);
        Assert.Single(w.Attribution.Impressions);
    }

    [Theory]
    [InlineData("bottom", 0f, 0f)]
    [InlineData("bottom", 60f, 60f)]
    [InlineData("TOP", 100f, -100f)]
    public void The_banner_sits_at_its_edge_inside_the_safe_area_and_keeps_its_own_height(string position, float inset, float y)
    {
        using var w = new CrossPromoWorld(new() { ["BannerPosition"] = position }, canvas: true);
        var screen = w.H.World.Screen;
        // The rect is measured from the bottom: a top inset only shortens it, while a bottom inset
        // also raises its origin. At the top edge the banner moves down, hence the negative y.
        screen.SetSafeArea(position == "TOP" ? new Rect(0, 0, screen.Width, screen.Height - inset) : new Rect(0, inset, screen.Width, screen.Height - inset));
        var banner = BannerOf(w);
        banner.Show(new[] { CrossCampaign.Zandry });
        var rt = (RectTransform)banner.transform;
        // Insets are in screen pixels, anchored positions in units of a canvas 1080 wide. On a
        // screen 540 pixels wide the factor would be 2, and an inset of 60 would give 120.
        var scale = 1080f / screen.Width;
        Assert.Equal(y * scale, rt.AnchoredPosition.Y, 3);
        Assert.Equal(position == "TOP" ? 1f : 0f, rt.AnchorMin.Y);
        Assert.Equal(rt.AnchorMin.Y, rt.AnchorMax.Y);
        Assert.Equal(position == "TOP" ? 1f : 0f, rt.Pivot.Y);
        // No ad banner gives it a height (0 less the margin): it keeps its own.
        Assert.Equal(CrossPromoObjects.BannerHeight, rt.Size.Y, 3);
        // A layout that moves it in between is overruled one frame later.
        rt.AnchoredPosition = new Vector2(0, 500);
        w.H.Step(2);
        Assert.Equal(y * scale, rt.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_banner_placement_with_the_developer_option_shows_the_banner_and_the_manager_rotates_it()
    {
        using var w = new CrossPromoWorld(new() { ["CrossPromoBannerBackupMode"] = "2" }, canvas: true);
        var network = w.Network;
        AdManager.DEBUG_ADS_FORCE_SHOW = true;
        Assert.True(network.IsReady(AdType.Banner));
        var shownFor = 0;
        w.Ads.Manager.TryShowAd(AdFlow.BannerQuest, () => shownFor++);
        Assert.Equal(1, shownFor);
        Assert.True(network.IsBannerShowing);
        Assert.True(BannerOf(w).IsActive);
        // The first show puts up a picture and, at once, the next one: two impressions.
        Assert.Equal(2, w.Attribution.Impressions.Count);
        Assert.Equal(0, AdManager.BannerHeightBottom);
        var shown = BannerOf(w).CurrentCampaign;

        // The manager asks every network to refresh every 5 s: the picture changes 60 to 65 s later.
        w.H.StepSeconds(59f);
        Assert.Equal(2, w.Attribution.Impressions.Count);
        // 59 + 6.1 makes 65.1 s, just past the latest moment for the first change and far too
        // early for a second.
        w.H.StepSeconds(6.1f);
        Assert.Equal(3, w.Attribution.Impressions.Count);
        Assert.NotEqual(shown, BannerOf(w).CurrentCampaign);
        Assert.True(BannerOf(w).IsActive);

        // Hiding through the manager also ends the show, which is why the done event with its
        // result is expected right after it.
        w.Ads.Manager.Hide();
        Assert.False(network.IsBannerShowing);
        Assert.False(BannerOf(w).gameObject.ActiveSelf);
        Assert.Equal("Finished", w.Events("CrossAdDone").Single()!["result"]);
    }
}
