using System.Numerics;
using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// A walk along a path the walkable map gives, corner after corner, as a player steers around the shelves:
/// each frame it says which way to push the stick and how far. It plans again when the map is rebuilt and when
/// the worker makes no headway for a while (something in the way), and gives up after a few such tries.
/// </summary>
public sealed class Walk
{
    private const float CornerReach = 0.2f;
    private const float GoalReach = 0.12f;
    private const float Headway = 0.2f;
    private const float HeadwaySeconds = 1.5f;
    private const int MaxReplans = 4;
    // the worker steps along its old facing before it turns: a sharp turn takes a short first step
    private const float SharpTurnCos = 0.85f;
    private const float ShortStep = 0.3f;

    private readonly NavMeshPath m_path = new();
    private Vector3 m_goal;
    private int m_corner;
    private int m_buildId = -1;
    private bool m_planned;
    private float m_best;
    private float m_stalled;
    private int m_replans;

    public Vector3 Goal => m_goal;

    /// <summary>The walk could not get there: no path, or no headway after several new plans.</summary>
    public bool Failed { get; private set; }

    public string? Failure { get; private set; }

    /// <summary>Starts a walk to <paramref name="goal"/>; the same goal again keeps the walk under way.</summary>
    public void To(Vector3 goal)
    {
        if (m_planned && MathEx.FlatDistance(goal, m_goal) < 0.05f && !Failed) return;
        m_goal = goal;
        m_planned = false;
        m_replans = 0;
        Failed = false;
        Failure = null;
    }

    public bool IsAt(Vector3 position) => MathEx.FlatDistance(position, m_goal) <= GoalReach;

    /// <summary>
    /// The push for this frame from <paramref name="position"/> facing <paramref name="forward"/>, where a full
    /// push walks <paramref name="fullStep"/> metres; false when the worker is there (or the walk failed).
    /// </summary>
    public bool Next(Vector3 position, Vector3 forward, float fullStep, float dt, out Vector2 direction, out float deflection)
    {
        direction = Vector2.Zero;
        deflection = 0f;
        if (Failed || IsAt(position)) return false;

        int build = NavMesh.grid?.buildId ?? -1;
        if (!m_planned || build != m_buildId) Plan(position, build);
        if (Failed) return false;

        float remaining = Remaining(position);
        if (remaining < m_best - Headway)
        {
            m_best = remaining;
            m_stalled = 0f;
        }
        else if ((m_stalled += dt) >= HeadwaySeconds)
        {
            if (++m_replans > MaxReplans)
            {
                Fail($"no headway toward ({m_goal.X:0.00}, {m_goal.Z:0.00}) from ({position.X:0.00}, {position.Z:0.00})");
                return false;
            }
            Plan(position, build, keepReplans: true);
            if (Failed) return false;
        }

        while (m_corner < m_path.cornerCount - 1 && MathEx.FlatDistance(position, m_path.GetCorner(m_corner)) <= CornerReach) m_corner++;
        var corner = m_corner < m_path.cornerCount ? m_path.GetCorner(m_corner) : m_goal;
        var to = new Vector2(corner.X - position.X, corner.Z - position.Z);
        float distance = to.Length();
        if (distance < 1e-4f) return false;
        direction = to / distance;

        bool last = m_corner >= m_path.cornerCount - 1;
        deflection = last ? Math.Clamp(distance / fullStep, ShortStep, 1f) : 1f;
        var facing = new Vector2(forward.X, forward.Z);
        if (facing.LengthSquared() > 1e-6f && Vector2.Dot(Vector2.Normalize(facing), direction) < SharpTurnCos) deflection = ShortStep;
        return true;
    }

    private void Plan(Vector3 position, int build, bool keepReplans = false)
    {
        m_buildId = build;
        m_planned = true;
        m_corner = 1;
        m_stalled = 0f;
        if (!keepReplans) m_replans = 0;
        if (!NavMesh.CalculatePath(position, m_goal, m_path) || m_path.status != NavMeshPathStatus.PathComplete)
        {
            Fail($"no path to ({m_goal.X:0.00}, {m_goal.Z:0.00}) from ({position.X:0.00}, {position.Z:0.00}) ({m_path.status})");
            return;
        }
        m_best = Remaining(position);
    }

    private float Remaining(Vector3 position)
    {
        if (m_path.cornerCount == 0) return MathEx.FlatDistance(position, m_goal);
        int next = Math.Min(m_corner, m_path.cornerCount - 1);
        float sum = MathEx.FlatDistance(position, m_path.GetCorner(next));
        for (int i = next + 1; i < m_path.cornerCount; i++) sum += MathEx.FlatDistance(m_path.GetCorner(i - 1), m_path.GetCorner(i));
        return sum;
    }

    private void Fail(string why)
    {
        Failed = true;
        Failure = why;
    }
}
