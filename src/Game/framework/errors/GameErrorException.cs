namespace MERIDAX;

/// <summary>Thrown by a fatal error report; the message is the report's text.</summary>
public sealed class GameErrorException : Exception
{
    public GameErrorException(string message) : base(message)
    {
    }
}
