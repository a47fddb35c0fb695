/*
 * Feeds the castling script held in TeachManager.tcc to the step logic inherited from StepTeach.
 * Current picks the chapter and StepAt the step, and the overrides read text, target, reply and
 * arrows through them on each call, so nothing is cached here. RejectText is the one decision made
 * here: which line answers a refused move.
 */
using Chess.Foundation;
using Chess.Game;

namespace Chess.Training.Lessons;

/// <summary>The castling lesson: the player's moves are checked step by step; "Next" plays the reply of the side to move.</summary>
public class CastleTeach : StepTeach
{
    public const string KingSideText = "This does not castle your king. Try again and move your king two squares at once. You can tap and drag the king to g1, or you can tap the king and then tap the g1 square.";
    public const string QueenSideText = "When castling, your king can move more than one square at a time. Try again and move your king to c1 in a single turn. ";
    public const string CastleHelp = "Try moving your King on e1 to g1 or c1.";

    private static Castle? Lesson => TeachManager.tcc?.castle;

    private CastleChapter? Current => Lesson?.chapters is { } list && Chapter >= 0 && Chapter < list.Count ? list[Chapter] : null;

    /// <summary>
    /// Null outside the script's range, which the accessors below turn into an empty string, so
    /// asking for a step past the end does not throw.
    /// </summary>
    private CastleStep? StepAt(int k) => Current?.step is { } s && k >= 0 && k < s.Count ? s[k] : null;

    public override int ChapterCount => Lesson?.chapters?.Count ?? 0;

    public override int StepCount => Current?.step?.Count ?? 0;

    public override string ChapterFen => Current?.fen ?? string.Empty;

    protected override string TitleFormat => "How to castle {0}/{1}";

    protected override bool NextAtOpening => false;

    protected override MoveType SpecialMove => MoveType.Castling;

    protected override bool ReplyIsBlack => false;

    protected override string StepMsg(int k) => StepAt(k)?.msg ?? string.Empty;

    protected override string StepTarget(int k) => StepAt(k)?.target ?? string.Empty;

    protected override string StepAi(int k) => StepAt(k)?.ai ?? string.Empty;

    protected override string StepGreen(int k) => StepAt(k)?.green ?? string.Empty;

    protected override IEnumerable<string> StepReds(int k)
    {
        string red = StepAt(k)?.red ?? string.Empty;
        return red.Length == 0 ? [] : [red];
    }

    protected override string SpecialHelp() => CastleHelp;

    protected override string? RejectText(bool specialMissed)
    {
        // A target of "", "@" or "#" has no destination square, so the length test also keeps the
        // slice below in range. A null moved piece ends here too.
        if (specialMissed || target.Length < 4 || GameManager.mt.self?.type != ChessType.King)
        {
            return WrongMove;
        }

        // Characters 2 and 3 are the destination: "e1g1" gives "g1".
        Point goal = ChessTool.StringToPoint(target[2..4]);
        if (goal == ShareClass.WRC)
        {
            return KingSideText;
        }

        // Null means that this lesson has no line of its own for the king's target.
        return goal == ShareClass.WLC ? QueenSideText : null;
    }
}
