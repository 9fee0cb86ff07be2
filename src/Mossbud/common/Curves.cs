/*
 * Eases values along curves looked up by name. Awake claims the component as the current one and
 * indexes its list by id; the static Apply forms then turn time into a fraction, read the curve
 * through Interpolate and blend from start to target by the result. The curve's value is not
 * clamped, except in ApplyAngle.
 */
using System.Numerics;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Common;

/// <summary>
/// Named animation curves of a scene, used like the easing equations: the scene builder fills
/// <see cref="curves"/>; the newest component is the one the static calls read.
/// </summary>
public sealed class Curves : Component
{
    [Serializable]
    public sealed class CurveData
    {
        public string id = "";
        public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);

        public CurveData() { }
        public CurveData(string id, AnimationCurve curve) { this.id = id; this.curve = curve; }
    }

    public static Curves? Instance => Sole<Curves>.Instance;
    public static Curves? instance => Instance;

    public List<CurveData> curves = new();
    public Dictionary<string, CurveData> curvesByID = new();


    protected override void Awake()
    {
        Sole<Curves>.Claim(this);
        // The index is built here, so the list must be filled before Awake runs; a curve added to
        // the list later is not found. Where two share an id, the later one wins.
        curvesByID = new Dictionary<string, CurveData>();
        foreach (var c in curves) curvesByID[c.id] = c;
    }

    protected override void OnDestroy()
    {
        Sole<Curves>.Release(this);
    }

    /// <summary>The value of the named curve at <paramref name="pos"/>; <paramref name="fallback"/> while no curve component exists.</summary>
    public static float Interpolate(float pos, string curveID, float fallback = 1f)
    {
        // The fallback covers only a missing component; an id that is not in the index throws
        // KeyNotFoundException.
        if (Instance is not { } owner) return fallback;
        return owner.curvesByID[curveID].curve.Evaluate(pos);
    }

    /// <summary>
    /// Duration must be above 0, as time is divided by it. No fallback is passed, so without a
    /// component the fraction is 1 and Apply gives the target at once.
    /// </summary>
    static float Fraction(float time, float duration, string curveID) =>
        Interpolate(Math.Clamp(time, 0f, duration) / duration, curveID);

    public static float Apply(float from, float to, float time, float duration, string curveID)
    {
        var e = Fraction(time, duration, curveID);
        return from + (to - from) * e;
    }

    public static Vector2 Apply(Vector2 from, Vector2 to, float time, float duration, string curveID)
    {
        var e = Fraction(time, duration, curveID);
        return new Vector2(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e);
    }

    public static Vector3 Apply(Vector3 from, Vector3 to, float time, float duration, string curveID)
    {
        var e = Fraction(time, duration, curveID);
        return new Vector3(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e, from.Z + (to.Z - from.Z) * e);
    }

    public static Color Apply(Color from, Color to, float time, float duration, string curveID)
    {
        var e = Fraction(time, duration, curveID);
        return new Color(from.R + (to.R - from.R) * e, from.G + (to.G - from.G) * e, from.B + (to.B - from.B) * e, from.A + (to.A - from.A) * e);
    }

    public static Vector3 ApplyAngle(Vector3 from, Vector3 to, float time, float duration, string curveID) =>
        Easings.AngleLerp(from, to, Fraction(time, duration, curveID));
}
