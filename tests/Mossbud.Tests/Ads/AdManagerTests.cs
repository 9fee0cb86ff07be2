/*
 * Checks the ad manager under the game's own policy, and the filter that holds back repeated
 * analytics events. The manager tests build an AdWorld, usually call Init, request flows, and then
 * read which callbacks ran, the counters kept in Prefs and the events the host recorded. Since the
 * policy refuses the flows, the central promise is that a request still ends at once, through a
 * single callback. The Flows table feeds both the coverage test and the theory that requests each
 * flow in a fresh world.
 */
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Utilities;
using Kestovar.SDK.Components;
using Mossbud.Ads;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Ads;

public class AdManagerTests
{
    const AdType R = AdType.Rewarded, I = AdType.Interstitial, B = AdType.Banner;

    // The whole placement table: every flow with the type the game's policy gives it.
    public static TheoryData<AdFlow, AdType> Flows => new()
    {
        { AdFlow.Create, I }, { AdFlow.CreateMid, I }, { AdFlow.CreateEnd, I }, { AdFlow.CreateEndBackup, I },
        { AdFlow.Change, I }, { AdFlow.AlbumSpecialClosed, I }, { AdFlow.BuySlime, R }, { AdFlow.Guess, R },
        { AdFlow.GuessInter, I }, { AdFlow.Quest, I }, { AdFlow.QuestBackup, I }, { AdFlow.Greenscreen, I },
        { AdFlow.Colorize, I }, { AdFlow.GetEnergy, R }, { AdFlow.GetEnergyBackup, I }, { AdFlow.DailyCoinsClaim, I },
        { AdFlow.GachaClaim, I }, { AdFlow.Play, I }, { AdFlow.PlayEnd, I }, { AdFlow.CrossPromoIcon, I },
        { AdFlow.BannerPlay, B }, { AdFlow.BannerGallery, B }, { AdFlow.BannerQuest, B }, { AdFlow.BannerCreate, B },
        { AdFlow.BannerFun, B }, { AdFlow.BuyCoins, R }, { AdFlow.DoubleGacha, R }, { AdFlow.DoubleDailyCoins, R },
        { AdFlow.QuestHint, R }, { AdFlow.QuestSolve, R }, { AdFlow.CardSpecialOffer, R }, { AdFlow.AppBanner, B },
        { AdFlow.CrossPromoAltBanner, B }, { AdFlow.GameRound, I }, { AdFlow.GameDone, I }, { AdFlow.TabChange, I },
        { AdFlow.CloseRoom, I }, { AdFlow.DailyReward, I }, { AdFlow.Rhythm, I }, { AdFlow.ClosePhoto, I },
        { AdFlow.CrossPromoAltInterstitial, I }, { AdFlow.ContinueGame, R }, { AdFlow.EnergyDrink, R },
        { AdFlow.AnotherChest, R }, { AdFlow.FlyingChest, R }, { AdFlow.BuyElement, R }, { AdFlow.BuyRhythm, R },
    };

    [Fact]
    public void The_table_covers_every_flow_once()
    {
        var flows = Flows.Select(row => (AdFlow)row[0]).ToList();
        // Comparing sorted lists, not sets, catches a missing flow and also one listed twice,
        // because a duplicate makes the table longer than the enum.
        Assert.Equal(Enum.GetValues<AdFlow>().OrderBy(f => f), flows.OrderBy(f => f));
        // A flow added to the enum needs a row in Flows, and the 47 here and in the two-minute
        // scene test has to move with it.
        Assert.Equal(47, flows.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Flows))]
    public void Every_flow_is_refused_and_completes_at_once(AdFlow flow, AdType type)
    {
        using var w = new AdWorld();
        // The canvas is built before Init so that a network can stand at index 2. The refusals
        // below then happen with a network present and not merely for want of one.
        w.BuildCrossPromoCanvas();
        w.Manager.Init(false);
        Assert.NotNull(w.Manager.Networks[2]);
        Assert.Equal(type, AdManager.Helper.GetAdType(flow));

        var ran = new List<string>();
        // With all four callbacks given, only the unavailable one may run. Completion, error and
        // skip stay silent, so the caller can tell a refusal from a finished ad.
        w.Manager.TryShowAd(flow, () => ran.Add("complete"), () => ran.Add("error"), () => ran.Add("skip"), () => ran.Add("unavailable"));
        Assert.Equal(new[] { "unavailable" }, ran);

        ran.Clear();
        // With no unavailable callback the refusal falls back to completion, which is what lets a
        // caller that passes a single action carry on.
        w.Manager.TryShowAd(flow, () => ran.Add("complete"));
        Assert.Equal(new[] { "complete" }, ran);

        ran.Clear();
        // Unlike TryShowAd, this reports a refusal by its return value alone: it gives false and
        // runs none of the callbacks, so the caller must act on the result.
        Assert.False(w.Manager.ShowIfAvailable(flow, () => ran.Add("complete"), () => ran.Add("error"), () => ran.Add("skip")));
        Assert.False(w.Manager.IsAvailable(flow, true));
        Assert.Empty(ran);

        // Nothing was ever handed to a network, and no refusal reads as "not an error" or "offline".
        Assert.False(w.Manager.IsPlayingAd);
        // Assert.All passes on an empty list, so this checks the reason of whatever was reported
        // without demanding that a report exists.
        Assert.All(w.Events("AdNotAllowed"), d => Assert.Equal(MossbudAdsHelper.REFUSAL_REASON, d!["reason"]));
        Assert.NotEqual("", MossbudAdsHelper.REFUSAL_REASON);
        Assert.NotEqual("no_internet", MossbudAdsHelper.REFUSAL_REASON);
        Assert.Empty(w.H.Errors);
        Assert.Equal(0, AdManager.BannerHeightTop);
        Assert.Equal(0, AdManager.BannerHeightBottom);
    }

    [Fact]
    public void Repeated_refusals_of_one_flow_report_once_and_the_counters_move_by_the_pacing_rules()
    {
        // Change has no row in the counter table; a remote maximum of 3 makes it count.
        using var w = new AdWorld(remote: new() { ["AdChangeCounterMax"] = "3" });
        w.Manager.Init(false);
        var counter = MossbudAdsHelper.CounterKey(AdFlow.Change);

        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            w.Manager.TryShowAd(AdFlow.Change, () => { });
            seen.Add(Prefs.GetInt(counter, -1));
        }
        // 0 or less goes to the maximum, then down by one per request; with no network a 1 stays.
        Assert.Equal(new[] { 3, 2, 1 }, seen);
        w.Manager.TryShowAd(AdFlow.Change, () => { });
        Assert.Equal(1, Prefs.GetInt(counter, -1));
        // The flag goes with the reset to the maximum, not with an ad being shown. Change went
        // through that reset on its first request, while GameRound in the next test starts at 1,
        // is not reset and stays unplayed.
        Assert.Equal(1, Prefs.GetInt(MossbudAdsHelper.PlayedKey(AdFlow.Change), 0));

        // Four refusals leave one event, because a repeat for the same flow is held until a
        // different event of that flow passes. The filter tests below spell this out.
        var notAllowed = w.Events("AdNotAllowed");
        var only = Assert.Single(notAllowed);
        Assert.Equal("Change", only!["flow"]);
        Assert.Equal("Interstitial", only["placement"]);
        Assert.Equal(MossbudAdsHelper.REFUSAL_REASON, only["reason"]);
    }

    [Fact]
    public void Init_resets_the_counted_flows_and_a_request_without_a_network_leaves_a_one_in_place()
    {
        using var w = new AdWorld();
        w.Manager.Init(false);
        var helper = (MossbudAdsHelper)AdManager.Helper;
        // After Init a counted flow stands at 1 and not at its maximum. DailyReward is the
        // exception, as its maximum is 0.
        foreach (var (flow, _) in helper.FlowToMaxDef)
            Assert.Equal(flow == AdFlow.DailyReward ? 0 : 1, helper.GetCounter(flow));

        for (int i = 0; i < 3; i++) w.Manager.TryShowAd(AdFlow.GameRound, () => { });
        Assert.Equal(1, helper.GetCounter(AdFlow.GameRound));
        Assert.False(helper.GetPlayed(AdFlow.GameRound));

        // DailyReward (maximum 0) is set to its maximum and marked played.
        w.Manager.TryShowAd(AdFlow.DailyReward, () => { });
        Assert.Equal(0, helper.GetCounter(AdFlow.DailyReward));
        Assert.True(helper.GetPlayed(AdFlow.DailyReward));
    }

    [Fact]
    public void IsAvailable_never_writes_a_counter()
    {
        using var w = new AdWorld();
        w.Manager.Init(false);
        // A question must leave no trace, however often it is asked: no counter key and no event,
        // where a TryShowAd request may write both.
        for (int i = 0; i < 3; i++) Assert.False(w.Manager.IsAvailable(AdFlow.Change, false));
        Assert.False(Prefs.HasKey(MossbudAdsHelper.CounterKey(AdFlow.Change)));
        Assert.Empty(w.Events("AdNotAllowed"));
    }

    [Fact]
    public void Before_Init_every_request_ends_unavailable_and_nothing_is_sent()
    {
        using var w = new AdWorld();
        var ran = 0;
        // The weights tell the callbacks apart. The first request must add 1 through unavailable,
        // and the second, which has only a completion, adds 1 through that, giving 2. Had the
        // first one completed instead, the sum would be 11.
        w.Manager.TryShowAd(AdFlow.ContinueGame, () => ran += 10, onUnavailable: () => ran++);
        w.Manager.TryShowAd(AdFlow.Quest, () => ran++);
        Assert.Equal(2, ran);
        Assert.False(w.Manager.ShowIfAvailable(AdFlow.BannerGallery));
        Assert.False(w.Manager.IsAvailable(AdFlow.BuyElement, true));
        // These two calls have no result to check; before Init they only have to return without
        // throwing or sending an ad event.
        w.Manager.Hide();
        w.Manager.OnModalPanelShowing(true);
        // AdGDPR is the one event with this prefix that may already have been recorded, as it does
        // not depend on Init.
        Assert.DoesNotContain(w.Host.Events, e => e.name.StartsWith("Ad", StringComparison.Ordinal) && e.name != "AdGDPR");
        Assert.DoesNotContain(w.Host.Events, e => e.name == "AdDone");
        Assert.False(Prefs.HasKey(MossbudAdsHelper.CounterKey(AdFlow.Quest)));
    }

    [Fact]
    public void A_full_screen_flow_needs_a_completion_action_and_a_banner_flow_does_not()
    {
        using var w = new AdWorld();
        w.Manager.Init(false);
        var ran = 0;
        // The missing completion is rejected before any other callback runs, so ran stays at 0.
        // The banner flow further down is accepted without one, and its refusal is silent.
        var ex = Assert.Throws<ArgumentNullException>(() => w.Manager.TryShowAd(AdFlow.QuestHint, null, () => ran++, () => ran++, () => ran++));
        Assert.Contains("onComplete must be defined for non-banner ad flows (QuestHint)", ex.Message);
        Assert.Equal(0, ran);
        w.Manager.TryShowAd(AdFlow.BannerQuest);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Init_is_idempotent_and_a_network_that_cannot_be_built_does_not_stop_it()
    {
        // The failure is switched on through beforeBuild, which runs after the world's reset.
        // Standard can be set later, because the networks are asked for only in Init.
        using var w = new AdWorld(open: true, beforeBuild: () => OpenAdsHelper.FailCrossNetwork = true);
        OpenAdsHelper.Standard = new FakeAdNetwork();
        w.Manager.Init(true);
        w.Manager.Init(false);
        Assert.True(w.Manager.IsInitialized);
        Assert.Contains(w.H.Errors, e => e.Contains("CrossPromoCarousel"));
        // One network that throws while being built leaves the whole list empty, even though
        // Standard had one to offer.
        Assert.Empty(w.Manager.Networks);
        // The rest of the set-up ran: the counters were reset.
        Assert.Equal(1, Prefs.GetInt(MossbudAdsHelper.CounterKey(AdFlow.GameRound), -1));
        var ran = 0;
        w.Manager.TryShowAd(AdFlow.Quest, () => ran++);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_second_manager_is_refused_and_the_first_stays()
    {
        using var w = new AdWorld();
        var first = w.Manager;
        w.H.Scene("Second", _ =>
        {
            // The second object carries a policy of its own, so it is a complete manager and
            // coming second is the only reason to refuse it.
            var go = new GameObject("AdManager2");
            go.AddComponent<MossbudAdsHelper>();
            go.AddComponent<AdManager>();
        });
        w.H.Step();
        Assert.Same(first, AdManager.Instance);
        Assert.Contains(w.H.LogSink.Lines, l => l.message.Contains("Multiple AdManager objects found in: AdManager2"));
    }

    [Fact]
    public void A_manager_without_an_overlay_gets_the_do_nothing_one()
    {
        using var w = new AdWorld();
        Assert.IsType<FakeAdManagerDebugUI>(w.Manager.DebugUI);
        Assert.Single(w.H.LogSink.Lines, l => l.message.Contains("InitializingAdManagerDebugUI: type=FakeAdManagerDebugUI"));
        // The overlay was already initialised while the world was built, so a further call must
        // not add a second log line.
        w.Manager.DebugUI.Initialize(AdManager.Helper);
        Assert.Single(w.H.LogSink.Lines, l => l.message.Contains("InitializingAdManagerDebugUI"));
    }

    [Fact]
    public void A_remote_update_reruns_the_set_up_and_reports_the_settings()
    {
        using var w = new AdWorld(remote: new() { ["AdRewardedPerPeriod"] = "0", ["AdBannerMinHours"] = "4" });
        w.Manager.Init(false);
        // Invoking the action by hand stands for a configuration update arriving after Init.
        Kestovar.SDK.FirebaseHelper.RemoteConfigUpdateAction?.Invoke();
        var settings = Assert.Single(w.Events("AdSettings"));
        Assert.Equal("4", settings!["AD_BANNER_MIN_HOURS"]);
        // The remote 0 is raised to 1 and the report carries the corrected value. The banner hours
        // pass through as given, and the 20 minutes were not set remotely, so they are the
        // default.
        Assert.Equal("1", settings["AD_REWARDED_PER_PERIOD"]);
        Assert.Equal("20", settings["AD_REWARDED_PERIOD_MINUTES"]);
        Assert.Contains(w.H.LogSink.Warnings, l => l.Contains("AdRewardedPerPeriod can't be 0; changing to 1."));
    }
}

public class DuplicateFilterTests
{
    static Dictionary<string, object> Flow(string flow) => new() { ["flow"] = flow };

    [Fact]
    public void A_repeat_is_held_until_another_event_of_the_flow_passes()
    {
        using var h = new GameHarness();
        var sent = new List<string>();
        // Perform returns true when the event is to be held, so only events answered with false
        // count as sent.
        void Send(string name, string flow) { if (!HandleDuplicatedEvent.Perform(name, Flow(flow))) sent.Add(name + ":" + flow); }

        // Of these eight events five pass. The first refusal of Change passes and its two repeats
        // are held; the interstitial event passes and lets the next refusal through. For Quest the
        // refusal differs from the event before it and passes, and its repeat is held.
        for (int i = 0; i < 3; i++) Send("AdNotAllowed", "Change");
        Send("AdShowInterstitial", "Change");
        Send("AdNotAllowed", "Change");
        Send("AdNotReady", "Quest");
        Send("AdNotAllowed", "Quest");
        Send("AdNotAllowed", "Quest");
        Assert.Equal(new[] { "AdNotAllowed:Change", "AdShowInterstitial:Change", "AdNotAllowed:Change", "AdNotReady:Quest", "AdNotAllowed:Quest" }, sent);
        // An event without a flow entry is not held, and the missing key must not throw.
        Assert.False(HandleDuplicatedEvent.Perform("AdNotAllowed", new Dictionary<string, object>()));
    }

    [Fact]
    public void Held_events_are_logged_at_most_once_per_ten_seconds()
    {
        using var h = new GameHarness();
        HandleDuplicatedEvent.Perform("AdNotReady", Flow("Quest"));
        // The call above passes. These five repeats fall at about 0, 3, 6, 9 and 12 seconds and
        // are held, yet only one line with this ending may appear.
        for (int i = 0; i < 5; i++) { HandleDuplicatedEvent.Perform("AdNotReady", Flow("Quest")); h.StepSeconds(3); }
        Assert.Single(h.LogSink.Lines, l => l.message.EndsWith("Skipped duplicate Analytics Event: AdNotReady - flow: Quest", StringComparison.Ordinal));
    }
}
