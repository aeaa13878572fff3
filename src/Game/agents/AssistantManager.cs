using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// The level's assistant workers: one for every assistant upgrade owned, made when the world is assembled
/// and whenever another is bought. It also hands out work: a random shelf that needs stock for an assistant,
/// kept reserved so that no two assistants restock the same shelf at once, and the warehouse to load at.
/// </summary>
public class AssistantManager : Singleton<AssistantManager>
{
    private static readonly EUpgradeType[] AssistantTypes = { EUpgradeType.Asistant1, EUpgradeType.Asistant2, EUpgradeType.Asistant3 };

    [SerializeField] private AISlotComponent[] m_aiSlots = Array.Empty<AISlotComponent>();
    [SerializeField] private AssistantComponent? m_assistantComponent;

    private readonly List<RayonComponent> reservedRayons = new();
    private readonly List<AssistantComponent> assistants = new();

    // reused by every shelf pick
    private readonly List<RayonComponent> candidates = new();
    private bool spawnPointsReported;

    protected override void Start() => EventService.AddListener<UpgradePurchasedEvent>(OnUpgradePurchased);

    protected override void OnDestroy()
    {
        EventService.RemoveListener<UpgradePurchasedEvent>(OnUpgradePurchased);
        base.OnDestroy();
    }

    /// <summary>
    /// Makes the assistants of the owned assistant upgrades, the i-th at spawn point i. World assembly calls it
    /// once; a fault here costs the assistants only, never the rest of the level.
    /// </summary>
    public void Run()
    {
        try
        {
            for (int owned = OwnedCount(); LivingCount() < owned;) Spawn(assistants.Count);
        }
        catch (Exception e)
        {
            Debug.LogError($"AssistantManager on '{gameObject.name}': no assistants in this level: {e.Message}");
        }
    }

    /// <summary>
    /// A bought assistant upgrade brings its assistant at the first spawn point. Only as many assistants are
    /// made as are owned and not yet there, so an event heard twice, or a level bought again, adds none.
    /// </summary>
    private void OnUpgradePurchased(UpgradePurchasedEvent e)
    {
        if (Array.IndexOf(AssistantTypes, e.Type) < 0) return;
        try
        {
            for (int owned = OwnedCount(); LivingCount() < owned;) Spawn(0);
        }
        catch (Exception ex)
        {
            // the purchase that announced it stands
            Debug.LogError($"AssistantManager on '{gameObject.name}': the bought assistant could not be made: {ex.Message}");
        }
    }

    /// <summary>How many of the three assistant upgrades the player owns on this level.</summary>
    private static int OwnedCount()
    {
        var controller = GameManager.Instance.GetPlayerController()
            ?? throw new InvalidOperationException("no player controller in the level.");
        var player = controller.GetPlayer();
        int owned = 0;
        foreach (var type in AssistantTypes)
            if (player.GetUpgradeLevel(type) > 0) owned++;
        return owned;
    }

    private int LivingCount()
    {
        int living = 0;
        foreach (var assistant in assistants)
            if (assistant != null) living++;
        return living;
    }

    private void Spawn(int spawnPoint)
    {
        var template = m_assistantComponent ?? throw new InvalidOperationException("no assistant template (field m_assistantComponent).");
        var assistant = Instantiate(template, SpawnPosition(spawnPoint), Quaternion.Identity);
        assistants.Add(assistant);
        assistant.Initialize(Array.Empty<object>()).Forget();
    }

    /// <summary>Spawn point i; with fewer points the last one serves the rest, and with none the manager's own place.</summary>
    private Vector3 SpawnPosition(int index)
    {
        int count = 0;
        foreach (var point in m_aiSlots)
            if (point != null) count++;
        if (index < count) return NthPoint(index);
        if (!spawnPointsReported)
        {
            spawnPointsReported = true;
            Debug.LogWarning($"AssistantManager on '{gameObject.name}': {count} spawn points for assistant {index + 1} (field m_aiSlots).");
        }
        return count > 0 ? NthPoint(count - 1) : transform.position;
    }

    private Vector3 NthPoint(int n)
    {
        foreach (var point in m_aiSlots)
        {
            if (point == null) continue;
            if (n-- == 0) return point.transform.position;
        }
        throw new ArgumentOutOfRangeException(nameof(n));
    }

    /// <summary>A random bought, shown shelf with an empty place that no assistant holds, now reserved; null when there is none.</summary>
    public RayonComponent? GetRandomRayon()
    {
        candidates.Clear();
        foreach (var rayon in GameManager.Instance.GetRayons())
        {
            if (rayon == null || !rayon.gameObject.activeInHierarchy) continue;
            if (rayon.GetState() && rayon.IsHasEmptyProductSlot() && !IsRayonReserved(rayon)) candidates.Add(rayon);
        }
        if (candidates.Count == 0) return null;
        var picked = candidates[GameRandom.Range(0, candidates.Count)];
        ReserveRayon(picked);
        return picked;
    }

    public void ReserveRayon(RayonComponent rayon)
    {
        if (!reservedRayons.Contains(rayon)) reservedRayons.Add(rayon);
    }

    public void DereserveRayon(RayonComponent rayon) => reservedRayons.Remove(rayon);

    public bool IsRayonReserved(RayonComponent rayon) => reservedRayons.Contains(rayon);

    /// <summary>The level's warehouse; there is only one to choose.</summary>
    public WarehouseComponent? GetRandomWarehouse() => GameManager.Instance.GetWarehouse();

    /// <summary>Claims the first free spawn point for <paramref name="ai"/>; null when every one is held.</summary>
    public AISlotComponent? GetAvaliableAISlot(AIComponent ai) => AISlotComponent.Claim(m_aiSlots, ai);

    public List<AssistantComponent> GetAssistants() => assistants;

    public AISlotComponent[] GetAISlots() => m_aiSlots;

    public List<RayonComponent> GetReservedRayons() => reservedRayons;
}
