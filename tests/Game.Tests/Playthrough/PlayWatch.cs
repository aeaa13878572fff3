using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Playthrough;

/// <summary>
/// Looks over a session's shoulder while it plays and stops it at the first thing that must not happen: money
/// that does not add up, a product or an agent place held for an agent that is gone, an agent stuck past its
/// bound, an exception in a hook or a task, the objects alive growing past their bound, a level coming back
/// changed from how it was left.
/// </summary>
internal sealed class PlayWatch
{
    /// <summary>From coming in at the door to leaving by the exit.</summary>
    public const float CustomerVisitBound = 240f;
    /// <summary>Standing on one spot (waiting at a shelf or in the queue for the worker).</summary>
    public const float CustomerStillBound = 120f;
    /// <summary>An assistant neither walking nor loading nor filling while a shelf it could take needs stock.</summary>
    public const float AssistantStillBound = 60f;
    /// <summary>A courier's drive in or out (2.5 s and a 0.5 s turn).</summary>
    public const float CourierDriveBound = 5f;
    /// <summary>A courier waiting at its bay for the worker's boxes.</summary>
    public const float CourierWaitBound = 150f;
    /// <summary>A bought delivery point with every courier at home: the dispatcher waits at most 30 s.</summary>
    public const float DispatchBound = 40f;
    /// <summary>A bought automatic cash box that is not full adds its amount every few seconds.</summary>
    public const float ProductionBound = 30f;
    public const int ObjectBound = 2000;

    private const float CheckInterval = 1f;
    private const float ObjectInterval = 5f;
    private const float Moved = 0.1f;

    private readonly Runtime m_rt;
    private readonly PlayDriver m_driver;
    private readonly MemoryLogSink m_log;
    private readonly Dictionary<int, (float Since, float StillSince, Vector3 At)> m_customers = new();
    private readonly Dictionary<CourierComponent, (ECourierState State, float Since)> m_couriers = new();
    private readonly Dictionary<AssistantComponent, (float Since, Vector3 At, int Boxes)> m_assistants = new();
    private readonly Dictionary<DeliveryComponent, float> m_homeSince = new();
    private readonly Dictionary<AutoCashBoxComponent, (int Amount, float Since)> m_production = new();
    private readonly Dictionary<int, Dictionary<string, string>> m_leftAs = new();

    private GameManager? m_game;
    private Ledger? m_ledger;
    private Visit? m_visit;
    private float m_time;
    private float m_nextCheck;
    private float m_nextObjects;
    private int m_logRead;
    // found inside a dispatch, in the middle of a frame: told once the frame is over
    private string? m_pending;

    public PlayWatch(Runtime rt, PlayDriver driver, MemoryLogSink log)
    {
        m_rt = rt;
        m_driver = driver;
        m_log = log;
        EventService.AddListener<GameStateChangedEvent>(OnGameState);
        EventService.AddListener<CustomerSpawnedEvent>(_ => { if (m_visit != null) m_visit.Customers++; });
        EventService.AddListener<CourierReachedEvent>(_ => { if (m_visit != null) m_visit.Couriers++; });
        // an error report is only an event: nothing in the game hears it
        EventService.AddListener<ErrorEvent>(e => m_pending ??= $"an error was reported: {e.Message}");
        rt.AddPhaseHandler(FramePhase.FixedStep, Observe);
        rt.AddPhaseHandler(FramePhase.Tasks, Observe);
        rt.AddPhaseHandler(FramePhase.Tweens, Observe);
    }

    public List<Visit> Visits { get; } = new();

    public Visit? Current => m_visit;

    public float Time => m_time;

    /// <summary>Levels left with their records: the level id's records as they were when it was left.</summary>
    public IReadOnlyDictionary<int, Dictionary<string, string>> LeftAs => m_leftAs;

    /// <summary>The checks after a frame of <paramref name="dt"/> seconds.</summary>
    public void AfterFrame(float dt)
    {
        m_time += dt;
        if (m_pending != null) Fail(m_pending);
        if (m_rt.HookExceptions.Count > 0) Fail($"a hook threw: {m_rt.HookExceptions[0]}");
        ReadLog();
        if (m_time < m_nextCheck || !InPlay()) return;
        m_nextCheck = m_time + CheckInterval;
        CheckMoney();
        CheckPlaces();
        CheckCustomers();
        CheckAssistants();
        CheckCouriers();
        CheckProduction();
        if (m_time >= m_nextObjects)
        {
            m_nextObjects = m_time + ObjectInterval;
            int objects = m_rt.AllObjects(includeInactive: true).Count();
            m_visit!.MostObjects = Math.Max(m_visit.MostObjects, objects);
            if (objects > ObjectBound) Fail($"{objects} objects alive, more than {ObjectBound}");
        }
    }

    private bool InPlay() => m_game != null && m_game.GetGameState() == EGameState.STARTED && m_ledger != null;

    private void Observe()
    {
        if (InPlay()) m_ledger!.Observe();
    }

    // ---- visits -----------------------------------------------------------------------------

    private void OnGameState(GameStateChangedEvent e)
    {
        if (e.GameState != EGameState.STARTED) return;
        var game = EngineObject.FindObjectOfType<GameManager>()!;
        if (ReferenceEquals(game, m_game)) return;
        CloseVisit();

        m_game = game;
        m_ledger = new Ledger(game);
        int levelId = LevelService.GetCachedLevelId();
        m_visit = new Visit(LevelService.GetCachedLevel(0), levelId, m_time) { WalletAtStart = m_ledger.Wallet };
        Visits.Add(m_visit);
        foreach (var key in RecordKeys(game)) m_visit.Keys.Add(key);
        foreach (var key in m_visit.Keys) m_visit.RecordsAtStart[key] = Prefs.GetString(key);
        m_nextObjects = m_time;
        m_customers.Clear();
        m_assistants.Clear();
        m_couriers.Clear();
        m_homeSince.Clear();
        m_production.Clear();

        // a level comes back as it was left
        if (m_leftAs.TryGetValue(levelId, out var left))
            foreach (var (key, value) in left)
                if (m_visit.RecordsAtStart.GetValueOrDefault(key) != value)
                    m_pending ??= ($"level {levelId} came back changed: '{key}' was left as {value} and reads {m_visit.RecordsAtStart.GetValueOrDefault(key)}");
    }

    /// <summary>Ends the visit under way: its records as they are left, and its figures.</summary>
    public void CloseVisit()
    {
        if (m_visit == null || m_ledger == null) return;
        m_visit.End = m_time;
        m_visit.Income = m_ledger.Income;
        m_visit.WalletAtEnd = Prefs.GetString(m_visit.Keys[0]).Length > 0 ? DataService.LoadObjectWithKey<MERIDAX.Player>(m_visit.Keys[0]).Currency : 0;
        var left = new Dictionary<string, string>();
        foreach (var key in m_visit.Keys) left[key] = Prefs.GetString(key);
        m_leftAs[m_visit.LevelId] = left;
        m_ledger.Close();
        m_ledger = null;
    }

    /// <summary>The keys of every record of the level: the wallet first, then the cash box and the fixtures.</summary>
    private static IEnumerable<string> RecordKeys(GameManager game)
    {
        yield return game.GetPlayerController()!.GetPlayer().GetDataKey;
        if (game.GetCashBox()?.GetCashBox() is { } cash) yield return cash.GetDataKey;
        foreach (var f in game.GetStages()) yield return f.GetSellable()!.GetDataKey;
        foreach (var f in game.GetRayons()) yield return f.GetSellable()!.GetDataKey;
        foreach (var f in game.GetAutoCashBoxes()) yield return f.GetSellable()!.GetDataKey;
        foreach (var f in game.GetDelíverys()) yield return f.GetSellable()!.GetDataKey;
        if (game.GetNextLevel()?.GetSellable() is { } gate) yield return gate.GetDataKey;
    }

    // ---- the checks -------------------------------------------------------------------------

    private void CheckMoney()
    {
        long off = m_ledger!.Discrepancy;
        if (off != 0) Fail($"money does not add up: {off:+#;-#} ({m_ledger})");
        m_visit!.Income = m_ledger.Income;
        m_visit.TutorialAtEnd = TutorialManager.Instance.GetState();
    }

    /// <summary>Every product promised and every agent place held belongs to an agent that is still there, and no agent holds two places.</summary>
    private void CheckPlaces()
    {
        var customers = EngineObject.FindObjectsOfType<CustomerComponent>();
        var promised = new HashSet<ProductComponent>();
        foreach (var c in customers)
            if (c.GetReservedProduct() is { } p && !promised.Add(p)) Fail($"{p.name} of {p.transform.parent?.parent?.parent?.parent?.name} is promised to two customers");
        foreach (var rayon in m_game!.GetRayons())
            foreach (var product in rayon.GetProducts())
                if (product != null && product.IsReserved() && product.GetProduct() is { State: true } && !promised.Contains(product))
                    Fail($"{rayon.name}/{product.name} is reserved by no customer that is still there");

        var holders = new Dictionary<AIComponent, AISlotComponent>();
        foreach (var place in Places())
        {
            // the raw reference: == would call a destroyed holder no holder at all
            var ai = place.ai;
            if (ai is null) continue;
            if (!EngineObject.IsAlive(ai) || !ai.gameObject.activeInHierarchy) Fail($"{Where(place)} is held by {ai.name}, which is gone");
            if (holders.TryGetValue(ai, out var other)) Fail($"{ai.name} holds two places: {Where(other)} and {Where(place)}");
            holders[ai] = place;
        }

        var door = EngineObject.FindObjectOfType<DoorComponent>();
        if (door != null && door.Counter > customers.Length + 1) Fail($"the door counts {door.Counter} walkers inside with {customers.Length} customers and the worker in the store");
        if (customers.Length > m_visit!.MostCustomers) m_visit.MostCustomers = customers.Length;
    }

    private IEnumerable<AISlotComponent> Places()
    {
        if (m_game!.GetCashBox() is { } cashBox)
            foreach (var p in cashBox.GetCustomerSlots()) if (p != null) yield return p;
        foreach (var rayon in m_game.GetRayons())
            foreach (var p in rayon.GetAISlots()) if (p != null) yield return p;
        if (m_game.GetWarehouse() is { } warehouse)
            foreach (var p in warehouse.GetAISlots()) if (p != null) yield return p;
    }

    private static string Where(Component place) => $"{place.transform.parent?.parent?.name}/{place.name}";

    private void CheckCustomers()
    {
        var seen = new HashSet<int>();
        foreach (var c in EngineObject.FindObjectsOfType<CustomerComponent>())
        {
            int id = c.GetInstanceID();
            seen.Add(id);
            var at = c.transform.position;
            if (!m_customers.TryGetValue(id, out var track)) track = (m_time, m_time, at);
            if (MathEx.FlatDistance(at, track.At) > Moved) track = (track.Since, m_time, at);
            m_customers[id] = track;
            if (m_time - track.Since > CustomerVisitBound) Fail($"{c.name} has been in the store for {m_time - track.Since:0} s (at {at})");
            if (m_time - track.StillSince > CustomerStillBound) Fail($"{c.name} has stood at {at} for {m_time - track.StillSince:0} s");
        }
        foreach (var id in m_customers.Keys.Where(k => !seen.Contains(k)).ToList()) m_customers.Remove(id);
    }

    /// <summary>Every shelf an assistant holds is held by one that is still there; none stands idle while there is a shelf left for it.</summary>
    private void CheckAssistants()
    {
        var assistants = EngineObject.FindObjectsOfType<AssistantComponent>();
        var roster = EngineObject.FindObjectOfType<AssistantManager>();
        if (roster != null)
            foreach (var shelf in roster.GetReservedRayons())
                if (!assistants.Any(a => a.GetTargetRayon() == shelf)) Fail($"{shelf.name} is reserved by no assistant that is still there");

        int wanting = m_game!.GetRayons().Count(r => r.GetState() && r.IsHasEmptyProductSlot());
        foreach (var a in assistants)
        {
            var at = a.transform.position;
            int boxes = a.GetBoxes().Count;
            if (!m_assistants.TryGetValue(a, out var track) || MathEx.FlatDistance(at, track.At) > Moved || boxes != track.Boxes)
                m_assistants[a] = track = (m_time, at, boxes);
            if (wanting > assistants.Length && m_time - track.Since > AssistantStillBound)
                Fail($"{a.name} has stood at {at} with {boxes} boxes for {m_time - track.Since:0} s while {wanting} shelves need stock");
        }
    }

    private void CheckCouriers()
    {
        foreach (var delivery in m_game!.GetDelíverys())
        {
            bool home = true;
            foreach (var courier in delivery.GetCouriers())
            {
                if (courier == null) continue;
                var state = courier.GetState();
                if (state != ECourierState.NONE) home = false;
                if (!m_couriers.TryGetValue(courier, out var track) || track.State != state) track = (state, m_time);
                m_couriers[courier] = track;
                float bound = state == ECourierState.WAITING_FOR_STOCK ? CourierWaitBound : CourierDriveBound;
                if (state != ECourierState.NONE && m_time - track.Since > bound) Fail($"the courier of {delivery.name} has been {state} for {m_time - track.Since:0} s");
            }
            if (!delivery.GetState() || !home)
            {
                m_homeSince.Remove(delivery);
                continue;
            }
            if (!m_homeSince.TryGetValue(delivery, out float since)) m_homeSince[delivery] = since = m_time;
            if (m_time - since > DispatchBound) Fail($"{delivery.name} is bought and has sent no courier for {m_time - since:0} s");
        }
    }

    private void CheckProduction()
    {
        foreach (var box in m_game!.GetAutoCashBoxes())
        {
            int amount = box.GetAutoCashBox()!.Amount;
            if (!box.GetState() || box.IsFull())
            {
                m_production.Remove(box);
                continue;
            }
            if (!m_production.TryGetValue(box, out var track) || track.Amount != amount) m_production[box] = track = (amount, m_time);
            if (m_time - track.Since > ProductionBound) Fail($"{box.name} is bought, not full, and has made nothing for {m_time - track.Since:0} s");
        }
    }

    private void ReadLog()
    {
        var lines = m_log.Lines;
        for (; m_logRead < lines.Count; m_logRead++)
        {
            var (level, message) = lines[m_logRead];
            if (level == LogLevel.Error) Fail($"an error was logged: {message}");
            if (level == LogLevel.Warning && message.Contains("task failed", StringComparison.Ordinal)) Fail($"a task failed: {message}");
        }
    }

    private void Fail(string what)
    {
        string where = m_visit == null ? "before the first level" : $"level {m_visit.LevelId} (counter {m_visit.Counter}) at {m_time - m_visit.Start:0.0} s of the visit, {m_time:0.0} s of the session";
        throw new PlaythroughFault($"{where}: {what}\nthe player was: {m_driver.Doing}\nrecent errands:\n  {string.Join("\n  ", m_driver.RecentErrands)}");
    }
}
