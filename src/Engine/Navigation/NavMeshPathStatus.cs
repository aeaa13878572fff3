namespace Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the requested point.</summary>
    PathComplete,
    /// <summary>The point cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial,
    /// <summary>No path: no map, or no walkable ground near the start.</summary>
    PathInvalid,
}
