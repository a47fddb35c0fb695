using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Game.PlayScene;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Game.View2D;

/// <summary>A piece of the flat board: an image on the canvas that slides between squares.</summary>
public class Chess2D : Chess
{
    public RectTransform? rt;
    public Image? img;

    public override void Init(int x, int y, ChessType type, bool black)
    {
        if (type == ChessType.None)
        {
            return;
        }

        // A piece reused from the pool may still be in flight from the board it left.
        Tweens.Complete(this);
        this.type = type;
        this.black = black;
        if (rt != null)
        {
            rt.AnchoredPosition = ShareClass.GetChessAnchoredPosition(x, y);
            rt.Rotation = ShareClass.Double && black ? 180f : 0f;
        }

        Refresh();
    }

    public override void Move(Point to)
    {
        if (rt == null)
        {
            return;
        }

        RectTransform r = rt;
        Vector2 end = ShareClass.GetChessAnchoredPosition(to);
        PieceMotion.Run(Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, end, PieceMotion.Seconds).SetTarget(this));
    }

    public override void Rebound()
    {
        if (rt != null && grid != null)
        {
            rt.AnchoredPosition = ShareClass.GetChessAnchoredPosition(grid.p);
        }
    }

    public override void Refresh()
    {
        PlainArt.Piece(img, type, black, AssetManager.Instance.GetChess(type, black));
    }
}
