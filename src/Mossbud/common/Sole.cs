using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>
/// The one live owner of a kind in the current world (the profile, the audio manager, a game's
/// manager, a panel that stands alone): the component claims the place when it wakes and may give it
/// back when it goes; a destroyed owner reads as absent, and a new world starts with none.
/// </summary>
public static class Sole<T> where T : EngineObject
{
    static T? current;

    static Sole() => World.Created += _ => current = null;

    /// <summary>The owner, or null when none has claimed the place or it is destroyed.</summary>
    public static T? Instance => current.IsAlive() ? current : null;

    /// <summary>True when a live owner other than <paramref name="owner"/> holds the place.</summary>
    public static bool HeldByOther(T owner) => current.IsAlive() && !ReferenceEquals(current, owner);

    /// <summary>Makes <paramref name="owner"/> the one (the last to claim wins).</summary>
    public static void Claim(T owner) => current = owner;

    /// <summary>Empties the place if <paramref name="owner"/> holds it.</summary>
    public static void Release(T owner)
    {
        if (ReferenceEquals(current, owner)) current = null;
    }
}

/// <summary>
/// A plain service made on first use and dropped when a new world starts (the clock of the app, the
/// remote settings, the campaigns).
/// </summary>
public static class PerWorld<T> where T : class
{
    static T? current;

    static PerWorld() => World.Created += _ => current = null;

    /// <summary>The world's service, made by <paramref name="make"/> the first time it is asked for.</summary>
    public static T Get(Func<T> make) => current ??= make();

    /// <summary>Whether the service has been made in this world.</summary>
    public static bool Made => current is not null;
}
