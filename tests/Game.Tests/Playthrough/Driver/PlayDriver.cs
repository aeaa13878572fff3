using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Playthrough;

/// <summary>
/// Plays the game as a player would, through the same input: the finger on the floating joystick walks the
/// worker along paths the walkable map gives, and clicks on the upgrade panel's rows buy upgrades. What to do
/// next is chosen from what can be seen in the store: customers waiting at the cash box, the worker's stack,
/// the emptiest shelf, couriers waiting, cash lying about, the prices on the pads. It never calls a fixture.
/// Call <see cref="Tick"/> before every frame.
/// </summary>
public sealed class PlayDriver
{
    private const float FindInterval = 0.25f;
    private const float BundleLookInterval = 0.5f;
    private const float RestSeconds = 8f;
    private const float RetrySeconds = 2f;
    private const float TroubleSeconds = 20f;
    private const float QueueEmptyEnough = 0.6f;
    private const float StandingSlack = 0.2f;
    private const float NearSpot = 0.4f;
    private const int MaxClicksPerVisit = 24;
    private const int MaxLogLines = 60;

    private readonly InputState m_input;
    private readonly PointerHand m_hand;
    private readonly Walk m_walk = new();
    private readonly ShoppingList m_list;
    private readonly Dictionary<Component, float> m_restUntil = new();
    // places out of reach, since when
    private readonly Dictionary<Component, float> m_trouble = new();
    private readonly List<CashBundleComponent> m_bundles = new();
    private readonly Queue<string> m_log = new();

    private GameManager? m_game;
    private StoreView? m_view;
    private Errand? m_errand;
    private float m_time;
    private float m_nextFind;
    private float m_nextBundleLook;
    private float m_queueEmpty;
    private bool m_justServed;
    private bool m_menuSeen;
    private int m_clicks;
    private float m_stickRadius;

    public PlayDriver(InputState input, ShoppingList list)
    {
        m_input = input;
        m_hand = new PointerHand(input);
        m_list = list;
    }

    /// <summary>Buys the gate and walks through it once a level is bought out; off, the player stays.</summary>
    public bool LeaveLevels { get; set; } = true;

    /// <summary>Pays half a price or more toward a fixture before the wallet holds all of it, as an eager player does.</summary>
    public bool PayInParts { get; set; }

    /// <summary>What the player is about right now.</summary>
    public string Doing => m_errand?.Name ?? (m_hand.IsClicking ? "clicking" : "nothing");

    /// <summary>Errands that could not be carried out for want of a way there: a fault of the store, not of the player.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>The latest errands, newest last, for a report when something goes wrong.</summary>
    public IEnumerable<string> RecentErrands => m_log;

    public int UpgradeClicks { get; private set; }

    public int ErrandsDone { get; private set; }

    /// <summary>One frame's worth of play: looks, decides and sets the input the next frame reads.</summary>
    public void Tick(float dt)
    {
        m_time += dt;
        if (m_hand.IsClicking)
        {
            m_hand.AdvanceClick();
            return;
        }

        var game = LiveGame();
        if (game == null || game.GetGameState() != EGameState.STARTED || game.GetPlayerView() == null)
        {
            m_hand.LetGo();
            m_errand = null;
            return;
        }
        if (m_view == null || !ReferenceEquals(m_view.Game, game)) Arrive(game);
        var view = m_view!;

        if (IsMenuOpen(view, out var menu))
        {
            UseMenu(view, menu!);
            return;
        }
        if (IsMenuInTheWay(view))
        {
            // still fading out: it catches the finger until it is gone
            m_hand.LetGo();
            return;
        }
        if (m_hand.IsHolding && !m_hand.IsFreshPress && !IsStickHeld())
        {
            // the press landed on something else than the stick: lift the finger and press again
            m_hand.LetGo();
            return;
        }

        LookForBundles();
        TrackQueue(view, dt);
        if (m_errand != null && IsOver(view, m_errand)) End(m_errand, done: true);
        m_errand ??= Choose(view);
        if (m_errand == null)
        {
            m_hand.LetGo();
            return;
        }
        Pursue(view, m_errand, dt);
    }

    // ---- the level --------------------------------------------------------------------------

    private GameManager? LiveGame()
    {
        if (m_game != null) return m_game;
        if (m_time < m_nextFind) return null;
        m_nextFind = m_time + FindInterval;
        m_game = EngineObject.FindObjectOfType<GameManager>();
        return m_game;
    }

    private void Arrive(GameManager game)
    {
        m_view = new StoreView(game);
        m_errand = null;
        m_restUntil.Clear();
        m_trouble.Clear();
        m_bundles.Clear();
        m_justServed = false;
        m_stickRadius = StickRadius();
        Note($"level {m_view.Level.Id} (counter {LevelService.GetCachedLevel(0)}): started with {m_view.Money}");
    }

    /// <summary>The joystick's radius on the screen, in pixels: a drag that far is a full push.</summary>
    private static float StickRadius()
    {
        var stick = TouchManager.Instance.GetVariableJoystick();
        var rect = stick?.background;
        if (rect == null) return 100f;
        var r = rect.rect;
        var centre = rect.transform.TransformPoint(new Vector3(r.center, 0f));
        var edge = rect.transform.TransformPoint(new Vector3(r.center + new Vector2(r.size.X * 0.5f, 0f), 0f));
        return MathF.Max(10f, Vector3.Distance(centre, edge));
    }

    // ---- deciding ---------------------------------------------------------------------------

    private Errand? Choose(StoreView v)
    {
        var tutorial = TutorialManager.Instance;
        bool shelvesOpen = tutorial.IsPlayerCanInteractWithRayons();
        bool warehouseOpen = tutorial.IsPlayerCanInteractWithWarehouse();
        int carried = v.Carried;

        // boxes in hand: a waiting courier first, then the emptiest shelf
        if (carried > 0)
        {
            foreach (var (courier, area) in v.Couriers)
            {
                if (courier.GetState() != ECourierState.WAITING_FOR_STOCK || !StoreView.IsShown(area) || IsResting(courier)) continue;
                return new Errand($"boxes to the courier of {courier.transform.parent?.parent?.name}", area!,
                    () => courier.GetState() != ECourierState.WAITING_FOR_STOCK || v.Carried == 0, maxStand: 8f, courier);
            }
            if (shelvesOpen && Emptiest(v) is { } shelf)
                return new Errand($"fill {shelf.name}", v.AreaOf(shelf)!, () => v.Carried == 0 || !shelf.IsHasEmptyProductSlot(), maxStand: 6f, shelf);
        }

        var cashBox = v.CashBox;
        if (cashBox != null && !v.HasCashier && QueueLength(cashBox) > 0 && !m_justServed && StoreView.IsShown(v.CashBoxArea))
            return Serve(v, cashBox, "serve the queue");
        m_justServed = false;

        foreach (var bundle in m_bundles)
        {
            if (bundle == null || IsResting(bundle) || Tweens.IsTweening(bundle.GetInstanceID())) continue;
            var area = StoreView.AreaOf(bundle, CommonTypes.CASH_BUNDLE_TAG);
            if (!StoreView.IsShown(area)) continue;
            return new Errand("pick up a cash bundle", area!, () => bundle == null, maxStand: 3f, bundle);
        }

        // a full automatic cash box ("MAX") makes nothing more until it is emptied
        foreach (var box in v.Game.GetAutoCashBoxes())
        {
            if (!box.GetState() || !box.IsFull() || IsResting(box)) continue;
            if (EmptyBox(v, box) is { } empty) return empty;
        }

        if (NextPurchase(v) is { } purchase)
        {
            if (v.Money >= purchase.Price) return purchase.Errand;
            // the money for it lies in the cash boxes
            if (v.Money + CashLying(v) >= purchase.Price && CollectSome(v) is { } collect) return collect;
            // a pad takes what the wallet holds and keeps the rest of its price for later
            if (PayInParts && purchase.Errand.Target is SellableComponent && v.Money > 0 && v.Money * 2 >= purchase.Price) return purchase.Errand;
        }

        int need = Needs(v);
        if (warehouseOpen && v.Warehouse != null && StoreView.IsShown(v.WarehouseArea) && carried < v.Capacity && need > carried && !IsResting(v.Warehouse))
        {
            int goal = Math.Min(v.Capacity, need);
            return new Errand($"take {goal} boxes", v.WarehouseArea!, () => v.Carried >= goal, maxStand: 3f + goal * 1f, v.Warehouse);
        }

        if (CollectSome(v) is { } some) return some;

        if (cashBox != null && StoreView.IsShown(v.CashBoxArea))
        {
            if (!v.HasCashier && QueueLength(cashBox) > 0) return Serve(v, cashBox, "serve the queue");
            float until = m_time + 2f;
            return new Errand("wait by the cash box", v.CashBoxArea!, () => m_time >= until, maxStand: 3f);
        }
        return null;
    }

    private Errand? EmptyBox(StoreView v, AutoCashBoxComponent box)
    {
        var area = v.AreaOf(box);
        if (!StoreView.IsShown(area)) return null;
        return new Errand($"empty {box.name}", area!, () => box.GetAutoCashBox()!.Amount == 0, maxStand: 3f, box);
    }

    /// <summary>The cash shown on the manned and the automatic cash boxes.</summary>
    private static int CashLying(StoreView v)
    {
        int sum = v.CashBox?.GetCashBox()?.Amount ?? 0;
        foreach (var box in v.Game.GetAutoCashBoxes())
            if (box.GetState()) sum += box.GetAutoCashBox()?.Amount ?? 0;
        return sum;
    }

    /// <summary>Goes for the cash on the manned cash box, or else on an automatic one.</summary>
    private Errand? CollectSome(StoreView v)
    {
        if (v.CashBox != null && v.CashBox.GetCashBox() is { Amount: > 0 } && StoreView.IsShown(v.CashBoxArea) && !IsResting(v.CashBox))
            return Collect(v, v.CashBox);
        foreach (var box in v.Game.GetAutoCashBoxes())
        {
            if (!box.GetState() || box.GetAutoCashBox() is not { Amount: > 0 } || IsResting(box)) continue;
            if (EmptyBox(v, box) is { } empty) return empty;
        }
        return null;
    }

    private Errand Serve(StoreView v, CashBoxComponent cashBox, string name)
    {
        m_queueEmpty = 0f;
        return new Errand(name, v.CashBoxArea!, () => m_queueEmpty >= QueueEmptyEnough && cashBox.GetCashBox()!.Amount == 0, maxStand: 12f, cashBox)
        {
            MaxWalk = 40f,
        };
    }

    private static Errand Collect(StoreView v, CashBoxComponent cashBox)
        => new("take the cash at the cash box", v.CashBoxArea!, () => cashBox.GetCashBox()!.Amount == 0, maxStand: 2f, cashBox);

    private readonly record struct Purchase(int Price, Errand Errand);

    /// <summary>
    /// The cheapest thing to buy: a fixture for sale whose pad can be reached, the next wanted upgrade, and,
    /// once nothing else is left, the gate to the next level (and then the way through it).
    /// </summary>
    private Purchase? NextPurchase(StoreView v)
    {
        var tutorial = TutorialManager.Instance;
        Purchase? best = null;
        foreach (var fixture in v.ForSale())
        {
            var record = fixture.GetSellable();
            if (record == null || fixture.GetState() || IsResting(fixture)) continue;
            if (fixture is RayonComponent && !tutorial.IsPlayerCanInteractWithRayons()) continue;
            if (fixture is StageComponent && !tutorial.IsPlayerCanInteractWithStages()) continue;
            var area = v.AreaOf(fixture);
            if (!StoreView.IsShown(area)) continue;
            if (best is { } b && b.Price <= record.LeftPrice) continue;
            var f = fixture;
            best = new Purchase(record.LeftPrice, new Errand($"buy {fixture.name} for {record.LeftPrice}", area!,
                () => f.GetState() || v.Money == 0, maxStand: 3f + record.LeftPrice / 50f, fixture));
        }

        int cheapestUpgrade = CheapestWantedUpgrade(v, out var upgradeType);
        if (cheapestUpgrade < int.MaxValue && StoreView.IsShown(v.ZoneArea) && v.Zone!.IsShown() && !IsResting(v.Zone)
            && (best is not { } fixtureFirst || cheapestUpgrade * m_list.Weight(upgradeType) < fixtureFirst.Price))
        {
            m_menuSeen = false;
            m_clicks = 0;
            best = new Purchase(cheapestUpgrade, new Errand("buy upgrades", v.ZoneArea!, () => m_menuSeen, maxStand: 1.5f, v.Zone));
        }
        if (best != null || !LeaveLevels || cheapestUpgrade < int.MaxValue) return best;

        var gate = v.Gate;
        if (gate == null || !gate.IsShown() || !StoreView.IsShown(v.GateArea) || IsResting(gate)) return null;
        int price = gate.GetNextLevel()!.LeftPrice;
        if (!gate.GetState())
            return new Purchase(price, new Errand($"buy the gate for {price}", v.GateArea!, () => gate.GetState() || v.Money == 0, maxStand: 3f + price / 50f, gate));
        return new Purchase(0, new Errand("leave by the gate", v.GateArea!, () => false, maxStand: 30f, gate));
    }

    /// <summary>The price of the next level of a wanted upgrade that counts least against the fixtures; int.MaxValue when none is left.</summary>
    private int CheapestWantedUpgrade(StoreView v, out EUpgradeType type)
    {
        type = default;
        int best = int.MaxValue;
        float bestWeighed = float.MaxValue;
        var player = v.Wallet.GetPlayer();
        foreach (var t in Enum.GetValues<EUpgradeType>())
        {
            int level = player.GetUpgradeLevel(t);
            if (level >= m_list.UpTo(t)) continue;
            var item = v.Settings.GetUpgradeItem(t, level + 1);
            if (item == null) continue;
            int cost = (int)(v.Level.Multiplier * item.Cost);
            float weighed = cost * m_list.Weight(t);
            if (weighed >= bestWeighed) continue;
            bestWeighed = weighed;
            best = cost;
            type = t;
        }
        return best;
    }

    /// <summary>The bought shelf with the most empty places, if any has one.</summary>
    private RayonComponent? Emptiest(StoreView v)
    {
        RayonComponent? best = null;
        int most = 0;
        foreach (var shelf in v.Game.GetRayons())
        {
            if (!shelf.GetState() || IsResting(shelf) || !StoreView.IsShown(v.AreaOf(shelf))) continue;
            int empty = shelf.GetEmptyProductCount();
            if (empty <= most) continue;
            most = empty;
            best = shelf;
        }
        return best;
    }

    /// <summary>Boxes wanted: the empty places of the bought shelves, and a full stack for a waiting courier.</summary>
    private static int Needs(StoreView v)
    {
        int need = 0;
        foreach (var shelf in v.Game.GetRayons())
            if (shelf.GetState()) need += shelf.GetEmptyProductCount();
        foreach (var (courier, _) in v.Couriers)
            if (courier.GetState() is ECourierState.WAITING_FOR_STOCK or ECourierState.ENTER) need += v.Capacity;
        return need;
    }

    private static int QueueLength(CashBoxComponent cashBox)
    {
        int n = 0;
        foreach (var place in cashBox.GetCustomerSlots())
            if (place != null && place.GetAI() != null) n++;
        return n;
    }

    private void TrackQueue(StoreView v, float dt)
    {
        if (v.CashBox != null && QueueLength(v.CashBox) == 0) m_queueEmpty += dt;
        else m_queueEmpty = 0f;
    }

    private void LookForBundles()
    {
        if (m_time < m_nextBundleLook) return;
        m_nextBundleLook = m_time + BundleLookInterval;
        m_bundles.Clear();
        m_bundles.AddRange(EngineObject.FindObjectsOfType<CashBundleComponent>());
    }

    private bool IsResting(Component target) => m_restUntil.TryGetValue(target, out float until) && m_time < until;

    // ---- doing ------------------------------------------------------------------------------

    private bool IsOver(StoreView v, Errand e)
    {
        if (e.Area == null || !StoreView.IsShown(e.Area)) return true;
        if (e.Target is { } target && target == null) return true;
        return e.IsDone();
    }

    private void Pursue(StoreView v, Errand e, float dt)
    {
        var worker = v.Worker.transform;
        var position = worker.position;
        var bounds = e.Area.bounds;

        // the area may move (a courier drives in) or the map may change under it: the spot is chosen afresh
        if (e.Spot is not { } spot || !Inside(bounds, spot, 0f))
        {
            e.Spot = SpotIn(bounds);
            if (e.Spot == null)
            {
                Fail(v, e, "no walkable spot in its area");
                return;
            }
            spot = e.Spot.Value;
        }
        m_walk.To(spot);

        // near the spot and well inside the area is there: a short last step can swing about the spot itself
        bool there = m_walk.IsAt(position)
            || (Inside(bounds, position, 0.1f) && MathEx.FlatDistance(position, spot) < NearSpot)
            || (e.Standing > 0f && Inside(bounds, position, -StandingSlack));
        if (there)
        {
            m_hand.LetGo();
            e.Standing += dt;
            if (e.Standing > e.MaxStand) Give(v, e, $"still not done after {e.MaxStand:0.#} s in the area");
            return;
        }

        e.Standing = 0f;
        e.Walking += dt;
        if (e.Walking > e.MaxWalk)
        {
            Fail(v, e, $"not there after {e.MaxWalk:0} s of walking");
            return;
        }
        float step = v.Settings.PlayerSpeed * dt;
        if (m_walk.Next(position, worker.forward, step, dt, out var direction, out float deflection))
        {
            m_hand.Steer(direction, deflection, m_stickRadius);
            return;
        }
        if (m_walk.Failed) Fail(v, e, m_walk.Failure!);
        else m_hand.LetGo();
    }

    /// <summary>The walkable point of the area nearest its middle, a little inside its edges; null when none is walkable.</summary>
    private static Vector3? SpotIn(Bounds area)
    {
        var c = area.center;
        var middle = new Vector3(c.X, 0f, c.Z);
        if (NavMesh.SamplePosition(middle, out var hit, 0.6f) && Inside(area, hit.position, 0.12f)) return hit.position;

        Vector3? best = null;
        float nearest = float.MaxValue;
        const float grid = 0.15f;
        for (float x = area.min.X + grid; x < area.max.X - grid * 0.5f; x += grid)
        {
            for (float z = area.min.Z + grid; z < area.max.Z - grid * 0.5f; z += grid)
            {
                if (!NavMesh.SamplePosition(new Vector3(x, 0f, z), out hit, 0.05f) || !Inside(area, hit.position, 0.05f)) continue;
                float d = MathEx.FlatDistance(hit.position, middle);
                if (d >= nearest) continue;
                nearest = d;
                best = hit.position;
            }
        }
        return best;
    }

    /// <summary>On the ground plane, <paramref name="p"/> lies in the area shrunk by <paramref name="margin"/> (grown when negative).</summary>
    private static bool Inside(Bounds area, Vector3 p, float margin)
        => p.X >= area.min.X + margin && p.X <= area.max.X - margin && p.Z >= area.min.Z + margin && p.Z <= area.max.Z - margin;

    private void End(Errand e, bool done)
    {
        if (done)
        {
            ErrandsDone++;
            m_trouble.Remove(e.Target ?? e.Area);
        }
        if (e.Area == m_view?.CashBoxArea && e.Name.StartsWith("serve", StringComparison.Ordinal)) m_justServed = true;
        if (ReferenceEquals(m_errand, e)) m_errand = null;
    }

    /// <summary>Stood there long enough without it happening: the player turns to something else for a while.</summary>
    private void Give(StoreView v, Errand e, string why)
    {
        Note($"gave up '{e.Name}': {why}");
        if (e.Target != null) m_restUntil[e.Target] = m_time + RestSeconds;
        End(e, done: false);
    }

    /// <summary>Could not get there: the store keeps the worker from a place it should reach.</summary>
    /// <remarks>
    /// A place can be out of reach for a moment (a store area's floor still growing in, the map not yet rebuilt
    /// under a fixture just bought): the player tries again shortly, and only a place that stays out of reach
    /// for <see cref="TroubleSeconds"/> is a fault.
    /// </remarks>
    private void Fail(StoreView v, Errand e, string why)
    {
        Component key = e.Target ?? e.Area;
        if (!m_trouble.TryGetValue(key, out float since)) m_trouble[key] = since = m_time;
        string line = $"level {v.Level.Id} at {m_time:0.0} s: could not '{e.Name}': {why}";
        Note(line);
        if (m_time - since >= TroubleSeconds)
        {
            Faults.Add($"{line} (out of reach since {since:0.0} s)");
            m_trouble.Remove(key);
        }
        m_hand.LetGo();
        m_restUntil[key] = m_time + RetrySeconds;
        End(e, done: false);
    }

    private void Note(string line)
    {
        m_log.Enqueue($"{m_time,8:0.0} {line}");
        while (m_log.Count > MaxLogLines) m_log.Dequeue();
    }

    // ---- the upgrade panel ------------------------------------------------------------------

    private static bool IsMenuInTheWay(StoreView v)
    {
        var group = v.Menu != null ? v.Menu.GetComponent<CanvasGroup>() : null;
        return group != null && group.gameObject.activeInHierarchy && (group.blocksRaycasts || group.alpha > 0f);
    }

    private static bool IsStickHeld() => TouchManager.Instance.GetVariableJoystick() is { IsPressed: true };

    private static bool IsMenuOpen(StoreView v, out UIUpgradePanel? menu)
    {
        menu = v.Menu;
        if (menu == null) return false;
        var group = menu.GetComponent<CanvasGroup>();
        return group != null && group.alpha >= 0.99f && group.blocksRaycasts && group.gameObject.activeInHierarchy;
    }

    /// <summary>Clicks the rows of wanted upgrades the wallet can pay, cheapest first, then the close button.</summary>
    private void UseMenu(StoreView v, UIUpgradePanel menu)
    {
        m_menuSeen = true;
        if (m_hand.IsHolding)
        {
            m_hand.LetGo();
            return;
        }
        var player = v.Wallet.GetPlayer();
        if (m_clicks < MaxClicksPerVisit)
        {
            UIUpgradeButton? pick = null;
            EButton? pickButton = null;
            int pickCost = int.MaxValue;
            foreach (var row in menu.GetComponentsInChildren<UIUpgradeButton>())
            {
                var upgrade = row.GetUpgrade();
                if (upgrade == null) continue;
                int level = player.GetUpgradeLevel(upgrade.Type);
                if (level >= m_list.UpTo(upgrade.Type)) continue;
                var item = v.Settings.GetUpgradeItem(upgrade.Type, level + 1);
                var button = row.GetComponentInChildren<EButton>();
                if (item == null || button == null || !button.interactable) continue;
                int cost = (int)(v.Level.Multiplier * item.Cost);
                if (cost >= pickCost) continue;
                pick = row;
                pickButton = button;
                pickCost = cost;
            }
            if (pickButton != null)
            {
                Note($"click {pick!.GetUpgrade()!.Type} for {pickCost}");
                m_clicks++;
                UpgradeClicks++;
                m_hand.Click(Centre(pickButton.gameObject));
                m_hand.AdvanceClick();
                return;
            }
        }
        var close = menu.GetComponentsInChildren<EButton>().FirstOrDefault(b => b.GetComponentInParent<UIUpgradeButton>() == null);
        if (close == null) return;
        m_hand.Click(Centre(close.gameObject));
        m_hand.AdvanceClick();
        // the zone opens the panel again only on the next visit
        if (v.Zone != null) m_restUntil[v.Zone] = m_time + 1f;
        if (m_errand != null && m_errand.Target == v.Zone) End(m_errand, done: true);
    }

    /// <summary>The middle of an interface element on the screen: pixels, origin bottom-left.</summary>
    private static Vector2 Centre(GameObject element)
    {
        var rect = element.GetComponent<RectTransform>()!;
        var p = rect.transform.TransformPoint(new Vector3(rect.rect.center, 0f));
        return new Vector2(p.X, p.Y);
    }
}
