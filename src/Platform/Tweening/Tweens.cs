using System.Numerics;
using Platform.Host.Windowing;
using Platform.Runtime;

namespace Platform.Tweening;

/// <summary>
/// Makes tweens and runs them: every live tween advances once a frame in the animate phase.
/// Tweens made during a frame before that phase take their first step in the same frame.
/// </summary>
public static class Tweens
{
    const float FinishSlack = 1e-5f;
    static readonly List<Tween> active = [];

    /// <summary>The ease of every tween that sets none.</summary>
    public static Ease DefaultEase => Ease.OutQuad;

    /// <summary>Live top-level tweens and sequences.</summary>
    public static int Count
    {
        get
        {
            var n = 0;
            foreach (var t in active)
            {
                if (t.Registered)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(new ValueTween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b)
        { Snapper = MathF.Round });

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make(new ValueTween<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b)
        { Snapper = static v => new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) });

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(new ValueTween<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b)
        { Snapper = static v => new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) });

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make(new ValueTween<Color>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    /// <summary>A rotation the shortest way round (relative: the end is turned on from the start).</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Make(new ValueTween<Quaternion>(getter, setter, end, duration, Slerp, static (a, b) => Quaternion.Concatenate(a, b)));

    /// <summary>
    /// Along straight segments from the current value through <paramref name="points"/> at an
    /// even speed (relative: the points are offsets from the start).
    /// </summary>
    public static ValueTween<Vector3> Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        var copy = points.ToArray();
        var end = copy.Length > 0 ? copy[^1] : Vector3.Zero;
        return Make(new ValueTween<Vector3>(
            getter,
            setter,
            end,
            duration,
            static (a, b, t) => a + (b - a) * t,
            static (a, b) => a + b,
            (start, relative) => PathShape(start, copy, relative)));
    }

    /// <summary>
    /// Shakes a value around where it is and ends there: <paramref name="vibrato"/> turns a second,
    /// each at most <paramref name="strength"/> away, the direction turning by about half a circle
    /// give or take <paramref name="randomness"/> degrees, shrinking to nothing with <paramref name="fadeOut"/>.
    /// Its ease is linear unless set.
    /// </summary>
    public static ValueTween<Vector3> Shake(
        Func<Vector3> getter,
        Action<Vector3> setter,
        float duration,
        Vector3 strength,
        int vibrato = 10,
        float randomness = 90f,
        bool fadeOut = true)
    {
        var tween = Make(new ValueTween<Vector3>(
            getter,
            setter,
            Vector3.Zero,
            duration,
            static (a, b, t) => a + (b - a) * t,
            null,
            (start, _) => ShakeShape(start, duration, strength, vibrato, randomness, fadeOut)));
        tween.Ease = Ease.Linear;
        return tween;
    }

    /// <summary>An empty sequence, playing from now; fill it in the same frame.</summary>
    public static Sequence Sequence() => Make(new Sequence());

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of the tween clock.</summary>
    public static Sequence Call(float delay, Action action)
    {
        var s = Sequence();
        s.AppendInterval(delay);
        s.CompleteCallbacks += action;
        return s;
    }

    /// <summary>Kills the live top-level tweens of <paramref name="target"/> (with <paramref name="complete"/>: completed first); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in active.ToArray())
        {
            if (t.Registered && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Completes the live top-level tweens of <paramref name="target"/>; returns how many.</summary>
    public static int Complete(object target)
    {
        var n = 0;
        foreach (var t in active.ToArray())
        {
            if (t.Registered && ReferenceEquals(t.Target, target) && !t.IsComplete)
            {
                t.Complete();
                n++;
            }
        }
        return n;
    }

    /// <summary>True while a live top-level tween of <paramref name="target"/> is playing.</summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in active)
        {
            if (t.Registered && t.IsPlaying && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    internal static void Register(Tween t)
    {
        t.Registered = true;
        if (!t.InList)
        {
            t.InList = true;
            active.Add(t);
        }
    }

    internal static void Unregister(Tween t) => t.Registered = false;

    internal static void Advance()
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.Registered || t.IsPaused || t.IsComplete || t.IsKilled)
            {
                continue;
            }
            t.EverAdvanced = true;
            try
            {
                t.Goto(t.Elapsed + (t.Unscaled ? Time.UnscaledDelta : Time.Delta));
                if (t.Loops >= 0 && t.Elapsed + FinishSlack >= t.TotalDuration)
                {
                    // Summed frame steps land a hair short of the end: finish on the end state.
                    if (t.Elapsed < t.TotalDuration)
                    {
                        t.Goto(t.TotalDuration);
                    }
                    t.Finish();
                }
            }
            catch (Exception e)
            {
                // A setter that throws (its object gone) ends the tween, not the frame.
                Frame.ReportError(e);
                t.Kill();
            }
        }
        active.RemoveAll(static t =>
        {
            if (t.Registered)
            {
                return false;
            }
            t.InList = false;
            return true;
        });
    }

    internal static void Reset() => active.Clear();

    static T Make<T>(T tween) where T : Tween
    {
        Register(tween);
        return tween;
    }

    static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        // Slerp clamps; the back eases overshoot by extrapolating the small angle.
        if (t is >= 0f and <= 1f)
        {
            return Quaternion.Slerp(a, b, t);
        }
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    static Func<float, Vector3> PathShape(Vector3 start, Vector3[] points, bool relative)
    {
        var pts = new Vector3[points.Length + 1];
        pts[0] = start;
        for (var i = 0; i < points.Length; i++)
        {
            pts[i + 1] = relative ? start + points[i] : points[i];
        }
        var cum = new float[pts.Length];
        for (var i = 1; i < pts.Length; i++)
        {
            cum[i] = cum[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        }
        var total = cum[^1];
        return p =>
        {
            if (pts.Length == 1 || total <= 0f)
            {
                return pts[^1];
            }
            var d = p * total;
            if (d <= 0f)
            {
                return pts[0] + (pts[1] - pts[0]) * (d / MathF.Max(cum[1], 1e-6f));
            }
            if (d >= total)
            {
                var n = pts.Length - 1;
                var seg = cum[n] - cum[n - 1];
                return pts[n] + (pts[n] - pts[n - 1]) * ((d - total) / MathF.Max(seg, 1e-6f));
            }
            var i = 1;
            while (cum[i] < d)
            {
                i++;
            }
            var len = cum[i] - cum[i - 1];
            var f = len > 0f ? (d - cum[i - 1]) / len : 1f;
            return Vector3.Lerp(pts[i - 1], pts[i], f);
        };
    }

    static Func<float, Vector3> ShakeShape(Vector3 start, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var n = (int)Math.Clamp(MathF.Round(Math.Max(1, vibrato) * Seconds.Span(duration)), 2f, 10_000f);
        var offsets = new Vector3[n + 1];
        var angle = Rand.Range(0f, 360f);
        for (var i = 1; i < n; i++)
        {
            if (i > 1)
            {
                angle += 180f + Rand.Range(-randomness, randomness);
            }
            var amp = fadeOut ? (n - i) / (float)n : 1f;
            var rad = angle * MathF.PI / 180f;
            var z = strength.Z != 0f ? Rand.Range(-1f, 1f) : 0f;
            offsets[i] = new Vector3(MathF.Cos(rad) * strength.X, MathF.Sin(rad) * strength.Y, z * strength.Z) * amp;
        }
        return p =>
        {
            var x = Math.Clamp(p, 0f, 1f) * n;
            var i = Math.Min((int)x, n - 1);
            return start + Vector3.Lerp(offsets[i], offsets[i + 1], x - i);
        };
    }
}
