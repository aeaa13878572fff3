/*
 * Assembles the figure as a tree of empty pivot objects with rendered primitives as their leaves.
 * Create places the joints through Node and Limb, and both Limb and Create hang the visible meshes
 * on them through Part. The pivots are then handed to the rig, so turning one swings its meshes
 * about the joint.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Builds a standing figure of about 1.8 m from primitives, feet at the object's origin, facing +Z, with an
/// <see cref="Animator"/> and a <see cref="HumanoidRig"/> wired to its limbs.
/// </summary>
public static class HumanoidBuilder
{
    public static GameObject Create(string name, Material shirt, Material skin, Material trousers)
    {
        var root = new GameObject(name);
        var body = Node("Body", root.transform, Vector3.Zero);
        Part("Torso", body, PrimitiveType.Capsule, new Vector3(0, 1.2f, 0), new Vector3(0.46f, 0.4f, 0.3f), shirt);
        var head = Node("Head", body, new Vector3(0, 1.62f, 0));
        Part("Face", head, PrimitiveType.Sphere, new Vector3(0, 0.18f, 0), new Vector3(0.34f, 0.36f, 0.34f), skin);
        Part("Nose", head, PrimitiveType.Sphere, new Vector3(0, 0.17f, 0.17f), new Vector3(0.07f, 0.07f, 0.07f), skin);
        var leftArm = Limb("LeftArm", body, new Vector3(-0.3f, 1.5f, 0), 0.62f, 0.13f, shirt, skin);
        var rightArm = Limb("RightArm", body, new Vector3(0.3f, 1.5f, 0), 0.62f, 0.13f, shirt, skin);
        // Legs hang from the root, not from body, so moving or tilting body leaves them in place.
        // Joint height equals leg length, 0.86, which puts the lower end at the root's origin.
        var leftLeg = Limb("LeftLeg", root.transform, new Vector3(-0.12f, 0.86f, 0), 0.86f, 0.17f, trousers, trousers);
        var rightLeg = Limb("RightLeg", root.transform, new Vector3(0.12f, 0.86f, 0), 0.86f, 0.17f, trousers, trousers);

        var animator = root.AddComponent<Animator>();
        var rig = root.AddComponent<HumanoidRig>();
        rig.body = body;
        rig.head = head;
        rig.leftArm = leftArm;
        rig.rightArm = rightArm;
        rig.leftLeg = leftLeg;
        rig.rightLeg = rightLeg;
        rig.animator = animator;
        // Comes after the joints are placed and the rig's fields assigned; keep it last when
        // adding limbs.
        rig.CaptureRest();
        return root;
    }

    private static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    private static void Part(string name, Transform parent, PrimitiveType mesh, Vector3 localPosition, Vector3 scale, Material material)
    {
        // The scale goes on this leaf and not on the pivot, where it would also stretch the
        // pivot's other children.
        var t = Node(name, parent, localPosition);
        t.localScale = scale;
        var r = t.gameObject.AddComponent<MeshRenderer>();
        r.primitive = mesh;
        r.sharedMaterial = material;
    }

    /// <summary>A pivot at the joint with a capsule hanging <paramref name="length"/> below it and a round end.</summary>
    private static Transform Limb(string name, Transform parent, Vector3 joint, float length, float thickness, Material sleeve, Material end)
    {
        var pivot = Node(name, parent, joint);
        Part("Mesh", pivot, PrimitiveType.Capsule, new Vector3(0, -length * 0.5f, 0), new Vector3(thickness, length * 0.5f, thickness), sleeve);
        // The end sits slightly above the limb's tip: for a leg, -0.86 + 0.17 * 0.4 = -0.792, or
        // 0.068 above the root's origin. The Z offset and larger Z scale make it protrude
        // forwards.
        Part("End", pivot, PrimitiveType.Sphere, new Vector3(0, -length + thickness * 0.4f, 0.02f), new Vector3(thickness * 1.1f, thickness * 1.1f, thickness * 1.3f), end);
        return pivot;
    }
}
