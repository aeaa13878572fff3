namespace MERIDAX;

/// <summary>A level scene finished loading.</summary>
public class LoadLevelEvent : BaseEvent
{
    public string? Name;
}
