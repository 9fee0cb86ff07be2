/*
 * Checks the GameUtils helpers that depend on the scene: screen and world conversion, audio pitch
 * and the bounds of a subtree. Each test builds its few objects in a fresh GameHarness.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class WorldUtilityTests
{
    /// <summary>
    /// The view looks at the origin from z = -10. A size of 5 is half the height, so an
    /// orthographic view is 10 units tall.
    /// </summary>
    static Camera MainCamera(bool orthographic)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        return cam;
    }

    [Fact]
    public void Screen_helpers_follow_the_main_camera()
    {
        using var h = new GameHarness();
        // With no main camera the helpers answer false and zero instead of throwing.
        Assert.False(GameUtils.IsWorldVectorInScreen(Vector3.Zero)); // no camera
        Assert.Equal(Vector3.Zero, GameUtils.ScreenDeltaToWorld(new Vector2(10, 10)));
        var cam = MainCamera(orthographic: true);
        Assert.True(GameUtils.IsWorldVectorInScreen(Vector3.Zero));
        Assert.False(GameUtils.IsWorldVectorInScreen(new Vector3(100, 0, 0)));
        // 10 units of height over 1920 pixels.
        var d = GameUtils.ScreenDeltaToWorld(new Vector2(192, 192));
        // 192 pixels x 10 / 1920 = 1 unit. The scale is the same across as up.
        Assert.Equal(1f, d.X, 3);
        Assert.Equal(1f, d.Y, 3);
        Assert.Equal(1080f / 1920f, GameUtils.ScreenRatio, 4);
        cam.Orthographic = false;
        var ex = Assert.Throws<InvalidOperationException>(() => GameUtils.ScreenDeltaToWorld(Vector2.One));
        Assert.Equal("Non orthographic camera not supported: Main Camera", ex.Message);
    }

    /// <summary>
    /// One case above the range, one below and one inside: pitch is held between 0.3 and 3.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(1.2f, 1.2f)]
    public void Audio_pitch_is_clamped(float pitch, float expected)
    {
        using var h = new GameHarness();
        var src = new GameObject("S").AddComponent<AudioSource>();
        GameUtils.SetAudioPitch(src, pitch);
        Assert.Equal(expected, src.Pitch);
    }

    [Fact]
    public void Subtree_bounds_grow_over_active_children_and_skip_the_listed_ones()
    {
        using var h = new GameHarness();
        var root = new GameObject("Root");
        root.AddChild("A").transform.LocalPosition = new Vector3(2, 0, 0);
        root.AddChild("SkipMe").transform.LocalPosition = new Vector3(50, 0, 0);
        var off = root.AddChild("Off");
        off.transform.LocalPosition = new Vector3(-40, 0, 0);
        off.SetActive(false);
        // Entries match part of a name, so "Skip" leaves out "SkipMe". Counting it would put Max
        // at x = 50, and counting the inactive child would put Min at x = -40. The root's own
        // position gives the zero Min.
        var b = GameUtils.GetSubtreeBounds(root.transform, new[] { "Skip" });
        Assert.Equal(Vector3.Zero, b.Min);
        Assert.Equal(new Vector3(2, 0, 0), b.Max);
    }
}
