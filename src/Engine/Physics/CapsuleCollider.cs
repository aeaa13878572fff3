using System.Numerics;

namespace Engine;

/// <summary>A capsule along a local axis (0 = X, 1 = Y, 2 = Z); height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    private float m_shapeRadius, m_shapeHeight;
    private int m_shapeDirection;

    private protected override bool ShapeFieldsChanged() => m_shapeRadius != radius || m_shapeHeight != height || m_shapeDirection != direction;

    private protected override void KeepShapeFields() => (m_shapeRadius, m_shapeHeight, m_shapeDirection) = (radius, height, direction);

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = TransformUnchecked!;
        var s = Vector3.Abs(t.LossyScale);
        Vector3 axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float axisScale = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radialScale = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = radius * radialScale;
        float halfSegment = MathF.Max(0f, height * axisScale * 0.5f - r);
        var c = center == Vector3.Zero ? t.WorldPosition : t.PointToWorld(center);
        var worldAxis = Vector3.Transform(axis, t.WorldRotation);
        shape = WorldShape.Capsule(c - worldAxis * halfSegment, c + worldAxis * halfSegment, r);
    }
}
