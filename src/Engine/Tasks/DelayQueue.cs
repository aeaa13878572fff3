namespace Engine;

/// <summary>
/// The delays of one clock, soonest on top, ties in the order the waits were made: a four-way min-heap of plain
/// structs in one array (shallower than a binary one, and moving entries needs no reference bookkeeping). Peeking
/// is free, so a frame with nothing due costs one compare.
/// </summary>
internal sealed class DelayQueue
{
    internal struct Entry
    {
        public double Due;
        public long Seq;
        /// <summary>The waiting item's index in its owner's table.</summary>
        public int Item;
    }

    private Entry[] m_items = new Entry[64];
    private int m_count;

    public int Count => m_count;

    /// <summary>The soonest entry's due time; infinite when empty.</summary>
    public double NextDue => m_count > 0 ? m_items[0].Due : double.PositiveInfinity;

    public void Push(int item, double due, long seq)
    {
        if (m_count == m_items.Length) Array.Resize(ref m_items, m_count * 2);
        var items = m_items;
        var entry = new Entry { Due = due, Seq = seq, Item = item };
        int i = m_count++;
        while (i > 0)
        {
            int p = (i - 1) >> 2;
            if (!Before(in entry, in items[p])) break;
            items[i] = items[p];
            i = p;
        }
        items[i] = entry;
    }

    public Entry Pop()
    {
        var items = m_items;
        var top = items[0];
        int n = --m_count;
        if (n == 0) return top;
        var last = items[n];
        int i = 0;
        while (true)
        {
            int first = 4 * i + 1;
            if (first >= n) break;
            int end = Math.Min(first + 4, n);
            int c = first;
            for (int k = first + 1; k < end; k++)
                if (Before(in items[k], in items[c])) c = k;
            if (!Before(in items[c], in last)) break;
            items[i] = items[c];
            i = c;
        }
        items[i] = last;
        return top;
    }

    private static bool Before(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);
}
