using System.Runtime.InteropServices;
using Platform.Host.End;
using Waits;

namespace Platform.Tests;

/// <summary>
/// The watchdog of a close signal: a first signal is the frame loop's to take up; one it does not
/// take up within the grace ends the process the signal's way (here a stand-in for the end).
/// </summary>
public sealed class CloseSignalsTests
{
    private static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(100);

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGHUP)]
    public async Task ASignalNothingTakesUpEndsTheProcessTheSignalsWay(PosixSignal signal)
    {
        var ended = new TaskCompletionSource<PosixSignal>();
        using var signals = CloseSignals.ForTest(Grace, s => ended.TrySetResult(s));

        Assert.True(signals.Heard(signal));

        // A second signal is not cancelled: it ends the process the default way at once.
        Assert.False(signals.Heard(signal));
        Assert.Equal(signal, await ended.Task.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void ASignalRepeatedAtOnceIsTheSameRequest()
    {
        // `timeout` signals the process, then its group: the second is cancelled as the first was.
        using var signals = CloseSignals.ForTest(TimeSpan.FromMinutes(5), _ => { }, repeat: TimeSpan.FromMinutes(5));
        Assert.True(signals.Heard(PosixSignal.SIGTERM));
        Assert.True(signals.Heard(PosixSignal.SIGTERM));
        Assert.True(signals.Requested);
    }

    [Fact]
    public void ASignalTheFrameLoopTakesUpEndsNothing()
    {
        // A grace far longer than the test: the watchdog ends on the take-up, not at its time-out.
        var ended = 0;
        using var signals = CloseSignals.ForTest(TimeSpan.FromMinutes(5), _ => Interlocked.Increment(ref ended));
        Assert.False(signals.Requested);
        Assert.Null(signals.Watchdog);

        Assert.True(signals.Heard(PosixSignal.SIGTERM));
        Assert.True(signals.Requested);

        // The watchdog stands down at once.
        Assert.True(BoundedWait.Join(signals.Watchdog!, TimeSpan.FromSeconds(30)), "the watchdog is still waiting");
        Assert.Equal(0, ended);
    }
}
