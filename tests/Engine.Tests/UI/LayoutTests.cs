using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class LayoutTests
{
    private static Rect DrawnRect(UiFixture ui, Graphic g)
    {
        var list = new UiDrawList();
        list.Build(ui.Screen);
        foreach (var c in list.Commands)
            if (ReferenceEquals(c.Source, g)) return c.Rect;
        throw new InvalidOperationException($"{g.name} was not drawn");
    }

    [Theory]
    [InlineData(1920, 1080, 1.0)]
    [InlineData(1280, 720, 0.6666667)]
    [InlineData(3840, 2160, 2.0)]
    public void Anchored_elements_keep_their_place_at_any_window_size(float w, float h, float s)
    {
        var ui = new UiFixture(w, h);
        // a money display in the top-right corner, 20 units in
        var corner = ui.Image("Money", ui.Canvas, Vector2.Zero, new Vector2(200, 100));
        corner.rectTransform.AnchorAt(new Vector2(1, 1));
        corner.rectTransform.anchoredPosition = new Vector2(-20, -20);
        // a panel stretched over the canvas less 40 units on each side
        var panel = ui.Image("Panel", ui.Canvas, Vector2.Zero, Vector2.Zero);
        panel.rectTransform.anchorMin = Vector2.Zero;
        panel.rectTransform.anchorMax = Vector2.One;
        panel.rectTransform.sizeDelta = new Vector2(-80, -80);
        // a bottom bar anchored along the bottom edge
        var bar = ui.Image("Bar", ui.Canvas, Vector2.Zero, Vector2.Zero);
        bar.rectTransform.anchorMin = new Vector2(0, 0);
        bar.rectTransform.anchorMax = new Vector2(1, 0);
        bar.rectTransform.pivot = new Vector2(0.5f, 0);
        bar.rectTransform.sizeDelta = new Vector2(0, 120);
        ui.Step();

        Assert.Equal(s, ui.Canvas.scaleFactor, 4);
        // draw rectangles are in pixels, top-left origin
        UiAssert.Near(new Rect(w - 220 * s, 20 * s, 200 * s, 100 * s), DrawnRect(ui, corner));
        UiAssert.Near(new Rect(40 * s, 40 * s, w - 80 * s, h - 80 * s), DrawnRect(ui, panel));
        UiAssert.Near(new Rect(0, h - 120 * s, w, 120 * s), DrawnRect(ui, bar));
        // the Transform agrees: on a screen-space canvas world position is the pivot's screen point
        var p = corner.transform.position;
        Assert.Equal(w - 20 * s, p.X, 2);
        Assert.Equal(h - 20 * s, p.Y, 2);
    }

    [Theory]
    [InlineData(1920, 1080, 0.0, 1.0)]
    [InlineData(1920, 1200, 0.0, 1.0)]
    [InlineData(1920, 1200, 1.0, 1.1111111)]
    [InlineData(1920, 1200, 0.5, 1.0540925)]
    [InlineData(1080, 1920, 0.5, 1.0)]
    public void Scale_blends_width_and_height_ratios(float w, float h, float match, float expected)
    {
        var ui = new UiFixture(w, h);
        ui.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
    }

    [Fact]
    public void A_window_resize_moves_anchored_elements_and_keeps_moves_made_through_the_transform()
    {
        var ui = new UiFixture();
        var icon = ui.Image("Icon", ui.Canvas, Vector2.Zero, new Vector2(50, 50));
        icon.rectTransform.AnchorAt(new Vector2(1, 0));
        icon.rectTransform.anchoredPosition = new Vector2(-100, 100);
        ui.Step();

        icon.transform.localPosition += new Vector3(0, 30, 0); // as a tween of the Transform would
        Assert.Equal(new Vector2(-100, 130), icon.rectTransform.anchoredPosition);

        ui.Manual.ScreenSize = new Vector2(1280, 720);
        ui.Step();
        var p = icon.transform.position;
        float s = 720f / 1080f;
        Assert.Equal(1280 - 100 * s, p.X, 2);
        Assert.Equal(130 * s, p.Y, 2);
    }

    [Fact]
    public void Setting_a_screen_position_on_a_new_copy_sticks()
    {
        var ui = new UiFixture();
        var template = ui.Image("Coin", ui.Canvas, new Vector2(-300, 0), new Vector2(40, 40));
        ui.Step();

        var coin = EngineObject.Instantiate(template.rectTransform, ui.Canvas.transform);
        coin.transform.position = new Vector3(100, 200, 0);
        ui.Step();

        Assert.Equal(new Vector3(100, 200, 0), coin.transform.position);
        Assert.Equal(new Vector2(100 - 960, 200 - 540), coin.anchoredPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_screen_place_and_measures_from_the_new_anchors()
    {
        var ui = new UiFixture();
        var box = ui.Element("Box", ui.Canvas, new Vector2(200, 0), new Vector2(400, 400));
        var item = ui.Image("Item", ui.Canvas, new Vector2(250, 50), new Vector2(10, 10));
        ui.Step();

        item.transform.SetParent(box.transform, true);
        ui.Step();

        Assert.Equal(new Vector3(960 + 250, 540 + 50, 0), item.transform.position);
        Assert.Equal(new Vector2(50, 50), item.rectTransform.anchoredPosition);
    }

    [Theory]
    [InlineData("item turned off")]
    [InlineData("box turned off")]
    [InlineData("canvas disabled")]
    [InlineData("the canvas's holder turned off")]
    public void An_element_away_while_its_parent_was_resized_is_placed_anew_in_the_frame_it_comes_back(string away)
    {
        var ui = new UiFixture();
        var holder = new GameObject("Holder"); // no layout of its own, as a shelf holding its label
        ui.Canvas.transform.SetParent(holder.transform, false);
        var box = ui.Element("Box", ui.Canvas, Vector2.Zero, new Vector2(400, 400));
        var item = ui.Image("Item", box, Vector2.Zero, new Vector2(10, 10));
        item.rectTransform.AnchorAt(Vector2.One); // the box's top-right corner
        ui.Step();
        Assert.Equal(new Vector3(960 + 200, 540 + 200, 0), item.transform.position);

        void Away(bool value)
        {
            switch (away)
            {
                case "item turned off": item.gameObject.SetActive(!value); break;
                case "box turned off": box.gameObject.SetActive(!value); break;
                case "canvas disabled": ui.Canvas.enabled = !value; break;
                default: holder.SetActive(!value); break;
            }
        }
        Away(true);
        ui.Step();
        box.sizeDelta = new Vector2(600, 200);
        ui.Step(); // laid out without the item
        ui.Step();
        Away(false);
        ui.Step();

        Assert.Equal(new Vector3(960 + 300, 540 + 100, 0), item.transform.position);
    }

    [Fact]
    public void A_grid_child_turned_off_gives_its_cell_to_the_next_by_the_next_frame()
    {
        var ui = new UiFixture();
        var panel = ui.Element("Panel", ui.Canvas, Vector2.Zero, new Vector2(1000, 600));
        panel.gameObject.AddComponent<GridLayout>().minCellWidth = 100;
        var first = ui.Image("First", panel, Vector2.Zero, Vector2.Zero);
        var second = ui.Image("Second", panel, Vector2.Zero, Vector2.Zero);
        ui.Step();
        ui.Step(); // the grid's anchors settle: nothing changes any more
        Assert.Equal(960 + 250, second.transform.position.X, 2); // the right half

        first.gameObject.SetActive(false);
        ui.Step();

        Assert.Equal(960, second.transform.position.X, 2); // the whole row
    }

    [Fact]
    public void Viewport_point_maps_to_a_position_from_the_canvas_pivot()
    {
        var ui = new UiFixture(1280, 720);
        var canvas = ui.Canvas.rectTransform;
        var vp = new Vector2(0.75f, 0.25f);

        // canvas of 1920 x 1080 units (scale 2/3), pivot at its centre
        var pos = RectTransformUtility.ViewportToCanvasPosition(canvas, vp);
        Assert.Equal(new Vector2(0.75f * 1920 - 960, 0.25f * 1080 - 540), pos);

        // an icon anchored at the pivot and placed there lands on that viewport point of the screen
        var icon = ui.Element("Currency", ui.Canvas, Vector2.Zero, new Vector2(40, 40));
        icon.anchoredPosition = pos;
        ui.Step();
        Assert.Equal(0.75f * 1280, icon.transform.position.X, 2);
        Assert.Equal(0.25f * 720, icon.transform.position.Y, 2);
    }

    [Fact]
    public void A_grid_takes_as_many_columns_as_its_width_allows_and_regroups_in_the_pass_after_a_change()
    {
        var ui = new UiFixture();
        // a 1000 x 600 panel in the middle of a 1920 x 1080 window, one canvas unit a pixel
        var panel = ui.Image("Panel", ui.Canvas, Vector2.Zero, new Vector2(1000, 600));
        var grid = panel.gameObject.AddComponent<GridLayout>();
        grid.maxColumns = 2;
        grid.minCellWidth = 400;
        grid.padding = new Vector4(20, 100, 20, 20); // a title's room at the top
        grid.spacing = new Vector2(40, 10);
        var cells = Enumerable.Range(0, 4).Select(i => ui.Image($"Cell {i}", panel, Vector2.Zero, Vector2.Zero)).ToArray();

        // two columns of (1000 - 40 - 40) / 2 and two rows of (600 - 120 - 10) / 2, row by row from the top-left
        float left = 460 + 20, top = 240 + 100;
        UiAssert.Near(new Rect(left, top, 460, 235), DrawnRect(ui, cells[0]));
        UiAssert.Near(new Rect(left + 500, top, 460, 235), DrawnRect(ui, cells[1]));
        UiAssert.Near(new Rect(left, top + 245, 460, 235), DrawnRect(ui, cells[2]));
        UiAssert.Near(new Rect(left + 500, top + 245, 460, 235), DrawnRect(ui, cells[3]));

        // too narrow for two cells of 400: one column of four rows of (600 - 120 - 30) / 4
        panel.rectTransform.sizeDelta = new Vector2(800, 600);
        left = 560 + 20;
        UiAssert.Near(new Rect(left, top, 760, 112.5f), DrawnRect(ui, cells[0]));
        UiAssert.Near(new Rect(left, top + 3 * 122.5f, 760, 112.5f), DrawnRect(ui, cells[3]));

        // a hidden child keeps no cell, and a press lands on the cell where it is drawn
        cells[1].gameObject.SetActive(false);
        ui.Step();
        var third = new Rect(left, top + 2 * (460 / 3f + 10), 760, 460 / 3f);
        UiAssert.Near(third, DrawnRect(ui, cells[3]));
        Assert.Equal("Cell 3", ui.HitNames(new Vector2(960, 1080 - third.center.Y))[0]);
    }
}
