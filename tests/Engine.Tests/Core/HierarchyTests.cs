/*
 * Checks the object tree: what re-parenting does to placement and activity, which moves are
 * refused, and the order in which finds walk the scenes. The tests build small trees, change a
 * parent or destroy an object, and read the result at once without stepping the runtime. These
 * effects therefore have to take place inside the call itself and not at the end of a frame.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class HierarchyTests : EngineTest
{
    /// <summary>
    /// Placement goes through several float multiplications, so positions are compared by distance
    /// and not for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Position, rotation and scale all differ from the defaults, so confusing local with world
    /// values shows up. The scale is the same on each axis, because uneven scale combined with
    /// rotation could not be undone exactly by a child's own scale.
    /// </summary>
    private static GameObject TurnedParent()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(5, 2, -1);
        parent.transform.rotation = MathEx.Euler(10, 70, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void Re_parenting_keeps_the_world_placement()
    {
        var parent = TurnedParent();
        var box = new GameObject("box");
        box.transform.position = new Vector3(1, 0, 3);
        box.transform.rotation = MathEx.Euler(0, -40, 0);
        var before = (box.transform.position, box.transform.rotation, box.transform.lossyScale);

        // The local values are recomputed to hold the box in place: under a parent scaled by 2 its
        // local scale becomes 0.5.
        box.transform.SetParent(parent.transform);
        Assert.Same(parent.transform, box.transform.parent);
        Near(before.position, box.transform.position);
        Assert.True(MathEx.Angle(before.rotation, box.transform.rotation) < 0.01f);
        Near(before.lossyScale, box.transform.lossyScale);

        box.transform.SetParent(null);
        Near(before.position, box.transform.position);
        // Back at the root the local scale must return to 1; a leftover 0.5 would show that the
        // detach did not recompute it.
        Near(Vector3.One, box.transform.localScale);
    }

    [Fact]
    public void Re_parenting_without_keeping_the_world_placement_keeps_the_local_one()
    {
        var parent = TurnedParent();
        var box = new GameObject("box");
        box.transform.localPosition = new Vector3(1, 0, 0);

        // Passing false leaves the local values alone, so the box jumps to wherever the parent's
        // transform puts (1, 0, 0).
        box.transform.SetParent(parent.transform, false);

        Near(new Vector3(1, 0, 0), box.transform.localPosition);
        Near(parent.transform.TransformPoint(new Vector3(1, 0, 0)), box.transform.position);
    }

    [Fact]
    public void Parenting_under_itself_or_a_descendant_throws_naming_both_and_changes_nothing()
    {
        var a = new GameObject("Aisle");
        var b = new GameObject("Bay");
        var c = new GameObject("Crate");
        b.transform.SetParent(a.transform);
        c.transform.SetParent(b.transform);

        // The chain is Aisle, Bay, Crate; hanging Aisle below Crate would close a loop with no
        // root.
        var e = Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(c.transform));
        Assert.Contains("'Aisle'", e.Message);
        Assert.Contains("'Crate'", e.Message);
        Assert.Contains("'Aisle'", Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(a.transform)).Message);

        Assert.Null(a.transform.parent);
        Assert.Same(b.transform, c.transform.parent);
        // The refused move must not have taken Aisle out of the scene's root list either.
        Assert.Contains(a, Rt.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Adding_a_component_to_a_destroyed_object_throws_naming_it()
    {
        var go = new GameObject("Old Till");
        EngineObject.Destroy(go);

        // No frame runs after Destroy, so the object must count as destroyed immediately, and its
        // name must still be readable for the message.
        var e = Assert.Throws<MissingReferenceException>(() => go.AddComponent<Recorder>());

        Assert.Contains("'Old Till'", e.Message);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_back_wakes()
    {
        var closed = new GameObject("closed");
        closed.SetActive(false);
        var item = GameObject.CreateDetached("item");
        item.AddComponent<Recorder>();
        Rt.Adopt(item, Rt.ActiveScene, closed.transform);
        // Waking is requested, but the inactive parent holds it back and Awake stays owed until
        // the item becomes active in the hierarchy.
        Rt.WakeTree(item);
        Assert.False(item.activeInHierarchy);
        Assert.Empty(HookLog.Lines);

        // The move to the root makes the item active and runs the owed Awake once, within the
        // call.
        item.transform.SetParent(null);

        Assert.True(item.activeInHierarchy);
        Assert.Equal(new[] { "Awake item" }, HookLog.Lines);
    }

    [Theory]
    [InlineData(false, "keeper,first,third")]
    [InlineData(true, "keeper,keeper child,first,inner,second,second child,third")]
    public void Finds_go_in_hierarchy_order_of_the_loaded_scenes_persistent_first(bool includeInactive, string expected)
    {
        var first = Make("first");
        Make("inner", first, active: false);
        var second = Make("second", active: false);
        // Active itself but below an inactive parent, so it is found only when inactive objects
        // are included.
        Make("second child", second);
        var level = Rt.CreateScene("Level");
        // Objects made from here on land in the new scene, which places "third" behind the objects
        // of the first scene.
        Rt.ActiveScene = level;
        Make("third");
        var keeper = Make("keeper"); // made last, found first
        Make("keeper child", keeper, active: false);
        // Moves the whole tree, so "keeper child" is listed with its parent ahead of the other
        // scenes.
        EngineObject.DontDestroyOnLoad(keeper);

        var found = EngineObject.FindObjectsOfType<Recorder>(includeInactive);

        Assert.Equal(expected, string.Join(",", found.Select(r => r.name)));
        Assert.Equal("keeper", EngineObject.FindObjectOfType<Recorder>(includeInactive)!.name);
        // With the keeper gone, the single find must fall through to the first object of the next
        // scene without a frame in between.
        EngineObject.Destroy(keeper);
        Assert.Equal("first", EngineObject.FindObjectOfType<Recorder>(includeInactive)!.name);
    }
}
