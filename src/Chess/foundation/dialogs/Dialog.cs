using System.Numerics;
using Platform;

namespace Chess;

/// <summary>
/// Base of every popup, a component on the popup's root interface object. The standard show and
/// hide (scale and fade), the tap-outside rule and the order of the hooks live here, so each popup
/// class only adds its contents and its variant.
/// </summary>
public class Dialog : Component
{
    public const float AnimationSeconds = 0.3f;

    /// <summary>Whether the back key reaches this dialog while it is on top.</summary>
    public bool responseESC = true;

    private AlphaGroup? _canvasGroup;
    private bool pressOverDialog = true;

    /// <summary>The root object's alpha group, fetched on first use (added when the template has none).</summary>
    public AlphaGroup canvasGroup => _canvasGroup ??= Owner.GetOrAddComponent<AlphaGroup>();

    public RectTransform rectTransform => RectTransform.Of(Owner);

    /// <summary>Whether a press and release both outside the dialog close it.</summary>
    protected virtual bool CloseOnTapOutside => false;

    /// <summary>The scale the standard show starts from.</summary>
    protected virtual float ShowStartScale => 0f;

    public virtual void Show() => StandardShow();

    public virtual void Hide() => StandardHide();

    public virtual void SetDialogPos(Vector2 pos) => rectTransform.AnchoredPosition = pos;

    public virtual void OnESCBtnClick() => Hide();

    /// <summary>True when an interface ray cast at the screen point hits this dialog.</summary>
    public bool IsPointerOverDialog(Vector2 screenPoint)
    {
        foreach (UiHit hit in EventSystem.RaycastAll(screenPoint))
        {
            if (hit.Object == Owner || hit.Object.IsChildOf(Owner))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The popup's own show work: subscriptions while shown, contents, banner decisions.</summary>
    protected virtual void OnDialgShow()
    {
    }

    /// <summary>Removes what the show hook added; restores the banner.</summary>
    protected virtual void OnDialogHide()
    {
    }

    /// <summary>Runs once the hide animation has ended and the object is inactive.</summary>
    protected virtual void OnHidden()
    {
    }

    protected void StopTweens()
    {
        Tweens.Kill(Transform);
        Tweens.Kill(canvasGroup);
    }

    protected void StandardShow()
    {
        StopTweens();
        Owner.SetActive(true);
        pressOverDialog = true;
        Transform.LocalScale = new Vector3(ShowStartScale, ShowStartScale, 1f);
        Tweens.To(() => Transform.LocalScale, v => Transform.LocalScale = v, Vector3.One, AnimationSeconds)
            .SetEase(Ease.OutBack).SetTarget(Transform);
        canvasGroup.Alpha = 0f;
        FadeTo(1f).SetEase(Ease.OutSine);
        OnDialgShow();
    }

    protected void StandardHide()
    {
        StopTweens();
        FadeTo(0f);
        Tweens.To(() => Transform.LocalScale, v => Transform.LocalScale = v, new Vector3(0f, 0f, 1f), AnimationSeconds)
            .SetTarget(Transform).OnComplete(Deactivate);
        EndShow();
    }

    /// <summary>
    /// The bookkeeping every hide does as its animation starts. The hide hook runs before the
    /// manager shows the next queued popup, which may be this one again and subscribe anew.
    /// </summary>
    protected void EndShow()
    {
        OnDialogHide();
        DialogManager.Find()?.Hide(this);
    }

    protected ValueTween<float> FadeTo(float alpha) =>
        Tweens.To(() => canvasGroup.Alpha, a => canvasGroup.Alpha = a, alpha, AnimationSeconds).SetTarget(canvasGroup);

    /// <summary>Ends a hide animation: the object goes inactive.</summary>
    protected void Deactivate()
    {
        Owner.SetActive(false);
        OnHidden();
    }

    protected override void OnUpdate()
    {
        if (!CloseOnTapOutside)
        {
            return;
        }

        if (Input.PointerDown)
        {
            pressOverDialog = IsPointerOverDialog(Input.PointerPosition);
        }

        if (Input.PointerUp && !pressOverDialog && !IsPointerOverDialog(Input.PointerPosition))
        {
            pressOverDialog = true;
            Hide();
        }
    }
}
