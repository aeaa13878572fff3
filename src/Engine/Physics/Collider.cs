using System.Numerics;
using System.Runtime.CompilerServices;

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
    /// <summary>Its place in the physics world's list of the last step (-1: not in it); that list keeps its world shape.</summary>
    internal int m_proxyIndex = -1;

    // the components its contacts are told to: its object's with contact hooks, then its body's object's from
    // m_bodyReceiversFrom on; valid while m_receiversKey holds
    internal Component[] m_receivers = Array.Empty<Component>();
    internal Component? m_firstReceiver;
    internal int m_receiverCount, m_bodyReceiversFrom;
    internal long m_receiversKey = -1;

    // what the world shape in that list was worked out from
    private int m_shapeVersion = -1;
    private Vector3 m_shapeCentre;

    /// <summary>The rigidbody on this object or its nearest ancestor, if any.</summary>
    public Rigidbody? attachedRigidbody => PhysicsWorld.FindBody(this);

    protected internal override void Awake() => Runtime.Current.GetService<PhysicsWorld>().Register(this);

    protected internal override void OnDestroy() => Runtime.Current.TryGetService<PhysicsWorld>()?.Unregister(this);

    /// <summary>World-space shape for the narrow phase.</summary>
    internal abstract void ComputeShape(out WorldShape shape);

    /// <summary>Whether a field the shape is made of (other than the centre) differs from when it was last worked out.</summary>
    private protected abstract bool ShapeFieldsChanged();

    /// <summary>Keeps the fields the shape was just worked out from.</summary>
    private protected abstract void KeepShapeFields();

    /// <summary>
    /// Whether the world shape last worked out through <see cref="TakeShape"/> may be out of date: the transform
    /// (or an ancestor) moved, or a field of the shape changed. A collider that stands still costs a few compares.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool ShapeMoved() => m_shapeVersion != TransformUnchecked!.Version || m_shapeCentre != center || ShapeFieldsChanged();

    /// <summary>Whether the transform moved or the centre changed since the shape was last worked out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected bool ShapeVersionDiffers() => m_shapeVersion != TransformUnchecked!.Version || m_shapeCentre != center;

    /// <summary>Keeps the transform's version and the centre a shape was just worked out from.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected void KeepShape(Transform t)
    {
        m_shapeVersion = t.Version;
        m_shapeCentre = center;
    }

    /// <summary>Works the world shape out and keeps what it was worked out from.</summary>
    internal void TakeShape(out WorldShape shape)
    {
        ComputeShape(out shape);
        KeepShape(TransformUnchecked!);
        KeepShapeFields();
    }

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
