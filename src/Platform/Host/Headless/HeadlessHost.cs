namespace Platform;

/// <summary>
/// Runs the frame runner without a window, on a manual clock: every <see cref="Step"/> is one
/// frame of <see cref="FrameSeconds"/>. Creating a host resets the whole runtime, installs a
/// <see cref="ScriptedInput"/> and fixes the random seed. By default an exception inside a frame
/// is thrown again from <see cref="Step"/> once the frame has finished.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly List<Exception> errors = [];

    public HeadlessHost(float frameSeconds = 1f / 60f, int seed = 1)
    {
        Frame.Reset();
        FrameSeconds = frameSeconds;
        Script = new ScriptedInput();
        Input.Source = Script;
        Rand.Seed(seed);
        Frame.ErrorHandler = errors.Add;
    }

    /// <summary>The length of one frame on the manual clock.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>The input source the frames read.</summary>
    public ScriptedInput Script { get; }

    /// <summary>Throw the frame's exceptions from <see cref="Step"/> (on by default); otherwise they collect in <see cref="Errors"/>.</summary>
    public bool ThrowErrors { get; set; } = true;

    public IReadOnlyList<Exception> Errors => errors;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame.Run(FrameSeconds);
            if (ThrowErrors && errors.Count > 0)
            {
                var e = errors.Count == 1 ? errors[0] : new AggregateException(errors);
                errors.Clear();
                throw new InvalidOperationException($"Frame {Time.FrameCount} failed: {e.Message}", e);
            }
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real frame time passed (each frame counts at most <see cref="Time.MaxDelta"/>).</summary>
    public void StepSeconds(float seconds)
    {
        var per = Math.Min(FrameSeconds, Time.MaxDelta);
        if (!(per > 0f))
        {
            throw new InvalidOperationException("Frames of no length never reach a time");
        }
        var frames = (int)Math.Ceiling(seconds / per - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>
    /// Says whether work on another thread (an engine search, a request, a worker's notice) is
    /// still running. While it is, <see cref="StepUntil"/> waits before the next frame, so the
    /// stepped clock never runs ahead of that work however slow the machine is.
    /// </summary>
    public Func<bool>? Busy { get; set; }

    /// <summary>How long a busy worker may take before the wait gives up (a hung worker, not a slow one).</summary>
    public TimeSpan BusyLimit { get; set; } = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds after a frame; false when it did not
    /// within <paramref name="maxFrames"/>. Before each frame it waits while <see cref="Busy"/> holds.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            WaitWhileBusy();
            Step();
        }
        return condition();
    }

    void WaitWhileBusy()
    {
        if (Busy is { } busy && !SpinWait.SpinUntil(() => !busy(), BusyLimit))
        {
            throw new TimeoutException($"A worker was still busy after {BusyLimit.TotalSeconds:0} s");
        }
    }

    /// <summary>Sends the quit call and clears the runtime.</summary>
    public void Dispose()
    {
        Frame.SendQuit();
        Frame.Reset();
    }
}
