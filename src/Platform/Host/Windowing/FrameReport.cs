using System.Diagnostics;
using System.Globalization;
using Platform.Logging;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Host.Windowing;

/// <summary>
/// The figures of a window run that <c>--report</c> prints at its end: the time of every frame,
/// of its drawing and of its buffer swap, which frames were drawn, and the moments the game
/// marked (its first start-up and home frames). The per-frame times grow a few dozen bytes a
/// frame, so a run keeps them only when it is to report them.
/// </summary>
public static class FrameReport
{
    private static readonly List<double> Times = [];
    private static readonly List<double> SwapTimes = [];
    private static readonly List<double> DrawTimes = [];
    private static readonly List<double> PrepareTimes = [];
    private static readonly List<bool> Drawn = [];
    private static readonly List<(string Name, double SinceStart, double SinceWindow)> Marks = [];
    private static bool keep;
    private static long windowOpened;

    /// <summary>Frame times of the last run, in milliseconds (kept only for a run that reports them).</summary>
    public static IReadOnlyList<double> FrameTimes => Times;

    /// <summary>
    /// Notes a moment of the run once (the first frame of a screen, say); the report prints it in
    /// wall-clock milliseconds since the process started and since the window opened.
    /// </summary>
    public static void Mark(string name)
    {
        if (windowOpened == 0 || Marks.Exists(m => m.Name == name))
        {
            return;
        }

        using var self = Process.GetCurrentProcess();
        var sinceStart = (Clock.SystemNow - self.StartTime).TotalMilliseconds;
        Marks.Add((name, sinceStart, Stopwatch.GetElapsedTime(windowOpened).TotalMilliseconds));
    }

    /// <summary>Mean and 95th percentile of the frame times, in milliseconds.</summary>
    public static (double Mean, double P95) Summary(IReadOnlyList<double> times)
    {
        if (times.Count == 0)
        {
            return (0, 0);
        }

        var sorted = times.OrderBy(t => t).ToArray();
        var p95 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
        return (times.Average(), p95);
    }

    internal static void WindowOpened()
    {
        Marks.Clear();
        windowOpened = Stopwatch.GetTimestamp();
    }

    internal static void WindowClosed() => windowOpened = 0;

    /// <summary>Starts the frames of a run; <paramref name="keepTimes"/> when it is to report them.</summary>
    internal static void Begin(bool keepTimes)
    {
        keep = keepTimes;
        Times.Clear();
        SwapTimes.Clear();
        DrawTimes.Clear();
        PrepareTimes.Clear();
        Drawn.Clear();
    }

    internal static void Frame(double milliseconds)
    {
        if (keep)
        {
            Times.Add(milliseconds);
        }
    }

    internal static void Prepared(double milliseconds)
    {
        if (keep)
        {
            PrepareTimes.Add(milliseconds);
        }
    }

    /// <summary>A frame whose picture stayed on screen.</summary>
    internal static void NotDrawn()
    {
        if (keep)
        {
            Drawn.Add(false);
            DrawTimes.Add(0);
            SwapTimes.Add(0);
        }
    }

    internal static void Presented(double drawMilliseconds, double swapMilliseconds)
    {
        if (keep)
        {
            Drawn.Add(true);
            DrawTimes.Add(drawMilliseconds);
            SwapTimes.Add(swapMilliseconds);
        }
    }

    internal static void Print()
    {
        // The first frames load textures and fonts; the figure is for the steady state.
        var skip = Times.Count > 30 ? 30 : 0;
        var steady = Times.Skip(skip).ToList();
        var (mean, p95) = Summary(steady);
        var work = steady.Select((t, i) => t - (i + skip < SwapTimes.Count ? SwapTimes[i + skip] : 0)).ToList();
        var (wMean, wP95) = Summary(work);
        var drawn = Enumerable.Range(skip, steady.Count).Where(i => i < Drawn.Count && Drawn[i]).ToList();
        var (fMean, fP95) = Summary(drawn.Select(i => Times[i]).ToList());
        var (dMean, dP95) = Summary(drawn.Select(i => DrawTimes[i]).ToList());
        var (pMean, pP95) = Summary(PrepareTimes.Skip(skip).ToList());
        foreach (var (name, sinceStart, sinceWindow) in Marks)
        {
            ErrorOutput.TellOutput(string.Create(CultureInfo.InvariantCulture, $"{name}: {sinceStart:0} ms after the process started, {sinceWindow:0} ms after the window opened"));
        }

        ErrorOutput.TellOutput(string.Create(CultureInfo.InvariantCulture, $"frames {steady.Count}, drawn {drawn.Count}  whole frame: mean {mean:0.000} ms, p95 {p95:0.000} ms  drawn frames: mean {fMean:0.000} ms, p95 {fP95:0.000} ms  without the buffer swap: mean {wMean:0.000} ms, p95 {wP95:0.000} ms  drawing calls: mean {dMean:0.000} ms, p95 {dP95:0.000} ms  scene walk: mean {pMean:0.000} ms, p95 {pP95:0.000} ms  quads {Renderer.QuadCount}"));
    }
}
