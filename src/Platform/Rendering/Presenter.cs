using System.Runtime.InteropServices;

namespace Platform;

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
    public static void Close() => copy = null;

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
}
