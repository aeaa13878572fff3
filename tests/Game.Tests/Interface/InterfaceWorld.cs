using System.Numerics;
using Engine;
using Game.Tests.Store;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Interface;

/// <summary>
/// A level of the game's own content booted headless (no tutorial unless asked), with its heads-up display,
/// a recording sound backend and haptics device, and a pointer that clicks interface elements by their place
/// on the screen.
/// </summary>
public class InterfaceWorld : WorkerWorld
{
    private readonly RecordingHaptics m_haptics = new();

    public InterfaceWorld()
    {
        Rt.GetService<AudioSystem>().Backend = Audio;
        Haptics.Device = m_haptics;
    }

    public override void Dispose()
    {
        Haptics.Device = new LoggedHaptics();
        base.Dispose();
    }

    internal RecordingAudio Audio { get; } = new();

    public List<string> HapticCalls => m_haptics.Calls;

    public InterfaceManager Hud => InterfaceManager.Instance;

    /// <summary>Boots level 0 past its tutorial (counter 3), the wallet holding <paramref name="currency"/>.</summary>
    public void Start(int currency = 0, int counter = 3)
    {
        Boot(counter, _ => { });
        if (currency != Wallet.GetPlayer().Currency) SetWallet(currency);
        Step(30); // the layers' fade and the wallet's count are over
    }

    public void SetWallet(int currency)
    {
        Wallet.GetPlayer().Currency = 0;
        Wallet.IncreaseCurrency(currency, 0f, 0f);
        Step();
    }

    /// <summary>The interface object at <paramref name="path"/> under the interface's root, e.g. "HUD Canvas/Game/Money".</summary>
    public GameObject Ui(string path)
        => Hud.transform.Find(path)?.gameObject ?? throw new ArgumentException($"no interface object {path}");

    public T Ui<T>(string path) where T : class
        => Ui(path).GetComponent<T>() ?? throw new ArgumentException($"{path} has no {typeof(T).Name}");

    public string MoneyText => Ui<Text>("HUD Canvas/Game/Money/Amount").text;

    public CanvasGroup Group(string panel) => Ui<CanvasGroup>("HUD Canvas/Common/" + panel);

    public Joystick Joystick => TouchManager.Instance.GetVariableJoystick()!;

    /// <summary>The sounds started so far whose clip name begins with <paramref name="clip"/> ("CurrencyFly").</summary>
    public int Plays(string clip) => Audio.Played.Count(p => p.StartsWith(clip, StringComparison.Ordinal));

    /// <summary>The window's size for the next frames.</summary>
    public void Resize(float width, float height)
    {
        Input.ScreenSize = new Vector2(width, height);
        Step();
    }

    /// <summary>The centre of an element on the screen: pixels, origin bottom-left (the canvas's own space).</summary>
    public static Vector2 Centre(GameObject element)
    {
        var rt = element.GetComponent<RectTransform>()!;
        var p = rt.transform.TransformPoint(new Vector3(rt.rect.center, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses and releases the pointer over a screen point (origin bottom-left), a frame each.</summary>
    public void ClickAt(Vector2 screen)
    {
        Input.PointerPosition = new Vector2(screen.X, Input.ScreenSize.Y - screen.Y);
        Step();
        Input.PointerButtons[0] = true;
        Step();
        Input.PointerButtons[0] = false;
        Step();
    }

    public void Click(string path) => ClickAt(Centre(Ui(path)));

    public void PressKey(KeyCode key)
    {
        Input[key] = true;
        Step();
        Input[key] = false;
        Step();
    }

    private sealed class RecordingHaptics : IHapticsDevice
    {
        public readonly List<string> Calls = new();
        public void Play(HapticPattern pattern) => Calls.Add(pattern.ToString());
        public void Vibrate() => Calls.Add("vibrate");
    }
}
