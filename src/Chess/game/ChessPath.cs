/*
 * Works out where each piece may go and which squares each colour covers, reading the pieces from
 * Board and the turn from GameManager.fen. RefreshTerritory rebuilds both attack maps and must run
 * after the position changes, because IsCheck, the king's moves, castling and the attacked marks
 * all read those maps. The CalcPath methods give moves, while their Attack twins give the covered
 * squares that SetTerritory enters. needResponse is shared state: SetNeedResponse has to be called
 * for a piece before CalcPathPoint, so that a side in check is held to the squares in
 * Simulator.Response.
 */
using Chess.Foundation;
using Chess.Foundation.Assets;

namespace Chess.Game;

/// <summary>The game side's move generator and the two attack maps.</summary>
public class ChessPath : Singleton<ChessPath>
{
    /// <summary>
    /// Decides whether a square may enter a list. SlideAttack and the knight methods do no border
    /// test of their own, so an implementation must answer false off the board.
    /// </summary>
    public delegate bool GridValid(Point p);

    private static readonly Point[] RookDirs = { Point.EAST, Point.SOUTH, Point.WEST, Point.NORTH };
    private static readonly Point[] BishopDirs = { Point.EAST_NORTH, Point.EAST_SOUTH, Point.WEST_NORTH, Point.WEST_SOUTH };
    private static readonly Point[] KingDirs =
    {
        Point.NORTH, Point.SOUTH, Point.WEST, Point.EAST,
        Point.EAST_NORTH, Point.EAST_SOUTH, Point.WEST_NORTH, Point.WEST_SOUTH,
    };
    private static readonly Point[] KnightOffsets =
    {
        new(2, 1), new(2, -1), new(1, 2), new(1, -2), new(-1, 2), new(-1, -2), new(-2, 1), new(-2, -1),
    };

    /// <summary>
    /// The long side needs two lists: b8, c8 and d8 must be empty, but the king crosses just c8 and
    /// d8, so an attack on b8 does not forbid castling.
    /// </summary>
    private static readonly Point[] BlackLongEmpty = { new(1, 7), new(2, 7), new(3, 7) };
    private static readonly Point[] BlackLongSafe = { new(2, 7), new(3, 7) };
    private static readonly Point[] BlackShort = { new(5, 7), new(6, 7) };
    private static readonly Point[] WhiteLongEmpty = { new(1, 0), new(2, 0), new(3, 0) };
    private static readonly Point[] WhiteLongSafe = { new(2, 0), new(3, 0) };
    private static readonly Point[] WhiteShort = { new(5, 0), new(6, 0) };
    private static readonly Point[] WhiteCaptures = { Point.EAST_NORTH, Point.WEST_NORTH };
    private static readonly Point[] BlackCaptures = { Point.EAST_SOUTH, Point.WEST_SOUTH };

    /// <summary>
    /// Each cell lists the black pieces that cover that square. Cells are null until the first
    /// RefreshTerritory, which is why readers test for null.
    /// </summary>
    public List<Chess>[,] territoryBlack = new List<Chess>[8, 8];
    public List<Chess>[,] territoryWhite = new List<Chess>[8, 8];
    /// <summary>
    /// True while the piece being examined must answer a check; it switches isValidEmptyGrid from
    /// looking at the occupant to looking in Simulator.Response.
    /// </summary>
    public bool needResponse;

    private readonly GridValid validEmpty;
    private readonly GridValid validEmptyResponse;

    public ChessPath()
    {
        // The delegates are made once and kept, so that path calls do not allocate a new one each
        // time.
        validEmpty = isValidEmptyGrid;
        validEmptyResponse = isValidEmptyGridResponse;
    }

    private static Board B => Board.Instance;

    private static bool BlackToMove => GameManager.fen != null && GameManager.fen.black;

    /// <summary>The map of the colour that is not to move.</summary>
    private List<Chess>[,] Opponent => BlackToMove ? territoryWhite : territoryBlack;

    private static List<Chess>? At(List<Chess>[,] map, Point p) => Board.isOutBorder(p) ? null : map[p.x, p.y];

    /// <summary>
    /// Reads the opponent's map at the king of the side to move, so the answer is as fresh as the
    /// last RefreshTerritory. In guide mode, or without a position or a placed king, there is no
    /// check.
    /// </summary>
    public bool IsCheck()
    {
        if (ShareClass.guide || GameManager.fen == null)
        {
            return false;
        }
        Chess? king = BlackToMove ? B.BK : B.WK;
        if (king?.grid == null)
        {
            return false;
        }
        List<Chess>? list = At(Opponent, king.grid.p);
        return list != null && list.Count > 0;
    }

    /// <summary>
    /// The king is exempt because it answers a check by stepping to an uncovered square, which need
    /// not be in Response.
    /// </summary>
    public void SetNeedResponse(Chess chess) => needResponse = IsCheck() && chess.type != ChessType.King;

    public bool isValidEmptyGrid(Point q)
    {
        if (Board.isOutBorder(q))
        {
            return false;
        }
        if (needResponse)
        {
            // The occupant is not looked at here, so Response itself must hold no square that is
            // barred by an own piece.
            return Simulator.Response.Contains(q);
        }
        Chess? c = B.GetChess(q);
        return c == null || c.black != BlackToMove;
    }

    /// <summary>
    /// Adds the attack test to the occupant test. Both take the view of the side to move, even when
    /// the king examined is the other one.
    /// </summary>
    public bool isValidEmptyGridKing(Point q)
    {
        if (!isValidEmptyGrid(q))
        {
            return false;
        }
        List<Chess>? list = At(Opponent, q);
        if (list == null || list.Count == 0)
        {
            return true;
        }
        Chess? c = B.GetChess(q);
        // A covered square still counts when the enemy king stands on it.
        return c != null && c.type == ChessType.King && c.black != BlackToMove;
    }

    public bool isValidEmptyGridResponse(Point q) => !Board.isOutBorder(q);

    /// <summary>
    /// Gives null for an empty square or one off the board. Pins play no part here, so a listed
    /// move may still expose the own king.
    /// </summary>
    public List<PathPos>? CalcPathPoint(Point p)
    {
        Chess? chess = B.GetChess(p);
        return chess?.type switch
        {
            ChessType.Rook => CalcPath_Rook(p, validEmpty),
            ChessType.Bishop => CalcPath_Bishop(p, validEmpty),
            ChessType.Queen => CalcPath_Queen(p, validEmpty),
            ChessType.Knight => CalcPath_Knight(p, validEmpty),
            ChessType.King => CalcPath_King(p),
            ChessType.Pawn => CalcPath_Pawn(p),
            _ => null,
        };
    }

    /// <summary>
    /// Sliders and knights get a decider that tests just the border, so squares held by their own
    /// colour are included. That makes a protected piece count as covered, and the enemy king may
    /// not take it.
    /// </summary>
    public List<Point>? CalcPathAttack(Point p)
    {
        Chess? chess = B.GetChess(p);
        return chess?.type switch
        {
            ChessType.Rook => CalcPath_Rook_Attack(p, validEmptyResponse),
            ChessType.Bishop => CalcPath_Bishop_Attack(p, validEmptyResponse),
            ChessType.Queen => CalcPath_Queen_Attack(p, validEmptyResponse),
            ChessType.Knight => CalcPath_Knight_Attack(p, validEmptyResponse),
            ChessType.King => CalcPath_King_Attack(p),
            ChessType.Pawn => CalcPath_Pawn_Attack(p),
            _ => null,
        };
    }

    /// <summary>
    /// Walks each direction until the border or the first piece. With validEmpty, a square in
    /// Response gets two entries while needResponse is set, a Normal one and then a Response one.
    /// </summary>
    private void Slide(Point p, Point[] dirs, GridValid decider, List<PathPos> list)
    {
        foreach (Point d in dirs)
        {
            Point q = p + d;
            while (!Board.isOutBorder(q))
            {
                if (decider(q))
                {
                    list.Add(new PathPos(q, PathType.Normal));
                }
                if (needResponse && Simulator.Response.Contains(q))
                {
                    list.Add(new PathPos(q, PathType.Response));
                }
                // The stop comes after the square has been judged, so an enemy blocker is listed
                // as a capture while the squares behind it are not.
                if (B.GetChess(q) != null)
                {
                    break;
                }
                q += d;
            }
        }
    }

    public List<PathPos> CalcPath_Rook(Point p, GridValid decider)
    {
        List<PathPos> list = new();
        Slide(p, RookDirs, decider, list);
        return list;
    }

    public List<PathPos> CalcPath_Bishop(Point p, GridValid decider)
    {
        List<PathPos> list = new();
        Slide(p, BishopDirs, decider, list);
        return list;
    }

    public List<PathPos> CalcPath_Queen(Point p, GridValid decider)
    {
        List<PathPos> list = CalcPath_Rook(p, decider);
        list.AddRange(CalcPath_Bishop(p, decider));
        return list;
    }

    public List<PathPos> CalcPath_Knight(Point p, GridValid decider)
    {
        List<PathPos> list = new();
        foreach (Point o in KnightOffsets)
        {
            Point q = p + o;
            if (decider(q))
            {
                list.Add(new PathPos(q, PathType.Normal));
            }
        }
        return list;
    }

    /// <summary>
    /// Turns the king's covered squares into moves and adds castling. It needs a loaded position,
    /// up-to-date maps and needResponse cleared, since isValidEmptyGrid would otherwise filter the
    /// steps by Response.
    /// </summary>
    public List<PathPos> CalcPath_King(Point p)
    {
        List<PathPos> list = new();
        foreach (Point q in CalcPath_King_Attack(p))
        {
            list.Add(new PathPos(q, PathType.Normal));
        }
        Fen fen = GameManager.fen!;
        // The side flag is tested before the rook flags because those may still be set after the
        // side has lost its rights.
        if (fen.black && !IsCheck() && p == ShareClass.BK && fen.castling.b)
        {
            TryCastling(fen.castling.blr, territoryWhite, BlackLongEmpty, BlackLongSafe, ShareClass.BLC, list);
            TryCastling(fen.castling.brr, territoryWhite, BlackShort, BlackShort, ShareClass.BRC, list);
        }
        if (!fen.black && !IsCheck() && p == ShareClass.WK && fen.castling.w)
        {
            TryCastling(fen.castling.wlr, territoryBlack, WhiteLongEmpty, WhiteLongSafe, ShareClass.WLC, list);
            TryCastling(fen.castling.wrr, territoryBlack, WhiteShort, WhiteShort, ShareClass.WRC, list);
        }
        return list;
    }

    /// <summary>
    /// Lists castling when the right is held, the squares between are empty and the king's path is
    /// uncovered. The rook is not looked up, so the right must be cleared once that rook has moved
    /// or been taken.
    /// </summary>
    private void TryCastling(bool right, List<Chess>[,] enemy, Point[] empty, Point[] safe, Point target, List<PathPos> list)
    {
        if (!right)
        {
            return;
        }
        foreach (Point q in empty)
        {
            if (B.GetChess(q) != null)
            {
                return;
            }
        }
        foreach (Point q in safe)
        {
            List<Chess>? l = At(enemy, q);
            if (l != null && l.Count > 0)
            {
                return;
            }
        }
        // Listing the move also changes the target's square object, so building a king's path has
        // an effect on the board's view.
        B.GetGrid(target)?.Castling();
        list.Add(new PathPos(target, PathType.Castling));
    }

    /// <summary>
    /// Captures come first because the forward part returns early when the pawn is blocked. The
    /// square p must hold a piece and a position must be loaded.
    /// </summary>
    public List<PathPos> CalcPath_Pawn(Point p)
    {
        List<PathPos> list = new();
        Chess pawn = B.GetChess(p)!;
        bool white = !pawn.black;
        Point forward = white ? Point.NORTH : Point.SOUTH;
        int startRank = white ? 1 : 6;
        int lastRank = white ? 7 : 0;
        Fen fen = GameManager.fen!;
        Point e = ChessTool.IntToPoint(fen.passant);
        Point[] captures = white ? WhiteCaptures : BlackCaptures;

        foreach (Point dir in captures)
        {
            Point d = p + dir;
            if (!needResponse || Simulator.Response.Contains(d))
            {
                // The sign test keeps the (-1, -1) that stands for no en passant square from
                // matching a diagonal off the board.
                if (fen.passant >= 0 && d == e)
                {
                    list.Add(new PathPos(d, PathType.Enpassant));
                }
                else
                {
                    Chess? target = B.GetChess(d);
                    if (target != null && target.black != pawn.black)
                    {
                        list.Add(new PathPos(d, d.y == lastRank ? PathType.Promote : PathType.Normal));
                    }
                }
            }
            else if (fen.passant >= 0 && d == e && Simulator.Attacker.Count == 1)
            {
                // The capture takes the pawn that gives check.
                Chess? behind = B.GetChess(e + (white ? Point.SOUTH : Point.NORTH));
                // The pawn taken en passant is not on the target square, so Response can miss this
                // answer. With white to move, a pawn on e5 and a black pawn that checks from d5, d
                // is d6 and behind is d5, which equals Attacker[0]. Two attackers rule it out, as
                // one capture cannot remove both.
                if (behind != null && behind.type == ChessType.Pawn && behind == Simulator.Attacker[0])
                {
                    list.Add(new PathPos(d, PathType.Enpassant));
                }
            }
        }

        Point f = p + forward;
        // A piece directly ahead ends both the single and the double step.
        if (Board.isOutBorder(f) || B.GetChess(f) != null)
        {
            return list;
        }
        // A single step that does not answer the check is left out without returning, because the
        // double step still may: from e2, e4 can block a line when e3 does not.
        if (!needResponse || Simulator.Response.Contains(f))
        {
            list.Add(new PathPos(f, f.y == lastRank ? PathType.Promote : PathType.Normal));
        }
        int rank = pawn.grid != null ? pawn.grid.p.y : p.y;
        if (rank == startRank)
        {
            Point f2 = p + (forward * 2);
            if (Board.isOutBorder(f2) || B.GetChess(f2) != null || (needResponse && !Simulator.Response.Contains(f2)))
            {
                return list;
            }
            list.Add(new PathPos(f2, PathType.Normal));
        }
        return list;
    }

    /// <summary>
    /// Collects covered squares, including the first piece met of either colour. The decider is
    /// what ends the walk at the border.
    /// </summary>
    private void SlideAttack(Point p, Point[] dirs, GridValid decider, List<Point> list)
    {
        foreach (Point d in dirs)
        {
            Point q = p + d;
            while (decider(q))
            {
                list.Add(q);
                Chess? c = B.GetChess(q);
                // The ray passes through the king of the side to move, so the squares behind it
                // count as covered. With a white rook on e1 and a black king on e5, e6 to e8 are
                // entered too and the king cannot retreat along the file.
                if (c != null && !(c.type == ChessType.King && c.black == BlackToMove))
                {
                    break;
                }
                q += d;
            }
        }
    }

    public List<Point> CalcPath_Rook_Attack(Point p, GridValid decider)
    {
        List<Point> list = new();
        SlideAttack(p, RookDirs, decider, list);
        return list;
    }

    public List<Point> CalcPath_Bishop_Attack(Point p, GridValid decider)
    {
        List<Point> list = new();
        SlideAttack(p, BishopDirs, decider, list);
        return list;
    }

    public List<Point> CalcPath_Queen_Attack(Point p, GridValid decider)
    {
        List<Point> list = CalcPath_Rook_Attack(p, decider);
        list.AddRange(CalcPath_Bishop_Attack(p, decider));
        return list;
    }

    public List<Point> CalcPath_Knight_Attack(Point p, GridValid decider)
    {
        List<Point> list = new();
        foreach (Point o in KnightOffsets)
        {
            Point q = p + o;
            if (decider(q))
            {
                list.Add(q);
            }
        }
        return list;
    }

    /// <summary>
    /// Leaves out squares the king may not enter, so it differs from the other attack lists. The
    /// result depends on what the opponent's map holds at the time of the call.
    /// </summary>
    public List<Point> CalcPath_King_Attack(Point p)
    {
        List<Point> list = new();
        foreach (Point d in KingDirs)
        {
            Point q = p + d;
            if (isValidEmptyGridKing(q))
            {
                list.Add(q);
            }
        }
        return list;
    }

    /// <summary>
    /// Takes both diagonals whatever stands there, since an empty one is closed to the enemy king
    /// too. Forward steps are absent because a pawn does not attack straight ahead.
    /// </summary>
    public List<Point> CalcPath_Pawn_Attack(Point p)
    {
        List<Point> list = new();
        Chess pawn = B.GetChess(p)!;
        Point[] dirs = pawn.black ? BlackCaptures : WhiteCaptures;
        foreach (Point d in dirs)
        {
            Point q = p + d;
            if (!Board.isOutBorder(q))
            {
                list.Add(q);
            }
        }
        return list;
    }

    /// <summary>Enters one piece's attacked squares into its colour's map.</summary>
    public void SetTerritory(List<Point>? ps, Chess chess)
    {
        if (ps == null)
        {
            return;
        }
        List<Chess>[,] map = chess.black ? territoryBlack : territoryWhite;
        foreach (Point s in ps)
        {
            // The cells must already exist, so RefreshTerritory has to create them before anything
            // is entered.
            map[s.x, s.y].Add(chess);
            Chess? c = B.GetChess(s);
            // Pieces that hit the king of the side to move are also noted as attackers, which the
            // en passant answer in CalcPath_Pawn relies on.
            if (c != null && c.type == ChessType.King && c.black != chess.black && c.black == BlackToMove)
            {
                Simulator.Attacker.Add(chess);
            }
        }
    }

    /// <summary>
    /// Empties the maps, enters all pieces again and then handles a check. In guide mode it stops
    /// with the maps empty, so no square counts as covered.
    /// </summary>
    public void RefreshTerritory()
    {
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                (territoryBlack[x, y] ??= new List<Chess>()).Clear();
                (territoryWhite[x, y] ??= new List<Chess>()).Clear();
            }
        }
        if (ShareClass.guide)
        {
            return;
        }
        // Must come before the loop, as SetTerritory appends and checkers of the previous position
        // would otherwise remain.
        Simulator.Attacker.Clear();
        for (int i = 0; i < 64; i++)
        {
            Point p = new(i % 8, i / 8);
            Chess? chess = B.GetChess(p);
            if (chess == null)
            {
                continue;
            }
            // For a king this clears needResponse, so its covered squares are not filtered by
            // Response. The flag keeps the value of the last piece visited, so it must be set
            // again before moves are asked for.
            SetNeedResponse(chess);
            SetTerritory(CalcPathAttack(p), chess);
        }
        // Waits until the loop has finished, when the maps and the attacker list are complete.
        if (IsCheck())
        {
            Simulator.Instance.ResponseCheck();
            B.King()?.grid?.check?.SetActive(true);
            // After the game has ended the check marker still appears, but sound and vibration are
            // left to teaching mode.
            if (!ShareClass.gameOver || ShareClass.teach)
            {
                SoundManager.Instance?.PlayOneShoot("check");
                SoundManager.Instance?.Vibration();
            }
        }
        MaskAttacked();
    }

    public void MaskAttacked()
    {
        // Returns without hiding marks already shown; OnMarkAttackedChange does that when the
        // setting is turned off.
        if (!GameData.AttackedMark || GameManager.fen == null)
        {
            return;
        }
        // Against the AI the marked colour comes from invert and not from the turn; otherwise it
        // is the side to move.
        bool markedBlack = ShareClass.WithAI ? GameManager.invert : GameManager.fen.black;
        List<Chess>[,] attackers = markedBlack ? territoryWhite : territoryBlack;
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                Grid? g = Board.grids[x, y];
                if (g == null)
                {
                    continue;
                }
                Chess? c = Board.chesses[x, y];
                bool marked = false;
                List<Chess>? list = attackers[x, y];
                if (c != null && c.black == markedBlack && list != null && list.Count > 0)
                {
                    marked = true;
                    foreach (Chess a in list)
                    {
                        // Rays run through the king of the side to move, so a slider can be listed
                        // for a square that the king shields. A segment count other than zero
                        // drops the mark.
                        if ((a.type is ChessType.Rook or ChessType.Bishop or ChessType.Queen) && a.grid != null
                            && Simulator.Instance.GetSegmentChessCount(a.grid.p, new Point(x, y)) != 0)
                        {
                            marked = false;
                            break;
                        }
                    }
                }
                if (marked)
                {
                    g.attacked?.SetActive(true);
                }
                else if (g.attacked != null && g.attacked.ActiveSelf)
                {
                    g.attacked.SetActive(false);
                }
            }
        }
    }

    public void OnMarkAttackedChange()
    {
        // Switching on draws the marks from the present maps without waiting for a move; switching
        // off hides them on all squares.
        if (GameData.AttackedMark)
        {
            MaskAttacked();
            return;
        }
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                Board.grids[x, y]?.attacked?.SetActive(false);
            }
        }
    }

    /// <summary>Marks the opponent pieces that cover the field of the king that cannot move.</summary>
    public void DisplayChecker()
    {
        // With the flag cleared, isValidEmptyGrid judges the neighbours by their occupant and not
        // by Response.
        needResponse = false;
        Chess? king = B.King();
        if (king?.grid == null)
        {
            return;
        }
        Point k = king.grid.p;
        List<Chess> collected = new();
        foreach (Point d in KingDirs)
        {
            Point q = k + d;
            // The validity test must stand first, because it rejects squares off the board before
            // they are used as indexes.
            if (isValidEmptyGrid(q) && Opponent[q.x, q.y] is { } around)
            {
                collected.AddRange(around);
            }
        }
        if (Opponent[k.x, k.y] is { } atKing)
        {
            collected.AddRange(atKing);
        }
        // A piece that covers several of the squares occurs more than once here, which just sets
        // the same mark again.
        foreach (Chess c in collected)
        {
            c.grid?.SetAttack(true);
        }
    }
}
