using System.Numerics;
using System.Reflection;

namespace Mossbud.Platform;

public enum AnimatorParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>What a track of a state animates.</summary>
public enum AnimatedProperty { Position, Scale, Rotation, Color, Alpha, Active, MaterialFloat, MaterialColor }

/// <summary>One animated property of one object (a path below the animator, "" for itself) as curves over the state's time.</summary>
public sealed class AnimationTrack
{
    public string path = "";
    public AnimatedProperty property;
    /// <summary>The material property of <see cref="AnimatedProperty.MaterialFloat"/> and <see cref="AnimatedProperty.MaterialColor"/> tracks.</summary>
    public string propertyName = "";
    /// <summary>Per component: x, y (, z) for vectors; r, g, b, a for colours; one for the rest. A missing curve leaves that component alone.</summary>
    public AnimationCurve?[] curves = Array.Empty<AnimationCurve?>();
}

/// <summary>A call a state makes at a time: a named method on the animator's object, or a delegate.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public object? parameter;
    public Action? action;
}

/// <summary>A named state: a length in seconds, whether it loops, and its tracks and events.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public float duration = 1f;
    public bool loop;
    public float speed = 1f;
    /// <summary>Frames a second of the clip (a pose clip is sampled by frame).</summary>
    public float frameRate = 30f;
    public readonly List<AnimationTrack> tracks = new();
    public readonly List<AnimationEvent> events = new();

    static AnimationCurve Ramp(float from, float to, float duration, Func<float, float>? ease)
    {
        if (ease is null) return duration <= 0 ? AnimationCurve.Constant(0, 0, to) : AnimationCurve.EaseInOut(0, from, duration, to);
        var keys = new List<(float, float)>();
        const int n = 16;
        for (int i = 0; i <= n; i++) keys.Add((duration * i / n, from + (to - from) * ease(i / (float)n)));
        return AnimationCurve.Smooth(keys.ToArray());
    }

    AnimatorState Track(string path, AnimatedProperty prop, params AnimationCurve?[] curves)
    {
        tracks.Add(new AnimationTrack { path = path, property = prop, curves = curves });
        return this;
    }

    /// <summary>Moves the anchored position (or the local position) along curves.</summary>
    public AnimatorState Move(string path, AnimationCurve? x, AnimationCurve? y) => Track(path, AnimatedProperty.Position, x, y);

    public AnimatorState Move(string path, Vector2 from, Vector2 to, Func<float, float>? ease = null) =>
        Move(path, Ramp(from.X, to.X, duration, ease), Ramp(from.Y, to.Y, duration, ease));

    /// <summary>A uniform scale along a curve.</summary>
    public AnimatorState Scale(string path, AnimationCurve s) => Track(path, AnimatedProperty.Scale, s, s);

    public AnimatorState Scale(string path, float from, float to, Func<float, float>? ease = null) => Scale(path, Ramp(from, to, duration, ease));

    public AnimatorState Scale(string path, AnimationCurve? x, AnimationCurve? y) => Track(path, AnimatedProperty.Scale, x, y);

    /// <summary>Turns about z (degrees) along a curve.</summary>
    public AnimatorState Rotate(string path, AnimationCurve degrees) => Track(path, AnimatedProperty.Rotation, degrees);

    public AnimatorState Rotate(string path, float from, float to, Func<float, float>? ease = null) => Rotate(path, Ramp(from, to, duration, ease));

    public AnimatorState Tint(string path, Color from, Color to, Func<float, float>? ease = null) =>
        Track(path, AnimatedProperty.Color, Ramp(from.R, to.R, duration, ease), Ramp(from.G, to.G, duration, ease), Ramp(from.B, to.B, duration, ease), Ramp(from.A, to.A, duration, ease));

    /// <summary>The alpha of the object's canvas group (or of its graphic or sprite).</summary>
    public AnimatorState Alpha(string path, AnimationCurve a) => Track(path, AnimatedProperty.Alpha, a);

    public AnimatorState Alpha(string path, float from, float to, Func<float, float>? ease = null) => Alpha(path, Ramp(from, to, duration, ease));

    /// <summary>A float property of the object's renderer's own material along a curve.</summary>
    public AnimatorState Float(string path, string property, AnimationCurve curve)
    {
        tracks.Add(new AnimationTrack { path = path, property = AnimatedProperty.MaterialFloat, propertyName = property, curves = new AnimationCurve?[] { curve } });
        return this;
    }

    public AnimatorState Float(string path, string property, float from, float to, Func<float, float>? ease = null) =>
        Float(path, property, Ramp(from, to, duration, ease));

    /// <summary>A colour property of the object's renderer's own material.</summary>
    public AnimatorState MaterialTint(string path, string property, Color from, Color to, Func<float, float>? ease = null)
    {
        tracks.Add(new AnimationTrack
        {
            path = path, property = AnimatedProperty.MaterialColor, propertyName = property,
            curves = new AnimationCurve?[] { Ramp(from.R, to.R, duration, ease), Ramp(from.G, to.G, duration, ease), Ramp(from.B, to.B, duration, ease), Ramp(from.A, to.A, duration, ease) },
        });
        return this;
    }

    /// <summary>Keeps an object active or inactive while the state plays.</summary>
    public AnimatorState Active(string path, bool active) => Track(path, AnimatedProperty.Active, AnimationCurve.Constant(0, MathF.Max(duration, 0.0001f), active ? 1 : 0));

    /// <summary>Calls a method by name on the animator's object at <paramref name="time"/> seconds.</summary>
    public AnimatorState Event(float time, string functionName, object? parameter = null)
    {
        events.Add(new AnimationEvent { time = time, functionName = functionName, parameter = parameter });
        return this;
    }

    public AnimatorState Event(float time, Action action)
    {
        events.Add(new AnimationEvent { time = time, functionName = action.Method.Name, action = action });
        return this;
    }
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorCondition
{
    public string parameter = "";
    public ConditionMode mode;
    public float threshold;
}

/// <summary>A move from one state (or any state) to another when its conditions hold and, if set, after an exit time.</summary>
public sealed class AnimatorTransition
{
    public string from = "", to = "";
    /// <summary>Normalised time of the source state from which the transition may fire; null for none.</summary>
    public float? exitTime;
    /// <summary>Seconds of cross-fade.</summary>
    public float duration;
    /// <summary>From any state: whether it may restart the state it leads to while that state plays.</summary>
    public bool toSelf = true;
    public readonly List<AnimatorCondition> conditions = new();

    /// <summary>From any state: never while the target state is already playing.</summary>
    public AnimatorTransition NoSelf() { toSelf = false; return this; }

    public AnimatorTransition When(string trigger) { conditions.Add(new AnimatorCondition { parameter = trigger, mode = ConditionMode.If }); return this; }
    public AnimatorTransition WhenNot(string boolean) { conditions.Add(new AnimatorCondition { parameter = boolean, mode = ConditionMode.IfNot }); return this; }
    public AnimatorTransition WhenGreater(string p, float v) { conditions.Add(new AnimatorCondition { parameter = p, mode = ConditionMode.Greater, threshold = v }); return this; }
    public AnimatorTransition WhenLess(string p, float v) { conditions.Add(new AnimatorCondition { parameter = p, mode = ConditionMode.Less, threshold = v }); return this; }
    public AnimatorTransition WhenEquals(string p, float v) { conditions.Add(new AnimatorCondition { parameter = p, mode = ConditionMode.Equals, threshold = v }); return this; }
    public AnimatorTransition WhenNotEqual(string p, float v) { conditions.Add(new AnimatorCondition { parameter = p, mode = ConditionMode.NotEqual, threshold = v }); return this; }
}

/// <summary>A layer of states: one plays at a time; its values blend over lower layers by its weight.</summary>
public sealed class AnimatorLayer
{
    public string name = "Base Layer";
    public float defaultWeight = 1f;
    public string? defaultState;
    public readonly Dictionary<string, AnimatorState> states = new();
    public readonly List<AnimatorTransition> transitions = new();
}

/// <summary>
/// The states, transitions and parameters an <see cref="Animator"/> plays, defined in code:
/// <code>
/// new AnimatorController()
///     .Trigger("Show").Trigger("Hide")
///     .State("Hidden", 0f, s => s.Alpha("", 0, 0))
///     .State("Show", 0.3f, s => s.Scale("", 0.8f, 1f, Ease.OutBack).Alpha("", 0, 1))
///     .Transition("Any", "Show", t => t.When("Show"));
/// </code>
/// The first state of a layer is its default.
/// </summary>
public sealed class AnimatorController
{
    public readonly List<AnimatorLayer> layers = new() { new AnimatorLayer() };
    public readonly Dictionary<string, (AnimatorParameterType type, float value)> parameters = new();

    public const string AnyState = "Any";

    public AnimatorController Trigger(string name) { parameters[name] = (AnimatorParameterType.Trigger, 0); return this; }
    public AnimatorController Bool(string name, bool value = false) { parameters[name] = (AnimatorParameterType.Bool, value ? 1 : 0); return this; }
    public AnimatorController Int(string name, int value = 0) { parameters[name] = (AnimatorParameterType.Int, value); return this; }
    public AnimatorController Float(string name, float value = 0) { parameters[name] = (AnimatorParameterType.Float, value); return this; }

    /// <summary>Adds a layer; later states and transitions with its index go there.</summary>
    public AnimatorController Layer(string name, float weight = 1f) { layers.Add(new AnimatorLayer { name = name, defaultWeight = weight }); return this; }

    public AnimatorController State(string name, float duration, Action<AnimatorState>? build = null, bool loop = false, int layer = 0)
    {
        var s = new AnimatorState { name = name, duration = duration, loop = loop };
        build?.Invoke(s);
        var l = layers[layer];
        l.states[name] = s;
        l.defaultState ??= name;
        return this;
    }

    public AnimatorController Transition(string from, string to, Action<AnimatorTransition>? build = null, float duration = 0f, float? exitTime = null, int layer = 0)
    {
        var t = new AnimatorTransition { from = from, to = to, duration = duration, exitTime = exitTime };
        build?.Invoke(t);
        layers[layer].transitions.Add(t);
        return this;
    }

    /// <summary>Sets a layer's default state.</summary>
    public AnimatorController Default(string state, int layer = 0) { layers[layer].defaultState = state; return this; }
}

/// <summary>The playing state of a layer.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string name;
    public readonly float normalizedTime;
    public readonly float length;
    public readonly bool loop;
    public readonly float frameRate;

    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float frameRate = 30f)
    {
        this.name = name; this.normalizedTime = normalizedTime; this.length = length; this.loop = loop; this.frameRate = frameRate;
    }

    /// <summary>Whole frames of the clip (its length times its frame rate, truncated).</summary>
    public int FrameCount => (int)(length * frameRate);

    public bool IsName(string n) => name == n;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, states, transitions, layer
/// weights and playback speed; animation events call a method by name on the object's components.
/// Runs after the late callbacks, before the UI layout.
/// </summary>
public sealed class Animator : Component
{
    sealed class LayerState
    {
        public AnimatorState? current, previous;
        public float time, prevTime, fade, fadeDuration, weight = 1f;
    }

    public AnimatorController? controller;
    public float speed = 1f;
    /// <summary>Plays in real time (popups that animate while the game is paused).</summary>
    public bool unscaledTime;

    /// <summary>Raised with the function name of every animation event (after the method call).</summary>
    public event Action<string>? EventFired;

    Dictionary<string, float> values = new();
    Dictionary<string, Transform?> targets = new();
    LayerState[] layers = Array.Empty<LayerState>();
    AnimatorController? built;
    static readonly Dictionary<(Type, string), (MethodInfo?, int)> methodCache = new();

    public float GetFloat(string n) => values.TryGetValue(n, out var v) ? v : 0f;
    public int GetInteger(string n) => (int)GetFloat(n);
    public bool GetBool(string n) => GetFloat(n) != 0f;
    public void SetFloat(string n, float v) => values[n] = v;
    public void SetInteger(string n, int v) => values[n] = v;
    public void SetBool(string n, bool v) => values[n] = v ? 1 : 0;
    public void SetTrigger(string n) => values[n] = 1;
    public void ResetTrigger(string n) => values[n] = 0;

    public int layerCount => controller?.layers.Count ?? 0;

    /// <summary>The index of the layer of that name; -1 when there is none.</summary>
    public int GetLayerIndex(string layerName)
    {
        if (controller is null) return -1;
        for (int i = 0; i < controller.layers.Count; i++) if (controller.layers[i].name == layerName) return i;
        return -1;
    }
    public float GetLayerWeight(int layer) { Ensure(); return layer < layers.Length ? layers[layer].weight : 0f; }
    public void SetLayerWeight(int layer, float w) { Ensure(); if (layer < layers.Length) layers[layer].weight = Math.Clamp(w, 0f, 1f); }

    // A copy plays on its own: its own parameters, targets (found again below the copy) and layers.
    protected override void OnCloned(Component source)
    {
        recorded = new HashSet<AnimationTrack>();
        defaults = new List<(AnimationTrack, Transform, Vector4)>();
        values = new Dictionary<string, float>(values);
        targets = new Dictionary<string, Transform?>();
        layers = Array.Empty<LayerState>();
        built = null;
        EventFired = null;
        receivers = null;
        eventArgs = null;
    }

    static Animator() => World.Created += _ => { lock (methodCache) methodCache.Clear(); };

    protected override void OnEnable() => AnimatorSystem.Ensure(World.Current).animators.Add(this);
    protected override void OnDisable()
    {
        if (World.HasCurrent) World.Current.GetSystem<AnimatorSystem>()?.animators.Remove(this);
    }

    void Ensure()
    {
        if (controller is null || built == controller) return;
        built = controller;
        targets.Clear();
        foreach (var (k, p) in controller.parameters) if (!values.ContainsKey(k)) values[k] = p.value;
        layers = new LayerState[controller.layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            var l = controller.layers[i];
            layers[i] = new LayerState { weight = i == 0 ? 1f : l.defaultWeight };
            if (l.defaultState is not null) layers[i].current = l.states[l.defaultState];
        }
    }

    /// <summary>Jumps to a state now.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        Ensure();
        if (controller is null || layer >= layers.Length) return;
        if (!controller.layers[layer].states.TryGetValue(state, out var s)) { World.Current.Log.Warning($"Animator '{Name}' has no state '{state}'"); return; }
        var ls = layers[layer];
        ls.previous = null; ls.current = s; ls.time = normalizedTime * s.duration; ls.fade = 0;
        Sample(layer, ls, 0f, ls.time);
    }

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds, int layer = 0)
    {
        Ensure();
        if (controller is null || layer >= layers.Length || !controller.layers[layer].states.TryGetValue(state, out var s)) return;
        Enter(layers[layer], s, seconds);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        Ensure();
        if (layer >= layers.Length || layers[layer].current is not { } s) return default;
        float n = s.duration > 0 ? layers[layer].time / s.duration : 1f;
        return new AnimatorStateInfo(s.name, n, s.duration, s.loop, s.frameRate);
    }

    /// <summary>Whether the layer's current state has this name.</summary>
    public bool IsInState(string name, int layer = 0) => GetCurrentAnimatorStateInfo(layer).IsName(name);

    /// <summary>Steps the animator now by <paramref name="seconds"/> (0 applies the current pose at once).</summary>
    public void Advance(float seconds) => Tick(seconds, seconds);

    /// <summary>Whether the layer is cross-fading between two states.</summary>
    public bool IsInTransition(int layer = 0) { Ensure(); return layer < layers.Length && layers[layer].previous is not null; }

    internal void Tick(float scaledDt, float unscaledDt)
    {
        if (controller is null) return;
        Ensure();
        float dt = (unscaledTime ? unscaledDt : scaledDt) * speed;
        for (int i = 0; i < layers.Length; i++)
        {
            var ls = layers[i];
            if (ls.current is null) continue;
            CheckTransitions(i, ls);
            var s = ls.current;
            float before = ls.time;
            ls.time += dt * s.speed;
            if (ls.previous is not null)
            {
                ls.prevTime += dt * ls.previous.speed;
                ls.fade += dt;
                if (ls.fade >= ls.fadeDuration) ls.previous = null;
            }
            FireEvents(s, before, ls.time);
            if (s.loop && s.duration > 0 && ls.time >= s.duration) ls.time %= s.duration;
            if (!s.loop && ls.time > s.duration) ls.time = MathF.Max(s.duration, 0f);
            Sample(i, ls, before, ls.time);
            if (ls.current != s) continue; // an event changed the state
            CheckTransitions(i, ls);
        }
    }

    void CheckTransitions(int layer, LayerState ls)
    {
        var l = controller!.layers[layer];
        var s = ls.current!;
        float n = s.duration > 0 ? ls.time / s.duration : 1f;
        foreach (var t in l.transitions)
        {
            if (t.from != AnimatorController.AnyState && t.from != s.name) continue;
            if (t.from == AnimatorController.AnyState && t.to == s.name && (t.conditions.Count == 0 || !t.toSelf)) continue;
            if (t.exitTime is float et && n < et) continue;
            if (t.conditions.Count == 0 && t.exitTime is null) continue;
            if (!AllHold(t.conditions)) continue;
            foreach (var c in t.conditions)
                if (controller.parameters.TryGetValue(c.parameter, out var p) && p.type == AnimatorParameterType.Trigger) values[c.parameter] = 0;
            if (!l.states.TryGetValue(t.to, out var target)) { World.Current.Log.Warning($"Animator '{Name}': no state '{t.to}'"); continue; }
            Enter(ls, target, t.duration);
            return;
        }
    }

    bool AllHold(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions) if (!Holds(c)) return false;
        return true;
    }

    bool Holds(AnimatorCondition c)
    {
        var v = GetFloat(c.parameter);
        return c.mode switch
        {
            ConditionMode.If => v != 0,
            ConditionMode.IfNot => v == 0,
            ConditionMode.Greater => v > c.threshold,
            ConditionMode.Less => v < c.threshold,
            ConditionMode.Equals => v == c.threshold,
            ConditionMode.NotEqual => v != c.threshold,
            _ => false,
        };
    }

    void Enter(LayerState ls, AnimatorState target, float fade)
    {
        if (fade > 0 && ls.current is not null) { ls.previous = ls.current; ls.prevTime = ls.time; ls.fade = 0; ls.fadeDuration = fade; }
        else ls.previous = null;
        ls.current = target;
        ls.time = 0;
        foreach (var e in target.events) if (e.time <= 0f) Fire(e);
    }

    void FireEvents(AnimatorState s, float from, float to)
    {
        if (s.events.Count == 0 || to <= from) return;
        float d = s.duration;
        foreach (var e in s.events)
        {
            if (s.loop && d > 0)
            {
                // Every crossing of the event's time within this step (a long step can wrap more than once).
                float first = MathF.Floor(from / d) * d + e.time;
                for (float t = first; t <= to; t += d)
                    if (t > from) Fire(e);
            }
            else if (e.time > from && e.time <= to) Fire(e);
        }
    }

    void Fire(AnimationEvent e)
    {
        try
        {
            if (e.action is not null) e.action();
            else CallMethod(e.functionName, e.parameter);
            EventFired?.Invoke(e.functionName);
        }
        catch (Exception ex) { World.Current.Log.Exception(ex, this, "animation event " + e.functionName); }
    }

    // The receivers and the argument array of an event are reused: events fire every loop of a clip.
    // Each is taken while in use, so an event that fires another on this animator gets fresh ones.
    List<Component>? receivers;
    object?[]? eventArgs;

    void CallMethod(string name, object? parameter)
    {
        bool found = false;
        var list = receivers ?? new List<Component>();
        receivers = null;
        try
        {
            list.AddRange(gameObject.Components);
            foreach (var c in list)
            {
                if (c is Animator || !c.IsActiveAndEnabled) continue;
                var (m, arity) = FindMethod(c.GetType(), name, parameter);
                if (m is null) continue;
                found = true;
                if (arity == 0) { m.Invoke(c, null); continue; }
                var args = eventArgs ?? new object?[1];
                eventArgs = null;
                try
                {
                    args[0] = parameter;
                    m.Invoke(c, args);
                }
                finally
                {
                    args[0] = null;
                    eventArgs = args;
                }
            }
        }
        finally
        {
            list.Clear();
            receivers = list;
        }
        if (!found) World.Current.Log.Warning($"Animation event '{name}' on '{Name}' has no receiver");
    }

    static (MethodInfo? method, int arity) FindMethod(Type type, string name, object? parameter)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name), out var m)) return m;
            m = LookUpMethod(type, name, parameter);
            methodCache[(type, name)] = m;
            return m;
        }
    }

    // Apart from the cached path: the search's lambdas capture the name and the parameter, and C#
    // would make their closure on every call of a method that holds them, found in the cache or not.
    static (MethodInfo? method, int arity) LookUpMethod(Type type, string name, object? parameter)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        var found = type.GetMethods(flags).Where(x => x.Name == name && x.GetParameters().Length <= 1)
            .OrderByDescending(x => x.GetParameters().Length == (parameter is null ? 0 : 1)).FirstOrDefault();
        return (found, found?.GetParameters().Length ?? 0);
    }

    Transform? Target(string path)
    {
        if (targets.TryGetValue(path, out var t) && (t is null || !t.gameObject.IsDestroyed)) return t;
        t = path.Length == 0 ? transform : transform.Find(path);
        targets[path] = t;
        return t;
    }

    void Sample(int layer, LayerState ls, float before, float time)
    {
        var s = ls.current!;
        float w = layer == 0 ? 1f : ls.weight;
        if (w <= 0f) return;
        float blend = ls.previous is not null && ls.fadeDuration > 0 ? Math.Clamp(ls.fade / ls.fadeDuration, 0f, 1f) : 1f;
        foreach (var track in s.tracks) Apply(track, time, w, ls.previous is null ? null : FindTrack(ls.previous, track), ls.prevTime, blend);
        _ = before;
    }

    static AnimationTrack? FindTrack(AnimatorState s, AnimationTrack like)
    {
        foreach (var t in s.tracks) if (t.path == like.path && t.property == like.property && t.propertyName == like.propertyName) return t;
        return null;
    }

    // ---- the values the tracks found before they first wrote, for WriteDefaultValues ----

    HashSet<AnimationTrack> recorded = new();
    List<(AnimationTrack track, Transform target, Vector4 value)> defaults = new();

    void RecordDefault(AnimationTrack track, Transform target)
    {
        if (!recorded.Add(track)) return;
        defaults.Add((track, target, Read(track, target)));
    }

    /// <summary>Puts back every value the animator's tracks have changed, as they were before its first write.</summary>
    public void WriteDefaultValues()
    {
        for (int i = defaults.Count - 1; i >= 0; i--)
        {
            var (track, target, v) = defaults[i];
            if (!target.gameObject.IsDestroyed) Write(track, target, v);
        }
    }

    static Material? OwnMaterial(Transform t) => t.gameObject.GetComponent<Renderer>()?.Material;

    static Vector4 Read(AnimationTrack track, Transform t)
    {
        switch (track.property)
        {
            case AnimatedProperty.Position:
                if (t is RectTransform rt) return new Vector4(rt.AnchoredPosition, 0, 0);
                return new Vector4(t.LocalPosition, 0);
            case AnimatedProperty.Scale: return new Vector4(t.LocalScale, 0);
            case AnimatedProperty.Rotation: return new Vector4(t.LocalEulerAngles.Z, 0, 0, 0);
            case AnimatedProperty.Active: return new Vector4(t.gameObject.ActiveSelf ? 1 : 0, 0, 0, 0);
            case AnimatedProperty.MaterialFloat: return new Vector4(OwnMaterial(t)?.GetFloat(track.propertyName) ?? 0f, 0, 0, 0);
            case AnimatedProperty.MaterialColor: return OwnMaterial(t)?.GetColor(track.propertyName).ToVector4() ?? Vector4.One;
            default:
            {
                var c = ColorOf(t);
                return track.property == AnimatedProperty.Alpha ? new Vector4(t.gameObject.GetComponent<CanvasGroup>()?.alpha ?? c.A, 0, 0, 0) : c.ToVector4();
            }
        }
    }

    static Color ColorOf(Transform t) =>
        t.gameObject.GetComponent<Graphic>()?.color ?? t.gameObject.GetComponent<SpriteRenderer>()?.Color ?? OwnMaterial(t)?.Color ?? Color.White;

    static void Write(AnimationTrack track, Transform t, Vector4 v)
    {
        switch (track.property)
        {
            case AnimatedProperty.Position:
                if (t is RectTransform rt) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                else t.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.Scale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.Rotation: { var e = t.LocalEulerAngles; t.LocalEulerAngles = new Vector3(e.X, e.Y, v.X); break; }
            case AnimatedProperty.Active: t.gameObject.SetActive(v.X > 0.5f); break;
            case AnimatedProperty.MaterialFloat: OwnMaterial(t)?.SetFloat(track.propertyName, v.X); break;
            case AnimatedProperty.MaterialColor: OwnMaterial(t)?.SetColor(track.propertyName, new Color(v.X, v.Y, v.Z, v.W)); break;
            case AnimatedProperty.Color: SetColor(t, new Color(v.X, v.Y, v.Z, v.W)); break;
            case AnimatedProperty.Alpha:
                if (t.gameObject.GetComponent<CanvasGroup>() is { } cg) cg.alpha = v.X;
                else { var c = ColorOf(t); SetColor(t, new Color(c.R, c.G, c.B, v.X)); }
                break;
        }
    }

    static void SetColor(Transform t, Color c)
    {
        if (t.gameObject.GetComponent<Graphic>() is { } g) g.color = c;
        else if (t.gameObject.GetComponent<SpriteRenderer>() is { } sr) sr.Color = c;
        else if (OwnMaterial(t) is { } m) m.Color = c;
    }

    static float Eval(AnimationTrack t, int i, float time, float current) =>
        i < t.curves.Length && t.curves[i] is { } c ? c.Evaluate(time) : current;

    void Apply(AnimationTrack track, float time, float weight, AnimationTrack? from, float fromTime, float blend)
    {
        var target = Target(track.path);
        if (target is null) return;
        RecordDefault(track, target);
        float Value(int i, float current)
        {
            var v = Eval(track, i, time, current);
            if (from is not null && blend < 1f) v = Mathf.LerpUnclamped(Eval(from, i, fromTime, current), v, blend);
            return weight >= 1f ? v : Mathf.LerpUnclamped(current, v, weight);
        }
        switch (track.property)
        {
            case AnimatedProperty.Position:
                if (target is RectTransform rt) { var p = rt.AnchoredPosition; rt.AnchoredPosition = new Vector2(Value(0, p.X), Value(1, p.Y)); }
                else { var p = target.LocalPosition; target.LocalPosition = new Vector3(Value(0, p.X), Value(1, p.Y), Value(2, p.Z)); }
                break;
            case AnimatedProperty.Scale:
            {
                var sc = target.LocalScale;
                target.LocalScale = new Vector3(Value(0, sc.X), Value(1, sc.Y), Value(2, sc.Z));
                break;
            }
            case AnimatedProperty.Rotation:
            {
                var e = target.LocalEulerAngles;
                var z = e.Z > 180 ? e.Z - 360 : e.Z;
                target.LocalEulerAngles = new Vector3(e.X, e.Y, Value(0, z));
                break;
            }
            case AnimatedProperty.Color:
                if (target.gameObject.GetComponent<Graphic>() is { } g)
                    g.color = new Color(Value(0, g.color.R), Value(1, g.color.G), Value(2, g.color.B), Value(3, g.color.A));
                else if (target.gameObject.GetComponent<SpriteRenderer>() is { } sc)
                    sc.Color = new Color(Value(0, sc.Color.R), Value(1, sc.Color.G), Value(2, sc.Color.B), Value(3, sc.Color.A));
                else if (OwnMaterial(target) is { } mc)
                {
                    var c = mc.Color;
                    mc.Color = new Color(Value(0, c.R), Value(1, c.G), Value(2, c.B), Value(3, c.A));
                }
                break;
            case AnimatedProperty.Alpha:
                if (target.gameObject.GetComponent<CanvasGroup>() is { } cg) cg.alpha = Value(0, cg.alpha);
                else if (target.gameObject.GetComponent<Graphic>() is { } gr) gr.alpha = Value(0, gr.alpha);
                else if (target.gameObject.GetComponent<SpriteRenderer>() is { } sr) { var c = sr.Color; sr.Color = new Color(c.R, c.G, c.B, Value(0, c.A)); }
                else if (OwnMaterial(target) is { } ma) { var c = ma.Color; ma.Color = new Color(c.R, c.G, c.B, Value(0, c.A)); }
                break;
            case AnimatedProperty.MaterialFloat:
                if (OwnMaterial(target) is { } mf) mf.SetFloat(track.propertyName, Value(0, mf.GetFloat(track.propertyName)));
                break;
            case AnimatedProperty.MaterialColor:
                if (OwnMaterial(target) is { } mm)
                {
                    var c = mm.GetColor(track.propertyName);
                    mm.SetColor(track.propertyName, new Color(Value(0, c.R), Value(1, c.G), Value(2, c.B), Value(3, c.A)));
                }
                break;
            case AnimatedProperty.Active:
            {
                bool on = Eval(track, 0, time, target.gameObject.ActiveSelf ? 1 : 0) > 0.5f;
                if (target != transform && target.gameObject.ActiveSelf != on) target.gameObject.SetActive(on);
                break;
            }
        }
    }
}

/// <summary>Steps every enabled animator once per frame, after the late callbacks and before the UI layout.</summary>
sealed class AnimatorSystem : IWorldSystem
{
    public readonly List<Animator> animators = new();
    public FramePhase Phase => FramePhase.LateUpdate;
    public int Order => 300;

    public static AnimatorSystem Ensure(World w)
    {
        var s = w.GetSystem<AnimatorSystem>();
        if (s is null) { s = new AnimatorSystem(); w.AddSystem(s); }
        return s;
    }

    public void Run(World world)
    {
        float dt = world.Clock.DeltaTime, udt = world.Clock.UnscaledDeltaTime;
        // A copy, since a tick may add or remove animators; kept between frames so it costs nothing.
        ticking.Clear();
        ticking.AddRange(animators);
        foreach (var a in ticking)
        {
            try { a.Tick(dt, udt); }
            catch (Exception ex) { world.Log.Exception(ex, a, "animator"); }
        }
        ticking.Clear();
    }

    readonly List<Animator> ticking = new();
}
