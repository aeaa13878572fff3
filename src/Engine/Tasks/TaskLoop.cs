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
///   the next Tasks phase.</item>
/// </list>
/// Waits resume in the order they were made. Pending waits are polled, not timed: the per-frame cost is one
/// pass over them with no allocation.
/// </summary>
public sealed class TaskLoop : IRuntimeService
{
    // "reaches the duration" with room for the rounding of summed float frame times
    private const double TimeEpsilon = 1e-6;

    private enum WaitKind : byte
    {
        ScaledDelay,
        RealDelay,
        Frame,
        Until,
        Attached,
        EndOfFrame,
    }

    private enum Outcome : byte
    {
        Result,
        Cancel,
        Fault,
    }

    private struct Wait
    {
        public TaskCompletionSource Source;
        public CancellationToken Token;
        public Func<bool>? Condition;
        public double Due;
        public int FirstFrame;
        public WaitKind Kind;
    }

    private struct Ready
    {
        public TaskCompletionSource Source;
        public CancellationToken Token;
        public Exception? Error;
        public Outcome Outcome;
    }

    private Runtime m_runtime = null!;
    private LoopSynchronizationContext m_context = null!;

    private Wait[] m_waits = new Wait[64];
    private int m_waitCount;
    private Wait[] m_endWaits = new Wait[16];
    private int m_endCount;
    private Ready[] m_ready = new Ready[64];
    private int m_readyCount;

    public void Attach(Runtime runtime)
    {
        m_runtime = runtime;
        m_context = new LoopSynchronizationContext(Thread.CurrentThread);
        InstallContext();
        runtime.AddPhaseHandler(FramePhase.Input, BeginFrame);
        runtime.AddPhaseHandler(FramePhase.Tasks, RunTasksPhase);
        runtime.AddPhaseHandler(FramePhase.EndOfFrame, RunEndOfFramePhase);
    }

    /// <summary>The context awaits on the loop thread capture.</summary>
    public LoopSynchronizationContext Context => m_context;

    /// <summary>Waits that have not resumed yet (all kinds).</summary>
    public int PendingCount => m_waitCount + m_endCount;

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

    internal Task Delay(float seconds, bool realtime, CancellationToken token)
    {
        var clock = m_runtime.Clock;
        double duration = seconds > 0f ? seconds : 0.0; // negative and NaN wait as 0
        double from = realtime ? clock.RealTime : clock.Time;
        return Add(realtime ? WaitKind.RealDelay : WaitKind.ScaledDelay, clock.FrameCount + 1, from + duration, token, null).Task;
    }

    internal Task NextFrame(CancellationToken token) => Add(WaitKind.Frame, m_runtime.Clock.FrameCount + 1, 0, token, null).Task;

    internal Task Yield() => Add(WaitKind.Frame, FirstFrameFor(FramePhase.Tasks), 0, default, null).Task;

    internal Task WaitUntil(Func<bool> condition, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Add(WaitKind.Until, FirstFrameFor(FramePhase.Tasks), 0, token, condition).Task;
    }

    internal Task EndOfFrame(CancellationToken token)
    {
        InstallContext();
        var source = new TaskCompletionSource();
        if (m_endCount == m_endWaits.Length) Array.Resize(ref m_endWaits, m_endCount * 2);
        m_endWaits[m_endCount++] = new Wait
        {
            Source = source,
            Token = token,
            FirstFrame = FirstFrameFor(FramePhase.EndOfFrame),
            Kind = WaitKind.EndOfFrame,
        };
        return source.Task;
    }

    internal Task AttachCancellation(Task task, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!token.CanBeCanceled || task.IsCompleted) return task;
        var source = Add(WaitKind.Attached, FirstFrameFor(FramePhase.Tasks), 0, token, null);
        task.ContinueWith(static (inner, state) => Propagate(inner, (TaskCompletionSource)state!), source,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return source.Task;
    }

    private static void Propagate(Task inner, TaskCompletionSource outer)
    {
        if (inner.IsFaulted) outer.TrySetException(inner.Exception!.InnerExceptions);
        else if (inner.IsCanceled) outer.TrySetCanceled();
        else outer.TrySetResult();
    }

    /// <summary>The first frame whose <paramref name="phase"/> comes after now.</summary>
    private int FirstFrameFor(FramePhase phase)
    {
        int frame = m_runtime.Clock.FrameCount;
        var current = m_runtime.CurrentPhase;
        return current != null && current.Value < phase ? frame : frame + 1;
    }

    private TaskCompletionSource Add(WaitKind kind, int firstFrame, double due, CancellationToken token, Func<bool>? condition)
    {
        InstallContext();
        var source = new TaskCompletionSource();
        if (m_waitCount == m_waits.Length) Array.Resize(ref m_waits, m_waitCount * 2);
        m_waits[m_waitCount++] = new Wait
        {
            Source = source,
            Token = token,
            Condition = condition,
            Due = due,
            FirstFrame = firstFrame,
            Kind = kind,
        };
        return source;
    }

    // ---- the phases ------------------------------------------------------------------------

    private void RunTasksPhase()
    {
        InstallContext();
        m_context.Drain();

        var clock = m_runtime.Clock;
        int frame = clock.FrameCount;
        double time = clock.Time + TimeEpsilon;
        double real = clock.RealTime + TimeEpsilon;

        // Decide first, resume after: resumed code may add waits (appended past the scanned range) or
        // cancel tokens, and what was ready at the start of the pass stays ready.
        int scanned = m_waitCount;
        int keep = 0;
        for (int i = 0; i < scanned; i++)
        {
            var w = m_waits[i];
            bool resolved;
            if (w.Kind == WaitKind.Attached && w.Source.Task.IsCompleted) resolved = true; // the inner task ended first
            else if (w.Token.IsCancellationRequested) resolved = Queue(w.Source, Outcome.Cancel, w.Token, null);
            else if (frame < w.FirstFrame) resolved = false;
            else
            {
                switch (w.Kind)
                {
                    case WaitKind.ScaledDelay:
                        resolved = time >= w.Due && Queue(w.Source, Outcome.Result, default, null);
                        break;
                    case WaitKind.RealDelay:
                        resolved = real >= w.Due && Queue(w.Source, Outcome.Result, default, null);
                        break;
                    case WaitKind.Frame:
                        resolved = Queue(w.Source, Outcome.Result, default, null);
                        break;
                    case WaitKind.Until:
                        resolved = TestCondition(w);
                        break;
                    default:
                        resolved = false;
                        break;
                }
            }
            if (resolved) continue;
            if (keep != i) m_waits[keep] = w;
            keep++;
        }
        // waits added while scanning (by a condition) sit past the scanned range
        int added = m_waitCount - scanned;
        if (added > 0 && keep != scanned) Array.Copy(m_waits, scanned, m_waits, keep, added);
        int newCount = keep + added;
        Array.Clear(m_waits, newCount, m_waitCount - newCount);
        m_waitCount = newCount;

        // end-of-frame waits also throw here when their token was cancelled
        keep = 0;
        for (int i = 0; i < m_endCount; i++)
        {
            var w = m_endWaits[i];
            if (w.Token.IsCancellationRequested)
            {
                Queue(w.Source, Outcome.Cancel, w.Token, null);
                continue;
            }
            if (keep != i) m_endWaits[keep] = w;
            keep++;
        }
        Array.Clear(m_endWaits, keep, m_endCount - keep);
        m_endCount = keep;

        ResumeReady();
    }

    private bool TestCondition(in Wait w)
    {
        try
        {
            return w.Condition!() && Queue(w.Source, Outcome.Result, default, null);
        }
        catch (Exception e)
        {
            return Queue(w.Source, Outcome.Fault, default, e);
        }
    }

    private void RunEndOfFramePhase()
    {
        InstallContext();
        int frame = m_runtime.Clock.FrameCount;
        int scanned = m_endCount;
        int keep = 0;
        for (int i = 0; i < scanned; i++)
        {
            var w = m_endWaits[i];
            if (w.Token.IsCancellationRequested) Queue(w.Source, Outcome.Cancel, w.Token, null);
            else if (frame >= w.FirstFrame) Queue(w.Source, Outcome.Result, default, null);
            else
            {
                if (keep != i) m_endWaits[keep] = w;
                keep++;
            }
        }
        int added = m_endCount - scanned;
        if (added > 0 && keep != scanned) Array.Copy(m_endWaits, scanned, m_endWaits, keep, added);
        int newCount = keep + added;
        Array.Clear(m_endWaits, newCount, m_endCount - newCount);
        m_endCount = newCount;

        ResumeReady();
    }

    private bool Queue(TaskCompletionSource source, Outcome outcome, CancellationToken token, Exception? error)
    {
        if (m_readyCount == m_ready.Length) Array.Resize(ref m_ready, m_readyCount * 2);
        m_ready[m_readyCount++] = new Ready { Source = source, Outcome = outcome, Token = token, Error = error };
        return true;
    }

    private void ResumeReady()
    {
        int count = m_readyCount;
        if (count == 0) return;
        // resumed code runs inline and may make new waits, but never re-enters this phase
        for (int i = 0; i < count; i++)
        {
            var r = m_ready[i];
            m_ready[i] = default;
            try
            {
                switch (r.Outcome)
                {
                    case Outcome.Result:
                        r.Source.TrySetResult();
                        break;
                    case Outcome.Cancel:
                        r.Source.TrySetCanceled(r.Token);
                        break;
                    default:
                        r.Source.TrySetException(r.Error!);
                        break;
                }
            }
            catch (Exception e)
            {
                Debug.LogError($"A continuation on the main thread threw: {e}");
            }
        }
        m_readyCount = 0;
    }
}
