/*
 * Counts safe central squares on our side of the board, giving extra credit to those behind our
 * pawns. It reads the finished attack maps of both sides, so it must run after the piece
 * evaluation.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace TarrowickPortApp_5._0;

// Space: safe squares in the centre behind our pawns.
public static partial class Eval
{
    public static int evaluate_space(Position pos, EvalInfo ei, int Us) =>
        Us == PieceColor.White ? EvaluateSpace<WhiteSide>(pos, ei) : EvaluateSpace<BlackSide>(pos, ei);

    private static int EvaluateSpace<TSide>(Position pos, EvalInfo ei)
        where TSide : struct, ISide
    {
        int Us = TSide.Us, Them = Us ^ 1;
        ref ulong a = ref Attacks(ei);
        ulong ourPawns = pos.pieces_color_piecetype(Us, PieceKind.Pawn);
        // Covers files c to f on ranks 2 to 4 for White and 5 to 7 for Black. Squares they attack
        // count only if we attack them too.
        ulong safe = (Us == PieceColor.White ? 0x3C3C3C00UL : 0x003C3C3C00000000UL) & ~ourPawns & ~Unsafe.Add(ref a, (Them << 3) | PieceKind.Pawn)
            & (Unsafe.Add(ref a, Us << 3) | ~Unsafe.Add(ref a, Them << 3));
        ulong behind = ourPawns;
        // Two shifts spread each pawn over its own square and the three behind it: e4 gives e4,
        // e3, e2 and e1.
        behind |= Us == PieceColor.White ? behind >> 8 : behind << 8;
        behind |= Us == PieceColor.White ? behind >> 16 : behind << 16;
        // The safe squares move to the unused half of the board, so one popcount counts squares
        // behind a pawn twice. Safe c3, e2 and e3 with a pawn on e4 give 3 + 2 = 5.
        return Bitcount.popcount((Us == PieceColor.White ? safe << 32 : safe >> 32) | (behind & safe));
    }
}
