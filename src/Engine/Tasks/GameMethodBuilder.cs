using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Builds a game loop's async method that returns <see cref="ValueTask"/> from a pooled box, so a call that
/// waits allocates nothing once the pool holds as many boxes as calls run at a time:
/// <c>[AsyncMethodBuilder(typeof(GameMethodBuilder))] public async ValueTask Walk(...)</c>. The caller resumes
/// inline where the method ends, in the phase its last wait resumed in, as with an <c>async Task</c> method on
/// the loop thread. Await the result once (it is reused afterwards); reading its state before that is fine.
/// </summary>
public struct GameMethodBuilder
{
    private GameMethodBox? m_box;

    public static GameMethodBuilder Create() => default;

    /// <summary>What the call returns: completed when it ended before its first pending wait.</summary>
    public ValueTask Task => m_box == null ? default : new ValueTask(m_box, m_box.Version);

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
        => AsyncValueTaskMethodBuilder.Create().Start(ref stateMachine); // restores the caller's contexts after the first step

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public void SetResult() => m_box?.SetResult();

    public void SetException(Exception exception)
    {
        // a failure before the first pending wait still comes out at the caller's await
        m_box ??= new GameMethodBox();
        m_box.SetException(exception);
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
        => awaiter.OnCompleted(Box(ref stateMachine).MoveNextAction);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
        => awaiter.UnsafeOnCompleted(Box(ref stateMachine).MoveNextAction);

    private GameMethodBox<TStateMachine> Box<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (m_box is not GameMethodBox<TStateMachine> box)
        {
            box = GameMethodBox<TStateMachine>.Rent();
            // set before the copy: the state machine that runs from now on is the box's, and it must know its box
            m_box = box;
            box.StateMachine = stateMachine;
        }
        box.Flow = ExecutionContext.Capture();
        return box;
    }
}
