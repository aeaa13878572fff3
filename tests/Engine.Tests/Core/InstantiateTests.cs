/*
 * Checks what Instantiate copies and where it puts the copy: placement with and without a parent,
 * references between copied components, copies made while another one wakes, and refused calls. A
 * reference to something inside the copied tree must lead to its counterpart in the copy, while
 * one to something outside stays as it is. Several tests use Recorder.Observer to look at or act
 * on a copy during its Awake, which runs before Instantiate returns.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class InstantiateTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathEx.Angle(expected, actual) < 0.01f, $"expected {MathEx.ToEuler(expected)}, got {MathEx.ToEuler(actual)}");

    /// <summary>A template placed under a moved, turned and scaled holder, so local and world placement differ.</summary>
    private static GameObject PlacedTemplate()
    {
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(10, 1, 0);
        holder.transform.rotation = MathEx.Euler(0, 90, 0);
        holder.transform.localScale = new Vector3(2, 2, 2);
        var template = Make("crate", holder);
        // The local scale (0.5, 1, 1) under a holder of scale 2 gives a world scale of (1, 2, 2),
        // so a copy that took the wrong set of values is noticed.
        template.transform.localPosition = new Vector3(1, 0, 0.5f);
        template.transform.localRotation = MathEx.Euler(0, 45, 0);
        template.transform.localScale = new Vector3(0.5f, 1, 1);
        return template;
    }

    [Fact]
    public void A_copy_of_a_template_takes_the_templates_world_placement()
    {
        var template = PlacedTemplate();

        var copy = EngineObject.Instantiate(template);

        // The copy does not join the template's holder; it stands at the root of the active scene,
        // so its local values have to be the template's world values.
        Assert.Null(copy.transform.parent);
        Assert.Same(Rt.ActiveScene, copy.scene);
        Near(template.transform.position, copy.transform.position);
        Near(template.transform.rotation, copy.transform.rotation);
        Near(template.transform.lossyScale, copy.transform.lossyScale);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_templates_local_placement()
    {
        var template = PlacedTemplate();
        var shelf = new GameObject("shelf");
        shelf.transform.position = new Vector3(-3, 0, 7);
        shelf.transform.rotation = MathEx.Euler(0, -30, 0);

        // With a parent given, the local values are taken over unchanged, so the world position
        // follows the shelf and differs from the template's.
        var copy = EngineObject.Instantiate(template, shelf.transform);

        Assert.Same(shelf.transform, copy.transform.parent);
        Near(template.transform.localPosition, copy.transform.localPosition);
        Near(template.transform.localRotation, copy.transform.localRotation);
        Near(template.transform.localScale, copy.transform.localScale);
        Near(shelf.transform.TransformPoint(template.transform.localPosition), copy.transform.position);
    }

    [Fact]
    public void A_copy_at_a_position_is_placed_there_in_world_space_before_its_creation_hook()
    {
        var template = PlacedTemplate();
        var at = new Vector3(4, 0, -2);
        var turned = MathEx.Euler(0, 180, 0);
        Vector3? seenInAwake = null;
        // Reads the position while Instantiate is still running. Checking only the returned copy
        // could not tell whether it was placed before or after Awake. The variable stays null if
        // the hook does not run, and that fails the test too.
        Recorder.Observer = (r, hook) => { if (hook == "Awake") seenInAwake = r.transform.position; };

        var copy = EngineObject.Instantiate(template, at, turned);

        Assert.Null(copy.transform.parent);
        Near(at, copy.transform.position);
        Near(turned, copy.transform.rotation);
        Near(at, seenInAwake!.Value);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copys_component_with_inner_references_moved_to_the_copy()
    {
        // Stands outside the copied tree, so the copy must keep pointing at this same object.
        var shop = new GameObject("shop");
        var box = GameObject.CreateDetached("box");
        var lid = GameObject.CreateDetached("lid");
        lid.transform.SetParent(box.transform, false);
        var parts = box.AddComponent<LinkedParts>();
        var lidParts = lid.AddComponent<LinkedParts>();
        // The lid and the twin lie inside the copied tree, so these references have to be moved to
        // the copy's own child.
        parts.lid = lid.transform;
        parts.twin = lidParts;
        parts.outside = shop;
        parts.slots.Add(lid.transform);
        parts.counts = new[] { 3, 4 };
        parts.Price = 25;
        // Given a value other than zero so that the check on the copy proves it was left out:
        // spent and Cache come back as 0, while Price keeps its 25.
        parts.spent = 7;
        parts.Cache = 9;

        var copy = EngineObject.Instantiate(parts);

        var copyLid = copy.transform.GetChild(0);
        Assert.NotSame(parts, copy);
        Assert.Equal("box(Clone)", copy.gameObject.name);
        Assert.Same(copyLid, copy.lid);
        Assert.Same(copyLid.GetComponent<LinkedParts>(), copy.twin);
        Assert.Same(shop, copy.outside);
        // The list must be a new one holding the copied lid; a shared list would let a change to
        // the copy reach the template.
        Assert.NotSame(parts.slots, copy.slots);
        Assert.Same(copyLid, Assert.Single(copy.slots));
        Assert.NotSame(parts.counts, copy.counts);
        Assert.Equal(new[] { 3, 4 }, copy.counts);
        Assert.Equal(25, copy.Price);
        Assert.Equal(0, copy.spent);
        Assert.Equal(0, copy.Cache);
        Assert.Same(lid.transform, parts.lid); // the template is untouched
    }

    [Fact]
    public void A_copy_made_inside_another_copys_creation_hook_and_the_copies_after_it_each_get_their_own_parts()
    {
        // copies share the tables of one cloner in turn: a copy made while another wakes must not disturb it
        var inner = GameObject.CreateDetached("inner");
        var innerParts = inner.AddComponent<LinkedParts>();
        var innerChild = GameObject.CreateDetached("inner child");
        innerChild.transform.SetParent(inner.transform, false);
        innerParts.lid = innerChild.transform;
        var outer = MakeDetached("outer");
        var outerChild = GameObject.CreateDetached("outer child");
        outerChild.transform.SetParent(outer.transform, false);
        var outerParts = outer.AddComponent<LinkedParts>();
        outerParts.lid = outerChild.transform;

        LinkedParts? madeInside = null;
        // Runs the second copy from within the first one's Awake. The check on the name limits it
        // to copies of the outer object, and the copy of the inner one does not trigger it again.
        Recorder.Observer = (r, hook) =>
        {
            if (hook == "Awake" && r.name == "outer(Clone)") madeInside = EngineObject.Instantiate(innerParts);
        };
        var first = EngineObject.Instantiate(outerParts);
        // Cleared so that the next outer copy does not make another inner one and overwrite
        // madeInside.
        Recorder.Observer = null;
        var second = EngineObject.Instantiate(outerParts);
        var third = EngineObject.Instantiate(innerParts);

        Assert.NotNull(madeInside);
        foreach (var (copy, name) in new[] { (first, "outer(Clone)"), (second, "outer(Clone)"), (madeInside!, "inner(Clone)"), (third, "inner(Clone)") })
        {
            Assert.Equal(name, copy.gameObject.name);
            // Each lid must be the copy's own child. Tables mixed up between two copies would
            // leave it pointing into another copy or at the template.
            Assert.Same(copy.transform.GetChild(0), copy.lid);
        }
        Assert.NotSame(first, second);
        Assert.NotSame(madeInside, third);
        // The template's own reference must not have been redirected by the copies made from it.
        Assert.Same(outerChild.transform, outerParts.lid);
    }

    [Fact]
    public void Instantiating_through_a_transform_returns_the_copys_transform()
    {
        var template = GameObject.CreateDetached("icon");
        // The returned value is the counterpart of the component passed in, here the transform of
        // the new object.
        var copy = EngineObject.Instantiate(template.transform);
        Assert.Equal("icon(Clone)", copy.gameObject.name);
        Assert.NotSame(template, copy.gameObject);
    }

    [Fact]
    public void Instantiating_a_missing_or_destroyed_template_or_under_a_destroyed_parent_throws_and_adds_nothing()
    {
        var gone = new GameObject("Crate Template");
        var goneParent = new GameObject("Dead Shelf");
        // The transform is fetched before its object is destroyed, so the call below receives a
        // real reference to a dead parent and not null.
        var goneParentTransform = goneParent.transform;
        var live = GameObject.CreateDetached("Live");
        EngineObject.Destroy(gone);
        EngineObject.Destroy(goneParent);
        // Counted after the setup and before the refused calls, so a difference at the end can
        // only come from a half-made copy.
        int roots = Rt.ActiveScene.rootCount;

        // A null template is an argument error, while a destroyed one is a missing reference whose
        // message gives the object's name.
        Assert.Contains("GameObject template", Assert.Throws<ArgumentNullException>(() => EngineObject.Instantiate((GameObject)null!)).Message);
        Assert.Contains("'Crate Template'", Assert.Throws<MissingReferenceException>(() => EngineObject.Instantiate(gone)).Message);
        // The template is live here, so the destroyed parent alone causes the exception, and it is
        // the parent that the message names.
        Assert.Contains("'Dead Shelf'", Assert.Throws<MissingReferenceException>(() => EngineObject.Instantiate(live, goneParentTransform)).Message);

        Assert.Equal(roots, Rt.ActiveScene.rootCount);
    }
}
