using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// The manned checkout. It hands out the queue places in front of the counter and moves the queue up after
/// each payment; it draws each payment, shows it as a floating "$" amount and cash flying onto the counter's
/// cash places, and hands the money to the wallet when the worker comes into its area. Money lives in the
/// record's Amount alone: the cash objects are decoration that follows it loosely.
/// </summary>
public class CashBoxComponent : BaseComponent
{
    private const float CashTurnDuration = 0.25f;
    private const float CashHalfFlightDuration = 0.125f;
    private const float CashFlightHeight = 2f;
    private const float ArrowFadeDuration = 0.25f;
    private const float ArrowShowDelay = 0.25f;
    private const float ArrowHideDelay = 1.5f;

    [SerializeField] private int m_id;
    [SerializeField] private Transform? m_noCasier;
    [SerializeField] private Transform? m_hasCasier;
    [SerializeField] private Transform? m_floatingTextSlot;
    [SerializeField] private Image? m_cashBoxArrow;
    [SerializeField] private TextLabel? m_floatingTextPrefab;
    [SerializeField] private Transform[] m_cashSlots = Array.Empty<Transform>();
    [SerializeField] private AISlotComponent[] m_customerSlots = Array.Empty<AISlotComponent>();

    private CashBox? cashBox;
    private bool isPlayerInArea;

    /// <summary>World assembly calls it once per level load, after the wallet is loaded.</summary>
    public void Initialize()
    {
        EventService.AddListener<UpgradePurchasedEvent>(OnPlayerUpgraded);
        EventService.AddListener<TutorialStateChangedEvent>(OnTutorialStateChanged);
        InitializeData();
        UpdateCasierState(IsPlayerHasCashier());
    }

    private void InitializeData()
    {
        cashBox = DataService.LoadObjectWithKey<CashBox>(DataKeys.OfFixture(CommonTypes.CASH_BOX_DATA_KEY, m_id));
        if (!cashBox.IsInitialized)
        {
            cashBox.Id = m_id;
            cashBox.IsInitialized = true;
            cashBox.SaveData();
        }
        RepairRecord(cashBox);

        // the money is in Amount alone; the piles are only put back on the first places
        for (int i = 0; i < cashBox.FilledSlot; i++)
        {
            var place = m_cashSlots[i];
            if (place != null) Instantiate(CashPrefab, place);
        }
    }

    /// <summary>
    /// A stored record with more filled places than the counter has (a save from a counter with more places)
    /// or negative money (an edited save) is brought into range and saved, rather than break the level.
    /// </summary>
    private void RepairRecord(CashBox record)
    {
        int filled = Math.Clamp(record.FilledSlot, 0, m_cashSlots.Length);
        int amount = Math.Max(record.Amount, 0);
        if (filled == record.FilledSlot && amount == record.Amount) return;
        Debug.LogWarning($"CashBox record '{record.GetDataKey}': FilledSlot {record.FilledSlot} and Amount {record.Amount} "
            + $"brought into range ({filled} of {m_cashSlots.Length} cash places, {amount}).");
        record.FilledSlot = filled;
        record.Amount = amount;
        record.SaveData();
    }

    /// <summary>Claims the first free queue place for the customer; null when the queue is full.</summary>
    public AISlotComponent? GetAvaliableAISlot(AIComponent aiComponent) => AISlotComponent.Claim(m_customerSlots, aiComponent);

    /// <summary>Moves the waiting customers up, in order, so the gaps close toward the front.</summary>
    public void ReorderCustomers() => AISlotComponent.Compact(m_customerSlots);

    /// <summary>The worker stands in the area, or a cashier is owned.</summary>
    public bool IsAvailableForPayment() => isPlayerInArea || IsPlayerHasCashier();

    public bool IsPlayerHasCashier()
    {
        var controller = GameManager.Instance.GetPlayerController();
        return controller != null && controller.GetPlayer().GetUpgradeLevel(EUpgradeType.Cashier) > 0;
    }

    /// <summary>
    /// The customer at the front pays: a whole random amount between the level's bounds scaled by the
    /// extra-cash upgrade, times the level's multiplier. Without an extra-cash item nothing changes and the
    /// call fails.
    /// </summary>
    public void Pay(CustomerComponent customer)
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        var controller = GameManager.Instance.GetPlayerController() ?? throw new InvalidOperationException("no player controller in the level.");
        var item = controller.GetUpgradeItem(EUpgradeType.ExtraCash)
            ?? throw new InvalidOperationException($"the upgrade {EUpgradeType.ExtraCash} has no item for level {controller.GetPlayer().GetUpgradeLevel(EUpgradeType.ExtraCash)} (GameSettings field Upgrades).");
        var level = LevelService.GetCurrentLevel() ?? throw new InvalidOperationException("no current level.");
        var cashSlot = customer.GetCashSlot();
        var from = cashSlot != null ? cashSlot.position : customer.transform.position;
        _ = CashPrefab; // a missing template fails the payment before any money is counted

        int amount = DrawPayment(item.Value, level.CustomerBaseMinPayment, level.CustomerBaseMaxPayment, level.Multiplier);
        // a threshold below 1 is an authoring fault; it would divide by zero
        int count = amount / Math.Max(settings.CustomerCashVisualThreshold, 1) + 1;

        cashBox!.Amount = (int)Math.Clamp((long)cashBox.Amount + amount, 0, int.MaxValue);
        cashBox.SaveData();
        PlayFloatingText(amount);
        PlayCashEffect(count, from);
        SoundManager.Instance.Play(CommonTypes.SFX_CASH);
        EventService.DispatchEvent(new CustomerPaidEvent { Amount = amount, Customer = customer });
    }

    /// <summary>
    /// A payment: r from the scaled minimum up to, not including, the scaled maximum, times the multiplier.
    /// Every product is taken in single precision and cut toward zero.
    /// </summary>
    internal static int DrawPayment(float extraCash, int minPayment, int maxPayment, float multiplier)
    {
        int lo = (int)(float)(extraCash * (float)minPayment);
        int hi = (int)(float)(extraCash * (float)maxPayment);
        int r = GameRandom.Range(lo, hi);
        return (int)(float)(multiplier * (float)r);
    }

    /// <summary>
    /// Flies <paramref name="count"/> cash objects from <paramref name="initialPosition"/> onto the cash places in
    /// fill order; once every place has been given one, the rest aim at place 0 and vanish on landing.
    /// </summary>
    public void PlayCashEffect(int count, Vector3 initialPosition)
    {
        int n = m_cashSlots.Length;
        var prefab = CashPrefab;
        var effect = Tweens.Sequence();
        for (int i = 0; i < count && n > 0; i++)
        {
            var target = m_cashSlots[cashBox!.FilledSlot % n];
            var cash = Instantiate(prefab, initialPosition, Quaternion.Identity);
            var cashTransform = cash.transform;
            effect.Join(cashTransform.RotateTo(target.eulerAngles, CashTurnDuration));

            var landing = target.position;
            var mid = (landing + initialPosition) * 0.5f + Vector3.UnitY * CashFlightHeight;
            var flight = Tweens.Sequence();
            flight.Append(cashTransform.MoveTo(mid, CashHalfFlightDuration));
            flight.Append(cashTransform.MoveTo(landing, CashHalfFlightDuration));
            // the place counts every object bound for it from launch on, those still in flight included
            flight.OnComplete(() =>
            {
                if (target.childCount > 1) Destroy(cash);
            });
            flight.Play();

            cashTransform.SetParent(target, true);
            cashBox.FilledSlot = Math.Min(cashBox.FilledSlot + 1, n);
        }
        effect.OnComplete(() =>
        {
            if (isPlayerInArea) CollectAllCash();
        });
        effect.WithId(GetInstanceID());
        effect.Play();
        cashBox!.SaveData();
    }

    /// <summary>
    /// Hands all uncollected money to the wallet, flying an icon from every cash place that holds exactly one
    /// cash object (silently: the collection plays its sound once). Running payment effects are completed first; when their own collection (the worker already
    /// in the area) has taken everything, nothing more happens.
    /// </summary>
    public void CollectAllCash()
    {
        if (cashBox!.Amount <= 0) return;
        Tweens.Complete(GetInstanceID());
        if (cashBox.Amount <= 0) return;

        CashPlaces.Collect(m_cashSlots, cashBox.FilledSlot);

        // the record is emptied before the wallet hears of the money, so a failing listener cannot make the
        // same money collectable twice
        int amount = cashBox.Amount;
        cashBox.Amount = 0;
        cashBox.FilledSlot = 0;
        cashBox.SaveData();
        GameManager.Instance.GetPlayerController()!.IncreaseCurrency(amount, 0f, -1f);
        SoundManager.Instance.Play(CommonTypes.SFX_CURRENCY_FLY);
    }

    /// <summary>The floating "$" amount over the counter.</summary>
    public void PlayFloatingText(int amount) => FloatingCashText.Play(m_floatingTextPrefab, m_floatingTextSlot, amount);

    /// <summary>Shows the cashier figure when true, the figure without one when false.</summary>
    public void UpdateCasierState(bool state)
    {
        if (m_noCasier != null) m_noCasier.gameObject.SetActive(!state);
        if (m_hasCasier != null) m_hasCasier.gameObject.SetActive(state);
    }

    private void OnPlayerUpgraded(UpgradePurchasedEvent e)
    {
        if (e.Type == EUpgradeType.Cashier) UpdateCasierState(true);
    }

    /// <summary>On the first level the arrow over the counter blinks once when the tutorial points at the cash box.</summary>
    private void OnTutorialStateChanged(TutorialStateChangedEvent e)
    {
        if (e.State != ETutorialState.FIRST_CASH_BOX || m_cashBoxArrow == null) return;
        var level = LevelService.GetCurrentLevel();
        if (level == null || level.Id != 0) return;

        var sequence = Tweens.Sequence();
        sequence.Append(m_cashBoxArrow.FadeTo(1f, ArrowFadeDuration).WithDelay(ArrowShowDelay));
        sequence.Append(m_cashBoxArrow.FadeTo(0f, ArrowFadeDuration).WithDelay(ArrowHideDelay));
        sequence.Play();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(CommonTypes.PLAYER_TAG)) CollectAllCash();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(CommonTypes.PLAYER_TAG)) isPlayerInArea = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(CommonTypes.PLAYER_TAG)) isPlayerInArea = false;
    }

    protected override void OnDestroy()
    {
        EventService.RemoveListener<UpgradePurchasedEvent>(OnPlayerUpgraded);
        EventService.RemoveListener<TutorialStateChangedEvent>(OnTutorialStateChanged);
    }

    private static GameObject CashPrefab
        => BootstrapManager.Instance.GetGameSettings().CashPrefab
            ?? throw new InvalidOperationException("GameSettings has no cash template (field CashPrefab).");

    public int GetId() => m_id;

    public CashBox? GetCashBox() => cashBox;

    public bool IsPlayerInArea() => isPlayerInArea;

    public AISlotComponent[] GetCustomerSlots() => m_customerSlots;
}
