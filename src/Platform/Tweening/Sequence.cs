using Platform.Runtime;

namespace Platform.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline. <see cref="Append"/> puts a tween at the end,
/// <see cref="Join"/> starts it with the item added last, <see cref="Insert"/> at a given time;
/// intervals and callbacks take places on the same timeline. Each tween takes its start value
/// when the timeline reaches it, so appended tweens of one property chain. A sequence's own
/// ease is linear unless set.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Item> items = [];
    float duration;
    float lastItemStart;
    float lastTime = -1f;

    internal Sequence() => Ease = Ease.Linear;

    public override float Duration => duration;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the item added last.</summary>
    public Sequence Join(Tween tween) => Add(lastItemStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween) => Add(Seconds.Span(time), tween);

    /// <summary>A pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        lastItemStart = duration;
        duration += Seconds.Span(seconds);
        return this;
    }

    /// <summary>A call at the end of the timeline.</summary>
    public Sequence AppendCallback(Action action) => AddCallback(duration, action);

    internal override void Capture()
    {
    }

    internal override void Apply(float eased)
    {
        var t = Math.Clamp(eased, 0f, 1f) * duration;
        if (t >= lastTime)
        {
            // Items are fixed once the sequence plays, so plain indexing is safe (and allocates nothing).
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.At > t)
                {
                    break;
                }
                if (item.Callback is not null)
                {
                    if (!item.Fired)
                    {
                        item.Fired = true;
                        Invoke(item.Callback);
                    }
                    continue;
                }
                var tw = item.Tween!;
                if (tw.IsKilled)
                {
                    continue;
                }
                var local = Math.Min(t - item.At, item.Span);
                tw.Goto(local);
                if (local >= item.Span)
                {
                    tw.SendComplete();
                }
            }
        }
        else
        {
            // Going back (a yoyo round or a restart): undo in reverse order; passed calls may fire again.
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.Callback is not null)
                {
                    if (item.At >= t)
                    {
                        item.Fired = false;
                    }
                    continue;
                }
                var tw = item.Tween!;
                if (!tw.IsKilled && tw.HasStarted)
                {
                    tw.Goto(Math.Clamp(t - item.At, -1f, item.Span));
                }
            }
        }
        lastTime = t;
    }

    internal override void OnKilled()
    {
        foreach (var item in items)
        {
            if (item.Tween is { IsKilled: false } tw)
            {
                tw.Kill();
            }
        }
    }

    Sequence Add(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this) || tween.Parent is not null || tween.IsKilled || tween.EverAdvanced || tween.HasStarted)
        {
            throw new InvalidOperationException("Only a fresh tween that is in no other sequence can be added");
        }
        if (EverAdvanced)
        {
            throw new InvalidOperationException("The sequence is already playing");
        }
        Tweens.Unregister(tween);
        tween.Parent = this;
        // An endless child plays one round inside a sequence.
        var span = tween.Loops < 0 ? tween.Delay + tween.Duration : tween.TotalDuration;
        Insert(new Item { At = at, Tween = tween, Span = span });
        lastItemStart = at;
        duration = Math.Max(duration, at + span);
        return this;
    }

    Sequence AddCallback(float at, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Insert(new Item { At = at, Callback = action });
        lastItemStart = at;
        duration = Math.Max(duration, at);
        return this;
    }

    void Insert(Item item)
    {
        // Sorted by time; items at the same time keep the order they were added in.
        var i = items.Count;
        while (i > 0 && items[i - 1].At > item.At)
        {
            i--;
        }
        items.Insert(i, item);
    }

    sealed class Item
    {
        public float At;
        public float Span;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }
}
