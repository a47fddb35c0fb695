using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// SIGTERM (logout, shutdown), SIGINT (Ctrl-C) and SIGHUP (the terminal closed) as a press of the
/// window's close button: the signal's default end is cancelled and the frame loop is asked to
/// close, so the game in play is kept and the store flushed before the process ends. A second
/// signal while the first is still being handled ends the process the default way, unless it comes
/// within <see cref="Repeat"/> of the first: one request delivered twice (`timeout` signals the
/// process and then its whole group), which ending at once would cut the close short. So does a
/// first one that nothing takes up within <see cref="Grace"/> (a start that hangs, a frame that
/// never ends): a close signal is never swallowed.
/// </summary>
internal sealed partial class CloseSignals : IDisposable
{
    /// <summary>How long a signal may wait for the frame loop to take it up.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    /// <summary>A signal this soon after the first is the same request again, not an insistence.</summary>
    public static readonly TimeSpan Repeat = TimeSpan.FromSeconds(1);

    // How long the watchdog's word on the error output may take (the output may be a full pipe).
    private static readonly TimeSpan TellLimit = TimeSpan.FromSeconds(1);

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly ManualResetEventSlim _takenUp = new();
    private readonly TimeSpan _grace;
    private readonly TimeSpan _repeat;
    private readonly Action<PosixSignal> _end;
    private int _requested;
    private long _firstHeard;

    private CloseSignals(TimeSpan grace, TimeSpan repeat, Action<PosixSignal> end)
    {
        _grace = grace;
        _repeat = repeat;
        _end = end;
    }

    /// <summary>
    /// A signal asked the window to close. Reading it true is taking the signal up: the caller
    /// closes (the watchdog stands down).
    /// </summary>
    public bool Requested
    {
        get
        {
            if (Volatile.Read(ref _requested) == 0)
            {
                return false;
            }

            _takenUp.Set();
            return true;
        }
    }

    /// <summary>The thread that ends the process when a signal is not taken up; null before the first signal.</summary>
    internal Thread? Watchdog { get; private set; }

    /// <summary>Listens until disposed; a system without these signals is passed over.</summary>
    public static CloseSignals Listen()
    {
        var signals = new CloseSignals(Grace, Repeat, EndAsSignalled);
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
            }
        }

        return signals;
    }

    /// <summary>Signals handed in by a test, and its own end in place of the process's.</summary>
    internal static CloseSignals ForTest(TimeSpan grace, Action<PosixSignal> end, TimeSpan repeat = default) => new(grace, repeat, end);

    /// <summary>A signal arrived; whether its default end is cancelled (the first one's is, and a repeat's).</summary>
    internal bool Heard(PosixSignal signal)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long first = Interlocked.CompareExchange(ref _firstHeard, now, 0);
        if (first != 0)
        {
            return System.Diagnostics.Stopwatch.GetElapsedTime(first, now) < _repeat;
        }

        Volatile.Write(ref _requested, 1);

        Watchdog = new Thread(() => Watch(signal)) { IsBackground = true, Name = "close signal watchdog" };
        Watchdog.Start();
        return true;
    }

    private void Handle(PosixSignalContext context)
    {
        // Runs on a thread of its own: only the flag, which the frame loop reads, and the watchdog.
        if (Heard(context.Signal))
        {
            context.Cancel = true;
        }
    }

    private void Watch(PosixSignal signal)
    {
        // The frame loop takes the signal up within the grace, or the process ends.
        if (!Waits.BoundedWait.Signal(_takenUp, _grace))
        {
            _end(signal);
        }
    }

    /// <summary>Says so, then ends the process as the signal would have (killed by it).</summary>
    private static void EndAsSignalled(PosixSignal signal)
    {
        var number = signal switch
        {
            PosixSignal.SIGHUP => 1,
            PosixSignal.SIGINT => 2,
            _ => 15,
        };
        var told = new Thread(() => Console.Error.WriteLine(
            "The game did not close within " + (int)Grace.TotalSeconds + " s of " + signal + ": it ends without closing."))
        { IsBackground = true };
        told.Start();

        // The error output may be a pipe nobody reads.
        Waits.BoundedWait.Join(told, TellLimit);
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

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint SetDefault(int signal, nint handler);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int process, int signal);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
