namespace Mossbud.Platform;

/// <summary>
/// Plays a clip: volume, pitch, loop, play, stop, pause, the play position, one-shots on top of the
/// main sound, and scheduled starts on the audio clock.
/// </summary>
public sealed class AudioSource : Component
{
    AudioMixer.Voice? voice;
    float volume = 1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get => volume; set => volume = Mathf.Clamp01(value); }
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>-1 left to 1 right.</summary>
    public float PanStereo { get; set; }
    public AudioMixerGroup? OutputGroup { get; set; }

    internal float EffectiveVolume => Mute ? 0f : volume * (OutputGroup?.Gain ?? 1f);

    static AudioMixer Mixer => AudioSystem.Of(World.Current).Mixer;

    /// <summary>True while the main sound plays (or waits for its scheduled start, or is paused).</summary>
    public bool IsPlaying => voice is { Done: false, Paused: false };

    /// <summary>The play position of the main sound in seconds.</summary>
    public float Time
    {
        get => voice is { Done: false } v ? (float)(v.Position / v.Clip.Frequency) : 0f;
        set { if (voice is { Done: false } v) v.Position = Math.Clamp(value * v.Clip.Frequency, 0, Math.Max(0, v.Clip.SampleCount - 1)); }
    }

    public int TimeSamples => voice is { Done: false } v ? (int)v.Position : 0;

    protected override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts the clip from the beginning (again, if it was playing).</summary>
    public void Play() => PlayScheduled(0);

    /// <summary>Starts the clip when the audio clock reaches <paramref name="dspTime"/> seconds.</summary>
    public void PlayScheduled(double dspTime)
    {
        if (Clip is null || Clip.IsDestroyed) return;
        var mixer = Mixer;
        if (voice is { Done: false }) mixer.Stop(voice);
        voice = mixer.Start(Clip, this, Loop, oneShot: false, startAt: (long)(dspTime * AudioMixer.SampleRate), reuse: voice);
    }

    /// <summary>Plays a clip once on top of anything playing, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.IsDestroyed) return;
        Mixer.Start(clip, this, loop: false, oneShot: true, volumeScale: volumeScale);
    }

    /// <summary>Stops the main sound and every one-shot of this source.</summary>
    public void Stop()
    {
        Mixer.StopAll(this);
        voice = null;
    }

    public void Pause() { if (voice is { Done: false } v) v.Paused = true; }
    public void UnPause() { if (voice is { Done: false } v) v.Paused = false; }

    protected override void OnDisable()
    {
        if (World.HasCurrent) Stop();
    }

    protected override void OnDestroy()
    {
        if (World.HasCurrent) Stop();
    }

    /// <summary>Plays a clip once at a point, from a short-lived object.</summary>
    public static void PlayClipAtPoint(AudioClip clip, System.Numerics.Vector3 position, float volume = 1f)
    {
        var go = new GameObject("One shot audio");
        go.transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Play();
        Destroy(go, clip.Length / Math.Max(0.01f, s.Pitch) + 0.1f);
    }
}
