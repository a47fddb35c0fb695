/*
 * Checks how the landscape 3D board falls back when image files are damaged: first to a piece's
 * flat sprite, then to a plain tablet with a letter, and to plain colours for the board and the
 * background. Each test cuts files in a private copy of the resources, puts the copy to use and
 * only then starts the scene in landscape, since the scene must load its art from the damaged
 * copy. The helpers turn a square's name into its piece and read a tablet's letter back from its
 * blocks. Pieces with sound art are checked alongside, so that a fallback that spreads too far
 * also fails.
 */
using System.Text;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Game;
using Chess.Game.View2D;
using Chess.Game.View3D;
using Chess.Tests.Content;
using Platform.Runtime;
using Platform.Scene3D;

namespace Chess.Tests.Views;

/// <summary>The 3D board of an installation whose art does not decode (a copied, damaged resources folder).</summary>
public sealed class PlainBoard3DTests : ViewsTest
{
    /// <summary>
    /// Builds the path, relative to the resources folder, of a piece's 3D sprite in the set that
    /// Strategy names at the moment of the call. The number is written in the invariant culture so
    /// that the path does not vary with the machine's settings.
    /// </summary>
    private static string Piece3D(string name) =>
        "Sprite/Art/Pieces/3D" + Strategy.ChessPiecesUserMode.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Boxwood/" + name + ".png";

    private static void Cut(DamagedResources copy, string relative)
    {
        // Cut short, as by a copy that broke off: the header still reads.
        string file = copy.PathOf(relative);
        // The whole file is read before it is written again, because the write replaces it.
        // Integer division rounds down, so 1001 bytes would leave 500.
        byte[] bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
    }

    /// <summary>
    /// File letter and rank digit become zero-based indices: "e1" gives [4, 0] and "h7" gives [7,
    /// 6]. The square must be occupied, as an empty one yields null.
    /// </summary>
    private static Chess3D PieceAt(string square) => (Chess3D)Board.chesses[square[0] - 'a', square[1] - '1']!;

    /// <summary>
    /// False both when the piece has no tablet child and when it has one that is switched off,
    /// which a reused piece may keep from an earlier position.
    /// </summary>
    private static bool ShowsTablet(SpriteRenderer sr) => sr.Owner.Find(StandingPiece.PlainName) is { ActiveSelf: true };

    /// <summary>The tablet's letter as rows of lit (X) and dark (.) blocks, top row first.</summary>
    private static string[] LetterBlocks(SceneObject tablet)
    {
        // The blocks are read by child order, row by row with five to a row: row 2, column 3 is
        // child 13. At least 35 children in that order are needed.
        IReadOnlyList<SceneObject> cells = tablet.Find("Face/Letter")!.Children;
        string[] rows = new string[7];
        for (int row = 0; row < 7; row++)
        {
            StringBuilder line = new();
            for (int col = 0; col < 5; col++)
            {
                line.Append(cells[(row * 5) + col].ActiveSelf ? 'X' : '.');
            }

            rows[row] = line.ToString();
        }

        return rows;
    }

    [Fact]
    public void APieceWhose3DSpriteDoesNotDecodeStandsAsItsFlatSpriteAndTheOthersKeepTheirs()
    {
        using DamagedResources copy = new();
        Cut(copy, Piece3D("WKing"));
        Cut(copy, Piece3D("BPawn"));
        copy.Use();
        StartScene(portrait: false);
        Assert.IsType<GamePanel3D>(Gm.gp);

        Chess3D king = PieceAt("e1");
        Assert.EndsWith("2D_Boxwood/WKing.png", king.sr!.Sprite!.TexturePath.Replace('\\', '/'), StringComparison.Ordinal);
        Assert.Equal(Color.White, king.sr.Color);
        Assert.False(ShowsTablet(king.sr));

        // As wide as a 3D piece beside it.
        Chess3D queen = PieceAt("d1");
        // The flat sprite has its own proportions, so its drawn width is compared with that of an
        // undamaged neighbour.
        Assert.Equal(queen.sr!.Size!.Value.X, king.sr.Size!.Value.X, 3);
        // The controls include the black king and a white pawn, the counterparts of the two cut
        // sprites, so a fallback chosen by type without regard to colour would fail here.
        foreach (string square in new[] { "d1", "e8", "e2" })
        {
            Chess3D piece = PieceAt(square);
            Assert.Same(AssetManager.Instance.GetChess(piece.type, piece.black), piece.sr!.Sprite);
        }

        Assert.EndsWith("2D_Boxwood/BPawn.png", PieceAt("h7").sr!.Sprite!.TexturePath.Replace('\\', '/'), StringComparison.Ordinal);

        // A captured black pawn in the tray stands in the same way; a captured white knight keeps its sprite.
        Setup("rnbqkbnr/ppp1pppp/8/8/8/8/PPPPPPPP/R1BQKBNR w KQkq - 0 1");
        // The position lacks the pawn of d7 and the knight of b1, which is why the tray holds
        // exactly two pieces.
        DeadChess3D[] dead = [.. Board.dead.Cast<DeadChess3D>()];
        Assert.Equal(2, dead.Length);
        DeadChess3D pawn = Assert.Single(dead, d => d.key == 'p');
        Assert.EndsWith("2D_Boxwood/BPawn.png", pawn.sr!.Sprite!.TexturePath.Replace('\\', '/'), StringComparison.Ordinal);
        DeadChess3D knight = Assert.Single(dead, d => d.key == 'N');
        Assert.Same(AssetManager.Instance.GetChess('N'), knight.sr!.Sprite);

        GamePanel3D panel = (GamePanel3D)Gm.gp!;
        Assert.NotNull(panel.chessboard!.Sprite);
        // The board picture still decodes here, so the squares must have no plain face at all, not
        // merely a hidden one.
        Assert.Null(GridAt<Grid3D>("a1").Owner.Find(Grid3D.PlainSquareName));
    }

    [Fact]
    public void WithNeitherSpriteDecodingThePieceIsAPlainTabletWithItsLetter()
    {
        using DamagedResources copy = new();
        // Both the 3D and the flat sprite have to be cut for each piece, otherwise the flat one
        // would stand in and no tablet would appear.
        Cut(copy, Piece3D("WKing"));
        Cut(copy, "Sprite/Art/Pieces/2D_Boxwood/WKing.png");
        Cut(copy, Piece3D("BKnight"));
        Cut(copy, "Sprite/Art/Pieces/2D_Boxwood/BKnight.png");
        copy.Use();
        StartScene(portrait: false);

        (string Square, Color Face, string[] Letter)[] plain =
        [
            ("e1", PlainArt.LightPiece, ["X...X", "X..X.", "X.X..", "XX...", "X.X..", "X..X.", "X...X"]),
            ("g8", PlainArt.DarkPiece, ["X...X", "X...X", "XX..X", "X.X.X", "X..XX", "X...X", "X...X"]),
        ];
        foreach ((string square, Color face, string[] letter) in plain)
        {
            SpriteRenderer sr = PieceAt(square).sr!;
            Assert.Null(sr.Sprite);
            // The piece's own renderer has no sprite and is made transparent; what is seen is the
            // tablet, a child object.
            Assert.Equal(Color.Clear, sr.Color);
            SceneObject tablet = sr.Owner.Find(StandingPiece.PlainName)!;
            Assert.True(tablet.ActiveSelf);
            Assert.Equal(face, tablet.Find("Face")!.GetComponent<SpriteRenderer>()!.Color);
            // The tablet's own renderer is the rim around the face. The lit blocks of the letter
            // share its colour, so it must differ from the face or the letter could not be read.
            Color ring = tablet.GetComponent<SpriteRenderer>()!.Color;
            Assert.NotEqual(face, ring);
            Assert.Equal(letter, LetterBlocks(tablet));
            Assert.All(tablet.Find("Face/Letter")!.Children.Where(c => c.ActiveSelf), c => Assert.Equal(ring, c.GetComponent<SpriteRenderer>()!.Color));
        }

        // Rebuilt from another position, the pooled pieces show a tablet only where the art is damaged.
        Setup("4k1n1/8/8/8/8/8/8/4K2R w K - 0 1");
        foreach (Game.Chess? c in Board.chesses)
        {
            if (c is Chess3D piece)
            {
                // Just the white king and the black knight were cut. The black king and the white
                // rook of this position must therefore show sprites, even on pooled objects that
                // carried a tablet before.
                bool damaged = piece.type == ChessType.King ? !piece.black : piece.type == ChessType.Knight && piece.black;
                Assert.Equal(damaged, ShowsTablet(piece.sr!));
                Assert.Equal(damaged, piece.sr!.Sprite == null);
            }
        }
    }

    [Fact]
    public void WithoutItsBoardAndBackgroundArtThe3DBoardIsDrawnInPlainColours()
    {
        using DamagedResources copy = new();
        Cut(copy, "Sprite/Art/Board/Board_0.png");
        Cut(copy, "Sprite/Art/Background/Landscape_0.png");
        copy.Use();
        StartScene(portrait: false);

        GamePanel3D panel = Assert.IsType<GamePanel3D>(Gm.gp);
        Assert.Null(panel.chessboard!.Sprite);
        Assert.Equal(PlainArt.Frame, panel.chessboard.Color);
        Assert.Null(panel.background!.Sprite);
        Assert.Equal(PlainArt.Backdrop, panel.background.Color);
        (string Square, Color Colour)[] squares = [("a1", PlainArt.DarkSquare), ("b1", PlainArt.LightSquare), ("a8", PlainArt.LightSquare), ("h8", PlainArt.DarkSquare)];
        // The four corner-area squares cover both colours on the first and last ranks, so swapped
        // or striped colouring would be caught.
        foreach ((string square, Color colour) in squares)
        {
            SceneObject face = GridAt<Grid3D>(square).Owner.Find(Grid3D.PlainSquareName)!;
            Assert.True(face.ActiveSelf);
            Assert.Equal(colour, face.GetComponent<SpriteRenderer>()!.Color);
        }

        // Losing the board and background must not push the pieces into their own fallback.
        Chess3D king = PieceAt("e1");
        Assert.Same(AssetManager.Instance.GetChess(ChessType.King, false), king.sr!.Sprite);
    }
}
