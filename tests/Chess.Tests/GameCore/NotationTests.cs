/*
 * Pins the conversions between text, coordinates and records that the game relies on: position
 * strings through Fen, square names and indices through ChessTool, and the texts of Point and
 * MoveTrack. The tests mostly parse a literal and compare a field or the text written back. The
 * last test is the exception: it needs a running game, so it starts one through GameHarness and
 * then drives Board directly.
 */
using Chess.Foundation;
using Chess.Game;

namespace Chess.Tests.GameCore;

[Collection(GameStateCollection.Name)]
public class NotationTests
{
    private const string Start = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    [Fact]
    public void NewPositionWritesTheStartText()
    {
        Assert.Equal(Start, new Fen().ToString());
        Assert.Equal(Start, Fen.Parse(Start)!.ToString());
    }

    [Theory]
    [InlineData("Kq", "Kq")]
    [InlineData("qkQK", "KQkq")]
    [InlineData("kQ", "Qk")]
    [InlineData("-", "-")]
    public void CastlingFieldReadsAndWritesBack(string field, string written)
    {
        // Splitting the written text on spaces puts the castling field at index 2. The letters
        // come back in one fixed order, so "qkQK" is written as "KQkq".
        Fen fen = Fen.Parse("r3k2r/8/8/8/8/8/8/R3K2R w " + field + " - 0 1")!;
        Assert.Equal(written, fen.ToString().Split(' ')[2]);
    }

    [Fact]
    public void DashLeavesTheRookFlagsSet()
    {
        Fen fen = Fen.Parse("4k3/8/8/8/8/8/8/4K3 w - - 0 1")!;
        Assert.False(fen.castling.w);
        Assert.False(fen.castling.b);
        // After a dash the four rook flags are still true while Validity is false, so a rook flag
        // alone does not prove that castling is allowed.
        Assert.True(fen.castling.wlr && fen.castling.wrr && fen.castling.blr && fen.castling.brr);
        Assert.False(fen.castling.Validity);
    }

    /// <summary>
    /// An unknown side such as "x" does not fail; it reads as white to move.
    /// </summary>
    [Theory]
    [InlineData("b", true)]
    [InlineData("w", false)]
    [InlineData("B", false)]
    [InlineData("x", false)]
    public void OnlyLowerCaseBGivesBlackToMove(string side, bool black) =>
        Assert.Equal(black, Fen.Parse("4k3/8/8/8/8/8/8/4K3 " + side + " - - 0 1")!.black);

    [Fact]
    public void EnPassantFieldAndClocks()
    {
        Fen fen = Fen.Parse("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 7 12")!;
        // A square's index is rank times 8 plus file, both from zero, so e3 is 2 * 8 + 4 = 20. A
        // dash is held as -1.
        Assert.Equal(20, fen.passant);
        Assert.Equal(7, fen.limit);
        Assert.Equal(12, fen.turn);
        Assert.EndsWith(" e3 7 12", fen.ToString());
        Assert.Equal(-1, Fen.Parse(Start)!.passant);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void EmptyTextIsNoPosition(string? text) => Assert.Null(Fen.Parse(text));

    /// <summary>
    /// The first text lacks both clocks and the second has a letter where a number belongs. Both
    /// throw, whereas missing text gives null, so callers have two kinds of failure to handle.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - -")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - x 1")]
    public void MalformedTextFails(string text) => Assert.Throws<FormatException>(() => Fen.Parse(text));

    [Fact]
    public void CopyIsDeep()
    {
        Fen a = new();
        Fen b = new(a);
        // Index 0 is a1, which holds a white rook at the start. If the copy shared the array,
        // clearing the square in b would clear it in a as well.
        b.layout[0] = '\0';
        Assert.Equal('R', a.layout[0]);
    }

    [Fact]
    public void SquareConversions()
    {
        Assert.Equal(new Point(-1, -1), ChessTool.IntToPoint(-5));
        Assert.Equal("-", ChessTool.IntToStr(-1));
        Assert.Equal("h8", ChessTool.PointToFlag(new Point(7, 7)));
        Assert.Equal(63, ChessTool.StrToInt("h8"));
        Assert.Equal(-1, ChessTool.StrToInt("-"));
        Assert.Equal(new Point(4, 1), ChessTool.StringToPoint("e2"));
        Assert.Equal((new Point(4, 1), new Point(4, 3)), ChessTool.StringToPointTwo("e2e4"));
        Assert.Equal('n', ChessTool.TypeBlackToChar(ChessType.Knight, true));
        Assert.Equal('\0', ChessTool.TypeBlackToChar(ChessType.None, false));
        Assert.Equal(ChessType.Queen, ChessTool.CharToType('q'));
        Assert.Equal(ChessType.None, ChessTool.CharToType('x'));
    }

    [Fact]
    public void IntersectWorksInPlace()
    {
        List<PathPos> targets = new() { new(new Point(1, 1), PathType.Normal), new(new Point(2, 2), PathType.Response) };
        // Intersect removes entries from the list it is given and returns that same list, so a
        // caller that still needs the full targets must copy them first.
        Assert.Same(targets, ChessTool.Intersect(targets, new List<Point>()));
        Assert.Empty(targets);
    }

    [Fact]
    public void ListTexts()
    {
        Assert.Equal("", ChessTool.ListToString(new List<string>(), ';'));
        Assert.Equal("a;b", ChessTool.ListToString(new List<string> { "a", "b" }, ';'));
        Assert.Equal(new List<string> { "" }, ChessTool.StringToList("", ';'));
        // Splitting keeps blank pieces, so two separators in a row give three entries here, not
        // two.
        Assert.Equal(new List<string> { "a", "", "b" }, ChessTool.StringToList("a;;b", ';'));
    }

    [Fact]
    public void PointAndMoveRecordTexts()
    {
        Assert.Equal("4:1", new Point(4, 1).ToString());
        Assert.Equal(new Point(-1, 3), Point.Parse("-1:3"));
        // EAST_NORTH is one step on both axes: (1, 1) * 2 + (0, 1) = (2, 3).
        Assert.Equal(new Point(2, 3), Point.EAST_NORTH * 2 + new Point(0, 1));
        Assert.True(new Point(1, 2).Equals((object)new Point(1, 2)));
        Assert.False(new Point(1, 2).Equals((object)"1:2"));
        MoveTrack mt = new() { from = new Point(4, 1), to = new Point(4, 3), type = MoveType.Move };
        Assert.Equal("4:1 4:3 0", mt.ToString());
        MoveTrack parsed = MoveTrack.Parse("7:6 7:4 0");
        Assert.Equal(new Point(7, 6), parsed.from);
        Assert.Equal(new Point(7, 4), parsed.to);
        Assert.Equal(MoveType.Move, parsed.type);
        Assert.Equal(default(MoveTrack).ToString(), MoveTrack.Parse("").ToString());
        Assert.Throws<FormatException>(() => MoveTrack.Parse("7:6 x 0"));
    }

    [Fact]
    public void BoardMovesAndCastles()
    {
        GameHarness.Start(Mode.DoubleNew);
        GameHarness.Setup("4k3/8/8/8/8/8/8/R3K2R w KQ - 0 1");
        Assert.Null(Board.Instance.GetChess(new Point(8, 0)));
        Assert.Null(Board.Instance.GetChess(new Point(0, -1)));
        Board.Instance.Castling(GameHarness.P("e1"), GameHarness.P("g1"));
        char[] l = GameManager.fen!.layout;
        Assert.Equal('K', l[6]);
        Assert.Equal('R', l[5]);
        Assert.Equal('\0', l[4]);
        Assert.Equal('\0', l[7]);
        // The layout characters and the chesses array hold the same board twice, and each piece
        // points back to its grid. Castling has to update all three for the rook too, which goes
        // from h1 (7) to f1 (5).
        Assert.Equal(ChessType.Rook, Board.chesses[5, 0]!.type);
        Assert.Same(Board.grids[5, 0], Board.chesses[5, 0]!.grid);

        GameHarness.Setup("4k3/8/8/8/8/8/8/R3K2R w KQ - 0 1");
        Board.Instance.Castling(GameHarness.P("e1"), GameHarness.P("e2"));
        // With e2 as the target, only the king moves, to index 1 * 8 + 4 = 12, and the rook stays
        // on h1.
        Assert.Equal('K', GameManager.fen!.layout[12]);
        Assert.Equal('R', GameManager.fen.layout[7]);
    }
}
