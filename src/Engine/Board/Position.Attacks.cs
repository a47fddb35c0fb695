/*
 * Answers questions about moves on the current board: what a piece attacks, who is pinned, whether
 * a move is legal or gives check, and what an exchange of captures is worth. The methods read the
 * bitboards, the board array and the current state record and leave them unchanged. A move that
 * did not come from the generator goes through pseudo_legal first, then through legal, which looks
 * at pins and king safety alone. gives_check needs a CheckInfo set before the move is made and
 * passes the rarer kinds to GivesCheckSpecial. see plays out captures in local bitboards.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TarrowickPortApp_5._0;

public sealed partial class Position
{
    /// <summary>
    /// Running gains for see, kept with the position so an exchange allocates nothing. The loop
    /// there stops before index 32, which keeps its unchecked writes inside.
    /// </summary>
    private readonly int[] swapList = new int[32];
    /// <summary>
    /// Created on first use and shared by pseudo_legal and legal_move_count, so one call overwrites
    /// the moves the other left.
    /// </summary>
    private ExtMove[]? scratchMoves;

    public ulong attacks_from_pawn(int s, int c) => BitBoard.StepAttacksAt((Types.make_piece(c, PieceKind.Pawn) << 6) | s);

    /// <summary>
    /// Types other than sliders use the step table, where a bare type is the code of a colour 0
    /// piece. That suits knights and kings, which move alike for both colours; pawns need
    /// attacks_from_pawn.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong attacks_from_square_piecetype(int s, int pt) => pt switch
    {
        PieceKind.Bishop => BitBoard.bishop_attacks(s, byTypeBB[0]),
        PieceKind.Rook => BitBoard.rook_attacks(s, byTypeBB[0]),
        PieceKind.Queen => BitBoard.bishop_attacks(s, byTypeBB[0]) | BitBoard.rook_attacks(s, byTypeBB[0]),
        _ => BitBoard.StepAttacksAt((pt << 6) | s),
    };

    public ulong attacks_from_piece_square(int pc, int s) => BitBoard.attacks_bb_PSBB(pc, s, byTypeBB[0]);

    /// <summary>Pieces of colour c that alone stand between the king of kingColor and an enemy slider.</summary>
    public ulong check_blockers(int c, int kingColor)
    {
        int ksq = king_square(kingColor);
        // Without a king its list slot holds NoSquare, which must not be used as a table index.
        if (ksq == Types.NoSquare)
        {
            return 0;
        }
        ref ulong pseudo = ref BitBoard.PseudoAttacksAt(0);
        ulong queens = byTypeBB[PieceKind.Queen];
        ulong pinners = ((byTypeBB[PieceKind.Rook] | queens) & Unsafe.Add(ref pseudo, (PieceKind.Rook << 6) | ksq))
            | ((byTypeBB[PieceKind.Bishop] | queens) & Unsafe.Add(ref pseudo, (PieceKind.Bishop << 6) | ksq));
        pinners &= byColorBB[kingColor ^ 1];
        if (pinners == 0)
        {
            return 0;
        }
        ulong result = 0;
        ulong occupied = byTypeBB[0];
        ref ulong between = ref BitBoard.BetweenAt(ksq << 6);
        do
        {
            ulong b = Unsafe.Add(ref between, BitBoard.pop_lsb(ref pinners)) & occupied;
            // An empty b means the slider already gives check and adds nothing; with two or more
            // pieces between, none of them is a lone blocker.
            if (!BitBoard.more_than_one(b))
            {
                result |= b;
            }
        }
        while (pinners != 0);
        return result & byColorBB[c];
    }

    public ulong pinned_pieces(int c) => check_blockers(c, c);

    /// <summary>
    /// The mover's own pieces that stand between its slider and the enemy king: moving one off the
    /// line uncovers check.
    /// </summary>
    public ulong discovered_check_candidates() => check_blockers(sideToMove, sideToMove ^ 1);

    /// <summary>The piece on a square given as 0 to 63 (a move's squares are masked to that).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int On(int s) => Unsafe.Add(ref board[0], s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int moved_piece(int m) => On((m >> 6) & 63);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool capture(int m)
    {
        int kind = m & 0xC000;
        // A castling move names the rook's own square as its destination, so an occupied target
        // proves nothing there; en passant lands on an empty square and has to be named.
        return (On(m & 63) != 0 && kind != MoveKind.Castling) || kind == MoveKind.EnPassant;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool capture_or_promotion(int m)
    {
        int kind = m & 0xC000;
        return kind != MoveKind.Normal ? kind != MoveKind.Castling : On(m & 63) != 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool advanced_pawn_push(int m)
    {
        return (On((m >> 6) & 63) & 7) == PieceKind.Pawn && Types.relative_rank_square(sideToMove, (m >> 6) & 63) > 3;
    }

    /// <summary>
    /// Expects a pseudo-legal move and the mover's own pinned_pieces mask; what it adds is whether
    /// the king would be left attacked.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool legal(int m, ulong pinned)
    {
        int us = sideToMove;
        int from = (m >> 6) & 63;
        int kind = m & 0xC000;
        if (kind == MoveKind.EnPassant)
        {
            int ksq = king_square(us);
            int to = m & 63;
            int capsq = to - Types.pawn_push(us);
            // Two pawns leave and one arrives, which the pin mask cannot describe. With a white
            // king on a5, pawns on e5 and d5 and a black rook on h5, taking on d6 clears the rank
            // between them, so sliders are tried again on the new occupancy.
            ulong occ = (byTypeBB[0] ^ (1UL << from) ^ (1UL << capsq)) | (1UL << to);
            ulong them = byColorBB[us ^ 1];
            return (BitBoard.rook_attacks(ksq, occ) & them & (byTypeBB[PieceKind.Rook] | byTypeBB[PieceKind.Queen])) == 0
                && (BitBoard.bishop_attacks(ksq, occ) & them & (byTypeBB[PieceKind.Bishop] | byTypeBB[PieceKind.Queen])) == 0;
        }
        if ((On(from) & 7) == PieceKind.King)
        {
            // Castling passes untested, so its squares must have been checked when the move was
            // produced. For a king step the king still blocks in this occupancy; retreating along
            // a checking slider's line has to be ruled out earlier, as pseudo_legal does.
            return kind == MoveKind.Castling || (attackers_to(m & 63) & byColorBB[us ^ 1]) == 0;
        }
        return pinned == 0 || (pinned & (1UL << from)) == 0 || BitBoard.aligned(from, m & 63, king_square(us)) != 0;
    }

    public bool pseudo_legal(int m)
    {
        int us = sideToMove;
        int from = Types.from_sq(m);
        int to = Types.to_sq(m);
        if (Types.type_of_move(m) != MoveKind.Normal)
        {
            // Castling, promotion and en passant carry many conditions, so the move is looked up
            // among the generated legal ones instead of being tested here.
            ExtMove[] buf = scratchMoves ??= new ExtMove[MoveList.MaxMoves];
            int n = MoveList.generate_legal(this, buf, 0);
            for (int i = 0; i < n; i++)
            {
                if (buf[i].move == m)
                {
                    return true;
                }
            }
            return false;
        }
        // A normal move leaves the promotion bits at zero, which reads back as a knight; other
        // values there mean a malformed move.
        if (Types.promotion_type(m) != PieceKind.Knight)
        {
            return false;
        }
        int pc = board[from];
        if (pc == 0 || (pc >> 3) != us)
        {
            return false;
        }
        if ((byColorBB[us] & (1UL << to)) != 0)
        {
            return false;
        }
        if ((pc & 7) == PieceKind.Pawn)
        {
            if (Types.rank_of(to) == Types.relative_rank_rank(us, 7))
            {
                return false;
            }
            bool isCapture = (attacks_from_pawn(from, us) & byColorBB[us ^ 1] & (1UL << to)) != 0;
            bool single = from + Types.pawn_push(us) == to && board[to] == 0;
            bool dbl = from + (2 * Types.pawn_push(us)) == to && Types.relative_rank_square(us, from) == 1
                && board[to] == 0 && board[to - Types.pawn_push(us)] == 0;
            if (!isCapture && !single && !dbl)
            {
                return false;
            }
        }
        else if ((attacks_from_piece_square(pc, from) & (1UL << to)) == 0)
        {
            return false;
        }
        ulong chk = st.checkersBB;
        if (chk != 0)
        {
            if ((pc & 7) == PieceKind.King)
            {
                // The king is lifted from the occupancy so it does not shield the square behind
                // it: checked on e4 by a rook on e8, it may not step to e3.
                return (attackers_to(to, byTypeBB[0] ^ (1UL << from)) & byColorBB[us ^ 1]) == 0;
            }
            // One move cannot block or take two checkers, so the king has to move.
            if (BitBoard.more_than_one(chk))
            {
                return false;
            }
            int csq = BitBoard.lsb(chk);
            if (((BitBoard.BetweenAt((csq << 6) | king_square(us)) | chk) & (1UL << to)) == 0)
            {
                return false;
            }
        }
        // Pins have not been looked at; legal does that.
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool gives_check(int m, CheckInfo ci)
    {
        int from = (m >> 6) & 63;
        int to = m & 63;
        int pt = On(from) & 7;
        if ((Unsafe.Add(ref Unsafe.As<ULong8, ulong>(ref ci.checkSq), pt) & (1UL << to)) != 0)
        {
            return true;
        }
        // Leaving the line uncovers the slider behind, while a move along it keeps the line
        // blocked.
        if (ci.dcCandidates != 0 && (ci.dcCandidates & (1UL << from)) != 0 && BitBoard.aligned(from, to, ci.ksq) == 0)
        {
            return true;
        }
        int kind = m & 0xC000;
        if (kind == MoveKind.Normal)
        {
            return false;
        }
        return GivesCheckSpecial(m, ci, from, to, kind);
    }

    private bool GivesCheckSpecial(int m, CheckInfo ci, int from, int to, int kind)
    {
        int us = sideToMove;
        switch (kind)
        {
            case MoveKind.Promotion:
                // The pawn is taken off its old square because it may stand on the new piece's
                // line: after e7-e8=Q with the enemy king on e5, the queen checks through e7.
                return (BitBoard.attacks_bb_PSBB(Types.promotion_type(m), to, byTypeBB[0] ^ (1UL << from)) & (1UL << ci.ksq)) != 0;
            case MoveKind.EnPassant:
                {
                    int capsq = Types.make_square(Types.file_of(to), Types.rank_of(from));
                    // The caller has tested direct and ordinary discovered checks; what remains is
                    // a line opened by the captured pawn's removal.
                    ulong occ = (byTypeBB[0] ^ (1UL << from) ^ (1UL << capsq)) | (1UL << to);
                    return (BitBoard.rook_attacks(ci.ksq, occ) & pieces_color_piecetype(us, PieceKind.Rook, PieceKind.Queen)) != 0
                        || (BitBoard.bishop_attacks(ci.ksq, occ) & pieces_color_piecetype(us, PieceKind.Bishop, PieceKind.Queen)) != 0;
                }
            default:
                {
                    // The destination field of a castling move is the rook's square; king and rook
                    // end on files g and f, or c and d.
                    int kfrom = from, rfrom = to;
                    bool kingSide = rfrom > kfrom;
                    int kto = Types.relative_square(us, kingSide ? 6 : 2);
                    int rto = Types.relative_square(us, kingSide ? 5 : 3);
                    ulong occ = (byTypeBB[0] ^ (1UL << kfrom) ^ (1UL << rfrom)) | (1UL << rto) | (1UL << kto);
                    return (BitBoard.PseudoAttacksAt((PieceKind.Rook << 6) | rto) & (1UL << ci.ksq)) != 0
                        && (BitBoard.rook_attacks(rto, occ) & (1UL << ci.ksq)) != 0;
                }
        }
    }

    /// <summary>Number of legal moves, counted in a buffer of this position's own.</summary>
    internal int legal_move_count()
    {
        ExtMove[] buf = scratchMoves ??= new ExtMove[MoveList.MaxMoves];
        return MoveList.generate_legal(this, buf, 0);
    }

    public int see_sign(int m)
    {
        ref int value = ref PieceValueAt(0);
        ref int b = ref board[0];
        // Taking something worth at least as much cannot lose, so 10000 merely marks "not
        // negative" and is no true value. The king's table value is 0, so king moves leave here
        // too.
        if (Unsafe.Add(ref value, Unsafe.Add(ref b, (m >> 6) & 63)) <= Unsafe.Add(ref value, Unsafe.Add(ref b, m & 63)))
        {
            return 10000;
        }
        return see(m);
    }

    /// <summary>
    /// The material the side making the move can expect from the exchange on its destination:
    /// each side recaptures with its least valuable attacker, sliders behind the pieces that
    /// leave join in, and either side may stop when going on would lose.
    /// </summary>
    public int see(int m)
    {
        int from = (m >> 6) & 63, to = m & 63;
        if ((m & 0xC000) == MoveKind.Castling)
        {
            return 0;
        }
        ref int value = ref PieceValueAt(0);
        ref int b = ref board[0];
        ref int swap = ref MemoryMarshal.GetArrayDataReference(swapList);
        int moved = Unsafe.Add(ref b, from);
        swap = Unsafe.Add(ref value, Unsafe.Add(ref b, to));
        int stm = moved >> 3;
        ulong occupied = byTypeBB[0] ^ (1UL << from);
        if ((m & 0xC000) == MoveKind.EnPassant)
        {
            occupied ^= 1UL << (to - Types.pawn_push(stm));
            swap = Unsafe.Add(ref value, PieceKind.Pawn);
        }
        ulong pawns = byTypeBB[PieceKind.Pawn], knights = byTypeBB[PieceKind.Knight], queens = byTypeBB[PieceKind.Queen];
        ulong bishops = byTypeBB[PieceKind.Bishop], rooks = byTypeBB[PieceKind.Rook];
        ulong diagonal = bishops | queens, straight = rooks | queens;
        // Masking with occupied drops the moving piece, which attackers_to can still report from
        // the piece bitboards.
        ulong attackers = attackers_to(to, occupied) & occupied;
        stm ^= 1;
        ulong stmAttackers = attackers & byColorBB[stm];
        if (stmAttackers == 0)
        {
            return swap;
        }
        int captured = moved & 7;
        int i = 1;
        do
        {
            // Gain for the side now capturing if the exchange stopped here. A rook taking a pawn
            // guarded by a pawn gives swap[0] = 198 and swap[1] = 1270 - 198 = 1072.
            Unsafe.Add(ref swap, i) = Unsafe.Add(ref value, captured) - Unsafe.Add(ref swap, i - 1);

            // The least valuable attacker takes; what it uncovered behind it joins in.
            ulong bb;
            if ((bb = stmAttackers & pawns) != 0)
            {
                captured = PieceKind.Pawn;
                // bb & (~bb + 1) keeps the lowest set bit, so a single attacker leaves: 1100
                // becomes 0100.
                occupied ^= bb & (~bb + 1);
                attackers |= BitBoard.bishop_attacks(to, occupied) & diagonal;
            }
            else if ((bb = stmAttackers & knights) != 0)
            {
                captured = PieceKind.Knight;
                // A knight does not stand on a line through the target, so its leaving uncovers
                // nothing.
                occupied ^= bb & (~bb + 1);
            }
            else if ((bb = stmAttackers & bishops) != 0)
            {
                captured = PieceKind.Bishop;
                occupied ^= bb & (~bb + 1);
                attackers |= BitBoard.bishop_attacks(to, occupied) & diagonal;
            }
            else if ((bb = stmAttackers & rooks) != 0)
            {
                captured = PieceKind.Rook;
                occupied ^= bb & (~bb + 1);
                attackers |= BitBoard.rook_attacks(to, occupied) & straight;
            }
            else if ((bb = stmAttackers & queens) != 0)
            {
                captured = PieceKind.Queen;
                occupied ^= bb & (~bb + 1);
                attackers |= BitBoard.bishop_attacks(to, occupied) & diagonal;
                attackers |= BitBoard.rook_attacks(to, occupied) & straight;
            }
            else
            {
                // The king takes last: it may do so only when nothing is left to take it back.
                if (stmAttackers == attackers)
                {
                    // Stepping i keeps the king's capture in the backward pass below; leaving i
                    // alone drops it.
                    i++;
                }
                break;
            }
            // The slider masks were built before the exchange and still contain pieces that have
            // left, so those are cut out again.
            attackers &= occupied;
            stm ^= 1;
            stmAttackers = attackers & byColorBB[stm];
            i++;
        }
        while (stmAttackers != 0 && i < 32);
        while (--i > 0)
        {
            ref int prev = ref Unsafe.Add(ref swap, i - 1);
            // Going backwards, a side captures only if that beats stopping. In the rook example
            // min(-1072, 198) gives -1072: a pawn won, a rook lost.
            prev = Math.Min(-Unsafe.Add(ref swap, i), prev);
        }
        return swap;
    }

    /// <summary>
    /// Finds the cheapest attacker from type pt upward, removes one such piece from occupied and
    /// adds sliders uncovered behind it to attackers, both by reference. If none is left up to the
    /// queen, it returns the king and leaves both bitboards alone.
    /// </summary>
    public int min_attacker(ref ULong8 bb, int to, ulong stmAttackers, ref ulong occupied, ref ulong attackers, int pt)
    {
        for (; pt <= PieceKind.Queen; pt++)
        {
            ulong b = stmAttackers & bb[pt];
            if (b == 0)
            {
                continue;
            }
            occupied ^= b & (~b + 1);
            if (pt == PieceKind.Pawn || pt == PieceKind.Bishop || pt == PieceKind.Queen)
            {
                attackers |= BitBoard.bishop_attacks(to, occupied) & (bb[PieceKind.Bishop] | bb[PieceKind.Queen]);
            }
            if (pt == PieceKind.Rook || pt == PieceKind.Queen)
            {
                attackers |= BitBoard.rook_attacks(to, occupied) & (bb[PieceKind.Rook] | bb[PieceKind.Queen]);
            }
            attackers &= occupied;
            return pt;
        }
        return min_attacker_king();
    }

    public int min_attacker_king() => PieceKind.King;
}
