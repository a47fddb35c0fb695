/*
 * Scores passed pawns one at a time, with separate middlegame and endgame bonuses that grow
 * steeply with rank, and weights the sum at the end. Advanced pawns also gain or lose by king
 * distance and by who controls the path to promotion. That control is read from the combined
 * attack maps, so both sides' pieces must be evaluated beforehand. A separate method rewards the
 * most advanced pawn when the opponent has only pawns left.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace TarrowickPortApp_5._0;

// Passed pawns: their advance, the kings' distance and the way ahead; unstoppable ones in a pawn ending.
public static partial class Eval
{
    public static int evaluate_passed_pawns(Position pos, EvalInfo ei, int Us) =>
        Us == PieceColor.White ? EvaluatePassedPawns<WhiteSide>(pos, ei, ref ei.pi) : EvaluatePassedPawns<BlackSide>(pos, ei, ref ei.pi);

    private static int EvaluatePassedPawns<TSide>(Position pos, EvalInfo ei, ref PawnsEntry pi)
        where TSide : struct, ISide
    {
        int Us = TSide.Us, Them = Us ^ 1;
        ref ulong a = ref Attacks(ei);
        int score = 0;
        int up = Types.pawn_push(Us);
        ulong b = pi.passedPawns[Us];
        if (b == 0)
        {
            return apply_weight(0, Weights[PassedPawns]);
        }
        int ksqUs = pos.king_square(Us), ksqThem = pos.king_square(Them);
        bool fewerPawns = pos.count(Us, PieceKind.Pawn) < pos.count(Them, PieceKind.Pawn);
        while (b != 0)
        {
            int s = BitBoard.pop_lsb(ref b);
            int r = Types.relative_rank_square(Us, s);
            // Ranks count from 0, so rr is 0 for r 1 and 2, then 2, 6, 12 and 20. At r 4 the
            // bonuses start at 17 * 6 = 102 and 7 * (6 + 4) = 70.
            int rr = (r - 1) * (r - 2);
            int mbonus = 17 * rr, ebonus = 7 * (rr + r);
            if (rr != 0)
            {
                int blockSq = s + up;
                // At r 4, with their king 4 squares from the block square and ours 2, this adds 6
                // * (20 - 4) = 96.
                ebonus += rr * ((5 * BitBoard.square_distance(ksqThem, blockSq)) - (2 * BitBoard.square_distance(ksqUs, blockSq)));
                // A pawn one step from promotion has no square beyond blockSq, and blockSq + up
                // would leave the board.
                if (Types.relative_rank_square(Us, blockSq) != 7)
                {
                    ebonus -= rr * BitBoard.square_distance(ksqUs, blockSq + up);
                }
                if (pos.empty(blockSq))
                {
                    ulong squaresToQueen = BitBoard.ForwardAt((Us << 6) | s);
                    // Rooks and queens on the file behind the pawn, kept only if nothing stands
                    // between them and it.
                    ulong behind = BitBoard.ForwardAt((Them << 6) | s) & pos.pieces_piecetype(PieceKind.Rook, PieceKind.Queen)
                        & BitBoard.rook_attacks(s, pos.byTypeBB[0]);
                    // An enemy rook or queen behind the pawn bears on the whole path once the pawn
                    // advances, so every square ahead counts as unsafe.
                    ulong unsafeSquares = (behind & pos.byColorBB[Them]) != 0 ? squaresToQueen
                        : squaresToQueen & (Unsafe.Add(ref a, Them << 3) | pos.byColorBB[Them]);
                    ulong defendedSquares = (behind & pos.byColorBB[Us]) != 0 ? squaresToQueen
                        : squaresToQueen & Unsafe.Add(ref a, Us << 3);
                    // A path with no unsafe square gives 15, and a safe block square alone gives
                    // 9. Full defence then adds 6, so k reaches at most 21.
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
            if (fewerPawns)
            {
                ebonus += ebonus / 4;
            }
            score += Types.make_score(mbonus, ebonus);
        }
        return apply_weight(score, Weights[PassedPawns]);
    }

    public static int evaluate_unstoppable_pawns(Position pos, int us, EvalInfo ei) =>
        us == PieceColor.White ? EvaluateUnstoppablePawns<WhiteSide>(pos, ref ei.pi) : EvaluateUnstoppablePawns<BlackSide>(pos, ref ei.pi);

    private static int EvaluateUnstoppablePawns<TSide>(Position pos, ref PawnsEntry pi)
        where TSide : struct, ISide
    {
        int us = TSide.Us;
        ulong b = pi.passedPawns[us] | pi.candidatePawns[us];
        // Any enemy piece besides king and pawns could stop the pawn, so the bonus needs
        // npMaterial to be 0. Candidates count as well as passed pawns.
        if (b == 0 || pos.st.npMaterial[us ^ 1] != 0)
        {
            return 0;
        }
        return Unstoppable * Types.relative_rank_square(us, BitBoard.frontmost_sq(us, b));
    }
}
