using Engine;

namespace MERIDAX;

/// <summary>
/// Assembles a level's world when its scene starts, then serves as the registry of the level's fixtures and
/// player controller, keeps the game state and rebuilds the navigation mesh on request.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    [SerializeField] private PlayerController? m_playerController = null;
    [SerializeField] private NavMeshSurface? m_navMeshSurface = null;

    private EGameState gameState = EGameState.NONE;
    private StageComponent[] stages = [];
    private RayonComponent[] rayons = [];
    private AutoCashBoxComponent[] autoCashBoxes = [];
    private DeliveryComponent[] deliverys = [];
    private CashBoxComponent? cashbox;
    private UpgradeComponent? upgrade;
    private WarehouseComponent? warehouse;
    private NextLevelComponent? nextLevel;

    protected override void Start()
    {
        Application.targetFrameRate = CommonTypes.DEFAULT_FPS;
        ErrorService.ReportFailure(AssembleWorld(), $"The world assembly of '{gameObject.scene?.name}'");
    }

    /// <summary>
    /// Builds the level in a fixed order; steps 1 to 8 run within the start hook. A failing step ends the
    /// assembly there, the game state stays NONE and the failure is reported to the player.
    /// </summary>
    private async Task AssembleWorld()
    {
        // 1-3: the level's content and look
        var level = LevelService.GetCurrentLevel()
            ?? throw new InvalidOperationException($"GameManager on '{gameObject.name}': no level for the stored progress counter (GameSettings field Levels).");
        Instantiate(level.Prefab ?? throw MissingOnLevel(level, "content template", "Prefab"));
        ThemeManager.Instance.Initialize(level.Theme ?? throw MissingOnLevel(level, "theme", "Theme"));

        // 4: every fixture of the four kinds, inactive ones included, each kind by ascending id
        stages = SortById(FindObjectsOfType<StageComponent>(includeInactive: true));
        rayons = SortById(FindObjectsOfType<RayonComponent>(includeInactive: true));
        autoCashBoxes = SortById(FindObjectsOfType<AutoCashBoxComponent>(includeInactive: true));
        deliverys = SortById(FindObjectsOfType<DeliveryComponent>(includeInactive: true));

        // 5: the first cash box, upgrade zone, warehouse and next-level gate
        cashbox = FindObjectOfType<CashBoxComponent>(includeInactive: true);
        upgrade = FindObjectOfType<UpgradeComponent>(includeInactive: true);
        warehouse = FindObjectOfType<WarehouseComponent>(includeInactive: true);
        nextLevel = FindObjectOfType<NextLevelComponent>(includeInactive: true);

        // 6: kind after kind, each in id order; each loads or creates its record
        foreach (var stage in stages) stage.Initialize();
        foreach (var rayon in rayons) rayon.Initialize();
        foreach (var autoCashBox in autoCashBoxes) autoCashBox.Initialize();
        foreach (var delivery in deliverys) delivery.Initialize();

        // 7: the level's wallet, announced to the interface
        if (m_playerController == null) throw Missing("player controller", "m_playerController");
        m_playerController.Initialize(Array.Empty<object>());

        // 8: the cash box, then the upgrade zone, then the next-level gate when the level has one
        // a level without a cash box still plays: its customers leave without paying
        if (cashbox != null) cashbox.Initialize();
        else Debug.LogWarning($"GameManager on '{gameObject.name}': the level has no cash box (no CashBoxComponent); customers will leave without paying.");
        InitializeUpgrade();
        nextLevel?.Initialize();

        // 9
        await BuildNavigationMesh();

        // 10: the tutorial, the camera tours, the assistants and the customer spawner
        TutorialManager.Instance.Run();
        CameraManager.Instance.Initialize();
        AssistantManager.Instance.Run();
        CustomerManager.Instance.Run().Forget();

        // 11
        ChangeGameState(EGameState.STARTED);
    }

    /// <summary>Sets the state unless the current one is final (LOSE, WIN) or STAND_BY refuses LOSE and WIN; announces every accepted change.</summary>
    public virtual void ChangeGameState(EGameState gameState)
    {
        if (this.gameState is EGameState.LOSE or EGameState.WIN) return;
        if (this.gameState == EGameState.STAND_BY && gameState is EGameState.LOSE or EGameState.WIN) return;
        this.gameState = gameState;
        EventService.DispatchEvent(new GameStateChangedEvent { GameState = gameState });
    }

    public virtual EGameState GetGameState() => gameState;

    /// <summary>Rebuilds the navigation mesh after 0.1 s of real time; overlapping requests each rebuild once.</summary>
    public async Task BuildNavigationMesh()
    {
        await GameTask.DelayRealtime(0.1f);
        if (m_navMeshSurface == null) throw Missing("navigation-mesh surface", "m_navMeshSurface");
        m_navMeshSurface.BuildNavMesh();
    }

    /// <summary>True when every shelf, automatic cash box and delivery point is bought; store areas do not count.</summary>
    public bool IsPlayerSkipLevel()
        => rayons.All(r => r.GetState()) && autoCashBoxes.All(a => a.GetState()) && deliverys.All(d => d.GetState());

    public PlayerView? GetPlayerView() => m_playerController!.GetView<PlayerView>();

    public PlayerController? GetPlayerController() => m_playerController;

    public StageComponent[] GetStages() => stages;

    public RayonComponent[] GetRayons() => rayons;

    public AutoCashBoxComponent[] GetAutoCashBoxes() => autoCashBoxes;

    public DeliveryComponent[] GetDelíverys() => deliverys;

    public CashBoxComponent? GetCashBox() => cashbox;

    public UpgradeComponent? GetUpgrade() => upgrade;

    public WarehouseComponent? GetWarehouse() => warehouse;

    public NextLevelComponent? GetNextLevel() => nextLevel;

    // a level without its upgrade zone only loses the upgrade panel, so it is named and the level still plays
    private void InitializeUpgrade()
    {
        if (upgrade == null)
        {
            Debug.LogWarning($"GameManager on '{gameObject.name}': the level has no upgrade zone (no UpgradeComponent); the upgrade panel cannot be opened.");
            return;
        }
        upgrade.Initialize();
    }

    // an authoring fault in the level scene or its Level asset is named, not left to a null dereference
    private InvalidOperationException Missing(string what, string field)
        => new($"GameManager on '{gameObject.name}': no {what} (field {field}).");

    private static InvalidOperationException MissingOnLevel(Level level, string what, string field)
        => new($"Level '{level.path ?? level.name}': no {what} (field {field}).");

    // stable: fixtures with equal ids keep the order the search found them in
    private static T[] SortById<T>(T[] fixtures) where T : SellableComponent => fixtures.OrderBy(f => f.GetId()).ToArray();
}
