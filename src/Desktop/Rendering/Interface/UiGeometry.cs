using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// Turns the shape commands of the interface's draw list (rectangles, rounded rectangles, circles, rings and
/// icon quads) into triangles in final screen pixels: the shape is outlined in its unrotated rectangle, cut
/// to the fill (the fill rectangle, or the radial sector in wedges of at most 90 degrees), fanned into
/// triangles and turned about the command's origin. Triangles never overlap, so a half-transparent shape
/// has one even alpha. No allocation once the buffers have grown to the largest shape seen.
/// </summary>
public sealed class UiGeometry
{
    private const int ClipSlack = 8;
    private const float WedgeDegrees = 90f;

    private UiVertex[] m_vertices = new UiVertex[512];
    private int m_count;

    private readonly Vector2[] m_outline = new Vector2[ShapeOutline.MaxCorners];
    private readonly Vector2[] m_clipA = new Vector2[ShapeOutline.MaxCorners + ClipSlack];
    private readonly Vector2[] m_clipB = new Vector2[ShapeOutline.MaxCorners + ClipSlack];
    // up to four clip regions of up to four half-planes each
    private readonly HalfPlane[] m_planes = new HalfPlane[16];
    private readonly int[] m_regionPlanes = new int[4];
    private int m_regions;

    // the command being built: turn about the origin, and texture mapping of the icon quad
    private Vector2 m_origin;
    private float m_cos = 1f, m_sin;
    private bool m_turned;
    private Vector2 m_uvFrom, m_uvScale, m_uvMin;

    /// <summary>Triangles (three vertices each) added since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<UiVertex> Vertices => m_vertices.AsSpan(0, m_count);

    public void Clear() => m_count = 0;

    /// <summary>
    /// Adds the triangles of <paramref name="cmd"/>. Text adds nothing (the painter lays glyphs out itself).
    /// For an icon, <paramref name="iconUv"/> is its picture's texture rectangle (min and max corner) and the
    /// picture is fitted into the rectangle keeping its shape; without one the icon is a plain rectangle.
    /// </summary>
    public void Add(in UiDrawCommand cmd, (Vector2 Min, Vector2 Max)? iconUv = null)
    {
        if (cmd.Kind == UiDrawKind.Text) return;
        var r = cmd.Rect;
        if (!(r.width > 0f) || !(r.height > 0f)) return;
        Begin(cmd);
        var min = new Vector2(r.xMin, r.yMin);
        var max = new Vector2(r.xMax, r.yMax);
        var centre = (min + max) * 0.5f;
        float radius = MathF.Min(r.width, r.height) * 0.5f;
        m_uvScale = Vector2.Zero;
        m_uvMin = Vector2.Zero;
        m_uvFrom = Vector2.Zero;

        switch (cmd.Kind)
        {
            case UiDrawKind.RoundedRectangle:
                Polygon(ShapeOutline.RoundedRectangle(min, max, cmd.CornerRadius, m_outline));
                break;
            case UiDrawKind.Circle:
                Polygon(ShapeOutline.Circle(centre, radius, m_outline));
                break;
            case UiDrawKind.Ring:
            {
                float inner = radius - cmd.Thickness;
                if (inner <= 0.01f)
                {
                    Polygon(ShapeOutline.Circle(centre, radius, m_outline));
                    break;
                }
                int n = ShapeOutline.ArcSegments(radius, 360f);
                for (int i = 0; i < n; i++) Polygon(ShapeOutline.RingPiece(centre, radius, inner, 0f, 360f, i, n, m_outline));
                break;
            }
            case UiDrawKind.Icon when iconUv is { } uv:
            {
                var half = new Vector2(radius, radius);
                var qMin = centre - half;
                var qMax = centre + half;
                m_uvFrom = qMin;
                m_uvMin = uv.Min;
                m_uvScale = (uv.Max - uv.Min) / (qMax - qMin);
                Polygon(ShapeOutline.Rectangle(qMin, qMax, m_outline));
                break;
            }
            default:
                Polygon(ShapeOutline.Rectangle(min, max, m_outline));
                break;
        }
    }

    private void Begin(in UiDrawCommand cmd)
    {
        m_origin = cmd.Origin;
        m_turned = cmd.Rotation != 0f;
        float a = cmd.Rotation * (MathF.PI / 180f);
        m_cos = MathF.Cos(a);
        m_sin = MathF.Sin(a);

        m_regions = 0;
        switch (cmd.Fill)
        {
            case FillMethod.Horizontal or FillMethod.Vertical:
            {
                var f = cmd.FillRect;
                HalfPlane.Box(new Vector2(f.xMin, f.yMin), new Vector2(f.xMax, f.yMax), m_planes.AsSpan(0, 4));
                m_regionPlanes[0] = 4;
                m_regions = 1;
                break;
            }
            case FillMethod.Radial360:
            {
                float sweep = cmd.FillEndAngle - cmd.FillStartAngle;
                if (sweep >= 360f) break;
                if (sweep <= 0f)
                {
                    // nothing shows: one region no point is in
                    m_planes[0] = new HalfPlane(new Vector2(1f, 0f), float.PositiveInfinity);
                    m_regionPlanes[0] = 1;
                    m_regions = 1;
                    break;
                }
                // the sector's angles are on screen; the outline is unrotated, so take the turn off
                float start = cmd.FillStartAngle - cmd.Rotation;
                var centre = cmd.Rect.center;
                int wedges = Math.Min(4, (int)MathF.Ceiling(sweep / WedgeDegrees));
                for (int w = 0; w < wedges; w++)
                {
                    float a0 = start + sweep * w / wedges, a1 = start + sweep * (w + 1) / wedges;
                    HalfPlane.Wedge(centre, a0, a1, m_planes.AsSpan(w * 4, 2));
                    m_regionPlanes[w] = 2;
                }
                m_regions = wedges;
                break;
            }
        }
    }

    /// <summary>Cuts the outline in <see cref="m_outline"/> to each clip region and adds what is left.</summary>
    private void Polygon(int corners)
    {
        if (corners < 3) return;
        if (m_regions == 0)
        {
            Fan(m_outline, corners);
            return;
        }
        for (int g = 0; g < m_regions; g++)
        {
            var src = m_clipA;
            m_outline.AsSpan(0, corners).CopyTo(src);
            int n = corners;
            var dst = m_clipB;
            for (int p = 0; p < m_regionPlanes[g] && n >= 3; p++)
            {
                n = Clip(src, n, m_planes[g * 4 + p], dst);
                (src, dst) = (dst, src);
            }
            if (n >= 3) Fan(src, n);
        }
    }

    /// <summary>Sutherland–Hodgman against one half-plane; a convex polygon stays convex and gains at most one corner.</summary>
    public static int Clip(ReadOnlySpan<Vector2> polygon, int count, HalfPlane plane, Span<Vector2> into)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = polygon[i];
            var b = polygon[i + 1 == count ? 0 : i + 1];
            float da = plane.Distance(a), db = plane.Distance(b);
            if (da >= 0f) into[n++] = a;
            if ((da >= 0f) != (db >= 0f)) into[n++] = a + (b - a) * (da / (da - db));
        }
        return n;
    }

    private void Fan(Vector2[] polygon, int count)
    {
        int need = m_count + (count - 2) * 3;
        if (need > m_vertices.Length) Array.Resize(ref m_vertices, Math.Max(need, m_vertices.Length * 2));
        var first = Vertex(polygon[0]);
        var previous = Vertex(polygon[1]);
        for (int i = 2; i < count; i++)
        {
            var next = Vertex(polygon[i]);
            m_vertices[m_count++] = first;
            m_vertices[m_count++] = previous;
            m_vertices[m_count++] = next;
            previous = next;
        }
    }

    private UiVertex Vertex(Vector2 p)
    {
        var uv = m_uvMin + (p - m_uvFrom) * m_uvScale;
        if (m_turned)
        {
            var d = p - m_origin;
            p = m_origin + new Vector2(d.X * m_cos - d.Y * m_sin, d.X * m_sin + d.Y * m_cos);
        }
        return new UiVertex(p, uv);
    }
}
