using Platform.UI;

namespace Platform.Host.Windowing;

/// <summary>
/// Window control for the game: the orientation message when the window's shape changes ("1"
/// upright, "2" sideways, as a phone reports a turn), a forced orientation (the window is resized
/// to it), and turning the window. Headless, the calls only change <see cref="Screen"/>.
/// </summary>
public static class Window
{
    private static bool? lastPortrait;

    /// <summary>Raised with "1" or "2" after the window's shape turned.</summary>
    public static event Action<string>? OrientationMessage;

    /// <summary>
    /// Raised once when the user closes the window (its close button, or a script's "close"),
    /// before the run ends: the last moment to keep what must outlive the app.
    /// </summary>
    public static event Action? Closing;

    public static Orientation Forced { get; private set; } = Orientation.Auto;

    /// <summary>
    /// The window's shape was chosen for this run (its size given on the command line): the game
    /// lets it stand rather than turning it to a saved orientation, until the player picks a view.
    /// Every run starts without it.
    /// </summary>
    public static bool ShapeChosen { get; set; }

    /// <summary>The host's resize (null headless); the window may get a smaller size than asked, to fit its screen.</summary>
    internal static Action<int, int>? ResizeHandler { get; set; }

    /// <summary>Fixes the orientation (resizing the window to it) or lets it follow the shape again.</summary>
    public static void SetOrientation(Orientation orientation)
    {
        Forced = orientation;
        var w = Screen.Width;
        var h = Screen.Height;
        var longSide = Math.Max(w, h);
        var shortSide = Math.Min(w, h);
        if (orientation == Orientation.Portrait && w > h)
        {
            Resize(shortSide, longSide);
        }
        else if (orientation == Orientation.Landscape && h > w)
        {
            Resize(longSide, shortSide);
        }
    }

    /// <summary>
    /// Turns the "device" (the hotkey, the scripts' "turn"): swaps the window's width and height,
    /// unless an orientation is forced, which holds the screen as a locked phone does. The host
    /// keeps the turned window inside its screen, scaled down keeping its shape where the screen
    /// is smaller (see <see cref="WindowPlacement.Resized"/>).
    /// </summary>
    public static bool Turn()
    {
        if (Forced != Orientation.Auto)
        {
            return false;
        }

        Resize(Screen.Height, Screen.Width);
        return true;
    }

    /// <summary>Sends the orientation message when the shape changed since the last check.</summary>
    public static void CheckShape()
    {
        var portrait = Screen.IsPortrait;
        if (lastPortrait == null)
        {
            lastPortrait = portrait;
            return;
        }

        if (lastPortrait != portrait)
        {
            lastPortrait = portrait;
            OrientationMessage?.Invoke(portrait ? "1" : "2");
        }
    }

    // Every run (and every reset of the runtime) starts with the shape unforced, so a lock one run
    // left behind cannot hold the next one.
    static Window() => Frame.Resetting += ResetState;

    internal static void ResetState()
    {
        lastPortrait = null;
        Forced = Orientation.Auto;
        ShapeChosen = false;
        WindowPlacement.ForgetTurn();
    }

    internal static void RaiseClosing()
    {
        try
        {
            Closing?.Invoke();
        }
        catch (Exception e)
        {
            Frame.ReportError(e);
        }
    }

    private static void Resize(int w, int h)
    {
        if (ResizeHandler != null)
        {
            ResizeHandler(w, h);
        }
        else
        {
            Screen.SetSize(w, h);
        }

        CheckShape();
    }
}
