using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A <see cref="GameMethodBox"/> that also holds the method's state machine; pooled per method and thread.</summary>
internal sealed class GameMethodBox<TStateMachine> : GameMethodBox where TStateMachine : IAsyncStateMachine
{
    [ThreadStatic] private static Stack<GameMethodBox<TStateMachine>>? s_pool;

    private static readonly ContextCallback s_moveNext = static box => ((GameMethodBox<TStateMachine>)box!).StateMachine.MoveNext();

    public TStateMachine StateMachine = default!;

    /// <summary>The execution context at the latest await, restored when the method goes on.</summary>
    public ExecutionContext? Flow;

    public GameMethodBox() => MoveNextAction = MoveNext;

    /// <summary>The continuation every await of the method is given: the same delegate for the box's whole life.</summary>
    public Action MoveNextAction { get; }

    public static GameMethodBox<TStateMachine> Rent()
        => s_pool != null && s_pool.TryPop(out var box) ? box : new GameMethodBox<TStateMachine>();

    private void MoveNext()
    {
        var flow = Flow;
        if (flow == null) StateMachine.MoveNext();
        else ExecutionContext.Run(flow, s_moveNext, this);
    }

    protected override void Recycle()
    {
        StateMachine = default!;
        Flow = null;
        (s_pool ??= new Stack<GameMethodBox<TStateMachine>>()).Push(this);
    }
}
