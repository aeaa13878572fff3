namespace Engine;

/// <summary>
/// Trigger contacts, found on every physics step. Broad phase: sort and sweep on x over the colliders'
/// world bounds, with an insertion sort over the order kept from the last step (near linear while objects
/// move little between steps); narrow phase: exact shape tests. Contacts are kept per collider pair; each
/// step sends enter+stay to new pairs, stay to lasting ones, and exit to pairs that stopped overlapping
/// while both colliders stayed active. A deactivated or destroyed collider's contacts end silently.
/// </summary>
public sealed class PhysicsWorld : IRuntimeService
{
    private readonly struct Pair : IComparable<Pair>
    {
        public readonly long Key;
        public readonly Collider A, B;
        public Pair(long key, Collider a, Collider b) { Key = key; A = a; B = b; }
        public int CompareTo(Pair other) => Key.CompareTo(other.Key);
    }

    private struct Contact
    {
        public Collider A, B;
        public int Stamp;
    }

    private readonly List<Collider> m_colliders = new();
    private readonly List<Collider> m_sorted = new();
    private bool m_sortedDirty;
    private readonly Dictionary<long, Contact> m_contacts = new();
    private readonly List<Pair> m_pairs = new();
    private readonly List<long> m_ended = new();
    private int m_stepStamp;
    private int m_hierarchyStamp;
    private Runtime m_runtime = null!;

    public void Attach(Runtime runtime)
    {
        m_runtime = runtime;
        runtime.AddPhaseHandler(FramePhase.FixedStep, Step);
    }

    public int ColliderCount => m_colliders.Count;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => m_contacts.Count;

    internal void Register(Collider c)
    {
        if (c.m_physicsIndex >= 0) return;
        c.m_physicsIndex = m_colliders.Count;
        m_colliders.Add(c);
        m_sorted.Add(c);
        m_hierarchyStamp++;
    }

    internal void Unregister(Collider c)
    {
        int i = c.m_physicsIndex;
        if (i < 0) return;
        int last = m_colliders.Count - 1;
        var moved = m_colliders[last];
        m_colliders[i] = moved;
        moved.m_physicsIndex = i;
        m_colliders.RemoveAt(last);
        c.m_physicsIndex = -1;
        c.m_stepActive = false;
        m_sortedDirty = true;
    }

    /// <summary>Invalidates cached rigidbody look-ups (after re-parenting or adding bodies).</summary>
    public void HierarchyChanged() => m_hierarchyStamp++;

    internal static Rigidbody? FindBody(Collider c) => c.GetComponentInParent<Rigidbody>(true);

    private void Step()
    {
        m_stepStamp++;
        Gather();
        FindPairs();
        Dispatch();
    }

    private void Gather()
    {
        if (m_sortedDirty)
        {
            m_sorted.RemoveAll(static c => c.m_physicsIndex < 0);
            m_sortedDirty = false;
        }
        var list = m_colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.m_stepActive = c.isActiveAndEnabled;
            if (!c.m_stepActive) continue;
            if (c.m_bodyStamp != m_hierarchyStamp)
            {
                c.m_cachedBody = FindBody(c);
                c.m_bodyStamp = m_hierarchyStamp;
            }
            c.m_shape = c.ComputeShape();
            c.m_hasBody = c.m_cachedBody is { isActiveAndEnabled: true };
        }
    }

    private void FindPairs()
    {
        var sorted = m_sorted;
        int n = sorted.Count;
        for (int i = 1; i < n; i++)
        {
            var v = sorted[i];
            float key = v.m_shape.Bounds.min.X;
            int j = i - 1;
            while (j >= 0 && sorted[j].m_shape.Bounds.min.X > key)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = v;
        }
        m_pairs.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = sorted[i];
            if (!a.m_stepActive) continue;
            float maxX = a.m_shape.Bounds.max.X;
            for (int j = i + 1; j < n; j++)
            {
                var b = sorted[j];
                if (b.m_shape.Bounds.min.X > maxX) break;
                if (!b.m_stepActive) continue;
                if (!a.isTrigger && !b.isTrigger) continue;
                if (!a.m_hasBody && !b.m_hasBody) continue;
                if (!a.m_shape.Bounds.Intersects(b.m_shape.Bounds)) continue;
                if (a.OwnerUnchecked == b.OwnerUnchecked) continue;
                if (!Overlap.Test(a.m_shape, b.m_shape)) continue;
                long x = a.GetInstanceID(), y = b.GetInstanceID();
                m_pairs.Add(x < y ? new Pair((x << 32) | (uint)y, a, b) : new Pair((y << 32) | (uint)x, b, a));
            }
        }
        // a stable order: by the colliders' instance ids
        m_pairs.Sort();
    }

    private void Dispatch()
    {
        int stamp = m_stepStamp;
        for (int i = 0; i < m_pairs.Count; i++)
        {
            var p = m_pairs[i];
            ref var contact = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(m_contacts, p.Key, out bool existed);
            contact.A = p.A;
            contact.B = p.B;
            contact.Stamp = existed ? stamp : -stamp;
        }

        // contacts that ended: exit only when both colliders are still there and active
        m_ended.Clear();
        foreach (var kv in m_contacts)
            if (kv.Value.Stamp != stamp && kv.Value.Stamp != -stamp) m_ended.Add(kv.Key);
        m_ended.Sort();
        foreach (var key in m_ended)
        {
            var c = m_contacts[key];
            m_contacts.Remove(key);
            if (c.A.m_stepActive && c.B.m_stepActive && !c.A.m_destroyed && !c.B.m_destroyed)
            {
                Send(c.A, c.B, Hook.Exit);
                Send(c.B, c.A, Hook.Exit);
            }
        }

        for (int i = 0; i < m_pairs.Count; i++)
        {
            var p = m_pairs[i];
            ref var contact = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(m_contacts, p.Key);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref contact)) continue;
            if (contact.Stamp < 0)
            {
                contact.Stamp = stamp;
                Send(p.A, p.B, Hook.Enter);
                Send(p.B, p.A, Hook.Enter);
            }
            Send(p.A, p.B, Hook.Stay);
            Send(p.B, p.A, Hook.Stay);
        }
    }

    private enum Hook { Enter, Stay, Exit }

    /// <summary>Calls the hook on the components of <paramref name="self"/>'s object, and of its body's object if that differs.</summary>
    private void Send(Collider self, Collider other, Hook hook)
    {
        if (self.m_destroyed || other.m_destroyed) return;
        var owner = self.OwnerUnchecked!;
        SendTo(owner, other, hook);
        var body = self.m_cachedBody;
        if (body is not null && !body.m_destroyed && body.OwnerUnchecked != owner) SendTo(body.OwnerUnchecked!, other, hook);
    }

    private void SendTo(GameObject go, Collider other, Hook hook)
    {
        if (go.m_destroyed || !go.m_activeInHierarchy) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.m_hooks & HookSet.Trigger) == 0 || !c.ReceivesHooks) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Enter: c.OnTriggerEnter(other); break;
                    case Hook.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                m_runtime.ReportHookException(c, hook switch { Hook.Enter => "OnTriggerEnter", Hook.Stay => "OnTriggerStay", _ => "OnTriggerExit" }, e);
            }
        }
    }
}
