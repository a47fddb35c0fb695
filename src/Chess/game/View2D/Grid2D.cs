using Chess.Foundation;
using Chess.Game.PlayScene;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Game.View2D;

/// <summary>A square of the flat board: its indicator, last-move frame and markers on the canvas.</summary>
public class Grid2D : SpriteGrid, IHoverEnterHandler
{
    public RectTransform? rt;
    public Image? indicate;
    public Image? frameImg;

    public void Init(int x, int y)
    {
        p = new Point(x, y);
        if (BoardViewRules.StarColors(GameData.Theme) is var (outer, inner) && star != null)
        {
            Image? outerImg = star.GetComponent<Image>();
            Image? innerImg = star.Find("Star")?.GetComponent<Image>();
            if (outerImg != null)
            {
                outerImg.Color = outer;
            }

            if (innerImg != null)
            {
                innerImg.Color = inner;
            }
        }
    }

    /// <summary>Without the board's art the square shows its own plain colour; over the art it stays clear.</summary>
    public void PaintSquare(bool plain)
    {
        Image? face = Owner.GetComponent<Image>();
        if (face != null)
        {
            face.Color = plain ? PlainArt.Square(p.x, p.y) : Color.Clear;
        }
    }

    public void OnHoverEnter(PointerEvent e) => GridHover.Enter(this);

    protected override SceneObject? IndicateObject => indicate?.Owner;

    protected override SceneObject? FrameObject => frameImg?.Owner;

    protected override void Paint(bool frame, Sprite? sprite)
    {
        Image? target = frame ? frameImg : indicate;
        if (target != null)
        {
            target.Sprite = sprite;
            target.Color = Color.White;
        }
    }
}
