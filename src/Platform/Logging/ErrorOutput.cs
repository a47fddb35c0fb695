using System.Runtime.InteropServices;
using System.Text;
using Platform.Native;
using Waits;

namespace Platform.Logging;

/// <summary>
/// Lines to the process's error output (descriptor 2), and the few to its standard output, that
/// never wait on it for longer than their caller allows: the output may be a pipe nobody reads, a
/// terminal held by Ctrl-S, or a file on a disk that stopped answering. A pipe or socket (by its
/// status) is written without blocking and polled within the bound; anything else (a regular
/// file, a terminal) is written plainly once it takes output, as nothing tells whether a disk
/// answers, and a file system that answers a write that does not wait with "would block" (XFS,
/// btrfs) is never asked one. The game's one writer of these outputs: Console's own (and its lock)
/// is never used.
/// </summary>
internal static unsafe partial class ErrorOutput
{
    private const int Descriptor = 2;
    private const int OutputDescriptor = 1;
    private const uint TypeMask = 0xF000;
    private const uint Fifo = 0x1000;
    private const uint Socket = 0xC000;
    private const int NoWait = 0x8;
    private const short PollOut = 0x4;
    private const int Interrupted = 4;
    private const int WouldBlock = 11;
    private const int Invalid = 22;
    private const int NotImplemented = 38;
    private const int NotSupported = 95;

    /// <summary>How long a told line may wait for its output (the thread that writes it is not waited for longer).</summary>
    public static readonly TimeSpan TellWait = TimeSpan.FromSeconds(1);

    private static readonly object CaptureGate = new();

    // Whether an output takes writes that do not wait (a pipe, a socket): 0 unknown, 1 yes, 2 no.
    private static int nowait;
    private static int outputNowait;

    /// <summary>The no-wait write's delegate type (a test's stand-in answers as a file system would).</summary>
    internal delegate nint NoWaitWrite(int fd, byte* buffer, nuint count);

    /// <summary>A writer of a test's own in place of the output (the lines go there whole, at once).</summary>
    internal static TextWriter? Capture { get; set; }

    /// <summary>The same for the standard output.</summary>
    internal static TextWriter? OutputCapture { get; set; }

    /// <summary>Stands in for the write that does not wait (tests make it answer "would block").</summary>
    internal static NoWaitWrite? NoWaitSeam { get; set; }

    /// <summary>
    /// One line to the error output from a thread of its own, waited for at most twice
    /// <see cref="TellWait"/> (a file on a disk that does not answer holds that thread, not the caller).
    /// </summary>
    public static bool Tell(string line) => Told(line, Descriptor);

    /// <summary>The same to the standard output (a report, the usage, a list asked for).</summary>
    public static bool TellOutput(string line) => Told(line, OutputDescriptor);

    /// <summary>Writes the line if the output takes it within <paramref name="wait"/>; false when it did not (the line, or its rest, is dropped).</summary>
    public static bool TryWriteLine(string line, TimeSpan wait) => TryWriteLine(Descriptor, Capture, line, wait, ref nowait);

    private static bool TryWriteLine(int descriptor, TextWriter? capture, string line, TimeSpan wait, ref int kind)
    {
        if (capture != null)
        {
            lock (CaptureGate)
            {
                capture.WriteLine(line);
            }

            return true;
        }

        try
        {
            return TryWriteLine(descriptor, line, wait, ref kind);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to write through (not Linux): the line is dropped.
            return false;
        }
    }

    private static bool Told(string line, int descriptor)
    {
        var capture = descriptor == Descriptor ? Capture : OutputCapture;
        if (capture != null)
        {
            return TryWriteLine(descriptor, capture, line, TellWait, ref nowait);
        }

        var written = 0;
        var told = new Thread(() => written = descriptor == Descriptor
            ? (TryWriteLine(line, TellWait) ? 1 : 2)
            : (TryWriteLine(descriptor, null, line, TellWait, ref outputNowait) ? 1 : 2))
        { IsBackground = true, Name = "output line" };
        told.Start();
        return BoundedWait.Join(told, TellWait + TellWait) && Volatile.Read(ref written) == 1;
    }

    /// <summary>The same on another descriptor (tests give a pipe of their own).</summary>
    internal static bool TryWriteLine(int descriptor, string line, TimeSpan wait)
    {
        var unknown = 0;
        return TryWriteLine(descriptor, line, wait, ref unknown);
    }

    private static bool TryWriteLine(int descriptor, string line, TimeSpan wait, ref int nowait)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        var at = 0;
        if (Volatile.Read(ref nowait) == 0)
        {
            Volatile.Write(ref nowait, TakesNoWait(descriptor) ? 1 : 2);
        }

        fixed (byte* start = bytes)
        {
            while (at < bytes.Length)
            {
                if (Volatile.Read(ref nowait) != 2)
                {
                    var io = new LibC.IoVector { Base = start + at, Length = (nuint)(bytes.Length - at) };
                    var written = NoWaitSeam is { } seam ? seam(descriptor, io.Base, io.Length) : LibC.Pwritev2(descriptor, &io, 1, -1, NoWait);
                    if (written >= 0)
                    {
                        at += (int)written;
                        continue;
                    }

                    var error = Marshal.GetLastPInvokeError();
                    if (error == Interrupted)
                    {
                        continue;
                    }

                    if (error is NotSupported or Invalid or NotImplemented)
                    {
                        // A kernel without such writes on pipes: waited for and written plainly.
                        Volatile.Write(ref nowait, 2);
                        continue;
                    }

                    if (error != WouldBlock)
                    {
                        // A pipe whose reader is gone, a closed output: the line cannot be written.
                        return false;
                    }
                }

                if (!Writable(descriptor, until))
                {
                    return false;
                }

                if (Volatile.Read(ref nowait) == 2)
                {
                    var written = LibC.Write(descriptor, start + at, (nuint)(bytes.Length - at));
                    if (written < 0)
                    {
                        if (Marshal.GetLastPInvokeError() == Interrupted)
                        {
                            continue;
                        }

                        return false;
                    }

                    at += (int)written;
                }
            }
        }

        return true;
    }

    // Waits (up to the time stamp) until the output takes a write.
    private static bool Writable(int descriptor, long until)
    {
        while (true)
        {
            var left = until - System.Diagnostics.Stopwatch.GetTimestamp();
            var milliseconds = left <= 0 ? 0 : (int)Math.Min(int.MaxValue, left * 1000 / System.Diagnostics.Stopwatch.Frequency);
            var fd = new LibC.PollDescriptor { Descriptor = descriptor, Events = PollOut };
            var ready = LibC.Poll(&fd, 1, milliseconds);
            if (ready > 0)
            {
                // An error or a hang-up on the output says so too: the write that follows tells which.
                return true;
            }

            if (ready == 0 || Marshal.GetLastPInvokeError() != Interrupted)
            {
                return false;
            }
        }
    }

    // A pipe or a socket takes a write that does not wait as it should; anything else (a regular
    // file on XFS or btrfs answers "would block" whenever its page cache would wait, and polls as
    // always writable) is written plainly, as is an output whose status cannot be read.
    private static bool TakesNoWait(int descriptor)
    {
        byte* status = stackalloc byte[256];
        if (LibC.FileStatus(descriptor, status) != 0)
        {
            return false;
        }

        // struct stat: st_mode follows st_dev, st_ino and (on x86-64 only) st_nlink.
        var mode = *(uint*)(status + (RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16));
        return (mode & TypeMask) is Fifo or Socket;
    }
}
