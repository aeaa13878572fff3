namespace MERIDAX;

/// <summary>Progress of a level scene unload.</summary>
public class UnLoadLevelProgressEvent : BaseEvent
{
    public string? Name;
    public float Progress;
}
