using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

/// <summary>Small walkable worlds built from marked boxes, on a fresh runtime.</summary>
internal sealed class NavWorld
{
    public readonly Runtime Runtime;
    public readonly NavMeshSurface Surface;

    public NavWorld(float cellSize = 0.1f, float agentRadius = 0.3f)
    {
        Runtime = Runtime.Create(1);
        Runtime.RethrowHookExceptions = true;
        Surface = new GameObject("Level").AddComponent<NavMeshSurface>();
        Surface.cellSize = cellSize;
        Surface.agentRadius = agentRadius;
    }

    /// <summary>A floor box whose top is at <paramref name="top"/>, spanning [min, max] on the ground plane.</summary>
    public GameObject Floor(float minX, float minZ, float maxX, float maxZ, float top = 0f, bool active = true)
    {
        var go = new GameObject("Floor");
        go.transform.SetParent(Surface.transform);
        go.transform.position = new Vector3((minX + maxX) / 2, top - 0.05f, (minZ + maxZ) / 2);
        go.AddComponent<BoxCollider>().size = new Vector3(maxX - minX, 0.1f, maxZ - minZ);
        go.AddComponent<NavMeshModifier>();
        go.SetActive(active);
        return go;
    }

    /// <summary>A 1 m high obstacle box spanning [min, max] on the ground plane.</summary>
    public GameObject Block(float minX, float minZ, float maxX, float maxZ, float yaw = 0f)
    {
        var go = new GameObject("Block");
        go.transform.SetParent(Surface.transform);
        go.transform.position = new Vector3((minX + maxX) / 2, 0.5f, (minZ + maxZ) / 2);
        go.transform.rotation = MathEx.Euler(0f, yaw, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(maxX - minX, 1f, maxZ - minZ);
        go.AddComponent<NavMeshModifier>().kind = NavMeshModifierKind.Obstacle;
        return go;
    }

    public NavMeshAgent Agent(float x, float z, float radius = 0.3f, float speed = 3f)
    {
        var go = new GameObject("Agent");
        go.transform.position = new Vector3(x, 0f, z);
        var a = go.AddComponent<NavMeshAgent>();
        a.radius = radius;
        a.speed = speed;
        return a;
    }

    public NavMeshGrid Build()
    {
        Surface.BuildNavMesh();
        return NavMesh.grid!;
    }

    /// <summary>Points every 2 cm along a path's corners, for checks that the whole path stays walkable.</summary>
    public static IEnumerable<Vector3> Along(NavMeshPath path)
    {
        var c = path.corners;
        for (int i = 1; i < c.Length; i++)
        {
            int n = Math.Max(1, (int)(Vector3.Distance(c[i - 1], c[i]) / 0.02f));
            for (int k = 0; k <= n; k++) yield return Vector3.Lerp(c[i - 1], c[i], k / (float)n);
        }
    }
}
