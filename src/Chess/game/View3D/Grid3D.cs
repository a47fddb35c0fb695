using Platform;

namespace Chess;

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
