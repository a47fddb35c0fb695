namespace Chess.Training.Lessons;

/// <summary>An en passant chapter: the position and its steps in order.</summary>
public class EnpassanChapter
{
    public string fen = string.Empty;
    public List<EnpassanStep>? step;
}
