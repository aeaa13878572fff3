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

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private protected override bool ShapeFieldsChanged() => m_shapeRadius != radius || m_shapeHeight != height || m_shapeDirection != direction;

    private protected override void KeepShapeFields() => (m_shapeRadius, m_shapeHeight, m_shapeDirection) = (radius, height, direction);

    internal override void ComputeShape(out WorldShape shape)
    {
        WorldSegment(TransformUnchecked!, out var a, out var b, out float r);
        shape = WorldShape.Capsule(a, b, r);
    }

    /// <summary>What <see cref="Collider.ShapeMoved"/> tells, without the virtual calls.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool CapsuleMoved() => ShapeVersionDiffers() || ShapeFieldsChanged(); // sealed: called directly

    /// <summary>
    /// The world segment into <paramref name="segment"/> and its bounds into <paramref name="box"/>, kept as
    /// <see cref="Collider.TakeShape"/> keeps the shape it works out; returns half the bounds' larger floor extent.
    /// Both are written from the values in hand, not read back from a shape just stored.
    /// </summary>
    internal float TakeCapsule(ref CapsuleSegment segment, ref Bounds box)
    {
        var t = TransformUnchecked!;
        // a root, as the characters are, has its local values for world ones; a nested one is worked out apart,
        // so that the root's values stay in registers
        float half = t.ParentUnchecked is null ? TakeRoot(t, ref segment, ref box) : TakeNested(t, ref segment, ref box);
        KeepShape(t);
        KeepShapeFields();
        return half;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private float TakeRoot(Transform t, ref CapsuleSegment segment, ref Bounds box)
    {
        var scale = t.LocalScaleUnchecked;
        var rotation = t.LocalRotationUnchecked;
        var position = t.LocalPositionUnchecked;
        // as PointToWorld works it out for a root
        var c = center == Vector3.Zero ? position : Vector3.Transform(center * scale, rotation) + position;
        Along(c, rotation, scale, out var a, out var b, out float r);
        return Write(a, b, r, ref segment, ref box);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private float TakeNested(Transform t, ref CapsuleSegment segment, ref Bounds box)
    {
        WorldSegment(t, out var a, out var b, out float r);
        return Write(a, b, r, ref segment, ref box);
    }

    /// <summary>The segment and radius from the transform's world values, whatever its depth.</summary>
    private void WorldSegment(Transform t, out Vector3 a, out Vector3 b, out float r) =>
        Along(center == Vector3.Zero ? t.WorldPosition : t.PointToWorld(center), t.WorldRotation, t.LossyScale, out a, out b, out r);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Write(Vector3 a, Vector3 b, float r, ref CapsuleSegment segment, ref Bounds box)
    {
        segment.StartRadius = new Vector4(a, r);
        segment.End = new Vector4(b, 0f);
        var reach = new Vector3(r);
        Vector3 min = Vector3.Min(a, b) - reach, max = Vector3.Max(a, b) + reach;
        box = new Bounds(min, max);
        return 0.5f * MathF.Max(max.X - min.X, max.Z - min.Z);
    }

    /// <summary>The segment through world centre <paramref name="c"/> along the capsule's axis, and its radius.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Along(Vector3 c, Quaternion rotation, Vector3 scale, out Vector3 a, out Vector3 b, out float r)
    {
        var s = Vector3.Abs(scale);
        Vector3 axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float axisScale = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radialScale = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        r = radius * radialScale;
        float halfSegment = MathF.Max(0f, height * axisScale * 0.5f - r);
        var worldAxis = Vector3.Transform(axis, rotation);
        a = c - worldAxis * halfSegment;
        b = c + worldAxis * halfSegment;
    }
}
