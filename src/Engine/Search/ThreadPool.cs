/*
 * Creates the engine's threads, fits their number to the options and hands searches to the main
 * thread. init must run first, since main reads threads[0]. start_thinking waits out the previous
 * search, fills the static Search state, then raises the main thread's thinking flag and signals
 * it. wait_for_think_finished sleeps until that flag drops.
 */
using System;
using System.Collections.Generic;
using Waits;

namespace TarrowickPortApp_5._0;

/// <summary>The engine's threads: the main search thread first, then helpers; plus the timer.</summary>
public sealed class ThreadPool
{
    public readonly List<Thread> threads = new();
    public int minimumSplitDepth;
    public readonly Mutex mutex = new();
    public ConditionVariable sleepCondition;
    public TimerThread? timer;

    /// <summary>Owner of the caches for positions that belong to no engine thread (tools and tests).</summary>
    internal static Thread Fallback => FallbackThread.Value;

    private static readonly Lazy<Thread> FallbackThread = new(() => new Thread(-1));

    public ThreadPool()
    {
        sleepCondition = new ConditionVariable(mutex);
    }

    public int Count => threads.Count;

    public MainThread main() => (MainThread)threads[0];

    public void init()
    {
        timer = new_timerthread();
        MainThread m = new_mainthread();
        // Added before read_uci_options runs, so it takes index 0, where main casts it; helpers
        // follow.
        threads.Add(m);
        // Callers waiting for the main thread to go idle wait on its lock.
        sleepCondition = new ConditionVariable(m.mutex);
        m.start("Engine main search");
        read_uci_options();
    }

    public static void start_routine(ThreadBase th) => th.idle_loop();

    public Thread new_thread()
    {
        // The count is the index the thread gets once the caller adds it: with 3 threads listed,
        // the new one is given 3. Add it before creating another, or both get the same number.
        var t = new Thread(threads.Count);
        t.start("Engine search " + threads.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return t;
    }

    public MainThread new_mainthread()
    {
        return new MainThread();
    }

    public TimerThread new_timerthread()
    {
        var t = new TimerThread();
        t.start("Engine timer");
        return t;
    }

    /// <summary>How long a thread has to end once told to: an idle one ends at once, a searching one at its search's end.</summary>
    public static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(10);

    public void delete_thread(ThreadBase th)
    {
        // Set before the wake, so that the woken thread finds the flag up when it tests it.
        th.exit = true;
        th.notify_one();
        if (th.handle != null && !BoundedWait.Join(th.handle, ExitLimit))
        {
            // A background thread: it cannot keep the process from ending.
            Engine.ErrorLog("Engine error: the thread \"" + th.handle.Name + "\" did not end within " + ExitLimit.TotalSeconds + " s of being told to; left to end by itself");
        }
    }

    public void exit()
    {
        if (timer != null)
        {
            delete_thread(timer);
        }
        foreach (Thread t in threads)
        {
            delete_thread(t);
        }
    }

    public void read_uci_options()
    {
        minimumSplitDepth = Engine.Options["Min Split Depth"].getInt() * 2;
        int requested = Engine.Options["Threads"].getInt();
        if (minimumSplitDepth == 0)
        {
            // An option of 0 picks the depth by thread count: 8 below eight threads, else 14.
            // Other values are doubled above, so 4 gives 8.
            minimumSplitDepth = requested < 8 ? 8 : 14;
        }
        while (threads.Count < requested)
        {
            threads.Add(new_thread());
        }
        while (threads.Count > requested)
        {
            // Shrinks from the end, so the remaining threads keep the indices they were created
            // with.
            Thread last = threads[^1];
            delete_thread(last);
            threads.RemoveAt(threads.Count - 1);
        }
    }

    public Thread? available_slave(Thread master)
    {
        // The first thread in list order that accepts the master wins; null means none did.
        foreach (Thread t in threads)
        {
            if (t.available_to(master))
            {
                return t;
            }
        }
        return null;
    }

    public void wait_for_think_finished()
    {
        // A request cuts the warm-up short here, where Engine.WaitForStartup lets it finish.
        Warmup.Cancel();
        MainThread m = main();
        m.mutex.Lock();
        try
        {
            // The flag is tested again after each wake, so a wake for another reason does not end
            // the wait.
            while (m.thinking)
            {
                sleepCondition.wait(m.mutex);
            }
        }
        finally
        {
            m.mutex.UnLock();
        }
    }

    public void start_thinking(Position pos, LimitsType limits, StateStackPtr states)
    {
        // Must come first: the root state replaced below belongs to the search that may still be
        // running.
        wait_for_think_finished();
        Search.SearchTime = Time.now();
        Search.Signals.clear();
        Search.RootMoves.Clear();
        MainThread m = main();
        Search.RootPos = new Position(pos, m);
        Search.Limits = limits;
        // An empty stack leaves the earlier SetupStates in place.
        if (states.Count > 0)
        {
            Search.SetupStates = states;
        }
        var ml = new MoveList(pos, MoveGenKind.Legal);
        for (int i = 0; i < ml.size(); i++)
        {
            int mv = ml.mlist[i].move;
            // An empty searchmoves list admits every legal move; otherwise a move must be in it.
            if (limits.searchmoves.Count == 0 || Misc.existSearchMove(limits.searchmoves, mv))
            {
                Search.RootMoves.Add(new RootMove(mv));
            }
        }
        m.mutex.Lock();
        try
        {
            // Raised here and not by the woken thread, so a wait_for_think_finished called
            // straight afterwards blocks even if the main thread has not woken yet.
            m.thinking = true;
            m.sleepCondition.notify_one();
        }
        finally
        {
            m.mutex.UnLock();
        }
    }
}
