namespace Mossbud.Platform;

/// <summary>Where mixed sound goes: a sound card, or nowhere.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short name for the log ("silent", the device's name).</summary>
    string Name { get; }
    /// <summary>True when nothing is heard (no sound card).</summary>
    bool IsSilent { get; }
    /// <summary>Called once a frame: feeds the device from the mixer.</summary>
    void Pump(AudioMixer mixer, float frameSeconds);
}

/// <summary>The output of a machine without sound: the mixer still advances by the frame time, so sounds start, play and end the same.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public string Name => "silent";
    public bool IsSilent => true;
    public void Pump(AudioMixer mixer, float frameSeconds) => mixer.Advance(frameSeconds);
    public void Dispose() { }
}

/// <summary>A named volume stage sources can send to (music, effects), with its volume in decibels.</summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name) => Name = name;
    public string Name { get; }
    public float VolumeDb { get; set; }
    public bool Muted { get; set; }
    internal float Gain => Muted ? 0f : AudioMixer.DbToGain(VolumeDb);

    /// <summary>The name the volume is exposed under for <see cref="SetFloat"/>.</summary>
    public string ExposedVolumeName { get; set; } = "masterVol";

    /// <summary>Sets an exposed parameter (the volume in dB); false for a name that is not exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name != ExposedVolumeName) return false;
        VolumeDb = Math.Clamp(value, -80f, 20f);
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        value = VolumeDb;
        return name == ExposedVolumeName;
    }
}

/// <summary>
/// Mixes the playing voices into stereo frames at <see cref="SampleRate"/>. One voice per playing
/// source plus one per one-shot, so the same clip can sound several times at once. Runs on the main
/// thread (the window host feeds its stream from the frame loop).
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;

    internal sealed class Voice
    {
        public AudioClip Clip = null!;
        public AudioSource? Source;
        public double Position;
        public float VolumeScale = 1f;
        public bool Loop;
        public bool OneShot;
        public long StartAt;
        public bool Paused;
        public bool Done;
    }

    readonly List<Voice> voices = new();
    float[] scratch = Array.Empty<float>();

    /// <summary>Frames mixed since the start: the audio clock.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>The audio clock in seconds.</summary>
    public double DspTime => FramesMixed / (double)SampleRate;

    /// <summary>The master volume in decibels (-80 is silence).</summary>
    public float MasterVolumeDb { get; set; }

    /// <summary>The loudest sample of the last mixed block (0 when nothing was mixed).</summary>
    public float LastPeak { get; private set; }

    public int VoiceCount => voices.Count;

    public static float DbToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
    public static float GainToDb(float gain) => gain <= 0.0001f ? -80f : 20f * MathF.Log10(gain);

    /// <summary>
    /// Starts a voice. A sound that starts again and again allocates nothing: a source hands back its
    /// finished main voice as <paramref name="reuse"/>, and finished one-shots (which nobody else
    /// holds) wait in a free list.
    /// </summary>
    internal Voice Start(AudioClip clip, AudioSource? source, bool loop, bool oneShot, float volumeScale = 1f, long startAt = 0, Voice? reuse = null)
    {
        clip.StartMaking();
        var v = reuse is { Done: true } && !voices.Contains(reuse) ? reuse : oneShot && freeOneShots.Count > 0 ? freeOneShots.Pop() : new Voice();
        v.Clip = clip;
        v.Source = source;
        v.Position = 0;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.StartAt = startAt;
        v.Paused = false;
        v.Done = false;
        voices.Add(v);
        return v;
    }

    readonly Stack<Voice> freeOneShots = new();

    /// <summary>Voice <paramref name="index"/> is over: out of the list, and a one-shot into the free list.</summary>
    void Finish(int index)
    {
        var v = voices[index];
        v.Done = true;
        voices.RemoveAt(index);
        if (v.OneShot)
        {
            v.Clip = null!;
            v.Source = null;
            freeOneShots.Push(v);
        }
    }

    internal void Stop(Voice v)
    {
        int i = voices.IndexOf(v);
        if (i >= 0) Finish(i);
        else v.Done = true;
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) Finish(i);
    }

    float Step(Voice v) => (float)(v.Clip.Frequency / (double)SampleRate * Math.Max(0.01f, v.Source?.Pitch ?? 1f));

    /// <summary>Moves every voice on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(float seconds)
    {
        long frames = (long)Math.Round(seconds * SampleRate);
        if (frames <= 0) return;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused) continue;
            long run = frames;
            if (v.StartAt > FramesMixed)
            {
                long wait = v.StartAt - FramesMixed;
                if (wait >= run) continue;
                run -= wait;
            }
            AdvanceVoice(v, i, run * (double)Step(v));
        }
        FramesMixed += frames;
        LastPeak = 0f;
    }

    void AdvanceVoice(Voice v, int index, double samples)
    {
        v.Position += samples;
        if (v.Position < v.Clip.SampleCount) return;
        if (v.Loop && v.Clip.SampleCount > 0) v.Position %= v.Clip.SampleCount;
        else Finish(index);
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames into <paramref name="output"/> (interleaved left, right).</summary>
    public void Render(Span<float> output, int frames)
    {
        output = output[..(frames * 2)];
        output.Clear();
        if (scratch.Length < frames) scratch = new float[frames];
        float master = DbToGain(MasterVolumeDb);
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused) continue;
            var src = v.Source;
            float gain = master * v.VolumeScale * (src?.EffectiveVolume ?? 1f);
            float pan = Math.Clamp(src?.PanStereo ?? 0f, -1f, 1f);
            float gl = gain * MathF.Min(1f, 1f - pan), gr = gain * MathF.Min(1f, 1f + pan);
            float step = Step(v);
            int f0 = 0;
            if (v.StartAt > FramesMixed) f0 = (int)Math.Min(frames, v.StartAt - FramesMixed);
            if (!v.Clip.IsReady)
            {
                // Samples still being made: silence, but the voice keeps time.
                AdvanceVoice(v, i, (frames - f0) * (double)step);
                continue;
            }
            var samples = v.Clip.Pcm;
            int n = samples.Length;
            const float toFloat = 1f / AudioClip.FullScale;
            double pos = v.Position;
            bool finished = false;
            for (int f = f0; f < frames; f++)
            {
                if (pos >= n)
                {
                    if (v.Loop && n > 0) pos %= n;
                    else { finished = true; break; }
                }
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1 < n ? i0 + 1 : (v.Loop ? 0 : i0);
                float s = (samples[i0] + (samples[i1] - samples[i0]) * frac) * toFloat;
                output[f * 2] += s * gl;
                output[f * 2 + 1] += s * gr;
                pos += step;
            }
            v.Position = pos;
            if (finished || (!v.Loop && v.Position >= n)) Finish(i);
        }
        float peak = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            // A soft limiter keeps many voices from clipping.
            float x = output[i];
            if (x > 0.9f || x < -0.9f) x = MathF.Tanh(x);
            output[i] = x;
            float a = MathF.Abs(x);
            if (a > peak) peak = a;
        }
        LastPeak = peak;
        FramesMixed += frames;
    }
}

/// <summary>The world's sound: the mixer and its output, pumped once a frame.</summary>
public sealed class AudioSystem : IWorldSystem
{
    IAudioOutput output = new SilentAudioOutput();

    public FramePhase Phase => FramePhase.LateUpdate;
    public int Order => 900;

    public AudioMixer Mixer { get; } = new();

    public IAudioOutput Output
    {
        get => output;
        set { output.Dispose(); output = value ?? new SilentAudioOutput(); }
    }

    public void Run(World world) => output.Pump(Mixer, world.Clock.UnscaledDeltaTime);

    /// <summary>The audio system of a world, added on first use with the silent output.</summary>
    public static AudioSystem Of(World world)
    {
        var s = world.GetSystem<AudioSystem>();
        if (s is null) { s = new AudioSystem(); world.AddSystem(s); }
        return s;
    }
}

/// <summary>Static access to the current world's sound.</summary>
public static class Audio
{
    static AudioSystem System => AudioSystem.Of(World.Current);

    /// <summary>The master volume in decibels (0 is full, -80 silence).</summary>
    public static float MasterVolumeDb { get => System.Mixer.MasterVolumeDb; set => System.Mixer.MasterVolumeDb = Math.Clamp(value, -80f, 20f); }
    /// <summary>True when no sound card plays (the sounds still run their course).</summary>
    public static bool IsSilent => System.Output.IsSilent;
    public static string DeviceName => System.Output.Name;
    /// <summary>The audio clock in seconds (for scheduled starts).</summary>
    public static double DspTime => System.Mixer.DspTime;
    /// <summary>The loudest sample of the last block sent to the speakers (0 when silent).</summary>
    public static float OutputPeak => System.Output.IsSilent ? 0f : System.Mixer.LastPeak;
    public static int PlayingVoices => System.Mixer.VoiceCount;
}
