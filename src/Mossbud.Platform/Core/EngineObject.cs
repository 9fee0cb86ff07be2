namespace Mossbud.Platform;

/// <summary>Base of everything that lives in the world and can be destroyed: objects and components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>The object's name; for a component, its object's name.</summary>
    public abstract string Name { get; set; }

    /// <summary>True once the object has been removed from the world.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True when the object is destroyed or will be at the end of this frame.</summary>
    public bool IsDestroyedOrPending => destroyed || destroyPending;

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.DestroyNow(obj);
    }

    /// <summary>Deep-clones an object (or a component's object) with its components.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var go = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only objects and components can be cloned", nameof(original)),
        };
        var clone = World.Current.CloneObject(go, parent, worldPositionStays);
        if (original is GameObject) return (T)(EngineObject)clone;
        var index = go.components.IndexOf((Component)(EngineObject)original);
        return (T)(EngineObject)clone.components[index];
    }

    /// <summary>Keeps a root object alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        World.Current.Scenes.MoveToPersistent(go.transform.Root.gameObject);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Null-or-destroyed tests, the way game code asks whether a reference is still usable.</summary>
public static class EngineObjectExtensions
{
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.destroyed;
    public static bool IsNullOrDestroyed(this EngineObject? obj) => obj is null || obj.destroyed;
}
