namespace MERIDAX;

/// <summary>The player retries the level.</summary>
public class LevelFailedEvent : BaseEvent
{
    /// <summary>Progress counter + 1.</summary>
    public int Id;
    public int Score;
}
