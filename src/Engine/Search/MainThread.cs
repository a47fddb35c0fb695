using System;

namespace TarrowickPortApp_5._0;

/// <summary>The thread that runs each search request; idle between requests.</summary>
public sealed class MainThread : Thread
{
    public volatile bool thinking = true;

    public MainThread()
        : base(0)
    {
    }

    public override void idle_loop()
    {
        // Still "thinking" from its start: whoever waits for an idle engine waits for this too.
        Warmup.Run(this);
        ThreadPool pool = Engine.Threads;
        while (true)
        {
            mutex.Lock();
            try
            {
                thinking = false;
                while (!thinking && !exit)
                {
                    pool.sleepCondition.notify_one();
                    sleepCondition.wait(mutex);
                }
            }
            finally
            {
                mutex.UnLock();
            }
            if (exit)
            {
                return;
            }
            searching = true;
            try
            {
                Search.think();
            }
            catch (Exception e)
            {
                // The game sees no move; the engine stays usable for the next request.
                Engine.LogError(e);
                Search.Signals.stop = true;
                Engine.Threads.timer!.run = false;
                frameTop = 0;
            }
            searching = false;
        }
    }

    public override void idle_loop_base() => base.idle_loop_base();

    /// <summary>Waits until a stop signal arrives (after a pondering or infinite search).</summary>
    public void wait_for_stop()
    {
        mutex.Lock();
        try
        {
            while (!Search.Signals.stop)
            {
                sleepCondition.wait(mutex);
            }
        }
        finally
        {
            mutex.UnLock();
        }
    }
}
