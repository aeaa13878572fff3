using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// An automatic cash box: once bought it adds its per-cycle amount every few seconds of game time, up to its
/// cap, each gain flying in as a cash object onto the next cash place; a full box ("MAX") waits for the worker,
/// who empties it into the wallet by walking through its area. Money lives in the record alone; the cash
/// objects only show it.
/// </summary>
public class AutoCashBoxComponent : SellableComponent
{
    private const float FlightStage = 0.2f;

    [SerializeField] private int m_perAmount = 0;
    [SerializeField] private int m_maxAmount = 0;
    [SerializeField] private float m_duration = 0f;
    [SerializeField] private Transform? m_sell = null;
    [SerializeField] private Transform? m_bought = null;
    [SerializeField] private Transform? m_cashSpawnPoint = null;
    [SerializeField] private Transform[] m_cashSlots = Array.Empty<Transform>();
    [SerializeField] private Transform? m_floatingTextSlot = null;
    [SerializeField] private TextLabel? m_amountText = null;
    [SerializeField] private Image? m_sellBackground = null;
    [SerializeField] private TextLabel? m_floatingTextPrefab = null;
    [SerializeField] private AudioSource? m_audioSource = null;

    private bool isFull;
    private bool isRunning;
    private CancellationTokenSource? cancellationTokenSource;
    private bool failureLogged;

    public override void Initialize()
    {
        var record = DataService.LoadObjectWithKey<AutoCashBox>(DataKeys.OfFixture(CommonTypes.AUTO_CASH_BOX_DATA_KEY, m_id));
        sellable = record;
        base.Initialize();
        RepairRecord(record);

        for (int i = 0; i < record.FilledSlot; i++)
        {
            var place = m_cashSlots[i];
            if (place != null) Instantiate(CashPrefab, place);
        }

        UpdateContent();
        UpdateActiveState(GetState(), false, false);
        record.IsInitialized = true;
        record.SaveData();
    }

    /// <summary>
    /// A stored count above the cash places would index past them at load, and a negative amount is no money
    /// at all: both are brought into range, said in the log, and saved so with the rest of the load.
    /// </summary>
    private void RepairRecord(AutoCashBox record)
    {
        int places = m_cashSlots.Length;
        if (record.FilledSlot > places || record.FilledSlot < 0)
        {
            Debug.LogWarning($"Stored {record.GetDataKey}: FilledSlot {record.FilledSlot} is outside the box's {places} cash places; kept at {Math.Clamp(record.FilledSlot, 0, places)}.");
            record.FilledSlot = Math.Clamp(record.FilledSlot, 0, places);
        }
        if (record.Amount < 0)
        {
            Debug.LogWarning($"Stored {record.GetDataKey}: Amount {record.Amount} is below 0; kept at 0.");
            record.Amount = 0;
        }
    }

    public override void UpdateContent()
    {
        var record = GetAutoCashBox()!;
        isFull = record.Amount >= m_maxAmount;
        if (m_amountText != null) m_amountText.text = isFull ? "MAX" : "$" + NumberFormatter.Format((double)record.Amount);
        base.UpdateContent();
    }

    public override void UpdateActiveState(bool state, bool withAnimation, bool buildNavigation)
        => CrossScale(m_sell, m_bought, state, withAnimation, buildNavigation);

    public override void UpdateHighlightState(bool state) => HighlightBackground(m_sellBackground, state);

    /// <summary>The box's record; another record type here is a programming error and raises.</summary>
    public AutoCashBox? GetAutoCashBox() => (AutoCashBox?)sellable;

    public bool IsRunning() => isRunning;

    public bool IsFull() => isFull;

    // the three flag tests first, so an idle frame costs no task
    protected override void Update()
    {
        if (sellable == null || !GetState() || isFull || isRunning) return;
        Run().Forget();
    }

    /// <summary>One production cycle: wait, then launch one cash object and add the gain to the record.</summary>
    private async Task Run()
    {
        if (sellable == null || !GetState() || isFull || isRunning) return;
        try
        {
            isRunning = true;
            cancellationTokenSource = new CancellationTokenSource();
            await GameTask.Delay(m_duration, cancellationTokenSource.Token);
            Launch();
        }
        catch (OperationCanceledException)
        {
            // the box is going with its scene: nothing is added
        }
        catch (Exception e)
        {
            // a failing cycle must not leave the box idle for the rest of the scene: the next frame starts another
            isRunning = false;
            StepErrors.Log(this, "A production cycle (it starts again)", e);
        }
    }

    private void Launch()
    {
        var record = GetAutoCashBox()!;
        int places = m_cashSlots.Length;
        var target = places > 0 ? m_cashSlots[record.FilledSlot % places] : null;
        // checked before the cash object is made, so an unset place does not leave one behind every cycle
        if (target == null)
        {
            isRunning = false;
            if (!failureLogged) Debug.LogWarning($"AutoCashBoxComponent on '{gameObject.name}': no cash place at index {(places > 0 ? record.FilledSlot % places : 0)} (field m_cashSlots); nothing is produced.");
            failureLogged = true;
            return;
        }

        var cash = Instantiate(CashPrefab, m_cashSpawnPoint);
        Fly(cash.transform, target);
        if (m_audioSource != null) m_audioSource.Play();
        PlayFloatingText(m_perAmount);

        record.Amount = (int)Math.Min((long)record.Amount + m_perAmount, m_maxAmount);
        record.FilledSlot = Math.Min(record.FilledSlot + 1, places);
        record.SaveData();
        isRunning = false;
        UpdateContent();
    }

    /// <summary>
    /// Grows the cash object at the spawn point, lifts it to 1 above its place while it turns over, then settles
    /// it on the place; a place already taken destroys it on landing.
    /// </summary>
    private void Fly(Transform cash, Transform target)
    {
        cash.localScale = Vector3.Zero;
        var flight = new Sequence();
        flight.Join(cash.ScaleTo(Vector3.One, FlightStage));
        flight.Join(cash.MoveTo(target.position + Vector3.UnitY, FlightStage).WithEase(Ease.Linear).WithDelay(FlightStage));
        flight.Join(cash.RotateTo(new Vector3(0f, 0f, -180f), FlightStage).WithEase(Ease.Linear));
        flight.Join(cash.MoveTo(target.position, FlightStage).WithEase(Ease.Linear).WithDelay(FlightStage));
        flight.Join(cash.RotateTo(target.eulerAngles, FlightStage).WithEase(Ease.Linear));
        flight.OnComplete(() =>
        {
            if (target == null || cash == null) return;
            if (target.childCount > 0) Destroy(cash.gameObject);
            else cash.SetParent(target, true);
        });
        flight.WithId(GetInstanceID());
        flight.Play();
    }

    /// <summary>Hands the whole amount to the wallet; every resting cash object flies to the money display.</summary>
    public void CollectAllCash()
    {
        var record = GetAutoCashBox()!;
        if (record.Amount <= 0) return;

        // a flight in progress lands at once, so its object is on its place (or gone) before the places are emptied
        Tweens.Complete(GetInstanceID());

        CashPlaces.Collect(m_cashSlots, record.FilledSlot);

        GameManager.Instance.GetPlayerController()!.IncreaseCurrency(record.Amount, 0f, -1f);
        SoundManager.Instance.Play(CommonTypes.SFX_CURRENCY_FLY);
        record.Amount = 0;
        record.FilledSlot = 0;
        record.SaveData();
        isFull = false;
        UpdateContent();
    }

    public void PlayFloatingText(int amount) => FloatingCashText.Play(m_floatingTextPrefab, m_floatingTextSlot, amount);

    protected override void OnDestroy() => cancellationTokenSource?.Cancel();

    private static GameObject CashPrefab
        => BootstrapManager.Instance.GetGameSettings().CashPrefab
            ?? throw new InvalidOperationException("GameSettings has no cash template (field CashPrefab).");
}
