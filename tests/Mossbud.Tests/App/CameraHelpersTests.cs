/*
 * Checks two camera helpers by building small scenes from game objects. CameraStacker sorts
 * cameras into base and overlay and gives each base camera a stack of the overlays;
 * CameraTrackBounds sizes and places an orthographic camera so that a marker fits the screen. The
 * overlay list is static, so the harness is created before any stacker.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class CameraHelpersTests
{
    /// <summary>
    /// The depth is set before the stacker is added, and the role is set in the AddComponent
    /// callback, so both are known when the stacker sorts itself in.
    /// </summary>
    static CameraStacker Stacker(string name, bool isBase, float depth)
    {
        var go = new GameObject(name);
        go.AddComponent<Camera>().Depth = depth;
        return go.AddComponent<CameraStacker>(s => s.isBase = isBase);
    }

    [Fact]
    public void Every_base_camera_stacks_the_overlays_by_depth()
    {
        using var h = new GameHarness();
        // Created out of depth order and with base cameras between overlays, so a stack in
        // creation order (5, 1, 3) would fail.
        var b1 = Stacker("Base1", true, 0);
        var o5 = Stacker("O5", false, 5);
        var b2 = Stacker("Base2", true, -1);
        var o1 = Stacker("O1", false, 1);
        var o3 = Stacker("O3", false, 3);
        foreach (var b in new[] { b1, b2 })
        {
            Assert.Equal(CameraRenderType.Base, b.cam!.RenderType);
            Assert.Equal(new[] { "O1", "O3", "O5" }, b.cam.Stack.Select(c => c.gameObject.Name));
        }
        Assert.Equal(CameraRenderType.Overlay, o3.cam!.RenderType);
        Assert.True(CameraStacker.CompareByPriority(o1, o5) < 0);
        o3.ForceBaseCamera();
        Assert.Equal(CameraRenderType.Base, o3.cam.RenderType);
        EngineObject.DestroyImmediate(o5.gameObject);
        Assert.Equal(2, CameraStacker.overlayCameras.Count);
        Assert.Equal(3, b1.cam!.Stack.Count);   // destroying does not rebuild stacks
    }

    /// <summary>
    /// The marker is 10 units square, so half its side is 5. In landscape the height decides and
    /// the size is 5; in portrait the width decides, and 5 × 1920 / 1080 = 8.8889.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 8.8889f)]
    [InlineData(1920, 1080, 5f)]
    public void Track_bounds_fits_a_ten_unit_marker(int w, int h, float size)
    {
        using var g = new GameHarness();
        g.World.Screen.Resize(w, h);
        var marker = new GameObject("Marker");
        marker.transform.Position = new Vector3(2, 3, 0);
        marker.transform.LocalScale = new Vector3(10, 10, 1);
        marker.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad();
        var renderer = marker.AddComponent<MeshRenderer>();
        var camGo = new GameObject("Cam");
        var cam = camGo.AddComponent<Camera>();
        var fit = camGo.AddComponent<CameraTrackBounds>(t => t.target = renderer);
        Assert.Equal(size, cam.OrthographicSize, 3);
        Assert.Equal(new Vector3(2, 3, -10), cam.transform.Position);
        Assert.False(renderer.Enabled);
        Assert.Equal((w, h), fit.resolution);
    }
}
