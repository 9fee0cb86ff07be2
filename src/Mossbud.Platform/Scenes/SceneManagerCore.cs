namespace Mossbud.Platform;

/// <summary>
/// Scenes are named builders in code. A load asked for in one frame completes at the start of a later
/// frame: the builder creates the objects with their fields, then every component wakes, then the
/// loaded event names the scene.
/// </summary>
public sealed class SceneManagerCore
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    [ProcessWide("scenes are registered by code, once")]
    static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    readonly World world;
    readonly List<Scene> loaded = new();
    readonly List<(string name, LoadSceneMode mode, SceneOperation op, int frame)> pendingLoads = new();
    readonly List<(Scene scene, SceneOperation op, int frame)> pendingUnloads = new();
    readonly Scene persistent = new(PersistentSceneName) { IsLoaded = true };
    readonly Scene loose = new("Untitled") { IsLoaded = true };
    Scene? building;
    Scene? active;

    internal SceneManagerCore(World world) => this.world = world;

    /// <summary>Raised after a scene has loaded and its components woke.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene has been unloaded.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Registers (or replaces) the builder of a scene name. Builders are shared by every world.</summary>
    public static void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    public static IEnumerable<string> RegisteredNames => builders.Keys;

    public IReadOnlyList<Scene> LoadedScenes
    {
        get
        {
            var list = new List<Scene>(loaded.Count + 2);
            list.AddRange(loaded);
            if (loose.roots.Count > 0) list.Add(loose);
            if (persistent.roots.Count > 0) list.Add(persistent);
            return list;
        }
    }

    public Scene ActiveScene => active ?? loose;

    public void SetActiveScene(Scene scene) { if (scene.IsLoaded) active = scene; }

    internal Scene SceneForNewObjects => building ?? active ?? loose;

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    /// <summary>Starts loading a scene; it completes at the start of the next frame (the second, when asked for before the first).</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        var op = new SceneOperation(name);
        pendingLoads.Add((name, mode, op, world.Clock.FrameCount));
        return op;
    }

    /// <summary>Loads a scene now (used at start-up and by tests).</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.TryGetValue(name, out var builder)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        return Build(name, builder, mode);
    }

    /// <summary>Starts unloading a scene; its objects are destroyed at the end of this frame.</summary>
    public SceneOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null) { world.Log.Warning($"Unload of scene '{name}' that is not loaded"); return null; }
        var op = new SceneOperation(name);
        pendingUnloads.Add((scene, op, world.Clock.FrameCount));
        return op;
    }

    readonly List<(string name, LoadSceneMode mode, SceneOperation op, int frame)> readyLoads = new();

    /// <summary>
    /// Builds the loads asked for in an earlier frame. A load asked for before the first frame waits
    /// for the second, so the first frame shows the scene that asked (a loading screen) at once.
    /// </summary>
    internal void CompletePending()
    {
        if (pendingLoads.Count == 0) return;
        var frame = world.Clock.FrameCount;
        readyLoads.Clear();
        for (int i = 0; i < pendingLoads.Count; i++)
        {
            var p = pendingLoads[i];
            if (p.frame < frame && (p.frame > 0 || frame > 1)) { readyLoads.Add(p); pendingLoads.RemoveAt(i--); }
        }
        foreach (var (name, mode, op, _) in readyLoads)
        {
            try { Build(name, builders[name], mode); }
            catch (Exception ex) { world.Log.Exception(ex, null, $"loading scene {name}"); }
            op.Finish();
        }
    }

    internal void CompletePendingUnloads()
    {
        if (pendingUnloads.Count == 0) return;
        var batch = pendingUnloads.ToArray();
        pendingUnloads.Clear();
        foreach (var (scene, op, _) in batch)
        {
            Unload(scene);
            op.Finish();
        }
    }

    Scene Build(string name, Action<Scene> builder, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray()) Unload(s);
        var scene = new Scene(name);
        var previous = building;
        building = scene;
        loaded.Add(scene);
        scene.IsLoaded = true;
        try
        {
            using (world.DeferCallbacks())
                builder(scene);
        }
        finally
        {
            building = previous;
        }
        if (active is null || mode == LoadSceneMode.Single) active = scene;
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        foreach (var root in scene.roots.ToArray()) world.DestroyNow(root);
        scene.roots.Clear();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene) active = loaded.FirstOrDefault();
        SceneUnloaded?.Invoke(scene);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.scene == persistent) return;
        root.scene?.roots.Remove(root);
        World.SetSceneRecursive(root, persistent);
        persistent.roots.Add(root);
    }
}

/// <summary>Static access to the current world's scenes.</summary>
public static class SceneManager
{
    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        World.Current.Scenes.LoadSceneAsync(name, mode);

    public static SceneOperation? UnloadSceneAsync(string name) => World.Current.Scenes.UnloadSceneAsync(name);

    public static Scene? GetSceneByName(string name) => World.Current.Scenes.GetSceneByName(name);

    public static Scene GetActiveScene() => World.Current.Scenes.ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => World.Current.Scenes.LoadedScenes;

    public static void Register(string name, Action<Scene> builder) => SceneManagerCore.Register(name, builder);
}
