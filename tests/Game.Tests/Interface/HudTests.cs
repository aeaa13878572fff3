/*
 * Checks the heads-up display of a booted level: the counted money text, the visible layer or
 * panel, and where a press ends up. Each test boots through the base class, then acts through the
 * wallet, the game manager, the HUD, or simulated pointer and keys. Fades need time, so their
 * results are read after a RunFor, usually of 0.3 s, while the joystick's visibility is often read
 * on the same frame. Screen points have their origin at the bottom-left and are flipped before
 * they are given to the pointer.
 */
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Interface;

/// <summary>The heads-up display of the real level content: the money count, the layers and the panel switches.</summary>
public class HudTests : InterfaceWorld
{
    /// <summary>
    /// Works for amounts shown as plain digits; a shortened text such as "500K" would make the
    /// parse throw.
    /// </summary>
    private int Shown => int.Parse(MoneyText, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_loaded_wallet_shows_at_once_and_a_change_counts_for_half_a_second_after_its_delay()
    {
        // Stored before the boot, so the wallet loads 750 and the text has to show it without
        // counting up.
        Prefs.SetString("player_data_0", "{\"Currency\":750}");
        Boot(3);
        Assert.Equal("750", MoneyText);

        Wallet.IncreaseCurrency(100, 0.2f, -1f);
        Rt.RunFor(0.19f);
        Assert.Equal(750, Shown); // waiting out the delay
        // Now 0.44 s after the change, of which 0.2 s was delay: about half of the count has run,
        // so the amount lies strictly between 750 and 850.
        Rt.RunFor(0.25f);
        Assert.InRange(Shown, 751, 849);
        Rt.RunFor(0.3f);
        Assert.Equal(850, Shown);
    }

    [Fact]
    public void A_new_count_replaces_the_running_one_from_the_amount_shown_and_ends_on_the_latest_total()
    {
        Start();
        // a long count (the win panel's bonus) overtaken by a short one: the long one must not end last
        Wallet.IncreaseCurrency(400, 0.25f, 1f);
        // After the 0.25 s delay the one-second count has run for about 0.35 s, well away from
        // both 0 and 400.
        Rt.RunFor(0.6f);
        int midway = Shown;
        Assert.InRange(midway, 1, 399);

        Wallet.IncreaseCurrency(100, 0f, -1f);
        var seen = new List<int>();
        // Sampling after each step catches even a brief fall in the amount, which a single check
        // at the end would miss.
        for (int i = 0; i < 60; i++)
        {
            Step();
            seen.Add(Shown);
        }
        // The first sample guards the handover: a count that restarted from zero would drop below
        // the amount already shown.
        Assert.True(seen[0] >= midway, $"the count went back from {midway} to {seen[0]}");
        // The list equals its sorted copy just when the amounts never fall.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(500, seen[^1]);
        // Gives the overtaken count time to write its own final 400, should it still be running.
        Rt.RunFor(1f);
        Assert.Equal(500, Shown);
    }

    [Fact]
    public void Play_starts_on_the_game_layer_with_the_level_shown_and_the_joystick_on()
    {
        Start(counter: 3);
        Assert.Equal(0f, Ui<CanvasGroup>("HUD Canvas/Menu").alpha);
        Assert.False(Ui<CanvasGroup>("HUD Canvas/Menu").blocksRaycasts);
        Assert.Equal(1f, Ui<CanvasGroup>("HUD Canvas/Game").alpha);
        Assert.True(Ui<CanvasGroup>("HUD Canvas/Game").blocksRaycasts);
        Assert.True(Joystick.gameObject.activeSelf);
        Assert.Equal("Level 4", Ui<Text>("HUD Canvas/Game/Level/Text").text);

        // the stored counter plus one, not wrapped to the number of levels
        Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 4);
        // The test sends the state event itself so that the label reads the stored counter again.
        EventService.DispatchEvent(new GameStateChangedEvent { GameState = EGameState.STAND_BY });
        Assert.Equal("Level 5", Ui<Text>("HUD Canvas/Game/Level/Text").text);
    }

    [Theory]
    [InlineData(EGameState.WIN, "Win Panel", "Win")]
    [InlineData(EGameState.LOSE, "Lose Panel", "Lose")]
    public void The_end_states_hide_the_joystick_and_fade_their_panel_in_with_its_sound(EGameState state, string panel, string clip)
    {
        Start();
        GameManager.Instance.ChangeGameState(state);
        // Read before a frame has run: the joystick goes at once, while the panel still has to
        // fade in.
        Assert.False(Joystick.gameObject.activeSelf);
        Rt.RunFor(0.3f);
        Assert.Equal(1f, Group(panel).alpha);
        Assert.True(Group(panel).blocksRaycasts);
        Assert.Equal(1, Plays(clip));
    }

    [Fact]
    public void The_settings_toggle_ignores_a_request_during_its_fade_and_hides_the_joystick_while_open()
    {
        Start();
        var settings = Group("Settings Panel");

        Hud.ChangeSettingsPanelState(true);
        Assert.False(Joystick.gameObject.activeSelf);
        // Still inside the fade, so the close request that follows has to be dropped. At 0.3 s the
        // panel is then fully open instead of on its way back.
        Rt.RunFor(0.1f);
        Hud.ChangeSettingsPanelState(false); // ignored whole, the joystick too
        Rt.RunFor(0.2f);
        Assert.Equal(1f, settings.alpha);
        Assert.True(settings.blocksRaycasts);
        Assert.False(Joystick.gameObject.activeSelf);

        Hud.ChangeSettingsPanelState(true); // open again: fades to 1 again, the joystick stays hidden
        Rt.RunFor(0.3f);
        Assert.Equal(1f, settings.alpha);
        Assert.False(Joystick.gameObject.activeSelf);

        Hud.ChangeSettingsPanelState(false);
        // The joystick returns as soon as closing starts, without waiting for the fade.
        Assert.True(Joystick.gameObject.activeSelf);
        Rt.RunFor(0.3f);
        Assert.Equal(0f, settings.alpha);
        Assert.False(settings.blocksRaycasts);
    }

    [Fact]
    public void Escape_closes_the_top_open_panel_one_at_a_time()
    {
        Start();
        Hud.OpenUpgradePanel();
        Rt.RunFor(0.3f);
        Click("HUD Canvas/Game/Settings Button"); // under the upgrade panel's backdrop: not reachable
        Rt.RunFor(0.3f);
        Assert.Equal(0f, Group("Settings Panel").alpha);

        // Opened through the HUD, since a click cannot reach the button now. With both panels
        // open, the settings panel counts as the top one and takes the first Escape.
        Hud.ChangeSettingsPanelState(true);
        Rt.RunFor(0.3f);
        PressKey(KeyCode.Escape);
        Rt.RunFor(0.3f);
        Assert.Equal(0f, Group("Settings Panel").alpha);
        Assert.Equal(1f, Group("Upgrade Panel").alpha);
        // Closing the settings brings the joystick back even though the upgrade panel is still
        // open.
        Assert.True(Joystick.gameObject.activeSelf);

        PressKey(KeyCode.Escape);
        Rt.RunFor(0.3f);
        Assert.Equal(0f, Group("Upgrade Panel").alpha);
        Assert.False(Group("Upgrade Panel").blocksRaycasts);

        PressKey(KeyCode.Escape); // nothing open: nothing happens
        Rt.RunFor(0.3f);
        Assert.Equal(0f, Group("Settings Panel").alpha);
    }

    [Fact]
    public void Presses_on_the_display_and_on_open_panels_never_reach_the_joystick_under_them()
    {
        Start();

        // the money display and the settings button catch the press
        foreach (var element in new[] { "HUD Canvas/Game/Money", "HUD Canvas/Game/Settings Button" })
        {
            Input.PointerPosition = Flip(Centre(Ui(element)));
            Step();
            Input.PointerButtons[0] = true;
            // Held for several frames, so a joystick that reacted late would be caught too.
            Rt.RunFor(0.2f);
            Assert.False(Joystick.IsPressed, element);
            Input.PointerButtons[0] = false;
            Step();
        }
        Rt.RunFor(0.3f); // the settings panel the button opened is in
        Assert.Equal(1f, Group("Settings Panel").alpha);
        Hud.ChangeSettingsPanelState(false);
        Rt.RunFor(0.3f);

        // an open upgrade panel covers the whole play area, a closed one lets the press through
        var middle = new Vector2(640f, 200f);
        // Both presses below use the same point, so the panel's state alone accounts for the
        // different results.
        Hud.OpenUpgradePanel();
        Rt.RunFor(0.3f);
        PressAt(middle);
        Assert.False(Joystick.IsPressed);
        Release();
        Hud.CloseUpgradePanel();
        Rt.RunFor(0.3f);
        PressAt(middle);
        Assert.True(Joystick.IsPressed);
        Release();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1600, 500)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(480, 854)]
    [InlineData(720, 1280)]
    [InlineData(480, 1040)]
    public void The_top_row_keeps_the_money_the_level_and_the_settings_apart_inside_the_window(int width, int height)
    {
        // a long level name and a wide amount
        Start(currency: 123_456, counter: 99);
        // Resized after the boot, so the layout has to follow a window that changes during play.
        Resize(width, height);
        var list = new UiDrawList();
        // The draw list holds the rectangles as they are drawn for this window size, so the checks
        // cover the final layout and not the authored one.
        list.Build(new Vector2(width, height));
        var drawn = list.Commands.ToArray();
        var measurer = Rt.GetService<CanvasSystem>().TextMeasurer;
        string shape = $"{width}x{height}";

        var row = new[] { "Money", "Level", "Settings Button" }.Select(name =>
        {
            var element = Ui("HUD Canvas/Game/" + name);
            // Single also requires that the element itself draws exactly one command; none or two
            // would throw.
            var box = drawn.Single(c => c.Source?.gameObject == element).Rect;
            Assert.True(box.xMin >= 0f && box.yMin >= 0f && box.xMax <= width && box.yMax <= height, $"{shape}: {name} leaves the window");
            // Measures the texts directly under the element against their own rectangles, with
            // half a pixel allowed for rounding.
            foreach (var text in drawn.Where(c => c.Kind == UiDrawKind.Text && c.Source!.transform.parent == element.transform))
                Assert.True(measurer.Measure(text.Text!, text.FontSize).X <= text.Rect.width + 0.5f, $"{shape}: '{text.Text}' runs out of {name}");
            return (name, box);
        }).ToArray();

        // The order from left to right is part of the check: each box must end before the next
        // begins, and boxes that merely touch fail.
        for (int i = 1; i < row.Length; i++)
            Assert.True(row[i - 1].box.xMax < row[i].box.xMin, $"{shape}: {row[i - 1].name} ({row[i - 1].box.xMax:0}) runs into {row[i].name} ({row[i].box.xMin:0})");
    }

    /// <summary>
    /// Turns a point counted from the bottom into one counted from the top, as the pointer expects:
    /// at a height of 720, y = 200 becomes 520.
    /// </summary>
    private Vector2 Flip(Vector2 screen) => new(screen.X, Input.ScreenSize.Y - screen.Y);

    /// <summary>
    /// Moves the pointer a step before pressing, so the press begins over the point. The button
    /// stays down for the caller to read the joystick, and Release has to follow before another
    /// press.
    /// </summary>
    private void PressAt(Vector2 screen)
    {
        Input.PointerPosition = Flip(screen);
        Step();
        Input.PointerButtons[0] = true;
        Step();
    }

    private void Release()
    {
        Input.PointerButtons[0] = false;
        Step();
    }
}
