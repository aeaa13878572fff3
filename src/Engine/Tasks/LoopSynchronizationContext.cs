namespace Engine;

/// <summary>
/// The synchronisation context of the loop thread. Work posted to it (from any thread) runs on the loop
/// thread in the Tasks phase of the frame, so an await that captured it always resumes on the main thread.
/// Nothing here ever touches the thread pool.
/// </summary>
public sealed class LoopSynchronizationContext : SynchronizationContext
{
    private readonly object m_lock = new();
    private List<(SendOrPostCallback Callback, object? State)> m_queue = new();
    private List<(SendOrPostCallback Callback, object? State)> m_running = new();

    internal LoopSynchronizationContext(Thread loopThread) => LoopThread = loopThread;

    /// <summary>The thread that steps the frames (until the first frame: the one that made the runtime).</summary>
    public Thread LoopThread { get; internal set; }

    /// <summary>Callbacks waiting for the next Tasks phase.</summary>
    public int PendingCount
    {
        get
        {
            lock (m_lock) return m_queue.Count;
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (m_lock) m_queue.Add((d, state));
    }

    /// <summary>Runs inline on the loop thread; from another thread it waits until the loop has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Thread.CurrentThread == LoopThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure != null) throw new InvalidOperationException("A callback sent to the loop thread failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs what was posted before this call. Work posted while it runs waits for the next call,
    /// so a loop that keeps posting cannot hold the frame. A callback that throws is logged; the rest still run.
    /// </summary>
    internal void Drain()
    {
        lock (m_lock)
        {
            if (m_queue.Count == 0) return;
            (m_queue, m_running) = (m_running, m_queue);
        }
        try
        {
            for (int i = 0; i < m_running.Count; i++)
            {
                var (callback, state) = m_running[i];
                try
                {
                    callback(state);
                }
                catch (Exception e)
                {
                    Debug.LogError($"A continuation on the main thread threw: {e}");
                }
            }
        }
        finally
        {
            m_running.Clear();
        }
    }
}
