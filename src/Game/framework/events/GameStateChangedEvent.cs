namespace MERIDAX;

/// <summary>The game state was set (also to the state it already had).</summary>
public class GameStateChangedEvent : BaseEvent
{
    public EGameState GameState;
}
