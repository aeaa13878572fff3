using System.Numerics;

namespace Engine;

/// <summary>
/// Marks an object for the walkable map: a floor (its top becomes walkable) or an obstacle (it blocks the
/// floor under it). Its outline comes from the solid (non-trigger) colliders of the object and of the
/// children that carry no marker of their own; an object with none uses the authored box
/// (<see cref="center"/> and <see cref="size"/> in its local space). Only active, enabled markers count.
/// </summary>
public sealed class NavMeshModifier : Component
{
    public NavMeshModifierKind kind = NavMeshModifierKind.Walkable;

    /// <summary>Centre of the authored box, in local space; used when the object has no solid collider.</summary>
    public Vector3 center;

    /// <summary>Size of the authored box, in local space.</summary>
    public Vector3 size = Vector3.One;

    internal void CollectFootprints(List<NavMeshFootprint> into)
    {
        int before = into.Count;
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (!c.enabled || c.isTrigger) continue;
            // a marked child speaks for its own colliders
            if (!ReferenceEquals(c.GetComponentInParent<NavMeshModifier>(), this)) continue;
            c.ComputeShape(out var shape);
            if (IsFinite(shape.Bounds)) into.Add(NavMeshFootprint.FromShape(shape));
        }
        if (into.Count > before) return;

        var t = transform;
        var box = WorldShape.Box(t.TransformPoint(center), t.rotation, Vector3.Abs(size * t.lossyScale) * 0.5f);
        if (IsFinite(box.Bounds)) into.Add(NavMeshFootprint.FromShape(box));
    }

    private static bool IsFinite(in Bounds b)
        => float.IsFinite(b.min.X) && float.IsFinite(b.min.Y) && float.IsFinite(b.min.Z)
        && float.IsFinite(b.max.X) && float.IsFinite(b.max.Y) && float.IsFinite(b.max.Z);
}
