using Platform.Runtime;

namespace Platform.Tweening;

/// <summary>A tween of one value through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    readonly Func<T, T, T>? add;
    readonly float duration;
    readonly T target;
    readonly Func<T, bool, Func<float, T>>? shaper;
    Func<float, T>? shaped;
    bool hasFrom;
    T from = default!;

    /// <param name="lerp">Unclamped interpolation (the back eases go past both ends).</param>
    /// <param name="add">Sum of two values, for relative tweens; null when the type has none.</param>
    /// <param name="shaper">For tweens that are not a straight line: given the start value and the relative flag, the value at each eased progress.</param>
    internal ValueTween(
        Func<T> getter,
        Action<T> setter,
        T target,
        float duration,
        Func<T, T, float, T> lerp,
        Func<T, T, T>? add,
        Func<T, bool, Func<float, T>>? shaper = null)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.target = target;
        this.duration = Seconds.Span(duration);
        this.lerp = lerp;
        this.add = add;
        this.shaper = shaper;
    }

    public override float Duration => duration;

    /// <summary>The value at the start (known once the tween has started).</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>The value at the end (known once the tween has started).</summary>
    public T EndValue { get; private set; } = default!;

    /// <summary>Rounds each value to whole numbers.</summary>
    public bool Snapping { get; internal set; }

    internal Func<T, T>? Snapper { get; set; }

    /// <summary>Starts from <paramref name="value"/> instead of the current value; the value is set at once.</summary>
    public ValueTween<T> From(T value)
    {
        hasFrom = true;
        from = value;
        setter(value);
        return this;
    }

    internal override void Capture()
    {
        StartValue = hasFrom ? from : getter();
        EndValue = IsRelative && add is not null ? add(StartValue, target) : target;
        shaped = shaper?.Invoke(StartValue, IsRelative);
    }

    internal override void Apply(float eased)
    {
        var v = shaped is not null ? shaped(eased) : lerp(StartValue, EndValue, eased);
        if (Snapping && Snapper is not null)
        {
            v = Snapper(v);
        }
        setter(v);
    }
}
