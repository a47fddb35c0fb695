using Platform.Assets;
using Platform.Runtime;

namespace Chess.Game;

/// <summary>
/// What the flat and the 3D square share: the state table and the indicator and frame sprites.
/// The two forms differ only in what draws those sprites (a canvas image or a scene sprite).
/// </summary>
public abstract class SpriteGrid : Grid
{
    /// <summary>Entry 0 unused; 1 last-move origin, 2 destination, 3 quiet target, 4 picked square, 5 castling or promotion target, 6 capture target.</summary>
    public Sprite?[] frameSprites = new Sprite?[7];

    /// <summary>The <see cref="frameSprites"/> entry the indicator and the frame show now.</summary>
    public int indicateEntry;
    public int frameEntry;

    protected abstract SceneObject? IndicateObject { get; }

    protected abstract SceneObject? FrameObject { get; }

    /// <summary>Puts a sprite on the indicator (false) or the last-move frame (true).</summary>
    protected abstract void Paint(bool frame, Sprite? sprite);

    public override void SetState(GridState state)
    {
        switch (state)
        {
            case GridState.Normal:
                IndicateObject?.SetActive(false);
                FrameObject?.SetActive(false);
                SetAttack(false);
                check?.SetActive(false);
                castling = false;
                break;
            case GridState.Valid:
                IndicateObject?.SetActive(true);
                break;
            case GridState.Invalid:
                IndicateObject?.SetActive(false);
                break;
            case GridState.Pick:
                SetIndicate(4);
                IndicateObject?.SetActive(true);
                break;
            case GridState.TackFrom:
                SetFrame(1);
                FrameObject?.SetActive(true);
                break;
            case GridState.TrackTo:
                SetFrame(2);
                FrameObject?.SetActive(true);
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

    private void SetIndicate(int entry)
    {
        indicateEntry = entry;
        Paint(false, frameSprites[entry]);
    }

    private void SetFrame(int entry)
    {
        frameEntry = entry;
        Paint(true, frameSprites[entry]);
    }
}
