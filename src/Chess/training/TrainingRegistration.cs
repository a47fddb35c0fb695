namespace Chess;

/// <summary>The scenes, popup templates and script verbs of the lessons, the tour and the puzzles.</summary>
public static class TrainingRegistration
{
    public static void Register()
    {
        // Lessons: the menu, the lesson scene, their templates, the "lesson" script verbs.
        LessonTemplates.Register();
        LessonScript.Register();

        // Puzzles and the tour.
        EndingSceneTemplate.Register();
        LevelSceneTemplate.Register();
        GuideSceneTemplate.Register();
        TrainingScript.Register();
    }
}
