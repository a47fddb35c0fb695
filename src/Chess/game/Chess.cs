using Chess.Foundation;
using Platform.Runtime;

namespace Chess.Game;

/// <summary>The view of one piece on the board; the 2D and 3D forms override the operations.</summary>
public abstract class Chess : Component
{
    /// <summary>The square the piece stands on.</summary>
    public Grid? grid;
    public bool black;
    public ChessType type = ChessType.Pawn;

    /// <summary>The panel that made the object; it takes it back into its pool.</summary>
    internal GamePanel? home;

    /// <summary>
    /// The move animation: locks input, and when the piece has arrived unlocks it and raises the
    /// after-move-animation event. Returns at once; the pipeline goes on while the piece flies.
    /// </summary>
    public virtual void Move(Point to)
    {
    }

    /// <summary>
    /// Changes the type and the position's letter on the piece's square at once; the picture
    /// follows when the next move animation ends.
    /// </summary>
    public virtual void Promote(ChessType t)
    {
        type = t;
        WriteLetter(ChessTool.TypeBlackToChar(t, black));
        ShareEvent.OnAfterChessMoveAnim += AfterChessMovePromote;
    }

    /// <summary>The same by FEN letter.</summary>
    public virtual void Promote(char c)
    {
        type = ChessTool.CharToType(c);
        WriteLetter(c);
        ShareEvent.OnAfterChessMoveAnim += AfterChessMovePromote;
    }

    public void AfterChessMovePromote()
    {
        Refresh();
        ShareEvent.OnAfterChessMoveAnim -= AfterChessMovePromote;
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

    private void WriteLetter(char c)
    {
        if (grid != null && GameManager.fen != null)
        {
            GameManager.fen.layout[grid.p.x + (8 * grid.p.y)] = c;
        }
    }
}
