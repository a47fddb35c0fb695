using Platform;

namespace Chess;

/// <summary>The scenes the popups lead to; one that this build does not hold is logged and left alone.</summary>
public static class SceneLinks
{
    public const string Home = "Home";
    public const string Level = "Level";

    /// <summary>The scene a popup's leave button goes to: the puzzle picker in puzzles, else the home screen.</summary>
    public static string LeaveTarget => ShareClass.mode == Mode.Ending ? Level : Home;

    /// <summary>True when the scene can be loaded; otherwise logs why the button does nothing.</summary>
    public static bool CanLoad(string scene)
    {
        if (Scenes.Has(scene))
        {
            return true;
        }

        Log.Warning("The scene \"" + scene + "\" is not in this build; the button does nothing.");
        return false;
    }

    /// <summary>Loads the scene when it exists; false (logged) when it does not.</summary>
    public static bool Load(string scene)
    {
        if (!CanLoad(scene))
        {
            return false;
        }

        SceneManager.LoadScene(scene);
        return true;
    }
}
