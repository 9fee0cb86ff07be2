using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class FingerHistoryTests
{
    static Finger Walk(params (float age, float x)[] samples)
    {
        var f = new Finger(0, new Vector2(samples[0].x, 0f));
        foreach (var (age, x) in samples)
        {
            f.Age = age;
            f.ScreenPosition = new Vector2(x, 0f);
            f.RecordHistory();
        }
        return f;
    }

    [Fact]
    public void The_snapshot_delta_is_the_movement_over_the_last_seconds_between_samples()
    {
        var f = Walk((0f, 0f), (0.1f, 10f), (0.2f, 30f), (0.3f, 60f), (0.4f, 100f));
        Assert.Equal(70f, f.GetSnapshotDelta(0.2f).X, 3);   // 100 now, 30 at 0.2 s
        Assert.Equal(80f, f.GetSnapshotDelta(0.25f).X, 3);  // 0.15 s in: half way between 10 and 30
        Assert.Equal(100f, f.GetSnapshotDelta(5f).X, 3);    // longer ago than the touch: from where it went down
        Assert.Equal(0f, f.GetSnapshotDelta(0f).X, 3);
    }

    [Fact]
    public void Only_the_newest_samples_are_kept_and_the_oldest_kept_one_is_the_limit()
    {
        var samples = Enumerable.Range(0, 100).Select(i => (i * 0.01f, (float)i)).ToArray();
        var f = Walk(samples);
        Assert.Equal(10f, f.GetSnapshotDelta(0.1f).X, 2);
        // Past the kept history the delta runs from the oldest kept sample.
        Assert.Equal(99f - 68f, f.GetSnapshotDelta(0.5f).X, 2);
        Assert.Equal(99f, f.GetSnapshotDelta(10f).X, 2);
    }

    [Fact]
    public void The_input_system_records_a_sample_every_frame_a_finger_is_down()
    {
        using var h = new GameHarness();
        h.Press(100f, 100f);
        h.Step();
        for (int i = 1; i <= 9; i++) { h.MoveTo(100f + 10f * i, 100f); h.Step(); }
        var f = h.World.Input.Fingers.Single();
        // 30 frames a second: 0.2 s is six frames, 60 pixels.
        Assert.Equal(60f, f.GetSnapshotDelta(0.2f).X, 1);
    }
}
