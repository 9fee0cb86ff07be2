/*
 * Turns a recipe of plain numbers into a finished audio clip. Make supplies a buffer if none is
 * given, and MakeIn picks the generator by kind: some kinds go to SoundSynth and are then renamed,
 * the others are computed here. Those take a silent span from the buffer, write or add their waves
 * into it, and hand it to Finish, which sets the loudness and smooths the ends. Randomness comes
 * from the recipe's seed, which matters because SoundBank keeps one set of samples per recipe. A
 * buffer must serve only one sound at a time.
 */
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// The recipes behind the sound table: each named kind turns a few numbers into a short, soft clip.
/// The engine's own effects (click, pop, bubble, chime, squelch, whoosh, coin) are kinds too.
/// </summary>
public static class SfxSynth
{
    const int Rate = AudioMixer.SampleRate;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>The kinds a table entry may name.</summary>
    public static readonly IReadOnlySet<string> Kinds = new HashSet<string>
    {
        "click", "pop", "bubble", "chime", "squelch", "whoosh", "coin",
        "arp", "sweep", "noise", "ticks", "buzz", "fizz", "shimmer",
    };

    /// <summary>
    /// The meaning of some numbers depends on the kind: Cutoff is wobble depth for a sweep,
    /// brightness for noise and wobble rate for a buzz, while From is a frequency for a sweep but a
    /// MIDI note for a shimmer. Where a kind uses Seconds, 0 selects its default length.
    /// </summary>
    public sealed record Recipe(string Kind, float Pitch = 1f, float Seconds = 0f, float From = 0f, float To = 0f, int Seed = 1, float[]? Notes = null, float Step = 0.09f, float Decay = 0.25f, float Cutoff = 0.2f, float Thump = 0f);

    static Span<float> Buffer(float seconds, SynthBuffer b) => b.Silence(SoundSynth.Samples(seconds));
    /// <summary>
    /// Rises in a straight line to 1 during the attack, then falls exponentially, reaching about
    /// 0.37 one decay time later.
    /// </summary>
    static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
    /// <summary>
    /// Note 69 is 440 Hz and every 12 notes double it, so 81 gives 880 Hz.
    /// </summary>
    static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    static AudioClip Finish(string name, Span<float> s, float peak, bool loop = false)
    {
        float max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        // Scales the loudest sample to the wanted peak, so only the balance between a generator's
        // parts matters, not their absolute level. A silent buffer is left alone, since dividing
        // by its peak would fail.
        if (max > 1e-6f) { float k = peak / max; for (int i = 0; i < s.Length; i++) s[i] *= k; }
        // One-shot sounds get a 2 ms fade-in and a 10 ms fade-out so they do not click. A loop
        // must skip this, or the volume would dip at every turn.
        if (!loop)
        {
            int a = Math.Min(s.Length, Rate / 500), b = Math.Min(s.Length, Rate / 100);
            for (int i = 0; i < a; i++) s[i] *= i / (float)a;
            for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
        }
        return new AudioClip(name, s);
    }

    static AudioClip Named(AudioClip c, string name) { c.Name = name; return c; }

    /// <summary>The clip of a recipe, made in <paramref name="buffer"/> when given (one a worker, see <see cref="SynthBuffer"/>).</summary>
    public static AudioClip Make(string name, Recipe r, SynthBuffer? buffer = null) => MakeIn(name, r, buffer ?? new SynthBuffer());

    static AudioClip MakeIn(string name, Recipe r, SynthBuffer b) => r.Kind switch
    {
        "click" => Named(SoundSynth.Click(r.Pitch, b), name),
        "pop" => Named(SoundSynth.Pop(r.Pitch, b), name),
        "bubble" => Named(SoundSynth.Bubble(r.Pitch, b), name),
        "chime" => Named(SoundSynth.Chime(r.From > 0 ? r.From : 880f, r.Seconds > 0 ? r.Seconds : 1.4f, b), name),
        "squelch" => Named(SoundSynth.Squelch(r.Pitch, r.Seed, b), name),
        "whoosh" => Named(SoundSynth.Whoosh(r.Seconds > 0 ? r.Seconds : 0.5f, r.Seed, b), name),
        "coin" => Named(SoundSynth.Coin(b), name),
        "arp" => Arp(name, r, b),
        "sweep" => Sweep(name, r, b),
        "noise" => Noise(name, r, b),
        "ticks" => Ticks(name, r, b),
        "buzz" => Buzz(name, r, b),
        "fizz" => Fizz(name, r, b),
        "shimmer" => Shimmer(name, r, b),
        _ => throw new ArgumentException($"Unknown sound kind '{r.Kind}'"),
    };

    /// <summary>Bell-like notes one after another (MIDI numbers, fractional allowed), each ringing on.</summary>
    static AudioClip Arp(string name, Recipe r, SynthBuffer b)
    {
        var notes = r.Notes is { Length: > 0 } n ? n : new[] { 72f, 76f, 79f };
        // Leaves room for the last note to ring: three notes with the default step and decay give
        // 0.27 + 1 = 1.27 seconds.
        float seconds = r.Seconds > 0 ? r.Seconds : r.Step * notes.Length + r.Decay * 4f;
        var s = Buffer(seconds, b);
        for (int k = 0; k < notes.Length; k++)
        {
            float f = Midi(notes[k]) * r.Pitch, start = k * r.Step;
            int i0 = (int)(start * Rate);
            // Notes overlap by adding into the silent buffer. One that would start past the end of
            // a short clip is left out.
            for (int i = i0; i < s.Length; i++)
            {
                float t = (i - i0) / (float)Rate;
                float e = Env(t, 0.003f, r.Decay);
                // The envelope also starts at 0, so without the time check the loop would stop on
                // its first sample.
                if (t > 0.01f && e < 1e-4f) break;
                // The overtones fade faster than the base tone, so each note starts bright and
                // turns mellow.
                s[i] += (MathF.Sin(TwoPi * f * t) + 0.35f * MathF.Sin(TwoPi * f * 2f * t) * MathF.Exp(-t / (r.Decay * 0.4f)) + 0.12f * MathF.Sin(TwoPi * f * 3.01f * t) * MathF.Exp(-t / (r.Decay * 0.2f))) * e;
            }
        }
        return Finish(name, s, 0.7f);
    }

    /// <summary>A round tone gliding from one frequency to another, with an optional wobble (Cutoff is its depth).</summary>
    static AudioClip Sweep(string name, Recipe r, SynthBuffer b)
    {
        float seconds = r.Seconds > 0 ? r.Seconds : 0.3f;
        var s = Buffer(seconds, b);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, u = t / seconds;
            // The glide is quick at first and slows down: from 400 to 800 Hz it has already
            // reached 700 Hz at half time, before pitch and wobble.
            float f = (r.From + (r.To - r.From) * u * (2f - u)) * r.Pitch * (1f + r.Cutoff * MathF.Sin(TwoPi * 18f * t));
            // Summing the phase step by step keeps the wave continuous while its frequency
            // changes.
            phase += TwoPi * f / Rate;
            float e = MathF.Min(1f, t / 0.008f) * MathF.Pow(1f - u, 1.5f);
            s[i] = (MathF.Sin((float)phase) + 0.2f * MathF.Sin((float)phase * 2f)) * e;
        }
        return Finish(name, s, 0.7f);
    }

    /// <summary>A burst of filtered noise (Cutoff 0 to 1 is its brightness), with an optional low thump.</summary>
    static AudioClip Noise(string name, Recipe r, SynthBuffer b)
    {
        float seconds = r.Seconds > 0 ? r.Seconds : 0.4f;
        var s = Buffer(seconds, b);
        var rng = new Random(r.Seed);
        float lp1 = 0, lp2 = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = (float)rng.NextDouble() * 2 - 1;
            // The noise grows duller as it fades: a cutoff of 0.2 falls to 0.06 by the end. The
            // limits keep the filter stable and never fully shut.
            float cut = Math.Clamp(r.Cutoff * (1f - 0.7f * t / seconds), 0.005f, 1f);
            // Two low-pass steps in a row remove more of the high end than one.
            lp1 += (x - lp1) * cut;
            lp2 += (lp1 - lp2) * cut;
            // The thump drops from 220 Hz towards 60 Hz, before pitch is applied.
            float thumpF = (60f + 160f * MathF.Exp(-t / 0.05f)) * r.Pitch;
            phase += TwoPi * thumpF / Rate;
            s[i] = lp2 * 2.5f * Env(t, 0.002f, r.Decay) + r.Thump * MathF.Sin((float)phase) * Env(t, 0.003f, r.Decay * 0.6f);
        }
        return Finish(name, s, 0.75f);
    }

    /// <summary>A seamless loop of clock ticks every Step seconds (From is the tick's pitch).</summary>
    static AudioClip Ticks(string name, Recipe r, SynthBuffer b)
    {
        int perTick = (int)(r.Step * Rate);
        // The loop holds a whole number of ticks so its rhythm survives the repeat: 1 second at a
        // step of 0.09 becomes 11 ticks, about 0.99 seconds.
        int ticks = Math.Max(1, (int)MathF.Round((r.Seconds > 0 ? r.Seconds : 1f) / r.Step));
        var s = b.Silence(perTick * ticks);
        for (int k = 0; k < ticks; k++)
        {
            // Every second tick is lower, giving a tick-tock.
            float f = (k % 2 == 0 ? r.From : r.From * 0.84f) * r.Pitch;
            for (int i = 0; i < perTick; i++)
            {
                float t = i / (float)Rate;
                s[k * perTick + i] = MathF.Sin(TwoPi * f * t) * Env(t, 0.0008f, 0.012f) + 0.3f * MathF.Sin(TwoPi * f * 2.7f * t) * Env(t, 0.0005f, 0.006f);
            }
        }
        return Finish(name, s, 0.5f, loop: true);
    }

    /// <summary>A seamless buzzing or humming loop (From the base, Cutoff the wobble rate in whole cycles a second).</summary>
    static AudioClip Buzz(string name, Recipe r, SynthBuffer b)
    {
        float seconds = r.Seconds > 0 ? r.Seconds : 1f;
        var s = Buffer(seconds, b);
        // Whole cycles over the clip keep the loop point smooth.
        float f = MathF.Round(r.From * r.Pitch * seconds) / seconds;
        // At least one full wobble fits the clip: the default cutoff of 0.2 over 1 second rounds
        // to 0 and is raised to 1.
        float wob = MathF.Max(1f, MathF.Round(r.Cutoff * seconds)) / seconds;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float m = 0.5f + 0.5f * MathF.Sin(TwoPi * wob * t);
            float x = MathF.Sin(TwoPi * f * t) + 0.5f * MathF.Sin(TwoPi * f * 2f * t) + 0.25f * MathF.Sin(TwoPi * f * 3f * t);
            // The wobble moves the loudness between 0.55 and 1, so the hum never drops out.
            s[i] = x * (0.55f + 0.45f * m);
        }
        return Finish(name, s, 0.45f, loop: true);
    }

    /// <summary>A loop of small popping bubbles (soap foam), wrapped so it has no seam.</summary>
    static AudioClip Fizz(string name, Recipe r, SynthBuffer b)
    {
        float seconds = r.Seconds > 0 ? r.Seconds : 2f;
        var s = Buffer(seconds, b);
        var rng = new Random(r.Seed);
        // About 14 bubbles a second, so the default 2 seconds hold 28.
        int count = (int)(seconds * 14);
        for (int k = 0; k < count; k++)
        {
            int start = rng.Next(s.Length);
            float f0 = (500f + (float)rng.NextDouble() * 900f) * r.Pitch, amp = 0.4f + (float)rng.NextDouble() * 0.6f;
            double phase = 0;
            int len = Rate / 12;
            for (int j = 0; j < len; j++)
            {
                float t = j / (float)Rate;
                phase += TwoPi * f0 * (1f + t * 8f) / Rate;
                // A bubble that starts near the end continues at the beginning, which hides the
                // loop point.
                s[(start + j) % s.Length] += MathF.Sin((float)phase) * Env(t, 0.002f, 0.015f) * amp;
            }
        }
        return Finish(name, s, 0.4f, loop: true);
    }

    /// <summary>Sparkles: many high, quick bell pings rising in pitch (From the lowest note, To the highest).</summary>
    static AudioClip Shimmer(string name, Recipe r, SynthBuffer b)
    {
        float seconds = r.Seconds > 0 ? r.Seconds : 0.9f;
        // The extra 0.4 seconds let the last pings die away, as they start just before the main
        // length ends.
        var s = Buffer(seconds + 0.4f, b);
        var rng = new Random(r.Seed);
        int count = Math.Max(4, (int)(seconds * 22));
        for (int k = 0; k < count; k++)
        {
            float at = seconds * k / count;
            // The base note climbs evenly from From towards To, and up to 3 semitones of random
            // lift keep it from sounding like a plain scale.
            float note = r.From + (r.To - r.From) * (k / (float)count) + (float)rng.NextDouble() * 3f;
            float f = Midi(note) * r.Pitch;
            int i0 = (int)(at * Rate);
            for (int i = i0; i < s.Length; i++)
            {
                float t = (i - i0) / (float)Rate;
                float e = Env(t, 0.002f, 0.08f);
                if (t > 0.01f && e < 1e-4f) break;
                // A new random gain for each sample adds a grainy sparkle. These draws also
                // advance the generator used for later notes, so changing the loop alters the
                // pings that follow.
                s[i] += MathF.Sin(TwoPi * f * t) * e * (0.5f + 0.5f * (float)rng.NextDouble());
            }
        }
        return Finish(name, s, 0.6f);
    }
}
