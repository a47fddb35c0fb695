/*
 * Supplies the en passant script from TeachManager.tcc to the inherited step logic, reading
 * chapter and step afresh on each call. Unlike the castling lesson, its help text is not fixed:
 * SpecialHelp works it out from the live position and the board.
 */
using System.Globalization;
using Chess.Game;

namespace Chess.Training.Lessons;

/// <summary>The en passant lesson: as the castling lesson, but every reply is Black's and "@" asks for an en passant capture.</summary>
public class EnpassantTeach : StepTeach
{
    private static Enpassan? Lesson => TeachManager.tcc?.enpassan;

    private EnpassanChapter? Current => Lesson?.chapters is { } list && Chapter >= 0 && Chapter < list.Count ? list[Chapter] : null;

    /// <summary>
    /// A missing lesson, chapter or step gives null here, and the accessors then return empty text
    /// or no arrows.
    /// </summary>
    private EnpassanStep? StepAt(int k) => Current?.step is { } s && k >= 0 && k < s.Count ? s[k] : null;

    public override int ChapterCount => Lesson?.chapters?.Count ?? 0;

    public override int StepCount => Current?.step?.Count ?? 0;

    public override string ChapterFen => Current?.fen ?? string.Empty;

    protected override string TitleFormat => "How En passant {0}/{1}";

    protected override bool NextAtOpening => true;

    protected override MoveType SpecialMove => MoveType.EnPassant;

    protected override bool ReplyIsBlack => true;

    protected override string StepMsg(int k) => StepAt(k)?.msg ?? string.Empty;

    protected override string StepTarget(int k) => StepAt(k)?.target ?? string.Empty;

    protected override string StepAi(int k) => StepAt(k)?.ai ?? string.Empty;

    protected override string StepGreen(int k) => StepAt(k)?.green ?? string.Empty;

    protected override IEnumerable<string> StepReds(int k) => StepAt(k)?.red ?? [];

    /// <summary>The first white pawn, by file and then rank, that attacks the en passant square.</summary>
    protected override string SpecialHelp()
    {
        Fen? fen = GameManager.fen;
        // A negative passant means that no en passant square is set, so there is no move to
        // suggest.
        if (fen == null || fen.passant < 0)
        {
            return string.Empty;
        }

        Point passant = ChessTool.IntToPoint(fen.passant);
        // Files are the outer loop and the first match wins: with white pawns on d5 and f5 both
        // attacking e6, the text names d5.
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                Game.Chess? c = Board.chesses[x, y];
                if (c == null || c.black || c.type != ChessType.Pawn)
                {
                    continue;
                }

                // The path calculation may return null, which counts as attacking nothing.
                List<Point>? attacked = ChessPath.Instance.CalcPathAttack(new Point(x, y));
                if (attacked != null && attacked.Contains(passant))
                {
                    return string.Format(CultureInfo.InvariantCulture, "Try moving your Pawn on {0} to {1}.",
                        ChessTool.PointToFlag(new Point(x, y)), ChessTool.IntToStr(fen.passant));
                }
            }
        }

        // Reached when no white pawn attacks the square; the help text is then empty.
        return string.Empty;
    }
}
