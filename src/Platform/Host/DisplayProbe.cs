using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Asks the X server for a connection before the window library does: that library ends the
/// process inside its start-up when no display answers, where a clear message and an exit code
/// are what a player expects.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>
    /// A connection to the named display (null: the one DISPLAY names), or 0 when none answers.
    /// Returns 1 (no connection, no answer known) where the check cannot be made: not Linux, or no
    /// X library; the window library then decides alone.
    /// </summary>
    internal static nint Open(string? name)
    {
        if (!OperatingSystem.IsLinux())
        {
            return 1;
        }

        if (name == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return 0;
        }

        try
        {
            return XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 1;
        }
    }

    /// <summary>Closes what <see cref="Open"/> returned (nothing for 0 or 1).</summary>
    internal static void Close(nint display)
    {
        if (display > 1)
        {
            _ = XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
