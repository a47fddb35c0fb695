/*
 * Checks the movement rules by setting up small positions and comparing the squares a piece may go
 * to. Targets asks ChessPath about one piece and Text flattens the result to a string, while
 * LegalMoves covers the whole side to move as from-to pairs. The tests read checks, attackers and
 * marks straight after Setup or Move, so those calls have to leave the attack data up to date.
 * Only the segment test works without starting a game.
 */
using Chess.Foundation;
using Chess.Game;
using static Chess.Tests.GameCore.GameHarness;

namespace Chess.Tests.GameCore;

[Collection(GameStateCollection.Name)]
public class RulesTests
{
    private static List<PathPos> Targets(string square)
    {
        Game.Chess c = Board.Instance.GetChess(P(square))!;
        // SetNeedResponse is called for the piece before its targets are computed. The square must
        // hold a piece, as the result of GetChess is used without a null test.
        ChessPath.Instance.SetNeedResponse(c);
        return ChessPath.Instance.CalcPathPoint(P(square))!;
    }

    /// <summary>
    /// The list's order and its duplicates are kept in the text, so reordering the path calculation
    /// fails these tests even when the squares are the same.
    /// </summary>
    private static string Text(List<PathPos> targets) =>
        string.Join(" ", targets.Select(t => ChessTool.PointToFlag(t.p) + ":" + t.type));

    private static string Text(List<Point> squares) => string.Join(" ", squares.Select(ChessTool.PointToFlag));

    [Fact]
    public void StartPositionTargets()
    {
        Start(Mode.DoubleNew);
        Setup("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1");
        Assert.Equal("c3:Normal a3:Normal", Text(Targets("b1")));
        Assert.Equal("e3:Normal e4:Normal", Text(Targets("e2")));
        Assert.Empty(Targets("e1"));
        // Twenty is sixteen pawn moves, two for each of the eight pawns, plus two for each knight.
        Assert.Equal(20, LegalMoves().Count);
    }

    [Fact]
    public void PawnsReachingTheLastRankArePromotionTargets()
    {
        Start(Mode.DoubleNew);
        Setup("5r1k/4P3/8/8/8/8/1p6/4K3 w - - 0 1");
        // A capture on the last rank is typed Promote just like a plain advance, and it is listed
        // first. The empty d8 gives no target.
        Assert.Equal("f8:Promote e8:Promote", Text(Targets("e7")));
        Setup("4k3/8/8/8/8/8/1p6/4K3 b - - 0 1");
        Assert.Equal("b1:Promote", Text(Targets("b2")));
    }

    /// <summary>
    /// The king may not start on, cross or reach an attacked square: the b3 bishop hits d1 and
    /// rules out c1, and the e2 queen gives check and rules out both sides. An attack on b1 alone,
    /// by the a3 knight or the b8 rook, does not matter because only the rook crosses it. A piece
    /// on c1 blocks that side.
    /// </summary>
    [Theory]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "c1 g1")]
    [InlineData("r3k2r/8/8/8/8/1b6/8/R3K2R w KQkq - 0 1", "g1")]
    [InlineData("r3k2r/8/8/8/8/8/8/R1b1K2R w KQkq - 0 1", "g1")]
    [InlineData("r3k2r/8/8/8/8/8/4q3/R3K2R w KQkq - 0 1", "")]
    [InlineData("r3k2r/8/8/8/8/n7/8/R3K2R w KQkq - 0 1", "c1 g1")]
    [InlineData("1r2k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "c1 g1")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R w Kkq - 0 1", "g1")]
    public void CastlingTargets(string fen, string expected)
    {
        Start(Mode.DoubleNew);
        Setup(fen);
        List<PathPos> targets = Targets("e1");
        string castles = string.Join(" ", targets.Where(t => t.type == PathType.Castling).Select(t => ChessTool.PointToFlag(t.p)));
        Assert.Equal(expected, castles);
        foreach (PathPos t in targets.Where(t => t.type == PathType.Castling))
        {
            Assert.True(Board.Instance.GetGrid(t.p)!.castling);
        }
    }

    [Fact]
    public void RookCheckAlongTheRankCoversTheSquareBehindTheKing()
    {
        Start(Mode.DoubleNew);
        Setup("4k3/8/8/8/8/5B2/8/r3K3 w - - 0 1");
        Assert.True(ChessPath.Instance.IsCheck());
        // The f1 square lies behind the king on the rook's line. If the king itself ended that
        // line, f1 would wrongly look like an escape.
        Assert.DoesNotContain(Targets("e1"), t => t.p == P("f1") || t.p == P("d1"));
        // The bishop can answer only by blocking on d1, and such a square is listed twice, as
        // Normal and as Response.
        Assert.Equal("d1:Normal d1:Response", Text(Targets("f3")));
    }

    [Fact]
    public void DoubleCheckLeavesOnlyTheKing()
    {
        Start(Mode.DoubleNew);
        Setup("4k3/8/8/8/8/2Bn4/8/r3K3 w - - 0 1");
        Assert.Equal(2, Simulator.Attacker.Count);
        // The bishop could take the a1 rook, but the d3 knight would still give check, so with two
        // attackers only king moves remain.
        Assert.Empty(Targets("c3"));
        Assert.All(LegalMoves(), m => Assert.StartsWith("e1", m));
    }

    [Fact]
    public void EnPassantTakesTheCheckingPawn()
    {
        Start(Mode.DoubleNew);
        Setup("4k3/4p3/8/3P4/5K2/8/8/8 b - - 0 1");
        Move("e7e5");
        Assert.True(ChessPath.Instance.IsCheck());
        // The capture lands on e6, not on the square of the checking pawn, so it must be
        // recognised as an answer to the check separately. The push to d6 does not help and is
        // absent.
        Assert.Equal("e6:Enpassant", Text(Targets("d5")));
        Assert.Contains("d5e6", LegalMoves());
    }

    [Fact]
    public void PinnedBishopMayOnlyWalkItsFile()
    {
        Start(Mode.DoubleNew);
        Setup("k3r3/8/8/8/8/8/4B3/4K3 w - - 0 1");
        // The allowed squares run from the pinned piece's own square up to and including the
        // attacker. A bishop has no move along a file and gets none, while a rook gets six, the
        // capture on e8 included.
        Assert.Equal("e2 e3 e4 e5 e6 e7 e8", Text(Simulator.Instance.LinearAttackCheck(P("e2"))));
        Assert.DoesNotContain(LegalMoves(), m => m.StartsWith("e2", StringComparison.Ordinal));
        Setup("k3r3/8/8/8/8/8/4R3/4K3 w - - 0 1");
        Assert.Equal(new[] { "e2e3", "e2e4", "e2e5", "e2e6", "e2e7", "e2e8" },
            LegalMoves().Where(m => m.StartsWith("e2", StringComparison.Ordinal)));
    }

    [Fact]
    public void EnPassantThatOpensTheRankIsRefused()
    {
        Start(Mode.DoubleNew);
        Setup("4k3/4p3/8/K2P3r/8/8/8/8 b - - 0 1");
        Move("e7e5");
        // Two pawns stand between the a5 king and the h5 rook, so neither is pinned in the usual
        // way. Taking en passant removes both from the rank at once and opens it, while d5d6
        // leaves the e5 pawn as a shield.
        List<Point> allowed = Simulator.Instance.LinearAttackCheck(P("d5"));
        Assert.DoesNotContain(P("e6"), allowed);
        Assert.Contains(P("d6"), allowed);
        Assert.Contains("d5d6", LegalMoves());
        Assert.DoesNotContain("d5e6", LegalMoves());
    }

    [Fact]
    public void GuidedTourHasNoCheck()
    {
        Start(Mode.DoubleNew);
        Setup("4k3/8/8/8/8/8/8/r3K3 w - - 0 1");
        Assert.True(ChessPath.Instance.IsCheck());
        ShareClass.guide = true;
        try
        {
            Assert.False(ChessPath.Instance.IsCheck());
        }
        finally
        {
            ShareClass.guide = false;
        }
    }

    [Fact]
    public void Segments()
    {
        Simulator s = Simulator.Instance;
        // Both end squares are left out, and the rest are listed from the first towards the
        // second, so equal or neighbouring squares give an empty list.
        Assert.Equal("e2 e3", Text(s.GetSegment(P("e1"), P("e4"))));
        Assert.Equal("d1 c1", Text(s.GetSegment(P("e1"), P("b1"))));
        Assert.Equal("b2 c3", Text(s.GetSegment(P("a1"), P("d4"))));
        Assert.Empty(s.GetSegment(P("a1"), P("a1")));
        Assert.Empty(s.GetSegment(P("a1"), P("a2")));
    }

    [Fact]
    public void AttackedMarksFollowTheSetting()
    {
        Start(Mode.DoubleNew);
        GameData.AttackedMark = false;
        Setup("4k3/8/8/3p4/4N3/8/8/4K3 w - - 0 1");
        Grid knight = Board.grids[4, 3]!;
        Assert.False(knight.attacked!.ActiveSelf);
        GameData.AttackedMark = true;
        // The event is raised after each change of the setting to bring the marks into line with
        // it. The d5 pawn attacks the knight but is not attacked in return, so only the knight's
        // square is marked.
        ShareEvent.MaskAttackedChange();
        Assert.True(knight.attacked.ActiveSelf);
        Assert.False(Board.grids[3, 4]!.attacked!.ActiveSelf);
        GameData.AttackedMark = false;
        ShareEvent.MaskAttackedChange();
        Assert.False(knight.attacked.ActiveSelf);
    }

    [Fact]
    public void AttacksRecordedThroughTheKingAreNotMarked()
    {
        Start(Mode.DoubleNew);
        GameData.AttackedMark = true;
        // The rook's ray goes on through the white king to the knight behind it.
        Setup("4k3/8/8/8/8/8/8/r3K1N1 w - - 0 1");
        Assert.False(Board.grids[6, 0]!.attacked!.ActiveSelf);
        Assert.True(Board.grids[4, 0]!.attacked!.ActiveSelf);
        GameData.AttackedMark = false;
    }
}
