using System;
using System.Threading;
using Waits;

namespace TarrowickPortApp_5._0;

/// <summary>
/// A condition tied to one mutex. Several conditions may share a mutex, so a notification wakes
/// every waiter on it and each waiter re-tests its own condition.
/// </summary>
public sealed class ConditionVariable
{
    /// <summary>
    /// The longest one wait lasts. An idle thread waits until work comes, a slice at a time: each
    /// caller loops re-testing its condition, so a notification that was missed costs a slice at
    /// most, and no wait lasts for good.
    /// </summary>
    public static readonly TimeSpan Slice = TimeSpan.FromSeconds(1);

    public readonly Mutex c;

    public ConditionVariable(Mutex m)
    {
        c = m;
    }

    /// <summary>Waits for a notification, a slice at most; false when none came. The caller holds the mutex and re-tests its condition.</summary>
    public bool wait(Mutex m) => BoundedWait.Pulse(m.l, Slice);

    /// <summary>Waits for a notification, <paramref name="ms"/> milliseconds and a slice at most.</summary>
    public bool wait_for(Mutex m, int ms) => BoundedWait.Pulse(m.l, ms < Slice.TotalMilliseconds ? TimeSpan.FromMilliseconds(ms) : Slice);

    /// <summary>Wakes the waiters; the caller holds the mutex.</summary>
    public void notify_one() => Monitor.PulseAll(c.l);
}
