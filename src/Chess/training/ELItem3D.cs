/*
 * Shows one puzzle of the landscape picker and answers taps on it. EndingLevelPanel3D makes or
 * reuses the cell, calls Init for each index it takes on, ScaleAnim after a group change, and
 * OnItemClick when press and release hit the same cell. A tap on an open cell goes out through
 * ShareEvent, which the panel listens to.
 */
using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.Tweening;

namespace Chess.Training;

/// <summary>A numbered puzzle cell of the landscape picker, drawn by sprites and hit by ray casts.</summary>
public class ELItem3D : Component
{
    /// <summary>The cell's scale once grown in.</summary>
    public const float FullSize = 1.2f;

    public SpriteRenderer? bg;
    public SpriteNumber? lockSn;
    public SpriteNumber? unlockSn;
    public SceneObject? lockObj;
    public SceneObject? unlockObj;
    public Transform? lockRt;
    public SceneObject? tick;
    public Sprite?[] sprites = new Sprite?[3];
    public int index;
    public bool unlock;

    public void Init(int index, int unlock)
    {
        this.index = index;
        // The current puzzle is open as well as the solved ones: with unlock 5, cells 0 to 5 are
        // open, 0 to 4 have the tick and 6 is locked.
        this.unlock = unlock >= index;
        Owner.Name = "Cell" + (index + 1).ToString(CultureInfo.InvariantCulture);
        lockSn?.Set(index + 1);
        unlockSn?.Set(index + 1);
        lockObj?.SetActive(!this.unlock);
        unlockObj?.SetActive(this.unlock);
        tick?.SetActive(index < unlock);
        if (bg != null)
        {
            bg.Sprite = sprites[CellLook.Background(index, unlock)];
        }
    }

    public void ScaleAnim(int i)
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        // Whole-number division gives a row one shared delay: at seven a row, i = 15 is in row 2
        // and waits 0.1 s.
        Transform.ScaleTo(FullSize, 0.3f).SetDelay(i / PickerWindow.Landscape.PerRow * 0.05f);
    }

    public void OnItemClick()
    {
        // Only cells inside the panel's visible band answer.
        float z = Transform.Position.Z;
        // The band is centred on world z 9: scale 1 takes taps from 4 to 14, scale 0.75 from 5.25
        // to 12.75.
        float band = 5f * EndingLevelPanel3D.scale;
        if (z > 9f + band || z < 9f - band)
        {
            return;
        }

        SoundManager.Instance?.PlayOneShoot("click");
        if (unlock)
        {
            ShareEvent.EndingLevelItemClick(index);
            return;
        }

        if (lockRt != null)
        {
            // Ends a shake still running, so that the next one starts from the rest position.
            lockRt.CompleteTweens();
            lockRt.ShakePosition(0.5f, new Vector3(0.1f, 0.1f, 0f), 10, 90f, fadeOut: true);
        }
    }
}
