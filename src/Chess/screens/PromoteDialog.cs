using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game;
using Platform.Assets;
using Platform.UI;

namespace Chess.Screens;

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
        Layout();
        ShareEvent.OnScreenRotation -= Layout;
        ShareEvent.OnScreenRotation += Layout;
    }

    protected override void OnDialogHide() => ShareEvent.OnScreenRotation -= Layout;

    /// <summary>The panel and its tiles for the layout in use: on opening, and again on a turn while open.</summary>
    private void Layout()
    {
        bool black = GameManager.fen?.black ?? false;
        bool wide = ScreenManager.Instance.Horizontal3D;
        rectTransform.SetSize(new Vector2(rectTransform.Width, wide ? PanelHeight3D : PanelHeight));
        foreach (Image? img in new[] { queen, rook, bishop, knight })
        {
            if (img?.Owner.Parent is { } tile)
            {
                RectTransform t = RectTransform.Of(tile);
                t.SetSize(new Vector2(t.Width, wide ? TileHeight3D : TileHeight));
            }
        }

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

    /// <summary>
    /// The tile's height by layout. Each piece hangs from its tile's top edge by the table's
    /// offset at its native size times the table's scale, so a tile of this height has about the
    /// same room below the piece as above it (the upright sprites of the 3D sets are taller).
    /// </summary>
    public const float TileHeight = 300f;

    public const float TileHeight3D = 390f;

    /// <summary>The panel's height by layout: the title above the tiles.</summary>
    public const float PanelHeight = 520f;

    public const float PanelHeight3D = 610f;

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
        }

        if (rt != null)
        {
            rt.AnchoredPosition = pos;
            rt.Scale = new Vector2(scale, scale);
        }
    }
}
