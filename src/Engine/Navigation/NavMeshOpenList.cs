namespace Engine;

/// <summary>
/// The A* open list: a binary min-heap on f in flat arrays. Among equal f the entry nearer the goal
/// (smaller h) comes first, which keeps the search from widening over equally good cells.
/// Entries are never updated in place; a cell pushed again with a better g leaves a stale entry
/// that the search skips once the cell is closed.
/// </summary>
internal sealed class NavMeshOpenList
{
    private int[] m_nodes = new int[256];
    private float[] m_f = new float[256];
    private float[] m_h = new float[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int node, float f, float h)
    {
        if (Count == m_nodes.Length)
        {
            Array.Resize(ref m_nodes, Count * 2);
            Array.Resize(ref m_f, Count * 2);
            Array.Resize(ref m_h, Count * 2);
        }
        int i = Count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(f, h, m_f[p], m_h[p])) break;
            m_nodes[i] = m_nodes[p];
            m_f[i] = m_f[p];
            m_h[i] = m_h[p];
            i = p;
        }
        m_nodes[i] = node;
        m_f[i] = f;
        m_h[i] = h;
    }

    public int Pop()
    {
        int top = m_nodes[0];
        int n = --Count;
        if (n == 0) return top;
        int node = m_nodes[n];
        float f = m_f[n], h = m_h[n];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && Less(m_f[c + 1], m_h[c + 1], m_f[c], m_h[c])) c++;
            if (!Less(m_f[c], m_h[c], f, h)) break;
            m_nodes[i] = m_nodes[c];
            m_f[i] = m_f[c];
            m_h[i] = m_h[c];
            i = c;
        }
        m_nodes[i] = node;
        m_f[i] = f;
        m_h[i] = h;
        return top;
    }

    private static bool Less(float fa, float ha, float fb, float hb)
        => fa < fb - 1e-4f || (fa <= fb + 1e-4f && ha < hb);
}
