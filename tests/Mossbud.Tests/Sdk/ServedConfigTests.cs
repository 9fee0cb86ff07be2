/*
 * Tests the layering of configuration: served values at the bottom, the player's file above them,
 * and a stored copy from the last run as a fallback. Some tests use the file service directly and
 * call its steps by hand, while others boot the main scene and read the results through game code.
 * Files have to be written before the service or the scene starts, because the values are needed
 * from the first frame on.
 */
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Scenes;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Sdk;

/// <summary>The configuration the game ships with, under the player's own files and ready before the first scene.</summary>
public class ServedConfigTests
{
    /// <summary>
    /// Creates the folder first, since WriteAllText fails when it is missing, and returns the path
    /// for the service's constructor.
    /// </summary>
    static string Write(string dir, string name, string json)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// At first a comes from the served file, b = 3 overrides the served 2, and c exists in the
    /// player's file alone. After the rewrite a is 0, b returns to the served 2 and c is gone, so a
    /// fetch rebuilds the layers from the files and does not add to the old result.
    /// </summary>
    [Fact]
    public void The_players_file_lies_over_the_served_values_key_by_key_at_once_and_at_each_fetch()
    {
        using var h = new GameHarness();
        var served = Write(Path.Combine(h.DataDir, "shipped"), "served.json", """{ "a": 1, "b": 2 }""");
        var player = Write(h.DataDir, "remote-config.json", """{ "b": 3, "c": "x" }""");
        var s = new FileRemoteConfigService(player, null, h.World.Log, servedPath: served);
        s.ActivateNow();
        Assert.Equal(new[] { "1", "3", "x" }, new[] { s.GetValue("a"), s.GetValue("b"), s.GetValue("c") });

        File.WriteAllText(player, """{ "a": 0 }""");
        s.FetchAsync(TimeSpan.Zero);
        // The service finishes a fetch when its time advances; without this tick there would be
        // nothing new to activate.
        s.Tick(1);
        s.ActivateAsync();
        Assert.Equal(new[] { "0", "2" }, new[] { s.GetValue("a"), s.GetValue("b") });
        Assert.Throws<KeyNotFoundException>(() => s.GetValue("c"));
    }

    /// <summary>
    /// null means that no served file is written. Absent and malformed files lead to the same
    /// logged error, and neither may stop the layer above.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    public void A_missing_or_broken_served_file_is_logged_and_the_players_values_still_serve(string? servedContent)
    {
        using var h = new GameHarness();
        var served = Path.Combine(h.DataDir, "shipped", "served.json");
        if (servedContent is not null) Write(Path.GetDirectoryName(served)!, "served.json", servedContent);
        var player = Write(h.DataDir, "remote-config.json", """{ "k": 5 }""");
        var s = new FileRemoteConfigService(player, null, h.World.Log, servedPath: served);
        s.ActivateNow();
        Assert.Equal("5", s.GetValue("k"));
        Assert.Contains(h.Errors, e => e.Contains("Served configuration served.json could not be read"));
    }

    /// <summary>
    /// Unlike a missing file, an unreadable one does not replace the stored values: k stays 7.
    /// </summary>
    [Fact]
    public void A_broken_players_file_at_start_keeps_the_configuration_stored_by_the_last_run()
    {
        using var h = new GameHarness();
        var active = Write(h.DataDir, "remote-config.active.json", """{ "k": "7" }""");
        var player = Write(h.DataDir, "remote-config.json", "[1]");
        var s = new FileRemoteConfigService(player, active, h.World.Log);
        s.ActivateNow();
        Assert.Equal("7", s.GetValue("k"));
        Assert.Contains(h.Errors, e => e.Contains("remote-config.json could not be read"));
    }

    /// <summary>A fresh folder's first run of the main scene with the shipped configuration and the player's file.</summary>
    static GameHarness FirstRun(string? playerConfig, string? playerSettings = null)
    {
        // Created first because it supplies the data folder for the files. The caller takes
        // ownership and disposes it.
        var h = new GameHarness();
        if (playerConfig is not null) Write(h.DataDir, FileRemoteConfigService.FileName, playerConfig);
        if (playerSettings is not null) Write(h.DataDir, RemoteSettings.FileName, playerSettings);
        GameScenes.RegisterAll();
        MainThreadDispatcher.Initialize();
        // Must precede the scene load, as the first scene already reads and stores configured
        // values.
        GameBoot.UseServedConfiguration();
        h.World.Scenes.LoadScene(GameScenes.Main);
        h.StepUntil(() => AppManager.Ready, 900);
        return h;
    }

    /// <summary>
    /// Without a player's file the served mode 1 applies; 0 and 2 show that the player's value
    /// replaces it.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("""{ "LevelMode": 0 }""", 0)]
    [InlineData("""{ "LevelMode": 2 }""", 2)]
    public void The_first_run_stores_the_level_mode_the_configuration_serves(string? player, int stored)
    {
        using var h = FirstRun(player);
        // The unusual default -9 separates a missing entry from a stored 0.
        Assert.Equal(stored, Prefs.GetInt("LevelMode", -9));
        Assert.Equal(stored, LevelPanel.GetLevelMode());
        Assert.DoesNotContain(h.Errors, e => e.Contains("Served"));
    }

    [Fact]
    public void The_first_run_knows_the_served_adult_age_and_the_player_can_switch_a_feature_off()
    {
        // The two files are separate layers: SheepMode goes through the remote configuration,
        // EnergyActive through the settings.
        using var h = FirstRun("""{ "SheepMode": 0 }""", """{ "EnergyActive": 0 }""");
        Assert.Equal(18, GatePanel.GetSeniorAge());
        // The default 5 differs from the configured 0, so the result must come from the file. In
        // the same way DailyMissionsMode gives 1, not its default 0, although the player's file
        // does not name it.
        Assert.Equal(0, FirebaseHelper.GetInt("SheepMode", 5));
        Assert.Equal(1, FirebaseHelper.GetInt("DailyMissionsMode", 0));
        Assert.Equal(Economics.Mode.Inactive, Economics.EnergyMode);
        Assert.Equal(TimeSpan.FromMinutes(3), Economics.EnergyRefillTimespan);
    }

    /// <summary>
    /// A day has 86400 seconds, so 86401 is just past the upper end and 0 just below the lower one;
    /// both become one second. 600 is inside and gives ten minutes.
    /// </summary>
    [Theory]
    [InlineData("""{ "EnergyRefillSeconds": 0 }""", 1)]
    [InlineData("""{ "EnergyRefillSeconds": 86401 }""", 1)]
    [InlineData("""{ "EnergyRefillSeconds": 600 }""", 600)]
    public void A_refill_interval_outside_a_second_to_a_day_falls_back_to_a_second(string settings, int seconds)
    {
        using var h = new GameHarness();
        Write(h.DataDir, RemoteSettings.FileName, settings);
        Assert.Equal(TimeSpan.FromSeconds(seconds), Economics.EnergyRefillTimespan);
    }
}
