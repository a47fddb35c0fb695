using Platform.Runtime;

namespace Platform.Tweening;

/// <summary>The fluent settings of every tween and sequence; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Seconds.Span(seconds);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.Curve = null;
        tween.CustomEase = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, EaseCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.Curve = curve;
        tween.CustomEase = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween.CustomEase = ease;
        tween.Curve = null;
        return tween;
    }

    /// <summary>Rounds to play (-1: no end) and how each next round starts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopMode mode = LoopMode.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopMode = mode;
        return tween;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.IsRelative = relative;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Keep (false) or kill (true, the default) the tween when it finishes.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Run on real time, ignoring the time scale.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    public static ValueTween<TValue> SetSnapping<TValue>(this ValueTween<TValue> tween, bool snapping = true)
    {
        tween.Snapping = snapping;
        return tween;
    }

    /// <summary>Called when the tween reaches its end (by playing or by <see cref="Tween.Complete"/>).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.CompleteCallbacks += action;
        return tween;
    }

    /// <summary>Called once when the tween dies: killed, or finished and auto-killed.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.KillCallbacks += action;
        return tween;
    }

    /// <summary>Called when the tween takes its start value (after the delay).</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.StartCallbacks += action;
        return tween;
    }

    /// <summary>Called after every step that changed the value.</summary>
    public static T OnStep<T>(this T tween, Action action) where T : Tween
    {
        tween.StepCallbacks += action;
        return tween;
    }
}
