using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Mossbud.Platform;
using Mossbud.Scenes.Demo;

namespace Mossbud.Tests.Scenes.Demo;

public class PrefsSoakTests
{
    /// <summary>Starts the game on its own, headless, writing preferences every frame.</summary>
    static Process StartSoak(string dataDir)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { typeof(GameBoot).Assembly.Location, "--headless", "--scene", PrefsSoakScene.Name, "--data-dir", dataDir, "--seed", "1" })
            start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [Theory]
    [InlineData(150)]
    [InlineData(1100)]
    [InlineData(1730)]
    public void A_game_killed_while_it_writes_preferences_leaves_a_whole_file_at_most_a_second_old(int killAfterMs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        var prefs = Path.Combine(dir, PreferenceStore.FileName);
        using var game = StartSoak(dir);
        try
        {
            // Wait for the first write, then let it run on a while before the kill (SIGKILL: no quit path runs).
            var wait = Stopwatch.StartNew();
            while (!File.Exists(prefs) && wait.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited) Thread.Sleep(10);
            Assert.True(File.Exists(prefs), "the game never wrote its preferences");
            Thread.Sleep(killAfterMs);
            // The kill takes effect somewhere between these two moments (later on a busy machine).
            var killing = DateTime.UtcNow;
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            var dead = DateTime.UtcNow;

            using var doc = JsonDocument.Parse(File.ReadAllText(prefs));   // whole: it parses
            var root = doc.RootElement;
            var ticks = long.Parse(root.GetProperty(PrefsSoakScene.UtcTicksKey).GetProperty("s").GetString()!, CultureInfo.InvariantCulture);
            var written = new DateTime(ticks, DateTimeKind.Utc);
            // The coalesced save writes once a second; a frame and the kill itself come on top.
            Assert.InRange(written, killing - TimeSpan.FromSeconds(1.5), dead);
            Assert.True(root.GetProperty(PrefsSoakScene.FrameKey).GetProperty("i").GetInt32() > 0);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
