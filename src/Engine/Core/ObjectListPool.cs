namespace Engine;

/// <summary>Lists of objects reused by the tree walks of one runtime, so a walk allocates nothing once warm.</summary>
internal sealed class ObjectListPool
{
    private readonly Stack<List<GameObject>> m_free = new();

    public List<GameObject> Rent() => m_free.Count > 0 ? m_free.Pop() : new List<GameObject>();

    public void Return(List<GameObject> list)
    {
        list.Clear();
        m_free.Push(list);
    }
}
