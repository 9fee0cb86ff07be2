namespace Mossbud.Platform;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>The objects at the top of the scene, in order.</summary>
    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public int RootCount => roots.Count;

    public override string ToString() => $"Scene {Name}";
}

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every other scene (except objects kept across loads).</summary>
    Single = 0,
    /// <summary>Keep the loaded scenes.</summary>
    Additive = 1,
}

/// <summary>A scene load or unload under way; finishes in a later frame.</summary>
public sealed class SceneOperation : YieldInstruction
{
    internal SceneOperation(string name) => SceneName = name;

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f;

    /// <summary>Runs when the operation finishes.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }

    public override bool KeepWaiting => !IsDone;
}
