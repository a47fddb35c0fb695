using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Platform.Assets;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Training;

/// <summary>A numbered puzzle cell of the portrait picker: solved, current or locked.</summary>
public class ELItem2D : Component
{
    public RectTransform? rt;
    public Image? bg;
    public Text? lockText;
    public Text? unlockText;
    public SceneObject? lockObj;
    public SceneObject? unlockObj;
    public RectTransform? lockRt;
    public SceneObject? tick;

    /// <summary>The backgrounds: 0 solved, 1 locked, 2 current.</summary>
    public Sprite?[] sprites = new Sprite?[3];
    public int index;
    public bool unlock;

    public void Init(int index, int unlock)
    {
        this.index = index;
        this.unlock = unlock >= index;

        // Named by the number it shows, so a script can tap it.
        Owner.Name = "Cell" + (index + 1).ToString(CultureInfo.InvariantCulture);
        string number = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (lockText != null)
        {
            lockText.Value = number;
        }

        if (unlockText != null)
        {
            unlockText.Value = number;
        }

        lockObj?.SetActive(!this.unlock);
        unlockObj?.SetActive(this.unlock);
        tick?.SetActive(index < unlock);
        if (bg != null)
        {
            bg.Sprite = sprites[CellLook.Background(index, unlock)];
        }
    }

    /// <summary>Grows the cell in, row by row: i is its place among the cells on show.</summary>
    public void ScaleAnim(int i)
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(1f, 0.3f).SetDelay(i / PickerWindow.Portrait.PerRow * 0.05f);
    }

    public void OnItemClick()
    {
        SoundManager.Instance?.PlayOneShoot("click");
        if (unlock)
        {
            ShareEvent.EndingLevelItemClick(index);
            return;
        }

        if (lockRt != null)
        {
            lockRt.Transform.CompleteTweens();
            lockRt.Transform.ShakePosition(0.5f, new Vector3(5f, 5f, 0f), 10, 90f, fadeOut: true);
        }
    }
}
