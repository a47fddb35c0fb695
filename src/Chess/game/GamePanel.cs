using Platform;

namespace Chess;

/// <summary>One whole board rendering; the game logic calls only these operations.</summary>
public abstract class GamePanel : Component
{
    public Stack<Chess> Chess2DPool = new();
    public Stack<Chess> Chess3DPool = new();
    public Stack<DeadChess> deadChess2DPool = new();
    public Stack<DeadChess> deadChess3DPool = new();

    public virtual void CleanAllChess()
    {
    }

    public virtual Chess? GetChess() => null;

    public virtual void CleanChess(Chess chess)
    {
    }

    public virtual void RefreshViewByFen()
    {
    }

    public virtual void RefreshGrid()
    {
    }

    /// <summary>The captured pieces again from the position.</summary>
    public virtual void RefreshDead()
    {
    }

    /// <summary>The rebuild from the position that both renderings share.</summary>
    protected void RebuildFromFen()
    {
        Fen? fen = GameManager.fen;
        if (fen == null)
        {
            return;
        }
        RefreshGrid();
        ShareEvent.BeforeRefreshByFen();
        // The rebuild always runs on the board on show, so this panel is the current one.
        GamePanel current = this;
        current.CleanAllChess();
        Board board = Board.Instance;
        board.Clean();
        board.WK = null;
        board.BK = null;
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                char c = fen.layout[x + (8 * y)];
                ChessType type = ChessTool.CharToType(c);
                if (type == ChessType.None)
                {
                    continue;
                }
                bool black = char.IsLower(c);
                Chess? chess = current.GetChess();
                if (chess == null)
                {
                    continue;
                }
                chess.Init(x, y, type, black);
                OnChessNamed(chess, type);
                Board.chesses[x, y] = chess;
                Grid? grid = board.GetGrid(x, y);
                chess.grid = grid;
                if (grid != null)
                {
                    grid.chess = chess;
                }
                if (type == ChessType.King)
                {
                    if (black)
                    {
                        board.BK = chess;
                    }
                    else
                    {
                        board.WK = chess;
                    }
                }
            }
        }
        RefreshDead();
        ChessPath.Instance.RefreshTerritory();
        GameManager.Find()?.SetMt();
        ShareEvent.RefreshByFen();
    }

    /// <summary>Names a rebuilt piece object after its type where the rendering keeps names.</summary>
    protected virtual void OnChessNamed(Chess chess, ChessType type)
    {
    }
}
