using System.Threading;

namespace TarrowickPortApp_5._0;

/// <summary>Search signals shared by all engine threads; each flag is read and written whole.</summary>
public sealed class SignalsType
{
    public volatile bool stop;
    public volatile bool stopOnPonderhit;
    public volatile bool firstRootMove;
    public volatile bool failedLowAtRoot;

    // A search answers only a move it has searched: a stop asked for before its first iteration is
    // complete takes effect once it is. Each side writes its own flag, then reads the other's, so
    // a request and the iteration's end that cross are never both missed.
    private int stopAsked;
    private int firstIterationDone;

    /// <summary>Asks the running search to stop (its time is up, or "stop", "quit" or a new request came).</summary>
    public void request_stop()
    {
        Interlocked.Exchange(ref stopAsked, 1);
        if (Volatile.Read(ref firstIterationDone) != 0)
        {
            stop = true;
        }
    }

    /// <summary>Called by the search once its first iteration is complete (or it has nothing to search).</summary>
    public void first_iteration_done()
    {
        Interlocked.Exchange(ref firstIterationDone, 1);
        if (Volatile.Read(ref stopAsked) != 0)
        {
            stop = true;
        }
    }

    /// <summary>Clears every signal for a new search.</summary>
    public void clear()
    {
        firstRootMove = false;
        stopOnPonderhit = false;
        failedLowAtRoot = false;
        Volatile.Write(ref stopAsked, 0);
        Volatile.Write(ref firstIterationDone, 0);
        stop = false;
    }
}
