using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Threading;
using System.Threading.Tasks;

namespace Waits;

/// <summary>
/// The audited waits: each takes a time-out and says whether what it waited for came in time, so
/// no thread waits for good without its caller knowing and saying so. Every wait goes through
/// here: the build bans the others, with a time-out or without (BannedSymbols.txt), as an
/// infinite one (-1, <see cref="Timeout.InfiniteTimeSpan"/>) passes for one. A wait meant to last
/// until work comes waits here a slice at a time, re-testing its condition. One source file,
/// compiled into the engine (which depends on nothing), the platform, the game and the tools that
/// wait, internal in each.
/// </summary>
internal static class BoundedWait
{
#pragma warning disable RS0030 // the one place the waits are called, each with a time-out checked first

    /// <summary>Waits for the thread to end; false when it has not within the time-out.</summary>
    public static bool Join(Thread thread, TimeSpan timeout) => thread.Join(Checked(timeout));

    /// <summary>
    /// Gives up the lock the caller holds on <paramref name="gate"/> until a pulse of it or the
    /// time-out, and takes it back either way; false when no pulse came. The caller re-tests its
    /// condition after each return: a pulse may be meant for another waiter of the same lock.
    /// </summary>
    public static bool Pulse(object gate, TimeSpan timeout) => Monitor.Wait(gate, Checked(timeout));

    /// <summary>
    /// Takes the lock on <paramref name="gate"/> (as <c>lock</c> does); false when another holder
    /// kept it for the whole time-out. The caller releases it with <see cref="Monitor.Exit"/>.
    /// </summary>
    public static bool Enter(object gate, TimeSpan timeout) => Monitor.TryEnter(gate, Checked(timeout));

    /// <summary>Waits for the signal; false when it was not set within the time-out.</summary>
    public static bool Signal(ManualResetEventSlim signal, TimeSpan timeout) => signal.Wait(Checked(timeout));

    /// <summary>Takes one count of the semaphore; false when none came within the time-out.</summary>
    public static bool Signal(SemaphoreSlim semaphore, TimeSpan timeout) => semaphore.Wait(Checked(timeout));

    /// <summary>Takes an item of the queue; false (with the default) when none came within the time-out.</summary>
    public static bool Take<T>(BlockingCollection<T> queue, TimeSpan timeout, [MaybeNullWhen(false)] out T item) =>
        queue.TryTake(out item, Checked(timeout));

    /// <summary>Spins (yielding) until the condition holds; false when it did not within the time-out.</summary>
    public static bool Until(Func<bool> condition, TimeSpan timeout) => SpinWait.SpinUntil(condition, Checked(timeout));

    /// <summary>Waits for the process to end; false when it has not within the time-out.</summary>
    public static bool Exit(Process process, TimeSpan timeout) => process.WaitForExit(Checked(timeout));

    /// <summary>Waits for the task to end; false when it has not within the time-out. A failure of the task is thrown as the task threw it.</summary>
    public static bool End(Task task, TimeSpan timeout)
    {
        if (!Ended(task, timeout))
        {
            return false;
        }

        // The task has ended: GetResult returns at once, throwing the task's own exception.
        task.GetAwaiter().GetResult();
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

        result = task.GetAwaiter().GetResult();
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

#pragma warning restore RS0030

    // An infinite time-out (-1 ms) would let the unbounded wait back in through here; one past
    // the waits' range (some 24.8 days) they refuse as well.
    private static TimeSpan Checked(TimeSpan timeout) =>
        timeout >= TimeSpan.Zero && timeout.TotalMilliseconds <= int.MaxValue
            ? timeout
            : throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "a wait takes a time-out from zero to " + int.MaxValue + " ms");
}
