using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>The live slime's own sounds beyond the engine's stock effects.</summary>
public static class SlimeSounds
{
    const float TwoPi = MathF.PI * 2f;

    /// <summary>A seamless loop of soft, gooey movement, played louder the faster a finger stretches the slime.</summary>
    public static AudioClip MoveLoop(float seconds = 2f, int seed = 7)
    {
        var s = SoundSynth.Buffer(seconds);
        var rng = new Random(seed);
        float lp1 = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float noise = (float)rng.NextDouble() * 2 - 1;
            // Whole cycles over the clip, so the loop point does not jump.
            float mod = 0.5f + 0.5f * MathF.Sin(TwoPi * 6f * t) * MathF.Sin(TwoPi * 2f * t);
            float cut = 0.03f + 0.06f * mod;
            lp1 += (noise - lp1) * cut;
            lp2 += (lp1 - lp2) * cut;
            s[i] = lp2 * (0.4f + 0.6f * mod);
        }
        var loop = SoundSynth.SeamlessLoop(s, AudioMixer.SampleRate / 20);
        SoundSynth.Normalize(loop, 0.5f);
        return new AudioClip("slime_move", loop);
    }
}
