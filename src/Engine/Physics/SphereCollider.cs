namespace Engine;

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        var s = Vector3Abs(t.lossyScale);
        float r = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return WorldShape.Sphere(t.TransformPoint(center), r);
    }

    private static System.Numerics.Vector3 Vector3Abs(System.Numerics.Vector3 v) => System.Numerics.Vector3.Abs(v);
}
