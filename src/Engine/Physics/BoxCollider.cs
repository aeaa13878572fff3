using System.Numerics;

namespace Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        var scale = t.lossyScale;
        var half = Vector3.Abs(size * scale) * 0.5f;
        var rot = t.rotation;
        return WorldShape.Box(t.TransformPoint(center), rot, half);
    }
}
