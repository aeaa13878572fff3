/*
 * Checks which UI graphics a screen point hits and in what order, topmost first. Each test builds
 * its own UiFixture, places elements relative to the canvas centre and steps the runtime before it
 * asks, so the queries see the changes already applied.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class RaycastTests
{
    [Fact]
    public void Later_in_hierarchy_is_on_top_and_only_covering_graphics_are_hit()
    {
        var ui = new UiFixture();
        var a = ui.Image("A", ui.Canvas, Vector2.Zero, new Vector2(400, 400));
        ui.Image("A.child", a, Vector2.Zero, new Vector2(100, 100));
        ui.Image("B", ui.Canvas, Vector2.Zero, new Vector2(200, 200));
        ui.Step();

        // B comes after A in the hierarchy, so it covers A together with A's child, while a child
        // covers its own parent.
        Assert.Equal(new[] { "B", "A.child", "A" }, ui.HitNames(ui.Centre));
        // Elements are centred, so each reaches half its size: 150 to the right is past B (100)
        // and the child (50) but within A (200), and 250 is past all three.
        Assert.Equal(new[] { "A" }, ui.HitNames(ui.Centre + new Vector2(150, 0)));
        Assert.Empty(ui.HitNames(ui.Centre + new Vector2(250, 0)));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_the_creation_order()
    {
        var ui = new UiFixture();
        var overlay = ui.CreateCanvas("Overlay", sortingOrder: 5);
        var late = ui.CreateCanvas("Late", sortingOrder: 0);
        ui.Image("overlay image", overlay, Vector2.Zero, new Vector2(50, 50));
        ui.Image("hud image", ui.Canvas, Vector2.Zero, new Vector2(50, 50));
        ui.Image("late image", late, Vector2.Zero, new Vector2(50, 50));
        ui.Step();

        // Late and the fixture's own canvas both have order 0, so there creation order decides and
        // the older one lies lowest.
        Assert.Equal(new[] { "overlay image", "late image", "hud image" }, ui.HitNames(ui.Centre));
    }

    /// <summary>
    /// The expected name is "under" where the setup takes the panel out of the raycast, and "panel"
    /// where it must still catch the pointer: neither an alpha of 0 nor a group that is not
    /// interactable lets a hit through.
    /// </summary>
    [Theory]
    [InlineData("group does not block", "under")]
    [InlineData("parent group does not block", "under")]
    [InlineData("not a raycast target", "under")]
    [InlineData("image disabled", "under")]
    [InlineData("object inactive", "under")]
    [InlineData("group faded to 0 but blocking", "panel")]
    [InlineData("group not interactable", "panel")]
    [InlineData("child group ignores a non-blocking parent", "panel")]
    public void What_lets_the_pointer_through_a_panel(string setup, string expectedTop)
    {
        var ui = new UiFixture();
        ui.Image("under", ui.Canvas, Vector2.Zero, new Vector2(300, 300));
        // The holder has the panel's size but no graphic, so it cannot be hit itself; it is there
        // so that a case can change the parent and leave the panel alone.
        var holder = ui.Element("holder", ui.Canvas, Vector2.Zero, new Vector2(300, 300));
        var panel = ui.Image("panel", holder, Vector2.Zero, new Vector2(300, 300));

        switch (setup)
        {
            case "group does not block":
                panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "parent group does not block":
                holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "not a raycast target":
                panel.raycastTarget = false;
                break;
            case "image disabled":
                panel.enabled = false;
                break;
            case "object inactive":
                holder.gameObject.SetActive(false);
                break;
            case "group faded to 0 but blocking":
                holder.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
                break;
            case "group not interactable":
                holder.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "child group ignores a non-blocking parent":
                holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                // This cuts the panel off from the holder's group, so only its own group counts,
                // and that one is left at its default of blocking.
                panel.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
                break;
        }
        ui.Step();

        Assert.Equal(expectedTop, ui.Top(ui.Centre)?.gameObject.name);
    }

    [Fact]
    public void Hits_follow_a_moved_and_turned_element()
    {
        var ui = new UiFixture();
        var bar = ui.Image("bar", ui.Canvas, Vector2.Zero, new Vector2(400, 20));
        bar.transform.localRotation = MathEx.Euler(0, 0, 90); // now tall and thin
        bar.transform.localPosition = new Vector3(300, 0, 0);
        ui.Step();

        // Turned, the bar reaches 10 to each side of x = 300 and 200 up and down, so 150 up is a
        // hit. The point 450 to the right is within the unturned bar's half width of 200, so a hit
        // there would mean the rotation was ignored.
        Assert.Equal("bar", ui.Top(ui.Centre + new Vector2(300, 150))?.gameObject.name);
        Assert.Null(ui.Top(ui.Centre + new Vector2(450, 0)));
        // With centred anchors and pivot, a position written through the transform must read back
        // as the same anchored offset.
        Assert.Equal(new Vector2(300, 0), bar.rectTransform.anchoredPosition);
    }
}
