/*
 * Pins down how the slime surface moves, mostly by stepping a SlimerFixture and comparing its
 * arrays. Two tests hold the live code against plain versions: LiteralSlimeStep is fed the touches
 * and shakes the live slime reports and must reach the same positions, and PlainNormals recomputes
 * the normals from the live positions. The others cover the built mesh, the fixed border,
 * settling, frame rate rounding, random pokes, pausing, shaking and view modes.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;
using Xunit;

namespace Mossbud.Tests.Slime;

public class SlimerStepTests
{
    public static TheoryData<FlipProtectionLevel, bool, float, float, bool> Settings
    {
        get
        {
            var data = new TheoryData<FlipProtectionLevel, bool, float, float, bool>();
            foreach (bool wide in new[] { true, false })
            {
                data.Add(FlipProtectionLevel.None, false, 0f, 0f, wide);
                data.Add(FlipProtectionLevel.Low, true, 0.6f, 0.4f, wide);
                data.Add(FlipProtectionLevel.Med, false, 0.3f, 0f, wide);
                data.Add(FlipProtectionLevel.High, true, 0f, 0.5f, wide);
            }
            return data;
        }
    }

    /// <summary>
    /// Scripted presses, drags (up to 2 units a frame), lifts, pinches and a shake over 300 frames:
    /// the live slime and the literal step give the same positions, bit for bit, every frame, with the
    /// wide spring pass (where the processor has it) and with the plain walk.
    /// </summary>
    [Theory]
    [MemberData(nameof(Settings))]
    public void Fast_step_matches_the_literal_step(FlipProtectionLevel flip, bool sticky, float stickiness, float poke, bool wide)
    {
        using var fx = new SlimerFixture(seed: 7, configure: s =>
        {
            s.flipProtectionLevel = flip;
            s.isStickyBubble = sticky;
            s.bubbleFrequency = 0.9f;
            s.materialStickiness = stickiness;
            s.pokeEffect = poke;
            s.physicsSpeed = 0.8f;
        });
        var s = fx.Slime;
        // And-ing can only switch the wide pass off. Where useWideSprings is already false, a wide
        // case runs the plain walk too.
        s.useWideSprings &= wide;
        // The literal step takes the same settings and the same seed, 7, as the fixture. A setting
        // changed on one side only makes the two drift apart.
        var lit = new LiteralSlimeStep
        {
            flipProtectionLevel = flip, isStickyBubble = sticky, bubbleFrequency = 0.9f,
            materialStickiness = stickiness, pokeEffect = poke, physicsSpeed = 0.8f,
            rng = new GameRandom.Generator(7),
        }.Build();
        Assert.Equal(lit.origPos, s.origPos);
        // Each side eases its own speed from here on, so both must start from the same value.
        lit.currentPhysicsSpeed = s.currentPhysicsSpeed;

        // What the live slime saw is recorded and replayed into the literal step, so the physics
        // is compared, not the reading of input.
        var touches = new List<SlimeTouch>();
        bool shook = false;
        s.TouchObserved = t => touches.Add(t);
        s.ShakeObserved = () => shook = true;

        var rng = new Random(3);
        float x = 0, y = 0, vx = 0, vy = 0;
        bool down = false;
        int touched = 0, fastSwipes = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            if (frame == 150) fx.Game.World.Input.Shake(0.1f);
            if (!down && rng.NextDouble() < 0.15)
            {
                x = (float)(rng.NextDouble() * 4 - 2); y = (float)(rng.NextDouble() * 6 - 3);
                float speed = rng.NextDouble() < 0.3 ? 2f : (float)rng.NextDouble() * 0.6f;
                double a = rng.NextDouble() * Math.PI * 2;
                vx = (float)Math.Cos(a) * speed; vy = (float)Math.Sin(a) * speed;
                if (rng.NextDouble() < 0.2) fx.Game.PressSecond(fx.ScreenOf(x, y).X, fx.ScreenOf(x, y).Y);
                else fx.Press(x, y);
                down = true;
            }
            else if (down && rng.NextDouble() < 0.12) { fx.Game.Release(); down = false; }
            else if (down)
            {
                x = Math.Clamp(x + vx, -2.4f, 2.4f); y = Math.Clamp(y + vy, -4f, 4f);
                fx.MoveTo(x, y);
            }

            touches.Clear();
            shook = false;
            fx.Game.Step();
            touched += touches.Count;
            foreach (var t in touches) if (Slimer.Length(t.Cur - t.Last) > 1.6f) fastSwipes++;
            // The literal frame lasts a thirtieth of a second, which must equal the harness's
            // frame time for the results to agree.
            lit.Frame(1f / 30f, shook, touches);
            for (int i = 0; i < s.newPos.Length; i++)
                if (s.newPos[i] != lit.newPos[i])
                    Assert.Fail($"frame {frame}, vertex {i}: fast {s.newPos[i]} literal {lit.newPos[i]}");
            Assert.Equal(lit.currentPhysicsSpeed, s.currentPhysicsSpeed);
        }
        // Without these two checks the comparison could pass on a script that hardly touched the
        // surface or made no long swipe.
        Assert.True(touched > 100, "the script touched the slime");
        Assert.True(fastSwipes > 0, "the script swiped fast");
    }

    /// <summary>
    /// The normals of a pressed, swiped surface are the plain computation's bits: every square's two
    /// triangle normals summed into its corners one square after another, normalised, turned toward
    /// the viewer and flattened by shadow enhancement.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.8f, -0.1f)]
    public void Normals_match_the_plain_computation(float shadowFactor, float shadowThreshold)
    {
        using var fx = new SlimerFixture(seed: 3, configure: s => { s.shadowEnhancementFactor = shadowFactor; s.shadowEnhancementThreshold = shadowThreshold; });
        var s = fx.Slime;
        fx.Press(-0.5f, 0.2f);
        for (int frame = 0; frame < 40; frame++)
        {
            // The offsets repeat every 10 frames in x and every 7 in y, so all 40 points differ,
            // and each wrap, such as frame 9 to 10, makes a long swipe.
            fx.MoveTo(-0.5f + (frame % 10) * 0.3f, 0.2f + (frame % 7) * 0.25f);
            fx.Game.Step();
            var (expected, min, max) = PlainNormals(s, s.newPos);
            for (int i = 0; i < expected.Length; i++)
                if (!BitEqual(expected[i], s.normals[i]))
                    Assert.Fail($"frame {frame}, vertex {i}: {s.normals[i]} plain {expected[i]}");
            Assert.Equal(Bounds.FromMinMax(min, max), s.mesh!.Bounds);
        }
        // With no flattening, a unit normal above -0.99 leans more than about 8 degrees, so the
        // match was not won on a flat sheet.
        Assert.Contains(s.normals, n => n.Z > -0.99f);
    }

    /// <summary>
    /// Stricter than ==: 0 and -0 differ here, while two NaNs with the same bits match.
    /// </summary>
    static bool BitEqual(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// Float sums change with the order of the additions, so the squares must be walked row by row
    /// and the corners summed in this order for the bits to match.
    /// </summary>
    static (Vector3[] normals, Vector3 min, Vector3 max) PlainNormals(Slimer s, Vector3[] v)
    {
        var n = new Vector3[v.Length];
        int xm = s.xmax;
        for (int y = 0; y < s.ymax - 1; y++)
            for (int x = 0; x < xm - 1; x++)
            {
                // With xmax 41 the first square has a = 0, b = 41, c = 42 and d = 1. Its triangles
                // share the edge from a to c, so those two corners get both normals.
                int a = x + y * xm, b = a + xm, c = b + 1, d = a + 1;
                var n1 = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                var n2 = Vector3.Cross(v[d] - v[c], v[a] - v[c]);
                n[a] += n1 + n2;
                n[b] += n1;
                n[c] += n1 + n2;
                n[d] += n2;
            }
        Vector3 min = v[0], max = v[0];
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            // A vertex whose summed normal is almost zero gets one straight at the viewer instead
            // of a division by nearly nothing.
            n[i] = l > 1e-12f ? n[i] / l : new Vector3(0, 0, -1);
            if (n[i].Z > 0f) n[i].Z = -n[i].Z;
            // With factor 0.8 and threshold -0.1, a vertex at z = 0.15 gives 0.25 * 0.8 = 0.2, so
            // its normal's z is scaled by 0.8. The scale can fall to -3, so this must follow the
            // sign flip, which would otherwise undo a negative one. The length is not restored.
            if (MathF.Abs(s.shadowEnhancementFactor) > 0.01f)
                n[i].Z *= 1f - Math.Clamp((v[i].Z - s.shadowEnhancementThreshold) * s.shadowEnhancementFactor, 0f, 4f);
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        return (n, min, max);
    }

    /// <summary>
    /// The grid has 41 * 41 = 1681 vertices, its 40 * 40 squares take six indices each, 9600, and
    /// its outer ring holds 4 * 40 = 160 fixed vertices. The centre's height comes to about -0.211.
    /// </summary>
    [Fact]
    public void Build_numbers_and_rest_shape()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        Assert.Equal(1681, s.vecData.Length);
        Assert.Equal(9599, s.vecData.Sum(v => v.constraints.Count));
        Assert.Equal(9600, s.tris.Length);
        Assert.Equal(9600, s.mesh!.Triangles.Length);
        Assert.Equal(20, s.xmid);
        Assert.Equal(160, s.vecData.Count(v => v.isPermanentlyFixed));
        Assert.Equal(new Vector3(-5f, -5f, 0f), s.origPos[0]);
        // The centre: the shallow dome (-0.06) plus the ripple sin(4) * 0.2.
        Assert.Equal(-0.06f + MathF.Sin(4f) * 0.2f, s.origPos[s.vi(20, 20)].Z, 5);
        Assert.True(s.mesh.IsDynamic);
    }

    /// <summary>
    /// Presses land up to 5 units from the centre, as far out as the left border. Border vertices
    /// must keep their exact rest values in both position arrays and have no velocity.
    /// </summary>
    [Fact]
    public void Border_never_moves_under_random_pokes()
    {
        using var fx = new SlimerFixture(seed: 5, configure: s => s.bubbleFrequency = 0.95f);
        var s = fx.Slime;
        var rest = (Vector3[])s.origPos.Clone();
        var rng = new Random(9);
        for (int frame = 0; frame < 1000; frame++)
        {
            if (frame % 10 == 0) s.MakeRandomForce(2f);
            if (frame % 7 == 0) fx.Press((float)rng.NextDouble() * 10 - 5, (float)rng.NextDouble() * 8 - 4);
            else if (frame % 7 == 3) fx.MoveTo((float)rng.NextDouble() * 10 - 5, (float)rng.NextDouble() * 8 - 4);
            else if (frame % 7 == 5) fx.Game.Release();
            fx.Game.Step();
        }
        for (int y = 0; y < s.ymax; y++)
            for (int x = 0; x < s.xmax; x++)
            {
                if (x != 0 && y != 0 && x != s.xmax - 1 && y != s.ymax - 1) continue;
                int i = s.vi(x, y);
                Assert.Equal(rest[i], s.newPos1[i]);
                Assert.Equal(rest[i], s.newPos2[i]);
                Assert.Equal(Vector3.Zero, s.vecData[i].velocity);
            }
        Assert.All(s.newPos, p => Assert.InRange(p.Z, -6f, 6f));
    }

    /// <summary>
    /// Normalising a zero-length vector gives NaN, which must not reach the positions. Two
    /// neighbours are put on the same spot to force that case.
    /// </summary>
    [Fact]
    public void Spring_of_length_zero_gives_no_force()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        int a = s.vi(20, 20), b = s.vi(21, 20);
        s.newPos[b] = s.newPos[a];
        var before = (Vector3[])s.newPos.Clone();
        // Only that one spring: every other one at rest length exerts nothing either.
        for (int i = 0; i < s.vecData.Length; i++)
            for (int k = 0; k < s.vecData[i].constraints.Count; k++)
                if (i != a || s.vecData[i].constraints[k].i != b)
                {
                    var c = s.vecData[i].constraints[k];
                    c.isActive = false;
                    s.vecData[i].constraints[k] = c;
                }
        s.physicsSpeed = 0f;
        fx.Game.Step();
        Assert.Equal(before[a], s.newPos[a]);
        Assert.Equal(before[b], s.newPos[b]);
        Assert.Equal(Vector3.Zero, s.vecData[a].velocity);
        Assert.False(float.IsNaN(s.newPos[a].X));
    }

    [Fact]
    public void Untouched_surface_settles_toward_the_rest_dome()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        s.MakeRandomForce(0.2f);
        fx.Game.Step(3);
        float early = Speed(s);
        fx.Game.Step(900);
        float late = Speed(s);
        var settled = (Vector3[])s.newPos.Clone();
        fx.Game.Step();
        Assert.True(early > 0.01f);
        Assert.True(late < early * 0.05f, $"{late} vs {early}");
        for (int i = 0; i < settled.Length; i++) Assert.True(Vector3.Distance(settled[i], s.newPos[i]) < 1e-3f);
        // Held near the rest shape: the ripple pulls z, the springs keep the dome's spacing.
        for (int i = 0; i < settled.Length; i++) Assert.True(MathF.Abs(settled[i].Z - s.origPos[i].Z) < 0.25f);
    }

    /// <summary>
    /// The fastest vertex counts, not the average, so one that keeps swinging can fail the settling
    /// test. MathF.Max passes a NaN on, and that fails the comparisons too.
    /// </summary>
    static float Speed(Slimer s)
    {
        float d = 0;
        foreach (var v in s.vecData) d = MathF.Max(d, v.velocity.Length());
        return d;
    }

    /// <summary>
    /// Above 25 gives 30, above 20 up to 25 gives 20, and from 10 up to 20 gives 15. So 25 and 20
    /// belong to the band below them, but 10 to the one above.
    /// </summary>
    [Theory]
    [InlineData(31f, 30)]
    [InlineData(25.0001f, 30)]
    [InlineData(25f, 20)]
    [InlineData(20.5f, 20)]
    [InlineData(20f, 15)]
    [InlineData(10f, 15)]
    [InlineData(9.99f, 5)]
    public void Rounded_fps_boundaries(float fps, int expected)
    {
        Assert.Equal(expected, Slimer.RoundFPS(fps));
    }

    [Fact]
    public void Rounded_fps_follows_the_smoothed_frame_time()
    {
        using var fx = new SlimerFixture();
        fx.Game.Step(60);
        Assert.Equal(30, fx.Slime.GetRoundedFPS());
        // 12 lies in the band from 10 to 20, so it rounds up to 15 once the smoothed time has
        // caught up.
        fx.Game.Fps = 12f;
        fx.Game.Step(60);
        Assert.Equal(15, fx.Slime.GetRoundedFPS());
    }

    /// <summary>
    /// No frame is stepped, so the velocities are just what MakeRandomForce wrote. On the 41-wide
    /// grid, rows and columns 0, 1, 39 and 40 must stay still.
    /// </summary>
    [Fact]
    public void Random_force_never_pokes_near_the_border()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        s.MakeRandomForce(1f);
        for (int y = 0; y < s.ymax; y++)
            for (int x = 0; x < s.xmax; x++)
                if (x < 2 || y < 2 || x > s.xmax - 3 || y > s.ymax - 3)
                    Assert.Equal(Vector3.Zero, s.vecData[s.vi(x, y)].velocity);
        Assert.Contains(s.vecData, v => v.velocity.Z != 0f);
        Assert.All(s.vecData, v => Assert.Equal(0f, v.velocity.X));
    }

    /// <summary>
    /// The poke leaves velocities waiting, so a step that ran would move the surface. Each gate is
    /// closed alone, and the last frame shows that the surface does move once both are open.
    /// </summary>
    [Fact]
    public void Step_waits_for_the_app_and_a_visible_renderer()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        s.MakeRandomForce(0.5f);
        var frozen = (Vector3[])s.newPos.Clone();
        fx.Host.IsAppReady = false;
        fx.Game.Step(5);
        Assert.Equal(frozen, s.newPos);
        fx.Host.IsAppReady = true;
        s.myRenderer!.Enabled = false;
        fx.Game.Step(5);
        Assert.Equal(frozen, s.newPos);
        s.myRenderer.Enabled = true;
        fx.Game.Step();
        Assert.NotEqual(frozen, s.newPos);
    }

    [Fact]
    public void Shake_stiffens_a_slow_slime_then_eases_back()
    {
        using var fx = new SlimerFixture(configure: s => s.physicsSpeed = 0.5f);
        var s = fx.Slime;
        // Sixty frames let the speed ease to 0.5 first, so the rise after the S key comes from the
        // shake.
        fx.Game.Step(60);
        Assert.Equal(0.5f, s.currentPhysicsSpeed, 4);
        fx.Game.Tap(KeyCode.S);
        fx.Game.Step();
        Assert.True(s.currentPhysicsSpeed > 0.55f);
        Assert.Equal(1f, s.physicsStrength);
        Assert.True(s.targetSlimeMoveAudioVol >= 0f);
        fx.Game.Step(60);
        Assert.Equal(0.5f, s.currentPhysicsSpeed, 4);
        Assert.True(MathF.Abs(s.physicsStrength - 0.0625f) < 1e-3f, $"{s.physicsStrength} {s.currentPhysicsSpeed}");
    }

    [Fact]
    public void View_modes_switch_bowls_and_the_camera()
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        s.SetViewMode(Slimer.SlimeViewMode.QuestBowl);
        s.SetViewMode(Slimer.SlimeViewMode.CircleBowl);
        var circle = GameUtils.FindDeepChild(s.Bowl!, "CircleBowl")!;
        var quest = GameUtils.FindDeepChild(s.Bowl!, "QuestBowl")!;
        Assert.True(circle.ActiveSelf);
        Assert.False(quest.ActiveSelf);
        Assert.Same(circle.GetComponent<Collider2D>(), s.blocker);
        Assert.Equal(s.initialCameraSize * 2.2f, fx.Camera.OrthographicSize, 4);
        s.SetViewMode(Slimer.SlimeViewMode.FullScreen);
        // Full screen clears blocker but leaves the circle bowl active, so ActiveSelf does not
        // tell whether a bowl view is on. The camera size must return exactly, with no tolerance.
        Assert.Null(s.blocker);
        Assert.True(circle.ActiveSelf);
        Assert.Equal(s.initialCameraSize, fx.Camera.OrthographicSize);
    }
}
