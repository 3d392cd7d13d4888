/*
 * Checks the object tree: lookup by name, path and component type, delayed destruction, and moving
 * objects to another parent. Each test builds a small tree in a fresh TestScene and compares
 * object identity or positions. Whether an object counts as active depends on its parents too,
 * which decides what most lookups return.
 */
namespace Engine.Tests.Scenes;

public class HierarchyTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Stays null when a test does not care about calls; the handlers then record nothing.
        /// </summary>
        public List<string>? Calls { get; init; }

        public override void OnDisable() => Calls?.Add(Name + ".OnDisable");

        public override void OnDestroy() => Calls?.Add(Name + ".OnDestroy");
    }

    [Fact]
    public void Find_returns_the_first_active_object_depth_first_and_children_are_found_by_name_index_and_path()
    {
        var t = new TestScene();
        var menu = t.Scene.CreateObject("Menu");
        var panel = t.Scene.CreateObject("Panel", menu);
        var description = t.Scene.CreateObject("Description", panel);
        var hidden = t.Scene.CreateObject("Target", menu);
        var visible = t.Scene.CreateObject("Target");
        hidden.SetActive(false);

        // Depth first, the Target under Menu comes before the root one, but it is inactive and is
        // passed over.
        Assert.Same(visible, t.Scene.Find("Target"));
        Assert.Same(description, t.Scene.Find("Description"));
        Assert.Same(description, menu.FindChild("Panel/Description"));
        // Unlike the scene-wide Find, FindChild also returns inactive children.
        Assert.Same(hidden, menu.FindChild("Target"));
        Assert.Same(panel, menu.GetChild(0));
        Assert.Equal(2, menu.ChildCount);
        // A plain name matches direct children alone; Description lies one level deeper and needs
        // the path "Panel/Description".
        Assert.Null(menu.FindChild("Description"));
        panel.SetActive(false);
        // Description was not touched itself; its inactive parent hides it from Find.
        Assert.Null(t.Scene.Find("Description"));
    }

    [Fact]
    public void Components_are_found_on_the_object_and_below_it()
    {
        var t = new TestScene();
        var root = t.Scene.CreateObject("root");
        var a = t.Scene.CreateObject("a", root).AddComponent<Marker>();
        var off = t.Scene.CreateObject("off", root);
        var b = off.AddComponent<Marker>();
        off.SetActive(false);

        Assert.Same(a, root.GetComponentInChildren<Marker>());
        Assert.Equal([a], root.GetComponentsInChildren<Marker>());
        // The inactive object's component appears when asked for, in tree order, so b comes second
        // here and in the scene-wide list below.
        Assert.Equal([a, b], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Null(root.GetComponent<Marker>());
        Assert.Same(b, t.Scene.FindComponents<Marker>(includeInactive: true)[1]);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_whole_subtree()
    {
        var t = new TestScene();
        var calls = new List<string>();
        var parent = t.Scene.CreateObject("parent");
        parent.AddComponent(new Marker { Calls = calls });
        var child = t.Scene.CreateObject("child", parent);
        child.AddComponent(new Marker { Calls = calls });
        t.Frames(1);

        t.Scene.Destroy(parent);
        // Until the frame ends a destroyed object can still be found and used, so code running
        // later in the same frame does not lose it.
        Assert.Same(parent, t.Scene.Find("parent"));
        Assert.False(parent.IsDestroyed);
        t.Frames(1);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(t.Scene.Find("child"));
        Assert.Empty(t.Scene.Roots);
        // Each object finishes both calls before the next one begins, the parent ahead of its
        // child.
        Assert.Equal(["parent.OnDisable", "parent.OnDestroy", "child.OnDisable", "child.OnDestroy"], calls);
        Assert.Empty(t.Scene.Components);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_asked_not_to()
    {
        var t = new TestScene();
        var parent = t.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new(10, 0, 0);
        parent.Transform.LocalScale = new(2, 2, 2);
        var a = t.Scene.CreateObject("a");
        a.Transform.LocalPosition = new(1, 2, 3);
        var b = t.Scene.CreateObject("b");
        b.Transform.LocalPosition = new(1, 2, 3);

        // To stay in place under a parent at x = 10 with scale 2, the local position becomes ((1 -
        // 10) / 2, 2 / 2, 3 / 2) = (-4.5, 1, 1.5).
        a.SetParent(parent);
        // Keeps the local position instead, so the object moves in the world to (10 + 2 * 1, 2 *
        // 2, 2 * 3) = (12, 4, 6).
        b.SetParent(parent, worldPositionStays: false);

        AssertNear(new(1, 2, 3), a.Transform.Position);
        AssertNear(new(-4.5f, 1, 1.5f), a.Transform.LocalPosition);
        AssertNear(new(12, 4, 6), b.Transform.Position);
        Assert.Equal([a, b], parent.Children);
        Assert.Equal([parent], t.Scene.Roots);
    }

    [Fact]
    public void Moving_an_object_under_its_own_child_is_refused()
    {
        var t = new TestScene();
        var parent = t.Scene.CreateObject("parent");
        var child = t.Scene.CreateObject("child", parent);

        // Would close a loop in the tree. The call is refused with a log line, not an exception,
        // and the parent stays a root.
        parent.SetParent(child);

        Assert.Null(parent.Parent);
        Assert.Contains("Cannot move 'parent' under 'child': it would become its own ancestor or leave its scene.", t.Log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Compares by straight-line distance, not per axis. A NaN in the result makes the comparison
    /// false and so fails the test. Internal because the camera tests use it too.
    /// </summary>
    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
