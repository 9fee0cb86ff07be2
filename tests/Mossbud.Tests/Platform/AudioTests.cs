/*
 * Exercises playback, mixing, sample storage and the synthesised sounds. Playback tests advance
 * sources with h.Step on the silent device and count voices through Audio.PlayingVoices, while the
 * mixer test renders straight into a buffer so that it can read sample values. The clip tests need
 * no playback and look at the samples themselves.
 */
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class AudioTests
{
    [Fact]
    public void Same_clip_on_three_sources_plays_three_times_and_ends_on_the_silent_device()
    {
        using var h = new GameHarness(fps: 30);
        var clip = SoundSynth.Chime(880f, seconds: 0.5f);
        var sources = Enumerable.Range(0, 3).Select(i => new GameObject("S" + i).AddComponent<AudioSource>()).ToArray();
        foreach (var s in sources) { s.Clip = clip; s.Play(); }
        Assert.All(sources, s => Assert.True(s.IsPlaying));
        Assert.Equal(3, Audio.PlayingVoices);
        Assert.True(Audio.IsSilent);
        Assert.Equal("silent", Audio.DeviceName);

        h.Step(6);   // 0.2 s
        // The position advances with game time even though the silent device puts out nothing,
        // which the zero peak below confirms.
        Assert.All(sources, s => Assert.InRange(s.Time, 0.18f, 0.22f));
        Assert.Equal(0f, Audio.OutputPeak);
        sources[1].Stop();
        Assert.False(sources[1].IsPlaying);
        // Eighteen frames in all are 0.6 seconds, past the 0.5 of the clip, so the sources end by
        // themselves.
        h.Step(12);  // past the end
        Assert.All(sources, s => Assert.False(s.IsPlaying));
        Assert.Equal(0, Audio.PlayingVoices);
    }

    [Fact]
    public void Loops_pitch_one_shots_and_scheduled_starts()
    {
        using var h = new GameHarness(fps: 30);
        var clip = SoundSynth.Pop();   // 0.12 s
        var s = new GameObject("Src").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        // At double pitch a pass of the 0.12-second clip takes 0.06 seconds, so the half second
        // below covers several loops.
        s.Pitch = 2f;
        s.Play();
        s.PlayOneShot(SoundSynth.Click());
        s.PlayOneShot(SoundSynth.Click());
        // One looping voice plus two one-shots: a one-shot adds a voice and leaves the source's
        // own clip running.
        Assert.Equal(3, Audio.PlayingVoices);
        h.Step(15);  // 0.5 s
        Assert.True(s.IsPlaying);                 // looping
        Assert.InRange(s.Time, 0f, clip.Length);
        Assert.Equal(1, Audio.PlayingVoices);     // the one-shots ended

        var later = new GameObject("Later").AddComponent<AudioSource>();
        later.Clip = clip;
        later.PlayScheduled(Audio.DspTime + 1.0);
        h.Step(15);
        // A scheduled source counts as playing while it waits, so IsPlaying alone does not tell
        // whether sound has begun.
        Assert.True(later.IsPlaying);
        Assert.Equal(0f, later.Time);             // still waiting for its start
        // 33 frames are 1.1 seconds, which is 0.1 past the scheduled start and still inside the
        // 0.12-second clip.
        h.Step(18);
        Assert.True(later.Time > 0f);

        // Deactivating an object stops its sounds.
        s.gameObject.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    /// <summary>Voices are reused: a source played again and again and one-shots in between keep their own state.</summary>
    [Fact]
    public void Replayed_sources_and_one_shots_keep_their_own_voices()
    {
        using var h = new GameHarness(fps: 30);
        var pop = SoundSynth.Pop();   // 0.12 s
        var a = new GameObject("A").AddComponent<AudioSource>();
        var b = new GameObject("B").AddComponent<AudioSource>();
        a.Clip = pop;
        b.Clip = SoundSynth.Chime(440f, seconds: 1f);
        for (int round = 0; round < 5; round++)
        {
            a.Play();
            a.PlayOneShot(SoundSynth.Click());
            // Started once only. Five rounds of 0.2 seconds add up to its length of 1 second, so
            // it is the one voice left after rounds 0 to 3 and has ended after round 4.
            if (round == 0) b.Play();
            Assert.True(a.IsPlaying);
            h.Step(6);                            // 0.2 s: the pop and the click are over
            Assert.False(a.IsPlaying);
            Assert.Equal(round < 4 ? 1 : 0, Audio.PlayingVoices);
            Assert.Equal(round < 4, b.IsPlaying); // the chime runs on through the others' restarts
        }
        a.Play();
        a.Play();                                  // a restart replaces the running voice
        Assert.Equal(1, Audio.PlayingVoices);
        a.Stop();
        Assert.False(a.IsPlaying);
        Assert.Equal(0, Audio.PlayingVoices);
    }

    [Fact]
    public void Mixer_applies_master_volume_in_decibels_and_limits_peaks()
    {
        using var h = new GameHarness();
        var mixer = AudioSystem.Of(h.World).Mixer;
        // A constant level makes the sample at index 100 a direct reading of the gain.
        var tone = new AudioClip("tone", Enumerable.Repeat(0.5f, 4410).ToArray());
        var s = new GameObject("Tone").AddComponent<AudioSource>();
        s.Clip = tone;
        s.Play();
        var buffer = new float[512];
        // 256 frames fill 512 floats, two values to a frame.
        mixer.Render(buffer, 256);
        Assert.Equal(0.5f, buffer[100], 3);
        // -6.0206 dB is a factor of one half, so 0.5 becomes 0.25.
        mixer.MasterVolumeDb = -6.0206f;
        mixer.Render(buffer, 256);
        Assert.Equal(0.25f, buffer[100], 3);
        var group = new AudioMixerGroup("sfx");
        s.OutputGroup = group;
        Assert.True(group.SetFloat("masterVol", -6.0206f));
        // SetFloat reports through its result whether the group knows the parameter; an unknown
        // name returns false and does not throw.
        Assert.False(group.SetFloat("other", 0f));
        // Master goes back to 0 dB, so the 0.25 that follows comes from the group's volume alone.
        mixer.MasterVolumeDb = 0f;
        mixer.Render(buffer, 256);
        Assert.Equal(0.25f, buffer[100], 3);
        s.OutputGroup = null;
        // Plain arithmetic would leave 0.00005 at -80 dB; the exact zero expected here means that
        // this level mutes.
        mixer.MasterVolumeDb = -80f;
        mixer.Render(buffer, 256);
        Assert.Equal(0f, buffer[100]);
        mixer.MasterVolumeDb = 0f;
        for (int i = 0; i < 5; i++) s.PlayOneShot(tone);
        mixer.Render(buffer, 256);
        Assert.InRange(buffer[100], 0.9f, 1f);    // six voices at 0.5 stay below full scale
    }

    [Fact]
    public void Clips_keep_16_bit_samples_rounded_to_the_nearest_step_and_clamped_to_full_scale()
    {
        const float step = 1f / AudioClip.FullScale;
        var clip = new AudioClip("steps", new[] { 0f, 0.49f * step, 0.51f * step, -2.6f * step, 1f, -1f, 1.5f, -3f, float.NaN });
        // Rounding goes to the nearest step: 0.49 gives 0, 0.51 gives 1 and -2.6 gives -3. Full
        // scale is 32767 on both sides, so -1 is stored as -32767 and only values beyond it reach
        // -32768. NaN becomes silence.
        Assert.Equal(new short[] { 0, 0, 1, -3, 32767, -32767, 32767, -32768, 0 }, clip.Pcm);
        var back = clip.GetSamples();
        Assert.Equal(1f, back[4]);
        Assert.Equal(-1f, back[5]);
        Assert.Equal(step, back[2]);
        // Each call hands out a new array, so a caller can change its samples without touching the
        // clip.
        Assert.NotSame(back, clip.GetSamples());
    }

    [Fact]
    public void Synthesised_sounds_and_music_are_audible_bounded_and_loop_cleanly()
    {
        // The music reads its cache through the running world: the test brings its own.
        using var h = new GameHarness();
        var clips = new[] { SoundSynth.Click(), SoundSynth.Pop(), SoundSynth.Bubble(), SoundSynth.Chime(), SoundSynth.Squelch(), SoundSynth.Whoosh(), SoundSynth.Coin(), Mossbud.Slime.SlimeSounds.MoveLoop() };
        foreach (var c in clips)
        {
            Assert.True(c.Length > 0.03f, c.Name);
            float peak = c.GetSamples().Max(MathF.Abs);
            Assert.InRange(peak, 0.2f, 1f);
        }
        foreach (var (id, _, _) in Mossbud.App.MusicBank.Tracks)
        {
            var music = Mossbud.App.MusicBank.Clip(id);
            // The bounds on length and peak catch a track that is empty, nearly silent or too
            // loud.
            Assert.InRange(music.Length, 10f, 40f);
            var samples = music.GetSamples();
            Assert.InRange(samples.Max(MathF.Abs), 0.2f, 0.71f);
            // The wrap point is smooth: the jump across it is no bigger than the clip's ordinary steps.
            float maxStep = 0;
            for (int i = 1; i < samples.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(samples[i] - samples[i - 1]));
            // Compares the jump from last sample to first with the largest step inside the track;
            // a bigger one would be heard as a click at every loop.
            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= maxStep + 1e-4f);
        }
        var wav = SoundSynth.Pop().ToWav();
        var back = AudioClip.LoadWav("pop", wav);
        // Compares with a newly requested Pop, so it relies on Pop giving the same samples each
        // time as well as on the WAV round trip being exact.
        Assert.Equal(SoundSynth.Pop().Pcm, back.Pcm);
        Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav("bad", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }));
    }
}
