using System.Numerics;
using Platform;

namespace Chess;

/// <summary>The promotion chooser: the human picks the piece a pawn on the last rank becomes.</summary>
public class PromoteDialog : Dialog
{
    public static Point from;
    public static Point to;

    /// <summary>The chosen piece: Queen 2, Rook 3, Bishop 4, Knight 5.</summary>
    public static ChessType type = ChessType.Queen;

    public Image? queen;
    public Image? rook;
    public Image? bishop;
    public Image? knight;
    public RectTransform? queenRt;
    public RectTransform? rookRt;
    public RectTransform? bishopRt;
    public RectTransform? knightRt;
    public bool flag;

    protected override bool CloseOnTapOutside => true;

    public override void Show() => StandardShow();

    public override void Hide() => StandardHide();

    protected override void OnDialgShow()
    {
        GameSounds.PlayOneShoot("promote");
        bool black = GameManager.fen?.black ?? false;
        bool wide = ScreenManager.Instance.Horizontal3D;
        Place(queen, queenRt, ChessType.Queen, black, wide ? new Vector2(0, -80) : new Vector2(0, -50), wide ? 1.4f : 1.5f);
        Place(rook, rookRt, ChessType.Rook, black, wide ? new Vector2(0, -70) : new Vector2(0, -50), 1.5f);
        Place(bishop, bishopRt, ChessType.Bishop, black, wide ? new Vector2(0, -75) : new Vector2(0, -50), wide ? 1.4f : 1.5f);
        Place(knight, knightRt, ChessType.Knight, black, wide ? new Vector2(0, -70) : new Vector2(0, -50), wide ? 1.4f : 1.5f);
    }

    /// <summary>A piece button: stores the choice, plays the promotion, then hides.</summary>
    public void OnChessBtnClick(int chessType)
    {
        if (IsHiding)
        {
            return;
        }

        type = (ChessType)chessType;
        ShareEvent.PromoteOver();
        Hide();
    }

    /// <summary>Large piece sprites are brought down to the tile's size before the layout's scale.</summary>
    private static void FitInTile(Image img)
    {
        RectTransform r = RectTransform.Of(img.Owner);
        float side = Math.Max(r.Width, r.Height);
        if (side > MaxPieceSide)
        {
            r.SetSize(r.Size * (MaxPieceSide / side));
        }
    }

    /// <summary>The largest side of a piece image before its scale, in canvas units.</summary>
    public const float MaxPieceSide = 120f;

    private static void Place(Image? img, RectTransform? rt, ChessType t, bool black, Vector2 pos, float scale)
    {
        if (img == null)
        {
            return;
        }

        img.Sprite = AssetManager.Instance.GetChess(t, black);
        if (img.Sprite != null)
        {
            img.SetNativeSize();
            FitInTile(img);
        }

        if (rt != null)
        {
            rt.AnchoredPosition = pos;
            rt.Scale = new Vector2(scale, scale);
        }
    }
}
