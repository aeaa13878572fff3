namespace Engine;

/// <summary>
/// Destroys: queued ones are carried out at the end of the running phase (at once between frames), timed ones
/// once their game time has come; carrying one out takes the tree out of the hierarchy, then runs its
/// destruction hooks, children first.
/// </summary>
internal sealed class DestroyQueue
{
    private readonly Runtime m_runtime;
    private readonly ComponentHooks m_hooks;
    private readonly ObjectListPool m_lists;
    private readonly List<EngineObject> m_queue = new();
    private readonly List<EngineObject> m_batch = new();
    private readonly List<(EngineObject Target, double Due)> m_timed = new();

    public DestroyQueue(Runtime runtime, ComponentHooks hooks, ObjectListPool lists)
    {
        m_runtime = runtime;
        m_hooks = hooks;
        m_lists = lists;
    }

    public void Queue(EngineObject? obj, float seconds)
    {
        if (obj is Transform t)
            throw new InvalidOperationException($"Cannot destroy the transform of '{t.name}': destroy its object instead.");
        if (obj is null || obj.m_destroyed || obj.m_destroyQueued) return;
        if (seconds > 0f)
        {
            m_timed.Add((obj, m_runtime.Clock.Time + seconds));
            return;
        }
        obj.m_destroyQueued = true;
        m_queue.Add(obj);
        // outside the loop (a test or a loader between frames) there is no phase to wait for
        if (m_runtime.CurrentPhase == null) Flush();
    }

    /// <summary>Queues the timed destroys whose game time has come.</summary>
    public void PromoteDue()
    {
        if (m_timed.Count == 0) return;
        double now = m_runtime.Clock.Time;
        // in the order they were asked for, so hooks run in a predictable order
        int kept = 0;
        for (int i = 0; i < m_timed.Count; i++)
        {
            var entry = m_timed[i];
            if (entry.Due > now + 1e-9)
            {
                m_timed[kept++] = entry;
                continue;
            }
            var target = entry.Target;
            if (target.m_destroyed || target.m_destroyQueued) continue;
            target.m_destroyQueued = true;
            m_queue.Add(target);
        }
        m_timed.RemoveRange(kept, m_timed.Count - kept);
    }

    public void DropTimed() => m_timed.Clear();

    /// <summary>Carries out the destroys queued so far, and those their hooks queue.</summary>
    public void Flush()
    {
        while (m_queue.Count > 0)
        {
            m_batch.Clear();
            m_batch.AddRange(m_queue);
            m_queue.Clear();
            foreach (var o in m_batch) DestroyNow(o);
        }
        m_batch.Clear();
    }

    public void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.m_destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            case Transform t:
                throw new InvalidOperationException($"Cannot destroy the transform of '{t.name}': destroy its object instead.");
            default:
                obj.m_destroyQueued = true;
                obj.m_destroyed = true;
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        var owner = c.OwnerUnchecked;
        c.m_destroyQueued = true;
        // on a dying object the tree's destroy runs this component's hook in its turn
        if (owner is { m_destroying: true }) return;
        if (owner is not null && !owner.m_destroyed) owner.RemoveComponent(c);
        if (c.m_awoken) m_runtime.Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        m_hooks.MarkDestroyed(c);
    }

    /// <summary>
    /// Takes the tree out of the hierarchy, then runs the destruction hooks, children first. The tree is fixed
    /// before the first hook: hooks may destroy other objects (of this tree or not) without skipping any.
    /// </summary>
    private void DestroyTree(GameObject go)
    {
        if (go.m_destroying) return;
        var order = m_lists.Rent();
        CollectPostOrder(go, order);
        foreach (var o in order)
        {
            o.m_destroying = true;
            o.m_destroyQueued = true;
        }
        var t = go.TransformUnchecked;
        if (t.ParentUnchecked is not null) t.DetachFromParentList();
        else go.scene?.RemoveRoot(go);
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            var comps = o.ComponentList;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c.m_destroyed) continue;
                c.m_destroyQueued = true;
                if (c.m_awoken) m_runtime.Invoke(c, static x => x.OnDestroy(), "OnDestroy");
                m_hooks.MarkDestroyed(c);
            }
            o.SetActiveInHierarchy(false);
            o.m_destroyed = true;
            o.TransformUnchecked.m_destroyed = true;
            o.TransformUnchecked.m_destroyQueued = true;
        }
        m_runtime.ActivityChanged();
        m_lists.Return(order);
    }

    private static void CollectPostOrder(GameObject go, List<GameObject> into)
    {
        var children = go.TransformUnchecked.ChildList;
        for (int i = 0; i < children.Count; i++) CollectPostOrder(children[i].GameObjectUnchecked, into);
        into.Add(go);
    }
}
