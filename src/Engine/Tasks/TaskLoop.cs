namespace Engine;

/// <summary>
/// Resumes awaiting game code on the main thread at the frame phases the game relies on:
/// delays (game or real time), next frame, yield and wait-until in the Tasks phase, end of frame in the
/// EndOfFrame phase. The runtime attaches it when it is created; it installs a
/// <see cref="LoopSynchronizationContext"/> on the loop thread (again at the start of every frame), so a plain
/// await resumes there too. Note that an async method restores its caller's context when it returns, so the
/// context has to be in place before game code runs, not set from inside a wait.
///
/// Rules:
/// <list type="bullet">
/// <item>A delay never completes inside the call, not even for 0 s: it resumes in the Tasks phase of the first
///   later frame whose accumulated time (scaled, or real for the real-time kind) reaches the duration.</item>
/// <item>Next frame resumes in the Tasks phase of the next frame. Yield and wait-until resume in the next Tasks
///   phase that begins after the call (this frame's, when called before it).</item>
/// <item>End of frame resumes in this frame's EndOfFrame phase (the next frame's when called during or after it).</item>
/// <item>A cancelled token makes the pending wait throw <see cref="OperationCanceledException"/> at its await in
///   the next Tasks phase (tokens may be cancelled from any thread).</item>
/// <item>Waits that resume in the same phase do so in the order they were made.</item>
/// </list>
/// Delays wait in time-ordered queues, so a frame costs nothing for delays that are not due; cancellation
/// arrives through token registrations. The waits are pooled and their continuations run inline, so neither a
/// pending wait nor making, awaiting and resuming one allocates once the pool has grown to the waits in use.
/// </summary>
public sealed class TaskLoop : IRuntimeService
{
    // "reaches the duration" with room for the rounding of summed float frame times
    private const double TimeEpsilon = 1e-6;

    internal enum WaitKind : byte
    {
        Delay,
        Frame,
        Until,
        Attached,
        EndOfFrame,
    }

    internal enum Outcome : byte
    {
        Result,
        Cancel,
        Fault,
    }

    /// <summary>
    /// One pending wait: what it waits for, then how it ended and who awaits it. Pooled: it goes back once it
    /// has been awaited and no queue holds it any more; its version tells a reused wait from the one handed out.
    /// An attached cancellation hands out a task of its own and is never reused.
    /// </summary>
    internal sealed class Pending
    {
        public readonly TaskLoop Loop;
        public readonly TaskCompletionSource? Source;
        /// <summary>A pooled wait's index in the loop's table of them (the delay queues hold indices).</summary>
        public int Id = -1;
        public int Version;
        public long Seq;
        public int FirstFrame;
        public WaitKind Kind;
        public Func<bool>? Condition;
        public CancellationTokenRegistration Registration;
        /// <summary>The token it was made with: read where it resumes, a shorter reach than through the registration.</summary>
        public CancellationToken Token;
        /// <summary>Picked to resume in the running phase; nothing else may pick it.</summary>
        public bool Picked;
        /// <summary>A delay queue or a polled list still holds it.</summary>
        public bool Queued;
        public bool Completed;
        public bool Consumed;
        public Outcome Outcome;
        public Exception? Error;
        public CancellationToken CancelledBy;
        public Action? Continuation;
        /// <summary>An attached cancellation's inner method, while it runs; the wait is kept out of the pool till it ends.</summary>
        public ValueTask Inner;
        public bool InnerRunning;
        /// <summary>The inner method's continuation: made once for the pooled wait's whole life.</summary>
        public Action? InnerEndedAction;

        public Pending(TaskLoop loop, TaskCompletionSource? source = null)
        {
            Loop = loop;
            Source = source;
        }

        public bool IsCompletedFor(int version) => version != Version || Completed;

        public void EndInner() => Loop.InnerEnded(this);
    }

    private struct Ready
    {
        public Pending Wait;
        public CancellationToken Token;
        public Exception? Error;
        public Outcome Outcome;
    }


    // the version is read here, before the wait can be reused: reuse first ends the registration, which waits
    // for a callback that is running
    private static readonly Action<object?, CancellationToken> s_onCancelled = static (state, token) =>
    {
        var w = (Pending)state!;
        w.Loop.EnqueueCancelled(w, w.Version, token);
    };

    private Runtime m_runtime = null!;
    private LoopSynchronizationContext m_context = null!;
    private long m_nextSeq;

    private readonly DelayQueue m_scaled = new();
    private readonly DelayQueue m_real = new();
    private readonly List<DelayQueue.Entry> m_held = new();
    private readonly List<Pending> m_polled = new();
    private readonly List<Pending> m_endOfFrame = new();
    private readonly Stack<Pending> m_pool = new();
    // every pooled wait ever made, by id
    private readonly List<Pending> m_waits = new();

    private readonly object m_cancelLock = new();
    private List<(Pending Wait, int Version, CancellationToken Token)> m_cancelled = new();
    private List<(Pending Wait, int Version, CancellationToken Token)> m_cancelledRunning = new();

    private Ready[] m_ready = new Ready[64];
    // the ready waits' made order, sorted with them as plain keys
    private long[] m_readySeq = new long[64];
    private int m_readyCount;

    public void Attach(Runtime runtime)
    {
        m_runtime = runtime;
        m_context = new LoopSynchronizationContext(Thread.CurrentThread);
        InstallContext();
        runtime.AddSystemHandler(FramePhase.Input, this, BeginFrame);
        runtime.AddSystemHandler(FramePhase.Tasks, this, RunTasksPhase);
        runtime.AddSystemHandler(FramePhase.EndOfFrame, this, RunEndOfFramePhase);
    }

    /// <summary>The context awaits on the loop thread capture.</summary>
    public LoopSynchronizationContext Context => m_context;

    /// <summary>Waits that have not resumed yet (cancelled delays count until their time has come).</summary>
    public int PendingCount => m_scaled.Count + m_real.Count + m_polled.Count + m_endOfFrame.Count;

    private void BeginFrame()
    {
        m_context.LoopThread = Thread.CurrentThread;
        InstallContext();
    }

    /// <summary>Makes the loop context current when called on the loop thread.</summary>
    public void InstallContext()
    {
        if (Thread.CurrentThread == m_context.LoopThread && SynchronizationContext.Current != m_context)
            SynchronizationContext.SetSynchronizationContext(m_context);
    }

    // ---- making waits ----------------------------------------------------------------------

    internal GameWait Delay(float seconds, bool realtime, CancellationToken token)
    {
        var clock = m_runtime.Clock;
        double duration = seconds > 0f ? seconds : 0.0; // negative and NaN wait as 0
        var w = Make(WaitKind.Delay, clock.FrameCount + 1, token);
        if (realtime) m_real.Push(w.Id, clock.RealTime + duration, w.Seq);
        else m_scaled.Push(w.Id, clock.Time + duration, w.Seq);
        return new GameWait(w);
    }

    internal GameWait NextFrame(CancellationToken token) => Poll(Make(WaitKind.Frame, m_runtime.Clock.FrameCount + 1, token));

    internal GameWait Yield() => Poll(Make(WaitKind.Frame, FirstFrameFor(FramePhase.Tasks), default));

    internal GameWait WaitUntil(Func<bool> condition, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var w = Make(WaitKind.Until, FirstFrameFor(FramePhase.Tasks), token);
        w.Condition = condition;
        return Poll(w);
    }

    internal GameWait EndOfFrame(CancellationToken token)
    {
        var w = Make(WaitKind.EndOfFrame, FirstFrameFor(FramePhase.EndOfFrame), token);
        m_endOfFrame.Add(w);
        return new GameWait(w);
    }

    internal Task AttachCancellation(Task task, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!token.CanBeCanceled || task.IsCompleted) return task;
        var w = Make(new Pending(this, new TaskCompletionSource()), WaitKind.Attached, FirstFrameFor(FramePhase.Tasks), token);
        m_polled.Add(w); // dropped once the inner task has ended and passed its end on
        task.ContinueWith(static (inner, state) => ((Pending)state!).Loop.InnerEnded(inner, (Pending)state!), w,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return w.Source!.Task;
    }

    internal GameWait AttachCancellation(ValueTask task, CancellationToken token)
    {
        bool watched = token.CanBeCanceled && !task.IsCompleted;
        var w = Make(WaitKind.Attached, FirstFrameFor(FramePhase.Tasks), watched ? token : default);
        w.Inner = task;
        w.InnerRunning = true;
        if (task.IsCompleted)
        {
            w.Queued = false;
            InnerEnded(w); // the await finds it done and goes straight on
            return new GameWait(w);
        }
        if (watched) m_polled.Add(w); // dropped once the inner method has ended or the token won
        else w.Queued = false;
        task.GetAwaiter().UnsafeOnCompleted(w.InnerEndedAction ??= w.EndInner);
        return new GameWait(w);
    }

    /// <summary>
    /// The inner method of a pooled attached cancellation ended (where it ended: the loop thread for game code);
    /// its outcome is taken at once, so its own box is given back; a cancellation already picked wins.
    /// </summary>
    private void InnerEnded(Pending w)
    {
        var inner = w.Inner;
        w.Inner = default;
        w.InnerRunning = false;
        var ended = new Ready { Wait = w, Outcome = Outcome.Result };
        try
        {
            inner.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException e)
        {
            ended.Outcome = Outcome.Cancel;
            ended.Token = e.CancellationToken;
        }
        catch (Exception e)
        {
            ended.Outcome = Outcome.Fault;
            ended.Error = e;
        }
        if (w.Picked)
        {
            Recycle(w);
            return;
        }
        w.Picked = true;
        Resume(w, ended);
    }

    private void InnerEnded(Task inner, Pending w)
    {
        // runs where the inner task ended (the loop thread for game tasks); a cancellation already picked wins
        if (w.Picked) return;
        w.Picked = true;
        w.Registration.Unregister();
        var source = w.Source!;
        if (inner.IsFaulted) source.TrySetException(inner.Exception!.InnerExceptions);
        else if (inner.IsCanceled) source.TrySetCanceled();
        else source.TrySetResult();
    }

    /// <summary>The first frame whose <paramref name="phase"/> comes after now.</summary>
    private int FirstFrameFor(FramePhase phase)
    {
        int frame = m_runtime.Clock.FrameCount;
        var current = m_runtime.CurrentPhase;
        return current != null && current.Value < phase ? frame : frame + 1;
    }

    private Pending Make(WaitKind kind, int firstFrame, CancellationToken token)
        => Make(m_pool.Count > 0 ? m_pool.Pop() : NewPooled(), kind, firstFrame, token);

    private Pending NewPooled()
    {
        var w = new Pending(this) { Id = m_waits.Count };
        m_waits.Add(w);
        return w;
    }

    private Pending Make(Pending w, WaitKind kind, int firstFrame, CancellationToken token)
    {
        if (Thread.CurrentThread != m_context.LoopThread)
        {
            if (w.Source == null) m_pool.Push(w);
            throw new InvalidOperationException("Game waits are made on the main thread (the one that steps the frames).");
        }
        InstallContext();
        w.Seq = m_nextSeq++;
        w.FirstFrame = firstFrame;
        w.Kind = kind;
        w.Queued = true;
        // an already cancelled token calls back at once: the wait still throws in the next Tasks phase
        if (token.CanBeCanceled)
        {
            w.Token = token;
            w.Registration = token.UnsafeRegister(s_onCancelled, w);
        }
        return w;
    }

    private GameWait Poll(Pending w)
    {
        m_polled.Add(w);
        return new GameWait(w);
    }

    private void EnqueueCancelled(Pending w, int version, CancellationToken token)
    {
        lock (m_cancelLock) m_cancelled.Add((w, version, token));
    }

    // ---- awaiting a wait -------------------------------------------------------------------

    internal void OnCompleted(Pending w, int version, Action continuation)
    {
        if (w.Version != version) throw new InvalidOperationException("This game wait was already awaited; a wait is awaited once.");
        if (w.Completed)
        {
            continuation();
            return;
        }
        if (w.Continuation != null) throw new InvalidOperationException("A game wait is awaited once.");
        w.Continuation = continuation;
    }

    internal void Consume(Pending w, int version)
    {
        if (w.Version != version) throw new InvalidOperationException("This game wait was already awaited; a wait is awaited once.");
        if (!w.Completed) throw new InvalidOperationException("The game wait has not resumed yet; await it.");
        var outcome = w.Outcome;
        var error = w.Error;
        var token = w.CancelledBy;
        w.Consumed = true;
        if (Thread.CurrentThread == m_context.LoopThread) Recycle(w);
        if (outcome == Outcome.Cancel) throw new OperationCanceledException(token);
        if (outcome == Outcome.Fault) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error!);
    }

    /// <summary>Takes a queue's or list's hold of a wait away.</summary>
    private void Dequeued(Pending w)
    {
        w.Queued = false;
        Recycle(w);
    }

    /// <summary>Back to the pool once awaited and out of every queue.</summary>
    private void Recycle(Pending w)
    {
        if (!w.Consumed || w.Queued || w.InnerRunning || w.Source != null) return;
        w.Version++;
        w.Condition = null;
        w.Registration = default;
        w.Token = default;
        w.Picked = w.Completed = w.Consumed = false;
        w.Error = null;
        w.CancelledBy = default;
        w.Continuation = null;
        m_pool.Push(w);
    }

    // ---- the phases ------------------------------------------------------------------------

    private void RunTasksPhase()
    {
        InstallContext();
        m_context.Drain();

        var clock = m_runtime.Clock;
        int frame = clock.FrameCount;

        // Decide first, resume after: resumed code may make waits or cancel tokens, and what was
        // ready when the phase began stays ready; anything new waits for the next phase.
        lock (m_cancelLock) (m_cancelled, m_cancelledRunning) = (m_cancelledRunning, m_cancelled);
        foreach (var (w, version, token) in m_cancelledRunning)
            if (w.Version == version) Pick(w, Outcome.Cancel, token, null); // else resumed and reused since
        m_cancelledRunning.Clear();

        TakeDue(m_scaled, clock.Time + TimeEpsilon, frame);
        TakeDue(m_real, clock.RealTime + TimeEpsilon, frame);

        var polled = m_polled;
        int scanned = polled.Count;
        int keep = 0;
        for (int i = 0; i < scanned; i++)
        {
            var w = polled[i];
            bool done = w.Picked;
            if (!done && frame >= w.FirstFrame)
            {
                if (w.Kind == WaitKind.Frame) done = Pick(w, Outcome.Result, default, null);
                else if (w.Kind == WaitKind.Until) done = TestCondition(w);
            }
            if (done)
            {
                Dequeued(w);
                continue;
            }
            polled[keep++] = w;
        }
        // a condition may have made waits: they sit past the scanned range
        int added = polled.Count - scanned;
        for (int i = 0; i < added; i++) polled[keep + i] = polled[scanned + i];
        polled.RemoveRange(keep + added, polled.Count - keep - added);

        ResumePicked();
    }

    private void TakeDue(DelayQueue queue, double now, int frame)
    {
        while (queue.NextDue <= now)
        {
            var entry = queue.Pop();
            var w = m_waits[entry.Item];
            if (frame < w.FirstFrame && !w.Picked)
            {
                m_held.Add(entry);
                continue;
            }
            // one cancelled earlier has had its time come and gone
            bool cancelled = w.Picked;
            Dequeued(w);
            if (!cancelled) Pick(w, Outcome.Result, default, null);
        }
        if (m_held.Count == 0) return;
        foreach (var e in m_held) queue.Push(e.Item, e.Due, e.Seq);
        m_held.Clear();
    }

    private bool TestCondition(Pending w)
    {
        try
        {
            return w.Condition!() && Pick(w, Outcome.Result, default, null);
        }
        catch (Exception e)
        {
            return Pick(w, Outcome.Fault, default, e);
        }
    }

    private void RunEndOfFramePhase()
    {
        InstallContext();
        int frame = m_runtime.Clock.FrameCount;
        var list = m_endOfFrame;
        int scanned = list.Count;
        int keep = 0;
        for (int i = 0; i < scanned; i++)
        {
            var w = list[i];
            if (w.Picked || frame >= w.FirstFrame)
            {
                // one picked already was cancelled in the Tasks phase
                bool cancelled = w.Picked;
                Dequeued(w);
                if (!cancelled) Pick(w, Outcome.Result, default, null);
                continue;
            }
            list[keep++] = w;
        }
        list.RemoveRange(keep, scanned - keep);

        ResumePicked();
    }

    private bool Pick(Pending w, Outcome outcome, CancellationToken token, Exception? error)
    {
        if (w.Picked) return true;
        w.Picked = true;
        var cancelled = w.Token;
        if (outcome != Outcome.Cancel && cancelled.IsCancellationRequested)
        {
            // cancelled after this phase took its cancellations in (another thread, or a hook since): never resume normally
            outcome = Outcome.Cancel;
            token = cancelled;
        }
        if (m_readyCount == m_ready.Length)
        {
            Array.Resize(ref m_ready, m_readyCount * 2);
            Array.Resize(ref m_readySeq, m_readyCount * 2);
        }
        m_readySeq[m_readyCount] = w.Seq;
        m_ready[m_readyCount++] = new Ready { Wait = w, Outcome = outcome, Token = token, Error = error };
        return true;
    }

    private bool InMadeOrder(int count)
    {
        for (int i = 1; i < count; i++)
            if (m_readySeq[i - 1] > m_readySeq[i]) return false;
        return true;
    }

    private void ResumePicked()
    {
        int count = m_readyCount;
        if (count == 0) return;
        if (!InMadeOrder(count)) m_readySeq.AsSpan(0, count).Sort(m_ready.AsSpan(0, count));
        // resumed code runs inline; it may make new waits, which the next phase picks up
        for (int i = 0; i < count; i++)
        {
            var r = m_ready[i];
            m_ready[i] = default;
            var w = r.Wait;
            try
            {
                if (w.Source != null) ResumeAttached(w, r);
                else Resume(w, r);
            }
            catch (Exception e)
            {
                Debug.LogError($"A continuation on the main thread threw: {e}");
            }
        }
        m_readyCount = 0;
    }

    private static void Resume(Pending w, in Ready r)
    {
        // ends a callback running on another thread first: the wait may be reused once awaited
        w.Registration.Dispose();
        w.Outcome = r.Outcome;
        w.Error = r.Error;
        w.CancelledBy = r.Token;
        w.Completed = true;
        var continuation = w.Continuation;
        w.Continuation = null;
        continuation?.Invoke();
    }

    private static void ResumeAttached(Pending w, in Ready r)
    {
        var source = w.Source!;
        switch (r.Outcome)
        {
            case Outcome.Result:
                w.Registration.Unregister();
                source.TrySetResult();
                break;
            case Outcome.Cancel:
                source.TrySetCanceled(r.Token);
                break;
            default:
                w.Registration.Unregister();
                source.TrySetException(r.Error!);
                break;
        }
    }
}
