namespace Platform.Runtime;

/// <summary>
/// The clock of day (local date and time) the game reads for daily rewards and dates. It is the
/// system clock unless a test or a scripted run fixes it; a fixed clock stands still or, when
/// asked, moves on with the frames' real time.
/// </summary>
public static class Clock
{
    static DateTime? fixedAt;
    static double fixedAtUnscaled;
    static bool followFrames;

    /// <summary>The local date and time now.</summary>
    public static DateTime Now
    {
        get
        {
            if (fixedAt is not { } at)
            {
                return SystemNow;
            }
            return followFrames ? at.AddSeconds(Time.UnscaledTime - fixedAtUnscaled) : at;
        }
    }

    public static DateTime Today => Now.Date;

    /// <summary>The system's local time, fixed or not: for figures measured against the system's own times.</summary>
#pragma warning disable RS0030 // this is the clock
    public static DateTime SystemNow => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>Fixes the clock at the local time <paramref name="localNow"/>; with <paramref name="moveWithFrames"/> it then runs on with the frames.</summary>
    public static void Fix(DateTime localNow, bool moveWithFrames = false)
    {
        fixedAt = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        fixedAtUnscaled = Time.UnscaledTime;
        followFrames = moveWithFrames;
    }

    /// <summary>Moves a fixed clock on (fixes it at the system time first if it was not fixed).</summary>
    public static void Advance(TimeSpan by)
    {
        var now = Now;
        Fix(now + by, followFrames);
    }

    /// <summary>Back to the system clock.</summary>
    public static void UseSystem()
    {
        fixedAt = null;
        followFrames = false;
    }
}
