using System.Collections;
using Platform.Runtime;

namespace Chess.Rewards;

/// <summary>
/// What a reward popup has running (deliveries, a spin, a box opening), kept so that a new showing
/// can stop it first.
/// </summary>
public sealed class RunningRoutines
{
    private readonly List<Routine> running = [];

    /// <summary>Starts a routine on the popup and keeps it.</summary>
    public void Begin(Component owner, IEnumerator routine)
    {
        running.RemoveAll(r => r.IsDone);
        running.Add(owner.StartRoutine(routine));
    }

    /// <summary>Stops everything still running.</summary>
    public void StopAll()
    {
        foreach (Routine r in running)
        {
            r.Stop();
        }

        running.Clear();
    }
}
