using System.Runtime.InteropServices;

namespace Platform.Tests;

/// <summary>
/// Holds one connection to the X server for the whole test run. A server started without
/// -noreset resets when its last client leaves, and a window opened again in this process while
/// it resets takes the process down.
/// </summary>
internal static class DisplayHold
{
    private static readonly object Gate = new();
    private static bool tried;
    private static IntPtr display;

    public static void Open()
    {
        lock (Gate)
        {
            if (tried)
            {
                return;
            }
            tried = true;
            try
            {
                display = XOpenDisplay(IntPtr.Zero);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the X library the windows cannot open either; their tests say so.
            }
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);
}
