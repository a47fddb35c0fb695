using System.Numerics;
using Chess.Foundation.Ads;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Foundation.Dialogs;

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

    /// <summary>
    /// The hide animation has begun and no show since: further hides, the tap-outside test and the
    /// popup's buttons are ignored, so the hide hook and the close bookkeeping run once.
    /// </summary>
    public bool IsHiding { get; private set; }

    /// <summary>The root object's alpha group, fetched on first use (added when the template has none).</summary>
    public AlphaGroup canvasGroup => _canvasGroup ??= Owner.GetOrAddComponent<AlphaGroup>();

    public RectTransform rectTransform => RectTransform.Of(Owner);

    /// <summary>Whether a press and release both outside the dialog close it.</summary>
    protected virtual bool CloseOnTapOutside => false;

    /// <summary>The scale the standard show starts from.</summary>
    protected virtual float ShowStartScale => 0f;

    /// <summary>What the standard show and hide scale: the whole dialog, or an inner panel.</summary>
    protected virtual Transform ScaledTransform => Transform;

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

    /// <summary>A press and release both outside the dialog (with the tap-outside rule on): hides it.</summary>
    protected virtual void OnTapOutside() => Hide();

    protected void StopTweens()
    {
        Tweens.Kill(Transform);
        Tweens.Kill(ScaledTransform);
        Tweens.Kill(canvasGroup);
    }

    /// <summary>Activates, scales up from the start scale with a slight overshoot and fades in.</summary>
    protected void StandardShow()
    {
        BeginShow();
        Transform scaled = ScaledTransform;
        scaled.LocalScale = new Vector3(ShowStartScale, ShowStartScale, 1f);
        Tweens.To(() => scaled.LocalScale, v => scaled.LocalScale = v, Vector3.One, AnimationSeconds)
            .SetEase(Ease.OutBack).SetTarget(scaled);
        FadeIn();
        OnDialgShow();
    }

    /// <summary>Fades out and scales down, then goes inactive; the bookkeeping runs at once.</summary>
    protected void StandardHide()
    {
        if (!BeginHide())
        {
            return;
        }

        StopTweens();
        FadeTo(0f);
        Transform scaled = ScaledTransform;
        Tweens.To(() => scaled.LocalScale, v => scaled.LocalScale = v, new Vector3(0f, 0f, 1f), AnimationSeconds)
            .SetTarget(scaled).OnComplete(Deactivate);
        EndShow();
    }

    /// <summary>The fade-only variant: no scaling.</summary>
    protected void FadeShow()
    {
        BeginShow();
        FadeIn();
        OnDialgShow();
    }

    protected void FadeHide()
    {
        if (!BeginHide())
        {
            return;
        }

        StopTweens();
        FadeTo(0f).OnComplete(Deactivate);
        EndShow();
    }

    /// <summary>The sliding variant: from the anchored x <paramref name="fromX"/> to 0 while fading in.</summary>
    protected void SlideShow(float fromX)
    {
        BeginShow();
        RectTransform rect = rectTransform;
        rect.AnchoredPosition = new Vector2(fromX, rect.AnchoredPosition.Y);
        SlideTo(0f);
        FadeIn();
        OnDialgShow();
    }

    /// <summary>Slides back to the anchored x <paramref name="toX"/> while fading out, then goes inactive.</summary>
    protected void SlideHide(float toX)
    {
        if (!BeginHide())
        {
            return;
        }

        StopTweens();
        FadeTo(0f);
        SlideTo(toX).OnComplete(Deactivate);
        EndShow();
    }

    /// <summary>The positioning of the full-screen variants: the rectangle's lower-left offset.</summary>
    protected static void SetLowerLeftOffset(RectTransform rect, Vector2 pos) => rect.OffsetMin = pos;

    /// <summary>
    /// The bookkeeping every hide does as its animation starts. The hide hook runs before the
    /// manager shows the next queued popup, which may be this one again and subscribe anew.
    /// </summary>
    protected void EndShow()
    {
        OnDialogHide();
        DialogManager.Find()?.Hide(this);
    }

    private void BeginShow()
    {
        StopTweens();
        Owner.SetActive(true);
        pressOverDialog = true;
        IsHiding = false;
        canvasGroup.BlocksHits = true;
    }

    /// <summary>Marks the hide as begun; false when one already runs (or the popup is not shown).</summary>
    private bool BeginHide()
    {
        if (IsHiding || !Owner.ActiveSelf)
        {
            return false;
        }

        IsHiding = true;

        // Its buttons take no press while it fades out: presses pass to the mask behind it.
        canvasGroup.BlocksHits = false;
        return true;
    }

    private void FadeIn()
    {
        canvasGroup.Alpha = 0f;
        FadeTo(1f).SetEase(Ease.OutSine);
    }

    private ValueTween<float> SlideTo(float x)
    {
        RectTransform rect = rectTransform;
        return Tweens.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = new Vector2(v, rect.AnchoredPosition.Y), x, AnimationSeconds)
            .SetTarget(Transform);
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
        if (!CloseOnTapOutside || IsHiding)
        {
            return;
        }

        // A tap on a full-window ad (its close button too) is the ad's, never a tap outside.
        if (StandInAdService.Shared.IsPresenting)
        {
            pressOverDialog = true;
            return;
        }

        if (Input.PointerDown)
        {
            pressOverDialog = IsPointerOverDialog(Input.PointerPosition);
        }

        if (Input.PointerUp && !pressOverDialog && !IsPointerOverDialog(Input.PointerPosition))
        {
            pressOverDialog = true;
            OnTapOutside();
        }
    }
}
