using Engine;

namespace Showcase;

/// <summary>
/// The demo's heads-up display: the click-counting button (its caption shows the count, and each click
/// pays into the wallet shown top left in the game's money notation), and the settings panel opened by the
/// gear, with sound and vibration switches that swap their icons.
/// </summary>
public sealed class DemoHud : Component
{
    public Button? clickButton;
    public Text? clickCaption;
    public Text? moneyText;
    public long pay = 750;
    public Button? settingsButton;
    public CanvasGroup? settingsPanel;
    public Button? closeButton;
    public Button? soundButton;
    public Image? soundIcon;
    public Button? vibrateButton;
    public Image? vibrateIcon;

    private int m_clicks;
    private long m_money;
    private bool m_soundOn = true, m_vibrateOn = true;

    public int Clicks => m_clicks;

    protected override void Start()
    {
        clickButton?.onClick.AddListener(OnClick);
        settingsButton?.onClick.AddListener(() => ShowSettings(true));
        closeButton?.onClick.AddListener(() => ShowSettings(false));
        soundButton?.onClick.AddListener(() =>
        {
            m_soundOn = !m_soundOn;
            AudioListener.volume = m_soundOn ? 1f : 0f;
            Refresh();
        });
        vibrateButton?.onClick.AddListener(() =>
        {
            m_vibrateOn = !m_vibrateOn;
            Refresh();
        });
        if (settingsPanel != null)
        {
            settingsPanel.alpha = 0f;
            settingsPanel.blocksRaycasts = false;
            settingsPanel.interactable = false;
        }
        Refresh();
    }

    private void OnClick()
    {
        m_clicks++;
        m_money += pay;
        Engine.Debug.Log($"Button clicked {m_clicks} times");
        Refresh();
    }

    private void ShowSettings(bool open)
    {
        if (settingsPanel == null) return;
        settingsPanel.blocksRaycasts = open;
        settingsPanel.interactable = open;
        settingsPanel.FadeTo(open ? 1f : 0f, 0.2f);
    }

    private void Refresh()
    {
        if (clickCaption != null) clickCaption.text = m_clicks == 1 ? "1 click" : $"{m_clicks} clicks";
        if (moneyText != null) moneyText.text = NumberFormatter.Format(m_money);
        if (soundIcon != null) soundIcon.icon = m_soundOn ? UiIcons.Sound : UiIcons.SoundOff;
        if (vibrateIcon != null) vibrateIcon.icon = m_vibrateOn ? UiIcons.Vibrate : UiIcons.VibrateOff;
    }
}
