/*
 * Runs one search from the root and writes its answer. think() sets the clock and the draw scores,
 * then either takes a book move or calls id_loop, which searches one depth after another and keeps
 * RootMoves sorted; in both cases the answer is RootMoves[0]. The two share static state
 * (RootMoves, MultiPV, PVIdx, Limits, Signals), so one search runs at a time, and RootPos,
 * RootMoves, Limits and SearchTime must be set beforehand. Stopping is cooperative: the loops test
 * Signals.stop between searches.
 */
using System;
using System.Globalization;

namespace TarrowickPortApp_5._0;

// A search from the root: book probe, iterative deepening in aspiration windows, the best move.
public static partial class Search
{
    public static void think()
    {
        RootColor = RootPos.sideToMove;
        TimeMgr.init(Limits, RootPos.gamePly, RootColor);
        // Integer arithmetic: an option of 10 gives 10 * 258 / 100 = 25, so a draw scores -25 for
        // the side to move at the root and +25 for its opponent.
        int cf = Engine.Options["Contempt Factor"].getInt() * 258 / 100;
        DrawValue[RootColor] = -cf;
        DrawValue[RootColor ^ 1] = cf;

        if (RootMoves.Count == 0)
        {
            // The placeholder keeps RootMoves[0] valid for the bestmove line below.
            RootMoves.Add(new RootMove(Types.NoMove));
            Engine.inOut.WriteLine("info depth 0 score "
                + Notation.score_to_uci(RootPos.st.checkersBB != 0 ? -Types.MateScore : Types.DrawScore, -Inf, Inf), MutexAction.ATOMIC);
        }
        else
        {
            bool searched = false;
            string? bookFile = Engine.Options["Book File"].getString();
            if (Engine.Options["OwnBook"].getInt() != 0 && bookFile != null && Limits.infinite == 0 && Limits.mate == 0)
            {
                int bookMove = book.probe(RootPos, bookFile, Engine.Options["Best Book Move"].getInt() != 0);
                // A book move counts only if it is among the root moves; it is swapped to the
                // front, where the answer is read.
                if (bookMove != Types.NoMove && existRootMove(RootMoves, bookMove))
                {
                    int i = find(RootMoves, 0, RootMoves.Count, bookMove);
                    (RootMoves[0], RootMoves[i]) = (RootMoves[i], RootMoves[0]);
                    searched = true;
                }
            }
            if (!searched)
            {
                foreach (Thread t in Engine.Threads.threads)
                {
                    // uci_pv reports the largest maxPly as seldepth, so a value left from the last
                    // search would show up in this one.
                    t.maxPly = 0;
                }
                TimerThread timer = Engine.Threads.timer!;
                timer.run = true;
                timer.notify_one();
                try
                {
                    id_loop(RootPos);
                }
                finally
                {
                    timer.run = false;
                }
            }
        }

        // Also when there was nothing to search (no legal move, a book move): a stop asked for meanwhile now holds.
        Signals.first_iteration_done();
        Engine.inOut.WriteLine("info nodes " + RootPos.nodes_searched().ToString(CultureInfo.InvariantCulture)
            + " time " + (Time.now() - SearchTime + 1).ToString(CultureInfo.InvariantCulture), MutexAction.ATOMIC);

        // UCI allows no bestmove while pondering or in infinite mode until the GUI ends it, so a
        // search that finishes early waits here.
        if (!Signals.stop && (Limits.ponder != 0 || Limits.infinite != 0))
        {
            Signals.stopOnPonderhit = true;
            Engine.Threads.main().wait_for_stop();
        }

        string best = "bestmove " + Notation.move_to_uci(RootMoves[0].pv[0], RootPos.is_chess960());
        Engine.inOut.Write(best, MutexAction.ADQUIRE);
        try
        {
            // The closing write stands in a finally, so it happens even when the hook throws.
            DifficultyTest();
        }
        finally
        {
            // A move with no reply to ponder on, as a mate, is answered alone.
            int ponder = RootMoves[0].pv[1];
            Engine.inOut.WriteLine(ponder == Types.NoMove ? best : best + " ponder " + Notation.move_to_uci(ponder, RootPos.is_chess960()),
                MutexAction.RELAX);
        }
    }

    /// <summary>
    /// One aspiration step: a result outside the window widens that side by delta, and delta grows
    /// by half. False when the result lies inside the window.
    /// </summary>
    internal static bool widen(int bestValue, ref int alpha, ref int beta, ref int delta)
    {
        // With alpha 84, beta 116 and delta 16, a result of 80 gives alpha 64 and delta 24; a
        // further 60 gives alpha 36 and delta 36. The other side stays, and neither passes Inf.
        if (bestValue <= alpha)
        {
            alpha = Math.Max(bestValue - delta, -Inf);
        }
        else if (bestValue >= beta)
        {
            beta = Math.Min(bestValue + delta, Inf);
        }
        else
        {
            return false;
        }
        delta += delta / 2;
        return true;
    }

    /// <summary>The last iteration of a search for a mate in <paramref name="mate"/> moves, in plies.</summary>
    internal static int MateSearchDepth(int mate) => (int)Math.Min((2L * mate) - 1 + MateSearchMargin, Types.SearchPlyLimit);

    public static void id_loop(Position pos)
    {
        Stack[] ss = Engine.Threads.main().rootStack;
        Array.Clear(ss);
        // The root sits at index 2 because update_stats reads the entries one and two below the
        // current one.
        int ssPos = 2;
        ss[1].currentMove = Types.NullMove;
        int depth = 0;
        int bestValue = -Inf, alpha = -Inf, beta = Inf, delta = -Inf;
        BestMoveChanges = 0;
        Engine.TT.new_search();
        History.clear();
        Gains.clear();
        Countermoves.clear();
        Followupmoves.clear();

        MultiPV = Engine.Options["MultiPV"].getInt();
        var skill = new Skill(Engine.Options["Skill Level"].getInt());
        // Skill.pick_move needs several scored lines to choose from. uci_pv reads the option
        // itself, so the added lines are not printed.
        if (skill.enabled && MultiPV <= 3)
        {
            MultiPV = 4;
        }
        MultiPV = Math.Min(MultiPV, RootMoves.Count);

        while (++depth <= Types.SearchPlyLimit && !Signals.stop && (Limits.depth == 0 || depth <= Limits.depth))
        {
            // Halving makes changes from earlier depths fade: 4 counts as 2 one depth later, then
            // as 1.
            BestMoveChanges *= 0.5;
            foreach (RootMove rm in RootMoves)
            {
                // Kept before the search overwrites score: it centres the next window and is
                // printed for lines not yet searched at this depth.
                rm.prevScore = rm.score;
            }
            for (PVIdx = 0; PVIdx < MultiPV && !Signals.stop; PVIdx++)
            {
                // Shallower depths keep the full window. From here a previous score of 30 gives
                // the window 14 to 46.
                if (depth >= 5)
                {
                    delta = 16;
                    alpha = Math.Max(RootMoves[PVIdx].prevScore - delta, -Inf);
                    beta = Math.Min(RootMoves[PVIdx].prevScore + delta, Inf);
                }
                while (true)
                {
                    // The search counts depth in half plies, hence the doubling.
                    bestValue = search(pos, ss, ssPos, alpha, beta, depth * 2, false, NodeKind.Root, false);
                    // Sorting starts at PVIdx, so the lines already settled at this depth keep
                    // their places.
                    sort(RootMoves, PVIdx, RootMoves.Count);
                    for (int i = 0; i <= PVIdx; i++)
                    {
                        RootMoves[i].insert_pv_in_tt(pos);
                    }
                    if (Signals.stop)
                    {
                        break;
                    }
                    if ((bestValue <= alpha || bestValue >= beta) && Time.now() - SearchTime > 3000)
                    {
                        Engine.inOut.WriteLine(uci_pv(pos, depth, alpha, beta), MutexAction.ATOMIC);
                    }
                    // The best move is getting worse, so a ponderhit must not end the search at
                    // this point.
                    if (bestValue <= alpha)
                    {
                        Signals.failedLowAtRoot = true;
                        Signals.stopOnPonderhit = false;
                    }
                    if (!widen(bestValue, ref alpha, ref beta, ref delta))
                    {
                        break;
                    }
                }
                sort(RootMoves, 0, PVIdx + 1);
                // Early on, the lines are printed together after the last one; past 3000 ms each
                // is printed as it is done.
                if (PVIdx + 1 == MultiPV || Time.now() - SearchTime > 3000)
                {
                    Engine.inOut.WriteLine(uci_pv(pos, depth, alpha, beta), MutexAction.ATOMIC);
                }
            }
            // From now on there is a searched move to answer with, so an earlier stop request may
            // take effect.
            if (depth == 1)
            {
                Signals.first_iteration_done();
            }

            // Mate minus the score is the distance in plies: for a mate in 3 the search ends at 6
            // plies or fewer, or at the depth cap.
            if (Limits.mate != 0 && ((bestValue >= LongestMate && Mate - bestValue <= 2L * Limits.mate) || depth >= MateSearchDepth(Limits.mate)))
            {
                Signals.stop = true;
            }

            if (Limits.use_time_management() && !Signals.stop && !Signals.stopOnPonderhit)
            {
                if (depth > 4 && depth < 50 && MultiPV == 1)
                {
                    TimeMgr.pv_instability(BestMoveChanges);
                }
                if (RootMoves.Count == 1 || Time.now() - SearchTime > TimeMgr.available_time())
                {
                    // While pondering, the opponent's clock runs, so the search goes on and only
                    // notes that it may end at the ponderhit.
                    if (Limits.ponder != 0)
                    {
                        Signals.stopOnPonderhit = true;
                    }
                    else
                    {
                        Signals.stop = true;
                    }
                }
            }

            // Runs at the end of each iteration, a stopped one included, so the last pick is the
            // answer. The test i > 0 skips both "not found" and "already first".
            if (skill.enabled)
            {
                int m = skill.pick_move();
                int i = m == Types.NoMove ? -1 : find(RootMoves, 0, RootMoves.Count, m);
                if (i > 0)
                {
                    (RootMoves[0], RootMoves[i]) = (RootMoves[i], RootMoves[0]);
                }
            }
        }
    }
}
