using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Logging;
using Platform.Native;
using Waits;

namespace Platform.Host.End;

/// <summary>
/// The end's one watchdog, running from the process's first moments (the first line logged, the
/// run's end made), before a close signal is listened for. It watches the deadline of the end
/// that asked last and, past it, has that end say its line and end the process. The deadline's
/// path takes no lock and allocates nothing: the end formats its line's bytes as its deadline is
/// set (<see cref="RunEnd"/>), the watchdog sleeps in a poll of a pipe of its own (a new end to
/// watch wakes it), and the C library's calls are resolved to their addresses at the start (no
/// binding through the loader's lock when the deadline comes), its code and the end's compiled,
/// and the thread that offers the last line to the error output already running.
/// </summary>
internal static unsafe class Watchdog
{
    // How long the watchdog sleeps when nothing is watched, or the end watched stood down.
    private static readonly TimeSpan Idle = TimeSpan.FromMinutes(1);

    // How long the last line may take before the process ends without it.
    private const int LineWaitMilliseconds = 100;

    private static readonly object Gate = new();
    private static readonly byte[] LineEnd = [(byte)'\n'];
    private static RunEnd? watched;
    private static Thread? thread;
    private static byte[]? line;
    private static int processId;
    private static long turnBegan;
    private static long deadlineAllocated = -1;

    // Pipes of its own: a new end to watch wakes the watchdog; a line to offer wakes the offering thread, which says when it is done.
    private static int wakeRead = -1;
    private static int wakeWrite = -1;
    private static int lineRead = -1;
    private static int lineWrite = -1;
    private static int doneRead = -1;
    private static int doneWrite = -1;

    private static delegate* unmanaged<int, nint, nint> setHandler;
    private static delegate* unmanaged<int, int, int> kill;
    private static delegate* unmanaged<int, void> exitNow;
    private static delegate* unmanaged<LibC.PollDescriptor*, nuint, int, int> poll;
    private static delegate* unmanaged<int, byte*, nuint, nint> read;
    private static delegate* unmanaged<int, byte*, nuint, nint> write;
    private static delegate* unmanaged<int, LibC.IoVector*, int, long, int, nint> writeNoWait;

    /// <summary>Whether the watchdog runs with its calls resolved (tests look).</summary>
    internal static bool Ready => Volatile.Read(ref thread) is { IsAlive: true } && exitNow != null && kill != null && setHandler != null && poll != null;

    /// <summary>Where the last line goes in place of the error output (tests give a pipe of their own; -1: the error output).</summary>
    internal static int LineDescriptor { get; set; } = -1;

    /// <summary>What the watchdog's thread allocated in its last deadline's turn, up to the way out; -1 before one (tests look).</summary>
    internal static long DeadlineAllocated => Volatile.Read(ref deadlineAllocated);

    /// <summary>Starts the watchdog once per process; later calls do nothing.</summary>
    public static void Start()
    {
        lock (Gate)
        {
            if (thread != null)
            {
                return;
            }

            processId = Environment.ProcessId;
            Resolve();
            (wakeRead, wakeWrite) = MakePipe();
            (lineRead, lineWrite) = MakePipe();
            (doneRead, doneWrite) = MakePipe();
            Prepare();
            new Thread(Offer) { IsBackground = true, Name = "end watchdog line" }.Start();
            var watching = new Thread(Loop) { IsBackground = true, Name = "end watchdog" };
            watching.Start();
            Volatile.Write(ref thread, watching);
        }
    }

    /// <summary>The end whose deadline is watched from now (the one that asked last).</summary>
    public static void Watch(RunEnd end)
    {
        Start();
        Volatile.Write(ref watched, end);
        Signal(wakeWrite);
    }

    /// <summary>
    /// Offers the last line (its bytes, formatted ahead) to the error output, waiting for it a
    /// moment at most; on the watchdog's thread, with no lock and nothing allocated.
    /// </summary>
    public static void Say(byte[] bytes)
    {
        Volatile.Write(ref line, bytes);
        if (lineWrite < 0 || poll == null)
        {
            Thread.Sleep(LineWaitMilliseconds);
        }
        else
        {
            Clear(doneRead);
            Signal(lineWrite);
            Sleep(doneRead, LineWaitMilliseconds);
        }

        if (Environment.CurrentManagedThreadId == Volatile.Read(ref thread)?.ManagedThreadId)
        {
            Volatile.Write(ref deadlineAllocated, GC.GetAllocatedBytesForCurrentThread() - turnBegan);
        }
    }

    /// <summary>Ends the process by the signal (its default action put back), else with the code; true when the resolved calls were there to do it.</summary>
    public static bool End(int code, int signal)
    {
        if (exitNow == null)
        {
            return false;
        }

        if (signal != 0 && setHandler != null && kill != null)
        {
            setHandler(signal, 0);
            kill(processId, signal);

            // The signal's default end is immediate; this is for a system that delays it.
            Thread.Sleep(RunEnd.TellLimit);
        }

        exitNow(code);
        return true;
    }

    private static void Loop()
    {
        while (true)
        {
            turnBegan = GC.GetAllocatedBytesForCurrentThread();
            var end = Volatile.Read(ref watched);
            var left = end == null || end.StoodDown ? Idle : end.Left();
            if (left > TimeSpan.Zero)
            {
                Sleep(wakeRead, (int)Math.Min(int.MaxValue, Math.Ceiling(left.TotalMilliseconds)));
                Clear(wakeRead);
                continue;
            }

            if (Interlocked.CompareExchange(ref watched, null, end) == end)
            {
                end!.Overdue();
            }
        }
    }

    private static void Offer()
    {
        while (true)
        {
            if (lineRead < 0 || poll == null)
            {
                return;
            }

            Sleep(lineRead, (int)Idle.TotalMilliseconds);
            if (!Clear(lineRead))
            {
                continue;
            }

            if (Volatile.Read(ref line) is { } bytes)
            {
                WriteLine(bytes);
            }

            Signal(doneWrite);
        }
    }

    // The line to the error output as its writer would, without waiting where the output is a pipe.
    private static void WriteLine(byte[] bytes)
    {
        if (LineDescriptor >= 0)
        {
            Put(LineDescriptor, bytes);
            return;
        }

        if (ErrorOutput.Capture is { } capture)
        {
            // A test's own output in the error output's place.
            ErrorOutput.TryWriteLine(System.Text.Encoding.UTF8.GetString(bytes).TrimEnd('\n'), TimeSpan.Zero);
            return;
        }

        var descriptor = ErrorOutput.ErrorDescriptor;
        if (ErrorOutput.ErrorCut)
        {
            Put(descriptor, LineEnd);
        }

        Put(descriptor, bytes);
    }

    private static void Put(int descriptor, byte[] bytes)
    {
        var noWait = ErrorOutput.ErrorTakesNoWait && writeNoWait != null;
        fixed (byte* start = bytes)
        {
            var at = 0;
            while (at < bytes.Length)
            {
                nint written;
                if (noWait)
                {
                    var io = new LibC.IoVector { Base = start + at, Length = (nuint)(bytes.Length - at) };
                    written = writeNoWait(descriptor, &io, 1, -1, LibC.Flags.WriteNoWait);
                    if (written < 0)
                    {
                        // Full, or a kernel without such writes on pipes: written plainly where it has room now.
                        noWait = false;
                        var fd = new LibC.PollDescriptor { Descriptor = descriptor, Events = LibC.Flags.PollOut };
                        if (poll == null || poll(&fd, 1, 0) <= 0)
                        {
                            return;
                        }

                        continue;
                    }
                }
                else
                {
                    written = write != null ? write(descriptor, start + at, (nuint)(bytes.Length - at)) : -1;
                }

                if (written <= 0)
                {
                    return;
                }

                at += (int)written;
            }
        }
    }

    // Waits until the descriptor can be read or the time is up.
    private static void Sleep(int descriptor, int milliseconds)
    {
        if (poll == null || descriptor < 0)
        {
            Thread.Sleep(Math.Min(milliseconds, 50));
            return;
        }

        var fd = new LibC.PollDescriptor { Descriptor = descriptor, Events = LibC.Flags.PollIn };
        poll(&fd, 1, milliseconds);
    }

    // Reads what the pipe holds; whether it held anything.
    private static bool Clear(int descriptor)
    {
        if (read == null || descriptor < 0)
        {
            return false;
        }

        byte* bytes = stackalloc byte[16];
        var any = false;
        while (read(descriptor, bytes, 16) > 0)
        {
            any = true;
        }

        return any;
    }

    private static void Signal(int descriptor)
    {
        if (write == null || descriptor < 0)
        {
            return;
        }

        // A full pipe already holds a wake.
        byte one = 1;
        write(descriptor, &one, 1);
    }

    private static (int Read, int Write) MakePipe()
    {
        try
        {
            int* ends = stackalloc int[2];
            return LibC.Pipe2(ends, LibC.OpenFlags.CloseOnExec | LibC.OpenFlags.NonBlocking) == 0 ? (ends[0], ends[1]) : (-1, -1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (-1, -1);
        }
    }

    private static void Resolve()
    {
        try
        {
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc) && !NativeLibrary.TryLoad("libc", typeof(Watchdog).Assembly, null, out libc))
            {
                return;
            }

            setHandler = (delegate* unmanaged<int, nint, nint>)Export(libc, "signal");
            kill = (delegate* unmanaged<int, int, int>)Export(libc, "kill");
            exitNow = (delegate* unmanaged<int, void>)Export(libc, "_exit");
            poll = (delegate* unmanaged<LibC.PollDescriptor*, nuint, int, int>)Export(libc, "poll");
            read = (delegate* unmanaged<int, byte*, nuint, nint>)Export(libc, "read");
            write = (delegate* unmanaged<int, byte*, nuint, nint>)Export(libc, "write");
            writeNoWait = (delegate* unmanaged<int, LibC.IoVector*, int, long, int, nint>)Export(libc, "pwritev2");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or ArgumentException)
        {
            // No C library (not Linux): the end's way out falls back on the runtime's.
        }
    }

    private static nint Export(nint library, string name) => NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;

    // Compiles now what the deadline runs, so that no compilation (and its locks) stands in its
    // way; only that, as compiling the rest of the end would load what the start checks first.
    private static void Prepare()
    {
        const BindingFlags All = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        (Type Type, string[] Names)[] path =
        [
            (typeof(Watchdog), ["Loop", "Offer", "Say", "End", "WriteLine", "Put", "Sleep", "Clear", "Signal", "get_LineDescriptor"]),
            (typeof(RunEnd), ["Overdue", "Left", "get_StoodDown", "Exit", "Leave", "Number"]),
            (typeof(ErrorOutput), ["get_ErrorDescriptor", "get_ErrorTakesNoWait", "get_ErrorCut"]),
            (typeof(BoundedWait), ["Left"]),
        ];
        foreach (var (type, names) in path)
        {
            foreach (var method in type.GetMethods(All))
            {
                if (Array.IndexOf(names, method.Name) < 0 || method.ContainsGenericParameters)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException)
                {
                    // A method the runtime cannot prepare ahead is compiled when it runs.
                }
            }
        }
    }
}
