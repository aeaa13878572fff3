using System.Numerics;

namespace Engine;

/// <summary>A path on the walkable map: its corners from the start to the end, at floor height.</summary>
public sealed class NavMeshPath
{
    private Vector3[] m_corners = Array.Empty<Vector3>();
    private int m_count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners, start first.</summary>
    public Vector3[] corners => m_corners.AsSpan(0, m_count).ToArray();

    public int cornerCount => m_count;

    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)m_count) throw new ArgumentOutOfRangeException(nameof(index));
        return m_corners[index];
    }

    /// <summary>Length on the ground plane.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < m_count; i++) sum += MathEx.FlatDistance(m_corners[i - 1], m_corners[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        m_count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Set(List<Vector3> corners, NavMeshPathStatus pathStatus)
    {
        if (m_corners.Length < corners.Count) m_corners = new Vector3[Math.Max(corners.Count, 8)];
        corners.CopyTo(m_corners);
        m_count = corners.Count;
        status = pathStatus;
    }
}
