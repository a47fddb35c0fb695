using System.Text;
using Platform.Native;
using Waits;
using static Platform.Native.LibC;

namespace Platform.Logging;

/// <summary>
/// The process's descriptors 1 and 2 taken from the native libraries, which write them with the C
/// library's blocking calls beside the game (fontconfig, Mesa's loader, X11, ALSA, the window
/// library's trace): at the program's first line, before any of them loads, the real outputs are
/// copied to private descriptors (not inherited by a program started) that only
/// <see cref="ErrorOutput"/> writes, and a pipe takes their place, which one thread of the game
/// drains into <see cref="ErrorOutput"/> as lines, written, dropped and counted as the game's own. A native write then waits for that thread alone, which never
/// waits on the real output. The end reads the pipe out; an error nothing caught and a program
/// that cannot go on past its check put the real outputs back on 1 and 2 first, so what the
/// runtime says last reaches them. One source with the program's, which makes the pipe and hands
/// it to the platform's once that library is known as built (<see cref="Adopt"/>).
/// </summary>
internal static unsafe partial class OutputDrain
{
    // Room in the pipe for a burst of a library's lines while the drain thread is not on a core.
    private const int PipeBytes = 256 * 1024;

    private static readonly object Gate = new();
    private static int pipe = -1;
    private static int realError = -1;
    private static int realOutput = -1;
    private static Reader? reader;
    private static int restored;
    private static bool handedOver;

    /// <summary>Where the lines a quiet stretch keeps off the error output go (the platform gives the log's file).</summary>
    internal static Action<string>? Kept { get; set; }

    /// <summary>The private copies of the error and standard outputs and the pipe's reading end; -1 each where there is none.</summary>
    internal static (int Error, int Output, int Pipe) Descriptors => (realError, realOutput, pipe);

    /// <summary>The process's real standard output and error for a program it starts: the private copies where the pipe took 1 and 2 (-1 for one that was closed), else 1 and 2.</summary>
    internal static (int Output, int Error) RealOutputs => Volatile.Read(ref pipe) >= 0 ? (realOutput, realError) : (1, 2);

    /// <summary>
    /// The program's first act: the real outputs copied aside for <see cref="ErrorOutput"/>, the
    /// pipe put on 1 and 2; false (nothing changed) where the system has no such calls or they fail.
    /// </summary>
    public static bool Redirect()
    {
        if (!OperatingSystem.IsLinux() || pipe >= 0)
        {
            return false;
        }

        try
        {
            // Above 2, as a closed 1 or 2 would be the first free descriptor.
            int error = Control(2, Flags.DuplicateCloseOnExec, 3);
            int output = Control(1, Flags.DuplicateCloseOnExec, 3);
            int* ends = stackalloc int[2];
            if (Pipe2(ends, OpenFlags.CloseOnExec) != 0)
            {
                CloseAll(error, output);
                return false;
            }

            int reading = Above(ends[0]);
            int writing = Above(ends[1]);
            _ = Control(reading, Flags.SetStatus, Control(reading, Flags.GetStatus, 0) | OpenFlags.NonBlocking);
            _ = Control(writing, Flags.SetPipeSize, PipeBytes);
            if (reading < 0 || writing < 0 || Dup2(writing, 1) < 0 || Dup2(writing, 2) < 0)
            {
                PutBack(error, output);
                CloseAll(error, output, reading, writing);
                return false;
            }

            _ = Close(writing);
            (realError, realOutput, pipe) = (error, output, reading);
            ErrorOutput.UseDescriptors(error, output);

            // While the program's copy has them: an error nothing caught gets the real outputs for the runtime's own words.
            AppDomain.CurrentDomain.UnhandledException += (_, _) => LastWords();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The platform's copy takes the descriptors the program made, and drains the pipe from now.</summary>
    internal static void Adopt(int error, int output, int reading)
    {
        lock (Gate)
        {
            if (reader != null || reading < 0)
            {
                return;
            }

            (realError, realOutput, pipe) = (error, output, reading);
            ErrorOutput.UseDescriptors(error, output);
            reader = new Reader(reading, line => ErrorOutput.Offer(line), line => Kept?.Invoke(line), thread: true);
        }
    }

    /// <summary>The program's copy: the platform's drains the pipe and ends the outputs from now.</summary>
    internal static void HandOver() => Volatile.Write(ref handedOver, true);

    /// <summary>
    /// What was written to the pipe before the call is passed on, and what the outputs have queued
    /// written or dropped, within the time-out; false where that did not end in time.
    /// </summary>
    public static bool ReadOut(TimeSpan timeout)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        bool drained = Drain(timeout);
        return ErrorOutput.Flush(BoundedWait.Left(timeout, started)) && drained;
    }

    /// <summary>
    /// The real outputs back on 1 and 2 (once), after what the pipe holds is read out within
    /// <see cref="ErrorOutput.TellWait"/>: what is written to them from now (the runtime's last
    /// words) goes there straight. The program's copy does nothing once it handed the outputs over.
    /// </summary>
    public static void LastWords()
    {
        if (pipe < 0 || Volatile.Read(ref restored) != 0 || Volatile.Read(ref handedOver))
        {
            return;
        }

        ReadOut(ErrorOutput.TellWait);
        Restore();
    }

    /// <summary>Runs the action with the native lines written meanwhile kept off the error output (they go to <see cref="Kept"/> alone).</summary>
    public static void Quiet(Action action)
    {
        if (Volatile.Read(ref reader) is { } drain)
        {
            drain.Quiet(action, ErrorOutput.TellWait);
        }
        else
        {
            action();
        }
    }

    /// <summary>Puts the real outputs back on 1 and 2 (once); the pipe's last writer gone, the drain ends.</summary>
    private static void Restore()
    {
        if (Interlocked.Exchange(ref restored, 1) != 0)
        {
            return;
        }

        try
        {
            PutBack(realError, realOutput);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static void PutBack(int error, int output)
    {
        // An output that was closed at the start gets the null device: a file opened later would take its number.
        int none = error < 0 || output < 0 ? Open("/dev/null", OpenFlags.WriteOnly | OpenFlags.CloseOnExec, 0) : -1;
        _ = Dup2(output >= 0 ? output : none, 1);
        _ = Dup2(error >= 0 ? error : none, 2);
        if (none >= 0)
        {
            _ = Close(none);
        }
    }

    // Everything written to the pipe before the call is read and passed on: by the drain thread,
    // or, before the platform's took the pipe over, here.
    private static bool Drain(TimeSpan timeout)
    {
        if (pipe < 0)
        {
            return true;
        }

        if (Volatile.Read(ref reader) is { } drain)
        {
            return drain.Drain(timeout);
        }

        var here = new Reader(pipe, line => ErrorOutput.Offer(line), _ => { }, thread: false);
        return here.Drain(timeout);
    }

    private static int Above(int fd)
    {
        if (fd is < 0 or > 2)
        {
            return fd;
        }

        int moved = Control(fd, Flags.DuplicateCloseOnExec, 3);
        _ = Close(fd);
        return moved;
    }

    private static void CloseAll(params ReadOnlySpan<int> fds)
    {
        foreach (var fd in fds)
        {
            if (fd >= 0)
            {
                _ = Close(fd);
            }
        }
    }

    /// <summary>
    /// Reads a pipe (its reading end set not to block) and passes what comes on as lines: a line
    /// as its end comes, a line's start without its end once nothing more came for a moment, a
    /// longer one in pieces. With a thread of its own it reads as soon as anything comes; without
    /// one, what the pipe holds is read when asked (tests give pipes of their own).
    /// </summary>
    internal sealed class Reader
    {
        // A longer line is passed on in pieces of this many bytes.
        internal const int MaxLine = 4096;

        // A line's start without its end yet is passed on when nothing more came for this long.
        private const int PartialMilliseconds = 100;
        private const int IdleMilliseconds = 60_000;

        private readonly object _gate = new();
        private readonly int _pipe;
        private readonly Action<string> _pass;
        private readonly Action<string> _kept;
        private readonly byte[] _line = new byte[MaxLine];
        private readonly Thread? _thread;
        private readonly int _wakeRead = -1;
        private readonly int _wakeWrite = -1;
        private int _length;
        private int _quiet;
        private long _asked;
        private long _answered;

        /// <param name="pipe">The reading end, set not to block.</param>
        /// <param name="pass">Takes each line (on the reading thread).</param>
        /// <param name="kept">Takes the lines of a quiet stretch in its place.</param>
        /// <param name="thread">Whether a thread of its own reads the pipe as soon as anything comes.</param>
        public Reader(int pipe, Action<string> pass, Action<string> kept, bool thread)
        {
            _pipe = pipe;
            _pass = pass;
            _kept = kept;
            if (!thread)
            {
                return;
            }

            int* ends = stackalloc int[2];
            if (Pipe2(ends, OpenFlags.CloseOnExec | OpenFlags.NonBlocking) == 0)
            {
                (_wakeRead, _wakeWrite) = (ends[0], ends[1]);
            }

            _thread = new Thread(Loop) { IsBackground = true, Name = "native output drain" };
            _thread.Start();
        }

        /// <summary>Whether the thread still reads (it ends once every writing end is closed).</summary>
        internal bool Reading => _thread is { IsAlive: true };

        /// <summary>Everything written to the pipe before the call is passed on; false where the thread did not get to it within the time-out.</summary>
        public bool Drain(TimeSpan timeout)
        {
            if (_thread == null)
            {
                lock (_gate)
                {
                    ReadAvailable();
                    PassPartial();
                }

                return true;
            }

            long target;
            lock (_gate)
            {
                target = ++_asked;
            }

            Wake();
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            lock (_gate)
            {
                while (_answered < target)
                {
                    var left = BoundedWait.Left(timeout, started);
                    if (left == TimeSpan.Zero || !_thread.IsAlive)
                    {
                        return _answered >= target;
                    }

                    BoundedWait.Pulse(_gate, left);
                }
            }

            return true;
        }

        /// <summary>Runs the action with what is written meanwhile passed to the kept lines' taker, read out before it ends (within the time-out).</summary>
        public void Quiet(Action action, TimeSpan timeout)
        {
            Interlocked.Increment(ref _quiet);
            try
            {
                action();
            }
            finally
            {
                Drain(timeout);
                Interlocked.Decrement(ref _quiet);
            }
        }

        private void Wake()
        {
            byte one = 1;
            if (_wakeWrite >= 0)
            {
                // A full pipe already has a wake in it.
                _ = Write(_wakeWrite, &one, 1);
            }
        }

        private void Loop()
        {
            var fds = stackalloc PollDescriptor[2];
            var wake = stackalloc byte[64];
            while (true)
            {
                fds[0] = new PollDescriptor { Descriptor = _pipe, Events = Flags.PollIn };
                fds[1] = new PollDescriptor { Descriptor = _wakeRead, Events = Flags.PollIn };
                int ready = Poll(fds, _wakeRead >= 0 ? 2u : 1u, _length > 0 ? PartialMilliseconds : IdleMilliseconds);
                if (ready < 0 && System.Runtime.InteropServices.Marshal.GetLastPInvokeError() != Errors.Interrupted)
                {
                    return;
                }

                // The wakes are emptied before the ask is taken, so an ask made meanwhile leaves its wake
                // for the next poll; the ask is taken before the pipe is read, so all that was written
                // before it is read below.
                if (_wakeRead >= 0)
                {
                    while (Read(_wakeRead, wake, 64) > 0)
                    {
                    }
                }

                long target = Volatile.Read(ref _asked);

                bool ended = ReadAvailable();
                if (ready == 0 || target > Volatile.Read(ref _answered) || ended)
                {
                    PassPartial();
                }

                if (target > Volatile.Read(ref _answered) || ended)
                {
                    lock (_gate)
                    {
                        _answered = Math.Max(_answered, ended ? long.MaxValue : target);
                        Monitor.PulseAll(_gate);
                    }
                }

                if (ended)
                {
                    // Every writing end is closed (the real outputs are back on 1 and 2): nothing writes the pipe any more.
                    return;
                }
            }
        }

        // Reads what the pipe holds now; true when its writers are all gone.
        private bool ReadAvailable()
        {
            var buffer = stackalloc byte[16 * 1024];
            while (true)
            {
                var count = Read(_pipe, buffer, 16 * 1024);
                if (count > 0)
                {
                    Add(buffer, (int)count);
                    continue;
                }

                if (count == 0)
                {
                    return true;
                }

                var error = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
                if (error == Errors.Interrupted)
                {
                    continue;
                }

                return error != Errors.WouldBlock;
            }
        }

        private void Add(byte* bytes, int count)
        {
            for (var i = 0; i < count; i++)
            {
                if (bytes[i] == (byte)'\n')
                {
                    Pass();
                    continue;
                }

                if (_length == MaxLine)
                {
                    Pass();
                }

                _line[_length++] = bytes[i];
            }
        }

        private void PassPartial()
        {
            if (_length > 0)
            {
                Pass();
            }
        }

        private void Pass()
        {
            var length = _length > 0 && _line[_length - 1] == (byte)'\r' ? _length - 1 : _length;
            var text = Encoding.UTF8.GetString(_line, 0, length);
            _length = 0;
            try
            {
                (Volatile.Read(ref _quiet) == 0 ? _pass : _kept)(text);
            }
            catch (Exception)
            {
                // The taker's trouble (the log's) is not the drain's: the next line still goes on.
            }
        }
    }
}
