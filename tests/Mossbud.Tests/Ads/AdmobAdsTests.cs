/*
 * Tests the mobile-ads provider against a fake SDK whose start-up and fills the test directs. A
 * Rig saves the EU, consent and birth-year values before its world is built and then installs the
 * fake; Make constructs the provider, and the test steps time and reads the recorded loads,
 * mediation settings and events. Ad events are raised by hand on the fake ad, and their results
 * are checked after a further frame, so a step belongs between raising and asserting. The policy
 * test lets the manager's Init build the networks instead, and checks which ad units they load.
 */
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Providers;
using Mossbud.Ads;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Ads;

/// <summary>A loaded ad whose events the test raises.</summary>
sealed class FakeMobileAd : IMobileAd
{
    public FakeMobileAd(MobileAdFormat format) => Format = format;
    public MobileAdFormat Format { get; }
    public string? MediationAdapterClassName => "FakeAdapter";
    public bool Shown { get; private set; }
    public bool Destroyed { get; private set; }
    Action<string, double>? reward;

    /// <summary>
    /// Only Destroy makes the ad unshowable. Having been shown does not, so the fake does not model
    /// an ad being used up.
    /// </summary>
    public bool CanShowAd() => !Destroyed;
    /// <summary>
    /// The reward action is kept and not run, so the test decides through Reward whether it is
    /// earned. Calling Reward before Show does nothing.
    /// </summary>
    public void Show(Action<string, double>? onReward = null) { Shown = true; reward = onReward; }
    public void Hide() { }
    public void Destroy() => Destroyed = true;
    public float HeightInPixels => 150f;

    public event Action<string>? FullScreenContentFailed;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action? ImpressionRecorded;
    public event Action<long, string>? Paid;

    public void Reward() => reward?.Invoke("coins", 1);
    public void Close() => FullScreenContentClosed?.Invoke();
    public void Fail(string message) => FullScreenContentFailed?.Invoke(message);
    public void Open() { FullScreenContentOpened?.Invoke(); ImpressionRecorded?.Invoke(); }
    public void Pay(long micros) => Paid?.Invoke(micros, "EUR");
}

/// <summary>A mobile-ads SDK whose start-up and fills the test decides; it answers on the caller's thread.</summary>
sealed class FakeMobileAds : IMobileAdsService
{
    public bool StartAtOnce { get; set; } = true;
    public bool Fill { get; set; }
    public MobileAdsConfiguration? Configuration { get; private set; }
    public List<(MobileAdRequest request, float at)> Loads { get; } = new();
    public List<FakeMobileAd> Ads { get; } = new();
    public Dictionary<(string, string), string> Mediation { get; } = new();
    Action? pendingStart;

    public void Initialize(MobileAdsConfiguration configuration, Action onInitialized)
    {
        Configuration = configuration;
        if (StartAtOnce) onInitialized(); else pendingStart = onInitialized;
    }

    /// <summary>
    /// Needs an earlier Initialize with StartAtOnce off, and works once for each such start,
    /// because the stored action is cleared before it runs.
    /// </summary>
    public void FinishStart() { var s = pendingStart!; pendingStart = null; s(); }

    /// <summary>
    /// A later write to the same network and key replaces the earlier one, so tests see the final
    /// value and not the order of the calls.
    /// </summary>
    public void SetMediationSetting(string network, string key, string value) => Mediation[(network, key)] = value;

    public void Load(MobileAdRequest request, Action<IMobileAd?, string?> onLoaded)
    {
        // The load is recorded before the fill is decided, so failed loads count too. The time
        // comes from the same clock as Rig.Start, and subtracting the two gives seconds since the
        // provider was made.
        Loads.Add((request, Time.RealtimeSinceStartup));
        if (!Fill) { onLoaded(null, "No fill"); return; }
        var ad = new FakeMobileAd(request.Format);
        Ads.Add(ad);
        onLoaded(ad, null);
    }

    public List<float> TimesOf(MobileAdFormat format) => Loads.Where(l => l.request.Format == format).Select(l => l.at).ToList();
}

/// <summary>The mobile-ads provider over a fake SDK, and the game's two networks over the desktop stand-in.</summary>
public class AdmobAdsTests
{
    sealed class Rig : IDisposable
    {
        public AdWorld W { get; }
        public FakeMobileAds Sdk { get; } = new();

        public Rig(bool euKnown = true, bool consent = true, Dictionary<string, string>? remote = null, bool mature = false)
        {
            // The saved values go in through beforeBuild, after the harness has set up the
            // preferences and before the manager's scene exists.
            W = new AdWorld(remote: remote, beforeBuild: () =>
            {
                if (euKnown) Prefs.SetInt(AdManager.IS_EU_KEY, 0);
                if (consent) Prefs.SetInt(GatePanel.GDPR_APPROVED_KEY, 1);
                // This writes a birth year for code that reads the saved profile. The provider
                // takes its own maturity flag through Make, and neither sets the other.
                if (mature) Prefs.SetInt(GatePanel.BIRTH_YEAR_KEY, 1990);
            });
            // The fake has to be installed before Make or the manager's Init constructs a
            // provider.
            PlatformServices.MobileAds = Sdk;
        }

        public float Start { get; private set; }

        public AdmobAds Make(float delay, string interstitial = "i", string rewarded = "r", string banner = "b", bool mature = false)
        {
            Start = Time.RealtimeSinceStartup;
            return new AdmobAds(mature, delay, "app", interstitial, "ie", rewarded, banner, "");
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The rewarded load comes when the delay ends and the interstitial 0.2 seconds later, so a
    /// delay of 20 gives 20.0 and 20.2. Times are compared to one decimal, which absorbs the length
    /// of a frame.
    /// </summary>
    [Theory]
    [InlineData(20f, 20.2f, 20f)]
    [InlineData(0.2f, 0.4f, 0.2f)]
    public void The_first_loads_follow_the_start_up_delay(float delay, float interstitialAt, float rewardedAt)
    {
        using var r = new Rig();
        r.Make(delay);
        // One second past the delay covers both first loads and stays short of the retry a minute
        // later, so a single load of each format is expected.
        r.W.H.StepSeconds(delay + 1f);
        Assert.Equal(interstitialAt, Assert.Single(r.Sdk.TimesOf(MobileAdFormat.Interstitial)) - r.Start, 1);
        Assert.Equal(rewardedAt, Assert.Single(r.Sdk.TimesOf(MobileAdFormat.Rewarded)) - r.Start, 1);
        Assert.Empty(r.Sdk.TimesOf(MobileAdFormat.AppOpen));   // no app-open unit
    }

    [Fact]
    public void A_slow_sdk_start_is_followed_one_frame_later_by_both_loads()
    {
        using var r = new Rig();
        r.Sdk.StartAtOnce = false;
        r.Make(20f);
        // Thirty seconds is well past the 20-second delay, so only the missing SDK start can still
        // be holding the loads back.
        r.W.H.StepSeconds(30f);
        Assert.Empty(r.Sdk.Loads);
        r.Sdk.FinishStart();                  // the completion comes through the main-thread queue
        r.W.H.Step();
        Assert.Empty(r.Sdk.Loads);
        // The step before this delivers the completion. The loads follow within these two frames,
        // with no new delay counted from the late start.
        r.W.H.Step(2);
        Assert.Single(r.Sdk.TimesOf(MobileAdFormat.Interstitial));
        Assert.Single(r.Sdk.TimesOf(MobileAdFormat.Rewarded));
    }

    [Theory]
    [InlineData(false, AdResult.Skipped)]
    [InlineData(true, AdResult.Finished)]
    public void A_rewarded_ad_ends_finished_only_with_its_reward(bool rewarded, AdResult expected)
    {
        using var r = new Rig();
        r.Sdk.Fill = true;
        var net = r.Make(0.2f);
        r.W.H.StepSeconds(1f);
        Assert.True(net.IsReady(AdType.Rewarded));
        var results = new List<AdResult>();
        net.Show(AdType.Rewarded, results.Add, null);
        var ad = r.Sdk.Ads.Single(a => a.Format == MobileAdFormat.Rewarded);
        Assert.True(ad.Shown);
        // The reward has to come before the close, since closing settles the result: Finished if
        // the reward was given, Skipped if not.
        if (rewarded) ad.Reward();
        ad.Close();
        r.W.H.Step();
        Assert.Equal(new[] { expected }, results);
        // The next rewarded ad is on its way.
        Assert.Equal(2, r.Sdk.TimesOf(MobileAdFormat.Rewarded).Count);
    }

    [Fact]
    public void An_interstitial_older_than_eight_minutes_is_reloaded_by_the_next_refresh()
    {
        using var r = new Rig();
        r.Sdk.Fill = true;
        var net = r.Make(0.2f);
        r.W.H.StepSeconds(1f);
        // The ad is about a second old here, so this refresh must leave it alone. It shows that
        // age, and not the refresh itself, causes the reload below.
        net.Refresh();
        Assert.Single(r.Sdk.TimesOf(MobileAdFormat.Interstitial));
        // Moving the load time back nine minutes ages the ad past the limit of eight without
        // stepping through thousands of frames.
        net.AdData[AdType.Interstitial].initTime = Time.UtcNow.AddMinutes(-9);
        net.Refresh();
        Assert.Contains(r.W.H.LogSink.Lines, l => l.message.Contains("AM: Reloading ad of type: Interstitial, ad Age: 9"));
        Assert.Equal(2, r.Sdk.TimesOf(MobileAdFormat.Interstitial).Count);
        // The ads are listed in load order, so the first interstitial is the aged one. It must be
        // destroyed, not just replaced.
        Assert.True(r.Sdk.Ads.First(a => a.Format == MobileAdFormat.Interstitial).Destroyed);
        // The loads were reported to the manager, a frame after it picked them up.
        r.W.H.Step(2);
        Assert.Contains(r.W.Events("AdLoaded"), e => (string)e!["type"] == "Interstitial" && (string)e["network"] == "AdMob");
    }

    /// <summary>
    /// A mature user gets the remote rating as given. Without maturity a remote PG still ends as G
    /// with the child flag set. The unknown XX falls back to G and logs an error, but leaves the
    /// child flag off because the user is mature.
    /// </summary>
    [Theory]
    [InlineData("PG", true, MaxAdContentRating.PG, false)]
    [InlineData("PG", false, MaxAdContentRating.G, true)]
    [InlineData("MA", true, MaxAdContentRating.MA, false)]
    [InlineData("XX", true, MaxAdContentRating.G, false)]
    public void The_audience_settings_follow_the_remote_rating_for_mature_users_only(string rating, bool mature, MaxAdContentRating expected, bool child)
    {
        using var r = new Rig(remote: new() { ["AdmobMtrContentRating"] = rating });
        r.Make(0.2f, mature: mature);
        Assert.Equal(new MobileAdsConfiguration(expected, child), r.Sdk.Configuration);
        Assert.Equal(rating == "XX", r.W.H.Errors.Any(e => e.Contains("Error in remote config for MaxAdContentRating, value should be G/PG/T/MA, is XX")));
        // This setting is the inverse of the maturity flag and does not depend on the rating.
        Assert.Equal(mature ? "false" : "true", r.Sdk.Mediation[("AppLovin", "ageRestrictedUser")]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_consent_every_request_asks_for_non_personalised_ads(bool consent)
    {
        using var r = new Rig(consent: consent);
        r.Make(0.2f);
        r.W.H.StepSeconds(62f);                // the first loads fail and are retried a minute later
        // Nothing fills by default, so both formats fail at once and are retried after 60 seconds.
        // Two formats loaded twice make four.
        Assert.True(r.Sdk.Loads.Count >= 4);
        // With consent the extra must be missing, as the look-up gives null for an absent key;
        // sending it with another value would not pass.
        Assert.All(r.Sdk.Loads, l => Assert.Equal(consent ? null : "1", l.request.Extras.GetValueOrDefault("npa")));
        Assert.Equal(consent ? "true" : "false", r.Sdk.Mediation[("Meta", "gdpr.consent")]);
        Assert.Equal(consent ? "opted_in" : "opted_out", r.Sdk.Mediation[("Vungle", "consentStatus")]);
    }

    [Fact]
    public void The_secondary_network_only_ever_loads_interstitials()
    {
        using var r = new Rig();
        var net = r.Make(0.2f, interstitial: "s", rewarded: "", banner: "");
        r.W.H.StepSeconds(1f);
        // Asking about a banner is what starts a banner load, as the banner test shows, so these
        // two questions also check that asking starts nothing here.
        Assert.False(net.IsReady(AdType.Rewarded));
        Assert.False(net.IsReady(AdType.Banner));
        r.W.H.StepSeconds(70f);
        Assert.All(r.Sdk.Loads, l => Assert.Equal(MobileAdFormat.Interstitial, l.request.Format));
        // The two loads are the first attempt and its retry a minute later, both inside the 71
        // seconds stepped.
        Assert.Equal(2, r.Sdk.Loads.Count);
    }

    [Fact]
    public void Loads_wait_up_to_ten_seconds_for_the_eu_status()
    {
        // No EU status is saved and the fake HTTP client answers as if offline, so no status
        // arrives and the wait runs to its limit.
        using var r = new Rig(euKnown: false);
        r.Make(0.2f);
        r.W.H.StepSeconds(9f);
        Assert.Empty(r.Sdk.Loads);
        r.W.H.StepSeconds(2f);
        // After ten seconds the loads go ahead without the status. The half second of slack covers
        // the short start-up delay and the frame steps.
        Assert.InRange(Assert.Single(r.Sdk.TimesOf(MobileAdFormat.Rewarded)) - r.Start, 10f, 10.5f);
        Assert.Single(r.Sdk.TimesOf(MobileAdFormat.Interstitial));
    }

    [Fact]
    public void A_banner_loads_on_the_first_readiness_question_and_has_its_height()
    {
        using var r = new Rig();
        r.Sdk.Fill = true;
        var net = r.Make(0.2f);
        // The first question returns false but starts the load, which the fake fills within the
        // same call. The second question is therefore true without a frame passing.
        Assert.False(net.IsReady(AdType.Banner));
        var banner = r.Sdk.Loads.Single(l => l.request.Format == MobileAdFormat.Banner).request;
        Assert.True(banner.AdaptiveBanner);
        Assert.False(banner.BannerAtTop);
        Assert.True(net.IsReady(AdType.Banner));
        Assert.Equal(150, net.BannerHeight());
        // Passing true asks for an error when there is no banner to hide. One is loaded here, so
        // none may be logged.
        net.Hide(true);
        Assert.DoesNotContain(r.W.H.Errors, e => e.Contains("Missing Banner type in adData"));
        Assert.Equal("AdMob", net.GetName());
        // The fake names its adapter FakeAdapter, and the provider reports that as Unknown instead
        // of passing the class name on.
        Assert.Equal("Unknown", net.GetMediatedNetwork(AdType.Banner));
    }

    [Fact]
    public void A_paid_impression_reaches_the_manager_in_currency_units()
    {
        using var r = new Rig();
        r.Sdk.Fill = true;
        var net = r.Make(0.2f);
        r.W.H.StepSeconds(1f);
        net.Show(AdType.Interstitial, _ => { }, null);
        var ad = r.Sdk.Ads.Single(a => a.Format == MobileAdFormat.Interstitial);
        ad.Open();
        // The SDK reports revenue in millionths of a currency unit, so 2,500,000 must reach the
        // event as 2.5.
        ad.Pay(2_500_000);
        r.W.H.Step();
        var e = r.W.Events("ad_impression").Single()!;
        Assert.Equal(("AdMob", "Unknown", "unknown", "Interstitial", "EUR", 2.5), ((string)e["ad_platform"], (string)e["ad_source"], (string)e["ad_unit_name"], (string)e["ad_format"], (string)e["currency"], (double)e["value"]));
    }

    [Fact]
    public void The_policy_builds_both_networks_with_its_units_or_the_test_units()
    {
        // Mode 1 together with a mature Init makes the standard network load the policy's mature
        // interstitial unit, while the secondary keeps its own.
        using (var r = new Rig(remote: new() { ["MTRInterstitialAdUnitMode"] = "1" }))
        {
            var policy = (MossbudAdsHelper)AdManager.Helper;
            r.W.BuildCrossPromoCanvas();
            r.W.Manager.Init(true);
            var standard = Assert.IsType<AdmobAds>(r.W.Manager.Networks[0]);
            var secondary = Assert.IsType<AdmobAds>(r.W.Manager.Networks[1]);
            Assert.Equal(DesktopMobileAds.AppId, standard.AppId);
            r.W.H.StepSeconds(1f);
            var units = r.Sdk.Loads.Select(l => (l.request.Format, l.request.UnitId)).ToHashSet();
            Assert.Contains((MobileAdFormat.Interstitial, policy.InterstitialMatureUnitId), units);
            Assert.Contains((MobileAdFormat.Rewarded, policy.RewardedUnitId), units);
            Assert.Contains((MobileAdFormat.Interstitial, policy.SecondaryInterstitialUnitId), units);
            Assert.DoesNotContain(units, u => u.Format == MobileAdFormat.AppOpen);
            Assert.NotSame(standard, secondary);
        }
        using (var r = new Rig())
        {
            // The flag is set before Init because the networks receive their units when Init
            // builds them. The test units include an app-open one, which the units in the block
            // above do not.
            AdManager.DEBUG_ADS_USE_TEST_ADS = true;
            r.W.BuildCrossPromoCanvas();
            r.W.Manager.Init(false);
            r.W.H.StepSeconds(1.5f);
            var units = r.Sdk.Loads.Select(l => l.request.UnitId).ToHashSet();
            Assert.Contains(DesktopMobileAds.TestUnits.AppOpen, units);
            Assert.Contains(DesktopMobileAds.TestUnits.Interstitial, units);
        }
    }

    [Fact]
    public void The_mediation_helpers_need_the_phones_bridge_and_say_so_once()
    {
        using var r = new Rig();
        r.Make(0.2f);
        Kestovar.SDK.Ads.Utilities.VungleUtils.SetCoppaStatus(true);
        Kestovar.SDK.Ads.Utilities.AppLovinUtils.SetCreativeDebuggerEnabled(false);
        // The message is held back per method, not per call: two different methods give one line
        // each, and this repeat adds none.
        Kestovar.SDK.Ads.Utilities.AppLovinUtils.SetCreativeDebuggerEnabled(false);
        Assert.Single(r.W.H.LogSink.Lines, l => l.message.Contains("VungleUtils.SetCoppaStatus: the phone's bridge is not on the desktop"));
        Assert.Single(r.W.H.LogSink.Lines, l => l.message.Contains("AppLovinUtils.SetCreativeDebuggerEnabled: the phone's bridge is not on the desktop"));
    }
}
