namespace Chess.Game;

/// <summary>The kind of the last move.</summary>
public enum MoveType
{
    Move = 0,
    Attack = 1,
    Castling = 2,
    EnPassant = 3,
}
