using Platform.Runtime;

namespace Chess.Game;

/// <summary>The view of one square; the 2D and 3D forms override the display operations.</summary>
public abstract class Grid : Component
{
    public Chess? chess;
    public Point p;

    /// <summary>This square is a castling target of the king now picked.</summary>
    public bool castling;

    // The marker objects the views show or hide; the square's template provides them.
    public SceneObject? stay;
    public SceneObject? check;
    public SceneObject? attacked;
    public SceneObject? attack;
    public SceneObject? star;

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
