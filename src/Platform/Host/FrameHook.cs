/*
 * Keeps one callback with its phase and order, and unregisters it from Frame on the first Dispose;
 * later calls do nothing.
 */
namespace Platform;

/// <summary>A registered frame hook; disposing removes it.</summary>
public sealed class FrameHook : IDisposable
{
    internal FrameHook(FramePhase phase, Action action, int order)
    {
        Phase = phase;
        Action = action;
        Order = order;
    }

    public FramePhase Phase { get; }

    public int Order { get; }

    internal Action Action { get; }

    internal bool Removed { get; private set; }

    public void Dispose()
    {
        if (!Removed)
        {
            // Set before the call, so RemoveHook already sees the hook as removed.
            Removed = true;
            Frame.RemoveHook(this);
        }
    }
}
