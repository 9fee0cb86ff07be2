using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>
/// The owner a call expects to find (the profile that pays coins, the economy that pays credits):
/// the owner, or null with one error in the log a world for each kind that is missing, so that a
/// payment made while its owner is absent is never lost without a word.
/// </summary>
public static class Owner
{
    static readonly HashSet<Type> told = new();

    static Owner() => World.Created += _ => told.Clear();

    /// <summary><paramref name="owner"/>; when it is null (or destroyed), an error naming the owner and <paramref name="call"/>, once a world.</summary>
    public static T? Expect<T>(T? owner, string call) where T : EngineObject
    {
        if (owner.IsAlive()) return owner;
        if (told.Add(typeof(T))) Log.Error($"No {typeof(T).Name} in the scene: {call} does nothing");
        return null;
    }
}
