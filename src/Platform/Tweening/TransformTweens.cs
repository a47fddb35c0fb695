using System.Numerics;
using Platform.Runtime;

namespace Platform.Tweening;

/// <summary>Tweens of a <see cref="Transform"/>; each has the transform as its target.</summary>
public static class TransformTweens
{
    /// <summary>World position.</summary>
    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3> MoveLocalTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static ValueTween<float> MoveLocalYTo(this Transform t, float y, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration).SetTarget(t);

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3> ScaleTo(this Transform t, float end, float duration) =>
        t.ScaleTo(new Vector3(end), duration);

    /// <summary>
    /// Local rotation to Euler angles in degrees. <see cref="RotateMode.Shortest"/> turns the short
    /// way; <see cref="RotateMode.Beyond360"/> runs each angle from its current value, so
    /// relative (0, 0, 3600) is ten full turns. The two additive modes turn by the angles from
    /// wherever the object stands when the tween starts, about the parent's axes or its own.
    /// </summary>
    public static Tween RotateLocalTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        switch (mode)
        {
            case RotateMode.Beyond360:
                return Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration).SetTarget(t);
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
                {
                    var start = Quaternion.Identity;
                    var done = 0f;
                    var local = mode == RotateMode.LocalAxisAdd;
                    return Tweens.To(() => done, v =>
                    {
                        done = v;
                        var turn = FromEuler(euler * v);

                        // Row vectors: Concatenate(a, b) turns by a, then by b.
                        t.LocalRotation = local ? Quaternion.Concatenate(turn, start) : Quaternion.Concatenate(start, turn);
                    }, 1f, duration).SetTarget(t).OnStart(() =>
                    {
                        start = t.LocalRotation;
                        done = 0f;
                    });
                }

            default:
                return Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, FromEuler(euler), duration).SetTarget(t);
        }
    }

    static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * MathF.PI / 180f, degrees.X * MathF.PI / 180f, degrees.Z * MathF.PI / 180f);

    /// <summary>Along straight segments through <paramref name="points"/> (world, or local with <paramref name="local"/>).</summary>
    public static ValueTween<Vector3> MoveAlong(this Transform t, IReadOnlyList<Vector3> points, float duration, bool local = false) =>
        local
            ? Tweens.Path(() => t.LocalPosition, v => t.LocalPosition = v, points, duration).SetTarget(t)
            : Tweens.Path(() => t.Position, v => t.Position = v, points, duration).SetTarget(t);

    /// <summary>Shakes the local position and ends where it began.</summary>
    public static ValueTween<Vector3> ShakePosition(
        this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>Kills this transform's tweens (with <paramref name="complete"/>: completed first).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    public static int CompleteTweens(this Transform t) => Tweens.Complete(t);
}
