using Platform.Logging;
using Waits;

namespace Platform.Saves;

/// <summary>
/// A store's writer thread: it writes the newest state handed to it, one write at a time; states
/// handed while a write runs wait as one (the newest). Made on the first hand-off and ended after a
/// minute without one, or when the store closes: waking a waiting thread costs the frame
/// microseconds, where a pool thread may first have to be made.
/// </summary>
internal sealed class StoreWriter
{
    private static readonly TimeSpan IdleEnd = TimeSpan.FromMinutes(1);

    private readonly Action<StoreSnapshot> _write;
    private readonly string _file;
    private readonly object _gate = new();
    private readonly SemaphoreSlim _wake = new(0);

    // Set while the thread has nothing in hand: nothing handed and no write under way.
    private readonly ManualResetEventSlim _idle = new(true);
    private StoreSnapshot? _pending;
    private bool _busy;
    private bool _stopped;
    private Thread? _thread;

    /// <param name="write">Writes a state; it runs on the writer thread and answers for its own failures.</param>
    /// <param name="file">The store's file, for the log.</param>
    public StoreWriter(Action<StoreSnapshot> write, string file)
    {
        _write = write;
        _file = file;
    }

    /// <summary>Runs on the writer thread once it took a state to write (tests hold it there).</summary>
    internal Action? Took { get; set; }

    /// <summary>Makes the thread ahead of the first hand-off (a window about to run its frames).</summary>
    public void Start()
    {
        lock (_gate)
        {
            StartLocked();
        }
    }

    /// <summary>Hands the state over; it replaces one handed before and not yet taken. Nothing is taken once stopped.</summary>
    public void Hand(StoreSnapshot snapshot)
    {
        lock (_gate)
        {
            if (_stopped)
            {
                return;
            }

            _pending = snapshot;
            if (_busy)
            {
                return;
            }

            _busy = true;
            _idle.Reset();
            StartLocked();
        }

        _wake.Release();
    }

    /// <summary>Waits until the thread has nothing in hand, at most <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout) => BoundedWait.Signal(_idle, timeout);

    /// <summary>No state is taken after this: one handed and not yet taken is dropped, and the thread ends after its write under way.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _stopped = true;
            _pending = null;
        }

        _wake.Release();
    }

    private void StartLocked()
    {
        if (_thread == null && !_stopped)
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = "store writer" };
            _thread.Start();
        }
    }

    private void Loop()
    {
        while (true)
        {
            bool woken = BoundedWait.Signal(_wake, IdleEnd);
            lock (_gate)
            {
                if (_stopped)
                {
                    _busy = false;
                    _idle.Set();
                    _thread = null;
                    return;
                }

                if (!woken && !_busy)
                {
                    _thread = null;
                    return;
                }
            }

            if (woken)
            {
                Drain();
            }
        }
    }

    private void Drain()
    {
        while (true)
        {
            StoreSnapshot? snapshot;
            lock (_gate)
            {
                snapshot = _pending;
                _pending = null;
                if (snapshot == null)
                {
                    _busy = false;
                    _idle.Set();
                    return;
                }
            }

            Took?.Invoke();
            try
            {
                _write(snapshot);
            }
            catch (Exception e)
            {
                // Nothing may end the writer thread: on the frame thread the frame runner would have
                // caught this; here it is logged, and the write tried again at the next hand-off.
                Log.Error("store: writing " + _file + " failed", e);
            }
        }
    }
}
