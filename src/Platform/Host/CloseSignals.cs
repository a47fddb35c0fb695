using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// SIGTERM (logout, shutdown), SIGINT (Ctrl-C) and SIGHUP (the terminal closed) as a press of the
/// window's close button: the signal's default end is cancelled and the frame loop is asked to
/// close, so the game in play is kept and the store flushed before the process ends. A second
/// signal while the first is still being handled ends the process the default way.
/// </summary>
internal sealed class CloseSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _requested;

    private CloseSignals()
    {
    }

    /// <summary>A signal asked the window to close.</summary>
    public bool Requested => Volatile.Read(ref _requested) != 0;

    /// <summary>Listens until disposed; a system without these signals is passed over.</summary>
    public static CloseSignals Listen()
    {
        var signals = new CloseSignals();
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

    private void Handle(PosixSignalContext context)
    {
        // Runs on a thread of its own: only the flag, which the frame loop reads.
        if (Interlocked.Exchange(ref _requested, 1) == 0)
        {
            context.Cancel = true;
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
