/*
 * Animates values over time. A starter in Tweens builds a Tween from closures and queues it on a
 * system held by the current world, which is created on first use. That system steps its tweens in
 * the LateUpdate phase: a step uses up the delay, runs begin once to capture the start value, then
 * hands the eased fraction to apply. Ending or killing a tween only sets its killed flag, and the
 * list is cleaned after the stepping loop.
 */
using System.Numerics;

namespace Mossbud.Platform;

/// <summary>A few ease shapes for the engine's own tweens (the game has its full table of equations).</summary>
public static class Ease
{
    public static readonly Func<float, float> Linear = static p => p;
    public static readonly Func<float, float> InOutSine = static p => 0.5f * (1f - MathF.Cos(p * MathF.PI));
    public static readonly Func<float, float> OutCubic = static p => { var f = p - 1f; return f * f * f + 1f; };
    public static readonly Func<float, float> InCubic = static p => p * p * p;
    /// <summary>
    /// Rises past 1 before settling: at p = 0.58 it gives about 1.1, so a move overshoots its
    /// target by a tenth.
    /// </summary>
    public static readonly Func<float, float> OutBack = static p => { const float c = 1.70158f; var f = p - 1f; return 1f + (c + 1f) * f * f * f + c * f * f; };
    /// <summary>
    /// The ends are pinned because the formula alone gives about 1.0005 at p = 1, which would leave
    /// the value slightly off its target.
    /// </summary>
    public static readonly Func<float, float> OutElastic = static p =>
        p <= 0f ? 0f : p >= 1f ? 1f : MathF.Pow(2f, -10f * p) * MathF.Sin((p * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;

    /// <summary>An ease from an animation curve evaluated over 0..1.</summary>
    public static Func<float, float> From(AnimationCurve curve) => curve.Evaluate;
}

/// <summary>
/// A running value animation owned by an object: after its delay it captures its start value,
/// then each frame applies the eased fraction; it ends (or loops) after its duration and is dropped
/// when its owner is destroyed.
/// </summary>
public sealed class Tween
{
    /// <summary>
    /// Null ties the tween to no object; it then runs until it ends or is killed.
    /// </summary>
    internal GameObject? owner;
    /// <summary>
    /// The delay counts down to zero, while elapsed is the time inside the current loop, not since
    /// the start.
    /// </summary>
    internal float duration, delay, elapsed;
    internal Func<float, float> ease = Ease.OutCubic;
    internal Action? begin;
    internal Action<float> apply = null!;
    internal Action? complete;
    internal bool unscaled, started, killed, yoyo;
    internal int loops = 1;
    int loopIndex;

    /// <summary>
    /// Already true while the tween is queued or waiting out its delay; a normal end sets killed
    /// too.
    /// </summary>
    public bool IsPlaying => !killed;
    public GameObject? Owner => owner;

    public Tween SetEase(Func<float, float> e) { ease = e; return this; }
    public Tween SetEase(AnimationCurve c) { ease = c.Evaluate; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    /// <summary>Repeats the tween; -1 forever; <paramref name="yoyo"/> plays every other loop backwards.</summary>
    public Tween SetLoops(int count, bool yoyo = false) { loops = count; this.yoyo = yoyo; return this; }
    public Tween SetUnscaled(bool value = true) { unscaled = value; return this; }
    /// <summary>
    /// Callbacks add up and run in the order given, so one added to a Punch runs after its own
    /// scale reset.
    /// </summary>
    public Tween OnComplete(Action a) { complete += a; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete)
        {
            // A tween killed during its delay has not captured its start value yet; without this,
            // Punch would finish by setting the scale to one instead of the object's own.
            if (!started) { started = true; begin?.Invoke(); }
            apply(ease(1f));
            this.complete?.Invoke();
        }
        killed = true;
    }

    internal void Step(float scaledDt, float unscaledDt)
    {
        if (killed) return;
        // Checked before any callback, so neither apply nor complete touches a destroyed owner.
        if (owner is not null && owner.IsDestroyed) { killed = true; return; }
        float dt = unscaled ? unscaledDt : scaledDt;
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f) return;
            // The time left over after the delay counts towards the animation: a delay of 0.1 and
            // a frame of 0.25 start it with 0.15 already elapsed.
            dt = -delay;
            delay = 0f;
        }
        if (!started) { started = true; begin?.Invoke(); }
        elapsed += dt;
        while (true)
        {
            // The floor avoids dividing by zero for a tween without duration.
            float d = MathF.Max(1e-6f, duration);
            bool done = elapsed >= d;
            float p = done ? 1f : elapsed / d;
            bool backwards = yoyo && (loopIndex & 1) == 1;
            // One long frame may pass several loops, and apply gets the end of each one passed.
            // With duration 0.3, three loops and 0.7 elapsed, it gets two ends, then p = 0.33 of
            // the third. Odd loops of a yoyo mirror p before easing, so they end at ease(0).
            apply(ease(backwards ? 1f - p : p));
            if (!done) return;
            loopIndex++;
            // A negative count never ends here; 0 behaves like 1, since the index is already 1 at
            // the first check.
            if (loops >= 0 && loopIndex >= loops)
            {
                killed = true;
                complete?.Invoke();
                return;
            }
            elapsed -= d;
        }
    }
}

/// <summary>Starts tweens of positions, scales, rotations, colours and alphas, and runs them each frame.</summary>
public static class Tweens
{
    sealed class TweenSystem : IWorldSystem
    {
        public readonly List<Tween> running = new();
        readonly List<Tween> adding = new();
        public FramePhase Phase => FramePhase.LateUpdate;
        public int Order => 400;

        public void Add(Tween t) => adding.Add(t);

        public void Run(World world)
        {
            // New tweens join only here, so one started from a callback during the loop waits for
            // the next run and the list does not grow while it is stepped.
            running.AddRange(adding);
            adding.Clear();
            float dt = world.Clock.DeltaTime, udt = world.Clock.UnscaledDeltaTime;
            for (int i = 0; i < running.Count; i++)
            {
                try { running[i].Step(dt, udt); }
                catch (Exception ex) { world.Log.Exception(ex, null, "tween"); running[i].killed = true; }
            }
            running.RemoveAll(static t => t.killed);
        }

        public IEnumerable<Tween> All => running.Concat(adding);
    }

    static TweenSystem Sys
    {
        get
        {
            var w = World.Current;
            var s = w.GetSystem<TweenSystem>();
            if (s is null) { s = new TweenSystem(); w.AddSystem(s); }
            return s;
        }
    }

    /// <summary>A tween calling <paramref name="apply"/> with the eased fraction (0 to 1) each frame.</summary>
    public static Tween To(GameObject? owner, float duration, Action<float> apply, Action? begin = null)
    {
        var t = new Tween { owner = owner, duration = duration, apply = apply, begin = begin };
        // Queued rather than stepped at once, which lets the caller chain SetEase, SetDelay and
        // the like before the first step.
        Sys.Add(t);
        return t;
    }

    static Tween Between<T>(GameObject owner, float duration, Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T to)
    {
        T from = default!;
        // Both closures share the variable from, read when the delay is over, so the tween starts
        // from wherever the object is by then.
        return To(owner, duration, e => set(lerp(from, to, e)), () => from = get());
    }

    public static Tween Move(Transform t, Vector3 to, float duration) =>
        Between(t.gameObject, duration, () => t.LocalPosition, v => t.LocalPosition = v, Vector3.Lerp, to);

    public static Tween MoveAnchored(RectTransform t, Vector2 to, float duration) =>
        Between(t.gameObject, duration, () => t.AnchoredPosition, v => t.AnchoredPosition = v, Vector2.Lerp, to);

    public static Tween Scale(Transform t, Vector3 to, float duration) =>
        Between(t.gameObject, duration, () => t.LocalScale, v => t.LocalScale = v, Vector3.Lerp, to);

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, 1f), duration);

    /// <summary>Turns about z to <paramref name="degrees"/> (local, the shorter way).</summary>
    public static Tween Rotate(Transform t, float degrees, float duration)
    {
        float from = 0;
        return To(t.gameObject, duration, e =>
        {
            var eu = t.LocalEulerAngles;
            // Adds the signed difference instead of blending the angles: from 350 to 10 it turns
            // by 20 and ends at 370. X and Y are read afresh, so changes made to them meanwhile
            // survive.
            t.LocalEulerAngles = new Vector3(eu.X, eu.Y, from + Mathf.DeltaAngle(from, degrees) * e);
        }, () => from = t.LocalEulerAngles.Z);
    }

    public static Tween Color(Graphic g, Color to, float duration) =>
        Between(g.gameObject, duration, () => g.color, c => g.color = c, Platform.Color.LerpUnclamped, to);

    public static Tween Alpha(Graphic g, float to, float duration) =>
        Between(g.gameObject, duration, () => g.color.A, a => g.color = g.color.WithAlpha(a), Mathf.LerpUnclamped, to);

    public static Tween Alpha(CanvasGroup g, float to, float duration) =>
        Between(g.gameObject, duration, () => g.alpha, a => g.alpha = a, Mathf.LerpUnclamped, to);

    /// <summary>A quick scale punch (a button's "look at me").</summary>
    public static Tween Punch(Transform t, float amount = 0.15f, float duration = 0.35f)
    {
        var baseScale = Vector3.One;
        return To(t.gameObject, duration, e =>
        {
            // A half sine that weakens with time: with amount 0.15 the factor is 1.1125 halfway
            // and returns to about 1 at the end, where the completion callback restores the exact
            // scale.
            var k = 1f + amount * MathF.Sin(e * MathF.PI) * (1f - e * 0.5f);
            t.LocalScale = baseScale * k;
        }, () => baseScale = t.LocalScale).SetEase(Ease.Linear).OnComplete(() => t.LocalScale = baseScale);
    }

    /// <summary>Stops every tween of an object (optionally jumping them to their ends).</summary>
    public static int Kill(GameObject owner, bool complete = false)
    {
        int n = 0;
        // Works on a copy, since a completion callback may start tweens and so change the queue;
        // queued ones are included.
        foreach (var t in Sys.All.ToArray())
            if (t.owner == owner && t.IsPlaying) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>
    /// Leaves out tweens still queued, and does not create the system just to count.
    /// </summary>
    public static int RunningCount => World.HasCurrent ? World.Current.GetSystem<TweenSystem>()?.running.Count(t => t.IsPlaying) ?? 0 : 0;
}
