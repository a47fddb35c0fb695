using Platform.Desktop;
using Platform.Host.Scripts;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;
using Platform.Storage;
using Platform.UI;

namespace Platform.Host.Headless;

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

    /// <summary>
    /// <see cref="StepUntil(Func{bool}, int)"/> for at most <paramref name="seconds"/> of frame
    /// time (frames of <see cref="FrameSeconds"/>, each counting at most <see cref="Time.MaxDelta"/>).
    /// </summary>
    public bool StepUntilWithin(Func<bool> condition, float seconds)
    {
        var per = Math.Min(FrameSeconds, Time.MaxDelta);
        if (!(per > 0f))
        {
            throw new InvalidOperationException("Frames of no length never reach a time");
        }
        return StepUntil(condition, (int)Math.Ceiling(seconds / per - 1e-4));
    }

    /// <summary>One frame, once <see cref="Busy"/> work on another thread has ended (an engine reply is then handed over in it).</summary>
    public void StepWhenIdle()
    {
        WaitWhileBusy();
        Step();
    }

    void WaitWhileBusy()
    {
        if (Busy is { } busy && !Waits.BoundedWait.Until(() => !busy(), BusyLimit))
        {
            throw new TimeoutException($"A worker was still busy after {BusyLimit.TotalSeconds:0} s");
        }
    }

    /// <summary>
    /// Runs a script as the window host runs a scripted process, on this host's stepped clock and
    /// without drawing: the runtime reset, the screen at <paramref name="width"/> by
    /// <paramref name="height"/>, <paramref name="setup"/> building the first scene, then frames
    /// until the script ends, quits or closes (the close handlers run as for the window's close
    /// button), and the quit call and the store's flush. Before each frame it waits while
    /// <see cref="Busy"/> holds. A "screenshot" line is a usage error: nothing is drawn to capture.
    /// With <paramref name="dataDir"/> the run reads its store afresh from there, as a new process
    /// would, and the folder in use before is put back after. The exit codes are the window
    /// host's: 0, 2 for a line that cannot be run (its message in <see cref="LastError"/>), 3 when
    /// an expectation failed (the failures in <see cref="LastFailures"/>).
    /// </summary>
    public int RunScript(IEnumerable<string> lines, Action setup, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, string? dataDir = null)
    {
        var dataBefore = DataFolder.Overridden;
        LastError = null;
        LastFailures = [];
        LastRunEnded = false;
        Restart();
        if (dataDir != null)
        {
            DataFolder.Override(dataDir);
        }

        try
        {
            Screen.SetSize(width, height);
            Device.ScreenSize = (width, height);
            Window.CheckShape();
            // The setup registers the game's verbs; every line is checked after it, before the first frame.
            setup();
            var script = new ScriptRunner(lines, Script, canCapture: false);
            LastFailures = script.Failures;
            while (!Frame.QuitRequested)
            {
                if (script.CloseRequested)
                {
                    Window.RaiseClosing();
                    LastRunEnded = true;
                    break;
                }

                Window.CheckShape();
                script.BeforeFrame();
                if (script.QuitRequested)
                {
                    LastRunEnded = true;
                    break;
                }

                WaitWhileBusy();
                Step();
                if (script.Finished)
                {
                    LastRunEnded = true;
                    break;
                }
            }

            return script.Failures.Count > 0 ? 3 : 0;
        }
        catch (ScriptRunner.LineError e)
        {
            LastError = e.Message;
            ErrorOutput.Tell(e.Message);
            return 2;
        }
        finally
        {
            Frame.SendQuit();
            Store.FlushIfDirty();
            Restart();
            if (dataDir != null)
            {
                DataFolder.Override(dataBefore);
            }
        }
    }

    /// <summary>The line that ended the last <see cref="RunScript"/> as a usage error, if one did.</summary>
    public string? LastError { get; private set; }

    /// <summary>The last <see cref="RunScript"/> ran its script to the end (a quit of the app's own ends it before).</summary>
    public bool LastRunEnded { get; private set; }

    /// <summary>The expectations of the last <see cref="RunScript"/> that did not hold.</summary>
    public IReadOnlyList<string> LastFailures { get; private set; } = [];

    /// <summary>A fresh runtime, as a new process starts, still read through this host's input and error list.</summary>
    void Restart()
    {
        Frame.Reset();
        Window.ResetState();
        Script.Clear();
        Input.Source = Script;
        Frame.ErrorHandler = errors.Add;
    }

    /// <summary>Sends the quit call and clears the runtime.</summary>
    public void Dispose()
    {
        Frame.SendQuit();
        Frame.Reset();
    }
}
