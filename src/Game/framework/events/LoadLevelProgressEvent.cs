namespace MERIDAX;

/// <summary>Progress of a level scene load.</summary>
public class LoadLevelProgressEvent : BaseEvent
{
    public string? Name;
    /// <summary>0 to 1, as the platform reports it.</summary>
    public float Progress;
}
