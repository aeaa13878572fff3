using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// One wait of <see cref="GameTask"/>, awaited where it is made: <c>await GameTask.NextFrame(token)</c>. The loop
/// keeps its waits in a pool, so awaiting one allocates nothing; await it once, since the wait it stands for is
/// reused afterwards. Where a <see cref="Task"/> is needed (<see cref="GameTask.WhenAll"/>, a field, a later
/// await) it converts to one, which allocates.
/// </summary>
public readonly struct GameWait : ICriticalNotifyCompletion
{
    private readonly TaskLoop.Pending? m_wait;
    private readonly int m_version;

    internal GameWait(TaskLoop.Pending wait)
    {
        m_wait = wait;
        m_version = wait.Version;
    }

    public GameWait GetAwaiter() => this;

    /// <summary>True once the wait has resumed (never inside the call that made it).</summary>
    public bool IsCompleted => m_wait == null || m_wait.IsCompletedFor(m_version);

    /// <summary>Ends the await: returns, or throws the wait's cancellation or failure; the wait goes back to the pool.</summary>
    public void GetResult() => m_wait?.Loop.Consume(m_wait, m_version);

    public void OnCompleted(Action continuation)
    {
        var context = ExecutionContext.Capture();
        if (context == null) UnsafeOnCompleted(continuation);
        else UnsafeOnCompleted(() => ExecutionContext.Run(context, static c => ((Action)c!)(), continuation));
    }

    /// <summary>The continuation runs on the loop thread, inline, in the phase where the wait resumes.</summary>
    public void UnsafeOnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (m_wait == null) continuation();
        else m_wait.Loop.OnCompleted(m_wait, m_version, continuation);
    }

    /// <summary>A task that ends with this wait (it takes the one await the wait allows).</summary>
    public Task AsTask() => Await(this);

    public static implicit operator Task(GameWait wait) => wait.AsTask();

    private static async Task Await(GameWait wait) => await wait;
}
