using System.Runtime.CompilerServices;

namespace TarrowickPortApp_5._0;

// Split points: a node whose remaining moves idle threads search beside the one that owns it.
public static partial class Search
{
    // A node may split when there are helpers, it is deep enough, this thread has room for one
    // more split point, and the one it works under (if any) has a helper already done.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CanSplit(Thread thisThread, int depth) =>
        Engine.Threads.Count >= 2 && depth >= Engine.Threads.minimumSplitDepth
        && (thisThread.activeSplitPoint == null || !thisThread.activeSplitPoint.allSlavesSearching)
        && thisThread.splitPointsSize < Thread.MaxSplitPointsPerThread;

    // While this thread waits at its split point it may help elsewhere: that work starts in the
    // frames above the splitting node's.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Split(Position pos, Stack[] ss, int ssPos, int alpha, int beta, ref int bestValue, ref int bestMove,
        int depth, int moveCount, MovePicker mp, int nodeType, bool cutNode, Thread thisThread, int f)
    {
        int saved = thisThread.frameTop;
        thisThread.frameTop = f + 1;
        try
        {
            thisThread.split(pos, ss, ssPos, alpha, beta, ref bestValue, ref bestMove, depth, moveCount, mp, nodeType, cutNode);
        }
        finally
        {
            thisThread.frameTop = saved;
        }
    }
}
