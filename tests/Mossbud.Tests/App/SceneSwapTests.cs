/*
 * Checks that SceneSwap replaces its own scene with the slime scene after a short wait, using a
 * bare registered marker scene.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class SceneSwapTests
{
    [Fact]
    public void The_swap_loads_the_slime_scene_alone_two_frames_after_its_scene_starts()
    {
        using var h = new GameHarness();
        SceneManagerCore.Register("slime", _ => new GameObject("SlimeSceneMarker"));
        h.Scene("Swapper", _ => new GameObject("Swap").AddComponent<SceneSwap>());
        h.Step(2);
        Assert.False(h.World.Scenes.IsLoaded("slime"));
        // Five frames in total; the swapper's scene must be gone too, so an additive load would
        // fail.
        h.Step(3);
        Assert.True(h.World.Scenes.IsLoaded("slime"));
        Assert.False(h.World.Scenes.IsLoaded("Swapper"));
    }
}
