namespace Zorvanta.Game.Level;

/// <summary>The status of one attempt at a level.</summary>
public enum GameStatus
{
    Game_Play = 0,
    Game_Pause = 1,
    Game_Failed = 2,
    Game_Complete = 3,
    Game_Revive = 4,
    Halt = 5,
}
