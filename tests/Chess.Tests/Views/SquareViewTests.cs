/*
 * Checks how board squares and pieces look and react, first on single squares built from
 * templates, then in a running game scene. The square tests drive a grid through its states and
 * path types and read the result back through one helper that hides the difference between 2D and
 * 3D. The scene tests call StartScene first, then pick squares by name and step the host's clock.
 * Much of what they read is static, such as stayGrid, closeIO and the tray counters, so the order
 * of steps within a test matters.
 */
using Chess.Foundation;
using Chess.Foundation.App;
using Chess.Game;
using Chess.Game.View2D;
using Chess.Game.View3D;
using Chess.Templates;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>The square states, target kinds, the hover rule and the piece views, on both boards.</summary>
public sealed class SquareViewTests : ViewsTest
{
    /// <summary>
    /// The templates are registered first because BuilderRegistry finds the grid by its path.
    /// </summary>
    private static Grid NewGrid(bool threeD)
    {
        BoardTemplates.Register();
        string path = threeD ? BoardTemplates.Grid3D : BoardTemplates.Grid2D;
        Grid grid = BuilderRegistry.Instantiate(path).GetComponent<Grid>()!;
        return grid;
    }

    /// <summary>
    /// Gives both boards' squares one shape to compare: indicator shown, frame shown, indicator
    /// entry, frame entry. Another kind of grid throws, so a test cannot pass without reading
    /// anything.
    /// </summary>
    private static (bool Indicate, bool Frame, int IndicateEntry, int FrameEntry) Shown(Grid g) => g switch
    {
        Grid2D d => (d.indicate!.Owner.ActiveSelf, d.frameImg!.Owner.ActiveSelf, d.indicateEntry, d.frameEntry),
        Grid3D d => (d.indicate!.Owner.ActiveSelf, d.frameImg!.Owner.ActiveSelf, d.indicateEntry, d.frameEntry),
        _ => throw new InvalidOperationException(),
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStatesShowAndHideWhatTheTableSays(bool threeD)
    {
        Grid g = NewGrid(threeD);

        // The states run on one square without a reset, so each expected tuple also holds what
        // earlier states left behind. Pick gives indicator entry 4, and that 4 is still there
        // after TrackTo has moved the frame to entry 2.
        g.SetState(GridState.Pick);
        Assert.Equal((true, false, 4, 0), Shown(g));

        g.SetState(GridState.TackFrom);
        Assert.Equal((true, true, 4, 1), Shown(g));
        g.SetState(GridState.TrackTo);
        Assert.Equal((true, true, 4, 2), Shown(g));

        // Invalid hides the indicator but keeps its entry and the frame, which is why Valid can
        // bring the same sprite back.
        g.SetState(GridState.Invalid);
        Assert.Equal((false, true, 4, 2), Shown(g));

        // Valid shows the indicator with whatever sprite it was last given.
        g.SetState(GridState.Valid);
        Assert.Equal((true, true, 4, 2), Shown(g));

        // Everything is switched on before Normal, so the checks below tell a marker that was
        // cleared from one that was never lit.
        g.Castling();
        g.SetAttack(true);
        g.check!.SetActive(true);
        g.stay!.SetActive(true);
        g.attacked!.SetActive(true);
        g.star!.SetActive(true);
        g.SetState(GridState.Normal);
        Assert.Equal((false, false), (Shown(g).Indicate, Shown(g).Frame));
        Assert.False(g.castling);
        Assert.False(g.attack!.ActiveSelf);
        Assert.False(g.check.ActiveSelf);

        // Normal never touches the hover, attacked and star markers.
        Assert.True(g.stay.ActiveSelf);
        Assert.True(g.attacked.ActiveSelf);
        Assert.True(g.star.ActiveSelf);
    }

    [Theory]
    [InlineData(PathType.Castling, false, 5)]
    [InlineData(PathType.Promote, true, 5)]
    [InlineData(PathType.Normal, true, 6)]
    [InlineData(PathType.Response, true, 6)]
    [InlineData(PathType.Normal, false, 3)]
    [InlineData(PathType.Enpassant, false, 3)]
    public void TheTargetKindPicksTheIndicatorWithoutShowingIt(PathType type, bool occupied, int entry)
    {
        // Whether the square is occupied matters as well as the path type: Normal gives 6 with a
        // piece on the square and 3 without. A 2D piece serves on both boards, because the square
        // only needs to hold one.
        foreach (bool threeD in new[] { false, true })
        {
            Grid g = NewGrid(threeD);
            if (occupied)
            {
                g.chess = BuilderRegistry.Instantiate(BoardTemplates.Chess2D).GetComponent<Game.Chess>();
            }

            g.SetPathType(type);
            Assert.Equal(entry, Shown(g).IndicateEntry);
            Assert.False(Shown(g).Indicate);
        }
    }

    [Fact]
    public void TheHoverRuleTracksTheSquareUnderAHeldPiece()
    {
        StartScene();
        Grid2D e2 = GridAt<Grid2D>("e2");
        Grid2D e4 = GridAt<Grid2D>("e4");
        Grid2D e5 = GridAt<Grid2D>("e5");

        // Nothing picked: nothing happens.
        e4.OnHoverEnter(new PointerEvent());
        Assert.Null(GameManager.stayGrid);

        // With the e2 pawn picked, e4 is a target and e5 is not; the steps below rest on that
        // difference.
        Gm.ChessPick(P("e2"));

        // Pointer not held: the target becomes the hovered square without its marker.
        e4.OnHoverEnter(new PointerEvent());
        Assert.Same(e4, GameManager.stayGrid);
        Assert.False(e4.stay!.ActiveSelf);

        ApplicationManager.press = true;
        e4.OnHoverEnter(new PointerEvent());
        Assert.True(e4.stay.ActiveSelf);

        // The picked square itself: hovered, no marker, and the old marker goes.
        e2.OnHoverEnter(new PointerEvent());
        Assert.Same(e2, GameManager.stayGrid);
        Assert.False(e4.stay.ActiveSelf);
        Assert.False(e2.stay!.ActiveSelf);

        // A square that is no target clears the hovered square.
        e5.OnHoverEnter(new PointerEvent());
        Assert.Null(GameManager.stayGrid);

        // While a piece flies nothing changes.
        ShareClass.closeIO = true;
        e4.OnHoverEnter(new PointerEvent());
        Assert.Null(GameManager.stayGrid);
    }

    [Fact]
    public void APooledBlackPieceOfATwoPlayerGameTurnsBackForWhite()
    {
        BoardTemplates.Register();
        Chess2D piece = BuilderRegistry.Instantiate(BoardTemplates.Chess2D).GetComponent<Chess2D>()!;
        ShareClass.mode = Mode.DoubleNew;
        piece.Init(4, 7, ChessType.King, black: true);
        Assert.Equal(180f, piece.rt!.Rotation, 3);
        piece.Init(4, 0, ChessType.King, black: false);
        Assert.Equal(0f, piece.rt.Rotation, 3);
        // Turns the piece to 180 degrees again, so that the single-player Init below has a
        // rotation to undo.
        piece.Init(4, 7, ChessType.King, black: true);
        ShareClass.mode = Mode.SingleNew;
        piece.Init(4, 7, ChessType.King, black: true);
        Assert.Equal(0f, piece.rt.Rotation, 3);

        // None leaves the piece as it was.
        piece.Init(0, 0, ChessType.None, black: false);
        Assert.Equal(ChessType.King, piece.type);
        Assert.Equal(ShareClass.GetChessAnchoredPosition(4, 7), piece.rt.AnchoredPosition);
    }

    [Fact]
    public void AMoveLocksInputForThreeTenthsAndRaisesTheAnimationEvent()
    {
        StartScene();
        int landed = 0;
        ShareEvent.OnAfterChessMoveAnim += () => landed++;
        // The first pick selects the knight and the second plays it to f3, which starts the flight
        // and the lock.
        Gm.ChessPick(P("g1"));
        Gm.TwicePick(P("f3"));
        Assert.True(ShareClass.closeIO);
        // The two steps fall on either side of the 0.3 second flight: at 0.2 it is still running,
        // at 0.35 it has landed and raised its event once.
        Host.StepSeconds(0.2f);
        Assert.Equal(0, landed);
        Host.StepSeconds(0.15f);
        Assert.False(ShareClass.closeIO);
        Assert.Equal(1, landed);
        Chess2D knight = (Chess2D)Board.chesses[5, 2]!;
        Assert.Equal(ShareClass.GetChessAnchoredPosition(5, 2), knight.rt!.AnchoredPosition);
    }

    [Fact]
    public void SixteenCapturedPiecesOfOneColourFillBothColumnsOfTheTrayAndStartAgainOnRebuild()
    {
        StartScene(portrait: false);
        // Only the kings are left, so each side has 15 of its 16 pieces in the tray, 30 in all.
        Setup("4k3/8/8/8/8/8/8/4K3 w - - 0 1");
        List<DeadChess3D> dead = [.. Board.dead.Cast<DeadChess3D>()];
        Assert.Equal(30, dead.Count);
        Assert.Equal(15, DeadChess3D.wIndex);
        Assert.Equal(15, DeadChess3D.bIndex);
        // Keys follow FEN letters, upper case for white and lower case for black.
        DeadChess3D lastWhite = dead.Where(d => char.IsUpper(d.key)).Last();
        Assert.Equal(new System.Numerics.Vector3(-6.3f, 0f, 1.5f), lastWhite.Transform.LocalPosition);
        DeadChess3D firstBlack = dead.First(d => char.IsLower(d.key));
        Assert.Equal(new System.Numerics.Vector3(5.8f, 0f, -4.5f), firstBlack.Transform.LocalPosition);

        // The tray counters are static, so a rebuild that did not restart them would count on from
        // 15 and place the pieces further along.
        Gm.gp!.RefreshViewByFen();
        Assert.Equal(15, DeadChess3D.wIndex);
        Assert.Equal(30, Board.dead.Count);
    }
}
