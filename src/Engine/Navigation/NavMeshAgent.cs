using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object over the walkable map to a destination. Setting the destination plans a path; the
/// agent then follows it in the navigation phase of every frame, speeding up and braking at
/// <see cref="acceleration"/>, turning toward its motion at <see cref="angularSpeed"/>, and keeping
/// clear of other agents. It plans again after every rebuild of the map. A destination it cannot reach
/// gives a path to the nearest point it can reach, where it stops. On arrival it stands on the point
/// (or within <see cref="stoppingDistance"/> of it) with zero velocity.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>A resting agent moved further than this from where it stopped walks back when its destination is set again.</summary>
    internal const float RestTolerance = 0.05f;

    public float speed = 3.5f;
    public float acceleration = 8f;

    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;

    public float stoppingDistance;

    /// <summary>Agents keep at least the sum of their radii apart.</summary>
    public float radius = 0.5f;

    private readonly List<Vector3> m_corners = new();
    private int m_next;
    // the path's length from corner m_tailFor to its end, kept while the agent walks toward that corner
    private int m_tailFor = -1;
    private float m_tail;
    private bool m_walking;
    private bool m_hasDestination;
    private Vector3 m_destination;
    private NavMeshPathStatus m_status = NavMeshPathStatus.PathInvalid;
    private int m_pathBuild = -1;
    private float m_speed;
    private Vector3 m_velocity;
    private bool m_isStopped;
    private Vector3 m_restPosition;
    internal bool m_blocked;
    internal Vector3 m_position;
    private bool m_reportedSettings;

    private static NavigationSystem System => Runtime.Current.GetService<NavigationSystem>();

    protected internal override void Awake() => System.Register(this);

    protected internal override void OnDestroy() => Runtime.Current.TryGetService<NavigationSystem>()?.Unregister(this);

    // ---- the face the game uses ---------------------------------------------------------------

    /// <summary>Where the agent is going; setting it plans a path. Without one it is the agent's position.</summary>
    public Vector3 destination
    {
        get => m_hasDestination ? m_destination : transform.position;
        set => SetDestination(value);
    }

    /// <summary>
    /// Plans a path to <paramref name="target"/>. Setting the destination it already has keeps the current
    /// path, so it can be set every frame. False when no path could be made (no map, or no walkable ground
    /// near the agent); the agent then tries again after the next rebuild.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            throw new ArgumentException($"NavMeshAgent on '{gameObject.name}': destination {target} is not a finite point.", nameof(target));
        var system = System;
        bool same = m_hasDestination && Vector3.DistanceSquared(target, m_destination) < 1e-6f
            && system.grid != null && m_pathBuild == system.grid.buildId && m_status != NavMeshPathStatus.PathInvalid;
        m_destination = target;
        m_hasDestination = true;
        if (same && (m_walking || MathEx.FlatDistance(transform.position, m_restPosition) <= RestTolerance)) return true;
        return Repath(system.grid, system.Query, transform.position);
    }

    /// <summary>Drops the path and the destination; the agent stops where it is.</summary>
    public void ResetPath()
    {
        m_hasDestination = false;
        m_corners.Clear();
        m_tailFor = -1;
        m_walking = false;
        m_blocked = false;
        m_status = NavMeshPathStatus.PathInvalid;
        m_pathBuild = -1;
        m_speed = 0f;
        m_velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent onto the walkable ground nearest a point and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        var query = System.Query;
        if (query == null || !query.FindNearest(position, NavMeshQuery.StartSnapDistance, false, 0, out var p, out _, out _)) return false;
        ResetPath();
        transform.position = p;
        m_position = p;
        return true;
    }

    /// <summary>The agent's current velocity along its path (zero while it stands).</summary>
    public Vector3 velocity => m_velocity;

    /// <summary>Ground-plane distance left along the path to its end; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            int count = m_corners.Count;
            if (count == 0) return 0f;
            var p = transform.position;
            if (m_next >= count) return MathEx.FlatDistance(p, m_corners[count - 1]);
            return MathEx.FlatDistance(p, m_corners[m_next]) + Tail();
        }
    }

    /// <summary>Whether the agent has a path it has not finished.</summary>
    public bool hasPath => m_walking;

    /// <summary>A stopped agent keeps its path but does not move.</summary>
    public bool isStopped
    {
        get => m_isStopped;
        set => m_isStopped = value;
    }

    public NavMeshPathStatus pathStatus => m_status;

    public bool isOnNavMesh => System.grid is { } g && g.IsWalkableAt(transform.position);

    /// <summary>The corners of the current path, start first.</summary>
    public int GetPathCorners(List<Vector3> into)
    {
        into.Clear();
        into.AddRange(m_corners);
        return m_corners.Count;
    }

    // ---- stepping (the navigation system drives these) --------------------------------------------

    internal bool IsWalking => m_walking;

    /// <summary>No path to walk, or told to stop: such an agent holds its place when others push.</summary>
    internal bool IsIdle => !m_walking || m_isStopped || !SettingsValid;

    /// <summary>The radius used to keep agents apart; 0 while the settings are bad.</summary>
    internal float SpacingRadius => SettingsValid ? radius : 0f;

    private bool SettingsValid => Valid(speed) && Valid(acceleration) && Valid(angularSpeed) && Valid(stoppingDistance) && Valid(radius);

    private static bool Valid(float v) => v >= 0f && float.IsFinite(v);

    /// <summary>An agent with a bad setting stands still and says once which one, instead of spreading NaN to its neighbours.</summary>
    private bool CheckSettings()
    {
        if (SettingsValid) return true;
        if (!m_reportedSettings)
        {
            m_reportedSettings = true;
            string field = !Valid(speed) ? nameof(speed) : !Valid(acceleration) ? nameof(acceleration)
                : !Valid(angularSpeed) ? nameof(angularSpeed) : !Valid(stoppingDistance) ? nameof(stoppingDistance) : nameof(radius);
            float value = field switch
            {
                nameof(speed) => speed,
                nameof(acceleration) => acceleration,
                nameof(angularSpeed) => angularSpeed,
                nameof(stoppingDistance) => stoppingDistance,
                _ => radius,
            };
            Debug.LogError($"NavMeshAgent on '{gameObject.name}': {field} must be a number of at least 0 (got {value}); the agent stands still.");
        }
        return false;
    }

    internal Vector3 PathEnd => m_corners.Count > 0 ? m_corners[^1] : m_position;

    private bool Repath(NavMeshGrid? grid, NavMeshQuery? query, Vector3 from)
    {
        m_blocked = false;
        m_walking = false;
        m_next = 0;
        m_tailFor = -1;
        if (grid == null || query == null)
        {
            m_corners.Clear();
            m_status = NavMeshPathStatus.PathInvalid;
            m_pathBuild = -1;
            return false;
        }
        m_pathBuild = grid.buildId;
        m_status = query.FindPath(from, m_destination, m_corners);
        if (m_status == NavMeshPathStatus.PathInvalid) return false;
        m_next = 1;
        m_walking = true;
        return true;
    }

    /// <summary>Reads the position, puts the agent back on walkable ground and plans again after a rebuild.</summary>
    internal void BeginStep(NavMeshGrid? grid, NavMeshQuery? query)
    {
        m_position = transform.position;
        if (grid == null || query == null)
        {
            m_speed = 0f;
            m_velocity = Vector3.Zero;
            return;
        }
        if (!grid.IsWalkableAt(m_position)
            && query.FindNearest(m_position, NavMeshQuery.StartSnapDistance, false, 0, out var onGround, out _, out _))
            m_position = onGround;
        if (m_hasDestination && m_pathBuild != grid.buildId) Repath(grid, query, m_position);
        else SkipPassedCorner(grid, query);
    }

    /// <summary>
    /// An agent shoved past the corner it walks to (a crowd pressing through a door) takes that turn as made
    /// once it can see the corner after it: walking back to the very point would hold it there for good
    /// against the others pressing behind it. Looked at only when it stands beyond the corner, along the leg
    /// that follows it.
    /// </summary>
    private void SkipPassedCorner(NavMeshGrid grid, NavMeshQuery query)
    {
        if (!m_walking || m_next < 1 || m_next >= m_corners.Count - 1) return;
        var c = m_corners[m_next];
        var after = m_corners[m_next + 1];
        var p = m_position;
        if ((p.X - c.X) * (after.X - c.X) + (p.Z - c.Z) * (after.Z - c.Z) <= 0f) return;
        if (!query.LineOfSight(grid.GridX(p.X), grid.GridZ(p.Z), grid.GridX(after.X), grid.GridZ(after.Z))) return;
        m_next++;
    }

    /// <summary>Follows the path for one frame.</summary>
    internal void Move(float dt)
    {
        if (!m_walking || m_isStopped || m_blocked || !CheckSettings())
        {
            m_speed = 0f;
            m_velocity = Vector3.Zero;
            return;
        }

        var p = m_position;
        float remaining = RemainingFrom(p);
        float stop = stoppingDistance;
        if (remaining <= stop)
        {
            Arrive(p);
            return;
        }

        // brake so as to come to rest at the stopping point
        float target = speed;
        if (acceleration > 0f) target = MathF.Min(target, MathF.Sqrt(2f * acceleration * (remaining - stop)));
        m_speed = acceleration > 0f ? MathF.Min(m_speed + acceleration * dt, target) : target;
        if (m_speed <= 0f)
        {
            m_velocity = Vector3.Zero;
            return;
        }

        float step = MathF.Min(m_speed * dt, remaining - stop);
        bool reachesStop = m_speed * dt >= remaining - stop;
        var dir = Vector2.Zero;
        while (step > 0f && m_next < m_corners.Count)
        {
            var c = m_corners[m_next];
            var seg = new Vector2(c.X - p.X, c.Z - p.Z);
            float len = seg.Length();
            if (len > 1e-6f) dir = seg / len;
            if (len <= step)
            {
                p = new Vector3(c.X, p.Y, c.Z);
                step -= len;
                m_next++;
            }
            else
            {
                p = new Vector3(p.X + dir.X * step, p.Y, p.Z + dir.Y * step);
                step = 0f;
            }
        }
        m_position = p;
        if (reachesStop || m_next >= m_corners.Count)
        {
            Arrive(p);
            return;
        }
        m_velocity = new Vector3(dir.X, 0f, dir.Y) * m_speed;
    }

    private void Arrive(Vector3 p)
    {
        m_walking = false;
        m_speed = 0f;
        m_velocity = Vector3.Zero;
        m_restPosition = p;
    }

    private float RemainingFrom(Vector3 p)
    {
        if (m_next >= m_corners.Count) return 0f;
        return MathEx.FlatDistance(p, m_corners[m_next]) + Tail();
    }

    /// <summary>The path's length from the next corner to its end: summed once per corner, not every frame.</summary>
    private float Tail()
    {
        if (m_tailFor == m_next) return m_tail;
        float sum = 0f;
        for (int i = m_next + 1; i < m_corners.Count; i++) sum += MathEx.FlatDistance(m_corners[i - 1], m_corners[i]);
        m_tailFor = m_next;
        m_tail = sum;
        return sum;
    }

    /// <summary>Writes the settled position at floor height and turns toward the motion.</summary>
    internal void EndStep(Vector3 p, float dt, NavMeshGrid? grid)
    {
        if (grid != null && grid.TryGetCell(p, out int x, out int z) && grid.IsWalkable(x, z)) p.Y = grid.GetHeight(x, z);
        m_position = p;
        var t = transform;
        t.position = p;
        if (m_velocity.LengthSquared() > 1e-8f && angularSpeed > 0f)
            t.rotation = MathEx.RotateTowards(t.rotation, MathEx.LookRotation(m_velocity), angularSpeed * dt);
    }
}
