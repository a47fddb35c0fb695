using System.Runtime.InteropServices;

namespace Platform.Host.End;

/// <summary>
/// SIGTERM (logout, shutdown), SIGINT (Ctrl-C) and SIGHUP (the terminal closed) as a press of the
/// window's close button: the signal's default end is cancelled and the frame loop is asked to
/// close, so the game in play is kept and the store flushed before the process ends. A second
/// signal while the first is still being handled ends the process the default way, unless it comes
/// within <see cref="RunEnd.Repeat"/> of the first: one request delivered twice (`timeout` signals
/// the process and then its whole group), which ending at once would cut the close short. A first
/// one that nothing takes up within <see cref="RunEnd.Grace"/> (a start that hangs, a frame that
/// never ends) is handed to the end's watchdog path: a close signal is never swallowed. The first
/// one starts the end's deadline as it is heard. The registrations outlive the run's end (a repeat
/// in the process's last moments is still the same request); the next run's replace them.
/// </summary>
internal sealed class CloseSignals : IDisposable
{
    private static readonly object Gate = new();
    private static CloseSignals? last;

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly ManualResetEventSlim _takenUp = new();
    private readonly TimeSpan _grace;
    private readonly TimeSpan _repeat;
    private readonly Action<PosixSignal> _end;
    private readonly Action<PosixSignal>? _heard;
    private int _requested;
    private int _ended;
    private long _firstHeard;

    private CloseSignals(TimeSpan grace, TimeSpan repeat, Action<PosixSignal> end, Action<PosixSignal>? heard)
    {
        _grace = grace;
        _repeat = repeat;
        _end = end;
        _heard = heard;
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

    /// <summary>The thread that hands a signal nothing took up to <c>end</c>; null before the first signal.</summary>
    internal Thread? Watchdog { get; private set; }

    /// <summary>
    /// Listens (a system without these signals is passed over); <paramref name="end"/> is the end of
    /// a signal not taken up within the grace, <paramref name="heard"/> hears the first signal as it
    /// comes (on the signal's thread: it must be quick). The last run's registrations go.
    /// </summary>
    public static CloseSignals Listen(Action<PosixSignal> end, Action<PosixSignal>? heard = null)
    {
        var signals = new CloseSignals(RunEnd.Grace, RunEnd.Repeat, end, heard);
        lock (Gate)
        {
            last?.Dispose();
            last = signals;
        }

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
    internal static CloseSignals ForTest(TimeSpan grace, Action<PosixSignal> end, TimeSpan repeat = default, Action<PosixSignal>? heard = null) =>
        new(grace, repeat, end, heard);

    /// <summary>Whether the registrations are in place (until the next run's replace them).</summary>
    internal bool Listening => _registrations.Count > 0;

    /// <summary>
    /// The run's end is done: from now only a repeat of a signal heard is cancelled; a first one
    /// has nothing left to close and ends the process the default way.
    /// </summary>
    public void Ended()
    {
        Volatile.Write(ref _ended, 1);
        _takenUp.Set();
    }

    /// <summary>A signal arrived; whether its default end is cancelled (the first one's is, and a repeat's).</summary>
    internal bool Heard(PosixSignal signal)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Volatile.Read(ref _ended) != 0 && Volatile.Read(ref _firstHeard) == 0)
        {
            return false;
        }

        long first = Interlocked.CompareExchange(ref _firstHeard, now, 0);
        if (first != 0)
        {
            return System.Diagnostics.Stopwatch.GetElapsedTime(first, now) < _repeat;
        }

        Volatile.Write(ref _requested, 1);
        _heard?.Invoke(signal);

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
        // The frame loop takes the signal up within the grace, or the end goes on without it.
        if (!Waits.BoundedWait.Signal(_takenUp, _grace))
        {
            _end(signal);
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
}
