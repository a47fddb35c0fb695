using Platform;

namespace Chess;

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
        switch (GameData.View)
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
    public bool Horizontal3D => !(SceneManager.sc is Game && ShareClass.Double) && !view;

    /// <summary>Applies the orientation rule of the view setting.</summary>
    public void RefreshScreenOrientation()
    {
        switch (GameData.View)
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

    /// <summary>True applies the landscape rule whatever the setting; false the setting's rule.</summary>
    public void ForceSetScreen(bool hor3D)
    {
        if (hor3D)
        {
            Window.SetOrientation(Orientation.Landscape);
        }
        else
        {
            RefreshScreenOrientation();
        }
    }
}
