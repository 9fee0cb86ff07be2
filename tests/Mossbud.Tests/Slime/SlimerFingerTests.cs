/*
 * Drives real, second and demo fingers over a slime and checks the dents, drags, limits and touch
 * flags that follow. Most tests place a finger through the fixture and then step the game; the
 * flip and stretch tests call ProcessTouch or HandleTriangleFlip directly to control one exact
 * move. TouchObserved and SubStepObserved expose what the slime handled in a step. The demo finger
 * and the pet come in through the static SlimeServices, which the slime consults while it runs.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;
using Xunit;

namespace Mossbud.Tests.Slime;

public class SlimerFingerTests
{
    /// <summary>
    /// Plays the part of the demo pointer. Sets counts calls to Set, so a test can show that the
    /// slime reads the overlay without calling it.
    /// </summary>
    sealed class FakeOverlay : ISlimeFingerOverlay
    {
        public bool IsPlaying { get; set; }
        public Vector3 PointerWorldPosition { get; set; }
        public int Sets;
        public void Set() => Sets++;
    }

    /// <summary>
    /// Claims every finger, so the slime has to give way to the pet.
    /// </summary>
    sealed class ItemHoldingPet : ISlimePet
    {
        public void LookAt(Vector3 point, int priority) { }
        public bool IsTouchingItem(Finger finger) => true;
    }

    /// <summary>
    /// Distance moved from the rest position along Z; positive means pressed in.
    /// </summary>
    static float DepthAt(Slimer s, int x, int y) => s.newPos[s.vi(x, y)].Z - s.origPos[s.vi(x, y)].Z;

    [Fact]
    public void A_still_press_sinks_under_the_finger_toward_the_depth_limit()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        fx.Press(0f, 0f);
        fx.Game.Step();
        float first = s.newPos[s.vi(20, 20)].Z;
        Assert.True(s.IsFingerTouching);
        // Touching and active differ: a finger that rests without moving is touching but not
        // active.
        Assert.False(s.IsFingerActive);
        Assert.True(s.vecData[s.vi(20, 20)].isCurrentlyFixed);
        fx.Game.Step(40);
        float later = s.newPos[s.vi(20, 20)].Z;
        Assert.True(later > first && later > 0.8f, $"{first} then {later}");
        // The press approaches a limit that scales with fingerPressStrength and must not pass it,
        // however long the finger stays.
        Assert.True(later <= 3.4f * s.fingerPressStrength);
        // The dent is deepest under the finger.
        Assert.True(MathF.Abs(DepthAt(s, 20, 36)) < DepthAt(s, 20, 20) * 0.5f);
    }

    [Fact]
    public void A_two_unit_swipe_runs_five_sub_steps_along_the_way()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        var points = new List<Vector3>();
        var touches = new List<SlimeTouch>();
        s.SubStepObserved = p => points.Add(p);
        s.TouchObserved = t => touches.Add(t);
        fx.Press(-1f, 0f);
        fx.Game.Step();
        // Drops what the press itself recorded, leaving just the swipe.
        points.Clear(); touches.Clear();
        fx.MoveTo(1f, 0f);
        fx.Game.Step();
        var t = Assert.Single(touches);
        Assert.Equal(2f, Slimer.Length(t.Cur - t.Last), 3);
        Assert.Equal(5, points.Count);
        // Two units in five steps is 0.4 each. The points run from -1 to 0.6: each sub-step is
        // reported at its start, so the end point 1 is not among them.
        for (int k = 0; k < 5; k++) Assert.Equal(-1f + 0.4f * k, points[k].X, 3);
        Assert.True(s.IsFingerActive);
        Assert.True(s.InDrag);
    }

    /// <summary>
    /// The full drag is 0.3. None lets it through, Low and Med cut it to between 0.2 and 0.25, and
    /// High cancels it.
    /// </summary>
    [Theory]
    [InlineData(FlipProtectionLevel.None, 0.3f, 0.3f)]
    [InlineData(FlipProtectionLevel.Low, 0.2f, 0.25f)]
    [InlineData(FlipProtectionLevel.Med, 0.2f, 0.25f)]
    [InlineData(FlipProtectionLevel.High, 0f, 0f)]
    public void Flip_protection_keeps_a_dragged_vertex_from_folding(FlipProtectionLevel level, float minMove, float maxMove)
    {
        using var fx = new SlimerFixture(configure: s => s.flipProtectionLevel = level);
        var s = fx.Slime;
        int i = s.vi(20, 20);
        var start = s.newPos[i];
        // A drag of 0.3 in x carries the centre past the edge between its right and upper neighbours.
        s.ProcessTouch(new SlimeTouch(0, new Vector3(start.X, start.Y, 0f), new Vector3(start.X + 0.3f, start.Y, 0f), false, false), new FingerData());
        var p = s.newPos[i];
        Assert.InRange(p.X - start.X, minMove - 1e-4f, maxMove + 1e-4f);
        var prev = s.prevPos;
        // One row of the grid. Going round the vertex, each pair of neighbours forms one of its
        // six triangles with it, and a flip in any of them counts as a fold. The None case must
        // fold, which proves the drag is long enough to test the other levels.
        int x = s.xmax;
        (int a, int b)[] pairs = { (i + 1, i - x), (i - x, i - x - 1), (i - x - 1, i - 1), (i - 1, i + x), (i + x, i + x + 1), (i + x + 1, i + 1) };
        bool folded = pairs.Any(q => Slimer.IsFlip(prev[q.a] - p, prev[q.b] - p));
        Assert.Equal(level == FlipProtectionLevel.None, folded);
    }

    [Theory]
    [InlineData(1f, 0f, 0.5f, -1f, 0.5f, 1f, 0.45f, 0f)]     // rightwards across a vertical edge
    [InlineData(-1f, 0f, -0.5f, -1f, -0.5f, 1f, -0.45f, 0f)] // leftwards
    [InlineData(0f, 1f, -1f, 0.5f, 1f, 0.5f, 0f, 0.45f)]     // straight up across a level edge
    [InlineData(0f, -1f, -1f, -0.5f, 1f, -0.5f, 0f, -0.45f)] // straight down
    [InlineData(0f, 1f, 0.5f, -1f, 0.5f, 1f, 0f, 1f)]        // parallel to the edge: the move stands
    [InlineData(0.3f, 0f, 0.5f, -1f, 0.5f, 1f, 0.3f, 0f)]    // short of the edge: the move stands
    [InlineData(0f, 0.3f, -1f, 0.5f, 1f, 0.5f, 0f, 0.3f)]    // short of a level edge going up
    public void Low_protection_stops_short_of_the_crossed_edge(float nx, float ny, float b1x, float b1y, float b2x, float b2y, float ex, float ey)
    {
        // A crossing move is cut to nine tenths of the way to the edge: an edge at 0.5 gives 0.45.
        // Z passes through unchanged. The vertical and level edges matter because a line's slope
        // is infinite or zero there.
        var moved = Slimer.HandleTriangleFlip(Vector3.Zero, new Vector3(nx, ny, 0.5f), new Vector3(b1x, b1y, 0f), new Vector3(b2x, b2y, 0f));
        Assert.Equal(ex, moved.X, 5);
        Assert.Equal(ey, moved.Y, 5);
        Assert.Equal(0.5f, moved.Z);
    }

    [Fact]
    public void The_stretch_limit_cancels_a_drag_too_far_from_a_neighbour()
    {
        using var fx = new SlimerFixture(configure: s => s.relativeMovementConstraint = 0.01f);
        var s = fx.Slime;
        int i = s.vi(20, 20);
        var start = s.newPos[i];
        s.ProcessTouch(new SlimeTouch(0, new Vector3(start.X, start.Y, 0), new Vector3(start.X + 0.2f, start.Y, 0), false, false), new FingerData());
        Assert.Equal(start.X, s.newPos[i].X);
        Assert.Equal(start.Y, s.newPos[i].Y);
        // Only the sideways part of the move is cancelled; the finger still presses the vertex in.
        Assert.NotEqual(start.Z, s.newPos[i].Z);
    }

    [Fact]
    public void Lifting_a_sticky_slime_throws_pressed_vertices_back()
    {
        using var fx = new SlimerFixture(configure: s => s.materialStickiness = 0.5f);
        var s = fx.Slime;
        fx.Press(0f, 0f);
        fx.Game.Step(20);
        // The vertex must be well pressed in first, or there would be nothing to throw back.
        Assert.True(s.newPos[s.vi(20, 20)].Z > 0.5f);
        var stop = s.audioSlimeStop!;
        fx.Game.Release();
        var touches = new List<SlimeTouch>();
        // Attached after the press, so the one touch recorded is the lift.
        s.TouchObserved = t => touches.Add(t);
        fx.Game.Step();
        Assert.True(Assert.Single(touches).Up);
        // Pressing raises Z, so a negative velocity carries the vertex back out.
        Assert.True(s.vecData[s.vi(20, 20)].velocity.Z < -0.5f);
        Assert.True(stop.IsPlaying);
        Assert.True(s.audioSlimeStopIsPlaying);
    }

    [Fact]
    public void Touches_that_start_over_the_interface_or_outside_the_bowl_are_not_slime_touches()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        var rest = (Vector3[])s.newPos.Clone();
        fx.Game.World.Input.IsOverUi = _ => true;
        fx.Press(0f, 0f);
        fx.Game.Step(5);
        fx.MoveTo(1f, 1f);
        fx.Game.Step(5);
        Assert.False(s.IsFingerTouching);
        Assert.False(s.InDrag);
        Assert.True(MathF.Abs(DepthAt(s, 20, 20)) < 0.05f);
        // The finger is lifted before the interface test is removed, so the blocked touch cannot
        // reach the slime afterwards.
        fx.Game.Release();
        fx.Game.Step();
        fx.Game.World.Input.IsOverUi = null;

        s.SetViewMode(Slimer.SlimeViewMode.CircleBowl);
        // IsTouchingSlime works from a finger's screen position, so world points are converted
        // first; 4.8 units from the centre is outside the bowl.
        var start = fx.Camera.WorldToScreenPoint(new Vector3(4.8f, 0f, 0f));
        var outside = new Finger(0, new Vector2(start.X, start.Y));
        Assert.False(Slimer.IsTouchingSlime(outside));
        var inside = new Finger(0, new Vector2(fx.Camera.WorldToScreenPoint(Vector3.Zero).X, fx.Camera.WorldToScreenPoint(Vector3.Zero).Y));
        Assert.True(Slimer.IsTouchingSlime(inside));
        SlimeServices.Pet = new ItemHoldingPet();
        // The same finger was accepted a moment ago, so the pet alone causes the refusal.
        Assert.False(Slimer.IsTouchingSlime(inside));
    }

    [Fact]
    public void Disabled_fingers_stay_off_the_slime_until_they_lift()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        fx.Press(0f, 0f);
        fx.Game.Step();
        Assert.True(s.IsFingerTouching);
        s.DisableFingers();
        // The flag drops at once, without waiting for a step. The finger that is still held stays
        // ignored until it lifts, and the next press counts again.
        Assert.False(s.IsFingerTouching);
        fx.Game.Step(3);
        Assert.False(s.IsFingerTouching);
        fx.Game.Release();
        fx.Game.Step();
        fx.Press(0f, 0f);
        fx.Game.Step();
        Assert.True(s.IsFingerTouching);
    }

    [Fact]
    public void The_demo_finger_deforms_and_vibrates_but_sets_no_touch_flag()
    {
        using var fx = new SlimerFixture(configure: s => { s.vibrationStart = VibrationType.Light; s.vibrationEnd = VibrationType.Heavy; });
        var s = fx.Slime;
        var overlay = new FakeOverlay { IsPlaying = true, PointerWorldPosition = new Vector3(0f, 0f, 0f) };
        SlimeServices.FingerOverlay = overlay;
        var touches = new List<SlimeTouch>();
        s.TouchObserved = t => touches.Add(t);
        fx.Game.Step();
        // The first step with the overlay playing counts as the finger going down, although no
        // real finger exists.
        Assert.True(Assert.Single(touches).Down);
        Assert.Equal(Slimer.DemoFingerId, touches[0].Id);
        Assert.Contains(fx.VibrationTypes, v => v.Type == VibrationType.Light);
        for (int k = 1; k <= 10; k++)
        {
            overlay.PointerWorldPosition = new Vector3(0.1f * k, 0f, 0f);
            fx.Game.Step();
            Assert.False(s.IsFingerTouching);
            Assert.False(s.IsFingerActive);
            // The drag is real while both finger flags stay false, so code that asks for a
            // player's touch does not react to the demo.
            Assert.True(s.InDrag);
        }
        // The demo finger must not remain in the shared input list after the step, where other
        // readers would take it for a real one.
        Assert.DoesNotContain(fx.Game.World.Input.Fingers, f => f.Index == Slimer.DemoFingerId);
        Assert.True(DepthAt(s, 24, 20) > 0.2f);
        touches.Clear();
        overlay.IsPlaying = false;
        fx.Game.Step();
        // When the overlay stops, the slime handles one lift, with its end vibration, and then
        // forgets the demo finger.
        Assert.True(Assert.Single(touches).Up);
        Assert.Contains(fx.VibrationTypes, v => v.Type == VibrationType.Heavy);
        Assert.Equal(0, overlay.Sets);
        touches.Clear();
        fx.Game.Step(2);
        Assert.Empty(touches);
        Assert.Null(s.demoFinger);
    }

    [Fact]
    public void A_touch_pass_that_fails_still_takes_the_demo_finger_out_of_the_finger_list()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        SlimeServices.FingerOverlay = new FakeOverlay { IsPlaying = true, PointerWorldPosition = Vector3.Zero };
        // Throws in the middle of the touch pass, while the demo finger is in play. The harness
        // collects the error, so the steps go on and the list can be checked.
        s.TouchObserved = _ => throw new InvalidOperationException("observer failed");
        fx.Game.Step(2);
        Assert.Contains(fx.Game.Errors, e => e.Contains("observer failed"));
        Assert.DoesNotContain(fx.Game.World.Input.Fingers, f => f.Index == Slimer.DemoFingerId);
    }

    [Fact]
    public void Two_fingers_pinch_and_stretch()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        var ids = new HashSet<int>();
        s.TouchObserved = t => ids.Add(t.Id);
        var p = fx.ScreenOf(-1.2f, 0f);
        // One call puts down two fingers: index 0 and its mirror image, index 1.
        fx.Game.PressSecond(p.X, p.Y);
        fx.Game.Step(10);
        Assert.Equal(new[] { 0, 1 }, ids.OrderBy(i => i));
        // The mirrored finger presses the opposite side.
        Assert.True(DepthAt(s, 15, 20) > 0.3f);
        // Columns 15 and 25 lie five vertices either side of the middle column, 20.
        Assert.True(DepthAt(s, 25, 20) > 0.3f);
    }

    [Fact]
    public void Latest_finger_point_follows_the_touch()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        fx.Press(1.5f, -2f);
        fx.Game.Step();
        Assert.Equal(1.5f, s.LatestFingerPos.X, 2);
        Assert.Equal(-2f, s.LatestFingerPos.Y, 2);
        var f = new Finger(5, fx.ScreenOf(-1f, 1f));
        // Called directly, without a step: the finger's screen position is turned into a world
        // point at once.
        s.SetLatestFinger(f);
        Assert.Equal(-1f, s.LatestFingerPos.X, 2);
    }
}
