/*
 * Starts the whole app on damaged local data and checks that the loader still reaches its end. The
 * helpers first write a bad slime file or a bad remote value into a data folder; the test then
 * runs the loader scene twice on that folder, each time in a new harness. A separate test calls
 * AppManager.StartupStep directly to pin down how a failing step is logged and replaced.
 */
using Mossbud.App;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;
using Kestovar.SDK;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

/// <summary>Nothing the data folder or the configuration holds stops the start: a failing step is logged and falls back.</summary>
public class StartupGuardTests
{
    /// <summary>Slime files named like the pet's base (the first run's "glossy", the later default) whose texture is a 2048 by 1 strip.</summary>
    static void StripTextureOnThePetBase(string dataDir)
    {
        // SlimeStorage needs a running world, so a short-lived harness on the same folder provides
        // one and is gone before the real starts.
        using var _ = new GameHarness(dataDir: dataDir);
        var data = SlimeStorage.GetSlimeData("galaxy_night");
        var strip = new Texture2D(2048, 1);
        // Marks the material as using its own embedded picture, so the strip's PNG bytes are what
        // gets loaded.
        data.slimeMat1!.mainTx = SlimeStorage.USER_TEXTURE;
        data.slimeMat1.userTexturePng = ImageCodec.EncodePng(strip);
        var slimes = Path.Combine(dataDir, "Slimes");
        Directory.CreateDirectory(slimes);
        foreach (var name in new[] { "glossy", MossbudManager.DefaultProto })
            File.WriteAllBytes(Path.Combine(slimes, name + ".slm"), SlimeStorage.ToFileBytes(data));
    }

    /// <summary>
    /// The json argument is inserted as raw JSON, so the caller decides whether it is a number such
    /// as 1e30 or a quoted string.
    /// </summary>
    static void RemoteValue(string dataDir, string key, string json)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, FileRemoteConfigService.FileName), "{\"" + key + "\":" + json + "}");
    }

    /// <summary>
    /// Each remote case is a key, a space and the raw JSON value. JSON has no literal for infinity
    /// or NaN, so those two are passed as quoted strings.
    /// </summary>
    public static TheoryData<string> BadInputs => new() { "strip texture", "AdDelaySeconds \"Infinity\"", "AdDelaySeconds \"NaN\"", "AdDelaySeconds 1e30", "AdDelaySeconds -1e30" };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void A_bad_pet_slime_or_remote_number_still_finishes_the_loader_on_the_first_and_the_second_start(string input)
    {
        // A fresh folder per case keeps cases apart; it is shared by both starts and deleted at
        // the end, even on failure.
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (input == "strip texture") StripTextureOnThePetBase(dir);
            else RemoteValue(dir, "AdDelaySeconds", input.Split(' ')[1]);
            // The second start runs on whatever the first one saved, so a bad value that was
            // merely survived once and then stored would show up here.
            for (int start = 0; start < 2; start++)
            {
                using var h = new GameHarness(fps: 30, dataDir: dir);
                GameScenes.RegisterAll();
                MainThreadDispatcher.Initialize();
                h.World.Scenes.LoadScene(GameScenes.Loader);
                // At 30 frames a second, 30 * 20 is 600 frames, or 20 simulated seconds.
                h.StepUntil(() => Loader.LastState == Loader.State.DONE, 30 * 20);
                Assert.True(AppManager.Ready, $"start {start + 1} of '{input}' never became ready");
                Assert.Equal(Loader.State.DONE, Loader.LastState);
                Assert.Contains(h.LogSink.Lines, l => l.message.Contains("Loader done", StringComparison.Ordinal));
                if (input == "strip texture")
                {
                    // refused like any bad texture: the default slime stands in
                    Assert.Equal(Slimer.DEFAULT_SLIME_NAME, Slimer.Instance!.slimeName);
                    Assert.Contains(h.LogSink.Lines, l => l.message.Contains("not square", StringComparison.Ordinal));
                }
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_throwing_step_logs_one_line_naming_it_runs_its_fallback_and_the_next_step_runs()
    {
        using var h = new GameHarness();
        bool fellBack = false, next = false;
        // The result is false although the fallback succeeded: it reports whether the step itself
        // worked.
        Assert.False(AppManager.StartupStep("sample step", () => throw new InvalidOperationException("broken value"), () => fellBack = true));
        // A fallback that throws as well must not escape, or the third step would never be
        // reached.
        Assert.False(AppManager.StartupStep("second step", () => throw new InvalidOperationException("first"), () => throw new InvalidOperationException("second")));
        Assert.True(AppManager.StartupStep("third step", () => next = true));
        Assert.True(fellBack && next);
        // Filtering by the quoted name proves that the failure gives exactly one error line, and
        // that this line also carries the exception's message.
        var line = Assert.Single(h.Errors, e => e.Contains("\"sample step\"", StringComparison.Ordinal));
        Assert.Contains("broken value", line);
    }
}
