/*
 * Tests how the campaign catalogue resolves a campaign's link and what happens when it is opened.
 * A link comes from the built-in value or a remote override. Its form then decides the path: an
 * attribution link becomes a call to the attribution service followed by a web page or a message,
 * a web address goes to the URL opener, and other forms are refused. The world's recording
 * services show which path was taken, and the order of tracking events shows how far it got.
 */
using Kestovar.SDK.Ads;
using Kestovar.SDK.Tracking;
using Mossbud.Ads;
using Mossbud.Platform;

namespace Mossbud.Tests.Ads;

/// <summary>The campaign catalogue: links, the attribution calls and opening a campaign.</summary>
public class CrossPromoCatalogueTests
{
    /// <summary>
    /// The fields after the prefix are store id, package name and campaign name, separated by
    /// colons.
    /// </summary>
    const string FudgelLink = "appsflyer:1000000001:com.kestovar.fudgel:cross-msb2fdg";

    [Fact]
    public void Built_in_links_name_the_store_id_the_package_and_the_campaign_from_this_app()
    {
        using var w = new CrossPromoWorld();
        var c = w.Catalogue;
        Assert.Equal(FudgelLink, c.GetLink(CrossCampaign.Fudgel));
        Assert.Equal("cross-msb2tlv", c.GetCrossPromoDefaultCampaignName(CrossCampaign.Tolvane));
        Assert.Equal(new[] { CrossCampaign.Fudgel, CrossCampaign.Zandry, CrossCampaign.Tolvane, CrossCampaign.Wobblecraft, CrossCampaign.Mossbud },
            CrossPromoCampaigns.AllCampaigns);
        // The app's own package is in the list too, although its campaign has no creatives and is
        // not offered.
        Assert.Contains(MossbudAdsHelper.PACKAGE_NAME, CrossPromoCampaigns.GetAllPackageNames());
        // Every sibling app has its own painted creatives; this app has none.
        foreach (var app in CrossPromoArt.Campaigns)
        {
            var cr = c.CrossCampaignsCreatives[app];
            Assert.Equal(2, cr.Images.Count);
            Assert.Equal(2, cr.Banners.Count);
            Assert.Single(cr.Videos);
            Assert.Empty(cr.Icons);
        }
        Assert.False(c.CrossCampaignsCreatives.ContainsKey(CrossCampaign.Mossbud));
        Assert.False(c.IsCampaignHasImages(CrossCampaign.Mossbud));
        Assert.False(c.IsCampaignRelevant(CrossCampaign.None));
        Assert.True(c.IsCampaignRelevant(CrossCampaign.Fudgel));
    }

    [Fact]
    public void A_link_and_the_choice_of_campaigns_make_no_creative_until_one_is_asked_for()
    {
        using var w = new CrossPromoWorld();
        var res = World.Current.Resources;
        // The carousel's own UI resources are left out, since only the creatives have to stay
        // unmade.
        var creatives = res.Paths.Where(p => p.StartsWith("CrossPromotion/", StringComparison.Ordinal) && !p.StartsWith("CrossPromotion/UI/", StringComparison.Ordinal)).ToList();
        // Without this the check on all creatives below would pass on an empty list.
        Assert.NotEmpty(creatives);
        // The games menu's buttons ask only for links.
        Assert.Equal(FudgelLink, w.Catalogue.GetLink(CrossCampaign.Fudgel));
        Assert.Contains(CrossCampaign.Fudgel, w.Catalogue.GetAvailableCampaigns(false));
        Assert.Contains(CrossCampaign.Fudgel, w.Catalogue.GetAvailableCampaigns(true));
        Assert.All(creatives, p => Assert.False(res.IsMade(p), p + " was made for a link"));
        // Reading the images is what creates them. It also shows that IsMade can turn true, so the
        // earlier negative check means something.
        Assert.Equal(2, w.Catalogue.CrossCampaignsCreatives[CrossCampaign.Fudgel].Images.Count);
        Assert.Contains(creatives, res.IsMade);
    }

    [Fact]
    public void Remote_links_are_trimmed_and_an_empty_one_makes_the_campaign_unavailable()
    {
        using var w = new CrossPromoWorld(new() { ["CrossLinkZandry"] = "  https://zandry.example/get \t", ["CrossLinkTolvane"] = "" });
        Assert.Equal("https://zandry.example/get", w.Catalogue.GetLink(CrossCampaign.Zandry));
        Assert.Equal("", w.Catalogue.GetLink(CrossCampaign.Tolvane));
        // The result keeps catalogue order; Tolvane drops out because of its empty link, and
        // Mossbud is not offered either.
        Assert.Equal(new[] { CrossCampaign.Fudgel, CrossCampaign.Zandry, CrossCampaign.Wobblecraft }, w.Catalogue.GetAvailableCampaigns(false));

        // The breadcrumb is written before the link is examined, so it is the one trace that an
        // empty link leaves.
        w.Catalogue.OpenCrossLink(CrossCampaign.Tolvane, "fun", "", "", "");
        Assert.Contains("Opening Tolvane link", w.Ads.Host.Breadcrumbs);
        Assert.Empty(w.Attribution.Clicks);
        Assert.Empty(w.Opener.Opened);
        Assert.DoesNotContain("OpenTolvaneLink", w.EventNames);
    }

    [Theory]
    [InlineData(FudgelLink, "fun", "com.kestovar.fudgel", "cross-msb2fdg-fun")]
    [InlineData(FudgelLink, "", "com.kestovar.fudgel", "cross-msb2fdg")]
    [InlineData("appsflyer:123", "fun", "", "-fun")]
    [InlineData("appsflyer:", "", "", "")]
    public void An_attribution_link_gives_its_app_id_and_campaign_to_the_service(string link, string suffix, string appId, string campaign)
    {
        using var w = new CrossPromoWorld();
        // The third field is the app id and the fourth the campaign; the store id is not passed
        // on. "appsflyer:123" lacks both, so the app id is empty and the campaign is just the
        // suffix "-fun". An empty suffix adds no dash.
        Assert.True(w.Catalogue.RegisterCrossAdAppsflyerAction(link, CrossAdAction.Impression, "1", "0", suffix));
        var (a, c, p) = Assert.Single(w.Attribution.Impressions);
        Assert.Equal((appId, campaign), (a, c));
        Assert.Equal(new Dictionary<string, string> { ["af_ad"] = "1", ["af_adset"] = "0" }, p);
        Assert.True(w.Logged($"Running appsflyer. action: Impression, app_id: {appId}, campaign: {campaign}, af_ad(image): 1, af_adset(video): 0"));
    }

    [Fact]
    public void Only_attribution_links_reach_the_attribution_service_and_its_failure_is_logged()
    {
        using var w = new CrossPromoWorld();
        Assert.False(w.Catalogue.RegisterCrossAdAppsflyerAction("https://x.example", CrossAdAction.Click, "", "", ""));
        // The prefix must stand at the very start: the leading space makes this an unknown link.
        // Trimming belongs to GetLink, not to this call.
        Assert.False(w.Catalogue.RegisterCrossAdAppsflyerAction(" appsflyer:1:a:b", CrossAdAction.Click, "", "", ""));
        Assert.Empty(w.Attribution.Clicks);

        w.Attribution.Fail = true;
        // True means that the link was of the attribution kind, not that the service accepted it;
        // the failure itself is caught and reported to the host.
        Assert.True(w.Catalogue.RegisterCrossAdAppsflyerAction(FudgelLink, CrossAdAction.Impression, "", "", ""));
        Assert.Contains("Error in RegisterCrossAdAppsflyerAction (Impression)", w.Ads.Host.Exceptions);
    }

    [Fact]
    public void A_games_menu_press_with_the_built_in_link_is_an_attribution_click_then_the_open_event()
    {
        using var w = new CrossPromoWorld();
        w.Catalogue.OpenCrossLink(CrossCampaign.Fudgel, "fun", "", "", "");
        var click = Assert.Single(w.Attribution.Clicks);
        Assert.Equal(("com.kestovar.fudgel", "cross-msb2fdg-fun"), (click.appId, click.campaign));
        // Empty ids are still sent as empty strings, so both keys are present in each of these
        // calls.
        Assert.Equal(new Dictionary<string, string> { ["af_ad"] = "", ["af_adset"] = "" }, click.parameters);
        Assert.Same(TrackingManager.Instance, click.host);
        // Without a web page for the game the desktop says it is for phones.
        Assert.Empty(w.Opener.Opened);
        Assert.True(w.MessagePanel.ActiveSelf);
        Assert.Equal(Mossbud.Ads.MossbudAdsHelper.PHONES_ONLY_MESSAGE, w.MessagePanel.GetComponentInChildren<Text>(true)!.text);
        // The open event comes last, after the attribution click has been taken.
        Assert.Equal("OpenFudgelLink", w.EventNames.Last());
        Assert.Empty(w.Events("OpenFudgelLink").Single()!);

        // A click the attribution service could not take opened nothing: no open event.
        w.Attribution.Fail = true;
        w.Catalogue.OpenCrossLink(CrossCampaign.Zandry, "fun", "", "", "");
        Assert.Contains("Error in RegisterCrossAdAppsflyerAction (Click)", w.Ads.Host.Exceptions);
        Assert.DoesNotContain("OpenZandryLink", w.EventNames);
    }

    [Theory]
    [InlineData(" https://fudgel.example/play ", "https://fudgel.example/play")]
    [InlineData("http://fudgel.example/play", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("https://fudgel.example/a b;rm -rf ~", "https://fudgel.example/a%20b;rm%20-rf%20~")]
    [InlineData("fudgel.example", null)]
    public void An_attribution_click_opens_the_games_https_web_page_or_says_it_is_for_phones(string page, string? opened)
    {
        // The page address is trimmed and must be an absolute https address; plain http, file and
        // a bare host name count as no page. A space inside the address is percent-encoded rather
        // than refused.
        using var w = new CrossPromoWorld(new() { ["CrossWebPageFudgel"] = page });
        w.Catalogue.OpenCrossLink(CrossCampaign.Fudgel, "fun", "", "", "");
        // The click and the open event are recorded in each case, whether a page opens or the
        // message appears instead.
        Assert.Single(w.Attribution.Clicks);
        if (opened is null) Assert.Empty(w.Opener.Opened);
        else Assert.Equal(opened, Assert.Single(w.Opener.Opened).AbsoluteUri);
        Assert.Equal(opened is null, w.MessagePanel.ActiveSelf);
        Assert.Equal("OpenFudgelLink", w.EventNames.Last());
    }

    [Fact]
    public void A_web_link_pressed_on_a_page_carries_the_campaign_ad_group_and_image()
    {
        using var w = new CrossPromoWorld(new() { ["CrossLinkTolvane"] = "https://tolvane.example/get?src=msb" });
        w.Catalogue.OpenLink(CrossCampaign.Tolvane, "2", "");
        // The link already has a query, so the extra values follow with an ampersand. The image id
        // is the one passed in, while the campaign stays empty and the ad group is 0.
        Assert.Equal("https://tolvane.example/get?src=msb&campaign=&adgroup=0&image=2", Assert.Single(w.Opener.Opened).AbsoluteUri);
        Assert.True(w.Logged("Opening cross link: https://tolvane.example/get?src=msb&campaign=&adgroup=0&image=2"));
        Assert.Equal(new[] { "OpenTolvaneLink", "CrossAdClicked" }, w.EventNames.TakeLast(2));
        var clicked = w.Events("CrossAdClicked").Single()!;
        // The empty video id goes with the format Image; a press on a playing video reports Video.
        Assert.Equal(new Dictionary<string, object> { ["App"] = "Tolvane", ["ImageId"] = "2", ["VideoId"] = "", ["AdFormat"] = "Image" }, clicked);
    }

    [Fact]
    public void Offline_the_no_internet_popup_shows_and_the_click_is_still_reported()
    {
        using var w = new CrossPromoWorld(online: false);
        // The connection is checked before the link is used, so neither the attribution call nor
        // the open event happens; CrossAdClicked records the press regardless.
        w.Catalogue.OpenLink(CrossCampaign.Fudgel, "1", "");
        Assert.True(w.MessagePanel.ActiveSelf);
        Assert.Equal("No internet connection. Please connect and try again.", w.MessagePanel.GetComponentInChildren<Text>(true)!.text);
        Assert.Empty(w.Attribution.Clicks);
        Assert.DoesNotContain("OpenFudgelLink", w.EventNames);
        Assert.Equal("Fudgel", w.Events("CrossAdClicked").Single()!["App"]);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a link")]
    public void A_remote_link_that_is_not_a_web_address_never_reaches_the_opener(string link)
    {
        using var w = new CrossPromoWorld(new() { ["CrossLinkWobblecraft"] = link });
        w.Catalogue.OpenLink(CrossCampaign.Wobblecraft, "0", "");
        Assert.Empty(w.Opener.Opened);
        Assert.True(w.Logged("Refused to open a link that is not a web address", LogLevel.Warning));
        // The open event stands for a link that was really opened, while CrossAdClicked counts the
        // press, so only the latter appears here.
        Assert.DoesNotContain("OpenWobblecraftLink", w.EventNames);
        Assert.Single(w.Events("CrossAdClicked"));
    }

    [Fact]
    public void An_adjust_link_is_refused_to_the_caller_and_opens_nothing()
    {
        using var w = new CrossPromoWorld(new() { ["CrossLinkZandry"] = "adjust:abc123" });
        // Unlike a failing attribution service, whose exception is caught and logged, this one
        // travels up to the caller, and the open event is not sent.
        var e = Assert.Throws<InvalidOperationException>(() => w.Catalogue.OpenCrossLink(CrossCampaign.Zandry, "", "", "", ""));
        Assert.Equal("we no longer support the Adjust API", e.Message);
        Assert.Empty(w.Opener.Opened);
        Assert.DoesNotContain("OpenZandryLink", w.EventNames);
    }

    [Fact]
    public void A_web_link_with_shell_characters_reaches_the_opener_as_one_argument()
    {
        using var w = new CrossPromoWorld(new() { ["CrossLinkZandry"] = "https://zandry.example/a;b|c$(reboot)`id`&x=1" });
        w.Catalogue.OpenCrossLink(CrossCampaign.Zandry, "fun", "", "", "");
        var uri = Assert.Single(w.Opener.Opened);
        Assert.Equal("zandry.example", uri.Host);
        // Only the start settings are examined here. Without a shell the address is a single entry
        // in the argument list, so characters such as ; | and $ have no special meaning.
        var start = SystemUrlOpener.StartInfoFor(uri);
        Assert.False(start.UseShellExecute);
        Assert.Equal(uri.AbsoluteUri, Assert.Single(start.ArgumentList));
        Assert.Contains("OpenZandryLink", w.EventNames);
    }

    [Fact]
    public void On_the_desktop_the_attribution_calls_go_to_the_journal_while_attribution_runs()
    {
        using var w = new CrossPromoWorld();
        var journal = new JournalAttributionService(PlatformServices.Journal);
        // Replaces the world's recording service, so the calls below go through the journal
        // implementation instead.
        PlatformServices.Attribution = journal;
        w.Catalogue.OpenCrossLink(CrossCampaign.Fudgel, "fun", "", "", "");
        Assert.True(w.Logged("Store page: market://details?id=com.kestovar.fudgel"));
        // The store page is logged even before attribution starts, but nothing is journalled yet.
        // The file may not exist at this point, so that is tested before reading.
        Assert.False(File.Exists(PlatformServices.Journal.FilePath) && File.ReadAllText(PlatformServices.Journal.FilePath).Contains("cross_promotion"));

        journal.Initialize("key", "app");
        journal.Start();
        w.Catalogue.RegisterCrossAdAppsflyerAction(FudgelLink, CrossAdAction.Impression, "1", "", "banner");
        w.Catalogue.OpenCrossLink(CrossCampaign.Fudgel, "fun", "", "", "");
        var lines = File.ReadAllLines(PlatformServices.Journal.FilePath).Where(l => l.Contains("\"attribution\"")).ToList();
        // Two lines, not three: the click made before Start was dropped rather than kept for
        // later.
        Assert.Equal(2, lines.Count);
        Assert.Contains("\"name\":\"cross_promotion_impression\"", lines[0]);
        Assert.Contains("\"campaign\":\"cross-msb2fdg-banner\"", lines[0]);
        Assert.Contains("\"af_ad\":\"1\"", lines[0]);
        Assert.Contains("\"name\":\"cross_promotion_click\"", lines[1]);
        Assert.Contains("\"app_id\":\"com.kestovar.fudgel\"", lines[1]);
    }

    [Fact]
    public void The_window_host_reports_the_machines_network_and_tests_stay_offline()
    {
        using var w = new CrossPromoWorld(online: false);
        Assert.False(w.H.World.App.InternetReachable);
        // Creating the watch replaces the world's offline flag with the machine's real state.
        // Comparing against the same system call lets the test pass on machines with or without a
        // network.
        using var watch = new NetworkReachability(w.H.World.App);
        Assert.Equal(System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(), w.H.World.App.InternetReachable);
    }
}
