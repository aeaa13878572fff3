using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// Trigger contacts, found on every physics step.
///
/// Broad phase: a contact needs a trigger, so only the triggers go into a uniform grid on the floor plane
/// (x, z), from their world bounds grown by the typical collider half-size m. A collider no wider than m then
/// finds every trigger it may touch in the one cell of its centre; a wider one looks up the cells its bounds
/// cover and takes each pair in a single one of them; one that covers very many cells is tested directly
/// against every trigger, and so is a trigger too large for the grid against every collider. The cost stays
/// linear in colliders however they move. The grid's cells are a dense table where the triggers stand close
/// together (a store), and hashed where they are spread too far for one. Narrow phase: exact shape tests.
///
/// What stands still costs little: the list of this step's colliders is kept from the last one while no
/// collider came or went, switched on or off or changed body; in it, a collider works its world shape out
/// again only when its transform moved or a field of its shape changed; the grid is built again only when a
/// trigger moved, came or went (or the colliders' typical size drifted far from the one it was built for); and
/// a collider or trigger without a rigidbody looks nothing up while no trigger has one, since it can only ever
/// touch a trigger with a body.
///
/// Contacts are kept per collider pair as the sorted list of the last step's pairs; merging it with this
/// step's sorted list gives the begun, lasting and ended contacts. Each step sends enter+stay to new pairs,
/// stay to lasting ones, and exit to pairs that stopped overlapping while both colliders stayed active; a
/// deactivated or destroyed collider's contacts end silently. A component that started since the last step
/// has heard of no contact yet: a lasting one begins for it (enter, then stay), and one that has just ended
/// tells it nothing. Exits go first, then enter/stay, each in the
/// order of the pairs' instance ids, so runs repeat exactly.
/// </summary>
public sealed class PhysicsWorld : IRuntimeService
{
    /// <summary>More cells than this and a collider is tested directly instead of through the grid.</summary>
    private const int MaxCellsPerCollider = 256;

    private readonly struct Pair : IComparable<Pair>
    {
        public readonly long Key;
        public readonly Collider A, B;
        public Pair(long key, Collider a, Collider b) { Key = key; A = a; B = b; }
        public int CompareTo(Pair other) => Key.CompareTo(other.Key);
    }

    /// <summary>
    /// One active collider's data for this step, packed for the broad phase. No references, so filling the
    /// array costs no write barriers; the collider sits at the same index of <see cref="m_proxyColliders"/>,
    /// its world shape at the same index of <see cref="m_shapes"/>.
    /// </summary>
    private struct Proxy
    {
        public Bounds Box;
        public int Id;
        public int OwnerId;
        public int BodyId;   // the attached rigidbody's instance id, 0 without one
        public bool Trigger;
        public bool HasBody;
        public bool Gridded; // a trigger placed in the grid (else a large one, tested directly)
        public Kept Kept;    // where its world shape is: m_shapes, or (a moving sphere or capsule) only m_spheres or m_segments
        public float Half;   // half the larger floor extent of the box
    }

    /// <summary>Where a proxy's world shape is for this step.</summary>
    private enum Kept : byte { Shape, Sphere, Capsule }

    /// <summary>A trigger in one grid cell, chained to the next entry of its hash bucket.</summary>
    private struct Entry
    {
        public int X, Z, Proxy, Next;
    }

    private readonly List<Collider> m_colliders = new();
    private readonly List<Collider> m_passive = new();
    private List<Pair> m_pairs = new();
    private List<Pair> m_previous = new();
    private int m_hierarchyStamp;
    // what the list of this step's colliders was gathered from: while none of it moved, a step only looks at
    // the gathered colliders' shapes
    private int m_gatheredHierarchy = -1, m_gatheredActivity = -1;
    private bool m_membersChanged = true;
    private bool m_passiveGathered;
    private double m_halfSum, m_triggerSizeSum;
    private int m_sizedCount;
    private Runtime m_runtime = null!;

    private Proxy[] m_proxies = new Proxy[64];
    private Collider[] m_proxyColliders = new Collider[64];
    private WorldShape[] m_shapes = new WorldShape[64];
    // a moving sphere's world centre and radius: all the narrow phase needs, and far less to write each step
    private Vector4[] m_spheres = new Vector4[64];
    // a moving capsule's world segment and radius, likewise
    private CapsuleSegment[] m_segments = new CapsuleSegment[64];
    private int m_proxyCount;
    // the list before the last full gather: a collider that stood still takes its shape from there
    private Collider[] m_lastColliders = new Collider[64];
    private WorldShape[] m_lastShapes = new WorldShape[64];
    private int m_lastCount;
    private int m_triggerCount;
    private int[] m_gridTriggers = new int[16];
    private int m_gridTriggerCount;
    private int[] m_largeTriggers = new int[8];
    private int m_largeTriggerCount;

    // the grid: cell size, growth of the triggers' bounds, entries chained per hash bucket; the sizes this
    // step's colliders call for, and whether the triggers changed since the grid was built
    private float m_inverseCell;
    private float m_margin;
    private float m_wantedCell = float.NaN, m_wantedMargin = float.NaN;
    private bool m_gridStale = true;
    private int m_bodyTriggerCount;
    private int[] m_buckets = new int[64];
    private int m_bucketMask;
    private Entry[] m_entries = new Entry[256];
    private int m_entryCount;
    // the same entries as a dense table over the cells the triggers cover, when that table is small (the usual
    // case: a store's triggers stand close together); cell (x, z) lists m_cellItems[m_cellStart[k]..m_cellStart[k + 1]]
    // with k = (z - m_denseZ) * m_denseWidth + x - m_denseX
    private bool m_dense;
    private int m_denseX, m_denseZ, m_denseWidth, m_denseDepth;
    private int[] m_cellStart = new int[65];
    private int[] m_cellItems = new int[256];

    public void Attach(Runtime runtime)
    {
        m_runtime = runtime;
        runtime.AddSystemHandler(FramePhase.FixedStep, this, Step);
    }

    public int ColliderCount => m_colliders.Count;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => m_previous.Count;

    internal void Register(Collider c)
    {
        if (c.m_physicsIndex >= 0) return;
        c.m_physicsIndex = m_colliders.Count;
        m_colliders.Add(c);
        m_hierarchyStamp++;
        m_membersChanged = true;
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
        m_membersChanged = true;
    }

    /// <summary>Invalidates cached rigidbody look-ups (after re-parenting or adding bodies).</summary>
    public void HierarchyChanged() => m_hierarchyStamp++;

    internal static Rigidbody? FindBody(Collider c) => c.GetComponentInParent<Rigidbody>(true);

    private void Step()
    {
        Gather();
        BuildGrid();
        FindPairs();
        Dispatch();
    }

    /// <summary>This step's colliders with their world shapes: the last step's list again while nothing changed what is in it.</summary>
    private void Gather()
    {
        int activity = m_runtime.ActivityStamp;
        if (!m_membersChanged && m_gatheredHierarchy == m_hierarchyStamp && m_gatheredActivity == activity && RefreshShapes()) return;
        GatherAll();
        m_membersChanged = false;
        m_gatheredHierarchy = m_hierarchyStamp;
        m_gatheredActivity = activity;
    }

    /// <summary>
    /// The same colliders as in the last step (none came, went, switched or changed body): only the shapes of those
    /// that moved are worked out again. False when a collider turned into a trigger or back, which changes the list.
    /// </summary>
    private bool RefreshShapes()
    {
        var proxies = m_proxies;
        var colliders = m_proxyColliders;
        var shapes = m_shapes;
        var spheres = m_spheres;
        var segments = m_segments;
        bool sized = false;
        int count = m_proxyCount;
        for (int i = 0; i < count; i++)
        {
            var c = colliders[i];
            ref var p = ref proxies[i];
            if (c.isTrigger != p.Trigger) return false;
            float half;
            if (c is SphereCollider sphere)
            {
                if (!sphere.SphereMoved()) continue;
                // the box from the values in hand: read back from a shape just stored, it would wait for the stores
                var v = sphere.TakeSphere();
                spheres[i] = v;
                p.Kept = Kept.Sphere;
                var centre = new Vector3(v.X, v.Y, v.Z);
                var r = new Vector3(v.W);
                p.Box = new Bounds(centre - r, centre + r);
                half = v.W;
            }
            else if (c is CapsuleCollider capsule)
            {
                if (!capsule.CapsuleMoved()) continue;
                // as a sphere: the segment and the box from the values in hand
                half = capsule.TakeCapsule(ref segments[i], ref p.Box);
                p.Kept = Kept.Capsule;
            }
            else
            {
                if (!c.ShapeMoved()) continue;
                half = TakeShape(c, ref p, ref shapes[i]);
            }
            if (half != p.Half)
            {
                Resized(ref p, half);
                sized = true;
            }
            if (p.Trigger) m_gridStale = true;
        }
        if (!m_passiveGathered)
        {
            var passive = m_passive;
            for (int i = 0; i < passive.Count; i++)
                if (passive[i].isTrigger) return false;
        }
        if (sized) SizeGrid();
        return true;
    }

    // apart from the loop, which keeps more in registers without the virtual calls in it
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float TakeShape(Collider c, ref Proxy p, ref WorldShape shape)
    {
        c.TakeShape(out shape);
        p.Kept = Kept.Shape;
        return TakeBox(ref p, shape);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Resized(ref Proxy p, float half)
    {
        m_halfSum += half - p.Half;
        if (p.Trigger) m_triggerSizeSum += 2.0 * (half - p.Half);
        p.Half = half;
    }

    private void GatherAll()
    {
        var list = m_colliders;
        WriteKeptShapes();
        if (m_proxies.Length < list.Count)
        {
            // copied: a trigger that stays in place keeps its place in the grid, which the grid may not build again
            int size = Math.Max(list.Count, m_proxies.Length * 2);
            Array.Resize(ref m_proxies, size);
            m_spheres = new Vector4[size];
            m_segments = new CapsuleSegment[size];
        }
        // the list so far becomes the one shapes are taken from
        (m_lastColliders, m_proxyColliders) = (m_proxyColliders, m_lastColliders);
        (m_lastShapes, m_shapes) = (m_shapes, m_lastShapes);
        m_lastCount = m_proxyCount;
        // the arrays swapped in may be the smaller ones of before the last growth
        if (m_proxyColliders.Length < list.Count)
        {
            m_proxyColliders = new Collider[m_proxies.Length];
            m_shapes = new WorldShape[m_proxies.Length];
        }
        int n = 0, triggers = 0, bodyTriggers = 0;
        double halfSum = 0, triggerSizeSum = 0;
        m_passive.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            bool on = c.isActiveAndEnabled;
            c.m_stepActive = on;
            if (!on)
            {
                c.m_proxyIndex = -1;
                continue;
            }
            // a body destroyed before it ever woke told nobody: look again
            if (c.m_bodyStamp != m_hierarchyStamp || (c.m_cachedBody is not null && c.m_cachedBody.m_destroyed))
            {
                c.m_cachedBody = FindBody(c);
                c.m_bodyStamp = m_hierarchyStamp;
            }
            var body = c.m_cachedBody;
            bool hasBody = body is not null && body.isActiveAndEnabled;
            c.m_hasBody = hasBody;
            if (!c.isTrigger && !hasBody)
            {
                // it can only touch a trigger with a body: put in after the others if there is one
                m_passive.Add(c);
                continue;
            }
            bool inPlace = Put(c, n, body, hasBody, out float half);
            if (c.isTrigger)
            {
                // the grid holds triggers by their place in this step's list
                if (!inPlace) m_gridStale = true;
                triggers++;
                if (hasBody) bodyTriggers++;
                triggerSizeSum += half * 2;
            }
            halfSum += half;
            n++;
        }
        m_passiveGathered = bodyTriggers > 0;
        if (m_passiveGathered)
        {
            foreach (var c in m_passive)
            {
                Put(c, n++, c.m_cachedBody, false, out float half);
                halfSum += half;
            }
        }
        else
        {
            foreach (var c in m_passive) c.m_proxyIndex = -1;
        }
        // let go of colliders that have left since the last step
        Array.Clear(m_lastColliders, 0, m_lastCount);
        m_lastCount = 0;
        m_proxyCount = n;
        if (triggers != m_triggerCount) m_gridStale = true;
        m_triggerCount = triggers;
        m_bodyTriggerCount = bodyTriggers;

        // the typical size of what looks the grid up: colliders without a body only when a trigger has one
        m_halfSum = halfSum;
        m_sizedCount = n;
        m_triggerSizeSum = triggerSizeSum;
        SizeGrid();
    }

    /// <summary>The grid's cell and margin that this step's colliders call for.</summary>
    private void SizeGrid()
    {
        int triggers = m_triggerCount;
        // sums kept across steps that went NaN or infinite on a broken transform are summed afresh next step
        if (!double.IsFinite(m_halfSum) || !double.IsFinite(m_triggerSizeSum)) m_membersChanged = true;
        float margin = m_sizedCount == 0 ? 0f : (float)(m_halfSum / m_sizedCount);
        if (!(margin >= 0f) || float.IsInfinity(margin)) margin = 0f; // NaN or overflow from broken transforms
        float cell = (triggers == 0 ? 0f : (float)(m_triggerSizeSum / triggers)) + 2f * margin;
        if (!(cell > 1e-3f) || float.IsInfinity(cell)) cell = MathF.Max(1e-3f, 2f * margin);
        if (float.IsInfinity(cell)) cell = 1e30f;
        m_wantedMargin = margin;
        m_wantedCell = cell;
    }

    /// <summary>
    /// Puts collider <paramref name="c"/> at place <paramref name="n"/> of this step's list, with its world shape:
    /// the one of the last list if it stood still. True when it stood still at that same place.
    /// </summary>
    private bool Put(Collider c, int n, Rigidbody? body, bool hasBody, out float half)
    {
        m_proxyColliders[n] = c;
        ref var shape = ref m_shapes[n];
        int last = c.m_proxyIndex;
        bool kept = last >= 0 && last < m_lastCount && ReferenceEquals(m_lastColliders[last], c) && !c.ShapeMoved();
        if (kept) shape = m_lastShapes[last];
        else c.TakeShape(out shape);
        c.m_proxyIndex = n;
        ref var p = ref m_proxies[n];
        p.Kept = Kept.Shape;
        half = TakeBox(ref p, shape);
        p.Id = c.GetInstanceID();
        p.OwnerId = c.OwnerUnchecked!.GetInstanceID();
        p.BodyId = body is null ? 0 : body.GetInstanceID();
        p.Trigger = c.isTrigger;
        p.HasBody = hasBody;
        p.Half = half;
        return kept && last == n;
    }

    /// <summary>
    /// Copies the bounds of a shape just worked out into its proxy, corner by corner as they were written (a
    /// copy of the whole box would read back across several fresh stores and wait for them), and returns half
    /// their larger floor extent (a sphere's radius).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float TakeBox(ref Proxy p, in WorldShape shape)
    {
        Vector3 min = shape.Bounds.min, max = shape.Bounds.max;
        p.Box = new Bounds(min, max);
        // a sphere's own radius: worked out from its box, it would change by a rounding step as it moves
        return shape.Kind == ShapeKind.Sphere ? shape.Radius : 0.5f * MathF.Max(max.X - min.X, max.Z - min.Z);
    }

    /// <summary>Half the larger floor extent of a box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float HalfWidth(in Bounds b) => 0.5f * MathF.Max(b.max.X - b.min.X, b.max.Z - b.min.Z);

    /// <summary>Whether the grid can stay: same triggers in the same places, and sizes near the ones it was built for.</summary>
    private bool GridHolds()
    {
        if (m_gridStale) return false;
        float cell = 1f / m_inverseCell;
        return m_wantedCell <= cell * 1.25f && m_wantedCell >= cell * 0.8f
            && m_wantedMargin <= m_margin * 1.25f + 1e-4f && m_wantedMargin >= m_margin * 0.8f;
    }

    private void BuildGrid()
    {
        if (GridHolds()) return;
        m_gridStale = false;
        m_margin = m_wantedMargin;
        m_inverseCell = 1f / m_wantedCell;
        m_entryCount = 0;
        m_gridTriggerCount = 0;
        m_largeTriggerCount = 0;
        if (m_triggerCount == 0) return;
        if (m_gridTriggers.Length < m_triggerCount) m_gridTriggers = new int[Math.Max(m_triggerCount, m_gridTriggers.Length * 2)];
        var proxies = m_proxies;
        float inv = m_inverseCell, m = m_margin;
        for (int i = 0; i < m_proxyCount; i++)
        {
            ref var p = ref proxies[i];
            if (!p.Trigger) continue;
            int x0 = CellOf(p.Box.min.X - m, inv), x1 = CellOf(p.Box.max.X + m, inv);
            int z0 = CellOf(p.Box.min.Z - m, inv), z1 = CellOf(p.Box.max.Z + m, inv);
            long cells = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
            p.Gridded = cells <= MaxCellsPerCollider;
            if (!p.Gridded)
            {
                if (m_largeTriggerCount == m_largeTriggers.Length) Array.Resize(ref m_largeTriggers, m_largeTriggers.Length * 2);
                m_largeTriggers[m_largeTriggerCount++] = i;
                continue;
            }
            m_gridTriggers[m_gridTriggerCount++] = i;
            int needed = m_entryCount + (int)cells;
            if (needed > m_entries.Length) Array.Resize(ref m_entries, Math.Max(needed, m_entries.Length * 2));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    ref var e = ref m_entries[m_entryCount++];
                    e.Proxy = i;
                    e.X = x;
                    e.Z = z;
                }
        }

        if (BuildDense()) return;
        int size = 64;
        while (size < m_entryCount * 2) size <<= 1;
        if (m_buckets.Length < size) m_buckets = new int[size];
        m_bucketMask = size - 1;
        Array.Fill(m_buckets, -1, 0, size);
        // linked in reverse so that each bucket lists its entries in insertion order
        var entries = m_entries;
        for (int e = m_entryCount - 1; e >= 0; e--)
        {
            ref var entry = ref entries[e];
            int h = Hash(entry.X, entry.Z) & m_bucketMask;
            entry.Next = m_buckets[h];
            m_buckets[h] = e;
        }
    }

    /// <summary>The dense table of the entries, unless the cells they span are many more than the entries.</summary>
    private bool BuildDense()
    {
        m_dense = false;
        var entries = m_entries;
        int count = m_entryCount;
        if (count == 0) return false;
        int x0 = int.MaxValue, x1 = int.MinValue, z0 = int.MaxValue, z1 = int.MinValue;
        for (int e = 0; e < count; e++)
        {
            ref var entry = ref entries[e];
            x0 = Math.Min(x0, entry.X);
            x1 = Math.Max(x1, entry.X);
            z0 = Math.Min(z0, entry.Z);
            z1 = Math.Max(z1, entry.Z);
        }
        long width = (long)x1 - x0 + 1, depth = (long)z1 - z0 + 1;
        if (width * depth > Math.Max(4096, 8L * count)) return false;
        int cells = (int)(width * depth);
        if (m_cellStart.Length < cells + 1) m_cellStart = new int[Math.Max(cells + 1, m_cellStart.Length * 2)];
        if (m_cellItems.Length < count) m_cellItems = new int[Math.Max(count, m_cellItems.Length * 2)];
        var start = m_cellStart;
        Array.Clear(start, 0, cells + 1);
        (m_denseX, m_denseZ, m_denseWidth, m_denseDepth) = (x0, z0, (int)width, (int)depth);
        for (int e = 0; e < count; e++) start[(entries[e].Z - z0) * (int)width + entries[e].X - x0 + 1]++;
        for (int k = 0; k < cells; k++) start[k + 1] += start[k];
        // filled through each cell's running end, in entry order
        for (int e = 0; e < count; e++) m_cellItems[start[(entries[e].Z - z0) * (int)width + entries[e].X - x0]++] = entries[e].Proxy;
        // the running ends moved each cell's start onto the next one's: shift back
        for (int k = cells; k > 0; k--) start[k] = start[k - 1];
        start[0] = 0;
        m_dense = true;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellOf(float v, float inverseCell)
    {
        float f = MathF.Floor(v * inverseCell);
        if (f > FarCell) return FarCell;
        if (f < -FarCell) return -FarCell;
        return (int)f; // NaN saturates to 0
    }

    /// <summary>The last cell on each side: every one beyond is this one.</summary>
    private const int FarCell = 1_000_000_000;

    /// <summary>A float known to be a small whole number, as an int: without the checks of a cast, which a far or broken value needs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Truncate(float v) => System.Runtime.Intrinsics.X86.Sse.IsSupported
        ? System.Runtime.Intrinsics.X86.Sse.ConvertToInt32WithTruncation(System.Runtime.Intrinsics.Vector128.CreateScalarUnsafe(v))
        : (int)v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(int x, int z) => unchecked((int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)));

    private void FindPairs()
    {
        m_pairs.Clear();
        if (m_triggerCount == 0) return;
        if (m_looks.Length < m_proxyCount) m_looks = new Look[Math.Max(m_proxyCount, m_looks.Length * 2)];
        PlanLooks();
        var proxies = m_proxies;
        var looks = m_looks;
        var items = m_cellItems;
        float inv = m_inverseCell;
        for (int i = 0; i < m_proxyCount; i++)
        {
            var look = looks[i];
            if (look.To >= 0)
            {
                // the centre cell's triggers, worked out in the first pass
                for (int n = look.From; n < look.To; n++) Meet(i, items[n], 0, 0, lowCornerOnly: false);
                continue;
            }
            if (look.From < 0) continue; // looks nothing up
            ref var a = ref proxies[i];
            if (HalfWidth(a.Box) <= m_margin)
            {
                CentreCellPairs(i);
                continue;
            }
            int x0 = CellOf(a.Box.min.X, inv), x1 = CellOf(a.Box.max.X, inv);
            int z0 = CellOf(a.Box.min.Z, inv), z1 = CellOf(a.Box.max.Z, inv);
            if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > MaxCellsPerCollider) GriddedTriggerPairs(i);
            else CoveredCellPairs(i, x0, x1, z0, z1);
        }
        LargeTriggerPairs();
        // a stable order: by the colliders' instance ids (found mostly in it already)
        if (!InOrder(m_pairs)) m_pairs.Sort();
    }

    /// <summary>
    /// What each collider looks up, as a pass of its own: a small collider's centre cell in the dense table is
    /// worked out here for all of them, so the chain from its box to the cell's list does not stand between one
    /// collider's meets and the next one's.
    /// </summary>
    private void PlanLooks()
    {
        var proxies = m_proxies;
        var looks = m_looks;
        var start = m_cellStart;
        // (min + max) * halfInverse is (min + max) * 0.5 * inverse exactly: both scale by a power of two
        float halfInverse = 0.5f * m_inverseCell, wide = 2f * m_margin;
        // a table reaching the last cell, where CellOf gathers every cell beyond, is left to the second pass
        bool dense = m_dense && m_denseX > -FarCell && m_denseZ > -FarCell
            && m_denseX + m_denseWidth <= FarCell && m_denseZ + m_denseDepth <= FarCell;
        bool triggerBodies = m_bodyTriggerCount != 0;
        int width = m_denseWidth;
        float denseX = m_denseX, denseZ = m_denseZ, widthF = m_denseWidth, depthF = m_denseDepth;
        for (int i = 0; i < m_proxyCount; i++)
        {
            ref var a = ref proxies[i];
            // a large trigger meets everything in LargeTriggerPairs; the grid holds triggers only, so one
            // without a body finds nothing there while no trigger has one
            if ((a.Trigger && !a.Gridded) || (a.Trigger && !a.HasBody && !triggerBodies))
            {
                looks[i] = new Look(-1, -1);
                continue;
            }
            // wider than the margin (HalfWidth above it), or no dense table
            if (!dense || a.Box.max.X - a.Box.min.X > wide || a.Box.max.Z - a.Box.min.Z > wide)
            {
                looks[i] = new Look(0, -1); // the second pass looks itself
                continue;
            }
            // the cell as CellOf finds it, placed in the table in floats: both are whole numbers, so the
            // difference is exact where it matters, and a NaN or a far cell fails the range test
            float cx = MathF.Floor((a.Box.min.X + a.Box.max.X) * halfInverse) - denseX;
            float cz = MathF.Floor((a.Box.min.Z + a.Box.max.Z) * halfInverse) - denseZ;
            if (!(cx >= 0f && cx < widthF && cz >= 0f && cz < depthF))
            {
                looks[i] = new Look(0, 0); // no trigger reaches that cell
                continue;
            }
            int k = Truncate(cz) * width + Truncate(cx);
            looks[i] = new Look(start[k], start[k + 1]);
        }
    }

    /// <summary>
    /// A collider's look-up in this step: To &gt;= 0, the triggers From..To of the dense table's items; To &lt; 0, From
    /// &lt; 0 for none at all, else the grid is looked up in the second pass.
    /// </summary>
    private readonly record struct Look(int From, int To);

    private Look[] m_looks = new Look[64];

    /// <summary>A collider no wider than the margin: every trigger it can touch was grown into the cell of its centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CentreCellPairs(int i)
    {
        ref var a = ref m_proxies[i];
        int x = CellOf((a.Box.min.X + a.Box.max.X) * 0.5f, m_inverseCell);
        int z = CellOf((a.Box.min.Z + a.Box.max.Z) * 0.5f, m_inverseCell);
        CellPairs(i, x, z, lowCornerOnly: false);
    }

    /// <summary>A collider too wide for cell look-ups: straight against the gridded triggers.</summary>
    private void GriddedTriggerPairs(int i)
    {
        ref var a = ref m_proxies[i];
        for (int k = 0; k < m_gridTriggerCount; k++)
        {
            int j = m_gridTriggers[k];
            ref var b = ref m_proxies[j];
            if (a.Trigger && b.Id <= a.Id) continue;
            if (Intersects(a.Box, b.Box)) Consider(i, j);
        }
    }

    /// <summary>A wider collider looks in every cell its bounds cover, and takes each pair in one of them only.</summary>
    private void CoveredCellPairs(int i, int x0, int x1, int z0, int z1)
    {
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                CellPairs(i, x, z, lowCornerOnly: true);
    }

    /// <summary>
    /// The triggers of one cell that collider <paramref name="i"/> may touch. With <paramref name="lowCornerOnly"/>, a
    /// pair seen from every cell both ranges share is taken only in the one holding their low corner.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CellPairs(int i, int x, int z, bool lowCornerOnly)
    {
        if (m_dense)
        {
            uint cx = (uint)(x - m_denseX), cz = (uint)(z - m_denseZ);
            if (cx >= (uint)m_denseWidth || cz >= (uint)m_denseDepth) return; // no trigger reaches that cell
            int k = (int)cz * m_denseWidth + (int)cx;
            var items = m_cellItems;
            for (int n = m_cellStart[k], end = m_cellStart[k + 1]; n < end; n++) Meet(i, items[n], x, z, lowCornerOnly);
            return;
        }
        var entries = m_entries;
        for (int e = m_buckets[Hash(x, z) & m_bucketMask]; e >= 0;)
        {
            ref var entry = ref entries[e];
            e = entry.Next;
            if (entry.X == x && entry.Z == z) Meet(i, entry.Proxy, x, z, lowCornerOnly);
        }
    }

    /// <summary>Collider <paramref name="i"/> and trigger <paramref name="j"/>, both listed in cell (x, z).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Meet(int i, int j, int x, int z, bool lowCornerOnly)
    {
        ref var a = ref m_proxies[i];
        ref var b = ref m_proxies[j];
        if (a.Trigger && b.Id <= a.Id) return; // two triggers: the lower id reports the pair
        if (!Intersects(a.Box, b.Box)) return;
        if (lowCornerOnly)
        {
            float inv = m_inverseCell, m = m_margin;
            if (CellOf(MathF.Max(a.Box.min.X, b.Box.min.X - m), inv) != x) return;
            if (CellOf(MathF.Max(a.Box.min.Z, b.Box.min.Z - m), inv) != z) return;
        }
        Consider(i, j);
    }

    /// <summary>Triggers too large for the grid meet every other collider directly.</summary>
    private void LargeTriggerPairs()
    {
        var proxies = m_proxies;
        for (int k = 0; k < m_largeTriggerCount; k++)
        {
            int i = m_largeTriggers[k];
            ref var a = ref proxies[i];
            for (int j = 0; j < m_proxyCount; j++)
            {
                ref var b = ref proxies[j];
                if (j == i || (b.Trigger && !b.Gridded && b.Id <= a.Id)) continue;
                if (Intersects(a.Box, b.Box)) Consider(i, j);
            }
        }
    }

    private static bool InOrder(List<Pair> pairs)
    {
        for (int i = 1; i < pairs.Count; i++)
            if (pairs[i - 1].Key > pairs[i].Key) return false;
        return true;
    }

    /// <summary>Whether two boxes overlap (touching counts), all three axes at once: a broad phase's candidates pass
    /// or fail at random, and one branch on the whole answer mispredicts less than one per axis. NaN overlaps nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Intersects(in Bounds a, in Bounds b)
    {
        var overlap = Vector128.LessThanOrEqual(a.min.AsVector128(), b.max.AsVector128())
            & Vector128.GreaterThanOrEqual(a.max.AsVector128(), b.min.AsVector128());
        return (overlap.ExtractMostSignificantBits() & 7u) == 7u;
    }

    /// <summary>The contact rules, then the exact shape test.</summary>
    private void Consider(int i, int j)
    {
        ref var pa = ref m_proxies[i];
        ref var pb = ref m_proxies[j];
        if (!pa.HasBody && !pb.HasBody) return;
        if (pa.OwnerId == pb.OwnerId) return;
        if (pa.BodyId != 0 && pa.BodyId == pb.BodyId) return; // parts of one body never touch each other
        if (!Touch(ref pa, i, ref pb, j)) return;
        var a = m_proxyColliders[i];
        var b = m_proxyColliders[j];
        long x = pa.Id, y = pb.Id;
        m_pairs.Add(x < y ? new Pair((x << 32) | (uint)y, a, b) : new Pair((y << 32) | (uint)x, b, a));
    }

    /// <summary>The exact shape test, a moving sphere or capsule taken from its own values as they are.</summary>
    private bool Touch(ref Proxy pa, int i, ref Proxy pb, int j)
    {
        if (pa.Kept == Kept.Sphere)
        {
            var a = m_spheres[i];
            return pb.Kept switch
            {
                Kept.Sphere => Overlap.Spheres(a, m_spheres[j]),
                Kept.Capsule => Overlap.Sphere(new Vector3(a.X, a.Y, a.Z), a.W, m_segments[j].Shape()),
                _ => Overlap.Sphere(new Vector3(a.X, a.Y, a.Z), a.W, m_shapes[j]),
            };
        }
        if (pb.Kept == Kept.Sphere)
        {
            var b = m_spheres[j];
            if (pa.Kept == Kept.Capsule) return Overlap.Sphere(new Vector3(b.X, b.Y, b.Z), b.W, m_segments[i].Shape());
            return Overlap.Sphere(new Vector3(b.X, b.Y, b.Z), b.W, m_shapes[i]);
        }
        if (pa.Kept == Kept.Capsule || pb.Kept == Kept.Capsule)
        {
            var sa = pa.Kept == Kept.Capsule ? m_segments[i].Shape() : m_shapes[i];
            var sb = pb.Kept == Kept.Capsule ? m_segments[j].Shape() : m_shapes[j];
            return Overlap.Test(sa, sb);
        }
        return Overlap.Test(m_shapes[i], m_shapes[j]);
    }

    /// <summary>Writes a moving sphere's or capsule's world shape where the next full gather takes kept shapes from.</summary>
    private void WriteKeptShape(ref Proxy p, int i)
    {
        if (p.Kept == Kept.Sphere)
        {
            var v = m_spheres[i];
            m_shapes[i] = WorldShape.Sphere(new Vector3(v.X, v.Y, v.Z), v.W);
        }
        else if (p.Kept == Kept.Capsule) m_shapes[i] = m_segments[i].Shape();
        p.Kept = Kept.Shape;
    }

    /// <summary>Every shape still only in <see cref="m_spheres"/> or <see cref="m_segments"/>, written out before the list is gathered anew.</summary>
    private void WriteKeptShapes()
    {
        var proxies = m_proxies;
        for (int i = 0; i < m_proxyCount; i++)
            if (proxies[i].Kept != Kept.Shape) WriteKeptShape(ref proxies[i], i);
    }

    private void Dispatch()
    {
        var now = m_pairs;
        var before = m_previous;
        // a component that started since the last step missed every contact so far: lasting ones begin for it now
        m_freshStep = m_runtime.Clock.FixedStepCount - 1;
        bool fresh = m_runtime.LastContactStart == m_freshStep;

        // ended: in the last step's list only; exit only when both colliders are still there and active
        for (int i = 0, j = 0; i < before.Count; i++)
        {
            long key = before[i].Key;
            while (j < now.Count && now[j].Key < key) j++;
            if (j < now.Count && now[j].Key == key) continue;
            var c = before[i];
            if (c.A.m_stepActive && c.B.m_stepActive && !c.A.m_destroyed && !c.B.m_destroyed)
            {
                Send(c.A, c.B, Hook.Exit);
                Send(c.B, c.A, Hook.Exit);
            }
        }

        // begun (enter, then stay) and lasting (stay)
        for (int i = 0, j = 0; i < now.Count; i++)
        {
            var p = now[i];
            while (j < before.Count && before[j].Key < p.Key) j++;
            if (j >= before.Count || before[j].Key != p.Key)
            {
                Send(p.A, p.B, Hook.Enter);
                Send(p.B, p.A, Hook.Enter);
            }
            else if (fresh)
            {
                Send(p.A, p.B, Hook.LateEnter);
                Send(p.B, p.A, Hook.LateEnter);
            }
            Send(p.A, p.B, Hook.Stay);
            Send(p.B, p.A, Hook.Stay);
        }

        // this step's pairs are the contacts the next step compares with
        before.Clear();
        m_previous = now;
        m_pairs = before;
    }

    /// <summary>LateEnter: the begin hook for components that started since the last step, of a contact that began before.</summary>
    private enum Hook { Enter, LateEnter, Stay, Exit }

    private long m_freshStep;

    /// <summary>Calls the hook on the components of <paramref name="self"/>'s object, and of its body's object if that differs.</summary>
    private void Send(Collider self, Collider other, Hook hook)
    {
        if (self.m_destroyed || other.m_destroyed) return;
        long key = ((long)GameObject.ComponentStamp << 32) | (uint)m_hierarchyStamp;
        if (self.m_receiversKey != key) FindReceivers(self, key);
        var receivers = self.m_receivers;
        for (int i = 0; i < self.m_receiverCount; i++)
        {
            // a hook of the object's own components may have destroyed the body
            if (i == self.m_bodyReceiversFrom && (self.m_cachedBody is not { m_destroyed: false })) return;
            // the first one kept on the collider: most have one receiver, and the array would be one more read
            Tell(i == 0 ? self.m_firstReceiver! : receivers[i], other, hook);
        }
    }

    /// <summary>Lists the components with contact hooks of the collider's object, then of its body's object if that differs.</summary>
    private static void FindReceivers(Collider self, long key)
    {
        var owner = self.OwnerUnchecked!;
        var body = self.m_cachedBody;
        var bodyOwner = body is not null && !body.m_destroyed && !ReferenceEquals(body.OwnerUnchecked, owner) ? body.OwnerUnchecked : null;
        int count = CountReceivers(owner) + (bodyOwner is null ? 0 : CountReceivers(bodyOwner));
        if (self.m_receivers.Length < count) self.m_receivers = new Component[count];
        int n = AddReceivers(owner, self.m_receivers, 0);
        self.m_bodyReceiversFrom = n;
        if (bodyOwner is not null) n = AddReceivers(bodyOwner, self.m_receivers, n);
        Array.Clear(self.m_receivers, n, self.m_receivers.Length - n);
        self.m_firstReceiver = n > 0 ? self.m_receivers[0] : null;
        self.m_receiverCount = n;
        self.m_receiversKey = key;
    }

    private static int CountReceivers(GameObject go)
    {
        var comps = go.ComponentList;
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].m_hooks & HookSet.Trigger) != 0) n++;
        return n;
    }

    private static int AddReceivers(GameObject go, Component[] into, int n)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].m_hooks & HookSet.Trigger) != 0) into[n++] = comps[i];
        return n;
    }

    private void Tell(Component c, Collider other, Hook hook)
    {
        if (!c.ReceivesHooks) return;
        // a contact that began before a component started is told to it from the begin hook on: no end before that
        bool startedSinceLastStep = c.m_startStep == m_freshStep;
        if (hook == Hook.LateEnter ? !startedSinceLastStep : hook == Hook.Exit && startedSinceLastStep) return;
        try
        {
            switch (hook)
            {
                case Hook.Enter or Hook.LateEnter: c.OnTriggerEnter(other); break;
                case Hook.Stay: c.OnTriggerStay(other); break;
                default: c.OnTriggerExit(other); break;
            }
        }
        catch (Exception e)
        {
            m_runtime.ReportHookException(c, hook switch { Hook.Enter or Hook.LateEnter => "OnTriggerEnter", Hook.Stay => "OnTriggerStay", _ => "OnTriggerExit" }, e);
        }
    }
}
