/*
 * Checks a joystick that turns a pointer drag or held keys into a direction no longer than 1.
 * Setup builds a screen-wide area that catches the pointer, with a base and a handle inside it; a
 * fixed base stays at the centre, and a floating one appears where the press lands. Tests move the
 * fixture's pointer or set its key states, then compare Direction with the offset divided by the
 * base radius, and in places the handle's position with Direction times that radius.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// Half the base's width in canvas units. A drag of 50 units therefore reads as 0.5.
    /// </summary>
    private const float Radius = 100f;

    /// <summary>A stick whose area covers the screen, with a 200-unit base (radius 100) at the centre.</summary>
    private static (UiFixture ui, Joystick stick) Setup(JoystickMode mode, float deadZone = 0.1f)
    {
        var ui = new UiFixture();
        var area = ui.Element("Joystick", ui.Canvas, Vector2.Zero, Vector2.Zero);
        area.Stretch();
        area.gameObject.AddComponent<Image>().color = Color.clear; // invisible, still catches the pointer
        var background = ui.Element("Background", area, Vector2.Zero, new Vector2(2 * Radius, 2 * Radius));
        background.gameObject.AddComponent<Image>().shape = ImageShape.Circle;
        var handle = ui.Element("Handle", background, Vector2.Zero, new Vector2(80, 80));
        handle.gameObject.AddComponent<Image>().shape = ImageShape.Circle;

        var stick = area.gameObject.AddComponent<Joystick>();
        // Mode and parts are assigned before the step below. The floating test relies on the base
        // being hidden by the time Setup returns.
        stick.mode = mode;
        stick.deadZone = deadZone;
        stick.background = background;
        stick.handle = handle;
        ui.Step();
        return (ui, stick);
    }

    [Theory]
    [InlineData(50, 0, 0.5, 0)]
    [InlineData(0, -80, 0, -0.8)]
    [InlineData(300, 0, 1, 0)]          // past the rim: cut to length 1
    [InlineData(300, 300, 0.7071, 0.7071)]
    [InlineData(6, 6, 0, 0)]            // inside the dead zone (length 0.085)
    [InlineData(10, 0, 0, 0)]           // exactly on the dead zone edge
    [InlineData(11, 0, 0.11, 0)]        // just past it, not rescaled
    public void A_fixed_stick_steers_from_its_base_centre(float dx, float dy, float x, float y)
    {
        var (ui, stick) = Setup(JoystickMode.Fixed);
        // Pressing 20 to the left of the centre shows that the base centre is the reference: a
        // drag to 50 must read 0.5, not the 0.7 measured from the press.
        ui.Press(ui.Centre + new Vector2(-20, 0));
        ui.DragTo(ui.Centre + new Vector2(dx, dy));

        UiAssert.Near(new Vector2(x, y), stick.Direction);
        Assert.Equal(stick.Direction.X, stick.Horizontal);
        Assert.Equal(stick.Direction.Y, stick.Vertical);
        // The handle follows the cut direction, so a drag to 300 leaves it at 100, and one inside
        // the dead zone leaves it centred.
        UiAssert.Near(stick.Direction * Radius, stick.handle!.anchoredPosition);

        ui.Release(ui.Centre + new Vector2(dx, dy));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.handle.anchoredPosition);
    }

    [Fact]
    public void A_floating_stick_appears_under_the_press_and_hides_on_release()
    {
        var (ui, stick) = Setup(JoystickMode.Floating);
        var background = stick.background!;
        Assert.False(background.gameObject.activeSelf);

        // Away from the screen centre, so a base left at its authored place would fail the
        // position check.
        var press = new Vector2(300, 200);
        ui.Press(press);
        Assert.True(background.gameObject.activeSelf);
        UiAssert.Near(press, new Vector2(background.transform.position.X, background.transform.position.Y));
        // The base is centred on the press, so there is no offset until the pointer moves.
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.True(stick.IsPressed);

        ui.DragTo(press + new Vector2(0, 60));
        UiAssert.Near(new Vector2(0, 0.6f), stick.Direction);

        ui.Release(press + new Vector2(0, 60));
        Assert.False(background.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Radius_and_dead_zone_are_in_canvas_units_whatever_the_window()
    {
        var (ui, stick) = Setup(JoystickMode.Fixed);
        ui.Manual.ScreenSize = new Vector2(1280, 720); // scale 2/3: the base is 133 px across
        // The step lets the layout take up the new window size before the press.
        ui.Step();
        ui.Press(ui.Centre);
        // 50 units are about 33 pixels at this scale. Dividing raw pixels by 100 would give 0.33
        // and not 0.5.
        ui.DragTo(ui.Centre + new Vector2(0, 50f * 2f / 3f));
        UiAssert.Near(new Vector2(0, 0.5f), stick.Direction);
    }

    /// <summary>
    /// Diagonals are cut to length 1, so 1 and 1 become 0.7071 each. Opposite keys cancel to zero,
    /// and the stick then does not count as held.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0, 1)]
    [InlineData(new[] { KeyCode.D }, 1, 0)]
    [InlineData(new[] { KeyCode.S, KeyCode.A }, -0.7071, -0.7071)]
    [InlineData(new[] { KeyCode.UpArrow, KeyCode.RightArrow }, 0.7071, 0.7071)]
    [InlineData(new[] { KeyCode.LeftArrow }, -1, 0)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0, 0)]
    [InlineData(new KeyCode[0], 0, 0)]
    public void Keys_steer_with_unit_length(KeyCode[] keys, float x, float y)
    {
        var (ui, stick) = Setup(JoystickMode.Fixed);
        foreach (var k in keys) ui.Manual[k] = true;
        ui.Step();

        UiAssert.Near(new Vector2(x, y), stick.Direction);
        Assert.Equal(stick.Direction != Vector2.Zero, stick.IsHeld);
        UiAssert.Near(stick.Direction * Radius, stick.handle!.anchoredPosition);
    }

    [Fact]
    public void A_press_steers_over_held_keys()
    {
        var (ui, stick) = Setup(JoystickMode.Fixed);
        ui.Manual[KeyCode.W] = true;
        ui.Press(ui.Centre + new Vector2(50, 0));
        // With W still down the result is the drag alone; adding the key would give an upward
        // part.
        UiAssert.Near(new Vector2(0.5f, 0), stick.Direction);
        ui.Release(ui.Centre);
        // Letting go of the pointer hands control back to the key that is still held.
        UiAssert.Near(new Vector2(0, 1), stick.Direction);
    }

    [Fact]
    public void A_switched_off_stick_reads_zero_and_drops_its_press()
    {
        var (ui, stick) = Setup(JoystickMode.Fixed);
        ui.Press(ui.Centre + new Vector2(80, 0));
        ui.Manual[KeyCode.W] = true;
        stick.gameObject.SetActive(false);
        // Read before any step: Direction must be zero as soon as the object is off, even with a
        // press and a key both held.
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Step();

        stick.gameObject.SetActive(true);
        // The key is let go first, so that only a revived press could make Direction non-zero
        // below.
        ui.Manual[KeyCode.W] = false;
        // The pointer was never released, yet moving it after the stick returns does not resume
        // the old press.
        ui.DragTo(ui.Centre + new Vector2(90, 0));
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_panel_over_the_area_stops_the_stick()
    {
        var (ui, stick) = Setup(JoystickMode.Floating);
        // Covers 200 to 600 units right of the centre and is added after the stick's area, so it
        // lies on top of it.
        ui.Image("Upgrade panel", ui.Canvas, new Vector2(400, 0), new Vector2(400, 600));
        ui.Step();

        ui.Press(ui.Centre + new Vector2(400, 0));
        ui.DragTo(ui.Centre + new Vector2(400, 90));
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // The panel took the press, so it still counts as being on the UI although the stick
        // ignored it.
        Assert.True(ui.Runtime.GetService<EventSystem>().IsPressOnUi);
        ui.Release(ui.Centre);

        // Left of the centre the panel does not reach, so the same 90-unit drag now steers, giving
        // 0.9.
        ui.Press(ui.Centre + new Vector2(-400, 0));
        ui.DragTo(ui.Centre + new Vector2(-400, 90));
        UiAssert.Near(new Vector2(0, 0.9f), stick.Direction);
    }
}
