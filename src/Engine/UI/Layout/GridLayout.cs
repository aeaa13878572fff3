using System.Numerics;

namespace Engine;

/// <summary>
/// Lays the children of its element out as a grid over the element's rectangle, in child order, row by row:
/// as many columns, up to <see cref="maxColumns"/>, as keep every cell at least <see cref="minCellWidth"/> wide
/// (one at the least), and the rows share the height. <see cref="padding"/> and <see cref="spacing"/> are canvas
/// units. A child's cell becomes its anchors; its size delta and anchored position still apply on top. Inactive
/// children take no cell. The canvas system applies the grid in every layout pass before it places the children,
/// so a window turned from landscape to portrait regroups them in the same frame.
/// </summary>
public sealed class GridLayout : Component
{
    [SerializeField] private int m_maxColumns = 2;
    [SerializeField] private float m_minCellWidth = 400f;
    [SerializeField] private Vector4 m_padding;
    [SerializeField] private Vector2 m_spacing;

    public int maxColumns
    {
        get => m_maxColumns;
        set => Set(ref m_maxColumns, value);
    }

    public float minCellWidth
    {
        get => m_minCellWidth;
        set => Set(ref m_minCellWidth, value);
    }

    /// <summary>Insets from the rectangle: x left, y top, z right, w bottom.</summary>
    public Vector4 padding
    {
        get => m_padding;
        set => Set(ref m_padding, value);
    }

    /// <summary>Between the columns (x) and between the rows (y).</summary>
    public Vector2 spacing
    {
        get => m_spacing;
        set => Set(ref m_spacing, value);
    }

    private static void Set<T>(ref T field, T value)
    {
        field = value;
        CanvasSystem.NoteLayoutChange();
    }

    protected internal override void Awake() => CanvasSystem.NoteLayoutChange();

    protected internal override void OnDestroy() => CanvasSystem.NoteLayoutChange();

    /// <summary>The number of columns for a rectangle <paramref name="width"/> canvas units wide.</summary>
    public int ColumnsFor(float width)
    {
        float inner = width - m_padding.X - m_padding.Z;
        int columns = Math.Max(1, m_maxColumns);
        while (columns > 1 && (inner - m_spacing.X * (columns - 1)) / columns < m_minCellWidth) columns--;
        return columns;
    }

    /// <summary>Writes the anchors of the active children with a layout for a rectangle of <paramref name="rect"/>.</summary>
    internal void Arrange(Rect rect, List<Transform> children)
    {
        if (!enabled || rect.width <= 0f || rect.height <= 0f) return;
        int count = 0;
        foreach (var child in children)
            if (Placed(child) != null) count++;
        if (count == 0) return;

        int columns = Math.Min(ColumnsFor(rect.width), count);
        int rows = (count + columns - 1) / columns;
        float cellWidth = Math.Max(0f, (rect.width - m_padding.X - m_padding.Z - m_spacing.X * (columns - 1)) / columns);
        float cellHeight = Math.Max(0f, (rect.height - m_padding.Y - m_padding.W - m_spacing.Y * (rows - 1)) / rows);
        int i = 0;
        foreach (var child in children)
        {
            var rt = Placed(child);
            if (rt == null) continue;
            float left = m_padding.X + (i % columns) * (cellWidth + m_spacing.X);
            float top = m_padding.Y + (i / columns) * (cellHeight + m_spacing.Y);
            // anchors are fractions of the rectangle from its bottom-left corner
            rt.anchorMin = new Vector2(left / rect.width, 1f - (top + cellHeight) / rect.height);
            rt.anchorMax = new Vector2((left + cellWidth) / rect.width, 1f - top / rect.height);
            i++;
        }
    }

    private static RectTransform? Placed(Transform child)
        => child.gameObject.activeSelf ? CanvasSystem.RectOf(child.gameObject) : null;
}
