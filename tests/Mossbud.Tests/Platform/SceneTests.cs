/*
 * Checks when scene loads and unloads take effect and which objects survive them. Each test
 * registers a scene name with a builder function, loads it, and looks at the result after a known
 * number of steps. An asynchronous load finishes during a later Step, while LoadScene on the
 * world's Scenes has done its work when it returns.
 */
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class SceneTests
{
    [Fact]
    public void A_load_asked_for_before_the_first_frame_lets_the_first_frame_show_first()
    {
        using var h = new GameHarness();
        SceneManagerCore.Register("test-early", _ => new GameObject("FromEarly"));
        var op = SceneManager.LoadSceneAsync("test-early", LoadSceneMode.Additive);
        // The load was asked for before any frame had run, so this step only shows the first frame
        // and the next one completes the load.
        h.Step();
        Assert.False(op.IsDone);
        h.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(SceneManager.GetSceneByName("test-early"));
    }

    [Fact]
    public void An_additive_load_completes_in_a_later_frame_and_names_its_scene()
    {
        using var h = new GameHarness();
        SceneManagerCore.Register("test-a", _ => new GameObject("FromA").AddComponent<Probe>());
        var loaded = new List<string>();
        h.World.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        // Gets the first frame out of the way, so the load below needs just one step.
        h.Step();
        var op = SceneManager.LoadSceneAsync("test-a", LoadSceneMode.Additive);
        Assert.False(op.IsDone);
        Assert.Null(SceneManager.GetSceneByName("test-a"));
        h.Step();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "test-a" }, loaded);
        var root = SceneManager.GetSceneByName("test-a")!.GetRootGameObjects().Single();
        Assert.Equal(1, root.GetComponent<Probe>()!.start);

        // The probe is fetched before unloading because its scene can no longer be found by name
        // afterwards.
        var probe = root.GetComponent<Probe>()!;
        SceneManager.UnloadSceneAsync("test-a");
        h.Step();
        Assert.Null(SceneManager.GetSceneByName("test-a"));
        Assert.Equal(1, probe.destroy);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_single_load()
    {
        using var h = new GameHarness();
        SceneManagerCore.Register("test-b", _ => new GameObject("B"));
        SceneManagerCore.Register("test-c", _ => new GameObject("C"));
        h.World.Scenes.LoadScene("test-b");
        var keep = new GameObject("Keep");
        EngineObject.DontDestroyOnLoad(keep);
        // Keep and Drop are both made after test-b is loaded; only the DontDestroyOnLoad mark
        // separates them when test-c replaces it.
        var drop = new GameObject("Drop");
        h.World.Scenes.LoadScene("test-c");
        Assert.False(keep.IsDestroyed);
        Assert.True(drop.IsDestroyed);
        Assert.Equal("test-c", SceneManager.GetActiveScene().Name);
    }
}
