using Mossbud.Platform;

namespace Mossbud.Creator;

/// <summary>The creator's own sounds: the seamless loops of stirring an ingredient in and of stirring in eye shadow.</summary>
public static class CreatorSounds
{
    const float TwoPi = MathF.PI * 2f;

    /// <summary>A 2 s seamless loop: "pour" (a gooey glug), "sprinkle" (a soft crackle), "fizz" (a foamy hiss) or "plop" (soft drops).</summary>
    public static AudioClip StirLoop(string kind)
    {
        const float seconds = 2f;
        var s = SoundSynth.Buffer(seconds);
        var rng = new Random(kind.Length * 31 + kind[0]);
        int rate = AudioMixer.SampleRate;
        float lp = 0, lp2 = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float noise = (float)rng.NextDouble() * 2 - 1;
            switch (kind)
            {
                case "pour":
                {
                    // Low bubbling: a wobbling tone under soft noise, in whole cycles over the clip.
                    float wob = 0.5f + 0.5f * MathF.Sin(TwoPi * 8f * t);
                    phase += TwoPi * (90f + 60f * wob) / rate;
                    lp += (noise - lp) * 0.05f;
                    s[i] = MathF.Sin(phase) * 0.35f * wob + lp * 0.6f;
                    break;
                }
                case "sprinkle":
                    // Sparse ticks of filtered noise.
                    lp += (noise - lp) * 0.6f;
                    s[i] = rng.NextDouble() < 0.004 ? lp * 3f : lp * 0.08f;
                    break;
                case "fizz":
                    lp += (noise - lp) * 0.5f;
                    lp2 += (lp - lp2) * 0.02f;
                    s[i] = (lp - lp2) * (0.6f + 0.4f * MathF.Sin(TwoPi * 3f * t));
                    break;
                default:
                {
                    // A soft drop four times a loop: a falling tone with a quick decay.
                    float local = (t * 4f) % 1f;
                    float f = 320f - 200f * local;
                    phase += TwoPi * f / rate;
                    s[i] = MathF.Sin(phase) * MathF.Exp(-local * 14f) * 0.8f;
                    break;
                }
            }
        }
        var loop = SoundSynth.SeamlessLoop(s, rate / 20);
        SoundSynth.Normalize(loop, 0.45f);
        return new AudioClip("stir_" + kind, loop);
    }

    /// <summary>Eye shadow going in: a shimmering, bright loop of small chimes over a soft hiss.</summary>
    public static AudioClip EyeshadowLoop()
    {
        var s = SoundSynth.Buffer(2f);
        var rng = new Random(17);
        int rate = AudioMixer.SampleRate;
        float lp = 0;
        var notes = new[] { 1318.5f, 1568f, 1975.5f, 2349.3f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float noise = (float)rng.NextDouble() * 2 - 1;
            lp += (noise - lp) * 0.3f;
            float chime = 0f;
            for (int k = 0; k < 8; k++)
            {
                float start = k * 0.25f;
                float age = t - start;
                if (age < 0) continue;
                chime += MathF.Sin(TwoPi * notes[k % notes.Length] * age) * MathF.Exp(-age * 9f);
            }
            s[i] = chime * 0.25f + lp * 0.05f;
        }
        var loop = SoundSynth.SeamlessLoop(s, rate / 20);
        SoundSynth.Normalize(loop, 0.4f);
        return new AudioClip("eyeshadow", loop);
    }
}
