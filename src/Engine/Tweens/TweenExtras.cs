namespace Engine;

/// <summary>The parts of a tween that only building, lookups and its start and end read.</summary>
internal sealed class TweenExtras
{
    public object? Id;
    public Action? OnStart;
    public Action? OnComplete;
}
