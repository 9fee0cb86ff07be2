namespace Mossbud.Platform;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time with its incoming and outgoing slopes.</summary>
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value})";
}

/// <summary>What a curve does before its first key and after its last.</summary>
public enum WrapMode { Clamp = 0, Loop = 1, PingPong = 2 }

/// <summary>
/// A float over time given by keys; between two keys the value follows the cubic Hermite spline of
/// their values and tangents. Outside the keys the wrap modes decide.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    public Keyframe[] Keys { get => (Keyframe[])keys.Clone(); set { keys = (Keyframe[])value.Clone(); Array.Sort(keys, static (a, b) => a.time.CompareTo(b.time)); } }
    public int Length => keys.Length;
    public Keyframe this[int i] => keys[i];

    /// <summary>Adds a key, keeping the keys in time order; answers its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe k)
    {
        var list = keys.ToList();
        int i = list.FindIndex(x => x.time > k.time);
        if (i < 0) i = list.Count;
        list.Insert(i, k);
        keys = list.ToArray();
        return i;
    }

    public float Duration => keys.Length == 0 ? 0f : keys[^1].time - keys[0].time;

    public float Evaluate(float t)
    {
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1) return keys[0].value;
        float start = keys[0].time, end = keys[n - 1].time, len = end - start;
        if (t < start) t = Wrap(t, start, len, preWrapMode);
        else if (t > end) t = Wrap(t, start, len, postWrapMode);
        // Binary search for the segment holding t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= t) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    static float Wrap(float t, float start, float len, WrapMode mode)
    {
        if (len <= 0f) return start;
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(t - start, len),
            WrapMode.PingPong => start + Mathf.PingPong(t - start, len),
            _ => Math.Clamp(t, start, start + len),
        };
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0, 0), new Keyframe(t1, v1, 0, 0));

    public static AnimationCurve Constant(float t0, float t1, float v) =>
        new(new Keyframe(t0, v), new Keyframe(t1, v));

    /// <summary>
    /// A curve through (time, value) points with smooth (Catmull-Rom style) tangents; the end keys are flat.
    /// </summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float tan = 0f;
            if (i > 0 && i < points.Length - 1)
            {
                var dt = points[i + 1].time - points[i - 1].time;
                tan = dt != 0 ? (points[i + 1].value - points[i - 1].value) / dt : 0f;
            }
            k[i] = new Keyframe(points[i].time, points[i].value, tan, tan);
        }
        return new AnimationCurve(k);
    }
}
