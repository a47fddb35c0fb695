/*
 * Checks that untimed and timed waits on the engine's condition variable end on their own when
 * nobody notifies them, however long a timeout the caller names.
 */
using System;
using System.Threading.Tasks;
using TarrowickPortApp_5._0;
using Waits;

namespace Engine.Tests;

public sealed class ConditionVariableTests
{
    [Fact]
    public void An_idle_wait_comes_back_after_a_slice_without_a_notification()
    {
        // Each caller loops re-testing its condition: a missed notification costs a slice, not the thread.
        var mutex = new TarrowickPortApp_5._0.Mutex();
        var condition = new ConditionVariable(mutex);
        var waits = Task.Run(() =>
        {
            mutex.Lock();
            try
            {
                return (condition.wait(mutex), condition.wait_for(mutex, int.MaxValue), condition.wait_for(mutex, 1));
            }
            finally
            {
                mutex.UnLock();
            }
        });
        // The middle wait asks for int.MaxValue, so finishing within 60 seconds shows that a long
        // request is cut to a slice.
        Assert.True(BoundedWait.Result(waits, TimeSpan.FromSeconds(60), out var woken), "an idle wait did not come back");
        Assert.Equal((false, false, false), woken);
    }
}
