using Engine;
using MERIDAX;

namespace Game.Tests.Playthrough;

/// <summary>
/// What a player sees of one loaded level: the worker, the fixtures with their areas and prices, the cash
/// lying about, the queue and the couriers. Found once when the level has started; the things that come and
/// go (cash bundles) are looked for again as play goes on.
/// </summary>
public sealed class StoreView
{
    public StoreView(GameManager game)
    {
        Game = game;
        Worker = game.GetPlayerView()!;
        Wallet = game.GetPlayerController()!;
        CashBox = game.GetCashBox();
        Warehouse = game.GetWarehouse();
        Zone = game.GetUpgrade();
        Gate = game.GetNextLevel();
        Level = LevelService.GetCurrentLevel()!;
        Settings = BootstrapManager.Instance.GetGameSettings();

        if (CashBox != null) CashBoxArea = OwnArea(CashBox);
        if (Warehouse != null) WarehouseArea = AreaOf(Warehouse, CommonTypes.WAREHOUSE_TAG);
        if (Zone != null) ZoneArea = OwnArea(Zone);
        if (Gate != null) GateArea = AreaOf(Gate, CommonTypes.NEXT_LEVEL_TAG);
        foreach (var stage in game.GetStages()) m_areas[stage] = AreaOf(stage, CommonTypes.STAGE_TAG);
        foreach (var rayon in game.GetRayons()) m_areas[rayon] = AreaOf(rayon, CommonTypes.RAYON_TAG);
        foreach (var box in game.GetAutoCashBoxes()) m_areas[box] = AreaOf(box, CommonTypes.AUTO_CASH_BOX_TAG);
        foreach (var delivery in game.GetDelíverys())
        {
            m_areas[delivery] = AreaOf(delivery, CommonTypes.DELIVERY_TAG);
            foreach (var courier in delivery.GetCouriers())
                if (courier != null) m_couriers.Add((courier, AreaOf(courier, CommonTypes.COURIER_TAG)));
        }
        m_menu = EngineObject.FindObjectOfType<UIUpgradePanel>(includeInactive: true);
    }

    private readonly Dictionary<Component, Collider?> m_areas = new();
    private readonly List<(CourierComponent Courier, Collider? Area)> m_couriers = new();
    private readonly UIUpgradePanel? m_menu;

    public GameManager Game { get; }
    public PlayerView Worker { get; }
    public PlayerController Wallet { get; }
    public CashBoxComponent? CashBox { get; }
    public WarehouseComponent? Warehouse { get; }
    public UpgradeComponent? Zone { get; }
    public NextLevelComponent? Gate { get; }
    public Level Level { get; }
    public GameSettings Settings { get; }
    public Collider? CashBoxArea { get; }
    public Collider? WarehouseArea { get; }
    public Collider? ZoneArea { get; }
    public Collider? GateArea { get; }

    public int Money => Wallet.GetPlayer().Currency;

    public int Carried => Worker.GetBoxes().Count(b => b != null);

    public int Capacity => (int)(Wallet.GetUpgradeItem(EUpgradeType.PlayerMaxStock)?.Value ?? 0f);

    public bool HasCashier => CashBox != null && CashBox.IsPlayerHasCashier();

    public IReadOnlyList<(CourierComponent Courier, Collider? Area)> Couriers => m_couriers;

    public UIUpgradePanel? Menu => m_menu;

    public Collider? AreaOf(Component fixture) => m_areas.TryGetValue(fixture, out var area) ? area : null;

    /// <summary>Every fixture with a price pad: store areas, shelves, automatic cash boxes, delivery points.</summary>
    public IEnumerable<SellableComponent> ForSale()
    {
        foreach (var stage in Game.GetStages()) yield return stage;
        foreach (var rayon in Game.GetRayons()) yield return rayon;
        foreach (var box in Game.GetAutoCashBoxes()) yield return box;
        foreach (var delivery in Game.GetDelíverys()) yield return delivery;
    }

    /// <summary>A fixture's trigger area the worker acts in, by its tag; null when the fixture has none.</summary>
    public static Collider? AreaOf(Component fixture, string tag)
        => fixture.GetComponentsInChildren<Collider>(includeInactive: true).FirstOrDefault(c => c.isTrigger && c.CompareTag(tag));

    /// <summary>The trigger area on the fixture's own object (the cash box, the upgrade zone).</summary>
    private static Collider? OwnArea(Component fixture) => fixture.GetComponents<Collider>().FirstOrDefault(c => c.isTrigger);

    /// <summary>An area is there to walk into: its object is shown.</summary>
    public static bool IsShown(Collider? area) => area != null && area.enabled && area.gameObject.activeInHierarchy;
}
