/*
 * Compares the engine's world placements with a separate calculation from local values. Chain
 * builds a over b over c, with a rotated and b scaled unevenly, so mistakes in the order of
 * operations show. A test reads c first so that there is a kept value to go stale, changes
 * something above it, and compares c with Expected. Version is checked as the sign of change: it
 * must differ after a move and stay the same for a transform that nothing above has moved.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>World placements are kept between reads: every change that moves a transform must reach its descendants.</summary>
public class TransformCacheTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>The world position worked out afresh, level by level, without any kept value.</summary>
    private static Vector3 Expected(Transform t)
    {
        var p = t.localPosition;
        // Each level scales, then rotates, then shifts. For Chain, c at (1, 0, 0) is scaled by b
        // to (2, 0, 0) and shifted to (2, 1, 1). A's turn of 30 degrees and shift of (1, 0, 2)
        // then give about (3.23, 1, 1.87).
        for (var parent = t.parent; parent != null; parent = parent.parent)
            p = Vector3.Transform(p * parent.localScale, parent.localRotation) + parent.localPosition;
        return p;
    }

    private static (Transform A, Transform B, Transform C) Chain()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        b.SetParent(a, false);
        c.SetParent(b, false);
        a.localPosition = new Vector3(1, 0, 2);
        a.localRotation = MathEx.Euler(0, 30, 0);
        b.localPosition = new Vector3(0, 1, 1);
        b.localScale = new Vector3(2, 1, 1);
        c.localPosition = new Vector3(1, 0, 0);
        return (a, b, c);
    }

    public static TheoryData<string> Changes => new() { "position", "rotation", "scale", "euler", "world position", "world rotation", "reparent", "unparent" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_an_ancestor_moves_the_descendants_read_before_it(string change)
    {
        var (a, b, c) = Chain();
        var other = new GameObject("other").transform;
        other.position = new Vector3(-3, 0, 5);
        other.rotation = MathEx.Euler(0, -90, 0);
        Near(Expected(c), c.position); // read: now kept
        var matrixBefore = c.localToWorldMatrix;
        int version = c.Version;

        switch (change)
        {
            case "position": a.localPosition += new Vector3(0, 0, 4); break;
            case "rotation": b.localRotation = MathEx.Euler(0, 45, 0); break;
            case "scale": a.localScale = new Vector3(3, 3, 3); break;
            case "euler": b.localEulerAngles = new Vector3(0, 90, 0); break;
            case "world position": b.position = new Vector3(7, 0, 7); break;
            case "world rotation": a.rotation = MathEx.Euler(0, 120, 0); break;
            // False keeps b's local values, so its world placement follows the new parent. Keeping
            // the world placement would leave c where it was and fail the inequality checks below.
            case "reparent": b.SetParent(other, false); break;
            case "unparent": b.SetParent(null, false); break;
        }

        Near(Expected(c), c.position);
        // The local origin sent through the matrix must land on the world position, which ties the
        // two kept values together.
        Near(Vector3.Transform(Vector3.Zero, c.localToWorldMatrix), c.position);
        Assert.NotEqual(matrixBefore, c.localToWorldMatrix);
        // The version only has to differ; no particular step is required.
        Assert.NotEqual(version, c.Version);
    }

    [Fact]
    public void Reading_and_changing_in_turns_stays_right_and_a_neighbour_keeps_its_version()
    {
        var (a, b, c) = Chain();
        var sibling = new GameObject("sibling").transform;
        sibling.SetParent(a, false);
        var cousin = new GameObject("cousin").transform;
        cousin.SetParent(sibling, false);
        cousin.localPosition = new Vector3(0, 0, 3);
        for (int i = 0; i < 20; i++)
        {
            Near(Expected(cousin), cousin.position);
            int cousinVersion = cousin.Version;
            b.localRotation = MathEx.Euler(0, i * 17, 0);
            // In rounds 0, 3, 6 and so on a moves too and takes the cousin along. In the others
            // only b turns, and b is not above the cousin.
            if (i % 3 == 0) a.localPosition += new Vector3(0.5f, 0, 0);
            Near(Expected(c), c.position);
            // The right factor acts first, so the product runs from the topmost parent down.
            // Normalizing keeps rounding out of the angle.
            Assert.True(MathEx.Angle(Quaternion.Normalize(a.localRotation * b.localRotation * c.localRotation), c.rotation) < 0.01f);
            // Scales multiply component by component down the chain, whatever rotations lie
            // between.
            Assert.Equal(b.lossyScale * c.localScale, c.lossyScale);
            // only a change above it moves the cousin
            if (i % 3 != 0) Assert.Equal(cousinVersion, cousin.Version);
        }
    }

    [Fact]
    public void A_copy_placed_in_the_world_and_a_tree_instantiated_under_a_parent_are_where_they_are_put()
    {
        var (a, b, c) = Chain();
        Near(Expected(c), c.position);
        var copy = EngineObject.Instantiate(b.gameObject, new Vector3(10, 0, 10), Quaternion.Identity);
        Near(new Vector3(10, 0, 10), copy.transform.position);
        // The copied child must not bring along the world position that c had kept under the first
        // b.
        var child = copy.transform.GetChild(0);
        Near(Expected(child), child.position);
        // Likewise, this copy of c hangs under a instead of b, so a placement worked out under b
        // would be wrong here.
        var under = EngineObject.Instantiate(c.gameObject, a);
        Near(Expected(under.transform), under.transform.position);
    }
}
