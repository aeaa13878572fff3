/*
 * Checks the draw commands that UiDrawList.Build makes from a screen's canvases: which elements
 * get one, in what order, and with what colour, pixel geometry, font size and rotation. Each test
 * lays out a small UI through the fixture, builds the list and reads commands by index, so the
 * expected paint order decides which element an index means. Command rectangles are measured from
 * the top left with y down, whereas canvas positions have y up, so expected y values are flipped.
 * Building again replaces the earlier commands.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Commands_come_in_paint_order_with_inherited_alpha_and_skip_what_cannot_be_seen()
    {
        var ui = new UiFixture();
        var panel = ui.Image("Panel", ui.Canvas, Vector2.Zero, new Vector2(600, 400));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var row = ui.Element("Row", panel, Vector2.Zero, new Vector2(500, 100));
        // Nested groups multiply: 0.5 on the panel and 0.5 here give 0.25, and the row's own 0.8
        // makes 0.2 in its command.
        row.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var bg = row.gameObject.AddComponent<Image>();
        bg.color = new Color(1, 0, 0, 0.8f);
        var label = ui.Element("Label", row, Vector2.Zero, new Vector2(500, 100)).gameObject.AddComponent<Text>();
        label.text = "1.5K";
        // A Text with no string gets no command.
        ui.Element("Empty", row, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Text>();
        var hidden = ui.Image("Hidden", ui.Canvas, Vector2.Zero, new Vector2(10, 10));
        // Zero alpha on a group removes the element and also the child below it.
        hidden.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        ui.Image("Hidden.child", hidden, Vector2.Zero, new Vector2(10, 10));
        ui.Image("Off", ui.Canvas, Vector2.Zero, new Vector2(10, 10)).enabled = false;
        // The higher sorting order puts this canvas after everything on the first one.
        var hud = ui.CreateCanvas("Hud", sortingOrder: 1);
        ui.Image("OnTop", hud, Vector2.Zero, new Vector2(10, 10));

        var list = new UiDrawList();
        list.Build(ui.Screen);

        Assert.Equal(new[] { "Panel", "Row", "Label", "OnTop" }, Enumerable.Range(0, list.Count).Select(i => list[i].Source!.name));
        Assert.Equal(0.5f, list[0].Color.a, 5);
        Assert.Equal(0.8f * 0.25f, list[1].Color.a, 5);
        Assert.Equal(UiDrawKind.Text, list[2].Kind);
        Assert.Equal("1.5K", list[2].Text);
    }

    [Fact]
    public void Shapes_text_and_fills_are_given_in_pixels()
    {
        var ui = new UiFixture(1280, 720); // 2/3 of a pixel per unit
        const float s = 2f / 3f;
        var bar = ui.Image("Bar", ui.Canvas, Vector2.Zero, new Vector2(300, 60));
        bar.shape = ImageShape.RoundedRectangle;
        // Sizes are authored in canvas units and scaled on output: a 15-unit radius becomes 10
        // pixels.
        bar.cornerRadius = 15;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.25f;
        var timer = ui.Image("Timer", ui.Canvas, new Vector2(0, 200), new Vector2(90, 90));
        timer.shape = ImageShape.Ring;
        timer.fillMethod = FillMethod.Radial360;
        timer.fillOrigin = FillOrigin.Top;
        timer.fillAmount = 0.25f;
        var label = ui.Element("Price", ui.Canvas, new Vector2(0, -200), new Vector2(300, 60)).gameObject.AddComponent<Text>();
        label.text = "MAX";
        label.fontSize = 30;
        // The margin takes 60 units off the left of a box reaching from -150 to 150, leaving -90
        // to 150. That is the 240-unit width expected below.
        label.margin = new Vector4(60, 0, 0, 0);
        label.alignment = TextAlignment.Left;
        // Its fill amount is then set to 0, which leaves nothing to draw, hence three commands
        // from four elements.
        ui.Image("Empty timer", ui.Canvas, Vector2.Zero, new Vector2(10, 10)).fillMethod = FillMethod.Vertical;
        ((Image)ui.Canvas.transform.Find("Empty timer")!.gameObject.GetComponent<Graphic>()!).fillAmount = 0f;

        var list = new UiDrawList();
        list.Build(ui.Screen);
        Assert.Equal(3, list.Count);

        var b = list[0];
        Assert.Equal(UiDrawKind.RoundedRectangle, b.Kind);
        UiAssert.Near(new Rect(640 - 150 * s, 360 - 30 * s, 300 * s, 60 * s), b.Rect);
        Assert.Equal(15 * s, b.CornerRadius, 4);
        Assert.Equal(FillMethod.Horizontal, b.Fill);
        // A quarter of the 300-unit width is 75 units, or 50 pixels, kept at the left edge with
        // the full height.
        UiAssert.Near(new Rect(640 - 150 * s, 360 - 30 * s, 75 * s, 60 * s), b.FillRect);

        var t = list[1];
        Assert.Equal(UiDrawKind.Ring, t.Kind);
        UiAssert.Near(new Vector2(640, 360 - 200 * s), t.Origin);
        // The top is at 270 degrees here, and a quarter fill adds 90, ending at 360.
        Assert.Equal(270f, t.FillStartAngle);
        Assert.Equal(360f, t.FillEndAngle);
        // The test sets no thickness. The expected value is 0.2 of the 45-unit radius, 6 pixels
        // after scaling.
        Assert.Equal(0.2f * 45 * s, t.Thickness, 4);

        var p = list[2];
        UiAssert.Near(new Rect(640 - 90 * s, 360 + 200 * s - 30 * s, 240 * s, 60 * s), p.Rect);
        Assert.Equal(30 * s, p.FontSize, 4);
        Assert.Equal(TextAlignment.Left, p.Alignment);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        var ui = new UiFixture();
        var label = ui.Element("Label", ui.Canvas, Vector2.Zero, new Vector2(110, 100)).gameObject.AddComponent<Text>();
        label.text = "1234";      // 4 characters of 0.55 em: fits up to 110 / 2.2 = 50
        label.autoSize = true;
        label.fontSizeMin = 10;
        label.fontSizeMax = 80;

        var list = new UiDrawList();
        list.Build(ui.Screen);
        Assert.Equal(50f, list[0].FontSize);

        label.text = "12345678901234567890123"; // too long even at the smallest size
        list.Build(ui.Screen);
        // 23 characters of 0.55 em are 12.65 em, so even size 10 needs 126.5 units of the 110
        // available. The minimum is used and the text still gets its command.
        Assert.Equal(10f, list[0].FontSize);
    }

    [Fact]
    public void Turned_elements_report_their_rotation_about_the_pivot()
    {
        var ui = new UiFixture();
        var coin = ui.Image("Coin", ui.Canvas, new Vector2(100, 0), new Vector2(40, 20));
        coin.transform.localRotation = MathEx.Euler(0, 0, 90); // counter-clockwise in y-up canvas space

        var list = new UiDrawList();
        list.Build(ui.Screen);
        // The sign flips because command space has y down.
        Assert.Equal(-90f, list[0].Rotation, 3);
        UiAssert.Near(new Vector2(1060, 540), list[0].Origin);
        // The rectangle is the unturned 40 x 20 box; the turn is given apart from it, as Rotation
        // about Origin.
        UiAssert.Near(new Rect(1040, 530, 40, 20), list[0].Rect);
    }

    [Fact]
    public void World_canvases_are_projected_drawn_first_farthest_first_and_culled_behind_the_camera()
    {
        var ui = new UiFixture();
        ui.Image("Hud", ui.Canvas, Vector2.Zero, new Vector2(10, 10));
        // Makes a world-space canvas whose single image fills it. At 100 units a metre, its 100 x
        // 50 image measures 1 x 0.5 metres.
        Canvas Label(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            var c = go.AddComponent<Canvas>();
            c.SetWorldSize(new Vector2(1, 0.5f)); // 100 x 50 units
            ui.Image(name + ".image", c, Vector2.Zero, new Vector2(100, 50));
            return c;
        }
        // Created nearest first, the reverse of the expected order, so the result must come from
        // depth and not from creation.
        Label("Near", new Vector3(1, 2, 5));
        Label("Far", new Vector3(0, 0, 20));
        Label("Behind", new Vector3(0, 0, -3));

        // an orthographic camera at the origin looking along +z: 100 pixels a metre, centred
        static Vector3 WorldToScreen(Vector3 p) => new(960 + p.X * 100, 540 + p.Y * 100, p.Z);
        var list = new UiDrawList();
        // The projection keeps depth in Z. "Behind" has -3 there and is dropped, while 20 sorts
        // ahead of 5.
        list.Build(ui.Screen, WorldToScreen);

        Assert.Equal(new[] { "Far.image", "Near.image", "Hud" }, Enumerable.Range(0, list.Count).Select(i => list[i].Source!.name));
        Assert.True(list[0].World && !list[2].World);
        var near = list[1].Rect;
        Assert.Equal(1010f, near.x, 2);    // centre 1060, 100 px wide
        Assert.Equal(315f, near.y, 2);     // centre 540 - 200 = 340, 50 px tall
        Assert.Equal(100f, near.width, 2);
        Assert.Equal(50f, near.height, 2);

        list.Build(ui.Screen);
        Assert.Equal(1, list.Count);       // no camera, no world canvases
    }
}
