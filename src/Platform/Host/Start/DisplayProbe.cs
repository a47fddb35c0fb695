using System.Runtime.InteropServices;
using Platform.Configuration;

namespace Platform.Host.Start;

/// <summary>
/// Asks the X server for a connection before the window library does: that library ends the
/// process inside its start-up when no display answers, where a clear message and an exit code
/// are what a player expects.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>
    /// False when the named display (null: the one DISPLAY names) does not answer. True when it
    /// does, with its connection in <paramref name="connection"/> to close later, or when the check
    /// cannot be made (not Linux, or no X library: the window library then decides alone).
    /// </summary>
    internal static bool Answers(string? name, out nint connection)
    {
        connection = 0;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (name == null && EnvironmentVariable.Get("DISPLAY") == null)
        {
            return false;
        }

        try
        {
            connection = XOpenDisplay(name);
            return connection != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>Closes a connection <see cref="Answers"/> opened (nothing for 0).</summary>
    internal static void Close(nint connection)
    {
        if (connection != 0)
        {
            _ = XCloseDisplay(connection);
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
