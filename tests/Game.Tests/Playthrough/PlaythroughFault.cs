namespace Game.Tests.Playthrough;

/// <summary>Something that must not happen happened during play; the message says where and what.</summary>
public sealed class PlaythroughFault : Exception
{
    public PlaythroughFault(string message) : base(message)
    {
    }
}
