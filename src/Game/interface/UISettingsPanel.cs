using Engine;

namespace MERIDAX;

/// <summary>
/// The settings panel: the sound and vibration switches, whose on and off icons follow the stored switches,
/// and a button that adds test cash to the wallet.
/// </summary>
public class UISettingsPanel : UIPanel
{
    private const int TestCash = 500000;

    [SerializeField] private Image? m_soundOn = null;
    [SerializeField] private Image? m_soundOff = null;
    [SerializeField] private Image? m_vibrateOn = null;
    [SerializeField] private Image? m_vibrateOff = null;

    public override bool Initialize(object[] parameters)
    {
        EventService.AddListener<SoundStateChangedEvent>(OnSoundStateChanged);
        EventService.AddListener<VibrationStateChanged>(OnVibrationStateChanged);
        UpdateContent();
        return base.Initialize(parameters);
    }

    /// <summary>Shows the on or the off icon of each switch, as stored (1 means off).</summary>
    public override void UpdateContent()
    {
        bool soundOn = Prefs.GetInt(CommonTypes.SOUND_STATE_KEY) == 0;
        bool vibrateOn = Prefs.GetInt(CommonTypes.VIBRATION_STATE_KEY) == 0;
        Show(m_soundOn, soundOn);
        Show(m_soundOff, !soundOn);
        Show(m_vibrateOn, vibrateOn);
        Show(m_vibrateOff, !vibrateOn);
    }

    /// <summary>The sound switch: turns sound on when it is stored off, else off.</summary>
    public void ChangeSoundState() => SoundManager.Instance.ChangeState(Prefs.GetInt(CommonTypes.SOUND_STATE_KEY) != 0);

    /// <summary>The vibration switch, likewise.</summary>
    public void ChangeVibrationState() => VibrationManager.Instance.ChangeState(Prefs.GetInt(CommonTypes.VIBRATION_STATE_KEY) != 0);

    public void GiveCashToPlayer() => GameManager.Instance.GetPlayerController()?.IncreaseCurrency(TestCash, 0f, -1f);

    protected override void OnDestroy()
    {
        EventService.RemoveListener<SoundStateChangedEvent>(OnSoundStateChanged);
        EventService.RemoveListener<VibrationStateChanged>(OnVibrationStateChanged);
        base.OnDestroy();
    }

    private void OnSoundStateChanged(SoundStateChangedEvent e) => UpdateContent();

    private void OnVibrationStateChanged(VibrationStateChanged e) => UpdateContent();

    private static void Show(Image? image, bool shown)
    {
        if (image != null) image.enabled = shown;
    }
}
