using System.Diagnostics;
using Waits;

namespace Platform.Tests;

/// <summary>The audited waits: none waits without end, and each says whether what it waited for came.</summary>
public sealed class BoundedWaitTests
{
    public static TheoryData<string, TimeSpan> EndlessTimeOuts => new()
    {
        { "join", Timeout.InfiniteTimeSpan },
        { "pulse", Timeout.InfiniteTimeSpan },
        { "signal", Timeout.InfiniteTimeSpan },
        { "semaphore", Timeout.InfiniteTimeSpan },
        { "end", Timeout.InfiniteTimeSpan },
        { "result", TimeSpan.FromMilliseconds(-2) },
    };

    [Theory]
    [MemberData(nameof(EndlessTimeOuts))]
    public void ATimeOutWithoutEndIsRefused(string wait, TimeSpan timeout)
    {
        using var signal = new ManualResetEventSlim();
        using var semaphore = new SemaphoreSlim(0);
        var gate = new object();
        var never = new TaskCompletionSource<int>();
        var thread = new Thread(() => { });
        Action call = wait switch
        {
            "join" => () => BoundedWait.Join(thread, timeout),
            "pulse" => () => PulseUnderLock(gate, timeout),
            "signal" => () => BoundedWait.Signal(signal, timeout),
            "semaphore" => () => BoundedWait.Signal(semaphore, timeout),
            "end" => () => BoundedWait.End(never.Task, timeout),
            _ => () => BoundedWait.Result(never.Task, timeout, out _),
        };
        Assert.Throws<ArgumentOutOfRangeException>(call);
    }

    private static void PulseUnderLock(object gate, TimeSpan timeout)
    {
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
        Assert.False(BoundedWait.Join(thread, TimeSpan.Zero));
        Assert.False(BoundedWait.Signal(hold, TimeSpan.Zero));
        hold.Set();
        Assert.True(BoundedWait.Signal(hold, TimeSpan.Zero));
        Assert.True(BoundedWait.Join(thread, TimeSpan.FromSeconds(60)));

        using var semaphore = new SemaphoreSlim(0);
        Assert.False(BoundedWait.Signal(semaphore, TimeSpan.Zero));
        semaphore.Release();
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
            Assert.True(Monitor.IsEntered(gate));
        }
    }

    [Fact]
    public void ATaskGivesItsResultOrItsOwnFailureOnceEnded()
    {
        var pending = new TaskCompletionSource<int>();
        Assert.False(BoundedWait.Result(pending.Task, TimeSpan.Zero, out var none));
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
        Assert.Throws<TaskCanceledException>(() => BoundedWait.End(Task.FromCanceled(new CancellationToken(true)), TimeSpan.Zero));
    }

    [Fact]
    public void WhatIsLeftOfALimitIsNeverLessThanZero()
    {
        var now = Stopwatch.GetTimestamp();
        Assert.InRange(BoundedWait.Left(TimeSpan.FromMinutes(1), now), TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
        Assert.Equal(TimeSpan.Zero, BoundedWait.Left(TimeSpan.FromSeconds(1), now - (Stopwatch.Frequency * 2)));
    }
}
