namespace MERIDAX;

/// <summary>An error report; nothing listens to it.</summary>
public class ErrorEvent : BaseEvent
{
    public string? Message;
}
