using Chess.Foundation.Assets;
using Platform.UI;

namespace Chess.Game.View2D;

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
        PlainArt.Piece(img, PlainArt.TypeOf(key), char.IsLower(key), AssetManager.Instance.GetChess(key));
    }
}
