/*
 * Covers reading and writing positions, their hash keys and piece lists, and the moves generated
 * from them. Positions come from FEN text, mostly through EngineFixture.Pos; the Chess960 cases
 * call the constructor directly to turn that mode on. Move tests build a MoveList of one
 * generation kind and compare moves in UCI text, with MovesOf as the short way to the legal ones.
 * Squares are numbered from a1 = 0 to h8 = 63, rank by rank.
 */
using TarrowickPortApp_5._0;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class PositionTests
{
    private const string Start = Position.StartFen;

    [Fact]
    public void Start_position()
    {
        var p = EngineFixture.Pos(Start);
        Assert.Equal(Start, p.fen());
        Assert.Equal(0, p.gamePly);
        Assert.Equal(15, p.st.castlingRights);
        // The rook squares are indexed by the castling right's own bit, 1, 2, 4 or 8, and all four
        // together make the 15 above.
        Assert.Equal(new[] { 7, 0, 63, 56 }, new[] { p.castlingRookSquare[1], p.castlingRookSquare[2], p.castlingRookSquare[4], p.castlingRookSquare[8] });
        // Squares that must be empty: f1 and g1 on the king side, and b1 as well on the queen
        // side, since the rook crosses it.
        Assert.Equal((1UL << 5) | (1UL << 6), p.castlingPath[1]);
        Assert.Equal((1UL << 1) | (1UL << 2) | (1UL << 3), p.castlingPath[2]);
        Assert.Equal(8367, p.non_pawn_material(0));
        Assert.Equal(8367, p.non_pawn_material(1));
        Assert.Equal(0, p.psq_score());
        Assert.Equal(0UL, p.checkers());
        Assert.Equal(0x5F299FE070F04003UL, p.key());
        Assert.Equal(0xC24B9216B951634EUL, p.pawn_key());
        Assert.Equal(0xE2456DB2C238B5FBUL, p.material_key());
        // The first draw of the generator tested in EncodingTests, so the order in which keys are
        // drawn is fixed as well.
        Assert.Equal(0xA23F7E2075FC0663UL, Zobrist.Psq(0, PieceKind.Pawn, 0));
    }

    /// <summary>
    /// An en passant square is kept only if a pawn can capture there: e3 is dropped without a black
    /// pawn on d4. A castling right without its rook is dropped too, and missing counters are
    /// written as 0 1. The ply is 2 * (move number - 1), plus 1 for Black: move 40 with White to
    /// move gives 78.
    /// </summary>
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1", "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", 1)]
    [InlineData("8/8/8/8/8/8/8/K6k w - - 0 10", "8/8/8/8/8/8/8/K6k w - - 0 10", 18)]
    [InlineData("rnbqkbnr/pppppppp/8/8/3pP3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1", "rnbqkbnr/pppppppp/8/8/3pP3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1", 1)]
    [InlineData("4k3/8/8/8/8/8/8/4K2R w Kq - ", "4k3/8/8/8/8/8/8/4K2R w K - 0 1", 0)]
    [InlineData("r3k3/8/8/8/8/8/8/4K2R b Kq - ", "r3k3/8/8/8/8/8/8/4K2R b Kq - 0 1", 1)]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 5 40", "4k3/8/8/8/8/8/8/4K3 w - - 5 40", 78)]
    public void Fen_round_trips(string fen, string back, int ply)
    {
        var p = EngineFixture.Pos(fen);
        Assert.Equal(back, p.fen());
        Assert.Equal(ply, p.gamePly);
    }

    [Fact]
    public void En_passant_key_and_after_e4()
    {
        var p = EngineFixture.Pos("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1");
        Assert.Equal(0xC180CCF16EBFB88BUL, p.key());
        var q = EngineFixture.Pos("rnbqkbnr/ppp1pppp/8/8/3pP3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1");
        var r = EngineFixture.Pos("rnbqkbnr/ppp1pppp/8/8/3pP3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1");
        Assert.Equal(20, q.ep_square);
        // Two otherwise equal positions differ by the key of the en passant file alone, here file
        // 4 for e3.
        Assert.Equal(r.key() ^ Zobrist.enpassant[4], q.key());
    }

    [Fact]
    public void Chess960_castling_letters()
    {
        var p = new Position("4k3/8/8/8/8/8/8/1R1K2R1 w KQ - 0 1", true, null);
        // K and Q are resolved to the actual rooks on g1 and b1, and the FEN is then written with
        // the rooks' file letters.
        Assert.Equal(6, p.castlingRookSquare[CastlingRight.WhiteKingSide]);
        Assert.Equal(1, p.castlingRookSquare[CastlingRight.WhiteQueenSide]);
        Assert.Equal("4k3/8/8/8/8/8/8/1R1K2R1 w GB - 0 1", p.fen());
    }

    [Fact]
    public void Keys_depend_on_pieces_not_on_order()
    {
        var a = EngineFixture.Pos("4k3/8/8/3q4/8/2N5/8/4K3 w - - 0 1");
        var b = EngineFixture.Pos("4k3/8/8/8/3q4/8/5N2/4K3 w - - 0 1");
        Assert.Equal(a.material_key(), b.material_key());
        Assert.NotEqual(a.key(), b.key());
    }

    [Fact]
    public void Piece_list_stays_dense()
    {
        var p = EngineFixture.Pos("4k3/8/8/8/8/8/PPP5/4K3 w - - 0 1");
        int l = p.list(0, PieceKind.Pawn);
        // The list starts as 8, 9, 10. Removing the first entry moves the last one into the gap
        // and ends the list with NoSquare, so order changes but no hole appears.
        p.remove_piece(p.pieceList[l], 0, PieceKind.Pawn);
        Assert.Equal(10, p.pieceList[l]);
        Assert.Equal(9, p.pieceList[l + 1]);
        Assert.Equal(Types.NoSquare, p.pieceList[l + 2]);
    }

    /// <summary>
    /// A pair needs bishops on both square colours: a1 and c1 are both dark and do not count.
    /// Opposite bishops need exactly one on each side, which is why the last case is false.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/2B1KB2 w - - 0 1", true, false)]
    [InlineData("4k3/8/8/8/8/8/8/B1B1K3 w - - 0 1", false, false)]
    [InlineData("4k1b1/8/8/8/8/8/8/2B1K3 w - - 0 1", false, true)]
    [InlineData("4kb2/8/8/8/8/8/8/2B1KB2 w - - 0 1", true, false)]
    public void Bishop_pairs(string fen, bool pair, bool opposite)
    {
        var p = EngineFixture.Pos(fen);
        Assert.Equal(pair, p.bishop_pair(0));
        Assert.Equal(opposite, p.opposite_bishops());
    }

    [Fact]
    public void Start_moves_in_order()
    {
        var ml = new MoveList(EngineFixture.Pos(Start), MoveGenKind.Legal);
        // The order itself is checked, not just the set: single pawn steps, then double steps,
        // then knight moves.
        string[] expected =
        {
            "a2a3", "b2b3", "c2c3", "d2d3", "e2e3", "f2f3", "g2g3", "h2h3",
            "a2a4", "b2b4", "c2c4", "d2d4", "e2e4", "f2f4", "g2g4", "h2h4",
            "b1a3", "b1c3", "g1f3", "g1h3",
        };
        Assert.Equal(20, ml.size());
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(expected[i], Notation.move_to_uci(ml.mlist[i].move, false));
        }
        // A zero move follows the last real one. The stalemate below has an empty list, and
        // contains must not take that end mark for a match.
        Assert.Equal(0, ml.mlist[20].move);
        Assert.False(new MoveList(EngineFixture.Pos("7k/5Q2/6K1/8/8/8/8/8 b - - 0 1"), MoveGenKind.Legal).contains(0));
    }

    [Fact]
    public void Promotion_kinds()
    {
        var p = EngineFixture.Pos("1n2k3/P7/8/8/8/8/8/4K3 w - - 0 1");
        // Lists the promotions of one generation kind in generated order.
        string Moves(int kind)
        {
            var ml = new MoveList(p, kind);
            var s = new System.Collections.Generic.List<string>();
            for (int i = 0; i < ml.size(); i++)
            {
                int m = ml.mlist[i].move;
                if (Types.type_of_move(m) == MoveKind.Promotion)
                {
                    s.Add(Notation.move_to_uci(m, false));
                }
            }
            return string.Join(" ", s);
        }
        Assert.Equal("a7b8q a7b8r a7b8b a7b8n a7a8q a7a8r a7a8b a7a8n", Moves(MoveGenKind.NonEvasions));
        // Queen promotions count as captures even on the empty a8, and underpromotions count as
        // quiet even when they take on b8. The two kinds together, 2 + 6, give the 8 non-evasions.
        Assert.Equal("a7b8q a7a8q", Moves(MoveGenKind.Captures));
        Assert.Equal("a7b8r a7b8b a7b8n a7a8r a7a8b a7a8n", Moves(MoveGenKind.Quiets));
    }

    [Fact]
    public void Evasions()
    {
        // Double check: king moves only.
        var p = EngineFixture.Pos("4k3/8/8/8/8/5n2/8/R3K2r w - - 0 1");
        Assert.Equal(2UL, (ulong)Bitcount.popcount(p.checkers()));
        var ml = new MoveList(p, MoveGenKind.Legal);
        for (int i = 0; i < ml.size(); i++)
        {
            Assert.Equal(4, Types.from_sq(ml.mlist[i].move));
        }
        // No step away from the rook along its rank.
        var q = EngineFixture.Pos("4k3/8/8/8/8/8/8/r3K3 w - - 0 1");
        // The king itself hides f1 from the rook, so the square only shows as attacked once the
        // king is lifted off the board.
        Assert.DoesNotContain("e1f1", MovesOf(q));
        // A double step that checks can be taken en passant.
        var r = EngineFixture.Pos("8/8/8/2k5/3Pp3/8/8/4K3 b - d3 0 1");
        // The capture lands on d3 while the checking pawn stands on d4, so evasions cannot be
        // limited to the checker's own square.
        Assert.Contains("e4d3", MovesOf(r));
    }

    [Fact]
    public void Castling_is_generated_only_over_safe_squares()
    {
        Assert.Contains("e1g1", MovesOf(EngineFixture.Pos("4k3/8/8/8/8/8/8/4K2R w K - 0 1")));
        // The rook on f2 attacks f1, which the king crosses; the one on g2 attacks g1, where it
        // would land.
        Assert.DoesNotContain("e1g1", MovesOf(EngineFixture.Pos("4k3/8/8/8/8/8/5r2/4K2R w K - 0 1")));
        Assert.DoesNotContain("e1g1", MovesOf(EngineFixture.Pos("4k3/8/8/8/8/8/6r1/4K2R w K - 0 1")));
        // Chess960: the castling rook shields the king's destination.
        var p = new Position("4k3/8/8/8/8/8/8/rR1K4 w B - 0 1", true, null);
        // Chess960 castling is written as the king moving onto its own rook. Once the b1 rook
        // leaves, the black rook on a1 would attack the king on c1.
        Assert.DoesNotContain("d1b1", MovesOf(p));
        Assert.Contains("d1b1", MovesOf(new Position("4k3/8/8/8/8/8/8/1R1K4 w B - 0 1", true, null)));
    }

    [Fact]
    public void Quiet_checks()
    {
        var p = EngineFixture.Pos("4k3/8/8/8/8/8/8/4KR2 w - - 0 1");
        var ml = new MoveList(p, MoveGenKind.QuietChecks);
        var got = new System.Collections.Generic.List<string>();
        for (int i = 0; i < ml.size(); i++)
        {
            got.Add(Notation.move_to_uci(ml.mlist[i].move, false));
        }
        // From f8 the rook attacks the king along the rank; from f2 it attacks nothing near it.
        Assert.Contains("f1f8", got);
        Assert.DoesNotContain("f1f2", got);
        // A pawn that uncovers a bishop's line gives a discovered check.
        var q = EngineFixture.Pos("7k/8/8/8/8/2P5/1B6/K7 w - - 0 1");
        var mq = new MoveList(q, MoveGenKind.QuietChecks);
        // Moving c3 to c4 opens the long diagonal from b2 to the king on h8.
        Assert.True(mq.contains(Types.make_move(18, 26)));
    }

    internal static System.Collections.Generic.List<string> MovesOf(Position p)
    {
        var ml = new MoveList(p, MoveGenKind.Legal);
        var s = new System.Collections.Generic.List<string>();
        for (int i = 0; i < ml.size(); i++)
        {
            // The position's own Chess960 flag is passed on, because it decides how castling is
            // spelled: e1g1 in normal chess, d1b1 in the Chess960 case.
            s.Add(Notation.move_to_uci(ml.mlist[i].move, p.is_chess960()));
        }
        return s;
    }
}
