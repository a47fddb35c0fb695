/*
 * Scores the safety of one king as the shelter score from the pawn entry, less a penalty looked up
 * by attack units. Units grow with the attackers, the weakly guarded squares beside the king and
 * the checks available. The attack maps and attacker counts come from the piece evaluation, so
 * both colours' pieces must be evaluated first. In the maps, slot colour << 3 holds a side's
 * combined attacks, and adding a piece kind selects that kind's own map.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace TarrowickPortApp_5._0;

// King safety: the pawn shelter and the weight of the attack on the king's zone.
public static partial class Eval
{
    public static int evaluate_king(Position pos, EvalInfo ei, int Us) =>
        Us == PieceColor.White ? EvaluateKing<WhiteSide>(pos, ei, ref ei.pi) : EvaluateKing<BlackSide>(pos, ei, ref ei.pi);

    private static int EvaluateKing<TSide>(Position pos, EvalInfo ei, ref PawnsEntry pi)
        where TSide : struct, ISide
    {
        int Us = TSide.Us, Them = Us ^ 1;
        int ksq = pos.king_square(Us);
        ref ulong a = ref Attacks(ei);
        int score = pi.king_safety(pos, ksq, Us);
        if (ei.kingAttackersCount[Them] == 0)
        {
            return score;
        }
        int us8 = Us << 3, them8 = Them << 3;
        // Squares beside our king that they attack and that nothing but the king guards.
        ulong undefended = Unsafe.Add(ref a, them8) & Unsafe.Add(ref a, us8 | PieceKind.King)
            & ~(Unsafe.Add(ref a, us8 | PieceKind.Pawn) | Unsafe.Add(ref a, us8 | PieceKind.Knight) | Unsafe.Add(ref a, us8 | PieceKind.Bishop)
                | Unsafe.Add(ref a, us8 | PieceKind.Rook) | Unsafe.Add(ref a, us8 | PieceKind.Queen));
        // A knight, a rook and a queen attacking weigh 2 + 3 + 5, so 3 * 10 / 2 gives 15 units;
        // this term stops at 20. A good shelter score takes units off.
        int attackUnits = Math.Min(20, ei.kingAttackersCount[Them] * ei.kingAttackersWeight[Them] / 2)
            + (3 * (ei.kingAdjacentZoneAttacksCount[Them] + Bitcount.popcount(undefended)))
            + (ei.pinnedPieces[Us] != 0 ? 2 : 0)
            - (Types.mg_value(score) / 32);
        ulong themPieces = pos.byColorBB[Them];
        int contactFactor = Them == pos.sideToMove ? 2 : 1;
        ulong b = undefended & Unsafe.Add(ref a, them8 | PieceKind.Queen) & ~themPieces;
        if (b != 0)
        {
            // The king could simply capture an unsupported queen, so a piece of another kind must
            // also cover the square.
            b &= Unsafe.Add(ref a, them8 | PieceKind.Pawn) | Unsafe.Add(ref a, them8 | PieceKind.Knight) | Unsafe.Add(ref a, them8 | PieceKind.Bishop)
                | Unsafe.Add(ref a, them8 | PieceKind.Rook);
            if (b != 0)
            {
                attackUnits += QueenContactCheck * Bitcount.popcount(b) * contactFactor;
            }
        }
        b = undefended & Unsafe.Add(ref a, them8 | PieceKind.Rook) & ~themPieces;
        // A rook diagonally beside the king gives no check, so only squares on its rank or file
        // stay.
        b &= BitBoard.PseudoAttacksAt((PieceKind.Rook << 6) | ksq);
        if (b != 0)
        {
            b &= Unsafe.Add(ref a, them8 | PieceKind.Pawn) | Unsafe.Add(ref a, them8 | PieceKind.Knight) | Unsafe.Add(ref a, them8 | PieceKind.Bishop)
                | Unsafe.Add(ref a, them8 | PieceKind.Queen);
            if (b != 0)
            {
                attackUnits += RookContactCheck * Bitcount.popcount(b) * contactFactor;
            }
        }
        ulong safe = ~(themPieces | Unsafe.Add(ref a, us8));
        ulong occupied = pos.byTypeBB[0];
        // Looking outwards from the king's square finds the squares from which a rook or bishop
        // would check it; a queen may use either set.
        ulong b1 = BitBoard.rook_attacks(ksq, occupied) & safe;
        ulong b2 = BitBoard.bishop_attacks(ksq, occupied) & safe;
        attackUnits += QueenCheck * Bitcount.popcount((b1 | b2) & Unsafe.Add(ref a, them8 | PieceKind.Queen));
        attackUnits += RookCheck * Bitcount.popcount(b1 & Unsafe.Add(ref a, them8 | PieceKind.Rook));
        attackUnits += BishopCheck * Bitcount.popcount(b2 & Unsafe.Add(ref a, them8 | PieceKind.Bishop));
        attackUnits += KnightCheck * Bitcount.popcount(BitBoard.StepAttacksAt((PieceKind.Knight << 6) | ksq) & Unsafe.Add(ref a, them8 | PieceKind.Knight) & safe);
        // Keeps the units below bit 7, which holds the root-colour flag in the table index: 37
        // units read entry 165 for the root side and 37 for the other.
        attackUnits = Math.Min(99, Math.Max(0, attackUnits));
        score -= KingDangerAt(((Us == Search.RootColor ? 1 : 0) << 7) | attackUnits);
        return score;
    }
}
