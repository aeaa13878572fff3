namespace Engine;

/// <summary>Starting and stopping game tasks.</summary>
public static class GameTaskExtensions
{
    /// <summary>
    /// A task that ends with <paramref name="task"/>, or throws <see cref="OperationCanceledException"/> at its
    /// await in the next Tasks phase once <paramref name="token"/> is cancelled. The inner task goes on.
    /// </summary>
    public static Task AttachExternalCancellation(this Task task, CancellationToken token)
        => Runtime.Current.GetService<TaskLoop>().AttachCancellation(task, token);

    /// <summary>
    /// The same for a game method's <see cref="ValueTask"/> (see <see cref="GameMethodBuilder"/>), as a pooled wait
    /// that allocates nothing; the inner method's result is taken when it ends, whoever won.
    /// </summary>
    public static GameWait AttachExternalCancellation(this ValueTask task, CancellationToken token)
        => Runtime.Current.GetService<TaskLoop>().AttachCancellation(task, token);

    /// <summary>
    /// Lets a started task run on without anyone awaiting it (it already ran up to its first pending wait).
    /// If it ends by cancellation nothing is said; any other failure is logged as a warning and the loop goes on.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Observe(task);
            return;
        }
        task.ContinueWith(static t => Observe(t), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Observe(Task task)
    {
        if (!task.IsFaulted) return;
        foreach (var e in task.Exception!.Flatten().InnerExceptions)
        {
            if (e is OperationCanceledException) continue;
            Debug.LogWarning($"A forgotten task failed: {e}");
        }
    }
}
