/*
 * Settles a leaf position by trying captures, checks or evasions until neither side gains by going
 * on, so that the static evaluation is not taken in the middle of an exchange. qsearch turns the
 * node type and check state into type arguments and enters QSearchNode, which recurses through
 * QSearch with the window negated and swapped. Each ply works in its own Stack entry and its own
 * SearchFrame of the thread, so both indexes advance together. Results pass through the shared
 * hash table, which can end a node before a move is made.
 */
using System;
using System.Runtime.CompilerServices;

namespace TarrowickPortApp_5._0;

// Quiescence: captures (and at its first ply checks) until the position is quiet.
public static partial class Search
{
    /// <summary>
    /// InCheck must match the position: it selects the node body and is not tested again here.
    /// </summary>
    public static int qsearch(Position pos, Stack[] ss, int ssPos, int alpha, int beta, int depth, int NT, bool InCheck)
    {
        Thread t = pos.thisThread!;
        int f = t.frameTop;
        return (NT == NodeKind.Pv, InCheck) switch
        {
            (true, true) => QSearchNode<Yes, Yes>(pos, ss, ssPos, alpha, beta, depth, t, f),
            (true, false) => QSearchNode<Yes, No>(pos, ss, ssPos, alpha, beta, depth, t, f),
            (false, true) => QSearchNode<No, Yes>(pos, ss, ssPos, alpha, beta, depth, t, f),
            _ => QSearchNode<No, No>(pos, ss, ssPos, alpha, beta, depth, t, f),
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int QSearch<TPv>(Position pos, Stack[] ss, int ssPos, int alpha, int beta, int depth, bool inCheck, Thread t, int f)
        where TPv : struct, IFlag
    {
        return inCheck
            ? QSearchNode<TPv, Yes>(pos, ss, ssPos, alpha, beta, depth, t, f)
            : QSearchNode<TPv, No>(pos, ss, ssPos, alpha, beta, depth, t, f);
    }

    private static int QSearchNode<TPv, TCheck>(Position pos, Stack[] ss, int ssPos, int alpha, int beta, int depth, Thread thisThread, int f)
        where TPv : struct, IFlag
        where TCheck : struct, IFlag
    {
        bool PvNode = TPv.On;
        bool InCheck = TCheck.On;
        SearchFrame frame = thisThread.FrameAt(f);
        ref Stack s = ref ss[ssPos];
        StateInfo st = frame.st;
        CheckInfo ci = frame.ci;
        int oldAlpha = alpha;
        int bestValue, value, futilityBase, futilityValue;
        int bestMove = Types.NoMove, move;

        s.currentMove = bestMove;
        // Reads the parent's entry, so ssPos must be at least 1.
        s.ply = ss[ssPos - 1].ply + 1;

        if (pos.is_draw() || s.ply > Types.SearchPlyLimit)
        {
            // At the ply limit a side in check gets the draw value, since this search takes no
            // static evaluation in check.
            return s.ply > Types.SearchPlyLimit && !InCheck ? Eval.evaluate(pos) : DrawValueAt(pos.sideToMove);
        }

        // Only two hash depths exist here: 0 for checked nodes and for depth 0 or more, -2 for the
        // rest. An entry stored at -2 therefore cannot answer a node at depth 0, but one stored at
        // 0 serves both.
        int ttDepth = InCheck || depth >= 0 ? 0 : QuiescenceNoChecksDepth;
        ulong posKey = pos.key();
        bool ttFound = Engine.TT.probe(posKey, out TTEntry tte);
        int ttMove = ttFound ? tte.move() : Types.NoMove;
        int ttValue = ttFound ? value_from_tt(tte.value(), s.ply) : Types.NoScore;

        // A PV node accepts only an exact score. Elsewhere a value at or above beta must be a
        // lower bound, and one below beta an upper bound, to prove its side of the window.
        if (ttFound && ttValue != Types.NoScore && tte.depth() >= ttDepth
            && (PvNode ? tte.bound() == BoundKind.Exact : (ttValue >= beta ? (tte.bound() & BoundKind.Lower) != 0 : (tte.bound() & BoundKind.Upper) != 0)))
        {
            s.currentMove = ttMove;
            return ttValue;
        }

        if (InCheck)
        {
            s.staticEval = Types.NoScore;
            // -Inf means no evasion has been searched yet; the mate test after the loop depends on
            // it.
            bestValue = futilityBase = -Inf;
        }
        else
        {
            if (ttFound)
            {
                if ((s.staticEval = bestValue = tte.eval_value()) == Types.NoScore)
                {
                    s.staticEval = bestValue = Eval.evaluate(pos);
                }
                // The hash value replaces the evaluation as the starting score when its bound
                // points the right way: with an evaluation of 40, a lower bound of 90 gives 90.
                // staticEval keeps the plain evaluation.
                if (ttValue != Types.NoScore && (tte.bound() & (ttValue > bestValue ? BoundKind.Lower : BoundKind.Upper)) != 0)
                {
                    bestValue = ttValue;
                }
            }
            else
            {
                s.staticEval = bestValue = Eval.evaluate(pos);
            }
            // The side to move may decline every capture, so a standing score that reaches beta
            // ends the node.
            if (bestValue >= beta)
            {
                if (!ttFound)
                {
                    Engine.TT.store(posKey, value_to_tt(bestValue, s.ply), BoundKind.Lower, Types.NoDepth, Types.NoMove, s.staticEval);
                }
                return bestValue;
            }
            if (PvNode && bestValue > alpha)
            {
                alpha = bestValue;
            }
            futilityBase = bestValue + QuiescenceFutilityMargin;
        }

        MovePicker mp = frame.mp;
        // Many nodes have no capture to try: the check data is filled when the first move comes.
        ci.filled = false;
        mp.InitQuiescence(pos, ttMove, depth, History, ss[ssPos - 1].currentMove & 63, ci);

        while ((move = mp.next_move_false()) != Types.NoMove)
        {
            // Must come before the check, legality and do_move steps below, which all read ci.
            if (!ci.filled)
            {
                ci.set(pos);
            }

            // With no discovered check possible, a normal move checks only if its piece type
            // attacks the king from the target square. Other moves take the slower gives_check.
            bool givesCheck = (move & 0xC000) == MoveKind.Normal && ci.dcCandidates == 0
                ? (ci.checkSq[pos.board[(move >> 6) & 63] & 7] & (1UL << (move & 63))) != 0
                : pos.gives_check(move, ci);

            // A move whose exchange was found to win material here is not tested for a loss below.
            bool winsExchange = false, prefetched = false;
            if (!PvNode && !InCheck && !givesCheck && move != ttMove && futilityBase > -Types.KnownWinScore && !pos.advanced_pawn_push(move))
            {
                futilityValue = futilityBase + Position.PieceValueAt(16 + pos.board[move & 63]);
                if (futilityValue < beta)
                {
                    // Raising bestValue keeps the result an upper bound for the skipped move. With
                    // a base of 178, a victim worth 200 and beta 400, the move is skipped and
                    // bestValue becomes at least 378.
                    bestValue = Math.Max(bestValue, futilityValue);
                    continue;
                }

                // The hash cluster of a move that may be searched starts loading before its exchange is worked out.
                Engine.TT.prefetch(pos.key_after(move));
                prefetched = true;
                if (futilityBase < beta)
                {
                    // Taking a more valuable piece wins material whatever follows.
                    if (Position.PieceValueAt(pos.board[(move >> 6) & 63]) >= Position.PieceValueAt(pos.board[move & 63]) && pos.see(move) <= 0)
                    {
                        bestValue = Math.Max(bestValue, futilityBase);
                        continue;
                    }
                    winsExchange = true;
                }
            }

            // Evasions become prunable only after one has scored better than being mated, so
            // pruning cannot make a position look like mate.
            bool evasionPrunable = InCheck && bestValue > -LongestMate && !pos.capture(move) && pos.can_castle_color(pos.sideToMove) == 0;

            if (!PvNode && (!InCheck || evasionPrunable) && move != ttMove && (move & 0xC000) != MoveKind.Promotion && !winsExchange && pos.see_sign(move) < 0)
            {
                continue;
            }

            if (!pos.legal(move, ci.pinned))
            {
                continue;
            }

            s.currentMove = move;
            if (!prefetched)
            {
                Engine.TT.prefetch(pos.key_after(move));
            }
            pos.do_move(move, st, ci, givesCheck);
            Eval.PrefetchEntries(pos, thisThread);
            // f + 1 gives the child its own state, check data and move picker, leaving this node's
            // intact for undo_move and the next move.
            value = -QSearch<TPv>(pos, ss, ssPos + 1, -beta, -alpha, depth - OnePly, givesCheck, thisThread, f + 1);
            pos.undo_move(move);

            if (value > bestValue)
            {
                bestValue = value;
                if (value > alpha)
                {
                    // A PV value inside the window raises alpha and the loop goes on; otherwise
                    // the value counts as a cut-off, which relies on non-PV nodes having a null
                    // window.
                    if (PvNode && value < beta)
                    {
                        alpha = value;
                        bestMove = move;
                    }
                    else
                    {
                        Engine.TT.store(posKey, value_to_tt(value, s.ply), BoundKind.Lower, ttDepth, move, s.staticEval);
                        return value;
                    }
                }
            }
        }

        if (InCheck && bestValue == -Inf)
        {
            return Types.mated_in(s.ply);
        }

        // Compared with oldAlpha because alpha may have risen: from alpha 20, a standing score of
        // 50 that no move improves is still stored as exact.
        Engine.TT.store(posKey, value_to_tt(bestValue, s.ply),
            PvNode && bestValue > oldAlpha ? BoundKind.Exact : BoundKind.Upper, ttDepth, bestMove, s.staticEval);
        return bestValue;
    }
}
