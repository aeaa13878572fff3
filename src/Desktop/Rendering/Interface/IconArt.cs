using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// The pictures of the interface's named icons, drawn from simple shapes on a 24-unit grid with a unit of
/// margin: solid pieces, and cut-outs that clear what lies below (the keyhole, the gear's hole, the gap that
/// sets a strike-through apart), so each icon reads in a single colour at any size.
/// </summary>
public static class IconArt
{
    private const float Grid = 24f;

    private static readonly Dictionary<string, IconLayer[]> s_art = new(StringComparer.Ordinal)
    {
        [UiIcons.Cash] = Cash(),
        [UiIcons.Box] = Box(),
        [UiIcons.Lock] = Lock(),
        [UiIcons.Arrow] = Arrow(),
        [UiIcons.Gear] = Gear(),
        [UiIcons.Sound] = Sound(off: false),
        [UiIcons.SoundOff] = Sound(off: true),
        [UiIcons.Vibrate] = Vibrate(off: false),
        [UiIcons.VibrateOff] = Vibrate(off: true),
        [UiIcons.Close] = Close(),
        [UiIcons.Clock] = Clock(),
        [UiIcons.Person] = Person(),
        [UiIcons.People] = People(),
    };

    /// <summary>Every icon that has a picture.</summary>
    public static IEnumerable<string> Names => s_art.Keys;

    /// <summary>The layers of <paramref name="name"/>, in painting order; false for a name without a picture.</summary>
    public static bool TryGet(string? name, out IReadOnlyList<IconLayer> layers)
    {
        if (name != null && s_art.TryGetValue(name, out var found))
        {
            layers = found;
            return true;
        }
        layers = Array.Empty<IconLayer>();
        return false;
    }

    private static IconLayer[] Cash()
    {
        var b = new Builder();
        b.RoundRect(1.5f, 5f, 22.5f, 19f, 2.2f);
        b.Cut().RoundRect(3.6f, 7.1f, 20.4f, 16.9f, 1f);
        b.Circle(12f, 12f, 3.6f);
        b.Circle(6.6f, 12f, 1.2f);
        b.Circle(17.4f, 12f, 1.2f);
        return b.Layers;
    }

    private static IconLayer[] Box()
    {
        var b = new Builder();
        b.Rect(2f, 4.5f, 22f, 9.5f);                 // lid
        b.Rect(3.5f, 9.5f, 20.5f, 21.5f);            // body
        b.Cut().Rect(1f, 9.2f, 23f, 10.6f);          // the lid's edge
        b.Cut().Rect(11f, 4.5f, 13f, 9.2f);          // the flaps' seam
        b.Cut().RoundRect(8.5f, 13f, 15.5f, 15.2f, 1.1f); // hand hold
        return b.Layers;
    }

    private static IconLayer[] Lock()
    {
        var b = new Builder();
        b.Ring(12f, 9.5f, 6f, 2.3f, 180f, 360f);    // shackle
        b.Rect(6f, 9.4f, 8.3f, 12f);
        b.Rect(15.7f, 9.4f, 18f, 12f);
        b.RoundRect(3.5f, 11f, 20.5f, 22f, 2.4f);    // body
        b.Cut().Circle(12f, 15.2f, 1.9f);            // keyhole
        b.Cut().Polygon(new(11.1f, 15.5f), new(12.9f, 15.5f), new(13.5f, 19.4f), new(10.5f, 19.4f));
        return b.Layers;
    }

    private static IconLayer[] Arrow()
    {
        var b = new Builder();
        b.Polygon(new(12f, 1.5f), new(22f, 12f), new(2f, 12f));
        b.Rect(8f, 11.5f, 16f, 22.5f);
        return b.Layers;
    }

    private static IconLayer[] Gear()
    {
        var b = new Builder();
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * (360f / teeth);
            var d = HalfPlane.Direction(a);
            var n = new Vector2(-d.Y, d.X);
            var c = new Vector2(12f, 12f);
            // tapered: wider at the root than at the tip
            b.Polygon(c + d * 6.5f - n * 2.6f, c + d * 10.8f - n * 1.8f, c + d * 10.8f + n * 1.8f, c + d * 6.5f + n * 2.6f);
        }
        b.Circle(12f, 12f, 7.6f);
        b.Cut().Circle(12f, 12f, 3.1f);
        return b.Layers;
    }

    private static IconLayer[] Sound(bool off)
    {
        var b = new Builder();
        b.Rect(2.5f, 8.8f, 7.5f, 15.2f);
        b.Polygon(new(6.8f, 8.8f), new(13f, 3.5f), new(13f, 20.5f), new(6.8f, 15.2f));
        if (!off)
        {
            b.Ring(12.5f, 12f, 5.2f, 1.9f, -48f, 48f);
            b.Ring(12.5f, 12f, 9.4f, 1.9f, -52f, 52f);
        }
        else
        {
            // a cross beside the speaker
            b.Stroke(15.5f, 8.5f, 22f, 15.5f, 2.2f);
            b.Stroke(22f, 8.5f, 15.5f, 15.5f, 2.2f);
        }
        return b.Layers;
    }

    private static IconLayer[] Vibrate(bool off)
    {
        var b = new Builder();
        b.RoundRect(7.2f, 2f, 16.8f, 22f, 2.2f);
        b.Cut().RoundRect(9f, 4.6f, 15f, 17.6f, 0.6f); // screen
        b.Cut().Circle(12f, 19.8f, 1f);                // button
        if (!off)
        {
            b.Stroke(4.4f, 7.5f, 4.4f, 16.5f, 1.7f);
            b.Stroke(1.6f, 9.5f, 1.6f, 14.5f, 1.7f);
            b.Stroke(19.6f, 7.5f, 19.6f, 16.5f, 1.7f);
            b.Stroke(22.4f, 9.5f, 22.4f, 14.5f, 1.7f);
        }
        else
        {
            // struck through, with a gap either side of the stroke
            b.Cut().Stroke(3f, 3f, 21f, 21f, 5f);
            b.Stroke(3f, 3f, 21f, 21f, 2.2f);
        }
        return b.Layers;
    }

    private static IconLayer[] Close()
    {
        var b = new Builder();
        b.Stroke(5f, 5f, 19f, 19f, 3.2f);
        b.Stroke(19f, 5f, 5f, 19f, 3.2f);
        foreach (var (x, y) in new[] { (5f, 5f), (19f, 19f), (19f, 5f), (5f, 19f) }) b.Circle(x, y, 1.6f);
        return b.Layers;
    }

    private static IconLayer[] Clock()
    {
        var b = new Builder();
        b.Circle(12f, 12f, 10.5f);
        b.Cut().Circle(12f, 12f, 8.3f);
        b.Stroke(12f, 12f, 12f, 6f, 2.2f);   // minute hand at twelve
        b.Stroke(12f, 12f, 16.2f, 14.4f, 2.2f); // hour hand towards four
        b.Circle(12f, 12f, 1.7f);
        return b.Layers;
    }

    private static IconLayer[] Person()
    {
        var b = new Builder();
        b.Circle(12f, 7.5f, 4.6f);
        b.RoundRect(4f, 13.5f, 20f, 23f, 6f);
        b.Cut().Rect(1f, 21f, 23f, 23.2f);    // cut flat at the bottom
        return b.Layers;
    }

    private static IconLayer[] People()
    {
        var b = new Builder();
        // the one behind, then the one in front with a gap around it
        b.Circle(16.2f, 7.2f, 3.6f);
        b.RoundRect(10.5f, 12f, 22.5f, 23f, 4.6f);
        b.Cut().Circle(9f, 9f, 5.6f);
        b.Cut().RoundRect(1f, 13f, 17.4f, 23.2f, 6f);
        b.Circle(9f, 9f, 4.2f);
        b.RoundRect(2.5f, 14.5f, 15.5f, 23f, 5f);
        b.Cut().Rect(1f, 21f, 23f, 23.2f);
        return b.Layers;
    }

    /// <summary>Collects layers in grid units and stores them in the unit square.</summary>
    private sealed class Builder
    {
        private readonly List<IconLayer> m_layers = new();
        private readonly Vector2[] m_buffer = new Vector2[ShapeOutline.MaxCorners];
        private bool m_cut;

        public IconLayer[] Layers => m_layers.ToArray();

        /// <summary>The next shape is a cut-out.</summary>
        public Builder Cut()
        {
            m_cut = true;
            return this;
        }

        public void Rect(float x0, float y0, float x1, float y1) => Add(ShapeOutline.Rectangle(new(x0, y0), new(x1, y1), m_buffer));

        public void RoundRect(float x0, float y0, float x1, float y1, float r) => Add(ShapeOutline.RoundedRectangle(new Vector2(x0, y0) * 8f, new Vector2(x1, y1) * 8f, r * 8f, m_buffer), 8f);

        public void Circle(float x, float y, float r) => Add(ShapeOutline.Circle(new Vector2(x, y) * 8f, r * 8f, m_buffer), 8f);

        public void Ring(float x, float y, float r, float thickness, float from, float to)
        {
            // outlined at eight times the grid, so the curves get the corners of a large picture
            var c = new Vector2(x, y) * 8f;
            int n = ShapeOutline.ArcSegments(r * 8f, to - from);
            bool cut = m_cut;
            for (int i = 0; i < n; i++)
            {
                m_cut = cut;
                Add(ShapeOutline.RingPiece(c, r * 8f, (r - thickness) * 8f, from, to, i, n, m_buffer), 8f);
            }
        }

        public void Stroke(float x0, float y0, float x1, float y1, float width) => Add(ShapeOutline.Stroke(new(x0, y0), new(x1, y1), width, m_buffer));

        public void Polygon(params Vector2[] corners)
        {
            corners.CopyTo(m_buffer, 0);
            Add(corners.Length);
        }

        private void Add(int count, float scale = 1f)
        {
            var poly = new Vector2[count];
            for (int i = 0; i < count; i++) poly[i] = m_buffer[i] / (Grid * scale);
            m_layers.Add(new IconLayer(m_cut, poly));
            m_cut = false;
        }
    }
}
