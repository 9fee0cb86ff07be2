/*
 * Tests video playback and the reuse of a Painter between frames. The harness steps at 10 frames a
 * second, the rate of the clips, so one step moves the player by one frame. Its clock follows
 * those steps while frames are painted on a worker in real time, so the frame due and the frame
 * shown can differ.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

/// <summary>The video player over a clip of painted frames.</summary>
public class VideoTests
{
    /// <summary>Frame n is a solid grey of value n.</summary>
    static VideoClip Greys(int frames, float fps) =>
        new("greys", 8, 4, fps, frames, (n, p) => p.Fill(Shape.RoundedRect(new Rect(-2, -2, 12, 8), 0), new Color(n / 255f, n / 255f, n / 255f)));

    [Fact]
    public void The_player_follows_the_clock_paints_frames_into_its_target_and_reports_the_end_once()
    {
        using var h = new GameHarness(fps: 10);
        VideoPlayer player = null!;
        h.Scene("Video", _ => player = new GameObject("Player").AddComponent<VideoPlayer>());
        var ends = 0;
        player.loopPointReached += _ => ends++;
        player.clip = Greys(20, 10f);
        player.targetTexture = new Texture2D(8, 4);
        // -1 means that playback has not begun; the frame count is known from the clip.
        Assert.Equal(-1, player.frame);
        Assert.Equal(20UL, player.frameCount);
        player.Play();
        h.Step(5);
        Assert.Equal(5, player.frame);
        // Frames are painted on a worker; give it real time to catch up, then the target shows one.
        for (int i = 0; i < 200 && player.ShownFrame < 0; i++) { Thread.Sleep(5); h.Step(); player.time = Math.Min(player.time, 0.55); }
        // ShownFrame is below 0 until a frame reaches the target. The wait loop also holds the
        // time at 0.55 or less, as its steps would otherwise run the 2 second clip to its end.
        Assert.InRange(player.ShownFrame, 0, 19);
        // The grey value is the frame number, so the pixel tells which frame was painted. It is
        // compared with ShownFrame because the worker may lag behind frame.
        Assert.Equal((byte)player.ShownFrame, player.targetTexture.GetPixel(3, 2).R);
        h.StepSeconds(2f);
        Assert.False(player.isPlaying);
        Assert.Equal(1, ends);
        Assert.Equal(19, player.frame);
        // Further steps after the end must not raise the event again.
        h.Step(5);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_looping_player_starts_over_and_a_clip_needs_a_size_rate_and_frames()
    {
        using var h = new GameHarness(fps: 10);
        VideoPlayer player = null!;
        h.Scene("Video", _ => player = new GameObject("Player").AddComponent<VideoPlayer>());
        var ends = 0;
        player.loopPointReached += _ => ends++;
        player.clip = Greys(10, 10f);
        player.isLooping = true;
        player.Play();
        // The clip lasts 1 second, so 2.55 seconds hold two ends and leave 0.55, about frame 5.
        // The range of 4 to 6 allows for rounding.
        h.StepSeconds(2.55f);
        Assert.True(player.isPlaying);
        Assert.Equal(2, ends);
        Assert.InRange(player.frame, 4, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoClip("x", 0, 4, 10, 1, (_, _) => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoClip("x", 4, 4, 0, 1, (_, _) => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoClip("x", 4, 4, 10, 0, (_, _) => { }));
    }

    [Fact]
    public void A_painter_reused_over_a_backdrop_paints_each_frame_from_the_same_background()
    {
        var under = new Painter(4, 4).Fill(Shape.RoundedRect(new Rect(-1, -1, 6, 6), 0), Color.Blue);
        var background = new Color32[16];
        under.CopyTo(background);
        var p = new Painter(4, 4);
        var frame = new Color32[16];
        // Red covers columns 0 and 1, so index 0 is red, while index 3, the last pixel of the same
        // row, still shows the blue backdrop.
        p.Backdrop(background).Fill(Shape.RoundedRect(new Rect(0, 0, 2, 4), 0), Color.Red);
        p.CopyTo(frame);
        Assert.Equal(new Color32(255, 0, 0, 255), frame[0]);
        Assert.Equal(new Color32(0, 0, 255, 255), frame[3]);
        // Clear comes before the backdrop so that no red from the last frame remains; the result
        // must equal the background pixel for pixel.
        p.Clear().Backdrop(background).CopyTo(frame);
        Assert.Equal(new Color32(0, 0, 255, 255), frame[0]);
        Assert.Equal(background, frame);
        // A backdrop needs one colour per pixel, 16 for a 4 by 4 painter, so 3 are refused.
        Assert.Throws<ArgumentException>(() => p.Backdrop(new Color32[3]));
    }
}
