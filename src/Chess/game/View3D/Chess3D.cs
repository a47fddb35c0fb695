using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Game.PlayScene;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.Tweening;

namespace Chess.Game.View3D;

/// <summary>A piece of the 3D board: a sprite (or its plain form) standing on its square, facing the camera.</summary>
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

    public override void Refresh() => StandingPiece.Show(sr, type, black, AssetManager.Instance.GetChess(type, black), Height);
}
