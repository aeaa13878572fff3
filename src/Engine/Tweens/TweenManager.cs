using System.Numerics;
using System.Runtime.CompilerServices;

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

    /// <summary>A playing tween and its clock, kept apart from the tween so a frame writes only this array.</summary>
    private struct Playing
    {
        public Tween Tween;
        /// <summary>Seconds since it was built, its delay included.</summary>
        public double Elapsed;
        /// <summary>Not advanced yet: its first advance counts from the time it was built.</summary>
        public bool Fresh;
    }

    private Playing[] m_playing = new Playing[64];
    private int m_playingCount;
    private readonly List<Tween> m_added = new();
    private readonly Stack<List<Tween>> m_matchLists = new();
    private Runtime m_runtime = null!;
    // a tween in the playing list has ended: the list is compacted after the phase
    private bool m_ended;
    // the index of the tween advancing, for the failure handlers
    private int m_advancing;

    /// <summary>The current runtime's tween manager.</summary>
    internal static TweenManager Current => CurrentService<TweenManager>.Get();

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
            foreach (ref var p in PlayingSpan) if (IsLive(p.Tween)) n++;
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
        tween.m_builtAt = builtAt;
        m_added.Add(tween);
    }

    private Span<Playing> PlayingSpan => m_playing.AsSpan(0, m_playingCount);

    private static bool IsLive(Tween t) => t.m_state == Tween.State.Active && t.m_parent == null;

    // ---- by id -----------------------------------------------------------------------------

    /// <summary>True while a top-level tween with this id has not ended (its target still alive).</summary>
    public bool IsTweening(object? id)
    {
        if (id is null) return false;
        foreach (ref var p in PlayingSpan)
            if (IsTweening(p.Tween, id)) return true;
        foreach (var t in m_added)
            if (IsTweening(t, id)) return true;
        return false;
    }

    private static bool IsTweening(Tween t, object id) => IsLive(t) && id.Equals(t.m_extras?.Id) && !t.HasDeadTarget();

    /// <summary>Kills every top-level tween with this id; no completion callback runs. Returns how many.</summary>
    public int Kill(object? id)
    {
        if (id is null) return 0;
        int n = 0;
        foreach (ref var p in PlayingSpan)
            if (KillIf(p.Tween, id)) n++;
        foreach (var t in m_added)
            if (KillIf(t, id)) n++;
        return n;
    }

    private static bool KillIf(Tween t, object id)
    {
        if (!IsLive(t) || !id.Equals(t.m_extras?.Id)) return false;
        t.MarkKilled();
        return true;
    }

    /// <summary>
    /// Completes every top-level tween that has this id now: each jumps to its end and its completion callbacks
    /// run inside this call. Re-entrant: a callback may complete the same id again; each tween completes once.
    /// Tweens built by the callbacks are not completed by this call. Returns how many were completed.
    /// </summary>
    public int Complete(object? id)
    {
        if (id is null) return 0;
        // one list per call in progress: completion callbacks may complete again
        var matches = m_matchLists.Count > 0 ? m_matchLists.Pop() : new List<Tween>();
        try
        {
            foreach (ref var p in PlayingSpan) Collect(p.Tween, id, matches);
            foreach (var t in m_added) Collect(t, id, matches);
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
        finally
        {
            matches.Clear();
            m_matchLists.Push(matches);
        }
    }

    private static void Collect(Tween t, object id, List<Tween> matches)
    {
        if (IsLive(t) && id.Equals(t.m_extras?.Id)) matches.Add(t);
    }

    /// <summary>Kills every tween of this runtime.</summary>
    public void KillAll()
    {
        foreach (ref var p in PlayingSpan) if (IsLive(p.Tween)) p.Tween.MarkKilled();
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
            int to = m_playingCount;
            AdvanceRange(from, to, dt, now);
            from = to;
            if (m_added.Count == 0) break;
        }
        if (m_ended) Compact();
    }

    private void Merge()
    {
        var added = m_added;
        for (int i = 0; i < added.Count; i++)
        {
            var t = added[i];
            if (!IsLive(t)) continue;
            if (m_playingCount == m_playing.Length) Array.Resize(ref m_playing, m_playingCount * 2);
            m_playing[m_playingCount++] = new Playing { Tween = t, Elapsed = -t.m_builtAt, Fresh = true };
        }
        added.Clear();
    }

    // The list does not change while tweens advance: new tweens wait in m_added, ended ones are dropped after.
    private void AdvanceRange(int from, int to, double dt, double now)
    {
        int next = from;
        while (next < to)
        {
            try
            {
                if (AdvanceRun(next, to, dt, now)) m_ended = true;
                next = to;
            }
            catch (MissingReferenceException)
            {
                // it touched a destroyed object it was not told about: as good as a destroyed target
                m_playing[m_advancing].Tween.Kill();
                m_ended = true;
                next = m_advancing + 1;
            }
            catch (Exception e)
            {
                m_playing[m_advancing].Tween.Kill();
                m_ended = true;
                Debug.LogError($"A tween failed and was killed: {e}");
                next = m_advancing + 1;
            }
        }
    }

    // apart from the handlers above, so the loop's variables stay in registers; true when one has ended
    private bool AdvanceRun(int from, int to, double dt, double now)
    {
        var playing = m_playing; // tweens built meanwhile wait in m_added: the array stays put
        bool ended = false;
        for (int i = from; i < to; i++)
        {
            m_advancing = i;
            ended |= Advance(ref playing[i], dt, now);
        }
        return ended;
    }

    /// <summary>Advances one tween; true when it is no longer live afterwards (ended now or before).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Advance(ref Playing p, double dt, double now)
    {
        var t = p.Tween;
        if (t.m_state != Tween.State.Active || t.m_parent != null) return true;
        if (t.m_paused)
        {
            if (p.Fresh) p.Elapsed = 0;
            p.Fresh = false;
            return false;
        }
        if (t.HasDeadTarget())
        {
            t.MarkKilled();
            return true;
        }
        double elapsed = p.Elapsed;
        if (p.Fresh)
        {
            // time passed since it was built: 0 when built earlier in this frame
            p.Fresh = false;
            elapsed += now;
            if (elapsed < 0) elapsed = 0;
        }
        else elapsed += dt;
        p.Elapsed = elapsed;
        double local = elapsed - t.m_delay;
        if (local < -Tween.TimeEpsilon) return false;
        if (local < 0) local = 0;
        Tween.EvaluateByKind(t, local);
        return t.m_state != Tween.State.Active;
    }

    /// <summary>Drops the ended tweens, keeping the others in the order they were built.</summary>
    private void Compact()
    {
        m_ended = false;
        var playing = m_playing;
        int count = m_playingCount;
        int keep = 0;
        for (int i = 0; i < count; i++)
        {
            if (!IsLive(playing[i].Tween)) continue;
            if (keep != i) playing[keep] = playing[i];
            keep++;
        }
        Array.Clear(playing, keep, count - keep);
        m_playingCount = keep;
    }
}
