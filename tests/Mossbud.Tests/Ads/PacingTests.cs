/*
 * Checks when the ad manager allows or refuses an ad, and what it reports and calls back once one
 * is shown. Open builds a world with internet and two fake networks and starts the manager; a test
 * then marks an ad type ready on a network, requests a flow and ends the ad with Finish. Refusals
 * come back as reason strings, and an empty string means the ad is allowed. Delays are measured by
 * stepping the harness clock, so a test must step past a limit before it asks again. Counters and
 * last-shown times live in Prefs, where some tests plant or read them directly.
 */
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.Ads;
using Mossbud.App;
using Mossbud.Platform;
using Kestovar.SDK.Utilities;

namespace Mossbud.Tests.Ads;

/// <summary>The rules behind the game's blanket refusal, driven through a policy that allows every flow.</summary>
public class PacingTests
{
    /// <summary>
    /// The default first run, 100 hours ago, keeps the new-user delay out of tests that don't ask
    /// for it. Policy and networks are set before Init, and remote values go in when the world is
    /// built.
    /// </summary>
    static AdWorld Open(double firstRunHoursAgo = 100, Dictionary<string, string>? remote = null, bool allow = true)
    {
        var w = new AdWorld(open: true, firstRunHoursAgo: firstRunHoursAgo, remote: remote);
        w.H.World.App.InternetReachable = true;
        OpenAdsHelper.AllowAll = allow;
        OpenAdsHelper.Standard = new FakeAdNetwork { Name = "Standard" };
        OpenAdsHelper.Secondary = new FakeAdNetwork { Name = "Secondary" };
        w.Manager.Init(false);
        return w;
    }

    /// <summary>
    /// A first run 1 hour ago is refused at 0 and 19 seconds and allowed at 20.5; one 9 hours ago
    /// is allowed throughout. The boundary between new and established users therefore lies
    /// somewhere between those two ages.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(9, false)]
    public void A_new_user_waits_twenty_seconds_for_the_first_interstitial(double hoursAgo, bool delayed)
    {
        using var w = Open(hoursAgo);
        Assert.Equal(delayed ? "limit_interstitial" : "", w.Manager.GetAdNotAllowedReason(AdFlow.Change, false));
        w.H.StepSeconds(19f);
        Assert.Equal(delayed ? "limit_interstitial" : "", w.Manager.GetAdNotAllowedReason(AdFlow.Change, false));
        w.H.StepSeconds(1.5f);
        Assert.Equal("", w.Manager.GetAdNotAllowedReason(AdFlow.Change, false));
    }

    /// <summary>
    /// T is the moment the ad is shown and E = T + 40 the moment it finishes. At T + 49 the delay
    /// counted from the start still refuses. At T + 51 that one has run out, but E was 11 seconds
    /// ago, so the end delay refuses under its own reason. At T + 65.5, which is E + 25.5, both are
    /// over.
    /// </summary>
    [Fact]
    public void After_an_interstitial_the_start_and_end_delays_apply_in_turn()
    {
        using var w = Open();
        var net = OpenAdsHelper.Standard!;
        net.Ready.Add(AdType.Interstitial);
        var done = 0;
        Assert.True(w.Manager.ShowIfAvailable(AdFlow.GameRound, () => done++));
        Assert.True(w.Manager.IsPlayingAd);
        Assert.Equal("GameRound", Assert.Single(w.Events("AdShowInterstitial"))!["flow"]);
        w.H.StepSeconds(40f);
        net.Finish(AdResult.Finished);
        Assert.Equal(1, done);
        Assert.False(w.Manager.IsPlayingAd);
        Assert.Equal("Finished", Assert.Single(w.Events("AdDone"))!["result"]);

        w.H.StepSeconds(9f);   // T + 49
        Assert.Equal("limit_interstitial", w.Manager.GetAdNotAllowedReason(AdFlow.Change, false));
        w.H.StepSeconds(2f);   // T + 51
        Assert.Equal("limit_interstitial_end", w.Manager.GetAdNotAllowedReason(AdFlow.Change, false));
        w.H.StepSeconds(14.5f); // E + 25.5
        Assert.Equal("", w.Manager.GetAdNotAllowedReason(AdFlow.Change, false));
        // The counter went back to its maximum when the ad was allowed.
        Assert.Equal(2, Prefs.GetInt(MossbudAdsHelper.CounterKey(AdFlow.GameRound)));
    }

    [Fact]
    public void A_rewarded_ad_delays_interstitials_by_twenty_seconds_and_adds_no_end_delay()
    {
        using var w = Open();
        var net = OpenAdsHelper.Standard!;
        net.Ready.Add(AdType.Rewarded);
        w.Manager.TryShowAd(AdFlow.QuestHint, () => { });
        // The ad finishes in the same frame it was shown, so the 20.5 seconds stepped below count
        // equally from its start and its end.
        net.Finish(AdResult.Finished);
        Assert.Equal("limit_interstitial", w.Manager.GetAdNotAllowedReason(AdFlow.Change, false));
        w.H.StepSeconds(20.5f);
        Assert.Equal("", w.Manager.GetAdNotAllowedReason(AdFlow.Change, false));
    }

    /// <summary>
    /// Twenty requests are made without stepping time: indexes 0 to 18 pass and index 19 is
    /// refused. After 30 seconds one more passes and the next is refused again. A request with no
    /// network passes even straight after that refusal, so the limiter applies to requests that
    /// name a network.
    /// </summary>
    [Fact]
    public void The_rewarded_limiter_lets_nineteen_through_then_one_a_minute_and_pauses_after_a_failure()
    {
        using var w = Open();
        var net = OpenAdsHelper.Standard!;
        var results = Enumerable.Range(0, 20).Select(_ => w.Manager.RequestAdRewarded(true, net)).ToList();
        Assert.All(results.Take(19), r => Assert.Equal("", r));
        Assert.Equal("limit_rewarded", results[19]);
        w.H.StepSeconds(30f);
        Assert.Equal("", w.Manager.RequestAdRewarded(true, net));
        Assert.Equal("limit_rewarded", w.Manager.RequestAdRewarded(true, net));
        Assert.Equal("", w.Manager.RequestAdRewarded(true, null));

        // A failed show blocks rewarded requests for 10 seconds of game time.
        w.H.StepSeconds(300f);
        // The long step above gives the limiter room again, so the refusal that follows comes from
        // the failed show and not from the twenty requests. A Failed result runs the third
        // callback in place of the completion.
        net.Ready.Add(AdType.Rewarded);
        var outcome = "";
        w.Manager.TryShowAd(AdFlow.BuyCoins, () => outcome = "complete", () => outcome = "error");
        net.Finish(AdResult.Failed);
        Assert.Equal("error", outcome);
        Assert.Equal("limit_rewarded", w.Manager.RequestAdRewarded(false, net));
        w.H.StepSeconds(10.5f);
        Assert.Equal("", w.Manager.RequestAdRewarded(false, net));
    }

    [Fact]
    public void A_last_rewarded_time_in_the_future_is_logged_and_read_as_the_period_start()
    {
        using var w = Open();
        // A stored time ahead of the clock, as after the device clock is set back, must not lock
        // the player out: the request is still allowed and the oddity goes to the error log.
        PrefsUtils.SetDateTime(AdManager.REWARDED_LAST_TIME_KEY, Time.UtcNow.AddMinutes(5));
        Assert.Equal("", w.Manager.RequestAdRewarded(true, OpenAdsHelper.Standard));
        Assert.Contains(w.H.Errors, e => e.Contains("Time travel detected: lastRewarded = "));
    }

    /// <summary>
    /// A skip runs the skip action when the caller gave one and falls back to completion otherwise.
    /// A failure with no error action also completes, so the caller's flow carries on, and a
    /// finished ad ignores the skip action. The unavailable action is supplied in all four rows and
    /// must stay silent, since an ad did show.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Skipped, true, "skip")]
    [InlineData(AdResult.Skipped, false, "complete")]
    [InlineData(AdResult.Failed, false, "complete")]
    [InlineData(AdResult.Finished, true, "complete")]
    public void A_result_runs_exactly_one_action(AdResult result, bool giveSkip, string expected)
    {
        // The policy refuses and the internet is off, so the show goes ahead on the strength of
        // the debug switch alone.
        using var w = Open(allow: false);
        AdManager.DEBUG_ADS_FORCE_SHOW = true;
        w.H.World.App.InternetReachable = false;
        var net = OpenAdsHelper.Standard!;
        net.Ready.Add(AdType.Rewarded);
        var ran = new List<string>();
        w.Manager.TryShowAd(AdFlow.QuestHint, () => ran.Add("complete"), onSkip: giveSkip ? () => ran.Add("skip") : null,
            onUnavailable: () => ran.Add("unavailable"));
        Assert.Equal(new[] { AdType.Rewarded }, net.Shown);
        // Starting the ad runs no action; the caller hears back when the network reports a result.
        Assert.Empty(ran);
        net.Finish(result);
        Assert.Equal(new[] { expected }, ran);
        var show = Assert.Single(w.Events("AdShowRewarded"));
        Assert.Equal("Primary", show!["class"]);
        Assert.Equal(result.ToString(), Assert.Single(w.Events("AdDone"))!["result"]);
    }

    /// <summary>
    /// Interstitials are ready on the secondary network alone, so the show goes there. It is logged
    /// once under the common name, marked with secondary = 1, and once under a name of its own
    /// without that mark.
    /// </summary>
    [Fact]
    public void A_secondary_show_is_reported_twice_and_a_busy_tap_ends_it()
    {
        using var w = Open();
        var net = OpenAdsHelper.Secondary!;
        net.Ready.Add(AdType.Interstitial);
        // CreateMid's counter has no maximum and would refuse it; the debug switch lifts every refusal.
        AdManager.DEBUG_ADS_FORCE_SHOW = true;
        var done = 0;
        Assert.True(w.Manager.ShowIfAvailable(AdFlow.CreateMid, () => done++));
        var first = Assert.Single(w.Events("AdShowInterstitial"));
        Assert.Equal(1, first!["secondary"]);
        Assert.Equal("Secondary", first["class"]);
        var again = Assert.Single(w.Events("AdShowInterstitialSecondary"));
        Assert.False(again!.ContainsKey("secondary"));

        w.H.StepSeconds(7.4f);
        // BusyTap is set while the ad plays. Calling it ends the ad as a result would: completion
        // runs once, the playing flag drops and the handler is cleared. The 7.4 seconds played are
        // reported as the whole number 7.
        OpenAdsHelper.BusyTap!();
        var tap = Assert.Single(w.Events("AdBusyTap"));
        Assert.Equal(7, tap!["secondsSinceAdPlay"]);
        Assert.Equal(1, done);
        Assert.False(w.Manager.IsPlayingAd);
        Assert.Null(OpenAdsHelper.BusyTap);
    }

    /// <summary>
    /// GameRound's maximum is 2, and an allowed request puts the counter back there, so one refusal
    /// separates two shows. DailyReward is refused twice running with the same network ready.
    /// </summary>
    [Fact]
    public void The_game_round_counter_alternates_with_a_ready_network()
    {
        using var w = Open();
        var helper = (MossbudAdsHelper)AdManager.Helper;
        var net = OpenAdsHelper.Standard;
        var answers = Enumerable.Range(0, 5).Select(_ => helper.RequestAdInterstitial(AdFlow.GameRound, true, net)).ToList();
        Assert.Equal(new[] { "", "counter_GameRound", "", "counter_GameRound", "" }, answers);
        Assert.Equal("counter_DailyReward", helper.RequestAdInterstitial(AdFlow.DailyReward, true, net));
        Assert.Equal("counter_DailyReward", helper.RequestAdInterstitial(AdFlow.DailyReward, true, net));
    }

    [Fact]
    public void A_flow_without_a_table_row_is_allowed_on_every_third_request_with_a_remote_maximum_of_three()
    {
        using var w = Open(remote: new() { ["AdChangeCounterMax"] = "3" });
        var helper = (MossbudAdsHelper)AdManager.Helper;
        var answers = Enumerable.Range(0, 7).Select(_ => helper.RequestAdInterstitial(AdFlow.Change, true, OpenAdsHelper.Standard)).ToList();
        // Indexes 3 and 6 are allowed. The first show takes four requests, and from then on each
        // show comes three requests after the last, matching the maximum of 3.
        Assert.Equal(new[] { false, false, false, true, false, false, true }, answers.Select(a => a == "").ToArray());
    }

    /// <summary>
    /// Counters are set to 5 and flows marked as played, so the values read later can come from
    /// nothing but InitializeAds. A last session two hours back resets them to 1, or to 0 for
    /// DailyReward.
    /// </summary>
    [Fact]
    public void After_a_two_hour_break_every_counted_flow_may_show_again()
    {
        using var w = Open();
        var helper = (MossbudAdsHelper)AdManager.Helper;
        foreach (var (flow, _) in helper.FlowToMaxDef) { helper.SetCounter(flow, 5); helper.SetPlayed(flow); }
        GameUtils.SetPrefsDate(MossbudAdsHelper.LAST_SESSION_TIME_KEY, Time.UtcNow.AddHours(-2));
        helper.InitializeAds(false);
        foreach (var (flow, _) in helper.FlowToMaxDef)
            Assert.Equal(flow == AdFlow.DailyReward ? 0 : 1, helper.GetCounter(flow));

        // Within the hour a played flow keeps its counter, clamped to its maximum.
        GameUtils.SetPrefsDate(MossbudAdsHelper.LAST_SESSION_TIME_KEY, Time.UtcNow.AddMinutes(-10));
        foreach (var (flow, _) in helper.FlowToMaxDef) helper.SetCounter(flow, 5);
        helper.InitializeAds(false);
        // GameRound's 5 is cut to its maximum of 2, while TabChange keeps 5 because its maximum is
        // no lower than that.
        Assert.Equal(2, helper.GetCounter(AdFlow.GameRound));
        Assert.Equal(5, helper.GetCounter(AdFlow.TabChange));
    }

    /// <summary>
    /// With a limit of 12 no action runs at first. The network becomes ready after 11 seconds, the
    /// ad shows on the next frame, and the reported delay falls between 10.5 and 12. The text 12.5
    /// is not a whole number, so it is logged and read as 0, and the request is unavailable at
    /// once.
    /// </summary>
    [Theory]
    [InlineData("12", 12f, true)]
    [InlineData("12.5", 0f, false)]
    public void A_request_waits_up_to_the_remote_limit_for_a_network(string limit, float waits, bool shows)
    {
        using var w = Open(remote: new() { ["AdLoadWaitRewarded"] = limit });
        var ran = "";
        w.Manager.TryShowAd(AdFlow.ContinueGame, () => ran = "complete", onUnavailable: () => ran = "unavailable", wait: true);
        Assert.Equal(shows ? "" : "unavailable", ran);
        Assert.Equal(!shows, w.H.Errors.Any(e => e.Contains("Invalid remote config delay value: 12.5. Setting to 0.")));
        if (!shows) return;
        w.H.StepSeconds(waits - 1f);
        OpenAdsHelper.Standard!.Ready.Add(AdType.Rewarded);
        w.H.Step();
        Assert.Equal(new[] { AdType.Rewarded }, OpenAdsHelper.Standard.Shown);
        var after = Assert.Single(w.Events("AdLoadedAfterWaitRewarded"));
        Assert.InRange((float)after!["delay"], waits - 1.5f, waits);
    }

    [Fact]
    public void The_banner_stays_down_and_its_heights_are_zero()
    {
        using var w = new AdWorld();
        CountingFixer fixer = null!;
        w.H.Scene("Fixer", _ => fixer = new GameObject("Fixer", new RectTransform()).AddComponent<CountingFixer>());
        // This step lets the scene come up, so fixes made while it loads are already in the count
        // taken next.
        w.H.Step();
        var before = fixer.Fixes;
        w.Manager.Init(false);
        Assert.False(w.Manager.ShowIfAvailable(AdFlow.BannerGallery));
        w.H.Step();
        Assert.True(fixer.Fixes > before);
        Assert.False(AdManager.IsBannerRequested);
        // With no banner up, a popup has nothing to take down, so it must not log an AdDone.
        w.Manager.OnModalPanelShowing(true);
        w.H.StepSeconds(6f);
        Assert.Equal(0, AdManager.BannerHeightTop);
        Assert.Equal(0, AdManager.BannerHeightBottom);
        Assert.DoesNotContain(w.Host.Events, e => e.name == "AdDone");
    }

    /// <summary>
    /// Case is ignored, and an unknown word such as "left" means Bottom. The first read settles the
    /// answer: after a fetch delivers "bottom", the two top rows would change if the value were
    /// read again.
    /// </summary>
    [Theory]
    [InlineData("TOP", BannerPosition.Top)]
    [InlineData("Top", BannerPosition.Top)]
    [InlineData("left", BannerPosition.Bottom)]
    public void The_banner_position_is_read_once_in_lower_case(string remote, BannerPosition expected)
    {
        using var w = new AdWorld(remote: new() { ["BannerPosition"] = remote });
        Assert.Equal(expected, AdManager.GetBannerPosition());
        w.Remote!.Remote["BannerPosition"] = "bottom";
        Kestovar.SDK.FirebaseHelper.StartRemoteConfigFetch();
        w.Remote.CompleteFetch();
        w.H.Step(3);
        Assert.Equal(expected, AdManager.GetBannerPosition());
    }
}

/// <summary>A layout fixer that counts its runs.</summary>
sealed class CountingFixer : ResizerBase
{
    public int Fixes;
    public override void Fix() => Fixes++;
}

/// <summary>
/// Checks the daily cap on cross promotions in a world with no fake network. The count is kept in
/// Prefs and compared with a remote limit, and it lapses when the UTC day changes.
/// </summary>
public class CrossPromoDailyLimitTests
{
    [Fact]
    public void The_third_cross_promotion_of_a_day_is_refused_at_a_limit_of_two_and_the_next_day_counts_from_zero()
    {
        using var w = new AdWorld(open: true, remote: new Dictionary<string, string> { ["CrossPromoInterstitialDailyLimit"] = "2" });
        w.H.World.App.InternetReachable = true;
        OpenAdsHelper.AllowAll = true;
        w.Manager.Init(false);
        var key = AdManager.CrossPromoDailyCounterKey(AdType.Interstitial);
        // Asking does not count as a show. With a limit of 2, the questions at counts 0 and 1 pass
        // and the one at 2 is refused.
        string Reason() => w.Manager.GetAdNotAllowedReason(AdFlow.CrossPromoAltInterstitial, false);
        for (int shown = 0; shown < 2; shown++)
        {
            Assert.Equal("", Reason());
            Prefs.SetInt(key, Prefs.GetInt(key, 0) + 1);   // the carousel counts each show
        }
        Assert.Equal("Interstitial_CrossPromo_daily_limit", Reason());
        // Past UTC midnight the counter starts again.
        var now = w.H.World.Clock.UtcNow;
        // Moves the wall clock to one minute past the next midnight. From 22:00, for example, that
        // is 2 hours and 1 minute, or 7260 seconds.
        w.H.Wall.Advance((float)(now.Date.AddDays(1).AddMinutes(1) - now).TotalSeconds);
        Assert.Equal("", Reason());
        // The default of -1 tells a stored 0 from a missing key, so this proves that the check
        // itself wrote the new day's zero.
        Assert.Equal(0, Prefs.GetInt(key, -1));
    }
}
