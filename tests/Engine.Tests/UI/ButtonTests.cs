/*
 * Checks how a UI button turns pointer gestures into clicks, tints its graphic, and runs two kinds
 * of click handler: bindings that name a method in text and listeners added in code. Most tests
 * take a centred button from Setup, drive the pointer through the fixture, then read the click
 * list or a Panel's Calls. State is changed between Press and Release where a test needs the
 * gesture interrupted. The bad-binding test builds its button by hand, because its bindings must
 * be in place before the button wakes.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Target for the bindings. Its recording methods write their name and received argument as
    /// text, so one list comparison covers which methods ran, in what order, and how the binding's
    /// text argument was converted.
    /// </summary>
    public sealed class Panel : Component
    {
        public readonly List<string> Calls = new();
        public void Open() => Calls.Add("Open");
        public void SetState(bool state) => Calls.Add($"SetState({state})");
        public void Add(int amount) => Calls.Add($"Add({amount})");
        public void Throw() => throw new InvalidOperationException("broken handler");
    }

    /// <summary>
    /// The "click" listener is added here, ahead of those a test adds, so it comes first in the
    /// order of code listeners.
    /// </summary>
    private static (UiFixture ui, Button button, List<string> clicks) Setup()
    {
        var ui = new UiFixture();
        var image = ui.Image("Play", ui.Canvas, Vector2.Zero, new Vector2(200, 80));
        var button = image.gameObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("click"));
        ui.Step();
        return (ui, button, clicks);
    }

    [Theory]
    [InlineData("press and release over it", 1)]
    [InlineData("released elsewhere", 0)]
    [InlineData("pressed elsewhere, released over it", 0)]
    [InlineData("dragged out and back before release", 1)]
    [InlineData("button not interactable", 0)]
    [InlineData("group above not interactable", 0)]
    [InlineData("made non-interactable while held", 0)]
    [InlineData("a panel lies over it", 0)]
    [InlineData("switched off while held", 0)]
    public void Click_needs_press_and_release_over_an_interactable_button(string gesture, int expected)
    {
        var (ui, button, clicks) = Setup();
        // At the default window one canvas unit is one pixel. The button reaches 100 by 40 from
        // its centre, so (90, 30) is just inside a corner and (300, 0) is well outside.
        var on = ui.Centre + new Vector2(90, 30);
        var off = ui.Centre + new Vector2(300, 0);

        // Each label must match an InlineData string exactly, since an unmatched one performs no
        // gesture.
        switch (gesture)
        {
            case "press and release over it":
                ui.Press(on);
                ui.Release(on);
                break;
            case "released elsewhere":
                ui.Press(on);
                ui.DragTo(off);
                ui.Release(off);
                break;
            case "pressed elsewhere, released over it":
                ui.Press(off);
                ui.DragTo(on);
                ui.Release(on);
                break;
            case "dragged out and back before release":
                ui.Press(on);
                ui.DragTo(off);
                ui.DragTo(on);
                ui.Release(on);
                break;
            case "button not interactable":
                button.interactable = false;
                ui.Press(on);
                ui.Release(on);
                break;
            case "group above not interactable":
                // The group sits on the canvas, an ancestor of the button, while the button's own
                // interactable flag stays on.
                ui.Canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
                ui.Press(on);
                ui.Release(on);
                break;
            case "made non-interactable while held":
                ui.Press(on);
                button.interactable = false;
                ui.Release(on);
                break;
            case "a panel lies over it":
                // Added after the button under the same parent, so it paints above it, and at 1000
                // x 1000 it covers the press point.
                ui.Image("Panel", ui.Canvas, Vector2.Zero, new Vector2(1000, 1000));
                ui.Press(on);
                ui.Release(on);
                break;
            case "switched off while held":
                ui.Press(on);
                button.gameObject.SetActive(false);
                // A frame passes while the button is off. It is on again by the release, so a zero
                // count shows that the earlier press was dropped and not resumed.
                ui.Step();
                button.gameObject.SetActive(true);
                ui.Release(on);
                break;
        }

        Assert.Equal(expected, clicks.Count);
        // Holds for all the gestures, including those where the press was cancelled or never
        // reached the button.
        Assert.False(button.isPressed);
    }

    [Fact]
    public void Pressed_and_disabled_looks_tint_the_target_graphic()
    {
        var (ui, button, _) = Setup();
        var image = (Image)button.targetGraphic!;
        // The authored colour differs from white so that a multiplied tint can be told from a
        // replaced colour.
        image.color = new Color(0.5f, 1f, 1f);
        button.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        var list = new UiDrawList();

        ui.Press(ui.Centre);
        Assert.True(button.isPressed);
        list.Build(ui.Screen);
        // The tint multiplies per channel: 0.5 x 0.5 = 0.25 for red and 1 x 0.5 = 0.5 for green
        // and blue.
        Assert.Equal(new Color(0.25f, 0.5f, 0.5f), list[0].Color);

        // Releasing 500 pixels to the side ends the press, so the next build shows the disabled
        // tint alone.
        ui.Release(ui.Centre + new Vector2(500, 0));
        button.interactable = false;
        list.Build(ui.Screen);
        Assert.Equal(image.color * button.disabledColor, list[0].Color);
        Assert.Equal(new Color(0.5f, 1f, 1f), image.color); // the authored colour itself is untouched
    }

    [Fact]
    public void Authored_bindings_call_methods_by_name_with_their_argument_before_code_listeners()
    {
        var (ui, button, clicks) = Setup();
        var panel = new GameObject("Settings").AddComponent<Panel>();
        button.onClick.bindings.Add(new MethodBinding(panel, nameof(Panel.Open)));
        // Arguments are stored as text and converted to the parameter's type: "true" becomes a
        // bool, which prints as "True", and "500000" becomes an int.
        button.onClick.bindings.Add(new MethodBinding(panel, nameof(Panel.SetState), "true"));
        button.onClick.bindings.Add(new MethodBinding(panel, nameof(Panel.Add), "500000"));
        button.onClick.AddListener(() => panel.Calls.Add("listener"));

        ui.Press(ui.Centre);
        ui.Release(ui.Centre);

        Assert.Equal(new[] { "Open", "SetState(True)", "Add(500000)", "listener" }, panel.Calls);
        Assert.Single(clicks);
    }

    /// <summary>
    /// An empty argument makes the lookup want a method without parameters, and a non-empty one a
    /// method with one. That is why Open, which exists, is still not found when given "1".
    /// </summary>
    [Theory]
    [InlineData("Missing", "", "Panel has no public method Missing() without parameters")]
    [InlineData("SetState", "maybe", "argument \"maybe\" is not a Boolean for Panel.SetState")]
    [InlineData("Open", "1", "Panel has no public method Open taking one parameter")]
    public void A_bad_binding_is_reported_by_name_and_skipped(string method, string argument, string why)
    {
        var ui = new UiFixture();
        var log = new MemoryLogSink();
        // The sink is registered on the static Debug class, so the finally block must remove it or
        // it would go on receiving messages from later tests.
        Debug.AddSink(log);
        try
        {
            var panel = new GameObject("Settings").AddComponent<Panel>();
            // built detached, as a layout loader does, so the button checks its bindings when it wakes
            var go = GameObject.CreateDetached("Close");
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
            go.AddComponent<Image>();
            var button = go.AddComponent<Button>();
            // The bad binding comes first, so the click at the end also shows that it does not
            // stop the good one after it.
            button.onClick.bindings.Add(new MethodBinding(panel, method, argument));
            button.onClick.bindings.Add(new MethodBinding(panel, nameof(Panel.Open)));
            ui.Runtime.Adopt(go, ui.Runtime.ActiveScene, ui.Canvas.transform);
            // Waking is what triggers the binding check, so the bindings have to be added before
            // this call. The error is expected in the log before any click.
            ui.Runtime.WakeTree(go);

            Assert.Contains(log.Lines, e => e.Level == LogLevel.Error && e.Message.Contains("Button 'Close'") && e.Message.Contains(why));
            // the good binding beside it is not reported
            Assert.Single(log.Lines, e => e.Level == LogLevel.Error);

            ui.Step();
            ui.Press(ui.Centre);
            ui.Release(ui.Centre);
            Assert.Equal(new[] { "Open" }, panel.Calls);
        }
        finally
        {
            Debug.RemoveSink(log);
        }
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_run()
    {
        var (ui, button, clicks) = Setup();
        // Makes the runtime collect handler exceptions in HookExceptions; a rethrown one would end
        // the test at the release.
        ui.Runtime.RethrowHookExceptions = false;
        var panel = new GameObject("Panel").AddComponent<Panel>();
        button.onClick.bindings.Add(new MethodBinding(panel, nameof(Panel.Throw)));
        button.onClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.onClick.AddListener(() => clicks.Add("second"));

        ui.Press(ui.Centre);
        ui.Release(ui.Centre);

        Assert.Equal(new[] { "click", "second" }, clicks);
        // One exception comes from the Panel.Throw binding and one from the throwing listener.
        Assert.Equal(2, ui.Runtime.HookExceptions.Count);
    }

    [Fact]
    public void Instantiated_buttons_keep_bindings_retargeted_but_not_code_listeners()
    {
        var (ui, button, clicks) = Setup();
        // The panel sits on the button's own object so that it is cloned with it, which lets the
        // copied binding point to the copy's Panel.
        var panel = button.gameObject.AddComponent<Panel>();
        button.onClick.bindings.Add(new MethodBinding(panel, nameof(Panel.Open)));

        var copy = EngineObject.Instantiate(button, ui.Canvas.transform);
        var copyPanel = copy.GetComponent<Panel>()!;
        // Moved 300 units up, clear of the original's 40-unit half height, so the press reaches
        // the copy alone.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 300);
        ui.Step();
        ui.Press(ui.Centre + new Vector2(0, 300));
        ui.Release(ui.Centre + new Vector2(0, 300));

        Assert.Equal(new[] { "Open" }, copyPanel.Calls);
        Assert.Empty(panel.Calls);
        // Setup's listener belongs to the original button, and clicking the copy does not run it.
        Assert.Empty(clicks);
    }
}
