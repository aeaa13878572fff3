namespace MERIDAX;

/// <summary>The player leaves a level by winning it.</summary>
public class LevelDoneEvent : BaseEvent
{
    /// <summary>Progress counter + 1 of the level being left.</summary>
    public int Id;
    public int Score;
}
