/*
 * Exercises AudioManager, together with the sound table and synthesiser that supply its clips.
 * Most tests call Make, which puts a manager with its clips and groups into a scene and steps two
 * frames. They then play sounds by name and read the manager's public state, such as sources and
 * delayedClips. Delays run on game time, which moves only when the test steps the harness, so they
 * can be counted in frames. Volume is checked on the mixers, in the preferences and across a
 * second harness on the same data directory.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Shell;

public class AudioManagerTests
{
    /// <summary>
    /// The samples are all zero, as only the length matters here; two seconds outlast the few
    /// frames most tests step, so a started sound does not end by itself.
    /// </summary>
    static AudioClip Tone(string name, float seconds = 2f) => new(name, new float[(int)(seconds * AudioMixer.SampleRate)]);

    /// <summary>
    /// A limit of -1 sets no bound, and an empty optionFor makes the clip a sound of its own rather
    /// than a variant of another.
    /// </summary>
    static ManagedAudioClip C(string name, float seconds = 2f, int limit = -1, string optionFor = "", float volume = 1f, float pitch = 1f) =>
        new() { name = name, clip = Tone(name, seconds), limit = limit, optionFor = optionFor, volume = volume, pitch = pitch };

    /// <summary>
    /// Clips and groups are filled in inside the scene callback, and each group sits on a child of
    /// the manager's object. The two steps afterwards let the manager prepare itself before a test
    /// uses it.
    /// </summary>
    static AudioManager Make(GameHarness h, List<ManagedAudioClip> clips, params (string id, bool unique, ManagedAudioClip[] clips)[] groups)
    {
        AudioManager? m = null;
        // The random suffix keeps scene names distinct.
        h.Scene("Audio" + Guid.NewGuid().ToString("N"), _ =>
        {
            var go = new GameObject("AudioManager");
            m = go.AddComponent<AudioManager>();
            m.clips = clips;
            foreach (var (id, unique, gc) in groups)
            {
                var g = go.AddChild("G-" + id).AddComponent<AudioManagerGroup>();
                g.id = id; g.unique = unique; g.clips = gc.ToList();
            }
        });
        h.Step(2);
        return m!;
    }

    /// <summary>
    /// Matches the end of a line after a space, so whatever prefix the log puts before the message
    /// does not matter.
    /// </summary>
    internal static bool Logged(GameHarness h, string text) => h.LogSink.Lines.Any(l => l.message.EndsWith(" " + text, StringComparison.Ordinal));

    // Every sound name the game's screens, games and panels ask for.
    public static readonly string[] GameNames =
    {
        "AgeChange", "BeeFly", "BtnClick", "BuyDIYElement", "CakeupRoundEndGood", "CakeupSplat", "CanonShoot", "CardJump",
        "CardOfferOpen", "CardsDraw", "Cashier", "ChoiceCorrect", "ChoiceMistake", "CoinFlyOne", "CoinTick", "Complete",
        "DressupChange", "ElemSelect", "EnergyDrink", "Explode", "Flash", "GetEnergy", "GoldCardJump", "HappyButton", "HitGerm",
        "ItemAppear", "MagicPrize", "Munch_Sound_1", "Munch_Sound_2", "Munch_Sound_3", "NewSlime", "PackageAppear", "PetFall",
        "PetHitBee", "PetHitFall", "PetHitObstacle", "PetJump", "PetKiss", "ProgressBarElement", "PufferFall", "PufferPop",
        "PufferRoundEndBad", "PufferRoundEndGood", "PuffersZetz", "Reward", "RewardCredits", "RhythmSuccess", "ShakingBar",
        "Shine", "SingleCoin", "SoapBubbles", "StarProgress1", "StarProgress2", "StarProgress3", "Swish", "ThinningBar",
        "TimerTicks", "Whip", "Whip2", "WrongAnswer", "splat", "ItemOk", "ItemFail", "LevelWin", "LevelMild", "LevelLose",
    };

    [Fact]
    public void A_sound_asked_for_with_no_audio_manager_is_logged_once_a_world()
    {
        // The second round shows that the once-only notice is kept per world: if it lasted for the
        // whole process, the second harness would log nothing.
        for (int world = 0; world < 2; world++)
        {
            using var h = new GameHarness();
            Button? button = null;
            h.Scene("Silent", _ =>
            {
                var go = new GameObject("Button");
                button = go.AddComponent<Button>();
                go.AddComponent<ButtonSound>();
            });
            h.Step();
            button!.onClick.Invoke();
            // Two clicks ask for a sound twice, yet Single below allows one error.
            button.onClick.Invoke();
            var told = Assert.Single(h.Errors, e => e.Contains("AudioManager"));
            Assert.EndsWith("No AudioManager in the scene: Play does nothing", told);
        }
    }

    [Fact]
    public void The_authored_table_holds_every_name_once_and_every_clip_synthesises()
    {
        using var h = new GameHarness();
        var table = SoundBank.Load();
        var names = table.AllEntries.Select(e => e.Name).ToList();
        // Comparing lists of names, here and below, makes a failure print the offending names
        // rather than just a count.
        Assert.Empty(names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.Empty(GameNames.Except(names));
        Assert.All(table.AllEntries, e => Assert.Contains(e.Kind, SfxSynth.Kinds));
        Assert.Contains(table.Groups, g => g.Id == "PetVoice");

        AudioManager? m = null;
        // The table is applied in the AddComponent callback, so the clips are there before the
        // manager is stepped and checked for readiness.
        h.Scene("Bank", _ => m = new GameObject("AudioManager").AddComponent<AudioManager>(a => SoundBank.Apply(a, table)));
        h.Step();
        Assert.True(m!.IsReady);
        Assert.Empty(h.Errors);
        // Keeps the names of clips that are missing, shorter than 0.01 or longer than 3 seconds,
        // or without a sample above one percent of full scale, so a silent recipe fails too.
        Assert.Empty(m.allClips.Where(c => c.clip is null || c.clip.Length is < 0.01f or > 3f || !c.clip.Pcm.Any(s => Math.Abs(s / AudioClip.FullScale) > 0.01f)).Select(c => c.name));
        Assert.Equal(3, m.nameToClip["PufferPop"].options.Count);
        foreach (var loop in new[] { "SoapBubbles", "TimerTicks", "ThinningBar", "ShakingBar" }) Assert.NotNull(m.PlayLoop(loop));
    }

    [Fact]
    public void Sounds_made_one_after_another_in_one_buffer_are_those_made_each_in_a_new_one()
    {
        var buffer = new SynthBuffer();
        // The longest first, so every later sound starts in memory an earlier one wrote.
        foreach (var e in SoundBank.Load().AllEntries.OrderByDescending(e => SfxSynth.Make(e.Name, e.Recipe).SampleCount))
        {
            var shared = SfxSynth.Make(e.Name, e.Recipe, buffer);
            var alone = SfxSynth.Make(e.Name, e.Recipe);
            // The samples must match exactly, with no tolerance, so a single value left over from
            // an earlier sound would fail.
            Assert.True(alone.Pcm.AsSpan().SequenceEqual(shared.Pcm), e.Name);
            Assert.Equal(alone.Name, shared.Name);
        }
    }

    [Fact]
    public void The_33rd_sound_is_refused_with_a_warning_and_the_32_keep_playing()
    {
        using var h = new GameHarness();
        var m = Make(h, new() { C("X") });
        Assert.Equal(AudioManager.MAX_AUDIO_SOURCES, m.sources.Count);
        // With a delay of 0 the source is returned at once. The clip has no limit of its own, so
        // the 33rd call can only fail for want of a source.
        for (int i = 0; i < 32; i++) Assert.NotNull(m.Play("X", 0f));
        Assert.Null(m.Play("X", 0f));
        Assert.True(Logged(h, "No available sources to play audio clip: X"));
        Assert.All(m.sources, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void A_delayed_play_waits_for_game_time_and_stands_still_at_time_scale_0()
    {
        using var h = new GameHarness(fps: 10);
        var m = Make(h, new() { C("X") });
        // A delayed play returns null although it was accepted, because no source is chosen yet.
        // At 10 frames a second the delay lasts five frames, so four leave it silent.
        Assert.Null(m.Play("X", 0.5f));
        h.Step(4);
        Assert.False(m.IsSoundPlaying("X"));
        Time.TimeScale = 0f;
        // Twenty frames would cover two seconds, four times the delay, but at time scale 0 none of
        // it counts.
        h.Step(20);
        Assert.False(m.IsSoundPlaying("X"));
        Time.TimeScale = 1f;
        // Brings game time to 0.6 seconds, one frame past the delay, so rounding at exactly 0.5
        // cannot decide the result.
        h.Step(2);
        Assert.True(m.IsSoundPlaying("X"));
        Assert.Empty(m.delayedClips);
    }

    [Fact]
    public void A_unique_group_stops_its_sounds_and_drops_their_queue_without_skipping_other_entries()
    {
        using var h = new GameHarness(fps: 10);
        var m = Make(h, new() { C("A"), C("B") }, ("Voice", true, new[] { C("V1"), C("V2") }), ("Loose", false, new[] { C("L1"), C("L2") }));
        m.Play("V1", 0f);
        m.Play("L1", 0f);
        // Queued in this order: V2 falls due with V1's entry; the others must still play.
        m.Play("A", 0.1f);
        m.Play("V2", 0.1f);
        m.Play("V1", 0.1f);
        m.Play("B", 0.1f);
        // Two frames make 0.2 seconds, so all four entries queued for 0.1 have fallen due.
        h.Step(2);
        Assert.Empty(m.delayedClips);
        Assert.True(m.IsSoundPlaying("A"));
        Assert.True(m.IsSoundPlaying("B"));
        // One voice sound is left: the later play stopped the earlier and dropped the queued other.
        Assert.Equal(1, m.sources.Count(s => s.IsPlaying && (m.nameToClip["V1"].IsInSource(s) || m.nameToClip["V2"].IsInSource(s))));
        m.Play("L2", 0f);
        Assert.True(m.IsSoundPlaying("L1"));   // not unique: nothing stopped
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Limits_variants_clamps_and_play_limit()
    {
        using var h = new GameHarness();
        // Each clip sets up one rule: a limit of 0 refuses every play, OneB is a variant of One,
        // and Loud and Low have values outside the range a source accepts.
        var m = Make(h, new() { C("Never", limit: 0), C("One", limit: 1), C("OneB", optionFor: "One"), C("Loud", volume: 3f, pitch: 9f), C("Low", pitch: 0.01f), C("Free") });
        Assert.Null(m.Play("Never", 0f));
        Assert.NotNull(m.Play("One", 0f));
        Assert.Null(m.Play("One", 0f));          // the variant counts too
        var loud = m.Play("Loud", 2f, 1f, 0f)!;
        // Volume is capped at 1 and pitch at 4, and the next check shows a pitch of 0.01 raised to
        // 0.2.
        Assert.Equal(1f, loud.Volume);
        Assert.Equal(4f, loud.Pitch);
        Assert.Equal(0.2f, m.Play("Low", 0f)!.Pitch);

        // PlayLimit refuses only when more sounds are playing than the limit given, so a limit of
        // 1 lets two sound together.
        Assert.NotNull(m.PlayLimit("Free", 0));  // none sounds
        Assert.NotNull(m.PlayLimit("Free", 1));  // one sounds: still admitted
        Assert.Null(m.PlayLimit("Free", 1));     // two sound
        // An unknown name is logged and answered with null; it does not throw.
        Assert.Null(m.Play("Nope", 0f));
        Assert.True(Logged(h, "Missing audio clip name: Nope"));
        Assert.False(m.IsSoundPlaying("Nope"));
    }

    [Fact]
    public void Duplicates_and_bad_variants_are_reported()
    {
        using var h = new GameHarness();
        // The clip table's error stays inside the manager's wake-up: the scene still loads.
        var ex = Record.Exception(() => Make(h, new() { C("X"), C("X") }));
        Assert.Null(ex);
        // The manager registers itself as Instance even though its table failed, so readiness has
        // to be asked of IsReady.
        var m = AudioManager.Instance!;
        Assert.False(m.IsReady);
        Assert.Contains(h.Errors, e => e.Contains(nameof(ArgumentException)) && e.Contains("Duplicate clip name: X"));
        // While the table is broken, Play throws the ArgumentException instead of quietly
        // returning null.
        Assert.Throws<ArgumentException>(() => m.Play("X", 0f));

        // The first harness stays open to the end of the method, but from here Instance refers to
        // the manager of this second world.
        using var h2 = new GameHarness();
        var m2 = Make(h2, new() { C("Y", optionFor: "Nobody") });
        // Unlike a duplicate name, a variant of an unknown clip is only logged and the manager
        // stays usable.
        Assert.True(m2.IsReady);
        Assert.True(Logged(h2, "Can't locate option for of clip Y (Nobody)"));
        // A second manager in the same world is reported and does not take over Instance.
        var second = new GameObject("Second").AddComponent<AudioManager>();
        h2.Step();
        Assert.Same(m2, AudioManager.Instance);
        Assert.True(Logged(h2, "Duplicate AudioManager Objects"));
    }

    [Fact]
    public void The_volume_is_stored_restored_and_sent_to_the_mixers()
    {
        using var h = new GameHarness();
        var m = Make(h, new() { C("X") });
        var mixer = new AudioMixerGroup("sfx");
        m.mixers = new() { mixer };
        m.SetVolume(0f);
        Assert.Equal(-80f, mixer.VolumeDb);
        m.SetVolume(0.5f);
        // Volume maps evenly onto decibels here: 0 gives -80 and 0.5 gives -40, halfway to 0 dB.
        Assert.Equal(-40f, mixer.VolumeDb);
        m.SetVolume(0f);
        // The fallback of 1 differs from the expected 0, so a key that was never stored would
        // fail.
        Assert.Equal(0f, Prefs.GetFloat(AudioManager.SFX_VOLUME_KEY, 1f));
        Assert.Equal(0f, m.Play("X", 0f)!.Volume);
        // The second harness reads the same directory from disk, so the preferences must be
        // written out first.
        h.World.Prefs.Flush();

        using var h2 = new GameHarness(dataDir: h.DataDir);
        var again = Make(h2, new() { C("X") });
        Assert.Equal(0f, again.Volume);
    }
}
