namespace Engine;

/// <summary>
/// Awaitable waits on the main thread, for game code written as <c>async Task</c> methods. Every wait
/// resumes on the loop thread at the phase <see cref="TaskLoop"/> documents; none completes inside the call.
/// A cancelled token makes the pending wait throw <see cref="OperationCanceledException"/> at its await.
/// Waits are made on the main thread; tokens may be cancelled from anywhere. A wait is a pooled
/// <see cref="GameWait"/>: awaited where it is made it allocates nothing; it converts to a task where one is needed.
/// </summary>
public static class GameTask
{
    private static TaskLoop Loop => CurrentService<TaskLoop>.Get();

    /// <summary>Waits <paramref name="seconds"/> of game (scaled) time; 0 still waits for the next frame.</summary>
    public static GameWait Delay(float seconds, CancellationToken token = default) => Loop.Delay(seconds, false, token);

    /// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static GameWait DelayRealtime(float seconds, CancellationToken token = default) => Loop.Delay(seconds, true, token);

    /// <summary>Resumes in the Tasks phase of the next frame.</summary>
    public static GameWait NextFrame(CancellationToken token = default) => Loop.NextFrame(token);

    /// <summary>Resumes in the EndOfFrame phase of this frame (after Render), or of the next one when already there.</summary>
    public static GameWait EndOfFrame(CancellationToken token = default) => Loop.EndOfFrame(token);

    /// <summary>Resumes in the next Tasks phase that begins after the call.</summary>
    public static GameWait Yield() => Loop.Yield();

    /// <summary>Tests <paramref name="condition"/> in every Tasks phase from the next one on; resumes when it holds.</summary>
    public static GameWait WaitUntil(Func<bool> condition, CancellationToken token = default) => Loop.WaitUntil(condition, token);

    /// <summary>Completes when every task has; resumes on the main thread like any other await.</summary>
    public static Task WhenAll(params Task[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        return Task.WhenAll(tasks);
    }
}
