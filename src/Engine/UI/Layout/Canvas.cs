using System.Numerics;

namespace Engine;

/// <summary>
/// The root of an interface tree. A screen-space canvas covers the window: the canvas system places its
/// Transform at the screen point of its pivot with the scale of its <see cref="CanvasScaler"/>, and its
/// rectangle is the screen size in canvas units. A world-space canvas is a flat panel in the scene: its
/// Transform places and turns it, its RectTransform's <see cref="RectTransform.sizeDelta"/> is its size in
/// canvas units and the Transform's scale turns canvas units into metres (see <see cref="SetWorldSize"/>).
/// A canvas under another canvas is part of that one's tree. Screen-space canvases draw and take the pointer
/// by <see cref="sortingOrder"/> (higher on top), then in creation order; world-space ones draw before
/// them, farthest first, and do not take the pointer.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] private CanvasRenderMode m_renderMode = CanvasRenderMode.ScreenSpace;
    [SerializeField] private int m_sortingOrder;

    private CanvasSystem? m_system;

    public CanvasRenderMode renderMode
    {
        get => m_renderMode;
        set
        {
            m_renderMode = value;
            Canvases.LayoutChanged();
        }
    }

    public int sortingOrder
    {
        get => m_sortingOrder;
        set => m_sortingOrder = value;
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Canvas units to screen pixels (screen space); 1 for a world-space canvas.</summary>
    public float scaleFactor
    {
        get
        {
            if (m_renderMode == CanvasRenderMode.WorldSpace) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null && scaler.enabled ? scaler.ScaleFor(Canvases.ScreenSize) : 1f;
        }
    }

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = transform.parent; p != null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() is { enabled: true }) return false;
            return true;
        }
    }

    /// <summary>The size of this canvas's own rectangle when it is a root, in canvas units.</summary>
    internal Vector2 RootSize
    {
        get
        {
            if (m_renderMode == CanvasRenderMode.WorldSpace)
                return GetComponent<RectTransform>()?.sizeDelta ?? Vector2.Zero;
            return Canvases.ScreenSize / scaleFactor;
        }
    }

    internal CanvasSystem Canvases => m_system ??= Runtime.Current.GetService<CanvasSystem>();

    /// <summary>Makes this a world-space panel of <paramref name="metres"/>, laid out in <paramref name="unitsPerMetre"/> canvas units a metre.</summary>
    public void SetWorldSize(Vector2 metres, float unitsPerMetre = 100f)
    {
        renderMode = CanvasRenderMode.WorldSpace;
        rectTransform.sizeDelta = metres * unitsPerMetre;
        transform.localScale = new Vector3(1f / unitsPerMetre, 1f / unitsPerMetre, 1f / unitsPerMetre);
    }

    protected internal override void Awake()
    {
        _ = rectTransform;
        Canvases.Register(this);
        Runtime.Current.GetService<EventSystem>();
    }

    protected internal override void OnDestroy() => m_system?.Unregister(this);
}
