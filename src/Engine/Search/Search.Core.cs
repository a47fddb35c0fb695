/*
 * Searches one node by alpha-beta and returns its score for the side to move. Callers enter
 * through search, which picks the compiled body; SearchNode then probes the table, tries to cut
 * the node without looking at its moves, and goes through the picker's moves, calling itself with
 * the window negated and swapped. Razor, NullMove, ProbCut and FindHashMove are steps of that
 * body. A nested call takes the next frame, so the caller's state, picker and check data survive.
 * At a split point several threads share bestValue, alpha and the picker under the split point's
 * lock.
 */
using System;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace TarrowickPortApp_5._0;

// The search of one node: table probe, pruning, the move loop and the root move updates.
public static partial class Search
{
    private const int Inf = Types.InfiniteScore;
    private const int Mate = Types.MateScore;
    private const int LongestMate = Types.LongestMateScore;

    // The node kind and the split-point flag are type arguments: the JIT compiles one body per
    // combination, so every test of them folds away and each body carries only its own code.
    private interface INodeKind
    {
        static abstract bool Root { get; }

        static abstract bool Pv { get; }

        /// <summary>
        /// Gives Split the node kind as a plain number, since it does not take the type argument.
        /// </summary>
        static abstract int Kind { get; }
    }

    private struct RootKind : INodeKind
    {
        public static bool Root => true;

        public static bool Pv => true;

        public static int Kind => NodeKind.Root;
    }

    private struct PvKind : INodeKind
    {
        public static bool Root => false;

        public static bool Pv => true;

        public static int Kind => NodeKind.Pv;
    }

    private struct ZeroWindowKind : INodeKind
    {
        public static bool Root => false;

        public static bool Pv => false;

        public static int Kind => NodeKind.ZeroWindow;
    }

    /// <summary>
    /// Passes true or false as a type argument, for the split-point flag here and for the flags of
    /// the quiescence calls.
    /// </summary>
    private interface IFlag
    {
        static abstract bool On { get; }
    }

    private struct Yes : IFlag
    {
        public static bool On => true;
    }

    private struct No : IFlag
    {
        public static bool On => false;
    }

    /// <summary>
    /// Searches from a node. Each recursion level works in the thread's frame of its own depth of
    /// calls, counted from the thread's first free frame.
    /// </summary>
    public static int search(Position pos, Stack[] ss, int ssPos, int alpha, int beta, int depth, bool cutNode, int NT, bool SpNode)
    {
        Thread t = pos.thisThread!;
        // Nested calls count on from here with f + 1 and leave frameTop alone.
        int f = t.frameTop;
        // Any other NT value falls to the zero-window bodies.
        return (NT, SpNode) switch
        {
            (NodeKind.Root, false) => SearchNode<RootKind, No>(pos, ss, ssPos, alpha, beta, depth, cutNode, t, f),
            (NodeKind.Pv, false) => SearchNode<PvKind, No>(pos, ss, ssPos, alpha, beta, depth, cutNode, t, f),
            (_, false) => SearchNode<ZeroWindowKind, No>(pos, ss, ssPos, alpha, beta, depth, cutNode, t, f),
            (NodeKind.Root, true) => SearchNode<RootKind, Yes>(pos, ss, ssPos, alpha, beta, depth, cutNode, t, f),
            (NodeKind.Pv, true) => SearchNode<PvKind, Yes>(pos, ss, ssPos, alpha, beta, depth, cutNode, t, f),
            _ => SearchNode<ZeroWindowKind, Yes>(pos, ss, ssPos, alpha, beta, depth, cutNode, t, f),
        };
    }

    /// <summary>
    /// The stack must reach two entries either side of ssPos. With TSp on, the split point's lock
    /// is held on entry, whenever the loop asks for a move, and on return; it is let go while a
    /// move is searched. The result may lie outside alpha and beta.
    /// </summary>
    private static int SearchNode<TNode, TSp>(Position pos, Stack[] ss, int ssPos, int alpha, int beta, int depth, bool cutNode, Thread thisThread, int f)
        where TNode : struct, INodeKind
        where TSp : struct, IFlag
    {
        bool RootNode = TNode.Root;
        bool PvNode = TNode.Pv;
        bool SpNode = TSp.On;
        SearchFrame frame = thisThread.FrameAt(f);
        ref Stack s = ref ss[ssPos];
        StateInfo st = frame.st;
        CheckInfo ci = frame.ci;
        int[] quietsSearched = frame.quiets;
        SplitPoint? splitPoint = null;
        ulong posKey = 0;
        int ttMove, move, excludedMove, bestMove, ttValue;
        int eval, bestValue, value;
        int moveCount = 0, quietCount = 0;
        bool inCheck = pos.st.checkersBB != 0;
        bool ttFound = false;
        TTEntry tte = default;
        MovePicker mp;

        // A thread joining a split point skips the table and pruning steps, which the splitting
        // node went through before its move loop. It takes over the shared results and picker, and
        // sets just its own check data.
        if (SpNode)
        {
            splitPoint = s.splitPoint!;
            bestMove = splitPoint.bestMove;
            bestValue = splitPoint.bestValue;
            ttMove = excludedMove = Types.NoMove;
            ttValue = Types.NoScore;
            mp = splitPoint.movePicker!;
            ci.set(pos);
            goto moves_loop;
        }

        mp = frame.mp;
        bestValue = -Inf;
        s.currentMove = s.ttMove = bestMove = Types.NoMove;
        {
            // Clears what an earlier sibling left below. Killers are reset two plies down, so all
            // children of this node's children share them, but not those of another node.
            ref Stack next = ref ss[ssPos + 1];
            next.excludedMove = Types.NoMove;
            next.skipNullMove = 0;
            next.reduction = 0;
            ref Stack next2 = ref ss[ssPos + 2];
            next2.killers0 = next2.killers1 = Types.NoMove;
        }
        s.ply = ss[ssPos - 1].ply + 1;

        if (PvNode && thisThread.maxPly < s.ply)
        {
            thisThread.maxPly = s.ply;
        }

        if (!RootNode)
        {
            // After a stop the value means nothing; callers look at Signals.stop before using it.
            if (Signals.stop || pos.is_draw() || s.ply > Types.SearchPlyLimit)
            {
                return s.ply > Types.SearchPlyLimit && !inCheck ? Eval.evaluate(pos) : DrawValueAt(pos.sideToMove);
            }
            // Narrows the window to what is reachable: being mated right here, or mating with the
            // next move. If alpha already holds a mate at ply 3, a node at ply 4 could mate at ply
            // 5 at best, so the window closes.
            alpha = Math.Max(Types.mated_in(s.ply), alpha);
            beta = Math.Min(Types.mate_in(s.ply + 1), beta);
            if (alpha >= beta)
            {
                return alpha;
            }
        }

        excludedMove = s.excludedMove;
        // A search without one move gives a different result, so it gets its own key and does not
        // disturb the node's normal entry.
        posKey = excludedMove != Types.NoMove ? pos.exclusion_key() : pos.key();
        ttFound = Engine.TT.probe(posKey, out tte);
        s.ttMove = ttMove = RootNode ? RootMoves[PVIdx].pv[0] : ttFound ? tte.move() : Types.NoMove;
        ttValue = ttFound ? value_from_tt(tte.value(), s.ply) : Types.NoScore;

        // The entry must be deep enough and its bound must point the right way. With beta 50, a
        // stored 80 marked Lower proves a cut, while 80 marked Upper proves nothing. PV nodes
        // accept just Exact.
        if (!RootNode && ttFound && ttValue != Types.NoScore && tte.depth() >= depth
            && (PvNode ? tte.bound() == BoundKind.Exact : (ttValue >= beta ? (tte.bound() & BoundKind.Lower) != 0 : (tte.bound() & BoundKind.Upper) != 0)))
        {
            s.currentMove = ttMove;
            // A quiet hash move that cuts is rewarded as if it had been searched; the 0 says that
            // no other quiet moves were tried.
            if (ttValue >= beta && ttMove != Types.NoMove && !pos.capture_or_promotion(ttMove) && !inCheck)
            {
                update_stats(pos, ss, ssPos, ttMove, depth, quietsSearched, 0);
            }
            return ttValue;
        }

        if (inCheck)
        {
            // NoScore marks that there is no evaluation in check; the gain update and the
            // improving test of later nodes look for it.
            s.staticEval = eval = Types.NoScore;
            goto moves_loop;
        }
        else if (ttFound)
        {
            eval = s.staticEval = tte.eval_value();
            if (eval == Types.NoScore)
            {
                eval = s.staticEval = Eval.evaluate(pos);
            }
            // The searched value replaces the estimate when its bound allows. With an evaluation
            // of 30 and a stored 80 marked Lower, the true score is at least 80. staticEval keeps
            // the plain evaluation.
            if (ttValue != Types.NoScore && (tte.bound() & (ttValue > eval ? BoundKind.Lower : BoundKind.Upper)) != 0)
            {
                eval = ttValue;
            }
        }
        else
        {
            eval = s.staticEval = Eval.evaluate(pos);
            // Saves the evaluation with no depth or bound, so another visit need not work it out
            // again.
            Engine.TT.store(posKey, Types.NoScore, BoundKind.None, Types.NoDepth, Types.NoMove, s.staticEval);
        }

        {
            ref Stack prevSs = ref ss[ssPos - 1];
            int prev = prevSs.currentMove;
            // Learns how much the previous quiet move improved its side's evaluation. If that side
            // stood at 20 and the side to move now sees -50, the gain is -20 + 50 = 30.
            if (pos.st.capturedType == 0 && s.staticEval != Types.NoScore && prevSs.staticEval != Types.NoScore
                && prev != Types.NullMove && (prev & 0xC000) == MoveKind.Normal)
            {
                int to = prev & 63;
                Gains.update(pos.piece_on(to), to, -prevSs.staticEval - s.staticEval);
            }
        }

        // These shortcuts rest on estimates, so they stay out of PV nodes. The tests on beta keep
        // them away from mate scores.
        if (!PvNode)
        {
            if (depth < RazorDepth && eval + razor_margin(depth) <= beta && ttMove == Types.NoMove
                && Math.Abs(beta) < LongestMate && !pos.pawn_on_7th(pos.sideToMove))
            {
                int v = Razor(pos, ss, ssPos, alpha, beta, depth, eval, thisThread, f);
                if (v != Types.NoScore)
                {
                    return v;
                }
            }

            // The evaluation beats beta even after giving up the margin. With beta 100, a margin
            // of 200 and an evaluation of 320, the node returns 120.
            if (s.skipNullMove == 0 && depth < StaticFutilityDepth && eval - futility_margin(depth) >= beta
                && Math.Abs(beta) < LongestMate && Math.Abs(eval) < Types.KnownWinScore && pos.st.npMaterial[pos.sideToMove] != 0)
            {
                return eval - futility_margin(depth);
            }

            // Passing proves little where having to move is itself the problem, which is why
            // npMaterial must not be zero.
            if (depth >= NullMoveDepth && s.skipNullMove == 0 && eval >= beta && Math.Abs(beta) < LongestMate && pos.st.npMaterial[pos.sideToMove] != 0)
            {
                int v = NullMove(pos, ss, ssPos, beta, depth, eval, cutNode, thisThread, f, st);
                if (v != Types.NoScore)
                {
                    return v;
                }
            }

            // Borrows this node's own picker, state and check data; that works because its moves
            // have not been started, and they are set again before the loop.
            if (depth >= ProbCutDepth && s.skipNullMove == 0 && Math.Abs(beta) < LongestMate)
            {
                int cut = ProbCut(pos, ss, ssPos, beta, depth, ttMove, cutNode, thisThread, f, frame);
                if (cut != Types.NoScore)
                {
                    return cut;
                }
            }
        }

        if (depth >= (PvNode ? IidPvDepth : IidNonPvDepth) && ttMove == Types.NoMove && (PvNode || s.staticEval + IidNonPvMargin >= beta))
        {
            FindHashMove(pos, ss, ssPos, alpha, beta, depth, PvNode, thisThread, f);
            // The nested search stored its result under the same key, so a second probe brings
            // back its move.
            ttFound = Engine.TT.probe(posKey, out tte);
            ttMove = ttFound ? tte.move() : Types.NoMove;
        }

    moves_loop:
        int prevMoveSq = ss[ssPos - 1].currentMove & 63;
        int cm0, cm1, fm0, fm1;
        {
            // Replies are looked up by the piece and destination of the opponent's last move,
            // follow-ups by those of our own move before it.
            Pair cm = Countermoves.Get(pos.piece_on(prevMoveSq), prevMoveSq);
            int ownPrevSq = ss[ssPos - 2].currentMove & 63;
            Pair fm = Followupmoves.Get(pos.piece_on(ownPrevSq), ownPrevSq);
            cm0 = cm.first;
            cm1 = cm.second;
            fm0 = fm.first;
            fm1 = fm.second;
        }
        if (!SpNode)
        {
            mp = frame.mp;
            mp.InitMain(pos, ttMove, depth, History, cm0, cm1, fm0, fm1, ss, ssPos);
            ci.set(pos);
        }
        value = bestValue;
        int ownStaticEval = ss[ssPos - 2].staticEval;
        // A missing evaluation on either side counts as improving, which leads to less pruning.
        bool improving = s.staticEval >= ownStaticEval || s.staticEval == Types.NoScore || ownStaticEval == Types.NoScore;
        // The test that excludedMove is empty stops a singular search from starting another one on
        // the same node.
        bool singularExtensionNode = !RootNode && !SpNode && depth >= SingularDepth && ttMove != Types.NoMove && excludedMove == Types.NoMove
            && ttFound && (tte.bound() & BoundKind.Lower) != 0 && tte.depth() >= depth - SingularEntrySlack;

        while ((move = mp.next_move_false()) != Types.NoMove)
        {
            if (move == excludedMove)
            {
                continue;
            }
            // Skips moves before PVIdx, which already have their line, and moves that are not in
            // the root list.
            if (RootNode && find(RootMoves, PVIdx, RootMoves.Count, move) < 0)
            {
                continue;
            }
            if (SpNode)
            {
                // Legality is tested before the shared count goes up. The lock is still held, so
                // continue may go straight back to the picker.
                if (!pos.legal(move, ci.pinned))
                {
                    continue;
                }
                moveCount = ++splitPoint!.moveCount;
                // Other threads can fetch moves while this one searches.
                splitPoint.Unlock();
            }
            else
            {
                moveCount++;
            }

            if (RootNode)
            {
                Signals.firstRootMove = moveCount == 1;
                if (thisThread == Engine.Threads.main() && !Silent && Time.now() - SearchTime > CurrMoveReportMs)
                {
                    ReportCurrentMove(pos, depth, move, moveCount);
                }
            }

            int ext = 0;
            bool captureOrPromotion = pos.capture_or_promotion(move);
            // Without discovered-check candidates, a normal move gives check just when its
            // destination is among the checking squares of its piece type, so one bit test
            // replaces the full one.
            bool givesCheck = (move & 0xC000) == MoveKind.Normal && ci.dcCandidates == 0
                ? (ci.checkSq[pos.board[(move >> 6) & 63] & 7] & (1UL << (move & 63))) != 0
                : pos.gives_check(move, ci);
            bool dangerous = givesCheck || (move & 0xC000) != MoveKind.Normal || pos.advanced_pawn_push(move);

            // Checks that do not lose material are searched deeper.
            if (givesCheck && pos.see_sign(move) >= 0)
            {
                ext = CheckExtension;
            }

            // Asks whether the hash move is the only good one by searching the node without it.
            // With ttValue 60 and depth 16, rBeta is 44; if the others stay below 44 at depth 8,
            // the hash move is extended by one ply.
            if (singularExtensionNode && move == ttMove && ext == 0 && pos.legal(move, ci.pinned) && Math.Abs(ttValue) < Types.KnownWinScore)
            {
                int rBeta = ttValue - depth;
                s.excludedMove = move;
                s.skipNullMove = 1;
                value = SearchNode<ZeroWindowKind, No>(pos, ss, ssPos, rBeta - 1, rBeta, depth / 2, cutNode, thisThread, f + 1);
                // Both fields must be reset, or this node would go on skipping the move.
                s.skipNullMove = 0;
                s.excludedMove = Types.NoMove;
                if (value < rBeta)
                {
                    ext = OnePly;
                }
            }

            int newDepth = depth - OnePly + ext;
            bool prefetched = false;

            // bestValue starts at -Inf, so nothing is pruned until a move has avoided being mated.
            // This also means a legal move has been counted by then.
            if (!PvNode && !captureOrPromotion && !inCheck && !dangerous && bestValue > -LongestMate)
            {
                // The table has an improving half starting at 32. The lock is taken again before
                // continue, since the loop head expects it.
                if (depth < MoveCountPruneDepth && moveCount >= FutilityMoveCountsAt((improving ? 32 : 0) + depth))
                {
                    if (SpNode)
                    {
                        splitPoint!.Lock();
                    }
                    continue;
                }
                int predictedDepth = newDepth - reduction(improving, depth, moveCount, false);
                if (predictedDepth < FutilityPruneDepth)
                {
                    int futilityValue = s.staticEval + futility_margin(predictedDepth) + MoveFutilityBonus
                        + Gains[pos.board[(move >> 6) & 63], move & 63];
                    if (futilityValue <= alpha)
                    {
                        // The skipped move might have reached futilityValue, so bestValue is
                        // raised to it and remains a fair upper bound for the node.
                        bestValue = Math.Max(bestValue, futilityValue);
                        if (SpNode)
                        {
                            splitPoint!.Lock();
                            if (bestValue > splitPoint.bestValue)
                            {
                                splitPoint.bestValue = bestValue;
                            }
                        }
                        continue;
                    }
                }
                // The hash cluster of a move that may be searched starts loading before its exchange is worked out.
                Engine.TT.prefetch(pos.key_after(move));
                prefetched = true;
                if (predictedDepth < NegativeSeePruneDepth && pos.see_sign(move) < 0)
                {
                    if (SpNode)
                    {
                        splitPoint!.Lock();
                    }
                    continue;
                }
            }

            // The legality test waits until pruning is done, to spare it for skipped moves.
            // Illegal moves are taken off the count again, as a count of 0 means mate or stalemate
            // below.
            if (!RootNode && !SpNode && !pos.legal(move, ci.pinned))
            {
                moveCount--;
                continue;
            }

            bool pvMove = PvNode && moveCount == 1;
            s.currentMove = move;
            if (!SpNode && !captureOrPromotion && quietCount < QuietsKept)
            {
                // Kept so that update_stats can handle the quiet moves tried before the one that
                // cuts.
                quietsSearched[quietCount++] = move;
            }

            if (!prefetched)
            {
                Engine.TT.prefetch(pos.key_after(move));
            }
            pos.do_move(move, st, ci, givesCheck);
            Eval.PrefetchEntries(pos, thisThread);

            bool doFullDepthSearch;
            // Late quiet moves are first searched at reduced depth with a zero window; just those
            // that beat alpha get a deeper look.
            if (depth >= ReductionDepth && !pvMove && !captureOrPromotion && move != ttMove && move != s.killers0 && move != s.killers1)
            {
                s.reduction = reduction(improving, depth, moveCount, PvNode);
                if (!PvNode && cutNode)
                {
                    // The move has been made, so the history test in the other branch finds its
                    // piece on the destination square.
                    s.reduction += CutNodeReduction;
                }
                else if (History[pos.board[move & 63], move & 63] < 0)
                {
                    s.reduction += BadHistoryReduction;
                }
                if (move == cm0 || move == cm1)
                {
                    s.reduction = Math.Max(0, s.reduction - CountermoveRelief);
                }
                int d = Math.Max(newDepth - s.reduction, MinSearchDepth);
                // Another thread may have raised alpha since this move was fetched.
                if (SpNode)
                {
                    alpha = splitPoint!.alpha;
                }
                value = -SearchNode<ZeroWindowKind, No>(pos, ss, ssPos + 1, -(alpha + 1), -alpha, d, true, thisThread, f + 1);
                // After a large reduction, a less reduced search comes first, so a false alarm
                // does not cost the full depth.
                if (value > alpha && s.reduction >= ReductionResearch)
                {
                    s.reduction = 0;
                    value = -SearchNode<ZeroWindowKind, No>(pos, ss, ssPos + 1, -(alpha + 1), -alpha, Math.Max(newDepth - ReductionResearchCut, MinSearchDepth), true, thisThread, f + 1);
                    doFullDepthSearch = value > alpha;
                }
                else
                {
                    // With no reduction, this search already had the full depth and need not be
                    // repeated.
                    doFullDepthSearch = value > alpha && s.reduction != 0;
                }
                // Cleared so that the value does not linger on the stack entry.
                s.reduction = 0;
            }
            else
            {
                doFullDepthSearch = !pvMove;
            }

            if (doFullDepthSearch)
            {
                if (SpNode)
                {
                    alpha = splitPoint!.alpha;
                }
                // Below MinSearchDepth quiescence takes over.
                value = newDepth < MinSearchDepth
                    ? -QSearch<No>(pos, ss, ssPos + 1, -(alpha + 1), -alpha, 0, givesCheck, thisThread, f + 1)
                    : -SearchNode<ZeroWindowKind, No>(pos, ss, ssPos + 1, -(alpha + 1), -alpha, newDepth, !cutNode, thisThread, f + 1);
            }

            // The first move of a PV node gets the open window, as does a later one that lands
            // inside it. With alpha 10 and beta 50, a value of 30 is searched again for its exact
            // score, while 60 already cuts; the root searches both again.
            if (PvNode && (pvMove || (value > alpha && (RootNode || value < beta))))
            {
                value = newDepth < MinSearchDepth
                    ? -QSearch<Yes>(pos, ss, ssPos + 1, -beta, -alpha, 0, givesCheck, thisThread, f + 1)
                    : -SearchNode<PvKind, No>(pos, ss, ssPos + 1, -beta, -alpha, newDepth, false, thisThread, f + 1);
            }

            pos.undo_move(move);

            if (SpNode)
            {
                // Reloads the shared results, because other threads may have improved them during
                // the search.
                splitPoint!.Lock();
                bestValue = splitPoint.bestValue;
                alpha = splitPoint.alpha;
            }

            // The move has been undone, so the position is intact, but the value may come from a
            // search broken off halfway and must not reach the table or root list.
            if (Signals.stop || thisThread.cutoff_occurred())
            {
                return 0;
            }

            if (RootNode)
            {
                UpdateRootMove(pos, move, value, alpha, pvMove);
            }

            if (value > bestValue)
            {
                bestValue = SpNode ? splitPoint!.bestValue = value : value;
                if (value > alpha)
                {
                    bestMove = SpNode ? splitPoint!.bestMove = move : move;
                    if (PvNode && value < beta)
                    {
                        // Alpha rises in PV nodes alone; in a zero window, beating alpha means
                        // reaching beta.
                        alpha = SpNode ? splitPoint!.alpha = value : value;
                    }
                    else
                    {
                        if (SpNode)
                        {
                            // Tells the other threads on this split point that their work is no
                            // longer needed.
                            splitPoint!.cutoff = true;
                        }
                        break;
                    }
                }
            }

            if (!SpNode && CanSplit(thisThread, depth))
            {
                // bestValue and bestMove go by reference, so what the helping threads find comes
                // back into this loop.
                Split(pos, ss, ssPos, alpha, beta, ref bestValue, ref bestMove, depth, moveCount, mp, TNode.Kind, cutNode, thisThread, f);
                if (Signals.stop || thisThread.cutoff_occurred())
                {
                    return 0;
                }
                if (bestValue >= beta)
                {
                    break;
                }
            }
        }

        // Storing and statistics are left to the node that made the split, which does them once.
        if (SpNode)
        {
            return bestValue;
        }

        if (moveCount == 0)
        {
            // No legal move was found. In an exclusion search alpha is returned, so the excluded
            // move counts as singular; otherwise it is mate or stalemate.
            bestValue = excludedMove != Types.NoMove ? alpha : inCheck ? Types.mated_in(s.ply) : DrawValueAt(pos.sideToMove);
        }
        else if (bestValue >= beta && !pos.capture_or_promotion(bestMove) && !inCheck)
        {
            // A quiet move that ended the loop was the last recorded if there was room, so the
            // count leaves it out.
            update_stats(pos, ss, ssPos, bestMove, depth, quietsSearched, quietCount - 1);
        }

        // A score that reached beta is a lower bound. In a PV node a best move makes it exact;
        // otherwise the moves merely failed to beat alpha. value_to_tt adjusts the score by ply,
        // and value_from_tt turns it back on reading.
        Engine.TT.store(posKey, value_to_tt(bestValue, s.ply),
            bestValue >= beta ? BoundKind.Lower : PvNode && bestMove != Types.NoMove ? BoundKind.Exact : BoundKind.Upper,
            depth, bestMove, s.staticEval);
        return bestValue;
    }

    // A capture that beats beta by a margin at a reduced depth cuts the node: its value, or
    // Types.NoScore when none does.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int ProbCut(Position pos, Stack[] ss, int ssPos, int beta, int depth, int ttMove, bool cutNode, Thread thisThread, int f, SearchFrame frame)
    {
        ref Stack s = ref ss[ssPos];
        StateInfo st = frame.st;
        CheckInfo ci = frame.ci;
        // The cap keeps the raised beta within the score range.
        int rbeta = Math.Min(beta + ProbCutMargin, Inf);
        int rdepth = depth - ProbCutReduction;
        ci.set(pos);
        MovePicker pcp = frame.mp;
        // Just captures that win more than the piece the opponent's last move took are tried.
        pcp.InitProbCut(pos, ttMove, History, pos.st.capturedType);
        int m;
        while ((m = pcp.next_move_false()) != Types.NoMove)
        {
            if (pos.legal(m, ci.pinned))
            {
                s.currentMove = m;
                pos.do_move(m, st, ci, pos.gives_check(m, ci));
                // The window sits right below rbeta, so the search answers only whether the
                // capture reaches it.
                int value = -SearchNode<ZeroWindowKind, No>(pos, ss, ssPos + 1, -rbeta, -rbeta + 1, rdepth, !cutNode, thisThread, f + 1);
                pos.undo_move(m);
                if (value >= rbeta)
                {
                    return value;
                }
            }
        }
        return Types.NoScore;
    }

    // With no hash move, a reduced search of the node leaves one in the table.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FindHashMove(Position pos, Stack[] ss, int ssPos, int alpha, int beta, int depth, bool pvNode, Thread thisThread, int f)
    {
        ref Stack s = ref ss[ssPos];
        // Non-PV nodes give up a further quarter of the depth: 3 more at depth 12.
        int d = depth - IidReduction - (pvNode ? 0 : depth / 4);
        // Turns off the null move and the other shortcuts behind this flag, which would return
        // without leaving a move in the table.
        s.skipNullMove = 1;
        if (pvNode)
        {
            SearchNode<PvKind, No>(pos, ss, ssPos, alpha, beta, d, true, thisThread, f + 1);
        }
        else
        {
            SearchNode<ZeroWindowKind, No>(pos, ss, ssPos, alpha, beta, d, true, thisThread, f + 1);
        }
        s.skipNullMove = 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ReportCurrentMove(Position pos, int depth, int move, int moveCount)
    {
        // Adding PVIdx makes the number count the root moves that already have their line.
        Engine.inOut.WriteLine("info depth " + (depth / OnePly).ToString(CultureInfo.InvariantCulture)
            + " currmove " + Notation.move_to_uci(move, pos.is_chess960())
            + " currmovenumber " + (moveCount + PVIdx).ToString(CultureInfo.InvariantCulture), MutexAction.ATOMIC);
    }

    // A root move searched: its score and line when it is the first or raised alpha, else the
    // lowest score, so that the sort leaves it behind.
    private static void UpdateRootMove(Position pos, int move, int value, int alpha, bool pvMove)
    {
        // The move loop let through only moves found in the list, so find cannot come back empty.
        RootMove rm = RootMoves[find(RootMoves, 0, RootMoves.Count, move)];
        if (pvMove || value > alpha)
        {
            rm.score = value;
            // Runs after the move is undone, since the line is replayed from the root position.
            rm.extract_pv_from_tt(pos);
            if (!pvMove)
            {
                // Counts a later move taking over from an earlier best one; the first move is no
                // change.
                BestMoveChanges += 1.0;
            }
        }
        else
        {
            rm.score = -Inf;
        }
    }

    // Razoring: quiescence decides a shallow node far below beta; its value, or Types.NoScore
    // when the node must be searched after all.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Razor(Position pos, Stack[] ss, int ssPos, int alpha, int beta, int depth, int eval, Thread thisThread, int f)
    {
        // At the lowest depths, with the evaluation under alpha by a whole margin, the quiescence
        // result is taken as it is.
        if (depth <= RazorToQuiescenceDepth && eval + razor_margin(RazorToQuiescenceMarginDepth) <= alpha)
        {
            return QSearchNode<No, No>(pos, ss, ssPos, alpha, beta, 0, thisThread, f + 1);
        }
        // Otherwise alpha is lowered by the margin. With alpha 100 and a margin of 300, quiescence
        // must stay at or below -200 to confirm that the node is lost; a higher result sends it to
        // the full search.
        int ralpha = alpha - razor_margin(depth);
        int v = QSearchNode<No, No>(pos, ss, ssPos, ralpha, ralpha + 1, 0, thisThread, f + 1);
        return v <= ralpha ? v : Types.NoScore;
    }

    // The null move: if passing still beats beta at a reduced depth, the node does too (verified
    // by a reduced search of its own when deep). The value, or Types.NoScore when it does not cut.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int NullMove(Position pos, Stack[] ss, int ssPos, int beta, int depth, int eval, bool cutNode, Thread thisThread, int f, StateInfo st)
    {
        ref Stack s = ref ss[ssPos];
        s.currentMove = Types.NullMove;
        // The reduction grows with depth and with the lead over beta.
        int R = NullMoveBaseReduction + (depth / NullMoveDepthDivisor) + (OnePly * ((eval - beta) / NullMoveLeadStep));
        pos.do_null_move(st);
        // Keeps the reply from passing too, which would just bring the same position back at less
        // depth.
        ss[ssPos + 1].skipNullMove = 1;
        int nullValue = depth - R < NullMoveQuiescenceDepth
            ? -QSearchNode<No, No>(pos, ss, ssPos + 1, -beta, -beta + 1, 0, thisThread, f + 1)
            : -SearchNode<ZeroWindowKind, No>(pos, ss, ssPos + 1, -beta, -beta + 1, depth - R, !cutNode, thisThread, f + 1);
        ss[ssPos + 1].skipNullMove = 0;
        pos.undo_null_move();
        if (nullValue < beta)
        {
            return Types.NoScore;
        }
        // A mate found after passing is not proven for real moves, so just beta is claimed.
        if (nullValue >= LongestMate)
        {
            nullValue = beta;
        }
        if (depth < NullMoveVerifyDepth)
        {
            return nullValue;
        }
        // Searches this same node again with null moves off, to catch positions where passing is
        // better than any move. The cut holds only if real moves reach beta as well.
        s.skipNullMove = 1;
        int v = depth - R < NullMoveQuiescenceDepth
            ? QSearchNode<No, No>(pos, ss, ssPos, beta - 1, beta, 0, thisThread, f + 1)
            : SearchNode<ZeroWindowKind, No>(pos, ss, ssPos, beta - 1, beta, depth - R, false, thisThread, f + 1);
        s.skipNullMove = 0;
        return v >= beta ? nullValue : Types.NoScore;
    }
}
