using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// The game's music: the main screen's tune, the mini-games' loop, the level-up fanfare loop and
/// quest mode's theme, each a composition for the engine's synthesiser with its own gain.
/// </summary>
public static class MusicBank
{
    public const string MainTrack = "main";

    /// <summary>Bars of each loop.</summary>
    const int Bars = 8;

    /// <summary>Track id, the composition (chords as semitones above the root, C4 = 60), and the track's own gain.</summary>
    public static readonly (string id, MusicSynth.Track track, float gain)[] Tracks =
    {
        (MainTrack, new MusicSynth.Track("meadow", 92f, new[] { new[] { 0, 4, 7, 11 }, new[] { 9, 12, 16, 19 }, new[] { 5, 9, 12, 16 }, new[] { 7, 11, 14, 17 } }, 60, 1, 0f, true), 0.8f),
        ("PuffersLoop", new MusicSynth.Track("playtime", 118f, new[] { new[] { 0, 4, 7 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 }, new[] { 0, 4, 7, 12 } }, 62, 3, 0.12f, true), 0.75f),
        ("LevelUpLoop", new MusicSynth.Track("levelup", 132f, new[] { new[] { 0, 4, 7, 12 }, new[] { 5, 9, 12, 17 }, new[] { 7, 11, 14, 19 }, new[] { 0, 4, 7, 16 } }, 65, 4, 0.08f, true), 0.7f),
        ("quest-game", new MusicSynth.Track("quest", 100f, new[] { new[] { -3, 0, 4, 7 }, new[] { 5, 9, 12, 16 }, new[] { 0, 4, 7, 11 }, new[] { 7, 11, 14, 17 } }, 57, 5, 0.05f, true), 0.75f),
    };

    /// <summary>
    /// One track's samples, composed on the music worker the first time in the process (or read back
    /// from the data folder's sound cache, where each composition is kept for the next start).
    /// </summary>
    static Task<short[]> Samples(int i)
    {
        var track = Tracks[i].track;
        return MusicSynth.ComposedOnce(track, Bars, ClipCache.FolderIn(Application.PersistentDataPath), World.Current.Log, "music track " + Tracks[i].id);
    }

    /// <summary>
    /// The tracks for a music manager. The one place the music is composed, and never in a frame:
    /// a track is asked for when it first plays (the main tune at once, a mini-game's loop when the
    /// game opens), and its clip plays silence, keeping time, until its samples are there.
    /// </summary>
    public static List<MusicManager.Track> Compose() =>
        Tracks.Select((t, i) => new MusicManager.Track
        {
            id = t.id,
            clip = AudioClip.Deferred("music_" + t.track.Name, MusicSynth.SampleCount(t.track, Bars), () => Samples(i)),
            volume = t.gain,
        }).ToList();

    /// <summary>One track's clip, its samples waited for (the demo scenes play the main tune on its own).</summary>
    public static AudioClip Clip(string id)
    {
        var i = Array.FindIndex(Tracks, t => t.id == id);
        if (i < 0) throw new ArgumentException($"No music track '{id}'", nameof(id));
        return new AudioClip("music_" + Tracks[i].track.Name, Samples(i).GetAwaiter().GetResult());
    }
}
