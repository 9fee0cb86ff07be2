using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Mossbud.Platform;

namespace Mossbud.Slime;

// The finger model: which touches count, sub-steps, the finger's grip, press, drag, hold,
// release, bubble pops, flip protection, the demo finger and the shake.
public sealed partial class Slimer
{
    public Dictionary<int, FingerData> fingerDataDict = new();
    /// <summary>The synthetic touch the tutorial overlay drives (id 99).</summary>
    public Finger? demoFinger;
    public Vector3 latestFingerPos;
    public bool isFingerTouching;
    public bool isFingerActive;
    public bool inDrag;
    public bool userPulled;
    public float lastFingerTouchTime = -9999f;
    public bool isLongLock;

    public float accelerometerUpdateInterval = 1f / 60f;
    public float lowPassKernelWidthInSeconds = 1f;
    public float shakeDetectionThreshold = 2f;
    public float lowPassFilterFactor;
    public Vector3 lowPassValue;

    public bool InDrag => inDrag;
    public bool IsFingerActive => isFingerActive;
    public bool IsFingerTouching => isFingerTouching;
    public bool IsLongLock => isLongLock;
    public Vector3 LatestFingerPos => latestFingerPos;

    /// <summary>Seen by tests: every touch the pass processed, as the step saw it.</summary>
    internal Action<SlimeTouch>? TouchObserved;

    /// <summary>Seen by tests: the finger point of every sub-step.</summary>
    internal Action<Vector3>? SubStepObserved;

    /// <summary>Seen by tests: a shake was detected this frame.</summary>
    internal Action? ShakeObserved;

    void InitShakeFilter()
    {
        shakeDetectionThreshold *= shakeDetectionThreshold;
        lowPassFilterFactor = accelerometerUpdateInterval / lowPassKernelWidthInSeconds;
        lowPassValue = Input.Acceleration;
    }

    void HandleDeviceShake()
    {
        var a = Input.Acceleration;
        lowPassValue = Vector3.Lerp(lowPassValue, a, Mathf.Clamp01(lowPassFilterFactor));
        if ((a - lowPassValue).LengthSquared() >= shakeDetectionThreshold)
        {
            targetSlimeMoveAudioVol = 0.4f;
            currentPhysicsSpeed = 1f;
            ShakeObserved?.Invoke();
        }
    }

    /// <summary>
    /// Whether a touch belongs to the slime: not one that began over the user interface or holds a pet
    /// item, and, while a bowl is shown, one that began inside the bowl.
    /// </summary>
    public static bool IsTouchingSlime(Finger f)
    {
        if (f.StartedOverGui) return false;
        if (SlimeServices.Pet.IsTouchingItem(f)) return false;
        var s = Instance;
        if (s?.blocker is { } bowl && s.MainCamera is { } cam)
        {
            float distance = Vector3.Distance(s.transform.Position, cam.transform.Position);
            var w = cam.ScreenToWorldPoint(new Vector3(f.StartScreenPosition, distance));
            return bowl.OverlapPoint(new Vector2(w.X, w.Y));
        }
        return true;
    }

    /// <summary>Switches the current touches off until they lift.</summary>
    public void DisableFingers()
    {
        foreach (var f in Input.Fingers) f.StartedOverGui = true;
        isFingerActive = false;
        isFingerTouching = false;
    }

    /// <summary>Remembers the slime-local point under a touch (screens place decorations there).</summary>
    public void SetLatestFinger(Finger f)
    {
        if (MainCamera is null) return;
        latestFingerPos = ScreenToLocal(f.ScreenPosition, Vector3.Distance(transform.Position, MainCamera.transform.Position));
    }

    Vector3 ScreenToLocal(Vector2 screen, float distance)
    {
        var w = MainCamera!.ScreenToWorldPoint(new Vector3(screen, distance));
        return transform.InverseTransformPoint(w);
    }

    void TouchPass()
    {
        var touches = Input.Fingers;
        bool demoAppended = false;
        var overlay = SlimeServices.FingerOverlay;
        if (overlay.IsPlaying && MainCamera is not null)
        {
            var w = MainCamera.WorldToScreenPoint(overlay.PointerWorldPosition);
            var p = new Vector2(w.X, w.Y);
            if (demoFinger is null)
                demoFinger = new Finger(DemoFingerId, p) { Synthetic = true, Set = true, LastSet = false, Age = 0f };
            else
            {
                demoFinger.LastSet = true;
                demoFinger.Age += Time.UnscaledDeltaTime;
            }
            demoFinger.LastScreenPosition = demoFinger.ScreenPosition;
            demoFinger.ScreenPosition = p;
            touches.Add(demoFinger);
            demoAppended = true;
        }
        else if (demoFinger is not null && demoFinger.Set)
        {
            demoFinger.LastSet = true;
            demoFinger.Set = false;
            if (!touches.Contains(demoFinger)) { touches.Add(demoFinger); demoAppended = true; }
        }
        else demoFinger = null;

        // The demo finger rides in the engine's finger list for this pass only, whatever happens in it.
        try
        {
            isFingerTouching = false;
            isFingerActive = false;
            var srcPos = audioSlimeMove is not null ? audioSlimeMove.transform.Position : transform.Position;
            latestFingerPos = Vector3.Lerp(srcPos, transform.Position, 0.1f);

            if (MainCamera is not null)
            {
                float distance = Vector3.Distance(transform.Position, MainCamera.transform.Position);
                for (int k = 0; k < touches.Count; k++)
                {
                    var f = touches[k];
                    if (!IsTouchingSlime(f)) continue;
                    if (!fingerDataDict.TryGetValue(f.Index, out var data))
                    {
                        data = new FingerData();
                        fingerDataDict[f.Index] = data;
                    }
                    var last = ScreenToLocal(f.LastScreenPosition, distance);
                    var cur = ScreenToLocal(f.ScreenPosition, distance);
                    latestFingerPos = cur;
                    SlimeServices.Pet.LookAt(cur, k);
                    var touch = new SlimeTouch(f.Index, last, cur, f.Down, f.Up);
                    TouchObserved?.Invoke(touch);
                    ProcessTouch(touch, data);
                }
            }
        }
        finally
        {
            if (demoAppended) touches.Remove(demoFinger!);
        }
    }

    /// <summary>One touch on the slime: feedback, touch flags, then one to five sub-steps over the grid.</summary>
    internal void ProcessTouch(in SlimeTouch t, FingerData data)
    {
        var delta = t.Cur - t.Last;
        float dist = Length(delta);
        TouchFeedback(t, dist, data);
        if (!t.IsDemo)
        {
            isFingerTouching = true;
            lastFingerTouchTime = Time.TimeSinceStart;
            if (dist > 0.05f)
            {
                isFingerActive = true;
                userPulled = true;
            }
            if (t.Up) SlimeServices.FingerOverlay.Set();
        }
        data.averageLocalDelta = Vector3.Lerp(data.averageLocalDelta, delta, 0.5f);
        if (dist > 0.001f) inDrag = true;
        targetSlimeMoveAudioVol = MathF.Min(1f, MathF.Max(targetSlimeMoveAudioVol, dist * 3f));

        int n = Math.Max(1, Math.Min(5, (int)MathF.Ceiling(dist / 0.4f)));
        for (int s = 0; s < n; s++)
        {
            prevPos = newPos;
            newPos = ReferenceEquals(prevPos, newPos1) ? newPos2 : newPos1;
            float u = Mathf.Clamp01(s / (float)n);
            var p = new Vector3(t.Last.X + delta.X * u, t.Last.Y + delta.Y * u, t.Last.Z + delta.Z * u);
            SubStepObserved?.Invoke(p);
            Sweep(t.Up, p, delta);
        }
    }

    internal static float Length(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    /// <summary>The vertices a sub-step's finger reaches, in the sweep's order, and their grips.</summary>
    int[] reached = Array.Empty<int>();
    float[] grips = Array.Empty<float>();

    /// <summary>
    /// One sub-step: every interior vertex, starting on the side the finger moves toward. Only the
    /// vertices within the finger's reach change, and which they are and how hard the finger grips
    /// each depend only on the positions read (a popped bubble changes only its own centre's), so
    /// the sweep first copies every row, finds the vertices in reach four at a time and takes their
    /// grips, whose exponentials then overlap; then it applies the finger to them in the sweep's
    /// order, which a popped bubble needs.
    /// </summary>
    void Sweep(bool released, Vector3 p, Vector3 delta)
    {
        int rowFrom, rowTo, rowStep;
        if (delta.Y > 0f) { rowFrom = ymax - 2; rowTo = 0; rowStep = -1; }
        else { rowFrom = 1; rowTo = ymax - 1; rowStep = 1; }
        bool leftToRight = !(delta.X > 0f);

        var prev = prevPos;
        var next = newPos;
        int inner = (xmax - 2) * (ymax - 2);
        if (reached.Length < inner) { reached = new int[inner]; grips = new float[inner]; }
        var at = reached;
        var grip = grips;
        float reach = fingerRadius * 1.4f;
        float reach2 = reach * reach;
        float farReach2 = reach2 * 1.001f;
        float strength = fingerStrength;
        int count = FindInReach(prev, next, rowFrom, rowTo, rowStep, leftToRight, p, farReach2, at, grip);
        int reachedCount = 0;
        for (int k = 0; k < count; k++)
        {
            float r2 = grip[k] / reach2;
            if (r2 > 1f) continue;
            at[reachedCount] = at[k];
            grip[reachedCount++] = 1f / (1f + MathF.Exp(-6f * ((strength + 1f) * (1f - 1.4f * MathF.Sqrt(r2)) - 0.5f)));
        }
        // The common drag inline; a release, a bubble and a pop take the whole path.
        var r = new FingerReach(this);
        bool hold = isFixedDuringSwipe;
        var vd = vecData;
        for (int k = 0; k < reachedCount; k++)
        {
            int i = at[k];
            float g = grip[k];
            var pos = prev[i];
            ref var v = ref vd[i];
            if (released || v.isBubble || (g > 0.25f && v.childBubbles is not null))
            {
                CalculateFingerTouch(released, i, pos, g, delta, in r);
                continue;
            }
            if (g > 0.25f && hold) v.isCurrentlyFixed = true;
            next[i] = DraggedTarget(prev, i, pos, g, delta, in r);
        }
    }

    /// <summary>
    /// Copies every interior row of <paramref name="prev"/> to <paramref name="next"/> and lists, in the
    /// sweep's order, the vertices not clearly out of the finger's reach (squared distance in x and y
    /// not above <paramref name="farReach2"/>, in the arithmetic of a one-vertex test, four at a time)
    /// with their squared distances. Returns how many.
    /// </summary>
    int FindInReach(Vector3[] prev, Vector3[] next, int rowFrom, int rowTo, int rowStep, bool forward, Vector3 p, float farReach2, int[] at, float[] d2s)
    {
        int inRow = xmax - 2, xm = xmax;
        const int Wide = 8;
        int chunks = (inRow + Wide - 1) / Wide;
        var fx = Vector256.Create(p.X);
        var fy = Vector256.Create(p.Y);
        var far = Vector256.Create(farReach2);
        Span<float> lanes = stackalloc float[Wide];
        bool split = Avx2.IsSupported;
        int count = 0;
        for (int y = rowFrom; y != rowTo; y += rowStep)
        {
            int rowFirst = y * xm + 1;
            // Every vertex the finger does not reach keeps its place; those it reaches are written later.
            var row = prev.AsSpan(rowFirst, inRow);
            row.CopyTo(next.AsSpan(rowFirst, inRow));
            for (int c = 0; c < chunks; c++)
            {
                int chunk = forward ? c : chunks - 1 - c;
                int first = Wide * chunk;
                // Eight vertices at once in the arithmetic of a one-vertex test: clearly out of reach
                // (without the division) or a candidate for the exact test. The last chunk reads past the
                // interior into the border column (and the array holds it), which it leaves out.
                var q = prev.AsSpan(rowFirst + first, Wide);
                Vector256<float> px, py;
                if (split)
                {
                    ref float f = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetReference(q));
                    Split(Vector256.LoadUnsafe(ref f), Vector256.LoadUnsafe(ref f, 8), Vector256.LoadUnsafe(ref f, 16), out px, out py, out _);
                }
                else
                {
                    px = Vector256.Create(q[0].X, q[1].X, q[2].X, q[3].X, q[4].X, q[5].X, q[6].X, q[7].X);
                    py = Vector256.Create(q[0].Y, q[1].Y, q[2].Y, q[3].Y, q[4].Y, q[5].Y, q[6].Y, q[7].Y);
                }
                var dx = px - fx;
                var dy = py - fy;
                var d2 = dx * dx + dy * dy;
                uint near = ~Vector256.GreaterThan(d2, far).ExtractMostSignificantBits() & 0xFFu;
                if (inRow - first < Wide) near &= (1u << (inRow - first)) - 1;
                if (near == 0) continue;
                d2.CopyTo(lanes);
                while (near != 0)
                {
                    int lane;
                    if (forward)
                    {
                        lane = BitOperations.TrailingZeroCount(near);
                        near &= near - 1;
                    }
                    else
                    {
                        lane = 31 - BitOperations.LeadingZeroCount(near);
                        near ^= 1u << lane;
                    }
                    at[count] = rowFirst + first + lane;
                    d2s[count++] = lanes[lane];
                }
            }
        }
        return count;
    }

    /// <summary>The finger's effect, with grip <paramref name="g"/>, on vertex i (within reach), written to <see cref="newPos"/>.</summary>
    void CalculateFingerTouch(bool released, int i, Vector3 pos, float g, Vector3 delta, in FingerReach reach)
    {
        var prev = prevPos;
        var next = newPos;
        ref var vd = ref vecData[i];

        if (released)
        {
            next[i] = pos;
            if (g > 0.25f)
            {
                float h = pos.Z, s = materialStickiness, kick = 0f;
                if (h > 0f)
                {
                    if (g > 0.7f && pokeEffect > 0.01f)
                    {
                        s -= pokeEffect;
                        kick = h * pokeEffect * 0.05f;
                    }
                    s += h * s * 0.15f;
                }
                vd.velocity.Y += kick;
                vd.velocity.Z += s * currentPhysicsSpeed * -2f;
            }
            PlayStopSound();
            return;
        }

        if (g > 0.25f && vd.childBubbles is { } ring)
        {
            for (int k = 0; k < ring.Count; k++) vecData[ring[k]].isBubble = false;
            vd.isBubble = false;
            vd.childBubbles = null;
            ringPool.Push(ring);
            var flat = new Vector3(pos.X, pos.Y, 0f);
            prev[i] = flat;
            next[i] = flat;
            PlayBubblePop(pos);
            SlimeServices.Host.PlayVibration(vibrationEnd);
            return;
        }

        if (vd.isBubble)
        {
            next[i] = pos;
            return;
        }

        if (g > 0.25f && isFixedDuringSwipe) vd.isCurrentlyFixed = true;
        next[i] = DraggedTarget(prev, i, pos, g, delta, in reach);
    }

    /// <summary>What a sub-step's drag reads of the slime's tunables.</summary>
    readonly struct FingerReach
    {
        public readonly float limX2, limY2, press;
        public readonly int level, xm;

        public FingerReach(Slimer s)
        {
            float c = s.relativeMovementConstraint;
            float limX = c * s.xSize, limY = c * s.ySize;
            limX2 = limX * limX;
            limY2 = limY * limY;
            press = s.fingerPressStrength;
            level = (int)s.flipProtectionLevel;
            xm = s.xmax;
        }
    }

    /// <summary>
    /// Where the finger drags vertex i with grip <paramref name="g"/>: along with the finger unless that
    /// takes it too far from its edge neighbours, pressed in, and kept from folding the mesh.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 DraggedTarget(Vector3[] prev, int i, Vector3 pos, float g, Vector3 delta, in FingerReach r)
    {
        int xm = r.xm;
        var pr = prev[i + 1];
        var pu = prev[i - xm];
        var pl = prev[i - 1];
        var pd = prev[i + xm];

        float tx = pos.X + delta.X * g, ty = pos.Y + delta.Y * g;
        if (Dist2(tx, ty, pr) > r.limX2 || Dist2(tx, ty, pl) > r.limX2 || Dist2(tx, ty, pd) > r.limY2 || Dist2(tx, ty, pu) > r.limY2)
        {
            tx = pos.X; ty = pos.Y;
        }

        float ps = r.press;
        float a = (0.5f * g + 0.5f) * 3.4f * ps;
        float b = pos.Z + g * ps;
        float depth = ps > 0f ? MathF.Min(a, b) : MathF.Max(a, b);
        float tz = (pr.Z + pl.Z + pd.Z + pu.Z + 6f * (depth + (pos.Z - depth) * 0.7f)) / 10f;
        var target = new Vector3(tx, ty, tz);
        return r.level >= 50 ? ProtectFromFlip(prev, i, pos, target, r.level, xm) : target;
    }

    /// <summary>The flip guards: stop short of the neighbours' edges, or (at the higher levels) stay put when a triangle would fold.</summary>
    static Vector3 ProtectFromFlip(Vector3[] prev, int i, Vector3 pos, Vector3 target, int level, int xm)
    {
        var pr = prev[i + 1];
        var pu = prev[i - xm];
        var pl = prev[i - 1];
        var pd = prev[i + xm];
        var pdr = prev[i + xm + 1];
        var pul = prev[i - xm - 1];
        if (level <= 75)
        {
            target = HandleTriangleFlip(pos, target, pr, pu);
            target = HandleTriangleFlip(pos, target, pu, pul);
            target = HandleTriangleFlip(pos, target, pul, pl);
            target = HandleTriangleFlip(pos, target, pl, pd);
            target = HandleTriangleFlip(pos, target, pd, pdr);
            target = HandleTriangleFlip(pos, target, pdr, pr);
        }
        if (level >= 75)
        {
            if (IsFlip(pr - target, pu - target) || IsFlip(pu - target, pul - target) || IsFlip(pul - target, pl - target)
                || IsFlip(pl - target, pd - target) || IsFlip(pd - target, pdr - target) || IsFlip(pdr - target, pr - target))
                target = pos;
        }
        return target;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Dist2(float x, float y, Vector3 q)
    {
        float dx = x - q.X, dy = y - q.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>True when the z of the cross product of the two vectors is positive.</summary>
    internal static bool IsFlip(Vector3 a, Vector3 b) => a.X * b.Y - a.Y * b.X > 0f;

    /// <summary>
    /// Stops a move from <paramref name="a1"/> to <paramref name="a2"/> at 90 % of the way to the line
    /// through <paramref name="b1"/> and <paramref name="b2"/> when it crosses that line; x and y only.
    /// </summary>
    internal static Vector3 HandleTriangleFlip(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2)
    {
        Vector3 old = a1, nw = a2;
        float h = (old.X - nw.X) * (b1.Y - b2.Y) - (old.Y - nw.Y) * (b1.X - b2.X);
        if (h == 0f) return nw;
        float l = old.X * nw.Y - nw.X * old.Y;
        float m = b1.X * b2.Y - b1.Y * b2.X;
        // Each coordinate of the crossing point is divided out only when a test or the answer needs
        // it: most moves cross nothing, and the divisions are most of the cost.
        bool crossing;
        float px, py;
        if (nw.X > old.X || nw.X < old.X)
        {
            px = (l * (b1.X - b2.X) - (old.X - nw.X) * m) / h;
            crossing = nw.X > old.X ? old.X <= px && px < nw.X : nw.X < px && px <= old.X;
            if (!crossing) return nw;
            py = ((b1.Y - b2.Y) * l - (old.Y - nw.Y) * m) / h;
        }
        else if (nw.Y > old.Y || nw.Y < old.Y)
        {
            py = ((b1.Y - b2.Y) * l - (old.Y - nw.Y) * m) / h;
            crossing = nw.Y > old.Y ? old.Y <= py && py < nw.Y : nw.Y < py && py <= old.Y;
            if (!crossing) return nw;
            px = (l * (b1.X - b2.X) - (old.X - nw.X) * m) / h;
        }
        else
        {
            Log.Error("points are identical. This should never happen");
            return nw;
        }
        return new Vector3(old.X + (px - old.X) * 0.9f, old.Y + (py - old.Y) * 0.9f, nw.Z);
    }
}
