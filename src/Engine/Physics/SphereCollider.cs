using System.Numerics;

namespace Engine;

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    private float m_shapeRadius;

    private protected override bool ShapeFieldsChanged() => m_shapeRadius != radius;

    private protected override void KeepShapeFields() => m_shapeRadius = radius;

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = TransformUnchecked!;
        var s = System.Numerics.Vector3.Abs(t.LossyScale);
        float r = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        shape = WorldShape.Sphere(center == Vector3.Zero ? t.WorldPosition : t.PointToWorld(center), r);
    }
}
