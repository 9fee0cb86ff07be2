/*
 * Runs a slime in a SlimerFixture and checks its bubbles, sounds, vibrations, play mode and
 * frame-rate report. A test sets the slime up through the configure callback, places a finger with
 * Press or MoveTo, and then calls Game.Step, which is when the slime reacts. Vertices share one
 * index across vecData and newPos, row by row with xmax to a row. Random choices such as a
 * bubble's place or pitch are found by search or checked as ranges.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;
using Xunit;

namespace Mossbud.Tests.Slime;

public class SlimerBubbleAndSoundTests
{
    [Fact]
    public void No_bubbles_at_frequency_zero()
    {
        using var fx = new SlimerFixture(configure: s => s.isStickyBubble = true);
        fx.Game.Step(300);
        Assert.DoesNotContain(fx.Slime.vecData, v => v.isBubble);
        Assert.False(fx.Slime.audioBubble!.IsPlaying);
    }

    [Fact]
    public void A_sticky_bubble_keeps_its_shape_until_a_finger_pops_it()
    {
        using var fx = new SlimerFixture(configure: s =>
        {
            s.isStickyBubble = true;
            s.bubbleFrequency = 1f;
            s.vibrationStart = VibrationType.Light;
            s.vibrationEnd = VibrationType.Medium;
        });
        var s = fx.Slime;
        fx.Game.Step();
        // Only a bubble's centre vertex holds a childBubbles list; the vertices around it are
        // marked with isBubble.
        int c = Array.FindIndex(s.vecData, v => v.childBubbles is not null);
        Assert.True(c >= 0);
        // Splits the index into column and row: in a grid 41 wide, 500 is column 8 of row 12 (12 *
        // 41 + 8).
        int cx = c % s.xmax, cy = c / s.xmax;
        // Three vertices stay free on each side, so the ring around the centre never runs off the
        // grid.
        Assert.InRange(cx, 3, s.xmax - 4);
        Assert.InRange(cy, 3, s.ymax - 4);
        Assert.True(s.audioBubble!.IsPlaying);
        Assert.InRange(s.audioBubble.Pitch, 0.5f, 0.7f);
        Assert.Contains(fx.VibrationTypes, v => v.Type == VibrationType.Light);
        // Every frame tries another bubble; none may start within three vertices of this one.
        fx.Game.Step(30);
        // A finger's dent has positive Z, so the centre at -3 stands out the other way, with its
        // direct neighbours at 0.5 and these two diagonal ones at 0.3.
        Assert.Equal(-3f, s.newPos[c].Z);
        foreach (var e in new[] { c + 1, c - 1, c + s.xmax, c - s.xmax }) Assert.Equal(0.5f, s.newPos[e].Z);
        foreach (var e in new[] { c + 1 + s.xmax, c - 1 - s.xmax }) Assert.Equal(0.3f, s.newPos[e].Z, 5);
        var ring = s.vecData[c].childBubbles!;
        // Ten entries for eight neighbours, because the left and the c - xmax neighbour are each
        // listed twice.
        Assert.Equal(10, ring.Count);
        Assert.All(ring, e => Assert.True(s.vecData[e].isBubble && s.vecData[e].isCurrentlyFixed));
        foreach (var other in s.vecData.Select((v, i) => (v, i)).Where(p => p.v.childBubbles is not null && p.i != c))
            Assert.True(Math.Abs(other.i % s.xmax - cx) > 3 || Math.Abs(other.i / s.xmax - cy) > 3);

        // Stops new bubbles, so the sound and vibration seen after the press can only come from
        // the pop.
        s.bubbleFrequency = 0f;
        fx.VibrationTypes.Clear();
        var p = s.newPos[c];
        fx.Press(p.X, p.Y);
        fx.Game.Step();
        Assert.Null(s.vecData[c].childBubbles);
        Assert.All(ring, e => Assert.False(s.vecData[e].isBubble));
        Assert.True(s.audioBubblePop!.IsPlaying);
        Assert.Equal(p.X, s.audioBubblePop.transform.Position.X, 3);
        Assert.Contains(fx.VibrationTypes, v => v.Type == VibrationType.Medium);
    }

    [Fact]
    public void A_bubble_never_starts_under_a_held_vertex_or_off_the_screen()
    {
        using var fx = new SlimerFixture(configure: s => s.bubbleFrequency = 1f);
        var s = fx.Slime;
        for (int i = 0; i < s.vecData.Length; i++) s.vecData[i].isPermanentlyFixed = true;
        // Cloned so that steps writing into the live array cannot change the values compared with.
        var rest = (Vector3[])s.newPos.Clone();
        fx.Game.Step(20);
        Assert.Equal(rest, s.newPos);
        // Frees the inner vertices again, so in the second half the place test alone can prevent a
        // bubble.
        for (int i = 0; i < s.vecData.Length; i++)
        {
            int x = i % s.xmax, y = i / s.xmax;
            s.vecData[i].isPermanentlyFixed = x == 0 || y == 0 || x == s.xmax - 1 || y == s.ymax - 1;
        }
        s.BubblePlaceTest = _ => false;
        fx.Game.Step(20);
        Assert.False(s.audioBubble!.IsPlaying);
    }

    /// <summary>
    /// Offsets must not be negative or both zero. Without reverse, y may not exceed x; with it, x
    /// may not exceed y.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, "Both x == 0 && y == 0")]
    [InlineData(-1, 0, false, "x < 0: -1")]
    [InlineData(1, -2, false, "y < 0: -2")]
    [InlineData(1, 2, false, "x < y")]
    [InlineData(2, 1, true, "x > y")]
    public void Bubble_rings_reject_calls_outside_their_contract(int x, int y, bool reverse, string message)
    {
        using var fx = new SlimerFixture();
        var e = Assert.Throws<ArgumentException>(() => fx.Slime.AddBubble(new List<int>(), 500, x, y, reverse));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Bubble_ring_lists_the_eight_neighbours_in_order()
    {
        using var fx = new SlimerFixture();
        var ring = new List<int>();
        // m is the width of a row. The first call yields 501, 499, 499, 541, 459, 459 and the
        // second 542, 458, 540, 460; code that reads a ring must expect the repeats.
        int c = 500, m = 41;
        fx.Slime.AddBubble(ring, c, 1, 0, false);
        fx.Slime.AddBubble(ring, c, 1, 1, false);
        Assert.Equal(new[] { c + 1, c - 1, c - 1, c + m, c - m, c - m, c + 1 + m, c - 1 - m, c - 1 + m, c + 1 - m }, ring);
    }

    [Fact]
    public void A_still_touch_gives_a_full_move_sound_that_then_fades()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        var move = s.audioSlimeMove!;
        fx.Press(0f, 0f);
        fx.Game.Step();
        Assert.True(move.IsPlaying);
        Assert.Equal(1f, move.Volume, 4);
        fx.Game.Step();
        // Each frame the volume moves a fifth of the way to its target. A still finger has target
        // 0, so 1 becomes 0.8 and then 0.64.
        Assert.Equal(0.8f, move.Volume, 3);
        fx.Game.Step();
        Assert.Equal(0.64f, move.Volume, 3);
    }

    [Fact]
    public void Move_vibrations_come_every_fourth_frame_at_three_tenths_a_frame()
    {
        using var fx = new SlimerFixture(configure: s => s.vibrationMove = VibrationType.Light);
        var s = fx.Slime;
        fx.Press(-2f, 0f);
        fx.Game.Step();
        int start = Time.FrameCount;
        for (int k = 1; k <= 12; k++)
        {
            fx.MoveTo(-2f + 0.3f * k, 0f);
            fx.Game.Step();
        }
        var frames = fx.VibrationTypes.Where(v => v.Type == VibrationType.Light).Select(v => v.Frame - start).ToArray();
        // At 0.3 a frame the pulses fall at 1.2, 2.4 and 3.6 units of travel; 0.9 units, after
        // three frames, is not yet enough.
        Assert.Equal(new[] { 4, 8, 12 }, frames);
    }

    [Fact]
    public void The_start_sound_does_not_restart_and_gets_its_base_back_when_done()
    {
        using var fx = new SlimerFixture(configure: s => s.isStartAudioPlaying = true);
        var s = fx.Slime;
        var start = s.audioSlimeStart!;
        float baseVolume = s.audioSlimeStartVolume;
        fx.Press(0f, 0f);
        fx.Game.Step();
        Assert.True(start.IsPlaying);
        Assert.True(s.audioSlimeStartIsPlaying);
        // The volume is varied by up to a fifth either way around the base, with a little room for
        // rounding.
        Assert.InRange(start.Volume, baseVolume * 0.8f - 1e-4f, baseVolume * 1.2f + 1e-4f);
        float t = start.Time;
        fx.Game.Release();
        fx.Game.Step();
        fx.Press(0f, 0f);
        fx.Game.Step();
        // The second press comes while the clip is still playing, so its position must have moved
        // on instead of returning to the start.
        Assert.True(start.Time > t);
        fx.Game.Release();
        fx.Game.Step(60);
        Assert.False(start.IsPlaying);
        Assert.False(s.audioSlimeStartIsPlaying);
        // Exact equality: the varied volume and pitch are put back once the clip has ended.
        Assert.Equal(baseVolume, start.Volume);
        Assert.Equal(s.audioSlimeStartPitch, start.Pitch);
    }

    [Fact]
    public void A_shake_sets_the_move_sound_target_without_a_finger()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        fx.Game.Step(3);
        var move = s.audioSlimeMove!;
        Assert.Equal(0f, move.Volume, 3);
        fx.Game.Tap(KeyCode.S);
        fx.Game.Step();
        // The shake sets a target of 0.4, and one frame covers a fifth of the way up from silence:
        // 0.08.
        Assert.Equal(0.4f * 0.2f, move.Volume, 3);
    }

    [Fact]
    public void Play_mode_returns_the_slime_to_the_full_screen_at_the_origin()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;

        // View mode, position, scale and frame rate are all moved away from the expected values
        // first, so each check below proves that InitPlayMode set them.
        s.SetViewMode(Slimer.SlimeViewMode.CircleBowl);
        s.transform.Position = new Vector3(1f, 2f, 0f);
        s.transform.LocalScale = new Vector3(2f, 2f, 2f);
        Application.TargetFrameRate = 60;
        s.InitPlayMode();
        Assert.Equal(Vector3.Zero, s.transform.Position);
        Assert.Equal(Vector3.One, s.transform.LocalScale);
        Assert.Null(s.blocker);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(new[] { "Play" }, fx.Host.Screens);
        Slimer.SetFrameRate(true);
        Assert.Equal(60, Application.TargetFrameRate);
    }
}

public class SlimerReportTests
{
    /// <summary>
    /// At 30 frames a second ten seconds is 300 steps. The loop runs 400, so a report sent twice
    /// would appear in the event list.
    /// </summary>
    [Fact]
    public void First_run_frame_rate_is_reported_once_after_ten_seconds_of_a_moving_finger()
    {
        using var fx = new SlimerFixture();
        var host = fx.Host;
        host.IsFirstRun = true;
        var s = fx.Slime;
        s.slimeName = "milkshake_pink_flowers";
        fx.Press(-1f, 0f);
        for (int k = 0; k < 400; k++)
        {
            // Jumping between -1 and -0.5 keeps the finger moving without leaving the slime.
            fx.MoveTo(-1f + (k % 2) * 0.5f, 0f);
            fx.Game.Step();
        }
        var names = host.Events.Select(e => e.name).ToList();
        Assert.Equal(new[] { "FirstFPS", "FirstFPS-Fast" }, names);
        Assert.Equal(30, host.Events[0].data!["fps"]);
        Assert.Equal("milkshake_pink_flowers", host.Events[0].data!["slime"]);
        Assert.True(s.isFirstTimerLogged);
        Assert.Contains(fx.Game.LogSink.Lines, l => l.message.Contains("--- FPS: 30.00"));
        s.SetViewMode(Slimer.SlimeViewMode.FullScreen);
        Assert.Contains("Set view mode :FullScreen", host.Breadcrumbs);
    }
}
