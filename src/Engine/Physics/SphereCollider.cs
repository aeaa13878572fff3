using System.Numerics;

namespace Engine;

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    private float m_shapeRadius;

    private protected override bool ShapeFieldsChanged() => m_shapeRadius != radius;

    private protected override void KeepShapeFields() => m_shapeRadius = radius;

    /// <summary>Whether the transform, the centre or the radius changed since <see cref="TakeSphere"/> or <see cref="Collider.TakeShape"/>; no virtual calls.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool SphereMoved() => ShapeVersionDiffers() || ShapeFieldsChanged(); // sealed: called directly

    /// <summary>
    /// The world centre (x, y, z) and radius (w), kept as <see cref="Collider.TakeShape"/> keeps the shape it
    /// works out. Returned in a register: read back through memory, a vector written in parts waits for the parts.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal Vector4 TakeSphere()
    {
        var t = TransformUnchecked!;
        // a root with its shape at its origin, as most moving spheres are: its local values are its world ones
        var sphere = t.ParentUnchecked is null && center == Vector3.Zero ? Sphere(t.LocalPositionUnchecked, t.LocalScaleUnchecked) : NestedSphere(t);
        KeepShape(t);
        KeepShapeFields();
        return sphere;
    }

    // apart, so that the root's values stay in registers: joined with this path, the JIT kept the centre on
    // the stack in parts and read it back whole, which waits for the parts
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private Vector4 NestedSphere(Transform t) => Sphere(WorldCentre(t), t.LossyScale);

    private Vector3 WorldCentre(Transform t) => center == Vector3.Zero ? t.WorldPosition : t.PointToWorld(center);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private Vector4 Sphere(Vector3 centre, Vector3 scale)
    {
        var s = System.Numerics.Vector3.Abs(scale);
        return new Vector4(centre, MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = TransformUnchecked!;
        var v = Sphere(WorldCentre(t), t.LossyScale);
        shape = WorldShape.Sphere(new Vector3(v.X, v.Y, v.Z), v.W);
    }
}
