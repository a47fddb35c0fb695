/*
 * Checks what the board panels build from a position: pieces, captured rows, marks, board turn and
 * banner room. Most tests start the scene, set a position or a static such as the inverted flag,
 * trigger a rebuild and look at the objects that result. A rotation is imitated by changing the
 * view flag, raising the rotation event and stepping the host, after which the shared board arrays
 * hold the other panel's objects. Those arrays must therefore be read again after each rotation.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Game.View3D;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>Captured-piece sets and rows, rebuilding, pools, the board's turn and the rotation.</summary>
public sealed class BoardPanelTests : ViewsTest
{
    /// <summary>
    /// The captured letters come from the layout alone: each letter of the full set is struck out
    /// once per piece on the board. Extra pieces strike out nothing, so a second queen adds no
    /// entry, and an empty board gives the whole set of 32.
    /// </summary>
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/1PPPPPPP/RNBQKBNR w KQkq - 0 1", "P")]
    // A knight taken and a pawn promoted to a second queen: a pawn shows, the queen does not.
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/1PPPPPPP/RNBQKBQR w KQkq - 0 1", "NP")]
    [InlineData("1nbqkbnr/pppppppp/8/8/8/8/1PPPPPPP/RNBQKBNR w KQkq - 0 1", "Pr")]
    [InlineData("8/8/8/8/8/8/8/8 w - - 0 1", "RNBQKBNRPPPPPPPPpppppppprnbqkbnr")]
    public void TheCapturedPiecesAreTheFullSetLessTheBoardInRowOrder(string fen, string dead)
    {
        Assert.Equal(dead, new string([.. BoardViewRules.DeadLetters(Fen.Parse(fen)!.layout)]));
    }

    /// <summary>
    /// The position lacks Black's h8 rook and White's a2 pawn, one captured piece of each colour.
    /// The flag is set before the setup because the rows are filled during that rebuild.
    /// </summary>
    [Theory]
    [InlineData(false, "PlayerDead", "RivalDead")]
    [InlineData(true, "RivalDead", "PlayerDead")]
    public void TheRowAtTheBottomHoldsWhatTheBottomSideTook(bool invert, string blackRow, string whiteRow)
    {
        StartScene();
        GameManager.invert = invert;
        Setup("rnbqkbn1/pppppppp/8/8/8/8/1PPPPPPP/RNBQKBNR w KQq - 0 1");
        DeadChess black = Board.dead.Single(d => d.key == 'r');
        DeadChess white = Board.dead.Single(d => d.key == 'P');
        Assert.Equal(blackRow, black.Owner.Parent!.Name);
        Assert.Equal(whiteRow, white.Owner.Parent!.Name);
        // Moving a piece into its row must not leave it with a scale taken over from the new
        // parent.
        Assert.Equal(Vector3.One, black.Transform.LocalScale);
    }

    /// <summary>
    /// Inactive objects are counted too, so pooled pieces show up. Going from 32 pieces to two
    /// kings and back must take the 30 others from the pool, leaving the count at 32.
    /// </summary>
    [Fact]
    public void ANewGameAfterCapturesRebuildsFromThePools()
    {
        StartScene();
        Setup("4k3/8/8/8/8/8/8/4K3 w - - 0 1");
        int made = World.FindAll<Chess2D>(includeInactive: true).Count;
        Setup("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1");
        int afterFull = World.FindAll<Chess2D>(includeInactive: true).Count;
        Setup("4k3/8/8/8/8/8/8/4K3 w - - 0 1");
        Setup("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1");
        Assert.Equal(32, afterFull);
        Assert.Equal(afterFull, World.FindAll<Chess2D>(includeInactive: true).Count);
        Assert.True(made <= afterFull);
    }

    /// <summary>
    /// The position has 30 pieces and two captures. Each orientation has its own piece objects, so
    /// after two turns both sets exist and the counts become the baseline; the other 18 turns must
    /// add nothing.
    /// </summary>
    [Fact]
    public void TurningTheWindowReusesThePiecesAlreadyMade()
    {
        StartScene();
        Setup("rnbqkbn1/pppppppp/8/8/8/8/1PPPPPPP/RNBQKBNR w KQq - 0 1");
        int pieces = 0;
        int dead = 0;
        for (int turn = 1; turn <= 20; turn++)
        {
            ScreenManager.view = !ScreenManager.view;
            ShareEvent.ScreenRotation();
            Host.StepSeconds(0.1f);
            Assert.Equal(30, Board.chesses.Cast<Game.Chess?>().Count(c => c is { Owner.ActiveSelf: true }));
            if (turn == 2)
            {
                pieces = World.FindAll<Game.Chess>(includeInactive: true).Count;
                dead = World.FindAll<DeadChess>(includeInactive: true).Count;
            }
        }

        // Each of the two boards has made between 30 and 32 pieces, hence 60 to 64, and two
        // captured pieces each, hence 4.
        Assert.InRange(pieces, 60, 64);
        Assert.Equal(4, dead);
        Assert.Equal(pieces, World.FindAll<Game.Chess>(includeInactive: true).Count);
        Assert.Equal(dead, World.FindAll<DeadChess>(includeInactive: true).Count);
    }

    /// <summary>
    /// Both conditions must hold for the half turn: the board is inverted and the game is single
    /// player. With two players the image stays upright even when inverted.
    /// </summary>
    [Theory]
    [InlineData(true, false, 180f)]
    [InlineData(true, true, 0f)]
    [InlineData(false, false, 0f)]
    public void TheBoardImageTurnsOnlyForASinglePlayerGameFromBlacksSide(bool invert, bool twoPlayers, float degrees)
    {
        StartScene(single: !twoPlayers);
        GameManager.invert = invert;
        Gm.gp!.RefreshViewByFen();
        GamePanel2D panel = (GamePanel2D)Gm.gp;
        Assert.Equal(degrees, RectTransform.Of(panel.chessboard!.Owner).Rotation, 3);
    }

    [Fact]
    public void TheThreeDBoardSpriteTurnsForBlack()
    {
        StartScene(portrait: false);
        GamePanel3D panel = Assert.IsType<GamePanel3D>(Gm.gp);
        GameManager.invert = true;
        panel.RefreshViewByFen();
        Assert.Equal(180f, panel.chessboard!.Transform.LocalEulerAngles.Z, 1);
        // With the board inverted, a1 lies at positive x and z; the literal below pins this down,
        // since the helper alone could be wrong in the same way as the grid.
        Assert.Equal(ShareClass.GetChessPosition(0, 0), Board.grids[0, 0]!.Transform.LocalPosition);
        Assert.Equal(new Vector3(4.375f, 0f, 4.375f), Board.grids[0, 0]!.Transform.LocalPosition);
    }

    /// <summary>
    /// Ra8 is mate: the king on g8 is shut in by its own pawns on f7, g7 and h7. The mark is on a8,
    /// grid [0, 7].
    /// </summary>
    [Fact]
    public void TheMatingPiecesStayMarkedAcrossARotation()
    {
        StartScene(single: false);
        Setup("6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1");
        Gm.ChessPick(P("a1"));
        Gm.TwicePick(P("a8"));
        Assert.True(Host.StepUntil(() => ShareClass.gameOver));
        Assert.True(Board.grids[0, 7]!.attack!.ActiveSelf);

        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        Host.StepSeconds(0.1f);
        // Fetched again because the rotation replaced the flat grids by the 3D ones; the g1 square
        // of White's king, [6, 0], serves as the unmarked control.
        Grid rook = Board.grids[0, 7]!;
        Assert.Same(Scene.gp3d, Gm.gp);
        Assert.True(rook.attack!.ActiveInHierarchy);
        Assert.False(Board.grids[6, 0]!.attack!.ActiveSelf);
    }

    [Fact]
    public void ARotationDropsTheSelectionAndRebuildsTheOtherBoard()
    {
        StartScene();
        Gm.ChessPick(P("e2"));
        Assert.NotNull(Gm.pickChess);
        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        Host.StepSeconds(0.1f);
        // The selection and its targets refer to objects of the old board, so neither may survive
        // the switch.
        Assert.Null(Gm.pickChess);
        Assert.Empty(Gm.path);
        GamePanel3D panel = Assert.IsType<GamePanel3D>(Gm.gp);
        Assert.IsType<Grid3D>(Board.grids[4, 1]);
        Assert.IsType<Chess3D>(Board.chesses[4, 1]);
        Assert.True(panel.Owner.ActiveInHierarchy);
        Assert.False(Scene.vertical2D!.ActiveSelf);

        // The old board's pieces are parked, never drawn again.
        Assert.All(World.FindAll<Chess2D>(includeInactive: true), c => Assert.False(c.Owner.ActiveSelf));

        // The next tap acts on the board on show.
        Gm.ChessPick(P("e2"));
        Gm.TwicePick(P("e4"));
        Assert.Equal('P', GameManager.fen!.layout[28]);
    }

    /// <summary>
    /// The block moves by half the banner's height beyond 150 and shrinks to what is left of 1920.
    /// A banner of 150 gives offset 0 and 1570 / 1500, clamped to 1; one of 300 gives offset 75 and
    /// scale 1420 / 1500, about 0.947.
    /// </summary>
    [Fact]
    public void TheBannerRoomOfThePortraitBoardFollowsTheBannerHeight()
    {
        StartScene();
        ShareClass.screenSize = new Vector2(1080f, 1920f);
        GamePanel2D panel = (GamePanel2D)Gm.gp!;
        panel.OnBannerRelayout();
        float bh = AdManager.Instance!.BannerHeight;
        Assert.Equal(new Vector2(0f, (bh - 150f) / 2f), panel.gamepPanel!.AnchoredPosition);
        Assert.Equal(Math.Clamp((1920f - bh - 200f) / 1500f, 0f, 1f), panel.gamepPanel.Scale.X, 4);
    }
}
