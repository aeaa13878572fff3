using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// Brings customers into the level. After each interval it sends one in at the entrance, as long as fewer
/// than the configured limit are alive and some bought shelf still has a product nobody has reserved; each
/// gets a random such shelf and the manned cash box. On a first launch, before the tutorial has begun, it
/// sends a burst of three instead, once. It also names the exit customers leave by.
/// </summary>
public class CustomerManager : Singleton<CustomerManager>
{
    private const int BurstCount = 3;
    private const float BurstInterval = 0.5f;
    /// <summary>The wait before the first customer of a launch without the burst, and while no shelf has stock.</summary>
    private const float ShortDelay = 1f;

    [SerializeField] private Transform? m_enterSlot;
    [SerializeField] private Transform? m_exitSlot;
    [SerializeField] private CustomerComponent[] m_customerPrefabs = Array.Empty<CustomerComponent>();

    private bool isSkipDelay;
    private bool isFirst = true;
    private bool isBurstSent;
    private readonly List<CustomerComponent> customers = new();
    private readonly CancellationTokenSource cancellationTokenSource = new();

    // reused by every shelf choice
    private readonly List<RayonComponent> candidates = new();

    /// <summary>The spawn loop; world assembly starts it once. It ends when the manager goes, or on its first failure.</summary>
    public async Task Run()
    {
        var token = cancellationTokenSource.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (!isBurstSent && TutorialManager.Instance.GetState() == ETutorialState.NONE)
                {
                    await Burst(token);
                    continue;
                }

                var settings = BootstrapManager.Instance.GetGameSettings();
                await GameTask.Delay(GetRandomDelay(), token);
                customers.RemoveAll(static c => c == null);
                if (customers.Count >= settings.MaxCustomerCount) continue;
                if (!IsAnyRayonHasAvailableProduct())
                {
                    isSkipDelay = true;
                    continue;
                }

                var customer = SpawnCustomer();
                isSkipDelay = isFirst = false;
                EventService.DispatchEvent(new CustomerSpawnedEvent { Customer = customer });
                await GameTask.Yield();
            }
        }
        catch (OperationCanceledException)
        {
            // the level is going
        }
        catch (Exception e)
        {
            Debug.LogError($"CustomerManager on '{gameObject.name}': no more customers come in this level: {e.Message}");
        }
    }

    /// <summary>
    /// The first launch's opening: three customers half a second apart, whatever the limit and the stock.
    /// It is sent once, even if the tutorial stays at its first step.
    /// </summary>
    private async Task Burst(CancellationToken token)
    {
        isBurstSent = true;
        for (int i = 0; i < BurstCount; i++)
        {
            await GameTask.Delay(BurstInterval, token);
            if (token.IsCancellationRequested) break;
            var customer = SpawnCustomer();
            EventService.DispatchEvent(new CustomerSpawnedEvent { Customer = customer });
        }
        isSkipDelay = isFirst = false;
    }

    private CustomerComponent SpawnCustomer()
    {
        var rayon = GetRandomRayon();
        var cashBox = GetRandomCashBox();
        if (m_customerPrefabs.Length == 0) throw new InvalidOperationException("no customer templates (field m_customerPrefabs).");
        var template = m_customerPrefabs[GameRandom.Range(0, m_customerPrefabs.Length)];
        var enter = m_enterSlot ?? throw new InvalidOperationException("no entrance (field m_enterSlot).");
        var customer = Instantiate(template, enter.position, Quaternion.Identity);
        customers.Add(customer);
        customer.Initialize(new object[] { rayon!, cashBox! }).Forget();
        return customer;
    }

    /// <summary>1 s for the first customer and after a pass that found no stock; otherwise a random interval scaled by the customer-rate upgrade.</summary>
    public float GetRandomDelay()
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        var controller = GameManager.Instance.GetPlayerController()
            ?? throw new InvalidOperationException("no player controller in the level.");
        var item = controller.GetUpgradeItem(EUpgradeType.CustomerPopulation)
            ?? throw new InvalidOperationException($"the upgrade {EUpgradeType.CustomerPopulation} has no item for level {controller.GetPlayer().GetUpgradeLevel(EUpgradeType.CustomerPopulation)} (GameSettings field Upgrades).");
        float v = item.Value;
        if (isFirst || isSkipDelay) return ShortDelay;
        return GameRandom.Range(settings.CustomerBaseMinPopulation * v, settings.CustomerBaseMaxPopulation * v);
    }

    /// <summary>A random bought shelf with a product nobody has reserved, or null.</summary>
    public RayonComponent? GetRandomRayon()
    {
        candidates.Clear();
        foreach (var rayon in GameManager.Instance.GetRayons())
            if (HasAvailableProduct(rayon)) candidates.Add(rayon);
        if (candidates.Count == 0) return null;
        return candidates[GameRandom.Range(0, candidates.Count)];
    }

    public bool IsAnyRayonHasAvailableProduct()
    {
        foreach (var rayon in GameManager.Instance.GetRayons())
            if (HasAvailableProduct(rayon)) return true;
        return false;
    }

    private static bool HasAvailableProduct(RayonComponent? rayon)
        => rayon != null && rayon.GetState() && rayon.GetAvaliableProductCount() > 0;

    /// <summary>The level's manned cash box; the automatic ones take no customers.</summary>
    public CashBoxComponent? GetRandomCashBox() => GameManager.Instance.GetCashBox();

    public Transform? GetEnterSlot() => m_enterSlot;

    public Transform? GetExitSlot() => m_exitSlot;

    public List<CustomerComponent> GetCustomers() => customers;

    protected override void OnDestroy()
    {
        cancellationTokenSource.Cancel();
        base.OnDestroy();
    }
}
