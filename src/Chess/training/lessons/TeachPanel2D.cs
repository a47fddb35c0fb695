using Chess.Templates;

namespace Chess.Training.Lessons;

/// <summary>The chat panel of the portrait layout; its arrows lie on the flat board.</summary>
public class TeachPanel2D : LinePoolPanel
{
    public TeachPanel2D() => teachLinePrefab = LessonTemplates.TeachLine2D;
}
