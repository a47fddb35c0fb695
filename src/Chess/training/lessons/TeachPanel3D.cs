using Chess.Templates;

namespace Chess.Training.Lessons;

/// <summary>The chat panel of the landscape layout; its arrows lie on the 3D board.</summary>
public class TeachPanel3D : LinePoolPanel
{
    public TeachPanel3D() => teachLinePrefab = LessonTemplates.TeachLine3D;
}
