using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// The end of a window run, in one place: one ordered list of steps, run once, whoever asks for it
/// (the frame thread as the loop ends, for whatever reason; a lost display; the watchdog of a close
/// signal nothing took up; the process's exit). A step is passed over by a caller that lacks what
/// it needs (the frame loop held, the window): the watchdog and the process's exit run only the
/// steps any thread may. A request on the thread already running the end (a step that lost the
/// display) goes on with the steps after the one in hand; one from another thread waits for it.
/// </summary>
internal sealed partial class RunEnd
{
    /// <summary>How long a close signal may wait for the frame loop to take it up (a start or a frame that hangs).</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    /// <summary>A second signal this soon after the first is the same request again (`timeout` signals the process, then its group), not an insistence.</summary>
    public static readonly TimeSpan Repeat = TimeSpan.FromSeconds(1);

    /// <summary>How long a word on the error output may take at the end (it may be a full pipe nobody reads).</summary>
    public static readonly TimeSpan TellLimit = TimeSpan.FromSeconds(1);

    /// <summary>
    /// How long a request waits for the end another thread runs: the store's last write and drain
    /// (bounded by the store itself, <see cref="KeyValueStore.DrainTimeout"/>) and a margin for the
    /// window's teardown and the folders.
    /// </summary>
    public static TimeSpan OtherThreadLimit => KeyValueStore.DrainTimeout + TimeSpan.FromSeconds(5);

    private static readonly object HookGate = new();
    private static RunEnd? current;
    private static bool exitHooked;

    private readonly ManualResetEventSlim _done = new();
    private int _owner;
    private int _next;
    private int _code;
    private bool _closing;

    /// <summary>Starts the end's watch over a run; the process's exit asks for it too, should it come first.</summary>
    public RunEnd(WindowOptions options)
    {
        Options = options;
        HookProcessExit();
        Volatile.Write(ref current, this);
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
        Listeners,
    }

    /// <summary>Ends the process as the signal would have (killed by it); tests replace it.</summary>
    internal static Action<PosixSignal> EndAsSignalled { get; set; } = KillAsSignalled;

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

    /// <summary>Asks the run to close as its close button does: the game's closing handlers run first.</summary>
    public void AskClose() => _closing = true;

    /// <summary>
    /// Runs the end's steps that are not done yet and that this caller can (all of them from the
    /// frame thread with its window); the run's exit code, the first asker's.
    /// </summary>
    public int Finish(int code, Has has = Has.Frames | Has.Window)
    {
        int me = Environment.CurrentManagedThreadId;
        int owner = Interlocked.CompareExchange(ref _owner, me, 0);
        if (owner != 0 && owner != me)
        {
            // Another thread has the end in hand: it runs to its last step, or ends the process.
            if (!Waits.BoundedWait.Signal(_done, OtherThreadLimit))
            {
                Log.Warning("The end of the run, in hand on another thread, did not finish within " + (int)OtherThreadLimit.TotalSeconds + " s.");
            }

            return Volatile.Read(ref _code);
        }

        if (owner == 0)
        {
            Volatile.Write(ref _code, code);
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

        return Volatile.Read(ref _code);
    }

    /// <summary>
    /// The watchdog's end of a signal the frame loop did not take up: the steps the stuck thread is
    /// not needed for (the store written from this thread, the lock, the temporary folder), then the
    /// process ends as the signal would have ended it.
    /// </summary>
    public void EndBySignal(PosixSignal signal)
    {
        Tell("The game did not close within " + (int)Grace.TotalSeconds + " s of " + signal + ": it ends without closing, keeping the saved data.");
        Finish(128 + Number(signal), Has.None);
        EndAsSignalled(signal);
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
                    // What the game kept goes to disk before anything that could hang or lose the display.
                    Store.WritesInBackground = false;
                    Store.FlushIfDirty();
                    break;
                case Step.Placement:
                    WindowPlacement.KeepOnClose(Options);
                    break;
                case Step.Window:
                    CloseWindow?.Invoke();
                    break;
                case Step.Store:
                    // Written, drained and closed: nothing of the run is written after this (its lock goes next).
                    Store.FinishWrites();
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
                case Step.Listeners:
                    Log.Flush(TellLimit + TellLimit);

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
            Console.Error.WriteLine("The run's temporary folder " + folder + " cannot be removed: " + e.Message);
        }
    }

    /// <summary>The process ends: what is left of a run's end (the steps any thread may), then the process's own.</summary>
    private static void AtProcessExit()
    {
        Volatile.Read(ref current)?.Finish(0, Has.None);

        // Outside a window run (the tools, the tests): the store's last writes.
        Store.Close();
        DataFolder.RemoveFallback();
        Log.FlushRepeats();
        Log.Flush(TellLimit + TellLimit);
    }

    /// <summary>The one hook on the process's exit (the store, the data folder's fallback and the log ask for it too).</summary>
    internal static void HookProcessExit()
    {
        lock (HookGate)
        {
            if (!exitHooked)
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => AtProcessExit();
                exitHooked = true;
            }
        }
    }

    /// <summary>One line on the error output, at most <see cref="TellLimit"/> long (the output may be a pipe nobody reads).</summary>
    private static void Tell(string line)
    {
        var told = new Thread(() => Console.Error.WriteLine(line)) { IsBackground = true };
        told.Start();
        Waits.BoundedWait.Join(told, TellLimit);
    }

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    /// <summary>Ends the process as the signal would have (killed by it).</summary>
    private static void KillAsSignalled(PosixSignal signal)
    {
        var number = Number(signal);
        try
        {
            SetDefault(number, 0);
            Kill(Environment.ProcessId, number);

            // The signal's default end is immediate; this is for a system that delays it.
            Thread.Sleep(TellLimit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        try
        {
            Exit(128 + number);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Environment.Exit(128 + number);
        }
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint SetDefault(int signal, nint handler);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int process, int signal);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
