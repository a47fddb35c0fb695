/*
 * Works out which squares pins and checks leave to a piece, and whether the position after a move
 * ends the game. VictoryCheckSingle and VictoryCheckEnding run the end tests in order; Check and
 * PerpetualCheck count moves through CountTargets, which intersects a piece's path squares with
 * those from LinearAttackCheck. The tests read GameManager.fen together with the board, so both
 * must already show the new position and its side to move. Attacker and Response are shared static
 * lists, while checkList carries placements from one move to the next for the repetition test.
 */
using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Screens;

namespace Chess.Game;

/// <summary>Pins, the squares that answer a check, and the tests that end a game after a move.</summary>
public class Simulator : Singleton<Simulator>
{
    /// <summary>The pieces that give check to the side to move.</summary>
    public static List<Chess> Attacker = new();

    /// <summary>The squares that answer a single check; valid while the side to move is in check.</summary>
    public static List<Point> Response = new();

    /// <summary>Placements seen during the current run of checks, oldest first.</summary>
    public List<string> checkList = new();

    private static readonly Point[] Lines =
    {
        Point.EAST, Point.WEST, Point.NORTH, Point.SOUTH,
        Point.EAST_NORTH, Point.EAST_SOUTH, Point.WEST_NORTH, Point.WEST_SOUTH,
    };

    private static Board B => Board.Instance;

    private static ChessPath Path => ChessPath.Instance;

    /// <summary>
    /// Lists the squares strictly between two points, in order from p1; equal or adjacent points
    /// give an empty list. The points should share a rank, file or diagonal, since otherwise the
    /// last branch walks a diagonal that misses p2.
    /// </summary>
    public List<Point> GetSegment(Point p1, Point p2)
    {
        List<Point> list = new();
        if (p1 == p2)
        {
            return list;
        }
        if (p1.x == p2.x)
        {
            int step = Math.Sign(p2.y - p1.y);
            for (int y = p1.y + step; y != p2.y; y += step)
            {
                list.Add(new Point(p1.x, y));
            }
        }
        else if (p1.y == p2.y)
        {
            int step = Math.Sign(p2.x - p1.x);
            for (int x = p1.x + step; x != p2.x; x += step)
            {
                list.Add(new Point(x, p1.y));
            }
        }
        else
        {
            Point d = new(Math.Sign(p2.x - p1.x), Math.Sign(p2.y - p1.y));
            Point q = p1;
            // One less than the distance leaves out p2: from (0, 0) to (3, 3) n is 2, giving (1,
            // 1) and (2, 2).
            int n = Math.Abs(p2.x - p1.x) - 1;
            for (int i = 0; i < n; i++)
            {
                q += d;
                list.Add(q);
            }
        }
        return list;
    }

    public int GetSegmentChessCount(Point p1, Point p2)
    {
        int n = 0;
        foreach (Point q in GetSegment(p1, p2))
        {
            if (B.GetChess(q) != null)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Refills Response for the side to move. Outside check it returns before clearing, so old
    /// squares stay in the list and must not be read then.
    /// </summary>
    public void ResponseCheck()
    {
        if (!Path.IsCheck())
        {
            return;
        }
        Response.Clear();
        // With two attackers no single square answers both, so Response stays empty.
        if (Attacker.Count != 1)
        {
            return;
        }
        Chess attacker = Attacker[0];
        if (attacker.grid == null)
        {
            return;
        }
        Response.Add(attacker.grid.p);
        Chess? king = B.King();
        // Only a slider can be blocked; for a knight or pawn the sole answer is capturing it. A
        // rook on e8 checking a king on e1 gives e8 and then e7 down to e2.
        if ((attacker.type is ChessType.Rook or ChessType.Bishop or ChessType.Queen) && king?.grid != null)
        {
            Response.AddRange(GetSegment(attacker.grid.p, king.grid.p));
        }
    }

    /// <summary>The squares the piece on p may move to without exposing its king.</summary>
    public List<Point> LinearAttackCheck(Point p)
    {
        if (ShareClass.teach || ShareClass.guide)
        {
            // Board.All means no restriction, here and below, because callers intersect this
            // result with the piece's own targets.
            return Board.All;
        }
        Chess? king = B.King();
        Chess? piece = B.GetChess(p);
        if (king?.grid == null || piece == null)
        {
            return Board.All;
        }
        Point k = king.grid.p;
        List<Point> answer = Board.All;
        // A piece can be pinned only if nothing stands between it and its king. The count means
        // little for squares off a common line, which the alignment test below rejects; that test
        // also lets the king itself through unrestricted.
        bool shielded = GetSegmentChessCount(k, p) == 0;
        int dx = p.x - k.x;
        int dy = p.y - k.y;
        if (shielded && (dx != 0 || dy != 0) && !(dx != 0 && dy != 0 && Math.Abs(dx) != Math.Abs(dy)))
        {
            Point dir = new(Math.Sign(dx), Math.Sign(dy));
            bool diagonal = dir.x != 0 && dir.y != 0;
            Point q = p + dir;
            while (!Board.isOutBorder(q))
            {
                Chess? c = B.GetChess(q);
                if (c != null)
                {
                    // The first piece beyond p settles the matter: an enemy slider that moves
                    // along this line pins, and anything else shields the king.
                    bool pinned = c.black != piece.black && (c.type == ChessType.Queen
                        || (c.type == ChessType.Bishop && diagonal)
                        || (c.type == ChessType.Rook && !diagonal));
                    if (pinned)
                    {
                        // A pinned piece may still slide along the line or take the pinner. With
                        // the king on e1, the piece on e4 and a rook on e8, the answer is e2 to
                        // e8.
                        answer = GetSegment(k, q);
                        answer.Add(q);
                    }
                    break;
                }
                q += dir;
            }
        }

        // En passant takes two pawns off the board at once, which the pin scan above cannot see.
        // White king a5, white pawn e5, black pawn d5 and black rook h5: d5 stands between king
        // and pawn, so no pin is found, yet the capture on d6 opens the whole rank.
        if (piece.type == ChessType.Pawn && GameManager.fen != null && GameManager.fen.passant >= 0)
        {
            Point e = ChessTool.IntToPoint(GameManager.fen.passant);
            Point forward = piece.black ? Point.SOUTH : Point.NORTH;
            if ((e == p + forward + Point.EAST || e == p + forward + Point.WEST) && answer.Contains(e)
                && PassantExposesKing(p, e, k, piece.black))
            {
                // The list may be Board.All itself, so the square is removed from a copy.
                answer = new List<Point>(answer);
                answer.Remove(e);
            }
        }
        return answer;
    }

    /// <summary>Whether the en-passant capture from p to e leaves the own king attacked by a slider.</summary>
    private static bool PassantExposesKing(Point p, Point e, Point k, bool black)
    {
        // The captured pawn stands beside the capturing one: on the file of e and the rank of p.
        Point captured = new(e.x, p.y);
        Chess? Occupant(Point q)
        {
            if (q == p || q == captured)
            {
                return null;
            }
            return B.GetChess(q);
        }

        // The capturing pawn now stands on e and blocks lines through it, while p and the captured
        // square count as empty.
        bool OccupiedAfter(Point q) => q == e || Occupant(q) != null;

        foreach (Point d in Lines)
        {
            bool diagonal = d.x != 0 && d.y != 0;
            Point q = k + d;
            while (!Board.isOutBorder(q))
            {
                if (OccupiedAfter(q))
                {
                    Chess? c = q == e ? null : Occupant(q);
                    if (c != null && c.black != black && (c.type == ChessType.Queen
                        || (c.type == ChessType.Rook && !diagonal) || (c.type == ChessType.Bishop && diagonal)))
                    {
                        return true;
                    }
                    break;
                }
                q += d;
            }
        }
        return false;
    }

    /// <summary>Whether the side to move has any legal move, counting targets like the repetition test.</summary>
    private int CountTargets(Chess piece)
    {
        // The result is a number of squares for this one piece, not a yes or no; callers add it up
        // or compare it with a threshold.
        if (piece.grid == null)
        {
            return 0;
        }
        Path.SetNeedResponse(piece);
        List<PathPos>? targets = Path.CalcPathPoint(piece.grid.p);
        if (targets == null)
        {
            return 0;
        }
        return ChessTool.Intersect(targets, LinearAttackCheck(piece.grid.p)).Count;
    }

    /// <summary>
    /// Callers must have ruled out a null fen. Index i runs along the ranks, so 12 is (4, 1), or
    /// e2.
    /// </summary>
    private static List<Chess> PiecesToMove()
    {
        List<Chess> list = new();
        bool black = GameManager.fen!.black;
        for (int i = 0; i < 64; i++)
        {
            Chess? c = Board.chesses[i % 8, i / 8];
            if (c != null && c.black == black)
            {
                list.Add(c);
            }
        }
        return list;
    }

    /// <summary>
    /// Stores no draw reason, so a caller ending in a draw sets DrawDialog.type first. The event is
    /// raised before GameManager.CompleteGame here, but after it in Draw.
    /// </summary>
    private static void EndGame(int result, DialogType popup)
    {
        ShareEvent.CompleteGame(result);
        DialogManager.Instance?.Show(popup, 1f);
        GameManager.CompleteGame();
    }

    private static void Draw(DrawType type)
    {
        DrawDialog.type = type;
        GameManager.CompleteGame();
        ShareEvent.CompleteGame(0);
        DialogManager.Instance?.Show(DialogType.Draw, 1f);
    }

    public void Check()
    {
        if (ShareClass.gameOver || GameManager.fen == null)
        {
            return;
        }
        int count = 0;
        foreach (Chess piece in PiecesToMove())
        {
            count += CountTargets(piece);
        }
        // A single available square for any piece means neither mate nor stalemate.
        if (count > 0)
        {
            return;
        }
        if (!Path.IsCheck())
        {
            DrawDialog.type = DrawType.Stalemate;
            EndGame(0, DialogType.Draw);
        }
        else
        {
            ShareClass.resign = false;
            if (ShareClass.WithAI)
            {
                // The human is to move when fen.black equals invert, so a mated side that differs
                // is the engine. With invert false and black mated, the result is 1 and Victory;
                // with white mated it is -1 and Defeat.
                bool engineMated = GameManager.fen.black != GameManager.invert;
                EndGame(engineMated ? 1 : -1, engineMated ? DialogType.Victory : DialogType.Defeat);
            }
            else
            {
                // Without an engine, mate is shown as a victory whichever side delivered it.
                EndGame(1, DialogType.Victory);
            }
        }
        Path.DisplayChecker();
    }

    public void Impossibility()
    {
        if (ShareClass.gameOver || GameManager.fen == null || !TooLittleMaterial(GameManager.fen.layout))
        {
            return;
        }
        Draw(DrawType.Impossibility);
    }

    /// <summary>No queen, rook or pawn, and at most one bishop and one knight on the board in all.</summary>
    private static bool TooLittleMaterial(char[] layout)
    {
        int bishops = 0;
        int knights = 0;
        foreach (char c in layout)
        {
            switch (ChessTool.CharToType(c))
            {
                case ChessType.Queen:
                case ChessType.Rook:
                case ChessType.Pawn:
                    return false;
                case ChessType.Bishop:
                    // The counts span both colours, so one bishop on each side already makes two
                    // and the game goes on.
                    if (++bishops > 1)
                    {
                        return false;
                    }
                    break;
                case ChessType.Knight:
                    if (++knights > 1)
                    {
                        return false;
                    }
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// The result popup of a restored position that had already ended by the rules, or none, with
    /// the draw reason stored; nothing is raised, the end was reported when it happened.
    /// </summary>
    public DialogType? EndOfRestoredGame()
    {
        Fen? fen = GameManager.fen;
        if (fen == null)
        {
            return null;
        }
        int count = 0;
        foreach (Chess piece in PiecesToMove())
        {
            count += CountTargets(piece);
        }
        // Having no move is tested before the draws, so a mate wins over a draw by the fifty
        // limit.
        if (count == 0)
        {
            Path.DisplayChecker();
            if (!Path.IsCheck())
            {
                DrawDialog.type = DrawType.Stalemate;
                return DialogType.Draw;
            }
            ShareClass.resign = false;
            return !ShareClass.WithAI || fen.black != GameManager.invert ? DialogType.Victory : DialogType.Defeat;
        }
        // The first reason that holds is the one stored: material, then the limit, then three
        // entries of the current placement in checkList.
        DrawType? draw = TooLittleMaterial(fen.layout) ? DrawType.Impossibility
            : fen.limit >= 50 ? DrawType.Limit50
            : checkList.FindAll(s => s == fen.LayoutToStringDefault()).Count >= 3 ? DrawType.Repetition
            : null;
        if (draw is DrawType reason)
        {
            DrawDialog.type = reason;
            return DialogType.Draw;
        }
        return null;
    }

    public void Limit50()
    {
        if (ShareClass.gameOver || GameManager.fen == null || GameManager.fen.limit < 50)
        {
            return;
        }
        Draw(DrawType.Limit50);
    }

    public void PerpetualCheck()
    {
        // Positions without check leave checkList untouched, so the quiet positions between two
        // checks do not break the run.
        if (ShareClass.gameOver || GameManager.fen == null || !Path.IsCheck())
        {
            return;
        }
        foreach (Chess piece in PiecesToMove())
        {
            int n = CountTargets(piece);
            // The run counts only while replies are nearly forced: a king with three squares, or
            // another piece with two, ends it and empties the list.
            if (n >= (piece.type == ChessType.King ? 3 : 2))
            {
                checkList.Clear();
                return;
            }
        }
        string layout = GameManager.fen.LayoutToStringDefault();
        if (!checkList.Contains(layout))
        {
            if (checkList.Count >= 2)
            {
                // Keeps just the newest entry before adding, so [A, B] followed by C becomes [B,
                // C].
                checkList.RemoveRange(0, checkList.Count - 1);
            }
            checkList.Add(layout);
            return;
        }
        checkList.Add(layout);
        // A repeated placement is appended without trimming: A, B, A, B, A reaches three entries
        // of A on the fifth check and draws.
        if (checkList.FindAll(s => s == layout).Count == 3)
        {
            Draw(DrawType.Repetition);
        }
    }

    public void EndingLimit()
    {
        if (ShareClass.gameOver || GameManager.fen == null)
        {
            return;
        }
        // Tested only when the engine is to move, that is, after the human's move. With
        // endingLimit 5, turn 5 still passes and turn 6 loses.
        if (GameManager.fen.black != GameManager.invert && ShareClass.endingLimit < GameManager.fen.turn)
        {
            ShareClass.resign = false;
            GameManager.CompleteGame();
            ShareEvent.CompleteGame(-1);
            DialogManager.Instance?.Show(DialogType.Defeat, 1f);
        }
    }

    /// <summary>
    /// Order matters: mate and stalemate come first, and each later test does nothing once
    /// ShareClass.gameOver is set. SwapSideDialog.Open is called whatever the tests found.
    /// </summary>
    public void VictoryCheckSingle()
    {
        Check();
        Impossibility();
        Limit50();
        PerpetualCheck();
        SwapSideDialog.Open();
    }

    public void VictoryCheckEnding()
    {
        Check();
        EndingLimit();
    }

    /// <summary>
    /// Drops at most one entry, and only if it matches the placement in GameManager.fen, so call it
    /// while fen still holds the position being taken back.
    /// </summary>
    public void Undo()
    {
        if (checkList.Count > 0 && GameManager.fen != null
            && checkList[^1] == GameManager.fen.LayoutToStringDefault())
        {
            checkList.RemoveAt(checkList.Count - 1);
        }
    }
}
