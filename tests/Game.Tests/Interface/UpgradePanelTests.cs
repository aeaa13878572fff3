/*
 * Checks the upgrade panel and its neighbour, the settings panel, inside a running world. The
 * first test reads the rows, buys one with a click and follows the purchase into the wallet, the
 * saved record, the other rows, the sounds and the haptics. The second opens both panels at seven
 * window sizes and compares the draw list with the window, and the pointer raycast with the
 * buttons. Start comes first in both, and a short run of frames follows every opening before
 * anything is read.
 */
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Interface;

/// <summary>The upgrade panel of the real level content, opened and clicked as a player does.</summary>
public class UpgradePanelTests : InterfaceWorld
{
    private const string Rows = "HUD Canvas/Common/Upgrade Panel/Window/Rows/";

    /// <summary>
    /// Gathers the three visible parts of a row in one tuple, so a single equality check covers
    /// price, button and level. Upgrades bought only once show an empty level text.
    /// </summary>
    private (string Cost, bool Buyable, string Level) Row(EUpgradeType type)
        => (Ui<Text>(Rows + $"Row {type}/Buy/Cost").text, Ui<EButton>(Rows + $"Row {type}/Buy").interactable, Ui<Text>(Rows + $"Row {type}/Level").text);

    [Fact]
    public void The_open_panel_reads_each_upgrade_and_a_click_on_a_row_buys_it_and_refreshes_the_others()
    {
        Start(currency: 400);
        // The level is set on the player directly, so the row reaches its top state while the 400
        // in the wallet stays untouched.
        Wallet.GetPlayer().UpdateUpgradeLevel(EUpgradeType.PlayerStockSpeed, 5);

        Hud.OpenUpgradePanel();
        Rt.RunFor(0.3f);
        Assert.Equal(("60", true, "LEVEL 0/5"), Row(EUpgradeType.PlayerMaxStock));
        Assert.Equal(("MAX", false, "LEVEL 5/5"), Row(EUpgradeType.PlayerStockSpeed));
        Assert.False(Ui<Image>(Rows + "Row PlayerStockSpeed/Buy/Cash").enabled);
        Assert.Equal(("80", true, "LEVEL 0/4"), Row(EUpgradeType.CustomerPopulation));
        Assert.Equal(("100", true, "LEVEL 0/5"), Row(EUpgradeType.ExtraCash));
        // With 400 in the wallet, 350 and 300 are within reach while 500 and 750 are not, so both
        // button states occur among the one-time upgrades.
        Assert.Equal(("350", true, ""), Row(EUpgradeType.Cashier));
        Assert.Equal(("300", true, ""), Row(EUpgradeType.Asistant1));
        Assert.Equal(("500", false, ""), Row(EUpgradeType.Asistant2));
        Assert.Equal(("750", false, ""), Row(EUpgradeType.Asistant3));

        Click(Rows + "Row Cashier/Buy");

        // 400 - 350 = 50, read straight after the click with no frames run in between.
        Assert.Equal(50, Wallet.GetPlayer().Currency);
        var saved = DataService.LoadObjectWithKey<MERIDAX.Player>("player_data_0");
        Assert.Equal((50, 1), (saved.Currency, saved.GetUpgradeLevel(EUpgradeType.Cashier)));
        Assert.Equal(("OWNED", false, ""), Row(EUpgradeType.Cashier));
        // Neither this row nor the next changed its level; they turn unbuyable because 300 and 60
        // both exceed the remaining 50.
        Assert.Equal(("300", false, ""), Row(EUpgradeType.Asistant1));
        Assert.Equal(("60", false, "LEVEL 0/5"), Row(EUpgradeType.PlayerMaxStock));
        // the row's own click and the purchase both sound, also though the row is now owned
        Assert.Equal(1, Plays("Upgrade"));
        Assert.Equal(1, Plays("Click"));
        Assert.Equal(["HeavyImpact", "HeavyImpact"], HapticCalls);
        // The money text is read only after more play, unlike the wallet value, which had to be
        // right at once.
        Rt.RunFor(0.6f);
        Assert.Equal("50", MoneyText);

        Click(Rows + "Row Asistant1/Buy"); // not affordable: nothing at all
        Assert.Equal(50, Wallet.GetPlayer().Currency);
        // The count stays at the one click of the purchase, so a disabled row makes no sound
        // either.
        Assert.Equal(1, Plays("Click"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1600, 500)]
    [InlineData(480, 854)]
    [InlineData(720, 1280)]
    public void Open_panels_fit_the_window_with_readable_texts_and_a_click_on_each_button_lands_on_it(int width, int height)
    {
        Start(currency: 1000);
        Resize(width, height);
        var canvases = Rt.GetService<CanvasSystem>();
        var list = new UiDrawList();

        foreach (var (panel, open, close) in new (string, Action, Action)[]
        {
            ("Upgrade Panel", Hud.OpenUpgradePanel, Hud.CloseUpgradePanel),
            ("Settings Panel", () => Hud.ChangeSettingsPanelState(true), () => Hud.ChangeSettingsPanelState(false)),
        })
        {
            open();
            Rt.RunFor(0.3f);
            var root = Group(panel).transform;
            // Rebuilt for each panel at the tested size, since the one list is reused and must
            // hold what is open now.
            list.Build(new Vector2(width, height));
            var mine = list.Commands.ToArray().Where(c => c.Source != null && Under(c.Source.transform, root)).ToArray();
            Assert.NotEmpty(mine);
            foreach (var c in mine)
            {
                // Half a pixel of slack on each side absorbs rounding in the layout.
                Assert.True(c.Rect.xMin >= -0.5f && c.Rect.yMin >= -0.5f && c.Rect.xMax <= width + 0.5f && c.Rect.yMax <= height + 0.5f,
                    $"{panel} at {width}x{height}: {c.Source!.name} ({c.Rect.xMin:0},{c.Rect.yMin:0})-({c.Rect.xMax:0},{c.Rect.yMax:0}) leaves the window");
                if (c.Kind == UiDrawKind.Text && c.Text!.Length > 0)
                    Assert.True(c.FontSize >= 12f, $"{panel} at {width}x{height}: '{c.Text}' is {c.FontSize:0.#} px high");
            }
            // every text of the panel is drawn, whole inside its box: a box the margins leave no room in draws nothing
            foreach (var text in root.gameObject.GetComponentsInChildren<Text>().Where(t => t.isActiveAndEnabled && t.text.Length > 0))
            {
                var drawn = mine.Where(c => ReferenceEquals(c.Source, text)).ToArray();
                Assert.True(drawn.Length == 1, $"{panel} at {width}x{height}: '{text.text}' of {text.transform.parent!.name}/{text.name} is not drawn");
                // Measures with the font size actually drawn, so a text that was shrunk to fit is
                // judged at its shrunken size.
                Assert.True(canvases.TextMeasurer.Measure(text.text, drawn[0].FontSize).X <= drawn[0].Rect.width + 0.5f,
                    $"{panel} at {width}x{height}: '{text.text}' of {text.transform.parent!.name} runs out of its box");
            }
            foreach (var button in root.gameObject.GetComponentsInChildren<EButton>())
            {
                // The topmost element at the button's centre may be a child such as its label, so
                // anything below the button counts as a hit; an element covering it from elsewhere
                // fails.
                var hit = canvases.RaycastTop(Centre(button.gameObject));
                Assert.True(hit != null && Under(hit.Value.gameObject.transform, button.transform), $"{panel} at {width}x{height}: a click on {button.transform.parent!.name}/{button.name} misses it");
            }
            close();
            Rt.RunFor(0.3f);
        }
    }

    /// <summary>
    /// Climbs the parents starting from the transform itself, so an element counts as being under
    /// itself; running out of parents means false.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
