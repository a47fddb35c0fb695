/*
 * Checks the same kind of fallback on the flat board: squares, pieces and captured pieces drawn in
 * plain colours when their art is missing or cut short. The damaged copy is made and put to use
 * before StartScene, so the scene is built from it. One test removes a whole folder, one halves a
 * single sprite, and the last runs on undamaged art to show that none of the plain drawing appears
 * then.
 */
using Chess.Game;
using Chess.Game.View2D;
using Chess.Tests.Content;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>The flat board of an installation without its art (a copied, damaged resources folder).</summary>
public sealed class PlainBoardTests : ViewsTest
{
    [Fact]
    public void WithoutTheBoardArtTheSquaresAndPiecesAreDrawnInPlainColours()
    {
        using DamagedResources copy = new();
        // Removed before the copy is put to use; the checks expect both the board and the pieces
        // to be without their art afterwards.
        Directory.Delete(copy.PathOf("Sprite/2D"), recursive: true);
        copy.Use();
        StartScene();

        GamePanel2D panel = World.FindFirst<GamePanel2D>()!;
        Assert.Null(panel.chessboard!.Sprite);
        Assert.Equal(PlainArt.Frame, panel.chessboard.Color);
        Assert.Equal(PlainArt.DarkSquare, GridAt<Grid2D>("a1").Owner.GetComponent<Image>()!.Color);
        Assert.Equal(PlainArt.LightSquare, GridAt<Grid2D>("b1").Owner.GetComponent<Image>()!.Color);
        Assert.Equal(PlainArt.LightSquare, GridAt<Grid2D>("a8").Owner.GetComponent<Image>()!.Color);

        (string Square, string Letter, Color Face)[] pieces =
        [
            ("e1", "K", PlainArt.LightPiece), ("d8", "Q", PlainArt.DarkPiece), ("b1", "N", PlainArt.LightPiece), ("h7", "P", PlainArt.DarkPiece),
        ];
        // The samples take two pieces of each side and four different letters, so the letter and
        // the face colour are checked independently of each other.
        foreach ((string square, string letter, Color face) in pieces)
        {
            Chess2D piece = (Chess2D)Board.chesses[square[0] - 'a', square[1] - '1']!;
            // The piece's own image is made transparent and the plain child is drawn in its place.
            Assert.Equal(Color.Clear, piece.img!.Color);
            SceneObject plain = piece.Owner.Find(PlainArt.PieceName)!;
            Assert.True(plain.ActiveSelf);
            Assert.Equal(face, plain.Find("Face")!.GetComponent<Image>()!.Color);
            Assert.NotEqual(face, plain.GetComponent<Image>()!.Color);
            Assert.Equal(letter, plain.Find("Face/Letter")!.GetComponent<Text>()!.Value);
        }

        // A captured black pawn in the tray keeps its side's colour.
        Setup("rnbqkbnr/ppp1pppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1");
        panel.RefreshDead();
        // The tray may hold inactive objects too, so just those active in the hierarchy are
        // counted; the one missing piece is the pawn of d7.
        DeadChess2D dead = Assert.Single(World.FindAll<DeadChess2D>(), d => d.Owner.ActiveInHierarchy);
        SceneObject tray = dead.Owner.Find(PlainArt.PieceName)!;
        Assert.Equal(PlainArt.DarkPiece, tray.Find("Face")!.GetComponent<Image>()!.Color);
        Assert.Equal("P", tray.Find("Face/Letter")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void APieceWhoseArtDoesNotDecodeIsDrawnPlainAndTheOthersKeepTheirs()
    {
        using DamagedResources copy = new();
        string king = copy.PathOf("Sprite/Art/Pieces/2D_Boxwood/WKing.png");
        byte[] bytes = File.ReadAllBytes(king);
        File.WriteAllBytes(king, bytes[..(bytes.Length / 2)]);
        copy.Use();
        StartScene();

        Chess2D whiteKing = (Chess2D)Board.chesses[4, 0]!;
        Assert.Null(whiteKing.img!.Sprite);
        Assert.Equal("K", whiteKing.Owner.Find(PlainArt.PieceName + "/Face/Letter")!.GetComponent<Text>()!.Value);
        // The queen beside the king, the black king and a white pawn must be untouched: the
        // fallback is decided per sprite, not per set or per side.
        foreach (string square in new[] { "d1", "e8", "e2" })
        {
            Chess2D piece = (Chess2D)Board.chesses[square[0] - 'a', square[1] - '1']!;
            Assert.NotNull(piece.img!.Sprite);
            // Null means that no plain child exists on a sound piece, which is stricter than
            // finding it switched off.
            Assert.Null(piece.Owner.Find(PlainArt.PieceName));
        }

        GamePanel2D panel = World.FindFirst<GamePanel2D>()!;
        Assert.NotNull(panel.chessboard!.Sprite);
    }

    [Fact]
    public void WithTheBoardArtNothingPlainIsShown()
    {
        StartScene();
        GamePanel2D panel = World.FindFirst<GamePanel2D>()!;
        Assert.NotNull(panel.chessboard!.Sprite);
        Assert.Equal(Color.White, panel.chessboard.Color);
        // A square's own image stays transparent so that the board picture shows through it.
        Assert.Equal(Color.Clear, GridAt<Grid2D>("a1").Owner.GetComponent<Image>()!.Color);
        Chess2D king = (Chess2D)Board.chesses[4, 0]!;
        Assert.NotNull(king.img!.Sprite);
        Assert.Null(king.Owner.Find(PlainArt.PieceName));
    }
}
