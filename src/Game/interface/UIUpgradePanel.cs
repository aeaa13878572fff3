using Engine;

namespace MERIDAX;

/// <summary>The upgrade panel's rows, kept current while the wallet changes, shown or not.</summary>
public class UIUpgradePanel : Component
{
    [SerializeField] private UIUpgradeButton?[] m_upgradeButtons = [];

    protected override void Start() => EventService.AddListener<CurrencyUpdatedEvent>(OnPlayerCurrencyUpdated);

    /// <summary>Initialises and refreshes every row in display order.</summary>
    public void UpdateContent()
    {
        foreach (var button in m_upgradeButtons)
            if (button != null) button.Initialize();
    }

    protected override void OnDestroy() => EventService.RemoveListener<CurrencyUpdatedEvent>(OnPlayerCurrencyUpdated);

    private void OnPlayerCurrencyUpdated(CurrencyUpdatedEvent e) => UpdateContent();
}
