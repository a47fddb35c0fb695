using Platform;

namespace Chess;

/// <summary>A square of the flat board: its indicator, last-move frame and markers on the canvas.</summary>
public class Grid2D : Grid, IHoverEnterHandler
{
    public RectTransform? rt;
    public Image? indicate;
    public Image? frameImg;

    /// <summary>Entry 0 unused; 1 last-move origin, 2 destination, 3 quiet target, 4 picked square, 5 castling or promotion target, 6 capture target.</summary>
    public Sprite?[] frameSprites = new Sprite?[7];

    /// <summary>Tints that stand in for a missing sprite of the same entry.</summary>
    public Color[] frameColors = new Color[7];

    /// <summary>The <see cref="frameSprites"/> entry the indicator and the frame show now.</summary>
    public int indicateEntry;
    public int frameEntry;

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
