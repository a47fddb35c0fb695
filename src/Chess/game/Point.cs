/*
 * Holds an integer pair with value equality and the arithmetic to walk a board: adding a direction
 * constant to a square gives its neighbour, and multiplying a step by k goes k squares on. Nothing
 * here keeps a result on the board, so callers test the border themselves. ToString and Parse
 * share the x:y form in the invariant culture, so a point survives the round trip.
 */
using System.Globalization;

namespace Chess.Game;

/// <summary>A board coordinate (x file 0..7 = a..h, y rank 0..7 = 1..8), also used as a step.</summary>
public struct Point : IEquatable<Point>
{
    public int x;
    public int y;

    public static readonly Point EAST = new(1, 0);
    public static readonly Point WEST = new(-1, 0);
    public static readonly Point NORTH = new(0, 1);
    public static readonly Point SOUTH = new(0, -1);
    public static readonly Point EAST_NORTH = new(1, 1);
    public static readonly Point EAST_SOUTH = new(1, -1);
    public static readonly Point WEST_NORTH = new(-1, 1);
    public static readonly Point WEST_SOUTH = new(-1, -1);
    public static readonly Point Zero = new(0, 0);
    public static readonly Point One = new(1, 1);
    public static readonly Point MaxValue = new(int.MaxValue, int.MaxValue);
    public static readonly Point MinValue = new(int.MinValue, int.MinValue);

    public Point(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static bool operator ==(Point a, Point b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Point a, Point b) => !(a == b);

    public static Point operator +(Point a, Point b) => new(a.x + b.x, a.y + b.y);

    public static Point operator -(Point a, Point b) => new(a.x - b.x, a.y - b.y);

    public static Point operator *(Point a, int k) => new(a.x * k, a.y * k);

    public static Point operator *(int k, Point a) => new(a.x * k, a.y * k);

    public readonly bool Equals(Point other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Point p && this == p;

    /// <summary>
    /// Equal points give equal sums, as hashing requires, but different points may collide: (1, 2)
    /// and (2, 1) both give 3, and Equals tells them apart.
    /// </summary>
    public override readonly int GetHashCode() => x + y;

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}", x, y);

    /// <summary>Reads the "x:y" text form; fails on a part that is not a decimal integer.</summary>
    public static Point Parse(string text)
    {
        string[] parts = text.Split(':');
        if (parts.Length < 2)
        {
            throw new FormatException("A point needs two parts: " + text);
        }
        // A leading sign is allowed but spaces are not: "-1:2" gives (-1, 2) while "1: 2" throws.
        // Parts after the second are ignored.
        return new Point(
            int.Parse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            int.Parse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }
}
