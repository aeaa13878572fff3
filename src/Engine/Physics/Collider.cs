using System.Numerics;

namespace Engine;

/// <summary>
/// A shape for trigger contacts. A contact needs a trigger on one side and a <see cref="Rigidbody"/>
/// on one of the two objects (or their ancestors); there is no collision response.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 center;

    // per-step state kept on the collider so the broad phase needs no side tables
    internal int m_physicsIndex = -1;
    internal Rigidbody? m_cachedBody;
    internal int m_bodyStamp = -1;
    internal bool m_stepActive;
    internal bool m_hasBody;

    /// <summary>The rigidbody on this object or its nearest ancestor, if any.</summary>
    public Rigidbody? attachedRigidbody => PhysicsWorld.FindBody(this);

    protected internal override void Awake() => Runtime.Current.GetService<PhysicsWorld>().Register(this);

    protected internal override void OnDestroy() => Runtime.Current.TryGetService<PhysicsWorld>()?.Unregister(this);

    /// <summary>World-space shape for the narrow phase.</summary>
    internal abstract void ComputeShape(out WorldShape shape);

    /// <summary>World-space axis-aligned bounds.</summary>
    public Bounds bounds
    {
        get
        {
            ThrowIfDestroyed();
            ComputeShape(out var shape);
            return shape.Bounds;
        }
    }
}
