using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>The game's music tracks: the main screen's tune, the mini-games' loop, the level-up fanfare loop and quest mode's theme.</summary>
public static class MusicBank
{
    public const string MainTrack = "main";

    /// <summary>Track id, the composition, and the track's own gain.</summary>
    public static readonly (string id, MusicSynth.Track track, float gain)[] Tracks =
    {
        (MainTrack, MusicSynth.Tracks[0], 0.8f),
        ("PuffersLoop", MusicSynth.Tracks[2], 0.75f),
        ("LevelUpLoop", new MusicSynth.Track("levelup", 132f, new[] { new[] { 0, 4, 7, 12 }, new[] { 5, 9, 12, 17 }, new[] { 7, 11, 14, 19 }, new[] { 0, 4, 7, 16 } }, 65, 4, 0.08f, true), 0.7f),
        ("quest-game", new MusicSynth.Track("quest", 100f, new[] { new[] { -3, 0, 4, 7 }, new[] { 5, 9, 12, 16 }, new[] { 0, 4, 7, 11 }, new[] { 7, 11, 14, 17 } }, 57, 5, 0.05f, true), 0.75f),
    };

    /// <summary>The tracks of a music manager, composed now (a few bars each, looping).</summary>
    public static List<MusicManager.Track> Compose(int bars = 8) =>
        Tracks.Select(t => new MusicManager.Track { id = t.id, clip = MusicSynth.Create(t.track, bars), volume = t.gain }).ToList();
}
