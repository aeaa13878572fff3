using Engine;

namespace MERIDAX;

/// <summary>The registry of the level's fixtures and the navigation rebuild.</summary>
public class GameManager : Singleton<GameManager>
{
    [SerializeField] private NavMeshSurface? m_navMeshSurface = null;

    private StageComponent[] stages = Array.Empty<StageComponent>();
    private RayonComponent[] rayons = Array.Empty<RayonComponent>();
    private WarehouseComponent? warehouse = null;

    /// <summary>Rebuilds the navigation mesh after a short real-time wait.</summary>
    public async Task BuildNavigationMesh()
    {
        await GameTask.DelayRealtime(0.1f);
        if (m_navMeshSurface != null) m_navMeshSurface.BuildNavMesh();
    }

    public StageComponent[] GetStages() => stages;

    public RayonComponent[] GetRayons() => rayons;

    public WarehouseComponent? GetWarehouse() => warehouse;
}
