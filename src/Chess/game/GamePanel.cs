using Chess.Foundation;
using Chess.Game.View3D;
using Platform.Runtime;

namespace Chess.Game;

/// <summary>One whole board rendering; the game logic calls only these operations.</summary>
public abstract class GamePanel : Component
{
    public Stack<Chess> Chess2DPool = new();
    public Stack<Chess> Chess3DPool = new();
    public Stack<DeadChess> deadChess2DPool = new();
    public Stack<DeadChess> deadChess3DPool = new();

    /// <summary>Which kind of object this panel draws; it takes pieces only from that kind's pools.</summary>
    protected virtual bool ThreeD => false;

    /// <summary>The piece template; none where the rendering makes no pieces of its own.</summary>
    protected virtual string? ChessTemplate => null;

    protected virtual SceneObject? ChessParent => null;

    protected virtual string? DeadChessTemplate => null;

    protected virtual SceneObject? DeadChessParent => null;

    private Stack<Chess> OwnChessPool => ThreeD ? Chess3DPool : Chess2DPool;

    private Stack<DeadChess> OwnDeadChessPool => ThreeD ? deadChess3DPool : deadChess2DPool;

    /// <summary>
    /// Every piece on the board goes back to a pool. A piece of the other panel (the board shown
    /// before a turn of the window) goes back to the panel that made it, which draws it again on
    /// the next turn, instead of lying in a pool here that is never drawn from.
    /// </summary>
    public virtual void CleanAllChess()
    {
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                Chess? c = Board.chesses[x, y];
                if (c == null || c.IsDestroyed || c.Owner.IsDestroyed)
                {
                    continue;
                }

                c.Owner.SetActive(false);
                GamePanel home = c.home is { IsDestroyed: false } h ? h : this;
                (c is Chess3D ? home.Chess3DPool : home.Chess2DPool).Push(c);
            }
        }
    }

    public virtual Chess? GetChess()
    {
        if (OwnChessPool.Count > 0)
        {
            Chess pooled = OwnChessPool.Pop();
            pooled.Owner.SetActive(true);
            OnChessReused(pooled);
            return pooled;
        }

        if (ChessTemplate == null)
        {
            return null;
        }

        Chess? made = BuilderRegistry.Instantiate(ChessTemplate, ChessParent).GetComponent<Chess>();
        if (made != null)
        {
            made.home = this;
        }

        return made;
    }

    /// <summary>Readies a pooled piece that the rendering may have moved or scaled.</summary>
    protected virtual void OnChessReused(Chess chess)
    {
    }

    public virtual void CleanChess(Chess chess)
    {
        chess.Owner.SetActive(false);
        (chess.home is { IsDestroyed: false } h ? h : this).OwnChessPool.Push(chess);
    }

    public DeadChess GetDeadChess()
    {
        if (OwnDeadChessPool.Count > 0)
        {
            DeadChess pooled = OwnDeadChessPool.Pop();
            pooled.Owner.SetActive(true);
            return pooled;
        }

        DeadChess made = BuilderRegistry.Instantiate(DeadChessTemplate!, DeadChessParent).GetComponent<DeadChess>()!;
        made.home = this;
        return made;
    }

    /// <summary>Every captured piece on show goes back to the pool of the panel that made it.</summary>
    public void CleanAllDeadChess()
    {
        foreach (DeadChess d in Board.dead)
        {
            if (d.IsDestroyed || d.Owner.IsDestroyed)
            {
                continue;
            }

            d.Owner.SetActive(false);
            GamePanel home = d.home is { IsDestroyed: false } h ? h : this;
            (d is DeadChess3D ? home.deadChess3DPool : home.deadChess2DPool).Push(d);
        }

        Board.dead.Clear();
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
