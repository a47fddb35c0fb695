/*
 * Evaluates knights, bishops, rooks and queens for both sides through one generic method,
 * specialised by piece kind and colour. For each piece it builds an attack set, then derives
 * mobility, king pressure and the positional terms from it. Besides returning a score, it records
 * attack maps, mobility and king-attacker totals in ei, which the king, passed pawn and space
 * terms read later. Pawn and king attack maps, king rings and pinned pieces must already be in ei,
 * and its running totals must be initialised, because this code adds to them.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace TarrowickPortApp_5._0;

// Knights, bishops, rooks and queens: mobility, outposts, files, trapped pieces and king attacks.
public static partial class Eval
{
    /// <summary>Piece terms of both colours, white minus black, knights to queens.</summary>
    public static int evaluate_pieces(Position pos, EvalInfo ei, ulong mobilityAreaW, ulong mobilityAreaB) =>
        EvaluatePieces(pos, ei, ref ei.pi, mobilityAreaW, mobilityAreaB);

    // Queens come last: their safe squares leave out those the other side's minor pieces and rooks attack.
    private static int EvaluatePieces(Position pos, EvalInfo ei, ref PawnsEntry pi, ulong mobilityAreaW, ulong mobilityAreaB)
    {
        int score = 0;
        score += Pieces<KnightKind, WhiteSide>(pos, ei, ref pi, mobilityAreaW);
        score -= Pieces<KnightKind, BlackSide>(pos, ei, ref pi, mobilityAreaB);
        score += Pieces<BishopKind, WhiteSide>(pos, ei, ref pi, mobilityAreaW);
        score -= Pieces<BishopKind, BlackSide>(pos, ei, ref pi, mobilityAreaB);
        score += Pieces<RookKind, WhiteSide>(pos, ei, ref pi, mobilityAreaW);
        score -= Pieces<RookKind, BlackSide>(pos, ei, ref pi, mobilityAreaB);
        score += Pieces<QueenKind, WhiteSide>(pos, ei, ref pi, mobilityAreaW);
        score -= Pieces<QueenKind, BlackSide>(pos, ei, ref pi, mobilityAreaB);
        return score;
    }

    /// <summary>Skips the call, and its frame, for a kind of piece the side does not have.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Pieces<TKind, TSide>(Position pos, EvalInfo ei, ref PawnsEntry pi, ulong mobilityArea)
        where TKind : struct, IPieceKind
        where TSide : struct, ISide
    {
        int i = (TSide.Us << 3) | TKind.Pt;
        if (pos.pieceCount[i] == 0)
        {
            // Later terms read this slot whether or not the side has such a piece, so it must hold
            // an empty map.
            Unsafe.Add(ref Attacks(ei), i) = 0;
            return 0;
        }
        return EvaluatePieces<TKind, TSide>(pos, ei, ref pi, mobilityArea);
    }

    /// <summary>
    /// Selects the specialisation from run-time values; kinds other than knight, bishop and rook
    /// take the queen path. Callers must keep the order themselves and run queens after the other
    /// side's minor pieces and rooks.
    /// </summary>
    public static int evaluate_pieces(Position pos, EvalInfo ei, ulong mobilityArea, int Pt, int Us) => (Pt, Us) switch
    {
        (PieceKind.Knight, PieceColor.White) => EvaluatePieces<KnightKind, WhiteSide>(pos, ei, ref ei.pi, mobilityArea),
        (PieceKind.Knight, _) => EvaluatePieces<KnightKind, BlackSide>(pos, ei, ref ei.pi, mobilityArea),
        (PieceKind.Bishop, PieceColor.White) => EvaluatePieces<BishopKind, WhiteSide>(pos, ei, ref ei.pi, mobilityArea),
        (PieceKind.Bishop, _) => EvaluatePieces<BishopKind, BlackSide>(pos, ei, ref ei.pi, mobilityArea),
        (PieceKind.Rook, PieceColor.White) => EvaluatePieces<RookKind, WhiteSide>(pos, ei, ref ei.pi, mobilityArea),
        (PieceKind.Rook, _) => EvaluatePieces<RookKind, BlackSide>(pos, ei, ref ei.pi, mobilityArea),
        (_, PieceColor.White) => EvaluatePieces<QueenKind, WhiteSide>(pos, ei, ref ei.pi, mobilityArea),
        _ => EvaluatePieces<QueenKind, BlackSide>(pos, ei, ref ei.pi, mobilityArea),
    };

    /// <summary>
    /// Implemented by structs so that the JIT compiles a separate body for each kind, where Pt is a
    /// constant and the branches for other kinds drop out.
    /// </summary>
    private interface IPieceKind
    {
        static abstract int Pt { get; }
    }

    private struct KnightKind : IPieceKind
    {
        public static int Pt => PieceKind.Knight;
    }

    private struct BishopKind : IPieceKind
    {
        public static int Pt => PieceKind.Bishop;
    }

    private struct RookKind : IPieceKind
    {
        public static int Pt => PieceKind.Rook;
    }

    private struct QueenKind : IPieceKind
    {
        public static int Pt => PieceKind.Queen;
    }

    private static int EvaluatePieces<TKind, TSide>(Position pos, EvalInfo ei, ref PawnsEntry pi, ulong mobilityArea)
        where TKind : struct, IPieceKind
        where TSide : struct, ISide
    {
        int Pt = TKind.Pt;
        int Us = TSide.Us, Them = Us ^ 1;
        int n = pos.pieceCount[(Us << 3) | Pt];
        // Repeated here because the overload taking Pt and Us does not go through Pieces.
        if (n == 0)
        {
            Unsafe.Add(ref Attacks(ei), (Us << 3) | Pt) = 0;
            return 0;
        }
        ref ulong a = ref Attacks(ei);
        // Each coloured piece kind owns 16 consecutive entries in pieceList. Reads through this
        // reference have no bounds check, so pieceCount must agree with the list.
        ref int list = ref Unsafe.Add(ref pos.pieceList[0], ((Us << 3) | Pt) << 4);
        // Rows are 32 entries apart, enough for a queen's maximum of 27 squares.
        ref int mobilityRow = ref MobilityTableAt(Pt * 32);
        int score = 0;
        ulong occupied = pos.byTypeBB[0];
        ulong ourQueens = pos.byColorBB[Us] & pos.byTypeBB[PieceKind.Queen];
        ulong theirPawns = pos.byColorBB[Them] & pos.byTypeBB[PieceKind.Pawn];
        ulong pinned = ei.pinnedPieces[Us];
        ulong kingRing = ei.kingRing[Them];
        ulong theirKingZone = Unsafe.Add(ref a, (Them << 3) | PieceKind.King);
        ulong theirPawnAttacks = Unsafe.Add(ref a, (Them << 3) | PieceKind.Pawn);
        ulong unsafeForQueen = Pt == PieceKind.Queen
            ? Unsafe.Add(ref a, (Them << 3) | PieceKind.Knight) | Unsafe.Add(ref a, (Them << 3) | PieceKind.Bishop) | Unsafe.Add(ref a, (Them << 3) | PieceKind.Rook)
            : 0;
        int ksqUs = pos.king_square(Us);
        ulong attacked = 0;
        int attackersCount = 0, attackersWeight = 0, adjacentAttacks = 0, mobility = 0;
        for (int i = 0; i < n; i++)
        {
            int s = Unsafe.Add(ref list, i);
            // Own queens are taken out of the occupancy for bishops, and own rooks and queens for
            // rooks, so that lined-up pieces attack through each other. The XOR only clears bits,
            // since those pieces are all part of occupied.
            ulong b = Pt == PieceKind.Bishop ? BitBoard.bishop_attacks(s, occupied ^ ourQueens)
                : Pt == PieceKind.Rook ? BitBoard.rook_attacks(s, occupied ^ (pos.byColorBB[Us] & (pos.byTypeBB[PieceKind.Rook] | pos.byTypeBB[PieceKind.Queen])))
                : Pt == PieceKind.Queen ? BitBoard.bishop_attacks(s, occupied) | BitBoard.rook_attacks(s, occupied)
                : BitBoard.StepAttacksAt((PieceKind.Knight << 6) | s);
            if ((pinned & (1UL << s)) != 0)
            {
                // A pinned piece may move only along the line through its king. For a knight this
                // leaves nothing, as its jump always leaves the line.
                b &= BitBoard.LineAt((ksqUs << 6) | s);
            }
            // Recorded before the queen's unsafe squares are removed below, so the map keeps the
            // full reach while only mobility shrinks.
            attacked |= b;
            if ((b & kingRing) != 0)
            {
                // Counts the piece once, however many ring squares it hits, with weight 2 for a
                // minor piece, 3 for a rook and 5 for a queen. Hits on squares next to the king
                // are counted one by one.
                attackersCount++;
                attackersWeight += Pt == PieceKind.Knight || Pt == PieceKind.Bishop ? 2 : Pt == PieceKind.Rook ? 3 : 5;
                ulong bb = b & theirKingZone;
                if (bb != 0)
                {
                    adjacentAttacks += Bitcount.popcount(bb);
                }
            }
            if (Pt == PieceKind.Queen)
            {
                b &= ~unsafeForQueen;
            }
            int mob = Bitcount.popcount(b & mobilityArea);
            mobility += Unsafe.Add(ref mobilityRow, mob);

            if ((theirPawnAttacks & (1UL << s)) != 0)
            {
                score -= ThreatenedByPawnAt(Pt);
            }
            if (Pt == PieceKind.Bishop)
            {
                score -= BishopPawns * pi.pawns_on_same_color_squares(Us, s);
            }
            if (Pt == PieceKind.Bishop || Pt == PieceKind.Knight)
            {
                // No enemy pawn stands where it could advance to attack this square, so the piece
                // may qualify as an outpost.
                if ((theirPawns & BitBoard.PawnAttackSpanAt((Us << 6) | s)) == 0)
                {
                    score += OutpostBonus<TSide>(pos, ei, s, Pt);
                }
                // The pawn directly ahead may be of either colour, and the piece must be on its
                // own side's first four ranks.
                if (Types.relative_rank_square(Us, s) < 4 && (pos.byTypeBB[PieceKind.Pawn] & (1UL << (s + Types.pawn_push(Us)))) != 0)
                {
                    score += MinorBehindPawn;
                }
            }
            if (Pt == PieceKind.Rook)
            {
                if (Types.relative_rank_square(Us, s) >= 4)
                {
                    // Uses empty-board rook lines, so pawns on the same rank or file count even
                    // with pieces in between.
                    ulong pawns = theirPawns & BitBoard.PseudoAttacksAt((PieceKind.Rook << 6) | s);
                    if (pawns != 0)
                    {
                        score += Bitcount.popcount(pawns) * RookOnPawn;
                    }
                }
                int f = s & 7;
                bool semiopen = pi.semiopen_file(Us, f) != 0;
                if (semiopen)
                {
                    // Our file is already free of our own pawns here; if theirs is too, the file
                    // is fully open.
                    score += pi.semiopen_file(Them, f) != 0 ? RookOpenFile : RookSemiopenFile;
                }
                // A rook with more than 3 squares or a semi-open file is not trapped. The bishop
                // test that continue also skips never applies to rooks.
                if (mob > 3 || semiopen)
                {
                    continue;
                }
                int ksq = ksqUs;
                // True when the rook stands between its king and the nearer board edge: king on g1
                // with rook on h1, or king on b1 with rook on a1. The king must also share the
                // rook's rank or be on its own first rank, with no semi-open file on that side.
                if (((ksq & 7) < 4) == (f < (ksq & 7))
                    && ((ksq >> 3) == (s >> 3) || Types.relative_rank_square(Us, ksq) == 0)
                    && pi.semiopen_side(Us, ksq & 7, f < (ksq & 7)) == 0)
                {
                    // Each available square lowers the middlegame penalty by 8, so 3 squares take
                    // off 24. Without castling rights the rook has no easy way out, and the
                    // penalty doubles.
                    score -= (TrappedRook - Types.make_score(mob * 8, 0)) * (pos.can_castle_color(Us) != 0 ? 1 : 2);
                }
            }
            // Only Chess960 can start a bishop in a corner, where a single own pawn can shut it
            // in.
            if (Pt == PieceKind.Bishop && pos.chess960 != 0
                && (s == Types.relative_square(Us, 0) || s == Types.relative_square(Us, 7)))
            {
                // The diagonal step out of the corner: for a white bishop on a1 it is 9, leading
                // to b2.
                int d = Types.pawn_push(Us) + ((s & 7) == 0 ? 1 : -1);
                if (pos.piece_on(s + d) == Types.make_piece(Us, PieceKind.Pawn))
                {
                    // With the bishop on a1 and a pawn on b2, anything on b3 stops that pawn and
                    // costs four times the penalty. Otherwise an own pawn on c3 costs twice, and
                    // neither costs once.
                    score -= !pos.empty(s + d + Types.pawn_push(Us)) ? TrappedBishopA1H1 * 4
                        : pos.piece_on(s + d + d) == Types.make_piece(Us, PieceKind.Pawn) ? TrappedBishopA1H1 * 2
                        : TrappedBishopA1H1;
                }
            }
        }
        // The kind's own slot is overwritten, while the combined slot is only added to and so
        // keeps the attacks of other kinds.
        Unsafe.Add(ref a, (Us << 3) | Pt) = attacked;
        Unsafe.Add(ref a, Us << 3) |= attacked;
        ei.mobility[Us] += mobility;
        if (attackersCount != 0)
        {
            // Stored under the attacking side, so the king evaluation reads the totals at the
            // opponent's index.
            ei.kingAttackersCount[Us] += attackersCount;
            ei.kingAttackersWeight[Us] += attackersWeight;
            ei.kingAdjacentZoneAttacksCount[Us] += adjacentAttacks;
        }
        return score;
    }

    /// <summary>
    /// Does not test for enemy pawns that could chase the piece away; the piece loop does that
    /// before asking for the bonus.
    /// </summary>
    public static int evaluate_outposts(Position pos, EvalInfo ei, int s, int Pt, int Us) =>
        Us == PieceColor.White ? OutpostBonus<WhiteSide>(pos, ei, s, Pt) : OutpostBonus<BlackSide>(pos, ei, s, Pt);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int OutpostBonus<TSide>(Position pos, EvalInfo ei, int s, int Pt)
        where TSide : struct, ISide
    {
        int Us = TSide.Us, Them = Us ^ 1;
        int bonus = At(Outpost[Pt == PieceKind.Bishop ? 1 : 0], Types.relative_square(Us, s));
        // Only a square guarded by an own pawn raises the table value. A bonus of 10 becomes 25 if
        // no enemy knight or same-coloured bishop could capture there, and 15 otherwise.
        if (bonus != 0 && (Unsafe.Add(ref Attacks(ei), (Us << 3) | PieceKind.Pawn) & (1UL << s)) != 0)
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
}
