using Mossbud.Platform;

namespace Mossbud.Minigames.Dance;

/// <summary>
/// The dance game's music: three tracks for the engine's synthesiser, each at its own tempo and with
/// the seconds from its start to the first arrow, long enough for the whole dance (the get-ready,
/// the countdown, 40 half-beats of arrows and the closing fade).
/// </summary>
public static class DanceTracks
{
    public sealed record Entry(MusicSynth.Track Track, int Bars, float FirstArrowDelay);

    public static readonly Entry[] Tracks =
    {
        new(new MusicSynth.Track("dance-bounce", 120f, new[] { new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 } }, 60, 11, 0f, true), 28, 6f),
        new(new MusicSynth.Track("dance-sway", 104f, new[] { new[] { -3, 0, 4, 7 }, new[] { 5, 9, 12 }, new[] { 0, 4, 7, 11 }, new[] { 7, 11, 14, 17 } }, 57, 12, 0.1f, true), 26, 6.9f),
        new(new MusicSynth.Track("dance-party", 128f, new[] { new[] { 0, 4, 7, 12 }, new[] { 7, 11, 14 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12, 17 } }, 62, 13, 0.05f, true), 30, 5.6f),
    };

    /// <summary>The track's clip; its samples are composed on a worker thread (or read from the sound cache), playing silence in time until then.</summary>
    public static AudioClip Clip(int i)
    {
        var e = Tracks[i];
        var samples = MusicSynth.ComposedOnce(e.Track, e.Bars, ClipCache.FolderIn(Application.PersistentDataPath), World.Current.Log, "dance track " + e.Track.Name);
        return AudioClip.Deferred("music_" + e.Track.Name, MusicSynth.SampleCount(e.Track, e.Bars), samples);
    }
}
