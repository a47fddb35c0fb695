using Chess.Foundation;
using Chess.Foundation.Scenes;
using Chess.Training;

namespace Chess.Screens;

/// <summary>The scenes the popups lead to.</summary>
public static class SceneLinks
{
    public const string Home = "Home";
    public const string Level = "Level";

    /// <summary>The scene a popup's leave button goes to: the puzzle picker in puzzles, else the home screen.</summary>
    public static string LeaveTarget => ShareClass.mode == Mode.Ending ? Level : Home;

    public static void Load(string scene) => SceneManager.LoadScene(scene);
}
