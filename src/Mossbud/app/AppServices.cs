using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>What the app's flow asks of the mini-games: open one by its scene, finish and close the running ones.</summary>
public interface IAppGames
{
    /// <summary>Opens the mini-game of that scene; false when none is installed for it.</summary>
    bool Open(string scene);
    /// <summary>Finalises and closes the running mini-games.</summary>
    void CloseAll();
}

/// <summary>No mini-game is installed: none opens, none runs.</summary>
public sealed class NoAppGames : IAppGames
{
    public static readonly NoAppGames Instance = new();
    public bool Open(string scene) => false;
    public void CloseAll() { }
}

/// <summary>
/// The app shell's seams: what it reaches through an interface rather than by a Part's own name.
/// Each starts as its default; <see cref="AppWiring.Connect"/> installs the real ones. Reset with
/// every new world.
/// </summary>
public static class AppServices
{
    static AppServices() => World.Created += _ => Reset();

    /// <summary>The platform's in-app review flow (the desktop has none: every request answers an error).</summary>
    public static IReviewFlow Review { get; set; } = new DesktopReviewFlow();

    /// <summary>The mini-games the flow opens and closes; the games install theirs as they land.</summary>
    public static IAppGames Games { get; set; } = NoAppGames.Instance;

    public static void Reset()
    {
        Review = new DesktopReviewFlow();
        Games = NoAppGames.Instance;
    }
}
