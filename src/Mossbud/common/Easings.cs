/*
 * Blends numbers, vectors, colours, rotations and angles from a start to a target along a chosen
 * easing equation. Each Apply form asks Fraction for the eased share of the duration; Fraction
 * calls Interpolate, whose switch picks the equation. The equations are pure functions of p and
 * can be called directly, but then nothing clamps p for them. The factor argument reaches only the
 * three Back equations.
 */
using System.Numerics;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Common;

/// <summary>The easing equations, selected by number.</summary>
public enum EaseFunc
{
    Linear = 0,
    QuadraticEaseIn = 1, QuadraticEaseOut = 2, QuadraticEaseInOut = 3,
    CubicEaseIn = 4, CubicEaseOut = 5, CubicEaseInOut = 6,
    QuarticEaseIn = 7, QuarticEaseOut = 8, QuarticEaseInOut = 9,
    QuinticEaseIn = 10, QuinticEaseOut = 11, QuinticEaseInOut = 12,
    SineEaseIn = 13, SineEaseOut = 14, SineEaseInOut = 15,
    CircularEaseIn = 16, CircularEaseOut = 17, CircularEaseInOut = 18,
    ExponentialEaseIn = 19, ExponentialEaseOut = 20, ExponentialEaseInOut = 21,
    ElasticEaseIn = 22, ElasticEaseOut = 23, ElasticEaseInOut = 24,
    BackEaseIn = 25, BackEaseOut = 26, BackEaseInOut = 27,
    BounceEaseIn = 28, BounceEaseOut = 29, BounceEaseInOut = 30,
}

/// <summary>
/// Penner's easing equations in their normalised form (0 to 1 in, usually 0 to 1 out) and the
/// <c>Apply</c> forms that ease a value from a start to a target over a duration. Time is clamped
/// to the duration, the result is not, so Back and Elastic overshoot. All arithmetic is 32-bit.
/// </summary>
public static class Easings
{
    public const float PI = 3.1415927f;
    public const float HALFPI = 1.5707964f;

    /// <summary>The equation's value at <paramref name="p"/>, unclamped; unknown values are linear.</summary>
    public static float Interpolate(float p, EaseFunc function, float factor = 1f) => function switch
    {
        EaseFunc.QuadraticEaseIn => QuadraticEaseIn(p),
        EaseFunc.QuadraticEaseOut => QuadraticEaseOut(p),
        EaseFunc.QuadraticEaseInOut => QuadraticEaseInOut(p),
        EaseFunc.CubicEaseIn => CubicEaseIn(p),
        EaseFunc.CubicEaseOut => CubicEaseOut(p),
        EaseFunc.CubicEaseInOut => CubicEaseInOut(p),
        EaseFunc.QuarticEaseIn => QuarticEaseIn(p),
        EaseFunc.QuarticEaseOut => QuarticEaseOut(p),
        EaseFunc.QuarticEaseInOut => QuarticEaseInOut(p),
        EaseFunc.QuinticEaseIn => QuinticEaseIn(p),
        EaseFunc.QuinticEaseOut => QuinticEaseOut(p),
        EaseFunc.QuinticEaseInOut => QuinticEaseInOut(p),
        EaseFunc.SineEaseIn => SineEaseIn(p),
        EaseFunc.SineEaseOut => SineEaseOut(p),
        EaseFunc.SineEaseInOut => SineEaseInOut(p),
        EaseFunc.CircularEaseIn => CircularEaseIn(p),
        EaseFunc.CircularEaseOut => CircularEaseOut(p),
        EaseFunc.CircularEaseInOut => CircularEaseInOut(p),
        EaseFunc.ExponentialEaseIn => ExponentialEaseIn(p),
        EaseFunc.ExponentialEaseOut => ExponentialEaseOut(p),
        EaseFunc.ExponentialEaseInOut => ExponentialEaseInOut(p),
        EaseFunc.ElasticEaseIn => ElasticEaseIn(p),
        EaseFunc.ElasticEaseOut => ElasticEaseOut(p),
        EaseFunc.ElasticEaseInOut => ElasticEaseInOut(p),
        EaseFunc.BackEaseIn => BackEaseIn(p, factor),
        EaseFunc.BackEaseOut => BackEaseOut(p, factor),
        EaseFunc.BackEaseInOut => BackEaseInOut(p, factor),
        EaseFunc.BounceEaseIn => BounceEaseIn(p),
        EaseFunc.BounceEaseOut => BounceEaseOut(p),
        EaseFunc.BounceEaseInOut => BounceEaseInOut(p),
        _ => Linear(p),
    };

    /// <summary>The eased fraction of <paramref name="time"/> over <paramref name="duration"/> (time clamped, result not).</summary>
    static float Fraction(float time, float duration, EaseFunc func, float factor) =>
        Interpolate(Math.Clamp(time, 0f, duration) / duration, func, factor);

    /// <summary>
    /// From 10 to 20 at time 1 of 2 with QuadraticEaseOut, p is 0.5, e is 0.75 and the result is
    /// 17.5. An e above 1 or below 0 carries the result past the target or behind the start.
    /// </summary>
    public static float Apply(float from, float to, float time, float duration, EaseFunc func = EaseFunc.Linear, float factor = 1f)
    {
        var e = Fraction(time, duration, func, factor);
        return from + (to - from) * e;
    }

    public static Vector2 Apply(Vector2 from, Vector2 to, float time, float duration, EaseFunc func = EaseFunc.Linear, float factor = 1f)
    {
        var e = Fraction(time, duration, func, factor);
        return new Vector2(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e);
    }

    public static Vector3 Apply(Vector3 from, Vector3 to, float time, float duration, EaseFunc func = EaseFunc.Linear, float factor = 1f)
    {
        var e = Fraction(time, duration, func, factor);
        return new Vector3(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e, from.Z + (to.Z - from.Z) * e);
    }

    /// <summary>
    /// Alpha is eased like the other channels, and an overshooting equation can push a channel
    /// outside the range between the two colours.
    /// </summary>
    public static Color Apply(Color from, Color to, float time, float duration, EaseFunc func = EaseFunc.Linear, float factor = 1f)
    {
        var e = Fraction(time, duration, func, factor);
        return new Color(from.R + (to.R - from.R) * e, from.G + (to.G - from.G) * e, from.B + (to.B - from.B) * e, from.A + (to.A - from.A) * e);
    }

    /// <summary>The spherical interpolation of the rotations at the eased fraction (not clamped).</summary>
    public static Quaternion Apply(Quaternion from, Quaternion to, float time, float duration, EaseFunc func = EaseFunc.Linear, float factor = 1f) =>
        Quaternion.Slerp(from, to, Fraction(time, duration, func, factor));

    /// <summary>Euler angles in degrees, each turned the shorter way round; the fraction is clamped to 0..1.</summary>
    public static Vector3 ApplyAngle(Vector3 from, Vector3 to, float time, float duration, EaseFunc func = EaseFunc.Linear, float factor = 1f) =>
        AngleLerp(from, to, Fraction(time, duration, func, factor));

    /// <summary>
    /// Also serves Curves.ApplyAngle. The clamp stops overshoot, so Back and Elastic hold at an end
    /// angle instead of swinging past it. The sum is not wrapped: from 350 to 10 the shorter turn
    /// is +20, so halfway gives 360 and the end gives 370, not 10.
    /// </summary>
    internal static Vector3 AngleLerp(Vector3 from, Vector3 to, float e)
    {
        e = Math.Clamp(e, 0f, 1f);
        return new Vector3(from.X + Mathf.DeltaAngle(from.X, to.X) * e, from.Y + Mathf.DeltaAngle(from.Y, to.Y) * e, from.Z + Mathf.DeltaAngle(from.Z, to.Z) * e);
    }

    // ---- the equations ----

    public static float Linear(float p) => p;

    public static float QuadraticEaseIn(float p) => p * p;
    /// <summary>
    /// Equals 1 - (1 - p)^2, the ease-in turned about the centre: 0.5 gives 0.75.
    /// </summary>
    public static float QuadraticEaseOut(float p) => -(p * (p - 2f));
    /// <summary>
    /// Both branches give 0.5 at p = 0.5, so the curve has no jump there. The other in-out
    /// equations keep the same meeting point, which a change to one branch alone would break.
    /// </summary>
    public static float QuadraticEaseInOut(float p) => p < 0.5f ? 2f * p * p : -2f * p * p + 4f * p - 1f;

    public static float CubicEaseIn(float p) => p * p * p;
    public static float CubicEaseOut(float p) { var f = p - 1f; return f * f * f + 1f; }
    /// <summary>
    /// In the second half f runs from -1 to 0, and its cube keeps the minus sign, so the result
    /// climbs from 0.5 to 1: p = 0.75 gives f = -0.5 and 0.9375.
    /// </summary>
    public static float CubicEaseInOut(float p)
    {
        if (p < 0.5f) return 4f * p * p * p;
        var f = 2f * p - 2f;
        return 0.5f * f * f * f + 1f;
    }

    public static float QuarticEaseIn(float p) => p * p * p * p;
    /// <summary>
    /// A fourth power of f would lose its minus sign, so one factor is written as 1 - p. The
    /// product stays at or below 0 and the curve rises to 1: 0.5 gives 0.9375.
    /// </summary>
    public static float QuarticEaseOut(float p) { var f = p - 1f; return f * f * f * (1f - p) + 1f; }
    /// <summary>
    /// Here f runs only from -0.5 to 0, which is why the scale is 8, and the explicit minus makes
    /// up for the even power: at 0.5, -8 * 0.0625 + 1 = 0.5.
    /// </summary>
    public static float QuarticEaseInOut(float p)
    {
        if (p < 0.5f) return 8f * p * p * p * p;
        var f = p - 1f;
        return -8f * f * f * f * f + 1f;
    }

    public static float QuinticEaseIn(float p) => p * p * p * p * p;
    public static float QuinticEaseOut(float p) { var f = p - 1f; return f * f * f * f * f + 1f; }
    public static float QuinticEaseInOut(float p)
    {
        if (p < 0.5f) return 16f * p * p * p * p * p;
        var f = 2f * p - 2f;
        return 0.5f * f * f * f * f * f + 1f;
    }

    /// <summary>
    /// Uses the quarter wave from -90 to 0 degrees, raised by 1 so that it starts at 0 and ends at
    /// 1.
    /// </summary>
    public static float SineEaseIn(float p) => MathF.Sin((p - 1f) * HALFPI) + 1f;
    public static float SineEaseOut(float p) => MathF.Sin(p * HALFPI);
    public static float SineEaseInOut(float p) => 0.5f * (1f - MathF.Cos(p * PI));

    /// <summary>
    /// The root needs p within -1 to 1; beyond that the result is NaN. For example, 0.6 gives 1 -
    /// 0.8 = 0.2.
    /// </summary>
    public static float CircularEaseIn(float p) => 1f - MathF.Sqrt(1f - p * p);
    public static float CircularEaseOut(float p) => MathF.Sqrt((2f - p) * p);
    /// <summary>
    /// The product under the second root is 0 at p = 0.5 and 1 at p = 1, which takes the result
    /// from 0.5 to 1.
    /// </summary>
    public static float CircularEaseInOut(float p) =>
        p < 0.5f ? 0.5f * (1f - MathF.Sqrt(1f - 4f * (p * p))) : 0.5f * (MathF.Sqrt(-(2f * p - 3f) * (2f * p - 1f)) + 1f);

    /// <summary>
    /// The power never reaches 0: at p = 0 it would still be 2^-10, about 0.001. The exact test
    /// makes the curve start at 0, and the ease-out does the same for its end at 1.
    /// </summary>
    public static float ExponentialEaseIn(float p) => p == 0f ? p : MathF.Pow(2f, 10f * (p - 1f));
    public static float ExponentialEaseOut(float p) => p == 1f ? p : 1f - MathF.Pow(2f, -10f * p);
    public static float ExponentialEaseInOut(float p)
    {
        if (p == 0f || p == 1f) return p;
        return p < 0.5f ? 0.5f * MathF.Pow(2f, 20f * p - 10f) : -0.5f * MathF.Pow(2f, -20f * p + 10f) + 1f;
    }

    /// <summary>
    /// The sine makes three and a quarter turns while the power grows from about 0.001 to 1. The
    /// odd quarter puts the sine at its peak when p = 1, so the curve lands on 1; another count
    /// would miss it.
    /// </summary>
    public static float ElasticEaseIn(float p) => MathF.Sin(13f * HALFPI * p) * MathF.Pow(2f, 10f * (p - 1f));
    /// <summary>
    /// The shift by p + 1 starts the sine at -1, which cancels the added 1 and gives 0 at p = 0.
    /// The swings then die away around 1.
    /// </summary>
    public static float ElasticEaseOut(float p) => MathF.Sin(-13f * HALFPI * (p + 1f)) * MathF.Pow(2f, -10f * p) + 1f;
    public static float ElasticEaseInOut(float p)
    {
        if (p < 0.5f) return 0.5f * MathF.Sin(13f * HALFPI * (2f * p)) * MathF.Pow(2f, 10f * (2f * p - 1f));
        var f = 2f * p - 1f;
        return 0.5f * (MathF.Sin(-13f * HALFPI * (f + 1f)) * MathF.Pow(2f, -10f * f) + 2f);
    }

    /// <summary>
    /// The sine term pulls the cubic below 0 before it rises, and factor sets how far: at p = 0.5,
    /// factor 1 gives 0.125 - 0.5 = -0.375, while factor 0 leaves the plain cubic.
    /// </summary>
    public static float BackEaseIn(float p, float factor = 1f) => p * p * p - factor * p * MathF.Sin(p * PI);
    /// <summary>
    /// The ease-in mirrored about the centre, so the dip becomes an overshoot: 0.5 with factor 1
    /// gives 1.375.
    /// </summary>
    public static float BackEaseOut(float p, float factor = 1f)
    {
        var f = 1f - p;
        return 1f - (f * f * f - factor * f * MathF.Sin(f * PI));
    }
    public static float BackEaseInOut(float p, float factor = 1f)
    {
        if (p < 0.5f)
        {
            var f = 2f * p;
            return 0.5f * (f * f * f - factor * f * MathF.Sin(f * PI));
        }
        // Runs from 1 down to 0 over the second half, so that half is the mirrored ease-in at half
        // size: p = 0.75 gives g = 0.5 and a result of 1.1875.
        var g = 1f - (2f * p - 1f);
        return 0.5f * (1f - (g * g * g - factor * g * MathF.Sin(g * PI))) + 0.5f;
    }

    public static float BounceEaseIn(float p) => 1f - BounceEaseOut(1f - p);
    /// <summary>
    /// Four parabolas that meet at a height of about 1, at 4/11, 8/11 and 0.9. Between those points
    /// the value falls to about 0.7, 0.91 and 0.97, each bounce smaller than the last. Limits and
    /// coefficients belong together; changing one alone makes a jump.
    /// </summary>
    public static float BounceEaseOut(float p)
    {
        if (p < 4f / 11f) return 121f * p * p / 16f;
        if (p < 8f / 11f) return 363f / 40f * p * p - 99f / 10f * p + 17f / 5f;
        if (p < 0.9f) return 4356f / 361f * p * p - 35442f / 1805f * p + 16061f / 1805f;
        return 54f / 5f * p * p - 513f / 25f * p + 268f / 25f;
    }
    /// <summary>
    /// Each half is a whole bounce curve at half height, with p stretched back to 0 to 1: 0.25
    /// becomes BounceEaseIn(0.5), about 0.281, and gives about 0.141.
    /// </summary>
    public static float BounceEaseInOut(float p) =>
        p < 0.5f ? 0.5f * BounceEaseIn(p * 2f) : 0.5f * BounceEaseOut(p * 2f - 1f) + 0.5f;
}
