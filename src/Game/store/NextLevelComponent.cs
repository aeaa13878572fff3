using Engine;
using MERIDAX;

/// <summary>
/// The way to the next level: shown once every shelf, automatic cash box and delivery point of the level is
/// bought, then bought like any fixture; standing still in the bought gate changes the level (the worker's
/// hooks do that). While its root is hidden it answers no contact.
/// </summary>
public class NextLevelComponent : SellableComponent
{
    [SerializeField] private Transform? m_root = null;
    [SerializeField] private Transform? m_sell = null;
    [SerializeField] private Transform? m_bought = null;
    [SerializeField] private Image? m_sellBackground = null;

    public override void Initialize()
    {
        sellable = DataService.LoadObjectWithKey<NextLevel>(DataKeys.OfLevel(CommonTypes.NEXT_LEVEL_DATA_KEY));
        base.Initialize();
        EventService.AddListener<SellablePurchasedEvent>(OnSellablePurchased);
        UpdateContent();
        UpdateRootState();
        UpdateActiveState(GetState(), false, false);
        sellable.IsInitialized = true;
        sellable.SaveData();
    }

    /// <summary>
    /// The bought look, at once on a load. On the purchase itself the price pad shrinks away while the bought
    /// part grows in, so a worker who walks off sees an open gate; nothing in it blocks walkers, so the
    /// navigation is not rebuilt.
    /// </summary>
    public override void UpdateActiveState(bool state, bool withAnimation, bool buildNavigation)
        => CrossScale(m_sell, m_bought, state, withAnimation, false);

    public override void UpdateHighlightState(bool state) => HighlightBackground(m_sellBackground, state);

    /// <summary>The gate's record; another record type here is a programming error and raises.</summary>
    public NextLevel? GetNextLevel() => (NextLevel?)sellable;

    /// <summary>Whether the gate is there for the worker: contacts with a hidden gate pay nothing and change no level.</summary>
    public bool IsShown() => m_root != null && m_root.gameObject.activeInHierarchy;

    private void OnSellablePurchased(SellablePurchasedEvent e) => UpdateRootState();

    // fixtures are never sold back, so once shown the gate stays shown
    private void UpdateRootState() => m_root?.gameObject.SetActive(GameManager.Instance.IsPlayerSkipLevel());

    protected override void OnDestroy() => EventService.RemoveListener<SellablePurchasedEvent>(OnSellablePurchased);
}
