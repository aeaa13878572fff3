/*
 * Follows currency icons from their start to the money display and checks the sound and haptic
 * calls that go with them. Each test boots the level with Start, launches a flight through the
 * HUD, and advances time in small steps around the expected landing and removal. Icons are found
 * by name under the HUD canvas, so an empty list means that no flight is showing.
 */
using System.Numerics;
using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Interface;

/// <summary>Currency icons flying from the store or from the screen to the money display.</summary>
public class CurrencyFlightTests : InterfaceWorld
{
    private RectTransform Canvas => Ui<RectTransform>("HUD Canvas");

    /// <summary>
    /// The landing place in the canvas's local space, so that it can be compared directly with the
    /// localPosition of an icon under the canvas.
    /// </summary>
    private Vector3 Slot => Canvas.transform.InverseTransformPoint(Ui("HUD Canvas/Game/Money/Cash Icon").transform.position);

    private RectTransform[] Icons => Canvas.transform
        .Where(t => t.name.StartsWith("Currency Icon", StringComparison.Ordinal)).Select(t => t.gameObject.GetComponent<RectTransform>()!).ToArray();

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_world_flight_starts_over_the_point_lands_within_a_fraction_of_a_second_and_is_gone_after_half_a_second(bool playSound, int sounds)
    {
        Start();
        var point = GameManager.Instance.GetWarehouse()!.transform.position;
        var camera = CameraManager.Instance.GetCamera()!;
        Rt.RunFor(1f); // the play camera has settled
        // Worked out just before the launch, with no frame between, so the camera stands the same
        // for both.
        var start = GameUtils.WorldToCanvasPosition(Canvas, camera, point);

        Hud.FlyCurrencyFromWorld(point, playSound);
        var icon = Assert.Single(Icons);
        Assert.Equal(start, icon.anchoredPosition);
        Assert.Equal(sounds, Plays("CurrencyFly"));
        Assert.Equal(["Success"], HapticCalls);

        // Counted from the launch, the icon is still away from the slot at 0.08 s, landed but
        // still shown at 0.42 s, and gone at 0.52 s.
        Rt.RunFor(0.08f);
        Assert.True(Vector3.Distance(Slot, icon.transform.localPosition) > 1f, "landed before 0.1 s");
        Rt.RunFor(0.34f);
        Assert.True(Vector3.Distance(Slot, icon.transform.localPosition) < 0.01f, "not landed by 0.4 s");
        Assert.True(icon.gameObject.activeSelf);
        Rt.RunFor(0.1f);
        Assert.Empty(Icons);
    }

    [Fact]
    public void A_screen_flight_starts_at_the_screen_point_and_lands_on_the_money_display_in_half_a_second()
    {
        Start();
        var from = new Vector3(640f, 360f, 0f);

        Hud.FlyCurrencyFromScreen(from);
        var icon = Assert.Single(Icons);
        Assert.Equal(from, icon.transform.position);
        Assert.Equal(1, Plays("CurrencyFly"));
        Assert.Equal(["Success"], HapticCalls);

        // Present at 0.45 s and gone by 0.55 s, which brackets the half second.
        Rt.RunFor(0.45f);
        Assert.Single(Icons);
        Rt.RunFor(0.1f);
        Assert.Empty(Icons);
    }

    [Fact]
    public void Without_a_camera_a_world_flight_makes_no_icon_but_still_sounds()
    {
        Start();
        // Cleared after the boot, so the level starts normally and just the flight has to do
        // without a camera.
        Fields.Set(CameraManager.Instance, "m_camera", null);

        Hud.FlyCurrencyFromWorld(Vector3.Zero, true);
        Step();

        Assert.Empty(Icons);
        Assert.Equal(1, Plays("CurrencyFly"));
    }
}
