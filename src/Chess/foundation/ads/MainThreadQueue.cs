using System.Collections.Concurrent;
using Platform.Host.Windowing;

namespace Chess.Foundation.Ads;

/// <summary>
/// Notices that arrive on other threads (the ad service's) wait here until the frame loop runs them
/// on the main thread.
/// </summary>
public static class MainThreadQueue
{
    private static readonly ConcurrentQueue<Action> Pending = new();

    static MainThreadQueue()
    {
        // Notices of an earlier run never reach the objects of a new one.
        Frame.Resetting += Clear;
    }

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public static void Post(Action action) => Pending.Enqueue(action);

    /// <summary>Runs what is waiting now; actions posted meanwhile wait for the next frame.</summary>
    public static void Drain()
    {
        int count = Pending.Count;
        for (int i = 0; i < count && Pending.TryDequeue(out Action? action); i++)
        {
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

    internal static void Clear() => Pending.Clear();
}
