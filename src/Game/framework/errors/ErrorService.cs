namespace MERIDAX;

/// <summary>The one way the game reports an error: an <see cref="ErrorEvent"/>, and for a fatal one an exception.</summary>
public static class ErrorService
{
    public static void DispatchError(string message, bool throwError = false)
    {
        EventService.DispatchEvent(new ErrorEvent { Message = message });
        if (throwError) throw new GameErrorException(message);
    }
}
