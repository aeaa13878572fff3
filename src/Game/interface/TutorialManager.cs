using Engine;
using MERIDAX;

/// <summary>
/// Leads a new player through the first level. Each step is entered when the game reports the action that
/// ends the step before it; the step is held here at once (the gates answer for it from that moment), then
/// stored under "tutorial" and announced after its delay. Events that arrive while a step change waits are
/// dropped, not queued. On any level played with a non-zero progress counter every gate is open.
/// </summary>
public class TutorialManager : Singleton<TutorialManager>
{
    private bool isAsyncProgress;
    private ETutorialState state;
    private readonly CancellationTokenSource cancellationTokenSource = new();

    /// <summary>Sets the start step and starts listening; world assembly calls it once.</summary>
    public void Run()
    {
        if (LevelService.GetCachedLevel(0) != 0) state = ETutorialState.COMPLETED;
        else
        {
            int stored = Prefs.GetInt(CommonTypes.TUTORIAL_DATA_KEY, 0);
            // a damaged or hand-edited store must not leave the first level with every gate in an unknown state
            state = Enum.IsDefined(typeof(ETutorialState), stored) ? (ETutorialState)stored : ETutorialState.NONE;
        }

        EventService.AddListener<CustomerPaidEvent>(OnCustomerPaid);
        EventService.AddListener<CourierReachedEvent>(OnCourierReached);
        EventService.AddListener<CustomerSpawnedEvent>(OnCustomerSpawned);
        EventService.AddListener<SellablePurchasedEvent>(OnSellablePurchased);
        EventService.AddListener<PlayerCollectStockEvent>(OnPlayerCollectStock);
        EventService.AddListener<CurrencyUpdatedEvent>(OnPlayerCurrencyUpdated);
        EventService.AddListener<CustomerBoughtProductEvent>(OnCustomerBoughtProduct);
    }

    /// <summary>Moves to <paramref name="state"/> now; stores it (and announces it when asked) after the delay in game time.</summary>
    public async Task UpdateState(ETutorialState state, float eventDelay, bool fireEvent)
    {
        this.state = state;
        isAsyncProgress = true;
        try
        {
            await GameTask.Delay(eventDelay, cancellationTokenSource.Token);
            Prefs.SetInt(CommonTypes.TUTORIAL_DATA_KEY, (int)this.state);
            if (fireEvent) EventService.DispatchEvent(new TutorialStateChangedEvent { State = this.state });
            isAsyncProgress = false;
        }
        catch (OperationCanceledException)
        {
            // the manager is going away with its scene: nothing more is stored or announced
        }
        catch (Exception e)
        {
            // a failing listener must not freeze the tutorial for the rest of the level
            isAsyncProgress = false;
            StepErrors.Log(this, $"Moving to tutorial step {state}", e);
        }
    }

    public ETutorialState GetState() => state;

    public bool IsAsyncProgress() => isAsyncProgress;

    public bool IsPlayerCanInteractWithRayons() => state > ETutorialState.FIRST_STOCK;

    public bool IsPlayerCanInteractWithStages() => state > ETutorialState.FIRST_STOCK;

    public bool IsPlayerCanInteractWithWarehouse() => state > ETutorialState.FIRST_CASH_BOX;

    public bool IsRayonsCanSaveData() => state > ETutorialState.FIRST_CASH_BOX;

    private bool IsAt(ETutorialState step) => !isAsyncProgress && state == step;

    private void OnCustomerSpawned(CustomerSpawnedEvent e)
    {
        if (IsAt(ETutorialState.NONE)) UpdateState(ETutorialState.FIRST_CUSTOMER, 1.5f, true).Forget();
    }

    private void OnCustomerBoughtProduct(CustomerBoughtProductEvent e)
    {
        if (IsAt(ETutorialState.FIRST_CUSTOMER)) UpdateState(ETutorialState.FIRST_CASH_BOX, 1f, true).Forget();
    }

    private void OnCustomerPaid(CustomerPaidEvent e)
    {
        if (IsAt(ETutorialState.FIRST_CASH_BOX)) UpdateState(ETutorialState.FIRST_STOCK, 1f, true).Forget();
    }

    private void OnPlayerCollectStock(PlayerCollectStockEvent e)
    {
        if (IsAt(ETutorialState.FIRST_STOCK)) UpdateState(ETutorialState.FIRST_RAYON, 1f, true).Forget();
    }

    private void OnPlayerCurrencyUpdated(CurrencyUpdatedEvent e)
    {
        if (!IsAt(ETutorialState.FIRST_RAYON)) return;

        // the shelf the tutorial points at; with two of id 1 the first in id order counts
        RayonComponent? first = null;
        foreach (var rayon in GameManager.Instance.GetRayons())
        {
            if (rayon != null && rayon.GetId() == 1)
            {
                first = rayon;
                break;
            }
        }

        var record = first != null ? first.GetSellable() : null;
        if (record == null || record.LeftPrice <= 0) UpdateState(ETutorialState.FIRST_NEW_RAYON, 0f, false).Forget();
        else if (e.Currency >= record.LeftPrice) UpdateState(ETutorialState.FIRST_NEW_RAYON, 1f, true).Forget();
    }

    private void OnSellablePurchased(SellablePurchasedEvent e)
    {
        if (!IsAt(ETutorialState.FIRST_NEW_RAYON)) return;

        // at least, not exactly: shelves bought while a step change was pending, or in an earlier session,
        // can carry the count past the threshold unseen, and the step must still move on
        int bought = 0;
        foreach (var rayon in GameManager.Instance.GetRayons())
            if (rayon != null && rayon.GetState()) bought++;
        if (bought >= BootstrapManager.Instance.GetGameSettings().RayonCountForUpgrade)
            UpdateState(ETutorialState.FIRST_UPGRADE, 0.25f, true).Forget();
    }

    private void OnCourierReached(CourierReachedEvent e)
    {
        if (IsAt(ETutorialState.FIRST_UPGRADE)) UpdateState(ETutorialState.FIRST_DELIVERY, 1f, true).Forget();
    }

    protected override void OnDestroy()
    {
        cancellationTokenSource.Cancel();
        EventService.RemoveListener<CustomerPaidEvent>(OnCustomerPaid);
        EventService.RemoveListener<CourierReachedEvent>(OnCourierReached);
        EventService.RemoveListener<CustomerSpawnedEvent>(OnCustomerSpawned);
        EventService.RemoveListener<SellablePurchasedEvent>(OnSellablePurchased);
        EventService.RemoveListener<PlayerCollectStockEvent>(OnPlayerCollectStock);
        EventService.RemoveListener<CurrencyUpdatedEvent>(OnPlayerCurrencyUpdated);
        EventService.RemoveListener<CustomerBoughtProductEvent>(OnCustomerBoughtProduct);
        base.OnDestroy();
    }
}
