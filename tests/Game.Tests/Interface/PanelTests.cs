/*
 * Checks the panels of a booted level through the images, texts, stored preferences, wallet
 * amounts and sounds that follow a click or a change of game state. Tests begin with Start, open a
 * panel, and let time run for its fade or count. The settings tests read the four switch icons as
 * one tuple, and the win tests follow the bonus text at chosen times or step by step. A preference
 * written before Start plays the part of an earlier run.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Interface;

/// <summary>The settings, win and lose panels of the real level content, clicked as a player does.</summary>
public class PanelTests : InterfaceWorld
{
    private const string Window = "HUD Canvas/Common/Settings Panel/Window/";

    /// <summary>
    /// Reads the on and off images separately, so a switch that shows both or neither fails the
    /// comparison.
    /// </summary>
    private (bool SoundOn, bool SoundOff, bool VibrateOn, bool VibrateOff) Icons => (
        Ui<Image>(Window + "Sound/Switch/On").enabled, Ui<Image>(Window + "Sound/Switch/Off").enabled,
        Ui<Image>(Window + "Vibration/Switch/On").enabled, Ui<Image>(Window + "Vibration/Switch/Off").enabled);

    private void OpenSettings()
    {
        Click("HUD Canvas/Game/Settings Button");
        // Waits for the panel to fade in, so that the clicks that follow can reach its elements.
        Rt.RunFor(0.3f);
    }

    [Fact]
    public void The_switches_show_what_is_stored_and_a_click_turns_sound_or_vibration_off_and_on_again()
    {
        Start();
        OpenSettings();
        Assert.Equal((true, false, true, false), Icons);

        Click(Window + "Sound/Switch");
        Assert.Equal((false, true, true, false), Icons);
        // The stored value is 1 for off, the opposite of what the On image shows.
        Assert.Equal(1, Prefs.GetInt(CommonTypes.SOUND_STATE_KEY));
        Assert.Equal(0f, AudioListener.volume);

        Click(Window + "Vibration/Switch");
        Assert.Equal((false, true, false, true), Icons);
        Assert.Equal(1, Prefs.GetInt(CommonTypes.VIBRATION_STATE_KEY));
        Assert.False(VibrationManager.Instance.GetState());

        Click(Window + "Sound/Switch");
        Assert.Equal((true, false, false, true), Icons);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void Sound_switched_off_in_an_earlier_run_is_off_from_the_start_and_shown_so()
    {
        // Has to be written before Start, because the volume is checked right after the boot with
        // no switch clicked.
        Prefs.SetInt(CommonTypes.SOUND_STATE_KEY, 1);
        Start();
        Assert.Equal(0f, AudioListener.volume);
        OpenSettings();
        Assert.Equal((false, true, true, false), Icons);
    }

    [Fact]
    public void The_test_cash_button_adds_half_a_million_to_the_wallet()
    {
        Start(currency: 25);
        OpenSettings();
        Click(Window + "Cash Button");
        // The wallet holds the full sum at once, while the display needs time to count and then
        // shortens 500025 to "500K".
        Assert.Equal(500025, Wallet.GetPlayer().Currency);
        Rt.RunFor(0.6f);
        Assert.Equal("500K", MoneyText);
    }

    [Fact]
    public void The_win_panel_counts_its_bonus_down_while_icons_fly_and_credits_it_at_once()
    {
        Start(currency: 100);
        var text = Ui<Text>("HUD Canvas/Common/Win Panel/Window/Bonus/Amount");
        int bonus = LevelService.GetCurrentLevel()!.EndGameBonusCurrency;
        // Pins the content's bonus, since the amounts 350 and "+250" below rest on it.
        Assert.Equal(250, bonus);

        GameManager.Instance.ChangeGameState(EGameState.WIN);
        // 100 plus 250, read before a frame has run: the credit does not wait for the countdown.
        Assert.Equal(350, Wallet.GetPlayer().Currency);
        Assert.Equal("+250", text.text);
        Assert.True(EngineObject.FindObjectOfType<ParticleSystem>()!.isPlaying);
        Assert.Equal(1, Plays("Win"));

        // The text still shows the full bonus at 0.45 s, is part of the way down at 0.95 s, and
        // has reached zero by 1.55 s.
        Rt.RunFor(0.45f);
        Assert.Equal("+250", text.text);
        Rt.RunFor(0.5f);
        // Drops the leading plus sign before parsing.
        Assert.InRange(int.Parse(text.text[1..]), 1, 249);
        Rt.RunFor(0.6f);
        Assert.Equal("+0", text.text);
        Assert.Equal("350", MoneyText);
        Assert.True(Plays("CurrencyFly") > 0, "no icon flew from the bonus");
    }

    [Theory]
    [InlineData(".")]
    [InlineData("\u202F")] // a narrow space
    public void The_counted_bonus_reads_as_plain_digits_whatever_the_culture_groups_thousands_with(string separator)
    {
        var before = CultureInfo.CurrentCulture;
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // With "." as the separator, a grouped format would show 123456 as "+123.456" and fail the
        // pattern below.
        culture.NumberFormat.NumberGroupSeparator = separator;
        CultureInfo.CurrentCulture = culture;
        try
        {
            Start();
            // Raised before the win state is entered, so that the panel counts from a six-digit
            // amount.
            LevelService.GetCurrentLevel()!.EndGameBonusCurrency = 123456;
            var text = Ui<Text>("HUD Canvas/Common/Win Panel/Window/Bonus/Amount");
            GameManager.Instance.ChangeGameState(EGameState.WIN);
            // The first sample is taken before a frame runs, so the starting text is checked as
            // well.
            var seen = new List<string> { text.text };
            for (int i = 0; i < 100; i++)
            {
                Step();
                seen.Add(text.text);
            }
            // More than five characters means the plus sign and at least five digits, so the
            // pattern check cannot pass on small amounts alone.
            Assert.Contains(seen, t => t.Length > 5); // counted through the thousands
            Assert.All(seen, t => Assert.Matches("^\\+[0-9]+$", t));
            Assert.Equal("Level 4", Ui<Text>("HUD Canvas/Game/Level/Text").text);
        }
        finally
        {
            // Restored even when an assertion fails, since the culture would otherwise carry over
            // to later code on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(EGameState.WIN, "Win Panel/Window/Next Button", 4)]
    [InlineData(EGameState.LOSE, "Lose Panel/Window/Retry Button", 3)]
    public void Repeated_clicks_on_an_end_panel_before_the_scene_changes_act_once(EGameState state, string button, int counter)
    {
        var levels = new EventLog();
        Start();
        GameManager.Instance.ChangeGameState(state);
        Rt.RunFor(0.3f);
        // Drops what the boot logged, so that the single start expected below is the one of the
        // next scene.
        levels.Clear();

        // clicks that land while the next scene is still loading
        var clicked = Ui<EButton>("HUD Canvas/Common/" + button);
        // Invokes the click event directly with no frame between, so neither the pointer nor the
        // fade can filter out the repeats.
        for (int i = 0; i < 3; i++) clicked.onClick.Invoke(clicked);
        Settle();

        // A win moves the counter from 3 to 4, while a loss leaves it at 3 for the retry.
        Assert.Equal(counter, Prefs.GetInt(CommonTypes.LEVEL_ID_DATA_KEY));
        Assert.Single(levels.Lines, l => l.StartsWith(state == EGameState.WIN ? "done" : "failed", StringComparison.Ordinal));
        Assert.Single(levels.Lines, l => l.StartsWith("start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sounding_button_clicks_and_buzzes_only_while_it_can_be_pressed()
    {
        Start();
        var button = Ui<EButton>("HUD Canvas/Game/Settings Button");
        // The same click is made first with the button disabled and then enabled, so the missing
        // sound and buzz come from that flag and not from a click that missed.
        button.interactable = false;
        Click("HUD Canvas/Game/Settings Button");
        Assert.Equal(0, Plays("Click"));
        Assert.Empty(HapticCalls);
        Assert.Equal(0f, Group("Settings Panel").alpha);

        button.interactable = true;
        Click("HUD Canvas/Game/Settings Button");
        Assert.Equal(1, Plays("Click"));
        Assert.Equal(["HeavyImpact"], HapticCalls);
    }

    [Fact]
    public void A_camera_facing_label_points_its_forward_axis_away_from_the_camera_every_frame()
    {
        Start();
        var camera = CameraManager.Instance.GetCamera()!;
        var label = new GameObject("Label");
        label.transform.position = new Vector3(2f, 1f, 3f);
        label.AddComponent<FaceToCamera>();

        Step();
        // The direction runs from the camera to the label, so a dot product near 1 means that the
        // label's forward axis points away from the camera.
        var away = Vector3.Normalize(label.transform.position - camera.transform.position);
        Assert.True(Vector3.Dot(away, label.transform.forward) > 0.999f);
        // A right axis with almost no vertical part means that the label has turned without
        // tilting sideways.
        Assert.True(Vector3.Dot(Vector3.UnitY, label.transform.right) is > -0.001f and < 0.001f, "the label rolled");

        // Moved to another side of the scene to show that the direction is worked out again and
        // not kept from the first frame.
        label.transform.position = new Vector3(-4f, 0f, 0f);
        Step();
        away = Vector3.Normalize(label.transform.position - camera.transform.position);
        Assert.True(Vector3.Dot(away, label.transform.forward) > 0.999f);
    }
}
