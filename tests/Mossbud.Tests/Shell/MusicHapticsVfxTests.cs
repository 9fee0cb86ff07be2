/*
 * Checks background music, vibration throttling and pooled visual effects inside a GameHarness
 * whose clock the test steps by hand. Where a test sets the frame rate, its expected numbers
 * follow from it: at 20 fps a frame is 0.05 s, a tenth of a 0.5 s fade. The music and effect tests
 * build their objects in a Scene callback and step two frames before using them. The haptics
 * backend and the time scale are static settings, so they are changed only once the harness
 * exists.
 */
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Sdk;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Shell;

public class MusicTests
{
    /// <summary>
    /// Track a has volume 0.8 and b keeps its default, which later asserts show to be 1. The
    /// difference proves that a fade aims at the track's own volume rather than at full. The id in
    /// start picks the track that is playing when the manager is returned.
    /// </summary>
    static MusicManager Make(GameHarness h, string start = "a")
    {
        MusicManager? m = null;
        h.Scene("Music", _ =>
        {
            var go = new GameObject("MusicManager");
            m = go.AddComponent<MusicManager>(mm =>
            {
                mm.tracks = new()
                {
                    new() { id = "a", clip = new AudioClip("a", new float[AudioMixer.SampleRate * 4]), volume = 0.8f },
                    new() { id = "b", clip = new AudioClip("b", new float[AudioMixer.SampleRate * 4]) },
                };
                mm.startWithClip = start;
            });
        });
        h.Step(2);
        return m!;
    }

    [Fact]
    public void Fading_to_nothing_stops_every_track_after_half_a_second()
    {
        using var h = new GameHarness(fps: 20);
        var m = Make(h);
        h.StepSeconds(1f);
        Assert.Equal("a", m.TrackId);
        var a = m.tracks[0].audioSource!;
        Assert.True(a.IsPlaying);
        Assert.Equal(0.8f, a.Volume, 3);

        // An empty id means no track. TrackId changes at once, while the sound follows over the
        // next frames: 0.25 s into the 0.5 s fade, 0.8 has dropped to about 0.4. At 0.55 s the
        // fade is over and the sources must have stopped, not merely be silent.
        m.FadeTo("");
        Assert.Equal("", m.TrackId);
        h.StepSeconds(0.25f);
        Assert.InRange(a.Volume, 0.3f, 0.5f);   // halfway down, from where it was
        h.StepSeconds(0.3f);
        Assert.All(m.tracks, t => Assert.False(t.audioSource!.IsPlaying));
    }

    /// <summary>
    /// Interrupts a fade, delays one and cuts one off. One frame takes a from 0.8 to about 0.72;
    /// turning back then has to climb from 0.72, so the second check would fail if the fade
    /// restarted from 0 or jumped to a fixed value.
    /// </summary>
    [Fact]
    public void A_cross_fade_starts_from_the_present_volume_without_a_drop()
    {
        using var h = new GameHarness(fps: 20);
        var m = Make(h);
        h.StepSeconds(1f);
        var a = m.tracks[0].audioSource!;
        m.FadeTo("b");
        h.Step(1);
        Assert.InRange(a.Volume, 0.7f, 0.8f);    // one frame of a 0.5 s fade: 10 % down, not a jump
        m.FadeTo("a");                           // back again mid-fade: starts from the present volumes
        h.Step(1);
        Assert.InRange(a.Volume, 0.7f, 0.8f);

        // A delayed fade leaves volumes alone until the delay has passed. At 4 s b must still have
        // the volume it had at the call; by 4.8 s both the 4.2 s delay and the 0.5 s fade (4.7 s
        // together) are over, so b is at 1 and a has stopped.
        m.FadeTo("b", delay: 4.2f);
        float held = m.tracks[1].audioSource!.Volume;
        h.StepSeconds(4f);
        Assert.Equal(held, m.tracks[1].audioSource!.Volume, 3);
        h.StepSeconds(0.8f);
        Assert.Equal(1f, m.tracks[1].audioSource!.Volume, 3);
        Assert.False(a.IsPlaying);

        // StopNow overrides the fade begun just before it. No frame is stepped in between, so the
        // sources must be stopped by the call itself.
        m.FadeTo("a");
        m.StopNow();
        Assert.Equal("", m.TrackId);
        Assert.All(m.tracks, t => Assert.False(t.audioSource!.IsPlaying));
    }

    /// <summary>
    /// Follows one press of the music switch through the stored volume, the off mark, the analytics
    /// event and the fade. The test never assigns MusicOff or SFXOff, so the component has to find
    /// these children itself, and the event's screen is the name of the object it sits on.
    /// </summary>
    [Fact]
    public void Toggling_music_off_fades_stores_marks_and_reports()
    {
        using var h = new GameHarness(fps: 20);
        var m = Make(h);
        h.StepSeconds(1f);
        AudioMusicToggles? toggles = null;
        h.Scene("Toggles", _ =>
        {
            var go = new GameObject("SettingsPopup");
            go.AddChild("MusicOff").SetActive(false);
            go.AddChild("SFXOff").SetActive(false);
            toggles = go.AddComponent<AudioMusicToggles>();
        });
        h.Step(2);
        toggles!.OnToggleMusic();
        // The fallback of 1 makes this fail if the key was never written.
        Assert.Equal(0f, Prefs.GetFloat(MusicManager.MUSIC_VOLUME_KEY, 1f));
        Assert.True(toggles.MusicOff!.ActiveSelf);
        Assert.False(toggles.SFXOff!.ActiveSelf);
        var e = Assert.Single(h.Sent(), x => x.name == "ToggleMusic");
        Assert.Equal("off", e.data!["state"]);
        Assert.Equal("SettingsPopup", e.data["screen"]);
        // The range is centred on 0.4, half of 0.8, so the toggle must fade and not cut. At 0.35 s
        // in total the volume must be exactly 0.
        h.StepSeconds(0.15f);
        Assert.InRange(m.tracks[0].audioSource!.Volume, 0.25f, 0.55f);
        h.StepSeconds(0.2f);
        Assert.Equal(0f, m.tracks[0].audioSource!.Volume);
        Assert.True(m.tracks[0].audioSource!.IsPlaying);   // silent, still playing

        toggles.OnToggleMusic();
        Assert.Equal("on", h.Sent().Last(x => x.name == "ToggleMusic").data!["state"]);
        h.StepSeconds(0.35f);
        Assert.Equal(0.8f, m.tracks[0].audioSource!.Volume, 3);
    }
}

public class HapticsTests
{
    /// <summary>
    /// At 0.3 s a step the calls come at 0.3, 0.6, 0.9 and 1.2 s. The first is refused because the
    /// window also counts from the start of the game; 0.6 plays, 0.9 is only 0.3 s later, and 1.2
    /// is 0.6 s after the last one played.
    /// </summary>
    [Fact]
    public void Haptics_are_throttled_to_one_per_half_second_of_game_time()
    {
        using var h = new GameHarness(fps: 10);
        var haptics = new DesktopHaptics { IsSupported = true };
        DeviceServices.Haptics = haptics;
        var answers = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            h.StepSeconds(0.3f);
            answers.Add(VibrationManager.PlayVibration(VibrationType.Light));
        }
        Assert.Equal(new[] { false, true, false, true }, answers);
        Assert.Equal(new[] { HapticKind.LightImpact, HapticKind.LightImpact }, haptics.Played);

        h.StepSeconds(0.6f);
        Assert.False(VibrationManager.PlayVibration(VibrationType.None));   // nothing, window not restarted
        // Succeeds straight after the None call, which proves that None did not use up the window.
        // The value 7 plays as Warning.
        Assert.True(VibrationManager.PlayVibration((VibrationType)7));
        Assert.Equal(HapticKind.Warning, haptics.Played[^1]);
        // With the time scale at 0, two stepped seconds add no game time, so the window opened by
        // the Warning has not passed.
        Time.TimeScale = 0f;
        h.StepSeconds(2f);
        Assert.False(VibrationManager.PlayVibration(VibrationType.Heavy));
    }

    /// <summary>
    /// Three separate gates: device support, the player's stored switch and the remote Vibrations
    /// value. Stepping 1 s first gets past the half-second window, so the refusals come from the
    /// gates and not from throttling.
    /// </summary>
    [Fact]
    public void The_desktop_has_no_haptics_and_the_switches_gate_them()
    {
        using var h = new GameHarness();
        Assert.False(VibrationManager.IsVibrationAvailable());
        h.StepSeconds(1f);
        Assert.False(VibrationManager.PlayVibration(VibrationType.Heavy));

        DeviceServices.Haptics = new DesktopHaptics { IsSupported = true };
        VibrationManager.SetVibrationActive(false);
        Assert.Equal(0, Prefs.GetInt("Vibrations", 1));
        // The player's switch blocks playing but does not change availability, whereas the remote
        // value "0" below makes vibration unavailable even with the switch on.
        Assert.True(VibrationManager.IsVibrationAvailable());
        Assert.False(VibrationManager.PlayVibration(VibrationType.Heavy));

        VibrationManager.SetVibrationActive(true);
        SdkTestSetup.StartWithValues(h, new() { ["Vibrations"] = "0" });
        Assert.False(VibrationManager.IsVibrationAvailable());
    }
}

public class VfxTests
{
    /// <summary>
    /// Returns the harness undisposed, so the caller owns it and must put it in a using. The
    /// Delayed template is for the start-delay test: its two systems wait 1 s and are done by about
    /// 1.2 s, and they differ in start alpha (0.5 for P, the default for Q).
    /// </summary>
    static (GameHarness h, VFXManager m) Make(int max = 100)
    {
        var h = new GameHarness(fps: 20);
        VFXManager? m = null;
        h.Scene("Vfx", _ =>
        {
            VfxTemplates.Register(h.World.Resources);
            h.World.Resources.RegisterFactory("VFX/Delayed", () =>
            {
                var t = new GameObject("Delayed");
                var p = t.AddChild("P").AddComponent<ParticleSystem>();
                p.Loop = false; p.PlayOnAwake = false; p.Duration = 0.1f; p.StartDelay = 1f; p.StartLifetime = 0.1f; p.RateOverTime = 0;
                p.StartColor = new Color(1, 1, 1, 0.5f);
                var q = t.AddChild("Q").AddComponent<ParticleSystem>();
                q.Loop = false; q.PlayOnAwake = false; q.Duration = 0.1f; q.StartDelay = 1f; q.StartLifetime = 0.1f; q.RateOverTime = 0;
                t.SetActive(false);
                return t;
            });
            m = new GameObject("VFXManager").AddComponent<VFXManager>(v => v.maxEffects = max);
        });
        h.Step(2);
        return (h, m!);
    }

    /// <summary>
    /// Fills a pool of three, lets the effects finish, then checks reuse and eviction. Finished
    /// effects are deactivated but kept, which is why the next Show of that name gives back the
    /// same object a.
    /// </summary>
    [Fact]
    public void Effects_are_reused_by_name_once_finished_and_the_pool_is_capped()
    {
        var (h, m) = Make(max: 3);
        using var _ = h;
        var a = m.Show("BasePufferPop", new Vector3(1, 2, 0))!;
        var b = m.Show("BasePufferPop", Vector3.Zero)!;
        var c = m.Show("BasePufferPop", Vector3.Zero)!;
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.Equal(new Vector3(1, 2, 0), a.transform.Position);
        Assert.All(new[] { a, b, c }, e => Assert.Equal("BasePufferPop", e.gameObject.Name));
        h.StepSeconds(2f);
        Assert.All(new[] { a, b, c }, e => Assert.False(e.gameObject.ActiveSelf));
        Assert.Same(a, m.Show("BasePufferPop", Vector3.Zero));

        var d = m.Show("GoalCountPop", Vector3.Zero)!;   // a fourth live effect pushes out the oldest
        // The evicted effect is a, the first one created, although it was just shown again. Its
        // removal is checked after a frame has passed.
        h.Step();
        Assert.False(a.IsAlive());
        Assert.Equal(3, m.effects.Count);
        Assert.Null(m.Show("Nothing", Vector3.Zero));
        Assert.True(AudioManagerTests.Logged(h, "Cant find VFX Nothing"));
        foreach (var n in VfxTemplates.Names) Assert.NotNull(h.World.Resources.Load<GameObject>("VFX/" + n));
        m.ClearAll();
        Assert.False(d.gameObject.ActiveSelf);
    }

    /// <summary>
    /// At 0.9 s nothing has been emitted yet, and an effect judged only by its live particles would
    /// be hidden too early. At 1.9 s the delay, duration and lifetime are over, so it must be
    /// hidden.
    /// </summary>
    [Fact]
    public void A_start_delay_keeps_the_effect_shown_and_colour_and_scale_behave()
    {
        var (h, m) = Make();
        using var _ = h;
        var e = m.Show("Delayed", Vector3.Zero)!;
        h.StepSeconds(0.9f);
        Assert.True(e.gameObject.ActiveSelf);
        h.StepSeconds(1f);
        Assert.False(e.gameObject.ActiveSelf);

        // By default each system keeps its own alpha, so P stays at 0.5 and Q at 1; with keepAlpha
        // false both take the 0.2 passed in.
        e.SetStartColor(new Color(1, 0, 0, 0.2f));
        Assert.Equal(new[] { 0.5f, 1f }, e.particleSystems.Select(p => p.StartColor.A));
        e.SetStartColor(new Color(1, 0, 0, 0.2f), keepAlpha: false);
        Assert.All(e.particleSystems, p => Assert.Equal(0.2f, p.StartColor.A));
        var orig = e.transform.LocalScale;
        // The factor applies to the original scale, not the present one: if it accumulated, 2
        // followed by 1 would leave the effect at twice its size.
        e.SetScaleFactor(2f);
        Assert.Equal(orig * 2f, e.transform.LocalScale);
        e.SetScaleFactor(1f);
        Assert.Equal(orig, e.transform.LocalScale);
    }
}

public class MusicSyncTests
{
    /// <summary>
    /// The clips differ in length, so a synced start has to wrap: about 3.5 s into a becomes about
    /// 0.5 s into the shorter b. Standby tracks fade to 0 but go on playing, while a, which is not
    /// on the list, stops. The unknown id "nope" must do no harm.
    /// </summary>
    [Fact]
    public void Sync_continues_from_the_old_position_and_standby_tracks_keep_playing()
    {
        using var h = new GameHarness(fps: 20);
        MusicManager? m = null;
        h.Scene("Music", _ => m = new GameObject("MusicManager").AddComponent<MusicManager>(mm =>
        {
            mm.tracks = new()
            {
                new() { id = "a", clip = new AudioClip("a", new float[AudioMixer.SampleRate * 4]) },
                new() { id = "b", clip = new AudioClip("b", new float[AudioMixer.SampleRate * 3]) },
                new() { id = "c", clip = new AudioClip("c", new float[AudioMixer.SampleRate * 3]) },
            };
            mm.startWithClip = "a";
        }));
        h.Step(2);
        h.StepSeconds(3.5f);
        float at = m!.tracks[0].audioSource!.Time;
        m.FadeTo("b", 0f, 0.5f, sync: true);
        Assert.InRange(m.tracks[1].audioSource!.Time, at % 3f - 0.05f, at % 3f + 0.05f);

        m.SetStandbyTracks(new[] { "b", "c", "nope" });
        m.FadeTo("c");
        h.StepSeconds(1f);
        Assert.True(m.tracks[1].audioSource!.IsPlaying);   // standby: faded out, not stopped
        Assert.Equal(0f, m.tracks[1].audioSource!.Volume);
        Assert.Equal(1f, m.tracks[2].audioSource!.Volume, 3);
        Assert.False(m.tracks[0].audioSource!.IsPlaying);
    }
}
