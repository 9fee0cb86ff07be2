/*
 * Builds the animator controller that moves the tutorial finger's two parts, Hand and Ring.
 * Controller declares a trigger for each gesture and a state of the same name, using Point, Tap
 * and Swipe for the gestures that share a shape. A transition from any state then leads from each
 * trigger to its state. FingerPanel fires these triggers by name, so a renamed gesture must change
 * there too.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>The tutorial finger's gestures, one state per trigger the overlay and its callers fire.</summary>
public static class FingerAnimations
{
    static AnimationCurve Smooth(params (float t, float v)[] keys) => AnimationCurve.Smooth(keys);

    public static AnimatorController Controller()
    {
        var c = new AnimatorController();
        string[] triggers =
        {
            "PointUp", "PointDown", "PointUpFromLeft", "Click", "ClickShort", "PointDownFromLeft", "ClickAndGo", "Idle", "Out",
            "SwipeSlime", "PlayTickle", "SwipeRight", "SwipeLeft", "SwipeUp", "SwipeDown",
        };
        foreach (var t in triggers) c.Trigger(t);

        c.State("Idle", 1f, s => s.Alpha("Hand", 1, 1).Rotate("Hand", 0, 0).Move("Hand", Vector2.Zero, Vector2.Zero).Alpha("Ring", 0, 0), loop: true);
        Point(c, "PointUp", 0f, new Vector2(0, -1));
        Point(c, "PointDown", 180f, new Vector2(0, 1));
        Point(c, "PointUpFromLeft", -35f, new Vector2(0.6f, -0.8f));
        Point(c, "PointDownFromLeft", -145f, new Vector2(0.6f, 0.8f));
        Tap(c, "Click", 1.0f, true);
        Tap(c, "ClickShort", 0.6f, true);
        Tap(c, "ClickAndGo", 1.7f, false);
        c.State("Out", 0.3f, s => s.Alpha("Hand", 1, 0, Ease.InCubic).Alpha("Ring", 0, 0));
        // The first and last keys are equal, so the loop has no jump.
        c.State("SwipeSlime", 2.4f, s => s
            .Alpha("Hand", 1, 1).Rotate("Hand", 0, 0).Alpha("Ring", 0, 0)
            .Move("Hand", Smooth((0, -160), (0.6f, 160), (1.2f, -160), (1.8f, 160), (2.4f, -160)), Smooth((0, -40), (0.6f, 20), (1.2f, -40), (1.8f, 20), (2.4f, -40))), loop: true);
        c.State("PlayTickle", 1.2f, s =>
        {
            var xs = new List<(float, float)>();
            var ys = new List<(float, float)>();
            for (int i = 0; i <= 8; i++)
            {
                // Nine samples, 0.15 s apart, trace an ellipse in 1.2 s; sample 2 is (0, 60) at
                // 0.3 s, and sample 8 returns to the start at (90, 0).
                float a = i / 8f * MathF.Tau;
                xs.Add((i * 0.15f, MathF.Cos(a) * 90));
                ys.Add((i * 0.15f, MathF.Sin(a) * 60));
            }
            s.Alpha("Hand", 1, 1).Rotate("Hand", 0, 0).Alpha("Ring", 0, 0).Move("Hand", Smooth(xs.ToArray()), Smooth(ys.ToArray()));
        }, loop: true);
        Swipe(c, "SwipeRight", new Vector2(1, 0));
        Swipe(c, "SwipeLeft", new Vector2(-1, 0));
        Swipe(c, "SwipeUp", new Vector2(0, 1));
        Swipe(c, "SwipeDown", new Vector2(0, -1));

        // Starting from any state lets a new gesture interrupt the running one.
        foreach (var t in triggers) c.Transition(AnimatorController.AnyState, StateFor(t), x => x.When(t));
        c.Default("Idle");
        return c;
    }

    static string StateFor(string trigger) => trigger;

    /// <summary>
    /// The hand backs off 36 units along away and returns by 1.1 s, while the ring flashes at the
    /// start, when the hand is on the target. The slanted directions (0.6, 0.8) have length 1, so
    /// their reach is the same.
    /// </summary>
    static void Point(AnimatorController c, string name, float degrees, Vector2 away) =>
        c.State(name, 1.1f, s => s
            .Alpha("Hand", 1, 1).Rotate("Hand", degrees, degrees)
            .Move("Hand", Smooth((0, 0), (0.55f, away.X * 36), (1.1f, 0)), Smooth((0, 0), (0.55f, away.Y * 36), (1.1f, 0)))
            .Alpha("Ring", Smooth((0, 0.6f), (0.3f, 0f), (1.1f, 0f)))
            .Scale("Ring", Smooth((0, 0.4f), (0.3f, 1.2f), (1.1f, 1.2f))), loop: true);

    /// <summary>
    /// The period must be at least 0.6 to keep the keys in order; at exactly 0.6 the last two
    /// coincide with equal values.
    /// </summary>
    static void Tap(AnimatorController c, string name, float period, bool loop) =>
        c.State(name, period, s => s
            .Alpha("Hand", 1, 1).Rotate("Hand", 0, 0).Move("Hand", Vector2.Zero, Vector2.Zero)
            .Scale("Hand", Smooth((0, 1f), (0.2f, 0.85f), (0.35f, 1f), (period, 1f)))
            .Alpha("Ring", Smooth((0, 0f), (0.2f, 0.8f), (0.6f, 0f), (period, 0f)))
            .Scale("Ring", Smooth((0, 0.3f), (0.2f, 0.6f), (0.6f, 1.4f), (period, 1.4f))), loop: loop);

    /// <summary>
    /// The hand fades in, travels 280 units by 0.9 s and fades out where it stops. It is invisible
    /// from 1.2 s to the loop's end, which hides the jump back.
    /// </summary>
    static void Swipe(AnimatorController c, string name, Vector2 dir) =>
        c.State(name, 1.4f, s => s
            .Rotate("Hand", 0, 0).Alpha("Ring", 0, 0)
            .Move("Hand", Smooth((0, 0), (0.9f, dir.X * 280), (1.4f, dir.X * 280)), Smooth((0, 0), (0.9f, dir.Y * 280), (1.4f, dir.Y * 280)))
            .Alpha("Hand", Smooth((0, 0f), (0.15f, 1f), (0.9f, 1f), (1.2f, 0f), (1.4f, 0f))), loop: true);
}
