using System.Text.Json;
using System.Text.Json.Serialization;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// The sound table of the game (Content/Audio/sfx.json): every named sound with its recipe, gain,
/// pitch, limit and variant link, and the named groups. Sounds are synthesised when the table is
/// applied to a manager.
/// </summary>
public static class SoundBank
{
    public sealed class Entry
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        [JsonPropertyName("kind")] public string Kind { get; set; } = "";
        [JsonPropertyName("volume")] public float Volume { get; set; } = 1f;
        [JsonPropertyName("pitch")] public float Pitch { get; set; } = 1f;
        [JsonPropertyName("limit")] public int Limit { get; set; } = -1;
        [JsonPropertyName("optionFor")] public string OptionFor { get; set; } = "";
        [JsonPropertyName("tune")] public float Tune { get; set; } = 1f;
        [JsonPropertyName("seconds")] public float Seconds { get; set; }
        [JsonPropertyName("from")] public float From { get; set; }
        [JsonPropertyName("to")] public float To { get; set; }
        [JsonPropertyName("seed")] public int Seed { get; set; } = 1;
        [JsonPropertyName("notes")] public float[]? Notes { get; set; }
        [JsonPropertyName("step")] public float Step { get; set; } = 0.09f;
        [JsonPropertyName("decay")] public float Decay { get; set; } = 0.25f;
        [JsonPropertyName("cutoff")] public float Cutoff { get; set; } = 0.2f;
        [JsonPropertyName("thump")] public float Thump { get; set; }

        public SfxSynth.Recipe Recipe => new(Kind, Tune, Seconds, From, To, Seed, Notes, Step, Decay, Cutoff, Thump);
    }

    public sealed class Group
    {
        [JsonPropertyName("id")] public string Id { get; set; } = "";
        [JsonPropertyName("unique")] public bool Unique { get; set; }
        [JsonPropertyName("clips")] public List<Entry> Clips { get; set; } = new();
    }

    public sealed class Table
    {
        [JsonPropertyName("clips")] public List<Entry> Clips { get; set; } = new();
        [JsonPropertyName("groups")] public List<Group> Groups { get; set; } = new();

        public IEnumerable<Entry> AllEntries => Clips.Concat(Groups.SelectMany(g => g.Clips));
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Audio", "sfx.json");

    /// <summary>Reads a table; a missing or broken file is an error in the log and an empty table.</summary>
    public static Table Load(string? path = null)
    {
        path ??= DefaultPath;
        try
        {
            var table = JsonSerializer.Deserialize<Table>(File.ReadAllText(path), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return table ?? new Table();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the sound table {Path.GetFileName(path)}: {e.Message}");
            return new Table();
        }
    }

    sealed record Made(Table Table, AudioClip?[] Clips, string?[] Errors);

    [ProcessWide("the sounds started at boot for the first main scene, taken by it once")]
    static Task<Made>? prepared;

    static readonly int Workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    static Made Synthesize(Table table)
    {
        var entries = table.AllEntries.ToArray();
        var clips = new AudioClip?[entries.Length];
        var errors = new string?[entries.Length];
        // Each worker makes its sounds one after another in one buffer, and a few workers are enough
        // (the table takes well under a second on one): every worker's buffer is memory the process
        // keeps touched. The buffer starts with room for the longest effects (about 2.3 s), so that
        // it does not grow step by step, leaving an array behind at each step.
        Parallel.For(0, entries.Length, new ParallelOptions { MaxDegreeOfParallelism = Workers }, () => new SynthBuffer(AudioMixer.SampleRate * 5 / 2), (i, _, buffer) =>
        {
            var e = entries[i];
            try { clips[i] = new AudioClip(e.Name, kept.GetOrAdd(Key(e), _ => SfxSynth.Make(e.Name, e.Recipe, buffer).Pcm)); }
            catch (ArgumentException ex) { errors[i] = ex.Message; }
            return buffer;
        }, _ => { });
        return new Made(table, clips, errors);
    }

    // A sound's samples depend on its recipe alone and never change once made: every world of the
    // process (each test makes its own) shares one making of each, in clips of its own.
    [ProcessWide("the samples of a recipe are the same for every world and never change")]
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, short[]> kept = new();

    static string Key(Entry e) => JsonSerializer.Serialize(e.Recipe);

    /// <summary>
    /// Starts reading and synthesising the game's table on worker threads, so that the manager built
    /// a frame or two later (<see cref="ApplyPrepared"/>) finds its sounds made.
    /// </summary>
    public static void Prepare() => prepared = Task.Run(() => Synthesize(Load()));

    /// <summary>Fills a manager being built with the game's table: the prepared sounds, or made now when none were prepared.</summary>
    public static void ApplyPrepared(AudioManager manager)
    {
        var made = prepared;
        prepared = null;
        Fill(manager, made is not null ? made.GetAwaiter().GetResult() : Synthesize(Load()));
    }

    /// <summary>
    /// Fills a manager being built (before it wakes): its own clips, and one group object per group
    /// below it. The recipes are synthesised side by side on worker threads.
    /// </summary>
    public static void Apply(AudioManager manager, Table table) => Fill(manager, Synthesize(table));

    static void Fill(AudioManager manager, Made made)
    {
        var (table, samples, errors) = (made.Table, made.Clips, made.Errors);
        int next = 0;
        ManagedAudioClip Take(Entry e)
        {
            int i = next++;
            if (errors[i] is { } error) Log.Error($"Sound '{e.Name}': {error}");
            return new ManagedAudioClip { name = e.Name, clip = samples[i], volume = e.Volume, pitch = e.Pitch, limit = e.Limit, optionFor = e.OptionFor ?? "" };
        }
        manager.clips = table.Clips.Select(Take).ToList();
        foreach (var g in table.Groups)
        {
            var child = manager.gameObject.AddChild("Group-" + g.Id);
            var group = child.AddComponent<AudioManagerGroup>();
            group.id = g.Id;
            group.unique = g.Unique;
            group.clips = g.Clips.Select(Take).ToList();
        }
    }
}
