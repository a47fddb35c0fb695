namespace Chess.Training.Lessons;

/// <summary>A capture chapter: the position, a text per starred square reached (and one at the start), the stars.</summary>
public class CaptureChapter
{
    public string fen = string.Empty;
    public List<CaptureStep>? step;
    public List<string>? target;
}
