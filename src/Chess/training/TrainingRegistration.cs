using Chess.Templates;

namespace Chess.Training;

/// <summary>The scenes and popup templates of the lessons, the tour and the puzzles.</summary>
public static class TrainingRegistration
{
    public static void Register()
    {
        // Lessons: the menu, the lesson scene and their templates.
        LessonTemplates.Register();

        // Puzzles and the tour.
        EndingSceneTemplate.Register();
        LevelSceneTemplate.Register();
        GuideSceneTemplate.Register();
    }
}
