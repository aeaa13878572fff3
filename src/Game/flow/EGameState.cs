namespace MERIDAX;

/// <summary>The level's game state; only STARTED is ever set by the game itself.</summary>
public enum EGameState
{
    NONE = 0,
    STAND_BY = 1,
    STARTED = 2,
    LOSE = 3,
    WIN = 4,
    GAME_STATE_01 = 5,
    GAME_STATE_02 = 6,
    GAME_STATE_03 = 7,
    GAME_STATE_04 = 8,
    GAME_STATE_05 = 9,
}
