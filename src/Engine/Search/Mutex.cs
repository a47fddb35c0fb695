/*
 * Locks through a monitor on l, the object ConditionVariable waits and pulses on.
 */
using System.Threading;

namespace TarrowickPortApp_5._0;

public sealed class Mutex
{
    public readonly object l = new();

    /// <summary>
    /// The owning thread may enter again, but must then call UnLock as many times.
    /// </summary>
    public void Lock() => Monitor.Enter(l);

    public void UnLock() => Monitor.Exit(l);
}
