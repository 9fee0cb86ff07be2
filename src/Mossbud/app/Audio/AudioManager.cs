using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>Empty base of the data-holding scene components (sound, music, the catalogue).</summary>
public abstract class DataPrefab : Component { }

/// <summary>One named sound of the clip table: gain, pitch, a concurrency limit, and its random variants.</summary>
[Serializable]
public sealed class ManagedAudioClip
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>Most instances (with variants) that may sound at once; negative: no limit; 0: never plays.</summary>
    public int limit = -1;
    /// <summary>When set: the sound of which this clip is a random variant.</summary>
    public string optionFor = "";
    internal string groupId = "";
    public List<ManagedAudioClip> options = new();

    public string GroupId => groupId;
    public bool HasOptions => options.Count > 0;

    public void AddOption(ManagedAudioClip variant)
    {
        if (ReferenceEquals(variant, this)) return;
        if (options.Count == 0) options.Add(this);
        options.Add(variant);
    }

    public ManagedAudioClip GetRandomOption() => options[GameRandom.Range(0, options.Count)];

    /// <summary>The source is playing this sound's clip or one of its variants.</summary>
    public bool IsInSource(AudioSource source)
    {
        var c = source.Clip;
        if (c is null) return false;
        if (ReferenceEquals(c, clip)) return true;
        foreach (var o in options) if (ReferenceEquals(c, o.clip)) return true;
        return false;
    }
}

/// <summary>A named group of sounds; in a unique group, playing one sound stops the others.</summary>
public sealed class AudioManagerGroup : DataPrefab
{
    public string id = "";
    public bool unique;
    public List<ManagedAudioClip> clips = new();
}

/// <summary>
/// Plays every short sound effect by name from a pool of 32 sources: now or after a delay of game
/// time, with volume and pitch factors, limits, random variants and groups; holds the player's
/// sound-effect volume.
/// </summary>
public class AudioManager : DataPrefab
{
    public const string SFX_VOLUME_KEY = "SFX_VOLUME_KEY";
    public const int MAX_AUDIO_SOURCES = 32;

    public sealed class DelayedClip
    {
        public string id = "";
        public float delay;
        public float volume = 1f;
        public float pitch = 1f;
    }

    public List<ManagedAudioClip> clips = new();
    public List<ManagedAudioClip> allClips = new();
    public Dictionary<string, AudioManagerGroup> nameToGroup = new();
    public Dictionary<string, ManagedAudioClip> nameToClip = new();
    public List<AudioSource> sources = new();
    public List<AudioMixerGroup>? mixers;
    public float volume = 1f;
    public List<DelayedClip> delayedClips = new();
    bool isReady;


    public static AudioManager? Instance => Sole<AudioManager>.Instance;
    public float Volume => volume;
    public bool IsReady => isReady;

    protected override void Awake()
    {
        if (Sole<AudioManager>.HeldByOther(this))
        {
            Log.Error("Duplicate AudioManager Objects");
            Destroy(gameObject);
            return;
        }
        Sole<AudioManager>.Claim(this);
        SetAllClips();
        Init(gameObject);
    }

    protected override void Start() => SetVolume(Prefs.GetFloat(SFX_VOLUME_KEY, volume));

    protected override void OnDestroy()
    {
        Sole<AudioManager>.Release(this);
    }

    public List<ManagedAudioClip> GetAllClips()
    {
        if (allClips.Count == 0 && (clips.Count > 0 || GetComponentsInChildren<AudioManagerGroup>().Count > 0)) SetAllClips();
        return allClips;
    }

    /// <summary>Builds the full clip list and the group map from the manager's clips and its groups.</summary>
    public void SetAllClips()
    {
        allClips = new List<ManagedAudioClip>(clips);
        nameToGroup = new Dictionary<string, AudioManagerGroup>();
        foreach (var group in GetComponentsInChildren<AudioManagerGroup>())
        {
            nameToGroup[group.id] = group;
            foreach (var c in group.clips)
            {
                c.groupId = group.id;
                allClips.Add(c);
            }
        }
    }

    /// <summary>Builds the pool on the holder and the name table. A duplicate name leaves the manager not ready.</summary>
    public void Init(GameObject holder)
    {
        isReady = false;
        sources = new List<AudioSource>();
        if (GetComponent<AudioSource>() is { } own) sources.Add(own);
        while (sources.Count < MAX_AUDIO_SOURCES) sources.Add(holder.AddComponent<AudioSource>());
        nameToClip = new Dictionary<string, ManagedAudioClip>();
        foreach (var c in allClips)
        {
            if (nameToClip.ContainsKey(c.name)) throw new ArgumentException("Duplicate clip name: " + c.name);
            nameToClip[c.name] = c;
        }
        foreach (var c in allClips)
        {
            if (string.IsNullOrEmpty(c.optionFor)) continue;
            if (nameToClip.TryGetValue(c.optionFor, out var main)) main.AddOption(c);
            else Log.Error(string.Format("Can't locate option for of clip {0} ({1})", c.name, c.optionFor));
        }
        isReady = true;
    }

    public bool SoundExists(string name) => nameToClip.ContainsKey(name);

    public bool isPlaying
    {
        get
        {
            foreach (var s in sources) if (s.IsPlaying) return true;
            return false;
        }
    }

    public virtual AudioSource? Play(string name, float delay = 0f) => Play(name, 1f, 1f, delay);

    public virtual AudioSource? Play(string name, float volume, float pitch, float delay = 0f)
    {
        if (!isReady) throw new ArgumentException("AudioManager not ready");
        if (!nameToClip.TryGetValue(name, out var named))
        {
            Log.Warning("Missing audio clip name: " + name);
            return null;
        }
        if (delay > 0f)
        {
            delayedClips.Add(new DelayedClip { id = name, delay = delay, volume = volume, pitch = pitch });
            return null;
        }
        var chosen = named.HasOptions ? named.GetRandomOption() : named;
        if (chosen.groupId.Length > 0) StopGroup(chosen.groupId, true);
        if (chosen.clip is null || !chosen.clip.IsLoaded)
        {
            Log.Warning("Sfx not ready: " + name);
            return null;
        }
        if (named.limit >= 0)
        {
            int count = 0;
            foreach (var s in sources) if (s.IsPlaying && named.IsInSource(s)) count++;
            if (count >= named.limit) return null;
        }
        foreach (var s in sources)
        {
            if (s.IsPlaying) continue;
            s.Clip = chosen.clip;
            s.Volume = Mathf.Clamp01(chosen.volume * volume * this.volume);
            s.Pitch = Math.Clamp(chosen.pitch * pitch, 0.2f, 4f);
            s.Loop = false;
            s.Play();
            return s;
        }
        Log.Warning("No available sources to play audio clip: " + name);
        return null;
    }

    public void PlayOnce(string name) => Play(name, 0f);
    public void PlayBtnClick() => Play("BtnClick", 0f);
    public void PlayElementSelect() => Play("ElemSelect", 0f);

    /// <summary>Plays the sound at once on a looping source; the caller stops the source.</summary>
    public AudioSource? PlayLoop(string name)
    {
        var s = Play(name, 0f);
        if (s is not null) s.Loop = true;
        return s;
    }

    public virtual bool IsSoundPlaying(string name)
    {
        if (!nameToClip.TryGetValue(name, out var c)) return false;
        foreach (var s in sources) if (s.IsPlaying && c.IsInSource(s)) return true;
        return false;
    }

    /// <summary>Plays unless more than <paramref name="limit"/> instances already sound.</summary>
    public virtual AudioSource? PlayLimit(string name, int limit)
    {
        if (nameToClip.TryGetValue(name, out var c))
        {
            int count = 0;
            foreach (var s in sources)
            {
                if (!s.IsPlaying || !c.IsInSource(s)) continue;
                if (++count > limit) return null;
            }
        }
        return Play(name, 0f);
    }

    public void StopGroup(string groupId, bool onlyIfUnique = false)
    {
        if (!nameToGroup.TryGetValue(groupId, out var group)) return;
        if (onlyIfUnique && !group.unique) return;
        foreach (var c in group.clips)
        {
            foreach (var s in sources) if (s.IsPlaying && c.IsInSource(s)) s.Stop();
            for (int i = delayedClips.Count - 1; i >= 0; i--)
                if (delayedClips[i].id == c.name) delayedClips.RemoveAt(i);
        }
    }

    public void StopAll()
    {
        foreach (var s in sources) if (s.IsPlaying) s.Stop();
        delayedClips.Clear();
    }

    /// <summary>Sets and stores the sound-effect volume; every pool source and listed mixer follows.</summary>
    public void SetVolume(float v)
    {
        volume = v;
        Prefs.SetFloat(SFX_VOLUME_KEY, v);
        if (isReady) foreach (var s in sources) s.Volume = v;
        if (mixers is not null)
        {
            float db = Mathf.Lerp(-80f, 0f, Mathf.Clamp01(v));
            foreach (var m in mixers) m?.SetFloat("masterVol", db);
        }
    }

    readonly List<DelayedClip> walk = new();

    protected override void Update()
    {
        if (delayedClips.Count == 0) return;
        float dt = Time.DeltaTime;
        // Walk a copy from the last entry to the first: a play may stop a group and take entries out
        // of the live queue; those are skipped (they are gone), and no other entry is missed.
        walk.Clear();
        walk.AddRange(delayedClips);
        for (int i = walk.Count - 1; i >= 0; i--)
        {
            var d = walk[i];
            if (!delayedClips.Contains(d)) continue;
            d.delay -= dt;
            if (d.delay > 0f) continue;
            delayedClips.Remove(d);
            Play(d.id, d.volume, d.pitch, 0f);
        }
        walk.Clear();
    }
}

/// <summary>A click sound on the button of its own object.</summary>
public sealed class ButtonSound : Component
{
    public string sfx = "BtnClick";

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.onClick.AddListener(() => Owner.Expect(AudioManager.Instance, "Play")?.Play(sfx, 0f));
    }
}

/// <summary>A sound when its object is shown and another when it is hidden.</summary>
public sealed class ObjectSound : Component
{
    public string OnEnableSFX = "";
    public string OnDisableSFX = "";

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(OnEnableSFX)) Owner.Expect(AudioManager.Instance, "Play")?.Play(OnEnableSFX, 0f);
    }

    protected override void OnDisable()
    {
        if (!string.IsNullOrEmpty(OnDisableSFX)) Owner.Expect(AudioManager.Instance, "Play")?.Play(OnDisableSFX, 0f);
    }
}
