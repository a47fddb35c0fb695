using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TarrowickPortApp_5._0;

/// <summary>Check data for the side to move, built once per node and reused for every move.</summary>
public sealed class CheckInfo
{
    public ulong dcCandidates;
    public ulong pinned;
    public ULong8 checkSq;
    public int ksq;

    /// <summary>Filled for the position it was last set for; a node may leave it empty until its first move.</summary>
    internal bool filled;

    public CheckInfo()
    {
    }

    public CheckInfo(Position pos)
    {
        set(pos);
    }

    /// <summary>Refills this object for another position, so per-ply instances can be reused.</summary>
    public void set(Position pos)
    {
        filled = true;
        int them = pos.sideToMove ^ 1;
        ksq = pos.king_square(them);
        pinned = pos.pinned_pieces(pos.sideToMove);
        dcCandidates = pos.discovered_check_candidates();
        ulong occ = pos.byTypeBB[0];
        ref ulong step = ref BitBoard.StepAttacksAt(ksq);
        checkSq[PieceKind.Pawn] = Unsafe.Add(ref step, Types.make_piece(them, PieceKind.Pawn) << 6);
        checkSq[PieceKind.Knight] = Unsafe.Add(ref step, PieceKind.Knight << 6);
        checkSq[PieceKind.Bishop] = BitBoard.bishop_attacks(ksq, occ);
        checkSq[PieceKind.Rook] = BitBoard.rook_attacks(ksq, occ);
        checkSq[PieceKind.Queen] = checkSq[PieceKind.Bishop] | checkSq[PieceKind.Rook];
        checkSq[PieceKind.King] = 0;
    }
}
