using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Engine;

/// <summary>
/// The outcome of one call of an async method built by <see cref="GameMethodBuilder"/>, behind the
/// <see cref="ValueTask"/> it returns. The continuation awaiting it runs inline where the method ends, as an
/// awaited task's does on the loop thread, unless it was made under another synchronisation context, which then
/// gets it posted. Given back once awaited (see <see cref="Recycle"/>); the version tells a reused box from the
/// call it stood for.
/// </summary>
internal class GameMethodBox : IValueTaskSource
{
    private Action<object?>? m_continuation;
    private object? m_state;
    private SynchronizationContext? m_context;
    private ExecutionContext? m_flow;
    private ExceptionDispatchInfo? m_error;
    private bool m_completed;

    public short Version { get; private set; }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        Check(token);
        if (!m_completed) return ValueTaskSourceStatus.Pending;
        if (m_error == null) return ValueTaskSourceStatus.Succeeded;
        return m_error.SourceException is OperationCanceledException ? ValueTaskSourceStatus.Canceled : ValueTaskSourceStatus.Faulted;
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        Check(token);
        if (m_continuation != null) throw new InvalidOperationException("A game method's result is awaited once.");
        m_context = (flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0 ? SynchronizationContext.Current : null;
        m_flow = (flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0 ? ExecutionContext.Capture() : null;
        m_continuation = continuation;
        m_state = state;
        if (m_completed) Signal();
    }

    public void GetResult(short token)
    {
        Check(token);
        if (!m_completed) throw new InvalidOperationException("The game method has not ended yet; await it.");
        var error = m_error;
        m_error = null;
        m_completed = false;
        Version++;
        Recycle();
        error?.Throw();
    }

    public void SetResult()
    {
        m_completed = true;
        Signal();
    }

    public void SetException(Exception error)
    {
        m_error = ExceptionDispatchInfo.Capture(error);
        m_completed = true;
        Signal();
    }

    /// <summary>Makes the box available to another call; this one is not pooled.</summary>
    protected virtual void Recycle()
    {
    }

    private void Check(short token)
    {
        if (token != Version) throw new InvalidOperationException("This game method's result was already awaited; it is awaited once.");
    }

    private void Signal()
    {
        var continuation = m_continuation;
        if (continuation == null) return;
        var state = m_state;
        var context = m_context;
        var flow = m_flow;
        m_continuation = null;
        m_state = null;
        m_context = null;
        m_flow = null;
        if (context != null && context != SynchronizationContext.Current)
            context.Post(static s => Invoke(((Action<object?>, object?))s!), (continuation, state));
        else if (flow != null)
            ExecutionContext.Run(flow, static s => Invoke(((Action<object?>, object?))s!), (continuation, state));
        else
            continuation(state);
    }

    private static void Invoke((Action<object?> Continuation, object? State) call) => call.Continuation(call.State);
}
