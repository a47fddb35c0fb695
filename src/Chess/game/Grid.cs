namespace Chess;

/// <summary>The view of one square; the 2D and 3D forms override the display operations.</summary>
public abstract class Grid
{
    public Chess? chess;
    public Point p;

    /// <summary>This square is a castling target of the king now picked.</summary>
    public bool castling;

    public GridMarker stay = new();
    public GridMarker check = new();
    public GridMarker attacked = new();
    public GridMarker attack = new();
    public GridMarker star = new();

    public virtual void SetState(GridState state)
    {
    }

    public virtual void SetPathType(PathType type)
    {
    }

    public virtual void SetAttack(bool value)
    {
    }

    public void Clean()
    {
        chess = null;
        castling = false;
    }

    public void Castling() => castling = true;
}
