/*
 * Starts the whole game headless and checks how the ad manager, the cross-promotion network, the
 * gallery and the finger panel behave together. Every test goes through Run, which writes the
 * remote values to a fresh data directory, creates the loop from command-line options, runs frames
 * until the app and the ads are up, and then hands the loop and directory to the test body. The
 * bodies act through the game's static instances and advance time by running frames. Results are
 * read from those instances, the prefs, and the log and journal files in the directory.
 */
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Providers;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Ads;

/// <summary>The cross-promotion in the game itself, headless, from the command line on.</summary>
public class CrossPromoSceneTests
{
    /// <summary>A game run past the gate with the given remote values and extra options; the body runs once the ads are up.</summary>
    static void Run(string remoteJson, string[] extra, Action<GameLoop, string> body, Action<GameLoop>? beforeStart = null, float frame = 0f)
    {
        // A new directory per run keeps prefs, log and journal of one test out of the next.
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // The remote values must be on disk before the loop is created and the game reads
            // them.
            File.WriteAllText(Path.Combine(dir, FileRemoteConfigService.FileName), remoteJson);
            GameBoot.RegisterOptions();
            // Fixed steps, or frames of the given length on a manual clock.
            var clock = frame > 0f ? new[] { "--clock", "2026-03-01T12:00:00Z" } : new[] { "--fixed-step" };
            var o = HostOptions.Parse(new[] { "--headless", "--data-dir", dir, "--seed", "1" }.Concat(clock).Concat(extra).ToArray());
            var loop = GameBoot.CreateLoop(o);
            // The inner finally disposes the loop before the outer one deletes the directory,
            // because the game keeps its log and journal there. Both steps also run when an
            // assertion in the body fails.
            try
            {
                beforeStart?.Invoke(loop);
                // At most 1200 frames are spent on starting. Only Ready is asserted afterwards, so
                // a run whose ads never initialise still reaches its body once the frames are used
                // up.
                for (int i = 0; i < 1200 && !(AppManager.Ready && AdManager.Instance is { IsInitialized: true }); i++) loop.RunFrame(frame > 0f ? 1f / 30f : 0f, null);
                Assert.True(AppManager.Ready);
                body(loop, dir);
            }
            finally { loop.Dispose(); }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A length of 0 suits the fixed-step runs, where the step comes from the clock; the test on
    /// the manual clock passes its own frame length instead.
    /// </summary>
    static void Frames(GameLoop loop, int n) { for (int i = 0; i < n; i++) loop.RunFrame(0f, null); }

    [Fact]
    public void With_the_developer_option_a_quest_placement_opens_the_carousel_and_its_close_lets_the_quest_go_on()
    {
        Run("{\"ShowGatePanel\":0,\"CrossPromoBackupMode\":2,\"CrossPromoVideoMode\":0}", new[] { "--debug-ads", "force-show" }, (loop, dir) =>
        {
            Assert.True(AdManager.DEBUG_ADS_FORCE_SHOW);
            var manager = AdManager.Instance!;
            // The cross-promotion network sits in the third slot, and the cast fails if the
            // manager's order of networks changes.
            var network = (CrossPromoAds)manager.Networks[2]!;
            var carried = 0;
            // The callback is what lets the quest continue, so counting its calls shows both when
            // and how often the game is released.
            manager.TryShowAd(AdFlow.Quest, () => carried++);
            Assert.Equal(4, network.Carousel.Pages.Count);
            Assert.True(network.Carousel.gameObject.ActiveInHierarchy);
            Assert.Equal(60, Application.TargetFrameRate);
            // One show is counted twice, once by the network for itself and once by the manager
            // for the ad type.
            Assert.Equal(1, Prefs.GetInt(CrossPromoAds.DAILY_COUNTER_KEY));
            Assert.Equal(1, Prefs.GetInt(AdManager.CrossPromoDailyCounterKey(AdType.Interstitial)));
            Assert.True(manager.IsPlayingAd);
            Assert.Equal(0, carried);
            Frames(loop, 30);

            network.Carousel.Pages[0].CloseButton.OnPointerClick(new PointerEventData());
            // The callback runs inside the click, before another frame passes, and exactly once.
            // Hiding the carousel may take up to two frames more, hence the check after Frames.
            Assert.Equal(1, carried);
            Assert.False(manager.IsPlayingAd);
            Frames(loop, 2);
            Assert.False(network.Carousel.gameObject.ActiveInHierarchy);
            var journal = File.ReadAllText(Path.Combine(dir, AnalyticsJournal.FileName));
            Assert.Contains("\"name\":\"CrossAdShowInterstitial\"", journal);
            Assert.Contains("\"name\":\"CrossAdDone\"", journal);
        });
    }

    [Fact]
    public void In_normal_play_every_placement_is_refused_and_the_carousel_stays_closed()
    {
        Run("{\"ShowGatePanel\":0,\"CrossPromoBackupMode\":2}", Array.Empty<string>(), (loop, _) =>
        {
            Assert.False(AdManager.DEBUG_ADS_FORCE_SHOW);
            var manager = AdManager.Instance!;
            var network = (CrossPromoAds)manager.Networks[2]!;
            var carried = 0;
            manager.TryShowAd(AdFlow.Quest, () => carried++);
            // A refused placement calls back at once, so the quest is not held up by an ad that
            // never opens.
            Assert.Equal(1, carried);
            // Two hundred more frames would reveal a carousel that opens late. The missing counter
            // key then shows that no show was ever counted.
            Frames(loop, 200);
            Assert.False(network.Carousel.gameObject.ActiveInHierarchy);
            Assert.False(Prefs.HasKey(CrossPromoAds.DAILY_COUNTER_KEY));
        });
    }

    [Fact]
    public void A_start_without_the_carousel_still_reaches_ready_with_a_logged_network_failure()
    {
        Run("{\"ShowGatePanel\":0}", Array.Empty<string>(), (loop, dir) =>
        {
            // The failure of one network leaves the list empty, including the slots the other
            // networks normally fill, yet the start itself completes.
            Assert.Empty(AdManager.Instance!.Networks);
            var log = File.ReadAllText(Path.Combine(dir, "mossbud.log"));
            Assert.Contains("an ad network could not be created: No object 'CrossPromoCarousel' in the canvas", log);
        }, loop => loop.World.Scenes.SceneLoaded += (scene, _) =>
        {
            // The handler is attached before the first frame, so it catches the main scene's load
            // and removes the carousel before the cross-promotion network looks for it. Other
            // scenes pass through untouched.
            if (scene.Name != Mossbud.Scenes.GameScenes.Main) return;
            var carousel = scene.GetRootGameObjects().Select(r => GameUtils.DeepChild(r.transform, CrossPromoAds.panelName)).FirstOrDefault(t => t is not null);
            EngineObject.DestroyImmediate(carousel!.gameObject);
        });
    }

    [Fact]
    public void Ten_minutes_on_the_desktop_stand_in_show_nothing_and_retry_each_failed_load_once_a_minute()
    {
        Run("{\"ShowGatePanel\":0}", Array.Empty<string>(), (loop, dir) =>
        {
            var manager = AdManager.Instance!;
            Assert.IsType<AdmobAds>(manager.Networks[0]);
            Assert.IsType<AdmobAds>(manager.Networks[1]);
            // The type check also gives access to the service's records, from which the requests
            // are counted below.
            var sdk = Assert.IsType<DesktopMobileAds>(PlatformServices.MobileAds);
            // Frames of a third of a second (the longest a frame may count): ten minutes in 1,800 frames.
            // Each frame waits for the stand-in's answers, which a loaded machine's thread pool can hold
            // back for several frames (then the retries drift and fewer fit in the ten minutes).
            while (loop.World.Clock.Time < 600f)
            {
                Assert.True(SpinWait.SpinUntil(() => sdk.PendingAnswers == 0, 10_000));
                loop.RunFrame(1f / 3f, null);
                Assert.False(manager.IsPlayingAd);
            }
            var policy = (Mossbud.Ads.MossbudAdsHelper)AdManager.Helper;
            // With a first request at about 20 s and one a minute after it, a unit is asked at 20,
            // 80, 140 and so on up to 560 s, which makes ten. The range of 9 to 11 leaves room for
            // drift.
            int Count(string unit) => sdk.Requests.Count(q => q.UnitId == unit);
            // The first run waits 20 s, then each unit is asked again a minute after each "no fill".
            Assert.InRange(Count(policy.InterstitialUnitId), 9, 11);
            Assert.InRange(Count(policy.RewardedUnitId), 9, 11);
            Assert.InRange(Count(policy.SecondaryInterstitialUnitId), 9, 11);
            Assert.DoesNotContain(sdk.Requests, q => q.Format is MobileAdFormat.Banner or MobileAdFormat.AppOpen);
            Assert.Equal(new MobileAdsConfiguration(MaxAdContentRating.G, true), sdk.Configuration);
            // Two networks share this one service, yet it must be initialised a single time.
            Assert.Equal(1, sdk.Initializations);
            Assert.All(sdk.Requests, q => Assert.Equal("1", q.Extras["npa"]));   // no consent given at the gate
            var log = File.ReadAllLines(Path.Combine(dir, "mossbud.log"));
            Assert.DoesNotContain(log, l => l.Contains("Exception") || l.Contains("AdShow") || l.Contains("Ad not ready"));
            Assert.Equal(0, AdManager.BannerHeightBottom);
        }, frame: 1f / 3f);
    }

    [Fact]
    public void A_banner_update_re_runs_the_fixers_and_re_places_the_pointing_finger_the_next_frame()
    {
        Run("{\"ShowGatePanel\":0}", Array.Empty<string>(), (loop, _) =>
        {
            UserData.OnboardingState = 9999;
            var finger = FingerPanel.Instance!;
            var target = GameUtils.DeepChild(CommonUIManager.AppQuitPopup!.transform.Parent!, "iPhoneXDebug")!;
            finger.Point(target.gameObject, 0.05f);
            // The finger needs some frames to reach the pointing state and to build up a timer
            // value that a restart would visibly reset.
            Frames(loop, 30);
            Assert.Equal(FingerPanel.State.POINT_BUTTON, finger.state);
            var fixer = new GameObject("Fixer", new RectTransform()).AddComponent<CountingFixer>();
            Frames(loop, 1);
            // The frame before lets the new fixer do its first pass, so the count taken here is a
            // baseline for the update alone.
            var fixes = fixer.Fixes;
            var before = finger.timer;
            // The timer has to be well above 0.05 now, or the later check for a value below 0.05
            // could pass without a restart.
            Assert.True(before > 0.2f);

            AdManager.Helper.OnBannerViewUpdate();
            // The call itself only marks the work: the fixer is flagged and the finger's timer has
            // not moved. Both act on the next frame.
            Assert.True(fixer.needFix);
            Assert.Equal(before, finger.timer);
            Frames(loop, 1);                                     // the next frame: the fixer runs, the finger is placed again
            Assert.Equal(fixes + 1, fixer.Fixes);
            Assert.True(finger.timer < 0.05f);
            Assert.Equal(FingerPanel.State.POINT_BUTTON, finger.state);

            // During the level-up animation the finger is left alone.
            if (LevelBadge.Instance is null) LevelBadge.SetInstance(new GameObject("Badge").AddComponent<LevelBadge>());
            // With this flag set, the same update must not restart the finger, so its timer simply
            // goes on growing past the value noted before the call.
            LevelBadge.Instance!.isLevelUpAnimation = true;
            Frames(loop, 10);
            before = finger.timer;
            AdManager.Helper.OnBannerViewUpdate();
            Frames(loop, 3);
            Assert.True(finger.timer > before);
        });
    }

    [Fact]
    public void The_busy_panel_button_takes_only_the_ad_layers_action()
    {
        Run("{\"ShowGatePanel\":0}", Array.Empty<string>(), (loop, _) =>
        {
            var button = AppManager.Instance!.GetBusyPanelButton()!;
            // A listener is already present when the ad layer sets its own, so a count of one
            // proves replacement and not addition. Passing null then leaves the button with no
            // listener.
            button.onClick.AddListener(() => { });
            var taps = 0;
            AdManager.Helper.SetBusyPanelButtonAction(() => taps++);
            Assert.Equal(1, button.onClick.ListenerCount);
            button.onClick.Invoke();
            Assert.Equal(1, taps);
            AdManager.Helper.SetBusyPanelButtonAction(null);
            Assert.Equal(0, button.onClick.ListenerCount);
        });
    }

    [Fact]
    public void With_the_developer_option_the_gallery_shows_the_cross_promotion_banner()
    {
        Run("{\"ShowGatePanel\":0,\"CrossPromoBannerBackupMode\":2}", new[] { "--debug-ads", "force-show" }, (loop, _) =>
        {
            var network = (CrossPromoAds)AdManager.Instance!.Networks[2]!;
            // The banner exists from the start but stays inactive until the gallery asks for it.
            Assert.False(network.Banner!.IsActive);
            Mossbud.Gallery.SlimeGallery.Instance!.Show(true);
            Assert.True(network.IsBannerShowing);
            Assert.True(network.Banner.IsActive);
            Frames(loop, 200);
            Assert.True(network.Banner.IsActive);
            // The cross-promotion banner reserves no space at the bottom, unlike a banner whose
            // height the layout has to respect.
            Assert.Equal(0, AdManager.BannerHeightBottom);
        });
    }

    [Fact]
    public void The_gallerys_fun_tab_button_opens_tolvane_with_the_fun_suffix()
    {
        Run("{\"ShowGatePanel\":0,\"TolvaneFunMode\":1}", Array.Empty<string>(), (loop, dir) =>
        {
            // Reachability is set before the click, as the link is followed on the online path.
            loop.World.App.InternetReachable = true;
            var gallery = Mossbud.Gallery.SlimeGallery.Instance!;
            gallery.Show(false);
            gallery.ChangeGroup(Mossbud.Gallery.SlimeGallery.Group.Fun, true);
            Assert.True(gallery.TolvaneFunButton!.ActiveInHierarchy);
            var button = gallery.TolvaneFunButton.GetComponent<Button>()!;
            button.OnPointerClick(new PointerEventData());
            var log = File.ReadAllText(Path.Combine(dir, "mossbud.log"));
            // One click leaves three traces: the attribution call with the "-fun" campaign suffix,
            // the store page, and the analytics event in the journal.
            Assert.Contains("Running appsflyer. action: Click, app_id: com.kestovar.tolvane, campaign: cross-msb2tlv-fun", log);
            Assert.Contains("Store page: market://details?id=com.kestovar.tolvane", log);
            Assert.Contains("\"name\":\"OpenTolvaneLink\"", File.ReadAllText(Path.Combine(dir, AnalyticsJournal.FileName)));
        });
    }
}
