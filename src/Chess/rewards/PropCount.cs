using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Rewards;

/// <summary>
/// A hint or undo counter that slides down from the top edge while a delivery uses it. It counts
/// its users, so overlapping deliveries share one slide in and one slide out, and it counts the
/// units still in flight, so its number rises as each icon lands although the stored count
/// already holds them.
/// </summary>
public class PropCount : Component
{
    public const float ShownY = -50f;
    public const float HiddenY = 50f;
    public const float SlideSeconds = 0.3f;

    /// <summary>The part that slides.</summary>
    public RectTransform? rt;

    /// <summary>The counter's icon: where the fly-ins end.</summary>
    public RectTransform? iconRt;

    public Text? count;

    /// <summary>How many deliveries use the counter now.</summary>
    public int showCount;

    /// <summary>The kind it counts: 0 undos, 1 hints.</summary>
    public int type;

    /// <summary>Units paid but not landed yet; the number shown is the stored count minus these.</summary>
    public int pending;

    private RectTransform Rect => rt ?? RectTransform.Of(Owner);

    /// <summary>The stored count of the kind.</summary>
    public int Stored => type == 1 ? GameData.Hint : GameData.Undo;

    /// <summary>Where fly-ins of this counter end, in world space.</summary>
    public Vector3 Target => (iconRt ?? Rect).Transform.Position;

    /// <summary>One more user; the first slides the counter in.</summary>
    public void Show()
    {
        showCount++;
        if (showCount > 1 || Gone())
        {
            return;
        }

        Owner.SetActive(true);
        RectTransform rect = Rect;
        Tweens.Kill(rect.Transform);
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, HiddenY);
        rect.AnchorPosYTo(ShownY, SlideSeconds);
    }

    /// <summary>One user less; the last slides the counter out and then runs the callback.</summary>
    public void Hide(Action? callback = null)
    {
        showCount--;
        if (showCount > 0 || Gone())
        {
            return;
        }

        RectTransform rect = Rect;
        Tweens.Complete(rect.Transform);
        rect.AnchorPosYTo(HiddenY, SlideSeconds).OnComplete(() =>
        {
            Owner.SetActive(false);
            callback?.Invoke();
        });
    }

    /// <summary>The number: the stored count less what is still on its way.</summary>
    public void Refresh()
    {
        if (count != null)
        {
            count.Value = Math.Max(0, Stored - pending).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>True while the counter or a parent is being destroyed: nothing is left to slide.</summary>
    private bool Gone()
    {
        if (IsDestroyed)
        {
            return true;
        }

        for (SceneObject? o = Owner; o != null; o = o.Parent)
        {
            if (o.IsDestroyed || o.IsDestroyPending)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Off screen and unused, as every paying popup has its counters when it opens.</summary>
    public void Park()
    {
        RectTransform rect = Rect;
        Tweens.Kill(rect.Transform);
        showCount = 0;
        pending = 0;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, HiddenY);
        Owner.SetActive(false);
    }
}
