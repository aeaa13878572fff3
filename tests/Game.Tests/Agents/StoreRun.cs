using System.Numerics;
using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Agents;

/// <summary>
/// The game's own level 0 booted headless with its customers, cash box and worker, and the means to play it:
/// long runs in large frames, the worker put in the fixtures' areas, shelves kept stocked, and the checks that
/// hold at every moment of play.
/// </summary>
public class StoreRun : WorkerWorld
{
    /// <summary>Frames of a long run: agents walk 0.12 m a frame, the arrival test is 0.1, braking lands them on the spot.</summary>
    public const float LongFrame = 0.05f;

    public readonly List<int> Payments = new();
    public readonly List<CustomerComponent> Spawned = new();

    public StoreRun()
    {
        EventService.AddListener<CustomerPaidEvent>(e => Payments.Add(e.Amount));
        EventService.AddListener<CustomerSpawnedEvent>(e => Spawned.Add(e.Customer!));
    }

    public CashBoxComponent CashBox => GameManager.Instance.GetCashBox()!;

    public CustomerManager Spawner => CustomerManager.Instance;

    public DoorComponent Door => EngineObject.FindObjectOfType<DoorComponent>()!;

    public CustomerComponent[] Customers => EngineObject.FindObjectsOfType<CustomerComponent>();

    /// <summary>The cash box's own area, where the worker serves.</summary>
    public Collider CounterArea => CashBox.GetComponents<Collider>().Single(c => c.isTrigger);

    public void ServeAtCounter() => StandIn(CounterArea);

    public void Play(float seconds) => Rt.RunFor(seconds, LongFrame);

    /// <summary>Plays in long frames, checking <paramref name="check"/> after every second of play.</summary>
    public void Play(float seconds, Action check)
    {
        for (float t = 0f; t < seconds; t += 1f)
        {
            Play(MathF.Min(1f, seconds - t));
            check();
        }
    }

    public bool PlayUntil(Func<bool> condition, float maxSeconds) => Rt.RunUntil(condition, maxSeconds, LongFrame);

    public int Money => Wallet.GetPlayer().Currency;

    /// <summary>One round of the worker: a stack from the warehouse when it carries none, into the bought shelves, then the counter.</summary>
    public void Round()
    {
        if (!View.IsHasBox())
        {
            StandIn(AreaOf(Warehouse, CommonTypes.WAREHOUSE_TAG));
            Assert.True(PlayUntil(() => View.GetBoxes().Count == 3, maxSeconds: 5f), "the worker takes a stack");
        }
        foreach (var shelf in GameManager.Instance.GetRayons().Where(r => r.GetState() && r.IsHasEmptyProductSlot()))
        {
            StandIn(AreaOf(shelf, CommonTypes.RAYON_TAG));
            PlayUntil(() => !View.IsHasBox() || !shelf.IsHasEmptyProductSlot(), maxSeconds: 3f);
        }
        ServeAtCounter();
        Play(8f);
    }

    public void EarnAtLeast(int amount)
    {
        for (int round = 0; round < 30 && Money < amount; round++) Round();
        Assert.True(Money >= amount, $"{Money} earned, {amount} wanted");
    }

    /// <summary>Fills every empty place of the bought shelves straight from the warehouse, as a silent refill.</summary>
    public void Restock()
    {
        foreach (var rayon in GameManager.Instance.GetRayons())
        {
            if (!rayon.GetState()) continue;
            while (rayon.IsHasEmptyProductSlot()) rayon.FillAnyProduct(Warehouse.CreateBox(), false);
        }
    }

    /// <summary>
    /// Every product that is on its shelf and reserved is held by exactly one living customer that has not
    /// bought yet; a sold place stays reserved until its refill, by design.
    /// </summary>
    public void AssertNoLeakedReservation()
    {
        var held = Customers.Select(c => c.GetReservedProduct()).Where(p => p != null).ToList();
        Assert.Equal(held.Count, held.Distinct().Count());
        foreach (var rayon in GameManager.Instance.GetRayons())
            foreach (var product in rayon.GetProducts())
                if (product.IsReserved() && product.GetProduct() is { State: true })
                    Assert.True(held.Contains(product), $"{rayon.name}/{product.name} is reserved by no living customer");
    }

    /// <summary>Every agent place of the level that is the given kind of holder.</summary>
    public static IEnumerable<AISlotComponent> Places(AISlotComponent[] slots) => slots.Where(s => s != null);

    public static float Flat(Vector3 a, Vector3 b) => MathEx.FlatDistance(a, b);
}
