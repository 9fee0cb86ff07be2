/*
 * Plays looping background tracks through one audio source each, and drives the settings buttons
 * that switch music and effects on or off. Two independent fades meet in Update: the volume fade
 * moves the shared music volume, and the cross-fade moves each track's factor towards 1 for the
 * current track and 0 for the rest. SetVolume and FadeTo only record start values and reset
 * timers, so nothing is heard until Update runs. Source volumes change gradually only while a fade
 * is active, as music volume times factor times the track's own gain.
 */
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// Background music: named looping tracks, each on its own source, cross-faded on game time; the
/// player's music volume fades in 0.3 s and is kept in the preferences.
/// </summary>
public sealed class MusicManager : DataPrefab
{
    public const float DEFAULT_CROSS_FADE_DURATION = 0.5f;
    public const float DEFAULT_VOLUME_FADE_DURATION = 0.3f;
    public const string MUSIC_VOLUME_KEY = "MUSIC_VOLUME_KEY";

    [Serializable]
    public sealed class Track
    {
        public string id = "";
        public AudioClip? clip;
        public AudioSource? audioSource;
        /// <summary>The track's fade factor (0 to 1, without the music volume and gain) when the latest cross-fade began.</summary>
        public float startVolume;
        /// <summary>
        /// The track's own gain, multiplied in whenever Update writes the source volume, so a
        /// change made here is heard only once a fade is running.
        /// </summary>
        public float volume = 1f;
        /// <summary>The track's present fade factor, 0 to 1.</summary>
        internal float factor;
    }

    public string startWithClip = "";
    /// <summary>
    /// The music volume as faded so far. It starts at 0, so the SetVolume call in Awake brings the
    /// music up from silence.
    /// </summary>
    public float volume;
    public float volumeTo, volumeFrom;
    public List<Track> tracks = new();
    public Dictionary<string, Track> idToTrack = new();
    public bool inCrossFade, inVolumeFade;
    /// <summary>
    /// The track being faded in or already playing alone; null means every track fades to silence.
    /// </summary>
    Track? current;
    public float crossFadeDuration, crossFadeTimer;
    public float volumeFadeDuration, volumeFadeTimer;
    /// <summary>
    /// Tracks already running silently. FadeTo does not restart them and the end of a cross-fade
    /// does not stop them, which keeps them in step.
    /// </summary>
    public HashSet<Track> standbyTracks = new();


    public static MusicManager? Instance => Sole<MusicManager>.Instance;

    /// <summary>The player's chosen music volume.</summary>
    public float Volume => volumeTo;

    public string TrackId => current?.id ?? "";

    protected override void Awake()
    {
        Sole<MusicManager>.Claim(this);
        foreach (var t in tracks)
        {
            // With duplicate ids the last track wins the lookup, though each still gets its own
            // source.
            idToTrack[t.id] = t;
            var s = gameObject.AddComponent<AudioSource>();
            s.Clip = t.clip;
            s.Loop = true;
            s.Volume = 0f;
            t.audioSource = s;
            t.factor = 0f;
        }
        SetVolume(Prefs.GetFloat(MUSIC_VOLUME_KEY, 1f));
    }

    protected override void Start() => FadeTo(startWithClip, 0f, DEFAULT_CROSS_FADE_DURATION, false);

    protected override void OnDestroy()
    {
        Sole<MusicManager>.Release(this);
    }

    public void SetVolume(float v)
    {
        // Starting from the present volume, not the old target, lets a change made halfway through
        // a fade continue without a jump.
        volumeFrom = volume;
        volumeTo = v;
        Prefs.SetFloat(MUSIC_VOLUME_KEY, v);
        inVolumeFade = true;
        volumeFadeDuration = DEFAULT_VOLUME_FADE_DURATION;
        volumeFadeTimer = 0f;
    }

    public void FadeTo(string id, float delay = 0f, float duration = DEFAULT_CROSS_FADE_DURATION, bool sync = false)
    {
        // An empty or unknown id gives null, which fades the music out.
        Track? target = !string.IsNullOrEmpty(id) && idToTrack.TryGetValue(id, out var t) ? t : null;
        // During a cross-fade the same target is let through, and the fade starts again from the
        // factors reached so far.
        if (target == current && !inCrossFade) return;
        if (target is not null && !standbyTracks.Contains(target))
        {
            // With sync the new track takes over the old one's position, wrapped to its own
            // length: 70 into the old track becomes 6 in a clip of length 32. The length check
            // keeps the remainder from dividing by zero.
            float? pos = current is not null && sync && target.clip is { Length: > 0 } tc ? current.audioSource!.Time % tc.Length : null;
            target.audioSource!.Play();
            if (pos is { } p) target.audioSource.Time = p;
        }
        current = target;
        // Each track fades from where it is now: its own factor, not its source volume, which
        // already holds the music volume and gain (multiplying those in again would make every
        // fade start with a drop).
        foreach (var tr in tracks) tr.startVolume = tr.factor;
        inCrossFade = true;
        crossFadeDuration = duration;
        // A negative timer holds the fade at its start until the delay has passed: a delay of 1
        // and a duration of 0.5 finish after 1.5 seconds.
        crossFadeTimer = -delay;
    }

    public void StopNow()
    {
        inCrossFade = false;
        inVolumeFade = false;
        current = null;
        // The volume fade has just been cancelled, so the volume jumps to its target instead of
        // staying partway.
        volume = volumeTo;
        foreach (var t in tracks)
        {
            t.audioSource?.Stop();
            if (t.audioSource is not null) t.audioSource.Volume = 0f;
            t.factor = 0f;
        }
    }

    /// <summary>Starts the tracks silently on the audio clock, a quarter second from now, so that later fades between them stay in step.</summary>
    public void SetStandbyTracks(IEnumerable<string> ids)
    {
        standbyTracks.Clear();
        // One clock reading serves all the tracks, so they share the same start time. Reading it
        // inside the loop could set them slightly apart.
        double t0 = Audio.DspTime;
        foreach (var id in ids)
        {
            if (!idToTrack.TryGetValue(id, out var t)) continue;
            standbyTracks.Add(t);
            t.audioSource!.PlayScheduled(t0 + 0.25);
            t.audioSource.Volume = 0f;
            t.factor = 0f;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // The volume fade runs first so that the cross-fade below multiplies by this frame's
        // volume.
        if (inVolumeFade)
        {
            volumeFadeTimer += dt;
            float k = volumeFadeDuration > 0f ? Math.Clamp(volumeFadeTimer, 0f, volumeFadeDuration) / volumeFadeDuration : 1f;
            volume = Mathf.Lerp(volumeFrom, volumeTo, k);
            // During a cross-fade the block below writes the source volumes, and setting factors
            // to 0 or 1 here would cut that fade short.
            if (!inCrossFade)
                foreach (var t in tracks)
                {
                    t.factor = t == current ? 1f : 0f;
                    t.audioSource!.Volume = t == current ? volume * t.volume : 0f;
                }
            if (volumeFadeTimer >= volumeFadeDuration) inVolumeFade = false;
        }
        if (inCrossFade)
        {
            crossFadeTimer += dt;
            float k = crossFadeDuration > 0f ? Math.Clamp(crossFadeTimer, 0f, crossFadeDuration) / crossFadeDuration : 1f;
            foreach (var t in tracks)
            {
                t.factor = Mathf.Lerp(t.startVolume, t == current ? 1f : 0f, k);
                t.audioSource!.Volume = volume * (t.factor * t.volume);
            }
            if (crossFadeTimer >= crossFadeDuration)
            {
                // Stopping waits until the fade is over, so outgoing tracks stay audible while
                // they fade.
                foreach (var t in tracks)
                    if (t != current && !standbyTracks.Contains(t)) t.audioSource!.Stop();
                inCrossFade = false;
            }
        }
    }
}

/// <summary>The music and sound on/off buttons (settings popup, pause panel) with their off marks.</summary>
public sealed class AudioMusicToggles : Component
{
    public GameObject? MusicOff;
    public GameObject? SFXOff;

    protected override void Awake()
    {
        MusicOff ??= GameUtils.DeepChild(gameObject, "MusicOff");
        SFXOff ??= GameUtils.DeepChild(gameObject, "SFXOff");
    }

    /// <summary>
    /// The manager reports its target volume, so the button flips at once even while the sound is
    /// still fading. Without a manager the stored preference is used.
    /// </summary>
    static float MusicVolume => MusicManager.Instance?.Volume ?? Prefs.GetFloat(MusicManager.MUSIC_VOLUME_KEY, 1f);
    static float SfxVolume => AudioManager.Instance?.Volume ?? Prefs.GetFloat(AudioManager.SFX_VOLUME_KEY, 1f);

    public void OnToggleMusic()
    {
        // Anything above 0.5 counts as on, so a stored volume of 0.3 shows as off and the next
        // press sets it to 1.
        float v = MusicVolume > 0.5f ? 0f : 1f;
        if (MusicManager.Instance is { } m) m.SetVolume(v);
        else Prefs.SetFloat(MusicManager.MUSIC_VOLUME_KEY, v);
        Refresh();
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        // The volume is read again after the change, so the event reports the new state.
        Send("ToggleMusic", MusicVolume > 0.5f);
    }

    public void OnToggleSFX()
    {
        float v = SfxVolume > 0.5f ? 0f : 1f;
        if (AudioManager.Instance is { } a) a.SetVolume(v);
        else Prefs.SetFloat(AudioManager.SFX_VOLUME_KEY, v);
        Refresh();
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        Send("ToggleSFX", SfxVolume > 0.5f);
    }

    void Send(string name, bool on) =>
        AppManager.AnalyticsEvent(name, new Dictionary<string, object> { ["state"] = on ? "on" : "off", ["screen"] = gameObject.Name });

    public void Refresh()
    {
        MusicOff?.SetActive(MusicVolume <= 0.5f);
        SFXOff?.SetActive(SfxVolume <= 0.5f);
    }
}
