using Chess.Game.PlayScene;
using Platform.Host.Windowing;
using Platform.UI;

namespace Chess.Foundation.Scenes;

/// <summary>
/// The orientation policy: follows the board-view setting and tells every screen which layout is
/// active. On the desktop the window's shape is the device orientation (tall is upright).
/// </summary>
public class ScreenManager : Singleton<ScreenManager>
{
    /// <summary>True while the portrait layout with the 2D board is active.</summary>
    public static bool view;

    public ScreenManager()
    {
        switch (Rule)
        {
            case ScreenDir.Auto:
                view = Screen.IsPortrait;
                break;
            case ScreenDir.Hor3D:
                view = false;
                break;
            case ScreenDir.Ver2D:
                view = true;
                break;
        }
    }

    public bool Vertical2D => view;

    /// <summary>The landscape 3D layout; never in a two-player game, which keeps the flat board.</summary>
    public bool Horizontal3D => !(SceneManager.sc is Game.PlayScene.Game && ShareClass.Double) && !view;

    /// <summary>Applies the orientation rule of the view setting.</summary>
    public void RefreshScreenOrientation()
    {
        switch (Rule)
        {
            case ScreenDir.Auto:
                Window.SetOrientation(Orientation.Auto);
                break;
            case ScreenDir.Hor3D:
                Window.SetOrientation(Orientation.Landscape);
                break;
            case ScreenDir.Ver2D:
                Window.SetOrientation(Orientation.Portrait);
                break;
        }
    }

    public void SetScreen() => RefreshScreenOrientation();

    /// <summary>The player picked a view in the settings: it rules from now on, whatever shape the run was started in.</summary>
    public void ApplyChosenView()
    {
        Window.ShapeChosen = false;
        RefreshScreenOrientation();
    }

    // A window shape chosen for the run (a size on the command line) is what the player asked for:
    // the layout follows it as the automatic view does, and the saved view is kept for later runs.
    private static ScreenDir Rule => Window.ShapeChosen ? ScreenDir.Auto : GameData.View;

    // The size the forced landscape rule turned the window to, while it holds.
    private (int Width, int Height)? forcedTurn;

    /// <summary>
    /// True applies the landscape rule whatever the setting; false the setting's rule. Under the
    /// automatic rule a window the landscape rule turned is turned back, as a phone held upright
    /// shows upright again once the lock is off: the host gives it back its place too. A window
    /// resized meanwhile keeps its size.
    /// </summary>
    public void ForceSetScreen(bool hor3D)
    {
        if (hor3D)
        {
            (int, int) before = (Screen.Width, Screen.Height);
            Window.SetOrientation(Orientation.Landscape);
            forcedTurn = before != (Screen.Width, Screen.Height) ? (Screen.Width, Screen.Height) : forcedTurn;
            return;
        }

        (int Width, int Height)? turned = forcedTurn;
        forcedTurn = null;
        RefreshScreenOrientation();
        if (Window.Forced == Orientation.Auto && turned == (Screen.Width, Screen.Height))
        {
            Window.Turn();
        }
    }
}
