namespace Engine;

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = OwnerUnchecked!.TransformUnchecked;
        var s = System.Numerics.Vector3.Abs(t.LossyScale);
        float r = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        shape = WorldShape.Sphere(t.PointToWorld(center), r);
    }
}
