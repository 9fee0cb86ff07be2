using System.Collections;

namespace Mossbud.Platform;

/// <summary>
/// Behaviour attached to an object. The world calls <see cref="Awake"/> once when the object is first
/// active, <see cref="OnEnable"/>/<see cref="OnDisable"/> exactly when the component becomes active and
/// enabled or stops being so, <see cref="Start"/> once before its first <see cref="Update"/>, and
/// <see cref="OnDestroy"/> when it is removed (only if it woke).
/// </summary>
public abstract class Component : EngineObject
{
    bool enabled = true;
    internal bool awoken;
    internal bool enabledState;
    internal bool started;
    internal bool queuedForStart;
    internal int updateSlot = -1;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;

    public override string Name { get => gameObject.Name; set => gameObject.Name = value; }
    public string Tag { get => gameObject.Tag; set => gameObject.Tag = value; }

    /// <summary>Enabled components get their per-frame callbacks while their object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!destroyed) World.Current.RefreshComponent(this);
        }
    }

    /// <summary>True while the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledState;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Called on a clone right after its fields were copied from <paramref name="source"/>, before it wakes.</summary>
    protected virtual void OnCloned(Component source) { }

    // The world calls the callbacks through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnCloned(Component source) => OnCloned(source);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a routine owned by this component. Its first step runs before this call returns.
    /// Routines stop when the object is deactivated or destroyed.
    /// </summary>
    public Routine? StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time (at least a
    /// frame later), as a routine of this component that waits and then calls it: same order among
    /// routines, stopped with this component's routines. Nothing is allocated for it once it has been
    /// used a few times.
    /// </summary>
    public void StartDelayed(Action action, float seconds) => World.Current.Routines.StartDelayed(this, action, seconds);

    /// <summary>
    /// Starts a routine that nobody stops or waits on by its handle (it stops with this component's
    /// routines like any other). Its routine object is reused, so a body kept for reuse (a pooled
    /// flight, say) starts without allocating.
    /// </summary>
    public void StartReusableRoutine(IEnumerator routine) => World.Current.Routines.StartReusable(this, routine);

    public void StopCoroutine(Routine? routine) => World.Current.Routines.Stop(routine);

    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetEngineState()
    {
        awoken = enabledState = started = queuedForStart = false;
        updateSlot = -1;
        destroyed = destroyPending = false;
    }
}
