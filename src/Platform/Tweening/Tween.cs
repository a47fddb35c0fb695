using Platform.Host.Windowing;

namespace Platform.Tweening;

/// <summary>
/// A tween or a sequence of tweens on the frame clock. Tweens play from their creation, are
/// advanced once a frame (after the components' per-frame calls) and keep running while the
/// objects they move are inactive. Finished tweens are killed unless told otherwise; every tween
/// that dies (killed, completed or finished) calls its kill callbacks once.
/// Configure a tween (delay, loops, ease) before adding it to a sequence.
/// </summary>
public abstract class Tween
{
    const int EndlessWrap = 64;
    const int NoLoop = int.MinValue;
    int lastLoop = NoLoop;
    bool completeSent;

    /// <summary>What the tween animates, for kill or complete by target.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds before the tween starts (and takes its start value).</summary>
    public float Delay { get; internal set; }

    /// <summary>Rounds to play; -1 for no end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopMode LoopMode { get; internal set; }

    public Ease Ease { get; internal set; } = Tweens.DefaultEase;

    /// <summary>A curve that replaces <see cref="Ease"/> when set.</summary>
    public EaseCurve? Curve { get; internal set; }

    /// <summary>The end value is an offset from the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Kill the tween when it finishes (default); otherwise it stays and can restart.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public bool Unscaled { get; internal set; }

    /// <summary>Length of one round, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Delay plus all rounds; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(Loops, 1);

    /// <summary>Seconds played, the delay included.</summary>
    public float Elapsed { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Alive, not paused and not finished.</summary>
    public bool IsPlaying => !IsKilled && !IsComplete && !IsPaused;

    /// <summary>The tween has taken its start value.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>The sequence this tween belongs to, if any.</summary>
    public Sequence? Parent { get; internal set; }

    internal Func<float, float>? CustomEase { get; set; }
    internal Action? CompleteCallbacks { get; set; }
    internal Action? KillCallbacks { get; set; }
    internal Action? StartCallbacks { get; set; }
    internal Action? StepCallbacks { get; set; }
    internal bool Registered { get; set; }
    internal bool InList { get; set; }
    internal bool EverAdvanced { get; set; }

    /// <summary>Stops the tween where it is (with <paramref name="complete"/>: jumps to its end first).</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }
        if (complete)
        {
            Complete();
            if (IsKilled)
            {
                return;
            }
        }
        IsKilled = true;
        Registered = false;
        OnKilled();
        Invoke(KillCallbacks);
    }

    /// <summary>Jumps to the end state (endless loops: the end of a forward round), calls the completion callbacks and, with <see cref="AutoKill"/>, kills the tween.</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete)
        {
            return;
        }
        EverAdvanced = true;
        if (Loops >= 0)
        {
            Goto(TotalDuration);
        }
        else
        {
            EnsureStarted();
            Elapsed = Delay + Duration;
            Apply(EaseOf(1f));
            lastLoop = 0;
        }
        Finish();
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Plays again from the start (the delay too), keeping the start values taken the first time.</summary>
    public void Restart()
    {
        if (IsKilled || Parent is not null)
        {
            return;
        }
        if (HasStarted)
        {
            ApplyAt(0, 0f);
        }
        lastLoop = NoLoop;
        Elapsed = 0;
        IsComplete = false;
        completeSent = false;
        IsPaused = false;
        Tweens.Register(this);
    }

    /// <summary>Takes the start value (and whatever else is measured when the tween begins).</summary>
    internal abstract void Capture();

    /// <summary>Shows the tween at eased progress <paramref name="eased"/> of one round.</summary>
    internal abstract void Apply(float eased);

    internal virtual void OnKilled()
    {
    }

    /// <summary>Moves the tween to <paramref name="time"/> (the delay included).</summary>
    internal void Goto(float time)
    {
        Elapsed = time;
        if (time < Delay)
        {
            if (HasStarted && lastLoop != NoLoop)
            {
                // Moved back before the start inside a sequence: show the start.
                ApplyAt(0, 0f);
                lastLoop = 0;
                completeSent = false;
            }
            return;
        }
        EnsureStarted();
        var local = time - Delay;
        var d = Duration;
        if (Loops < 0 && d > 0f && local >= d * EndlessWrap)
        {
            // Endless loops fold their clock back (an even number of rounds keeps the yoyo's
            // direction), so hours of play do not eat the float's precision.
            var folds = (int)(local / (d * EndlessWrap));
            local -= folds * d * EndlessWrap;
            time = Delay + local;
            Elapsed = time;
            if (lastLoop != NoLoop)
            {
                lastLoop -= folds * EndlessWrap;
            }
        }
        int loop;
        float frac;
        var rounds = Math.Max(Loops, 1);
        if (Loops >= 0 && (d <= 0f || local >= d * rounds))
        {
            loop = rounds - 1;
            frac = 1f;
        }
        else if (d <= 0f)
        {
            loop = 0;
            frac = 1f;
        }
        else
        {
            loop = (int)(local / d);
            frac = local / d - loop;
        }
        if (lastLoop != NoLoop && loop != lastLoop)
        {
            // Close the round we were in, so nothing is left half-way when a frame skips a boundary.
            if (loop > lastLoop)
            {
                ApplyAt(lastLoop, 1f);
                if (LoopMode == LoopMode.Restart)
                {
                    ApplyAt(loop, 0f);
                }
            }
            else
            {
                ApplyAt(lastLoop, 0f);
                if (LoopMode == LoopMode.Restart)
                {
                    ApplyAt(loop, 1f);
                }
            }
        }
        ApplyAt(loop, frac);
        lastLoop = loop;
        if (Loops >= 0 && local < d * rounds)
        {
            completeSent = false;
        }
        Invoke(StepCallbacks);
    }

    /// <summary>Marks the tween finished: completion callbacks, then the kill when <see cref="AutoKill"/>.</summary>
    internal void Finish()
    {
        IsComplete = true;
        SendComplete();
        if (!IsComplete)
        {
            return; // a completion callback restarted it
        }
        if (AutoKill && Parent is null)
        {
            Kill();
        }
    }

    /// <summary>Sends the completion callbacks once per play (used for tweens inside sequences too).</summary>
    internal void SendComplete()
    {
        if (completeSent)
        {
            return;
        }
        completeSent = true;
        Invoke(CompleteCallbacks);
    }

    internal float EaseOf(float p)
    {
        if (CustomEase is not null)
        {
            return CustomEase(p);
        }
        if (Curve is not null)
        {
            return Curve.Evaluate(p);
        }
        return Easing.Evaluate(Ease, p);
    }

    internal static void Invoke(Action? callbacks)
    {
        if (callbacks is null)
        {
            return;
        }
        try
        {
            callbacks();
        }
        catch (Exception e)
        {
            Frame.ReportError(e);
        }
    }

    void EnsureStarted()
    {
        if (HasStarted)
        {
            return;
        }
        HasStarted = true;
        Capture();
        Invoke(StartCallbacks);
    }

    void ApplyAt(int loop, float frac)
    {
        var back = LoopMode == LoopMode.Yoyo && (loop & 1) == 1;
        Apply(EaseOf(back ? 1f - frac : frac));
    }
}
