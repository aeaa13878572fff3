using System.Numerics;

namespace Engine;

/// <summary>Queries on the current runtime's walkable map.</summary>
public static class NavMesh
{
    private static readonly List<Vector3> s_corners = new();

    private static NavigationSystem System => Runtime.Current.GetService<NavigationSystem>();

    /// <summary>The map in use, or null before the first build (read-only; the debug view draws it).</summary>
    public static NavMeshGrid? grid => System.grid;

    /// <summary>
    /// The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>,
    /// at the floor's height; the distance is measured in 3D. False when there is none.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        var query = System.Query;
        if (query == null) return false;
        if (!query.FindNearest(sourcePosition, maxDistance, true, 0, out var point, out float distance, out _)) return false;
        hit.position = point;
        hit.distance = distance;
        hit.hit = true;
        return true;
    }

    /// <summary>
    /// A path between two points. True when one was found, complete or partial (ending at the nearest
    /// reachable point); <see cref="NavMeshPath.status"/> tells which.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var query = System.Query;
        if (query == null) return false;
        var status = query.FindPath(sourcePosition, targetPosition, s_corners);
        if (status == NavMeshPathStatus.PathInvalid) return false;
        path.Set(s_corners, status);
        return true;
    }
}
