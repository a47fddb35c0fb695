using Platform.Host.Windowing;
using Platform.Runtime;

namespace Chess.Foundation;

/// <summary>
/// Callbacks to run once after a delay of the frame clock, on the main thread, from the frame loop.
/// Due calls run in the order added, each only when strictly more than its delay has passed.
/// </summary>
public class InvokeManager : Singleton<InvokeManager>
{
    public static readonly List<CallLate> callList = [];

    /// <summary>Queues a callback to run once, delayTime seconds of the frame clock from now.</summary>
    public static void Add(Action? handle, float delayTime) => Instance.add(handle, delayTime);

    public void add(Action? handle, float delayTime)
    {
        foreach (CallLate waiting in callList)
        {
            if (SameCall(waiting.handle, handle))
            {
                return;
            }
        }

        callList.Add(new CallLate { callTime = Time.FrameTime, delayTime = delayTime, handle = handle });
    }

    /// <summary>Runs the due calls; the frame loop calls it once per frame.</summary>
    public void Tiktok()
    {
        if (callList.Count == 0)
        {
            return;
        }

        float now = Time.FrameTime;

        // The count is read anew at each step, so calls added by a handler are visited too.
        int i = 0;
        while (i < callList.Count)
        {
            CallLate call = callList[i];
            if (call.delayTime < now - call.callTime)
            {
                callList.RemoveAt(i);
                try
                {
                    call.handle?.Invoke();
                }
                catch (Exception e)
                {
                    // One failing call does not hold back the others due in this frame.
                    Frame.ReportError(e);
                }
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>
    /// The same operation on the same receiver counts as equal; a lambda or local function is equal
    /// only to the very object passed before, since each one made is a call of its own.
    /// </summary>
    internal static bool SameCall(Action? a, Action? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (a == null || b == null || IsAnonymous(a) || IsAnonymous(b))
        {
            return false;
        }

        return a.Equals(b);
    }

    private static bool IsAnonymous(Delegate d)
    {
        foreach (Delegate single in d.GetInvocationList())
        {
            if (single.Method.Name.Contains('<'))
            {
                return true;
            }
        }

        return false;
    }

    public class CallLate
    {
        public float callTime;
        public float delayTime;
        public Action? handle;

        public void Invoking() => handle?.Invoke();
    }
}
