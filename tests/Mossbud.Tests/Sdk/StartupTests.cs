using System.Text.Json;
using Mossbud.Platform;

namespace Mossbud.Tests.Sdk;

public class StartupTests
{
    [Fact]
    public void A_headless_run_writes_the_start_up_analytics_and_the_notification_schedule()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var o = HostOptions.Parse(new[] { "--headless", "--fixed-step", "--frames", "300", "--data-dir", dir, "--seed", "1" });
            var loop = GameBoot.CreateLoop(o);
            Assert.Equal(0, new HeadlessHost(loop).Run());
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsJournal.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Contains(lines, e => e.GetProperty("channel").GetString() == "analytics" && e.GetProperty("name").GetString() == "login");
            Assert.All(lines, e => Assert.True(e.TryGetProperty("time", out _) && e.TryGetProperty("params", out _)));
            Assert.Contains("500110", File.ReadAllText(Path.Combine(dir, DesktopNotificationService.FileName)));
            Assert.DoesNotContain(File.ReadAllLines(Path.Combine(dir, "mossbud.log")), l => l.Contains("Exception"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
