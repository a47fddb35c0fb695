using System.Numerics;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.Tweening;

namespace Platform.UI;

/// <summary>
/// Tween shortcuts for the interface and the 3D scene. Placement tweens (anchored position,
/// size) target the object's transform, so the transform's kill and complete stop them too;
/// fades and colours target their component.
/// </summary>
public static class UiTweens
{
    public static ValueTween<Vector2> AnchorPosTo(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration).SetTarget(rt.Transform);

    public static ValueTween<float> AnchorPosXTo(this RectTransform rt, float x, float duration) =>
        Tweens.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, x, duration).SetTarget(rt.Transform);

    public static ValueTween<float> AnchorPosYTo(this RectTransform rt, float y, float duration) =>
        Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, y, duration).SetTarget(rt.Transform);

    public static ValueTween<float> FadeTo(this AlphaGroup g, float alpha, float duration) =>
        Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g);

    public static ValueTween<float> FadeTo(this Graphic g, float alpha, float duration) =>
        Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g);

    public static ValueTween<Color> ColorTo(this Graphic g, Color end, float duration) =>
        Tweens.To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    public static ValueTween<float> FillTo(this Image image, float amount, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetTarget(image);

    public static ValueTween<float> FadeTo(this SpriteRenderer sr, float alpha, float duration) =>
        Tweens.To(() => sr.Alpha, v => sr.Alpha = v, alpha, duration).SetTarget(sr);

    public static ValueTween<Color> ColorTo(this SpriteRenderer sr, Color end, float duration) =>
        Tweens.To(() => sr.Color, v => sr.Color = v, end, duration).SetTarget(sr);

    /// <summary>Kills the tweens of a component (with <paramref name="complete"/>: completed first).</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tweens.Kill(c, complete);
}
