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
        BoardScript.Register();
        ScreensRegistration.Register();
        TrainingRegistration.Register();
        RewardsRegistration.Register();
    }
}
