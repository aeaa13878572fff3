using System.Globalization;
using System.Numerics;
using Engine;

namespace MERIDAX;

/// <summary>
/// The level's heads-up display: the money text that counts to the wallet, the level text, the switch from
/// the menu layer to the game layer when play starts, the settings and upgrade panels, the win and lose
/// panels, and the currency icons that fly to the money display. On the desktop Esc closes the open panel.
/// </summary>
public class InterfaceManager : Singleton<InterfaceManager>
{
    private const float LayerFadeDuration = 0.25f;
    private const float WorldFlightDuration = 0.25f;
    private const float WorldFlightSpread = 0.15f;
    private const float FlightPunchDuration = 0.5f;
    private const float ScreenFlightDuration = 0.5f;
    private static readonly Vector3 FlightPunch = new(0f, 0f, 180f);

    [SerializeField] private RectTransform? m_canvas = null;
    [SerializeField] private RectTransform? m_currencySlot = null;
    [SerializeField] private UIWinPanel? m_winPanel = null;
    [SerializeField] private UILosePanel? m_losePanel = null;
    [SerializeField] private UIUpgradePanel? m_upgradePanel = null;
    [SerializeField] private Text? m_levelText = null;
    [SerializeField] private Text? m_currencyText = null;
    [SerializeField] private CanvasGroup? m_menuCanvasGroup = null;
    [SerializeField] private CanvasGroup? m_gameCanvasGroup = null;
#pragma warning disable CS0414 // a layout layer; nothing here reads it
    [SerializeField] private CanvasGroup? m_commonCanvasGroup = null;
#pragma warning restore CS0414
    [SerializeField] private CanvasGroup? m_settingsCanvasGroup = null;
    [SerializeField] private CanvasGroup? m_upgradeCanvasGroup = null;
    [SerializeField] private RectTransform? m_currencyPrefab = null;

    // the count the money text shows; a new count starts from it
    private int shownCurrency;
    private int writtenCurrency = int.MinValue;

    protected override void Awake()
    {
        EventService.AddListener<GameStateChangedEvent>(OnGameStateChanged);
        EventService.AddListener<CurrencyUpdatedEvent>(OnPlayerCurrencyUpdated);
        base.Awake();
    }

    /// <summary>The game state never becomes STAND_BY in play, so the level text is also filled here.</summary>
    protected override void Start() => ShowLevel();

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // the settings panel lies over the upgrade panel: the top one closes first
        if (IsShown(m_settingsCanvasGroup)) ChangeSettingsPanelState(false);
        else if (IsShown(m_upgradeCanvasGroup)) CloseUpgradePanel();
    }

    protected override void OnDestroy()
    {
        EventService.RemoveListener<GameStateChangedEvent>(OnGameStateChanged);
        EventService.RemoveListener<CurrencyUpdatedEvent>(OnPlayerCurrencyUpdated);
        base.OnDestroy();
    }

    /// <summary>Fades the settings panel in (true) or out; a request during the previous fade is ignored whole.</summary>
    public virtual void ChangeSettingsPanelState(bool state)
    {
        var group = m_settingsCanvasGroup;
        if (group == null) return;
        int id = group.GetInstanceID();
        if (Tweens.IsTweening(id)) return;
        Tweens.Sequence()
            .Join(group.FadeTo(state ? 1f : 0f, LayerFadeDuration))
            .OnComplete(() => group.blocksRaycasts = state)
            .WithId(id)
            .Play();
        TouchManager.Instance.ChangeJoystickState(!state);
    }

    /// <summary>Flies a currency icon from over a point of the store to the money display. The wallet is credited by the caller.</summary>
    public virtual void FlyCurrencyFromWorld(Vector3 worldPosition, bool playSound)
    {
        var camera = CameraManager.Instance.GetCamera();
        if (m_canvas != null && camera != null && CreateIcon() is { } icon)
        {
            var target = FlightTarget();
            icon.anchoredPosition = GameUtils.WorldToCanvasPosition(m_canvas, camera, worldPosition);
            float move = WorldFlightDuration + GameRandom.Range(-WorldFlightSpread, WorldFlightSpread);
            Tweens.Sequence()
                .Join(icon.transform.LocalMoveTo(target, move).WithEase(Ease.Linear))
                .Join(icon.transform.PunchRotation(FlightPunch, FlightPunchDuration, 1, 1f).WithEase(Ease.Linear))
                .OnComplete(() => Destroy(icon.gameObject))
                .Play();
        }
        if (playSound) SoundManager.Instance.Play(CommonTypes.SFX_CURRENCY_FLY);
        VibrationManager.Instance.Haptic(EHapticType.Success);
    }

    /// <summary>Flies a currency icon from a screen point (pixels, origin bottom-left) to the money display.</summary>
    public virtual void FlyCurrencyFromScreen(Vector3 screenPosition)
    {
        if (CreateIcon() is { } icon)
        {
            var target = FlightTarget();
            icon.transform.position = screenPosition;
            Tweens.Sequence()
                .Join(icon.transform.LocalMoveTo(target, ScreenFlightDuration))
                .OnComplete(() => Destroy(icon.gameObject))
                .Play();
        }
        SoundManager.Instance.Play(CommonTypes.SFX_CURRENCY_FLY);
        VibrationManager.Instance.Haptic(EHapticType.Success);
    }

    /// <summary>Refreshes the upgrade rows, then fades the panel in; it catches the pointer once visible.</summary>
    public void OpenUpgradePanel()
    {
        if (m_upgradePanel != null) m_upgradePanel.UpdateContent();
        GameUtils.SwitchCanvasGroup(null, m_upgradeCanvasGroup, LayerFadeDuration);
    }

    public void CloseUpgradePanel() => GameUtils.SwitchCanvasGroup(m_upgradeCanvasGroup, null, LayerFadeDuration);

    protected virtual void OnGameStateChanged(GameStateChangedEvent e)
    {
        switch (e.GameState)
        {
            case EGameState.STAND_BY:
                ShowLevel();
                break;
            case EGameState.STARTED:
                TouchManager.Instance.ChangeJoystickState(true);
                GameUtils.SwitchCanvasGroup(m_menuCanvasGroup, m_gameCanvasGroup, LayerFadeDuration);
                break;
            case EGameState.LOSE:
                TouchManager.Instance.ChangeJoystickState(false);
                if (m_losePanel != null) m_losePanel.Initialize(Array.Empty<object>());
                break;
            case EGameState.WIN:
                TouchManager.Instance.ChangeJoystickState(false);
                if (m_winPanel != null) m_winPanel.Initialize(Array.Empty<object>());
                break;
        }
    }

    /// <summary>
    /// Counts the money text to the new total. A count still running is replaced: the new one starts from the
    /// amount shown, so overlapping counts always end on the latest total.
    /// </summary>
    protected virtual void OnPlayerCurrencyUpdated(CurrencyUpdatedEvent e)
    {
        float duration = e.UIDuration == -1f ? CommonTypes.UI_DEFAULT_FLY_CURRENCY_DURATION : e.UIDuration;
        var text = m_currencyText;
        if (text == null)
        {
            shownCurrency = e.Currency;
            return;
        }
        int id = text.GetInstanceID();
        Tweens.Kill(id);
        // the delay is the sequence's own, so nothing is written while it waits
        Tweens.Sequence()
            .Join(Tweens.To(() => shownCurrency, v => shownCurrency = v, e.Currency, duration))
            .OnUpdate(WriteCurrency)
            .WithDelay(e.UIDelay)
            .WithId(id)
            .Play();
    }

    private void WriteCurrency()
    {
        if (m_currencyText == null || writtenCurrency == shownCurrency) return;
        writtenCurrency = shownCurrency;
        m_currencyText.text = NumberFormatter.Format(shownCurrency);
    }

    private void ShowLevel()
    {
        if (m_levelText == null) return;
        m_levelText.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", LevelService.GetCachedLevel(1));
    }

    private RectTransform? CreateIcon()
    {
        if (m_canvas == null || m_currencyPrefab == null) return null;
        return Instantiate(m_currencyPrefab, m_canvas.transform);
    }

    /// <summary>The money display's landing point in the canvas's own space; the canvas itself when there is none.</summary>
    private Vector3 FlightTarget()
        => m_currencySlot == null ? Vector3.Zero : m_canvas!.transform.InverseTransformPoint(m_currencySlot.transform.position);

    private static bool IsShown(CanvasGroup? group) => group != null && group.isActiveAndEnabled && group.alpha > 0f;
}
