/*
 * Works out a box's world shape from its transform, and compares size with a kept copy to detect
 * edits.
 */
using System.Numerics;

namespace Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    private Vector3 m_shapeSize;

    private protected override bool ShapeFieldsChanged() => m_shapeSize != size;

    private protected override void KeepShapeFields() => m_shapeSize = size;

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = TransformUnchecked!;
        // Abs keeps half extents non-negative under mirrored scale: size 2 at scale -3 gives 3.
        var half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        shape = WorldShape.Box(center == Vector3.Zero ? t.WorldPosition : t.PointToWorld(center), t.WorldRotation, half);
    }
}
