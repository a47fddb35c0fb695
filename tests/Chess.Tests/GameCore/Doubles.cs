/*
 * Replaces the drawn pieces, squares and board, so that the game rules run without a scene.
 * TestPanel builds its 64 squares once and Show hands them to the static Board, while pieces come
 * from Chess2DPool and are created only when it is empty. A piece's Move sets ShareClass.closeIO
 * and queues a callback that clears it and raises AfterChessMoveAnim, so a test has to run frames
 * before that second half happens.
 */
using Chess.Foundation;
using Chess.Game;
using Platform.Runtime;

namespace Chess.Tests.GameCore;

/// <summary>A headless piece: the move animation ends 0.3 s later on the frame clock.</summary>
internal sealed class TestChess : Game.Chess
{
    public int moves;

    public override void Init(int x, int y, ChessType type, bool black)
    {
        // None returns before both assignments, so a piece taken from the pool keeps its former
        // type and colour.
        if (type == ChessType.None)
        {
            return;
        }
        this.type = type;
        this.black = black;
    }

    public override void Move(Point to)
    {
        moves++;
        ShareClass.closeIO = true;
        // The delay has to stay below the 0.35 s that EndOfGameTests steps after a move, or
        // closeIO would still be set when the next move comes.
        InvokeManager.Add(new Arrival().Done, 0.3f);
    }

    private sealed class Arrival
    {
        public void Done()
        {
            ShareClass.closeIO = false;
            ShareEvent.AfterChessMoveAnim();
        }
    }

    public override string ToString() => ChessTool.TypeBlackToChar(type, black) + "@" + grid?.p;
}

/// <summary>A headless square that keeps its last state and target kind.</summary>
internal sealed class TestGrid : Grid
{
    public GridState state;
    public PathType pathType;
    public bool attackShown;

    public override void SetState(GridState s)
    {
        // Going back to Normal also drops the attack, check and castling marks; another state
        // leaves them as they are.
        if (s == GridState.Normal)
        {
            SetAttack(false);
            check?.SetActive(false);
            castling = false;
        }
        state = s;
    }

    public override void SetPathType(PathType t) => pathType = t;

    public override void SetAttack(bool value) => attackShown = value;
}

/// <summary>A headless board rendering with pooled pieces.</summary>
internal sealed class TestPanel : GamePanel
{
    public readonly Grid?[,] grids = new Grid?[8, 8];
    public readonly List<Point> all = new();
    public int created;

    public TestPanel()
    {
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // The file comes first: e4 is grids[4, 3]. The list is filled row by row, so the
                // point (x, y) sits at index y * 8 + x.
                grids[x, y] = new TestGrid
                {
                    p = new Point(x, y),
                    stay = Marker("stay"),
                    check = Marker("check"),
                    attacked = Marker("attacked"),
                    attack = Marker("attack"),
                    star = Marker("star"),
                };
                all.Add(new Point(x, y));
            }
        }
    }

    private static SceneObject Marker(string name)
    {
        SceneObject o = new(name);
        o.SetActive(false);
        return o;
    }

    public void Show()
    {
        Board.grids = grids;
        Board.All = all;
    }

    public override Game.Chess? GetChess()
    {
        if (Chess2DPool.Count > 0)
        {
            return Chess2DPool.Pop();
        }
        created++;
        return new TestChess();
    }

    public override void CleanChess(Game.Chess chess) => Chess2DPool.Push(chess);

    public override void CleanAllChess()
    {
        foreach (Game.Chess? c in Board.chesses)
        {
            if (c != null)
            {
                Chess2DPool.Push(c);
            }
        }
    }

    public override void RefreshViewByFen() => RebuildFromFen();

    public override void RefreshGrid()
    {
        foreach (Grid? g in grids)
        {
            g?.SetState(GridState.Normal);
        }
    }
}
