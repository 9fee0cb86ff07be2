namespace Mossbud.Platform;

/// <summary>
/// Ready-made controllers for the moves screens repeat: a popup that pops in and fades out, a
/// call-to-action shake, a breathing pulse and a gentle bob. Each returns a controller to extend.
/// </summary>
public static class UiAnimations
{
    /// <summary>
    /// "Hidden", "Show", "Shown", "Hide" on the triggers "Show" and "Hide": the animator's object fades
    /// (its canvas group), the child <paramref name="window"/> pops from 70 % with an overshoot, and the
    /// children named in <paramref name="toggled"/> (the window, a veil) are inactive while hidden.
    /// </summary>
    public static AnimatorController Popup(string window = "Window", float show = 0.35f, float hide = 0.2f, params string[] toggled)
    {
        var parts = toggled.Length > 0 ? toggled : new[] { window };
        return new AnimatorController()
            .Trigger("Show").Trigger("Hide")
            .State("Hidden", 0.01f, s => { foreach (var p in parts) s.Active(p, false); s.Alpha("", 0, 0); })
            .State("Show", show, s => { foreach (var p in parts) s.Active(p, true); s.Alpha("", 0, 1, Ease.OutCubic).Scale(window, 0.7f, 1f, Ease.OutBack); })
            .State("Shown", 1f, s => s.Alpha("", 1, 1).Scale(window, 1, 1))
            .State("Hide", hide, s => s.Alpha("", 1, 0, Ease.InCubic).Scale(window, 1f, 0.85f, Ease.InCubic))
            .Transition(AnimatorController.AnyState, "Show", t => t.When("Show"))
            .Transition("Show", "Shown", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Hide", t => t.When("Hide"))
            .Transition("Hide", "Hidden", exitTime: 1f);
    }

    /// <summary>"CTA": a wobble and a small swell at the start of every <paramref name="period"/>, looping.</summary>
    public static AnimatorController CtaShake(float period = 2f, float degrees = 5f) => new AnimatorController()
        .State("CTA", period, s => s
            .Rotate("", AnimationCurve.Smooth((0, 0), (0.1f, -degrees), (0.2f, degrees), (0.3f, -degrees * 0.8f), (0.4f, degrees * 0.6f), (0.5f, 0), (period, 0)))
            .Scale("", AnimationCurve.Smooth((0, 1), (0.25f, 1.06f), (0.5f, 1), (period, 1))), loop: true);

    /// <summary>"Idle": a slow breathing scale between 1 and <paramref name="scale"/>, looping.</summary>
    public static AnimatorController Pulse(float period = 1.6f, float scale = 1.1f, float swayDegrees = 0f) => new AnimatorController()
        .State("Idle", period, s =>
        {
            s.Scale("", AnimationCurve.Smooth((0, 1f), (period * 0.5f, scale), (period, 1f)));
            if (swayDegrees != 0) s.Rotate("", AnimationCurve.Smooth((0, -swayDegrees), (period * 0.5f, swayDegrees), (period, -swayDegrees)));
        }, loop: true);

    /// <summary>"Idle": the anchored position bobs up and down by <paramref name="height"/> around <paramref name="y"/>.</summary>
    public static AnimatorController Bob(float x, float y, float height = 12f, float period = 2f) => new AnimatorController()
        .State("Idle", period, s => s.Move("", AnimationCurve.Constant(0, period, x), AnimationCurve.Smooth((0, y), (period * 0.5f, y + height), (period, y))), loop: true);
}
