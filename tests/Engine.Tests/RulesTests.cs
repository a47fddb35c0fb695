/*
 * Checks the rules side of the engine on fixed positions: exchange values, move validity, pins and
 * checks, move notation, score and board text, draws, and the state that playing a move changes. A
 * typical test loads a FEN through EngineFixture.Pos, turns coordinate text into an integer move
 * with Move, and compares one result with a literal. Squares are numbered from a1 = 0, eight to a
 * rank, so 12 is e2 and 28 is e4. The class shares the "Engine" collection with SearchTests, so
 * xunit does not run the two in parallel.
 */
using TarrowickPortApp_5._0;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class RulesTests
{
    /// <summary>
    /// Zero is what the parser gives for text that matches no legal move, so a typing error in a
    /// row fails here and not later as a puzzling result.
    /// </summary>
    private static int Move(Position p, string uci)
    {
        int m = Notation.move_from_uci(p, uci);
        Assert.NotEqual(0, m);
        return m;
    }

    /// <summary>
    /// The values follow from material: a pawn is 198, a knight 198 + 619 = 817, a rook 198 + 1072
    /// = 1270. Nf3xe5 costs 198 - 817 = -619 while the king can retake, but wins 198 once a rook on
    /// e1 guards e5. The en passant row counts a pawn although d6 is empty, and c7d8q gives 1270 -
    /// 198 = 1072 because the promoted piece is lost at the price of a pawn.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/4p3/3n4/4P3/8/8/4K3 w - - 0 1", "e4d5", 619)]
    [InlineData("4k3/8/2p5/3p4/8/8/8/3QK3 w - - 0 1", "d1d5", -2323)]
    [InlineData("8/8/8/3kp3/8/5N2/8/4K3 w - - 0 1", "f3e5", -619)]
    [InlineData("8/8/8/3kp3/8/5N2/8/4KR2 w - - 0 1", "f3e5", -619)]
    [InlineData("8/8/8/3kp3/8/5N2/8/4RK2 w - - 0 1", "f3e5", 198)]
    [InlineData("3rk3/3r4/8/3p4/8/8/3R4/3RK3 w - - 0 1", "d2d5", -1072)]
    [InlineData("4k3/8/8/3pP3/8/8/8/4K3 w - d6 0 1", "e5d6", 198)]
    [InlineData("4k3/8/8/8/8/8/8/4K2R w K - 0 1", "e1g1", 0)]
    [InlineData("3rk3/2P5/8/8/8/8/8/4K3 w - - 0 1", "c7d8q", 1072)]
    public void Exchange_values(string fen, string move, int value)
    {
        var p = EngineFixture.Pos(fen);
        Assert.Equal(value, p.see(Move(p, move)));
    }

    [Fact]
    public void Exchange_sign_of_king_moves_and_castling()
    {
        // The table above gives 0 for this same castling move, so the 10000 comes from see_sign
        // itself, which answers king moves and castling alike.
        var p = EngineFixture.Pos("4k3/8/8/8/8/8/8/4K2R w K - 0 1");
        Assert.Equal(10000, p.see_sign(Move(p, "e1g1")));
        Assert.Equal(10000, p.see_sign(Move(p, "e1d1")));
    }

    [Fact]
    public void Pseudo_legal_rejects_foreign_moves()
    {
        var p = EngineFixture.Pos(Position.StartFen);
        Assert.False(p.pseudo_legal(0));
        Assert.False(p.pseudo_legal(Types.NullMove));
        // This move starts from an empty square, while 12 to 28 below is e2e4.
        Assert.False(p.pseudo_legal(Types.make_move(Types.make_square(4, 2), Types.make_square(4, 4))));
        Assert.True(p.pseudo_legal(Types.make_move(12, 28)));
        var q = EngineFixture.Pos("4k3/P7/8/8/8/8/8/4K3 w - - 0 1");
        // 48 to 56 is a7a8 encoded as an ordinary move; a pawn reaching the last rank must carry a
        // promotion.
        Assert.False(q.pseudo_legal(Types.make_move(48, 56)));
        // In check, a king that steps back along the checking line.
        var r = EngineFixture.Pos("4k3/8/8/8/8/8/8/r3K3 w - - 0 1");
        // The rook on a1 checks along the first rank, and f1 (5) stays on that line once the king
        // has left e1; e2 (12) is off it.
        Assert.False(r.pseudo_legal(Types.make_move(4, 5)));
        Assert.True(r.pseudo_legal(Types.make_move(4, 12)));
        // Double check: only the king may move.
        var d = EngineFixture.Pos("4k3/8/8/8/8/5n2/8/R3K2r w - - 0 1");
        Assert.False(d.pseudo_legal(Types.make_move(0, 7)));
    }

    [Fact]
    public void En_passant_pins_and_discoveries()
    {
        // Capturing b5 to c6 takes both pawns off the fifth rank and opens it from h5 to a5. With
        // two pieces between rook and king, b5 does not count as pinned, so legal has to treat en
        // passant separately. The second position uses the same opening for a discovered check.
        var p = EngineFixture.Pos("8/8/8/KPp4r/8/8/8/7k w - c6 0 1");
        int ep = Types.make(33, 42, MoveKind.EnPassant, PieceKind.Knight);
        Assert.False(p.legal(ep, p.pinned_pieces(0)));
        var q = EngineFixture.Pos("8/8/8/RPp4k/8/8/8/7K w - c6 0 1");
        Assert.True(q.gives_check(ep, new CheckInfo(q)));
    }

    [Fact]
    public void Checks_by_castling_and_underpromotion()
    {
        // The check comes from the rook landing on f1, not from the king's move to g1.
        var p = EngineFixture.Pos("5k2/8/8/8/8/8/8/4K2R w K - 0 1");
        Assert.True(p.gives_check(Move(p, "e1g1"), new CheckInfo(p)));
        var q = EngineFixture.Pos("8/4P3/3k4/8/8/8/8/4K3 w - - 0 1");
        // A knight on e8 attacks d6 but a queen there does not, so the check must be worked out
        // for the promoted piece and not for the pawn.
        Assert.True(q.gives_check(Move(q, "e7e8n"), new CheckInfo(q)));
        Assert.False(q.gives_check(Move(q, "e7e8q"), new CheckInfo(q)));
    }

    [Fact]
    public void Check_blockers_need_a_single_piece_between()
    {
        // Knight and bishop both stand between rook and king, so neither is pinned. With the
        // knight alone, bit 28 (e4) is set; with nothing between, the result is empty.
        Assert.Equal(0UL, EngineFixture.Pos("4k3/4r3/8/8/4N3/4B3/8/4K3 w - - 0 1").pinned_pieces(0));
        Assert.Equal(1UL << 28, EngineFixture.Pos("4k3/4r3/8/8/4N3/8/8/4K3 w - - 0 1").pinned_pieces(0));
        Assert.Equal(0UL, EngineFixture.Pos("4k3/8/8/8/8/8/4r3/4K3 w - - 0 1").pinned_pieces(0));
    }

    /// <summary>
    /// Castling is written as the king's two-square step in normal chess and as king takes rook
    /// when c960 is true, hence e1c1 against e1a1. An upper-case promotion letter is accepted and
    /// written back in lower case.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/4K2R w K - 0 1", "e1g1", false, "e1g1")]
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w Q - 0 1", "e1c1", false, "e1c1")]
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w Q - 0 1", "e1a1", true, "e1a1")]
    [InlineData("4k3/P7/8/8/8/8/8/4K3 w - - 0 1", "a7a8N", false, "a7a8n")]
    [InlineData("4k3/P7/8/8/8/8/8/4K3 w - - 0 1", "a7a8n", false, "a7a8n")]
    public void Long_algebraic(string fen, string text, bool c960, string back)
    {
        var p = new Position(fen, c960, null);
        int m = Notation.move_from_uci(p, text);
        Assert.Equal(back, Notation.move_to_uci(m, c960));
    }

    [Fact]
    public void Long_algebraic_edge_cases()
    {
        Assert.Equal("(none)", Notation.move_to_uci(0, false));
        Assert.Equal("0000", Notation.move_to_uci(65, false));
        var p = EngineFixture.Pos("4k3/P7/8/8/8/8/8/R3K3 w Q - 0 1");
        // A promotion without its piece letter, castling written as king takes rook in normal
        // chess, and upper-case squares all match no legal move and give 0.
        Assert.Equal(0, Notation.move_from_uci(p, "a7a8"));
        Assert.Equal(0, Notation.move_from_uci(p, "e1a1"));
        Assert.Equal(0, Notation.move_from_uci(EngineFixture.Pos(Position.StartFen), "E2E4"));
    }

    /// <summary>
    /// The origin is named only as far as needed: by file for Nbd2, by rank for R1a3, by both for
    /// Qh4e1, where one rival queen shares the rank and another the file. In the last row the d2
    /// knight is pinned by the bishop on b4, so Nf3 needs no file.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/5N2/8/1N2K3 w - - 0 1", "b1d2", "Nbd2")]
    [InlineData("4k3/8/8/R7/8/8/8/R3K3 w - - 0 1", "a1a3", "R1a3")]
    [InlineData("k7/8/8/8/4Q2Q/8/8/K6Q w - - 0 1", "h4e1", "Qh4e1")]
    [InlineData("4k3/8/8/3p4/4P3/8/8/4K3 w - - 0 1", "e4d5", "exd5")]
    [InlineData("4k3/8/8/3pP3/8/8/8/4K3 w - d6 0 1", "e5d6", "exd6")]
    [InlineData("3qk3/4P3/8/8/8/8/8/4K3 w - - 0 1", "e7d8q", "exd8=Q+")]
    [InlineData("6k1/5ppp/8/8/8/8/8/R3K3 w - - 0 1", "a1a8", "Ra8#")]
    [InlineData("6k1/5pp1/8/8/8/8/8/R3K3 w - - 0 1", "a1a8", "Ra8+")]
    [InlineData("4k3/8/8/8/8/8/8/4K2R w K - 0 1", "e1g1", "O-O")]
    [InlineData("4k3/8/8/8/1b6/8/3N4/4K1N1 w - - 0 1", "g1f3", "Nf3")]
    public void Standard_algebraic(string fen, string move, string san)
    {
        var p = EngineFixture.Pos(fen);
        // Writing a move as text must leave the position as it was found.
        string before = p.fen();
        Assert.Equal(san, Notation.move_to_san(p, Move(p, move)));
        Assert.Equal(before, p.fen());
    }

    /// <summary>
    /// A score at or above beta is marked as a lower bound, at or below alpha as an upper bound.
    /// Mate distance is counted in moves: 31990 is 10 half-moves from 32000, so it prints as mate
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 200, "cp 38")]
    [InlineData(-100, -200, 200, "cp -38")]
    [InlineData(31999, -32001, 32001, "mate 1")]
    [InlineData(31990, -32001, 32001, "mate 5")]
    [InlineData(-31990, -32001, 32001, "mate -5")]
    [InlineData(50, 0, 50, "cp 19 lowerbound")]
    [InlineData(0, 0, 50, "cp 0 upperbound")]
    public void Score_text(int v, int alpha, int beta, string text)
    {
        Assert.Equal(text, Notation.score_to_uci(v, alpha, beta));
    }

    [Fact]
    public void Board_text()
    {
        string t = EngineFixture.Pos(Position.StartFen).pretty(0);
        Assert.StartsWith(Types.newline + " +---+---+---+---+---+---+---+---+" + Types.newline, t);
        Assert.Contains(" |   |   |", t);
        // The literal key ties this test to the Zobrist numbers, and the move list below to the
        // order of generation.
        Assert.Contains("Key: 5F299FE070F04003", t);
        Assert.EndsWith("Legal moves: a3 b3 c3 d3 e3 f3 g3 h3 a4 b4 c4 d4 e4 f4 g4 h4 Na3 Nc3 Nf3 Nh3 ", t);
    }

    /// <summary>
    /// One minor piece cannot win, but two knights are not counted as a draw. The fifty-move rule
    /// starts at 100 half-moves and gives way to mate: with a pawn on f7 the king on g8 is mated,
    /// without it the king escapes and the game is drawn.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 1", true)]
    [InlineData("4k3/8/8/8/8/8/8/3NK3 w - - 0 1", true)]
    [InlineData("4k3/8/8/8/8/8/8/3BK3 w - - 0 1", true)]
    [InlineData("4k3/8/8/8/8/8/8/2NNK3 w - - 0 1", false)]
    [InlineData("4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", false)]
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w - - 100 80", true)]
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w - - 99 80", false)]
    [InlineData("R5k1/5ppp/8/8/8/8/8/4K3 b - - 100 80", false)]
    [InlineData("R5k1/6pp/8/8/8/8/8/4K3 b - - 100 80", true)]
    public void Draw_by_material_and_fifty_moves(string fen, bool draw)
    {
        Assert.Equal(draw, EngineFixture.Pos(fen).is_draw());
    }

    [Fact]
    public void Castling_rights_follow_king_and_rooks()
    {
        var p = EngineFixture.Pos("r3k3/8/8/8/8/8/8/R3K2R w KQq - 0 1");
        // Rook takes rook ends queen-side castling for both sides at once, leaving only White's
        // king side. Comparing with a position rebuilt from the FEN checks that the key updated
        // move by move equals one computed afresh.
        p.do_move(Move(p, "a1a8"), new StateInfo());
        Assert.Equal(CastlingRight.WhiteKingSide, p.st.castlingRights);
        Assert.Equal(EngineFixture.Pos(p.fen()).key(), p.key());
        var q = EngineFixture.Pos("r3k3/8/8/8/8/8/8/R3K2R w KQq - 0 1");
        q.do_move(Move(q, "e1f1"), new StateInfo());
        Assert.Equal(CastlingRight.BlackQueenSide, q.st.castlingRights);
    }

    [Fact]
    public void Draw_by_repetition_and_null_move()
    {
        var p = EngineFixture.Pos("4k3/8/8/8/8/8/8/4K2R w - - 0 1");
        var states = new System.Collections.Generic.List<StateInfo>();
        void Play(string m)
        {
            // Each ply gets a StateInfo of its own, since the repetition test depends on the
            // states of earlier positions.
            var st = new StateInfo();
            states.Add(st);
            p.do_move(Move(p, m), st);
        }
        Play("h1h2");
        Play("e8d8");
        Play("h2h1");
        // After three plies the start position has not come back; the fourth restores it, and a
        // single recurrence already counts as a draw.
        Assert.False(p.is_draw());
        Play("d8e8");
        Assert.True(p.is_draw());
        var n = new StateInfo();
        ulong k = p.key();
        p.do_null_move(n);
        // With no en passant square to clear, a null move changes the key by the side to move
        // alone. The position is then a different one, so the draw vanishes until the null move is
        // undone.
        Assert.Equal(k ^ Zobrist.side, p.key());
        Assert.False(p.is_draw());
        p.undo_null_move();
        Assert.Equal(k, p.key());
        Assert.True(p.is_draw());
    }

    [Fact]
    public void Double_step_sets_en_passant_only_next_to_an_enemy_pawn()
    {
        var p = EngineFixture.Pos(Position.StartFen);
        var st = new StateInfo();
        p.do_move(Move(p, "e2e4"), st);
        // No black pawn stands beside e4, so no square is recorded. With one on d4 it is e3 (20);
        // recording it needlessly would give equal positions different keys.
        Assert.Equal(Types.NoSquare, p.ep_square);
        var q = EngineFixture.Pos("rnbqkbnr/ppp1pppp/8/8/3p4/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1");
        var st2 = new StateInfo();
        q.do_move(Move(q, "e2e4"), st2);
        Assert.Equal(20, q.ep_square);
        Assert.Equal(EngineFixture.Pos(q.fen()).key(), q.key());
    }
}
