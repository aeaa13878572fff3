namespace MERIDAX;

/// <summary>Base of every event record; handlers are keyed by the record's exact type.</summary>
public class BaseEvent
{
}
