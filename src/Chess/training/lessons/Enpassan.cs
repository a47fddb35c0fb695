namespace Chess.Training.Lessons;

/// <summary>The en passant lesson.</summary>
public class Enpassan
{
    public List<EnpassanChapter>? chapters;
}
