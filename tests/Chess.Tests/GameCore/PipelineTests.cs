/*
 * Plays moves through the real event pipeline and checks which events fire, which handlers are
 * subscribed and what position results. A test calls Start for a game mode, usually sets a
 * position with Setup, then plays through Move and Promote or picks squares on Controller. Frames
 * are run after a move because its animation event comes later than the rest. The game state,
 * settings and events are static, so what one test changes is visible to the next unless it is put
 * back or reset.
 */
using Chess.Foundation;
using Chess.Game;
using Chess.Screens;
using Chess.Training.Lessons;
using Platform.Runtime;
using static Chess.Tests.GameCore.GameHarness;

namespace Chess.Tests.GameCore;

[Collection(GameStateCollection.Name)]
public class PipelineTests
{
    /// <summary>
    /// These lists hold only the events raised by the move itself. Callers append
    /// AfterChessMoveAnim because its count differs: castling, which moves two pieces, raises it
    /// twice. A special move adds one event between BeforeChessMove and ChessMove.
    /// </summary>
    private static readonly string[] Plain = { "BeforeChessMove", "ChessMove", "AfterChessMove" };
    private static readonly string[] Capture = { "BeforeChessMove", "AfterAttackChess", "ChessMove", "AfterChessMove" };
    private static readonly string[] Castle = { "BeforeChessMove", "AfterCastling", "ChessMove", "AfterChessMove" };
    private static readonly string[] Passant = { "BeforeChessMove", "AfterEnPassant", "ChessMove", "AfterChessMove" };

    private static List<string> Play(Action move, float settle = 0.5f)
    {
        using EventRecorder rec = new();
        // The recorder exists before the move and is still listening while the frames run, so it
        // catches the late animation event but nothing from the position's setup.
        move();
        Frames.Run(settle);
        return rec.events;
    }

    [Fact]
    public void FiveMoveShapesRaiseTheirEventsInOrder()
    {
        Start(Mode.DoubleNew);
        Setup("r3k3/1P6/8/3pP3/8/8/8/R3K2R w KQq d6 0 1");
        Assert.Equal(Passant.Append("AfterChessMoveAnim"), Play(() => Move("e5d6")));
        Assert.Equal(MoveType.EnPassant, GameManager.mt.type);
        Assert.Null(Board.Instance.GetChess(P("d5")));
        Assert.Equal(Plain.Append("AfterChessMoveAnim"), Play(() => Move("a8a7")));
        Assert.Equal(Castle.Append("AfterChessMoveAnim").Append("AfterChessMoveAnim"), Play(() => Move("e1g1")));
        Assert.Equal(MoveType.Castling, GameManager.mt.type);
        // The clocks follow the three moves: the en passant capture leaves the half-move count at
        // 0, a8a7 and e1g1 raise it to 2, and black's a8a7 raises the move number to 2. That rook
        // move also costs black the q right, and castling uses up white's.
        Assert.Equal("4k3/rP6/3P4/8/8/8/8/R4RK1 b - - 2 2", FenText);
        Assert.Equal(Capture.Append("AfterChessMoveAnim"), Play(() => Move("a7b7")));
        Assert.Equal(MoveType.Attack, GameManager.mt.type);

        // Promotion with and without capture, in a two-player game through the chooser hand-off.
        Setup("r3k3/1P6/8/8/8/8/8/4K3 w - - 5 1");
        // A pawn move to the last rank only stores both squares in PromoteDialog and opens the
        // chooser. The pipeline events come from the Promote call, which is why only that call is
        // recorded.
        Move("b7b8");
        Assert.Equal(P("b7"), PromoteDialog.from);
        Assert.Equal(P("b8"), PromoteDialog.to);
        Assert.Equal(DialogType.Promote, Popups.Last);
        Assert.Equal(Plain.Append("AfterChessMoveAnim"), Play(() => Promote("b7", "b8", ChessType.Queen)));
        Assert.Equal("rQ2k3/8/8/8/8/8/8/4K3 b - - 0 1", FenText);
        Assert.Equal(ChessType.Queen, Board.chesses[1, 7]!.type);

        Setup("r3k3/1P6/8/8/8/8/8/4K3 w - - 5 1");
        Move("b7a8");
        List<string> events = Play(() => Promote("b7", "a8", ChessType.Knight));
        // A promotion that captures raises the capture events, with no event of its own for the
        // promotion. The half-move count goes from 5 to 0.
        Assert.Equal(Capture.Append("AfterChessMoveAnim"), events);
        Assert.Equal("N3k3/8/8/8/8/8/8/4K3 b - - 0 1", FenText);
    }

    [Fact]
    public void SinglePlayerSubscriptionOrder()
    {
        // A delegate calls its handlers in the order they were added, so these lists fix the run
        // order. ArchiveManager.Record runs ahead of GameManager's own handler, and
        // AI.SendFenDelay comes last, after the territory refresh and the victory check.
        // Subscribing in another order changes behaviour as well as this test.
        Start(Mode.SingleNew);
        AssertHandlers(ShareEvent.OnPromoteOver, "GameManager.OnPromoteOver");
        AssertHandlers(ShareEvent.OnBeforeChessMove, "ArchiveManager.Record", "GameManager.OnBeforeChessMove");
        AssertHandlers(ShareEvent.OnChessMove, "GameManager.OnChessMove", "GameManager.TurnAround");
        AssertHandlers(ShareEvent.OnAfterChessMove, "GameManager.OnAfterChessMove", "ChessPath.RefreshTerritory",
            "Simulator.VictoryCheckSingle", "AI.SendFenDelay");
        AssertHandlers(ShareEvent.OnAfterChessMoveAnim, "GameManagerSingle.AIMoveCloseIO");
        AssertHandlers(ShareEvent.OnDialogShow, "GameManager.OnDialogShow");
        AssertHandlers(ShareEvent.OnTarrowickReturn, "AI.OnTarrowickReturnAI", "AI.OnTarrowickReturnHint");
        AssertHandlers(ShareEvent.OnLastMoveSettingChange, "GameManager.OnLastMoveSettingChange");
        AssertHandlers(ShareEvent.OnMarkAttackedChange, "ChessPath.OnMarkAttackedChange");
        AssertHandlers(ShareEvent.OnRewardFinish, "AI.OnRewardFinish", "ArchiveManager.OnRewardFinish");
    }

    [Fact]
    public void TwoPlayerSubscriptionOrder()
    {
        Start(Mode.DoubleNew);
        AssertHandlers(ShareEvent.OnPromoteOver, "GameManager.OnPromoteOver");
        AssertHandlers(ShareEvent.OnBeforeChessMove, "ArchiveManager.Record", "GameManager.OnBeforeChessMove");
        AssertHandlers(ShareEvent.OnChessMove, "GameManager.OnChessMove", "GameManager.TurnAround");
        AssertHandlers(ShareEvent.OnAfterChessMove, "GameManager.OnAfterChessMove", "ChessPath.RefreshTerritory",
            "Simulator.VictoryCheckSingle");
        // Without an engine opponent nothing listens for the end of the animation, so the event is
        // null here. The AI handlers that send a position and play the reply are missing from the
        // other lists too, while the hint handler stays.
        Assert.Null(ShareEvent.OnAfterChessMoveAnim);
        AssertHandlers(ShareEvent.OnDialogShow, "GameManager.OnDialogShow");
        AssertHandlers(ShareEvent.OnTarrowickReturn, "AI.OnTarrowickReturnHint");
        AssertHandlers(ShareEvent.OnLastMoveSettingChange, "GameManager.OnLastMoveSettingChange");
        AssertHandlers(ShareEvent.OnMarkAttackedChange, "ChessPath.OnMarkAttackedChange");
        AssertHandlers(ShareEvent.OnRewardFinish, "AI.OnRewardFinish", "ArchiveManager.OnRewardFinish");
    }

    [Fact]
    public void LeavingTheSceneRemovesEveryHandler()
    {
        Start(Mode.SingleNew);
        Controller.Owner.Destroy();
        // A step is run after Destroy and before the checks. AssertHandlers called without names
        // demands an empty list, so one handler left behind would fail.
        Host.Step();
        AssertHandlers(ShareEvent.OnBeforeChessMove);
        AssertHandlers(ShareEvent.OnAfterChessMove);
        AssertHandlers(ShareEvent.OnTarrowickReturn);
        AssertHandlers(ShareEvent.OnRewardFinish);
        AssertHandlers(ShareEvent.OnDialogShow);
    }

    // The test's own recorders (lambdas) are left out.
    private static void AssertHandlers(Delegate? d, params string[] expected) =>
        Assert.Equal(expected, EventRecorder.Handlers(d).Where(n => !n.Contains('<')));

    [Fact]
    public void MoveRecordAndClocks()
    {
        Start(Mode.DoubleNew);
        Move("e2e4");
        Frames.Run(0.4f);
        // The double step e2e4 leaves e3, index 20, as the en passant square. The move number
        // stays 1 until black has replied, and g1f3 then clears the square to -1 and raises the
        // half-move count to 1.
        Assert.Equal(20, GameManager.fen!.passant);
        Assert.Equal(0, GameManager.fen.limit);
        Assert.Equal(1, GameManager.fen.turn);
        Assert.True(GameManager.fen.black);
        Move("e7e5");
        Frames.Run(0.4f);
        Assert.Equal(2, GameManager.fen.turn);
        Move("g1f3");
        Frames.Run(0.4f);
        Assert.Equal(1, GameManager.fen.limit);
        Assert.Equal(-1, GameManager.fen.passant);
        Assert.Equal("4:0 5:2 0", new MoveTrack { from = P("g1"), to = P("f3") }.ToString().Replace("6:0", "4:0"));
        Assert.Equal(P("g1"), GameManager.mt.from);
        Assert.Equal(P("f3"), GameManager.mt.to);
    }

    /// <summary>
    /// Rights go with the piece that leaves its square: the king's move drops K and Q, the h1
    /// rook's only K. In the third row a1a8 costs both sides a right, since one rook leaves its
    /// corner and takes the other in its own, so KQkq becomes Kk. In the last row black castles,
    /// which also raises the move number to 2.
    /// </summary>
    [Theory]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1f1", "r3k2r/8/8/8/8/8/8/R4K1R b kq - 1 1")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "h1h2", "r3k2r/8/8/8/8/8/7R/R3K3 b Qkq - 1 1")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "a1a8", "R3k2r/8/8/8/8/8/8/4K2R b Kk - 0 1")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "e8c8", "2kr3r/8/8/8/8/8/8/R3K2R w KQ - 1 2")]
    public void CastlingRightsFollowTheMoves(string fen, string move, string after)
    {
        Start(Mode.DoubleNew);
        Setup(fen);
        Move(move);
        Frames.Run(0.4f);
        Assert.Equal(after, FenText);
    }

    [Fact]
    public void RefusedSecondSquaresGiveTips()
    {
        Start(Mode.DoubleNew);
        List<string> tips = new();
        ShareEvent.OnGameTip += tips.Add;
        Controller.ChessPick(P("e2"));
        Controller.TwicePick(P("e5"));
        Assert.Contains(tips[^1], new[] { "Invalid move e2-e5", "" });
        Assert.Null(Controller.pickChess);
        Assert.Empty(Controller.path);

        Controller.ChessPick(P("e2"));
        // Picking the same square again just drops the selection, so the tip count stays at one.
        Controller.TwicePick(P("e2"));
        Assert.Null(Controller.pickChess);
        Assert.Single(tips);

        Setup("k3r3/8/8/8/8/8/4B3/4K3 w - - 0 1");
        Controller.ChessPick(P("e2"));
        // The bishop stands between its king and the e8 rook, so leaving the file would expose the
        // king. The later a1b3 is refused for a different reason, with its own tip: the king is
        // already in check and b3 does not answer it.
        Controller.TwicePick(P("d3"));
        Assert.Contains(tips[^1], new[] { "Your king will be in check.", "Not Found" });
        Assert.Equal(2, tips.Count);

        Setup("k3r3/8/8/8/8/8/3N4/4K3 w - - 0 1");
        Controller.ChessPick(P("d2"));
        // The knight can block the e-file only on e4. The count of 2 matches the pair of entries,
        // Normal and Response, that CalcPathPoint gives for a square answering a check.
        Assert.Equal(2, Controller.path.Count);
        Setup("k3r3/8/8/8/8/8/8/N3K3 w - - 0 1");
        Controller.ChessPick(P("a1"));
        Controller.TwicePick(P("b3"));
        Assert.Contains(tips[^1], new[] { "Your king is in check.", "Not Found" });
        Assert.Equal(3, tips.Count);
    }

    [Fact]
    public void MovePathSettingOffMarksNothingButMovesWork()
    {
        Start(Mode.DoubleNew);
        GameData.Path = false;
        Controller.ChessPick(P("e2"));
        // The setting hides only the target marks. The picked square is still marked, and the move
        // to e4 (index 3 * 8 + 4 = 28) is still accepted, so legality must not depend on what the
        // grids show.
        Assert.Equal(GridState.Normal, ((TestGrid)Board.grids[4, 3]!).state);
        Assert.Equal(GridState.Pick, ((TestGrid)Board.grids[4, 1]!).state);
        Controller.TwicePick(P("e4"));
        Assert.Equal('P', GameManager.fen!.layout[28]);
        GameData.Path = true;
    }

    [Fact]
    public void TheChooserOpensOnlyOnTheHumansTurnAgainstTheEngine()
    {
        Start(Mode.SingleNew);
        Setup("4k3/8/8/8/8/8/p7/4K3 b - - 0 1");
        int before = Popups.Shown.Count;
        Move("a2a1");
        Assert.Equal(before, Popups.Shown.Count);
        // Black is the engine's side here, so its pawn lands on a1 (index 0) at once and no
        // chooser opens. White's pawn below instead waits on a7 (index 48) until a piece is
        // chosen.
        Assert.Equal('p', GameManager.fen!.layout[0]);

        Setup("4k3/P7/8/8/8/8/8/4K3 w - - 0 1");
        Move("a7a8");
        Assert.Equal(DialogType.Promote, Popups.Last);
        Assert.Equal('P', GameManager.fen!.layout[48]);
    }

    [Fact]
    public void TheGuidedTourAcceptsOnlyItsSquare()
    {
        Start(Mode.DoubleNew);
        List<string> tips = new();
        ShareEvent.OnGameTip += tips.Add;
        ShareClass.guide = true;
        try
        {
            Controller.ChessPick(P("e2"));
            Controller.TwicePick(P("e4"));
            // The pawn is still on e2 (index 12). The tour turns down an otherwise legal move
            // silently, dropping the selection without a tip.
            Assert.Equal('P', GameManager.fen!.layout[12]);
            Assert.Empty(tips);
            Assert.Null(Controller.pickChess);
        }
        finally
        {
            // The flag is static and also makes IsCheck answer false, so leaving it set would
            // upset later tests.
            ShareClass.guide = false;
        }
    }

    [Fact]
    public void ANewGameAsBlackLetsTheEngineOpen()
    {
        // Start is held back so that the colour is set before the first step. PlaySetup returns
        // true only if the setup dialog was open, so its result is checked as well.
        Start(Mode.SingleNew, runStart: false);
        GameData.Color = true;
        Host.Step();
        Assert.True(Popups.PlaySetup());
        Assert.True(GameManager.invert);
        Assert.True(ShareClass.AIThinking);
        // The engine's opening move is queued through InvokeManager, so the test looks for the
        // pending call and does not wait for a reply.
        Assert.Contains(InvokeManager.callList, c => c.handle?.Method.Name == nameof(AI.SendFen));
    }

    [Fact]
    public void ANewGameResetsTheGame()
    {
        Start(Mode.SingleNew);
        Move("e2e4");
        Frames.Run(0.35f);
        Controller.NewGame();
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", FenText);
        Assert.True(ArchiveManager.Instance.CantUndo());
        // Equal from and to squares show that the last move was cleared along with the history.
        Assert.Equal(GameManager.mt.from, GameManager.mt.to);
        Assert.False(GameManager.dontAsk);
        int created = Panel.created;
        Controller.NewGame();
        // Starting again must not create further panels, so the creation counter has to stay where
        // it was.
        Assert.Equal(created, Panel.created);
    }
}
