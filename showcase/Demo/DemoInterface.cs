/*
 * Creates the demo's canvases and widgets and wires them to the components that run them. Build
 * makes the screen canvas, calls the helpers for the stick and the settings panel, then hands the
 * finished widgets to a DemoHud, which attaches the click handlers in its Start. The helpers
 * return or pass out what others need; the only static state is the palette. Order counts on the
 * screen canvas: the stick's area goes in first so that it lies under the rest. The take timer and
 * the pad arrow get world canvases of their own, which a DemoBillboard moves each frame.
 */
using System.Numerics;
using Engine;

namespace Showcase;

/// <summary>
/// The demo's interface: a screen-space HUD (wallet, the click-counting button, a locked upgrade, the
/// settings gear and panel, the stock bar and the floating joystick that walks the worker) and world-space
/// panels (a take timer over the worker and an arrow bobbing over the price pad).
/// </summary>
public static class DemoInterface
{
    /// <summary>
    /// Half transparent, so the scene stays visible behind the wallet, the stock bar and the gear.
    /// </summary>
    private static readonly Color Shade = new(0.05f, 0.07f, 0.12f, 0.5f);
    private static readonly Color Ink = new(0.13f, 0.15f, 0.2f);
    private static readonly Color Gold = new(1f, 0.78f, 0.2f);
    private static readonly Color Green = new(0.2f, 0.68f, 0.36f);
    private static readonly Color Teal = new(0.1f, 0.55f, 0.6f);

    /// <summary>
    /// Both transforms must exist already, since the world panels follow them. The demo scene
    /// passes its player capsule as the worker. The stick is returned because the caller, not this
    /// class, holds the DemoPlayer that reads it.
    /// </summary>
    public static Joystick Build(Engine.Transform worker, Engine.Transform pricePad)
    {
        var hud = UiKit.ScreenCanvas("HUD");
        // The call finds the method of this name, while in type positions the same name means the
        // component. It must stay the first element added to the canvas.
        var joystick = Joystick(hud);

        // wallet, and the stock bar below it
        var topLeft = new Vector2(0f, 1f);
        var wallet = UiKit.Image("Wallet", hud, topLeft, new Vector2(40f, -36f), new Vector2(330f, 96f), Shade, ImageShape.RoundedRectangle);
        wallet.cornerRadius = 48f;
        // A drag that starts on the wallet should reach the joystick area underneath, so the
        // wallet takes no presses; the stock bar does the same.
        wallet.raycastTarget = false;
        UiKit.Icon("Cash", wallet, new Vector2(0f, 0.5f), new Vector2(30f, 0f), 72f, UiIcons.Cash, new Color(0.45f, 0.9f, 0.5f));
        // Anchored and aligned right, so a longer amount grows leftwards; DemoHud overwrites the
        // starting text through its formatter.
        var money = UiKit.Text("Amount", wallet, new Vector2(1f, 0.5f), new Vector2(-34f, 0f), new Vector2(200f, 80f), "0", 54f, Color.white, TextAlignment.Right);

        var stock = UiKit.Image("Stock", hud, topLeft, new Vector2(40f, -150f), new Vector2(330f, 54f), Shade, ImageShape.RoundedRectangle);
        stock.cornerRadius = 27f;
        stock.raycastTarget = false;
        UiKit.Icon("Box", stock, new Vector2(0f, 0.5f), new Vector2(18f, 0f), 40f, UiIcons.Box, new Color(0.95f, 0.75f, 0.5f));
        var track = UiKit.Image("Track", stock, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(236f, 20f), new Color(1f, 1f, 1f, 0.25f), ImageShape.RoundedRectangle);
        track.cornerRadius = 10f;
        var bar = UiKit.Image("Fill", track, new Vector2(0.5f), Vector2.Zero, new Vector2(236f, 20f), Gold, ImageShape.RoundedRectangle);
        bar.rectTransform.Stretch();
        bar.cornerRadius = 10f;
        bar.fillMethod = FillMethod.Horizontal;
        // Starts empty; TakeTimer passes this image on to the component that also holds the ring
        // over the worker.
        bar.fillAmount = 0f;

        // the counting button, and a locked one beside it
        var bottomRight = new Vector2(1f, 0f);
        var click = UiKit.Button("Click Button", hud, bottomRight, new Vector2(-60f, 60f), new Vector2(380f, 128f), Green, "0 clicks", 54f, Color.white);
        var locked = UiKit.Button("Upgrade Button", hud, bottomRight, new Vector2(-470f, 60f), new Vector2(300f, 128f), new Color(0.45f, 0.5f, 0.6f), "Upgrade", 44f, Color.white);
        locked.interactable = false;
        // Relies on UiKit.Button making a child named Caption that has a Text; renaming that child
        // makes this lookup fail with a null reference.
        var lockCaption = locked.transform.Find("Caption")!.gameObject.GetComponent<Text>()!;
        // Keeps 80 units free on the lock's side against 16 on the other, so the centred word
        // moves away from the icon.
        lockCaption.margin = new Vector4(80f, 0f, 16f, 0f);
        UiKit.Icon("Lock", locked, new Vector2(0f, 0.5f), new Vector2(34f, 0f), 56f, UiIcons.Lock, Color.white);

        // the gear, top right
        var gear = UiKit.Image("Settings Button", hud, new Vector2(1f, 1f), new Vector2(-40f, -36f), new Vector2(104f, 104f), Shade, ImageShape.Circle);
        var gearButton = gear.gameObject.AddComponent<Button>();
        UiKit.Icon("Gear", gear, new Vector2(0.5f), Vector2.Zero, 66f, UiIcons.Gear, Color.white);

        var panel = SettingsPanel(hud, out var close, out var sound, out var soundIcon, out var vibrate, out var vibrateIcon);

        // The fields have to be set before DemoHud's Start runs, as that is where listeners are
        // added to the buttons it finds. A button assigned later would get none.
        var ui = hud.gameObject.AddComponent<DemoHud>();
        ui.clickButton = click;
        ui.clickCaption = click.transform.Find("Caption")!.gameObject.GetComponent<Text>();
        ui.moneyText = money;
        ui.settingsButton = gearButton;
        ui.settingsPanel = panel;
        ui.closeButton = close;
        ui.soundButton = sound;
        ui.soundIcon = soundIcon;
        ui.vibrateButton = vibrate;
        ui.vibrateIcon = vibrateIcon;

        TakeTimer(worker, bar);
        PadArrow(pricePad);
        return joystick;
    }

    /// <summary>The floating stick over the whole play area, under every other element.</summary>
    private static Joystick Joystick(Canvas hud)
    {
        var area = UiKit.Stretched("Joystick Area", hud).gameObject.AddComponent<Image>();
        area.color = new Color(1f, 1f, 1f, 0f); // invisible, but it takes the press
        var stick = area.gameObject.AddComponent<Joystick>();
        stick.mode = JoystickMode.Floating;
        // DemoPlayer walks and turns for any direction that is not zero, so small shifts of the
        // thumb have to read as zero.
        stick.deadZone = 0.1f;

        // Hint and stick base share this corner and offset. They have different parents, but the
        // area is stretched over the canvas, so both rest on the same spot.
        var homeAt = new Vector2(0f, 0f);
        var home = new Vector2(250f, 250f);
        var hint = UiKit.Element("Stick Hint", hud, homeAt, home, new Vector2(240f, 240f));
        var hintGroup = hint.gameObject.AddComponent<CanvasGroup>();
        // The hint lies above the joystick area, so without this it would swallow presses made on
        // it. The group covers ring, dot and caption at once.
        hintGroup.blocksRaycasts = false;
        var hintRing = UiKit.Image("Ring", hint, new Vector2(0.5f), Vector2.Zero, new Vector2(240f), new Color(1f, 1f, 1f, 0.35f), ImageShape.Ring);
        hintRing.ringThickness = 0.06f;
        UiKit.Image("Dot", hint, new Vector2(0.5f), Vector2.Zero, new Vector2(90f), new Color(1f, 1f, 1f, 0.3f), ImageShape.Circle);
        UiKit.Text("Caption", hint, new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(420f, 44f), "drag to walk", 30f, new Color(1f, 1f, 1f, 0.85f));
        var hinter = hint.gameObject.AddComponent<DemoStickHint>();
        hinter.joystick = stick;
        hinter.group = hintGroup;

        var baseImage = UiKit.Image("Stick Base", area, homeAt, home, new Vector2(260f), new Color(0.05f, 0.07f, 0.12f, 0.28f), ImageShape.Circle);
        // The press belongs to the area, which carries the Joystick component; base, rim and
        // handle only show its state. Rim and handle are children of the base and so move along
        // with it.
        baseImage.raycastTarget = false;
        var rim = UiKit.Image("Rim", baseImage, new Vector2(0.5f), Vector2.Zero, new Vector2(260f), new Color(1f, 1f, 1f, 0.7f), ImageShape.Ring);
        rim.ringThickness = 0.06f;
        rim.raycastTarget = false;
        var handle = UiKit.Image("Stick Handle", baseImage, new Vector2(0.5f), Vector2.Zero, new Vector2(112f), new Color(1f, 1f, 1f, 0.92f), ImageShape.Circle);
        handle.raycastTarget = false;
        stick.background = baseImage.rectTransform;
        stick.handle = handle.rectTransform;
        return stick;
    }

    /// <summary>
    /// Returns the group through which DemoHud fades and blocks the whole panel. The panel is left
    /// visible here; DemoHud's Start hides it.
    /// </summary>
    private static CanvasGroup SettingsPanel(Canvas hud, out Button close, out Button sound, out Image soundIcon, out Button vibrate, out Image vibrateIcon)
    {
        var panel = UiKit.Image("Settings Panel", hud, new Vector2(0.5f), Vector2.Zero, new Vector2(640f, 440f), new Color(0.98f, 0.97f, 0.94f, 0.97f), ImageShape.RoundedRectangle);
        panel.cornerRadius = 36f;
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        UiKit.Text("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(500f, 80f), "Settings", 60f, Ink);

        var x = UiKit.Image("Close", panel, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(76f), new Color(0.88f, 0.3f, 0.28f), ImageShape.Circle);
        close = x.gameObject.AddComponent<Button>();
        UiKit.Icon("Cross", x, new Vector2(0.5f), Vector2.Zero, 44f, UiIcons.Close, Color.white);

        // The rows are 130 units apart and 110 high, which leaves 20 between them.
        sound = Switch(panel, "Sound", new Vector2(0f, 10f), out soundIcon);
        vibrate = Switch(panel, "Vibration", new Vector2(0f, -120f), out vibrateIcon);
        return group;
    }

    /// <summary>
    /// Holds no on or off state; DemoHud keeps that and swaps the icon. The button sits on the
    /// round face alone, with the label as its sibling.
    /// </summary>
    private static Button Switch(Image panel, string name, Vector2 position, out Image icon)
    {
        var row = UiKit.Element(name, panel, new Vector2(0.5f), position, new Vector2(440f, 110f));
        var face = UiKit.Image("Switch", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(110f), Teal, ImageShape.Circle);
        var button = face.gameObject.AddComponent<Button>();
        // Both rows start with the sound icon; DemoHud's first Refresh gives the vibration row its
        // own.
        icon = UiKit.Icon("Icon", face, new Vector2(0.5f), Vector2.Zero, 70f, UiIcons.Sound, Color.white);
        var label = UiKit.Text("Label", row, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(300f, 80f), name, 48f, Ink, TextAlignment.Left);
        return button;
    }

    /// <summary>A ring that fills over the worker while it stands still, a box in it, the count beside it.</summary>
    private static void TakeTimer(Engine.Transform worker, Image stockBar)
    {
        var canvas = UiKit.WorldCanvas("Take Timer", new Vector2(2f, 0.9f));
        // Following instead of parenting keeps the panel from turning and scaling with the worker.
        // For the capsule, whose centre is at height 0.9, the offset puts the panel at 2.95.
        var follow = canvas.gameObject.AddComponent<DemoBillboard>();
        follow.target = worker;
        follow.offset = new Vector3(0f, 2.05f, 0f);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();

        UiKit.Image("Back", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(84f), new Color(0.05f, 0.07f, 0.12f, 0.45f), ImageShape.Circle);
        var track = UiKit.Image("Track", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(84f), new Color(1f, 1f, 1f, 0.35f), ImageShape.Ring);
        track.ringThickness = 0.2f;
        // Same size and thickness as the track, so the filled part covers it exactly.
        var ring = UiKit.Image("Ring", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(84f), Gold, ImageShape.Ring);
        ring.ringThickness = 0.2f;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.Top;
        ring.fillAmount = 0f;
        UiKit.Icon("Box", canvas, new Vector2(0.5f), Vector2.Zero, 40f, UiIcons.Box, Color.white);
        var pill = UiKit.Image("Count Back", canvas, new Vector2(0.5f), new Vector2(50f, 0f), new Vector2(62f, 34f), new Color(0.05f, 0.07f, 0.12f, 0.6f), ImageShape.RoundedRectangle);
        // With the pivot on the left edge, the offset of 50 is measured to that edge: 8 units
        // clear of the ring, whose radius is 42.
        pill.rectTransform.pivot = new Vector2(0f, 0.5f);
        pill.cornerRadius = 17f;
        var count = UiKit.Text("Count", pill, new Vector2(0.5f), Vector2.Zero, new Vector2(62f, 34f), "0/5", 24f, Color.white);
        count.rectTransform.Stretch();

        var timer = canvas.gameObject.AddComponent<DemoTakeTimer>();
        timer.ring = ring;
        timer.count = count;
        timer.group = group;
        timer.worker = worker;
        timer.bar = stockBar;
    }

    private static void PadArrow(Engine.Transform pad)
    {
        var canvas = UiKit.WorldCanvas("Pad Arrow", new Vector2(0.6f, 0.6f));
        var follow = canvas.gameObject.AddComponent<DemoBillboard>();
        follow.target = pad;
        follow.offset = new Vector3(0f, 1.45f, 0f);
        // DemoBillboard only adds height, so the arrow swings between 1.45 and 1.7 above the pad.
        follow.bobHeight = 0.25f;
        var arrow = UiKit.Icon("Arrow", canvas, new Vector2(0.5f), Vector2.Zero, 60f, UiIcons.Arrow, new Color(0.3f, 0.85f, 0.4f));
        // Turned on the icon itself, because DemoBillboard overwrites the canvas's rotation every
        // frame.
        arrow.transform.localEulerAngles = new Vector3(0f, 0f, 180f); // pointing down at the pad
    }
}
