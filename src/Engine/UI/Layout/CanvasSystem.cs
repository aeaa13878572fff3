using System.Numerics;

namespace Engine;

/// <summary>
/// The runtime's canvases: keeps them in drawing order, lays them out for the window size (a grid layout
/// placing its children first), and finds the
/// graphics under a screen point. The draw list lays out when it is built and the event system before it
/// looks for what a press hits, so what is hit is what was drawn; at the start of the other frames the event
/// system lays out only when something the layout reads has changed since the last one (see
/// <see cref="UpdateLayoutIfChanged"/>), so a frame without input or interface changes costs nothing here.
/// </summary>
public sealed class CanvasSystem : IRuntimeService
{
    private readonly List<Canvas> m_canvases = new();
    private readonly List<Canvas> m_ordered = new();
    private readonly List<UiRaycastResult> m_hits = new();
    private Runtime? m_runtime;
    private Vector2? m_screenSize;
    // what the last layout saw: the count of layout changes and the hierarchy's version
    private long m_changes;
    private long m_laidOutChanges = -1;
    private long m_laidOutHierarchy = -1;

    /// <summary>Font metrics for auto-sized text; the host sets its own.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The window size the canvases are laid out for: the last layout's, else the input's.</summary>
    public Vector2 ScreenSize => m_screenSize ?? m_runtime?.GetService<InputSystem>().Current.ScreenSize ?? new Vector2(1280, 720);

    public void Attach(Runtime runtime) => m_runtime = runtime;

    internal void Register(Canvas canvas)
    {
        if (!m_canvases.Contains(canvas)) m_canvases.Add(canvas);
        m_changes++;
    }

    internal void Unregister(Canvas canvas)
    {
        m_canvases.Remove(canvas);
        m_changes++;
    }

    /// <summary>A field the layout reads changed: an element's anchors, pivot or size, a canvas's mode, a scaler.</summary>
    internal void LayoutChanged() => m_changes++;

    /// <summary>Tells the runtime's canvas system, if it has one, that a field the layout reads changed.</summary>
    internal static void NoteLayoutChange()
    {
        if (Runtime.HasCurrent) Runtime.Current.TryGetService<CanvasSystem>()?.LayoutChanged();
    }

    /// <summary>
    /// Root canvases that are active and enabled, screen-space ones by sorting order then creation order.
    /// The list is reused: read it before the next call.
    /// </summary>
    public IReadOnlyList<Canvas> ScreenCanvases()
    {
        m_ordered.Clear();
        for (int i = 0; i < m_canvases.Count; i++)
        {
            var c = m_canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || c.renderMode != CanvasRenderMode.ScreenSpace || !c.IsRoot) continue;
            // stable insertion by sorting order: the lists are short
            int at = m_ordered.Count;
            while (at > 0 && m_ordered[at - 1].sortingOrder > c.sortingOrder) at--;
            m_ordered.Insert(at, c);
        }
        return m_ordered;
    }

    /// <summary>Root world-space canvases that are active and enabled, in creation order.</summary>
    public void WorldCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in m_canvases)
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.renderMode == CanvasRenderMode.WorldSpace && c.IsRoot) into.Add(c);
    }

    /// <summary>Places every screen-space canvas for a window of <paramref name="screenSize"/> pixels and syncs every element.</summary>
    public void UpdateLayout(Vector2 screenSize)
    {
        m_screenSize = screenSize;
        m_laidOutChanges = m_changes;
        m_laidOutHierarchy = m_runtime?.HierarchyVersion ?? -1;
        for (int i = 0; i < m_canvases.Count; i++)
        {
            var c = m_canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.IsRoot) continue;
            PlaceRoot(c, screenSize);
            var rt = c.rectTransform;
            var rect = rt.ComputeRect(default);
            var children = c.transform.ChildList;
            for (int k = 0; k < children.Count; k++) SyncTree(children[k].gameObject, rect);
        }
    }

    /// <summary>
    /// Lays out as <see cref="UpdateLayout"/> does, but only when the window size, a field the layout reads or the
    /// hierarchy (objects turned on, re-parented, components switched) changed since the last layout; true when
    /// it laid out. A Transform that code moved needs none: it is where it was put, and the next layout or read of
    /// the anchored position adopts it.
    /// </summary>
    public bool UpdateLayoutIfChanged(Vector2 screenSize)
    {
        if (m_screenSize == screenSize && m_laidOutChanges == m_changes && m_laidOutHierarchy == (m_runtime?.HierarchyVersion ?? -1))
            return false;
        UpdateLayout(screenSize);
        return true;
    }

    private static void SyncTree(GameObject go, Rect parentRect)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var rt = RectOf(go);
        var rect = parentRect;
        if (rt != null)
        {
            rt.Sync(parentRect);
            rect = rt.ComputeRect(parentRect);
        }
        var children = go.TransformUnchecked.ChildList;
        GridOf(go)?.Arrange(rect, children);
        for (int k = 0; k < children.Count; k++) SyncTree(children[k].gameObject, rect);
    }

    private static GridLayout? GridOf(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is GridLayout grid && !grid.IsDestroyed) return grid;
        return null;
    }

    internal static RectTransform? RectOf(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform rt && !rt.IsDestroyed) return rt;
        return null;
    }

    /// <summary>A screen-space root sits at the screen point of its pivot, unrotated, scaled to pixels.</summary>
    internal static void PlaceRoot(Canvas canvas, Vector2 screenSize)
    {
        if (canvas.renderMode != CanvasRenderMode.ScreenSpace) return;
        var t = canvas.transform;
        var pivot = canvas.rectTransform.pivot;
        float s = canvas.scaleFactor;
        var ps = t.parent?.lossyScale ?? Vector3.One;
        t.rotation = Quaternion.Identity;
        t.localScale = new Vector3(Div(s, ps.X), Div(s, ps.Y), Div(s, ps.Z));
        t.position = new Vector3(screenSize.X * pivot.X, screenSize.Y * pivot.Y, 0f);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    // ---- raycasts --------------------------------------------------------------------------

    /// <summary>
    /// Every graphic under <paramref name="screenPoint"/> (pixels, origin bottom-left) that catches the pointer,
    /// top-most first: canvases by sorting order, and within one the later element in hierarchy order (a child
    /// over its parent, a later sibling over an earlier one). Graphics that are disabled, not raycast targets,
    /// on inactive objects or under a canvas group that does not block raycasts are skipped.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<UiRaycastResult> results)
    {
        results.Clear();
        var canvases = ScreenCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var rect = c.rectTransform.ComputeRect(default);
            var state = GroupState.Open.Apply(c.gameObject);
            HitTree(c.gameObject, c, rect, state, screenPoint, results);
        }
        results.Reverse();
    }

    /// <summary>The top-most graphic under the point, or null.</summary>
    public UiRaycastResult? RaycastTop(Vector2 screenPoint)
    {
        Raycast(screenPoint, m_hits);
        return m_hits.Count > 0 ? m_hits[0] : null;
    }

    private static void HitTree(GameObject go, Canvas canvas, Rect rect, GroupState state, Vector2 point, List<UiRaycastResult> results)
    {
        if (state.BlocksRaycasts)
        {
            var comps = go.ComponentList;
            Vector2? local = null;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || g.IsDestroyed || !g.enabled || !g.raycastTarget) continue;
                if (local == null)
                {
                    var p = go.TransformUnchecked.InverseTransformPoint(new Vector3(point, 0f));
                    local = new Vector2(p.X, p.Y);
                }
                if (rect.Contains(local.Value)) results.Add(new UiRaycastResult(g, canvas));
            }
        }
        var children = go.TransformUnchecked.ChildList;
        for (int k = 0; k < children.Count; k++)
        {
            var child = children[k].gameObject;
            if (child.IsDestroyed || !child.activeInHierarchy) continue;
            var rt = RectOf(child);
            var childRect = rt != null ? rt.ComputeRect(rect) : rect;
            HitTree(child, canvas, childRect, state.Apply(child), point, results);
        }
    }
}
