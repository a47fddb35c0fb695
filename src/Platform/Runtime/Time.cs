namespace Platform.Runtime;

/// <summary>
/// The frame clock. All values are fixed for the whole frame; the frame runner advances them at
/// the start of each frame.
/// </summary>
public static class Time
{
    /// <summary>Game time in seconds at the start of this frame (scaled, capped per frame).</summary>
    public static float FrameTime => (float)FrameTimeExact;

    /// <summary>The same as <see cref="FrameTime"/> in double precision, for long sessions.</summary>
    public static double FrameTimeExact { get; private set; }

    /// <summary>Seconds of game time this frame covers (scaled and capped).</summary>
    public static float Delta { get; private set; }

    /// <summary>Seconds of real time this frame covers (not scaled, still capped).</summary>
    public static float UnscaledDelta { get; private set; }

    /// <summary>Real time in seconds since the runtime was reset (sum of unscaled deltas).</summary>
    public static double UnscaledTime { get; private set; }

    /// <summary>Number of frames begun since the reset; 0 before the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Game time runs at this rate of real time (0 freezes game time).</summary>
    public static float Scale { get; set; } = 1f;

    /// <summary>
    /// The longest step one frame may take, so a suspended or stalled app does not jump ahead.
    /// </summary>
    public static float MaxDelta { get; set; } = 1f / 3f;

    /// <summary>The frame rate the host aims for; hosts read it every frame.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        FrameTimeExact = 0;
        Delta = 0;
        UnscaledDelta = 0;
        UnscaledTime = 0;
        FrameCount = 0;
        Scale = 1f;
        MaxDelta = 1f / 3f;
        TargetFrameRate = 60;
    }

    internal static void BeginFrame(float realSeconds)
    {
        if (!(realSeconds >= 0f))
        {
            realSeconds = 0f;
        }
        var step = MathF.Min(realSeconds, MaxDelta);
        FrameCount++;
        UnscaledDelta = step;
        UnscaledTime += step;
        Delta = step * MathF.Max(Scale, 0f);
        FrameTimeExact += Delta;
    }
}
