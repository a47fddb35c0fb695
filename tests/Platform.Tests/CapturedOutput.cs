using System.Text;
using Platform.Logging;
using Platform.UI;
using Waits;

namespace Platform.Tests;

/// <summary>
/// The error output as a test sees it (<see cref="ErrorOutput.Capture"/>): the lines written, a
/// wait for a line to come, and a hold that keeps every write waiting, as a pipe nobody reads does.
/// </summary>
internal sealed class CapturedOutput : TextWriter
{
    private readonly object _gate = new();
    private readonly List<string> _lines = [];
    private readonly StringBuilder _partial = new();
    private bool _held;
    private int _waiting;

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>Writes waiting for the hold to end.</summary>
    public int Waiting
    {
        get
        {
            lock (_gate)
            {
                return _waiting;
            }
        }
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    public string Text => string.Join("\n", Lines);

    /// <summary>Puts this in the error output's place; disposing puts the output back (and ends a hold).</summary>
    public static CapturedOutput Start()
    {
        var output = new CapturedOutput();
        ErrorOutput.Capture = output;
        return output;
    }

    /// <summary>From now every write waits until <see cref="Release"/>.</summary>
    public void Hold()
    {
        lock (_gate)
        {
            _held = true;
        }
    }

    public void Release()
    {
        lock (_gate)
        {
            _held = false;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until a line holds <paramref name="text"/> (or a write waits on the hold, for null); whether it came within the time-out.</summary>
    public bool WaitFor(string? text, TimeSpan timeout)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (text == null ? _waiting == 0 : !_lines.Exists(l => l.Contains(text, StringComparison.Ordinal)))
            {
                var left = BoundedWait.Left(timeout, started);
                if (left == TimeSpan.Zero)
                {
                    return false;
                }

                BoundedWait.Pulse(_gate, left);
            }

            return true;
        }
    }

    public override void Write(char value)
    {
        lock (_gate)
        {
            while (_held)
            {
                _waiting++;
                Monitor.PulseAll(_gate);
                BoundedWait.Pulse(_gate, TimeSpan.FromSeconds(1));
                _waiting--;
            }

            if (value == '\n')
            {
                _lines.Add(_partial.ToString().TrimEnd('\r'));
                _partial.Clear();
                Monitor.PulseAll(_gate);
            }
            else
            {
                _partial.Append(value);
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (ReferenceEquals(ErrorOutput.Capture, this))
            {
                ErrorOutput.Capture = null;
            }

            Release();
        }

        base.Dispose(disposing);
    }
}
