/*
 * Runs the ads inside whole scenes instead of an AdWorld. One test loads the main scene in a
 * harness, and the other drives the headless game loop through two minutes of fixed steps. In
 * both, the game's own start-up must initialise the manager without the test calling Init,
 * requested flows must end through their completion, and no ad fault may reach the log.
 */
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Ads;

public class AdSceneTests
{
    [Fact]
    public void The_main_scene_has_the_ad_manager_and_the_service_client_starts_on_it()
    {
        using var h = new GameHarness();
        GameScenes.RegisterAll();
        MainThreadDispatcher.Initialize();
        h.World.Scenes.LoadScene(GameScenes.Main);
        h.Step();
        var manager = AdManager.Instance;
        Assert.NotNull(manager);
        Assert.Equal("AdManager", manager!.gameObject.Name);
        Assert.Same(manager, SdkHost.Current.RoutineHost);
        // The start-up needs game time to pass, so the configuration and the manager are checked
        // only after two seconds of steps.
        h.StepSeconds(2);
        Assert.True(FirebaseHelper.IsRemoteConfigReady);
        // The start-up initialises the ads once the gate no longer holds them back (the gate
        // stand-in never does); every request still completes at once.
        Assert.True(manager.IsInitialized);
        var ran = false;
        manager.TryShowAd(AdFlow.EnergyDrink, () => ran = true);
        Assert.True(ran);
        Assert.DoesNotContain(h.Errors, e => e.Contains("Ad") || e.Contains("GDPR") || e.Contains("Exception"));
    }

    [Fact]
    public void Two_minutes_offline_run_without_a_fault_and_without_a_banner()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The gate counts as passed once the configuration says so, so the ads initialise during the run.
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, FileRemoteConfigService.FileName), "{\"ShowGatePanel\":0}");
            // The 7200 fixed steps come to about 120 seconds, 60 a second. The clock check below
            // accepts 119, which leaves room for rounding in the summed time.
            var o = HostOptions.Parse(new[] { "--headless", "--fixed-step", "--frames", "7200", "--data-dir", dir, "--seed", "1" });
            var loop = GameBoot.CreateLoop(o);
            var initialised = false;
            try
            {
                Assert.False(loop.World.App.InternetReachable);
                while (!loop.ShouldStop)
                {
                    loop.RunFrame(0f, null);
                    // The manager may not exist in the first frames, so a null instance counts as
                    // not initialised, and the flag stays set once it has been true.
                    initialised |= AdManager.Instance?.IsInitialized == true;
                    Assert.Equal(0, AdManager.BannerHeightTop);
                    Assert.Equal(0, AdManager.BannerHeightBottom);
                }
                Assert.True(loop.World.Clock.Time >= 119f);
                Assert.True(initialised);
                var ran = 0;
                foreach (var flow in Enum.GetValues<AdFlow>()) AdManager.Instance!.TryShowAd(flow, () => ran++);
                Assert.Equal(47, ran);
            }
            finally { loop.Dispose(); }
            // The log is read only after the loop is disposed, and the folder goes last, even when
            // an assertion fails.
            var log = File.ReadAllLines(Path.Combine(dir, "mossbud.log"));
            Assert.DoesNotContain(log, l => l.Contains("Exception") || (l.Contains("ERROR") && (l.Contains("Ad") || l.Contains("GDPR"))));
            Assert.Contains(log, l => l.Contains("Initializing ads, is mature: False"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
