/*
 * Checks the captions of the info panel, castling's animations, the 3D board's scale, a theme
 * change and the lesson layout. Apart from the scale theory, which calls one pure function, each
 * test builds the play scene with StartScene and then writes the static state that the views read,
 * such as ShareClass.mode. It then calls the refresh method or raises the event by hand, so state
 * has to be set before that call.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Assets;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Runtime;

namespace Chess.Tests.Views;

/// <summary>Captions of the other modes, castling's two animations, the 3D scale and the theme refresh.</summary>
public sealed class MoreViewTests : ViewsTest
{
    /// <summary>
    /// The expected values are the aspect ratio over 16:9, capped at 1: 1024/768 is 1.333, and
    /// divided by 1.778 that gives 0.75, while 2400x1080 (2.22) stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 1f)]
    [InlineData(2400f, 1080f, 1f)]
    [InlineData(1024f, 768f, 0.75f)]
    public void TheThreeDBoardShrinksOnScreensNarrowerThanSixteenByNine(float w, float h, float scale)
    {
        Assert.Equal(scale, BoardViewRules.Board3DScale(w, h), 3);
    }

    [Fact]
    public void ThePuzzleCaptionCountsTheMovesToMate()
    {
        StartScene();
        InfoPanel info = World.FindFirst<InfoPanel>()!;
        ShareClass.mode = Mode.Ending;
        // The caption shows the limit plus one, so 0 reads as one move in the singular and 2 as
        // three in the plural.
        ShareClass.endingLimit = 0;
        info.RefreshTurn();
        Assert.Equal("mate in 1 move", info.level!.Value);
        ShareClass.endingLimit = 2;
        info.RefreshTurn();
        Assert.Equal("mate in 3 moves", info.level.Value);
    }

    [Fact]
    public void TheTourCaptionIsTutorialWithWhiteToMove()
    {
        StartScene();
        InfoPanel info = World.FindFirst<InfoPanel>()!;
        ShareClass.guide = true;
        info.RefreshTurn();
        Assert.Equal("Tutorial", info.level!.Value);
        Assert.Equal("white's\nmove", info.turn!.Value);
        ShareClass.guide = false;
    }

    [Fact]
    public void CastlingAnimatesTwoPiecesAndUnlocksWhenTheFirstLands()
    {
        StartScene();
        Setup("4k3/8/8/8/8/8/8/4K2R w K - 0 1");
        int landed = 0;
        // Starts as true so that the check below also fails when no landing is ever reported.
        bool lockedAtFirst = true;
        ShareEvent.OnAfterChessMoveAnim += () =>
        {
            // The post-increment lets just the first landing sample the input lock; the second one
            // only adds to the count.
            if (landed++ == 0)
            {
                lockedAtFirst = ShareClass.closeIO;
            }
        };
        Gm.ChessPick(P("e1"));
        Assert.True(GridAt<Grid2D>("g1").castling);
        Assert.Equal(5, GridAt<Grid2D>("g1").indicateEntry);
        Gm.TwicePick(P("g1"));
        Host.StepSeconds(0.4f);
        Assert.Equal(2, landed);
        Assert.False(lockedAtFirst);
        // The rook of h1 must have come to rest on f1, file 5 and rank 0.
        Assert.Equal(ShareClass.GetChessAnchoredPosition(5, 0), ((Chess2D)Board.chesses[5, 0]!).rt!.AnchoredPosition);
    }

    [Fact]
    public void AThemeChangeRedrawsThePiecesAndTheBoard()
    {
        StartScene();
        GamePanel2D panel = (GamePanel2D)Gm.gp!;
        GameData.Theme = 5;
        ShareEvent.ThemeChange();
        Assert.Same(AssetManager.Instance.GetChessboard(), panel.chessboard!.Sprite);
        Chess2D king = (Chess2D)Board.chesses[4, 0]!;
        Assert.Same(AssetManager.Instance.GetChess(ChessType.King, false), king.img!.Sprite);
    }

    [Fact]
    public void InALessonTheBoardBlockSitsHigherAtFullSize()
    {
        StartScene();
        GamePanel2D panel = (GamePanel2D)Gm.gp!;
        ShareClass.mode = Mode.Teach;
        panel.OnBannerRelayout();
        float bh = AdManager.Instance!.BannerHeight;
        // A banner 150 high gives 710 and full scale; one 260 high would give 765 and 0.9.
        Assert.Equal(710f + ((bh - 150f) / 2f), panel.gamepPanel!.AnchoredPosition.Y, 3);
        Assert.Equal(Math.Clamp(1f - ((bh - 150f) / 1100f), 0f, 1f), panel.gamepPanel.Scale.X, 4);
    }
}
