using TarrowickPortApp_5._0;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class TimeManagerTests
{
    // A clock the command line takes (up to the largest int) gives a thinking time within it: the
    // sums of clock and increments once wrapped negative and ended the search at its first node.
    [Theory]
    [InlineData(60_000, 0, 0, 1_000, 60_000)]
    [InlineData(2_147_483_647, 0, 0, 10_000_000, 2_147_483_647)]
    [InlineData(2_147_483_647, 2_147_483_647, 0, 10_000_000, 2_147_483_647)]
    [InlineData(2_000_000_000, 2_000_000_000, 40, 10_000_000, 2_147_483_647)]
    [InlineData(100, 2_147_483_647, 1, 20, 2_147_483_647)]
    public void TheThinkingTimeStaysWithinTheClock(int time, int inc, int movesToGo, int atLeast, int atMost)
    {
        var limits = new LimitsType { movestogo = movesToGo };
        limits.time[0] = time;
        limits.inc[0] = inc;
        var manager = new TimeManager();
        manager.init(limits, 0, 0);

        Assert.InRange(manager.optimumSearchTime, atLeast, atMost);
        Assert.InRange(manager.maximumSearchTime, manager.optimumSearchTime, atMost);
        Assert.InRange(manager.available_time(), 1, atMost);
    }
}
