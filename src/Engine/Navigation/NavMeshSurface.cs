namespace Engine;

/// <summary>
/// The object from which the level's walkable map is built at run time. <see cref="BuildNavMesh"/> collects
/// the active <see cref="NavMeshModifier"/> floors and obstacles (under this object, or everywhere with
/// <see cref="NavMeshCollectObjects.All"/>) and replaces the map at once for every query and agent.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Side of a grid cell in metres.</summary>
    public float cellSize = 0.1f;

    /// <summary>Walkable ground keeps this distance from floor edges and obstacles.</summary>
    public float agentRadius = 0.5f;

    /// <summary>Obstacles higher above a floor than this do not block it.</summary>
    public float agentHeight = 2f;

    public NavMeshCollectObjects collectObjects = NavMeshCollectObjects.Children;

    private NavMeshGrid? m_data;
    private readonly List<NavMeshFootprint> m_floors = new();
    private readonly List<NavMeshFootprint> m_obstacles = new();

    /// <summary>The map of this surface's last build while it is the one in use, else null.</summary>
    public NavMeshGrid? navMeshData
        => m_data != null && ReferenceEquals(Runtime.Current.TryGetService<NavigationSystem>()?.grid, m_data) ? m_data : null;

    /// <summary>Rebuilds the map now from the marked objects as they are.</summary>
    public void BuildNavMesh()
    {
        string owner = gameObject.name;
        if (!(cellSize >= NavMeshBuilder.MinCellSize) || !float.IsFinite(cellSize))
            throw new InvalidOperationException($"NavMeshSurface on '{owner}': cellSize must be a number of at least {NavMeshBuilder.MinCellSize} m (got {cellSize}).");
        if (!(agentRadius >= 0f) || !float.IsFinite(agentRadius))
            throw new InvalidOperationException($"NavMeshSurface on '{owner}': agentRadius must be a number of at least 0 (got {agentRadius}).");
        if (!(agentHeight > 0f) || !float.IsFinite(agentHeight))
            throw new InvalidOperationException($"NavMeshSurface on '{owner}': agentHeight must be a number above 0 (got {agentHeight}).");

        m_floors.Clear();
        m_obstacles.Clear();
        var modifiers = collectObjects == NavMeshCollectObjects.All
            ? Runtime.Current.FindAll<NavMeshModifier>(false).ToArray()
            : GetComponentsInChildren<NavMeshModifier>();
        foreach (var m in modifiers)
        {
            if (!m.isActiveAndEnabled) continue;
            m.CollectFootprints(m.kind == NavMeshModifierKind.Walkable ? m_floors : m_obstacles);
        }

        var system = Runtime.Current.GetService<NavigationSystem>();
        NavMeshGrid grid;
        try
        {
            grid = NavMeshBuilder.Build(m_floors, m_obstacles, cellSize, agentRadius, agentHeight, system.NextBuildId(), system.TakeRetired());
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"NavMeshSurface on '{owner}': {e.Message}.", e);
        }
        if (m_floors.Count == 0) Debug.LogWarning($"NavMeshSurface on '{owner}': no active walkable floor to build on; nothing is walkable.");
        m_data = grid;
        system.SetMap(grid, this);
    }

    /// <summary>Takes this surface's map out of use.</summary>
    public void RemoveData()
    {
        m_data = null;
        Runtime.Current.TryGetService<NavigationSystem>()?.ClearMap(this);
    }

    protected internal override void OnDestroy()
    {
        if (m_data != null) RemoveData();
    }
}
