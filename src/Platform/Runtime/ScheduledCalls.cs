namespace Platform.Runtime;

/// <summary>Runs the scheduled calls that are due, once per frame.</summary>
internal static class ScheduledCalls
{
    static readonly List<ScheduledCall> calls = [];

    internal static void Add(ScheduledCall call) => calls.Add(call);

    internal static void Advance()
    {
        // Calls scheduled by a call wait for the next frame.
        var count = calls.Count;
        for (var i = 0; i < count && i < calls.Count; i++)
        {
            calls[i].RunIfDue();
        }
        calls.RemoveAll(static c => !c.IsPending);
    }

    internal static void Reset() => calls.Clear();
}
