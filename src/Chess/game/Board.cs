using Chess.Foundation;

namespace Chess.Game;

/// <summary>The board on show as objects: each square's piece and square object.</summary>
public class Board : Singleton<Board>
{
    public static Chess?[,] chesses = new Chess?[8, 8];
    public static Grid?[,] grids = new Grid?[8, 8];
    public static List<DeadChess> dead = new();

    /// <summary>The 64 squares in square-index order; also the pin test's answer for a free piece.</summary>
    public static List<Point> All = new();

    public Chess? BK;
    public Chess? WK;

    public static bool isOutBorder(Point p) => isOutBorder(p.x, p.y);

    public static bool isOutBorder(int x, int y) => x < 0 || x > 7 || y < 0 || y > 7;

    public Chess? GetChess(Point p) => isOutBorder(p) ? null : chesses[p.x, p.y];

    public Grid? GetGrid(Point p) => GetGrid(p.x, p.y);

    public Grid? GetGrid(int x, int y) => isOutBorder(x, y) ? null : grids[x, y];

    /// <summary>The king of the side to move.</summary>
    public Chess? King() => GameManager.fen != null && GameManager.fen.black ? BK : WK;

    public void Clean()
    {
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                chesses[x, y] = null;
                grids[x, y]?.Clean();
            }
        }
    }

    /// <summary>Moves a piece object and its letter; a piece on the target must already be gone.</summary>
    public void ChessMove(Point from, Point to)
    {
        Grid fromGrid = grids[from.x, from.y]!;
        Grid toGrid = grids[to.x, to.y]!;
        Chess? chess = fromGrid.chess;
        toGrid.chess = chess;
        fromGrid.chess = null;
        if (chess != null)
        {
            chess.grid = toGrid;
        }
        chesses[to.x, to.y] = chess;
        chesses[from.x, from.y] = null;
        char[] layout = GameManager.fen!.layout;
        layout[to.x + (8 * to.y)] = layout[from.x + (8 * from.y)];
        layout[from.x + (8 * from.y)] = '\0';
    }

    /// <summary>Moves the king, then the rook that belongs to its target square.</summary>
    public void Castling(Point from, Point to)
    {
        ChessMove(from, to);
        if (to == ShareClass.WLC)
        {
            ChessMove(ShareClass.WLR, ShareClass.WLCRP);
        }
        else if (to == ShareClass.WRC)
        {
            ChessMove(ShareClass.WRR, ShareClass.WRCRP);
        }
        else if (to == ShareClass.BLC)
        {
            ChessMove(ShareClass.BLR, ShareClass.BLCRP);
        }
        else if (to == ShareClass.BRC)
        {
            ChessMove(ShareClass.BRR, ShareClass.BRCRP);
        }
    }

    /// <summary>The squares whose lesson star is shown, file by file.</summary>
    public List<Point> TargetStart()
    {
        List<Point> list = new();
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                Grid? g = grids[x, y];
                if (g?.star != null && g.star.ActiveSelf)
                {
                    list.Add(g.p);
                }
            }
        }
        return list;
    }
}
