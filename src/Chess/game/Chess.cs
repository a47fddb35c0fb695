using Platform;

namespace Chess;

/// <summary>The view of one piece on the board; the 2D and 3D forms override the operations.</summary>
public abstract class Chess : Component
{
    /// <summary>The square the piece stands on.</summary>
    public Grid? grid;
    public bool black;
    public ChessType type = ChessType.Pawn;

    public virtual void Move(Point to)
    {
    }

    public virtual void Promote(ChessType t)
    {
    }

    public virtual void Promote(char c)
    {
    }

    public virtual void Init(int x, int y, ChessType type, bool black)
    {
    }

    public virtual void Rebound()
    {
    }

    public virtual void Refresh()
    {
    }
}
