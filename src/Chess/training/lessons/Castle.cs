namespace Chess.Training.Lessons;

/// <summary>The castling lesson.</summary>
public class Castle
{
    public List<CastleChapter>? chapters;
}
