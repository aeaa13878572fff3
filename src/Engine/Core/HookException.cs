namespace Engine;

/// <summary>A hook's exception, rethrown when <see cref="Runtime.RethrowHookExceptions"/> is set.</summary>
public sealed class HookException : Exception
{
    public HookException(string message, Exception inner) : base(message, inner) { }
}
