using System.Collections.Concurrent;
using System.Reflection;

namespace Mossbud.Platform;

/// <summary>
/// The running game world: the objects of every loaded scene, the per-frame callbacks, routines,
/// time, input, preferences and the other engine services. One world is current at a time
/// (<see cref="Current"/>); tests make a fresh one per test.
/// </summary>
public sealed partial class World : IDisposable
{
    static World? current;

    /// <summary>The world that engine calls act on.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running");

    /// <summary>True when a world exists.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>Raised when a new world becomes current, so static caches of earlier worlds can be dropped.</summary>
    [field: ProcessWide("the resets of every static register here once, when their type is first used")]
    public static event Action<World>? Created;

    public GameClock Clock { get; }
    public InputSystem Input { get; }
    public PreferenceStore Prefs { get; }
    public ResourceRegistry Resources { get; } = new();
    public SceneManagerCore Scenes { get; }
    public RoutineScheduler Routines { get; }
    public GameRandom.Generator Random { get; }
    /// <summary>The seed of <see cref="Random"/> (the command line's, or the start time's).</summary>
    public int Seed { get; }
    /// <summary>The named sequences of <see cref="GameRandom.Stream"/>.</summary>
    internal Dictionary<string, GameRandom.Generator> RandomStreams { get; } = new();
    public AppInfo App { get; }
    public ScreenInfo Screen { get; }
    public FrameRenderer Renderer { get; } = new();
    public Logger Log { get; }
    public CrashReporter Crash { get; }

    /// <summary>The frame-time report, when one was asked for (null otherwise).</summary>
    public FrameTimings? Timings { get; set; }

    /// <summary>Engine systems that run at fixed points of the frame (layout, animation, audio...).</summary>
    readonly List<IWorldSystem> systems = new();

    readonly List<Component?> updateList = new();
    int updateHoles;
    readonly List<Component> startQueue = new();
    readonly List<Component> deferred = new();
    readonly HashSet<Component> deferredSet = new();
    int deferDepth;
    readonly List<EngineObject> pendingDestroy = new();
    readonly List<(EngineObject obj, float at)> timedDestroy = new();
    bool paused;

    public bool IsPaused => paused;
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    public World(WorldSettings settings)
    {
        Log = new Logger(settings.LogSinks);
        Directory.CreateDirectory(settings.DataDir);
        var leftovers = AtomicFile.RemoveLeftovers(settings.DataDir);
        if (leftovers > 0) Log.Info("Removed " + leftovers + " temporary files of interrupted writes");
        Crash = new CrashReporter(settings.DataDir);
        Log.ExceptionLogged += (ex, text) => Crash.RecordException(ex, text);
        Clock = new GameClock(settings.TimeSource ?? new SystemTimeSource(), settings.LocalZone);
        Input = new InputSystem();
        App = new AppInfo(settings);
        Screen = new ScreenInfo(settings.ScreenWidth, settings.ScreenHeight);
        Seed = settings.Seed ?? Environment.TickCount;
        Random = new GameRandom.Generator(Seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManagerCore(this);
        current = this;
        Prefs = new PreferenceStore(Path.Combine(settings.DataDir, PreferenceStore.FileName), Log);
        Prefs.Load();
        Created?.Invoke(this);
    }

    /// <summary>Adds an engine system; systems run in the order of their <see cref="IWorldSystem.Order"/>.</summary>
    public void AddSystem(IWorldSystem system)
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    // ------------------------------------------------------------------ frame

    /// <summary>
    /// Runs one frame: time and input, finished scene loads, start callbacks, per-frame callbacks,
    /// routines, late callbacks, the systems, drawing (when a device is given), then the end of frame:
    /// end-of-frame routines, destruction and the coalesced preference save.
    /// </summary>
    public void Step(float unscaledDelta, double realtimeSinceStartup, IGraphicsDevice? device = null)
    {
        current = this;
        var timings = Timings is { Enabled: true } t ? t : null;
        timings?.Mark(null);
        Clock.BeginFrame(unscaledDelta, realtimeSinceStartup);
        Input.BeginFrame(Clock.UnscaledDeltaTime);
        RunSystems(FramePhase.EarlyUpdate);
        Scenes.CompletePending();
        RunStarts();
        RunUpdates(late: false);
        Routines.Step(endOfFrame: false);
        RunUpdates(late: true);
        RunSystems(FramePhase.LateUpdate);
        if (device is not null)
        {
            Renderer.Render(device, timings);
            // One texture sent ahead a frame: a big one costs the frame that sends it, so one at a time.
            if (texturesAhead.TryPop(out var ahead)) device.Prepare(ahead);
        }
        Routines.Step(endOfFrame: true);
        EndOfFrame();
        timings?.Mark(FrameSection.Update);
    }

    void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s.Phase != phase) continue;
            try { s.Run(this); }
            catch (Exception ex) { Log.Exception(ex, s); }
        }
    }

    void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            using var batch = new ListCopy<Component>(startQueue);
            startQueue.Clear();
            foreach (var c in batch)
            {
                c.queuedForStart = false;
                if (c.destroyed || c.started || !c.enabledState) continue;
                c.started = true;
                Invoke(c, static x => x.CallStart(), "Start");
            }
        }
    }

    void RunUpdates(bool late)
    {
        int count = updateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updateList[i];
            if (c is null || !c.enabledState || !c.started) continue;
            try
            {
                if (late) c.CallLateUpdate(); else c.CallUpdate();
            }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    void EndOfFrame()
    {
        if (timedDestroy.Count > 0)
        {
            for (int i = timedDestroy.Count - 1; i >= 0; i--)
                if (Clock.Time >= timedDestroy[i].at)
                {
                    var o = timedDestroy[i].obj;
                    timedDestroy.RemoveAt(i);
                    if (!o.destroyed) pendingDestroy.Add(o);
                }
        }
        while (pendingDestroy.Count > 0)
        {
            using var batch = new ListCopy<EngineObject>(pendingDestroy);
            pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        if (updateHoles > 64 && updateHoles > updateList.Count / 4) CompactUpdateList();
        Scenes.CompletePendingUnloads();
        Prefs.Tick(Clock.RealtimeSinceStartup);
    }

    void CompactUpdateList()
    {
        int w = 0;
        for (int r = 0; r < updateList.Count; r++)
        {
            var c = updateList[r];
            if (c is null) continue;
            c.updateSlot = w;
            updateList[w++] = c;
        }
        updateList.RemoveRange(w, updateList.Count - w);
        updateHoles = 0;
    }

    // ------------------------------------------------------------------ pause and quit

    /// <summary>Sends the pause (or resume) callback to every awake component, then flushes preferences on pause.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        foreach (var c in AllAwakeComponents())
            Invoke(c, x => x.CallOnApplicationPause(value), "OnApplicationPause");
        if (value) Prefs.Flush();
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The quit path: the pause callbacks, the quit callbacks, and a preference flush.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        SetPaused(true);
        foreach (var c in AllAwakeComponents())
            Invoke(c, static x => x.CallOnApplicationQuit(), "OnApplicationQuit");
        Prefs.Flush();
        Log.Flush();
    }

    List<Component> AllAwakeComponents()
    {
        var list = new List<Component>();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.roots.ToArray())
                Collect(root.transform, list);
        return list;

        static void Collect(Transform t, List<Component> list)
        {
            if (!t.gameObject.activeInHierarchy) return;
            foreach (var c in t.gameObject.components) if (c.awoken && !c.destroyed) list.Add(c);
            foreach (var ch in t.children.ToArray()) Collect(ch, list);
        }
    }

    // ------------------------------------------------------------------ activation and callbacks

    /// <summary>Holds back wake and enable callbacks until the returned scope ends (scene building, cloning).</summary>
    public DeferScope DeferCallbacks()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    public readonly struct DeferScope : IDisposable
    {
        readonly World world;
        internal DeferScope(World w) => world = w;
        public void Dispose() => world.EndDefer();
    }

    void EndDefer()
    {
        if (--deferDepth > 0) return;
        while (deferred.Count > 0)
        {
            var batch = deferred.ToArray();
            deferred.Clear();
            deferredSet.Clear();
            foreach (var c in batch) RefreshComponent(c);
        }
    }

    internal void RegisterObject(GameObject go, Transform? parent)
    {
        if (parent is not null)
        {
            go.transform.SetParentRaw(parent);
            go.scene = parent.gameObject.scene;
            go.activeInHierarchy = parent.gameObject.activeInHierarchy && go.activeSelf;
        }
        else
        {
            var scene = Scenes.SceneForNewObjects;
            go.scene = scene;
            scene.roots.Add(go);
            go.activeInHierarchy = go.activeSelf;
        }
    }

    internal Component AddComponent(GameObject go, Component c)
    {
        if (go.destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{go.Name}'");
        c.gameObject = go;
        go.components.Add(c);
        RefreshComponent(c);
        return c;
    }

    /// <summary>Brings a component's callbacks in line with its object's state.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c.destroyed) return;
        if (deferDepth > 0)
        {
            if (deferredSet.Add(c)) deferred.Add(c);
            return;
        }
        var go = c.gameObject;
        bool active = go.activeInHierarchy && !go.destroyed;
        if (active && !c.awoken)
        {
            c.awoken = true;
            Invoke(c, static x => x.CallAwake(), "Awake");
            if (c.destroyed) return;
            active = go.activeInHierarchy && !go.destroyed;
        }
        bool shouldEnable = active && c.awoken && c.Enabled;
        if (shouldEnable && !c.enabledState)
        {
            c.enabledState = true;
            AddToUpdates(c);
            if (!c.started && !c.queuedForStart) { c.queuedForStart = true; startQueue.Add(c); }
            Invoke(c, static x => x.CallOnEnable(), "OnEnable");
        }
        else if (!shouldEnable && c.enabledState)
        {
            c.enabledState = false;
            RemoveFromUpdates(c);
            Invoke(c, static x => x.CallOnDisable(), "OnDisable");
        }
        if (!active) Routines.StopAll(c);
    }

    void AddToUpdates(Component c)
    {
        if (c.updateSlot >= 0) return;
        c.updateSlot = updateList.Count;
        updateList.Add(c);
    }

    void RemoveFromUpdates(Component c)
    {
        if (c.updateSlot < 0) return;
        updateList[c.updateSlot] = null;
        c.updateSlot = -1;
        updateHoles++;
    }

    internal void RefreshActivation(GameObject go)
    {
        bool parentActive = go.transform.parent?.gameObject.activeInHierarchy ?? true;
        Propagate(go, parentActive);
    }

    void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf && !go.destroyed;
        if (now != go.activeInHierarchy)
        {
            go.activeInHierarchy = now;
            using var components = new ListCopy<Component>(go.components);
            foreach (var c in components) RefreshComponent(c);
        }
        // Callbacks may have changed things: recompute from the live state for each child.
        using var children = new ListCopy<Transform>(go.transform.children);
        foreach (var ch in children)
            if (ch.parent == go.transform) Propagate(ch.gameObject, go.activeInHierarchy);
    }

    internal void Reparent(Transform t, Transform? newParent, bool worldPositionStays)
    {
        if (t.parent == newParent) return;
        if (newParent is not null && newParent.IsChildOf(t))
            throw new InvalidOperationException($"Cannot parent '{t.Name}' below its own descendant '{newParent.Name}'");
        var pos = t.Position;
        var rot = t.Rotation;
        var lossy = t.LossyScale;
        var go = t.gameObject;
        if (t.parent is null) go.scene?.roots.Remove(go);
        t.SetParentRaw(newParent);
        if (newParent is null)
        {
            go.scene ??= Scenes.SceneForNewObjects;
            go.scene.roots.Add(go);
        }
        else SetSceneRecursive(go, newParent.gameObject.scene);
        if (worldPositionStays)
        {
            t.Position = pos;
            t.Rotation = rot;
            var ps = newParent?.LossyScale ?? System.Numerics.Vector3.One;
            t.LocalScale = new(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
        }
        RefreshActivation(go);

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, scene);
    }

    void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception ex) { Log.Exception(ex, c, what); }
    }

    // ------------------------------------------------------------------ destruction

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) { timedDestroy.Add((obj, Clock.Time + delay)); return; }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        pendingDestroy.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Component c: DestroyComponent(c, detach: true); break;
            case Texture tex: tex.Release(); break;
            default: obj.destroyed = true; break;
        }
    }

    void DestroyObject(GameObject go)
    {
        var nodes = new List<GameObject>();
        CollectSubtree(go, nodes);
        // First every enabled component is disabled (and its routines stopped) ...
        foreach (var n in nodes)
        {
            n.destroyPending = true;
            n.activeInHierarchy = false;
            foreach (var c in n.components.ToArray()) RefreshComponent(c);
        }
        // ... then the destroy callbacks run, deepest objects last.
        foreach (var n in nodes)
        {
            foreach (var c in n.components.ToArray()) DestroyComponent(c, detach: false);
            n.destroyed = true;
        }
        var t = go.transform;
        if (t.parent is null) go.scene?.roots.Remove(go);
        else t.SetParentRaw(null);
    }

    static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform.children) CollectSubtree(c.gameObject, into);
    }

    void DestroyComponent(Component c, bool detach)
    {
        if (c.destroyed) return;
        if (c.enabledState)
        {
            c.enabledState = false;
            RemoveFromUpdates(c);
            Invoke(c, static x => x.CallOnDisable(), "OnDisable");
        }
        RemoveFromUpdates(c);
        Routines.StopAll(c);
        c.destroyed = true;
        if (c.awoken) Invoke(c, static x => x.CallOnDestroy(), "OnDestroy");
        if (detach) c.gameObject.components.Remove(c);
    }

    readonly System.Collections.Concurrent.ConcurrentStack<Texture> texturesAhead = new();

    /// <summary>
    /// Sends the texture to the GPU ahead of its first draw, in a later frame (one a frame, after
    /// drawing); any thread may ask. A screen about to open so draws its first frame without uploads.
    /// The texture asked for last goes first: it is the art of the screen the player is nearest to
    /// (the sheep that just came), which must not wait behind a long list asked for earlier (every
    /// game of the games menu).
    /// </summary>
    public void UploadAhead(Texture texture) => texturesAhead.Push(texture);

    // ------------------------------------------------------------------ cloning

    internal GameObject CloneObject(GameObject template, Transform? parent, bool worldPositionStays)
    {
        using (DeferCallbacks())
        {
            var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Component source, Component clone)>();
            var root = CloneNode(template, parent, map, pairs);
            root.Name = template.Name + "(Clone)";
            if (parent is not null && worldPositionStays)
            {
                root.transform.Position = template.transform.Position;
                root.transform.Rotation = template.transform.Rotation;
            }
            foreach (var (source, clone) in pairs) RemapFields(clone, map);
            foreach (var (source, clone) in pairs)
            {
                try { clone.CallOnCloned(source); }
                catch (Exception ex) { Log.Exception(ex, clone, "OnCloned"); }
            }
            foreach (var (_, clone) in pairs)
            {
                clone.gameObject.components.Add(clone);
                RefreshComponent(clone);
            }
            return root;
        }
    }

    GameObject CloneNode(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        // The children as they are before the copy joins a parent: a copy made under its own
        // template is not copied again.
        var children = src.transform.children.ToArray();
        var t = (Transform)Activator.CreateInstance(src.transform.GetType())!;
        t.CopyFrom(src.transform);
        var go = new GameObject(src.Name, t, parent) { Tag = src.Tag, Layer = src.Layer };
        go.activeSelf = src.activeSelf;
        go.activeInHierarchy = (parent?.gameObject.activeInHierarchy ?? true) && go.activeSelf;
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var clone = c.CloneShallow();
            clone.ResetEngineState();
            clone.gameObject = go;
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in children)
            CloneNode(child.gameObject, go.transform, map, pairs);
        return go;
    }

    [ProcessWide("a cache of the reflection over types, the same for every world")]
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    [ProcessWide("a cache of the reflection over types, the same for every world")]
    static readonly ConcurrentDictionary<Type, Func<object, Dictionary<EngineObject, EngineObject>, object>> collectionCopiers = new();

    /// <summary>
    /// The fields a clone rewrites: references to engine objects, arrays and the standard collections,
    /// <c>readonly</c> or not (a <c>readonly</c> list is as much the component's own state as any other).
    /// </summary>
    static FieldInfo[] CloneableFields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                var ft = f.FieldType;
                if (typeof(EngineObject).IsAssignableFrom(ft) || ft.IsArray || CopierFor(ft) is not null)
                    list.Add(f);
            }
        return list.ToArray();
    });

    /// <summary>A copy of a collection of one of the standard kinds, its engine objects remapped; null for other types.</summary>
    static Func<object, Dictionary<EngineObject, EngineObject>, object>? CopierFor(Type type)
    {
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        string? method = def == typeof(List<>) ? nameof(CopyList)
            : def == typeof(HashSet<>) ? nameof(CopySet)
            : def == typeof(Queue<>) ? nameof(CopyQueue)
            : def == typeof(Stack<>) ? nameof(CopyStack)
            : def == typeof(Dictionary<,>) ? nameof(CopyDictionary)
            : null;
        if (method is null) return null;
        return collectionCopiers.GetOrAdd(type, static (t, name) =>
        {
            var m = typeof(World).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(t.GetGenericArguments());
            return m.CreateDelegate<Func<object, Dictionary<EngineObject, EngineObject>, object>>();
        }, method);
    }

    static T Remap<T>(T item, Dictionary<EngineObject, EngineObject> map) =>
        item is EngineObject e && map.TryGetValue(e, out var m) ? (T)(object)m : item;

    static object CopyList<T>(object value, Dictionary<EngineObject, EngineObject> map)
    {
        var src = (List<T>)value;
        var copy = new List<T>(Math.Max(src.Capacity, src.Count));
        foreach (var item in src) copy.Add(Remap(item, map));
        return copy;
    }

    static object CopySet<T>(object value, Dictionary<EngineObject, EngineObject> map)
    {
        var src = (HashSet<T>)value;
        var copy = new HashSet<T>(src.Comparer);
        foreach (var item in src) copy.Add(Remap(item, map));
        return copy;
    }

    static object CopyQueue<T>(object value, Dictionary<EngineObject, EngineObject> map)
    {
        var src = (Queue<T>)value;
        var copy = new Queue<T>(src.Count);
        foreach (var item in src) copy.Enqueue(Remap(item, map));
        return copy;
    }

    static object CopyStack<T>(object value, Dictionary<EngineObject, EngineObject> map)
    {
        var items = ((Stack<T>)value).ToArray();
        var copy = new Stack<T>(items.Length);
        for (int i = items.Length - 1; i >= 0; i--) copy.Push(Remap(items[i], map));
        return copy;
    }

    static object CopyDictionary<TKey, TValue>(object value, Dictionary<EngineObject, EngineObject> map) where TKey : notnull
    {
        var src = (Dictionary<TKey, TValue>)value;
        var copy = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
        foreach (var (k, v) in src) copy[Remap(k, map)] = Remap(v, map);
        return copy;
    }

    /// <summary>
    /// Points references into the cloned subtree at the clones, and gives the clone its own copies of
    /// arrays and collections so clones never share mutable collections with their template.
    /// </summary>
    static void RemapFields(Component clone, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in CloneableFields(clone.GetType()))
        {
            var value = f.GetValue(clone);
            switch (value)
            {
                case null: break;
                case EngineObject eo:
                    if (map.TryGetValue(eo, out var mapped)) f.SetValue(clone, mapped);
                    break;
                case Array arr:
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    f.SetValue(clone, copy);
                    break;
                default:
                    // The field's value may be of a type derived from the declared one: copy by the value's type.
                    if (CopierFor(value.GetType()) is { } copier) f.SetValue(clone, copier(value, map));
                    break;
            }
        }
    }

    // ------------------------------------------------------------------ teardown

    public void Dispose()
    {
        try { Prefs.Dispose(); } catch (Exception ex) { Log.Exception(ex); }
        Log.Flush();
        Log.Dispose();
        Crash.Dispose();
        if (current == this) current = null;
    }
}

/// <summary>Where in the frame an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>After time and input, before the scene loads finish and the start callbacks.</summary>
    EarlyUpdate,
    /// <summary>After the late callbacks, before drawing.</summary>
    LateUpdate,
}

/// <summary>An engine service that runs once per frame (UI layout, animators, audio...).</summary>
public interface IWorldSystem
{
    FramePhase Phase { get; }
    int Order { get; }
    void Run(World world);
}
