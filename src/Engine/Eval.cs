/*
 * Scores a position by adding packed midgame and endgame terms as White minus Black, then blending
 * the halves by game phase and turning the sign for the side to move. do_evaluate first takes the
 * material and pawn entries, and a material entry with its own evaluation function ends the work
 * there. After that, init_eval_info and the piece terms fill the attack sets and king-attack
 * counts in EvalInfo, which the king, threat, passed-pawn and space terms read, so this order must
 * hold. init must run beforehand to fill Weights and KingDanger.
 */
using System;

namespace TarrowickPortApp_5._0;

/// <summary>The static evaluation, from the side to move's point of view.</summary>
public static class Eval
{
    public static int S(int mg, int eg) => Types.make_score(mg, eg);

    public const int Mobility = 0, PawnStructure = 1, PassedPawns = 2, Space = 3, KingDangerUs = 4, KingDangerThem = 5;

    public static readonly WeightS[] Weights = new WeightS[6];
    /// <summary>
    /// Ordered by the index constants above. 256 is neutral, so 289 raises midgame mobility by
    /// about 13 percent when its option stands at 100.
    /// </summary>
    public static readonly int[] WeightsInternal = { S(289, 344), S(233, 201), S(221, 273), S(46, 0), S(271, 0), S(307, 0) };

    /// <summary>
    /// Indexed by piece type, then by reachable squares; the two empty rows keep the knight at
    /// index 2. Row lengths cover zero up to the piece's most squares: 8, 13, 14 and 27.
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
    public static readonly int[] Threat = BuildThreat();

    /// <summary>
    /// Indexed by the type of the threatened piece, as a positive amount that EvaluatePieces
    /// subtracts.
    /// </summary>
    public static readonly int[] ThreatenedByPawn = { 0, 0, S(56, 70), S(56, 70), S(76, 99), S(86, 118), 0, 0 };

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
    /// Files c to f on ranks 2 to 4 for White and 5 to 7 for Black. Each mask stays within one half
    /// of the board, which the 32-bit shift in evaluate_space relies on.
    /// </summary>
    public static readonly ulong[] SpaceMask = { 0x3C3C3C00UL, 0x003C3C3C00000000UL };

    public static readonly int[] KingAttackWeights = { 0, 0, 2, 2, 3, 5, 0, 0 };

    public const int QueenContactCheck = 24, RookContactCheck = 16, QueenCheck = 12, RookCheck = 8, BishopCheck = 2, KnightCheck = 3;

    /// <summary>[table × 128 + attack units]: table 1 for the root colour's king, 0 for the other.</summary>
    public static readonly int[] KingDanger = new int[256];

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
        // Rows are attackers from knight to queen, columns are victims from pawn to queen. A
        // knight hitting a queen lands at (2 << 3) | 5 = 21 with S(41, 100); entries outside these
        // ranges stay zero.
        for (int a = 0; a < 4; a++)
        {
            for (int v = 0; v < 5; v++)
            {
                t[((a + PieceKind.Knight) << 3) | (v + PieceKind.Pawn)] = rows[a][v];
            }
        }
        return t;
    }

    public static WeightS weight_option(string mgOpt, string egOpt, int internalWeight)
    {
        // Options are percentages of the built-in weight: 50 on a midgame weight of 289 gives 144
        // after truncation.
        return new WeightS
        {
            mg = Engine.Options[mgOpt].getInt() * Types.mg_value(internalWeight) / 100,
            eg = Engine.Options[egOpt].getInt() * Types.eg_value(internalWeight) / 100,
        };
    }

    /// <summary>
    /// The halves need separate weights, so they are unpacked first. A midgame 100 at weight 289
    /// becomes 28900 / 256 = 112; division truncates towards zero, so a term and its negative scale
    /// alike.
    /// </summary>
    public static int apply_weight(int v, WeightS w) => Types.make_score(Types.mg_value(v) * w.mg / 256, Types.eg_value(v) * w.eg / 256);

    public static void init()
    {
        // Both the weights and the danger tables are computed from the options at this moment, so
        // a changed option has no effect on evaluation until init runs again.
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
            // Danger grows as 0.4 * i * i (40 at i = 10) until a step would exceed 30, from i = 39
            // on. It then climbs by 30 a step and stays at 1280 from i = 62.
            t = Math.Min(Peak, Math.Min((int)(0.4 * i * i), t + MaxSlope));
            // Entry 0 of each table stays zero, so no attack units means no penalty.
            KingDanger[128 + i] = apply_weight(S(t, 0), Weights[KingDangerUs]);
            KingDanger[i] = apply_weight(S(t, 0), Weights[KingDangerThem]);
        }
    }

    public static string trace(Position pos) => Tracing.do_trace(pos);

    public static int evaluate(Position pos) => do_evaluate(pos, false);

    public static int do_evaluate(Position pos, bool Trace)
    {
        Thread th = pos.thisThread ?? ThreadPool.Fallback;
        // This scratch object belongs to the thread and is overwritten by the next evaluation on
        // it, so nothing may keep relying on its contents after the call.
        EvalInfo ei = th.evalInfo;
        ei.Clear();
        int score = pos.st.psq + (pos.sideToMove == PieceColor.White ? Tempo : -Tempo);

        ei.mi = Material.probe(pos, th.materialTable, th.endgames);
        score += ei.mi.material_value();
        if (ei.mi.evaluationFunction != null)
        {
            // Returned as it comes, without the sign change at the end, so the function must
            // already answer for the side to move.
            return ei.mi.evaluate(pos);
        }

        // Must precede init_eval_info, which takes the pawn attacks from this entry.
        ei.pi = Pawns.probe(pos, th.pawnsTable);
        score += apply_weight(ei.pi.value, Weights[PawnStructure]);

        init_eval_info(pos, ei, PieceColor.White);
        init_eval_info(pos, ei, PieceColor.Black);
        // Index 0 of a colour's eight slots is the union of its attacks. King attacks join only
        // after both calls, because the call for one colour writes the other's king set and resets
        // its own union to pawn attacks.
        ei.attackedBy[0] |= ei.attackedBy[PieceKind.King];
        ei.attackedBy[8] |= ei.attackedBy[8 + PieceKind.King];

        // Mobility counts squares that enemy pawns do not attack and that the side's own pawns and
        // king do not occupy.
        ulong mobilityAreaW = ~(ei.attackedBy[8 + PieceKind.Pawn] | pos.pieces_color_piecetype(0, PieceKind.Pawn, PieceKind.King));
        ulong mobilityAreaB = ~(ei.attackedBy[PieceKind.Pawn] | pos.pieces_color_piecetype(1, PieceKind.Pawn, PieceKind.King));
        score += evaluate_pieces(pos, ei, mobilityAreaW, mobilityAreaB);
        score += apply_weight(ei.mobility[0] - ei.mobility[1], Weights[Mobility]);

        // From here on the terms read complete attack sets of both colours, so the piece terms
        // must be finished.
        score += evaluate_king(pos, ei, PieceColor.White) - evaluate_king(pos, ei, PieceColor.Black);
        score += evaluate_threats(pos, ei, PieceColor.White) - evaluate_threats(pos, ei, PieceColor.Black);
        score += evaluate_passed_pawns(pos, ei, PieceColor.White) - evaluate_passed_pawns(pos, ei, PieceColor.Black);

        if (pos.st.npMaterial[0] == 0 || pos.st.npMaterial[1] == 0)
        {
            score += evaluate_unstoppable_pawns(pos, PieceColor.White, ei) - evaluate_unstoppable_pawns(pos, PieceColor.Black, ei);
        }
        if (ei.mi.spaceWeight != 0)
        {
            score += apply_weight(ei.mi.spaceWeight * (evaluate_space(pos, ei, PieceColor.White) - evaluate_space(pos, ei, PieceColor.Black)), Weights[Space]);
        }

        // The scale belongs to the side that is ahead in the endgame half; a score of exactly zero
        // asks for Black's. 64 means full value.
        int sf = ei.mi.scale_factor(pos, Types.eg_value(score) > 0 ? PieceColor.White : PieceColor.Black);
        // Opposite bishops make a win harder, so the endgame half shrinks. With 836 on both sides
        // the scale is 32 with two or more pawns on the board, or 8 with fewer; otherwise 64
        // becomes 50 and 48 becomes 37.
        if (ei.mi.gamePhase < 128 && pos.opposite_bishops() && (sf == 64 || sf == 48))
        {
            if (pos.st.npMaterial[0] == 836 && pos.st.npMaterial[1] == 836)
            {
                sf = BitBoard.more_than_one(pos.byTypeBB[PieceKind.Pawn]) ? 32 : 8;
            }
            else
            {
                sf = sf * 50 / 64;
            }
        }
        int phase = ei.mi.gamePhase;
        // Phase 128 is pure midgame and 0 pure endgame. With halves 40 and 80, phase 64 and scale
        // 32, this is (2560 + 2560) / 128 = 40.
        int v = ((Types.mg_value(score) * phase) + (Types.eg_value(score) * sf * (128 - phase) / 64)) / 128;
        return pos.sideToMove == PieceColor.White ? v : -v;
    }

    public static void init_eval_info(Position pos, EvalInfo ei, int Us)
    {
        int Them = Us ^ 1;
        // Our own pieces that shield our king; EvaluatePieces limits their moves and evaluate_king
        // adds units for them.
        ei.pinnedPieces[Us] = pos.check_blockers(Us, Us);
        ulong b = BitBoard.StepAttacksBB[(PieceKind.King << 6) | pos.king_square(Them)];
        ei.attackedBy[(Them << 3) | PieceKind.King] = b;
        ei.attackedBy[Us << 3] = ei.attackedBy[(Us << 3) | PieceKind.Pawn] = ei.pi.pawnAttacks[Us];
        // King attack is tracked only when this side has a queen and enough other material, which
        // spares the work where an attack is unlikely to matter.
        if (pos.count(Us, PieceKind.Queen) > 0 && pos.st.npMaterial[Us] >= 2720)
        {
            // The ring is the king's neighbouring squares plus the same set moved one rank towards
            // the attacker.
            ei.kingRing[Them] = b | (Us == PieceColor.White ? b >> 8 : b << 8);
            b &= ei.attackedBy[(Us << 3) | PieceKind.Pawn];
            // Starts the count with the squares beside the king that our pawns attack, not with
            // the number of pawns.
            ei.kingAttackersCount[Us] = b != 0 ? Bitcount.popcount(b) : 0;
            ei.kingAdjacentZoneAttacksCount[Us] = ei.kingAttackersWeight[Us] = 0;
        }
        else
        {
            // With an empty ring no piece can register as an attacker, so the count stays 0 and
            // evaluate_king returns the shelter score alone.
            ei.kingRing[Them] = 0;
            ei.kingAttackersCount[Us] = 0;
        }
    }

    /// <summary>Piece terms of both colours, white minus black, knights to queens.</summary>
    public static int evaluate_pieces(Position pos, EvalInfo ei, ulong mobilityAreaW, ulong mobilityAreaB)
    {
        // Types go in pairs of colours with queens last, because queen mobility leaves out squares
        // attacked by enemy knights, bishops and rooks, whose sets must be complete by then.
        int score = 0;
        score += EvaluatePieces<KnightKind>(pos, ei, mobilityAreaW, PieceColor.White);
        score -= EvaluatePieces<KnightKind>(pos, ei, mobilityAreaB, PieceColor.Black);
        score += EvaluatePieces<BishopKind>(pos, ei, mobilityAreaW, PieceColor.White);
        score -= EvaluatePieces<BishopKind>(pos, ei, mobilityAreaB, PieceColor.Black);
        score += EvaluatePieces<RookKind>(pos, ei, mobilityAreaW, PieceColor.White);
        score -= EvaluatePieces<RookKind>(pos, ei, mobilityAreaB, PieceColor.Black);
        score += EvaluatePieces<QueenKind>(pos, ei, mobilityAreaW, PieceColor.White);
        score -= EvaluatePieces<QueenKind>(pos, ei, mobilityAreaB, PieceColor.Black);
        return score;
    }

    public static int evaluate_pieces(Position pos, EvalInfo ei, ulong mobilityArea, int Pt, int Us) => Pt switch
    {
        PieceKind.Knight => EvaluatePieces<KnightKind>(pos, ei, mobilityArea, Us),
        PieceKind.Bishop => EvaluatePieces<BishopKind>(pos, ei, mobilityArea, Us),
        PieceKind.Rook => EvaluatePieces<RookKind>(pos, ei, mobilityArea, Us),
        _ => EvaluatePieces<QueenKind>(pos, ei, mobilityArea, Us),
    };

    private interface IPieceKind
    {
        int Pt { get; }
    }

    private struct KnightKind : IPieceKind
    {
        public readonly int Pt => PieceKind.Knight;
    }

    private struct BishopKind : IPieceKind
    {
        public readonly int Pt => PieceKind.Bishop;
    }

    private struct RookKind : IPieceKind
    {
        public readonly int Pt => PieceKind.Rook;
    }

    private struct QueenKind : IPieceKind
    {
        public readonly int Pt => PieceKind.Queen;
    }

    // Specialised per piece type by the JIT (struct type argument), so the type tests fold away.
    private static int EvaluatePieces<TKind>(Position pos, EvalInfo ei, ulong mobilityArea, int Us)
        where TKind : struct, IPieceKind
    {
        int Pt = default(TKind).Pt;
        int Them = Us ^ 1;
        int score = 0;
        ref ULong16 attackedBy = ref ei.attackedBy;
        int ab = (Us << 3) | Pt;
        // Cleared first because the loop ORs each piece into it.
        attackedBy[ab] = 0;
        int l = pos.list(Us, Pt);
        int n = pos.count(Us, Pt);
        int ksqUs = pos.king_square(Us);
        int[] mobilityRow = MobilityBonus[Pt];
        for (int i = 0; i < n; i++)
        {
            int s = pos.pieceList[l + i];
            // Sliders look through friendly pieces that can back them up: bishops through queens,
            // rooks through rooks and queens. The XOR removes those from the occupancy, which
            // works because they are a subset of it.
            ulong b = Pt == PieceKind.Bishop ? BitBoard.bishop_attacks(s, pos.byTypeBB[0] ^ pos.pieces_color_piecetype(Us, PieceKind.Queen))
                : Pt == PieceKind.Rook ? BitBoard.rook_attacks(s, pos.byTypeBB[0] ^ pos.pieces_color_piecetype(Us, PieceKind.Rook, PieceKind.Queen))
                : pos.attacks_from_square_piecetype(s, Pt);
            if ((ei.pinnedPieces[Us] & (1UL << s)) != 0)
            {
                // A pinned piece keeps only the squares on the line through its king, so a pinned
                // knight keeps none.
                b &= BitBoard.LineBB[(ksqUs << 6) | s];
            }
            attackedBy[ab] |= b;
            attackedBy[Us << 3] |= b;
            // Record a hit on the enemy king's ring for evaluate_king: one attacker, its weight by
            // type, and separately the number of squares right beside the king that it attacks.
            if ((b & ei.kingRing[Them]) != 0)
            {
                ei.kingAttackersCount[Us]++;
                ei.kingAttackersWeight[Us] += KingAttackWeights[Pt];
                ulong bb = b & attackedBy[(Them << 3) | PieceKind.King];
                if (bb != 0)
                {
                    ei.kingAdjacentZoneAttacksCount[Us] += Bitcount.popcount(bb);
                }
            }
            if (Pt == PieceKind.Queen)
            {
                // Done after the attack sets are stored, so it narrows the queen's mobility and
                // nothing else.
                b &= ~(attackedBy[(Them << 3) | PieceKind.Knight] | attackedBy[(Them << 3) | PieceKind.Bishop] | attackedBy[(Them << 3) | PieceKind.Rook]);
            }
            int mob = Bitcount.popcount(b & mobilityArea);
            ei.mobility[Us] += mobilityRow[mob];

            if ((attackedBy[(Them << 3) | PieceKind.Pawn] & (1UL << s)) != 0)
            {
                score -= ThreatenedByPawn[Pt];
            }
            if (Pt == PieceKind.Bishop)
            {
                // A packed score can be multiplied by a small integer directly: S(8, 12) * 3 is
                // S(24, 36).
                score -= BishopPawns * ei.pi.pawns_on_same_color_squares(Us, s);
            }
            if (Pt == PieceKind.Bishop || Pt == PieceKind.Knight)
            {
                // An outpost is considered only where no enemy pawn stands in the span from which
                // it could come to attack the square.
                if ((pos.pieces_color_piecetype(Them, PieceKind.Pawn) & BitBoard.pawn_attack_span(Us, s)) == 0)
                {
                    score += evaluate_outposts(pos, ei, s, Pt, Us);
                }
                // The pawn directly in front may be of either colour; the piece must be on its own
                // first four ranks.
                if (Types.relative_rank_square(Us, s) < 4 && (pos.byTypeBB[PieceKind.Pawn] & (1UL << (s + Types.pawn_push(Us)))) != 0)
                {
                    score += MinorBehindPawn;
                }
            }
            if (Pt == PieceKind.Rook)
            {
                if (Types.relative_rank_square(Us, s) >= 4)
                {
                    // Uses empty-board rook lines, so pawns hidden behind other pieces count too.
                    ulong pawns = pos.pieces_color_piecetype(Them, PieceKind.Pawn) & BitBoard.PseudoAttacks[(PieceKind.Rook << 6) | s];
                    if (pawns != 0)
                    {
                        score += Bitcount.popcount(pawns) * RookOnPawn;
                    }
                }
                if (ei.pi.semiopen_file(Us, s & 7) != 0)
                {
                    score += ei.pi.semiopen_file(Them, s & 7) != 0 ? RookOpenFile : RookSemiopenFile;
                }
                // A rook with more than three squares or a file free of own pawns is not trapped,
                // and what follows concerns no other rook case.
                if (mob > 3 || ei.pi.semiopen_file(Us, s & 7) != 0)
                {
                    continue;
                }
                int ksq = ksqUs;
                // True when the rook stands between its king and the nearer edge, as with king f1
                // and rook g1, or king c1 and rook a1. The king must also share the rook's rank or
                // be on its first rank, with no semi-open file on that side.
                if (((ksq & 7) < 4) == ((s & 7) < (ksq & 7))
                    && ((ksq >> 3) == (s >> 3) || Types.relative_rank_square(Us, ksq) == 0)
                    && ei.pi.semiopen_side(Us, ksq & 7, (s & 7) < (ksq & 7)) == 0)
                {
                    // Each available square takes 8 off the penalty, and lost castling rights
                    // double it: two squares give 90 - 16 = 74, or 148 without castling.
                    score -= (TrappedRook - Types.make_score(mob * 8, 0)) * (pos.can_castle_color(Us) != 0 ? 1 : 2);
                }
            }
            if (Pt == PieceKind.Bishop && pos.chess960 != 0
                && (s == Types.relative_square(Us, 0) || s == Types.relative_square(Us, 7)))
            {
                // Steps diagonally inwards from the corner: 9 from a1 to b2, -7 from a8 to b7.
                int d = Types.pawn_push(Us) + ((s & 7) == 0 ? 1 : -1);
                if (pos.piece_on(s + d) == Types.make_piece(Us, PieceKind.Pawn))
                {
                    // For a bishop on a1 behind its pawn on b2, the penalty is fourfold if b3 is
                    // occupied, double if an own pawn is on c3, and single otherwise.
                    score -= !pos.empty(s + d + Types.pawn_push(Us)) ? TrappedBishopA1H1 * 4
                        : pos.piece_on(s + d + d) == Types.make_piece(Us, PieceKind.Pawn) ? TrappedBishopA1H1 * 2
                        : TrappedBishopA1H1;
                }
            }
        }
        return score;
    }

    public static int evaluate_outposts(Position pos, EvalInfo ei, int s, int Pt, int Us)
    {
        int Them = Us ^ 1;
        int bonus = Outpost[Pt == PieceKind.Bishop ? 1 : 0][Types.relative_square(Us, s)];
        // Pawn support raises the bonus by half, or to two and a half times when the enemy has no
        // knight and no bishop of this square's colour: 26 becomes 39 or 65. Without support the
        // table value stands.
        if (bonus != 0 && (ei.attackedBy[(Us << 3) | PieceKind.Pawn] & (1UL << s)) != 0)
        {
            if (pos.pieces_color_piecetype(Them, PieceKind.Knight) == 0
                && (BitBoard.squares_of_color(s) & pos.pieces_color_piecetype(Them, PieceKind.Bishop)) == 0)
            {
                bonus += bonus + (bonus / 2);
            }
            else
            {
                bonus += bonus / 2;
            }
        }
        return Types.make_score(bonus, bonus);
    }

    public static int evaluate_king(Position pos, EvalInfo ei, int Us)
    {
        int Them = Us ^ 1;
        int ksq = pos.king_square(Us);
        ref ULong16 a = ref ei.attackedBy;
        int score = ei.pi.king_safety(pos, ksq, Us);
        if (ei.kingAttackersCount[Them] == 0)
        {
            return score;
        }
        int us8 = Us << 3, them8 = Them << 3;
        // Squares beside our king that the enemy attacks and only the king defends. Our sets are
        // listed by type because the union at us8 includes the king's own attacks.
        ulong undefended = a[them8] & a[us8 | PieceKind.King]
            & ~(a[us8 | PieceKind.Pawn] | a[us8 | PieceKind.Knight] | a[us8 | PieceKind.Bishop] | a[us8 | PieceKind.Rook] | a[us8 | PieceKind.Queen]);
        // For example, 3 attackers of total weight 8 give 12, three zone hits and one undefended
        // square add 12, a pin adds 2, and a shelter score of 64 takes off 2, making 24. The first
        // part is capped at 20.
        int attackUnits = Math.Min(20, ei.kingAttackersCount[Them] * ei.kingAttackersWeight[Them] / 2)
            + (3 * (ei.kingAdjacentZoneAttacksCount[Them] + Bitcount.popcount(undefended)))
            + (ei.pinnedPieces[Us] != 0 ? 2 : 0)
            - (Types.mg_value(score) / 32);
        ulong themPieces = pos.byColorBB[Them];
        ulong b = undefended & a[them8 | PieceKind.Queen] & ~themPieces;
        if (b != 0)
        {
            // A queen beside the king could simply be captured, so the square must also be covered
            // by another enemy pawn or piece. Units double when the enemy is to move and can play
            // the check at once.
            b &= a[them8 | PieceKind.Pawn] | a[them8 | PieceKind.Knight] | a[them8 | PieceKind.Bishop] | a[them8 | PieceKind.Rook];
            if (b != 0)
            {
                attackUnits += QueenContactCheck * Bitcount.popcount(b) * (Them == pos.sideToMove ? 2 : 1);
            }
        }
        b = undefended & a[them8 | PieceKind.Rook] & ~themPieces;
        // A rook on a neighbouring diagonal square gives no check, so only squares in line with
        // the king remain.
        b &= BitBoard.PseudoAttacks[(PieceKind.Rook << 6) | ksq];
        if (b != 0)
        {
            b &= a[them8 | PieceKind.Pawn] | a[them8 | PieceKind.Knight] | a[them8 | PieceKind.Bishop] | a[them8 | PieceKind.Queen];
            if (b != 0)
            {
                attackUnits += RookContactCheck * Bitcount.popcount(b) * (Them == pos.sideToMove ? 2 : 1);
            }
        }
        // For distant checks a square must be free of enemy pieces and not attacked by us at all,
        // king included.
        ulong safe = ~(themPieces | a[us8]);
        // Lines drawn from the king find the squares from which a slider would check it. The
        // counts below are of such squares, not of pieces.
        ulong b1 = BitBoard.rook_attacks(ksq, pos.byTypeBB[0]) & safe;
        ulong b2 = BitBoard.bishop_attacks(ksq, pos.byTypeBB[0]) & safe;
        b = (b1 | b2) & a[them8 | PieceKind.Queen];
        if (b != 0)
        {
            attackUnits += QueenCheck * Bitcount.popcount(b);
        }
        b = b1 & a[them8 | PieceKind.Rook];
        if (b != 0)
        {
            attackUnits += RookCheck * Bitcount.popcount(b);
        }
        b = b2 & a[them8 | PieceKind.Bishop];
        if (b != 0)
        {
            attackUnits += BishopCheck * Bitcount.popcount(b);
        }
        b = BitBoard.StepAttacksBB[(PieceKind.Knight << 6) | ksq] & a[them8 | PieceKind.Knight] & safe;
        if (b != 0)
        {
            attackUnits += KnightCheck * Bitcount.popcount(b);
        }
        // A strong shelter can push the sum below zero, and init fills the tables only up to 99,
        // so the index is clamped both ways.
        attackUnits = Math.Min(99, Math.Max(0, attackUnits));
        // The danger table depends on whether this king belongs to the root side, which lets the
        // two options weigh own and enemy safety differently.
        score -= KingDanger[((Us == Search.RootColor ? 1 : 0) << 7) | attackUnits];
        return score;
    }

    public static int evaluate_threats(Position pos, EvalInfo ei, int Us)
    {
        int Them = Us ^ 1;
        ref ULong16 a = ref ei.attackedBy;
        // Enemy pieces that we attack and no enemy pawn defends.
        ulong weakEnemies = pos.byColorBB[Them] & ~a[(Them << 3) | PieceKind.Pawn] & a[Us << 3];
        if (weakEnemies == 0)
        {
            return 0;
        }
        int score = BitBoard.more_than_one(weakEnemies) ? Tempo * 2 : Tempo;
        for (int pt1 = PieceKind.Knight; pt1 <= PieceKind.Queen; pt1++)
        {
            ulong b = a[(Us << 3) | pt1] & weakEnemies;
            if (b != 0)
            {
                for (int pt2 = PieceKind.Pawn; pt2 <= PieceKind.Queen; pt2++)
                {
                    // Scored once per pair of types, so a knight attacking two rooks earns the
                    // same as one attacking a single rook.
                    if ((b & pos.byTypeBB[pt2]) != 0)
                    {
                        score += Threat[(pt1 << 3) | pt2];
                    }
                }
            }
        }
        return score;
    }

    public static int evaluate_passed_pawns(Position pos, EvalInfo ei, int Us)
    {
        int Them = Us ^ 1;
        ref ULong16 a = ref ei.attackedBy;
        int score = 0;
        int up = Types.pawn_push(Us);
        ulong b = ei.pi.passedPawns[Us];
        while (b != 0)
        {
            int s = BitBoard.pop_lsb(ref b);
            int r = Types.relative_rank_square(Us, s);
            // Zero on the second and third ranks, then 2, 6, 12 and 20. On the fifth rank (r = 4)
            // the base is 17 * 6 = 102 midgame and 7 * 10 = 70 endgame.
            int rr = (r - 1) * (r - 2);
            int mbonus = 17 * rr, ebonus = 7 * (rr + r);
            if (rr != 0)
            {
                int blockSq = s + up;
                // A distant enemy king helps the pawn and a distant own king hurts it, both
                // measured to the square in front.
                ebonus += rr * ((5 * BitBoard.square_distance(pos.king_square(Them), blockSq)) - (2 * BitBoard.square_distance(pos.king_square(Us), blockSq)));
                // When the next square is the last rank, the one after it would be off the board.
                if (Types.relative_rank_square(Us, blockSq) != 7)
                {
                    ebonus -= rr * BitBoard.square_distance(pos.king_square(Us), blockSq + up);
                }
                if (pos.empty(blockSq))
                {
                    ulong squaresToQueen = BitBoard.forward_bb(Us, s);
                    // Rooks or queens behind the pawn on its file with a clear line to it. As the
                    // pawn advances they bear on its whole path, so an enemy one makes every
                    // square unsafe and an own one makes every square defended.
                    ulong behind = BitBoard.forward_bb(Them, s) & pos.pieces_piecetype(PieceKind.Rook, PieceKind.Queen)
                        & BitBoard.rook_attacks(s, pos.byTypeBB[0]);
                    ulong unsafeSquares = (behind & pos.byColorBB[Them]) != 0 ? squaresToQueen
                        : squaresToQueen & (a[Them << 3] | pos.byColorBB[Them]);
                    ulong defendedSquares = (behind & pos.byColorBB[Us]) != 0 ? squaresToQueen
                        : squaresToQueen & a[Us << 3];
                    // 15 for a wholly safe path, 9 if just the next square is safe; defence then
                    // adds 6 for the whole path or 4 for the next square. The best case, 21, on
                    // the sixth rank (rr = 12) adds 252 to both halves.
                    int k = unsafeSquares == 0 ? 15 : (unsafeSquares & (1UL << blockSq)) == 0 ? 9 : 0;
                    if (defendedSquares == squaresToQueen)
                    {
                        k += 6;
                    }
                    else if ((defendedSquares & (1UL << blockSq)) != 0)
                    {
                        k += 4;
                    }
                    mbonus += k * rr;
                    ebonus += k * rr;
                }
            }
            // With fewer pawns than the opponent, a passed pawn's endgame value rises by a
            // quarter.
            if (pos.count(Us, PieceKind.Pawn) < pos.count(Them, PieceKind.Pawn))
            {
                ebonus += ebonus / 4;
            }
            score += Types.make_score(mbonus, ebonus);
        }
        return apply_weight(score, Weights[PassedPawns]);
    }

    public static int evaluate_unstoppable_pawns(Position pos, int us, EvalInfo ei)
    {
        ulong b = ei.pi.passedPawns[us] | ei.pi.candidatePawns[us];
        // Applies only when the opponent has no pieces beyond king and pawns. The empty-set test
        // also keeps frontmost_sq from being asked about no pawns.
        if (b == 0 || pos.st.npMaterial[us ^ 1] != 0)
        {
            return 0;
        }
        // Only the most advanced pawn counts: relative rank index 5 gives S(0, 100).
        return Unstoppable * Types.relative_rank_square(us, BitBoard.frontmost_sq(us, b));
    }

    public static int evaluate_space(Position pos, EvalInfo ei, int Us)
    {
        int Them = Us ^ 1;
        ref ULong16 a = ref ei.attackedBy;
        // Central squares without an own pawn or an enemy pawn attack, and either attacked by us
        // or not attacked by the enemy.
        ulong safe = SpaceMask[Us] & ~pos.pieces_color_piecetype(Us, PieceKind.Pawn) & ~a[(Them << 3) | PieceKind.Pawn]
            & (a[Us << 3] | ~a[Them << 3]);
        ulong behind = pos.pieces_color_piecetype(Us, PieceKind.Pawn);
        // Two shifts spread each pawn over its own square and the three ranks behind it: first by
        // one, then that pair by two.
        behind |= Us == PieceColor.White ? behind >> 8 : behind << 8;
        behind |= Us == PieceColor.White ? behind >> 16 : behind << 16;
        // Safe squares behind a pawn count twice. Moving the safe set into the empty other half of
        // the board lets one popcount add both sets without overlap.
        return Bitcount.popcount((Us == PieceColor.White ? safe << 32 : safe >> 32) | (behind & safe));
    }
}
