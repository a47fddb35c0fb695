using System.Globalization;
using System.Runtime.InteropServices;
using Platform.Logging;

namespace Platform.Host.End;

/// <summary>
/// X errors and a lost connection to the X server during a window run. Xlib's own handlers print
/// the error and end the process there and then, past the close path: the game in play and the
/// store's last writes would be lost. Here an error on one of the window's own resources (the
/// window destroyed from outside) asks the frame loop to close as the close button does; any other
/// error is logged and passed over; a lost connection, which leaves nothing to draw on or to
/// close, runs the run's end at once and ends the process by the end's one way out. Both end with
/// <see cref="ExitCode"/>. The handlers are Xlib's for the whole process (Xlib has one of each);
/// outside a run they hand every error on to the handlers they replaced.
/// </summary>
internal static unsafe class DisplayLoss
{
    /// <summary>The exit code of a run that lost its window or its display.</summary>
    public const int ExitCode = 5;

    private const string X11 = "libX11.so.6";

    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;
    private const byte FirstExtensionError = 128;

    private static readonly object Gate = new();
    private static readonly Dictionary<(byte Error, byte Request, byte Minor), int> Passed = [];
    private static bool installed;
    private static nint previousError;
    private static nint previousIO;
    private static Run? current;
    private static int ending;

    /// <summary>Set when an X error named one of the window's own resources: the window is gone.</summary>
    public static bool WindowLost => current is { } run && Volatile.Read(ref run.Lost) != 0;

    /// <summary>
    /// Watches the display until disposed (the end's last step). A lost connection runs what is
    /// left of <paramref name="end"/> where it is heard, as no way back to the frame loop is left.
    /// </summary>
    public static IDisposable Listen(RunEnd end)
    {
        Install();
        var run = new Run(end);
        lock (Gate)
        {
            Passed.Clear();
        }

        Volatile.Write(ref current, run);
        return run;
    }

    /// <summary>Tells that the window was lost; the run's exit code (the close path follows as from the close button).</summary>
    public static int CloseLostWindow()
    {
        RunEnd.Say("The game's window was destroyed from outside; the game closed as from its close button.");
        Log.Warning("The window was destroyed from outside; the run takes the close path.");
        return ExitCode;
    }

    /// <summary>
    /// The close path without the display: the run's end from where it stands, less what needs the
    /// window (the closing handlers first, which keep the game in play), and the process ended with
    /// <see cref="ExitCode"/>. Nothing here touches the window or the X server, but a handler
    /// may: a second loss heard on the way goes on with the end's steps after the one in hand.
    /// </summary>
    internal static void EndWithoutDisplay()
    {
        var run = Volatile.Read(ref current);
        if (Interlocked.Increment(ref ending) == 1)
        {
            RunEnd.Say("The connection to the display was lost; the game closed, keeping what a close keeps.");
            Log.Error("The connection to the display was lost; the run ends without its window.");
        }
        else
        {
            // Xlib ends the process as soon as this returns, past the rest of the first path.
            Log.Error("The display was lost again on the close path; the run ends with what was kept so far.");
        }

        var end = run?.End ?? RunEnd.OfProcess();
        try
        {
            end.AskClose();
            end.Finish(ExitCode, RunEnd.Has.Frames);
        }
        finally
        {
            Interlocked.Decrement(ref ending);
        }

        end.Exit(ExitCode);
    }

    /// <summary>What the error handler makes of an error; true when it names the window's own resources.</summary>
    internal static bool NamesOwnWindow(byte errorCode, nuint resource, uint idBase, uint idMask) =>
        (errorCode is BadWindow or BadDrawable || errorCode >= FirstExtensionError)
        && resource != 0 && (resource & ~(nuint)idMask) == idBase;

    private static void Install()
    {
        lock (Gate)
        {
            if (installed || !OperatingSystem.IsLinux())
            {
                return;
            }

            installed = true;
            try
            {
                // Once per process, before the window library connects: it puts back whatever it
                // finds when it sets its own handler around a call, and so does the window's copy.
                previousError = XSetErrorHandler((nint)(delegate* unmanaged<nint, XErrorEvent*, int>)&OnError);
                previousIO = XSetIOErrorHandler((nint)(delegate* unmanaged<nint, int>)&OnIOError);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No X library: the window cannot open either, and says so.
            }
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* e)
    {
        var run = Volatile.Read(ref current);
        if (run == null)
        {
            return previousError == 0 ? 0 : ((delegate* unmanaged<nint, XErrorEvent*, int>)previousError)(display, e);
        }

        try
        {
            var (idBase, idMask) = ResourceRange(display);
            if (NamesOwnWindow(e->ErrorCode, e->ResourceId, idBase, idMask))
            {
                if (Interlocked.Exchange(ref run.Lost, 1) == 0)
                {
                    Log.Warning(Describe("The window is gone: X error", e));
                }

                return 0;
            }

            // Anything else (a window of another program that went away while we answered it) is
            // no reason to end: noted once per kind.
            lock (Gate)
            {
                var key = (e->ErrorCode, e->RequestCode, e->MinorCode);
                Passed.TryGetValue(key, out var seen);
                Passed[key] = seen + 1;
                if (seen == 0)
                {
                    Log.Warning(Describe("X error passed over", e));
                }
            }
        }
        catch (Exception ex)
        {
            // Nothing may leave the handler into Xlib.
            Log.Error("The X error handler failed", ex);
        }

        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnIOError(nint display)
    {
        if (Volatile.Read(ref current) == null)
        {
            return previousIO == 0 ? 0 : ((delegate* unmanaged<nint, int>)previousIO)(display);
        }

        // Xlib ends the process when this returns (XSetIOErrorExitHandler changes that only for
        // one connection, and the window's copy keeps a second one): the close path runs here.
        IOErrorEnd(EndWithoutDisplay);
        return 0;
    }

    /// <summary>
    /// The lost connection's end, whatever it throws: an exception may not leave the handler (the
    /// runtime would end the process there, past the end), so it ends the run as an error nothing caught.
    /// </summary>
    internal static void IOErrorEnd(Action end)
    {
        try
        {
            end();
        }
        catch (Exception e)
        {
            RunEnd.Fault(e);
        }
    }

    /// <summary>The range of resource ids the connection hands out (its own windows and drawables).</summary>
    private static (uint Base, uint Mask) ResourceRange(nint display)
    {
        try
        {
            var connection = XGetXCBConnection(display);
            var setup = connection == 0 ? null : (byte*)xcb_get_setup(connection);
            if (setup != null)
            {
                // xcb_setup_t: status, pad, two versions, length, release number, then the id base and mask.
                return (*(uint*)(setup + 12), *(uint*)(setup + 16));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        // Without the range every window or drawable error counts as the window's.
        return (0, uint.MaxValue);
    }

    private static string Describe(string what, XErrorEvent* e) => string.Format(
        CultureInfo.InvariantCulture,
        "{0} {1} on request {2}.{3}, resource 0x{4:x}",
        what,
        e->ErrorCode,
        e->RequestCode,
        e->MinorCode,
        (ulong)e->ResourceId);

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    private sealed class Run(RunEnd end) : IDisposable
    {
        public int Lost;

        public RunEnd End { get; } = end;

        public void Dispose() => Interlocked.CompareExchange(ref current, null, this);
    }

    [DllImport(X11)]
    private static extern nint XSetErrorHandler(nint handler);

    [DllImport(X11)]
    private static extern nint XSetIOErrorHandler(nint handler);

    [DllImport("libX11-xcb.so.1")]
    private static extern nint XGetXCBConnection(nint display);

    [DllImport("libxcb.so.1")]
    private static extern nint xcb_get_setup(nint connection);
}
