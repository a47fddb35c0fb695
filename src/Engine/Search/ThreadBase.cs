/*
 * Ties an operating-system thread to a lock, a condition on that lock and an exit flag. start runs
 * the subclass's idle_loop on a background thread, by way of ThreadPool.start_routine.
 */
namespace TarrowickPortApp_5._0;

/// <summary>Base of every engine thread: a sleep lock and condition and an exit flag.</summary>
public abstract class ThreadBase
{
    public readonly Mutex mutex = new();
    public readonly ConditionVariable sleepCondition;
    public System.Threading.Thread? handle;
    public volatile bool exit;

    protected ThreadBase()
    {
        sleepCondition = new ConditionVariable(mutex);
    }

    public virtual void idle_loop()
    {
    }

    public void notify_one()
    {
        // Under the lock, the signal cannot fall between a waiter's test of its flag and its wait.
        mutex.Lock();
        try
        {
            sleepCondition.notify_one();
        }
        finally
        {
            mutex.UnLock();
        }
    }

    public void start(string name)
    {
        handle = new System.Threading.Thread(() => ThreadPool.start_routine(this)) { IsBackground = true, Name = name };
        handle.Start();
    }
}
