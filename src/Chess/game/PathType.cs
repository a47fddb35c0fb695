namespace Chess.Game;

/// <summary>The kind of one legal target square.</summary>
public enum PathType
{
    Normal = 0,
    Castling = 1,
    Enpassant = 2,
    Response = 3,
    Promote = 4,
}
