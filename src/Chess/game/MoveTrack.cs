using System.Globalization;

namespace Chess.Game;

/// <summary>The record of the last move; from equal to to means there is none.</summary>
public struct MoveTrack
{
    public Point from;
    public Point to;
    public MoveType type;
    public Chess? self;
    public Chess? dead;

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", from, to, (int)type);

    /// <summary>The zero record for an empty text; the pieces are never part of the text.</summary>
    public static MoveTrack Parse(string? text)
    {
        MoveTrack mt = default;
        if (string.IsNullOrEmpty(text))
        {
            return mt;
        }
        string[] parts = text.Split(' ');
        if (parts.Length < 3)
        {
            throw new FormatException("A move record needs three parts: " + text);
        }
        mt.from = Point.Parse(parts[0]);
        mt.to = Point.Parse(parts[1]);
        mt.type = (MoveType)int.Parse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return mt;
    }
}
