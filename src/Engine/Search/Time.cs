using System;
using System.Diagnostics;

namespace TarrowickPortApp_5._0;

/// <summary>Millisecond clock. Elapsed times are monotonic; tests may replace the source.</summary>
public static class Time
{
    private static readonly Stopwatch Watch = Stopwatch.StartNew();

    /// <summary>Replaceable source of the monotonic milliseconds (null: the process stopwatch).</summary>
    public static Func<long>? Clock;

    public static long now() => Clock?.Invoke() ?? Watch.ElapsedMilliseconds;

    /// <summary>Wall-clock milliseconds, used only to seed variation.</summary>
#pragma warning disable RS0030 // the engine's own clock: the seed wants the time of day, not a duration
    public static long wall() => DateTime.Now.Ticks / 10000;
#pragma warning restore RS0030
}
