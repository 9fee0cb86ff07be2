/*
 * Checks how GameUtils finds nodes by name, tag or component, and what a failed search leaves
 * behind. Most tests search the small tree from BuildTree, where repeated names, an inactive node
 * and a single Marker make the order and scope of a search visible. A plain lookup that finds
 * nothing returns null and logs a warning, and the harness throws on Dispose if that miss was not
 * announced with AllowMiss. Lookups with failIfMissing throw at once, and probes may miss without
 * a trace.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class SceneLookupTests
{
    sealed class Marker : Component { }

    // Root
    //   First
    //     Panel
    //     Label      <- second child of the root's first child
    //   Label        <- the root's second child
    //   A (tag "t")
    //     A (inactive)
    static GameObject BuildTree()
    {
        var root = new GameObject("Root");
        var first = root.AddChild("First");
        first.AddChild("Panel");
        // The tags tell the two Label nodes apart, since a search by name alone could not show
        // which of them it found.
        first.AddChild("Label").Tag = "inner";
        root.AddChild("Label").Tag = "outer";
        var a = root.AddChild("A");
        a.Tag = "t";
        var deepA = a.AddChild("A");
        deepA.Tag = "t";
        // The only Marker sits on the inactive inner A, so finding it proves that inactive nodes
        // are searched.
        deepA.AddComponent<Marker>();
        deepA.SetActive(false);
        return root;
    }

    /// <summary>
    /// An empty name matches no node and is treated like an absent one.
    /// </summary>
    [Theory]
    [InlineData("Root", "Root", null)]        // the start node itself comes first
    [InlineData("Label", "Label", "inner")]   // pre-order: inside the first child wins
    [InlineData("Panel", "Panel", null)]
    [InlineData("Nope", null, null)]
    [InlineData("", null, null)]
    public void Deep_search_is_pre_order_from_the_start_node(string name, string? expected, string? expectedTag)
    {
        using var h = new GameHarness();
        // Without this the lookup below would count as an unexpected miss, and disposing the
        // harness would fail the test.
        if (expected is null) h.AllowMiss(name, "the absent name is the case checked");
        var root = BuildTree();
        var found = GameUtils.DeepChild(root.transform, name);
        Assert.Equal(expected, found?.Name);
        if (expectedTag is not null) Assert.Equal(expectedTag, found!.gameObject.Tag);
    }

    [Theory]
    [InlineData("PriceText", "Missing child 'PriceText' in 'Root'")]
    [InlineData("", "Missing child '' in 'Root'")]
    public void A_demanded_missing_child_names_the_child_and_the_parent(string name, string message)
    {
        using var h = new GameHarness();
        // Only Panel needs allowing, for the plain lookup at the end, which returns null. The
        // demanded names throw instead and are not held against the harness.
        h.AllowMiss("Panel", "the node without the component is the case checked");
        var root = BuildTree();
        var ex = Assert.Throws<MissingChildException>(() => GameUtils.DeepChild(root, name, failIfMissing: true));
        Assert.Equal(message, ex.Message);
        // A node that exists but lacks the component fails with the same text.
        var typed = Assert.Throws<MissingChildException>(() => GameUtils.DeepChild<Marker>(root.transform, "Panel", true));
        Assert.Equal("Missing child 'Panel' in 'Root'", typed.Message);
        Assert.Null(GameUtils.DeepChild<Marker>(root.transform, "Panel"));
    }

    [Fact]
    public void A_missed_lookup_is_logged_once_with_the_name_and_the_parent_and_fails_the_harness_unless_allowed()
    {
        // Not a using declaration, because Dispose is expected to throw here and is called inside
        // an assertion at the end.
        var h = new GameHarness();
        var root = BuildTree();
        Assert.Null(GameUtils.DeepChild(root.transform, "PriceTag"));
        Assert.Null(GameUtils.DeepChild(root.transform, "PriceTag"));            // the same miss again: logged once
        Assert.Null(GameUtils.DeepChild<Marker>(root.transform, "Panel"));       // there, but without the component
        // A exists elsewhere in the tree but not under First, so this is a miss, reported with the
        // path of the node searched.
        Assert.Null(GameUtils.FindChildByName(GameUtils.DeepChild(root.transform, "First")!, "A"));
        Assert.Null(GameUtils.ProbeDeepChild(root.transform, "Badge"));          // a probe may miss
        Assert.Null(GameUtils.ProbeChildByName(root.transform, "Badge"));
        // Allowing a name does not silence it: the miss still appears among the warnings below but
        // not among the unexpected misses.
        h.AllowMiss("Extra", "allowed here");
        Assert.Null(GameUtils.DeepChild(root.transform, "Extra"));

        // The texts are compared from "No widget" on, so whatever the log puts before it does not
        // matter. They stand in the order of the calls, with the repeated PriceTag only once.
        Assert.Equal(new[]
        {
            "No widget named PriceTag in \"Root\" (looked up by name)",
            "No widget named Panel with a Marker in \"Root\" (looked up by name)",
            "No widget named A in \"Root>First\" (looked up by name)",
            "No widget named Extra in \"Root\" (looked up by name)",
        }, h.Warnings.Where(w => w.Contains("looked up by name")).Select(w => w[w.IndexOf("No widget", StringComparison.Ordinal)..]));
        Assert.Equal(new[] { "\"PriceTag\" in \"Root\"", "\"Panel\" in \"Root\"", "\"A\" in \"Root>First\"" }, h.UnexpectedMisses);
        var ex = Assert.Throws<Xunit.Sdk.XunitException>(h.Dispose);
        Assert.Contains("\"PriceTag\" in \"Root\"", ex.Message);
    }

    [Fact]
    public void Collecting_searches_include_nested_matches_inactive_nodes_and_every_node_for_star()
    {
        using var h = new GameHarness();
        // Both names exist in the tree, but the direct-child lookups further down must not find
        // them, and that counts as a miss.
        h.AllowMiss("Panel", "a grandchild is not a child");
        h.AllowMiss("Root", "a node is not its own child");
        var root = BuildTree();
        var both = GameUtils.FindDeepChildren(root.transform, "A");
        Assert.Equal(2, both.Count);
        Assert.Same(both[0], both[1].Parent); // outer first
        Assert.Single(GameUtils.FindDeepChildren<Marker>(root.transform)); // inactive found
        // The star takes every node whatever its tag, the start node first: Root, First, Panel,
        // two Labels and two A's make 7.
        var all = GameUtils.FindDeepChildrenWithTag(root.transform, "*");
        Assert.Equal(7, all.Count);
        Assert.Same(root.transform, all[0]);
        Assert.Empty(GameUtils.FindDeepChildrenWithTag(root.transform, ""));
        Assert.Equal("A", GameUtils.FindDeepChildWithTag(root.transform, "t")!.Name);
        Assert.Null(GameUtils.FindChildByName(root.transform, "Panel"));     // no grandchildren
        Assert.Null(GameUtils.FindChildByName(root.transform, "Root"));      // not itself
        // The outer A is active and its inner namesake is not, so leaving out inactive nodes
        // reduces the two matches to one.
        Assert.Single(root.transform.FindChildrenWithName("A", includeInactive: false));
        Assert.Equal("Root>First>Panel", GameUtils.GetTransformPathName(GameUtils.DeepChild(root.transform, "Panel")!));
        Assert.Equal("First", GameUtils.FindParent(GameUtils.DeepChild(root.transform, "Panel")!, "First")!.Name);
    }

    /// <summary>
    /// The bracketed part and the spaces around the name go. A name that is nothing but a bracket
    /// becomes an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("Star (Clone)", "Star")]
    [InlineData("Star", "Star")]
    [InlineData("Cup (1)", "Cup")]
    [InlineData("  Cup  ", "Cup")]
    [InlineData("(x)", "")]
    public void Clean_object_names_drop_engine_suffixes(string name, string expected) =>
        Assert.Equal(expected, GameUtils.CleanObjName(name));

    [Fact]
    public void A_safely_destroyed_object_is_not_found_again_in_the_same_frame()
    {
        using var h = new GameHarness();
        h.AllowMiss("Item", "a destroyed object is not found, which this test checks");
        var root = new GameObject("Root");
        var item = root.AddChild("Item");
        // The destruction is only scheduled here. GameUtils already reports the object as gone and
        // lookups pass over it, but the object itself is destroyed and leaves its parent only with
        // the next step.
        GameUtils.SafeDestroy(item);
        Assert.False(item.IsDestroyed);
        Assert.True(GameUtils.IsDestroyed(item));
        Assert.Null(GameUtils.DeepChild(root.transform, "Item"));
        h.Step();
        Assert.True(item.IsDestroyed);
        Assert.Equal(0, root.transform.ChildCount);
    }

    [Fact]
    public void The_common_canvas_is_found_once_and_searched_by_name()
    {
        using var h = new GameHarness();
        h.AllowMiss("Missing", "the absent name is the case checked");
        var canvas = new GameObject("Canvas");
        canvas.transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var panel = canvas.AddChild("Panel");
        panel.transform.LocalScale = new System.Numerics.Vector3(0.5f, 3, 1);
        panel.AddChild("Button");
        // Has to run once the canvas exists and before the calls below, which all work on the
        // canvas it found.
        GameUtils.FindInCanvasInit();
        Assert.Same(canvas.transform, GameUtils.GetCanvas());
        Assert.Equal("Button", GameUtils.FindInCanvas("Button")!.Name);
        Assert.Same(panel, GameUtils.FindInCanvasGO("Panel"));
        Assert.Null(GameUtils.FindInCanvas("Missing"));
        // The canvas's own scale is left out: multiplied in, (0.5, 3, 1) under (2, 2, 1) would
        // give (1, 6, 1).
        Assert.Equal(new System.Numerics.Vector3(0.5f, 3, 1), GameUtils.LossyScaleInCanvas(panel.transform));
    }
}
