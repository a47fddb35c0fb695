using System.Numerics;
using Platform.Runtime;
using Platform.Tweening;

namespace Chess.Screens;

/// <summary>One step of a rotation sequence: a target, a length, a way of turning and an easing.</summary>
public sealed class GUIRotate
{
    /// <summary>Target angles in degrees (or the turn to add, in the additive modes).</summary>
    public Vector3 rotateValue;

    public float duration;
    public RotateMode rotateMode = RotateMode.Shortest;

    /// <summary>The easing curve, used when <see cref="useEase"/> is false.</summary>
    public EaseCurve? curve;

    public Ease ease = Ease.Linear;
    public bool useEase = true;

    /// <summary>The step as a tween of the transform's local rotation.</summary>
    public Tween Build(Transform target)
    {
        Tween tween = target.RotateLocalTo(rotateValue, duration, rotateMode);
        if (useEase)
        {
            tween.SetEase(ease);
        }
        else if (curve != null)
        {
            tween.SetEase(curve);
        }

        return tween;
    }
}
