/*
 * Turns the clock, the increment and the engine options into an optimum and a maximum time for one
 * move. init computes both and resets the instability factor; TimerThread.check_time then compares
 * elapsed time with available_time, which that factor scales, and with maximum_time, which it does
 * not.
 */
using System;

namespace TarrowickPortApp_5._0;

/// <summary>How long one move may think, from the clock situation.</summary>
public sealed class TimeManager
{
    public volatile int optimumSearchTime;
    public volatile int maximumSearchTime;
    /// <summary>
    /// The double is kept as its bits in a long, so Interlocked can read and write it whole across
    /// threads.
    /// </summary>
    private long unstableBits = BitConverter.DoubleToInt64Bits(1.0);

    public double unstablePvFactor
    {
        get => BitConverter.Int64BitsToDouble(System.Threading.Interlocked.Read(ref unstableBits));
        set => System.Threading.Interlocked.Exchange(ref unstableBits, BitConverter.DoubleToInt64Bits(value));
    }

    /// <summary>
    /// With an optimum of 1000, a factor of 1 gives 710 and 2 gives 1420. The cap is applied before
    /// the cast, which a larger double would overflow.
    /// </summary>
    public int available_time() => (int)Math.Min(unstablePvFactor * optimumSearchTime * 0.71, int.MaxValue);

    public int maximum_time() => maximumSearchTime;

    public void pv_instability(double bestMoveChanges) => unstablePvFactor = bestMoveChanges + 1;

    /// <summary>
    /// Falls as the game goes on: about 1 at ply 0, about 0.89 at ply 60. The tiny addend keeps it
    /// above zero.
    /// </summary>
    public static double move_importance(int ply) => Math.Pow(1 + Math.Exp((ply - 59.8) / 9.3), -0.172) + 2.2250738585072014e-308;

    /// <summary>
    /// Returns this move's share of myTime; T of 1 gives the larger, maximum share. With four moves
    /// of equal weight 1, T = 0 yields 1/4, while T = 1 yields the smaller of 7/10 and 1.99/4, just
    /// under half. With movesToGo of 1 the whole time is returned.
    /// </summary>
    public static int remaining(int myTime, int movesToGo, int currentPly, int slowMover, int T)
    {
        double maxRatio = T == 1 ? 7.0 : 1.0;
        double stealRatio = T == 1 ? 0.33 : 0.0;
        double thisMoveImportance = move_importance(currentPly) * slowMover / 100;
        double otherMovesImportance = 0;
        for (int i = 1; i < movesToGo; i++)
        {
            // The same side moves every second ply, hence the step of two.
            otherMovesImportance += move_importance(currentPly + (2 * i));
        }
        double ratio1 = maxRatio * thisMoveImportance / ((maxRatio * thisMoveImportance) + otherMovesImportance);
        double ratio2 = (thisMoveImportance + (stealRatio * otherMovesImportance)) / (thisMoveImportance + otherMovesImportance);
        return (int)(myTime * Math.Min(ratio1, ratio2));
    }

    public void init(LimitsType limits, int currentPly, int us)
    {
        int emergencyMoveHorizon = Engine.Options["Emergency Move Horizon"].getInt();
        int emergencyBaseTime = Engine.Options["Emergency Base Time"].getInt();
        int emergencyMoveTime = Engine.Options["Emergency Move Time"].getInt();
        int minThinkingTime = Engine.Options["Minimum Thinking Time"].getInt();
        int slowMover = Engine.Options["Slow Mover"].getInt();

        // Sums in long: a clock near the largest int plus its increments would wrap negative and
        // end the search at its first node.
        unstablePvFactor = 1;
        long opt = Math.Max(limits.time[us], minThinkingTime);
        long max = opt;
        int maxMtg = limits.movestogo != 0 ? Math.Min(limits.movestogo, 50) : 50;
        // Tries each horizon up to the moves left (50 when movestogo is 0) and keeps the smallest
        // results, so the tightest horizon decides.
        for (int hypMTG = 1; hypMTG <= maxMtg; hypMTG++)
        {
            long hypMyTime = limits.time[us] + ((long)limits.inc[us] * (hypMTG - 1)) - emergencyBaseTime - ((long)emergencyMoveTime * Math.Min(hypMTG, emergencyMoveHorizon));
            // Reserves larger than the clock give 0 here, which leaves just minThinkingTime.
            int myTime = (int)Math.Clamp(hypMyTime, 0, int.MaxValue);
            long t1 = minThinkingTime + (long)remaining(myTime, hypMTG, currentPly, slowMover, 0);
            long t2 = minThinkingTime + (long)remaining(myTime, hypMTG, currentPly, slowMover, 1);
            opt = Math.Min(opt, t1);
            max = Math.Min(max, t2);
        }
        if (Engine.Options["Ponder"].getInt() != 0)
        {
            // Pondering stretches 1000 to 1250; the maximum still caps it below.
            opt += opt / 4;
        }
        optimumSearchTime = (int)Math.Min(Math.Min(opt, max), int.MaxValue);
        maximumSearchTime = (int)Math.Min(max, int.MaxValue);
    }
}
