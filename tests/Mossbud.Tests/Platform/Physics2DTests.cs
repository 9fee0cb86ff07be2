/*
 * Runs small scenes at 60 frames a second and checks where bodies end up, how fast they move and
 * which contacts are reported. Wall makes a fixed box that has a collider but no body; Ball makes
 * a circle with a body and an EnterLog that gathers its collision reports. A test creates the
 * harness, places walls and balls, steps the simulation and then reads the results. Settled
 * positions are checked within ranges that allow for the solver's tolerance, while frozen states
 * and repeated runs are compared exactly.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class Physics2DTests
{
    sealed class EnterLog : Component, ICollisionEnter2DHandler
    {
        /// <summary>
        /// Grows for the whole run and is never cleared, so Assert.Single on it means a contact was
        /// reported once and not again while it lasted.
        /// </summary>
        public readonly List<Collision2D> hits = new();
        public void OnCollisionEnter2D(Collision2D collision) => hits.Add(collision);
    }

    static BoxCollider2D Wall(string name, Vector2 center, Vector2 size, float degrees = 0f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.transform.Position = new Vector3(center, 0f);
        go.transform.EulerAngles = new Vector3(0, 0, degrees);
        return go.AddComponent<BoxCollider2D>(b => b.Size = size);
    }

    /// <summary>
    /// With the default radius, a ball resting on a floor whose top is at y = 0 has its centre at
    /// 0.5, the value many checks below expect.
    /// </summary>
    static Rigidbody2D Ball(Vector2 at, float radius = 0.5f, int layer = 0)
    {
        var go = new GameObject("Ball") { Layer = layer };
        go.transform.Position = new Vector3(at, 0f);
        go.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        go.AddComponent<EnterLog>();
        return go.AddComponent<Rigidbody2D>();
    }

    /// <summary>A jar 6 wide with slightly slanted walls, its floor top at y = 0.</summary>
    static void Jar()
    {
        Wall("Bottom", new Vector2(0, -0.5f), new Vector2(8, 1));
        // Turning the left wall by -3 degrees and the right one by 3 tips their tops inwards, so
        // the jar is 6 wide at y = 5, narrower above and wider at the floor.
        Wall("Left", new Vector2(-3.5f, 5), new Vector2(1, 11), -3f);
        Wall("Right", new Vector2(3.5f, 5), new Vector2(1, 11), 3f);
    }

    [Fact]
    public void A_dropped_ball_lands_once_with_its_impact_speed_and_rests_on_the_floor()
    {
        using var h = new GameHarness(fps: 60);
        var floor = Wall("Floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = Ball(new Vector2(0, 2.5f));
        h.StepSeconds(3f);

        var log = ball.GetComponent<EnterLog>()!;
        var hit = Assert.Single(log.hits);
        Assert.Same(floor, hit.Collider);
        // A wall has no body, so the report names only its collider.
        Assert.Null(hit.Rigidbody);
        // Falling 2 units from rest: v = sqrt(2 g h) = 6.26.
        Assert.InRange(hit.RelativeVelocity.Length(), 5.9f, 6.5f);
        Assert.True(hit.RelativeVelocity.Y > 0, "the floor moves up relative to the falling ball");
        Assert.InRange(ball.transform.Position.Y, 0.49f, 0.51f);
        Assert.True(ball.Velocity.Length() < 0.01f);
        Assert.True(ball.IsSleeping);
    }

    [Fact]
    public void Thirty_pooled_balls_poured_into_a_jar_fall_asleep_inside_it_and_repeat_exactly()
    {
        // A whole simulation from a fresh harness, wrapped in a function so that it can be run
        // twice and the end positions compared.
        Vector2[] Run()
        {
            using var h = new GameHarness(fps: 60);
            Jar();
            // A fixed seed gives both runs the same starting places.
            var rng = new Random(7);
            // Copies of one template, as a game pools them: each must be a body of its own to the solver.
            var template = Ball(Vector2.Zero);
            // The template takes no part itself, and its copies stay inactive until they are
            // placed, so none enters the simulation at the origin.
            template.gameObject.SetActive(false);
            var balls = new List<Rigidbody2D>();
            for (int i = 0; i < 30; i++)
            {
                var copy = EngineObject.Instantiate(template.gameObject);
                copy.transform.Position = new Vector3(-2.2f + 4.4f * (float)rng.NextDouble(), 8f + 4f * (float)rng.NextDouble(), 0f);
                copy.SetActive(true);
                balls.Add(copy.GetComponent<Rigidbody2D>()!);
            }
            h.StepSeconds(8f);
            foreach (var b in balls)
            {
                Assert.True(b.IsSleeping, $"still moving at {b.Velocity.Length()}");
                Assert.InRange(b.Position.X, -3.2f, 3.2f);
                Assert.InRange(b.Position.Y, 0.45f, 9f);
            }
            // Visits each pair once. Touching balls have centres 1 apart, so 0.95 leaves the
            // solver a little overlap.
            for (int i = 0; i < balls.Count; i++)
                for (int j = i + 1; j < balls.Count; j++)
                    Assert.True(Vector2.Distance(balls[i].Position, balls[j].Position) > 0.95f, "balls overlap");
            return balls.Select(b => b.Position).ToArray();
        }
        // Compares floats exactly, so a result that depends on unordered iteration or on state
        // left by the first run fails here.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Frozen_bodies_hold_still_and_carry_others_and_unfreezing_lets_them_fall()
    {
        using var h = new GameHarness(fps: 60);
        Wall("Floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var shelf = Ball(new Vector2(0, 3f));
        shelf.Velocity = new Vector2(1, 0);
        shelf.Constraints = RigidbodyConstraints2D.FreezeAll;
        // Freezing must clear the velocity set just before it, without waiting for a step.
        Assert.Equal(Vector2.Zero, shelf.Velocity);
        var top = Ball(new Vector2(0, 4.5f));
        h.StepSeconds(2f);
        Assert.Equal(new Vector2(0, 3f), shelf.Position);
        // The shelf's centre at 3 plus two radii puts the resting ball at 4.
        Assert.InRange(top.Position.Y, 3.95f, 4.02f);
        Assert.Contains(top.GetComponent<EnterLog>()!.hits, c => c.Rigidbody == shelf);

        // Off the shelf: both end on the floor, side by side or stacked.
        shelf.Constraints = RigidbodyConstraints2D.None;
        h.StepSeconds(4f);
        Assert.True(shelf.Position.Y < 0.6f);
        // A ball stacked on the fallen shelf would sit near 1.5, so above 2.5 it hangs in the air:
        // removing its support must wake it.
        Assert.False(shelf.IsSleeping && top.Position.Y > 2.5f, "the top ball was left floating");
    }

    [Fact]
    public void Frozen_rotation_keeps_the_angle_while_a_rolling_ball_turns()
    {
        using var h = new GameHarness(fps: 60);
        // Negative degrees turn clockwise, so the ramp is high on the left and both balls start on
        // its surface and move right.
        Wall("Ramp", new Vector2(0, 0), new Vector2(20, 1), -20f);
        var rolling = Ball(new Vector2(-3, 2.1f));
        var sliding = Ball(new Vector2(3, -0.1f));
        sliding.Constraints = RigidbodyConstraints2D.FreezeRotation;
        h.StepSeconds(0.7f);
        Assert.True(MathF.Abs(rolling.Rotation) > 20f, $"rolled {rolling.Rotation} degrees");
        Assert.Equal(0f, sliding.Rotation);
        Assert.Equal(0f, sliding.AngularVelocity);
        // The transform reports angles from 0 to 360, so those above 180 are folded to match the
        // body's signed rotation: 330 becomes -30.
        Assert.Equal(rolling.Rotation, rolling.transform.EulerAngles.Z > 180 ? rolling.transform.EulerAngles.Z - 360 : rolling.transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void Moving_the_transform_places_the_body_and_ignored_layers_pass_through()
    {
        using var h = new GameHarness(fps: 60);
        const int ghost = 9;
        Physics2D.IgnoreLayerCollision(ghost, 0);
        Wall("Floor", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = Ball(new Vector2(0, 0.5f), layer: ghost);
        h.StepSeconds(0.5f);
        Assert.True(ball.Position.Y < -0.5f, "an ignored layer does not collide");

        // Back on a layer that collides with the floor, so the same ball can land in the second
        // half of the test.
        ball.gameObject.Layer = 0;
        ball.transform.Position = new Vector3(1, 2, 0);
        // Clears the speed gained while falling through the floor, so the single step below moves
        // the ball by only a few thousandths.
        ball.Velocity = Vector2.Zero;
        h.Step();
        Assert.Equal(1f, ball.Position.X, 3);
        Assert.InRange(ball.Position.Y, 1.9f, 2f);
        h.StepSeconds(2f);
        Assert.InRange(ball.Position.Y, 0.49f, 0.51f);
    }

    [Fact]
    public void Two_balls_meeting_both_hear_it_with_opposite_relative_speeds()
    {
        using var h = new GameHarness(fps: 60);
        // Without gravity the balls stay on one line and keep their speeds until they meet.
        Physics2D.Gravity = Vector2.Zero;
        var a = Ball(new Vector2(-2, 0));
        var b = Ball(new Vector2(2, 0));
        a.Velocity = new Vector2(3, 0);
        b.Velocity = new Vector2(-1, 0);
        // The centres start 4 apart and touch at 1, closing at 3 + 1 = 4 a second, so they meet
        // after 0.75 seconds and half the run is left to settle.
        h.StepSeconds(1.5f);
        var ha = Assert.Single(a.GetComponent<EnterLog>()!.hits);
        var hb = Assert.Single(b.GetComponent<EnterLog>()!.hits);
        Assert.Same(b, ha.Rigidbody);
        // The relative velocity is the other body's minus one's own: -1 - 3 = -4 for a, and 3 -
        // (-1) = 4 for b.
        Assert.Equal(-4f, ha.RelativeVelocity.X, 2);
        Assert.Equal(4f, hb.RelativeVelocity.X, 2);
        // Equal masses, no bounce: they move on together at the mean speed.
        Assert.Equal(1f, a.Velocity.X, 1);
        Assert.Equal(1f, b.Velocity.X, 1);
    }
}
