using System.Threading;

namespace TarrowickPortApp_5._0;

/// <summary>
/// A condition tied to one mutex. Several conditions may share a mutex, so a notification wakes
/// every waiter on it and each waiter re-tests its own condition.
/// </summary>
public sealed class ConditionVariable
{
    public readonly Mutex c;

    public ConditionVariable(Mutex m)
    {
        c = m;
    }

    public void wait(Mutex m) => Monitor.Wait(m.l);

    public void wait_for(Mutex m, int ms) => Monitor.Wait(m.l, ms);

    /// <summary>Wakes the waiters; the caller holds the mutex.</summary>
    public void notify_one() => Monitor.PulseAll(c.l);
}
