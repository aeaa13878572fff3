namespace Engine;

/// <summary>
/// The runtime's calls into components: creation hooks as they wake, the start queue that the start phase
/// empties, and the frame hooks of the update phase. A hook that throws is reported by the runtime.
/// </summary>
internal sealed class ComponentHooks
{
    private readonly Runtime m_runtime;
    private readonly List<Component> m_startQueue = new();
    private readonly List<Component> m_startBatch = new();
    private readonly List<Component> m_updaters = new();
    private int m_deadUpdaters;

    public ComponentHooks(Runtime runtime) => m_runtime = runtime;

    /// <summary>The physics step count when the latest component with contact hooks started, or -1.</summary>
    public long LastContactStart { get; private set; } = -1;

    public void Wake(Component c)
    {
        if (c.m_awoken || c.m_destroyed) return;
        c.m_awoken = true;
        if ((c.m_hooks & HookSet.Update) != 0) m_updaters.Add(c);
        QueueStart(c);
        m_runtime.Invoke(c, static x => x.Awake(), "Awake");
    }

    public void QueueStart(Component c)
    {
        if (c.m_started || c.m_startQueued || !c.m_awoken) return;
        c.m_startQueued = true;
        m_startQueue.Add(c);
    }

    /// <summary>Start hooks of the components queued so far that are active and enabled; the others wait to be queued again.</summary>
    public void RunStarts()
    {
        if (m_startQueue.Count == 0) return;
        m_startBatch.Clear();
        m_startBatch.AddRange(m_startQueue);
        m_startQueue.Clear();
        foreach (var c in m_startBatch)
        {
            c.m_startQueued = false;
            if (c.m_destroyed || c.m_started) continue;
            if (!c.enabled || !c.OwnerUnchecked!.m_activeInHierarchy)
                continue; // queued again when activated or enabled
            c.m_started = true;
            c.m_startStep = m_runtime.Clock.FixedStepCount;
            if ((c.m_hooks & HookSet.Trigger) != 0) LastContactStart = c.m_startStep;
            if ((c.m_hooks & HookSet.Start) != 0) m_runtime.Invoke(c, static x => x.Start(), "Start");
        }
        m_startBatch.Clear();
    }

    public void RunUpdates()
    {
        if (m_deadUpdaters > 32 && m_deadUpdaters * 4 > m_updaters.Count)
        {
            m_updaters.RemoveAll(static c => c.m_destroyed);
            m_deadUpdaters = 0;
        }
        // the list as it is now: one added by a hook waits for the next frame; if the list grows meanwhile, the
        // span still reads the old array, whose first entries stay as they were
        var updaters = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_updaters);
        // the loop itself runs outside the try, which would keep its locals in memory: a hook that throws ends
        // the run, is reported, and the run goes on with the next one
        int cursor = 0;
        while (cursor < updaters.Length)
        {
            try
            {
                RunUpdatesFrom(updaters, ref cursor);
            }
            catch (Exception e)
            {
                var c = updaters[cursor++];
                m_runtime.ReportHookException(c, "Update", e);
            }
        }
    }

    /// <summary>The frame hooks from <paramref name="cursor"/> on, which tells the one running.</summary>
    private static void RunUpdatesFrom(Span<Component> updaters, ref int cursor)
    {
        for (int i = cursor; i < updaters.Length; i++)
        {
            var c = updaters[i];
            if (!c.ReceivesHooks) continue;
            cursor = i;
            c.Update();
        }
        cursor = updaters.Length;
    }

    /// <summary>Marks a component destroyed; a dead entry in the frame-hook list is swept out once they pile up.</summary>
    public void MarkDestroyed(Component c)
    {
        c.m_destroyed = true;
        c.m_destroyQueued = true;
        m_runtime.ActivityChanged();
        if ((c.m_hooks & HookSet.Update) != 0 && c.m_awoken) m_deadUpdaters++;
    }
}
