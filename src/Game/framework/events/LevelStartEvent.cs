namespace MERIDAX;

/// <summary>A level begins: its scene is about to load.</summary>
public class LevelStartEvent : BaseEvent
{
    /// <summary>The 1-based level number: progress counter + 1.</summary>
    public int Id;
}
