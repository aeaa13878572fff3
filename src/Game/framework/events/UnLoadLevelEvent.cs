namespace MERIDAX;

/// <summary>A level scene finished unloading.</summary>
public class UnLoadLevelEvent : BaseEvent
{
    public string? Name;
}
