using Platform.Host.Windowing;

namespace Platform.Runtime;

/// <summary>Advances every timed routine once per frame (and the end-of-frame ones at the end).</summary>
internal static class RoutineRunner
{
    static readonly List<Routine> routines = [];

    internal static int Count => routines.Count;

    internal static void Start(Routine r)
    {
        routines.Add(r);
        r.Step();
    }

    internal static void Advance(bool endOfFrame)
    {
        // Routines started during this pass wait for the next one.
        var count = routines.Count;
        for (var i = 0; i < count && i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone)
            {
                continue;
            }
            bool ready;
            try
            {
                ready = r.Ready(endOfFrame);
            }
            catch (Exception e)
            {
                r.Finish();
                Frame.ReportError(e);
                continue;
            }
            if (ready)
            {
                r.Step();
            }
        }
        routines.RemoveAll(static r => r.IsDone);
    }

    internal static void Reset() => routines.Clear();
}
