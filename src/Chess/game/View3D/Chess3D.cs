using System.Numerics;
using Platform;

namespace Chess;

/// <summary>A piece of the 3D board: a sprite standing on its square, facing the camera.</summary>
public class Chess3D : Chess
{
    /// <summary>The height of a standing piece in board units (a square is 1.25 wide).</summary>
    public const float Height = 1.5f;

    public SpriteRenderer? sr;

    public override void Init(int x, int y, ChessType type, bool black)
    {
        if (type == ChessType.None)
        {
            return;
        }

        Tweens.Complete(this);
        this.type = type;
        this.black = black;
        Transform.LocalPosition = ShareClass.GetChessPosition(x, y);
        Refresh();
    }

    public override void Move(Point to)
    {
        Transform t = Transform;
        Vector3 end = ShareClass.GetChessPosition(to);
        PieceMotion.Run(Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, PieceMotion.Seconds).SetTarget(this));
    }

    public override void Rebound()
    {
        if (grid != null)
        {
            Transform.LocalPosition = ShareClass.GetChessPosition(grid.p);
        }
    }

    public override void Refresh()
    {
        if (sr != null)
        {
            sr.Sprite = AssetManager.Instance.GetChess(type, black);
            StandUp(sr, Height);
        }
    }

    /// <summary>Sizes a piece sprite to a height and stands its foot on the object's origin.</summary>
    internal static void StandUp(SpriteRenderer sr, float height)
    {
        Sprite? s = sr.Sprite;
        float aspect = s == null || s.Height == 0 ? 1f : s.Width / (float)s.Height;
        sr.Size = new Vector2(height * aspect, height);
        float pivotY = s?.Pivot.Y ?? 0.5f;

        // Lift along the sprite's own up axis (it leans back to face the camera).
        Vector3 up = Vector3.Transform(Vector3.UnitY, sr.Transform.LocalRotation);
        sr.Transform.LocalPosition = up * (height * (pivotY - 0.08f));
    }
}
