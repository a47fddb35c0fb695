using System.Runtime.InteropServices;
using System.Text;

namespace Platform;

/// <summary>
/// Lines to the process's error output (descriptor 2) that never wait on it for longer than their
/// caller allows: the output may be a pipe nobody reads, a terminal held by Ctrl-S, or a file on
/// a disk that stopped answering. A pipe or socket is written without blocking (and polled within
/// the bound); a terminal is written once it takes output; a regular file is written as it comes,
/// as nothing tells whether its disk answers. Console's own writer (and its lock) is never used.
/// </summary>
internal static unsafe partial class ErrorOutput
{
    private const int Descriptor = 2;
    private const int NoWait = 0x8;
    private const short PollOut = 0x4;
    private const int Interrupted = 4;
    private const int WouldBlock = 11;
    private const int Invalid = 22;
    private const int NotImplemented = 38;
    private const int NotSupported = 95;

    private static readonly object CaptureGate = new();

    // Whether the output takes writes that do not wait (a pipe, a socket): 0 unknown, 1 yes, 2 no.
    private static int nowait;

    /// <summary>A writer of a test's own in place of the output (the lines go there whole, at once).</summary>
    internal static TextWriter? Capture { get; set; }

    /// <summary>Writes the line if the output takes it within <paramref name="wait"/>; false when it did not (the line, or its rest, is dropped).</summary>
    public static bool TryWriteLine(string line, TimeSpan wait)
    {
        if (Capture is { } capture)
        {
            lock (CaptureGate)
            {
                capture.WriteLine(line);
            }

            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            return Fallback(line);
        }

        try
        {
            return TryWriteLine(Descriptor, line, wait, ref nowait);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fallback(line);
        }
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
        fixed (byte* start = bytes)
        {
            while (at < bytes.Length)
            {
                if (Volatile.Read(ref nowait) != 2)
                {
                    var io = new IoVector { Base = start + at, Length = (nuint)(bytes.Length - at) };
                    var written = pwritev2(descriptor, &io, 1, -1, NoWait);
                    if (written >= 0)
                    {
                        Volatile.Write(ref nowait, 1);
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
                        // A terminal or a file: it takes no such write, so it is waited for and written plainly.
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
                    var written = write(descriptor, start + at, (nuint)(bytes.Length - at));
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
            var fd = new PollDescriptor { Descriptor = descriptor, Events = PollOut };
            var ready = poll(&fd, 1, milliseconds);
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

    // Where the calls are missing: the runtime's own writer, which may wait.
    private static bool Fallback(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct IoVector
    {
        public byte* Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint pwritev2(int fd, IoVector* vectors, int count, long offset, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int poll(PollDescriptor* descriptors, nuint count, int timeout);
}
