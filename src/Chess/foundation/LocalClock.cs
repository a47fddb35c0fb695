namespace Chess;

/// <summary>
/// The local date and time of day. The day features read it here, so tests can set the date and
/// step over midnight or a year's end.
/// </summary>
public static class LocalClock
{
    /// <summary>Where the local time comes from; the machine's clock unless a test sets another.</summary>
    public static Func<DateTime> Source { get; set; } = () => DateTime.Now;

    public static DateTime Now => Source();
}
