using Chess.Game.PlayScene;

namespace Chess.Rewards;

/// <summary>The kind of a daily task, and so the live class that counts it.</summary>
public enum TaskType
{
    Game = 0,
    Move = 1,
    Other = 2,
}
