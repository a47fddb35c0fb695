using Chess.Game.PlayScene;
using Chess.Rewards;
using Chess.Screens;
using Chess.Templates;
using Chess.Training;
using Chess.Training.Lessons;

namespace Chess;

/// <summary>
/// The one place that makes every scene, popup template and script verb of the game known. Each
/// subsystem keeps its own list; the start-up calls this once per run (tests may call it again).
/// </summary>
public static class Registration
{
    public static void RegisterAll()
    {
        GameSceneTemplate.Register();
        ScreensRegistration.Register();
        TrainingRegistration.Register();
        RewardsRegistration.Register();
        RegisterScriptVerbs();
    }

    /// <summary>
    /// The script verbs alone: they touch nothing of the game until a line runs, so the start-up
    /// makes them known before the window opens and a script is checked whole first.
    /// </summary>
    public static void RegisterScriptVerbs()
    {
        BoardScript.Register();
        ScreenScript.Register();
        StoreScript.Register();
        LessonScript.Register();
        TrainingScript.Register();
        RewardScript.Register();
    }
}
