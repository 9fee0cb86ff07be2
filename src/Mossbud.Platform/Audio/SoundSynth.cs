namespace Mossbud.Platform;

/// <summary>
/// Makes the game's sound effects in code: short, soft and rounded (no harsh square waves), each a
/// mono clip at the mixer's rate. Every call with the same arguments gives the same samples.
/// </summary>
public static class SoundSynth
{
    const int Rate = AudioMixer.SampleRate;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>A silent buffer of that many seconds at the mixer's rate (at least one sample).</summary>
    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    /// <summary>Samples a buffer of that many seconds holds at the mixer's rate (at least one).</summary>
    public static int Samples(float seconds) => Math.Max(1, (int)(seconds * Rate));

    /// <summary>A silent buffer as <see cref="Buffer(float)"/>, in <paramref name="into"/> when given (see <see cref="SynthBuffer"/>).</summary>
    static Span<float> Buffer(float seconds, SynthBuffer? into) => into is null ? Buffer(seconds) : into.Silence(Samples(seconds));

    /// <summary>Attack then exponential decay, 0 to 1.</summary>
    static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Scales the samples so the loudest is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> s, float peak)
    {
        float max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Fades the first and last few milliseconds so clips start and end without a tick.</summary>
    static void Edges(Span<float> s, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = Math.Min(s.Length, (int)(fadeIn * Rate)), b = Math.Min(s.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    static AudioClip Clip(string name, Span<float> s, float peak = 0.8f)
    {
        Normalize(s, peak);
        Edges(s);
        return new AudioClip(name, s);
    }

    /// <summary>A crisp, soft tick for buttons.</summary>
    public static AudioClip Click(float pitch = 1f, SynthBuffer? buffer = null)
    {
        var s = Buffer(0.05f, buffer);
        var rng = new Random(11);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)rng.NextDouble() * 2 - 1;
            lp += (noise - lp) * 0.35f;
            s[i] = lp * Env(t, 0.0005f, 0.004f) * 0.6f + MathF.Sin(TwoPi * 1800f * pitch * t) * Env(t, 0.0008f, 0.012f);
        }
        return Clip("click", s, 0.6f);
    }

    /// <summary>A round pop: a sine whose pitch drops quickly.</summary>
    public static AudioClip Pop(float pitch = 1f, SynthBuffer? buffer = null)
    {
        var s = Buffer(0.12f, buffer);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = (320f + 700f * MathF.Exp(-t / 0.018f)) * pitch;
            phase += TwoPi * f / Rate;
            s[i] = MathF.Sin((float)phase) * Env(t, 0.001f, 0.03f);
        }
        return Clip("pop", s);
    }

    /// <summary>A bubble: a short rising blip.</summary>
    public static AudioClip Bubble(float pitch = 1f, SynthBuffer? buffer = null)
    {
        var s = Buffer(0.14f, buffer);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = (380f + 1400f * t / 0.14f) * pitch;
            phase += TwoPi * f / Rate;
            s[i] = MathF.Sin((float)phase) * Env(t, 0.006f, 0.04f);
        }
        return Clip("bubble", s, 0.6f);
    }

    /// <summary>A bell-like chime with inharmonic partials and a long, soft tail.</summary>
    public static AudioClip Chime(float frequency = 880f, float seconds = 1.4f, SynthBuffer? buffer = null)
    {
        var s = Buffer(seconds, buffer);
        (float ratio, float amp, float decay)[] partials = { (1f, 1f, 0.6f), (2.76f, 0.45f, 0.25f), (5.4f, 0.22f, 0.12f), (8.93f, 0.1f, 0.06f) };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = 0;
            foreach (var (ratio, amp, decay) in partials) x += MathF.Sin(TwoPi * frequency * ratio * t) * amp * Env(t, 0.002f, decay * seconds);
            s[i] = x;
        }
        return Clip("chime", s, 0.7f);
    }

    /// <summary>A wet squelch: filtered noise with a wobbling low tone.</summary>
    public static AudioClip Squelch(float pitch = 1f, int seed = 3, SynthBuffer? buffer = null)
    {
        var s = Buffer(0.38f, buffer);
        var rng = new Random(seed);
        float lp1 = 0, lp2 = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float wobble = MathF.Sin(TwoPi * 23f * t);
            float f = (140f + 120f * wobble + 260f * (1 - t / 0.38f)) * pitch;
            phase += TwoPi * f / Rate;
            float noise = (float)rng.NextDouble() * 2 - 1;
            float cut = 0.05f + 0.08f * (0.5f + 0.5f * wobble);
            lp1 += (noise - lp1) * cut;
            lp2 += (lp1 - lp2) * cut;
            float env = Env(t, 0.02f, 0.12f);
            s[i] = (lp2 * 3f + MathF.Sin((float)phase) * 0.6f) * env;
        }
        return Clip("squelch", s, 0.7f);
    }

    /// <summary>A soft whoosh: band-limited noise sweeping up then down.</summary>
    public static AudioClip Whoosh(float seconds = 0.5f, int seed = 5, SynthBuffer? buffer = null)
    {
        var s = Buffer(seconds, buffer);
        var rng = new Random(seed);
        float lp = 0, hp = 0, prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float noise = (float)rng.NextDouble() * 2 - 1;
            float cut = 0.02f + 0.25f * MathF.Sin(MathF.PI * t);
            lp += (noise - lp) * cut;
            hp = 0.97f * (hp + lp - prev);
            prev = lp;
            s[i] = hp * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }
        return Clip("whoosh", s, 0.6f);
    }

    /// <summary>A bright two-note coin sound.</summary>
    public static AudioClip Coin(SynthBuffer? buffer = null)
    {
        var s = Buffer(0.45f, buffer);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.07f ? 987.77f : 1318.51f;
            float local = t < 0.07f ? t : t - 0.07f;
            float tone = MathF.Sin(TwoPi * f * t) + 0.3f * MathF.Sin(TwoPi * f * 2 * t);
            s[i] = tone * Env(local, 0.002f, t < 0.07f ? 0.05f : 0.14f);
        }
        return Clip("coin", s, 0.55f);
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="s"/>: its last <paramref name="fade"/> samples are
    /// cross-faded into its first ones and dropped, so the end runs straight into the start. The loop
    /// is the start of <paramref name="s"/> itself, not a copy.
    /// </summary>
    public static Span<float> SeamlessLoop(Span<float> s, int fade)
    {
        fade = Math.Clamp(fade, 0, s.Length / 2);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] = s[i] * k + s[s.Length - fade + i] * (1 - k);
        }
        return s[..^fade];
    }
}
