/*
 * Loads the world demo scene without a window, checks that the jelly's mesh changes from one frame
 * to the next, then renders into a RecordingDevice and looks for the expected draws.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Scenes;
using Mossbud.Scenes.Demo;
using Mossbud.Tests.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Scenes.Demo;

public class WorldDemoSceneTests
{
    [Fact]
    public void Demo_runs_headless_with_a_moving_jelly_pebbles_sparkles_and_music()
    {
        using var h = new GameHarness();
        GameScenes.RegisterAll();
        h.World.Scenes.LoadScene(WorldDemoScene.Name);
        h.Step(2);
        var mesh = Camera.Main!.gameObject.Scene!.roots.First(g => g.Name == "Slime").GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.True(mesh.IsDynamic);
        // The copy keeps the old positions; without it, a mesh updated in place would be compared
        // with itself.
        var before = (Vector3[])mesh.Vertices.Clone();
        h.Step();
        Assert.NotEqual(before, mesh.Vertices);

        var dev = new RecordingDevice();
        h.World.Renderer.Render(dev);
        // Counts instances over the instanced draws only, however many draws they are split into.
        Assert.Equal(2000, dev.Draws.Where(d => d.instances > 1).Sum(d => d.instances));
        Assert.Contains(dev.Draws, d => d.material.Shader == SlimeShader.Shader);
        Assert.Contains(dev.Draws, d => d.material.Shader == Shader.Particle);
        Assert.Contains(dev.Draws, d => d.material.Shader == Shader.Sprite);
        Assert.True(Audio.PlayingVoices >= 1);
        Assert.Empty(h.Errors);
    }
}
