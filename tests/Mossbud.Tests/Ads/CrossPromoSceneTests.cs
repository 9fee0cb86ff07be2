using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Providers;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Tests.Ads;

/// <summary>The cross-promotion in the game itself, headless, from the command line on.</summary>
public class CrossPromoSceneTests
{
    /// <summary>A game run past the gate with the given remote values and extra options; the body runs once the ads are up.</summary>
    static void Run(string remoteJson, string[] extra, Action<GameLoop, string> body, Action<GameLoop>? beforeStart = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, FileRemoteConfigService.FileName), remoteJson);
            GameBoot.RegisterOptions();
            var o = HostOptions.Parse(new[] { "--headless", "--fixed-step", "--data-dir", dir, "--seed", "1" }.Concat(extra).ToArray());
            var loop = GameBoot.CreateLoop(o);
            try
            {
                beforeStart?.Invoke(loop);
                for (int i = 0; i < 1200 && !(AppManager.Ready && AdManager.Instance is { IsInitialized: true }); i++) loop.RunFrame(0f, null);
                Assert.True(AppManager.Ready);
                body(loop, dir);
            }
            finally { loop.Dispose(); }
        }
        finally { Directory.Delete(dir, true); }
    }

    static void Frames(GameLoop loop, int n) { for (int i = 0; i < n; i++) loop.RunFrame(0f, null); }

    [Fact]
    public void With_the_developer_option_a_quest_placement_opens_the_carousel_and_its_close_lets_the_quest_go_on()
    {
        Run("{\"ShowGatePanel\":0,\"CrossPromoBackupMode\":2,\"CrossPromoVideoMode\":0}", new[] { "--debug-ads", "force-show" }, (loop, dir) =>
        {
            Assert.True(AdManager.DEBUG_ADS_FORCE_SHOW);
            var manager = AdManager.Instance!;
            var network = (CrossPromoAds)manager.Networks[2]!;
            var carried = 0;
            manager.TryShowAd(AdFlow.Quest, () => carried++);
            Assert.Equal(4, network.Carousel.Pages.Count);
            Assert.True(network.Carousel.gameObject.ActiveInHierarchy);
            Assert.Equal(60, Application.TargetFrameRate);
            Assert.Equal(1, Prefs.GetInt(CrossPromoAds.DAILY_COUNTER_KEY));
            Assert.Equal(1, Prefs.GetInt(AdManager.CrossPromoDailyCounterKey(AdType.Interstitial)));
            Assert.True(manager.IsPlayingAd);
            Assert.Equal(0, carried);
            Frames(loop, 30);

            network.Carousel.Pages[0].CloseButton.OnPointerClick(new PointerEventData());
            Assert.Equal(1, carried);
            Assert.False(manager.IsPlayingAd);
            Frames(loop, 2);
            Assert.False(network.Carousel.gameObject.ActiveInHierarchy);
            Prefs.Save();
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
            Assert.Equal(1, carried);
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
            Assert.Empty(AdManager.Instance!.Networks);
            var log = File.ReadAllText(Path.Combine(dir, "mossbud.log"));
            Assert.Contains("an ad network could not be created: No object 'CrossPromoCarousel' in the canvas", log);
        }, loop => loop.World.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name != Mossbud.Scenes.GameScenes.Main) return;
            var carousel = scene.GetRootGameObjects().Select(r => GameUtils.DeepChild(r.transform, CrossPromoAds.panelName)).FirstOrDefault(t => t is not null);
            EngineObject.DestroyImmediate(carousel!.gameObject);
        });
    }
}
