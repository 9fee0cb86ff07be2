/*
 * Pins down the numbers of the easing code: the equations in Easings, the shapes in GameUtils, the
 * named curves in Curves and the timed MoveTransform. Interpolate maps a fraction to an eased
 * fraction, and Apply uses it to blend values over a duration, with a separate form for angles.
 * Most checks are pure arithmetic; only the named curves and the move need a harness, for their
 * component and their frame time.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class EasingsTests
{
    /// <summary>
    /// The equations are the enum values 0 to 30. A new one must extend this range and also move
    /// the 31 used below as an unknown value.
    /// </summary>
    public static IEnumerable<object[]> AllEquations() => Enumerable.Range(0, 31).Select(i => new object[] { (EaseFunc)i });

    [Theory]
    [MemberData(nameof(AllEquations))]
    public void Every_equation_starts_at_0_and_ends_at_1(EaseFunc f)
    {
        Assert.Equal(0f, Easings.Interpolate(0f, f), 5);
        Assert.Equal(1f, Easings.Interpolate(1f, f), 5);
        // And Apply gives exactly the end points at and beyond the ends of the duration.
        Assert.Equal(2f, Easings.Apply(2f, 10f, -1f, 4f, f), 4);
        // The time 9 is past the duration of 4, and the result is the exact end value.
        Assert.Equal(10f, Easings.Apply(2f, 10f, 9f, 4f, f), 4);
    }

    /// <summary>
    /// The columns are the factor, the extreme value reached, the fraction where it is reached, and
    /// whether that extreme is a maximum. Ease-in dips below 0 early on; ease-out rises above 1.
    /// </summary>
    [Theory]
    [InlineData(EaseFunc.BackEaseIn, 1f, -0.379f, 0.53f, false)]
    [InlineData(EaseFunc.BackEaseOut, 0.3f, 1.051f, 0.63f, true)]
    [InlineData(EaseFunc.BackEaseOut, 1f, 1.379f, 0.47f, true)]
    public void The_back_equations_overshoot_as_far_as_and_where_their_factor_says(EaseFunc f, float k, float extreme, float near, bool max)
    {
        float best = max ? float.MinValue : float.MaxValue, at = 0;
        // Scans the curve in 1001 samples for its extreme. The place is then compared to one
        // decimal only, because the curve is flat there and the table value is rounded.
        for (int i = 0; i <= 1000; i++)
        {
            float p = i / 1000f, v = Easings.Interpolate(p, f, k);
            if (max ? v > best : v < best) { best = v; at = p; }
        }
        Assert.Equal(extreme, best, 2);
        Assert.Equal(near, at, 1);
        // Apply does not clamp the value, so the overshoot shows in the result.
        var mid = Easings.Apply(0f, 100f, at * 2f, 2f, f, k);
        Assert.Equal(best * 100f, mid, 1);
    }

    /// <summary>
    /// One past the last equation and one below the first: both give the fraction back unchanged.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(-1)]
    public void An_unknown_equation_is_linear(int f) => Assert.Equal(0.3f, Easings.Interpolate(0.3f, (EaseFunc)f));

    /// <summary>
    /// Some rows can be worked by hand: quartic ease-out gives 1 - 0.5^4 = 0.9375, and exponential
    /// ease-out at 0.1 gives 1 - 2^-1 = 0.5. The bounce rows belong together: in-out at 0.25 is
    /// half of what ease-out at 0.5 leaves, (1 - 0.71875) / 2 = 0.140625.
    /// </summary>
    [Theory]
    [InlineData(EaseFunc.QuadraticEaseInOut, 0.5f, 0.5f)]
    [InlineData(EaseFunc.CubicEaseInOut, 0.5f, 0.5f)]
    [InlineData(EaseFunc.QuarticEaseOut, 0.5f, 0.9375f)]
    [InlineData(EaseFunc.SineEaseIn, 0.5f, 0.29289f)]
    [InlineData(EaseFunc.CircularEaseInOut, 0.5f, 0.5f)]
    [InlineData(EaseFunc.ExponentialEaseOut, 0.1f, 0.5f)]
    [InlineData(EaseFunc.BounceEaseOut, 0.5f, 0.71875f)]
    [InlineData(EaseFunc.BounceEaseInOut, 0.25f, 0.140625f)]
    [InlineData(EaseFunc.ElasticEaseOut, 0.5f, 1.0220971f)]
    public void Equations_give_their_table_values(EaseFunc f, float p, float expected) =>
        Assert.Equal(expected, Easings.Interpolate(p, f), 4);

    [Fact]
    public void Vectors_colours_and_rotations_share_one_eased_fraction()
    {
        var v = Easings.Apply(new Vector3(0, 10, -4), new Vector3(10, 20, 4), 1f, 2f, EaseFunc.Linear);
        Assert.Equal(new Vector3(5, 15, 0), v);
        var v2 = Easings.Apply(new Vector2(0, 0), new Vector2(4, 8), 1f, 1f, EaseFunc.CubicEaseIn);
        Assert.Equal(new Vector2(4, 8), v2);
        // Half the time under quadratic ease-in is 0.5² = 0.25 of the way from black to white.
        // Alpha is 1 at both ends and so stays 1.
        var c = Easings.Apply(Mossbud.Platform.Color.Black, Mossbud.Platform.Color.White, 0.5f, 1f, EaseFunc.QuadraticEaseIn);
        Assert.Equal(0.25f, c.R, 5);
        Assert.Equal(1f, c.A, 5);
        var q = Easings.Apply(Quaternion.Identity, Rotations.Euler(new Vector3(0, 0, 90)), 0.5f, 1f);
        Assert.Equal(45f, Rotations.ToEuler(q).Z, 2);
    }

    [Fact]
    public void ApplyAngle_turns_the_shorter_way_and_never_overshoots()
    {
        // From 350 to 10 the short way is +20 degrees, so half-way is 360. The result is not
        // wrapped back to 0.
        var mid = Easings.ApplyAngle(new Vector3(0, 0, 350), new Vector3(0, 0, 10), 0.5f, 1f);
        Assert.Equal(360f, mid.Z, 3); // through 0, not 180
        for (int i = 0; i <= 20; i++)
        {
            // This equation goes above 1 and would carry a plain Apply past 90 degrees; the angle
            // form holds the fraction at the end.
            var a = Easings.ApplyAngle(Vector3.Zero, new Vector3(90, 0, 0), i / 20f, 1f, EaseFunc.BackEaseOut);
            Assert.InRange(a.X, 0f, 90f);
        }
    }

    [Fact]
    public void Ease_shapes_of_the_utilities_meet_their_fixed_points()
    {
        // The midpoint stays at 0.5 whatever the steepness, so a caller can change the shape
        // without moving the centre.
        foreach (var s in new[] { 2f, 8f, 20f }) Assert.Equal(0.5f, GameUtils.EaseSigmoid(0.5f, s), 5);
        Assert.Equal(0f, GameUtils.EaseSigmoid(0f, 6f), 5);
        Assert.Equal(1f, GameUtils.EaseSigmoid(1f, 6f), 5);
        foreach (var p in new[] { 0.5f, 2.2f, 5f }) Assert.Equal(0.5f, GameUtils.EasePower(0.5f, p), 5);
        // Input outside 0 to 1 is held to the nearest end: 1.2 gives 1 and -0.1 gives 0.
        Assert.Equal(1f, GameUtils.EasePower(1.2f, 2.2f));
        Assert.Equal(0f, GameUtils.EasePower(-0.1f, 2.2f));
    }

    [Fact]
    public void Named_curves_answer_the_fallback_until_a_curve_component_exists()
    {
        using var h = new GameHarness();
        // With no Curves component the answer is the fallback, which is 1 unless the caller passes
        // another.
        Assert.Equal(1f, Curves.Interpolate(0.3f, "CanvasScaleCurve"));
        Assert.Equal(7f, Curves.Interpolate(0.3f, "CanvasScaleCurve", 7f));
        h.Scene("curves", _ =>
        {
            var go = new GameObject("Curves");
            go.AddComponent<Curves>(c =>
            {
                c.curves.Add(new Curves.CurveData("CanvasScaleCurve", AnimationCurve.Linear(0, 0, 1, 2)));
                c.curves.Add(new Curves.CurveData("Pop", AnimationCurve.Linear(0, 0, 1, 1)));
                c.curves.Add(new Curves.CurveData("Pop", AnimationCurve.Linear(0, 0, 1, 3))); // a later record replaces the earlier
            });
        });
        Assert.Equal(1f, Curves.Interpolate(0.5f, "CanvasScaleCurve"), 4);
        // At the end of the duration "Pop" is 3, so the result is 0 + 10 × 3 = 30: Apply does not
        // limit a curve to the target.
        Assert.Equal(30f, Curves.Apply(0f, 10f, 1f, 1f, "Pop"), 4);
        // Once a component exists, an unknown name throws and the fallback no longer applies.
        Assert.Throws<KeyNotFoundException>(() => Curves.Interpolate(0.5f, "Nope"));
        // The curve reaches 1 at half time; the angle form clamps the fraction to 1.
        Assert.Equal(new Vector3(0, 0, 370), Curves.ApplyAngle(new Vector3(0, 0, 350), new Vector3(0, 0, 10), 0.5f, 1f, "CanvasScaleCurve"));
    }

    [Fact]
    public void A_move_waits_its_frame_delay_then_eases_and_lands_exactly_on_its_targets()
    {
        using var h = new GameHarness(fps: 10);
        var go = new GameObject("Camera");
        go.transform.Position = new Vector3(1, 2, 3);
        h.Step();
        var rot = Rotations.Euler(new Vector3(0, 90, 0));
        // The move lasts 1 s after a delay of 2 frames. It does not run by itself: its owner has
        // to call Update once a frame, as the loops below do.
        var move = new MoveTransform(go.transform, new Vector3(11, 2, 3), rot, null, 1f, 2, EaseFunc.CubicEaseInOut);
        h.Step(); // the next frame: untouched
        Assert.Equal(new Vector3(1, 2, 3), go.transform.Position);
        move.Update();
        Assert.Equal(new Vector3(1, 2, 3), go.transform.Position);
        h.Step(); move.Update(); // the frame after: the move starts, still at its start
        Assert.Equal(1f, go.transform.Position.X, 3);
        // Five frames of 0.1 s make 0.5 s, where cubic ease-in-out is at 0.5, so X is 1 + 10 × 0.5
        // = 6.
        for (int i = 0; i < 5; i++) { h.Step(); move.Update(); }
        Assert.Equal(6f, go.transform.Position.X, 3); // half-way after 0.5 s
        // Six more frames reach 1.1 s, one past the end, where the move must set its targets
        // exactly and turn itself off.
        for (int i = 0; i < 6; i++) { h.Step(); move.Update(); }
        Assert.False(move.isActive);
        Assert.Equal(new Vector3(11, 2, 3), go.transform.Position);
        Assert.Equal(rot, go.transform.LocalRotation);

        // With only a rotation target, the current position becomes the position target, so the
        // object turns on the spot.
        var only = new MoveTransform(go.transform, rotTarget: Quaternion.Identity, duration: 1f);
        Assert.Equal(go.transform.Position, only.posTo);
        var ex = Assert.Throws<ArgumentNullException>(() => new MoveTransform(go.transform, duration: 1f));
        // The one-string constructor of ArgumentNullException takes a parameter name, so the text
        // is found in ParamName.
        Assert.Equal("No targets defined", ex.ParamName);
    }
}
