/*
 * Drives InvokeManager, a queue of delayed callbacks, by stepping frames through Host and noting
 * in calls what ran and in which order. The constructor fixes the frame length and brings up
 * ApplicationManager before anything is queued. Some tests also look at the static callList to see
 * which records are still waiting.
 */
using Chess.Foundation;
using Chess.Foundation.App;
using Platform.Runtime;

namespace Chess.Tests.Foundation;

public sealed class InvokeManagerTests : FoundationTest
{
    private readonly List<string> calls = [];

    public InvokeManagerTests()
    {
        // A quarter of a second is exact in binary floating point, so two frames add up to exactly
        // 0.5 and the tests on equal times are reliable.
        Host.FrameSeconds = 0.25f;
        Assert.NotNull(ApplicationManager.Instance);
    }

    [Fact]
    public void DueCallsRunInOrderAddedAndANegativeDelayAddedByAHandlerRunsInTheSameWalk()
    {
        InvokeManager.Add(
            () =>
            {
                calls.Add("A");
                // The new record goes to the end of the list and is already overdue, so the walk
                // in progress reaches it after B.
                InvokeManager.Add(() => calls.Add("C"), -1f);
            },
            0.5f);
        InvokeManager.Add(() => calls.Add("B"), 0.5f);

        Host.Step(2);
        Assert.Empty(calls);
        Host.Step(1);
        Assert.Equal(["A", "B", "C"], calls);
    }

    [Fact]
    public void AZeroDelayAddedInsideTiktokRunsOnTheNextFrameNotInTheCurrentWalk()
    {
        // Uses up frame 1, so the outer call runs in frame 2. The inner one is then due at that
        // frame's own time, which is not yet past, and waits for frame 3.
        Host.Step();
        InvokeManager.Add(
            () =>
            {
                calls.Add("outer@" + Platform.Runtime.Time.FrameCount);
                InvokeManager.Add(() => calls.Add("inner@" + Platform.Runtime.Time.FrameCount), 0f);
            },
            0f);
        Host.Step(1);
        Assert.Equal(["outer@2"], calls);
        Host.Step(1);
        Assert.Equal(["outer@2", "inner@3"], calls);
    }

    [Fact]
    public void ACallWhoseDelayEqualsTheElapsedTimeExactlyWaitsForTheNextFrame()
    {
        InvokeManager.Add(() => calls.Add("due"), 0.5f);
        // Two frames reach 0.5, which only equals the delay; a call runs once the time has gone
        // beyond it, here at 0.75.
        Host.Step(2);
        Assert.Empty(calls);
        Host.Step(1);
        Assert.Equal(["due"], calls);
    }

    [Fact]
    public void TheSameOperationOnTheSameReceiverIsQueuedOnceButClosuresAlwaysQueue()
    {
        var receiver = new Receiver(calls);
        Action cached = receiver.Ping;
        InvokeManager.Add(cached, 0.1f);
        InvokeManager.Add(cached, 0.1f);
        // Delegates made from the same method and receiver compare equal, so this new object still
        // counts as the queued one.
        InvokeManager.Add(new Action(receiver.Ping), 0.1f);
        InvokeManager.Add(receiver.Ping, 0.1f);
        Assert.Single(InvokeManager.callList);

        // Each lambda expression is a method of its own, so these two equal neither each other nor
        // the cached delegate: 1 + 2 = 3 records.
        InvokeManager.Add(() => receiver.Ping(), 0.1f);
        InvokeManager.Add(() => receiver.Ping(), 0.1f);
        Assert.Equal(3, InvokeManager.callList.Count);

        Host.Step(10);
        Assert.Equal(3, calls.Count);

        // Once it has run, the same callback queues again.
        InvokeManager.Add(cached, 0.1f);
        Assert.Single(InvokeManager.callList);
    }

    [Fact]
    public void AFailingCallIsReportedAndTheOthersStillRun()
    {
        // Lets the exception be collected in Host.Errors instead of ending the step.
        Host.ThrowErrors = false;
        InvokeManager.Add(() => throw new InvalidOperationException("boom"), 0f);
        InvokeManager.Add(() => calls.Add("after"), 0f);
        Host.Step();
        Assert.Equal(["after"], calls);
        Assert.Single(Host.Errors);
        // The failed record is removed as well, so it is not tried again each frame.
        Assert.Empty(InvokeManager.callList);
    }

    [Fact]
    public void ARecordWithoutAHandleIsDroppedWhenDue()
    {
        InvokeManager.Add(null, 0f);
        Host.Step(2);
        Assert.Empty(InvokeManager.callList);
    }

    private sealed class Receiver(List<string> log)
    {
        public void Ping() => log.Add("ping");
    }
}
