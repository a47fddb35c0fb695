using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;

namespace Chess.Training;

/// <summary>A group tab of the landscape puzzle picker, hit by the panel's ray casts.</summary>
public class ELOption3D : Component
{
    public SpriteRenderer? bg;
    public SceneObject? selectObj;
    public SceneObject? cancelObj;
    public Sprite?[] sprites = new Sprite?[2];

    /// <summary>The group this tab selects.</summary>
    public int index;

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
