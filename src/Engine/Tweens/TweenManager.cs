using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Plays the runtime's tweens: advances every playing top-level tween (standalone or sequence) in the Tweens
/// phase on scaled time, in the order they were built. Tweens built during the phase (by callbacks) start in
/// the same phase without advancing. Looks tweens up by id (any key, compared with Equals; nested tweens are
/// reached through their sequence). A tween whose callback or setter throws is killed and the failure logged;
/// one that touches a destroyed object is killed silently. Steady-state advancing allocates nothing.
/// </summary>
public sealed class TweenManager : IRuntimeService
{
    // callbacks that keep building tweens must not hold the frame
    private const int MaxPassesPerFrame = 8;

    private readonly List<Tween> m_playing = new();
    private readonly List<Tween> m_added = new();
    private Runtime m_runtime = null!;

    public void Attach(Runtime runtime)
    {
        m_runtime = runtime;
        runtime.AddSystemHandler(FramePhase.Tweens, this, Update);
    }

    /// <summary>Top-level tweens that have not ended (paused and delayed ones included).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in m_playing) if (IsLive(t)) n++;
            foreach (var t in m_added) if (IsLive(t)) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        // Counted from the clock time it was built at: the first advance adds the time since then. A tween
        // built earlier in this frame's loop (a physics step, a frame hook, a task) counts from the frame's
        // start, so it moves in this frame's tween phase like the frame's other work; one built after the
        // tween phase or between frames starts moving in the next frame.
        var clock = m_runtime.Clock;
        var phase = m_runtime.CurrentPhase;
        double builtAt = phase is { } p && p < FramePhase.Tweens ? clock.FrameStartTime : clock.Time;
        tween.m_elapsed = -builtAt;
        m_added.Add(tween);
    }

    private static bool IsLive(Tween t) => t.m_state == Tween.State.Active && t.m_parent == null;

    // ---- by id -----------------------------------------------------------------------------

    /// <summary>True while a top-level tween with this id has not ended (its target still alive).</summary>
    public bool IsTweening(object? id)
    {
        if (id is null) return false;
        return Any(m_playing, id) || Any(m_added, id);
    }

    private static bool Any(List<Tween> list, object id)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (IsLive(t) && id.Equals(t.m_extras?.Id) && !t.HasDeadTarget()) return true;
        }
        return false;
    }

    /// <summary>Kills every top-level tween with this id; no completion callback runs. Returns how many.</summary>
    public int Kill(object? id)
    {
        if (id is null) return 0;
        int n = 0;
        n += KillIn(m_playing, id);
        n += KillIn(m_added, id);
        return n;
    }

    private static int KillIn(List<Tween> list, object id)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!IsLive(t) || !id.Equals(t.m_extras?.Id)) continue;
            t.MarkKilled();
            n++;
        }
        return n;
    }

    /// <summary>
    /// Completes every top-level tween that has this id now: each jumps to its end and its completion callbacks
    /// run inside this call. Re-entrant: a callback may complete the same id again; each tween completes once.
    /// Tweens built by the callbacks are not completed by this call. Returns how many were completed.
    /// </summary>
    public int Complete(object? id)
    {
        if (id is null) return 0;
        List<Tween>? matches = null;
        Collect(m_playing, id, ref matches);
        Collect(m_added, id, ref matches);
        if (matches == null) return 0;
        int n = 0;
        foreach (var t in matches)
        {
            if (!IsLive(t)) continue; // completed or killed by an earlier one's callbacks
            if (t.HasDeadTarget())
            {
                t.MarkKilled();
                continue;
            }
            t.Complete();
            n++;
        }
        return n;
    }

    private static void Collect(List<Tween> list, object id, ref List<Tween>? matches)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (IsLive(t) && id.Equals(t.m_extras?.Id)) (matches ??= new List<Tween>()).Add(t);
        }
    }

    /// <summary>Kills every tween of this runtime.</summary>
    public void KillAll()
    {
        foreach (var t in m_playing) if (IsLive(t)) t.MarkKilled();
        foreach (var t in m_added) if (IsLive(t)) t.MarkKilled();
    }

    // ---- the phase -------------------------------------------------------------------------

    private void Update()
    {
        var clock = m_runtime.Clock;
        double dt = clock.DeltaTime;
        double now = clock.Time;
        int from = 0;
        for (int pass = 0; pass < MaxPassesPerFrame; pass++)
        {
            Merge();
            int to = m_playing.Count;
            AdvanceRange(from, to, dt, now);
            from = to;
            if (m_added.Count == 0) break;
        }
        Compact();
    }

    private void Merge()
    {
        var added = m_added;
        for (int i = 0; i < added.Count; i++)
            if (IsLive(added[i])) m_playing.Add(added[i]);
        added.Clear();
    }

    // The list does not change while tweens advance: new tweens wait in m_added, ended ones are dropped after.
    private void AdvanceRange(int from, int to, double dt, double now)
    {
        int next = from;
        while (next < to)
        {
            var span = CollectionsMarshal.AsSpan(m_playing);
            int i = next;
            try
            {
                for (; i < to; i++) Advance(span[i], dt, now);
                next = to;
            }
            catch (MissingReferenceException)
            {
                // it touched a destroyed object it was not told about: as good as a destroyed target
                span[i].Kill();
                next = i + 1;
            }
            catch (Exception e)
            {
                span[i].Kill();
                Debug.LogError($"A tween failed and was killed: {e}");
                next = i + 1;
            }
        }
    }

    private static void Advance(Tween t, double dt, double now)
    {
        if (t.m_state != Tween.State.Active || t.m_parent != null) return;
        if (t.m_paused)
        {
            if (t.m_fresh) t.m_elapsed = 0;
            t.m_fresh = false;
            return;
        }
        if (t.HasDeadTarget())
        {
            t.MarkKilled();
            return;
        }
        double elapsed = t.m_elapsed;
        if (t.m_fresh)
        {
            // time passed since it was built: 0 when built earlier in this frame
            t.m_fresh = false;
            elapsed += now;
            if (elapsed < 0) elapsed = 0;
        }
        else elapsed += dt;
        t.m_elapsed = elapsed;
        double local = elapsed - t.m_delay;
        if (local < -Tween.TimeEpsilon) return;
        t.Evaluate(local < 0 ? 0 : local);
    }

    private void Compact()
    {
        var list = m_playing;
        int keep = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!IsLive(t)) continue;
            if (keep != i) list[keep] = t;
            keep++;
        }
        if (keep < list.Count) list.RemoveRange(keep, list.Count - keep);
    }
}
