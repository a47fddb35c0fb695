using System.Globalization;
using Platform.Inputs;
using Platform.Saves;
using Raylib_cs;

namespace Platform.Host.Windowing;

/// <summary>
/// The window's size and place on the desktop as it closed, kept in the store so that the next
/// start opens it so, inside the screen it comes back on. A new install has none and opens at the
/// default size wherever the window library puts it. Text form: "W,H" or "W,H,X,Y".
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, bool Placed = false, int X = 0, int Y = 0)
{
    /// <summary>The store key (one of the platform's own).</summary>
    public const string Key = "WindowPlacement";

    /// <summary>The smallest window side the host allows.</summary>
    public const int MinSide = 240;

    // A corner this far outside every screen is not a place the window had.
    private const int FarAway = 1 << 20;

    // The last resize that had to move or shrink the window to keep it on its screen: turned
    // straight back, the window stands where and as large as it was.
    private static (WindowPlacement From, WindowPlacement To)? undoTurn;

    /// <summary>The placement in the text; null when the text is not one.</summary>
    public static WindowPlacement? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        var parts = text.Split(',');
        if (parts.Length is not (2 or 4))
        {
            return null;
        }

        var n = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
            {
                return null;
            }
        }

        if (n[0] < 1 || n[1] < 1 || n[0] > WindowOptions.MaxSide || n[1] > WindowOptions.MaxSide)
        {
            return null;
        }

        if (parts.Length == 2)
        {
            return new WindowPlacement(n[0], n[1]);
        }

        return Math.Abs(n[2]) > FarAway || Math.Abs(n[3]) > FarAway ? new WindowPlacement(n[0], n[1]) : new WindowPlacement(n[0], n[1], true, n[2], n[3]);
    }

    /// <summary>The text form <see cref="Parse"/> reads.</summary>
    public string Format() => Placed
        ? string.Create(CultureInfo.InvariantCulture, $"{Width},{Height},{X},{Y}")
        : string.Create(CultureInfo.InvariantCulture, $"{Width},{Height}");

    /// <summary>
    /// The placement kept inside one screen: the one holding the window's centre, else
    /// <paramref name="current"/> (where the library opened it). The size is kept between
    /// <see cref="MinSide"/> and the screen's, the corner moves so that all of the window shows.
    /// </summary>
    public WindowPlacement Fit(IReadOnlyList<(int X, int Y, int Width, int Height)> screens, int current)
    {
        if (screens.Count == 0)
        {
            return this;
        }

        var screen = Holding(screens, current);
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return this;
        }

        var w = Math.Clamp(Width, MinSide, Math.Max(MinSide, screen.Width));
        var h = Math.Clamp(Height, MinSide, Math.Max(MinSide, screen.Height));
        if (!Placed)
        {
            return new WindowPlacement(w, h);
        }

        var x = Math.Clamp(X, screen.X, Math.Max(screen.X, screen.X + screen.Width - w));
        var y = Math.Clamp(Y, screen.Y, Math.Max(screen.Y, screen.Y + screen.Height - h));
        return new WindowPlacement(w, h, true, x, y);
    }

    /// <summary>
    /// This window at a new size (a turn swaps its sides): on the screen holding its centre, from
    /// its corner. A size larger than that screen is scaled down keeping its shape; then the window
    /// is kept inside the screen as <see cref="Fit"/> keeps a window coming back.
    /// </summary>
    public WindowPlacement Resized(int width, int height, IReadOnlyList<(int X, int Y, int Width, int Height)> screens, int current)
    {
        var resized = this with { Width = Math.Max(1, width), Height = Math.Max(1, height) };
        if (screens.Count == 0)
        {
            return resized;
        }

        var screen = Holding(screens, current);
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return resized;
        }

        long w = resized.Width;
        long h = resized.Height;
        if (w > screen.Width || h > screen.Height)
        {
            // The side that overshoots more takes the screen's; the other follows, rounded down.
            if (w * screen.Height >= h * screen.Width)
            {
                h = h * screen.Width / w;
                w = screen.Width;
            }
            else
            {
                w = w * screen.Height / h;
                h = screen.Height;
            }
        }

        return (resized with { Width = (int)w, Height = (int)h }).Fit([screen], 0);
    }

    // The screen holding the window's centre, else the one the library has it on.
    private (int X, int Y, int Width, int Height) Holding(IReadOnlyList<(int X, int Y, int Width, int Height)> screens, int current)
    {
        if (Placed)
        {
            long cx = X + ((long)Width / 2);
            long cy = Y + ((long)Height / 2);
            foreach (var s in screens)
            {
                if (s.Width > 0 && s.Height > 0 && cx >= s.X && cx < (long)s.X + s.Width && cy >= s.Y && cy < (long)s.Y + s.Height)
                {
                    return s;
                }
            }
        }

        return screens[Math.Clamp(current, 0, screens.Count - 1)];
    }

    /// <summary>The placement the window had when it last closed; null on a new install or when the kept one is unreadable.</summary>
    public static WindowPlacement? Load() => Store.HasKey(Key) ? Parse(Store.GetString(Key)) : null;

    /// <summary>Keeps this placement for the next start.</summary>
    public void Save() => Store.SetString(Key, Format());

    /// <summary>
    /// Unless the run was given a size, it opens as the window last closed: the options take the
    /// kept size, and the window its place once open.
    /// </summary>
    internal static void OpenAsLastClosed(WindowOptions options)
    {
        if (options.SizeGiven || options.Placement != null || Load() is not { } kept)
        {
            return;
        }

        options.Placement = kept;
        options.Width = kept.Width;
        options.Height = kept.Height;
    }

    /// <summary>Keeps the closing window's placement for the next start, unless the run was given its size.</summary>
    internal static void KeepOnClose(WindowOptions options)
    {
        if (!options.SizeGiven && OfWindow() is { } now)
        {
            now.Save();
            Store.FlushIfDirty();
        }
    }

    /// <summary>The open window's placement; null while it is minimised (its place then is not one to come back to).</summary>
    internal static WindowPlacement? OfWindow()
    {
        if (!Raylib.IsWindowReady() || Raylib.IsWindowMinimized())
        {
            return null;
        }

        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w < 1 || h < 1)
        {
            return null;
        }

        var at = Raylib.GetWindowPosition();
        return new WindowPlacement(w, h, true, (int)at.X, (int)at.Y);
    }

    /// <summary>
    /// Puts the window (opened hidden at this size) inside the screen it comes back on and shows it.
    /// Without a window manager the position is the window's own; with one, the manager may place it.
    /// </summary>
    internal void Apply()
    {
        var fit = Fit(Screens(), Raylib.GetCurrentMonitor());
        if (fit.Width != Raylib.GetScreenWidth() || fit.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(fit.Width, fit.Height);
        }

        if (fit.Placed)
        {
            Raylib.SetWindowPosition(fit.X, fit.Y);
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>A run starts with no turn to take back.</summary>
    internal static void ForgetTurn() => undoTurn = null;

    /// <summary>
    /// Resizes the open window (a turn, a forced orientation) as <see cref="Resized"/> places it,
    /// so that it stays inside its screen, or back as it was when it turns straight back from such
    /// a resize; the size it now has.
    /// </summary>
    internal static (int Width, int Height) ResizeOpenWindow(int width, int height)
    {
        if (OfWindow() is not { } now)
        {
            Raylib.SetWindowSize(width, height);
            return (width, height);
        }

        var screens = Screens();
        WindowPlacement fit;
        if (undoTurn is { } turn && turn.To == now && (width, height) == (now.Height, now.Width))
        {
            fit = turn.From.Fit(screens, Raylib.GetCurrentMonitor());
            undoTurn = null;
        }
        else
        {
            fit = now.Resized(width, height, screens, Raylib.GetCurrentMonitor());
            undoTurn = fit == new WindowPlacement(width, height, true, now.X, now.Y) ? null : (now, fit);
        }

        Raylib.SetWindowSize(fit.Width, fit.Height);
        if ((fit.X, fit.Y) != (now.X, now.Y))
        {
            Raylib.SetWindowPosition(fit.X, fit.Y);
        }

        return (fit.Width, fit.Height);
    }

    /// <summary>The desktop's screens, as the window library sees them.</summary>
    internal static List<(int X, int Y, int Width, int Height)> Screens()
    {
        var screens = new List<(int X, int Y, int Width, int Height)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            screens.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return screens;
    }
}
