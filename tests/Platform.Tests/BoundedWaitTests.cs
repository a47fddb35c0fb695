/*
 * Checks BoundedWait by calling it directly. A theory hands each kind of wait a time-out that is
 * endless or out of range and expects a refusal. The facts then drive the waits with real threads,
 * locks, tasks and a process, mostly asking first with a zero time-out, then making the awaited
 * thing happen and asking again. The 60-second limits only bound a failing run, as the awaited
 * event normally comes at once.
 */
using System.Diagnostics;
using Waits;

namespace Platform.Tests;

/// <summary>The audited waits: none waits without end, and each says whether what it waited for came.</summary>
public sealed class BoundedWaitTests
{
    // Endless (-1 ms), negative, or past what the waits take (int.MaxValue ms).
    public static TheoryData<string, TimeSpan> EndlessTimeOuts => new()
    {
        { "join", Timeout.InfiniteTimeSpan },
        { "join", TimeSpan.FromMilliseconds(int.MaxValue + 1.0) },
        { "pulse", Timeout.InfiniteTimeSpan },
        { "enter", Timeout.InfiniteTimeSpan },
        { "enter", TimeSpan.MaxValue },
        { "signal", Timeout.InfiniteTimeSpan },
        { "semaphore", Timeout.InfiniteTimeSpan },
        { "take", TimeSpan.FromMilliseconds(-2) },
        { "until", Timeout.InfiniteTimeSpan },
        { "exit", Timeout.InfiniteTimeSpan },
        { "end", Timeout.InfiniteTimeSpan },
        { "result", TimeSpan.FromMilliseconds(-2) },
    };

    [Theory]
    [MemberData(nameof(EndlessTimeOuts))]
    public void ATimeOutWithoutEndIsRefused(string wait, TimeSpan timeout)
    {
        // Nothing here is ever set, released or filled, so no wait can succeed before its time-out
        // is judged.
        using var signal = new ManualResetEventSlim();
        using var semaphore = new SemaphoreSlim(0);
        var gate = new object();
        var never = new TaskCompletionSource<int>();
        // Left unstarted on purpose: joining it without end would throw ThreadStateException, so
        // the expected exception shows the time-out is checked first.
        var thread = new Thread(() => { });
        using var queue = new System.Collections.Concurrent.BlockingCollection<int>();
        using var self = Process.GetCurrentProcess();
        // The last arm serves "result" and also any name not listed, so a misspelt row would test
        // Result unnoticed.
        Action call = wait switch
        {
            "join" => () => BoundedWait.Join(thread, timeout),
            "pulse" => () => PulseUnderLock(gate, timeout),
            "enter" => () => BoundedWait.Enter(gate, timeout),
            "signal" => () => BoundedWait.Signal(signal, timeout),
            "semaphore" => () => BoundedWait.Signal(semaphore, timeout),
            "take" => () => BoundedWait.Take(queue, timeout, out _),
            "until" => () => BoundedWait.Until(() => false, timeout),
            "exit" => () => BoundedWait.Exit(self, timeout),
            "end" => () => BoundedWait.End(never.Task, timeout),
            _ => () => BoundedWait.Result(never.Task, timeout, out _),
        };
        Assert.Throws<ArgumentOutOfRangeException>(call);
    }

    private static void PulseUnderLock(object gate, TimeSpan timeout)
    {
        // Waiting for a pulse needs the lock held; without it a SynchronizationLockException could
        // hide the answer about the time-out.
        lock (gate)
        {
            BoundedWait.Pulse(gate, timeout);
        }
    }

    [Fact]
    public void EachWaitSaysWhetherWhatItWaitedForCame()
    {
        using var hold = new ManualResetEventSlim();
        var thread = new Thread(() => BoundedWait.Signal(hold, TimeSpan.FromSeconds(60)));
        thread.Start();
        // The thread cannot end before hold is set, so a zero time-out must answer false.
        Assert.False(BoundedWait.Join(thread, TimeSpan.Zero));
        Assert.False(BoundedWait.Signal(hold, TimeSpan.Zero));
        hold.Set();
        Assert.True(BoundedWait.Signal(hold, TimeSpan.Zero));
        Assert.True(BoundedWait.Join(thread, TimeSpan.FromSeconds(60)));

        using var semaphore = new SemaphoreSlim(0);
        Assert.False(BoundedWait.Signal(semaphore, TimeSpan.Zero));
        semaphore.Release();
        // Takes the one count just released; a manual-reset event like hold stays set instead.
        Assert.True(BoundedWait.Signal(semaphore, TimeSpan.Zero));

        var gate = new object();
        lock (gate)
        {
            Assert.False(BoundedWait.Pulse(gate, TimeSpan.Zero));

            // The pulse can come only once the wait has let the lock go.
            _ = Task.Run(() =>
            {
                lock (gate)
                {
                    Monitor.PulseAll(gate);
                }
            });
            Assert.True(BoundedWait.Pulse(gate, TimeSpan.FromSeconds(60)));
            // A wait for a pulse gives the lock up and must own it again on return, or leaving the
            // lock block would throw.
            Assert.True(Monitor.IsEntered(gate));
        }

        // A lock another thread holds is not taken until it lets it go.
        using var held = new ManualResetEventSlim();
        using var letGo = new ManualResetEventSlim();
        // Needs its own thread, because a monitor lets the thread that holds it enter again.
        var holder = new Thread(() =>
        {
            lock (gate)
            {
                held.Set();
                BoundedWait.Signal(letGo, TimeSpan.FromSeconds(60));
            }
        });
        holder.Start();
        // Without this the test might take the gate before the holder does, and the next assertion
        // would fail.
        Assert.True(BoundedWait.Signal(held, TimeSpan.FromSeconds(60)));
        Assert.False(BoundedWait.Enter(gate, TimeSpan.Zero));
        letGo.Set();
        Assert.True(BoundedWait.Enter(gate, TimeSpan.FromSeconds(60)));
        // Enter leaves the lock held when it answers true, so it is paired with an exit here.
        Monitor.Exit(gate);
        Assert.True(BoundedWait.Join(holder, TimeSpan.FromSeconds(60)));

        using var queue = new System.Collections.Concurrent.BlockingCollection<int>();
        Assert.False(BoundedWait.Take(queue, TimeSpan.Zero, out _));
        queue.Add(7);
        Assert.True(BoundedWait.Take(queue, TimeSpan.Zero, out var seven));
        Assert.Equal(7, seven);

        Assert.False(BoundedWait.Until(() => false, TimeSpan.Zero));
        // The condition is tried even when no time is given.
        Assert.True(BoundedWait.Until(() => true, TimeSpan.Zero));

        using var ended = Process.Start("true");
        Assert.True(BoundedWait.Exit(ended, TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void ATaskGivesItsResultOrItsOwnFailureOnceEnded()
    {
        var pending = new TaskCompletionSource<int>();
        Assert.False(BoundedWait.Result(pending.Task, TimeSpan.Zero, out var none));
        // On a time-out the out value is the type's default.
        Assert.Equal(0, none);
        Assert.False(BoundedWait.End(pending.Task, TimeSpan.Zero));
        pending.SetResult(5);
        Assert.True(BoundedWait.Result(pending.Task, TimeSpan.Zero, out var five));
        Assert.Equal(5, five);
        Assert.True(BoundedWait.End(pending.Task, TimeSpan.Zero));

        // As the task threw it, not wrapped: callers catch what they would catch around the call.
        var failed = Task.FromException<int>(new InvalidDataException("bad"));
        Assert.Equal("bad", Assert.Throws<InvalidDataException>(() => BoundedWait.Result(failed, TimeSpan.Zero, out _)).Message);
        Assert.Throws<InvalidDataException>(() => BoundedWait.End(failed, TimeSpan.Zero));
        // Assert.Throws wants the exact type, so an AggregateException would fail here.
        Assert.Throws<TaskCanceledException>(() => BoundedWait.End(Task.FromCanceled(new CancellationToken(true)), TimeSpan.Zero));
    }

    [Fact]
    public void WhatIsLeftOfALimitIsNeverLessThanZero()
    {
        var now = Stopwatch.GetTimestamp();
        // The wide lower bound tolerates a slow machine.
        Assert.InRange(BoundedWait.Left(TimeSpan.FromMinutes(1), now), TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
        // Frequency is ticks per second, so the start lies two seconds back: 1 - 2 = -1 second,
        // raised to zero.
        Assert.Equal(TimeSpan.Zero, BoundedWait.Left(TimeSpan.FromSeconds(1), now - (Stopwatch.Frequency * 2)));
    }
}
