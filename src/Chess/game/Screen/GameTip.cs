using Platform;

namespace Chess;

/// <summary>The toast: shows a tip at full alpha and fades it out over two seconds.</summary>
public class GameTip : Component
{
    public const float FadeSeconds = 2f;

    public RectTransform? rt;
    public AlphaGroup? cg;
    public Text? text;

    protected override void OnCreate() => ShareEvent.OnGameTip += ShowAuto;

    protected override void OnStart()
    {
        // The toast object must be active at scene start to subscribe; it stays hidden between tips.
        if (cg == null || !Tweens.IsTweening(cg))
        {
            (cg?.Owner ?? Owner).SetActive(false);
        }
    }

    protected override void OnDestroy() => ShareEvent.OnGameTip -= ShowAuto;

    public void ShowAuto(string m)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (text != null)
        {
            text.Value = m;
            float w = text.GetPreferredWidth() / text.PixelsPerUnit;
            float h = text.GetPreferredHeight(BoardViewRules.ToastWrapWidth) / text.PixelsPerUnit;
            rt?.SetSize(BoardViewRules.ToastSize(w, h));
        }

        ShowTip();
    }

    public void ShowTip()
    {
        if (cg == null)
        {
            return;
        }

        AlphaGroup group = cg;
        Tweens.Kill(group);
        group.Owner.SetActive(true);
        group.Alpha = 1f;
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSeconds)
            .SetEase(Ease.InCubic)
            .SetTarget(group)
            .OnComplete(() => group.Owner.SetActive(false));
    }
}
