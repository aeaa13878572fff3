namespace Engine;

/// <summary>
/// The delays of one clock, soonest on top: a binary min-heap of structs in one array, ties in the order the
/// waits were made. Peeking is free, so a frame with nothing due costs one compare.
/// </summary>
internal sealed class DelayQueue
{
    internal struct Entry
    {
        public double Due;
        public long Seq;
        public TaskLoop.Pending Wait;
    }

    private Entry[] m_items = new Entry[64];
    private int m_count;

    public int Count => m_count;

    /// <summary>The soonest entry's due time; infinite when empty.</summary>
    public double NextDue => m_count > 0 ? m_items[0].Due : double.PositiveInfinity;

    public void Push(TaskLoop.Pending wait, double due, long seq)
    {
        if (m_count == m_items.Length) Array.Resize(ref m_items, m_count * 2);
        var items = m_items;
        int i = m_count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            ref var parent = ref items[p];
            if (!Before(due, seq, parent.Due, parent.Seq)) break;
            items[i] = parent;
            i = p;
        }
        items[i] = new Entry { Due = due, Seq = seq, Wait = wait };
    }

    public Entry Pop()
    {
        var items = m_items;
        var top = items[0];
        int n = --m_count;
        var last = items[n];
        items[n] = default; // lets a pooled wait's slot go
        if (n == 0) return top;
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && Before(items[c + 1].Due, items[c + 1].Seq, items[c].Due, items[c].Seq)) c++;
            if (!Before(items[c].Due, items[c].Seq, last.Due, last.Seq)) break;
            items[i] = items[c];
            i = c;
        }
        items[i] = last;
        return top;
    }

    private static bool Before(double due, long seq, double otherDue, long otherSeq)
        => due < otherDue || (due == otherDue && seq < otherSeq);
}
