using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Placement of a <see cref="GameObject"/>: local position, rotation and scale relative to its parent.
/// World values are worked out when first read and kept until the transform or one of its ancestors changes:
/// a change marks the transform and its descendants, and bumps their <see cref="Version"/>, so that a system
/// can tell whether a placement moved since it last looked without reading it.
/// A transform is destroyed with its object: it then compares as absent and its members throw.
/// </summary>
public sealed class Transform : EngineObject, IEnumerable<Transform>
{
    private readonly GameObject m_gameObject;
    private readonly List<Transform> m_children = new();
    private Transform? m_parent;

    // position and scale side by side: what a step reads of a collider's transform that has no parent
    private Vector3 m_localPosition;
    private Vector3 m_localScale = Vector3.One;
    private Quaternion m_localRotation = Quaternion.Identity;

    // the world placement as last worked out; stale while m_stale. A stale transform's descendants are all
    // stale too, so marking a subtree stops where it meets one already marked.
    private bool m_stale = true;
    private Matrix4x4 m_world;
    private Quaternion m_worldRotation = Quaternion.Identity;
    private Vector3 m_lossyScale = Vector3.One;
    private int m_version;

    internal Transform(GameObject owner) => m_gameObject = owner;

    public GameObject gameObject
    {
        get
        {
            ThrowIfDestroyed();
            return m_gameObject;
        }
    }

    internal GameObject GameObjectUnchecked => m_gameObject;

    /// <summary>Itself, so code written against components reads the same on a transform.</summary>
    public Transform transform
    {
        get
        {
            ThrowIfDestroyed();
            return this;
        }
    }

    // the component look-ups of the object, reachable through its transform
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The object's name.</summary>
    public override string name { get => m_gameObject.name; set => m_gameObject.name = value; }
    public string tag => m_gameObject.tag;
    public bool CompareTag(string t) => m_gameObject.CompareTag(t);

    internal List<Transform> ChildList => m_children;
    internal Transform? ParentUnchecked => m_parent;

    public Transform? parent
    {
        get
        {
            ThrowIfDestroyed();
            return m_parent;
        }
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            ThrowIfDestroyed();
            var t = this;
            while (t.m_parent is not null) t = t.m_parent;
            return t;
        }
    }

    public int childCount
    {
        get
        {
            ThrowIfDestroyed();
            return m_children.Count;
        }
    }

    public Transform GetChild(int index)
    {
        ThrowIfDestroyed();
        if ((uint)index >= (uint)m_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has {m_children.Count} children; no child {index}.");
        return m_children[index];
    }

    public int GetSiblingIndex() => m_parent is not null ? m_parent.m_children.IndexOf(this) : m_gameObject.scene?.RootIndex(m_gameObject) ?? 0;

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.m_parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>The first direct or deeper descendant with that name (path segments with '/').</summary>
    public Transform? Find(string path)
    {
        ThrowIfDestroyed();
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.m_children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The children as they were when the loop began, so the loop may re-parent or destroy them.</summary>
    public IEnumerator<Transform> GetEnumerator() => m_children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        ThrowIfDestroyed();
        if (newParent is not null && newParent.m_destroyed)
            throw new MissingReferenceException($"Cannot parent '{name}' under '{newParent.name}': that object has been destroyed.");
        if (ReferenceEquals(newParent, m_parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException(ReferenceEquals(newParent, this)
                ? $"Cannot parent '{name}' under itself."
                : $"Cannot parent '{name}' under '{newParent.name}': that is one of its own descendants.");
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = WorldPosition; worldRot = WorldRotation; worldScale = LossyScale; }

        Runtime.Current.Reparent(this, newParent);

        if (worldPositionStays)
        {
            WorldRotation = worldRot;
            WorldPosition = worldPos;
            var ps = m_parent?.LossyScale ?? Vector3.One;
            m_localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            Moved();
        }
    }

    // Only the runtime moves nodes between lists, so scenes and activity stay consistent.
    internal void DetachFromParentList()
    {
        m_parent?.m_children.Remove(this);
        m_parent = null;
        Moved();
    }

    internal void AttachTo(Transform p, int index = -1)
    {
        m_parent = p;
        if (index < 0 || index > p.m_children.Count) p.m_children.Add(this);
        else p.m_children.Insert(index, this);
        Moved();
    }

    // ---- local ----------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get { ThrowIfDestroyed(); return m_localPosition; }
        set
        {
            ThrowIfDestroyed();
            m_localPosition = value;
            Moved();
        }
    }

    public Quaternion localRotation
    {
        get { ThrowIfDestroyed(); return m_localRotation; }
        set
        {
            ThrowIfDestroyed();
            m_localRotation = Normalized(value);
            Moved();
        }
    }

    public Vector3 localScale
    {
        get { ThrowIfDestroyed(); return m_localScale; }
        set
        {
            ThrowIfDestroyed();
            m_localScale = value;
            Moved();
        }
    }

    public Vector3 localEulerAngles
    {
        get { ThrowIfDestroyed(); return MathEx.ToEuler(m_localRotation); }
        set
        {
            ThrowIfDestroyed();
            m_localRotation = MathEx.Euler(value);
            Moved();
        }
    }

    // ---- world ----------------------------------------------------------------------------

    public Vector3 position
    {
        get { ThrowIfDestroyed(); return WorldPosition; }
        set { ThrowIfDestroyed(); WorldPosition = value; }
    }

    public Quaternion rotation
    {
        get { ThrowIfDestroyed(); return WorldRotation; }
        set { ThrowIfDestroyed(); WorldRotation = value; }
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get { ThrowIfDestroyed(); return LossyScale; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        ThrowIfDestroyed();
        return PointToWorld(local);
    }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        ThrowIfDestroyed();
        return PointToLocal(world);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(rotation));

    /// <summary>World matrix (scale, rotation, translation) for renderers.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            ThrowIfDestroyed();
            return WorldMatrix();
        }
    }

    private Matrix4x4 WorldMatrix()
    {
        Refresh();
        return m_world;
    }

    public void Translate(Vector3 delta) => Translate(delta, Space.Self);

    public void Translate(Vector3 delta, Space relativeTo)
    {
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = MathEx.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = localRotation * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    // ---- unchecked math (the runtime and physics, which only touch live objects) ----------

    internal Vector3 WorldPosition
    {
        get
        {
            if (m_parent is null) return m_localPosition;
            Refresh();
            return m_world.Translation;
        }
        set
        {
            m_localPosition = m_parent is null ? value : m_parent.PointToLocal(value);
            Moved();
        }
    }

    internal Quaternion WorldRotation
    {
        get
        {
            if (m_parent is null) return m_localRotation;
            Refresh();
            return m_worldRotation;
        }
        set
        {
            m_localRotation = m_parent is null
                ? Normalized(value)
                : Quaternion.Normalize(Quaternion.Conjugate(m_parent.WorldRotation) * Normalized(value));
            Moved();
        }
    }

    internal Vector3 LossyScale
    {
        get
        {
            if (m_parent is null) return m_localScale;
            Refresh();
            return m_lossyScale;
        }
    }

    /// <summary>The local values without checks, for physics: a root's are its world ones.</summary>
    internal Vector3 LocalPositionUnchecked => m_localPosition;
    internal Vector3 LocalScaleUnchecked => m_localScale;
    internal Quaternion LocalRotationUnchecked => m_localRotation;

    internal Vector3 PointToWorld(Vector3 local)
    {
        if (m_parent is null) return Vector3.Transform(local * m_localScale, m_localRotation) + m_localPosition;
        Refresh();
        return Vector3.Transform(local, m_world);
    }

    /// <summary>
    /// Counts the changes to this transform's world placement (its own local values, an ancestor's, its parent):
    /// a system that kept the version it last read can tell whether the placement may have moved since.
    /// </summary>
    internal int Version => m_version;

    /// <summary>This transform's placement changed: it and every descendant must be worked out again.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Moved()
    {
        m_version++;
        // already stale: so are its descendants, whose versions moved on when they went stale
        if (!m_stale) MarkStale();
    }

    private void MarkStale()
    {
        m_stale = true;
        for (int i = 0; i < m_children.Count; i++) m_children[i].Invalidate();
    }

    private void Invalidate()
    {
        if (m_stale) return; // its descendants are stale already
        m_version++;
        MarkStale();
    }

    /// <summary>Works out the world placement from the parent's, if stale.</summary>
    private void Refresh()
    {
        if (!m_stale) return;
        var local = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);
        var parent = m_parent;
        if (parent is null)
        {
            m_world = local;
            m_worldRotation = m_localRotation;
            m_lossyScale = m_localScale;
        }
        else
        {
            parent.Refresh();
            m_world = local * parent.m_world;
            m_worldRotation = Quaternion.Normalize(parent.m_worldRotation * m_localRotation);
            m_lossyScale = parent.m_lossyScale * m_localScale;
        }
        m_stale = false;
    }

    internal Vector3 PointToLocal(Vector3 world)
    {
        var p = m_parent is null ? world : m_parent.PointToLocal(world);
        p = Vector3.Transform(p - m_localPosition, Quaternion.Conjugate(m_localRotation));
        return new Vector3(SafeDiv(p.X, m_localScale.X), SafeDiv(p.Y, m_localScale.Y), SafeDiv(p.Z, m_localScale.Z));
    }

    /// <summary>Sets the local placement without checks (cloning and loaders).</summary>
    internal void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        m_localPosition = position;
        m_localRotation = Normalized(rotation);
        m_localScale = scale;
        Moved();
    }

    /// <summary>A zero quaternion (a default value) means no rotation rather than NaN everywhere.</summary>
    private static Quaternion Normalized(Quaternion q)
    {
        float len2 = q.LengthSquared();
        return len2 < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    public override string ToString() => $"Transform of {name}";
}
