/*
 * Scores, for one side, the enemy pieces that it attacks and that no enemy pawn defends. The
 * attack sets come from EvalInfo, so both sides' pawn attacks and our own sets must be complete
 * before a call. EvaluateThreats picks out the weak pieces and passes each attacker kind's hits to
 * Threats, which adds up entries of the Threat table.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace TarrowickPortApp_5._0;

// Threats: weak enemy pieces that our pieces attack.
public static partial class Eval
{
    public static int evaluate_threats(Position pos, EvalInfo ei, int Us) =>
        Us == PieceColor.White ? EvaluateThreats<WhiteSide>(pos, ei) : EvaluateThreats<BlackSide>(pos, ei);

    private static int EvaluateThreats<TSide>(Position pos, EvalInfo ei)
        where TSide : struct, ISide
    {
        int Us = TSide.Us, Them = Us ^ 1;
        ref ulong a = ref Attacks(ei);
        // Slot Us << 3 holds the union of our attacks, so pieces we do not hit drop out here.
        ulong weakEnemies = pos.byColorBB[Them] & ~Unsafe.Add(ref a, (Them << 3) | PieceKind.Pawn) & Unsafe.Add(ref a, Us << 3);
        if (weakEnemies == 0)
        {
            return 0;
        }
        // The flat part: one Tempo for a single weak piece, two for several.
        int score = BitBoard.more_than_one(weakEnemies) ? Tempo * 2 : Tempo;
        score += Threats(pos, Unsafe.Add(ref a, (Us << 3) | PieceKind.Knight) & weakEnemies, PieceKind.Knight);
        score += Threats(pos, Unsafe.Add(ref a, (Us << 3) | PieceKind.Bishop) & weakEnemies, PieceKind.Bishop);
        score += Threats(pos, Unsafe.Add(ref a, (Us << 3) | PieceKind.Rook) & weakEnemies, PieceKind.Rook);
        score += Threats(pos, Unsafe.Add(ref a, (Us << 3) | PieceKind.Queen) & weakEnemies, PieceKind.Queen);
        return score;
    }

    /// <summary>One bonus per kind of piece among the weak pieces the attacker kind hits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Threats(Position pos, ulong b, int attacker)
    {
        if (b == 0)
        {
            return 0;
        }
        // The few squares hit name the kinds at once, instead of testing each kind's pieces.
        ref int board = ref pos.board[0];
        int kinds = 0;
        do
        {
            // The low three bits of a board value are the kind; hitting two knights sets one bit
            // and pays once.
            kinds |= 1 << (Unsafe.Add(ref board, BitOperations.TrailingZeroCount(b)) & 7);
            b &= b - 1;
        }
        while (b != 0);
        // Keeps the bits from pawn up to just below king.
        kinds &= (1 << PieceKind.King) - (1 << PieceKind.Pawn);
        ref int row = ref ThreatAt(attacker << 3);
        int score = 0;
        while (kinds != 0)
        {
            score += Unsafe.Add(ref row, BitOperations.TrailingZeroCount(kinds));
            kinds &= kinds - 1;
        }
        return score;
    }
}
