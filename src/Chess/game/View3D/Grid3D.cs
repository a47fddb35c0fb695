using Chess.Foundation;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Templates;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.UI;

namespace Chess.Game.View3D;

/// <summary>A square of the 3D board: flat sprites on the board and a collider on the board layer.</summary>
public class Grid3D : SpriteGrid, IHoverEnterHandler
{
    /// <summary>The physics layer of the squares' colliders, which the board input ray-casts against.</summary>
    public const int Layer = 8;

    public SpriteRenderer? indicate;
    public SpriteRenderer? frameImg;

    public void Init(int x, int y)
    {
        p = new Point(x, y);
        if (BoardViewRules.StarColors(GameData.Theme) is var (outer, inner) && star != null)
        {
            SpriteRenderer? outerSr = star.GetComponent<SpriteRenderer>();
            SpriteRenderer? innerSr = star.Find("Star")?.GetComponent<SpriteRenderer>();
            if (outerSr != null)
            {
                outerSr.Color = outer;
            }

            if (innerSr != null)
            {
                innerSr.Color = inner;
            }
        }
    }

    /// <summary>Without the board's art the square shows its own plain colour (made on first need); over the art, nothing.</summary>
    public void PaintSquare(bool plain)
    {
        SceneObject? face = Owner.Find(PlainSquareName);
        if (face == null && plain)
        {
            // Under the last-move frame (same order, lower) and over the board.
            face = GameUi.Flat(Owner, PlainSquareName, sprite: null, color: PlainArt.Square(p.x, p.y), size: 1.25f, order: 1, lift: 0.005f, active: true).Owner;
        }

        face?.SetActive(plain);
    }

    /// <summary>The name of the plain square under a square's object.</summary>
    public const string PlainSquareName = "PlainSquare";

    public void OnHoverEnter(PointerEvent e) => GridHover.Enter(this);

    protected override SceneObject? IndicateObject => indicate?.Owner;

    protected override SceneObject? FrameObject => frameImg?.Owner;

    protected override void Paint(bool frame, Sprite? sprite)
    {
        SpriteRenderer? target = frame ? frameImg : indicate;
        if (target != null)
        {
            target.Sprite = sprite;
            target.Color = Color.White;
        }
    }
}
