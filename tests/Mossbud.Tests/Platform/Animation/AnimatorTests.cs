/*
 * Tests the Animator against small controllers built in code: default states, triggers, exit
 * times, events, speed, layers, parameter conditions and cross-fades. Popup and Build supply the
 * shared set-up of a popup with a window, a canvas group and a component that logs animation
 * events; the other tests build their own controller. The harness runs at 50 frames a second, so
 * one step is 0.02 seconds and the step counts below translate directly into positions within a
 * state. Parameters set between steps are acted on by the next step.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Logs the calls that animation events make by method name, with the game time of each. The
    /// handlers differ on purpose: one is private without an argument, the other public with a
    /// string.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<(string name, float time, object? arg)> calls = new();
        void OnShown() => calls.Add(("OnShown", Time.TimeSinceStart, null));
        public void Say(string word) => calls.Add(("Say", Time.TimeSinceStart, word));
    }

    /// <summary>
    /// Hidden is listed first and is therefore the default. Show leads by exit time to the looping
    /// Shown, and Hide leads back to Hidden in the same way. An empty path means the animator's own
    /// object, and "Window" its child. Exit time 1 is the end of the state, while event times are
    /// in seconds.
    /// </summary>
    static AnimatorController Popup() => new AnimatorController()
        .Trigger("Show").Trigger("Hide").Float("Speed")
        .State("Hidden", 0.1f, s => s.Active("Window", false).Alpha("", 0, 0))
        .State("Show", 0.5f, s => s.Active("Window", true).Alpha("", 0, 1).Scale("Window", 0.5f, 1f).Event(0.25f, "OnShown"))
        .State("Shown", 1f, s => s.Event(0.5f, "Say", "hi"), loop: true)
        .State("Hide", 0.2f, s => s.Alpha("", 1, 0))
        .Transition(AnimatorController.AnyState, "Show", t => t.When("Show"))
        .Transition("Show", "Shown", exitTime: 1f)
        .Transition(AnimatorController.AnyState, "Hide", t => t.When("Hide"))
        .Transition("Hide", "Hidden", exitTime: 1f);

    static (Animator anim, Receiver rec, GameObject window, CanvasGroup group) Build(GameHarness h)
    {
        Animator anim = null!; Receiver rec = null!; GameObject window = null!; CanvasGroup group = null!;
        // The locals are filled while the scene is built and returned afterwards, so the callback
        // must have run by the time Scene returns. The Receiver sits on the Animator's own object,
        // where events look for their method.
        h.Scene("anim", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            var popup = UiKit.Rect(canvas.transform, "Popup");
            group = popup.gameObject.AddComponent<CanvasGroup>();
            window = UiKit.Rect(popup, "Window").gameObject;
            rec = popup.gameObject.AddComponent<Receiver>();
            anim = popup.gameObject.AddComponent<Animator>(a => a.controller = Popup());
        });
        return (anim, rec, window, group);
    }

    [Fact]
    public void The_default_state_plays_first_and_a_trigger_moves_on_through_exit_times()
    {
        using var h = new GameHarness(fps: 50);
        var (anim, _, window, group) = Build(h);
        h.Step();
        Assert.True(anim.IsInState("Hidden"));
        Assert.False(window.ActiveSelf);
        Assert.Equal(0f, group.alpha);

        anim.SetTrigger("Show");
        h.Step();
        Assert.True(anim.IsInState("Show"));
        Assert.True(window.ActiveSelf);
        Assert.False(anim.GetBool("Show")); // the trigger was used up
        // The step that took the trigger already moved Show on by one frame, so 12 frames of 0.02
        // make 0.24 seconds, and 0.24 / 0.5 gives the normalized time 0.48.
        h.Step(11); // 0.24 s into Show
        var info = anim.GetCurrentAnimatorStateInfo();
        Assert.Equal(0.48f, info.normalizedTime, 2);
        // A wide range, because it checks that scaling is under way between 0.5 and 1 without
        // fixing the easing.
        Assert.InRange(window.transform.LocalScale.X, 0.6f, 0.9f);
        // Brings Show to 0.54 seconds, just past its length of 0.5, so the exit time has passed.
        h.Step(15);
        Assert.True(anim.IsInState("Shown"));
        Assert.Equal(1f, group.alpha, 3);
        Assert.Equal(1f, window.transform.LocalScale.X, 3);

        anim.SetTrigger("Hide");
        // 0.4 seconds covers the 0.2 of Hide and the move to Hidden, which switches the window
        // off.
        h.Step(20);
        Assert.True(anim.IsInState("Hidden"));
        Assert.False(window.ActiveSelf);
    }

    [Fact]
    public void An_animation_event_fires_once_at_its_time_and_a_looping_state_fires_every_pass()
    {
        using var h = new GameHarness(fps: 50);
        var (anim, rec, _, _) = Build(h);
        h.Step();
        anim.SetTrigger("Show");
        float shownAt = h.World.Clock.Time;
        h.Step(40); // through Show and 0.3 s into Shown
        var shown = rec.calls.Where(c => c.name == "OnShown").ToList();
        Assert.Single(shown);
        // One decimal place leaves room for the event landing on a frame slightly after its exact
        // time.
        Assert.Equal(shownAt + 0.25f, shown[0].time, 1);

        // Shown goes from about 0.3 to 3.3 seconds, so its event at 0.5 in each one-second pass
        // falls at 0.5, 1.5 and 2.5: three calls. OnShown must still stand at one, since Show was
        // not entered again.
        h.Step(150); // three seconds of the looping state
        var says = rec.calls.Where(c => c.name == "Say").ToList();
        Assert.Equal(3, says.Count);
        Assert.All(says, c => Assert.Equal("hi", c.arg));
        Assert.Single(rec.calls, c => c.name == "OnShown");
    }

    [Fact]
    public void Playback_speed_scales_time_and_a_zero_weight_layer_changes_nothing()
    {
        using var h = new GameHarness(fps: 50);
        GameObject go = null!;
        Animator anim = null!;
        h.Scene("anim", _ =>
        {
            go = new GameObject("Thing");
            anim = go.AddComponent<Animator>(a => a.controller = new AnimatorController()
                .State("Grow", 1f, s => s.Scale("", 1f, 2f, p => p), loop: false)
                .Layer("Wobble", 0f)
                .State("Spin", 1f, s => s.Rotate("", 0, 90, p => p), layer: 1));
            anim.speed = 2f;
        });
        // At speed 2, 25 frames of 0.02 seconds fill the one-second state; the 26th is spare.
        h.Step(26); // 0.5 s of game time is a whole second of the state
        Assert.Equal(1f, anim.GetCurrentAnimatorStateInfo().normalizedTime, 2);
        Assert.Equal(2f, go.transform.LocalScale.X, 2);
        Assert.Equal(0f, go.transform.LocalEulerAngles.Z, 2);
        anim.SetLayerWeight(1, 1f);
        // Starts Spin at half its length, and the linear curve from 0 to 90 gives 45 degrees.
        // There is no step before the check, so Play itself has to apply the values.
        anim.Play("Spin", 1, 0.5f);
        Assert.Equal(45f, go.transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Parameter_conditions_choose_the_transition()
    {
        using var h = new GameHarness(fps: 50);
        Animator anim = null!;
        h.Scene("anim", _ =>
        {
            var go = new GameObject("Face");
            anim = go.AddComponent<Animator>(a => a.controller = new AnimatorController()
                .Int("Mood").Bool("Asleep")
                .State("Idle", 1f, loop: true).State("Happy", 1f, loop: true).State("Sad", 1f, loop: true).State("Sleep", 1f, loop: true)
                .Transition(AnimatorController.AnyState, "Sleep", t => t.When("Asleep"))
                .Transition("Idle", "Happy", t => t.WhenGreater("Mood", 0))
                .Transition("Idle", "Sad", t => t.WhenLess("Mood", 0))
                .Transition("Happy", "Idle", t => t.WhenEquals("Mood", 0))
                .Transition("Sleep", "Idle", t => t.WhenNot("Asleep")));
        });
        h.Step();
        anim.SetInteger("Mood", 1); h.Step();
        Assert.True(anim.IsInState("Happy"));
        // Happy has only the way back to Idle for moods, so the test returns to 0 before it can
        // reach Sad.
        anim.SetInteger("Mood", 0); h.Step();
        Assert.True(anim.IsInState("Idle"));
        anim.SetInteger("Mood", -2); h.Step();
        Assert.True(anim.IsInState("Sad"));
        anim.SetBool("Asleep", true); h.Step(3);
        Assert.True(anim.IsInState("Sleep"), "a bool stays set and any-state transitions do not restart the target");
        // Mood goes to 0 in the same frame; left at -2, it would let Idle move on to Sad.
        anim.SetBool("Asleep", false); anim.SetInteger("Mood", 0); h.Step();
        Assert.True(anim.IsInState("Idle"));
    }

    [Fact]
    public void A_transition_with_a_duration_cross_fades_the_values_of_the_two_states()
    {
        using var h = new GameHarness(fps: 50);
        GameObject go = null!;
        Animator anim = null!;
        h.Scene("anim", _ =>
        {
            go = new GameObject("Thing");
            // Constant curves hold 1 and 3, so a value in between can only come from the blend.
            anim = go.AddComponent<Animator>(a => a.controller = new AnimatorController()
                .Trigger("Go")
                .State("Small", 1f, s => s.Scale("", AnimationCurve.Constant(0, 1, 1f)), loop: true)
                .State("Big", 1f, s => s.Scale("", AnimationCurve.Constant(0, 1, 3f)), loop: true)
                .Transition("Small", "Big", t => t.When("Go"), duration: 0.4f));
        });
        h.Step(2);
        Assert.Equal(1f, go.transform.LocalScale.X, 3);
        anim.SetTrigger("Go");
        // Eleven frames are 0.22 of the 0.4 seconds, so a linear blend gives about 1 + 2 × 0.55 =
        // 2.1. Twenty more bring it to 0.62, past the end.
        h.Step(11); // about half-way through the fade
        Assert.True(anim.IsInTransition());
        Assert.InRange(go.transform.LocalScale.X, 1.8f, 2.3f);
        h.Step(20);
        Assert.False(anim.IsInTransition());
        Assert.Equal(3f, go.transform.LocalScale.X, 3);
    }
}
