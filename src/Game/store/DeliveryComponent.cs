using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// A delivery point: a bay bought on its price pad. Once bought it sends its couriers out one at a time, at
/// intervals of real time, each asking for a few boxes that the worker brings and paying with a cash bundle.
/// Bundles not yet picked up are kept in the record and lie on the floor again at the next load.
/// </summary>
public class DeliveryComponent : SellableComponent
{
    private const int FirstWait = 1;
    private const int MinWait = 10;
    private const int MaxWait = 30; // not included
    private const int MinDemand = 2;
    private const float KeptBundleSpacing = 0.12f;

    [SerializeField] private Transform? m_sell = null;
    [SerializeField] private Transform? m_bought = null;
    [SerializeField] private Image? m_sellBackground = null;
    [SerializeField] private CourierComponent[] m_couriers = Array.Empty<CourierComponent>();

    private bool isFirst = true;
    private CancellationTokenSource? cancellationTokenSource;

    public override void Initialize()
    {
        var record = DataService.LoadObjectWithKey<Delivery>(DataKeys.OfFixture(CommonTypes.DELIVERY_DATA_KEY, m_id));
        sellable = record;
        base.Initialize();
        foreach (var courier in m_couriers)
            if (courier != null) courier.ServesFor(this);

        UpdateContent();
        UpdateActiveState(GetState(), false, false);
        LayKeptBundles(record);
        record.IsInitialized = true;
        record.SaveData();
    }

    public override void UpdateActiveState(bool state, bool withAnimation, bool buildNavigation)
    {
        CrossScale(m_sell, m_bought, state, withAnimation, buildNavigation);
        if (state) Run().Forget();
    }

    public override void UpdateHighlightState(bool state) => HighlightBackground(m_sellBackground, state);

    /// <summary>The point's record; another record type here is a programming error and raises.</summary>
    public Delivery? GetDelivery() => (Delivery?)sellable;

    public CourierComponent[] GetCouriers() => m_couriers;

    /// <summary>
    /// Sends the first idle courier after a wait of real time (1 s until one has been sent, then 10 to 29 s),
    /// again and again; it never waits for a trip to end. Any failure ends it quietly.
    /// </summary>
    private async Task Run()
    {
        cancellationTokenSource = new CancellationTokenSource();
        try
        {
            while (true)
            {
                int wait = isFirst ? FirstWait : GameRandom.Range(MinWait, MaxWait);
                await GameTask.DelayRealtime(wait, cancellationTokenSource.Token);

                CourierComponent? idle = null;
                foreach (var courier in m_couriers)
                {
                    if (courier is not null && courier.GetState() == ECourierState.NONE)
                    {
                        idle = courier;
                        break;
                    }
                }
                if (idle == null) continue;
                if (cancellationTokenSource.IsCancellationRequested) return;

                idle.Initialize(Demand(idle));
                isFirst = false;
            }
        }
        catch (Exception e)
        {
            // the point is gone with its scene, or the carry upgrade has no item for the player's level
            StepErrors.Log(this, "Sending couriers", e);
        }
    }

    /// <summary>
    /// From 2 up to one less than the worker can carry. A carry capacity of 2 or less leaves that range empty:
    /// the demand is then the capacity itself (at least 1), which one trip meets. It never asks for more boxes
    /// than the courier has load places, since a box past them is not counted.
    /// </summary>
    private static int Demand(CourierComponent courier)
    {
        var item = GameManager.Instance.GetPlayerController()!.GetUpgradeItem(EUpgradeType.PlayerMaxStock)!;
        int capacity = (int)item.Value;
        int demand = capacity > MinDemand ? GameRandom.Range(MinDemand, capacity) : Math.Max(1, capacity);
        int places = courier.GetBoxSlots().Length;
        return places > 0 ? Math.Min(demand, places) : demand;
    }

    /// <summary>A courier's bundle has been thrown: it stays in the record until the worker takes it.</summary>
    internal void KeepBundle(CashBundleComponent bundle)
    {
        var record = GetDelivery()!;
        (record.CashBundles ??= new()).Add(bundle.amount);
        record.SaveData();
        bundle.KeptBy(this);
    }

    internal void ForgetBundle(int amount)
    {
        var record = GetDelivery()!;
        if (record.CashBundles == null || !record.CashBundles.Remove(amount)) return;
        record.SaveData();
    }

    /// <summary>The bundles left on the floor when the level was last played lie where a courier throws them.</summary>
    private void LayKeptBundles(Delivery record)
    {
        record.CashBundles ??= new();
        // a bundle of no money is nothing to pick up
        record.CashBundles.RemoveAll(a => a <= 0);
        if (record.CashBundles.Count == 0) return;

        var courier = m_couriers.FirstOrDefault(c => c != null && c.GetCashBundlePrefab() != null);
        if (courier == null)
        {
            Debug.LogWarning($"DeliveryComponent on '{gameObject.name}': {record.CashBundles.Count} kept cash bundles but no courier with a bundle template (field m_couriers); they stay in the record.");
            return;
        }
        var spot = courier.GetCashBundleEnd() ?? transform;
        for (int i = 0; i < record.CashBundles.Count; i++)
        {
            var bundle = Instantiate(courier.GetCashBundlePrefab()!, spot.position + new Vector3(0f, KeptBundleSpacing * i, 0f), spot.rotation);
            bundle.amount = record.CashBundles[i];
            bundle.KeptBy(this);
        }
    }

    protected override void OnDestroy() => cancellationTokenSource?.Cancel();
}
