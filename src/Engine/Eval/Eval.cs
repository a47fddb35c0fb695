/*
 * Turns a position into one number by adding packed middlegame and endgame terms, counted for
 * White, then blending the two halves by game phase and flipping the sign for Black to move.
 * do_evaluate drives it: material and pawn entries come from the thread's caches, InitEvalInfo
 * seeds the attack sets, and the piece, king, threat, passed pawn and space terms follow. Those
 * terms share the thread's EvalInfo, so their order matters. init must run first, because it
 * derives the weights and the king danger curve from the engine options.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace TarrowickPortApp_5._0;

/// <summary>The static evaluation, from the side to move's point of view.</summary>
public static partial class Eval
{
    /// <summary>
    /// Both halves travel in one int, so a single addition sums the middlegame and endgame parts
    /// together.
    /// </summary>
    public static int S(int mg, int eg) => Types.make_score(mg, eg);

    /// <summary>
    /// Indices into both Weights and WeightsInternal; the order here must match the initialiser
    /// below.
    /// </summary>
    public const int Mobility = 0, PawnStructure = 1, PassedPawns = 2, Space = 3, KingDangerUs = 4, KingDangerThem = 5;

    public static readonly WeightS[] Weights = new WeightS[6];
    /// <summary>
    /// The scale is 256 = 1.0, as apply_weight divides by 256: 289 is about 1.13. A zero endgame
    /// half, as in Space, removes that half of the term.
    /// </summary>
    public static readonly int[] WeightsInternal = { S(289, 344), S(233, 201), S(221, 273), S(46, 0), S(271, 0), S(307, 0) };

    /// <summary>
    /// The row is the piece type, and the first two rows are empty. The lengths 9, 14, 15 and 28
    /// fit a knight, bishop, rook and queen reaching from 0 to 8, 13, 14 and 27 squares.
    /// </summary>
    public static readonly int[][] MobilityBonus =
    {
        Array.Empty<int>(), Array.Empty<int>(),
        new[] { S(-65, -50), S(-42, -30), S(-9, -10), S(3, 0), S(15, 10), S(27, 20), S(37, 28), S(42, 31), S(44, 33) },
        new[]
        {
            S(-52, -47), S(-28, -23), S(6, 1), S(20, 15), S(34, 29), S(48, 43), S(60, 55), S(68, 63), S(74, 68), S(77, 72),
            S(80, 75), S(82, 77), S(84, 79), S(86, 81),
        },
        new[]
        {
            S(-47, -53), S(-31, -26), S(-5, 0), S(1, 16), S(7, 32), S(13, 48), S(18, 64), S(22, 80), S(26, 96), S(29, 109),
            S(31, 115), S(33, 119), S(35, 122), S(36, 123), S(37, 124),
        },
        new[]
        {
            S(-42, -40), S(-28, -23), S(-5, -7), S(0, 0), S(6, 10), S(11, 19), S(13, 29), S(18, 38), S(20, 40), S(21, 41),
            S(22, 41), S(22, 41), S(22, 41), S(23, 41), S(24, 41), S(25, 41), S(25, 41), S(25, 41), S(25, 41), S(25, 41),
            S(25, 41), S(25, 41), S(25, 41), S(25, 41), S(25, 41), S(25, 41), S(25, 41), S(25, 41),
        },
    };

    /// <summary>[0 knight / 1 bishop][square from white's side]</summary>
    public static readonly int[][] Outpost =
    {
        new[]
        {
            0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 4, 8, 8, 4, 0, 0,
            0, 4, 17, 26, 26, 17, 4, 0,
            0, 8, 26, 35, 35, 26, 8, 0,
            0, 4, 17, 17, 17, 17, 4, 0,
            0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 0, 0, 0, 0, 0, 0,
        },
        new[]
        {
            0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 5, 5, 5, 5, 0, 0,
            0, 5, 10, 10, 10, 10, 5, 0,
            0, 10, 21, 21, 21, 21, 10, 0,
            0, 5, 8, 8, 8, 8, 5, 0,
            0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 0, 0, 0, 0, 0, 0,
        },
    };

    /// <summary>[attacker type × 8 + victim type]</summary>
    public static readonly int[] Threat = Pinned.Copy(BuildThreat());
    /// <summary>
    /// Static initialisers run in textual order, so each pointer has to stay below the array it
    /// points into.
    /// </summary>
    private static readonly unsafe int* pThreat = Pinned.Of(Threat);

    public static readonly int[] ThreatenedByPawn = Pinned.Copy(new int[] { 0, 0, S(56, 70), S(56, 70), S(76, 99), S(86, 118), 0, 0 });
    private static readonly unsafe int* pThreatenedByPawn = Pinned.Of(ThreatenedByPawn);

    public static readonly int Tempo = S(24, 11);
    public static readonly int RookOnPawn = S(10, 28);
    public static readonly int RookOpenFile = S(43, 21);
    public static readonly int RookSemiopenFile = S(19, 10);
    public static readonly int BishopPawns = S(8, 12);
    public static readonly int MinorBehindPawn = S(16, 0);
    public static readonly int TrappedRook = S(90, 0);
    public static readonly int Unstoppable = S(0, 20);
    public static readonly int TrappedBishopA1H1 = S(50, 50);

    /// <summary>
    /// Files c to f, on ranks 2 to 4 for White and ranks 5 to 7 for Black.
    /// </summary>
    public static readonly ulong[] SpaceMask = { 0x3C3C3C00UL, 0x003C3C3C00000000UL };

    public static readonly int[] KingAttackWeights = { 0, 0, 2, 2, 3, 5, 0, 0 };

    public const int QueenContactCheck = 24, RookContactCheck = 16, QueenCheck = 12, RookCheck = 8, BishopCheck = 2, KnightCheck = 3;

    /// <summary>[table × 128 + attack units]: table 1 for the root colour's king, 0 for the other.</summary>
    public static readonly int[] KingDanger = Pinned.Array<int>(256);
    private static readonly unsafe int* pKingDanger = Pinned.Of(KingDanger);

    // Mobility rows laid end to end, 32 entries per piece type.
    private static readonly int[] MobilityTable = Pinned.Copy(BuildMobilityTable());
    private static readonly unsafe int* pMobilityTable = Pinned.Of(MobilityTable);

    /// <summary>
    /// Pads every row to 32 entries so that a lookup needs one index, piece type * 32 + count. The
    /// longest row has 28 entries, and the padding stays zero.
    /// </summary>
    private static int[] BuildMobilityTable()
    {
        var t = new int[8 * 32];
        for (int pt = 0; pt < MobilityBonus.Length; pt++)
        {
            Array.Copy(MobilityBonus[pt], 0, t, pt * 32, MobilityBonus[pt].Length);
        }
        return t;
    }

    /// <summary>
    /// Rows are the attackers knight to queen, columns the victims pawn to queen. rows[2][4], a
    /// rook hitting a queen, lands at (Rook &lt;&lt; 3) | Queen with S(24, 49). Slots outside this
    /// block stay zero.
    /// </summary>
    private static int[] BuildThreat()
    {
        var t = new int[64];
        int[][] rows =
        {
            new[] { S(7, 39), S(0, 0), S(24, 49), S(41, 100), S(41, 100) },
            new[] { S(7, 39), S(24, 49), S(0, 0), S(41, 100), S(41, 100) },
            new[] { S(-1, 29), S(15, 49), S(15, 49), S(0, 0), S(24, 49) },
            new[] { S(15, 39), S(15, 39), S(15, 39), S(15, 39), S(0, 0) },
        };
        for (int a = 0; a < 4; a++)
        {
            for (int v = 0; v < 5; v++)
            {
                t[((a + PieceKind.Knight) << 3) | (v + PieceKind.Pawn)] = rows[a][v];
            }
        }
        return t;
    }

    /// <summary>
    /// The option is a percentage of the internal weight: 100 keeps 289, and 50 gives 14450 / 100 =
    /// 144. The named options must exist before this is called.
    /// </summary>
    public static WeightS weight_option(string mgOpt, string egOpt, int internalWeight)
    {
        return new WeightS
        {
            mg = Engine.Options[mgOpt].getInt() * Types.mg_value(internalWeight) / 100,
            eg = Engine.Options[egOpt].getInt() * Types.eg_value(internalWeight) / 100,
        };
    }

    /// <summary>
    /// Scales each half on its own and truncates: a middlegame value of 100 with weight 289 gives
    /// 28900 / 256 = 112.
    /// </summary>
    public static int apply_weight(int v, WeightS w) => Types.make_score(Types.mg_value(v) * w.mg / 256, Types.eg_value(v) * w.eg / 256);

    /// <summary>
    /// Weights and KingDanger are computed only here, so a changed option has no effect until this
    /// runs again.
    /// </summary>
    public static void init()
    {
        Weights[Mobility] = weight_option("Mobility (Midgame)", "Mobility (Endgame)", WeightsInternal[Mobility]);
        Weights[PawnStructure] = weight_option("Pawn Structure (Midgame)", "Pawn Structure (Endgame)", WeightsInternal[PawnStructure]);
        Weights[PassedPawns] = weight_option("Passed Pawns (Midgame)", "Passed Pawns (Endgame)", WeightsInternal[PassedPawns]);
        Weights[Space] = weight_option("Space", "Space", WeightsInternal[Space]);
        Weights[KingDangerUs] = weight_option("Cowardice", "Cowardice", WeightsInternal[KingDangerUs]);
        Weights[KingDangerThem] = weight_option("Aggressiveness", "Aggressiveness", WeightsInternal[KingDangerThem]);
        const int MaxSlope = 30, Peak = 1280;
        int t = 0;
        for (int i = 1; i < 100; i++)
        {
            // The curve follows 0.4 * i * i up to i = 38 (577). From there the limit of 30 per
            // step holds it back, and it reaches the cap of 1280 at i = 62.
            t = Math.Min(Peak, Math.Min((int)(0.4 * i * i), t + MaxSlope));
            KingDanger[128 + i] = apply_weight(S(t, 0), Weights[KingDangerUs]);
            KingDanger[i] = apply_weight(S(t, 0), Weights[KingDangerThem]);
        }
    }

    public static string trace(Position pos) => Tracing.do_trace(pos);

    public static int evaluate(Position pos) => do_evaluate(pos, false);

    // The cache entries' addresses follow from their keys, so they start loading as soon as a move
    // is made, and arrive while the next node probes the hash table.

    /// <summary>Starts loading the pawn and material entries of the position (just after a move).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void PrefetchEntries(Position pos, Thread th)
    {
        // A prefetch is only a hint, so skipping it without SSE changes speed and not results. The
        // keys in pos.st must already be those of the new position.
        if (Sse.IsSupported)
        {
            StateInfo st = pos.st;
            // A pawn entry spans three cache lines and a material entry two; the evaluation reads all of them.
            byte* pawns = (byte*)th.pawnsTable.Slot(st.pawnKey);
            Sse.Prefetch0(pawns);
            Sse.Prefetch0(pawns + 64);
            Sse.Prefetch0(pawns + 128);
            byte* material = (byte*)Unsafe.AsPointer(ref th.materialTable[st.materialKey]);
            Sse.Prefetch0(material);
            // Aims at the entry's last byte, so an entry that straddles a cache line boundary has
            // both lines loaded.
            Sse.Prefetch0(material + Unsafe.SizeOf<MaterialEntry>() - 1);
        }
    }

    /// <summary>
    /// Works in the thread's own EvalInfo and caches, so two evaluations must not run at once on
    /// the same Thread. A position without a thread uses the shared fallback.
    /// </summary>
    public static int do_evaluate(Position pos, bool Trace)
    {
        Thread th = pos.thisThread ?? ThreadPool.Fallback;
        EvalInfo ei = th.evalInfo;

        // Every attack set, king ring and count that a term reads is written first by this
        // evaluation; only the mobility sums start from nothing.
        ei.mobility = default;
        StateInfo st = pos.st;
        // The running score is White's until the last line, so Tempo is signed to come out as a
        // bonus for the side to move.
        int score = st.psq + (pos.sideToMove == PieceColor.White ? Tempo : -Tempo);

        ref MaterialEntry mi = ref th.materialTable[st.materialKey];
        // Many keys share a slot, hence the key comparison; valid covers a slot never filled,
        // whose key of 0 could match by chance. On a miss, probe refills this same slot.
        if (!mi.valid || mi.key != st.materialKey)
        {
            mi = ref Material.probe(pos, th.materialTable, th.endgames);
        }
        score += mi.material_value();
        // A specialised endgame replaces all other terms. Its result leaves without the sign flip
        // below, so it has to be from the side to move's view already.
        if (mi.evaluationFunction != null)
        {
            return mi.evaluate(pos);
        }

        ref PawnsEntry pi = ref th.pawnsTable[st.pawnKey];
        if (!pi.valid || pi.key != st.pawnKey)
        {
            pi = ref Pawns.probe(pos, th.pawnsTable);
        }
        score += apply_weight(pi.value, Weights[PawnStructure]);

        // Each call writes its own side's pawn attacks and the other side's king attacks. Both
        // must finish before the king sets are merged into the unions in slots 0 and 8.
        InitEvalInfo<WhiteSide>(pos, ei, ref pi);
        InitEvalInfo<BlackSide>(pos, ei, ref pi);
        ref ulong a = ref Attacks(ei);
        a |= Unsafe.Add(ref a, PieceKind.King);
        Unsafe.Add(ref a, 8) |= Unsafe.Add(ref a, 8 + PieceKind.King);

        // Squares that count for mobility: not attacked by an enemy pawn and not occupied by our
        // own pawns or king.
        ulong mobilityAreaW = ~(Unsafe.Add(ref a, 8 + PieceKind.Pawn) | pos.pieces_color_piecetype(0, PieceKind.Pawn, PieceKind.King));
        ulong mobilityAreaB = ~(Unsafe.Add(ref a, PieceKind.Pawn) | pos.pieces_color_piecetype(1, PieceKind.Pawn, PieceKind.King));
        // Has to precede the threat term, which reads the knight to queen attack sets that
        // InitEvalInfo does not write.
        score += EvaluatePieces(pos, ei, ref pi, mobilityAreaW, mobilityAreaB);
        score += apply_weight(ei.mobility[0] - ei.mobility[1], Weights[Mobility]);

        score += EvaluateKing<WhiteSide>(pos, ei, ref pi) - EvaluateKing<BlackSide>(pos, ei, ref pi);
        score += EvaluateThreats<WhiteSide>(pos, ei) - EvaluateThreats<BlackSide>(pos, ei);
        ulong passed = pi.passedPawns[0] | pi.passedPawns[1];
        if (passed != 0)
        {
            score += EvaluatePassedPawns<WhiteSide>(pos, ei, ref pi) - EvaluatePassedPawns<BlackSide>(pos, ei, ref pi);
        }

        // Runs only if at least one side has nothing but pawns beside its king.
        if (st.npMaterial[0] == 0 || st.npMaterial[1] == 0)
        {
            score += EvaluateUnstoppablePawns<WhiteSide>(pos, ref pi) - EvaluateUnstoppablePawns<BlackSide>(pos, ref pi);
        }
        if (mi.spaceWeight != 0)
        {
            // spaceWeight is itself a packed score with an empty endgame half, so multiplying it
            // by the space difference touches only the middlegame.
            score += apply_weight(mi.spaceWeight * (EvaluateSpace<WhiteSide>(pos, ei) - EvaluateSpace<BlackSide>(pos, ei)), Weights[Space]);
        }

        // Only the side ahead in the endgame half has its winning chances scaled; an exact zero is
        // taken as Black, where scaling changes nothing.
        int strong = Types.eg_value(score) > 0 ? PieceColor.White : PieceColor.Black;
        int sf = mi.scalingFunction[strong] == null ? mi.factor[strong] : mi.scale_factor(pos, strong);
        // At phase 128 the endgame half has no weight, so the test is skipped. Only the plain
        // factor 64 and the one-pawn factor 48 are reduced; other values come from more specific
        // knowledge and stand.
        if (mi.gamePhase < 128 && (sf == 64 || sf == 48) && OppositeBishops(pos))
        {
            // With one bishop each, 836 on both sides means no other pieces. Two or more pawns in
            // total then halve the endgame value, and fewer cut it to an eighth.
            if (st.npMaterial[0] == 836 && st.npMaterial[1] == 836)
            {
                sf = BitBoard.more_than_one(pos.byTypeBB[PieceKind.Pawn]) ? 32 : 8;
            }
            else
            {
                // With other pieces left the cut is milder: 64 becomes 50 and 48 becomes 37.
                sf = sf * 50 / 64;
            }
        }
        int phase = mi.gamePhase;
        // Phase 128 is pure middlegame and 0 pure endgame. With halves 100 and 40, phase 64 and
        // factor 32, this gives (6400 + 1280) / 128 = 60.
        int v = ((Types.mg_value(score) * phase) + (Types.eg_value(score) * sf * (128 - phase) / 64)) / 128;
        return pos.sideToMove == PieceColor.White ? v : -v;
    }

    /// <summary>
    /// The counts are tested first because the first list slot names a bishop's square only while
    /// that side has one. Each piece code owns 16 list slots.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool OppositeBishops(Position pos) =>
        pos.pieceCount[PieceKind.Bishop] == 1 && pos.pieceCount[8 | PieceKind.Bishop] == 1
        && Types.opposite_colors(pos.pieceList[PieceKind.Bishop << 4], pos.pieceList[(8 | PieceKind.Bishop) << 4]) != 0;

    // The terms are written once per side: the side is a type argument (WhiteSide, BlackSide), so
    // the JIT compiles a body per colour in which every colour-dependent index, shift and rank is a
    // constant.

    /// <summary>attackedBy[colour × 8 + piece type] as one run of values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref ulong Attacks(EvalInfo ei) => ref Unsafe.As<ULong16, ulong>(ref ei.attackedBy);

    /// <summary>
    /// Skips the bounds check, so the caller must keep i inside the table.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref T At<T>(T[] table, int i) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(table), i);

    /// <summary>
    /// Entry point for scoring a single term: the caller must have filled ei.pi, since nothing here
    /// probes the pawn table.
    /// </summary>
    public static void init_eval_info(Position pos, EvalInfo ei, int Us)
    {
        if (Us == PieceColor.White)
        {
            InitEvalInfo<WhiteSide>(pos, ei, ref ei.pi);
        }
        else
        {
            InitEvalInfo<BlackSide>(pos, ei, ref ei.pi);
        }
    }

    private static void InitEvalInfo<TSide>(Position pos, EvalInfo ei, ref PawnsEntry pi)
        where TSide : struct, ISide
    {
        int Us = TSide.Us, Them = Us ^ 1;
        ref ulong a = ref Attacks(ei);
        ei.pinnedPieces[Us] = pos.check_blockers(Us, Us);
        ulong b = BitBoard.StepAttacksAt((PieceKind.King << 6) | pos.king_square(Them));
        Unsafe.Add(ref a, (Them << 3) | PieceKind.King) = b;
        Unsafe.Add(ref a, Us << 3) = Unsafe.Add(ref a, (Us << 3) | PieceKind.Pawn) = pi.pawnAttacks[Us];
        // A lone queen, at 2521, falls short of 2720; the king ring is worth tracking only when
        // she has help.
        if (pos.count(Us, PieceKind.Queen) > 0 && pos.st.npMaterial[Us] >= 2720)
        {
            // The ring is the king's neighbours plus the same squares moved one rank towards the
            // attacker. A black king on g8 adds f6, g6 and h6 to its adjacent squares.
            ei.kingRing[Them] = b | (Us == PieceColor.White ? b >> 8 : b << 8);
            b &= Unsafe.Add(ref a, (Us << 3) | PieceKind.Pawn);
            // Counts the king's neighbouring squares that our pawns hit, not the pawns themselves.
            ei.kingAttackersCount[Us] = b != 0 ? Bitcount.popcount(b) : 0;
            ei.kingAdjacentZoneAttacksCount[Us] = ei.kingAttackersWeight[Us] = 0;
        }
        else
        {
            ei.kingRing[Them] = 0;
            ei.kingAttackersCount[Us] = 0;
        }
    }

    /// <summary>
    /// Reads through the raw pointer without a bounds check, like the accessors below.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int ThreatAt(int i) => ref pThreat[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int ThreatenedByPawnAt(int i) => ref pThreatenedByPawn[i];

    /// <summary>
    /// Attack units must stay below 128, or an index for table 0 would run into table 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int KingDangerAt(int i) => ref pKingDanger[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int MobilityTableAt(int i) => ref pMobilityTable[i];
}
