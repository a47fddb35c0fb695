namespace Chess.Training.Lessons;

/// <summary>A castling chapter: the position and its steps in order.</summary>
public class CastleChapter
{
    public string fen = string.Empty;
    public List<CastleStep>? step;
}
