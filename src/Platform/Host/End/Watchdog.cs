using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Logging;
using Waits;

namespace Platform.Host.End;

/// <summary>
/// The end's one watchdog, running from the process's first moments (the first line logged, the
/// run's end made), before a close signal is listened for. It watches the deadline of the end
/// that asked last and, past it, has that end say its line and end the process. What it calls on
/// the way out is ready before it is needed: the C library's calls resolved to their addresses
/// (no binding through the loader's lock when the deadline comes), its code and the end's
/// compiled, and the thread that offers the last line already running.
/// </summary>
internal static unsafe class Watchdog
{
    // How long the watchdog sleeps when nothing is watched, or the end watched stood down.
    private static readonly TimeSpan Idle = TimeSpan.FromMinutes(1);

    // How long the last line may take before the process ends without it.
    private static readonly TimeSpan LineWait = TimeSpan.FromMilliseconds(100);

    private static readonly object Gate = new();
    private static readonly ManualResetEventSlim LineReady = new();
    private static readonly ManualResetEventSlim LineDone = new();
    private static RunEnd? watched;
    private static Thread? thread;
    private static string? line;
    private static int processId;
    private static delegate* unmanaged<int, nint, nint> setHandler;
    private static delegate* unmanaged<int, int, int> kill;
    private static delegate* unmanaged<int, void> exitNow;

    /// <summary>Whether the watchdog runs with its calls resolved (tests look).</summary>
    internal static bool Ready => Volatile.Read(ref thread) is { IsAlive: true } && exitNow != null && kill != null && setHandler != null;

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
        lock (Gate)
        {
            watched = end;
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Offers the last line to the error output, waiting for it a moment at most.</summary>
    public static void Say(string text)
    {
        Volatile.Write(ref line, text);
        LineDone.Reset();
        LineReady.Set();
        BoundedWait.Signal(LineDone, LineWait);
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
            RunEnd? end;
            lock (Gate)
            {
                end = watched;
                var left = end == null || end.StoodDown ? Idle : end.Left();
                if (left > TimeSpan.Zero)
                {
                    BoundedWait.Pulse(Gate, left);
                    continue;
                }

                watched = null;
            }

            end!.Overdue();
        }
    }

    private static void Offer()
    {
        while (true)
        {
            if (!BoundedWait.Signal(LineReady, Idle))
            {
                continue;
            }

            LineReady.Reset();
            if (Volatile.Read(ref line) is { } text)
            {
                ErrorOutput.TryWriteLine(text, TimeSpan.Zero);
            }

            LineDone.Set();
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

            if (NativeLibrary.TryGetExport(libc, "signal", out var address))
            {
                setHandler = (delegate* unmanaged<int, nint, nint>)address;
            }

            if (NativeLibrary.TryGetExport(libc, "kill", out address))
            {
                kill = (delegate* unmanaged<int, int, int>)address;
            }

            if (NativeLibrary.TryGetExport(libc, "_exit", out address))
            {
                exitNow = (delegate* unmanaged<int, void>)address;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or ArgumentException)
        {
            // No C library (not Linux): the end's way out falls back on the runtime's.
        }
    }

    // Compiles now what the deadline runs, so that no compilation (and its locks) stands in its
    // way; only that, as compiling the rest of the end would load what the start checks first.
    private static void Prepare()
    {
        const BindingFlags All = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        (Type Type, string[] Names)[] path =
        [
            (typeof(Watchdog), ["Loop", "Offer", "Say", "End"]),
            (typeof(RunEnd), ["Overdue", "Left", "get_StoodDown", "Exit", "Leave", "Seconds", "Number"]),
            (typeof(ErrorOutput), ["TryWriteLine", "Writable", "TakesNoWait"]),
            (typeof(BoundedWait), ["Signal", "Pulse", "Left", "Checked"]),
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
