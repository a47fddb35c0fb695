/*
 * Makes and takes back moves, null moves included, and detects draws. do_move links the caller's
 * StateInfo in front of the current one, carries keys, scores and counters forward by small
 * changes and moves the pieces. undo_move puts the pieces back and steps to the previous record,
 * so no key or score is recomputed. Calls must nest: the last move made is the first undone, with
 * the same move value, and a record must stay untouched while it is in the chain. is_draw walks
 * that chain backwards to find repetitions.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TarrowickPortApp_5._0;

public sealed partial class Position
{
    private CheckInfo? scratchCheckInfo;

    public void do_move(int m, StateInfo newSt)
    {
        var ci = scratchCheckInfo ??= new CheckInfo();
        // The check data describes the board before the move, so it is set and used before
        // anything changes.
        ci.set(this);
        do_move(m, newSt, ci, gives_check(m, ci));
    }

    /// <summary>
    /// The key after a move, ignoring castling-right and en passant changes: close enough to start
    /// loading the hash cluster before the move is made.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong key_after(int m)
    {
        int from = (m >> 6) & 63, to = m & 63;
        ref int b = ref board[0];
        ref ulong z = ref Zobrist.PsqAt(0);
        int pc = Unsafe.Add(ref b, from);
        int captured = Unsafe.Add(ref b, to);
        ulong k = st.key ^ Zobrist.side ^ Unsafe.Add(ref z, (pc << 6) | to) ^ Unsafe.Add(ref z, (pc << 6) | from);
        if (captured != 0)
        {
            k ^= Unsafe.Add(ref z, (captured << 6) | to);
        }
        return k;
    }

    /// <summary>
    /// moveIsCheck has to agree with gives_check for this position: when it is false, checkersBB is
    /// stored as 0 without looking. newSt must not already be in the chain.
    /// </summary>
    public void do_move(int m, StateInfo newSt, CheckInfo ci, bool moveIsCheck)
    {
        nodes++;
        StateInfo old = st;
        newSt.pawnKey = old.pawnKey;
        newSt.materialKey = old.materialKey;
        newSt.npMaterial = old.npMaterial;
        newSt.castlingRights = old.castlingRights;
        newSt.rule50 = old.rule50 + 1;
        newSt.pliesFromNull = old.pliesFromNull + 1;
        newSt.psq = old.psq;
        newSt.epSquare = old.epSquare;
        newSt.previous = old;
        st = newSt;

        // Both tables are indexed by piece code × 64 + square, since a code is colour × 8 + type.
        ref ulong z = ref Zobrist.PsqAt(0);
        ref int squareScore = ref PsqAt(0);
        ref int sq = ref board[0];
        ulong k = old.key ^ Zobrist.side;
        gamePly++;

        int us = sideToMove, them = us ^ 1;
        int from = (m >> 6) & 63;
        int to = m & 63;
        int pc = Unsafe.Add(ref sq, from);
        int pt = pc & 7;
        int kind = m & 0xC000;
        int captured = kind == MoveKind.EnPassant ? PieceKind.Pawn : Unsafe.Add(ref sq, to) & 7;

        if (kind == MoveKind.Castling)
        {
            int rfrom = to, rto = 0;
            // Changes to into the king's final square, so the key, score and rights updates below
            // fit the king as they stand. The old target held the mover's own rook, hence captured
            // is cleared.
            do_castling(from, ref to, ref rfrom, ref rto, true);
            int rook = (us << 3) | PieceKind.Rook;
            newSt.psq += Unsafe.Add(ref squareScore, (rook << 6) | rto) - Unsafe.Add(ref squareScore, (rook << 6) | rfrom);
            k ^= Unsafe.Add(ref z, (rook << 6) | rfrom) ^ Unsafe.Add(ref z, (rook << 6) | rto);
            captured = 0;
        }
        else if (captured != 0)
        {
            int capsq = to;
            int victim = (them << 3) | captured;
            if (captured == PieceKind.Pawn)
            {
                if (kind == MoveKind.EnPassant)
                {
                    capsq += them == PieceColor.White ? 8 : -8;
                    // No piece lands on the captured pawn's square, so it is emptied by hand: for
                    // a white capture on d6 (43) it is d5 (35).
                    Unsafe.Add(ref sq, capsq) = 0;
                }
                newSt.pawnKey ^= Unsafe.Add(ref z, (victim << 6) | capsq);
            }
            else
            {
                newSt.npMaterial[them] -= PieceValueAt(captured);
            }
            remove_piece(capsq, them, captured);
            k ^= Unsafe.Add(ref z, (victim << 6) | capsq);
            // The material key holds one number per piece, picked by its ordinal. The count has
            // already dropped, so it names the one that left: going from two knights to one takes
            // out number 1.
            newSt.materialKey ^= Unsafe.Add(ref z, (victim << 6) | pieceCount[victim]);
            newSt.psq -= Unsafe.Add(ref squareScore, (victim << 6) | capsq);
            newSt.rule50 = 0;
        }

        k ^= Unsafe.Add(ref z, (pc << 6) | from) ^ Unsafe.Add(ref z, (pc << 6) | to);

        if (newSt.epSquare != Types.NoSquare)
        {
            k ^= Zobrist.EnpassantAt(newSt.epSquare & 7);
            newSt.epSquare = Types.NoSquare;
        }

        if (newSt.castlingRights != 0)
        {
            ref int mask = ref castlingRightsMask[0];
            int cr = Unsafe.Add(ref mask, from) | Unsafe.Add(ref mask, to);
            if (cr != 0)
            {
                // Leaving a king's or rook's home square, or capturing on it, cancels rights. The
                // entry for a set of rights is the XOR of its single rights, so this takes out
                // just the lost ones.
                k ^= Zobrist.CastlingAt(newSt.castlingRights & cr);
                newSt.castlingRights &= ~cr;
            }
        }

        if (kind != MoveKind.Castling)
        {
            // The victim must be gone by now: move_piece flips bits, and a target still occupied
            // would be switched off.
            move_piece(from, to, us, pt);
        }

        if (pt == PieceKind.Pawn)
        {
            int pawn = (us << 3) | PieceKind.Pawn;
            // For a pawn this is 16 on a double step alone: e2 to e4 is 12 ^ 28 = 16, while e2 to
            // e3 is 12 ^ 20 = 24.
            if ((from ^ to) == 16)
            {
                // The square is recorded only if an enemy pawn attacks it, so positions that
                // differ in a square no pawn could take on share a key.
                if ((BitBoard.StepAttacksAt((pawn << 6) | (from + (us == PieceColor.White ? 8 : -8)))
                    & byColorBB[them] & byTypeBB[PieceKind.Pawn]) != 0)
                {
                    newSt.epSquare = (from + to) / 2;
                    k ^= Zobrist.EnpassantAt(newSt.epSquare & 7);
                }
            }
            else if (kind == MoveKind.Promotion)
            {
                int promotion = ((m >> 12) & 3) + 2;
                int promoted = (us << 3) | promotion;
                remove_piece(to, us, PieceKind.Pawn);
                put_piece(to, us, promotion);
                k ^= Unsafe.Add(ref z, (pawn << 6) | to) ^ Unsafe.Add(ref z, (promoted << 6) | to);
                // The update after this branch brings in the pawn on to once more; the two cancel,
                // and the pawn key just loses the from square.
                newSt.pawnKey ^= Unsafe.Add(ref z, (pawn << 6) | to);
                newSt.materialKey ^= Unsafe.Add(ref z, (promoted << 6) | (pieceCount[promoted] - 1))
                    ^ Unsafe.Add(ref z, (pawn << 6) | pieceCount[pawn]);
                newSt.psq += Unsafe.Add(ref squareScore, (promoted << 6) | to) - Unsafe.Add(ref squareScore, (pawn << 6) | to);
                newSt.npMaterial[us] += PieceValueAt(promotion);
            }
            newSt.pawnKey ^= Unsafe.Add(ref z, (pawn << 6) | from) ^ Unsafe.Add(ref z, (pawn << 6) | to);
            newSt.rule50 = 0;
        }

        newSt.psq += Unsafe.Add(ref squareScore, (pc << 6) | to) - Unsafe.Add(ref squareScore, (pc << 6) | from);
        newSt.capturedType = captured;
        newSt.key = k;

        ulong checkers = 0;
        if (moveIsCheck)
        {
            if (kind != MoveKind.Normal)
            {
                checkers = attackers_to(king_square(them)) & byColorBB[us];
            }
            else
            {
                if ((ci.checkSq[pt] & (1UL << to)) != 0)
                {
                    checkers |= 1UL << to;
                }
                if (ci.dcCandidates != 0 && (ci.dcCandidates & (1UL << from)) != 0)
                {
                    // A rook blocking a straight line would itself have been giving check along
                    // it, so a moving rook can uncover a diagonal slider alone. The bishop test
                    // mirrors this.
                    if (pt != PieceKind.Rook)
                    {
                        checkers |= BitBoard.rook_attacks(ci.ksq, byTypeBB[0]) & byColorBB[us] & (byTypeBB[PieceKind.Rook] | byTypeBB[PieceKind.Queen]);
                    }
                    if (pt != PieceKind.Bishop)
                    {
                        checkers |= BitBoard.bishop_attacks(ci.ksq, byTypeBB[0]) & byColorBB[us] & (byTypeBB[PieceKind.Bishop] | byTypeBB[PieceKind.Queen]);
                    }
                }
            }
        }
        newSt.checkersBB = checkers;
        sideToMove = them;
    }

    public void undo_move(int m)
    {
        sideToMove ^= 1;
        int us = sideToMove, them = us ^ 1;
        int from = (m >> 6) & 63;
        int to = m & 63;
        int kind = m & 0xC000;
        int pt = Unsafe.Add(ref board[0], to) & 7;
        StateInfo s = st;
        if (kind == MoveKind.Promotion)
        {
            // The promoted piece is turned back into a pawn on the last rank first, so the plain
            // move back below also serves promotions.
            remove_piece(to, us, pt);
            board[to] = 0;
            put_piece(to, us, PieceKind.Pawn);
            pt = PieceKind.Pawn;
        }
        if (kind == MoveKind.Castling)
        {
            int rfrom = to, rto = 0, kto = to;
            do_castling(from, ref kto, ref rfrom, ref rto, false);
        }
        else
        {
            move_piece(to, from, us, pt);
            int captured = s.capturedType;
            if (captured != 0)
            {
                int capsq = to;
                if (kind == MoveKind.EnPassant)
                {
                    capsq -= us == PieceColor.White ? 8 : -8;
                }
                put_piece(capsq, them, captured);
            }
        }
        st = s.previous!;
        gamePly--;
    }

    /// <summary>
    /// On entry to is the rook's square and on return the king's final one, for doing and undoing
    /// alike. White e1 with h1 gives rfrom 7, rto 5 and to 6.
    /// </summary>
    public void do_castling(int from, ref int to, ref int rfrom, ref int rto, bool Do)
    {
        int us = sideToMove;
        bool kingSide = to > from;
        rfrom = to;
        rto = Types.relative_square(us, kingSide ? 5 : 3);
        to = Types.relative_square(us, kingSide ? 6 : 2);
        int kfromSq = Do ? from : to, ktoSq = Do ? to : from;
        int rfromSq = Do ? rfrom : rto, rtoSq = Do ? rto : rfrom;
        // Both pieces are lifted before either is set down, since in Chess960 one may land where
        // the other stood.
        remove_piece(kfromSq, us, PieceKind.King);
        remove_piece(rfromSq, us, PieceKind.Rook);
        board[kfromSq] = board[rfromSq] = 0;
        put_piece(ktoSq, us, PieceKind.King);
        put_piece(rtoSq, us, PieceKind.Rook);
    }

    /// <summary>Passes the turn. The record is the caller's, so the search need not allocate.</summary>
    public void do_null_move(StateInfo s)
    {
        // checkersBB is copied, not recomputed, so the turn must not be passed while in check.
        s.CopyFrom(st);
        s.previous = st;
        st = s;
        if (s.epSquare != Types.NoSquare)
        {
            s.key ^= Zobrist.EnpassantAt(s.epSquare & 7);
            s.epSquare = Types.NoSquare;
        }
        s.key ^= Zobrist.side;
        Engine.TT.prefetch(s.key);
        s.rule50++;
        s.pliesFromNull = 0;
        sideToMove ^= 1;
    }

    public void undo_null_move()
    {
        st = st.previous!;
        sideToMove ^= 1;
    }

    /// <summary>Draw by material, the fifty-move rule or a repetition.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool is_draw()
    {
        // Most nodes follow a capture or a pawn move, or have no pawns off: nothing to walk back.
        StateInfo s = st;
        return (byTypeBB[PieceKind.Pawn] == 0 || s.rule50 >= 2) && IsDrawSlow();
    }

    private bool IsDrawSlow()
    {
        // 837 is one more than a bishop's middle-game 836, so without pawns this leaves at most
        // one minor piece on the board; two knights already make 1634.
        if (byTypeBB[PieceKind.Pawn] == 0 && st.npMaterial[0] + st.npMaterial[1] < 837)
        {
            return true;
        }
        if (st.rule50 >= 100)
        {
            if (st.checkersBB == 0)
            {
                return true;
            }
            // Mate counts before the fifty-move draw, so a side in check needs a legal move for
            // the draw to stand.
            if (legal_move_count() > 0)
            {
                return true;
            }
        }
        // A repetition cannot reach back across a capture, a pawn move or a null move. Steps of
        // two keep the same side to move, and one earlier match is enough. With rule50 at 7 and
        // pliesFromNull at 4, the records 2 and 4 plies back are compared.
        int e = System.Math.Min(st.rule50, st.pliesFromNull);
        StateInfo? stp = st;
        for (int i = 2; i <= e; i += 2)
        {
            stp = stp.previous?.previous;
            // A count read from FEN text can reach further back than the chain does.
            if (stp == null)
            {
                break;
            }
            if (stp.key == st.key)
            {
                return true;
            }
        }
        return false;
    }
}
