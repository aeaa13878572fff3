using System.Numerics;

namespace Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = OwnerUnchecked!.TransformUnchecked;
        var half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        shape = WorldShape.Box(t.PointToWorld(center), t.WorldRotation, half);
    }
}
