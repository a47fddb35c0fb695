namespace Chess.Game;

/// <summary>One legal target square with its kind.</summary>
public struct PathPos
{
    public Point p;
    public PathType type;

    public PathPos(Point p, PathType type)
    {
        this.p = p;
        this.type = type;
    }

    public override readonly string ToString() => p + " " + type;
}
