namespace Mossbud.Platform;

/// <summary>
/// Composes looping music in code from a <see cref="Track"/> (tempo, chord progression as semitones
/// above a root note, seed, swing, percussion): a soft pad on the chords, a round bass, a bell melody
/// and light percussion. Notes that ring past the end wrap to the start, so the loop is seamless.
/// </summary>
public static class MusicSynth
{
    const int Rate = AudioMixer.SampleRate;
    const float TwoPi = MathF.PI * 2f;

    public sealed record Track(string Name, float Bpm, int[][] Chords, int Root, int Seed, float Swing, bool Percussion);

    static readonly int[] Pentatonic = { 0, 2, 4, 7, 9 };

    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>How many samples <see cref="Create(Track, int)"/> makes for a track of <paramref name="bars"/> bars.</summary>
    public static int SampleCount(Track track, int bars = 8) => (int)(bars * 4 * (60f / track.Bpm) * Rate);

    /// <summary>Everything that decides a track's samples, as text (a cache key).</summary>
    public static string Recipe(Track track, int bars = 8) => string.Join(";", track.Name,
        track.Bpm.ToString("R", System.Globalization.CultureInfo.InvariantCulture), string.Join("|", track.Chords.Select(c => string.Join(",", c))),
        track.Root, track.Seed, track.Swing.ToString("R", System.Globalization.CultureInfo.InvariantCulture), track.Percussion, bars, Rate,
        typeof(MusicSynth).Assembly.ManifestModule.ModuleVersionId);

    /// <summary>
    /// The track's 16-bit samples, read from the sound cache in <paramref name="folder"/> or composed
    /// there on the <see cref="ClipWorker"/>; a failure is logged as "Could not compose the <paramref name="what"/>".
    /// </summary>
    public static Task<short[]> ComposeKept(Track track, int bars, string folder, Logger log, string what)
    {
        var samples = ClipWorker.GetOrMake(folder, "music_" + track.Name, Recipe(track, bars), Rate, SampleCount(track, bars), s => Compose(track, s, bars), log);
        samples.ContinueWith(t => log.Error($"Could not compose the {what}: {t.Exception!.InnerException!.Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return samples;
    }

    // Composing takes a good second and the samples never change once made: every world of the
    // process (each test makes its own) shares one composition of each recipe.
    [ProcessWide("the composed samples are the same for every world and never change")]
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<short[]>> composed = new();

    /// <summary>
    /// <see cref="ComposeKept"/> once a process for each recipe: a track asked for again (another
    /// world, the game opened twice) shares the first one's samples.
    /// </summary>
    public static Task<short[]> ComposedOnce(Track track, int bars, string folder, Logger log, string what) =>
        composed.GetOrAdd(Recipe(track, bars), _ => ComposeKept(track, bars, folder, log, what));

    public static AudioClip Create(Track track, int bars = 8) => new("music_" + track.Name, Compose(track, bars));

    /// <summary>The track's samples as floats (-1 to 1), as <see cref="Create"/> makes its clip from them.</summary>
    public static float[] Compose(Track track, int bars = 8)
    {
        var s = new float[SampleCount(track, bars)];
        Compose(track, s, bars);
        return s;
    }

    /// <summary>Composes the track into <paramref name="s"/>: zeros, <see cref="SampleCount"/> of them.</summary>
    public static void Compose(Track track, Span<float> s, int bars = 8)
    {
        if (s.Length != SampleCount(track, bars)) throw new ArgumentException($"The track takes {SampleCount(track, bars)} samples, not {s.Length}", nameof(s));
        float beat = 60f / track.Bpm;
        int beatsPerBar = 4;
        var rng = new Random(track.Seed);

        for (int bar = 0; bar < bars; bar++)
        {
            var chord = track.Chords[bar % track.Chords.Length];
            float barStart = bar * beatsPerBar * beat;
            // Pad: every chord tone, slow attack, held for the bar.
            foreach (var n in chord) AddNote(s, Midi(track.Root + n - 12), barStart, beatsPerBar * beat, 0.045f, Voice.Pad);
            // Bass: root on beats 1 and 3, fifth on the "and" of 4.
            AddNote(s, Midi(track.Root + chord[0] - 24), barStart, beat * 1.6f, 0.16f, Voice.Bass);
            AddNote(s, Midi(track.Root + chord[0] - 24), barStart + 2 * beat, beat * 1.4f, 0.13f, Voice.Bass);
            AddNote(s, Midi(track.Root + chord[Math.Min(2, chord.Length - 1)] - 24), barStart + 3.5f * beat, beat * 0.5f, 0.1f, Voice.Bass);
            // Melody: pentatonic notes near the chord, some rests, on eighths.
            int prev = 2;
            for (int e = 0; e < beatsPerBar * 2; e++)
            {
                if (rng.NextDouble() < 0.35) continue;
                prev = Math.Clamp(prev + rng.Next(-2, 3), 0, Pentatonic.Length * 2 - 1);
                int note = track.Root + 12 + Pentatonic[prev % Pentatonic.Length] + 12 * (prev / Pentatonic.Length);
                float at = barStart + e * beat * 0.5f + (e % 2 == 1 ? track.Swing * beat : 0f);
                AddNote(s, Midi(note), at, beat * 0.9f, 0.09f, Voice.Bell);
            }
            if (track.Percussion)
                for (int e = 0; e < beatsPerBar * 2; e++)
                {
                    float at = barStart + e * beat * 0.5f + (e % 2 == 1 ? track.Swing * beat : 0f);
                    AddHat(s, at, e % 2 == 0 ? 0.03f : 0.018f, rng.Next());
                    if (e % 4 == 0) AddKick(s, at, 0.14f);
                }
        }
        float max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max > 0.7f) for (int i = 0; i < s.Length; i++) s[i] *= 0.7f / max;
    }

    enum Voice { Pad, Bass, Bell }

    static void AddNote(Span<float> s, float freq, float start, float length, float amp, Voice voice)
    {
        float tail = voice == Voice.Pad ? 0.6f : voice == Voice.Bell ? 1.2f : 0.15f;
        int n0 = (int)(start * Rate), count = (int)((length + tail) * Rate);
        for (int k = 0; k < count; k++)
        {
            float t = k / (float)Rate;
            float env, x;
            switch (voice)
            {
                case Voice.Pad:
                    env = MathF.Min(1f, t / 0.35f) * (t > length ? MathF.Exp(-(t - length) / 0.25f) : 1f);
                    // Two slightly detuned sines with a soft third harmonic.
                    x = MathF.Sin(TwoPi * freq * t) + MathF.Sin(TwoPi * freq * 1.004f * t) * 0.7f + MathF.Sin(TwoPi * freq * 3f * t) * 0.08f;
                    break;
                case Voice.Bass:
                    env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / (length * 0.8f)) * (t > length ? MathF.Exp(-(t - length) / 0.05f) : 1f);
                    x = MathF.Sin(TwoPi * freq * t) + 0.25f * MathF.Sin(TwoPi * freq * 2f * t);
                    break;
                default:
                    env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.35f);
                    // A gentle FM bell.
                    x = MathF.Sin(TwoPi * freq * t + 1.2f * MathF.Exp(-t / 0.2f) * MathF.Sin(TwoPi * freq * 3.5f * t));
                    break;
            }
            s[(n0 + k) % s.Length] += x * env * amp;
        }
    }

    static void AddHat(Span<float> s, float start, float amp, int seed)
    {
        var rng = new Random(seed);
        int n0 = (int)(start * Rate), count = (int)(0.05f * Rate);
        float prev = 0, hp = 0;
        for (int k = 0; k < count; k++)
        {
            float noise = (float)rng.NextDouble() * 2 - 1;
            hp = 0.6f * (hp + noise - prev);
            prev = noise;
            s[(n0 + k) % s.Length] += hp * MathF.Exp(-k / (0.012f * Rate)) * amp;
        }
    }

    static void AddKick(Span<float> s, float start, float amp)
    {
        int n0 = (int)(start * Rate), count = (int)(0.25f * Rate);
        double phase = 0;
        for (int k = 0; k < count; k++)
        {
            float t = k / (float)Rate;
            phase += TwoPi * (50f + 90f * MathF.Exp(-t / 0.03f)) / Rate;
            s[(n0 + k) % s.Length] += MathF.Sin((float)phase) * MathF.Exp(-t / 0.08f) * amp;
        }
    }
}
