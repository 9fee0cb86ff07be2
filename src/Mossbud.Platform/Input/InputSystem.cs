using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// Fingers, keys and the accelerometer. The host fills <see cref="Raw"/> before each frame; the
/// frame turns it into fingers (the left button is finger 0; the second simulated finger, id 1,
/// mirrors the pointer about the screen centre) and raises the global finger events.
/// </summary>
public sealed class InputSystem
{
    public const int MouseFinger = 0;
    public const int SecondFinger = 1;

    readonly List<Finger> fingers = new();
    readonly List<Finger> raising = new();
    readonly HashSet<KeyCode> held = new();
    readonly HashSet<KeyCode> lastHeld = new();
    Vector2 screenCenter = new(540, 960);
    float shakeTimer;

    /// <summary>The input the host reported for the coming frame.</summary>
    public RawInput Raw { get; } = new();

    /// <summary>Current fingers, including those lifted this frame (dropped at the next frame).</summary>
    public List<Finger> Fingers => fingers;

    /// <summary>Answers whether a screen point lies over an input-taking UI element (set by the UI layer).</summary>
    public Func<Vector2, bool>? IsOverUi { get; set; }

    public event Action<Finger>? FingerDown;
    /// <summary>Every frame for every pressed finger, after <see cref="FingerDown"/>.</summary>
    public event Action<Finger>? FingerUpdate;
    public event Action<Finger>? FingerUp;

    /// <summary>Subscribes a dragged thing's three handlers: a finger down, its every frame, and up.</summary>
    public void AddFingerHandlers(Action<Finger> down, Action<Finger> update, Action<Finger> up)
    {
        FingerDown += down;
        FingerUpdate += update;
        FingerUp += up;
    }

    /// <summary>Unsubscribes the three handlers given to <see cref="AddFingerHandlers"/>.</summary>
    public void RemoveFingerHandlers(Action<Finger> down, Action<Finger> update, Action<Finger> up)
    {
        FingerDown -= down;
        FingerUpdate -= update;
        FingerUp -= up;
    }

    /// <summary>
    /// A swipe: a finger lifted at least <see cref="SwipeMinDistance"/> logical pixels from where it
    /// went down, within <see cref="SwipeMaxSeconds"/>; the argument is that screen delta (y up).
    /// </summary>
    public event Action<Vector2>? Swiped;
    public float SwipeMinDistance { get; set; } = 50f;
    public float SwipeMaxSeconds { get; set; } = 1f;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 Wheel { get; private set; }
    public IReadOnlyList<char> TypedText => Raw.Typed;

    /// <summary>Device acceleration in g; a phone held upright at rest reads (0, -1, 0).</summary>
    public Vector3 Acceleration { get; set; } = new(0, -1, 0);

    /// <summary>Key that shakes the simulated phone.</summary>
    public KeyCode ShakeKey { get; set; } = KeyCode.S;

    public bool GetKey(KeyCode k) => held.Contains(k);
    public bool GetKeyDown(KeyCode k) => held.Contains(k) && !lastHeld.Contains(k);
    public bool GetKeyUp(KeyCode k) => !held.Contains(k) && lastHeld.Contains(k);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(KeyCode.Escape);

    public void SetScreenSize(int w, int h) => screenCenter = new Vector2(w * 0.5f, h * 0.5f);

    /// <summary>Gives the simulated phone a jolt lasting a few frames.</summary>
    public void Shake(float seconds = 0.25f) => shakeTimer = seconds;

    public Finger? GetFinger(int index)
    {
        foreach (var f in fingers) if (f.Index == index) return f;
        return null;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        // Keys.
        lastHeld.Clear();
        lastHeld.UnionWith(held);
        held.Clear();
        held.UnionWith(Raw.KeysHeld);
        PointerPosition = Raw.PointerPosition;
        Wheel = Raw.Wheel;

        // Accelerometer: a shake alternates strong jolts for a short while.
        if (GetKeyDown(ShakeKey)) Shake();
        if (shakeTimer > 0f)
        {
            shakeTimer -= unscaledDelta;
            var sign = (World.Current.Clock.FrameCount & 1) == 0 ? 1f : -1f;
            Acceleration = new Vector3(3f * sign, -1f, 0.5f * sign);
        }
        else Acceleration = new Vector3(0, -1, 0);

        // Fingers lifted last frame are dropped.
        fingers.RemoveAll(static f => !f.Set);
        foreach (var f in fingers) f.LastSet = f.Set;

        var p = Raw.PointerPosition;
        UpdateFinger(MouseFinger, Raw.PrimaryDown || Raw.SecondaryDown, p, unscaledDelta);
        UpdateFinger(SecondFinger, Raw.SecondaryDown, 2f * screenCenter - p, unscaledDelta);

        raising.Clear();
        raising.AddRange(fingers);
        foreach (var f in raising)
        {
            if (f.Down) Raise(FingerDown, f);
            if (f.Set) Raise(FingerUpdate, f);
            if (f.Up)
            {
                Raise(FingerUp, f);
                var delta = f.ScreenPosition - f.StartScreenPosition;
                if (Swiped is { } swiped && f.Age <= SwipeMaxSeconds && delta.Length() >= SwipeMinDistance) RaiseSwipe(swiped, delta);
            }
        }
    }

    void UpdateFinger(int index, bool pressed, Vector2 pos, float dt)
    {
        var f = GetFinger(index);
        if (f is null)
        {
            if (!pressed) return;
            f = new Finger(index, pos) { Set = true, LastSet = false };
            f.StartedOverGui = IsOverUi?.Invoke(pos) ?? false;
            f.RecordHistory();
            fingers.Add(f);
            return;
        }
        f.LastScreenPosition = f.ScreenPosition;
        f.ScreenPosition = pos;
        f.TotalMovement += Vector2.Distance(f.LastScreenPosition, pos);
        f.Age += dt;
        f.Set = pressed;
        f.RecordHistory();
    }

    static void RaiseSwipe(Action<Vector2> e, Vector2 delta)
    {
        foreach (var d in e.GetInvocationList())
        {
            try { ((Action<Vector2>)d)(delta); }
            catch (Exception ex) { World.Current.Log.Exception(ex, null, "swipe event"); }
        }
    }

    static void Raise(Action<Finger>? e, Finger f)
    {
        if (e is null) return;
        foreach (var d in e.GetInvocationList())
        {
            try { ((Action<Finger>)d)(f); }
            catch (Exception ex) { World.Current.Log.Exception(ex, null, "finger event"); }
        }
    }
}

/// <summary>Static access to the current world's input.</summary>
public static class Input
{
    static InputSystem I => World.Current.Input;
    public static List<Finger> Fingers => I.Fingers;
    public static bool GetKey(KeyCode k) => I.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => I.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => I.GetKeyUp(k);
    public static bool BackPressed => I.BackPressed;
    public static Vector3 Acceleration => I.Acceleration;
    public static Vector2 PointerPosition => I.PointerPosition;
}
