using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What the interface looks like this frame, as plain data the host paints in order (later on top), so no
/// widget code runs in the renderer. Usage, once per frame after the 3D scene:
/// <code>
/// uiList.Build(new Vector2(width, height), p => camera.WorldToScreenPoint(p));
/// foreach (ref readonly var cmd in uiList.Commands) Paint(cmd);
/// </code>
/// Build lays the canvases out for that window size, then lists world-space canvases (farthest first) and
/// screen-space canvases (by sorting order), each in hierarchy order, skipping inactive objects, disabled
/// graphics, empty texts, zero fills and anything whose final alpha is 0. The world-to-screen function maps
/// a world point to screen pixels with the origin at the bottom-left and z the distance in front of the
/// camera (z ≤ 0 is behind); without it world-space canvases are left out. A world-space element is drawn
/// flat, at the size and turn its rectangle has where its pivot projects.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> m_commands = new();
    private readonly List<Canvas> m_world = new();
    private readonly List<(Canvas Canvas, float Depth)> m_worldOrder = new();
    private Func<Vector3, Vector3>? m_worldToScreen;
    private float m_screenHeight;
    private ITextMeasurer m_measurer = ApproximateTextMeasurer.Instance;

    /// <summary>The commands of the last build, in painting order.</summary>
    public ReadOnlySpan<UiDrawCommand> Commands => CollectionsMarshal.AsSpan(m_commands);

    public int Count => m_commands.Count;

    public UiDrawCommand this[int index] => m_commands[index];

    /// <summary>Rebuilds the list for the current runtime; see the class remarks.</summary>
    public void Build(Vector2 screenSize, Func<Vector3, Vector3>? worldToScreen = null)
        => Build(Runtime.Current, screenSize, worldToScreen);

    public void Build(Runtime runtime, Vector2 screenSize, Func<Vector3, Vector3>? worldToScreen = null)
    {
        m_commands.Clear();
        var system = runtime.GetService<CanvasSystem>();
        m_measurer = system.TextMeasurer;
        m_screenHeight = screenSize.Y;
        system.UpdateLayout(screenSize);

        m_worldToScreen = worldToScreen;
        if (worldToScreen != null)
        {
            system.WorldCanvases(m_world);
            m_worldOrder.Clear();
            foreach (var c in m_world)
            {
                float depth = worldToScreen(c.transform.position).Z;
                if (depth <= 0f) continue;
                m_worldOrder.Add((c, depth));
            }
            m_worldOrder.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            foreach (var (c, _) in m_worldOrder) Walk(c.gameObject, c.rectTransform.ComputeRect(default), GroupState.Open.Apply(c.gameObject), true);
        }

        var screen = system.ScreenCanvases();
        for (int i = 0; i < screen.Count; i++)
        {
            var c = screen[i];
            Walk(c.gameObject, c.rectTransform.ComputeRect(default), GroupState.Open.Apply(c.gameObject), false);
        }
    }

    private void Walk(GameObject go, Rect rect, GroupState state, bool world)
    {
        if (state.Alpha > 0f)
        {
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && !g.IsDestroyed && g.enabled) Emit(g, go.TransformUnchecked, rect, state.Alpha, world);
        }
        var children = go.TransformUnchecked.ChildList;
        for (int k = 0; k < children.Count; k++)
        {
            var child = children[k].gameObject;
            if (child.IsDestroyed || !child.activeInHierarchy) continue;
            var rt = CanvasSystem.RectOf(child);
            Walk(child, rt != null ? rt.ComputeRect(rect) : rect, state.Apply(child), world);
        }
    }

    /// <summary>Screen pixels, top-left origin, of a world point (a screen-space canvas's world is its screen).</summary>
    private Vector2 Project(Vector3 p, bool world)
    {
        if (world) p = m_worldToScreen!(p);
        return new Vector2(p.X, m_screenHeight - p.Y);
    }

    /// <summary>Where an element's own space lands on screen: its pivot, pixels per canvas unit along x and y, its turn in degrees.</summary>
    private readonly record struct ScreenFrame(Vector2 Origin, float Sx, float Sy, float Rotation)
    {
        /// <summary>A rectangle of the element's own space (y up, around the pivot) on screen, before rotation.</summary>
        public Rect ToScreen(Rect local)
            => Rect.MinMax(Origin.X + local.xMin * Sx, Origin.Y - local.yMax * Sy, Origin.X + local.xMax * Sx, Origin.Y - local.yMin * Sy);
    }

    private void Emit(Graphic g, Transform t, Rect rect, float groupAlpha, bool world)
    {
        var color = g.TintedColor;
        color = color with { a = color.a * groupAlpha };
        if (color.a <= 0f) return;

        var frame = FrameOf(t, rect, world);
        var cmd = new UiDrawCommand
        {
            Origin = frame.Origin,
            Rotation = frame.Rotation,
            Color = color,
            World = world,
            Source = g,
        };
        bool drawn = g switch
        {
            Text text => TextCommand(text, rect, frame, ref cmd),
            Image image => ImageCommand(image, rect, frame, ref cmd),
            _ => false,
        };
        if (drawn) m_commands.Add(cmd);
    }

    /// <summary>
    /// The element's frame on screen. Pixels per canvas unit are measured across the whole rectangle (not one
    /// unit), so large screen coordinates keep their precision.
    /// </summary>
    private ScreenFrame FrameOf(Transform t, Rect rect, bool world)
    {
        var o = Project(t.TransformPoint(Vector3.Zero), world);
        var ux = Across(t, new Vector3(rect.xMin, 0f, 0f), new Vector3(rect.xMax, 0f, 0f), rect.width, Vector3.UnitX, world);
        var uy = Across(t, new Vector3(0f, rect.yMin, 0f), new Vector3(0f, rect.yMax, 0f), rect.height, Vector3.UnitY, world);
        float sx = ux.Length(), sy = uy.Length();
        float rotation = sx > 0f ? MathF.Atan2(ux.Y, ux.X) * (180f / MathF.PI) : 0f;
        if (MathF.Abs(rotation) < 1e-3f) rotation = 0f;
        return new ScreenFrame(o, sx, sy, rotation);
    }

    private bool TextCommand(Text text, Rect rect, in ScreenFrame frame, ref UiDrawCommand cmd)
    {
        if (text.text.Length == 0) return false;
        var inner = Text.Inset(rect, text.margin);
        if (inner.width <= 0f || inner.height <= 0f) return false;
        cmd.Kind = UiDrawKind.Text;
        cmd.Rect = frame.ToScreen(inner);
        cmd.Text = text.text;
        cmd.FontSize = text.SizeFor(inner.size, m_measurer) * frame.Sy;
        cmd.Alignment = text.alignment;
        return true;
    }

    private static bool ImageCommand(Image image, Rect rect, in ScreenFrame frame, ref UiDrawCommand cmd)
    {
        if (rect.width <= 0f || rect.height <= 0f) return false;
        cmd.Rect = frame.ToScreen(rect);
        Shape(image, frame, ref cmd);
        return Fill(image, rect, frame, ref cmd);
    }

    private static void Shape(Image image, in ScreenFrame frame, ref UiDrawCommand cmd)
    {
        float smaller = MathF.Min(cmd.Rect.width, cmd.Rect.height);
        switch (image.shape)
        {
            case ImageShape.RoundedRectangle:
                cmd.Kind = UiDrawKind.RoundedRectangle;
                cmd.CornerRadius = MathF.Min(image.cornerRadius * MathF.Min(frame.Sx, frame.Sy), smaller * 0.5f);
                break;
            case ImageShape.Circle:
                cmd.Kind = UiDrawKind.Circle;
                break;
            case ImageShape.Ring:
                cmd.Kind = UiDrawKind.Ring;
                cmd.Thickness = image.ringThickness * smaller * 0.5f;
                break;
            case ImageShape.Icon:
                cmd.Kind = UiDrawKind.Icon;
                cmd.Icon = image.icon;
                break;
            default:
                cmd.Kind = UiDrawKind.Rectangle;
                break;
        }
    }

    /// <summary>The filled part of a part-filled image; false when nothing of it shows.</summary>
    private static bool Fill(Image image, Rect rect, in ScreenFrame frame, ref UiDrawCommand cmd)
    {
        if (image.fillMethod == FillMethod.None || !(image.fillAmount < 1f))
        {
            cmd.FillAmount = 1f;
            return true;
        }
        float f = image.fillAmount;
        if (f <= 0f) return false;
        cmd.Fill = image.fillMethod;
        cmd.FillAmount = f;
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
                var h = image.fillOrigin == FillOrigin.Right
                    ? Rect.MinMax(rect.xMax - rect.width * f, rect.yMin, rect.xMax, rect.yMax)
                    : Rect.MinMax(rect.xMin, rect.yMin, rect.xMin + rect.width * f, rect.yMax);
                cmd.FillRect = frame.ToScreen(h);
                break;
            case FillMethod.Vertical:
                var v = image.fillOrigin == FillOrigin.Top
                    ? Rect.MinMax(rect.xMin, rect.yMax - rect.height * f, rect.xMax, rect.yMax)
                    : Rect.MinMax(rect.xMin, rect.yMin, rect.xMax, rect.yMin + rect.height * f);
                cmd.FillRect = frame.ToScreen(v);
                break;
            case FillMethod.Radial360:
                // screen angles, clockwise from +x: right 0, bottom 90, left 180, top 270
                float start = image.fillOrigin switch
                {
                    FillOrigin.Right => 0f,
                    FillOrigin.Bottom => 90f,
                    FillOrigin.Left => 180f,
                    _ => 270f,
                } + frame.Rotation;
                float sweep = 360f * f;
                cmd.FillStartAngle = image.fillClockwise ? start : start - sweep;
                cmd.FillEndAngle = image.fillClockwise ? start + sweep : start;
                cmd.FillRect = cmd.Rect;
                break;
        }
        return true;
    }

    /// <summary>The screen vector of one canvas unit along an axis, from the projections of two points <paramref name="length"/> apart.</summary>
    private Vector2 Across(Transform t, Vector3 a, Vector3 b, float length, Vector3 unit, bool world)
    {
        if (length <= 0f)
        {
            a = Vector3.Zero;
            b = unit;
            length = 1f;
        }
        return (Project(t.TransformPoint(b), world) - Project(t.TransformPoint(a), world)) / length;
    }
}
