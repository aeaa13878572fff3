using Engine;
using MERIDAX;

namespace Game.Tests.Playthrough;

/// <summary>
/// The money of one visit to a level, counted from what happens rather than from the wallet: every customer's
/// payment, every step of an automatic cash box and every courier's bundle is income; what the fixtures' prices
/// and the upgrade levels show paid is spending. At any moment the wallet, the cash still lying in the store
/// and the spending together must exceed what they were when the visit began by exactly the income.
/// </summary>
/// <remarks>
/// An automatic cash box's amount only grows when it produces (in the tasks phase) and only falls when the
/// worker empties it (in a physics step); a delivery point's kept bundles only grow when a courier throws one
/// and only shrink when one is picked up. Looked at after every physics step and after the tasks and tween
/// phases, each rise is a production or a throw, never a collection netted against one.
/// </remarks>
internal sealed class Ledger
{
    private readonly GameManager m_game;
    private readonly Level m_level;
    private readonly GameSettings m_settings;
    private readonly Dictionary<AutoCashBoxComponent, int> m_boxes = new();
    private readonly Dictionary<DeliveryComponent, List<int>> m_bundles = new();

    public Ledger(GameManager game)
    {
        m_game = game;
        m_level = LevelService.GetCurrentLevel()!;
        m_settings = BootstrapManager.Instance.GetGameSettings();
        foreach (var box in game.GetAutoCashBoxes()) m_boxes[box] = box.GetAutoCashBox()!.Amount;
        foreach (var delivery in game.GetDelíverys()) m_bundles[delivery] = new List<int>(delivery.GetDelivery()!.CashBundles ?? []);
        Opening = Balance();
        EventService.AddListener<CustomerPaidEvent>(OnPaid);
    }

    /// <summary>Wallet + cash lying + spending when the visit began.</summary>
    public long Opening { get; }

    public long Payments { get; private set; }
    public long Produced { get; private set; }
    public long Bundles { get; private set; }

    public long Income => Payments + Produced + Bundles;

    public int Wallet => m_game.GetPlayerController()!.GetPlayer().Currency;

    public void Close() => EventService.RemoveListener<CustomerPaidEvent>(OnPaid);

    private void OnPaid(CustomerPaidEvent e) => Payments += e.Amount;

    /// <summary>Counts the rises of the automatic cash boxes and of the kept bundles since the last look.</summary>
    public void Observe()
    {
        foreach (var box in m_game.GetAutoCashBoxes())
        {
            int now = box.GetAutoCashBox()!.Amount;
            int before = m_boxes[box];
            if (now > before) Produced += now - before;
            m_boxes[box] = now;
        }
        foreach (var delivery in m_game.GetDelíverys())
        {
            var now = delivery.GetDelivery()!.CashBundles ?? [];
            var before = m_bundles[delivery];
            if (now.SequenceEqual(before)) continue;
            // a throw adds one amount; a pick-up takes one away
            var left = new List<int>(before);
            foreach (int amount in now)
                if (!left.Remove(amount)) Bundles += Paid(amount);
            m_bundles[delivery] = new List<int>(now);
        }
    }

    /// <summary>The difference the identity leaves: 0 when every coin is accounted for.</summary>
    public long Discrepancy => Balance() - Opening - Income;

    /// <summary>Wallet, the cash lying in the store (counter, automatic cash boxes, bundles) and everything spent.</summary>
    public long Balance() => Wallet + Lying() + Spent();

    public long Lying()
    {
        long sum = m_game.GetCashBox()?.GetCashBox()?.Amount ?? 0;
        foreach (var box in m_game.GetAutoCashBoxes()) sum += box.GetAutoCashBox()!.Amount;
        foreach (var delivery in m_game.GetDelíverys())
            foreach (int amount in delivery.GetDelivery()!.CashBundles ?? [])
                sum += Paid(amount);
        return sum;
    }

    /// <summary>What the fixtures' prices show paid, and the prices of the upgrade levels owned.</summary>
    public long Spent()
    {
        long sum = 0;
        foreach (var fixture in Fixtures()) sum += Asked(fixture) - fixture.GetSellable()!.LeftPrice;
        var player = m_game.GetPlayerController()!.GetPlayer();
        foreach (var type in Enum.GetValues<EUpgradeType>())
            for (int level = 1; level <= player.GetUpgradeLevel(type); level++)
                sum += (int)(m_level.Multiplier * m_settings.GetUpgradeItem(type, level)!.Cost);
        return sum;
    }

    public IEnumerable<SellableComponent> Fixtures()
    {
        foreach (var f in m_game.GetStages()) yield return f;
        foreach (var f in m_game.GetRayons()) yield return f;
        foreach (var f in m_game.GetAutoCashBoxes()) yield return f;
        foreach (var f in m_game.GetDelíverys()) yield return f;
        if (m_game.GetNextLevel() is { } gate) yield return gate;
    }

    private int Asked(SellableComponent fixture) => (int)(m_level.Multiplier * fixture.GetInitialPrice());

    private int Paid(int bundle) => (int)(m_level.Multiplier * bundle);

    public override string ToString()
        => $"wallet {Wallet}, lying {Lying()}, spent {Spent()}; opening {Opening}; income {Income} (payments {Payments}, cash boxes {Produced}, bundles {Bundles})";
}
