using System.Numerics;

namespace Engine;

/// <summary>
/// The 2D layout of an interface element, kept beside its <see cref="Transform"/>.
///
/// The element's rectangle is placed in its parent's rectangle by two anchors (fractions of the parent's size,
/// min and max), a <see cref="sizeDelta"/> added to the span between the anchors, and a <see cref="pivot"/>
/// (a fraction of its own size) that is the element's origin. <see cref="anchoredPosition"/> is the pivot's
/// offset from the anchor reference point (the point between the anchors, weighted by the pivot). Units are
/// canvas units, y up.
///
/// The Transform stays the one placement everything else reads: its local position is always the pivot's
/// position relative to the parent's pivot (reference point + anchoredPosition), so world positions, tweens
/// of the Transform and <see cref="Transform.InverseTransformPoint"/> all work in canvas space, and on a
/// screen-space canvas an element's world position is its screen position in pixels (origin bottom-left).
/// Both sides may be written: a layout pass (every frame, and on every read of the anchored position) adopts
/// a local position that code moved as the new anchored position, then re-applies the anchors, so anchored
/// elements follow a resized window. The Transform's z and rotation are left alone.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 m_anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_anchoredPosition;
    [SerializeField] private Vector2 m_sizeDelta = new(100f, 100f);

    // what the last layout pass wrote, to tell a moved Transform from a stale one
    private bool m_synced;
    private Vector2 m_writtenLocal;
    private Vector2 m_lastReference;
    private Transform? m_lastParent;

    public Vector2 anchorMin
    {
        get => m_anchorMin;
        set => SetLayoutField(ref m_anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => m_anchorMax;
        set => SetLayoutField(ref m_anchorMax, value);
    }

    public Vector2 pivot
    {
        get => m_pivot;
        set => SetLayoutField(ref m_pivot, value);
    }

    public Vector2 sizeDelta
    {
        get => m_sizeDelta;
        set => SetLayoutField(ref m_sizeDelta, value);
    }

    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return m_anchoredPosition;
        }
        set
        {
            Sync();
            m_anchoredPosition = value;
            Write(m_lastReference + value);
        }
    }

    /// <summary>The element's rectangle in its own space: relative to the pivot, y up.</summary>
    public Rect rect => ComputeRect(ParentRect());

    private static void SetLayoutField(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        CanvasSystem.NoteLayoutChange();
    }

    /// <summary>Stretches to the parent's whole rectangle (anchors 0 and 1, no size delta, centred).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets anchors and pivot to one point of the parent (0,0 bottom-left, 1,1 top-right).</summary>
    public void AnchorAt(Vector2 point)
    {
        anchorMin = point;
        anchorMax = point;
        pivot = point;
    }

    /// <summary>The anchored position is the truth at creation; later Transform moves are adopted.</summary>
    protected internal override void Awake()
    {
        Sync();
        CanvasSystem.NoteLayoutChange();
    }

    protected internal override void OnDestroy() => CanvasSystem.NoteLayoutChange();

    // ---- layout ----------------------------------------------------------------------------

    internal Rect ComputeRect(Rect parentRect)
    {
        var size = OwnSize(parentRect);
        return new Rect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 OwnSize(Rect parentRect)
    {
        var canvas = RootCanvasOnSelf();
        if (canvas != null) return canvas.RootSize;
        return new Vector2(
            parentRect.width * (m_anchorMax.X - m_anchorMin.X) + m_sizeDelta.X,
            parentRect.height * (m_anchorMax.Y - m_anchorMin.Y) + m_sizeDelta.Y);
    }

    private Canvas? RootCanvasOnSelf()
    {
        var go = gameObject;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && !c.IsDestroyed && c.IsRoot) return c;
        return null;
    }

    /// <summary>The rectangle of the nearest ancestor with a layout, in that ancestor's space.</summary>
    internal Rect ParentRect()
    {
        for (var p = transform.parent; p != null; p = p.parent)
        {
            var prt = p.gameObject.GetComponent<RectTransform>();
            if (prt != null) return prt.rect;
        }
        return default;
    }

    private Vector2 Reference(Rect parentRect) => new(
        parentRect.x + parentRect.width * (m_anchorMin.X + (m_anchorMax.X - m_anchorMin.X) * m_pivot.X),
        parentRect.y + parentRect.height * (m_anchorMin.Y + (m_anchorMax.Y - m_anchorMin.Y) * m_pivot.Y));

    /// <summary>Brings the Transform and the anchored position in line (see the class remarks).</summary>
    public void Sync() => Sync(ParentRect());

    internal void Sync(Rect parentRect)
    {
        if (RootCanvasOnSelf() != null) return; // the canvas system places canvas roots
        var t = transform;
        var parent = t.parent;
        var reference = Reference(parentRect);
        var local = t.localPosition;
        if (m_synced)
        {
            if (!ReferenceEquals(parent, m_lastParent)) m_lastReference = reference;
            var current = new Vector2(local.X, local.Y);
            if (current != m_writtenLocal) m_anchoredPosition = current - m_lastReference;
        }
        m_synced = true;
        m_lastReference = reference;
        m_lastParent = parent;
        Write(reference + m_anchoredPosition);
    }

    private void Write(Vector2 local)
    {
        var t = transform;
        var p = t.localPosition;
        if (p.X != local.X || p.Y != local.Y) t.localPosition = new Vector3(local.X, local.Y, p.Z);
        m_writtenLocal = local;
    }
}
