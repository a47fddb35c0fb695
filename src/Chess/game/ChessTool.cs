using System.Globalization;
using System.Numerics;
using Chess.Foundation.Assets;
using Platform.Runtime;
using Platform.Tweening;

namespace Chess.Game;

/// <summary>Square and piece conversions, the protected-text reader and the squash animation.</summary>
public static class ChessTool
{
    /// <summary>The two squash scales of the jelly animation.</summary>
    public static readonly Vector3 horizontal = new(1.05f, 0.95f, 1f);
    public static readonly Vector3 vertical = new(0.95f, 1.05f, 1f);

    /// <summary>True when the app runs on Android; this build is the desktop one.</summary>
    public static bool IsAndroid => OperatingSystem.IsAndroid();

    /// <summary>The text of a protected text resource, or the empty text when it cannot be read.</summary>
    public static string GetFileString(string path)
    {
        string text = string.Empty;
        if (DecryptLevelDataTool.UnzipFile(path, out string read))
        {
            text = read;
        }

        return text;
    }

    /// <summary>Starts, or plays again, the endless squash of a button; the caller keeps the sequence.</summary>
    public static void Jelly(Transform transform, ref Sequence? sequence)
    {
        if (sequence != null && !sequence.IsKilled)
        {
            sequence.Play();
            return;
        }

        sequence = Tweens.Sequence()
            .Append(transform.ScaleTo(horizontal, 0.1f))
            .Append(transform.ScaleTo(vertical, 0.25f))
            .Append(transform.ScaleTo(horizontal, 0.075f))
            .Append(transform.ScaleTo(vertical, 0.25f))
            .Append(transform.ScaleTo(horizontal, 0.075f))
            .Append(transform.ScaleTo(Vector3.One, 0.075f))
            .AppendInterval(1f)
            .SetLoops(-1)
            .SetTarget(transform);
    }

    public static Point IntToPoint(int i) => i < 0 ? new Point(-1, -1) : new Point(i % 8, i / 8);

    public static string PointToFlag(Point p) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", (char)('a' + p.x), p.y + 1);

    public static Point StringToPoint(string name) => new(name[0] - 'a', name[1] - '1');

    public static (Point from, Point to) StringToPointTwo(string move) =>
        (new Point(move[0] - 'a', move[1] - '1'), new Point(move[2] - 'a', move[3] - '1'));

    public static string IntToStr(int i) => i < 0 ? "-" : PointToFlag(IntToPoint(i));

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
        targets.RemoveAll(t => !allowed.Contains(t.p));
        return targets;
    }

    public static string ListToString(List<string> texts, char separator) => string.Join(separator, texts);

    public static List<string> StringToList(string text, char separator) => new(text.Split(separator));
}
