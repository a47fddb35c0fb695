using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Waits;

namespace Chess.EndToEnd;

/// <summary>
/// An X server of a test's own (Xvfb on a free display number), so that its window can be
/// destroyed or the server itself ended without touching the display the other tests share.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY, such as ":5".</summary>
    public string Name { get; }

    /// <summary>Whether an X server can be started here.</summary>
    public static bool Available => FindServer() != null;

    /// <summary>Starts the server and waits until it takes connections.</summary>
    public static PrivateDisplay Start()
    {
        var info = new ProcessStartInfo(FindServer() ?? "Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // The server picks a free number and writes it once it listens.
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(arg);
        }

        Process server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        string? number = server.StandardOutput.ReadLine();
        Assert.True(int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _), "Xvfb did not start: " + number);
        return new PrivateDisplay(server, ":" + number);
    }

    /// <summary>Ends the server: every client loses its connection.</summary>
    public void Kill()
    {
        server.Kill();
        Assert.True(BoundedWait.Exit(server, TimeSpan.FromSeconds(30)), "Xvfb did not end when killed");
    }

    /// <summary>Destroys the top-level windows of the process <paramref name="pid"/>, as a desktop's "kill window" does; how many.</summary>
    public int DestroyWindowsOf(int pid)
    {
        IntPtr display = XOpenDisplay(Name);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            nuint atom = XInternAtom(display, "_NET_WM_PID", 0);
            List<nuint> windows = [];
            if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out IntPtr children, out uint count) != 0 && children != IntPtr.Zero)
            {
                for (int k = 0; k < count; k++)
                {
                    nuint w = (nuint)Marshal.ReadIntPtr(children, k * IntPtr.Size);
                    if (XGetWindowProperty(display, w, atom, 0, 1, 0, 6, out _, out int format, out nuint items, out _, out IntPtr value) == 0 && value != IntPtr.Zero)
                    {
                        if (format == 32 && items == 1 && Marshal.ReadIntPtr(value) == pid)
                        {
                            windows.Add(w);
                        }

                        XFree(value);
                    }
                }

                XFree(children);
            }

            foreach (nuint w in windows)
            {
                XDestroyWindow(display, w);
            }

            XSync(display, 0);
            return windows.Count;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            Kill();
        }

        server.Dispose();
    }

    private static string? FindServer()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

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
    private static extern int XDestroyWindow(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);
}
