using Platform.Host.Windowing;

namespace Platform.Runtime;

/// <summary>The handle of a call scheduled by <see cref="Component.CallLater"/> or <see cref="Component.CallRepeating"/>.</summary>
public sealed class ScheduledCall
{
    readonly Action action;

    internal ScheduledCall(Component owner, Action action, double due, float interval)
    {
        Owner = owner;
        this.action = action;
        Due = due;
        Interval = interval;
    }

    public Component Owner { get; }

    /// <summary>Game time at which the call runs next.</summary>
    public double Due { get; private set; }

    /// <summary>Seconds between repeats; 0 for a single call.</summary>
    public float Interval { get; }

    public bool IsPending { get; private set; } = true;

    public void Cancel()
    {
        if (!IsPending)
        {
            return;
        }
        IsPending = false;
        Owner.CallList?.Remove(this);
    }

    internal void RunIfDue()
    {
        if (!IsPending || Time.FrameTimeExact < Due - 1e-6)
        {
            return;
        }
        if (Interval > 0f)
        {
            // A long frame runs a repeating call once, not once per missed interval.
            Due += Interval;
            if (Due <= Time.FrameTimeExact)
            {
                Due = Time.FrameTimeExact + Interval;
            }
        }
        else
        {
            Cancel();
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            Frame.ReportError(e);
        }
    }
}
