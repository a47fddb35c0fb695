using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Training;

/// <summary>A group tab of the portrait puzzle picker.</summary>
public class ELOption2D : Component
{
    public Image? bg;
    public SceneObject? selectObj;
    public SceneObject? cancelObj;

    /// <summary>0 the normal look, 1 the selected one.</summary>
    public Sprite?[] sprites = new Sprite?[2];

    public void Select()
    {
        if (bg != null)
        {
            bg.Sprite = sprites[1];
        }

        selectObj?.SetActive(true);
        cancelObj?.SetActive(false);
    }

    public void Cancel()
    {
        if (bg != null)
        {
            bg.Sprite = sprites[0];
        }

        selectObj?.SetActive(false);
        cancelObj?.SetActive(true);
    }
}
