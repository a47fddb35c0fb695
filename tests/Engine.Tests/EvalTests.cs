/*
 * Pins the evaluation term by term, then as a whole. Pawn, king shelter, material, outpost, rook
 * and threat values are checked on small positions where the expected figure can be worked out by
 * hand, and exact endgame results are checked through Eval.evaluate. Tests of single piece terms
 * go through Prepared, which fills the scratch record, and those that need piece attacks then call
 * Pieces. The symmetry test compares a position with its colour-swapped twin, which Mirror builds.
 * Search.RootColor is shared state that affects the king danger terms, so that test sets it before
 * each evaluation.
 */
using TarrowickPortApp_5._0;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class EvalTests
{
    /// <summary>
    /// Splits a packed score, so that a failure shows the middlegame and endgame figures and not
    /// one merged integer.
    /// </summary>
    private static (int mg, int eg) Halves(int s) => (Types.mg_value(s), Types.eg_value(s));

    [Theory]
    [InlineData("4k3/8/8/4p3/2P5/3P4/8/4K3 w - - 0 1", 3, 23)]
    [InlineData("4k3/8/3p4/8/2P5/1P6/8/4K3 w - - 0 1", 6 + 60, 46 + 52)]
    [InlineData("4k3/8/4P3/8/4P3/8/4P3/4K3 w - - 0 1", -202, -204)]
    public void Pawn_structure(string fen, int mg, int eg)
    {
        var p = EngineFixture.Pos(fen);
        // A new table for each probe keeps an entry stored by another case from being returned in
        // place of a fresh computation.
        var e = Pawns.probe(p, new PawnsTable());
        Assert.Equal((mg, eg), Halves(e.pawns_value()));
    }

    [Fact]
    public void Passed_pawns_and_empty_structures()
    {
        var e = Pawns.probe(EngineFixture.Pos("4k3/8/8/4p3/2P5/3P4/8/4K3 w - - 0 1"), new PawnsTable());
        // Bit 26 is c4. The d3 pawn is not passed, because the black pawn on e5 guards the file
        // next to it.
        Assert.Equal(1UL << 26, e.passed_pawns(0));
        var none = Pawns.probe(EngineFixture.Pos("4k3/8/8/8/8/8/8/4K3 w - - 0 1"), new PawnsTable());
        Assert.Equal(0, none.pawns_value());
        // One bit per file, set where that side has no pawn; without pawns all eight are set.
        Assert.Equal(0xFF, none.semiopenFiles[0]);
        Assert.Equal(0xFF, none.semiopenFiles[1]);
        Assert.Equal(0UL, none.pawn_attacks(0));
    }

    /// <summary>
    /// The endgame half is -16 for each king step to its nearest pawn: one step from g1 gives -16,
    /// three from d5 to f2 give -48. The black pawn on h4 takes 12 off the middlegame shelter.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/5PPP/6K1 w - - 0 1", 185, -16)]
    [InlineData("4k3/8/8/8/7p/8/5PPP/6K1 w - - 0 1", 173, -16)]
    [InlineData("4k3/8/8/3K4/8/8/5PPP/8 w - - 0 1", 0, -48)]
    public void King_shelter(string fen, int mg, int eg)
    {
        var p = EngineFixture.Pos(fen);
        var e = Pawns.probe(p, new PawnsTable());
        Assert.Equal((mg, eg), Halves(e.king_safety(p, p.king_square(0), 0)));
    }

    /// <summary>
    /// Arguments are the white king, white pawn and black king squares, then the side to move. With
    /// kings on d5 and d7 and the pawn on d4, White wins only if Black must move. The a-pawn case
    /// is a draw, and the last case has adjacent kings, an impossible position that has to read as
    /// no win.
    /// </summary>
    [Theory]
    [InlineData(35, 27, 51, 1, true)]
    [InlineData(35, 27, 51, 0, false)]
    [InlineData(42, 34, 58, 0, true)]
    [InlineData(42, 34, 58, 1, true)]
    [InlineData(40, 32, 56, 0, false)]
    [InlineData(3, 11, 59, 0, true)]
    [InlineData(3, 11, 59, 1, false)]
    [InlineData(35, 27, 36, 0, false)]
    public void Kpk(int wk, int wp, int bk, int stm, bool win)
    {
        Assert.Equal(win, Bitbases.probe_kpk(wk, wp, bk, stm));
    }

    [Fact]
    public void Kpk_index()
    {
        // White king 35 + black king 51 * 64 + side 1 * 4096 + pawn file 3 * 8192 + pawn distance
        // from rank seven (6 - 3) * 32768 = 130275.
        Assert.Equal(130275u, Bitbases.index(1, 51, 35, 27));
    }

    /// <summary>
    /// Values are from the side to move, so a won ending is negative when the losing side is on
    /// move, whichever colour that is. The queen on c7 leaves Black stalemated, and two knights
    /// cannot force mate; both give 0.
    /// </summary>
    [Theory]
    [InlineData("8/3k4/8/3K4/3P4/8/8/8 w - - 0 1", 0)]
    [InlineData("8/3k4/8/3K4/3P4/8/8/8 b - - 0 1", -10261)]
    [InlineData("8/4k3/8/4K3/4P3/8/8/8 b - - 0 1", -10261)]
    [InlineData("8/8/8/4p3/4k3/8/4K3/8 w - - 0 1", -10261)]
    [InlineData("k7/8/2K5/8/8/8/8/1Q2r3 w - - 0 1", 1480)]
    [InlineData("k7/2Q5/1K6/8/8/8/8/8 b - - 0 1", 0)]
    [InlineData("4k3/8/8/8/8/8/8/2N1KN2 w - - 0 1", 0)]
    public void Endgame_values(string fen, int value)
    {
        // Eval.evaluate needs a position tied to a thread for its tables, which EngineFixture.Pos
        // does not supply.
        var p = new Position(fen, false, TarrowickPortApp_5._0.Engine.Threads.main());
        Assert.Equal(value, Eval.evaluate(p));
    }

    [Fact]
    public void Material_entries()
    {
        // The probes share this one table, so material balances seen one after another must still
        // get their own entries.
        var t = new MaterialTable();
        var eg = TarrowickPortApp_5._0.Engine.Threads.main().endgames;
        MaterialEntry Probe(string fen) => Material.probe(EngineFixture.Pos(fen), t, eg);

        var start = Probe(Position.StartFen);
        Assert.Equal(0, start.value);
        Assert.Equal(128, start.gamePhase);
        Assert.Equal(Types.make_score(64, 0), start.spaceWeight);
        Assert.Equal(((byte)64, (byte)64), (start.factor[0], start.factor[1]));
        Assert.Null(start.evaluationFunction);
        var kn = Probe("4k3/8/8/8/8/8/8/3NK3 w - - 0 1");
        Assert.Equal(-70, kn.value);
        // A lone knight cannot win, so White's scale factor is 0 although the material value is
        // not.
        Assert.Equal(0, kn.factor[0]);
        var kk = Probe("4k3/8/8/8/8/8/8/4K3 w - - 0 1");
        Assert.Equal(((byte)0, (byte)0), (kk.factor[0], kk.factor[1]));
        Assert.Equal(0, kk.gamePhase);
        Assert.Same(Material.EvaluateKXK[0], Probe("4k3/8/8/8/8/8/8/2B1KB2 w - - 0 1").evaluationFunction);
        var krpkr = Probe("4k3/4p3/8/8/8/8/8/r3K2R w - - 0 1");
        // Black has the extra pawn, so the specialised scaling function is registered under side
        // 1; the plain factors stay at 64.
        Assert.Equal(12, krpkr.scalingFunction[1]!.endgameType);
        Assert.Equal(((byte)64, (byte)64), (krpkr.factor[0], krpkr.factor[1]));
        Assert.Equal(0, krpkr.value);
    }

    /// <summary>
    /// Positive values favour White. The cases are a queen against two rooks, a bishop pair against
    /// bishop and knight, and a lone knight.
    /// </summary>
    [Theory]
    [InlineData("r3k2r/pppppppp/8/8/8/8/PPPPPPPP/3QK3 w - - 0 1", 55)]
    [InlineData("r1bqkn1r/pppppppp/8/8/8/8/PPPPPPPP/R1BQKB1R w - - 0 1", 69)]
    [InlineData("4k3/8/8/8/8/8/8/3NK3 w - - 0 1", -70)]
    public void Imbalance_values(string fen, int value)
    {
        var e = Material.probe(EngineFixture.Pos(fen), new MaterialTable(), TarrowickPortApp_5._0.Engine.Threads.main().endgames);
        Assert.Equal(value, e.value);
    }

    /// <summary>The evaluation's scratch record prepared as the full evaluation does before the piece terms.</summary>
    private static (Position p, EvalInfo ei) Prepared(string fen)
    {
        var p = EngineFixture.Pos(fen);
        var ei = new EvalInfo
        {
            mi = Material.probe(p, new MaterialTable(), TarrowickPortApp_5._0.Engine.Threads.main().endgames),
            pi = Pawns.probe(p, new PawnsTable()),
        };
        Eval.init_eval_info(p, ei, PieceColor.White);
        Eval.init_eval_info(p, ei, PieceColor.Black);
        // Slots 0 and 8 gather the attacks of White and Black over the piece kinds. The king's set
        // is merged here, after init_eval_info has filled it for both sides.
        ei.attackedBy[0] |= ei.attackedBy[PieceKind.King];
        ei.attackedBy[8] |= ei.attackedBy[8 + PieceKind.King];
        return (p, ei);
    }

    private static int Pieces(Position p, EvalInfo ei)
    {
        // A side's mobility counts only squares that no enemy pawn attacks and that its own pawns
        // and king do not occupy.
        ulong areaW = ~(ei.attackedBy[8 + PieceKind.Pawn] | p.pieces_color_piecetype(0, PieceKind.Pawn, PieceKind.King));
        ulong areaB = ~(ei.attackedBy[PieceKind.Pawn] | p.pieces_color_piecetype(1, PieceKind.Pawn, PieceKind.King));
        return Eval.evaluate_pieces(p, ei, areaW, areaB);
    }

    /// <summary>
    /// The base is 35. Support from the d4 pawn adds half of it, 35 + 17 = 52; with no enemy knight
    /// to challenge the outpost it adds one and a half times, 35 + 35 + 17 = 87.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/4N3/3P4/8/8/4K3 w - - 0 1", 87)]
    [InlineData("4k1n1/8/8/4N3/3P4/8/8/4K3 w - - 0 1", 52)]
    [InlineData("4k3/8/8/4N3/8/8/8/4K3 w - - 0 1", 35)]
    public void Knight_outpost_on_e5(string fen, int bonus)
    {
        var (p, ei) = Prepared(fen);
        Assert.Equal((bonus, bonus), Halves(Eval.evaluate_outposts(p, ei, 36, PieceKind.Knight, PieceColor.White)));
    }

    /// <summary>
    /// With the pawn on h2 the rook has no move: 2 * 90 = 180. With the pawn on h3 it can reach h2:
    /// 2 * (90 - 8) = 164.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/6PP/6KR w - - 0 1", -180)]
    [InlineData("4k3/8/8/8/8/7P/6P1/6KR w - - 0 1", -164)]
    public void Rook_trapped_by_its_own_king(string fen, int mg)
    {
        // No castling right left, so the (90 - 8 x mobility, 0) penalty counts twice.
        var (p, ei) = Prepared(fen);
        Assert.Equal((mg, 0), Halves(Pieces(p, ei)));
    }

    [Fact]
    public void One_weak_piece_threatened_by_a_bishop()
    {
        var (p, ei) = Prepared("4k3/8/8/3n4/4B3/8/8/4K3 w - - 0 1");
        // The score is dropped on purpose: the call is made for the attack sets it records in ei,
        // which evaluate_threats reads.
        Pieces(p, ei);
        Assert.Equal((24 + 24, 11 + 49), Halves(Eval.evaluate_threats(p, ei, PieceColor.White)));
    }

    [Fact]
    public void King_danger_curve()
    {
        Assert.Equal(0, Eval.KingDanger[128 + 0]);
        Assert.Equal(0, Eval.KingDanger[128 + 1]);
        // The table holds two curves 128 entries apart, and the upper one is milder: index 38
        // gives 610 there and 691 in the lower one.
        Assert.Equal(42, Types.mg_value(Eval.KingDanger[128 + 10]));
        Assert.Equal(47, Types.mg_value(Eval.KingDanger[10]));
        Assert.Equal(610, Types.mg_value(Eval.KingDanger[128 + 38]));
        Assert.Equal(691, Types.mg_value(Eval.KingDanger[38]));
        Assert.Equal(1355, Types.mg_value(Eval.KingDanger[128 + 62]));
        Assert.Equal(1535, Types.mg_value(Eval.KingDanger[99]));
        Assert.Equal(0, Types.eg_value(Eval.KingDanger[99]));
        Assert.Equal(Eval.WeightsInternal[0], Types.make_score(Eval.Weights[0].mg, Eval.Weights[0].eg));
    }

    [Theory]
    [InlineData("r1bqkbnr/pppp1ppp/2n5/4p3/4P3/5N2/PPPP1PPP/RNBQKB1R w KQkq - 2 3")]
    [InlineData("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1")]
    [InlineData("4rrk1/pp1n3p/3q2pQ/2p1pb2/2PP4/2P3N1/P2B2PP/4RRK1 b - - 7 19")]
    [InlineData("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1")]
    [InlineData("r1bq1r1k/b1p1npp1/p2p3p/1p6/3PP3/1B2NN2/PP3PPP/R2Q1RK1 w - - 1 16")]
    [InlineData("6k1/6p1/P6p/r1N5/5p2/7P/1b3PP1/4R1K1 w - - 0 1")]
    [InlineData("8/3p3B/5p2/5P2/p7/PP5b/k7/6K1 w - - 0 1")]
    public void Evaluation_is_colour_symmetric(string fen)
    {
        // The start-up warm-up searches with the main thread's tables and sets the root colour.
        TarrowickPortApp_5._0.Engine.Threads.wait_for_think_finished();
        var p = new Position(fen, false, TarrowickPortApp_5._0.Engine.Threads.main());
        var q = new Position(Mirror(fen), false, TarrowickPortApp_5._0.Engine.Threads.main());
        // King danger depends on the root colour, so it must follow the side to move in both
        // evaluations or the twins would read different curves.
        Search.RootColor = p.side_to_move;
        int a = Eval.evaluate(p);
        Search.RootColor = q.side_to_move;
        Assert.Equal(a, Eval.evaluate(q));
    }

    [Fact]
    public void Eval_trace_is_empty_and_the_eval_command_replies_once()
    {
        Assert.Equal("", Eval.trace(EngineFixture.Pos(Position.StartFen)));
        // The command answers with a single empty line, not with silence.
        Assert.Equal(new[] { "" }, EngineFixture.Send("eval"));
    }

    /// <summary>The colour-mirrored twin: ranks reversed, colours swapped, side to move swapped.</summary>
    internal static string Mirror(string fen)
    {
        // All six FEN fields must be present, since the two counters are copied from f[4] and
        // f[5].
        string[] f = fen.Split(' ');
        string[] ranks = f[0].Split('/');
        System.Array.Reverse(ranks);
        string board = string.Join("/", ranks);
        board = new string(System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Select(board, c => char.IsLetter(c) ? (char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c)) : c)));
        string side = f[1] == "w" ? "b" : "w";
        string castle = f[2] == "-" ? "-" : new string(System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Select(f[2], c => char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c))));
        // The en passant file stays and its rank flips, so e3 becomes e6.
        string ep = f[3] == "-" ? "-" : f[3][0] + (f[3][1] == '3' ? "6" : "3");
        return board + " " + side + " " + castle + " " + ep + " " + f[4] + " " + f[5];
    }
}
