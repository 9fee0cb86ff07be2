/*
 * Runs the start-up path from outside, once as a complete headless game and otherwise as scenes in
 * a harness. The headless test judges the run by the files it leaves behind, while the scene tests
 * look at which objects started the configuration client and the tracker. That duty belongs to the
 * SDK objects when no app host is installed, and to the app root in the main scene.
 */
using System.Text.Json;
using Kestovar.SDK;
using Kestovar.SDK.Tracking;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Sdk;

public class StartupTests
{
    [Fact]
    public void A_headless_run_writes_the_start_up_analytics_and_the_notification_schedule()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The fixed step and seed make the 300 frames repeatable without depending on real
            // time.
            var o = HostOptions.Parse(new[] { "--headless", "--fixed-step", "--frames", "300", "--data-dir", dir, "--seed", "1" });
            var loop = GameBoot.CreateLoop(o);
            Assert.Equal(0, new HeadlessHost(loop).Run());
            // The journal holds one JSON object per line, so each line is parsed separately.
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsJournal.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Contains(lines, e => e.GetProperty("channel").GetString() == "analytics" && e.GetProperty("name").GetString() == "login");
            Assert.All(lines, e => Assert.True(e.TryGetProperty("time", out _) && e.TryGetProperty("params", out _)));
            // 500110 is the last of the eleven default ids; finding it shows that the whole list
            // was written, without any explicit pause in the test.
            Assert.Contains("500110", File.ReadAllText(Path.Combine(dir, DesktopNotificationService.FileName)));
            Assert.DoesNotContain(File.ReadAllLines(Path.Combine(dir, "mossbud.log")), l => l.Contains("Exception"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// With a host installed the SDK objects leave the start to it. The fake host starts nothing,
    /// so both flags stay false, while the notification helper exists either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sdk_objects_start_the_client_and_the_tracker_unless_an_app_host_is_installed(bool appHost)
    {
        using var h = new GameHarness();
        // Set before the scene is built, so the SDK objects already see the host when they start.
        if (appHost) SdkHost.Current = new FakeSdkHost();
        MainThreadDispatcher.Initialize();
        h.Scene("sdk-only", _ => SdkObjects.Build());
        h.StepSeconds(2);
        Assert.Equal(!appHost, FirebaseHelper.IsRemoteConfigReady);
        Assert.Equal(!appHost, TrackingManager.Instance!.IsInitialized);
        Assert.NotNull(NotifHelper.Instance);
    }

    /// <summary>
    /// The counterpart to the fake host: here the installed host is the game's own, and it does
    /// start both services.
    /// </summary>
    [Fact]
    public void In_the_main_scene_the_app_root_is_the_sdk_host_and_starts_the_client_and_the_tracker()
    {
        using var h = new GameHarness();
        GameScenes.RegisterAll();
        MainThreadDispatcher.Initialize();
        h.World.Scenes.LoadScene(GameScenes.Main);
        h.StepSeconds(2);
        Assert.IsType<Mossbud.App.AppSdkHost>(SdkHost.Current);
        Assert.True(FirebaseHelper.IsRemoteConfigReady);
        Assert.True(TrackingManager.Instance!.IsInitialized);
    }
}
