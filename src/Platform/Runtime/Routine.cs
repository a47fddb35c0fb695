/*
 * Drives an enumerator as a routine spread over frames. Component.StartRoutine creates it and
 * lists it with its owner; Step then advances it to a yield and records in the wait fields what
 * must happen before it goes on. Ready tests those fields against the frame count, the clocks, a
 * condition or another routine. Reaching the end, an exception and Stop all lead to Finish, which
 * releases the enumerators and takes the routine off its owner's list.
 */
using System.Collections;
using Platform.Host.Windowing;

namespace Platform.Runtime;

/// <summary>The handle of a running timed routine.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost enumerator is on top; those below it wait for it to end.
    /// </summary>
    readonly Stack<IEnumerator> stack = new();
    internal Wait.Kind waitKind = Wait.Kind.NextFrame;
    /// <summary>
    /// Earliest frame in which the routine may continue, checked for each kind of wait.
    /// </summary>
    internal int waitFrame;
    internal double waitTime;
    internal Func<bool>? waitCondition;
    internal Routine? waitRoutine;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>Ended: ran to its end, was stopped, or its owner went away.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the routine; it will not continue. Harmless when already done.</summary>
    public void Stop() => Finish();

    internal bool WaitsForEndOfFrame => waitKind == Wait.Kind.EndOfFrame;

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }
        // Set before the enumerators are disposed, so a finally block that calls Stop returns at
        // once instead of entering the loop again.
        IsDone = true;
        waitCondition = null;
        waitRoutine = null;
        while (stack.Count > 0)
        {
            (stack.Pop() as IDisposable)?.Dispose();
        }
        Owner.RoutineList?.Remove(this);
    }

    /// <summary>May the routine continue now? <paramref name="endOfFrame"/>: the end-of-frame pass.</summary>
    internal bool Ready(bool endOfFrame)
    {
        // End-of-frame waits pass only in the end-of-frame pass, and other waits only outside it.
        if (endOfFrame != (waitKind == Wait.Kind.EndOfFrame))
        {
            return false;
        }
        var frame = Time.FrameCount;
        switch (waitKind)
        {
            case Wait.Kind.NextFrame:
            case Wait.Kind.Frames:
            case Wait.Kind.EndOfFrame:
                return frame >= waitFrame;
            case Wait.Kind.Seconds:
                // The small tolerance lets a time that rounding left just short of the target
                // count, instead of costing another frame. Even a wait of zero seconds lasts until
                // the next frame.
                return frame >= waitFrame && Time.FrameTimeExact >= waitTime - 1e-6;
            case Wait.Kind.RealSeconds:
                return frame >= waitFrame && Time.UnscaledTime >= waitTime - 1e-6;
            case Wait.Kind.Until:
                // The frame test comes first, so the condition is not called in the frame of the
                // yield.
                return frame >= waitFrame && waitCondition!();
            case Wait.Kind.While:
                return frame >= waitFrame && !waitCondition!();
            default:
                // Finish sets IsDone for a stopped or failed routine too, so its waiter is
                // released as well.
                return frame >= waitFrame && (waitRoutine is null || waitRoutine.IsDone);
        }
    }

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine, enclosing ones
                // included; it is reported rather than passed to the caller.
                Finish();
                Frame.ReportError(e);
                return;
            }
            if (IsDone)
            {
                // Finish has emptied the stack by now, so going on to the Pop below would throw.
                return; // stopped from inside its own step
            }
            if (!moved)
            {
                (stack.Pop() as IDisposable)?.Dispose();
                if (stack.Count == 0)
                {
                    Finish();
                    return;
                }
                continue; // the enclosing routine goes on at once
            }
            var next = Time.FrameCount + 1;
            waitCondition = null;
            waitRoutine = null;
            switch (top.Current)
            {
                case null:
                    Set(Wait.Kind.NextFrame, next);
                    return;
                case Wait w:
                    SetFrom(w, next);
                    return;
                case IEnumerator nested:
                    // The loop runs the nested enumerator's first step at once, without losing a
                    // frame.
                    stack.Push(nested);
                    continue;
                case Routine other:
                    Set(Wait.Kind.Routine, next);
                    waitRoutine = other;
                    return;
                // A yielded value of any other type waits one frame, like null.
                default:
                    Set(Wait.Kind.NextFrame, next);
                    return;
            }
        }
    }

    void Set(Wait.Kind kind, int frame)
    {
        waitKind = kind;
        waitFrame = frame;
    }

    void SetFrom(Wait w, int next)
    {
        switch (w.What)
        {
            case Wait.Kind.EndOfFrame:
                // Still before this frame's end pass: this frame; otherwise the next one.
                Set(Wait.Kind.EndOfFrame, Frame.InFrame && Frame.Phase < FramePhase.EndOfFrame ? Time.FrameCount : next);
                break;
            case Wait.Kind.Frames:
                // An amount of 3 yielded in frame 10 makes the routine ready in frame 13.
                Set(Wait.Kind.Frames, Time.FrameCount + (int)w.Amount);
                break;
            case Wait.Kind.Seconds:
                Set(Wait.Kind.Seconds, next);
                waitTime = Time.FrameTimeExact + w.Amount;
                break;
            case Wait.Kind.RealSeconds:
                Set(Wait.Kind.RealSeconds, next);
                waitTime = Time.UnscaledTime + w.Amount;
                break;
            case Wait.Kind.Until:
            case Wait.Kind.While:
                Set(w.What, next);
                waitCondition = w.Condition;
                break;
            default:
                Set(Wait.Kind.NextFrame, next);
                break;
        }
    }
}
