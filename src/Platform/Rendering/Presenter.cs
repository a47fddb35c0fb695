using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// Shows what was drawn by copying a rectangle of the window's back buffer to the screen, where
/// the X server's GL offers that (Mesa's copy of a part of the back buffer): the buffers are never
/// swapped, so the back buffer keeps the whole picture between frames, a frame draws only what
/// changed into it and copies only that rectangle out. Elsewhere the host swaps and draws whole
/// frames as before.
/// </summary>
internal static class Presenter
{
    private const string Gl = "libGL.so.1";

    private delegate void CopySubBuffer(IntPtr display, nuint drawable, int x, int y, int width, int height);

    private static CopySubBuffer? copy;
    private static IntPtr display;
    private static nuint drawable;

    /// <summary>True when <see cref="Show"/> works in this window (after <see cref="Open"/>).</summary>
    public static bool Available => copy != null;

    /// <summary>Turns the kept back buffer off for later windows (tests compare it with whole frames).</summary>
    internal static bool Disabled { get; set; }

    /// <summary>Looks for the copy in the window's GL (call with the window's context current).</summary>
    public static void Open()
    {
        copy = null;
        if (Disabled || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            display = glXGetCurrentDisplay();
            drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == 0)
            {
                return;
            }

            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? string.Empty;
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return;
            }

            var fn = glXGetProcAddressARB("glXCopySubBufferMESA");
            copy = fn == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<CopySubBuffer>(fn);
            if (copy != null)
            {
                ListenForExposure();
            }

            if (copy != null && !handlerSet)
            {
                // Once per process: the handler hands on every error but the copy's own.
                unsafe
                {
                    previousHandler = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
                }

                handlerSet = true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not GLX (another desktop's GL): whole frames are swapped.
            copy = null;
        }
    }

    /// <summary>
    /// Set when the server refused a copy (the window changed its size under it, before the
    /// program heard of it): the host swaps and draws whole again, as after a resize.
    /// </summary>
    public static bool Failed { get; set; }

    private static bool handlerSet;
    private static IntPtr previousHandler;

    [UnmanagedCallersOnly]
    private static unsafe int OnXError(IntPtr display, IntPtr xevent)
    {
        // XErrorEvent: type, display, resource id, serial, error code, request code, minor code.
        var e = (XErrorEvent*)xevent;
        if (e->ErrorCode == BadValue && e->MinorCode == ShmPutImage && copy != null)
        {
            Failed = true;
            return 0;
        }

        // The listening connection's own errors (a window that went away under it) end nothing.
        if (display == listener && listener != IntPtr.Zero)
        {
            return 0;
        }

        return previousHandler == IntPtr.Zero ? 0 : ((delegate* unmanaged<IntPtr, IntPtr, int>)previousHandler)(display, xevent);
    }

    private const byte BadValue = 2;
    private const byte ShmPutImage = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    /// <summary>Forgets the window (it is closing).</summary>
    public static void Close()
    {
        copy = null;
        if (listener != IntPtr.Zero)
        {
            XCloseDisplay(listener);
            listener = IntPtr.Zero;
        }

        ListenedWindow = 0;
        if (eventBuffer != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(eventBuffer);
            eventBuffer = IntPtr.Zero;
        }
    }

    // A connection of our own that hears when the desktop uncovers part of the window: the kept
    // back buffer is then shown again at once (a window without a compositor behind it loses
    // what was covered).
    private static IntPtr listener;
    private static IntPtr eventBuffer;
    private const int ExposureMask = 1 << 15;
    private const int Expose = 12;

    private static void ListenForExposure()
    {
        if (listener != IntPtr.Zero)
        {
            XCloseDisplay(listener);
        }

        listener = XOpenDisplay(IntPtr.Zero);
        if (listener == IntPtr.Zero)
        {
            return;
        }

        // An X event is 24 longs at most.
        if (eventBuffer == IntPtr.Zero)
        {
            eventBuffer = Marshal.AllocHGlobal(24 * IntPtr.Size);
        }

        // The window itself: the drawable is the GL side's own name for it, so the window is
        // found by the process number the library gives it (under a frame of the desktop's, maybe).
        var pid = XInternAtom(listener, "_NET_WM_PID", 0);
        var window = pid == 0 ? 0 : FindOwnWindow(listener, XDefaultRootWindow(listener), pid, Environment.ProcessId, 3);
        if (window == 0)
        {
            XCloseDisplay(listener);
            listener = IntPtr.Zero;
            return;
        }

        XSelectInput(listener, window, ExposureMask);
        XFlush(listener);
        ListenedWindow = window;
    }

    /// <summary>The window under <paramref name="parent"/> (so many levels down at most) whose process number is ours; 0 if none.</summary>
    private static unsafe nuint FindOwnWindow(IntPtr display, nuint parent, nuint pidAtom, int pid, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
        {
            return 0;
        }

        try
        {
            var list = (nuint*)children;
            for (var k = (int)count - 1; k >= 0; k--)
            {
                var w = list[k];
                if (XGetWindowProperty(display, w, pidAtom, 0, 1, 0, XaCardinal, out _, out var format, out var items, out _, out var value) == 0 && value != IntPtr.Zero)
                {
                    var mine = format == 32 && items == 1 && (int)*(nint*)value == pid;
                    XFree(value);
                    if (mine)
                    {
                        return w;
                    }
                }

                if (depth > 1 && FindOwnWindow(display, w, pidAtom, pid, depth - 1) is var inner && inner != 0)
                {
                    return inner;
                }
            }

            return 0;
        }
        finally
        {
            XFree(children);
        }
    }

    private const nuint XaCardinal = 6;

    /// <summary>True when the window hears that the desktop uncovered part of it.</summary>
    public static bool HearsExposure => listener != IntPtr.Zero;

    /// <summary>The window whose exposure is heard (tests raise it over other windows on a shared display).</summary>
    internal static nuint ListenedWindow { get; private set; }

    /// <summary>True when part of the window was uncovered since the last call (its picture must be shown again).</summary>
    public static bool Exposed()
    {
        if (listener == IntPtr.Zero)
        {
            return false;
        }

        var exposed = false;
        while (XPending(listener) > 0)
        {
            XNextEvent(listener, eventBuffer);
            exposed |= Marshal.ReadInt32(eventBuffer) == Expose;
        }

        return exposed;
    }

    /// <summary>
    /// Puts the rectangle of the back buffer on the screen (window pixels from the top left, in a
    /// window <paramref name="windowHeight"/> high); the copy flushes the drawing first.
    /// </summary>
    public static void Show(int x, int y, int width, int height, int windowHeight) =>
        copy!(display, drawable, x, windowHeight - y - height, width, height);

    [DllImport(Gl)]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport(Gl)]
    private static extern nuint glXGetCurrentDrawable();

    [DllImport(Gl)]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport(Gl, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr glXGetProcAddressARB(string name);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, out nuint actualType, out int format, out nuint items, out nuint after, out IntPtr value);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSelectInput(IntPtr display, nuint window, long mask);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, IntPtr e);
}
