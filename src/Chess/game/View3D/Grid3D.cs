using Platform;

namespace Chess;

/// <summary>A square of the 3D board: flat sprites on the board and a collider on the board layer.</summary>
public class Grid3D : Grid, IHoverEnterHandler
{
    /// <summary>The physics layer of the squares' colliders, which the board input ray-casts against.</summary>
    public const int Layer = 8;

    public SpriteRenderer? indicate;
    public SpriteRenderer? frameImg;
    public Sprite?[] frameSprites = new Sprite?[7];
    public Color[] frameColors = new Color[7];
    public int indicateEntry;
    public int frameEntry;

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

    public override void SetState(GridState state)
    {
        switch (state)
        {
            case GridState.Normal:
                indicate?.Owner.SetActive(false);
                frameImg?.Owner.SetActive(false);
                SetAttack(false);
                check?.SetActive(false);
                castling = false;
                break;
            case GridState.Valid:
                indicate?.Owner.SetActive(true);
                break;
            case GridState.Invalid:
                indicate?.Owner.SetActive(false);
                break;
            case GridState.Pick:
                SetIndicate(4);
                indicate?.Owner.SetActive(true);
                break;
            case GridState.TackFrom:
                SetFrame(1);
                frameImg?.Owner.SetActive(true);
                break;
            case GridState.TrackTo:
                SetFrame(2);
                frameImg?.Owner.SetActive(true);
                break;
        }
    }

    public override void SetPathType(PathType type)
    {
        if (type is PathType.Castling or PathType.Promote)
        {
            SetIndicate(5);
        }
        else
        {
            SetIndicate(chess != null ? 6 : 3);
        }
    }

    public override void SetAttack(bool value) => attack?.SetActive(value);

    public void OnHoverEnter(PointerEvent e) => GridHover.Enter(this);

    private void SetIndicate(int entry)
    {
        indicateEntry = entry;
        if (indicate != null)
        {
            indicate.Sprite = frameSprites[entry];
            indicate.Color = frameSprites[entry] != null ? Color.White : frameColors[entry];
        }
    }

    private void SetFrame(int entry)
    {
        frameEntry = entry;
        if (frameImg != null)
        {
            frameImg.Sprite = frameSprites[entry];
            frameImg.Color = frameSprites[entry] != null ? Color.White : frameColors[entry];
        }
    }
}
