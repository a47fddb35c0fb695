using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Platform.Native;
using Waits;
using static Platform.Native.LibC;

namespace Platform.Logging;

/// <summary>
/// Lines to the process's error output, and the few to its standard output, that never wait on it
/// for longer than their caller allows: the output may be a pipe nobody reads, a terminal held by
/// Ctrl-S, or a file on a disk that stopped answering. Each output has one writer thread, fed by a
/// bounded queue: a caller queues its line and waits for it at most its bound; a line that finds
/// the queue full, or the writer held in a write past its bound, is dropped at once, and the count
/// is told once the output takes lines again (the standard output's on the error output). A pipe
/// or socket (by its status, read once) is written without blocking and polled within the bound,
/// and after a line it did not take the next ones are only offered; anything else (a regular file,
/// a terminal) is written plainly once it takes output, as nothing tells whether a disk answers,
/// and a file system that answers a write that does not wait with "would block" (XFS, btrfs) is
/// never asked one. The descriptors are 2 and 1, or the private copies of them the program makes
/// at its start (<see cref="OutputDrain"/>). The game's one writer of these outputs: Console's own
/// (and its lock) is never used. One source with the program's, which tells a library not as built
/// before the platform's own loads, then hands its lines to the platform's (<see cref="HandOver"/>).
/// </summary>
internal static unsafe partial class ErrorOutput
{
    /// <summary>The lines a queue holds: a burst of a library's complaints at the start is a few hundred.</summary>
    internal const int Capacity = 1000;

    /// <summary>How long a told line may wait for its output (the thread that writes it is not waited for longer).</summary>
    public static readonly TimeSpan TellWait = TimeSpan.FromSeconds(1);

    private static readonly object CaptureGate = new();
    private static readonly Output ErrorSide = new(2, "the error output", null);
    private static readonly Output StandardSide = new(1, "the standard output", ErrorSide);

    // The program's copy once the platform's has taken the outputs over: its lines go there.
    private static Func<string, bool, bool>? handedTo;

    /// <summary>The no-wait write's delegate type (a test's stand-in answers as a file system would).</summary>
    internal delegate nint NoWaitWrite(int fd, byte* buffer, nuint count);

    /// <summary>A writer of a test's own in place of the output (the lines go there whole, at once).</summary>
    internal static TextWriter? Capture { get; set; }

    /// <summary>The same for the standard output.</summary>
    internal static TextWriter? OutputCapture { get; set; }

    /// <summary>Stands in for the write that does not wait (tests make it answer "would block").</summary>
    internal static NoWaitWrite? NoWaitSeam { get; set; }

    /// <summary>The descriptor the error output is written to (2, or the program's private copy of it).</summary>
    internal static int ErrorDescriptor => ErrorSide.Descriptor;

    /// <summary>Whether the error output takes writes that do not wait (its kind, read once).</summary>
    internal static bool ErrorTakesNoWait => ErrorSide.Kind == Output.NoWait;

    /// <summary>A line to the error output was cut short by its bound: the next write begins with a line end.</summary>
    internal static bool ErrorCut => ErrorSide.Cut;

    /// <summary>
    /// One line to the error output, waited for at most <see cref="TellWait"/> beyond the line in
    /// hand (a file on a disk that does not answer holds the writer, not the caller); whether it was written.
    /// </summary>
    public static bool Tell(string line) => Told(line, ErrorSide, TellWait, waitForIt: true);

    /// <summary>The same to the standard output (a report, the usage, a list asked for).</summary>
    public static bool TellOutput(string line) => Told(line, StandardSide, TellWait, waitForIt: true);

    /// <summary>Writes the line if the output takes it within <paramref name="wait"/>; false when it did not (the line, or its rest, is dropped).</summary>
    public static bool TryWriteLine(string line, TimeSpan wait) => Told(line, ErrorSide, wait, waitForIt: true);

    /// <summary>Queues a line for the error output without waiting for it (a native library's, from the drain); false when it was dropped.</summary>
    internal static bool Offer(string line) => Told(line, ErrorSide, TellWait, waitForIt: false);

    /// <summary>The outputs are written to these descriptors from now (the private copies of 2 and 1); their kinds are read once, here.</summary>
    internal static void UseDescriptors(int error, int output)
    {
        ErrorSide.Use(error);
        StandardSide.Use(output);
    }

    /// <summary>The program's copy: its lines go to the platform's writer from now (<c>tell(line, standardOutput)</c>).</summary>
    internal static void HandOver(Func<string, bool, bool> tell) => Volatile.Write(ref handedTo, tell);

    /// <summary>
    /// Waits, within the time-out, until what was queued for both outputs is written or dropped,
    /// and tells the count of the lines dropped and not yet told; false when that did not end in time.
    /// </summary>
    internal static bool Flush(TimeSpan timeout)
    {
        long started = Stopwatch.GetTimestamp();
        bool done = StandardSide.Flush(timeout) & ErrorSide.Flush(BoundedWait.Left(timeout, started));
        StandardSide.TellDropped();
        ErrorSide.TellDropped();
        return ErrorSide.Flush(BoundedWait.Left(timeout, started)) && done;
    }

    /// <summary>The same on another descriptor, from the caller's thread (tests give a pipe of their own).</summary>
    internal static bool TryWriteLine(int descriptor, string line, TimeSpan wait)
    {
        var kind = Output.Unknown;
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        return WriteBytes(descriptor, bytes, Until(wait), ref kind) == bytes.Length;
    }

    private static bool Told(string line, Output side, TimeSpan wait, bool waitForIt)
    {
        var capture = side == ErrorSide ? Capture : OutputCapture;
        if (capture != null)
        {
            lock (CaptureGate)
            {
                capture.WriteLine(line);
            }

            return true;
        }

        if (Volatile.Read(ref handedTo) is { } platform)
        {
            return platform(line, side == StandardSide);
        }

        return side.Add(line, wait, waitForIt);
    }

    private static long Until(TimeSpan wait) => Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);

    /// <summary>
    /// Writes the bytes, never past <paramref name="until"/> for a pipe or a socket; how many of
    /// them were written (all of them, or fewer where the output did not take the rest in time).
    /// </summary>
    private static int WriteBytes(int descriptor, byte[] bytes, long until, ref int kind)
    {
        // No output at all (poll would wait out the bound on it).
        if (descriptor < 0)
        {
            return 0;
        }

        if (kind == Output.Unknown)
        {
            kind = Output.KindOf(descriptor);
        }

        var at = 0;
        try
        {
            fixed (byte* start = bytes)
            {
                while (at < bytes.Length)
                {
                    if (kind == Output.NoWait)
                    {
                        var io = new IoVector { Base = start + at, Length = (nuint)(bytes.Length - at) };
                        var written = NoWaitSeam is { } seam ? seam(descriptor, io.Base, io.Length) : Pwritev2(descriptor, &io, 1, -1, Flags.WriteNoWait);
                        if (written >= 0)
                        {
                            at += (int)written;
                            continue;
                        }

                        var error = Marshal.GetLastPInvokeError();
                        if (error is Errors.NotSupported or Errors.Invalid or Errors.NotImplemented)
                        {
                            // A kernel without such writes on pipes: waited for and written plainly.
                            kind = Output.Plain;
                            continue;
                        }

                        if (error is not (Errors.WouldBlock or Errors.Interrupted))
                        {
                            // A pipe whose reader is gone, a closed output: the line cannot be written.
                            return at;
                        }

                        // An output that polls ready and still answers "would block" is asked no longer than the bound.
                        if (Stopwatch.GetTimestamp() >= until)
                        {
                            return at;
                        }
                    }

                    if (!Writable(descriptor, until))
                    {
                        return at;
                    }

                    if (kind == Output.Plain)
                    {
                        var written = Write(descriptor, start + at, (nuint)(bytes.Length - at));
                        if (written < 0)
                        {
                            if (Marshal.GetLastPInvokeError() == Errors.Interrupted && Stopwatch.GetTimestamp() < until)
                            {
                                continue;
                            }

                            return at;
                        }

                        at += (int)written;
                    }
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to write through (not Linux): the line is dropped.
        }

        return at;
    }

    // Waits (up to the time stamp) until the output takes a write.
    private static bool Writable(int descriptor, long until)
    {
        while (true)
        {
            var left = until - Stopwatch.GetTimestamp();
            var milliseconds = left <= 0 ? 0 : (int)Math.Min(int.MaxValue, left * 1000 / Stopwatch.Frequency);
            var fd = new PollDescriptor { Descriptor = descriptor, Events = Flags.PollOut };
            var ready = Poll(&fd, 1, milliseconds);
            if (ready > 0)
            {
                // An error or a hang-up on the output says so too: the write that follows tells which.
                return true;
            }

            if (ready == 0 || Marshal.GetLastPInvokeError() != Errors.Interrupted || left <= 0)
            {
                return false;
            }
        }
    }

    /// <summary>One output: its descriptor, its kind, its queue and the thread that writes it (tests make their own on a pipe).</summary>
    internal sealed class Output
    {
        public const int Unknown = 0;

        /// <summary>A pipe or a socket: written without blocking, polled within the bound.</summary>
        public const int NoWait = 1;

        /// <summary>Anything else: written plainly by the writer once it takes output.</summary>
        public const int Plain = 2;

        // How long an idle writer sleeps between looks at its queue.
        private static readonly TimeSpan Idle = TimeSpan.FromMinutes(1);

        private readonly object _gate = new();
        private readonly Queue<Item> _items = new();
        private readonly string _name;

        // Where the count of this output's dropped lines is told: the error output (null: this one).
        private readonly Output? _countOn;
        private Thread? _thread;
        private int _descriptor;
        private int _kind;
        private int _dropped;
        private long _queued;
        private long _done;

        // After a line the output did not take in time, the next ones are only offered until it takes one.
        private bool _stuck;

        // When the plain write in hand began (0: none): one held past its bound drops the lines after it.
        private long _writingSince;
        private bool _cut;

        public Output(int descriptor, string name, Output? countOn, int kind = Unknown)
        {
            _descriptor = descriptor;
            _name = name;
            _countOn = countOn;
            _kind = kind;
        }

        /// <summary>Whether a plain write in hand is past its bound (tests look).</summary>
        internal bool WriterHeld
        {
            get
            {
                lock (_gate)
                {
                    return Held();
                }
            }
        }

        public int Descriptor => Volatile.Read(ref _descriptor);

        public bool Cut => Volatile.Read(ref _cut);

        public int Kind
        {
            get
            {
                if (Volatile.Read(ref _kind) == Unknown)
                {
                    Volatile.Write(ref _kind, KindOf(Descriptor));
                }

                return Volatile.Read(ref _kind);
            }
        }

        /// <summary>A pipe or a socket takes a write that does not wait as it should; anything else (a
        /// regular file on XFS or btrfs answers "would block" whenever its page cache would wait, and
        /// polls as always writable) is written plainly, as is an output whose status cannot be read.</summary>
        public static int KindOf(int descriptor)
        {
            try
            {
                byte* status = stackalloc byte[Status.Bytes];
                if (Statx(descriptor, string.Empty, Status.AtEmptyPath, Status.TypeField, status) != 0)
                {
                    return Plain;
                }

                return (*(ushort*)(status + Status.ModeAt) & Status.KindMask) is Status.Fifo or Status.Socket ? NoWait : Plain;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return Plain;
            }
        }

        public void Use(int descriptor)
        {
            Volatile.Write(ref _descriptor, descriptor);
            Volatile.Write(ref _kind, KindOf(descriptor));
        }

        public bool Add(string line, TimeSpan wait, bool waitForIt)
        {
            _ = Kind;
            lock (_gate)
            {
                if (_items.Count >= Capacity || Held())
                {
                    _dropped++;
                    return false;
                }

                var item = new Item(line, wait);
                Enqueue(item);
                if (!waitForIt)
                {
                    return true;
                }

                // The line in hand may take its own bound first.
                long started = Stopwatch.GetTimestamp();
                while (item.State is Item.Queued or Item.Writing)
                {
                    var left = BoundedWait.Left(wait + TellWait, started);
                    if (left == TimeSpan.Zero)
                    {
                        // Not begun: it is dropped, as its caller is told, rather than written later.
                        if (item.State == Item.Queued)
                        {
                            item.State = Item.Dropped;
                        }

                        return false;
                    }

                    BoundedWait.Pulse(_gate, left);
                }

                return item.State == Item.Written;
            }
        }

        public bool Flush(TimeSpan timeout)
        {
            long started = Stopwatch.GetTimestamp();
            lock (_gate)
            {
                long target = _queued;
                while (_done < target)
                {
                    var left = BoundedWait.Left(timeout, started);
                    if (left == TimeSpan.Zero || Held())
                    {
                        return false;
                    }

                    BoundedWait.Pulse(_gate, left);
                }

                return true;
            }
        }

        /// <summary>The count of the lines dropped and not yet told, queued where it is told.</summary>
        public void TellDropped()
        {
            int dropped;
            lock (_gate)
            {
                if (_dropped == 0 || Held() || (_countOn == null && _items.Count > 0))
                {
                    // The writer tells it before its next line.
                    return;
                }

                if (_countOn == null)
                {
                    // The count alone, told by the writer as before a line.
                    Enqueue(new Item(null, TimeSpan.Zero));
                    return;
                }

                dropped = _dropped;
                _dropped = 0;
            }

            if (!_countOn.Add(DroppedLine(dropped), TimeSpan.Zero, waitForIt: false))
            {
                Count(dropped);
            }
        }

        // Under _gate.
        private void Enqueue(Item item)
        {
            _items.Enqueue(item);
            _queued++;
            if (_thread == null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = _name + " writer" };
                _thread.Start();
            }

            Monitor.PulseAll(_gate);
        }

        // Under _gate: a plain write in hand past its bound holds the writer (a disk that does not answer).
        private bool Held() => _writingSince != 0 && Stopwatch.GetElapsedTime(_writingSince) > TellWait;

        private string DroppedLine(int count) => "(" + count.ToString(CultureInfo.InvariantCulture)
            + (count == 1 ? " line was" : " lines were") + " dropped: " + _name + " did not take "
            + (count == 1 ? "it" : "them") + " in time)";

        private void Count(int lines)
        {
            lock (_gate)
            {
                _dropped += lines;
            }
        }

        private void Loop()
        {
            while (true)
            {
                Item? item;
                int dropped;
                lock (_gate)
                {
                    if (_items.Count == 0)
                    {
                        BoundedWait.Pulse(_gate, Idle);
                    }

                    if (!_items.TryDequeue(out item))
                    {
                        continue;
                    }

                    if (item.State == Item.Dropped)
                    {
                        // Its caller stopped waiting for it.
                        _dropped++;
                        _done++;
                        Monitor.PulseAll(_gate);
                        continue;
                    }

                    item.State = Item.Writing;
                    dropped = _countOn == null ? _dropped : 0;
                    _dropped -= dropped;
                    if (Kind == Plain)
                    {
                        _writingSince = Stopwatch.GetTimestamp();
                    }
                }

                // The count of what this output dropped comes before the next line it takes.
                var wait = Volatile.Read(ref _stuck) ? TimeSpan.Zero : item.Wait;
                var counted = dropped == 0 || WriteLine(DroppedLine(dropped), wait);
                var written = counted && (item.Line == null || WriteLine(item.Line, wait));
                lock (_gate)
                {
                    _writingSince = 0;
                    _dropped += (counted ? 0 : dropped) + (written || item.Line == null ? 0 : 1);
                }

                if (written && _countOn != null)
                {
                    // Taken again: what it dropped before is told on the error output, queued
                    // there before the line's caller goes on, so a flush it asks for next has it.
                    TellDropped();
                }

                lock (_gate)
                {
                    item.State = written ? Item.Written : Item.Dropped;
                    _done++;
                    Monitor.PulseAll(_gate);
                }
            }
        }

        // On the writer thread: one line, begun on a line of its own after one cut short.
        private bool WriteLine(string line, TimeSpan wait)
        {
            var cut = Volatile.Read(ref _cut);
            var bytes = Encoding.UTF8.GetBytes(cut ? "\n" + line + "\n" : line + "\n");
            var kind = Kind;
            var written = WriteBytes(Descriptor, bytes, Until(wait), ref kind);
            Volatile.Write(ref _kind, kind);
            var whole = written == bytes.Length;
            Volatile.Write(ref _stuck, !whole);

            // A line cut short leaves the output inside it; one not begun leaves it as it was.
            Volatile.Write(ref _cut, whole ? false : written > (cut ? 1 : 0) || (cut && written == 0));
            return whole;
        }
    }

    /// <summary>A queued line, and what became of it.</summary>
    private sealed class Item(string? line, TimeSpan wait)
    {
        public const int Queued = 0;
        public const int Written = 1;
        public const int Dropped = 2;
        public const int Writing = 3;

        /// <summary>Null for the count of the lines dropped alone.</summary>
        public string? Line { get; } = line;

        public TimeSpan Wait { get; } = wait;

        /// <summary>Under the output's gate.</summary>
        public int State { get; set; }
    }
}
