using Platform.Runtime;

namespace Platform.Tweening;

/// <summary>
/// An ease drawn as a curve through key points (time, value), both usually 0..1, joined by
/// cubic Hermite segments. Tangents not given are taken from the neighbouring keys.
/// </summary>
public sealed class EaseCurve
{
    readonly float[] times;
    readonly float[] values;
    readonly float[] tangents;

    /// <summary>Keys as (time, value) pairs in increasing time.</summary>
    public EaseCurve(params (float Time, float Value)[] keys)
        : this(keys, null)
    {
    }

    /// <summary>Keys with explicit slopes (value per unit of time) at each key.</summary>
    public EaseCurve((float Time, float Value)[] keys, float[]? slopes)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key", nameof(keys));
        }
        if (slopes is not null && slopes.Length != keys.Length)
        {
            throw new ArgumentException("One slope per key", nameof(slopes));
        }
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0 && !(keys[i].Time > keys[i - 1].Time))
            {
                throw new ArgumentException("Key times must increase", nameof(keys));
            }
            times[i] = keys[i].Time;
            values[i] = keys[i].Value;
        }
        tangents = slopes ?? AutoSlopes(times, values);
    }

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static EaseCurve Straight { get; } = new((0f, 0f), (1f, 1f));

    public float Evaluate(float t)
    {
        var n = times.Length;
        if (n == 1 || t <= times[0])
        {
            return values[0];
        }
        if (t >= times[n - 1])
        {
            return values[n - 1];
        }
        var i = 1;
        while (times[i] < t)
        {
            i++;
        }
        var t0 = times[i - 1];
        var dt = times[i] - t0;
        var s = (t - t0) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * values[i - 1]
            + (s3 - 2f * s2 + s) * dt * tangents[i - 1]
            + (-2f * s3 + 3f * s2) * values[i]
            + (s3 - s2) * dt * tangents[i];
    }

    static float[] AutoSlopes(float[] t, float[] v)
    {
        var n = t.Length;
        var m = new float[n];
        for (var i = 0; i < n; i++)
        {
            if (n == 1)
            {
                break;
            }
            var a = Math.Max(0, i - 1);
            var b = Math.Min(n - 1, i + 1);
            m[i] = (v[b] - v[a]) / (t[b] - t[a]);
        }
        return m;
    }
}
