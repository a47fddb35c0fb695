namespace Chess.Game;

/// <summary>The piece kinds; the letters are those of FEN.</summary>
public enum ChessType
{
    None = 0,
    King = 1,
    Queen = 2,
    Rook = 3,
    Bishop = 4,
    Knight = 5,
    Pawn = 6,
}
