/*
 * Pins the numeric, geometric, colour, list and screen helpers of GameUtils, with its transform
 * and flag extensions, to worked values. Pure functions are called directly with literal inputs.
 * Tests that need a screen, transforms, input or the log create a GameHarness first, since those
 * helpers read the current world. The shortcut test also changes static state, which it has to put
 * back so that later tests start clean.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class SmallUtilityTests
{
    /// <summary>
    /// The ratio is width over height and the limit itself is excluded: 1536 / 2048 = 0.75 is a
    /// tablet, 1320 / 2000 = 0.66 is not. Any landscape screen is above 1 and so counts as a
    /// tablet.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1536, 2048, true)]
    [InlineData(1320, 2000, false)]   // exactly 0.66 is still a phone
    [InlineData(1920, 1080, true)]
    public void Tablets_are_screens_wider_than_two_thirds_of_their_height(int w, int h, bool tablet)
    {
        using var g = new GameHarness();
        g.World.Screen.Resize(w, h);
        Assert.Equal(tablet, GameUtils.IsDeviceTabletAspectRatio);
        Assert.Equal(w / (float)h, GameUtils.ScreenRatio);
    }

    /// <summary>
    /// The C# remainder keeps the sign of the left operand, so -1 % 360 is -1 and needs the modulus
    /// added to give 359. For 725 two whole turns are dropped, leaving 5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(725f, 360f, 5f)]
    [InlineData(0f, 360f, 0f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    public void Mod_is_never_negative_for_a_positive_modulus(float x, float m, float expected) =>
        Assert.Equal(expected, GameUtils.Mod(x, m), 4);

    /// <summary>
    /// The tiny negative angle is the hard case: -1e-6 + 360 rounds to exactly 360 in a float,
    /// which lies outside the turn and has to come back as 0.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(360f, 0f)]
    [InlineData(1085f, 5f)]
    [InlineData(-1e-6f, 0f)]
    [InlineData(45f, 45f)]
    public void Angles_are_standardised_into_one_turn(float a, float expected) =>
        Assert.Equal(expected, GameUtils.StandardizeAngle(a), 3);

    /// <summary>
    /// This is a compass angle, clockwise from up, in the range 0 to below 360. Left, (-1, 0), is
    /// therefore 270 and not -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    public void Angle_is_measured_from_up_towards_right(float x, float y, float degrees) =>
        Assert.Equal(degrees, GameUtils.Angle(x, y), 3);

    [Fact]
    public void Small_geometry_helpers()
    {
        // Arguments that are small against the threshold give 0 instead of a direction made of
        // noise; 0.001 and 0.001 would otherwise give 45 degrees. A length equal to the threshold
        // still counts, as the next line shows.
        Assert.Equal(0f, GameUtils.SafeAtan2(0.001f, 0.001f, 1f));
        Assert.Equal(MathF.PI / 2, GameUtils.SafeAtan2(1f, 0f, 1f), 5);
        // Values within the tolerance of zero have no sign here, so 1 and -0.01 do not differ with
        // a tolerance of 0.1, and neither do 0 and -1.
        Assert.False(GameUtils.IsDiffSign(1f, -0.01f, 0.1f));
        Assert.True(GameUtils.IsDiffSign(1f, -1f, 0.1f));
        Assert.False(GameUtils.IsDiffSign(0f, -1f, 0.1f));
        // The clamp works on the distance from the centre: a length of 10 is pulled in to 3 along
        // its direction, while (1, 1, 0), about 1.41 long, is returned unchanged.
        Assert.Equal(new Vector3(3, 0, 0), GameUtils.V3RadialClamp(new Vector3(10, 0, 0), Vector3.Zero, 3));
        Assert.Equal(new Vector3(1, 1, 0), GameUtils.V3RadialClamp(new Vector3(1, 1, 0), Vector3.Zero, 3));
        Assert.Equal(new Vector3(1, 9, 3), GameUtils.SetV3xyz(new Vector3(1, 2, 3), y: 9));
        Assert.Equal(new Vector2(7, 2), GameUtils.SetV2xy(new Vector2(1, 2), x: 7));
        Assert.True(1f.EqualsEpsilon(1.00005f));
        Assert.False(1f.EqualsEpsilon(1.001f));
    }

    [Fact]
    public void Rectangles_span_scale_and_unite()
    {
        using var g = new GameHarness();
        // The two corners may come in either order; the smaller coordinates become the origin, and
        // the size is 4 - 1 by 6 - 2.
        Assert.Equal(new Rect(1, 2, 3, 4), GameUtils.MinMaxRect(new Vector2(4, 6), new Vector2(1, 2)));
        // Scaling keeps the centre, here (1, 2). Doubling 2 by 4 gives 4 by 8, so the origin moves
        // to (-1, -2). Without a second factor the first serves both axes.
        Assert.Equal(new Rect(-1, -2, 4, 8), GameUtils.ScaleRect(new Rect(0, 0, 2, 4), 2f));
        Assert.Equal(new Rect(-1, 1, 4, 2), GameUtils.ScaleRect(new Rect(0, 0, 2, 4), 2f, 0.5f));
        Assert.Equal(new Rect(0, 0, 5, 5), GameUtils.Union(new Rect(0, 0, 1, 1), new Rect(4, 4, 1, 1)));

        var t = new GameObject("r").transform;
        t.Position = new Vector3(10, 20, 0);
        t.LocalScale = new Vector3(-2, 2, 1);
        // The negative x scale maps the edges 0 and 1 to 10 and 8. The result must be put in order
        // again, with x = 8 and a positive width of 2.
        Assert.Equal(new Rect(8, 20, 2, 2), GameUtils.TransformRect(t, new Rect(0, 0, 1, 1)));
    }

    [Fact]
    public void Positions_change_only_the_given_components()
    {
        using var g = new GameHarness();
        var parent = new GameObject("p");
        // The parent's offset makes local and world x differ, so a helper that wrote to the wrong
        // space would be caught: world 50 is local -50.
        parent.transform.Position = new Vector3(100, 0, 0);
        var t = parent.AddChild("c").transform;
        t.LocalPosition = new Vector3(1, 2, 3);

        GameUtils.SetLocalPosVals(t, z: 9);
        Assert.Equal(new Vector3(1, 2, 9), t.LocalPosition);
        GameUtils.SetWorldPosVals(t, x: 50);
        Assert.Equal(new Vector3(50, 2, 9), t.Position);
        t.SetPosXY(new Vector2(5, 6));
        Assert.Equal(new Vector3(5, 6, 9), t.Position);
        t.SetPosZ(-1);
        Assert.Equal(new Vector3(5, 6, -1), t.Position);
        t.SetLocalPosZ(4);
        t.SetLocalPosXY(new Vector2(0, 1));
        Assert.Equal(new Vector3(0, 1, 4), t.LocalPosition);
    }

    public static TheoryData<Color, float, float, float> HslCases => new()
    {
        { Color.White, 0f, 0f, 1f },
        { Color.Black, 0f, 0f, 0f },
        { Color.Red, 0f, 1f, 0.5f },
        { new Color(0, 0, 0.5f), 2f / 3f, 1f, 0.25f },
        { new Color(1, 0.5f, 0.5f), 0f, 1f, 0.75f },
    };

    /// <summary>
    /// With lightness l = v * (1 - s / 2), the pink case has v = 1 and s = 0.5, so l = 0.75 and its
    /// saturation is (1 - 0.75) / min(0.75, 0.25) = 1. White and black make that divisor 0 and must
    /// give saturation 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(HslCases))]
    public void Hsl_is_derived_from_the_hsv_form(Color c, float h, float s, float l)
    {
        GameUtils.RGBToHSL(c, out var hh, out var ss, out var ll);
        Assert.Equal(h, hh, 4);
        Assert.Equal(s, ss, 4);
        Assert.Equal(l, ll, 4);
    }

    /// <summary>
    /// Hue is a fraction of a turn. For (0.2, 0.4, 0.8) the spread is 0.6, so hue is (4 + (0.2 -
    /// 0.4) / 0.6) / 6 = 0.6111 and saturation 0.6 / 0.8 = 0.75. Magenta first comes out negative
    /// and wraps to 5/6; grey has no hue and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.2f, 0.4f, 0.8f, 0.6111111f, 0.75f, 0.8f)]
    public void Hsv_channels_lie_between_0_and_1(float r, float g, float b, float h, float s, float v)
    {
        var hsv = GameUtils.GetColorHSV(new Color(r, g, b));
        Assert.Equal(new[] { h, s, v }, hsv, new FloatNear());
        Assert.Equal(h, GameUtils.GetColorHue(new Color(r, g, b)), 4);
    }

    sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    [Flags]
    enum Bits { None = 0, One = 1, Two = 2, Four = 4 }

    /// <summary>
    /// The highest bit of a ulong does not fit a signed 64-bit number, so this enum catches flag
    /// code that converts through long.
    /// </summary>
    [Flags]
    enum Wide : ulong { Zero = 0, Low = 1, High = 1UL << 63 }

    /// <summary>
    /// A member is listed when (value &amp; member) == member. That holds for the zero member with
    /// any value, which is why None and Zero appear in each list.
    /// </summary>
    [Fact]
    public void Flag_lists_hold_every_member_whose_bits_are_set()
    {
        Assert.Equal(new[] { Bits.None, Bits.One, Bits.Four }, (Bits.One | Bits.Four).GetFlags());
        Assert.Equal(new[] { Bits.None }, Bits.None.GetFlags());
        Assert.Equal(new[] { Wide.Zero, Wide.High }, Wide.High.GetFlags());
    }

    /// <summary>
    /// The allowed range is 0.3 to 3, both ends included.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(1.2f, 1.2f)]
    public void Sound_pitches_are_clamped(float pitch, float expected) =>
        Assert.Equal(expected, GameUtils.ClampAudioPitch(pitch));

    [Fact]
    public void List_and_value_helpers()
    {
        var l = new List<int> { 1, 2, 3 };
        GameUtils.RemoveLast(l);
        Assert.Equal(new[] { 1, 2 }, l);
        // An empty list is left alone; an exception here would fail the test.
        GameUtils.RemoveLast(new List<int>());
        // The middle is the element at index length / 2: index 2 of five, and index 1, the later
        // one, of two.
        Assert.Equal(3, GameUtils.GetMid(new[] { 1, 2, 3, 4, 5 }));
        Assert.Equal(2, GameUtils.GetMid(new[] { 1, 2 }));
        Assert.Null(GameUtils.GetMid<string>(null));
        int v = -1;
        // The value is replaced just when it equals the marker, here -1, so the second call leaves
        // 10 in place.
        GameUtils.DefIf(ref v, -1, 10);
        Assert.Equal(10, v);
        GameUtils.DefIf(ref v, -1, 20);
        Assert.Equal(10, v);
        Assert.True(GameUtils.InArray("b", "a", "b"));
        Assert.False(GameUtils.InArray(3, 1, 2));
    }

    [Fact]
    public void Screen_density_falls_back_for_implausible_values()
    {
        using var g = new GameHarness();
        g.World.Screen.Dpi = 420f;
        Assert.Equal(420f, GameUtils.ScreenDPI);
        Assert.Equal(840f, GameUtils.InchesToScreenPoints(2f));
        g.World.Screen.Dpi = 5000f;
        // The fallback is estimated from the screen width and capped: 1080 / 2.65 * 1.15 is about
        // 468.7, so 460 wins.
        Assert.Equal(MathF.Min(460f, 1080 / 2.65f * 1.15f), GameUtils.ScreenDPI);
        // With an implausible density, inches convert at a flat 10 points each, not at the 460
        // fallback. Both calls together may log the warning just once.
        Assert.Equal(20f, GameUtils.InchesToScreenPoints(2f));
        Assert.Single(g.LogSink.Warnings, w => w.Contains("Invalid screen DPI 5000, returning"));
    }

    [Fact]
    public void Development_shortcuts_read_the_skip_button_only()
    {
        using var g = new GameHarness();
        try
        {
            Assert.False(GameUtils.isEditorLeftShift);
            DebugPanel.SkipPressed = true;
            Assert.True(GameUtils.isEditorLeftShift);
            Assert.True(GameUtils.isEditorLeftShiftDown);
            DebugPanel.SkipPressed = false;
            Assert.False(GameUtils.isEditorLeftShift);
            // A physically held shift key must not count, even after a frame has read the input.
            g.World.Input.Raw.KeysHeld.Add(KeyCode.LeftShift);
            g.Step();
            Assert.False(GameUtils.isEditorLeftShift);
            Assert.False(GameUtils.isEditorKey(KeyCode.LeftShift));
            Assert.True(GameUtils.True);
            Assert.False(GameUtils.IsIOS);

            DebugPanel.SkipPressed = true;
            using var next = new GameHarness();   // a new world forgets the old panel
            Assert.False(GameUtils.isEditorLeftShift);
        }
        finally { GameUtils.SkipHeld = false; }
    }
}
