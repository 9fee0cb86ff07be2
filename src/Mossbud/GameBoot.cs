using System.Reflection;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;

namespace Mossbud;

/// <summary>Facts about this build of the game.</summary>
public static class GameInfo
{
    /// <summary>The version without build metadata, e.g. "3.7.0".</summary>
    public static string Version { get; } = ReadVersion();

    static string ReadVersion()
    {
        var v = typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}

/// <summary>Makes a running game: the world from the options, the scenes registered, the first scene loaded.</summary>
public static class GameBoot
{
    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = App.AppScenes.Loader;

    /// <summary>Adds the game's own options to the command line; runs before the arguments are parsed.</summary>
    public static void RegisterOptions()
    {
        SlimeStartup.RegisterOption();
        Ads.AdsDebugOption.Register();
    }

    public static GameLoop CreateLoop(HostOptions options, IEnumerable<ILogSink>? extraSinks = null, ITimeSource? timeSource = null)
    {
        GameScenes.RegisterAll();
        // A start slime that is not built in is refused before anything is made in the data folder.
        var startSlime = SlimeStartup.CheckOption(options, WorldSettings.DefaultStreamingAssetsDir);
        var loop = new GameLoop(options, GameInfo.Version, extraSinks, timeSource);
        SlimeStartup.RequestedSlime = startSlime;
        Ads.AdsDebugOption.Read(options);
        Kestovar.SDK.MainThreadDispatcher.Initialize();
        UseServedConfiguration();
        App.AppManager.PreSceneLoad();
        // The sound effects are made on worker threads while the first frames show the loader.
        if (options.Scene is null) App.SoundBank.Prepare();
        loop.World.Scenes.LoadScene(options.Scene ?? FirstScene);
        return loop;
    }

    /// <summary>The folder of the configuration the game ships with (docs/live-config.md).</summary>
    public static string ServedConfigDir => Path.Combine(AppContext.BaseDirectory, "Content", "Data");

    /// <summary>
    /// Serves the shipped configuration below the player's files and makes it readable before the
    /// first scene's components start, so values stored on the first run come from it.
    /// </summary>
    public static void UseServedConfiguration()
    {
        PlatformServices.ServedRemoteConfigFile = Path.Combine(ServedConfigDir, "served-remote-config.json");
        Profile.RemoteSettings.ServedFile = Path.Combine(ServedConfigDir, "served-remote-settings.json");
        Kestovar.SDK.FirebaseHelper.PrepareBeforeFirstScene();
    }
}
