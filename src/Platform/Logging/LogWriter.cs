using Waits;

namespace Platform.Logging;

/// <summary>
/// One output of the log (its file, the error output), written by a thread of its own from a
/// bounded queue. A caller only enqueues, under a lock held for the queue alone, and never waits
/// on the output. A line that finds the queue full, or that the output does not take, is dropped
/// and counted; the count is written as a line of its own once the output takes lines again.
/// Commands (open or close the file) go through the same queue, in order, and are never dropped.
/// </summary>
internal sealed class LogWriter
{
    /// <summary>The lines a queue holds: a burst of a run's start or end is a few hundred.</summary>
    public const int Capacity = 10_000;

    // How often an idle writer tries again to tell of lines it dropped.
    private static readonly TimeSpan Slice = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly Queue<(string? Line, Action? Command)> _items = new();
    private readonly string _name;
    private readonly Func<string, bool> _write;
    private readonly Func<int, string> _droppedLine;
    private Thread? _thread;
    private int _lines;
    private long _queued;
    private long _done;
    private int _dropped;
    private int _waiting;

    // What was written when a flush last ran out: a writer held since (a disk that does not answer) is not waited for again.
    private long _gaveUpAt = -1;

    /// <param name="name">The writer thread's name.</param>
    /// <param name="write">Writes a line on the writer thread; false when the output did not take it.</param>
    /// <param name="droppedLine">The line that tells how many lines were dropped.</param>
    public LogWriter(string name, Func<string, bool> write, Func<int, string> droppedLine)
    {
        _name = name;
        _write = write;
        _droppedLine = droppedLine;
    }

    /// <summary>Lines dropped and not yet told (tests look).</summary>
    internal int Dropped
    {
        get
        {
            lock (_gate)
            {
                return _dropped;
            }
        }
    }

    /// <summary>Flushes waiting on the writer (tests look).</summary>
    internal int Waiting
    {
        get
        {
            lock (_gate)
            {
                return _waiting;
            }
        }
    }

    /// <summary>Queues a line; a full queue drops it.</summary>
    public void Line(string line)
    {
        lock (_gate)
        {
            if (_lines >= Capacity)
            {
                _dropped++;
                return;
            }

            _lines++;
            Add((line, null));
        }
    }

    /// <summary>Queues a command for the writer thread, after the lines queued before it.</summary>
    public void Run(Action command)
    {
        lock (_gate)
        {
            Add((null, command));
        }
    }

    /// <summary>
    /// Waits until what was queued before the call is written (or dropped); false when it was not
    /// within the time-out, or at once when the writer has written nothing since a flush last ran out.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_gate)
        {
            long target = _queued;
            while (_done < target)
            {
                TimeSpan left = BoundedWait.Left(timeout, started);
                if (left == TimeSpan.Zero || _done == _gaveUpAt)
                {
                    _gaveUpAt = _done;
                    return false;
                }

                _waiting++;
                try
                {
                    BoundedWait.Pulse(_gate, left);
                }
                finally
                {
                    _waiting--;
                }
            }

            return true;
        }
    }

    // Under _gate.
    private void Add((string? Line, Action? Command) item)
    {
        _items.Enqueue(item);
        _queued++;
        if (_thread == null)
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = _name };
            _thread.Start();
        }

        Monitor.PulseAll(_gate);
    }

    private void Loop()
    {
        while (true)
        {
            (string? Line, Action? Command) item = default;
            bool have;
            int dropped;
            lock (_gate)
            {
                if (_items.Count == 0 && _dropped == 0)
                {
                    BoundedWait.Pulse(_gate, Slice);
                }

                have = _items.TryDequeue(out item);
                if (have && item.Line != null)
                {
                    _lines--;
                }

                dropped = _dropped;
                _dropped = 0;
            }

            if (dropped > 0 && !Write(_droppedLine(dropped)))
            {
                Count(dropped);
                if (!have)
                {
                    // Still not taken: tried again a while later, or with the next line.
                    lock (_gate)
                    {
                        if (_items.Count == 0)
                        {
                            BoundedWait.Pulse(_gate, Slice);
                        }
                    }
                }
            }

            if (!have)
            {
                continue;
            }

            if (item.Command != null)
            {
                try
                {
                    item.Command();
                }
                catch (Exception)
                {
                    // A command that fails (a file that cannot be opened) has said so itself; the writer goes on.
                }
            }
            else if (!Write(item.Line!))
            {
                Count(1);
            }

            lock (_gate)
            {
                _done++;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool Write(string line)
    {
        try
        {
            return _write(line);
        }
        catch (Exception)
        {
            return false;
        }
    }

    private void Count(int lines)
    {
        lock (_gate)
        {
            _dropped += lines;
        }
    }
}
