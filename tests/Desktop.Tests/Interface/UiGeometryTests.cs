/*
 * Checks the triangles UiGeometry makes from interface draw commands. Each test builds a command
 * with the helpers, feeds it to a geometry buffer and measures the vertices: total area, quadrant,
 * bounding box or picture coordinates. Areas are compared with closed formulas, so a gap or an
 * overlap shows up as a wrong sum. Angles are in degrees from +x towards +y, which is clockwise on
 * screen because y points down.
 */
using System.Numerics;
using Desktop;
using Engine;

namespace Desktop.Tests.Interface;

public class UiGeometryTests
{
    /// <summary>
    /// Its centre is (200, 100). A circle, ring or icon takes the smaller side, so it spans x from
    /// 150 to 250 with a radius of 50.
    /// </summary>
    private static readonly Rect Box = new(100f, 50f, 200f, 100f); // screen pixels, y down

    /// <summary>
    /// The origin is the centre of the rectangle, so a rotation turns the shape in place unless a
    /// test sets another origin. A fill amount of 1 leaves the shape whole.
    /// </summary>
    private static UiDrawCommand Command(UiDrawKind kind, Rect rect, float rotation = 0f) => new()
    {
        Kind = kind,
        Rect = rect,
        Origin = rect.center,
        Rotation = rotation,
        Color = Color.white,
        FillAmount = 1f,
    };

    /// <summary>
    /// The end angle follows from the amount: a start of 270 (the top) with 0.25 ends at 360, which
    /// is the right. The fill rectangle is the whole shape, because the sector and not the
    /// rectangle does the cutting.
    /// </summary>
    private static UiDrawCommand Radial(UiDrawCommand c, float startDegrees, float amount)
    {
        c.Fill = FillMethod.Radial360;
        c.FillAmount = amount;
        c.FillStartAngle = startDegrees;
        c.FillEndAngle = startDegrees + 360f * amount;
        c.FillRect = c.Rect;
        return c;
    }

    private static UiGeometry Build(in UiDrawCommand c, (Vector2, Vector2)? uv = null)
    {
        var g = new UiGeometry();
        g.Add(c, uv);
        return g;
    }

    /// <summary>
    /// Sums the triangles' areas, taking three vertices in a row as one triangle. The absolute
    /// value makes the winding irrelevant, and overlapping triangles count twice, which is what
    /// lets a test prove that a shape is covered once.
    /// </summary>
    private static float Area(ReadOnlySpan<UiVertex> v)
    {
        Assert.Equal(0, v.Length % 3);
        float sum = 0f;
        for (int i = 0; i < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;
        }
        return sum;
    }

    /// <summary>
    /// The rounded rectangle loses four corner squares less a full circle of radius 20: 20000 -
    /// 0.858 x 400 = about 19657. The ring's inner radius is 50 - 15 = 35. The circle's segment is
    /// 2500 x acos(0.8) - 40 x 30 = about 409.
    /// </summary>
    public static TheoryData<string, float> ShapeAreas()
    {
        const float r = 50f; // half the smaller side
        return new()
        {
            { "rectangle", 200f * 100f },
            { "rounded", 200f * 100f - (4f - MathF.PI) * 20f * 20f },
            { "circle", MathF.PI * r * r },
            { "ring", MathF.PI * (r * r - 35f * 35f) },
            // the circle (centre x 200) left of x = 160: a segment whose chord is 40 px from the centre
            { "horizontal fill of a circle, left 30%", r * r * MathF.Acos(40f / r) - 40f * MathF.Sqrt(r * r - 40f * 40f) },
            { "radial quarter of a circle", MathF.PI * r * r * 0.25f },
            { "radial 60% of a ring", MathF.PI * (r * r - 35f * 35f) * 0.6f },
            // rays along the axes cut a rounded rectangle into four equal quarters
            { "radial 75% of a rounded rectangle", (200f * 100f - (4f - MathF.PI) * 20f * 20f) * 0.75f },
            { "radial half of a rectangle from the top", 200f * 100f * 0.5f },
        };
    }

    /// <summary>
    /// The names are the keys that tie an expected area to its command, so a shape added to one
    /// list needs an entry in the other. The tolerance is 1.2% of the area, about 94 square pixels
    /// for the full circle.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeAreas))]
    public void Shapes_and_fills_cover_their_area_once(string shape, float expected)
    {
        var c = shape switch
        {
            "rectangle" => Command(UiDrawKind.Rectangle, Box),
            "rounded" => Command(UiDrawKind.RoundedRectangle, Box) with { CornerRadius = 20f },
            "circle" => Command(UiDrawKind.Circle, Box),
            "ring" => Command(UiDrawKind.Ring, Box) with { Thickness = 15f },
            "horizontal fill of a circle, left 30%" => Command(UiDrawKind.Circle, Box) with
            {
                Fill = FillMethod.Horizontal,
                FillAmount = 0.3f,
                FillRect = new Rect(Box.x, Box.y, Box.width * 0.3f, Box.height),
            },
            "radial quarter of a circle" => Radial(Command(UiDrawKind.Circle, Box), 270f, 0.25f),
            "radial 60% of a ring" => Radial(Command(UiDrawKind.Ring, Box) with { Thickness = 15f }, 270f, 0.6f),
            "radial 75% of a rounded rectangle" => Radial(Command(UiDrawKind.RoundedRectangle, Box) with { CornerRadius = 20f }, 270f, 0.75f),
            "radial half of a rectangle from the top" => Radial(Command(UiDrawKind.Rectangle, Box), 270f, 0.5f),
            _ => throw new ArgumentException(shape),
        };
        // straight cuts are exact; only the curves' corners lose a little
        Assert.Equal(expected, Area(Build(c).Vertices), expected * 0.012f);
    }

    [Fact]
    public void A_radial_fill_grows_from_its_start_the_way_it_turns()
    {
        // from the top, a quarter clockwise on screen (y down) is the top-right quadrant
        var centre = Box.center;
        // The sector runs from 270 to 360 degrees, from straight up to straight right; the 0.01
        // allows for rounding on its two edges.
        var quarter = Build(Radial(Command(UiDrawKind.Circle, Box), 270f, 0.25f)).Vertices;
        foreach (var v in quarter)
        {
            Assert.True(v.Position.X >= centre.X - 0.01f && v.Position.Y <= centre.Y + 0.01f, $"{v.Position} is outside the top-right quadrant");
        }

        // a quarter turned by 90 degrees: the sector comes already turned, the outline is turned with the element,
        // so the same quarter lands bottom-right on screen
        var turned = Radial(Command(UiDrawKind.Circle, Box, rotation: 90f), 0f, 0.25f);
        foreach (var v in Build(turned).Vertices)
            Assert.True(v.Position.X >= centre.X - 0.01f && v.Position.Y >= centre.Y - 0.01f, $"{v.Position} is outside the bottom-right quadrant");
    }

    [Fact]
    public void A_turned_element_turns_about_its_origin_clockwise_on_screen()
    {
        // With the origin at the top-left corner, a quarter turn sends (x, y) to (-y, x): the
        // corner (100, 0) lands on (0, 100) and (0, 20) on (-20, 0).
        var bar = Command(UiDrawKind.Rectangle, new Rect(0f, 0f, 100f, 20f), rotation: 90f) with { Origin = Vector2.Zero };
        var v = Build(bar).Vertices;
        // The bounds start inverted so that the first vertex replaces all four.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in v)
        {
            minX = MathF.Min(minX, p.Position.X);
            maxX = MathF.Max(maxX, p.Position.X);
            minY = MathF.Min(minY, p.Position.Y);
            maxY = MathF.Max(maxY, p.Position.Y);
        }
        // +x turns to +y (down): the bar now hangs below the origin, its thickness to the left
        Assert.Equal(-20f, minX, 3);
        Assert.Equal(0f, maxX, 3);
        Assert.Equal(0f, minY, 3);
        Assert.Equal(100f, maxY, 3);
    }

    [Fact]
    public void An_icon_keeps_its_square_and_maps_its_picture_across_it()
    {
        // The two corners of the picture's cell in texture coordinates, smallest first. They
        // differ in width and height, so swapped axes would be noticed.
        var cell = (new Vector2(0.25f, 0.5f), new Vector2(0.5f, 1f));
        var icon = Command(UiDrawKind.Icon, Box) with { Icon = UiIcons.Gear };
        var v = Build(icon, cell).Vertices;
        Assert.Equal(100f * 100f, Area(v), 1f);
        foreach (var p in v)
        {
            // the square is centred in the 200 x 100 rectangle: x from 150 to 250
            Assert.InRange(p.Position.X, 149.99f, 250.01f);
            // Position and texture coordinate must stay linear across the square: x = 200 is
            // halfway, so u = 0.25 + 0.5 x 0.25 = 0.375.
            var expected = cell.Item1 + (p.Position - new Vector2(150f, 50f)) / 100f * (cell.Item2 - cell.Item1);
            Assert.Equal(expected.X, p.Uv.X, 4);
            Assert.Equal(expected.Y, p.Uv.Y, 4);
        }

        // cut by a horizontal fill, the picture is cut with it, not squeezed
        var half = icon with { Fill = FillMethod.Horizontal, FillAmount = 0.5f, FillRect = new Rect(100f, 50f, 100f, 100f) };
        // The fill rectangle ends at x = 200, the middle of the square. Half the area is left, and
        // u stops at 0.375 instead of reaching 0.5.
        var cut = Build(half, cell).Vertices;
        Assert.Equal(50f * 100f, Area(cut), 1f);
        foreach (var p in cut) Assert.InRange(p.Uv.X, 0.25f - 1e-4f, 0.375f + 1e-4f);
    }

    [Fact]
    public void Texts_and_empty_rectangles_add_nothing_and_an_unknown_icon_is_a_plain_rectangle()
    {
        Assert.Equal(0, Build(Command(UiDrawKind.Text, Box) with { Text = "12" }).Vertices.Length);
        // A width of zero is enough to drop the shape, although its height is 30.
        Assert.Equal(0, Build(Command(UiDrawKind.Circle, new Rect(10f, 10f, 0f, 30f))).Vertices.Length);
        // The fallback fills the whole 200 x 100 rectangle, not the centred square of 100 x 100
        // that a known icon gets.
        Assert.Equal(200f * 100f, Area(Build(Command(UiDrawKind.Icon, Box) with { Icon = "no such icon" }).Vertices), 0.5f);
    }

    [Fact]
    public void The_buffers_grow_for_large_shapes_and_are_reused()
    {
        var g = new UiGeometry();
        var big = Command(UiDrawKind.Ring, new Rect(0f, 0f, 2000f, 2000f)) with { Thickness = 100f };
        // Commands add up in one buffer until Clear, so three equal rings must hold exactly three
        // times the vertices of the one added afterwards.
        for (int i = 0; i < 3; i++) g.Add(big);
        int three = g.Vertices.Length;
        g.Clear();
        g.Add(big);
        Assert.Equal(three / 3, g.Vertices.Length);
        // Measuring the area again after Clear shows that the vertices are right as well as their
        // number.
        Assert.Equal(MathF.PI * (1000f * 1000f - 900f * 900f), Area(g.Vertices), 1000f * 1000f * 0.01f);
    }
}
