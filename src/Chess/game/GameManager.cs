/*
 * Turns board picks and promotion choices into moves on the shared position, and keeps the
 * castling rights, en-passant square, move clock and side to move in step with them. ChessPick
 * collects the allowed squares of a piece in path; TwicePick then sorts the second square into a
 * plain move, capture, castling, en passant or promotion. Each of these fills mt and raises
 * BeforeChessMove, ChessMove and AfterChessMove in that order, and the handlers that WireGame
 * subscribes do the bookkeeping. The position, level, side and last move are static, so other
 * classes read them without an instance, while the selection belongs to the instance. ChessMove
 * and Castling clear the selection midway, so later steps must read the moved piece from mt.self.
 */
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Game.PlayScene;
using Chess.Screens;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Runtime;
using Platform.Scene3D;

namespace Chess.Game;

/// <summary>
/// The game controller: holds the shared game state and carries every move through one fixed
/// chain of events, whoever makes it (board input, the engine, lessons, the promotion chooser).
/// </summary>
public class GameManager : MonoSingleton<GameManager>
{
    /// <summary>The position being played; none before the first game.</summary>
    public static Fen? fen;

    /// <summary>The engine level 0 to 8 of the game in play.</summary>
    public static int level;

    /// <summary>The human plays black and the board is shown from black's side.</summary>
    public static bool invert;

    /// <summary>
    /// The move being made, and afterwards the last one made. It outlives the selection, so the
    /// ChessMove handlers and the last-move markers read it. Equal from and to squares mean there
    /// is no move to mark, as after ResetMt.
    /// </summary>
    public static MoveTrack mt;
    public static bool dontAsk;
    public static Grid? stayGrid;

    /// <summary>The camera through which board input turns pointer positions into squares.</summary>
    public Platform.Scene3D.Camera? mainCamera;
    /// <summary>
    /// The board rendering that draws the pieces. It may be null, and the calls on it are then
    /// skipped while the position still changes.
    /// </summary>
    public GamePanel? gp;
    /// <summary>
    /// The squares the picked piece may go to, plus its own square, which ChessPick adds last. A
    /// count of 1 therefore means the piece is picked but has no allowed target.
    /// </summary>
    public List<Grid> path = new();
    /// <summary>
    /// The selected piece, or null. ClearPath sets it to null, and ChessMove calls ClearPath, so it
    /// is already gone when the later events of a move run.
    /// </summary>
    public Chess? pickChess;

    // Set while a promotion runs through the move events, so the clock sees a pawn move.
    private bool promoting;

    private static Board B => Board.Instance;

    /// <summary>Selects the piece on p if it belongs to the side to move and shows its targets.</summary>
    public void ChessPick(Point p)
    {
        PropButton.hinting = false;
        // Clearing comes before the checks, so a pick of an empty square or of the other side's
        // piece still drops the earlier selection.
        ClearPath();
        Chess? chess = B.GetChess(p);
        if (fen == null || chess == null || chess.black != fen.black)
        {
            return;
        }
        pickChess = chess;
        ChessPath.Instance.SetNeedResponse(chess);
        List<PathPos> targets = ChessPath.Instance.CalcPathPoint(p) ?? new List<PathPos>();
        // Narrows targets in place to the squares LinearAttackCheck also allows, which keeps out
        // moves that would leave the own king in check. This has to precede filling path, because
        // TwicePick accepts whatever path holds.
        ChessTool.Intersect(targets, Simulator.Instance.LinearAttackCheck(p));
        path.AddRange(PathposToGrid(targets));
        // The setting decides only whether targets are marked. path is filled either way, so moves
        // work the same with the markers off.
        if (GameData.Path)
        {
            foreach (PathPos t in targets)
            {
                Grid? g = B.GetGrid(t.p);
                g?.SetState(GridState.Valid);
                g?.SetPathType(t.type);
            }
        }
        Grid? own = B.GetGrid(p);
        if (own != null)
        {
            own.SetState(GridState.Pick);
            // The own square joins path so that ClearPath also resets its marker. It also lets
            // TwicePick recognise a second pick of the same piece.
            path.Add(own);
        }
    }

    /// <summary>
    /// Squares without a Grid are left out, so the result can be shorter than targets.
    /// </summary>
    public List<Grid> PathposToGrid(List<PathPos> targets)
    {
        List<Grid> grids = new(targets.Count);
        foreach (PathPos t in targets)
        {
            Grid? g = B.GetGrid(t.p);
            if (g != null)
            {
                grids.Add(g);
            }
        }
        return grids;
    }

    /// <summary>Acts on a second square: a move of some shape, the promotion hand-off, or a tip.</summary>
    public void TwicePick(Point p)
    {
        // In guide mode a second pick anywhere but the guide's square only cancels the selection.
        if (ShareClass.guide && p != GameManagerGuide.GetGuidePoint())
        {
            Rebound();
            return;
        }
        Chess? picked = pickChess;
        // Stored before any move runs, because ChessMove drops pickChess while OnChessMove and the
        // promotion still need the piece.
        mt.self = picked;
        if (picked?.grid == null || fen == null)
        {
            Rebound();
            return;
        }
        Grid? grid = B.GetGrid(p);
        bool inPath = grid != null && path.Contains(grid);
        Chess? there = B.GetChess(p);
        if (inPath && there != null)
        {
            // path holds the picked piece's own square, so picking the piece a second time lands
            // here and deselects it.
            if (there.black == picked.black)
            {
                Rebound();
            }
            else if (PromotionApplies(picked, p))
            {
                PromotionHandOff(picked, p);
            }
            else
            {
                Capture(there, p);
            }
            return;
        }
        if (inPath)
        {
            if (picked.type == ChessType.King && grid!.castling)
            {
                Castling(p);
                Rebound();
                // passant is a square index, or -1 when no en passant is possible. The test must
                // come before the plain move, which would leave the passed pawn on the board.
                ShareEvent.GameTip("Castling");
            }
            else if (picked.type == ChessType.Pawn && fen.passant >= 0 && p == ChessTool.IntToPoint(fen.passant))
            {
                EnPassant(p);
                Rebound();
                ShareEvent.GameTip("En passant");
            }
            else if (PromotionApplies(picked, p))
            {
                PromotionHandOff(picked, p);
            }
            else
            {
                PlainMove(p);
            }
            return;
        }

        Point from = picked.grid.p;
        string tip;
        // The square was refused, and the tip says why. With only the own square in path and a
        // check to answer, the piece cannot help the king. If LinearAttackCheck allows the square,
        // the piece's own way of moving ruled it out. Otherwise the move would expose the king.
        if (path.Count == 1 && ChessPath.Instance.needResponse)
        {
            tip = LanguageService.Instance.GetStringByKey("Your king is in check.", "Not Found");
        }
        else if (Simulator.Instance.LinearAttackCheck(from).Contains(p))
        {
            tip = LanguageService.Instance.GetStringByKey("Invalid move {0}-{1}", "",
                ChessTool.PointToFlag(from), ChessTool.PointToFlag(p));
        }
        else
        {
            tip = LanguageService.Instance.GetStringByKey("Your king will be in check.", "Not Found");
        }
        ShareEvent.GameTip(tip);
        Rebound();
    }

    /// <summary>
    /// True for a pawn reaching its last rank, y 0 for black and 7 for white, when a person chooses
    /// the piece: either side in a two-player game, but only the human's side against the engine,
    /// where invert true means black.
    /// </summary>
    private static bool PromotionApplies(Chess picked, Point p)
    {
        if (picked.type != ChessType.Pawn || p.y != (picked.black ? 0 : 7))
        {
            return false;
        }
        return (ShareClass.WithAI && fen!.black == invert) || ShareClass.Double;
    }

    /// <summary>
    /// Nothing moves yet. Both squares are stored before the dialog opens because OnDialogShow
    /// cancels the selection; OnPromoteOver picks the pawn again from them.
    /// </summary>
    private static void PromotionHandOff(Chess picked, Point p)
    {
        PromoteDialog.from = picked.grid!.p;
        PromoteDialog.to = p;
        DialogManager.Instance?.Show(DialogType.Promote);
    }

    /// <summary>
    /// The type is set before BeforeChessMove, and the piece moves only after it, so
    /// ArchiveManager's Record handler runs while the old position still stands.
    /// </summary>
    private void PlainMove(Point p)
    {
        mt.type = MoveType.Move;
        ShareEvent.BeforeChessMove();
        ChessMove(p);
        ShareEvent.ChessMove();
        ShareEvent.AfterChessMove();
        Rebound();
    }

    private void Capture(Chess captured, Point p)
    {
        // The captured piece leaves the view before the capturing one arrives. mt.dead keeps a
        // reference to it, from which OnChessMove learns whether a rook was lost.
        gp?.CleanChess(captured);
        mt.type = MoveType.Attack;
        mt.dead = captured;
        ShareEvent.BeforeChessMove();
        ChessMove(p);
        ShareEvent.AfterAttackChess();
        ShareEvent.ChessMove();
        ShareEvent.AfterChessMove();
        Rebound();
    }

    /// <summary>Moves the picked piece to p; the shared step of every move.</summary>
    public void ChessMove(Point p)
    {
        Chess? chess = pickChess;
        if (chess?.grid == null)
        {
            return;
        }
        SoundManager.Instance?.PlayOneShoot("move");
        // The start square must be read before chess.Move, since it comes from the grid the piece
        // stands on.
        mt.from = chess.grid.p;
        mt.to = p;
        B.ChessMove(mt.from, p);
        chess.Move(p);
        ClearPath();
    }

    /// <summary>Castles the picked king to p, moving the rook that belongs to p.</summary>
    public void Castling(Point p)
    {
        Chess? king = pickChess;
        if (king?.grid == null || fen == null)
        {
            return;
        }
        SoundManager.Instance?.PlayOneShoot("castling");
        // Castling does not go through ChessMove, so it raises the events and fills in the squares
        // of mt itself.
        ShareEvent.BeforeChessMove();
        Point from = king.grid.p;
        mt.from = from;
        mt.to = p;
        mt.type = MoveType.Castling;
        if (fen.black)
        {
            fen.castling.b = false;
        }
        else
        {
            fen.castling.w = false;
        }
        // Stays null when p is none of the four castling targets; then no rook is moved.
        Point? rookFrom = null;
        Point rookTo = default;
        if (p == ShareClass.WLC)
        {
            (rookFrom, rookTo) = (ShareClass.WLR, ShareClass.WLCRP);
        }
        else if (p == ShareClass.WRC)
        {
            (rookFrom, rookTo) = (ShareClass.WRR, ShareClass.WRCRP);
        }
        else if (p == ShareClass.BLC)
        {
            (rookFrom, rookTo) = (ShareClass.BLR, ShareClass.BLCRP);
        }
        else if (p == ShareClass.BRC)
        {
            (rookFrom, rookTo) = (ShareClass.BRR, ShareClass.BRCRP);
        }
        if (rookFrom is Point rf)
        {
            B.GetChess(rf)?.Move(rookTo);
        }
        B.Castling(from, p);
        king.Move(p);
        ClearPath();
        ShareEvent.AfterCastling();
        ShareEvent.ChessMove();
        ShareEvent.AfterChessMove();
    }

    /// <summary>The en-passant capture onto p.</summary>
    public void EnPassant(Point p)
    {
        if (fen == null || pickChess == null)
        {
            return;
        }
        ShareEvent.BeforeChessMove();
        mt.type = MoveType.EnPassant;
        // The captured pawn stands beside the start square, not on p. When black captures onto e3
        // (x 4, y 2), the white pawn is one step north on e4 (x 4, y 3), layout index 4 + 8 * 3 =
        // 28.
        Point victim = p + (fen.black ? Point.NORTH : Point.SOUTH);
        Chess? pawn = B.GetChess(victim);
        if (pawn != null)
        {
            gp?.CleanChess(pawn);
        }
        // ChessMove handles only the start and target squares, so the passed pawn is removed here
        // from the piece table, its grid and the layout. Leaving out one of them would make the
        // views of the position disagree.
        Board.chesses[victim.x, victim.y] = null;
        Grid? g = B.GetGrid(victim);
        if (g != null)
        {
            g.chess = null;
        }
        fen.layout[victim.x + (8 * victim.y)] = '\0';
        ChessMove(p);
        ShareEvent.AfterEnPassant();
        ShareEvent.ChessMove();
        ShareEvent.AfterChessMove();
    }

    /// <summary>Plays the promotion the chooser or the engine asked for.</summary>
    public void OnPromoteOver()
    {
        // Picks the pawn afresh, since opening the chooser dropped the selection. If the square no
        // longer holds a piece of the side to move, pickChess stays null and the promotion is
        // abandoned.
        ChessPick(PromoteDialog.from);
        mt.self = pickChess;
        if (pickChess == null)
        {
            Rebound();
            return;
        }
        Point to = PromoteDialog.to;
        Chess? there = B.GetChess(to);
        // By the time OnChessMove runs, the piece has been promoted and may no longer count as a
        // pawn. The flag makes the move clock restart even when nothing was captured, and is
        // lowered again right after that event.
        promoting = true;
        if (there != null)
        {
            gp?.CleanChess(there);
            mt.type = MoveType.Attack;
            mt.dead = there;
            ShareEvent.BeforeChessMove();
            ChessMove(to);
            mt.self?.Promote(PromoteDialog.type);
            ShareEvent.AfterAttackChess();
        }
        else
        {
            mt.type = MoveType.Move;
            ShareEvent.BeforeChessMove();
            ChessMove(to);
            mt.self?.Promote(PromoteDialog.type);
        }
        ShareEvent.ChessMove();
        promoting = false;
        ShareEvent.AfterChessMove();
        Rebound();
    }

    /// <summary>Cancels the selection and restores the standing markers.</summary>
    public void Rebound()
    {
        PropButton.hinting = false;
        if (pickChess != null)
        {
            // Must run before ClearPath, which forgets the picked piece.
            pickChess.Rebound();
            pickChess.grid?.SetState(GridState.Normal);
        }
        stayGrid?.stay?.SetActive(false);
        ClearPath();
        pickChess = null;
        // Clearing the path may have wiped standing markers, so the check marker and the last-move
        // markers are put back at the end.
        if (ChessPath.Instance.IsCheck())
        {
            B.King()?.grid?.check?.SetActive(true);
        }
        SetMt();
    }

    public void ClearPath()
    {
        pickChess?.grid?.SetState(GridState.Normal);
        pickChess = null;
        foreach (Grid g in path)
        {
            g.SetState(GridState.Normal);
        }
        path.Clear();
    }

    public void SetMt()
    {
        // Equal squares mean no move has been made since the reset, so nothing is marked.
        if (mt.from != mt.to && GameData.LastMove)
        {
            B.GetGrid(mt.from)?.SetState(GridState.TackFrom);
            B.GetGrid(mt.to)?.SetState(GridState.TrackTo);
        }
    }

    /// <summary>
    /// Unlike SetMt, this ignores the setting, because OnLastMoveSettingChange calls it once the
    /// setting is already off.
    /// </summary>
    public void CleanMT()
    {
        B.GetGrid(mt.from)?.SetState(GridState.Normal);
        B.GetGrid(mt.to)?.SetState(GridState.Normal);
    }

    /// <summary>Shows the engine's suggestion: the piece picked and only the hinted target marked.</summary>
    public void Hint(Point from, Point to)
    {
        // The engine's square is mapped first, so that it can match a square in path; the king's
        // own rook square is not a target there.
        to = MapCastling(from, to);
        ChessPick(from);
        // Only the markers are removed. path keeps the other targets, so the player can still
        // choose a different move.
        foreach (Grid g in path)
        {
            if (g.p != from && g.p != to)
            {
                g.SetState(GridState.Normal);
            }
        }
        // Set last because ChessPick resets it.
        PropButton.hinting = true;
    }

    /// <summary>Turns the engine's castling form (king to its own rook) into the king's target.</summary>
    internal static Point MapCastling(Point from, Point to)
    {
        Chess? chess = Board.Instance.GetChess(from);
        if (chess == null || chess.type != ChessType.King)
        {
            return to;
        }
        Point mapped = to;
        // Only a king on its starting square is mapped. From WK, for example, both WRR and WRC
        // give WRC, while another square comes back unchanged.
        if (from == ShareClass.WK)
        {
            if (to == ShareClass.WLC || to == ShareClass.WLR)
            {
                mapped = ShareClass.WLC;
            }
            else if (to == ShareClass.WRC || to == ShareClass.WRR)
            {
                mapped = ShareClass.WRC;
            }
            else
            {
                return to;
            }
        }
        else if (from == ShareClass.BK)
        {
            if (to == ShareClass.BLC || to == ShareClass.BLR)
            {
                mapped = ShareClass.BLC;
            }
            else if (to == ShareClass.BRC || to == ShareClass.BRR)
            {
                mapped = ShareClass.BRC;
            }
            else
            {
                return to;
            }
        }
        else
        {
            return to;
        }
        // Readies the target square for castling; TwicePick tests that square's castling flag to
        // tell the move from a plain king step.
        Board.Instance.GetGrid(mapped)?.Castling();
        return mapped;
    }

    public static void CompleteGame() => ShareClass.gameOver = true;

    /// <summary>Resets the last-move record, as every start of a game does.</summary>
    public static void ResetMt() => mt = default;

    public virtual void NewGame()
    {
        ShareClass.gameOver = false;
        dontAsk = false;
        // The old markers must go before ResetMt, which forgets the squares they are on.
        CleanMT();
        ArchiveManager.Instance.DeleteArchive();
        bool engine = AI.Instance.NewGame();
        ResetMt();
        fen = new Fen();
        level = GameData.Level;
        invert = GameData.Color;
        // The engine opens only when the human plays black and AI.NewGame returned true. Input is
        // locked at once and the position is sent a second later; in a single-player game
        // AIMoveCloseIO lifts the lock when the human's turn comes.
        if (ShareClass.Single && invert && engine)
        {
            ShareClass.AIThinking = true;
            InvokeManager.Add(AI.Instance.SendFen, 1f);
        }
        gp?.RefreshViewByFen();
        Simulator.Instance.checkList.Clear();
    }

    // Handlers of the move events.

    public void OnBeforeChessMove()
    {
        if (fen == null)
        {
            return;
        }
        // The en-passant chance lasts for one reply. It is dropped before each move, and
        // OnChessMove sets it again only after a double pawn step. Record is subscribed earlier,
        // so it still sees the old value.
        fen.passant = -1;
        foreach (Grid? g in Board.grids)
        {
            g?.SetState(GridState.Normal);
        }
    }

    public void OnChessMove()
    {
        if (fen == null)
        {
            return;
        }
        Chess? self = mt.self;
        // The side to move has not changed yet, so fen.black still names the side that castled.
        // TurnAround must stay subscribed after this handler.
        if (mt.type == MoveType.Castling)
        {
            if (fen.black)
            {
                fen.castling.b = false;
            }
            else
            {
                fen.castling.w = false;
            }
        }
        else if (self != null)
        {
            if (self.type == ChessType.Rook)
            {
                ClearCornerRight(mt.from);
            }
            if (self.type == ChessType.King)
            {
                if (mt.from == ShareClass.BK)
                {
                    fen.castling.b = false;
                }
                else if (mt.from == ShareClass.WK)
                {
                    fen.castling.w = false;
                }
            }
        }
        // A rook captured on its corner ends that corner's castling right too, although it never
        // moved.
        if (mt.dead != null && mt.dead.type == ChessType.Rook)
        {
            ClearCornerRight(mt.to);
        }

        // limit counts moves since the last capture or pawn move. Promotions count as pawn moves
        // through the flag.
        bool pawnMove = promoting || self?.type == ChessType.Pawn;
        if (mt.type is MoveType.Attack or MoveType.EnPassant || pawnMove)
        {
            fen.limit = 0;
        }
        else
        {
            fen.limit++;
        }

        // Records the square the pawn jumped over, whether or not an enemy pawn can use it. For
        // e2-e4, x is 4 and the middle of y 1 and 3 is 2, giving 4 + 8 * 2 = 20.
        if (self?.type == ChessType.Pawn && Math.Abs(mt.to.y - mt.from.y) == 2)
        {
            fen.passant = mt.to.x + (8 * ((mt.from.y + mt.to.y) / 2));
        }
    }

    /// <summary>
    /// Each corner has its own right, apart from the king's. Other squares match no branch, so
    /// callers may pass whatever square the rook left or was taken on.
    /// </summary>
    private static void ClearCornerRight(Point corner)
    {
        if (corner == ShareClass.WLR)
        {
            fen!.castling.wlr = false;
        }
        else if (corner == ShareClass.WRR)
        {
            fen!.castling.wrr = false;
        }
        else if (corner == ShareClass.BLR)
        {
            fen!.castling.blr = false;
        }
        else if (corner == ShareClass.BRR)
        {
            fen!.castling.brr = false;
        }
    }

    public void TurnAround()
    {
        if (fen == null)
        {
            return;
        }
        // The move number grows only after black's move, so it is read before the side flips:
        // white's and black's first moves share one number.
        if (fen.black)
        {
            fen.turn++;
        }
        fen.black = !fen.black;
    }

    public void OnAfterChessMove()
    {
        SetMt();
        SoundManager.Instance?.PlayAudioEffect("click", false);
    }

    /// <summary>
    /// An open dialog takes over from the board, so a half-made selection is dropped.
    /// </summary>
    public void OnDialogShow(Dialog dialog) => Rebound();

    public void OnLastMoveSettingChange()
    {
        if (GameData.LastMove)
        {
            SetMt();
        }
        else
        {
            CleanMT();
        }
    }

    /// <summary>
    /// The subscriptions of a game (single-player and two-player games, puzzles), in the order the
    /// move pipeline relies on; only the victory check is each one's own. A game against the engine
    /// also asks it for its reply after each move and hears it, and ends the input lock after a
    /// move's animation with <paramref name="engineMoveEnded"/>; a two-player game passes null.
    /// </summary>
    protected void WireGame(bool on, Action victoryCheck, Action? engineMoveEnded)
    {
        ShareEvent.Wire(on, ref ShareEvent.OnPromoteOver, OnPromoteOver);
        // Record comes before OnBeforeChessMove, which wipes the en-passant square, so the
        // recorded position keeps it.
        ShareEvent.Wire(on, ref ShareEvent.OnBeforeChessMove, ArchiveManager.Instance.Record);
        ShareEvent.Wire(on, ref ShareEvent.OnBeforeChessMove, OnBeforeChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnChessMove, OnChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnChessMove, TurnAround);
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, OnAfterChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, ChessPath.Instance.RefreshTerritory);
        // The victory check follows the territory refresh and precedes the request to the engine,
        // so the end of the game is examined before a reply is asked for.
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, victoryCheck);
        if (engineMoveEnded != null)
        {
            ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, AI.Instance.SendFenDelay);
            ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMoveAnim, engineMoveEnded);
        }

        ShareEvent.Wire(on, ref ShareEvent.OnDialogShow, OnDialogShow);
        if (engineMoveEnded != null)
        {
            ShareEvent.Wire(on, ref ShareEvent.OnTarrowickReturn, AI.Instance.OnTarrowickReturnAI);
        }

        ShareEvent.Wire(on, ref ShareEvent.OnTarrowickReturn, AI.Instance.OnTarrowickReturnHint);
        ShareEvent.Wire(on, ref ShareEvent.OnLastMoveSettingChange, OnLastMoveSettingChange);
        ShareEvent.Wire(on, ref ShareEvent.OnMarkAttackedChange, ChessPath.Instance.OnMarkAttackedChange);
        ShareEvent.Wire(on, ref ShareEvent.OnRewardFinish, AI.Instance.OnRewardFinish);
        ShareEvent.Wire(on, ref ShareEvent.OnRewardFinish, ArchiveManager.Instance.OnRewardFinish);
    }
}
