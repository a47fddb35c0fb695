/*
 * Holds an action with its phase and order as a handle, which on disposal marks itself removed and
 * passes itself to Frame.RemoveHook.
 */
namespace Platform.Host.Windowing;

/// <summary>A registered frame hook; disposing removes it.</summary>
public sealed class FrameHook : IDisposable
{
    internal FrameHook(FramePhase phase, Action action, int order, bool survivesReset)
    {
        Phase = phase;
        Action = action;
        Order = order;
        SurvivesReset = survivesReset;
    }

    public FramePhase Phase { get; }

    public int Order { get; }

    /// <summary>Kept by <see cref="Frame.Reset"/>.</summary>
    public bool SurvivesReset { get; }

    internal Action Action { get; }

    internal bool Removed { get; private set; }

    public void Dispose()
    {
        if (!Removed)
        {
            // Set before the call, so a repeated Dispose, even one from inside RemoveHook, does
            // nothing.
            Removed = true;
            Frame.RemoveHook(this);
        }
    }
}
