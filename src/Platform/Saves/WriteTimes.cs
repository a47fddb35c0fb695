using System.Globalization;

namespace Platform.Saves;

/// <summary>
/// The durations of a store's writes and of the frame thread's hand-offs to its writer thread,
/// the latest few thousand of each, for the figures of a run (logged at exit) and the benchmarks.
/// </summary>
public sealed class WriteTimes
{
    private const int Kept = 4096;

    private readonly object _gate = new();
    private readonly List<double> _writes = [];
    private readonly List<double> _handOffs = [];
    private int _writeCount;
    private int _handOffCount;

    /// <summary>Writes recorded, all of them (not only the ones kept).</summary>
    public int WriteCount
    {
        get
        {
            lock (_gate)
            {
                return _writeCount;
            }
        }
    }

    public int HandOffCount
    {
        get
        {
            lock (_gate)
            {
                return _handOffCount;
            }
        }
    }

    internal void AddWrite(TimeSpan time) => Add(_writes, ref _writeCount, time);

    internal void AddHandOff(TimeSpan time) => Add(_handOffs, ref _handOffCount, time);

    /// <summary>The quantile (0 to 1) of the kept write times in milliseconds; 0 when none.</summary>
    public double WriteMilliseconds(double quantile) => Quantile(_writes, quantile);

    /// <summary>The quantile of the kept hand-off times in milliseconds; 0 when none.</summary>
    public double HandOffMilliseconds(double quantile) => Quantile(_handOffs, quantile);

    /// <summary>One line of figures, or null when nothing was written.</summary>
    public string? Summary()
    {
        if (WriteCount == 0)
        {
            return null;
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"{WriteCount} writes, p50 {WriteMilliseconds(0.5):0.00} ms, p95 {WriteMilliseconds(0.95):0.00} ms, max {WriteMilliseconds(1):0.00} ms; {HandOffCount} frame hand-offs, p95 {HandOffMilliseconds(0.95) * 1000:0} µs, max {HandOffMilliseconds(1) * 1000:0} µs");
    }

    private void Add(List<double> list, ref int count, TimeSpan time)
    {
        lock (_gate)
        {
            if (list.Count == Kept)
            {
                list.RemoveAt(0);
            }

            list.Add(time.TotalMilliseconds);
            count++;
        }
    }

    private double Quantile(List<double> list, double quantile)
    {
        double[] sorted;
        lock (_gate)
        {
            sorted = [.. list];
        }

        if (sorted.Length == 0)
        {
            return 0;
        }

        Array.Sort(sorted);
        int index = (int)Math.Ceiling(quantile * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
