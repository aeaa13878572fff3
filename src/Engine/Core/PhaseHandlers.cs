namespace Engine;

/// <summary>
/// The handlers of every frame phase, each list kept in <see cref="PhaseOrder"/>: the declared systems in their
/// places, then the other handlers in the order they were added.
/// </summary>
internal sealed class PhaseHandlers
{
    private readonly record struct Entry(int Rank, Action Run);

    private readonly List<Entry>[] m_lists;
    private readonly List<Action> m_snapshot = new();

    public PhaseHandlers()
    {
        m_lists = new List<Entry>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < m_lists.Length; i++) m_lists[i] = new List<Entry>();
    }

    public void Add(FramePhase phase, int rank, Action handler)
    {
        var list = m_lists[(int)phase];
        int at = list.Count;
        while (at > 0 && list[at - 1].Rank > rank) at--;
        list.Insert(at, new Entry(rank, handler));
    }

    public void Remove(FramePhase phase, Action handler)
    {
        var list = m_lists[(int)phase];
        int i = list.FindIndex(e => e.Run == handler);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>
    /// The handlers of a phase as they were when it began: one added meanwhile waits for the next run, one
    /// removed meanwhile still runs this time, and nobody is skipped. A failing handler is logged (rethrown
    /// when <paramref name="rethrow"/>); the others still run.
    /// </summary>
    public void Run(FramePhase phase, bool rethrow)
    {
        var list = m_lists[(int)phase];
        if (list.Count == 0) return;
        // a handler that steps the loop itself gets a list of its own
        var snapshot = m_snapshot.Count == 0 ? m_snapshot : new List<Action>();
        foreach (var e in list) snapshot.Add(e.Run);
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                try
                {
                    snapshot[i]();
                }
                catch (Exception e) when (!rethrow)
                {
                    // one failing system must not end the frame for the others
                    Debug.LogError($"{phase} handler threw: {e}");
                }
            }
        }
        finally
        {
            snapshot.Clear();
        }
    }
}
