namespace Chess;

/// <summary>The scenes, popup templates and script verbs of the lessons, the tour and the puzzles.</summary>
public static class TrainingRegistration
{
    public static void Register()
    {
        // Puzzles and the tour.
        EndingSceneTemplate.Register();
        LevelSceneTemplate.Register();
        GuideSceneTemplate.Register();
        TrainingScript.Register();
    }
}
