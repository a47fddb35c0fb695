/*
 * Drives the flat and the 3D board with scripted clicks and drags, then reads the selection, the
 * position and the places of the pieces. Tap and Drag queue a gesture and step the host, so the
 * assertions after them see its outcome. Other tests call the hover or release handlers directly
 * to set up states that a whole gesture would pass through too quickly. Squares appear as layout
 * indices, rank times 8 plus file counted from zero, so e2 is 12 and e4 is 28, or as file and rank
 * pairs such as [4, 1] for e2.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.App;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Marlowen;
using Chess.Templates;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>Taps and drags on both boards, through the real pointer path, and the release rule.</summary>
public sealed class BoardInputTests : ViewsTest
{
    /// <summary>
    /// A release keeps the selection when the distance is above zero and at most the threshold:
    /// with 2.5, both 0.01 and 2.5 keep it, while 0 and 2.51 do not.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f, false)]
    [InlineData(0.01f, 2.5f, true)]
    [InlineData(2.5f, 2.5f, true)]
    [InlineData(2.51f, 2.5f, false)]
    [InlineData(1f, 1f, true)]
    [InlineData(1.01f, 1f, false)]
    public void ARelease_SnapsBackAfterASmallDrag_AndCancelsAfterNoneOrALongOne(float distance, float threshold, bool keeps)
    {
        Assert.Equal(keeps, BoardViewRules.ReleaseKeepsSelection(distance, threshold));
    }

    /// <summary>
    /// The steps after the click let both the press and the release reach the board before the
    /// caller asserts.
    /// </summary>
    private void Tap(string square)
    {
        Host.Script.Click(BoardScript.SquarePoint(square));
        Host.Step(3);
    }

    /// <summary>
    /// The host runs more steps than the drag is given, so the release has been handled on return.
    /// </summary>
    private void Drag(string from, Vector2 to)
    {
        Host.Script.Drag(BoardScript.SquarePoint(from), to, 10);
        Host.Step(14);
    }

    /// <summary>
    /// The first tap only selects; the second plays the move, moving the pawn from index 12 to 28,
    /// and must leave nothing selected.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TapTapMovesAPiece(bool portrait)
    {
        StartScene(portrait: portrait);
        Tap("e2");
        Assert.Equal(P("e2"), Gm.pickChess!.grid!.p);
        Tap("e4");
        Assert.Equal('P', GameManager.fen!.layout[28]);
        Assert.Equal('\0', GameManager.fen.layout[12]);
        Assert.Null(Gm.pickChess);
    }

    /// <summary>
    /// One gesture both selects and moves: g1 is index 6 and f3 is 2 * 8 + 5 = 21.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADragOntoATargetMovesThePiece(bool portrait)
    {
        StartScene(portrait: portrait);
        Drag("g1", BoardScript.SquarePoint("f3"));
        Assert.Equal('N', GameManager.fen!.layout[21]);
        Assert.Equal('\0', GameManager.fen.layout[6]);
    }

    [Fact]
    public void TappingTheSelectedPieceAgainDeselectsIt_TappingAnotherOwnPieceMovesTheSelection()
    {
        StartScene();
        Tap("e2");
        Tap("d2");
        Assert.Equal(P("d2"), Gm.pickChess!.grid!.p);
        Tap("d2");
        Assert.Null(Gm.pickChess);
    }

    /// <summary>
    /// e5 is three ranks from e2, out of a pawn's reach, so the position stays and the tip has to
    /// name both squares.
    /// </summary>
    [Fact]
    public void TappingANonTargetSquareTellsWhyAndCancels()
    {
        StartScene();
        Tap("e2");
        Tap("e5");
        Assert.Null(Gm.pickChess);
        Assert.Contains(Tips, t => t.Contains("e2", StringComparison.Ordinal) && t.Contains("e5", StringComparison.Ordinal));
    }

    [Fact]
    public void ASmallDragOverItsOwnSquareKeepsTheSelection_ALongDragOffTheBoardCancelsIt()
    {
        StartScene();
        Vector2 e2 = BoardScript.SquarePoint("e2");
        // Twelve pixels is a drag that still ends over e2, so the piece must return to the exact
        // place of its square, file 4 and rank 1.
        Drag("e2", e2 + new Vector2(12f, 0f));
        Assert.NotNull(Gm.pickChess);
        Assert.Equal(ShareClass.GetChessAnchoredPosition(4, 1), ((Chess2D)Gm.pickChess!).rt!.AnchoredPosition);

        // Far off the board, over no square: the selection goes.
        Gm.Rebound();
        Drag("e2", new Vector2(e2.X, 20f));
        Assert.Null(Gm.pickChess);
        Assert.Equal('P', GameManager.fen!.layout[12]);
    }

    /// <summary>
    /// f2 holds White's own pawn, so it can never be a target, and one square's width must already
    /// count as a long drag. The 0.7 row shrinks the pixels travelled along with the board, which
    /// must not turn the release into a small drag.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, 0.7f)]
    [InlineData(false, 1f)]
    public void ADragOntoTheNextSquareThatIsNoTargetCancelsTheSelection(bool portrait, float blockScale)
    {
        StartScene(portrait: portrait);
        // Lying down, the panel is the 3D one, so this scale is applied to the flat board only.
        if (Gm.gp is GamePanel2D panel)
        {
            // A board block shrunk for the banner or the layout: the rule holds in the board's own units.
            panel.gamepPanel!.Scale = new Vector2(blockScale, blockScale);
        }

        Drag("e2", BoardScript.SquarePoint("f2"));
        Assert.Null(Gm.pickChess);
        Assert.Equal('P', GameManager.fen!.layout[12]);
    }

    /// <summary>
    /// The pawn on d5 is a legal capture for the selected e4 pawn, so the press lands on a target.
    /// The black piece must still be at its own square afterwards, not carried towards d4.
    /// </summary>
    [Fact]
    public void APressOnAnEnemyPieceWhileSelectedDoesNotDragIt()
    {
        StartScene();
        Setup("4k3/8/8/3p4/4P3/8/8/4K3 w - - 0 1");
        Tap("e4");
        Drag("d5", BoardScript.SquarePoint("d4"));
        Game.Chess enemy = Board.chesses[3, 4]!;
        Assert.True(enemy.black);
        Assert.Equal(ShareClass.GetChessAnchoredPosition(3, 4), ((Chess2D)enemy).rt!.AnchoredPosition);
    }

    /// <summary>
    /// The touch event fires once for a whole tap, press and release together, and no piece is
    /// picked up.
    /// </summary>
    [Fact]
    public void AfterTheEndOfTheGameAPressOnlyReportsTheBoardTouched()
    {
        StartScene();
        int touched = 0;
        ShareEvent.OnClickBoard += () => touched++;
        ShareClass.gameOver = true;
        Tap("e2");
        Assert.Equal(1, touched);
        Assert.Null(Gm.pickChess);
    }

    [Fact]
    public void WhileTheEngineThinksTheBoardTakesNoInput()
    {
        StartScene(portrait: false);
        ShareClass.AIThinking = true;
        Tap("e2");
        Assert.Null(Gm.pickChess);
    }

    /// <summary>
    /// The hovered square is shared static state that the release acts on. Leaving the board must
    /// clear it, and hide its mark, while the button is held, but must leave it alone when the
    /// button is already up.
    /// </summary>
    [Fact]
    public void LeavingTheFlatBoardWithTheButtonHeldForgetsTheHoveredSquare()
    {
        StartScene();
        GamePanel2D panel = (GamePanel2D)Gm.gp!;
        Gm.ChessPick(P("e2"));
        // Hovering marks a square during a held press, so the flag is raised before the hover is
        // sent.
        ApplicationManager.press = true;
        Grid2D e4 = GridAt<Grid2D>("e4");
        e4.OnHoverEnter(new PointerEvent());
        Assert.True(e4.stay!.ActiveSelf);

        // Not held: the square stays the one the release will act on.
        ApplicationManager.press = false;
        panel.OnHoverExit(new PointerEvent());
        Assert.Same(e4, GameManager.stayGrid);

        ApplicationManager.press = true;
        panel.OnHoverExit(new PointerEvent());
        Assert.Null(GameManager.stayGrid);
        Assert.False(e4.stay.ActiveSelf);
    }

    /// <summary>
    /// With no square hovered and no press begun on the board, the release is decided by what the
    /// event system has selected: a button keeps the piece selected, nothing selected cancels it.
    /// </summary>
    [Fact]
    public void OnTheThreeDBoardATapOnAButtonDoesNotCancelTheSelection()
    {
        StartScene(portrait: false);
        GameCtrl3D ctrl = World.FindFirst<GameCtrl3D>()!;
        Tap("e2");
        Assert.NotNull(Gm.pickChess);
        // The release of a later gesture that began off the board, over a button.
        ctrl.pickDown = false;
        GameManager.stayGrid = null;
        EventSystem.Selected = World.FindByName("MenuBtn");
        ctrl.Release(Gm);
        Assert.NotNull(Gm.pickChess);

        EventSystem.Selected = null;
        ctrl.Release(Gm);
        Assert.Null(Gm.pickChess);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TapsOnAFullWindowAdNeverReachTheBoard_NorDoesTheReleaseThatClosesIt(bool portrait)
    {
        StartScene(portrait: portrait);
        // The ad service is a shared static, so the test puts in its own and the finally block
        // restores the old one for later tests.
        StandInAdService saved = StandInAdService.Shared;
        StandInAdService.Shared = new StandInAdService();
        SceneObject ad = AdOverlayTemplate.Install().Owner;
        try
        {
            StandInAdService.Shared.Present(AdKind.RewardVideo, 0f, _ => { });
            Host.Step();
            // With nothing selected, a tap that leaked through the ad would pick up the e2 pawn.
            Tap("e2");
            Assert.Null(Gm.pickChess);
            CloseAd(ad);

            // Selected, then a small drag: it stays selected and the next release would act.
            Tap("e2");
            Drag("e2", BoardScript.SquarePoint("e2") + new Vector2(12f, 0f));
            Assert.NotNull(Gm.pickChess);

            StandInAdService.Shared.Present(AdKind.RewardVideo, 0f, _ => { });
            Host.Step();
            // Now e2 is selected and e4 is a legal target, so a leaked tap would play the move;
            // the layout is checked as well as the selection.
            Tap("e4");
            CloseAd(ad);
            Assert.NotNull(Gm.pickChess);
            Assert.Equal('P', GameManager.fen!.layout[12]);
            Assert.Equal('\0', GameManager.fen.layout[28]);
        }
        finally
        {
            StandInAdService.Shared = saved;
        }
    }

    /// <summary>
    /// Clicks the centre of the close button through the same pointer path as a board tap, so its
    /// release is the one that must not act on the board. The final check proves the ad really
    /// closed; otherwise later taps would be blocked for the wrong reason.
    /// </summary>
    private void CloseAd(SceneObject ad)
    {
        SceneObject close = ad.Find("FullScreenAd")!.Find("Close")!;
        Host.Script.Click(RectTransform.Of(close).ScreenCenter);
        Host.Step(3);
        Assert.False(StandInAdService.Shared.IsPresenting);
    }
}
