namespace Chess.Training.Lessons;

/// <summary>
/// A step of the castling lesson: its text, the move expected ("" any, "@" castle, "#" no move,
/// or a move text such as "e1g1"), the other side's reply that "Next" plays into it, and one red
/// and one green arrow.
/// </summary>
public class CastleStep
{
    public string msg = string.Empty;
    public string target = string.Empty;
    public string ai = string.Empty;
    public string red = string.Empty;
    public string green = string.Empty;
}
