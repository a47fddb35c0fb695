namespace Platform.Runtime;

/// <summary>What a timed routine yields to say when it continues.</summary>
public sealed class Wait
{
    internal enum Kind
    {
        NextFrame,
        Frames,
        Seconds,
        RealSeconds,
        EndOfFrame,
        Until,
        While,
        Routine,
    }

    internal readonly Kind What;
    internal readonly double Amount;
    internal readonly Func<bool>? Condition;

    Wait(Kind what, double amount = 0, Func<bool>? condition = null)
    {
        What = what;
        Amount = amount;
        Condition = condition;
    }

    /// <summary>Continue in the next frame (the same as yielding null).</summary>
    public static Wait NextFrame { get; } = new(Kind.NextFrame);

    /// <summary>Continue at the end of this frame, after rendering (or of the next one, if already there).</summary>
    public static Wait EndOfFrame { get; } = new(Kind.EndOfFrame);

    /// <summary>Continue after <paramref name="count"/> frames (at least one).</summary>
    public static Wait Frames(int count) => new(Kind.Frames, Math.Max(1, count));

    /// <summary>Continue in the first frame whose game time is at least this many seconds later.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, Platform.Runtime.Seconds.Wait(seconds));

    /// <summary>Like <see cref="Seconds"/>, on real time (ignores the time scale).</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, Platform.Runtime.Seconds.Wait(seconds));

    /// <summary>Continue in the first later frame where the condition holds (tested once a frame).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Continue in the first later frame where the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(Kind.While, 0, condition ?? throw new ArgumentNullException(nameof(condition)));
}
