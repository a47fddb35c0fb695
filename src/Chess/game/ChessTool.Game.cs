/*
 * Converts between square indexes, points, square names and piece letters without keeping any
 * state. An index is x + 8 * y with a1 as 0, and a negative index, the point (-1, -1) and the text
 * "-" stand for no square.
 */
using System.Globalization;

namespace Chess;

/// <summary>Square and piece conversions of the game core.</summary>
public static partial class ChessTool
{
    /// <summary>
    /// Index 28 gives (4, 3), which is e4.
    /// </summary>
    public static Point IntToPoint(int i) => i < 0 ? new Point(-1, -1) : new Point(i % 8, i / 8);

    public static string PointToFlag(Point p) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", (char)('a' + p.x), p.y + 1);

    public static Point StringToPoint(string name) => new(name[0] - 'a', name[1] - '1');

    /// <summary>
    /// Reads four characters and ignores the rest, so "e7e8q" gives e7 and e8 and the caller must
    /// handle the promotion letter. A shorter text throws.
    /// </summary>
    public static (Point from, Point to) StringToPointTwo(string move) =>
        (new Point(move[0] - 'a', move[1] - '1'), new Point(move[2] - 'a', move[3] - '1'));

    public static string IntToStr(int i) => i < 0 ? "-" : PointToFlag(IntToPoint(i));

    /// <summary>
    /// "e4" gives 4 + 8 * 3 = 28. The name is not checked for range.
    /// </summary>
    public static int StrToInt(string name) => name == "-" ? -1 : name[0] - 'a' + (8 * (name[1] - '1'));

    public static char TypeBlackToChar(ChessType type, bool black)
    {
        char c = type switch
        {
            ChessType.King => 'K',
            ChessType.Queen => 'Q',
            ChessType.Rook => 'R',
            ChessType.Bishop => 'B',
            ChessType.Knight => 'N',
            ChessType.Pawn => 'P',
            _ => '\0',
        };
        return black && c != '\0' ? char.ToLowerInvariant(c) : c;
    }

    public static ChessType CharToType(char c) => c switch
    {
        'K' or 'k' => ChessType.King,
        'Q' or 'q' => ChessType.Queen,
        'R' or 'r' => ChessType.Rook,
        'B' or 'b' => ChessType.Bishop,
        'N' or 'n' => ChessType.Knight,
        'P' or 'p' => ChessType.Pawn,
        _ => ChessType.None,
    };

    /// <summary>Keeps, in place and in order, the targets whose square is in the allowed list.</summary>
    public static List<PathPos> Intersect(List<PathPos> targets, List<Point> allowed)
    {
        // The caller's own list is changed, and an empty allowed list removes everything.
        targets.RemoveAll(t => !allowed.Contains(t.p));
        return targets;
    }

    public static string ListToString(List<string> texts, char separator) => string.Join(separator, texts);

    public static List<string> StringToList(string text, char separator) => new(text.Split(separator));
}
