/*
 * Polls the running search against its limits on a thread of its own. While run is set, idle_loop
 * makes short timed waits and calls check_time after each; otherwise it sleeps until notified.
 * check_time only raises the stop signal; the search has to act on it.
 */
namespace TarrowickPortApp_5._0;

/// <summary>Stops a search when its time, move time or node limit is reached.</summary>
public sealed class TimerThread : ThreadBase
{
    public volatile bool run;

    public override void idle_loop()
    {
        while (!exit)
        {
            mutex.Lock();
            try
            {
                // Tested again under the lock that notify_one takes, so an exit raised after the
                // loop test is not slept through.
                if (!exit)
                {
                    sleepCondition.wait_for(mutex, run ? 5 : int.MaxValue);
                }
            }
            finally
            {
                mutex.UnLock();
            }
            if (run)
            {
                check_time();
            }
        }
    }

    public static void check_time()
    {
        LimitsType limits = Search.Limits;
        // While pondering, no limit stops the search from here.
        if (limits.ponder != 0)
        {
            return;
        }
        ulong nodes = 0;
        if (limits.nodes != 0)
        {
            ThreadPool pool = Engine.Threads;
            pool.mutex.Lock();
            try
            {
                // Adds the root position's count, each open split point's count and those of its
                // slaves' active positions: 1000 + 200 + two slaves at 50 make 1300. The pool lock
                // is taken before a split point's lock.
                nodes = Search.RootPos.nodes_searched();
                foreach (Thread t in pool.threads)
                {
                    for (int i = 0; i < t.splitPointsSize; i++)
                    {
                        SplitPoint sp = t.splitPoints[i];
                        sp.Lock();
                        nodes += sp.nodes;
                        for (int idx = 0; idx < pool.threads.Count; idx++)
                        {
                            // Read once into a local, so the null test and the use see the same
                            // position.
                            Position? ap = pool.threads[idx].activePosition;
                            if (sp.slavesMask[idx] && ap != null)
                            {
                                nodes += ap.nodes_searched();
                            }
                        }
                        sp.Unlock();
                    }
                }
            }
            finally
            {
                pool.mutex.UnLock();
            }
        }
        long elapsed = Time.now() - Search.SearchTime;
        // With 710 available, a search still on its first root move, without a fail low, runs out
        // once elapsed passes 532.
        bool stillAtFirstMove = Search.Signals.firstRootMove && !Search.Signals.failedLowAtRoot
            && elapsed > (long)Search.TimeMgr.available_time() * 75 / 100;
        // Stops 10 ms early: a maximum of 1000 ends the search from 991.
        bool noMoreTime = elapsed > Search.TimeMgr.maximum_time() - 10 || stillAtFirstMove;
        if ((limits.use_time_management() && noMoreTime)
            || (limits.movetime != 0 && elapsed >= limits.movetime)
            || (limits.nodes != 0 && nodes >= (ulong)limits.nodes))
        {
            Search.Signals.request_stop();
        }
    }
}
