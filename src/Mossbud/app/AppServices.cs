using Mossbud.Platform;

namespace Mossbud.App;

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

    public static void Reset() => Review = new DesktopReviewFlow();
}
