using System.Diagnostics;
using System.Runtime.InteropServices;
using Platform.Host.Start;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;
using Platform.Storage;
using Waits;

namespace Platform.Host.End;

/// <summary>
/// The end of a window run, in one place: one ordered list of steps, run once, whoever asks for it
/// (the frame thread as the loop ends, for whatever reason; a lost display; the watchdog of a close
/// signal nothing took up; an error on another thread; the process's exit), and the one way the
/// process is ended other than by returning from its entry point. A step is passed over by a caller
/// that lacks what it needs (the frame loop held, the window): the watchdog, a crash and the
/// process's exit run only the steps any thread may. A request on the thread already running the
/// end (a step that lost the display) goes on with the steps after the one in hand; one from
/// another thread waits for it. One deadline (<see cref="Deadline"/>) runs from the first request
/// to the process's exit, the exit's own steps included: past it the process's one watchdog
/// (<see cref="Watchdog"/>, running from the start) ends it there and then, saying so in one line.
/// </summary>
internal sealed class RunEnd
{
    /// <summary>How long a close signal may wait for the frame loop to take it up (a start or a frame that hangs).</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    /// <summary>A second signal this soon after the first is the same request again (`timeout` signals the process, then its group), not an insistence.</summary>
    public static readonly TimeSpan Repeat = TimeSpan.FromSeconds(1);

    /// <summary>How long a word on the error output may wait at the end (it may be a full pipe nobody reads).</summary>
    public static readonly TimeSpan TellLimit = ErrorOutput.TellWait;

    /// <summary>How long the end's last step gives the log to write what is queued (a disk may not answer).</summary>
    public static readonly TimeSpan LogLimit = TimeSpan.FromSeconds(2);

    /// <summary>The exit code of a run whose last changes could not be written.</summary>
    public const int UnwrittenExitCode = 8;

    /// <summary>The exit code of a run ended by an error on one of its threads that names no library: the runtime's own for it (an abort).</summary>
    public const int FaultExitCode = 134;

    private static readonly object HookGate = new();
    private static RunEnd? current;
    private static RunEnd? exiting;
    private static bool exitHooked;
    private static long lastBegun;
    private static long lastLeft;

    private readonly ManualResetEventSlim _done = new();

    // Set when the end hands the run back to its host, or the process is being ended: the deadline stands down.
    private readonly ManualResetEventSlim _leaving = new();
    private readonly bool _ofRun;
    private readonly TimeSpan _limit;
    private int _owner;
    private int _next;
    private int _code;
    private bool _closing;
    private long _begun;
    private int _signal;
    private int _overdue;
    private int _storeDone;

    // The data folder whose last changes the store's step could not see written.
    private string? _unwritten;

    // The first request's time stamp given ahead (the process's exit, within the run's deadline).
    private readonly long _begunAt;

    // The deadline's line and code as they stand, made whenever what they say changes: past the
    // deadline the watchdog only writes the bytes and ends the process with the code.
    private Verdict? _verdict;

    /// <summary>Starts the end's watch over a run; the process's exit asks for it too, should it come first.</summary>
    public RunEnd(WindowOptions options)
        : this(options, Deadline)
    {
    }

    /// <summary>The same with a deadline of its own (tests shorten it).</summary>
    internal RunEnd(WindowOptions options, TimeSpan deadline)
        : this(options, ofRun: true, deadline)
    {
        Volatile.Write(ref current, this);
    }

    private RunEnd(WindowOptions options, bool ofRun, TimeSpan limit, long begun = 0)
    {
        Options = options;
        _ofRun = ofRun;
        _limit = limit;
        _begunAt = begun;
        HookProcessExit();
    }

    /// <summary>What a caller of <see cref="Finish"/> has, beyond what any thread may do.</summary>
    [Flags]
    public enum Has
    {
        None = 0,

        /// <summary>The game's own calls may run (the frame loop ended, or is held in the call that lost the display).</summary>
        Frames = 1,

        /// <summary>The window and its display still answer (or none was opened): the caller goes back to the host.</summary>
        Window = 2,
    }

    private enum Step
    {
        Closing,
        Quit,
        WriteStore,
        Placement,
        Window,
        Store,
        PutBack,
        Lock,
        Folders,
        Log,
        Listeners,
    }

    /// <summary>
    /// The one bound over the end, from its first request to the process's exit: the grace a
    /// signal has to be taken up, the store's last write and drain (bounded by the store itself,
    /// <see cref="KeyValueStore.DrainTimeout"/>), and a margin for the window, the folders and the log.
    /// </summary>
    public static TimeSpan Deadline => Grace + KeyValueStore.DrainTimeout + TimeSpan.FromSeconds(5);

    /// <summary>Ends the process, the signal's way when one is given (killed by it), else with the code; tests replace it.</summary>
    internal static Action<int, PosixSignal?> EndProcess { get; set; } = Leave;

    public WindowOptions Options { get; }

    /// <summary>The data folder's lock, once taken.</summary>
    public IDisposable? Lock { get; set; }

    /// <summary>The run's own temporary data folder (a scripted run's), removed at the end.</summary>
    public string? TemporaryFolder { get; set; }

    /// <summary>What the run replaced in this process (the launcher, the data folder), put back for a next run.</summary>
    public Action? PutBack { get; set; }

    /// <summary>Closes the window and what drew in it.</summary>
    public Action? CloseWindow { get; set; }

    /// <summary>The frames ran in an open window: the game's steps and the window's apply.</summary>
    public bool WindowOpen { get; set; }

    /// <summary>Listeners let go at the end's last step (the display's handlers, which a lost display needs up to there).</summary>
    public List<IDisposable> Listeners { get; } = [];

    /// <summary>The signals that close the run, so that a repeat after the end is still the same request.</summary>
    public CloseSignals? Signals { get; set; }

    /// <summary>Whether the deadline is running and has not stood down (tests look).</summary>
    internal bool Watching => Volatile.Read(ref _begun) != 0 && !_leaving.IsSet;

    /// <summary>The end handed the run back to its host, or the process is being ended: the watchdog passes it over.</summary>
    internal bool StoodDown => _leaving.IsSet;

    /// <summary>Asks the run to close as its close button does: the game's closing handlers run first.</summary>
    public void AskClose() => _closing = true;

    /// <summary>
    /// The first request of the end starts its deadline (later ones are the same end); a signal
    /// that is the first makes the deadline's end the signal's own.
    /// </summary>
    public void Begin(PosixSignal? signal = null)
    {
        long now = _begunAt != 0 ? _begunAt : Stopwatch.GetTimestamp();
        if (Interlocked.CompareExchange(ref _begun, now, 0) != 0)
        {
            return;
        }

        if (signal is { } heard)
        {
            Volatile.Write(ref _signal, (int)heard);
        }

        if (_ofRun)
        {
            Volatile.Write(ref lastBegun, now);
        }

        Prepare();
        Watchdog.Watch(this);
    }

    /// <summary>
    /// Runs the end's steps that are not done yet and that this caller can (all of them from the
    /// frame thread with its window); the run's exit code, the first asker's.
    /// </summary>
    public int Finish(int code, Has has = Has.Frames | Has.Window)
    {
        Begin();
        int me = Environment.CurrentManagedThreadId;
        int owner = Interlocked.CompareExchange(ref _owner, me, 0);
        if (owner != 0 && owner != me)
        {
            // Another thread has the end in hand: it runs to its last step, or the deadline ends the process.
            if (!BoundedWait.Signal(_done, Left()))
            {
                Log.Warning("The end of the run, in hand on another thread, did not finish within " + Seconds(_limit) + " s.");
            }

            return Volatile.Read(ref _code);
        }

        if (owner == 0)
        {
            Volatile.Write(ref _code, code);
            Prepare();
        }

        // One thread at a time from here; a nested request carries on from the step after the one in hand.
        while (_next <= (int)Step.Listeners)
        {
            var step = (Step)_next++;
            if (Allowed(step, has))
            {
                Run(step);
            }
        }

        if (owner == 0)
        {
            _done.Set();
        }

        if ((has & (Has.Frames | Has.Window)) == (Has.Frames | Has.Window))
        {
            // Back to the host, which returns from the entry point; the process's exit runs within what is left.
            if (_ofRun)
            {
                Volatile.Write(ref lastLeft, Stopwatch.GetTimestamp());
            }

            _leaving.Set();
        }

        return Volatile.Read(ref _code);
    }

    /// <summary>
    /// The watchdog's end of a signal the frame loop did not take up: the steps the stuck thread is
    /// not needed for (the store written from this thread, the lock, the temporary folder), then the
    /// process ends as the signal would have ended it.
    /// </summary>
    public void EndBySignal(PosixSignal signal)
    {
        Begin(signal);
        Say("The game did not close within " + (int)Grace.TotalSeconds + " s of " + signal + ": it ends without closing, keeping the saved data.");
        Finish(128 + Number(signal), Has.None);
        Exit(128 + Number(signal), signal);
    }

    /// <summary>Ends the process with the code once the end's steps ran (a lost display, an error no thread can go on from).</summary>
    public void Exit(int code, PosixSignal? signal = null)
    {
        EndProcess(code, signal);

        // Only a test's stand-in comes back.
        if (_ofRun)
        {
            Volatile.Write(ref lastLeft, Stopwatch.GetTimestamp());
        }

        _leaving.Set();
    }

    /// <summary>
    /// An exception no thread caught: logged and told, the end's steps that any thread may run
    /// (the store written, the lock released, the temporary folders removed, the log written),
    /// then the process ends, with the code of a library at fault (<see cref="StartProblem.OfFault"/>)
    /// or <see cref="FaultExitCode"/>. Outside a run, the same steps for what the process holds.
    /// </summary>
    internal static void Fault(Exception? e)
    {
        var end = OfProcess();
        end.Begin();
        var code = FaultExitCode;
        try
        {
            var problem = e == null ? null : StartProblem.OfFault(e);
            code = problem?.ExitCode ?? FaultExitCode;
            var thread = Thread.CurrentThread.Name is { Length: > 0 } name ? name : "#" + Environment.CurrentManagedThreadId;
            Log.Error("An error on the thread " + thread + " that nothing caught ends the run", e ?? new InvalidOperationException("no exception given"));
            Say(problem?.Message ?? "The game failed on its thread " + thread + " (" + (e == null ? "an unknown error" : e.GetType().Name + ": " + e.Message)
                + "); it ends, keeping the saved data.");
            code = end.Finish(code, Has.None) is not 0 and var ended ? ended : code;
        }
        catch (Exception)
        {
            // Whatever failed here, the process still ends by the one way out.
        }

        // The real outputs back, what the pipe holds read out first: nothing of the end is lost in it.
        OutputDrain.LastWords();
        end.Exit(code);
    }

    /// <summary>The end of the run in progress, or, outside a run, one for what the process holds (the store, the data folder's fallback, the log).</summary>
    internal static RunEnd OfProcess() => Volatile.Read(ref current) ?? new RunEnd(new WindowOptions(), ofRun: false, Deadline);

    /// <summary>
    /// One line on the error output, waiting for it at most <see cref="TellLimit"/> (the output may
    /// be a full pipe nobody reads, or a file on a disk that does not answer).
    /// </summary>
    public static void Say(string line) => ErrorOutput.Tell(line);

    /// <summary>The one hook on the process's exit and on an exception nothing caught (the store, the data folder's fallback and the log ask for it too).</summary>
    internal static void HookProcessExit()
    {
        // The watchdog runs from here on, before anything of the run can hang.
        Watchdog.Start();
        lock (HookGate)
        {
            if (!exitHooked)
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => AtProcessExit();
                AppDomain.CurrentDomain.UnhandledException += (_, e) => Fault(e.ExceptionObject as Exception);
                exitHooked = true;
            }
        }
    }

    private bool Allowed(Step step, Has has)
    {
        var frames = (has & Has.Frames) != 0;
        var window = frames && (has & Has.Window) != 0 && WindowOpen;
        return step switch
        {
            Step.Closing => frames && _closing,
            Step.Quit => frames && WindowOpen,
            Step.WriteStore => frames,
            Step.Placement or Step.Window => window,

            // Only for a caller that goes back to its host: a path that ends the process needs nothing put back.
            Step.PutBack => frames && (has & Has.Window) != 0,
            _ => true,
        };
    }

    private void Run(Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Closing:
                    // The game in play is kept by the app's closing handler.
                    Window.RaiseClosing();
                    break;
                case Step.Quit:
                    Frame.SendQuit();
                    break;
                case Step.WriteStore:
                    // What the game kept goes to disk before anything that could hang or lose the
                    // display: handed to the store's writer in a window run, so that a disk that
                    // does not answer holds no step of the frame thread (the store's step drains it).
                    Store.FlushAfterFrame();
                    break;
                case Step.Placement:
                    WindowPlacement.KeepOnClose(Options);
                    break;
                case Step.Window:
                    CloseWindow?.Invoke();
                    break;
                case Step.Store:
                    // Written, drained and closed: nothing of the run is written after this (its lock goes
                    // next). What is not on disk yet is said after the log's step: a write that outlived
                    // the store's wait may land meanwhile.
                    var written = Store.FinishWrites();
                    Store.WritesInBackground = false;
                    _unwritten = !written && _ofRun ? DataFolder.Path : null;
                    Volatile.Write(ref _storeDone, _unwritten != null ? 0 : 1);
                    Prepare();
                    break;
                case Step.PutBack:
                    PutBack?.Invoke();
                    break;
                case Step.Lock:
                    Lock?.Dispose();
                    break;
                case Step.Folders:
                    RemoveFolders();
                    break;
                case Step.Log:
                    // What the run logged, written within what is left of the deadline.
                    Log.FlushRepeats();
                    Log.Flush(Left() < LogLimit ? Left() : LogLimit);
                    if (_unwritten is { } folder)
                    {
                        Unwritten(folder);
                    }

                    break;
                case Step.Listeners:
                    // Last: a signal repeated up to here is the same request, never the signal's default end.
                    Signals?.Ended();
                    foreach (var listener in Listeners)
                    {
                        listener.Dispose();
                    }

                    Interlocked.CompareExchange(ref current, null, this);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error("The end of the run failed at its step " + step, e);
        }
    }

    // The store's last changes were not on disk at its step: said, as late written where a write
    // that outlived the step landed since, else as lost, with the run's code unless it has one already.
    private void Unwritten(string folder)
    {
        // A write the disk let through just now is given a moment to end, within what is left of the deadline.
        var wait = Left() - TellLimit - TellLimit;
        if (Store.FinishedWritesLanded(wait < TimeSpan.Zero ? TimeSpan.Zero : wait < LogLimit ? wait : LogLimit))
        {
            Volatile.Write(ref _storeDone, 1);
            Prepare();
            Say("The game's last changes were written to " + PathText.Shown(folder) + " late, after the end stopped waiting for them; they are kept.");
            return;
        }

        var coded = Interlocked.CompareExchange(ref _code, UnwrittenExitCode, 0) == 0;
        Prepare();
        Say("The game's last changes could not be saved in " + PathText.Shown(folder) + "; they are lost"
            + (coded ? " (exit code " + UnwrittenExitCode + ")." : "."));
    }

    private void RemoveFolders()
    {
        // A temporary folder that stood in for an unusable data folder was for this run only.
        DataFolder.RemoveFallback();
        if (TemporaryFolder is not { } folder)
        {
            return;
        }

        Store.Discard(folder);
        Log.Detach(folder);
        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("The run's temporary folder " + PathText.Shown(folder) + " cannot be removed: " + PathText.InMessage(e.Message));
        }
    }

    /// <summary>What is left of the deadline.</summary>
    internal TimeSpan Left() => BoundedWait.Left(_limit, Volatile.Read(ref _begun));

    /// <summary>
    /// The watchdog's call past the deadline: the process ends with no lock taken and nothing
    /// allocated or waited for (the line formatted ahead offered to the error output, then the way out).
    /// </summary>
    internal void Overdue()
    {
        if (_leaving.IsSet || Interlocked.Exchange(ref _overdue, 1) != 0 || Volatile.Read(ref _verdict) is not { } verdict)
        {
            return;
        }

        Watchdog.Say(verdict.Line);
        Exit(verdict.Code, verdict.Signal != 0 ? (PosixSignal)verdict.Signal : null);
    }

    /// <summary>
    /// The entry point returns with <paramref name="code"/>: from here to the process's end (its
    /// exit's steps, what the runtime and the libraries do past the entry point) runs within the
    /// deadline, counted from the first request of the run it follows (or from now).
    /// </summary>
    internal static void Leaving(int code) => Leaving(code, Deadline);

    /// <summary>The same with a deadline of its own (tests shorten it).</summary>
    internal static void Leaving(int code, TimeSpan deadline)
    {
        HookProcessExit();
        var begun = ExitBegun(Volatile.Read(ref lastBegun), Volatile.Read(ref lastLeft), Stopwatch.GetTimestamp());
        var end = new RunEnd(new WindowOptions(), ofRun: false, deadline, begun);
        Volatile.Write(ref end._code, code);
        Volatile.Write(ref exiting, end);
        end.Begin();
    }

    // The deadline's line and code as the end stands now.
    private void Prepare()
    {
        // The signal's way for a signal; else the end's code, and a run whose store step is not
        // done has not written its last changes.
        int signal = Volatile.Read(ref _signal);
        int code = Volatile.Read(ref _code);
        if (signal != 0)
        {
            code = 128 + Number((PosixSignal)signal);
        }
        else if (!_ofRun)
        {
            code = code != 0 ? code : Environment.ExitCode;
        }
        else if (code == 0 && Volatile.Read(ref _storeDone) == 0)
        {
            code = UnwrittenExitCode;
        }

        var line = "The game did not finish closing within " + Seconds(_limit) + " s"
            + (signal != 0 ? " of " + (PosixSignal)signal : string.Empty) + ": it ends now, leaving what is not done (exit code " + code + ").";

        // The output's kind is read here, ahead, not on the watchdog's way.
        _ = ErrorOutput.ErrorTakesNoWait;
        Volatile.Write(ref _verdict, new Verdict(System.Text.Encoding.UTF8.GetBytes(line + "\n"), code, signal));
    }

    /// <summary>The process ends: what is left of a run's end (the steps any thread may), then the same steps for what no run holds.</summary>
    private static void AtProcessExit()
    {
        Volatile.Read(ref current)?.Finish(0, Has.None);

        // Outside a window run (the tools, the tests) or after it: the store's last writes, the
        // data folder's fallback, the log, within the run's own deadline (none fresh).
        var begun = ExitBegun(Volatile.Read(ref lastBegun), Volatile.Read(ref lastLeft), Stopwatch.GetTimestamp());
        // An end left whose deadline is spent (a test's short one) is not this exit's.
        var end = Volatile.Read(ref exiting) is { } leaving && leaving.Left() > TimeSpan.Zero
            ? leaving
            : new RunEnd(new WindowOptions(), ofRun: false, Deadline, begun);
        end.Finish(Volatile.Read(ref end._code), Has.None);

        // What the native libraries wrote to the pipe up to here, and what the outputs hold, within what is left.
        OutputDrain.ReadOut(end.Left() < TellLimit ? end.Left() : TellLimit);
    }

    /// <summary>
    /// When the process's exit counts its deadline from: the first request of the run it follows,
    /// so that the exit's steps run within what is left of it; from the exit itself where no run
    /// asked, or where the process went on past its run's deadline after the run was handed back
    /// (a host of tests, which runs many).
    /// </summary>
    internal static long ExitBegun(long runBegun, long runLeft, long now)
    {
        if (runBegun == 0)
        {
            return now;
        }

        var handedBackLong = runLeft != 0 && Stopwatch.GetElapsedTime(runLeft, now) >= Deadline;
        return handedBackLong ? now : runBegun;
    }

    private static string Seconds(TimeSpan time) => time.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    /// <summary>The way out: killed by the signal (its default action put back), else exited with the code; nothing runs after it.</summary>
    private static void Leave(int code, PosixSignal? signal)
    {
        var number = signal is { } killing ? Number(killing) : 0;

        // Through the calls the watchdog resolved at the start: nothing is bound on the way out.
        if (!Watchdog.End(number != 0 ? 128 + number : code, number))
        {
#pragma warning disable RS0030 // the one way out, where the system's own calls are missing
            Environment.Exit(number != 0 ? 128 + number : code);
#pragma warning restore RS0030
        }
    }

    /// <summary>The deadline's line (its bytes) and how the process then ends.</summary>
    private sealed class Verdict(byte[] line, int code, int signal)
    {
        public byte[] Line { get; } = line;

        public int Code { get; } = code;

        public int Signal { get; } = signal;
    }
}
