/*
 * Checks the decisions made before a cross-promotion is shown: which campaigns are on offer, which
 * one leads, which picture and button background it gets, and when a video is due. Remote values
 * go in through the CrossPromoWorld constructor and stored answers through Prefs; results come
 * back from the catalogue, the static helpers PickWeighted and NextVideoTurn, the log and the
 * host's records. A test that needs other remote values therefore builds another world. Random
 * draws are repeated many times, so that no result rests on a single roll.
 */
using Kestovar.SDK.Ads;
using Kestovar.SDK.Components;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Ads;

/// <summary>Which campaigns may be offered, the weighted draw, the creatives and the carousel's button and video choices.</summary>
public class CrossPromoChoiceTests
{
    /// <summary>
    /// The order matters: the tests compare it with the catalogue's own order, and PickWeighted
    /// adds up the weights along it. Reordering the array would change which campaign a given roll
    /// lands on.
    /// </summary>
    static readonly CrossCampaign[] Siblings = { CrossCampaign.Fudgel, CrossCampaign.Zandry, CrossCampaign.Tolvane, CrossCampaign.Wobblecraft };

    [Fact]
    public void Four_campaigns_of_ratio_one_lead_a_quarter_of_the_shows_each_and_all_four_are_listed()
    {
        using var w = new CrossPromoWorld();
        var led = Siblings.ToDictionary(c => c, _ => 0);
        // Each campaign should lead about 1000 of the 4000 draws. The standard deviation is about
        // 27 (the root of 4000 × 0.25 × 0.75), so the accepted band of 880 to 1120 is more than
        // four deviations wide on either side.
        for (int i = 0; i < 4000; i++)
        {
            var list = w.Catalogue.ChooseMainCampaignAndSort();
            Assert.Equal(4, list.Count);
            Assert.Equal(list[0], w.Catalogue.CurrentCampaign);
            // The others follow in catalogue order.
            Assert.Equal(Siblings.Where(c => c != list[0]), list.Skip(1));
            led[list[0]]++;
        }
        foreach (var c in Siblings) Assert.InRange(led[c], 880, 1120);
    }

    [Theory]
    [InlineData("CrossPromoFudgelRatio=0;CrossPromoZandryRatio=0;CrossPromoTolvaneRatio=0;CrossPromoWobblecraftRatio=0", "", "")]
    [InlineData("CrossPromoFudgelRatio=-2;CrossPromoZandryRatio=0;CrossPromoTolvaneRatio=0;CrossPromoWobblecraftRatio=0", "", "")]
    [InlineData("CrossPromoFudgelRatio=0;CrossPromoZandryRatio=0;CrossPromoTolvaneRatio=0", "Wobblecraft", "Wobblecraft,Fudgel,Zandry,Tolvane")]
    [InlineData("CrossLinkFudgel=;CrossLinkZandry=;CrossLinkTolvane=", "Wobblecraft", "Wobblecraft")]
    public void Weights_and_links_steer_the_draw(string remote, string main, string listed)
    {
        // A ratio of zero or below takes a campaign out of the draw, but it stays listed behind
        // the leader, as the third row shows. An empty link takes it off the list altogether, as
        // in the fourth. When no weight is left, the list is empty and the current campaign is
        // None.
        using var w = new CrossPromoWorld(Remote(remote));
        for (int i = 0; i < 50; i++)
        {
            var list = w.Catalogue.ChooseMainCampaignAndSort();
            Assert.Equal(listed, string.Join(",", list));
            Assert.Equal(main.Length == 0 ? CrossCampaign.None : Enum.Parse<CrossCampaign>(main), w.Catalogue.CurrentCampaign);
        }
    }

    /// <summary>
    /// The weights 0, 1, 0, 2 give running totals of 0, 1, 1, 3. Rolls from 0 to 1 inclusive fall
    /// to Zandry and rolls above 1 up to 3 to Wobblecraft. Fudgel's total of 0 would already match
    /// a roll of 0, so a weight of zero has to be passed over explicitly.
    /// </summary>
    [Theory]
    [InlineData(0f, "Zandry")]
    [InlineData(0.5f, "Zandry")]
    [InlineData(1f, "Zandry")]
    [InlineData(1.0001f, "Wobblecraft")]
    [InlineData(3f, "Wobblecraft")]
    public void A_campaign_of_weight_zero_is_never_drawn_even_by_a_roll_of_zero(float roll, string expected)
    {
        var weights = new Dictionary<CrossCampaign, float>
        {
            [CrossCampaign.Fudgel] = 0f, [CrossCampaign.Zandry] = 1f, [CrossCampaign.Tolvane] = 0f, [CrossCampaign.Wobblecraft] = 2f,
        };
        Assert.Equal(Enum.Parse<CrossCampaign>(expected), CrossPromoCampaigns.PickWeighted(Siblings, weights, roll));
    }

    [Fact]
    public void A_pressed_campaign_leaves_the_offers_only_when_shows_after_a_click_are_off()
    {
        using (var w = new CrossPromoWorld())
        {
            // The click is only a stored pref, so setting the key has the effect of a press
            // without opening a store.
            Prefs.SetInt(CrossPromoCampaigns.ClickedKey(CrossCampaign.Zandry), 1);
            Assert.Contains(CrossCampaign.Zandry, w.Catalogue.GetAvailableCampaigns(false));
        }
        using (var w = new CrossPromoWorld(new() { ["CrossPromoShowAfterClick"] = "false" }))
        {
            Prefs.SetInt(CrossPromoCampaigns.ClickedKey(CrossCampaign.Zandry), 1);
            Assert.Equal(new[] { CrossCampaign.Fudgel, CrossCampaign.Tolvane, CrossCampaign.Wobblecraft }, w.Catalogue.GetAvailableCampaigns(false));
            Assert.DoesNotContain(CrossCampaign.Zandry, w.Catalogue.GetAvailableCampaigns(true));
            // Removing the key brings Zandry back within the same world, so the pressed state is
            // read from the prefs and not fixed when the world is built.
            Prefs.DeleteKey(CrossPromoCampaigns.ClickedKey(CrossCampaign.Zandry));
            Assert.Contains(CrossCampaign.Zandry, w.Catalogue.GetAvailableCampaigns(true));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mature_only_campaigns_are_parsed_leniently_and_offered_to_mature_users_only(bool mature)
    {
        // The list is split at commas; spaces and letter case don't matter, the empty entry adds
        // nothing, and "4" is read as the enum's number, which is Wobblecraft. Only "Sparkles" is
        // unknown, and it is logged without stopping the entries after it. The birth year is
        // stored before the build, so it is there when the ad objects start.
        using var w = new CrossPromoWorld(new() { ["CrossPromoMtrOnlyCampaigns"] = " tolvane , Sparkles,,4", ["SeniorAge"] = "18" },
            beforeBuild: () => { if (mature) Prefs.SetInt(GatePanel.BIRTH_YEAR_KEY, 1990); });
        var seen = new HashSet<CrossCampaign>();
        // With four campaigns on offer, 200 draws make missing Tolvane practically impossible;
        // with the mature ones held back, it must not lead even once.
        for (int i = 0; i < 200; i++) seen.Add(w.Catalogue.ChooseMainCampaignAndSort()[0]);
        Assert.Equal(new[] { CrossCampaign.Tolvane, CrossCampaign.Wobblecraft }, w.Catalogue.MtrOnlyCampaigns.OrderBy(c => c));
        Assert.True(w.Logged("Error parsing CrossPromoMtrOnlyCampaign: 'Sparkles'", LogLevel.Error));
        Assert.Equal(mature, seen.Contains(CrossCampaign.Tolvane));
        Assert.Equal(mature, w.Catalogue.GetAvailableCampaigns(false).Contains(CrossCampaign.Wobblecraft));
    }

    [Theory]
    [InlineData("", 2, true)]        // the default "0,1" over two pictures
    [InlineData("1", 1, false)]
    [InlineData("5", 0, false)]      // past the list: the first
    [InlineData("x", 0, false)]      // unreadable: logged, the first
    [InlineData("-1", 0, false)]     // negative: logged, the first
    public void The_remote_creative_list_picks_the_picture(string conf, int expected, bool either)
    {
        // An empty row passes no remote value at all, so the built-in default list applies instead
        // of an empty one.
        using var w = new CrossPromoWorld(conf.Length > 0 ? new() { ["CrossPromoFudgelCreatives"] = conf } : null);
        var sprite = w.Catalogue.GetInterstitialCreative(CrossCampaign.Fudgel, out var id);
        if (either) Assert.InRange(id, 0, 1); else Assert.Equal(expected, id);
        var texture = w.Catalogue.CrossCampaignsCreatives[CrossCampaign.Fudgel].Images[id];
        Assert.Same(texture, sprite!.Texture);
        Assert.Equal(new Rect(0, 0, texture.Width, texture.Height), sprite.Rect);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
        // Each call wraps the shared texture in a new sprite, so callers must not compare sprites
        // to tell whether the picture is the same.
        Assert.NotSame(sprite, w.Catalogue.GetInterstitialCreative(CrossCampaign.Fudgel, out _));

        // An index past the end, such as "5", falls back to the first picture silently. Only text
        // that is no number, or a negative number, leaves a breadcrumb, a warning and a reported
        // exception.
        var logged = conf is "x" or "-1";
        // The message carries the index as far as it was read: -1 for "-1", but 0 for "x", which
        // never became a number.
        var message = $"Error in CrossPromoIAds.LoadSprite: suffix: Creatives, index: {(conf == "-1" ? -1 : 0)}, conf: '{conf}', textures: 2";
        Assert.Equal(logged, w.Ads.Host.Breadcrumbs.Contains(message));
        Assert.Equal(logged, w.Logged(message, LogLevel.Warning));
        Assert.Equal(logged, w.Ads.Host.Exceptions.Any(e => e.StartsWith("Unable to load Cross Promo image (", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_kind_without_creatives_gives_none_after_the_logs()
    {
        using var w = new CrossPromoWorld();
        // Zandry has videos but no icons here, so the same campaign gives null for one kind and a
        // creative for the other. The id is still set to 0 when null is returned.
        Assert.Null(w.Catalogue.GetIconCreative(CrossCampaign.Zandry, out var id));
        Assert.Equal(0, id);
        Assert.True(w.Logged("Error in CrossPromoIAds.LoadSprite: suffix: IconCreatives, index: 0, conf: '0,1', textures: 0", LogLevel.Warning));
        Assert.NotNull(w.Catalogue.GetVideoCreative(CrossCampaign.Zandry, out var videoId));
        Assert.Equal(0, videoId);
        Assert.Null(w.Catalogue.GetBannerCreative(CrossCampaign.Mossbud, out _));
    }

    [Theory]
    [InlineData(null, 2)]
    [InlineData("1", 1)]
    [InlineData("3", 0)]
    [InlineData("-1", 0)]
    public void The_button_background_is_the_remote_one_when_it_exists(string? remote, int expected)
    {
        using var w = new CrossPromoWorld(remote is null ? null : new() { ["CrossPromoZandryButtonColor"] = remote });
        // With three backgrounds the valid indexes are 0 to 2. A remote "3" or "-1" falls back to
        // 0, while a missing value gives this campaign's default of 2.
        Assert.Equal(expected, w.Catalogue.GetButtonBackgroundIndex(CrossCampaign.Zandry, 3));
        Assert.Equal("DOWNLOAD NOW", w.Catalogue.GetCampaignButtonText(CrossCampaign.Zandry));
    }

    [Theory]
    [InlineData(3, true, "1,4,7")]
    [InlineData(2, true, "1,3,5,7")]
    [InlineData(1, true, "1,2,3,4,5,6,7,8")]
    [InlineData(0, true, "")]
    [InlineData(-1, true, "")]
    [InlineData(2, false, "")]
    public void Video_turns_come_every_maximum_shows(int max, bool mode, string turns)
    {
        // The counter starts at the maximum, so the very first show is a video turn; with a
        // maximum of 3 the next ones are shows 4 and 7. It is passed by reference and carries the
        // count from show to show. A maximum of zero or less, or the mode switched off, gives no
        // turns.
        int counter = max;
        var videoShows = new List<int>();
        for (int show = 1; show <= 8; show++)
            if (CrossPromoCarousel.NextVideoTurn(ref counter, max, mode)) videoShows.Add(show);
        Assert.Equal(turns, string.Join(",", videoShows));
    }

    [Fact]
    public void Creatives_sort_by_name_culture_aware_and_need_pictures_beside_videos_or_icons()
    {
        using var h = new GameHarness();
        var images = CrossPromoCampaigns.CampaignCreatives.Folder(CrossCampaign.Zandry, "Images");
        foreach (var n in new[] { "b", "2", "B", "10", "a" }) h.World.Resources.Register(images + "\\" + n, new Texture2D(1, 1) { Name = n });
        // The constructor collects the registered textures, so the registration has to come first.
        var creatives = new CrossPromoCampaigns.CampaignCreatives(CrossCampaign.Zandry);
        // "10" precedes "2" because names compare as text, not as numbers. An ordinal sort would
        // put "B" before "a"; the culture-aware one keeps it beside "b".
        Assert.Equal(new[] { "10", "2", "a", "b", "B" }, creatives.Images.Select(t => t.Name));
        Assert.False(creatives.IsCampaignHasBanners());

        h.World.Resources.Register(CrossPromoCampaigns.CampaignCreatives.Folder(CrossCampaign.Fudgel, "Icons") + "\\icon", new Texture2D(1, 1));
        var e = Assert.Throws<InvalidOperationException>(() => new CrossPromoCampaigns.CampaignCreatives(CrossCampaign.Fudgel));
        Assert.Equal("Must put Images for Fudgel campaign", e.Message);
    }

    /// <summary>
    /// Splitting each pair at the first "=" only keeps "CrossLinkFudgel=" as a key with an empty
    /// value, which the link rows depend on. A repeated key would throw in ToDictionary.
    /// </summary>
    static Dictionary<string, string> Remote(string pairs) =>
        pairs.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
}
