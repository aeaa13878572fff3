namespace Bench;

/// <summary>
/// A binary min-heap of structs in one array, as the baselines keep their queues: the smallest by
/// <see cref="IComparable{T}.CompareTo"/> on top (the compare is a struct's own, so it inlines).
/// </summary>
public sealed class BinaryHeap<T> where T : struct, IComparable<T>
{
    private T[] m_items = new T[256];

    public int Count { get; private set; }

    public ref readonly T Peek() => ref m_items[0];

    public void Clear() => Count = 0;

    public void Push(in T item)
    {
        if (Count == m_items.Length) Array.Resize(ref m_items, Count * 2);
        int i = Count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (item.CompareTo(m_items[p]) >= 0) break;
            m_items[i] = m_items[p];
            i = p;
        }
        m_items[i] = item;
    }

    public T Pop()
    {
        var top = m_items[0];
        int n = --Count;
        if (n == 0) return top;
        var last = m_items[n];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && m_items[c + 1].CompareTo(m_items[c]) < 0) c++;
            if (m_items[c].CompareTo(last) >= 0) break;
            m_items[i] = m_items[c];
            i = c;
        }
        m_items[i] = last;
        return top;
    }
}
