using Engine;

namespace MERIDAX;

/// <summary>
/// The one way the game reports an error: an <see cref="ErrorEvent"/>, a line in the log and on the player's
/// message screen, and for a fatal one an exception. A report the player cannot act on still says where the
/// fault is (the file and the field, the key, the scene), so that it can be mended.
/// </summary>
public static class ErrorService
{
    /// <param name="detail">Where the fault lies, shown and logged under the message; the event carries the message alone.</param>
    public static void DispatchError(string message, bool throwError = false, string? detail = null)
    {
        EventService.DispatchEvent(new ErrorEvent { Message = message });
        MessageBoard.Report(detail == null ? message : $"{message}\n{detail}");
        if (throwError) throw new GameErrorException(message);
    }

    /// <summary>
    /// Lets <paramref name="task"/> run on, reporting its failure as an error of <paramref name="what"/>:
    /// a boot or a world assembly that stops must not leave the player before a blank screen.
    /// </summary>
    public static void ReportFailure(Task task, string what)
    {
        Watch(task, what).Forget();
    }

    private static async Task Watch(Task task, string what)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (GameErrorException)
        {
            // reported where it was thrown
        }
        catch (Exception e)
        {
            DispatchError($"{what} stopped: {e.Message}");
        }
    }
}
