using System.Numerics;

namespace Engine;

/// <summary>
/// The runtime's walkable map and its agents. Agents move in the navigation phase: each follows its
/// path, then agents that overlap are pushed apart (an agent with no path to walk holds its place against
/// one that has). Agents meet only those near them, through a grid on the ground plane, so a frame costs
/// in proportion to the agents, not to their pairs.
/// </summary>
public sealed class NavigationSystem : IRuntimeService
{
    /// <summary>Extra gap within which a walking agent counts as touching one that stands on its goal.</summary>
    internal const float TouchSlack = 0.05f;

    private readonly List<NavMeshAgent> m_agents = new();
    private readonly List<NavMeshAgent> m_active = new();
    // per-frame copies of the active agents' state, by index in m_active
    private Vector3[] m_positions = new Vector3[16];
    private Vector3[] m_goals = new Vector3[16];
    private float[] m_radii = new float[16];
    private bool[] m_idle = new bool[16];
    private readonly AgentGrid m_near = new();
    private int[] m_neighbours = new int[32];
    private NavMeshGrid? m_grid;
    private NavMeshGrid? m_retired;
    private NavMeshSurface? m_owner;
    private NavMeshQuery? m_query;
    private int m_builds;

    public void Attach(Runtime runtime) => runtime.AddSystemHandler(FramePhase.Navigation, this, Step);

    public NavMeshGrid? grid => m_grid;

    internal NavMeshQuery? Query => m_query;

    public int agentCount => m_agents.Count;

    internal int NextBuildId() => ++m_builds;

    /// <summary>The map replaced by the last build, whose storage the next build may reuse.</summary>
    internal NavMeshGrid? TakeRetired()
    {
        var r = m_retired;
        m_retired = null;
        return r;
    }

    internal void SetMap(NavMeshGrid grid, NavMeshSurface owner)
    {
        if (m_grid != null && !ReferenceEquals(m_grid, grid)) m_retired = m_grid;
        m_grid = grid;
        m_owner = owner;
        if (m_query == null) m_query = new NavMeshQuery(grid);
        else m_query.SetGrid(grid);
    }

    internal void ClearMap(NavMeshSurface owner)
    {
        if (!ReferenceEquals(m_owner, owner)) return;
        m_retired = m_grid;
        m_grid = null;
        m_owner = null;
        m_query = null;
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!m_agents.Contains(agent)) m_agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => m_agents.Remove(agent);

    private void Step()
    {
        float dt = Runtime.Current.Clock.DeltaTime;
        var active = m_active;
        active.Clear();
        foreach (var a in m_agents)
            if (a.isActiveAndEnabled) active.Add(a);
        if (active.Count == 0) return;
        if (m_positions.Length < active.Count)
        {
            int n = Math.Max(active.Count, m_positions.Length * 2);
            m_positions = new Vector3[n];
            m_goals = new Vector3[n];
            m_radii = new float[n];
            m_idle = new bool[n];
        }

        for (int i = 0; i < active.Count; i++)
        {
            var a = active[i];
            a.BeginStep(m_grid, m_query);
            m_positions[i] = a.m_position;
        }
        if (m_grid == null || dt <= 0f) return;
        float widest = 0f;
        for (int i = 0; i < active.Count; i++)
        {
            var a = active[i];
            m_goals[i] = a.PathEnd;
            m_radii[i] = a.SpacingRadius;
            m_idle[i] = a.IsIdle;
            widest = MathF.Max(widest, m_radii[i]);
        }
        // room in the cells for the pushes of a pass, which may bring agents a little closer than they were
        float reach = 2f * widest * 1.25f + TouchSlack;
        m_near.Build(m_positions, active.Count, reach);
        for (int i = 0; i < active.Count; i++) active[i].m_blocked = !m_idle[i] && BlockedAtGoal(i);
        for (int i = 0; i < active.Count; i++)
        {
            active[i].Move(dt);
            m_positions[i] = active[i].m_position;
        }
        // arriving this frame makes an agent hold its place from now on
        for (int i = 0; i < active.Count; i++) m_idle[i] = active[i].IsIdle;
        Separate(active.Count, reach);
        for (int i = 0; i < active.Count; i++) active[i].EndStep(m_positions[i], dt, m_grid);
    }

    /// <summary>
    /// A walking agent that touches another standing on its goal waits instead of pushing: when the other
    /// has no path to walk (or is stopped), or walks to the same spot and is nearer to it (the first to get
    /// there has it; a waiting agent gives way when that one comes).
    /// </summary>
    private bool BlockedAtGoal(int i)
    {
        var goal = m_goals[i];
        var p = m_positions[i];
        float ri = m_radii[i];
        float mine = -1f;
        int near = m_near.Neighbours(i, -1, ordered: false, ref m_neighbours);
        for (int k = 0; k < near; k++)
        {
            int j = m_neighbours[k];
            float rr = ri + m_radii[j];
            var q = m_positions[j];
            float dx = p.X - q.X, dz = p.Z - q.Z;
            float touch = rr + TouchSlack;
            if (dx * dx + dz * dz > touch * touch) continue;
            float theirs = MathEx.FlatDistance(q, goal);
            if (theirs >= rr) continue;
            if (m_idle[j]) return true;
            if (mine < 0f) mine = MathEx.FlatDistance(p, goal);
            if (MathEx.FlatDistance(m_goals[j], goal) < rr && (theirs < mine || (theirs == mine && j < i))) return true;
        }
        return false;
    }

    /// <summary>Two passes over the touching pairs, in index order, each push seen by the pairs after it.</summary>
    private void Separate(int count, float reach)
    {
        var grid = m_grid!;
        var pos = m_positions;
        for (int iteration = 0; iteration < 2; iteration++)
        {
            m_near.Build(pos, count, reach); // where the agents stand now: they moved, and the last pass pushed them
            for (int i = 0; i < count; i++)
            {
                float ri = m_radii[i];
                int near = m_near.Neighbours(i, i, ordered: true, ref m_neighbours);
                for (int k = 0; k < near; k++)
                {
                    int j = m_neighbours[k];
                    float rr = ri + m_radii[j];
                    float dx = pos[i].X - pos[j].X, dz = pos[i].Z - pos[j].Z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= rr * rr) continue;

                    var a = m_active[i];
                    var b = m_active[j];
                    float d = MathF.Sqrt(d2);
                    Vector2 n = d > 1e-5f ? new Vector2(dx / d, dz / d) : Spread(i, j);
                    float overlap = rr - d;
                    bool restA = m_idle[i], restB = m_idle[j];
                    float wa = restA == restB ? 0.5f : restA ? 0f : 1f;
                    float wb = 1f - wa;
                    if (wa > 0f) Push(grid, ref pos[i], SlideAround(n, a, overlap * wa));
                    if (wb > 0f) Push(grid, ref pos[j], SlideAround(-n, b, overlap * wb));
                }
            }
        }
    }

    /// <summary>
    /// The push out of an overlap for an agent walking straight into another: turned to its right so
    /// that it slides round the other instead of stopping against it.
    /// </summary>
    private static Vector2 SlideAround(Vector2 n, NavMeshAgent agent, float amount)
    {
        var v = agent.velocity;
        var dir = new Vector2(v.X, v.Z);
        float len = dir.Length();
        if (len < 1e-4f) return n * amount;
        dir /= len;
        if (Vector2.Dot(n, dir) > -0.95f) return n * amount;
        var turned = Vector2.Normalize(n + new Vector2(dir.Y, -dir.X) * 0.5f);
        return turned * (amount / Vector2.Dot(turned, n));
    }

    private static Vector2 Spread(int i, int j)
    {
        // agents on the very same spot: a fixed direction per pair keeps the result repeatable
        float angle = (i * 7 + j * 13) * 0.7f;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>Moves a point by a push, but never off the walkable ground (it slides along the edge).</summary>
    private static void Push(NavMeshGrid grid, ref Vector3 p, Vector2 delta)
    {
        var full = new Vector3(p.X + delta.X, p.Y, p.Z + delta.Y);
        if (grid.IsWalkableAt(full)) { p = full; return; }
        var alongX = new Vector3(p.X + delta.X, p.Y, p.Z);
        if (grid.IsWalkableAt(alongX)) { p = alongX; return; }
        var alongZ = new Vector3(p.X, p.Y, p.Z + delta.Y);
        if (grid.IsWalkableAt(alongZ)) p = alongZ;
    }
}
