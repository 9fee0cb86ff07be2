/*
 * Exercises the shell around the game inside a simulated world: safe-area fixers, tablet scaling,
 * the intro's touch and finger steps, the clock shift and the launch flow. A test creates a
 * GameHarness, builds its scenes through it and then either steps frames or calls a component
 * directly. Onboarding state, preferences and the manager instances are reached through statics,
 * so the harness has to exist before they are touched. Expected values are worked out from the
 * screen size or the starting state given in the test.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Scenes;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class ShellPartsTests
{
    [Fact]
    public void The_top_fixer_lowers_the_top_edge_by_the_inset_and_is_idempotent()
    {
        using var h = new GameHarness();
        h.World.Screen.Resize(1080, 2340);
        // The safe area is measured from the bottom, so the bottom inset is 60 and the top inset
        // is 2340 - (60 + 2190) = 90 pixels.
        h.World.Screen.SetSafeArea(new Rect(0, 60, 1080, 2190));
        ResizeBySafeAreaTop top = null!;
        ResizeBySafeAreaBottom bottom = null!;
        h.Scene("fix", _ =>
        {
            var c = Canvas.Create("C", new Vector2(1080, 1920), 1f);
            var rt = UiKit.Rect(c.transform, "Bar").Stretch();
            top = rt.gameObject.AddComponent<ResizeBySafeAreaTop>();
            var rb = UiKit.Rect(c.transform, "Menu").Stretch();
            bottom = rb.gameObject.AddComponent<ResizeBySafeAreaBottom>();
        });
        h.Step();
        var bar = (RectTransform)top.transform;
        Assert.Equal(-90f, bar.OffsetMax.Y, 3);
        // A second call must start again from the authored offset; adding to the current one would
        // give -180.
        top.Fix();
        Assert.Equal(-90f, bar.OffsetMax.Y, 3);
        // The bottom inset is expected in canvas units: the canvas matches height, so 60 pixels
        // become 60 * 1920 / 2340, about 49.23. The top edge above is expected to move by the raw
        // 90.
        Assert.Equal(60f * 1920f / 2340f, ((RectTransform)bottom.transform).OffsetMin.Y, 2);

        // Two requests in one frame: each fixer runs once, after the updates, from the authored offsets.
        ResizerBase.FixAll();
        ResizerBase.FixAll();
        h.Step();
        Assert.Equal(-90f, bar.OffsetMax.Y, 3);

        // A new window size re-runs the fixers.
        h.World.Screen.Resize(1080, 2400);
        h.World.Screen.SetSafeArea(new Rect(0, 0, 1080, 2300));
        h.Step(2);
        // The new top inset is 2400 - 2300 = 100, and it replaces the old 90 instead of adding to
        // it.
        Assert.Equal(-100f, bar.OffsetMax.Y, 3);
    }

    [Fact]
    public void Scale_tablet_does_not_compound()
    {
        using var h = new GameHarness();
        // 1200 / 1600 is 0.75, a tablet ratio, so the scaling applies.
        h.World.Screen.Resize(1200, 1600);
        GameObject go = null!;
        h.Scene("tablet", _ => { go = new GameObject("Icons"); go.AddComponent<ScaleTablet>(); });
        // Switching the object off and on enables the component a second time. Multiplying the
        // current scale again would give 0.8 * 0.8 = 0.64.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(0.8f, go.transform.LocalScale.X, 4);
    }

    /// <summary>
    /// A touch advances just the two waiting states, knock to box and box to slime. Start and
    /// IntroSlimeAppear map to themselves, so a touch there must leave the state alone.
    /// </summary>
    [Theory]
    [InlineData(PetOnboardingState.Start, PetOnboardingState.Start)]
    [InlineData(PetOnboardingState.IntroWaitKnock, PetOnboardingState.IntroWaitBox)]
    [InlineData(PetOnboardingState.IntroWaitBox, PetOnboardingState.IntroSlimeAppear)]
    [InlineData(PetOnboardingState.IntroSlimeAppear, PetOnboardingState.IntroSlimeAppear)]
    public void Intro_touches_move_the_onboarding_on(PetOnboardingState from, PetOnboardingState to)
    {
        using var h = new GameHarness();
        h.Scene(GameScenes.Intro, IntroScene.Build);
        // Set after the scene is built, so the touch meets exactly this state whatever the build
        // did to it.
        UserData.OnboardingState = (int)from;
        IntroManager.Instance!.OnFingerDown(null!);
        Assert.Equal((int)to, UserData.OnboardingState);
    }

    /// <summary>
    /// IntroStart both advances to the knock state and points at the knob, while a call already in
    /// the knock state shows nothing. The parcel is pointed at without a state change. A null
    /// target means the finger must stay off.
    /// </summary>
    [Theory]
    [InlineData(PetOnboardingState.IntroStart, PetOnboardingState.IntroWaitKnock, "DoorKnob")]
    [InlineData(PetOnboardingState.IntroWaitBox, PetOnboardingState.IntroWaitBox, "SlimePackage")]
    [InlineData(PetOnboardingState.IntroWaitKnock, PetOnboardingState.IntroWaitKnock, null)]
    [InlineData(PetOnboardingState.IntroSlimeAppear, PetOnboardingState.IntroSlimeAppear, null)]
    public void The_intro_points_the_finger_at_the_knob_then_the_parcel(PetOnboardingState from, PetOnboardingState to, string? target)
    {
        using var h = new GameHarness();
        // The common interface is built first because ShowFinger works on the FingerPanel that the
        // test reads afterwards.
        h.Scene("ui", _ => CommonUiBuilder.Build());
        h.Scene(GameScenes.Intro, IntroScene.Build);
        UserData.OnboardingState = (int)from;
        IntroManager.Instance!.ShowFinger();
        var finger = FingerPanel.Instance!;
        Assert.Equal((int)to, UserData.OnboardingState);
        if (target is null) Assert.Equal(FingerPanel.State.OFF, finger.state);
        else
        {
            Assert.Equal(FingerPanel.State.DELAY, finger.state);
            Assert.Equal(3f, finger.delayDuration);
            Assert.Equal(target, finger.pointTo!.Name);
        }
    }

    [Fact]
    public void The_clock_shift_moves_each_existing_stamp_back_once_and_leaves_missing_keys_absent()
    {
        using var h = new GameHarness();
        var t = new DateTime(2026, 2, 1, 10, 0, 0, DateTimeKind.Utc);
        // Three stamps are written and two others are left out. A shift that wrote back a default
        // for a missing key would create it and fail the HasKey checks below.
        GameUtils.SetPrefsDate("FirstRunTime", t);
        GameUtils.SetPrefsDate("lastSessionTime", t);
        GameUtils.SetPrefsDate("update.happiness", t);
        AppManager.PromoteUserTime(24);
        Assert.Equal(t.AddHours(-24), GameUtils.GetPrefsDate("FirstRunTime", default));
        Assert.Equal(t.AddHours(-24), GameUtils.GetPrefsDate("lastSessionTime", default));
        Assert.Equal(t.AddHours(-24), GameUtils.GetPrefsDate("update.happiness", default));
        Assert.False(Prefs.HasKey("LastDailyReward"));
        Assert.False(Prefs.HasKey("nextGachaTime"));
    }

    [Fact]
    public void Init_and_the_flow_manager_bring_up_the_main_scene_once_and_run_steps_at_once()
    {
        using var h = new GameHarness();
        GameScenes.RegisterAll();
        Kestovar.SDK.MainThreadDispatcher.Initialize();
        int calls = 0;
        AppManager.Init(() => calls++);
        FlowManager.LaunchFlow();
        // The callback is counted once the launch flow has made the app ready, within a limit of
        // 400 frames.
        h.StepUntil(() => AppManager.Ready, 400);
        h.Step();
        Assert.Equal(1, calls);
        Assert.Single(h.World.Scenes.LoadedScenes, s => s.Name == GameScenes.Main);
        // With the app already ready, Init runs its callback before returning, so no frame is
        // stepped before the count is checked.
        AppManager.Init(() => calls++);
        Assert.Equal(2, calls);
        int steps = 0;
        // The step passed to SimpleAdShow also runs inside the call; the count is 1 with no frame
        // in between.
        FlowManager.Instance!.SimpleAdShow(45, () => steps++);
        Assert.Equal(1, steps);
    }
}
