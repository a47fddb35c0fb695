using System.Numerics;
using Chess.Foundation;
using Platform.Assets;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Screens;

/// <summary>One tile of the theme picker: preview, selection, lock and the shake of an unlock.</summary>
public class ThemeItem : Component
{
    public const float SelectedScale = 1.08f;

    /// <summary>The lock icon's turns of an unlock: absolute angles and their durations (0.6 s in all).</summary>
    public static readonly (float Angle, float Seconds)[] Shake = [(10f, 0.1f), (-10f, 0.2f), (10f, 0.2f), (0f, 0.1f)];

    public RectTransform? rt;
    public Image? img;
    public SceneObject? frame;
    public SceneObject? lockObj;
    public SceneObject? lockAD;
    public RectTransform? unlockRt;
    public bool unlocked;

    private Sequence? shake;

    public void Init(bool isUnlocked, Sprite? preview)
    {
        if (img != null)
        {
            img.Sprite = preview;
        }

        unlocked = isUnlocked;
        lockObj?.SetActive(!isUnlocked);
        Cancel();
    }

    public void Select()
    {
        frame?.SetActive(true);
        if (rt != null)
        {
            rt.Scale = new Vector2(SelectedScale, SelectedScale);
        }
    }

    public void Cancel()
    {
        frame?.SetActive(false);
        if (rt != null)
        {
            rt.Scale = Vector2.One;
        }
    }

    /// <summary>The lock shakes 0.6 s under the input lock; then the tile opens, is selected and the theme changes.</summary>
    public void UnlockAnim()
    {
        ShareClass.closeIO = true;
        unlocked = true;
        lockAD?.SetActive(false);
        unlockRt?.Owner.SetActive(true);
        if (unlockRt == null)
        {
            EndUnlock();
            return;
        }

        Transform icon = unlockRt.Transform;
        Sequence sequence = Tweens.Sequence();
        foreach ((float angle, float seconds) in Shake)
        {
            sequence.Append(icon.RotateLocalTo(new Vector3(0f, 0f, angle), seconds));
        }

        shake = sequence;
        sequence.SetTarget(icon).OnKill(EndUnlock);
    }

    /// <summary>The end of the shake, whether it ran out or was stopped; the input lock goes in every case.</summary>
    private void EndUnlock()
    {
        shake = null;
        try
        {
            if (!IsDestroyed && !Owner.IsDestroyPending)
            {
                lockObj?.SetActive(false);
                Select();
                ShareEvent.ThemeChange();
            }
        }
        finally
        {
            ShareClass.closeIO = false;
        }
    }

    protected override void OnDisable() => shake?.Kill();

    protected override void OnDestroy() => shake?.Kill();
}
