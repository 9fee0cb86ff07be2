/*
 * Drives objects and components through a GameHarness and checks which callbacks arrive, how often
 * and when. Each test creates the harness first, builds objects, then changes their activity,
 * parent or lifetime. Activation, deactivation and reparenting are expected to take effect within
 * the call, while Start, Update and destruction need h.Step() to run a frame. Probe counts
 * callbacks for most tests; the nested components cover what it does not, such as a throwing
 * Update or fields to be cloned. The cloning tests compare references, to tell a copied object
 * from a shared one.
 */
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void Disabling_a_parent_disables_each_enabled_descendant_once_and_reenabling_enables_once()
    {
        using var h = new GameHarness();
        // Assigned inside the builder lambda, which the compiler does not count as definite
        // assignment, hence the null! placeholders.
        Probe a = null!, b = null!, c = null!, off = null!;
        GameObject root = null!;
        h.Scene("life", _ =>
        {
            root = new GameObject("Root");
            a = root.AddComponent<Probe>();
            var child = root.AddChild("Child");
            b = child.AddComponent<Probe>();
            c = child.AddChild("Grandchild").AddComponent<Probe>();
            off = child.AddChild("Off").AddComponent<Probe>();
            // Disabled while the scene is still being built, before any callback has run, so this
            // component wakes without ever being enabled.
            off.Enabled = false;
        });
        Assert.All(new[] { a, b, c }, p => Assert.Equal((1, 1, 0), (p.awake, p.enable, p.disable)));
        Assert.Equal((1, 0), (off.awake, off.enable));

        root.SetActive(false);
        // The repeated call must change nothing: the counts below still show one disable.
        root.SetActive(false);
        Assert.All(new[] { a, b, c }, p => Assert.Equal((1, 1), (p.enable, p.disable)));
        Assert.Equal(0, off.disable);

        root.SetActive(true);
        Assert.All(new[] { a, b, c }, p => Assert.Equal((2, 1), (p.enable, p.disable)));
        // Reactivating the root must not switch on a component that was itself disabled.
        Assert.Equal(0, off.enable);

        // Destroying disables once more, then destroys, at the end of the frame.
        EngineObject.Destroy(root);
        // Destroy only marks the object; the callbacks wait for the frame run by Step.
        Assert.Equal(0, c.destroy);
        h.Step();
        // The second disable comes from the destruction: the root was active again, so its
        // components go through OnDisable before being destroyed.
        Assert.All(new[] { a, b, c }, p => Assert.Equal((2, 2, 1), (p.enable, p.disable, p.destroy)));
        Assert.Equal(1, off.destroy);
        Assert.True(root.IsDestroyed);
    }

    /// <summary>
    /// Its callbacks only add to integers, so any allocation measured around them comes from the
    /// engine and not from the component.
    /// </summary>
    sealed class Counter : Component
    {
        public int enable, disable;
        protected override void OnEnable() => enable++;
        protected override void OnDisable() => disable++;
    }

    [Fact]
    public void Hiding_and_showing_a_subtree_allocates_nothing_once_it_has_been_done()
    {
        using var h = new GameHarness();
        var root = new GameObject("Root");
        var counter = root.AddComponent<Counter>();
        for (int i = 0; i < 20; i++) root.AddChild("Child" + i).AddChild("Leaf").AddComponent<Counter>();
        void Toggle(int times)
        {
            for (int i = 0; i < times; i++)
            {
                root.SetActive(false);
                root.SetActive(true);
                h.Step();
            }
        }
        // The first hundred rounds let code be compiled and internal lists reach their size, so
        // that the second hundred can be held to exactly zero bytes.
        Toggle(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Toggle(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One enable on creation plus 200 from the two runs gives 201, against 200 disables.
        Assert.Equal((201, 200), (counter.enable, counter.disable));
    }

    [Fact]
    public void Fields_set_by_a_scene_builder_are_in_place_when_awake_runs_and_start_precedes_the_first_update()
    {
        using var h = new GameHarness();
        // The journal is static and so shared by all probes; entries left by another test would
        // break the exact comparisons below.
        Probe.Journal.Clear();
        h.Scene("order", _ =>
        {
            var go = new GameObject("P");
            go.AddComponent<Probe>();
            Assert.Empty(Probe.Journal); // held back while building
        });
        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, Probe.Journal);
        var p = h.World.Scenes.GetSceneByName("order")!.GetRootGameObjects()[0].GetComponent<Probe>()!;
        h.Step();
        // Start and the first Update fall in the same frame; the two further frames add updates
        // only, giving 1 and 3.
        Assert.Equal((1, 1), (p.start, p.update));
        h.Step(2);
        Assert.Equal((1, 3), (p.start, p.update));
    }

    [Fact]
    public void An_inactive_object_wakes_when_it_is_first_activated()
    {
        using var h = new GameHarness();
        var go = new GameObject("Later");
        // Deactivated before the component is added, because adding one to an active object would
        // wake it at once.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        Assert.Equal(0, p.awake);
        // Both callbacks run inside this call, with no frame stepped in between.
        go.SetActive(true);
        Assert.Equal((1, 1), (p.awake, p.enable));
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_frame_goes_on()
    {
        using var h = new GameHarness();
        new GameObject("Bad").AddComponent<Thrower>();
        var p = new GameObject("Good").AddComponent<Probe>();
        h.Step(2);
        // Two updates in two frames: the throw costs the other component nothing, and the frame
        // after it still runs.
        Assert.Equal(2, p.update);
        Assert.Contains(h.Errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// Three cases for the cloner: a reference into the cloned subtree, a reference outside it, and
    /// a list that must be copied.
    /// </summary>
    sealed class Holder : Component
    {
        public Transform? target;
        public GameObject? outside;
        public List<int> numbers = new() { 1, 2 };
    }

    [Fact]
    public void Instantiate_clones_the_subtree_and_points_inner_references_at_the_clones()
    {
        using var h = new GameHarness();
        var outside = new GameObject("Outside");
        var template = new GameObject("Star");
        var inner = template.AddChild("Inner");
        var holder = template.AddComponent<Holder>();
        holder.target = inner.transform;
        holder.outside = outside;

        var clone = EngineObject.Instantiate(template);
        var ch = clone.GetComponent<Holder>()!;
        Assert.Equal("Star(Clone)", clone.Name);
        // The reference inside the subtree is remapped to the clone's own child, while the outside
        // object stays shared.
        Assert.Same(clone.transform.Find("Inner"), ch.target);
        Assert.Same(outside, ch.outside);
        ch.numbers.Add(3);
        // Adding to the clone's list leaves the template with its two numbers, so the list is not
        // shared.
        Assert.Equal(2, holder.numbers.Count);
    }

    sealed class ReadonlyHolder : Component
    {
        public readonly List<Transform> parts = new();
        /// <summary>
        /// The comparer ignores case, so the later lookup of "INNER" fails if a copied dictionary
        /// loses it.
        /// </summary>
        public readonly Dictionary<string, Transform> byName = new(StringComparer.OrdinalIgnoreCase);
        public readonly HashSet<Transform> seen = new();
        public readonly Queue<int> queue = new();
        public readonly Stack<int> stack = new();
        public readonly int[] slots = new int[2];
    }

    [Fact]
    public void A_clone_owns_copies_of_its_readonly_collections_pointing_at_its_own_children()
    {
        using var h = new GameHarness();
        var template = new GameObject("Ball");
        var inner = template.AddChild("Inner").transform;
        var holder = template.AddComponent<ReadonlyHolder>();
        holder.parts.Add(inner);
        holder.byName["inner"] = inner;
        holder.seen.Add(inner);
        holder.queue.Enqueue(1);
        holder.stack.Push(1);
        holder.stack.Push(2);

        var clone = EngineObject.Instantiate(template);
        var ch = clone.GetComponent<ReadonlyHolder>()!;
        var cloneInner = clone.transform.Find("Inner")!;
        Assert.Same(cloneInner, Assert.Single(ch.parts));
        Assert.Same(cloneInner, ch.byName["INNER"]);
        Assert.Contains(cloneInner, ch.seen);
        // A stack enumerates from the top, so pushing 1 and 2 reads as 2, 1. A copy made by
        // pushing items in that order would come out reversed.
        Assert.Equal(new[] { 2, 1 }, ch.stack);

        // Everything in the clone is emptied or changed, and then the template is checked for its
        // old contents.
        ch.parts.Clear();
        ch.byName.Clear();
        ch.seen.Clear();
        ch.queue.Clear();
        ch.stack.Clear();
        ch.slots[0] = 5;
        Assert.Same(inner, Assert.Single(holder.parts));
        Assert.Same(inner, holder.byName["inner"]);
        Assert.Single(holder.seen);
        Assert.Single(holder.queue);
        Assert.Equal(new[] { 2, 1 }, holder.stack);
        Assert.Equal(0, holder.slots[0]);
    }

    [Fact]
    public void A_copy_made_under_its_own_template_is_the_template_as_it_was()
    {
        using var h = new GameHarness();
        var template = new GameObject("D0");
        template.AddChild("Inner").AddChild("Leaf");
        // The parent is the template itself, so the copy becomes one of its children. It must not
        // be picked up while the children are being cloned: the template ends with Inner and the
        // copy, the copy with Inner alone.
        var copy = EngineObject.Instantiate(template, template.transform);
        Assert.Equal(2, template.transform.ChildCount);
        Assert.Equal(new[] { "Inner" }, copy.transform.Children.Select(c => c.Name));
        Assert.Equal(1, copy.transform.Find("Inner")!.ChildCount);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_keeps_the_world_position()
    {
        using var h = new GameHarness();
        var parent = new GameObject("Parent");
        parent.transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.SetActive(false);
        var go = new GameObject("Child");
        go.transform.LocalPosition = new System.Numerics.Vector3(3, 4, 0);
        var p = go.AddComponent<Probe>();
        go.transform.SetParent(parent.transform);
        Assert.Equal(1, p.disable);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), go.transform.Position);
        // The world position is kept by recomputing the local one: 3 - 10 = -7 in x.
        Assert.Equal(new System.Numerics.Vector3(-7, 4, 0), go.transform.LocalPosition);
        // The parent would become a child of its own child; such a cycle is refused.
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(go.transform));
    }

    [Fact]
    public void Pause_and_quit_reach_awake_components_and_flush_preferences()
    {
        using var h = new GameHarness();
        var p = new GameObject("P").AddComponent<Probe>();
        h.World.Prefs.SetInt("x", 1);
        h.World.SetPaused(true);
        h.World.SetPaused(false);
        Assert.Equal(new[] { true, false }, p.pauses);
        Assert.True(File.Exists(h.World.Prefs.FilePath));
        // Changed again after the pause has written the file, so the 2 found below can only have
        // been saved by Quit.
        h.World.Prefs.SetInt("x", 2);
        h.World.Quit();
        Assert.Equal(1, p.quits);
        Assert.Contains("\"i\": 2", File.ReadAllText(h.World.Prefs.FilePath));
    }
}
