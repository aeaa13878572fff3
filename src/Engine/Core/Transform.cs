using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of a <see cref="GameObject"/>: local position, rotation and scale relative to its parent.
/// World values are derived on demand (the hierarchies of this game are shallow).
/// </summary>
public sealed class Transform : IEnumerable<Transform>
{
    private readonly GameObject m_gameObject;
    private readonly List<Transform> m_children = new();
    private Transform? m_parent;

    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;

    internal Transform(GameObject owner) => m_gameObject = owner;

    public GameObject gameObject => m_gameObject;
    public string name { get => m_gameObject.name; set => m_gameObject.name = value; }
    public string tag => m_gameObject.tag;
    public bool CompareTag(string t) => m_gameObject.CompareTag(t);

    internal List<Transform> ChildList => m_children;

    public Transform? parent
    {
        get => m_parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.m_parent != null) t = t.m_parent;
            return t;
        }
    }

    public int childCount => m_children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)m_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has {m_children.Count} children; no child {index}.");
        return m_children[index];
    }

    public int GetSiblingIndex() => m_parent != null ? m_parent.m_children.IndexOf(this) : m_gameObject.scene?.RootIndex(m_gameObject) ?? 0;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.m_parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The first direct or deeper descendant with that name (path segments with '/').</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.m_children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public IEnumerator<Transform> GetEnumerator() => m_children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        m_gameObject.ThrowIfDestroyed();
        if (newParent == m_parent) return;
        if (newParent != null)
        {
            newParent.m_gameObject.ThrowIfDestroyed();
            if (newParent.IsChildOf(this))
                throw new InvalidOperationException($"Cannot parent '{name}' under '{newParent.name}': it is its own descendant.");
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        Runtime.Current.Reparent(this, newParent);

        if (worldPositionStays)
        {
            rotation = worldRot;
            position = worldPos;
            var ps = m_parent?.lossyScale ?? Vector3.One;
            m_localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
    }

    // Only the runtime moves nodes between lists, so scenes and activity stay consistent.
    internal void DetachFromParentList()
    {
        m_parent?.m_children.Remove(this);
        m_parent = null;
    }

    internal void AttachTo(Transform p, int index = -1)
    {
        m_parent = p;
        if (index < 0 || index > p.m_children.Count) p.m_children.Add(this);
        else p.m_children.Insert(index, this);
    }

    // ---- local ----------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => m_localPosition;
        set => m_localPosition = value;
    }

    public Quaternion localRotation
    {
        get => m_localRotation;
        set => m_localRotation = Quaternion.Normalize(value);
    }

    public Vector3 localScale
    {
        get => m_localScale;
        set => m_localScale = value;
    }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(m_localRotation);
        set => m_localRotation = MathEx.Euler(value);
    }

    // ---- world ----------------------------------------------------------------------------

    public Vector3 position
    {
        get => m_parent == null ? m_localPosition : m_parent.TransformPoint(m_localPosition);
        set => m_localPosition = m_parent == null ? value : m_parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => m_parent == null ? m_localRotation : Quaternion.Normalize(m_parent.rotation * m_localRotation);
        set => m_localRotation = m_parent == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(m_parent.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => m_parent == null ? m_localScale : m_parent.lossyScale * m_localScale;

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
        var p = Vector3.Transform(local * m_localScale, m_localRotation) + m_localPosition;
        return m_parent == null ? p : m_parent.TransformPoint(p);
    }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = m_parent == null ? world : m_parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - m_localPosition, Quaternion.Inverse(m_localRotation));
        return new Vector3(SafeDiv(p.X, m_localScale.X), SafeDiv(p.Y, m_localScale.Y), SafeDiv(p.Z, m_localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>World matrix (scale, rotation, translation) for renderers.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);
            return m_parent == null ? m : m * m_parent.localToWorldMatrix;
        }
    }

    public void Translate(Vector3 delta) => Translate(delta, Space.Self);

    public void Translate(Vector3 delta, Space relativeTo)
    {
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = MathEx.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = m_localRotation * q;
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

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    public override string ToString() => $"Transform of {name}";
}
