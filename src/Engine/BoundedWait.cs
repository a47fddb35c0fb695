using System;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Threading;
using System.Threading.Tasks;

namespace Waits;

/// <summary>
/// The audited waits: each takes a time-out and says whether what it waited for came in time, so
/// no thread waits for good without its caller knowing and saying so. The build bans the waits
/// without a time-out everywhere (BannedSymbols.txt); a wait meant to last until work comes waits
/// here a slice at a time, re-testing its condition. One source file, compiled into the engine
/// (which depends on nothing), the platform, the game and the engine console, internal in each.
/// </summary>
internal static class BoundedWait
{
    /// <summary>Waits for the thread to end; false when it has not within the time-out.</summary>
    public static bool Join(Thread thread, TimeSpan timeout) => thread.Join(Checked(timeout));

    /// <summary>
    /// Gives up the lock the caller holds on <paramref name="gate"/> until a pulse of it or the
    /// time-out, and takes it back either way; false when no pulse came. The caller re-tests its
    /// condition after each return: a pulse may be meant for another waiter of the same lock.
    /// </summary>
    public static bool Pulse(object gate, TimeSpan timeout) => Monitor.Wait(gate, Checked(timeout));

    /// <summary>Waits for the signal; false when it was not set within the time-out.</summary>
    public static bool Signal(ManualResetEventSlim signal, TimeSpan timeout) => signal.Wait(Checked(timeout));

    /// <summary>Takes one count of the semaphore; false when none came within the time-out.</summary>
    public static bool Signal(SemaphoreSlim semaphore, TimeSpan timeout) => semaphore.Wait(Checked(timeout));

    /// <summary>Waits for the task to end; false when it has not within the time-out. A failure of the task is thrown as the task threw it.</summary>
    public static bool End(Task task, TimeSpan timeout)
    {
        if (!Ended(task, timeout))
        {
            return false;
        }

#pragma warning disable RS0030 // the task has ended: GetResult returns at once, throwing the task's own exception
        task.GetAwaiter().GetResult();
#pragma warning restore RS0030
        return true;
    }

    /// <summary>The task's result once it has ended within the time-out (a failure thrown as the task threw it); false when it has not.</summary>
    public static bool Result<T>(Task<T> task, TimeSpan timeout, [MaybeNullWhen(false)] out T result)
    {
        if (!Ended(task, timeout))
        {
            result = default;
            return false;
        }

#pragma warning disable RS0030 // the task has ended: GetResult returns at once, throwing the task's own exception
        result = task.GetAwaiter().GetResult();
#pragma warning restore RS0030
        return true;
    }

    /// <summary>What is left of <paramref name="limit"/> since <paramref name="started"/> (a <see cref="Stopwatch"/> time stamp); never less than zero.</summary>
    public static TimeSpan Left(TimeSpan limit, long started)
    {
        var left = limit - Stopwatch.GetElapsedTime(started);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private static bool Ended(Task task, TimeSpan timeout)
    {
        try
        {
            return task.Wait(Checked(timeout));
        }
        catch (AggregateException)
        {
            // Failed or cancelled: it has ended, and GetResult throws what it threw.
            return true;
        }
    }

    // An infinite time-out (-1 ms) would let the unbounded wait back in through here.
    private static TimeSpan Checked(TimeSpan timeout) =>
        timeout >= TimeSpan.Zero ? timeout : throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "a wait takes a time-out of zero or more");
}
