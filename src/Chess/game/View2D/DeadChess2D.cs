using Platform;

namespace Chess;

/// <summary>A captured piece in one of the two rows beside the flat board.</summary>
public class DeadChess2D : DeadChess
{
    public Image? img;

    public override void Init(char c)
    {
        key = c;
        Refresh();
    }

    public override void Refresh()
    {
        if (img != null)
        {
            img.Sprite = AssetManager.Instance.GetChess(key);
        }
    }
}
